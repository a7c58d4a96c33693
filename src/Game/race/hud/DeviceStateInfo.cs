using Engine;
using Game.App;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Shows the connection latency and the battery, each as a number, an icon of one of three grades and a grade
/// colour, read every frame (the text is written only when the number changes). Without a server connection the
/// latency keeps its last look. Main thread only.
/// </summary>
public sealed class DeviceStateInfo : Component
{
    public enum StateType
    {
        None = 0,
        High = 1,
        Middle = 2,
        Low = 3,
    }

    /// <summary>One value's view: images by grade, tinted graphics and the number.</summary>
    public class CachedVeiw
    {
        private int _shownValue = int.MinValue;

        public RectTransform? RootView { get; set; }
        public List<SceneObject?> Images { get; } = [];
        public List<Graphic> Graphics { get; } = [];
        public Label? ValueText { get; set; }
        public List<Color> ConditionColor { get; } = [];
        public int ShownImage { get; protected set; } = -1;

        public virtual void UpdateView(StateType stateType, int value) => Show((int)stateType, stateType, value);

        protected void Show(int image, StateType stateType, int value)
        {
            ShownImage = image;
            for (int i = 0; i < Images.Count; i++) Images[i]?.SetActive(i == image);
            int c = (int)stateType - 1;
            if ((uint)c < (uint)ConditionColor.Count)
                foreach (var g in Graphics) g.Color = ConditionColor[c];
            if (ValueText is null || value == _shownValue) return;
            _shownValue = value;
            Span<char> digits = stackalloc char[12];
            if (value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture)) ValueText.SetText(digits[..written]);
        }
    }

    /// <summary>The battery view: image 0 is the charging icon.</summary>
    public sealed class BatteryCachedVeiw : CachedVeiw
    {
        public override void UpdateView(StateType stateType, int value) =>
            Show(Device.Battery.Status == BatteryStatus.Charging ? 0 : (int)stateType, stateType, value);
    }

    public RectTransform? Root { get; set; }
    public CachedVeiw Latency { get; } = new();
    public BatteryCachedVeiw Battery { get; } = new();

    /// <summary>The latency grades' thresholds the game's screens share: up to 80 ms good, up to 150 ms fair, beyond poor.</summary>
    public const int GoodLatency = 80, FairLatency = 150;

    /// <summary>Latency thresholds in milliseconds, ascending.</summary>
    public List<int> LatencyConditionValues { get; } = [];

    /// <summary>Battery thresholds in percent, descending.</summary>
    public List<int> BatteryConditionValues { get; } = [];

    public bool IsInitialized { get; private set; }

    public override void OnStart() => Setup();

    public void Setup()
    {
        IsInitialized = false;
        if (LatencyConditionValues.Count == 0 || BatteryConditionValues.Count == 0)
        {
            Root?.SceneObject.SetActive(false);
            return;
        }

        Root?.SceneObject.SetActive(true);
        Latency.RootView?.SceneObject.SetActive(true);
        Battery.RootView?.SceneObject.SetActive(true);
        IsInitialized = true;
    }

    public override void OnFrame()
    {
        if (IsInitialized) UpdateView();
    }

    public void UpdateView()
    {
        UpdateLatency();
        UpdateBattery();
    }

    /// <summary>While connected, the current server's round trip (-1 when its peer is not connected) and its grade.</summary>
    public void UpdateLatency()
    {
        if (!GameManager.isServerConnected) return;
        int latency = RaceBattleLink.RoundTripMilliseconds;
        Latency.UpdateView(GetLatencyState(latency), latency);
    }

    public void UpdateBattery()
    {
        int level = (int)(Device.Battery.Level * 100f);
        if (level < 0)
        {
            Battery.RootView?.SceneObject.SetActive(false);
            return;
        }

        Battery.UpdateView(GetBatteryState(level), level);
    }

    /// <summary>Grade i + 1 of the first threshold at least the latency; Low when none.</summary>
    public StateType GetLatencyState(long levelValue)
    {
        for (int i = 0; i < LatencyConditionValues.Count; i++)
            if (LatencyConditionValues[i] >= levelValue) return (StateType)Math.Min(i + 1, 3);
        return StateType.Low;
    }

    /// <summary>Grade i + 1 of the first threshold the level reaches; Low when none.</summary>
    public StateType GetBatteryState(int levelPersent)
    {
        for (int i = 0; i < BatteryConditionValues.Count; i++)
            if (levelPersent >= BatteryConditionValues[i]) return (StateType)Math.Min(i + 1, 3);
        return StateType.Low;
    }
}

using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// Currency flying into the currency bar: each volley springs small currency icons out of an origin point, holds them
/// a moment and flies them into the bar's slot of their money type, where each landing plays the slot's counting
/// effect and a coin sound. Volleys may overlap; the popup closes itself when no icon is waiting, springing out or in
/// flight. Icons are pooled for the popup's life. A money type the bar has no slot for is skipped (logged), and a
/// volley with nothing to fly closes the popup at once. An amount flies as many icons as its rate gives; only a
/// runaway amount is held to <see cref="MaxIconsPerType"/> icons for one money type in one volley (each then stands
/// for more), so a server figure never builds objects without bound. Main thread only; the icons move in frame updates.
/// </summary>
public sealed partial class UIPopupGainCurrency : UIPopupBase
{
    public const int MaxIconsPerType = 500;
    public const string IconGroup = "ICON";

    private readonly List<IconItem> _IconItemList = [];
    private readonly Queue<IconItem> _iconItemPool = new();
    private readonly List<PendingIcon> _pending = [];
    private float _createTimer;
    private bool _isInitialize;

    // ---- tuning, set up with the view ---------------------------------------------------------------------------
    public float CreateTime { get; set; } = 0.1f;
    public Vector2 CreateRandomRange { get; set; } = new(10f, 180f);
    public float CreatePosOffsetRate { get; set; } = 0.5f;
    public float MoveTime { get; set; } = 0.5f;
    public float WaitDelayTime { get; set; } = 0.6f;
    public float CreateDelay { get; set; } = 0.02f;
    public int CreateCountRateDefaultValue { get; set; } = 10;
    public List<CreateCountRateValue> CreateCountRateValueList { get; } = [];
    /// <summary>The easing of both movements over 0..1.</summary>
    public Func<float, float> MoveCurve { get; set; } = t => 1f - (1f - t) * (1f - t);
    public Transform? CurrencyIconRoot { get; set; }
    public Transform? CurrencyIconPoolRoot { get; set; }
    public SceneObject? CurrencyIconTemplate { get; set; }
    /// <summary>Builds a fresh icon like the template, under the given parent (a view built by code); none copies the template.</summary>
    public Func<Transform?, SceneObject>? CurrencyIconFactory { get; set; }

    // ---- read by tests ----------------------------------------------------------------------------------------
    public IReadOnlyList<IconItem> IconItems => _IconItemList;
    public int IdleIconCount => _iconItemPool.Count;
    public int PendingIconCount => _pending.Count;
    public bool IsRunning => _isInitialize;

    /// <summary>Raised when an icon starts (its money type), in start order.</summary>
    public event Action<MoneyType>? IconStarted;

    public override void OnCreate()
    {
        base.OnCreate();
        if (EngineObject.Exists(CurrencyIconTemplate)) CurrencyIconTemplate!.SetActive(false);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        PlayGainCurrency(parameter);
    }

    /// <summary>The icons one money type's amount gives at its rate (rounded up; none for 0 or less), capped per volley.</summary>
    public int IconCount(MoneyType moneyType, int amount)
    {
        if (amount <= 0) return 0;
        int rate = CreateCountRateDefaultValue;
        for (int i = 0; i < CreateCountRateValueList.Count; i++)
            if (CreateCountRateValueList[i].MoneyType == moneyType) { rate = CreateCountRateValueList[i].RateValue; break; }
        if (rate <= 0) rate = 1;
        long count = ((long)amount + rate - 1) / rate;
        return (int)Math.Min(count, MaxIconsPerType);
    }

    /// <summary>Starts one more volley for a gain currency parameter (any other is ignored).</summary>
    public void PlayGainCurrency(UIPopupParameterBase? parameter)
    {
        if (parameter is not UIPopupGainCurrencyParam param) return;
        _isInitialize = true;
        var amounts = param.GainCurrencyValue;
        if (amounts is not null)
            for (int i = 0; i < amounts.Count; i++)
                Schedule(param, amounts[i].Key, amounts[i].Value);
        if (_pending.Count == 0) CheckClose();
    }

    private void Schedule(UIPopupGainCurrencyParam param, MoneyType moneyType, int amount)
    {
        int n = IconCount(moneyType, amount);
        if (n == 0) return;
        var slot = param.UICurrency?.GetCurrency(moneyType);
        // A currency without a slot in the bar (free gems, say) has nowhere to fly to.
        if (slot?.IconImage is not { } image || !EngineObject.Exists(image)) return;
        var origin = param.ReceiveOriginPoint;
        var target = image.Transform.Position;
        float near = CreateRandomRange.X, far = CreateRandomRange.Y;
        for (int i = 0; i < n; i++)
        {
            float radius = near + (far - near) * i / n;
            var point = RandomInUnitCircle() * radius;
            var offset = new Vector3(point.X + (target.X - origin.X) * CreatePosOffsetRate, point.Y + (target.Y - origin.Y) * CreatePosOffsetRate, 0f);
            _pending.Add(new PendingIcon(moneyType, origin, offset, target, slot));
        }
    }

    private static Vector2 RandomInUnitCircle()
    {
        float angle = Random.Shared.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(Random.Shared.NextSingle());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public override void OnFrame()
    {
        if (!_isInitialize) return;
        float dt = Time.DeltaTime;
        StartDueIcon(dt);
        for (int i = 0; i < _IconItemList.Count; i++) _IconItemList[i].Update(dt);
        CheckClose();
    }

    /// <summary>Starts the next waiting icon once the pause since the last start has passed (the first at once).</summary>
    private void StartDueIcon(float dt)
    {
        if (_pending.Count == 0) return;
        _createTimer -= dt;
        if (_createTimer > 0f) return;
        var next = _pending[0];
        _pending.RemoveAt(0);
        var icon = GetItemIcon();
        var slot = next.Slot;
        var moneyType = next.MoneyType;
        icon.Initialize(moneyType, next.Origin, next.Offset, next.Target, WaitDelayTime, slot);
        IconStarted?.Invoke(moneyType);
        _createTimer = CreateDelay;
    }

    private void CheckClose()
    {
        if (!_isInitialize || _pending.Count > 0 || _IconItemList.Count != _iconItemPool.Count) return;
        _isInitialize = false;
        _createTimer = 0f;
        closeImpl(true);
    }

    private static void OnLanded(UICurrency.Currency slot, MoneyType moneyType)
    {
        slot.PlayCountingFx();
        var sound = moneyType switch { MoneyType.HC => UIType.GainHardCurrency, MoneyType.SC => UIType.GainSoftCurrency, _ => (UIType?)null };
        if (sound is { } type) UISound.Play(type);
    }

    private IconItem GetItemIcon()
    {
        if (!_iconItemPool.TryDequeue(out var icon))
        {
            var copy = CurrencyIconFactory is { } factory ? factory(CurrencyIconRoot)
                : EngineObject.Exists(CurrencyIconTemplate) ? ObjectCopy.Instantiate(CurrencyIconTemplate!, CurrencyIconRoot, false) : new SceneObject("CurrencyIcon");
            copy.SetActive(true);
            icon = new IconItem(this, copy);
            _IconItemList.Add(icon);
        }
        Place(icon.SceneObject.Transform, CurrencyIconRoot);
        icon.SceneObject.SetActive(true);
        return icon;
    }

    internal void ReturnIcon(IconItem icon)
    {
        Place(icon.SceneObject.Transform, CurrencyIconPoolRoot);
        icon.SceneObject.SetActive(false);
        _iconItemPool.Enqueue(icon);
    }

    private static void Place(Transform transform, Transform? parent)
    {
        if (parent is not null) transform.SetParent(parent, false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    private readonly record struct PendingIcon(MoneyType MoneyType, Vector3 Origin, Vector3 Offset, Vector3 Target, UICurrency.Currency Slot);
}

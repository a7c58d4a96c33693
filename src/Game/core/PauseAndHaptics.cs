using System.Text.Json;
using Engine;

namespace Game.Core;

/// <summary>Turns the engine's notice that the application went to the background or came back into <see cref="OnPause"/>.</summary>
public sealed class PauseHandler : Component
{
    /// <summary>Called with true when the application is paused, false when it resumes.</summary>
    public Action<bool>? OnPause;

    public void Initialize()
    {
    }

    public override void OnApplicationPause(bool paused) => OnPause?.Invoke(paused);
}

/// <summary>The device's vibration motor.</summary>
public interface IVibrationDevice
{
    void Initialize();

    /// <summary>One vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(long milliseconds, int amplitude);

    /// <summary>A waveform of durations and amplitudes, played once.</summary>
    void PlayWaveform(long[] durations, int[] amplitudes);
}

/// <summary>A device without a vibration motor.</summary>
public sealed class NoVibrationDevice : IVibrationDevice
{
    public static readonly NoVibrationDevice Instance = new();

    public void Initialize()
    {
    }

    public void Vibrate(long milliseconds, int amplitude)
    {
    }

    public void PlayWaveform(long[] durations, int[] amplitudes)
    {
    }
}

public enum VibrationType
{
    OneShot = 0,
    Waveform = 1,
}

public enum VibrationPatternType
{
    None = 0,
    Confirm = 1,
    Confirm2 = 2,
    ShortEffect = 3,
    LongEffect = 4,
    TouchEffect = 5,
    NoticeEffect = 6,
}

/// <summary>One haptic pattern of the vibration data.</summary>
public sealed class GameVibrationData
{
    public bool IsVisible;
    public VibrationType Type;
    public VibrationPatternType PatternType;
    public long[] Patterns = [];
    public int[] Amplitudes = [];
}

/// <summary>The vibration data asset: the list of patterns.</summary>
public sealed class GameVibrationDataContainer
{
    public List<GameVibrationData> DataList = new();
}

/// <summary>Plays named haptic patterns on the device unless the player has switched vibration off.</summary>
public sealed class GameVibrationController
{
    public const string DATA_NAME = "VibrationData";
    public const string DATA_EXTENSION = ".asset";

    private readonly Dictionary<VibrationPatternType, GameVibrationData> _dicVibration = new();
    private readonly IVibrationDevice _device;
    private readonly HashSet<VibrationPatternType> _reportedEmpty = new();

    public GameVibrationController(IVibrationDevice? device = null) => _device = device ?? NoVibrationDevice.Instance;

    public int PatternCount => _dicVibration.Count;

    /// <summary>Initialises the device and loads the pattern asset; a missing or unreadable asset leaves no patterns.</summary>
    public async Task Initialize()
    {
        _device.Initialize();
        byte[]? bytes = null;
        try
        {
            bytes = await ResourceLoading.LoadAsync(Var.VIBRATION_DATA_PATH + "/", DATA_NAME, DATA_EXTENSION);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (bytes == null) return;
        GameVibrationDataContainer? container;
        try
        {
            container = JsonSerializer.Deserialize<GameVibrationDataContainer>(bytes, JsonUtility.Options);
        }
        catch (JsonException e)
        {
            Log.Error($"Vibration data could not be read: {e.Message}");
            return;
        }
        Load(container);
    }

    /// <summary>Enters each record under its pattern; the first record of a pattern wins.</summary>
    public void Load(GameVibrationDataContainer? container)
    {
        if (container?.DataList == null) return;
        foreach (var data in container.DataList)
            if (data != null) _dicVibration.TryAdd(data.PatternType, data);
    }

    public void Play(VibrationPatternType patternType)
    {
        if (GameOptionController.GetIntValue(GameOptionController.OptionType.Vibration) == 0) return;
        if (!_dicVibration.TryGetValue(patternType, out var data)) return;
        var patterns = data.Patterns ?? [];
        var amplitudes = data.Amplitudes ?? [];
        if (data.Type != VibrationType.OneShot)
        {
            if (patterns.Length == 0 || patterns.Length != amplitudes.Length)
            {
                ReportUnplayable(patternType);
                return;
            }
            _device.PlayWaveform(patterns, amplitudes);
        }
        else
        {
            if (patterns.Length == 0 || amplitudes.Length == 0)
            {
                ReportUnplayable(patternType);
                return;
            }
            _device.Vibrate(patterns[0], amplitudes[0]);
        }
    }

    private void ReportUnplayable(VibrationPatternType patternType)
    {
        if (_reportedEmpty.Add(patternType))
            Log.Warning($"Vibration pattern {patternType} has no playable durations and amplitudes.");
    }
}

/// <summary>
/// Polls a list of checks every frame and runs each check's action when its interval has passed and its condition holds.
/// A condition that throws ends its check (reused or not): the exception is logged once and kept in the check's
/// <see cref="EventChecker.error"/>.
/// </summary>
public sealed class EventCheckerComponent : Component
{
    public sealed class EventChecker
    {
        public int index;
        public Action<object?[]>? action;
        public object?[] actionParam = [];
        public Func<bool>? condition;
        public float intervalTime;
        public float elapasedTime;
        public bool reuserdEvent;

        /// <summary>The exception the condition threw, which ended this check; null otherwise.</summary>
        public Exception? error;

        public void AddParam(object?[]? param) => actionParam = param ?? [];
    }

    private readonly List<EventChecker> _eventCheckers = new();
    private bool _initialized;
    private readonly List<int> _removeEventIndexList = new();

    public int Count => _eventCheckers.Count;

    public void Initialized() => _initialized = true;

    public EventChecker? AddEvent(Action<object?[]>? action, Func<bool>? condition, bool reusedEvent, float intervalTime)
    {
        if (action == null) return null;
        var checker = new EventChecker { action = action, condition = condition, reuserdEvent = reusedEvent, intervalTime = intervalTime };
        _eventCheckers.Add(checker);
        return checker;
    }

    public void RemoveEvent(int index)
    {
        if (index >= 0 && index < _eventCheckers.Count) _eventCheckers.RemoveAt(index);
    }

    public void ClearEvent() => _eventCheckers.Clear();

    public override void OnFrame() => Pass(Time.DeltaTime);

    /// <summary>One pass over the checks with the frame's scaled time.</summary>
    internal void Pass(float deltaTime)
    {
        if (!_initialized) return;
        for (int i = 0; i < _eventCheckers.Count; i++)
        {
            var checker = _eventCheckers[i];
            if (checker.intervalTime > 0f)
            {
                checker.elapasedTime += deltaTime;
                if (checker.elapasedTime < checker.intervalTime) continue;
                checker.elapasedTime = 0f;
            }
            if (checker.condition != null)
            {
                bool holds;
                try { holds = checker.condition(); }
                catch (Exception e)
                {
                    // A broken condition would throw again every pass: log it once and drop the check.
                    checker.error = e;
                    Log.Exception(e);
                    _removeEventIndexList.Add(i);
                    continue;
                }
                if (!holds) continue;
            }
            try { checker.action?.Invoke(checker.actionParam); }
            catch (Exception e) { Log.Exception(e); }
            if (!checker.reuserdEvent) _removeEventIndexList.Add(i);
        }
        if (_removeEventIndexList.Count == 0) return;
        // Highest position first, so earlier removals do not shift the later ones.
        for (int k = _removeEventIndexList.Count - 1; k >= 0; k--)
        {
            int position = _removeEventIndexList[k];
            if (position < _eventCheckers.Count) _eventCheckers.RemoveAt(position);
        }
        _removeEventIndexList.Clear();
    }
}

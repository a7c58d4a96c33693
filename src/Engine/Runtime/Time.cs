namespace Engine;

/// <summary>
/// Frame clocks of the current runtime. Scaled values follow <see cref="TimeScale"/> (0 stops them); unscaled values
/// follow the frame deltas the host supplies. Wall clocks go through <see cref="Provider"/> so tests can inject them.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 1f / 60f;
    private static TimeProvider _provider = TimeProvider.System;
    private static long _providerStart = TimeProvider.System.GetTimestamp();
    private static double _realtimeBase;

    /// <summary>Scaled length of the current frame in seconds (inside a fixed step: <see cref="FixedDeltaTime"/>).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Unscaled length of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Factor applied to scaled time. 0 stops scaled time and fixed steps. Negative or non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Error($"Time scale {value} refused; it stays {_timeScale}.");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Length of one fixed step in seconds (default 1/60). Values at or below zero are refused.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"Fixed step length {value} refused; it stays {_fixedDeltaTime}.");
                return;
            }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since the runtime started (double inside).</summary>
    public static float TimeSinceStart => (float)TimeSinceStartPrecise;

    /// <summary>Scaled seconds since the runtime started, full precision.</summary>
    public static double TimeSinceStartPrecise { get; internal set; }

    /// <summary>Unscaled seconds since the runtime started, summed from frame deltas.</summary>
    public static float UnscaledTime => (float)UnscaledTimePrecise;

    /// <summary>Unscaled seconds since the runtime started, full precision.</summary>
    public static double UnscaledTimePrecise { get; internal set; }

    /// <summary>Wall-clock seconds since the runtime started, read from <see cref="Provider"/> now.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;

    /// <summary>Wall-clock seconds since the runtime started, full precision.</summary>
    public static double RealtimeSinceStartupPrecise => _realtimeBase + _provider.GetElapsedTime(_providerStart).TotalSeconds;

    /// <summary>Frames run since the runtime started (the first frame is 1).</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Scaled time at the start of the current (or last) fixed step.</summary>
    public static float FixedTime => (float)FixedTimePrecise;

    /// <summary>Scaled fixed-step time, full precision.</summary>
    public static double FixedTimePrecise { get; internal set; }

    /// <summary>True while fixed-step hooks, the physics step and fixed-step routines run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps run since the runtime started.</summary>
    public static long FixedStepCount { get; internal set; }

    /// <summary>Source of wall-clock time (UTC now, local now, elapsed time). Swapping it keeps real time continuous.</summary>
    public static TimeProvider Provider
    {
        get => _provider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _realtimeBase = RealtimeSinceStartupPrecise;
            _provider = value;
            _providerStart = value.GetTimestamp();
        }
    }

    /// <summary>Device UTC now.</summary>
    public static DateTimeOffset UtcNow => _provider.GetUtcNow();

    /// <summary>Device local now.</summary>
    public static DateTimeOffset LocalNow => _provider.GetLocalNow();

    /// <summary>Resets every clock for a new runtime.</summary>
    internal static void Reset(TimeProvider provider, float fixedDeltaTime)
    {
        _provider = provider;
        _providerStart = provider.GetTimestamp();
        _realtimeBase = 0;
        _timeScale = 1f;
        _fixedDeltaTime = fixedDeltaTime > 0f ? fixedDeltaTime : 1f / 60f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStartPrecise = 0;
        UnscaledTimePrecise = 0;
        FixedTimePrecise = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}

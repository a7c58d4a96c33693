namespace Engine;

/// <summary>
/// Frame clocks of the current runtime. Scaled values follow <see cref="TimeScale"/> (0 stops them); unscaled values
/// follow the frame deltas the host supplies. Wall clocks go through <see cref="Provider"/> so tests can inject them.
/// </summary>
public static class Time
{
    /// <summary>The clocks of one runtime: each runtime starts its own (<see cref="Start"/>) and keeps them as long as it lives.</summary>
    internal sealed class Clocks
    {
        public float TimeScale = 1f;
        public float FixedDeltaTime = 1f / 60f;
        public TimeProvider Provider = TimeProvider.System;
        public long ProviderStart = TimeProvider.System.GetTimestamp();
        public double RealtimeBase;
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public double TimeSinceStartPrecise;
        public double UnscaledTimePrecise;
        public int FrameCount;
        public double FixedTimePrecise;
        public bool InFixedStep;
        public long FixedStepCount;
    }

    // The current runtime's clocks; while none is current, those of the table the next runtime takes over (which starts
    // its own).
    private static Clocks S => EngineRuntime.CurrentOrNull?.Clocks ?? RuntimeServices.Of<Clocks>();

    /// <summary>Scaled length of the current frame in seconds (inside a fixed step: <see cref="FixedDeltaTime"/>).</summary>
    public static float DeltaTime { get => S.DeltaTime; internal set => S.DeltaTime = value; }

    /// <summary>Unscaled length of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; internal set => S.UnscaledDeltaTime = value; }

    /// <summary>Factor applied to scaled time. 0 stops scaled time and fixed steps. Negative or non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            var s = S;
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Error($"Time scale {value} refused; it stays {s.TimeScale}.");
                return;
            }
            s.TimeScale = value;
        }
    }

    /// <summary>Length of one fixed step in seconds (default 1/60). Values at or below zero are refused.</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set
        {
            var s = S;
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"Fixed step length {value} refused; it stays {s.FixedDeltaTime}.");
                return;
            }
            s.FixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since the runtime started (double inside).</summary>
    public static float TimeSinceStart => (float)TimeSinceStartPrecise;

    /// <summary>Scaled seconds since the runtime started, full precision.</summary>
    public static double TimeSinceStartPrecise { get => S.TimeSinceStartPrecise; internal set => S.TimeSinceStartPrecise = value; }

    /// <summary>Unscaled seconds since the runtime started, summed from frame deltas.</summary>
    public static float UnscaledTime => (float)UnscaledTimePrecise;

    /// <summary>Unscaled seconds since the runtime started, full precision.</summary>
    public static double UnscaledTimePrecise { get => S.UnscaledTimePrecise; internal set => S.UnscaledTimePrecise = value; }

    /// <summary>Wall-clock seconds since the runtime started, read from <see cref="Provider"/> now.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;

    /// <summary>Wall-clock seconds since the runtime started, full precision.</summary>
    public static double RealtimeSinceStartupPrecise => RealtimeOf(S);

    private static double RealtimeOf(Clocks s) => s.RealtimeBase + s.Provider.GetElapsedTime(s.ProviderStart).TotalSeconds;

    /// <summary>Frames run since the runtime started (the first frame is 1).</summary>
    public static int FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }

    /// <summary>Scaled time at the start of the current (or last) fixed step.</summary>
    public static float FixedTime => (float)FixedTimePrecise;

    /// <summary>Scaled fixed-step time, full precision.</summary>
    public static double FixedTimePrecise { get => S.FixedTimePrecise; internal set => S.FixedTimePrecise = value; }

    /// <summary>True while fixed-step hooks, the physics step and fixed-step routines run.</summary>
    public static bool InFixedStep { get => S.InFixedStep; internal set => S.InFixedStep = value; }

    /// <summary>Fixed steps run since the runtime started.</summary>
    public static long FixedStepCount { get => S.FixedStepCount; internal set => S.FixedStepCount = value; }

    /// <summary>Source of wall-clock time (UTC now, local now, elapsed time). Swapping it keeps real time continuous.</summary>
    public static TimeProvider Provider
    {
        get => S.Provider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var s = S;
            s.RealtimeBase = RealtimeOf(s);
            s.Provider = value;
            s.ProviderStart = value.GetTimestamp();
        }
    }

    /// <summary>Device UTC now.</summary>
    public static DateTimeOffset UtcNow => S.Provider.GetUtcNow();

    /// <summary>Device local now.</summary>
    public static DateTimeOffset LocalNow => S.Provider.GetLocalNow();

    /// <summary>The clocks of a new runtime: every clock at zero, wall time read from <paramref name="provider"/>.</summary>
    internal static Clocks Start(TimeProvider provider, float fixedDeltaTime) => new()
    {
        Provider = provider,
        ProviderStart = provider.GetTimestamp(),
        FixedDeltaTime = fixedDeltaTime > 0f ? fixedDeltaTime : 1f / 60f,
    };
}

namespace Engine;

/// <summary>Settings of a runtime.</summary>
public sealed class EngineRuntimeOptions
{
    /// <summary>Fixed step length in seconds (default 1/60).</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Most fixed steps one frame may run to catch up (default 8); the backlog beyond is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>Frame deltas above this are clipped (default 1/3 s, so a hitch does not become a jump).</summary>
    public float MaxDeltaTime { get; init; } = 1f / 3f;

    /// <summary>Wall clock. Default: the system clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>When the clock is a <see cref="ManualTimeProvider"/>, advance it by every frame's delta (default true).</summary>
    public bool AdvanceManualClock { get; init; } = true;

    /// <summary>Input source. Default: <see cref="NullInput"/>.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>
    /// When a load has settled (<see cref="EngineRuntime.LoadSettled"/>), a full compacting collection gives the managed
    /// heap's free room back to the system (default false: a window's runtime sets it; a headless one shares its
    /// process with others and leaves the heap to the collector).
    /// </summary>
    public bool CompactAfterLoads { get; init; }
}

namespace Engine;

/// <summary>
/// Resumes a routine once <see cref="Seconds"/> of scaled time have passed (at the earliest on the next frame).
/// The object holds no per-routine state, so one instance can be cached and yielded by many routines.
/// </summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> scaled seconds.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Length of the wait in scaled seconds.</summary>
    public float Seconds { get; }
}

/// <summary>
/// Resumes a routine once <see cref="Seconds"/> of real (unscaled, wall-clock) time have passed; runs on at time scale 0.
/// Shareable like <see cref="WaitSeconds"/>.
/// </summary>
public sealed class WaitSecondsRealtime
{
    /// <summary>Creates a wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>Length of the wait in real seconds.</summary>
    public float Seconds { get; }
}

/// <summary>Resumes a routine after the late-frame hooks (and drawing) of the current frame.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes a routine after the next physics step, inside the fixed step.</summary>
public sealed class WaitFixedStep
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>
/// Base of waits that decide for themselves. <see cref="KeepWaiting"/> is checked when yielded (a wait that is
/// already over does not cost a frame) and then once per frame, after the frame hooks.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;

    /// <summary>Creates a wait on <paramref name="condition"/>.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <inheritdoc />
    public override bool KeepWaiting => !_condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : RoutineWait
{
    private readonly Func<bool> _condition;

    /// <summary>Creates a wait on <paramref name="condition"/>.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <inheritdoc />
    public override bool KeepWaiting => _condition();
}

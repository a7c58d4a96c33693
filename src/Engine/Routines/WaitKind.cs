namespace Engine;

/// <summary>What a scheduled routine waits for.</summary>
internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Custom,
    Routine,
    Task,
    EndOfFrame,
    FixedStep,
}

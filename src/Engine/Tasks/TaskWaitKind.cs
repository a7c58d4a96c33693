/*
 * Picks the test by which TaskTimers.Run completes a pending task wait.
 */
namespace Engine;

internal enum TaskWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
}

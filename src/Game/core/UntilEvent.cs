using Engine;

namespace Game.Core;

/// <summary>
/// A wait-until event handed out by <see cref="UntilEventManager"/>: its condition is polled once per
/// frame and its callback runs the first time the condition holds. A condition that throws ends the wait
/// without the callback: the exception is logged once and kept in <see cref="Error"/>. The handle belongs to
/// one arming: once the event has finished or was stopped, the old handle does nothing.
/// </summary>
public sealed class UntilEvent
{
    private readonly UntilEventManager.Slot _slot;

    internal UntilEvent(UntilEventManager.Slot slot) => _slot = slot;

    private bool Live => _slot.Handle == this;

    public bool IsActive => Live && _slot.IsActive;

    /// <summary>The exception the condition threw, which ended the wait; null while waiting or after a normal end.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Seconds of real time since the pooled event last finished or was stopped.</summary>
    public float LastUsedTime => (float)(Time.RealtimeSinceStartupPrecise - _slot.LastUsedTime);

    /// <summary>Drops the callback and ends the wait.</summary>
    public void Stop()
    {
        if (Live) _slot.Stop();
    }
}

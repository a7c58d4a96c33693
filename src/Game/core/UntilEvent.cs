using Engine;

namespace Game.Core;

/// <summary>
/// A pooled wait-until event of <see cref="UntilEventManager"/>: its condition is polled once per frame and its callback
/// runs the first time the condition holds. Once it has finished or was stopped it is idle and the next
/// <see cref="UntilEventManager.AddUntilEvent"/> may hand it to someone else.
/// </summary>
public sealed class UntilEvent
{
    private bool _isActive;
    private Func<bool>? _del;
    private Action? _callback;
    private double _lastUsedTime;

    public bool IsActive => _isActive;

    /// <summary>Seconds of real time since the event last finished or was stopped.</summary>
    public float LastUsedTime => (float)(Time.RealtimeSinceStartupPrecise - _lastUsedTime);

    /// <summary>Arms the event with its condition and callback.</summary>
    public void Initialize(Func<bool> del, Action? callback)
    {
        _isActive = true;
        _del = del;
        _callback = callback;
    }

    /// <summary>Drops the callback and ends the wait.</summary>
    public void Stop()
    {
        _callback = null;
        _isActive = false;
        _lastUsedTime = Time.RealtimeSinceStartupPrecise;
    }

    /// <summary>One poll: when the condition holds, the event ends and its callback runs.</summary>
    internal void Step()
    {
        if (!_del!()) return;
        _isActive = false;
        _callback?.Invoke();
        _callback = null;
        _lastUsedTime = Time.RealtimeSinceStartupPrecise;
    }
}

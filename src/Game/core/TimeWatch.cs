using Engine;

namespace Game.Core;

/// <summary>
/// A countdown timer handed out by <see cref="TimeWatchManager"/>: it calls back when its time is up,
/// counting scaled game time or real time. The handle belongs to one run: once a one-shot timer has
/// fired (or was cleared), every operation on the old handle does nothing, even after the pooled timer
/// behind it has been handed to someone else.
/// </summary>
public sealed class TimeWatch
{
    private readonly TimeWatchManager.Slot _slot;
    private readonly uint _idx;

    internal TimeWatch(TimeWatchManager.Slot slot, uint idx)
    {
        _slot = slot;
        _idx = idx;
    }

    private bool Live => _slot.Handle == this;

    /// <summary>The id of this run; ids count up over the life of the process.</summary>
    public uint IDX => _idx;

    public double TimeToReduce => Live ? _slot.TimeToReduce : 0;

    public bool IsStop => !Live || _slot.IsStop;

    public bool IsActive => Live && _slot.IsActive;

    public bool IsReuse => Live && _slot.IsReuse;

    public bool UseScaledTime => Live && _slot.UseScaledTime;

    public double ElapsedTime => Live ? (_slot.UseScaledTime ? _slot.ElapsedTime : TimeWatchManager.RealNow - _slot.StartTime) : 0;

    public double RemainTime => Live ? (_slot.UseScaledTime ? _slot.TimeToReduce - _slot.ElapsedTime : _slot.EndTime - TimeWatchManager.RealNow) : 0;

    public double RemainUnscaledTime => Live ? _slot.EndTime - TimeWatchManager.RealNow : 0;

    public void StopTimer()
    {
        if (Live) _slot.Stop();
    }

    /// <summary>Resumes after <see cref="StopTimer"/>; a real-time timer is pushed back by the time spent stopped.</summary>
    public void StartTimer()
    {
        if (Live) _slot.Resume();
    }

    public void ReStartTimer()
    {
        if (Live) _slot.Restart();
    }

    public void ChangeReduceTime(double t)
    {
        if (!Live) return;
        _slot.TimeToReduce = t;
        _slot.EndTime = _slot.StartTime + t;
    }

    public void RestartWithChangeTime(double t)
    {
        if (!Live) return;
        _slot.TimeToReduce = t;
        _slot.Restart();
    }

    /// <summary>Counts <paramref name="s"/> seconds as passed (a real-time timer fires that much earlier).</summary>
    public void AddElapasedSeconds(double s)
    {
        if (!Live) return;
        _slot.ElapsedTime += s;
        if (!_slot.UseScaledTime)
        {
            _slot.TimeToReduce -= s;
            _slot.EndTime = _slot.StartTime + _slot.TimeToReduce;
        }
    }

    public void SetCallback(Action? callback)
    {
        if (Live) _slot.Callback = callback;
    }

    public void SetCallback(Action<TimeWatch>? callbackThis)
    {
        if (Live) _slot.CallbackThis = callbackThis;
    }

    /// <summary>Clears the timer; it goes back to the pool in the manager's next step.</summary>
    public void DestoryTimer()
    {
        if (Live) _slot.Clear();
    }
}

using Engine;

namespace Game.Core;

/// <summary>
/// A pooled countdown timer of <see cref="TimeWatchManager"/>: it calls back when its time is up, counting scaled game
/// time or real time. Its id is given once, when the pool makes it, and kept across reuses. A caller may keep the
/// object to stop or change it only while it runs for that caller: a one-shot timer that has fired goes back to the
/// pool and may be handed to someone else.
/// </summary>
public sealed class TimeWatch
{
    private uint _idx;
    private bool _isReuse;
    private bool _useScaledTime;
    private double _timeToReduce;
    private Action? _callback;
    private Action<TimeWatch>? _callbackThis;
    private double _elapasedTime;
    private bool _isStop = true;
    private bool _isActive;

    internal TimeWatch(uint idx) => _idx = idx;

    /// <summary>Seconds of real time when the run started.</summary>
    public double StartTime { get; private set; }

    /// <summary>Seconds of real time when a real-time timer fires.</summary>
    public double EndTime { get; private set; }

    /// <summary>Seconds of real time when a real-time timer was stopped; 0 while not stopped.</summary>
    public double StopTime { get; private set; }

    public uint IDX => _idx;

    public double TimeToReduce => _timeToReduce;

    public bool IsStop => _isStop;

    public bool IsActive => _isActive;

    public double ElapsedTime => _useScaledTime ? _elapasedTime : RealNow - StartTime;

    public double RemainTime => _useScaledTime ? _timeToReduce - _elapasedTime : EndTime - RealNow;

    public double RemainUnscaledTime => EndTime - RealNow;

    internal static double RealNow => Time.RealtimeSinceStartupPrecise;

    /// <summary>Starts a run that calls <paramref name="callback"/> (the callback taking the timer is cleared).</summary>
    public void Create(uint idx, double reduceTime, Action? callback, bool IsReuse, bool useScaledTime)
    {
        _callback = callback;
        _callbackThis = null;
        Create(idx, reduceTime, IsReuse, useScaledTime);
    }

    /// <summary>Starts a run that calls <paramref name="callbackThis"/> with the timer (the plain callback is cleared).</summary>
    public void Create(uint idx, double reduceTime, Action<TimeWatch>? callbackThis, bool IsReuse, bool useScaledTime)
    {
        _callbackThis = callbackThis;
        _callback = null;
        Create(idx, reduceTime, IsReuse, useScaledTime);
    }

    /// <summary>Starts a run, leaving both callbacks as they are.</summary>
    public void Create(uint idx, double reduceTime, bool IsReuse, bool useScaledTime)
    {
        _idx = idx;
        _timeToReduce = reduceTime;
        _isReuse = IsReuse;
        _useScaledTime = useScaledTime;
        _elapasedTime = 0;
        StopTime = 0;
        StartTime = RealNow;
        EndTime = StartTime + reduceTime;
        _isStop = false;
        _isActive = true;
    }

    public void StopTimer()
    {
        _isStop = true;
        if (!_useScaledTime) StopTime = RealNow;
    }

    /// <summary>Resumes after <see cref="StopTimer"/>; a real-time timer is pushed back by the time spent stopped.</summary>
    public void StartTimer()
    {
        if (!_isStop) return;
        _isStop = false;
        if (!_useScaledTime && StopTime > 0)
        {
            EndTime += RealNow - StopTime;
            StopTime = 0;
        }
    }

    /// <summary>Runs the same duration again from now.</summary>
    public void ReStartTimer()
    {
        _elapasedTime = 0;
        _isStop = false;
        StopTime = 0;
        StartTime = RealNow;
        EndTime = StartTime + _timeToReduce;
    }

    /// <summary>A new duration; a scaled timer keeps its count against it.</summary>
    public void ChangeReduceTime(double t)
    {
        _timeToReduce = t;
        EndTime = StartTime + t;
    }

    public void RestartWithChangeTime(double t)
    {
        _timeToReduce = t;
        ReStartTimer();
    }

    /// <summary>Counts <paramref name="s"/> seconds as passed (a real-time timer fires that much earlier).</summary>
    public void AddElapasedSeconds(double s)
    {
        _elapasedTime += s;
        if (_useScaledTime) return;
        _timeToReduce -= s;
        EndTime = StartTime + _timeToReduce;
    }

    public void SetCallback(Action? callback) => _callback = callback;

    public void SetCallback(Action<TimeWatch>? callbackThis) => _callbackThis = callbackThis;

    /// <summary>Clears the timer; it goes back to the pool in the manager's next step.</summary>
    public void DestoryTimer()
    {
        _elapasedTime = 0;
        _isStop = true;
        _callback = null;
        _callbackThis = null;
        _isActive = false;
        StartTime = EndTime = StopTime = 0;
    }

    /// <summary>One frame of counting; fires when the time is up.</summary>
    internal void Step(float scaledDelta)
    {
        if (_isStop) return;
        if (_useScaledTime)
        {
            if (_elapasedTime < _timeToReduce)
            {
                _elapasedTime += scaledDelta;
                return;
            }

            _elapasedTime = _timeToReduce;
            StopTimer();
        }
        else
        {
            if (!(EndTime < RealNow)) return;
            _isStop = true;
            StopTime = RealNow;
        }

        _callback?.Invoke();
        _callbackThis?.Invoke(this);
        if (!_isReuse) DestoryTimer();
    }
}

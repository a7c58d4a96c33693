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

/// <summary>Runs pooled countdown timers once per frame.</summary>
public sealed class TimeWatchManager : MonoDontDestroySingleton<TimeWatchManager>
{
    public const int INITIAL_DEACTIVE_POOL_COUNT = 10;
    public const int DEACTIVE_POOL_MIN_COUNT = 2;

    /// <summary>The pooled state behind a <see cref="TimeWatch"/> handle.</summary>
    internal sealed class Slot
    {
        public TimeWatch? Handle;
        public bool IsReuse;
        public bool UseScaledTime;
        public double TimeToReduce;
        public Action? Callback;
        public Action<TimeWatch>? CallbackThis;
        public double ElapsedTime;
        public double StartTime;
        public double EndTime;
        public double StopTime;
        public bool IsStop = true;
        public bool IsActive;

        public void Start(TimeWatch handle, double reduceTime, bool isReuse, bool useScaledTime)
        {
            Handle = handle;
            TimeToReduce = reduceTime;
            IsReuse = isReuse;
            UseScaledTime = useScaledTime;
            ElapsedTime = 0;
            StopTime = 0;
            StartTime = RealNow;
            EndTime = StartTime + reduceTime;
            IsStop = false;
            IsActive = true;
        }

        public void Stop()
        {
            IsStop = true;
            if (!UseScaledTime) StopTime = RealNow;
        }

        public void Resume()
        {
            if (!IsStop) return;
            IsStop = false;
            if (!UseScaledTime && StopTime > 0)
            {
                EndTime += RealNow - StopTime;
                StopTime = 0;
            }
        }

        public void Restart()
        {
            ElapsedTime = 0;
            IsStop = false;
            StopTime = 0;
            StartTime = RealNow;
            EndTime = StartTime + TimeToReduce;
        }

        public void Clear()
        {
            ElapsedTime = 0;
            IsStop = true;
            Callback = null;
            CallbackThis = null;
            IsActive = false;
            StartTime = EndTime = StopTime = 0;
            Handle = null;
        }

        /// <summary>One frame of counting; fires when the time is up.</summary>
        public void Step(float scaledDelta)
        {
            if (IsStop) return;
            if (UseScaledTime)
            {
                if (ElapsedTime >= TimeToReduce)
                {
                    ElapsedTime = TimeToReduce;
                    IsStop = true;
                    Fire();
                }
                else
                {
                    ElapsedTime += scaledDelta;
                }
            }
            else if (EndTime < RealNow)
            {
                IsStop = true;
                StopTime = RealNow;
                Fire();
            }
        }

        private void Fire()
        {
            var handle = Handle;
            try
            {
                Callback?.Invoke();
                if (handle != null && Handle == handle) CallbackThis?.Invoke(handle);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            // The callback may have restarted or cleared this run; only a one-shot run still live is cleared.
            if (!IsReuse && Handle == handle && IsActive) Clear();
        }
    }

    internal static double RealNow => Time.RealtimeSinceStartupPrecise;

    private uint _startTimerId;
    private readonly List<Slot> _activateTimeWatch = new();
    private readonly Queue<Slot> _deActivateTimeWatch = new();
    private readonly List<Slot> _destoryedTimeWatch = new();

    public int ActiveCount => _activateTimeWatch.Count;

    public int IdleCount => _deActivateTimeWatch.Count;

    protected override void OnSingletonCreate()
    {
        _startTimerId = 0;
        CheckAndPreLoadPoolTimeWatch(true);
    }

    public void CheckAndPreLoadPoolTimeWatch(bool isInit)
    {
        int target = isInit ? INITIAL_DEACTIVE_POOL_COUNT : DEACTIVE_POOL_MIN_COUNT;
        while (_deActivateTimeWatch.Count < target) _deActivateTimeWatch.Enqueue(new Slot());
    }

    public TimeWatch AddWatchTimer(double reduceTime, bool IsReuse, bool useScaledTime, Action? callback)
    {
        var watch = Allocate(reduceTime, IsReuse, useScaledTime);
        watch.SetCallback(callback);
        return watch;
    }

    public TimeWatch AddWatchTimer(double reduceTime, bool IsReuse, bool useScaledTime, Action<TimeWatch>? callback)
    {
        var watch = Allocate(reduceTime, IsReuse, useScaledTime);
        watch.SetCallback(callback);
        return watch;
    }

    private TimeWatch Allocate(double reduceTime, bool isReuse, bool useScaledTime)
    {
        var slot = GetTimeWatch();
        var handle = new TimeWatch(slot, ++_startTimerId);
        slot.Start(handle, reduceTime, isReuse, useScaledTime);
        _activateTimeWatch.Add(slot);
        return handle;
    }

    /// <summary>Tops the idle pool up to its minimum and takes the oldest idle timer.</summary>
    internal Slot GetTimeWatch()
    {
        CheckAndPreLoadPoolTimeWatch(false);
        return _deActivateTimeWatch.Dequeue();
    }

    /// <summary>Clears the running timer with that id; an id of a finished run does nothing.</summary>
    public void RemoveTimeWatch(uint idx)
    {
        foreach (var slot in _activateTimeWatch)
        {
            if (slot.Handle != null && slot.Handle.IDX == idx)
            {
                slot.Clear();
                return;
            }
        }
    }

    public void ResetManger()
    {
        foreach (var slot in _activateTimeWatch)
        {
            slot.Clear();
            _deActivateTimeWatch.Enqueue(slot);
        }
        _activateTimeWatch.Clear();
        _destoryedTimeWatch.Clear();
    }

    public void StopTimeWatchManager()
    {
        foreach (var slot in _activateTimeWatch) slot.Stop();
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One manager step: counts every running timer, then returns cleared ones to the pool.</summary>
    internal void Step(float scaledDelta)
    {
        if (_activateTimeWatch.Count == 0) return;
        int count = _activateTimeWatch.Count;
        for (int i = 0; i < count && i < _activateTimeWatch.Count; i++)
        {
            var slot = _activateTimeWatch[i];
            if (slot.IsActive) slot.Step(scaledDelta);
            else _destoryedTimeWatch.Add(slot);
        }
        if (_destoryedTimeWatch.Count == 0) return;
        foreach (var slot in _destoryedTimeWatch)
        {
            _activateTimeWatch.Remove(slot);
            _deActivateTimeWatch.Enqueue(slot);
        }
        _destoryedTimeWatch.Clear();
    }
}

using Engine;

namespace Game.Core;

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
    // Room for the watches a race runs at once (a few per racer: items, boosts, effects), so none grows mid-race.
    private readonly List<Slot> _activateTimeWatch = new(64);
    private readonly Queue<Slot> _deActivateTimeWatch = new(64);
    private readonly List<Slot> _destoryedTimeWatch = new(64);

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

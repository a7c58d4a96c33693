using Engine;

namespace Game.Core;

/// <summary>Runs pooled countdown timers once per frame.</summary>
public sealed class TimeWatchManager : MonoDontDestroySingleton<TimeWatchManager>
{
    public const int INITIAL_DEACTIVE_POOL_COUNT = 10;
    public const int DEACTIVE_POOL_MIN_COUNT = 2;

    private uint _startTimerId;
    // Room for the watches a race runs at once (a few per racer: items, boosts, effects), so none grows mid-race.
    private readonly List<TimeWatch> _activateTimeWatch = new(64);
    private readonly Queue<TimeWatch> _deActivateTimeWatch = new(64);
    private readonly List<TimeWatch> _destoryedTimeWatch = new(64);

    public int ActiveCount => _activateTimeWatch.Count;

    public int IdleCount => _deActivateTimeWatch.Count;

    protected override void OnSingletonCreate()
    {
        _startTimerId = 0;
        CheckAndPreLoadPoolTimeWatch(true);
    }

    /// <summary>Fills the idle queue up to 10 timers (<paramref name="isInit"/>) or 2; each new timer takes the next id.</summary>
    public void CheckAndPreLoadPoolTimeWatch(bool isInit)
    {
        int target = isInit ? INITIAL_DEACTIVE_POOL_COUNT : DEACTIVE_POOL_MIN_COUNT;
        while (_deActivateTimeWatch.Count < target) _deActivateTimeWatch.Enqueue(new TimeWatch(++_startTimerId));
    }

    public TimeWatch AddWatchTimer(double reduceTime, bool IsReuse, bool useScaledTime, Action? callback)
    {
        var watch = GetTimeWatch();
        watch.Create(watch.IDX, reduceTime, callback, IsReuse, useScaledTime);
        _activateTimeWatch.Add(watch);
        return watch;
    }

    public TimeWatch AddWatchTimer(double reduceTime, bool IsReuse, bool useScaledTime, Action<TimeWatch>? callback)
    {
        var watch = GetTimeWatch();
        watch.Create(watch.IDX, reduceTime, callback, IsReuse, useScaledTime);
        _activateTimeWatch.Add(watch);
        return watch;
    }

    /// <summary>Tops the idle pool up to its minimum and takes the oldest idle timer.</summary>
    public TimeWatch GetTimeWatch()
    {
        CheckAndPreLoadPoolTimeWatch(false);
        return _deActivateTimeWatch.Dequeue();
    }

    /// <summary>Clears the first active timer with that id; the next step returns it to the pool.</summary>
    public void RemoveTimeWatch(uint idx)
    {
        if (_activateTimeWatch.Count == 0) return;
        foreach (var watch in _activateTimeWatch)
        {
            if (watch.IDX != idx) continue;
            watch.DestoryTimer();
            return;
        }
    }

    /// <summary>Clears every active timer, returns them all to the pool and empties the active list.</summary>
    public void ResetManger()
    {
        foreach (var watch in _activateTimeWatch)
        {
            watch.DestoryTimer();
            _deActivateTimeWatch.Enqueue(watch);
        }
        _activateTimeWatch.Clear();
    }

    public void StopTimeWatchManager()
    {
        foreach (var watch in _activateTimeWatch) watch.StopTimer();
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One manager step: counts every running timer, then returns cleared ones to the pool.</summary>
    internal void Step(float scaledDelta)
    {
        if (_activateTimeWatch.Count == 0) return;
        int count = _activateTimeWatch.Count;
        for (int i = 0; i < count; i++)
        {
            var watch = _activateTimeWatch[i];
            if (watch.IsActive) watch.Step(scaledDelta);
            else _destoryedTimeWatch.Add(watch);
        }
        if (_destoryedTimeWatch.Count == 0) return;
        foreach (var watch in _destoryedTimeWatch)
        {
            _activateTimeWatch.Remove(watch);
            _deActivateTimeWatch.Enqueue(watch);
        }
        _destoryedTimeWatch.Clear();
    }
}

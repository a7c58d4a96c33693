using System.Globalization;
using Game.App.Analytice;

namespace Game.App;

/// <summary>
/// The driving completion steps of a new player's first two races: each frame, the local racer's distance over the
/// whole race length in whole percent; when it reaches the next of the thresholds 10, 20, … 100, the event
/// "Race{n}_Driving_Completion_Rate{t}" is raised when it exists, and the threshold is dropped; at most one per
/// frame, so a jump passes its thresholds on consecutive frames. Driven by its <see cref="FunnelEventChecker"/>
/// with the local racer's distance; main thread.
/// </summary>
public sealed class DrivingCompletionEvent : FunnelEventChecker.BaseEventClass
{
    public const string EVENT_NAME_FORMAT = "Race{0}_Driving_Completion_Rate{1}";

    private readonly Queue<int> _thresholds = new();
    private readonly float _totalTrackLength;

    public DrivingCompletionEvent(int racePlayCount, float roadLength, int laps)
    {
        RacePlayCount = racePlayCount;
        _totalTrackLength = roadLength * Math.Max(1, laps);
        for (var t = 10; t <= 100; t += 10) _thresholds.Enqueue(t);
    }

    public override int RacePlayCount { get; }

    public int RemainingThresholds => _thresholds.Count;

    /// <summary>The frame's step with the local racer's total race distance; nothing while the race has no local racer.</summary>
    public override void Update()
    {
        if (Race.Session.RaceStorage.Me is { } me) Update(me.Driving.TotalRaceDistance);
    }

    /// <summary>One frame's step with the local racer's total race distance; answers the event raised, or None.</summary>
    public EventFunnelType Update(float raceDistance)
    {
        if (_thresholds.Count == 0 || RacePlayCount is < 1 or > 2 || _totalTrackLength <= 0f || !float.IsFinite(raceDistance)) return EventFunnelType.None;
        var completion = (int)(raceDistance / _totalTrackLength * 100f);
        var next = _thresholds.Peek();
        if (completion < next) return EventFunnelType.None;
        _thresholds.Dequeue();
        var name = string.Format(CultureInfo.InvariantCulture, EVENT_NAME_FORMAT, RacePlayCount, next);
        if (!AnalyticeExtention.TryName(name, out var type)) return EventFunnelType.None;
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(type);
        return type;
    }
}

using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The windows of one hot-time event type around one server day (that day, the next and the previous), sorted by
/// start, with the active, next and previous window at the last evaluation. Views subscribe to
/// <see cref="UpdateStateCallback"/>, which gets the active window (possibly empty) whenever the windows are
/// recomputed. Main thread only.
/// </summary>
public sealed class HotTimeSchedules
{
    private HotTimeSchedule _activeSchedule = HotTimeSchedule.Empty;
    private HotTimeSchedule _nextSchedule = HotTimeSchedule.Empty;
    private HotTimeSchedule _prevSchedule = HotTimeSchedule.Empty;

    public DateTime BasedDate { get; private set; }

    public List<HotTimeSchedule> Schedules { get; private set; } = [];

    public Action<HotTimeSchedule>? UpdateStateCallback { get; set; }

    /// <summary>Builds the windows of <paramref name="day"/> from the rows, then refreshes (from the held windows) and notifies.</summary>
    internal void Build(IReadOnlyList<HotTimeDataTable> rows, DateTime now, DateTime day)
    {
        var list = new List<HotTimeSchedule>();
        foreach (var row in rows)
        {
            foreach (var target in new[] { day, day.AddDays(1), day.AddDays(-1) })
            {
                if (CheckCondition(target, row)) list.Add(CreateHotTimeSchedule(target, row));
            }
        }
        list.Sort(static (a, b) => a.StartDate.CompareTo(b.StartDate));
        BasedDate = day;
        Schedules = list;
        // The held windows stay: a window of the old list that still holds (one across midnight) is kept as it is.
        Initialize(now);
    }

    public static bool CheckCondition(DateTime target, HotTimeDataTable row)
    {
        if (target < row.StartDate || target >= row.EndDate.AddDays(1)) return false;
        return row.Table.RepeatType != RepeatType.Weekly || target.DayOfWeek == row.StartDate.DayOfWeek;
    }

    public static HotTimeSchedule CreateHotTimeSchedule(DateTime target, HotTimeDataTable row) =>
        row.Table.RepeatType is RepeatType.Daily or RepeatType.Weekly
            ? new HotTimeSchedule(target + row.StartTime, target + row.EndTime, row.Table)
            : new HotTimeSchedule(row.StartDate + row.StartTime, row.EndDate + row.EndTime, row.Table);

    public void Initialize(DateTime now)
    {
        RefreshSchedule(now);
        UpdateStateCallback?.Invoke(_activeSchedule);
    }

    public void RefreshSchedule(DateTime now)
    {
        var keepActive = _activeSchedule.IsMatchingScheduleDate(now);
        var nextStale = _nextSchedule.IsEmpty || _nextSchedule.StartDate < now;
        if (!keepActive || nextStale)
        {
            if (!keepActive) _activeSchedule = HotTimeSchedule.Empty;
            if (nextStale) _nextSchedule = HotTimeSchedule.Empty;
            _prevSchedule = HotTimeSchedule.Empty;
            var needActive = !keepActive;
            var needNext = nextStale;
            for (var i = 0; i < Schedules.Count && (needActive || needNext); i++)
            {
                var entry = Schedules[i];
                if (needActive && entry.IsMatchingScheduleDate(now))
                {
                    _activeSchedule = entry;
                    needActive = false;
                    if (_prevSchedule.IsEmpty) _prevSchedule = i > 0 ? Schedules[i - 1] : HotTimeSchedule.Empty;
                }
                if (needNext && entry.StartDate > now)
                {
                    _nextSchedule = entry;
                    needNext = false;
                    if (_prevSchedule.IsEmpty) _prevSchedule = i > 0 ? Schedules[i - 1] : HotTimeSchedule.Empty;
                }
            }
        }
        if (Schedules.Count > 0 && _activeSchedule.IsEmpty && _nextSchedule.IsEmpty) _prevSchedule = Schedules[^1];
    }

    /// <summary>Recomputes (and notifies) only when the active window ended or, with none, the next one began.</summary>
    public void UpdateActiveSchedule(DateTime now)
    {
        if (_activeSchedule.IsEmpty)
        {
            if (!_nextSchedule.IsMatchingScheduleDate(now)) return;
        }
        else if (_activeSchedule.IsMatchingScheduleDate(now)) return;
        RefreshSchedule(now);
        UpdateStateCallback?.Invoke(_activeSchedule);
    }

    public HotTimeSchedule GetActiveSchedule(DateTime now)
    {
        UpdateActiveSchedule(now);
        return _activeSchedule;
    }

    public HotTimeSchedule GetNextSchedule(DateTime now)
    {
        UpdateActiveSchedule(now);
        return _nextSchedule;
    }

    public HotTimeSchedule GetPrevSchedule(DateTime now)
    {
        UpdateActiveSchedule(now);
        return _prevSchedule;
    }
}

using System.Globalization;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The hot-time events of the schedule table as concrete windows around the current server day, per event type,
/// re-evaluated once a second by the checker while the lobby is shown. Rows whose dates or times do not parse are
/// skipped with a log. Main thread only.
/// </summary>
public sealed class HotTimeData
{
    private bool _isInitialized;
    private readonly Dictionary<HotTimeEventType, List<HotTimeDataTable>> _tableList = [];
    private readonly Dictionary<HotTimeEventType, HotTimeSchedules> _todatyHotTimes = [];
    private readonly RepeatingTimer _checker;

    public HotTimeData() => _checker = new RepeatingTimer(1f, () => CheckSchedules(ClientClock.ServerUtcNow));

    public bool IsInitialized => _isInitialized;

    public bool IsCheckerRunning => _checker.IsRunning;

    /// <summary>How many checker loops run (one at most).</summary>
    internal int RunningCheckerCount => _checker.IsRunning ? 1 : 0;

    /// <summary>Reads the schedule table once (a missing table reads as no rows) and builds today's windows.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        if (ClientTables.List<HotTimeScheduleDataTable_List, HotTimeScheduleDataTable>() is { } table)
        {
            foreach (var row in table.Rows)
            {
                if (!TryParse(row, out var parsed))
                {
                    Debug.LogError($"[HotTimeData] schedule row {row.SerialNo} has dates or times that do not parse; skipped");
                    continue;
                }
                if (!_tableList.TryGetValue(row.HotTimeEventType, out var list)) _tableList[row.HotTimeEventType] = list = [];
                list.Add(parsed);
            }
        }
        var now = ClientClock.ServerUtcNow;
        foreach (var type in _tableList.Keys) GetTodayHotTime(type, now);
        _isInitialized = true;
    }

    private static bool TryParse(HotTimeScheduleDataTable row, out HotTimeDataTable parsed)
    {
        parsed = default;
        const DateTimeStyles styles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (!DateTime.TryParse(row.StartDate, CultureInfo.InvariantCulture, styles, out var start)
            || !DateTime.TryParse(row.EndDate, CultureInfo.InvariantCulture, styles, out var end)
            || !TimeSpan.TryParse(row.StartTime, CultureInfo.InvariantCulture, out var startTime)
            || !TimeSpan.TryParse(row.EndTime, CultureInfo.InvariantCulture, out var endTime))
            return false;
        parsed = new HotTimeDataTable(start, end, startTime, endTime, row);
        return true;
    }

    public HotTimeSchedules GetTodayHotTime(HotTimeEventType type) => GetTodayHotTime(type, ClientClock.ServerUtcNow);

    /// <summary>The event type's windows for the day of <paramref name="now"/>; a new day refills the same object.</summary>
    public HotTimeSchedules GetTodayHotTime(HotTimeEventType type, DateTime now)
    {
        var day = now.Date;
        if (_todatyHotTimes.TryGetValue(type, out var schedules))
        {
            if (schedules.BasedDate != day) schedules.Build(GetRows(type), now, day);
            return schedules;
        }
        schedules = new HotTimeSchedules();
        schedules.Build(GetRows(type), now, day);
        _todatyHotTimes[type] = schedules;
        return schedules;
    }

    private IReadOnlyList<HotTimeDataTable> GetRows(HotTimeEventType type) => _tableList.TryGetValue(type, out var list) ? list : [];

    public List<HotTimeDataTable> GetHotTimeTableList(HotTimeEventType type) => _tableList.TryGetValue(type, out var list) ? list : [];

    public HotTimeSchedule GetActiveSchedule(HotTimeEventType type) => GetActiveSchedule(type, ClientClock.ServerUtcNow);

    public HotTimeSchedule GetActiveSchedule(HotTimeEventType type, DateTime now) => GetTodayHotTime(type, now).GetActiveSchedule(now);

    /// <summary>One pass of the checker: every event type's windows at <paramref name="now"/>.</summary>
    public void CheckSchedules(DateTime now)
    {
        foreach (var type in _tableList.Keys) GetTodayHotTime(type, now).UpdateActiveSchedule(now);
    }

    /// <summary>Starts the once-a-second checker (a first pass now); a checker already running is stopped first.</summary>
    public void StartHotTimeScheduleChecker()
    {
        _checker.Stop();
        CheckSchedules(ClientClock.ServerUtcNow);
        // The checker's rounds run on a frame timer: a task delay each second would leave garbage in every lobby second.
        _checker.Start();
    }

    /// <summary>Stops the checker and drops every view's subscription.</summary>
    public void StopHotTimeScheduleChecker()
    {
        _checker.Stop();
        foreach (var schedules in _todatyHotTimes.Values) schedules.UpdateStateCallback = null;
    }
}

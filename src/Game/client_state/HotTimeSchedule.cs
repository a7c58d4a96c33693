using Game.DataTables;

namespace Game.ClientState;

/// <summary>One concrete hot-time window and its row; the empty window has no row and both dates at the minimum.</summary>
public readonly record struct HotTimeSchedule(DateTime StartDate, DateTime EndDate, HotTimeScheduleDataTable? Table)
{
    public static HotTimeSchedule Empty => new(DateTime.MinValue, DateTime.MinValue, null);

    public bool IsEmpty => Table is null;

    /// <summary>Whether the date lies in the window, both ends included.</summary>
    public bool IsMatchingScheduleDate(DateTime date) => StartDate <= date && date <= EndDate;
}

/// <summary>A hot-time row with its date range parsed, and the parsed times of day of its window.</summary>
public readonly record struct HotTimeDataTable(DateTime StartDate, DateTime EndDate, TimeSpan StartTime, TimeSpan EndTime, HotTimeScheduleDataTable Table);

/*
 * Defines the rows behind attendance, connection-time, new-account and daily coin rewards. A
 * schedule row gives a period and a GroupID, and the attendance reward rows with that GroupID form
 * the track for the period. The first attendance track has its own table without a group, so its
 * rows form a single track. In every row class, Fields passes the columns to RowFields by ref in
 * declaration order, and that order has to agree with the data.
 */
namespace Game.DataTables;

/// <summary>One attendance event, in force strictly between its start and end.</summary>
public sealed class AttendanceScheduleDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Both limits are exclusive: with a start of 10:00 and an end of 12:00, an event is not yet in
    /// force at exactly 10:00 and no longer in force at exactly 12:00.
    /// </summary>
    public DateTime StartDate;
    public DateTime EndDate;
    /// <summary>
    /// Selects a whole reward track, so two schedule rows can reuse the same rewards by carrying
    /// the same number.
    /// </summary>
    public int GroupID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Date(ref StartDate);
        f.Date(ref EndDate);
        f.Int32(ref GroupID);
    }
}

public sealed class AttendanceScheduleDataTable_List : DataTableListBase<AttendanceScheduleDataTable>
{
    public const string NAME = "AttendanceScheduleDataTable";
    public const string DATAFILENAME = "1AD4181F.bytes";
}

/// <summary>One day of an attendance reward track; the rows of a group in file order are days 1, 2, 3 and so on.</summary>
public sealed class AttendanceRewardPoolDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// There is no day column, so the day comes from counting the rows of one group. If group 2 has
    /// serial numbers 21, 22 and 23 in that file order, row 23 is day 3; inserting a row before it
    /// makes it day 4.
    /// </summary>
    public int GroupID;
    public int RewardItemID;
    public int RewardCount;
    public bool IsBigSizeIcon;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref RewardItemID);
        f.Int32(ref RewardCount);
        f.Bool(ref IsBigSizeIcon);
    }
}

public sealed class AttendanceRewardPoolDataTable_List : DataTableListBase<AttendanceRewardPoolDataTable>
{
    public const string NAME = "AttendanceRewardPoolDataTable";
    public const string DATAFILENAME = "46D9EB53.bytes";
}

/// <summary>One reward of the first attendance track.</summary>
public sealed class FirstAttendanceRewardPoolDataTable : DataTableBase
{
    /// <summary>
    /// Unlike the rows of the scheduled tracks, this one has no GroupID, so a second track cannot
    /// be told apart here.
    /// </summary>
    public int SerialNo;
    public int RewardItemID;
    public int RewardCount;
    public bool IsBigSizeIcon;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref RewardItemID);
        f.Int32(ref RewardCount);
        f.Bool(ref IsBigSizeIcon);
    }
}

public sealed class FirstAttendanceRewardPoolDataTable_List : DataTableListBase<FirstAttendanceRewardPoolDataTable>
{
    public const string NAME = "FirstAttendanceRewardPoolDataTable";
    public const string DATAFILENAME = "E012B12D.bytes";
}

/// <summary>One connection-time reward.</summary>
public sealed class ConnectRewardPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    public int RewardItemID;
    public int RewardCount;
    /// <summary>
    /// A whole number whose unit is not expressed by the type, so code that compares it with
    /// elapsed time must use the unit of the data.
    /// </summary>
    public int Time;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref RewardItemID);
        f.Int32(ref RewardCount);
        f.Int32(ref Time);
    }
}

public sealed class ConnectRewardPoolDataTable_List : DataTableListBase<ConnectRewardPoolDataTable>
{
    public const string NAME = "ConnectRewardPoolDataTable";
    public const string DATAFILENAME = "DB892DF1.bytes";
}

/// <summary>One account reward item; rows 1 and 2 are the default driver and the default vehicle.</summary>
public sealed class AccountRewardDataTable : DataTableBase
{
    /// <summary>
    /// The serial number carries meaning here: renumbering rows 1 or 2 would change which items
    /// count as the default driver and the default vehicle.
    /// </summary>
    public int SerialNo;
    public int ItemSN;
    public int Count;
    public bool IsRequired;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref ItemSN);
        f.Int32(ref Count);
        f.Bool(ref IsRequired);
    }
}

public sealed class AccountRewardDataTable_List : DataTableListBase<AccountRewardDataTable>
{
    public const string NAME = "AccountRewardDataTable";
    public const string DATAFILENAME = "A1AC64DF.bytes";
}

/// <summary>One daily coin reward of the lobby world.</summary>
public sealed class WorldDailyCoinDataTable : DataTableBase
{
    public int SerialNo;
    public int RewardItemID;
    /// <summary>
    /// A plain int, so the type itself would also accept zero or a negative amount.
    /// </summary>
    public int Amount;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref RewardItemID);
        f.Int32(ref Amount);
    }
}

public sealed class WorldDailyCoinDataTable_List : DataTableListBase<WorldDailyCoinDataTable>
{
    public const string NAME = "WorldDailyCoinDataTable";
    public const string DATAFILENAME = "0863D146.bytes";
}

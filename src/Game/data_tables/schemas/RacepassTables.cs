/*
 * Describes race pass seasons, pass definitions, reward tracks and timed events. A schedule row
 * gives the dates and names a definition through RacepassID; the definition in turn names its
 * challenge groups and, through RewordGroup, the reward rows that share a GroupId. Timed event
 * rows stand apart from this chain. As in the other tables, each Fields override sets the column
 * order, and the list classes carry the names.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One race pass season; the serial number is the season identifier.</summary>
public sealed class RacepassScheduleDataTable : DataTableBase
{
    /// <summary>
    /// The season is identified by this number and not by RacepassID, so two seasons may use the
    /// same pass definition and still be told apart.
    /// </summary>
    public int SerialNo;
    public int RacepassID;
    public DateTime SeasonStart;
    public DateTime SeasonEnd;
    /// <summary>
    /// Held apart from SeasonEnd, so the end of purchases can differ from the end of the season;
    /// nothing here keeps it inside the season.
    /// </summary>
    public DateTime PurchaseEnd;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref RacepassID);
        f.Date(ref SeasonStart);
        f.Date(ref SeasonEnd);
        f.Date(ref PurchaseEnd);
    }
}

public sealed class RacepassScheduleDataTable_List : DataTableListBase<RacepassScheduleDataTable>
{
    public const string NAME = "RacepassScheduleDataTable";
    public const string DATAFILENAME = "D4EF76CD.bytes";
}

/// <summary>One race pass definition: challenge groups, reward track, gold pass price, ticket prices and texts.</summary>
public sealed class RacepassDataTable : DataTableBase
{
    public int SerialNo;
    public int GoldpassTicketReward;
    /// <summary>
    /// The four challenge groups have the 16-bit type of MissionGroupID in the mission tables,
    /// whose pool rows also serve as race pass challenges.
    /// </summary>
    public ushort DailyChallengeGroup;
    public ushort GoldDailyChallengeGroup;
    public ushort SeasonChallengeGroup;
    public ushort GoldSeasonChallengeGroup;
    public ushort RewordGroup;
    /// <summary>
    /// Currency and amount are separate columns and only mean something as a pair, so a change to
    /// GoldpassCostValue should be checked against this type.
    /// </summary>
    public MoneyType GoldpassCostType;
    public int GoldpassCostValue;
    public int TicketPurchaseCount;
    public byte TicketPurchaseAdCount;
    public MoneyType TicketPurchaseCostType;
    /// <summary>
    /// This value, the increase and the limit are three adjacent Int32 columns; putting their calls
    /// in another order compiles and quietly changes ticket prices.
    /// </summary>
    public int TicketPurchaseCostValue;
    public int TicketPurchaseCostIncrease;
    public int TicketPurchaseCostLimit;
    public string RacepassTitleImg = string.Empty;
    public string RacepassActiveImg = string.Empty;
    public string TitleText = string.Empty;
    public string ActiveText = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GoldpassTicketReward);
        f.UInt16(ref DailyChallengeGroup);
        f.UInt16(ref GoldDailyChallengeGroup);
        f.UInt16(ref SeasonChallengeGroup);
        f.UInt16(ref GoldSeasonChallengeGroup);
        f.UInt16(ref RewordGroup);
        f.Enumeration(ref GoldpassCostType);
        f.Int32(ref GoldpassCostValue);
        f.Int32(ref TicketPurchaseCount);
        f.UInt8(ref TicketPurchaseAdCount);
        f.Enumeration(ref TicketPurchaseCostType);
        f.Int32(ref TicketPurchaseCostValue);
        f.Int32(ref TicketPurchaseCostIncrease);
        f.Int32(ref TicketPurchaseCostLimit);
        f.Text(ref RacepassTitleImg);
        f.Text(ref RacepassActiveImg);
        f.Text(ref TitleText);
        f.Text(ref ActiveText);
    }
}

public sealed class RacepassDataTable_List : DataTableListBase<RacepassDataTable>
{
    public const string NAME = "RacepassDataTable";
    public const string DATAFILENAME = "36F39AC8.bytes";
}

/// <summary>One level of a race pass reward track, ascending by level and ticket count.</summary>
public sealed class RacepassRewardDataTable : DataTableBase
{
    public int SerialNo;
    public ushort GroupId;
    public byte Level;
    /// <summary>
    /// Rises with Level inside one GroupId, so a search can stop at the first row with a greater
    /// count. Rows of different groups must not be compared, since each group is its own track.
    /// </summary>
    public int TicketCount;
    public int NormalRewardID;
    public int NormalRewardCount;
    public int GoldRewardID;
    public int GoldRewardCount;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt16(ref GroupId);
        f.UInt8(ref Level);
        f.Int32(ref TicketCount);
        f.Int32(ref NormalRewardID);
        f.Int32(ref NormalRewardCount);
        f.Int32(ref GoldRewardID);
        f.Int32(ref GoldRewardCount);
    }
}

public sealed class RacepassRewardDataTable_List : DataTableListBase<RacepassRewardDataTable>
{
    public const string NAME = "RacepassRewardDataTable";
    public const string DATAFILENAME = "FFBCDA56.bytes";
}

/// <summary>One timed event rule; its dates and times of day stay text (UTC wall-clock) until the windows are built.</summary>
public sealed class HotTimeScheduleDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Dates and times are read with Text, not Date, so a badly formed value passes through here
    /// and shows up only when the windows are built. The text is UTC, so parsing it as local time
    /// would shift the event by the machine's offset.
    /// </summary>
    public string StartDate = string.Empty;
    public string EndDate = string.Empty;
    public string StartTime = string.Empty;
    public string EndTime = string.Empty;
    public HotTimeEventType HotTimeEventType;
    public RepeatType RepeatType;
    public int Value;
    public string Img = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref StartDate);
        f.Text(ref EndDate);
        f.Text(ref StartTime);
        f.Text(ref EndTime);
        f.Enumeration(ref HotTimeEventType);
        f.Enumeration(ref RepeatType);
        f.Int32(ref Value);
        f.Text(ref Img);
    }
}

public sealed class HotTimeScheduleDataTable_List : DataTableListBase<HotTimeScheduleDataTable>
{
    public const string NAME = "HotTimeScheduleDataTable";
    public const string DATAFILENAME = "AB1595DE.bytes";
}

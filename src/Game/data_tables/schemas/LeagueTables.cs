/*
 * Describes the rows of the tables for league tiers, score milestones, league seasons, daily
 * ranking rewards and ranking periods. In Fields each row class hands its fields by reference to a
 * RowFields object, through a call that fits the column's type. The calls pass no column name, so
 * their order and types make up the layout. A sealed list class beside each row class binds that
 * row type to the generic list base and holds the table and data file names. Tier, milestone and
 * daily reward rows share LeagueType as their common value.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One league tier; its serial number is its LeagueType value plus 1, and the rows ascend by score range.</summary>
public sealed class LeagueDataTable : DataTableBase
{
    /// <summary>
    /// The tier whose LeagueType value is 0 has serial 1, and value 4 has serial 5. Using one
    /// number in place of the other silently picks a neighbouring tier.
    /// </summary>
    public int SerialNo;
    public LeagueType LeagueType;
    public LeagueCategory LeagueCategory;
    public string Icon = string.Empty;
    /// <summary>
    /// Rows ascend by this range, so a tier put between two others has to take its place by score,
    /// which also shifts the LeagueType values and serials after it.
    /// </summary>
    public int MinPoint;
    public int MaxPoint;
    public int Rank1;
    public int Rank2;
    public int Rank3;
    public int Rank4;
    public int Rank5;
    public int Rank6;
    public int Rank7;
    public int Rank8;
    public int Retire;
    public int TeamWin;
    public int TeamLose;
    public int WeeklyRewardItemSN;
    public int WeeklyRewardItemCount;
    public int MailID;
    public int ItemTrackPoolGroupID;
    public int SpeedTrackPoolGroupID;
    public int SoloItemPoolGroupID;
    public int TeamItemPoolGroupID;
    public int ConnectRewardGroupID;

    /// <summary>
    /// The ref arguments let the callee write straight into the row, which is why the columns are
    /// fields: C# cannot pass a property by ref. Swapping two Int32 calls still compiles but puts
    /// each value in the other's field.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref LeagueType);
        f.Enumeration(ref LeagueCategory);
        f.Text(ref Icon);
        f.Int32(ref MinPoint);
        f.Int32(ref MaxPoint);
        f.Int32(ref Rank1);
        f.Int32(ref Rank2);
        f.Int32(ref Rank3);
        f.Int32(ref Rank4);
        f.Int32(ref Rank5);
        f.Int32(ref Rank6);
        f.Int32(ref Rank7);
        f.Int32(ref Rank8);
        f.Int32(ref Retire);
        f.Int32(ref TeamWin);
        f.Int32(ref TeamLose);
        f.Int32(ref WeeklyRewardItemSN);
        f.Int32(ref WeeklyRewardItemCount);
        f.Int32(ref MailID);
        f.Int32(ref ItemTrackPoolGroupID);
        f.Int32(ref SpeedTrackPoolGroupID);
        f.Int32(ref SoloItemPoolGroupID);
        f.Int32(ref TeamItemPoolGroupID);
        f.Int32(ref ConnectRewardGroupID);
    }
}

public sealed class LeagueDataTable_List : DataTableListBase<LeagueDataTable>
{
    /// <summary>
    /// A plain literal, not nameof, so renaming the row class leaves this text unchanged.
    /// </summary>
    public const string NAME = "LeagueDataTable";
    public const string DATAFILENAME = "3046AC52.bytes";
}

/// <summary>One reward milestone on the league score; the serial number is its flag index.</summary>
public sealed class LeaguePointRewardDataTable : DataTableBase
{
    /// <summary>
    /// As a flag index, this number must stay with its milestone; renumbering rows would make an
    /// existing flag point to another reward.
    /// </summary>
    public int SerialNo;
    public LeagueType LeagueType;
    public int LeaguePopint;
    public int Reward;
    public int RewardCount;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref LeagueType);
        f.Int32(ref LeaguePopint);
        f.Int32(ref Reward);
        f.Int32(ref RewardCount);
    }
}

public sealed class LeaguePointRewardDataTable_List : DataTableListBase<LeaguePointRewardDataTable>
{
    public const string NAME = "LeaguePointRewardDataTable";
    public const string DATAFILENAME = "FA1CDFBF.bytes";
}

/// <summary>One league season; the serial number is the season number.</summary>
public sealed class LeagueSeasonScheduleDataTable : DataTableBase
{
    public int SerialNo;
    public DateTime StartDate;
    public DateTime EndDate;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Date(ref StartDate);
        f.Date(ref EndDate);
    }
}

public sealed class LeagueSeasonScheduleDataTable_List : DataTableListBase<LeagueSeasonScheduleDataTable>
{
    public const string NAME = "LeagueSeasonScheduleDataTable";
    public const string DATAFILENAME = "2175A34E.bytes";
}

/// <summary>The reward of one place of the daily ranking of a tier.</summary>
public sealed class DailyRankingRewardDataTable : DataTableBase
{
    public int SerialNo;
    public LeagueType LeagueType;
    /// <summary>
    /// Read with UInt8, so a place can be 255 at most. It has meaning only together with
    /// LeagueType, since each tier has its own places.
    /// </summary>
    public byte Rank;
    public int ItemSN;
    public int ItemCount;
    public int MailSN;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref LeagueType);
        f.UInt8(ref Rank);
        f.Int32(ref ItemSN);
        f.Int32(ref ItemCount);
        f.Int32(ref MailSN);
    }
}

public sealed class DailyRankingRewardDataTable_List : DataTableListBase<DailyRankingRewardDataTable>
{
    public const string NAME = "DailyRankingRewardDataTable";
    public const string DATAFILENAME = "E5C0CC30.bytes";
}

/// <summary>One ranking period.</summary>
public sealed class RankingSchduelDataTable : DataTableBase
{
    public int SerialNo;
    public DateTime ScheduelStart;
    public DateTime ScheduelEnd;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Date(ref ScheduelStart);
        f.Date(ref ScheduelEnd);
    }
}

public sealed class RankingSchduelDataTable_List : DataTableListBase<RankingSchduelDataTable>
{
    public const string NAME = "RankingSchduelDataTable";
    public const string DATAFILENAME = "DFF91E35.bytes";
}

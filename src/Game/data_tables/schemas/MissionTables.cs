/*
 * Describes mission data as a chain of tables, with achievements as a table of their own. A
 * schedule row puts a MissionGroupID in force for a period, group rows tie that ID to one or more
 * MissionPoolID values, and pool rows carry the missions with their targets and rewards. The links
 * are plain numbers that nothing here checks. Each Fields override fixes the column order of its
 * row.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One period in which a mission group is in force.</summary>
public sealed class MissionScheduleDataTable : DataTableBase
{
    public int SerialNo;
    public MissionGroupType MissionGroupType;
    /// <summary>
    /// Has the same 16-bit type as MissionGroupDataTable.MissionGroupID, so widening one side means
    /// widening the other and changing both UInt16 calls.
    /// </summary>
    public ushort MissionGroupID;
    public DateTime StartDate;
    public DateTime EndDate;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref MissionGroupType);
        f.UInt16(ref MissionGroupID);
        f.Date(ref StartDate);
        f.Date(ref EndDate);
    }
}

public sealed class MissionScheduleDataTable_List : DataTableListBase<MissionScheduleDataTable>
{
    public const string NAME = "MissionScheduleDataTable";
    public const string DATAFILENAME = "8DF768D7.bytes";
}

/// <summary>One mission pool of a mission group.</summary>
public sealed class MissionGroupDataTable : DataTableBase
{
    public int SerialNo;
    public ushort MissionGroupID;
    /// <summary>
    /// Matches PoolID of the mission pool rows, not their SerialNo, so one group row can bring in
    /// several missions.
    /// </summary>
    public int MissionPoolID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt16(ref MissionGroupID);
        f.Int32(ref MissionPoolID);
    }
}

public sealed class MissionGroupDataTable_List : DataTableListBase<MissionGroupDataTable>
{
    public const string NAME = "MissionGroupDataTable";
    public const string DATAFILENAME = "3F27FB87.bytes";
}

/// <summary>One mission, also a race pass challenge: what it counts, its target and reward.</summary>
public sealed class MissionPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int PoolID;
    /// <summary>
    /// Shares the PlayType enum with AchievementDataTable.AchievementType, so a change to that enum
    /// touches missions and achievements alike.
    /// </summary>
    public PlayType MissionType;
    public int ConditionValue;
    public string MissionText = string.Empty;
    public int MissionCount;
    public int RewardItemID;
    public int RewardCount;
    public string MissionIcon = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref PoolID);
        f.Enumeration(ref MissionType);
        f.Int32(ref ConditionValue);
        f.Text(ref MissionText);
        f.Int32(ref MissionCount);
        f.Int32(ref RewardItemID);
        f.Int32(ref RewardCount);
        f.Text(ref MissionIcon);
    }
}

public sealed class MissionPoolDataTable_List : DataTableListBase<MissionPoolDataTable>
{
    public const string NAME = "MissionPoolDataTable";
    public const string DATAFILENAME = "741781AF.bytes";
}

/// <summary>One step of an achievement line; a line is the rows of equal Category, AchievementType and ConditionValue, with consecutive serial numbers.</summary>
public sealed class AchievementDataTable : DataTableBase
{
    /// <summary>
    /// Only 16 bits wide, unlike the int serials of the mission tables, so it ends at 65535 and
    /// must be read with UInt16. Steps of a line are consecutive: if serial 11 follows 10 with
    /// equal Category, AchievementType and ConditionValue, it is the next step; if one of the three
    /// differs, a new line begins.
    /// </summary>
    public ushort SerialNo;
    public AchievementCategory Category;
    public PlayType AchievementType;
    public int ConditionValue;
    public string AchievementText = string.Empty;
    public int AchievementCount;
    public int RewardItemID;
    public int RewardCount;

    protected override void Fields(RowFields f)
    {
        f.UInt16(ref SerialNo);
        f.Enumeration(ref Category);
        f.Enumeration(ref AchievementType);
        f.Int32(ref ConditionValue);
        f.Text(ref AchievementText);
        f.Int32(ref AchievementCount);
        f.Int32(ref RewardItemID);
        f.Int32(ref RewardCount);
    }
}

public sealed class AchievementDataTable_List : DataTableListBase<AchievementDataTable>
{
    public const string NAME = "AchievementDataTable";
    public const string DATAFILENAME = "D7363140.bytes";
}

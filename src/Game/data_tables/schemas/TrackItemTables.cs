/*
 * Describes track items, traps and the tables that tie items to drop groups and pools. A pool row
 * and its range rows, joined through TrackItemPoolSN, carry drop group numbers chosen by distance;
 * the drop rate rows with such a GroupID name the items through TrackItemSN. The plot pool ties an
 * item pool to a plot group. Links are plain ints, so nothing here stops a number from pointing to
 * a missing row. Each Fields override keeps its columns in the order of the layout.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One kind of track item: icon, kind, targets, timing and strength.</summary>
public sealed class TrackItemDataTable : DataTableBase
{
    public int SerialNo;
    public string TrackItemIcon = string.Empty;
    public bool IsBigIcon;
    /// <summary>
    /// Kind, category, target type and target condition are four separate enums, so adding a kind
    /// does not by itself settle whom it targets; the row must set each one.
    /// </summary>
    public TrackItemType TrackItemType;
    public TrackItemCategory TrackItemCategory;
    public TargetType TargetType;
    public TargetCondition TargetCondition;
    public bool IsTeamOnly;
    public bool EnableAbility;
    public float NitroChargeDelay;
    public int UseCount;
    /// <summary>
    /// Durations, delays, ranges and strength are all floats read in one long run of Float calls,
    /// where two swapped calls would compile and only show up as odd behaviour in a race.
    /// </summary>
    public float DurationTime;
    public float TriggerDurationTime;
    public float AbilityValue;
    public float ProjectileMinRange;
    public float ProjectileRange;
    public float AttackRadius;
    public float ServerTriggerDelayTime;
    public float ConsecutiveHitDelay;
    public string AssetData = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref TrackItemIcon);
        f.Bool(ref IsBigIcon);
        f.Enumeration(ref TrackItemType);
        f.Enumeration(ref TrackItemCategory);
        f.Enumeration(ref TargetType);
        f.Enumeration(ref TargetCondition);
        f.Bool(ref IsTeamOnly);
        f.Bool(ref EnableAbility);
        f.Float(ref NitroChargeDelay);
        f.Int32(ref UseCount);
        f.Float(ref DurationTime);
        f.Float(ref TriggerDurationTime);
        f.Float(ref AbilityValue);
        f.Float(ref ProjectileMinRange);
        f.Float(ref ProjectileRange);
        f.Float(ref AttackRadius);
        f.Float(ref ServerTriggerDelayTime);
        f.Float(ref ConsecutiveHitDelay);
        f.Text(ref AssetData);
    }
}

public sealed class TrackItemDataTable_List : DataTableListBase<TrackItemDataTable>
{
    public const string NAME = "TrackItemDataTable";
    public const string DATAFILENAME = "A893B945.bytes";
}

/// <summary>One kind of trap; the serial number is its trap kind, 0 included.</summary>
public sealed class TrackItemTrapDataTable : DataTableBase
{
    /// <summary>
    /// Serial 0 is a real trap kind here, so code must not treat 0 as no trap or as an unset field;
    /// a missing row has to be told apart in some other way.
    /// </summary>
    public int SerialNo;
    public float Delay;
    /// <summary>
    /// Held apart from ApplyDurationTime, so the two times can be set independently, and a change
    /// to one leaves the other as it was.
    /// </summary>
    public float DurationTime;
    public float ApplyDurationTime;
    public float AbilityValue;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Float(ref Delay);
        f.Float(ref DurationTime);
        f.Float(ref ApplyDurationTime);
        f.Float(ref AbilityValue);
    }
}

public sealed class TrackItemTrapDataTable_List : DataTableListBase<TrackItemTrapDataTable>
{
    public const string NAME = "TrackItemTrapDataTable";
    public const string DATAFILENAME = "265F9C81.bytes";
}

/// <summary>One item of a drop group.</summary>
public sealed class TrackItemDropRateDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Several rows may share this number and together form the drop group; it is the value that
    /// the DropGroupID columns of the pool tables refer to.
    /// </summary>
    public int GroupID;
    public int TrackItemSN;
    /// <summary>
    /// Belongs to one item in one group, so the same item can have a different rate in each group
    /// that lists it.
    /// </summary>
    public int Rate;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref TrackItemSN);
        f.Int32(ref Rate);
    }
}

public sealed class TrackItemDropRateDataTable_List : DataTableListBase<TrackItemDropRateDataTable>
{
    public const string NAME = "TrackItemDropRateDataTable";
    public const string DATAFILENAME = "2B0C794D.bytes";
}

/// <summary>One tie of an item pool to a plot group. Never loaded.</summary>
public sealed class TrackItemPlotPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int PlotGroupID;
    /// <summary>
    /// The only float in this row, placed between two Int32 columns, so its call must stay third to
    /// keep TrackItemPoolSN in line.
    /// </summary>
    public float MaxLengthRatio;
    public int TrackItemPoolSN;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref PlotGroupID);
        f.Float(ref MaxLengthRatio);
        f.Int32(ref TrackItemPoolSN);
    }
}

public sealed class TrackItemPlotPoolDataTable_List : DataTableListBase<TrackItemPlotPoolDataTable>
{
    public const string NAME = "TrackItemPlotPoolDataTable";
    public const string DATAFILENAME = "7D28FC13.bytes";
}

/// <summary>One item pool.</summary>
public sealed class TrackItemPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int FirstDropGroupID;
    /// <summary>
    /// Two bounds divide distance into the short, middle and long cases, each with its own drop
    /// group below. MinDistance should not exceed MaxDistance, or the middle case has no room;
    /// nothing here enforces that.
    /// </summary>
    public int MinDistance;
    public int MaxDistance;
    public int LastShortDistanceDropGroupID;
    public int LastMiddleDistanceDropGroupID;
    public int LastLongDistanceDropGroupID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref FirstDropGroupID);
        f.Int32(ref MinDistance);
        f.Int32(ref MaxDistance);
        f.Int32(ref LastShortDistanceDropGroupID);
        f.Int32(ref LastMiddleDistanceDropGroupID);
        f.Int32(ref LastLongDistanceDropGroupID);
    }
}

public sealed class TrackItemPoolDataTable_List : DataTableListBase<TrackItemPoolDataTable>
{
    public const string NAME = "TrackItemPoolDataTable";
    public const string DATAFILENAME = "A17BF4E4.bytes";
}

/// <summary>One range of an item pool.</summary>
public sealed class TrackItemRangePoolDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Points to the SerialNo of a TrackItemPoolDataTable row. One pool can have several range
    /// rows, so a lookup by this number may return more than one.
    /// </summary>
    public int TrackItemPoolSN;
    /// <summary>
    /// A float, unlike the whole-number distances of the pool row, so take care with exact equality
    /// when matching a computed rate against it.
    /// </summary>
    public float RankRate;
    public int ShortDropGroupID;
    public int MiddleDropGroupID;
    public int LongDropGroupID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref TrackItemPoolSN);
        f.Float(ref RankRate);
        f.Int32(ref ShortDropGroupID);
        f.Int32(ref MiddleDropGroupID);
        f.Int32(ref LongDropGroupID);
    }
}

public sealed class TrackItemRangePoolDataTable_List : DataTableListBase<TrackItemRangePoolDataTable>
{
    public const string NAME = "TrackItemRangePoolDataTable";
    public const string DATAFILENAME = "77C376C3.bytes";
}

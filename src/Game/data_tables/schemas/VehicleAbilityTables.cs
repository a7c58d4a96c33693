/*
 * Defines the row layouts and list classes for vehicle abilities. A group row is the entry point:
 * its category and ability number select a row in the stat, active, item or item rate table, and
 * vehicles reach it through their own ability group number. Each row class hands its fields by
 * reference to a RowFields object in a set order, and its _List class ties the row type to a table
 * name and a data file name. Rows hold data only; no bonus is worked out here.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One ability slot of an ability group; its serial number is the ability's identity, and it points into one of the four ability tables.</summary>
public sealed class VehicleAbilityGroupDataTable : DataTableBase
{
    public int SerialNo;
    public byte GroupID;
    public AbilityCategory AbilityCategory;
    /// <summary>
    /// A serial number within the table that AbilityCategory picks, so it means nothing without the
    /// category: the same number may occur in more than one ability table.
    /// </summary>
    public int AbilitySN;
    public int TuningPoint;
    public byte MaxCount;
    public byte UnlockLv;
    public string Icon = string.Empty;
    public string Name = string.Empty;
    public string Desc = string.Empty;
    public string IngameDesc = string.Empty;

    /// <summary>
    /// The calls pass no column name, so their order and kind tie a value to its field. Insert,
    /// drop or swap one only together with the data layout. The ref arguments need an exact type
    /// match, so a field's type and its call change together.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt8(ref GroupID);
        f.Enumeration(ref AbilityCategory);
        f.Int32(ref AbilitySN);
        f.Int32(ref TuningPoint);
        f.UInt8(ref MaxCount);
        f.UInt8(ref UnlockLv);
        f.Text(ref Icon);
        f.Text(ref Name);
        f.Text(ref Desc);
        f.Text(ref IngameDesc);
    }
}

public sealed class VehicleAbilityGroupDataTable_List : DataTableListBase<VehicleAbilityGroupDataTable>
{
    /// <summary>
    /// A literal, not nameof, so renaming the row class leaves the table's name unchanged.
    /// </summary>
    public const string NAME = "VehicleAbilityGroupDataTable";
    public const string DATAFILENAME = "2DB56693.bytes";
}

/// <summary>One stat bonus ability: the bonus per step and the extra bonus at the step limit.</summary>
public sealed class AbilityStatDataTable : DataTableBase
{
    public int SerialNo;
    public AbilityType AbilityType;
    public float Value;
    /// <summary>
    /// The step limit is not in this row; the group row that points here carries it as MaxCount.
    /// </summary>
    public float FinalValue;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref AbilityType);
        f.Float(ref Value);
        f.Float(ref FinalValue);
    }
}

public sealed class AbilityStatDataTable_List : DataTableListBase<AbilityStatDataTable>
{
    public const string NAME = "AbilityStatDataTable";
    public const string DATAFILENAME = "C98C7E6C.bytes";
}

/// <summary>One effect the battle server fires during a race; the client reads the effect kind and its targets.</summary>
public sealed class AbilityActiveDataTable : DataTableBase
{
    public int SerialNo;
    public AbilityType AbilityType;
    public int ConditionValue;
    /// <summary>
    /// Count, rate and value columns each come as a default, a plain and a final float. Swapping
    /// two of these nine calls in Fields would still compile, so check their order by eye.
    /// </summary>
    public float DefaultConditionCount;
    public float ConditionCountValue;
    public float FinalConditionCountValue;
    public float DefaultConditionRateValue;
    public float ConditionRateValue;
    public float FinalConditionRateValue;
    public float DefaultValue;
    public float Value;
    public float FinalValue;
    public TargetType TargetType;
    public int Duration;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref AbilityType);
        f.Int32(ref ConditionValue);
        f.Float(ref DefaultConditionCount);
        f.Float(ref ConditionCountValue);
        f.Float(ref FinalConditionCountValue);
        f.Float(ref DefaultConditionRateValue);
        f.Float(ref ConditionRateValue);
        f.Float(ref FinalConditionRateValue);
        f.Float(ref DefaultValue);
        f.Float(ref Value);
        f.Float(ref FinalValue);
        f.Enumeration(ref TargetType);
        f.Int32(ref Duration);
    }
}

public sealed class AbilityActiveDataTable_List : DataTableListBase<AbilityActiveDataTable>
{
    public const string NAME = "AbilityActiveDataTable";
    public const string DATAFILENAME = "95630272.bytes";
}

/// <summary>One enhancement of a track item.</summary>
public sealed class AbilityItemDataDataTable : DataTableBase
{
    public int SerialNo;
    public AbilityType AbilityType;
    /// <summary>
    /// Names the track item the row applies to, so the ability type alone does not identify the
    /// enhancement.
    /// </summary>
    public int TrackItemSN;
    public float Value;
    public float FinalValue;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref AbilityType);
        f.Int32(ref TrackItemSN);
        f.Float(ref Value);
        f.Float(ref FinalValue);
    }
}

public sealed class AbilityItemDataDataTable_List : DataTableListBase<AbilityItemDataDataTable>
{
    public const string NAME = "AbilityItemDataDataTable";
    public const string DATAFILENAME = "36E3570A.bytes";
}

/// <summary>One change of a track item's drop rate.</summary>
public sealed class AbilityItemRateDataTable : DataTableBase
{
    public int SerialNo;
    public AbilityType AbilityType;
    public int TrackItemSN;
    /// <summary>
    /// Whole numbers here, unlike the float Value and FinalValue of AbilityItemDataDataTable,
    /// although the columns otherwise match; copying Fields between the two classes would not
    /// compile.
    /// </summary>
    public int Value;
    public int FinalValue;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref AbilityType);
        f.Int32(ref TrackItemSN);
        f.Int32(ref Value);
        f.Int32(ref FinalValue);
    }
}

public sealed class AbilityItemRateDataTable_List : DataTableListBase<AbilityItemRateDataTable>
{
    public const string NAME = "AbilityItemRateDataTable";
    public const string DATAFILENAME = "3BEB849E.bytes";
}

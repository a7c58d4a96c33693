/*
 * Defines the row layouts and list classes for vehicles, their level ladders, stat gauges, stat
 * tuning and decorations. A vehicle row is the hub: it holds small group numbers instead of the
 * details, and the rows carrying the same number in the level, stat tuning and ability group
 * tables belong to it, so several vehicles can share one group. Each row class lists its columns
 * in Fields in a set order, and its _List class supplies the table name and data file name.
 * Nothing here checks or joins rows.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One vehicle model: kinds, base driving stats, sounds, factory paint and the groups of its level ladder, stat tuning, abilities and nitro items. Its item serial number equals its serial number.</summary>
public sealed class VehicleDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Text fields start as an empty string, so a row that has been constructed but not yet filled
    /// holds no null text.
    /// </summary>
    public string Prefab = string.Empty;
    public VehicleType VehicleType;
    public VehicleModelType VehicleModelType;
    /// <summary>
    /// This is the StatType enum, not the VehicleStatType that the field of the same name has in
    /// VehicleStatDataTable; the two are not interchangeable.
    /// </summary>
    public StatType StatType;
    public IKType IKType;
    public byte DisplayOrder;
    public UnlockType UnlockType;
    public string UnlockMessage = string.Empty;
    public ushort HourSellCount;
    public float Acceleration;
    public float SecondAcceleration;
    public float DriftAcceleration;
    public float AccelSwitchRatio;
    public float MaxVelocity;
    public float AngleVelocity;
    public float Power;
    public float Torque;
    /// <summary>
    /// A byte holds 0 to 255, so a larger mass needs a wider field, a different call in Fields and
    /// matching data.
    /// </summary>
    public byte Mass;
    public int HP;
    public int NitroTank;
    public byte NitroCount;
    public byte WheelSize;
    public string EngineEffect = string.Empty;
    public string ReadyEngineSound = string.Empty;
    public string DrivingEngineSound = string.Empty;
    public byte R;
    public byte G;
    public byte B;
    public MoneyType PaintCostType;
    /// <summary>
    /// An amount in the currency given by PaintCostType; read the two together, since the number
    /// alone does not say what is paid.
    /// </summary>
    public int PaintCostValue;
    public int AccSlotCount;
    /// <summary>
    /// Matches GroupID in VehicleLevelDataTable, where one group number spans many rows, one per
    /// level. It is not a row's serial number.
    /// </summary>
    public byte LvGroupID;
    /// <summary>
    /// Matches GroupNo in VehicleStatTuningDataTable, which names the column differently from the
    /// GroupID of the level and ability group tables.
    /// </summary>
    public byte StatTuningGroupID;
    public byte AbilityGroupID;
    public byte NitroGroupID;
    public float UserHPHeight;

    /// <summary>
    /// Values are matched to fields by the order of these calls alone. Long runs share a type, such
    /// as the eight floats from Acceleration to Torque, so a swap there compiles and silently
    /// exchanges two driving stats.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Prefab);
        f.Enumeration(ref VehicleType);
        f.Enumeration(ref VehicleModelType);
        f.Enumeration(ref StatType);
        f.Enumeration(ref IKType);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref UnlockType);
        f.Text(ref UnlockMessage);
        f.UInt16(ref HourSellCount);
        f.Float(ref Acceleration);
        f.Float(ref SecondAcceleration);
        f.Float(ref DriftAcceleration);
        f.Float(ref AccelSwitchRatio);
        f.Float(ref MaxVelocity);
        f.Float(ref AngleVelocity);
        f.Float(ref Power);
        f.Float(ref Torque);
        f.UInt8(ref Mass);
        f.Int32(ref HP);
        f.Int32(ref NitroTank);
        f.UInt8(ref NitroCount);
        f.UInt8(ref WheelSize);
        f.Text(ref EngineEffect);
        f.Text(ref ReadyEngineSound);
        f.Text(ref DrivingEngineSound);
        f.UInt8(ref R);
        f.UInt8(ref G);
        f.UInt8(ref B);
        f.Enumeration(ref PaintCostType);
        f.Int32(ref PaintCostValue);
        f.Int32(ref AccSlotCount);
        f.UInt8(ref LvGroupID);
        f.UInt8(ref StatTuningGroupID);
        f.UInt8(ref AbilityGroupID);
        f.UInt8(ref NitroGroupID);
        f.Float(ref UserHPHeight);
    }
}

public sealed class VehicleDataTable_List : DataTableListBase<VehicleDataTable>
{
    public const string NAME = "VehicleDataTable";
    public const string DATAFILENAME = "7867CB24.bytes";
}

/// <summary>One level of a level ladder: the total experience to level up from it and the level-up price.</summary>
public sealed class VehicleLevelDataTable : DataTableBase
{
    public int SerialNo;
    public byte GroupID;
    public byte Level;
    /// <summary>
    /// A running total, not the cost of one level: with 100 at level 1 and 250 at level 2, going
    /// from level 2 to 3 takes 150 more.
    /// </summary>
    public int TargetExp;
    public MoneyType MoneyType;
    public int MoneyValue;
    public int MatItemNo;
    public int MatItemValue;
    /// <summary>
    /// A byte here and in the stat tuning rows but an int in the ability group rows, so the
    /// matching Fields calls differ: UInt8 here, Int32 there.
    /// </summary>
    public byte TuningPoint;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt8(ref GroupID);
        f.UInt8(ref Level);
        f.Int32(ref TargetExp);
        f.Enumeration(ref MoneyType);
        f.Int32(ref MoneyValue);
        f.Int32(ref MatItemNo);
        f.Int32(ref MatItemValue);
        f.UInt8(ref TuningPoint);
    }
}

public sealed class VehicleLevelDataTable_List : DataTableListBase<VehicleLevelDataTable>
{
    public const string NAME = "VehicleLevelDataTable";
    public const string DATAFILENAME = "1A0A1DDC.bytes";
}

/// <summary>The gauge range of one vehicle stat; the serial number is the stat's value.</summary>
public sealed class VehicleStatDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Carries the same number as SerialNo, so a stat's enum value cast to int serves as the row's
    /// key. Renumbering the enum would break that match.
    /// </summary>
    public VehicleStatType StatType;
    public float Min;
    public float Max;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref StatType);
        f.Float(ref Min);
        f.Float(ref Max);
    }
}

public sealed class VehicleStatDataTable_List : DataTableListBase<VehicleStatDataTable>
{
    public const string NAME = "VehicleStatDataTable";
    public const string DATAFILENAME = "71AB5F82.bytes";
}

/// <summary>One tunable stat of a tuning group: the amount one step adds, the step limit and the step cost.</summary>
public sealed class VehicleStatTuningDataTable : DataTableBase
{
    public int SerialNo;
    public byte GroupNo;
    public StatTuningType TuningType;
    public float AddValue;
    /// <summary>
    /// Caps the steps, and so both gain and cost: with AddValue 0.5, a limit of 10 and TuningPoint
    /// 2, full tuning adds 5 and costs 20 points.
    /// </summary>
    public byte MaxCount;
    public byte TuningPoint;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt8(ref GroupNo);
        f.Enumeration(ref TuningType);
        f.Float(ref AddValue);
        f.UInt8(ref MaxCount);
        f.UInt8(ref TuningPoint);
    }
}

public sealed class VehicleStatTuningDataTable_List : DataTableListBase<VehicleStatTuningDataTable>
{
    /// <summary>
    /// List classes differ only in row type and these two constants, so a copied class needs all
    /// three changed or it would name another table's data.
    /// </summary>
    public const string NAME = "VehicleStatTuningDataTable";
    public const string DATAFILENAME = "CF712F7D.bytes";
}

/// <summary>One vehicle decoration: decal, wrapping, number plate, accessory or flag balloon.</summary>
public sealed class VehicleDecoDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Tells the kinds apart, since they share one table and one serial number range.
    /// Lobby3DEventViewer passes a whole row to its vehicle model factory as the wrapping, with
    /// null for an unwrapped vehicle.
    /// </summary>
    public VehicleDecoType Type;
    public string Resource = string.Empty;
    public byte DisplayOrder;
    public UnlockType UnlockType;
    public string UnlockMessage = string.Empty;
    public int ApplyVehicleID;

    /// <summary>
    /// Type comes second, before the resource text, and UnlockMessage directly follows UnlockType
    /// as it does in the vehicle rows; keep this sequence in step with the data columns.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref Type);
        f.Text(ref Resource);
        f.UInt8(ref DisplayOrder);
        f.Enumeration(ref UnlockType);
        f.Text(ref UnlockMessage);
        f.Int32(ref ApplyVehicleID);
    }
}

public sealed class VehicleDecoDataTable_List : DataTableListBase<VehicleDecoDataTable>
{
    public const string NAME = "VehicleDecoDataTable";
    public const string DATAFILENAME = "B64FD97E.bytes";
}

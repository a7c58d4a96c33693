/*
 * Defines the rows for nitro groups and for race boosts. A nitro group is spread over several
 * rows, told apart by group, step and track item, while a boost row describes one kind and level
 * completely, from physics to camera and effects. The two tables do not refer to each other here.
 * Both row classes pass their fields to RowFields by ref in declaration order, so a new column
 * needs a field and a call at the matching place.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One track item of a step of a nitro group.</summary>
public sealed class NitroGroupDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// The group and the step together select a set of rows: two rows with group 3 and step 1 are
    /// two track items of the same step.
    /// </summary>
    public byte GroupID;
    public byte Step;
    public int TrackItemSN;
    public float ItemNitroTime;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt8(ref GroupID);
        f.UInt8(ref Step);
        f.Int32(ref TrackItemSN);
        f.Float(ref ItemNitroTime);
    }
}

public sealed class NitroGroupDataTable_List : DataTableListBase<NitroGroupDataTable>
{
    public const string NAME = "NitroGroupDataTable";
    public const string DATAFILENAME = "224581CF.bytes";
}

/// <summary>One boost kind and level: duration, handling, extra speed, camera offsets, body impulse and effects.</summary>
public sealed class RaceBoostDataTable : DataTableBase
{
    public int SerialNo;
    public BoostType BoostType;
    public byte Order;
    public int BoostLevel;
    public int ConcentLevel;
    public float UsingTime;
    public float Handling;
    public byte AdditionalMass;
    /// <summary>
    /// The mass, acceleration and speed additions are bytes, so a boost can add from 0 to 255 but
    /// cannot subtract. The camera offsets are floats and may be negative.
    /// </summary>
    public byte AdditionalAccelKPH;
    public byte AdditionalMaxSpeedKPH;
    public byte AdditionalCurSpeedKPH;
    public float AdditionalCameraFOV;
    public float AdditionalCameraAngle;
    public float AdditionalCameraDistance;
    public float AdditionalCameraFOVOffsetWhenExecuteBoost;
    public float AdditionalCameraFOVSpeedWhenExecuteBoost;
    public float ImpulseAngle;
    public float BikeImpulseAngle;
    public string SoundName = string.Empty;
    /// <summary>
    /// The empty collection expression gives each row its own new list, so the effects of one row
    /// do not end up in another's.
    /// </summary>
    public RowList<int> FXList = [];

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        // This enum goes through ByteEnumeration, unlike the Enumeration call used for enums in
        // the other tables, so the two calls should not be swapped without changing the data.
        f.ByteEnumeration(ref BoostType);
        f.UInt8(ref Order);
        f.Int32(ref BoostLevel);
        f.Int32(ref ConcentLevel);
        f.Float(ref UsingTime);
        f.Float(ref Handling);
        f.UInt8(ref AdditionalMass);
        f.UInt8(ref AdditionalAccelKPH);
        f.UInt8(ref AdditionalMaxSpeedKPH);
        f.UInt8(ref AdditionalCurSpeedKPH);
        f.Float(ref AdditionalCameraFOV);
        f.Float(ref AdditionalCameraAngle);
        f.Float(ref AdditionalCameraDistance);
        f.Float(ref AdditionalCameraFOVOffsetWhenExecuteBoost);
        f.Float(ref AdditionalCameraFOVSpeedWhenExecuteBoost);
        f.Float(ref ImpulseAngle);
        f.Float(ref BikeImpulseAngle);
        f.Text(ref SoundName);
        f.Int32List(ref FXList);
    }
}

public sealed class RaceBoostDataTable_List : DataTableListBase<RaceBoostDataTable>
{
    public const string NAME = "RaceBoostDataTable";
    public const string DATAFILENAME = "755EBC0B.bytes";
}

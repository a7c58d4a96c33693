/*
 * Defines the rows of the tables that make up computer-driven rivals, with one list type per
 * table. Each row class overrides Fields, which hands its own fields by ref to a RowFields helper
 * in declaration order, so the helper can fill them without knowing the class. A rival group row
 * refers to four pools by group number, and the profile, driver, vehicle and behaviour level rows
 * carry the GroupID to match. A vehicle pool row goes one step further and names a stat row. The
 * list types hold no logic and only tie a row type to a table name and a data file name.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One driver of a group of rival drivers.</summary>
public sealed class AIDriverPoolDataTable : DataTableBase
{
    /// <summary>
    /// The columns are plain public fields because Fields passes them by ref, which C# does not
    /// allow for a property.
    /// </summary>
    public int SerialNo;
    public int GroupID;
    public int Rate;
    public int DriverID;
    public int SkinID;

    /// <summary>
    /// No column name is passed, so the order of the calls is what ties a field to its data.
    /// Moving, adding or removing a call has to go together with the same change in the data file.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref Rate);
        f.Int32(ref DriverID);
        f.Int32(ref SkinID);
    }
}

public sealed class AIDriverPoolDataTable_List : DataTableListBase<AIDriverPoolDataTable>
{
    /// <summary>
    /// Has the same text as the row class's name but is a literal, so renaming the class leaves it
    /// unchanged.
    /// </summary>
    public const string NAME = "AIDriverPoolDataTable";
    public const string DATAFILENAME = "B758CE6C.bytes";
}

/// <summary>One rival group: its profile, driver, vehicle and behaviour level groups.</summary>
public sealed class AIGroupDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// These four hold group numbers, not serial numbers, so one value can stand for several rows.
    /// For example, a DriverGroupID of 7 covers the AIDriverPoolDataTable rows whose GroupID is 7.
    /// </summary>
    public int ProfileGroupID;
    public int DriverGroupID;
    public int VehicleGroupID;
    public int AILevelGroupID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref ProfileGroupID);
        f.Int32(ref DriverGroupID);
        f.Int32(ref VehicleGroupID);
        f.Int32(ref AILevelGroupID);
    }
}

public sealed class AIGroupDataTable_List : DataTableListBase<AIGroupDataTable>
{
    public const string NAME = "AIGroupDataTable";
    public const string DATAFILENAME = "7BDE6B71.bytes";
}

/// <summary>One level of computer-driven behaviour: item timing, look-ahead, steering dead zone, nitro level weights and racing line.</summary>
public sealed class AILevelDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    public int Rate;
    /// <summary>
    /// Each minimum and maximum is a column of its own, kept as read, with no ordering or clamping
    /// applied in this class.
    /// </summary>
    public float UseItemMinDelay;
    public float UseItemMaxDelay;
    public float UseShieldMinDelay;
    public float UseShieldMaxDelay;
    /// <summary>
    /// A ref argument must match its parameter's type exactly, so changing this byte to an int also
    /// means changing its UInt8 call.
    /// </summary>
    public byte StartBoostLv;
    public float EscapeRatio;
    public int ShieldDefenseRate;
    public float ControlPushTime;
    public float MaxDetectFrontDis;
    public float MaxDetectXDis;
    public float TargetRoadDistance;
    public float ValidDirectionAngle;
    public int Nitro1ChargeRate;
    public int Nitro2ChargeRate;
    public int Nitro3ChargeRate;
    /// <summary>
    /// The field shares its name with its enum type, which C# permits; inside this class the name
    /// can mean either, depending on the context.
    /// </summary>
    public RecordLineType RecordLineType;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref Rate);
        f.Float(ref UseItemMinDelay);
        f.Float(ref UseItemMaxDelay);
        f.Float(ref UseShieldMinDelay);
        f.Float(ref UseShieldMaxDelay);
        f.UInt8(ref StartBoostLv);
        f.Float(ref EscapeRatio);
        f.Int32(ref ShieldDefenseRate);
        f.Float(ref ControlPushTime);
        f.Float(ref MaxDetectFrontDis);
        f.Float(ref MaxDetectXDis);
        f.Float(ref TargetRoadDistance);
        f.Float(ref ValidDirectionAngle);
        f.Int32(ref Nitro1ChargeRate);
        f.Int32(ref Nitro2ChargeRate);
        f.Int32(ref Nitro3ChargeRate);
        f.Enumeration(ref RecordLineType);
    }
}

public sealed class AILevelDataTable_List : DataTableListBase<AILevelDataTable>
{
    public const string NAME = "AILevelDataTable";
    public const string DATAFILENAME = "A5AC52AB.bytes";
}

/// <summary>One identity a rival can wear.</summary>
public sealed class AIProfilePoolDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    /// <summary>
    /// Starts as an empty string, so a row that has not been filled yet does not expose a null
    /// name.
    /// </summary>
    public string Nickname = string.Empty;
    public int LeaguePoint;
    public int ProfileImg;
    /// <summary>
    /// Four separate columns give a profile a fixed set of emoticons. They are ints while
    /// EmoticonDataTable's serial number is a byte, so a value above 255 matches no row there.
    /// </summary>
    public int Emoticon1;
    public int Emoticon2;
    public int Emoticon3;
    public int Emoticon4;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Text(ref Nickname);
        f.Int32(ref LeaguePoint);
        f.Int32(ref ProfileImg);
        f.Int32(ref Emoticon1);
        f.Int32(ref Emoticon2);
        f.Int32(ref Emoticon3);
        f.Int32(ref Emoticon4);
    }
}

public sealed class AIProfilePoolDataTable_List : DataTableListBase<AIProfilePoolDataTable>
{
    public const string NAME = "AIProfilePoolDataTable";
    public const string DATAFILENAME = "E50D229E.bytes";
}

/// <summary>The base stats of a rival's vehicle, used in place of its vehicle row's.</summary>
public sealed class AIStatDataTable : DataTableBase
{
    public int SerialNo;
    public float Acceleration;
    public float SecondAcceleration;
    public float DriftAcceleration;
    public float AccelSwitchRatio;
    public float MaxVelocity;
    public float AngleVelocity;
    public float Power;
    public float Torque;
    /// <summary>
    /// Mass and NitroCount are bytes, so they hold whole numbers from 0 to 255, while HP and
    /// NitroTank have the full int range.
    /// </summary>
    public byte Mass;
    public int HP;
    public int NitroTank;
    public byte NitroCount;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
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
    }
}

public sealed class AIStatDataTable_List : DataTableListBase<AIStatDataTable>
{
    public const string NAME = "AIStatDataTable";
    public const string DATAFILENAME = "53E3B841.bytes";
}

/// <summary>One vehicle of a group of rival vehicles.</summary>
public sealed class AIVehiclePoolDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    public int Rate;
    public int VehicleID;
    /// <summary>
    /// Links to AIStatDataTable by serial number, so several pool rows can share one set of stats,
    /// and editing that stat row changes them all.
    /// </summary>
    public int AIStatID;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref Rate);
        f.Int32(ref VehicleID);
        f.Int32(ref AIStatID);
    }
}

public sealed class AIVehiclePoolDataTable_List : DataTableListBase<AIVehiclePoolDataTable>
{
    public const string NAME = "AIVehiclePoolDataTable";
    public const string DATAFILENAME = "9B0216FE.bytes";
}

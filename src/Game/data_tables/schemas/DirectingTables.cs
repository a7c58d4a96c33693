/*
 * Defines the rows for directed timeline scenes and for league matchmaking settings, two tables
 * that do not refer to each other. A timeline row is chosen by vehicle and scene type, and then
 * one of its four driver columns is chosen by the driver's index.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>The timeline objects of one directed scene for one vehicle (VehicleSN 0 and 1: the defaults of cars and bikes), per driver index.</summary>
public sealed class TimeLineDirectionDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// The values 0 and 1 are reserved for the defaults, so they must not be used as the serial
    /// numbers of real vehicles.
    /// </summary>
    public int VehicleSN;
    public DirectingTimeLineType DirectingTimeLineType;
    /// <summary>
    /// The number of drivers is fixed by these columns; a driver beyond the fourth would need a new
    /// field and a new Text call after Driver04.
    /// </summary>
    public string Driver01 = string.Empty;
    public string Driver02 = string.Empty;
    public string Driver03 = string.Empty;
    public string Driver04 = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref VehicleSN);
        f.Enumeration(ref DirectingTimeLineType);
        f.Text(ref Driver01);
        f.Text(ref Driver02);
        f.Text(ref Driver03);
        f.Text(ref Driver04);
    }
}

public sealed class TimeLineDirectionDataTable_List : DataTableListBase<TimeLineDirectionDataTable>
{
    public const string NAME = "TimeLineDirectionDataTable";
    public const string DATAFILENAME = "C60702DC.bytes";
}

/// <summary>The matchmaking settings of one league. Never loaded.</summary>
public sealed class MatchingSettingDataTable : DataTableBase
{
    public int SerialNo;
    public LeagueType LeagueType;
    /// <summary>
    /// The time and both range limits are signed 16-bit values, so they reach at most 32767.
    /// </summary>
    public short MaxMatchingTime;
    public short LowerMatchingRange;
    public short UpperMatchingRange;
    public byte BasicAiCount;
    public int BasicAiGroup;
    public int FailAiGroup;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Enumeration(ref LeagueType);
        f.Int16(ref MaxMatchingTime);
        f.Int16(ref LowerMatchingRange);
        f.Int16(ref UpperMatchingRange);
        f.UInt8(ref BasicAiCount);
        f.Int32(ref BasicAiGroup);
        f.Int32(ref FailAiGroup);
    }
}

public sealed class MatchingSettingDataTable_List : DataTableListBase<MatchingSettingDataTable>
{
    public const string NAME = "MatchingSettingDataTable";
    public const string DATAFILENAME = "0A42D9AB.bytes";
}

/*
 * Describes race content: vehicle effects, race modes, point pairs, tracks, track music and track
 * pools. The track row is the centre, as pool rows name a track through RaceTrackSN and music rows
 * gather under a GroupID. Fields in each class passes the columns to RowFields in a fixed order,
 * with a call chosen by the field's type. Strings and the one list start out empty, so they are
 * not null before a row is filled.
 */
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>One kind of vehicle effect; the serial number is its vehicle effect kind.</summary>
public sealed class RaceFXDataTable : DataTableBase
{
    /// <summary>
    /// Doubles as the vehicle effect kind, so renumbering a row changes which effect that kind
    /// shows.
    /// </summary>
    public int SerialNo;
    public string FXType = string.Empty;
    /// <summary>
    /// Both level bounds are bytes, so neither can go below 0 or above 255.
    /// </summary>
    public byte FXMinLevel;
    public byte FXMaxLevel;
    public string FXName = string.Empty;
    public string FXPath = string.Empty;
    public string FXPosition = string.Empty;
    public string SoundName = string.Empty;
    public string Desc = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref FXType);
        f.UInt8(ref FXMinLevel);
        f.UInt8(ref FXMaxLevel);
        f.Text(ref FXName);
        f.Text(ref FXPath);
        f.Text(ref FXPosition);
        f.Text(ref SoundName);
        f.Text(ref Desc);
    }
}

public sealed class RaceFXDataTable_List : DataTableListBase<RaceFXDataTable>
{
    public const string NAME = "RaceFXDataTable";
    public const string DATAFILENAME = "8CA89721.bytes";
}

/// <summary>One race mode: a kind of race played solo or in teams.</summary>
public sealed class RaceModeDataTable : DataTableBase
{
    public int SerialNo;
    public string Name = string.Empty;
    /// <summary>
    /// The kind of race and the solo or team side are two separate enums, so the same RaceType can
    /// appear in one row for solo play and in another for teams.
    /// </summary>
    public RaceType RaceType;
    public RaceMatchType RaceMatchType;
    public bool EnableWaitingRoom;
    public byte HeadCount;
    public float StartDelay;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Name);
        f.Enumeration(ref RaceType);
        f.Enumeration(ref RaceMatchType);
        f.Bool(ref EnableWaitingRoom);
        f.UInt8(ref HeadCount);
        f.Float(ref StartDelay);
    }
}

public sealed class RaceModeDataTable_List : DataTableListBase<RaceModeDataTable>
{
    public const string NAME = "RaceModeDataTable";
    public const string DATAFILENAME = "AC4709DC.bytes";
}

/// <summary>Two point values.</summary>
public sealed class RacePointDataTable : DataTableBase
{
    public int SerialNo;
    /// <summary>
    /// Both values are unsigned bytes: a negative number cannot be held, though subtracting one
    /// from the other gives an int in C# and may well be negative.
    /// </summary>
    public byte PointS;
    public byte PointE;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.UInt8(ref PointS);
        f.UInt8(ref PointE);
    }
}

public sealed class RacePointDataTable_List : DataTableListBase<RacePointDataTable>
{
    public const string NAME = "RacePointDataTable";
    public const string DATAFILENAME = "CECEA7FB.bytes";
}

/// <summary>One track with its race settings; Weather holds a WeatherType value.</summary>
public sealed class RaceTrackDataTable : DataTableBase
{
    public int SerialNo;
    public string Name = string.Empty;
    public string PrefabName = string.Empty;
    public string LobbyPrefabName = string.Empty;
    public byte LapCount;
    public byte EventLapCount;
    public byte EndCountDownTime;
    /// <summary>
    /// Unsigned, so subtracting a larger uint wraps instead of going negative: in unchecked code 5
    /// minus 6 gives 4294967295. Compare first, or convert to a signed type.
    /// </summary>
    public uint LimitTime;
    /// <summary>
    /// Kept as a raw byte and read with UInt8 rather than Enumeration, so code that wants a
    /// WeatherType has to cast it, and a number without an enum member passes through unnoticed.
    /// </summary>
    public byte Weather;
    public float OutSideDeceleration;
    /// <summary>
    /// The empty collection expression makes a new list for each row, so rows do not start out
    /// sharing one. Fields passes it by ref, which allows the callee to replace the whole list as
    /// well as fill it.
    /// </summary>
    public RowList<string> GimmickList = [];
    public string PreviewBGM = string.Empty;
    public int BGM;
    public string Env = string.Empty;
    public ushort BonusLength;
    public byte BonusVelocity;
    public byte BonusAcceleration;
    public byte MaxBonusVelocity;
    public byte MaxBonusAcceleration;
    public byte WinOrder;
    public float SpeedDecreaseRatioByObstacle;
    public float SpeedDecreaseRatioByAllTrack;
    public float AutoHandleMinDistance;
    public float AutoHandleMaxDistance;
    public byte AutoHandleInSafeRatio;
    public byte AutoHandleOutSafeRatio;
    public int TrackLength;
    public int MinLapTime;
    public int CubeCount;
    public int DoubleCubeRate;
    public int CoinCount;

    /// <summary>
    /// The longest layout among the race tables, with byte, ushort, uint, int, float, text and list
    /// columns mixed. When a field's type changes, its call must change with it, because a ref
    /// argument has to match the parameter type exactly.
    /// </summary>
    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Name);
        f.Text(ref PrefabName);
        f.Text(ref LobbyPrefabName);
        f.UInt8(ref LapCount);
        f.UInt8(ref EventLapCount);
        f.UInt8(ref EndCountDownTime);
        f.UInt32(ref LimitTime);
        f.UInt8(ref Weather);
        f.Float(ref OutSideDeceleration);
        f.TextList(ref GimmickList);
        f.Text(ref PreviewBGM);
        f.Int32(ref BGM);
        f.Text(ref Env);
        f.UInt16(ref BonusLength);
        f.UInt8(ref BonusVelocity);
        f.UInt8(ref BonusAcceleration);
        f.UInt8(ref MaxBonusVelocity);
        f.UInt8(ref MaxBonusAcceleration);
        f.UInt8(ref WinOrder);
        f.Float(ref SpeedDecreaseRatioByObstacle);
        f.Float(ref SpeedDecreaseRatioByAllTrack);
        f.Float(ref AutoHandleMinDistance);
        f.Float(ref AutoHandleMaxDistance);
        f.UInt8(ref AutoHandleInSafeRatio);
        f.UInt8(ref AutoHandleOutSafeRatio);
        f.Int32(ref TrackLength);
        f.Int32(ref MinLapTime);
        f.Int32(ref CubeCount);
        f.Int32(ref DoubleCubeRate);
        f.Int32(ref CoinCount);
    }
}

public sealed class RaceTrackDataTable_List : DataTableListBase<RaceTrackDataTable>
{
    public const string NAME = "RaceTrackDataTable";
    public const string DATAFILENAME = "5B5F038E.bytes";
}

/// <summary>One music piece of a track's music group, with its weight.</summary>
public sealed class RaceTrackBGMDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    public string SoundName = string.Empty;
    /// <summary>
    /// A weight counts only beside the others of the same GroupID: weights of 1 and 3 stand for a
    /// quarter and three quarters of the group.
    /// </summary>
    public int Rate;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Text(ref SoundName);
        f.Int32(ref Rate);
    }
}

public sealed class RaceTrackBGMDataTable_List : DataTableListBase<RaceTrackBGMDataTable>
{
    public const string NAME = "RaceTrackBGMDataTable";
    public const string DATAFILENAME = "A4946B12.bytes";
}

/// <summary>One track of a pool of tracks offered for a choice.</summary>
public sealed class RaceTrackPoolDataTable : DataTableBase
{
    public int SerialNo;
    public int GroupID;
    /// <summary>
    /// Names a track by its serial number, while GroupID names the pool, so a track offered in two
    /// pools needs two rows.
    /// </summary>
    public int RaceTrackSN;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Int32(ref GroupID);
        f.Int32(ref RaceTrackSN);
    }
}

public sealed class RaceTrackPoolDataTable_List : DataTableListBase<RaceTrackPoolDataTable>
{
    public const string NAME = "RaceTrackPoolDataTable";
    public const string DATAFILENAME = "79FF91DF.bytes";
}

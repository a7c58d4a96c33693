using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>The room facts of the running race.</summary>
public sealed class RaceRoomInfo
{
    /// <summary>The room id the server gave; 0 means no valid room.</summary>
    public long RoomID;

    /// <summary>The account of the room chief, whose client simulates the computer-driven racers.</summary>
    public long RoomChiefNo;

    public bool IsCustomRace;
    public RaceType RoomRaceType = RaceType.Speed;
    public RaceMatchType RoomMatchType = RaceMatchType.Solo;

    /// <summary>End of the waiting room's ready period.</summary>
    public DateTime WaitingEndTime;

    /// <summary>The instant the race starts (UTC); zero until the start information arrives.</summary>
    public DateTime RaceBeginTime;

    /// <summary>Time left until <see cref="RaceBeginTime"/>; zero once it has passed.</summary>
    public TimeSpan RaceBeginRemainTime;

    /// <summary>The name of the gimmick group the room uses.</summary>
    public string GimmickType
    {
        get => Game.Race.Track.TrackRaceInfo.GimmickType;
        set => Game.Race.Track.TrackRaceInfo.GimmickType = value ?? string.Empty;
    }

    /// <summary>Laps of the race (the track trackers read the same number).</summary>
    public int TotalLaps
    {
        get => Game.Race.Track.TrackRaceInfo.TotalLaps;
        set => Game.Race.Track.TrackRaceInfo.TotalLaps = value;
    }

    public int CurrentMatch = 1;
    public int TotalMatch = 1;
    public bool EnableWaitingRoom;
    public int CointIdBegin;
    public int CointIdEnd;

    public bool IsLastMatch => CurrentMatch == TotalMatch;

    public bool IsSpeedRaceType => RoomRaceType is RaceType.Speed or RaceType.TimeAttack;
}

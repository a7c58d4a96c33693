using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>The local player's end of a tutorial race, sent once when the race ends on the device.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_TUTORIAL_RACE_RESULT)]
public sealed class RequestTutorialRaceResult : PacketBase<RequestTutorialRaceResult>
{
    private List<byte>? _userIndexList;

    /// <summary>Goal-in time in 100 ns ticks; 0 when the player has not finished.</summary>
    [Member(0)] public long LapTime { get; set; }
    [Member(1)] public float TotalRaceDistance { get; set; }
    /// <summary>Place counted from 1.</summary>
    [Member(2)] public byte Rank { get; set; }
    [Member(3)] public byte DestroyedCarsCount { get; set; }
    [Member(4)] public bool IsFinished { get; set; }
    /// <summary>Every participant's user index in rank order, first place first.</summary>
    [Member(5)] public List<byte> UserIndexList { get => _userIndexList ??= new(); set => _userIndexList = value; }
}

/// <summary>Asks for a race of a mode, on a track or on any (track 0).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MATCH)]
public sealed class RequestMatch : PacketBase<RequestMatch>
{
    /// <summary>A race mode row.</summary>
    [Member(0)] public int RaceSN { get; set; }
    /// <summary>The chosen track; 0 when none was chosen.</summary>
    [Member(1)] public int TrackSN { get; set; }
}

/// <summary>Stops the player's pending match request.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MATCH_CANCEL)]
public sealed class RequestMatchCancel : PacketBase<RequestMatchCancel>
{
}

/// <summary>Asks for a time attack race on the open schedule's track.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_TIME_ATTACK_MATCH)]
public sealed class RequestTimeAttackMatch : PacketBase<RequestTimeAttackMatch>
{
    /// <summary>The time attack race mode, always 6.</summary>
    [Member(0)] public int RaceSN { get; set; }
    [Member(1)] public int TrackSN { get; set; }
}

/// <summary>The lobby's verdict on a tutorial race.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_TUTORIAL_RACE_RESULT)]
public sealed class ResponseTutorialRaceResult : PacketBase<ResponseTutorialRaceResult>
{
    private GameEndData? _endData;
    private Dictionary<byte, byte>? _teamBattlePoints;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public GameEndData EndData { get => _endData ??= new(); set => _endData = value; }
    [Member(2)] public int RewardExp { get; set; }
    [Member(3)] public int LeagueScore { get; set; }
    /// <summary>Team points by user index.</summary>
    [Member(4)] public Dictionary<byte, byte> TeamBattlePoints { get => _teamBattlePoints ??= new(); set => _teamBattlePoints = value; }
}

/// <summary>The battle room of a match and the battle server that hosts it; also sent to party members who did not ask.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MATCH)]
public sealed class ResponseMatch : PacketBase<ResponseMatch>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long RoomID { get; set; }
    [Member(2)] public string? BattleIP { get; set; } = string.Empty;
    [Member(3)] public int BattlePort { get; set; }
}

/// <summary>The result of a match cancel.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MATCH_CANCEL)]
public sealed class ResponseMatchCancel : PacketBase<ResponseMatchCancel>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The battle room of a time attack race.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_MATCH)]
public sealed class ResponseTimeAttackMatch : PacketBase<ResponseTimeAttackMatch>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long RoomID { get; set; }
    [Member(2)] public string? BattleIP { get; set; } = string.Empty;
    [Member(3)] public int BattlePort { get; set; }
}

using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>The poses of this client's local vehicles; sent compressed every frame.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_POSITION_LIST, Channel = UserDataChannel.Position, LogTracking = false)]
public sealed class NotificationPositionList : PacketBase<NotificationPositionList>
{
    /// <summary>Race clock in seconds when the message was built.</summary>
    [Member(0)] public float Time { get; set; }
    /// <summary>Always sent as 0.</summary>
    [Member(1)] public float DeltaTime { get; set; }
    /// <summary>One pose per local vehicle (not lazy: an unset list goes out absent).</summary>
    [Member(2)] public List<PositionSync>? Positions { get; set; }
}

/// <summary>Poses of the room's vehicles as the battle server passes them on.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_POSITION_LIST, Channel = UserDataChannel.Position, LogTracking = false)]
public sealed class NotifyPositionList : PacketBase<NotifyPositionList>
{
    private List<PositionSync>? _positions;
    private Dictionary<byte, Tuple<float, float>>? _timeInfo;

    [Member(0)] public List<PositionSync> Positions { get => _positions ??= []; set => _positions = value; }
    /// <summary>Per user index: the sample time (race clock, seconds) and the delta time of that user's pose.</summary>
    [Member(1)] public Dictionary<byte, Tuple<float, float>> TimeInfo { get => _timeInfo ??= []; set => _timeInfo = value; }
}

/// <summary>Progress of a vehicle on a scripted flight; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_FLIGHT_POSITION, Channel = UserDataChannel.Flight, LogTracking = false)]
public sealed class NotifyFlightPosition : PacketBase<NotifyFlightPosition>
{
    /// <summary>The way point the vehicle was heading for at take-off.</summary>
    [Member(0)] public int StartWayPoint { get; set; }
    /// <summary>Metres flown since take-off.</summary>
    [Member(1)] public float MoveDistance { get; set; }
    /// <summary>Race clock in seconds when the message was built.</summary>
    [Member(2)] public float Time { get; set; }
    [Member(3)] public bool IsShortcut { get; set; }
    [Member(4)] public byte UserIndex { get; set; }
}

/// <summary>A local vehicle completed a lap; distances in whole metres, truncated.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_LAP, Channel = UserDataChannel.GameEvent)]
public sealed class NotificationLap : PacketBase<NotificationLap>
{
    [Member(0)] public int DriftedDistance { get; set; }
    [Member(1)] public int RacedDistance { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
}

/// <summary>The server's count of a participant's lap.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_LAP, Channel = UserDataChannel.Reliable)]
public sealed class NotifyLap : PacketBase<NotifyLap>
{
    [Member(0)] public TimeSpan LapTime { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public byte LapCount { get; set; }
}

/// <summary>The first vehicle has finished; the end countdown runs until <see cref="ExpiredTime"/> (UTC).</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CHECKERED_FLAG, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyCheckeredFlag : PacketBase<NotifyCheckeredFlag>
{
    [Member(0)] public DateTime ExpiredTime { get; set; }
    /// <summary>Carried, not read.</summary>
    [Member(1)] public byte WinnerUserIndex { get; set; }
}

/// <summary>The result of a race.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_RACE_RESULT, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyRaceResult : PacketBase<NotifyRaceResult>
{
    private List<GameEndData>? _endDatas;

    [Member(0)] public List<GameEndData> EndDatas { get => _endDatas ??= []; set => _endDatas = value; }
    [Member(1)] public int RewardExp { get; set; }
    [Member(2)] public int LeagueScore { get; set; }
    /// <summary>After a custom room race: the lobby server to return to; may be absent.</summary>
    [Member(3)] public CustomRaceLobbyReconnection? CustomRaceLobbyReconnection { get; set; }
}

/// <summary>The result of a time-attack race; times in 100 ns ticks.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_TIME_ATTACK_RESULT, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyTimeAttackResult : PacketBase<NotifyTimeAttackResult>
{
    [Member(0)] public double BestTime { get; set; }
    [Member(1)] public double Time { get; set; }
    [Member(2)] public int Rank { get; set; }
    [Member(3)] public int Coin { get; set; }
}

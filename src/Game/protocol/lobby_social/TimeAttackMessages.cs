using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>Asks for the next chunk of the current time attack ranking.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_TIME_ATTACK_CURRENT_RANKER)]
public sealed class RequestTimeAttackCurrentRanker : PacketBase<RequestTimeAttackCurrentRanker>
{
    [Member(0)] public string? SnapshotSerial { get; set; } = string.Empty;
    /// <summary>Rows already held: the zero-based position of the first row asked for.</summary>
    [Member(1)] public int Count { get; set; }
}

/// <summary>Asks for the next chunk of the previous time attack ranking.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_TIME_ATTACK_PREV_RANKER)]
public sealed class RequestTimeAttackPrevRanker : PacketBase<RequestTimeAttackPrevRanker>
{
    [Member(0)] public string? SnapshotSerial { get; set; } = string.Empty;
    [Member(1)] public int Count { get; set; }
}

/// <summary>Asks for the top of the time attack ranking.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_TIME_ATTACK_TOP_RANKER)]
public sealed class RequestTimeAttackTopRanker : PacketBase<RequestTimeAttackTopRanker>
{
}

/// <summary>The player's play count within the running time attack event.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_TIME_ATTACK_STATUS)]
public sealed class NotifyTimeAttackStatus : PacketBase<NotifyTimeAttackStatus>
{
    [Member(0)] public int ScheduleSN { get; set; }
    [Member(1)] public int PlayCount { get; set; }
    /// <summary>Server time (UTC) of the count's last change.</summary>
    [Member(2)] public DateTime UpdateTime { get; set; }
}

/// <summary>A chunk of the current time attack ranking; an empty serial means no ranking.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_CURRENT_RANKER)]
public sealed class ResponseTimeAttackCurrentRanker : PacketBase<ResponseTimeAttackCurrentRanker>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int EventSN { get; set; }
    [Member(2)] public string? SnapshotSerial { get; set; } = string.Empty;
    [Member(3)] public int TotalCount { get; set; }
    [Member(4)] public DateTime NextUpdateTime { get; set; }
    [Member(5)] public TimeAttackRanker[]? Chunk { get; set; } = [];
}

/// <summary>A chunk of the previous time attack ranking.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_PREV_RANKER)]
public sealed class ResponseTimeAttackPrevRanker : PacketBase<ResponseTimeAttackPrevRanker>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int EventSN { get; set; }
    [Member(2)] public string? SnapshotSerial { get; set; } = string.Empty;
    [Member(3)] public int TotalCount { get; set; }
    [Member(4)] public DateTime NextUpdateTime { get; set; }
    [Member(5)] public TimeAttackRanker[]? Chunk { get; set; } = [];
}

/// <summary>The player's own rank and time in the current or the previous ranking.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_TIME_ATTACK_RANK)]
public sealed class NotifyTimeAttackRank : PacketBase<NotifyTimeAttackRank>
{
    /// <summary>0 when the player holds no rank.</summary>
    [Member(0)] public int Rank { get; set; }
    /// <summary>The time in 100 ns ticks; below one tick or not finite means no record.</summary>
    [Member(1)] public double Time { get; set; }
    [Member(2)] public bool IsCurrent { get; set; }
}

/// <summary>The top of the time attack ranking; answers 5313 under its own code.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_TOP_RANKER)]
public sealed class ResponseTimeAttackTopRanker : PacketBase<ResponseTimeAttackTopRanker>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public TimeAttackRanker[]? Rankers { get; set; } = [];
}

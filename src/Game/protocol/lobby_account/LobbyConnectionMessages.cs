using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>Lobby login with the access token of the web login; the body is encrypted.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LOBBY_CONNECTION, Encryption = true)]
public sealed class RequestLobbyConnection : PacketBase<RequestLobbyConnection>
{
    [Member(0)] public string Token { get; set; } = string.Empty;
}

/// <summary>Resumes the lobby session after a server move; the body is encrypted.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LOBBY_RECONNECTION, Encryption = true)]
public sealed class RequestLobbyReconnection : PacketBase<RequestLobbyReconnection>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public long SessionKey { get; set; }
}

/// <summary>Tells the lobby server that the application paused or resumed; no answer.</summary>
[Packet(LobbyC2S.ProtocolCode.NOTIFICATION_LOBBY_PAUSE)]
public sealed class NotificationLobbyPause : PacketBase<NotificationLobbyPause>
{
    [Member(0)] public bool IsPause { get; set; }
}

/// <summary>The lobby's answer to the login: the account, its session key, the garage and a few settings; encrypted.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_CONNECTION, Encryption = true)]
public sealed class ResponseLobbyConnection : PacketBase<ResponseLobbyConnection>
{
    private UserInfo? _userInfo;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long AccountSN { get; set; }
    [Member(2)] public string? Nickname { get; set; } = string.Empty;
    [Member(3)] public UserInfo UserInfo { get => _userInfo ??= new(); set => _userInfo = value; }
    /// <summary>Kept for the session resumption and for the battle connection request.</summary>
    [Member(4)] public long SessionKey { get; set; }
    [Member(5)] public bool FriendReject { get; set; }
    [Member(6)] public bool IsNicknameChanged { get; set; }
    /// <summary>Not lazy: an unset one travels absent.</summary>
    [Member(7)] public AttendanceInfo? AttendanceInfo { get; set; }
    [Member(8)] public DateTime DailyCoinGainResetTime { get; set; }
    [Member(9)] public byte DailyCoinGainCount { get; set; }

    /// <summary>Keeps the session key out of logs.</summary>
    public override string ToString() => $"ResponseLobbyConnection({ResponseCode}, account {AccountSN})";
}

/// <summary>The lobby's answer to a session resumption; not encrypted.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION)]
public sealed class ResponseLobbyReconnection : PacketBase<ResponseLobbyReconnection>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

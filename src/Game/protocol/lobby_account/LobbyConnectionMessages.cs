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

namespace Game.Protocol.Packet.Lobby;

/// <summary>Collects one world coin of the day.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_WORLD_COIN)]
public sealed class RequestWorldCoin : PacketBase<RequestWorldCoin>
{
    /// <summary>The collected coin's serial number.</summary>
    [Member(0)] public int DailyCointSN { get; set; }
}

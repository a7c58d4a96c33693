using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>Packet ids of the library's own packets. Every id of 0 and below belongs to the library.</summary>
public enum PrivateCode : short
{
    PeerCreateReq = -1,
    PeerCreateAck = -10,
    ServerMoveReq = -2,
    ServerMoveAck = -20,
    Ping = -3,
    Pong = -30,
    Reject = -40,
    LatencyStandardDeviationReq = -5,
    LatencyStandardDeviationAck = -50,
    ServerTimeReq = -6,
    ServerTimeAck = -60,
    UdpAck = -100,
}

/// <summary>Opens (or resumes) a peer; encrypted with the login's private key.</summary>
[Packet((int)PrivateCode.PeerCreateReq, Channel = DataChannel.SystemReliable, Encryption = true)]
public sealed class PeerCreateReq : PacketBase<PeerCreateReq>
{
    /// <summary>The previous peer's id, 0 when there was none.</summary>
    [Member(0)] public int PrevPeerID { get; set; }

    /// <summary>The previous peer's resume key; absent on a first connection.</summary>
    [Member(1)] public string? PeerInstantKey { get; set; } = string.Empty;

    /// <summary>The client's own key text, under which the server encrypts the session key of its answer.</summary>
    [Member(2)] public string? ClientCryptoKey { get; set; } = string.Empty;
}

/// <summary>The server's answer to <see cref="PeerCreateReq"/>; encrypted with the login's private key.</summary>
[Packet((int)PrivateCode.PeerCreateAck, Channel = DataChannel.SystemReliable, Encryption = true)]
public sealed class PeerCreateAck : PacketBase<PeerCreateAck>
{
    [Member(0)] public int PeerID { get; set; }

    /// <summary>The session key, encrypted under the client's key text, as Base64.</summary>
    [Member(1)] public string? CryptoKey { get; set; } = string.Empty;

    [Member(2)] public string? SessionID { get; set; } = string.Empty;

    [Member(3)] public string? HostMachineKey { get; set; } = string.Empty;

    [Member(4)] public string? PeerInstantKey { get; set; } = string.Empty;

    /// <summary>True when the server resumed the previous peer.</summary>
    [Member(5)] public bool IsReconnection { get; set; }
}

/// <summary>Asks the server to let the client leave for another server.</summary>
[Packet((int)PrivateCode.ServerMoveReq, Channel = DataChannel.SystemReliable)]
public sealed class ServerMoveReq : PacketBase<ServerMoveReq>
{
}

/// <summary>The server's leave to close for a server move.</summary>
[Packet((int)PrivateCode.ServerMoveAck, Channel = DataChannel.SystemReliable)]
public sealed class ServerMoveAck : PacketBase<ServerMoveAck>
{
}

/// <summary>Keep-alive and round-trip probe.</summary>
[Packet((int)PrivateCode.Ping, Channel = DataChannel.SystemUnreliable, LogTracking = false)]
public sealed class PingReq : PacketBase<PingReq>
{
    /// <summary>The client's UTC ticks when sending.</summary>
    [Member(0)] public long Tick { get; set; }

    /// <summary>The client's last round trip in milliseconds.</summary>
    [Member(1)] public short RTT { get; set; }
}

/// <summary>Answer to <see cref="PingReq"/>, echoing its tick.</summary>
[Packet((int)PrivateCode.Pong, Channel = DataChannel.SystemUnreliable, LogTracking = false)]
public sealed class PingAck : PacketBase<PingAck>
{
    [Member(0)] public long Tick { get; set; }
}

/// <summary>The server refuses the peer; the connection closes after it.</summary>
[Packet((int)PrivateCode.Reject, Channel = DataChannel.SystemUnreliable)]
public sealed class Reject : PacketBase<Reject>
{
    /// <summary>A value of <see cref="Protocol.ErrorCode"/>.</summary>
    [Member(0)] public int ErrorCode { get; set; }

    [Member(1)] public string? ErrorMessage { get; set; } = string.Empty;
}

/// <summary>One request of the latency burst.</summary>
[Packet((int)PrivateCode.LatencyStandardDeviationReq, Channel = DataChannel.SystemUnreliable, LogTracking = false)]
public sealed class LatencyStandardDeviationReq : PacketBase<LatencyStandardDeviationReq>
{
    [Member(0)] public long Tick { get; set; }
}

/// <summary>Answer to <see cref="LatencyStandardDeviationReq"/> with the server's clock.</summary>
[Packet((int)PrivateCode.LatencyStandardDeviationAck, Channel = DataChannel.SystemUnreliable, LogTracking = false)]
public sealed class LatencyStandardDeviationAck : PacketBase<LatencyStandardDeviationAck>
{
    [Member(0)] public long Tick { get; set; }

    [Member(1)] public long ServerTick { get; set; }
}

/// <summary>One server-time sample request.</summary>
[Packet((int)PrivateCode.ServerTimeReq, Channel = DataChannel.SystemUnreliable, LogTracking = false)]
public sealed class ServerTimeReq : PacketBase<ServerTimeReq>
{
    [Member(0)] public long Tick { get; set; }
}

/// <summary>Answer to <see cref="ServerTimeReq"/> with the server's clock.</summary>
[Packet((int)PrivateCode.ServerTimeAck, Channel = DataChannel.SystemUnreliable, LogTracking = false)]
public sealed class ServerTimeAck : PacketBase<ServerTimeAck>
{
    [Member(0)] public long ClientTick { get; set; }

    [Member(1)] public long ServerTick { get; set; }
}

/// <summary>Acknowledges one received reliable UDP frame; the acknowledged sequence is in the body, the header carries 0.</summary>
[Packet((int)PrivateCode.UdpAck, Channel = DataChannel.SystemUnreliable, LogTracking = false, AckResponse = true)]
public sealed class UdpAck : PacketBase<UdpAck>
{
    [Member(0)] public ushort Sequence { get; set; }

    [Member(1)] public byte ChannelID { get; set; }
}

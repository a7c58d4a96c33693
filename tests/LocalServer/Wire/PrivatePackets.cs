namespace LocalServer.Wire;

/// <summary>Ids of the library's own packets as the server sees them.</summary>
public static class PrivateIds
{
    public const short PeerCreateReq = -1;
    public const short ServerMoveReq = -2;
    public const short Ping = -3;
    public const short LatencyReq = -5;
    public const short ServerTimeReq = -6;
    public const short PeerCreateAck = -10;
    public const short ServerMoveAck = -20;
    public const short Pong = -30;
    public const short Reject = -40;
    public const short LatencyAck = -50;
    public const short ServerTimeAck = -60;
    public const short UdpAck = -100;

    /// <summary>Channel 0 carries the handshake and server move, channel 1 the rest.</summary>
    public static byte ChannelOf(short id) => id is PeerCreateReq or PeerCreateAck or ServerMoveReq or ServerMoveAck ? (byte)0 : (byte)1;
}

/// <summary>What a client's handshake request says.</summary>
public sealed record PeerRequest(int PrevPeerId, string? PeerInstantKey, string? ClientCryptoKey)
{
    public static PeerRequest Read(byte[] record)
    {
        var reader = new RecordReader(record);
        return new PeerRequest(reader.Int32(), reader.String(), reader.String());
    }
}

/// <summary>Bodies of the private packets the server sends.</summary>
public static class PrivateBodies
{
    public static byte[] PeerCreateAck(int peerId, string encryptedSessionKey, string sessionId, string hostKey, string instantKey, bool isReconnection) =>
        new RecordWriter(6).Int32(peerId).String(encryptedSessionKey).String(sessionId).String(hostKey).String(instantKey).Bool(isReconnection).ToArray();

    public static byte[] Empty() => new RecordWriter(0).ToArray();

    public static byte[] Pong(long tick) => new RecordWriter(1).Int64(tick).ToArray();

    public static byte[] Reject(int code, string message) => new RecordWriter(2).Int32(code).String(message).ToArray();

    public static byte[] TickPair(long echoed, long serverTick) => new RecordWriter(2).Int64(echoed).Int64(serverTick).ToArray();

    public static byte[] UdpAck(ushort sequence, byte channel) => new RecordWriter(2).UInt16(sequence).Byte(channel).ToArray();

    /// <summary>The first tick member of a request (ping, latency, server time).</summary>
    public static long TickOf(byte[] record) => new RecordReader(record).Int64();
}

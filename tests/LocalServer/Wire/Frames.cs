namespace LocalServer.Wire;

/// <summary>Flag bits of both frame headers, as the server reads and writes them.</summary>
public static class FrameFlags
{
    public const byte Brotli = 0x01;
    public const byte Aes = 0x02;
    public const byte Udp = 0x04;
    public const byte Ack = 0x08;
}

/// <summary>One frame of the lobby stream: id, flags, body (as on the wire, still packed).</summary>
public sealed record TcpFrame(short Id, byte Flags, byte[] Body)
{
    public const int HeaderSize = 6;

    /// <summary>The frame's bytes: id (LE), flags, a zero byte, body length (LE), body.</summary>
    public byte[] ToBytes()
    {
        if (Body.Length > 0xFFFF) throw new InvalidOperationException($"A body of {Body.Length} bytes does not fit a frame.");
        var bytes = new byte[HeaderSize + Body.Length];
        bytes[0] = (byte)(Id & 0xFF);
        bytes[1] = (byte)((Id >> 8) & 0xFF);
        bytes[2] = Flags;
        bytes[3] = 0;
        bytes[4] = (byte)(Body.Length & 0xFF);
        bytes[5] = (byte)(Body.Length >> 8);
        Buffer.BlockCopy(Body, 0, bytes, HeaderSize, Body.Length);
        return bytes;
    }

    /// <summary>The body length a 6-byte header announces.</summary>
    public static int BodyLengthOf(ReadOnlySpan<byte> header) => header[4] | (header[5] << 8);

    public static TcpFrame FromParts(ReadOnlySpan<byte> header, byte[] body) =>
        new((short)(header[0] | (header[1] << 8)), header[2], body);
}

/// <summary>One battle datagram: id, flags, channel, sequence, session id, body (still packed).</summary>
public sealed record UdpFrame(short Id, byte Flags, byte Channel, ushort Sequence, long SessionId, byte[] Body)
{
    public const int HeaderSize = 16;

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderSize + Body.Length];
        bytes[0] = (byte)(Id & 0xFF);
        bytes[1] = (byte)((Id >> 8) & 0xFF);
        bytes[2] = (byte)(Flags | FrameFlags.Udp);
        bytes[3] = Channel;
        bytes[4] = (byte)(Sequence & 0xFF);
        bytes[5] = (byte)(Sequence >> 8);
        bytes[6] = (byte)(Body.Length & 0xFF);
        bytes[7] = (byte)(Body.Length >> 8);
        for (var i = 0; i < 8; i++) bytes[8 + i] = (byte)(SessionId >> (8 * i));
        Buffer.BlockCopy(Body, 0, bytes, HeaderSize, Body.Length);
        return bytes;
    }

    /// <summary>Reads a datagram; null when it is shorter than the header or than its announced body.</summary>
    public static UdpFrame? Parse(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length < HeaderSize) return null;
        var length = datagram[6] | (datagram[7] << 8);
        if (datagram.Length < HeaderSize + length) return null;
        long session = 0;
        for (var i = 0; i < 8; i++) session |= (long)datagram[8 + i] << (8 * i);
        return new UdpFrame((short)(datagram[0] | (datagram[1] << 8)), datagram[2], datagram[3],
            (ushort)(datagram[4] | (datagram[5] << 8)), session, datagram.Slice(HeaderSize, length).ToArray());
    }

    public bool IsAck => (Flags & FrameFlags.Ack) != 0;
}

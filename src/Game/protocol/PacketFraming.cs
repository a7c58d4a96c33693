using System.Buffers.Binary;

namespace Game.Protocol;

/// <summary>The flags byte of both frame headers.</summary>
[Flags]
public enum PacketHeaderFlags : byte
{
    None = 0,
    /// <summary>The body is Brotli-compressed.</summary>
    Compression = 1,
    /// <summary>The body is AES-encrypted.</summary>
    Encryption = 2,
    /// <summary>Set on every UDP frame and on no TCP frame.</summary>
    IsUdp = 4,
    /// <summary>The UDP frame is an acknowledgement.</summary>
    AckResponse = 8,
}

/// <summary>What a frame encoder wants in the flags byte; turned into flags by the header classes.</summary>
public readonly record struct PacketHeaderFlagBuildOption(bool IsCompression, bool IsEncryption, bool IsUdp, bool IsAckResponse);

/// <summary>Channel ids of UDP frames. The library owns 0 and 1; game channels start at <see cref="ReservedCount"/>.</summary>
public enum DataChannel : byte
{
    SystemReliable = 0,
    SystemUnreliable = 1,
    ReservedCount = 2,
    None = 255,
}

/// <summary>Delivery kind of a UDP channel.</summary>
public enum DataChannelType : byte
{
    ReliableUnordered = 0,
    ReliableOrdered = 1,
    Unreliable = 2,
    UnreliableLatest = 3,
}

/// <summary>The 6-byte header of a TCP frame: packet id, flags, blank byte, body length.</summary>
public static class TcpPacketHeaderInfo
{
    public const int HEADER_SIZE = 6;
    public const int PACKETID_BLOCK_OFFSET = 0;
    public const int PACKETID_BLOCK_SIZE = 2;
    public const int HEADER_FLAGS_BLOCK_OFFSET = 2;
    public const int HEADER_FLAGS_BLOCK_SIZE = 1;
    public const int BLANK_SPACE_BLOCK_OFFSET = 3;
    public const int BLANK_SPACE_BLOCK_SIZE = 1;
    public const int BODY_LEN_BLOCK_OFFSET = 4;
    public const int BODY_LEN_BLOCK_SIZE = 2;

    /// <summary>Compression and encryption only; the option's UDP and acknowledgement bits are ignored.</summary>
    public static PacketHeaderFlags BuildHeaderFlag(PacketHeaderFlagBuildOption option)
    {
        var flags = PacketHeaderFlags.None;
        if (option.IsCompression) flags |= PacketHeaderFlags.Compression;
        if (option.IsEncryption) flags |= PacketHeaderFlags.Encryption;
        return flags;
    }

    /// <summary>Writes a header into the first <see cref="HEADER_SIZE"/> bytes of <paramref name="destination"/>.</summary>
    public static void Write(Span<byte> destination, short packetId, PacketHeaderFlags flags, ushort bodyLength)
    {
        if (destination.Length < HEADER_SIZE) throw new ArgumentException("The destination is shorter than a TCP header.", nameof(destination));
        BinaryPrimitives.WriteInt16LittleEndian(destination.Slice(PACKETID_BLOCK_OFFSET, PACKETID_BLOCK_SIZE), packetId);
        destination[HEADER_FLAGS_BLOCK_OFFSET] = (byte)flags;
        destination[BLANK_SPACE_BLOCK_OFFSET] = 0;
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(BODY_LEN_BLOCK_OFFSET, BODY_LEN_BLOCK_SIZE), bodyLength);
    }

    /// <summary>Reads a header; false when fewer than <see cref="HEADER_SIZE"/> bytes are given. The blank byte is ignored.</summary>
    public static bool TryRead(ReadOnlySpan<byte> source, out short packetId, out PacketHeaderFlags flags, out ushort bodyLength)
    {
        if (source.Length < HEADER_SIZE)
        {
            packetId = 0; flags = PacketHeaderFlags.None; bodyLength = 0;
            return false;
        }
        packetId = BinaryPrimitives.ReadInt16LittleEndian(source.Slice(PACKETID_BLOCK_OFFSET, PACKETID_BLOCK_SIZE));
        flags = (PacketHeaderFlags)source[HEADER_FLAGS_BLOCK_OFFSET];
        bodyLength = BinaryPrimitives.ReadUInt16LittleEndian(source.Slice(BODY_LEN_BLOCK_OFFSET, BODY_LEN_BLOCK_SIZE));
        return true;
    }
}

/// <summary>The 16-byte header of a UDP frame: packet id, flags, channel, sequence, body length, session id.</summary>
public static class UdpPacketHeaderInfo
{
    public const int HEADER_SIZE = 16;
    public const int PACKETID_BLOCK_OFFSET = 0;
    public const int PACKETID_BLOCK_SIZE = 2;
    public const int HEADER_FLAGS_BLOCK_OFFSET = 2;
    public const int HEADER_FLAGS_BLOCK_SIZE = 1;
    public const int CHANNELID_BLOCK_OFFSET = 3;
    public const int CHANNELID_BLOCK_SIZE = 1;
    public const int SEQUENCE_BLOCK_OFFSET = 4;
    public const int SEQUENCE_BLOCK_SIZE = 2;
    public const int BODY_LEN_BLOCK_OFFSET = 6;
    public const int BODY_LEN_BLOCK_SIZE = 2;
    public const int SESSION_ID_BLOCK_OFFSET = 8;
    public const int SESSION_ID_BLOCK_SIZE = 8;

    /// <summary>Always <see cref="PacketHeaderFlags.IsUdp"/>, plus compression, encryption and acknowledgement from the option.</summary>
    public static PacketHeaderFlags BuildHeaderFlag(PacketHeaderFlagBuildOption option)
    {
        var flags = PacketHeaderFlags.IsUdp;
        if (option.IsCompression) flags |= PacketHeaderFlags.Compression;
        if (option.IsEncryption) flags |= PacketHeaderFlags.Encryption;
        if (option.IsAckResponse) flags |= PacketHeaderFlags.AckResponse;
        return flags;
    }

    /// <summary>Writes a header into the first <see cref="HEADER_SIZE"/> bytes of <paramref name="destination"/>.</summary>
    public static void Write(Span<byte> destination, short packetId, PacketHeaderFlags flags, DataChannel channel, ushort sequence, ushort bodyLength, long sessionId)
    {
        if (destination.Length < HEADER_SIZE) throw new ArgumentException("The destination is shorter than a UDP header.", nameof(destination));
        BinaryPrimitives.WriteInt16LittleEndian(destination.Slice(PACKETID_BLOCK_OFFSET, PACKETID_BLOCK_SIZE), packetId);
        destination[HEADER_FLAGS_BLOCK_OFFSET] = (byte)flags;
        destination[CHANNELID_BLOCK_OFFSET] = (byte)channel;
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(SEQUENCE_BLOCK_OFFSET, SEQUENCE_BLOCK_SIZE), sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(BODY_LEN_BLOCK_OFFSET, BODY_LEN_BLOCK_SIZE), bodyLength);
        BinaryPrimitives.WriteInt64LittleEndian(destination.Slice(SESSION_ID_BLOCK_OFFSET, SESSION_ID_BLOCK_SIZE), sessionId);
    }

    /// <summary>Reads a header; false when fewer than <see cref="HEADER_SIZE"/> bytes are given.</summary>
    public static bool TryRead(ReadOnlySpan<byte> source, out short packetId, out PacketHeaderFlags flags, out DataChannel channel,
        out ushort sequence, out ushort bodyLength, out long sessionId)
    {
        if (source.Length < HEADER_SIZE)
        {
            packetId = 0; flags = PacketHeaderFlags.None; channel = DataChannel.None; sequence = 0; bodyLength = 0; sessionId = 0;
            return false;
        }
        packetId = BinaryPrimitives.ReadInt16LittleEndian(source.Slice(PACKETID_BLOCK_OFFSET, PACKETID_BLOCK_SIZE));
        flags = (PacketHeaderFlags)source[HEADER_FLAGS_BLOCK_OFFSET];
        channel = (DataChannel)source[CHANNELID_BLOCK_OFFSET];
        sequence = BinaryPrimitives.ReadUInt16LittleEndian(source.Slice(SEQUENCE_BLOCK_OFFSET, SEQUENCE_BLOCK_SIZE));
        bodyLength = BinaryPrimitives.ReadUInt16LittleEndian(source.Slice(BODY_LEN_BLOCK_OFFSET, BODY_LEN_BLOCK_SIZE));
        sessionId = BinaryPrimitives.ReadInt64LittleEndian(source.Slice(SESSION_ID_BLOCK_OFFSET, SESSION_ID_BLOCK_SIZE));
        return true;
    }
}

/// <summary>An inclusive range of protocol codes.</summary>
public sealed class ProtocolBandwidth
{
    public ProtocolBandwidth(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; set; }

    public int Max { get; set; }

    /// <summary>True when <see cref="Min"/> &lt;= code &lt;= <see cref="Max"/>; a range with Min above Max holds nothing.</summary>
    public bool Exists(int protocolCode) => Min <= protocolCode && protocolCode <= Max;

    public override string ToString() => $"[{Min}..{Max}]";
}

/// <summary>A temporary buffer rented from the shared byte pool; dispose it on every way out of its scope.</summary>
public struct ArrayPoolHelper<T> : IDisposable
{
    private T[]? _array;

    public ArrayPoolHelper(int minLength)
    {
        _array = System.Buffers.ArrayPool<T>.Shared.Rent(minLength);
    }

    /// <summary>The whole rented array (may be longer than asked for).</summary>
    public readonly Span<T> Span => _array;

    public readonly T[] Array => _array ?? [];

    public void Dispose()
    {
        var array = _array;
        _array = null;
        if (array != null) System.Buffers.ArrayPool<T>.Shared.Return(array, clearArray: false);
    }
}

using System.Buffers;
using System.Buffers.Binary;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>What a frame encoder needs of the client it encodes for.</summary>
public interface IPacketEncoderContext
{
    /// <summary>Key text of the library's own packets.</summary>
    string PrivateCryptoKey { get; }

    /// <summary>Session key text of game messages.</summary>
    string CryptoKey { get; }

    /// <summary>UDP only: this connection's session id.</summary>
    long UdpSessionID { get; }

    /// <summary>The largest frame the client sends.</summary>
    int MaxPacketSize { get; }

    /// <summary>UDP only: draws the next sequence of a channel.</summary>
    ushort GetOutgoingSequence(byte channelID);

    /// <summary>UDP only: keeps a sent frame of a reliable channel for resending.</summary>
    void SetRetransmissionBuffer(byte channel, ushort sequence, byte[] data);
}

/// <summary>Turns one message into one complete frame.</summary>
public interface IPacketEncoder
{
    byte[] Encode<T>(T packet, IPacketEncoderContext client, bool isCompression)
        where T : class, IPacket;

    byte[] Encode(Type type, object obj, IPacketEncoderContext client, bool isCompression);
}

/// <summary>The body steps shared by both encoders: serialise, compress when asked, encrypt when the message asks.</summary>
internal static class BodyEncoder
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_plain;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_compressed;

    /// <summary>The body so far, in a per-thread buffer valid until the next call on this thread.</summary>
    public static ReadOnlySpan<byte> Serialize<T>(T packet, bool compress)
        where T : class, IPacket
    {
        var plain = Scratch(ref t_plain);
        PacketSerializer.Serialize(plain, packet);
        return compress ? Compress(plain.WrittenSpan) : plain.WrittenSpan;
    }

    public static ReadOnlySpan<byte> Serialize(Type type, object obj, bool compress)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is not IPacket packet || !type.IsInstanceOfType(obj))
            throw new ArgumentException($"{obj.GetType().Name} is not a message of type {type.Name}.", nameof(obj));
        var plain = Scratch(ref t_plain);
        PacketRegistry.Get(type).Write(plain, packet);
        return compress ? Compress(plain.WrittenSpan) : plain.WrittenSpan;
    }

    private static ReadOnlySpan<byte> Compress(ReadOnlySpan<byte> plain)
    {
        var compressed = Scratch(ref t_compressed);
        BodyCompression.Compress(plain, compressed);
        return compressed.WrittenSpan;
    }

    /// <summary>The key text for an encrypted body: private packets use the private key, game messages the session key.</summary>
    public static string KeyFor(short packetId, IPacketEncoderContext client)
    {
        var key = packetId <= 0 ? client.PrivateCryptoKey : client.CryptoKey;
        if (string.IsNullOrEmpty(key))
        {
            throw new InvalidOperationException(packetId <= 0
                ? $"Frame {packetId} must be encrypted, but no private key is set."
                : $"Frame {packetId} must be encrypted, but no session key has been agreed yet.");
        }
        return key;
    }

    private static ArrayBufferWriter<byte> Scratch(ref ArrayBufferWriter<byte>? slot)
    {
        var writer = slot ??= new ArrayBufferWriter<byte>(2048);
        writer.ResetWrittenCount();
        return writer;
    }
}

/// <summary>
/// The steps both frame encoders share: the body (serialised, compressed when asked), encrypted into a stack or
/// pooled area when the message asks, then handed to the transport's own framing.
/// </summary>
public abstract class FramePacketEncoder : IPacketEncoder
{
    private readonly DelEncrypt _delEncrypt;

    private protected FramePacketEncoder(DelEncrypt delEncrypt)
    {
        _delEncrypt = delEncrypt ?? throw new ArgumentNullException(nameof(delEncrypt));
    }

    public byte[] Encode<T>(T packet, IPacketEncoderContext client, bool isCompression)
        where T : class, IPacket
    {
        ArgumentNullException.ThrowIfNull(packet);
        return Finish(packet, BodyEncoder.Serialize(packet, isCompression), client, isCompression);
    }

    public byte[] Encode(Type type, object obj, IPacketEncoderContext client, bool isCompression) =>
        Finish((IPacket)obj, BodyEncoder.Serialize(type, obj, isCompression), client, isCompression);

    /// <summary>The complete frame around a finished body.</summary>
    private protected abstract byte[] Frame(IPacket packet, short id, ReadOnlySpan<byte> body, bool isCompression, bool encrypted, IPacketEncoderContext client);

    private byte[] Finish(IPacket packet, ReadOnlySpan<byte> body, IPacketEncoderContext client, bool isCompression)
    {
        var id = packet.GetPacketID();
        if (!packet.IsEncryption()) return Frame(packet, id, body, isCompression, false, client);
        var key = BodyEncoder.KeyFor(id, client);
        var size = body.Length + AES.PADDING_SIZE;
        if (size > QuelnetLimits.StackAreaLimit)
        {
            using var area = new ArrayPoolHelper<byte>(size);
            var written = _delEncrypt(key, body, area.Span);
            return Frame(packet, id, area.Span[..written], isCompression, true, client);
        }
        Span<byte> stackArea = stackalloc byte[size];
        var n = _delEncrypt(key, body, stackArea);
        return Frame(packet, id, stackArea[..n], isCompression, true, client);
    }
}

/// <summary>Frames of the lobby connection: the 6-byte header, then the body.</summary>
public sealed class TcpPacketEncoder : FramePacketEncoder
{
    public TcpPacketEncoder(DelEncrypt delEncrypt)
        : base(delEncrypt)
    {
    }

    private protected override byte[] Frame(IPacket packet, short id, ReadOnlySpan<byte> body, bool isCompression, bool encrypted, IPacketEncoderContext client) =>
        AssemblePacket(id, body, isCompression, encrypted);

    public static byte[] AssemblePacket(short packetID, ReadOnlySpan<byte> packetData, bool isCompressed, bool isEncrypted)
    {
        if (packetData.Length > QuelnetLimits.MaxBodyLength)
            throw new ArgumentException($"A body of {packetData.Length} bytes does not fit the 16-bit length field.", nameof(packetData));
        var frame = new byte[packetData.Length + TcpPacketHeaderInfo.HEADER_SIZE];
        var flags = TcpPacketHeaderInfo.BuildHeaderFlag(new PacketHeaderFlagBuildOption(isCompressed, isEncrypted, false, false));
        TcpPacketHeaderInfo.Write(frame, packetID, flags, (ushort)packetData.Length);
        packetData.CopyTo(frame.AsSpan(TcpPacketHeaderInfo.HEADER_SIZE));
        return frame;
    }
}

/// <summary>
/// Frames of the battle link: the 16-byte header with channel, sequence and session id, then the body. A frame
/// that will be refused for its size draws no sequence and is not kept for resending.
/// </summary>
public sealed class UdpPacketEncoder : FramePacketEncoder
{
    public UdpPacketEncoder(DelEncrypt delEncrypt)
        : base(delEncrypt)
    {
    }

    private protected override byte[] Frame(IPacket packet, short id, ReadOnlySpan<byte> body, bool isCompression, bool encrypted, IPacketEncoderContext client)
    {
        var isAck = packet.IsAckResponse();
        var channel = (byte)packet.GetDataChannel();
        var oversize = body.Length + UdpPacketHeaderInfo.HEADER_SIZE > client.MaxPacketSize;
        var sequence = isAck || oversize ? (ushort)0 : client.GetOutgoingSequence(channel);
        var frame = AssemblePacket(id, body, isCompression, encrypted, client.UdpSessionID, sequence, channel, isAck);
        if (!isAck && !oversize) client.SetRetransmissionBuffer(channel, sequence, frame);
        return frame;
    }

    public static byte[] AssemblePacket(short packetID, ReadOnlySpan<byte> packetData, bool isCompressed, bool isEncrypted,
        long sessionID, ushort sequence, byte channel, bool isAck)
    {
        if (packetData.Length > QuelnetLimits.MaxBodyLength)
            throw new ArgumentException($"A body of {packetData.Length} bytes does not fit the 16-bit length field.", nameof(packetData));
        var frame = new byte[packetData.Length + UdpPacketHeaderInfo.HEADER_SIZE];
        var flags = UdpPacketHeaderInfo.BuildHeaderFlag(new PacketHeaderFlagBuildOption(isCompressed, isEncrypted, true, isAck));
        UdpPacketHeaderInfo.Write(frame, packetID, flags, (DataChannel)channel, sequence, (ushort)packetData.Length, sessionID);
        packetData.CopyTo(frame.AsSpan(UdpPacketHeaderInfo.HEADER_SIZE));
        return frame;
    }

    /// <summary>Reads the sequence field of a UDP frame.</summary>
    internal static ushort SequenceOf(ReadOnlySpan<byte> frame) =>
        BinaryPrimitives.ReadUInt16LittleEndian(frame.Slice(UdpPacketHeaderInfo.SEQUENCE_BLOCK_OFFSET, UdpPacketHeaderInfo.SEQUENCE_BLOCK_SIZE));
}

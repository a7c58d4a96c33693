using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// UDP only: a sent frame of a channel that may keep it for resending. The bytes lie in the encoder's frame
    /// buffer, which the next encode on this thread overwrites: a context that keeps the frame keeps its own copy.
    /// </summary>
    void SetRetransmissionBuffer(byte channel, ushort sequence, ReadOnlySpan<byte> frame);
}

/// <summary>Turns one message into one complete frame.</summary>
public interface IPacketEncoder
{
    /// <summary>The frame as a new array the caller owns.</summary>
    byte[] Encode<T>(T packet, IPacketEncoderContext client, bool isCompression)
        where T : class, IPacket;

    /// <summary>The frame of a message known by its run-time type, as a new array the caller owns.</summary>
    byte[] Encode(Type type, object obj, IPacketEncoderContext client, bool isCompression);

    /// <summary>
    /// The frame in this thread's frame buffer, without allocating: valid until the next encode on the same
    /// thread. The caller sends it at once (the transports send or copy the bytes before they return) and keeps
    /// nothing of it; a frame kept for resending was copied by <see cref="IPacketEncoderContext.SetRetransmissionBuffer"/>.
    /// </summary>
    ArraySegment<byte> EncodeFrame<T>(T packet, IPacketEncoderContext client, bool isCompression)
        where T : class, IPacket;

    /// <summary>The frame of a message known by its run-time type, in this thread's frame buffer (see the generic form).</summary>
    ArraySegment<byte> EncodeFrame(Type type, object obj, IPacketEncoderContext client, bool isCompression);
}

/// <summary>
/// The steps both frame encoders share: the body serialised, compressed when asked and encrypted when the message
/// asks, each step writing into a per-thread buffer and the last one straight into the frame buffer behind the
/// room left for the header; then the transport's own header in front. Nothing is allocated once the buffers have
/// grown to the largest frame of the thread.
/// </summary>
public abstract class FramePacketEncoder : IPacketEncoder
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_frame;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_plain;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_compressed;

    private readonly DelEncrypt _delEncrypt;
    private readonly int _headerSize;

    private protected FramePacketEncoder(DelEncrypt delEncrypt, int headerSize)
    {
        _delEncrypt = delEncrypt ?? throw new ArgumentNullException(nameof(delEncrypt));
        _headerSize = headerSize;
    }

    public byte[] Encode<T>(T packet, IPacketEncoderContext client, bool isCompression)
        where T : class, IPacket => EncodeFrame(packet, client, isCompression).AsSpan().ToArray();

    public byte[] Encode(Type type, object obj, IPacketEncoderContext client, bool isCompression) =>
        EncodeFrame(type, obj, client, isCompression).AsSpan().ToArray();

    public ArraySegment<byte> EncodeFrame<T>(T packet, IPacketEncoderContext client, bool isCompression)
        where T : class, IPacket
    {
        ArgumentNullException.ThrowIfNull(packet);
        return Build(packet, new TypedBody<T>(packet), client, isCompression);
    }

    public ArraySegment<byte> EncodeFrame(Type type, object obj, IPacketEncoderContext client, bool isCompression)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is not IPacket packet || !type.IsInstanceOfType(obj))
            throw new ArgumentException($"{obj.GetType().Name} is not a message of type {type.Name}.", nameof(obj));
        return Build(packet, new RegisteredBody(PacketRegistry.Get(type), packet), client, isCompression);
    }

    /// <summary>Writes the header into the first bytes of <paramref name="frame"/>, whose body is already in place.</summary>
    private protected abstract void WriteHeader(Span<byte> frame, IPacket packet, short id, int bodyLength, bool isCompression, bool encrypted, IPacketEncoderContext client);

    private ArraySegment<byte> Build<TBody>(IPacket packet, TBody source, IPacketEncoderContext client, bool compress)
        where TBody : struct, IBodySource
    {
        var id = packet.GetPacketID();
        var encrypted = packet.IsEncryption();
        var frame = Scratch(ref t_frame);
        frame.GetSpan(_headerSize);
        frame.Advance(_headerSize);
        if (!compress && !encrypted)
        {
            source.Write(frame);
        }
        else
        {
            var plain = Scratch(ref t_plain);
            source.Write(plain);
            if (!encrypted)
            {
                BodyCompression.Compress(plain.WrittenSpan, frame);
            }
            else
            {
                var body = plain.WrittenSpan;
                if (compress)
                {
                    var compressed = Scratch(ref t_compressed);
                    BodyCompression.Compress(body, compressed);
                    body = compressed.WrittenSpan;
                }
                var key = KeyFor(id, client);
                var written = _delEncrypt(key, body, frame.GetSpan(body.Length + AES.PADDING_SIZE));
                frame.Advance(written);
            }
        }

        var bodyLength = frame.WrittenCount - _headerSize;
        if (bodyLength > QuelnetLimits.MaxBodyLength)
            throw new ArgumentException($"A body of {bodyLength} bytes does not fit the 16-bit length field.", nameof(packet));
        if (!MemoryMarshal.TryGetArray(frame.WrittenMemory, out var segment))
            throw new InvalidOperationException("The frame buffer is not an array.");
        WriteHeader(segment.AsSpan(), packet, id, bodyLength, compress, encrypted, client);
        return segment;
    }

    /// <summary>The key text for an encrypted body: private packets use the private key, game messages the session key.</summary>
    private static string KeyFor(short packetId, IPacketEncoderContext client)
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

    private interface IBodySource
    {
        void Write(IBufferWriter<byte> output);
    }

    private readonly struct TypedBody<T>(T packet) : IBodySource
        where T : class, IPacket
    {
        public void Write(IBufferWriter<byte> output) => PacketSerializer.Serialize(output, packet);
    }

    private readonly struct RegisteredBody(PacketType entry, IPacket packet) : IBodySource
    {
        public void Write(IBufferWriter<byte> output) => entry.Write(output, packet);
    }
}

/// <summary>Frames of the lobby connection: the 6-byte header, then the body.</summary>
public sealed class TcpPacketEncoder : FramePacketEncoder
{
    public TcpPacketEncoder(DelEncrypt delEncrypt)
        : base(delEncrypt, TcpPacketHeaderInfo.HEADER_SIZE)
    {
    }

    private protected override void WriteHeader(Span<byte> frame, IPacket packet, short id, int bodyLength, bool isCompression, bool encrypted, IPacketEncoderContext client) =>
        TcpPacketHeaderInfo.Write(frame, id, Flags(isCompression, encrypted), (ushort)bodyLength);

    public static byte[] AssemblePacket(short packetID, ReadOnlySpan<byte> packetData, bool isCompressed, bool isEncrypted)
    {
        if (packetData.Length > QuelnetLimits.MaxBodyLength)
            throw new ArgumentException($"A body of {packetData.Length} bytes does not fit the 16-bit length field.", nameof(packetData));
        var frame = new byte[packetData.Length + TcpPacketHeaderInfo.HEADER_SIZE];
        TcpPacketHeaderInfo.Write(frame, packetID, Flags(isCompressed, isEncrypted), (ushort)packetData.Length);
        packetData.CopyTo(frame.AsSpan(TcpPacketHeaderInfo.HEADER_SIZE));
        return frame;
    }

    private static PacketHeaderFlags Flags(bool isCompressed, bool isEncrypted) =>
        TcpPacketHeaderInfo.BuildHeaderFlag(new PacketHeaderFlagBuildOption(isCompressed, isEncrypted, false, false));
}

/// <summary>
/// Frames of the battle link: the 16-byte header with channel, sequence and session id, then the body. A frame
/// that will be refused for its size draws no sequence and is not offered for resending.
/// </summary>
public sealed class UdpPacketEncoder : FramePacketEncoder
{
    public UdpPacketEncoder(DelEncrypt delEncrypt)
        : base(delEncrypt, UdpPacketHeaderInfo.HEADER_SIZE)
    {
    }

    private protected override void WriteHeader(Span<byte> frame, IPacket packet, short id, int bodyLength, bool isCompression, bool encrypted, IPacketEncoderContext client)
    {
        var isAck = packet.IsAckResponse();
        var channel = (byte)packet.GetDataChannel();
        var oversize = bodyLength + UdpPacketHeaderInfo.HEADER_SIZE > client.MaxPacketSize;
        var sequence = isAck || oversize ? (ushort)0 : client.GetOutgoingSequence(channel);
        UdpPacketHeaderInfo.Write(frame, id, Flags(isCompression, encrypted, isAck), (DataChannel)channel, sequence, (ushort)bodyLength, client.UdpSessionID);
        if (!isAck && !oversize) client.SetRetransmissionBuffer(channel, sequence, frame);
    }

    public static byte[] AssemblePacket(short packetID, ReadOnlySpan<byte> packetData, bool isCompressed, bool isEncrypted,
        long sessionID, ushort sequence, byte channel, bool isAck)
    {
        if (packetData.Length > QuelnetLimits.MaxBodyLength)
            throw new ArgumentException($"A body of {packetData.Length} bytes does not fit the 16-bit length field.", nameof(packetData));
        var frame = new byte[packetData.Length + UdpPacketHeaderInfo.HEADER_SIZE];
        UdpPacketHeaderInfo.Write(frame, packetID, Flags(isCompressed, isEncrypted, isAck), (DataChannel)channel, sequence, (ushort)packetData.Length, sessionID);
        packetData.CopyTo(frame.AsSpan(UdpPacketHeaderInfo.HEADER_SIZE));
        return frame;
    }

    /// <summary>Reads the sequence field of a UDP frame.</summary>
    internal static ushort SequenceOf(ReadOnlySpan<byte> frame) =>
        BinaryPrimitives.ReadUInt16LittleEndian(frame.Slice(UdpPacketHeaderInfo.SEQUENCE_BLOCK_OFFSET, UdpPacketHeaderInfo.SEQUENCE_BLOCK_SIZE));

    private static PacketHeaderFlags Flags(bool isCompressed, bool isEncrypted, bool isAck) =>
        UdpPacketHeaderInfo.BuildHeaderFlag(new PacketHeaderFlagBuildOption(isCompressed, isEncrypted, true, isAck));
}

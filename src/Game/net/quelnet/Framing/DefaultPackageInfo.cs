using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>
/// One received frame: packet id, flags, the UDP channel and sequence, and the body bytes. The body may lie in more
/// than one segment, and a segment may point into the session's receive buffer: such a package is valid only
/// until the session receives again; the UDP filter even hands out one package object that it fills anew for each
/// datagram. <see cref="Detach"/> makes a package that owns its bytes, for keeping past the next receive.
/// </summary>
public sealed class DefaultPackageInfo
{
    private static readonly ArraySegment<byte>[] NoSegments = [];

    private ArraySegment<byte>[] _data;
    private PacketHeaderFlags _packetHeaderFlags;

    /// <summary>The one-segment body array of a package that is filled anew for each frame.</summary>
    private ArraySegment<byte>[]? _single;

    /// <summary>A TCP package.</summary>
    public DefaultPackageInfo(short key, IReadOnlyList<ArraySegment<byte>>? data, PacketHeaderFlags flags, ushort length)
        : this(key, data, flags, length, 0, 0)
    {
    }

    /// <summary>A UDP package.</summary>
    public DefaultPackageInfo(short key, IReadOnlyList<ArraySegment<byte>>? data, PacketHeaderFlags flags, ushort length, ushort sequence, byte channelId)
    {
        Key = key;
        _data = data switch
        {
            null => NoSegments,
            ArraySegment<byte>[] array => array,
            _ => data.ToArray(),
        };
        _packetHeaderFlags = flags;
        Length = length;
        Sequence = sequence;
        ChannelID = channelId;
    }

    /// <summary>The packet id of the header.</summary>
    public short Key { get; private set; }

    /// <summary>The body bytes in order.</summary>
    public IReadOnlyList<ArraySegment<byte>> Data => _data;

    /// <summary>Header size plus the body length field of the header.</summary>
    public ushort Length { get; private set; }

    /// <summary>UDP: the sequence field; TCP: 0.</summary>
    public ushort Sequence { get; private set; }

    /// <summary>UDP: the channel field; TCP: 0.</summary>
    public byte ChannelID { get; private set; }

    public PacketHeaderFlags HeaderFlags => _packetHeaderFlags;

    public bool IsCompressed => (_packetHeaderFlags & PacketHeaderFlags.Compression) != 0;

    public bool IsEncrypted => (_packetHeaderFlags & PacketHeaderFlags.Encryption) != 0;

    public bool IsUdp => (_packetHeaderFlags & PacketHeaderFlags.IsUdp) != 0;

    public bool IsAckResponse => (_packetHeaderFlags & PacketHeaderFlags.AckResponse) != 0;

    /// <summary>The number of body bytes over all segments.</summary>
    public int BodyLength
    {
        get
        {
            var total = 0;
            foreach (var segment in _data) total += segment.Count;
            return total;
        }
    }

    /// <summary>
    /// Fills this package with the fields of a new UDP frame whose body is <paramref name="body"/> (empty: none),
    /// without allocating; whoever held the package before sees the new frame.
    /// </summary>
    internal DefaultPackageInfo Refill(short key, ArraySegment<byte> body, PacketHeaderFlags flags, ushort length, ushort sequence, byte channelId)
    {
        if (body.Count == 0)
        {
            _data = NoSegments;
        }
        else
        {
            var single = _single ??= new ArraySegment<byte>[1];
            single[0] = body;
            _data = single;
        }
        Key = key;
        _packetHeaderFlags = flags;
        Length = length;
        Sequence = sequence;
        ChannelID = channelId;
        return this;
    }

    /// <summary>The body as one new array.</summary>
    public byte[] ToBodyArray()
    {
        var body = new byte[BodyLength];
        var offset = 0;
        foreach (var segment in _data)
        {
            segment.AsSpan().CopyTo(body.AsSpan(offset));
            offset += segment.Count;
        }
        return body;
    }

    /// <summary>A package with the same header fields that owns a copy of the body, for keeping past the next receive.</summary>
    public DefaultPackageInfo Detach()
    {
        var body = ToBodyArray();
        ArraySegment<byte>[] data = body.Length == 0 ? NoSegments : [new ArraySegment<byte>(body)];
        return new DefaultPackageInfo(Key, data, _packetHeaderFlags, Length, Sequence, ChannelID);
    }

    public override string ToString() => $"frame {Key} flags {(byte)_packetHeaderFlags:X2} ch {ChannelID} seq {Sequence} body {BodyLength}";
}

using System.Buffers.Binary;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>What became of one received segment.</summary>
public enum ProcessState
{
    /// <summary>The bytes were consumed; packages may have been produced.</summary>
    Completed = 0,

    /// <summary>The filter keeps a reference to the receive buffer; the session must receive into a new one.</summary>
    Cached = 1,

    /// <summary>The stream cannot be read any further; the session must close.</summary>
    Error = 2,
}

/// <summary>Cuts received bytes into packages.</summary>
public abstract class ReceiveFilter
{
    /// <summary>
    /// Consumes <paramref name="data"/> and appends every complete package to <paramref name="output"/>.
    /// <paramref name="problem"/> names a fault found on the way: with <see cref="ProcessState.Error"/> it ends the
    /// stream, otherwise only the faulty frame was dropped.
    /// </summary>
    public abstract ProcessState Filter(ArraySegment<byte> data, List<DefaultPackageInfo> output, out string? problem);

    /// <summary>Forgets any partial frame.</summary>
    public abstract void Reset();
}

/// <summary>The outcome of one <see cref="ReceivePipelineProcessor.Process"/> call.</summary>
public readonly record struct ProcessResult(ProcessState State, IReadOnlyList<DefaultPackageInfo> Packages, string? Problem);

/// <summary>
/// Runs a receive filter over each received segment. One instance per client; a segment is processed by one
/// receive at a time, but a close may reset the pipeline from another thread (the link watch's timer) or from
/// inside a package's handling (a reject): the filter is reset under the same lock as it runs, and the packages of a
/// call are the caller's own, so neither the reset nor a later call changes what a caller is still walking.
/// </summary>
public sealed class ReceivePipelineProcessor
{
    private readonly List<DefaultPackageInfo> _packages = new(4);
    private readonly object _gate = new();

    public ReceivePipelineProcessor(ReceiveFilter filter)
    {
        Filter = filter ?? throw new ArgumentNullException(nameof(filter));
    }

    public ReceiveFilter Filter { get; }

    /// <summary>Cuts one segment into packages; the package list is the caller's to keep.</summary>
    public ProcessResult Process(ArraySegment<byte> segment)
    {
        lock (_gate)
        {
            _packages.Clear();
            var state = Filter.Filter(segment, _packages, out var problem);
            IReadOnlyList<DefaultPackageInfo> packages = _packages.Count == 0 ? [] : _packages.ToArray();
            _packages.Clear();
            return new ProcessResult(state, packages, problem);
        }
    }

    /// <summary>Forgets any partial frame; packages already handed out stay with their callers.</summary>
    public void Reset()
    {
        lock (_gate) Filter.Reset();
    }
}

/// <summary>
/// A stream filter for frames that start with a fixed-size header holding the body length. The header is copied
/// aside; a body that lies wholly in one received segment is referenced in place, and a body split over several
/// receives is handed over as its copied beginning plus the in-place rest.
/// </summary>
public abstract class FixedHeaderReceiveFilter : ReceiveFilter
{
    private readonly byte[] _header;
    private int _headerFilled;
    private int _bodyLength = -1;
    private byte[]? _bodyStart;
    private int _bodyFilled;

    protected FixedHeaderReceiveFilter(int headerSize)
    {
        _header = new byte[headerSize];
    }

    public int HeaderSize => _header.Length;

    /// <summary>A header announcing a longer body ends the stream with an error naming the size.</summary>
    public int MaxBodyLength { get; set; } = QuelnetLimits.MaxBodyLength;

    /// <summary>The body length that the header announces.</summary>
    protected abstract int GetBodyLengthFromHeader(ReadOnlySpan<byte> header);

    /// <summary>Builds the package of one whole frame.</summary>
    protected abstract DefaultPackageInfo ResolvePackage(ReadOnlySpan<byte> header, IReadOnlyList<ArraySegment<byte>> body);

    public override ProcessState Filter(ArraySegment<byte> data, List<DefaultPackageInfo> output, out string? problem)
    {
        problem = null;
        var span = data.AsSpan();
        var offset = 0;
        while (offset < span.Length)
        {
            if (_bodyLength < 0)
            {
                var take = Math.Min(_header.Length - _headerFilled, span.Length - offset);
                span.Slice(offset, take).CopyTo(_header.AsSpan(_headerFilled));
                _headerFilled += take;
                offset += take;
                if (_headerFilled < _header.Length) break;
                var bodyLength = GetBodyLengthFromHeader(_header);
                if (bodyLength < 0 || bodyLength > MaxBodyLength)
                {
                    problem = $"A frame announces a body of {bodyLength} bytes; at most {MaxBodyLength} are accepted.";
                    Reset();
                    return ProcessState.Error;
                }
                _bodyLength = bodyLength;
                _bodyFilled = 0;
            }

            var remaining = _bodyLength - _bodyFilled;
            var available = span.Length - offset;
            if (available < remaining)
            {
                _bodyStart ??= new byte[_bodyLength];
                span.Slice(offset, available).CopyTo(_bodyStart.AsSpan(_bodyFilled));
                _bodyFilled += available;
                break;
            }

            ArraySegment<byte>[] body;
            var tail = new ArraySegment<byte>(data.Array!, data.Offset + offset, remaining);
            if (_bodyFilled == 0) body = remaining == 0 ? [] : new[] { tail };
            else if (remaining == 0) body = new[] { new ArraySegment<byte>(_bodyStart!, 0, _bodyFilled) };
            else body = new[] { new ArraySegment<byte>(_bodyStart!, 0, _bodyFilled), tail };
            offset += remaining;
            output.Add(ResolvePackage(_header, body));
            Reset();
        }
        return ProcessState.Completed;
    }

    public override void Reset()
    {
        _headerFilled = 0;
        _bodyLength = -1;
        _bodyStart = null;
        _bodyFilled = 0;
    }
}

/// <summary>Cuts the lobby connection's byte stream into frames with the 6-byte header.</summary>
public sealed class TcpClientReceiveFilter : FixedHeaderReceiveFilter
{
    public TcpClientReceiveFilter()
        : base(TcpPacketHeaderInfo.HEADER_SIZE)
    {
    }

    protected override int GetBodyLengthFromHeader(ReadOnlySpan<byte> header) =>
        BinaryPrimitives.ReadUInt16LittleEndian(header.Slice(TcpPacketHeaderInfo.BODY_LEN_BLOCK_OFFSET, TcpPacketHeaderInfo.BODY_LEN_BLOCK_SIZE));

    protected override DefaultPackageInfo ResolvePackage(ReadOnlySpan<byte> header, IReadOnlyList<ArraySegment<byte>> body)
    {
        TcpPacketHeaderInfo.TryRead(header, out var id, out var flags, out var bodyLength);
        return new DefaultPackageInfo(id, body, flags, (ushort)(bodyLength + TcpPacketHeaderInfo.HEADER_SIZE));
    }
}

/// <summary>
/// Takes one UDP datagram as one frame with the 16-byte header. Bytes past the announced body length stay part of
/// the body. A datagram shorter than the header, one without the UDP flag and one that ends before its announced
/// body are dropped and named as a problem; the session goes on. The package handed out is one object filled anew
/// for each datagram, so a steady stream of datagrams allocates nothing here: it is valid until the next call, as
/// the datagram's bytes are, and a receiver that keeps it past that keeps <see cref="DefaultPackageInfo.Detach"/>.
/// </summary>
public sealed class UdpClientReceiveFilter : ReceiveFilter
{
    private readonly DefaultPackageInfo _package = new(0, null, PacketHeaderFlags.None, 0, 0, 0);

    public override ProcessState Filter(ArraySegment<byte> data, List<DefaultPackageInfo> output, out string? problem)
    {
        var span = data.AsSpan();
        if (!UdpPacketHeaderInfo.TryRead(span, out var id, out var flags, out var channel, out var sequence, out var bodyLength, out _))
        {
            problem = $"A datagram of {span.Length} bytes is shorter than the {UdpPacketHeaderInfo.HEADER_SIZE}-byte frame header; dropped.";
            return ProcessState.Completed;
        }
        if ((flags & PacketHeaderFlags.IsUdp) == 0)
        {
            problem = $"A datagram for frame {id} lacks the UDP flag; dropped.";
            return ProcessState.Completed;
        }
        var bodyAvailable = span.Length - UdpPacketHeaderInfo.HEADER_SIZE;
        if (bodyAvailable < bodyLength)
        {
            problem = $"A datagram for frame {id} announces {bodyLength} body bytes but carries {bodyAvailable}; dropped.";
            return ProcessState.Completed;
        }
        problem = null;
        var body = new ArraySegment<byte>(data.Array!, data.Offset + UdpPacketHeaderInfo.HEADER_SIZE, bodyAvailable);
        output.Add(_package.Refill(id, body, flags, (ushort)(bodyLength + UdpPacketHeaderInfo.HEADER_SIZE), sequence, (byte)channel));
        return ProcessState.Completed;
    }

    public override void Reset()
    {
    }
}

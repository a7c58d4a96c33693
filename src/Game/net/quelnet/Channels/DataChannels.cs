using System.Collections.Concurrent;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>The library's own channels and how game channels are appended to them.</summary>
public static class DataChannelHelper
{
    /// <summary>Channel 0 reliable (unordered), channel 1 unreliable.</summary>
    public static readonly byte[] SystemReserve = [(byte)DataChannelType.ReliableUnordered, (byte)DataChannelType.Unreliable];

    public static int SystemReserveCount => SystemReserve.Length;

    /// <summary>The library channels' kinds followed by <paramref name="userChannel"/>, so that the first game channel gets id 2.</summary>
    public static byte[] CombineWithSystemReserve(IReadOnlyList<DataChannelType>? userChannel)
    {
        var count = userChannel?.Count ?? 0;
        var kinds = new byte[SystemReserve.Length + count];
        SystemReserve.CopyTo(kinds, 0);
        for (var i = 0; i < count; i++) kinds[SystemReserve.Length + i] = (byte)userChannel![i];
        return kinds;
    }

    public static bool IsReliable(DataChannelType kind) => kind is DataChannelType.ReliableUnordered or DataChannelType.ReliableOrdered;
}

/// <summary>
/// Which of the last 32 sequences of a channel were received. Sequences compare modulo 65536: a is newer than or
/// equal to b when (a - b) mod 65536 is below 32768.
/// </summary>
public sealed class SlidingWindow
{
    public const int WINDOW_SIZE = 32;

    private ushort _lastReceived;
    private uint _receivedBits;

    /// <summary>The newest registered sequence.</summary>
    public ushort LastReceived => _lastReceived;

    /// <summary>
    /// Registers a sequence: true for the newest and anything newer (the newest keeps its bits), and for an older one
    /// at most 31 behind that was not registered; false otherwise.
    /// </summary>
    public bool TryRegister(ushort seq)
    {
        if (IsNewer(seq, _lastReceived))
        {
            var d = GetDistance(seq, _lastReceived);
            if (d == 0) return true;
            _receivedBits = d > WINDOW_SIZE - 1 ? 1u : (_receivedBits << d) | 1u;
            _lastReceived = seq;
            return true;
        }
        var k = GetDistance(_lastReceived, seq);
        if (k > WINDOW_SIZE - 1) return false;
        var bit = 1u << k;
        if ((_receivedBits & bit) != 0) return false;
        _receivedBits |= bit;
        return true;
    }

    /// <summary>
    /// True for the newest sequence and anything newer, so that a sender that repeats a sequence (or leaves it at 0)
    /// is still heard; for an older one, true when it is at most 31 behind and not registered.
    /// </summary>
    public bool IsNew(ushort seq)
    {
        if (IsNewer(seq, _lastReceived)) return true;
        var k = GetDistance(_lastReceived, seq);
        return k <= WINDOW_SIZE - 1 && (_receivedBits & (1u << k)) == 0;
    }

    /// <summary>True when the sequence is known to have been registered already.</summary>
    public bool IsDuplicate(ushort seq)
    {
        if (IsNewer(seq, _lastReceived)) return GetDistance(seq, _lastReceived) == 0 && (_receivedBits & 1) != 0;
        var k = GetDistance(_lastReceived, seq);
        return k <= WINDOW_SIZE - 1 && (_receivedBits & (1u << k)) != 0;
    }

    /// <summary>True when <paramref name="seq1"/> is newer than or equal to <paramref name="seq2"/>.</summary>
    public static bool IsNewer(ushort seq1, ushort seq2) => GetDistance(seq1, seq2) < 32768;

    /// <summary>(newer - older) modulo 65536.</summary>
    public static ushort GetDistance(ushort newer, ushort older) => unchecked((ushort)(newer - older));
}

/// <summary>
/// A sent frame of a reliable channel that has not been acknowledged yet. Made and reused by its channel's
/// <see cref="RetransmissionBuffer"/>, and read or written only under its lock.
/// </summary>
public sealed class SentReliablePacketInfo
{
    private byte[] _data;

    internal SentReliablePacketInfo(int capacity) => _data = new byte[capacity];

    public ushort Sequence { get; private set; }

    /// <summary>The whole frame as sent, in this record's own buffer (never the encoder's frame buffer); resent unchanged.</summary>
    public ArraySegment<byte> Frame => new(_data, 0, Length);

    /// <summary>The frame's length in bytes.</summary>
    public int Length { get; private set; }

    /// <summary>UTC ticks of the last transmission.</summary>
    public long SentTime { get; set; }

    public short RetryCount { get; set; }

    /// <summary>Takes a copy of a frame first sent at <paramref name="now"/>; the buffer grows only for a longer frame.</summary>
    internal void Set(ushort sequence, ReadOnlySpan<byte> frame, long now)
    {
        if (_data.Length < frame.Length) _data = new byte[frame.Length];
        frame.CopyTo(_data);
        Length = frame.Length;
        Sequence = sequence;
        SentTime = now;
        RetryCount = 0;
    }
}

/// <summary>The state of one UDP channel for one connection.</summary>
public sealed class DataChannelState
{
    private int _outgoingSequence;

    /// <summary>Newest sequence received on a latest-only channel.</summary>
    public ushort IncommingSequence { get; set; }

    /// <summary>Received sequences of the reliable kinds and of the unreliable kind.</summary>
    public SlidingWindow ReceiveWindow { get; } = new();

    /// <summary>What a reliable channel (ordered or not) has delivered, from its first sequence on.</summary>
    public ReliableReceiveWindow Reliable { get; } = new();

    /// <summary>Sent frames of reliable kinds not yet acknowledged, by sequence.</summary>
    public RetransmissionBuffer RetransmissionBuffer { get; } = new();

    /// <summary>Draws the next sequence atomically; the first is 1, and 65535 is followed by 0.</summary>
    public ushort NextOutgoingSequence() => unchecked((ushort)Interlocked.Increment(ref _outgoingSequence));
}

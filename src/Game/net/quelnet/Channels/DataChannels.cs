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

    /// <summary>Registers a sequence; false when it is too old or was registered already.</summary>
    public bool TryRegister(ushort seq)
    {
        if (IsNewer(seq, _lastReceived))
        {
            var d = GetDistance(seq, _lastReceived);
            if (d == 0)
            {
                if ((_receivedBits & 1) != 0) return false;
                _receivedBits |= 1;
                return true;
            }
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

    /// <summary>True when the sequence has not been registered and is not too old to tell.</summary>
    public bool IsNew(ushort seq)
    {
        if (IsNewer(seq, _lastReceived)) return GetDistance(seq, _lastReceived) != 0 || (_receivedBits & 1) == 0;
        var k = GetDistance(_lastReceived, seq);
        return k <= WINDOW_SIZE - 1 && (_receivedBits & (1u << k)) == 0;
    }

    /// <summary>
    /// The test of an unreliable channel: true for the newest sequence and anything newer, and for an older one that
    /// is at most 31 behind and not registered. The newest passes again, so a sender that repeats a sequence on an
    /// unreliable channel (or leaves it at 0) is still heard.
    /// </summary>
    public bool IsNewOrNewest(ushort seq) => IsNewer(seq, _lastReceived) || IsNew(seq);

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

    /// <summary>UTC ticks of the first transmission.</summary>
    public long FirstSentTime { get; private set; }

    public short RetryCount { get; set; }

    /// <summary>Takes a copy of a frame first sent at <paramref name="now"/>; the buffer grows only for a longer frame.</summary>
    internal void Set(ushort sequence, ReadOnlySpan<byte> frame, long now)
    {
        if (_data.Length < frame.Length) _data = new byte[frame.Length];
        frame.CopyTo(_data);
        Length = frame.Length;
        Sequence = sequence;
        SentTime = now;
        FirstSentTime = now;
        RetryCount = 0;
    }
}

/// <summary>
/// Holds frames of an ordered channel that arrived ahead of a missing one and releases them in sequence. Both
/// peers number each channel from 1 on every connection, so the first expected sequence is 1. A missing frame that
/// is given up is remembered for a while: should a copy of it still come, it is delivered then, out of order, rather
/// than acknowledged and dropped.
/// </summary>
public sealed class OrderedReceiveState
{
    /// <summary>
    /// At most this many frames wait for a gap. A frame that finds the hold full is not dropped: the oldest gap is
    /// given up at once instead (see <see cref="MakeRoom"/>).
    /// </summary>
    public const int MaxHeld = 256;

    /// <summary>How far behind <see cref="Next"/> a sequence given up is still told from a copy of one delivered.</summary>
    public const int GivenUpReach = 4096;

    private readonly Dictionary<ushort, (DefaultPackageInfo Package, long ArrivalTicks)> _held = new();
    private readonly HashSet<ushort> _givenUp = new();

    /// <summary>The next sequence to release.</summary>
    public ushort Next { get; private set; } = 1;

    public int HeldCount => _held.Count;

    /// <summary>Sequences given up that have not come since (those within <see cref="GivenUpReach"/> of <see cref="Next"/>).</summary>
    public int GivenUpCount => _givenUp.Count;

    public object Gate { get; } = new();

    /// <summary>A list for released frames, reused under <see cref="Gate"/>.</summary>
    internal List<DefaultPackageInfo> Released { get; } = new();

    /// <summary>A list for the gaps given up, reused under <see cref="Gate"/>.</summary>
    internal List<(ushort From, int Count)> Skipped { get; } = new();

    /// <summary>How a sequence stands against what was released, what was given up and what is held.</summary>
    public OrderedArrival Classify(ushort seq)
    {
        var ahead = SlidingWindow.GetDistance(seq, Next);
        if (ahead >= 32768) return _givenUp.Contains(seq) && SlidingWindow.GetDistance(Next, seq) <= GivenUpReach ? OrderedArrival.Late : OrderedArrival.Duplicate;
        if (ahead == 0) return OrderedArrival.InOrder;
        if (_held.ContainsKey(seq)) return OrderedArrival.Duplicate;
        return _held.Count >= MaxHeld ? OrderedArrival.NoRoom : OrderedArrival.Early;
    }

    /// <summary>Keeps an early frame (its own copy of the body).</summary>
    public void Hold(DefaultPackageInfo package, long arrivalTicks) => _held[package.Sequence] = (package.Detach(), arrivalTicks);

    /// <summary>Takes a frame that came after it was given up (<see cref="OrderedArrival.Late"/>): a later copy is a copy.</summary>
    public void TakeLate(ushort seq) => _givenUp.Remove(seq);

    /// <summary>Marks <see cref="Next"/> released and hands out the held frames that follow it without a gap.</summary>
    public void Advance(List<DefaultPackageInfo> released)
    {
        Next = unchecked((ushort)(Next + 1));
        TakeReady(released);
    }

    /// <summary>Hands out the held frames from <see cref="Next"/> on without a gap.</summary>
    public void TakeReady(List<DefaultPackageInfo> released)
    {
        while (_held.Remove(Next, out var entry))
        {
            released.Add(entry.Package);
            Next = unchecked((ushort)(Next + 1));
        }
    }

    /// <summary>Arrival time of the oldest held frame, or null when none waits.</summary>
    public long? OldestArrival
    {
        get
        {
            long? oldest = null;
            foreach (var entry in _held.Values)
                if (oldest is null || entry.ArrivalTicks < oldest) oldest = entry.ArrivalTicks;
            return oldest;
        }
    }

    /// <summary>
    /// Gives up on the missing sequences before the first held frame, which becomes <see cref="Next"/>;
    /// answers the first skipped sequence and how many were skipped.
    /// </summary>
    public (ushort From, int Count) SkipGap() => _held.Count == 0 ? (Next, 0) : GiveUp(NearestHeld());

    /// <summary>
    /// The hold is full and <paramref name="seq"/> (early, not held) has come: rather than drop a frame that got
    /// here, gives up the missing sequences before it or before the first held frame, whichever comes first, and
    /// hands out the held frames that follow without a gap. Afterwards <paramref name="seq"/> is in order or has room.
    /// </summary>
    public void MakeRoom(ushort seq, List<DefaultPackageInfo> released, List<(ushort From, int Count)> skipped)
    {
        skipped.Add(GiveUp(Math.Min(NearestHeld(), SlidingWindow.GetDistance(seq, Next))));
        TakeReady(released);
    }

    /// <summary>
    /// Gives up every gap whose held frames have waited <paramref name="waitTicks"/>: the oldest arrival among the
    /// frames behind a gap came after the missing frame was first sent, so by then its sender has stopped resending
    /// it. The frames behind each gap given up are handed out in sequence, up to the next gap, which is then judged
    /// by its own held frames. Every held frame was acknowledged on arrival, so none is ever dropped here.
    /// </summary>
    public void SkipOverdueGaps(long now, long waitTicks, List<DefaultPackageInfo> released, List<(ushort From, int Count)> skipped)
    {
        while (OldestArrival is { } oldest && now - oldest >= waitTicks)
        {
            skipped.Add(SkipGap());
            TakeReady(released);
        }
    }

    /// <summary>
    /// Hands out every held frame in sequence, giving up the gaps between them (the link ends: what was
    /// acknowledged is still delivered, and the missing frames can no longer come).
    /// </summary>
    public void ReleaseAll(List<DefaultPackageInfo> released, List<(ushort From, int Count)> skipped)
    {
        while (_held.Count > 0)
        {
            var gap = SkipGap();
            if (gap.Count > 0) skipped.Add(gap);
            TakeReady(released);
        }
    }

    /// <summary>How far ahead of <see cref="Next"/> the first held frame lies; some frame is held.</summary>
    private int NearestHeld()
    {
        var nearest = int.MaxValue;
        foreach (var seq in _held.Keys) nearest = Math.Min(nearest, SlidingWindow.GetDistance(seq, Next));
        return nearest;
    }

    /// <summary>
    /// Moves <see cref="Next"/> past <paramref name="count"/> missing sequences and remembers them as given up (the
    /// last <see cref="GivenUpReach"/> of them); forgets those now too far behind to tell from old copies.
    /// </summary>
    private (ushort From, int Count) GiveUp(int count)
    {
        var from = Next;
        for (var i = Math.Max(0, count - GivenUpReach); i < count; i++) _givenUp.Add(unchecked((ushort)(from + i)));
        Next = unchecked((ushort)(from + count));
        _givenUp.RemoveWhere(seq => SlidingWindow.GetDistance(Next, seq) > GivenUpReach);
        return (from, count);
    }
}

/// <summary>How an ordered channel takes a sequence.</summary>
public enum OrderedArrival
{
    InOrder,
    Early,
    Duplicate,

    /// <summary>Early, but the hold is full.</summary>
    NoRoom,

    /// <summary>A frame given up that came after all; it is delivered out of order.</summary>
    Late,
}

/// <summary>The state of one UDP channel for one connection.</summary>
public sealed class DataChannelState
{
    private int _outgoingSequence;

    /// <summary>Newest sequence received on a latest-only channel.</summary>
    public ushort IncommingSequence { get; set; }

    /// <summary>Received sequences of the reliable kinds and of the unreliable kind.</summary>
    public SlidingWindow ReceiveWindow { get; } = new();

    /// <summary>What a reliable unordered channel has delivered, from its first sequence on.</summary>
    public ReliableReceiveWindow Reliable { get; } = new();

    /// <summary>Sent frames of reliable kinds not yet acknowledged, by sequence.</summary>
    public RetransmissionBuffer RetransmissionBuffer { get; } = new();

    /// <summary>Release order of an ordered channel.</summary>
    public OrderedReceiveState Ordered { get; } = new();

    /// <summary>Draws the next sequence atomically; the first is 1, and 65535 is followed by 0.</summary>
    public ushort NextOutgoingSequence() => unchecked((ushort)Interlocked.Increment(ref _outgoingSequence));
}

using System.Collections;

namespace Game.Net.Quelnet;

/// <summary>
/// The sent frames of one reliable channel that are not acknowledged yet, by sequence. A frame is copied into a
/// record of its own, and a record given back (acknowledged or given up) is kept for a later frame with its buffer, so
/// a steady stream of reliable messages allocates nothing once the records and their buffers have grown to the
/// frames in flight. Sends (main thread), acknowledgements (receive thread) and the resend tick (timer thread) meet
/// under one lock; a record is only read or written under it, so a record given back is never resent as another
/// frame's.
/// </summary>
public sealed class RetransmissionBuffer : IEnumerable<ushort>
{
    /// <summary>Records made with the channel's first kept frame: more frames than this in flight at once are rare.</summary>
    public const int ReservedRecords = 16;

    /// <summary>The buffer a new record starts with; the race's reliable frames are a few dozen bytes.</summary>
    public const int ReservedFrameBytes = 128;

    private readonly object _gate = new();
    private readonly Dictionary<ushort, SentReliablePacketInfo> _sent = new(ReservedRecords * 2);
    private readonly Stack<SentReliablePacketInfo> _free = new(ReservedRecords);
    private bool _reserved;

    /// <summary>Frames waiting for their acknowledgement.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _sent.Count;
        }
    }

    public bool ContainsKey(ushort sequence)
    {
        lock (_gate) return _sent.ContainsKey(sequence);
    }

    /// <summary>Keeps a copy of <paramref name="frame"/>, sent now, under <paramref name="sequence"/> (a frame kept under it before is replaced).</summary>
    public void Keep(ushort sequence, ReadOnlySpan<byte> frame, long now)
    {
        lock (_gate)
        {
            if (!_reserved)
            {
                _reserved = true;
                for (var i = 0; i < ReservedRecords; i++) _free.Push(new SentReliablePacketInfo(ReservedFrameBytes));
            }
            if (!_sent.TryGetValue(sequence, out var info))
            {
                info = _free.Count > 0 ? _free.Pop() : new SentReliablePacketInfo(Math.Max(ReservedFrameBytes, frame.Length));
                _sent.Add(sequence, info);
            }
            info.Set(sequence, frame, now);
        }
    }

    /// <summary>Drops the frame of <paramref name="sequence"/> (its acknowledgement came); false when none was kept.</summary>
    public bool Remove(ushort sequence)
    {
        lock (_gate)
        {
            if (!_sent.Remove(sequence, out var info)) return false;
            _free.Push(info);
            return true;
        }
    }

    /// <summary>
    /// Walks the kept frames under the lock: <paramref name="visit"/> answers whether a frame is given up (it is
    /// dropped then). The visit may send (a resend, an unreliable ping) but must not keep a frame of this channel.
    /// </summary>
    public void Walk<TState>(ref TState state, WalkVisit<TState> visit)
    {
        lock (_gate)
        {
            foreach (var (sequence, info) in _sent)
            {
                // Removing the entry being walked leaves the walk valid.
                if (!visit(ref state, info) || !_sent.Remove(sequence)) continue;
                _free.Push(info);
            }
        }
    }

    /// <summary>What <see cref="Walk{TState}"/> does with one kept frame; true: give it up.</summary>
    public delegate bool WalkVisit<TState>(ref TState state, SentReliablePacketInfo info);

    /// <summary>The kept sequences at this moment (a copy; for checks and diagnostics).</summary>
    public IEnumerator<ushort> GetEnumerator()
    {
        ushort[] sequences;
        lock (_gate) sequences = [.. _sent.Keys];
        return ((IEnumerable<ushort>)sequences).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

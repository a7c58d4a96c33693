using System.Numerics;

namespace Game.Net.Quelnet;

/// <summary>
/// The buffers a session copies its outgoing frames into: a frame takes a kept buffer (a new one when none is kept,
/// or when the kept one is smaller than the frame) and the writer gives it back once its write has completed. Up to
/// the count given to <see cref="Prepare"/> are kept, a few of them made there. Any thread.
/// </summary>
internal sealed class SendBuffers
{
    /// <summary>The least size a buffer is made with (a lobby or battle message is a few dozen bytes).</summary>
    public const int MinimumSize = 256;

    /// <summary>Buffers <see cref="Prepare"/> makes at once (the session's start, off the frame).</summary>
    public const int MadeAhead = 4;

    private readonly Lock _gate = new();
    private readonly Stack<byte[]> _free = new();
    private int _keep = MadeAhead;

    /// <summary>How many buffers are kept now.</summary>
    public int FreeCount
    {
        get
        {
            lock (_gate) return _free.Count;
        }
    }

    /// <summary>Keeps up to <paramref name="keep"/> buffers from now on and makes the first few.</summary>
    public void Prepare(int keep)
    {
        lock (_gate)
        {
            _keep = Math.Max(1, keep);
            _free.EnsureCapacity(_keep);
            while (_free.Count < Math.Min(_keep, MadeAhead)) _free.Push(new byte[MinimumSize]);
        }
    }

    /// <summary>A buffer of at least <paramref name="length"/> bytes, no longer kept until it is given back.</summary>
    public byte[] Rent(int length)
    {
        lock (_gate)
        {
            if (_free.TryPop(out var kept) && kept.Length >= length) return kept;
        }
        // A smaller kept buffer is let go: the one made now takes its place when it comes back.
        return new byte[length <= MinimumSize ? MinimumSize : (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)length), int.MaxValue)];
    }

    /// <summary>Keeps <paramref name="buffer"/> for a later frame (its write has completed), unless enough are kept.</summary>
    public void Return(byte[] buffer)
    {
        lock (_gate)
        {
            if (_free.Count < _keep) _free.Push(buffer);
        }
    }
}

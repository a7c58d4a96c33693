namespace Game.Net.Quelnet;

/// <summary>
/// What a reliable channel (ordered or not) has delivered. Both peers number each channel from 1 on every
/// connection, so the receiver knows where the channel starts: every sequence up to <see cref="Delivered"/> was
/// delivered, and a bitmap remembers the delivered ones after it. A sequence is therefore either new (deliver it
/// once) or a copy (never delivered again), however many frames were in flight and however they were reordered; a
/// frame that comes late is not refused for being far behind the newest. Touched only by the receiving thread.
/// </summary>
public sealed class ReliableReceiveWindow
{
    /// <summary>How far past the oldest missing sequence the window reaches before it gives that sequence up.</summary>
    public const int Capacity = 4096;

    private readonly ulong[] _bits = new ulong[Capacity / 64];
    private ushort _delivered;

    /// <summary>Every sequence from 1 up to this one (modulo 65536) has been delivered; 0 before the first.</summary>
    public ushort Delivered => _delivered;

    /// <summary>Sequences given up because the window had to move past them.</summary>
    public long SkippedCount { get; private set; }

    /// <summary>True when the sequence has not been delivered yet.</summary>
    public bool IsNew(ushort seq)
    {
        var ahead = SlidingWindow.GetDistance(seq, _delivered);
        if (ahead == 0 || ahead >= 32768) return false;
        return ahead > Capacity || !IsSet(seq);
    }

    /// <summary>Marks the sequence delivered; false when it was delivered already.</summary>
    public bool TryRegister(ushort seq)
    {
        if (!IsNew(seq)) return false;
        var ahead = SlidingWindow.GetDistance(seq, _delivered);
        if (ahead > Capacity)
        {
            // The oldest missing sequences lie so far back that their sender gave them up long ago.
            var skip = ahead - Capacity;
            for (var i = 0; i < skip; i++)
            {
                _delivered = unchecked((ushort)(_delivered + 1));
                if (IsSet(_delivered)) Clear(_delivered);
                else SkippedCount++;
            }
        }
        Set(seq);
        while (IsSet(unchecked((ushort)(_delivered + 1))))
        {
            _delivered = unchecked((ushort)(_delivered + 1));
            Clear(_delivered);
        }
        return true;
    }

    private bool IsSet(ushort seq) => (_bits[(seq % Capacity) >> 6] & (1UL << (seq & 63))) != 0;

    private void Set(ushort seq) => _bits[(seq % Capacity) >> 6] |= 1UL << (seq & 63);

    private void Clear(ushort seq) => _bits[(seq % Capacity) >> 6] &= ~(1UL << (seq & 63));
}

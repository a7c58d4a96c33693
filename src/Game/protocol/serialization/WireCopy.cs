using System.Runtime.CompilerServices;

namespace Game.Protocol;

/// <summary>Byte copies of the record codec.</summary>
internal static class WireCopy
{
    /// <summary>
    /// Copies <paramref name="count"/> bytes; a few (the accessories, tunings and flags of a record) by two overlapping
    /// word moves instead of a call to the general copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Small(ref byte destination, ref byte source, int count)
    {
        if (count > 16)
        {
            Unsafe.CopyBlockUnaligned(ref destination, ref source, (uint)count);
        }
        else if (count >= 8)
        {
            var head = Unsafe.ReadUnaligned<ulong>(ref source);
            var tail = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref source, count - 8));
            Unsafe.WriteUnaligned(ref destination, head);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref destination, count - 8), tail);
        }
        else if (count >= 4)
        {
            var head = Unsafe.ReadUnaligned<uint>(ref source);
            var tail = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref source, count - 4));
            Unsafe.WriteUnaligned(ref destination, head);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref destination, count - 4), tail);
        }
        else
        {
            for (var i = 0; i < count; i++) Unsafe.Add(ref destination, i) = Unsafe.Add(ref source, i);
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Game.Protocol;

/// <summary>
/// Reads record bytes from one received body. Every count and length is checked against the bytes that remain
/// before it is used, so malformed input ends in a <see cref="DeserializationException"/> and never reads past the body.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _span;
    private int _position;

    public WireReader(ReadOnlySpan<byte> span)
    {
        _span = span;
        _position = 0;
    }

    /// <summary>Bytes consumed so far.</summary>
    public readonly int Consumed => _position;

    /// <summary>Bytes left in the body.</summary>
    public readonly int Remaining => _span.Length - _position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte()
    {
        var position = _position;
        if ((uint)position >= (uint)_span.Length) ThrowTruncated(1);
        _position = position + 1;
        return Unsafe.Add(ref MemoryMarshal.GetReference(_span), position);
    }

    /// <summary>Any non-zero byte is true.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ReadBool() => ReadByte() != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T ReadUnmanaged<T>()
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        var position = _position;
        if (_span.Length - position < size) ThrowTruncated(size);
        _position = position + size;
        return Unsafe.ReadUnaligned<T>(ref Unsafe.Add(ref MemoryMarshal.GetReference(_span), position));
    }

    /// <summary>The read of <paramref name="needed"/> bytes fails: fewer remain. Out of line, so that the reads inline.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    [DoesNotReturn]
    private readonly void ThrowTruncated(int needed) => throw DeserializationException.Truncated(needed, Remaining);

    /// <summary>
    /// The first of the next <paramref name="count"/> bytes, which are consumed. For generated record codecs only, and
    /// only after they have checked that <see cref="Remaining"/> holds <paramref name="count"/> bytes.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte TakeUnchecked(int count)
    {
        Debug.Assert((uint)count <= (uint)Remaining);
        ref var first = ref Unsafe.Add(ref MemoryMarshal.GetReference(_span), _position);
        _position += count;
        return ref first;
    }

    /// <summary>
    /// The next byte, not consumed. For generated record codecs only, and only after they have checked that
    /// <see cref="Remaining"/> is not 0.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly byte PeekByte()
    {
        Debug.Assert(Remaining > 0);
        return Unsafe.Add(ref MemoryMarshal.GetReference(_span), _position);
    }

    /// <summary>A date-time: 62 bits of ticks and 2 bits of kind; ticks beyond the greatest date fail the read.</summary>
    public DateTime ReadDateTime() => ToDateTime(ReadUnmanaged<ulong>());

    /// <summary>The date-time of a raw wire value; fails for ticks beyond the greatest date.</summary>
    public static DateTime ToDateTime(ulong raw)
    {
        const ulong ticksMask = 0x3FFF_FFFF_FFFF_FFFF;
        if ((raw & ticksMask) > (ulong)DateTime.MaxValue.Ticks) throw DeserializationException.DateBeyondGreatest(raw & ticksMask);
        return Unsafe.As<ulong, DateTime>(ref raw);
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with packed fixed-width elements in one copy. Fails as an element-by-element
    /// read would, at the first element that does not fit.
    /// </summary>
    public void ReadUnmanagedElements<T>(Span<T> destination)
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        var bytes = (long)destination.Length * size;
        if (bytes > Remaining) throw DeserializationException.Truncated(size, Remaining % size);
        WireCopy.Small(ref MemoryMarshal.GetReference(MemoryMarshal.AsBytes(destination)), ref Unsafe.Add(ref MemoryMarshal.GetReference(_span), _position), (int)bytes);
        _position += (int)bytes;
    }

    /// <summary>The next <paramref name="count"/> bytes, after checking that they are there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if ((uint)count > (uint)Remaining) ThrowTruncated(count);
        var bytes = _span.Slice(_position, count);
        _position += count;
        return bytes;
    }

    /// <summary>
    /// Reads a list, array or map count. False for an absent collection (-1); fails on any other negative count
    /// and on a count larger than the bytes that remain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadCollectionHeader(out int count)
    {
        count = ReadUnmanaged<int>();
        if ((uint)count <= (uint)Remaining) return true;
        if (count == -1) return false;
        ThrowCollectionCount(count);
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    [DoesNotReturn]
    private readonly void ThrowCollectionCount(int count) =>
        throw (count < 0
            ? new DeserializationException($"Collection count {count} is negative.")
            : new DeserializationException($"Collection count {count} exceeds the {Remaining} bytes that remain."));

    /// <summary>Reads a string in either form (UTF-8 with a complemented byte count, or UTF-16 with a unit count).</summary>
    public string? ReadString()
    {
        var header = ReadUnmanaged<int>();
        if (header == 0) return string.Empty;
        if (header == -1) return null;
        if (header > 0)
        {
            // UTF-16 form: header is the number of code units, two bytes each.
            if (header > Remaining / 2) throw new DeserializationException($"String of {header} UTF-16 units runs past the {Remaining} bytes that remain.");
            return Encoding.Unicode.GetString(ReadBytes(header * 2));
        }
        var byteCount = ~header; // header < -1, so 1 <= byteCount <= int.MaxValue with no overflow
        var utf16Length = ReadUnmanaged<int>();
        if (byteCount > Remaining) throw new DeserializationException($"String of {byteCount} UTF-8 bytes runs past the {Remaining} bytes that remain.");
        if (utf16Length > Remaining) throw new DeserializationException($"String length {utf16Length} is implausible for the {Remaining} bytes that remain.");
        return Decode(ReadBytes(byteCount), utf16Length);
    }

    /// <summary>
    /// The text of UTF-8 <paramref name="bytes"/>: one whose given UTF-16 length is right is decoded in one pass straight
    /// into the new string; any other (a wrong length, a bad sequence) as <see cref="Encoding.UTF8"/> decodes it.
    /// </summary>
    private static string Decode(ReadOnlySpan<byte> bytes, int utf16Length)
    {
        // A UTF-8 text never has more UTF-16 units than bytes, so a longer given length is wrong and the string made
        // here is never larger than the bytes that hold it.
        if (utf16Length > 0 && utf16Length <= bytes.Length)
        {
            // A new string of one or more units is this reader's own until it is returned, so it is filled in place.
            var text = new string('\0', utf16Length);
            var chars = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(text.AsSpan()), utf16Length);
            if (System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out _, out var written, replaceInvalidSequences: false) == System.Buffers.OperationStatus.Done
                && written == utf16Length)
                return text;
        }

        return Encoding.UTF8.GetString(bytes);
    }
}

using System.Buffers;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Game.Protocol;

/// <summary>
/// Appends record bytes to a buffer writer (a growable buffer or a compressing stream adapter).
/// Values are written little-endian; call <see cref="Flush"/> when done (the serializer's entry points do).
/// </summary>
public ref struct WireWriter
{
    private const int MinimumChunk = 256;

    private readonly IBufferWriter<byte> _output;
    private Span<byte> _span;
    private int _buffered;

    public WireWriter(IBufferWriter<byte> output)
    {
        _output = output;
        _span = default;
        _buffered = 0;
    }

    /// <summary>Bytes written so far and not yet handed to the output.</summary>
    public readonly int Buffered => _buffered;

    /// <summary>A span of at least <paramref name="size"/> free bytes; commit what was used with <see cref="Advance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<byte> Reserve(int size)
    {
        if (_span.Length - _buffered < size) Grow(size);
        return _span.Slice(_buffered);
    }

    /// <summary>
    /// The first of at least <paramref name="size"/> free bytes, for code that stores at fixed offsets and then commits
    /// with <see cref="Advance"/> (generated record codecs).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte ReserveRef(int size)
    {
        if (_span.Length - _buffered < size) Grow(size);
        return ref Unsafe.Add(ref MemoryMarshal.GetReference(_span), _buffered);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance(int count) => _buffered += count;

    /// <summary>Hands the buffered bytes over and asks the output for room; out of line, so that the writes inline.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int size)
    {
        Flush();
        _span = _output.GetSpan(Math.Max(size, MinimumChunk));
        if (_span.Length < size) throw new InvalidOperationException("The output gave a span shorter than asked for.");
    }

    /// <summary>Hands the buffered bytes to the output.</summary>
    public void Flush()
    {
        if (_buffered > 0) _output.Advance(_buffered);
        _buffered = 0;
        _span = default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value)
    {
        ReserveRef(1) = value;
        _buffered++;
    }

    /// <summary>Writes an unmanaged value as its raw little-endian memory (ints, floats, vectors, date-time ...).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUnmanaged<T>(T value)
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        Unsafe.WriteUnaligned(ref ReserveRef(size), value);
        _buffered += size;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>The one-byte member count of a record (or 255 for an absent one).</summary>
    public void WriteRecordHeader(byte memberCount) => WriteByte(memberCount);

    /// <summary>The int32 count of a list, array or map; -1 for an absent one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteCollectionHeader(int count) => WriteUnmanaged(count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteNullCollection() => WriteUnmanaged(-1);

    /// <summary>The int32 count, then the packed fixed-width elements in one copy (the bytes of an element-by-element write).</summary>
    public void WriteUnmanagedElements<T>(ReadOnlySpan<T> items)
        where T : unmanaged
    {
        // Reserved first: a reservation may hand the buffered bytes over and start a new span.
        ref var d = ref ReserveRef(checked(MemoryMarshal.AsBytes(items).Length + 4));
        _buffered += StoreElements(ref d, items);
    }

    /// <summary>
    /// Writes a string in its UTF-8 form: int32 ~byteCount, int32 UTF-16 length, the bytes. Null is -1, empty is 0.
    /// Unpaired surrogates are written as U+FFFD so that writing never fails.
    /// </summary>
    public void WriteString(string? value)
    {
        ref var d = ref ReserveRef(StringBound(value));
        _buffered += StoreString(ref d, value);
    }

    // ---- Stores into a block reserved beforehand (generated record codecs reserve one block for a run of members) ----

    /// <summary>The most bytes <see cref="StoreString"/> stores for <paramref name="value"/>.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StringBound(string? value) => value is null ? 4 : checked(value.Length * 3 + 8);

    /// <summary>Stores <paramref name="value"/> as <see cref="WriteString"/> writes it, at <paramref name="d"/>, which has room for <see cref="StringBound"/>; answers the bytes stored.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static int StoreString(ref byte d, string? value)
    {
        if (value is null)
        {
            Unsafe.WriteUnaligned(ref d, -1);
            return 4;
        }
        if (value.Length == 0)
        {
            Unsafe.WriteUnaligned(ref d, 0);
            return 4;
        }
        var byteCount = Encoding.UTF8.GetBytes(value.AsSpan(), MemoryMarshal.CreateSpan(ref Unsafe.Add(ref d, 8), value.Length * 3));
        Unsafe.WriteUnaligned(ref d, ~byteCount);
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref d, 4), value.Length);
        return 8 + byteCount;
    }

    /// <summary>Stores the count and the packed elements of a list (-1 for an absent one) at <paramref name="d"/>; answers the bytes stored.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StoreElements<T>(ref byte d, List<T>? items)
        where T : unmanaged
    {
        if (items is null)
        {
            Unsafe.WriteUnaligned(ref d, -1);
            return 4;
        }
        return StoreElements(ref d, (ReadOnlySpan<T>)CollectionsMarshal.AsSpan(items));
    }

    /// <summary>Stores the count and the packed elements of an array (-1 for an absent one) at <paramref name="d"/>; answers the bytes stored.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StoreElements<T>(ref byte d, T[]? items)
        where T : unmanaged
    {
        if (items is null)
        {
            Unsafe.WriteUnaligned(ref d, -1);
            return 4;
        }
        return StoreElements(ref d, new ReadOnlySpan<T>(items));
    }

    /// <summary>Stores the count and the packed elements at <paramref name="d"/>; answers the bytes stored.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StoreElements<T>(ref byte d, ReadOnlySpan<T> items)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(items);
        Unsafe.WriteUnaligned(ref d, items.Length);
        WireCopy.Small(ref Unsafe.Add(ref d, 4), ref MemoryMarshal.GetReference(bytes), bytes.Length);
        return 4 + bytes.Length;
    }

}

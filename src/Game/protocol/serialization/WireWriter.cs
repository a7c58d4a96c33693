using System.Buffers;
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
    public Span<byte> Reserve(int size)
    {
        if (_span.Length - _buffered < size) Grow(size);
        return _span.Slice(_buffered);
    }

    /// <summary>
    /// The first of at least <paramref name="size"/> free bytes, for code that stores at fixed offsets and then commits
    /// with <see cref="Advance"/> (generated record codecs).
    /// </summary>
    public ref byte ReserveRef(int size)
    {
        if (_span.Length - _buffered < size) Grow(size);
        return ref Unsafe.Add(ref MemoryMarshal.GetReference(_span), _buffered);
    }

    public void Advance(int count) => _buffered += count;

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

    public void WriteByte(byte value)
    {
        ReserveRef(1) = value;
        _buffered++;
    }

    /// <summary>Writes an unmanaged value as its raw little-endian memory (ints, floats, vectors, date-time ...).</summary>
    public void WriteUnmanaged<T>(T value)
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        Unsafe.WriteUnaligned(ref ReserveRef(size), value);
        _buffered += size;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>The one-byte member count of a record (or 255 for an absent one).</summary>
    public void WriteRecordHeader(byte memberCount) => WriteByte(memberCount);

    /// <summary>The int32 count of a list, array or map; -1 for an absent one.</summary>
    public void WriteCollectionHeader(int count) => WriteUnmanaged(count);

    public void WriteNullCollection() => WriteUnmanaged(-1);

    /// <summary>The int32 count, then the packed fixed-width elements in one copy (the bytes of an element-by-element write).</summary>
    public void WriteUnmanagedElements<T>(ReadOnlySpan<T> items)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(items);
        ref var first = ref ReserveRef(checked(bytes.Length + 4));
        Unsafe.WriteUnaligned(ref first, items.Length);
        bytes.CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.Add(ref first, 4), bytes.Length));
        _buffered += 4 + bytes.Length;
    }

    /// <summary>
    /// Writes a string in its UTF-8 form: int32 ~byteCount, int32 UTF-16 length, the bytes. Null is -1, empty is 0.
    /// Unpaired surrogates are written as U+FFFD so that writing never fails.
    /// </summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteUnmanaged(-1);
            return;
        }
        if (value.Length == 0)
        {
            WriteUnmanaged(0);
            return;
        }
        var maxBytes = checked(value.Length * 3);
        var span = Reserve(checked(maxBytes + 8));
        var byteCount = Encoding.UTF8.GetBytes(value.AsSpan(), span.Slice(8));
        Unsafe.WriteUnaligned(ref span[0], ~byteCount);
        Unsafe.WriteUnaligned(ref span[4], value.Length);
        _buffered += 8 + byteCount;
    }
}

/*
 * Turns the basic value shapes of a message body into bytes and back, one formatter per shape,
 * with each Read taking values in the order its Write put them down. The simple formatters hand
 * straight over to WireWriter and WireReader. The list, array, map and Tuple formatters get the
 * formatters of their parts from TResolver when constructed and call them in turn, so nested
 * shapes are handled by nested calls. These formatters add no type tag, so both sides must agree
 * on the types and their order. Changing a Write therefore means changing its Read as well.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Protocol;

/// <summary>Fixed-width values copied as their little-endian memory: integers, floats, enums, vectors, time spans.</summary>
internal sealed class UnmanagedFormatter<T> : WireFormatter<T>
    where T : unmanaged
{
    public override void Write(ref WireWriter writer, T value) => writer.WriteUnmanaged(value);

    public override T Read(ref WireReader reader) => reader.ReadUnmanaged<T>();
}

internal sealed class BoolFormatter : WireFormatter<bool>
{
    public override void Write(ref WireWriter writer, bool value) => writer.WriteBool(value);

    public override bool Read(ref WireReader reader) => reader.ReadBool();
}

internal sealed class StringFormatter : WireFormatter<string>
{
    public override void Write(ref WireWriter writer, string? value) => writer.WriteString(value);

    public override string? Read(ref WireReader reader) => reader.ReadString();
}

/// <summary>62 bits of ticks and 2 bits of kind, as one uint64; ticks beyond the greatest date fail the read.</summary>
internal sealed class DateTimeFormatter : WireFormatter<DateTime>
{
    /// <summary>
    /// Reinterprets the eight bytes of the DateTime instead of sending Ticks, so the Kind travels
    /// in the same uint64 as the ticks.
    /// </summary>
    public override void Write(ref WireWriter writer, DateTime value) => writer.WriteUnmanaged(Unsafe.As<DateTime, ulong>(ref value));

    /// <summary>
    /// Goes through ReadDateTime rather than ReadUnmanaged because not every 64-bit pattern is a
    /// valid DateTime, and a plain reinterpretation would not check the ticks.
    /// </summary>
    public override DateTime Read(ref WireReader reader) => reader.ReadDateTime();
}

internal sealed class ListFormatter<T, TResolver> : WireFormatter<List<T>>
    where TResolver : IFormatterResolver
{
    private readonly WireFormatter<T> _element = TResolver.Get<T>();

    public override void Write(ref WireWriter writer, List<T>? value)
    {
        // Null and empty stay distinct: null gets its own mark, while an empty list is written as
        // a count of 0 with no elements after it.
        if (value is null)
        {
            writer.WriteNullCollection();
            return;
        }
        writer.WriteCollectionHeader(value.Count);
        foreach (var item in value) _element.Write(ref writer, item);
    }

    public override List<T>? Read(ref WireReader reader)
    {
        if (!reader.TryReadCollectionHeader(out var count)) return null;
        // The count only sets the capacity, so the list still starts empty and must be filled with
        // Add, not by index.
        var list = new List<T>(count);
        for (var i = 0; i < count; i++) list.Add(_element.Read(ref reader)!);
        return list;
    }
}

internal sealed class ArrayFormatter<T, TResolver> : WireFormatter<T[]>
    where TResolver : IFormatterResolver
{
    private readonly WireFormatter<T> _element = TResolver.Get<T>();

    public override void Write(ref WireWriter writer, T[]? value)
    {
        if (value is null)
        {
            writer.WriteNullCollection();
            return;
        }
        writer.WriteCollectionHeader(value.Length);
        foreach (var item in value) _element.Write(ref writer, item);
    }

    public override T[]? Read(ref WireReader reader)
    {
        if (!reader.TryReadCollectionHeader(out var count)) return null;
        // An empty array needs no new allocation; null has already been returned above, so the
        // caller can still tell the two apart.
        if (count == 0) return [];
        var array = new T[count];
        for (var i = 0; i < count; i++) array[i] = _element.Read(ref reader)!;
        return array;
    }
}

/// <summary>int32 count, then key and value per entry; an absent or repeated key fails the read.</summary>
internal sealed class MapFormatter<TKey, TValue, TResolver> : WireFormatter<Dictionary<TKey, TValue>>
    where TKey : notnull
    where TResolver : IFormatterResolver
{
    private readonly WireFormatter<TKey> _key = TResolver.Get<TKey>();
    private readonly WireFormatter<TValue> _value = TResolver.Get<TValue>();

    public override void Write(ref WireWriter writer, Dictionary<TKey, TValue>? value)
    {
        if (value is null)
        {
            writer.WriteNullCollection();
            return;
        }
        writer.WriteCollectionHeader(value.Count);
        foreach (var entry in value)
        {
            _key.Write(ref writer, entry.Key);
            _value.Write(ref writer, entry.Value);
        }
    }

    public override Dictionary<TKey, TValue>? Read(ref WireReader reader)
    {
        if (!reader.TryReadCollectionHeader(out var count)) return null;
        var map = new Dictionary<TKey, TValue>(count);
        for (var i = 0; i < count; i++)
        {
            // The key is checked before its value is read, because a Dictionary cannot hold a null
            // key. The check can only fire for key types that can be null.
            var key = _key.Read(ref reader) ?? throw DeserializationException.AbsentMapKey();
            var value = _value.Read(ref reader);
            // TryAdd refuses a key already present, where the indexer would silently overwrite it:
            // if key 5 arrives twice, the second one throws and no map is returned.
            if (!map.TryAdd(key, value!)) throw DeserializationException.RepeatedMapKey(key);
        }
        return map;
    }
}

/// <summary>A pair with a header: byte 2, then A, then B; 255 for an absent pair; any other header fails.</summary>
internal sealed class PairFormatter<TFirst, TSecond, TResolver> : WireFormatter<Tuple<TFirst, TSecond>>
    where TResolver : IFormatterResolver
{
    private readonly WireFormatter<TFirst> _first = TResolver.Get<TFirst>();
    private readonly WireFormatter<TSecond> _second = TResolver.Get<TSecond>();

    public override void Write(ref WireWriter writer, Tuple<TFirst, TSecond>? value)
    {
        if (value is null)
        {
            writer.WriteRecordHeader(RecordLayout.NullHeader);
            return;
        }
        writer.WriteRecordHeader(2);
        _first.Write(ref writer, value.Item1);
        _second.Write(ref writer, value.Item2);
    }

    public override Tuple<TFirst, TSecond>? Read(ref WireReader reader)
    {
        var header = reader.ReadByte();
        // The absent mark has to be tested before the check for 2, or a null pair would be
        // rejected as a bad header.
        if (header == RecordLayout.NullHeader) return null;
        if (header != 2) throw DeserializationException.PairHeader(header);
        var first = _first.Read(ref reader);
        var second = _second.Read(ref reader);
        return Tuple.Create(first!, second!);
    }
}

/// <summary>
/// A pair without header, never absent: A at offset 0, B at the next multiple of B's width, the block rounded up
/// to the larger width; gap bytes are written as zero and skipped on reading.
/// </summary>
internal sealed class InlinePairFormatter<TKey, TValue> : WireFormatter<KeyValuePair<TKey, TValue>>
    where TKey : unmanaged
    where TValue : unmanaged
{
    private static readonly int KeySize = Unsafe.SizeOf<TKey>();
    private static readonly int ValueSize = Unsafe.SizeOf<TValue>();
    /// <summary>
    /// Rounds the key's width up to a multiple of the value's width. A 4-byte key with an 8-byte
    /// value gives (4 + 7) / 8 * 8 = 8, leaving a gap of 4 bytes. Static fields initialize in
    /// textual order, so both sizes must stay declared above this line; otherwise it would divide
    /// by zero.
    /// </summary>
    private static readonly int ValueOffset = (KeySize + ValueSize - 1) / ValueSize * ValueSize;
    /// <summary>
    /// Adds padding at the end when the key is the wider part: an 8-byte key and a 4-byte value end
    /// at 12, which rounds up to 16.
    /// </summary>
    private static readonly int BlockSize = RoundUp(ValueOffset + ValueSize, Math.Max(KeySize, ValueSize));

    private static int RoundUp(int value, int multiple) => (value + multiple - 1) / multiple * multiple;

    public override void Write(ref WireWriter writer, KeyValuePair<TKey, TValue> value)
    {
        // The slice fixes the length at BlockSize, so the Clear below touches this block only.
        var block = writer.Reserve(BlockSize).Slice(0, BlockSize);
        // Must come before the two writes: it zeroes the gap bytes, which neither write covers.
        block.Clear();
        Unsafe.WriteUnaligned(ref block[0], value.Key);
        Unsafe.WriteUnaligned(ref block[ValueOffset], value.Value);
        writer.Advance(BlockSize);
    }

    public override KeyValuePair<TKey, TValue> Read(ref WireReader reader)
    {
        // Takes the whole block, padding included, so the reader ends up at the start of the next
        // value.
        var block = reader.ReadBytes(BlockSize);
        return new KeyValuePair<TKey, TValue>(
            Unsafe.ReadUnaligned<TKey>(in block[0]),
            Unsafe.ReadUnaligned<TValue>(in block[ValueOffset]));
    }
}

/// <summary>Constants of the record layout.</summary>
public static class RecordLayout
{
    /// <summary>Header of an absent record or pair.</summary>
    public const byte NullHeader = 255;

    /// <summary>The largest member count a header may carry; 250 to 254 are never written.</summary>
    public const int MaxMemberCount = 249;
}

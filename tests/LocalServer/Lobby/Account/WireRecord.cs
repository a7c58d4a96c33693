/*
 * Turns a record into little-endian bytes and back, driven by the member list of its shape. On the
 * way out, ToBytes writes a one-byte member count and then hands the members in layout order to
 * WriteValue, which picks the encoding by the word's kind and recurses for nested records, pairs,
 * lists and maps. On the way in, Read mirrors this through ReadRecord and ReadValue, sharing one
 * offset that Take bounds-checks and advances. Values must be in their held forms (long for whole
 * numbers, double for floats), which With ensures through Normalise and the readers produce
 * themselves.
 */
using System.Buffers.Binary;
using System.Text;

namespace LocalServer.Lobby.Account;

/// <summary>
/// A record read or to be written by its <see cref="RecordShape"/>: one value per member, by name. Numbers of every
/// width are held as <see cref="long"/>, floats as <see cref="double"/>, vectors as float[3], records as
/// <see cref="WireRecord"/>, lists and arrays as List&lt;object?&gt;, maps as Dictionary&lt;object, object?&gt;.
/// An unset member is written as zero, or absent, or (lazy) empty.
/// </summary>
public sealed class WireRecord
{
    /// <summary>
    /// The low 62 bits of a date word hold the ticks; the two bits above them hold the
    /// DateTimeKind.
    /// </summary>
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>
    /// Values start out null, meaning unset, and the array length follows the shape, so an index
    /// into Members is also an index into Values.
    /// </summary>
    public WireRecord(RecordShape shape)
    {
        Shape = shape;
        Values = new object?[shape.Members.Count];
        HeaderCount = shape.Members.Count;
    }

    public RecordShape Shape { get; }

    public object?[] Values { get; }

    /// <summary>The member count the header carried (read records) or will carry (the full count).</summary>
    public int HeaderCount { get; private set; }

    /// <summary>
    /// A name the shape lacks throws ArgumentException through IndexOf. The setter stores the value
    /// as given: an int 5 set here is not a long, so WriteValue would send 0, while With turns it
    /// into 5L first.
    /// </summary>
    public object? this[string member]
    {
        get => Values[Shape.IndexOf(member)];
        set => Values[Shape.IndexOf(member)] = value;
    }

    public static WireRecord Of(string recordName) => new(LobbyLayouts.Record(recordName));

    public static WireRecord Of(int messageCode) => new(LobbyLayouts.Message(messageCode));

    /// <summary>Sets members by name; numbers, enums and bools are converted to the held forms.</summary>
    public WireRecord With(params (string Member, object? Value)[] values)
    {
        foreach (var (member, value) in values) this[member] = Normalise(value);
        return this;
    }

    /// <summary>
    /// Zero stands for unset and for a value of another type as well, so a caller that must tell
    /// those apart has to look at the indexer.
    /// </summary>
    public long Int(string member) => this[member] switch { long l => l, bool b => b ? 1 : 0, _ => 0 };

    public bool Bool(string member) => this[member] is true;

    public string? Str(string member) => this[member] as string;

    public WireRecord? Rec(string member) => this[member] as WireRecord;

    /// <summary>
    /// Returns the held list itself, so changes to it change the record; null when the member is
    /// unset or holds something else.
    /// </summary>
    public List<object?>? List(string member) => this[member] as List<object?>;

    public Dictionary<object, object?>? Map(string member) => this[member] as Dictionary<object, object?>;

    /// <summary>
    /// The order of the arms matters: string and float[] are also IEnumerable and must be caught
    /// before the last collection arm splits them into items. A List&lt;object?&gt; or
    /// Dictionary&lt;object, object?&gt; is kept by reference with its contents unconverted, so it
    /// must already hold held forms; other collections are copied item by item. Types without an
    /// arm, such as ulong or decimal, throw.
    /// </summary>
    public static object? Normalise(object? value) => value switch
    {
        null => null,
        bool or string or WireRecord or double or DateTime or float[] => value,
        float f => (double)f,
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        List<object?> list => list,
        Dictionary<object, object?> map => map,
        System.Collections.IDictionary map => map.Keys.Cast<object>().ToDictionary(k => Normalise(k)!, k => Normalise(map[k])),
        System.Collections.IEnumerable items => items.Cast<object?>().Select(Normalise).ToList(),
        _ => throw new ArgumentException($"No wire form for {value.GetType().Name}."),
    };

    /// <summary>
    /// Writes the full layout even for a record that was read with a smaller HeaderCount; the
    /// members it lacked go out as unset.
    /// </summary>
    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        WriteRecord(output, this, Shape);
        return output.ToArray();
    }

    /// <summary>Reads one record of <paramref name="shape"/> from the whole of <paramref name="bytes"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes do not read as the shape: a count above the layout, a cut body, a bad collection count.</exception>
    public static WireRecord? Read(RecordShape shape, byte[] bytes)
    {
        var offset = 0;
        return ReadRecord(bytes, ref offset, shape);
    }

    private static void WriteRecord(Stream output, WireRecord? record, RecordShape shape)
    {
        if (record is null)
        {
            // 255 in place of the member count marks an absent record, so a layout must stay below
            // 255 members to remain distinguishable.
            output.WriteByte(255);
            return;
        }
        output.WriteByte((byte)shape.Members.Count);
        for (var i = 0; i < shape.Members.Count; i++)
        {
            var member = shape.Members[i];
            WriteValue(output, member.Word, record.Values[i], member.Lazy);
        }
    }

    private static void WriteValue(Stream output, WireWord word, object? value, bool lazy)
    {
        // Sixteen bytes fit the widest fixed word, f4; the cases slice off just the part they
        // fill.
        Span<byte> raw = stackalloc byte[16];
        switch (word.Kind)
        {
            case "bool":
                output.WriteByte(value is true ? (byte)1 : (byte)0);
                return;
            case "i8" or "u8":
                // Signed and unsigned words share a case because only the low bits are kept: 200
                // and -56 both go out as the byte C8.
                output.WriteByte(unchecked((byte)(value is long b ? b : 0)));
                return;
            case "i16" or "u16":
                BinaryPrimitives.WriteInt16LittleEndian(raw, unchecked((short)(value is long s ? s : 0)));
                output.Write(raw[..2]);
                return;
            case "i32" or "u32":
                BinaryPrimitives.WriteInt32LittleEndian(raw, unchecked((int)(value is long n ? n : 0)));
                output.Write(raw[..4]);
                return;
            case "i64" or "u64":
                // An unsigned 64-bit value is held as the long with the same bits, so one above
                // long.MaxValue shows as negative in the record.
                BinaryPrimitives.WriteInt64LittleEndian(raw, value is long l ? l : 0);
                output.Write(raw[..8]);
                return;
            case "f32":
                BinaryPrimitives.WriteSingleLittleEndian(raw, (float)(value is double f ? f : 0));
                output.Write(raw[..4]);
                return;
            case "f64":
                BinaryPrimitives.WriteDoubleLittleEndian(raw, value is double d ? d : 0);
                output.Write(raw[..8]);
                return;
            case "f3":
                // An unset vector goes out as zeros; a set one needs at least three elements, or
                // the indexing below throws.
                var v = value as float[] ?? new float[3];
                for (var i = 0; i < 3; i++) BinaryPrimitives.WriteSingleLittleEndian(raw[(i * 4)..], v[i]);
                output.Write(raw[..12]);
                return;
            case "f4":
                var q = value as float[] ?? new float[4];
                for (var i = 0; i < 4; i++) BinaryPrimitives.WriteSingleLittleEndian(raw[(i * 4)..], q[i]);
                output.Write(raw[..16]);
                return;
            case "pair":
                WritePair(output, word, value as List<object?>);
                return;
            case "date":
                var date = value is DateTime t ? t : default;
                // Ticks stay below 2^62, so the kind fits above them without overlap; UTC, kind 1,
                // sets bit 62. An unset date becomes eight zero bytes.
                var bits = (ulong)date.Ticks | ((ulong)date.Kind << 62);
                BinaryPrimitives.WriteUInt64LittleEndian(raw, bits);
                output.Write(raw[..8]);
                return;
            case "str":
                WriteString(output, value as string);
                return;
            case "rec":
                var shape = LobbyLayouts.Record(word.Record!);
                // A lazy unset record is sent as a fresh one with a full header, whose own lazy
                // members expand the same way. A chain of lazy members must therefore not lead
                // back to its own layout, or this would recurse without end.
                WriteRecord(output, value as WireRecord ?? (lazy ? new WireRecord(shape) : null), shape);
                return;
            case "list" or "array":
                // Laziness covers only the collection itself: elements are written with lazy
                // false, so a null record inside goes out as 255.
                var items = value as List<object?> ?? (lazy ? [] : null);
                WriteCount(output, items?.Count ?? -1);
                foreach (var item in items ?? []) WriteValue(output, word.First!, item, false);
                return;
            case "map":
                var map = value as Dictionary<object, object?> ?? (lazy ? [] : null);
                WriteCount(output, map?.Count ?? -1);
                foreach (var (key, entry) in map ?? [])
                {
                    WriteValue(output, word.First!, key, false);
                    WriteValue(output, word.Second!, entry, false);
                }
                return;
            default:
                throw new InvalidOperationException($"Unknown wire word {word}.");
        }
    }

    /// <summary>
    /// A headerless pair of two fixed-width words: the first at offset 0, the second at the next multiple of its
    /// width, the block rounded up to the larger width; the gaps are zero.
    /// </summary>
    private static void WritePair(Stream output, WireWord word, List<object?>? pair)
    {
        // The words are written to separate streams and copied into a zeroed block, which leaves
        // the gaps zero. A pair that is null or not exactly two items is sent as two zero values.
        var (offset, size) = PairBlock(word);
        using var first = new MemoryStream();
        WriteValue(first, word.First!, pair is { Count: 2 } ? pair[0] : null, false);
        using var second = new MemoryStream();
        WriteValue(second, word.Second!, pair is { Count: 2 } ? pair[1] : null, false);
        var block = new byte[size];
        first.ToArray().CopyTo(block, 0);
        second.ToArray().CopyTo(block, offset);
        output.Write(block);
    }

    private static (int SecondOffset, int Size) PairBlock(WireWord word)
    {
        var (a, b) = (word.First!.Size, word.Second!.Size);
        if (a == 0 || b == 0) throw new InvalidOperationException($"{word}: a pair holds fixed-width words only.");
        // Both divisions round up to a multiple. Widths 1 and 4 give offset 4 and size 8; widths 8
        // and 4 give offset 8 and, rounded from 12, size 16.
        var offset = (a + b - 1) / b * b;
        var largest = Math.Max(a, b);
        return (offset, (offset + b + largest - 1) / largest * largest);
    }

    private static void WriteCount(Stream output, int count)
    {
        Span<byte> raw = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(raw, count);
        output.Write(raw);
    }

    /// <summary>Absent: -1; empty: 0; otherwise ~(UTF-8 byte count), the UTF-16 length, the UTF-8 bytes.</summary>
    private static void WriteString(Stream output, string? value)
    {
        if (value is null)
        {
            WriteCount(output, -1);
            return;
        }
        if (value.Length == 0)
        {
            WriteCount(output, 0);
            return;
        }
        var utf8 = Encoding.UTF8.GetBytes(value);
        // The complement makes the header negative and keeps it clear of -1, since one byte
        // already gives -2. For "é" this writes -3, then length 1, then the two bytes C3 A9.
        WriteCount(output, ~utf8.Length);
        WriteCount(output, value.Length);
        output.Write(utf8);
    }

    private static WireRecord? ReadRecord(byte[] bytes, ref int offset, RecordShape shape)
    {
        var header = Take(bytes, ref offset, 1)[0];
        // Must come before the count check, which would otherwise reject the absent marker as too
        // many members.
        if (header == 255) return null;
        if (header > shape.Members.Count)
            throw new InvalidDataException($"{shape.Name}: the header announces {header} members, the layout has {shape.Members.Count}");
        // A header smaller than the layout is accepted: with 3 of 5 members announced, the last
        // two stay null and HeaderCount remains 3. A larger one is refused above, as the width of
        // an unknown member cannot be known.
        var record = new WireRecord(shape) { HeaderCount = header };
        for (var i = 0; i < header; i++) record.Values[i] = ReadValue(bytes, ref offset, shape.Members[i].Word, shape.Name + "." + shape.Members[i].Name);
        return record;
    }

    /// <summary>
    /// Whole numbers are widened to long, the form Int and WriteValue look for. Sign matters here,
    /// unlike in writing: the byte FF reads as -1 for i8 and 255 for u8. The where text only names
    /// the member in error messages.
    /// </summary>
    private static object? ReadValue(byte[] bytes, ref int offset, WireWord word, string where)
    {
        switch (word.Kind)
        {
            case "bool": return Take(bytes, ref offset, 1)[0] != 0;
            case "i8": return (long)unchecked((sbyte)Take(bytes, ref offset, 1)[0]);
            case "u8": return (long)Take(bytes, ref offset, 1)[0];
            case "i16": return (long)BinaryPrimitives.ReadInt16LittleEndian(Take(bytes, ref offset, 2));
            case "u16": return (long)BinaryPrimitives.ReadUInt16LittleEndian(Take(bytes, ref offset, 2));
            case "i32": return (long)BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, ref offset, 4));
            case "u32": return (long)BinaryPrimitives.ReadUInt32LittleEndian(Take(bytes, ref offset, 4));
            case "i64" or "u64": return BinaryPrimitives.ReadInt64LittleEndian(Take(bytes, ref offset, 8));
            case "f32": return (double)BinaryPrimitives.ReadSingleLittleEndian(Take(bytes, ref offset, 4));
            case "f64": return BinaryPrimitives.ReadDoubleLittleEndian(Take(bytes, ref offset, 8));
            case "f3":
                var span = Take(bytes, ref offset, 12);
                return new[] { BinaryPrimitives.ReadSingleLittleEndian(span), BinaryPrimitives.ReadSingleLittleEndian(span[4..]), BinaryPrimitives.ReadSingleLittleEndian(span[8..]) };
            case "f4":
                var q = Take(bytes, ref offset, 16);
                return new[] { BinaryPrimitives.ReadSingleLittleEndian(q), BinaryPrimitives.ReadSingleLittleEndian(q[4..]), BinaryPrimitives.ReadSingleLittleEndian(q[8..]), BinaryPrimitives.ReadSingleLittleEndian(q[12..]) };
            case "pair":
            {
                var (second, size) = PairBlock(word);
                // Taking the whole block moves the shared offset past the padding too. The copy
                // lets the two inner reads use offsets counted from the block's start.
                var block = Take(bytes, ref offset, size).ToArray();
                var (o1, o2) = (0, second);
                return new List<object?> { ReadValue(block, ref o1, word.First!, where), ReadValue(block, ref o2, word.Second!, where) };
            }
            case "date":
                var bits = BinaryPrimitives.ReadUInt64LittleEndian(Take(bytes, ref offset, 8));
                // Checked here so that ticks out of range surface as InvalidDataException and not
                // as the DateTime constructor's own exception.
                if ((bits & TicksMask) > (ulong)DateTime.MaxValue.Ticks) throw new InvalidDataException($"{where}: a date beyond the greatest");
                return new DateTime((long)(bits & TicksMask), (DateTimeKind)(bits >> 62 & 3));
            case "str": return ReadString(bytes, ref offset, where);
            case "rec": return ReadRecord(bytes, ref offset, LobbyLayouts.Record(word.Record!));
            case "list" or "array":
            {
                var count = ReadCount(bytes, ref offset, where);
                // Keeps absent apart from empty: -1 gives null, 0 gives an empty list, and both
                // write back as they came.
                if (count < 0) return null;
                var list = new List<object?>();
                for (var i = 0; i < count; i++) list.Add(ReadValue(bytes, ref offset, word.First!, where));
                return list;
            }
            case "map":
            {
                var count = ReadCount(bytes, ref offset, where);
                if (count < 0) return null;
                var map = new Dictionary<object, object?>();
                for (var i = 0; i < count; i++)
                {
                    // The key must be read before its entry, as that is their order in the bytes.
                    // A null key is refused because a Dictionary cannot hold one.
                    var key = ReadValue(bytes, ref offset, word.First!, where) ?? throw new InvalidDataException($"{where}: an absent map key");
                    if (!map.TryAdd(key, ReadValue(bytes, ref offset, word.Second!, where))) throw new InvalidDataException($"{where}: the map key {key} repeats");
                }
                return map;
            }
            default: throw new InvalidOperationException($"Unknown wire word {word}.");
        }
    }

    /// <summary>An element count: -1 is absent, below that or more than the bytes left could hold is refused.</summary>
    private static int ReadCount(byte[] bytes, ref int offset, string where)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, ref offset, 4));
        // An element takes at least one byte, so a count above the bytes left can never be met.
        // Refusing it now stops a damaged count before any element is read.
        if (count < -1 || count > bytes.Length - offset) throw new InvalidDataException($"{where}: element count {count} with {bytes.Length - offset} bytes left");
        return count;
    }

    private static string? ReadString(byte[] bytes, ref int offset, string where)
    {
        var header = BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, ref offset, 4));
        if (header == -1) return null;
        if (header == 0) return string.Empty;
        // A positive header counts UTF-16 units of two bytes, so 3 means six bytes follow.
        // WriteString does not produce this form, but it is read. Dividing the bytes left by 2
        // avoids the overflow that doubling a huge header could cause.
        if (header > 0)
        {
            if (header > (bytes.Length - offset) / 2) throw new InvalidDataException($"{where}: a string runs past the body");
            return Encoding.Unicode.GetString(Take(bytes, ref offset, header * 2));
        }
        var utf8 = ~header;
        // Skips the UTF-16 length, which decoding does not need; the offset must pass it before
        // the remaining bytes are compared with the UTF-8 count.
        Take(bytes, ref offset, 4);
        if (utf8 > bytes.Length - offset) throw new InvalidDataException($"{where}: a string runs past the body");
        return Encoding.UTF8.GetString(Take(bytes, ref offset, utf8));
    }

    private static ReadOnlySpan<byte> Take(byte[] bytes, ref int offset, int count)
    {
        // Comparing with the bytes left, not adding to the offset, avoids integer overflow. The
        // offset moves only once the check has passed, and the span is a view into the input, not
        // a copy.
        if (count > bytes.Length - offset) throw new InvalidDataException($"the body ends inside a member ({count} bytes needed, {bytes.Length - offset} left)");
        var span = bytes.AsSpan(offset, count);
        offset += count;
        return span;
    }
}

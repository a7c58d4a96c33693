using System.Buffers.Binary;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Game.DataTables;

/// <summary>
/// The row reader of the generated row parsers: reads one row's fields straight from the decoded table body, within
/// the row's frame. The encodings, the limits and the error texts are those of <see cref="TableReader"/>, so a row
/// reads the same whether its parser was generated or it runs its <c>Fields</c> pass.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public ref struct TableRowReader
{
    private readonly ReadOnlySpan<byte> _body;
    private readonly TextCache? _texts;
    private readonly TimeZoneInfo _zone;
    private readonly int _start;
    private readonly int _end;
    private int _position;

    /// <param name="zone">The zone a date text without a zone designator is a local time of (see <see cref="TableReader.LocalZone"/>).</param>
    internal TableRowReader(byte[] body, int offset, int count, TextCache? texts, TimeZoneInfo zone)
    {
        if ((uint)offset > (uint)body.Length || (uint)count > (uint)(body.Length - offset))
            throw new ArgumentOutOfRangeException(nameof(count));
        _body = body;
        _texts = texts;
        _zone = zone;
        _start = offset;
        _position = offset;
        _end = offset + count;
    }

    /// <summary>Bytes read so far from the start of the row.</summary>
    public readonly int Position => _position - _start;

    public readonly int Remaining => _end - _position;

    /// <summary>
    /// A reader over the next <paramref name="length"/> bytes (fewer when the body ends first), which this reader steps
    /// over: the frame of one row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal TableRowReader Frame(int length)
    {
        var take = Math.Min(length, _end - _position);
        var frame = new TableRowReader(_body, _position, take, _texts, _zone);
        _position += take;
        return frame;
    }

    private TableRowReader(ReadOnlySpan<byte> body, int offset, int count, TextCache? texts, TimeZoneInfo zone)
    {
        _body = body;
        _texts = texts;
        _zone = zone;
        _start = offset;
        _position = offset;
        _end = offset + count;
    }

    /// <summary>The next <paramref name="count"/> bytes; fewer left than that fails the row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int count)
    {
        if ((uint)count > (uint)(_end - _position)) Short(count);
        var span = _body.Slice(_position, count);
        _position += count;
        return span;
    }

    /// <summary>Steps over <paramref name="count"/> bytes; fewer left than that fails.</summary>
    internal void Skip(int count) => Take(count);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly void Short(int count) =>
        throw new TableFormatException($"needed {count} bytes at offset {Position}, {Remaining} left");

    // The field routines inline into an optimised parser (a ReadyToRun build's) and are compiled fully optimised for a
    // parser still at the first tier, which in a plain build is every parser for the whole of the first load.
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public short Int16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public byte UInt8() => Take(1)[0];

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public bool Bool() => Take(1)[0] != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// Text with an int32 byte count, of the row's text column <paramref name="column"/> (its text fields numbered
    /// from 0 in file order): a short text met before in the same table is the same string, in the columns whose
    /// texts recur (see <see cref="TextCache"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string Text(int column)
    {
        var count = TextLength();
        if (count == 0) return string.Empty;
        var at = _position;
        var bytes = Take(count);
        return _texts == null || count > TextCache.MaxBytes ? Encoding.UTF8.GetString(bytes) : _texts.Get(at, count, column);
    }

    /// <summary>
    /// An enumeration stored as its member's name, read from the bytes without making a string: the member's value as
    /// 64 bits, which the parser casts to the field's type (one routine for every enumeration type).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long Enumeration(EnumNames names) => names.ParseUtf8(Take(TextLength()));

    /// <summary>Date and time: 7-bit-prefixed UTF-8 text, a zone-less one a local time of the reader's zone, kept in UTC.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public DateTime Date()
    {
        var count = SevenBitLength();
        var at = Position;
        return TableDate.Parse(Take(count), at, _zone);
    }

    /// <summary>
    /// An int32 list: one array of exactly its elements, read in one pass over the bytes; an empty list is the shared
    /// empty one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RowList<int> Int32List()
    {
        var count = ListCount();
        if (count == 0) return default;
        var items = new int[count];
        var bytes = Take(count * sizeof(int));
        if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, int>(bytes).CopyTo(items);
        else
            for (var i = 0; i < count; i++) items[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * 4)..]);
        return new RowList<int>(items);
    }

    /// <summary>A text list, like <see cref="Int32List"/>; its texts are shared like those of a text field of <paramref name="column"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RowList<string> TextList(int column)
    {
        var count = ListCount();
        if (count == 0) return default;
        var items = new string[count];
        for (var i = 0; i < count; i++) items[i] = Text(column);
        return new RowList<string>(items);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TextLength()
    {
        var count = Int32();
        if (count < 0) NegativeText(count);
        return count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly void NegativeText(int count) => throw new TableFormatException($"negative text length {count} at offset {Position - 4}");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ListCount()
    {
        var count = Int32();
        if (count <= 0) return 0;
        if (count > Remaining / 4) LongList(count);
        return count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly void LongList(int count) =>
        throw new TableFormatException($"list of {count} elements at offset {Position - 4} is longer than its data");

    /// <summary>A count of 7 bits a byte, lowest group first; a count below 128 (every date's) is one byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SevenBitLength()
    {
        var first = UInt8();
        return first < 0x80 ? first : SevenBitLengthRest(first);
    }

    private int SevenBitLengthRest(byte first)
    {
        var result = (uint)(first & 0x7F);
        for (var shift = 7; shift < 35; shift += 7)
        {
            var b = UInt8();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (shift == 28 && b > 0x07) break;
                return (int)result;
            }
        }

        throw new TableFormatException($"bad variable-length count before offset {Position}");
    }
}

/// <summary>A generated row parser: a new row read from <paramref name="reader"/>.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public delegate TRow TableRowParser<out TRow>(ref TableRowReader reader) where TRow : DataTableBase;

/// <summary>
/// The generated parser of each row class, handed in by the module initializer the build generates for the assembly
/// that declares the class. A row class without one (its <c>Fields</c> pass is not a plain field list, or its assembly
/// is built without the generator) is read by its <c>Fields</c> pass.
/// </summary>
public static class TableRowParsers
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register<TRow>(TableRowParser<TRow> parser) where TRow : DataTableBase => Of<TRow>.Parser = parser;

    /// <summary>The generated parser of <typeparamref name="TRow"/>, or null.</summary>
    public static TableRowParser<TRow>? For<TRow>() where TRow : DataTableBase => Of<TRow>.Parser;

    private static class Of<TRow> where TRow : DataTableBase
    {
        public static TableRowParser<TRow>? Parser;
    }
}

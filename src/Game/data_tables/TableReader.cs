using System.Buffers;
using System.Buffers.Binary;
using System.Text;

using Game.Core;

namespace Game.DataTables;

/// <summary>
/// Little-endian reader over a byte range with a hard end: reading past the end fails with
/// <see cref="TableFormatException"/> instead of reading into bytes that are not the reader's.
/// As a <see cref="RowFields"/> pass it fills a row's fields.
/// </summary>
public sealed class TableReader : RowFields
{
    private const int StackTextLimit = 256;

    private byte[] _buffer;
    private TextCache? _texts;
    private int _start;
    private int _position;
    private int _end;

    public TableReader(byte[] buffer) : this(buffer, 0, buffer.Length)
    {
    }

    public TableReader(byte[] buffer, int offset, int count)
    {
        _buffer = buffer;
        Reset(buffer, offset, count);
    }

    /// <summary>
    /// The zone a date text without a zone designator is a local time of: the device's zone when the reader was made
    /// (<see cref="DeviceClock.LocalTimeZone"/>), so that one table reads in one zone.
    /// </summary>
    public TimeZoneInfo LocalZone { get; init; } = DeviceClock.LocalTimeZone;

    /// <summary>Bytes read so far from the start of the range.</summary>
    public int Position => _position - _start;

    public int Length => _end - _start;

    public int Remaining => _end - _position;

    /// <summary>Points the reader at another range (the list routine reuses one reader for every row).</summary>
    internal void Reset(byte[] buffer, int offset, int count)
    {
        if ((uint)offset > (uint)buffer.Length || (uint)count > (uint)(buffer.Length - offset))
            throw new ArgumentOutOfRangeException(nameof(count));
        if (_texts != null && !ReferenceEquals(buffer, _buffer)) _texts.Reset(buffer);
        _buffer = buffer;
        _start = offset;
        _position = offset;
        _end = offset + count;
    }

    internal byte[] Buffer => _buffer;

    /// <summary>
    /// From now on a short text this reader has decoded from the same buffer before comes back as the same string
    /// (the list routine turns it on for the rows of one table).
    /// </summary>
    internal void ShareTexts()
    {
        _texts ??= TextCache.Rent();
        _texts.Reset(_buffer);
    }

    /// <summary>Ends <see cref="ShareTexts"/>: the cache goes back for the next table's reader.</summary>
    internal void EndSharedTexts()
    {
        if (_texts == null) return;
        TextCache.Return(_texts);
        _texts = null;
    }

    internal int AbsolutePosition => _position;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new TableFormatException($"needed {count} bytes at offset {Position}, {Remaining} left");
        var span = new ReadOnlySpan<byte>(_buffer, _position, count);
        _position += count;
        return span;
    }

    /// <summary>Skips up to <paramref name="count"/> bytes; returns how many were skipped.</summary>
    public int Skip(int count)
    {
        var n = Math.Min(Math.Max(count, 0), Remaining);
        _position += n;
        return n;
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => Take(1)[0] != 0;

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public byte[] ReadBytes(int count) => Take(count).ToArray();

    /// <summary>All bytes from here to the end of the range.</summary>
    public byte[] ReadToEnd() => Take(Remaining).ToArray();

    /// <summary>A count written 7 bits per byte, lowest group first, at most 5 bytes, not negative.</summary>
    public int Read7BitLength()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (shift == 28 && b > 0x07) break;
                return (int)result;
            }
        }

        throw new TableFormatException($"bad variable-length count before offset {Position}");
    }

    /// <summary>Text with an int32 byte count.</summary>
    public string ReadText() => DecodeText(ReadTextLength());

    /// <summary>Text with a variable-length byte count.</summary>
    public string Read7BitText() => DecodeText(Read7BitLength());

    private int ReadTextLength()
    {
        var count = ReadInt32();
        if (count < 0) throw new TableFormatException($"negative text length {count} at offset {Position - 4}");
        return count;
    }

    private string DecodeText(int count)
    {
        if (count == 0) return string.Empty;
        if (_texts == null || count > TextCache.MaxBytes) return Encoding.UTF8.GetString(Take(count));
        var at = _position;
        Take(count);
        return _texts.Get(at, count);
    }

    /// <summary>Decodes a text of <paramref name="count"/> bytes into characters and hands them to <paramref name="use"/>.</summary>
    private TResult WithChars<TResult>(int count, Func<ReadOnlySpan<char>, TResult> use)
    {
        var bytes = Take(count);
        char[]? rented = null;
        Span<char> chars = count <= StackTextLimit ? stackalloc char[count] : (rented = ArrayPool<char>.Shared.Rent(count));
        try
        {
            var n = Encoding.UTF8.GetChars(bytes, chars);
            return use(chars[..n]);
        }
        finally
        {
            if (rented != null) ArrayPool<char>.Shared.Return(rented);
        }
    }

    public DateTime ReadDate()
    {
        var count = Read7BitLength();
        var at = Position;
        return TableDate.Parse(Take(count), at, LocalZone);
    }

    public T ReadEnumeration<T>() where T : struct, Enum => WithChars(ReadTextLength(), static text => EnumText<T>.Parse(text));

    private int ReadListCount(int smallestElement)
    {
        var count = ReadInt32();
        if (count <= 0) return 0;
        if (count > Remaining / smallestElement)
            throw new TableFormatException($"list of {count} elements at offset {Position - 4} is longer than its data");
        return count;
    }

    public override void Int32(ref int value, string name = "") => value = ReadInt32();

    public override void UInt32(ref uint value, string name = "") => value = ReadUInt32();

    public override void Int16(ref short value, string name = "") => value = ReadInt16();

    public override void UInt16(ref ushort value, string name = "") => value = ReadUInt16();

    public override void UInt8(ref byte value, string name = "") => value = ReadByte();

    public override void Bool(ref bool value, string name = "") => value = ReadBool();

    public override void Float(ref float value, string name = "") => value = ReadSingle();

    public override void Double(ref double value, string name = "") => value = ReadDouble();

    public override void Text(ref string value, string name = "") => value = ReadText();

    public override void Enumeration<T>(ref T value, string name = "") => value = ReadEnumeration<T>();

    public override void Date(ref DateTime value, string name = "") => value = ReadDate();

    public override void Int32List(ref RowList<int> value, string name = "")
    {
        var count = ReadListCount(4);
        if (count == 0)
        {
            value = default;
            return;
        }

        var items = new int[count];
        for (var i = 0; i < count; i++) items[i] = ReadInt32();
        value = new RowList<int>(items);
    }

    public override void TextList(ref RowList<string> value, string name = "")
    {
        var count = ReadListCount(4);
        if (count == 0)
        {
            value = default;
            return;
        }

        var items = new string[count];
        for (var i = 0; i < count; i++) items[i] = ReadText();
        value = new RowList<string>(items);
    }
}

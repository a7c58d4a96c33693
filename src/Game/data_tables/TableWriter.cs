using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Game.DataTables;

/// <summary>
/// Little-endian writer into a growing in-memory buffer. As a <see cref="RowFields"/> pass it writes a row's fields.
/// </summary>
public sealed class TableWriter : RowFields
{
    /// <summary>
    /// The form a row's own write gives its dates: the stored UTC value as month/day/year and 24-hour time to the
    /// second, with no zone. A reader takes a zone-less date as its device's local time, so on a device whose zone is
    /// not UTC such a date reads back shifted by the device's offset.
    /// </summary>
    public const string DATE_FORMAT = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The form of <see cref="ExactDates"/>: ISO 8601 in UTC with "Z", to the tick (the same moment in every zone).</summary>
    public const string EXACT_DATE_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'";

    private byte[] _buffer;
    private int _length;

    public TableWriter(int capacity = 256) => _buffer = new byte[Math.Max(capacity, 16)];

    /// <summary>
    /// Writes dates with their zone, to the tick (<see cref="EXACT_DATE_FORMAT"/>), instead of the zone-less form: for
    /// in-memory row copies, which must keep their values, and for the table revisions of the content network, whose
    /// dates must name the same moment on every device whatever its zone.
    /// </summary>
    public bool ExactDates { get; init; }

    /// <summary>Bytes written so far.</summary>
    public int Position => _length;

    public ReadOnlySpan<byte> WrittenSpan => new(_buffer, 0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Clear() => _length = 0;

    private Span<byte> Grow(int count)
    {
        if (_buffer.Length - _length < count)
        {
            var size = Math.Max(_buffer.Length * 2L, (long)_length + count);
            if (size > Array.MaxLength) throw new InvalidOperationException("table body too large");
            Array.Resize(ref _buffer, (int)size);
        }

        var span = new Span<byte>(_buffer, _length, count);
        _length += count;
        return span;
    }

    /// <summary>Leaves room for an int32 to be filled in later; returns where it is.</summary>
    public int ReserveInt32()
    {
        var at = _length;
        Grow(4);
        return at;
    }

    public void PatchInt32(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(new Span<byte>(_buffer, at, 4), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void WriteByte(byte value) => Grow(1)[0] = value;

    public void WriteBool(bool value) => Grow(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    public void Write7BitLength(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        WriteByte((byte)v);
    }

    /// <summary>Text with an int32 byte count.</summary>
    public void WriteText(string? value)
    {
        value ??= string.Empty;
        var count = Encoding.UTF8.GetByteCount(value);
        WriteInt32(count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    /// <summary>Text with a variable-length byte count.</summary>
    public void Write7BitText(string? value)
    {
        value ??= string.Empty;
        var count = Encoding.UTF8.GetByteCount(value);
        Write7BitLength(count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    /// <summary>Writes a date as its UTC value (to the second, or to the tick with <see cref="ExactDates"/>); a date of unspecified kind is taken as UTC already.</summary>
    public void WriteDate(DateTime value)
    {
        var utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
        Write7BitText(utc.ToString(ExactDates ? EXACT_DATE_FORMAT : DATE_FORMAT, CultureInfo.InvariantCulture));
    }

    public override void Int32(ref int value, string name = "") => WriteInt32(value);

    public override void UInt32(ref uint value, string name = "") => WriteUInt32(value);

    public override void Int16(ref short value, string name = "") => WriteInt16(value);

    public override void UInt16(ref ushort value, string name = "") => WriteUInt16(value);

    public override void UInt8(ref byte value, string name = "") => WriteByte(value);

    public override void Bool(ref bool value, string name = "") => WriteBool(value);

    public override void Float(ref float value, string name = "") => WriteSingle(value);

    public override void Double(ref double value, string name = "") => WriteDouble(value);

    public override void Text(ref string value, string name = "") => WriteText(value);

    public override void Enumeration<T>(ref T value, string name = "") => WriteText(EnumText<T>.Format(value));

    public override void Date(ref DateTime value, string name = "") => WriteDate(value);

    public override void Int32List(ref RowList<int> value, string name = "")
    {
        var items = value.AsSpan();
        WriteInt32(items.Length);
        foreach (var v in items) WriteInt32(v);
    }

    public override void TextList(ref RowList<string> value, string name = "")
    {
        var items = value.AsSpan();
        WriteInt32(items.Length);
        foreach (var v in items) WriteText(v);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace LocalServer.Wire;

/// <summary>Writes a record: one member-count byte, then the members little-endian, strings in their UTF-8 form.</summary>
public sealed class RecordWriter
{
    private readonly MemoryStream _bytes = new();

    public RecordWriter(int memberCount)
    {
        _bytes.WriteByte(checked((byte)memberCount));
    }

    public RecordWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public RecordWriter Byte(byte value)
    {
        _bytes.WriteByte(value);
        return this;
    }

    public RecordWriter Int16(short value) => Raw(BitConverter.GetBytes(value));

    public RecordWriter UInt16(ushort value) => Raw(BitConverter.GetBytes(value));

    public RecordWriter Int32(int value) => Raw(BitConverter.GetBytes(value));

    public RecordWriter Int64(long value) => Raw(BitConverter.GetBytes(value));

    public RecordWriter Float32(float value) => Raw(BitConverter.GetBytes(value));

    public RecordWriter Float64(double value) => Raw(BitConverter.GetBytes(value));

    /// <summary>A UTC date-time: its ticks with the UTC kind in the top two bits.</summary>
    public RecordWriter DateTimeUtc(DateTime value) => Raw(BitConverter.GetBytes((ulong)value.ToUniversalTime().Ticks | (1UL << 62)));

    /// <summary>A 3-vector member (three floats in one member).</summary>
    public RecordWriter Vector3(float x, float y, float z) => Raw([.. BitConverter.GetBytes(x), .. BitConverter.GetBytes(y), .. BitConverter.GetBytes(z)]);

    /// <summary>A nested record (its own bytes, header included).</summary>
    public RecordWriter Record(RecordWriter nested) => Raw(nested.ToArray());

    /// <summary>A record member written absent.</summary>
    public RecordWriter AbsentRecord() => Byte(255);

    /// <summary>Absent: -1; empty: 0; otherwise ~(UTF-8 byte count), the UTF-16 length, the UTF-8 bytes.</summary>
    public RecordWriter String(string? value)
    {
        if (value is null) return Int32(-1);
        if (value.Length == 0) return Int32(0);
        var utf8 = Encoding.UTF8.GetBytes(value);
        Int32(~utf8.Length);
        Int32(value.Length);
        return Raw(utf8);
    }

    public RecordWriter Raw(byte[] bytes)
    {
        _bytes.Write(bytes);
        return this;
    }

    public byte[] ToArray() => _bytes.ToArray();
}

/// <summary>Reads a record written in the layout above; a member past the record's count reads as zero or absent.</summary>
public sealed class RecordReader
{
    private readonly byte[] _bytes;
    private int _offset;
    private int _membersLeft;

    public RecordReader(byte[] bytes)
    {
        _bytes = bytes;
        if (bytes.Length == 0) throw new InvalidDataException("An empty body holds no record.");
        MemberCount = bytes[0];
        _membersLeft = MemberCount;
        _offset = 1;
    }

    public int MemberCount { get; }

    private bool Next(int size)
    {
        if (_membersLeft == 0) return false;
        _membersLeft--;
        if (_offset + size > _bytes.Length) throw new InvalidDataException("The record ends inside a member.");
        return true;
    }

    public bool Bool() => Byte() != 0;

    public byte Byte() => Next(1) ? _bytes[_offset++] : (byte)0;

    /// <summary>A fixed-size member in the machine's byte order (little-endian, as the writer uses).</summary>
    private T Fixed<T>()
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (!Next(size)) return default;
        var value = MemoryMarshal.Read<T>(_bytes.AsSpan(_offset, size));
        _offset += size;
        return value;
    }

    public short Int16() => Fixed<short>();

    public ushort UInt16() => Fixed<ushort>();

    public int Int32() => Fixed<int>();

    public float Float32() => Fixed<float>();

    /// <summary>Bytes read so far (the header included).</summary>
    public int Offset => _offset;

    public long Int64() => Fixed<long>();

    /// <summary>A 3-vector member (three floats in one member).</summary>
    public (float X, float Y, float Z) Vector3()
    {
        if (!Next(12)) return default;
        var x = BitConverter.ToSingle(_bytes, _offset);
        var y = BitConverter.ToSingle(_bytes, _offset + 4);
        var z = BitConverter.ToSingle(_bytes, _offset + 8);
        _offset += 12;
        return (x, y, z);
    }

    public string? String()
    {
        if (!Next(4)) return null;
        var header = BitConverter.ToInt32(_bytes, _offset);
        _offset += 4;
        if (header == -1) return null;
        if (header == 0) return string.Empty;
        if (header > 0)
        {
            // Compared without multiplying, so that a huge length is a bad record and not an arithmetic overflow.
            if (header > (_bytes.Length - _offset) / 2) throw new InvalidDataException("A string runs past the record.");
            var byteCount = header * 2;
            var text = Encoding.Unicode.GetString(_bytes, _offset, byteCount);
            _offset += byteCount;
            return text;
        }
        var utf8Length = ~header;
        if (utf8Length > _bytes.Length - _offset - 4) throw new InvalidDataException("A string runs past the record.");
        _offset += 4;
        var value = Encoding.UTF8.GetString(_bytes, _offset, utf8Length);
        _offset += utf8Length;
        return value;
    }
}

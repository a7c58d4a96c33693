/*
 * Test visitors that fill, record or partly overwrite a row without knowing its class. A row
 * passes each field by reference to one method of the visitor through VisitFields, and the method
 * called tells the column's type. RowFiller assigns through the reference, RowRecorder only reads
 * and turns the field into comparable text, and RawColumnWriter forwards to a TableWriter except
 * for one column. RowFiller and RowRecorder keep state between calls, so a new instance is used
 * for each row.
 */
using System.Globalization;
using Game.DataTables;

namespace Game.Tests.DataTables.Schemas;

/// <summary>Fills every field of a row with a value that differs from its default and from the other fields.</summary>
public sealed class RowFiller(int seed) : RowFields
{
    private int _n;

    /// <summary>
    /// The counter is raised before use, so seed 3 yields 4, 5, 6 and so on, and two int fields of
    /// one row differ. Values therefore depend on the order in which the row visits its fields.
    /// </summary>
    private int Next() => seed + ++_n;

    /// <summary>
    /// SerialNo takes the seed itself, so the column agrees with a row key equal to the seed. Other
    /// columns go negative: a Next() of 4 gives -1000 * 4 - 7 = -4007.
    /// </summary>
    public override void Int32(ref int value, string name = "") => value = name == "SerialNo" ? seed : -1000 * Next() - 7;
    public override void UInt32(ref uint value, string name = "") => value = uint.MaxValue - (uint)Next();
    public override void Int16(ref short value, string name = "") => value = (short)(-300 - Next());
    /// <summary>
    /// Values from 60000 up exceed short.MaxValue, so a column read as signed would come back
    /// negative. They stay in range while Next() is at most 5535.
    /// </summary>
    public override void UInt16(ref ushort value, string name = "") => value = name == "SerialNo" ? (ushort)seed : (ushort)(60000 + Next());
    /// <summary>
    /// The remainder keeps the value between 200 and 249 however many fields the row has. For
    /// SerialNo the seed must fit a byte to survive the cast.
    /// </summary>
    public override void UInt8(ref byte value, string name = "") => value = name == "SerialNo" ? (byte)seed : (byte)(200 + Next() % 50);
    public override void Bool(ref bool value, string name = "") => value = true;
    public override void Float(ref float value, string name = "") => value = -1.25f * Next();
    public override void Double(ref double value, string name = "") => value = Math.PI * Next();
    /// <summary>
    /// The letters outside ASCII make the UTF-8 byte length differ from the character count, which
    /// exposes a mix-up of the two.
    /// </summary>
    public override void Text(ref string value, string name = "") => value = $"{name}-{Next()} Ünï 한";

    /// <summary>
    /// Enum.GetValues sorts by unsigned magnitude, so Pick returns the highest value, not the
    /// member declared last.
    /// </summary>
    public override void Enumeration<T>(ref T value, string name = "") => value = Pick<T>();

    public override void ByteEnumeration<T>(ref T value, string name = "") => value = Pick<T>();

    /// <summary>The last member: never 0 unless the enumeration has only that.</summary>
    private static T Pick<T>() where T : struct, Enum => Enum.GetValues<T>()[^1];

    // Table files hold dates to the second.
    public override void Date(ref DateTime value, string name = "") =>
        value = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddMinutes(Next());

    public override void Int32List(ref RowList<int> value, string name = "") => value = [Next(), -Next(), int.MinValue];
    /// <summary>
    /// The empty first element checks that a zero-length text keeps its place in the list.
    /// </summary>
    public override void TextList(ref RowList<string> value, string name = "") => value = ["", $"g{Next()}", "두 번째"];
}

/// <summary>Records every field of a row as (column, kind, value text), in file order.</summary>
public sealed class RowRecorder : RowFields
{
    public List<(string Column, string Kind, string Value)> Fields { get; } = [];

    /// <summary>
    /// Enumerations become their member name, or the bare number when no member has that value. A
    /// null becomes the empty string, so null and empty text are recorded alike.
    /// </summary>
    private void Add(string name, string kind, object value) =>
        Fields.Add((ColumnName(name), kind, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));

    public override void Int32(ref int value, string name = "") => Add(name, "int32", value);
    public override void UInt32(ref uint value, string name = "") => Add(name, "uint32", value);
    public override void Int16(ref short value, string name = "") => Add(name, "int16", value);
    public override void UInt16(ref ushort value, string name = "") => Add(name, "uint16", value);
    public override void UInt8(ref byte value, string name = "") => Add(name, "uint8", value);
    public override void Bool(ref bool value, string name = "") => Add(name, "bool", value);
    /// <summary>
    /// The R format parses back to the same number, so comparing the texts compares the values
    /// without rounding.
    /// </summary>
    public override void Float(ref float value, string name = "") => Add(name, "float", value.ToString("R", CultureInfo.InvariantCulture));
    public override void Double(ref double value, string name = "") => Add(name, "double", value.ToString("R", CultureInfo.InvariantCulture));
    public override void Text(ref string value, string name = "") => Add(name, "text", value);
    public override void Enumeration<T>(ref T value, string name = "") => Add(name, "enum:" + typeof(T).Name, value);
    public override void ByteEnumeration<T>(ref T value, string name = "") => Add(name, "enum8:" + typeof(T).Name, value);
    /// <summary>
    /// With the Kind appended, a UTC date ends in "ZUtc", and the same clock time under another
    /// kind compares as different.
    /// </summary>
    public override void Date(ref DateTime value, string name = "") => Add(name, "date", value.ToString("O", CultureInfo.InvariantCulture) + value.Kind);
    public override void Int32List(ref RowList<int> value, string name = "") => Add(name, "int32[]", string.Join(",", value));
    public override void TextList(ref RowList<string> value, string name = "") => Add(name, "text[]", string.Join("|", value));

    public static List<(string Column, string Kind, string Value)> Of(DataTableBase row)
    {
        var r = new RowRecorder();
        row.VisitFields(r);
        return r.Fields;
    }
}

/// <summary>
/// Writes a row like <see cref="TableWriter"/>, except that one named column is written as the given raw bytes:
/// the way to put into a file what the writer itself never produces.
/// </summary>
public sealed class RawColumnWriter(TableWriter w, string column, Action<TableWriter> raw) : RowFields
{
    /// <summary>
    /// Runs raw in place of the typed write, on the same writer, so its bytes land exactly where
    /// the column belongs. A column name that matches no field leaves the row written as usual,
    /// without an error.
    /// </summary>
    private bool Take(string name)
    {
        if (ColumnName(name) != column) return false;
        raw(w);
        return true;
    }

    public override void Int32(ref int value, string name = "") { if (!Take(name)) w.Int32(ref value); }
    public override void UInt32(ref uint value, string name = "") { if (!Take(name)) w.UInt32(ref value); }
    public override void Int16(ref short value, string name = "") { if (!Take(name)) w.Int16(ref value); }
    public override void UInt16(ref ushort value, string name = "") { if (!Take(name)) w.UInt16(ref value); }
    public override void UInt8(ref byte value, string name = "") { if (!Take(name)) w.UInt8(ref value); }
    public override void Bool(ref bool value, string name = "") { if (!Take(name)) w.Bool(ref value); }
    public override void Float(ref float value, string name = "") { if (!Take(name)) w.Float(ref value); }
    public override void Double(ref double value, string name = "") { if (!Take(name)) w.Double(ref value); }
    public override void Text(ref string value, string name = "") { if (!Take(name)) w.Text(ref value); }
    public override void Enumeration<T>(ref T value, string name = "") { if (!Take(name)) w.Enumeration(ref value); }
    public override void ByteEnumeration<T>(ref T value, string name = "") { if (!Take(name)) w.ByteEnumeration(ref value); }
    public override void Date(ref DateTime value, string name = "") { if (!Take(name)) w.Date(ref value); }
    public override void Int32List(ref RowList<int> value, string name = "") { if (!Take(name)) w.Int32List(ref value); }
    public override void TextList(ref RowList<string> value, string name = "") { if (!Take(name)) w.TextList(ref value); }

    /// <summary>A one-row body of <paramref name="row"/> with <paramref name="column"/> replaced by raw bytes.</summary>
    public static byte[] Body(DataTableBase row, int serial, string column, Action<TableWriter> raw)
    {
        // The row goes into its own writer first because its byte length must precede it: a row
        // count of 1 in two bytes, the key in four, the length in four, then the data. The key is
        // the serial argument, whatever the row's own SerialNo column holds.
        var data = new TableWriter();
        row.VisitFields(new RawColumnWriter(data, column, raw));
        var body = new TableWriter();
        body.WriteUInt16(1);
        body.WriteInt32(serial);
        body.WriteInt32(data.Position);
        body.WriteBytes(data.WrittenSpan);
        return body.ToArray();
    }
}

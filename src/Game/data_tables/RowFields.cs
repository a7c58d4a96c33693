using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// One pass over the fields of a row. A row class lists its fields once, in file order, by calling one
/// method per field on a <see cref="RowFields"/>; the binary reader fills the fields, the binary writer
/// writes them, and the source-file importer of the table writer tool sets them from text. The field's
/// own name (taken from the argument expression) is its column name in source files.
/// </summary>
/// <remarks>
/// Every method takes the field by reference: a reading pass stores into it, a writing pass reads it.
/// The widths are exactly those of the method names; an enumeration is stored as the member's name.
/// </remarks>
public abstract class RowFields
{
    public abstract void Int32(ref int value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void UInt32(ref uint value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void Int16(ref short value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void UInt16(ref ushort value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void UInt8(ref byte value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void Bool(ref bool value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void Float(ref float value, [CallerArgumentExpression(nameof(value))] string name = "");

    public abstract void Double(ref double value, [CallerArgumentExpression(nameof(value))] string name = "");

    /// <summary>Text: int32 byte count, then UTF-8.</summary>
    public abstract void Text(ref string value, [CallerArgumentExpression(nameof(value))] string name = "");

    /// <summary>Enumeration stored as the text of its member name (see <see cref="EnumText{T}"/>).</summary>
    public abstract void Enumeration<T>(ref T value, [CallerArgumentExpression(nameof(value))] string name = "")
        where T : struct, Enum;

    /// <summary>
    /// An enumeration over a byte stored as its one-byte value (not as text). Every pass treats it as a
    /// <see cref="UInt8"/> unless it has a reason to know the member names (the source-file importer does).
    /// </summary>
    public virtual void ByteEnumeration<T>(ref T value, [CallerArgumentExpression(nameof(value))] string name = "")
        where T : struct, Enum
    {
        if (Unsafe.SizeOf<T>() != 1) throw new InvalidOperationException($"{typeof(T).Name} is not an enumeration over a byte");
        var b = Unsafe.As<T, byte>(ref value);
        UInt8(ref b, name);
        value = Unsafe.As<byte, T>(ref b);
    }

    /// <summary>Date and time: 7-bit-prefixed UTF-8 text, kept in UTC.</summary>
    public abstract void Date(ref DateTime value, [CallerArgumentExpression(nameof(value))] string name = "");

    /// <summary>int32 element count, then the elements; a count of 0 or below is an empty list.</summary>
    public abstract void Int32List(ref RowList<int> value, [CallerArgumentExpression(nameof(value))] string name = "");

    /// <summary>int32 element count, then the texts; a count of 0 or below is an empty list.</summary>
    public abstract void TextList(ref RowList<string> value, [CallerArgumentExpression(nameof(value))] string name = "");

    /// <summary>The column name of a field: its argument expression without a leading "this.".</summary>
    protected static string ColumnName(string expression) =>
        expression.StartsWith("this.", StringComparison.Ordinal) ? expression[5..] : expression;
}

/// <summary>A pass that leaves every field alone; passes that look at a few kinds of field override just those.</summary>
internal abstract class PassOverRowFields : RowFields
{
    public override void Int32(ref int value, string name = "") { }
    public override void UInt32(ref uint value, string name = "") { }
    public override void Int16(ref short value, string name = "") { }
    public override void UInt16(ref ushort value, string name = "") { }
    public override void UInt8(ref byte value, string name = "") { }
    public override void Bool(ref bool value, string name = "") { }
    public override void Float(ref float value, string name = "") { }
    public override void Double(ref double value, string name = "") { }
    public override void Text(ref string value, string name = "") { }
    public override void Enumeration<T>(ref T value, string name = "") { }
    public override void Date(ref DateTime value, string name = "") { }
    public override void Int32List(ref RowList<int> value, string name = "") { }
    public override void TextList(ref RowList<string> value, string name = "") { }
}

/// <summary>A table body or row that cannot be read: the whole table fails.</summary>
public sealed class TableFormatException(string message) : Exception(message);

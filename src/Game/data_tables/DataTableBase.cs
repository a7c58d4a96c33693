namespace Game.DataTables;

/// <summary>
/// Base of every table row.
/// </summary>
/// <remarks>
/// How to write a table row class (one class per table, in <c>data_tables/schemas/</c>):
/// <code>
/// public sealed class ConstantDataTable : DataTableBase
/// {
///     public int SerialNo;
///     public string Key = string.Empty;
///     public double Value;
///
///     protected override void Fields(RowFields f)
///     {
///         f.Int32(ref SerialNo);   // declaration order = order in the file
///         f.Text(ref Key);
///         f.Double(ref Value);
///     }
/// }
///
/// public sealed class ConstantDataTable_List : DataTableListBase&lt;ConstantDataTable&gt;
/// {
///     public const string NAME = "ConstantDataTable";
///     public const string DATAFILENAME = "16173903.bytes";
/// }
/// </code>
/// Rules:
/// <list type="bullet">
/// <item>Fields are public fields (they are passed by reference), named exactly as the table's columns.</item>
/// <item><see cref="Fields"/> calls one <see cref="RowFields"/> method per field, in file order, with the method of the
/// column's width (<c>UInt16</c> for a 16-bit serial number, <c>UInt8</c> for a byte, <c>Float</c> for float32,
/// <c>Double</c> for float64, <c>Enumeration</c> for an enumeration stored as text, <c>Date</c>, <c>Int32List</c>,
/// <c>TextList</c>). Nothing else: no branching, no computed fields. That one list drives reading, writing and
/// the source-file import of the table writer tool; the build turns it into the row's parser (a list that is not a plain
/// list of calls still reads, through its pass, only slower).</item>
/// <item>Texts start as <c>string.Empty</c>, so a fresh row writes cleanly. Lists are <see cref="RowList{T}"/> fields
/// (<c>RowList&lt;int&gt;</c>, <c>RowList&lt;string&gt;</c>): read-only, an exact-size array inside the row, empty by default.</item>
/// <item>The list class adds only <c>NAME</c> and <c>DATAFILENAME</c>; add the table to <see cref="DataTableCatalog"/>.</item>
/// </list>
/// A row is read from a reader bounded to its own frame, so a row cannot read into its neighbour.
/// Rows are not changed after loading; a caller that needs a changed row works on a copy (<see cref="Clone"/>).
/// </remarks>
public abstract class DataTableBase
{
    /// <summary>Reads the row's fields from a reader positioned at the row's data.</summary>
    public virtual void Load(TableReader reader) => Fields(reader);

    /// <summary>Writes the row's byte count (int32), then its fields.</summary>
    public virtual void Write(TableWriter writer)
    {
        var lengthAt = writer.ReserveInt32();
        Fields(writer);
        writer.PatchInt32(lengthAt, writer.Position - lengthAt - sizeof(int));
    }

    /// <summary>The row's fields in file order; the base row has none.</summary>
    protected virtual void Fields(RowFields f)
    {
    }

    /// <summary>Lets the table writer tool and tests run any <see cref="RowFields"/> pass over a row.</summary>
    public void VisitFields(RowFields fields) => Fields(fields);

    /// <summary>A copy of the row; it shares the row's lists, which cannot change (a changed list is a new one).</summary>
    public DataTableBase Clone() => (DataTableBase)MemberwiseClone();
}

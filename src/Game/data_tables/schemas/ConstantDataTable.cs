/*
 * Defines the row of a key and value table that holds tuning constants, with its list type.
 */
namespace Game.DataTables;

/// <summary>One tuning constant: <see cref="Key"/> names a <c>ConstantType</c> member exactly.</summary>
public sealed class ConstantDataTable : DataTableBase
{
    public int SerialNo;
    public string Key = string.Empty;
    /// <summary>
    /// A double represents whole numbers exactly up to 2 to the power 53, so int constants survive
    /// the trip unchanged.
    /// </summary>
    public double Value;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Key);
        f.Double(ref Value);
    }
}

public sealed class ConstantDataTable_List : DataTableListBase<ConstantDataTable>
{
    public const string NAME = "ConstantDataTable";
    public const string DATAFILENAME = "16173903.bytes";
}

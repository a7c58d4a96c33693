/*
 * Holds displayed texts as one row per text key, with the KO and EN columns side by side, so a
 * further language needs both a string field and a Text call at the matching position in Fields.
 */
namespace Game.DataTables;

/// <summary>One displayed text in every language, under its text key.</summary>
public sealed class LocalizationDataTable : DataTableBase
{
    public int SerialNo;
    public string Key = string.Empty;
    public string Description = string.Empty;
    public string KO = string.Empty;
    public string EN = string.Empty;

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Key);
        f.Text(ref Description);
        f.Text(ref KO);
        f.Text(ref EN);
    }
}

public sealed class LocalizationDataTable_List : DataTableListBase<LocalizationDataTable>
{
    public const string NAME = "LocalizationDataTable";
    public const string DATAFILENAME = "450BAA18.bytes";
}

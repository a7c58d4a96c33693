namespace Game.DataTables;

/// <summary>
/// The runtime's access point to the design tables: lookups by table name and serial number,
/// the early and full loads and the download from the content network. Main thread only.
/// </summary>
public sealed partial class DataTableManager
{
    /// <summary>Which set of files was loaded last.</summary>
    public enum LoadState
    {
        None = 0,
        BuiltInFiles = 1,
        PatchFiles = 2,
    }

    private readonly DataTableLoader _loader;

    public DataTableManager()
        : this(new DataTableSettings())
    {
    }

    public DataTableManager(DataTableSettings settings)
        : this(settings, SharedHttp)
    {
    }

    public DataTableSettings Settings { get; }

    /// <summary>The runtime's tables, made on first use.</summary>
    public static DataTableManager Instance => Engine.RuntimeServices.Of<DataTableManager>();

    public DataTableLoader Loader => _loader;

    public DataTableBase? GetDataTable(string name, int serialNo) => _loader.GetDataTable(name, serialNo);

    public DataTableListBase? GetDataTableList(string name) => _loader.GetDataTableList(name);

    /// <summary>The registered list of a table, as its own list class, or null.</summary>
    public TList? GetDataTableList<TList>(string name) where TList : DataTableListBase => _loader.GetDataTableList(name) as TList;

    /// <summary>The row of table <c>typeof(T).Name</c> with that serial number when it is a <typeparamref name="T"/>.</summary>
    public T? GetDataTableOrNull<T>(int serialNo) where T : DataTableBase => _loader.GetDataTable(TableName<T>.Value, serialNo) as T;

    public bool IsContains(string name) => _loader.IsContains(name);

    public void AddDataTable(string name, DataTableListBase list) => _loader.AddDataTableList(name, list);
}

/// <summary>
/// The table name of a row type (its type name), kept per type: the runtime makes a type's name and its lookup
/// record at the first ask, which for a row type first asked for mid-race was a race frame's. A table's list asks
/// when it is made, at the table load.
/// </summary>
internal static class TableName<T>
{
    public static readonly string Value = typeof(T).Name;
}

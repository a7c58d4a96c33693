namespace Game.DataTables;

/// <summary>
/// Reads table files into lists and keeps the registry of loaded tables by name.
/// Main thread only.
/// </summary>
public sealed partial class DataTableLoader
{
    /// <summary>Called with the name of the table that stopped a full load.</summary>
    public delegate void FileErrorHandler(string tableName);

    private readonly Dictionary<string, DataTableListBase> _datatableList = new(StringComparer.Ordinal);

    /// <summary>Raised when a list is registered or replaced (caches built over tables rebuild on it).</summary>
    public event Action<string>? TableRegistered;

    /// <summary>Counts registrations; a cache built over the tables is stale when this has moved on.</summary>
    public int Generation { get; private set; }

    public DataTableBase? GetDataTable(string name, int serialNo) =>
        _datatableList.TryGetValue(name, out var list) ? list.GetDataTable(serialNo) : null;

    public DataTableListBase? GetDataTableList(string name) => _datatableList.GetValueOrDefault(name);

    public bool IsContains(string name) => _datatableList.ContainsKey(name);

    /// <summary>Registers a list under a name, replacing the list registered under it before.</summary>
    public void AddDataTableList(string name, DataTableListBase list)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(list);
        _datatableList[name] = list;
        Generation++;
        TableRegistered?.Invoke(name);
    }
}

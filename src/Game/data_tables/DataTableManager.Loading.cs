using Game.Core;
using Game.Protocol;

namespace Game.DataTables;

/// <summary>Where a base table of the early load came from.</summary>
public enum BaseTableSource
{
    None = 0,
    TableFolder = 1,
    BuiltIn = 2,
}

/// <summary>The outcome of the early load, per base table.</summary>
public sealed record BaseTablesResult(IReadOnlyDictionary<string, BaseTableSource> Sources)
{
    public bool Success => Sources.Values.All(s => s != BaseTableSource.None);
}

public sealed partial class DataTableManager
{
    private static readonly HttpClient SharedHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly DataTableDownloader _downloader;
    private int _dataTableInitErrorCount;
    private LoadState _state;

    public DataTableManager(DataTableSettings settings, HttpClient http)
    {
        Settings = settings;
        _loader = new DataTableLoader(settings);
        _downloader = new DataTableDownloader(settings, http);
    }

    public DataTableDownloader Downloader => _downloader;

    public LoadState State => _state;

    /// <summary>Set when the full load starts.</summary>
    public bool Initialized { get; private set; }

    /// <summary>
    /// The early load of the two base tables: with a table folder, both from there first (a failing file is deleted),
    /// then each that failed there from the built-in folder; without one, the folder is made and both come from the
    /// built-in folder. Only the loader's diagnostic line reports a failure.
    /// </summary>
    public BaseTablesResult InitializeBaseTables(IReadOnlyList<DataTableSetEntry>? baseTables = null)
    {
        _state = LoadState.None;
        var sources = new Dictionary<string, BaseTableSource>();
        var tables = baseTables ?? DataTableCatalog.BaseTables;
        var folderExists = Directory.Exists(Settings.TablePath);
        if (folderExists)
        {
            _state = LoadState.BuiltInFiles;
            foreach (var table in tables)
                sources[table.Name] = _loader.Load(Settings.TablePath, table.FileName, table.Name, table.Create!(), ifErrorDelete: true)
                    ? BaseTableSource.TableFolder
                    : BaseTableSource.None;
        }
        else
        {
            TryCreateFolder(Settings.TablePath);
        }

        foreach (var table in tables)
        {
            if (sources.GetValueOrDefault(table.Name) == BaseTableSource.TableFolder) continue;
            sources[table.Name] = _loader.Load(Settings.BuiltInTablePath, table.FileName, table.Name, table.Create!(), ifErrorDelete: true)
                ? BaseTableSource.BuiltIn
                : BaseTableSource.None;
        }

        return new BaseTablesResult(sources);
    }

    /// <summary>
    /// Makes the table folder; a folder that cannot be made (no room, no right) leaves the early load to the built-in
    /// copies, which it would otherwise never reach.
    /// </summary>
    private static void TryCreateFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The full load from the table folder in the fixed order, stopping at the first table that fails. Digests are
    /// checked against the pending version list of a run, or else against the committed one of the last run; with no
    /// committed list none are checked. A committed list that exists but cannot be read fails the load before any
    /// table, as the version list's own failure: no table is blamed and no file is deleted, since the files may well
    /// be sound (the table step's retry runs a download, which fetches the list again).
    /// </summary>
    public DataTableLoadResult Initialize(IReadOnlyList<DataTableSetEntry>? tables = null)
    {
        Initialized = true;
        _state = LoadState.PatchFiles;
        _loader.RemoveErrorHandler(LogError);
        _loader.AddErrorHandler(LogError);
        _dataTableInitErrorCount = 0;
        var version = _downloader.TempCachedTableVersion;
        if (version == null && !_downloader.TryReadCommittedVersion(out version))
        {
            LogError(DataTableDownloader.VERSION_FILE_NAME);
            return new DataTableLoadResult(false, DataTableDownloader.VERSION_FILE_NAME, 0);
        }
        var result = _loader.Init(version, Settings.TablePath, tables);
        return _dataTableInitErrorCount == 0 ? result : result with { Success = false };
    }

    public bool Load(string dstPath, string fileName, string dataName, DataTableListBase datatableList, bool ifErrorDelete) =>
        _loader.Load(dstPath, fileName, dataName, datatableList, ifErrorDelete);

    /// <summary>Writes the registered list of <paramref name="dataName"/> as a plain body; nothing when none is registered.</summary>
    public void Write(string dstPath, string fileName, string dataName)
    {
        if (_loader.GetDataTableList(dataName) is { } list) _loader.Write(dstPath, fileName, list);
    }

    public void WriteToStreamingBaseTable()
    {
    }

    /// <summary>The error handler of the full load.</summary>
    public void LogError(string msg)
    {
        _dataTableInitErrorCount++;
        Debug.LogError("[DataTableManager] Load Table Error : " + msg);
    }

    /// <summary>
    /// Starts a download run for the content folder address from the main thread; returns at once (the task ends with
    /// the run). The run's state changes and end callback come back on the main thread, between frames.
    /// </summary>
    public Task Download(string path) => _downloader.Execute(path);

    public bool IsDoneDownloading => _downloader.IsDone;

    public float DownloadProgress => _downloader.DownloadProgress;

    public ClientErrorCode DownloadError => _downloader.DownloadError;

    /// <summary>True when the last run's fetch list has an entry for the part of the name before its first ".".</summary>
    public bool IsContainsPatched(string fileName)
    {
        var dot = fileName.IndexOf('.');
        return _downloader.PatchedTableVersion?.IsContains(dot < 0 ? fileName : fileName[..dot]) ?? false;
    }
}

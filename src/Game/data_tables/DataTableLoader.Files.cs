using System.Buffers;
using Microsoft.Win32.SafeHandles;
using Game.Core;
using Game.Protocol;

namespace Game.DataTables;

/// <summary>The outcome of a full load: success, or the table that stopped it.</summary>
public readonly record struct DataTableLoadResult(bool Success, string? FailedTable, int LoadedCount)
{
    /// <summary>The code the login flow shows for a failed load; its popup re-enters the table step.</summary>
    public ClientErrorCode Error => Success ? ClientErrorCode.SUCCESS : ClientErrorCode.DATATABLE_VERIFICATION_FAILED;
}

public sealed partial class DataTableLoader
{
    private readonly DataTableSettings _settings;
    private readonly TableCipher _cipher;
    private readonly List<FileErrorHandler> _errorHandlers = [];
    private TableVersion? _workingVersion;

    public DataTableLoader()
        : this(new DataTableSettings())
    {
    }

    public DataTableLoader(DataTableSettings settings)
    {
        _settings = settings;
        _cipher = TableCipher.For(settings);
    }

    public void AddErrorHandler(FileErrorHandler handler) => _errorHandlers.Add(handler);

    /// <summary>Removes the most recently added equal handler.</summary>
    public void RemoveErrorHandler(FileErrorHandler handler)
    {
        var i = _errorHandlers.LastIndexOf(handler);
        if (i >= 0) _errorHandlers.RemoveAt(i);
    }

    /// <summary>Decrypts and unpacks stored bytes into a table body.</summary>
    public byte[] Decryption(byte[] input) => _cipher.Decryption(input);

    /// <summary>
    /// The full load: every table of <paramref name="tables"/> (the catalog's load order by default) from
    /// <paramref name="dstPath"/>, one after the other, checking digests against <paramref name="tableVersion"/> when one
    /// is given. Stops at the first table that does not load, reports it to the error handlers and returns it.
    /// </summary>
    public DataTableLoadResult Init(TableVersion? tableVersion, string dstPath, IReadOnlyList<DataTableSetEntry>? tables = null)
    {
        _workingVersion = tableVersion;
        var loaded = 0;
        var set = tables ?? DataTableCatalog.LoadOrder;
        using var quiet = TableLoadGcRegion.Begin(TableLoadGcRegion.StoredBytes(dstPath, set.Select(t => t.FileName)));
        foreach (var table in set)
        {
            var ok = table.Create is { } create ? Load(dstPath, table.FileName, table.Name, create(), ifErrorDelete: true) : NoRowClass(table);
            if (!ok)
            {
                foreach (var handler in _errorHandlers.ToArray()) handler(table.Name);
                return new DataTableLoadResult(false, table.Name, loaded);
            }

            loaded++;
        }

        return new DataTableLoadResult(true, null, loaded);
    }

    private static bool NoRowClass(DataTableSetEntry table)
    {
        Debug.LogError($"{table.Name}, {table.FileName}: the table has no row class in this build");
        return false;
    }

    /// <summary>
    /// Loads one file into the given empty list and registers it under <paramref name="dataName"/>. A missing file is
    /// false at once; a file that fails in any way (digest, decryption, unpacking, parsing) is logged, deleted when
    /// <paramref name="ifErrorDelete"/> is set, and false. A failure leaves the registry as it was.
    /// </summary>
    public bool Load(string dstPath, string fileName, string dataName, DataTableListBase datatableList, bool ifErrorDelete) =>
        Finish(Prepare(dstPath, fileName, datatableList, _workingVersion), fileName, dataName, datatableList, ifErrorDelete);

    /// <summary>What reading one table file into its list came to, before anything is registered, logged or deleted.</summary>
    /// <param name="Loaded">The list holds the table's rows.</param>
    /// <param name="Error">Why the file failed; null for a loaded or a missing file.</param>
    /// <param name="FailedPath">The failed file.</param>
    internal readonly record struct TableOutcome(bool Loaded, string? Error, string? FailedPath);

    /// <summary>
    /// Reads, checks, decrypts and parses one file into <paramref name="datatableList"/> and touches nothing else.
    /// Digests are checked against <paramref name="version"/> when one is given. Any failure is the outcome.
    /// </summary>
    internal TableOutcome Prepare(string dstPath, string fileName, DataTableListBase datatableList, TableVersion? version)
    {
        var path = Path.Combine(dstPath, fileName);
        try
        {
            // The stored file and its body live in pooled buffers for the parse only: the rows copy what they keep.
            if (!TryReadRented(path, out var rented)) return default;
            using (var stored = rented)
            {
                if (version != null && !version.IsValid(fileName, stored.Span)) throw new TableFormatException("Invalid table data");
                using var body = _cipher.DecryptionRented(stored.Span);
                datatableList.Load(new TableReader(body.Buffer, body.Offset, body.Length));
            }

            return new TableOutcome(true, null, null);
        }
        catch (Exception e)
        {
            return new TableOutcome(false, e.Message, path);
        }
    }

    /// <summary>Registers a loaded list, or logs a failed file and deletes it when asked; main thread.</summary>
    private bool Finish(TableOutcome outcome, string fileName, string dataName, DataTableListBase datatableList, bool ifErrorDelete)
    {
        if (outcome.Loaded)
        {
            AddDataTableList(dataName, datatableList);
            return true;
        }

        if (outcome.Error == null) return false;
        Diagnostic($"{dataName}, {fileName}/n{outcome.Error}");
        if (ifErrorDelete && outcome.FailedPath != null) DeleteFailed(outcome.FailedPath);
        return false;
    }

    /// <summary>The whole file in a pooled buffer, its length taken from the open file. False for a missing file (or a folder of that name).</summary>
    private static bool TryReadRented(string path, out RentedBody stored)
    {
        stored = default;
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException
                                  || (e is UnauthorizedAccessException && Directory.Exists(path)))
        {
            return false;
        }

        using (handle)
        {
            var length = checked((int)RandomAccess.GetLength(handle));
            var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
            try
            {
                var read = 0;
                while (read < length)
                {
                    var n = RandomAccess.Read(handle, buffer.AsSpan(read, length - read), read);
                    if (n == 0) break;
                    read += n;
                }

                stored = new RentedBody(buffer, 0, read);
                return true;
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(buffer);
                throw;
            }
        }
    }

    /// <summary>Deletes a file that failed to load, where the file system allows it (a read-only built-in copy stays).</summary>
    private static void DeleteFailed(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// A diagnostic line of the loader: to the process's standard output, not to the game log (a failed table is
    /// reported to the game log once, by the full load's error callbacks).
    /// </summary>
    private static void Diagnostic(string line) => Console.Out.WriteLine(line);

    /// <summary>Writes a list's plain body (neither packed nor encrypted) to a file; a failure is logged.</summary>
    public void Write(string dstPath, string fileName, DataTableListBase datatableList)
    {
        try
        {
            var w = new TableWriter();
            datatableList.Write(w);
            File.WriteAllBytes(Path.Combine(dstPath, fileName), w.ToArray());
        }
        catch (Exception e)
        {
            Diagnostic($"{fileName}/n{e.Message}");
        }
    }
}

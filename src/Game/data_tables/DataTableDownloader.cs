using System.Net;
using Game.Protocol;

namespace Game.DataTables;

/// <summary>
/// Brings the table folder into step with a table revision on the content network: fetches the version list,
/// deletes stale local files, fetches changed and missing files one at a time, and only then replaces the local
/// version list. The digests are not compared here; the loader checks them.
/// </summary>
/// <remarks>
/// Runs are started on the main thread. The requests and body reads run on worker threads, but a run resumes on the
/// synchronisation context it was started on (the main thread's, pumped between frames): every state change, file
/// write and the end callback happen there, and the state is polled from there. Every run ends either done or with an
/// error code. A new run supersedes the one still going: it cancels it, resets the state at once and waits for it to
/// stop before it touches the folder; the superseded run changes no state after that. <see cref="Cancel"/> may be
/// called from any thread.
/// </remarks>
public sealed class DataTableDownloader : IDisposable
{
    public const string VERSION_FILE_NAME = "Version.bytes";

    private readonly DataTableSettings _settings;
    private readonly HttpClient _http;
    private readonly TableCipher _cipher;

    // Neither the gate nor the runs' sources are ever disposed: they hold nothing to release (no timer, no wait
    // handle), and a source that a newer run or Cancel may still cancel from another thread must stay usable.
    private readonly SemaphoreSlim _folderGate = new(1, 1);
    private CancellationTokenSource? _running;

    private volatile bool _isDone;
    private volatile bool _isDirty;
    private volatile float _downloadProgress;
    private volatile ClientErrorCode _downloadError;

    public DataTableDownloader(DataTableSettings settings, HttpClient http)
    {
        _settings = settings;
        _http = http;
        _cipher = TableCipher.For(settings);
    }

    public bool IsDone => _isDone;

    public bool IsDirty => _isDirty;

    public float DownloadProgress => _downloadProgress;

    public ClientErrorCode DownloadError => _downloadError;

    /// <summary>Stored bytes of the version list fetched by the current run; cleared when it ends.</summary>
    public byte[]? TempCachedTableBufffer { get; private set; }

    /// <summary>The version list fetched by the current run; cleared when it ends.</summary>
    public TableVersion? TempCachedTableVersion { get; private set; }

    /// <summary>The entries the last run fetched (or fetches); stays after the run.</summary>
    public TableVersion? PatchedTableVersion { get; private set; }

    /// <summary>Called once, on the thread that started the run (the main thread), when a run finishes completely, then cleared.</summary>
    public Action? DelEndCallback { get; set; }

    /// <summary>
    /// One run against the folder address <paramref name="cdnPath"/> (ending with "/"), started on the main thread.
    /// A run still going is cancelled first; the returned task ends when this run has ended.
    /// </summary>
    public async Task Execute(string cdnPath, CancellationToken cancellationToken = default)
    {
        var run = new CancellationTokenSource();
        Interlocked.Exchange(ref _running, run)?.Cancel();
        using var caller = cancellationToken.Register(static s => ((CancellationTokenSource)s!).Cancel(), run);
        ResetState();
        await _folderGate.WaitAsync(CancellationToken.None);
        try
        {
            await Run(cdnPath, run);
        }
        finally
        {
            Interlocked.CompareExchange(ref _running, null, run);
            _folderGate.Release();
        }
    }

    /// <summary>Cancels the run still going, if any; it ends with <see cref="ClientErrorCode.DATATABLE_DOWNLOAD_ERROR"/>.</summary>
    public void Cancel() => Volatile.Read(ref _running)?.Cancel();

    private bool IsCurrent(CancellationTokenSource run) => ReferenceEquals(Volatile.Read(ref _running), run);

    private void ResetState()
    {
        _isDone = false;
        _isDirty = false;
        _downloadError = ClientErrorCode.SUCCESS;
        _downloadProgress = 0;
    }

    private async Task Run(string cdnPath, CancellationTokenSource run)
    {
        var ct = run.Token;
        try
        {
            ct.ThrowIfCancellationRequested(); // superseded while it waited for the folder
            ResetState();
            var folder = _settings.TablePath;
            Directory.CreateDirectory(folder);
            var local = OpenLocalVersion(folder);

            TempCachedTableBufffer = null;
            TempCachedTableVersion = null;
            PatchedTableVersion = null;

            byte[]? listBytes = null;
            await Download(cdnPath, VERSION_FILE_NAME, r => { listBytes = r.ReadToEnd(); return Task.CompletedTask; }, ct);
            if (_downloadError != ClientErrorCode.SUCCESS || listBytes == null) return;

            // A list that does not decrypt or parse ends the run with the code of the run's other failures.
            var fetched = new TableVersion();
            try
            {
                fetched.Load(listBytes, _cipher);
            }
            catch (Exception)
            {
                Fail(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR);
                return;
            }

            TempCachedTableBufffer = listBytes;
            TempCachedTableVersion = fetched;
            var fetchList = TableVersion.Diff(folder, local, fetched);
            PatchedTableVersion = fetchList;

            // One request at a time, each started as soon as the one before it has arrived (off the main thread); the
            // files are taken in order here, so a file that is already in when its turn comes is written without
            // waiting for the next frame. The chain stops at the first failure.
            var entries = new List<TableVersion.TableData>(fetchList.Count);
            foreach (var (_, entry) in fetchList.TableDataDic) entries.Add(entry);
            var arrived = new TaskCompletionSource<Fetched>[entries.Count];
            for (var i = 0; i < arrived.Length; i++) arrived[i] = new TaskCompletionSource<Fetched>();
            using var chainStop = CancellationTokenSource.CreateLinkedTokenSource(ct);
            var chain = entries.Count == 0 ? Task.CompletedTask : Task.Run(() => FetchInTurn(cdnPath, entries, arrived, chainStop.Token), CancellationToken.None);
            try
            {
                for (var done = 0; done < entries.Count; done++)
                {
                    _downloadProgress = (float)done / fetchList.Count;
                    _isDirty = true;
                    var name = entries[done].GetFileName();
                    var file = await arrived[done].Task;
                    ct.ThrowIfCancellationRequested();
                    if (file.Body == null) Fail(file.Error);
                    if (_downloadError != ClientErrorCode.SUCCESS || file.Body == null)
                    {
                        CommitCachedTableVersion(false);
                        return;
                    }

                    WriteFile(folder, name, file.Body);
                }
            }
            finally
            {
                // The chain is stopped (when the run ends early) and waited for, so no request outlives the run.
                chainStop.Cancel();
                await chain;
            }

            CommitCachedTableVersion(true);
            _downloadProgress = 1;
            _isDone = true;
            var callback = DelEndCallback;
            DelEndCallback = null;
            callback?.Invoke();
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // A run superseded by a newer one leaves the state to it; one cancelled on its own ends with an error.
            if (IsCurrent(run)) Fail(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR);
            CommitCachedTableVersion(false);
        }
        catch (Exception)
        {
            // A file that cannot be written (or a name that leaves the folder) ends the run with the download's code.
            if (IsCurrent(run)) Fail(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR);
            CommitCachedTableVersion(false);
        }
    }

    /// <summary>
    /// The version list of the last completed run; an empty one when the folder has none, or when the file cannot be
    /// read (the run then fetches every table and replaces the file when it completes).
    /// </summary>
    private TableVersion OpenLocalVersion(string folder)
    {
        try
        {
            return TableVersion.Open(folder, VERSION_FILE_NAME, _cipher);
        }
        catch (Exception)
        {
            return new TableVersion();
        }
    }

    private void Fail(ClientErrorCode code)
    {
        if (_downloadError == ClientErrorCode.SUCCESS) _downloadError = code;
    }

    /// <summary>
    /// Fetches <paramref name="path"/> followed by <paramref name="name"/> and hands a reader on the body to the callback,
    /// resuming on the caller's synchronisation context. Status 403 sets <see cref="ClientErrorCode.DATATABLE_FORBIDDEN"/>;
    /// any other failure (no connection, time-out, another error status) sets
    /// <see cref="ClientErrorCode.DATATABLE_DOWNLOAD_ERROR"/>. Cancellation through <paramref name="ct"/> throws.
    /// </summary>
    public async Task Download(string path, string name, Func<TableReader, Task> callback, CancellationToken ct = default)
    {
        var fetched = await Fetch(path + name, ct);
        ct.ThrowIfCancellationRequested();
        if (fetched.Body == null)
        {
            Fail(fetched.Error);
            return;
        }

        await callback(new TableReader(fetched.Body));
        ct.ThrowIfCancellationRequested();
    }

    /// <summary>
    /// Fetches <paramref name="entries"/> one after the other into <paramref name="arrived"/>; stops after the first that fails, or when <paramref name="ct"/> is cancelled (the
    /// files not fetched then end cancelled). Touches no state of the downloader.
    /// </summary>
    private async Task FetchInTurn(string cdnPath, List<TableVersion.TableData> entries, TaskCompletionSource<Fetched>[] arrived, CancellationToken ct)
    {
        int i = 0;
        try
        {
            for (; i < entries.Count; i++)
            {
                var name = entries[i].GetFileName();
                var file = await Fetch(cdnPath + name, ct).ConfigureAwait(false);
                arrived[i].TrySetResult(file);
                if (file.Body == null) return;
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped with the run: the rest end cancelled below.
        }
        finally
        {
            for (; i < arrived.Length; i++) arrived[i].TrySetCanceled(ct.IsCancellationRequested ? ct : new CancellationToken(true));
        }
    }

    /// <summary>A fetched body, or the code of the failure.</summary>
    private readonly record struct Fetched(byte[]? Body, ClientErrorCode Error)
    {
        public static Fetched Failed(ClientErrorCode error) => new(null, error);
    }

    /// <summary>One GET with the request time-out, off the caller's thread; touches no state of the downloader.</summary>
    private async Task<Fetched> Fetch(string url, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(_settings.RequestTimeout);
        try
        {
            using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.Forbidden) return Fetched.Failed(ClientErrorCode.DATATABLE_FORBIDDEN);
            if (!response.IsSuccessStatusCode) return Fetched.Failed(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR);
            var body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            return new Fetched(body, ClientErrorCode.SUCCESS);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception)
        {
            // No connection, the time-out, a body cut short: any other failure.
            return Fetched.Failed(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR);
        }
    }

    /// <summary>Writes a file into the folder under its name, creating or overwriting it.</summary>
    private static void WriteFile(string folder, string name, byte[] bytes) => File.WriteAllBytes(TableVersion.PathInFolder(folder, name), bytes);

    /// <summary>On success writes the fetched version list into the table folder; in every case clears the pending list.</summary>
    public void CommitCachedTableVersion(bool isSuccess)
    {
        try
        {
            if (isSuccess && TempCachedTableBufffer is { Length: > 0 } bytes)
                WriteFile(_settings.TablePath, VERSION_FILE_NAME, bytes);
        }
        finally
        {
            TempCachedTableBufffer = null;
            TempCachedTableVersion = null;
        }
    }

    /// <summary>
    /// Reads the version list of the last completed run from the table folder: true with the list, or with null when
    /// there is no such file; false when the file exists but cannot be read.
    /// </summary>
    public bool TryReadCommittedVersion(out TableVersion? version)
    {
        version = null;
        try
        {
            var path = TableVersion.PathInFolder(_settings.TablePath, VERSION_FILE_NAME);
            if (File.Exists(path)) version = TableVersion.Open(_settings.TablePath, VERSION_FILE_NAME, _cipher);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Cancels the run still going; the downloader keeps nothing else to release.</summary>
    public void Dispose() => Cancel();
}

/*
 * Runs the table downloader against a local content server and checks which files are requested
 * and in what order, what is left in the table folder, and which error code the manager reports.
 * Before each test, InitializeAsync writes and serves a first revision of three files and builds a
 * manager whose HTTP client passes through the progress probe. A test then changes the served
 * folder, the server's faults or the local files and starts a run. Run clears the server's request
 * record first, so Fetched lists the requests of the latest run only.
 */
using Game.DataTables;
using Game.Protocol;
using LocalServer.Content;

namespace Game.Tests.DataTables;

/// <summary>Records the downloader's progress at the start of every request.</summary>
public sealed class ProgressProbe() : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>
    /// Set after construction, because the manager it reads from needs the HTTP client that already
    /// contains this probe.
    /// </summary>
    public Func<float>? Progress { get; set; }

    public List<(string Path, float Progress)> Seen { get; } = [];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Progress is read before the request is sent, so it counts only files finished earlier.
        // The lock guards the list because sends may start on different threads. -1 lies outside
        // the range of 0 to 1 and marks a probe not yet connected.
        lock (Seen) Seen.Add((request.RequestUri!.AbsolutePath, Progress?.Invoke() ?? -1));
        return base.SendAsync(request, cancellationToken);
    }
}

public sealed class DownloadTests : IAsyncLifetime, IDisposable
{
    private const string A = "AAAA0001.bytes", B = "BBBB0002.bytes", C = "CCCC0003.bytes";

    private readonly TableSandbox _box = new();
    private readonly ProgressProbe _probe = new();
    private ContentServer _server = null!;
    private DataTableManager _manager = null!;
    /// <summary>
    /// File name to bytes as written for revision 1, kept so that tests can compare downloaded
    /// files byte for byte.
    /// </summary>
    private Dictionary<string, byte[]> _rev1 = null!;

    /// <summary>
    /// xUnit calls this after the constructor and before the test. The revision must be on disk
    /// before the server starts on its folder.
    /// </summary>
    public Task InitializeAsync()
    {
        _rev1 = TableFixtures.WriteRevision(_box.Revision("1"), _box.Cipher,
            (A, TableFixtures.Constants((1, "ResetTime", 5))),
            (B, TableFixtures.Texts((1, "Hello", "Hello"))),
            (C, TableFixtures.Sounds((1, "Click"))));
        _server = ContentServer.Start(_box.Revision("1"));
        NewManager(_box.Settings);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Replaces the manager, for tests that need other settings. The sandbox settings are updated
    /// as well, and the probe's delegate reads the field when called, so it reports on the current
    /// manager.
    /// </summary>
    private void NewManager(DataTableSettings settings)
    {
        _box.Settings = settings;
        // The client's own time-out is switched off, leaving RequestTimeout from the settings as
        // the only limit on a request.
        _manager = new DataTableManager(settings, new HttpClient(_probe) { Timeout = Timeout.InfiniteTimeSpan });
        _probe.Progress = () => _manager.DownloadProgress;
    }

    /// <summary>
    /// xUnit awaits this before it calls Dispose, so the server has stopped by the time the sandbox
    /// it serves from is released.
    /// </summary>
    public async Task DisposeAsync() => await _server.DisposeAsync();

    public void Dispose() => _box.Dispose();

    private string Local(string name) => Path.Combine(_box.TablePath, name);

    private string[] Fetched() => _server.Requests.Select(r => r.FileName).ToArray();

    private async Task Run()
    {
        _server.ClearRequests();
        await _manager.Download(_server.FolderUrl);
    }

    /// <summary>
    /// Brings the table folder to a completed first revision. The assertion makes a failed setup
    /// show here and not as a puzzling failure later in the test.
    /// </summary>
    private async Task InstallRevision1()
    {
        await Run();
        Assert.True(_manager.IsDoneDownloading);
    }

    [Fact]
    public async Task Fresh_install_fetches_the_list_then_every_file_one_at_a_time_then_writes_the_list()
    {
        // The folder does not exist yet, so the run has to create it.
        Assert.False(Directory.Exists(_box.TablePath));
        await Run();

        Assert.True(_manager.IsDoneDownloading);
        Assert.Equal(ClientErrorCode.SUCCESS, _manager.DownloadError);
        Assert.Equal(1f, _manager.DownloadProgress);
        Assert.Equal(["Version.bytes", A, B, C], Fetched());
        var requests = _server.Requests;
        // Each request must start after the one before it ended; 5 ms of slack absorbs imprecise
        // timestamps.
        for (var i = 1; i < requests.Count; i++) Assert.True(requests[i].Started >= requests[i - 1].Ended.AddMilliseconds(-5), "one request at a time");
        // The list and the first file both start at 0 because no table file is finished yet. With
        // three files the next steps are 1/3 and 2/3, and 1 is reached only after the last
        // request.
        Assert.Equal([0f, 0f, 1f / 3, 2f / 3], _probe.Seen.Select(s => s.Progress));
        foreach (var (name, bytes) in _rev1) Assert.Equal(bytes, File.ReadAllBytes(Local(name)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_box.Revision("1"), "Version.bytes")), File.ReadAllBytes(Local("Version.bytes")));
        // Names are accepted with or without the extension.
        Assert.True(_manager.IsContainsPatched("AAAA0001.bytes"));
        Assert.True(_manager.IsContainsPatched("CCCC0003"));
        Assert.False(_manager.IsContainsPatched("DDDD0004.bytes"));
    }

    [Fact]
    public async Task A_run_with_nothing_changed_fetches_only_the_list()
    {
        await InstallRevision1();
        // The local list is replaced by a copy of the served one, so both name the same files and
        // digests.
        File.Delete(Local("Version.bytes"));
        File.Copy(Path.Combine(_box.Revision("1"), "Version.bytes"), Local("Version.bytes"));
        var called = 0;
        _manager.Downloader.DelEndCallback = () => called++;

        await Run();

        Assert.Equal(["Version.bytes"], Fetched());
        Assert.True(_manager.IsDoneDownloading);
        Assert.Equal(1f, _manager.DownloadProgress);
        Assert.Equal(1, called);
        // The patched names belong to the latest run: A was fetched by the install but not by this
        // run.
        Assert.False(_manager.IsContainsPatched(A));
        Assert.True(File.Exists(Local("Version.bytes")));
    }

    [Fact]
    public async Task A_changed_file_is_fetched_a_removed_one_deleted_and_a_missing_one_fetched_again()
    {
        await InstallRevision1();
        TableFixtures.WriteRevision(_box.Revision("2"), _box.Cipher,
            (A, TableFixtures.Constants((1, "ResetTime", 6))),
            (C, TableFixtures.Sounds((1, "Click"))));
        _server.ServeFolder(_box.Revision("2"));
        // C is the same in both revisions, so only its absence from disk can cause the fetch.
        File.Delete(Local(C));
        // This file is in neither list. It must survive, because removal follows the old list and
        // not a scan of the folder.
        File.WriteAllText(Local("FFFF0000.bytes"), "not listed locally");

        await Run();

        Assert.Equal(["Version.bytes", A, C], Fetched());
        Assert.False(File.Exists(Local(B)));
        Assert.True(File.Exists(Local("FFFF0000.bytes")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_box.Revision("2"), A)), File.ReadAllBytes(Local(A)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_box.Revision("2"), "Version.bytes")), File.ReadAllBytes(Local("Version.bytes")));
    }

    /// <summary>
    /// The first value is only a label for the failure message. A 403 has its own code and the
    /// other faults share one. A corrupt table file is not among them, since that does not fail a
    /// download.
    /// </summary>
    public static TheoryData<string, string, ContentFault, ClientErrorCode> Faults => new()
    {
        { "403 on the list", "Version.bytes", ContentFault.Forbidden, ClientErrorCode.DATATABLE_FORBIDDEN },
        { "404 on the list", "Version.bytes", ContentFault.NotFound, ClientErrorCode.DATATABLE_DOWNLOAD_ERROR },
        { "corrupt list", "Version.bytes", ContentFault.Corrupt, ClientErrorCode.DATATABLE_DOWNLOAD_ERROR },
        { "list cut short", "Version.bytes", ContentFault.CutShort, ClientErrorCode.DATATABLE_DOWNLOAD_ERROR },
        { "403 on a file", B, ContentFault.Forbidden, ClientErrorCode.DATATABLE_FORBIDDEN },
        { "404 on a file", B, ContentFault.NotFound, ClientErrorCode.DATATABLE_DOWNLOAD_ERROR },
        { "500 on a file", B, ContentFault.ServerError, ClientErrorCode.DATATABLE_DOWNLOAD_ERROR },
        { "file cut short", B, ContentFault.CutShort, ClientErrorCode.DATATABLE_DOWNLOAD_ERROR },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_request_ends_the_run_with_its_code_and_keeps_the_old_list(string name, string file, ContentFault fault, ClientErrorCode code)
    {
        await InstallRevision1();
        var oldList = File.ReadAllBytes(Local("Version.bytes"));
        // All three files change, so A is already replaced when B fails and C is still waiting.
        TableFixtures.WriteRevision(_box.Revision("2"), _box.Cipher,
            (A, TableFixtures.Constants((1, "ResetTime", 6))),
            (B, TableFixtures.Texts((1, "Hello", "Hi"))),
            (C, TableFixtures.Sounds((1, "Click2"))));
        _server.ServeFolder(_box.Revision("2"));
        _server.SetFault(file, fault);
        var before = Directory.GetFiles(_box.TablePath).ToDictionary(f => f, File.ReadAllBytes);

        await Run();

        Assert.False(_manager.IsDoneDownloading, name);
        Assert.Equal(code, _manager.DownloadError);
        // The new list may be stored only once its files have arrived. Stored earlier, it would
        // describe files that are not in the folder.
        Assert.Equal(oldList, File.ReadAllBytes(Local("Version.bytes")));
        Assert.Null(_manager.Downloader.TempCachedTableVersion);
        // A failed list leaves the folder untouched byte for byte. A failed table file leaves a
        // mixture: A is new, B is gone and C was never requested.
        if (file == "Version.bytes")
        {
            Assert.Equal(["Version.bytes"], Fetched());
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(_box.TablePath).Order());
            foreach (var (path, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        else
        {
            Assert.Equal(["Version.bytes", A, B], Fetched());
            Assert.Equal(File.ReadAllBytes(Path.Combine(_box.Revision("2"), A)), File.ReadAllBytes(Local(A)));
            Assert.False(File.Exists(Local(B)), "the stale file was deleted and the failed one not written");
        }
    }

    [Fact]
    public async Task A_request_past_the_time_out_ends_with_103_quickly()
    {
        // The settings go in through the manager's constructor, so a shorter time-out needs a new
        // manager.
        NewManager(_box.Settings with { RequestTimeout = TimeSpan.FromMilliseconds(300) });
        _server.SetFault("Version.bytes", ContentFault.Hang);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        await Run();

        // The run ends on the 300 ms time-out: not before it, and long before the default time-out (15 s) or the
        // server's hang limit (30 s) would end it, however loaded the machine is.
        Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(10));
        Assert.Equal(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR, _manager.DownloadError);
        Assert.False(_manager.IsDoneDownloading);
    }

    [Fact]
    public async Task A_file_that_does_not_match_its_digest_is_written_and_the_full_load_refuses_it()
    {
        _server.SetFault(B, ContentFault.Corrupt);

        await Run();

        Assert.True(_manager.IsDoneDownloading, "the digests are not compared at download time");
        Assert.Equal(ClientErrorCode.SUCCESS, _manager.DownloadError);
        Assert.True(File.Exists(Local(B)));
        // T1 is intact and loads first, so the failure has to be reported for T2 and not simply
        // for the first entry.
        var tables = new[]
        {
            new DataTableSetEntry("T1", A, () => new ConstantDataTable_List()),
            new DataTableSetEntry("T2", B, () => new LocalizationDataTable_List()),
        };
        var load = _manager.Initialize(tables);
        Assert.False(load.Success);
        Assert.Equal("T2", load.FailedTable);
        Assert.False(File.Exists(Local(B)), "the loader deletes the file that fails its digest");

        // The next run finds the file missing and fetches it again.
        _server.SetFault(B, ContentFault.None);
        // The stored list already holds B's correct digest, so it is the deletion by the loader
        // that makes this run fetch B again.
        await Run();
        Assert.Equal(["Version.bytes", B], Fetched());
        Assert.True(_manager.Initialize(tables).Success);
    }

    /// <summary>
    /// Names in the list carry no extension; ".bytes" is added to form the file name.
    /// </summary>
    [Theory]
    [InlineData("../EVIL0001")]
    [InlineData("sub/AAAA0001")]
    public async Task A_list_naming_a_file_outside_the_table_folder_ends_the_run_and_writes_nothing_there(string badName)
    {
        await InstallRevision1();
        var listBefore = File.ReadAllBytes(Local("Version.bytes"));
        _server.SetBody("Version.bytes", TableFixtures.RawVersionList(_box.Cipher, (badName, new byte[16])));
        // The server would answer for the bad name, so a missing file shows that the name was
        // refused and not that the request failed.
        _server.SetBody(badName + ".bytes", [1, 2, 3]);

        await Run();

        Assert.Equal(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR, _manager.DownloadError);
        Assert.False(_manager.IsDoneDownloading);
        Assert.False(File.Exists(Path.Combine(_box.Root, "EVIL0001.bytes")));
        Assert.False(Directory.Exists(Path.Combine(_box.TablePath, "sub")));
        Assert.Equal(listBefore, File.ReadAllBytes(Local("Version.bytes")));
    }

    [Fact]
    public async Task A_second_run_cancels_the_first_and_completes()
    {
        // Only the cancellation can end the first run within the wait below: neither its time-out nor the hang limit.
        NewManager(_box.Settings with { RequestTimeout = TimeSpan.FromMinutes(10) });
        _server.HangLimit = TimeSpan.FromMinutes(10);
        _server.SetFault(B, ContentFault.Hang);
        var first = _manager.Download(_server.FolderUrl);
        // The first run is held at B's hanging answer before the second starts.
        for (var deadline = Environment.TickCount64 + TestTime.Scaled(30_000); Environment.TickCount64 < deadline && !_server.Requests.Any(r => r.FileName == B);) await Task.Delay(10);
        Assert.Contains(_server.Requests, r => r.FileName == B);
        // Cleared before the second run starts, so its request for B is answered normally.
        _server.SetFault(B, ContentFault.None);

        var second = _manager.Download(_server.FolderUrl);
        // The delay bounds the wait: a stuck run fails the next assertion instead of hanging the
        // test.
        await Task.WhenAny(Task.WhenAll(first, second), Task.Delay(TestTime.Scaled(30_000)));

        Assert.True(first.IsCompleted && second.IsCompleted, "both runs ended");
        Assert.True(_manager.IsDoneDownloading);
        // The cancelled run must not leave its own error on the manager that both runs share.
        Assert.Equal(ClientErrorCode.SUCCESS, _manager.DownloadError);
        foreach (var (name, bytes) in _rev1) Assert.Equal(bytes, File.ReadAllBytes(Local(name)));
    }

    [Fact]
    public async Task Runs_started_and_cancelled_from_many_threads_at_once_all_end_without_a_fault()
    {
        var downloader = _manager.Downloader;
        // Concurrent collections, because up to six threads add to them at the same time.
        var runs = new System.Collections.Concurrent.ConcurrentBag<Task>();
        var faults = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var starting = true;

        // Collects exceptions instead of letting them out, since a throw would end the canceller's
        // loop or stop the parallel loop early and so hide later faults.
        void Guarded(Action action)
        {
            try { action(); }
            catch (Exception e) { faults.Add(e); }
        }

        // Cancels in a tight loop while runs are being started, so that cancellation meets them at
        // many different points.
        var canceller = Task.Run(() =>
        {
            while (Volatile.Read(ref starting)) Guarded(downloader.Cancel);
        });
        // The text is not a valid address, so the 5000 runs end without network traffic and the
        // test stresses only starting and cancelling.
        await Task.Run(() => Parallel.For(0, 5000, new ParallelOptions { MaxDegreeOfParallelism = 6 },
            _ => Guarded(() => runs.Add(downloader.Execute("not an address")))));
        Volatile.Write(ref starting, false);
        await canceller;
        var all = Task.WhenAll(runs);
        // WhenAny does not rethrow a fault of the runs, so each run is examined separately below.
        await Task.WhenAny(all, Task.Delay(TestTime.Scaled(60_000)));

        Assert.Empty(faults);
        Assert.True(all.IsCompleted, "every run ended");
        Assert.All(runs, r => Assert.True(r.IsCompletedSuccessfully, r.Exception?.ToString()));
    }

    /// <summary>
    /// The cases are an unsupported scheme, text that is no address, and a local port where no
    /// server is expected. Download does not throw for them; the failure is found only on the
    /// manager.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/tables/")]
    [InlineData("not an address")]
    [InlineData("http://127.0.0.1:1/tables/")]
    public async Task A_bad_or_unreachable_address_ends_with_103(string url)
    {
        await _manager.Download(url);
        Assert.Equal(ClientErrorCode.DATATABLE_DOWNLOAD_ERROR, _manager.DownloadError);
        Assert.False(_manager.IsDoneDownloading);
    }

    [Fact]
    public async Task An_unreadable_local_list_costs_a_full_fetch_not_a_stuck_run()
    {
        await InstallRevision1();
        // The table files themselves stay intact. Without a readable list there are no old digests
        // to compare, so all three are fetched again.
        File.WriteAllBytes(Local("Version.bytes"), [1, 2, 3]);

        await Run();

        Assert.True(_manager.IsDoneDownloading);
        Assert.Equal(["Version.bytes", A, B, C], Fetched());
    }
}

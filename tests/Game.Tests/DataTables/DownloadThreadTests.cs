/*
 * Checks that a download run started on a runtime's main thread goes on only there, while frames
 * are being stepped. The constructor starts the server on a pool thread, then creates the runtime
 * whose context receives the continuations of the run. The tests are synchronous on purpose: they
 * step frames themselves through FramesUntil and FramesUntilRequested, since a blocked main thread
 * would never pump the queue. WaitFor, by contrast, waits without stepping, to show what happens
 * when no frame runs.
 */
using Engine;
using Game.DataTables;
using Game.Protocol;
using LocalServer.Content;

namespace Game.Tests.DataTables;

/// <summary>Download runs started on the main thread of a runtime, driven frame by frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadThreadTests : IDisposable
{
    private const string A = "AAAA0001.bytes", B = "BBBB0002.bytes", C = "CCCC0003.bytes";
    private const float Dt = 1f / 60f;

    private readonly TableSandbox _box = new();
    private readonly MemoryLogSink _log = new();
    private readonly ContentServer _server;
    private readonly EngineRuntime _runtime;
    private readonly DataTableManager _manager;
    /// <summary>
    /// Field initializers run on the thread that constructs the instance, which is also the one
    /// that creates the runtime.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public DownloadThreadTests()
    {
        TableFixtures.WriteRevision(_box.Revision("1"), _box.Cipher,
            (A, TableFixtures.Constants((1, "ResetTime", 5))),
            (B, TableFixtures.Texts((1, "Hello", "Hello"))),
            (C, TableFixtures.Sounds((1, "Click"))));
        // The peer's loops must not run on the runtime's context, which only the frames pump.
        _server = Task.Run(() => ContentServer.Start(_box.Revision("1"))).Result;
        _runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(_log);
        _manager = new DataTableManager(_box.Settings, new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
    }

    public void Dispose()
    {
        // The runtime goes first, and the sandbox last because the server serves a folder inside
        // it.
        _runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        _server.StopWithin("the table download peer");
        _box.Dispose();
    }

    /// <summary>
    /// Polls without running a frame, so whatever becomes true here was caused by other threads.
    /// The condition is tested once more at the end, so a late success still counts.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        for (var deadline = Environment.TickCount64 + TestTime.Scaled(5_000); Environment.TickCount64 < deadline && !condition();) Thread.Sleep(10);
        Assert.True(condition(), "timed out");
    }

    /// <summary>Runs frames (with a little real time between them) until the task ends; calls <paramref name="between"/> after each.</summary>
    private void FramesUntil(Task task, Action? between = null)
    {
        // At most 3000 frames with a sleep of at least 1 ms each, which gives the server and
        // socket threads time to work. A fault in the task is not rethrown, so callers check how
        // it ended.
        for (var i = 0; i < 3000 && !task.IsCompleted; i++)
        {
            _runtime.Step(Dt);
            between?.Invoke();
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the run did not end");
    }

    [Fact]
    public void A_run_resumes_on_the_main_thread_and_changes_state_only_in_frames()
    {
        int? callbackThread = null;
        var callbackInFrame = false;
        // Records the thread and whether a frame was in progress at the moment of the call, as
        // neither can be determined afterwards.
        _manager.Downloader.DelEndCallback = () => (callbackThread, callbackInFrame) = (Environment.CurrentManagedThreadId, _runtime.IsStepping);

        // The context may already hold queued work, so the wait below looks for growth over this
        // count and not for a count above zero.
        var idle = _runtime.Context.PendingCount;
        var run = _manager.Download(_server.FolderUrl);
        // The first file has come and the run's next step is queued for the main thread: it waits for a frame.
        WaitFor(() => _server.Requests.Count >= 1 && _runtime.Context.PendingCount > idle);

        // Without a frame the run cannot go on past its first request.
        Assert.Equal(["Version.bytes"], _server.Requests.Select(r => r.FileName));
        Assert.False(_manager.IsDoneDownloading);
        Assert.Equal(0f, _manager.DownloadProgress);
        Assert.Null(_manager.Downloader.TempCachedTableVersion);

        FramesUntil(run);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.True(_manager.IsDoneDownloading);
        Assert.Equal(["Version.bytes", A, B, C], _server.Requests.Select(r => r.FileName));
        Assert.Equal(_mainThread, callbackThread);
        Assert.True(callbackInFrame);
    }

    [Fact]
    public void A_run_superseded_by_the_next_leaves_no_error_behind()
    {
        _server.SetFault(B, ContentFault.Hang);
        var first = _manager.Download(_server.FolderUrl);
        // Steps frames until the first run is held at B's hanging answer, so that it is truly in
        // progress when the second starts.
        FramesUntilRequested(B);
        _server.SetFault(B, ContentFault.None);

        var second = _manager.Download(_server.FolderUrl);
        var seen = new List<(ClientErrorCode Error, bool Done)>();
        // Samples the state after every frame, so an error that the superseded run sets briefly is
        // caught even if the second run clears it later.
        FramesUntil(second, () => seen.Add((_manager.DownloadError, _manager.IsDoneDownloading)));

        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.All(seen, s => Assert.Equal(ClientErrorCode.SUCCESS, s.Error));
        Assert.True(_manager.IsDoneDownloading);
        Assert.Equal(ClientErrorCode.SUCCESS, _manager.DownloadError);
        Assert.DoesNotContain(_log.Entries, e => e.Type >= LogType.Error);
        foreach (var name in new[] { A, B, C })
            Assert.Equal(File.ReadAllBytes(Path.Combine(_box.Revision("1"), name)), File.ReadAllBytes(Path.Combine(_box.TablePath, name)));
    }

    /// <summary>
    /// Frames are needed here because the run sends its next request only after a frame has resumed
    /// it.
    /// </summary>
    private void FramesUntilRequested(string name)
    {
        for (var i = 0; i < 3000 && !_server.Requests.Any(r => r.FileName == name); i++)
        {
            _runtime.Step(Dt);
            Thread.Sleep(1);
        }

        Assert.Contains(_server.Requests, r => r.FileName == name);
    }
}

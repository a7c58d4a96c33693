/*
 * Checks that exceptions written to the log are posted as chat reports, and when they must not be.
 * Start builds a new report with a fake clock and a recording message handler, Throw writes an
 * exception to the log, and the report posts to a local recorder whose forms Posted waits for and
 * returns. Time passes only when a test advances the clock, so the ten-second window is tested
 * without waiting. The report is a process-wide singleton that listens to the shared log, hence
 * the engine collection and the clean-up order in Dispose.
 */
using Engine;
using Game.App;
using LocalServer.Web;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.AppAssets;

[Collection(EngineCollection.Name)]
public sealed class ErrorReportTests : ContentTest
{
    private const string Token = "test-token-not-for-logs";
    private readonly ChatReportRecorder _recorder = ChatReportRecorder.Start();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2025, 3, 2, 14, 5, 9, TimeSpan.Zero));
    private readonly ThreadRecorder _threads = new();
    private ClientErrorReport _report = null!;

    /// <summary>
    /// The report shuts down before the recorder it posts to and before the handler it sends
    /// through; the base class then ends the runtime. The null check covers a test that stopped
    /// before Start.
    /// </summary>
    public override void Dispose()
    {
        _report?.Shutdown();
        ClientErrorReport.Destroy();
        _recorder.StopWithin("the chat report recorder");
        _threads.Dispose();
        base.Dispose();
    }

    private ClientErrorReportSettings On => new() { Enabled = true, ServiceAddress = _recorder.ServiceAddress, Token = Token, Channel = "C0123456789" };

    private ClientErrorReport Start(ClientErrorReportSettings settings)
    {
        // Destroying the old instance makes Instance create a new one with no throttle window or
        // player left over. The clock and the handler are set before Initialize, so the report
        // begins with both in place.
        ClientErrorReport.Destroy();
        _report = ClientErrorReport.Instance;
        _report.Clock = _clock;
        _report.HttpHandler = _threads;
        _report.Initialize(settings);
        return _report;
    }

    /// <summary>
    /// Goes through the log like a real exception, so the report's log listener is tested too and
    /// not just its posting.
    /// </summary>
    private void Throw(string message) => Log.Write(LogType.Exception, message, "at Somewhere()", null);

    private IReadOnlyList<ReportForm> Posted(int expected)
    {
        // LastUpload covers only the latest post, so the recorder is also asked to wait for the
        // full count. If one was expected but two were started, it waits for two and the caller's
        // count check fails.
        Pump(_report.LastUpload);
        // Every post the report started has arrived before the forms are read, so a surplus one is counted too.
        var started = Math.Max(expected, _report.PostsStarted);
        if (started > 0) Assert.True(_recorder.WaitFor(started, TimeSpan.FromSeconds(10)).GetAwaiter().GetResult());
        return _recorder.Forms;
    }

    /// <summary>
    /// On the fake clock, "first" is at 0 s and is posted, "second" at 3 s falls inside the window
    /// and is dropped, and "third" at 3 + 8 = 11 s is posted. The second form being "third" shows
    /// that dropped reports are not queued.
    /// </summary>
    [Fact]
    public void Reports_are_throttled_to_one_per_ten_seconds()
    {
        Start(On);
        Throw("first");
        _clock.Advance(TimeSpan.FromSeconds(3));
        Throw("second");
        Assert.Single(Posted(1));
        _clock.Advance(TimeSpan.FromSeconds(8));
        Throw("third");
        var forms = Posted(2);
        Assert.Equal(2, forms.Count);
        Assert.Contains("Exception: first\nStack Trace: at Somewhere()", forms[0].Fields["text"]);
        Assert.Contains("Exception: third", forms[1].Fields["text"]);
        Assert.Equal((Token, "C0123456789"), (forms[0].Fields["token"], forms[0].Fields["channel"]));
        // The token belongs in the form only and must not leak into any log entry.
        Assert.DoesNotContain(Logs.Entries, e => e.Text.Contains(Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// "first" is at 0 s, the 429 message at 11 s and "after" at 12 s. Had the skipped message
    /// restarted the window, "after" would come only 1 s into it and be dropped.
    /// </summary>
    [Fact]
    public void Too_many_requests_is_never_reported_and_does_not_restart_the_window()
    {
        Start(On);
        Throw("first");
        _clock.Advance(TimeSpan.FromSeconds(11));
        Throw("HTTP 429 Too Many Requests");
        _clock.Advance(TimeSpan.FromSeconds(1));
        Throw("after");
        var forms = Posted(2);
        Assert.Equal(2, forms.Count);
        Assert.DoesNotContain(forms, f => f.Fields["text"].Contains("Too Many Requests"));
    }

    [Fact]
    public void The_report_starts_with_the_device_before_login_and_with_the_player_after()
    {
        Start(On);
        Throw("before login");
        var text = Posted(1)[0].Fields["text"];
        Assert.StartsWith("Device - ", text);
        Assert.DoesNotContain("NickName", text);
        Assert.Contains("  RAM : ", text);
        Assert.Contains("\n\n2025-03-02 ", text);

        // A player without a nickname yet: no NickName line, as before login.
        _report.SetUserData("", 1001);
        // Exactly ten seconds is enough for the next report, so the end of the window is
        // inclusive.
        _clock.Advance(TimeSpan.FromSeconds(10));
        Throw("no nickname yet");
        Assert.StartsWith("Device - ", Posted(2)[1].Fields["text"]);

        _report.SetUserData("Tester", 1001);
        _clock.Advance(TimeSpan.FromSeconds(10));
        Throw("after login");
        Assert.StartsWith("NickName : Tester (1001)\nDevice - ", Posted(3)[2].Fields["text"]);
    }

    [Fact]
    public void The_identity_comes_from_the_user_data_whenever_the_login_applies_the_user_information()
    {
        Start(On);
        var user = Game.ClientState.UserData.Instance;
        // Assigning UserInfo is what hands the identity to the report; this test never calls
        // SetUserData itself.
        user.UserInfo = new(); // before a login: no account
        Throw("no account");
        Assert.StartsWith("Device - ", Posted(1)[0].Fields["text"]);

        // The lobby login sets the account and the nickname, then the user information (which hands them on).
        user.AccountSN = 1001;
        user.NickName = "Tester";
        user.UserInfo = new();
        _clock.Advance(TimeSpan.FromSeconds(10));
        Throw("account");
        Assert.StartsWith("NickName : Tester (1001)\nDevice - ", Posted(2)[1].Fields["text"]);
    }

    /// <summary>
    /// A post must end without the main thread: a report sent in the last frame, or one overtaken by a later report
    /// whose end the caller waits for, is otherwise left waiting for a frame that never comes.
    /// </summary>
    [Fact]
    public void A_post_ends_without_any_frame_being_run()
    {
        Start(On);
        Throw("last frame");
        // Spins instead of using Pump, because Pump steps frames and would hide a post that needs
        // one to finish.
        Assert.True(SpinWait.SpinUntil(() => _report.LastUpload.IsCompleted, TimeSpan.FromSeconds(15)));
        Assert.Single(_recorder.Forms);
    }

    /// <summary>
    /// The report belongs to its runtime: when the runtime ends, the report stops listening to the log, so an
    /// exception logged in the next runtime is not posted by a report left over from the last one.
    /// </summary>
    [Fact]
    public void A_report_stops_listening_when_its_runtime_ends()
    {
        var report = Start(On);
        Runtime.Dispose();
        using (EngineRuntime.CreateHeadless())
        {
            Throw("in the next runtime");
            // Read from the instance held since before the runtime ended; asking for Instance
            // again could give a different report.
            Assert.Equal(0, report.PostsStarted);
            Assert.False(report.IsEnabled);
        }
        Assert.Empty(_recorder.Forms);
    }

    [Fact]
    public void Warnings_and_errors_post_nothing()
    {
        Start(On);
        Log.Warning("a warning");
        Log.Error("an error");
        // With nothing started, LastUpload must still be a task that completes, and Posted then
        // skips the wait on the recorder.
        Posted(0);
        Assert.Empty(_recorder.Forms);
        Assert.Equal(0, _report.PostsStarted);
    }

    [Fact]
    public void An_exception_of_a_worker_thread_is_reported_once_from_the_main_thread()
    {
        Start(On);
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => Log.Exception(new InvalidOperationException("worker")));
        worker.Start();
        worker.Join();
        // The worker has already finished, yet nothing is posted until the main thread runs a
        // frame.
        Assert.Equal(0, _report.PostsStarted);
        Runtime.Step(Dt);
        var forms = Posted(1);
        Assert.Single(forms);
        Assert.Contains("InvalidOperationException: worker", forms[0].Fields["text"]);
        // A list with exactly one entry proves both that a single post was sent and that the main
        // thread started it.
        Assert.Equal([main], _threads.SendThreads);
    }

    /// <summary>
    /// Each row breaks one condition: the switch, the address or the channel. "loopback" is
    /// replaced by the recorder's address, which is known only at run time.
    /// </summary>
    [Theory]
    [InlineData(false, "loopback", "C1")]
    [InlineData(true, "http://reports.example/", "C1")]
    [InlineData(true, "loopback", "")]
    public void Off_or_not_fully_configured_nothing_is_posted(bool enabled, string address, string channel)
    {
        var settings = new ClientErrorReportSettings
        {
            Enabled = enabled,
            ServiceAddress = address == "loopback" ? _recorder.ServiceAddress : address,
            Token = Token,
            Channel = channel,
        };
        Start(settings);
        Throw("ignored");
        Posted(0);
        Assert.Empty(_recorder.Forms);
        Assert.False(_report.IsEnabled);
        Assert.Null(ClientErrorReportSettings.Off.PostAddress());
    }

    /// <summary>A message handler that notes on which thread each post was started.</summary>
    private sealed class ThreadRecorder : DelegatingHandler
    {
        public ThreadRecorder() : base(new SocketsHttpHandler()) { }

        public List<int> SendThreads { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Noted before the base call, while still on the thread that started the post. The
            // lock is there because sends may start on different threads.
            lock (SendThreads) SendThreads.Add(Environment.CurrentManagedThreadId);
            return base.SendAsync(request, cancellationToken);
        }
    }
}

/*
 * Drives the telemetry manager through a scripted sender and a hand-stepped engine, so that time,
 * answers and thread hand-overs are under the test's control. A test queues or sends records,
 * calls Flush, steps frames so that outcomes are delivered, and then reads the captured posts, the
 * queue snapshot or the log. The SDK facade is static, so one fixture is live at a time, and tests
 * that simulate a restart dispose it and build another. Loading a backlog file takes real time, so
 * those tests poll against a wall-clock deadline instead of counting frames.
 */
using Game.PublisherSdk.Core.Models;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using TestSupport;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's telemetry on the engine's manual clock: limits, batches, streams, retries, the backlog and the records.</summary>
[Collection(EngineCollection.Name)]
public sealed class TelemetryTests : IDisposable
{
    /// <summary>
    /// The largest record accepted, and also the batch size that the 600 KiB test runs into; ten of
    /// these make the queue's threshold.
    /// </summary>
    private const int MiB = 1048576;
    /// <summary>
    /// Not readonly, because restart and interval tests replace it. Whoever replaces it disposes
    /// the old one first, and Dispose then frees the current one.
    /// </summary>
    private SdkFixture _f;

    public TelemetryTests()
    {
        _f = NewFixture();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A started engine and facade with the SDK host object; <paramref name="backlog"/> is in the data folder before it.</summary>
    private static SdkFixture NewFixture(int interval = 60, string? backlog = null)
    {
        var f = new SdkFixture(debugLog: true);
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = "http://127.0.0.1:7060", EnableDebugLog = true, TelemetryIntervalSeconds = interval });
        f.Client.SetRetryParameters(0, 0, 0); // a 5xx answer is final: the retries of the HTTP client are tested with it
        ZunSDK.CreateZunAPIs();
        // A fixed analytics id makes the telemetry ids predictable, such as an1#0.
        ZunSDK.GetSession()!.AnalyticsId = "an1";
        // The file must exist before the host object is created below, or the new run would find
        // no backlog. Its name is the configured client id followed by -ev, so the two have to
        // change together.
        if (backlog is not null)
        {
            Directory.CreateDirectory(f.SystemInfo.PersistentDataPath);
            File.WriteAllText(Path.Combine(f.SystemInfo.PersistentDataPath, "valto-client-ev"), backlog);
        }
        ZunSDK.CreateZunSdkObject();
        return f;
    }

    private TelemetryManager Manager => ZunSDK.GetTelemetryManager();

    /// <summary>
    /// A fresh list on each read. It includes requests whose answer failed or is still pending,
    /// because the sender records them when they are sent.
    /// </summary>
    private IReadOnlyList<WebRequestData> Posts => _f.Sender.Sent.Select(s => s.Request).ToList();

    /// <summary>
    /// The default is 6 frames of 0.05 s, or 0.3 s of game time, far below the ten-second minimum
    /// flush period, so a plain Step does not normally set off the periodic flush.
    /// </summary>
    private void Step(int frames = 6, float dt = 0.05f) => _f.Runtime.RunFrames(frames, dt);

    private void Flush()
    {
        // Flushing starts the posts, but their outcomes are delivered in frame steps, so callbacks
        // and follow-on batches need the frames that come after.
        Manager.Flush();
        Step();
    }

    private static void Login()
    {
        ZunSDK.SetInitialized(true);
        _ = ZunSDK.GetSession()!.LanguageCode; // chosen before the login, as at start-up: a first read while logged in updates the profile
        ZunSDK.GetSession()!.SetSession(new TokenData { AccessToken = "tok-1", UserId = "u1", Namespace = "ValtoRacing", AccessTokenExpiresIn = 3600 });
    }

    private bool Logged(string text) => _f.Sink.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// A post's body is a JSON array with one element per record; a missing body or another shape
    /// throws and fails the test.
    /// </summary>
    private static JsonArray Records(WebRequestData post) => JsonNode.Parse(post.Body!)!.AsArray();

    /// <summary>
    /// Cuts the address just after the four characters of /v2/, leaving for example
    /// auth/namespaces/ValtoRacing/game-log.
    /// </summary>
    private static string Route(WebRequestData post) => post.Url[(post.Url.IndexOf("/v2/", StringComparison.Ordinal) + 4)..];

    /// <summary>A game record whose record form is exactly <paramref name="size"/> bytes (its payload is padding).</summary>
    private static GameTelemetryBody Game(int size = 0, string name = "race_end")
    {
        var body = GameTelemetryBody.CreateDefault();
        body.LogType = name;
        // Size 0 means no padding, and the payload stays unset, which matters to tests that expect
        // no payload key.
        if (size == 0) return body;
        // The empty payload goes in first so that its key and quotes are already counted. Each x
        // then adds one byte: if the record measures 400 bytes at that point, a size of 1000 needs
        // 600 of them. A size below the unpadded length would make the string constructor throw.
        body.Payload = string.Empty;
        body.Payload = new string('x', size - body.GetRecordSize());
        Assert.Equal(size, body.GetRecordSize());
        return body;
    }

    private static KpiTelemetryBody Kpi(int size = 0, string name = "kpi_event")
    {
        var body = KpiTelemetryBody.CreateDefault();
        body.LogType = name;
        if (size == 0) return body;
        // Same padding method as for game records, but through an additional field, so the field's
        // own name and quotes are part of the measured size before the padding is worked out.
        body.additionalFields["pad"] = string.Empty;
        body.additionalFields["pad"] = new string('x', size - body.GetRecordSize());
        Assert.Equal(size, body.GetRecordSize());
        return body;
    }

    /// <summary>
    /// Pairs the record class with the stream type, so that tests looping over the types don't hand
    /// a KPI body to a game stream.
    /// </summary>
    private static TelemetryBody Body(TelemetryType type, int size = 0) =>
        type is TelemetryType.GameTelemetry or TelemetryType.GameNoAuthTelemetry ? Game(size) : Kpi(size);

    [Fact]
    public void A_record_of_one_MiB_goes_out_alone_and_one_byte_more_is_dropped_with_its_line()
    {
        var calls = 0;
        // Refused on entry: nothing is queued, and the callback is not called, as the zero at the
        // end of the test confirms.
        Manager.Send(TelemetryType.GameNoAuthTelemetry, Game(MiB + 1), _ => calls++, false);
        Assert.True(Logged(TelemetryManager.OversizedMessage));
        Assert.Equal(0, Manager.QueuedCount);

        Manager.Send(TelemetryType.GameNoAuthTelemetry, Game(1000), null, false);
        Manager.Send(TelemetryType.GameNoAuthTelemetry, Game(MiB), null, false);
        Manager.Send(TelemetryType.GameNoAuthTelemetry, Game(1000), null, false);
        // A flush sends at most one batch of this stream. 1000 bytes plus a full MiB exceed a
        // batch, and so do the full MiB and the last 1000, so the three records need three
        // flushes.
        Flush();
        Flush();
        Flush();
        Assert.Equal([1, 1, 1], Posts.Select(p => Records(p).Count));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_queue_of_exactly_ten_MiB_takes_one_more_then_drops_scheduled_events_but_not_immediate_ones()
    {
        for (var i = 0; i < 10; i++) Manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, Kpi(MiB), null);
        Assert.Equal(10L * MiB, Manager.QueuedBytes);
        // The threshold is compared with what is queued before the new record is added. At exactly
        // 10 MiB this eleventh record still gets in, and from then on the total is above the
        // threshold, so the next scheduled one is dropped.
        Manager.Send(TelemetryType.KpiNoAuthTelemetry, Kpi(), null, false);
        Assert.Equal(11, Manager.QueuedCount);
        Assert.False(Logged(TelemetryManager.QueueFullMessage));

        var dropped = 0;
        Manager.Send(TelemetryType.KpiNoAuthTelemetry, Kpi(), _ => dropped++, false);
        Assert.Equal(11, Manager.QueuedCount);
        Assert.True(Logged(TelemetryManager.QueueFullMessage));
        // The drop must leave the running byte total untouched; the sum recounts the queue to
        // prove it.
        Assert.Equal(Manager.SumQueuedSizes(), Manager.QueuedBytes);

        Result? immediate = null;
        // The last argument asks for an immediate send, which bypasses the full queue and makes
        // the one post seen here. The dropped record's callback stays silent.
        Manager.Send(TelemetryType.KpiNoAuthTelemetry, Kpi(), r => immediate = r, true);
        Step();
        Assert.False(immediate!.IsError);
        Assert.Single(Posts);
        Assert.Equal(0, dropped);
    }

    /// <summary>
    /// Values of 0 and 9 are raised to 10, 10 is the boundary itself, and 60 passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    [InlineData(60, 60)]
    public void The_flush_period_is_the_configured_one_but_at_least_ten_seconds(int configured, int expected)
    {
        // The interval is taken from the configuration when the SDK is set up, so the default
        // fixture has to be replaced rather than adjusted.
        _f.Dispose();
        _f = NewFixture(configured);
        Assert.Equal(expected, Manager.GetTelemetryIntervalSeconds());
        Manager.ScheduleSend(TelemetryType.GameNoAuthTelemetry, Game(), null);
        // For 10 seconds this is 200 - 4 = 196 frames, or 9.8 s, and nothing may have gone out.
        // Eight more frames reach 10.2 s and cross the period once.
        Step((int)(expected / 0.05f) - 4);
        Assert.Empty(Posts);
        Step(8);
        Assert.Single(Posts);
        ZunSDK.GetConfig().TelemetryIntervalSeconds = 1000; // read once: a later change has no effect
        Assert.Equal(expected, Manager.GetTelemetryIntervalSeconds());
    }

    [Fact]
    public void Three_events_of_600_KiB_go_out_one_per_flush_behind_nothing_lost()
    {
        var sent = new List<string>();
        // Two such records make 1200 KiB, more than the 1024 KiB a batch can hold, so each flush
        // takes one. The third leaves 424 KiB free, which is why the small record queued later
        // travels with it.
        for (var i = 0; i < 3; i++) Manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, Kpi(600 * 1024, "big" + i), r => sent.Add("cb"));
        Flush();
        Manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, Kpi(0, "small"), null);
        Flush();
        Flush();
        Assert.Equal([["big0"], ["big1"], ["big2", "small"]], Posts.Select(p => Records(p).Select(r => (string)r!["log_type"]!).ToArray()));
        Assert.Equal(3, sent.Count);
        Assert.Equal(0, Manager.QueuedCount);
    }

    [Fact]
    public void Logged_out_the_no_auth_streams_go_in_order_and_the_authenticated_ones_wait_for_the_login()
    {
        // Queued with the authenticated streams first and KPI before game, so the expected order,
        // game before KPI, must come from the manager.
        foreach (var type in new[] { TelemetryType.KpiTelemetry, TelemetryType.GameTelemetry, TelemetryType.KpiNoAuthTelemetry, TelemetryType.GameNoAuthTelemetry })
            Manager.ScheduleSend(type, Body(type), null);
        Flush();
        Assert.Equal(["no-auth/namespaces/ValtoRacing/game-log", "no-auth/namespaces/ValtoRacing/kpi-log"], Posts.Select(Route));
        Assert.All(Posts, p => Assert.Null(ScriptedSender.Header(p, "Authorization")));
        // The snapshot lists the waiting records by stream, game first, although the KPI record
        // was queued before it.
        Assert.Equal([TelemetryType.GameTelemetry, TelemetryType.KpiTelemetry], Manager.Snapshot().Select(e => e.Type));

        Login();
        Flush();
        // The first two posts are the unauthenticated ones from before the login.
        var auth = Posts.Skip(2).ToList();
        Assert.Equal(["auth/namespaces/ValtoRacing/game-log", "auth/namespaces/ValtoRacing/kpi-log"], auth.Select(Route));
        Assert.All(auth, p => Assert.Equal("Bearer tok-1", ScriptedSender.Header(p, "Authorization")));
        Assert.All(Posts, p =>
        {
            Assert.Equal("application/json; charset=utf-8", ScriptedSender.Header(p, "Content-Type"));
            Assert.Equal("application/json; charset=utf-8", ScriptedSender.Header(p, "Accept"));
            Assert.StartsWith("http://127.0.0.1:7060/game-telemetry/v2/", p.Url);
        });
        Assert.Equal(0, Manager.QueuedCount);
    }

    [Fact]
    public void An_authenticated_event_sent_at_once_while_logged_out_waits_for_the_login()
    {
        var results = new List<Result>();
        // Asking for an immediate send does not override the need for a token: the record is
        // queued instead, and its callback hears nothing until the flush after the login.
        Manager.Send(TelemetryType.GameTelemetry, Game(), results.Add, true);
        Step();
        Assert.Empty(Posts);
        Assert.Equal(1, Manager.QueuedCount);
        Login();
        Flush();
        Assert.Equal("Bearer tok-1", ScriptedSender.Header(Posts.Single(), "Authorization"));
        Assert.False(Assert.Single(results).IsError);
    }

    [Fact]
    public void A_failed_immediate_send_is_queued_with_its_callback_which_hears_the_later_flush_too()
    {
        var answers = 0;
        // The first request gets a 500 and the later ones a 200, so the immediate send fails and
        // the flush succeeds.
        _f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(answers++ == 0 ? 500 : 200));
        var results = new List<Result>();
        Manager.Send(TelemetryType.KpiNoAuthTelemetry, Kpi(), results.Add, true);
        // Queued while the immediate send's failure is still undelivered. The failed record is put
        // back in the step that follows, so it lands behind this one in the later batch.
        Manager.Send(TelemetryType.KpiNoAuthTelemetry, Kpi(0, "second"), null, false);
        Step();
        Assert.Equal(500, (int)Assert.Single(results).Error!.Code);
        Flush();
        // The callback runs twice for one record, first with the 500 and then with the success, so
        // a caller can't treat the first call as final.
        Assert.Equal(2, results.Count);
        Assert.False(results[1].IsError);
        var last = Records(Posts[^1]).Select(r => (string)r!["log_type"]!).ToArray();
        Assert.Equal(["second", "kpi_event"], last);
        Assert.Equal(0, Manager.QueuedCount);
    }

    [Fact]
    public void A_failed_batch_tells_its_callbacks_and_is_not_queued_again()
    {
        _f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(503));
        var results = new List<Result>();
        Manager.ScheduleSend(TelemetryType.GameNoAuthTelemetry, Game(), results.Add);
        Flush();
        // The second flush shows that the batch is gone after its 503; unlike a failed immediate
        // send, a failed batch is not put back.
        Flush();
        Assert.Single(Posts);
        Assert.Equal(503, (int)Assert.Single(results).Error!.Code);
        Assert.Equal(0, Manager.QueuedCount);
    }

    [Fact]
    public void Posts_go_out_on_the_main_thread_one_after_the_other_and_their_outcomes_arrive_in_a_frame_step()
    {
        var main = Environment.CurrentManagedThreadId;
        var senders = new List<int>();
        var answers = new List<TaskCompletionSource<WebRequestResult>>();
        _f.Sender.Answer = _ =>
        {
            senders.Add(Environment.CurrentManagedThreadId);
            // Running continuations asynchronously keeps SetResult from executing them inside the
            // test's own call, so the check that nothing has been told yet really tests the wait
            // for a frame.
            var answer = new TaskCompletionSource<WebRequestResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            answers.Add(answer);
            return answer.Task;
        };
        var told = new List<(string Event, int Thread)>();
        Manager.Send(TelemetryType.KpiNoAuthTelemetry, Kpi(0, "at_once"), _ => told.Add(("at_once", Environment.CurrentManagedThreadId)), true);
        Assert.Single(answers); // written and sent inside the call
        answers[0].SetResult(ScriptedSender.Ok());
        Assert.Empty(told); // the answer waits for the next frame step
        Step(1);
        Assert.Equal([("at_once", main)], told);

        Manager.ScheduleSend(TelemetryType.GameNoAuthTelemetry, Game(0, "game"), _ => told.Add(("game", Environment.CurrentManagedThreadId)));
        Manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, Kpi(0, "kpi"), _ => told.Add(("kpi", Environment.CurrentManagedThreadId)));
        Manager.Flush();
        Step(3);
        Assert.Equal(2, answers.Count); // the KPI stream's post waits for the game stream's answer
        // Answering the game post releases the KPI post in the next frame; the two streams are
        // never out together here.
        answers[1].SetResult(ScriptedSender.Ok());
        Step(1);
        Assert.Equal(3, answers.Count);
        answers[2].SetResult(ScriptedSender.Ok());
        Step(1);
        Assert.Equal([("at_once", main), ("game", main), ("kpi", main)], told);
        Assert.All(senders, t => Assert.Equal(main, t));
        Assert.Equal(["no-auth/namespaces/ValtoRacing/kpi-log", "no-auth/namespaces/ValtoRacing/game-log", "no-auth/namespaces/ValtoRacing/kpi-log"], Posts.Select(Route));
    }

    [Fact]
    public void A_post_still_out_at_quit_is_kept_in_the_backlog_and_sent_at_the_next_start()
    {
        var answer = new TaskCompletionSource<WebRequestResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The answer stays open, so the first post is still out when the engine quits.
        _f.Sender.Answer = _ => answer.Task;
        Manager.ScheduleSend(TelemetryType.GameNoAuthTelemetry, Game(0, "out"), null);
        Manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, Kpi(0, "behind"), null);
        Manager.Flush();
        Assert.Single(_f.Sender.Sent);
        // The flush has taken both records off the queue, one into the open post and one into the
        // batch waiting behind it. Quitting must still store two, so the backlog can't be written
        // from the queue alone.
        Assert.Equal(0, Manager.QueuedCount);
        var path = Manager.TelemetryPath;
        _f.Runtime.Quit();
        answer.SetResult(ScriptedSender.Ok()); // the post's answer comes after the quit
        Assert.True(Logged("ZunSDK have stored 2 telemetry data entries."));

        var manager = NextStart(File.ReadAllText(path));
        // The backlog is loaded in the background of the new run, so the test waits for the count
        // rather than reading it at once.
        Assert.True(RunUntilReal(() => manager.QueuedCount == 2));
        Assert.Equal([TelemetryType.GameNoAuthTelemetry, TelemetryType.KpiNoAuthTelemetry], manager.Snapshot().Select(e => e.Type));
    }

    [Fact]
    public void A_401_answer_renews_the_token_on_the_main_thread_and_the_failed_batch_is_not_sent_again()
    {
        Login();
        var main = Environment.CurrentManagedThreadId;
        var renewals = new List<int>();
        _f.Client.BearerAuthRejected -= ZunSDK.GetSession()!.BearerAuthRejected; // this test's handler stands in for the session's renewal
        _f.Client.BearerAuthRejected += (_, answer) =>
        {
            renewals.Add(Environment.CurrentManagedThreadId);
            answer("tok-2");
        };
        var answers = 0;
        // The first request gets a 401 and a later one would get a 200, so a repeated batch would
        // show up as a second post to the same route.
        _f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(Interlocked.Increment(ref answers) == 1 ? 401 : 200));
        var results = new List<Result>();
        Manager.ScheduleSend(TelemetryType.GameTelemetry, Game(0, "auth"), results.Add);
        Flush();
        Assert.Equal([main], renewals);
        // Renewing the token does not rescue the batch that met the 401: its callback hears the
        // failure, and the new token can serve later posts.
        Assert.Equal(401, (int)Assert.Single(results).Error!.Code);
        Assert.Equal(0, Manager.QueuedCount); // a failed batch is not queued again
        Flush();
        Assert.Single(Posts, p => p.Url.EndsWith("/auth/namespaces/ValtoRacing/game-log", StringComparison.Ordinal));
    }

    [Fact]
    public void The_running_total_decides_as_the_sum_of_the_queued_sizes_does()
    {
        var answers = 0;
        // Alternating failures and successes make some immediate sends return to the queue, so the
        // byte total is also checked on that path.
        _f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(answers++ % 2 == 0 ? 500 : 200));
        for (var i = 0; i < 40; i++)
        {
            var type = (TelemetryType)(i % 4);
            // The mix covers four types in turn, every fifth send immediate, every seventh
            // followed by a flush, and a login at 20 that frees the authenticated streams. Sizes
            // run from 1000 to 2443 bytes and all differ, so subtracting the wrong record would
            // upset the total.
            Manager.Send(type, Body(type, 1000 + 37 * i), null, i % 5 == 0);
            if (i % 7 == 0) Flush();
            if (i == 20) Login();
            Assert.Equal(Manager.SumQueuedSizes(), Manager.QueuedBytes);
        }
    }

    [Fact]
    public void The_backlog_written_at_quit_is_sent_at_the_next_start_and_its_file_is_gone()
    {
        Manager.ScheduleSend(TelemetryType.GameNoAuthTelemetry, Game(), null);
        var kpi = Kpi();
        // A map holding an array and a null has to survive the trip through the file in the same
        // shape, and is compared again in the sent post.
        kpi.additionalFields["nested"] = new Dictionary<string, object?> { ["a"] = new[] { 1, 2 }, ["b"] = null };
        Manager.ScheduleSend(TelemetryType.KpiNoAuthTelemetry, kpi, null);
        var path = Manager.TelemetryPath;
        Assert.EndsWith("valto-client-ev", path);
        // Taken before the quit, because the reloaded records must give the same text, including
        // their creation times.
        var recordForms = Manager.Snapshot().Select(e => e.Body.ToRecordJson()).ToList();
        _f.Runtime.Quit();
        var text = File.ReadAllText(path);
        Assert.True(Logged("ZunSDK have stored 2 telemetry data entries."));
        // The file marks its entries with its own short tags and not with .NET type names from the
        // SDK's namespace.
        Assert.DoesNotContain("Game.PublisherSdk", text);

        var manager = NextStart(text);
        Assert.True(RunUntilReal(() => manager.QueuedCount == 2));
        Assert.False(File.Exists(manager.TelemetryPath));
        Assert.Equal([TelemetryType.GameNoAuthTelemetry, TelemetryType.KpiNoAuthTelemetry], manager.Snapshot().Select(e => e.Type));
        Assert.Equal(recordForms, manager.Snapshot().Select(e => e.Body.ToRecordJson()));
        _f.Runtime.ManualClock!.Advance(TimeSpan.FromHours(1)); // the next start comes an hour later
        Flush();
        Assert.Equal(2, Posts.Count);
        var sentKpi = Records(Posts[1])[0]!;
        // queue_time is in milliseconds and counts the time the game was closed: one hour is
        // 3,600,000, and the range leaves ten seconds for the frames stepped around it.
        Assert.InRange(long.Parse((string)sentKpi["queue_time"]!, System.Globalization.CultureInfo.InvariantCulture), 3_600_000, 3_610_000);
        Assert.Equal("""{"a":[1,2],"b":null}""", sentKpi["nested"]!.ToJsonString());
    }

    /// <summary>
    /// The cases run from no text, broken text and a non-array root to entries with a foreign type
    /// tag, a KPI body under a game type, an unknown type number, a tagged object in the payload,
    /// an unknown member and a time that doesn't parse. One bad entry is enough for nothing to be
    /// queued.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""[{"$type":"System.IO.FileInfo","telemetry_type":1,"telemetry_body":{}}]""")]
    [InlineData("""[{"$type":"telemetry_entry","telemetry_type":1,"telemetry_body":{"$type":"kpi_telemetry_body"}}]""")]
    [InlineData("""[{"$type":"telemetry_entry","telemetry_type":7,"telemetry_body":{"$type":"game_telemetry_body"}}]""")]
    [InlineData("""[{"$type":"telemetry_entry","telemetry_type":1,"telemetry_body":{"$type":"game_telemetry_body","payload":{"$type":"Some.Type, Evil","x":1}}}]""")]
    [InlineData("""[{"$type":"telemetry_entry","telemetry_type":1,"telemetry_body":{"$type":"game_telemetry_body","surprise":1}}]""")]
    [InlineData("""[{"$type":"telemetry_entry","telemetry_type":1,"telemetry_body":{"$type":"game_telemetry_body","created_time":"soon"}}]""")]
    public void An_empty_corrupt_or_foreign_tagged_backlog_queues_nothing_and_is_deleted(string text)
    {
        _f.Runtime.Quit();
        var manager = NextStart(text);
        // Waits for the deletion and not for the count, because the count is also 0 before the
        // file has been read and would prove nothing.
        Assert.True(RunUntilReal(() => !File.Exists(manager.TelemetryPath)));
        Step();
        Assert.Equal(0, manager.QueuedCount);
        // The warning is not checked for the empty text; the queue and the deletion are.
        if (text.Length > 0) Assert.Contains(_f.Sink.Entries, e => e.Type == LogType.Warning && e.Text.Contains("Failed to read cached telemetry logs", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_queue_at_quit_leaves_an_existing_backlog_alone()
    {
        var path = NextStart("[]").TelemetryPath;
        // The load has to finish first, or it could read and delete the text written on the next
        // line.
        Assert.True(RunUntilReal(() => !File.Exists(path)), string.Join("\n", _f.Sink.Entries.Select(e => e.Type + " " + e.Text)));
        File.WriteAllText(path, "kept");
        _f.Runtime.Quit();
        Assert.Equal("kept", File.ReadAllText(path));
    }

    /// <summary>A new run (engine, facade, manager) whose data folder holds <paramref name="backlog"/>.</summary>
    private TelemetryManager NextStart(string backlog)
    {
        // The old engine and facade go before new ones are made, since the facade is static.
        // Managers fetched earlier belong to the old run, so callers use the one returned here.
        _f.Dispose();
        _f = NewFixture(backlog: backlog);
        return Manager;
    }

    private bool RunUntilReal(Func<bool> done)
    {
        // The deadline is wall-clock time, 20 s before scaling, while a pass moves the game clock
        // by just 1 ms. That keeps the 60 s periodic flush from sending the records a test is
        // waiting to see queued.
        var deadline = DateTime.UtcNow.AddMilliseconds(TestTime.Scaled(20_000));
        while (!done() && DateTime.UtcNow < deadline)
        {
            _f.Runtime.Step(0.001f);
            Thread.Sleep(1);
        }
        // Asked once more after the loop, so a condition met just at the deadline still counts as
        // success.
        return done();
    }

    [Fact]
    public void Kpi_records_number_their_telemetry_ids_from_zero()
    {
        // The id is the session's analytics id, a # and a counter that starts again with a new
        // fixture.
        Assert.Equal("an1#0", Kpi().TelemetryId);
        Assert.Equal("an1#1", Kpi().TelemetryId);
    }

    [Fact]
    public void Queue_time_is_the_delay_from_the_record_to_its_post()
    {
        Manager.ScheduleSend(TelemetryType.GameNoAuthTelemetry, Game(), null);
        Step(50); // 2.5 s
        // The manager is flushed directly and the following frame has a length of zero, so no game
        // time is added to the 50 x 0.05 s = 2.5 s that the record waited.
        Manager.Flush();
        Step(1, 0f);
        Assert.Equal("2500", (string)Records(Posts.Single())[0]!["queue_time"]!);
    }

    [Fact]
    public void The_sent_form_flattens_the_fields_and_sends_none_as_empty_text()
    {
        var kpi = Kpi();
        kpi.NetworkOperator = string.Empty;
        // One text, one null and one number: the record form keeps the null, while the sent form
        // turns it into empty text and leaves the number a number.
        kpi.SetAdditionalFields(new Dictionary<string, object?> { ["entry_step"] = "app_init", ["login_flow_type"] = null, ["n"] = 3 });
        var record = JsonNode.Parse(kpi.ToRecordJson())!.AsObject();
        Assert.Null(record["additional_fields"]!["login_flow_type"]);
        // Indexing a JsonObject gives null both for a missing key and for a stored null, so the
        // key's presence is checked separately.
        Assert.True(record["additional_fields"]!.AsObject().ContainsKey("login_flow_type"));
        Assert.False(record.ContainsKey("payload"));
        // The size used for the limits is the UTF-8 byte count of the record form, not its
        // character count and not the size of the sent form.
        Assert.Equal(Encoding.UTF8.GetByteCount(kpi.ToRecordJson()), kpi.GetRecordSize());

        var sent = kpi.ToJObject();
        Assert.False(sent.ContainsKey("created_time"));
        Assert.False(sent.ContainsKey("additional_fields"));
        Assert.False(sent.ContainsKey("payload"));
        Assert.Equal("app_init", (string)sent["entry_step"]!);
        Assert.Equal("", (string)sent["login_flow_type"]!);
        Assert.Equal(3, (int)sent["n"]!);
        // Pins the order of the leading keys of the record form, so inserting or moving a field
        // among them fails here.
        Assert.Equal(["created_time", "env", "eventnamespace", "log_type", "event_at", "client_sdk_version", "queue_time", "telemetry_location", "additional_fields", "zun_id"],
            record.Select(p => p.Key).Take(10));

        Manager.Send(TelemetryType.KpiNoAuthTelemetry, kpi, null, true);
        Step();
        // An empty network operator is sent as a JSON null with its key present, the opposite of a
        // null additional field, which becomes empty text.
        Assert.Null(Records(Posts.Single())[0]!["network_operator"]);
        Assert.True(Records(Posts.Single())[0]!.AsObject().ContainsKey("network_operator"));

        var game = Game();
        Assert.False(JsonNode.Parse(game.ToRecordJson())!.AsObject().ContainsKey("payload"));
        Assert.False(game.ToJObject().ContainsKey("payload"));
        game.Payload = new Dictionary<string, object?> { ["lap"] = 2 };
        Assert.Equal("""{"lap":2}""", game.ToJObject()["payload"]!.ToJsonString());
    }

    [Fact]
    public void Facade_events_are_lower_cased_and_go_authenticated_once_logged_in_except_the_funnel()
    {
        ZunSDK.SendZunTelemetry("Race_END", new Dictionary<string, object?> { ["Lap"] = "Three", ["Car"] = "Blue" }, null);
        ZunSDK.SendZunTelemetry("Client_Zun_User_Entry", null, null);
        // Stepping before the login lets the first two events be handled while logged out, so they
        // land in the unauthenticated stream.
        Step();
        Login();
        ZunSDK.SendZunTelemetry("Race_END", new Dictionary<string, object?> { ["Lap"] = "Three" }, null);
        ZunSDK.SendZunTelemetry("client_zun_user_entry", null, null);
        Step();
        // Race_END changes from the open to the authenticated stream after the login, whereas
        // client_zun_user_entry stays open in either spelling.
        Assert.Equal([TelemetryType.KpiNoAuthTelemetry, TelemetryType.KpiNoAuthTelemetry, TelemetryType.KpiTelemetry, TelemetryType.KpiNoAuthTelemetry],
            Manager.Snapshot().Select(e => e.Type));
        var first = Manager.Snapshot()[0].Body;
        Assert.Equal("race_end", first.LogType);
        Assert.Equal(["lap", "car"], first.additionalFields.Keys);
        Assert.Equal(["Three", "Blue"], first.additionalFields.Values); // values keep their case
        Assert.Equal("Three", Manager.Snapshot()[2].Body.additionalFields["lap"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_payload_whose_keys_meet_once_lower_cased_fails_its_event_and_the_next_one_still_goes(bool immediately)
    {
        var told = new List<Result>();
        // Lap and lap both become lap, and one value would silently replace the other, so the
        // event fails with InvalidRequest through its callback and is neither queued nor posted.
        var payload = new Dictionary<string, object?> { ["Lap"] = "Three", ["lap"] = "two values" };
        if (immediately) ZunSDK.SendImmediatelyZunTelemetry("Race_END", payload, told.Add);
        else ZunSDK.SendZunTelemetry("Race_END", payload, told.Add);
        // A valid event sent straight after shows that the failure does not block those behind it.
        ZunSDK.SendZunTelemetry("race_start", null, null);
        Step();

        Assert.Equal(["race_start"], Manager.Snapshot().Select(e => e.Body.LogType));
        Assert.Empty(Posts);
        Assert.Equal(ErrorCode.InvalidRequest, Assert.Single(told).Error!.Code);
        Assert.Contains(_f.Sink.Entries, e => e.Type >= LogType.Error && e.Text.Contains("\"lap\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_send_from_a_worker_thread_reaches_the_manager_in_the_next_frame_step()
    {
        Manager.StartTelemetryScheduler();
        var worker = new Thread(() => ZunSDK.SendGameNoAuthTelemetry("from_worker", new Dictionary<string, object?> { ["K"] = 1 }, null, false));
        worker.Start();
        worker.Join();
        // The worker has already finished, yet the queue is empty: its call was handed over, and
        // the manager is touched in the next frame on the engine's thread.
        Assert.Equal(0, Manager.QueuedCount);
        Step(1);
        var body = (GameTelemetryBody)Manager.Snapshot().Single().Body;
        Assert.Equal("from_worker", body.LogType);
        // A game payload keeps the case of its keys, here K, unlike the KPI events, whose keys are
        // lower-cased.
        Assert.Equal(1, ((IDictionary<string, object?>)body.Payload!)["K"]);
    }

    [Fact]
    public void Deletion_steps_carry_the_step_before_them_and_a_request_starts_afresh()
    {
        Login();
        ZunSDK.GetSession()!.SetLoginFlowType(LoginSession.LoginFlowType.headless);
        ZunSDK.GetSession()!.SetTokenIdentity("h1", "p1", PlatformType.Guest);
        // Three steps in a row show how the previous one is remembered: the first has no
        // predecessor, the request clears the memory, and the success step then names the request
        // as the one before it.
        ZunTelemetry.SendDeleteAccount("open_deletion_page");
        ZunTelemetry.SendDeleteAccount(ZunTelemetry.DeletionRequestStep);
        ZunTelemetry.SendDeleteAccount("account_deletion_request_success", new Dictionary<string, object?> { ["Reason"] = "x" });
        Step();
        var sent = Posts.Select(p => Records(p)[0]!).ToList();
        // The first step of a run carries the text "null"; the request's own step has none (sent as the empty text).
        Assert.Equal(["null", "", "try_account_deletion_request"], sent.Select(s => (string?)s["before_entry_step"]));
        Assert.All(sent, s =>
        {
            Assert.Equal("client_hosk_delete_account", (string)s["log_type"]!);
            Assert.True((bool)s["is_headless"]!);
            Assert.Equal("h1", (string)s["halvane_id"]!);
            Assert.Equal("Guest", (string)s["platform"]!);
            Assert.Equal("u1", (string)s["hosk_user_id"]!);
        });
        Assert.Equal("x", (string)sent[2]["reason"]!);
        Assert.All(Posts, p => Assert.Contains("/auth/", p.Url));
    }

    [Fact]
    public void Funnel_steps_always_go_unauthenticated_with_the_login_flow_type()
    {
        // Sent before initialisation, so it is dropped rather than held back; the same step is
        // sent again below once the SDK is started.
        ZunTelemetry.SendUserEntry("app_init");
        Step();
        Assert.Equal(0, Manager.QueuedCount); // nothing before the SDK is started
        ZunSDK.SetInitialized(true);
        ZunTelemetry.SendUserEntry("app_init");
        Login();
        ZunSDK.GetSession()!.SetLoginFlowType(LoginSession.LoginFlowType.full_haid);
        // Metadata keys are lower-cased and then win over the built-in fields, so ENTRY_STEP
        // replaces login_success in the record.
        ZunTelemetry.SendUserEntry("login_success", new Dictionary<string, object?> { ["Login_Type"] = "auto", ["ENTRY_STEP"] = "replaced" });
        Step();
        Flush();
        var post = Posts.Single();
        Assert.Equal("no-auth/namespaces/ValtoRacing/kpi-log", Route(post));
        var records = Records(post);
        // The flow type is read when the event is made: this first record has empty text although
        // the type was set before the shared post went out.
        Assert.Equal("", (string)records[0]!["login_flow_type"]!);
        Assert.Equal("full_haid", (string)records[1]!["login_flow_type"]!);
        Assert.Equal("replaced", (string)records[1]!["entry_step"]!);
        Assert.Equal("auto", (string)records[1]!["login_type"]!);
    }

    [Fact]
    public void Device_survey_and_creator_code_events_carry_their_fields()
    {
        // Unlike the survey on the next line, the device record is accepted before the SDK is
        // started, and it appears later as the first post.
        ZunTelemetry.SendDeviceInfo(new AndroidHardware { Model = "Pixel" });
        ZunTelemetry.SendSurvey("LOGIN", "s-9"); // nothing before the SDK is started
        Step();
        Assert.False(Manager.IsTelemetryJobStarted);
        Login();
        Assert.True(Manager.IsTelemetryJobStarted); // a new login session starts the periodic flush
        ZunSDK.GetSession()!.SetTokenIdentity("h1", "p1", PlatformType.Google);
        ZunTelemetry.SendSurvey("LOGIN", "s-9");
        ZunTelemetry.SendHcnSubmitProcess("try_submit", new Dictionary<string, object?> { ["Code"] = "ABC" });
        Step();
        Flush();
        var device = Records(Posts[0])[0]!;
        Assert.Equal("no-auth/namespaces/ValtoRacing/kpi-log", Route(Posts[0]));
        Assert.Equal("client_zun_device_info", (string)device["log_type"]!);
        Assert.Equal("Android", (string)device["device_type"]!);
        Assert.Equal("Pixel", (string)device["device_info"]!["android"]!["model"]!);
        var survey = Records(Posts[1])[0]!;
        // Comparing the fields as one tuple makes a mismatch show them together in the failure
        // message.
        Assert.Equal(("survey_exposure_option", "LOGIN", "s-9", "u1", "h1"),
            ((string)survey["log_type"]!, (string)survey["event_name"]!, (string)survey["survey_id"]!, (string)survey["hosk_user_id"]!, (string)survey["halvane_id"]!));
        var code = Records(Posts[2])[0]!;
        Assert.Equal("auth/namespaces/ValtoRacing/kpi-log", Route(Posts[2]));
        Assert.Equal(("client_hcn_code_submit_process", "try_submit", "ABC", "h1"),
            ((string)code["log_type"]!, (string)code["event_code"]!, (string)code["code"]!, (string)code["halvane_id"]!));
    }

    [Fact]
    public void An_sdk_event_hands_its_map_to_its_record_and_sends_what_the_facades_copy_of_it_sends()
    {
        Login();
        ZunSDK.GetSession()!.SetTokenIdentity("h1", "p1", PlatformType.Google);
        // The same survey goes out twice, here through the SDK's own path and below through the
        // public facade, so that the two records can be compared field by field.
        ZunTelemetry.SendSurvey("LOGIN", "s-9");
        var metadata = new Dictionary<string, object?> { ["Survey_Id"] = "s-9", ["hosk_user_id"] = "u1", ["halvane_id"] = "h1" };
        ZunSDK.SendImmediatelyZunTelemetry(ZunTelemetry.SurveyEvent, ZunTelemetry.CreatePayload("event_name", "LOGIN", metadata), null);
        Step();
        var surveys = Posts.SelectMany(p => Records(p)).Select(r => r!.AsObject())
            .Where(r => (string?)r["log_type"] == "survey_exposure_option").ToList();
        Assert.Equal(2, surveys.Count);
        var (own, copied) = (surveys[0], surveys[1]);
        // Each record takes its own number, time and queue time; every other field, and the fields' order, match.
        Assert.Equal(copied.Select(p => p.Key), own.Select(p => p.Key));
        string[] perRecord = ["telemetry_id", "event_at", "queue_time"];
        // The key is part of the compared pair so that a failure names the field; the
        // null-conditional calls let JSON nulls match each other.
        foreach (var (key, value) in copied)
        {
            if (!perRecord.Contains(key)) Assert.Equal((key, value?.ToJsonString()), (key, own[key]?.ToJsonString()));
        }
        // Consecutive numbers show that both records draw on the same counter, in the order they
        // were made.
        Assert.Equal(("an1#0", "an1#1"), ((string)own["telemetry_id"]!, (string)copied["telemetry_id"]!));
        Assert.Equal(["event_name", "survey_id", "hosk_user_id", "halvane_id"], own.Select(p => p.Key).SkipWhile(k => k != "event_name").Take(4));
    }

    [Fact]
    public void A_record_names_its_store_as_the_enumeration_does_and_reads_the_device_model_at_the_sdks_start()
    {
        // 42 has no name in the enumeration, so ToString gives the digits; StoreText must return
        // the same text for such a value as well.
        foreach (var store in Enum.GetValues<StoreType>().Append((StoreType)42))
            Assert.Equal(store.ToString(), KpiTelemetryBody.StoreText(store));
        _f.SystemInfo.DeviceModel = "first";
        // Captures the device model, so the later rename isn't seen until this is called again.
        KpiTelemetryBody.TakeProcessFields();
        _f.SystemInfo.DeviceModel = "renamed";
        Assert.Equal("first", KpiTelemetryBody.CreateDefault().DeviceModel);
        // The next start reads it again; another platform's answer is read at once.
        KpiTelemetryBody.TakeProcessFields();
        Assert.Equal("renamed", KpiTelemetryBody.CreateDefault().DeviceModel);
        // A different system info object bypasses the captured value without a new call, so the
        // capture holds for the object it was read from.
        Device.SystemInfo = new FakeSystemInfo { DeviceModel = "other" };
        try
        {
            Assert.Equal("other", KpiTelemetryBody.CreateDefault().DeviceModel);
        }
        finally
        {
            // Device.SystemInfo is static, so the fixture's object is put back even if the
            // assertion fails, before the teardown and later tests use it.
            Device.SystemInfo = _f.SystemInfo;
        }
    }
}

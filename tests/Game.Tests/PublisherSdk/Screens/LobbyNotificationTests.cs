/*
 * Runs the SDK's lobby client over a real websocket against an endpoint hosted in the test
 * process, covering requests, pushed notices, closes and reconnects. The constructor starts the
 * host, points the SDK at its port, installs the lobby and logs in. Tests then call Connect to get
 * the server's side of the session, Push to send a frame from it, and Until or Step to run frames
 * while the SDK reacts. Network work finishes outside the frame loop, so the tests wait for a
 * state before they assert on it. Dispose takes the client down before the host.
 */
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk.Screens;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using Lobby = Game.PublisherSdk.Core.Lobby;

/// <summary>The SDK's lobby socket against the identity service's lobby endpoint over loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class LobbyNotificationTests : ScreenTest
{
    /// <summary>The SDK websocket, counting its connects.</summary>
    private sealed class CountingSocket : IWebSocket
    {
        /// <summary>
        /// The real socket does the work; this class only records calls on the way through.
        /// </summary>
        private readonly WebSocket _inner = new();
        private int _connects;

        /// <summary>
        /// Read with Volatile and written with Interlocked, because a reconnect may come from
        /// another thread than the one that polls this.
        /// </summary>
        public int Connects => Volatile.Read(ref _connects);
        public readonly List<string> Urls = new();

        public void Connect(string url) => Connect(url, null, null, null);

        public void Connect(string url, string? protocols, string? sessionId, IReadOnlyDictionary<string, string>? customHeaders)
        {
            // The address is stored before the count goes up. A test that has seen Connects reach
            // 2 can therefore read Urls[1].
            lock (Urls) Urls.Add(url);
            Interlocked.Increment(ref _connects);
            _inner.Connect(url, protocols, sessionId, customHeaders);
        }

        public void Close(WsCloseCode code, string? reason) => _inner.Close(code, reason);
        public void Send(string message) => _inner.Send(message);
        public void Ping() => _inner.Ping();
        public WsState ReadyState => _inner.ReadyState;
        public event OnOpenHandler? OnOpen { add => _inner.OnOpen += value; remove => _inner.OnOpen -= value; }
        public event OnMessageHandler? OnMessage { add => _inner.OnMessage += value; remove => _inner.OnMessage -= value; }
        public event OnErrorHandler? OnError { add => _inner.OnError += value; remove => _inner.OnError -= value; }
        public event OnCloseHandler? OnClose { add => _inner.OnClose += value; remove => _inner.OnClose -= value; }
    }

    private sealed class Listener : IZunEventListener
    {
        /// <summary>
        /// Each callback leaves a short word, so one list comparison covers which calls came, how
        /// many and in what order. The survey entry carries the list's size, as in "surveys:1".
        /// </summary>
        public readonly List<string> Calls = new();
        public void NotifyDuplicatedSession() => Calls.Add("duplicated");
        public void NotifyDeletedAccount() => Calls.Add("deleted");
        public void NotifyRefreshSurvey(List<Survey> surveys) => Calls.Add("surveys:" + surveys.Count);
        public void NotifyBrokenToken() => Calls.Add("broken");
    }

    private LobbySocketHost _host = null!;
    private readonly CountingSocket _socket = new();
    private readonly Listener _listener = new();
    private Lobby _lobby = null!;
    /// <summary>
    /// Lets a test cut and restore the device's network in the middle of a run.
    /// </summary>
    private readonly FakeNetworkReachability _network = new();

    public LobbyNotificationTests()
    {
        _host = new LobbySocketHost(new LobbySocketEndpoint { AccessToken = "A1" });
        // The port is taken from the running host, so the host has to be started before the SDK is
        // configured.
        var port = new Uri(_host.Url).Port;
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = $"http://127.0.0.1:{port}", EnableDebugLog = true });
        Device.Network = _network;
        // Goes in after the configuration, and carries the counting socket so that the tests can
        // see each connect.
        _lobby = ZunSDK.SetLobby(new Lobby(_socket, 4000, 1000, 30000, 60000));
        ZunSDK.AddZunListeners(_listener);
        UseSdkTexts();
        LogIn();
    }

    public override void Dispose()
    {
        // Disconnecting first keeps the client from taking the host's stop for a lost connection
        // and trying to reconnect during the teardown.
        _lobby.Disconnect();
        _host.StopWithin("the lobby socket host");
        base.Dispose();
    }

    private LobbySocketSession Connect()
    {
        // Remembering the count keeps an earlier session from being mistaken for the new one. The
        // new one is last in the list, hence [^1] at the end.
        int before = _host.Endpoint.Sessions.Count;
        _lobby.Connect(false);
        Until(() => _lobby.IsConnected && _host.Endpoint.Sessions.Count > before);
        Until(() => _lobby.LobbySessionId == "s1");
        // The keep-alive loop (which also ends unanswered requests) starts once the connect's own task has reported
        // back to the main thread, which a busy machine may do after the socket already reads as open.
        Until(() => _lobby.IsMaintaining);
        return _host.Endpoint.Sessions[^1];
    }

    /// <summary>
    /// Sends a frame from the server side and runs two frames. The client receives on its own time,
    /// so callers still wait for the effect they expect.
    /// </summary>
    private void Push(LobbySocketSession session, string frame)
    {
        session.SendAsync(frame).Wait(TimeSpan.FromSeconds(10));
        Step(2);
    }

    [Fact]
    public void Requests_take_ids_one_two_three_answers_match_by_id_and_pings_follow_the_open()
    {
        var session = Connect();
        Assert.Contains("?keepExisting=false", _socket.Urls[0]);
        var results = new List<Result>();
        // Sent back to back without waiting, so several requests are open together. Tokens run
        // from A2 (i = 0) to A4 (i = 2), against ids 1 to 3.
        for (int i = 0; i < 3; i++) _lobby.RefreshToken("A" + (i + 2), r => results.Add(r));
        Until(() => results.Count == 3);
        Assert.All(results, r => Assert.False(r.IsError));
        // Empty frames are the pings. They are dropped here because their timing against the
        // requests is not fixed.
        var sent = session.Received.Where(f => f.Length > 0).ToList();
        Assert.Equal(["type: refreshTokenRequest\nid: 1\ntoken: A2", "type: refreshTokenRequest\nid: 2\ntoken: A3", "type: refreshTokenRequest\nid: 3\ntoken: A4"], sent);
        Until(() => session.Received.Any(f => f.Length == 0)); // the first ping follows the open at once

        // The service's refusal code reaches the caller as its number cast to ErrorCode, without
        // being mapped to an SDK code.
        _host.Endpoint.RefreshAnswerCode = 401;
        Result? refused = null;
        _lobby.RefreshToken("A5", r => refused = r);
        Until(() => refused is not null);
        Assert.Equal((ErrorCode)401, refused!.Error!.Code);
    }

    [Fact]
    public void A_closed_socket_answers_14019_and_a_connect_while_connecting_does_nothing()
    {
        // Nothing is connected yet. The request is answered with the error by the next frame and
        // leaves no entry waiting for a reply.
        Result? result = null;
        _lobby.RefreshToken("A2", r => result = r);
        Step();
        Assert.Equal(ErrorCode.MessageCannotBeSent, result!.Error!.Code);
        Assert.Equal(0, _lobby.PendingRequests);

        // Holding the handshake open keeps the socket in Connecting for as long as the test needs.
        // The second Connect must then return without reaching the socket, so the count stays at
        // 1.
        var gate = new TaskCompletionSource();
        _host.Endpoint.HandshakeGate = gate.Task;
        _lobby.Connect(false);
        Until(() => _socket.ReadyState == WsState.Connecting);
        _lobby.Connect(false);
        Assert.Equal(1, _socket.Connects);
        gate.SetResult();
        Until(() => _lobby.IsConnected);
    }

    [Fact]
    public void An_unanswered_request_keeps_waiting_and_one_on_a_closed_socket_cannot_be_sent()
    {
        Connect();
        Result? late = null, closed = null;
        _lobby.SendRequest(MessageType.surveyRefreshNotif, r => late = r); // a type the service never answers
        // 240 steps of 0.25 s, one minute of game time.
        Step(60 * 4, 0.25f);
        Assert.Null(late); // no time limit: its entry stays, its callback is never called
        // Disconnecting does not complete the waiting request either; its callback stays uncalled.
        _lobby.Disconnect();
        Step(8, 0.25f);
        Assert.Null(late);
        _lobby.SendRequest(MessageType.surveyRefreshNotif, r => closed = r);
        Until(() => closed is not null);
        Assert.Equal(ErrorCode.MessageCannotBeSent, closed!.Error!.Code);
    }

    [Fact]
    public void A_4003_at_once_leaves_no_loop_and_disconnects_normally()
    {
        // Scripts the endpoint to close with 4003 as soon as the client is connected.
        _host.Endpoint.Script.Add(LobbySocketStep.Close(4003, "bye"));
        var codes = new List<WsCloseCode>();
        // Subscribed before Connect, because the close can follow the opening immediately.
        _lobby.Disconnected += c => codes.Add(c);
        _lobby.Connect(false);
        Until(() => codes.Count == 1);
        Step(3);
        Assert.Equal(WsCloseCode.DisconnectedByServer, codes[0]);
        // A 4003 counts as a deliberate end by the server, so no keep-alive loop stays behind that
        // could reconnect.
        Assert.False(_lobby.IsMaintaining);
        Assert.Contains(Logs.Entries, e => e.Text.Contains("Disconnected normally", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the lower-case words "multiple session" inside the message end the session. The
    /// capitalised variant and an unrelated message leave the player logged in and the listener
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("message: you have multiple session here", true)]
    [InlineData("message: Multiple Session", false)]
    [InlineData("message: maintenance", false)]
    public void A_multiple_session_notice_ends_the_session_keeping_the_token_file(string line, bool ends)
    {
        var session = Connect();
        Push(session, "type: disconnectNotif\n" + line);
        // Where nothing should happen the condition holds at once, and the three frames that
        // follow give an unwanted reaction time to appear.
        Until(() => !ends || !Session.IsLoggedIn());
        Step(3);
        Assert.Equal(!ends, Session.IsLoggedIn());
        Assert.Equal(ends ? ["duplicated"] : [], _listener.Calls);
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out _));
    }

    /// <summary>
    /// The surveys are fetched again in all four cases, even without a payload or with an
    /// unreadable one. The game is told only when the target is exactly "SURVEY"; the lower-case
    /// spelling does not match.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("payload: {\"refreshTarget\":\"SURVEY\"}", true)]
    [InlineData("payload: {\"refreshTarget\":\"survey\"}", false)]
    [InlineData("payload: not json", false)]
    public void A_survey_refresh_reloads_the_surveys_and_tells_the_game_only_for_the_survey_target(string line, bool told)
    {
        Answer(("/surveys", 200, """{"surveys":[{"id":"x"}],"popupSurveys":[]}"""));
        var session = Connect();
        // Taken after connecting, so that only a request caused by the push can end the wait.
        int fetches = Sender.Sent.Count;
        Push(session, "type: surveyRefreshNotif" + (line.Length > 0 ? "\n" + line : ""));
        Until(() => Sender.Sent.Count > fetches);
        Step(5);
        Until(() => !told || _listener.Calls.Count > 0);
        Assert.Equal(told ? ["surveys:1"] : [], _listener.Calls);
    }

    /// <summary>
    /// The first notice takes its title and position from the payload; the other two have none and
    /// get a text chosen by topic, at the bottom. An id on the second line, numeric or not, must
    /// not make the frame pass for the answer to a request.
    /// </summary>
    [Theory]
    [InlineData("type: messageNotif\ntopic: in-game-notification\npayload: {\"title\":\"Season 2\",\"message\":\"Starts tonight\",\"displayPosition\":\"TOP\",\"displayDurationMillis\":4000}", "Season 2", 2f, ZunToastPosition.TOP)]
    [InlineData("type: messageNotif\nid: 7f3a-notice\ntopic: e-commerce/rewards", "Reward received", 2f, ZunToastPosition.BOTTOM)]
    [InlineData("type: messageNotif\nid: 12\ntopic: e-commerce/codeRedeemed", "Code redeemed", 2f, ZunToastPosition.BOTTOM)]
    public void Notices_become_toasts_also_with_their_own_id_on_the_second_line(string frame, string title, float seconds, ZunToastPosition position)
    {
        var session = Connect();
        Push(session, frame);
        Until(() => SceneObject.FindObjectOfType<ZunToastUI>() is not null);
        var toast = Screen<ZunToastUI>().ToastMessage!;
        Assert.Equal((title, seconds, position), (toast.Message, toast.AnimSec, toast.Position));
    }

    [Fact]
    public void An_unreadable_notice_is_ignored_with_a_warning()
    {
        var session = Connect();
        // Two kinds of damage: a payload that is not JSON, and a topic line without its colon.
        // Waiting for both warnings shows that the first bad frame did not stop the reading of the
        // second.
        Push(session, "type: messageNotif\ntopic: in-game-notification\npayload: {broken");
        Push(session, "type: messageNotif\ntopic");
        Until(() => Logs.Entries.Count(e => e.Text.Contains("notice could not be read", StringComparison.Ordinal)) >= 2);
        Step(5);
        Assert.Null(SceneObject.FindObjectOfType<ZunToastUI>());
    }

    [Fact]
    public void A_1001_close_while_logged_in_reconnects_at_once_keeping_the_session()
    {
        var session = Connect();
        session.CloseAsync(1001, "going away").WaitWithin();
        Until(() => _socket.Connects == 2 && _lobby.IsConnected);
        // The first connect asked with keepExisting=false; the reconnect asks with true, so the
        // running session is carried on.
        Assert.Contains("?keepExisting=true", _socket.Urls[1]);
    }

    [Fact]
    public void After_a_drop_and_an_outage_over_a_minute_one_attempt_is_made_then_the_retries_give_up()
    {
        var session = Connect();
        int failed = 0;
        _lobby.OnRetryAttemptFailed += (_, _) => failed++;
        // The network goes first, so the loop finds no network once the connection drops. The host
        // is stopped too, which makes the one later attempt certain to fail.
        _network.Reachability = NetworkReachability.NotReachable;
        _host.StopWithin("the lobby socket host");
        session.Drop();
        Until(() => _socket.ReadyState == WsState.Closed);
        Step(2);
        Assert.Equal(WsCloseCode.Abnormal, _lobby.LastCloseCode);
        Assert.True(_lobby.IsMaintaining);
        // 244 steps of 0.25 s. While the network is away no attempt is made, so the count still
        // stands at the first connect.
        Step(61 * 4, 0.25f); // 61 s without the network
        Assert.Equal(1, _socket.Connects);
        // The network's return allows one attempt, which brings the count to 2. When it fails
        // after so long an outage, the failure is reported once and the loop ends.
        _network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Until(() => _socket.Connects == 2);
        Until(() => _socket.ReadyState == WsState.Closed);
        Step(8, 0.25f);
        Until(() => failed == 1);
        Assert.Equal(2, _socket.Connects);
        Assert.False(_lobby.IsMaintaining);
    }

    [Fact]
    public void Reconnect_handshakes_never_hold_a_frame_and_disconnect_always_stops_the_loop()
    {
        var session = Connect();
        var gate = new TaskCompletionSource();
        // Set after the first connect, so only the reconnect is held.
        _host.Endpoint.HandshakeGate = gate.Task; // every later handshake hangs
        session.Drop();
        Until(() => _socket.Connects >= 2);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 60; i++)
        {
            var frame = System.Diagnostics.Stopwatch.StartNew();
            Step();
            // A frame that waited for the held handshake would wait for ever; one slowed by a busy machine does not.
            Assert.True(frame.ElapsedMilliseconds < TestTime.Scaled(1000), "a frame waited for a handshake");
        }
        Assert.Equal(2, _socket.Connects); // the held attempt is still on its way
        _lobby.Disconnect();
        // Checked without a step in between: Disconnect must end the loop at once, although an
        // attempt is still pending.
        Assert.False(_lobby.IsMaintaining);
        // Releases the held handshake so that the endpoint is not left waiting during teardown.
        gate.SetResult();
    }
}

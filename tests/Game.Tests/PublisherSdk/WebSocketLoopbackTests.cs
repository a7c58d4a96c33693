/*
 * Runs the SDK's WebSocket against a real local endpoint and checks both ends: the events and
 * state seen by the client, and the handshake, frames and close seen by the server session. Most
 * tests start a LobbySocketHost, connect, then poll with WaitFor, because the two sides progress
 * independently. Recorded turns the socket's callbacks into an ordered list of strings, and
 * SessionOf fetches the server's side of the connection. Endpoint settings such as the token,
 * script or handshake gate must be in place before Connect for the case under test to arise.
 */
using System.Security.Authentication;
using Game.PublisherSdk.Core;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK websocket against the lobby socket endpoint over loopback.</summary>
public class WebSocketLoopbackTests
{
    /// <summary>
    /// WaitFor multiplies this limit by TestTime.Factor(), whereas the direct WaitAsync calls use
    /// it as it stands.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>The socket with every event recorded in order, as "open", "message:…", "error", "close:…".</summary>
    private sealed class Recorded
    {
        /// <summary>
        /// Also serves as its own lock: callbacks may append while the test thread is polling.
        /// </summary>
        private readonly List<string> _events = [];

        public Recorded()
        {
            // Subscribing in the constructor, before a test can call Connect, means that events
            // raised during Connect itself are recorded too. The Socket initializer has already
            // run by the time this body starts.
            Socket.OnOpen += () => Add("open");
            Socket.OnMessage += data => Add("message:" + data);
            Socket.OnError += _ => Add("error");
            Socket.OnClose += code => Add("close:" + code);
        }

        public WebSocket Socket { get; } = new();

        public string[] Events
        {
            // Returns a copy made under the lock, so an assertion works on a fixed snapshot. Two
            // reads of Events may differ; a test that needs one consistent view keeps the array.
            get { lock (_events) return _events.ToArray(); }
        }

        private void Add(string e)
        {
            lock (_events) _events.Add(e);
        }
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience * TestTime.Factor();
        // The condition is tested before the deadline, so one that already holds returns at once
        // without sleeping. It is evaluated repeatedly and should therefore have no side effects.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("Timed out waiting for " + what);
            Thread.Sleep(10);
        }
    }

    private static LobbySocketSession SessionOf(LobbySocketHost host)
    {
        // The server may register the session slightly after the client sees the connection open,
        // hence the wait. The newest session is returned, so after a reconnect this would no
        // longer be the first one.
        WaitFor(() => host.Endpoint.Sessions.Count > 0, "a session");
        return host.Endpoint.Sessions[^1];
    }

    [Fact]
    public void Closed_before_any_connect_and_quiet_operations()
    {
        var socket = new WebSocket();
        Assert.Equal(WsState.Closed, socket.ReadyState);
        // Ping and Close are silent on a socket that never connected, while Send throws, so
        // callers need a state check only before sending.
        socket.Ping();
        socket.Close(WsCloseCode.Normal, "nothing to close");
        Assert.Equal("Websocket is not open.", Assert.Throws<WebSocketInvalidStateException>(() => socket.Send("x")).Message);
    }

    [Fact]
    public async Task The_identity_service_serves_the_lobby_socket_and_refuses_another_token()
    {
        await using var identity = IdentityService.Start();
        identity.Lobby.AccessToken = "tok-7";
        var url = "ws://127.0.0.1:" + identity.Port + LobbySocketEndpoint.Path;

        var good = new Recorded();
        good.Socket.Connect(url, "tok-7", "unused-session", null);
        WaitFor(() => good.Events.Length >= 2, "the connect notice");
        // The server sends the connect notice by itself after opening, which makes it the second
        // event. Waiting for two events before comparing avoids catching the list with only "open"
        // in it.
        Assert.Equal(["open", "message:type: connectNotif\nlobbySessionID: s1"], good.Events);
        Assert.Equal("tok-7", identity.Lobby.Sessions[^1].Handshake.Protocol);
        good.Socket.Close(WsCloseCode.Normal, "done");

        var other = new Recorded();
        other.Socket.Connect(url, "tok-8", "unused-session", null);
        // Waits for any close code, so a wrong code fails at the assertion with the recorded
        // events shown instead of as a timeout.
        WaitFor(() => other.Events.Any(e => e.StartsWith("close:", StringComparison.Ordinal)), "the refusal");
        Assert.Contains("close:4001", other.Events);
    }

    /// <summary>
    /// Null and the empty string both mean that no subprotocol is offered; a token is offered
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiJ1In0.c2ln", "eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiJ1In0.c2ln")]
    public async Task Token_travels_as_the_one_subprotocol(string? protocols, string? offered)
    {
        await using var host = new LobbySocketHost();
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, protocols, "unused-session", null);
        // No wait is needed: Connect returns only after the handshake has finished, so the state
        // is already Open.
        Assert.Equal(WsState.Open, recorded.Socket.ReadyState);
        var session = SessionOf(host);
        Assert.Equal(offered, session.Handshake.Protocol);
        // Counting the header separates "absent" from "present but empty", and would also catch a
        // token sent twice.
        Assert.Equal(offered is null ? 0 : 1, session.Handshake.Headers.Count(h => h.Key.Equals("Sec-WebSocket-Protocol", StringComparison.OrdinalIgnoreCase)));
        // The third Connect argument must not leak into the request, whatever header it might end
        // up in.
        Assert.DoesNotContain(session.Handshake.Headers, h => h.Value.Contains("unused-session"));
        WaitFor(() => recorded.Events.Length >= 2, "the connect notice");
        Assert.Equal(["open", "message:type: connectNotif\nlobbySessionID: s1"], recorded.Events);
    }

    [Fact]
    public async Task Handshake_carries_the_custom_headers_in_their_order()
    {
        await using var host = new LobbySocketHost();
        var headers = new Dictionary<string, string> { ["x-zun-app-id"] = "ns;1.0", ["x-zun-device-id"] = "d", ["x-zun-store"] = "GooglePlayStore" };
        var socket = new WebSocket();
        socket.Connect(host.Url + "?keepExisting=false", "tok", null, headers);
        var session = SessionOf(host);
        Assert.Equal("/lobby/?keepExisting=false", session.Handshake.Target);
        var custom = session.Handshake.Headers.Where(h => h.Key.StartsWith("x-zun-", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal(headers.ToList(), custom);
    }

    [Fact]
    public async Task Ping_is_a_zero_length_text_frame_and_sends_keep_their_order()
    {
        await using var host = new LobbySocketHost();
        var socket = new WebSocket();
        socket.Connect(host.Url, "tok", null, null);
        var session = SessionOf(host);
        socket.Send("type: refreshTokenRequest\nid: 1\ntoken: A2");
        socket.Ping();
        socket.Send("last");
        WaitFor(() => session.Received.Count >= 3, "three frames");
        // The empty string in the middle is the ping: it arrives as an ordinary received text, not
        // as a websocket control frame, and holds its place between the two sends.
        Assert.Equal(["type: refreshTokenRequest\nid: 1\ntoken: A2", "", "last"], session.Received);
    }

    [Theory]
    [InlineData(4005, "x")]
    [InlineData(4003, "")]
    [InlineData(4002, "type: disconnectNotif\nmessage: bye")]
    public async Task Server_close_raises_close_then_the_reason_as_a_message(int code, string reason)
    {
        await using var host = new LobbySocketHost();
        // Without a session id no connect notice is expected, so the scripted close directly
        // follows "open" and the full event list can be compared.
        host.Endpoint.SessionId = null;
        host.Endpoint.Script.Add(LobbySocketStep.Close(code, reason));
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, "tok", null, null);
        WaitFor(() => recorded.Events.Length >= 3, "the close");
        // The close reason is delivered through OnMessage after OnClose, even when empty: code
        // 4003 with "" ends in "message:". A subscriber must therefore expect a message after the
        // close.
        Assert.Equal(["open", "close:" + code, "message:" + reason], recorded.Events);
        Assert.Equal(WsState.Closed, recorded.Socket.ReadyState);
    }

    [Fact]
    public async Task Close_while_closing_is_ignored()
    {
        await using var host = new LobbySocketHost();
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, "tok", null, null);
        var session = SessionOf(host);
        recorded.Socket.Close(WsCloseCode.Normal, "bye");
        recorded.Socket.Close(WsCloseCode.Away, "again");
        await session.Ended.WaitAsync(Patience);
        // The server sees the first call's code and reason; the second Close neither replaces them
        // nor throws.
        Assert.Equal((1000, "bye"), session.ClientClose);
        WaitFor(() => recorded.Socket.ReadyState == WsState.Closed, "closed");
        recorded.Socket.Close(WsCloseCode.Normal, "after");
        WaitFor(() => recorded.Events.Contains("close:1000"), "the close event");
        // Three Close calls, made while open, while closing and after closing, still produce a
        // single close event.
        Assert.Single(recorded.Events, e => e.StartsWith("close:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Send_while_connecting_is_refused()
    {
        // The endpoint holds its handshake until this task completes, which keeps the client in
        // Connecting for as long as the test needs.
        var gate = new TaskCompletionSource();
        await using var host = new LobbySocketHost(new LobbySocketEndpoint { HandshakeGate = gate.Task });
        var socket = new WebSocket();
        // Connect blocks until the handshake ends, so it runs on another thread; called here
        // directly, it would wait for a gate that only this thread opens.
        var connecting = Task.Run(() => socket.Connect(host.Url, "tok", null, null));
        WaitFor(() => socket.ReadyState == WsState.Connecting, "connecting");
        Assert.Equal("Websocket is not open.", Assert.Throws<WebSocketInvalidStateException>(() => socket.Send("x")).Message);
        gate.SetResult();
        await connecting.WaitAsync(Patience);
        Assert.Equal(WsState.Open, socket.ReadyState);
    }

    [Fact]
    public async Task A_broken_connection_gives_an_error_then_close_1006()
    {
        await using var host = new LobbySocketHost();
        host.Endpoint.Script.Add(LobbySocketStep.Drop());
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, "tok", null, null);
        WaitFor(() => recorded.Events.Contains("close:1006"), "the close");
        var events = recorded.Events;
        // Only the last three events are compared, because "open" and possibly the notice come
        // before the drop. The trailing "message:" is the empty close reason.
        Assert.Equal(["error", "close:1006", "message:"], events[^3..]);
    }

    [Fact]
    public void A_refused_connection_raises_nothing_and_reports_1006()
    {
        // Binding to port 0 lets the system pick a free port. Stopping the listener then leaves a
        // port number on which nothing is expected to listen, so the connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var recorded = new Recorded();
        recorded.Socket.Connect($"ws://127.0.0.1:{port}/lobby/", "tok", null, null);
        // Read straight after Connect with no wait: a refused connection is reported through
        // events before Connect returns, not by an exception, and "open" is never raised.
        Assert.Equal(["error", "close:1006", "message:"], recorded.Events);
        Assert.Equal(WsState.Closed, recorded.Socket.ReadyState);
    }

    [Fact]
    public async Task Wrong_token_is_closed_with_4001()
    {
        await using var host = new LobbySocketHost(new LobbySocketEndpoint { AccessToken = "right" });
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, "wrong", null, null);
        WaitFor(() => recorded.Events.Contains("close:4001"), "the close");
        Assert.DoesNotContain(recorded.Events, e => e.Contains("connectNotif"));
    }

    [Fact]
    public async Task Reconnect_keeps_the_subscribers_and_drops_the_old_connection()
    {
        await using var host = new LobbySocketHost();
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, "first", null, null);
        var first = SessionOf(host);
        WaitFor(() => recorded.Events.Any(e => e.Contains("connectNotif")), "the first notice");
        // Connecting again on an open socket replaces its connection. The server's first session
        // must end, but the client raises neither close nor error for it; subscribers just see a
        // second "open" and a second notice.
        recorded.Socket.Connect(host.Url, "second", null, null);
        WaitFor(() => host.Endpoint.Sessions.Count == 2, "the second session");
        await first.Ended.WaitAsync(Patience);
        WaitFor(() => recorded.Events.Count(e => e.Contains("connectNotif")) == 2, "two notices");
        // Sent through the second session, to prove that handlers attached before the first
        // Connect still receive messages.
        await host.Endpoint.Sessions[1].SendAsync("hello");
        WaitFor(() => recorded.Events.Contains("message:hello"), "the message");
        Assert.DoesNotContain(recorded.Events, e => e.StartsWith("close:", StringComparison.Ordinal) || e == "error");
        Assert.Equal(2, recorded.Events.Count(e => e == "open"));
    }

    [Fact]
    public async Task Refresh_requests_are_answered_by_id()
    {
        await using var host = new LobbySocketHost(new LobbySocketEndpoint { RefreshAnswerCode = 401 });
        var recorded = new Recorded();
        recorded.Socket.Connect(host.Url, "tok", null, null);
        recorded.Socket.Send("type: refreshTokenRequest\nid: 7\ntoken: A2");
        // The answer repeats the request's id, 7, and carries the configured code, which is how a
        // client can match answers to requests.
        WaitFor(() => recorded.Events.Contains("message:type: refreshTokenRequest\nid: 7\ncode: 401"), "the answer");
    }

    [Theory]
    [InlineData("not a url", "Websocket cannot be created.")]
    [InlineData("http://127.0.0.1:1/lobby/", "Websocket failed to connect.")]
    public void Misuse_is_a_websocket_exception(string url, string message) =>
        Assert.Equal(message, Assert.Throws<WebSocketUnexpectedException>(() => new WebSocket().Connect(url)).Message);

    [Fact]
    public async Task A_close_code_a_client_cannot_send_is_refused()
    {
        await using var host = new LobbySocketHost();
        var socket = new WebSocket();
        socket.Connect(host.Url, "tok", null, null);
        // 1006 is reserved by the websocket protocol for reporting a lost connection and may not
        // be sent in a close frame. The failed call must leave the connection usable, hence the
        // Open check below.
        var error = Assert.Throws<WebSocketUnexpectedException>(() => socket.Close(WsCloseCode.Abnormal, ""));
        Assert.Equal("Failed to close the connection.", error.Message);
        Assert.Equal(WsState.Open, socket.ReadyState);
    }

    [Fact]
    public async Task Connections_use_the_system_tls_defaults_and_the_proxy_when_set()
    {
        await using var host = new LobbySocketHost();
        var socket = new WebSocket();
        socket.Connect(host.Url, "tok", null, null);
        // SslProtocols.None does not switch TLS off; it leaves the choice of version to the
        // operating system.
        Assert.Equal(SslProtocols.None, socket.Connection!.Handler.SslOptions.EnabledSslProtocols);
        Assert.Null(socket.Connection.Handler.Proxy);
        // The proxy is picked up by the next Connect, which builds a new connection. Only the
        // handler's Proxy is checked afterwards, not whether that connection opened.
        socket.SetProxy("http://127.0.0.1:9", "user", "pass");
        socket.Connect(host.Url, "tok", null, null);
        Assert.NotNull(socket.Connection!.Handler.Proxy);
    }

    [Fact]
    public void Dumps_mask_the_token_line_and_the_subprotocol()
    {
        Assert.Equal("type: refreshTokenRequest\nid: 3\ntoken: ***",
            LobbyParser.MaskSecrets("type: refreshTokenRequest\nid: 3\ntoken: eyJ.secret.sig"));
        // A message without a token line passes through unchanged, session id included.
        Assert.Equal("type: connectNotif\nlobbySessionID: s1", LobbyParser.MaskSecrets("type: connectNotif\nlobbySessionID: s1"));
        var dump = WebSocket.HandshakeDump("ws://h/lobby/", "eyJ.secret.sig", new Dictionary<string, string> { ["x-zun-device-id"] = "d1" });
        Assert.DoesNotContain("secret", dump);
        Assert.Contains("Sec-WebSocket-Protocol : ***", dump);
        Assert.Contains("x-zun-device-id : d1", dump);
    }
}

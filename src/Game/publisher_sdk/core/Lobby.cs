/*
 * Runs the lobby connection through three cooperating flows: connecting, a keep-alive routine, and
 * the socket's own events. Connect starts the handshake on a worker, then comes back to the main
 * thread to start the routine that pings and reconnects. Send stores a handler under a fresh id,
 * and HandleOnMessage takes it out when the answer with that id arrives. HandleOnClose records the
 * close code, stops the routine unless IsReConnectable allows another try, and raises
 * Disconnected, to which LobbyEventHandler reacts. Connect needs a logged-in session, and renewed
 * tokens are forwarded once the open event has run Subscribe.
 */
using System.Text;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's one websocket to the lobby service while a player is logged in: it opens it with the access token as
/// subprotocol, pings every 4 s, reconnects after transient closes (every second for up to a minute, then
/// <see cref="OnRetryAttemptFailed"/>), dispatches notification frames to its events on the main thread and matches
/// answers to its requests by id. Every new access token of the session is handed over with <see cref="RefreshToken"/>.
/// </summary>
/// <remarks>
/// Connects, also the reconnect attempts, run on a worker thread and the loop polls them each frame, so no frame waits
/// for a handshake. <see cref="Disconnect"/> always stops the loop. A request sent on a closed socket answers
/// <see cref="ErrorCode.MessageCannotBeSent"/>; one whose answer never comes keeps its entry and is never called back.
/// A notification frame is read by its
/// type whatever its header's id line holds (a notice carries its own text id there).
/// </remarks>
public sealed class Lobby
{
    public const string NotLoggedInMessage = "Need to be logged in to connect to the lobby.";
    public const string AlreadyConnectedMessage = "Already lobby is connected!.";

    public event Action? Connected;
    public event Action<Result<DisconnectNotify>>? Disconnecting;
    public event Action<Result<DisconnectNotify>>? DuplicatedSession;
    public event Action<Result<DisconnectNotify>>? AccountDeletion;
    public event Action<WsCloseCode>? Disconnected;
    public event Action<Result<Notification>>? OnNotification;
    public event Action<Result<RefreshSurvey>>? OnRefreshSurvey;
    public event EventHandler? OnRetryAttemptFailed;

    /// <summary>
    /// Milliseconds, like _backoffDelay and _totalTimeout: the loop divides them by 1000, so 4000
    /// gives a ping every 4 s.
    /// </summary>
    private readonly int _pingDelay;
    private readonly int _backoffDelay;
    private readonly int _maxDelay;
    private readonly int _totalTimeout;
    /// <summary>
    /// Handlers of requests still waiting for an answer, by request id. An entry goes in before its
    /// frame is sent and comes out with the answer or when the send fails.
    /// </summary>
    private readonly Dictionary<long, Action<ErrorCode, string>> _responseCallbacks = new();
    /// <summary>
    /// Guards _id and _responseCallbacks, which requests and incoming frames may touch from
    /// different threads. Handlers are called outside it, so a slow one holds up no other request.
    /// </summary>
    private readonly Lock _syncToken = new();
    private readonly IWebSocket _webSocket;
    /// <summary>
    /// Held in a field because -= in Unsubscribe must get the same delegate that += was given; a
    /// new lambda would not match, and the old handler would stay attached.
    /// </summary>
    private readonly Action<string> _onTokenRefreshed;
    /// <summary>
    /// Tells the loop whether it may try again after a close. StartMaintaining sets it,
    /// StopMaintaining and Drop clear it, and the loop reads it before each attempt.
    /// </summary>
    private bool _reconnectsOnClose;
    /// <summary>
    /// Volatile because HandleOnClose writes it directly on its caller's thread, while Connect's
    /// continuation reads it on the main thread to notice a close that came during the handshake.
    /// </summary>
    private volatile WsCloseCode _wsCloseCode = WsCloseCode.NotSet;
    private long _id;
    /// <summary>
    /// Replaced by each connectNotif frame and handed to later connects: Connect puts it in the
    /// custom headers, the loop passes it as an argument.
    /// </summary>
    private LobbySessionId _lobbySessionId = new();
    private Routine? _maintainConnectionCoroutine;
    private Task? _connecting;
    private bool _subscribedToSession;

    public Lobby(IWebSocket webSocket, int pingDelay, int backoffDelay, int maxDelay, int totalTimeout)
    {
        _webSocket = webSocket ?? throw new ArgumentNullException(nameof(webSocket));
        _pingDelay = pingDelay;
        _backoffDelay = backoffDelay;
        _maxDelay = maxDelay;
        _totalTimeout = totalTimeout;
        _onTokenRefreshed = token => RefreshToken(token, result => ZunLog.Log("Send refresh token event to lobby: " + JsonExtension.ToPrettyJsonString(result)));
        // The default handlers are added in the constructor, so they run before any handler added
        // later from outside.
        Disconnecting += LobbyEventHandler.LobbyDisconnectingHandler;
        DuplicatedSession += LobbyEventHandler.LobbyDuplicatedSessionHandler;
        OnNotification += LobbyEventHandler.LobbyNotificationHandler;
        Disconnected += code => LobbyEventHandler.LobbyDisconnectedHandler(this, code);
        AccountDeletion += LobbyEventHandler.LobbyAccountDeletionHandler;
        OnRefreshSurvey += LobbyEventHandler.LobbyRefreshSurveyHandler;
        _webSocket.OnOpen += HandleOnOpen;
        _webSocket.OnMessage += HandleOnMessage;
        _webSocket.OnClose += HandleOnClose;
    }

    /// <summary>The socket address: the base address's websocket form followed by "lobby/".</summary>
    public static string WebsocketUrl => ZunUtil.ConvertUrlToWebSocketUrl(ZunSDK.GetConfig().BaseUrl) is { Length: > 0 } ws ? ws + "lobby/" : string.Empty;

    public bool IsConnected => _webSocket.ReadyState == WsState.Open;

    public WsState State => _webSocket.ReadyState;

    /// <summary>Whether the keep-alive loop runs.</summary>
    public bool IsMaintaining => _maintainConnectionCoroutine is { IsRunning: true };

    /// <summary>
    /// Connect resets this to NotSet, but the loop's own reconnects do not: after a successful
    /// reconnect it still holds the code of the earlier close.
    /// </summary>
    public WsCloseCode LastCloseCode => _wsCloseCode;

    public string LobbySessionId => _lobbySessionId.lobbySessionID;

    public int PendingRequests
    {
        get
        {
            lock (_syncToken) return _responseCallbacks.Count;
        }
    }

    private static LoginSession? Session => ZunSDK.GetSession();

    private static CoroutineRunner Runner => ZunSDK.GetCoroutineRunner();

    // ---- connecting ----------------------------------------------------------------------------------------------

    public void Connect(bool keepExisting)
    {
        var session = Session;
        if (session is null || !session.IsLoggedIn())
        {
            ZunLog.Log(NotLoggedInMessage);
            return;
        }
        if (IsConnected)
        {
            ZunLog.Log(AlreadyConnectedMessage);
            return;
        }
        // The task check covers the gap in which the worker has been started but the socket does
        // not yet report Connecting; without it, two quick calls could start two handshakes.
        if (_webSocket.ReadyState == WsState.Connecting || _connecting is { IsCompleted: false } || string.IsNullOrEmpty(session.AccessToken)) return;
        // Must be cleared before the worker starts, or the continuation would judge this attempt
        // by the close code of the previous connection.
        _wsCloseCode = WsCloseCode.NotSet;
        var url = WebsocketUrl + "?keepExisting=" + (keepExisting ? "true" : "false");
        // Url, token and headers are fixed here, before the worker starts, so a session change
        // during the handshake does not alter them.
        var token = session.AccessToken!;
        var headers = WebSocket.GetWebSocketCustomHeaders(_lobbySessionId.lobbySessionID);
        _connecting = Task.Run(() => _webSocket.Connect(url, token, null, headers));
        _connecting.ContinueWith(t => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (t.IsFaulted)
            {
                ZunLog.LogWarning("The lobby connect failed: " + t.Exception?.GetBaseException().Message);
                return;
            }
            // The socket may have closed again before this runs. NotSet means no close was seen,
            // so the loop starts; Abnormal also starts it, and it goes on to reconnect; Normal
            // leaves it off.
            var code = _wsCloseCode;
            if (code == WsCloseCode.NotSet || IsReConnectable(code)) StartMaintaining();
        }), TaskScheduler.Default);
    }

    /// <summary>Stops the loop and closes the socket (with 1000 while it connects or is open); the loop stops in any state.</summary>
    public void Disconnect()
    {
        try
        {
            StopMaintaining();
            // Done here without waiting for the close event; the later Unsubscribe in
            // HandleOnClose then finds the flag cleared and does nothing.
            Unsubscribe();
            if (_webSocket.ReadyState is WsState.Connecting or WsState.Open) _webSocket.Close(WsCloseCode.Normal, null);
        }
        catch (Exception e)
        {
            ZunLog.LogException(e);
        }
    }

    /// <summary>
    /// Drops the channel's connection without a closing handshake or any more events, and reconnects no more: the
    /// runtime that owned the SDK has ended (its routines are gone with it), so nothing the socket would still receive
    /// reaches the next one.
    /// </summary>
    internal void Drop()
    {
        // The flag and the reference are cleared without calling Runner.Stop, as the routine no
        // longer has a runner to be stopped on.
        _reconnectsOnClose = false;
        _maintainConnectionCoroutine = null;
        if (_webSocket is WebSocket socket) socket.Drop();
    }

    /// <summary>
    /// Closes first only when the socket is open; in other states Connect's own checks decide
    /// whether a new handshake starts.
    /// </summary>
    public void Reconnect()
    {
        if (IsConnected) Disconnect();
        Connect(false);
    }

    /// <summary>Connects again after 30 s.</summary>
    public void RestoreLobby(bool keepExisting) => Runner.Run(Restore(keepExisting));

    private IEnumerator<object?> Restore(bool keepExisting)
    {
        double until = Time.UnscaledTimePrecise + 30;
        while (Time.UnscaledTimePrecise < until) yield return null;
        // Connect checks login and socket state at this moment, so a logout or another successful
        // connect during the 30 s turns this into a logged no-op.
        Connect(keepExisting);
    }

    /// <summary>
    /// Picks the closes after which the loop is kept alive. LobbyDisconnectedHandler does nothing
    /// for the same five codes, so the two lists must change together: a code handled in both
    /// places would be reconnected twice, one handled in neither not at all.
    /// </summary>
    public static bool IsReConnectable(WsCloseCode code) =>
        code is WsCloseCode.Abnormal or WsCloseCode.ServerError or WsCloseCode.ServiceRestart or WsCloseCode.TryAgainLater or WsCloseCode.TlsHandshakeFailure;

    private void StartMaintaining()
    {
        _reconnectsOnClose = true;
        // Stops a loop that may still be running, so that two never ping and reconnect on the same
        // socket.
        if (_maintainConnectionCoroutine is { } old) Runner.Stop(old);
        _maintainConnectionCoroutine = Runner.Run(MaintainConnection());
    }

    private void StopMaintaining()
    {
        _reconnectsOnClose = false;
        if (_maintainConnectionCoroutine is { } loop) Runner.Stop(loop);
        _maintainConnectionCoroutine = null;
    }

    /// <summary>The keep-alive loop: pings while open, waits while changing, reconnects while closed within the allowed span.</summary>
    private IEnumerator<object?> MaintainConnection()
    {
        while (true)
        {
            switch (_webSocket.ReadyState)
            {
                case WsState.Open:
                    // A failed ping is only logged; the state read on the next turn decides
                    // whether to reconnect. The waiting is done outside, since C# allows no yield
                    // return in a try block that has a catch.
                    try { _webSocket.Ping(); }
                    catch (Exception e) { ZunLog.LogWarning("The lobby ping failed: " + e.Message); }
                    // Ends early when the socket leaves Open, so a close is handled on the next
                    // frame and not only after the rest of the ping delay.
                    for (double until = Time.UnscaledTimePrecise + _pingDelay / 1000.0; Time.UnscaledTimePrecise < until && _webSocket.ReadyState == WsState.Open;)
                    {
                        yield return null;
                    }
                    break;
                case WsState.Connecting or WsState.Closing:
                    yield return null;
                    break;
                default:
                    // The span is measured from the moment the loop first sees the socket closed,
                    // so with _totalTimeout at 60000 no new attempt begins after 60 s. Time spent
                    // in handshakes, pauses and waiting for the network counts too.
                    double firstClosed = Time.UnscaledTimePrecise, span = _totalTimeout / 1000.0;
                    while (_reconnectsOnClose && _webSocket.ReadyState == WsState.Closed && Time.UnscaledTimePrecise - firstClosed < span)
                    {
                        while (Device.Network.Reachability == NetworkReachability.NotReachable) yield return null;
                        // Read anew for each attempt, so a token renewed meanwhile is used.
                        // Without one the attempts end and, with the network reachable, the
                        // failure event follows.
                        if (Session?.AccessToken is not { Length: > 0 } token) break;
                        var url = WebsocketUrl + "?keepExisting=true";
                        var sessionId = _lobbySessionId.lobbySessionID;
                        // The handshake runs on a worker; the loop looks at it once a frame.
                        var attempt = Task.Run(() => _webSocket.Connect(url, token, sessionId, null));
                        while (!attempt.IsCompleted) yield return null;
                        if (attempt.IsFaulted) ZunLog.Log("Lobby reconnect attempt failed: " + attempt.Exception?.GetBaseException().Message);
                        // This pause follows every attempt, successful ones included; after a
                        // success the loop condition then fails and the outer loop goes back to
                        // pinging.
                        for (double until = Time.UnscaledTimePrecise + _backoffDelay / 1000.0; Time.UnscaledTimePrecise < until;) yield return null;
                    }
                    // Giving up requires a reachable network. If it has dropped out again, the
                    // outer loop starts over with a new span and waits for it to return.
                    if (_webSocket.ReadyState == WsState.Closed && Device.Network.Reachability != NetworkReachability.NotReachable)
                    {
                        // Cleared before the event, so a handler sees IsMaintaining as false and
                        // can start a new loop without stopping this routine in the middle of its
                        // run.
                        _maintainConnectionCoroutine = null;
                        RaiseOnRetryAttemptFailed();
                        yield break;
                    }
                    if (!_reconnectsOnClose) yield break;
                    break;
            }
        }
    }

    private void RaiseOnRetryAttemptFailed() => OnRetryAttemptFailed?.Invoke(this, EventArgs.Empty);

    // ---- requests ------------------------------------------------------------------------------------------------

    public void RefreshToken(string newAccessToken, ResultCallback? callback) =>
        SendRequest(MessageType.refreshTokenRequest, new RefreshAccessTokenRequest { token = newAccessToken }, callback);

    public void SendRequest(MessageType type, ResultCallback? callback) => Send<object>(type, null, (code, _) => Plain(code, callback));

    public void SendRequest<TPayload>(MessageType type, TPayload payload, ResultCallback? callback) where TPayload : class =>
        Send(type, payload, (code, _) => Plain(code, callback));

    public void SendRequest<T>(MessageType type, ResultCallback<T>? callback) where T : class, new() => Send<object>(type, null, (code, frame) => Valued(code, frame, callback));

    public void SendRequest<TPayload, T>(MessageType type, TPayload payload, ResultCallback<T>? callback) where TPayload : class where T : class, new() =>
        Send(type, payload, (code, frame) => Valued(code, frame, callback));

    /// <summary>
    /// Completes a request whose answer carries no value: the code alone decides between success
    /// and error, and the callback is moved to the main thread.
    /// </summary>
    private static void Plain(ErrorCode code, ResultCallback? callback)
    {
        if (callback is null) return;
        var result = code == ErrorCode.None ? Result.CreateOk() : Result.CreateError(code, null);
        ZunSyncContext.RunOnOrvanThread(() => callback(result));
    }

    private static void Valued<T>(ErrorCode code, string frame, ResultCallback<T>? callback) where T : class, new()
    {
        if (callback is null) return;
        Result<T> result;
        if (code != ErrorCode.None) result = Result<T>.CreateError(code, null);
        else
        {
            // The payload is parsed on the calling thread and only the finished result goes to the
            // main thread. An answer with code None but an unreadable payload still ends as an
            // error.
            var read = LobbyParser.ReadPayload<T>(frame, out var value);
            result = read == ErrorCode.None ? Result<T>.CreateOk(value) : Result<T>.CreateError(read, null);
        }
        ZunSyncContext.RunOnOrvanThread(() => callback(result));
    }

    private void Send<TPayload>(MessageType type, TPayload? payload, Action<ErrorCode, string> handler) where TPayload : class
    {
        long id;
        lock (_syncToken)
        {
            // Ids run 1, 2, 3 and, after long.MaxValue, start again at 0. They are never negative,
            // so none collides with the -1 that HandleOnMessage ignores.
            _id = _id == long.MaxValue ? 0 : _id + 1;
            id = _id;
        }
        var text = new StringBuilder();
        LobbyParser.WriteHeader(text, type, id);
        if (payload is not null) LobbyParser.WritePayload(text, payload);
        var frame = text.ToString();
        if (!IsConnected)
        {
            // Nothing has been registered yet at this point, so the handler is called directly and
            // no entry needs removing.
            handler(ErrorCode.MessageCannotBeSent, string.Empty);
            return;
        }
        // Registered before the send, because the answer may arrive on another thread before Send
        // returns and would otherwise find no handler and be dropped.
        lock (_syncToken) _responseCallbacks[id] = handler;
        try
        {
            ZunLog.LogWebSocketReq(frame);
            _webSocket.Send(frame);
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException)
        {
            lock (_syncToken) _responseCallbacks.Remove(id);
            handler(ErrorCode.MessageCannotBeSent, string.Empty);
        }
    }

    // ---- socket events -------------------------------------------------------------------------------------------

    public void HandleOnOpen() => ZunSyncContext.RunOnOrvanThread(() =>
    {
        Connected?.Invoke();
        // Runs after the Connected handlers; from here on, renewed tokens go to the lobby.
        Subscribe();
    });

    public void HandleOnMessage(string message)
    {
        ZunLog.LogWebSocketRes(message);
        var code = LobbyParser.ReadHeader(message, out var type, out var id);
        switch (type)
        {
            case MessageType.connectNotif:
                // An unreadable frame replaces the id with a new, blank object, so an id from an
                // earlier connection is not sent again.
                _lobbySessionId = LobbyParser.ReadPayload<LobbySessionId>(message, out var session) == ErrorCode.None && session is not null ? session : new LobbySessionId();
                break;
            case MessageType.disconnectNotif:
                Notify(Disconnecting, message);
                break;
            case MessageType.messageNotif:
                Notify(OnNotification, message);
                break;
            case MessageType.accountDeletionNotif:
                Notify(AccountDeletion, message);
                break;
            case MessageType.disconnectByDuplicatedLoggedInNotif:
                Notify(DuplicatedSession, message);
                break;
            case MessageType.surveyRefreshNotif:
                Notify(OnRefreshSurvey, message);
                break;
            default:
                if (id == -1) return;
                Action<ErrorCode, string> handler;
                // Lookup and removal are one step under the lock, so a second answer with the same
                // id finds nothing and is dropped.
                lock (_syncToken)
                {
                    if (!_responseCallbacks.Remove(id, out var entry)) return;
                    handler = entry;
                }
                handler(code, message);
                break;
        }
    }

    /// <summary>
    /// The handler list is captured when the frame arrives, so one removed before the main thread
    /// gets to it is still called. An unreadable payload reaches the handlers as an error result,
    /// not as silence.
    /// </summary>
    private static void Notify<T>(Action<Result<T>>? target, string message) where T : class, new()
    {
        if (target is null) return;
        var read = LobbyParser.ReadPayload<T>(message, out var payload);
        var result = read == ErrorCode.None ? Result<T>.CreateOk(payload) : Result<T>.CreateError(read, "The lobby notice could not be read.");
        ZunSyncContext.RunOnOrvanThread(() => target(result));
    }

    public void HandleOnClose(ushort code)
    {
        var closeCode = (WsCloseCode)code;
        // Stored at once rather than in the queued work below, so Connect's continuation sees it
        // even if it runs first.
        _wsCloseCode = closeCode;
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            // The loop is stopped before the event because a handler may call Connect; stopping
            // afterwards would act on the new connection's state.
            if (!IsReConnectable(closeCode)) StopMaintaining();
            Disconnected?.Invoke(closeCode);
            Unsubscribe();
        });
    }

    private void Subscribe()
    {
        // The flag keeps repeated opens from adding the handler twice, which would send each new
        // token more than once.
        if (_subscribedToSession || Session is not { } session) return;
        session.RefreshTokenCallback += _onTokenRefreshed;
        _subscribedToSession = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribedToSession) return;
        // With no session there is nothing to detach from; the flag is cleared all the same, so
        // the next open subscribes to whichever session is current.
        if (Session is { } session) session.RefreshTokenCallback -= _onTokenRefreshed;
        _subscribedToSession = false;
    }
}

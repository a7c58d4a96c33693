using System.Collections;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Auth;

/// <summary>
/// The identity service's auth socket of a desktop or console device login or account check: it sends "MSG_PING" at
/// once and every <see cref="DefaultPingSeconds"/> seconds of game time while open, and hands each received message
/// (and a close frame's reason, which the wrapper delivers as a message) to <see cref="onReceive"/> once parsed. The
/// message types 3 to 8 are delivered at most once per socket; a repeat is dropped silently.
/// </summary>
/// <remarks>
/// Only "wss" addresses are taken, and "ws" to this machine (the local servers); anything else is reported through
/// <see cref="onConnectError"/> without opening a connection. TLS is the system's own (the wrapper never narrows it).
/// The handshake runs on a worker so a slow network never stalls the game; the handlers run on the wrapper's receiving
/// thread and the flows post their work to the main thread themselves. The address is never logged: a device login's
/// address carries its device code.
/// </remarks>
public sealed class AuthWebSocket
{
    public const int DefaultPingSeconds = 40;

    private readonly Dictionary<AuthMsgType, bool> managedMessages = new();
    private readonly CoroutineRunner? _runner;
    private IWebSocket? ws;
    private Routine? _pingTask;
    private int _messagesHandled;

    public Action<AuthWebSocketResult>? onReceive;
    public Action? onConnected;
    public Action<string>? onConnectError;
    public Action? onClosed;

    /// <summary>A socket on the SDK's websocket wrapper.</summary>
    public AuthWebSocket()
        : this(new Core.WebSocket())
    {
    }

    /// <summary>A socket on <paramref name="socket"/> (tests give their own wrapper).</summary>
    public AuthWebSocket(IWebSocket socket)
    {
        for (var type = AuthMsgType.MSG_DEVICE_AUTH_GRANT_COMPLETE; type <= AuthMsgType.MSG_USER_STATUS_RESOLVED; type++) managedMessages[type] = false;
        _runner = ZunSDK.GetCoroutineRunner();
        ws = socket;
        ws.OnOpen += OnOpen;
        ws.OnMessage += OnMessage;
        ws.OnError += OnError;
        ws.OnClose += OnClose;
    }

    /// <summary>True while the connection is open.</summary>
    public bool IsOpen => ws?.ReadyState == WsState.Open;

    /// <summary>
    /// How many received messages this socket has finished with: handed to <see cref="onReceive"/> (which has returned)
    /// or dropped as a repeat. Any thread may read it; whatever a flow posted for those messages is queued by then.
    /// </summary>
    public int MessagesHandled => Volatile.Read(ref _messagesHandled);

    /// <summary>True once <see cref="Close"/> has dropped the socket.</summary>
    public bool IsClosed => ws is null;

    /// <summary>
    /// Connects to <paramref name="url"/> unless the socket is open already; an address that is not "wss" (or "ws" to
    /// this machine) is reported as a failed connection.
    /// </summary>
    public void Connect(string url)
    {
        var socket = ws;
        if (socket is null || socket.ReadyState == WsState.Open) return;
        if (!IsAllowedAddress(url, out var why))
        {
            ZunLog.LogWarning("The auth socket refused its address: " + why);
            onConnectError?.Invoke(why);
            return;
        }
        Task.Run(() =>
        {
            try
            {
                socket.Connect(url);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The wrapper could not make or open the connection: the flows hear it as a failed connection.
                onConnectError?.Invoke(e.Message);
            }
        });
    }

    /// <summary>Posts the closing to the main thread: handlers off, a normal close when open, the socket dropped, the ping loop stopped.</summary>
    public void Close() => ZunSyncContext.RunOnOrvanThread(CloseNow);

    /// <summary>Closes at once, as <see cref="Close"/> does in the next frame (main thread; the SDK's disconnection at quit).</summary>
    /// <summary>
    /// Drops the connection without a closing handshake or any more events: the runtime that owned the SDK has ended
    /// (the ping routine is gone with it), so nothing the socket would still receive reaches the next one.
    /// </summary>
    internal void Drop()
    {
        if (Detach() is not { } socket) return;
        if (socket is Core.WebSocket connection) connection.Drop();
        ws = null;
        _pingTask = null;
    }

    internal void CloseNow()
    {
        if (Detach() is not { } socket) return;
        if (socket.ReadyState == WsState.Open)
        {
            try
            {
                socket.Close(WsCloseCode.Normal, null);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ZunLog.LogWarning("The auth socket did not close cleanly: " + e.Message);
            }
        }
        ws = null;
        if (_pingTask is not null && _runner is { IsAlive: true } runner) runner.Stop(_pingTask);
        _pingTask = null;
    }

    /// <summary>The socket, no longer heard (none when there is none).</summary>
    private IWebSocket? Detach()
    {
        var socket = ws;
        if (socket is null) return null;
        socket.OnOpen -= OnOpen;
        socket.OnMessage -= OnMessage;
        socket.OnError -= OnError;
        socket.OnClose -= OnClose;
        return socket;
    }

    /// <summary>
    /// "wss" to any host, or "ws" to this machine only (a loopback address or "localhost"); <paramref name="why"/> says
    /// what is wrong with anything else (without the address's query, which may carry a code).
    /// </summary>
    public static bool IsAllowedAddress(string? url, out string why)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            why = "the address is not an absolute address";
            return false;
        }
        if (uri.Scheme == "wss")
        {
            why = string.Empty;
            return true;
        }
        if (uri.Scheme == "ws" && uri.IsLoopback)
        {
            why = string.Empty;
            return true;
        }
        why = uri.Scheme == "ws"
            ? "an unencrypted socket (ws) is taken only to this machine, not to " + uri.Host
            : "the scheme " + uri.Scheme + " is not a websocket scheme (wss)";
        return false;
    }

    private void OnOpen()
    {
        ZunLog.Log("OnOpen AuthWebSocket.");
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (ws is null || _runner is not { IsAlive: true } runner) return;
            _pingTask = runner.Run(SendPingEverySeconds(DefaultPingSeconds));
        });
        onConnected?.Invoke();
    }

    private void OnMessage(string data)
    {
        // The wrapper raises its events on one thread at a time (the receiving thread, or the connecting one before
        // it starts), and nothing else reads the seen flags: no lock.
        try
        {
            var result = new AuthWebSocketResult(data);
            if (managedMessages.TryGetValue(result.Message, out var seen))
            {
                if (seen) return;
                managedMessages[result.Message] = true;
            }
            ZunLog.Log("WebSocket Received Message: " + data);
            onReceive?.Invoke(result);
        }
        finally
        {
            Interlocked.Increment(ref _messagesHandled);
        }
    }

    private void OnError(string reason) => onConnectError?.Invoke(reason);

    private void OnClose(ushort code)
    {
        ZunLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "WebSocket Closed. {0}", code));
        onClosed?.Invoke();
    }

    /// <summary>The ping loop: "MSG_PING" now and after every <paramref name="sec"/> seconds while the socket is open.</summary>
    private IEnumerator SendPingEverySeconds(int sec)
    {
        while (ws is { ReadyState: WsState.Open } socket)
        {
            try
            {
                socket.Send(AuthMsgType.MSG_PING.ToString());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ZunLog.LogWarning("The auth socket ping was not sent: " + e.Message);
            }
            yield return new WaitSeconds(sec);
        }
    }
}

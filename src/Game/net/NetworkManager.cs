using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Net;

/// <summary>
/// The game's single front to its servers. Owns the lobby peer (TCP) and the battle peer (UDP), knows which one is
/// current, connects and moves between servers, sends every request through the router, gives the game the
/// server clock and the ping, drains the current client's job queue once per fixed step, turns close and error
/// events into reconnection or a way back to the login scene, and tells the server when the application pauses.
/// </summary>
/// <remarks>
/// Main thread: the engine hooks, <see cref="Connect"/>, the awaitable operations, every client event handler
/// (they run from the job queue drained in the fixed step) and <see cref="Request{T}"/>. A background worker polls
/// the reconnection queue and runs each reconnection step on the main thread.
/// </remarks>
public sealed class NetworkManager : MonoDontDestroySingleton<NetworkManager>
{
    /// <summary>Kinds of login server address.</summary>
    public enum LoginServerType
    {
        DEV = 0,
        QA = 1,
        Local = 2,
    }

    private const string LogPrefix = "[NetworkManager]";

    private readonly Dictionary<LoginServerType, string> _loginServerURLs = new();
    private readonly ResponseWrapper _responseWrapper = new();
    private readonly ConcurrentQueue<(ServerPeer Peer, bool NeedWaiting)> _reconnectionPool = new();
    private readonly int[] _pendingReconnection = new int[2];
    private readonly int[] _handshakes = new int[2];
    private Action<int> _disableTouchBlockEvent = static _ => { };
    private ServerPeer? _currentPeer;
    private ServerPeer[]? _peers;
    private int _reconnectionCount;
    private int _reconnectionSuspended;
    private int _monitorLooks;
    private int _reconnectionMaxCount = 5;
    private Task? _monitoringTask;
    private CancellationTokenSource? _cancellationTokenSource = new();
    private MainThreadContext? _mainContext;
    private PauseHandler? _pauseHandler;
    private string? _pendingPrivateKey;
    private Func<DateTime>? _serverTimeSource;

    /// <summary>Login server address per kind (the configured web API address).</summary>
    public IReadOnlyDictionary<LoginServerType, string> LoginServerURLs => _loginServerURLs;

    /// <summary>The dispatcher of answers and pushes, registered with each peer's client.</summary>
    public ResponseWrapper ResponseWrapper => _responseWrapper;

    /// <summary>The router the peers attach to. Set before the first frame to use another one.</summary>
    public QNClientProxy Proxy { get; set; } = QNClientProxy.Shared;

    /// <summary>Clock of the peer-creation and close waits. Set before the first frame.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Clock of the networking clients' timers and time-outs. Set before the first frame.</summary>
    public TimeProvider ClientClock { get; set; } = TimeProvider.System;

    /// <summary>Connect, reconnect and close time-out of the peers.</summary>
    public int PeerTimeoutMilliseconds { get; set; } = 10_000;

    /// <summary>How long a connect waits for the server to create the peer.</summary>
    public TimeSpan PeerCreationTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a disconnect waits for the transport to close after the close itself ended.</summary>
    public TimeSpan CloseGrace { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How often the reconnection monitor looks at its queue.</summary>
    public TimeSpan MonitorPollInterval { get; set; } = TimeSpan.FromMilliseconds(1_000);

    /// <summary>Game-time wait before a reconnection attempt that asks for waiting.</summary>
    public float ReconnectionWaitSeconds { get; set; } = 3f;

    /// <summary>Failed reconnection attempts in a row before the game gives up.</summary>
    public int ReconnectionMaxCount
    {
        get => _reconnectionMaxCount;
        set => _reconnectionMaxCount = Math.Max(1, value);
    }

    /// <summary>Failed reconnection attempts since the last completed handshake.</summary>
    public int ReconnectionCount => Volatile.Read(ref _reconnectionCount);

    /// <summary>How many times the reconnection monitor has looked at its queue.</summary>
    public int MonitorLooks => Volatile.Read(ref _monitorLooks);

    /// <summary>Reconnection requests waiting for the monitor, oldest first.</summary>
    public IReadOnlyList<(ServerType ServerType, bool NeedWaiting)> QueuedReconnections =>
        _reconnectionPool.Select(r => (r.Peer.ServerType, r.NeedWaiting)).ToArray();

    /// <summary>The two peers, indexed by server type; empty before the first frame and after <see cref="Clear"/>.</summary>
    public IReadOnlyList<ServerPeer> Peers => _peers ?? [];

    public ServerPeer? CurrentPeer => _currentPeer;

    /// <summary>The current peer's client exists and its transport is connected.</summary>
    public bool IsConnected => _currentPeer?.IsConnected == true;

    public ServerType CurrentServerType => _currentPeer?.ServerType ?? ServerType.Max;

    /// <summary>The system-wide server clock: the connected client's server time, else the device's UTC time.</summary>
    public DateTime GetServerUtcNow() => _currentPeer is { IsConnected: true } peer ? peer.ServerTime : DeviceClock.UtcNow;

    /// <summary>Mean one-way latency in ticks while connected, else -1.</summary>
    public long GetLatencyAverage() => _currentPeer is { IsConnected: true } peer ? peer.LatencyAverage : -1;

    /// <summary>The last round trip in milliseconds while connected, else -1.</summary>
    public int GetPing() => _currentPeer is { IsConnected: true } peer ? peer.Ping : -1;

    // ---- engine hooks ------------------------------------------------------------------------------------------

    protected override void OnSingletonCreate()
    {
        if (_loginServerURLs.Count > 0) return;
        var address = WebApiSettings.Load().BaseAddress?.ToString() ?? string.Empty;
        _loginServerURLs[LoginServerType.DEV] = address;
        _loginServerURLs[LoginServerType.QA] = address;
        _loginServerURLs[LoginServerType.Local] = address;
    }

    public override void OnStart()
    {
        if (IsCondemned) return;
        _mainContext = EngineRuntime.Current.Context;
        QuelnetDiagnostics.LogException = Debug.LogException;
        _peers =
        [
            new ServerPeer(ServerType.Lobby, QNSocketMode.Tcp, Proxy, ClientClock) { TimeoutMilliseconds = PeerTimeoutMilliseconds },
            new ServerPeer(ServerType.Battle, QNSocketMode.Udp, Proxy, ClientClock) { TimeoutMilliseconds = PeerTimeoutMilliseconds },
        ];
        foreach (var peer in _peers) SetPeer(peer);
        _currentPeer = _peers[(int)ServerType.Lobby];
        _disableTouchBlockEvent = static _ => { };
        if (_pendingPrivateKey is { } key)
        {
            _pendingPrivateKey = null;
            SetPrivateKey(key);
        }
        _pauseHandler = GameManager.PauseHandler;
        _pauseHandler.OnPause += SetApplicationPaused;
        _serverTimeSource = GetServerUtcNow;
        ServerTime.Source = _serverTimeSource;
        var cancellation = _cancellationTokenSource ??= new CancellationTokenSource();
        _monitoringTask = Task.Run(() => MonitorAsync(cancellation));
    }

    public override void OnFixedStep() => _currentPeer?.UpdateJob(_disableTouchBlockEvent);

    public override void OnDisable() => Clear();

    public override void OnApplicationQuit() => Clear();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        Clear();
    }

    // ---- operations --------------------------------------------------------------------------------------------

    /// <summary>Sends a request or notice through the router; false when no connected client takes its code.</summary>
    public bool Request<T>(T packet, bool isCompress)
        where T : class, IPacket => Proxy.Send(packet, isCompress);

    /// <summary>
    /// Connects to a server and makes its peer current. With <paramref name="isServerMove"/> the peer being left is
    /// marked so that its next connection resumes the session instead of logging in; without it (a login) the peer
    /// connected logs in. Does not wait; the outcome shows in the log and in the answers the dispatcher receives.
    /// </summary>
    public void Connect(string ip, int port, ServerType serverType, bool isServerMove)
    {
        if (_currentPeer is null || _peers is null)
        {
            Debug.LogError($"{LogPrefix} Not started; cannot connect to server type: {serverType}.");
            return;
        }
        if (serverType is not (ServerType.Lobby or ServerType.Battle))
        {
            Debug.LogError($"{LogPrefix} Unknown server type: {serverType} - Cannot connect to server.");
            return;
        }
        InitPeerDelegate(_currentPeer, isServerMove);
        // A connect that is no server move is a login: the peer it makes logs in afresh, even one that was left for a
        // race whose server was lost (it would otherwise ask to resume a session its server never kept).
        if (!isServerMove) InitPeerDelegate(_peers[(int)serverType], false);
        Volatile.Write(ref _reconnectionSuspended, 0);
        _ = RunConnectAsync(ip, port, serverType);
    }

    /// <summary>
    /// Runs a connect without waiting for it: a connect that fails ends with its log line. What follows a lost or
    /// refused connection is the reconnection's and the rejects' business (<see cref="OnJoinComplete"/>, the close
    /// events).
    /// </summary>
    private async Task RunConnectAsync(string ip, int port, ServerType serverType)
    {
        try
        {
            await ConnectAsync(ip, port, serverType);
        }
        catch (Exception e)
        {
            Debug.LogError($"{LogPrefix} Connect to server type: {serverType} ended with an error.");
            Debug.LogException(e);
        }
    }

    /// <summary>Stops reconnecting the peer, starts the next run of attempts from zero and sends the player to the login.</summary>
    private void GiveUpConnection(ServerPeer peer)
    {
        StopReconnecting(peer);
        UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, GameManager.GotoLoginScene);
    }

    private void StopReconnecting(ServerPeer peer)
    {
        Volatile.Write(ref _reconnectionSuspended, 1);
        Refresh();
        InitPeerDelegate(peer, false);
        ClearReconnectionPool();
        Interlocked.Exchange(ref _reconnectionCount, 0);
    }

    /// <summary>
    /// Leaves the current server (with the server-move close), then connects the peer of <paramref name="serverType"/>
    /// and waits for its server to create the peer. Each way it fails ends with its log line and nothing more; the
    /// peer stays current.
    /// </summary>
    public async Task ConnectAsync(string ip, int port, ServerType serverType)
    {
        if (_peers is null) return;
        await SwitchToMainThread();
        await DisconnectAsync(true);
        var peer = _peers[(int)serverType];
        _currentPeer = peer;
        peer.IsPeerWaiting = true;
        peer.IP = ip ?? string.Empty;
        peer.Port = port;
        try
        {
            if (string.IsNullOrEmpty(ip))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} IP is null or empty for server type: {1} at Port: {2} - Cannot connect to server.", LogPrefix, serverType, port));
                return;
            }
            var endPoint = await ResolveAsync(ip, port);
            if (endPoint is null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} Failed to connect to server type: {1} at IP: {2}, Port: {3} - Address could not be resolved.", LogPrefix, serverType, ip, port));
                return;
            }
            if (!await peer.ConnectAsync(endPoint))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} Failed to connect to server type: {1} at IP: {2}, Port: {3} - Connection failed.", LogPrefix, serverType, ip, port));
                return;
            }
            peer.WaitStartTicks = Clock.GetUtcNow().UtcTicks;
            var limit = PeerCreationTimeout.Ticks;
            while (peer.IsPeerWaiting && Clock.GetUtcNow().UtcTicks - peer.WaitStartTicks <= limit && peer.NetBase is not null)
                await Tasks.NextFrame();
            if (peer.IsPeerWaiting)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} Peer creation failed for server type: {1} at IP: {2}, Port: {3}", LogPrefix, serverType, ip, port));
                return;
            }
            if (!peer.IsConnected)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} Failed to connect to server type: {1} at IP: {2}, Port: {3}", LogPrefix, serverType, ip, port));
                return;
            }
            await OnJoinComplete(serverType, 0);
        }
        finally
        {
            // A connect that is over waits no more: a peer resumed later (a lost link that comes back by itself) must
            // not take itself for the answer to this connect and send the connection's first request again.
            peer.IsPeerWaiting = false;
        }
    }

    /// <summary>
    /// Closes the current connection when it is connected (with the server-move request when
    /// <paramref name="isMoveServer"/>) and waits, frame by frame, until it is closed. A move the server never
    /// acknowledges ends in a plain close after the close time-out, so the wait always ends.
    /// </summary>
    public async Task DisconnectAsync(bool isMoveServer)
    {
        var peer = _currentPeer;
        if (peer is null || !peer.IsConnected) return;
        await SwitchToMainThread();
        var closing = peer.CloseAsync(isMoveServer);
        var started = Clock.GetUtcNow();
        var forced = false;
        var limit = TimeSpan.FromMilliseconds(peer.TimeoutMilliseconds) + CloseGrace;
        while (peer.IsConnected)
        {
            if (!forced && closing.IsCompleted && !(closing.IsCompletedSuccessfully && closing.Result))
            {
                forced = true;
                Debug.LogError($"{LogPrefix} Server type: {peer.ServerType} did not acknowledge the close; closing the connection.");
                closing = peer.CloseAsync(false);
            }
            if (Clock.GetUtcNow() - started > limit + (forced ? limit : TimeSpan.Zero))
            {
                Debug.LogError($"{LogPrefix} Server type: {peer.ServerType} did not close in time; dropping the connection.");
                peer.Refresh();
                break;
            }
            await Tasks.NextFrame();
        }
    }

    public async Task DisconnectSafeAsync(bool isMoveServer) => await DisconnectAsync(isMoveServer);

    /// <summary>Changes the current client's server-time sync timer (ms); a period of -1 selects 1,000 ms and 1,000 ms.</summary>
    public void ChangeServerSyncTimer(int dueTime, int period)
    {
        if (period == -1) (dueTime, period) = (1_000, 1_000);
        _currentPeer?.ChangeServerSyncTimer(dueTime, period);
    }

    /// <summary>
    /// Sets the private key of the login on every peer's client and in the cipher's key cache (an empty key as well:
    /// a login answer without one hands the empty text to the peers). A key set before the peers are made is set on
    /// them when they are. The key is never written to a log or to storage.
    /// </summary>
    public void SetPrivateKey(string key)
    {
        key ??= string.Empty;
        if (_peers is null)
        {
            _pendingPrivateKey = key;
            return;
        }
        foreach (var peer in _peers)
        {
            peer.PrivateCryptoKey = key;
            AES.AddKeyCache(key);
        }
    }

    /// <summary>Drops the current client's session and peer ids and closes its transport; the next handshake makes a new peer.</summary>
    public void Refresh() => _currentPeer?.Refresh();

    /// <summary>Stops the monitor, clears both peers (closed, detached from the router) and forgets the current peer.</summary>
    public void Clear()
    {
        try
        {
            _cancellationTokenSource?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        if (_pauseHandler is not null)
        {
            _pauseHandler.OnPause -= SetApplicationPaused;
            _pauseHandler = null;
        }
        if (_serverTimeSource is not null && ServerTime.Source == _serverTimeSource) ServerTime.Source = null;
        _serverTimeSource = null;
        _currentPeer?.Clear();
        if (_peers is not null)
        {
            foreach (var peer in _peers) peer.Clear();
        }
        _currentPeer = null;
        _reconnectionPool.Clear();
    }

    /// <summary>Tells the current server that the application paused (true) or resumed (false).</summary>
    public void SetApplicationPaused(bool pause)
    {
        switch (CurrentServerType)
        {
            case ServerType.Battle:
                Request(new NotificationBattlePause { IsPause = pause }, false);
                break;
            case ServerType.Lobby:
                Request(new NotificationLobbyPause { IsPause = pause }, false);
                break;
        }
    }

    // ---- peers -------------------------------------------------------------------------------------------------

    private void SetPeer(ServerPeer peer)
    {
        peer.RegisterReceiveFunction(_responseWrapper.RegisterReceiveFunction);
        peer.DelCreatedPeer += OnCreatedPeer;
        // The run of failed attempts ends with a completed handshake, not with a bare socket connection: a server
        // that accepts and then never answers must not keep the counter at zero.
        peer.HandshakeCompleted += (_, _) =>
        {
            Interlocked.Increment(ref _handshakes[(int)peer.ServerType]);
            Interlocked.Exchange(ref _reconnectionCount, 0);
            Volatile.Write(ref _reconnectionSuspended, 0);
        };
        peer.AutoReconnect += (_, _) => EnqueueReconnection(peer, true);
        peer.GotoPlatformAuth += (_, e) => OnGotoPlatformAuth(peer, e);
        peer.GotoLogin += (_, e) => OnGotoLogin(peer, e);
        peer.GotoLogout += (_, e) => OnGotoLogout(peer, e);
        peer.DelServerCannotBeReached = OnJoinComplete;
    }

    /// <summary>Sends the login request of a newly created peer.</summary>
    private void OnCreatedPeer(ServerType serverType) => RequestConnection(serverType, resumeLobby: false);

    /// <summary>Sends the resumption request of a peer that was left with a server move.</summary>
    private void OnMoveToServer(ServerType serverType) => RequestConnection(serverType, resumeLobby: true);

    /// <summary>
    /// The first request on a fresh connection: the battle server always takes the session key; the lobby takes the
    /// login token, or the session key when the client comes back to it from a server move.
    /// </summary>
    private void RequestConnection(ServerType serverType, bool resumeLobby)
    {
        if (_currentPeer is { } current) current.IsPeerWaiting = false;
        var user = UserData.Instance;
        switch (serverType)
        {
            case ServerType.Battle:
                Request(new RequestBattleConnection { AccountSN = user.AccountSN, SessionKey = user.SessionKey }, false);
                break;
            case ServerType.Lobby when resumeLobby:
                Request(new RequestLobbyReconnection { AccountSN = user.AccountSN, SessionKey = user.SessionKey }, false);
                break;
            case ServerType.Lobby:
                Request(new RequestLobbyConnection { Token = user.AuthToken }, true);
                break;
        }
    }

    private void InitPeerDelegate(ServerPeer peer, bool isMoveToServer)
    {
        peer.DelCreatedPeer -= OnCreatedPeer;
        peer.DelCreatedPeer -= OnMoveToServer;
        if (peer.IsCleared) return;
        peer.DelCreatedPeer += isMoveToServer ? OnMoveToServer : OnCreatedPeer;
    }

    /// <summary>Which created-peer handler a peer has: true for resumption, false for login, null for none.</summary>
    public bool? IsMarkedForResumption(ServerType serverType)
    {
        if (_peers is null || (int)serverType >= _peers.Length) return null;
        var handlers = _peers[(int)serverType].DelCreatedPeer?.GetInvocationList();
        if (handlers is null || handlers.Length == 0) return null;
        return handlers.Any(h => h.Method.Name == nameof(OnMoveToServer));
    }

    // ---- failures ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Acts on a socket error reported by a peer (0 after a successful connect, which needs nothing), on the current
    /// peer: only the current peer's queue is drained, so the reports come from it.
    /// </summary>
    private Task OnJoinComplete(ServerType serverType, int socketError)
    {
        if (_currentPeer is not { } peer) return Task.CompletedTask;
        switch (socketError)
        {
            case 10050:
            case 10051:
            case 10061:
                EnqueueReconnection(peer, true);
                break;
            case 10060:
                if (peer.ServerType == ServerType.Battle)
                {
                    peer.Refresh();
                    InitPeerDelegate(peer, false);
                    UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, GameManager.GotoLoginScene);
                }
                else
                {
                    EnqueueReconnection(peer, false);
                }
                break;
        }
        return Task.CompletedTask;
    }

    private void OnGotoPlatformAuth(ServerPeer peer, CloseEventArgs? args)
    {
        Refresh();
        if (args is null) return;
        InitPeerDelegate(peer, false);
        ClientErrorCode? error = args.CloseCode switch
        {
            ErrorCode.ERROR_REJECT_DUPLICATE_CONNECTION => ClientErrorCode.SERVER_DUPLICATE_CONNECTION,
            ErrorCode.ERROR_REJECT_INVLID_AUTHKEY => ClientErrorCode.SERVER_INVLID_AUTHKEY,
            ErrorCode.ERROR_REJECT_SHOUT_DOWN => ClientErrorCode.SERVER_SHOUT_DOWN,
            _ => null,
        };
        if (error is { } code) UIPopupWrapper.ShowClientErrorMessagePopup(code, ResponseCode.Success, GameManager.GotoLoginScene);
    }

    private void OnGotoLogin(ServerPeer peer, CloseEventArgs? args)
    {
        Refresh();
        if (args is null) return;
        InitPeerDelegate(peer, false);
        UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, GameManager.GotoLoginScene);
    }

    private void OnGotoLogout(ServerPeer peer, CloseEventArgs? args)
    {
        Refresh();
        if (args is null) return;
        InitPeerDelegate(peer, false);
    }

    // ---- reconnection ------------------------------------------------------------------------------------------

    /// <summary>
    /// Queues a reconnection of the peer; a peer already waiting in the queue is not queued twice, and after the game
    /// gave up nothing is queued until the next connect or completed handshake.
    /// </summary>
    private void EnqueueReconnection(ServerPeer peer, bool needWaiting)
    {
        if (Volatile.Read(ref _reconnectionSuspended) != 0) return;
        var index = (int)peer.ServerType;
        if (index >= _pendingReconnection.Length) return;
        if (Interlocked.Exchange(ref _pendingReconnection[index], 1) == 1) return;
        _reconnectionPool.Enqueue((peer, needWaiting));
    }

    private void ClearReconnectionPool()
    {
        while (_reconnectionPool.TryDequeue(out _))
        {
        }
        for (var i = 0; i < _pendingReconnection.Length; i++) Volatile.Write(ref _pendingReconnection[i], 0);
    }

    private async Task MonitorAsync(CancellationTokenSource cancellation)
    {
        var token = cancellation.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                try
                {
                    Interlocked.Increment(ref _monitorLooks);
                    if (_reconnectionPool.TryDequeue(out var request))
                    {
                        Volatile.Write(ref _pendingReconnection[(int)request.Peer.ServerType], 0);
                        await RunOnMainThreadAsync(() => ReconnectCoroutine(request.Peer, request.NeedWaiting), token).ConfigureAwait(false);
                    }
                    await Task.Delay(MonitorPollInterval, Clock, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    break;
                }
                catch (Exception e)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}[{1}] Exception in Monitoring Task: {2}", LogPrefix, Environment.CurrentManagedThreadId, e));
                }
            }
        }
        finally
        {
            Interlocked.CompareExchange(ref _cancellationTokenSource, null, cancellation);
            cancellation.Dispose();
        }
    }

    /// <summary>One reconnection attempt, on the main thread.</summary>
    private async Task ReconnectCoroutine(ServerPeer peer, bool needWaiting)
    {
        // A request for a peer that was cleared, that is no longer current or that is connected again is stale. A
        // transport that is up without a handshake is no connection yet (a UDP connect always succeeds).
        if (peer.NetBase is null || !ReferenceEquals(peer, _currentPeer) || IsLinkUp(peer)) return;
        if (Volatile.Read(ref _reconnectionCount) >= _reconnectionMaxCount)
        {
            // The run of attempts is over: the next one starts from zero.
            GiveUpConnection(peer);
            return;
        }
        if (needWaiting) await Tasks.Delay(ReconnectionWaitSeconds);
        if (peer.NetBase is null || !ReferenceEquals(peer, _currentPeer) || IsLinkUp(peer)) return;
        var handshakes = Volatile.Read(ref _handshakes[(int)peer.ServerType]);
        if (await peer.ReconnectAsync() && await WaitForHandshakeAsync(peer, handshakes))
        {
            ClearReconnectionPool();
            return;
        }
        var count = Interlocked.Increment(ref _reconnectionCount);
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}[{1}] ReconnectCoroutine Reconnection Failed : {2}, {3}", LogPrefix, Environment.CurrentManagedThreadId, peer.ServerType, count));
        EnqueueReconnection(peer, true);
    }

    /// <summary>
    /// Waits, frame by frame, until the peer's server completes a handshake after <paramref name="handshakesBefore"/>;
    /// false when the connection drops first or the peer-creation time passes. A transport that comes up is no
    /// reconnection yet: a UDP connect always succeeds, and a server may accept and never answer.
    /// </summary>
    private async Task<bool> WaitForHandshakeAsync(ServerPeer peer, int handshakesBefore)
    {
        var started = Clock.GetUtcNow();
        while (Volatile.Read(ref _handshakes[(int)peer.ServerType]) == handshakesBefore)
        {
            if (!peer.IsConnected || Clock.GetUtcNow() - started > PeerCreationTimeout) return false;
            await Tasks.NextFrame();
        }
        return true;
    }

    /// <summary>The peer's transport is up and its server completed a handshake on it.</summary>
    private static bool IsLinkUp(ServerPeer peer) => peer.IsConnected && peer.NetBase?.EngineState == QNState.PeerCreated;

    // ---- helpers -----------------------------------------------------------------------------------------------

    private Task RunOnMainThreadAsync(Func<Task> work, CancellationToken token)
    {
        var context = _mainContext ?? throw new InvalidOperationException("The connection manager has not started.");
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(async _ =>
        {
            try
            {
                await work();
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }, null);
        return done.Task.WaitAsync(token);
    }

    private async Task SwitchToMainThread()
    {
        var context = _mainContext;
        if (context is null || Environment.CurrentManagedThreadId == context.ThreadId) return;
        var arrived = new TaskCompletionSource(TaskCreationOptions.None);
        context.Post(_ => arrived.SetResult(), null);
        await arrived.Task;
    }

    private static async Task<IPEndPoint?> ResolveAsync(string host, int port)
    {
        if (port is < IPEndPoint.MinPort + 1 or > IPEndPoint.MaxPort) return null;
        if (IPAddress.TryParse(host, out var literal)) return new IPEndPoint(literal, port);
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(host);
            return addresses.Length > 0 ? new IPEndPoint(addresses[0], port) : null;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }
}

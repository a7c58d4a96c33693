using System.Net;
using System.Net.Security;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>
/// The connection half of a client peer: owns one transport session, drives connect, reconnect and close, runs
/// received bytes through the receive pipeline, keeps the peer identity and turns every session happening into an
/// event raised on the thread that drains the job queue (<see cref="QNClient.UpdateJob"/>).
/// Operations never throw on connection trouble: they answer false and raise <see cref="Error"/>.
/// </summary>
public abstract class QNClientBase
{
    private const string SizeMessage = "The data size {0} exceeds the maximum allowed size of 1400 bytes for UDP. Please split the data into smaller segments.";

    private readonly IQuelnetLogFactory? _logFactory;
    private readonly MainThreadJobQueue _monoJobs = new();
    private TaskCompletionSource<bool>? _connectTaskSource;
    private TaskCompletionSource<bool>? _closeTaskSource;
    private string? _emptyCryptoKey;
    private EndPoint? _endPointToBind;
    private EndPoint? _localEndPoint;
    private long _lastActiveTicks;
    private int _autoConnectionTryCount;

    protected QNClientBase(IQuelnetLogFactory? logFactory, TimeProvider? timeProvider)
    {
        _logFactory = logFactory;
        Time = timeProvider ?? TimeProvider.System;
        Connected += StartHandshakeHandler;
        AutoSessionReconnectWithMono += CountReconnectionRequest;
        Logger = CreateLogger("QssClient");
    }

    public event EventHandler? Connected;

    public event EventHandler? PeerCreated;

    public event EventHandler? PeerReconnected;

    public event EventHandler<Exception>? Error;

    public event EventHandler<CloseEventArgs>? Closed;

    /// <summary>An unexpected close asks for a reconnection (only with <see cref="IsAutoReconnection"/>).</summary>
    public event EventHandler? AutoSessionReconnectWithMono;

    public event EventHandler<CloseEventArgs>? GotoPlatformAuth;

    public event EventHandler<CloseEventArgs>? GotoLogin;

    public event EventHandler<CloseEventArgs>? GotoLogout;

    /// <summary>Raised at once, on the thread that handles the acknowledgement.</summary>
    public event EventHandler<IPacket>? ServerMoveAckReceived;

    /// <summary>The clock of every time-out, timer and time stamp of this client.</summary>
    public TimeProvider Time { get; }

    /// <summary>Makes the transport sessions; replaceable to inject transport faults.</summary>
    public IClientSessionFactory SessionFactory { get; set; } = DefaultClientSessionFactory.Instance;

    public QNSocketMode SocketMode { get; protected set; } = QNSocketMode.Tcp;

    public QNState EngineState { get; internal set; } = QNState.Closed;

    public CryptoMode CryptoMode { get; protected set; } = CryptoMode.None;

    public bool IsPacketCompression { get; protected set; }

    public IQuelnetLogger? Logger { get; private set; }

    /// <summary>With at least one protocol enabled, TCP connections run TLS with these options (certificates are validated).</summary>
    public SslClientAuthenticationOptions? Security { get; set; }

    public bool NoDelay { get; set; }

    public int ReceiveBufferSize { get; set; } = 2048;

    public int SendingQueueCapacity { get; set; }

    /// <summary>The largest frame that a send accepts.</summary>
    public int MaxPacketSize { get; set; } = QuelnetLimits.MaxPacketSize;

    public int SendTimeOut { get; set; }

    /// <summary>UDP only: one state per channel, made afresh at every connect.</summary>
    public DataChannelState[]? ChannelStates { get; protected set; }

    /// <summary>A flag the library does not consult.</summary>
    public bool IsCompression { get; set; } = true;

    public bool IsAutoReconnection { get; set; }

    public int MaxAutoConnectionCount { get; set; } = 5;

    /// <summary>Reconnection requests raised since the last completed handshake.</summary>
    public int AutoConnectionTryCount
    {
        get => Volatile.Read(ref _autoConnectionTryCount);
        set => Volatile.Write(ref _autoConnectionTryCount, value);
    }

    /// <summary>The session key text of the handshake; empty before the first.</summary>
    public string CryptoKey { get; set; } = string.Empty;

    public string SessionID { get; set; } = string.Empty;

    /// <summary>UDP only: this connection's session id, made anew at each connection.</summary>
    public long UdpSessionID { get; set; }

    public int PeerID { get; set; }

    /// <summary>The server's resume key, presented again on the next handshake.</summary>
    public string? PeerInstantKey { get; set; }

    public int IncomingTrafficMinLatency { get; set; }

    public int IncomingTrafficMaxLatency { get; set; }

    public CloseInfo CloseEventInfo { get; set; }

    public bool IsRejected { get; set; }

    public int RejectCode { get; set; }

    /// <summary>The remote end point of the last connect; reconnects reuse it.</summary>
    public EndPoint? PrevRemoteEndPoint { get; private set; }

    public ReceivePipelineProcessor? PipeLineProcessor { get; protected set; }

    public IClientSession? Session { get; private set; }

    /// <summary>The last session this client closed itself (a server move, a log-out, a replaced connection).</summary>
    private volatile IClientSession? _closedByClient;

    private long _sendsDroppedAfterOwnClose;

    /// <summary>
    /// Messages dropped because this client had closed their connection itself, on another thread, between the caller's
    /// check of the connection and the send (a server move closes the old connection from a pool thread while the
    /// frame loop may still be sending to it): the old server is done with them.
    /// </summary>
    public long SendsDroppedAfterOwnClose => Interlocked.Read(ref _sendsDroppedAfterOwnClose);

    /// <summary>Told of each message dropped after this client's own close.</summary>
    protected virtual void OnSendDroppedAfterOwnClose() { }

    public bool IsConnected => Session?.IsConnected == true;

    public System.Net.Sockets.Socket? Socket => Session?.Client;

    public EndPoint? LocalEndPoint
    {
        get => _localEndPoint ?? _endPointToBind;
        set => _endPointToBind = value;
    }

    public bool IsIncomingTrafficEmulation => IncomingTrafficMinLatency >= 1 || IncomingTrafficMaxLatency > 0;

    /// <summary>A random key text made on first read and kept for the life of this client. Never logged or stored.</summary>
    public string ClientCryptoKey
    {
        get
        {
            var key = Volatile.Read(ref _emptyCryptoKey);
            if (key is not null) return key;
            Interlocked.CompareExchange(ref _emptyCryptoKey, Guid.NewGuid().ToString("D"), null);
            return _emptyCryptoKey!;
        }
    }

    /// <summary>UTC ticks of the last package that reached the receive path (or of the last socket connection).</summary>
    public long LastActiveTicks
    {
        get => Interlocked.Read(ref _lastActiveTicks);
        protected set => Interlocked.Exchange(ref _lastActiveTicks, value);
    }

    /// <summary>The round trip in whole milliseconds, 0 to 32767.</summary>
    protected short PingValue { get; set; }

    /// <summary>Jobs waiting for the draining thread.</summary>
    public int PendingJobCount => _monoJobs.Count;

    protected MainThreadJobQueue Jobs => _monoJobs;

    protected long UtcNowTicks => Time.GetUtcNow().UtcTicks;

    public abstract bool Send<T>(T packet, bool isCompress)
        where T : class, IPacket;

    public abstract void HandlePackage(DefaultPackageInfo? package);

    /// <summary>Sends the handshake request; run by the first <see cref="Connected"/> handler.</summary>
    protected abstract void StartHandshake();

    public IQuelnetLogger? CreateLogger(string name) => _logFactory?.CreateLogger(name);

    public void SetLog(IQuelnetLogger? logger) => Logger = logger;

    public async Task<bool> ConnectAsync(EndPoint remoteEndPoint, int timeoutMilliseconds)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(remoteEndPoint);
            CheckReadyToConnect();
            PrevRemoteEndPoint = remoteEndPoint;
            var source = InitConnect(SocketMode, remoteEndPoint);
            return await WaitConnectAsync(source, timeoutMilliseconds).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            OnError(e);
            return false;
        }
    }

    public async Task<bool> ReconnectAsync(int timeoutMilliseconds)
    {
        if (IsConnected) return true;
        try
        {
            CheckReadyToConnect();
            var remote = PrevRemoteEndPoint ?? throw new InvalidOperationException("This client has never connected, so there is nothing to reconnect to.");
            var source = InitConnect(SocketMode, remote);
            return await WaitConnectAsync(source, timeoutMilliseconds).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            OnError(e);
            return false;
        }
    }

    private void CheckReadyToConnect()
    {
        if (PipeLineProcessor is null) throw new InvalidOperationException("This client has not been initialized.");
        if (PeerCreated is null) throw new InvalidOperationException("PeerCreated event handler is null.");
        if (SocketMode != QNSocketMode.Udp) return;
        var states = ChannelStates ?? throw new InvalidOperationException("ChannelStates is null. Please initialize ChannelStates before connecting.");
        for (var i = 0; i < states.Length; i++) states[i] = new DataChannelState();
    }

    private async Task<bool> WaitConnectAsync(TaskCompletionSource<bool> source, int timeoutMilliseconds)
    {
        using var cancel = new CancellationTokenSource();
        var delay = Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, timeoutMilliseconds)), Time, cancel.Token);
        var first = await Task.WhenAny(source.Task, delay).ConfigureAwait(false);
        if (first != source.Task)
        {
            source.TrySetResult(false);
            Interlocked.CompareExchange(ref _connectTaskSource, null, source);
            return await source.Task.ConfigureAwait(false);
        }
        cancel.Cancel();
        return await source.Task.ConfigureAwait(false);
    }

    private TaskCompletionSource<bool> InitConnect(QNSocketMode mode, EndPoint remoteEndPoint)
    {
        var session = SessionFactory.Create(mode, Security);
        if (_endPointToBind is not null) session.LocalEndPoint = _endPointToBind;
        session.NoDelay = NoDelay;
        session.Connected += OnSessionConnected;
        session.AsyncConnectCompletion += OnAsyncConnectCompletion;
        session.Error += OnSessionError;
        session.Closed += OnSessionClosed;
        session.DataReceived += OnSessionDataReceived;
        if (ReceiveBufferSize > 0) session.ReceiveBufferSize = ReceiveBufferSize;
        if (SendTimeOut > 0 && mode == QNSocketMode.Tcp) session.SendTimeOut = SendTimeOut;
        if (SendingQueueCapacity > 0) session.SendingQueueCapacity = SendingQueueCapacity;

        var previous = Session;
        if (previous is not null)
        {
            previous.Connected -= OnSessionConnected;
            previous.AsyncConnectCompletion -= OnAsyncConnectCompletion;
            previous.Error -= OnSessionError;
            previous.Closed -= OnSessionClosed;
            previous.DataReceived -= OnSessionDataReceived;
            PipeLineProcessor?.Reset();
            // The earlier session is no longer listened to; close it so that its socket does not linger.
            previous.Close();
        }

        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Session = session;
        _connectTaskSource = source;
        session.Connect(remoteEndPoint);
        return source;
    }

    private void FinishConnectTask(bool result)
    {
        var source = Volatile.Read(ref _connectTaskSource);
        if (source is not null && Interlocked.CompareExchange(ref _connectTaskSource, null, source) == source) source.TrySetResult(result);
    }

    /// <summary>Sends one whole frame.</summary>
    public bool Send(byte[] data) => Send(new ArraySegment<byte>(data ?? []));

    public bool Send(ArraySegment<byte> segment) => SendFrame(segment, reportNotConnected: true);

    /// <summary>
    /// Sends one whole frame; false on failure, reported through <see cref="Error"/>. Without
    /// <paramref name="reportNotConnected"/> a frame that finds the session closed, or closing under it, is dropped
    /// without a report: the library's own periodic frames (ping, time sync, latency) race every close.
    /// </summary>
    protected bool SendFrame(ArraySegment<byte> segment, bool reportNotConnected)
    {
        var session = Session;
        try
        {
            if (session is null || !session.IsConnected)
            {
                if (!reportNotConnected) return false;
                if (DropAfterOwnClose(session)) return false;
                throw new InvalidOperationException("The socket is not connected.");
            }
            if (segment.Count > MaxPacketSize)
                throw new QuelnetException(ErrorCode.ERROR_INVALID_PACKET, string.Format(SizeMessage, segment.Count));
            session.Send(segment);
            return true;
        }
        catch (InvalidOperationException) when (!reportNotConnected && session?.IsConnected != true)
        {
            return false;
        }
        catch (InvalidOperationException) when (session?.IsConnected != true && DropAfterOwnClose(session))
        {
            return false;
        }
        catch (Exception e)
        {
            OnError(e);
            return false;
        }
    }

    private bool DropAfterOwnClose(IClientSession? session)
    {
        if (session is null || !ReferenceEquals(session, _closedByClient)) return false;
        Interlocked.Increment(ref _sendsDroppedAfterOwnClose);
        OnSendDroppedAfterOwnClose();
        return true;
    }

    /// <summary>Sends several segments in one call; throws when there is no connected session.</summary>
    public bool Send(IList<ArraySegment<byte>> segments)
    {
        var session = Session;
        if (session is null || !session.IsConnected) throw new InvalidOperationException("The socket is not connected.");
        return session.TrySend(segments);
    }

    /// <summary>
    /// Closes at the client's request. With <paramref name="isMoveServer"/> the server is asked first and the close
    /// happens only on its acknowledgement; without one within the time-out the connection stays open and the answer is false.
    /// </summary>
    public async Task<bool> CloseAsync(bool isMoveServer, int timeoutMilliseconds)
    {
        var session = Session;
        if (session is null || !session.IsConnected) return true;
        var closeSource = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _closeTaskSource, closeSource);
        if (!isMoveServer)
        {
            Close();
            // A session that closed without reporting it still ends the request.
            if (TakeCloseSource(closeSource)) closeSource.TrySetResult(true);
            return await closeSource.Task.ConfigureAwait(false);
        }

        var ackSource = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        EventHandler<IPacket>? onAck = null;
        onAck = (_, packet) =>
        {
            if (packet is not ServerMoveAck) return;
            ServerMoveAckReceived -= onAck;
            ackSource.TrySetResult(true);
        };
        ServerMoveAckReceived += onAck;
        using var cancel = new CancellationTokenSource();
        _ = Task.Delay(TimeSpan.FromMilliseconds(Math.Max(0, timeoutMilliseconds)), Time, cancel.Token).ContinueWith(
            _ =>
            {
                ServerMoveAckReceived -= onAck;
                ackSource.TrySetResult(false);
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        Send(new ServerMoveReq(), false);

        var acknowledged = await ackSource.Task.ConfigureAwait(false);
        cancel.Cancel();
        if (acknowledged)
        {
            Close();
            if (TakeCloseSource(closeSource)) closeSource.TrySetResult(true);
        }
        else if (TakeCloseSource(closeSource))
        {
            closeSource.TrySetResult(false);
        }
        return await closeSource.Task.ConfigureAwait(false);
    }

    private bool TakeCloseSource(TaskCompletionSource<bool> source) => Interlocked.CompareExchange(ref _closeTaskSource, null, source) == source;

    /// <summary>Closes at once (only when connected) and forgets the session identity.</summary>
    public void Close()
    {
        var session = Session;
        if (session is null || !session.IsConnected) return;
        SessionID = string.Empty;
        Logger = null;
        PeerID = 0;
        _closedByClient = session;
        session.Close();
    }

    /// <summary>Forgets the session identity and closes the session, connected or not.</summary>
    public void Refresh()
    {
        SessionID = string.Empty;
        PeerID = 0;
        var session = Session;
        if (session is not null) _closedByClient = session;
        session?.Close();
    }

    /// <summary>Counts one reconnection request and connects again to the last remote end point.</summary>
    public async Task<bool> AutoConnect()
    {
        Interlocked.Increment(ref _autoConnectionTryCount);
        var remote = PrevRemoteEndPoint;
        if (remote is null)
        {
            OnError(new InvalidOperationException("This client has never connected, so there is nothing to reconnect to."));
            return false;
        }
        return await ConnectAsync(remote, 10_000).ConfigureAwait(false);
    }

    /// <summary>Announces a new peer (only while connected). A completed handshake also ends the run of reconnection requests.</summary>
    public void OnPeerCreated(object? sender, EventArgs e)
    {
        AutoConnectionTryCount = 0;
        if (IsConnected) QueueEvent(() => PeerCreated?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Announces a resumed peer.</summary>
    public void OnPeerReconnected(object? sender, EventArgs e)
    {
        AutoConnectionTryCount = 0;
        QueueEvent(() => PeerReconnected?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Queues the <see cref="Error"/> event for the draining thread.</summary>
    public void OnError(Exception exception) => QueueEvent(() => Error?.Invoke(this, exception));

    public void OnServerMoveAckReceived(IPacket packet) => ServerMoveAckReceived?.Invoke(this, packet);

    /// <summary>The emulated incoming latency in milliseconds.</summary>
    public int GetIncomingTrafficLatency()
    {
        int min = IncomingTrafficMinLatency, max = IncomingTrafficMaxLatency, ping = PingValue;
        if (min <= 0 && max <= 0) return 0;
        if (min <= 0) return Math.Max(0, max - ping);
        if (max <= 0)
        {
            if (min - ping > 0) return min - ping;
            return Math.Max(0, max - ping);
        }
        var top = Math.Max(min, max);
        return top > ping ? Random.Shared.Next(0, top - ping) : 0;
    }

    protected long ExecuteTimeNow() => UtcNowTicks + GetIncomingTrafficLatency() * TimeSpan.TicksPerMillisecond;

    protected void QueueEvent(Action raise) => _monoJobs.Enqueue(new QssEventWork((_, _) => raise(), ExecuteTimeNow()));

    private void StartHandshakeHandler(object? sender, EventArgs e)
    {
        if (sender is QNClientBase client) client.StartHandshake();
    }

    private void CountReconnectionRequest(object? sender, EventArgs e)
    {
        if (sender is QNClientBase client) Interlocked.Increment(ref client._autoConnectionTryCount);
    }

    private void OnSessionConnected(object? sender, EventArgs e)
    {
        if (!ReferenceEquals(sender, Session) || Session is not { } session) return;
        if (SocketMode == QNSocketMode.Tcp) _localEndPoint = session.LocalEndPoint ?? session.Client?.LocalEndPoint;
        CloseEventInfo = default;
        LastActiveTicks = UtcNowTicks;
        if (SocketMode == QNSocketMode.Udp) UdpSessionID = TimeSortedId.Next(Time);
        QueueEvent(() =>
        {
            // A session that was replaced or closed before the drain reached this has no handshake to start: its
            // close is announced after this, and a handshake sent now would go nowhere.
            if (!ReferenceEquals(session, Session) || !session.IsConnected) return;
            Connected?.Invoke(this, EventArgs.Empty);
            EngineState = QNState.PeerCreateSent;
        });
    }

    private void OnAsyncConnectCompletion(object? sender, EventArgs e)
    {
        if (ReferenceEquals(sender, Session)) FinishConnectTask(IsConnected);
    }

    private void OnSessionError(object? sender, Exception exception)
    {
        QuelnetDiagnostics.LogException(exception);
        OnError(exception);
    }

    private void OnSessionDataReceived(object sender, byte[] buffer, int offset, int length)
    {
        var session = Session;
        if (!ReferenceEquals(sender, session) || PipeLineProcessor is not { } pipeline) return;
        ProcessResult result;
        try
        {
            result = pipeline.Process(new ArraySegment<byte>(buffer, offset, length));
        }
        catch (Exception e)
        {
            OnError(e);
            session.Close();
            return;
        }
        if (result.Problem is not null) OnError(new QuelnetException(ErrorCode.ERROR_INVALID_PACKET, result.Problem));
        if (result.State == ProcessState.Error)
        {
            session.Close();
            return;
        }
        if (result.State == ProcessState.Cached)
            session.SetBuffer(new ArraySegment<byte>(new byte[ReceiveBufferSize > 0 ? ReceiveBufferSize : 2048]));
        foreach (var package in result.Packages)
        {
            // A package may end the session (a reject), or the link watch may close it meanwhile: the rest of the
            // segment belongs to a session that is over.
            if (!session.IsConnected) break;
            try
            {
                HandlePackage(package);
            }
            catch (Exception e)
            {
                OnError(e);
            }
        }
    }

    /// <summary>Called once when the current session has closed, before the close is announced; any thread.</summary>
    protected virtual void OnSessionEnding()
    {
    }

    /// <summary>
    /// Which way a close of <paramref name="code"/> sends the game on its own: 1 <see cref="GotoLogout"/>,
    /// 2 <see cref="GotoPlatformAuth"/>, 3 <see cref="GotoLogin"/>; 0 none.
    /// </summary>
    public static int FollowUpOf(int code) => code switch
    {
        ErrorCode.ERROR_INVALID_TIME => 1,
        ErrorCode.ERROR_REJECT_DUPLICATE_CONNECTION or ErrorCode.ERROR_REJECT_INVLID_AUTHKEY or ErrorCode.ERROR_REJECT_SHOUT_DOWN => 2,
        ErrorCode.ERROR_REJECT_FORCE or ErrorCode.ERROR_REJECT_UNKNOWN_COMMAND => 3,
        _ => 0,
    };

    private void OnSessionClosed(object? sender, EventArgs e)
    {
        if (!ReferenceEquals(sender, Session)) return;
        try
        {
            OnSessionEnding();
        }
        catch (Exception error)
        {
            OnError(error);
        }
        PipeLineProcessor?.Reset();
        _localEndPoint = null;
        EngineState = QNState.Closed;

        var info = CloseEventInfo;
        var pending = Volatile.Read(ref _closeTaskSource);
        var isReject = info.IsReject;
        var code = pending is not null ? ErrorCode.ERROR_CLIENT_SHOUT_DOWN : info.Code;
        if (isReject)
        {
            SessionID = string.Empty;
            UdpSessionID = 0;
            PeerID = 0;
            CloseEventInfo = default;
        }

        if (pending is not null)
        {
            if (!TakeCloseSource(pending)) return;
            pending.TrySetResult(true);
            QueueEvent(() => Closed?.Invoke(this, new CloseEventArgs(ErrorCode.ERROR_CLIENT_SHOUT_DOWN, false, false)));
            return;
        }

        var auto = IsAutoReconnection;
        QueueEvent(() => Closed?.Invoke(this, new CloseEventArgs(code, isReject, auto)));
        if (auto && !isReject && AutoConnectionTryCount <= MaxAutoConnectionCount)
        {
            QueueEvent(() => AutoSessionReconnectWithMono?.Invoke(this, EventArgs.Empty));
            return;
        }
        var followUp = FollowUpOf(code);
        if (followUp == 0) return;
        QueueEvent(() =>
        {
            var handlers = followUp switch { 1 => GotoLogout, 2 => GotoPlatformAuth, _ => GotoLogin };
            handlers?.Invoke(this, new CloseEventArgs(code, isReject, auto));
        });
    }
}

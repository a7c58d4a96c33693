using System.Net;
using System.Net.Sockets;
using LocalServer.Wire;

namespace LocalServer.Lobby;

/// <summary>A game message that reached a local server, with its record bytes already unpacked.</summary>
public sealed record ReceivedMessage(short Id, byte Flags, byte[] Record);

/// <summary>
/// A lobby server on 127.0.0.1 over TCP: frames with the 6-byte header, the peer handshake, ping, latency and
/// server-time answers, server move and rejects. Game messages are handed to <see cref="MessageReceived"/> on the
/// server's own handler threads, one connection's in the order they came. A handshake no known key opens gets the
/// invalid-key reject, a message before the handshake or one the server cannot take gets the invalid-packet reject;
/// whatever goes wrong stays with that one connection. A connection that does not complete its handshake in time,
/// falls silent, or does not read what it is sent is closed. Connections take their places by <see cref="Shares"/>
/// (<see cref="Limits"/>: in all, per address, and those of one address not logged in yet): a new one that finds no
/// place free pushes out the oldest connection not logged in yet (its address's own first), so connections that never
/// log in keep nobody out; it is refused only when every place it may take is held by logged-in players. The server
/// log says which and why. Closed connections beyond the last few are forgotten.
/// </summary>
public sealed class LobbyServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;
    /// <summary>Closed connections kept for a look afterwards; older ones are forgotten.</summary>
    public const int FinishedKept = 32;

    private readonly List<LobbyConnection> _connections = new();
    private readonly RingLog<string> _log = new();
    private HandlerPool? _handlers;
    private Task? _acceptLoop;
    private Task? _sweepLoop;
    private int _nextIndex;
    private int _refusalNoted;
    private int _pushNoted;

    /// <param name="options">How the library-level requests are answered.</param>
    /// <param name="port">The port to listen on; 0 picks a free one.</param>
    /// <param name="limits">Time-outs, the connection cap and the send queues; the defaults when none.</param>
    public LobbyServer(LinkOptions? options = null, int port = 0, ConnectionLimits? limits = null)
    {
        Options = options ?? new LinkOptions();
        Limits = limits ?? new ConnectionLimits();
        Shares = new HandshakeShares<LobbyConnection>(Limits);
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    public LinkOptions Options { get; }

    public ConnectionLimits Limits { get; }

    public PeerDirectory Peers { get; } = new();

    /// <summary>The places of the open connections, per address, and those refused or pushed out.</summary>
    public HandshakeShares<LobbyConnection> Shares { get; }

    /// <summary>
    /// True: a connection completes its handshake, and keeps its place, with its login (<see cref="LoggedIn"/>, which
    /// the login rules call), not with the peer handshake alone, which the built-in key opens for anyone.
    /// </summary>
    public bool HandshakeIsLogin { get; set; }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>Connections closed or refused by the server, with the reason; no secrets.</summary>
    public IReadOnlyCollection<string> Log => _log;

    /// <summary>Connections open now.</summary>
    public int OpenCount => Shares.Open;

    /// <summary>The open connections and the last closed ones, in the order they were accepted.</summary>
    public IReadOnlyCollection<LobbyConnection> Connections
    {
        get
        {
            lock (_connections) return _connections.ToArray();
        }
    }

    /// <summary>Every breach of the frame rules that clients made, over the connections kept.</summary>
    public IReadOnlyList<string> Violations => Connections.SelectMany(c => c.Audit.Violations).ToArray();

    /// <summary>Raised on one of the server's handler threads; one connection's messages in order.</summary>
    public event Action<LobbyConnection, ReceivedMessage>? MessageReceived;

    /// <summary>
    /// Raised on the connection's handler lane, before any of its messages, when its handshake resumed a peer of an
    /// earlier connection (the client's link came back after a loss).
    /// </summary>
    public event Action<LobbyConnection>? PeerResumed;

    /// <summary>Raised once when a connection has closed, so that what was kept for it can go.</summary>
    public event Action<LobbyConnection>? ConnectionClosed;

    public LobbyServer Start()
    {
        _handlers = new HandlerPool(Limits.HandlerThreads, "lobby");
        _listener.Start(512);
        _acceptLoop = AcceptLoopAsync();
        _sweepLoop = SweepLoopAsync();
        return this;
    }

    /// <summary>Waits until <paramref name="count"/> connections were accepted (bounded by <paramref name="timeout"/>).</summary>
    public async Task<LobbyConnection> WaitForConnectionAsync(int count = 1, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        while (DateTime.UtcNow < deadline)
        {
            var all = Connections.ToArray();
            if (all.Length >= count) return all[count - 1];
            await Task.Delay(5).ConfigureAwait(false);
        }
        throw new TimeoutException($"No connection number {count} within the time-out.");
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // One failed accept (the client gave up in the backlog) leaves the listener as it was.
                continue;
            }
            var source = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.Loopback;
            var connection = new LobbyConnection(this, socket, Interlocked.Increment(ref _nextIndex));
            switch (Shares.TryEnter(source, connection, out var pushedOut))
            {
                case Admission.Refused:
                    // Noted once until a connection is taken again: a flood makes one line, not one a connection.
                    if (Interlocked.Exchange(ref _refusalNoted, 1) == 0)
                        Write($"refusing connections from {source}: its {Limits.MaxConnectionsPerSource} places (or the server's {Limits.MaxConnections}) are held by {(HandshakeIsLogin ? "logged-in players" : "connections past their handshake")}");
                    try { socket.LingerState = new LingerOption(true, 0); } catch (SocketException) { }
                    socket.Dispose();
                    continue;
                case Admission.TakenInPlaceOfAnother:
                    if (Interlocked.Exchange(ref _pushNoted, 1) == 0)
                        Write($"connections still waiting for their {(HandshakeIsLogin ? "login" : "handshake")} are pushed out by newer ones (from {source}: at most {Limits.MaxHandshakingPerSource} wait from one address)");
                    pushedOut!.Drop($"pushed out by a newer connection before its {(HandshakeIsLogin ? "login" : "handshake")}", quiet: true);
                    break;
                default:
                    Volatile.Write(ref _refusalNoted, 0);
                    Volatile.Write(ref _pushNoted, 0);
                    break;
            }
            socket.NoDelay = true;
            if (Limits.SocketSendBuffer > 0) socket.SendBufferSize = Limits.SocketSendBuffer;
            lock (_connections) _connections.Add(connection);
            connection.Start(_stop.Token);
        }
    }

    /// <summary>Closes, once a second, the connections past their handshake or silence time-out.</summary>
    private async Task SweepLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(250), _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var now = Environment.TickCount64;
            foreach (var connection in Connections)
            {
                if (connection.IsClosed) continue;
                if (connection.Peer is null && now - connection.AcceptedAt > Limits.HandshakeTimeout.TotalMilliseconds)
                    connection.Drop($"no handshake within {Limits.HandshakeTimeout.TotalSeconds:0.#} s");
                else if (now - connection.LastHeard > Limits.IdleTimeout.TotalMilliseconds)
                    connection.Drop($"silent for {Limits.IdleTimeout.TotalSeconds:0.#} s");
            }
        }
    }

    /// <summary>Hands a game message to the handlers on the connection's lane; the task ends when it was handled.</summary>
    internal Task Dispatch(LobbyConnection connection, Action handle) =>
        _handlers?.Run(connection.Index, handle) ?? Task.CompletedTask;

    internal void Deliver(LobbyConnection connection, ReceivedMessage message) => MessageReceived?.Invoke(connection, message);

    /// <summary>A connection's handshake resumed its peer: heard on its lane, ahead of the messages that follow.</summary>
    internal void Resumed(LobbyConnection connection) => _ = Dispatch(connection, () => PeerResumed?.Invoke(connection));

    internal void Write(string line) => _log.Enqueue(line);

    /// <summary>The connection answered its handshake: with no login rules it keeps its place from now on.</summary>
    internal void HandshakeAnswered(LobbyConnection connection)
    {
        if (!HandshakeIsLogin) Shares.Completed(connection);
    }

    /// <summary>The connection was logged in to an account: it keeps its place and is never pushed out.</summary>
    public void LoggedIn(LobbyConnection connection) => Shares.Completed(connection);

    /// <summary>Forgets the oldest closed connections beyond <see cref="FinishedKept"/>.</summary>
    internal void Finished(LobbyConnection connection)
    {
        Shares.Leave(connection);
        ConnectionClosed?.Invoke(connection);
        lock (_connections)
        {
            var closed = _connections.Count(c => c.IsClosed);
            for (var i = 0; i < _connections.Count && closed > FinishedKept; i++)
            {
                if (!_connections[i].IsClosed) continue;
                _connections.RemoveAt(i--);
                closed--;
            }
        }
    }

    /// <summary>Stops the server; a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _listener.Stop();
        foreach (var connection in Connections) connection.Close();
        if (_acceptLoop is not null) await _acceptLoop.ConfigureAwait(false);
        if (_sweepLoop is not null) await _sweepLoop.ConfigureAwait(false);
        _handlers?.Dispose();
        _stop.Dispose();
    }
}

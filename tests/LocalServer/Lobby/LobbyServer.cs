using System.Net;
using System.Net.Sockets;
using LocalServer.Wire;

namespace LocalServer.Lobby;

/// <summary>A game message that reached a local server, with its record bytes already unpacked.</summary>
public sealed record ReceivedMessage(short Id, byte Flags, byte[] Record);

/// <summary>
/// A lobby server on 127.0.0.1 over TCP: frames with the 6-byte header, the peer handshake, ping, latency and
/// server-time answers, server move and rejects. Game messages are handed to <see cref="MessageReceived"/>. A
/// handshake no known key opens gets the invalid-key reject, a message before the handshake or one the server
/// cannot take gets the invalid-packet reject; whatever goes wrong stays with that one connection. Closed
/// connections beyond the last few are forgotten.
/// </summary>
public sealed class LobbyServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;
    /// <summary>Closed connections kept for a look afterwards; older ones are forgotten.</summary>
    public const int FinishedKept = 32;

    private readonly List<LobbyConnection> _connections = new();
    private Task? _acceptLoop;

    public LobbyServer(LinkOptions? options = null)
    {
        Options = options ?? new LinkOptions();
    }

    public LinkOptions Options { get; }

    public PeerDirectory Peers { get; } = new();

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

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

    /// <summary>Raised on the connection's reader thread.</summary>
    public event Action<LobbyConnection, ReceivedMessage>? MessageReceived;

    /// <summary>Raised once when a connection has closed, so that what was kept for it can go.</summary>
    public event Action<LobbyConnection>? ConnectionClosed;

    public LobbyServer Start()
    {
        _listener.Start();
        _acceptLoop = AcceptLoopAsync();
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
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            socket.NoDelay = true;
            var connection = new LobbyConnection(this, socket);
            lock (_connections) _connections.Add(connection);
            connection.Start(_stop.Token);
        }
    }

    internal void Deliver(LobbyConnection connection, ReceivedMessage message) => MessageReceived?.Invoke(connection, message);

    /// <summary>Forgets the oldest closed connections beyond <see cref="FinishedKept"/>.</summary>
    internal void Finished(LobbyConnection connection)
    {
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
        _stop.Dispose();
    }
}

/// <summary>One client connection of the lobby server.</summary>
public sealed class LobbyConnection : ServerLinkEnd
{
    private readonly LobbyServer _server;
    private readonly Socket _socket;
    private readonly object _sendLock = new();
    private int _closed;

    internal LobbyConnection(LobbyServer server, Socket socket)
        : base(server.Options, server.Peers)
    {
        _server = server;
        _socket = socket;
    }

    /// <summary>Every frame received, in order, still packed.</summary>
    public RingLog<TcpFrame> Frames { get; } = new();

    public RingLog<ReceivedMessage> Messages { get; } = new();

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Raised once when the connection closes, on the thread that closed it.</summary>
    public event Action<LobbyConnection>? Closed;

    internal void Start(CancellationToken stop) => _ = ReadLoopAsync(stop);

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        var header = new byte[TcpFrame.HeaderSize];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!await ReadExactlyAsync(header, stop).ConfigureAwait(false)) break;
                var body = new byte[TcpFrame.BodyLengthOf(header)];
                if (body.Length > 0 && !await ReadExactlyAsync(body, stop).ConfigureAwait(false)) break;
                Audit.CheckTcp(header, body.Length);
                var frame = TcpFrame.FromParts(header, body);
                Frames.Enqueue(frame);
                try
                {
                    Handle(frame);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Whatever goes wrong with one client's frame stays with that client: it gets the reject.
                    Refuse(RejectCodes.InvalidPacket, $"frame {frame.Id}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
        }
        Close();
    }

    private async Task<bool> ReadExactlyAsync(byte[] buffer, CancellationToken stop)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await _socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, stop).ConfigureAwait(false);
            if (read == 0) return false;
            filled += read;
        }
        return true;
    }

    private void Handle(TcpFrame frame)
    {
        if (IsRefused) return;
        if (frame.Id <= 0)
        {
            HandlePrivate(frame.Id, frame.Flags, frame.Body);
            return;
        }
        if (RefuseBeforeHandshake(frame.Id)) return;
        var message = new ReceivedMessage(frame.Id, frame.Flags, UnpackGame(frame.Body, frame.Flags));
        Messages.Enqueue(message);
        _server.Deliver(this, message);
    }

    private protected override void SendPacked(short id, byte flags, byte[] body) => SendRaw(new TcpFrame(id, flags, body).ToBytes());

    private protected override void SendPackedTogether(IReadOnlyList<(short Id, byte Flags, byte[] Body)> frames) =>
        SendRaw(frames.SelectMany(f => new TcpFrame(f.Id, f.Flags, f.Body).ToBytes()).ToArray());

    private protected override bool CloseAtHandshake()
    {
        Close();
        return true;
    }

    /// <summary>Sends a game message; encryption uses the session key of the handshake.</summary>
    public void Send(short id, byte[] record, bool compress = false, bool encrypt = false) => SendRaw(BuildFrame(id, record, compress, encrypt));

    /// <summary>The bytes of a game message frame, for tests that cut or join frames themselves.</summary>
    public byte[] BuildFrame(short id, byte[] record, bool compress = false, bool encrypt = false)
    {
        var (body, flags) = PackGame(record, compress, encrypt);
        return new TcpFrame(id, flags, body).ToBytes();
    }

    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        if (IsClosed) return;
        try
        {
            lock (_sendLock) _socket.Send(bytes);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
        }
    }

    /// <summary>Writes <paramref name="bytes"/> in two writes, split at <paramref name="splitAt"/>, with a pause between.</summary>
    public async Task SendSplitAsync(byte[] bytes, int splitAt, TimeSpan pause)
    {
        SendRaw(bytes.AsSpan(0, splitAt));
        await Task.Delay(pause).ConfigureAwait(false);
        SendRaw(bytes.AsSpan(splitAt));
    }

    /// <summary>Sends a reject with the code, then ends the stream; the connection closes once the client has closed too.</summary>
    public override void Reject(int code, string message)
    {
        SendPrivate(PrivateIds.Reject, PrivateBodies.Reject(code, message));
        try { _socket.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    /// <summary>Closes with a reset instead of an orderly shutdown.</summary>
    public void Abort()
    {
        try { _socket.LingerState = new LingerOption(true, 0); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        Close();
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
        _server.Finished(this);
        Closed?.Invoke(this);
    }
}

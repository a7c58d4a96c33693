using System.Net.Sockets;
using System.Threading.Channels;
using LocalServer.Wire;

namespace LocalServer.Lobby;

/// <summary>
/// One client connection of the lobby server. Whatever is sent to it goes into its own bounded queue, which a writer
/// of its own drains with a time-out on every write; a send never waits on the socket, so no lock is held while
/// bytes go out. A client whose queue overflows or whose write times out is disconnected, and the server log says so
/// once. A notice sent with a key (<see cref="SendRetractable"/>) can be taken back
/// (<see cref="Retract"/>) while it still waits unsent: a notice another player's next request undoes (a friend
/// request cancelled) then goes out with its undoing neither, so one player repeating a pair of requests at another
/// holds at most one notice in that player's queue, however slow the link.
/// </summary>
public sealed class LobbyConnection : ServerLinkEnd
{
    /// <summary>Queued after a reject: the writer ends the stream there.</summary>
    private static readonly Outgoing EndOfStream = new([], null);

    private readonly LobbyServer _server;
    private readonly Socket _socket;
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });

    /// <summary>The notices queued with a key and not taken by the writer yet, by their key (under its own lock).</summary>
    private readonly Dictionary<object, Outgoing> _retractable = new();
    private long _queuedBytes;
    private long _lastHeard;
    private int _closed;
    private string? _dropReason;

    internal LobbyConnection(LobbyServer server, Socket socket, int index)
        : base(server.Options, server.Peers)
    {
        _server = server;
        _socket = socket;
        Index = index;
        AcceptedAt = _lastHeard = Environment.TickCount64;
        RemoteEndPoint = socket.RemoteEndPoint?.ToString() ?? "?";
    }

    /// <summary>The order in which the server accepted this connection, from 1.</summary>
    public int Index { get; }

    public string RemoteEndPoint { get; }

    /// <summary>When the connection was accepted, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    internal long AcceptedAt { get; }

    /// <summary>When the last frame arrived, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    internal long LastHeard => Volatile.Read(ref _lastHeard);

    /// <summary>What the frame and message logs of one connection may hold together, each, in bytes.</summary>
    public const long LogBytes = 2L << 20;

    /// <summary>The newest frames received, in order, still packed.</summary>
    public RingLog<TcpFrame> Frames { get; } = new(RingLog<TcpFrame>.DefaultCapacity, LogBytes, f => 32 + TcpFrame.HeaderSize + f.Body.Length);

    /// <summary>The newest game messages received, unpacked.</summary>
    public RingLog<ReceivedMessage> Messages { get; } = new(RingLog<ReceivedMessage>.DefaultCapacity, LogBytes, m => 32 + m.Record.Length);

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Why the server disconnected this client (a time-out, a full send queue); none when it did not.</summary>
    public string? DropReason => Volatile.Read(ref _dropReason);

    /// <summary>Bytes waiting in the send queue.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Raised once when the connection closes, on the thread that closed it.</summary>
    public event Action<LobbyConnection>? Closed;

    internal void Start(CancellationToken stop)
    {
        _ = WriteLoopAsync();
        _ = ReadLoopAsync(stop);
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        var header = new byte[TcpFrame.HeaderSize];
        var heard = false;
        try
        {
            while (!stop.IsCancellationRequested && !IsClosed)
            {
                if (!await ReadExactlyAsync(header, stop).ConfigureAwait(false)) break;
                var body = new byte[TcpFrame.BodyLengthOf(header)];
                if (body.Length > 0 && !await ReadExactlyAsync(body, stop).ConfigureAwait(false)) break;
                Volatile.Write(ref _lastHeard, Environment.TickCount64);
                if (!heard)
                {
                    // Something came: until its login it is pushed out only after the connections that sent nothing.
                    heard = true;
                    _server.Shares.Heard(this);
                }
                Audit.CheckTcp(header, body.Length);
                var frame = TcpFrame.FromParts(header, body);
                Frames.Enqueue(frame);
                try
                {
                    if (Take(frame) is { } message) await _server.Dispatch(this, () => _server.Deliver(this, message)).ConfigureAwait(false);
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

    /// <summary>Answers a library packet at once; a game message is returned for the handlers.</summary>
    private ReceivedMessage? Take(TcpFrame frame)
    {
        if (IsRefused) return null;
        if (frame.Id <= 0)
        {
            HandlePrivate(frame.Id, frame.Flags, frame.Body);
            return null;
        }
        if (RefuseBeforeHandshake(frame.Id)) return null;
        var message = new ReceivedMessage(frame.Id, frame.Flags, UnpackGame(frame.Body, frame.Flags));
        Messages.Enqueue(message);
        return message;
    }

    /// <summary>Drains the send queue, joining what is waiting into one write, each write bounded by the write time-out.</summary>
    private async Task WriteLoopAsync()
    {
        var reader = _outgoing.Reader;
        var buffer = new byte[64 * 1024];
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                var filled = 0;
                var end = false;
                while (!end && reader.TryPeek(out var next) && (filled == 0 || filled + next.Bytes.Length <= buffer.Length))
                {
                    reader.TryRead(out _);
                    if (ReferenceEquals(next, EndOfStream))
                    {
                        end = true;
                        break;
                    }
                    if (next.Key is not null && !TakeRetractable(next)) continue;
                    var bytes = next.Bytes;
                    if (bytes.Length > buffer.Length) Array.Resize(ref buffer, bytes.Length);
                    bytes.CopyTo(buffer, filled);
                    filled += bytes.Length;
                }
                if (filled > 0) await WriteAsync(buffer.AsMemory(0, filled)).ConfigureAwait(false);
                Interlocked.Add(ref _queuedBytes, -filled);
                if (end) _socket.Shutdown(SocketShutdown.Send);
            }
        }
        catch (OperationCanceledException)
        {
            Drop($"a write took longer than {_server.Limits.WriteTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            Close();
        }
        // The queue ends when the connection closes: what was queued before has been written, the socket can go.
        Dispose();
    }

    private async Task WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        using var timeout = new CancellationTokenSource(_server.Limits.WriteTimeout);
        while (!bytes.IsEmpty)
        {
            var sent = await _socket.SendAsync(bytes, SocketFlags.None, timeout.Token).ConfigureAwait(false);
            bytes = bytes[sent..];
        }
    }

    private protected override void SendPacked(short id, byte flags, byte[] body) => Enqueue(new TcpFrame(id, flags, body).ToBytes());

    private protected override void SendPackedTogether(IReadOnlyList<(short Id, byte Flags, byte[] Body)> frames) =>
        Enqueue(frames.SelectMany(f => new TcpFrame(f.Id, f.Flags, f.Body).ToBytes()).ToArray());

    private protected override void OnHandshakeAnswered()
    {
        _server.HandshakeAnswered(this);
        if (PeerResumed) _server.Resumed(this);
    }

    private protected override bool CloseAtHandshake()
    {
        Close();
        return true;
    }

    /// <summary>Sends a game message; encryption uses the session key of the handshake.</summary>
    public void Send(short id, byte[] record, bool compress = false, bool encrypt = false) => Enqueue(BuildFrame(id, record, compress, encrypt));

    /// <summary>
    /// Sends a notice that <see cref="Retract"/> with <paramref name="key"/> takes back while it waits unsent (a later
    /// one with the same key takes its key over).
    /// </summary>
    public void SendRetractable(short id, byte[] record, object key) => Enqueue(BuildFrame(id, record, false, false), key ?? throw new ArgumentNullException(nameof(key)));

    /// <summary>
    /// Takes back the notice sent with <paramref name="key"/> if the writer has not taken it yet: true when it will
    /// never be sent (the client never hears it); false when it is on its way or was never sent.
    /// </summary>
    public bool Retract(object key)
    {
        lock (_retractable)
        {
            if (!_retractable.Remove(key, out var notice)) return false;
            notice.Retracted = true;
            Interlocked.Add(ref _queuedBytes, -notice.Bytes.Length);
            return true;
        }
    }

    /// <summary>The writer takes a keyed notice: false when it was taken back (it is skipped); from now on it cannot be.</summary>
    private bool TakeRetractable(Outgoing notice)
    {
        lock (_retractable)
        {
            if (notice.Retracted) return false;
            if (_retractable.TryGetValue(notice.Key!, out var current) && ReferenceEquals(current, notice)) _retractable.Remove(notice.Key!);
            return true;
        }
    }

    /// <summary>The bytes of a game message frame, for tests that cut or join frames themselves.</summary>
    public byte[] BuildFrame(short id, byte[] record, bool compress = false, bool encrypt = false)
    {
        var (body, flags) = PackGame(record, compress, encrypt);
        return new TcpFrame(id, flags, body).ToBytes();
    }

    public void SendRaw(ReadOnlySpan<byte> bytes) => Enqueue(bytes.ToArray());

    /// <summary>Queues bytes for the writer; a client with more than the send queue's bytes waiting is disconnected.</summary>
    private void Enqueue(byte[] bytes, object? key = null)
    {
        if (IsClosed) return;
        var limit = _server.Limits.SendQueueBytes;
        if (!SendQueueCount.TryAdd(ref _queuedBytes, bytes.Length, limit))
        {
            Drop($"more than {limit} bytes waiting to be sent");
            return;
        }
        var outgoing = new Outgoing(bytes, key);
        if (key is null)
        {
            if (!_outgoing.Writer.TryWrite(outgoing)) Interlocked.Add(ref _queuedBytes, -bytes.Length);
            return;
        }
        lock (_retractable)
        {
            if (_outgoing.Writer.TryWrite(outgoing)) _retractable[key] = outgoing;
            else Interlocked.Add(ref _queuedBytes, -bytes.Length);
        }
    }

    /// <summary>Bytes waiting for the writer; a keyed notice may be taken back until the writer takes it.</summary>
    private sealed class Outgoing(byte[] bytes, object? key)
    {
        public byte[] Bytes { get; } = bytes;

        public object? Key { get; } = key;

        /// <summary>Taken back: the writer skips it (its bytes were given back to the queue's count).</summary>
        public bool Retracted { get; set; }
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
        _outgoing.Writer.TryWrite(EndOfStream);
    }

    /// <summary>
    /// Disconnects the client at once for <paramref name="reason"/> (nothing more is written), and logs it unless
    /// <paramref name="quiet"/> (the server notes a flood of those once); only the first reason of a connection is kept
    /// and logged.
    /// </summary>
    public void Drop(string reason, bool quiet = false)
    {
        if (Interlocked.CompareExchange(ref _dropReason, reason, null) is null && !IsClosed && !quiet)
            _server.Write($"connection {Index} ({RemoteEndPoint}) dropped: {reason}");
        Abort();
    }

    /// <summary>Closes with a reset instead of an orderly shutdown; what is still queued is not written.</summary>
    public void Abort()
    {
        try { _socket.LingerState = new LingerOption(true, 0); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        Close();
        Dispose();
    }

    /// <summary>
    /// Closes the connection: it takes nothing more and sends nothing more than what was queued, which the writer
    /// still writes (bounded by the write time-out) before the socket goes.
    /// </summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _outgoing.Writer.TryComplete();
        try { _socket.Shutdown(SocketShutdown.Receive); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _server.Finished(this);
        Closed?.Invoke(this);
    }

    private void Dispose()
    {
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
    }
}

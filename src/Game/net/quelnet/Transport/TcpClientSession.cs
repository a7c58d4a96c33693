using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Game.Net.Quelnet;

/// <summary>
/// A TCP stream session, optionally TLS. Connects in the background, then runs one receive loop that hands each
/// read to <see cref="DataReceived"/> before reading again. Sends never write on the caller's thread: a frame is
/// copied into a bounded sending queue and one writer puts the frames on the stream in order, each write bounded by
/// the send time-out; a write that does not finish in time closes the session with a time-out error. Only a full
/// queue makes a sender wait, and no longer than the writer's time-out. A close lets the queued frames go out
/// (within the same bound) before the socket is released.
/// </summary>
/// <remarks>
/// The copies go into the session's own buffers (<see cref="SendBuffers"/>): the writer gives a buffer back once the
/// stream's write of it has completed (the stream holds it no longer), so a sending frame allocates nothing once the
/// buffers for the frames in flight exist; a write that fails or is cut short keeps its buffer out of the pool.
/// </remarks>
public sealed class TcpClientSession : IClientSession
{
    /// <summary>Send time-out of a session whose <see cref="SendTimeOut"/> is not set.</summary>
    public const int DefaultSendTimeOut = 3_000;

    /// <summary>Sending queue capacity of a session whose <see cref="SendingQueueCapacity"/> is not set.</summary>
    public const int DefaultSendingQueueCapacity = 64;

    private readonly SslClientAuthenticationOptions? _security;
    private Socket? _socket;
    private Stream? _stream;
    private Channel<OutgoingFrame>? _sendQueue;
    private readonly SendBuffers _sendBuffers = new();
    private Task? _writer;
    private int _released;
    private int _writeTimedOut;
    private byte[] _buffer = [];
    private ArraySegment<byte> _segment;
    private int _closed;
    private volatile bool _connected;

    public TcpClientSession(SslClientAuthenticationOptions? security = null)
    {
        _security = security;
    }

    public event EventHandler? Connected;

    public event EventHandler? AsyncConnectCompletion;

    public event EventHandler<Exception>? Error;

    public event EventHandler? Closed;

    public event SessionDataHandler? DataReceived;

    public bool IsConnected => _connected;

    public Socket? Client => _socket;

    public EndPoint? LocalEndPoint { get; set; }

    public int ReceiveBufferSize { get; set; } = 4096;

    public bool NoDelay { get; set; }

    public int SendTimeOut { get; set; }

    public int SendingQueueCapacity { get; set; }

    public void Connect(EndPoint remoteEndPoint)
    {
        ArgumentNullException.ThrowIfNull(remoteEndPoint);
        var socket = new Socket(remoteEndPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = NoDelay };
        if (LocalEndPoint is not null) socket.Bind(LocalEndPoint);
        _socket = socket;
        _ = ConnectAndReceiveAsync(socket, remoteEndPoint);
    }

    private async Task ConnectAndReceiveAsync(Socket socket, EndPoint remote)
    {
        try
        {
            await socket.ConnectAsync(remote).ConfigureAwait(false);
            Stream stream = new NetworkStream(socket, ownsSocket: true);
            if (_security is not null)
            {
                var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
                var options = _security;
                if (string.IsNullOrEmpty(options.TargetHost) && remote is DnsEndPoint dns)
                    options = new SslClientAuthenticationOptions { TargetHost = dns.Host, EnabledSslProtocols = options.EnabledSslProtocols };
                await ssl.AuthenticateAsClientAsync(options).ConfigureAwait(false);
                stream = ssl;
            }
            _stream = stream;
            if (_buffer.Length == 0) SetBuffer(new ArraySegment<byte>(new byte[ReceiveBufferSize > 0 ? ReceiveBufferSize : 4096]));
            var capacity = SendingQueueCapacity > 0 ? SendingQueueCapacity : DefaultSendingQueueCapacity;
            var queue = Channel.CreateBounded<OutgoingFrame>(new BoundedChannelOptions(capacity)
            {
                SingleReader = true,
                FullMode = BoundedChannelFullMode.Wait,
            });
            // The frames waiting and the one being written each hold a buffer; more are never kept.
            _sendBuffers.Prepare(capacity + 1);
            _sendQueue = queue;
            _writer = WriteLoopAsync(stream, queue.Reader);
            _connected = Volatile.Read(ref _closed) == 0;
        }
        catch (Exception e)
        {
            try { socket.Dispose(); } catch (ObjectDisposedException) { }
            if (Volatile.Read(ref _closed) == 0) Error?.Invoke(this, e);
            AsyncConnectCompletion?.Invoke(this, EventArgs.Empty);
            return;
        }

        if (!_connected)
        {
            AsyncConnectCompletion?.Invoke(this, EventArgs.Empty);
            return;
        }
        Connected?.Invoke(this, EventArgs.Empty);
        AsyncConnectCompletion?.Invoke(this, EventArgs.Empty);
        await ReceiveLoopAsync().ConfigureAwait(false);
    }

    private async Task ReceiveLoopAsync()
    {
        try
        {
            while (_connected && _stream is { } stream)
            {
                var segment = _segment;
                var read = await stream.ReadAsync(segment.AsMemory()).ConfigureAwait(false);
                if (read == 0 || Volatile.Read(ref _closed) != 0) break;
                DataReceived?.Invoke(this, segment.Array!, segment.Offset, read);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            ReportTransportFault(e);
        }
        catch (Exception e)
        {
            Error?.Invoke(this, e);
        }
        Close();
    }

    /// <summary>Queues a copy of the frame; false when the session is not connected or the queue is full.</summary>
    public bool TrySend(ArraySegment<byte> segment)
    {
        if (!_connected || _sendQueue is not { } queue) return false;
        var bytes = _sendBuffers.Rent(segment.Count);
        segment.AsSpan().CopyTo(bytes);
        return Queue(queue, new OutgoingFrame(bytes, segment.Count));
    }

    /// <summary>Queues the segments as one write.</summary>
    public bool TrySend(IList<ArraySegment<byte>> segments)
    {
        if (!_connected || _sendQueue is not { } queue) return false;
        var total = 0;
        for (var i = 0; i < segments.Count; i++) total += segments[i].Array is null ? 0 : segments[i].Count;
        var bytes = _sendBuffers.Rent(total);
        var at = 0;
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            if (segment.Array is null || segment.Count == 0) continue;
            segment.AsSpan().CopyTo(bytes.AsSpan(at));
            at += segment.Count;
        }
        return Queue(queue, new OutgoingFrame(bytes, total));
    }

    private bool Queue(Channel<OutgoingFrame> queue, OutgoingFrame frame)
    {
        if (queue.Writer.TryWrite(frame)) return true;
        _sendBuffers.Return(frame.Bytes);
        return false;
    }

    /// <summary>A queued frame: its bytes are the first <see cref="Length"/> of the session's buffer <see cref="Bytes"/>.</summary>
    private readonly record struct OutgoingFrame(byte[] Bytes, int Length);

    /// <summary>
    /// Queues the frame; with the queue full, waits for room as long as the writer's time-out allows (the writer
    /// then either moves on or closes the session). Fails when the session is or becomes closed.
    /// </summary>
    public void Send(ArraySegment<byte> segment)
    {
        if (TrySend(segment)) return;
        var deadline = Environment.TickCount64 + 2L * EffectiveSendTimeOut;
        var spin = new SpinWait();
        while (_connected && Environment.TickCount64 < deadline)
        {
            spin.SpinOnce(sleep1Threshold: 10);
            if (TrySend(segment)) return;
        }
        throw _connected
            ? new TimeoutException($"The sending queue stayed full for {2L * EffectiveSendTimeOut} ms; the frame was not sent.")
            : new InvalidOperationException("The socket is not connected.");
    }

    private int EffectiveSendTimeOut => SendTimeOut > 0 ? SendTimeOut : DefaultSendTimeOut;

    /// <summary>Puts the queued frames on the stream in order; a write that overruns the send time-out closes the session.</summary>
    private async Task WriteLoopAsync(Stream stream, ChannelReader<OutgoingFrame> reader)
    {
        var limit = TimeSpan.FromMilliseconds(EffectiveSendTimeOut);
        using var timeout = new CancellationTokenSource();
        // A write the transport does not give back in time is ended by releasing the socket under it.
        using var onTimeout = timeout.Token.UnsafeRegister(static state => ((TcpClientSession)state!).AbortTimedOutWrite(), this);
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var frame))
                {
                    timeout.CancelAfter(limit);
                    await stream.WriteAsync(frame.Bytes.AsMemory(0, frame.Length), timeout.Token).ConfigureAwait(false);
                    // The write has completed: the stream holds the buffer no longer.
                    _sendBuffers.Return(frame.Bytes);
                    if (!timeout.TryReset()) return;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The server takes nothing for too long: the link is taken as timed out.
            var timedOut = Volatile.Read(ref _writeTimedOut) != 0 || timeout.IsCancellationRequested;
            ReportTransportFault(timedOut ? new SocketException((int)SocketError.TimedOut) : e);
            Close();
        }
        finally
        {
            Release();
        }
    }

    private void AbortTimedOutWrite()
    {
        Volatile.Write(ref _writeTimedOut, 1);
        ReportTransportFault(new SocketException((int)SocketError.TimedOut));
        Close();
        Release();
    }

    /// <summary>Reports a stream or socket fault (as the socket error beneath it, when there is one) unless the session was closed.</summary>
    private void ReportTransportFault(Exception e)
    {
        if (Volatile.Read(ref _closed) == 0) Error?.Invoke(this, e.InnerException as SocketException ?? e);
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        var wasConnected = _connected;
        _connected = false;
        LocalEndPoint = null;
        // The writer lets the queued frames out and then releases the socket; without a writer it goes at once.
        if (_sendQueue is { } queue && _writer is { IsCompleted: false }) queue.Writer.TryComplete();
        else Release();
        if (wasConnected) Closed?.Invoke(this, EventArgs.Empty);
    }

    private void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        _sendQueue?.Writer.TryComplete();
        try { _socket?.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        try { _stream?.Dispose(); } catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        try { _socket?.Dispose(); } catch (ObjectDisposedException) { }
    }

    public void SetBuffer(ArraySegment<byte> bufferSegment)
    {
        _buffer = bufferSegment.Array ?? throw new ArgumentException("The buffer segment has no array.", nameof(bufferSegment));
        _segment = bufferSegment;
    }
}

using System.Net;
using System.Net.Security;
using System.Net.Sockets;

namespace Game.Net.Quelnet;

/// <summary>
/// A TCP stream session, optionally TLS. Connects in the background, then runs one receive loop that hands each
/// read to <see cref="DataReceived"/> before reading again. Sends are whole frames, written under a lock so that
/// frames from several threads never interleave.
/// </summary>
public sealed class TcpClientSession : IClientSession
{
    private readonly SslClientAuthenticationOptions? _security;
    private readonly object _sendLock = new();
    private Socket? _socket;
    private Stream? _stream;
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
        if (SendTimeOut > 0) socket.SendTimeout = SendTimeOut;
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
                if (read == 0) break;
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

    public bool TrySend(ArraySegment<byte> segment)
    {
        if (!_connected || _stream is not { } stream) return false;
        try
        {
            lock (_sendLock) stream.Write(segment.AsSpan());
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            ReportTransportFault(e);
            Close();
            return false;
        }
    }

    public bool TrySend(IList<ArraySegment<byte>> segments)
    {
        if (!_connected || _stream is not { } stream) return false;
        try
        {
            lock (_sendLock)
            {
                foreach (var segment in segments)
                {
                    if (segment.Array is not null && segment.Count > 0) stream.Write(segment.AsSpan());
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            ReportTransportFault(e);
            Close();
            return false;
        }
    }

    /// <summary>Reports a stream or socket fault (as the socket error beneath it, when there is one) unless the session was closed.</summary>
    private void ReportTransportFault(Exception e)
    {
        if (Volatile.Read(ref _closed) == 0) Error?.Invoke(this, e.InnerException as SocketException ?? e);
    }

    public void Send(ArraySegment<byte> segment)
    {
        if (!TrySend(segment) && !_connected) throw new InvalidOperationException("The socket is not connected.");
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        var wasConnected = _connected;
        _connected = false;
        try { _socket?.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        try { _stream?.Dispose(); } catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        try { _socket?.Dispose(); } catch (ObjectDisposedException) { }
        LocalEndPoint = null;
        if (wasConnected) Closed?.Invoke(this, EventArgs.Empty);
    }

    public void SetBuffer(ArraySegment<byte> bufferSegment)
    {
        _buffer = bufferSegment.Array ?? throw new ArgumentException("The buffer segment has no array.", nameof(bufferSegment));
        _segment = bufferSegment;
    }
}

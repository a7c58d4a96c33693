using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Game.Net.Quelnet;

/// <summary>
/// The battle link's transport: one UDP socket bound to the any-address with a system-chosen port, a receive loop
/// that hands each datagram from the server's end point to <see cref="DataReceived"/> before it receives again,
/// and datagram sends to the server. UDP has no connection exchange, so a connect always reports success; the peer
/// handshake settles whether the server is there. A port where the server no longer listens is reported as socket
/// error 10054 (connection reset) on the next receive, which closes the session. The socket is connected to the
/// server's end point (no exchange; the system only remembers the peer): some systems report an unreachable port
/// only to a connected datagram socket, and as "connection refused"; both reports are taken as that 10054.
/// </summary>
public sealed class UdpClientSession : IClientSession
{
    private readonly object _stateLock = new();
    private EndPoint? _anyEndPoint;
    private Socket? _socket;
    private EndPoint? _remoteEndPoint;
    // The server's address as the socket takes it, made once: a send to an end point serialises it again each time.
    private SocketAddress? _remoteAddress;
    private SocketAsyncEventArgs? _receiveEventArgs;
    private ArraySegment<byte> _buffer;
    private ArraySegment<byte>? _pendingBuffer;
    private volatile bool _connected;
    private int _closed;

    public event EventHandler? Connected;

    public event EventHandler? AsyncConnectCompletion;

    public event EventHandler<Exception>? Error;

    public event EventHandler? Closed;

    public event SessionDataHandler? DataReceived;

    public bool IsConnected => _connected;

    public Socket? Client => _socket;

    /// <summary>Not used for binding: the session always binds the any-address with port 0.</summary>
    public EndPoint? LocalEndPoint { get; set; }

    public int ReceiveBufferSize { get; set; }

    public bool NoDelay { get; set; }

    public int SendTimeOut { get; set; }

    public int SendingQueueCapacity { get; set; }

    /// <summary>The server's end point; every datagram goes there.</summary>
    public EndPoint? RemoteEndPoint => _remoteEndPoint;

    public void Connect(EndPoint remoteEndPoint)
    {
        ArgumentNullException.ThrowIfNull(remoteEndPoint);
        _remoteEndPoint = remoteEndPoint;
        _remoteAddress = remoteEndPoint.Serialize();
        var any = new IPEndPoint(remoteEndPoint.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        var socket = new Socket(any.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(any);
            socket.Connect(remoteEndPoint);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _socket = socket;
        LocalEndPoint = socket.LocalEndPoint;
        var size = ReceiveBufferSize > 0 ? ReceiveBufferSize : 4096;
        if (_buffer.Array is null) _buffer = new ArraySegment<byte>(new byte[size]);
        _anyEndPoint = any;
        var args = new SocketAsyncEventArgs { RemoteEndPoint = any };
        args.SetBuffer(_buffer.Array, _buffer.Offset, _buffer.Count);
        args.Completed += ReceiveCompleted;
        _receiveEventArgs = args;

        _connected = true;
        Connected?.Invoke(this, EventArgs.Empty);
        AsyncConnectCompletion?.Invoke(this, EventArgs.Empty);
        StartReceive();
    }

    private void StartReceive()
    {
        // Completions that finish at once are handled in this loop rather than by recursion.
        while (true)
        {
            var socket = _socket;
            var args = _receiveEventArgs;
            if (socket is null || args is null || !_connected) return;
            bool pending;
            try
            {
                if (_pendingBuffer is { } next)
                {
                    _pendingBuffer = null;
                    args.SetBuffer(next.Array, next.Offset, next.Count);
                }
                args.RemoteEndPoint = _anyEndPoint;
                pending = socket.ReceiveFromAsync(args);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e)
            {
                Error?.Invoke(this, e);
                return;
            }
            if (pending) return;
            HandleReceive(args);
        }
    }

    private void ReceiveCompleted(object? sender, SocketAsyncEventArgs e)
    {
        if (!_connected)
        {
            e.Completed -= ReceiveCompleted;
            e.Dispose();
            return;
        }
        HandleReceive(e);
        StartReceive();
    }

    private void HandleReceive(SocketAsyncEventArgs e)
    {
        try
        {
            switch (e.SocketError)
            {
                case SocketError.Success:
                    if (e.BytesTransferred > 0 && Equals(e.RemoteEndPoint, _remoteEndPoint))
                        DataReceived?.Invoke(this, e.Buffer!, e.Offset, e.BytesTransferred);
                    break;
                case SocketError.OperationAborted:
                    break;
                case SocketError.ConnectionReset:
                case SocketError.ConnectionRefused:
                    PortUnreachable();
                    break;
                default:
                    if (_connected) Error?.Invoke(this, new SocketException((int)e.SocketError));
                    break;
            }
        }
        catch (Exception error)
        {
            Error?.Invoke(this, error);
        }
    }

    public bool TrySend(ArraySegment<byte> segment)
    {
        var socket = _socket;
        var remote = _remoteAddress;
        if (socket is null || remote is null || !_connected) return false;
        try
        {
            // A datagram send hands the bytes to the socket buffer and returns at once; nothing is kept afterwards.
            socket.SendTo(segment.AsSpan(), SocketFlags.None, remote);
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
        {
            PortUnreachable();
            return false;
        }
        catch (Exception e)
        {
            if (_connected) Error?.Invoke(this, e);
            return false;
        }
    }

    public bool TrySend(IList<ArraySegment<byte>> segments)
    {
        var socket = _socket;
        var remote = _remoteAddress;
        if (socket is null || remote is null || !_connected) return false;
        try
        {
            foreach (var segment in segments)
            {
                if (segment.Array is not null && segment.Count > 0) socket.SendTo(segment.AsSpan(), SocketFlags.None, remote);
            }
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
        {
            PortUnreachable();
            return false;
        }
        catch (Exception e)
        {
            if (_connected) Error?.Invoke(this, e);
            return false;
        }
    }

    /// <summary>
    /// The system reported that the server's port no longer listens (on a receive or, for a connected socket, on the
    /// send that met the report first): the session closes and reports socket error 10054.
    /// </summary>
    private void PortUnreachable()
    {
        if (_connected) Close();
        Error?.Invoke(this, new SocketException((int)SocketError.ConnectionReset));
    }

    /// <summary>One datagram; dropped when it cannot be sent (the reliable channels resend what matters).</summary>
    public void Send(ArraySegment<byte> segment) => TrySend(segment);

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        var socket = _socket;
        _connected = false;
        try { socket?.Dispose(); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        OnClosed();
    }

    private void OnClosed()
    {
        // A receive may still be pending; closing the socket aborts it, and its completion releases the state.
        lock (_stateLock)
        {
            _receiveEventArgs = null;
        }
        LocalEndPoint = null;
        Closed?.Invoke(this, EventArgs.Empty);
    }

    public void SetBuffer(ArraySegment<byte> bufferSegment)
    {
        if (bufferSegment.Array is null) throw new ArgumentException("The buffer segment has no array.", nameof(bufferSegment));
        _buffer = bufferSegment;
        // Takes effect from the next receive; the pending one keeps its buffer.
        _pendingBuffer = bufferSegment;
    }
}

/// <summary>Digest helper.</summary>
public static class QnChecksum
{
    /// <summary>The SHA-256 digest of the bytes as 64 lowercase hexadecimal digits.</summary>
    public static string GetSha256Checksum(byte[] binaryData)
    {
        if (binaryData is null) throw new ArgumentNullException(nameof(binaryData), "바이너리 데이터는 null일 수 없습니다.");
        return Convert.ToHexStringLower(SHA256.HashData(binaryData));
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using LocalServer.Lobby.Account;
using LocalServer.Wire;

namespace LocalServer.Load;

/// <summary>
/// A scripted lobby client of the load run and of the server tests, written on the server's own codec: the web
/// login, the handshake under a private key (the login's, or any other to play a client that holds a wrong one),
/// the lobby login, then one request at a time with its answer timed from the write to the arrival of the answer's
/// frame. Pings the server as the game does; can stop reading to play a stalled client. Loopback only.
/// </summary>
public sealed class LoadClient : IAsyncDisposable
{
    private static readonly TimeSpan PingPeriod = TimeSpan.FromSeconds(10);

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<string> _sessionKey = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _privateKey;
    private readonly string _clientKey = Guid.NewGuid().ToString("D");
    private TaskCompletionSource<(byte[] Record, long At)>? _pending;
    private int _pendingCode;
    private Task? _readLoop;
    private Task? _pingLoop;
    private volatile bool _stopReading;

    private LoadClient(string token, string privateKey, int? receiveBuffer, int previousPeer = 0, string previousInstantKey = "")
    {
        Token = token;
        _privateKey = privateKey;
        _previousPeer = previousPeer;
        _previousInstantKey = previousInstantKey;
        if (receiveBuffer is { } size) _socket.ReceiveBufferSize = size;
    }

    private readonly int _previousPeer;
    private readonly string _previousInstantKey;

    public string Token { get; }

    public string PrivateKey => _privateKey;

    public long Account { get; private set; }

    /// <summary>The peer the handshake answer gave, and its instant key (a reconnection presents both).</summary>
    public int PeerId { get; private set; }

    public string InstantKey { get; private set; } = string.Empty;

    /// <summary>Whether the handshake answer says the previous peer was resumed.</summary>
    public bool Resumed { get; private set; }

    /// <summary>Whether the server has closed the connection.</summary>
    public bool IsClosed => _readLoop is { IsCompleted: true };

    /// <summary>Frames the server sent, pushes included.</summary>
    public int FramesReceived;

    /// <summary>Told, on the reading thread, of every game message that answers no pending request (pushes and relays): its code and record.</summary>
    public event Action<int, byte[]>? Pushed;

    /// <summary>Why the connection ended early; none while it is open.</summary>
    public string? Failure { get; private set; }

    /// <summary>The web login of <paramref name="platformKey"/> with its proof, then the lobby handshake and login.</summary>
    public static async Task<LoadClient> LoginAsync(HttpClient http, IPEndPoint lobby, string platformKey, string proof, TimeSpan timeout, int? receiveBuffer = null,
        Action<int, byte[]>? pushed = null)
    {
        var (token, privateKey) = await WebLoginAsync(http, platformKey, proof, timeout).ConfigureAwait(false);
        var client = await ConnectAsync(lobby, privateKey, timeout, token, receiveBuffer, pushed: pushed).ConfigureAwait(false);
        try
        {
            var code = await client.LobbyLoginAsync(timeout).ConfigureAwait(false);
            if (code != 0) throw new InvalidOperationException($"lobby login {platformKey}: code {code}");
            return client;
        }
        catch
        {
            await client.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The web login: the access token and private key it answers.</summary>
    public static async Task<(string Token, string PrivateKey)> WebLoginAsync(HttpClient http, string platformKey, string? proof, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/auth/login?platformKey={Uri.EscapeDataString(platformKey)}");
        if (proof is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", proof);
        using var response = await http.SendAsync(request, limit.Token).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
        var json = response.IsSuccessStatusCode ? JsonDocument.Parse(text).RootElement : default;
        if (json.ValueKind != JsonValueKind.Object || json.GetProperty("ResponseCode").GetInt32() != 0)
            throw new InvalidOperationException($"web login {platformKey}: status {(int)response.StatusCode}");
        return (json.GetProperty("JwtToken").GetString()!, json.GetProperty("PrivateKey").GetString()!);
    }

    /// <summary>
    /// A connection whose handshake was made with <paramref name="privateKey"/> (and, for a reconnection, the
    /// previous peer's id and instant key); no lobby login yet.
    /// </summary>
    public static async Task<LoadClient> ConnectAsync(IPEndPoint lobby, string privateKey, TimeSpan timeout, string token = "", int? receiveBuffer = null,
        LoadClient? reconnectionOf = null, Action<int, byte[]>? pushed = null)
    {
        var client = new LoadClient(token, privateKey, receiveBuffer, reconnectionOf?.PeerId ?? 0, reconnectionOf?.InstantKey ?? string.Empty);
        if (pushed is not null) client.Pushed += pushed;
        try
        {
            using var limit = new CancellationTokenSource(timeout);
            await client.ConnectAsync(lobby, limit.Token).ConfigureAwait(false);
            return client;
        }
        catch
        {
            await client.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Sends the lobby login with the token; answers the login answer's code (the account is kept on success).</summary>
    public async Task<int> LobbyLoginAsync(TimeSpan timeout, string? token = null)
    {
        var answer = await RequestAsync(5001, new RecordWriter(1).String(token ?? Token).ToArray(), compress: true, encrypt: true, timeout).ConfigureAwait(false);
        var reader = new RecordReader(answer.Record);
        var code = reader.Int32();
        if (code == 0) Account = reader.Int64();
        return code;
    }

    /// <summary>The session key the handshake agreed (game messages are encrypted with it).</summary>
    public Task<string> LinkKey => _sessionKey.Task;

    /// <summary>Stops reading from the socket (what the server sends piles up); the connection stays open.</summary>
    public void StopReading() => _stopReading = true;

    /// <summary>
    /// Reads no faster than this many bytes a second from now on (a client on a slow link); 0 reads as fast as
    /// frames come.
    /// </summary>
    public int ReadBytesPerSecond
    {
        get => _readRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            (_readSince, _readBytes) = (Stopwatch.GetTimestamp(), 0);
            _readRate = value;
        }
    }

    private volatile int _readRate;
    private long _readSince;
    private long _readBytes;

    /// <summary>Sends a message without waiting for anything.</summary>
    public async Task SendAsync(WireRecord message)
    {
        await WriteAsync((short)message.Shape.Code, message.ToBytes(), 0).ConfigureAwait(false);
    }

    private async Task ConnectAsync(IPEndPoint lobby, CancellationToken token)
    {
        await _socket.ConnectAsync(lobby, token).ConfigureAwait(false);
        _readLoop = ReadLoopAsync();
        var handshake = new RecordWriter(3).Int32(_previousPeer).String(_previousInstantKey).String(_clientKey).ToArray();
        await WriteAsync(PrivateIds.PeerCreateReq, BodyCodec.Encrypt(_privateKey, handshake), FrameFlags.Aes).ConfigureAwait(false);
        await _sessionKey.Task.WaitAsync(token).ConfigureAwait(false);
        _pingLoop = PingLoopAsync();
    }

    /// <summary>Sends one request and waits for the frame of its answer code; the record and the time it took.</summary>
    public async Task<(byte[] Record, TimeSpan Took)> RequestAsync(int code, byte[] record, bool compress, bool encrypt, TimeSpan timeout)
    {
        var answerCode = LobbyAccountService.AnswerOf(code);
        var pending = new TaskCompletionSource<(byte[], long)>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _pendingCode, answerCode);
        Volatile.Write(ref _pending, pending);
        var (body, flags) = BodyCodec.Pack(record, compress, encrypt ? await _sessionKey.Task.ConfigureAwait(false) : null);
        var sent = Stopwatch.GetTimestamp();
        await WriteAsync((short)code, body, flags).ConfigureAwait(false);
        var (answer, at) = await pending.Task.WaitAsync(timeout).ConfigureAwait(false);
        return (answer, Stopwatch.GetElapsedTime(sent, at));
    }

    /// <summary>Sends one request and waits for its answer like <see cref="RequestAsync"/>.</summary>
    public Task<(byte[] Record, TimeSpan Took)> RequestAsync(WireRecord request, TimeSpan timeout) =>
        RequestAsync(request.Shape.Code, request.ToBytes(), compress: false, encrypt: false, timeout);

    private async Task WriteAsync(short id, byte[] body, byte flags)
    {
        var bytes = new TcpFrame(id, flags, body).ToBytes();
        await _writeGate.WaitAsync(_stop.Token).ConfigureAwait(false);
        try
        {
            await _socket.SendAsync(bytes, SocketFlags.None, _stop.Token).ConfigureAwait(false);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private async Task ReadLoopAsync()
    {
        var header = new byte[TcpFrame.HeaderSize];
        try
        {
            while (true)
            {
                if (_stopReading) await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
                await ReadExactlyAsync(header).ConfigureAwait(false);
                var body = new byte[TcpFrame.BodyLengthOf(header)];
                await ReadExactlyAsync(body).ConfigureAwait(false);
                var at = Stopwatch.GetTimestamp();
                if (_readRate > 0) await PaceAsync(header.Length + body.Length).ConfigureAwait(false);
                var frame = TcpFrame.FromParts(header, body);
                Interlocked.Increment(ref FramesReceived);
                Take(frame, at);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or IOException or EndOfStreamException)
        {
            Failure ??= _stop.IsCancellationRequested ? null : "the server closed the connection";
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidDataException)
        {
            Failure ??= "an unreadable frame: " + e.Message;
        }
        _sessionKey.TrySetException(new IOException(Failure ?? "closed"));
        Volatile.Read(ref _pending)?.TrySetException(new IOException(Failure ?? "closed"));
    }

    private void Take(TcpFrame frame, long at)
    {
        switch (frame.Id)
        {
            case PrivateIds.PeerCreateAck:
                var ack = new RecordReader(BodyCodec.Unpack(frame.Body, frame.Flags, _privateKey));
                PeerId = ack.Int32();
                var sessionKey = BodyCodec.DecryptText(_clientKey, ack.String()!);
                ack.String();
                ack.String();
                InstantKey = ack.String() ?? string.Empty;
                Resumed = ack.Bool();
                _sessionKey.TrySetResult(sessionKey);
                return;
            case PrivateIds.Reject:
                Failure = "rejected: " + new RecordReader(BodyCodec.Unpack(frame.Body, frame.Flags, _privateKey)).Int32();
                return;
            case <= 0:
                return;
        }
        var key = (frame.Flags & FrameFlags.Aes) != 0 ? _sessionKey.Task.Result : null;
        if (frame.Id != Volatile.Read(ref _pendingCode))
        {
            if (Pushed is { } heard) heard(frame.Id, BodyCodec.Unpack(frame.Body, frame.Flags, key));
            return;
        }
        Volatile.Read(ref _pending)?.TrySetResult((BodyCodec.Unpack(frame.Body, frame.Flags, key), at));
    }

    /// <summary>Waits until what was read since the pace was set fits its rate.</summary>
    private async Task PaceAsync(int bytes)
    {
        _readBytes += bytes;
        var due = TimeSpan.FromSeconds((double)_readBytes / _readRate) - Stopwatch.GetElapsedTime(_readSince);
        if (due > TimeSpan.FromMilliseconds(1)) await Task.Delay(due, _stop.Token).ConfigureAwait(false);
    }

    private async Task ReadExactlyAsync(byte[] buffer)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await _socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, _stop.Token).ConfigureAwait(false);
            if (read == 0) throw new EndOfStreamException();
            filled += read;
        }
    }

    private async Task PingLoopAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await Task.Delay(PingPeriod, _stop.Token).ConfigureAwait(false);
                await WriteAsync(PrivateIds.Ping, new RecordWriter(2).Int64(DateTime.UtcNow.Ticks).Int16(0).ToArray(), 0).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { _socket.Shutdown(SocketShutdown.Both); } catch (SocketException) { }
        _socket.Dispose();
        if (_readLoop is not null) await _readLoop.ConfigureAwait(false);
        if (_pingLoop is not null) await _pingLoop.ConfigureAwait(false);
        _stop.Dispose();
    }
}

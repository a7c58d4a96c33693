using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using LocalServer.Lobby.Account;
using LocalServer.Wire;

namespace LocalServer.Load;

/// <summary>
/// A scripted lobby client of the load run, written on the server's own codec: the web login, the handshake under
/// the login's private key, the lobby login, then one request at a time with its answer timed from the write to the
/// arrival of the answer's frame. Pings the server as the game does. Loopback only.
/// </summary>
internal sealed class LoadClient : IAsyncDisposable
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

    private LoadClient(string token, string privateKey)
    {
        Token = token;
        _privateKey = privateKey;
    }

    public string Token { get; }

    public long Account { get; private set; }

    /// <summary>Frames the server sent, pushes included.</summary>
    public int FramesReceived;

    /// <summary>Why the connection ended early; none while it is open.</summary>
    public string? Failure { get; private set; }

    /// <summary>The web login of <paramref name="platformKey"/> with its proof, then the lobby handshake and login.</summary>
    public static async Task<LoadClient> LoginAsync(HttpClient http, IPEndPoint lobby, string platformKey, string proof, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/auth/login?platformKey={Uri.EscapeDataString(platformKey)}");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", proof);
        using var response = await http.SendAsync(request, limit.Token).ConfigureAwait(false);
        var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false)).RootElement;
        if (!response.IsSuccessStatusCode || json.ValueKind != JsonValueKind.Object || json.GetProperty("ResponseCode").GetInt32() != 0)
            throw new InvalidOperationException($"web login {platformKey}: status {(int)response.StatusCode}");
        var client = new LoadClient(json.GetProperty("JwtToken").GetString()!, json.GetProperty("PrivateKey").GetString()!);
        try
        {
            await client.ConnectAsync(lobby, limit.Token).ConfigureAwait(false);
            var answer = await client.RequestAsync(5001, new RecordWriter(1).String(client.Token).ToArray(), compress: true, encrypt: true, timeout).ConfigureAwait(false);
            var reader = new RecordReader(answer.Record);
            var code = reader.Int32();
            if (code != 0) throw new InvalidOperationException($"lobby login {platformKey}: code {code}");
            client.Account = reader.Int64();
            return client;
        }
        catch
        {
            await client.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task ConnectAsync(IPEndPoint lobby, CancellationToken token)
    {
        await _socket.ConnectAsync(lobby, token).ConfigureAwait(false);
        _readLoop = ReadLoopAsync();
        var handshake = new RecordWriter(3).Int32(0).String(string.Empty).String(_clientKey).ToArray();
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
                await ReadExactlyAsync(header).ConfigureAwait(false);
                var body = new byte[TcpFrame.BodyLengthOf(header)];
                await ReadExactlyAsync(body).ConfigureAwait(false);
                var at = Stopwatch.GetTimestamp();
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
                ack.Int32();
                _sessionKey.TrySetResult(BodyCodec.DecryptText(_clientKey, ack.String()!));
                return;
            case PrivateIds.Reject:
                Failure = "rejected: " + new RecordReader(BodyCodec.Unpack(frame.Body, frame.Flags, _privateKey)).Int32();
                return;
            case <= 0:
                return;
        }
        if (frame.Id != Volatile.Read(ref _pendingCode)) return;
        var key = (frame.Flags & FrameFlags.Aes) != 0 ? _sessionKey.Task.Result : null;
        Volatile.Read(ref _pending)?.TrySetResult((BodyCodec.Unpack(frame.Body, frame.Flags, key), at));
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

using System.Net.WebSockets;
using System.Text;
using LocalServer.Wire;

namespace LocalServer.Identity;

/// <summary>
/// One accepted lobby socket: its handshake, the text frames the client sent (the newest <see cref="FramesKept"/>,
/// holding at most <see cref="FrameBytesKept"/> together), and the server's sends and closes.
/// </summary>
public sealed class LobbySocketSession
{
    private const int MaxFrameBytes = 64 * 1024;

    /// <summary>Frames a session keeps of what the client sent (the newest).</summary>
    public const int FramesKept = 1024;

    /// <summary>What the kept frames of a session may hold together, in bytes.</summary>
    public const long FrameBytesKept = 256 * 1024;

    private readonly WebSocket _socket;
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly RingLog<string> _received = new(FramesKept, FrameBytesKept, RecordWeight.Of);
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly TimeSpan _idle;
    private readonly CancellationTokenSource _silence;

    /// <summary>A session whose client may stay silent for <paramref name="idle"/> on <paramref name="clock"/> (none when zero), counted from now.</summary>
    internal LobbySocketSession(LobbySocketHandshake handshake, WebSocket socket, TimeSpan idle = default, TimeProvider? clock = null)
    {
        Handshake = handshake;
        _socket = socket;
        _idle = idle;
        _silence = idle > TimeSpan.Zero ? new CancellationTokenSource(idle, clock ?? TimeProvider.System) : new CancellationTokenSource();
    }

    public LobbySocketHandshake Handshake { get; }

    /// <summary>The client's newest text frames in arrival order (empty texts are pings).</summary>
    public IReadOnlyList<string> Received => _received.ToArray();

    /// <summary>About what the kept frames hold, in bytes.</summary>
    public long ReceivedBytes => _received.Bytes;

    /// <summary>The close code and reason the client sent, once it sent one.</summary>
    public (int Code, string Reason)? ClientClose { get; private set; }

    /// <summary>Completes when the connection has ended.</summary>
    public Task Ended => _ended.Task;

    public event Action<string>? FrameReceived;

    public async Task SendAsync(string text)
    {
        await _sendGate.WaitAsync();
        try { await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None); }
        finally { _sendGate.Release(); }
    }

    /// <summary>Sends a close frame with this code and reason (a lobby frame may stand in the reason).</summary>
    public async Task CloseAsync(int code, string reason)
    {
        await _sendGate.WaitAsync();
        try { await _socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, CancellationToken.None); }
        finally { _sendGate.Release(); }
    }

    /// <summary>Ends the connection without a close frame.</summary>
    public void Drop() => _socket.Abort();

    /// <summary>Whether the server closed the socket because the client sent nothing for its idle time.</summary>
    public bool ClosedAsIdle { get; private set; }

    /// <summary>
    /// Reads the client's frames until it closes, answering each with <paramref name="answer"/>; a socket the client
    /// has sent nothing on for the session's idle time is aborted.
    /// </summary>
    internal async Task ReceiveAsync(Func<string, string?> answer, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var message = new MemoryStream();
        var silence = _silence;
        var idle = _idle;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, silence.Token);
        while (_socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            WebSocketReceiveResult result;
            try
            {
                result = await _socket.ReceiveAsync(buffer, either.Token);
            }
            catch (OperationCanceledException) when (silence.IsCancellationRequested && !cancel.IsCancellationRequested)
            {
                ClosedAsIdle = true;
                throw;
            }
            if (idle > TimeSpan.Zero) silence.CancelAfter(idle);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                ClientClose = ((int)(result.CloseStatus ?? 0), result.CloseStatusDescription ?? "");
                if (_socket.State == WebSocketState.CloseReceived)
                    await CloseAsync((int)(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure), "");
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (message.Length > MaxFrameBytes) throw new IOException("A lobby frame longer than 64 KiB.");
            if (!result.EndOfMessage) continue;
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
            _received.Enqueue(text);
            FrameReceived?.Invoke(text);
            if (answer(text) is { } reply) await SendAsync(reply);
        }
    }

    internal void Finish()
    {
        _silence.Dispose();
        _socket.Dispose();
        _ended.TrySetResult();
    }
}

using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Authentication;
using System.Text;
using System.Threading.Channels;

namespace Game.PublisherSdk.Core;

/// <summary>
/// One websocket connection over the runtime's client: its state (a fresh connection is Connecting), a receive thread
/// that raises the open, message, error and close events, and a send queue that writes text frames in call order in
/// the background. TLS is the system's default (the platform's current versions), never narrowed by the SDK.
/// </summary>
internal sealed class WebSocketConnection
{
    /// <summary>The longest an opening handshake may take before it counts as a failed connection.</summary>
    internal static readonly TimeSpan HandshakeLimit = TimeSpan.FromSeconds(30);

    private const int ReceiveBufferBytes = 8 * 1024;
    private const int MaxMessageBytes = 1024 * 1024;

    private readonly ClientWebSocket _socket = new();
    private readonly Uri _uri;
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private volatile WsState _state = WsState.Connecting;
    private int _closedRaised;

    public WebSocketConnection(string url, string? protocol, IReadOnlyDictionary<string, string>? headers, WebProxy? proxy)
    {
        _uri = new Uri(url, UriKind.Absolute);
        if (!string.IsNullOrEmpty(protocol))
            _socket.Options.AddSubProtocol(protocol);
        if (headers is not null)
            foreach (var (name, value) in headers)
                _socket.Options.SetRequestHeader(name, value);
        Handler = new SocketsHttpHandler
        {
            // None leaves the choice to the system: the versions it allows today (1.2 and 1.3), not a fixed list.
            SslOptions = new SslClientAuthenticationOptions { EnabledSslProtocols = SslProtocols.None },
        };
        if (proxy is not null)
        {
            Handler.Proxy = proxy;
            Handler.UseProxy = true;
        }
    }

    public event Action? Opened;
    public event Action<string>? MessageReceived;
    public event Action<string>? Failed;
    public event Action<ushort, string>? Closed;

    /// <summary>The handler the handshake goes through (its TLS and proxy settings).</summary>
    internal SocketsHttpHandler Handler { get; }

    public WsState State => _state;

    /// <summary>
    /// Runs the opening handshake on the calling thread. A connection that fails is reported through the error and
    /// close (1006) events; anything else that goes wrong is thrown.
    /// </summary>
    public void Connect()
    {
        using var limit = new CancellationTokenSource(HandshakeLimit);
        try
        {
            _socket.ConnectAsync(_uri, new HttpMessageInvoker(Handler, disposeHandler: false), limit.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException
                                      or OperationCanceledException or IOException or AuthenticationException)
        {
            _state = WsState.Closed;
            Failed?.Invoke(e.Message);
            RaiseClosed((ushort)WsCloseCode.Abnormal, string.Empty);
            return;
        }
        _state = WsState.Open;
        Opened?.Invoke();
        _ = Task.Run(SendLoopAsync);
        new Thread(ReceiveLoop) { IsBackground = true, Name = "SDK websocket receive" }.Start();
    }

    /// <summary>Queues a text frame; frames go out in call order.</summary>
    public void SendText(string text) => _outgoing.Writer.TryWrite(new Outgoing(text, null, null));

    /// <summary>Starts the closing handshake after the frames already queued.</summary>
    public void Close(WsCloseCode code, string? reason)
    {
        _state = WsState.Closing;
        _outgoing.Writer.TryWrite(new Outgoing(null, (WebSocketCloseStatus)(int)code, reason ?? string.Empty));
    }

    /// <summary>Drops the connection without a closing handshake and without raising any more events.</summary>
    public void Drop()
    {
        Opened = null;
        MessageReceived = null;
        Failed = null;
        Closed = null;
        _stop.Cancel();
        _socket.Abort();
        _state = WsState.Closed;
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync(_stop.Token))
            {
                if (item.Text is { } text)
                {
                    if (_socket.State != WebSocketState.Open)
                        continue;
                    await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _stop.Token);
                }
                else if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    await _socket.CloseOutputAsync(item.CloseCode!.Value, item.CloseReason, _stop.Token);
                }
            }
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException
                                      or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // A broken connection is reported by the receive thread.
        }
    }

    private void ReceiveLoop()
    {
        var buffer = new byte[ReceiveBufferBytes];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = _socket.ReceiveAsync(buffer, _stop.Token).GetAwaiter().GetResult();
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // The peer's close frame decides the close event: its code and reason are read before the answer
                    // goes out, and an answer that cannot be written (the send queue is writing our own close, or the
                    // peer already dropped the connection after its close frame) does not turn a clean close into 1006.
                    _state = WsState.Closing;
                    var code = (ushort)(result.CloseStatus is { } status ? (int)status : (int)WsCloseCode.NoStatus);
                    var reason = result.CloseStatusDescription ?? string.Empty;
                    AnswerClose();
                    _state = WsState.Closed;
                    RaiseClosed(code, reason);
                    return;
                }
                message.Write(buffer, 0, result.Count);
                if (message.Length > MaxMessageBytes)
                    throw new IOException($"A websocket message is longer than {MaxMessageBytes} bytes.");
                if (!result.EndOfMessage)
                    continue;
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                if (text.Length > 0)
                    MessageReceived?.Invoke(text);
            }
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or IOException or OperationCanceledException
                                      or ObjectDisposedException or InvalidOperationException)
        {
            if (_stop.IsCancellationRequested)
                return;
            _state = WsState.Closed;
            Failed?.Invoke(e.Message);
            RaiseClosed((ushort)WsCloseCode.Abnormal, string.Empty);
        }
        finally
        {
            _stop.Cancel();
            _socket.Dispose();
        }
    }

    // Answers the peer's close frame unless our own close already went out (or is going out on the send queue).
    private void AnswerClose()
    {
        if (_socket.State != WebSocketState.CloseReceived)
            return;
        try
        {
            _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, _stop.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or IOException or OperationCanceledException
                                      or ObjectDisposedException or InvalidOperationException)
        {
            // The peer's close frame was received: the connection ended cleanly whatever became of our answer.
        }
    }

    private void RaiseClosed(ushort code, string reason)
    {
        if (Interlocked.Exchange(ref _closedRaised, 1) == 0)
            Closed?.Invoke(code, reason);
    }

    private readonly record struct Outgoing(string? Text, WebSocketCloseStatus? CloseCode, string? CloseReason);
}

namespace Game.PublisherSdk.Core;

/// <summary>
/// An SDK websocket: a fresh connection per connect, the access token carried as the subprotocol. Events arrive on
/// the connection's own receive thread; a subscriber that touches main-thread state posts its work there itself.
/// </summary>
public interface IWebSocket
{
    void Connect(string url);

    /// <summary>Opens a new connection; blocks until the opening handshake ends. <paramref name="sessionId"/> is not used.</summary>
    void Connect(string url, string? protocols, string? sessionId, IReadOnlyDictionary<string, string>? customHeaders);

    void Close(WsCloseCode code, string? reason);

    /// <summary>Sends one text frame.</summary>
    void Send(string message);

    /// <summary>Sends a zero-length text frame (a data frame, not a protocol ping).</summary>
    void Ping();

    WsState ReadyState { get; }

    event OnOpenHandler? OnOpen;

    event OnMessageHandler? OnMessage;

    event OnErrorHandler? OnError;

    event OnCloseHandler? OnClose;
}

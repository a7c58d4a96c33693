using System.Globalization;
using System.Net;
using System.Text;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's websocket: each <see cref="Connect(string, string?, string?, IReadOnlyDictionary{string, string}?)"/>
/// opens a fresh connection (the access token as its one subprotocol, the SDK's handshake headers, the system's TLS
/// defaults, the proxy when one is set) and the connection's events reach the subscribers, which survive reconnects.
/// When a connection closes, its close reason is handed to the message subscribers after the close subscribers, so a
/// server can put a lobby frame into its close frame. Failures of this layer are <see cref="WebSocketException"/>s;
/// failures of the network arrive as an error event followed by a close event (1006 without a close frame).
/// </summary>
public sealed class WebSocket : IWebSocket
{
    private const string Masked = "***";

    private WebSocketConnection? _connection;
    private bool isProxySet;
    private string? proxyUrl;
    private string? proxyUsername;
    private string? proxyPassword;

    public event OnOpenHandler? OnOpen;
    public event OnMessageHandler? OnMessage;
    public event OnErrorHandler? OnError;
    public event OnCloseHandler? OnClose;

    /// <summary>The connection of the latest connect (none before the first), for tests of its settings.</summary>
    internal WebSocketConnection? Connection => _connection;

    public WsState ReadyState => _connection?.State ?? WsState.Closed;

    public void Connect(string url) => Connect(url, null, null, null);

    public void Connect(string url, string? protocols, string? sessionId, IReadOnlyDictionary<string, string>? customHeaders)
    {
        WebSocketConnection connection;
        try
        {
            WebProxy? proxy = null;
            if (isProxySet)
            {
                proxy = new WebProxy(proxyUrl);
                if (!string.IsNullOrEmpty(proxyUsername))
                    proxy.Credentials = new NetworkCredential(proxyUsername, proxyPassword);
            }
            connection = new WebSocketConnection(url, protocols, customHeaders, proxy);
            connection.Opened += RelayOpen;
            connection.MessageReceived += RelayMessage;
            connection.Failed += RelayError;
            connection.Closed += RelayClose;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new WebSocketUnexpectedException("Websocket cannot be created.", e);
        }

        // An earlier connection is dropped without a closing handshake; its events no longer reach the subscribers.
        _connection?.Drop();
        _connection = connection;
        ZunLog.Log(HandshakeDump(url, protocols, customHeaders));

        switch (connection.State)
        {
            case WsState.Open or WsState.Closed:
                return;
            case WsState.Closing:
                throw new WebSocketInvalidStateException("WebSocket is closing.");
        }
        try
        {
            connection.Connect();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new WebSocketUnexpectedException("Websocket failed to connect.", e);
        }
    }

    public void Close(WsCloseCode code, string? reason)
    {
        if (_connection is not { State: WsState.Connecting or WsState.Open } connection)
            return;
        try
        {
            CheckClose(code, reason);
            connection.Close(code, reason);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new WebSocketUnexpectedException("Failed to close the connection.", e);
        }
    }

    public void Send(string message)
    {
        if (ReadyState != WsState.Open)
            throw new WebSocketInvalidStateException("Websocket is not open.");
        ZunLog.LogWebSocketReq(LobbyParser.MaskSecrets(message));
        try
        {
            _connection!.SendText(message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new WebSocketUnexpectedException("Unexpected websocket exception.", e);
        }
    }

    public void Ping() => _connection?.SendText(string.Empty);

    /// <summary>
    /// Drops the connection without a closing handshake; it raises no more events. A close already under way (the
    /// quit's disconnect) finishes its handshake, only its events no longer reach the subscribers.
    /// </summary>
    internal void Drop()
    {
        if (_connection is not { } connection) return;
        if (connection.State == WsState.Closing)
        {
            connection.Opened -= RelayOpen;
            connection.MessageReceived -= RelayMessage;
            connection.Failed -= RelayError;
            connection.Closed -= RelayClose;
            return;
        }
        connection.Drop();
    }

    /// <summary>Stores the proxy for the next connect.</summary>
    public void SetProxy(string url, string? username, string? password)
    {
        proxyUrl = url;
        proxyUsername = username;
        proxyPassword = password;
        isProxySet = true;
    }

    /// <summary>The SDK's handshake headers with the current login session's values (empty ones without a session).</summary>
    public static Dictionary<string, string> GetWebSocketCustomHeaders(string? sessionId)
    {
        var session = ZunSDK.GetSession();
        return GetWebSocketCustomHeaders(sessionId, new WebSocketSessionInfo(session?.AnalyticsId ?? string.Empty,
            session?.LanguageCode ?? string.Empty, session?.CountryCode ?? string.Empty,
            session?.GetSystemCountry() ?? string.Empty));
    }

    /// <summary>
    /// The SDK's handshake headers, in this order: app id (namespace and app version), device id, SDK version,
    /// analytics id, user agent (SDK version, session language and country, engine, device kind, "Android", OS detail,
    /// device model), device model, device language, device country, store. <paramref name="sessionId"/> is not used.
    /// </summary>
    public static Dictionary<string, string> GetWebSocketCustomHeaders(string? sessionId, WebSocketSessionInfo session)
    {
        var config = ZunSDK.PeekConfig();
        var options = ZunSDK.GetOptions();
        var model = DeviceModel();
        var headers = new Dictionary<string, string>
        {
            ["x-zun-app-id"] = (config?.Namespace ?? string.Empty) + ";" + (options?.AppVersion ?? string.Empty),
            ["x-zun-device-id"] = ZunDeviceProvider.GetZunDeviceId(),
            ["x-zun-sdk-version"] = ZunSDK.SdkVersion,
            ["x-zun-analytics-id"] = session.AnalyticsId,
            ["x-zun-ua"] = ZunSDK.SdkVersion + ";" + session.LanguageCode + ";" + session.CountryCode + ";orvan;"
                + ZunUtil.GetDevice() + ";Android;" + ZunUtil.GetOSDetail() + ";" + model,
            ["x-zun-model"] = model,
            ["x-zun-lang-code-device"] = DeviceLanguageCode(),
            ["x-zun-country-code-device"] = session.SystemCountry,
            ["x-zun-store"] = (options?.Store ?? default).ToString(),
        };
        // Assigned a second time with the same value; the entry keeps its first place.
        headers["x-zun-analytics-id"] = session.AnalyticsId;
        return headers;
    }

    /// <summary>The device's own language (the system's, not the game's formatting culture); "en" when it has none.</summary>
    internal static string DeviceLanguageCode()
    {
        var culture = CultureInfo.InstalledUICulture;
        return string.IsNullOrEmpty(culture.Name) ? "en" : culture.TwoLetterISOLanguageName;
    }

    private static string DeviceModel()
    {
        try
        {
            return Engine.Device.SystemInfo.DeviceModel ?? string.Empty;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ZunLog.LogWarning("The device model could not be read: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>The opening handshake as the debug log shows it: the address's query and the subprotocol (the access token) masked.</summary>
    internal static string HandshakeDump(string url, string? protocols, IReadOnlyDictionary<string, string>? headers)
    {
        // The query is left out: a sign-in socket's address carries its session and codes.
        var query = url.IndexOf('?', StringComparison.Ordinal);
        var text = new StringBuilder("WebSocket Connect: ").Append(query < 0 ? url : url[..query] + "?" + Masked);
        text.Append("\nSec-WebSocket-Protocol : ").Append(string.IsNullOrEmpty(protocols) ? "(none)" : Masked);
        if (headers is not null)
            foreach (var (name, value) in headers)
                text.Append('\n').Append(name).Append(" : ").Append(IsSecretName(name) ? Masked : value);
        return text.ToString();
    }

    internal static bool IsSecretName(string name) =>
        name.Contains("token", StringComparison.OrdinalIgnoreCase) || name.Contains("authorization", StringComparison.OrdinalIgnoreCase)
        || name.Contains("secret", StringComparison.OrdinalIgnoreCase) || name.Contains("password", StringComparison.OrdinalIgnoreCase)
        || name.Contains("cookie", StringComparison.OrdinalIgnoreCase);

    /// <summary>The close codes a client may send, and a reason that fits a close frame (123 bytes).</summary>
    private static void CheckClose(WsCloseCode code, string? reason)
    {
        var number = (int)code;
        if (number is < 1000 or > 4999 or 1004 or 1005 or 1006 or 1015 || (number is > 1015 and < 3000))
            throw new ArgumentOutOfRangeException(nameof(code), number, "A client cannot send this close code.");
        if (reason is not null && Encoding.UTF8.GetByteCount(reason) > 123)
            throw new ArgumentException("A close reason holds at most 123 bytes.", nameof(reason));
    }

    private void RelayOpen() => Raise(() => OnOpen?.Invoke());

    private void RelayMessage(string data) => Raise(() => OnMessage?.Invoke(data));

    private void RelayError(string message) => Raise(() => OnError?.Invoke(message));

    private void RelayClose(ushort code, string reason)
    {
        Raise(() => OnClose?.Invoke(code));
        Raise(() => OnMessage?.Invoke(reason));
    }

    /// <summary>A subscriber that throws is logged and does not stop the connection's thread.</summary>
    private static void Raise(Action relay)
    {
        try
        {
            relay();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ZunLog.LogException(e);
        }
    }
}

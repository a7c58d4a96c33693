using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Identity;

/// <summary>The opening handshake of one lobby socket: the target, the request headers in the order sent, the subprotocol offered.</summary>
public sealed record LobbySocketHandshake(string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, string? Protocol)
{
    /// <summary>The first value of a header (name in any case), or null.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>One step the endpoint plays on a new connection: a text frame, a close (code and reason) or an abort.</summary>
public readonly record struct LobbySocketStep(string? Frame, int CloseCode, string? CloseReason, bool Abort)
{
    public static LobbySocketStep Text(string frame) => new(frame, 0, null, false);

    public static LobbySocketStep Close(int code, string reason = "") => new(null, code, reason, false);

    /// <summary>Ends the connection without a close frame (the client sees 1006).</summary>
    public static LobbySocketStep Drop() => new(null, 0, null, true);
}

/// <summary>
/// The lobby notification socket at "/lobby/": it accepts the upgrade echoing the subprotocol the client offered (the
/// access token) when <see cref="Admits"/> takes that token (else 401, no upgrade), checks it against
/// <see cref="AccessToken"/> when one is set (another one is closed with 4001), sends the connect notice, plays
/// its scripted frames, closes and close reasons, records every text frame the client sends (empty ones are the
/// client's pings) and answers refresh requests by their id; it keeps the open sessions and the last closed ones
/// (<see cref="KeptSessions{T}"/>). A host hands it an accepted connection with
/// <see cref="ServeAsync"/> (raw stream and request head), <see cref="ServeListenerAsync"/> or
/// <see cref="ServeContextAsync"/> (the identity service maps it there).
/// </summary>
public sealed class LobbySocketEndpoint
{
    public const string Path = "/lobby/";
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly KeptSessions<LobbySocketSession> _sessions = new(s => s);

    /// <summary>When set, a connection offering another token is closed with 4001.</summary>
    public string? AccessToken { get; set; }

    /// <summary>
    /// When set, an upgrade whose subprotocol (the access token) this refuses is answered 401 and never upgraded (unless
    /// a scripted <see cref="AccessToken"/> stands in).
    /// </summary>
    public Func<string?, bool>? Admits { get; set; }

    /// <summary>A socket the client sends nothing on this long is closed (the client pings every few seconds); zero: never.</summary>
    public TimeSpan IdleTimeout { get; set; }

    /// <summary>The clock of <see cref="IdleTimeout"/>.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The session id of the connect notice sent on every new connection; none when null.</summary>
    public string? SessionId { get; set; } = "s1";

    /// <summary>The code line of refresh answers; none when null.</summary>
    public int? RefreshAnswerCode { get; set; }

    /// <summary>Steps played on each new connection after the connect notice.</summary>
    public List<LobbySocketStep> Script { get; } = [];

    /// <summary>When set, the handshake answer waits for this task (a test holds the client in its connecting state).</summary>
    public Task? HandshakeGate { get; set; }

    /// <summary>
    /// While set, upgrade requests that reached the identity service are answered 503 (the lobby service is down, so
    /// the client's reconnects fail until it gives up).
    /// </summary>
    public bool RefuseHandshakes { get; set; }

    public event Action<LobbySocketSession>? SessionOpened;

    /// <summary>The open sessions and the last closed ones, in the order they opened.</summary>
    public IReadOnlyList<LobbySocketSession> Sessions => _sessions.ToArray();

    /// <summary>About what the kept sessions' frames hold, in bytes.</summary>
    public long ReceivedBytes => _sessions.ReceivedBytes;

    /// <summary>
    /// Serves one connection whose HTTP request head (request line and headers, CRLF-separated) was already read from
    /// <paramref name="stream"/>: answers the upgrade (or 400 for a request that is not one) and runs the session.
    /// </summary>
    public async Task ServeAsync(Stream stream, string head, CancellationToken cancel)
    {
        var lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var target = lines.Length > 0 && lines[0].Split(' ') is [_, var t, ..] ? t : "";
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        var handshake = new LobbySocketHandshake(target, headers, FirstProtocol(headers));
        var key = handshake.Header("Sec-WebSocket-Key");
        if (key is null || !"websocket".Equals(handshake.Header("Upgrade"), StringComparison.OrdinalIgnoreCase))
        {
            await stream.WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel);
            return;
        }
        if (Refuses(handshake))
        {
            await stream.WriteAsync("HTTP/1.1 401 Unauthorized\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel);
            return;
        }
        if (HandshakeGate is { } gate) await gate.WaitAsync(cancel);

        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
        var answer = new StringBuilder("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n")
            .Append("Sec-WebSocket-Accept: ").Append(accept).Append("\r\n");
        if (handshake.Protocol is { } protocol) answer.Append("Sec-WebSocket-Protocol: ").Append(protocol).Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer.Append("\r\n").ToString()), cancel);
        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
        {
            IsServer = true, SubProtocol = handshake.Protocol, KeepAliveInterval = TimeSpan.Zero,
        });
        await RunAsync(new LobbySocketSession(handshake, socket, IdleTimeout, Clock), cancel);
    }

    /// <summary>Serves one upgrade request of an <see cref="HttpListener"/>.</summary>
    public async Task ServeListenerAsync(HttpListenerContext context, CancellationToken cancel)
    {
        var headers = context.Request.Headers.AllKeys.Where(k => k is not null)
            .Select(k => new KeyValuePair<string, string>(k!, context.Request.Headers[k] ?? "")).ToList();
        var handshake = new LobbySocketHandshake(context.Request.RawUrl ?? "", headers, FirstProtocol(headers));
        if (Refuses(handshake))
        {
            context.Response.StatusCode = 401;
            context.Response.Close();
            return;
        }
        if (HandshakeGate is { } gate) await gate.WaitAsync(cancel);
        var accepted = await context.AcceptWebSocketAsync(handshake.Protocol, TimeSpan.Zero);
        await RunAsync(new LobbySocketSession(handshake, accepted.WebSocket, IdleTimeout, Clock), cancel);
    }

    /// <summary>Serves one upgrade request that reached the identity service at <see cref="Path"/>.</summary>
    public async Task ServeContextAsync(Microsoft.AspNetCore.Http.HttpContext context, CancellationToken cancel)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        if (RefuseHandshakes)
        {
            context.Response.StatusCode = 503;
            return;
        }
        var headers = context.Request.Headers
            .SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
        var handshake = new LobbySocketHandshake(context.Request.Path + context.Request.QueryString, headers, FirstProtocol(headers));
        if (Refuses(handshake))
        {
            context.Response.StatusCode = 401;
            return;
        }
        if (!Web.SocketPlace.TryTake(context))
        {
            await Web.SocketPlace.RefuseAsync(context);
            return;
        }
        if (HandshakeGate is { } gate) await gate.WaitAsync(cancel);
        var socket = await context.WebSockets.AcceptWebSocketAsync(handshake.Protocol);
        await RunAsync(new LobbySocketSession(handshake, socket, IdleTimeout, Clock), cancel);
    }

    // A scripted token stands in for the check: the script closes another one after the upgrade.
    private bool Refuses(LobbySocketHandshake handshake) => AccessToken is null && Admits is { } admits && !admits(handshake.Protocol);

    private async Task RunAsync(LobbySocketSession session, CancellationToken cancel)
    {
        _sessions.Add(session);
        try
        {
            if (AccessToken is not null && session.Handshake.Protocol != AccessToken)
            {
                await session.CloseAsync(4001, "token revoked");
                await session.ReceiveAsync(_ => null, cancel);
                return;
            }
            if (SessionId is not null) await session.SendAsync("type: connectNotif\nlobbySessionID: " + SessionId);
            SessionOpened?.Invoke(session);
            var receiving = session.ReceiveAsync(RefreshAnswer, cancel);
            foreach (var step in Script.ToArray())
            {
                if (step.Abort) session.Drop();
                else if (step.Frame is { } frame) await session.SendAsync(frame);
                else await session.CloseAsync(step.CloseCode, step.CloseReason ?? "");
            }
            await receiving;
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away; the session's record stays.
        }
        finally
        {
            session.Finish();
            _sessions.Ended();
        }
    }

    /// <summary>The answer to a refresh request: its type and id, and the code line when one is set.</summary>
    private string? RefreshAnswer(string frame)
    {
        var lines = frame.Split('\n');
        if (lines[0] != "type: refreshTokenRequest") return null;
        var id = lines.FirstOrDefault(l => l.StartsWith("id: ", StringComparison.Ordinal));
        var answer = "type: refreshTokenRequest" + (id is null ? "" : "\n" + id);
        return RefreshAnswerCode is { } code ? answer + "\ncode: " + code : answer;
    }

    private static string? FirstProtocol(List<KeyValuePair<string, string>> headers)
    {
        var offered = headers.FirstOrDefault(h => h.Key.Equals("Sec-WebSocket-Protocol", StringComparison.OrdinalIgnoreCase)).Value;
        return string.IsNullOrWhiteSpace(offered) ? null : offered.Split(',')[0].Trim();
    }
}

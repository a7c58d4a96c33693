using System.Net.WebSockets;
using LocalServer.Web;

namespace LocalServer.Identity;

/// <summary>One step the auth socket plays: a text frame or a close with a reason, after a pause.</summary>
public readonly record struct AuthSocketStep(TimeSpan Delay, string? Frame, int CloseCode, string? CloseReason)
{
    public static AuthSocketStep Text(string frame, TimeSpan delay = default) => new(delay, frame, 0, null);

    /// <summary>A close frame whose reason is a message ("MSG_DEVICE_AUTH_GRANT_COMPLETE" finishes a device login).</summary>
    public static AuthSocketStep Close(string reason, int code = 1000, TimeSpan delay = default) => new(delay, null, code, reason);
}

/// <summary>
/// The identity service's auth socket of the desktop and console device logins at <see cref="Path"/>: every connection
/// is a device login's or an account check's ("sid" in the query names it). An upgrade opens only for a sid the
/// service waits on (<see cref="Admits"/>: a device login still waiting; or one <see cref="Expect"/>ed: an account or
/// age check whose address the service handed out); any other is answered 401 before the upgrade and holds no
/// socket place. It records the client's frames (its "MSG_PING"s), plays the steps queued for its sid (or
/// <see cref="DefaultScript"/>), and a test or the device page sends it more with <see cref="SendAsync"/> and
/// <see cref="CloseAsync"/>.
/// </summary>
public sealed class AuthSocketEndpoint
{
    public const string Path = "/iam/v3/ws/auth";

    private readonly Dictionary<string, LobbySocketSession> _open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AuthSocketStep>> _scripts = new(StringComparer.Ordinal);
    private readonly KeptSessions<(string Sid, LobbySocketSession Session)> _sessions = new(s => s.Session);
    private readonly ExpiringTable<bool> _expected = new(ExpectedKept);

    /// <summary>Sids of checks expected at most; past them the oldest is forgotten.</summary>
    public const int ExpectedKept = IdentityOAuth.MaxWaiting;

    /// <summary>How long an expected sid is waited for unless told otherwise (an account check's "expires_in").</summary>
    public static readonly TimeSpan ExpectedLifetime = TimeSpan.FromSeconds(600);

    /// <summary>Whether a sid names a device login still waiting (the service sets it); none: every sid opens.</summary>
    public Func<string, bool>? Admits { get; set; }

    /// <summary>A socket the client sends nothing on this long is closed (the client pings every 40 s); zero: never.</summary>
    public TimeSpan IdleTimeout { get; set; }

    /// <summary>The clock of <see cref="IdleTimeout"/>.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Played on a connection whose sid has no script of its own.</summary>
    public List<AuthSocketStep> DefaultScript { get; } = [];

    public event Action<string, LobbySocketSession>? SessionOpened;

    /// <summary>The open connections and the last closed ones, with their sids, in the order they opened.</summary>
    public IReadOnlyList<(string Sid, LobbySocketSession Session)> Sessions => _sessions.ToArray();

    /// <summary>About what the kept sessions' frames hold, in bytes.</summary>
    public long ReceivedBytes => _sessions.ReceivedBytes;

    /// <summary>Queues steps for the next connection of <paramref name="sid"/>, which is expected from now on.</summary>
    public void Script(string sid, params AuthSocketStep[] steps)
    {
        lock (_scripts) _scripts[sid] = [.. steps];
        Expect(sid);
    }

    /// <summary>
    /// Opens the socket to connections of <paramref name="sid"/> for <paramref name="lifetime"/> (<see cref="ExpectedLifetime"/>
    /// when none): the session of an account or age check whose address the service handed out.
    /// </summary>
    public void Expect(string sid, TimeSpan? lifetime = null)
    {
        lock (_expected)
        {
            var now = Clock.GetUtcNow();
            _expected.Forget(now);
            _expected.Set(sid, true, now + (lifetime ?? ExpectedLifetime));
        }
    }

    /// <summary>Whether an upgrade of <paramref name="sid"/> opens: a device login waits on it, or it is expected.</summary>
    public bool Opens(string sid)
    {
        if (Admits is not { } admits || admits(sid)) return true;
        lock (_expected)
        {
            _expected.Forget(Clock.GetUtcNow());
            return _expected.TryGetValue(sid, out _);
        }
    }

    /// <summary>Sends a message on the open connection of <paramref name="sid"/>; false when none is open.</summary>
    public async Task<bool> SendAsync(string sid, string text)
    {
        LobbySocketSession? session;
        lock (_open) _open.TryGetValue(sid, out session);
        if (session is null) return false;
        await session.SendAsync(text);
        return true;
    }

    /// <summary>Closes the open connection of <paramref name="sid"/> with a reason; false when none is open.</summary>
    public async Task<bool> CloseAsync(string sid, string reason, int code = 1000)
    {
        LobbySocketSession? session;
        lock (_open) _open.TryGetValue(sid, out session);
        if (session is null) return false;
        await session.CloseAsync(code, reason);
        return true;
    }

    public async Task ServeContextAsync(Microsoft.AspNetCore.Http.HttpContext context, CancellationToken cancel)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        var sid = context.Request.Query["sid"].ToString();
        if (!Opens(sid))
        {
            context.Response.StatusCode = 401;
            return;
        }
        if (!SocketPlace.TryTake(context))
        {
            await SocketPlace.RefuseAsync(context);
            return;
        }
        var headers = context.Request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
        // The target is kept without its query: an account check's address carries a code.
        var handshake = new LobbySocketHandshake(context.Request.Path, headers, null);
        var socket = await context.WebSockets.AcceptWebSocketAsync();
        var session = new LobbySocketSession(handshake, socket, IdleTimeout, Clock);
        _sessions.Add((sid, session));
        lock (_open) _open[sid] = session;
        try
        {
            SessionOpened?.Invoke(sid, session);
            var receiving = session.ReceiveAsync(_ => null, cancel);
            List<AuthSocketStep> steps;
            lock (_scripts) steps = _scripts.Remove(sid, out var own) ? own : [.. DefaultScript];
            foreach (var step in steps)
            {
                if (step.Delay > TimeSpan.Zero) await Task.Delay(step.Delay, cancel);
                if (step.Frame is { } frame) await session.SendAsync(frame);
                else await session.CloseAsync(step.CloseCode, step.CloseReason ?? "");
            }
            await receiving;
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away.
        }
        finally
        {
            lock (_open)
            {
                if (_open.TryGetValue(sid, out var now) && ReferenceEquals(now, session)) _open.Remove(sid);
            }
            session.Finish();
            _sessions.Ended();
        }
    }
}

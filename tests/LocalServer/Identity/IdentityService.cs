using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalServer.Web;
using LocalServer.Wire;
using Microsoft.AspNetCore.Http;

namespace LocalServer.Identity;

/// <summary>
/// The publisher SDK's identity peer on 127.0.0.1 over plain HTTP (and websockets for the services that come later):
/// it records every request, checks the SDK's "x-zun-*" headers and the Basic and Bearer forms, issues and refreshes
/// tokens, takes the remote-log post, answers the service clients' routes (<see cref="Routes"/>, state per account),
/// and plays scripted faults per route. Its log lines, one a request when <see cref="LogRequests"/> asks for them, name
/// only the method, the path and the status: no header, query, body or token reaches them. What it keeps of what clients sent (the
/// request records, the remote logs, the sockets' frames) keeps only the newest, bounded in count and bytes
/// (<see cref="RecordsKept"/>, <see cref="RecordBytesKept"/>), since anyone may send it anything.
/// </summary>
public sealed class IdentityService : IAsyncDisposable
{
    /// <summary>The headers every SDK service request carries (the remote-log post carries none of them).</summary>
    public static readonly string[] CommonHeaders =
    [
        "x-zun-app-id", "x-zun-platform", "x-zun-sdk-version", "x-zun-country", "x-zun-ua", "x-zun-device-id",
        "x-zun-analytics-id", "x-zun-store", "x-zun-model", "x-zun-lang-code-device", "x-zun-country-code-device", "x-zun-request-id",
    ];

    public const string RemoteLogPath = "/client_logs/datadog";

    private const int MaxBodyBytes = 1 << 20;

    /// <summary>Requests, and remote-log records, the service keeps (the newest).</summary>
    public const int RecordsKept = RingLog<string>.DefaultCapacity;

    /// <summary>What the kept requests, and the kept remote-log records, may hold together, each in bytes.</summary>
    public const long RecordBytesKept = 8L << 20;

    private readonly object _gate = new();
    private readonly RingLog<IdentityRequest> _requests = new(RecordsKept, RecordBytesKept, r => r.Bytes);
    private readonly RingLog<string> _remoteLogs = new(RecordsKept, RecordBytesKept, RecordWeight.Of);
    private readonly Dictionary<string, Queue<IdentityFault>> _faults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _accessTokens = new(StringComparer.Ordinal); // token -> user id
    private readonly Dictionary<string, (string User, string Namespace)> _refreshTokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _credentialUsers = new(StringComparer.Ordinal); // credential fingerprint -> user id
    private readonly byte[] _signingKey = RandomNumberGenerator.GetBytes(32);
    private readonly CancellationTokenSource _stop = new();
    private LoopbackHttpHost? _host;
    private int _users;

    private IdentityService()
    {
        Routes = new IdentityRoutes(IdentityFixtures.FromSourceTree());
        Pages = new IdentityPages(Routes.Fixtures);
        DeviceLogin = new DeviceLoginRoutes(this);
        OAuth = new IdentityOAuth(this);
    }

    /// <summary>The client id whose Basic form ("id:" with the empty secret) the token routes take.</summary>
    public string ClientId { get; set; } = "valto-local";

    /// <summary>True: a request that lacks one of the common headers is refused with 400.</summary>
    public bool RequireCommonHeaders { get; set; }

    /// <summary>Lifetime of issued access tokens, seconds (their "expires_in").</summary>
    public int AccessTokenLifetime { get; set; } = 3600;

    /// <summary>
    /// Where users and refresh tokens outlive the process (the local servers give the lobby's store); none: in memory.
    /// Set before the first login.
    /// </summary>
    public IIdentityStore? Store
    {
        get => Routes.Store;
        set => Routes.Store = value;
    }

    /// <summary>The service's clock: access tokens expire on it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The namespace of answers to requests that name none (the refresh grant of a token issued before).</summary>
    public string Namespace { get; set; } = "ValtoRacing";

    /// <summary>Where the log lines go (method, path and status only).</summary>
    public TextWriter? Log { get; set; }

    /// <summary>
    /// Whether every request writes a line to <see cref="Log"/> (off unless asked for: a flood of requests would
    /// otherwise write as many lines; the kept records hold the newest requests in any case).
    /// </summary>
    public bool LogRequests { get; set; }

    public int Port { get; private set; }

    /// <summary>The places of the open connections per client address (those that have sent nothing yet apart).</summary>
    public HandshakeShares<Microsoft.AspNetCore.Connections.ConnectionContext> Connections => _host!.Connections;

    /// <summary>Websockets open now.</summary>
    public int OpenSockets => _host!.OpenSockets;

    /// <summary>Websocket upgrades refused for want of a place, and sockets closed to make room for another address's.</summary>
    public (long Refused, long PushedOut) SocketShares => (_host!.SocketsRefused, _host.SocketsPushedOut);

    /// <summary>Requests and upgrades refused because too many were being served, or too many sockets were open.</summary>
    public int Refused => _host!.Refused;

    /// <summary>The lobby notification socket at "/lobby/" (its token check, scripts and sessions).</summary>
    public LobbySocketEndpoint Lobby { get; } = new();

    /// <summary>The HTML pages: legal documents, the help desk, surveys.</summary>
    public IdentityPages Pages { get; private set; } = new(new IdentityFixtures());

    /// <summary>
    /// Whether a token answer tells a player who has not accepted every mandatory policy of the fixtures that the
    /// terms still need consent (on: a new account meets the consent screen). Off unless set: the local servers' program
    /// turns it on with --consent.
    /// </summary>
    public bool RequireConsent { get; set; }

    /// <summary>Pushes <paramref name="text"/> as an in-game notice on every lobby connection, after its connect notice.</summary>
    public void AddLobbyNotice(string title, string text, string position = "BOTTOM", int millis = 6000)
    {
        var payload = new System.Text.Json.Nodes.JsonObject { ["title"] = title, ["message"] = text, ["displayPosition"] = position, ["displayDurationMillis"] = millis }.ToJsonString();
        Lobby.Script.Add(LobbySocketStep.Text("type: messageNotif\ntopic: in-game-notification\npayload: " + Uri.EscapeDataString(payload)));
    }

    /// <summary>The desktop and console routes: platform-credential authorize, device logins and their auth socket.</summary>
    public DeviceLoginRoutes DeviceLogin { get; }

    /// <summary>Takes a refresh token (good once) and tells its owner; none when it is unknown or used.</summary>
    internal (string User, string Namespace)? TakeRefreshToken(string token) => TakeRefresh(token);

    /// <summary>The telemetry routes and the posts they took.</summary>
    public TelemetryRoutes Telemetry { get; } = new();

    /// <summary>The service routes past the token endpoints, their fixtures, knobs and per-account state.</summary>
    public IdentityRoutes Routes { get; }

    /// <summary>Publisher accounts, the browser login (authorize, sign-in pages, the code's exchange) and the account routes.</summary>
    public IdentityOAuth OAuth { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The newest requests received, oldest first.</summary>
    public IReadOnlyList<IdentityRequest> Requests => _requests.ToArray();

    /// <summary>The newest remote-log records received, as their JSON text.</summary>
    public IReadOnlyList<string> RemoteLogs => _remoteLogs.ToArray();

    /// <summary>
    /// About what the service keeps of what clients sent, in bytes: the request records, the remote logs, the
    /// telemetry posts, the help desk's questions and the frames of the sockets' kept sessions.
    /// </summary>
    public long RecordedBytes =>
        _requests.Bytes + _remoteLogs.Bytes + Telemetry.Bytes + Pages.QuestionBytes + Lobby.ReceivedBytes + DeviceLogin.Socket.ReceivedBytes;

    /// <summary>The limits of the service's web server unless others are given: bodies up to 1 MiB, the rest the defaults.</summary>
    public static HttpPeerLimits DefaultLimits() => new() { MaxRequestBodyBytes = MaxBodyBytes };

    /// <summary>
    /// Starts the service with <paramref name="limits"/> (<see cref="DefaultLimits"/> when none); port 0 picks a free
    /// one. A taken port throws an <see cref="IOException"/>. Its sockets close after the limits' idle time, and the
    /// lobby socket takes only an upgrade that offers an access token of this service.
    /// </summary>
    public static IdentityService Start(int port = 0, HttpPeerLimits? limits = null)
    {
        var service = new IdentityService();
        limits ??= DefaultLimits();
        service.Lobby.Admits = token => service.UserOfAccessToken(token) is not null;
        service.Lobby.IdleTimeout = service.DeviceLogin.Socket.IdleTimeout = limits.SocketIdleTimeout;
        try
        {
            service._host = LoopbackHttpHost.Start(port, limits, service.HandleAsync, webSockets: true);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new IOException(e.Message, e);
        }
        service.Port = service._host.Port;
        return service;
    }

    /// <summary>Queues a fault for requests of <paramref name="path"/> (any method unless one is given).</summary>
    public void Script(string path, IdentityFault fault, string? method = null)
    {
        lock (_gate)
        {
            var key = RouteKey(method, path);
            if (!_faults.TryGetValue(key, out var queue)) _faults[key] = queue = new Queue<IdentityFault>();
            for (var i = 0; i < Math.Max(1, fault.Times); i++) queue.Enqueue(fault);
        }
    }

    /// <summary>
    /// Issues a token pair for a user, as a login would (tests start from a signed-in player): the access token a
    /// signed three-part token naming the user, the namespace and its expiry on <see cref="Clock"/>; the refresh
    /// token an opaque one, good once.
    /// </summary>
    public (string AccessToken, string RefreshToken) IssueTokens(string userId, string? ns = null)
    {
        ns = string.IsNullOrEmpty(ns) ? Namespace : ns;
        var expires = Clock.GetUtcNow().ToUnixTimeSeconds() + AccessTokenLifetime;
        var access = SignedToken(new JsonObject { ["sub"] = userId, ["ns"] = ns, ["exp"] = expires, ["jti"] = RandomHex() });
        var refresh = "R" + RandomHex();
        lock (_gate)
        {
            _accessTokens[access] = userId;
            if (Store is null) _refreshTokens[refresh] = (userId, ns);
        }
        Store?.SaveRefreshToken(Fingerprint(refresh), userId, ns);
        return (access, refresh);
    }

    /// <summary>The user of a valid access token (issued here, signed, not expired, not revoked); none otherwise.</summary>
    public string? UserOfAccessToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || !VerifySignedToken(token, out var claims)) return null;
        if (claims["exp"]?.GetValue<long>() is not { } exp || exp <= Clock.GetUtcNow().ToUnixTimeSeconds()) return null;
        lock (_gate) return _accessTokens.TryGetValue(token, out var user) && user == claims["sub"]?.GetValue<string>() ? user : null;
    }

    private string SignedToken(JsonObject claims)
    {
        var head = Base64Url("""{"alg":"HS256","typ":"JWT"}"""u8.ToArray());
        var body = Base64Url(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        var signature = Base64Url(HMACSHA256.HashData(_signingKey, Encoding.ASCII.GetBytes(head + "." + body)));
        return head + "." + body + "." + signature;
    }

    private bool VerifySignedToken(string token, out JsonObject claims)
    {
        claims = new JsonObject();
        var parts = token.Split('.');
        if (parts.Length != 3) return false;
        var expected = HMACSHA256.HashData(_signingKey, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        byte[] given;
        try
        {
            given = Base64UrlDecode(parts[2]);
            if (!CryptographicOperations.FixedTimeEquals(expected, given)) return false;
            claims = JsonNode.Parse(Base64UrlDecode(parts[1])) as JsonObject ?? new JsonObject();
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Base64UrlDecode(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded + new string('=', (4 - padded.Length % 4) % 4));
    }

    /// <summary>Drops every queued fault.</summary>
    public void ClearScripts()
    {
        lock (_gate) _faults.Clear();
    }

    /// <summary>Makes an access token unknown, so bearer requests with it get 401.</summary>
    public void Revoke(string accessToken)
    {
        lock (_gate) _accessTokens.Remove(accessToken);
    }

    /// <summary>A short fingerprint of a secret, the only form in which the records keep one.</summary>
    public static string Fingerprint(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)))[..12];

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        if (path.StartsWith(LobbySocketEndpoint.Path, StringComparison.Ordinal))
        {
            await Lobby.ServeContextAsync(context, _stop.Token);
            return;
        }
        if (path.StartsWith(AuthSocketEndpoint.Path, StringComparison.Ordinal))
        {
            await DeviceLogin.Socket.ServeContextAsync(context, _stop.Token);
            return;
        }
        byte[] body;
        using (var buffer = new MemoryStream())
        {
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        if (IdentityOAuth.IsPage(path))
        {
            // The sign-in pages: opened by the in-app page without the SDK's headers; their fields are never recorded.
            var query = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(request.QueryString.Value).ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
            var (pageStatus, html, location, retryAfter) = OAuth.Page(request.Method, path, query, IdentityPages.ReadForm(body),
                context.Connection.RemoteIpAddress?.ToString() ?? string.Empty);
            Record(request, path, [], null, IdentityAuth.None, null, [], pageStatus, recordQuery: false);
            context.Response.StatusCode = pageStatus;
            if (location is not null) context.Response.Headers.Location = location;
            if (retryAfter is { } seconds) context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (html is not null)
            {
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.WriteAsync(html, context.RequestAborted);
            }
            return;
        }
        if (DeviceLoginRoutes.IsPage(path))
        {
            // The device sign-in page a browser opens (its code stays out of the record).
            var query = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(request.QueryString.Value).ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
            var (pageStatus, html) = await DeviceLogin.PageAsync(request.Method, query, IdentityPages.ReadForm(body));
            Record(request, path, [], null, IdentityAuth.None, null, [], pageStatus, recordQuery: false);
            context.Response.StatusCode = pageStatus;
            context.Response.ContentType = "text/html; charset=utf-8";
            await context.Response.WriteAsync(html, context.RequestAborted);
            return;
        }
        if (IdentityPages.IsPage(path))
        {
            // The pages are opened by the in-app page or a browser, without the SDK's headers.
            var (pageStatus, html, location) = Pages.Answer(request.Method, path, IdentityPages.ReadForm(body));
            Record(request, path, [], null, IdentityAuth.None, null, [], pageStatus);
            context.Response.StatusCode = pageStatus;
            if (location is not null) context.Response.Headers.Location = location;
            if (html is not null)
            {
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.WriteAsync(html, context.RequestAborted);
            }
            return;
        }
        var isRemoteLog = path == RemoteLogPath;
        var missing = isRemoteLog ? [] : CommonHeaders.Where(h => !request.Headers.ContainsKey(h)).ToList();
        var (auth, fingerprint, bearerUser) = Judge(request.Headers.Authorization.ToString());
        var form = ReadForm(request.ContentType, body);
        var json = IsJson(request.ContentType) && body.Length > 0 ? MaskJson(Encoding.UTF8.GetString(body)) : null;

        var status = 0;
        string? answer = null;
        var fault = TakeFault(request.Method, path);
        if (fault is not null)
        {
            try
            {
                if (fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, _stop.Token);
                if (fault.Hold is { } hold) await hold.Task.WaitAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
                return;
            }
            if (fault.CloseConnection)
            {
                Record(request, path, form, json, auth, fingerprint, missing, 0);
                context.Abort();
                return;
            }
            if (fault.Status != 0) (status, answer) = (fault.Status, fault.Body);
        }
        if (status == 0)
        {
            if (isRemoteLog) (status, answer) = TakeRemoteLog(request.ContentType, body, request.Headers.Count(h => h.Key.StartsWith("x-zun-", StringComparison.OrdinalIgnoreCase)));
            else if (RequireCommonHeaders && missing.Count > 0) (status, answer) = (400, $$"""{"error":"invalid_request","error_description":"missing {{missing[0]}}"}""");
            else if (Telemetry.TryAnswer(request.Method, path, body, auth, out var telemetry)) (status, answer) = telemetry;
            else
            {
                var call = new IdentityRoutes.Call(request.Method, path, request.QueryString.Value ?? string.Empty, body,
                    request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase), auth, bearerUser)
                {
                    Source = SourceOf(context),
                };
                if (!OAuth.TryRoute(request.Method, path, call, form, request.Host.Value ?? "127.0.0.1:" + Port, out status, out answer)
                    && !DeviceLogin.TryRoute(request.Method, path, form, auth, call.Source, out status, out answer)
                    && !Routes.TryRoute(call, out status, out answer))
                    (status, answer) = Route(request.Method, path, form, auth, bearerUser);
            }
        }
        Record(request, path, form, json, auth, fingerprint, missing, status);
        context.Response.StatusCode = status;
        if (answer is not null)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(answer, context.RequestAborted);
        }
    }

    /// <summary>The client's address (an IPv4 one mapped into IPv6 as itself) and its connection.</summary>
    private static RequestSource SourceOf(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is { IsIPv4MappedToIPv6: true }) address = address.MapToIPv4();
        return new RequestSource(address?.ToString() ?? string.Empty, context.Connection.Id);
    }

    private (int, string?) Route(string method, string path, Dictionary<string, string> form, IdentityAuth auth, string? bearerUser)
    {
        if (method == "POST" && path.StartsWith("/iam/v3/public/ns/", StringComparison.Ordinal) && path.EndsWith("/users/me/token", StringComparison.Ordinal))
            return GameServerToken(path, form, auth, bearerUser);
        var isToken = method == "POST" && (path == "/iam/v3/oauth/token" || (path.StartsWith("/iam/v3/oauth/platforms/", StringComparison.Ordinal) && path.EndsWith("/token", StringComparison.Ordinal)));
        if (isToken)
        {
            if (auth != IdentityAuth.BasicValid) return (401, """{"error":"invalid_client","error_description":"client authentication failed"}""");
            form.TryGetValue("namespace", out var ns);
            if (form.TryGetValue("grant_type", out var grant) && grant == "refresh_token")
            {
                if (!form.TryGetValue("refresh_token", out var refresh) || TakeRefresh(refresh) is not { } owner)
                    return (400, """{"error":"invalid_grant","error_description":"expired"}""");
                if (OAuth.IsClosed(owner.User)) return (400, """{"error":"invalid_grant","error_description":"the account is closed"}""");
                return (200, TokenAnswer(owner.User, string.IsNullOrEmpty(ns) ? owner.Namespace : ns));
            }
            if (!form.TryGetValue("platform_token", out var platformToken) || platformToken.Length == 0)
                return (400, """{"error":"invalid_request","error_description":"platform_token missing"}""");
            // The publisher account's road takes only a code of this service's authorize request (checked there).
            if (path == HalvaneTokenPath) return OAuth.Exchange(form, NewUserOf);
            // One user per credential (a guest's device credential logs the same user in again).
            var credential = Fingerprint(platformToken);
            string newUser;
            if (Store is { } store) newUser = store.UserOfCredential(credential, count => "u" + (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            else
            {
                lock (_gate)
                {
                    if (!_credentialUsers.TryGetValue(credential, out newUser!))
                        _credentialUsers[credential] = newUser = "u" + (++_users).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            if (OAuth.IsClosed(newUser)) return (400, """{"error":"invalid_grant","error_description":"the account is closed"}""");
            return (200, TokenAnswer(newUser, ns));
        }
        return auth switch
        {
            IdentityAuth.BearerValid => (200, $$"""{"userId":"{{bearerUser}}"}"""),
            IdentityAuth.BearerUnknown or IdentityAuth.Malformed or IdentityAuth.BasicInvalid => (401, """{"error":"invalid_token"}"""),
            _ => (200, "{}"),
        };
    }

    public const string HalvaneTokenPath = "/iam/v3/oauth/platforms/halvane/PELKGA/token";

    // The user of a credential, made on its first use.
    private string NewUserOf(string credentialKey)
    {
        var credential = Fingerprint(credentialKey);
        if (Store is { } store) return store.UserOfCredential(credential, count => "u" + (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        lock (_gate)
        {
            if (!_credentialUsers.TryGetValue(credential, out var user))
                _credentialUsers[credential] = user = "u" + (++_users).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return user;
        }
    }

    /// <summary>A token answer for a user (the account routes' exchanges).</summary>
    internal string TokenAnswerFor(string userId, string ns) => TokenAnswer(userId, ns);

    /// <summary>A three-part token signed with the service's key.</summary>
    internal string Sign(JsonObject claims) => SignedToken(claims);

    /// <summary>Makes every access token of a user unknown (a closed account).</summary>
    public void RevokeUser(string userId)
    {
        lock (_gate)
        {
            foreach (var token in _accessTokens.Where(t => t.Value == userId).Select(t => t.Key).ToList()) _accessTokens.Remove(token);
        }
    }

    /// <summary>The users made so far (one per credential).</summary>
    public int UserCount
    {
        get
        {
            if (Store is { } store) return store.UserCount;
            lock (_gate) return _users;
        }
    }

    private (string User, string Namespace)? TakeRefresh(string token)
    {
        if (Store is { } store) return store.TakeRefreshToken(Fingerprint(token));
        lock (_gate) return _refreshTokens.Remove(token, out var owner) ? owner : null;
    }

    private (string User, string Namespace)? PeekRefresh(string token)
    {
        if (Store is { } store) return store.PeekRefreshToken(Fingerprint(token));
        lock (_gate) return _refreshTokens.TryGetValue(token, out var owner) ? owner : null;
    }

    /// <summary>A new token pair bound to a game server: the caller's own refresh token, used once, and a listed server.</summary>
    private (int, string?) GameServerToken(string path, Dictionary<string, string> form, IdentityAuth auth, string? bearerUser)
    {
        if (auth != IdentityAuth.BearerValid || bearerUser is null) return (401, """{"error":"invalid_token"}""");
        form.TryGetValue("game_server_id", out var server);
        if (string.IsNullOrEmpty(server) || !Routes.IsGameServer(server))
            return (404, """{"error_code":220005,"message":"game server not found"}""");
        if (!form.TryGetValue("refresh_token", out var refresh) || PeekRefresh(refresh) is not { } owner || owner.User != bearerUser || TakeRefresh(refresh) is null)
            return (400, """{"error":"invalid_grant","error_description":"not this user's refresh token"}""");
        var ns = path["/iam/v3/public/ns/".Length..^"/users/me/token".Length];
        return (200, TokenAnswer(owner.User, ns, server));
    }

    private string TokenAnswer(string userId, string? ns, string? gameServerId = null)
    {
        ns = string.IsNullOrEmpty(ns) ? Namespace : ns;
        var (access, refresh) = IssueTokens(userId, ns);
        var answer = new JsonObject
        {
            ["access_token"] = access,
            ["refresh_token"] = refresh,
            ["expires_in"] = AccessTokenLifetime,
            ["refresh_expires_in"] = 86400,
            ["user_id"] = userId,
            ["display_name"] = OAuth.Describe(userId)?.Tag ?? "Guest",
            ["namespace"] = ns ?? string.Empty,
            ["is_comply"] = !RequireConsent || Routes.IsComply(userId),
            ["is_full_haid"] = OAuth.Describe(userId) is not null,
            ["platform_id"] = OAuth.Describe(userId)?.Provider ?? "guest",
            ["country"] = "KR",
            ["server_time"] = Clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        };
        if (OAuth.Describe(userId) is { } haid)
        {
            answer["halvane_id"] = haid.Id;
            answer["halvane_tag"] = haid.Tag;
        }
        if (!string.IsNullOrEmpty(gameServerId)) answer["game_server_id"] = gameServerId;
        return answer.ToJsonString();
    }

    private (int, string?) TakeRemoteLog(string? contentType, byte[] body, int zunHeaders)
    {
        if (!IsJson(contentType) || zunHeaders > 0) return (400, """{"error":"invalid_request"}""");
        try
        {
            using var _ = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return (400, """{"error":"invalid_request"}""");
        }
        _remoteLogs.Enqueue(MaskJson(Encoding.UTF8.GetString(body)));
        return (200, null);
    }

    private (IdentityAuth, string?, string?) Judge(string authorization)
    {
        if (authorization.Length == 0) return (IdentityAuth.None, null, null);
        var fingerprint = Fingerprint(authorization);
        if (authorization.StartsWith("Basic ", StringComparison.Ordinal))
        {
            string decoded;
            try
            {
                decoded = Encoding.UTF8.GetString(Convert.FromBase64String(authorization[6..]));
            }
            catch (FormatException)
            {
                return (IdentityAuth.Malformed, fingerprint, null);
            }
            return (decoded == ClientId + ":" ? IdentityAuth.BasicValid : IdentityAuth.BasicInvalid, fingerprint, null);
        }
        if (authorization.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            var token = authorization[7..];
            return UserOfAccessToken(token) is { } user
                ? (IdentityAuth.BearerValid, Fingerprint(token), user)
                : (IdentityAuth.BearerUnknown, Fingerprint(token), null);
        }
        return (IdentityAuth.Malformed, fingerprint, null);
    }

    private IdentityFault? TakeFault(string method, string path)
    {
        lock (_gate)
        {
            foreach (var key in new[] { RouteKey(method, path), RouteKey(null, path) })
            {
                if (!_faults.TryGetValue(key, out var queue) || queue.Count == 0) continue;
                var fault = queue.Dequeue();
                return fault;
            }
        }
        return null;
    }

    private void Record(HttpRequest request, string path, Dictionary<string, string> form, string? json, IdentityAuth auth,
        string? fingerprint, IReadOnlyList<string> missing, int status, bool recordQuery = true)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in request.Headers)
        {
            if (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase)) continue;
            headers[name] = value.ToString();
        }
        var entry = new IdentityRequest(request.Method, path, recordQuery ? MaskQuery(request.QueryString.Value ?? string.Empty) : string.Empty, headers, MaskForm(form), json, auth, fingerprint, missing, status);
        _requests.Enqueue(entry);
        if (LogRequests) Log?.WriteLine($"identity {request.Method} {path} {(status == 0 ? "closed" : status.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
    }

    private static Dictionary<string, string> ReadForm(string? contentType, byte[] body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        if (contentType is null || !contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)) return form;
        foreach (var pair in Encoding.UTF8.GetString(body).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var name = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            var value = eq < 0 ? string.Empty : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            form[name] = value;
        }
        return form;
    }

    /// <summary>The form as recorded: token-like values as fingerprints.</summary>
    private static IReadOnlyDictionary<string, string> MaskForm(Dictionary<string, string> form) =>
        form.ToDictionary(p => p.Key, p => IsSecretName(p.Key) ? "#" + Fingerprint(p.Value) : p.Value, StringComparer.Ordinal);

    private static string MaskQuery(string query)
    {
        if (query.Length <= 1) return query;
        var parts = query.TrimStart('?').Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            if (eq > 0 && IsSecretName(Uri.UnescapeDataString(parts[i][..eq]))) parts[i] = parts[i][..(eq + 1)] + "***";
        }
        return "?" + string.Join('&', parts);
    }

    private static string MaskJson(string text)
    {
        try
        {
            var node = JsonNode.Parse(text);
            Mask(node);
            return node?.ToJsonString() ?? "null";
        }
        catch (JsonException)
        {
            return "(not JSON)";
        }
    }

    private static void Mask(JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            foreach (var name in obj.Select(p => p.Key).ToList())
            {
                if (IsSecretName(name) && obj[name] is JsonValue { } v && v.GetValueKind() == JsonValueKind.String) obj[name] = "***";
                else Mask(obj[name]);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array) Mask(item);
        }
    }

    private static bool IsSecretName(string name) =>
        name.Contains("token", StringComparison.OrdinalIgnoreCase) || name.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || name.Contains("password", StringComparison.OrdinalIgnoreCase) || name.Equals("code", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("_code", StringComparison.OrdinalIgnoreCase) || name.Equals("code_verifier", StringComparison.OrdinalIgnoreCase);

    private static bool IsJson(string? contentType) => contentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) == true;

    private static string RouteKey(string? method, string path) => (method ?? "*") + " " + path;

    private static string RandomHex() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        if (_host is not null) await _host.DisposeAsync().ConfigureAwait(false);
    }
}

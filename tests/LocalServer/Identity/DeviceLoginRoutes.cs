using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace LocalServer.Identity;

/// <summary>
/// The identity service's desktop and console routes: the authorize of a platform credential (a store ticket, a
/// console token) under "/iam/oauth2/ns/{namespace}/p/{platform}/authorize" (and its headless twin), and the
/// token exchange under "/iam/oauth2/ns/{namespace}/token" (authorization codes, granted device codes, refresh tokens).
/// A credential whose player has finished a device login before gets a code at once; any other starts a device login:
/// its device and user codes, the sign-in address, its lifetime and the auth socket's address. A granted device login
/// (<see cref="GrantAsync"/>, or the player's confirmation on the device page) makes its device code good once at the
/// token exchange. Codes are random, single use and kept only as fingerprints next to their owner. A device login
/// lasts its "expires_in" (the token exchange then answers "expired_token"), a code <see cref="CodeLifetime"/>; at most
/// <see cref="MaxWaiting"/> of each are kept, <see cref="IdentityOAuth.MaxWaitingPerConnection"/> of one connection's
/// (<see cref="ExpiringTable{TValue}"/>), and each is found by its key (the sid, the device code, the user code).
/// </summary>
public sealed class DeviceLoginRoutes
{
    private const string Prefix = "/iam/oauth2/ns/";

    private readonly IdentityService _service;
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _platformUsers = new(StringComparer.Ordinal); // credential fingerprint -> user
    private readonly ExpiringTable<PendingDevice> _devices = new(MaxWaiting, IdentityOAuth.MaxWaitingPerConnection); // sid -> device login
    private readonly Dictionary<string, string> _sidOfDeviceCode = new(StringComparer.Ordinal); // device code fingerprint -> sid
    private readonly Dictionary<string, string> _sidOfUserCode = new(StringComparer.Ordinal); // user code -> sid
    private readonly ExpiringTable<string> _codes = new(MaxWaiting, IdentityOAuth.MaxWaitingPerConnection); // code fingerprint -> user
    private readonly Dictionary<string, string> _platformUserIds = new(StringComparer.Ordinal); // user -> the platform's account id
    private int _users;

    internal DeviceLoginRoutes(IdentityService service)
    {
        _service = service;
        Socket = new AuthSocketEndpoint { Admits = IsWaiting };
        _devices.Removed = (_, device) =>
        {
            _sidOfDeviceCode.Remove(device.DeviceCodeFingerprint);
            _sidOfUserCode.Remove(device.UserCode);
        };
    }

    /// <summary>Whether <paramref name="sid"/> names a device login still waiting (started, not exchanged, within its time).</summary>
    public bool IsWaiting(string sid)
    {
        lock (_gate)
        {
            var now = Now;
            _devices.Forget(now);
            return _devices.TryGetValue(sid, out var device) && device.Until > now;
        }
    }

    /// <summary>Device logins waiting and codes kept at most, each (unless <see cref="WaitingKept"/> is set).</summary>
    public const int MaxWaiting = IdentityOAuth.MaxWaiting;

    /// <summary>How long a code handed out for a known credential stays good.</summary>
    public static readonly TimeSpan CodeLifetime = IdentityOAuth.CodeLifetime;

    /// <summary>Device logins waiting and codes kept at most, each: when full, the address holding the most loses its oldest.</summary>
    public int WaitingKept
    {
        get { lock (_gate) return _devices.Capacity; }
        set { lock (_gate) _devices.Capacity = _codes.Capacity = value; }
    }

    /// <summary>Device logins waiting, and codes, that one connection's requests may hold (a newer one takes the place of its oldest).</summary>
    public int WaitingPerConnection
    {
        get { lock (_gate) return _devices.PerConnection; }
        set { lock (_gate) _devices.PerConnection = _codes.PerConnection = value; }
    }

    /// <summary>Device logins waiting (started, not yet exchanged, or past their time but not yet forgotten).</summary>
    public int Waiting
    {
        get { lock (_gate) return _devices.Count; }
    }

    /// <summary>The auth socket the device logins and account checks listen on; it opens for a waiting device login's sid.</summary>
    public AuthSocketEndpoint Socket { get; }

    /// <summary>Seconds a device login's code lives ("expires_in"); 0 answers none (the SDK then counts 600, and so does the service).</summary>
    public int ExpiresIn { get; set; } = 600;

    /// <summary>The "error_code" of device-login answers (10163: the platform account is linked to another account); none when null.</summary>
    public int? DeviceErrorCode { get; set; }

    /// <summary>When set, device-login answers carry no socket address (the SDK reports 7006).</summary>
    public bool OmitSocketAddress { get; set; }

    /// <summary>When set, device logins always start, even for a credential that finished one before.</summary>
    public bool AlwaysDeviceLogin { get; set; }

    /// <summary>The device logins started, by sid, newest last.</summary>
    public IReadOnlyList<string> DeviceSids
    {
        get { lock (_gate) return [.. _devices.Keys]; }
    }

    /// <summary>The tag shown for the publisher account of a device login.</summary>
    public const string AccountTag = "Racer#4821";

    /// <summary>The sign-in page of a device login (its verification address), where the player confirms the code.</summary>
    public const string PagePath = "/device";

    public static bool IsPage(string path) => path == PagePath;

    /// <summary>
    /// The device page, as a browser opens it: GET shows the code (from "user_code") with a sign-in button, or a field
    /// to type it; POST of a waiting code grants its device login (the game's socket hears it) and says so. A code that
    /// waits for nothing is told as such; nothing is granted twice.
    /// </summary>
    public async Task<(int Status, string Html)> PageAsync(string method, IReadOnlyDictionary<string, string> query, IReadOnlyDictionary<string, string> form)
    {
        if (method == "GET")
        {
            var shown = query.GetValueOrDefault("user_code") ?? string.Empty;
            var field = shown.Length > 0
                ? $"<p>Code <b>{IdentityPages.E(shown)}</b></p><input type=\"hidden\" name=\"user_code\" value=\"{IdentityPages.E(shown)}\">"
                : "<label>Code</label><input type=\"text\" name=\"user_code\" placeholder=\"The code on your screen\">";
            return (200, IdentityPages.Page("Sign in",
                "<h1>Sign in to continue on your device</h1><p>Check that the code matches the one on your game screen.</p>"
                + $"<form action=\"{PagePath}\" method=\"post\">{field}<button>Sign in as {IdentityPages.E(AccountTag)}</button></form>"));
        }
        if (method != "POST") return (404, IdentityPages.Page("Not found", "<h1>Page not found</h1>"));
        var code = form.GetValueOrDefault("user_code")?.Trim() ?? string.Empty;
        string? sid = null;
        lock (_gate)
        {
            _devices.Forget(Now);
            if (_sidOfUserCode.TryGetValue(code, out var id) && _devices.TryGetValue(id, out var device) && !device.Granted && device.Until > Now) sid = id;
        }
        if (sid is null || !await GrantAsync(sid).ConfigureAwait(false))
            return (404, IdentityPages.Page("Code not found", "<h1>This code waits for no sign-in</h1><p>It may have expired. Start the sign-in again on your device.</p>"));
        return (200, IdentityPages.Page("Signed in", "<h1>You are signed in</h1><p>Go back to your game: it goes on by itself.</p>"));
    }

    private sealed record PendingDevice(string CredentialFingerprint, string DeviceCodeFingerprint, string UserCode, DateTimeOffset Until)
    {
        public bool Granted { get; set; }
    }

    private DateTimeOffset Now => _service.Clock.GetUtcNow();

    // A device login's lifetime: what its answer tells, or what the SDK counts when it tells none.
    private TimeSpan Lifetime => TimeSpan.FromSeconds(ExpiresIn > 0 ? ExpiresIn : 600);

    public bool TryRoute(string method, string path, Dictionary<string, string> form, IdentityAuth auth, out int status, out string? answer) =>
        TryRoute(method, path, form, auth, null, out status, out answer);

    /// <summary>Answers a route of these; <paramref name="source"/> (the client's address and connection) holds the share of what it starts.</summary>
    internal bool TryRoute(string method, string path, Dictionary<string, string> form, IdentityAuth auth, RequestSource? source, out int status, out string? answer)
    {
        status = 0;
        answer = null;
        if (method != "POST" || !path.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        if (auth != IdentityAuth.BasicValid)
        {
            (status, answer) = (401, """{"error":"invalid_client","error_description":"client authentication failed"}""");
            return true;
        }
        var rest = path[Prefix.Length..];
        var slash = rest.IndexOf('/');
        if (slash <= 0) return false;
        var ns = rest[..slash];
        var tail = rest[(slash + 1)..];
        if (tail is "token" or "headless/token")
        {
            (status, answer) = Token(ns, form);
            return true;
        }
        if (tail.StartsWith("p/", StringComparison.Ordinal) && (tail.EndsWith("/authorize", StringComparison.Ordinal)))
        {
            (status, answer) = Authorize(form, source);
            return true;
        }
        return false;
    }

    private (int, string?) Authorize(Dictionary<string, string> form, RequestSource? source)
    {
        if (!form.TryGetValue("platform_token", out var token) || token.Length == 0)
            return (400, """{"error":"invalid_request","error_description":"platform_token missing"}""");
        if (form.GetValueOrDefault("code_challenge_method") != "S256" || string.IsNullOrEmpty(form.GetValueOrDefault("code_challenge")))
            return (400, """{"error":"invalid_request","error_description":"code_challenge with S256 required"}""");
        var credential = IdentityService.Fingerprint(token);
        lock (_gate)
        {
            var now = Now;
            _devices.Forget(now);
            _codes.Forget(now);
            if (!AlwaysDeviceLogin && _platformUsers.TryGetValue(credential, out var user))
            {
                var code = NewSecret();
                _codes.Set(IdentityService.Fingerprint(code), user, now + CodeLifetime, source);
                return (200, new JsonObject { ["code"] = code, ["email"] = "", ["htag"] = AccountTag, ["state"] = form.GetValueOrDefault("state") ?? "" }.ToJsonString());
            }
            var sid = NewSecret()[..16];
            var deviceCode = NewSecret();
            // A user code names one waiting device login: one taken already is drawn again.
            string userCode;
            do userCode = RandomNumberGenerator.GetInt32(100000, 1000000).ToString(CultureInfo.InvariantCulture);
            while (_sidOfUserCode.ContainsKey(userCode));
            var device = new PendingDevice(credential, IdentityService.Fingerprint(deviceCode), userCode, now + Lifetime);
            // Known a while past its time, so that a late exchange is told it has expired.
            _devices.Set(sid, device, device.Until + Lifetime, source);
            _sidOfDeviceCode[device.DeviceCodeFingerprint] = sid;
            _sidOfUserCode[userCode] = sid;
            var answer = new JsonObject
            {
                ["device_code"] = deviceCode,
                ["user_code"] = userCode,
                ["verification_uri"] = _service.BaseUrl + "/device",
                ["redirect_uri"] = _service.BaseUrl + "/device?user_code=" + userCode,
                ["expires_in"] = ExpiresIn,
                ["ws_uri"] = OmitSocketAddress ? "" : "ws://127.0.0.1:" + _service.Port.ToString(CultureInfo.InvariantCulture) + AuthSocketEndpoint.Path + "?sid=" + sid,
                ["htag"] = AccountTag,
            };
            if (DeviceErrorCode is { } error) answer["error_code"] = error;
            return (200, answer.ToJsonString());
        }
    }

    private (int, string?) Token(string ns, Dictionary<string, string> form)
    {
        var grant = form.GetValueOrDefault("grant_type");
        if (grant == "refresh_token")
        {
            if (!form.TryGetValue("refresh_token", out var refresh) || _service.TakeRefreshToken(refresh) is not { } owner)
                return (400, """{"error":"invalid_grant","error_description":"expired"}""");
            return (200, TokenAnswer(owner.User, ns));
        }
        if (grant != "authorization_code" || !form.TryGetValue("code", out var code) || code.Length == 0)
            return (400, """{"error":"invalid_request","error_description":"authorization_code grant with a code required"}""");
        var print = IdentityService.Fingerprint(code);
        lock (_gate)
        {
            var now = Now;
            _codes.Forget(now);
            _devices.Forget(now);
            if (_codes.Remove(print, out var user)) return (200, TokenAnswer(user, ns));
            if (_sidOfDeviceCode.TryGetValue(print, out var sid) && _devices.TryGetValue(sid, out var device))
            {
                if (device.Until <= now)
                {
                    _devices.Remove(sid);
                    return (400, """{"error":"expired_token","error_description":"the device login has expired"}""");
                }
                if (!device.Granted) return (400, """{"error":"authorization_pending","error_description":"the device login is not granted"}""");
                _devices.Remove(sid);
                if (!_platformUsers.TryGetValue(device.CredentialFingerprint, out user!))
                {
                    _platformUsers[device.CredentialFingerprint] = user = "p" + (++_users).ToString(CultureInfo.InvariantCulture);
                    _platformUserIds[user] = PlatformUserId(device.CredentialFingerprint);
                }
                return (200, TokenAnswer(user, ns));
            }
        }
        return (400, """{"error":"invalid_grant","error_description":"unknown or used code"}""");
    }

    /// <summary>The player confirmed the device login of <paramref name="sid"/> elsewhere: the socket hears the code consumed, then the grant.</summary>
    public async Task<bool> GrantAsync(string sid, bool codeConsumedFirst = true)
    {
        lock (_gate)
        {
            if (!_devices.TryGetValue(sid, out var device) || device.Until <= Now) return false;
            device.Granted = true;
        }
        if (codeConsumedFirst) await Socket.SendAsync(sid, "MSG_DEVICE_AUTH_GRANT_USER_CODE_CONSUMED");
        return await Socket.SendAsync(sid, "MSG_DEVICE_AUTH_GRANT_COMPLETE");
    }

    /// <summary>Marks the device login of <paramref name="sid"/> granted without telling the socket (a close reason will).</summary>
    public bool MarkGranted(string sid)
    {
        lock (_gate)
        {
            if (!_devices.TryGetValue(sid, out var device) || device.Until <= Now) return false;
            device.Granted = true;
            return true;
        }
    }

    /// <summary>The platform's own id of the account behind a credential (a store's user id): the same for every ticket of that credential.</summary>
    public static string PlatformUserId(string credentialFingerprint) => "7656" + Convert.ToUInt64(credentialFingerprint, 16).ToString("D13", CultureInfo.InvariantCulture)[..13];

    private string TokenAnswer(string user, string ns)
    {
        var (access, refresh) = _service.IssueTokens(user, ns);
        string platformUserId;
        lock (_gate) platformUserId = _platformUserIds.GetValueOrDefault(user, string.Empty);
        return new JsonObject
        {
            ["access_token"] = access,
            ["refresh_token"] = refresh,
            ["expires_in"] = _service.AccessTokenLifetime,
            ["refresh_expires_in"] = 86400,
            ["user_id"] = user,
            ["display_name"] = "Racer",
            ["namespace"] = ns,
            // A new account behind a store's credential is asked for the terms like any other.
            ["is_comply"] = !_service.RequireConsent || _service.Routes.IsComply(user),
            ["is_full_haid"] = true,
            ["platform_id"] = "steam",
            ["platform_user_id"] = platformUserId,
            ["halvane_tag"] = AccountTag,
            ["country"] = "KR",
            ["server_time"] = _service.Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
        }.ToJsonString();
    }

    private static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace LocalServer.Identity;

/// <summary>
/// The identity service's publisher accounts and browser login, all local: the authorize request (a code at once, or
/// its sign-in page), the sign-in pages (e-mail and password, a new account, the outside providers Google, Facebook,
/// Apple and Discord as local pages, cancel), the callback link "riziduvize://" + lower-case namespace + "/auth?code=…&amp;state=…",
/// and the code's exchange, which checks the client, the redirect address, the PKCE S256 verifier and that the code is
/// used once and in time. Around it: linked accounts, a duplicated e-mail, several game users and the main one, the age
/// check, the archive, the deletion request, the id token and the games-platform lookup. Passwords are kept as hashes;
/// no code, verifier, password or token reaches a log or the request records. Thread-safe.
/// </summary>
public sealed class IdentityOAuth(IdentityService service)
{
    public const string SignInPath = "/signin";
    public const string ProviderPath = "/signin/provider";
    public const string CancelPath = "/signin/cancel";
    public const string AgePath = "/signin/age";
    public const string CodePrefix = "hc_";
    public static readonly string[] OutsideProviders = ["google", "facebook", "apple", "discord"];
    private const string GpgCredentialPrefix = "local-gpg.";

    /// <summary>How long a sign-in page and a code stay good.</summary>
    public static readonly TimeSpan RequestLifetime = TimeSpan.FromMinutes(10);

    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(2);

    private readonly object _gate = new();
    private readonly Dictionary<string, PublisherAccount> _accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PublisherAccount> _byEmail = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, PublisherAccount> _byProvider = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PublisherAccount> _byUser = new(StringComparer.Ordinal);
    /// <summary>
    /// Sign-in pages waiting, codes, and several-users choices kept at most, each (unless <see cref="WaitingKept"/> is
    /// set): when full, the address holding the most loses its oldest.
    /// </summary>
    public const int MaxWaiting = 10_000;

    /// <summary>Sign-in pages waiting, and codes, that one connection's requests may hold (unless <see cref="WaitingPerConnection"/> is set).</summary>
    public const int MaxWaitingPerConnection = 64;

    private readonly ExpiringTable<Pending> _pending = new(MaxWaiting, MaxWaitingPerConnection);
    private readonly ExpiringTable<IssuedCode> _codes = new(MaxWaiting, MaxWaitingPerConnection);
    private readonly ExpiringTable<(PublisherAccount Account, string? LinkUser, DateTimeOffset Until)> _resolveTokens = new(MaxWaiting);
    private readonly HashSet<string> _deletionRequested = new(StringComparer.Ordinal);
    private readonly HashSet<string> _closedUsers = new(StringComparer.Ordinal);
    // The age status of game users without a publisher account (guests), once asked for or confirmed.
    private readonly Dictionary<string, string> _userAges = new(StringComparer.Ordinal);
    private int _accountCount;

    /// <summary>An authorize request waiting for its sign-in page.</summary>
    private sealed record Pending(string State, string Challenge, string RedirectUri, string Platform, string? LinkUser, DateTimeOffset Until, RequestSource? Source);

    /// <summary>A code: whose, for which request, and whether it was presented already (good once, even when refused).</summary>
    private sealed class IssuedCode(PublisherAccount account, string challenge, string redirectUri, string? linkUser, DateTimeOffset until)
    {
        public PublisherAccount Account { get; } = account;
        public string Challenge { get; } = challenge;
        public string RedirectUri { get; } = redirectUri;
        public string? LinkUser { get; } = linkUser;
        public DateTimeOffset Until { get; } = until;
        public bool Used { get; set; }
    }

    /// <summary>
    /// The e-mail of an account the authorize request signs in at once (a remembered browser sign-in; an account without
    /// a password is made for an unknown e-mail): its answer holds the code and no page opens. None (the default): the
    /// sign-in page.
    /// </summary>
    public string? DirectSignIn { get; set; }

    /// <summary>
    /// The age status of a new account and of a guest not yet asked ("ADULT", "UNDER" or "UNKNOWN", the default: the
    /// web check is still to do, so the first check asks for the age).
    /// </summary>
    public string NewAccountAgeStatus { get; set; } = "UNKNOWN";

    /// <summary>
    /// The age check's address for "UNKNOWN" accounts' answers (the account-check socket). None, the default: the
    /// service's own auth socket with a session per check, which hears the grant when the age page is answered; empty:
    /// no socket.
    /// </summary>
    public string? AgeCheckSocket { get; set; }

    private string Ns => service.Namespace;

    private string? _accountsFile;

    /// <summary>
    /// Where the accounts outlive the process (the local servers name a file in their data folder); set before use, it
    /// loads what the file holds. None (the default): in memory only. A file that cannot be read is set aside as ".bad".
    /// </summary>
    public string? AccountsFile
    {
        get => _accountsFile;
        set
        {
            lock (_gate)
            {
                _accountsFile = value;
                if (value is not null && File.Exists(value)) Load(value);
            }
        }
    }

    private void Load(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException("not an object");
            foreach (var node in root["accounts"] as JsonArray ?? [])
            {
                if (node is not JsonObject a) continue;
                var account = new PublisherAccount
                {
                    Id = a["id"]!.GetValue<string>(), Email = a["email"]!.GetValue<string>(), Tag = a["tag"]!.GetValue<string>(),
                    PasswordHash = a["password"]?.GetValue<string>(), MainGameUser = a["main"]?.GetValue<string>(),
                    AgeStatus = a["age"]?.GetValue<string>() ?? "ADULT", AgeVerified = a["ageVerified"]?.GetValue<bool>() ?? true,
                    Archived = a["archived"]?.GetValue<bool>() ?? false,
                };
                _accounts[account.Id] = account;
                _byEmail[account.Email] = account;
                foreach (var p in (a["providers"] as JsonArray ?? []).Select(x => x!.GetValue<string>())) { account.Providers.Add(p); _byProvider[p] = account; }
                foreach (var u in (a["users"] as JsonArray ?? []).Select(x => x!.GetValue<string>())) { account.GameUsers.Add(u); _byUser[u] = account; }
                if (int.TryParse(account.Id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) _accountCount = Math.Max(_accountCount, n);
            }
            foreach (var u in (root["closed"] as JsonArray ?? []).Select(x => x!.GetValue<string>())) _closedUsers.Add(u);
            foreach (var u in (root["deletion"] as JsonArray ?? []).Select(x => x!.GetValue<string>())) _deletionRequested.Add(u);
            foreach (var (u, age) in root["ages"] as JsonObject ?? []) _userAges[u] = age!.GetValue<string>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or InvalidOperationException or NullReferenceException or IOException)
        {
            File.Move(path, path + ".bad", overwrite: true);
            Console.Error.WriteLine("The publisher accounts file could not be read and was set aside: " + e.Message);
        }
    }

    // The whole state, written to a temporary file and moved over the old one (under the gate).
    private void Save()
    {
        if (_accountsFile is not { } path) return;
        var root = new JsonObject
        {
            ["accounts"] = new JsonArray(_accounts.Values.Select(a => (JsonNode)new JsonObject
            {
                ["id"] = a.Id, ["email"] = a.Email, ["tag"] = a.Tag, ["password"] = a.PasswordHash, ["main"] = a.MainGameUser,
                ["age"] = a.AgeStatus, ["ageVerified"] = a.AgeVerified, ["archived"] = a.Archived,
                ["providers"] = new JsonArray(a.Providers.Select(p => (JsonNode?)p).ToArray()),
                ["users"] = new JsonArray(a.GameUsers.Select(u => (JsonNode?)u).ToArray()),
            }).ToArray()),
            ["closed"] = new JsonArray(_closedUsers.Select(u => (JsonNode?)u).ToArray()),
            ["deletion"] = new JsonArray(_deletionRequested.Select(u => (JsonNode?)u).ToArray()),
            ["ages"] = new JsonObject(_userAges.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, root.ToJsonString());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
    }

    public string RedirectUri => "riziduvize://" + Ns.ToLowerInvariant() + "/auth";

    private DateTimeOffset Now => service.Clock.GetUtcNow();

    /// <summary>Sign-in pages waiting, codes and several-users choices kept at most, each.</summary>
    public int WaitingKept
    {
        get { lock (_gate) return _pending.Capacity; }
        set { lock (_gate) _pending.Capacity = _codes.Capacity = _resolveTokens.Capacity = value; }
    }

    /// <summary>
    /// Sign-in pages waiting, and codes, that one connection's authorize requests may hold: one more takes the place of
    /// that connection's oldest, so a client that asks again and again never pushes out another's sign-in.
    /// </summary>
    public int WaitingPerConnection
    {
        get { lock (_gate) return _pending.PerConnection; }
        set { lock (_gate) _pending.PerConnection = _codes.PerConnection = value; }
    }

    /// <summary>Sign-in pages waiting from <paramref name="address"/>.</summary>
    public int PendingSignInsFrom(string address)
    {
        lock (_gate) return _pending.CountFrom(address);
    }

    /// <summary>Authorize requests whose sign-in page is still waiting (those past their time are forgotten as new ones come).</summary>
    public int PendingSignIns
    {
        get
        {
            lock (_gate) return _pending.Count;
        }
    }

    // ---- accounts ----------------------------------------------------------------------------------------------------

    /// <summary>A new publisher account with a password; none when the e-mail is taken or either is empty.</summary>
    public PublisherAccount? CreateAccount(string email, string password)
    {
        email = email.Trim();
        if (!LooksLikeEmail(email) || password.Length < 4) return null;
        var hash = PasswordHash.Create(password);
        lock (_gate)
        {
            if (_byEmail.ContainsKey(email)) return null;
            var account = NewAccount(email);
            account.PasswordHash = hash;
            Save();
            return account;
        }
    }

    /// <summary>The account of an e-mail and password; none for an unknown e-mail, a wrong password or an archived account.</summary>
    public PublisherAccount? SignIn(string email, string password)
    {
        PublisherAccount? account;
        lock (_gate) _byEmail.TryGetValue(email.Trim(), out account);
        // An unknown e-mail still costs one hash, so the answer's time does not tell which e-mails exist.
        var ok = PasswordHash.Verify(password, account?.PasswordHash ?? DummyHash.Value);
        return ok && account is { Archived: false } ? account : null;
    }

    private static readonly Lazy<string> DummyHash = new(() => PasswordHash.Create(Convert.ToHexString(RandomNumberGenerator.GetBytes(8))));

    /// <summary>The account an outside provider's identity signs in to, made on first use; a conflict when its e-mail belongs to another account.</summary>
    public (PublisherAccount? Account, bool DuplicatedEmail) SignInWithProvider(string provider, string subject, string email)
    {
        var key = provider + ":" + subject;
        lock (_gate)
        {
            if (_byProvider.TryGetValue(key, out var linked)) return linked.Archived ? (null, false) : (linked, false);
            if (_byEmail.ContainsKey(email)) return (null, true);
            var account = NewAccount(email);
            account.Providers.Add(key);
            _byProvider[key] = account;
            Save();
            return (account, false);
        }
    }

    /// <summary>Links an outside identity to an account (after its password proved the owner).</summary>
    public void LinkProvider(PublisherAccount account, string provider, string subject)
    {
        lock (_gate)
        {
            var key = provider + ":" + subject;
            account.Providers.Add(key);
            _byProvider[key] = account;
            Save();
        }
    }

    /// <summary>The account of an e-mail, or none.</summary>
    public PublisherAccount? AccountOfEmail(string email)
    {
        lock (_gate) return _byEmail.GetValueOrDefault(email.Trim());
    }

    /// <summary>The account that owns a game user, or none (a guest).</summary>
    public PublisherAccount? AccountOfUser(string userId)
    {
        lock (_gate) return _byUser.GetValueOrDefault(userId);
    }

    /// <summary>Adds a game user to an account (a user of another account moves).</summary>
    public void AddGameUser(PublisherAccount account, string userId)
    {
        lock (_gate)
        {
            if (_byUser.Remove(userId, out var before)) before.GameUsers.Remove(userId);
            account.GameUsers.Add(userId);
            _byUser[userId] = account;
            Save();
        }
    }

    /// <summary>True for a user whose account was archived or asked for deletion: its tokens are no longer issued.</summary>
    public bool IsClosed(string userId)
    {
        lock (_gate) return _closedUsers.Contains(userId);
    }

    /// <summary>Users whose deletion was asked for.</summary>
    public bool DeletionRequested(string userId)
    {
        lock (_gate) return _deletionRequested.Contains(userId);
    }

    private PublisherAccount NewAccount(string email)
    {
        var number = ++_accountCount;
        var name = email.Split('@')[0];
        if (name.Length == 0) name = "Player";
        var account = new PublisherAccount
        {
            Id = "h" + number.ToString(CultureInfo.InvariantCulture),
            Email = email,
            Tag = char.ToUpperInvariant(name[0]) + name[1..Math.Min(name.Length, 16)] + "#" + (1000 + number).ToString(CultureInfo.InvariantCulture),
            AgeStatus = NewAccountAgeStatus,
            AgeVerified = NewAccountAgeStatus == "ADULT",
        };
        _accounts[account.Id] = account;
        _byEmail[email] = account;
        return account;
    }

    private static bool LooksLikeEmail(string email) =>
        email.Length is > 2 and <= 254 && email.IndexOf('@') is > 0 and var at && at < email.Length - 1 && !email.Any(char.IsWhiteSpace);

    /// <summary>What a token answer says of a user's publisher account (none for a guest).</summary>
    internal (string Tag, string Id, string Provider)? Describe(string userId)
    {
        lock (_gate)
        {
            if (!_byUser.TryGetValue(userId, out var account)) return null;
            return (account.Tag, account.Id, "halvane");
        }
    }

    // ---- the authorize request ---------------------------------------------------------------------------------------

    /// <summary>Answers the service's account routes; false for a path none of them takes.</summary>
    public bool TryRoute(string method, string path, IdentityRoutes.Call call, Dictionary<string, string> form, string host, out int status, out string? answer)
    {
        (status, answer) = (0, null);
        var nsPath = "/iam/oauth2/ns/" + Ns + "/";
        switch (method, path)
        {
            case ("GET", "/iam/oauth2/authorize"):
                (status, answer) = Authorize(call, host);
                return true;
            case ("GET", "/iam/v4/public/users/me/age-verification"):
                (status, answer) = Signed(call, AgeVerification);
                return true;
            case ("PATCH", "/iam/v4/public/users/me/archive"):
                (status, answer) = Signed(call, Archive);
                return true;
        }
        if (method == "POST" && path == nsPath + "p/halvane/authenticate")
        {
            (status, answer) = Signed(call, IdToken);
            return true;
        }
        if (method == "POST" && path == nsPath + "p/gpgs/me")
        {
            (status, answer) = call.Auth == IdentityAuth.BasicValid ? GamesPlatformLookup(form) : (401, """{"error":"invalid_client"}""");
            return true;
        }
        if (method == "POST" && path == nsPath + "users/resolve")
        {
            (status, answer) = Resolve(call);
            return true;
        }
        if (method == "POST" && path.StartsWith("/iam/v3/public/namespaces/" + Ns + "/platforms/", StringComparison.Ordinal) && path.EndsWith("/PELKGA/link", StringComparison.Ordinal))
        {
            var platform = path[("/iam/v3/public/namespaces/" + Ns + "/platforms/").Length..^"/PELKGA/link".Length];
            (status, answer) = Signed(call, user => NativeLink(user, platform, form));
            return true;
        }
        if (method == "POST" && path.StartsWith("/gdpr/public/PELKGA/namespace/", StringComparison.Ordinal) && path.EndsWith("/deletion", StringComparison.Ordinal))
        {
            (status, answer) = Signed(call, user => Deletion(user, path));
            return true;
        }
        return false;
    }

    private static (int, string?) Signed(IdentityRoutes.Call call, Func<string, (int, string?)> handle) =>
        call.Auth == IdentityAuth.BearerValid && call.BearerUser is { } user ? handle(user) : (401, """{"error":"invalid_token"}""");

    private static (int, string?) Invalid(string description) =>
        (400, new JsonObject { ["error"] = "invalid_request", ["error_description"] = description }.ToJsonString());

    private (int, string?) Authorize(IdentityRoutes.Call call, string host)
    {
        var linking = call.Auth == IdentityAuth.BearerValid;
        if (!linking && call.Auth != IdentityAuth.BasicValid) return (401, """{"error":"invalid_client","error_description":"client authentication failed"}""");
        if (call.Query("client_id") != service.ClientId) return (400, """{"error":"invalid_client","error_description":"unknown client"}""");
        if (call.Query("response_type") != "code") return Invalid("response_type must be code");
        if (call.Query("redirect_uri") != RedirectUri) return Invalid("redirect_uri is not registered for this client");
        if (call.Query("code_challenge_method") != "S256") return Invalid("code_challenge_method must be S256");
        var challenge = call.Query("code_challenge") ?? string.Empty;
        if (challenge.Length is < 43 or > 128 || !challenge.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return Invalid("code_challenge is not a S256 challenge");
        var state = call.Query("state") ?? string.Empty;
        if (state.Length == 0) return Invalid("state is required");
        var platform = (call.Query("platform_id") ?? "halvane").ToLowerInvariant();
        if (platform != "halvane" && !OutsideProviders.Contains(platform)) return Invalid("platform_id " + platform + " is not offered");
        var linkUser = linking ? call.BearerUser : null;
        if (linkUser is not null && AccountOfUser(linkUser) is not null)
            return (400, """{"errorCode":10171,"errorMessage":"this game user is linked to a publisher account already"}""");

        // A remembered sign-in, or the games-platform player's own account: the code at once.
        var known = DirectSignIn is { } email ? AccountOfEmail(email) ?? RememberedAccount(email) : null;
        known ??= call.Query("gpgs_code") is { Length: > 0 } gpg && GamesPlatformPlayer(gpg) is { } player ? GamesPlatformAccount(player) : null;
        if (known is { Archived: false })
            return (200, new JsonObject { ["code"] = IssueCode(known, challenge, RedirectUri, linkUser, call.Source), ["redirect_to"] = "" }.ToJsonString());

        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        lock (_gate)
        {
            var now = Now;
            _pending.Forget(now);
            _pending.Set(id, new Pending(state, challenge, RedirectUri, platform, linkUser, now + RequestLifetime, call.Source), now + RequestLifetime, call.Source);
        }
        var page = platform == "halvane" ? SignInPath + "?request=" + id : ProviderPath + "?request=" + id + "&provider=" + platform;
        return (200, new JsonObject { ["code"] = "", ["redirect_to"] = "http://" + host + page }.ToJsonString());
    }

    // The remembered sign-in of an e-mail no account has yet: an account without a password, as an outside provider makes.
    private PublisherAccount? RememberedAccount(string email)
    {
        if (!LooksLikeEmail(email)) return null;
        lock (_gate)
        {
            if (_byEmail.GetValueOrDefault(email) is { } known) return known;
            var account = NewAccount(email);
            Save();
            return account;
        }
    }

    private string IssueCode(PublisherAccount account, string challenge, string redirectUri, string? linkUser, RequestSource? source)
    {
        var code = CodePrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
        lock (_gate)
        {
            // A code is known a while past its time, so that a late one is told it has expired.
            var now = Now;
            _codes.Forget(now);
            _codes.Set(code, new IssuedCode(account, challenge, redirectUri, linkUser, now + CodeLifetime), now + 2 * CodeLifetime, source);
        }
        return code;
    }

    /// <summary>A code of this service (its prefix): the token routes hand it to <see cref="Exchange"/>.</summary>
    public static bool IsIssuedCode(string? token) => token?.StartsWith(CodePrefix, StringComparison.Ordinal) == true;

    /// <summary>
    /// The code's exchange: good once (a second presentation is refused even when the first was), in time, for the
    /// redirect address it was issued to and with the verifier whose S256 is the request's challenge. The game user is
    /// the account's main one (a new one for an account without any; the linking guest joins an account without any);
    /// an account with several users and no main one answers 2045001 with a token for the choice.
    /// </summary>
    internal (int, string?) Exchange(Dictionary<string, string> form, Func<string, string> newUser)
    {
        form.TryGetValue("platform_token", out var code);
        IssuedCode? issued;
        lock (_gate)
        {
            if (code is null || !_codes.TryGetValue(code, out issued) || issued.Used) return Grant("the code is unknown or was used already");
            issued.Used = true;
        }
        if (issued.Until < Now) return Grant("the code has expired");
        if (!form.TryGetValue("redirect_uri", out var redirect) || redirect != issued.RedirectUri) return Grant("redirect_uri does not match the authorization");
        if (!form.TryGetValue("code_verifier", out var verifier) || verifier.Length is < 43 or > 128) return Grant("code_verifier is missing");
        var computed = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(computed), Encoding.ASCII.GetBytes(issued.Challenge))) return Grant("code_verifier does not match the challenge");
        var account = issued.Account;
        if (account.Archived) return Grant("the account is closed");

        string user;
        lock (_gate)
        {
            if (issued.LinkUser is { } guest)
            {
                if (account.GameUsers.Count > 0 && !account.GameUsers.Contains(guest))
                    return SeveralUsers(account, guest);
                if (!account.GameUsers.Contains(guest)) AddGameUser(account, guest);
                user = guest;
            }
            else if (account.GameUsers.Count == 0)
            {
                user = newUser("haid:" + account.Id);
                AddGameUser(account, user);
            }
            else if (account.GameUsers.Count == 1) user = account.GameUsers[0];
            else if (account.MainGameUser is { } main) user = main;
            else return SeveralUsers(account, null);
        }
        return (200, service.TokenAnswerFor(user, Ns));
    }

    private static (int, string?) Grant(string description) =>
        (400, new JsonObject { ["error"] = "invalid_grant", ["error_description"] = description }.ToJsonString());

    // The account's game users to choose the main one from (with the linking guest among them), and a token good for the choice.
    private (int, string?) SeveralUsers(PublisherAccount account, string? linkUser)
    {
        var token = "rs_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
        var now = Now;
        _resolveTokens.Forget(now);
        _resolveTokens.Set(token, (account, linkUser, now + RequestLifetime), now + RequestLifetime);
        var users = new JsonObject();
        foreach (var id in account.GameUsers.Append(linkUser).OfType<string>().Distinct())
        {
            users[id] = new JsonObject
            {
                ["user_id"] = id, ["namespace"] = Ns, ["display_name"] = id == linkUser ? "Guest" : account.Tag, ["platform_id"] = id == linkUser ? "guest" : "halvane",
                ["is_full_haid"] = id != linkUser, ["main_game_user_id"] = id == account.MainGameUser, ["created_at"] = 0, ["last_login_at"] = 0,
            };
        }
        return (409, new JsonObject { ["error_code"] = 2045001, ["message"] = "several game users", ["access_token"] = token, ["error_body"] = users }.ToJsonString());
    }

    private (int, string?) Resolve(IdentityRoutes.Call call)
    {
        var header = call.Header("Authorization") ?? string.Empty;
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : string.Empty;
        (PublisherAccount Account, string? LinkUser, DateTimeOffset Until) entry;
        lock (_gate)
        {
            if (!_resolveTokens.Remove(token, out entry) || entry.Until < Now) return (401, """{"error":"invalid_token"}""");
        }
        var body = call.Json() as JsonObject;
        var chosen = body?["user_id"]?.GetValue<string>();
        var isMain = body?["is_main"]?.GetValue<bool>() == true;
        lock (_gate)
        {
            var candidates = entry.Account.GameUsers.Append(entry.LinkUser).OfType<string>();
            if (chosen is null || !candidates.Contains(chosen)) return (400, """{"errorCode":20002,"errorMessage":"user_id is not one of the account's game users"}""");
            if (!entry.Account.GameUsers.Contains(chosen)) AddGameUser(entry.Account, chosen);
            if (isMain) entry.Account.MainGameUser = chosen;
            Save();
        }
        return (200, service.TokenAnswerFor(chosen, Ns));
    }

    // ---- linked accounts, age, archive, deletion, id token, games platform ------------------------------------------------

    // The native link of an outside identity ("provider:subject:email", the local providers' credential) to the caller.
    private (int, string?) NativeLink(string user, string platform, Dictionary<string, string> form)
    {
        var parts = (form.GetValueOrDefault("platform_token") ?? string.Empty).Split(':');
        if (parts.Length != 3 || parts[0] != platform || !OutsideProviders.Contains(platform) || !LooksLikeEmail(parts[2]))
            return (400, """{"errorCode":10213,"errorMessage":"the platform token cannot be read"}""");
        if (AccountOfUser(user) is not null) return (400, """{"errorCode":10171,"errorMessage":"this game user is linked to a publisher account already"}""");
        var (account, duplicated) = SignInWithProvider(platform, parts[1], parts[2]);
        if (duplicated) return (409, """{"errorCode":10200,"errorMessage":"an account with this e-mail exists already"}""");
        if (account is null) return (403, """{"errorCode":10134,"errorMessage":"the account is closed"}""");
        if (account.GameUsers.Count > 0) return SeveralUsersLocked(account, user);
        AddGameUser(account, user);
        return (200, service.TokenAnswerFor(user, Ns));
    }

    private (int, string?) SeveralUsersLocked(PublisherAccount account, string user)
    {
        lock (_gate) return SeveralUsers(account, user);
    }

    private (int, string?) AgeVerification(string user)
    {
        var account = AccountOfUser(user);
        string status;
        if (account is not null) status = account.AgeStatus;
        else
        {
            // A guest is asked like a new account; its answer is kept for the user.
            lock (_gate)
            {
                if (!_userAges.TryGetValue(user, out var known))
                {
                    _userAges[user] = known = NewAccountAgeStatus;
                    Save();
                }
                status = known;
            }
        }
        var verified = account?.AgeVerified ?? status == "ADULT";
        var answer = new JsonObject { ["verified"] = verified, ["age_status"] = status, ["redirect_uri"] = "", ["ws_uri"] = "", ["expires_in"] = 0 };
        if (!verified && status != "UNDER")
        {
            var who = account is not null ? "?account=" + Uri.EscapeDataString(account.Id) : "?user=" + Uri.EscapeDataString(user);
            var socket = AgeCheckSocket;
            if (socket is null)
            {
                var sid = AgeSessionPrefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
                socket = "ws://127.0.0.1:" + service.Port.ToString(CultureInfo.InvariantCulture) + AuthSocketEndpoint.Path + "?sid=" + sid;
                service.DeviceLogin.Socket.Expect(sid, TimeSpan.FromSeconds(600));
                who += "&sid=" + sid;
            }
            answer["redirect_uri"] = "http://127.0.0.1:" + service.Port.ToString(CultureInfo.InvariantCulture) + AgePath + who;
            answer["ws_uri"] = socket;
            answer["expires_in"] = 600;
        }
        return (200, answer.ToJsonString());
    }

    /// <summary>The age page's answer: the player confirms the date of birth (an adult from 18).</summary>
    public void SetAge(PublisherAccount account, string status)
    {
        lock (_gate)
        {
            account.AgeStatus = status;
            account.AgeVerified = status == "ADULT";
            Save();
        }
    }

    /// <summary>The age page's answer for a game user without a publisher account.</summary>
    public void SetUserAge(string userId, string status)
    {
        lock (_gate)
        {
            _userAges[userId] = status;
            Save();
        }
    }

    /// <summary>The age status kept for a game user without a publisher account; none before the first check.</summary>
    public string? UserAge(string userId)
    {
        lock (_gate) return _userAges.GetValueOrDefault(userId);
    }

    private (int, string?) Archive(string user)
    {
        lock (_gate)
        {
            _closedUsers.Add(user);
            if (_byUser.GetValueOrDefault(user) is { } account)
            {
                account.Archived = true;
                foreach (var u in account.GameUsers) _closedUsers.Add(u);
            }
            Save();
        }
        service.RevokeUser(user);
        return (204, null);
    }

    private (int, string?) Deletion(string user, string path)
    {
        var parts = path.Split('/');
        // /gdpr/public/PELKGA/namespace/{ns}/user/{userId}/deletion
        if (parts.Length != 9 || Uri.UnescapeDataString(parts[5]) != Ns || Uri.UnescapeDataString(parts[7]) != user)
            return (403, """{"error":"forbidden","error_description":"another player's account"}""");
        lock (_gate)
        {
            _deletionRequested.Add(user);
            _closedUsers.Add(user);
            Save();
        }
        service.RevokeUser(user);
        return (200, new JsonObject { ["userId"] = user, ["namespace"] = Ns, ["status"] = "REQUESTED" }.ToJsonString());
    }

    private (int, string?) IdToken(string user)
    {
        if (AccountOfUser(user) is not { } account) return (404, """{"errorCode":20008,"errorMessage":"the player has no publisher account"}""");
        var expires = Now.ToUnixTimeSeconds() + 3600;
        var token = service.Sign(new JsonObject
        {
            ["iss"] = service.BaseUrl, ["sub"] = account.Id, ["aud"] = service.ClientId, ["email"] = account.Email, ["halvane_tag"] = account.Tag,
            ["iat"] = Now.ToUnixTimeSeconds(), ["exp"] = expires,
        });
        return (200, new JsonObject { ["expires_in"] = 3600, ["id_token"] = token, ["halvane_id"] = account.Id }.ToJsonString());
    }

    /// <summary>The local games-platform player of a credential "local-gpg.{player}.{random}", or none.</summary>
    private static string? GamesPlatformPlayer(string credential)
    {
        if (!credential.StartsWith(GpgCredentialPrefix, StringComparison.Ordinal)) return null;
        var rest = credential[GpgCredentialPrefix.Length..];
        var dot = rest.LastIndexOf('.');
        return dot > 0 ? rest[..dot] : null;
    }

    // A local games-platform player has a publisher account of its own, made on first use ("{player}@play.local").
    private PublisherAccount? GamesPlatformAccount(string player) =>
        SignInWithProvider("gpgs", player, player + "@play.local").Account;

    private (int, string?) GamesPlatformLookup(Dictionary<string, string> form)
    {
        if (GamesPlatformPlayer(form.GetValueOrDefault("code") ?? string.Empty) is not { } player || GamesPlatformAccount(player) is not { } account)
            return (404, """{"errorCode":10139,"errorMessage":"no publisher account for this games platform player"}""");
        var user = account.MainGameUser ?? account.GameUsers.FirstOrDefault();
        return (200, new JsonObject
        {
            ["game_user"] = user is null ? null : new JsonObject { ["user_id"] = user, ["namespace"] = Ns, ["deletion_status"] = DeletionRequested(user), ["linked_at"] = "" },
            ["haid_info"] = new JsonObject { ["email"] = account.Email, ["halvane_id"] = account.Id, ["halvane_tag"] = account.Tag },
        }.ToJsonString());
    }

    // ---- the sign-in pages -----------------------------------------------------------------------------------------------

    public static bool IsPage(string path) => path is SignInPath or ProviderPath or CancelPath or AgePath;

    /// <summary>Failed password sign-ins per account and per source, and the waits they bring (<see cref="SignInGuard"/>).</summary>
    public SignInGuard Guard { get; } = new(() => service.Clock.GetUtcNow());

    /// <summary>
    /// A sign-in page: status, HTML (none for a redirect), where a redirect goes and, for a sign-in refused while too
    /// many failed, the seconds to wait (429 with the page saying so). <paramref name="source"/> names the client (its
    /// address) for the count of failures per source.
    /// </summary>
    public (int Status, string? Html, string? Location, int? RetryAfter) Page(string method, string path, IReadOnlyDictionary<string, string> query,
        IReadOnlyDictionary<string, string> form, string source = "")
    {
        var answer = PageCore(method, path, query, form, source);
        return (answer.Status, answer.Html, answer.Location, answer.RetryAfter);
    }

    /// <summary>A page's answer; the tuple of status, HTML and redirect converts to one without a wait.</summary>
    private readonly record struct PageAnswer(int Status, string? Html, string? Location, int? RetryAfter = null)
    {
        public static implicit operator PageAnswer((int Status, string? Html, string? Location) answer) => new(answer.Status, answer.Html, answer.Location);
    }

    private PageAnswer PageCore(string method, string path, IReadOnlyDictionary<string, string> query,
        IReadOnlyDictionary<string, string> form, string source)
    {
        var fields = method == "POST" ? form : query;
        if (path == AgePath) return AgePage(method, fields);
        var id = fields.GetValueOrDefault("request") ?? string.Empty;
        Pending? pending;
        lock (_gate) _pending.TryGetValue(id, out pending);
        if (pending is null || pending.Until < Now)
            return (404, Html("Sign-in expired", "<h1>This sign-in has expired</h1><p>Go back to the game and start the sign-in again.</p>"), null);
        switch (method, path)
        {
            case ("GET", SignInPath):
                return (200, SignInHtml(id, null, string.Empty), null);
            case ("POST", CancelPath):
                return Finish(id, pending, null, "access_denied", "User cancelled");
            case ("POST", SignInPath):
                var email = (form.GetValueOrDefault("email") ?? string.Empty).Trim();
                var password = form.GetValueOrDefault("password") ?? string.Empty;
                if (form.GetValueOrDefault("action") == "create")
                {
                    if (!LooksLikeEmail(email)) return (200, SignInHtml(id, "Enter an e-mail address such as name@example.com.", email), null);
                    if (password.Length < 4) return (200, SignInHtml(id, "Choose a password of at least 4 characters.", email), null);
                    var made = CreateAccount(email, password);
                    if (made is null) return (200, SignInHtml(id, "An account with this e-mail exists already: sign in with its password.", email), null);
                    Guard.Succeeded(email, source);
                    return Finish(id, pending, made, null, null);
                }
                if (Guard.Check(email, source) is { } closed) return Limited(closed, SignInHtml(id, closed.Message, email));
                var account = SignIn(email, password);
                if (account is null)
                {
                    // The failure that closes the account (or the source) says so at once.
                    return Guard.Failed(email, source) is { } now
                        ? Limited(now, SignInHtml(id, now.Message, email))
                        : (200, SignInHtml(id, "The e-mail or the password is not right.", email), null);
                }
                Guard.Succeeded(email, source);
                return Finish(id, pending, account, null, null);
            case ("GET", ProviderPath):
                var provider = query.GetValueOrDefault("provider") ?? string.Empty;
                return OutsideProviders.Contains(provider) ? (200, ProviderHtml(id, provider, null, string.Empty), null) : (404, Html("Not found", "<h1>Unknown sign-in service</h1>"), null);
            case ("POST", ProviderPath):
                return ProviderPost(id, pending, form, source);
        }
        return (405, Html("Not allowed", "<h1>This page does not take that request</h1>"), null);
    }

    // A local outside provider: its player is named by an e-mail; a taken e-mail asks for that account's password to link.
    private PageAnswer ProviderPost(string id, Pending pending, IReadOnlyDictionary<string, string> form, string source)
    {
        var provider = form.GetValueOrDefault("provider") ?? string.Empty;
        if (!OutsideProviders.Contains(provider)) return (400, Html("Not found", "<h1>Unknown sign-in service</h1>"), null);
        var email = (form.GetValueOrDefault("email") ?? string.Empty).Trim();
        if (!LooksLikeEmail(email)) return (200, ProviderHtml(id, provider, "Enter an e-mail address such as name@example.com.", email), null);
        var subject = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(email.ToLowerInvariant())))[..16];
        if (form.TryGetValue("password", out var password))
        {
            if (Guard.Check(email, source) is { } closed) return Limited(closed, ProviderHtml(id, provider, closed.Message, email, askPassword: true));
            var owner = SignIn(email, password);
            if (owner is null)
            {
                return Guard.Failed(email, source) is { } now
                    ? Limited(now, ProviderHtml(id, provider, now.Message, email, askPassword: true))
                    : (200, ProviderHtml(id, provider, "The password is not right for " + email + ".", email, askPassword: true), null);
            }
            Guard.Succeeded(email, source);
            LinkProvider(owner, provider, subject);
            return Finish(id, pending, owner, null, null);
        }
        var (account, duplicated) = SignInWithProvider(provider, subject, email);
        if (duplicated)
            return (200, ProviderHtml(id, provider, "A publisher account with " + email + " exists already. Enter its password to link " + Name(provider) + " to it.", email, askPassword: true), null);
        return account is null ? Finish(id, pending, null, "access_denied", "The account is closed") : Finish(id, pending, account, null, null);
    }

    // A sign-in refused while too many failed: 429, the page saying how long to wait, and the wait for the Retry-After.
    private static PageAnswer Limited(SignInGuard.Refusal refusal, string html) => new(429, html, null, refusal.Seconds);

    // Back to the game: the callback link with the code and the request's state, or with the error.
    private PageAnswer Finish(string id, Pending pending, PublisherAccount? account, string? error, string? description)
    {
        lock (_gate) _pending.Remove(id);
        string query;
        if (account is null) query = "error=" + Uri.EscapeDataString(error ?? "access_denied") + "&error_description=" + Uri.EscapeDataString(description ?? string.Empty);
        else query = "code=" + IssueCode(account, pending.Challenge, pending.RedirectUri, pending.LinkUser, pending.Source);
        return (302, null, pending.RedirectUri + "?" + query + "&state=" + Uri.EscapeDataString(pending.State));
    }

    private const string AgeSessionPrefix = "age-";

    private PageAnswer AgePage(string method, IReadOnlyDictionary<string, string> fields)
    {
        PublisherAccount? account;
        string? guest = null;
        lock (_gate)
        {
            _accounts.TryGetValue(fields.GetValueOrDefault("account") ?? string.Empty, out account);
            // A guest's page names its game user, one the age check was asked for.
            if (account is null && fields.GetValueOrDefault("user") is { Length: > 0 } user && _userAges.ContainsKey(user) && !_byUser.ContainsKey(user)) guest = user;
        }
        if (account is null && guest is null) return (404, Html("Not found", "<h1>Unknown account</h1>"), null);
        if (method == "POST")
        {
            var status = fields.GetValueOrDefault("adult") == "yes" ? "ADULT" : "UNDER";
            if (account is not null) SetAge(account, status);
            else SetUserAge(guest!, status);
            // The game's age screen waits on the auth socket: the grant sends it back to the service's answer.
            if (fields.GetValueOrDefault("sid") is { } ageSession && ageSession.StartsWith(AgeSessionPrefix, StringComparison.Ordinal))
                _ = service.DeviceLogin.Socket.SendAsync(ageSession, "MSG_DEVICE_AUTH_GRANT_COMPLETE");
            return (200, Html("Age confirmed", "<h1>Thank you</h1><p>Your age is confirmed. Go back to the game.</p>"), null);
        }
        var (field, value) = account is not null ? ("account", account.Id) : ("user", guest!);
        return (200, Html("Confirm your age", "<h1>Confirm your age</h1><p>Some features of the game need your age. Are you 18 or older?</p>"
            + "<form action=\"" + AgePath + "\" method=\"post\"><input type=\"hidden\" name=\"" + field + "\" value=\"" + E(value) + "\">"
            + (fields.GetValueOrDefault("sid") is { Length: > 0 } sid ? "<input type=\"hidden\" name=\"sid\" value=\"" + E(sid) + "\">" : "")
            + "<button name=\"adult\" value=\"yes\">I am 18 or older</button><button name=\"adult\" value=\"no\">I am younger</button></form>"), null);
    }

    private static string SignInHtml(string id, string? problem, string email) => Html("Sign in",
        "<h1>Sign in to your publisher account</h1>"
        + (problem is null ? "<p>Use your e-mail and password, or continue with another service.</p>" : "<p>" + E(problem) + "</p>")
        + "<form action=\"" + SignInPath + "\" method=\"post\"><input type=\"hidden\" name=\"request\" value=\"" + E(id) + "\">"
        + "<input type=\"email\" name=\"email\" placeholder=\"E-mail\" value=\"" + E(email) + "\">"
        + "<input type=\"password\" name=\"password\" placeholder=\"Password\">"
        + "<button name=\"action\" value=\"signin\">Sign in</button><button name=\"action\" value=\"create\">Create an account</button></form>"
        + "<h2>Or continue with</h2>"
        + "<form action=\"" + ProviderPath + "\" method=\"get\"><input type=\"hidden\" name=\"request\" value=\"" + E(id) + "\">"
        + string.Concat(OutsideProviders.Select(p => "<button name=\"provider\" value=\"" + p + "\">" + Name(p) + "</button>")) + "</form>"
        + CancelForm(id));

    private static string ProviderHtml(string id, string provider, string? problem, string email, bool askPassword = false) => Html(Name(provider) + " sign-in",
        "<h1>Continue with " + Name(provider) + "</h1>"
        + "<p>" + E(problem ?? "This local " + Name(provider) + " page stands in for the service's own. Enter the e-mail of your " + Name(provider) + " account.") + "</p>"
        + "<form action=\"" + ProviderPath + "\" method=\"post\"><input type=\"hidden\" name=\"request\" value=\"" + E(id) + "\"><input type=\"hidden\" name=\"provider\" value=\"" + provider + "\">"
        + "<input type=\"email\" name=\"email\" placeholder=\"E-mail\" value=\"" + E(email) + "\">"
        + (askPassword ? "<input type=\"password\" name=\"password\" placeholder=\"Password of the publisher account\">" : string.Empty)
        + "<button>Continue</button></form>"
        + "<a href=\"" + SignInPath + "?request=" + E(id) + "\">Back to the sign-in</a>"
        + CancelForm(id));

    private static string CancelForm(string id) =>
        "<form action=\"" + CancelPath + "\" method=\"post\"><input type=\"hidden\" name=\"request\" value=\"" + E(id) + "\"><button>Cancel</button></form>";

    private static string Name(string provider) => provider switch
    {
        "google" => "Google",
        "facebook" => "Facebook",
        "apple" => "Apple",
        "discord" => "Discord",
        _ => provider,
    };

    private static string Html(string title, string body) =>
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>" + E(title) + "</title></head><body>" + body + "</body></html>";

    private static string E(string text) => System.Net.WebUtility.HtmlEncode(text);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

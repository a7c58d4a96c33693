using System.Security.Cryptography;

namespace LocalServer.Web;

/// <summary>One web login: the account, the access token and private key handed out, and the lobby session key.</summary>
public sealed class LoginSession
{
    internal LoginSession(long accountSN, string platformKey, string token, string privateKey)
    {
        AccountSN = accountSN;
        PlatformKey = platformKey;
        Token = token;
        PrivateKey = privateKey;
    }

    public long AccountSN { get; }

    public string PlatformKey { get; }

    public string Token { get; }

    public string PrivateKey { get; }

    /// <summary>The session key the lobby gave this login; 0 until the lobby login.</summary>
    public long SessionKey { get; internal set; }

    public override string ToString() => $"LoginSession(account {AccountSN})";
}

/// <summary>
/// The accounts and logins shared by the local web API, lobby and battle servers: each login gets a fresh access
/// token and private key; the lobby checks the token and the key that opened the handshake, the battle server the
/// account and session key. Keeps the latest <see cref="Capacity"/> logins.
/// </summary>
public sealed class LoginBook
{
    public const int Capacity = 64;

    private readonly object _gate = new();
    private readonly Dictionary<string, long> _accounts = new(StringComparer.Ordinal);
    private readonly LinkedList<LoginSession> _sessions = new();
    private long _nextAccount = 10_000;

    /// <summary>Where accounts come from when set (a store keeps them across runs); otherwise numbered from 10001 in memory.</summary>
    public Func<string, long>? AccountOf { get; set; }

    public int Count
    {
        get
        {
            lock (_gate) return _sessions.Count;
        }
    }

    private readonly Dictionary<string, string> _proofs = new(StringComparer.Ordinal);

    /// <summary>
    /// Checks the publisher session token a login presents for its platform key: the first token seen binds the key,
    /// later logins must present the same one. A login without a token passes only while the key is unbound.
    /// </summary>
    public bool CheckProof(string platformKey, string? proof)
    {
        lock (_gate)
        {
            if (_proofs.TryGetValue(platformKey, out var bound))
                return proof is not null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(bound), System.Text.Encoding.UTF8.GetBytes(proof));
            if (proof is null) return true;
            _proofs[platformKey] = proof;
            return true;
        }
    }

    /// <summary>A new login of the platform key's account (the same key keeps its account).</summary>
    public LoginSession Issue(string platformKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(platformKey);
        lock (_gate)
        {
            if (!_accounts.TryGetValue(platformKey, out var account)) _accounts[platformKey] = account = AccountOf?.Invoke(platformKey) ?? ++_nextAccount;
            var session = new LoginSession(account, platformKey, "jwt-" + Token(16), "pk-" + Token(24));
            _sessions.AddLast(session);
            while (_sessions.Count > Capacity) _sessions.RemoveFirst();
            return session;
        }
    }

    public LoginSession? FindByToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (_gate) return _sessions.LastOrDefault(s => string.Equals(s.Token, token, StringComparison.Ordinal));
    }

    /// <summary>The latest login of the account that holds this lobby session key.</summary>
    public LoginSession? FindBySessionKey(long accountSN, long sessionKey)
    {
        if (sessionKey == 0) return null;
        lock (_gate) return _sessions.LastOrDefault(s => s.AccountSN == accountSN && s.SessionKey == sessionKey);
    }

    /// <summary>Gives the login a fresh lobby session key and answers it.</summary>
    public long OpenLobbySession(LoginSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        long key;
        do key = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue;
        while (key == 0);
        lock (_gate) session.SessionKey = key;
        return key;
    }

    /// <summary>The private keys handed out, newest first.</summary>
    public IReadOnlyList<string> PrivateKeys()
    {
        lock (_gate) return _sessions.Reverse().Select(s => s.PrivateKey).ToArray();
    }

    private static string Token(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
}

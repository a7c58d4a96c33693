using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Web;

/// <summary>One web login: the account, the access token and private key handed out, and the lobby session key.</summary>
public sealed class LoginSession
{
    internal LoginSession(long accountSN, string platformKey, string token, string privateKey, long order, DateTimeOffset expires)
    {
        AccountSN = accountSN;
        PlatformKey = platformKey;
        Token = token;
        PrivateKey = privateKey;
        Order = order;
        Expires = expires;
    }

    public long AccountSN { get; }

    public string PlatformKey { get; }

    public string Token { get; }

    public string PrivateKey { get; }

    /// <summary>The session key the lobby gave this login; 0 until the lobby login.</summary>
    public long SessionKey { get; internal set; }

    /// <summary>When the login, while its token is not used, stops being valid.</summary>
    public DateTimeOffset Expires { get; }

    /// <summary>The lobby peer whose connection used the token; none while it is unused.</summary>
    public int? UsedByPeer { get; internal set; }

    /// <summary>Issued in this order (a later login of an account replaces the earlier ones).</summary>
    internal long Order { get; }

    public override string ToString() => $"LoginSession(account {AccountSN})";
}

/// <summary>Where the platform keys' bound proofs are kept (a store keeps them across runs).</summary>
public interface IProofBindings
{
    /// <summary>The hash of the proof bound to the platform key; none while it is unbound.</summary>
    string? BoundProof(string platformKey);

    /// <summary>Binds the hash to the platform key unless one is bound already; answers the one bound afterwards.</summary>
    string BindProof(string platformKey, string proofHash);

    /// <summary>Binds the hash to the platform key in place of whatever was bound.</summary>
    void ReplaceProof(string platformKey, string proofHash);
}

/// <summary>
/// The accounts and logins shared by the local web API, lobby and battle servers. Each login gets a fresh access
/// token and private key and stays valid, however many logins come after, until its token is used or its time-out
/// (<see cref="LoginLifetime"/>) passes. A token is used once: the lobby login binds it to the connection's peer, and
/// only that peer's own reconnection may present it again. A lobby login of an account ends the account's earlier
/// logins (their tokens and session keys no longer work). The lobby checks the token and the key that opened the
/// handshake, the battle server the account, session key and handshake key.
/// </summary>
public sealed class LoginBook
{
    private readonly object _gate = new();
    private readonly Dictionary<string, long> _accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoginSession> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<long, LoginSession> _lobbySessions = new();

    // The unused logins by their time-out, soonest first (every login lives as long, so in the order issued): the
    // expired ones are taken from the front, never by a walk over every login.
    private readonly Queue<LoginSession> _byExpiry = new();
    private long _nextAccount = 10_000;
    private long _order;

    public LoginBook(TimeProvider? clock = null)
    {
        Clock = clock ?? TimeProvider.System;
    }

    public TimeProvider Clock { get; }

    /// <summary>How long a login waits for its token to be used.</summary>
    public TimeSpan LoginLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Where accounts come from when set (a store keeps them across runs); otherwise numbered from 10001 in memory.</summary>
    public Func<string, long>? AccountOf { get; set; }

    /// <summary>Where the proof bindings live; in memory unless a store is set.</summary>
    public IProofBindings Proofs { get; set; } = new MemoryProofBindings();

    /// <summary>Logins that can still be used or are an account's lobby session.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                Prune();
                return _byToken.Count;
            }
        }
    }

    /// <summary>
    /// Checks the proof a login presents for its platform key: a new key is bound to its first login's proof at once
    /// (its hash is kept, never the proof), and later logins must present the same one. A login without a proof is
    /// refused: the key alone, which others may know, never logs in, and nobody can claim a key first used without one.
    /// </summary>
    public bool CheckProof(string platformKey, string? proof)
    {
        if (string.IsNullOrEmpty(proof)) return false;
        var hash = HashOf(proof);
        var bound = Proofs.BoundProof(platformKey) ?? Proofs.BindProof(platformKey, hash);
        // A key of an SDK user takes only that user's tokens, checked apart: no proof matches its binding.
        if (IsSdkBinding(platformKey, bound)) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(bound), Encoding.ASCII.GetBytes(hash));
    }

    /// <summary>
    /// The binding of a key held by its SDK user. It is not a proof's hash (those are 64 hex digits), so no proof can
    /// match it; a store of an earlier run may still hold the older form, the hash of a text anyone could send.
    /// </summary>
    private const string SdkBinding = "sdk-user";

    private static bool IsSdkBinding(string platformKey, string bound) =>
        bound == SdkBinding || bound == HashOf("sdk-user:" + platformKey);

    /// <summary>
    /// Marks a platform key as its SDK user's, proven by that user's token (checked elsewhere): from now on only that
    /// user's tokens log it in, whatever proof another client bound to the key before the user first came.
    /// </summary>
    public void BindSdkUser(string platformKey)
    {
        if (Proofs.BoundProof(platformKey) != SdkBinding) Proofs.ReplaceProof(platformKey, SdkBinding);
    }

    /// <summary>The hash a proof is kept under.</summary>
    public static string HashOf(string proof) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(proof)));

    /// <summary>A new login of the platform key's account (the same key keeps its account).</summary>
    public LoginSession Issue(string platformKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(platformKey);
        long account;
        lock (_gate)
        {
            if (!_accounts.TryGetValue(platformKey, out account) && AccountOf is null) _accounts[platformKey] = account = ++_nextAccount;
        }
        // A store makes a new account in a transaction of its own, outside the book's lock.
        if (account == 0)
        {
            account = AccountOf!(platformKey);
            lock (_gate) _accounts.TryAdd(platformKey, account);
        }
        lock (_gate)
        {
            Prune();
            var session = new LoginSession(account, platformKey, "jwt-" + Token(16), "pk-" + Token(24), ++_order, Clock.GetUtcNow() + LoginLifetime);
            _byToken[session.Token] = session;
            _byExpiry.Enqueue(session);
            return session;
        }
    }

    /// <summary>The valid login of a token, used or not; none for an unknown, expired or replaced one.</summary>
    public LoginSession? FindByToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (_gate)
        {
            Prune();
            return _byToken.TryGetValue(token, out var session) && !Expired(session) ? session : null;
        }
    }

    /// <summary>
    /// Uses a token for a lobby login on the peer <paramref name="peerId"/>: an unused token is bound to that peer; a
    /// used one is taken again only on a handshake that resumed the same peer (the client's own reconnection).
    /// Answers the login, or none with the reason.
    /// </summary>
    public (LoginSession? Session, string? Refusal) UseToken(string? token, int peerId, bool resumedPeer)
    {
        if (string.IsNullOrEmpty(token)) return (null, "no access token");
        lock (_gate)
        {
            Prune();
            if (!_byToken.TryGetValue(token, out var session) || Expired(session)) return (null, "unknown or expired access token");
            if (session.UsedByPeer is null)
            {
                session.UsedByPeer = peerId;
                return (session, null);
            }
            return resumedPeer && session.UsedByPeer == peerId ? (session, null) : (null, "the access token was used already");
        }
    }

    /// <summary>The account's lobby session of this session key; none when the key is not the account's current one.</summary>
    public LoginSession? FindBySessionKey(long accountSN, long sessionKey)
    {
        if (sessionKey == 0) return null;
        lock (_gate) return _lobbySessions.TryGetValue(accountSN, out var session) && session.SessionKey == sessionKey ? session : null;
    }

    /// <summary>Whether the account has logged in at the lobby (it has a current lobby session).</summary>
    public bool HasLobbySession(long accountSN)
    {
        lock (_gate) return _lobbySessions.ContainsKey(accountSN);
    }

    /// <summary>
    /// Makes the login its account's lobby session with a fresh session key, and answers the key. The account's
    /// earlier logins end: their tokens and session keys no longer work.
    /// </summary>
    public long OpenLobbySession(LoginSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        long key;
        do key = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue;
        while (key == 0);
        lock (_gate)
        {
            session.SessionKey = key;
            session.UsedByPeer ??= 0;
            _lobbySessions[session.AccountSN] = session;
            foreach (var other in _byToken.Values.Where(s => s.AccountSN == session.AccountSN && s != session && (s.Order < session.Order || s.UsedByPeer is not null)).ToArray())
                _byToken.Remove(other.Token);
        }
        return key;
    }

    /// <summary>The private keys a handshake may be opened with: the unused logins' first, newest first, then the lobby sessions'.</summary>
    public IReadOnlyList<string> PrivateKeys()
    {
        lock (_gate)
        {
            Prune();
            return _byToken.Values.OrderBy(s => s.UsedByPeer is null ? 0 : 1).ThenByDescending(s => s.Order).Select(s => s.PrivateKey).ToArray();
        }
    }

    /// <summary>An unused login past its time-out (one issued under a shorter lifetime may wait behind longer ones to be dropped).</summary>
    private bool Expired(LoginSession session) => session.UsedByPeer is null && session.Expires <= Clock.GetUtcNow();

    /// <summary>Drops the unused logins past their time-out.</summary>
    private void Prune()
    {
        var now = Clock.GetUtcNow();
        while (_byExpiry.TryPeek(out var oldest) && (oldest.Expires <= now || !ReferenceEquals(_byToken.GetValueOrDefault(oldest.Token), oldest)))
        {
            _byExpiry.Dequeue();
            // A used login stays (it is its account's lobby session until a later one replaces it).
            if (oldest.UsedByPeer is null && ReferenceEquals(_byToken.GetValueOrDefault(oldest.Token), oldest)) _byToken.Remove(oldest.Token);
        }
    }

    private static string Token(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>Bindings kept only while the process runs.</summary>
    private sealed class MemoryProofBindings : IProofBindings
    {
        private readonly Dictionary<string, string> _bound = new(StringComparer.Ordinal);

        public string? BoundProof(string platformKey)
        {
            lock (_bound) return _bound.GetValueOrDefault(platformKey);
        }

        public string BindProof(string platformKey, string proofHash)
        {
            lock (_bound) return _bound.TryAdd(platformKey, proofHash) ? proofHash : _bound[platformKey];
        }

        public void ReplaceProof(string platformKey, string proofHash)
        {
            lock (_bound) _bound[platformKey] = proofHash;
        }
    }
}

using System.Collections.Concurrent;
using LocalServer.Web;
using LocalServer.Wire;

namespace LocalServer.Lobby;

/// <summary>
/// The lobby's login rules on top of <see cref="LobbyServer"/>: the login request must carry an access token the web
/// API handed out, on a connection whose handshake was opened with that login's private key; it is answered with
/// the account and a fresh session key. A token is used once (its own peer's reconnection aside), and a login of an
/// account closes the account's earlier connection. A resumption must present the account and session key of the
/// account's lobby session, on a handshake opened with that login's key. A handshake that resumes the peer of a
/// logged-in connection (the client's link came back after a loss) goes on with that connection's login. Pause notices
/// are recorded.
/// </summary>
public sealed class LobbyScript : IDisposable
{
    public const short RequestLobbyConnection = 5001;
    public const short RequestLobbyReconnection = 5002;
    public const short NotificationLobbyPause = 5999;
    public const short ResponseLobbyConnection = 6001;
    public const short ResponseLobbyReconnection = 6002;

    private const int InvalidToken = 11;
    private const int InvalidSession = 105;

    private readonly LobbyServer _lobby;
    private readonly ConcurrentDictionary<LobbyConnection, LoginSession> _logins = new();

    /// <summary>The login last bound to a connection of each peer, for a handshake that resumes the peer; one peer per account.</summary>
    private readonly ConcurrentDictionary<int, LoginSession> _peerLogins = new();

    public LobbyScript(LobbyServer lobby, LoginBook book)
    {
        _lobby = lobby ?? throw new ArgumentNullException(nameof(lobby));
        Book = book ?? throw new ArgumentNullException(nameof(book));
        _lobby.Options.IssuedPrivateKeys = Book.PrivateKeys;
        // The built-in key opens a peer handshake for anyone: a connection keeps its place once it has logged in.
        _lobby.HandshakeIsLogin = true;
        _lobby.MessageReceived += OnMessage;
        _lobby.ConnectionClosed += OnClosed;
        _lobby.PeerResumed += OnPeerResumed;
    }

    public LoginBook Book { get; }

    /// <summary>Pause notices in arrival order (true: paused).</summary>
    public RingLog<bool> PauseNotices { get; } = new();

    /// <summary>Login and resumption requests refused, with the reason.</summary>
    public RingLog<string> Refusals { get; } = new();

    public LoginSession? LoginOf(LobbyConnection connection) => _logins.TryGetValue(connection, out var session) ? session : null;

    /// <summary>The account service that answers every lobby message when set; the script then only checks log-ins for it.</summary>
    public Account.LobbyAccountService? Accounts { get; set; }

    /// <summary>
    /// The log-in of an access token on this connection: the login it names, when that login's key opened the
    /// handshake and the token is unused (or this is its own peer's reconnection); none otherwise, with the reason
    /// recorded. The token is used by this call.
    /// </summary>
    internal LoginSession? Authenticate(LobbyConnection connection, string? token)
    {
        var known = Book.FindByToken(token);
        if (known is null || !string.Equals(connection.HandshakeKey, known.PrivateKey, StringComparison.Ordinal) || connection.Peer is not { } peer)
        {
            Refusals.Enqueue(known is null ? "unknown or expired access token" : "the handshake was not opened with this login's key");
            return null;
        }
        var (session, refusal) = Book.UseToken(token, peer.PeerId, connection.PeerResumed);
        if (session is null) Refusals.Enqueue(refusal!);
        return session;
    }

    /// <summary>
    /// The login of an account and lobby session key, when that login's key opened this connection's handshake; none,
    /// with the reason recorded, otherwise. A session key alone resumes nothing.
    /// </summary>
    internal LoginSession? AuthenticateResume(LobbyConnection connection, long accountSN, long sessionKey)
    {
        var session = Book.FindBySessionKey(accountSN, sessionKey);
        if (session is null) Refusals.Enqueue("unknown account or session key");
        else if (!string.Equals(connection.HandshakeKey, session.PrivateKey, StringComparison.Ordinal))
        {
            Refusals.Enqueue("the handshake was not opened with this login's key");
            return null;
        }
        return session;
    }

    /// <summary>
    /// Makes the login the connection's; the account's other open connections are closed (the newest login wins),
    /// and a connection that closed meanwhile is let go at once.
    /// </summary>
    internal void Bind(LobbyConnection connection, LoginSession session)
    {
        foreach (var earlier in ConnectionsOf(session.AccountSN))
        {
            if (earlier == connection) continue;
            Refusals.Enqueue($"account {session.AccountSN} logged in on another connection; the earlier one is closed");
            earlier.Close();
        }
        _logins[connection] = session;
        _lobby.LoggedIn(connection);
        if (connection.Peer is { } peer)
        {
            // The account's earlier peers resume nothing: only the peer of its latest connection is its client.
            foreach (var (id, other) in _peerLogins)
                if (id != peer.PeerId && other.AccountSN == session.AccountSN) _peerLogins.TryRemove(new KeyValuePair<int, LoginSession>(id, other));
            _peerLogins[peer.PeerId] = session;
        }
        if (connection.IsClosed) _logins.TryRemove(connection, out _);
    }

    /// <summary>Raised, on the connection's lane, when a resumed peer took over the login of its earlier connection.</summary>
    public event Action<LobbyConnection, LoginSession>? LoginResumed;

    /// <summary>
    /// The login a connection whose handshake resumed a peer goes on with: that peer's last login, while it is still its
    /// account's lobby session (no later login replaced it) and this handshake was opened with its key; it is bound to
    /// the connection (the account's other connections close). None otherwise: the client then logs in or resumes as
    /// after any new connection.
    /// </summary>
    internal LoginSession? TakeOverResumedPeer(LobbyConnection connection)
    {
        if (!connection.PeerResumed || connection.Peer is not { } peer || _logins.ContainsKey(connection)) return null;
        if (!_peerLogins.TryGetValue(peer.PeerId, out var session)) return null;
        if (!ReferenceEquals(Book.FindBySessionKey(session.AccountSN, session.SessionKey), session)
            || !string.Equals(connection.HandshakeKey, session.PrivateKey, StringComparison.Ordinal))
        {
            _peerLogins.TryRemove(new KeyValuePair<int, LoginSession>(peer.PeerId, session));
            return null;
        }
        Bind(connection, session);
        return session;
    }

    private void OnPeerResumed(LobbyConnection connection)
    {
        try
        {
            if (TakeOverResumedPeer(connection) is { } session) LoginResumed?.Invoke(connection, session);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Refusals.Enqueue($"resumed peer: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The open connections logged in with the account.</summary>
    internal IReadOnlyList<LobbyConnection> ConnectionsOf(long accountSN) =>
        _logins.Where(l => l.Value.AccountSN == accountSN && !l.Key.IsClosed).Select(l => l.Key).ToArray();

    private void OnMessage(LobbyConnection connection, ReceivedMessage message)
    {
        if (Accounts is { } accounts)
        {
            accounts.Handle(connection, message);
            return;
        }
        try
        {
            switch (message.Id)
            {
                case RequestLobbyConnection:
                    Login(connection, new RecordReader(message.Record).String());
                    break;
                case RequestLobbyReconnection:
                    var reader = new RecordReader(message.Record);
                    Resume(connection, reader.Int64(), reader.Int64());
                    break;
                case NotificationLobbyPause:
                    PauseNotices.Enqueue(new RecordReader(message.Record).Bool());
                    break;
            }
        }
        catch (InvalidDataException e)
        {
            Refusals.Enqueue($"{message.Id}: {e.Message}");
        }
    }

    private void Login(LobbyConnection connection, string? token)
    {
        var session = Authenticate(connection, token);
        if (session is null)
        {
            connection.Send(ResponseLobbyConnection, new RecordWriter(1).Int32(InvalidToken).ToArray(), encrypt: true);
            return;
        }
        Bind(connection, session);
        var sessionKey = Book.OpenLobbySession(session);
        var userInfo = new RecordWriter(5).Int32(0).Int32(0).Int32(0).Int32(0).Int32(0);
        var answer = new RecordWriter(10)
            .Int32(0)
            .Int64(session.AccountSN)
            .String("Racer" + session.AccountSN)
            .Record(userInfo)
            .Int64(sessionKey)
            .Bool(false)
            .Bool(false)
            .AbsentRecord()
            .DateTimeUtc(DateTime.UtcNow.Date.AddDays(1))
            .Byte(0);
        connection.Send(ResponseLobbyConnection, answer.ToArray(), encrypt: true);
    }

    private void Resume(LobbyConnection connection, long accountSN, long sessionKey)
    {
        var session = AuthenticateResume(connection, accountSN, sessionKey);
        if (session is not null) Bind(connection, session);
        connection.Send(ResponseLobbyReconnection, new RecordWriter(1).Int32(session is null ? InvalidSession : 0).ToArray());
    }

    private void OnClosed(LobbyConnection connection) => _logins.TryRemove(connection, out _);

    public void Dispose()
    {
        _lobby.MessageReceived -= OnMessage;
        _lobby.ConnectionClosed -= OnClosed;
        _lobby.PeerResumed -= OnPeerResumed;
    }
}

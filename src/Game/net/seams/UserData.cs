namespace Game.Net;

/// <summary>
/// The account state the server connection reads and writes: the account, the lobby session key and the access
/// token of the web login. A thin stand-in until the client state owns the full user data.
/// </summary>
public sealed class UserData
{
    static UserData() => Engine.StaticServices.Register(() => _instance?.Clear());

    private static UserData? _instance;

    /// <summary>The process-wide user data, made on first use.</summary>
    public static UserData Instance => LazyInitializer.EnsureInitialized(ref _instance);

    public long AccountSN { get; set; }

    /// <summary>The session key of the lobby connection answer.</summary>
    public long SessionKey { get; set; }

    /// <summary>The access token of the web login. Never logged.</summary>
    public string AuthToken { get; set; } = string.Empty;

    /// <summary>Forgets the account and its secrets (logout, return to the login scene).</summary>
    public void Clear()
    {
        AccountSN = 0;
        SessionKey = 0;
        AuthToken = string.Empty;
    }

    /// <summary>Keeps the token and the session key out of logs.</summary>
    public override string ToString() => $"UserData(account {AccountSN})";
}

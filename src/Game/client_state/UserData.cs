namespace Game.ClientState;

/// <summary>
/// Stand-in for the client's user data model: the account, the lobby session key and the access token of the web
/// login, which the server connection writes and the race reads (whose room it is). The client state grows this
/// class with the sub-models. Main thread only.
/// </summary>
public sealed class UserData
{
    static UserData() => Engine.StaticServices.Register(() => _instance?.Clear());

    private static UserData? _instance;

    /// <summary>The process-wide user data, made on first use.</summary>
    public static UserData Instance => LazyInitializer.EnsureInitialized(ref _instance);

    /// <summary>The player's own account number (from the lobby connection answer).</summary>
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

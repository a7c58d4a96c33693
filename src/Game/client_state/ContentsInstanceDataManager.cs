namespace Game.ClientState;

/// <summary>
/// The session state of lobby features: for now the progress notices and the party's start; the room, party, hot
/// time and time attack members follow with the social and competition models. Members are made once and live
/// for the process; <see cref="Clear"/> empties them when the game returns to the login scene. Main thread only.
/// </summary>
public static class ContentsInstanceDataManager
{
    static ContentsInstanceDataManager() => Engine.StaticServices.Register(Clear);

    public static ProgressNoticeDataContainer ProgressNoticeDatas { get; } = new();

    /// <summary>The party state (its model completes it).</summary>
    public static PartyState Party { get; } = new();

    /// <summary>Forgets the session content of the account that logged out.</summary>
    public static void Clear()
    {
        ProgressNoticeDatas.ClearProgressNoticeData();
        ProgressNoticeDatas.ClearLeagueRewardData();
        Party.Clear();
    }
}

/// <summary>The party the player is in; until the party model lands, only whether it was set up for the session.</summary>
public sealed class PartyState
{
    public bool IsInitialized { get; private set; }

    /// <summary>Sets up the party state for a new lobby session.</summary>
    public void Initialize() => IsInitialized = true;

    public void Clear() => IsInitialized = false;
}

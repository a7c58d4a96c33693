namespace Game.ClientState;

/// <summary>
/// The session state of lobby features: the custom race room, the party, the progress notices, the page jumps,
/// the hot-time windows, the time-attack period and its two rankings, and the public channel the player is in.
/// Members are made once and live for the process; <see cref="Clear"/> empties them when the game returns to the
/// login scene. Main thread only.
/// </summary>
public static class ContentsInstanceDataManager
{
    private static readonly HotTimeData _hotTime = new();

    static ContentsInstanceDataManager() => Engine.StaticServices.Register(Reset);

    public static CustomRaceRoomData CustomRaceRoom { get; } = new();

    public static PartyData Party { get; } = new();

    public static ProgressNoticeDataContainer ProgressNoticeDatas { get; } = new();

    public static JumpToPage JumpToPageWhenEnterLobby { get; } = new();

    /// <summary>The hot-time windows, read from the schedule table on first use.</summary>
    public static HotTimeData HotTime
    {
        get
        {
            _hotTime.Initialize();
            return _hotTime;
        }
    }

    public static TimeAttackController TimeAttack { get; } = new();

    public static TimeAttackRankerList CurrTimeAttackRanker { get; } = new(true);

    public static TimeAttackRankerList PrevTimeAttackRanker { get; } = new(false);

    /// <summary>The lobby world's public channel and its accounts.</summary>
    public static WorldChannel Channel { get; } = new();

    /// <summary>Forgets the session content of the account that logged out; the hot-time windows are the tables' and stay.</summary>
    public static void Clear()
    {
        ProgressNoticeDatas.ClearProgressNoticeData();
        ProgressNoticeDatas.ClearLeagueRewardData();
        CustomRaceRoom.Clear();
        Party.Reset();
        JumpToPageWhenEnterLobby.Clear();
        TimeAttack.Reset();
        CurrTimeAttackRanker.Reset();
        PrevTimeAttackRanker.Reset();
        Channel.Clear();
    }

    /// <summary>A fresh process state (tests): the party's listeners dropped unheard, everything <see cref="Clear"/> forgets, and the hot-time windows.</summary>
    private static void Reset()
    {
        Party.ForgetListeners();
        Clear();
        _hotTime.StopHotTimeScheduleChecker();
        _hotTime.ResetForTests();
    }
}

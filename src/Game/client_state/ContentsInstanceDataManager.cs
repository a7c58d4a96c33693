namespace Game.ClientState;

/// <summary>
/// The session state of lobby features: the custom race room, the party, the progress notices, the page jumps,
/// the hot-time windows, the time-attack period and its two rankings, and the public channel the player is in.
/// Members are made once per runtime and live as long as it; <see cref="Clear"/> empties them when the game returns to the
/// login scene. Main thread only.
/// </summary>
public static class ContentsInstanceDataManager
{
    // The runtime's members; its end stops the hot-time checker (a checker whose runtime is gone never acts again).
    private sealed class State : IDisposable
    {
        public readonly HotTimeData HotTime = new();
        public readonly CustomRaceRoomData CustomRaceRoom = new();
        public readonly PartyData Party = new();
        public readonly ProgressNoticeDataContainer ProgressNoticeDatas = new();
        public readonly JumpToPage JumpToPageWhenEnterLobby = new();
        public readonly TimeAttackController TimeAttack = new();
        public readonly TimeAttackRankerList CurrTimeAttackRanker = new(true);
        public readonly TimeAttackRankerList PrevTimeAttackRanker = new(false);
        public readonly WorldChannel Channel = new();

        public void Dispose() => HotTime.StopHotTimeScheduleChecker();
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static CustomRaceRoomData CustomRaceRoom => S.CustomRaceRoom;

    public static PartyData Party => S.Party;

    public static ProgressNoticeDataContainer ProgressNoticeDatas => S.ProgressNoticeDatas;

    public static JumpToPage JumpToPageWhenEnterLobby => S.JumpToPageWhenEnterLobby;

    /// <summary>The hot-time windows, read from the schedule table on first use.</summary>
    public static HotTimeData HotTime
    {
        get
        {
            var hotTime = S.HotTime;
            hotTime.Initialize();
            return hotTime;
        }
    }

    public static TimeAttackController TimeAttack => S.TimeAttack;

    public static TimeAttackRankerList CurrTimeAttackRanker => S.CurrTimeAttackRanker;

    public static TimeAttackRankerList PrevTimeAttackRanker => S.PrevTimeAttackRanker;

    /// <summary>The lobby world's public channel and its accounts.</summary>
    public static WorldChannel Channel => S.Channel;

    /// <summary>Forgets the session content of the account that logged out; the hot-time windows are the tables' and stay.</summary>
    public static void Clear()
    {
        var s = S;
        s.ProgressNoticeDatas.ClearProgressNoticeData();
        s.ProgressNoticeDatas.ClearLeagueRewardData();
        s.CustomRaceRoom.Clear();
        s.Party.Reset();
        s.JumpToPageWhenEnterLobby.Clear();
        s.TimeAttack.Reset();
        s.CurrTimeAttackRanker.Reset();
        s.PrevTimeAttackRanker.Reset();
        s.Channel.Clear();
    }
}

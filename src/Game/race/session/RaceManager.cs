using Game.Core;
using Engine;
using Game.App;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.UI;

namespace Game.Race.Session;

/// <summary>
/// Runs one race inside the race scene: the current race state and its forward-only switches, the race clock (every
/// fixed step, also outside the Game scene), and per frame (only while the current scene is a Game scene) the state's
/// update, the time scale, the latency warning, the race order and the position send. It builds the actors from the
/// participants and stores the result. A scene-local singleton: found or created on first use, gone with the scene;
/// callbacks that may come late use <see cref="MonoSingleton{T}.GetInstance"/> and never create one.
/// </summary>
/// <remarks>
/// Main thread only. The static queries (<see cref="StateType"/>, <see cref="IsIngame"/>…) read the live manager; with
/// none they read the state set by <see cref="ChangeState"/> (a drive without a race, tests). Every wait the race
/// starts takes <see cref="RaceToken"/>, cancelled by <see cref="EndRace"/> and by the manager's destruction.
/// </remarks>
public sealed partial class RaceManager : MonoSingleton<RaceManager>
{
    /// <summary>The race states; also the index of an actor's race-state action.</summary>
    public enum RaceState
    {
        LOADING = 0,
        PREVIEW = 1,
        START_COUNT = 2,
        START = 3,
        GOAL_IN = 4,
        FINISH = 5,
        ENDING = 6,
        EXCEPTION = 7,

        /// <summary>No state.</summary>
        MAX = 8,
    }

    public const string IN_GAME_UI_NAME = "InGame_Hud";
    public const float SEND_TRANSFORM_INTERVAL = 0f;

    // What outlives one manager in a runtime: the state set without a manager, the race timer and the drift tuning.
    private sealed class Shared
    {
        public RaceState? StateWithoutManager;
        public float ElapsedRaceTime;
        public DriftSettngDatas? DriftSettingData;
    }

    private static Shared S => RuntimeServices.Of<Shared>();

    private float _curTimeScale = 1f;
    private RaceStateBase? _curState;
    private bool _isInit;
    private bool _needRankUpdating;
    private bool _isEndCountdownStarted;
    private readonly float _rankUpdateInterval = 0.1f;
    private float _elapsedRankUpdateTime;
    private float _elapsedSendTime;
    private bool _sentBadLatencyWarning;
    private int _badLatency;
    private int _curLatency;
    private bool _isRetry;
    private readonly Dictionary<RaceState, bool> _isNextToStateCondition = new() { [RaceState.FINISH] = false, [RaceState.ENDING] = false };
    private bool _isApplicationPause;
    // Room for a full field of racers from the start: the list is filled at the first send.
    private readonly List<PositionSync> _syncPositionList = new(64);
    private readonly NotificationPositionList _positionMessage = new();
    private CancellationTokenSource _raceCancellation = new();
    private Task _switchTail = Task.CompletedTask;
    private PauseHandler? _pauseHandler;

    /// <summary>The flight synchronisation of jumping vehicles.</summary>
    public RaceSyncFlight SyncFlight { get; private set; } = new();

    /// <summary>The drift tuning asset loaded with the race.</summary>
    public static DriftSettngDatas? DriftSettingData { get => S.DriftSettingData; set => S.DriftSettingData = value; }

    /// <summary>Ends with the race: every fire-and-forget wait of the race takes it.</summary>
    public CancellationToken RaceToken => _raceCancellation.Token;

    /// <summary>The latency the warning compares: 0 in every frame after LOADING.</summary>
    public int CurLatency => _curLatency;

    public RaceStateBase? State => _curState;

    public bool IsInit => _isInit;

    public bool IsApplicationPause => _isApplicationPause;

    public bool IsEndCountdownStarted => _isEndCountdownStarted;

    public bool IsRetry => _isRetry;

    /// <summary>The records of the last position message (reused from frame to frame).</summary>
    public IReadOnlyList<PositionSync> SyncPositionList => _syncPositionList;

    /// <summary>How many times the latency warning was shown in this race (at most once).</summary>
    public bool SentBadLatencyWarning => _sentBadLatencyWarning;

    // ---- static queries ----

    /// <summary>The current race state; null before the race has one.</summary>
    public static RaceState? CurrentState => GetInstance is { } m ? m._curState?.State : S.StateWithoutManager;

    /// <summary>The current race state; <see cref="RaceState.MAX"/> when there is none.</summary>
    public static RaceState StateType => CurrentState ?? RaceState.MAX;

    /// <summary>The race is in START or GOAL_IN.</summary>
    public static bool IsIngame => CurrentState is RaceState.START or RaceState.GOAL_IN;

    public static bool IsDriving => IsIngame;

    /// <summary>A race state is current and it is past START_COUNT.</summary>
    public static bool IsGameStarting => CurrentState is { } s && s > RaceState.START_COUNT && s != RaceState.MAX;

    /// <summary>Seconds driven in START and GOAL_IN (the HUD's race timer, the tutorial lap time).</summary>
    public static float ElapsedTime
    {
        get => S.ElapsedRaceTime;
        set => S.ElapsedRaceTime = value;
    }

    public static float TimeRecord => S.ElapsedRaceTime;

    // ---- life cycle ----

    public override void OnCreate()
    {
        var s = S;
        s.ElapsedRaceTime = 0f;
        s.StateWithoutManager = null;
    }

    public override void OnStart()
    {
        _isApplicationPause = false;
        _isRetry = false;
        _pauseHandler = GameManager.PauseHandler;
        _pauseHandler.OnPause += SetApplicationPaused;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Exists(_pauseHandler)) _pauseHandler!.OnPause -= SetApplicationPaused;
        CancelRace();
        LeaveRaceState();
    }

    /// <summary>Ends every wait the race started; a later wait gets a fresh token.</summary>
    public void CancelRace()
    {
        _raceCancellation.Cancel();
        _raceCancellation.Dispose();
        _raceCancellation = new CancellationTokenSource();
    }

    // ---- per fixed step: the race clock ----

    public override void OnFixedStep()
    {
        var room = RaceStorage.RoomInfo;
        var begin = room.RaceBeginTime;
        if (begin == default) return;
        var now = RaceBattleLink.UtcNow;
        RaceStorage.ServerSyncTime = (float)(now - begin).TotalSeconds;
        if (begin >= now) room.RaceBeginRemainTime = begin - now;
        else if (room.RaceBeginRemainTime != TimeSpan.Zero) room.RaceBeginRemainTime = TimeSpan.Zero;
    }

    // ---- per frame ----

    public override void OnFrame()
    {
        if (SceneManager.CurrentSceneType != SceneType.Game) return;
        try
        {
            _curState?.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            FailRace($"the {_curState?.State} state's update failed");
        }

        ApplyTimeScale();
        CheckLatency();
        UpdateRank(Time.DeltaTime);
        SendPositions(Time.DeltaTime);
    }

    private void ApplyTimeScale()
    {
        if (Time.TimeScale == _curTimeScale) return;
        Time.TimeScale = _curTimeScale;
        if (_curTimeScale > 0f) Time.FixedDeltaTime = _curTimeScale * (1f / TargetFrameRate);
    }

    /// <summary>The graphics controller's target frame rate (30 or 60); 60 before the game manager has one.</summary>
    public static int TargetFrameRate => GameManager.GetInstance?.GraphicController is { TargetFrameRate: > 0 } graphics ? graphics.TargetFrameRate : 60;

    private void CheckLatency()
    {
        if (_curState is null || _curState.State == RaceState.LOADING) return;
        // The compared latency is held at 0: with the threshold above 0 the warning stays off.
        _curLatency = 0;
        if (_sentBadLatencyWarning || _curLatency < _badLatency) return;
        _sentBadLatencyWarning = true;
        UIPopupWrapper.ShowToastLatencyWarning();
    }

    /// <summary>Sets the threshold the latency warning compares with (milliseconds); <see cref="InitializeFinished"/> reads the constant.</summary>
    public void SetBadLatency(int milliseconds) => _badLatency = milliseconds;

    private static readonly RankComparer RankOrder = new();

    /// <summary>The race order: rebuilt every 0.1 s while in the race; finished racers first by their rank, then by distance.</summary>
    public void UpdateRank(float deltaTime)
    {
        if (!IsIngame) return;
        S.ElapsedRaceTime += deltaTime;
        if (_elapsedRankUpdateTime < _rankUpdateInterval)
        {
            _elapsedRankUpdateTime += deltaTime;
            return;
        }

        if (!_needRankUpdating) return;
        _elapsedRankUpdateTime = 0f;
        RebuildRank();
    }

    /// <summary>Sorts the racers and gives each its rank and playing rank (no allocation).</summary>
    public static void RebuildRank()
    {
        var list = RaceStorage.UserRankList;
        SortInPlace(list, RankOrder);
        bool team = RaceStorage.IsTeamBattle;
        var focused = RaceStorage.FocusedUser;
        int p = 0, red = 0, notRed = 0, unfocused = 0;
        ActorUser? lastRed = null, lastNotRed = null, last = null;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            u.SetRank(i);
            if (u.IsFinish)
            {
                u.SetPlayingRank(-1, -1, null);
                continue;
            }

            if (team)
            {
                if (u.UserInfo.TeamType == TeamType.Red)
                {
                    u.SetPlayingRank(p, red, lastNotRed);
                    red++;
                    lastRed = u;
                }
                else
                {
                    u.SetPlayingRank(p, notRed, lastRed);
                    notRed++;
                    lastNotRed = u;
                }
            }
            else
            {
                bool isFocused = ReferenceEquals(u, focused);
                u.SetPlayingRank(p, isFocused ? 0 : unfocused, last);
                if (!isFocused) unfocused++;
            }

            last = u;
            p++;
        }
    }

    /// <summary>Insertion sort: a race has a handful of racers, and the list's own sort allocates a comparison per call.</summary>
    private static void SortInPlace(List<ActorUser> list, RankComparer order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private sealed class RankComparer : IComparer<ActorUser>
    {
        public int Compare(ActorUser? a, ActorUser? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            bool fa = a!.IsFinish, fb = b!.IsFinish;
            if (fa != fb) return fa ? -1 : 1;
            if (fa) return a.Driving.CurRank.CompareTo(b.Driving.CurRank);
            return Distance(b).CompareTo(Distance(a));
        }

        private static float Distance(ActorUser u) => u.TrackData is { } t ? t.AccDistance : 0f;
    }

    /// <summary>Sends the poses of the unfinished racers this client simulates, every frame in the race, online only.</summary>
    public void SendPositions(float deltaTime)
    {
        if (RaceStorage.Me is null || !IsIngame || _isApplicationPause || !RaceBattleLink.CanSend) return;
        _elapsedSendTime += deltaTime;
        if (_elapsedSendTime < SEND_TRANSFORM_INTERVAL) return;
        var local = RaceStorage.LocalUserList;
        bool rebuild = _syncPositionList.Count != local.Count;
        if (rebuild) _syncPositionList.Clear();
        for (int i = 0; i < local.Count; i++)
        {
            var u = local[i];
            if (!EngineObject.Exists(u) || u.IsFinish) continue;
            if (rebuild) _syncPositionList.Add(u.SyncController.SyncInfo);
            u.SyncController.UpdateSyncInfo();
        }

        if (_syncPositionList.Count == 0) return;
        _positionMessage.Time = RaceStorage.ServerSyncTime;
        _positionMessage.DeltaTime = 0f;
        _positionMessage.Positions = _syncPositionList;
        RaceBattleLink.Send(_positionMessage, true);
    }

    // ---- set-up ----

    /// <summary>Reads the race effect rows, creates the flight synchronisation and loads the drift settings (the built-in ones without an asset).</summary>
    public Task InitializeRaceSupporter()
    {
        _ = VehicleFX;
        // The position message goes out every racing frame from the first: its registry entry and codec are made here.
        Game.Protocol.PacketRegistry.Get(typeof(NotificationPositionList)).Prepare();
        SyncFlight = new RaceSyncFlight();
        DriftSettingData ??= DriftSettngDatas.CreateDefault();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Builds one actor per participant in order (one after the other), reporting <paramref name="progress"/> shared
    /// among them, then waits for every driver model, then calls <paramref name="endCallback"/>.
    /// </summary>
    public async Task InitializeActor(float progress, Action<float>? updateProgressHandler, Action? endCallback)
    {
        var users = RaceStorage.BattleUserList.ToArray();
        float step = users.Length == 0 ? 0f : progress / users.Length;
        foreach (var participant in users)
        {
            await CreateActor(participant);
            updateProgressHandler?.Invoke(step);
        }

        endCallback?.Invoke();
    }

    /// <summary>Builds one participant's actor (the player's or another's), shows it and posts <c>JOIN_USER</c>; none when the factory fails.</summary>
    public async Task<ActorUser?> CreateActor(BattleUserInfo user)
    {
        ActorUser? actor = user.No == RaceStorage.MyInfo.AccountNo && RaceStorage.MyInfo.UserType == UserType.Player
            ? await Factory.CreateRaceUser<ActorPlayer>(user)
            : await Factory.CreateRaceUser<ActorOther>(user);
        if (actor is null)
        {
            Log.Error($"[SCENE.CreateActor] actor is null, vehicleSerial={user.VehicleInfo.SerialNo}");
            return null;
        }

        actor.SceneObject.SetActive(true);
        VehicleNotify.SendNotify(VehicleEvent.eType.JOIN_USER, actor);
        return actor;
    }

    /// <summary>Builds the in-race HUD and gives it to the current scene as its HUD, which initialises it.</summary>
    public Task InitializeIngameUI()
    {
        var hud = Hud.HudRaceTemplate.Build();
        if (SceneManager.GetInstance?.CurScene is { } scene) scene.SetHud(hud);
        else
        {
            GameManager.SceneHud = hud;
            hud.Initialize();
        }
        return Task.CompletedTask;
    }

    /// <summary>Start-up finished: the order runs, the end countdown is off, the latency threshold is read.</summary>
    public void InitializeFinished()
    {
        _isInit = true;
        _needRankUpdating = true;
        _isEndCountdownStarted = false;
        _badLatency = (int)RaceConstants.Current.BadLatency;
    }

    /// <summary>The test scene's start-up: supporter, actors, HUD, finished.</summary>
    public async Task InitializeTest()
    {
        await InitializeRaceSupporter();
        await InitializeActor(0f, null, null);
        await InitializeIngameUI();
        InitializeFinished();
    }

    /// <summary>Places every participant's actor on its start point (team races by team) in the Ready action state.</summary>
    public static void InitializeUserPosition()
    {
        int team1 = 0, team2 = 0, solo = 0;
        bool team = RaceStorage.IsTeamBattle;
        var actors = RaceStorage.UserDic;
        foreach (var p in RaceStorage.BattleUserList)
        {
            if (!actors.TryGetValue(p.UserIndex, out var actor) || !EngineObject.Exists(actor)) continue;
            int slot = team ? (p.TeamType == TeamType.Blue ? team1++ : team2++) : solo++;
            actor.UserInfo = p;
            actor.EnterActionState(ActorUser.ActionState.Ready);
            int group = team ? (p.TeamType == TeamType.Blue ? 1 : 2) : 0;
            if (StartPointPlacerSource.Current is { } placer) placer(actor, group, slot);
            else PlaceOnTrack(actor, group, slot);
        }
    }

    private static void PlaceOnTrack(ActorUser actor, int group, int slot)
    {
        if (Game.Race.Track.TrackManager.GetInstance is not { } track) return;
        var point = group switch
        {
            1 => track.GetTeam1StartPoint(slot),
            2 => track.GetTeam2StartPoint(slot),
            _ => track.GetPlayerStartPoint(slot),
        };
        // A track with fewer start points than racers leaves the others where they stand.
        if (point is null) return;

        actor.SetActorPosition(point);
        actor.Transform.SetParent(null);
        actor.TrackData?.Clear();
    }

    /// <summary>
    /// Stands in for the track's start points as the placement of a racer (group 0 solo, 1 and 2 teams; slot from 0):
    /// a benchmark lays a wider grid than the track has points.
    /// </summary>
    internal static readonly RuntimeSeam<Action<ActorUser, int, int>> StartPointPlacerSource = new("the start placement");

    /// <summary>The end-of-race countdown of the checkered flag starts.</summary>
    public void StartEndGameCountdown(DateTime expiredTime)
    {
        _isEndCountdownStarted = true;
        // The race scene's countdown (the developer test scene stands in for it offline).
        if (SceneManager.CurrentSceneType == SceneType.Game) RaceRemainCountdown.Start(this, expiredTime);
    }

    /// <summary>Stores the race result: the order freezes, each actor takes its entry, actors without one leave, the list is sorted by rank.</summary>
    public void SetRaceResult(List<GameEndData> rankList, int rewardExp, int leagueScore)
    {
        _needRankUpdating = false;
        RaceStorage.ResetResult();
        var result = RaceStorage.ResultInfo;
        result.RewardExp = rewardExp;
        result.LeagueScore = leagueScore;
        if (!RaceStorage.RoomInfo.IsCustomRace && !TutorialManager.IsTutorialActive)
            result.IsHotTime = !Game.ClientState.ContentsInstanceDataManager.HotTime.GetActiveSchedule(HotTimeEventType.LeagueBonus).IsEmpty;
        foreach (var entry in rankList ?? [])
        {
            if (entry is null) continue;
            if (RaceStorage.TryGetActor(entry.UserIndex, out var actor)) actor!.SetResultInfo(entry);
            if (entry.Win && result.WinTeam == TeamType.None) result.WinTeam = entry.Team;
        }
        // The player's own rewards, as the server granted them: the current vehicle's experience, the race's outcome
        // and the daily score.
        var user = Game.ClientState.UserData.Instance;
        if (!RaceStorage.IsSpectator && RaceStorage.Me is { GameEndData: { } mine })
        {
            // The selected car's entry as it stands: no fallback (that would change the selection here).
            if (user.VehicleClientDataList.TryGetValue(user.UserInfo.SelectedVehicleItemSN, out var car)) car.AddExp(rewardExp);
            user.LastBattleResult = mine.Win ? Game.ClientState.BattleResultType.Win : Game.ClientState.BattleResultType.Lose;
        }
        user.DailyRank.AddLeagueScore(leagueScore);

        foreach (var u in RaceStorage.UserRankList.ToArray())
            if (u.GameEndData is null) LeaveUser(u.UserIndex, RaceStorage.RoomInfo.RoomChiefNo);
        RaceStorage.UserRankList.Sort(static (a, b) =>
        {
            int ra = a.GameEndData?.Rank ?? 0, rb = b.GameEndData?.Rank ?? 0;
            if (ra == 0 || rb == 0) return (ra == 0).CompareTo(rb == 0);
            return ra.CompareTo(rb);
        });
    }

    /// <summary>The time-attack result: the record times, rank and coins, and a finished result for the player.</summary>
    public void SetTimeAttackResult(NotifyTimeAttackResult result)
    {
        RaceStorage.ResetResult();
        var r = RaceStorage.ResultInfo;
        r.BestRecordTime = (long)result.BestTime;
        r.CurrRecordTime = (long)result.Time;
        r.Rank = result.Rank;
        r.GainCoin = result.Coin;
        RaceStorage.Me?.SetResultInfo(new GameEndData { LapTime = 0, UserIndex = RaceStorage.Me.UserIndex, Rank = 1, Win = true, IsFinished = true });
    }

    public void SetTimeScale(float ratio) => _curTimeScale = ratio;

    /// <summary>On pause the positions stop; on resume online they wait for the race snapshot, offline they go on at once.</summary>
    public void SetApplicationPaused(bool pause)
    {
        if (pause) _isApplicationPause = true;
        else if (!(RaceBattleLink.IsServerConnected && !TutorialManager.IsTutorialActive)) _isApplicationPause = false;
    }

    /// <summary>The race snapshot arrived after a resume: positions go out again.</summary>
    public void ClearApplicationPause() => _isApplicationPause = false;
}

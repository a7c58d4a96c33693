using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Session;

/// <summary>Starting a tutorial race, the result request and its answer (on the device when there is no connection).</summary>
public static partial class TutorialManager
{
    /// <summary>The index of the running tutorial in the container, −1 when none.</summary>
    public static int TutorialIndex => S.TutorialIndex;

    /// <summary>The local matchmaking: the switch on, 4 s, the callback, 1 s, then <see cref="StartTutorial"/> (not awaited).</summary>
    public static async Task StartTutorialMatching(Action? matchingCallback)
    {
        Begin();
        S.IsTutorialMatching = true;
        var token = S.Life!.Token;
        try
        {
            await Tasks.Delay(4f, false, token);
            matchingCallback?.Invoke();
            await Tasks.Delay(1f, false, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        StartTutorial().Forget();
    }

    /// <summary>Waits a frame (the next-tutorial buttons call it after the race has ended).</summary>
    public static async Task StartTutorial()
    {
        try { await Tasks.NextFrame(S.Life?.Token ?? CancellationToken.None); }
        catch (OperationCanceledException) { }
    }

    /// <summary>The switch on, a fresh life for the waits, the per-frame step and the hooks the race code calls.</summary>
    private static void Begin()
    {
        var s = S;
        if (s.Life is null || s.Life.IsCancellationRequested)
        {
            s.Life?.Dispose();
            s.Life = new CancellationTokenSource();
        }

        s.IsTutorialActive = true;
        if (s.Runner is null || !EngineObject.Exists(s.Runner))
        {
            var host = new SceneObject(nameof(TutorialManager));
            host.KeepAcrossScenes();
            s.Runner = host.AddComponent<TutorialRunner>();
        }

        s.Begun = true;
    }

    /// <summary>The running tutorial's "countdown at the finish" flag (true without one or without data).</summary>
    public static bool UseCountdownAtFinish => !S.Begun || (S.TutorialData?.UseCountdownAtFinish ?? true);

    /// <summary>The running tutorial's "no lobby button" flag (false without one or without data).</summary>
    public static bool RemoveLobbyButton => S.Begun && (S.TutorialData?.RemoveLobbyButton ?? false);

    /// <summary>A cube touched while a tutorial runs: the tutorial answers the pick-up (nothing once it was cleared).</summary>
    public static void OnCubeTouched(byte cubeIndex, byte userIndex)
    {
        if (S.Begun) CollisionTrackItemCube(cubeIndex, userIndex);
    }

    /// <summary>The player received an item while a tutorial runs: the tutorial's defence check (nothing once it was cleared).</summary>
    public static void OnItemReceived(TrackItem item)
    {
        if (S.Begun) CheckAllowAttackOnDefense(item);
    }

    /// <summary>The result boards' next-tutorial button, after the race was torn down: the next tutorial or the way out (nothing once the tutorial was cleared).</summary>
    public static void OnNextTutorialButton()
    {
        if (S.Begun) StartNextTutorialOrLeave();
    }

    private static void EndBegun()
    {
        S.Begun = false;
        TrackItemManager.TutorialUseUserLockOn = false;
    }

    /// <summary>
    /// Takes tutorial <paramref name="index"/> of the container as the running one: its data, the first-tutorial flag,
    /// the scripted events in firing order and the player's first pick-ups. False (logged) when there is no such tutorial.
    /// </summary>
    public static bool SelectTutorial(TutorialContainer? container, int index, bool isFirst)
    {
        if (container is null || index < 0 || index >= container.Tutorials.Count)
        {
            Log.Error($"[TutorialManager] there is no tutorial {index} in \"{TUTORIAL_CONTAINER_NAME}\"");
            return false;
        }

        Begin();
        var s = S;
        var data = container.Tutorials[index];
        s.TutorialIndex = index;
        s.TutorialData = data;
        s.IsFirstTutorial = isFirst;
        s.IsEndedTutorialRace = false;
        ClearRaceState();
        var events = new List<TutorialDataContainer.EventTrackItemData>(data.EventTrackItems);
        events.Sort(static (a, b) => a.TriggerLap != b.TriggerLap ? a.TriggerLap.CompareTo(b.TriggerLap) : a.TriggerIndex.CompareTo(b.TriggerIndex));
        foreach (var e in events) s.EventTrackItemQ.Enqueue(e);
        foreach (var sn in data.UserTrackItems) s.AcquisitionItemQ.Enqueue(sn);
        TrackItemManager.TutorialUseUserLockOn = data.UseUserLockOn;
        return true;
    }

    /// <summary>
    /// Fills the race state as a track-information message would (a room of its own, the player as the room chief, the
    /// tutorial's users and starting cubes), then loads the track through the loading scene. False (logged) without
    /// the track or mode row, or with rival data that cannot be used.
    /// </summary>
    public static bool LoadTutorialRace(DataTableManager? tables = null)
    {
        tables ??= DataTableManager.Instance;
        if (S.TutorialData is not { } data) return false;
        var track = tables.GetDataTableOrNull<RaceTrackDataTable>(data.RaceTrackSN);
        if (track is null || tables.GetDataTableOrNull<RaceModeDataTable>(data.RaceModeSN) is null)
        {
            Log.Error($"[TutorialManager] the tutorial's track {data.RaceTrackSN} or mode {data.RaceModeSN} has no row");
            return false;
        }

        List<BattleUserInfo> users;
        try
        {
            users = GetBattleUserList(data, tables);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[TutorialManager] {e.Message}");
            return false;
        }

        RaceStorage.Initialize(new RaceServerInfo
        {
            RoomID = TutorialRoomID, RaceModeSN = data.RaceModeSN, RaceTrackSN = data.RaceTrackSN, ChiefNo = UserData.Instance.AccountSN,
            UserList = users, StartingItemBoxes = GetStartingCubeList(track),
        }, tables);
        RaceStorage.IsRacing = true;
        S.IsTutorialMatching = false;
        // No result handler of a battle runs for a tutorial race: the notices of an earlier race (the previous
        // tutorial's missions) are dropped here, so its boards show only what this race advanced.
        ContentsInstanceDataManager.ProgressNoticeDatas.ClearProgressNoticeData();
        LoadingSceneController.LoadScene(track.PrefabName, false);
        return true;
    }

    /// <summary>The room number of a tutorial race (not 0: the countdown treats room 0 as a lost room).</summary>
    public const long TutorialRoomID = 900;

    /// <summary>
    /// The tutorial race a newcomer meets next from the lobby: while the tutorial is not done, the container's race at
    /// the player's race count, when the container has one and its track and mode rows exist; −1 otherwise.
    /// </summary>
    public static int NextLobbyTutorialIndex(DataTableManager? tables = null) => NextLobbyTutorial(tables, out _);

    /// <summary>The race mode row of the tutorial race <see cref="NextLobbyTutorialIndex"/> names; none when no tutorial race is due.</summary>
    public static RaceModeDataTable? NextLobbyTutorialMode(DataTableManager? tables = null) => NextLobbyTutorial(tables, out var mode) >= 0 ? mode : null;

    private static int NextLobbyTutorial(DataTableManager? tables, out RaceModeDataTable? mode)
    {
        mode = null;
        if (S.IsTutorialActive || IsTutorialDone() || TutorialContainer.Load() is not { } container) return -1;
        int index = GetTotalRaceCount();
        if (index < 0 || index >= container.Tutorials.Count) return -1;
        tables ??= DataTableManager.Instance;
        var data = container.Tutorials[index];
        mode = tables.GetDataTableOrNull<RaceModeDataTable>(data.RaceModeSN);
        return tables.GetDataTableOrNull<RaceTrackDataTable>(data.RaceTrackSN) is not null && mode is not null ? index : -1;
    }

    /// <summary>
    /// A race asked for in the lobby while the newcomer's tutorial races are due: the tutorial's local matchmaking
    /// stands in for the match request; when it has matched, <paramref name="matched"/> runs and the tutorial's race
    /// loads. False (nothing started) when no tutorial race is due.
    /// </summary>
    public static bool TryStartLobbyTutorial(Action? matched)
    {
        int index = NextLobbyTutorialIndex();
        if (index < 0) return false;
        Log.Info($"[TutorialManager] the newcomer's race {index + 1} is the tutorial \"{TutorialContainer.Load()!.Tutorials[index].Name}\"");
        StartTutorialMatching(() =>
        {
            matched?.Invoke();
            if (SelectTutorial(TutorialContainer.Load(), index, index == 0) && LoadTutorialRace()) return;
            Log.Error("[TutorialManager] the tutorial race could not start; the tutorial ends");
            EndTutorial();
        }).Forget();
        return true;
    }

    /// <summary>
    /// The next tutorial of the container after the running one ends; false when it was the last. The running one
    /// ends as <see cref="EndTutorial"/> ends it: the season score held back during it goes to the league first, so
    /// the next race's league board counts on from it.
    /// </summary>
    public static bool StartNextTutorial(TutorialContainer? container)
    {
        int next = S.TutorialIndex + 1;
        if (container is null || next >= container.Tutorials.Count) return false;
        ApplyCachedSeasonScore();
        RaceManager.GetInstance?.EndRace(false);
        if (!SelectTutorial(container, next, false)) return false;
        StartTutorial().Forget();
        return LoadTutorialRace();
    }

    /// <summary>The container holds a tutorial after the running (or last run) one.</summary>
    public static bool HasNextTutorial => S.TutorialIndex is >= 0 and var index && TutorialContainer.Load() is { } c && index + 1 < c.Tutorials.Count;

    /// <summary>
    /// The result boards' next-tutorial button, after the race was torn down without a scene change: the next tutorial
    /// of the container; after the last one (or when it cannot start) the tutorial ends and the way out follows, the
    /// login scene offline and the lobby when connected, so the player is never left on a torn-down race.
    /// </summary>
    public static void StartNextTutorialOrLeave()
    {
        if (StartNextTutorial(TutorialContainer.Load())) return;
        Log.Info("[TutorialManager] no next tutorial to start; leaving the tutorial");
        bool online = GameManager.isServerConnected;
        EndTutorial();
        LoadingSceneController.LoadScene(online ? LoadingSceneController.SCENE_LOBBY : LoadingSceneController.SCENE_LOGIN, !online);
    }

    // ---- the result ----

    /// <summary>Sends the race's result to the lobby (answered on the device when not connected).</summary>
    public static void RequestTutorialRaceResult()
    {
        var s = S;
        if (s.IsEndedTutorialRace) return;
        s.IsEndedTutorialRace = true;
        var me = RaceStorage.Me;
        var request = new RequestTutorialRaceResult
        {
            TotalRaceDistance = me?.Driving.TotalRaceDistance ?? 0f,
            Rank = (byte)Math.Clamp(RankOf(me) + 1, 0, byte.MaxValue),
            DestroyedCarsCount = me?.Driving.EnemyExplosionCount ?? 0,
            IsFinished = (me?.Driving.GoalInTimeRecord ?? 0) > 0,
            LapTime = me?.Driving.GoalInTimeRecord ?? 0,
        };
        foreach (var u in RaceStorage.UserRankList) request.UserIndexList.Add(u.UserIndex);

        if (!GameManager.isServerConnected)
        {
            ResponseTutorialRaceResult(BuildLocalResult(request));
            return;
        }

        ClientRequest.Send(request, false);
    }

    private static int RankOf(ActorUser? user) => user is null ? 0 : Math.Max(0, RaceStorage.UserRankList.IndexOf(user));


    /// <summary>The lobby's answer as the device gives it offline: the player's end record, no experience or league score, team points for every racer.</summary>
    public static ResponseTutorialRaceResult BuildLocalResult(RequestTutorialRaceResult request)
    {
        var order = SortedRanks();
        var me = RaceStorage.Me;
        int p = me is null ? 0 : Math.Max(0, order.IndexOf(me));
        bool finished = (me?.Driving.GoalInTimeRecord ?? 0) > 0;
        var answer = new ResponseTutorialRaceResult
        {
            ResponseCode = ResponseCode.Success, RewardExp = 0, LeagueScore = 0,
            EndData = new GameEndData
            {
                LapTime = request.LapTime, UserIndex = me?.UserIndex ?? 0, Team = me?.TeamType ?? TeamType.None, Rank = (byte)(p + 1),
                IsFinished = finished, Win = RaceStorage.IsTeamBattle ? p < (order.Count + 1) / 2 : finished && p < 3,
            },
        };
        for (int i = 0; i < order.Count; i++) answer.TeamBattlePoints[order[i].UserIndex] = (byte)Math.Max(0, order.Count - i);
        return answer;
    }

    /// <summary>Finished racers first by goal-in time, then the unfinished in their present order.</summary>
    public static List<ActorUser> SortedRanks()
    {
        var finished = new List<ActorUser>();
        var unfinished = new List<ActorUser>();
        foreach (var u in RaceStorage.UserRankList)
            (u.Driving.GoalInTimeRecord > 0 ? finished : unfinished).Add(u);
        finished.Sort(static (a, b) => a.Driving.GoalInTimeRecord.CompareTo(b.Driving.GoalInTimeRecord));
        finished.AddRange(unfinished);
        return finished;
    }

    /// <summary>The lobby's answer: the end list in result order to the race manager, and ENDING allowed.</summary>
    public static void ResponseTutorialRaceResult(ResponseTutorialRaceResult recPacket)
    {
        var order = SortedRanks();
        var mine = recPacket.EndData;
        var list = new List<GameEndData>(order.Count);
        for (int p = 0; p < order.Count; p++)
        {
            var u = order[p];
            if (u.IsMe)
            {
                list.Add(mine);
                continue;
            }

            bool finished = u.Driving.GoalInTimeRecord > 0;
            bool win = RaceStorage.IsTeamBattle ? (u.TeamType == mine.Team) == mine.Win : finished && p < 3;
            list.Add(new GameEndData
            {
                LapTime = u.Driving.GoalInTimeRecord, UserIndex = u.UserIndex, Team = u.TeamType, Rank = (byte)(p + 1),
                TeamPoint = recPacket.TeamBattlePoints.GetValueOrDefault(u.UserIndex), Star = 0, Win = win, IsFinished = finished,
            });
        }

        RaceManager.GetInstance?.SetRaceResult(list, recPacket.RewardExp, recPacket.LeagueScore);
        RaceManager.SetNextToStateCondition(RaceManager.RaceState.ENDING);
    }
}

/// <summary>The tutorial's per-frame step, on an object that survives scene changes while the tutorial lasts.</summary>
public sealed class TutorialRunner : Component
{
    public override void OnFrame() => TutorialManager.UpdateEventTrackItem();
}

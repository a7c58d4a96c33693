/*
 * Checks the tutorial race rules in TutorialManager: who races, which items are handed out, when
 * scripted events fire, when the race ends and what carries over to the next tutorial. Most tests
 * build a fixture first, then call SelectTutorial with data from Data(), drive laps or time by
 * hand, and read the manager's static queues and flags. Finishers prepares a three-car race for
 * the tests about finishing and results. The last class plays the target circle's clips in a
 * headless runtime and needs no race at all.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;
using static Game.Race.Session.TutorialDataContainer;

namespace Game.Tests.Session;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// TutorialManager, RaceStorage, UserData and DataTableManager hold static state that these tests
/// overwrite.
/// </summary>
[Collection(EngineCollection.Name)]
public class TutorialManagerTests
{
    /// <summary>
    /// The values are tied to the expectations below. The enemy item rates add up to 4, the event
    /// of lap 1 is listed before that of lap 0, so keeping list order would fail the queue test,
    /// and pool 77 is the group that Profiles fills. Change one and the matching test must change
    /// too.
    /// </summary>
    private static TutorialDataContainer Data(int rivals = 3, bool countdown = false) => new()
    {
        RaceTrackSN = 101, RaceModeSN = 1, EnemyProfilePoolSN = 77, EnemyDriverPool = [3001, 3002],
        EnemyVehicleList = [.. Enumerable.Range(0, rivals).Select(_ => new EnemyVehicleInfo { VehicleSN = SampleTables.CarItem, AILevelSN = 1, AIStatSN = 1 })],
        UserTrackItems = [104, 107, 105],
        EnemyTrackItems = [new() { TrackItemSN = 123, Rate = 3 }, new() { TrackItemSN = 104, Rate = 1 }],
        EventTrackItems = [new() { TrackItemSN = 106, TriggerLap = 1, TriggerIndex = 20 }, new() { TrackItemSN = 110, TriggerLap = 0, TriggerIndex = 5 }],
        UseCountdownAtFinish = countdown,
    };

    /// <summary>
    /// Fills the rival name pool that Data() points to: group 77, names P0, P1 and so on, under
    /// keys from 77000. Rows already in the table are kept, so a second call with a smaller count
    /// does not shrink the pool.
    /// </summary>
    private static void Profiles(int count)
    {
        // The cast gives null when no such table is registered yet, and a new list is started. An
        // existing list is extended, hence the key check below, which keeps a repeated call from
        // adding the same row twice.
        var rows = DataTableManager.Instance.GetDataTableList(AIProfilePoolDataTable_List.NAME) as AIProfilePoolDataTable_List ?? new AIProfilePoolDataTable_List();
        for (int i = 0; i < count; i++)
            if (!rows.DataList.ContainsKey(77000 + i)) rows.Add(77000 + i, new AIProfilePoolDataTable { SerialNo = 77000 + i, GroupID = 77, Nickname = "P" + i, ProfileImg = 500 + i });
        // Needed for a newly made list, which the manager could not find otherwise; a list that
        // was already registered is simply put back.
        DataTableManager.Instance.AddDataTable(AIProfilePoolDataTable_List.NAME, rows);
    }

    private static TutorialContainer Container(TutorialDataContainer data) => new() { Tutorials = [data] };

    /// <summary>
    /// Four rivals make a list of five. The player comes first with No 0 and the rivals count down
    /// from -1, while UserIndex counts up from 0. An even index is Blue and an odd one Red, so the
    /// last rival shares the player's team.
    /// </summary>
    [Fact]
    public void The_user_list_numbers_the_rivals_below_0_and_alternates_their_teams()
    {
        using var f = new ActorFixture();
        Profiles(3);
        UserData.Instance.AccountSN = 0;
        UserData.Instance.NickName = "Newcomer";
        var list = TutorialManager.GetBattleUserList(Data(4));
        Assert.Equal([0L, -1L, -2L, -3L, -4L], list.Select(u => u.No));
        Assert.Equal([0, 1, 2, 3, 4], list.Select(u => (int)u.UserIndex));
        Assert.Equal([TeamType.Blue, TeamType.Red, TeamType.Blue, TeamType.Red, TeamType.Blue], list.Select(u => u.TeamType));
        Assert.Equal(PlayerType.Player, list[0].PlayerType);
        Assert.All(list.Skip(1), u => Assert.Equal(PlayerType.AI, u.PlayerType));
        Assert.All(list.Skip(1), u => Assert.Contains(u.DriverInfo.SerialNo, new[] { 3001, 3002 }));
        // Three profiles for four rivals: all three are drawn before one is reused.
        Assert.Equal(3, list.Skip(1).Take(3).Select(u => u.NickName).Distinct().Count());
    }

    /// <summary>
    /// Pool 999 matches no group that Profiles adds, so the rivals fall back to names numbered from
    /// 1. The missing names are checked while drivers still exist; only then is the driver pool
    /// emptied, which must throw rather than build a rival without a driver.
    /// </summary>
    [Fact]
    public void An_empty_driver_pool_is_refused_and_an_empty_profile_pool_still_names_the_rivals()
    {
        using var f = new ActorFixture();
        var data = Data(2);
        data.EnemyProfilePoolSN = 999;
        Assert.Equal(["Rival 1", "Rival 2"], TutorialManager.GetBattleUserList(data).Skip(1).Select(u => u.NickName));
        data.EnemyDriverPool = [];
        Assert.Throws<InvalidOperationException>(() => TutorialManager.GetBattleUserList(data));
    }

    /// <summary>
    /// 220, 40 and 10 are DC, 28 and 0A in hex, with red in the highest byte. Without a table row
    /// the serial number still comes from the second argument.
    /// </summary>
    [Fact]
    public void Rival_paint_is_0xRRGGBB_as_the_dressing_decodes_it()
    {
        var row = new VehicleDataTable { SerialNo = 5, R = 220, G = 40, B = 10 };
        Assert.Equal(0xDC280A, TutorialManager.GetEnemyVehicleInfo(row, 5).Paint);
        Assert.Equal(7, TutorialManager.GetEnemyVehicleInfo(null, 7).SerialNo);
    }

    [Fact]
    public void A_rolling_start_drives_every_car_itself_the_players_too()
    {
        using var f = new ActorFixture();
        var racers = f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        foreach (var r in racers)
        {
            // Cleared first, so that the flag found below can only have been set by
            // PlayRunningStart.
            r.SetActorState(ActorState.AUTO_HANDLE_ON, false, 0);
            TutorialManager.PlayRunningStart(r);
        }

        // Until the start sets the player's from the driving-assistance option.
        Assert.All(racers, r => Assert.True(r.GetActorState(ActorState.AUTO_HANDLE_ON)));
        Assert.All(racers, r => Assert.True(r.GetActorState(ActorState.INPUT_ON) && r.GetActorState(ActorState.THROTTLE_ON)));
    }

    [Fact]
    public void The_player_takes_the_queue_then_always_the_last_entry()
    {
        using var f = new ActorFixture();
        Assert.True(TutorialManager.SelectTutorial(Container(Data()), 0, true));
        // The sequence is lazy: the comparison pulls five values and so makes five calls in order.
        // The first three empty the queue 104, 107, 105, and the next two repeat 105.
        Assert.Equal([104, 107, 105, 105, 105], Enumerable.Range(0, 5).Select(_ => TutorialManager.GetUserTrackItemSN()));
        Assert.True(TutorialManager.IsFirstTutorial);
        Assert.False(TutorialManager.IsRunningStart);
        Assert.True(TutorialManager.IsDefaultStart);
    }

    /// <summary>
    /// The rates 3 and 1 split the draws 0 to 3: 0, 1 and 2 give item 123, and 3 gives item 104.
    /// The rows test both edges of the first share and the first draw past it.
    /// </summary>
    [Theory]
    [InlineData(0, 123)]
    [InlineData(2, 123)]
    [InlineData(3, 104)]
    public void Rival_pick_ups_follow_the_rates(int draw, int item)
    {
        using var f = new ActorFixture();
        TutorialManager.SelectTutorial(Container(Data()), 0, true);
        int bound = 0;
        // Replaces the random draw with a fixed one and records the upper bound asked for. It must
        // be 4, the sum of the rates; a bound left at 0 would mean that no draw was made.
        TutorialManager.RandomSource.Set(b => { bound = b; return draw; });
        Assert.Equal(item, TutorialManager.GetAITrackItemSN());
        Assert.Equal(4, bound);
    }

    /// <summary>
    /// Item 110 is due at lap 0, waypoint 5, and item 106 at lap 1, waypoint 20, so the queue
    /// reverses the order in which Data() lists them.
    /// </summary>
    [Fact]
    public void The_scripted_events_queue_in_firing_order()
    {
        using var f = new ActorFixture();
        TutorialManager.SelectTutorial(Container(Data()), 0, true);
        Assert.Equal([110, 106], TutorialManager.EventTrackItemQueue.Select(e => e.TrackItemSN));
    }

    // the player's place in the ranks (-1: not ranked) -> the racer returned (its place; -1: none).
    [Theory]
    [InlineData(3, 4, 2)]
    [InlineData(1, 4, 2)]
    [InlineData(0, 4, 1)]
    [InlineData(-1, 4, 0)]
    [InlineData(0, 1, -1)]
    public void The_back_player_is_behind_the_player_or_ahead_when_last(int place, int racers, int expected)
    {
        using var f = new ActorFixture();
        var users = f.BuildAll(ActorFixture.FourRacers().Take(racers));
        var me = users[0];
        var others = users.Skip(1).ToList();
        // The ranks are rebuilt from the rivals alone and the player is then inserted at the
        // wanted place. Place 3 gives rival, rival, rival, player: nobody is behind, so the racer
        // ahead at 2 is expected. Place 1 expects the one behind, also at 2. A player alone in the
        // ranks gets null.
        RaceStorage.UserRankList.Clear();
        RaceStorage.UserRankList.AddRange(others);
        if (place >= 0) RaceStorage.UserRankList.Insert(place, me);
        var back = TutorialManager.GetBackPlayer();
        if (expected < 0) Assert.Null(back);
        else Assert.Same(RaceStorage.UserRankList[expected], back);
    }

    // the player's laps and target waypoint -> the event (lap 1, waypoint 20) is due.
    [Theory]
    [InlineData(0, 50, false)]
    [InlineData(1, 19, false)]
    [InlineData(1, 20, true)]
    [InlineData(2, 0, true)]
    public void An_event_is_due_by_lap_and_waypoint(int laps, int waypoint, bool due) =>
        Assert.Equal(due, TutorialManager.IsEventDue(new EventTrackItemData { TriggerLap = 1, TriggerIndex = 20 }, laps, waypoint));

    [Fact]
    public void Two_due_events_fire_on_two_frames_and_none_without_an_attacker()
    {
        using var race = new RaceFixture();
        var users = race.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        TutorialManager.SelectTutorial(Container(Data()), 0, true);
        race.Enter(RaceManager.RaceState.START);
        var me = users[0];
        // Waypoint 30 and lap 2 lie past both events of Data(), so both are due at once and only
        // the one-per-step limit keeps them apart.
        me.TrackData.ClearToWaypoint(30);
        me.Driving.CurLaps = 2;
        // These three check the setup, so that a failure further down points to the event step and
        // not to a race that never started or has no player.
        Assert.Equal(RaceManager.RaceState.START, RaceManager.StateType);
        Assert.Same(me, RaceStorage.Me);
        Assert.True(me.TrackData.HasCrossedStartLine);
        // The runner makes one step per frame; each step takes at most one due event (here with no racer to fire it).
        TutorialManager.UpdateEventTrackItem();
        Assert.Single(TutorialManager.EventTrackItemQueue);
        TutorialManager.UpdateEventTrackItem();
        Assert.Empty(TutorialManager.EventTrackItemQueue);
    }

    /// <summary>
    /// Sets up three racers, matching the two rivals in the data, on a track of two laps, so a
    /// racer is finished once CurLaps reaches 2. The caller must create the race fixture first and
    /// then move the laps itself.
    /// </summary>
    private static List<ActorUser> Finishers(RaceFixture race, bool countdown)
    {
        var users = race.Racers([.. ActorFixture.FourRacers().Take(3)]);
        RaceStorage.UserRankList.Clear();
        RaceStorage.UserRankList.AddRange(users);
        RaceStorage.TrackTableData = new RaceTrackDataTable { SerialNo = 101, LapCount = 2, EndCountDownTime = 30 };
        TutorialManager.SelectTutorial(Container(Data(2, countdown)), 0, true);
        return users;
    }

    [Fact]
    public void Without_the_finish_countdown_the_result_waits_for_every_racer_once()
    {
        using var race = new RaceFixture();
        var u = Finishers(race, false);
        u[0].Driving.CurLaps = 2;
        TutorialManager.UpdateUserLaps(0);
        // The repeated call must not enter the same racer twice: the list below still holds a
        // single 0. Racer 1, with one lap of two, is not entered either.
        TutorialManager.UpdateUserLaps(0);
        u[1].Driving.CurLaps = 1;
        TutorialManager.UpdateUserLaps(1);
        Assert.Equal([0], TutorialManager.FinishedUserList.Select(i => (int)i));
        u[1].Driving.CurLaps = 2;
        TutorialManager.UpdateUserLaps(1);
        // Two of three are in, which is not enough; the third finisher ends the tutorial race and
        // opens the way to ENDING.
        Assert.False(TutorialManager.IsEndedTutorialRace);
        u[2].Driving.CurLaps = 2;
        TutorialManager.UpdateUserLaps(2);
        Assert.True(TutorialManager.IsEndedTutorialRace);
        Assert.True(RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING));
    }

    [Fact]
    public void With_the_finish_countdown_the_result_comes_10_s_after_the_first_finisher()
    {
        using var race = new RaceFixture();
        var u = Finishers(race, true);
        u[1].Driving.CurLaps = 2;
        TutorialManager.UpdateUserLaps(1);
        Assert.True(TutorialManager.IsFlowedCountdown);
        // The two waits add up to 10.1 s, one check just before the 10 s mark and one just after.
        // Both fall well short of the track's EndCountDownTime of 30.
        race.Seconds(9.5f);
        Assert.False(TutorialManager.IsEndedTutorialRace);
        race.Seconds(0.6f);
        Assert.True(TutorialManager.IsEndedTutorialRace);
    }

    [Fact]
    public void The_result_ranks_finishers_by_time_then_the_unfinished_and_wins_the_first_three()
    {
        using var race = new RaceFixture();
        var u = Finishers(race, false);
        // Times are in ticks, and 0 stands for a racer who has not finished. Sorted as a plain
        // number it would come first; the expected order 2, 0, 1 puts 65 s before 70 s and the
        // unfinished racer last.
        u[0].Driving.GoalInTimeRecord = TimeSpan.FromSeconds(70).Ticks;
        u[1].Driving.GoalInTimeRecord = 0;
        u[2].Driving.GoalInTimeRecord = TimeSpan.FromSeconds(65).Ticks;
        Assert.Equal([2, 0, 1], TutorialManager.SortedRanks().Select(a => (int)a.UserIndex));
        var local = TutorialManager.BuildLocalResult(new RequestTutorialRaceResult { LapTime = u[0].Driving.GoalInTimeRecord });
        Assert.Equal((byte)2, local.EndData.Rank);
        Assert.True(local.EndData.Win);
        Assert.Equal(3, local.TeamBattlePoints.Count);
        // Applying the result reorders the ranks and gives each racer its end data. Racer 1 is
        // third in order, yet does not win, because it never finished.
        TutorialManager.ResponseTutorialRaceResult(local);
        Assert.Equal([2, 0], RaceStorage.UserRankList.Take(2).Select(a => (int)a.UserIndex));
        Assert.False(u[1].GameEndData!.IsFinished);
        Assert.False(u[1].GameEndData!.Win);
        Assert.Equal((byte)1, u[2].GameEndData!.Rank);
    }

    [Fact]
    public void Online_the_race_waits_for_the_lobbys_result_answer()
    {
        using var race = new RaceFixture(online: true);
        var u = Finishers(race, false);
        var state = RaceManager.StateType;
        int sent = 0;
        // Counts the result requests and reports each as sent, but no answer follows. The 60 s
        // below outlast both the 10 s and 30 s countdowns, so only the missing answer can be
        // holding the race in its state.
        ClientRequest.Sender.Set((p, _) =>
        {
            if (p is RequestTutorialRaceResult) sent++;
            return true;
        });
        TutorialManager.RequestTutorialRaceResult();
        TutorialManager.RequestTutorialRaceResult(); // asked once
        race.Seconds(60f);
        Assert.Equal(1, sent);
        Assert.Equal(state, RaceManager.StateType);
        Assert.False(RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING));
    }

    [Fact]
    public void The_end_applies_the_kept_season_score_and_forgets_the_manager()
    {
        using var f = new ActorFixture();
        TutorialManager.SelectTutorial(Container(Data()), 0, true);
        TutorialManager.SetRankingSeasonScore(new NotifyRankingSeasonScore());
        Assert.NotNull(TutorialManager.CachedRankingSeasonScore);
        // Ending resets the static state, so nothing leaks into the next race. Both start flags go
        // false, even the default start, which is true while a tutorial of this data runs.
        TutorialManager.EndTutorial();
        Assert.Null(TutorialManager.CachedRankingSeasonScore);
        Assert.False(TutorialManager.IsTutorialActive);
        Assert.Null(TutorialManager.TutorialData);
        Assert.Empty(TutorialManager.AcquisitionItemQueue);
        Assert.False(TutorialManager.IsRunningStart);
        Assert.False(TutorialManager.IsDefaultStart);
    }

    [Fact]
    public void The_next_tutorial_starts_from_the_score_the_first_one_gave_with_only_its_own_notices()
    {
        using var f = new ActorFixture();
        Profiles(3);
        // StartNextTutorial needs real rows for the mode and track that Data() names, 1 and 101.
        // The head count of 4 fits the player and three rivals.
        var modes = new RaceModeDataTable_List();
        modes.Add(1, new RaceModeDataTable { SerialNo = 1, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Solo, HeadCount = 4 });
        DataTableManager.Instance.AddDataTable(RaceModeDataTable_List.NAME, modes);
        var tracks = new RaceTrackDataTable_List();
        tracks.Add(101, new RaceTrackDataTable { SerialNo = 101, LapCount = 2, PrefabName = "TutorialTrack" });
        DataTableManager.Instance.AddDataTable(RaceTrackDataTable_List.NAME, tracks);
        SessionScenes.Register();
        UserData.Instance.League.Score = 0;
        var container = new TutorialContainer { Tutorials = [Data(), Data()] };
        TutorialManager.SelectTutorial(container, 0, true);
        // The first tutorial's result: its season score held back, its missions noticed for its boards.
        TutorialManager.SetRankingSeasonScore(new NotifyRankingSeasonScore { SeasonScore = 10, League = LeagueType.BronzeⅢ });
        var notices = ContentsInstanceDataManager.ProgressNoticeDatas;
        notices.AddData(new ProgressNoticeData { NoticeType = NoticeType.Mission, ContentsText = "Win 5 races", ProgressFinalValue = 1, MaxValue = 5 });
        // The score is only held so far; 10 shows up once the next tutorial starts.
        Assert.Equal(0, UserData.Instance.League.Score);

        // The boards' next-tutorial button.
        TutorialManager.IsTutorialActive = false;
        Assert.True(TutorialManager.StartNextTutorial(container));
        Assert.Equal(1, TutorialManager.TutorialIndex);
        Assert.Equal(10, UserData.Instance.League.Score);
        Assert.Null(TutorialManager.CachedRankingSeasonScore);
        Assert.Empty(notices.Values);
        // The held score was used up at the start of the second tutorial, so ending it must leave
        // 10 and not add the score again.
        TutorialManager.EndTutorial();
        Assert.Equal(10, UserData.Instance.League.Score);
    }
}

[Collection(EngineCollection.Name)]
public class TutorialTargetCircleTests
{
    /// <summary>
    /// Builds a circle with clips of 0.3 s around the idle clip and a delay of 3 s before it
    /// disappears. The loop argument sets only how the idle clip wraps; whether the circle itself
    /// stays is the argument of Play, a separate switch.
    /// </summary>
    private static UITutorialTargetCircle Circle(bool loop, float idleLength = 1f)
    {
        var o = new SceneObject("circle");
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("Appear", 0.3f));
        anim.AddClip(new AnimationClip("Idle", idleLength, loop ? AnimationWrapMode.Loop : AnimationWrapMode.Once));
        anim.AddClip(new AnimationClip("Disappear", 0.3f));
        var c = o.AddComponent<UITutorialTargetCircle>();
        c._anim = anim;
        c._disAppearDelay = 3f;
        return c;
    }

    /// <summary>
    /// Steps the engine by 0.05 s and notes the playing clip only when it changes, so the result
    /// reads as a sequence without repeats.
    /// </summary>
    private static List<string?> Run(EngineRuntime runtime, UITutorialTargetCircle c, float seconds)
    {
        var seen = new List<string?>();
        for (float t = 0f; t < seconds; t += 0.05f)
        {
            runtime.RunFrames(1, 0.05f);
            // Existence is checked first, since a destroyed circle can no longer be asked for its
            // clip; null means that no clip is playing.
            string? clip = EngineObject.Exists(c) ? c.PlayingClip : "destroyed";
            if (seen.Count == 0 || seen[^1] != clip) seen.Add(clip);
        }

        return seen;
    }

    [Fact]
    public void A_circle_appears_idles_for_its_delay_disappears_and_is_destroyed()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var c = Circle(loop: true, idleLength: 1f);
        c.Play(false);
        // Appear, the delay and Disappear take at most 0.3 + 3 + 0.3 = 3.6 s, so 5 s leaves time
        // to see the destruction.
        var seen = Run(runtime, c, 5f);
        Assert.Equal(["Appear", "Idle", "Disappear", "destroyed"], seen.Where(s => s is not null));
    }

    [Fact]
    public void A_looping_circle_never_disappears_and_a_kept_one_survives_disabling()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var c = Circle(loop: false, idleLength: 0.5f);
        c.SetDontDestroy();
        c.Play(true);
        var seen = Run(runtime, c, 8f);
        Assert.DoesNotContain("Disappear", seen);
        Assert.True(EngineObject.Exists(c));
        // Disabling destroys a circle that was not kept, as the next test shows. This one called
        // SetDontDestroy, so it survives and can be enabled and played again from its appear step.
        c.SceneObject.SetActive(false);
        runtime.RunFrames(1, 0.05f);
        Assert.True(EngineObject.Exists(c));
        c.SceneObject.SetActive(true);
        c.Play(false);
        Assert.True(c.IsRunningAppear);
    }

    [Fact]
    public void A_circle_switched_off_without_being_kept_is_destroyed()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        var c = Circle(loop: true);
        c.Play(true);
        runtime.RunFrames(2, 0.05f);
        c.SceneObject.SetActive(false);
        // Destruction is looked for after one more frame, not straight after the switch.
        runtime.RunFrames(1, 0.05f);
        Assert.False(EngineObject.Exists(c));
    }

    [Fact]
    public void An_idle_clip_shorter_than_the_delay_ends_the_circle_without_the_disappear_clip()
    {
        using var runtime = EngineRuntime.CreateHeadless();
        // The idle clip plays once for 1 s and stops long before the 3 s delay is over. The circle
        // is then destroyed directly, whereas a looping idle clip lasts until the delay and leads
        // on to Disappear.
        var c = Circle(loop: false, idleLength: 1f);
        c.Play(false);
        var seen = Run(runtime, c, 5f);
        Assert.DoesNotContain("Disappear", seen);
        Assert.Equal("destroyed", seen[^1]);
    }
}

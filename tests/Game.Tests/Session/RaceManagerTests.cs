/*
 * Tests the race manager as the owner of the race's state, from loading through preview, countdown
 * and driving to the finish, the podium or an error. Most tests build a race fixture, enter a
 * state directly, advance the manual clock, and then read the static race storage, recorded
 * events, sent packets or open popups. Moving on usually takes time, a permission given by
 * SetNextToStateCondition, or both. Alongside the states they check the per-frame work: the race
 * clock, the order of racers, position packets and the latency warning.
 */
using Engine;
using Game.App;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.UI;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// The current state, the race storage and the engine time are static, so each test builds its own
/// fixture and disposes of it at the end.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaceManagerTests
{
    /// <summary>
    /// MAX stands for no state entered yet. A request for an earlier state is dropped quietly: it
    /// still completes, leaves the state alone and posts no event, which is why the events list
    /// just START and FINISH. The exception state posts no event of its own here.
    /// </summary>
    [Fact]
    public void States_move_only_forward_and_exception_comes_from_any_state()
    {
        using var f = new RaceFixture();
        Assert.Equal(RaceState.MAX, StateType);
        Assert.False(IsIngame || IsGameStarting || IsDriving);
        f.Enter(RaceState.START);
        Assert.True(IsIngame && IsGameStarting && IsDriving);
        f.Enter(RaceState.PREVIEW);
        Assert.Equal(RaceState.START, StateType);
        // Two requests in a row: the later, earlier state never wins.
        SetRaceState(RaceState.FINISH).Forget();
        // GOAL_IN comes before FINISH in the order of states, so it is dropped although it was
        // asked for last.
        SetRaceState(RaceState.GOAL_IN).Forget();
        Assert.Equal(RaceState.FINISH, StateType);
        f.Enter(RaceState.EXCEPTION);
        Assert.Equal(RaceState.EXCEPTION, StateType);
        Assert.Equal(["START", "FINISH"], f.RaceEvents);
    }

    /// <summary>
    /// The clock is negative before the start and positive after it. With the start 2 s away, six
    /// frames (0.1 s) give about -1.9, and 2.5 s more give about 0.6. The remaining time is the
    /// mirror image but stops at zero.
    /// </summary>
    [Fact]
    public void The_race_clock_runs_in_the_fixed_step_even_outside_the_game_scene()
    {
        using var f = new RaceFixture();
        HudScene.Enter(SceneType.Loading, keepAcrossScenes: true);
        f.Frames(1);
        Assert.Equal(0f, RaceStorage.ServerSyncTime); // no begin time: no clock
        RaceStorage.RoomInfo.RaceBeginTime = f.Now.AddSeconds(2);
        f.Frames(6);
        Assert.InRange(RaceStorage.ServerSyncTime, -2f, -1.85f);
        Assert.InRange(RaceStorage.RoomInfo.RaceBeginRemainTime.TotalSeconds, 1.85, 2.0);
        f.Seconds(2.5f);
        Assert.InRange(RaceStorage.ServerSyncTime, 0.4f, 0.6f);
        Assert.Equal(TimeSpan.Zero, RaceStorage.RoomInfo.RaceBeginRemainTime);
    }

    /// <summary>
    /// Sets a racer's progress along the track directly, so an order can be staged without driving.
    /// </summary>
    private static void Place(ActorUser u, float distance) => u.TrackData.RecalculateWayPoint(distance);

    /// <summary>
    /// By distance the racers would stand 1, 0, 3, 2, but racer 2 has finished and goes first in
    /// spite of its 10. The playing ranks skip it: it gets -1 and the others count 0, 1, 2 from the
    /// front.
    /// </summary>
    [Fact]
    public void The_order_puts_finished_racers_first_and_ranks_the_rest_by_distance()
    {
        using var f = new RaceFixture();
        var r = f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1),
            ActorFixture.Participant(-2, 2), ActorFixture.Participant(-3, 3));
        f.Manager.InitializeFinished();
        Place(r[0], 50f);
        Place(r[1], 80f);
        Place(r[2], 10f);
        Place(r[3], 30f);
        r[2].SetActorState(ActorState.FINISH, true, 1);
        // A finished racer's place is the rank it already holds; here it is the first, counted
        // from zero.
        r[2].Driving.CurRank = 0;
        f.Enter(RaceState.START);
        f.Seconds(0.2f);
        Assert.Equal([2, 1, 0, 3], RaceStorage.UserRankList.Select(u => (int)u.UserIndex));
        Assert.Equal(-1, r[2].Driving.PlayingRank);
        Assert.Equal([0, 1, 2], new[] { r[1], r[0], r[3] }.Select(u => u.Driving.PlayingRank));
        Assert.Equal(0, r[0].Driving.PlayingRankInTeam); // the focused racer's side rank
        Assert.Equal(1, r[3].Driving.PlayingRankInTeam); // one unfocused racer (1) before it
        // The nearest opponent ahead of racer 3 is the focused racer at 50. Racer 1 leads those
        // still driving and has no opponent in front, so it gets the no-index value.
        Assert.Equal(r[0].UserIndex, r[3].Driving.PlayingFrontEnemyIndex);
        Assert.Equal(ActorUser.NoUserIndex, r[1].Driving.PlayingFrontEnemyIndex);
    }

    /// <summary>
    /// The first two rows send; each later row changes one thing from the first to show that it
    /// alone stops the packets.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, RaceState.START, true)]
    [InlineData(true, false, false, RaceState.GOAL_IN, true)]
    [InlineData(false, false, false, RaceState.START, false)] // offline
    [InlineData(true, true, false, RaceState.START, false)] // paused
    [InlineData(true, false, true, RaceState.START, false)] // tutorial
    [InlineData(true, false, false, RaceState.START_COUNT, false)] // before the start
    public void Positions_go_out_compressed_every_frame_only_in_the_race_online(bool online, bool paused, bool tutorial, RaceState state, bool sends)
    {
        using var f = new RaceFixture(online);
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Manager.InitializeFinished();
        TutorialManager.IsTutorialActive = tutorial;
        // Without a begin time ahead, the countdown row would move to START at once and begin
        // sending.
        RaceStorage.RoomInfo.RaceBeginTime = f.Now.AddSeconds(30);
        f.Frames(1);
        f.Enter(state);
        if (paused) f.Manager.SetApplicationPaused(true);
        // Drops whatever the entry sent, so three frames must give exactly three packets.
        f.Sent.Clear();
        f.Frames(3);
        var sent = f.Sent.Where(s => s.Packet is NotificationPositionList).ToList();
        if (!sends)
        {
            Assert.Empty(sent);
            return;
        }

        Assert.Equal(3, sent.Count);
        Assert.All(sent, s => Assert.True(s.Compressed));
        var list = (NotificationPositionList)sent[0].Packet;
        // Since the packets share one list, a recorded packet shows the latest contents, not those
        // at the time it was sent.
        Assert.Same(((NotificationPositionList)sent[2].Packet).Positions, list.Positions); // the list is reused
        Assert.Equal([0, 1], list.Positions!.Select(p => (int)p.UserIndex)); // the player and the chief's rival
        Assert.Equal(0f, list.DeltaTime);
    }

    [Fact]
    public void A_finished_local_racer_is_no_longer_refreshed_and_a_leaving_one_leaves_the_list()
    {
        using var f = new RaceFixture(online: true);
        var r = f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Manager.InitializeFinished();
        f.Enter(RaceState.START);
        f.Frames(1);
        // Racer 1 was still being sent in the frame before; leaving must take it out of the local
        // list and out of later packets.
        f.Manager.LeaveUser(1, ActorFixture.PlayerNo);
        f.Frames(2);
        Assert.DoesNotContain(r[1], RaceStorage.LocalUserList);
        var last = f.SentOf<NotificationPositionList>().Last();
        Assert.Equal([0], last.Positions!.Select(p => (int)p.UserIndex));
    }

    /// <summary>
    /// Four intervals of 1 s make the plain case 4 s. The forced track view adds the 5 s wait and
    /// 20 s of viewing first: 5 + 20 + 4 = 29.
    /// </summary>
    [Theory]
    [InlineData(false, 4f)]
    // The directing camera forces the track view: 20 s more, after the 5 s the preview waits for the track-preview
    // popup this fixture has none of.
    [InlineData(true, 29f)]
    public void An_offline_preview_starts_four_intervals_from_now(bool forcedTrackView, float seconds)
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        RaceStorage.DirectingCamera = forcedTrackView ? new Directing(true) : null;
        var t0 = f.Now;
        // In the plain case the begin time is already set when this entry returns, as no further
        // frames run before it is read.
        f.Enter(RaceState.PREVIEW);
        if (forcedTrackView) f.Seconds(RacePreviewState.TRACK_PREVIEW_POPUP_WAIT);
        if (forcedTrackView) f.Seconds(20.05f);
        Assert.InRange((RaceStorage.RoomInfo.RaceBeginTime - t0).TotalSeconds, seconds - 0.01, seconds + 0.1);
        Assert.True(RaceStorage.AllUserLoadingComplete);
        Assert.Contains("PREVIEW", f.RaceEvents);
    }

    /// <summary>
    /// A stand-alone directing camera whose record properties fulfil the interface, so the preview
    /// can be told to force the track view.
    /// </summary>
    private sealed record Directing(bool IsForceTrackView, bool IsPlayingTimeline = false) : IRaceDirectingCamera;

    [Fact]
    public void An_offline_test_preview_moves_to_the_countdown_after_half_a_second()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        // The test flag shortens the preview to half a second: still there after 0.45 s, in the
        // countdown after 0.55 s.
        RaceStorage.TestInfo.IsTest = true;
        f.Enter(RaceState.PREVIEW);
        f.Seconds(0.45f);
        Assert.Equal(RaceState.PREVIEW, StateType);
        f.Seconds(0.1f);
        Assert.Equal(RaceState.START_COUNT, StateType);
    }

    [Fact]
    public void Online_the_preview_asks_the_server_and_takes_its_start_time()
    {
        using var f = new RaceFixture(online: true);
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        f.Enter(RaceState.PREVIEW);
        var loadEnd = Assert.Single(f.SentOf<NotificationSceneLoadEnd>());
        Assert.Equal(0, loadEnd.UserIndex);
        // Online the client sets no start time itself; it stays unset until the server's answer
        // arrives.
        Assert.Equal(default, RaceStorage.RoomInfo.RaceBeginTime);
        var start = f.Now.AddSeconds(6);
        // The answer carries ticks, and date values compare by ticks, so the stored time equals
        // the one sent.
        RaceStartInfoReceiver.Receive(new NotifyRaceStartInfo { StartTicks = start.Ticks });
        Assert.Equal(start, RaceStorage.RoomInfo.RaceBeginTime);
        f.Enter(RaceState.START_COUNT);
        Assert.Equal(0, RaceStartInfoReceiver.Count); // the preview stopped listening
    }

    /// <summary>
    /// The last recorded event is still FINISH after 2.9 s and has changed after 3.1 s. An ordinary
    /// race stays in FINISH and posts the board, while a time attack moves on to ENDING without
    /// one.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Speed, RaceState.FINISH, "RESULT_BOARD")]
    [InlineData(RaceType.TimeAttack, RaceState.ENDING, "ENDING")]
    public void Finish_waits_three_seconds_then_shows_the_board_or_ends_a_time_attack(RaceType type, RaceState after, string last)
    {
        using var f = new RaceFixture();
        RaceStorage.RoomInfo.RoomRaceType = type;
        f.Enter(RaceState.START);
        // Allows START to move on; the change itself is made in the next frame.
        SetNextToStateCondition(RaceState.FINISH);
        f.Frames(1);
        Assert.Equal(RaceState.FINISH, StateType);
        f.Seconds(2.9f);
        Assert.Equal("FINISH", f.RaceEvents[^1]);
        f.Seconds(0.2f);
        Assert.Equal(after, StateType);
        Assert.Equal(last, f.RaceEvents[^1]);
    }

    /// <summary>
    /// Two conditions must hold in GOAL_IN: the finish shot has reported its end and the ending is
    /// allowed. Here the shot ends first, and five frames pass without a change until the
    /// permission comes.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Speed, RaceState.GOAL_IN, "RESULT_BOARD")]
    [InlineData(RaceType.TimeAttack, RaceState.ENDING, "ENDING")]
    public void Goal_in_waits_for_the_ending_to_be_allowed_and_the_finish_shot(RaceType type, RaceState after, string last)
    {
        using var f = new RaceFixture();
        RaceStorage.RoomInfo.RoomRaceType = type;
        f.Enter(RaceState.GOAL_IN);
        var goalIn = Assert.IsType<RaceGoalInState>(RaceManager.GetInstance!.State);
        goalIn.OnCallbackEndTimeLine(); // the finish shot is over before the result
        f.Frames(5);
        Assert.Equal("GOAL_IN", f.RaceEvents[^1]);
        SetNextToStateCondition(RaceState.ENDING);
        f.Frames(1);
        Assert.Equal(after, StateType);
        Assert.Equal(last, f.RaceEvents[^1]);
    }

    /// <summary>
    /// The same two conditions in the other order: the ending is allowed beforehand, and 30 s of
    /// waiting shows that no time limit replaces the shot's report.
    /// </summary>
    [Fact]
    public void Goal_in_waits_for_the_finish_shot_however_long_the_result_has_been_in()
    {
        using var f = new RaceFixture();
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Speed;
        SetNextToStateCondition(RaceState.ENDING);
        f.Enter(RaceState.GOAL_IN);
        f.Seconds(30f); // no rig here: no shot has reported its end
        Assert.Equal("GOAL_IN", f.RaceEvents[^1]);
        ((RaceGoalInState)RaceManager.GetInstance!.State!).OnCallbackEndTimeLine();
        f.Frames(1);
        Assert.Equal("RESULT_BOARD", f.RaceEvents[^1]);
    }

    /// <summary>
    /// Confirming the popup leaves the race. The camera is kept in a local because the storage
    /// drops its reference, and it must end up clearing to black with an empty culling mask, so it
    /// draws no layer.
    /// </summary>
    [Fact]
    public void An_exception_without_arguments_shows_301_and_its_ok_blacks_the_camera()
    {
        using var f = new RaceFixture();
        var camera = new SceneObject("RaceCamera").AddComponent<Camera>();
        RaceStorage.MainCamera = camera;
        f.Enter(RaceState.EXCEPTION);
        var popup = Assert.Single(f.Popups);
        Assert.Equal(ClientErrorCode.RACE_EXCEPTION, popup.ErrorCode);
        popup.OnConfirm();
        Assert.Equal(new Color(0, 0, 0, 1), camera.ClearColor);
        Assert.Equal(0, camera.CullingMask);
        Assert.Null(RaceStorage.MainCamera); // the race was left: its storage is torn down
    }

    /// <summary>
    /// The countdown event is posted inside the call. The race is still in START after 0.9 s and in
    /// FINISH after 1.1 s, so reaching the deadline gives the same permission as an explicit one.
    /// </summary>
    [Fact]
    public void The_remaining_countdown_allows_finish_in_start()
    {
        using var f = new RaceFixture();
        f.Enter(RaceState.START);
        f.Manager.StartEndGameCountdown(f.Now.AddSeconds(1));
        Assert.Equal("REMAIN_COUNT", f.RaceEvents[^1]);
        f.Seconds(0.9f);
        Assert.Equal(RaceState.START, StateType);
        f.Seconds(0.2f);
        Assert.Equal(RaceState.FINISH, StateType);
    }

    /// <summary>
    /// The warning appears when the compared latency, 0, is at least the threshold: 0 and -5
    /// qualify, while 1 and 300 do not.
    /// </summary>
    [Theory]
    [InlineData(300, false)] // the sample threshold: the compared latency (held at 0) never reaches it
    [InlineData(1, false)]
    [InlineData(0, true)] // a threshold of 0 or less: shown once in the race
    [InlineData(-5, true)]
    public void The_latency_warning_compares_a_latency_held_at_zero_once_per_race(int badLatency, bool shown)
    {
        using var f = new RaceFixture(online: true);
        f.Manager.InitializeFinished();
        f.Manager.SetBadLatency(badLatency);
        // Whatever the battle link measures, the compared latency is 0.
        RaceBattleLink.RoundTripSource.Set(() => 900);
        // The measured round trip was raised to 900 before this entry, so a warning based on it
        // would appear even with the threshold of 300.
        f.Enter(RaceState.START);
        f.Frames(3);
        Assert.Equal(0, f.Manager.CurLatency);
        Assert.Equal(shown, f.Manager.SentBadLatencyWarning);
        Assert.Empty(f.Popups); // a toast, not a message
        if (!shown)
        {
            Assert.Null(UIPopupWrapper.CurrentToast);
            return;
        }

        // The text of the key (its localised text once an earlier test in the process loaded the texts).
        Assert.Equal(Localization.Text("BadLatencyWarning"), UIPopupWrapper.CurrentToast?.MessageText?.Text);
        // Marks the toast by overwriting its text; a second warning in the next three frames would
        // write over the mark.
        UIPopupWrapper.CurrentToast!.MessageText!.Text = "seen";
        f.Frames(3);
        Assert.Equal("seen", UIPopupWrapper.CurrentToast?.MessageText?.Text); // not shown again in this race
    }

    /// <summary>
    /// Notices run inside the send, so the observer's exception is thrown in the middle of the
    /// START entry. The manager turns it into the exception state with a single popup instead of
    /// leaving the race half started.
    /// </summary>
    [Fact]
    public void A_failing_state_entry_ends_the_race_with_301()
    {
        using var f = new RaceFixture();
        var probe = new SceneObject("bad").AddComponent<Throwing>();
        RaceNotify.AddObserver(probe, o => { if (o is RaceNotify { Event.Type: RaceEvent.EventType.START }) throw new InvalidOperationException("boom"); });
        f.Enter(RaceState.START);
        f.Frames(1);
        Assert.Equal(RaceState.EXCEPTION, StateType);
        Assert.Equal(ClientErrorCode.RACE_EXCEPTION, Assert.Single(f.Popups).ErrorCode);
    }

    [Theory]
    [InlineData(RaceState.FINISH)]
    [InlineData(RaceState.ENDING)]
    [InlineData(RaceState.EXCEPTION)]
    public void The_closing_states_switch_the_narrator_off(RaceState state)
    {
        using var f = new RaceFixture();
        var narrator = Game.Race.Sound.NarratorManager.Instance;
        narrator.Initialize();
        // Confirms that the narrator was on, so that finding it off afterwards is the state's
        // doing.
        Assert.True(narrator.SceneObject.ActiveSelf);
        f.Enter(state);
        Assert.False(narrator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_loading_state_wakes_the_narrator()
    {
        using var f = new RaceFixture();
        var narrator = Game.Race.Sound.NarratorManager.Instance;
        // Switched off first, as the closing states leave it, so that the loading state has
        // something to wake.
        narrator.SceneObject.SetActive(false);
        f.Enter(RaceState.LOADING);
        Assert.True(narrator.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, true)] // a new player's first race reports its loading start and completion
    [InlineData(0, true, false)] // a custom race does not
    [InlineData(1, false, false)] // nor any later race
    public void A_first_race_reports_its_loading_steps(int racesRun, bool custom, bool reported)
    {
        using var f = new RaceFixture();
        // A folder with a fresh name for each run keeps lines from another run out of the event
        // file.
        string folder = Path.Combine(Path.GetTempPath(), "funnel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var third = ThirdPartyManager.Instance;
            third.EventFile = new FunnelEventFile(Path.Combine(folder, FunnelEventFile.FileName));
            third.AdjustEnabled = true;
            // The table ties a loading step to the token written to the event file, so the test
            // looks for the two tokens rather than the step names.
            third.FunnelTableText = "Type,Key,Token\nRace1_Loading_Start,a,load_start\nRace1_Loading_Complete,a,load_done\n";
            third.Initialize();
            // The career's total race count decides whether this is the first race; 0 means that
            // none has been run.
            Game.ClientState.UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = racesRun }]);
            RaceStorage.RoomInfo.IsCustomRace = custom;
            f.Enter(RaceState.LOADING);
            // The loading state waits for this flag and then moves on to PREVIEW, within the three
            // frames.
            LoadingSceneController.LoadingCompleted = true;
            f.Frames(3);
            Assert.Equal(RaceState.PREVIEW, StateType);
            // When nothing was reported the file may not exist, which counts as empty text.
            var sent = File.Exists(third.EventFile.Path) ? File.ReadAllText(third.EventFile.Path) : string.Empty;
            Assert.Equal(reported, sent.Contains("load_start", StringComparison.Ordinal));
            Assert.Equal(reported, sent.Contains("load_done", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_exception_closes_the_race_hud_and_hides_the_track_preview()
    {
        using var f = new RaceFixture();
        var hud = Game.Race.Hud.HudRaceTemplate.Build();
        GameManager.SceneHud = hud;
        hud.Initialize();
        // At least one HUD group must be active beforehand, or the check after the exception would
        // pass without anything being closed.
        Assert.Contains(hud.HudActivateList, g => g.IsActive);
        Game.Lobby.RaceEntry.UIPopupRaceEntryTemplates.RegisterTemplates();
        UIPopupManager.Show<Game.Lobby.RaceEntry.UIPopupTrackPreview>();
        // The popup gets two frames to open before it is checked.
        f.Frames(2);
        Assert.True(UIPopupManager.IsPopupOpen<Game.Lobby.RaceEntry.UIPopupTrackPreview>());
        f.Enter(RaceState.EXCEPTION);
        Assert.DoesNotContain(hud.HudActivateList, g => g.IsActive);
        Assert.False(UIPopupManager.IsPopupOpen<Game.Lobby.RaceEntry.UIPopupTrackPreview>());
    }

    /// <summary>
    /// Does not throw by itself; it just owns the observer whose callback throws.
    /// </summary>
    private sealed class Throwing : Component
    {
    }

    /// <summary>
    /// The error state is reached inside the leave call, with no frame run in between.
    /// </summary>
    [Fact]
    public void The_last_racer_leaving_ends_the_race_with_304()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        f.Enter(RaceState.START);
        f.Manager.LeaveUser(0, 0);
        Assert.Equal(RaceState.EXCEPTION, StateType);
        Assert.Equal(ClientErrorCode.RACE_LEFT_ALL_USER, Assert.Single(f.Popups).ErrorCode);
    }

    /// <summary>
    /// Entries are ordered by rank, with rank 1 in front and the entry of rank 0 behind it. Racer 2
    /// has no entry and is taken out of the race, and the winning entry's team becomes the winning
    /// team.
    /// </summary>
    [Fact]
    public void The_result_sorts_by_rank_and_racers_without_an_entry_leave()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2));
        f.Enter(RaceState.START);
        f.Manager.SetRaceResult([
            new GameEndData { UserIndex = 1, Rank = 1, Win = true, Team = TeamType.Blue },
            new GameEndData { UserIndex = 0, Rank = 0 },
        ], 10, 5);
        Assert.Equal([1, 0], RaceStorage.UserRankList.Select(u => (int)u.UserIndex));
        Assert.False(RaceStorage.UserDic.ContainsKey(2));
        Assert.Equal(TeamType.Blue, RaceStorage.ResultInfo.WinTeam);
        Assert.Equal(10, RaceStorage.ResultInfo.RewardExp);
    }
    /// <summary>
    /// The selected serial number must match a vehicle in the dictionary for the experience to
    /// land: 120 + 55 = 175 on a win, 120 + 0 on a loss. The outcome follows the win flag of the
    /// player's own entry.
    /// </summary>
    [Theory]
    [InlineData(true, 55, 10, Game.ClientState.BattleResultType.Win)]
    [InlineData(false, 0, -4, Game.ClientState.BattleResultType.Lose)]
    public void The_result_gives_the_players_car_its_experience_and_records_the_outcome(bool win, int exp, int score, Game.ClientState.BattleResultType outcome)
    {
        using var f = new RaceFixture();
        var user = Game.ClientState.UserData.Instance;
        user.UserInfo = new UserInfo { SelectedVehicleItemSN = 1001, Vehicles = { [1001] = new Vehicle { SerialNo = 1001, Exp = 120 } } };
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Enter(RaceState.START);
        f.Manager.SetRaceResult([
            new GameEndData { UserIndex = 0, Rank = (byte)(win ? 1 : 2), Win = win, IsFinished = true },
            new GameEndData { UserIndex = 1, Rank = (byte)(win ? 2 : 1), Win = !win, IsFinished = true },
        ], exp, score);
        Assert.Equal(120 + exp, user.GetCurrentVehicleData()!.VehicleInfo.Exp);
        Assert.Equal(outcome, user.LastBattleResult);
    }

    /// <summary>
    /// The fixed step is the scale times one frame at the level's rate: 0.5 × 1/30 ≈ 0.0167 s on
    /// Low and 0.5 × 1/60 ≈ 0.0083 s on High. That keeps one step per rendered frame while time
    /// runs slowly.
    /// </summary>
    [Theory]
    [InlineData(Game.App.QualityLevel.Low, 30)]
    [InlineData(Game.App.QualityLevel.High, 60)]
    public void A_time_scale_sets_the_fixed_step_from_the_graphics_controllers_frame_rate(Game.App.QualityLevel level, int fps)
    {
        using var f = new RaceFixture();
        GameManager.Instance!.GraphicController!.SetQualityLevel(level);
        f.Manager.SetTimeScale(0.5f);
        // The new scale is read after a frame, not straight after the call.
        f.Frames(1);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.5f * (1f / fps), Time.FixedDeltaTime, 6);
        // The time scale is static, so it is put back before another test runs on half speed.
        f.Manager.SetTimeScale(1f);
        f.Frames(1);
    }

    [Theory]
    [InlineData(false, false, true)] // an ordinary race in the league bonus window
    [InlineData(true, false, false)] // a custom race never
    [InlineData(false, true, false)] // nor a tutorial
    public void The_result_marks_a_league_bonus_hot_time(bool custom, bool tutorial, bool hot)
    {
        using var f = new RaceFixture();
        // 11:00 lies inside the row's daily window of 10:00 to 12:00 and its date range, so the
        // custom and tutorial flags alone decide the result.
        var now = new DateTime(2026, 12, 28, 11, 0, 0, DateTimeKind.Utc);
        Game.ClientState.ClientClock.Source.Set(() => now);
        var rows = new Game.DataTables.HotTimeScheduleDataTable_List();
        rows.AddRow(1, new Game.DataTables.HotTimeScheduleDataTable
        {
            SerialNo = 1, StartDate = "2026-12-01", EndDate = "2027-01-31", StartTime = "10:00:00", EndTime = "12:00:00",
            RepeatType = RepeatType.Daily, HotTimeEventType = HotTimeEventType.LeagueBonus,
        });
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.HotTimeScheduleDataTable_List.NAME, rows);
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        f.Enter(RaceState.START);
        // Both flags are set before the result arrives, since the bonus is decided when the result
        // is stored.
        RaceStorage.RoomInfo.IsCustomRace = custom;
        TutorialManager.IsTutorialActive = tutorial;
        f.Manager.SetRaceResult([new GameEndData { UserIndex = 0, Rank = 1, Win = true, IsFinished = true }], 0, 0);
        Assert.Equal(hot, RaceStorage.ResultInfo.IsHotTime);
    }

    [Fact]
    public void A_rolling_start_preview_takes_the_chase_point_with_the_tutorials_camera_distance_and_speed()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        var camera = Game.Tests.Cameras.CameraFixture.Rig(new Game.Race.Cameras.RaceCameraEnvironmentData());
        camera.Initialize();
        RaceStorage.MainCamera = camera;
        var data = new TutorialDataContainer { RaceTrackSN = 101, RaceModeSN = 1, IsRunningStart = true, RuningStartCamDistance = 14f, RuningStartCamSpeed = 3.5f };
        // The tutorial must be selected before the preview is entered, because the preview takes
        // the rolling start and its camera values from it.
        Assert.True(TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [data] }, 0, false));
        f.Enter(RaceState.PREVIEW);
        f.Frames(2);
        Assert.Equal(Game.Race.Cameras.RaceCamera.PointType.Default, camera.CameraPointType);
        // 3.5 is the tutorial's own value, so finding it on the chase point shows that it was
        // handed over.
        Assert.Equal(3.5f, ((Game.Race.Cameras.DefaultCameraPoint)camera.GetCameraPoint(Game.Race.Cameras.RaceCamera.PointType.Default)!).StartingCamSpeed);
    }
}

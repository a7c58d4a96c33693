/*
 * Runs offline test races through RaceTestScene, from their set-up to the ending, and checks the
 * racers, the race states, the places and the track viewer. Scene prepares and activates a test
 * scene, UntilBuilt runs frames until its start-up is over, and the test then moves time on with
 * the fixture's Frames and Seconds. A racer finishes either by DriveToGoal, which carries the
 * player along the waypoints, or by ConfirmLap, which reports the laps directly. The outcome is
 * read from the static RaceStorage, the race state and the fixture's recorded events, so the
 * fixture has to exist before Scene is called, and Listen before the events a test looks for.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class RaceTestSceneTests
{
    private const int SampleTrack = 101;

    /// <summary>
    /// Runs frames until the scene's start-up is through (its files read: the race built, or given up for a missing
    /// row); a start-up that never gets there fails the test after a bound of real time.
    /// </summary>
    internal static void UntilBuilt(RaceFixture f, RaceTestScene scene)
    {
        // A stopwatch and not a count of frames, because the files are read in real time while the
        // frames of a test pass as fast as they can run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!scene.IsStarted && !scene.HasGivenUp && clock.Elapsed < TimeSpan.FromSeconds(TestTime.Scaled(20)))
        {
            f.Frames(1);
            // Offers the processor to other threads between two frames, so that the reads can get
            // on.
            if (!scene.IsStarted) Thread.Sleep(0);
        }

        // Giving up also counts as getting through. A test that needs a race has to check for it
        // afterwards.
        Assert.True(scene.IsStarted || scene.HasGivenUp, "the test race's start-up did not get through");
    }

    /// <summary>
    /// Returns a scene that is active but hasn't run a frame yet. Callers use this gap to change
    /// further settings, such as the seed, the decoration or the vehicle number, before UntilBuilt.
    /// </summary>
    internal static RaceTestScene Scene(RaceType type, int rivals)
    {
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        TrackGenerator.Load();
        var host = new SceneObject("RaceTestScene");
        // Keeps the component from starting while its fields are filled in. It is switched on only
        // after the race type, the track and the racers are set.
        host.SetActive(false);
        var scene = host.AddComponent<RaceTestScene>();
        scene._raceType = type;
        scene.TrackSerial = SampleTrack;
        scene._avatarPlayerInfo = new RaceTestScene.PlayerInfo { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem };
        // Rivals share the player's car but get the driver items that follow the player's: with
        // two rivals, SetDriverItem + 1 and + 2.
        for (int i = 0; i < rivals; i++)
            scene._enemyInfoList.Add(new RaceTestScene.PlayerInfo { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem + 1 + i });
        host.SetActive(true);
        return scene;
    }

    [Theory]
    [InlineData(RaceType.Speed, 2, new[] { 0, 2, 3 })]
    [InlineData(RaceType.TimeAttack, 2, new[] { 0 })] // time attack: the player alone
    public void The_test_race_builds_the_player_and_its_rivals(RaceType type, int rivals, int[] indexes)
    {
        using var f = new RaceFixture();
        var scene = Scene(type, rivals);
        Game.App.LocalizationManager.Instance.Initialize();
        UntilBuilt(f, scene);
        // For speed the indexes are 0, 2 and 3; index 1 stays free. Time attack is given two
        // rivals as well and must leave them out. The slices below cut the expected names and
        // accounts to the same length, 3 or 1.
        Assert.Equal(indexes, RaceStorage.BattleUserList.Select(u => (int)u.UserIndex));
        // The player is "Avatar", rival n "Enemy_n" (account n, user index n + 1).
        Assert.Equal(new[] { "Avatar", "Enemy_1", "Enemy_2" }[..indexes.Length], RaceStorage.BattleUserList.Select(u => u.NickName));
        Assert.Equal(new long[] { 0, 1, 2 }[..indexes.Length], RaceStorage.BattleUserList.Select(u => u.No));
        // The player's car brings its ability group at full count; the rivals' bring none.
        var player = RaceStorage.BattleUserList[0].VehicleInfo;
        var car = TableLookups.VehicleOfItem(SampleTables.SetCarItem)!;
        // A car without an ability group would make the next comparison one of two empty lists,
        // which proves nothing.
        Assert.NotEqual(0, car.AbilityGroupID);
        // Taken from the tables and not written out, so the test goes on holding when the sample
        // rows change.
        var expected = new TableQueries(DataTableManager.Instance).GetVehicleAbilityGroupDataTables(car.AbilityGroupID)
            .Select(a => (a.GroupSN, (int)a.GroupTable.MaxCount));
        Assert.Equal(expected, player.AbilityTunings!.Select(t => (t.AbilityGroupSN, (int)t.Count)));
        Assert.All(RaceStorage.BattleUserList.Skip(1), u => Assert.Empty(u.VehicleInfo.AbilityTunings ?? []));
        Assert.Equal(indexes.Length, RaceStorage.UserDic.Count);
        Assert.True(RaceStorage.TestInfo.IsTest);
        Assert.Equal(type, RaceStorage.RaceType);
    }

    [Fact]
    public void The_decoration_settings_dress_the_cars_only_from_above_0()
    {
        using var f = new RaceFixture();
        var scene = Scene(RaceType.Speed, 1);
        // 7 and 9 lie above the limit and must arrive on the car, while the plate's 0 lies just on
        // it and must leave the car without one. Set after Scene but before the first frame, when
        // the start-up hasn't read it yet.
        scene._avatarPlayerInfo.DecoInfo = new RaceTestScene.VehicleDecoInfo { AccessoryNo = 7, WrappingNo = 9, NumberPlateNo = 0, UsePaint = true, Paint = 0x123456 };
        UntilBuilt(f, scene);
        var player = RaceStorage.BattleUserList[0].VehicleInfo;
        Assert.Equal([7], player.Accessories!);
        Assert.Equal(9, player.Wrapping);
        Assert.Equal(0, player.NumberPlate);
        Assert.Equal(0x123456, player.Paint);
        Assert.Empty(RaceStorage.BattleUserList[1].VehicleInfo.Accessories ?? []); // the rival's settings are the defaults (-1)
    }

    [Fact]
    public void A_missing_player_vehicle_row_logs_and_starts_no_race()
    {
        using var f = new RaceFixture();
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        var scene = Scene(RaceType.Speed, 0);
        // No vehicle row has this number. The start-up then gives up, which ends UntilBuilt
        // without a race.
        scene._avatarPlayerInfo.VehicleNo = 424242;
        UntilBuilt(f, scene);
        Assert.True(sink.Contains("VehicleDataTable Error : 424242 is not found"));
        // MAX is the state while no race is running, so the start-up never entered the preview.
        Assert.Equal(RaceState.MAX, StateType);
    }

    [Theory]
    [InlineData(true, false, 1)] // up: forward
    [InlineData(false, true, -1)] // down: backward, wrapping at the start
    [InlineData(true, true, 1)] // both: forward only
    [InlineData(false, false, 0)]
    public void The_track_viewer_flies_the_race_camera_along_the_road_under_the_arrows_and_builds_no_race(bool up, bool down, int sign)
    {
        using var f = new RaceFixture();
        var input = new ScriptedInput();
        // The input source is global. The finally block puts a silent one back even when an
        // assertion fails, or the pressed keys would reach later tests.
        Input.Source = input;
        try
        {
            Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
            TrackGenerator.Load();
            // The rig is built by hand, with its camera as a child, before the viewer is switched
            // on, so the viewer finds a race camera to move.
            var rig = new SceneObject(Game.Core.Var.RACE_CAMERA_NAME);
            new SceneObject("Camera").AddComponent<Camera>().Transform.SetParent(rig.Transform, keepWorld: false);
            var camera = rig.AddComponent<Game.Race.Cameras.RaceCamera>();
            camera.Initialize();
            var host = new SceneObject("RaceTestScene");
            host.SetActive(false);
            var scene = host.AddComponent<RaceTestScene>();
            scene._trackViewer = true;
            scene._trackViewerSpeedKPH = 36f; // 10 m/s
            scene._trackViewerHeight = 3f;
            host.SetActive(true);
            f.Frames(3);
            float total = TrackManager.Instance.RoadTotalLength;
            // The flight covers about 10 m, so on a road longer than 100 m it can't go right round
            // and blur the direction.
            Assert.True(total > 100f);
            Assert.Equal(total, scene.TotalLength);
            Assert.Empty(RaceStorage.BattleUserList);
            Assert.Equal(RaceState.MAX, StateType);

            if (up) input.Press(Key.Up);
            if (down) input.Press(Key.Down);
            f.Seconds(1f);
            input.ReleaseAll();
            // Flying backward from 0 wraps to the road's end: on a road of 500 m, CurrLength is
            // 490 and 490 - 500 gives -10. Forward and standing still need no correction.
            float moved = sign >= 0 ? scene.CurrLength : scene.CurrLength - total;
            // Half a metre is 0.05 s at this speed, which leaves room for a frame more or less.
            // With sign 0 the range is -0.5 to 0.5, so the camera must stay put.
            Assert.InRange(moved, sign * 10f - 0.5f, sign * 10f + 0.5f);
            var (position, direction) = TrackManager.Instance.GetPositionAtDistance_v2(scene.CurrLength);
            Assert.True(Vector3.Distance(position + Vector3.UnitY * 3f, camera.Transform.Position) < 0.01f);
            // A dot product above 0.99 allows about 8 degrees between the view and the road. A
            // zero direction is left out because normalizing it gives NaN.
            if (direction != Vector3.Zero) Assert.True(Vector3.Dot(Vector3.Normalize(direction), camera.Transform.Forward) > 0.99f);
        }
        finally
        {
            Input.Source = new NullInput();
        }
    }

    /// <summary>
    /// Puts a racer half a metre past a waypoint, a little above the road and facing the next one,
    /// then updates its tracker at once. Neighbouring waypoints must not coincide, or the direction
    /// becomes NaN.
    /// </summary>
    internal static void DriveTo(ActorUser u, TrackManager track, int waypoint)
    {
        var points = track.GetWaypoints_v2();
        int n = points.Length;
        // Brings any number into 0 to n - 1, negative ones too: with 100 waypoints, 203 becomes 3
        // and -1 becomes 99. The next waypoint wraps in the same way, so the last one faces the
        // first.
        int w = ((waypoint % n) + n) % n;
        var p = points[w];
        var dir = Vector3.Normalize(points[(w + 1) % n] - p);
        u.Transform.SetPositionAndRotation(p + dir * 0.5f + Vector3.UnitY * 0.3f, MathEx.LookRotation(dir, Vector3.UnitY));
        u.TrackData.UpdateData();
    }

    /// <summary>The computer drivers are stand-ins: the player is moved along the road by hand, lap after lap, to the line.</summary>
    internal static ActorUser DriveToGoal(RaceFixture f)
    {
        var me = RaceStorage.Me!;
        var track = TrackManager.Instance;
        // Without physics nothing but DriveTo moves the car between two frames.
        EngineRuntime.Current.SetPhysics(null);
        me.SetActorStateOff(ActorState.KINEMATIC_ON);
        // The speed only has to differ from zero, since the tracker of a standing car doesn't
        // advance.
        me.RigidBody.Velocity = new Vector3(0f, 0f, 1f);
        // Drops the progress made since the start, so that the laps are counted from waypoint 0.
        me.TrackData.Clear();
        int n = track.WaypointCount;
        // Goes slightly past the line: with 100 waypoints and 3 laps, w runs to 302 at most. It
        // stops as soon as the race leaves START. If that never happens the loop just ends, so
        // callers check for GOAL_IN themselves.
        for (int w = 0; w <= n * RaceStorage.RoomInfo.TotalLaps + 2 && StateType == RaceState.START; w++)
        {
            DriveTo(me, track, w);
            // The race notices a completed lap in its frame update, so each waypoint gets a frame.
            f.Frames(1);
        }
        return me;
    }

    /// <summary>The checkered flag's countdown of the sample track row.</summary>
    private static float FlagSeconds => RaceStorage.TrackTableData!.EndCountDownTime;

    [Fact]
    public void Rivals_still_racing_when_the_player_finishes_race_on_under_the_flag_and_only_those_left_at_its_end_retire()
    {
        using var f = new RaceFixture();
        UntilBuilt(f, Scene(RaceType.Speed, 3));
        f.Listen();
        f.Frames(5);
        f.Seconds(5.5f);
        Assert.Equal(RaceState.START, StateType);
        // A copy in a fixed order. UserRankList changes with the places, so indexing into it later
        // would pick other cars.
        var rivals = RaceStorage.UserRankList.Where(u => !u.IsMe).OrderBy(u => u.UserIndex).ToList();
        var me = DriveToGoal(f);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        // The player's finish shows the checkered flag; no result yet, nobody is marked as retired.
        Assert.Contains("REMAIN_COUNT", f.RaceEvents);
        Assert.All(RaceStorage.UserRankList, u => Assert.Null(u.GameEndData));
        f.Seconds(2f);
        // The rivals cross against their index order, rivals[1] at 2 s and rivals[0] at 3 s, so
        // places given by user index would fail below.
        RaceTestScene.ConfirmLap(rivals[1], RaceStorage.RoomInfo.TotalLaps);
        f.Frames(1);
        f.Seconds(1f);
        RaceTestScene.ConfirmLap(rivals[0], RaceStorage.RoomInfo.TotalLaps);
        f.Frames(1);
        Assert.Null(me.GameEndData);
        Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        // 3 s of the flag have passed, so this runs out the rest and 0.3 s more. The flag has to
        // last longer than 3 s for the steps above to fall within it.
        f.Seconds(FlagSeconds - 3f + 0.3f);
        // Places by the line: the player, then the two rivals in the order they crossed, then the one still driving.
        Assert.Equal([me.UserIndex, rivals[1].UserIndex, rivals[0].UserIndex, rivals[2].UserIndex],
            RaceStorage.UserRankList.Select(u => u.GameEndData!.UserIndex));
        Assert.Equal([1, 2, 3, 4], RaceStorage.UserRankList.Select(u => (int)u.GameEndData!.Rank));
        Assert.Equal([true, true, true, false], RaceStorage.UserRankList.Select(u => u.GameEndData!.IsFinished));
        // The first three finishers win (the podium's name tags), the one left on the road does not.
        Assert.Equal([true, true, true, false], RaceStorage.UserRankList.Select(u => u.GameEndData!.Win));
        Assert.True(rivals[1].GameEndData!.LapTime > me.GameEndData!.LapTime);
        Assert.True(rivals[0].GameEndData!.LapTime > rivals[1].GameEndData!.LapTime);
        // A racer that doesn't finish still gets a place and a result, but its time is 0, so times
        // must not be sorted without looking at IsFinished.
        Assert.Equal(0, rivals[2].GameEndData!.LapTime);
    }

    [Fact]
    public void When_every_racer_has_finished_the_result_comes_without_waiting_for_the_flag()
    {
        using var f = new RaceFixture();
        UntilBuilt(f, Scene(RaceType.Speed, 2));
        f.Frames(5);
        f.Seconds(5.5f);
        var rivals = RaceStorage.UserRankList.Where(u => !u.IsMe).ToList();
        foreach (var r in rivals) RaceTestScene.ConfirmLap(r, RaceStorage.RoomInfo.TotalLaps);
        f.Frames(1);
        // With the player still on the road the result has to wait, even though both rivals are
        // home.
        Assert.All(RaceStorage.UserRankList, u => Assert.Null(u.GameEndData));
        var me = RaceStorage.Me!;
        RaceTestScene.ConfirmLap(me, RaceStorage.RoomInfo.TotalLaps);
        // Two frames are far shorter than the flag, so the result can only come from the last
        // racer's finish.
        f.Frames(2);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        Assert.Equal(3, me.GameEndData!.Rank);
        Assert.All(RaceStorage.UserRankList, u => Assert.True(u.GameEndData!.IsFinished));
    }

    [Fact]
    public void A_rival_home_first_starts_the_flag_and_its_end_finishes_the_race_for_the_player_still_driving()
    {
        using var f = new RaceFixture();
        UntilBuilt(f, Scene(RaceType.Speed, 2));
        f.Listen();
        f.Frames(5);
        f.Seconds(5.5f);
        var rival = RaceStorage.UserRankList.First(u => !u.IsMe);
        RaceTestScene.ConfirmLap(rival, RaceStorage.RoomInfo.TotalLaps);
        f.Frames(1);
        Assert.Contains("REMAIN_COUNT", f.RaceEvents);
        // Stops half a second before the flag ends, where the player must still be racing. The
        // next second crosses the end.
        f.Seconds(FlagSeconds - 0.5f);
        Assert.Equal(RaceState.START, StateType);
        f.Seconds(1f);
        Assert.Equal(RaceState.FINISH, StateType);
        var me = RaceStorage.Me!;
        Assert.Equal(1, rival.GameEndData!.Rank);
        Assert.False(me.GameEndData!.IsFinished);
        // The retire banner holds its time, then the record board shows the player's retire mark.
        f.Seconds(RaceFinishState.STAY_IN_STATE_TIME + 0.2f);
        Assert.Contains("RESULT_BOARD", f.RaceEvents);
    }

    /// <summary>
    /// The points fall evenly from 10 to 1: second of three lies halfway, 10 - 9 / 2 = 5.5, and
    /// counts as 6. A lone racer is first and last at once and gets the first place's 10. Places
    /// below 1 or beyond the number of racers get 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 10)]
    [InlineData(8, 8, 1)]
    [InlineData(2, 3, 6)]
    [InlineData(1, 1, 10)]
    [InlineData(0, 4, 0)]
    [InlineData(5, 4, 0)]
    public void Team_points_fall_from_the_first_to_the_last_place(int place, int racers, int points) =>
        Assert.Equal(points, OfflineRaceResult.TeamPoints(place, racers, new RacePointDataTable { PointS = 10, PointE = 1 }));

    [Fact]
    public void An_offline_test_race_runs_from_preview_to_ending()
    {
        using var f = new RaceFixture();
        var scene = Scene(RaceType.Speed, 2);
        // Called before the race is built, so that the PREVIEW event is among those recorded.
        f.Listen();
        UntilBuilt(f, scene);
        f.Frames(5);
        Assert.Equal(RaceState.PREVIEW, StateType);
        f.Seconds(5.5f); // 0.5 s of preview, then the countdown of 4 intervals
        Assert.Equal(RaceState.START, StateType);
        Assert.True(f.RaceEvents.Contains("START_COUNT 0"), string.Join(",", f.RaceEvents));

        var me = DriveToGoal(f);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        // The track's rig films the finish; the rivals still on the road have the flag's time to finish.
        f.Seconds(FlagSeconds - 0.5f);
        Assert.Null(me.GameEndData);
        Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        // Goes from half a second before the flag's end to half a second after it, which brings
        // the result although both rivals are still driving.
        f.Seconds(1f);
        Assert.Equal(1, me.GameEndData!.Rank);
        Assert.Contains("RESULT_BOARD", f.RaceEvents);
        f.Seconds(RaceTestScene.RESULT_BOARD_TIME + 0.2f);
        Assert.Equal(RaceState.ENDING, StateType);
        // Keeps only the named events, so the other countdown steps and the flag's own event don't
        // matter. Those kept must come in this order and once each.
        Assert.Equal(["PREVIEW", "START_COUNT -1", "START", "GOAL_IN", "RESULT_BOARD", "ENDING"],
            f.RaceEvents.Where(e => e is "PREVIEW" or "START_COUNT -1" or "START" or "GOAL_IN" or "RESULT_BOARD" or "ENDING"));
    }
}

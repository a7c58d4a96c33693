using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>The developer's test race scene: its start-up builds the race from its settings into PREVIEW; the track viewer flies the camera.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceTestSceneTests
{
    /// <summary>
    /// Runs frames until the scene's start-up is through (its files read and the race in PREVIEW); a start-up that
    /// never gets there fails the test after a bound of real time.
    /// </summary>
    internal static void UntilBuilt(RaceFixture f, RaceTestScene scene) => Until(f, () => StateType == RaceState.PREVIEW, "the test race's start-up did not get through");

    /// <summary>Runs frames until <paramref name="done"/> (the start-up reads files on other threads); a bound of real time fails the test.</summary>
    internal static void Until(RaceFixture f, Func<bool> done, string failure)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(TestTime.Scaled(20)))
        {
            f.Frames(1);
            if (!done()) Thread.Sleep(0);
        }

        Assert.True(done(), failure);
    }

    /// <summary>The sample set's test race of <paramref name="rivals"/> rivals, with the stand-in for the battle server beside it.</summary>
    internal static RaceTestScene Scene(RaceType type, int rivals)
    {
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        TrackGenerator.Load();
        // The test race's player is account 0, as the desktop starts it.
        Game.ClientState.UserData.Instance.AccountSN = 0;
        var host = new SceneObject("RaceTestScene");
        host.SetActive(false);
        var scene = host.AddComponent<RaceTestScene>();
        scene._raceType = type;
        scene._avatarPlayerInfo = new RaceTestScene.PlayerInfo { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem };
        for (int i = 0; i < rivals; i++)
            scene._enemyInfoList.Add(new RaceTestScene.PlayerInfo { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem + 1 + i });
        host.AddComponent<StandInBattleServer>();
        host.SetActive(true);
        return scene;
    }

    /// <summary>The stand-in battle server of the race.</summary>
    internal static StandInBattleServer Server => SceneObject.FindObjectOfType<StandInBattleServer>()!;

    /// <summary>The racer's lap notices, as many as its race still lacks: the stand-in confirms each, the last finishes it.</summary>
    internal static void Finish(ActorUser racer)
    {
        for (int lap = racer.Driving.CurLaps; lap < RaceStorage.RoomInfo.TotalLaps; lap++) Server.ReportLap(racer);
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
        Assert.Equal(indexes, RaceStorage.BattleUserList.Select(u => (int)u.UserIndex));
        // The player is "Avatar", rival n "Enemy_n" (account n, user index n + 1).
        Assert.Equal(new[] { "Avatar", "Enemy_1", "Enemy_2" }[..indexes.Length], RaceStorage.BattleUserList.Select(u => u.NickName));
        Assert.Equal(new long[] { 0, 1, 2 }[..indexes.Length], RaceStorage.BattleUserList.Select(u => u.No));
        // The player's car brings its ability group at full count; the rivals' bring none.
        var player = RaceStorage.BattleUserList[0].VehicleInfo;
        var car = TableLookups.VehicleOfItem(SampleTables.SetCarItem)!;
        Assert.NotEqual(0, car.AbilityGroupID);
        var expected = new TableQueries(DataTableManager.Instance).GetVehicleAbilityGroupDataTables(car.AbilityGroupID)
            .Select(a => (a.GroupSN, (int)a.GroupTable.MaxCount));
        Assert.Equal(expected, player.AbilityTunings!.Select(t => (t.AbilityGroupSN, (int)t.Count)));
        Assert.All(RaceStorage.BattleUserList.Skip(1), u => Assert.Empty(u.VehicleInfo.AbilityTunings ?? []));
        Assert.Equal(indexes.Length, RaceStorage.UserDic.Count);
        Assert.True(RaceStorage.TestInfo.IsTest);
        Assert.Equal(type, RaceStorage.RaceType);
        // The room as a server would have sent it: room 100, mode 1, the test track's row, the player the chief.
        Assert.Equal((type, RaceMatchType.Solo), (RaceStorage.RoomInfo.RoomRaceType, RaceStorage.RoomInfo.RoomMatchType));
        Assert.Equal(100, RaceStorage.RoomInfo.RoomID);
        Assert.Equal(0, RaceStorage.RoomInfo.RoomChiefNo);
        Assert.Equal(RaceTestScene.TestTrackRow, RaceStorage.TrackTableData!.SerialNo);
        Assert.Equal([PlayerType.Player, .. Enumerable.Repeat(PlayerType.AI, indexes.Length - 1)], RaceStorage.BattleUserList.Select(u => u.PlayerType));
        Assert.Equal(RaceState.PREVIEW, StateType);
    }

    [Fact]
    public void The_decoration_settings_dress_the_cars_only_from_above_0()
    {
        using var f = new RaceFixture();
        var scene = Scene(RaceType.Speed, 1);
        scene._avatarPlayerInfo.DecoInfo = new RaceTestScene.VehicleDecoInfo { AccessoryNo = 7, WrappingNo = 9, NumberPlateNo = 0, UsePaint = true, Paint = 0x123456 };
        UntilBuilt(f, scene);
        var player = RaceStorage.BattleUserList[0].VehicleInfo;
        Assert.Equal([7], player.Accessories!);
        Assert.Equal(9, player.Wrapping);
        Assert.Equal(0, player.NumberPlate);
        Assert.Equal(0x123456, player.Paint);
        Assert.Empty(RaceStorage.BattleUserList[1].VehicleInfo.Accessories ?? []); // the rival's settings are the defaults (-1)
    }

    [Theory]
    [InlineData(false, "VehicleDataTable Error : 424242 is not found")]
    [InlineData(true, "VehicleDataTable Error : 424242 is not found (rival 1)")] // a rival's row: the race cannot be built either
    public void A_missing_vehicle_row_logs_and_starts_no_race(bool rival, string told)
    {
        using var f = new RaceFixture();
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        var scene = Scene(RaceType.Speed, 1);
        (rival ? scene._enemyInfoList[0] : scene._avatarPlayerInfo).VehicleNo = 424242;
        Until(f, () => sink.Contains(told), "the missing row was not told");
        f.Frames(5);
        Assert.Empty(RaceStorage.BattleUserList);
        Assert.Empty(RaceStorage.UserDic);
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
        Input.Source = input;
        try
        {
            Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
            TrackGenerator.Load();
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
            Assert.True(total > 100f);
            Assert.Equal(total, scene.TotalLength);
            Assert.Empty(RaceStorage.BattleUserList);
            Assert.Equal(RaceState.MAX, StateType);

            if (up) input.Press(Key.Up);
            if (down) input.Press(Key.Down);
            f.Seconds(1f);
            input.ReleaseAll();
            float moved = sign >= 0 ? scene.CurrLength : scene.CurrLength - total;
            Assert.InRange(moved, sign * 10f - 0.5f, sign * 10f + 0.5f);
            var (position, direction) = TrackManager.Instance.GetPositionAtDistance_v2(scene.CurrLength);
            Assert.True(Vector3.Distance(position + Vector3.UnitY * 3f, camera.Transform.Position) < 0.01f);
            if (direction != Vector3.Zero) Assert.True(Vector3.Dot(Vector3.Normalize(direction), camera.Transform.Forward) > 0.99f);
        }
        finally
        {
            Input.Source = new NullInput();
        }
    }

    internal static void DriveTo(ActorUser u, TrackManager track, int waypoint)
    {
        var points = track.GetWaypoints_v2();
        int n = points.Length;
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
        EngineRuntime.Current.SetPhysics(null);
        me.SetActorStateOff(ActorState.KINEMATIC_ON);
        me.RigidBody.Velocity = new Vector3(0f, 0f, 1f);
        me.TrackData.Clear();
        int n = track.WaypointCount;
        for (int w = 0; w <= n * RaceStorage.RoomInfo.TotalLaps + 2 && StateType == RaceState.START; w++)
        {
            DriveTo(me, track, w);
            f.Frames(1);
        }
        return me;
    }
}

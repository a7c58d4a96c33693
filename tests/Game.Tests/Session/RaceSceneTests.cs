/*
 * Runs the race scene's start-up on a fixture and checks what it leaves behind: progress, racers,
 * effect pools, shadows, cubes and the error path. A test first fills RaceStorage and usually
 * loads the sample track, then adds a RaceScene component, which begins the start-up, and runs its
 * StartUp task to completion. The reconnection tests go on from there: they move a fake device
 * network and a battle-peer flag and count the snapshot requests sent. ReconnectingRace packs that
 * setup for the tests that need repeated drops or an item race.
 */
using Engine;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// These tests write static state such as Device.Network, RaceStorage and GameManager.qualityLevel.
/// xUnit runs the classes of one collection one after another, which keeps them from disturbing
/// each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaceSceneTests
{
    // Loading also empties the last race's progress notices: this race's boards show only its own mission cards.
    [Fact]
    public void Start_up_raises_the_bar_from_48_to_98_builds_the_racers_and_enters_loading()
    {
        using var f = new RaceFixture();
        Sample.TrackGenerator.Load();
        f.Listen();
        var notices = Game.ClientState.ContentsInstanceDataManager.ProgressNoticeDatas;
        // Seeded so that the empty check further down shows a real clearing and not a list that
        // was empty from the start.
        notices.AddData(new Game.ClientState.ProgressNoticeData { NoticeType = Game.ClientState.NoticeType.Mission }); // the last race's
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var loading = new SceneObject(LoadingSceneController.LOADING_SCENE_UI_NAME).AddComponent<LoadingSceneController>();
        loading.UpdateProgress(45f);
        f.Seconds(0.6f);
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        // Adding the component has already run the first steps, so progress stands at or above its
        // start but at least one short of its end; the rest needs the runtime to be pumped.
        Assert.InRange(scene.Progress, RaceScene.START_PROGRESS, RaceScene.END_PROGRESS - 1f); // the steps run up to their first wait
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        Assert.True(scene.StartUp!.IsCompletedSuccessfully);
        Assert.Equal(RaceScene.END_PROGRESS, scene.Progress);
        Assert.Equal(2, RaceStorage.UserDic.Count);
        Assert.True(RaceManager.Instance.IsInit);
        f.Seconds(1f);
        Assert.Equal(98f, loading.CurProgress);
        Assert.Equal(RaceState.LOADING, StateType);
        Assert.Equal("LOADING", f.RaceEvents[^1]);
        // Read once LOADING has been entered; the notice planted before start-up must be gone.
        Assert.Empty(notices.Values);
        // The race stays in LOADING until this static flag is raised, then moves to PREVIEW within
        // two frames.
        LoadingSceneController.LoadingCompleted = true;
        f.Frames(2);
        Assert.Equal(RaceState.PREVIEW, StateType);
    }

    [Fact]
    public void Start_up_preloads_the_race_effects_into_the_pools_one_a_racer_for_every_level()
    {
        using var f = new RaceFixture();
        // Templates carry the final names. A row with one level (1 to 1) uses its FXName as it
        // stands, while the row for levels 1 to 2 gets the level appended: FX_Level1 and
        // FX_Level2.
        foreach (var n in new[] { "FX_Plain", "FX_Level1", "FX_Level2" })
            Assets.RegisterTemplate("FX_InGame/Vehicle/" + n, () => new SceneObject(n).AddComponent<Game.Race.Presentation.EffectEmpty>().SceneObject);
        var fx = new Game.DataTables.RaceFXDataTable_List();
        fx.Add(1, new Game.DataTables.RaceFXDataTable { SerialNo = 1, FXName = "FX_Plain", FXPath = "FX_InGame/Vehicle/", FXMinLevel = 1, FXMaxLevel = 1 });
        fx.Add(2, new Game.DataTables.RaceFXDataTable { SerialNo = 2, FXName = "FX_Level", FXPath = "FX_InGame/Vehicle/", FXMinLevel = 1, FXMaxLevel = 2 });
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.RaceFXDataTable_List.NAME, fx);
        Sample.TrackGenerator.Load();
        // Three racers, so three of each effect are expected in the pools.
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2)]);
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        // The message gives the status, exception, progress and race state, since a failed
        // start-up would otherwise show nothing but "false".
        Assert.True(scene.StartUp!.IsCompletedSuccessfully, $"{scene.StartUp.Status} {scene.StartUp.Exception} {scene.Progress} {RaceManager.StateType}");
        var effects = Game.Race.Presentation.EffectManager.Instance;
        // One a racer in the pool, and nothing made beside it.
        foreach (var n in new[] { "FX_Plain", "FX_Level1", "FX_Level2" })
        {
            Assert.Equal(3, effects.PoolCount(n));
            Assert.Equal(0, effects.ReadyCount(n));
        }
        // Three effect names times three racers make 9; a higher count would mean instances
        // created outside the pools.
        Assert.Equal(9, effects.CreatedCount);
        Assert.NotNull(Game.Race.Actors.InGameMiscellaneousManager.GetInstance?.Respawns);
    }

    [Theory]
    [InlineData(Game.App.GameManager.QualityLevel.Default, LightShadows.Soft)]
    [InlineData(Game.App.GameManager.QualityLevel.Low, LightShadows.None)]
    public void Start_up_sets_the_shadows_for_the_device_and_a_connection_back_mid_race_asks_for_the_snapshot_once_the_peer_is_up(
        Game.App.GameManager.QualityLevel quality, LightShadows shadows)
    {
        using var f = new RaceFixture(online: true);
        var network = new FakeNetworkReachability { Reachability = NetworkReachability.ViaLocalAreaNetwork };
        // A static seam, so the whole body sits in a try block whose finally puts the desktop
        // network and the default quality back even when a check fails.
        Device.Network = network;
        try
        {
            // Set before the scene is added, because start-up picks the shadows from this level.
            Game.App.GameManager.qualityLevel = quality;
            var game = Game.App.GameManager.Instance!;
            Sample.TrackGenerator.Load();
            var sun = new SceneObject("Sun") { Tag = Game.App.GameGraphicController.MAIN_LIGHT_TAG };
            var light = sun.AddComponent<DirectionalLight>();
            // The light starts with the opposite of the expected value, so the match after
            // start-up cannot be left over from the setup.
            light.Shadows = shadows == LightShadows.None ? LightShadows.Soft : LightShadows.None;
            RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
            bool peerUp = false;
            // The lambda captures the variable and not its value, so setting peerUp later is seen
            // at the next query.
            RaceBattleLink.PeerConnectedSource.Set(() => peerUp);
            var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
            f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
            Assert.Equal(shadows, light.Shadows);

            network.Reachability = NetworkReachability.NotReachable;
            // Frames must pass between loss and return; otherwise the value would be back before
            // anything could notice the drop.
            f.Frames(2);
            network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
            f.Seconds(2f); // the device is back, the battle peer not yet
            Assert.Empty(f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>());
            peerUp = true;
            // Nothing at 0.9 s and one request by 1.1 s place the sending about one second after
            // the peer came up, not at the moment it did.
            f.Seconds(0.9f);
            Assert.Empty(f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>());
            f.Seconds(0.2f);
            Assert.Single(f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>());

            // The peer stays up from here on, so a missing second request after the next drop is
            // due to the destroyed scene and not to the peer.
            EngineObject.Destroy(scene.SceneObject); // a closed race scene no longer listens
            f.Frames(1);
            network.Reachability = NetworkReachability.NotReachable;
            f.Frames(2);
            network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
            f.Seconds(2f);
            Assert.Single(f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>());
        }
        finally
        {
            Device.Network = new DesktopNetworkReachability();
            Game.App.GameManager.qualityLevel = Game.App.GameManager.QualityLevel.Default;
        }
    }

    // Device drops in a row while the battle peer is still away; each return starts its own wait and, once the peer
    // is up, sends its own request.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_reconnection_starts_its_own_wait_for_the_snapshot(int reconnections)
    {
        using var f = new RaceFixture(online: true);
        using var race = new ReconnectingRace(f);
        for (int i = 0; i < reconnections; i++) race.DropAndReturn();
        f.Seconds(2f);
        // However many returns there were, no request may leave before the battle peer is up.
        Assert.Empty(f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>());
        race.PeerUp = true;
        f.Seconds(1.1f);
        // Waits are neither merged nor replaced: three drops give three requests once the peer is
        // there.
        Assert.Equal(reconnections, f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>().Count());
    }

    [Fact]
    public void The_snapshot_answer_of_a_reconnected_item_race_brings_its_cubes_back()
    {
        using var f = new RaceFixture(online: true);
        RaceStorage.RoomInfo.RoomRaceType = Game.Protocol.Enums.RaceType.Item;
        // Race type and cubes have to be in place before ReconnectingRace is built, since its
        // constructor runs the start-up that creates the track's cubes from them.
        RaceStorage.StartingItemCubes.AddRange([Cube(0, 10), Cube(1, 11), Cube(2, 12)]);
        using var race = new ReconnectingRace(f);
        var items = Game.Race.Items.TrackItemManager.Instance;
        Assert.Equal(3, items.TrackItemCubeList.Count);
        // Leaves cubes 0 and 1 hidden and cube 2 visible, so the answer has to show one, keep one
        // hidden and hide one.
        items.GetCube(0)!.OnHide(); // picked up while the device was away
        items.GetCube(1)!.OnHide();
        race.DropAndReturn();
        race.PeerUp = true;
        f.Seconds(1.1f);
        Assert.Single(f.SentOf<Game.Protocol.Packet.RequestGameSnapshot>());

        // The battle server's answer, through the game's own handler of its code: cube 0 respawned as a double with
        // a new item, cube 1 stays taken, cube 2 was taken by a rival meanwhile.
        var answer = new Game.Protocol.Packet.ResponseGameSnapshot { Cubes = [Cube(0, 20, isDouble: true)] };
        // Single also fails if the code has no handler row or more than one. Executing the bound
        // row directly skips the network but keeps the game's own handling.
        var row = Game.ClientState.ResponseWrapper.Rows.Single(r => r.Code == Game.Protocol.BattleS2C.ProtocolCode.RESPONSE_GAME_SNAPSHOT);
        row.Bind(new Game.ClientState.ResponseWrapper())!.Execute(answer);
        // The item changes from 10 to 20 and the cube becomes a double, so the answer's data is
        // applied and not just its visibility.
        Assert.Equal((true, 20, true), (items.GetCube(0)!.IsVisible, items.GetCube(0)!.ItemID, items.GetCube(0)!.IsDouble));
        Assert.False(items.GetCube(1)!.IsVisible);
        Assert.False(items.GetCube(2)!.IsVisible);
    }

    /// <summary>An online race scene started on the sample track, with a device connection and a battle peer the test moves.</summary>
    private sealed class ReconnectingRace : IDisposable
    {
        /// <summary>
        /// Borrowed: the test that made the fixture also disposes it, after this object, because
        /// using declarations are released in reverse order.
        /// </summary>
        private readonly RaceFixture _f;
        private readonly FakeNetworkReachability _network = new() { Reachability = NetworkReachability.ViaLocalAreaNetwork };

        /// <summary>
        /// Read through the lambda given to PeerConnectedSource, so a test can bring the peer up at
        /// any moment; it starts as false.
        /// </summary>
        public bool PeerUp;

        /// <summary>
        /// Returns with the start-up finished. Whatever the race should start with, apart from the
        /// single participant set here, must be in RaceStorage beforehand.
        /// </summary>
        public ReconnectingRace(RaceFixture f)
        {
            _f = f;
            Device.Network = _network;
            _ = Game.App.GameManager.Instance!;
            Sample.TrackGenerator.Load();
            RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
            RaceBattleLink.PeerConnectedSource.Set(() => PeerUp);
            var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
            f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
            Assert.True(scene.StartUp!.IsCompletedSuccessfully);
        }

        /// <summary>
        /// One full loss and return. The frames after each change let it take effect; without them
        /// the two writes would cancel out before a frame ran.
        /// </summary>
        public void DropAndReturn()
        {
            _network.Reachability = NetworkReachability.NotReachable;
            _f.Frames(2);
            _network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
            _f.Frames(2);
        }

        /// <summary>
        /// Undoes the one static this class replaces for the device, so later tests see the desktop
        /// network again.
        /// </summary>
        public void Dispose() => Device.Network = new DesktopNetworkReachability();
    }

    /// <summary>
    /// Serves both the starting cubes and the snapshot answer; the index is what matches an answer
    /// to a cube on the track.
    /// </summary>
    private static Game.Protocol.Data.CubeCreateInfo Cube(byte index, int itemId, bool isDouble = false) =>
        new() { Index = index, ItemID = itemId, IsDouble = isDouble };

    [Fact]
    public void A_failing_start_up_step_ends_the_race_with_301()
    {
        using var f = new RaceFixture();
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
        // Reading Instance creates the manager. No sample track is loaded in this test, which is
        // what makes the start-up step fail.
        _ = Game.Race.Track.TrackManager.Instance; // a track manager without a track: its start-up throws
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        // The step's exception does not come out here; it surfaces as the EXCEPTION state and a
        // popup, checked after two more frames.
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        f.Frames(2);
        Assert.Equal(RaceState.EXCEPTION, StateType);
        // Single makes sure that one failure raises one popup, and then hands that popup on for
        // its error code.
        Assert.Equal(Game.Protocol.ClientErrorCode.RACE_EXCEPTION, Assert.Single(f.Popups).ErrorCode);
    }
}

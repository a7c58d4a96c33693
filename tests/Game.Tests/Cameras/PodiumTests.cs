using Engine;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Cameras;

[Collection(EngineCollection.Name)]
public class PodiumTests
{
    /// <summary>Racers with end data (rank, finished, won), the race camera, the manager initialised (clones made).</summary>
    private sealed class PodiumFixture : IDisposable
    {
        public readonly ActorFixture Actors = new();
        public readonly List<ActorUser> Racers;
        public readonly DirectingTimeLineManager Manager;
        public readonly RenderTexture Texture = new(320, 180);

        public PodiumFixture(int racers = 5, RaceMatchType match = RaceMatchType.Solo, bool spectator = false, Action<List<ActorUser>>? beforeClones = null)
        {
            var list = new List<BattleUserInfo> { ActorFixture.Participant(ActorFixture.PlayerNo, 0) };
            for (int i = 1; i < racers; i++) list.Add(ActorFixture.Participant(-i, (byte)i));
            Racers = Actors.BuildAll(list);
            beforeClones?.Invoke(Racers);
            if (RaceStorage.UserRankList.Count == 0) RaceStorage.UserRankList.AddRange(Racers);
            RaceStorage.RoomInfo.RoomMatchType = match;
            if (spectator) RaceStorage.IsSpectator = true;
            SpectatorFixture.NewRaceCamera();
            Manager = DirectingTimeLineManager.Instance;
            Manager.ResultRenderTextureProvider = () => Texture;
            Manager.Initialize();
            Actors.Runtime.RunFrames(2, 1f / 60f);
        }

        /// <summary>Orders the rank list by the given ranks (index i of <paramref name="ranks"/> is racer i) and sets end data.</summary>
        public void End(int[] ranks, bool[]? finished = null, bool[]? won = null)
        {
            for (int i = 0; i < Racers.Count; i++)
                Racers[i].GameEndData = new GameEndData
                {
                    UserIndex = Racers[i].UserIndex, Rank = (byte)ranks[i], IsFinished = finished?[i] ?? true, Win = won?[i] ?? false,
                };
            RaceStorage.UserRankList.Clear();
            RaceStorage.UserRankList.AddRange(Racers.OrderBy(r => r.GameEndData!.Rank));
        }

        public void Play(bool force = false) =>
            Manager.PlayTimeLine(new TimeLinePlayData(DirectingTimeLineType.Podium), force);

        public Transform? DriverSlot(int racer) => Manager.GetDriverModel(DirectingTimeLineType.Podium, Racers[racer].UserIndex);

        public void Dispose() => Actors.Dispose();
    }

    [Fact]
    public void Every_racer_gets_a_parked_car_clone_without_physics_and_a_directing_driver()
    {
        using var f = new PodiumFixture(racers: 3);
        Assert.Equal(DirectingTimeLineManager.PRELOAD_POS, f.Manager.Transform.Position);
        Assert.Equal(3, f.Manager.CloneModels.Count);
        foreach (var (index, record) in f.Manager.CloneModels)
        {
            Assert.Equal(index, record.UserIndex);
            Assert.NotNull(record.VehicleRoot);
            Assert.Equal($"[{index}]Vehicle (clone)", record.VehicleRoot!.Name);
            Assert.Empty(record.VehicleRoot.GetComponentsInChildren<Collider>(true));
            Assert.Empty(record.VehicleRoot.GetComponentsInChildren<RigidBody>(true));
            Assert.NotNull(record.DriverRoot);
            Assert.False(record.DriverAnimator!.Enabled);
            Assert.Equal(TimeLineCloneObjectData.ObjectState.Cached, record.VehicleModelState);
        }
        // A second initialisation does nothing; a repeated user index stops the record making.
        f.Manager.Initialize();
        Assert.Equal(3, f.Manager.CloneModels.Count);
        Assert.False(f.Manager.InitializeDirectionUserModels());
    }

    // A rolling start places its racers hidden while the clones are made; their podium cars must still show.
    [Fact]
    public void A_racer_hidden_when_the_clones_are_made_still_shows_its_car_on_the_podium()
    {
        using var f = new PodiumFixture(racers: 2, beforeClones: racers => racers[1].SetVisible(VisibleType.Tutorial, VisiblePosType.All, false));
        Assert.False(f.Racers[1].VehicleController.vehicleModel!.IsVisible);
        var hidden = f.Manager.CloneModels[f.Racers[1].UserIndex].VehicleRoot!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(hidden);
        Assert.All(hidden, r => Assert.True(r.Visible));
        Assert.False(f.Racers[1].VehicleController.vehicleModel!.IsVisible); // the racer on the road stays hidden
    }

    [Fact]
    public void Lending_moves_the_parts_into_the_slot_replacing_its_placeholders_and_giving_back_restores_them()
    {
        using var f = new PodiumFixture(racers: 2);
        var record = f.Manager.CloneModels[1];
        int parts = record.VehicleRoot!.Transform.ChildCount;
        Assert.True(parts > 0);
        var slotA = new SceneObject("A");
        for (int i = 0; i < 3; i++) new SceneObject("placeholder" + i).Transform.SetParent(slotA.Transform, false);
        Assert.True(f.Manager.GetAppliedCloneVehicle(1, ref slotA));
        Assert.Equal(parts, slotA.Transform.ChildCount);
        Assert.Null(slotA.Transform.Find("placeholder0"));
        Assert.Equal(0, record.VehicleRoot.Transform.ChildCount);
        Assert.Equal(TimeLineCloneObjectData.ObjectState.Used, record.VehicleModelState);

        // Lending to slot B first gives the parts back from A.
        var slotB = new SceneObject("B");
        Assert.True(f.Manager.GetAppliedCloneVehicle(1, ref slotB));
        Assert.Equal(0, slotA.Transform.ChildCount);
        Assert.Equal(parts, slotB.Transform.ChildCount);

        f.Manager.ClearCloneObjects();
        Assert.Equal(parts, record.VehicleRoot.Transform.ChildCount);
        Assert.Equal(TimeLineCloneObjectData.ObjectState.Cached, record.VehicleModelState);
        var none = new SceneObject("C");
        Assert.False(f.Manager.GetAppliedCloneVehicle(77, ref none));
    }

    [Fact]
    public void A_racer_object_named_as_the_body_root_is_copied_whole()
    {
        var o = new SceneObject(DirectingTimeLineManager.VEHICLE_BODY_ROOT);
        Assert.Same(o, DirectingTimeLineManager.GetVehicleModel(o));
        var holder = new SceneObject("car");
        var deep = new SceneObject(DirectingTimeLineManager.VEHICLE_BODY_ROOT);
        deep.Transform.SetParent(new SceneObject("x") { }.Transform, false);
        deep.Transform.Parent!.SetParent(holder.Transform, false);
        Assert.Same(deep, DirectingTimeLineManager.GetVehicleModel(holder));
        Assert.Null(DirectingTimeLineManager.GetVehicleModel(new SceneObject("empty")));
    }

    [Theory]
    // ranks of racers 0 (the player) .. 4, finished flags; expected places of racers (0 = not on the podium)
    [InlineData(new[] { 5, 1, 2, 3, 4 }, new[] { true, true, true, true, true }, new[] { 0, 1, 2, 3, 0 }, true)]
    [InlineData(new[] { 2, 1, 3, 4, 5 }, new[] { true, true, false, true, true }, new[] { 2, 1, 0, 0, 0 }, false)]
    public void Solo_places_one_to_three_of_finished_racers_and_the_player_off_the_podium_on_the_point_board(
        int[] ranks, bool[] finished, int[] places, bool meOnPointBoard)
    {
        using var f = new PodiumFixture();
        f.End(ranks, finished);
        f.Manager.PreLoadTimeLine(DirectingTimeLineType.Podium, true);
        var podium = f.Manager.PodiumTimeLine!;
        Assert.True(podium.IsLoaded);
        for (int i = 1; i < f.Racers.Count; i++)
        {
            var slot = f.DriverSlot(i);
            if (places[i] == 0) Assert.Null(slot);
            else Assert.Equal($"@{places[i]:00}_Driver", slot!.SceneObject.Name);
        }
        var mine = f.DriverSlot(0);
        if (meOnPointBoard) Assert.Equal("@PointBoard_Driver", mine!.SceneObject.Name);
        else Assert.Equal($"@{places[0]:00}_Driver", mine!.SceneObject.Name);
        Assert.Equal(!meOnPointBoard, podium.ExsistMeInPodiumUser);
        var vehicle = f.Manager.GetVehicleModel(DirectingTimeLineType.Podium, f.Racers[0].UserIndex)!;
        Assert.Equal(Var.LAYER_UI, vehicle.SceneObject.Layer);
    }

    [Fact]
    public void The_player_on_the_podium_moves_to_the_point_board_at_step_two_and_the_camera_follows_the_board()
    {
        using var f = new PodiumFixture();
        f.End([2, 1, 3, 4, 5]);
        f.Play();
        var podium = f.Manager.PodiumTimeLine!;
        Assert.Equal(Podium.Step.WinBoard, podium.CurrentStep);
        Assert.Equal("@02_Driver", f.DriverSlot(0)!.SceneObject.Name);
        var camera = f.Manager.RenderCamera;
        Assert.Same(f.Texture, camera.TargetTexture);
        Assert.Equal(Podium.WINBOARD_CAMERA, camera.Transform.Parent!.SceneObject.Name);
        Assert.Equal(1 << Var.LAYER_UI, camera.CullingMask);
        f.Manager.NextStep(DirectingTimeLineType.Podium, -1);
        Assert.Equal(Podium.Step.PointBoard, podium.CurrentStep);
        // The player's clones move to the point-board slots; the slot entry recorded at the podium is kept.
        var record = f.Manager.CloneModels[f.Racers[0].UserIndex];
        Assert.Equal("@PointBoard_Driver", record.AppliedDriverTarget!.Name);
        Assert.Equal("@02_Driver", f.DriverSlot(0)!.SceneObject.Name);
        Assert.Same(camera, f.Manager.RenderCamera);
        Assert.Equal(Podium.POINTBOARD_CAMERA, camera.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void The_render_camera_lets_go_of_the_result_picture_its_popup_releases_and_of_no_other()
    {
        using var f = new PodiumFixture();
        f.End([1, 2, 3, 4, 5]);
        f.Play();
        var camera = f.Manager.RenderCamera;
        Assert.Same(f.Texture, camera.TargetTexture);
        Assert.True(camera.Enabled);

        f.Manager.LetGoOf(new RenderTexture(320, 180));
        Assert.Same(f.Texture, camera.TargetTexture);
        Assert.True(camera.Enabled);

        // Left aimed at a released picture, the camera would draw it back into being after the popup is gone.
        f.Manager.LetGoOf(f.Texture);
        Assert.Null(camera.TargetTexture);
        Assert.False(camera.Enabled);
    }

    [Theory]
    [InlineData(false, false)] // no scene data: waypoint 0, unturned
    [InlineData(true, false)]  // an entry: its waypoint plus offset, along the road
    [InlineData(true, true)]   // an entry with its own rotation
    public void The_set_stands_at_its_waypoint_or_at_waypoint_zero_without_scene_data(bool withEntry, bool ownRotation)
    {
        using var f = new PodiumFixture();
        var track = Sample.TrackGenerator.Load();
        if (withEntry)
        {
            var holder = new SceneObject("DirectingTimeLineSceneDatas");
            holder.SetActive(false);
            var data = holder.AddComponent<DirectingTimeLineSceneDatas>();
            data.PodiumTimeLine = new BaseTimeLineData
            {
                SpawnWayPoint = 12, SpawnOffsetPosition = new System.Numerics.Vector3(0f, 3f, 0f),
                UseTimeLineRotation = ownRotation, SpawnOffsetRotation = new System.Numerics.Vector3(0f, 90f, 0f),
            };
            holder.SetActive(true);
            f.Manager.ScsneTimeLineDatas = data;
        }
        else f.Manager.ScsneTimeLineDatas = null;
        f.End([1, 2, 3, 4, 5]);
        f.Play();
        var root = f.Manager.PodiumTimeLine!.Root!.Transform;
        int w = withEntry ? 12 : 0;
        var p0 = track.GetPositionAtWaypoint_v2(w, false);
        var expected = withEntry ? p0 + new System.Numerics.Vector3(0f, 3f, 0f) : p0;
        Assert.True(System.Numerics.Vector3.Distance(expected, root.Position) < 1e-3f, $"at {root.Position}, expected {expected}");
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, root.Rotation);
        if (!withEntry) Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitZ, forward) < 1e-4f);
        else if (ownRotation) Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitX, forward) < 1e-4f);
        else
        {
            var along = System.Numerics.Vector3.Normalize(track.GetPositionAtWaypoint_v2(w + 1, false) - p0);
            Assert.True(System.Numerics.Vector3.Distance(along, forward) < 1e-4f);
        }
    }

    [Fact]
    public void A_spectator_is_never_on_the_point_board()
    {
        using var f = new PodiumFixture(spectator: true);
        f.End([5, 1, 2, 3, 4]);
        f.Manager.PreLoadTimeLine(DirectingTimeLineType.Podium, true);
        Assert.Null(f.DriverSlot(0));
    }

    [Fact]
    public void The_winning_team_of_three_stands_on_the_odd_slots_in_rank_order()
    {
        using var f = new PodiumFixture(match: RaceMatchType.Team);
        foreach (var i in new[] { 1, 3, 4 }) f.Racers[i].UserInfo.TeamType = TeamType.Red;
        RaceStorage.ResultInfo.WinTeam = TeamType.Red;
        f.End([5, 1, 2, 3, 4], won: [false, true, false, true, true]);
        f.Manager.PreLoadTimeLine(DirectingTimeLineType.Podium, true);
        Assert.Equal("@Odd", f.Manager.PodiumTimeLine!.WinBoardUserRoot!.Name);
        Assert.Equal(["@01_Driver", "@02_Driver", "@03_Driver"], new[] { 1, 3, 4 }.Select(i => f.DriverSlot(i)!.SceneObject.Name));
        Assert.Equal("@Odd", f.DriverSlot(4)!.Parent!.SceneObject.Name);
    }

    [Fact]
    public void A_second_play_queues_behind_the_podium_and_a_forced_play_replaces_it_after_returning_the_models()
    {
        using var f = new PodiumFixture(racers: 3);
        f.End([1, 2, 3]);
        f.Play();
        Assert.True(f.Manager.IsPlayingDirection());
        f.Play();
        Assert.Equal(2, f.Manager.QueueCount);
        var record = f.Manager.CloneModels[f.Racers[0].UserIndex];
        Assert.Equal(TimeLineCloneObjectData.ObjectState.Used, record.VehicleModelState);

        f.Play(force: true);
        Assert.Equal(1, f.Manager.QueueCount);
        Assert.Equal(DirectingTimeLineType.Podium, f.Manager.PlayingDirectingTimeLineType);

        // The podium ends after its duration and stays at the head of the queue.
        var podium = f.Manager.PodiumTimeLine!;
        int steps = (int)MathF.Ceiling((float)podium.TimeLineDirector!.Duration / Time.FixedDeltaTime) + 2;
        for (int i = 0; i < steps; i++) f.Manager.OnFixedStep();
        Assert.Equal(BaseTimeLine.TimeLineState.Stop, podium.State);
        Assert.Equal(1, f.Manager.QueueCount);
        Assert.False(f.Manager.IsPlayingDirection());
    }

    [Fact]
    public void Requests_of_a_type_without_a_timeline_are_dropped()
    {
        using var f = new PodiumFixture(racers: 2);
        f.Manager.PlayTimeLine(new TimeLinePlayData(DirectingTimeLineType.None));
        Assert.Equal(0, f.Manager.QueueCount);
        Assert.Equal(DirectingTimeLineType.None, f.Manager.PlayingDirectingTimeLineType);
    }

    [Fact]
    public void Driver_index_is_the_position_in_the_driver_table()
    {
        using var f = new PodiumFixture(racers: 1);
        Assert.Equal(0, f.Manager.GetDriverIndex(f.Manager.DirectionDriverDatas[0].SerialNo));
        Assert.Equal(-1, f.Manager.GetDriverIndex(-12345));
        Assert.Null(f.Manager.GetDriverDataTable(-12345));
    }

    [Fact]
    public void Signals_go_to_the_callback_of_their_kind_and_unknown_numbers_do_nothing()
    {
        using var f = new PodiumFixture(racers: 1);
        var o = new SceneObject("set");
        o.AddComponent<PlayableDirector>();
        var listener = o.AddComponent<PlayableDirectorListener>();
        listener.SignalReactionDataList.Add(new SignalReactionData { index = 1, SignalReceiverEventType = SignalReceiverEventType.UIEvent, UIEventType = UIEventType.ResultPopup_ShowWaitRecoard });
        listener.SignalReactionDataList.Add(new SignalReactionData { index = 2, SignalReceiverEventType = SignalReceiverEventType.TimeLineObjectEvent, TimeLineObjectEventType = TimeLineObjectEventType.GetOffVehicle });
        var seen = new List<string>();
        listener.AddListener(UIEventType.ResultPopup_ShowWaitRecoard, d => seen.Add("ui" + d.index));
        listener.AddListener(TimeLineObjectEventType.GetOffVehicle, d => seen.Add("obj" + d.index));
        listener.AddListener(TimeLineObjectEventType.GetOffVehicle, d => seen.Add("obj2-" + d.index));
        listener.CallBackFromTimeLine(1);
        listener.CallBackFromTimeLine(2);
        listener.CallBackFromTimeLine(9);
        Assert.Equal(["ui1", "obj2-2"], seen);
        Assert.True(listener.SignalReactionDataList[0].TryGetEventTypeToString(out var name));
        Assert.Equal("ResultPopup_ShowWaitRecoard", name);
        Assert.False(new SignalReactionData().TryGetEventTypeToString(out name));
        Assert.Equal("None", name);
    }
    /// <summary>
    /// The sample podium set: a solo place's driver stands on its car's middle line (the name tag over the driver is
    /// centred on the place); a team's places fill from the middle out, so one or two winners stand centred, and
    /// neighbouring places stay far enough apart for their name tags.
    /// </summary>
    [Fact]
    public void The_sample_podium_centres_each_winner_and_a_smaller_winning_team()
    {
        using var fixture = new ActorFixture();
        var podium = Sample.PodiumTemplates.BuildPodium();
        // A place's middle: its car stands beside it by the set's offset (its driver on the other side; the winners'
        // placement test has them on their block).
        System.Numerics.Vector3 At(string board, int place) =>
            podium.Transform.FindDescendant(board)!.Find(string.Format(Podium.WINBOARD_MODEL_ROOT, place, "Car"))!.Position - Sample.PodiumTemplates.CarOnBlock;
        Assert.Equal(0f, At(Podium.WINBOARD_SINGLE_ROOT, 1).X, 3);
        Assert.Equal(0f, At(Podium.WINBOARD_SINGLE_ROOT, 2).X + At(Podium.WINBOARD_SINGLE_ROOT, 3).X, 3);
        Assert.Equal(0f, At(Podium.WINBOARD_TEAM_ODD, 1).X, 3);
        Assert.Equal(0f, At(Podium.WINBOARD_TEAM_EVEN, 1).X + At(Podium.WINBOARD_TEAM_EVEN, 2).X, 3);
        Assert.Equal(0f, At(Podium.WINBOARD_TEAM_EVEN, 3).X + At(Podium.WINBOARD_TEAM_EVEN, 4).X, 3);
        var xs = Enumerable.Range(1, 4).Select(p => At(Podium.WINBOARD_TEAM_EVEN, p).X).Order().ToList();
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second - pair.First >= Sample.PodiumTemplates.BlockSize.X, $"{pair.First} {pair.Second}"));
        // A team race shows both team layouts: they hold only places, on the one stage, so no blocks stand over each other.
        foreach (var layout in new[] { Podium.WINBOARD_TEAM_ODD, Podium.WINBOARD_TEAM_EVEN })
            Assert.Empty(podium.Transform.FindDescendant(layout)!.SceneObject.GetComponentsInChildren<MeshRenderer>(true));
        EngineObject.Destroy(podium);
    }

    /// <summary>
    /// The sample podium's backdrop is the race's sky behind the stand, unlit: blue under a day sky (the day sun shines
    /// from behind it, which had drawn it night-dark), dark under the night sky, orange at sunset; re-read at each showing.
    /// </summary>
    [Fact]
    public void The_sample_podium_backdrop_takes_the_colour_of_the_race_sky()
    {
        using var fixture = new ActorFixture();
        var before = RenderSettings.Skybox;
        var podium = Sample.PodiumTemplates.BuildPodium();
        try
        {
            var backdrop = podium.Transform.FindDescendant("Backdrop")!.SceneObject;
            var material = backdrop.GetComponent<MeshRenderer>()!.SharedMaterial!;
            foreach (var weather in new[] { WeatherType.Day, WeatherType.Night, WeatherType.Sunset, WeatherType.Day })
            {
                var sky = Sample.SampleWeather.For((int)weather).Sky;
                RenderSettings.Skybox = sky.ToMaterial();
                podium.SetActive(false);
                podium.SetActive(true);
                Assert.True(material.Unlit);
                Assert.Equal(sky.ColorAt(Sample.PodiumBackdrop.Gaze), material.Color);
                var c = material.Color;
                switch (weather)
                {
                    case WeatherType.Day: Assert.True(c.B > 0.8f && c.B > c.R, $"{c}"); break;
                    case WeatherType.Night: Assert.True(c.R + c.G + c.B < 0.6f, $"{c}"); break;
                    default: Assert.True(c.R > c.B, $"{c}"); break;
                }
            }
        }
        finally
        {
            RenderSettings.Skybox = before;
            EngineObject.Destroy(podium);
        }
    }

    // The winner as the board films it: the car stands on its own wheels on its block, square to the camera and within
    // the block, its driver beside it on the same top, the set's ground under all of it. The copy of the car's body
    // root left the wheels (which hang beside it) behind, so the car floated its clearance above the block, turned
    // 20 degrees off, with the driver in front of it and a void below the set.
    [Theory]
    [InlineData(RaceMatchType.Solo)]
    [InlineData(RaceMatchType.Team)]
    public void The_winners_car_stands_on_its_wheels_square_on_its_block_with_its_driver_beside_it(RaceMatchType match)
    {
        using var f = new PodiumFixture(racers: 2, match: match);
        if (match == RaceMatchType.Team)
        {
            f.Racers[0].UserInfo.TeamType = TeamType.Blue;
            RaceStorage.ResultInfo.WinTeam = TeamType.Blue;
        }

        f.End([1, 2], won: [true, false]);
        f.Play();
        f.Actors.Runtime.RunFrames(2, 1f / 60f);
        var car = f.Manager.GetVehicleModel(DirectingTimeLineType.Podium, f.Racers[0].UserIndex)!;
        var driver = f.DriverSlot(0)!;
        // A solo place's own block, or the team winners' stage.
        var blockObject = car.Parent!.Find("Plinth_01") ?? car.Parent.Parent!.Find(Sample.PodiumTemplates.TeamStageName)!;
        var block = blockObject.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
        var camera = SceneObject.Find(Podium.WINBOARD_CAMERA)!.Transform;

        var carBox = Bounds(car);
        var wheels = car.SceneObject.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Name.StartsWith("Wheel", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, wheels.Count);
        Assert.Equal(block.Max.Y, wheels.Min(w => w.WorldBounds.Min.Y), 0.03f);
        Assert.True(Within(carBox, block), $"car {carBox.Min}..{carBox.Max} off its block {block.Min}..{block.Max}");
        var toCamera = camera.Position - car.Position;
        toCamera.Y = 0f;
        var facing = car.Forward;
        facing.Y = 0f;
        Assert.InRange(MathEx.Angle(facing, toCamera), 0f, 8f);

        // The driver's figure takes its podium pose from its animation; where it stands is its slot.
        var driverBox = Bounds(driver);
        Assert.Equal(block.Max.Y, driver.Position.Y, 0.01f);
        Assert.True(Within(driverBox, block), $"driver {driverBox.Min}..{driverBox.Max} off the block {block.Min}..{block.Max}");
        bool overlap = driverBox.Min.X < carBox.Max.X && carBox.Min.X < driverBox.Max.X && driverBox.Min.Z < carBox.Max.Z && carBox.Min.Z < driverBox.Max.Z;
        Assert.False(overlap, $"driver {driverBox.Min}..{driverBox.Max} inside the car {carBox.Min}..{carBox.Max}");

        var ground = SceneObject.Find("Ground")!.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.True(ground.Max.Y <= block.Min.Y + 0.01f && ground.Min.X < camera.Position.X - 20f && ground.Max.X > camera.Position.X + 20f
            && ground.Min.Z < block.Min.Z - 10f && ground.Max.Z > camera.Position.Z, $"ground {ground.Min}..{ground.Max}");
    }

    // The copy is the body root alone: the car's wheels, lamps and per-frame components come with it as the car has
    // them, and stay so at home and in a slot.
    [Fact]
    public void A_clone_is_the_body_root_copied_with_its_wheels_lamps_and_components_as_the_car_has_them()
    {
        using var f = new PodiumFixture(racers: 2,
            beforeClones: racers => racers[0].LightController.SetActiveHeadLight(VehicleLightController.HeadLightFlag.Weather, true));
        var player = f.Racers[0];
        Assert.True(player.IsMe);
        var copy = f.Manager.CloneModels[player.UserIndex].VehicleRoot!;
        var body = DirectingTimeLineManager.GetVehicleModel(player.SceneObject)!;
        Assert.Equal(body.Transform.ChildCount, copy.Transform.ChildCount);
        var wheels = copy.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Name.StartsWith(Factory.NAME_WHEEL_MESH, StringComparison.Ordinal)).ToList();
        Assert.Equal(4, wheels.Count);
        // The player's own head lights were on when the copy was made: the copy's are on too.
        Assert.True(copy.Transform.FindDescendant(VehicleLightController.NAME_HEADLIGHT_ME)!.SceneObject.ActiveSelf);
        var components = copy.GetComponentsInChildren<TransformContainer.HorizontalController>(true);
        Assert.NotEmpty(components);
        f.Actors.Runtime.RunFrames(2, 1f / 60f);
        Assert.All(components, c => Assert.True(c.Enabled));
        var carSlot = new SceneObject("car slot");
        Assert.True(f.Manager.GetAppliedCloneVehicle(player.UserIndex, ref carSlot));
        f.Manager.ReturnVehicleObject(player.UserIndex);
        Assert.All(components, c => Assert.True(c.Enabled));
    }

    private static Bounds Bounds(Transform t)
    {
        var renderers = t.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(renderers);
        var b = renderers[0].WorldBounds;
        foreach (var r in renderers.Skip(1)) b.Encapsulate(r.WorldBounds);
        return b;
    }

    private static bool Within(Bounds inner, Bounds outer) =>
        inner.Min.X >= outer.Min.X - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Min.Z >= outer.Min.Z - 0.01f && inner.Max.Z <= outer.Max.Z + 0.01f;
}

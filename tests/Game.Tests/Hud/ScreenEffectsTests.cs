/*
 * Checks what the race HUD draws during play: item hit effects, water spray, lap announcements,
 * concentration lines, the coin counter and the item buttons. The nested Race sets up a race with
 * the local player and one rival, and tests find the component they need through Get. They then
 * send vehicle notices, call the player's callbacks or change the race state, advance time with
 * Seconds or by calling OnFrame, and read the component. Race comes first in each test, because
 * its constructor fills the data tables, builds the HUD and starts the race.
 */
using Game.Tests.Sound;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Game.Tests.Items;
using static Game.Race.Hud.HudInGameItemEffectController;
using LineState = Game.Race.Hud.HUDRaceConcentrationLine.ConcentrationLine.LineState;
using LineType = Game.Race.Hud.HUDRaceConcentrationLine.ConcentrationLine.LineType;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class ScreenEffectsTests
{
    /// <summary>
    /// Row serials of the item table that Race fills; the tests write 104 (shark missile) and 107
    /// (shield) as plain numbers.
    /// </summary>
    private const int CricketBat = 110, IceCube = 106, Portal = 112, ChickenCoop = 114, OilDrum = 116;

    private sealed class Race : IDisposable
    {
        public readonly ItemFixture F;
        public readonly ActorUser Me, Rival;
        public readonly HUDRace Hud;
        /// <summary>
        /// Ids made here start well above the ones the tests pick by hand (1, 2 and 77), so the
        /// items of one race do not share an id.
        /// </summary>
        private int _nextId = 500;

        public Race(RaceType type = RaceType.Item, double finalLapSpeed = 1.25)
        {
            F = new ItemFixture(race: type);
            var rows = (ConstantDataTable_List)DataTableManager.Instance.GetDataTableList(ConstantDataTable_List.NAME)!;
            // The rows are added before ConstantManager.Initialize so that it can take them in;
            // finalLapSpeed is later seen as the music pitch of the final lap.
            rows.Add(900, new ConstantDataTable { SerialNo = 900, Key = "FinalLapBGMSpeed", Value = finalLapSpeed });
            rows.Add(901, new ConstantDataTable { SerialNo = 901, Key = "TimeAttackGoldValue", Value = 10 });
            ConstantManager.Instance.Initialize();
            var items = new TrackItemDataTable_List();
            foreach (var (sn, kind) in new[] { (CricketBat, TrackItemType.CricketBat), (IceCube, TrackItemType.IceCube), (Portal, TrackItemType.Portal),
                         (ChickenCoop, TrackItemType.ChickenCoop), (OilDrum, TrackItemType.OilDrum), (104, TrackItemType.SharkMissile), (107, TrackItemType.Shield) })
                items.Add(sn, new TrackItemDataTable { SerialNo = sn, TrackItemType = kind, UseCount = 1, TargetType = TargetType.Enemy, TrackItemIcon = "Icon_Item_" + kind });
            DataTableManager.Instance.AddDataTable(TrackItemDataTable_List.NAME, items);
            RaceStorage.MyInfo.UserType = UserType.Player;
            var users = F.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
            (Me, Rival) = (users[0], users[1]);
            RaceStorage.IsRacing = true;
            Hud = HudRaceTemplate.Build();
            GameManager.SceneHud = Hud;
            Hud.Initialize();
            RaceManager.ChangeState(RaceManager.RaceState.START);
            F.Frames(1); // the effect controllers start on their first frame
        }

        /// <summary>
        /// Inactive objects are searched too, since effects are hidden until they play. A component
        /// missing from the HUD comes back as null.
        /// </summary>
        public T Get<T>() where T : Component => Hud.SceneObject.GetComponentInChildren<T>(includeInactive: true)!;

        public HudInGameItemEffectController Items => Get<HudInGameItemEffectController>();

        /// <summary>
        /// Turns seconds into whole frames: 3.9 s at 0.05 s is 78. The quotient is rounded because
        /// a float just below a whole number would lose a frame in the bare cast; lengths that are
        /// no multiple of dt are off by up to half a step.
        /// </summary>
        public void Seconds(float s, float dt = 0.05f) => F.Frames((int)MathF.Round(s / dt), dt);

        public TrackItem Item(int serial) => new(Rival, _nextId++, serial);

        /// <summary>The rival's item of row <paramref name="serial"/> reports its results.</summary>
        public void Attack(ITrackItemBase item, params (ActorUser Target, bool Success)[] results) =>
            VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, Rival, item,
                results.Select(r => new TrackItemResultData { Target = r.Target, IsSuccess = r.Success }).ToList());

        public void Dispose()
        {
            F.Dispose();
        }
    }

    /// <summary>Counts how often its object is hidden.</summary>
    private sealed class HideProbe : Component
    {
        /// <summary>
        /// Counts changes from active to inactive; hiding an object that is already hidden adds
        /// nothing.
        /// </summary>
        public int Hidden;
        public override void OnDisable() => Hidden++;
    }

    [Theory]
    [InlineData(HudPlayType.Play, 0)]
    [InlineData(HudPlayType.ForcePlay, 1)]
    public void A_second_cricket_bat_hit_restarts_the_effect_and_only_force_play_hides_it_first(HudPlayType playType, int hides)
    {
        using var r = new Race();
        var bat = r.Items.CricketBatRoot;
        bat.PlayType = playType;
        var probe = bat.Root!.AddComponent<HideProbe>();
        r.Attack(r.Item(CricketBat), (r.Me, true));
        Assert.True(bat.IsPlaying && bat.Root.ActiveSelf);
        r.Seconds(0.5f);
        Assert.Equal(0.5f, bat.ElapsedTime, 2);
        // Only the second hit is to be counted. ForcePlay hides the root and shows it again,
        // giving 1; Play starts the time over with the root left active, giving 0.
        probe.Hidden = 0;
        r.Attack(r.Item(CricketBat), (r.Me, true));
        Assert.Equal(0f, bat.ElapsedTime);
        Assert.True(bat.Root.ActiveSelf);
        Assert.Equal(hides, probe.Hidden);
        r.Seconds(bat.DurationTime + 0.1f);
        Assert.False(bat.IsPlaying || bat.Root.ActiveSelf);
    }

    public static TheoryData<int, bool, bool, bool> Hits => new()
    {
        // item, target is me, success, plays
        { CricketBat, true, true, true }, { CricketBat, false, true, false }, { CricketBat, true, false, false },
        { IceCube, true, true, true }, { ChickenCoop, true, true, true }, { ChickenCoop, false, true, false },
        { OilDrum, true, true, true }, { OilDrum, true, false, false },
        { Portal, true, true, false }, // a portal shows only for its own jump
        { 104, true, true, false }, // no element for a shark missile
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Only_a_successful_hit_on_the_local_player_plays_its_item_effect(int serial, bool onMe, bool success, bool plays)
    {
        using var r = new Race();
        r.Attack(r.Item(serial), (onMe ? r.Me : r.Rival, success));
        Assert.Equal(plays, r.Items.Elements.Any(e => e.IsPlaying));
        if (plays) Assert.True(r.Items.Elements.Single(e => e.IsPlaying).Root!.ActiveSelf);
    }

    [Fact]
    public void An_absent_result_list_or_a_non_item_plays_nothing()
    {
        // Each notice lacks one thing: the result list, a real item, or an item whose serial is in
        // the table (0 is not). The last two carry a successful hit on the player, so only the
        // item itself can hold the effect back.
        using var r = new Race();
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, r.Rival, r.Item(CricketBat), null);
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, r.Rival, "not an item", new List<TrackItemResultData> { new() { Target = r.Me, IsSuccess = true } });
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, r.Rival, new TrackItem(r.Rival, 1, 0), new List<TrackItemResultData> { new() { Target = r.Me, IsSuccess = true } });
        Assert.DoesNotContain(r.Items.Elements, e => e.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_portal_jump_plays_the_portal_only_for_the_local_player(bool mine, bool plays)
    {
        using var r = new Race();
        var data = new TrackItemEffectData { EffectType = TrackItemDataContainer.EffectType.Teleport };
        VehicleNotify.SendNotify(VehicleEvent.eType.TELEPORT, mine ? r.Me : r.Rival, TrackItemDataContainer.EffectType.Teleport, data);
        // Sent for the player in both cases: a jump to a target must not start the portal when the
        // rival made the first jump, nor stop it when the player did.
        VehicleNotify.SendNotify(VehicleEvent.eType.TELEPORT, r.Me, TrackItemDataContainer.EffectType.TeleportToTarget, data);
        Assert.Equal(plays, r.Items.PortalRoot.IsPlaying);
        Assert.Equal(plays, r.Items.PortalRoot.Root!.ActiveSelf);
    }

    [Fact]
    public void An_ice_cube_trap_holds_its_effect_for_the_trap_duration_and_a_thrown_cube_for_the_clip()
    {
        using var r = new Race();
        var types = Enum.GetValues<TrackItemTrapType>();
        var container = new TrackItemTrapDataContainer();
        // Every trap type gets the same 4 s row, so the result does not depend on which entry a
        // type selects.
        foreach (var _ in types) container.TrapDataList.Add(new TrapData { Table = new TrackItemTrapDataTable { DurationTime = 4f } });
        TrackItemManager.Instance.SetTrapDataContainer(container);
        var ice = r.Items.IceCubeRoot;
        float clip = ice.RootAnim!.Clip!.Length;
        // If the clip also lasted 4 s, the two durations could not be told apart.
        Assert.NotEqual(4f, clip);

        r.Attack(new TrackItemTrap(r.Rival, 77, IceCube, types[0]), (r.Me, true));
        // 3.9 s falls just short of the trap's 4 s, and the next 0.15 s brings the total to 4.05
        // s.
        r.Seconds(3.9f);
        Assert.True(ice.IsPlaying && ice.Root!.ActiveSelf);
        r.Seconds(0.15f);
        Assert.False(ice.IsPlaying || ice.Root!.ActiveSelf);

        // The same effect played by an ordinary item must return to the clip length rather than
        // keep the 4 s of the trap before it.
        r.Attack(r.Item(IceCube), (r.Me, true));
        Assert.Equal(clip, ice.DurationTime);
        r.Seconds(clip + 0.1f);
        Assert.False(ice.IsPlaying);
    }

    [Fact]
    public void The_effects_freeze_outside_the_in_game_states_and_the_hit_end_stops_them_for_the_player_only()
    {
        using var r = new Race();
        var drum = r.Items.OilDrumRoot;
        r.Attack(r.Item(OilDrum), (r.Me, true));
        r.Seconds(0.5f);
        // FINISH is outside the in-game states: five seconds pass but the elapsed time stays at
        // 0.5 s. GOAL_IN counts as in game again, so another 0.5 s brings it to 1 s.
        RaceManager.ChangeState(RaceManager.RaceState.FINISH);
        r.Seconds(5f);
        Assert.True(drum.IsPlaying);
        Assert.Equal(0.5f, drum.ElapsedTime, 2);
        RaceManager.ChangeState(RaceManager.RaceState.GOAL_IN);
        r.Seconds(0.5f);
        Assert.Equal(1f, drum.ElapsedTime, 2);

        // The first racer is the sender, the second the one whose hit ends. The sender is the
        // rival both times, so only the second decides.
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_HIT_END, r.Rival, r.Rival, r.Item(OilDrum));
        Assert.True(drum.IsPlaying);
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_HIT_END, r.Rival, r.Me, r.Item(OilDrum));
        Assert.False(drum.IsPlaying || drum.Root!.ActiveSelf);
    }

    [Fact]
    public void A_delayed_particle_effect_shows_after_its_delay_and_lasts_its_particles_duration()
    {
        using var r = new Race();
        var coop = r.Items.ChickenCoopRoot;
        float particles = coop.DurationTime;
        coop.PlayDelayTime = 0.5f;
        // Initialize works out DurationTime, so it has to run again once the delay is set; the
        // total becomes delay plus particle length.
        Assert.True(coop.Initialize());
        Assert.Equal(particles + 0.5f, coop.DurationTime, 3);
        coop.Play();
        Assert.False(coop.Root!.ActiveSelf);
        // 0.55 s passes the 0.5 s delay. Adding the particle length, which Seconds may round down
        // by at most 0.025 s, still ends beyond the total of delay plus particles.
        r.Seconds(0.55f);
        Assert.True(coop.Root.ActiveSelf);
        r.Seconds(particles);
        Assert.False(coop.IsPlaying || coop.Root.ActiveSelf);
    }

    // ---- water spray --------------------------------------------------------------------------------------------

    private static RaceCamera Camera(RaceCamera.PointType point, byte mode)
    {
        // Builds a rig with the engine camera on a child object, in place before Initialize runs.
        // The mode is set after the point, and the finished camera is published as MainCamera,
        // where the HUD can find it.
        var rig = new SceneObject(Var.RACE_CAMERA_NAME);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        lens.AddComponent<Engine.Camera>();
        var cam = rig.AddComponent<RaceCamera>();
        cam.SetCameraEnvironment(Cameras.CameraFixture.Environment(new RaceCameraEnvironmentData()));
        cam.Initialize();
        cam.SetTargetVehicle(RaceStorage.Me);
        cam.SetCameraPoint(point);
        cam.CurrentCameraMode = mode;
        RaceStorage.MainCamera = cam;
        return cam;
    }

    [Theory]
    [InlineData(UserType.Player, RaceCamera.PointType.Default, 3, true, true, true)]
    [InlineData(UserType.Player, RaceCamera.PointType.Direction, 0, true, true, false)]
    [InlineData(UserType.Player, RaceCamera.PointType.Default, 0, false, true, false)] // another layer
    [InlineData(UserType.Player, RaceCamera.PointType.Default, 0, true, false, false)] // another user
    [InlineData(UserType.Spectator, RaceCamera.PointType.Default, 0, true, true, true)]
    [InlineData(UserType.Spectator, RaceCamera.PointType.Default, 2, true, true, false)]
    public void The_water_spray_plays_for_the_focused_user_under_the_default_camera_point(UserType user, RaceCamera.PointType point, byte mode,
        bool triggerLayer, bool focusedUser, bool plays)
    {
        using var r = new Race();
        // Race has set the user up as a player, so the spectator case is switched on afterwards. A
        // spectator's focused user is the camera's target, which is set to Me to keep both cases
        // alike.
        RaceStorage.IsSpectator = user == UserType.Spectator;
        if (user == UserType.Spectator) RaceStorage.CameraTargetVehicle = r.Me;
        var cam = Camera(point, mode);
        Assert.Equal(point, cam.CameraPointType);
        var c = r.Get<HudInGameTrackObjectEffectController>();
        var spray = c.WaterSprayRoot;
        // For a player the camera point matters and mode 3 still plays; for a spectator mode 0
        // plays and mode 2 does not. The tag is the same in every case, so layer, user and camera
        // decide.
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER, focusedUser ? r.Me : r.Rival, Var.TAG_WATER_SPRAY,
            triggerLayer ? Var.LAYER_TRACK_TRIGGER : 0);
        Assert.Equal(plays, spray.IsPlaying);
        Assert.Equal(plays, spray.Root!.ActiveSelf);
        if (!plays) return;
        r.Seconds(0.5f);
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT, r.Me, Var.TAG_WATER_SPRAY, Var.LAYER_TRACK_TRIGGER);
        Assert.False(spray.IsPlaying || spray.Root.ActiveSelf);
    }

    // ---- lap count ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1.25, 1.25f)]
    [InlineData(0.0, 1f)]
    public void A_three_lap_race_announces_the_second_lap_then_the_final_lap_with_faster_music_and_nothing_at_the_goal(double constant, float pitch)
    {
        // A constant of 0 is not used as a speed: the pitch then stays at 1 on the final lap.
        using var r = new Race(finalLapSpeed: constant);
        TrackRaceInfo.TotalLaps = 3;
        var lap = r.Get<HudLabCountRes>();
        var page = new Texture(4, 4);
        var sprites = new[] { new Sprite(page, name: "L0"), new Sprite(page, name: "L1"), new Sprite(page, name: "L2") };
        lap.LapImages = sprites;
        var heard = new HeardSounds();

        // The number sent is the laps completed, so 1 of 3 announces lap 2: text "2" and the
        // sprite at index 1.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Me, 1, true);
        Assert.True(lap.LapAnim!.SceneObject.ActiveSelf && lap.LapAnim.IsPlaying);
        Assert.True(lap.LapImage!.SceneObject.ActiveSelf);
        Assert.False(lap.FinalLapImage!.SceneObject.ActiveSelf);
        Assert.Same(sprites[1], lap.LapImage.Sprite);
        Assert.Equal("2", lap.LapNumberText!.Text);
        Assert.Equal([HudUISound.LapCount], heard.Hud);
        Assert.Equal(1f, HudSound.BGMPitch);

        // Two of three completed means the last lap is starting, which has its own image and sound
        // and changes the music pitch.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Me, 2, true);
        Assert.False(lap.LapImage.SceneObject.ActiveSelf);
        Assert.True(lap.FinalLapImage.SceneObject.ActiveSelf);
        Assert.Equal([HudUISound.LapCount, HudUISound.FinalLab], heard.Hud);
        Assert.Equal(pitch, HudSound.BGMPitch);

        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Me, 3, true);
        Assert.Equal(2, lap.Announcements);
    }

    [Fact]
    public void A_one_lap_race_a_rival_s_lap_and_a_spectator_s_switch_announce_nothing()
    {
        using var r = new Race();
        var lap = r.Get<HudLabCountRes>();
        // With one lap in total, completing it is the goal. The rival's lap is then ignored
        // because the target is still the player.
        TrackRaceInfo.TotalLaps = 1;
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Me, 1, true);
        TrackRaceInfo.TotalLaps = 3;
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Rival, 1, true);
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, r.Rival);
        Assert.Same(r.Rival, lap.TargetUser);
        // false in the last value carries the count without an announcement. The same notice with
        // true is announced, which shows that the zero came from the flag and that the switch to
        // the rival took effect.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Rival, 1, false);
        Assert.Equal(0, lap.Announcements);
        Assert.False(lap.LapAnim!.SceneObject.ActiveSelf);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, r.Rival, 1, true);
        Assert.Equal(1, lap.Announcements);
    }

    [Fact]
    public void The_lap_group_shows_at_the_start_and_hides_at_the_goal_and_preloads_the_final_lap_sound()
    {
        using var r = new Race();
        var lap = r.Get<HudLabCountRes>();
        Assert.Contains(lap, r.Hud.HudActivateList);
        HudFixture.Race(RaceEvent.EventType.START);
        Assert.True(lap.IsShow);
        HudFixture.Race(RaceEvent.EventType.GOAL_IN);
        Assert.False(lap.IsShow);
        // Called by hand, with no lap counted yet: the final lap sound must be loaded ahead of its
        // first use.
        lap.Reservation();
        Assert.Contains(HudUISound.FinalLab, HudSound.Loaded);
    }

    // ---- concentration lines ------------------------------------------------------------------------------------

    private static HUDRaceConcentrationLine Lines(Race r, float speed)
    {
        // Sets the local player's speed, whoever is followed, and runs one frame, in which the
        // group picks its line.
        var g = r.Get<HUDRaceConcentrationLine>();
        r.Me.Driving.CurSpeedKPH = speed;
        g.OnFrame();
        return g;
    }

    private static LineType? OnScreen(HUDRaceConcentrationLine g)
    {
        // Reads the visible line and checks the group's state on the way: each flag matches its
        // effect object, at most one line is active, and ActiveTypeBit holds just that line's bit,
        // or 0 when none shows.
        LineType? shown = null;
        for (var t = LineType.Type_0; t < LineType.Max; t++)
        {
            var line = g.Lines[t]!;
            Assert.Equal(line.IsActive, g.Lines.LineTypeData[(int)t].FX!.ActiveSelf);
            if (line.IsActive) { Assert.Null(shown); shown = t; }
        }
        Assert.Equal(shown is { } s ? 1 << (int)s : 0, g.Lines.ActiveTypeBit);
        return shown;
    }

    [Fact]
    public void Speed_lines_follow_the_band_and_a_boost_shows_the_strongest_until_it_ends()
    {
        using var r = new Race(RaceType.Speed);
        var g = r.Get<HUDRaceConcentrationLine>();
        Assert.Same(r.Me, g.TargetActor);
        g.Lines.LineMappings.Clear();
        Assert.Null(OnScreen(Lines(r, 10f)));
        float min = g.Lines.LowSpeedRangeMin, max = g.Lines.LowSpeedRangeMax;
        Assert.Equal(LineType.Type_0, OnScreen(Lines(r, min))); // the band's bottom is in it
        Assert.Equal(LineType.Type_1, OnScreen(Lines(r, max))); // its top is above it
        r.Me.UpdateBoostCallback!(true, (int)LineState.Booster_3);
        Assert.Equal(LineType.Type_3, OnScreen(g));
        r.Me.UpdateBoostCallback!(true, (int)LineState.Booster_3);
        // Boosts are counted: two starts and one end leave one running. After the second end the
        // line returns to that of the speed, which is still at the band's top.
        r.Me.UpdateBoostCallback!(false, (int)LineState.Booster_3);
        Assert.Equal(LineType.Type_3, OnScreen(g)); // the second boost still runs
        r.Me.UpdateBoostCallback!(false, (int)LineState.Booster_3);
        Assert.Equal(LineType.Type_1, OnScreen(g));
        Assert.Equal(LineType.Type_0, OnScreen(Lines(r, max - 1f)));
        g.UpdateBoost(true, -3); // a negative reason is None: unmapped
        Assert.Equal(LineType.Type_0, OnScreen(g));
    }

    [Fact]
    public void An_item_effect_asks_for_lines_through_the_vehicle_event_of_the_followed_user_only()
    {
        using var r = new Race();
        var g = Lines(r, 0f);
        // The speed is 0, so a line can come only from a request. The rival's is ignored, and the
        // player's identical one is shown.
        VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, r.Rival, (int)LineState.Booster_1, true);
        Assert.Null(OnScreen(g));
        VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, r.Me, (int)LineState.Booster_1, true);
        Assert.Equal(LineType.Type_2, OnScreen(g));
        VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, r.Me, (int)LineState.Booster_1, false);
        Assert.Null(OnScreen(g));
    }

    [Fact]
    public void An_explosion_or_the_goal_clears_the_lines_and_a_boost_ending_afterwards_leaves_none()
    {
        using var r = new Race(RaceType.Speed);
        var g = Lines(r, 200f);
        r.Me.UpdateBoostCallback!(true, (int)LineState.Booster_2);
        Assert.Equal(LineType.Type_2, OnScreen(g));
        // An explosion clears the lines although the speed is still 200. The boost that ends
        // afterwards must not bring a line back or upset the count: once the explosion is over,
        // 200 gives Type_1 again.
        r.Me.SetActorState(ActorState.EXPLOSION, true, 0);
        g.OnFrame();
        Assert.Null(OnScreen(g));
        Assert.Equal(0, g.Lines.ActiveSpeedLevel);
        r.Me.UpdateBoostCallback!(false, (int)LineState.Booster_2);
        Assert.Null(OnScreen(g));
        r.Me.SetActorState(ActorState.EXPLOSION, false, 0);
        Assert.Equal(LineType.Type_1, OnScreen(Lines(r, 200f)));
        RaceManager.ChangeState(RaceManager.RaceState.GOAL_IN);
        Assert.Null(OnScreen(Lines(r, 200f)));
        r.Me.UpdateBoostCallback!(true, (int)LineState.Booster_3);
        g.OnFrame();
        Assert.Null(OnScreen(g));
    }

    [Fact]
    public void A_spectator_s_new_target_takes_over_the_boost_callback_and_clears_the_lines()
    {
        using var r = new Race();
        var g = Lines(r, 200f);
        Assert.Equal(LineType.Type_1, OnScreen(g));
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER, r.Rival);
        Assert.Same(r.Rival, g.TargetActor);
        Assert.Null(OnScreen(g));
        // The old target's callback may be null after the switch, hence ?. here and ! for the new
        // target; if it is still set, it must not reach the lines.
        r.Me.UpdateBoostCallback?.Invoke(true, (int)LineState.Booster_3);
        Assert.Null(OnScreen(g));
        r.Rival.UpdateBoostCallback!(true, (int)LineState.Booster_3);
        Assert.Equal(LineType.Type_3, OnScreen(g));
    }

    // ---- one frame ----------------------------------------------------------------------------------------------

    [Fact]
    public void An_item_hud_frame_with_screen_effects_and_speed_lines_allocates_nothing()
    {
        using var r = new Race();
        var buttons = r.Get<HUDRaceItemButtons>();
        buttons.RouletteTime = 30f;
        buttons.AcquisitionTime = 0.2f;
        r.Seconds(1f);
        r.Me.ItemInventory.AddTrackItem(1, 104);
        r.Me.ItemInventory.AddTrackItem(2, 107);
        r.Seconds(1.2f);
        buttons.Buttons[0]!.BeginCoolTime();
        // Two effects play at the same time as a button cools down, so the measured frame does the
        // work of a busy race rather than of an idle HUD.
        r.Attack(r.Item(OilDrum), (r.Me, true));
        r.Attack(r.Item(CricketBat), (r.Me, true));
        r.Items.OilDrumRoot.PlayType = HudPlayType.ForcePlay;
        var lines = Lines(r, 200f);
        var speedLines = r.Hud.SceneObject.GetComponentsInChildren<HudSpeedLines>(includeInactive: true);
        var items = r.Items;
        var water = r.Get<HudInGameTrackObjectEffectController>();

        // Calls the HUD parts directly, so that the fixture's own frame work is not counted.
        void Frame()
        {
            buttons.OnFrame();
            buttons.Buttons[0]!.OnFrame();
            buttons.Buttons[1]!.OnFrame();
            items.OnFrame();
            water.OnFrame();
            lines.OnFrame();
            foreach (var s in speedLines) s.OnFrame();
        }

        r.F.Frames(1, 0.001f); // short frames: the effects stay on through the measured ones
        // Twenty calls first, so that one-time costs such as compiling fall outside the measured
        // window.
        for (int i = 0; i < 20; i++) Frame();
        Action window = () =>
        {
            for (int i = 0; i < 100; i++) Frame();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Effects that had ended would make the zero meaningless, so both are checked to be still
        // playing.
        Assert.True(items.OilDrumRoot.IsPlaying && items.CricketBatRoot.IsPlaying);
        Assert.Equal(LineType.Type_1, OnScreen(lines));
    }

    [Fact]
    public void The_coin_counter_writes_each_new_number_without_allocating()
    {
        using var r = new Race(RaceType.TimeAttack);
        var coins = r.Get<HUDRaceGainCoin>();
        Assert.True(coins.IsActive);
        coins.SetGainCoin(1000);
        r.F.Frames(1, 0.01f);
        for (int i = 0; i < 100; i++) coins.OnFrame(); // 200 shown: the label's buffer has grown to four digits
        int shown = coins.Shown;
        // The window may run more than once, so the runs are counted and the expected value grows
        // with them: 100 calls of 0.01 s at 2 gold each add 200 a window.
        int windows = 0;
        Action window = () =>
        {
            windows++;
            for (int i = 0; i < 100; i++) coins.OnFrame();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal(shown + 200 * windows, coins.Shown); // 200 gold per second over 1 s
        Assert.Equal(coins.Shown.ToString(), coins.CountText!.Text);
    }

    [Fact]
    public void An_item_button_shows_the_atlas_icon_of_its_item_hides_the_name_behind_it_and_clears_the_new_mark()
    {
        using var r = new Race();
        Sample.SampleHudAtlases.Register();
        // Race built its HUD before the atlases were registered, so a second template is built
        // here to check the roulette icons. Entry 0 of Controllers is a factory that takes the
        // parent transform.
        var pad = HudRaceTemplate.Build().Controllers[0]!(UiFactory.CreateCanvas("Pads").Transform)!;
        var built = pad.GetComponentInChildren<HUDRaceItemButtons>(includeInactive: true)!;
        Assert.All(built.RouletteIcons, Assert.NotNull); // a template built with the atlas spins real icons
        var buttons = r.Get<HUDRaceItemButtons>();
        buttons.AcquisitionTime = 0.2f;
        r.Me.ItemInventory.AddTrackItem(1, 104);
        var item = r.Me.ItemInventory.CurrentTrackItem!;
        Assert.True(item.IsNew); // its pick-up still runs
        // 2.5 s is enough for the pick-up to finish; by then the button shows the item and IsNew
        // has been cleared.
        r.Seconds(2.5f);
        var button = buttons.Buttons[0]!;
        Assert.True(button.IsItemShown);
        Assert.False(item.IsNew);
        Assert.Equal("Icon_Item_SharkMissile", button.ItemIcons[0].Sprite?.Name);
        Assert.False(button.IconName!.SceneObject.ActiveSelf);
    }
}

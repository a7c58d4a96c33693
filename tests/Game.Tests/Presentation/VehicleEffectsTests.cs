/*
 * Follows a vehicle's effects from the points they hang on to the end of their life. Each test
 * builds cars through the actor fixture, after the constructor has installed the effect rows and
 * constants they read. Effects are then shown and removed through the car's FxController, whose
 * handlers list what they hold in Kept, while EffectManager's pool and creation counts tell
 * whether an effect was reused or made. New effects may come some frames after the request, so
 * several tests step the runtime before looking. The second class preloads a race first and then
 * watches the creation count.
 */
using System.Numerics;
using Engine;
using Game.App;
using QualityLevel = Game.App.GameManager.QualityLevel;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Tests.Actors;
using Microsoft.Extensions.Time.Testing;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;

namespace Game.Tests.Presentation;

/// <summary>A vehicle's attach points, effect rows, effect controller and its lasting effects, on the sample car.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleEffectsTests : IDisposable
{
    private readonly ActorFixture _f;

    /// <summary>
    /// The order matters: the table has to be registered before ConstantManager is initialised from
    /// it, and both before a car is built. The value 30 comes back as the threshold in the damage
    /// smoke test.
    /// </summary>
    public VehicleEffectsTests()
    {
        _f = new ActorFixture();
        Sample.RaceEffectTemplates.InstallRows(DataTableManager.Instance);
        var constants = new ConstantDataTable_List();
        constants.Add(1, new ConstantDataTable { SerialNo = 1, Key = "VehicleSmokeThresholdHpPercent", Value = 30 });
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME, constants);
        ConstantManager.Instance.Initialize();
    }

    /// <summary>
    /// The quality level and the time provider are static, so they are put back here for whichever
    /// test runs next.
    /// </summary>
    public void Dispose()
    {
        GameManager.qualityLevel = QualityLevel.Default;
        Time.Provider = TimeProvider.System;
        _f.Dispose();
    }

    /// <summary>
    /// Steps the engine n times at 60 frames a second.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _f.Runtime.Step(1f / 60f);
    }

    // ---- attach points ----

    [Fact]
    public void The_car_files_its_points_by_type()
    {
        var u = _f.BuildPlayer();
        var c = u.TransformContainer;
        // A type with no points gives null for a single point and an empty list for all of them,
        // so callers can loop without a check. An index past the last point also gives null.
        Assert.Null(c.GetTransform(PositionType.VEHICLE_WHEEL_R, 0));
        Assert.Empty(c.GetAllTransform(PositionType.VEHICLE_WHEEL_R));
        Assert.Single(c.GetAllTransform(PositionType.VEHICLE_PIVOT));
        Assert.Equal(2, u.SceneObject.GetComponentsInChildren<TransformContainer.HorizontalController>(true).Count);
        Assert.Single(u.SceneObject.GetComponentsInChildren<TransformContainer.MuzzleFXController>(true));
        Assert.Null(c.GetTransform(PositionType.VEHICLE_BOOST, 5));
        Assert.Empty(c.GetAllTransform(PositionType.__VEHICLE_END__));
    }

    /// <summary>
    /// The search does not file an engine point that lies under another one, so an effect on the
    /// engine is not doubled. Asking for the pivot of a model without one creates it as a child of
    /// the root at zero.
    /// </summary>
    [Fact]
    public void Nested_engine_points_are_filed_once_and_a_missing_pivot_is_made_at_the_root()
    {
        var root = new SceneObject("Model");
        var outer = new SceneObject(TransformContainer.NAME_FX_ENGINE);
        outer.Transform.SetParent(root.Transform, false);
        new SceneObject(TransformContainer.NAME_FX_ENGINE).Transform.SetParent(outer.Transform, false);
        Assert.Equal([outer.Transform], TransformContainer.GetTransform(root, PositionType.VEHICLE_ENGINE)!);
        var pivot = Assert.Single(TransformContainer.GetTransform(root, PositionType.VEHICLE_PIVOT)!);
        Assert.Same(root.Transform, pivot.Parent);
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        // A value that only marks a range has no points. This static search answers null, where
        // the container's list above is empty.
        Assert.Null(TransformContainer.GetTransform(root, PositionType.__DRIVER_START__));
    }

    /// <summary>
    /// Attaching and detaching are noticed in a frame, hence the step after each change. With two
    /// flames on the point, taking one away must leave the muzzle hidden, and only when the second
    /// goes does it return.
    /// </summary>
    [Fact]
    public void A_boost_flame_on_the_boost_point_hides_the_muzzle_until_the_last_one_leaves()
    {
        var u = _f.BuildPlayer();
        var boost = u.TransformContainer.GetTransform(PositionType.VEHICLE_BOOST, 0)!;
        Frames(1);
        var a = new SceneObject("FlameA");
        a.Transform.SetParent(boost, false);
        Frames(1);
        Assert.False(u.IsVisibleMuzzle);
        var b = new SceneObject("FlameB");
        b.Transform.SetParent(boost, false);
        Frames(1);
        a.Transform.SetParent(null);
        Frames(1);
        Assert.False(u.IsVisibleMuzzle);
        b.Transform.SetParent(null);
        Frames(1);
        Assert.True(u.IsVisibleMuzzle);
    }

    [Fact]
    public void An_effect_under_a_hidden_vehicle_point_is_hidden_from_the_next_frame()
    {
        var u = _f.BuildPlayer();
        // The vehicle is hidden before the effect is attached, so hiding cannot be a single pass
        // over the children present at that time. The pivot is not among the hidden points, and an
        // effect there stays visible.
        u.TransformContainer.SetVisibleVehicle(false);
        var wheel = u.TransformContainer.GetTransform(PositionType.VEHICLE_WHEEL_RL, 0)!;
        var fx = new SceneObject("Dust");
        var r = fx.AddComponent<MeshRenderer>();
        fx.Transform.SetParent(wheel, false);
        Frames(1);
        Assert.False(r.Visible);
        var onPivot = new SceneObject("OnPivot");
        var pr = onPivot.AddComponent<MeshRenderer>();
        onPivot.Transform.SetParent(u.TransformContainer.GetTransform(PositionType.VEHICLE_PIVOT, 0), false);
        Frames(1);
        Assert.True(pr.Visible);
    }

    [Theory]
    [InlineData(0.4, false)]
    [InlineData(0.6, true)]
    public void Jump_triggers_are_throttled_to_half_a_second(double after, bool possible)
    {
        // The fake clock is installed before the car is built, and the test moves it by hand. An
        // event recorded 0.4 s ago still blocks the next one, while 0.6 s is past the half second.
        var clock = new FakeTimeProvider(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero));
        Time.Provider = clock;
        var u = _f.BuildPlayer();
        clock.Advance(TimeSpan.FromSeconds(5));
        u.EventTimeChecker.RecordEventTime(VehicleEventTimeChecker.EventType.JumpTrigger);
        clock.Advance(TimeSpan.FromSeconds(after));
        Assert.Equal(possible, u.EventTimeChecker.IsPossibleEvent(VehicleEventTimeChecker.EventType.JumpTrigger));
        // Max is the end marker of the enum and is refused, although nothing was recorded for it.
        Assert.False(u.EventTimeChecker.IsPossibleEvent(VehicleEventTimeChecker.EventType.Max));
    }

    // ---- effect rows ----

    [Theory]
    [InlineData("VEHICLE_BOOST", PositionType.VEHICLE_BOOST)]
    [InlineData("", PositionType.NONE)]
    [InlineData("NOT_A_POINT", PositionType.NONE)]
    [InlineData("13", PositionType.NONE)]
    public void Attach_point_names_parse_and_unknown_ones_give_none(string text, PositionType expected) =>
        Assert.Equal(expected, VehicleFXContainer.VehicleFxData.ParsePosition(text, 1));

    /// <summary>
    /// Row 1 covers levels 1 to 3, rows 2 and 3 name the same effect, and the other 37 have no
    /// name. The preload gets 2 racers and a total progress of 10, so each row, named or not,
    /// reports 10 / 40 = 0.25.
    /// </summary>
    [Fact]
    public void A_preload_of_40_rows_reports_40_steps_and_levelled_rows_fill_one_pool_per_level()
    {
        foreach (var n in new[] { "Lv1", "Lv2", "Lv3", "Plain" })
            Assets.RegisterTemplate("FX_T/" + n, () => new SceneObject(n).AddComponent<EffectEmpty>().SceneObject);
        var list = new RaceFXDataTable_List();
        for (int i = 1; i <= 40; i++)
        {
            // The template path is path plus name, with the level appended for a row that has
            // levels: "FX_T/Lv1" to "FX_T/Lv3".
            var row = new RaceFXDataTable { SerialNo = i, FXPath = "FX_T/", FXName = i switch { 1 => "Lv", 2 => "Plain", 3 => "Plain", _ => "" } };
            if (i == 1) (row.FXMinLevel, row.FXMaxLevel) = (1, 3);
            list.Add(i, row);
        }

        DataTableManager.Instance.AddDataTable(RaceFXDataTable_List.NAME, list);
        var container = new VehicleFXContainer();
        container.Initialize();
        var steps = new List<float>();
        bool ended = false;
        Assert.True(_f.Runtime.RunUntilComplete(container.PreloadRaceFXResource(2, 10f, steps.Add, () => ended = true)));
        Assert.Equal(40, steps.Count);
        Assert.All(steps, s => Assert.Equal(0.25f, s, 5));
        Assert.True(ended);
        var m = EffectManager.Instance;
        const int each = 2; // one a racer: the copies of the field's other points are made ahead, where a template is built in
        // The effect named by two rows still has one pool of 2, and the bare name "Lv" has none,
        // because its copies are filed under the level names.
        Assert.Equal([each, each, each, 0, each], new[] { "Lv1", "Lv2", "Lv3", "Lv", "Plain" }.Select(m.PoolCount));
        Assert.Null(container.GetData(99));
    }

    // ---- controller ----

    [Theory]
    [InlineData(QualityLevel.Low, true, true, false)]
    [InlineData(QualityLevel.Low, false, false, false)]
    [InlineData(QualityLevel.Default, false, true, false)]
    [InlineData(QualityLevel.High, false, true, true)]
    public void Low_end_devices_gate_the_muzzle_dust_and_smoke_of_others(QualityLevel level, bool player, bool muzzleAndDust, bool smoke)
    {
        // Handlers are registered while the car is built, so the level is set first. On Low the
        // player keeps muzzle and dust and a rival loses them. Of these cases, smoke is there on
        // High alone.
        GameManager.qualityLevel = level;
        ActorUser u = player ? _f.BuildPlayer() : _f.BuildRival();
        var fx = u.FxController;
        Assert.Equal(muzzleAndDust, fx.HasHandler(FXType.Muzzle));
        Assert.Equal(muzzleAndDust, fx.HasHandler(FXType.Wheel_R1) && fx.HasHandler(FXType.Wheel_R2));
        Assert.Equal(smoke, fx.HasHandler(FXType.VehicleSmoke));
        Assert.True(fx.HasHandler(FXType.Drift));
        fx.ShowEffect(FXType.Muzzle); // unregistered types are ignored
    }

    /// <summary>
    /// With no RaceManager present, the controller takes its rows from the lobby world. It must be
    /// the same object and not a second set of rows.
    /// </summary>
    [Fact]
    public void Outside_a_race_a_vehicle_takes_the_lobby_world_rows()
    {
        Assert.Null(Game.Race.Session.RaceManager.GetInstance);
        var world = Game.Lobby.World.LobbyWorldManager.Instance!;
        Assert.NotNull(world.VehicleFX);
        var fx = _f.BuildPlayer().FxController;
        Assert.Same(world.VehicleFX, fx.FxData);
    }

    [Fact]
    public void A_hit_on_the_player_floats_its_damage_as_pop_art_numbers_at_the_car()
    {
        var u = _f.BuildPlayer();
        u.Transform.Position = new Vector3(12f, 0f, -4f);
        // The loss of 37 is split into the digits 3 and 7, and the sign takes one more place,
        // which makes 3.
        u.HPController.ShowPopArtHPFont(-37);
        // The effect manager makes at most one new effect a frame: the number comes once its turn has come.
        EffectPopArtNumbers[] Shown() => u.SceneObject.GetComponentsInChildren<EffectPopArtNumbers>(true).Where(n => n.SceneObject.ActiveInHierarchy).ToArray();
        // Waits up to 120 frames, which is two seconds, and stops at the first number shown. If
        // none comes, the single-item assertion below fails.
        for (int i = 0; i < 120 && Shown().Length == 0; i++) Frames(1);
        var numbers = Assert.Single(Shown());
        Assert.Equal([3, 7], numbers.ShowingNumbers);
        Assert.Equal(3, numbers.OrdersOfMagnitude); // the sign and two digits
        Assert.Equal(u.Transform.Position, numbers.Transform.Position);
    }

    [Fact]
    public void Two_start_button_presses_keep_only_the_second_press_effects_and_a_zero_collision_shows_nothing()
    {
        var u = _f.BuildPlayer();
        var fx = u.FxController;
        fx.ShowEffect(FXType.StartButton);
        // Copied into a list because the second press changes what the handler keeps, and the
        // first count is needed afterwards.
        var first = fx.GetHandler(FXType.StartButton)!.Kept.ToList();
        Assert.NotEmpty(first);
        fx.ShowEffect(FXType.StartButton);
        // The first press's effects went back to the pool and came out again for the second.
        Assert.Equal(0, EffectManager.Instance.PoolCount("FX_VehicleStartButton"));
        Assert.Equal(first.Count, fx.GetHandler(FXType.StartButton)!.Kept.Count);
        int created = EffectManager.Instance.CreatedCount;
        // A zero vector means no hit, so the number of created effects must not change.
        fx.ShowEffect(FXType.Collision, Vector3.Zero);
        Assert.Equal(created, EffectManager.Instance.CreatedCount);
        // Showing the same effect twice replaces the first one, so one is kept and not two.
        fx.ShowEffect(FXType.TrackItem_Success);
        fx.ShowEffect(FXType.TrackItem_Success);
        Assert.Single(fx.GetHandler(FXType.TrackItem_Success)!.Kept);
    }

    // The start-button flash rings in the car's team colour in a team race, and in the plain flame outside one.
    [Theory]
    [InlineData(false, TeamType.Red, Sample.RaceEffectTemplates.TeamNoneName)]
    [InlineData(true, TeamType.Red, Sample.RaceEffectTemplates.TeamRedName)]
    [InlineData(true, TeamType.Blue, Sample.RaceEffectTemplates.TeamBlueName)]
    public void The_start_button_flash_rings_in_the_cars_team_colour(bool teamRace, TeamType team, string shown)
    {
        // The match type is read from static room info, so it is set before the car is built and
        // the flash is shown.
        if (teamRace) RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var u = (ActorUser)_f.Build(ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: team));
        u.FxController.ShowEffect(FXType.StartButton);
        var flash = Assert.Single(u.FxController.GetHandler(FXType.StartButton)!.Kept);
        string[] rings = [Sample.RaceEffectTemplates.TeamNoneName, Sample.RaceEffectTemplates.TeamRedName, Sample.RaceEffectTemplates.TeamBlueName];
        // The flash carries all three rings as children and switches one on. Comparing the whole
        // active list also catches a second ring left burning.
        var active = rings.Where(r => flash.Transform.Find(r)!.SceneObject.ActiveSelf).ToArray();
        Assert.Equal([shown], active);
        // Room info outlives the test, so it goes back to Solo for the ones after it.
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
    }

    // The explosion throws its debris up from where it went off; the parts rest again when the effect is used anew.
    [Fact]
    public void An_explosion_throws_its_debris_from_where_it_went_off()
    {
        // The force and range are added to the table the constructor registered. ConstantManager
        // is then initialised a second time, so that it takes in the new rows before the
        // explosion.
        var constants = (ConstantDataTable_List)DataTableManager.Instance.GetDataTableList(ConstantDataTable_List.NAME)!;
        constants.Add(16, new ConstantDataTable { SerialNo = 16, Key = "ExplosionPower", Value = 12 });
        constants.Add(17, new ConstantDataTable { SerialNo = 17, Key = "ExplosionRange", Value = 6 });
        ConstantManager.Instance.Initialize();
        var u = _f.BuildPlayer();
        // Away from the origin, so the distance check below would fail for debris that started at
        // zero and not at the car.
        u.Transform.Position = new Vector3(10f, 0f, 5f);
        u.FxController.ShowEffect(FXType.Explosion);
        var debris = SceneObject.FindObjectsOfType<ExplosionParts>().ToList();
        Assert.Equal(Sample.RaceEffectTemplates.ExplosionDebris, debris.Count);
        // No frame has run since the effect was shown, so the parts must already be free of
        // kinematic control, visible and moving upwards when the call returns.
        Assert.All(debris, d =>
        {
            Assert.True(d.IsPlaying);
            var body = d.GetComponent<RigidBody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.Velocity.Y > 0f, $"{body.Velocity}");
            Assert.True(d.GetComponent<BoxCollider>()!.Enabled && d.GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(Vector3.Distance(d.Transform.Position, u.Transform.Position) < 3f, $"{d.Transform.Position}");
        });
    }

    // ---- lasting effects ----

    [Theory]
    [InlineData(4, 40f, 25f, 2, 25f / 30f + 1f)]
    [InlineData(4, 40f, 45f, 3, 2.125f)]
    [InlineData(4, 40f, 0f, 0, 1f)]
    [InlineData(4, 40f, 200f, 3, 3f)]
    [InlineData(0, 40f, 25f, 0, 1f)]
    public void Engine_pitch_follows_the_gear_bands(int shifts, float maxSpeed, float speed, int gear, float pitch)
    {
        // The top speed is divided evenly among the gears, so 4 gears and 40 give limits of 10,
        // 20, 30 and 40.
        var speeds = VehicleFXController.FX_Driving.GearSpeeds(shifts, maxSpeed);
        if (shifts == 4) Assert.Equal([10f, 20f, 30f, 40f], speeds);
        // Finds the first gear whose limit lies above the speed and stays in the last one beyond
        // that: 25 falls under the limit of 30, which is index 2, and 45 stays at index 3.
        int found = 0;
        while (found < speeds.Length - 1 && !(speeds[found] > speed)) found++;
        Assert.Equal(gear, found);
        // The pitch is 1 plus speed over the gear's limit, so 45 / 40 gives 2.125. At 200 the sum
        // would be 6 and is held at 3. With no gears it stays at 1.
        Assert.Equal(pitch, VehicleFXController.FX_Driving.Pitch(speed, speeds[found]), 4);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_pop_plays_once_per_entry_into_the_pop_gear_and_never_on_a_bike(bool bike, int pops)
    {
        var u = bike ? _f.BuildPlayer(ActorFixture.BikeItem) : _f.BuildPlayer();
        var driving = (VehicleFXController.FX_Driving)u.FxController.GetHandler(FXType.Driving)!;
        float top = u.Stat.MaxSpeedMPS;
        // A rate of 1 and a random value fixed at 0 make the pop certain, so the count depends on
        // the gear changes alone.
        driving.SetSoundAttr(new EngineSoundAttr { shiftUpCount = 4, popingGear = 2, popingRate = 1f, popingSoundName = "Pop", shiftUpSoundName = "Shift" });
        driving.Random01 = static () => 0f;
        driving.StartLoopForTest(new SceneObject("Engine").AddComponent<AudioSource>());
        // Four gears put the limits at quarters of the top speed, so these shares run through
        // gears 0, 2, 2, 2, 1, 2, 2. Gear 2 is entered twice, which gives two pops for a car. The
        // drop to gear 1 is no shift up, so two shifts are counted, for a bike as well.
        foreach (var share in new[] { 0.1f, 0.6f, 0.6f, 0.7f, 0.3f, 0.6f, 0.6f })
        {
            u.Driving.CurSpeedMPS = top * share;
            driving.Step();
        }

        Assert.Equal(pops, driving.PopCount);
        Assert.Equal(2, driving.ShiftCount);
    }

    [Fact]
    public void Sparks_of_a_level_that_arrive_after_the_next_level_was_shown_are_hidden()
    {
        var u = _f.BuildPlayer();
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var fx = u.FxController;
        // Both levels are asked for before a frame runs, so the sparks of level 0 can still be on
        // their way when level 1 replaces them.
        fx.ShowEffect(FXType.Drift, 0);
        fx.ShowEffect(FXType.Drift, 1);
        // Eight frames leave time for the sparks of both levels to be made, one a frame at most.
        Frames(8);
        var kept = fx.GetHandler(FXType.Drift)!.Kept;
        Assert.Equal(2, kept.Count);
        Assert.All(kept, e => Assert.Equal("FX_VehicleDriftWheel1", e.EffectName));
        // The late sparks of level 0 end up in the pool, ready for use, and are not added to those
        // being shown.
        Assert.Equal(2, EffectManager.Instance.PoolCount("FX_VehicleDriftWheel0"));
        fx.RemoveEffect(FXType.Drift);
        Assert.Empty(fx.GetHandler(FXType.Drift)!.Kept);
    }

    [Fact]
    public void A_boost_keeps_every_effect_of_its_row_and_ends_with_its_removal()
    {
        var u = _f.BuildPlayer();
        var fx = u.FxController;
        // Three of the four ids have a row in the effect table.
        var row = new RaceBoostDataTable { SerialNo = 8, BoostType = Game.Protocol.Enums.BoostType.NITRO_BOOST, FXList = [18, 19, 20, 999] };
        fx.ShowEffect(FXType.NitroBoost, row);
        var boost = (VehicleFXController.FX_Boost)fx.GetHandler(FXType.NitroBoost)!;
        Assert.Equal(3, boost.Kept.Count); // the missing id 999 is skipped
        fx.RemoveEffect(FXType.NitroBoost);
        Assert.Empty(boost.Kept);
        // The removal also forgets the boost row, so the handler no longer refers to a boost that
        // has ended.
        Assert.Null(boost.CurBoostData);
    }

    [Theory]
    [InlineData(new[] { 30, 31 }, 100, new[] { true, false })]
    [InlineData(new[] { 30, 0 }, 100, new[] { true, false })]
    [InlineData(new[] { 50, 10, 20 }, 100, new[] { false, true, true })]
    [InlineData(new[] { 10 }, 0, new[] { false })]
    public void Damage_smoke_burns_at_low_HP_only(int[] hps, int full, bool[] active)
    {
        // Set before the car is built, because on the default level the smoke handler would not be
        // registered and the cast below would get null.
        GameManager.qualityLevel = QualityLevel.High;
        var u = _f.BuildPlayer();
        var smoke = (VehicleFXController.FX_VehicleSmoke)u.FxController.GetHandler(FXType.VehicleSmoke)!;
        Assert.Equal(30, smoke.ThresholdHpPercent);
        for (int i = 0; i < hps.Length; i++)
        {
            // Smoke burns from just above 0 up to and including 30 percent: 30 of 100 burns, 31
            // does not, and a car at 0 stops smoking. A full value of 0 gives no smoke either. The
            // values are fed to one handler in turn, so turning off again is covered too.
            smoke.UpdateHP(hps[i], full);
            Assert.Equal(active[i], smoke.IsActive);
        }
    }
}

/// <summary>A race that preloads its effects instantiates none while it runs.</summary>
[Collection(EngineCollection.Name)]
public sealed class PreloadedRaceTests
{
    /// <summary>
    /// Loads the pools for three racers, plays the player's effects of a race and compares the
    /// creation count before and after. An effect that was missing from the preload, or had too few
    /// copies, would raise it.
    /// </summary>
    [Fact]
    public void After_loading_the_player_effects_of_a_race_are_all_pool_hits()
    {
        using var f = new ActorFixture();
        Sample.RaceEffectTemplates.InstallRows(DataTableManager.Instance);
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var participants = ActorFixture.FourRacers().Take(3).ToList();
        RaceStorage.Initialize(participants);
        // The number of racers sizes the pools, so it has to match the cars built below. Both
        // callbacks may be null.
        var preload = RaceManager.Instance.VehicleFX.PreloadRaceFXResource(participants.Count, 10f, null, null);
        Assert.True(f.Runtime.RunUntilComplete(preload));
        var racers = participants.Select(f.Build).ToList();
        // Taken after the cars are built, so whatever they create while being set up is not held
        // against the race.
        int created = EffectManager.Instance.CreatedCount;
        var fx = racers[0].FxController;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        fx.ShowEffect(FXType.StartButton);
        fx.ShowEffect(FXType.Muzzle);
        for (int level = 0; level <= 3; level++)
        {
            fx.ShowEffect(FXType.Drift, level);
            fx.ShowEffect(FXType.Drift_Charging, level);
        }

        fx.RemoveEffect(FXType.Drift);
        fx.ShowEffect(FXType.NitroBoost, new RaceBoostDataTable { SerialNo = 8, FXList = [18, 19, 20] });
        fx.ShowEffect(FXType.Collision, Vector3.One);
        fx.ShowEffect(FXType.Landing);
        fx.ShowEffect(FXType.JumpTrigger);
        fx.ShowEffect(FXType.TrackItem_Acquisition);
        // Half a second of frames lets queued requests be served. The empty queue checked below
        // shows that no creation is merely waiting.
        for (int i = 0; i < 30; i++) f.Runtime.Step(1f / 60f);
        Assert.Equal(created, EffectManager.Instance.CreatedCount);
        Assert.Equal(0, EffectManager.Instance.CreateQueueCount);
    }

    // The floating HP numbers are named by no row of the race effect table: the race's load pools none of them, and
    // a hit makes its numbers when it comes.
    [Fact]
    public void The_race_load_pools_only_the_rows_effects_and_a_hit_makes_its_floating_hp_numbers()
    {
        using var f = new ActorFixture();
        Sample.RaceEffectTemplates.InstallRows(DataTableManager.Instance);
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var participants = ActorFixture.FourRacers().ToList();
        RaceStorage.Initialize(participants);
        Assert.True(f.Runtime.RunUntilComplete(RaceManager.Instance.VehicleFX.PreloadRaceFXResource(participants.Count, 10f, null, null)));
        var racers = participants.Select(f.Build).ToList();
        var manager = EffectManager.Instance;
        // Asked after the cars are built as well, so neither the preload nor the building of a car
        // has filled this pool.
        Assert.Equal(0, manager.PoolCount(VehicleHPController.DAMEGE_FONT_NAME));
        int created = manager.CreatedCount;

        racers[0].HPController.ShowPopArtHPFont(-12);
        // Creation goes through the manager's queue, so a few frames pass before the count is
        // read.
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.Equal(created + 1, manager.CreatedCount);
        // The number hangs under the car that was hit, so it moves along with it.
        Assert.Contains(manager.Effects!.OfType<EffectPopArtNumbers>(), e => ReferenceEquals(e.Transform.Parent, racers[0].Transform));
    }
}

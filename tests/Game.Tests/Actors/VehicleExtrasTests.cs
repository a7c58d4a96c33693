/*
 * Checks the parts of a vehicle that react to driving and surroundings: head and brake lights, the
 * spoiler and the flag balloon. Lights and spoiler share one idea: each keeps a set of flag bits,
 * one per reason, and stays on or open until the last reason is cleared. The balloon instead works
 * out its turn and its loop from the motion of the car it hangs on. Light tests use cars built by
 * ActorFixture, spoiler tests use a bare object with four clips, and time passes only through the
 * runtime's Step.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using HeadFlag = Game.Race.Actors.VehicleLightController.HeadLightFlag;
using BrakeFlag = Game.Race.Actors.VehicleLightController.BrakeLightFlag;
using Bit = Game.Race.Actors.VehicleSpolierController.BoostType;

namespace Game.Tests.Actors;

/// <summary>
/// Tests that need the engine create their own ActorFixture and dispose it at the end. Those on the
/// balloon's static formulas need none.
/// </summary>
[Collection(EngineCollection.Name)]
public class VehicleExtrasTests
{
    // ---- lights ----

    private static bool AllActive(IReadOnlyList<SceneObject> lights) => lights.Count > 0 && lights.All(l => l.ActiveSelf);

    /// <summary>
    /// Rain and night light the lamps and record the Weather flag; day and sunset leave the flags
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Day, false)]
    [InlineData(WeatherType.Sunset, false)]
    [InlineData(WeatherType.Rain, true)]
    [InlineData(WeatherType.Night, true)]
    public void Head_lights_at_set_up_follow_the_weather(WeatherType weather, bool on)
    {
        // The order matters: the weather is set after the car is built and the lights are switched
        // off by hand, so a lit lamp can come only from the new controller reading the weather at
        // its set-up.
        using var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        RaceStorage.TrackTableData = new RaceTrackDataTable { Weather = (byte)weather };
        foreach (var l in player.LightController.HeadLights) l.SetActive(false);

        var lights = new VehicleLightController(player);

        Assert.Equal(on, AllActive(lights.HeadLights));
        Assert.Equal(on ? HeadFlag.Weather : HeadFlag.None, lights.HeadLightFlags);
        // AllActive is also false when just some lights are on, so each light is checked by
        // itself.
        Assert.All(lights.HeadLights, l => Assert.Equal(on, l.ActiveSelf));
    }

    /// <summary>
    /// Passing true includes inactive objects; without it, lamps that are dark would not be found
    /// at all.
    /// </summary>
    private static List<SceneObject> Lamps(ActorVehicle car, string prefix) =>
        [.. car.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SceneObject).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal))];

    /// <summary>
    /// The sample car's lamps as a player sees them: dark in daylight (so its podium copy too) and lit by the weather,
    /// in a race and in a developer test race under the generated track's sky; the brake lamps only while braking.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Day, false, false)]
    [InlineData(WeatherType.Sunset, false, false)]
    [InlineData(WeatherType.Night, false, true)]
    [InlineData(WeatherType.Rain, false, true)]
    [InlineData(WeatherType.Day, true, false)]
    [InlineData(WeatherType.Night, true, true)]
    public void The_sample_cars_lamps_are_dark_until_a_reason_lights_them(WeatherType weather, bool testRace, bool lit)
    {
        // The weather has to be known before BuildPlayer, because the head lights read it at
        // set-up. A normal race takes it from the track row, a test race from the generated track.
        using var fx = new ActorFixture();
        if (testRace)
        {
            RaceStorage.InitializeTestInfo(RaceType.Speed, RaceMatchType.Solo);
            Sample.TrackGenerator.BuildOvalTrack((int)weather);
        }
        else RaceStorage.TrackTableData = new RaceTrackDataTable { Weather = (byte)weather };
        var player = fx.BuildPlayer();

        var heads = Lamps(player, "HeadLamp_");
        var brakes = Lamps(player, "BrakeLamp_");
        Assert.NotEmpty(heads);
        Assert.NotEmpty(brakes);
        // ActiveInHierarchy is used because a lamp shows only when its parents are active too.
        Assert.All(heads, l => Assert.Equal(lit, l.ActiveInHierarchy));
        Assert.All(brakes, l => Assert.False(l.ActiveInHierarchy));
        player.Driving.SetInputState(InputType.Down, true);
        Assert.All(brakes, l => Assert.True(l.ActiveInHierarchy));
        player.Driving.SetInputState(InputType.Down, false);
        Assert.All(brakes, l => Assert.False(l.ActiveInHierarchy));
    }

    [Fact]
    public void Only_the_local_player_gets_its_own_head_lights()
    {
        using var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        var rival = fx.BuildRival();
        Assert.Contains(player.LightController.HeadLights, l => l.Name == VehicleLightController.NAME_HEADLIGHT_ME);
        Assert.DoesNotContain(rival.LightController.HeadLights, l => l.Name == VehicleLightController.NAME_HEADLIGHT_ME);
    }

    /// <summary>
    /// Weather and DarkArea are two reasons for the same lights. Adding or removing one while the
    /// other holds must not touch the light objects; only clearing the last one switches them off.
    /// </summary>
    [Fact]
    public void Dark_area_over_weather_changes_nothing_and_its_end_keeps_the_lights_on()
    {
        using var fx = new ActorFixture();
        var lights = fx.BuildPlayer().LightController;
        lights.SetActiveHeadLight(HeadFlag.Weather, true);
        Assert.True(AllActive(lights.HeadLights));
        foreach (var l in lights.HeadLights) l.SetActive(false); // would be switched back on by a set change
        // The lights were switched off by hand as a probe. Weather already holds them, so adding
        // DarkArea must leave the objects as they are, and they stay dark.
        lights.DarkArea = true;
        Assert.DoesNotContain(lights.HeadLights, l => l.ActiveSelf);
        lights.DarkArea = false;
        foreach (var l in lights.HeadLights) l.SetActive(true);
        // The lights are on by hand again. Clearing DarkArea leaves Weather in the set, so they
        // must stay on until the next call clears that too.
        lights.SetActiveHeadLight(HeadFlag.DarkArea, false);
        Assert.True(AllActive(lights.HeadLights));
        lights.SetActiveHeadLight(HeadFlag.Weather, false);
        Assert.DoesNotContain(lights.HeadLights, l => l.ActiveSelf);
    }

    /// <summary>
    /// The brake key and the drift are separate reasons. Releasing the key during a drift leaves
    /// the Drift flag alone in the set, so the lights go out only when the drift ends.
    /// </summary>
    [Fact]
    public void Brake_lights_are_held_through_a_drift_and_follow_the_brake_key()
    {
        using var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        var lights = player.LightController;
        Assert.Equal(BrakeFlag.None, lights.BrakeLightFlags);

        player.Driving.SetInputState(InputType.Down, true);
        Assert.True(AllActive(lights.BrakeLights));
        lights.SetActiveBrakeLight(BrakeFlag.Drift, true);
        player.Driving.SetInputState(InputType.Down, false);
        Assert.True(AllActive(lights.BrakeLights));
        Assert.Equal(BrakeFlag.Drift, lights.BrakeLightFlags);
        lights.SetActiveBrakeLight(BrakeFlag.Drift, false);
        Assert.DoesNotContain(lights.BrakeLights, l => l.ActiveSelf);
    }

    /// <summary>
    /// The brake lamps start switched off, so their points' visibility keepers see their first frame when a racer first
    /// brakes, mid-race: that frame makes nothing (the keeper's renderer list has its room from the car's set-up).
    /// </summary>
    [Fact]
    public void A_racers_first_brake_mid_race_allocates_nothing_in_its_frame()
    {
        using var fx = new ActorFixture();
        // The player's car brakes first so that one-time costs of this path are paid before the
        // measurement. The rival's lamps stay off until then, which makes its first brake the
        // measured one.
        var warm = fx.BuildPlayer();
        var rival = fx.BuildRival();
        fx.Runtime.Step(1f / 60f);
        warm.LightController.SetActiveBrakeLight(BrakeFlag.Drift, true);
        fx.Runtime.Step(1f / 60f);
        fx.Runtime.Step(1f / 60f);
        Assert.DoesNotContain(rival.LightController.BrakeLights, l => l.ActiveSelf);

        // The delegate is created outside the measured span, so its own allocation does not count.
        Action window = () =>
        {
            rival.LightController.SetActiveBrakeLight(BrakeFlag.Drift, true);
            fx.Runtime.Step(1f / 60f);
        };
        long made = SteadyState.AllocatedBytes(window);

        // Confirms that the lamps did come on; otherwise zero bytes could mean that nothing had
        // happened.
        Assert.True(AllActive(rival.LightController.BrakeLights));
        Assert.Equal(0, made);
    }

    /// <summary>
    /// Entering the drift state sets the Drift flag without the brake key, and leaving it must
    /// clear the flag, or the lamps would stay lit after the drift.
    /// </summary>
    [Fact]
    public void The_drift_state_holds_the_brake_lights()
    {
        using var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        player.EnterActionState(ActorUser.ActionState.Drift);
        Assert.True((player.LightController.BrakeLightFlags & BrakeFlag.Drift) != 0);
        player.ExitActionState(ActorUser.ActionState.Drift);
        Assert.Equal(BrakeFlag.None, player.LightController.BrakeLightFlags);
    }

    // ---- spoiler ----

    private static (VehicleSpolierController spoiler, ClipAnimation anim) SpoilerCar(bool withPlayer = true)
    {
        // Builds a bare car with the spoiler controller and, if asked, a child model carrying the
        // four clips. Without the clip player the returned anim is null, so such a caller must not
        // use it.
        var root = new SceneObject("Spoiler_Car");
        var spoiler = root.AddComponent<VehicleSpolierController>();
        ClipAnimation anim = null!;
        if (withPlayer)
        {
            var model = new SceneObject("Spoiler_Model");
            model.Transform.SetParent(root.Transform, false);
            anim = model.AddComponent<ClipAnimation>();
            foreach (var name in new[]
                     {
                         VehicleSpolierController.TURN_ON_NAME, VehicleSpolierController.TURN_ON_LOOP_NAME,
                         VehicleSpolierController.TURN_OFF_NAME, VehicleSpolierController.TURN_OFF_LOOP_NAME,
                     })
            {
                // Clips last 0.5 s, and those whose name ends in _Loop repeat. The tests' step
                // times are chosen around that length.
                var clip = new AnimationClip(name, 0.5f, name.EndsWith("_Loop") ? AnimationWrapMode.Loop : AnimationWrapMode.Once);
                clip.SetCurve("", AnimatedProperty.LocalEulerX, KeyframeCurve.Linear(0f, 0f, 0.5f, 30f));
                anim.AddClip(clip);
            }
        }
        // Initialize comes last because it needs the clip player and its clips in place; it starts
        // the closed loop at once.
        spoiler.Initialize();
        return (spoiler, anim);
    }

    /// <summary>
    /// Drift opens the spoiler, and Nitro joins 0.3 s into the 0.5 s opening clip. A time still
    /// above 0.2 s shows that the clip was not restarted. A further 20 × 0.05 s = 1 s takes it into
    /// the open loop. Ending Drift leaves Nitro holding it open; ending Nitro closes it.
    /// </summary>
    [Fact]
    public void The_spoiler_is_held_open_across_overlapping_boosts()
    {
        using var fx = new ActorFixture();
        var (spoiler, anim) = SpoilerCar();
        Assert.True(anim.IsPlayingClip(VehicleSpolierController.TURN_OFF_LOOP_NAME));

        spoiler.TurnOn(Bit.Drift);
        Assert.True(anim.IsPlayingClip(VehicleSpolierController.TURN_ON_NAME));
        fx.Runtime.Step(0.3f);
        spoiler.TurnOn((int)Bit.Nitro); // as the boosts pass their bit
        Assert.True(anim[VehicleSpolierController.TURN_ON_NAME]!.Time > 0.2f); // not restarted
        for (int i = 0; i < 20; i++) fx.Runtime.Step(0.05f);
        Assert.True(anim.IsPlayingClip(VehicleSpolierController.TURN_ON_LOOP_NAME));

        spoiler.TurnOff(Bit.Drift);
        Assert.True(spoiler.IsOpening);
        spoiler.TurnOff(Bit.Nitro);
        Assert.True(spoiler.IsClosing);
        Assert.True(anim.IsPlayingClip(VehicleSpolierController.TURN_OFF_NAME));
        Assert.Equal(Bit.None, spoiler.ActivationType);
    }

    /// <summary>
    /// Clearing a bit that was never set still plays the closing clip, since no reason remains. A
    /// second call 0.2 s later finds it already closing and must leave the clip's time where it is.
    /// </summary>
    [Fact]
    public void Turning_off_a_bit_never_set_closes_unless_already_closing()
    {
        using var fx = new ActorFixture();
        var (spoiler, anim) = SpoilerCar();
        spoiler.TurnOff(Bit.Twin);
        Assert.True(spoiler.IsClosing);
        fx.Runtime.Step(0.2f);
        float t = anim[VehicleSpolierController.TURN_OFF_NAME]!.Time;
        spoiler.TurnOff(Bit.Turbo);
        Assert.Equal(t, anim[VehicleSpolierController.TURN_OFF_NAME]!.Time);
    }

    /// <summary>
    /// Without a clip player Initialize leaves the controller uninitialized, and turning the
    /// spoiler on or off must pass without an exception or a leftover bit.
    /// </summary>
    [Fact]
    public void A_model_without_a_clip_player_ignores_the_spoiler()
    {
        using var fx = new ActorFixture();
        var (spoiler, _) = SpoilerCar(withPlayer: false);
        spoiler.TurnOn(Bit.Nitro);
        spoiler.TurnOff(Bit.Nitro);
        Assert.False(spoiler.IsInitialized);
        Assert.Equal(Bit.None, spoiler.ActivationType);
    }

    // ---- flag balloon ----

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(120f, 60f)]
    [InlineData(180f, 0f)]
    [InlineData(80f, 70f)]
    [InlineData(-120f, -60f)]
    [InlineData(-45f, -45f)]
    public void Balloon_yaw_from_the_motion_direction(float degrees, float expected)
    {
        // Turns the angle into a direction where 0 is +Z and positive angles lean to +X. Past 90
        // degrees the yaw is measured from the rear, so 120 gives 180 - 120 = 60 and 180 gives 0.
        // The result is held within the limit, so 80 gives 70, and the sign follows the side.
        float r = degrees * MathF.PI / 180f;
        var direction = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        Assert.Equal(expected, FlagMovementController.TargetYaw(direction, moving: true, limit: 70f), 3);
    }

    [Fact]
    public void Balloon_eases_across_the_wrap()
    {
        // 350 degrees is read as -10, so the balloon takes the short way to 0. One call covers 4
        // of those 10 degrees and gives -6; easing from 350 directly would swing it almost all the
        // way round.
        var next = FlagMovementController.Ease(new Vector3(0f, 350f, 0f), Vector3.Zero);
        Assert.Equal(-6f, next.Y, 4);
        // When not moving, the yaw is 0 even though the direction points fully sideways.
        Assert.Equal(0f, FlagMovementController.TargetYaw(Vector3.UnitX, moving: false, limit: 70f));
    }

    /// <summary>
    /// 2.5 m/s is 9 km/h and 2.9 m/s is 10.44 km/h, one on each side of the 10 km/h switch.
    /// </summary>
    [Theory]
    [InlineData(2.5f, FlagMovementController.AnimState.Idle)]
    [InlineData(2.9f, FlagMovementController.AnimState.Run)]
    public void Balloon_switches_its_loop_at_ten_kph(float speed, FlagMovementController.AnimState expected)
    {
        using var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        var balloon = new SceneObject("Balloon");
        // The balloon is put under the player before the component is added, so the controller can
        // find its actor among its parents.
        balloon.Transform.SetParent(player.Transform, false);
        var anim = balloon.AddComponent<ClipAnimation>();
        // The clip names are the object's name plus the idle or run suffix, which is how the
        // controller picks its loops.
        anim.AddClip(new AnimationClip("Balloon_IDLE", 1f, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip("Balloon_RUN", 1f, AnimationWrapMode.Loop));
        var flag = balloon.AddComponent<FlagMovementController>();
        fx.Runtime.Step(0.1f);
        Assert.Same(player, flag.Actor);
        Assert.True(anim.IsPlayingClip("Balloon_IDLE"));

        var start = player.Transform.Position;
        for (int i = 1; i <= 20; i++)
        {
            // Each position is computed from the start, so rounding does not add up and the speed
            // stays even. Twenty frames of 0.1 s give the measured velocity 2 s to settle before
            // it is compared to two decimals.
            player.Transform.Position = start + new Vector3(0f, 0f, speed * 0.1f * i);
            fx.Runtime.Step(0.1f);
        }
        Assert.Equal(expected, flag.CurrentState);
        Assert.Equal(speed, flag.Velocity.Length(), 2);
    }
}

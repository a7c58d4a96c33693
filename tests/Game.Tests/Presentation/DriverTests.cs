/*
 * Exercises the race and lobby drivers from the controller down to the animator, the procedural
 * pose and the inverse-kinematics rig. Most race tests get a player from Player, send a state
 * through Execute and read the animator parameters, at once where no frame is needed and after
 * stepping the runtime where transitions, blends or road checks take time. The rig tests near the
 * end use a figure without a vehicle and advance the weights or solver by hand, which makes the
 * blend arithmetic exact.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Tests.Actors;
using DState = Game.Race.Presentation.DriverController.DriverState;
using Rig = Game.Race.Presentation.ActorRigController.ERigPosition;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public class DriverTests
{
    /// <summary>
    /// Fails early with an exception if the driver has no animator, so tests can use it without
    /// null checks. The caller must dispose the returned fixture.
    /// </summary>
    private static (ActorFixture fx, ActorPlayer player, DriverController driver, Animator animator) Player()
    {
        var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        var driver = player.DriverController;
        return (fx, player, driver, driver.AnimatorController.Animator ?? throw new InvalidOperationException("no animator"));
    }

    [Fact]
    public void The_race_driver_is_the_jointed_figure_with_its_controller_and_rig()
    {
        var (fx, player, driver, animator) = Player();
        using var _ = fx;
        Assert.NotNull(animator.Controller);
        Assert.True(animator.GetBool(nameof(DriverAnimatorData.AnimatorBoolParameter.IsCar)));
        Assert.NotNull(driver.AnimatorController.Rig);
        Assert.NotNull(driver.AnimatorController.Rig!.LeftHandIk.Tip);
        Assert.NotNull(player.DriverRoot!.FindDescendant("Bip001 Pelvis"));
        // A second controller over the same player, with nothing executed on it, shows the
        // starting point: no state is active.
        var fresh = new DriverController(player);
        foreach (var s in Enum.GetValues<DState>()) Assert.False(fresh.IsActiveState(s));
    }

    [Fact]
    public void The_driver_keeps_its_latest_states_not_every_call_of_a_race()
    {
        var (fx, _, driver, _) = Player();
        using var __ = fx;
        // Overfills the history a hundred times over with one state, so the different last entry
        // shows that the oldest entries are dropped and the newest is kept at the end.
        for (int i = 0; i < 100 * DriverController.PlayedHistoryLength; i++) driver.Execute(DState.Race);
        driver.Execute(DState.GoalIn);
        Assert.Equal(DriverController.PlayedHistoryLength, driver.Played.Count);
        Assert.Equal(DState.GoalIn, driver.Played[^1]);
        Assert.Equal(DState.GoalIn, driver.CurrentState);
    }

    [Fact]
    public void The_figures_voice_set_is_bound_to_its_racer_and_the_first_entry_of_a_type_wins()
    {
        var (fx, player, driver, _) = Player();
        using var _f = fx;
        var voices = Assert.IsType<DriverSoundData>(driver.DriverSounds);
        Assert.Same(player, voices.Actor);
        Assert.True(voices.Has(DriverSoundData.SoundType.NitroBoost));
        Assert.True(voices.Has(DriverSoundData.SoundType.TwinBoost));
        Assert.False(voices.Has(DriverSoundData.SoundType.None));
        driver.PlaySound(DriverSoundData.SoundType.None); // no entry: nothing, and no sound manager needed

        var set = new SceneObject("Voices").AddComponent<DriverSoundData>();
        // The list holds a repeated type and a null entry on purpose: Initialize has to get
        // through both and still register the type.
        set._soundDatas =
        [
            new() { _soundType = DriverSoundData.SoundType.NitroBoost, _soundName = "first" },
            new() { _soundType = DriverSoundData.SoundType.NitroBoost, _soundName = "second" },
            null!,
        ];
        set.Initialize(null);
        Assert.True(set.Has(DriverSoundData.SoundType.NitroBoost));
        Assert.Null(set.Actor);
        set.PlaySound(DriverSoundData.SoundType.NitroBoost); // no sound manager: silent
    }

    [Fact]
    public void The_lobby_driver_stands_in_its_idle_clips_and_waves_in_the_second()
    {
        using var fx = new ActorFixture();
        var root = Sample.RaceModelTemplates.BuildDriver("Lobby");
        var info = Factory.CreateLobbyDriverSubA(new Game.DataTables.DriverDataTable(), root);
        // Reads a bone's world height at the moment of the call, so the same helper serves before
        // and after the idle clip changes.
        float Y(string bone) => root.Transform.FindDescendant(bone, StringComparison.Ordinal)!.Position.Y;
        fx.Runtime.RunFrames(60, 1f / 60f);
        var animator = root.GetComponent<Animator>()!;
        Assert.Equal(Animator.StringToHash("Idle_00"), animator.GetCurrentStateInfo(0).ShortNameHash);
        Assert.True(Y("Bip001 Head") > 1.25f, $"head at {Y("Bip001 Head")}");
        Assert.InRange(Y("Bip001 L Foot"), 0f, 0.15f);
        Assert.True(Y("Bip001 R Hand") < Y("Bip001 Pelvis"));

        // Value 2 selects the second idle, Idle_01. The following 60 frames, one second, leave
        // time for the cross-fade to end before the state is read.
        info.DriverAnimation!.SetInt(DriverAnimatorData.AnimatorIntParameter.SelectedLobbyIdleNo, 2);
        fx.Runtime.RunFrames(60, 1f / 60f);
        Assert.Equal(Animator.StringToHash("Idle_01"), animator.GetCurrentStateInfo(0).ShortNameHash);
        Assert.True(Y("Bip001 R Hand") > Y("Bip001 Head"), "the right hand waves above the head");
        Assert.True(Y("Bip001 Head") > 1.25f, "the torso stays upright through the cross-fade");
        Assert.True(Y("Bip001 L Hand") < Y("Bip001 Pelvis"));
    }

    [Fact]
    public void A_boost_is_refused_while_frozen()
    {
        var (fx, player, driver, animator) = Player();
        using var _ = fx;
        // The same boost call is made while frozen and again after thawing, so the freeze is the
        // only difference between refusal and success.
        player.SetActorState(ActorState.FREEZING, true, 0);
        driver.Execute(DState.Boost, true, 1);
        Assert.False(driver.IsActiveState(DState.Boost));
        Assert.False(animator.GetBool("IsOnBoost"));
        player.SetActorState(ActorState.FREEZING, false, 0);
        driver.Execute(DState.Boost, true, 1);
        Assert.True(driver.IsActiveState(DState.Boost));
        Assert.True(animator.GetBool("IsOnBoost"));
    }

    [Fact]
    public void An_explosion_hides_the_figure_and_it_shows_again()
    {
        var (fx, _, driver, _) = Player();
        using var __ = fx;
        // Assert.All passes on an empty list, so without this check the visibility assertions
        // could succeed with nothing to look at.
        Assert.NotEmpty(driver.DriverModel.Renderers);
        driver.Execute(DState.Explosion);
        Assert.All(driver.DriverModel.Renderers, r => Assert.False(r.Visible));
        driver.SetVisibleModel(true);
        Assert.All(driver.DriverModel.Renderers, r => Assert.True(r.Visible));
    }

    [Fact]
    public void The_upside_down_round_trip_returns_the_pivot_to_zero()
    {
        var (fx, _, driver, _) = Player();
        using var __ = fx;
        var pivot = driver.DriverModel.DriverPivot!;
        driver.SetActiveUpsideDown(true);
        Assert.True(pivot.LocalPosition.Y > 0.5f);
        // Hung at the height of the vehicle's driver-head attach point above the pivot.
        var head = driver.User.TransformContainer!.GetTransform(Game.Race.Presentation.TransformContainer.PositionType.DRIVER_HEAD, 0)!;
        // The distance is measured with the pivot back at rest. Taken while the figure hangs, it
        // would include the pivot's own offset and no longer equal the height being checked.
        driver.SetActiveUpsideDown(false);
        float d = Vector3.Distance(head.Position, pivot.Position);
        driver.SetActiveUpsideDown(true);
        Assert.Equal(d, pivot.LocalPosition.Y, 3);
        // The absolute value accepts both 180 and -180, which are the same half turn.
        Assert.Equal(180f, MathF.Abs(RacingMath.ToSignedAngle(pivot.LocalEulerAngles.Z)), 2);
        driver.SetActiveUpsideDown(false);
        // The position must return to exactly zero, so repeated flips cannot build up drift; the
        // rotation gets a small tolerance.
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        Assert.True(MathEx.Angle(pivot.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    [Theory]
    [InlineData(true)]  // pedals under the vehicle's pivot point: the feet take them
    [InlineData(false)] // pedals elsewhere on the body: the feet stay as they were
    public void The_bicycle_pose_puts_the_feet_on_the_pedals_below_the_vehicle_pivot(bool underPivot)
    {
        var (fx, player, driver, animator) = Player();
        using var __ = fx;
        var rig = driver.AnimatorController.Rig!;
        // Both pedals exist in both cases and only their parent differs, so the test isolates
        // where the search for them looks.
        var holder = underPivot
            ? player.TransformContainer!.GetTransform(Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT, 0)!
            : player.VehicleBody!;
        var left = new SceneObject(DriverAnimatorCtrl.NAME_LEFT_PEDAL).Transform;
        var right = new SceneObject(DriverAnimatorCtrl.NAME_RIGHT_PEDAL).Transform;
        // Without keeping the world position, the new pedals take their zero local offset from the
        // holder and sit right at it.
        left.SetParent(holder, keepWorld: false);
        right.SetParent(holder, keepWorld: false);
        // Remembered before the pose starts, because the case with pedals elsewhere must leave
        // this very target in place.
        var before = rig.LeftFootIk.Target;
        driver.Execute(DState.TrackItem, TrackItemAnimationType.Bicycle, true);
        // The hit flag is set in both cases; the place of the pedals decides only about the feet.
        Assert.True(animator.GetBool("IsHitItem"));
        if (underPivot)
        {
            Assert.Same(left, rig.LeftFootIk.Target);
            Assert.Same(right, rig.RightFootIk.Target);
            // The feet follow the position of the pedals but not their rotation.
            Assert.Equal(0f, rig.LeftFootIk.TargetRotationWeight);
        }
        else Assert.Same(before, rig.LeftFootIk.Target);
    }

    /// <summary>
    /// Levels are limited to 0 through 2: 7 becomes 2, -1 becomes 0, and 1 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_boost_level_is_clamped(int level, int written)
    {
        var (fx, _, driver, animator) = Player();
        using var __ = fx;
        driver.Execute(DState.Boost, true, level);
        Assert.Equal(written, animator.GetInteger("BoostType"));
        // Ending a boost takes no level; it clears the flag and leaves the last written level
        // standing.
        driver.Execute(DState.Boost, false);
        Assert.False(animator.GetBool("IsOnBoost"));
        Assert.Equal(written, animator.GetInteger("BoostType"));
    }

    /// <summary>
    /// The payload array is spread into Execute's arguments. An item alone means its use begins,
    /// while an item followed by a bool reports the result, which fires ItemSuccess or ItemFail and
    /// leaves UsingItem false.
    /// </summary>
    [Theory]
    [InlineData(new object[] { TrackItemType.BattleElephant }, false, "")]
    [InlineData(new object[] { TrackItemType.PepperRocket }, false, "")]
    [InlineData(new object[] { TrackItemType.NanoSuit }, true, "NanoSuitTrigger")]
    [InlineData(new object[] { TrackItemType.Banana }, true, "UseItemTrigger")]
    [InlineData(new object[] { TrackItemType.Banana, false }, false, "ItemFail")]
    [InlineData(new object[] { TrackItemType.Banana, true }, false, "ItemSuccess")]
    public void Item_use_writes_its_parameters(object[] payload, bool usingItem, string trigger)
    {
        var (fx, _, driver, animator) = Player();
        using var __ = fx;
        driver.Execute(DState.UseItem, payload);
        Assert.Equal(usingItem, animator.GetBool("UsingItem"));
        // Checks all four triggers, so a row also fails when a trigger other than its own is set.
        foreach (var t in new[] { "NanoSuitTrigger", "UseItemTrigger", "ItemFail", "ItemSuccess" })
            Assert.Equal(t == trigger, animator.IsTriggerSet(t));
    }

    [Fact]
    public void Goal_and_retire_fire_their_triggers_and_the_access_glance_its_side()
    {
        var (fx, _, driver, animator) = Player();
        using var __ = fx;
        // Without a direction there is no side to glance at, so the trigger must stay unset; RIGHT
        // then sets it and writes 1 as the side.
        driver.Execute(DState.AccessEnemy);
        Assert.False(animator.IsTriggerSet("CheckTrigger"));
        driver.Execute(DState.AccessEnemy, DirectionType.RIGHT);
        Assert.True(animator.IsTriggerSet("CheckTrigger"));
        Assert.Equal(1, animator.GetInteger("CheckEnemyType"));
        // False marks a finish by retiring: the retire trigger fires in place of the goal trigger,
        // while IsFinished is set all the same.
        driver.Execute(DState.GoalIn, false);
        Assert.True(animator.IsTriggerSet("RetireTrigger"));
        Assert.False(animator.IsTriggerSet("GoalInTrigger"));
        Assert.True(animator.GetBool("IsFinished"));
    }

    [Fact]
    public void The_drift_state_sets_the_drift_type_and_none_without_a_trigger()
    {
        var (fx, _, driver, animator) = Player();
        using var __ = fx;
        driver.AnimatorController.SetDriftState(DriftKeyState.DRIFT_RIGHT);
        Assert.True(animator.IsTriggerSet("DriftTrigger"));
        Assert.Equal(2, animator.GetInteger("DriftType"));
        // No frame is stepped in this test, so nothing else consumes the trigger. Left set, it
        // would make the check after NONE fail.
        animator.ResetTrigger("DriftTrigger");
        driver.AnimatorController.SetDriftState(DriftKeyState.NONE);
        Assert.False(animator.IsTriggerSet("DriftTrigger"));
        Assert.Equal(0, animator.GetInteger("DriftType"));
    }

    [Fact]
    public void Fly_on_only_without_road_within_five_metres_and_one_jump_draw_per_flight()
    {
        var (fx, player, driver, animator) = Player();
        using var __ = fx;
        var road = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        // The slab is 0.5 thick, so with its centre 3 below the player its top is about 2.75
        // below, inside the five-metre limit.
        road.Transform.Position = player.Transform.Position - new Vector3(0f, 3f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(50f, 0.5f, 50f);
        fx.Runtime.Step(1f / 60f);

        player.SetActorState(ActorState.FLY_ON, true, 0);
        for (int i = 0; i < 3; i++) fx.Runtime.Step(1f / 60f);
        Assert.False(animator.GetBool("FlyOn"));

        // Now the top is about 7.75 below and out of reach. The actor's flight flag was never
        // lowered, so moving the road alone turns FlyOn on.
        road.Transform.Position = player.Transform.Position - new Vector3(0f, 8f, 0f);
        for (int i = 0; i < 5; i++) fx.Runtime.Step(1f / 60f);
        Assert.True(animator.GetBool("FlyOn"));
        // Five frames have passed, yet the count is 1: a jump is drawn when the flight begins, not
        // on each frame.
        Assert.Equal(1, driver.AnimatorController.FlightCount);

        // A flight has to end before another can count, so the flag is lowered for one frame and
        // raised again to reach 2.
        player.SetActorState(ActorState.FLY_ON, false, 0);
        fx.Runtime.Step(1f / 60f);
        Assert.False(animator.GetBool("FlyOn"));
        player.SetActorState(ActorState.FLY_ON, true, 0);
        fx.Runtime.Step(1f / 60f);
        Assert.Equal(2, driver.AnimatorController.FlightCount);
    }

    [Fact]
    public void Steering_and_drifting_lean_the_figure()
    {
        var (fx, player, driver, _) = Player();
        using var __ = fx;
        var pose = player.DriverRoot!.SceneObject.GetComponent<DriverProceduralPose>()!;
        driver.AnimatorController.Enabled = false; // hold the steering parameter as written here
        driver.AnimatorController.Animator!.SetBool("D_Right", true);
        for (int i = 0; i < 30; i++) fx.Runtime.Step(1f / 60f);
        // Half a second is enough to pass 80 percent of the full steering lean; a lean to the
        // right is positive.
        Assert.True(pose.Lean > 0.8f * DriverProceduralPose.SteerLeanDegrees, $"lean {pose.Lean}");
        // D_Right is still set, so the negative lean shows that a left drift outweighs steering to
        // the right. The direct call writes the drift although the component is disabled.
        driver.AnimatorController.SetDriftState(DriftKeyState.DRIFT_LEFT);
        for (int i = 0; i < 30; i++) fx.Runtime.Step(1f / 60f);
        Assert.True(pose.Lean < -0.8f * DriverProceduralPose.DriftLeanDegrees, $"lean {pose.Lean}");
    }

    [Fact]
    public void The_goal_raises_the_arms()
    {
        var (fx, player, driver, _) = Player();
        using var __ = fx;
        var pose = player.DriverRoot!.SceneObject.GetComponent<DriverProceduralPose>()!;
        driver.Execute(DState.GoalIn, true);
        // Forty frames, two thirds of a second, give the blend time to pass 0.9; it need not have
        // reached 1.
        for (int i = 0; i < 40; i++) fx.Runtime.Step(1f / 60f);
        Assert.True(pose.Celebrate > 0.9f);
        Assert.True(pose.ArmsUp > 0.9f);
    }

    [Fact]
    public void The_held_item_hand_and_the_item_use_hear_the_driver_controllers_enter_and_exit_events()
    {
        var (fx, player, _, animator) = Player();
        using var _f = fx;
        var heard = new List<AnimatorEvent.EventType>();
        // Listens to every event type, so an unexpected event shows up in the list too. Each pass
        // of the loop has its own type variable, and each callback therefore records its own
        // event.
        foreach (var type in Enum.GetValues<AnimatorEvent.EventType>())
            player.SetDriverAnimationEventCallback((int)type, () => heard.Add(type));
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) fx.Runtime.Step(1f / 60f);
        }
        Frames(2);
        Assert.Empty(heard);

        player.SetItemOnHand(true);
        Frames(2);
        // Comparing the whole list checks order and number at once: a second enter during the two
        // frames would fail.
        Assert.Equal([AnimatorEvent.EventType.ItemHand_Enter], heard);
        player.SetItemOnHand(false);
        Frames(2);
        Assert.Equal([AnimatorEvent.EventType.ItemHand_Enter, AnimatorEvent.EventType.ItemHand_Exit], heard);

        heard.Clear();
        animator.SetTrigger(nameof(DriverAnimatorData.AnimatorTriggerParameter.UseItemTrigger));
        // Two seconds cover the whole item-use state, so both its enter and its exit are heard,
        // once each and in that order.
        Frames(120);
        Assert.Equal([AnimatorEvent.EventType.UseItem_Enter, AnimatorEvent.EventType.UseItem_Exit], heard);
    }

    // ---- rig ----

    private static ActorRigController FreeRig(ActorFixture fx, out SceneObject figure)
    {
        // The figure has no player or vehicle here, so the weights change only as the test
        // directs. The rig controller sits on the figure or below it, hence the search through
        // children.
        figure = Sample.DriverFigure.Build("Driver_Test");
        return figure.GetComponentInChildren<ActorRigController>()!;
    }

    [Fact]
    public void All_weights_blend_in_over_a_fifth_of_a_second_except_the_feet()
    {
        using var fx = new ActorFixture();
        var rig = FreeRig(fx, out _);
        rig.SetAllWeight(1f);
        // The blend takes 0.2 seconds, so 0.1 seconds brings a weight from 0 to 0.5.
        rig.StepWeights(0.1f);
        Assert.Equal(0.5f, rig.GetWeight(Rig.Hip), 3);
        Assert.Equal(0.5f, rig.GetWeight(Rig.RightHand), 3);
        Assert.Equal(0.5f, rig.GetWeight(Rig.LeftHand), 3);
        Assert.Equal(0f, rig.GetWeight(Rig.RightFoot));
        Assert.Equal(0f, rig.GetWeight(Rig.LeftFoot));
        // The total is now 0.25 seconds, past the end of the blend, and the weight must stop at 1
        // instead of overshooting to 1.25.
        rig.StepWeights(0.15f);
        Assert.Equal(1f, rig.GetWeight(Rig.Hip), 3);

        // Even a direct request leaves the foot at 0 after a step, so the feet are kept out of
        // blending altogether and not just out of SetAllWeight.
        rig.SetWeight(Rig.LeftFoot, 1f);
        rig.StepWeights(1f / 60f);
        Assert.Equal(0f, rig.GetWeight(Rig.LeftFoot));
        rig.SetWeight((Rig)9, 1f); // outside: no weight changes
        rig.StepWeights(0.3f);
        Assert.Equal(1f, rig.GetWeight(Rig.Hip), 3);
    }

    [Fact]
    public void A_hands_only_pose_blends_the_hip_out_and_immediate_weights_reach_the_feet()
    {
        using var fx = new ActorFixture();
        var rig = FreeRig(fx, out var figure);
        var pose = figure.AddComponent<VehicleActorPose>();
        pose.EnableIK = VehicleActorPose.ActorIKGroup.Hand;
        // Starting at 0.6 lets the test see both directions: the hands have to rise to 1 while the
        // hip falls to 0.
        rig.SetAllWeightImmediately(0.6f);
        rig.SetActorPose(pose);
        rig.SetAllWeight(1f);
        rig.StepWeights(0.25f);
        Assert.Equal(0f, rig.GetWeight(Rig.Hip));
        Assert.Equal(1f, rig.GetWeight(Rig.LeftHand), 3);
        Assert.Equal(1f, rig.GetWeight(Rig.RightHand), 3);

        // Setting weights at once bypasses both limits seen so far, the hands-only pose and the
        // exclusion of the feet.
        rig.SetAllWeightImmediately(1f);
        foreach (var p in Enum.GetValues<Rig>()) Assert.Equal(1f, rig.GetWeight(p));
    }

    [Fact]
    public void Stored_seat_poses_by_sex()
    {
        using var fx = new ActorFixture();
        var pose = new SceneObject("Car").AddComponent<VehicleActorPose>();
        // The first argument selects the male pose and the second asks for a missing one to be
        // created. Without creation, as in the next lookup, a missing pose comes back as null.
        var female = pose.Get(false, true)!;
        female.hip.position = new Vector3(0f, 0.3f, 0f);
        Assert.Null(pose.Get(true, false));
        var male = pose.Get(true, true);
        Assert.NotNull(male);
        Assert.Equal(2, pose.Poses.Count);
        // The list holds only a male pose, and the count stays 2: it takes the place of the stored
        // male entry and leaves the female one alone.
        pose.SetPoseList([new VehicleActorPose.PoseAttribute { isMale = true, leftFoot = { position = Vector3.One } }]);
        Assert.Equal(Vector3.One, pose.Get(true, false)!.leftFoot.position);
        Assert.Equal(2, pose.Poses.Count);

        var rig = FreeRig(fx, out _);
        // False selects the female pose, whose hip height of 0.3 was set before the list was
        // applied, so this also proves that it survived.
        rig.SetActorPose(pose, false);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), rig.HipIk.GetSource(0)!.LocalPosition);
    }

    [Fact]
    public void The_hand_rig_puts_the_hands_on_their_targets()
    {
        using var fx = new ActorFixture();
        var rig = FreeRig(fx, out var figure);
        var left = new SceneObject("LeftHandPos").Transform;
        var right = new SceneObject("RightHandPos").Transform;
        left.Position = new Vector3(-0.2f, 0.55f, 0.35f);
        right.Position = new Vector3(0.2f, 0.55f, 0.35f);
        rig.SetHandIKTarget(left, right);
        // Weights are set at once because no blend is stepped here; a gradual change would leave
        // the hands short of their targets.
        rig.SetAllWeightImmediately(1f);
        // Solves the rig directly, without running a frame, so no animator update comes between
        // the solve and the distance checks.
        rig.GetRigBuilder()!.Evaluate();
        Assert.True(Vector3.Distance(rig.LeftHandIk.Tip!.Position, left.Position) < 0.01f);
        Assert.True(Vector3.Distance(rig.RightHandIk.Tip!.Position, right.Position) < 0.01f);
    }

    [Fact]
    public void The_arm_solver_reaches_a_reachable_target()
    {
        using var fx = new ActorFixture();
        var figure = Sample.DriverFigure.Build("Driver_Test");
        var ik = figure.AddComponent<IKController>();
        ik.Initialize();
        // The chain runs from the tip back to the shoulder, and the order is part of what is
        // checked.
        Assert.Equal(["Bip001 R Hand", "Bip001 R Forearm", "Bip001 R UpperArm"], ik.Bones.Select(b => b.SceneObject.Name));
        var shoulder = figure.Transform.FindDescendant("Bip001 R UpperArm")!.Position;
        var target = new SceneObject("Target").Transform;
        // The offset is about 0.35 long, measured from the shoulder so that the target stays
        // within the arm's reach wherever the figure stands.
        target.Position = shoulder + new Vector3(0.15f, 0.2f, 0.25f);
        ik.StartIK(target);
        // The solver is called repeatedly and gets 30 passes to bring the hand within 0.02 of the
        // target.
        for (int i = 0; i < 30; i++) ik.LateUpdateIK();
        var hand = figure.Transform.FindDescendant("Bip001 R Hand")!.Position;
        Assert.True(Vector3.Distance(hand, target.Position) < 0.02f, $"hand {hand} target {target.Position}");
        ik.StopIK();
        Assert.False(ik.IsSolving);
    }
}

/*
 * Exercises a racer from its creation to the end of a race: factory and registration, model and
 * wheels, stats, state side effects, race flow, visibility, input, snapshots and ranks. Each test
 * opens an ActorFixture, builds one or more racers, drives them through their public calls or
 * RaceManager.ChangeState, and reads back the flags, counters and recorded calls. RaceStorage,
 * RaceManager and GameManager are static and shared with the code under test, so the fixture must
 * exist before a racer is built or a race state changed. Work that waits for a frame moves on only
 * when the test steps the fixture's Runtime.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Actors;

[Collection(EngineCollection.Name)]
public class RaceUserTests
{
    // ---- factory and registration ----

    [Theory]
    [InlineData(true, new byte[] { 0, 1, 2, 3 })]
    [InlineData(false, new byte[] { 0 })]
    public void The_factory_registers_the_player_and_three_rivals(bool ownRoom, byte[] local)
    {
        // In an own room all four racers are simulated locally, rivals included; otherwise the
        // local list holds the player alone, at index 0.
        using var f = new ActorFixture(ownRoom);
        var built = f.BuildAll(ActorFixture.FourRacers());
        Assert.IsType<ActorPlayer>(built[0]);
        Assert.All(built.Skip(1), u => Assert.Equal(ActorType.AI, Assert.IsType<ActorOther>(u).Type));
        Assert.Same(built[0], RaceStorage.Me);
        Assert.Equal(built.Skip(1), RaceStorage.OtherUserList);
        Assert.Equal(local, RaceStorage.LocalUserList.Select(u => u.UserIndex));
        // Before anyone has driven, the rank list keeps the build order, and the dictionary gives
        // that same order when sorted by key.
        Assert.Equal(built, RaceStorage.UserRankList);
        Assert.Equal(built, RaceStorage.UserDic.OrderBy(p => p.Key).Select(p => p.Value));
        // The collision mode follows IsLocalSimulation racer by racer: speculative continuous
        // detection for those simulated here, discrete for the others.
        Assert.All(built, u => Assert.Equal(u.IsLocalSimulation ? CollisionDetectionMode.ContinuousSpeculative : CollisionDetectionMode.Discrete,
            u.RigidBody.CollisionDetectionMode));
        // Racers leave the factory kinematic, which is why tests that need a moving body clear
        // KINEMATIC_ON first.
        Assert.All(built, u => Assert.True(u.RigidBody.IsKinematic));
    }

    [Fact]
    public async Task Missing_rows_give_no_racer_and_the_login_scene()
    {
        using var f = new ActorFixture();
        // Vehicle item 999 has no table row, so the factory ends with null, asks once for the
        // login scene and leaves the rank list empty instead of throwing.
        var p = ActorFixture.Participant(ActorFixture.PlayerNo, 0, vehicleItem: 999);
        var task = Factory.CreateRaceUser<ActorPlayer>(p);
        // The task needs runtime frames to finish, so the runtime is pumped first; the await below
        // then only unwraps a completed result.
        Assert.True(f.Runtime.RunUntilComplete(task));
        Assert.Null(await task);
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
        Assert.Empty(RaceStorage.UserRankList);
    }

    [Fact]
    public void The_car_model_has_the_pivot_chain_and_colliders_on_their_layers()
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        var model = car.VehicleController.vehicleModel!;
        string[] chain = RaceModelTemplates.PivotChain;
        // The walk starts at the parent of the body root and climbs. PivotChain lists the pivots
        // from the outside in, so it is read in reverse.
        var t = car.VehicleBodyRoot!.Parent;
        foreach (var name in chain.Reverse())
        {
            Assert.Equal(name, t!.SceneObject.Name);
            t = t.Parent;
        }

        // After the last pivot the next parent must be the car itself; a pivot added or left out
        // anywhere in the chain breaks this.
        Assert.Same(car.Transform, t);
        // The outer collider is a trigger on layer 14 and the inner one a solid collider on layer
        // 15. COLLIDER_LAYER_OFF later moves the outer one to layer 22, so these numbers are tied
        // to the SideEffects table.
        Assert.Equal(14, model.VehicleCollider!.SceneObject.Layer);
        Assert.True(model.VehicleCollider.IsTrigger);
        Assert.Equal(15, model.VehicleInnerCollider!.SceneObject.Layer);
        Assert.False(model.VehicleInnerCollider.IsTrigger);
        Assert.Equal(0.25f, model.BottomHeight, 1e-4f);
        Assert.NotNull(car.DriverRoot);
        Assert.Equal(4, car.Driving.NumOfTotalWheel);
        Assert.Equal(new Vector3(0f, RaceModelTemplates.WheelRadius, RaceModelTemplates.FrontAxleZ), car.Driving.FrontWheelLocalPos);
        Assert.All(car.WheelController.Wheels, w => Assert.Equal(13, w.Transform.SceneObject.Layer));
    }

    // ---- wheels ----

    [Theory]
    [InlineData(ActorFixture.CarItem, new[] { "Wheel_01:LEFT", "Wheel_02:RIGHT" }, new[] { "Wheel_03:LEFT", "Wheel_04:RIGHT" })]
    [InlineData(ActorFixture.BikeItem, new[] { "Wheel_01:CENTER" }, new[] { "Wheel_02:CENTER" })]
    public void Wheels_are_numbered_rear_first(int vehicle, string[] rear, string[] front)
    {
        // Numbers run through the rear axle and then go on at the front, left before right. A car
        // gets 01 and 02 behind and 03 and 04 in front; a bike, with one centre wheel per axle,
        // gets 01 and 02.
        using var f = new ActorFixture();
        var user = f.BuildPlayer(vehicle);
        Assert.Equal(rear, user.WheelRList.Select(w => $"{w.Mesh!.SceneObject.Name}:{w.PositionType}"));
        Assert.Equal(front, user.WheelFList.Select(w => $"{w.Mesh!.SceneObject.Name}:{w.PositionType}"));
        Assert.Equal(RaceModelTemplates.WheelRadius, user.WheelRList[0].Radius, 1e-3f);
        Assert.Equal(RaceModelTemplates.WheelThickness, user.WheelRList[0].Thickness, 1e-3f);
        // Suspension travel depends on the kind of vehicle, 0.15 for the bike and 0.12 for the
        // car, and is the same on front and rear wheels.
        float suspension = vehicle == ActorFixture.BikeItem ? 0.15f : 0.12f;
        Assert.All(user.WheelController.Wheels, w => Assert.Equal(suspension, w.SuspensionDistance));
        // A left wheel's sensor sits half its thickness to the left of the wheel root; a centre wheel on it.
        var first = user.WheelRList[0];
        float offset = first.PositionType == WheelPositionType.LEFT ? -0.15f : 0f;
        Assert.Equal(first.MeshRoot.Position.X + offset, first.Collider.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Only_the_present_rear_positions_take_numbers_and_an_axle_without_wheels_is_refused()
    {
        using var f = new ActorFixture();
        var root = RaceModelTemplates.BuildCar("Probe", Color.White);
        // The info is made in two steps: CreateVehicleInfo collects it from the model root, then
        // CreateBattleVehicleInfo fills the numbered wheel lists. The second step is the one that
        // refuses a model without front wheels.
        var info = Factory.CreateVehicleInfo<BattleVehicleInfo>(root);
        Factory.CreateBattleVehicleInfo(info);
        Assert.Equal(["Wheel_01", "Wheel_02"], info.WheelR.Select(w => w.WheelMesh!.Name));
        Assert.Equal(["Wheel_03", "Wheel_04"], info.WheelF.Select(w => w.WheelMesh!.Name));

        var noFront = RaceModelTemplates.BuildCar("NoFront", Color.White);
        // DestroyImmediate takes the wheels out of the hierarchy at once; they have to be gone
        // before CreateVehicleInfo looks at the model.
        EngineObject.DestroyImmediate(noFront.Transform.FindDescendant("Wheel_FL")!.SceneObject);
        EngineObject.DestroyImmediate(noFront.Transform.FindDescendant("Wheel_FR")!.SceneObject);
        var broken = Factory.CreateVehicleInfo<BattleVehicleInfo>(noFront);
        Assert.Throws<InvalidDataException>(() => Factory.CreateBattleVehicleInfo(broken));
    }

    [Fact]
    public void The_respawn_prop_finds_its_animated_parts_by_name_below_the_prop()
    {
        using var f = new ActorFixture();
        var root = new SceneObject("Respawn");
        SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            return o;
        }

        var cam = Child(root, "ResetCamPoint");
        cam.AddComponent<AnimatedPart>();
        var prop = Child(root, "Prop");
        prop.AddComponent<AnimatedPart>();
        var heli = Child(prop, "h01");
        // The root bone sits two levels below the helicopter, at h01/Dummy001/Dummy002, and the
        // result must hold that inner object, not Dummy001.
        var boneRoot = Child(Child(heli, "Dummy001"), "Dummy002");
        var box = Child(prop, "box");
        Child(cam, "box"); // a same-named object outside the prop is not taken

        var result = Factory.CreateRestartDirectionImpl(root);
        Assert.Same(cam, result.camAnim);
        Assert.Same(prop, result.anim);
        Assert.Same(heli, result.helicopter);
        Assert.Same(boneRoot, result.helicopterRootBone);
        Assert.Same(box, result.box);

        // A prop with none of the named children still gives a result; the missing parts are null,
        // so users of the result must allow for that.
        var bare = new SceneObject("Bare");
        Child(bare, "Prop").AddComponent<AnimatedPart>();
        var empty = Factory.CreateRestartDirectionImpl(bare);
        Assert.Null(empty.helicopter);
        Assert.Null(empty.helicopterRootBone);
        Assert.Null(empty.box);
    }

    // ---- stats ----

    [Theory]
    [InlineData(new byte[] { 1, 1, 1, 1 }, 40f, 150f, 1f, 10f)] // four counts: the row as it stands
    [InlineData(new byte[] { 2, 3, 4, 5, 6 }, 42f, 156f, 1.2f, 16f)] // five: AddValue × count
    [InlineData(new byte[0], 40f, 150f, 1f, 10f)]
    public void A_players_stats_take_tunings_only_with_five_counts(byte[] counts, float accel, float maxKph, float handling, float power)
    {
        // With counts 2, 3, 4, 5, 6 the row's 40, 150, 1 and 10 become 42, 156, 1.2 and 16. Four
        // counts or none leave the row untouched. Torque stays at 1.5 in all three cases, and HP
        // comes from the participant, not from a table.
        using var f = new ActorFixture();
        var stat = new StatData();
        stat.ApplyUserVehicleStat(ActorFixture.CarItem, ActorFixture.Participant(ActorFixture.PlayerNo, 0, tunings: counts, maxHP: 77));
        Assert.Equal(RacingMath.ToMPS(accel), stat.FirstAccelMPS, 1e-4f);
        Assert.Equal(RacingMath.ToMPS(maxKph), stat.MaxSpeedMPS, 1e-4f);
        Assert.Equal(handling, stat.Handling, 1e-4f);
        Assert.Equal(power, stat.Power, 1e-4f);
        Assert.Equal(1.5f, stat.Torque, 1e-5f);
        Assert.Equal(77, stat.HP);
    }

    [Fact]
    public void A_rival_takes_the_ai_stat_row_and_the_servers_hp()
    {
        // The same car item gives a rival other numbers than a player: top speed 120 instead of
        // 150 km/h and torque 0.2 instead of 1.5. HP is again the participant's maxHP.
        using var f = new ActorFixture();
        var stat = new StatData();
        stat.ApplyVehicleStat(ActorFixture.CarItem, ActorFixture.Participant(-5, 2, maxHP: 90));
        Assert.Equal(RacingMath.ToMPS(120f), stat.MaxSpeedMPS, 1e-4f);
        Assert.Equal(0.2f, stat.Torque, 1e-5f);
        Assert.Equal(90, stat.HP);
    }

    /// <summary>
    /// At yaw 90 the forward axis points along +X, so a velocity of 5 on X reads as +5 and -5 as
    /// -5. The last row slides purely sideways at 3 and must read 0, so the result is not simply
    /// the length of the velocity.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 5f)]
    [InlineData(0f, 0f, -5f, -5f)]
    [InlineData(90f, 5f, 0f, 5f)]
    [InlineData(90f, -5f, 0f, -5f)]
    [InlineData(0f, 3f, 0f, 0f)]
    public void Forward_speed_is_signed_by_the_direction_of_travel(float yaw, float vx, float vz, float expected)
    {
        var rotation = MathEx.Euler(0f, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.Equal(expected, VehicleRigidBodyMonitor.SignedForwardSpeed(new Vector3(vx, 0f, vz), forward, right), 1e-4f);
    }

    [Fact]
    public void Reversing_at_5_mps_reads_minus_18_kph_and_a_kinematic_body_reads_zero()
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        // The body ignores velocity while kinematic, so the state has to go before the velocity is
        // set. The reading is then -5 × 3.6 = -18 km/h.
        car.SetActorStateOff(ActorState.KINEMATIC_ON);
        car.RigidBody.Velocity = new Vector3(0f, 0f, -5f);
        Assert.Equal(-5f, car.Driving.CurSpeedMPS, 1e-4f);
        Assert.Equal(-18f, car.Driving.CurSpeedKPH, 1e-3f);
        car.SetActorState(ActorState.KINEMATIC_ON, true, 0);
        // Writing a velocity to the kinematic body does not stick, and the speed reads exactly
        // zero.
        car.RigidBody.Velocity = new Vector3(0f, 0f, 9f);
        Assert.Equal(0f, car.Driving.CurSpeedKPH);
        Assert.NotEqual(9f, car.RigidBody.Velocity.Z);
    }

    // ---- state side effects ----

    public enum Probe { Kinematic, Gravity, Outer, Inner, Layer, Notices, Boosts }

    /// <summary>
    /// Each row names a state, the probe that shows its effect, the value expected while a channel
    /// holds the state and the value once the last channel lets go. A new state with a side effect
    /// needs a row here, and a new probe also needs an arm in Read.
    /// </summary>
    public static TheoryData<ActorState, Probe, object, object> SideEffects => new()
    {
        { ActorState.KINEMATIC_ON, Probe.Kinematic, true, false },
        { ActorState.GRAVITY_OFF, Probe.Gravity, false, true },
        { ActorState.COLLIDER_OFF, Probe.Outer, false, true },
        { ActorState.COLLIDER_INNER_OFF, Probe.Inner, false, true },
        { ActorState.COLLIDER_LAYER_OFF, Probe.Layer, 22, 14 },
        { ActorState.DRIFT_LOCK, Probe.Notices, "DRIFT_LOCK_ON", "DRIFT_LOCK_OFF" },
        { ActorState.ITEM_LOCK, Probe.Notices, "ITEM_LOCK_ON", "ITEM_LOCK_OFF" },
        { ActorState.BOOST_LOCK, Probe.Boosts, 3, 4 }, // the clearing write, both on-writes, then the last off-write stop the boosts
    };

    /// <summary>
    /// Keeps every vehicle notice in order of arrival. It is a Component because it also serves as
    /// the key under which the observer is added and removed.
    /// </summary>
    private sealed class NoticeListener : Component
    {
        public readonly List<VehicleEvent> Events = [];
    }

    /// <summary>
    /// Returns values boxed, so one theory can compare bools, layers, names and counts. The notice
    /// probe gives only the latest event, and the last arm, the stop counter, serves Boosts.
    /// </summary>
    private static object Read(ActorUser u, Probe probe, NoticeListener l) => probe switch
    {
        Probe.Kinematic => u.RigidBody.IsKinematic,
        Probe.Gravity => u.RigidBody.UseGravity,
        Probe.Outer => u.VehicleController.VehicleCollider!.Enabled,
        Probe.Inner => u.VehicleController.VehicleInnerCollider!.Enabled,
        Probe.Layer => u.VehicleController.VehicleCollider!.SceneObject.Layer,
        Probe.Notices => l.Events.Count == 0 ? "" : l.Events[^1].Type.ToString(),
        _ => u.BoostSystem.StopAllCount,
    };

    [Theory]
    [MemberData(nameof(SideEffects))]
    public void States_switch_their_side_effects_only_when_no_channel_holds_them(ActorState state, Probe probe, object on, object off)
    {
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        var l = new SceneObject("Listener").AddComponent<NoticeListener>();
        VehicleNotify.AddObserver(l, o => l.Events.Add(((VehicleNotify)o!).Event));
        // Clears the state first, because a fresh racer may already hold it, as it does
        // KINEMATIC_ON. Channels 2 and 4 are then the only holders, and the release of the second
        // one must switch the effect back.
        u.SetActorStateOff(state);
        u.SetActorState(state, true, 2);
        u.SetActorState(state, true, 4);
        Assert.Equal(on, Read(u, probe, l));
        u.SetActorState(state, false, 4); // channel 2 still holds it
        Assert.Equal(on, Read(u, probe, l));
        u.SetActorState(state, false, 2);
        Assert.Equal(off, Read(u, probe, l));
        // The observer is registered with the static VehicleNotify, so it is taken off again
        // before the test ends.
        VehicleNotify.RemoveObserver(l);
    }

    // ---- race flow ----

    [Fact]
    public void Ready_is_refused_twice_in_a_row_and_allowed_after_another_state()
    {
        // Ready counts as a repeat when it is also the last state entered, although it no longer
        // reads as active. Entering StartButton in between makes another state the last one, so
        // the second Ready callback comes through.
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        Assert.Equal(ActionState.Race, u.CurrentStateType);
        int readies = 0;
        u.ReadyStateCallback = () => readies++;
        u.EnterActionState(ActionState.Ready);
        u.EnterActionState(ActionState.Ready);
        Assert.Equal(1, readies);
        Assert.False(u.IsActionState(ActionState.Ready)); // one-shot
        Assert.True(u.GetActorState(ActorState.KINEMATIC_ON) && u.GetActorState(ActorState.READY_ON));
        // 255 marks a start grade not yet decided; entering Ready leaves it open, and Start waits
        // on it.
        Assert.Equal(255, u.Driving.StartBoostType);
        u.EnterActionState(ActionState.StartButton);
        u.EnterActionState(ActionState.Ready);
        Assert.Equal(2, readies);
        Assert.True(u.FxController.IsShown(VehicleFXController.FXType.Ready));
    }

    [Theory]
    [InlineData((byte)255, false, 0)] // grade still open: waits
    [InlineData((byte)0, true, 0)] // no start boost
    [InlineData((byte)3, true, 1)] // perfect start: the start boost with grade 3
    public void Start_waits_for_the_grade(byte grade, bool released, int boosts)
    {
        // Start is entered while the grade is 255, so two frames pass with the racer still
        // pending. The row's grade is written next and a single frame has to act on it: 0 releases
        // the car without a boost, 3 releases it with one start boost carrying 3, and 255 changes
        // nothing.
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        RaceStorage.IsRacing = true;
        u.EnterActionState(ActionState.Ready);
        u.EnterActionState(ActionState.Start);
        f.Runtime.RunFrames(2, 1f / 60f);
        Assert.True(u.IsStartPending);
        u.Driving.StartBoostType = grade;
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.Equal(released, !u.GetActorState(ActorState.KINEMATIC_ON));
        Assert.Equal(released, u.GetActorState(ActorState.THROTTLE_ON));
        Assert.Equal(boosts, u.BoostSystem.Started.Count);
        if (boosts > 0) Assert.Equal((BoostType.START_BOOST, 3), (u.BoostSystem.Started[0].type, (int)u.BoostSystem.Started[0].args[0]));
        Assert.Equal(released, u.GetActorState(ActorState.COLLIDER_PASS_ON));
    }

    [Fact]
    public void An_open_grade_keeps_the_start_waiting_and_a_test_race_starts_at_once()
    {
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        RaceStorage.IsRacing = true;
        u.EnterActionState(ActionState.Ready);
        u.EnterActionState(ActionState.Start);
        f.Runtime.RunFrames(60 * 60, 1f / 60f); // a minute on the grid: nothing times the wait out
        Assert.True(u.IsStartPending);
        Assert.Equal(255, u.Driving.StartBoostType);
        Assert.False(u.GetActorState(ActorState.INPUT_ON));
        Assert.True(u.GetActorState(ActorState.KINEMATIC_ON));
        // Any grade other than 255 ends the wait on the next frame, however long it has lasted,
        // and is handed on as the boost's argument.
        u.Driving.StartBoostType = 2;
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.False(u.IsStartPending);
        Assert.True(u.GetActorState(ActorState.INPUT_ON));
        Assert.Equal((BoostType.START_BOOST, 2), (u.BoostSystem.Started[0].type, (int)u.BoostSystem.Started[0].args[0]));
        f.Runtime.RunFrames(2, 1f / 60f);
        Assert.Single(u.BoostSystem.Started); // the action ran once

        // In a test race Start does not wait for a grade: the throttle is on as soon as the call
        // returns, with no frame stepped. Ready is accepted again here because Start was entered
        // since.
        RaceStorage.TestInfo.IsTest = true;
        u.EnterActionState(ActionState.Ready);
        u.EnterActionState(ActionState.Start);
        Assert.False(u.IsStartPending);
        Assert.True(u.GetActorState(ActorState.THROTTLE_ON));

        // A racer taken out of the race while it waits stops waiting (the race-cycle journey checks nothing of it stays held).
        RaceStorage.TestInfo.IsTest = false;
        var rival = f.BuildRival();
        rival.EnterActionState(ActionState.Ready);
        rival.EnterActionState(ActionState.Start);
        Assert.True(rival.IsStartPending);
        Engine.EngineObject.DestroyImmediate(rival.SceneObject);
        Assert.False(rival.IsStartPending);
        // The grade arrives after the racer is destroyed. Had the wait survived, the next frame
        // would have started a grade 3 boost.
        rival.Driving.StartBoostType = 3;
        f.Runtime.RunFrames(2, 1f / 60f);
        Assert.Empty(rival.BoostSystem.Started);
    }

    [Fact]
    public void Goal_after_the_last_lap_and_retire_rules()
    {
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        // 300 s are 3,000,000,000 ticks, above the 2,147,483,647 an int can hold, so the goal time
        // must stay a long all the way to GoalInTimeRecord.
        u.SetLapTime(TimeSpan.FromSeconds(300)); // past the 32-bit tick range
        // The goal needs both the last lap and a true second argument: lap 3 with false and lap 2
        // with true each leave the racer driving, and only lap 3 with true finishes.
        u.SetLap(3, false);
        Assert.False(u.IsActionState(ActionState.Goal));
        u.SetLap(2, true);
        Assert.False(u.IsActionState(ActionState.Goal));
        u.SetLap(3, true);
        Assert.True(u.IsActionState(ActionState.Goal));
        Assert.Equal(TimeSpan.FromSeconds(300).Ticks, u.Driving.GoalInTimeRecord);
        Assert.True(u.IsFinish && u.GetActorState(ActorState.AUTO_HANDLE_ON));
        Assert.Equal(RaceManager.RaceState.GOAL_IN, RaceManager.CurrentState); // the local player's goal asks for GOAL_IN
        // GOAL_IN has no racer action: the driver's goal-in state comes with the race's FINISH, after the retirement.
        var animator = u.DriverController.AnimatorController.Animator!;
        Assert.False(animator.IsTriggerSet("GoalInTrigger") || animator.IsTriggerSet("RetireTrigger"));
        // FINISH retires even a racer that has reached the goal, and the driver then gets the
        // retire trigger, not the goal-in one.
        RaceManager.ChangeState(RaceManager.RaceState.FINISH);
        Assert.True(u.IsActionState(ActionState.Retire));
        Assert.True(animator.IsTriggerSet("RetireTrigger"));
        Assert.False(animator.IsTriggerSet("GoalInTrigger"));

        // Retiring comes first here and sets FINISH, which makes the later Goal a refused call:
        // the current state stays Retire, and automatic steering stays on.
        var rival = f.BuildRival();
        rival.EnterActionState(ActionState.Retire);
        rival.EnterActionState(ActionState.Goal);
        Assert.True(rival.IsActionState(ActionState.Retire));
        Assert.False(rival.IsActionState(ActionState.Goal)); // FINISH is already on
        Assert.Equal(ActionState.Retire, rival.CurrentStateType);
        Assert.True(rival.GetActorState(ActorState.AUTO_HANDLE_ON));
    }

    [Fact]
    public void Race_states_reach_every_racer()
    {
        using var f = new ActorFixture();
        // RaceManager passes its states on to all registered racers, so none of them is called
        // directly. START_COUNT makes them ready, FINISH retires them, and ENDING takes away both
        // player input and automatic steering.
        var all = f.BuildAll(ActorFixture.FourRacers());
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        Assert.All(all, u => Assert.True(u.GetActorState(ActorState.READY_ON)));
        RaceManager.ChangeState(RaceManager.RaceState.FINISH);
        Assert.All(all, u => Assert.True(u.IsActionState(ActionState.Retire)));
        // Nobody crossed the line in this race, yet the player's driver has played GoalIn, since
        // that comes from the race's FINISH and not from a racer's goal.
        Assert.Contains(DriverController.DriverState.GoalIn, RaceStorage.Me!.DriverController.Played);
        RaceManager.ChangeState(RaceManager.RaceState.ENDING);
        Assert.All(all, u => Assert.False(u.GetActorState(ActorState.INPUT_ON) || u.GetActorState(ActorState.AUTO_HANDLE_ON)));
    }

    // ---- visibility and input ----

    public static TheoryData<(VisibleType type, VisiblePosType pos, bool visible)[], bool, bool, bool> VisibleCases => new()
    {
        { [(VisibleType.Explosion, VisiblePosType.All, false)], false, false, false },
        { [(VisibleType.Explosion, VisiblePosType.All, false), (VisibleType.Respawn, VisiblePosType.Vehicle, false),
            (VisibleType.Explosion, VisiblePosType.All, true)], true, false, false },
        { [(VisibleType.Explosion, VisiblePosType.All, false), (VisibleType.Respawn, VisiblePosType.Vehicle, false),
            (VisibleType.Explosion, VisiblePosType.All, true), (VisibleType.Respawn, VisiblePosType.Vehicle, true)], true, true, true },
        { [(VisibleType.Boost, VisiblePosType.Muzzle, false)], true, true, false },
        { [(VisibleType.GoalIn, VisiblePosType.Driver, false)], false, true, true },
        { [(VisibleType.Tutorial, VisiblePosType.None, false)], true, true, true },
    };

    /// <summary>
    /// The three expected flags are driver, vehicle and muzzle. Each cause keeps its own hidden
    /// parts: after Explosion hides all and Respawn hides the vehicle, showing Explosion again
    /// brings back only the driver. The muzzle depends on the vehicle as well, so it stays hidden
    /// with it, while hiding the muzzle or the driver alone touches nothing else.
    /// VisiblePosType.None changes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(VisibleCases))]
    public void Parts_hidden_by_two_causes_show_only_when_both_show_them(
        IEnumerable<(VisibleType type, VisiblePosType pos, bool visible)> calls, bool driver, bool vehicle, bool muzzle)
    {
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        foreach (var (type, pos, visible) in calls) u.SetVisible(type, pos, visible);
        Assert.Equal((driver, vehicle, muzzle), (u.IsVisibleDriver, u.IsVisibleVehicle, u.IsVisibleMuzzle));
        // The combined flags must also reach the models and the effects, not just the racer's own
        // properties.
        Assert.Equal(vehicle, u.VehicleController.vehicleModel!.IsVisible);
        Assert.Equal(driver, u.DriverController.driverModel.IsVisible);
        Assert.Equal((driver, vehicle, muzzle), (u.FxController.DriverVisible, u.FxController.VehicleVisible, u.FxController.MuzzleVisible));
    }

    /// <summary>
    /// Each row gives the presses in order, whether left ends up held and whether input is locked.
    /// Controls are tracked by source, so lifting the direction pad leaves left held by the drift
    /// pad until that is lifted too.
    /// </summary>
    public static TheoryData<(bool press, ButtonSourcesType source)[], bool, bool> InputCases => new()
    {
        { [(true, ButtonSourcesType.DirectionPad), (true, ButtonSourcesType.DriftPad), (false, ButtonSourcesType.DirectionPad)], true, false },
        { [(true, ButtonSourcesType.DirectionPad), (true, ButtonSourcesType.DriftPad), (false, ButtonSourcesType.DirectionPad),
            (false, ButtonSourcesType.DriftPad)], false, false },
        { [(true, ButtonSourcesType.DirectionPad)], true, false },
        { [(true, ButtonSourcesType.DirectionPad)], false, true },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void Left_stays_held_while_any_control_holds_it(IEnumerable<(bool press, ButtonSourcesType source)> presses, bool held, bool locked)
    {
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        // INPUT_ON is given in every row, so the lock on channel 3 is the only difference between
        // the last two rows, which make the same press with opposite results.
        u.SetActorState(ActorState.INPUT_ON, true, 0);
        if (locked) u.SetActorState(ActorState.INPUT_LOCK, true, 3);
        foreach (var (press, source) in presses) u.OnPressedLeft(press, source);
        Assert.Equal(held, u.IsInputLeft);
        Assert.Equal(held, u.Driving.IsPressedLeft);
        Assert.False(u.Driving.IsPressedRight);
    }

    /// <summary>
    /// Only the first row lets the key through. The second changes just the race type and the third
    /// adds just the lock, so either one alone is enough to block it.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Speed, false, DriftKeyState.DRIFT_LEFT)]
    [InlineData(RaceType.Item, false, DriftKeyState.NONE)]
    [InlineData(RaceType.Speed, true, DriftKeyState.NONE)]
    public void The_drift_key_is_ignored_in_item_races_and_under_a_drift_lock(RaceType race, bool locked, DriftKeyState expected)
    {
        using var f = new ActorFixture();
        var u = f.BuildPlayer();
        RaceStorage.RoomInfo.RoomRaceType = race;
        u.SetActorState(ActorState.INPUT_ON, true, 0);
        if (locked) u.SetActorState(ActorState.DRIFT_LOCK, true, 7);
        u.SetDriftAction(DriftKeyState.DRIFT_LEFT);
        Assert.Equal(expected, u.Driving.DriftKeyState);
    }

    // ---- snapshots, ranks ----

    [Fact]
    public void Ranks_report_changes_and_remote_positions_reset_the_report()
    {
        // Setting rank 2 twice reports once, because only a change is passed on. A remote position
        // forgets the reported rank, so the same rank 2 is reported again.
        using var f = new ActorFixture();
        var u = f.BuildRival();
        int reports = 0;
        u.UpdateRankCallback = _ => reports++;
        u.SetRank(2);
        u.SetRank(2);
        Assert.Equal(1, reports);
        u.SetRemoteUserPosition(new Vector3(1, 0, 2), Quaternion.Identity, Vector3.Zero, -1f);
        u.SetRank(2);
        Assert.Equal(2, reports);
        // A position with a NaN in it is dropped whole, and the racer stays at the last good one,
        // (1, 0, 2).
        u.SetRemoteUserPosition(new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.Zero, 0f);
        Assert.Equal(new Vector3(1, 0, 2), u.Transform.Position);
    }

    [Fact]
    public void Snapshots_are_ignored_once_finished_and_a_zero_position_keeps_the_racer_in_place()
    {
        using var f = new ActorFixture();
        var u = f.BuildRival();
        u.Transform.Position = new Vector3(5, 0, 5);
        // No position is given, so the snapshot carries the zero vector. That is read as no
        // position, while the HP in the same snapshot is still taken.
        u.SetSnapshot(new BattleUserSnapshot { CurrentHP = 40 }, true);
        Assert.Equal(new Vector3(5, 0, 5), u.Transform.Position);
        // A position whose squared length is below 1e-10 counts as the zero vector too.
        u.SetSnapshot(new BattleUserSnapshot { CurrentHP = 40, Position = new Vector3(5e-6f, 0, 0) }, true);
        Assert.Equal(new Vector3(5, 0, 5), u.Transform.Position);
        Assert.Equal(40, u.Driving.CurHP);
        // Each applied snapshot clears the projectiles once, so two snapshots give 2.
        Assert.Equal(2, u.ItemEffectSystem.RemoveAllProjectileCount);
        // Going offline twice with a null snapshot is allowed and leaves the racer offline.
        u.NetState.SetNetState(true, null);
        u.NetState.SetNetState(true, null);
        Assert.True(u.NetState.IsOffline);
        // With FINISH on, the snapshot that comes with the return online is ignored, so HP stays
        // 40 and does not drop to 10.
        u.SetActorState(ActorState.FINISH, true, 0);
        u.NetState.SetNetState(false, new BattleUserSnapshot { CurrentHP = 10, Position = Vector3.One });
        Assert.Equal(40, u.Driving.CurHP);
    }
}

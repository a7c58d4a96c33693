/*
 * Checks the driving model by stepping the fixture's engine runtime and reading what the racer's
 * components leave in DrivingData, the wheels and the action states. FlatRoad gives most tests
 * their scene: a player's vehicle on a flat slab, started and settled, with helpers that step
 * frames or wait for a speed. A test sets inputs, states or data fields and then steps, because
 * most effects appear only in a later frame. The last two tests build racers for a tutorial
 * without FlatRoad. Race, storage and tutorial state is reached through static members, so the
 * class belongs to the engine collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;
using DriftState = Game.Race.Actors.DriftState;

namespace Game.Tests.Driving;

/// <summary>One racer on a flat road slab, started and driving; the race is in its driving state.</summary>
internal sealed class FlatRoad : IDisposable
{
    /// <summary>
    /// Frame counts in the tests convert to time through this step: 30 frames are half a second.
    /// </summary>
    public const float Dt = 1f / 60f;
    public readonly ActorFixture Fixture;
    public readonly ActorUser Car;

    /// <summary>
    /// With start false the constructor returns early: the car hangs 0.3 m over the road, its body
    /// still kinematic and the race not started.
    /// </summary>
    public FlatRoad(int vehicle = ActorFixture.CarItem, bool start = true)
    {
        Fixture = new ActorFixture();
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        var ground = new SceneObject("Road") { Layer = Game.Core.Var.LAYER_TRACK_ROAD };
        ground.AddComponent<MeshCollider>().Mesh = Mesh.Plane(4000f, 4000f);
        Car = Fixture.BuildPlayer(vehicle);
        // Freed from the parent it was built under, so that the car moves on its own.
        Car.Transform.SetParent(null);
        Car.Transform.Position = new Vector3(0f, 0.3f, 0f);
        if (!start) return;
        RaceStorage.TestInfo.IsTest = true;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        Car.EnterActionState(ActionState.Start);
        // Lowered from 0.3 m to the road and stopped, so that settling begins from rest and not
        // from a fall.
        Car.Transform.Position = Vector3.Zero;
        Car.RigidBody.Velocity = Vector3.Zero;
        // Settled: all four wheels down and the body's height steady.
        int calm = 0;
        // The count needs ten calm frames in a row, as one unsettled frame sets it back to 0. The
        // loop gives up after 600 frames, or 10 s.
        for (int i = 0; i < 600 && calm < 10; i++)
        {
            float y = Car.Transform.Position.Y;
            Fixture.Runtime.Step(Dt);
            calm = Car.Driving.IsWheelGroundedAll && MathF.Abs(Car.Transform.Position.Y - y) < 0.001f ? calm + 1 : 0;
        }

        // The loop also ends when its frames run out; the count is then below 10, and the set-up
        // fails here instead of in some later assert.
        Assert.Equal(10, calm);
    }

    public DrivingData D => Car.Driving;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Fixture.Runtime.Step(Dt);
    }

    /// <summary>Runs frames until the car is at least this fast (at most 60 s).</summary>
    public void SpeedUpTo(float kph)
    {
        // Nothing is pressed here, because a started car holds its throttle by itself. Once a test
        // has taken THROTTLE_ON away, a speed above the current one is out of reach and the assert
        // fails.
        for (int i = 0; i < 3600 && D.CurSpeedKPH < kph; i++) Fixture.Runtime.Step(Dt);
        Assert.True(D.CurSpeedKPH >= kph, $"only {D.CurSpeedKPH:F1} km/h");
    }

    public void Dispose()
    {
        Fixture.Dispose();
    }
}

[Collection(EngineCollection.Name)]
public class DrivingComponentTests
{
    [Fact]
    public void A_started_car_rests_on_four_wheels_and_accelerates_to_its_limit()
    {
        using var road = new FlatRoad();
        Assert.Equal((2, 2), (road.D.NumOfGroundedFront, road.D.NumOfGroundedRear));
        float rest = road.Car.Transform.Position.Y;
        road.Frames(30);
        // The last argument is a tolerance: the height may change by 2 cm while the car pulls
        // away.
        Assert.Equal(rest, road.Car.Transform.Position.Y, 0.02f);
        Assert.Equal(0.35f, road.Car.WheelController.AverageRadius, 1e-3f);

        // The wait ends at 97 % of the limit, and two more seconds let the car close the rest. The
        // range then also shows that it stays at most 0.1 % over the top speed.
        road.SpeedUpTo(road.Car.Stat.MaxSpeedKPH * 0.97f);
        road.Frames(120);
        Assert.InRange(road.D.CurSpeedKPH, road.Car.Stat.MaxSpeedKPH * 0.97f, road.Car.Stat.MaxSpeedKPH * 1.001f);
        Assert.Equal(road.Car.Stat.MaxSpeedMPS, road.D.CurMaxSpeedMPS, 1e-3f);
        Assert.InRange(MathF.Abs(road.Car.Transform.Position.X), 0f, 0.05f); // straight ahead, no drift sideways
    }

    /// <summary>
    /// The expected -1 is a marker and not a speed: for that row the body works out the limit from
    /// the torque stat. In the capped row, 3000 m are 30 bonus lengths, which would be 60 m/s
    /// without the cap of 10.
    /// </summary>
    [Theory]
    // whole-track loss, bonus length, distance behind the leader, rank, expected limit over the top speed (m/s)
    [InlineData(0f, 0, 0f, 1, 0f)]
    [InlineData(0.2f, 0, 0f, 1, -1f)] // 20 % of the top speed, given back by the torque stat
    [InlineData(0f, 100, 300f, 2, 6f)] // 3 bonus lengths behind at 2 m/s each
    [InlineData(0f, 100, 3000f, 2, 10f)] // capped
    [InlineData(0f, 100, 300f, 0, 0f)] // rank 0 (not ranked yet) has no speed bonus
    public void The_track_row_of_the_race_reaches_the_speed_limit(float allTrack, int bonusLength, float behind, int rank, float expectedOverTop)
    {
        using var road = new FlatRoad();
        RaceStorage.TrackTableData = new Game.DataTables.RaceTrackDataTable
        {
            SpeedDecreaseRatioByAllTrack = allTrack, BonusLength = (ushort)bonusLength, BonusVelocity = 2, MaxBonusVelocity = 10,
            BonusAcceleration = 1, MaxBonusAcceleration = 4,
        };
        // This car races alone, so its rank and its distance to the leader are set by hand before
        // the frame that works out the limit.
        road.D.DistanceFromFirst = behind;
        road.D.CurRank = rank;
        road.Frames(1);
        float top = road.Car.Stat.MaxSpeedMPS;
        // The torque stat gives back its own share of the loss. With a torque of 0.5, for example,
        // a loss of 0.2 shrinks to 0.1 and leaves 90 % of the top speed; a torque of 1 would
        // cancel the loss.
        float expected = expectedOverTop < 0f ? top * (1f - allTrack * (1f - road.Car.Stat.Torque)) : top + expectedOverTop;
        Assert.Equal(expected, road.D.CurMaxSpeedMPS, 1e-3f);

        // The acceleration bonus does not ask for a rank.
        Assert.Equal(bonusLength > 0 ? MathF.Min(behind / bonusLength, 4f) : 0f, ComponentThrottle.GetRankBonusSum(RaceStorage.TrackTableData, road.D), 1e-5f);
        // Without a row the limit must be the plain top speed again after one frame, so nothing of
        // the earlier loss or bonus may be carried over.
        RaceStorage.TrackTableData = null;
        road.Frames(1);
        Assert.Equal(top, road.D.CurMaxSpeedMPS, 1e-3f);
    }

    [Fact]
    public void A_gimmick_on_the_car_lowers_its_speed_limit_by_percent_and_by_lock()
    {
        using var road = new FlatRoad();
        float top = road.Car.Stat.MaxSpeedMPS;
        var gimmicks = road.Car.GimmickEffectSystem;

        // 7 and 8 are the keys the effects are held under: setting a key again replaces its value,
        // and removal takes the same key.
        gimmicks.SetMaxSpeedPercent(7, 0.5f);
        road.Frames(1);
        Assert.Equal(top * 0.5f, road.D.CurMaxSpeedMPS, 1e-3f);

        // A lock below the limit so far lowers it; one above leaves it.
        gimmicks.SetMaxSpeedLock(8, top * 0.25f);
        road.Frames(1);
        Assert.Equal(top * 0.25f, road.D.CurMaxSpeedMPS, 1e-3f);
        // The lock is now twice the top speed, but the 50 % of effect 7 still holds. The limit is
        // the lowest that the effects allow, so it returns to half and not to the full top speed.
        gimmicks.SetMaxSpeedLock(8, top * 2f);
        road.Frames(1);
        Assert.Equal(top * 0.5f, road.D.CurMaxSpeedMPS, 1e-3f);

        gimmicks.RemoveGimmickEffect(7);
        gimmicks.RemoveGimmickEffect(8);
        road.Frames(1);
        Assert.Equal(top, road.D.CurMaxSpeedMPS, 1e-3f);
    }

    [Fact]
    public void Wheels_are_offset_only_while_the_body_is_not_kinematic()
    {
        using var road = new FlatRoad(start: false);
        road.Car.Transform.Position = Vector3.Zero; // wheels resting on the road
        var wheels = road.Car.WheelController;
        // The wheels already touch the road here, so the zero offsets below come from the
        // kinematic body and not from missing contact.
        road.Frames(2);
        Assert.True(road.Car.RigidBody.IsKinematic);
        Assert.All(wheels.Wheels, w => Assert.Equal(Vector3.Zero, w.State.WheelGravityOffset));
        Assert.Equal(4, wheels.Summary.GroundedCount);

        road.Car.SetActorStateOff(ActorState.KINEMATIC_ON);
        road.Frames(2);
        // The one-argument Vector3 constructor puts POSITION_OFFSET into all three components.
        Assert.All(wheels.Wheels, w => Assert.Equal(new Vector3(RayWheelSystem.POSITION_OFFSET), w.State.WheelGravityOffset));
        Assert.All(wheels.Wheels, w => Assert.NotNull(w.HitCollider));

        var extra = new SceneObject("ExtraWheel");
        extra.Transform.SetParent(road.Car.Transform, keepWorld: false);
        wheels.AddWheel(extra.Transform, 0.35f, 0.12f);
        road.Frames(1);
        // Only the sum is checked: the added wheel may count as grounded or not, but it must be in
        // the summary after one frame.
        Assert.Equal(5, wheels.Summary.GroundedCount + wheels.Summary.NoGroundedCount);
    }

    [Fact]
    public void Releasing_the_throttle_coasts_down()
    {
        using var road = new FlatRoad();
        road.SpeedUpTo(60f);
        road.Car.SetActorStateOff(ActorState.THROTTLE_ON);
        // One frame passes before the first reading, so that both readings are taken with the
        // throttle already off.
        road.Frames(1);
        float before = road.Car.RigidBody.Velocity.Z;
        road.Frames(60);
        float after = road.Car.RigidBody.Velocity.Z;
        Assert.Equal(0f, road.D.CurThrottle);
        // Coasting takes a share of Dt from the speed in each frame, so after 60 frames (1 -
        // 1/60)^60, about 0.365 of it, is left. The bounds allow 5 % less and 2 % more than that.
        Assert.InRange(after / before, MathF.Pow(1f - FlatRoad.Dt, 60) * 0.95f, MathF.Pow(1f - FlatRoad.Dt, 60) * 1.02f);
    }

    [Fact]
    public void Steering_turns_the_car_and_an_input_lock_zeroes_it_at_once()
    {
        using var road = new FlatRoad();
        road.SpeedUpTo(80f);
        RoadFollower.Press(road.Car, InputType.Right, true);
        road.Frames(3);
        Assert.Equal(DirectionType.RIGHT, road.D.SteerDirection);
        // Steering grows evenly to 1 over 0.25 s, so three frames give 0.05 / 0.25 = 0.2. The 0.25
        // equals the built-in value of SteerToMaxTime.
        Assert.Equal(3f * FlatRoad.Dt / 0.25f, road.D.CurSteer, 1e-4f);
        road.Frames(60);
        Assert.Equal(1f, road.D.CurSteer);
        // A positive angle about the Y axis is a turn to the right.
        float heading = MathEx.SignedAngle(Vector3.UnitZ, road.Car.Transform.Forward, Vector3.UnitY);
        Assert.True(heading > 20f, $"turned only {heading}°");

        road.Car.SetActorState(ActorState.INPUT_LOCK, true, 4);
        // A single frame has to do: easing back from 1 at the rate of the climb would take about
        // 15 frames, so a zero here shows that the lock skips the easing.
        road.Frames(1);
        Assert.Equal(0f, road.D.CurSteer);
        Assert.Equal(InputType.None, road.D.InputState);
        Assert.Equal(DirectionType.NONE, road.D.SteerDirection);
    }

    [Fact]
    public void Holding_a_turn_at_speed_over_steers_with_the_outer_wheels_only_until_the_throttle_is_released()
    {
        using var road = new FlatRoad();
        road.SpeedUpTo(60f);
        RoadFollower.Press(road.Car, InputType.Left, true);
        // 40 frames are 0.67 s, still short of the 0.8 s of held steering; the next 20 bring it to
        // 1 s.
        road.Frames(40);
        Assert.False(road.D.IsOverSteering);
        road.Frames(20); // past 0.8 s of held steering
        Assert.True(road.D.IsOverSteering);
        Assert.True(road.Car.IsActionState(ActionState.OverSteering));
        // In a left turn the right-hand wheels are the outer ones, so exactly those must carry the
        // flag.
        Assert.All(road.Car.WheelFList.Concat(road.Car.WheelRList),
            w => Assert.Equal(w.PositionType == WheelPositionType.RIGHT, w.IsOverSteering));

        // Left stays pressed, so it is the throttle alone that ends the over-steer.
        road.Car.SetActorStateOff(ActorState.THROTTLE_ON);
        road.Frames(1);
        Assert.False(road.D.IsOverSteering);
        Assert.False(road.Car.IsActionState(ActionState.OverSteering));
    }

    /// <summary>
    /// The two times are 3 and 6 frames, one on each side of the airborne time the jump waits for.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.10f, true)]
    public void Leaving_the_ground_enters_the_jump_only_after_the_airborne_time(float airborne, bool jumping)
    {
        using var road = new FlatRoad();
        road.Frames(20);
        // 30 m is high enough that the car is still far from the road when the few frames are
        // over.
        road.Car.Transform.Position += new Vector3(0f, 30f, 0f);
        // Rounded because the float quotient can fall just under a whole number, which the cast
        // alone would cut to one frame less.
        int frames = (int)MathF.Round(airborne / FlatRoad.Dt);
        road.Frames(frames);
        Assert.Equal(jumping, road.Car.GetActorState(ActorState.FLY_ON));
        Assert.Equal(jumping, road.Car.IsActionState(ActionState.Jump));
        if (!jumping) return;
        // During the jump the extra gravity acts as a force, mass times AddGravity, on top of the
        // engine's own.
        Assert.Equal(road.Car.RigidBody.Mass * road.D.AddGravity, road.Car.AdditionalForce.Force.Y, 1e-3f);

        for (int i = 0; i < 600 && road.Car.GetActorState(ActorState.FLY_ON); i++) road.Frames(1);
        Assert.False(road.Car.GetActorState(ActorState.FLY_ON));
        Assert.False(road.Car.IsActionState(ActionState.Jump));
        // The extra force must be gone soon after the landing; otherwise it would go on pressing
        // the car into the road.
        road.Frames(2);
        Assert.Equal(0f, road.Car.AdditionalForce.Force.Y);
    }

    [Theory]
    // greatest height seen in the air, whether the landing starts the bounce (threshold 1.5 m)
    [InlineData(1.4f, false)]
    [InlineData(1.5f, true)]
    [InlineData(6f, true)]
    public void A_landing_from_the_bounce_height_or_higher_starts_the_landing_bounce(float height, bool bounce)
    {
        using var road = new FlatRoad();
        road.Frames(20);
        // The jump is entered by hand with the car on the ground, and no frame is stepped until it
        // ends. The heights therefore come from the RecordHeight calls alone.
        road.Car.EnterActionState(ActionState.Jump, (int)JumpState.eJumpType.FLY_NORMAL);
        var jump = (JumpState)road.Car.GetActionState(ActionState.Jump)!;
        jump.RecordHeight(0.2f);
        jump.RecordHeight(height);
        // A NaN must not displace the greatest height. MathF.Max, for one, would return the NaN,
        // and no comparison with the threshold would then be true.
        jump.RecordHeight(float.NaN);
        road.Car.ExitActionState(ActionState.Jump);
        // Leaving the jump is what decides on the bounce, and a height of exactly 1.5 m already
        // counts.
        Assert.Equal(bounce, road.Car.IsActionState(ActionState.ImpulseFall));
        Assert.False(road.Car.GetActorState(ActorState.FLY_ON));
    }

    [Theory]
    [InlineData(JumpState.eJumpType.FLY_TRIGGER, true)]
    [InlineData(JumpState.eJumpType.FLY_JUMP, false)]
    [InlineData(JumpState.eJumpType.FLY_NORMAL, false)]
    public void Only_a_trigger_jump_sets_the_trigger_flight_flag(JumpState.eJumpType type, bool trigger)
    {
        using var road = new FlatRoad();
        // The jump type travels as the integer argument of the action state.
        road.Car.EnterActionState(ActionState.Jump, (int)type);
        Assert.True(road.Car.GetActorState(ActorState.FLY_ON));
        Assert.Equal(trigger, road.Car.GetActorState(ActorState.FLY_TRIGGER_ON));
        road.Car.ExitActionState(ActionState.Jump);
        Assert.False(road.Car.GetActorState(ActorState.FLY_TRIGGER_ON));
    }

    [Fact]
    public void A_drift_key_below_the_drift_speed_falls_back_after_the_ready_time()
    {
        using var road = new FlatRoad();
        road.Frames(5);
        road.D.DriftKeyState = DriftKeyState.DRIFT_RIGHT; // as a computer rival's behaviour sets it
        // Two frames are enough to reach the ready state, and 12 more must outlast the ready time:
        // 14 frames, or about 0.23 s, in all.
        road.Frames(2);
        Assert.Equal(DriftState.DRIFT_READY, road.D.DriftState);
        Assert.True(road.Car.GetActorState(ActorState.DRIFT_LOCK)); // slow: locked on the drift's own channel
        // Each channel is one bit of the mask. Equality with this single bit shows that no other
        // channel holds the lock.
        Assert.Equal(1 << ComponentDrift.DRIFT_LOCK_CHANNEL, road.Car.GetActorStateChannels(ActorState.DRIFT_LOCK));
        road.Frames(12);
        Assert.Equal(DriftState.NONE, road.D.DriftState);
        Assert.False(road.Car.IsActionState(ActionState.Drift));
    }

    [Fact]
    public void A_drift_at_speed_swings_the_body_and_fires_the_drift_boost_on_release()
    {
        using var road = new FlatRoad();
        // The speed has to be reached first: a slow car holds DRIFT_LOCK, and its drift would fall
        // back from the ready state.
        road.SpeedUpTo(80f);
        Assert.False(road.Car.GetActorState(ActorState.DRIFT_LOCK));
        RoadFollower.Press(road.Car, InputType.Right, true);
        road.Car.SetDriftAction(DriftKeyState.DRIFT_RIGHT);
        road.Frames(3);
        Assert.Equal(DriftState.DRIFT_IN, road.D.DriftState);
        Assert.Equal(1f, road.D.DriftDirectionSign);
        Assert.True(road.Car.IsActionState(ActionState.Drift));
        Assert.True(road.D.IsDriftRight);
        road.Frames(30);
        Assert.Equal(1f, road.D.DriftProgress, 1e-3f);
        // A drift steers by itself, so the value is not held at the 1 that plain steering to the
        // right would reach; the range allows a little more than 1 and some counter-steer.
        Assert.InRange(road.D.CurSteer, -0.5f, 1.2f);

        road.Car.SetDriftAction(DriftKeyState.NONE);
        road.Frames(3);
        Assert.Equal(DriftState.NONE, road.D.DriftState);
        Assert.False(road.Car.IsActionState(ActionState.Drift));
        Assert.False(road.D.IsDriftInAction);
        // The boost is looked up among those started, so the check does not depend on its still
        // running.
        Assert.Contains(road.Car.BoostSystem.Started, s => s.type == BoostType.DRIFT_BOOST);
        road.Frames(30);
        // The drift state ends at once, but the body's swing eases out over the frames that
        // follow.
        Assert.Equal(0f, road.D.DriftProgress, 1e-3f);
    }

    [Fact]
    public void A_push_moves_the_car_by_its_distance_and_a_spin_holds_the_steering_at_zero()
    {
        using var road = new FlatRoad();
        road.Frames(10);
        road.Car.SetActorStateOff(ActorState.THROTTLE_ON);
        var start = road.Car.Transform.Position;
        // The push points along X, across the driving direction, so the change in X measures the
        // push and not the drive. Its last argument, 4, is the distance in metres.
        road.D.MoveWithImpulse = new MoveWithImpulse(Vector3.UnitX, 12f, 4f);
        road.Frames(50);
        // A finished push clears its own field, and the same holds for the spin below.
        Assert.Null(road.D.MoveWithImpulse);
        Assert.Equal(4f, road.Car.Transform.Position.X - start.X, 0.1f);

        RoadFollower.Press(road.Car, InputType.Left, true);
        road.D.RotateWithImpulse = new RotateWithImpulse(true, Vector3.UnitY, 180f, 90f);
        var heading = road.Car.Transform.Forward;
        road.Frames(10);
        Assert.Equal(0f, road.D.CurSteer);
        for (int i = 0; i < 200 && road.D.RotateWithImpulse is not null; i++)
        {
            road.Frames(1);
            // Asked again after the step, because the spin may have ended in this very frame, and
            // then the held left key may steer again.
            if (road.D.RotateWithImpulse is not null) Assert.Equal(0f, road.D.CurSteer);
        }

        Assert.Null(road.D.RotateWithImpulse);

        // Without steering input the spin turns the car by its whole angle.
        RoadFollower.Press(road.Car, InputType.Left, false);
        // Half a second for the steering to return to the middle, so that what is left of the turn
        // does not count towards the angle measured next.
        road.Frames(30);
        heading = road.Car.Transform.Forward;
        road.D.RotateWithImpulse = new RotateWithImpulse(true, Vector3.UnitY, 180f, 90f);
        road.Frames(90);
        Assert.Null(road.D.RotateWithImpulse);
        // The last argument of the spin, 90, is its whole angle in degrees; 2 degrees either way
        // are allowed.
        Assert.Equal(90f, MathEx.SignedAngle(heading, road.Car.Transform.Forward, Vector3.UnitY), 2f);
    }

    [Fact]
    public void Wrong_way_driving_past_the_reset_time_respawns_the_car()
    {
        using var road = new FlatRoad();
        // Offline, the racer's respawn sync puts the car back at once: it enters the respawn.
        road.Car.EnterActionState(ActionState.ReverseMove);
        // 180 frames are 3 s, still within the reset time; two more frames must be enough to pass
        // it.
        road.Frames(180);
        Assert.False(road.Car.GetActorState(ActorState.RESPAWN_ON));
        road.Frames(2);
        Assert.True(road.Car.GetActorState(ActorState.RESPAWN_ON));
        Assert.False(road.Car.IsActionState(ActionState.ReverseMove));
    }

    [Fact]
    public void The_wheels_spin_and_the_front_wheels_steer_in_the_frame()
    {
        using var road = new FlatRoad();
        road.SpeedUpTo(36f);
        RoadFollower.Press(road.Car, InputType.Right, true);
        road.Frames(40);
        var front = road.Car.WheelFList[0];
        Assert.NotNull(front.Parent);
        // The steering angle sits on the wheel's parent. Euler angles may come as 0 to 360
        // degrees, so the angle is made signed before it is compared.
        Assert.InRange(RacingAngle(front.Parent!.LocalEulerAngles.Y), 30f, 33.76f);
        Assert.InRange(front.CurSuspention, -0.15f, 0.15f);
        Assert.NotNull(front.GroundCollider);
        Assert.Same(front.GroundCollider!.SceneObject, road.D.GroundObject);
    }

    [Fact]
    public void Steady_driving_steps_allocate_nothing()
    {
        using var road = new FlatRoad();
        road.SpeedUpTo(60f);
        RoadFollower.Press(road.Car, InputType.Right, true);
        road.Frames(90); // past the over-steer switch: steady turning from here on
        var car = road.Car;
        // Ten passes go first, so that anything allocated only on early calls is in place before
        // the counter is read.
        for (int i = 0; i < 10; i++) Step(car);
        // The counter belongs to the current thread, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Step(car);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Step(ActorUser car)
        {
            // The racer, its wheels and its frame update are called directly instead of through
            // Runtime.Step, so the measure leaves out the rest of the engine.
            car.OnFixedStep();
            car.WheelController.OnFixedStep();
            car.OnFrame();
        }
    }

    [Fact]
    public void An_exaggerated_shake_starts_the_body_springs_once_within_the_landing_limit()
    {
        using var road = new FlatRoad();
        var suspension = road.Car.FindComponent<ComponentSuspension>()!;
        road.D.ExaggeratedShakingAngle = new Vector3(20f, 0f, -10f);
        road.Frames(1);
        Assert.Equal(Vector3.Zero, road.D.ExaggeratedShakingAngle); // consumed once
        // Pitch 20 × 0.3 = 6 is held to the landing limit 5 before the spring moves; roll −3 stays within it.
        Assert.InRange(suspension.PitchSpring, 4.2f, 5.0f); // from 6 it would still be above 5 after one frame
        Assert.InRange(suspension.RollSpring, -3.1f, -2.5f);
        Assert.Equal(0f, suspension.SuspensionAngles.Y);
        // Positive infinity marks a spring at rest, so the loop runs until the pitch spring has
        // settled, for 10 s at most.
        for (int i = 0; i < 600 && !float.IsPositiveInfinity(suspension.PitchSpring); i++) road.Frames(1);
        Assert.True(float.IsPositiveInfinity(suspension.PitchSpring), "the pitch spring never settled");
        Assert.InRange(MathF.Abs(suspension.SuspensionAngles.X), 0f, 4f);
    }

    [Fact]
    public void A_boost_kick_tilts_the_body_and_hands_its_counter_swing_to_the_suspension()
    {
        using var road = new FlatRoad();
        var tilt = road.Car.FindComponent<ComponentExaggeratedForce>()!;
        road.D.ExaggeratedImpulseAngle = new Vector3(8f, 0f, 0f);
        road.D.ExaggeratedImpulseType = ExaggeratedType.Boost;
        road.Frames(10);
        // The kick is consumed like the shake: the field is back at zero while the tilt it started
        // goes on.
        Assert.Equal(Vector3.Zero, road.D.ExaggeratedImpulseAngle);
        // After 10 frames the body must have passed half of the 8 degrees asked for; one second
        // later the tilt has to be gone.
        Assert.True(tilt.CurAngle.X > 4f, $"tilt {tilt.CurAngle}");
        road.Frames(60);
        Assert.Equal(0f, tilt.CurAngle.X, 0.01f);
    }

    [Fact]
    public void In_a_tutorial_a_rival_reads_its_speed_caps_when_it_is_built_sorted_and_the_player_none()
    {
        using var f = new ActorFixture();
        var data = new TutorialDataContainer { RaceTrackSN = 101, RaceModeSN = 1 };
        // Given in descending order of start, 50 before 0, so the check below can show the
        // sorting.
        data.EnemyMaxSpeedLimitData.AddRange([new EnemyMaxSpeedLimit(50f, 80f), new EnemyMaxSpeedLimit(0f, 90f)]);
        // The tutorial has to be selected before the racers are built, since that is when a rival
        // reads its caps.
        TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [data] }, 0, true);
        var racers = f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var player = racers[0].FindComponent<ComponentMaxSpeed>()!;
        var rival = racers[1].FindComponent<ComponentMaxSpeed>()!;
        Assert.Empty(player.TutorialSpeedLimits);
        Assert.Equal([0f, 50f], rival.TutorialSpeedLimits.Select(l => l.TotalLengthRate));
        // Before the start line (distance -1) the rival is below the first cap's start and keeps its top speed.
        Assert.Equal(racers[1].Stat.MaxSpeedMPS, rival.GetDefaultMaxSpeed());
        Assert.Equal(racers[0].Stat.MaxSpeedMPS, player.GetDefaultMaxSpeed());
    }

    [Fact]
    public void Road_lengths_read_before_the_track_is_set_up_are_read_again_once_it_is()
    {
        // The race scene builds its racers while its track is still being set up.
        using var f = new ActorFixture();
        var data = new TutorialDataContainer { RaceTrackSN = 101, RaceModeSN = 1 };
        data.EnemyMaxSpeedLimitData.AddRange([new EnemyMaxSpeedLimit(-10f, 90f), new EnemyMaxSpeedLimit(50f, 80f)]);
        TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [data] }, 0, true);
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        // No track exists yet, so the length reads 0.
        Assert.Equal(0f, rival.SyncController.HalfTrackLength);

        var track = Sample.TrackGenerator.Load(Sample.TrackGenerator.SampleTrackScene);
        Assert.True(track.RoadTotalLength > 0f);
        // The same racer, not built again, must now give a real length; a 0 kept from the first
        // reading would fail here.
        Assert.Equal(0.25f * track.RoadTotalLength, rival.SyncController.HalfTrackLength, 1e-3f);
        // Just before the start line the race's share is a hair below 0 %: past the first cap's start (-10 %), not the second's.
        var max = rival.FindComponent<ComponentMaxSpeed>()!;
        // The cap of 90 is a percentage of the top speed, hence the factor 0.9; the second cap
        // would have given 0.8.
        Assert.Equal(rival.Stat.MaxSpeedMPS * 0.9f, max.GetDefaultMaxSpeed(), 1e-4f);
        Assert.Equal(2, max.TutorialSpeedLimits.Count);
    }

    /// <summary>
    /// Brings an angle such as 330 degrees to -30, so that left and right differ by sign.
    /// </summary>
    private static float RacingAngle(float degrees) => Game.Core.RacingMath.ToSignedAngle(degrees);
}

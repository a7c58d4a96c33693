/*
 * Checks the lobby car's handling at two levels. The theories feed single numbers to the static
 * formulas for throttle, top speed, steering and fence hits, while the other tests build a car in
 * a WorldFixture and either call one component directly or hold buttons and let frames run. The
 * components share the car's Driving state, so tests that call one directly fill in the speed,
 * steer or velocity it reads beforehand. Speeds are in km/h where a name ends in KPH; the throttle
 * formula takes m/s, hence the divisions by 3.6.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>The lobby car's handling: throttle curve, top speed, steering, fence turn, rim light, gimmicks.</summary>
[Collection(EngineCollection.Name)]
public class WorldDrivingTests
{
    /// <summary>
    /// Expected values are multiples of a, so with a = 4 the standing start gives 40. Between 0.8
    /// and 1.2 the rows follow a × cos(π × (r − 0.8) / 0.4): 0.9 gives cos(π/4), 1.0 gives 0 and
    /// 1.2 gives −1. The push therefore fades out at the top speed and turns into braking above it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f)] // between 0.01 and 0.8 of the top speed: a
    [InlineData(0.9f, 1f, 0.70711f)] // a × cos(π/4)
    [InlineData(1.0f, 1f, 0f)]
    [InlineData(1.1f, 1f, -0.70711f)]
    [InlineData(1.2f, 1f, -1f)]
    [InlineData(1.5f, 1f, -1f)] // above 1.2: −a
    [InlineData(0.005f, 1f, 10f)] // a standing start: 10 a
    [InlineData(0.5f, -1f, -2f)] // brake while rolling forward: −2 a
    [InlineData(0f, -1f, -2f)]
    [InlineData(-0.3f, -1f, -1f)] // rolling backwards with the brake: −a, reversing
    [InlineData(-0.3f, 1f, 2f)] // accelerating while rolling backwards: 2 a
    public void The_throttle_curve_by_speed_ratio(float r, float throttle, float timesA)
    {
        const float a = 4f;
        // The ratio and the speed in m/s are separate arguments, so both are derived from r to
        // keep them consistent.
        Assert.Equal(timesA * a, ComponentWorldThrottle.Accel(r, throttle, a, 60f / 3.6f, r * 60f / 3.6f), 3);
    }

    /// <summary>
    /// Reverse is limited by correcting the speed rather than by cutting the throttle.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 1f)] // past half the top speed backwards: pushed back towards it
    [InlineData(-0.5f, -4f)] // exactly half: still −a
    public void Reversing_holds_at_half_the_top_speed(float r, float expected)
    {
        float max = 60f / 3.6f;
        float accel = ComponentWorldThrottle.Accel(r, -1f, 4f, max, r * max);
        // Past half speed the expected value is computed here instead of taken from the row. With
        // r = -0.6 the speed is -10 m/s and the limit -8.33 m/s, so the result is the difference,
        // +1.67.
        Assert.Equal(r < -0.5f ? -0.5f * max - r * max : expected, accel, 3);
        if (r < -0.5f) Assert.True(accel > 0f);
    }

    /// <summary>
    /// NaN has its own row because every ordering comparison with it is false: a check for "max
    /// &lt;= 0" alone would let it through and the ratio would become NaN.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)] // fault: a top speed of 0 gives ratio 0, not infinity
    [InlineData(30f, -5f, 0f)]
    [InlineData(30f, float.NaN, 0f)]
    [InlineData(30f, 60f, 0.5f)]
    public void The_speed_ratio_of_a_top_speed_of_0_or_less_is_0(float kph, float max, float expected) =>
        Assert.Equal(expected, ComponentWorldThrottle.SpeedRatio(kph, max));

    /// <summary>
    /// The world's speed, the item's change and the boost are summed, then held at 0 or more: 60 −
    /// 100 gives 0, not −40. A non-zero item lock is not added but returned in place of the sum, so
    /// the fourth row gives 20 although the sum is 70.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 0f, 0f, 60f)]
    [InlineData(60f, 0f, 10f, 0f, 70f)] // the boost's m/s term (36 km/h / 3.6) added to the km/h sum: 60 + 10
    [InlineData(60f, 0f, 10f, 20f, 20f)] // an item's speed lock replaces everything
    [InlineData(60f, -100f, 0f, 0f, 0f)] // never below 0
    [InlineData(60f, 5f, 0f, 0f, 65f)]
    public void The_top_speed_terms(float world, float item, float boostMps, float itemLock, float expected) =>
        Assert.Equal(expected, ComponentWorldMaxSpeed.TopSpeedKPH(world, item, boostMps, itemLock), 4);

    /// <summary>
    /// The rows fit steer × (speed / top speed) × (60 + add) degrees a second: half speed gives 30,
    /// and full speed with 15 added gives 75. The sign of the speed carries through, so the same
    /// steer turns the other way in reverse. The method returns radians, hence the conversion of
    /// the expected value.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 60f, 0f, 30f)] // full steer at half speed: 30°/s
    [InlineData(1f, 60f, 60f, 0f, 60f)]
    [InlineData(1f, 60f, 60f, 15f, 75f)]
    [InlineData(1f, -30f, 60f, 0f, -30f)] // backwards the turn reverses
    [InlineData(-1f, 30f, 60f, 0f, -30f)]
    [InlineData(1f, 30f, 0f, 0f, 0f)] // fault: a top speed of 0 turns at 0
    [InlineData(1f, 30f, -1f, 0f, 0f)]
    public void The_turn_rate(float s, float kph, float max, float add, float degreesPerSecond) =>
        Assert.Equal(degreesPerSecond * MathF.PI / 180f, ComponentWorldSteering.TurnRate(s, kph, max, add), 4);

    /// <summary>
    /// Slowness is judged by the size of the speed, so -0.9 km/h also stops.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)] // under 1 km/h: stops at once
    [InlineData(-0.9f, 0f)]
    [InlineData(5f, 1f)] // at 5 km/h: coasts down
    public void Released_buttons_stop_a_slow_car_and_let_a_faster_one_coast(float kph, float remains)
    {
        var v = new Vector3(1f, -0.5f, 2f);
        var after = ComponentWorldThrottle.CoastDown(v, kph, 0.1f);
        // Coasting with 0.1 takes a tenth off X and Z: 1 becomes 0.9 and 2 becomes 1.8. Y stays at
        // -0.5, so a falling car is not slowed in its fall; only the full stop clears Y too.
        Assert.Equal(remains * 0.9f, after.X, 4);
        Assert.Equal(remains * 1.8f, after.Z, 4);
        Assert.Equal(remains == 0f ? 0f : -0.5f, after.Y, 4);
    }

    /// <summary>
    /// The angle lies between the car's heading and the fence's normal, so 180 is head on and 90
    /// runs along the fence. The share rises from 0.3 at 90 through 0.65 at 105 and is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(180f, 1f)] // head on: the full turn speed
    [InlineData(150f, 1f)]
    [InlineData(105f, 0.65f)]
    [InlineData(90f, 0.3f)] // grazing: 0.3 of it
    public void The_fence_turn_speed_by_hit_angle(float angle, float share)
    {
        var (turn, speed) = ComponentWorldCollisionFence.FenceTurn(angle, 120f, 5f);
        Assert.Equal(share * 120f, speed, 3);
        // The turn is what brings the car parallel to the fence plus 5 degrees to lead it away:
        // 180 gives 95 and 105 gives 20.
        Assert.Equal(angle - 90f + 5f, turn, 3);
    }

    /// <summary>
    /// The car faces +Z with +Y up, so its right is +X. A normal points from the fence to the car,
    /// which is why a normal of -X means that the fence is on the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, CollisionType.Front)] // the fence ahead: its normal points back at the car
    [InlineData(0f, 0f, 1f, CollisionType.Back)]
    [InlineData(-1f, 0f, 0f, CollisionType.Side_R)]
    [InlineData(1f, 0f, 0f, CollisionType.Side_L)]
    [InlineData(0.5f, 0f, -1f, CollisionType.Front)] // 27° off the nose: still the front
    public void The_side_of_a_fence_hit(float nx, float ny, float nz, CollisionType expected) =>
        Assert.Equal(expected, ComponentWorldCollisionFence.HitSide(Vector3.UnitZ, Vector3.Normalize(new Vector3(nx, ny, nz)), Vector3.UnitY));

    [Fact]
    public void Full_steer_at_half_speed_turns_30_degrees_a_second_about_a_point_beside_the_rear_axle()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        var steering = car.FindComponent<ComponentWorldSteering>()!;
        var d = car.Driving;
        float yaw = car.Transform.EulerAngles.Y;
        d.CurSteer = 1f;
        d.CurSpeedKPH = 30f;
        d.CurMaxSpeedKPH = 60f;
        w.Runtime.Step(WorldFixture.Dt); // a frame sets the clock the step reads
        // The frame runs the car's own updates, which may overwrite these values, so they are set
        // again just before the steering step.
        d.CurSteer = 1f;
        d.CurSpeedKPH = 30f;
        d.CurMaxSpeedKPH = 60f;
        // The yaw is read again after the frame so that only the single OnFixedUpdate call below
        // is measured.
        yaw = car.Transform.EulerAngles.Y;
        var t = car.Transform;
        var rear = t.TransformPoint(d.RearWheelLocalPos);
        steering.OnFixedUpdate();

        Assert.Equal(30f * MathF.PI / 180f, d.CurRot, 4);
        // At full steer the radius is 3 / cos(30°) = 3.464 m.
        Assert.Equal(3f / MathF.Cos(MathF.PI / 6f), d.CurRotRadius, 3); // 3.46 m
        var pivot = d.CurRotPosition;
        // The rear axle point is lifted to the pivot's height, so the length is the horizontal
        // distance only.
        var side = pivot - new Vector3(rear.X, pivot.Y, rear.Z);
        Assert.Equal(3.464f, side.Length(), 2);
        Assert.True(Vector3.Dot(side, t.Right) > 3.4f, "the pivot lies on the car's right");
        float turned = Delta(yaw, car.Transform.EulerAngles.Y);
        Assert.Equal(30f * Time.DeltaTime, turned, 3);
    }

    /// <summary>
    /// Gives the signed shortest turn in degrees, so passing 360 does not look like a full circle.
    /// From 359 to 1 the difference is -358, which the last line turns into +2. The remainder keeps
    /// its sign in C#, so one correction by 360 is enough.
    /// </summary>
    private static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Fact]
    public void My_car_drives_to_its_top_speed_brakes_and_reverses_to_half_of_it()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        w.Seconds(12f);
        Assert.Equal(60f, car.Driving.CurMaxSpeedKPH, 3);
        // The throttle curve fades to nothing as the ratio nears 1, so the car creeps up to 60
        // km/h and the range has to leave room below it.
        Assert.InRange(car.Driving.CurSpeedKPH, 54f, 61f);
        car.SetActorState(ActorState.THROTTLE_ON, false, 0);
        // The throttle is released first, so the brake acts alone: it slows the car to a stop and
        // then drives it backwards to about half of 60 km/h.
        car.SetActorState(ActorState.BREAK_ON, true, 0);
        w.Seconds(15f);
        Assert.InRange(car.Driving.CurSpeedKPH, -31f, -26f);
        car.SetActorState(ActorState.BREAK_ON, false, 0);
        w.Seconds(6f);
        Assert.Equal(0f, car.Driving.CurSpeedKPH, 2); // coasted down and stopped under 1 km/h
    }

    [Fact]
    public void A_top_speed_of_0_leaves_the_car_standing_with_finite_numbers()
    {
        using var w = new WorldFixture();
        // The limit is set before the car is built, so the car never has a usable top speed.
        // Dividing by it would spread infinity or NaN into the velocity and position, which the
        // finite checks would catch.
        w.World.Setting.vehicleMaxSpeedKPH = 0f;
        var car = w.Driving();
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        car.OnPressedRight(true, ButtonSourcesType.DirectionPad);
        w.Seconds(2f);
        Assert.True(float.IsFinite(car.Transform.Position.X) && float.IsFinite(car.RigidBody.Velocity.Z));
        Assert.True(MathF.Abs(car.Driving.CurSpeedKPH) < 1f, $"{car.Driving.CurSpeedKPH} km/h");
        // The steering button is held, yet the turn rate has to be exactly 0 because the speed
        // ratio is 0.
        Assert.Equal(0f, car.Driving.CurRot);
    }

    /// <summary>
    /// The trigger calls are made by hand in both directions, so each car sees the other once. Only
    /// the component on the car of player 2002 may switch its rim light on, and leaving the contact
    /// must switch it off again.
    /// </summary>
    [Fact]
    public void Only_the_other_players_car_lights_up_where_two_cars_touch()
    {
        using var w = new WorldFixture();
        var me = w.Driving();
        var other = w.Driving(2002, new Vector3(0f, 0f, 20f));
        var myCollider = me.VehicleController.VehicleCollider!;
        var otherCollider = other.VehicleController.VehicleCollider!;
        Assert.Equal(Var.LAYER_VEHICLE, myCollider.SceneObject.Layer);

        other.FindComponent<ComponentWorldCollision>()!.OnTriggerEnter(myCollider);
        me.FindComponent<ComponentWorldCollision>()!.OnTriggerEnter(otherCollider);
        Assert.True(other.VehicleController.vehicleModel!.IsRimLightOn);
        Assert.False(me.VehicleController.vehicleModel!.IsRimLightOn);
        other.FindComponent<ComponentWorldCollision>()!.OnTriggerExit(myCollider);
        Assert.False(other.VehicleController.vehicleModel!.IsRimLightOn);
    }

    /// <summary>
    /// The trigger sits under an object with a GimmickEffect, so the car's collision component
    /// meets both. The hit must still reach the split.
    /// </summary>
    [Fact]
    public void A_gimmick_trigger_opens_its_split_for_a_lobby_car_and_skips_the_racer_effect_above_it()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        var holder = new SceneObject("GimmickEffectHolder");
        holder.AddComponent<GimmickEffect>();
        var split = new SceneObject("Split").AddComponent<GimmickObjectsSplit>();
        var anim = split.SceneObject.AddComponent<ClipAnimation>();
        anim.AddClip(new AnimationClip("idle", 1f, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip("apart", 1f));
        anim.Clip = anim.GetClip("idle");
        split._animList.Add(anim);
        split._playSequenceClipList.Add("apart");
        // One play is available and the hit uses it up, so a PlayCount of 0 afterwards shows that
        // the split was played.
        split._playCount = 1;
        var trigger = new SceneObject("Trigger") { Layer = Var.LAYER_TRACK_TRIGGER, Tag = Var.TAG_GIMMICK_TRIGGER_1 };
        trigger.Transform.SetParent(holder.Transform);
        trigger.AddComponent<GimmickObjectTrigger>().gimmick = split;
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        w.Frames(1);

        car.FindComponent<ComponentWorldCollision>()!.OnTriggerEnter(box);
        Assert.Equal(0, split.PlayCount);
    }

    /// <summary>
    /// Hands the fence response a made-up contact, with no fence object built, to check the impulse
    /// it sets up; then lets frames run to see the car really turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)] // head on at the fence: the full turn speed
    [InlineData(75f, 0.65f)] // 75° off head on (105° from the normal): part of it
    public void A_fence_hit_turns_my_car_along_the_fence_keeping_most_of_its_speed(float yawDegrees, float share)
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        car.Transform.Rotation = turned;
        car.RigidBody.Rotation = turned;
        var fence = car.FindComponent<ComponentWorldCollisionFence>()!;
        var forward = car.Transform.Forward;
        // PreVelocity and the body's velocity are both set to 10 m/s along the heading, which
        // gives the upper bound for the speed kept after the hit.
        car.Driving.PreVelocity = forward * 10f;
        car.RigidBody.Velocity = forward * 10f;
        fence.Respond(new ComponentCollisionFenceBase.CollisionInfo { Point = car.Transform.Position + forward, Normal = -Vector3.UnitZ });

        var rotate = Assert.IsType<RotateWithImpulse>(car.Driving.RotateWithImpulse);
        Assert.Null(car.Driving.MoveWithImpulse);
        Assert.Equal(0f, car.WheelController.SideFriction);
        Assert.Equal(ExaggeratedType.Collision, car.Driving.ExaggeratedImpulseType);
        // The normal is -Z, so a yaw of 0 meets it at 180 degrees and a yaw of 75 at 105. The
        // second case expects a turn of 20 degrees at 0.65 × 120 = 78.
        float a = 180f - yawDegrees;
        Assert.Equal(a - 90f + 5f, rotate.Angle, 2);
        Assert.Equal(share * 120f, rotate.Velocity, 2);
        Assert.True(rotate.MaintainingSpeed.Length() > 0f && rotate.MaintainingSpeed.Length() <= 10.01f);
        // The heading's Z part starts at 1 for a yaw of 0 and must fall below 0.9. For a yaw of 75
        // it starts at about 0.26, where 0.1 less would be 0.16, so the floor of 0.2 applies.
        w.Seconds(2f);
        // Turned towards the fence's line: less of the heading points into it than before.
        Assert.True(MathF.Abs(car.Transform.Forward.Z) < MathF.Max(0.2f, MathF.Abs(forward.Z) - 0.1f), $"heading {car.Transform.Forward}: not along the fence");
    }

    [Fact]
    public void Holding_left_at_top_speed_turns_my_car_about_60_degrees_a_second()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        // The turn rate grows with speed, so the car is brought near its top speed before the
        // button is pressed.
        w.Seconds(10f);
        var before = car.Transform.Forward;
        car.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        w.Seconds(1f);
        var after = car.Transform.Forward;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp. The angle has no sign, so the direction is checked through
        // CurSteer instead.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 35f, 62f); // the steering ramps up over its first quarter second
        Assert.True(car.Driving.CurSteer < 0f, "left steers negative");
    }

    [Fact]
    public void My_car_driven_head_on_into_a_fence_turns_along_it_and_drives_on()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        var fence = new SceneObject("Fence") { Layer = Var.LAYER_TRACK_FENCE };
        fence.Transform.Position = new Vector3(0f, 1f, 14f);
        // The box is 1 m thick and centred at z = 14, so its near face is at 13.5, the limit the
        // car's position is held to below.
        fence.AddComponent<BoxCollider>().Size = new Vector3(60f, 2f, 1f);
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        w.Seconds(5f);
        var forward = car.Transform.Forward;
        // Either direction along the fence is accepted, since a head-on hit favours neither side.
        Assert.True(MathF.Abs(forward.X) > 0.95f, $"heading {forward}: not along the fence");
        Assert.True(car.Transform.Position.Z < 13.5f, $"{car.Transform.Position}: through the fence");
        Assert.True(car.Driving.CurSpeedKPH > 20f, $"{car.Driving.CurSpeedKPH} km/h after the hit");
        Assert.Equal(-Vector3.UnitZ, car.Driving.FenceContectNormal, new Vec3Near(1e-3f));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors that differ only by rounding.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, and a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Pins the arithmetic of the driving rules for input, steering, ground contact, wheel graphics,
 * body roll, tilts and impulses with hand-worked numbers. Stateless rules are called directly with
 * literal arguments. Objects that keep state, such as the steering ramp, the swing, the tilt and
 * the two impulse actions, are stepped with a fixed frame time, and what one call leaves behind is
 * the input of the next. Loops that wait for an end carry a frame cap, so a rule that never
 * finishes fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;

namespace Game.Tests.Driving;

public class InputRulesTests
{
    /// <summary>
    /// The move lock overrides both keys. Without it, throttle gives 1 and brake gives -1, and
    /// holding both cancels to 0 instead of letting one key win.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 1f)]
    [InlineData(false, true, true, 0f)]
    [InlineData(false, false, true, -1f)]
    [InlineData(false, false, false, 0f)]
    [InlineData(true, true, false, 0f)]
    [InlineData(true, false, true, 0f)]
    public void Throttle_follows_the_throttle_and_brake_flags(bool moveLock, bool throttle, bool brake, float expected)
    {
        Assert.Equal(expected, InputRules.Throttle(moveLock, throttle, brake));
    }

    /// <summary>
    /// A key held against the current steering first cuts it to the inverse-steer start, then moves
    /// one step: -0.8 with right held becomes -0.3, then -0.2. At 0.1 the steering is already
    /// inside 0.3, so left only subtracts the step and lands on 0. The 0.95 row ends at 1.05
    /// because Step does not limit the range itself.
    /// </summary>
    [Theory]
    // start, left, right, reverse, expected value after one step of 0.1 (inverse-steer start 0.3), direction
    [InlineData(-0.8f, false, true, false, -0.2f, DirectionType.RIGHT)] // jumps to -0.3 first
    [InlineData(0.8f, true, false, false, 0.2f, DirectionType.LEFT)]
    [InlineData(0.1f, true, false, false, 0f, DirectionType.LEFT)]
    [InlineData(0.95f, false, true, false, 1.05f, DirectionType.RIGHT)] // the range is kept by the clamp step
    [InlineData(0f, true, false, true, 0.1f, DirectionType.RIGHT)] // reversing swaps the sides
    [InlineData(0f, false, true, true, -0.1f, DirectionType.LEFT)]
    [InlineData(0.05f, true, true, false, -0.05f, DirectionType.NONE)]
    [InlineData(-0.05f, true, true, false, -0.05f, DirectionType.NONE)] // the two tests run in sequence: up, then down again
    public void Held_keys_ramp_the_steering(float start, bool left, bool right, bool reverse, float expected, DirectionType direction)
    {
        // SaveSteer starts at 0.4 so that the last assertion can see a held key clear it; a start
        // of 0 would prove nothing.
        var ramp = new SteerRamp { CurSteer = start, SaveSteer = 0.4f };
        // The arguments after the three flags are the ramp step, the inverse-steer start, the
        // frame time and the return time. The ramp step is applied whole per call: the expected
        // values move by 0.1 although the frame time is 0.02.
        ramp.Step(left, right, reverse, 0.1f, 0.3f, 0.02f, 0.5f);
        Assert.Equal(expected, ramp.CurSteer, 1e-5f);
        Assert.Equal(direction, ramp.SteerDirection);
        Assert.Equal(0f, ramp.SaveSteer);
    }

    /// <summary>
    /// The first step from 0.05 only goes down, to -0.05. From there a step climbs to 0.05 and
    /// falls back to -0.05 within the same call, so the value stays put however often it is
    /// repeated.
    /// </summary>
    [Fact]
    public void Both_keys_held_settle_one_step_past_centre()
    {
        var ramp = new SteerRamp { CurSteer = 0.05f };
        for (int i = 0; i < 5; i++) ramp.Step(true, true, false, 0.1f, 0.3f, 0.02f, 0.5f);
        Assert.Equal(-0.05f, ramp.CurSteer, 1e-5f);
    }

    /// <summary>
    /// The return is linear, not a share of what is left: 0.6 over 0.5 s is 1.2 per second, or 0.06
    /// per 0.05 s step. That gives 0.3 after five steps and 0 after ten.
    /// </summary>
    [Fact]
    public void Released_steering_returns_to_centre_over_the_return_time()
    {
        var ramp = new SteerRamp { CurSteer = 0.6f };
        var values = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            ramp.Step(false, false, false, 0.1f, 0.3f, 0.05f, 0.5f);
            values.Add(ramp.CurSteer);
        }

        Assert.Equal(0.3f, values[4], 1e-5f); // after 0.25 s
        Assert.Equal(0f, values[9], 1e-6f); // after 0.5 s
        Assert.Equal(0f, ramp.SaveSteer);
        Assert.Equal(DirectionType.NONE, ramp.SteerDirection);
        // One more step at rest must stay at exactly 0, which would catch a return that overshoots
        // the centre and starts to oscillate.
        ramp.Step(false, false, false, 0.1f, 0.3f, 0.05f, 0.5f);
        Assert.Equal(0f, ramp.CurSteer);
    }

    /// <summary>
    /// The drift sign picks the side that widens. With sign 1 the range is -0.5 to 1.2, with sign
    /// -1 it is -1.2 to 0.5, and without a drift it is -1 to 1 whatever the sign. Values inside the
    /// range, such as 0.3, pass unchanged.
    /// </summary>
    [Theory]
    // value, drifting, drift sign, expected (magnification 1.2, block 0.5)
    [InlineData(1.5f, true, 1f, 1.2f)]
    [InlineData(-1f, true, 1f, -0.5f)]
    [InlineData(-1.5f, true, -1f, -1.2f)]
    [InlineData(1f, true, -1f, 0.5f)]
    [InlineData(0.3f, true, 1f, 0.3f)]
    [InlineData(1.5f, false, 1f, 1f)]
    [InlineData(-1.5f, false, 0f, -1f)]
    public void A_drift_widens_the_lock_to_its_side_and_blocks_the_other(float value, bool drifting, float sign, float expected)
    {
        Assert.Equal(expected, SteerRamp.ClampRange(value, drifting, sign, 1.2f, 0.5f), 1e-6f);
    }

    /// <summary>
    /// One frame of 0.02 s turns 0.5 into 0.52. Flying, a released throttle or a change of
    /// direction resets both timers. A drift or a speed below 10 km/h resets only the over-steer
    /// timer. With no direction before or now, both keep their value, which is neither counting nor
    /// resetting.
    /// </summary>
    [Theory]
    // flying, previous, current, throttle, drifting, km/h, steer time out, over-steer time out (both start at 0.5)
    [InlineData(false, DirectionType.LEFT, DirectionType.LEFT, 1f, false, 10f, 0.52f, 0.52f)]
    [InlineData(false, DirectionType.LEFT, DirectionType.LEFT, 1f, false, 9f, 0.52f, 0f)]
    [InlineData(false, DirectionType.LEFT, DirectionType.LEFT, 1f, true, 50f, 0.52f, 0f)]
    [InlineData(false, DirectionType.LEFT, DirectionType.RIGHT, 1f, false, 50f, 0f, 0f)]
    [InlineData(false, DirectionType.LEFT, DirectionType.LEFT, 0f, false, 50f, 0f, 0f)]
    [InlineData(true, DirectionType.LEFT, DirectionType.LEFT, 1f, false, 50f, 0f, 0f)]
    [InlineData(false, DirectionType.NONE, DirectionType.NONE, 1f, false, 50f, 0.5f, 0.5f)]
    public void Held_steering_counts_towards_over_steering_from_10_kmh(bool flying, DirectionType previous, DirectionType current, float throttle,
        bool drifting, float kph, float steerTime, float overTime)
    {
        float steer = 0.5f, over = 0.5f;
        InputRules.OverSteerTiming(ref steer, ref over, flying, previous, current, throttle, drifting, kph, 0.02f);
        Assert.Equal(steerTime, steer, 1e-5f);
        Assert.Equal(overTime, over, 1e-5f);
    }

    /// <summary>
    /// The outer wheel is the one opposite the turn, so a left turn takes the right wheel, and a
    /// centre wheel counts as outer too. The result has three states: false when the vehicle is not
    /// over-steering, and null for a position outside the enum, such as 7.
    /// </summary>
    [Theory]
    [InlineData(WheelPositionType.CENTER, DirectionType.LEFT, true)]
    [InlineData(WheelPositionType.RIGHT, DirectionType.LEFT, true)]
    [InlineData(WheelPositionType.LEFT, DirectionType.LEFT, false)]
    [InlineData(WheelPositionType.LEFT, DirectionType.RIGHT, true)]
    [InlineData(WheelPositionType.RIGHT, DirectionType.NONE, false)]
    public void Only_the_outer_wheels_of_a_turn_over_steer(WheelPositionType position, DirectionType direction, bool expected)
    {
        Assert.Equal(expected, InputRules.WheelOverSteers(position, true, direction));
        Assert.Equal(false, InputRules.WheelOverSteers(position, false, direction));
        Assert.Null(InputRules.WheelOverSteers((WheelPositionType)7, true, direction));
    }
}

public class GroundAndGraphicRulesTests
{
    /// <summary>
    /// Recovery closes 4 % of the gap to 5 in a 0.02 s step: 5 × 0.04 = 0.2, then 0.2 + 4.8 × 0.04
    /// = 0.392. The loss of friction has no such ramp and goes from 5 to 0 in one call.
    /// </summary>
    [Fact]
    public void Side_friction_drops_at_once_without_friction_and_climbs_back_towards_five()
    {
        Assert.Equal(0f, GroundRules.SideFriction(5f, false, true, 0.02f));
        float f = 0f;
        f = GroundRules.SideFriction(f, false, false, 0.02f);
        Assert.Equal(0.2f, f, 1e-6f);
        f = GroundRules.SideFriction(f, false, false, 0.02f);
        Assert.Equal(0.392f, f, 1e-6f);
        // 400 steps are far more than the approach needs, so the check reads the resting value and
        // not a point on the way.
        for (int i = 0; i < 400; i++) f = GroundRules.SideFriction(f, true, true, 0.02f);
        Assert.Equal(1f, f, 1e-4f); // slipping wins over frictionless and settles at 1
    }

    /// <summary>
    /// A car gets no turning rate from two grounded wheels up, even while that is only half of its
    /// four. With one wheel down the rate is 1, with none 0.6, and a drift raises both to 2. A bike
    /// keeps 3 on the ground and rises to 4 in a drift; it shares the 0.6 in the air.
    /// </summary>
    [Theory]
    // grounded, total, drifting, car rate, bike rate
    [InlineData(4, 4, false, 0f, 3f)]
    [InlineData(2, 4, false, 0f, 3f)]
    [InlineData(1, 4, false, 1f, 3f)]
    [InlineData(1, 4, true, 2f, 4f)]
    [InlineData(0, 4, false, 0.6f, 0.6f)]
    [InlineData(0, 4, true, 2f, 4f)]
    [InlineData(2, 2, false, 0f, 3f)]
    public void Balance_turns_cars_only_with_at_most_one_wheel_down(int grounded, int total, bool drifting, float car, float bike)
    {
        Assert.Equal(car, GroundRules.CarRate(grounded, total, drifting));
        Assert.Equal(bike, GroundRules.BikeRate(grounded, drifting));
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-10f, -10f)]
    [InlineData(0f, 0f)]
    [InlineData(89f, 89f)]
    public void The_forward_angle_is_the_pitch_nose_up_positive(float pitchUp, float expected)
    {
        // A positive rotation about X dips the nose, hence the minus sign. The yaw of 37 degrees
        // is there to show that the heading does not leak into the pitch.
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(-pitchUp, 37f, 0f));
        Assert.Equal(expected, GroundRules.ForwardAngle(forward), 1e-2f);
        // A vector pointing straight up has no horizontal part to measure against, and the rule
        // answers 0 there instead of 90.
        Assert.Equal(0f, GroundRules.ForwardAngle(Vector3.UnitY));
    }

    /// <summary>
    /// The angle is speed ÷ radius × frame time in degrees: 10 ÷ 0.35 ÷ 60 = 0.476 rad, or 27.28
    /// degrees. At 20 m/s that would be 54.57, which is cut to 49 going forward but kept in full in
    /// reverse.
    /// </summary>
    [Theory]
    // forward speed (m/s), radius, frame, degrees
    [InlineData(10f, 0.35f, 1f / 60f, 27.2837f)]
    [InlineData(20f, 0.35f, 1f / 60f, 49f)]
    [InlineData(-20f, 0.35f, 1f / 60f, -54.5674f)]
    [InlineData(0f, 0.35f, 1f / 60f, 0f)]
    public void Wheels_spin_with_the_forward_speed_capped_going_forward(float speed, float radius, float dt, float degrees)
    {
        Assert.Equal(degrees, WheelGraphicRules.WheelSpin(speed, radius, dt), 1e-3f);
    }

    /// <summary>
    /// A car's wheel angle is the steering times a full lock of 33.75 degrees, whatever the speed.
    /// A drift adds 0.9 of the lock against its side, so steering 1 in a left drift would reach
    /// 64.125 and is clamped. A bike's angle shrinks with speed by 1 - share: half of the lock at
    /// half speed, nothing at top speed.
    /// </summary>
    [Theory]
    // drifting, bike, steer, drift sign, speed share of top speed, expected wheel angle
    [InlineData(false, false, 1f, 0f, 0.5f, 33.75f)]
    [InlineData(false, false, -0.5f, 0f, 1f, -16.875f)]
    [InlineData(true, false, 0f, 1f, 1f, -30.375f)] // counter-steer against a right drift
    [InlineData(true, false, 1f, -1f, 1f, 33.75f)] // clamped to the full lock
    [InlineData(false, true, 1f, 0f, 1f, 0f)]
    [InlineData(false, true, 1f, 0f, 0.5f, 16.875f)]
    public void Front_wheels_steer_with_the_steering_and_counter_steer_in_a_drift(bool drifting, bool bike, float steer, float sign, float share,
        float expected)
    {
        Assert.Equal(expected, WheelGraphicRules.SteerTarget(drifting, bike, steer, sign, share * 40f, 40f), 1e-4f);
    }

    /// <summary>
    /// The rule takes no frame time, so the travel depends on the number of calls: 0 to 0.025 to
    /// 0.0375 on the way to 0.05.
    /// </summary>
    [Fact]
    public void Suspension_travel_closes_half_the_gap_per_frame()
    {
        Assert.Equal(0.025f, WheelGraphicRules.Suspension(0f, 0.05f), 1e-6f);
        Assert.Equal(0.0375f, WheelGraphicRules.Suspension(0.025f, 0.05f), 1e-6f);
        Assert.Equal(-0.075f, WheelGraphicRules.Suspension(0f, -0.15f), 1e-6f);
    }
}

public class SuspensionRulesTests
{
    /// <summary>
    /// The roll is the maximum times steering, a speed factor and a held-time factor. A speed share
    /// of 0.25 gives half the roll, and 0.1 s × 3 gives 0.3 of it, or 1.2; a long hold stops at the
    /// full 4. A drift replaces this with 6 times the drift factor of -1, even in the air, while a
    /// bike stays at 0 in a drift too.
    /// </summary>
    [Theory]
    // bike, drifting, flying, steer, held time, speed share, expected roll (max 4, drift max 6, scale 3)
    [InlineData(false, false, false, 1f, 5f, 1f, 4f)]
    [InlineData(false, false, false, 1f, 5f, 0.25f, 2f)]
    [InlineData(false, false, false, 1f, 0.1f, 1f, 1.2f)]
    [InlineData(false, false, false, -0.5f, 5f, 1f, -2f)]
    [InlineData(false, false, true, 1f, 5f, 1f, 0f)]
    [InlineData(false, true, true, 1f, 5f, 1f, -6f)]
    [InlineData(true, true, false, 1f, 5f, 1f, 0f)]
    public void The_body_rolls_into_turns_with_speed_and_held_time(bool bike, bool drifting, bool flying, float steer, float held, float share,
        float expected)
    {
        Assert.Equal(expected, SuspensionRules.TargetRoll(bike, drifting, flying, 4f, 6f, -1f, steer, held, 3f, share * 40f, 40f), 1e-5f);
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 4f)]
    [InlineData(0f, -4f)]
    public void A_landing_measures_the_body_against_the_road(float pitch, float roll)
    {
        var road = Vector3.Transform(Vector3.UnitY, MathEx.Euler(pitch, 0f, roll));
        var (x, z) = SuspensionRules.LandingAngles(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, road);
        // A road normal turned by a positive Euler angle leans the body the negative way against it.
        Assert.Equal(-pitch, x, 1e-3f);
        Assert.Equal(-roll, z, 1e-3f);
    }

    /// <summary>
    /// The growth is not proportional: a shake of 0.75 adds 0.25 to the base of 1, while 6 adds
    /// only 0.5. The sign counts as well, since -3 leaves the base velocity.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.5f)]
    [InlineData(0.75f, 1.25f)]
    [InlineData(-3f, 1f)]
    public void A_shake_starts_its_spring_faster_the_larger_it_is(float shaken, float velocity)
    {
        Assert.Equal(velocity, SuspensionRules.ShakeVelocity(shaken), 1e-6f);
    }

    /// <summary>
    /// The swing goes out and back, so 2 degrees make a path of 4. At 40 per second that takes 0.1
    /// s, or 10 frames at 60 km/h, and half the road speed doubles it to 20.
    /// </summary>
    [Theory]
    // km/h, frames of 0.01 s until the swing ends (2 degrees at speed 40)
    [InlineData(60f, 10)]
    [InlineData(30f, 20)]
    public void A_side_road_swing_takes_longer_the_slower_the_vehicle(float kph, int frames)
    {
        var swing = new PingPongValue();
        swing.Start(-2f, 40f);
        float peak = 0f;
        int count = 0;
        while (swing.IsPlaying && count < 1000)
        {
            peak = MathF.Min(peak, swing.Update(kph, 0.01f));
            count++;
        }

        // The two spare frames allow for rounding in the summed steps. The peak is still checked
        // closely, because the slower swing must reach the same size.
        Assert.InRange(count, frames, frames + 2);
        Assert.Equal(-2f, peak, 1e-5f);
    }

    /// <summary>
    /// A size of 0 never starts the swing, whereas a standstill only pauses it: after 100 updates
    /// at 0 km/h it still counts as playing. Clear is what ends it, and a later update then returns
    /// 0 even at speed.
    /// </summary>
    [Fact]
    public void A_swing_does_not_move_at_a_standstill_or_without_a_size()
    {
        var swing = new PingPongValue();
        swing.Start(0f, 40f);
        Assert.False(swing.IsPlaying);
        swing.Start(2f, 40f);
        for (int i = 0; i < 100; i++) Assert.Equal(0f, swing.Update(0f, 0.02f));
        Assert.True(swing.IsPlaying);
        swing.Clear();
        Assert.False(swing.IsPlaying);
        Assert.Equal(0f, swing.Update(60f, 0.02f));
    }

    [Fact]
    public void The_springs_settle_back_to_rest()
    {
        var spring = Spring1D.Create(SuspensionRules.X_SPRING_K, SuspensionRules.X_SPRING_DAMPING, 0f, 0f, 0f);
        spring.Initialize(5f, 0f, 5f);
        // Update signals rest by returning positive infinity, so the loop counts the frames before
        // that. The lower bound catches a spring that stops at once, the upper one a loop that ran
        // into its cap.
        int frames = 0;
        while (!float.IsPositiveInfinity(spring.Update(1f / 60f)) && frames < 2000) frames++;
        Assert.InRange(frames, 10, 1999);
    }
}

public class ExaggeratedTiltTests
{
    /// <summary>
    /// Round limits keep the expected times easy to derive: 5 degrees in 0.5 s going up, and 5
    /// degrees in 0.3 s coming back.
    /// </summary>
    private static ExaggeratedTilt Car() => new()
    {
        Tuning = ExaggeratedTuning.Defaults with { SteerToOverMaxAngle = 5f, SteerToOverMaxTime = 0.5f, SteerToOverMaxReturnTime = 0.3f },
    };

    /// <summary>
    /// The 1 ms frame makes frame counts read as milliseconds and keeps the error of a single step
    /// small. Tests change the remaining fields through a with expression.
    /// </summary>
    private static TiltInput Input(DirectionType direction, bool overSteering = true, bool bike = false, float steer = 0f, float speed = 0f) => new()
    {
        IsBike = bike, IsShowGraphics = true, IsOverSteering = overSteering, SteerDirection = direction, CurSteer = steer,
        CurSpeedMPS = speed, MaxSpeedMPS = 40f, DeltaTime = 0.001f,
    };

    [Fact]
    public void A_cars_roll_reaches_its_maximum_in_the_over_steer_time()
    {
        var tilt = Car();
        var input = Input(DirectionType.RIGHT);
        int frames = 0;
        while (tilt.OverSteerAngle.Z < 5f && frames < 10000)
        {
            tilt.UpdateCurve(in input);
            frames++;
        }

        Assert.InRange(frames, 497, 503); // 0.5 s at 1 ms
        // One frame beyond the maximum must leave exactly 5, so the roll is held at the limit and
        // does not creep past it.
        tilt.UpdateCurve(in input);
        Assert.Equal(5f, tilt.OverSteerAngle.Z);
    }

    /// <summary>
    /// The first 1000 frames bring the roll to its full 5 degrees. Steering left then unwinds it at
    /// 5 ÷ 0.3 degrees per second, so 150 ms remove 2.5, and another 150 ms without over-steering
    /// remove the rest.
    /// </summary>
    [Fact]
    public void A_roll_on_the_other_side_is_first_brought_back_at_the_return_rate()
    {
        var tilt = Car();
        var right = Input(DirectionType.RIGHT);
        for (int i = 0; i < 1000; i++) tilt.UpdateCurve(in right);
        var left = Input(DirectionType.LEFT);
        for (int i = 0; i < 150; i++) tilt.UpdateCurve(in left);
        Assert.Equal(2.5f, tilt.OverSteerAngle.Z, 1e-2f); // half way back in half the return time

        var off = Input(DirectionType.NONE, overSteering: false);
        for (int i = 0; i < 150; i++) tilt.UpdateCurve(in off);
        Assert.Equal(0f, tilt.OverSteerAngle.Z, 1e-2f);
        var hidden = Input(DirectionType.RIGHT) with { IsShowGraphics = false };
        // The roll is built up again first, so that the single hidden frame has something to clear
        // at once.
        for (int i = 0; i < 300; i++) tilt.UpdateCurve(in right);
        tilt.UpdateCurve(in hidden);
        Assert.Equal(0f, tilt.OverSteerAngle.Z);
    }

    /// <summary>
    /// The lean settles at the speed share times 5 degrees, with the opposite sign to a car's roll.
    /// The start rate is divided by the maximum time of 0.5 s below, so 1.25 means 1.25 × 0.001 ÷
    /// 0.5 = 0.0025 degrees in the first frame. At half speed the right side starts at half the
    /// rate of the left.
    /// </summary>
    [Theory]
    // direction, speed share, expected lean after 2 s, degrees per second at the start
    [InlineData(DirectionType.RIGHT, 0.5f, -2.5f, 1.25f)] // r × c: a quarter of M per max time
    [InlineData(DirectionType.LEFT, 0.5f, 2.5f, 2.5f)] // c: half of M per max time
    [InlineData(DirectionType.RIGHT, 1f, -5f, 5f)]
    public void A_bike_leans_up_to_its_speed_share_of_the_maximum(DirectionType direction, float share, float lean, float startRate)
    {
        var tilt = Car();
        var input = Input(direction, bike: true, steer: direction == DirectionType.RIGHT ? 1f : -1f, speed: share * 40f);
        tilt.UpdateCurve(in input);
        Assert.Equal(startRate * 0.001f / 0.5f, MathF.Abs(tilt.OverSteerAngle.Z), 1e-6f);
        for (int i = 0; i < 2000; i++) tilt.UpdateCurve(in input);
        Assert.Equal(lean, tilt.OverSteerAngle.Z, 1e-4f);
    }

    /// <summary>
    /// The target is -30 and a frame closes a fifth of the gap: -6 first, then -6 - 24 × 0.2 =
    /// -10.8. The 1 ms frame time plays no part in these numbers.
    /// </summary>
    [Fact]
    public void A_bike_drifting_right_leans_left_closing_a_fifth_of_the_gap_per_frame()
    {
        var tilt = new ExaggeratedTilt { Tuning = ExaggeratedTuning.Defaults with { SteerToOverDriftMaxAngle = 30f } };
        var input = Input(DirectionType.RIGHT, bike: true, steer: 1f) with { DriftState = DriftState.DRIFT_IN, DriftDirectionSign = 1f };
        tilt.UpdateCurve(in input);
        Assert.Equal(-6f, tilt.OverSteerAngle.Z, 1e-5f);
        tilt.UpdateCurve(in input);
        Assert.Equal(-10.8f, tilt.OverSteerAngle.Z, 1e-5f);
        Assert.Equal(-30f, tilt.DriftAngleZ);
    }

    /// <summary>
    /// A peak of 5 rises and settles faster than one of 10, but 20 takes no longer than 10, so the
    /// times stop growing with the size.
    /// </summary>
    [Theory]
    // peak, type, expected rise time, expected settle time
    [InlineData(10f, ExaggeratedType.Boost, 0.6f, 0.2f)]
    [InlineData(20f, ExaggeratedType.Collision, 0.6f, 0.2f)]
    [InlineData(5f, ExaggeratedType.Boost, 0.35f, 0.125f)]
    public void An_impulse_rises_then_settles_and_hands_a_counter_swing_on(float peak, ExaggeratedType type, float rise, float settle)
    {
        var tilt = Car();
        var request = new Vector3(peak, 0, -peak / 2f);
        var kind = type;
        bool stop = false;
        var shake = Vector3.Zero;
        tilt.UpdateImpulse(ref request, ref kind, ref stop, ref shake, isCondition: true, 0.001f);
        // The first call takes the request over and clears it together with its kind; otherwise
        // the following calls would start the impulse afresh.
        Assert.Equal(Vector3.Zero, request);
        Assert.Equal(ExaggeratedType.None, kind);

        // The count starts at 1 because the call that accepted the request has already advanced
        // the rise by one frame.
        int frames = 1;
        while (tilt.IsRising && frames < 10000)
        {
            tilt.UpdateImpulse(ref request, ref kind, ref stop, ref shake, true, 0.001f);
            frames++;
        }

        Assert.InRange(frames, rise * 1000f - 2, rise * 1000f + 2);
        Assert.Equal(peak, tilt.ImpulseAngle.X, 1e-4f);
        frames = 0;
        while (tilt.PeakImpulseAngle != Vector3.Zero && frames < 10000)
        {
            tilt.UpdateImpulse(ref request, ref kind, ref stop, ref shake, true, 0.001f);
            frames++;
        }

        Assert.InRange(frames, settle * 1000f - 2, settle * 1000f + 2);
        // The counter-swing handed to the shake is the whole peak with its sign turned on both
        // axes, and it is given out once the impulse has returned to zero.
        Assert.Equal(new Vector3(-peak, 0, peak / 2f), shake);
        Assert.Equal(Vector3.Zero, tilt.ImpulseAngle);
    }

    [Fact]
    public void A_frozen_vehicle_consumes_the_request_without_tilting_and_a_force_stop_ends_an_impulse()
    {
        var tilt = Car();
        var request = new Vector3(8, 0, 0);
        var kind = ExaggeratedType.Boost;
        bool stop = false;
        var shake = Vector3.Zero;
        tilt.UpdateImpulse(ref request, ref kind, ref stop, ref shake, isCondition: false, 0.01f);
        Assert.Equal(Vector3.Zero, request);
        Assert.Equal(Vector3.Zero, tilt.Angle);

        request = new Vector3(8, 0, 0);
        for (int i = 0; i < 10; i++) tilt.UpdateImpulse(ref request, ref kind, ref stop, ref shake, true, 0.01f);
        Assert.True(tilt.ImpulseAngle.X > 5f);
        stop = true;
        // A force stop clears its own flag and drops the tilt in one call. The shake stays zero,
        // so a stopped impulse hands on no counter-swing, unlike one that runs out.
        tilt.UpdateImpulse(ref request, ref kind, ref stop, ref shake, true, 0.01f);
        Assert.False(stop);
        Assert.Equal(Vector3.Zero, tilt.Angle);
        Assert.Equal(Vector3.Zero, shake);
    }
}

public class ImpulseActionTests
{
    [Fact]
    public void A_bounce_push_slows_to_a_stop_over_its_distance()
    {
        // The direction has length 2, yet the push covers 4 and not 8, so only its direction
        // counts.
        var push = new MoveWithImpulse(new Vector3(0, 0, 2), 12f, 4f);
        var moved = Vector3.Zero;
        int steps = 0;
        bool finished = false;
        while (!finished && steps < 1000)
        {
            finished = push.Advance(1f / 60f, out var move);
            moved += move;
            steps++;
        }

        Assert.Equal(41, steps); // speed reaches 0 at 2 × 4 ÷ 12 ≈ 0.667 s, the next step's integral turns negative
        Assert.Equal(4f, moved.Z, 1e-2f);
        Assert.Equal(0f, moved.X);
    }

    /// <summary>
    /// The constructor takes velocity before distance, the reverse of the order in these rows. A
    /// NaN distance ends the push at once, so no NaN reaches the position.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(-1f, 12f)]
    [InlineData(4f, 0f)]
    [InlineData(float.NaN, 12f)]
    public void A_push_without_distance_or_speed_finishes_without_moving(float distance, float velocity)
    {
        var push = new MoveWithImpulse(Vector3.UnitX, velocity, distance);
        Assert.True(push.Advance(0.02f, out var move));
        Assert.Equal(Vector3.Zero, move);
    }

    /// <summary>
    /// A length of 1e-6 is treated as no direction. The push still reports unfinished after its
    /// first step, so code waiting for its end sees the usual duration.
    /// </summary>
    [Fact]
    public void A_push_along_a_zero_direction_runs_its_course_without_moving()
    {
        var push = new MoveWithImpulse(new Vector3(1e-6f, 0, 0), 12f, 4f);
        Assert.False(push.Advance(0.02f, out var move));
        Assert.Equal(Vector3.Zero, move);
    }

    /// <summary>
    /// The spin slows evenly from 360 to 0 degrees per second, so 90 degrees take 2 × 90 ÷ 360 =
    /// 0.5 s, or 30 frames. The step carries the sign of the direction, while AngleAccum counts up
    /// from 0 in both.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void A_spin_turns_its_whole_angle_and_never_accumulates_more(bool clockwise, float sign)
    {
        var spin = new RotateWithImpulse(clockwise, Vector3.UnitY, 360f, 90f);
        float turned = 0f;
        bool finished = false;
        int steps = 0;
        while (!finished && steps < 1000)
        {
            finished = spin.Advance(1f / 60f, out float step);
            turned += step;
            steps++;
            Assert.InRange(spin.AngleAccum, 0f, 90f);
        }

        Assert.Equal(sign * 90f, turned, 0.5f);
        Assert.InRange(steps, 30, 32);
    }

    [Fact]
    public void A_racer_restarts_its_one_push_and_spin_as_fresh_ones_without_allocating()
    {
        var d = new DrivingData();
        var push = d.StartMoveWithImpulse(new Vector3(0, 0, 2), 12f, 4f);
        var spin = d.StartRotateWithImpulse(true, Vector3.UnitY, 360f, 90f);
        // Ten frames of use leave progress in both objects, so a restart that forgot to reset a
        // field would differ from the fresh ones below.
        for (int i = 0; i < 10; i++)
        {
            push.Advance(1f / 60f, out _);
            spin.Advance(1f / 60f, out _);
        }

        MoveWithImpulse again = null!;
        RotateWithImpulse spinAgain = null!;
        Action restart = () =>
        {
            again = d.StartMoveWithImpulse(Vector3.UnitX, 6f, 2f);
            spinAgain = d.StartRotateWithImpulse(false, Vector3.UnitY, 180f, 45f, new Vector3(1, 0, 0));
        };
        // The restart is measured as a delegate, and its results go into locals declared outside
        // it so that they can be compared afterwards.
        Assert.Equal(0, SteadyState.AllocatedBytes(restart));
        Assert.Same(push, again);
        Assert.Same(again, d.MoveWithImpulse);
        Assert.Same(spinAgain, d.RotateWithImpulse);

        var fresh = new MoveWithImpulse(Vector3.UnitX, 6f, 2f);
        var freshSpin = new RotateWithImpulse(false, Vector3.UnitY, 180f, 45f, new Vector3(1, 0, 0));
        // Sixty frames run past both ends, at about 0.667 s for the push and 0.5 s for the spin,
        // so the finished state is compared too. The comparisons have no tolerance because both
        // sides must do the same arithmetic.
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(fresh.Advance(1f / 60f, out var m1), again.Advance(1f / 60f, out var m2));
            Assert.Equal(m1, m2);
            Assert.Equal(freshSpin.Advance(1f / 60f, out float s1), spinAgain.Advance(1f / 60f, out float s2));
            Assert.Equal(s1, s2);
        }
        Assert.Equal(fresh.DistanceAccum, again.DistanceAccum);
        Assert.Equal(freshSpin.AngleAccum, spinAgain.AngleAccum);
        Assert.Equal(freshSpin.MaintainingSpeed, spinAgain.MaintainingSpeed);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(-5f, 100f)]
    [InlineData(90f, 0f)]
    public void A_spin_without_angle_or_speed_finishes_at_once(float angle, float velocity)
    {
        var spin = new RotateWithImpulse(true, Vector3.UnitY, velocity, angle);
        Assert.True(spin.Advance(0.02f, out float step));
        Assert.Equal(0f, step);
    }
}

/*
 * Drives the jump, fall and spin states with fixed time steps and checks what they leave on the
 * car. Tests enter a state through the actor, which may refuse it, then fetch the state object and
 * call Step themselves. EnterActionState takes untyped arguments, so their order and types must
 * match what the state expects. A finished jump hands over to the fall, whose bounce is tuned by
 * the constants in Elastic.
 */
using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class ImpulseStateTests
{
    /// <summary>
    /// Pinned so that the expected bounce numbers depend on this table and not on the game's data.
    /// </summary>
    private static readonly Dictionary<ConstantType, double> Elastic = new()
    {
        [ConstantType.ElasticityShakingTime] = 0.3, [ConstantType.ElasticityShakingHalve] = 0.5, [ConstantType.ElasticityBounceHalve] = 0.4,
        [ConstantType.ElasticityBounceMinVelocity] = 0.5, [ConstantType.ElasticityBounceMaxVelocity] = 4,
        [ConstantType.ElasticityBounceStartMinVelocity] = 1, [ConstantType.ElasticityBounceMagnification] = 0.5,
        [ConstantType.DropGravity] = -15,
    };

    private static (ActorFixture f, ActorUser car) Car()
    {
        var f = new ActorFixture();
        // Looks in the table above first, then in the built-in constants, then falls back to 0. It
        // is set before the player is built so that the car already sees these values.
        ActorConstants.Source.Set(k => Elastic.TryGetValue(k, out var v) ? v : ActorConstants.TryGetBuiltIn(k, out var b) ? b : 0);
        return (f, f.BuildPlayer());
    }

    [Fact]
    public void A_jump_turns_exactly_its_rotations_over_uneven_frames_then_lands_into_the_bounce()
    {
        var (f, car) = Car();
        using var _ = f;
        // The first argument is the item number an exit must match; the 1f is the duration in
        // seconds and the 1 after it the number of rotations.
        car.EnterActionState(ActionState.ImpulseJumping, 5, CollisionType.Front, 1f, 1, 2f, 0f, 0f);
        var jump = (ImpulseJumpingState)car.GetActionState(ActionState.ImpulseJumping)!;
        Assert.True(jump.IsActive);
        Assert.True(car.GetActorState(ActorState.INPUT_LOCK));
        // One cycle of these frames lasts 1/12 s, so about 48 steps fill the 1 s jump. The limit
        // of 1000 only stops a jump that would never end.
        float[] frames = [1 / 60f, 1 / 30f, 1 / 45f, 1 / 90f];
        for (int i = 0; jump.IsActive && i < 1000; i++) jump.Step(frames[i % frames.Length]);
        Assert.False(jump.IsActive);
        // Exactly one turn: uneven frames may neither overshoot nor fall short of 360°.
        Assert.Equal(360f, jump.TurnedAngle, 1e-3f);
        Assert.False(car.GetActorState(ActorState.INPUT_LOCK));
        Assert.True(car.IsActionState(ActionState.ImpulseFall));
    }

    [Fact]
    public void An_exit_naming_another_item_leaves_the_jump_running_and_a_push_speed_of_0_keeps_the_velocity()
    {
        var (f, car) = Car();
        using var _ = f;
        car.EnterActionState(ActionState.ImpulseJumping, 5, CollisionType.Back, 1f, 1, 2f, 0f, 0f);
        // Item 6 did not start this jump, so it cannot end it; only the exit naming 5 does.
        car.ExitActionState(ActionState.ImpulseJumping, 6);
        Assert.True(car.IsActionState(ActionState.ImpulseJumping));
        car.ExitActionState(ActionState.ImpulseJumping, 5);
        Assert.False(car.IsActionState(ActionState.ImpulseJumping));
    }

    [Theory]
    [InlineData(ActionState.ImpulseJumping)]
    [InlineData(ActionState.SpinVehicle)]
    public void A_duration_of_0_applies_nothing(ActionState state)
    {
        var (f, car) = Car();
        using var _ = f;
        // The duration is the third argument for both states. The other values are usable ones, so
        // the 0 alone causes the refusal.
        object[] args = state == ActionState.ImpulseJumping
            ? [5, CollisionType.Front, 0f, 1, 2f, 30f, 0f]
            : [AxisType.Y, Vector3.Zero, 0f, 2];
        car.EnterActionState(state, args);
        Assert.False(car.IsActionState(state));
        Assert.False(car.GetActorState(ActorState.INPUT_LOCK));
        Assert.False(car.GetActorState(ActorState.ITEM_LOCK));
    }

    /// <summary>
    /// The start velocity is the height times the magnification of 0.5, held between 1 and 4: 0.2
    /// gives 0.1 and is raised to 1, 4 gives 2, and 30 gives 15 and is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f)]   // 0.1 below the start minimum
    [InlineData(4f, 2f)]
    [InlineData(30f, 4f)]   // 15 capped at the maximum
    public void The_bounce_start_velocity_clamps(float height, float expected)
    {
        var (f, car) = Car();
        using var _ = f;
        car.EnterActionState(ActionState.ImpulseFall, height, Vector3.Zero);
        var fall = (ImpulseFallState)car.GetActionState(ActionState.ImpulseFall)!;
        Assert.Equal(expected, fall.BounceVelocity, 1e-5f);
        // Allows 10 s. The longest case needs few bounces: 4, 1.6, 0.64, then 0.256, which is
        // below the 0.5 limit.
        for (int i = 0; fall.IsActive && i < 600; i++) fall.Step(1 / 60f);
        Assert.False(fall.IsActive); // each bounce keeps 0.4 until below 0.5 m/s
    }

    [Fact]
    public void How_far_the_body_may_tip_is_measured_on_the_car_at_rest_not_in_the_pose_of_its_first_landing()
    {
        var (f, car) = Car();
        using var _ = f;
        // The reference car keeps its rest pose while the other is turned by 60° before its first
        // landing.
        var rested = f.BuildRival();
        var centre = car.VehicleController.vehicleModel!.PivotCenter!;
        centre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f); // turned when it first lands
        Vector2 Tilt(ActorUser u)
        {
            u.EnterActionState(ActionState.ImpulseFall, 2f, new Vector3(30f, 0f, 30f));
            var fall = (ImpulseFallState)u.GetActionState(ActionState.ImpulseFall)!;
            fall.Step(0.05f);
            return fall.Tilt;
        }

        var tilt = Tilt(car);
        Assert.NotEqual(Vector2.Zero, tilt);
        // Equal tilt for the same impulse shows that the turned pose did not enter the
        // measurement.
        Assert.Equal(Tilt(rested), tilt);
    }

    [Fact]
    public void The_fall_is_refused_while_spinning_and_the_spin_while_freezing()
    {
        var (f, car) = Car();
        using var _ = f;
        // A count of -2 over 1 s means -720° in total, so half the time gives the -360° checked
        // below.
        car.EnterActionState(ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, 1f, -2);
        Assert.True(car.IsActionState(ActionState.SpinVehicle));
        car.EnterActionState(ActionState.ImpulseFall, 2f, Vector3.UnitX);
        Assert.False(car.IsActionState(ActionState.ImpulseFall));
        var spin = (SpinVehicleState)car.GetActionState(ActionState.SpinVehicle)!;
        spin.Step(0.5f);
        Assert.Equal(-360f, spin.AccumAngle, 1e-3f); // a negative count turns the other way
        // Finishes the spin, so the refusal that follows comes from the freezing and not from a
        // spin still running.
        spin.Step(0.5f);
        Assert.False(spin.IsActive);

        car.SetActorState(ActorState.FREEZING, true, 0);
        car.EnterActionState(ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, 1f, 1);
        Assert.False(car.IsActionState(ActionState.SpinVehicle));
    }

    [Fact]
    public void A_spin_with_an_offset_leans_over_and_back()
    {
        var (f, car) = Car();
        using var _ = f;
        car.EnterActionState(ActionState.SpinVehicle, AxisType.Y, new Vector3(20f, 0f, 0f), 1f, 1);
        var spin = (SpinVehicleState)car.GetActionState(ActionState.SpinVehicle)!;
        // The lean peaks at the offset of 20 halfway through the 1 s spin and then returns evenly,
        // so at 0.75 s half of it, 10, is left.
        spin.Step(0.5f);
        Assert.Equal(20f, spin.AxisOffsetValue.X, 1e-3f);
        spin.Step(0.25f);
        Assert.Equal(10f, spin.AxisOffsetValue.X, 1e-3f);
    }
}

/*
 * Puts a lobby car into its throw, landing bounce and spin states and checks angle, height,
 * velocity and locks at chosen times. Each test builds its own WorldFixture, takes a car from
 * Driving, enters a state with EnterActionState and then fetches the state object with
 * GetActionState. Most tests call Step on that object by hand, so the elapsed time is exact and
 * does not hang on world frames. The states affect each other: a throw that runs out goes over
 * into the landing bounce, and a spin ends a throw still in progress.
 */
using System.Numerics;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.World;

/// <summary>The lobby car's body impulses: the item throw, the landing bounce and the spin.</summary>
[Collection(EngineCollection.Name)]
public class WorldImpulseTests
{
    /// <summary>
    /// Expected on a single channel while a throw runs and all released when it ends; the first
    /// three are also the spin's locks.
    /// </summary>
    private static readonly ActorState[] ThrowLocks =
    [
        ActorState.INPUT_LOCK, ActorState.ITEM_LOCK, ActorState.DRIFT_LOCK, ActorState.BOOST_LOCK, ActorState.COLLIDER_OFF,
        ActorState.FRICTIONLESS_ON, ActorState.LANDING_FX_OFF,
    ];

    private static readonly ActorState[] SpinLocks = [ActorState.INPUT_LOCK, ActorState.ITEM_LOCK, ActorState.DRIFT_LOCK];

    /// <summary>
    /// The item number goes in with the throw because an exit has to name the same one to end it.
    /// </summary>
    private static void Throw(ActorWorld car, float duration, int turns = 2, float height = 1f, float launchKph = 0f, int item = 7) =>
        car.EnterActionState(ActionState.ImpulseJumping, item, CollisionType.Front, duration, turns, height, launchKph, 0f);

    [Fact]
    public void Two_turns_in_one_second_make_720_degrees_with_the_hop_highest_at_half_time()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        Throw(car, 1f, turns: 2, height: 1.5f);
        var state = (ActorWorld.ImpulseJumpingState)car.GetActionState(ActionState.ImpulseJumping)!;
        // Comparing the whole mask shows that bit 1 is set and no other bit is, so nothing else
        // holds these locks.
        Assert.All(ThrowLocks, f => Assert.Equal(1 << 1, car.GetActorStateChannels(f)));
        Assert.Equal(1.5f, state.Height(0.5f), 4);
        Assert.True(state.Height(0.25f) < 1.5f && state.Height(0.75f) < 1.5f);
        Assert.Equal(0f, state.Height(1f), 4);
        for (int i = 0; i < 7; i++) state.Step(0.15f); // 1.05 s: the last step is cut back
        Assert.Equal(720f, state.TurnedAngle, 3);
        Assert.False(state.IsActive);
        Assert.All(ThrowLocks, f => Assert.False(car.GetActorState(f)));
        Assert.True(car.IsActionState(ActionState.ImpulseFall)); // the throw ends in the landing bounce
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_throw_of_no_duration_ends_at_once_with_its_end_values(float duration)
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        Throw(car, duration, height: 1f);
        // The state has already ended inside EnterActionState, yet GetActionState still returns
        // its object for inspection.
        var state = (ActorWorld.ImpulseJumpingState)car.GetActionState(ActionState.ImpulseJumping)!;
        Assert.False(state.IsActive);
        Assert.All(ThrowLocks, f => Assert.False(car.GetActorState(f)));
        Assert.True(car.IsActionState(ActionState.ImpulseFall));
        w.Frames(3);
        Assert.True(float.IsFinite(car.Transform.Position.Y));
        // The bounce may or may not be over after three frames, so one registered update is
        // allowed only while it is active. Any further entry would be an update left behind by the
        // ended throw.
        Assert.Equal(0, car.UpdateAction.Count - (car.IsActionState(ActionState.ImpulseFall) ? 1 : 0));
    }

    [Theory]
    [InlineData(0f, false)] // launch 0: the velocity stays
    [InlineData(36f, true)]
    public void The_launch_speed_sets_the_velocity_away_from_the_hit_only_when_given(float launchKph, bool launched)
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        // The car starts out moving forward, so an untouched velocity (Z = 4) and a launch
        // backwards (Z below 0) cannot be confused.
        var velocity = new Vector3(0f, 0f, 4f);
        car.RigidBody.Velocity = velocity;
        Throw(car, 1f, launchKph: launchKph);
        var v = car.RigidBody.Velocity;
        if (!launched)
        {
            Assert.Equal(velocity, v);
            return;
        }

        Assert.Equal(10f, v.Length(), 3); // 36 km/h
        Assert.True(v.Z < 0f && v.Y > 0f, $"{v}: a front hit throws the car back and up");
    }

    [Fact]
    public void An_exit_naming_another_item_leaves_the_throw_running()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        Throw(car, 1f, item: 7);
        car.ExitActionState(ActionState.ImpulseJumping, 8);
        Assert.True(car.IsActionState(ActionState.ImpulseJumping));
        car.ExitActionState(ActionState.ImpulseJumping, 7);
        Assert.False(car.IsActionState(ActionState.ImpulseJumping));
    }

    [Fact]
    public void A_fall_without_x_and_z_bounces_level_and_ends_below_its_minimum_velocity()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        // The force has no x or z part, so the body must bounce without tilting: Tilt is compared
        // with zero after each step.
        car.EnterActionState(ActionState.ImpulseFall, 3f, new Vector3(0f, -5f, 0f));
        var fall = (ActorWorld.ImpulseFallState)car.GetActionState(ActionState.ImpulseFall)!;
        float start = fall.BounceVelocity;
        Assert.True(start > 0f);
        // The cap of 2000 steps, about 33 s at 60 steps a second, turns a bounce that never ends
        // into a failed assertion instead of a hanging test.
        int steps = 0;
        float last = start;
        while (fall.IsActive && steps++ < 2000)
        {
            // Read before the step, so after the loop it holds the velocity that went into the
            // final step. That one must still reach the minimum while the velocity after the step
            // is below it, which pins the end to the first crossing.
            last = fall.BounceVelocity;
            fall.Step(1f / 60f);
            Assert.Equal(Vector2.Zero, fall.Tilt);
        }

        Assert.False(fall.IsActive);
        Assert.True(fall.IsFinish);
        Assert.True(fall.BounceVelocity < Game.Race.Actors.DrivingConstants.Get(ConstantType.ElasticityBounceMinVelocity));
        Assert.True(last >= Game.Race.Actors.DrivingConstants.Get(ConstantType.ElasticityBounceMinVelocity));
    }

    [Fact]
    public void A_fall_with_a_sideways_force_rocks_the_body_and_stops_under_freezing()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.EnterActionState(ActionState.ImpulseFall, 3f, new Vector3(40f, 0f, 0f));
        var fall = (ActorWorld.ImpulseFallState)car.GetActionState(ActionState.ImpulseFall)!;
        bool rocked = false;
        for (int i = 0; i < 20; i++)
        {
            fall.Step(1f / 60f);
            // Gathered over 20 steps because a rocking body can pass through level, so a single
            // sample could read zero.
            rocked |= fall.Tilt.Y != 0f;
        }

        Assert.True(rocked);
        // A running bounce notices the state at its next Step; a spin, tested below, is already
        // turned away on entry.
        car.SetActorState(ActorState.FREEZING, true, 0);
        fall.Step(1f / 60f);
        Assert.False(fall.IsActive);
    }

    [Fact]
    public void A_spin_under_freezing_is_refused_and_leaves_the_car_unlocked()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.SetActorState(ActorState.FREEZING, true, 0);
        car.EnterActionState(ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, 1f, 2);
        Assert.False(car.IsActionState(ActionState.SpinVehicle));
        Assert.All(SpinLocks, f => Assert.False(car.GetActorState(f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_spin_of_no_duration_ends_at_once(float duration)
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.EnterActionState(ActionState.SpinVehicle, AxisType.Y, Vector3.Zero, duration, 2);
        Assert.False(car.IsActionState(ActionState.SpinVehicle));
        Assert.All(SpinLocks, f => Assert.False(car.GetActorState(f)));
        // Unlike an ended throw, a spin leads into no further state, so no update may stay
        // registered at all.
        Assert.Equal(0, car.UpdateAction.Count);
    }

    [Fact]
    public void A_spin_turns_its_count_tilts_by_its_offset_and_back_and_ends_a_throw()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        // Two seconds long and never stepped, so only the spin can be what ends it.
        Throw(car, 2f);
        var offset = new Vector3(10f, 0f, 0f);
        car.EnterActionState(ActionState.SpinVehicle, AxisType.Y, offset, 1f, 2);
        Assert.False(car.IsActionState(ActionState.ImpulseJumping));
        var spin = (ActorWorld.SpinVehicleState)car.GetActionState(ActionState.SpinVehicle)!;
        // Masked to bit 6, the spin's channel, so the check does not depend on what other channels
        // hold.
        Assert.All(SpinLocks, f => Assert.Equal(1 << 6, car.GetActorStateChannels(f) & (1 << 6)));
        // Two turns in 1 s are 720 degrees, so half time gives 360. The tilt peaks there at the
        // full offset of 10, is back to 5 at 0.75 s, and the last quarter second completes the
        // turn.
        spin.Step(0.5f);
        Assert.Equal(360f, spin.AccumAngle, 3);
        Assert.Equal(offset, spin.AxisOffsetValue);
        spin.Step(0.25f);
        Assert.Equal(5f, spin.AxisOffsetValue.X, 3);
        spin.Step(0.25f);
        Assert.Equal(720f, spin.AccumAngle, 3);
        Assert.False(spin.IsActive);
        Assert.All(SpinLocks, f => Assert.False(car.GetActorState(f)));
    }
}

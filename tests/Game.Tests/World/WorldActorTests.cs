/*
 * Checks the lobby car by building it in a world fixture, pushing it through states, triggers or
 * button presses, and reading back its flags, body and driving values. Some tests take a freshly
 * built car, which is still loading, while the others take one that the fixture has already made
 * drivable. States are entered and left by hand where the rule itself is under test; the last test
 * lets the physics find the jump and the landing. Values that a component works out in its own
 * step need a few simulated frames before they can be read, whereas a trigger or a state change is
 * checked at once.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.World;

/// <summary>The lobby car's states: loading, driving, hidden, boost pads, input sources, jumps, the factory's set.</summary>
[Collection(EngineCollection.Name)]
public class WorldActorTests
{
    /// <summary>
    /// Builds a trigger box by layer and tag alone. The tests hand it straight to OnTriggerEnter,
    /// so its place in the world does not matter.
    /// </summary>
    private static Collider Pad(string tag)
    {
        var pad = new SceneObject("Pad") { Layer = Var.LAYER_TRACK_TRIGGER, Tag = tag };
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    [Theory]
    [InlineData(ActorFixture.PlayerNo, ActorType.ME, 14)]
    [InlineData(2002L, ActorType.OTHER, 11)]
    public void The_factory_gives_my_car_the_driving_components_and_others_the_rest(long no, ActorType type, int count)
    {
        using var w = new WorldFixture();
        var car = w.Build(no);
        Assert.Equal(type, car.Type);
        // The two counts differ by the three parts checked below, throttle, steering and world
        // item collision: 11 + 3 = 14.
        Assert.Equal(count, car.Components.Count);
        Assert.Equal(no == ActorFixture.PlayerNo, car.FindComponent<ComponentWorldThrottle>() is not null);
        Assert.Equal(no == ActorFixture.PlayerNo, car.FindComponent<ComponentWorldSteering>() is not null);
        Assert.Equal(no == ActorFixture.PlayerNo, car.FindComponent<ComponentWorldCollisionWorldItem>() is not null);
        Assert.Equal(no == ActorFixture.PlayerNo, car.IsLocalSimulation);
        // Physics-step order: input, top speed, ground, (throttle), (steering), balance, impulse; frame: wheels, lean, suspension, sync.
        var fixedOrder = car.FixedUpdateComponents.Select(c => c.GetComponent().GetType().Name).ToArray();
        string[] expected = no == ActorFixture.PlayerNo
            ? ["ComponentInput", "ComponentWorldMaxSpeed", "ComponentWorldGroundHit", "ComponentWorldThrottle", "ComponentWorldSteering", "ComponentBalance", "ComponentImpulse"]
            : ["ComponentInput", "ComponentWorldMaxSpeed", "ComponentWorldGroundHit", "ComponentBalance", "ComponentImpulse"];
        // The sequence is compared, not just the set, because a component can use what an earlier
        // one worked out in the same step. Moving a component in the factory therefore fails here.
        Assert.Equal(expected, fixedOrder);
        Assert.Equal(["ComponentWorldWheelGraphics", "ComponentWorldExaggeratedForce", "ComponentSuspension", "ComponentWorldSync"],
            car.UpdateComponents.Select(c => c.GetComponent().GetType().Name));
    }

    [Fact]
    public void A_lobby_rear_wheel_paints_its_skid_mark_whenever_it_is_grounded_also_inside_an_over_steer()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        // Held as the race's base type so that both components are asked through the same method
        // with the same wheel and driving data; the answers differ by component.
        var graphics = (Game.Race.Actors.ComponentWheelGraphics)car.FindComponent<ComponentWorldWheelGraphics>()!;
        var wheel = car.WheelRList[0];
        Assert.True(wheel.IsGrounded);
        car.Driving.IsOverSteering = true;
        // The car is over-steering while this wheel is not, which is the one combination where the
        // lobby rule and the race rule part.
        wheel.IsOverSteering = false; // the inner wheel of the turn
        Assert.True(graphics.PaintsSkidMark(wheel, car.Driving, visible: true));
        // The race's rule leaves that wheel without a mark.
        var race = new Game.Race.Actors.ComponentWheelGraphics();
        Assert.False(race.PaintsSkidMark(wheel, car.Driving, visible: true));
    }

    [Fact]
    public void Loading_Normal_and_Hidden_set_the_body_as_they_say()
    {
        using var w = new WorldFixture();
        var car = w.Build(ActorFixture.PlayerNo);
        var body = car.RigidBody;
        // Loading: hidden, kinematic, at the origin.
        Assert.True(car.IsActionState(ActorWorld.ExState.Loading));
        Assert.False(car.IsVisible);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Assert.False(car.GetActorState(ActorState.INPUT_ON));

        // Entering a state must also end the one before it, so each step below checks that the old
        // state is gone as well as what the new one sets.
        car.EnterActionState(ActorWorld.ExState.Normal);
        Assert.False(car.IsActionState(ActorWorld.ExState.Loading));
        Assert.True(car.IsVisible);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.True(car.GetActorState(ActorState.INPUT_ON) && car.GetActorState(ActorState.GROUND_HIT_ON) && car.GetActorState(ActorState.STEER_ON));

        car.EnterActionState(ActorWorld.ExState.Hidden);
        Assert.False(car.IsActionState(ActorWorld.ExState.Normal));
        Assert.False(car.IsVisible);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.False(car.GetActorState(ActorState.INPUT_ON));

        // Coming back from Hidden must undo both body changes, gravity and kinematic, or the car
        // would be visible but would not move under physics.
        car.EnterActionState(ActorWorld.ExState.Normal);
        Assert.False(car.IsActionState(ActorWorld.ExState.Hidden));
        Assert.True(car.IsVisible);
        Assert.True(body.UseGravity && !body.IsKinematic);
    }

    [Fact]
    public void Collider_flags_switch_the_collider_and_its_layer()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        var collider = car.VehicleController.VehicleCollider!;
        car.SetActorState(ActorState.COLLIDER_LAYER_OFF, true, 0);
        Assert.Equal(Var.LAYER_ONLY_ROAD, collider.SceneObject.Layer);
        // Pins the number itself, since comparing with the constant alone would still pass if the
        // constant changed.
        Assert.Equal(22, Var.LAYER_ONLY_ROAD);
        // The flag is held on two channels at once, and the collider comes back only when no
        // channel holds it.
        car.SetActorState(ActorState.COLLIDER_OFF, true, 1);
        car.SetActorState(ActorState.COLLIDER_OFF, true, 0);
        Assert.False(collider.Enabled);
        car.SetActorState(ActorState.COLLIDER_OFF, false, 0);
        Assert.False(collider.Enabled); // still held on channel 1
        // Clears the flag without naming a channel, so the hold left on channel 1 goes too and the
        // collider is enabled again.
        car.SetActorStateOff(ActorState.COLLIDER_OFF);
        car.SetActorStateOff(ActorState.COLLIDER_LAYER_OFF);
        Assert.True(collider.Enabled);
        Assert.Equal(Var.LAYER_VEHICLE, collider.SceneObject.Layer);
    }

    [Fact]
    public void Left_stays_held_while_any_source_holds_it_and_no_input_clears_it()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        // Each source keeps its own hold. With both pads down, letting go of the direction pad
        // leaves the drift pad's hold, so left ends at the second release.
        car.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        car.OnPressedLeft(true, ButtonSourcesType.DriftPad);
        car.OnPressedLeft(false, ButtonSourcesType.DirectionPad);
        Assert.True(car.IsInputLeft);
        Assert.True(car.Driving.IsPressedLeft);
        car.OnPressedLeft(false, ButtonSourcesType.DriftPad);
        Assert.False(car.Driving.IsPressedLeft);

        car.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        car.OnPressedDown(true);
        car.SetActorState(ActorState.INPUT_ON, false, 0);
        Assert.True(car.IsInputLeft); // the mask clears at the next press or release
        // Input is off by now, so these presses add nothing; handling them drops the left and down
        // holds that were still set.
        car.OnPressedRight(true, ButtonSourcesType.DirectionPad);
        car.OnPressedLeft(true, ButtonSourcesType.DriftPad);
        car.OnPressedDown(true);
        Assert.False(car.IsInputLeft || car.IsInputRight || car.IsInputDown);
        Assert.Equal(InputType.None, car.Driving.InputState);
    }

    [Fact]
    public void A_pad_twice_gives_one_boost_until_its_using_time_and_a_pad_after_it_boosts_again()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        // Two seconds of throttle bring the car to a steady pace first, so that the change in
        // speed measured below comes from the kick.
        w.Seconds(2f);
        var collision = car.FindComponent<ComponentWorldCollision>()!;
        var pad = Pad(Var.TAG_TRIGGER_BOOST_TYPE1);
        float before = car.RigidBody.Velocity.Length();

        collision.OnTriggerEnter(pad);
        var boost = (ActorWorld.TriggerBoostState)car.GetActionState(ActorWorld.ExState.TriggerBoost)!;
        Assert.True(boost.IsActive);
        Assert.Same(WorldFixture.BoostRows[0], boost.Data);
        // The kick is 9 km/h, or 9 / 3.6 = 2.5 m/s, added to the body's speed in the same call, so
        // no frame has to pass.
        Assert.Equal(before + 9f / 3.6f, car.RigidBody.Velocity.Length(), 2); // the kick
        Assert.Equal(10f, car.BoostMaxSpeed, 4);
        Assert.Equal(5f, car.BoostAccel, 4);
        Assert.Equal(ExaggeratedType.Boost, car.Driving.ExaggeratedImpulseType);
        // The speed limit is worked out in the car's own step, so it shows the boost's 10 only
        // after frames have run.
        w.Frames(2);
        Assert.Equal(70f, car.Driving.CurMaxSpeedKPH, 3); // 60 + 36 / 3.6

        w.Seconds(0.5f);
        // Measured again just before the second touch. The tolerance of 1 m/s is well under the
        // 2.5 m/s of a kick, so a second one would be caught.
        float v = car.RigidBody.Velocity.Length();
        collision.OnTriggerEnter(pad); // refused while the boost runs: no second kick
        Assert.True(MathF.Abs(car.RigidBody.Velocity.Length() - v) < 1f);
        // Brings the time since the first touch to a little over one second. Had the refused touch
        // restarted the boost, it would still be active here.
        w.Seconds(0.55f);
        Assert.False(boost.IsActive);
        Assert.Equal(0f, car.BoostMaxSpeed);
        Assert.Equal(0f, car.BoostAccel);
        w.Frames(2);
        Assert.Equal(60f, car.Driving.CurMaxSpeedKPH, 3);

        // The other tag must pick the second row, which also shows that the state can be entered
        // again once it has ended.
        collision.OnTriggerEnter(Pad(Var.TAG_TRIGGER_BOOST_TYPE2));
        Assert.True(boost.IsActive);
        Assert.Same(WorldFixture.BoostRows[1], boost.Data);
    }

    [Fact]
    public void Another_players_car_on_a_pad_gets_friction_lean_and_kick_but_no_boost_terms()
    {
        using var w = new WorldFixture();
        var car = w.Driving(2002);
        // A known start speed makes the result easy to check: 5 m/s plus the 2.5 m/s kick gives
        // 7.5 m/s.
        car.RigidBody.Velocity = new Vector3(0f, 0f, 5f);
        car.FindComponent<ComponentWorldCollision>()!.OnTriggerEnter(Pad(Var.TAG_TRIGGER_BOOST_TYPE1));
        Assert.True(car.IsActionState(ActorWorld.ExState.TriggerBoost));
        Assert.Equal(0.5f, car.WheelController.SideFriction, 4);
        Assert.Equal(ExaggeratedType.Boost, car.Driving.ExaggeratedImpulseType);
        Assert.NotEqual(Vector3.Zero, car.Driving.ExaggeratedImpulseAngle);
        Assert.Equal(5f + 9f / 3.6f, car.RigidBody.Velocity.Length(), 2);
        // The kick goes straight to the body, but the acceleration and top speed terms stay at
        // zero for a car that is not the player's.
        Assert.Equal(0f, car.BoostAccel);
        Assert.Equal(0f, car.BoostMaxSpeed);
    }

    [Theory]
    [InlineData(0.4f, false)] // below ElasticityBounceMinHeightWhenLanding: no bounce
    [InlineData(3f, true)]
    public void A_landing_bounces_only_from_high_enough(float height, bool bounces)
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.EnterActionState(ActionState.Jump, (int)JumpState.eJumpType.FLY_NORMAL);
        var jump = (ActorWorld.JumpState)car.GetActionState(ActionState.Jump)!;
        Assert.True(car.GetActorState(ActorState.FLY_ON));
        car.EnterActionState(ActionState.Jump, 0); // refused while flying
        // Sets the fall height directly in place of a real flight, so the landing below is decided
        // by this number alone.
        jump.RecordHeight(height);
        // The comparison binds before the equality, so this reads (height < minimum) == !bounces:
        // 0.4 is below and must not bounce, 3 is not below and must. It ties the two rows to the
        // configured minimum.
        Assert.True(height < jump.BounceMinHeight == !bounces);
        car.ExitActionState(ActionState.Jump);
        Assert.False(car.GetActorState(ActorState.FLY_ON));
        // Leaving the jump is the landing, and it is this exit that starts the bounce state when
        // the height is enough.
        Assert.Equal(bounces, car.IsActionState(ActionState.ImpulseFall));
    }

    [Fact]
    public void A_jump_trigger_sets_the_trigger_flight_and_a_fence_hit_is_refused_mid_throw()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.EnterActionState(ActionState.Jump, (int)JumpState.eJumpType.FLY_TRIGGER);
        Assert.True(car.GetActorState(ActorState.FLY_TRIGGER_ON));
        car.ExitActionState(ActionState.Jump);
        Assert.False(car.GetActorState(ActorState.FLY_TRIGGER_ON));

        car.EnterActionState(ActionState.Collision, (int)CollisionType.Front, car.Transform.Position, -Vector3.UnitZ);
        Assert.Equal(ExaggeratedType.Collision, car.Driving.ExaggeratedImpulseType);
        Assert.False(car.IsActionState(ActionState.Collision)); // never stays active
        // The first hit left its mark here, so it is wiped; if the second hit were accepted, the
        // mark would return and the last check would fail.
        car.Driving.ExaggeratedImpulseType = ExaggeratedType.None;
        car.EnterActionState(ActionState.ImpulseJumping, 7, CollisionType.Back, 1f, 1, 1f, 0f, 0f);
        car.EnterActionState(ActionState.Collision, (int)CollisionType.Front, car.Transform.Position, -Vector3.UnitZ);
        Assert.Equal(ExaggeratedType.None, car.Driving.ExaggeratedImpulseType);
    }

    [Fact]
    public void A_car_leaving_the_road_enters_the_jump_and_lands_on_it()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        car.Transform.Position += new Vector3(0f, 3f, 0f);
        // The body is moved together with the transform, so both agree on the new height of 3
        // above the start when the physics runs.
        car.RigidBody.Position = car.Transform.Position;
        // Nothing enters the jump by hand here: ten frames give the ground check time to lose the
        // road, and the two seconds after that cover the fall.
        w.Frames(10);
        Assert.True(car.IsActionState(ActionState.Jump));
        w.Seconds(2f);
        Assert.False(car.IsActionState(ActionState.Jump));
        Assert.False(car.GetActorState(ActorState.FLY_ON));
    }
}

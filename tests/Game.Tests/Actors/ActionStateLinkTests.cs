using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Actors;

/// <summary>
/// The links between action states: which entries end which running states, which ends enter wheel dust, what a
/// reset releases, and that ending a state that does not run writes nothing where it must not.
/// </summary>
[Collection(EngineCollection.Name)]
public class ActionStateLinkTests
{
    /// <summary>The argument layout each state reads (values are arbitrary but of the right types).</summary>
    private static object[] Args(ActionState s) => s switch
    {
        ActionState.Explosion => [new DamageInfo(), null!],
        ActionState.Respawn => [Vector3.Zero, Vector3.UnitZ, 2f],
        ActionState.Freeze => [0f],
        ActionState.GimmickTrigger => [null!, null!],
        ActionState.Flight => [100f, 0.5f],
        ActionState.ImpulseJumping => [7, CollisionType.Front, 1f, 1, 2f, 0f, 0f],
        ActionState.ImpulseFall => [1f, Vector3.Zero],
        ActionState.SpinVehicle => [AxisType.Y, Vector3.Zero, 1f, 1],
        ActionState.PushVehicle => [1f, 30f, CollisionType.Back],
        _ => [],
    };

    /// <summary>A player in a running race (so hit, respawn and recovery states may be entered).</summary>
    private static ActorPlayer RacingPlayer(ActorFixture f)
    {
        RaceManager.ChangeState(RaceManager.RaceState.START);
        return f.BuildPlayer();
    }

    private static void Run(ActorUser u, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var state = Enum.Parse<ActionState>(step[1..]);
            if (step[0] == '+') u.EnterActionState(state, Args(state));
            else u.ExitActionState(state);
        }
    }

    private static ActionState[] Parse(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ActionState>).ToArray();

    // +X enters X with its arguments, -X ends it.
    [Theory]
    [InlineData("+WheelDust +ImpulseJumping +Explosion", "Explosion", "ImpulseJumping WheelDust")]
    [InlineData("+ImpulseJumping +Respawn", "Respawn", "ImpulseJumping")]
    [InlineData("+WheelDust +SpinVehicle +Freeze", "Freeze", "SpinVehicle WheelDust")]
    [InlineData("+WheelDust +BlockMovement", "BlockMovement", "WheelDust")]
    [InlineData("+WheelDust +Ready", "", "WheelDust")]
    [InlineData("+SpinVehicle +ImpulseJumping", "ImpulseJumping", "SpinVehicle")]
    [InlineData("+ImpulseFall +ImpulseJumping", "ImpulseJumping", "ImpulseFall")]
    [InlineData("+ImpulseJumping +SpinVehicle", "SpinVehicle", "ImpulseJumping")]
    [InlineData("+SpinVehicle +ImpulseFall", "SpinVehicle", "ImpulseFall")] // no bounce while spinning
    [InlineData("+Freeze +SpinVehicle", "Freeze", "SpinVehicle")] // no spin while frozen
    [InlineData("+Freeze -Freeze", "WheelDust", "Freeze")]
    [InlineData("+BlockMovement -BlockMovement", "WheelDust", "BlockMovement")]
    [InlineData("+GimmickTrigger -GimmickTrigger", "WheelDust", "GimmickTrigger")]
    [InlineData("+Reset", "WheelDust", "")]
    [InlineData("+Respawn -Respawn", "Invincibility WheelDust", "Respawn")] // the end of a respawn resets and protects
    [InlineData("+Flight +Invincibility +Goal", "Goal", "Flight Invincibility")]
    [InlineData("+Flight +Invincibility +Retire", "Retire", "Flight Invincibility")]
    [InlineData("+Flight +Invincibility +Ending", "", "Flight Invincibility")]
    [InlineData("+Flight +Recovery", "WheelDust", "Flight")]
    [InlineData("+ImpulseFall +ImpulseFall", "ImpulseFall", "")] // restarting
    public void Entries_and_ends_carry_their_links(string steps, string active, string inactive)
    {
        using var f = new ActorFixture();
        var u = RacingPlayer(f);
        Run(u, steps);
        Assert.All(Parse(active), s => Assert.True(u.IsActionState(s), $"{s} should run"));
        Assert.All(Parse(inactive), s => Assert.False(u.IsActionState(s), $"{s} should not run"));
    }

    [Theory]
    [InlineData(ActorState.COLLIDER_OFF, false)]
    [InlineData(ActorState.GRAVITY_OFF, false)]
    [InlineData(ActorState.KINEMATIC_ON, false)]
    [InlineData(ActorState.DRIFT_LOCK, false)]
    [InlineData(ActorState.FLY_ON, false)]
    [InlineData(ActorState.FLY_TRIGGER_ON, false)]
    [InlineData(ActorState.COLLIDER_PASS_ON, true)]
    [InlineData(ActorState.MOVE_LOCK, true)] // not a reset's business
    public void A_reset_releases_the_vehicle_on_every_channel(ActorState state, bool on)
    {
        using var f = new ActorFixture();
        var u = RacingPlayer(f);
        foreach (var s in new[] { ActorState.COLLIDER_OFF, ActorState.GRAVITY_OFF, ActorState.KINEMATIC_ON, ActorState.DRIFT_LOCK,
                     ActorState.FLY_ON, ActorState.FLY_TRIGGER_ON, ActorState.MOVE_LOCK })
        {
            u.SetActorState(s, true, 0);
            u.SetActorState(s, true, 3);
        }

        u.EnterActionState(ActionState.Reset);
        Assert.Equal(on, u.GetActorState(state));
        Assert.False(u.RigidBody.IsKinematic);
        Assert.True(u.RigidBody.UseGravity);
        Assert.True(u.VehicleController.VehicleCollider!.Enabled);

        // The pass-through lasts the reset delay of the constant table.
        f.Runtime.RunFrames((int)(ActorConstants.GetFloat(ConstantType.VehicleCollisionDelayReset) * 60f) + 5, 1f / 60f);
        Assert.False(u.GetActorState(ActorState.COLLIDER_PASS_ON));
    }

    private sealed class NoticeCounter : Component
    {
        public int Count;
    }

    // Ending these states while they do not run must leave every flag, the boosts and the notices alone.
    [Theory]
    [InlineData(ActionState.Explosion)] // would clear the drift lock of every channel (and post its notice)
    [InlineData(ActionState.Respawn)] // would reset the vehicle and start invincibility
    [InlineData(ActionState.Flight)] // Goal, Retire and Recovery end it unasked: a drift-lock notice, gravity written
    [InlineData(ActionState.ImpulseJumping)] // its boost lock coming off stops every boost
    [InlineData(ActionState.ImpulseFall)]
    [InlineData(ActionState.PushVehicle)]
    public void Ending_a_state_that_does_not_run_changes_nothing(ActionState state)
    {
        using var f = new ActorFixture();
        var u = RacingPlayer(f);
        u.SetActorState(ActorState.FREEZING, true, 3);
        u.SetActorState(ActorState.MOVE_LOCK, true, 4);
        var channels = Enumerable.Range(0, (int)ActorState.END).Select(s => u.GetActorStateChannels((ActorState)s)).ToArray();
        int stops = u.BoostSystem.StopAllCount;
        var last = u.CurrentStateType;
        var counter = new SceneObject("Notices").AddComponent<NoticeCounter>();
        VehicleNotify.AddObserver(counter, _ => counter.Count++);
        try
        {
            u.ExitActionState(state);
        }
        finally
        {
            VehicleNotify.RemoveObserver(counter);
        }

        Assert.Equal(channels, Enumerable.Range(0, (int)ActorState.END).Select(s => u.GetActorStateChannels((ActorState)s)));
        Assert.Equal(stops, u.BoostSystem.StopAllCount);
        Assert.Equal(0, counter.Count);
        Assert.Equal(last, u.CurrentStateType);
        Assert.All(Enum.GetValues<ActionState>().Where(s => s != ActionState.End), s => Assert.False(u.IsActionState(s)));
    }
}

/// <summary>What the hit and lock states do to the body and the driving data as they begin.</summary>
[Collection(EngineCollection.Name)]
public class HitStateEntryTests
{
    private static ActorPlayer Moving(ActorFixture f, Vector3 velocity)
    {
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var u = f.BuildPlayer();
        u.SetActorStateOff(ActorState.KINEMATIC_ON);
        u.RigidBody.Velocity = velocity;
        u.RigidBody.AngularVelocity = new Vector3(0f, 2f, 0f);
        return u;
    }

    // A contact normal in the car's axes (the car faces +z) tilts the body by (z × 7, 0, x × −7) degrees; a contact
    // without its normal tilts nothing.
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, -7f)]
    [InlineData(0f, 0f, -1f, -7f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.8f, 5.6f, 0f, -4.2f)]
    public void A_collision_tilts_the_body_away_from_the_contact_normal(float nx, float ny, float nz, float ax, float ay, float az)
    {
        using var f = new ActorFixture();
        var u = Moving(f, new Vector3(0f, 0f, 20f));
        u.Driving.SteerDirection = DirectionType.LEFT;
        u.EnterActionState(ActionState.Collision, [(int)CollisionType.Side_R, u.Transform.Position, new Vector3(nx, ny, nz)]);
        Assert.Equal(DirectionType.NONE, u.Driving.SteerDirection);
        Assert.Equal(ExaggeratedType.Collision, u.Driving.ExaggeratedImpulseType);
        var a = u.Driving.ExaggeratedImpulseAngle;
        Assert.Equal((ax, ay, az), (MathF.Round(a.X, 4), MathF.Round(a.Y, 4), MathF.Round(a.Z, 4)));

        u.Driving.ExaggeratedImpulseType = ExaggeratedType.None;
        u.EnterActionState(ActionState.Collision, [(int)CollisionType.Front, u.Transform.Position]);
        Assert.Equal(ExaggeratedType.None, u.Driving.ExaggeratedImpulseType);
    }

    // The ice cube keeps the car sliding along its motion at the given speed; unable to move keeps only the part of the
    // velocity along the ground's normal (up on a flat road). Both stop the spin.
    [Theory]
    [InlineData(36f, 0f, 0f, 10f)]     // 36 km/h along +z
    [InlineData(0f, 0f, 0f, 0f)]       // speed 0 stops it
    public void The_ice_cube_slides_the_car_on_at_its_speed(float kph, float vx, float vy, float vz)
    {
        using var f = new ActorFixture();
        var u = Moving(f, new Vector3(0f, 0f, 25f));
        u.EnterActionState(ActionState.Freeze, [kph]);
        Assert.Equal(new Vector3(vx, vy, vz), u.RigidBody.Velocity);
        Assert.Equal(Vector3.Zero, u.RigidBody.AngularVelocity);
        Assert.True(u.Driving.ExaggeratedImpulseForceStop);
        Assert.True(u.GetActorState(ActorState.FREEZING));
    }

    [Fact]
    public void Unable_to_move_keeps_only_the_velocity_along_the_ground_normal()
    {
        using var f = new ActorFixture();
        var u = Moving(f, new Vector3(3f, -2f, 25f));
        u.Driving.RotateLockImpulse = new RotateLockImpulse(30f);
        u.EnterActionState(ActionState.BlockMovement);
        Assert.Equal(new Vector3(0f, -2f, 0f), u.RigidBody.Velocity); // the tracker's ground normal is up off the road
        Assert.Equal(Vector3.Zero, u.RigidBody.AngularVelocity);
        Assert.Null(u.Driving.RotateLockImpulse);
        Assert.True(u.GetActorState(ActorState.MOVE_LOCK));
    }

    // The entries hand their arguments on as they came: a contact, a gimmick hold and an enemy alongside allocate
    // nothing once each has run once.
    [Fact]
    public void Hit_entries_allocate_nothing_after_their_first()
    {
        using var f = new ActorFixture();
        var u = Moving(f, new Vector3(0f, 0f, 20f));
        Assert.True(u.IsFocused);
        object[] hold = ["", ""];
        void Enter()
        {
            u.EnterActionState(ActionState.Collision, (int)CollisionType.Side_R, u.Transform.Position, Vector3.UnitX);
            u.EnterActionState(ActionState.AccessEnemy, DirectionType.LEFT);
            u.EnterActionState(ActionState.GimmickTrigger, hold);
            u.ExitActionState(ActionState.GimmickTrigger);
        }

        Enter();
        Action window = () =>
        {
            Enter();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}

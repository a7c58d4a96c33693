using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Presentation;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Game.Race.Actors;

// The driver action-state machine: 28 states, several active at once, entered and exited by number with an
// argument array whose layout each state fixes.
public abstract partial class ActorUser
{
    public enum ActionState
    {
        Ready = 0,
        StartButton = 1,
        Start = 2,
        Race = 3,
        Drift = 4,
        Jump = 5,
        OverSteering = 6,
        WheelDust = 7,
        Reset = 8,
        Collision = 9,
        Damage = 10,
        Explosion = 11,
        Respawn = 12,
        Invincibility = 13,
        AccessEnemy = 14,
        Goal = 15,
        Retire = 16,
        Ending = 17,
        Freeze = 18,
        BlockMovement = 19,
        GimmickTrigger = 20,
        Flight = 21,
        ReverseMove = 22,
        ImpulseJumping = 23,
        ImpulseFall = 24,
        SpinVehicle = 25,
        PushVehicle = 26,
        Recovery = 27,

        /// <summary>The number of states, not a state.</summary>
        End = 28,
    }

    private static readonly object[] NoArgs = [];

    private BaseActorState[]? _states;
    private ActionState _curStateType = ActionState.End;

    /// <summary>The state most recently entered with success (End before any).</summary>
    public ActionState CurrentStateType => _curStateType;

    /// <summary>True once the state table exists.</summary>
    public bool HasActionStates => _states is not null;

    /// <summary>Enters a state when the table exists and the state's entry condition holds; otherwise nothing happens.</summary>
    public virtual void EnterActionState(ActionState state, params object[]? objects)
    {
        var states = _states;
        int i = (int)state;
        if (states is null || (uint)i >= (uint)states.Length) return;
        var s = states[i];
        if (!s.IsEnterCondition(_curStateType)) return;
        _curStateType = state;
        s.Enter(objects ?? NoArgs);
    }

    /// <summary>
    /// Enters a state with value arguments without allocating (see <see cref="ActionArgs"/>): the overloads of one,
    /// two and three values stand for the argument arrays of the states that take only values.
    /// </summary>
    /// <summary>Enters a state with one object argument, in a reused argument array (the states keep the argument, never the array).</summary>
    public void EnterActionState(ActionState state, object a)
    {
        var args = ActionArgs.Rent(1);
        args[0] = a;
        Change(true, state, args);
    }

    /// <summary>Enters a state with two object arguments, as <see cref="EnterActionState(ActionState, object)"/> does one.</summary>
    public void EnterActionState(ActionState state, object a, object b)
    {
        var args = ActionArgs.Rent(2);
        args[0] = a;
        args[1] = b;
        Change(true, state, args);
    }

    public void EnterActionState<T1>(ActionState state, T1 a)
        where T1 : struct
    {
        Change(true, state, ActionArgs.Rent(a));
    }

    public void EnterActionState<T1, T2>(ActionState state, T1 a, T2 b)
        where T1 : struct
        where T2 : struct
    {
        Change(true, state, ActionArgs.Rent(a, b));
    }

    public void EnterActionState<T1, T2, T3>(ActionState state, T1 a, T2 b, T3 c)
        where T1 : struct
        where T2 : struct
        where T3 : struct
    {
        var args = ActionArgs.Rent(3);
        ActionArgs.Put(args, 0, a);
        ActionArgs.Put(args, 1, b);
        ActionArgs.Put(args, 2, c);
        Change(true, state, args);
    }

    /// <summary>Enters a state with four values and an object (a spin: axis, centre, time, turns and curve), in a reused argument array.</summary>
    public void EnterActionState<T1, T2, T3, T4>(ActionState state, T1 a, T2 b, T3 c, T4 d, object? e)
        where T1 : struct
        where T2 : struct
        where T3 : struct
        where T4 : struct
    {
        var args = ActionArgs.Rent(5);
        ActionArgs.Put(args, 0, a);
        ActionArgs.Put(args, 1, b);
        ActionArgs.Put(args, 2, c);
        ActionArgs.Put(args, 3, d);
        args[4] = e!;
        Change(true, state, args);
    }

    /// <summary>Ends a state with one value argument, as <see cref="EnterActionState{T1}(ActionState, T1)"/> enters one.</summary>
    public void ExitActionState<T1>(ActionState state, T1 a)
        where T1 : struct
    {
        var args = ActionArgs.Rent(1);
        ActionArgs.Put(args, 0, a);
        Change(false, state, args);
    }

    private void Change(bool enter, ActionState state, object[] args)
    {
        try
        {
            if (enter) EnterActionState(state, args);
            else ExitActionState(state, args);
        }
        finally
        {
            ActionArgs.Return(args);
        }
    }

    /// <summary>Ends a state; no condition, and the record of the last entered state stays.</summary>
    public virtual void ExitActionState(ActionState state, params object[]? objects)
    {
        var states = _states;
        int i = (int)state;
        if (states is null || (uint)i >= (uint)states.Length) return;
        states[i].Exit(objects ?? NoArgs);
    }

    public virtual bool IsActionState(ActionState state)
    {
        var states = _states;
        int i = (int)state;
        return states is not null && (uint)i < (uint)states.Length && states[i].IsActive;
    }

    public BaseActorState? GetActionState(ActionState state)
    {
        var states = _states;
        int i = (int)state;
        return states is not null && (uint)i < (uint)states.Length ? states[i] : null;
    }

    /// <summary>Builds the state table and enters Race.</summary>
    public virtual void InitializeActionState()
    {
        _states = new BaseActorState[(int)ActionState.End];
        _states[(int)ActionState.Ready] = new ReadyState(this);
        _states[(int)ActionState.StartButton] = new StartButtonState(this);
        _states[(int)ActionState.Start] = new StartState(this);
        _states[(int)ActionState.Race] = new RaceState(this);
        _states[(int)ActionState.Drift] = new DriftState(this);
        _states[(int)ActionState.Jump] = new JumpState(this);
        _states[(int)ActionState.OverSteering] = new OverSteeringState(this);
        _states[(int)ActionState.WheelDust] = new WheelDustState(this);
        _states[(int)ActionState.Reset] = new ResetState(this);
        _states[(int)ActionState.Collision] = new CollisionState(this);
        _states[(int)ActionState.Damage] = new DamageState(this);
        _states[(int)ActionState.Explosion] = new ExplosionState(this);
        _states[(int)ActionState.Respawn] = new RespawnState(this);
        _states[(int)ActionState.Invincibility] = new InvincibilityState(this);
        _states[(int)ActionState.AccessEnemy] = new AccessEnemyState(this);
        _states[(int)ActionState.Goal] = new GoalState(this);
        _states[(int)ActionState.Retire] = new RetireState(this);
        _states[(int)ActionState.Ending] = new EndingState(this);
        _states[(int)ActionState.Freeze] = new FreezeState(this);
        _states[(int)ActionState.BlockMovement] = new BlockMovementState(this);
        _states[(int)ActionState.GimmickTrigger] = new GimmickTriggerState(this);
        _states[(int)ActionState.Flight] = new FlightState(this);
        _states[(int)ActionState.ReverseMove] = new ReverseMoveState(this);
        _states[(int)ActionState.ImpulseJumping] = new ImpulseJumpingState(this);
        _states[(int)ActionState.ImpulseFall] = new ImpulseFallState(this);
        _states[(int)ActionState.SpinVehicle] = new SpinVehicleState(this);
        _states[(int)ActionState.PushVehicle] = new PushVehicleState(this);
        _states[(int)ActionState.Recovery] = new RecoveryState(this);
        EnterActionState(ActionState.Race);
    }

    /// <summary>Replaces one entry of the table (the computer-rival variants).</summary>
    protected void ReplaceActionState(ActionState state, BaseActorState replacement)
    {
        if (_states is not null && (uint)state < (uint)_states.Length) _states[(int)state] = replacement;
    }

    /// <summary>One action state of one racer.</summary>
    public abstract class BaseActorState(ActorUser user)
    {
        protected bool _isActive;
        protected readonly ActorUser _user = user;

        public bool IsActive => _isActive;

        public ActorUser User => _user;

        /// <summary>Whether the state may be entered now; <paramref name="prevState"/> is the last state entered.</summary>
        public virtual bool IsEnterCondition(ActionState prevState) => true;

        public virtual void Enter(object[] objects) => _isActive = true;

        public virtual void Exit(object[] objects) => _isActive = false;

        protected void On(ActorState state, byte channel = 0) => _user.SetActorState(state, true, channel);

        protected void Off(ActorState state, byte channel = 0) => _user.SetActorState(state, false, channel);

        protected void OffAll(ActorState state) => _user.SetActorStateOff(state);

        protected bool Has(ActorState state) => _user.GetActorState(state);
    }

    /// <summary>A state whose entry does its work at once and never stays active.</summary>
    public abstract class OneShotState(ActorUser user) : BaseActorState(user)
    {
        public override void Enter(object[] objects)
        {
        }
    }

    /// <summary>A lasting state whose entry first ends a running instance, so entering it again starts anew.</summary>
    public abstract class RestartingState(ActorUser user) : BaseActorState(user)
    {
        public override void Enter(object[] objects)
        {
            if (_isActive) Exit(objects);
            base.Enter(objects);
        }
    }

    /// <summary>
    /// A lasting state that holds a set of actor-state flags on its own channel while it is active. Its timed and
    /// physical work is added by the part of the simulation that owns it.
    /// </summary>
    public abstract class ChannelFlagState(ActorUser user, byte channel, params ActorState[] flags) : BaseActorState(user)
    {
        private readonly ActorState[] _flags = flags;

        /// <summary>
        /// When true, ending the state while it is not active does nothing: its flags are not written again (an
        /// off-write still fires a flag's side effect, such as stopping every boost or posting a lock notice).
        /// </summary>
        protected virtual bool ExitsOnlyWhenActive => false;

        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            foreach (var f in _flags) On(f, channel);
        }

        public override void Exit(object[] objects)
        {
            if (ExitsOnlyWhenActive && !_isActive) return;
            base.Exit(objects);
            foreach (var f in _flags) Off(f, channel);
        }
    }

    // ---- hit, respawn and lock states ----

    /// <summary>
    /// A contact with a fence or another vehicle: arguments [hit side (<see cref="CollisionType"/> as an int), contact
    /// point, contact normal in world axes]; the normal, when given, tilts the body away from the hit.
    /// </summary>
    public sealed class CollisionState(ActorUser user) : OneShotState(user)
    {
        /// <summary>Degrees of body tilt per unit of the contact normal in the vehicle's axes.</summary>
        public const float TiltPerNormal = 7f;

        public override bool IsEnterCondition(ActionState prevState) =>
            Game.Race.Session.RaceManager.IsIngame && !_user.IsActionState(ActionState.ImpulseJumping);

        public override void Enter(object[] objects)
        {
            var u = _user;
            var d = u.Driving;
            d.SteerDirection = DirectionType.NONE;
            // The contact point is handed on in its box; only a contact without one boxes the car's position.
            if (u.IsFocused) u.FxController?.ShowEffect(FXType.Collision, objects.Length > 1 && objects[1] is Vector3 ? objects[1] : u.Transform.Position);
            if (!Has(ActorState.FINISH)) u.DriverController?.Execute(DriverController.DriverState.Collision, Arg(objects, 0, (int)CollisionType.NONE));
            if (objects.Length < 3 || objects[2] is not Vector3 normal) return;
            var local = u.Transform.InverseTransformDirection(normal);
            d.ExaggeratedImpulseAngle = new Vector3(local.Z * TiltPerNormal, 0f, local.X * -TiltPerNormal);
            d.ExaggeratedImpulseType = ExaggeratedType.Collision;
        }
    }

    public sealed class DamageState(ActorUser user) : OneShotState(user);

    /// <summary>An enemy close alongside: argument [its side as a <see cref="DirectionType"/>]; the driver glances at it.</summary>
    public sealed class AccessEnemyState(ActorUser user) : OneShotState(user)
    {
        public override bool IsEnterCondition(ActionState prevState) => !Has(ActorState.BOOST_ON) && !Has(ActorState.FLY_ON);

        public override void Enter(object[] objects) => _user.DriverController?.Execute(DriverController.DriverState.AccessEnemy, objects);
    }

    /// <summary>The ice cube: argument [speed in km/h]; the car slides on at that speed along its motion, unsteerable.</summary>
    public sealed class FreezeState(ActorUser user)
        : ChannelFlagState(user, 3, ActorState.DRIFT_LOCK, ActorState.MOVE_LOCK, ActorState.FREEZING, ActorState.FRICTIONLESS_ON)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            var u = _user;
            u.ExitActionState(ActionState.SpinVehicle);
            u.ExitActionState(ActionState.WheelDust);
            u.Driving.ExaggeratedImpulseForceStop = true;
            var v = u.RigidBody.Velocity;
            float length = v.Length();
            var direction = length > 1e-5f ? v / length : Vector3.Zero;
            u.RigidBody.Velocity = direction * (FloatArg(objects, 0) / 3.6f);
            u.RigidBody.AngularVelocity = Vector3.Zero;
            u.FxController?.RemoveEffect(FXType.Driving);
            u.FxController?.RemoveEffect(FXType.Muzzle);
        }

        public override void Exit(object[] objects)
        {
            base.Exit(objects);
            _user.EnterActionState(ActionState.WheelDust);
            _user.FxController?.ShowEffect(FXType.Driving);
            _user.FxController?.ShowEffect(FXType.Muzzle);
        }
    }

    /// <summary>Unable to move: the car keeps only the part of its velocity along the ground's normal, and no spin or push.</summary>
    public sealed class BlockMovementState(ActorUser user) : ChannelFlagState(user, 4, ActorState.MOVE_LOCK)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            var u = _user;
            u.ExitActionState(ActionState.WheelDust);
            var n = u.TrackData?.UserBelowNormal ?? Vector3.Zero;
            u.RigidBody.Velocity = n.LengthSquared() < float.Epsilon ? Vector3.Zero : n * (Vector3.Dot(u.RigidBody.Velocity, n) / n.LengthSquared());
            u.RigidBody.AngularVelocity = Vector3.Zero;
            var d = u.Driving;
            d.MoveWithImpulse = d.RotateWithImpulse = d.RotateLockImpulse = null;
        }

        public override void Exit(object[] objects)
        {
            base.Exit(objects);
            _user.EnterActionState(ActionState.WheelDust);
        }
    }

    /// <summary>
    /// A track gimmick holds the car: arguments [the gimmick's driver animation, its vehicle animation]; the gimmick
    /// has set its locks on channel 2, which the exit clears.
    /// </summary>
    public sealed class GimmickTriggerState(ActorUser user) : BaseActorState(user)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            var u = _user;
            u.DriverController?.Execute(DriverController.DriverState.GimmickTrigger, objects);
            if (!Has(ActorState.MOVE_LOCK) && !Has(ActorState.WEAK_BODY) && !Has(ActorState.KINEMATIC_ON)) return;
            u.FxController?.RemoveEffect(FXType.Wheel_R1);
            u.FxController?.RemoveEffect(FXType.Wheel_R2);
            u.FxController?.RemoveEffect(FXType.Driving);
        }

        public override void Exit(object[] objects)
        {
            base.Exit(objects);
            Off(ActorState.MOVE_LOCK, 2);
            Off(ActorState.DRIFT_LOCK, 2);
            Off(ActorState.INPUT_LOCK, 2);
            Off(ActorState.KINEMATIC_ON, 2);
            _user.FxController?.ShowEffect(FXType.Driving);
            _user.EnterActionState(ActionState.WheelDust);
        }
    }
}

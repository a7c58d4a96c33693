using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Presentation;
using static Game.Race.Actors.ActorUser;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Game.Lobby.World;

// The lobby car's state table: the lobby states (loading, driving, hidden, menu page, boost pad) and the race's
// jump, fence hit and respawn. Each state is entered and left through the actor, with an argument array whose
// layout the state fixes.
public partial class ActorWorld
{
    /// <summary>One state of the lobby car.</summary>
    public abstract class BaseActorState(ActorWorld actor)
    {
        protected bool _isActive;
        protected readonly ActorWorld _actor = actor;

        public bool IsActive => _isActive;

        /// <summary>Whether the state may be entered now; <paramref name="previous"/> is the state entered last.</summary>
        public virtual bool IsEnterCondition(BaseActorState? previous) => true;

        public virtual void Enter(object[] objects) => _isActive = true;

        public virtual void Exit(object[] objects) => _isActive = false;

        protected void On(ActorState state, byte channel = 0) => _actor.SetActorState(state, true, channel);

        protected void Off(ActorState state, byte channel = 0) => _actor.SetActorState(state, false, channel);

        protected bool Has(ActorState state) => _actor.GetActorState(state);

        protected static T Arg<T>(object[] args, int i, T fallback) => StateArgs.Arg(args, i, fallback);

        protected static float FloatArg(object[] args, int i) => StateArgs.FloatArg(args, i);
    }

    /// <summary>A new car before it is placed: hidden, kinematic, at the world origin.</summary>
    public sealed class LoadingState(ActorWorld actor) : BaseActorState(actor)
    {
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            _actor.SetVisible(false);
            _actor.Transform.Position = Vector3.Zero;
            On(ActorState.KINEMATIC_ON);
        }

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            base.Exit(objects);
            _actor.SetVisible(true);
        }
    }

    /// <summary>Driving: input, ground contact, steering and gravity on; kinematic, flying and the drift lock off.</summary>
    public sealed class NormalState(ActorWorld actor) : BaseActorState(actor)
    {
        public override bool IsEnterCondition(BaseActorState? previous) => !_isActive;

        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            _actor.ExitActionState(ExState.Loading);
            _actor.ExitActionState(ExState.Hidden);
            _actor.SetVisible(true);
            _actor.AnimController?.SetVehicleDriver();
            Off(ActorState.READY_ON);
            On(ActorState.INPUT_ON);
            On(ActorState.GROUND_HIT_ON);
            On(ActorState.STEER_ON);
            Off(ActorState.GRAVITY_OFF);
            _actor.SetActorStateOff(ActorState.KINEMATIC_ON);
            _actor.SetActorStateOff(ActorState.FLY_ON);
            _actor.SetActorStateOff(ActorState.DRIFT_LOCK);
            _actor.SetItemOnHand(_actor.ItemSystem.HasItem());
            _actor.InitEngineSound();
        }
    }

    /// <summary>Parked out of sight: no input, no ground contact, no gravity, kinematic.</summary>
    public sealed class HiddenState(ActorWorld actor) : BaseActorState(actor)
    {
        public override bool IsEnterCondition(BaseActorState? previous) => !_isActive;

        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            _actor.ExitActionState(ExState.Normal);
            _actor.ExitActionState(ExState.TriggerBoost);
            _actor.SetVisible(false);
            Off(ActorState.INPUT_ON);
            Off(ActorState.GROUND_HIT_ON);
            Off(ActorState.STEER_ON);
            On(ActorState.GRAVITY_OFF);
            On(ActorState.KINEMATIC_ON);
            _actor.ItemSystem.DisableAim();
        }

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            base.Exit(objects);
            _actor.SetVisible(true);
        }
    }

    /// <summary>Kept for the table; nothing enters it.</summary>
    public sealed class MenuPageState(ActorWorld actor) : BaseActorState(actor);

    /// <summary>Kept for the table; nothing enters it.</summary>
    public sealed class RespawnState(ActorWorld actor) : BaseActorState(actor);

    /// <summary>
    /// A boost pad of the world: [row index 0 or 1, travel direction]. Every car that crosses a pad is turned onto the
    /// pad and kicked; only my car also gets the extra acceleration and top speed. A second pad does nothing until
    /// the row's <c>UsingTime</c> has run out.
    /// </summary>
    public sealed class TriggerBoostState : BaseActorState
    {
        private readonly RaceBoostDataTable?[] _boostTables = new RaceBoostDataTable?[2];
        private RaceBoostDataTable? _data;
        private float _elapsedTime;
        private readonly Action _update;

        public TriggerBoostState(ActorWorld actor) : base(actor)
        {
            _boostTables[0] = ExtensionFunctions.GetRaceBoostDataTable(BoostType.TRIGGER_BOOST, 0);
            _boostTables[1] = ExtensionFunctions.GetRaceBoostDataTable(BoostType.TRIGGER_BOOST, 1);
            _update = Update;
        }

        public RaceBoostDataTable? Data => _data;

        public override bool IsEnterCondition(BaseActorState? previous) => !_isActive;

        public override void Enter(object[] objects)
        {
            int index = Arg(objects, 0, 0);
            var row = (uint)index < 2u ? _boostTables[index] : null;
            if (row is null)
            {
                Log.Warning($"[ActorWorld] no trigger boost row {index}; the pad does nothing", _actor);
                return;
            }

            base.Enter(objects);
            _data = row;
            var a = _actor;
            a.SetWheelFricition(TriggerBoost.WheelFriction(a));
            var body = a.RigidBody;
            var velocity = body.Velocity;
            var direction = TriggerBoost.Direction(velocity, Arg(objects, 1, Vector3.Zero));
            float extra = row.AdditionalCurSpeedKPH / 3.6f;
            if (extra != 0f) body.Velocity = direction * (velocity.Length() + extra);
            _elapsedTime = 0f;

            var local = a.Transform.InverseTransformDirection(body.Velocity);
            var flat = new Vector2(local.X, local.Z);
            float length = flat.Length();
            flat = length <= 1e-5f ? Vector2.Zero : flat / length;
            float angle = a.IsBike ? row.BikeImpulseAngle : row.ImpulseAngle;
            a.Driving.ExaggeratedImpulseType = ExaggeratedType.Boost;
            a.Driving.ExaggeratedImpulseAngle = new Vector3(-flat.Y * angle, 0f, flat.X * angle);

            a.Animate(DriverController.DriverState.Boost, true, 0);
            a.FxController?.ShowEffect(FXType.TriggerBoost, row);
            if (a.IsMe)
            {
                a.BoostAccel = row.AdditionalAccelKPH / 3.6f;
                a.BoostMaxSpeed = row.AdditionalMaxSpeedKPH / 3.6f;
            }

            a.UpdateAction += _update;
        }

        private void Update()
        {
            _elapsedTime += Time.DeltaTime;
            if (_data is null || _elapsedTime >= _data.UsingTime) Exit(NoArgs);
        }

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            base.Exit(objects);
            var a = _actor;
            a.Animate(DriverController.DriverState.Boost, false);
            a.FxController?.RemoveEffect(FXType.TriggerBoost);
            if (a.IsMe)
            {
                a.BoostAccel = 0f;
                a.BoostMaxSpeed = 0f;
            }

            _data = null;
            a.UpdateAction -= _update;
        }
    }

    /// <summary>
    /// The car leaves the ground: [jump type]. While flying the highest ground distance below the car is kept; a
    /// landing from at least <c>ElasticityBounceMinHeightWhenLanding</c> ends in the landing bounce.
    /// </summary>
    public sealed class JumpState : BaseActorState
    {
        /// <summary>Longest ray looked down for the ground while flying, m.</summary>
        public const float GroundRayLength = 100f;

        private float _maxJumpingHeight;
        private readonly float _elasticityBounceMinHeightWhenLanding;
        private readonly Action _update;

        public JumpState(ActorWorld actor) : base(actor)
        {
            _elasticityBounceMinHeightWhenLanding = DrivingConstants.Get(ConstantType.ElasticityBounceMinHeightWhenLanding);
            _update = Update;
        }

        public float MaxJumpingHeight => _maxJumpingHeight;

        public float BounceMinHeight => _elasticityBounceMinHeightWhenLanding;

        public override bool IsEnterCondition(BaseActorState? previous) => !Has(ActorState.FLY_ON);

        public override void Enter(object[] objects)
        {
            Exit(objects);
            _isActive = true;
            _actor.UpdateAction += _update;
            var type = (ActorUser.JumpState.eJumpType)Arg(objects, 0, 0);
            if (type == ActorUser.JumpState.eJumpType.FLY_TRIGGER) On(ActorState.FLY_TRIGGER_ON);
            On(ActorState.FLY_ON);
            _actor.Animate(DriverController.DriverState.Jump);
            _maxJumpingHeight = float.MinValue;
        }

        /// <summary>Records one ground distance below the car.</summary>
        public void RecordHeight(float height)
        {
            if (float.IsFinite(height) && height > _maxJumpingHeight) _maxJumpingHeight = height;
        }

        private void Update()
        {
            var t = _actor.Transform;
            if (Physics.Raycast(t.Position, -t.Up, out var hit, GroundRayLength, Var.LAYER_MASK_ROAD)) RecordHeight(hit.Distance);
        }

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            _isActive = false;
            _actor.UpdateAction -= _update;
            Off(ActorState.FLY_ON);
            Off(ActorState.FLY_TRIGGER_ON);
            if (!Has(ActorState.LANDING_FX_OFF)) _actor.FxController?.ShowEffect(FXType.Landing);
            if (!Has(ActorState.FINISH)) _actor.Animate(DriverController.DriverState.Landing);
            if (_maxJumpingHeight >= _elasticityBounceMinHeightWhenLanding)
                _actor.EnterActionState(ActionState.ImpulseFall, _maxJumpingHeight, _actor.RigidBody.Velocity);
        }
    }

    /// <summary>
    /// A fence hit: [hit side, contact point, contact normal (optional)]. Never stays active; refused during an
    /// impulse jump. The lean kicks across the normal in the car's own axes.
    /// </summary>
    public sealed class CollisionState(ActorWorld actor) : BaseActorState(actor)
    {
        /// <summary>Degrees of lean per unit of the local normal.</summary>
        public const float LeanPerNormal = 7f;

        public override bool IsEnterCondition(BaseActorState? previous) => !_actor.IsActionState(ActionState.ImpulseJumping);

        public override void Enter(object[] objects)
        {
            var a = _actor;
            var d = a.Driving;
            d.SteerDirection = DirectionType.NONE;
            var point = Arg(objects, 1, a.Transform.Position);
            if (a.IsMe) a.FxController?.ShowEffect(FXType.Collision, point);
            a.Animate(DriverController.DriverState.Collision, Arg(objects, 0, (int)CollisionType.NONE));
            if (objects.Length > 2 && objects[2] is Vector3 normal)
            {
                var l = a.Transform.InverseTransformDirection(normal);
                d.ExaggeratedImpulseType = ExaggeratedType.Collision;
                d.ExaggeratedImpulseAngle = new Vector3(l.Z * LeanPerNormal, 0f, l.X * -LeanPerNormal);
            }
        }
    }
}

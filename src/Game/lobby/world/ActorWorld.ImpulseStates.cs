using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using static Game.Race.Actors.ActorUser;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Game.Lobby.World;

// The body impulses of the lobby car: thrown up and turned over by an item, bounced and rocked after a landing, spun
// on the spot. They move and turn only the body's pivot (the rigid body and its collider stay where the physics puts
// them) and lock the driving inputs while they run. Each first ends a running instance when entered again.
public partial class ActorWorld
{
    /// <summary>The upward tilt of a throw's launch direction, degrees.</summary>
    public const float ImpulseLaunchUpAngle = 5f;

    /// <summary>The swing handed to the landing bounce: the throw's turned axis times this.</summary>
    public const float ImpulseFallSwingScale = 40f;

    private VehicleModel? BodyModel => VehicleController?.vehicleModel;

    /// <summary>The launch direction away from a hit side, raised by 5°, from the car's own axes; world forward for no side.</summary>
    public Vector3 GetLaunchDirection(CollisionType side)
    {
        var t = Transform;
        return side switch
        {
            CollisionType.Front => OrvanUtility.Rotation(-t.Forward, t.Right, ImpulseLaunchUpAngle),
            CollisionType.Back => OrvanUtility.Rotation(t.Forward, t.Right, -ImpulseLaunchUpAngle),
            CollisionType.Side_L => OrvanUtility.Rotation(t.Right, t.Forward, ImpulseLaunchUpAngle),
            CollisionType.Side_R => OrvanUtility.Rotation(-t.Right, t.Forward, -ImpulseLaunchUpAngle),
            _ => Vector3.UnitZ,
        };
    }

    /// <summary>
    /// Thrown up and turned over by an item hit: [item id, hit side, duration s, rotation count, height m, launch
    /// km/h, axis offset °]. Its exit may name an item id; another item's id leaves the throw running. A duration of
    /// 0 or less ends the throw at once with its end values (level body, locks off, the landing bounce).
    /// </summary>
    public sealed class ImpulseJumpingState : BaseActorState
    {
        private const byte Channel = 1;

        private static readonly ActorState[] Locks =
        [
            ActorState.INPUT_LOCK, ActorState.ITEM_LOCK, ActorState.DRIFT_LOCK, ActorState.BOOST_LOCK, ActorState.COLLIDER_OFF,
            ActorState.FRICTIONLESS_ON, ActorState.LANDING_FX_OFF,
        ];

        private readonly ImpulseThrowMotion _motion = new();
        private readonly Action _update;

        public ImpulseJumpingState(ActorWorld actor) : base(actor) => _update = Update;

        /// <summary>Degrees turned so far.</summary>
        public float TurnedAngle => _motion.TurnedAngle;

        public Vector3 Axis => _motion.Axis;

        public float Height(float t) => _motion.HeightAt(t);

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            base.Enter(objects);
            var a = _actor;
            a.UpdateAction += _update;
            var m = _motion;
            m.Read(objects);
            if (m.LaunchKph != 0f)
            {
                a.RigidBody.AngularVelocity = Vector3.Zero;
                a.RigidBody.Velocity = a.GetLaunchDirection(m.Side) * (m.LaunchKph / 3.6f);
            }

            m.Begin(a.Transform);

            var d = a.Driving;
            d.ExaggeratedImpulseForceStop = true;
            d.SetDriftCancelation();
            a.BodyModel?.ResetPivotCenterTransform();
            foreach (var f in Locks) On(f, Channel);
            a.ExitActionState(ActionState.SpinVehicle);
            a.ExitActionState(ActionState.ImpulseFall);
            d.RotateWithImpulse = null;
            d.MoveWithImpulse = null;
            if (!(m.Duration > 0f)) Exit(NoArgs);
        }

        /// <summary>One frame of the turn and the hop; the step that would pass the total turn is cut back to it.</summary>
        public void Step(float dt)
        {
            if (!_isActive) return;
            if (_motion.Step(dt, _actor.BodyModel)) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (objects.Length > 0 && objects[0] is int id && id != _motion.TrackItemID) return;
            if (!_isActive) return;
            base.Exit(objects);
            var a = _actor;
            a.UpdateAction -= _update;
            var model = a.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            foreach (var f in Locks) Off(f, Channel);
            var axis = _motion.Axis;
            a.EnterActionState(ActionState.ImpulseFall, _motion.Height,
                new Vector3(axis.Z * ImpulseFallSwingScale, 0f, axis.X * -ImpulseFallSwingScale));
            a.FxController?.ShowEffect(FXType.Landing);
        }
    }

    /// <summary>
    /// The body's bounce and rocking after a landing: [height m, force (world)] (<see cref="ImpulseBounce"/>); it ends
    /// when the bounce has died out or the car freezes.
    /// </summary>
    public sealed class ImpulseFallState : BaseActorState
    {
        private readonly ImpulseBounce _bounce = new();
        private readonly Action _update;

        public ImpulseFallState(ActorWorld actor) : base(actor) => _update = Update;

        public float BounceVelocity => _bounce.BounceVelocity;

        public bool IsFinish => _bounce.IsFinish;

        /// <summary>The body's pitch and roll of the last frame, degrees.</summary>
        public Vector2 Tilt => _bounce.Tilt;

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            base.Enter(objects);
            var a = _actor;
            a.UpdateAction += _update;
            var model = a.BodyModel;
            _bounce.MeasureAxes(a.WheelFList, model?.PivotCenter);
            a.Driving.ExaggeratedImpulseForceStop = true;
            model?.ResetPivotCenterTransform();
            var force = Arg(objects, 1, Vector3.Zero);
            var centre = model?.PivotCenter;
            _bounce.Start(FloatArg(objects, 0), centre is null ? force : centre.InverseTransformDirection(force), model?.PivotCenterCachedPos ?? Vector3.Zero);
        }

        public void Step(float dt)
        {
            if (!_isActive) return;
            _bounce.Step(dt, out var position, out var angles);
            var model = _actor.BodyModel;
            model?.SetPivotCenterLocalPosition(position);
            model?.SetPivotCenterLocalAngles(angles);
            if (Has(ActorState.FREEZING) || _bounce.IsFinish) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            base.Exit(objects);
            _actor.UpdateAction -= _update;
            _actor.BodyModel?.ResetPivotCenterTransform();
        }
    }

    /// <summary>
    /// Spins the car on the spot: [axis, axis offset (Euler °), duration s, rotation count, optional curve]. Refused
    /// while freezing; with an offset the body tilts by it over the first half and back over the second. A duration
    /// of 0 or less ends the spin at once (body reset, locks off). Its exit always clears its locks.
    /// </summary>
    public sealed class SpinVehicleState : BaseActorState
    {
        private const byte Channel = 6;

        private AxisType _axisType;
        private Vector3 _axisOffset;
        private double _duration;
        private int _rotationCount;
        private float _halfDuration, _elapsedTime, _totalAngle, _accumAngle;
        private bool _enabledAxisOffset;
        private Vector3 _axisOffsetValue;
        private Func<float, float>? _curve;
        private readonly Action _update;

        public SpinVehicleState(ActorWorld actor) : base(actor) => _update = Update;

        public float AccumAngle => _accumAngle;

        public Vector3 AxisOffsetValue => _axisOffsetValue;

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            if (Has(ActorState.FREEZING)) return;
            base.Enter(objects);
            var a = _actor;
            a.UpdateAction += _update;
            _axisType = Arg(objects, 0, AxisType.Y);
            _axisOffset = Arg(objects, 1, Vector3.Zero);
            _duration = FloatArg(objects, 2);
            _rotationCount = Arg(objects, 3, 0);
            _curve = objects.Length > 4 ? objects[4] as Func<float, float> : null;
            _totalAngle = _rotationCount * 360f;
            _elapsedTime = _accumAngle = 0f;
            _halfDuration = (float)_duration / 2f;
            _enabledAxisOffset = _axisOffset.LengthSquared() >= 1e-10f;
            _axisOffsetValue = Vector3.Zero;
            a.Driving.ExaggeratedImpulseForceStop = true;
            a.Driving.SetDriftCancelation();
            var model = a.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            On(ActorState.INPUT_LOCK, Channel);
            On(ActorState.ITEM_LOCK, Channel);
            On(ActorState.DRIFT_LOCK, Channel);
            a.ExitActionState(ActionState.ImpulseJumping);
            if (!(_duration > 0)) Exit(NoArgs);
        }

        public void Step(float dt)
        {
            if (!_isActive) return;
            _elapsedTime += dt;
            float t = _elapsedTime;
            if (_enabledAxisOffset)
            {
                _axisOffsetValue = t < _halfDuration
                    ? Vector3.Lerp(Vector3.Zero, _axisOffset, Math.Clamp(t / _halfDuration, 0f, 1f))
                    : Vector3.Lerp(_axisOffset, Vector3.Zero, Math.Clamp((t - _halfDuration) / _halfDuration, 0f, 1f));
            }

            float r = (float)(t / _duration);
            if (_curve is not null) r = _curve(r);
            _accumAngle = _totalAngle * r;
            _actor.BodyModel?.SetPivotCenterRotation(_axisType, _accumAngle, _axisOffsetValue);
            if (_elapsedTime >= _duration) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (_isActive) _actor.UpdateAction -= _update;
            base.Exit(objects);
            _curve = null;
            _actor.BodyModel?.ResetPivotCenterTransform();
            Off(ActorState.INPUT_LOCK, Channel);
            Off(ActorState.ITEM_LOCK, Channel);
            Off(ActorState.DRIFT_LOCK, Channel);
        }
    }
}

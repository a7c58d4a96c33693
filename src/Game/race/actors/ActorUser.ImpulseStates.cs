using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Game.Race.Actors;

// Impulse movement: thrown up and turned over, bounced and rocked after a landing, spun, pushed. Jump, spin and
// bounce move only the body's pivots; the push and the throw set the rigid body's velocity. Each restarts when
// entered while active; per-frame work runs in the racer's frame (UpdateAction).
public abstract partial class ActorUser
{
    /// <summary>The upward tilt of a hit's push direction, degrees.</summary>
    public const float ImpulsePushUpAngle = 5f;

    /// <summary>The swing handed to the landing bounce: the jump's turned axis times this.</summary>
    public const float ImpulseFallSwingScale = 40f;

    private VehicleModel? BodyModel => VehicleController?.vehicleModel;

    /// <summary>The push direction of a hit on one side, along the ground and 5° upward; world forward for no side.</summary>
    public Vector3 GetImpulseDirection(CollisionType side)
    {
        var n = TrackData?.UserBelowNormal ?? Vector3.UnitY;
        if (n.LengthSquared() < 1e-10f) n = Vector3.UnitY;
        var t = Transform;
        var right = t.Right;
        var forward = t.Forward;
        var dir = side switch
        {
            CollisionType.Front => OrvanUtility.Rotation(Vector3.Cross(n, right), right, ImpulsePushUpAngle),
            CollisionType.Back => OrvanUtility.Rotation(Vector3.Cross(right, n), right, -ImpulsePushUpAngle),
            CollisionType.Side_L => OrvanUtility.Rotation(Vector3.Cross(n, forward), forward, ImpulsePushUpAngle),
            CollisionType.Side_R => OrvanUtility.Rotation(Vector3.Cross(forward, n), forward, -ImpulsePushUpAngle),
            _ => Vector3.UnitZ,
        };
        return dir;
    }

    private static T Arg<T>(object[] args, int i, T fallback) => StateArgs.Arg(args, i, fallback);

    private static float FloatArg(object[] args, int i) => StateArgs.FloatArg(args, i);

    /// <summary>
    /// Thrown up and turned over: [item id, hit side, duration s, rotation count, height m, push km/h, axis offset °].
    /// A duration of 0 or less applies nothing and ends at once.
    /// </summary>
    public sealed class ImpulseJumpingState : ChannelFlagState
    {
        private readonly ImpulseThrowMotion _motion = new();
        private readonly Action _update;

        public ImpulseJumpingState(ActorUser user) : base(user, 1, ActorState.INPUT_LOCK, ActorState.ITEM_LOCK, ActorState.DRIFT_LOCK,
            ActorState.BOOST_LOCK, ActorState.COLLIDER_OFF, ActorState.FRICTIONLESS_ON, ActorState.LANDING_FX_OFF) => _update = Update;

        /// <summary>Explosion, Respawn and SpinVehicle end the jump whether or not one runs.</summary>
        protected override bool ExitsOnlyWhenActive => true;

        /// <summary>Degrees turned so far.</summary>
        public float TurnedAngle => _motion.TurnedAngle;

        public Vector3 Axis => _motion.Axis;

        public float GetHeight(float t) => _motion.HeightAt(t);

        public override void Enter(object[] objects)
        {
            if (_isActive) Exit(NoArgs);
            float duration = FloatArg(objects, 2);
            if (!(duration > 0f)) return;
            base.Enter(objects);
            _user.UpdateAction += _update;
            var m = _motion;
            m.Read(objects);
            if (m.LaunchKph != 0f)
            {
                _user.RigidBody.AngularVelocity = Vector3.Zero;
                _user.RigidBody.Velocity = _user.GetImpulseDirection(m.Side) * m.LaunchKph / 3.6f;
            }

            m.Begin(_user.Transform);
            var d = _user.Driving;
            d.ExaggeratedImpulseForceStop = true;
            d.SetDriftCancelation();
            _user.BodyModel?.ResetPivotCenterTransform();
            _user.ExitActionState(ActionState.SpinVehicle);
            _user.ExitActionState(ActionState.ImpulseFall);
            d.RotateWithImpulse = null;
            d.MoveWithImpulse = null;
        }

        /// <summary>One frame of the turn and the throw; the last step is cut so the whole turn is exact.</summary>
        public void Step(float dt)
        {
            if (_motion.Step(dt, _user.BodyModel)) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (objects.Length > 0 && objects[0] is int id && id != _motion.TrackItemID) return;
            if (!_isActive) return;
            base.Exit(objects);
            _user.UpdateAction -= _update;
            var model = _user.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            var axis = _motion.Axis;
            _user.EnterActionState(ActionState.ImpulseFall, _motion.Height,
                new Vector3(axis.Z * ImpulseFallSwingScale, 0f, axis.X * -ImpulseFallSwingScale));
            _user.FxController?.ShowEffect(FXType.Landing);
        }
    }

    /// <summary>The landing bounce and rocking: [height m, swing vector]; not entered while the vehicle spins.</summary>
    public sealed class ImpulseFallState : BaseActorState
    {
        private readonly ImpulseBounce _bounce = new();
        private readonly Action _update;

        /// <summary>How far the body can tip is measured here, from the vehicle's first front wheel at rest.</summary>
        public ImpulseFallState(ActorUser user) : base(user)
        {
            _update = Update;
            _bounce.MeasureAxes(user.WheelFList, user.BodyModel?.PivotCenter);
        }

        public float BounceVelocity => _bounce.BounceVelocity;

        /// <summary>The body's pitch (x) and roll (y) of the last step, degrees.</summary>
        public Vector2 Tilt => _bounce.Tilt;

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            if (_user.IsActionState(ActionState.SpinVehicle)) return;
            _isActive = true;
            _user.UpdateAction += _update;
            var model = _user.BodyModel;
            _user.Driving.ExaggeratedImpulseForceStop = true;
            model?.ResetPivotCenterTransform();
            var swing = Arg(objects, 1, Vector3.Zero);
            var centre = model?.PivotCenter;
            _bounce.Start(FloatArg(objects, 0), centre is null ? swing : centre.InverseTransformDirection(swing), model?.PivotCenterCachedPos ?? Vector3.Zero);
        }

        public void Step(float dt)
        {
            _bounce.Step(dt, out var position, out var angles);
            var model = _user.BodyModel;
            model?.SetPivotCenterLocalPosition(position);
            model?.SetPivotCenterLocalAngles(angles);
            if (_user.GetActorState(ActorState.FREEZING) || _bounce.IsFinish) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            _isActive = false;
            _user.UpdateAction -= _update;
            _user.BodyModel?.ResetPivotCenterTransform();
        }
    }

    /// <summary>
    /// Spins the body: [axis, axis offset (Euler °), duration s, rotation count (sign = direction), optional curve].
    /// Refused while freezing; a duration of 0 or less applies nothing and ends at once.
    /// </summary>
    public sealed class SpinVehicleState : ChannelFlagState
    {
        private AxisType _axisType;
        private Vector3 _axisOffset, _axisOffsetValue;
        private double _duration;
        private int _rotationCount;
        private float _halfDuration, _elapsedTime, _totalAngle, _accumAngle;
        private bool _enabledAxisOffset;
        private Func<float, float>? _curve;
        private readonly Action _update;

        public SpinVehicleState(ActorUser user) : base(user, 6, ActorState.INPUT_LOCK, ActorState.ITEM_LOCK, ActorState.DRIFT_LOCK) =>
            _update = Update;

        public float AccumAngle => _accumAngle;

        public Vector3 AxisOffsetValue => _axisOffsetValue;

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            if (Has(ActorState.FREEZING)) return;
            float duration = FloatArg(objects, 2);
            if (!(duration > 0f)) return;
            base.Enter(objects);
            _user.UpdateAction += _update;
            _axisType = Arg(objects, 0, AxisType.Y);
            _axisOffset = Arg(objects, 1, Vector3.Zero);
            _duration = duration;
            _rotationCount = Arg(objects, 3, 0);
            _curve = objects.Length > 4 ? objects[4] as Func<float, float> : null;
            _totalAngle = _rotationCount * 360f;
            _elapsedTime = 0f;
            _accumAngle = 0f;
            _halfDuration = duration * 0.5f;
            _enabledAxisOffset = _axisOffset.LengthSquared() >= 1e-10f;
            _axisOffsetValue = Vector3.Zero;
            _user.Driving.ExaggeratedImpulseForceStop = true;
            _user.Driving.SetDriftCancelation();
            var model = _user.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            _user.ExitActionState(ActionState.ImpulseJumping);
        }

        public void Step(float dt)
        {
            _elapsedTime += dt;
            float t = _elapsedTime;
            if (_enabledAxisOffset)
            {
                _axisOffsetValue = t < _halfDuration
                    ? _axisOffset * Math.Clamp(t / _halfDuration, 0f, 1f)
                    : _axisOffset * (1f - Math.Clamp((t - _halfDuration) / _halfDuration, 0f, 1f));
            }

            float r = (float)(t / _duration);
            if (_curve is not null) r = _curve(r);
            _accumAngle = _totalAngle * r;
            _user.BodyModel?.SetPivotCenterRotation(_axisType, _accumAngle, _axisOffsetValue);
            if (_elapsedTime >= _duration) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            bool was = _isActive;
            base.Exit(objects);
            if (was) _user.UpdateAction -= _update;
            _curve = null;
            _user.BodyModel?.ResetPivotCenterTransform();
        }
    }

    /// <summary>Slides the vehicle away and lets the push fade: [duration s, speed km/h, hit side or direction].</summary>
    public sealed class PushVehicleState : ChannelFlagState
    {
        private float _duration, _elapsedTime;
        private Vector3 _velocity;
        private readonly Action _update;

        public PushVehicleState(ActorUser user) : base(user, 2, ActorState.FRICTIONLESS_ON) => _update = Update;

        protected override bool ExitsOnlyWhenActive => true;

        public override void Enter(object[] objects)
        {
            if (_isActive) Exit(NoArgs);
            base.Enter(objects);
            _user.UpdateAction += _update;
            _elapsedTime = 0f;
            _duration = FloatArg(objects, 0);
            float kph = FloatArg(objects, 1);
            _user.RigidBody.AngularVelocity = Vector3.Zero;
            var dir = objects.Length > 2 && objects[2] is Vector3 v ? v : _user.GetImpulseDirection(Arg(objects, 2, CollisionType.NONE));
            _velocity = dir * kph / 3.6f;
            _user.RigidBody.Velocity = _velocity;
        }

        public void Step(float dt)
        {
            _elapsedTime += dt;
            if (_elapsedTime >= _duration)
            {
                Exit(NoArgs);
                return;
            }

            if (_user.IsLocalSimulation) _user.RigidBody.Velocity = _velocity * (1f - Math.Clamp(_elapsedTime / _duration, 0f, 1f));
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            base.Exit(objects);
            _user.UpdateAction -= _update;
        }
    }
}

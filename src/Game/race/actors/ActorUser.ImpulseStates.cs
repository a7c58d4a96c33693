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

    private static T Arg<T>(object[] args, int i, T fallback) => args.Length > i && args[i] is T v ? v : fallback;

    private static float FloatArg(object[] args, int i) => args.Length > i ? args[i] switch
    {
        float f => f,
        double d => (float)d,
        int n => n,
        _ => 0f,
    } : 0f;

    /// <summary>
    /// Thrown up and turned over: [item id, hit side, duration s, rotation count, height m, push km/h, axis offset °].
    /// A duration of 0 or less applies nothing and ends at once.
    /// </summary>
    public sealed class ImpulseJumpingState : ChannelFlagState
    {
        private int _trackItemID;
        private CollisionType _collisionType;
        private float _duration, _height, _v0, _g, _elapsedTime, _totalAngle, _remainAngle, _axisOffset, _axisSign;
        private int _rotationCount;
        private Vector3 _axis;
        private AxisType _axisType;
        private readonly Action _update;

        public ImpulseJumpingState(ActorUser user) : base(user, 1, ActorState.INPUT_LOCK, ActorState.ITEM_LOCK, ActorState.DRIFT_LOCK,
            ActorState.BOOST_LOCK, ActorState.COLLIDER_OFF, ActorState.FRICTIONLESS_ON, ActorState.LANDING_FX_OFF) => _update = Update;

        /// <summary>Explosion, Respawn and SpinVehicle end the jump whether or not one runs.</summary>
        protected override bool ExitsOnlyWhenActive => true;

        /// <summary>Degrees turned so far.</summary>
        public float TurnedAngle { get; private set; }

        public Vector3 Axis => _axis;

        public float GetHeight(float t) => _v0 * t + 0.5f * _g * t * t;

        public override void Enter(object[] objects)
        {
            if (_isActive) Exit(NoArgs);
            float duration = FloatArg(objects, 2);
            if (!(duration > 0f)) return;
            base.Enter(objects);
            _user.UpdateAction += _update;
            _trackItemID = Arg(objects, 0, 0);
            _collisionType = Arg(objects, 1, CollisionType.NONE);
            _duration = duration;
            _rotationCount = Arg(objects, 3, 0);
            _height = FloatArg(objects, 4);
            float pushKph = FloatArg(objects, 5);
            _axisOffset = FloatArg(objects, 6);
            if (pushKph != 0f)
            {
                _user.RigidBody.AngularVelocity = Vector3.Zero;
                _user.RigidBody.Velocity = _user.GetImpulseDirection(_collisionType) * pushKph / 3.6f;
            }

            _totalAngle = _remainAngle = _rotationCount * 360f;
            _elapsedTime = 0f;
            TurnedAngle = 0f;
            float h = _duration * 0.5f;
            _g = -2f * _height / (h * h);
            _v0 = -_g * h;
            _axisSign = _collisionType is CollisionType.Front or CollisionType.Side_L ? -1f : 1f;
            _axisType = _collisionType switch
            {
                CollisionType.Front or CollisionType.Back => AxisType.X,
                CollisionType.Side_L or CollisionType.Side_R => AxisType.Z,
                _ => AxisType.Y,
            };
            if (OrvanUtility.Random(0, 2) == 0) _axisOffset = -_axisOffset;
            var t = _user.Transform;
            var world = _collisionType switch
            {
                CollisionType.Front or CollisionType.Back => t.Right,
                CollisionType.Side_L or CollisionType.Side_R => t.Forward,
                _ => Vector3.UnitZ,
            };
            var axis = OrvanUtility.Rotation(world * _axisSign, t.Up, _axisOffset);
            _axis = axis.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(axis);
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
            _elapsedTime += dt;
            float step = _totalAngle * dt / _duration;
            _remainAngle -= step;
            float applied = _remainAngle < 0f ? step + _remainAngle : step;
            if (_remainAngle < 0f) _remainAngle = 0f;
            TurnedAngle += applied;
            var model = _user.BodyModel;
            model?.SetPivotCenterRotation(_axisType, applied * _axisSign, _axisOffset);
            model?.SetPivotHeight(Math.Max(0f, GetHeight(_elapsedTime)));
            if (_elapsedTime >= _duration) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (objects.Length > 0 && objects[0] is int id && id != _trackItemID) return;
            if (!_isActive) return;
            base.Exit(objects);
            _user.UpdateAction -= _update;
            var model = _user.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            _user.EnterActionState(ActionState.ImpulseFall, _height,
                new Vector3(_axis.Z * ImpulseFallSwingScale, 0f, _axis.X * -ImpulseFallSwingScale));
            _user.FxController?.ShowEffect(FXType.Landing);
        }
    }

    /// <summary>The landing bounce and rocking: [height m, swing vector]; not entered while the vehicle spins.</summary>
    public sealed class ImpulseFallState : BaseActorState
    {
        private readonly float _elasticityShakingTime, _elasticityShakingHalve, _elasticityBounceHalve, _elasticityBounceMinVelocity,
            _elasticityBounceMaxVelocity, _elasticityBounceStartMinVelocity, _elasticityBounceMagnification;
        private readonly float _gravity;
        private float _xAxisDistance = 0.8f, _zAxisDistance = 1.2f;
        private bool _isFinish, _measured;
        private float _bounceVelocity, _elapsedBounceTime, _elapsedShakingTime, _totalShakingTime;
        private Vector3 _position, _fromVector, _toVector, _curVector;
        private readonly Action _update;

        public ImpulseFallState(ActorUser user) : base(user)
        {
            _elasticityShakingTime = DrivingTuning.Get(ConstantType.ElasticityShakingTime);
            _elasticityShakingHalve = DrivingTuning.Get(ConstantType.ElasticityShakingHalve);
            _elasticityBounceHalve = DrivingTuning.Get(ConstantType.ElasticityBounceHalve);
            _elasticityBounceMinVelocity = DrivingTuning.Get(ConstantType.ElasticityBounceMinVelocity);
            _elasticityBounceMaxVelocity = DrivingTuning.Get(ConstantType.ElasticityBounceMaxVelocity);
            _elasticityBounceStartMinVelocity = DrivingTuning.Get(ConstantType.ElasticityBounceStartMinVelocity);
            _elasticityBounceMagnification = DrivingTuning.Get(ConstantType.ElasticityBounceMagnification);
            _gravity = Physics.Gravity.Y + DrivingTuning.Get(ConstantType.DropGravity);
            _update = Update;
        }

        public float BounceVelocity => _bounceVelocity;

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            if (_user.IsActionState(ActionState.SpinVehicle)) return;
            _isActive = true;
            _isFinish = false;
            _user.UpdateAction += _update;
            MeasureAxes();
            _user.Driving.ExaggeratedImpulseForceStop = true;
            var model = _user.BodyModel;
            model?.ResetPivotCenterTransform();
            _position = model?.PivotCenterCachedPos ?? Vector3.Zero;
            float height = FloatArg(objects, 0);
            _bounceVelocity = height * _elasticityBounceMagnification;
            _bounceVelocity = _bounceVelocity < _elasticityBounceStartMinVelocity
                ? _elasticityBounceStartMinVelocity
                : Math.Min(_bounceVelocity, _elasticityBounceMaxVelocity);
            var swing = Arg(objects, 1, Vector3.Zero);
            var centre = model?.PivotCenter;
            _fromVector = centre is null ? swing : centre.InverseTransformDirection(swing);
            _toVector = -_fromVector * _elasticityBounceHalve;
            _elapsedBounceTime = _elapsedShakingTime = 0f;
            _totalShakingTime = _elasticityShakingTime;
        }

        /// <summary>The half-width and half-length the body can tip over, from the first front wheel.</summary>
        private void MeasureAxes()
        {
            if (_measured || _user.WheelFList.Count == 0) return;
            _measured = true;
            var wheel = _user.WheelFList[0];
            var centre = _user.BodyModel?.PivotCenter;
            var mesh = wheel.Mesh ?? wheel.MeshRoot;
            if (centre is null || mesh is null) return;
            var local = centre.InverseTransformPoint(mesh.Position);
            _xAxisDistance = Math.Abs(local.X) + wheel.Thickness * 0.5f;
            _zAxisDistance = Math.Abs(local.Z) + wheel.Thickness * 0.5f;
        }

        public void Step(float dt)
        {
            _elapsedBounceTime += dt;
            float t = _elapsedBounceTime;
            float y = t * _bounceVelocity + 0.5f * _gravity * t * t;
            if (y < 0f)
            {
                y = 0f;
                _elapsedBounceTime = 0f;
                _bounceVelocity *= _elasticityBounceHalve;
                if (_bounceVelocity < _elasticityBounceMinVelocity) _isFinish = true;
            }

            _position.Y = y;
            var model = _user.BodyModel;
            model?.SetPivotCenterLocalPosition(_position);

            _elapsedShakingTime += dt;
            float k = _totalShakingTime > 0f ? Math.Clamp(_elapsedShakingTime / _totalShakingTime, 0f, 1f) : 1f;
            _curVector = _fromVector + (_toVector - _fromVector) * k;
            var (aPitch, aRoll) = MaxAngle(_curVector);
            var (bPitch, bRoll) = MaxAngle(_toVector);
            float pitch = Math.Min(Math.Abs(_curVector.Z), aPitch);
            if (_curVector.Z > 0f) pitch = -pitch;
            float roll = Math.Min(Math.Abs(_curVector.X), aRoll);
            if (_curVector.X < 0f) roll = -roll;
            float endPitch = _toVector.Z > 0f ? -bPitch : bPitch;
            float endRoll = _toVector.X < 0f ? -bRoll : bRoll;
            float dp = pitch - endPitch, dr = roll - endRoll;
            if (dp * dp + dr * dr < 1e-10f)
            {
                _fromVector = _toVector;
                _totalShakingTime *= _elasticityShakingHalve;
                _toVector = -_fromVector * _elasticityShakingHalve;
                if (Math.Abs(_toVector.X) < Math.Abs(_toVector.Z)) _toVector.X *= 0.5f;
                else _toVector.Z *= 0.5f;
                _elapsedShakingTime = 0f;
            }

            model?.SetPivotCenterLocalAngles(float.IsNaN(pitch) || float.IsNaN(roll) ? Vector3.Zero : new Vector3(pitch, 0f, roll));
            if (_user.GetActorState(ActorState.FREEZING) || _isFinish) Exit(NoArgs);
        }

        private (float pitch, float roll) MaxAngle(Vector3 v)
        {
            float h = _position.Y;
            float sum = Math.Abs(v.X) + Math.Abs(v.Z);
            float pitch = MathF.Asin(h < _zAxisDistance ? h / _zAxisDistance : 1f) * 57.29578f * Math.Min(Math.Abs(v.Z) / sum, 1f);
            float roll = MathF.Asin(h < _xAxisDistance ? h / _xAxisDistance : 1f) * 57.29578f * Math.Min(Math.Abs(v.X) / sum, 1f);
            return (pitch, roll);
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

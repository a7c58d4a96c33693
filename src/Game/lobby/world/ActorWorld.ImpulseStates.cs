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

        private int _trackItemID;
        private CollisionType _collisionType;
        private float _duration, _height;
        private int _rotationCount;
        private float _v0, _g, _elapsedTime, _totalAngle, _remainAngle, _axisOffset;
        private Vector3 _axis;
        private AxisType _axisType;
        private float _axisSign;
        private readonly Action _update;

        public ImpulseJumpingState(ActorWorld actor) : base(actor) => _update = Update;

        /// <summary>Degrees turned so far.</summary>
        public float TurnedAngle { get; private set; }

        public Vector3 Axis => _axis;

        public float Height(float t) => _v0 * t + 0.5f * _g * t * t;

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            base.Enter(objects);
            var a = _actor;
            a.UpdateAction += _update;
            _trackItemID = Arg(objects, 0, 0);
            _collisionType = Arg(objects, 1, CollisionType.NONE);
            _duration = FloatArg(objects, 2);
            _rotationCount = Arg(objects, 3, 0);
            _height = FloatArg(objects, 4);
            float launchKph = FloatArg(objects, 5);
            _axisOffset = FloatArg(objects, 6);

            if (launchKph != 0f)
            {
                a.RigidBody.AngularVelocity = Vector3.Zero;
                a.RigidBody.Velocity = a.GetLaunchDirection(_collisionType) * (launchKph / 3.6f);
            }

            _totalAngle = _remainAngle = _rotationCount * 360f;
            _elapsedTime = 0f;
            TurnedAngle = 0f;
            float half = _duration / 2f;
            _g = half > 0f ? -2f * _height / (half * half) : 0f;
            _v0 = -half * _g;

            _axisSign = _collisionType is CollisionType.Front or CollisionType.Side_L ? -1f : 1f;
            _axisType = _collisionType switch
            {
                CollisionType.Front or CollisionType.Back => AxisType.X,
                CollisionType.Side_L or CollisionType.Side_R => AxisType.Z,
                _ => AxisType.Y,
            };
            if (OrvanUtility.Random(0, 2) == 0) _axisOffset = -_axisOffset;
            var t = a.Transform;
            var world = _collisionType switch
            {
                CollisionType.Front or CollisionType.Back => t.Right,
                CollisionType.Side_L or CollisionType.Side_R => t.Forward,
                _ => Vector3.UnitZ,
            };
            var axis = OrvanUtility.Rotation(world * _axisSign, t.Up, _axisOffset);
            _axis = axis.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(axis);

            var d = a.Driving;
            d.ExaggeratedImpulseForceStop = true;
            d.SetDriftCancelation();
            a.BodyModel?.ResetPivotCenterTransform();
            foreach (var f in Locks) On(f, Channel);
            a.ExitActionState(ActionState.SpinVehicle);
            a.ExitActionState(ActionState.ImpulseFall);
            d.RotateWithImpulse = null;
            d.MoveWithImpulse = null;
            if (!(_duration > 0f)) Exit(NoArgs);
        }

        /// <summary>One frame of the turn and the hop; the step that would pass the total turn is cut back to it.</summary>
        public void Step(float dt)
        {
            if (!_isActive) return;
            _elapsedTime += dt;
            float step = _totalAngle * dt / _duration;
            _remainAngle -= step;
            float applied = _remainAngle < 0f ? step + _remainAngle : step;
            if (_remainAngle < 0f) _remainAngle = 0f;
            TurnedAngle += applied;
            var model = _actor.BodyModel;
            model?.SetPivotCenterRotation(_axisType, applied * _axisSign, _axisOffset);
            model?.SetPivotHeight(Height(_elapsedTime));
            if (_elapsedTime >= _duration) Exit(NoArgs);
        }

        private void Update() => Step(Time.DeltaTime);

        public override void Exit(object[] objects)
        {
            if (objects.Length > 0 && objects[0] is int id && id != _trackItemID) return;
            if (!_isActive) return;
            base.Exit(objects);
            var a = _actor;
            a.UpdateAction -= _update;
            var model = a.BodyModel;
            model?.ResetPivotCenterTransform();
            model?.SetPivotHeight(0f);
            foreach (var f in Locks) Off(f, Channel);
            a.EnterActionState(ActionState.ImpulseFall, _height,
                new Vector3(_axis.Z * ImpulseFallSwingScale, 0f, _axis.X * -ImpulseFallSwingScale));
            a.FxController?.ShowEffect(FXType.Landing);
        }
    }

    /// <summary>
    /// The body's bounce and rocking after a landing: [height m, force (world)]. Each bounce is lower by
    /// <c>ElasticityBounceHalve</c> and the bouncing ends below <c>ElasticityBounceMinVelocity</c>; each swing is
    /// shorter and smaller by <c>ElasticityShakingHalve</c>. A force without x and z parts leaves the body level.
    /// </summary>
    public sealed class ImpulseFallState : BaseActorState
    {
        private readonly float _elasticityShakingTime, _elasticityShakingHalve, _elasticityBounceHalve, _elasticityBounceMinVelocity,
            _elasticityBounceMaxVelocity, _elasticityBounceStartMinVelocity, _elasticityBounceMagnification;
        private bool _isFinish;
        private float _bounceVelocity;
        private readonly float _gravity;
        private float _xAxisDistance = 0.8f, _zAxisDistance = 1.2f;
        private bool _measured;
        private float _elapsedBounceTime, _elapsedShakingTime, _totalShakingTime;
        private Vector3 _position, _fromVector, _toVector, _curVector;
        private readonly Action _update;

        public ImpulseFallState(ActorWorld actor) : base(actor)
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

        public bool IsFinish => _isFinish;

        /// <summary>The body's pitch and roll of the last frame, degrees.</summary>
        public Vector2 Tilt { get; private set; }

        public override void Enter(object[] objects)
        {
            Exit(NoArgs);
            base.Enter(objects);
            _isFinish = false;
            var a = _actor;
            a.UpdateAction += _update;
            MeasureAxes();
            a.Driving.ExaggeratedImpulseForceStop = true;
            var model = a.BodyModel;
            model?.ResetPivotCenterTransform();
            _position = model?.PivotCenterCachedPos ?? Vector3.Zero;
            float height = FloatArg(objects, 0);
            _bounceVelocity = _elasticityBounceMagnification * height;
            _bounceVelocity = _bounceVelocity < _elasticityBounceStartMinVelocity
                ? _elasticityBounceStartMinVelocity
                : MathF.Min(_bounceVelocity, _elasticityBounceMaxVelocity);
            var force = Arg(objects, 1, Vector3.Zero);
            var centre = model?.PivotCenter;
            _fromVector = centre is null ? force : centre.InverseTransformDirection(force);
            _toVector = -_fromVector * _elasticityBounceHalve;
            _elapsedBounceTime = _elapsedShakingTime = 0f;
            _totalShakingTime = _elasticityShakingTime;
            Tilt = Vector2.Zero;
        }

        /// <summary>How far the body can tip: the first front wheel's distance from the pivot centre plus half its thickness.</summary>
        private void MeasureAxes()
        {
            var a = _actor;
            if (_measured || a.WheelFList.Count == 0) return;
            _measured = true;
            var wheel = a.WheelFList[0];
            var centre = a.BodyModel?.PivotCenter;
            var mesh = wheel.Mesh ?? wheel.MeshRoot;
            if (centre is null || mesh is null) return;
            var local = centre.InverseTransformPoint(mesh.Position);
            _xAxisDistance = MathF.Abs(local.X) + wheel.Thickness * 0.5f;
            _zAxisDistance = MathF.Abs(local.Z) + wheel.Thickness * 0.5f;
        }

        public void Step(float dt)
        {
            if (!_isActive) return;
            _elapsedBounceTime += dt;
            float t = _elapsedBounceTime;
            float y = _bounceVelocity * t + _gravity / 2f * t * t;
            if (y < 0f)
            {
                y = 0f;
                _elapsedBounceTime = 0f;
                _bounceVelocity *= _elasticityBounceHalve;
                if (_bounceVelocity < _elasticityBounceMinVelocity) _isFinish = true;
            }

            _position.Y = y;
            var model = _actor.BodyModel;
            model?.SetPivotCenterLocalPosition(new Vector3(_position.X, y, _position.Z));

            _elapsedShakingTime += dt;
            float k = _totalShakingTime > 0f ? Math.Clamp(_elapsedShakingTime / _totalShakingTime, 0f, 1f) : 1f;
            _curVector = Vector3.Lerp(_fromVector, _toVector, k);
            var cur = Limit(_curVector, y);
            var to = Limit(_toVector, y);
            float pitch = MathF.Min(MathF.Abs(_curVector.Z), cur.X);
            if (_curVector.Z > 0f) pitch = -pitch;
            float roll = MathF.Min(MathF.Abs(_curVector.X), cur.Z);
            if (_curVector.X < 0f) roll = -roll;
            float endPitch = _toVector.Z <= 0f ? to.X : -to.X;
            float endRoll = _toVector.X >= 0f ? to.Z : -to.Z;
            float dp = pitch - endPitch, dr = roll - endRoll;
            if (dp * dp + dr * dr < 1e-10f)
            {
                _fromVector = _toVector;
                _totalShakingTime *= _elasticityShakingHalve;
                _toVector = -_toVector * _elasticityShakingHalve;
                if (MathF.Abs(_toVector.X) < MathF.Abs(_toVector.Z)) _toVector.X *= 0.5f;
                else _toVector.Z *= 0.5f;
                _elapsedShakingTime = 0f;
            }

            if (float.IsNaN(pitch) || float.IsNaN(roll)) pitch = roll = 0f;
            Tilt = new Vector2(pitch, roll);
            model?.SetPivotCenterLocalAngles(new Vector3(pitch, 0f, roll));
            if (Has(ActorState.FREEZING) || _isFinish) Exit(NoArgs);
        }

        /// <summary>The largest pitch (x) and roll (z) a direction allows at bounce height <paramref name="y"/>, degrees.</summary>
        private Vector3 Limit(Vector3 f, float y)
        {
            float sum = MathF.Abs(f.X) + MathF.Abs(f.Z);
            float zShare = MathF.Min(MathF.Abs(f.Z) / sum, 1f);
            float xShare = MathF.Min(MathF.Abs(f.X) / sum, 1f);
            return new Vector3(zShare * MathF.Asin(MathF.Min(y / _zAxisDistance, 1f)) * 57.29578f, 0f,
                xShare * MathF.Asin(MathF.Min(y / _xAxisDistance, 1f)) * 57.29578f);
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

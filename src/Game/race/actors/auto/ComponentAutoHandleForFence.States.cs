/*
 * Decides when a car is corrected off the side fence, and does the correcting. The parent's
 * UpdateState runs only the current state's Update; SetSideState enters the next state, whose own
 * Update waits for the following call. A high road width ratio leads from None to Near, a ray hit
 * from Near to Auto, and a miss or a drift from Auto back to Near; a shortcut leads from None
 * straight to Auto. The states work on the parent's vehicle, which must exist before an Update,
 * and report through Driving.IsNearFence.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

public partial class ComponentAutoHandleForFence
{
    public abstract class BaseSideState(ComponentAutoHandleForFence parent)
    {
        protected readonly ComponentAutoHandleForFence _parent = parent;
        protected readonly float _checkingSideInterval = 0.1f;
        protected float _checkingSideTime;
        protected readonly float _checkingForwardInterval = 0.1f;
        protected float _checkingForwardTime;
        protected float _sideFenceCheckDistanceRatio;

        protected bool _isDrifting => _parent._vehicle!.Driving.IsDriftInAction;

        protected DrivingData Driving => _parent._vehicle!.Driving;

        public virtual void Enter() =>
            _sideFenceCheckDistanceRatio = ComponentAutoHandleBase.Constant(ConstantType.SideFenceCheckDistanceRatio, 1.5f);

        public abstract void Update();

        /// <summary>
        /// A drift counts as not near whatever the ratio, so Near falls back to None while the car
        /// drifts.
        /// </summary>
        protected bool IsNear => !_isDrifting && Driving.RoadWidthRatio > _sideFenceCheckDistanceRatio;

        /// <summary>
        /// Casts at most once per 0.1 s of real time. Between casts false means not looked yet,
        /// which only keeps Near waiting. The hit is dropped because Auto casts afresh in its own
        /// Update.
        /// </summary>
        protected bool DelayedSideCheck()
        {
            float now = Time.RealtimeSinceStartup;
            if (now < _checkingSideTime) return false;
            _checkingSideTime = now + _checkingSideInterval;
            return _parent.RayCastSideFence(out _, out _);
        }
    }

    public sealed class SideNoneState(ComponentAutoHandleForFence parent) : BaseSideState(parent)
    {
        public override void Update()
        {
            Driving.IsNearFence = false;
            if (IsNear) _parent.SetSideState(eUpdateSideType.Near);
            else if (_parent._vehicle!.TrackData.IsOnShortcut) _parent.SetSideState(eUpdateSideType.Auto);
        }
    }

    public sealed class SideNearState(ComponentAutoHandleForFence parent) : BaseSideState(parent)
    {
        public override void Update()
        {
            Driving.IsNearFence = false;
            if (!IsNear) _parent.SetSideState(eUpdateSideType.None);
            else if (DelayedSideCheck()) _parent.SetSideState(eUpdateSideType.Auto);
        }
    }

    public sealed class SideAutoState(ComponentAutoHandleForFence parent) : BaseSideState(parent)
    {
        /// <summary>
        /// Carried from one correction to the next; Enter does not reset it.
        /// </summary>
        private float _curDecelerationRatio = 1f;
        private float _sideFenceCheckDistance = 5f;
        private float _sideFenceRotationPower = 2f;

        public override void Enter()
        {
            base.Enter();
            _sideFenceCheckDistance = ComponentAutoHandleBase.Constant(ConstantType.SideFenceCheckDistance, 5f);
            _sideFenceRotationPower = ComponentAutoHandleBase.Constant(ConstantType.SideFenceRotationPower, 2f);
        }

        public override void Update()
        {
            if (_isDrifting || !_parent.RayCastSideFence(out var hit, out var offset))
            {
                // IsNearFence keeps its last value here; Near clears it in its next Update.
                _parent.SetSideState(eUpdateSideType.Near);
                return;
            }

            Correct(hit.Distance, hit.Normal, hit.Point, offset, Time.DeltaTime);
        }

        /// <summary>The correction for a fence hit at <paramref name="distance"/> along the side ray.</summary>
        public void Correct(float distance, Vector3 normal, Vector3 point, Vector3 offset, float dt)
        {
            var v = _parent._vehicle!;
            if (v.GetActorState(ActorState.FLY_TRIGGER_ON)) return;
            var d = v.Driving;
            var t = v.Transform;
            float sign = d.RoadWidthSign;
            // With the side's sign taken out, 0 is heading straight into the fence, 90 is parallel
            // to it and more than 90 is heading away.
            float angle = OrvanUtility.GetAngle(t.Forward, -normal, Vector3.UnitY) * sign;
            float dis = distance - _parent._vehicleWidth;
            if (angle > 0f && angle < 90f)
            {
                float sin = MathF.Sin(angle * MathF.PI / 180f);
                // The sine alone counts up to 1.2 m of clearance and fades out by 4.2 m. At 30
                // degrees and 2.7 m: 0.5 + 0.5 * 0.5 = 0.75.
                float a = Math.Clamp(sin + Math.Clamp((dis - VelocityOffsetDistance) / VelocityBaseDistance, 0f, 1f) * (1f - sin), 0f, 1f);
                // A lower share applies at once; a higher one is approached by 6% of the gap per
                // call, so speed is not given back abruptly.
                _curDecelerationRatio = a < _curDecelerationRatio ? a : _curDecelerationRatio + (a - _curDecelerationRatio) * VelocityRecoveryRatio;
                if (_curDecelerationRatio < 1f)
                {
                    var vel = v.RigidBody.Velocity;
                    var h = new Vector3(vel.X, 0f, vel.Z);
                    float speed = h.Length();
                    // The share is taken of the larger of speed and current maximum: at 0.75 and a
                    // maximum of 40, a car at 35 is cut to 30, one at 25 is left alone.
                    float limit = _curDecelerationRatio * Math.Max(speed, d.CurMaxSpeedMPS);
                    if (speed > limit && speed > 0f) v.RigidBody.Velocity = h * (limit / speed) + new Vector3(0f, vel.Y, 0f);
                }
            }

            // With the defaults, 1 m of clearance gives 0.8 squared = 0.64, so the heading wanted
            // below is 57.6 degrees; at no clearance it is 90, parallel to the fence.
            float k = MathF.Pow(Math.Max(0f, 1f - dis / _sideFenceCheckDistance), _sideFenceRotationPower);
            float s = sign < 0f ? 1f : -1f;
            if (angle <= RotationCheckMinAngle)
            {
                d.IsNearFence = false;
            }
            else
            {
                float target = Math.Clamp(k, 0f, 1f) * 90f;
                if (angle < target)
                {
                    // Closes a tenfold dt share of the gap: 20% in a 0.02 s step.
                    Yaw(v, s * (target - angle) * Math.Clamp(dt * 10f, 0f, 1f));
                    d.IsNearFence = true;
                }
                else
                {
                    // Already turned enough but within 0.5 m: drifts gently on towards 140
                    // degrees, unless the player is steering.
                    if (angle < RotationOverAngle && dis < 0.5f && !d.IsPressedLeft && !d.IsPressedRight)
                        Yaw(v, s * (RotationOverAngle - angle) * Math.Clamp(dt, 0f, 1f) * Math.Clamp(dt * 30f, 0f, 1f));
                    d.IsNearFence = false;
                }
            }

            if (distance < _parent._vehicleWidth)
            {
                // The offset moves the start to where the blended ray began, so the push runs from
                // the fence point to that spot, level with the ground.
                var target = t.Position + offset;
                var n = target - point;
                n.Y = 0f;
                n = MathEx.Normalized(n);
                var goal = t.Position + n * (_parent._vehicleWidth - distance);
                var p = Vector3.Lerp(t.Position, goal, Math.Clamp(dt * 30f, 0f, 1f));
                p.Y = t.Position.Y;
                t.Position = p;
                // Body and transform are written together so that they agree on the pose.
                v.RigidBody.Position = p;
            }
        }

        /// <summary>The deceleration share of the last correction (1: none).</summary>
        public float DecelerationRatio => _curDecelerationRatio;

        /// <summary>
        /// Turns about the world's vertical axis, not the car's, and stops the body's spin so that
        /// it does not carry on against the new heading.
        /// </summary>
        private static void Yaw(ActorVehicle v, float degrees)
        {
            var t = v.Transform;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * t.Rotation;
            t.Rotation = rot;
            v.RigidBody.Rotation = rot;
            v.RigidBody.AngularVelocity = Vector3.Zero;
        }
    }
}

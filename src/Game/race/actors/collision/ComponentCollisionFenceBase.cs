/*
 * Turns a fence contact into a new velocity plus rotate and move impulses for the vehicle. A
 * derived class calls TryTakeContact from its contact callbacks and, on true, hands the record to
 * ImplCollisionImpuse. The first stores the averaged contact and the underside flag in Driving and
 * the speed into the fence in _lossSpeed; the second reads them, so the order matters. Init has to
 * find the body collider beforehand, or underside hits are not recognised. The response splits on
 * whether the direction along the fence leads with the road or against it.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The scripted fence response shared by the race and the lobby world: the contact averaging, the hit record and the
/// response that replaces the velocity and leaves move and rotate impulses for the impulse step. Main thread,
/// physics step.
/// </summary>
public abstract class ComponentCollisionFenceBase : ComponentBase
{
    public const float COLLISION_INTERVAL = 0.1f;
    public const float constAngleDirection = 40f;
    public const float constAngleSmallImpact = 30f;
    public const float constSpeedSmallImpact = 25f;
    public const float constAngleCollideL3 = 75f;
    public const float constCollideImpulseDistanceRatio = 100f;
    public const float constCollideImpulseMinDistance = 1.5f;
    public const float constCollideImpulseMaxDistance = 3.0f;
    public const float constCollideImpulseVelocityRatio = 2.0f;
    public const float constImpulseAddDistance = 1.0f;

    /// <summary>Added to the collider's lowest corner: contacts below count as hits on the underside, m.</summary>
    public const float BottomMargin = 0.03f;

    /// <summary>
    /// The share of the remaining speed kept after a weak hit; the next field is the share after a
    /// hard one. The vehicle's torque raises both towards 1 in the response.
    /// </summary>
    protected float _collideSpeedDecreaseBounce = 0.8f;
    protected float _collideSpeedDecreaseSpin = 0.4f;
    protected float _lossSpeed;
    protected float _collisionFenceReverseRotationSpeed = 180f;
    protected float _collisionFenceForwardRotationSpeed = 120f;
    protected float _collisionFenceForwardAddAngle = 5f;
    protected float _collisionFenceForwardLossSpeedRate = 0.5f;
    /// <summary>
    /// Holds the earliest real time at which the next contact is accepted, not the time of the last
    /// one; 0 lets the first contact through.
    /// </summary>
    protected float _lastCollisionTime;
    /// <summary>
    /// A height in the collider's local space. Negative infinity until Init finds a collider, so no
    /// finite contact height counts as the underside before that.
    /// </summary>
    protected float _colliderBottomHeight = float.NegativeInfinity;

    /// <summary>The contact summary a response works from.</summary>
    public struct CollisionInfo
    {
        public Vector3 Point, Normal, Impulse, RelativeVelocity;
    }

    /// <summary>Tests replace the road direction the tracker reports.</summary>
    internal Vector3? RoadDirectionOverride;

    public float ForwardRotationSpeed => _collisionFenceForwardRotationSpeed;

    public float ForwardAddAngle => _collisionFenceForwardAddAngle;

    public override void Init()
    {
        _collisionFenceReverseRotationSpeed = ComponentAutoHandleBase.Constant(ConstantType.CollisionFenceReverseRotationSpeed, 180f);
        _collisionFenceForwardRotationSpeed = ComponentAutoHandleBase.Constant(ConstantType.CollisionFenceForwardRotationSpeed, 120f);
        _collisionFenceForwardAddAngle = ComponentAutoHandleBase.Constant(ConstantType.CollisionFenceForwardAddAngle, 5f);
        _collisionFenceForwardLossSpeedRate = ComponentAutoHandleBase.Constant(ConstantType.CollisionFenceForwardLossSpeedRate, 0.5f);
        _collideSpeedDecreaseBounce = ComponentAutoHandleBase.Constant(ConstantType.CollideSpeedDecreaseBounce, 0.8f);
        _collideSpeedDecreaseSpin = ComponentAutoHandleBase.Constant(ConstantType.CollideSpeedDecreaseSpin, 0.4f);
        var collider = BodyCollider;
        if (collider is not null)
        {
            var b = collider.Bounds;
            // The corner is taken into local space because CheckContactPoint compares heights
            // there. A corner at local Y -0.40 gives a threshold of -0.37: a contact at -0.38 is
            // an underside hit, one at -0.30 is not.
            var lowest = collider.Transform.InverseTransformPoint(b.Center - b.Extents);
            _colliderBottomHeight = lowest.Y + BottomMargin;
        }
    }

    /// <summary>The vehicle's solid body collider.</summary>
    protected Collider? BodyCollider => _vehicle?.VehicleController?.vehicleModel?.VehicleInnerCollider;

    /// <summary>Averages the contact points and normals into the driving data and marks an underside hit.</summary>
    public void CheckContactPoint(ReadOnlySpan<ContactPoint> points)
    {
        var d = _vehicle!.Driving;
        // Without points the driving data keeps the previous contact, and the division by the
        // count below is never reached with zero.
        if (points.Length == 0) return;
        Vector3 p = Vector3.Zero, n = Vector3.Zero;
        foreach (var c in points)
        {
            p += c.Point;
            n += c.Normal;
        }

        p /= points.Length;
        float len = n.Length();
        d.FenceContectPoint = p;
        // Opposing normals can cancel out, so a near-zero sum is stored as zero instead of being
        // divided into a huge or undefined vector.
        d.FenceContectNormal = len > 1e-5f ? n / len : Vector3.Zero;
        var collider = BodyCollider;
        float local = collider is null ? p.Y - _vehicle.Transform.Position.Y : collider.Transform.InverseTransformPoint(p).Y;
        d.IsVehicleBottomHit = _colliderBottomHeight >= local;
    }

    /// <summary>
    /// A fence contact of a locally simulated vehicle, at most one every 0.1 s of real time: averages the contact
    /// into the driving data, cancels a drift on the first touch, fills the hit record and the speed lost into the
    /// fence. False for another layer, a vehicle simulated elsewhere or a contact inside the interval.
    /// </summary>
    protected bool TryTakeContact(Contact contact, bool enter, out CollisionInfo info)
    {
        info = default;
        var vehicle = _vehicle;
        if (vehicle is null || contact.SceneObject.Layer != Var.LAYER_TRACK_FENCE || !vehicle.IsLocalSimulation) return false;
        // Runs before the interval check, so the averaged contact and the underside flag are
        // refreshed even by contacts that are then refused.
        CheckContactPoint(contact.Points);
        float now = Time.RealtimeSinceStartup;
        if (_lastCollisionTime > now) return false;
        // A contact accepted at 5.00 s blocks others until 5.10 s. The interval is used up here,
        // even if the response then ignores the hit because of an underside contact or freezing.
        _lastCollisionTime = now + COLLISION_INTERVAL;
        var d = vehicle.Driving;
        if (enter) d.SetDriftCancelation();
        info = new CollisionInfo
        {
            Point = d.FenceContectPoint,
            Normal = d.FenceContectNormal,
            Impulse = contact.Impulse,
            RelativeVelocity = contact.RelativeVelocity,
        };
        var n = info.Normal;
        // The part of PreVelocity along the normal: a speed of 40 at 30 degrees to the fence gives
        // 20. A zero normal gives 0, since normalizing it would yield NaN.
        _lossSpeed = n.LengthSquared() < float.Epsilon ? 0f : Math.Abs(Vector3.Dot(d.PreVelocity, Vector3.Normalize(n)));
        return true;
    }

    /// <summary>The response to one fence hit.</summary>
    public void ImplCollisionImpuse(in CollisionInfo info)
    {
        var vehicle = _vehicle!;
        var d = vehicle.Driving;
        if (vehicle.GetActorState(ActorState.FREEZING) || d.IsVehicleBottomHit) return;
        var t = vehicle.Transform;
        var f = t.Forward;
        var n = info.Normal;
        var N = vehicle.TrackData.UserBelowNormal;
        if (N.LengthSquared() < 1e-10f) N = Vector3.UnitY;
        float angleFN = Angle(f, n);
        // How far forward points into the fence: 0 when parallel, 90 head-on, negative when
        // pointing away. Turning forward by this angle gives the heading along the fence.
        float r = angleFN - 90f;
        bool side = Vector3.Dot(n, t.Right) > 0f;
        var along = OrvanUtility.Rotation(f, t.Up, side ? r : -r);
        var vel = vehicle.RigidBody.Velocity;
        bool away = angleFN <= 90f || (vel.Length() > 1e-5f && Angle(f, vel) > 90f);
        var road = RoadDirectionOverride ?? vehicle.TrackData.RoadClearlyDirection;
        // The heading along the fence runs against the road or square to it, so the vehicle is
        // thrown back. A zero road direction also ends up here, with g = 0.
        if (Vector3.Dot(along, road) <= 0f)
        {
            float g = Angle(along, road);
            var v = vel;
            var nn = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.Zero;
            // Removes the velocity along the fence normal, then the part along the road normal, so
            // the speed kept below does not drive the vehicle into either surface.
            v -= -nn * Vector3.Dot(v, -nn);
            v -= N * Vector3.Dot(v, N);
            vehicle.SetWheelFricition(0f);
            float s = nn == Vector3.Zero ? 0f : Math.Abs(Vector3.Dot(info.RelativeVelocity, nn));
            float k = s * 3.6f;
            float moveSpeed = s / 2f;
            // With s = 10, k is 36 and the ratio 0.36 is raised to 1.5; with s = 50, k is 180 and
            // the distance is 1.8.
            float moveDistance = Math.Clamp(k / constCollideImpulseDistanceRatio, constCollideImpulseMinDistance, constCollideImpulseMaxDistance);
            float keep;
            // A running drift rules out the weak response, however slow the hit; otherwise either
            // a small angle or a low speed is enough for it.
            if (!d.IsDriftInAction && (r + g < constAngleSmallImpact || k < constSpeedSmallImpact))
            {
                keep = _collideSpeedDecreaseBounce;
            }
            else
            {
                keep = _collideSpeedDecreaseSpin;
                moveDistance += constImpulseAddDistance;
                if (r + g < constAngleCollideL3) moveSpeed = s;
            }

            // Torque closes part of the gap to 1: a keep of 0.4 with torque 0.5 becomes 0.7, and
            // torque 0 leaves it unchanged.
            keep += (1f - keep) * vehicle.Stat.Torque;
            vehicle.RigidBody.Velocity = v * keep;
            vehicle.RigidBody.AngularVelocity = Vector3.Zero;
            d.StartRotateWithImpulse(side, N, _collisionFenceReverseRotationSpeed, r + g);
            d.StartMoveWithImpulse(n, moveSpeed, moveDistance);
        }
        else
        {
            vehicle.SetWheelFricition(0f);
            // A vehicle pointing or moving away from the fence loses its wheel friction but gets
            // no turn, so r is above 0 inside this block.
            if (!away)
            {
                // Scales the turn rate with the impact angle: r = 15 gives k = 0.5 and, with R =
                // 120, a rate of 78; from 30 degrees on the full 120 applies.
                float k = Math.Clamp(r / constAngleSmallImpact, 0f, 1f);
                float turn = r + _collisionFenceForwardAddAngle;
                var heading = OrvanUtility.Rotation(f, N, side ? turn : -turn);
                // Only a share of the speed into the fence is lost: 40 with a loss of 20 and a
                // rate of 0.5 leaves 30.
                float speed = d.PreVelocity.Length() - _lossSpeed * _collisionFenceForwardLossSpeedRate;
                float R = _collisionFenceForwardRotationSpeed;
                d.StartRotateWithImpulse(side, N, 0.3f * R + k * 0.7f * R, turn, heading * speed);
                // Drops a move impulse still pending from an earlier hit, which would otherwise
                // compete with the slide along the fence.
                d.MoveWithImpulse = null;
            }
        }

        // The signed angle from forward to the fence: up to 40 degrees either way is a front hit,
        // from 140 a back hit, and between them the sign picks the side.
        float a = OrvanUtility.GetAngle(f, -n, N);
        float abs = Math.Abs(a);
        var hit = abs > constAngleDirection && abs < 180f - constAngleDirection
            ? a >= 0f ? CollisionType.Side_R : CollisionType.Side_L
            : abs >= 180f - constAngleDirection ? CollisionType.Back : CollisionType.Front;
        d.SetDriftCancelation();
        if (vehicle is ActorUser user) user.EnterActionState(ActorUser.ActionState.Collision, (int)hit, info.Point, info.Normal);
        if (vehicle.GetActorState(ActorState.FLY_ON))
        {
            var rot = MathEx.LookRotation(f, N);
            t.Rotation = rot;
            // Transform and body get the same rotation, so the two do not disagree in the physics
            // step.
            vehicle.RigidBody.Rotation = rot;
        }
    }

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is near zero.</summary>
    protected static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN;
        // the clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * 57.29578f;
    }
}

/*
 * Sets a vehicle's rotation directly in each fixed step instead of leaving it to physics.
 * OnFixedUpdate skips a missing or stopped vehicle, then runs the car or bike variant of Balance,
 * which eases the body towards a target attitude chosen by whether a wheel is grounded. The jump
 * trigger step follows and may override the yaw, and the forward angle is stored last so that it
 * describes the final rotation. The rates and angles come from GroundRules.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// Turns the body back towards a sensible attitude: towards the road when tilted far from it, nose slightly down when
/// falling, along the launch direction on a jump trigger; records the body's pitch for the hill help.
/// </summary>
public class ComponentBalance : ComponentBase, IFixedUpdate
{
    public const float GroundSyncRatioOnPartial = GroundRules.GroundSyncRatioOnPartial;
    public const float GroundSyncRatioOnDrift = GroundRules.GroundSyncRatioOnDrift;
    public const float GroundSyncBikeSpeedOnPartial = GroundRules.GroundSyncBikeSpeedOnPartial;
    public const float GroundSyncBikeSpeedOnDrift = GroundRules.GroundSyncBikeSpeedOnDrift;
    public const float GroundSyncRatioOnAir = GroundRules.GroundSyncRatioOnAir;
    public const float XAxisMaxAngle = GroundRules.XAxisMaxAngle;
    public const float VehicleLimitAngle = GroundRules.VehicleLimitAngle;

    protected Vector3 _triggerDir;

    public virtual void OnFixedUpdate()
    {
        var vehicle = _vehicle;
        if (vehicle is null || vehicle.RigidBody.IsStopped) return;
        if (vehicle.IsBike) FixedUpdateBikeBalance();
        else FixedUpdateBalance();
        FixedUpdateJumpTrigger();
        FixedUpdateCachedForwardAngle();
    }

    public void FixedUpdateBalance() => Balance(bike: false);

    public void FixedUpdateBikeBalance() => Balance(bike: true);

    private void Balance(bool bike)
    {
        var vehicle = _vehicle!;
        var d = vehicle.Driving;
        var t = vehicle.Transform;
        var q0 = t.Rotation;
        var f = t.Forward;
        int grounded = d.CurWheelGroundedCount;
        float rate = bike ? GroundRules.BikeRate(grounded, d.IsDriftInAction) : GroundRules.CarRate(grounded, d.NumOfTotalWheel, d.IsDriftInAction);
        if (!bike)
        {
            // Normalizing a zero quaternion would give NaN and spoil the rotation from then on, so
            // it becomes identity.
            q0 = q0.LengthSquared() < float.Epsilon ? Quaternion.Identity : Quaternion.Normalize(q0);
            t.Rotation = q0;
        }

        Quaternion target;
        if (grounded > 0)
        {
            var n = RoadNormal(vehicle);
            var up = t.Up;
            target = q0;
            // The road pulls only beyond VehicleLimitAngle. At smaller tilts the target stays the
            // current rotation, so the blend below changes nothing.
            if (n.LengthSquared() > 0f && up.LengthSquared() > 0f && MathEx.Angle(n, up) > VehicleLimitAngle)
            {
                // Laying the forward direction onto the road keeps the heading while the tilt is
                // corrected. A zero result means there is no usable heading, and the rotation is
                // kept.
                var flat = GroundRules.FlatDirection(f, n);
                if (flat != Vector3.Zero) target = MathEx.LookRotation(flat, n);
            }
        }
        else
        {
            var dir = GroundRules.FlatDirection(f, Vector3.UnitY);
            var up = Vector3.UnitY;
            // The nose drops only while falling and not drifting; a rising or drifting vehicle is
            // levelled instead.
            if (vehicle.RigidBody.Velocity.Y < 0f && !d.IsDriftInAction && dir != Vector3.Zero)
            {
                var nose = MathEx.AngleAxis(XAxisMaxAngle, Vector3.Cross(Vector3.UnitY, f));
                dir = Vector3.Transform(dir, nose);
                // A bike's up vector tilts along with the nose, while a car keeps world up as its
                // reference.
                if (bike) up = Vector3.Transform(up, nose);
            }

            target = dir == Vector3.Zero ? q0 : MathEx.LookRotation(dir, up);
        }

        // The share covered is rate times step time, held to 1 so the turn cannot overshoot. A
        // rate of 5 and a step of 0.02 s cover a tenth of the way.
        if (rate > 0f) t.Rotation = Quaternion.Normalize(Quaternion.Slerp(q0, target, Math.Clamp(rate * Time.DeltaTime, 0f, 1f)));
        // Spin is dropped even when the rate is zero, so torque from contacts does not build up
        // against the rotation set here.
        vehicle.RigidBody.AngularVelocity = Vector3.Zero;
    }

    public void FixedUpdateJumpTrigger()
    {
        var vehicle = _vehicle!;
        if (!vehicle.GetActorState(ActorState.FLY_TRIGGER_ON))
        {
            _triggerDir = Vector3.Zero;
            return;
        }

        // The launch velocity is caught once and held until FLY_TRIGGER_ON drops. A velocity near
        // zero is not held, so the next step tries again.
        if (_triggerDir.LengthSquared() < 1e-10f) _triggerDir = vehicle.RigidBody.Velocity;
        var flat = MathEx.Normalized(new Vector3(_triggerDir.X, 0f, _triggerDir.Z));
        // A purely vertical launch has no heading, so the yaw is left alone.
        if (flat == Vector3.Zero) return;
        var t = vehicle.Transform;
        var toward = MathEx.LookRotation(flat, Vector3.UnitY);
        // Moves a fifth of the way on each fixed step, regardless of step length. Only the yaw of
        // the blend is used; pitch and roll stay as Balance left them.
        var blended = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, toward, 0.2f));
        float yaw = RacingMath.ToSignedAngle(MathEx.ToEuler(blended).Y);
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, yaw, e.Z);
        vehicle.RigidBody.AngularVelocity = Vector3.Zero;
    }

    public void FixedUpdateCachedForwardAngle()
    {
        var vehicle = _vehicle!;
        vehicle.Driving.CurForwardAngle = GroundRules.ForwardAngle(vehicle.Transform.Forward);
    }

    internal static Vector3 RoadNormal(ActorVehicle vehicle)
    {
        // Falls back to world up without track data or with a near-zero normal, so the result
        // always has a usable length.
        var n = vehicle.TrackData is { } track ? track.UserBelowNormal : Vector3.UnitY;
        return n.LengthSquared() < 1e-10f ? Vector3.UnitY : n;
    }
}

using System.Numerics;
using Engine;

namespace Game.Race.Actors;

/// <summary>
/// The yaw model: the steering value's square root with its sign, a yaw rate that falls with speed between two
/// angles and fades in over the first 20 km/h, and a pivot beside the rear axle that widens with the steering.
/// </summary>
public static class SteeringRules
{
    /// <summary>Speed in km/h over which the yaw rate fades in.</summary>
    public const float FADE_IN_KPH = 20f;

    /// <summary>Pivot distance per unit of steering, metres.</summary>
    public const float PIVOT_DISTANCE = 3f;

    /// <summary>Angle in degrees of the pivot's widening per unit of steering.</summary>
    public const float PIVOT_WIDEN_DEGREES = 30f;

    /// <summary>Share of the body's turn that the velocity follows, so every turn keeps a small slide.</summary>
    public const float VELOCITY_TURN_SHARE = 0.9f;

    /// <summary>√|steer| with the steering's sign (0 and above give a positive value).</summary>
    public static float Shape(float curSteer) => curSteer < 0f ? -MathF.Sqrt(-curSteer) : MathF.Sqrt(curSteer);

    /// <summary>
    /// The signed yaw rate in radians per second. <paramref name="handlingPercent"/> is the handling stat times the
    /// boost and item handling; <paramref name="handling"/> the stat alone, which sets the rate's floor.
    /// </summary>
    public static float YawRate(float s, float speedMps, float maxSpeedMps, float maxRotationAngle, float minRotationAngle,
        float minRotationAngleClamp, float handling, float handlingPercent)
    {
        if (s == 0f) return 0f;
        float v = MathF.Abs(speedMps);
        float baseRate = maxRotationAngle + (minRotationAngle - maxRotationAngle) * (maxSpeedMps > 0f ? v / maxSpeedMps : 0f);
        float rate = MathF.Max(handlingPercent * baseRate, minRotationAngleClamp * handling);
        float fade = Math.Clamp(v * 3.6f / FADE_IN_KPH, 0f, 1f);
        return s * rate * fade * (speedMps >= 0f ? 1f : -1f) * MathF.PI / 180f;
    }

    /// <summary>Signed sideways distance of the pivot from the rear axle.</summary>
    public static float PivotRadius(float s) => s * PIVOT_DISTANCE / MathF.Cos(s * PIVOT_WIDEN_DEGREES * MathF.PI / 180f);

    /// <summary>The pivot point: beside the rear axle centre, at the height of the actor's origin.</summary>
    public static Vector3 PivotPosition(Vector3 rearAxleWorld, Vector3 actorPosition, Vector3 right, float radius) =>
        new(rearAxleWorld.X + right.X * radius, actorPosition.Y + right.Y * radius, rearAxleWorld.Z + right.Z * radius);
}

/// <summary>Rules of the ground contact, balance and forward-angle steps.</summary>
public static class GroundRules
{
    /// <summary>Seconds without a grounded wheel after which the vehicle counts as airborne.</summary>
    public const float CONSIDER_FLY_STATE_TIME = 0.07f;

    /// <summary>Side friction the wheels return to.</summary>
    public const float NORMAL_SIDE_FRICTION = 5f;

    /// <summary>Side friction on a slippery surface.</summary>
    public const float SLIP_SIDE_FRICTION = 1f;

    public const float GroundSyncRatioOnPartial = 1f;
    public const float GroundSyncRatioOnDrift = 2f;
    public const float GroundSyncBikeSpeedOnPartial = 3f;
    public const float GroundSyncBikeSpeedOnDrift = 4f;
    public const float GroundSyncRatioOnAir = 0.6f;

    /// <summary>Degrees of nose-down while falling.</summary>
    public const float XAxisMaxAngle = 10f;

    /// <summary>Degrees between body and road beyond which the body is turned back.</summary>
    public const float VehicleLimitAngle = 50f;

    /// <summary>The wheels' side friction after one step: towards 1 while slipping, 0 at once without friction, else back towards 5.</summary>
    public static float SideFriction(float current, bool slip, bool frictionless, float deltaTime)
    {
        float t = Math.Clamp(2f * deltaTime, 0f, 1f);
        if (slip) return current + (SLIP_SIDE_FRICTION - current) * t;
        if (frictionless) return 0f;
        return current + (NORMAL_SIDE_FRICTION - current) * t;
    }

    /// <summary>The balance turn rate of a car: only with at most one wheel grounded.</summary>
    public static float CarRate(int grounded, int total, bool drifting)
    {
        if (grounded == total || grounded > 1) return 0f;
        if (drifting) return GroundSyncRatioOnDrift;
        return grounded == 1 ? GroundSyncRatioOnPartial : GroundSyncRatioOnAir;
    }

    /// <summary>The balance turn rate of a bike: it keeps turning upright on the ground too.</summary>
    public static float BikeRate(int grounded, bool drifting)
    {
        if (drifting) return GroundSyncBikeSpeedOnDrift;
        return grounded > 0 ? GroundSyncBikeSpeedOnPartial : GroundSyncRatioOnAir;
    }

    /// <summary>Pitch of the forward axis in degrees: positive nose up.</summary>
    public static float ForwardAngle(Vector3 forward)
    {
        var h = MathEx.Normalized(new Vector3(forward.X, 0f, forward.Z));
        if (h == Vector3.Zero || forward.LengthSquared() < 1e-10f) return 0f;
        float angle = MathEx.Angle(forward, h);
        return forward.Y < 0f ? -angle : angle;
    }

    /// <summary><paramref name="v"/> flattened on the plane of <paramref name="n"/> and normalised (zero when nothing is left).</summary>
    public static Vector3 FlatDirection(Vector3 v, Vector3 n)
    {
        float nn = n.LengthSquared();
        var flat = nn < float.Epsilon ? v : v - n * (Vector3.Dot(v, n) / nn);
        return MathEx.Normalized(flat);
    }
}

/// <summary>Rules of the wheel graphics: spin per frame, steering angle, suspension travel.</summary>
public static class WheelGraphicRules
{
    /// <summary>Full-lock steering angle of the front wheels before the graphic ratio, degrees.</summary>
    public const float MAX_ROTATION_ANGLE = 30f;

    public const float SteerGraphicRatio = 1.125f;
    public const float SteerGraphicRatioDrift = 1.125f;

    /// <summary>Suspension smoothing per frame.</summary>
    public const float SuspentionLerpRatio = 0.5f;

    /// <summary>Share of the remaining steering angle the wheels turn per frame.</summary>
    public const float STEER_FOLLOW = 0.4f;

    /// <summary>Forward spin cap, degrees per frame.</summary>
    public const float MAX_SPIN_PER_FRAME = 49f;

    /// <summary>Degrees of spin for one frame; forward spin is capped, backward spin is not.</summary>
    public static float WheelSpin(float localForwardSpeed, float radius, float deltaTime) =>
        MathF.Min(deltaTime * (localForwardSpeed / radius) * 57.29578f, MAX_SPIN_PER_FRAME);

    /// <summary>
    /// Target steering angle of the front wheels: counter-steer against a drift, less steering at speed on a bike.
    /// </summary>
    public static float SteerTarget(bool drifting, bool bike, float curSteer, float driftDirectionSign, float speedMps, float maxSpeedMps)
    {
        if (drifting)
        {
            float m = MAX_ROTATION_ANGLE * SteerGraphicRatioDrift;
            return Math.Clamp(m * curSteer * 0.3f - 0.9f * m * driftDirectionSign, -m, m);
        }

        float full = MAX_ROTATION_ANGLE * SteerGraphicRatio * curSteer;
        if (!bike) return full;
        float share = maxSpeedMps > 0f ? Math.Clamp(1f - speedMps / maxSpeedMps, 0f, 1f) : 1f;
        return share * full;
    }

    /// <summary>The next suspension travel: half-way towards the target each frame.</summary>
    public static float Suspension(float current, float target) => current + (target - current) * SuspentionLerpRatio;
}

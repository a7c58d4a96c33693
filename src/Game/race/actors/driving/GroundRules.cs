using System.Numerics;
using Engine;

namespace Game.Race.Actors;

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

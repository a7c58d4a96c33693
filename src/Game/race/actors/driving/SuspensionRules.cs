using System.Numerics;
using Engine;

namespace Game.Race.Actors;

/// <summary>The body roll and bounce numbers of the visual suspension.</summary>
public static class SuspensionRules
{
    public const float X_SPRING_K = 500f;
    public const float X_SPRING_DAMPING = 6f;
    public const float Z_SPRING_K = 500f;
    public const float Z_SPRING_DAMPING = 8f;

    /// <summary>Share of the remaining roll closed per frame.</summary>
    public const float ROLL_FOLLOW = 0.2f;

    /// <summary>Share of an exaggerated shake handed to the springs.</summary>
    public const float SHAKE_SHARE = 0.3f;

    /// <summary>Roll velocity of a landing per degree of landing roll.</summary>
    public const float LANDING_ROLL_VELOCITY = 10f / 3f;

    /// <summary>
    /// Target roll into a turn: none on a bike or in the air, the drift roll while drifting, else the steering's roll
    /// grown in with the held time and with speed up to half the top speed.
    /// </summary>
    public static float TargetRoll(bool bike, bool drifting, bool flying, float degreeMax, float degreeDriftMax, float driftDirectionSign,
        float curSteer, float steerElapsedTime, float velocityScaleFactor, float speedMps, float maxSpeedMps)
    {
        if (bike) return 0f;
        if (drifting) return degreeDriftMax * driftDirectionSign;
        if (flying) return 0f;
        float speedShare = maxSpeedMps > 0f ? Math.Clamp(speedMps / (maxSpeedMps * 0.5f), 0f, 1f) : 0f;
        return degreeMax * curSteer * Math.Clamp(steerElapsedTime * velocityScaleFactor, 0f, 1f) * speedShare;
    }

    /// <summary>
    /// Signed pitch (x) and roll (z) in degrees between the body's up axis and the road normal at a landing,
    /// unclamped.
    /// </summary>
    public static (float pitch, float roll) LandingAngles(Vector3 up, Vector3 forward, Vector3 right, Vector3 roadNormal)
    {
        var a = MathEx.Normalized(Vector3.Cross(forward, roadNormal));
        var p = MathEx.Normalized(up - a * Vector3.Dot(up, a));
        float rx = SignedAngle(p, roadNormal, a);
        var b = MathEx.Normalized(Vector3.Cross(roadNormal, right));
        var q = MathEx.Normalized(up - b * Vector3.Dot(up, b));
        float rz = SignedAngle(q, roadNormal, b);
        return (rx, rz);
    }

    /// <summary>Start velocity of a spring after an exaggerated shake of the given (already shared) size.</summary>
    public static float ShakeVelocity(float shaken) => 1f + 0.5f * Math.Clamp(shaken / 1.5f, 0f, 1f);

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        if (from == Vector3.Zero || to == Vector3.Zero) return 0f;
        float angle = MathEx.Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }
}

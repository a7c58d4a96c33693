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

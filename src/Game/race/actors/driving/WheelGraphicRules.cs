namespace Game.Race.Actors;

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

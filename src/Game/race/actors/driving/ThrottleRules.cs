using System.Numerics;

namespace Game.Race.Actors;

/// <summary>A tutorial rival's speed cap from a share of the race on: <see cref="MaxSpeedLimitRate"/> percent of its top speed.</summary>
public readonly record struct EnemyMaxSpeedLimit(float TotalLengthRate, float MaxSpeedLimitRate);

/// <summary>The numbers of the speed model: acceleration phases and fade, launch, hill help, coast-down and the limit's factors.</summary>
public static class ThrottleRules
{
    /// <summary>Share of the speed limit above which acceleration fades out.</summary>
    public const float DECREASE_ACCEL_RATIO = 0.8f;

    /// <summary>Below this share of the limit a positive acceleration is multiplied by <see cref="LAUNCH_BOOST"/>.</summary>
    public const float LAUNCH_RATIO = 0.01f;

    public const float LAUNCH_BOOST = 10f;

    /// <summary>Speed in km/h over which the torque stat phases in.</summary>
    public const float TORQUE_PHASE_IN_KPH = 20f;

    /// <summary>Steering below this size costs no speed.</summary>
    public const float STEER_LOSS_DEAD_ZONE = 0.1f;

    /// <summary>
    /// The acceleration before modifiers: above the limit the over-speed deceleration (at least the drift
    /// deceleration's size); below the switch ratio the first phase; else the second; drifting uses the drift value.
    /// </summary>
    public static float BaseAccel(float curKph, float maxKph, float accelSwitchRatio, bool drifting, float firstAccel, float secondAccel,
        float driftAccel, float accelDecreaseByOverSpeed)
    {
        if (curKph > maxKph) return MathF.Max(accelDecreaseByOverSpeed, MathF.Abs(driftAccel));
        if (drifting) return driftAccel;
        return curKph < maxKph * accelSwitchRatio ? firstAccel : secondAccel;
    }

    /// <summary>
    /// Shapes the acceleration by the speed's share of the limit: negative above it, fading to 0 over the last 20 %,
    /// ten times at a standing start.
    /// </summary>
    public static float Fade(float accel, float curKph, float maxKph)
    {
        float ratio = curKph / maxKph;
        if (ratio > 1f) return -MathF.Abs(accel);
        if (ratio > DECREASE_ACCEL_RATIO) return accel * MathF.Cos((ratio - DECREASE_ACCEL_RATIO) / (1f - DECREASE_ACCEL_RATIO) * MathF.PI / 2f);
        if (ratio >= 0f && ratio < LAUNCH_RATIO && accel > 0f) return accel * LAUNCH_BOOST;
        return accel;
    }

    /// <summary>The torque stat, phased in over the first 20 km/h (1 at a standstill).</summary>
    public static float Torque(float torqueStat, float curKph) =>
        1f + (torqueStat - 1f) * Math.Clamp(curKph / TORQUE_PHASE_IN_KPH, 0f, 1f);

    /// <summary>
    /// Help on a rising road: the part of gravity along the slope, reduced by the hill share, given back as the
    /// torque grows. Nothing on level or falling roads.
    /// </summary>
    public static float HillTerm(float forwardAngleDegrees, float gravityY, float addGravity, float decreasingAccelOnHill, float torque)
    {
        float theta = forwardAngleDegrees * MathF.PI / 180f;
        if (theta <= 0f) return 0f;
        float g = gravityY + addGravity;
        float s = MathF.Sin(theta) * MathF.Abs(g);
        float reduced = s - s * decreasingAccelOnHill;
        return reduced + (s - reduced) * Math.Clamp(torque, 0f, 1f);
    }

    /// <summary>With the throttle released on the ground: the horizontal velocity decays towards 0, the vertical is kept.</summary>
    public static Vector3 CoastDown(Vector3 velocity, float deltaTime, bool freezing)
    {
        float t = Math.Clamp(freezing ? deltaTime * 0.5f : deltaTime, 0f, 1f);
        return new Vector3(velocity.X - velocity.X * t, velocity.Y, velocity.Z - velocity.Z * t);
    }

    /// <summary>
    /// The road's speed loss ratio: rises towards <paramref name="target"/> at twice the target per second and drops
    /// to a lower target at once.
    /// </summary>
    public static float RoadLoss(float previous, float target, float deltaTime) =>
        Math.Clamp(previous + target * 2f * deltaTime, 0f, MathF.Max(target, 0f));

    /// <summary>The steering's speed loss ratio: ramps towards |steer| × the ratio per second, 0 for small steering.</summary>
    public static float SteerLoss(float previous, float curSteer, float speedDecreaseRatioBySteer, float deltaTime)
    {
        float a = MathF.Abs(curSteer);
        if (a <= STEER_LOSS_DEAD_ZONE) return 0f;
        float target = a * speedDecreaseRatioBySteer;
        return Math.Clamp(previous + target * deltaTime, 0f, MathF.Max(target, 0f));
    }

    /// <summary>The brake button's limit factor: from 1 down to the brake share over the brake time.</summary>
    public static float BrakeFactor(float heldTime, float breakSpeedPercent, float breakMaxTime)
    {
        float t = breakMaxTime > 0f ? Math.Clamp(heldTime / breakMaxTime, 0f, 1f) : 1f;
        return 1f + (breakSpeedPercent - 1f) * t;
    }

    /// <summary>
    /// A tutorial rival's top speed at <paramref name="progressPercent"/> of the race, from caps sorted by their start:
    /// once past the second cap's start the first one is dropped (one per call); before the first cap's start the full
    /// top speed applies.
    /// </summary>
    public static float TutorialTopSpeed(List<EnemyMaxSpeedLimit> caps, float maxSpeed, float progressPercent)
    {
        if (caps.Count == 0) return maxSpeed;
        if (caps.Count > 1 && progressPercent > caps[1].TotalLengthRate) caps.RemoveAt(0);
        return progressPercent < caps[0].TotalLengthRate ? maxSpeed : maxSpeed * caps[0].MaxSpeedLimitRate * 0.01f;
    }

    /// <summary>An item lock sets the limit; a gimmick lock may only lower it.</summary>
    public static float ProcessFix(float speed, float itemLock, float gimmickLock)
    {
        if (itemLock > 0f) speed = itemLock;
        if (gimmickLock > 0f && gimmickLock < speed) speed = gimmickLock;
        return speed;
    }
}

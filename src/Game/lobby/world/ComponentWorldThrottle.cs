using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Lobby.World;

/// <summary>
/// My lobby car's throttle: the base acceleration plus the world's, the items' and the trigger boost's, shaped by the
/// speed's share of the top speed with a reverse gear to half the top speed, and a coast-down that stops the car
/// below 1 km/h. The base skips the step while flying or without gravity and holds a kinematic car still.
/// </summary>
public sealed class ComponentWorldThrottle : ComponentThrottle
{
    /// <summary>Reversing holds at this share of the top speed.</summary>
    public const float DECREASE_ACCEL_RATIO_BACK = -0.5f;

    private ActorWorld? _actor;

    public override void Init()
    {
        base.Init();
        _actor = _owner as ActorWorld;
    }

    public override void FixedUpdateThrottle()
    {
        var a = _actor;
        var d = _vehicleData;
        if (a is null || d is null) return;
        float dt = Time.DeltaTime;
        var stat = a.Stat;
        float accel = ThrottleRules.BaseAccel(d.CurSpeedKPH, d.CurMaxSpeedKPH, stat.AccelSwitchRatio, d.IsDriftInAction, stat.FirstAccelMPS,
                          stat.SecondAccelMPS, stat.DriftAccelMPS, _accelDecreaseByOverSpeed)
                      + LobbyWorldManager.GetAddAccel() + a.ItemSystem.Acceleration + a.BoostAccel;
        // Without a top speed (an item can bring it to 0) the accelerator does not drive: the car coasts.
        bool drives = d.CurThrottle < 0f || (d.CurThrottle > 0f && d.CurMaxSpeedKPH > 0f);
        d.CurAccelMPS = drives ? Accel(SpeedRatio(d.CurSpeedKPH, d.CurMaxSpeedKPH), d.CurThrottle, accel, d.CurMaxSpeedMPS, d.CurSpeedMPS) : 0f;

        var velocity = _vehicleVelocity;
        if (drives)
        {
            if (d.IsWheelGroundedAny) velocity += _vehicleForward * d.CurAccelMPS * dt;
        }
        else
        {
            velocity = CoastDown(velocity, d.CurSpeedKPH, dt);
        }

        a.RigidBody.Velocity = velocity;
    }

    /// <summary>The speed's share of the top speed; 0 for a top speed of 0 or less (or not a number).</summary>
    public static float SpeedRatio(float curKph, float maxKph) => maxKph > 0f ? curKph / maxKph : 0f;

    /// <summary>The acceleration along the car for speed ratio <paramref name="r"/>, throttle and base acceleration <paramref name="a"/>.</summary>
    public static float Accel(float r, float throttle, float a, float curMaxSpeedMps, float curSpeedMps)
    {
        if (r >= 0f)
        {
            if (throttle < 0f) return -2f * a;
            if (r > 1.2f) return a > 0f ? -a : a;
            if (r > 0.8f) return a * MathF.Cos((r - 0.8f) / 0.2f * MathF.PI / 2f);
            if (r >= 0.01f) return a;
            return a > 0f ? 10f * a : a;
        }

        if (throttle > 0f) return 2f * a;
        if (r >= DECREASE_ACCEL_RATIO_BACK) return -a;
        return DECREASE_ACCEL_RATIO_BACK * curMaxSpeedMps - curSpeedMps;
    }

    /// <summary>No throttle: a car under 1 km/h stops at once; a faster one loses its horizontal speed by the step time.</summary>
    public static Vector3 CoastDown(Vector3 velocity, float curKph, float dt)
    {
        if (MathF.Abs(curKph) < 1f) return Vector3.Zero;
        float t = Math.Clamp(dt, 0f, 1f);
        return new Vector3(velocity.X * (1f - t), velocity.Y, velocity.Z * (1f - t));
    }
}

using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Lobby.World;

/// <summary>
/// My lobby car's steering: a kinematic turn about a point beside the rear axle at 60° (plus the world's extra) per
/// second at full steer and full speed, scaled by the speed's share of the top speed; backwards it turns the other way.
/// </summary>
public sealed class ComponentWorldSteering : ComponentBase, IFixedUpdate
{
    /// <summary>Turn rate at full steer and full speed before the world's extra, degrees per second.</summary>
    public const float BaseRotationAngle = 60f;

    private DrivingData? _drivingData;

    public void OnFixedUpdate()
    {
        var v = _vehicle;
        if (v is null) return;
        var d = _drivingData = v.Driving;
        if (float.IsNaN(d.CurMaxSpeedKPH)) d.CurMaxSpeedKPH = LobbyWorldManager.VehicleMaxSpeedKPH;
        float s = SteeringRules.Shape(d.CurSteer);
        if (s == 0f)
        {
            d.CurRot = 0f;
            d.CurRotRadius = 0f;
            d.CurRotAxis = Vector3.Zero;
            d.CurRotPosition = Vector3.Zero;
            return;
        }

        var t = v.Transform;
        d.CurRot = TurnRate(s, d.CurSpeedKPH, d.CurMaxSpeedKPH, LobbyWorldManager.GetAddRotationAngle());
        d.CurRotRadius = SteeringRules.PivotRadius(s);
        d.CurRotAxis = t.Up;
        var rear = t.TransformPoint(d.RearWheelLocalPos);
        d.CurRotPosition = new Vector3(rear.X, t.Position.Y, rear.Z) + t.Right * d.CurRotRadius;
        t.RotateAround(d.CurRotPosition, d.CurRotAxis, d.CurRot * 57.29578f * Time.DeltaTime);
        v.RigidBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The turn rate in radians per second for shaped steer <paramref name="s"/>; 0 for a top speed of 0 or less,
    /// negated while rolling backwards.
    /// </summary>
    public static float TurnRate(float s, float curKph, float maxKph, float addRotationAngle)
    {
        if (!(maxKph > 0f)) return 0f;
        float rate = s * (BaseRotationAngle + addRotationAngle) * (MathF.Abs(curKph) / maxKph) * MathF.PI / 180f;
        return curKph < 0f ? -rate : rate;
    }
}

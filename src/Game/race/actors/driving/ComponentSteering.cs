/*
 * Turns the steering value into a yaw rate, a pivot and an axis, stores them in the driving data,
 * and applies the turn straight to the transform and the body's velocity. OnFixedUpdate must set
 * the driving data before UpdateSteering, which relies on it being present. No turning happens
 * before the race or the tutorial's running start.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Yaws the vehicle about a pivot beside its rear axle by a rate that grows with handling and falls with speed, and
/// turns its velocity by most of the same angle, so every turn keeps a small slide.
/// </summary>
public class ComponentSteering : ComponentBase, IFixedUpdate
{
    protected float _steerSensitivityByFly;
    protected float _minRotationAngle;
    protected float _maxRotationAngle;
    protected float _minRotationAngleClamp;
    protected DrivingData? _drivingData;

    public override void Init()
    {
        _steerSensitivityByFly = DrivingConstants.Get(ConstantType.SteerSensitivityByFly);
        _minRotationAngle = DrivingConstants.Get(ConstantType.MinRotationAngle);
        _maxRotationAngle = DrivingConstants.Get(ConstantType.MaxRotationAngle);
        _minRotationAngleClamp = DrivingConstants.Get(ConstantType.MinRotationAngleClamp);
    }

    public virtual void OnFixedUpdate()
    {
        if (_vehicle is null) return;
        if (!RaceManager.IsGameStarting && !TutorialManager.IsRunningStart) return;
        _drivingData = _vehicle.Driving;
        UpdateSteering();
    }

    public float CalcPercent(float oriValue)
    {
        // A missing user counts as a factor of 1. Handling 1.2 with boost 1.1 and item 1 turns an
        // input of 1 into 1.32.
        float boost = _user?.BoostSystem.Handling ?? 1f;
        float item = _user?.ItemEffectSystem.Handling ?? 1f;
        return _vehicle!.Stat.Handling * oriValue * boost * item;
    }

    public void UpdateSteering()
    {
        var vehicle = _vehicle!;
        var d = _drivingData!;
        // Leaves before touching the driving data, so the rotation values of the previous step
        // remain.
        if (vehicle.GetActorState(ActorState.FLY_TRIGGER_ON)) return;
        bool flying = vehicle.GetActorState(ActorState.FLY_ON);
        float s = SteeringRules.Shape(d.CurSteer);
        // A drift carried into the air keeps its full steering.
        if (flying && !d.IsDriftInAction) s *= _steerSensitivityByFly;
        if (s == 0f)
        {
            d.CurRot = 0f;
            d.CurRotRadius = 0f;
            d.CurRotAxis = Vector3.Zero;
            d.CurRotPosition = Vector3.Zero;
            return;
        }

        var stat = vehicle.Stat;
        float percent = CalcPercent(1f);
        d.CurRot = SteeringRules.YawRate(s, d.CurSpeedMPS, stat.MaxSpeedMPS, _maxRotationAngle, _minRotationAngle, _minRotationAngleClamp,
            stat.Handling, percent);
        d.CurRotRadius = SteeringRules.PivotRadius(s);
        var t = vehicle.Transform;
        d.CurRotAxis = t.Up;
        // In the air the pivot is the vehicle's own position, so it turns on the spot without
        // being moved sideways.
        d.CurRotPosition = flying
            ? t.Position
            : SteeringRules.PivotPosition(t.TransformPoint(d.RearWheelLocalPos), t.Position, t.Right, d.CurRotRadius);

        // The rate is in radians per second and the rotation calls take degrees: 1 rad/s over 0.02
        // s gives about 1.15 degrees.
        float angle = d.CurRot * 57.29578f * Time.DeltaTime;
        var body = vehicle.RigidBody;
        body.Velocity = Vector3.Transform(body.Velocity, MathEx.AngleAxis(angle * SteeringRules.VELOCITY_TURN_SHARE, d.CurRotAxis));
        t.RotateAround(d.CurRotPosition, d.CurRotAxis, angle);
        // Drops any spin the physics body has, so it does not add to the yaw just applied.
        body.AngularVelocity = Vector3.Zero;
    }
}

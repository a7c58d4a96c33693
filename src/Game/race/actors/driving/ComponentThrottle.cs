using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Turns the speed limit, the acceleration stats and the throttle into an acceleration along the ground and applies
/// it to the body's velocity, with help on climbs and a coast-down when the throttle is released.
/// </summary>
public class ComponentThrottle : ComponentBase, IFixedUpdate
{
    public const float DECREASE_ACCEL_RATIO = ThrottleRules.DECREASE_ACCEL_RATIO;

    protected float _gravity;
    protected float _dcreasingAccelOnHill;
    protected float _accelDecreaseByOverSpeed;
    protected Vector3 _vehicleForward;
    protected Vector3 _vehicleVelocity;
    protected DrivingData? _vehicleData;

    public override void Init()
    {
        _gravity = Physics.Gravity.Y;
        _dcreasingAccelOnHill = DrivingConstants.Get(ConstantType.DecreasingAccelOnHill) * 0.01f;
        _accelDecreaseByOverSpeed = RacingMath.ToMPS(DrivingConstants.Get(ConstantType.AccelDecreaseByOverSpeed));
    }

    public virtual void OnFixedUpdate()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        if (vehicle.GetActorState(ActorState.FLY_ON) || vehicle.GetActorState(ActorState.FLY_TRIGGER_ON) || vehicle.GetActorState(ActorState.GRAVITY_OFF)) return;
        if (vehicle.GetActorState(ActorState.KINEMATIC_ON))
        {
            vehicle.RigidBody.Velocity = Vector3.Zero;
            return;
        }

        FixedUpdateData();
        FixedUpdateThrottle();
    }

    public void FixedUpdateData()
    {
        var vehicle = _vehicle!;
        _vehicleData = vehicle.Driving;
        _vehicleVelocity = vehicle.RigidBody.Velocity;
        _vehicleForward = vehicle.Transform.Forward;
        if (_vehicleData.IsWheelGroundedAny) _vehicleForward = WheelMath.RemoveNormal(_vehicleForward, vehicle.WheelController.AverageGroundNormal);
    }

    /// <summary>
    /// The catch-up acceleration of a vehicle behind the leader: none before the race has started or without a track
    /// row; otherwise the track row's catch-up rule (whatever the rank, unlike the speed bonus).
    /// </summary>
    public static float GetRankBonusSum(RaceTrackDataTable? trackRow, DrivingData d)
    {
        if (trackRow is null || !RaceManager.IsGameStarting) return 0f;
        return TableRules.CatchUpBonus(trackRow, d.DistanceFromFirst, d.CurRank).Acceleration;
    }

    public virtual void FixedUpdateThrottle()
    {
        var vehicle = _vehicle!;
        var d = _vehicleData!;
        if (vehicle.IsRemoteSimulation) return;
        var stat = vehicle.Stat;
        var user = _user;
        float dt = Time.DeltaTime;

        float a = ThrottleRules.BaseAccel(d.CurSpeedKPH, d.CurMaxSpeedKPH, stat.AccelSwitchRatio, d.IsDriftInAction, stat.FirstAccelMPS,
            stat.SecondAccelMPS, stat.DriftAccelMPS, _accelDecreaseByOverSpeed);
        if (d.CurSpeedKPH <= d.CurMaxSpeedKPH && user is not null)
        {
            a += user.BoostSystem.AdditionalAccel + GetRankBonusSum(RaceStorage.TrackTableData, d) + user.ItemEffectSystem.Acceleration
                + user.AbilitySystem.ActiveAccel;
            if (a > 0f) a *= user.ItemEffectSystem.AccelerationPercent;
            if (user.ItemEffectSystem.AccelerationLock > 0f) a = user.ItemEffectSystem.AccelerationLock;
        }

        a = ThrottleRules.Fade(a, d.CurSpeedKPH, d.CurMaxSpeedKPH);
        d.CurAccelMPS = a * d.CurThrottle + CalcThrottleAffectByTorque();

        if (d.IsWheelGroundedAny && d.CurThrottle > 0f)
        {
            _vehicleVelocity += _vehicleForward * d.CurAccelMPS * dt;
            _vehicleVelocity += Vector3.UnitY * d.AddGravity * dt;
        }
        else if (d.CurThrottle == 0f)
        {
            _vehicleVelocity = ThrottleRules.CoastDown(_vehicleVelocity, dt, vehicle.GetActorState(ActorState.FREEZING));
        }

        vehicle.RigidBody.Velocity = _vehicleVelocity;
    }

    /// <summary>Help on a rising road (from the previous step's forward angle).</summary>
    public float CalcThrottleAffectByTorque()
    {
        var vehicle = _vehicle!;
        var d = vehicle.Driving;
        return ThrottleRules.HillTerm(d.CurForwardAngle, _gravity, d.AddGravity, _dcreasingAccelOnHill, GetTorque());
    }

    public float GetTorque()
    {
        var vehicle = _vehicle!;
        return ThrottleRules.Torque(vehicle.Stat.Torque, vehicle.Driving.CurSpeedKPH);
    }
}

/*
 * Computes a purely visual tilt and passes it to the vehicle's suspension angles. Init loads the
 * tuning once, with separate steering values for bikes and cars and shared impulse values. Each
 * frame OnUpdate collects the driving data, lets ExaggeratedTilt advance the steering curve and
 * then the impulse, and reads the combined angle. The impulse fields live in Driving and are
 * passed by reference, so the tilt can change them as a kick plays out.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>The arcade tilt of the body model: the over-steer roll or lean plus the kick of boosts and collisions.</summary>
public class ComponentExaggeratedForce : ComponentBase, IUpdate
{
    protected readonly ExaggeratedTilt _tilt = new();
    protected Vector3 _curAngle;

    public ExaggeratedTilt Tilt => _tilt;
    public Vector3 CurAngle => _curAngle;

    public override void Init()
    {
        bool bike = _vehicle?.IsBike ?? false;
        var t = ExaggeratedTuning.Defaults;
        if (bike)
        {
            t.SteerToOverMaxAngle = DrivingConstants.Get(ConstantType.BikeSteerToOverMaxAngle);
            t.SteerToOverDriftMaxAngle = DrivingConstants.Get(ConstantType.BikeSteerToOverDriftMaxAngle);
            t.SteerToOverMaxTime = DrivingConstants.Get(ConstantType.BikeSteerToOverMaxTime);
            t.SteerToOverMaxReturnTime = DrivingConstants.Get(ConstantType.BikeSteerToOverMaxReturnTime);
        }
        else
        {
            // A car sets no drift angle of its own, so SteerToOverDriftMaxAngle keeps the value
            // from Defaults.
            t.SteerToOverMaxAngle = DrivingConstants.Get(ConstantType.SteerToOverMaxAngle);
            t.SteerToOverMaxTime = DrivingConstants.Get(ConstantType.SteerToOverMaxTime);
            t.SteerToOverMaxReturnTime = DrivingConstants.Get(ConstantType.SteerToOverMaxReturnTime);
        }

        t.UpMinTime = DrivingConstants.Get(ConstantType.ExaggeratedImpulseAngleUpMinTime);
        t.BoostUpMaxTime = DrivingConstants.Get(ConstantType.ExaggeratedImpulseBoostAngleUpMaxTime);
        t.CollisionUpMaxTime = DrivingConstants.Get(ConstantType.ExaggeratedImpulseCollisionAngleUpMaxTime);
        t.DownMinTime = DrivingConstants.Get(ConstantType.ExaggeratedImpulseAngleDownMinTime);
        t.DownMaxTime = DrivingConstants.Get(ConstantType.ExaggeratedImpulseAngleDownMaxTime);
        t.MaxAngle = DrivingConstants.Get(ConstantType.ExaggeratedImpulseLerpAngle);
        _tilt.Tuning = t;
    }

    /// <summary>
    /// A bike leans at any steering at all, even 0.1, or while in DRIFT_IN. A car has to be
    /// over-steering.
    /// </summary>
    protected virtual bool _isOverSteering
    {
        get
        {
            var d = _vehicle!.Driving;
            return _vehicle.IsBike ? d.CurSteer != 0f || d.DriftState == DriftState.DRIFT_IN : d.IsOverSteering;
        }
    }

    /// <summary>
    /// Stricter than IsCondition: the steering tilt also needs input to be on and unlocked, while
    /// the impulse is told only about freezing. A collision kick can therefore still play while
    /// input is locked.
    /// </summary>
    public bool IsShowGraphics =>
        !_owner!.GetActorState(ActorState.FREEZING) && _owner.GetActorState(ActorState.INPUT_ON) && !_owner.GetActorState(ActorState.INPUT_LOCK);

    public bool IsCondition => !_owner!.GetActorState(ActorState.FREEZING);

    public virtual void OnUpdate()
    {
        var v = _vehicle;
        if (v is null) return;
        var d = v.Driving;
        var input = new TiltInput
        {
            IsBike = v.IsBike,
            IsShowGraphics = IsShowGraphics,
            IsOverSteering = _isOverSteering,
            SteerDirection = d.SteerDirection,
            CurSteer = d.CurSteer,
            CurSpeedMPS = d.CurSpeedMPS,
            MaxSpeedMPS = v.Stat.MaxSpeedMPS,
            DriftState = d.DriftState,
            DriftDirectionSign = d.DriftDirectionSign,
            DeltaTime = Time.DeltaTime,
        };
        // Both updates must run before Angle is read, or the frame would show an outdated tilt.
        _tilt.UpdateCurve(in input);
        _tilt.UpdateImpulse(ref d.ExaggeratedImpulseAngle, ref d.ExaggeratedImpulseType, ref d.ExaggeratedImpulseForceStop, ref d.ExaggeratedShakingAngle,
            IsCondition, Time.DeltaTime);
        _curAngle = _tilt.Angle;
        var c = v.VehicleController;
        // The angle is stored before this check, so CurAngle stays current even without a
        // controller to show it.
        if (c is null) return;
        // Opposite sides get the same value: Z goes to right and left, X to front and back.
        c.SetOverSuspensionRightAngle(_curAngle.Z);
        c.SetOverSuspensionLeftAngle(_curAngle.Z);
        c.SetOverSuspensionFrontAngle(_curAngle.X);
        c.SetOverSuspensionBackAngle(_curAngle.X);
    }
}

using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Animates the visible wheels from the wheel sensors once per frame: suspension travel, front-wheel steering and the
/// steering-wheel graphic, spin, the dust change on a new surface and the rear skid marks. Changes no physics.
/// </summary>
public class ComponentWheelGraphics : ComponentBase, IUpdate
{
    protected bool _isKinematic;
    protected float _preSteerAngle;
    protected float _maxRotationAngle = WheelGraphicRules.MAX_ROTATION_ANGLE;
    protected float _suspensionDistance;
    protected float _suspensionOffset;

    public float SteerAngle => _preSteerAngle;

    public override void Init()
    {
        bool bike = _vehicle?.IsBike ?? false;
        _suspensionDistance = bike ? 0.12f : 0.15f;
        _suspensionOffset = bike ? 0.06f : 0.075f;
        if (_user is not null) _user.ReadyStateCallback += ResetWheel;
    }

    public void ResetWheel()
    {
        _preSteerAngle = 0f;
        if (_vehicle is null) return;
        foreach (var w in _vehicle.WheelFList)
            if (w.Parent is { } p) p.LocalRotation = Quaternion.Identity;
    }

    public virtual void OnUpdate()
    {
        if (_vehicle is null) return;
        if (_vehicle.GetActorState(ActorState.KINEMATIC_ON)) UpdateKinematic();
        else UpdateWheelGraphics();
    }

    public float GetWheelSpeed(float wheelRadius) => WheelGraphicRules.WheelSpin(_vehicle!.LocalVelocity.Z, wheelRadius, Time.DeltaTime);

    private void UpdateKinematic()
    {
        if (_isKinematic) return;
        _isKinematic = true;
        var v = _vehicle!;
        foreach (var w in v.WheelFList)
        {
            ResetWheel(w);
            _preSteerAngle = 0f;
            if (w.Parent is { } p) v.VehicleController?.SetHandleAngles(p.LocalEulerAngles);
        }

        foreach (var w in v.WheelRList)
        {
            ResetWheel(w);
            _preSteerAngle = 0f;
            v.SkidMarkPainter?.StopPainting(w.PositionType);
        }
    }

    private void ResetWheel(WheelData w)
    {
        w.GroundCollider = null;
        w.CurSuspention = -_suspensionOffset;
        if (w.MeshRoot is { } m) m.LocalPosition = Vector3.Zero;
    }

    /// <summary>Whether the front wheels follow the steering (in a race only while it is driving).</summary>
    protected virtual bool IsSteeringShown => RaceManager.IsDriving;

    /// <summary>The front wheels' target steering angle, degrees.</summary>
    protected virtual float SteerTarget(ActorVehicle v, DrivingData d) =>
        WheelGraphicRules.SteerTarget(d.IsDriftInAction, v.IsBike, d.CurSteer, d.DriftDirectionSign, d.CurSpeedMPS, v.Stat.MaxSpeedMPS);

    protected void UpdateWheelGraphics()
    {
        var v = _vehicle!;
        if (v.GetActorState(ActorState.FREEZING)) return;
        _isKinematic = false;
        bool visible = _user?.IsVisibleVehicle ?? true;
        var d = v.Driving;
        bool driving = IsSteeringShown;

        foreach (var w in v.WheelFList)
        {
            var before = w.GroundCollider;
            Suspension(w, d);
            Dust(w, before);
            PlaceMesh(w);
            float target = SteerTarget(v, d);
            float spin = GetWheelSpeed(w.Radius);
            if (w.Parent is { } p)
            {
                var e = p.LocalEulerAngles;
                float y = driving ? _preSteerAngle + (target - _preSteerAngle) * WheelGraphicRules.STEER_FOLLOW : 0f;
                p.LocalEulerAngles = new Vector3(e.X, y, e.Z);
                _preSteerAngle = y;
                v.VehicleController?.SetHandleAngles(e.X, y, e.Z);
            }

            Spin(w, spin);
        }

        foreach (var w in v.WheelRList)
        {
            var before = w.GroundCollider;
            Suspension(w, d);
            if (PaintsSkidMark(w, d, visible)) v.SkidMarkPainter?.UpdatePainting(w.PositionType);
            else v.SkidMarkPainter?.StopPainting(w.PositionType);
            Dust(w, before);
            PlaceMesh(w);
            Spin(w, GetWheelSpeed(w.Radius));
        }
    }

    /// <summary>Whether a rear wheel paints its skid mark this frame: grounded on a shown car, and over-steering when the car is.</summary>
    protected internal virtual bool PaintsSkidMark(WheelData w, DrivingData d, bool visible) => w.IsGrounded && visible && (!d.IsOverSteering || w.IsOverSteering);

    private void Suspension(WheelData w, DrivingData d)
    {
        var sensor = w.Collider;
        if (sensor.IsGrounded)
        {
            float target = w.Radius + sensor.WheelTransform.InverseTransformPoint(sensor.GroundPoint).Y;
            if (d.IsOverSteering && !w.IsOverSteering) target = -_suspensionDistance;
            w.CurSuspention = WheelGraphicRules.Suspension(w.CurSuspention, target);
            w.GroundCollider = sensor.HitCollider;
            d.GroundObject = sensor.HitCollider?.SceneObject;
        }
        else
        {
            w.GroundCollider = null;
            w.CurSuspention = WheelGraphicRules.Suspension(w.CurSuspention, -_suspensionDistance);
        }
    }

    private static void Dust(WheelData w, Collider? before)
    {
        if (!ReferenceEquals(before, w.GroundCollider)) w.OnChangeDustCallback?.Invoke(w.GroundCollider);
    }

    private static void PlaceMesh(WheelData w)
    {
        if (w.MeshRoot is not { } m) return;
        float scale = m.Parent?.LocalScale.Y ?? 1f;
        m.LocalPosition = new Vector3(0f, w.CurSuspention / scale, 0f);
    }

    /// <summary>
    /// Turns the wheel mesh about its own x axis. The turn is composed onto the local rotation (the same turn as a
    /// rotation about the world image of that axis), so no world pose up the car's hierarchy is worked out for it.
    /// </summary>
    private static void Spin(WheelData w, float degrees)
    {
        if (w.Mesh is not { } mesh || degrees == 0f) return;
        mesh.LocalRotation = mesh.LocalRotation * MathEx.AngleAxis(w.IsOpposition ? -degrees : degrees, Vector3.UnitX);
    }
}

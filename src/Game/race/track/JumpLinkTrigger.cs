using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// A launch zone: a vehicle body entering it is thrown on a ballistic arc that lands on the end point, with a flight
/// time chosen by speed from <see cref="SpeedRanges"/>. The launch is applied at once and again 0.1 s later (unless the
/// vehicle has meanwhile started following a flight path). A vehicle is launched at most once per 0.5 s of real time.
/// Main thread only.
/// </summary>
public sealed class JumpLinkTrigger : Component
{
    public const string START_POINT = "StartPoint";
    public const string END_POINT = "EndPoint";
    public const string DEBUG = "Debug";
    public const float DEFAULT_TIME = 2.5f;
    public const float SECOND_LAUNCH_DELAY = 0.1f;

    public List<SpeedRangeData> _speedRangeDatas = [];
    public bool IsGroundAction;
    public bool IsSpinAction;
    public AxisType SpinAxisType = AxisType.X;
    public Vector3 SpinAxisOffset;
    public bool SpinAxisOffsetAtRandom;
    public float SpinTime;
    public int SpinCount;
    public string? CameraAnimationName;
    private Transform? _startPoint;
    private Transform? _endPoint;
    private readonly object[] _cameraArgs = new object[1];

    /// <summary>Flight time by speed: km/h from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
    public readonly record struct SpeedRangeData(int Min, int Max, float Time);

    public List<SpeedRangeData> SpeedRanges => _speedRangeDatas;
    public Vector3 StartPoint => _startPoint?.Position ?? Transform.Position;
    public Vector3 EndPoint => _endPoint?.Position ?? Transform.Position;

    public override void OnCreate() => Initialize();

    public void Initialize()
    {
        _startPoint = Transform.Find(START_POINT);
        _endPoint = Transform.Find(END_POINT);
        Transform.Find(DEBUG)?.SceneObject.SetActive(false);
    }

    public IEnumerable<float> GetSavedTimes() => _speedRangeDatas.Select(r => r.Time);

    public override void OnTriggerEnter(Collider other)
    {
        var vehicle = LaunchCandidate(other);
        if (vehicle is not null) ExecuteJumpTrigger(vehicle);
    }

    public override void OnTriggerStay(Collider other)
    {
        var vehicle = LaunchCandidate(other);
        if (vehicle is not null && !vehicle.GetActorState(ActorState.FLY_TRIGGER_ON)) ExecuteJumpTrigger(vehicle);
    }

    /// <summary>The vehicle behind a vehicle-body collider when it may be launched now; otherwise none.</summary>
    public ActorVehicle? LaunchCandidate(Collider? other)
    {
        if (other is null || other.Layer != Var.LAYER_VEHICLE_BODY) return null;
        var vehicle = other.SceneObject.GetComponentInParent<ActorVehicle>();
        return CanLaunch(vehicle) ? vehicle : null;
    }

    public bool CanLaunch(ActorVehicle? vehicle) =>
        vehicle is not null && !vehicle.GetActorState(ActorState.JUMP_TRIGGER_DISABLED) &&
        vehicle.EventTimeChecker.IsPossibleEvent(VehicleEventTimeChecker.EventType.JumpTrigger) &&
        !(IsGroundAction && vehicle.GetActorState(ActorState.FLY_ON));

    public void ExecuteJumpTrigger(ActorVehicle user)
    {
        user.EventTimeChecker.RecordEventTime(VehicleEventTimeChecker.EventType.JumpTrigger);
        user.Driving.TriggerObject = SceneObject;
        var forward = Transform.Forward;
        forward.Y = 0f;
        float len = forward.Length();
        user.Driving.TriggerDirection = len > 1e-5f ? forward / len : Vector3.Zero;
        user.SetActorState(ActorState.FLY_TRIGGER_ON, true, 0);
        user.FxController?.ShowEffect(VehicleFXController.FXType.JumpTrigger);
        DelayMoveFromStartToEnd(user);
        if (user is ActorUser actor) PlaySpin(actor);
        if (RaceStorage.MainCamera is ITrackCameraEffect camera && user.IsMe && !string.IsNullOrEmpty(CameraAnimationName))
        {
            _cameraArgs[0] = CameraAnimationName;
            camera.ExecuteCameraEffect(ITrackCameraEffect.JUMP_TRIGGER, _cameraArgs);
        }
    }

    /// <summary>The launch now, and again after <see cref="SECOND_LAUNCH_DELAY"/> unless the vehicle's jumps are off by then.</summary>
    public void DelayMoveFromStartToEnd(ActorVehicle user)
    {
        MoveFromStartToEnd(user);
        Tasks.After(SECOND_LAUNCH_DELAY, _secondLaunch, user);
    }

    // Made with the trigger, not at its first launch mid-race.
    private readonly Action<object?> _secondLaunch;

    public JumpLinkTrigger() => _secondLaunch = SecondLaunch;

    private void SecondLaunch(object? state)
    {
        if (state is not ActorVehicle user || user.GetActorState(ActorState.JUMP_TRIGGER_DISABLED)) return;
        MoveFromStartToEnd(user);
    }

    public void MoveFromStartToEnd(ActorVehicle user)
    {
        float time = FindRangeDataTime(user.Driving.CurSpeedKPH);
        var v = CalculateVelcoity(user.Transform.Position, EndPoint, time, user.Driving.AddGravity);
        user.RigidBody.Velocity = v;
        user.RigidBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Flight seconds for a speed rounded up to whole km/h; <see cref="DEFAULT_TIME"/> without a match or for a time of 0.</summary>
    public float FindRangeDataTime(float speedKPH)
    {
        float s = MathF.Ceiling(speedKPH);
        foreach (var r in _speedRangeDatas)
        {
            if (r.Min <= s && s <= r.Max) return r.Time == 0f ? DEFAULT_TIME : r.Time;
        }

        return DEFAULT_TIME;
    }

    /// <summary>The launch velocity that reaches <paramref name="target"/> after exactly <paramref name="time"/> seconds.</summary>
    public static Vector3 CalculateVelcoity(Vector3 start, Vector3 target, float time, float addGravity)
    {
        var h = new Vector2(target.X - start.X, target.Z - start.Z);
        float d = h.Length();
        var dir = d > 1e-5f ? h / d : Vector2.Zero;
        float horizontal = d / time;
        float g = MathF.Abs(Physics.Gravity.Y + addGravity);
        float vertical = (target.Y - start.Y + g * 0.5f * time * time) / time;
        return new Vector3(dir.X * horizontal, vertical, dir.Y * horizontal);
    }

    public void PlaySpin(ActorUser actor)
    {
        actor.ExitActionState(ActorUser.ActionState.ImpulseFall);
        if (!IsSpinAction) return;
        var offset = SpinAxisOffset;
        if (SpinAxisOffsetAtRandom)
            offset = new Vector3(RandomEx.Range(-offset.X, offset.X), RandomEx.Range(-offset.Y, offset.Y), RandomEx.Range(-offset.Z, offset.Z));
        actor.EnterActionState(ActorUser.ActionState.SpinVehicle, SpinAxisType, offset, SpinTime, SpinCount);
    }
}

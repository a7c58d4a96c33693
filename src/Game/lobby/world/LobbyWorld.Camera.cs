using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;
using Game.UI;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Game.Lobby.World;

// The world camera: it follows my car, returns behind it after a pause, pulls back with speed, obeys drags and zoom
// within bounds (never while a drive button is held), stays above the road and has a screenshot mode.
public partial class LobbyWorld
{
    /// <summary>Height kept above the road by the ground test, normally and in screenshot mode.</summary>
    public const float GroundHeight = 0.2f;
    public const float ScreenShotGroundHeight = 0.5f;
    public const float GroundRayLift = 5f;

    private float _camResetTime;
    private bool _dragging;

    public bool IsScreenShotMode { get; set; }

    public bool IsCameraCollision { get; set; }

    public List<Action<bool>> CallbackScreenShotMode { get; } = [];

    public float CamResetTimeLeft => _camResetTime;

    /// <summary>A drive button is held on my car.</summary>
    public bool IsInputButton() => _actor is not null && Exists(_actor) && _actor.Driving.InputState != 0;

    public bool OnDragging
    {
        get => _dragging;
        set
        {
            if (IsInputButton()) return;
            _dragging = value;
            _camResetTime = value ? 0f : _setting.camResetTime;
        }
    }

    /// <summary>The camera distance behind the pivot.</summary>
    public float CurrentDistance => WorldArea() is { CamDist: { } d } ? -d.LocalPosition.Z : 0f;

    private Game.Lobby.Shell.Lobby3DBase.AreaInfo? WorldArea() => _dicAreaInfo.TryGetValue(AreaType.World, out var info) ? info : null;

    public void ZoomCamera(float delta)
    {
        if (_actor is null || !Exists(_actor) || IsThrottleOrBrake(_actor) || IsInputButton()) return;
        _camResetTime = _setting.camResetTime;
        if (WorldArea() is not { CamDist: { } dist }) return;
        float d = Math.Clamp(-dist.LocalPosition.Z + delta, _setting.camDistanceRange.X, _setting.camDistanceRange.Y);
        SetCameraDistance(dist, d);
    }

    public void ResetCamera() => _camResetTime = 0f;

    /// <summary>The camera behind my car at once, at the resting distance.</summary>
    public void ResetCameraPosition()
    {
        if (WorldArea() is not { } info) return;
        if (info.CamPivot is { } pivot) SetCameraPivotRotation(pivot, TargetRotation());
        if (info.CamDist is { } dist) SetCameraDistance(dist, _setting.camDistance);
    }

    private Quaternion TargetRotation()
    {
        float yaw = _actor?.VehicleBody is { } body ? body.EulerAngles.Y : 0f;
        return MathEx.Euler(_setting.camAngle.Y, yaw + _setting.camAngle.X, 0f);
    }

    public override void SetCameraPivotRotation(AreaType area, Quaternion rot)
    {
        if (IsInputButton()) return;
        if (GetAreaInfo(area) is { CamPivot: { } pivot } info)
        {
            SetCameraPivotRotation(pivot, rot);
            if (info.CamDist is { } dist) SetCameraDistance(dist, -dist.LocalPosition.Z);
        }
        CheckCameraCollision();
    }

    private static bool IsThrottleOrBrake(ActorWorld car) =>
        car.GetActorState(ActorState.THROTTLE_ON) || car.GetActorState(ActorState.BREAK_ON);

    /// <summary>The return behind the car, once a physics step.</summary>
    private void StepCameraReturn(float dt)
    {
        if (IsScreenShotMode || _actor is not { } car) return;
        if (_camResetTime > 0f)
        {
            _camResetTime -= dt;
            return;
        }
        if (car.IsActionState(ActionState.ImpulseJumping) || car.IsActionState(ActionState.SpinVehicle)) return;
        if (_dragging && !IsThrottleOrBrake(car)) return;
        if (WorldArea() is not { } info) return;
        float f = Math.Clamp(dt * _setting.camResetSpeed, 0f, 1f);
        if (info.CamPivot is { } pivot) pivot.LocalRotation = Quaternion.Slerp(pivot.LocalRotation, TargetRotation(), f);
        if (info.CamDist is { } dist)
        {
            float current = -dist.LocalPosition.Z;
            float target = TargetDistance(_setting, car.Driving.CurSpeedKPH, car.Driving.CurMaxSpeedKPH);
            dist.LocalPosition = new Vector3(0f, 0f, -(current + (target - current) * f));
        }
    }

    /// <summary>The resting distance, moving along a smooth step towards the driving distance above the move ratio of the top speed.</summary>
    public static float TargetDistance(DefaultSetting s, float speedKPH, float maxSpeedKPH)
    {
        if (speedKPH <= 1f || s.camDistance >= s.camDrivingDistance || maxSpeedKPH <= 0f) return s.camDistance;
        float r = speedKPH / maxSpeedKPH;
        if (r <= s.camDrivingMoveRatio) return s.camDistance;
        float span = 1f - s.camDrivingMoveRatio;
        float t = span > 0f ? Math.Clamp((r - s.camDrivingMoveRatio) / span, 0f, 1f) : 1f;
        t = 3f * t * t - 2f * t * t * t;
        return s.camDistance + (s.camDrivingDistance - s.camDistance) * t;
    }

    /// <summary>The camera never sinks below the ground height above the road and lifts when up to 5 units below it.</summary>
    public override void CheckCameraCollision()
    {
        if (WorldArea() is not { Cam: { } cam }) return;
        cam.Transform.LocalPosition = Vector3.Zero;
        float h = IsScreenShotMode ? ScreenShotGroundHeight : GroundHeight;
        var p = cam.Transform.Position;
        if (Physics.Raycast(p + new Vector3(0f, GroundRayLift, 0f), -Vector3.UnitY, out var hit, GroundRayLift + h, 1 << Var.LAYER_TRACK_ROAD))
        {
            cam.Transform.Position = hit.Point + new Vector3(0f, h, 0f);
            IsCameraCollision = true;
        }
        else IsCameraCollision = false;
    }

    /// <summary>Toggles screenshot mode: the page hides and the screenshot popup opens, or both come back.</summary>
    public bool ScreenShotMode()
    {
        IsScreenShotMode = !IsScreenShotMode;
        var page = CurrentHud?.CurPage;
        if (IsScreenShotMode)
        {
            page?.PlayAnimation(1);
            UIPopupManager.Show<UIPopupScreenShot>();
        }
        else
        {
            _camResetTime = 0f;
            page?.PlayAnimation(0);
            if (UIPopupManager.IsPopupOpen<UIPopupScreenShot>()) UIPopupManager.Hide(UIPopupManager.GetOpenPopup<UIPopupScreenShot>(), true);
        }
        foreach (var callback in CallbackScreenShotMode.ToArray()) callback(IsScreenShotMode);
        return IsScreenShotMode;
    }
}

/*
 * Moves a rig root after a followed point and then turns its tracking camera, on installation and
 * again on each fixed step. Following writes the root's position and TrackingStep the camera's
 * rotation; both take their pose from Base, except that the LookTarget mode reads the following
 * point directly. The smoothed position and the last rotation are kept between steps, since each
 * blend starts from the previous result.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;

namespace Game.Race.Cameras;

/// <summary>
/// A spectator rig that follows the car with lag: each fixed step the custom root moves towards the following
/// point (rigidly with <c>DynamicValue</c> 0, else by the blend <c>DynamicValue</c> × dt) plus the mode's offset, and
/// the tracking camera looks along the car or at the following point. While the focused car flies on a trigger it
/// follows the car itself with a horizontal look.
/// </summary>
public sealed class TrackingVehiclePivotPoint(RaceCamera raceCamera) : ObserverBaseCameraPoint(raceCamera)
{
    private Transform? _cameraFollowingTargetPoint;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.TrackingVehiclePivot;

    public Vector3 LastPosition => _lastPosition;

    public override bool InstallCamera()
    {
        if (!base.InstallCamera()) return false;
        // Only the TargetDir follow mode takes a following point. With null here, Base gives a
        // pose only during trigger flight, and the LookTarget case leaves the camera as it is.
        _cameraFollowingTargetPoint = _observerCameraTableData!.CameraFollowCamPosData.FollowingDirectionType == FollowingDirectionType.TargetDir
            ? FollowingPoint()
            : null;
        Following(Time.FixedDeltaTime);
        TrackingStep(Time.FixedDeltaTime);
        return true;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_observerCameraTableData is null) return;
        float dt = Time.FixedDeltaTime;
        Following(dt);
        TrackingStep(dt);
    }

    /// <summary>
    /// The existence test comes before the state read, so a destroyed focused user counts as not
    /// flying.
    /// </summary>
    private static bool IsFlying() => RaceStorage.FocusedUser is { } u && EngineObject.Exists(u) && u.GetActorState(ActorState.FLY_TRIGGER_ON);

    /// <summary>The base pose: the vehicle in trigger flight, else the following point.</summary>
    private bool Base(out Vector3 position, out Vector3 forward, out Vector3 up)
    {
        position = forward = up = default;
        var target = _raceCamera.TargetVehicle;
        if (target is null || !EngineObject.Exists(target)) return false;
        // Flight is tested first, so the pose needs no following point then. Up is the world's
        // axis here, not the car's own.
        if (IsFlying())
        {
            position = target.transform.position;
            forward = target.transform.forward;
            up = Vector3.UnitY;
            return true;
        }
        if (_cameraFollowingTargetPoint is null || !EngineObject.Exists(_cameraFollowingTargetPoint.SceneObject)) return false;
        position = _cameraFollowingTargetPoint.Position;
        forward = _cameraFollowingTargetPoint.Forward;
        up = _cameraFollowingTargetPoint.Up;
        return true;
    }

    private void Following(float dt)
    {
        var row = _observerCameraTableData!;
        if (row.CameraFollowCamPosData.FollowingDirectionType != FollowingDirectionType.TargetDir || _camCustomRoot is null) return;
        if (!Base(out var basePosition, out var forward, out var up)) return;
        var offset = GetCamPosOffset(forward, up);
        float k = row.CameraFollowCamPosData.DynamicValue;
        // Covers the share k × dt of the remaining gap: 5 × 0.02 s closes 10% per step, and the
        // clamp stops it from passing the target. A zero last position counts as none stored yet,
        // so the root snaps to the point.
        var position = k == 0f || _lastPosition == Vector3.Zero
            ? basePosition
            : _lastPosition + (basePosition - _lastPosition) * MathEx.Clamp01(k * dt);
        // Stored without the offset; otherwise the offset would be added again on the next step.
        _lastPosition = position;
        _camCustomRoot.Position = position + offset;
    }

    private void TrackingStep(float dt)
    {
        var row = _observerCameraTableData!;
        var tracking = GetTrackingCamera();
        if (tracking is null) return;
        switch (row.CameraLookTargetData.CameraLookType)
        {
            case CamLookType.TargetDir:
                if (!Base(out var basePosition, out var forward, out _)) return;
                if (IsFlying()) forward.Y = 0f;
                // Aimed fully first, because the blend below uses the resulting rotation as its
                // goal and _lastRotation as its start.
                LookAt(tracking, basePosition + GetLookTargetPosOffset(forward));
                var t = row.CameraTrackingTargetData;
                if (t.CameraMovingDynamicValue != 0f && t.TrackingType == CameraTrackingType.Dynamic)
                {
                    tracking.Rotation = Quaternion.Normalize(Quaternion.Lerp(_lastRotation, tracking.Rotation, MathEx.Clamp01(t.CameraMovingDynamicValue * dt)));
                }
                _lastRotation = tracking.Rotation;
                break;
            case CamLookType.LookTarget:
                if (_cameraFollowingTargetPoint is not { } point || !EngineObject.Exists(point.SceneObject)) return;
                LookAt(tracking, point.Position + GetLookTargetPosOffset(point.Forward));
                _lastRotation = tracking.Rotation;
                break;
        }
    }
}

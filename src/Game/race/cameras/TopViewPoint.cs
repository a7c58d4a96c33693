/*
 * Places the custom camera root over the car or the track in InstallCamera, then moves it each
 * physics step in FixedUpdate. The table row's following direction picks the path: TargetDir and
 * FixedTopMap read a transform looked up at install, while TrackDir reads the car's current and
 * next waypoints. The camera is pitched down once at install, and from then on the root carries
 * position and heading. _lastPosition and _lastRotation are the starting values of the blends, so
 * InstallCamera has to run before the first FixedUpdate.
 */
using System.Numerics;
using Engine;
using Game.Core;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;

namespace Game.Race.Cameras;

/// <summary>
/// An overhead spectator camera looking straight down on the car (along the car, north up) or on the track ahead of
/// it. Its blends use dt × DynamicValue / speed in km/h, clamped to 1: a standing car snaps (no division by zero).
/// Main thread, fixed step.
/// </summary>
public sealed class TopViewPoint(RaceCamera raceCamera) : ObserverBaseCameraPoint(raceCamera)
{
    private Transform? _cameraFollowingTargetPoint;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.TopView;

    public Vector3 LastPosition => _lastPosition;

    public override bool InstallCamera()
    {
        if (!base.InstallCamera()) return false;
        var row = _observerCameraTableData!;
        var root = _camCustomRoot!;
        // Cleared first, so that a failed lookup or a change to TrackDir does not leave an earlier
        // car's transform behind. While it is null, FixedUpdate returns early for the two follow
        // types.
        _cameraFollowingTargetPoint = null;
        var type = row.CameraFollowCamPosData.FollowingDirectionType;
        switch (type)
        {
            case FollowingDirectionType.TargetDir or FollowingDirectionType.FixedTopMap:
                _cameraFollowingTargetPoint = FollowingPoint();
                if (_cameraFollowingTargetPoint is not { } follow) break;
                root.Position = follow.Position + GetCamPosOffset(follow.Forward);
                _lastPosition = root.Position;
                root.Rotation = type == FollowingDirectionType.TargetDir ? follow.Rotation : Quaternion.Identity;
                _lastRotation = root.Rotation;
                break;
            case FollowingDirectionType.TrackDir:
                if (!TrackPoints(out var w0, out var w1)) break;
                var dh = Horizontal(w1 - w0);
                root.Position = w0 + GetCamPosOffset(dh);
                _lastPosition = root.Position;
                root.Rotation = dh == Vector3.Zero ? Quaternion.Identity : MathEx.LookRotation(dh, Vector3.UnitY);
                _lastRotation = root.Rotation;
                break;
        }
        // Only the camera is pitched, so the root stays level and its yaw decides which way is up
        // in the picture.
        _raceCamera.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        return true;
    }

    private bool TrackPoints(out Vector3 w0, out Vector3 w1)
    {
        w0 = w1 = default;
        if (_raceCamera.TargetVehicle?.TrackData is not { } track) return false;
        w0 = track.GetCurrentWaypointPos();
        w1 = track.GetNextWaypointPos();
        return true;
    }

    /// <summary>
    /// Callers compare the result with Vector3.Zero exactly, so a vertical or empty vector has to
    /// come back as true zero and not as a NaN from normalizing.
    /// </summary>
    private static Vector3 Horizontal(Vector3 v)
    {
        v.Y = 0f;
        return v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>The blend factor of one step: dt × DynamicValue / km/h, 1 for a standing car.</summary>
    public static float BlendFactor(float dt, float dynamicValue, float speedKph) =>
        speedKph > 1e-3f ? MathEx.Clamp01(dt * dynamicValue / speedKph) : 1f;

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_observerCameraTableData is not { } row || _camCustomRoot is not { } root) return;
        var type = row.CameraFollowCamPosData.FollowingDirectionType;
        if (type == FollowingDirectionType.None) return;
        var target = _raceCamera.TargetVehicle;
        if (target is null || !EngineObject.Exists(target)) return;
        float dt = Time.FixedDeltaTime;
        float dynamic = row.CameraFollowCamPosData.DynamicValue;
        // With a step of 0.02 s and a DynamicValue of 500 this gives 0.1 at 100 km/h and 0.05 at
        // 200 km/h.
        float k = BlendFactor(dt, dynamic, target.Driving.CurSpeedKPH);
        // A DynamicValue of zero must turn blending off: the factor would be 0 for a moving car
        // and the camera would stay where it is.
        bool blend = row.CameraTrackingTargetData.TrackingType == CameraTrackingType.Dynamic && dynamic > 0f;
        if (type is FollowingDirectionType.TargetDir or FollowingDirectionType.FixedTopMap)
        {
            if (_cameraFollowingTargetPoint is not { } follow || !EngineObject.Exists(follow.SceneObject)) return;
            var p = follow.Position;
            if (blend)
            {
                // The point is blended before the offset is added, so a turn of the car swings the
                // offset round at once.
                p = SphericalBlend(_lastPosition, p, k);
                _lastPosition = p;
            }
            var forward = follow.Forward;
            root.Position = p + GetCamPosOffset(forward);
            // The aim point lies at the root's own height, so the root yaws with the car but does
            // not tilt on slopes. FixedTopMap skips this and keeps the identity rotation from the
            // install.
            if (type == FollowingDirectionType.TargetDir) LookAt(root, root.Position + new Vector3(forward.X, 0f, forward.Z));
            return;
        }
        if (!TrackPoints(out var w0, out var w1) || target.TrackData is not { } track) return;
        // A ratio of 0.25 puts the point a quarter of the way from the current waypoint to the
        // next.
        var position = w0 + (w1 - w0) * MathEx.Clamp01(track.PosFrontRatio);
        if (blend)
        {
            position = SphericalBlend(_lastPosition, position, k);
            _lastPosition = position;
        }
        var dh = Horizontal(w1 - w0);
        root.Position = position + GetCamPosOffset(dh);
        var rotation = dh == Vector3.Zero ? _lastRotation : MathEx.LookRotation(dh, Vector3.UnitY);
        float turn = row.CameraTrackingTargetData.CameraMovingDynamicValue;
        if (turn > 0f)
        {
            // A turn value of 5 with a 0.02 s step covers a tenth of the remaining angle, so the
            // turn slows as it nears the track's heading.
            rotation = MathEx.Slerp(_lastRotation, rotation, dt * turn);
            _lastRotation = rotation;
        }
        root.Rotation = rotation;
    }

    /// <summary>Blends direction and length separately (a spherical blend of two points seen from the origin).</summary>
    public static Vector3 SphericalBlend(Vector3 from, Vector3 to, float t)
    {
        t = MathEx.Clamp01(t);
        float la = from.Length(), lb = to.Length();
        // A point at the origin has no direction to turn, so a straight blend stands in and the
        // divisions below are avoided.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var da = from / la;
        var db = to / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        // Nearly equal directions would divide by a sine close to zero, and a normalized straight
        // blend gives practically the same direction.
        if (angle < 1e-4f) dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        else
        {
            float s = MathF.Sin(angle);
            // Opposite directions cancel out halfway, and the small X nudge keeps the vector from
            // being zero when it is normalized.
            if (s < 1e-6f) dir = Vector3.Normalize(Vector3.Lerp(da, db, t) + new Vector3(1e-4f, 0f, 0f));
            else dir = da * (MathF.Sin((1f - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        // Halfway from (10, 0, 0) to (0, 0, 20) the direction is at 45° and the length 15, giving
        // about (10.6, 0, 10.6).
        return dir * (la + (lb - la) * t);
    }
}

/*
 * Runs as a cycle driven by FixedUpdate: test whether a new install is due, install if so, advance
 * the clock, then aim the camera and set its field of view. InstallCamera records the car's
 * waypoint, works out the waypoint and lap that trigger the following install, and sets the clock
 * to zero; the later steps measure their progress from these values. The root is placed at an
 * install, and between installs TrackingStep aims the tracking camera at the look target shared
 * through the manager. FovStep measures from that same look target.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Track;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;

namespace Game.Race.Cameras;

/// <summary>
/// A trackside spectator camera: installed beside the track a number of waypoints ahead of the followed car (on the
/// fence side and the road surface when the mode asks), it looks at the car or a waypoint with a drifting or
/// travelling look point and a curve-driven field of view, and installs itself further ahead each time the car
/// reaches the next install waypoint on the required lap. Every division is guarded: a zero install range, a zero
/// distance span or a zero duration give the curve's end value. Main thread, fixed step.
/// </summary>
public sealed class TrackPivotPoint(RaceCamera raceCamera) : ObserverBaseCameraPoint(raceCamera)
{
    /// <summary>
    /// InstallCamera casts a number from 0 to 2 to this type, so the values have to stay in step
    /// with RandomOffsetSource.
    /// </summary>
    public enum RandomOffsetType { None = 0, Before = 1, After = 2 }

    /// <summary>
    /// Seconds in which the random drift grows from nothing to its full length; after that it
    /// holds.
    /// </summary>
    public const float RandomOffsetDuration = 6f;

    /// <summary>
    /// -1 means that nothing is installed, which makes CheckNextInstallCondition ask for an install
    /// at once.
    /// </summary>
    private int _installedConditionTargetWayPoint = -1;
    private int _nextInstallConditionTargetWayPoint = -1;
    private int _nextInstallConditionTargetLapCount;
    private float _elapsedTime;
    private RandomOffsetType _randomOffsetType;
    private Vector3 _randomOffsetTrackingPoint;

    /// <summary>Picks the random drift of an install (0..2); tests fix it.</summary>
    public Func<int> RandomOffsetSource { get; set; } = static () => OrvanUtility.Random(0, 3);

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.TrackPivot;

    public int InstalledWayPoint => _installedConditionTargetWayPoint;
    public int NextInstallWayPoint => _nextInstallConditionTargetWayPoint;
    public int NextInstallLapCount => _nextInstallConditionTargetLapCount;
    public float ElapsedTime => _elapsedTime;
    public RandomOffsetType OffsetType { get => _randomOffsetType; set => _randomOffsetType = value; }

    public override void Initialize()
    {
        _elapsedTime = 0f;
        _randomOffsetType = RandomOffsetType.None;
        _randomOffsetTrackingPoint = Vector3.Zero;
        _initialized = true;
    }

    /// <summary>
    /// The waypoints are cleared before the base call, because clearing them afterwards would wipe
    /// an install made during it. If none is made there, the -1 lets the next FixedUpdate install.
    /// </summary>
    public override void Execute(object[]? parameters)
    {
        _installedConditionTargetWayPoint = -1;
        _nextInstallConditionTargetWayPoint = -1;
        base.Execute(parameters);
    }

    /// <summary>
    /// True when nothing is installed, or the car has reached the next install waypoint on the required lap. A car
    /// installed for on the grid (behind the line, where the tracker's lap count does not rise at the first crossing)
    /// would never meet a wrapped condition, so reaching the install distance ahead, within half a lap, counts too.
    /// </summary>
    public bool CheckNextInstallCondition()
    {
        if (_installedConditionTargetWayPoint == -1) return true;
        var track = _raceCamera.TargetVehicle?.TrackData;
        if (track is null) return false;
        // The test is "at least", so a car that skips past the waypoint between two steps still
        // triggers the install. The lap test holds back a wrapped condition: with the next install
        // at waypoint 5 of the following lap, a car at 96 already passes the first half.
        if (track.TargetWayPoint >= _nextInstallConditionTargetWayPoint && track.LapCount >= _nextInstallConditionTargetLapCount) return true;
        int n = TrackManager.FindExisting()?.GetWaypoints_v2().Length ?? 0;
        uint step = _observerCameraTableData?.CameraInstallData.NextInstallCamCondition ?? 0;
        if (n <= 0 || step == 0) return false;
        // Counts waypoints forward round the lap: from 95 to 5 on a track of 100 the remainder is
        // -90, and adding 100 makes it 10. The second remainder brings results of 100 or more back
        // into range.
        int ahead = ((track.TargetWayPoint - _installedConditionTargetWayPoint) % n + n) % n;
        // The half-lap limit keeps a car that rolls back from counting as far ahead: one waypoint
        // backwards on a track of 100 reads as 99.
        return ahead >= step && ahead <= n / 2;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_observerCameraTableData is not { } row) return;
        // Installing comes before the clock advances, so the aim and the field of view of this
        // same step already use the new install's time. An install that fails before it stores a
        // waypoint is tried again on the next step.
        if (CheckNextInstallCondition()) InstallCamera();
        _elapsedTime += Time.FixedDeltaTime;
        // The "or" belongs to the pattern, so both look types also need a tracking type other than
        // None. The Rotation look type runs neither step and keeps the angles set at the install.
        if (row.CameraLookTargetData.CameraLookType is CamLookType.LookTarget or CamLookType.LookWayPoint
            && row.CameraTrackingTargetData.TrackingType != CameraTrackingType.None)
        {
            // Tracking goes first because it can move the look target, from which FovStep takes
            // its distances.
            TrackingStep();
            FovStep();
        }
    }

    /// <summary>
    /// Takes off one lap at most, so the argument has to be below twice the waypoint count. With no
    /// waypoints the index passes through unchanged.
    /// </summary>
    private static int Wrap(int waypoint, int n) => n > 0 && waypoint >= n ? waypoint - n : waypoint;

    public override bool InstallCamera()
    {
        // The null-forgiving reads below rely on the base having found the row, the car and the
        // root when it returns true.
        if (!base.InstallCamera()) return false;
        var row = _observerCameraTableData!;
        var target = _raceCamera.TargetVehicle!;
        var trackManager = TrackManager.FindExisting();
        // Leaves before any install state is changed, so the previous waypoints and clock stay as
        // they were.
        if (target.TrackData is not { } track || trackManager is null) return false;
        _elapsedTime = 0f;
        // The source can be replaced from outside, so its number is clamped to the enum's range
        // before the cast.
        _randomOffsetType = (RandomOffsetType)Math.Clamp(RandomOffsetSource(), 0, 2);

        int n = trackManager.GetWaypoints_v2().Length;
        var install = row.CameraInstallData;
        _nextInstallConditionTargetLapCount = track.LapCount;
        _installedConditionTargetWayPoint = track.TargetWayPoint;
        // The cap keeps a huge unsigned setting from turning negative in the cast and leaves room
        // for the addition.
        _nextInstallConditionTargetWayPoint = _installedConditionTargetWayPoint + (int)Math.Min(install.NextInstallCamCondition, int.MaxValue / 2);
        if (n > 0 && _nextInstallConditionTargetWayPoint >= n)
        {
            // On a track of 100, an install at 95 with a condition of 10 gives waypoint 5, which
            // only counts on the next lap.
            _nextInstallConditionTargetWayPoint -= n;
            _nextInstallConditionTargetLapCount++;
        }

        bool shortcut = track.IsOnShortcut;
        // The waypoint the camera stands at is counted from the car's waypoint, separately from
        // the one that triggers the next install.
        int w = Wrap(_installedConditionTargetWayPoint + (int)Math.Min(install.CamWayPointFromInstallCondition, int.MaxValue / 2), n);
        var p0 = trackManager.GetPositionAtWaypoint_v2(w, shortcut);
        var p1 = trackManager.GetPositionAtWaypoint_v2(Wrap(w + 1, n), shortcut);
        var d = p1 - p0;
        // Two waypoints at the same spot give no direction, and normalizing them would spread NaN
        // into the camera position.
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var f = new Vector3(d.X, 0f, d.Z);
        var u = Vector3.UnitY;
        // With the track running along +Z this gives +X, which SideBasePoint takes as the right
        // side; swapping the operands would mirror left and right.
        var r = Vector3.Cross(u, f);

        var b = p0;
        // Other base point settings keep the waypoint itself as the base.
        if (install.CameraInstallBasePointOnTrack is CameraInstallBasePointOnTrack.Left or CameraInstallBasePointOnTrack.Right)
            b = SideBasePoint(trackManager, install.CameraInstallBasePointOnTrack, p0, r, w, shortcut);

        var offset = install.CamInstallOffsetPos;
        var root = _camCustomRoot!;
        root.Position = b + r * offset.X + u * offset.Y + f * offset.Z;
        // Reset on each install, because the Rotation look type adds its angles to the current
        // ones and they would otherwise pile up from one install to the next.
        root.LocalRotation = Quaternion.Identity;

        var lookData = row.CameraLookTargetData;
        var look = Manager.GetLookTarget();
        switch (lookData.CameraLookType)
        {
            case CamLookType.LookWayPoint:
                var v = lookData.LookTargetValue;
                // Detached from its parent, so the look point stays at the waypoint and does not
                // ride along with a car it was attached to before.
                look.SetParent(null, keepWorld: true);
                look.Position = trackManager.GetPositionAtWaypoint_v2(_installedConditionTargetWayPoint, shortcut) + r * v.X + u * v.Y + f * v.Z;
                // The rotation is set before aiming because the look offset is worked out from the
                // target's forward. Without a level direction the old rotation is kept.
                if (f.LengthSquared() > 1e-10f) look.Rotation = MathEx.LookRotation(f, Vector3.UnitY);
                LookAt(root, look.Position + GetLookTargetPosOffset(look.Forward));
                break;
            case CamLookType.LookTarget:
                // When the named object is not found, the car's own transform is used.
                var parent = Manager.FindInstallTargetObject(lookData.TargetObjectAttachType, lookData.LookTargetObjectName, out var found) && found is not null
                    ? found.Transform
                    : target.Transform;
                // As a child at zero offset the look target moves with the car, so TrackingStep
                // only has to aim at it again.
                look.SetParent(parent, keepWorld: false);
                look.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                LookAt(root, look.Position + GetLookTargetPosOffset(look.Forward));
                break;
            case CamLookType.Rotation:
                root.EulerAngles += lookData.LookTargetValue;
                break;
        }
        return true;
    }

    /// <summary>The install base point pushed to the fence on the mode's side (or by the road width without a fence hit).</summary>
    private Vector3 SideBasePoint(TrackManager trackManager, CameraInstallBasePointOnTrack sideType, Vector3 p0, Vector3 r, int w, bool shortcut)
    {
        var manager = Manager;
        var side = sideType == CameraInstallBasePointOnTrack.Left ? -r : r;
        var config = _raceCamera.TrackCamConfig;
        var b = p0;
        float? distance = null;
        // The ray starts at height 100 and reaches down to -100, so road outside that band is not
        // found and the base stays at the waypoint.
        if (config is { CheckWayPointTopRoad: true }
            && manager.TryGetHitPointByTrack(new Vector3(p0.X, 100f, p0.Z), -Vector3.UnitY, 200f, Var.LAYER_MASK_ROAD, false, out var road))
        {
            // The base drops to the road surface even if the fence ray below misses, and the
            // second attempt then starts from there.
            b = road.point;
            // From just above the road surface, so the sideways ray does not start inside the road.
            if (manager.TryGetHitPointByTrack(b + Vector3.UnitY * 0.2f, side, 100f, Var.LAYER_MASK_FENCE, false, out var fence)) distance = fence.distance - 0.2f;
        }
        // Reached when the road check is off, found no road or found no fence. The ray is cast
        // from the base itself, and the road width decides only if that misses too.
        if (distance is null)
        {
            // Taking 0.2 off the hit distance stops the camera short of the fence.
            if (manager.TryGetHitPointByTrack(b, side, 100f, Var.LAYER_MASK_FENCE, false, out var fence)) distance = fence.distance - 0.2f;
            else
            {
                var width = trackManager.GetRoadWidth_v2(w, shortcut);
                // A main part of 6 and a side part of 2 put the base 8 from the waypoint, times
                // the length of the side vector.
                distance = sideType == CameraInstallBasePointOnTrack.Right ? width.MainR + width.SideR : width.MainL + width.SideL;
            }
        }
        b += side * distance.Value;
        // The height is sampled again under the shifted point, since the road there can be higher
        // or lower than at the waypoint. Without a hit the height stays.
        if (config is { CheckLastCamBasePointTopRoad: true }
            && manager.TryGetHitPointByTrack(new Vector3(b.X, 100f, b.Z), -Vector3.UnitY, 200f, Var.LAYER_MASK_ROAD, false, out var top))
            b.Y = top.point.Y;
        return b;
    }

    /// <summary>The tracking camera follows the look target: fixed, drifting forwards or backwards, or travelling down the track.</summary>
    private void TrackingStep()
    {
        var row = _observerCameraTableData!;
        var tracking = GetTrackingCamera();
        var look = Manager.GetLookTarget();
        var t = row.CameraTrackingTargetData;
        switch (t.TrackingType)
        {
            case CameraTrackingType.Fix:
                LookAt(tracking, look.Position + GetLookTargetPosOffset(look.Forward));
                break;
            case CameraTrackingType.Dynamic when t.TrackingSubType == CameraTrackingSubType.RandomOffset:
                // Before drifts the aim along the look target's forward, After against it, and
                // None leaves a zero drift that aims just like Fix.
                float d = _randomOffsetType switch
                {
                    RandomOffsetType.Before => t.CameraMovingDynamicValue,
                    RandomOffsetType.After => -t.CameraMovingDynamicValue,
                    _ => 0f,
                };
                var lf = look.Forward;
                _randomOffsetTrackingPoint = d * new Vector3(lf.X, 0f, lf.Z);
                // With a moving value of 12 the aim is 6 off after 3 s and 12 off from 6 s on. The
                // drift is added to the aim only and the look target stays put, so it does not
                // build up from step to step.
                var applied = _elapsedTime < RandomOffsetDuration ? _randomOffsetTrackingPoint * (_elapsedTime / RandomOffsetDuration) : _randomOffsetTrackingPoint;
                LookAt(tracking, look.Position + GetLookTargetPosOffset(look.Forward) + applied);
                break;
            case CameraTrackingType.Dynamic when t.TrackingSubType == CameraTrackingSubType.ProgressOverTime:
                if (TrackManager.FindExisting() is not { } trackManager || _raceCamera.TargetVehicle?.TrackData is not { } track) return;
                int n = trackManager.GetWaypoints_v2().Length;
                float s = row.CameraInstallData.NextInstallCamCondition;
                // With 10 waypoints to cover in 5 s, s is 2.5 after 1.25 s. Once the time is up,
                // or when it is zero, s is the full count and the look point rests at the end of
                // the stretch.
                if (t.CameraMovingDynamicValue > 0f && _elapsedTime < t.CameraMovingDynamicValue) s *= _elapsedTime / t.CameraMovingDynamicValue;
                int k = (int)s;
                bool shortcut = track.IsOnShortcut;
                int wk = Wrap(_installedConditionTargetWayPoint + k, n);
                var position = trackManager.GetPositionAtWaypoint_v2(wk, shortcut);
                float fraction = MathEx.Clamp01(s - k);
                // The fraction moves the point between two waypoints: 2.5 gives the middle between
                // the second and third after the install, where whole numbers alone would make the
                // look point jump.
                if (fraction > 0f) position = Vector3.Lerp(position, trackManager.GetPositionAtWaypoint_v2(Wrap(wk + 1, n), shortcut), fraction);
                // The look target itself is moved here, unlike in the random drift, so FovStep
                // sees the travelling point.
                look.Position = position;
                LookAt(tracking, look.Position + GetLookTargetPosOffset(look.Forward));
                break;
        }
    }

    /// <summary>The field of view along the mode's curve: over time, over the install range or by the distance from the camera.</summary>
    private void FovStep()
    {
        var row = _observerCameraTableData!;
        var t = row.CameraTrackingTargetData;
        if (!t.UseFovValueChanges) return;
        // X is the starting field of view, Y the final one, and Z the duration in seconds, which
        // only the Time condition uses.
        var (x, y, z) = (t.FovDynamicValues.X, t.FovDynamicValues.Y, t.FovDynamicValues.Z);
        var cam = _raceCamera.Cam;
        var look = Manager.GetLookTarget();
        var lp = look.Position + GetLookTargetPosOffset(look.Forward);
        float ratio;
        switch (t.DynamicConditionType)
        {
            case DynamicConditionType.Time:
                // Written as a negated comparison so that a NaN duration also ends at the final
                // value.
                if (!(z > 0f) || _elapsedTime >= z)
                {
                    cam.FieldOfView = y;
                    return;
                }
                ratio = _elapsedTime / z;
                break;
            case DynamicConditionType.InstallRange:
            {
                if (!Waypoints(out var a, out var next, out _)) return;
                float span = Vector3.DistanceSquared(next, a);
                // Both distances are squared, so a look point halfway along the stretch gives 0.25
                // and not 0.5. Without a track or a car the method has already returned and the
                // field of view stays as it is.
                ratio = span > 1e-8f ? Vector3.DistanceSquared(lp, a) / span : 1f;
                break;
            }
            case DynamicConditionType.DistanceFormCamera:
            {
                if (!Waypoints(out var a, out var next, out var c)) return;
                // The farther end of the stretch sets the scale: the ratio is 0 at that distance
                // and 1 at the camera's waypoint. With that end 100 away and the look point 50
                // away it is 0.75.
                float m = MathF.Max(Vector3.DistanceSquared(a, c), Vector3.DistanceSquared(next, c));
                ratio = m > 1e-8f ? (m - Vector3.DistanceSquared(lp, c)) / m : 1f;
                break;
            }
            default:
                cam.FieldOfView = y;
                return;
        }
        // Without a curve the ratio is used directly, which gives a straight change.
        float curve = t.CameraFovChangeCurve?.Evaluate(ratio) ?? ratio;
        // Stored before the clamp, so it can lie outside 0 to 1 when the curve does.
        _sampleAnimationRate = curve;
        // From 60 to 30, a curve value of 0.25 gives 52.5. The clamp keeps the result between the
        // two values.
        cam.FieldOfView = x + MathEx.Clamp01(curve) * (y - x);
    }

    /// <summary>The installed, next-install and camera waypoints' positions.</summary>
    private bool Waypoints(out Vector3 installed, out Vector3 next, out Vector3 camera)
    {
        installed = next = camera = default;
        if (TrackManager.FindExisting() is not { } trackManager || _raceCamera.TargetVehicle?.TrackData is not { } track) return false;
        // Read at each call and not kept from the install, so the positions follow the layout the
        // car is on now.
        bool shortcut = track.IsOnShortcut;
        installed = trackManager.GetPositionAtWaypoint_v2(_installedConditionTargetWayPoint, shortcut);
        next = trackManager.GetPositionAtWaypoint_v2(_nextInstallConditionTargetWayPoint, shortcut);
        uint ahead = _observerCameraTableData!.CameraInstallData.CamWayPointFromInstallCondition;
        camera = trackManager.GetPositionAtWaypoint_v2(_installedConditionTargetWayPoint + (int)Math.Min(ahead, int.MaxValue / 2), shortcut);
        return true;
    }
}

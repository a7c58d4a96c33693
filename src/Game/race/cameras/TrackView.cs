/*
 * Turns a distance along the track into a camera pose. Awake measures the spacing between
 * waypoints, Play puts the rig at the start, and Update adds speed × step time to the distance,
 * compares it with the current segment's end and places the rig there. A segment is a begin and
 * end pair from the parent's list, and its limits in distance are waypoint index × spacing. Awake
 * must therefore run before Play and Update.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Race.Cameras;

/// <summary>
/// The track flight of the preview: the rig flies along the road segment by segment at a set speed and height,
/// starting the "Default" fade shortly before each cut so the cut falls inside it. Loops until ended from outside.
/// </summary>
public sealed class TrackView : DirectingCameraBase
{
    private float _totalLength;
    private float _wayPointGap;
    private float _currentProgressingDistance;
    private int _lookingAreaIndex;
    private bool _isPlayingFadeOut;

    public override RaceDirectingCamera.DirectingCameraType GetDirectingCameraType() => RaceDirectingCamera.DirectingCameraType.Preview_TrackView;

    public float Distance => _currentProgressingDistance;

    public int Segment => _lookingAreaIndex;

    public float TotalLength => _totalLength;

    /// <summary>
    /// Reads a segment bound as a waypoint index or, with _usePointRate, as a fraction of the
    /// waypoint count: 0.25 of 400 waypoints gives 100. The cast drops decimals, and without a
    /// track the rate form gives 0.
    /// </summary>
    private int Bound(float value)
    {
        if (!_parent._usePointRate) return (int)value;
        int n = TrackManager.GetInstance?.GetWaypoints_v2().Length ?? 0;
        return (int)(value * n);
    }

    private int BeginWayPoint(int i) => Bound(_parent._previewShowingPoint[i].X);

    private int EndWayPoint(int i) => Bound(_parent._previewShowingPoint[i].Y);

    public override bool Awake(RaceDirectingCamera parent)
    {
        base.Awake(parent);
        var track = TrackManager.GetInstance;
        _totalLength = track?.RoadTotalLength ?? 0f;
        _wayPointGap = track is not null && parent._previewShowingPoint is { Count: > 0 }
            ? track.GetWaypointSpace_v2(BeginWayPoint(0), false)
            : 0f;
        return true;
    }

    public override void Play()
    {
        base.Play();
        _currentProgressingDistance = 0f;
        // Update indexes this list without a check, so an empty one ends the flight here.
        if (_parent._previewShowingPoint is not { Count: > 0 })
        {
            Stop();
            return;
        }
        var rig = _parent.Transform;
        if (TrackManager.GetInstance is { } track) rig.SetParent(track.Transform, keepWorld: false);
        rig.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        float pitch = _parent._cameraLookRotationXValue;
        SetCamera(rig, Vector3.Zero, pitch == 0f ? Quaternion.Identity : MathEx.AngleAxis(pitch, Vector3.UnitX));
        _lookingAreaIndex = 0;
        _isPlayingFadeOut = false;
    }

    public override bool Update()
    {
        if (!base.Update()) return false;
        // From km/h to metres per second: 36 becomes 10.
        float v = _parent._trackViewerSpeedKPH / 3.6f;
        float end = _wayPointGap * EndWayPoint(_lookingAreaIndex);
        _currentProgressingDistance += v * Time.FixedDeltaTime;
        if (!_isPlayingFadeOut)
        {
            float f = _parent.FindFade(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, exact: true)?.FadeOutTime ?? 1f;
            // At 10 m/s, with a 1 s fade and a rate of 0.5, the fade starts 5 m before the end;
            // the flag keeps it to one start per segment.
            if (_currentProgressingDistance > end - v * (f * _parent._cameraChangeFadeRate))
            {
                _isPlayingFadeOut = true;
                _parent.StartFadeOut(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, RaceDirectingCamera.PlayType.Play, null);
            }
        }
        if (_currentProgressingDistance > end)
        {
            _lookingAreaIndex = (_lookingAreaIndex + 1) % _parent._previewShowingPoint.Count;
            _currentProgressingDistance = _wayPointGap * BeginWayPoint(_lookingAreaIndex);
            _isPlayingFadeOut = false;
        }
        if (TrackManager.GetInstance is { } track)
        {
            var (p, d) = track.GetPositionAtDistance_v2(_currentProgressingDistance);
            var u = Vector3.UnitY * _parent._cameraOffsetHeight;
            var rig = _parent.Transform;
            rig.Position = p + u;
            // Eye and aim point are raised by the same offset, so the view stays parallel to the
            // track direction.
            rig.LookAt(p + d + u, Vector3.UnitY);
        }
        return true;
    }
}

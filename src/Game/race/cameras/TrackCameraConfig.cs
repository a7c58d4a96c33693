using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// A track's camera settings, on the scene object "TrackCameraConfig": the two road ray tests of the trackside
/// spectator camera and the stretches of track where the spectator camera changes its behaviour. Main thread.
/// </summary>
public sealed class TrackCameraConfig : Component
{
    public const string Header_CheckWayPointTopRoad =
        "Use the initial reference Waypoint height(Y) as the RayCast(Top-to-Road) value. (WayPointAndRoad Only)";
    public const string Header_CheckLastCamBasePointTopRoad =
        "Use the height before applying the offset as the RayCast(Top-to-Road) value.";

    public enum CameraInstallPointCheckType { WayPointAndRay = 0, WayPointAndRoad = 1 }

    public enum BypassType { None = 0, ChangeCameraType = 1, ForceInstallPoint = 2 }

    /// <summary>A stretch of track, waypoints <see cref="begin"/> to <see cref="end"/> inclusive.</summary>
    public sealed class BypassTrackPoint
    {
        public bool isShortcut;
        public int begin;
        public int end;
        public List<BypassTrackData> bypassList = [];
    }

    /// <summary>What one spectator camera mode does inside a stretch.</summary>
    public sealed class BypassTrackData
    {
        public int CameraModeType;
        public BypassType BypassType;
        public byte ChangeCameraMode;
        public Transform? InstallPoint;
        public object? ObserverCameraTableData;
    }

    public bool CheckWayPointTopRoad;
    public bool CheckLastCamBasePointTopRoad;
    public List<BypassTrackPoint> BypassTrackPointList = [];

    /// <summary>
    /// The first stretch holding <paramref name="wayPointIndex"/> on the given layout whose first entry for the mode
    /// has the asked bypass type (and, to force an install point, has one).
    /// </summary>
    public bool TryGetBypassTrackData(bool isShortcut, int wayPointIndex, int cameraMode, BypassType bypassType,
        out BypassTrackData? data, out (int begin, int end) area)
    {
        data = null;
        area = default;
        if (BypassTrackPointList is not { Count: > 0 }) return false;
        foreach (var point in BypassTrackPointList)
        {
            if (point.isShortcut != isShortcut || wayPointIndex < point.begin || wayPointIndex > point.end) continue;
            if (point.bypassList is not { Count: > 0 }) continue;
            BypassTrackData? entry = null;
            foreach (var candidate in point.bypassList)
            {
                if (candidate.CameraModeType != cameraMode) continue;
                entry = candidate;
                break;
            }
            if (entry is null || entry.BypassType != bypassType) continue;
            if (bypassType == BypassType.ForceInstallPoint && entry.InstallPoint is null) continue;
            data = entry;
            area = (point.begin, point.end);
            return true;
        }
        return false;
    }
}

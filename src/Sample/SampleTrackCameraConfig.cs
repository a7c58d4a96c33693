using Engine;
using Game.Race.Cameras;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// The camera configuration of the generated sample track: road ray tests for the trackside spectator camera, and
/// one stretch (the hairpin) where the chase, onboard and follow spectator views change to the overhead view.
/// </summary>
public static class SampleTrackCameraConfig
{
    /// <summary>Waypoints of the hairpin stretch, inclusive.</summary>
    public const int HairpinBegin = 128, HairpinEnd = 168;

    /// <summary>The overhead spectator mode the stretch changes to.</summary>
    public const byte OverheadMode = 3;

    public static TrackCameraConfig Add(TrackManager track)
    {
        var holder = new SceneObject(RaceCamera.TRACK_CAMERA_CONFIG);
        holder.Transform.SetParent(track.Transform, keepWorld: false);
        var config = holder.AddComponent<TrackCameraConfig>();
        config.CheckWayPointTopRoad = true;
        config.CheckLastCamBasePointTopRoad = true;
        var stretch = new TrackCameraConfig.BypassTrackPoint { isShortcut = false, begin = HairpinBegin, end = HairpinEnd };
        foreach (int mode in (int[])[0, 1, 4])
        {
            stretch.bypassList.Add(new TrackCameraConfig.BypassTrackData
            {
                CameraModeType = mode, BypassType = TrackCameraConfig.BypassType.ChangeCameraType, ChangeCameraMode = OverheadMode,
            });
        }
        config.BypassTrackPointList.Add(stretch);
        return config;
    }
}

using Engine;
using Game.Race.Actors;
using Game.Race.Cameras;

namespace Game.Race.Session;

/// <summary>
/// What the race states ask of the race camera and of the directing rig: the live ones from the race storage (none
/// when they are gone), the follow target handed to the camera, points and directings by category. Every call does
/// nothing without its camera, so a race without a directing rig (a test race, a headless run) passes through.
/// Main thread.
/// </summary>
public static class RaceStateCameras
{
    /// <summary>The race's camera while it exists.</summary>
    public static RaceCamera? Camera => RaceStorage.MainCamera is RaceCamera c && EngineObject.Exists(c) ? c : null;

    /// <summary>The directing rig while it exists.</summary>
    public static RaceDirectingCamera? Directing => RaceStorage.DirectingCamera is RaceDirectingCamera d && EngineObject.Exists(d) ? d : null;

    /// <summary>The camera films <paramref name="target"/>: a cut the first time, a target change afterwards.</summary>
    public static void Follow(ActorUser? target)
    {
        if (Camera is not { } camera || target is null || !EngineObject.Exists(target)) return;
        if (camera.TargetVehicle is null) camera.SetTargetVehicle(target);
        else if (!ReferenceEquals(camera.TargetVehicle, target)) camera.ChangeCameraTarget(target);
    }

    /// <summary>Enters a camera point with its arguments.</summary>
    public static void SetPoint(RaceCamera.PointType type, params object[] parameters) => Camera?.SetCameraPoint(type, parameters);

    /// <summary>
    /// Hands the camera to the directing (the direction point, which lets go of it); without a directing rig nothing
    /// would film the race then, so the camera stays on (or returns to) its chase point.
    /// </summary>
    public static void SetDirectionPoint(params object[] parameters)
    {
        if (Directing is not null) SetPoint(RaceCamera.PointType.Direction, parameters);
        else EnsureDefaultPoint();
    }

    /// <summary>
    /// Gives the camera back to the chase point after a directing shot: a shot carries the camera under the rig while
    /// the chase point stays the current one, so entering it again (a cut) is what takes the camera back.
    /// </summary>
    public static void TakeBackFromDirecting()
    {
        if (Camera is not { } camera || Directing is not { } rig) return;
        for (var t = camera.Transform.Parent; t is not null; t = t.Parent)
        {
            if (!ReferenceEquals(t, rig.Transform)) continue;
            camera.SetCameraPoint(RaceCamera.PointType.Default, false);
            return;
        }
        EnsureDefaultPoint(false);
    }

    /// <summary>Enters the chase point when another point is current.</summary>
    public static void EnsureDefaultPoint(params object[] parameters)
    {
        if (Camera is { } camera && camera.CameraPointType != RaceCamera.PointType.Default) camera.SetCameraPoint(RaceCamera.PointType.Default, parameters);
    }

    /// <summary>Plays a directing of the rig (nothing without one); false when there was none.</summary>
    public static bool Play(RaceDirectingCamera.DirectingCameraCategoryType category, RaceDirectingCamera.PlayType playType, object? param = null)
    {
        if (Directing is not { } directing) return false;
        directing.PlayCameraDirecting(category, playType, param);
        return true;
    }

    public static void Stop(RaceDirectingCamera.DirectingCameraCategoryType category) => Directing?.StopCameraDirecting(category);

    public static bool IsPlaying(RaceDirectingCamera.DirectingCameraCategoryType category) => Directing?.IsPlaying(category) ?? false;
}

/*
 * Attaches the camera rig to a start-line object on the track, or to a racer when that object
 * can't be found, and stops the clip on Stop.
 */
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Cameras;

/// <summary>The preview's start-line shot; stays until the preview is stopped.</summary>
public sealed class PlayerStartLineView : DirectingCameraBase
{
    public override RaceDirectingCamera.DirectingCameraType GetDirectingCameraType() => RaceDirectingCamera.DirectingCameraType.Preview_PlayerStartLineView;

    public override void Play()
    {
        base.Play();
        // An empty root name or a missing track gives null, so the rig falls back to the local
        // racer, then the focused one.
        var root = string.IsNullOrEmpty(_parent._startLineCamRoot) || TrackManager.GetInstance is not { } track
            ? null
            : RaceDirectingCamera.FindGameObjectByNameRecursive(track.SceneObject, _parent._startLineCamRoot);
        AttachRig(root ?? RaceStorage.Me?.SceneObject ?? RaceStorage.FocusedUser?.SceneObject, _parent._startLineCamAnim);
    }

    public override void Stop()
    {
        base.Stop();
        StopClip(_parent._startLineCamAnim);
    }
}

using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// The respawn directing object: the prop's root with its clip animation, the helicopter, its root bone, the box, and
/// the camera's clip animation on "ResetCamPoint". Built by <see cref="Factory.CreateRestartDirectionImpl"/>; any
/// part may be absent. Main thread.
/// </summary>
public sealed class RespawnObject(SceneObject root) : BaseMiscellaneousObject(root)
{
    /// <summary>The objects that carry the prop's and the camera's animations, and the prop's parts.</summary>
    public SceneObject? anim, camAnim, helicopter, helicopterRootBone, box;

    /// <summary>The prop's clip animation (on <see cref="anim"/>).</summary>
    public ClipAnimation? Animation => anim?.GetComponent<ClipAnimation>();

    /// <summary>The camera's clip animation (on <see cref="camAnim"/>).</summary>
    public ClipAnimation? CameraAnimation => camAnim?.GetComponent<ClipAnimation>();

    /// <summary>
    /// Idle: not playing, both animations stopped, the root hidden. A race camera still riding the prop's camera is
    /// sent back to its chase point first, since hidden with the prop it would stop stepping and never come back.
    /// </summary>
    public override void End()
    {
        if (RaceStorage.MainCamera is Cameras.RaceCamera camera && EngineObject.Exists(camera) && camera.Transform.IsChildOf(Root.Transform))
            camera.ExitCameraPoint(Cameras.RaceCamera.PointType.Restart);
        isPlaying = false;
        Animation?.Stop();
        CameraAnimation?.Stop();
        Root.SetActive(false);
    }
}

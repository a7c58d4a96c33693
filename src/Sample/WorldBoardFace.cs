using System.Numerics;
using Engine;
using Game.Lobby.World;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Sample;

/// <summary>
/// The time-attack board's face: the board's entries are interface panels on a canvas of their own that follows the
/// board's screen point through the world camera, shrinking with distance, and hides while the world is not entered,
/// while the board is behind the camera or farther than <see cref="MaxDistance"/>. Main thread.
/// </summary>
public sealed class WorldBoardFace : Component
{
    public const float MaxDistance = 90f;

    /// <summary>Distance at which the face has its full size.</summary>
    public const float FullSizeDistance = 14f;

    public LobbyWorld? World;
    public Transform? Anchor;
    public RectTransform? Face;
    public Canvas? Canvas;

    /// <summary>The face is on screen now.</summary>
    public bool Shown => Face is { } f && f.SceneObject.ActiveSelf;

    public override void OnLateFrame()
    {
        if (Face is null || Canvas is null || Anchor is null) return;
        var cam = World is { } w && w.Serves(AreaType.World) ? w.GetCamera(AreaType.World) : null;
        bool show = World is { IsActive: true } && cam is not null && Exists(cam) && cam.SceneObject.ActiveInHierarchy;
        Vector3 v = default;
        if (show)
        {
            v = cam!.WorldToViewportPoint(Anchor.Position);
            show = v.Z > 0.5f && v.Z < MaxDistance && v.X > -0.2f && v.X < 1.2f && v.Y > -0.2f && v.Y < 1.2f;
        }
        if (Face.SceneObject.ActiveSelf != show) Face.SceneObject.SetActive(show);
        if (!show) return;
        var rect = Canvas.RectTransform;
        Face.AnchoredPosition = new Vector2(v.X * rect.Width, v.Y * rect.Height);
        Face.LocalScale = new Vector3(Math.Clamp(FullSizeDistance / v.Z, 0.35f, 1.2f));
    }
}

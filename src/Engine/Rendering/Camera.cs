using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis. It draws the mesh renderers whose
/// object layer is in <see cref="CullingMask"/>. Cameras draw in order of <see cref="Depth"/>.
/// The projection maths lives here so screen conversions work without a window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag that marks the camera <see cref="Main"/> prefers.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> _enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>One bit per layer (bit n = layer n); -1 draws every layer, 0 none.</summary>
    public int CullingMask { get; set; } = -1;

    public Color ClearColor { get; set; } = new(0.53f, 0.71f, 0.89f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Size of the screen in pixels; the backend keeps it current, headless runs use 1280×720.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float Aspect => ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 16f / 9f;

    /// <summary>
    /// The enabled camera tagged <see cref="MainCameraTag"/> (lowest instance id first), else the first
    /// enabled camera, else null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var camera in _enabled)
            {
                if (!camera.IsActiveAndEnabled) continue;
                if (camera.SceneObject.CompareTag(MainCameraTag)) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => _enabled;

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool Draws(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space, engine handedness: the camera looks along +z.</summary>
    public Matrix4x4 WorldToCameraMatrix => RenderMath.EngineView(Transform.Position, Transform.Rotation);

    /// <summary>The backend's view matrix (z mirrored so the camera looks down −z).</summary>
    public Matrix4x4 ViewMatrix => RenderMath.ToRightHandedView(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => RenderMath.Perspective(FieldOfView, Aspect, Near, Far);

    /// <summary>
    /// A world point in viewport terms: x and y from 0 at the bottom left to 1 at the top right, z the
    /// distance in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = RenderMath.ToClip(world, ViewMatrix, ProjectionMatrix);
        var depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>A world point in screen pixels from the bottom left; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenSize.X, v.Y * ScreenSize.Y, v.Z);
    }

    /// <summary>
    /// The world point at viewport position (x, y) and distance z in front of the camera — the inverse of
    /// <see cref="WorldToViewportPoint"/>.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 180f) * 0.5f);
        var x = (viewport.X * 2f - 1f) * tan * Aspect * viewport.Z;
        var y = (viewport.Y * 2f - 1f) * tan * viewport.Z;
        return Transform.Position + Vector3.Transform(new Vector3(x, y, viewport.Z), Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel (from the bottom left); direction normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ViewportToWorldPoint(new Vector3(screen.X / ScreenSize.X, screen.Y / ScreenSize.Y, 1f));
        var origin = Transform.Position;
        return (origin, Vector3.Normalize(far - origin));
    }

    public override void OnEnable()
    {
        // Objects of a runtime that was torn down never say goodbye: drop them here.
        _enabled.RemoveAll(static c => !Exists(c));
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    public override void OnDisable() => _enabled.Remove(this);

    public override void OnDestroyed() => _enabled.Remove(this);
}

using System.Numerics;

namespace Engine;

/// <summary>What a camera does to its target before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.ClearColor"/> (alpha kept, so transparent black works) and clear depth.</summary>
    Color,

    /// <summary>Keep the colour of earlier cameras, clear depth only.</summary>
    DepthOnly,

    /// <summary>Draw over whatever is there.</summary>
    Nothing,

    /// <summary>Fill with the sky (the procedural sky of <see cref="RenderSettings.Skybox"/> when it is one, else <see cref="RenderSettings.SkyColor"/>) and clear depth.</summary>
    Skybox,
}

/// <summary>What a camera is for; only <see cref="Game"/> cameras get the game's own frame preparation.</summary>
public enum CameraKind
{
    Game,
    Preview,
    Reflection,
}

/// <summary>
/// A perspective camera looking along its transform's forward axis. It draws the renderers whose object layer is in
/// <see cref="CullingMask"/> into <see cref="TargetTexture"/> (or the screen) inside <see cref="Rect"/>. The engine
/// computes every matrix, so projections work without a window.
/// Conventions: <see cref="WorldToCameraMatrix"/> maps the world to camera space in engine terms (the camera looks
/// along +z, x right, y up, left-handed like the world); <see cref="ProjectionMatrix"/> maps the backend's
/// right-handed camera space (looking down −z, that is engine camera space with z mirrored, see
/// <see cref="RenderMath.MirrorZ"/>) to clip space with depth −1..1. Matrices are System.Numerics row-vector ones.
/// Both matrices may be overridden (mirrors, oblique near planes) until reset.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag that marks the camera <see cref="Main"/> prefers.</summary>
    public const string MainCameraTag = "MainCamera";

    // The runtime's enabled cameras and safe area: a new runtime starts with none and the whole screen.
    private sealed class State
    {
        public readonly List<Camera> Enabled = new();
        public (Vector2 Min, Vector2 Max)? SafeArea;
    }

    private static State S => RuntimeServices.Of<State>();

    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>One bit per layer (bit n = layer n); -1 draws every layer, 0 none.</summary>
    public int CullingMask { get; set; } = -1;

    public Color ClearColor { get; set; } = new(0.53f, 0.71f, 0.89f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Color;

    /// <summary>Drawing order: lower first (cameras into textures all draw before cameras onto the screen).</summary>
    public float Depth { get; set; }

    /// <summary>The part of the target drawn into, as shares of its size; the default is all of it.</summary>
    public ViewRect Rect { get; set; } = ViewRect.Full;

    /// <summary>Where the camera draws: a render texture, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Front and back faces swap while this camera draws (for mirrored views).</summary>
    public bool InvertCulling { get; set; }

    public CameraKind Kind { get; set; } = CameraKind.Game;

    /// <summary>
    /// When set, the camera's finished image is copied into a render texture published as this global texture
    /// name (for example "_CustomCameraTexture") before later cameras draw.
    /// </summary>
    public string? CopyColorToGlobal { get; set; }

    /// <summary>Divisor of the copy's width and height for <see cref="CopyColorToGlobal"/> (1: full size).</summary>
    public int CopyColorDownsample { get; set; } = 1;

    /// <summary>
    /// With <see cref="CopyColorToGlobal"/> set: the layers (bit n = layer n) whose opaque renderers, drawn with a
    /// shader of one of <see cref="GrabFilteredPassTags"/>, are drawn after the copy instead of with the other opaque
    /// renderers, so their materials can read the copied image. 0 (default): none.
    /// </summary>
    public int GrabFilteredLayerMask { get; set; }

    /// <summary>The shader pass tags of the renderers <see cref="GrabFilteredLayerMask"/> picks (none: no renderer).</summary>
    public IReadOnlyList<string>? GrabFilteredPassTags { get; set; }

    /// <summary>True when <paramref name="renderer"/>'s draw with <paramref name="material"/> waits for the colour copy.</summary>
    internal bool DrawsAfterGrab(Renderer renderer, Material material)
    {
        if (GrabFilteredLayerMask == 0 || string.IsNullOrEmpty(CopyColorToGlobal) || material.IsTransparent || GrabFilteredPassTags is not { } tags) return false;
        int layer = renderer.SceneObject.Layer;
        if ((uint)layer >= 32 || (GrabFilteredLayerMask & (1 << layer)) == 0) return false;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i] == material.Shader.PassTag) return true;
        return false;
    }

    /// <summary>
    /// When set, the camera's image is passed through this material's shader on its way to the target
    /// (a full-screen post pass such as the radial blur, with its one float as a material property).
    /// </summary>
    public Material? PostEffect { get; set; }

    /// <summary>Raised when the frame plan takes this camera, before it culls (mirror cameras set their matrices here).</summary>
    public event Action<Camera>? PreRender;

    internal void RaisePreRender() => PreRender?.Invoke(this);

    /// <summary>Size of the screen in pixels; the backend keeps it current, headless runs use 1280×720.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in pixels from the bottom left (min, max). A desktop
    /// window has none, so it is the whole screen unless set (tests, a device profile).
    /// </summary>
    public static (Vector2 Min, Vector2 Max) SafeArea
    {
        get => S.SafeArea ?? (Vector2.Zero, ScreenSize);
        set => S.SafeArea = value;
    }

    /// <summary>Back to the whole screen as the safe area.</summary>
    public static void ResetSafeArea() => S.SafeArea = null;

    /// <summary>The camera whose draw list is being built or drawn, else null.</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>Size in pixels of the target the camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : ScreenSize;

    /// <summary>The camera's own rectangle in target pixels from the bottom left: x, y, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var size = TargetSize;
            var r = Rect.Clamped();
            return new Vector4(r.X * size.X, r.Y * size.Y, r.Width * size.X, r.Height * size.Y);
        }
    }

    /// <summary>Width over height of the camera's rectangle.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.W > 0 && p.Z > 0 ? p.Z / p.W : 16f / 9f;
        }
    }

    /// <summary>
    /// The enabled camera tagged <see cref="MainCameraTag"/> (lowest instance id first), else the first
    /// enabled camera, else null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var camera in S.Enabled)
            {
                if (!camera.IsActiveAndEnabled) continue;
                if (camera.SceneObject.CompareTag(MainCameraTag)) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => S.Enabled;

    /// <summary>
    /// Takes every setting of <paramref name="other"/>: lens, clear, layers, order, rectangle, target, kind, culling
    /// side, colour copy, post effect, matrix overrides, and the pose (world position and rotation of its transform).
    /// The enabled flag and the <see cref="PreRender"/> listeners stay this camera's own.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        FieldOfView = other.FieldOfView;
        Near = other.Near;
        Far = other.Far;
        CullingMask = other.CullingMask;
        ClearColor = other.ClearColor;
        ClearFlags = other.ClearFlags;
        Depth = other.Depth;
        Rect = other.Rect;
        TargetTexture = other.TargetTexture;
        InvertCulling = other.InvertCulling;
        Kind = other.Kind;
        CopyColorToGlobal = other.CopyColorToGlobal;
        CopyColorDownsample = other.CopyColorDownsample;
        GrabFilteredLayerMask = other.GrabFilteredLayerMask;
        GrabFilteredPassTags = other.GrabFilteredPassTags;
        PostEffect = other.PostEffect;
        _worldToCamera = other._worldToCamera;
        _projection = other._projection;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool Draws(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space in engine terms (looking along +z); settable until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? RenderMath.EngineView(Transform.Position, Transform.Rotation);
        set => _worldToCamera = value;
    }

    /// <summary>True while <see cref="WorldToCameraMatrix"/> is overridden.</summary>
    public bool HasCustomWorldToCamera => _worldToCamera.HasValue;

    /// <summary>Back to the matrix of the camera's transform.</summary>
    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>The backend's view matrix: <see cref="WorldToCameraMatrix"/> with z mirrored so the camera looks down −z.</summary>
    public Matrix4x4 ViewMatrix => WorldToCameraMatrix * RenderMath.MirrorZ;

    /// <summary>Projection from the backend's camera space to clip space; settable until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? NaturalProjection;
        set => _projection = value;
    }

    /// <summary>The projection from field of view, aspect, near and far, ignoring any override.</summary>
    public Matrix4x4 NaturalProjection => RenderMath.Perspective(FieldOfView, Aspect, Near, Far);

    public bool HasCustomProjection => _projection.HasValue;

    /// <summary>Back to <see cref="NaturalProjection"/>.</summary>
    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>
    /// The camera's projection with its near plane replaced by <paramref name="clipPlane"/>, a plane in engine camera
    /// space (x, y, z normal, w offset; points p with n·p + w ≥ 0 are kept). See <see cref="RenderMath.Oblique"/>.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => RenderMath.Oblique(NaturalProjection, clipPlane);

    /// <summary>
    /// A world point in viewport terms: x and y from 0 at the bottom left to 1 at the top right of the camera's
    /// rectangle, z the distance in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var worldToCamera = WorldToCameraMatrix;
        var cam = Vector3.Transform(world, worldToCamera);
        var clip = Vector4.Transform(new Vector4(cam.X, cam.Y, -cam.Z, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, cam.Z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, cam.Z);
    }

    /// <summary>A world point in target pixels from the bottom left; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Viewport (0..1 of the camera's rectangle) to target pixels; z passes through.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Z, p.Y + viewport.Y * p.W, viewport.Z);
    }

    /// <summary>Target pixels to viewport terms; z passes through.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Z > 0 ? (screen.X - p.X) / p.Z : 0f, p.W > 0 ? (screen.Y - p.Y) / p.W : 0f, screen.Z);
    }

    /// <summary>
    /// The world point at viewport position (x, y) and distance z in front of the camera — the inverse of
    /// <see cref="WorldToViewportPoint"/>, overrides included.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewportSegment(viewport.X, viewport.Y);
        var worldToCamera = WorldToCameraMatrix;
        var zn = Vector3.Transform(near, worldToCamera).Z;
        var zf = Vector3.Transform(far, worldToCamera).Z;
        var t = MathF.Abs(zf - zn) < 1e-12f ? 0f : (viewport.Z - zn) / (zf - zn);
        return Vector3.Lerp(near, far, t);
    }

    /// <summary>World point for a target pixel and distance; see <see cref="ViewportToWorldPoint"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a target pixel (from the bottom left); direction normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>The ray from the camera through a viewport point; direction normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        var (near, far) = ViewportSegment(viewport.X, viewport.Y);
        var origin = HasCustomWorldToCamera || HasCustomProjection ? near : Transform.Position;
        var direction = far - origin;
        return (origin, direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Transform.Forward);
    }

    public override void OnEnable()
    {
        // Objects destroyed without a goodbye (a teardown of the runtime mid-test) are dropped here.
        var enabled = S.Enabled;
        enabled.RemoveAll(static c => !Exists(c));
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    public override void OnDisable() => S.Enabled.Remove(this);

    public override void OnDestroyed() => S.Enabled.Remove(this);

    /// <summary>World points on the near and far planes under a viewport point.</summary>
    private (Vector3 Near, Vector3 Far) ViewportSegment(float x, float y)
    {
        var viewProjection = ViewMatrix * ProjectionMatrix;
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return (Transform.Position, Transform.Position + Transform.Forward);
        var ndcX = x * 2f - 1f;
        var ndcY = y * 2f - 1f;
        return (Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inverse), Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse));
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return MathF.Abs(p.W) < 1e-20f ? new Vector3(p.X, p.Y, p.Z) : new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}

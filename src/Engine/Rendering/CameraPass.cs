using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One camera's part of a frame: its matrices, target and clear, and its draw lists — <see cref="Opaque"/> in
/// renderer order, then <see cref="Transparent"/> far to near. Reused from frame to frame; valid until the next build.
/// </summary>
public sealed class CameraPass
{
    internal readonly List<DrawItem> OpaqueList = new();
    internal readonly List<DrawItem> TransparentList = new();
    internal readonly List<DrawItem> AfterGrabList = new();

    public Camera Camera { get; internal set; } = null!;

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Vector3 Eye { get; internal set; }

    public RenderTexture? Target { get; internal set; }

    /// <summary>The camera's rectangle in target pixels from the bottom left: x, y, width, height.</summary>
    public Vector4 PixelRect { get; internal set; }

    public CameraClearFlags ClearFlags { get; internal set; }

    public Color ClearColor { get; internal set; }

    /// <summary>The procedural sky drawn behind everything after the clear: set when the camera clears to the sky and <see cref="RenderSettings.Skybox"/> is a <see cref="Shader.Skybox"/> material.</summary>
    public SkyDome? Sky { get; internal set; }

    public bool InvertCulling { get; internal set; }

    /// <summary>True for the scene's main camera (debug lines are drawn in its view).</summary>
    public bool IsMain { get; internal set; }

    /// <summary>For an overlay camera: the camera whose stack holds it and whose target and rectangle it draws over; else null.</summary>
    public Camera? Base { get; internal set; }

    public bool IsOverlay => Base is not null;

    /// <summary>The blended look of the volumes the camera reads (<see cref="PostProcessLook.Neutral"/> when post-processing is off).</summary>
    public PostProcessLook PostProcess { get; internal set; } = PostProcessLook.Neutral;

    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(OpaqueList);

    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(TransparentList);

    /// <summary>Opaque renderers drawn after the camera's colour copy, in renderer order (<see cref="Camera.GrabFilteredLayerMask"/>).</summary>
    public ReadOnlySpan<DrawItem> AfterGrab => CollectionsMarshal.AsSpan(AfterGrabList);

    public int DrawCount => OpaqueList.Count + TransparentList.Count + AfterGrabList.Count;

    /// <summary>Lets go of the camera, target, sky and draw lists of the frame that filled it (the lists keep their room).</summary>
    internal void Forget()
    {
        Camera = null!;
        Base = null;
        Target = null;
        Sky = null;
        OpaqueList.Clear();
        TransparentList.Clear();
        AfterGrabList.Clear();
    }
}

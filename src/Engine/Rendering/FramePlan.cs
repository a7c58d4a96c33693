using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One renderer drawn by one camera: what to draw, with what, where, and its distance from the eye.</summary>
public readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float DistanceSquared)
{
    /// <summary>The value this draw's shader sees for a property (property block, then material, then globals).</summary>
    public ShaderValue Resolve(string name)
    {
        var i = Material.Shader.IndexOf(name);
        if (i >= 0) return Material.Shader.Resolve(i, Material, Renderer.PropertyBlock);
        if (Renderer.PropertyBlock is { } block && block.TryGet(name, out var v)) return v;
        if (Material.Properties.TryGet(name, out v)) return v;
        return Shader.Globals.TryGet(name, out v) ? v : default;
    }
}

/// <summary>
/// Builds what a frame draws, without a window: the enabled cameras (those into render textures first, then the
/// screen cameras, each group by <see cref="Camera.Depth"/>, ties in enabling order; a camera in another's overlay
/// stack, <see cref="CameraPipelineData.CameraStack"/>, right after that camera, in stack order, over its picture),
/// the look of the post-processing volumes for each camera that reads them, and per camera the renderers its
/// culling mask and view volume admit, raising each renderer's will-render hook for that camera. The desktop backend
/// draws exactly this plan; tests read it. <see cref="Build"/> runs on the main thread once per frame and allocates
/// nothing once its lists have grown.
/// </summary>
public sealed class FramePlan
{
    private readonly List<CameraPass> _passes = new();
    private readonly List<Camera> _cameras = new();
    private readonly Comparison<Camera> _cameraOrder = static (a, b) =>
    {
        var ta = a.TargetTexture is null ? 1 : 0;
        var tb = b.TargetTexture is null ? 1 : 0;
        return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
    };
    private readonly Comparison<DrawItem> _farFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private int _count;

    /// <summary>The camera passes of the last build, in drawing order.</summary>
    public ReadOnlySpan<CameraPass> Passes => CollectionsMarshal.AsSpan(_passes)[.._count];

    /// <summary>The shadow map of the main light for the last build, fitted to the main camera (or the first screen camera).</summary>
    public ShadowPass Shadow { get; } = new();

    /// <summary>Draws over all passes of the last build.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Collects the cameras and their draw lists for the current state of the scene.</summary>
    public void Build()
    {
        _cameras.Clear();
        var enabled = Camera.AllEnabled;
        for (var i = 0; i < enabled.Count; i++)
        {
            if (enabled[i].IsActiveAndEnabled) _cameras.Add(enabled[i]);
        }
        // A stable order: insertion sort keeps enabling order among equals and does not allocate.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameraOrder(_cameras[j], c) > 0)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }

        var main = Camera.Main;
        _count = 0;
        DrawCount = 0;
        try
        {
            foreach (var camera in _cameras)
            {
                if (IsStacked(camera)) continue;
                var basePass = Add(camera, camera == main, null);
                if (camera.SceneObject.GetComponent<CameraPipelineData>() is not { CameraStack.Count: > 0 } data) continue;
                foreach (var overlay in data.CameraStack)
                {
                    if (overlay is null || overlay == camera || !_cameras.Contains(overlay) || Drawn(overlay)) continue;
                    Add(overlay, overlay == main, basePass);
                }
            }
            Shadow.Build(DirectionalLight.Main, ShadowCamera(main));
        }
        finally
        {
            Camera.Current = null;
            ForgetUnusedPasses();
        }
    }

    // The passes past this build's count keep nothing of the frame that last used them: a race's cameras, targets and
    // draw lists (every renderer, mesh and material it drew) would otherwise stay reachable in the lobby after it, until
    // a frame with as many cameras came again.
    private void ForgetUnusedPasses()
    {
        for (var i = _count; i < _filled; i++) _passes[i].Forget();
        _filled = _count;
    }

    // Passes that may still hold a frame's references (the most a build has filled since they were last forgotten).
    private int _filled;

    private CameraPass Add(Camera camera, bool isMain, CameraPass? basePass)
    {
        if (_count == _passes.Count) _passes.Add(new CameraPass());
        var pass = _passes[_count++];
        if (_count > _filled) _filled = _count;
        Fill(pass, camera, isMain);
        pass.Base = basePass?.Camera;
        if (basePass is not null)
        {
            // An overlay draws over its base camera's picture: the same target and rectangle, keeping the colour.
            pass.Target = basePass.Target;
            pass.PixelRect = basePass.PixelRect;
            pass.ClearFlags = pass.ClearFlags == CameraClearFlags.Nothing ? CameraClearFlags.Nothing : CameraClearFlags.DepthOnly;
            pass.Sky = null;
            pass.PostProcess = PostProcessLook.Neutral;
        }
        DrawCount += pass.DrawCount;
        return pass;
    }

    /// <summary>True for a camera in the overlay stack of another camera drawn this frame: it draws with that camera only.</summary>
    private bool IsStacked(Camera camera)
    {
        foreach (var other in _cameras)
        {
            if (other == camera) continue;
            if (other.SceneObject.GetComponent<CameraPipelineData>() is { CameraStack.Count: > 0 } data && data.CameraStack.Contains(camera)) return true;
        }
        return false;
    }

    private bool Drawn(Camera camera)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_passes[i].Camera == camera) return true;
        }
        return false;
    }

    /// <summary>The camera the shadow map is fitted to: the main camera when it draws this frame, else the first screen camera.</summary>
    private Camera? ShadowCamera(Camera? main)
    {
        Camera? screen = null;
        foreach (var camera in _cameras)
        {
            if (camera == main) return camera;
            if (screen is null && camera.TargetTexture is null && camera.CullingMask != 0) screen = camera;
        }
        return screen;
    }

    private void Fill(CameraPass pass, Camera camera, bool isMain)
    {
        Camera.Current = camera;
        camera.RaisePreRender();
        pass.Camera = camera;
        pass.IsMain = isMain;
        pass.Target = camera.TargetTexture;
        pass.PixelRect = camera.PixelRect;
        pass.ClearFlags = camera.ClearFlags;
        pass.ClearColor = camera.ClearFlags == CameraClearFlags.Skybox ? RenderSettings.SkyColor : camera.ClearColor;
        pass.Sky = null;
        if (camera.ClearFlags == CameraClearFlags.Skybox && SkyLook.TryRead(RenderSettings.Skybox, out var sky))
        {
            pass.Sky = SkyDome.For(sky);
            pass.ClearColor = sky.Horizon with { A = 1f };
        }
        pass.OpaqueList.Clear();
        pass.TransparentList.Clear();
        pass.AfterGrabList.Clear();
        var renderers = Renderer.AllEnabledRenderers;
        if (camera.CullingMask != 0)
        {
            // Culling uses the matrices as they stand before the will-render hooks; the pass keeps those after them.
            var view = camera.ViewMatrix;
            var frustum = Frustum.FromMatrix(view * camera.ProjectionMatrix);
            var eye = camera.Transform.Position;
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if (!renderer.CanDraw || !camera.Draws(renderer.SceneObject.Layer)) continue;
                var bounds = renderer.WorldBounds;
                if (!frustum.Intersects(bounds)) continue;
                renderer.RaiseWillRender(camera);
                var mesh = renderer.DrawMesh;
                var material = renderer.SharedMaterial;
                if (mesh is null || material is null) continue;
                var item = new DrawItem(renderer, mesh, material, renderer.Transform.LocalToWorld, Vector3.DistanceSquared(bounds.Center, eye));
                if (material.IsTransparent) pass.TransparentList.Add(item);
                else if (camera.DrawsAfterGrab(renderer, material)) pass.AfterGrabList.Add(item);
                else pass.OpaqueList.Add(item);
            }
            if (pass.TransparentList.Count > 1) pass.TransparentList.Sort(_farFirst);
        }
        // Hooks may have set custom matrices for this very draw (mirror cameras do): take them now.
        pass.View = camera.ViewMatrix;
        pass.Projection = camera.ProjectionMatrix;
        pass.Eye = camera.Transform.Position;
        pass.InvertCulling = camera.InvertCulling;
        pass.Base = null;
        pass.PostProcess = camera.SceneObject.GetComponent<CameraPipelineData>() is { RenderPostProcessing: true } pipeline
            ? PostProcessLook.Evaluate(pass.Eye, pipeline.VolumeLayerMask)
            : PostProcessLook.Neutral;
    }
}

using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws one frame of the engine scene through Raylib, following the engine's <see cref="FramePlan"/>. Must run on
/// the thread that opened the window. The order of a frame, and where each kind of drawing belongs:
/// <list type="number">
/// <item>The shadow map of the main light (<see cref="FramePlan.Shadow"/>), which every lit draw of the frame samples.</item>
/// <item>Cameras: those into render textures first, then screen cameras, each group by depth. Per camera: bind its
/// target (or, with a post effect or a colour copy, a screen-sized intermediate), clear, set its matrices, then
///   <list type="bullet">
///   <item>opaque renderers in renderer order;</item>
///   <item><see cref="DrawCameraEffects"/>: effects that need the opaque depth (particles, trails), still in the camera;</item>
///   <item>see-through renderers far to near, depth writes off;</item>
///   <item>the debug lines, in the main camera only;</item>
///   </list>
/// then the image is published as a global texture when the camera asks (<see cref="Camera.CopyColorToGlobal"/>) and a
/// screen camera's intermediate goes onto the screen, through its post effect when it has one.</item>
/// <item>After all cameras, in screen space: the screen quads (<see cref="ScreenPasses"/>, the fades), then
/// <see cref="DrawUiCanvas"/> (the UI canvas), then the overlay text and rectangles, then screenshots.</item>
/// </list>
/// Other drawing modules add their work by implementing those partial methods in their own files.
/// </summary>
public sealed unsafe partial class SceneRenderer : IFrameRenderer, IRenderBackend, IDisposable
{
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    private readonly ShaderLibrary _shaders;
    private readonly FramePlan _plan = new();
    private readonly Dictionary<Camera, RenderTexture> _intermediates = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _goneCameras = new();
    private readonly Material _blit = new(Engine.Shader.Blit, "Blit");
    private readonly EffectRenderer _effects;
    private readonly ShadowMapRenderer _shadowMap;
    private Camera? _stackBase;
    private Font _font;
    private bool _ownsFont;
    private int _frame;

    /// <summary>Textures named by address are looked up under <see cref="Assets.Root"/>.</summary>
    public SceneRenderer()
    {
        _textures = new GpuTextureCache(address => AssetFiles.Find(address, AssetFiles.ImageExtensions));
        _shaders = new ShaderLibrary(_textures);
        _effects = new EffectRenderer(_textures);
        _shadowMap = new ShadowMapRenderer(_meshes);
        // Compile every shader now, so a broken one is reported when the window opens rather than at its first use.
        foreach (var name in Engine.Shader.Names) _shaders.Get(Engine.Shader.Find(name)!);
        _font = Raylib.GetFontDefault();
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, 48, null, 0);
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            _font = font;
            _ownsFont = true;
            break;
        }
    }

    /// <summary>Meshes currently held by the backend.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Mesh uploads (new or changed meshes) in the last frame.</summary>
    public int MeshUploadsLastFrame => _meshes.UploadsLastFrame;

    /// <summary>Renderers drawn in the last frame (summed over cameras).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Renderers drawn into the shadow map in the last frame (0 when no shadow map was drawn).</summary>
    public int ShadowCastersLastFrame => _shadowMap.CastersLastFrame;

    /// <summary>False: no shadow map is drawn and nothing samples one (the frame plan still holds its data).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Wall time of the last <see cref="RenderFrame"/>, buffer swap included (milliseconds).</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Render targets made since start-up.</summary>
    public int RenderTargetsMade => _textures.TargetsMade;

    private readonly HeapTrimRule _heapTrim = new();

    /// <summary>Trims of the native heap started on a worker after a batch of GPU copies was freed (<see cref="HeapTrimRule"/>, <see cref="NativeHeap.TrimOffFrame"/>).</summary>
    public int HeapTrims { get; private set; }

    /// <summary>What the GPU caches hold now: meshes, in-memory textures, image files, and the render targets by name.</summary>
    public string Held => $"meshes {_meshes.Count}, textures {_textures.UploadedCount}, files {_textures.FilesHeld}, heap trims {HeapTrims}, targets made {_textures.TargetsMade}, held {string.Join(", ", _textures.TargetsHeld.GroupBy(t => t).Select(g => g.Count() > 1 ? $"{g.Key} ×{g.Count()}" : g.Key))}";

    /// <summary>The GPU images of engine textures, for other drawing modules of this backend (UI raw images…).</summary>
    internal GpuTextureCache Textures => _textures;

    internal ShaderLibrary Shaders => _shaders;

    /// <summary>The font of the overlay text.</summary>
    internal Font Font => _font;

    /// <summary>Called by the runtime once a frame, after the late-frame hooks.</summary>
    public void Render() => RenderFrame(Time.UnscaledDeltaTime);

    /// <summary>
    /// Draws the frame between BeginDrawing and EndDrawing, serves screenshot requests from the finished
    /// image, and retires one-frame debug lines, screen quads and overlay items.
    /// </summary>
    public void RenderFrame(float deltaTime)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame++;
        _meshes.BeginFrame();
        Camera.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int freed = _textures.DropReleased();
        _plan.Build();
        DrawnLastFrame = _plan.DrawCount;
        Raylib.BeginDrawing();

        var screenCameras = 0;
        foreach (var pass in _plan.Passes) if (pass.Target is null) screenCameras++;
        if (screenCameras == 0) Raylib.ClearBackground(new RlColor(24, 26, 30, 255));
        _shaders.SetShadow(_plan.Shadow, ShadowsEnabled && _shadowMap.Render(_plan.Shadow, _frame));
        var passes = _plan.Passes;
        for (var i = 0; i < passes.Length; i++)
        {
            DrawCamera(passes[i]);
            // A camera's picture goes to the screen once the overlays of its stack have drawn over it.
            if (i + 1 == passes.Length || !passes[i + 1].IsOverlay) FlushStackOutput();
        }

        foreach (ref readonly var quad in ScreenPasses.Quads) DrawScreenQuad(quad.Texture, quad.Color, _blit);
        DrawUiCanvas();
        DrawOverlay();
        Rlgl.DrawRenderBatchActive();
        while (Screenshots.TryTakeRequest(out var path)) Screenshots.ReportCaptured(path, WriteScreenshot(path));
        Raylib.EndDrawing();

        DebugDraw.EndFrame(deltaTime);
        Overlay.Clear();
        ScreenPasses.Clear();
        freed += _meshes.Evict(_frame);
        DropIntermediatesOfGoneCameras();
        if (_heapTrim.Frame(freed) && NativeHeap.TrimOffFrame()) HeapTrims++;
        LastRenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Writes what is on screen now to a PNG file; false when it could not.</summary>
    public static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                return Raylib.ExportImage(image, full);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot to '{path}' failed: {ex.Message}");
            return false;
        }
    }

    /// <inheritdoc />
    public bool ReadPixels(RenderTexture source, Texture destination) => _textures.ReadPixels(source, destination);

    /// <inheritdoc />
    public bool Clear(RenderTexture target, EngineColor color)
    {
        // Raylib keeps one texture target at a time; a clear asked for inside a camera's draw would end that draw.
        if (Camera.Current is not null) return false;
        Raylib.BeginTextureMode(_textures.GetTarget(target));
        Raylib.ClearBackground(ToRl(color));
        Raylib.EndTextureMode();
        return true;
    }

    public void Dispose()
    {
        DisposeUi();
        DisposePostProcess();
        _shadowMap.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
    }

    /// <summary>Per camera, after opaque geometry and before see-through renderers; the camera's matrices are set.</summary>
    partial void DrawCameraEffects(CameraPass pass);

    /// <summary>After all cameras and the screen quads, before the overlay; screen space, origin at the top left.</summary>
    partial void DrawUiCanvas();

    /// <summary>First thing in <see cref="Dispose"/>: drawing modules release what they hold.</summary>
    partial void DisposeUi();

    private void DrawCamera(CameraPass pass)
    {
        var camera = pass.Camera;
        Camera.Current = camera;
        // An overlay of the fitted camera's stack draws over the same view and keeps its shadows.
        var fitted = _plan.Shadow.Camera;
        _shaders.SetShadowInView(fitted is not null && (ReferenceEquals(camera, fitted) || (pass.IsOverlay && pass.Target is null && ReferenceEquals(_stackBase, fitted))));
        if (!pass.IsOverlay) _stackBase = camera;
        try
        {
            DrawCameraPasses(pass, camera);
        }
        finally
        {
            Camera.Current = null;
        }
    }

    private void DrawCameraPasses(CameraPass pass, Camera camera)
    {
        RenderTexture? intermediate = null;
        if (pass.IsOverlay) intermediate = _stackOutput?.Image;
        else if (pass.Target is null && (camera.PostEffect is not null || !string.IsNullOrEmpty(camera.CopyColorToGlobal) || !pass.PostProcess.IsNeutral))
            intermediate = Intermediate(camera);
        var target = pass.Target ?? intermediate;
        var targetHeight = target?.Height ?? Raylib.GetScreenHeight();
        if (target is not null) Raylib.BeginTextureMode(_textures.GetTarget(target));

        var rect = pass.PixelRect;
        int x = (int)rect.X, y = (int)rect.Y, w = Math.Max(1, (int)rect.Z), h = Math.Max(1, (int)rect.W);
        Rlgl.Viewport(x, y, w, h);
        if (pass.ClearFlags != CameraClearFlags.Nothing)
        {
            // Scissor keeps the clear inside the camera's rectangle (scissor counts from the top).
            Raylib.BeginScissorMode(x, targetHeight - y - h, w, h);
            if (pass.ClearFlags == CameraClearFlags.DepthOnly) GlDepth.Clear();
            else Raylib.ClearBackground(ToRl(pass.ClearColor));
            Raylib.EndScissorMode();
        }

        BeginCameraMatrices(pass);
        if (pass.Sky is not null && pass.ClearFlags == CameraClearFlags.Skybox) DrawSky(pass, pass.Sky);

        var light = DirectionalLight.Main;
        var lightDir = light is null ? Vector3.UnitY * -1f : light.Direction;
        var lightColor = light is null ? Vector3.Zero : ToVec3(light.Color) * light.Intensity;
        var fogRange = new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd);
        _shaders.SetScene(lightDir, lightColor, ToVec3(RenderSettings.AmbientColor) + ReflectionLight(), pass.Eye, RenderSettings.FogEnabled, ToVec3(RenderSettings.FogColor), fogRange);

        foreach (ref readonly var item in pass.Opaque) Draw(item);
        DrawCameraEffects(pass);
        if (pass.Transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (ref readonly var item in pass.Transparent) Draw(item);
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        if (pass.IsMain && DebugDraw.Count > 0) DrawDebugLines();
        if (pass.InvertCulling) Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (target is not null)
        {
            Raylib.EndTextureMode();
            target.DrawCount++;
            if (!string.IsNullOrEmpty(camera.CopyColorToGlobal))
            {
                // The global names a copy of the finished image, never the camera's own target, which the renderers
                // drawn after the copy (and later draws) write.
                Engine.Shader.SetGlobalTexture(camera.CopyColorToGlobal, GrabCopy(camera, target));
                if (pass.AfterGrab.Length > 0) DrawAfterGrab(pass, target);
            }
        }
        else Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (intermediate is not null && !pass.IsOverlay) _stackOutput = new StackOutput(camera, intermediate, pass.PostProcess);
    }

    /// <summary>
    /// The procedural sky around the eye, before anything else of the camera: no depth test or write, both faces, at a
    /// radius inside the clip range, so every scene object draws over it.
    /// </summary>
    private static void DrawSky(CameraPass pass, SkyDome sky)
    {
        var camera = pass.Camera;
        // Inside the clip range for any camera (a clamp with near × 4 above its cap would throw).
        var radius = MathF.Min(camera.Far * 0.5f, MathF.Max(camera.Near * 4f, 50f));
        var eye = pass.Eye;
        var directions = sky.Directions;
        var colors = sky.Colors;
        var indices = sky.Indices;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < indices.Length; i++)
        {
            var k = indices[i];
            var c = ToRl(colors[k]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var p = eye + directions[k] * radius;
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The environment reflection's light, added to the ambient term (the backend has no reflection probes).</summary>
    private static Vector3 ReflectionLight()
    {
        var tint = RenderSettings.ReflectionTint;
        return ToVec3(tint) * tint.A;
    }

    /// <summary>The camera's projection and view for the 3D draws that follow (ended by <c>EndMode3D</c>).</summary>
    private static void BeginCameraMatrices(CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        LoadViewMatrices(pass.Projection, pass.View);
        if (pass.InvertCulling) Rlgl.SetCullFace(0);
    }

    /// <summary>Pushes <paramref name="projection"/> and loads <paramref name="view"/> for the 3D draws that follow, depth tested (ended by <c>EndMode3D</c>).</summary>
    internal static void LoadViewMatrices(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib stores matrices for column vectors: the transpose of System.Numerics' layout.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>The renderers that read the colour copy, drawn over the finished image with its depth.</summary>
    private void DrawAfterGrab(CameraPass pass, RenderTexture target)
    {
        Raylib.BeginTextureMode(_textures.GetTarget(target));
        var rect = pass.PixelRect;
        Rlgl.Viewport((int)rect.X, (int)rect.Y, Math.Max(1, (int)rect.Z), Math.Max(1, (int)rect.W));
        BeginCameraMatrices(pass);
        foreach (ref readonly var item in pass.AfterGrab) Draw(item);
        if (pass.InvertCulling) Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void DropIntermediatesOfGoneCameras()
    {
        if (_effected.Count > 0)
        {
            foreach (var (camera, texture) in _effected)
            {
                if (EngineObject.Exists(camera) && camera.PostEffect is not null && UsesVolumes(camera)) continue;
                texture.Release();
                _goneCameras.Add(camera);
            }
            foreach (var camera in _goneCameras) _effected.Remove(camera);
            _goneCameras.Clear();
        }

        if (_grabCopies.Count > 0)
        {
            foreach (var (camera, texture) in _grabCopies)
            {
                if (EngineObject.Exists(camera) && !string.IsNullOrEmpty(camera.CopyColorToGlobal)) continue;
                texture.Release();
                _goneCameras.Add(camera);
            }
            foreach (var camera in _goneCameras) _grabCopies.Remove(camera);
            _goneCameras.Clear();
        }

        if (_intermediates.Count == 0) return;
        foreach (var (camera, texture) in _intermediates)
        {
            if (EngineObject.Exists(camera) && (camera.PostEffect is not null || !string.IsNullOrEmpty(camera.CopyColorToGlobal) || UsesVolumes(camera))) continue;
            texture.Release();
            _goneCameras.Add(camera);
        }
        foreach (var camera in _goneCameras) _intermediates.Remove(camera);
        _goneCameras.Clear();
    }

    private readonly Dictionary<Camera, RenderTexture> _grabCopies = new();

    /// <summary>A copy of <paramref name="source"/> (downsampled by the camera's grab divisor) kept per camera.</summary>
    private RenderTexture GrabCopy(Camera camera, RenderTexture source)
    {
        int div = Math.Max(1, camera.CopyColorDownsample);
        int w = Math.Max(1, source.Width / div), h = Math.Max(1, source.Height / div);
        if (!_grabCopies.TryGetValue(camera, out var copy))
        {
            copy = new RenderTexture(w, h, 0, name: camera.Name + " grab");
            _grabCopies[camera] = copy;
        }
        else if (copy.Width != w || copy.Height != h) copy.Resize(w, h);
        Raylib.BeginTextureMode(_textures.GetTarget(copy));
        DrawScreenQuad(source, EngineColor.White, _blit, w, h);
        Raylib.EndTextureMode();
        return copy;
    }

    private RenderTexture Intermediate(Camera camera)
    {
        var w = Math.Max(1, Raylib.GetScreenWidth());
        var h = Math.Max(1, Raylib.GetScreenHeight());
        if (!_intermediates.TryGetValue(camera, out var texture))
        {
            texture = new RenderTexture(w, h, 24, name: camera.Name + " image");
            _intermediates[camera] = texture;
        }
        else texture.Resize(w, h);
        return texture;
    }

    private void Draw(in DrawItem item)
    {
        if (!_meshes.TryGet(item.Mesh, _frame, out var gpu)) return;
        var material = item.Material;
        switch (material.Shader.Blend)
        {
            case ShaderBlend.Additive:
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
            default:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
        }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        _shaders.Draw(new RlMeshRef(gpu), material, item.Renderer.PropertyBlock, item.World, item.Renderer.ReceiveShadows);
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A texture (or white) times a colour over the whole screen through a quad shader's material.</summary>
    private void DrawScreenQuad(ITexture? texture, EngineColor color, Material material, float? width = null, float? height = null)
    {
        var program = _shaders.Get(material.Shader);
        var main = _shaders.PrepareQuad(program, material);
        var image = texture is not null ? _textures.Get(texture) : main.Id != 0 ? main : _textures.White;
        float w = width ?? Raylib.GetScreenWidth(), h = height ?? Raylib.GetScreenHeight();
        DrawTexturedQuad(program.Gpu, image.Id, ToRl(color), w, h);
    }

    /// <summary>An image times a colour over a <paramref name="w"/> × <paramref name="h"/> screen rectangle from the top left, through a shader.</summary>
    private static void DrawTexturedQuad(Raylib_cs.Shader shader, uint textureId, RlColor c, float w, float h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Screen space has its origin at the top left; images keep their bottom row first.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private static void DrawDebugLines()
    {
        foreach (var pass in (ReadOnlySpan<bool>)[true, false])
        {
            Rlgl.DrawRenderBatchActive();
            if (pass) Rlgl.EnableDepthTest();
            else Rlgl.DisableDepthTest();
            foreach (ref readonly var line in DebugDraw.Lines)
            {
                if (line.DepthTest == pass) Raylib.DrawLine3D(line.From, line.To, ToRl(line.Color));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DrawOverlay()
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (ref readonly var item in Overlay.Items)
        {
            if (item.Kind == OverlayItemKind.Rect)
            {
                var size = Vector2.Min(item.Size, screen);
                Raylib.DrawRectangleV(item.Position, size, ToRl(item.Color));
            }
            else if (item.Text is { } text)
            {
                Raylib.DrawTextEx(_font, text, item.Position, item.FontSize, item.FontSize / 16f, ToRl(item.Color));
            }
        }
    }

    internal static RlColor ToRl(EngineColor c)
    {
        var b = (Color32)c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);
}

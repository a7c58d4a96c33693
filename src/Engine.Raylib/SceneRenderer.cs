using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws one frame of the engine scene through Raylib: every enabled camera in depth order with the mesh
/// renderers its culling mask admits (opaque first, then see-through ones far to near), the debug lines
/// for the main camera, then the overlay. Must run on the thread that opened the window.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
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
    private readonly LitShader _shader = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();
    private readonly Comparison<(MeshRenderer Renderer, float Distance)> _farFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Comparison<Camera> _byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private Raylib_cs.Material _material;
    private Font _font;
    private bool _ownsFont;
    private int _frame;

    /// <summary>Textures named by address are looked up under <see cref="Assets.Root"/>.</summary>
    public SceneRenderer()
    {
        _textures = new GpuTextureCache(address => AssetFiles.Find(address, AssetFiles.ImageExtensions));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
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

    /// <summary>Renderers drawn in the last frame (summed over cameras).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Called by the runtime once a frame, after the late-frame hooks.</summary>
    public void Render() => RenderFrame(Time.UnscaledDeltaTime);

    /// <summary>
    /// Draws the frame between BeginDrawing and EndDrawing, serves screenshot requests from the finished
    /// image, and retires one-frame debug lines and overlay items.
    /// </summary>
    public void RenderFrame(float deltaTime)
    {
        _frame++;
        DrawnLastFrame = 0;
        Camera.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();

        _cameras.Clear();
        foreach (var camera in Camera.AllEnabled)
        {
            if (camera.IsActiveAndEnabled) _cameras.Add(camera);
        }
        _cameras.Sort(_byDepth);
        if (_cameras.Count == 0) Raylib.ClearBackground(new RlColor(24, 26, 30, 255));
        var main = Camera.Main;
        foreach (var camera in _cameras) DrawCamera(camera, camera == main);

        DrawOverlay();
        Rlgl.DrawRenderBatchActive();
        while (Screenshots.TryTakeRequest(out var path)) Screenshots.ReportCaptured(path, WriteScreenshot(path));
        Raylib.EndDrawing();

        DebugDraw.EndFrame(deltaTime);
        Overlay.Clear();
        _meshes.Evict(_frame);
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

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _material.Shader = default;
        _shader.Dispose();
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
    }

    private void DrawCamera(Camera camera, bool isMain)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Color:
                Raylib.ClearBackground(ToRl(camera.ClearColor));
                break;
            case CameraClearFlags.DepthOnly:
                GlDepth.Clear();
                break;
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib stores matrices for column vectors: the transpose of System.Numerics' layout.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        var light = DirectionalLight.Main;
        var lightDir = light is null ? Vector3.UnitY * -1f : light.Direction;
        var lightColor = light is null ? Vector3.Zero : ToVec3(light.Color) * light.Intensity;
        var fogRange = new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd);
        var eye = camera.Transform.Position;
        _shader.SetScene(lightDir, lightColor, ToVec3(RenderSettings.AmbientColor), eye, RenderSettings.FogEnabled, ToVec3(RenderSettings.FogColor), fogRange);

        var frustum = Frustum.FromMatrix(view * projection);
        _transparent.Clear();
        foreach (var renderer in MeshRenderer.AllEnabled)
        {
            if (!renderer.Visible || renderer.Mesh is null || renderer.SharedMaterial is null || !renderer.IsActiveAndEnabled) continue;
            if (!camera.Draws(renderer.SceneObject.Layer)) continue;
            var bounds = renderer.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            if (renderer.SharedMaterial.IsTransparent) _transparent.Add((renderer, Vector3.DistanceSquared(bounds.Center, eye)));
            else Draw(renderer);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in _transparent) Draw(renderer);
            Rlgl.EnableDepthMask();
        }

        if (isMain && DebugDraw.Count > 0) DrawDebugLines();
        Raylib.EndMode3D();
    }

    private void Draw(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial!;
        if (!_meshes.TryGet(renderer.Mesh!, _frame, out var gpu)) return;
        var texture = material.Texture is { } tex ? _textures.Get(tex)
            : !string.IsNullOrEmpty(material.TextureAddress) ? _textures.Get(material.TextureAddress)
            : _textures.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
        _shader.SetSurface(material.Unlit, material.TextureScale, material.TextureOffset);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorld));
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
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

    private static RlColor ToRl(EngineColor c)
    {
        var b = (Color32)c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);
}

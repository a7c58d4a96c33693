using System.Numerics;
using Raylib_cs;
using EngineTexture = Engine.Texture;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the interface canvases in one pass after the 3D cameras: every canvas of <see cref="UiSystem.Canvases"/>
/// back to front, each draw list in order: triangles (images, fills, raw images) through immediate geometry, glyphs
/// through <see cref="RaylibFontSet"/>, clipped draws inside a scissor rectangle, draws under shaped masks
/// (<see cref="StencilMask"/>) tested against the stencil buffer the masks' graphics write (an alpha-cut shader
/// keeps the shape), then the canvas's UI particle systems over it. Canvas lists are in screen pixels from the bottom left; the window is y down. Must run on the window's thread between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class UiRenderer
{
    private const int VerticesPerBatch = 3 * 1024;

    private readonly GpuTextureCache _textures;
    private readonly EngineTexture _dot = EffectRenderer.SoftDot(32);
    private bool _scissor;
    private UiRect _scissorRect;
    private bool _stencilOn;
    private (UiStencilPass Pass, int Level, bool Color) _stencilState;
    private Raylib_cs.Shader _cutShader;
    private bool _cutLoaded;

    // The default vertex stage with a fragment stage that drops what is less than half opaque: a mask's graphic
    // writes the stencil only where its picture is.
    private const string CutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < 0.5) discard;
            finalColor = texel * fragColor * colDiffuse;
        }
        """;

    /// <param name="textures">The scene renderer's GPU images.</param>
    /// <param name="fonts">The fonts the interface is measured with (owned by the caller).</param>
    public UiRenderer(GpuTextureCache textures, RaylibFontSet fonts)
    {
        _textures = textures;
        Fonts = fonts;
    }

    /// <summary>Draws interface text.</summary>
    public RaylibFontSet Fonts { get; }

    /// <summary>Commands drawn in the last frame.</summary>
    public int CommandsLastFrame { get; private set; }

    public void Draw(Vector2 screen)
    {
        CommandsLastFrame = 0;
        var canvases = UiSystem.Current.Canvases;
        if (canvases.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var list = canvas.DrawList;
            var vertices = list.Vertices;
            var glyphs = list.Glyphs;
            bool stencil = UsesStencil(list.Commands) && GlStencil.Available;
            if (stencil) BeginStencil();
            foreach (ref readonly var command in list.Commands)
            {
                bool mask = command.Stencil is UiStencilPass.Push or UiStencilPass.Pop;
                if (!stencil && mask && !(command.Stencil == UiStencilPass.Push && command.ColorWrite)) continue;
                SetScissor(command.Clipped, command.Clip, screen.Y);
                if (stencil) SetStencil(command.Stencil, command.StencilLevel, command.ColorWrite);
                if (command.Kind == UiDrawKind.Text) DrawText(glyphs.Slice(command.First, command.Count), command.Font ?? UiFont.Default, screen.Y);
                else if (stencil && mask) DrawCut(vertices.Slice(command.First, command.Count), command.Texture, screen.Y);
                else DrawTriangles(vertices.Slice(command.First, command.Count), command.Texture, screen.Y);
                CommandsLastFrame++;
            }
            if (stencil) EndStencil();
            SetScissor(false, default, screen.Y);
            DrawParticles(canvas, screen.Y);
        }
        SetScissor(false, default, screen.Y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool UsesStencil(ReadOnlySpan<UiDrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
        {
            if (c.Stencil == UiStencilPass.Push) return true;
        }
        return false;
    }

    private void BeginStencil()
    {
        Rlgl.DrawRenderBatchActive();
        // The clear honours the scissor rectangle: clear the whole target.
        if (_scissor) Raylib.EndScissorMode();
        _scissor = false;
        GlStencil.Begin();
        _stencilOn = true;
        _stencilState = (UiStencilPass.Inside, 0, true);
        GlStencil.Set(UiStencilPass.Inside, 0, true);
    }

    private void EndStencil()
    {
        Rlgl.DrawRenderBatchActive();
        GlStencil.End();
        _stencilOn = false;
    }

    private void SetStencil(UiStencilPass pass, int level, bool color)
    {
        if (!_stencilOn || _stencilState == (pass, level, color)) return;
        Rlgl.DrawRenderBatchActive();
        _stencilState = (pass, level, color);
        GlStencil.Set(pass, level, color);
    }

    /// <summary>A mask's graphic through the alpha-cut shader (the stencil takes only its opaque pixels).</summary>
    private void DrawCut(ReadOnlySpan<UiVertex> vertices, ITexture? texture, float height)
    {
        if (!_cutLoaded)
        {
            _cutLoaded = true;
            _cutShader = Raylib.LoadShaderFromMemory(null, CutFragment);
            if (!Raylib.IsShaderValid(_cutShader)) Log.Warning("The interface's mask shader did not compile; shaped masks take their whole rectangle.");
        }
        bool cut = Raylib.IsShaderValid(_cutShader);
        if (cut) Raylib.BeginShaderMode(_cutShader);
        DrawTriangles(vertices, texture, height);
        if (cut) Raylib.EndShaderMode();
    }

    private void SetScissor(bool clipped, UiRect clip, float height)
    {
        if (clipped == _scissor && (!clipped || clip == _scissorRect)) return;
        Rlgl.DrawRenderBatchActive();
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _scissorRect = clip;
        if (!clipped) return;
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(height - clip.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(height - clip.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ITexture? texture, float height)
    {
        var gpu = _textures.Get(texture);
        // Triangles go in as quads with the last corner repeated, so every interface draw stays in Raylib's quad
        // mode: a change of mode would drop the texture bound to the batch.
        for (int start = 0; start + 2 < vertices.Length; start += VerticesPerBatch)
        {
            var part = vertices.Slice(start, Math.Min(VerticesPerBatch, vertices.Length - start));
            Rlgl.CheckRenderBatchLimit(part.Length / 3 * 4);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i + 2 < part.Length; i += 3)
            {
                Vertex(part[i], height);
                Vertex(part[i + 1], height);
                Vertex(part[i + 2], height);
                Vertex(part[i + 2], height);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in UiVertex v, float height)
    {
        var c = (Color32)v.Color;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    /// <summary>The UI particle systems whose nearest drawing canvas is <paramref name="canvas"/>, over its list.</summary>
    private void DrawParticles(Canvas canvas, float height)
    {
        var systems = UiParticleSystem.AllEnabledUi;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.RenderEnabled || ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || !ReferenceEquals(DrawingCanvasOf(ps.Transform), canvas)) continue;
            EffectRenderer.Begin(ps.Blend);
            var texture = _textures.Get(ps.Texture ?? _dot);
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = ps.Transform.LocalToWorld;
            var origin = canvas.WorldToScreen(toWorld.Translation);
            float scale = Vector2.Distance(origin, canvas.WorldToScreen(Vector3.Transform(Vector3.UnitX, toWorld)));
            int columns = Math.Max(1, ps.SheetColumns), rows = Math.Max(1, ps.SheetRows);
            float du = 1f / columns, dv = 1f / rows;
            foreach (ref readonly var p in ps.Particles)
            {
                var s = canvas.WorldToScreen(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
                var centre = new Vector3(s.X, height - s.Y, 0f);
                float half = p.Size * 0.5f * scale;
                float rad = p.Rotation * (MathF.PI / 180f);
                float c = MathF.Cos(rad) * half, n = MathF.Sin(rad) * half;
                var ax = new Vector3(c, -n, 0f);
                var ay = new Vector3(-n, -c, 0f);
                int frame = p.Frame;
                float u0 = frame % columns * du, v0 = frame / columns % rows * dv;
                EffectRenderer.Quad(texture.Id, centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, u0, v0 + dv, u0 + du, v0, p.Color);
            }
            CommandsLastFrame++;
        }
        EffectRenderer.Begin(ParticleBlend.Alpha);
    }

    private static Canvas? DrawingCanvasOf(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.Rect is { } rect) return rect.DrawingCanvas;
        }
        return null;
    }

    private void DrawText(ReadOnlySpan<UiGlyph> glyphs, UiFont font, float height)
    {
        foreach (ref readonly var g in glyphs)
        {
            Fonts.DrawGlyph(font, g.Codepoint, new Vector2(g.TopLeft.X, height - g.TopLeft.Y), g.Size, RaylibFontSet.ToRl(g.Color));
        }
    }
}

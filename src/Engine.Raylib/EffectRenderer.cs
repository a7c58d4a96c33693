/*
 * Turns live particles and trail points into textured quads queued in Raylib's render batch. Draw
 * takes the camera's axes and eye, sets the depth and culling state, then runs the particle
 * systems and after them the trails. DrawSystem and DrawTrail both choose a texture, set the blend
 * through Begin and send their corners through Quad. The batch draws with the GL state in force
 * when it is flushed, so state changes here come after a flush.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the world particle systems as camera-facing quads and the trails as camera-facing ribbons, inside a
/// camera's 3D pass after the see-through meshes: depth-tested, not writing depth, alpha or additive blended.
/// UI particle systems are left to the UI pass. Allocates nothing per frame. Render thread only.
/// </summary>
internal sealed class EffectRenderer
{
    private readonly GpuTextureCache _textures;
    private readonly Engine.Texture _dot = SoftDot(32);
    /// <summary>
    /// Scratch points shared by the trails: each one overwrites it from index 0, so entries past
    /// its own count are stale. It grows and never shrinks.
    /// </summary>
    private Vector3[] _ribbon = new Vector3[64];

    public EffectRenderer(GpuTextureCache textures) => _textures = textures;

    /// <summary>Particles and trails drawn in the last call.</summary>
    public int DrawnLastPass { get; private set; }

    /// <summary>Draws what <paramref name="camera"/> sees; the camera's matrices are already loaded.</summary>
    public void Draw(Camera camera)
    {
        // Reset before the early return, so a pass with nothing to draw reports 0. It counts
        // systems and trails, not single particles.
        DrawnLastPass = 0;
        var systems = ParticleSystem.AllEnabled;
        var trails = TrailRenderer.AllEnabled;
        if (systems.Count == 0 && trails.Count == 0) return;

        var view = camera.Transform;
        var right = view.Right;
        var up = view.Up;
        var eye = view.Position;
        // Sends out the meshes queued so far while their own depth and culling state still holds.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.RenderEnabled || ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || !camera.Draws(ps.SceneObject.Layer)) continue;
            DrawSystem(ps, right, up);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.PointCount == 0 || !t.IsActiveAndEnabled || !camera.Draws(t.SceneObject.Layer)) continue;
            DrawTrail(t, eye);
        }
        // The last quads must be flushed before the state is put back, or they would be drawn with
        // depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawSystem(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Begin(ps.Blend);
        var texture = _textures.Get(ps.Texture ?? _dot);
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        var toWorld = ps.Transform.LocalToWorld;
        // At least one cell each way, so a sheet size of 0 means the whole texture instead of a
        // division by zero.
        int columns = Math.Max(1, ps.SheetColumns), rows = Math.Max(1, ps.SheetRows);
        float du = 1f / columns, dv = 1f / rows;
        foreach (ref readonly var p in ps.Particles)
        {
            // Only the centre goes through the transform; the emitter's scale and rotation leave
            // the quad's size and angle alone.
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            float rad = p.Rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad) * half, s = MathF.Sin(rad) * half;
            // The quad's half axes, turned in the camera plane: at 90 degrees ax points along up
            // and ay along minus right.
            var ax = right * c + up * s;
            var ay = up * c - right * s;
            int frame = p.Frame;
            // Cells run along a row first, and rows wrap: with 4 columns and 2 rows, frame 5 gives
            // u0 0.25 and v0 0.5, and frame 9 is back in row 0.
            float u0 = frame % columns * du, v0 = frame / columns % rows * dv;
            Quad(texture.Id, centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, u0, v0 + dv, u0 + du, v0, p.Color);
        }
        DrawnLastPass++;
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        // One more than the stored points, because the transform's present position closes the
        // ribbon at the head.
        int n = trail.PointCount + 1;
        if (_ribbon.Length < n) Array.Resize(ref _ribbon, Math.Max(n, _ribbon.Length * 2));
        for (int i = 0; i < n - 1; i++) _ribbon[i] = trail.GetPoint(i);
        _ribbon[n - 1] = trail.Transform.Position;
        if (n < 2) return;
        Begin(trail.Blend);
        var texture = _textures.Get(trail.Texture ?? _dot);
        Vector3 prevLeft = default, prevRight = default;
        float prevT = 1f;
        for (int i = 0; i < n; i++)
        {
            var p = _ribbon[i];
            // The direction runs between both neighbours, or to the only one at an end. Adjoining
            // quads share the resulting edge, so bends leave no gap.
            var along = _ribbon[Math.Min(i + 1, n - 1)] - _ribbon[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(along, eye - p);
            float len = side.Length();
            // Coinciding points, or a ribbon running straight at the eye, give no usable cross
            // product; the fixed axis avoids dividing by zero.
            side = len > 1e-6f ? side / len : Vector3.UnitY;
            float t = 1f - (float)i / (n - 1); // 0 at the head, 1 at the tail
            var half = side * (trail.WidthAt(t) * 0.5f);
            var left = p - half;
            var rightEdge = p + half;
            if (i > 0)
            {
                // One colour a quad, taken at its middle: with 5 points the first quad uses (0.75
                // + 1) / 2 = 0.875.
                var colour = trail.ColorAt((t + prevT) * 0.5f);
                Quad(texture.Id, prevLeft, prevRight, rightEdge, left, 0f, 0.5f, 1f, 0.5f, colour); // the dot's profile across the width
            }
            prevLeft = left;
            prevRight = rightEdge;
            prevT = t;
        }
        DrawnLastPass++;
    }

    internal static void Begin(ParticleBlend blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    internal static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float v0, float u1, float v1, EngineColor colour)
    {
        var k = (Color32)colour;
        // Makes room for all four corners first, so a full batch is not flushed in the middle of a
        // quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A white disc with a soft edge: the default particle picture.</summary>
    internal static Engine.Texture SoftDot(int size)
    {
        var t = new Engine.Texture(size, size, "ParticleDot") { Wrap = TextureWrap.Clamp };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                // Opaque out to 0.6 of the radius, then fading evenly to nothing at the rim: a
                // distance of 0.8 gives 0.5.
                float a = MathEx.Clamp01((1f - d) * 2.5f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }
        t.Apply();
        return t;
    }
}

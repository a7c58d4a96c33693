using System.Numerics;
using Engine;
using Game.Race.Hud;

namespace Sample;

/// <summary>
/// Draws a generated track's minimap picture when its scene is built: the road meshes of the scene seen from above,
/// filled into a texture, on a sprite renderer named <see cref="Minimap.MINIMAP_SPRITE_RENDERER"/> that lies flat
/// over the road so its world bounds are the pictured ground (the carrier the race HUD's minimap looks for). Main
/// thread only; once per track scene.
/// </summary>
public static class MinimapPictureBuilder
{
    /// <summary>The layer of the generated tracks' road surfaces.</summary>
    public const int RoadLayer = 17;

    public static readonly Color32 RoadColor = new(235, 235, 240, 230);

    /// <summary>
    /// Builds the carrier from every mesh renderer on <paramref name="roadLayer"/>; none when the scene has no road.
    /// The picture's longer side has <paramref name="longSide"/> pixels.
    /// </summary>
    public static SpriteRenderer? Build(int roadLayer = RoadLayer, int longSide = 256)
    {
        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in SceneObject.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.SceneObject.Layer != roadLayer || renderer.Mesh is not { } mesh) continue;
            var m = renderer.Transform.LocalToWorld;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Flat(Vector3.Transform(v[t[i]], m));
                var b = Flat(Vector3.Transform(v[t[i + 1]], m));
                var c = Flat(Vector3.Transform(v[t[i + 2]], m));
                triangles.Add((a, b, c));
                min = Vector2.Min(min, Vector2.Min(a, Vector2.Min(b, c)));
                max = Vector2.Max(max, Vector2.Max(a, Vector2.Max(b, c)));
            }
        }

        if (triangles.Count == 0) return null;
        var pad = (max - min) * 0.05f + new Vector2(1f);
        min -= pad;
        max += pad;
        var size = max - min;
        float pixelsPerUnit = longSide / MathF.Max(size.X, size.Y);
        int width = Math.Max(1, (int)MathF.Ceiling(size.X * pixelsPerUnit));
        int height = Math.Max(1, (int)MathF.Ceiling(size.Y * pixelsPerUnit));
        var texture = new Texture(width, height, "MinimapPicture");
        texture.Fill(new Color32(0, 0, 0, 0));
        foreach (var (a, b, c) in triangles)
            Fill(texture, (a - min) * pixelsPerUnit, (b - min) * pixelsPerUnit, (c - min) * pixelsPerUnit);

        var carrier = new SceneObject(Minimap.MINIMAP_SPRITE_RENDERER);
        var centre = (min + max) * 0.5f;
        carrier.Transform.Position = new Vector3(centre.X, 0f, centre.Y);
        carrier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var sprite = new Sprite(texture, name: "MinimapPicture") { PixelsPerUnit = pixelsPerUnit };
        var spriteRenderer = carrier.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = sprite;
        return spriteRenderer;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static void Fill(Texture texture, Vector2 a, Vector2 b, Vector2 c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(texture.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(texture.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float w0 = Cross(b - a, p - a) / area, w1 = Cross(c - b, p - b) / area, w2 = Cross(a - c, p - c) / area;
            if (w0 >= -0.02f && w1 >= -0.02f && w2 >= -0.02f) texture.SetPixel(x, y, RoadColor);
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

using System.Numerics;
using Engine;

namespace Sample;

/// <summary>
/// Paints simple filled shapes onto a square texture for the code-built icon atlases: coordinates in pixels with
/// +Y up (row 0 is the bottom row), each pixel taken at its centre. Start-up only; not thread-safe.
/// </summary>
public sealed class IconPainter
{
    private readonly Texture _texture;

    public IconPainter(string name, int size)
    {
        _texture = new Texture(size, size, name);
        Size = size;
    }

    public int Size { get; }

    /// <summary>Fully clear: painting it cuts a hole in what is there.</summary>
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>A colour from its bytes, opaque unless <paramref name="a"/> says otherwise.</summary>
    public static Color32 C(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    /// <summary><paramref name="color"/> with each channel scaled by <paramref name="factor"/> (below 1 darker), alpha kept.</summary>
    public static Color32 Shade(Color32 color, float factor) => new(Scale(color.R, factor), Scale(color.G, factor), Scale(color.B, factor), color.A);

    private static byte Scale(byte channel, float factor) => (byte)Math.Clamp(channel * factor, 0f, 255f);

    /// <summary>The points of a five-pointed star (x, y pairs) centred at (cx, cy), point up, for <see cref="Polygon"/>.</summary>
    public static float[] Star(float cx, float cy, float outer, float inner)
    {
        var points = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            points[2 * i] = cx + r * MathF.Cos(angle);
            points[2 * i + 1] = cy + r * MathF.Sin(angle);
        }
        return points;
    }

    /// <summary>Every pixel whose centre satisfies <paramref name="inside"/> gets <paramref name="color"/>.</summary>
    public IconPainter Fill(Color32 color, Func<float, float, bool> inside)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (inside(x + 0.5f, y + 0.5f)) _texture.Pixels[y * Size + x] = color;
        return this;
    }

    public IconPainter Disc(float cx, float cy, float r, Color32 color) =>
        Fill(color, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r);

    public IconPainter Ring(float cx, float cy, float inner, float outer, Color32 color) => Fill(color, (x, y) =>
    {
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        return d <= outer * outer && d >= inner * inner;
    });

    public IconPainter Ellipse(float cx, float cy, float rx, float ry, Color32 color) =>
        Fill(color, (x, y) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f);

    public IconPainter Rect(float x0, float y0, float x1, float y1, Color32 color) =>
        Fill(color, (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1);

    /// <summary>A stroke of <paramref name="width"/> pixels from (x0, y0) to (x1, y1) with round ends.</summary>
    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Color32 color)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f), half = width * 0.5f;
        return Fill(color, (x, y) =>
        {
            var p = new Vector2(x, y) - a;
            float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
            return (p - ab * t).LengthSquared() <= half * half;
        });
    }

    /// <summary>The polygon through <paramref name="points"/> (x, y pairs), filled by the even-odd rule.</summary>
    public IconPainter Polygon(Color32 color, params float[] points)
    {
        int n = points.Length / 2;
        return Fill(color, (x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = points[2 * i], yi = points[2 * i + 1], xj = points[2 * j], yj = points[2 * j + 1];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>A rounded square tile over the whole icon with a darker rim.</summary>
    public IconPainter Tile(Color32 fill)
    {
        var rim = Shade(fill, 0.55f) with { A = 255 };
        RoundRect(1f, 1f, Size - 1f, Size - 1f, 10f, rim);
        return RoundRect(4f, 4f, Size - 4f, Size - 4f, 8f, fill);
    }

    public IconPainter RoundRect(float x0, float y0, float x1, float y1, float radius, Color32 color) => Fill(color, (x, y) =>
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float dx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
        float dy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
        return dx * dx + dy * dy <= radius * radius;
    });

    /// <summary>A <paramref name="size"/>-pixel picture named <paramref name="name"/>, drawn by <paramref name="draw"/> and applied.</summary>
    public static Texture Paint(string name, int size, Func<IconPainter, IconPainter> draw) => draw(new IconPainter(name, size)).Finish();

    /// <summary>The same picture as an atlas entry under its own name.</summary>
    public static SpriteSource Sprite(string name, int size, Func<IconPainter, IconPainter> draw) => new(name, Paint(name, size, draw));

    /// <summary>The painted texture, applied.</summary>
    public Texture Finish()
    {
        _texture.Apply();
        return _texture;
    }
}

/*
 * Appends the triangles of an image to a UiMesh, for the sliced, tiled and filled cases that
 * Image.Populate picks. Sliced and Tiled work from a sprite and emit quads; Filled takes bare
 * texture coordinates, so it also serves an image without a sprite. Straight fills are one cropped
 * quad, while radial ones go through RadialSetup for a centre and angles and then Fan, which uses
 * Border for outline points and Uv for their texture coordinates. No state is kept between calls:
 * the output goes into the mesh passed in.
 */
using System.Numerics;

namespace Engine;

/// <summary>Triangles of the sliced, tiled and filled image types, in a rectangle's local space.</summary>
internal static class ImageGeometry
{
    public static void Sliced(UiMesh mesh, UiRect rect, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color color)
    {
        // Divides by pixelsPerUnit, so it must not be zero; Image's setter replaces values that
        // are not positive with 1. X and Z are the left and right borders, Y and W the bottom and
        // top.
        var b = sprite.Border / pixelsPerUnit;
        // Borders larger than the rectangle shrink in proportion, so the corners never overlap.
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0f ? rect.Width / (b.X + b.Z) : 1f;
        // Each axis shrinks on its own: borders of 30 and 10 on a width of 20 give sx = 0.5, so
        // columns of 15 and 5 with an empty middle, while sy may stay 1.
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0f ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        var tex = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        var r = sprite.Rect;
        // Texture cuts use the unscaled border: pixelsPerUnit and shrinking change how large a
        // corner is drawn, not which pixels it shows.
        Span<float> us = [r.X / tex.X, (r.X + sprite.Border.X) / tex.X, (r.XMax - sprite.Border.Z) / tex.X, r.XMax / tex.X];
        Span<float> vs = [r.Y / tex.Y, (r.Y + sprite.Border.Y) / tex.Y, (r.YMax - sprite.Border.W) / tex.Y, r.YMax / tex.Y];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                mesh.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }

    public static void Tiled(UiMesh mesh, UiRect rect, Sprite sprite, float pixelsPerUnit, Color color)
    {
        var tile = sprite.PixelSize / pixelsPerUnit;
        if (tile.X <= 0f || tile.Y <= 0f) return;
        // A pathological tile count (a tiny sprite on a huge rectangle) is capped; the last row and column stretch.
        const int MaxTiles = 4096;
        // Rounds up so a partial tile covers the remainder: width 100 with tiles of 32 gives 4
        // columns. An empty rectangle still counts as one.
        int nx = Math.Max(1, (int)MathF.Ceiling(rect.Width / tile.X));
        int ny = Math.Max(1, (int)MathF.Ceiling(rect.Height / tile.Y));
        // The product is taken as long because two large int counts could overflow and slip under
        // the cap. Above it, one quad stretches the sprite over the whole rectangle.
        if ((long)nx * ny > MaxTiles)
        {
            mesh.AddQuad(rect.Min, rect.Max, sprite.UvMin, sprite.UvMax, color);
            return;
        }
        var uvMin = sprite.UvMin;
        var uvSize = sprite.UvMax - uvMin;
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var min = rect.Min + new Vector2(i * tile.X, j * tile.Y);
                var max = Vector2.Min(min + tile, rect.Max);
                // Share of the tile left after clipping at the far edges; in the example the last
                // column is 4 wide, so it shows 4 / 32 = 0.125 of the sprite's width.
                var part = (max - min) / tile;
                mesh.AddQuad(min, max, uvMin, uvMin + uvSize * part, color);
            }
        }
    }

    public static void Filled(UiMesh mesh, UiRect rect, Vector2 uvMin, Vector2 uvMax, FillMethod method, int origin, float amount, bool clockwise, Color color)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // Width and texture span are cut by the same share, so the sprite is cropped, not
                // squeezed. An origin other than Right fills from the left.
                float w = rect.Width * amount, du = (uvMax.X - uvMin.X) * amount;
                if (origin == FillOrigin.Right)
                    mesh.AddQuad(new Vector2(rect.XMax - w, rect.Y), rect.Max, new Vector2(uvMax.X - du, uvMin.Y), uvMax, color);
                else
                    mesh.AddQuad(rect.Min, new Vector2(rect.X + w, rect.YMax), uvMin, new Vector2(uvMin.X + du, uvMax.Y), color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, dv = (uvMax.Y - uvMin.Y) * amount;
                if (origin == FillOrigin.Top)
                    mesh.AddQuad(new Vector2(rect.X, rect.YMax - h), rect.Max, new Vector2(uvMin.X, uvMax.Y - dv), uvMax, color);
                else
                    mesh.AddQuad(rect.Min, new Vector2(rect.XMax, rect.Y + h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), color);
                return;
            }
        }
        // The mask keeps any origin within 0..3, so 4 acts as 0.
        var (center, start, sweep) = RadialSetup(method, origin & 3);
        // Clockwise sweeps turn towards smaller angles (y up); counter-clockwise ones start from the far end.
        float from = clockwise ? start : start - sweep;
        // For Radial90 from the lower left at amount 0.5, clockwise runs from 90 to 45 degrees and
        // counter-clockwise from 0 to 45.
        float span = clockwise ? -sweep * amount : sweep * amount;
        Fan(mesh, rect, uvMin, uvMax, rect.PointAt(center), from, span, color);
    }

    /// <summary>Centre (0..1 of the rectangle), clockwise start angle (degrees, 0 = +x, counter-clockwise positive) and sweep.</summary>
    private static (Vector2 Center, float Start, float Sweep) RadialSetup(FillMethod method, int origin) => method switch
    {
        FillMethod.Radial90 => origin switch
        {
            FillOrigin.BottomLeft => (new Vector2(0f, 0f), 90f, 90f),
            FillOrigin.TopLeft => (new Vector2(0f, 1f), 0f, 90f),
            FillOrigin.TopRight => (new Vector2(1f, 1f), -90f, 90f),
            _ => (new Vector2(1f, 0f), 180f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            FillOrigin.Radial180Bottom => (new Vector2(0.5f, 0f), 180f, 180f),
            FillOrigin.Radial180Left => (new Vector2(0f, 0.5f), 90f, 180f),
            FillOrigin.Radial180Top => (new Vector2(0.5f, 1f), 0f, 180f),
            _ => (new Vector2(1f, 0.5f), -90f, 180f),
        },
        _ => origin switch
        {
            FillOrigin.Radial360Bottom => (new Vector2(0.5f), -90f, 360f),
            FillOrigin.Radial360Right => (new Vector2(0.5f), 0f, 360f),
            FillOrigin.Radial360Top => (new Vector2(0.5f), 90f, 360f),
            _ => (new Vector2(0.5f), 180f, 360f),
        },
    };

    /// <summary>
    /// A fan from <paramref name="center"/> to the rectangle's border between two angles; the sweep is cut at every
    /// corner it passes, so each triangle's outer edge lies on one side of the rectangle.
    /// </summary>
    private static void Fan(UiMesh mesh, UiRect rect, Vector2 uvMin, Vector2 uvMax, Vector2 center, float fromDeg, float spanDeg, Color color)
    {
        // At most six entries are used: start, end and four corners.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        Span<Vector2> corners = [rect.Min, new Vector2(rect.X, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.Y)];
        float dir = MathF.Sign(spanDeg), len = MathF.Abs(spanDeg);
        foreach (var c in corners)
        {
            var d = c - center;
            // A Radial90 centre lies on a corner, which then has no direction to cut at.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // Degrees swept before reaching the corner, in 0..360 whichever way the fan turns. The
            // remainder keeps its sign in C#, hence the added 360: clockwise from -90 to a corner
            // at 135 gives -225, then 135.
            float rel = ((a - fromDeg) * dir % 360f + 360f) % 360f;
            if (rel > 1e-4f && rel < len - 1e-4f) cuts[n++] = rel;
        }
        cuts[n++] = len;
        // Corners were added in rectangle order; the loop below needs them in sweep order.
        cuts[..n].Sort();
        var cuv = Uv(rect, uvMin, uvMax, center);
        var centerVertex = new UiVertex(center, cuv, color);
        var prev = Border(rect, center, fromDeg);
        for (int i = 1; i < n; i++)
        {
            if (cuts[i] - cuts[i - 1] < 1e-5f) continue;
            var next = Border(rect, center, fromDeg + dir * cuts[i]);
            var a = new UiVertex(prev, Uv(rect, uvMin, uvMax, prev), color);
            var b = new UiVertex(next, Uv(rect, uvMin, uvMax, next), color);
            mesh.AddTriangle(centerVertex, a, b);
            prev = next;
        }
    }

    /// <summary>
    /// Casts a ray from the center and stops at the nearest side: from (50, 25) in a 100 by 50
    /// rectangle at 45 degrees, the right side is 70.7 away and the top 35.4, so it returns (75,
    /// 50).
    /// </summary>
    private static Vector2 Border(UiRect rect, Vector2 center, float deg)
    {
        float rad = deg * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The threshold matters beyond division by zero: the cosine of 90 degrees comes out as a
        // tiny non-zero float, and with the center on a side that axis would give distance 0 and
        // collapse the fan.
        if (d.X > 1e-6f) t = MathF.Min(t, (rect.XMax - center.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (rect.X - center.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (rect.YMax - center.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (rect.Y - center.Y) / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        return center + d * t;
    }

    private static Vector2 Uv(UiRect rect, Vector2 uvMin, Vector2 uvMax, Vector2 p)
    {
        // A rectangle without width or height maps to the minimum coordinate on that axis instead
        // of dividing by zero.
        var n = new Vector2(rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0f, rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0f);
        return uvMin + (uvMax - uvMin) * n;
    }
}

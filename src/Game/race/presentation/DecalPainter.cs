using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The reference decal painter on the CPU: projects a decal through a box onto a mesh and writes it into the mesh's
/// texture through the mesh's first UV set (texel row = v × height). A decal is a box of unit size in its own space
/// (x and y across the decal, z its depth); texels whose surface point lies inside the box take the decal's texel at
/// (x + 0.5, y + 0.5), blended by its alpha. Surfaces that turn nearly edge-on to the decal's depth axis are left
/// alone. Pure: no engine state, any thread.
/// </summary>
public static class DecalPainter
{
    /// <summary>
    /// The matrix from the mesh's space to the decal box: the box is centred on <paramref name="position"/>, turned by
    /// <paramref name="rotation"/> and then by <paramref name="roll"/> degrees about its own depth axis, and sized by
    /// <paramref name="size"/> (a negative x mirrors the decal).
    /// </summary>
    public static Matrix4x4 MeshToDecal(Vector3 position, Quaternion rotation, float roll, Vector3 size)
    {
        var boxToMesh = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(roll * MathF.PI / 180f)
                        * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(boxToMesh, out var inverse) ? inverse : default;
    }

    /// <summary>Paints <paramref name="decal"/> into <paramref name="target"/>; returns the number of texels written.</summary>
    public static int Paint(Texture target, Mesh mesh, Matrix4x4 meshToDecal, Texture decal)
    {
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var triangles = mesh.Triangles;
        if (uvs.Length != vertices.Length) return 0;
        int written = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            // Triangles wholly outside the box are skipped before any texel is visited.
            var d0 = Vector3.Transform(vertices[i0], meshToDecal);
            var d1 = Vector3.Transform(vertices[i1], meshToDecal);
            var d2 = Vector3.Transform(vertices[i2], meshToDecal);
            if (Outside(d0, d1, d2) || !Faces(d0, d1, d2)) continue;
            written += PaintTriangle(target, decal, uvs[i0], uvs[i1], uvs[i2], d0, d1, d2);
        }

        return written;
    }

    /// <summary>
    /// Least share of a surface's normal along the decal's depth axis for it to take the decal: faces that the
    /// projection only grazes (the roof above a decal on the flank) stay clean.
    /// </summary>
    public const float MinFacing = 0.25f;

    private static bool Faces(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        return length > 0f && MathF.Abs(n.Z) / length >= MinFacing;
    }

    private static bool Outside(Vector3 a, Vector3 b, Vector3 c)
    {
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        return min.X > 0.5f || min.Y > 0.5f || min.Z > 0.5f || max.X < -0.5f || max.Y < -0.5f || max.Z < -0.5f;
    }

    private static int PaintTriangle(Texture target, Texture decal, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector3 d0, Vector3 d1, Vector3 d2)
    {
        int w = target.Width, h = target.Height;
        var p0 = new Vector2(uv0.X * w, uv0.Y * h);
        var p1 = new Vector2(uv1.X * w, uv1.Y * h);
        var p2 = new Vector2(uv2.X * w, uv2.Y * h);
        float area = Cross(p1 - p0, p2 - p0);
        if (MathF.Abs(area) < 1e-9f) return 0;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        int written = 0;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float b1 = Cross(p - p0, p2 - p0) / area;
            float b2 = Cross(p1 - p0, p - p0) / area;
            float b0 = 1 - b1 - b2;
            if (b0 < 0 || b1 < 0 || b2 < 0) continue;
            var d = d0 * b0 + d1 * b1 + d2 * b2;
            if (MathF.Abs(d.X) > 0.5f || MathF.Abs(d.Y) > 0.5f || MathF.Abs(d.Z) > 0.5f) continue;
            var src = decal.GetPixelBilinear(d.X + 0.5f, d.Y + 0.5f);
            if (src.A <= 0f) continue;
            var dst = (Color)target.GetPixel(x, y);
            float a = src.A;
            var blended = new Color(src.R * a + dst.R * (1 - a), src.G * a + dst.G * (1 - a), src.B * a + dst.B * (1 - a), a + dst.A * (1 - a));
            target.SetPixel(x, y, (Color32)blended);
            written++;
        }

        return written;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/*
 * Generates box, sphere, cylinder and plane meshes in code. Each generator fills a private builder
 * with vertices, then joins them into triangles by the indices the builder handed back, and
 * finally has it produce the mesh. Corner order need not be worked out per shape: the builder
 * flips a triangle whose face normal opposes an outward direction, given per triangle or, for the
 * sphere, taken from the origin at the end. Vertices are repeated where normals or texture
 * coordinates must differ at one position.
 */
using System.Numerics;

namespace Engine;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin; each face has its own vertices, normals and full 0..1 texture coordinates.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new ShapeBuilder();
        var h = size * 0.5f;
        Span<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in dirs)
        {
            // Seen from outside: the viewer looks along -n; "up" is y except on the top and bottom faces.
            var up = MathF.Abs(n.Y) > 0.5f ? (n.Y > 0 ? Vector3.UnitZ : -Vector3.UnitZ) : Vector3.UnitY;
            // In this left-handed space up × view direction gives the viewer's right. For the +X
            // face that is Y × −X = +Z.
            var right = Vector3.Cross(up, -n);
            // Component-wise products pick the half size along each axis. For size (2, 4, 6) the
            // +X face has c = (1, 0, 0), r = (0, 0, 3) and u = (0, 2, 0), so its bottom left
            // corner is (1, −2, −3).
            var c = n * h;
            var r = right * h;
            var u = up * h;
            var bl = b.Add(c - r - u, n, new Vector2(0, 0));
            var tl = b.Add(c - r + u, n, new Vector2(0, 1));
            var tr = b.Add(c + r + u, n, new Vector2(1, 1));
            var br = b.Add(c + r - u, n, new Vector2(1, 0));
            b.Quad(bl, tl, tr, br, n);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A latitude-longitude sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // Three segments and two rings are the least that enclose a volume; smaller requests are
        // raised rather than refused.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new ShapeBuilder();
        // One column more than there are segments: the last repeats the first position, up to
        // rounding, with u = 1 instead of 0, so the texture does not run backwards across the
        // closing cell.
        var columns = segments + 1;
        for (var j = 0; j <= rings; j++)
        {
            var theta = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var phi = 2f * MathF.PI * i / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new Vector2((float)i / segments, 1f - (float)j / rings));
            }
        }
        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                int a = j * columns + i, c = a + 1, d = a + columns, e = d + 1;
                // At the poles a whole row shares one point, so one triangle of each cell there
                // would have no area and is skipped. The defaults give 24 × 16 × 2 − 48 = 720
                // triangles. The zero outward vector leaves the winding to Build.
                if (j != 0) b.Triangle(a, c, e, Vector3.Zero);
                if (j != rings - 1) b.Triangle(a, e, d, Vector3.Zero);
            }
        }
        return b.Build("Sphere", orientFromCentre: true);
    }

    /// <summary>An upright cylinder centred on the origin, with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new ShapeBuilder();
        var hy = height * 0.5f;
        for (var i = 0; i <= segments; i++)
        {
            var phi = 2f * MathF.PI * i / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var u = (float)i / segments;
            b.Add(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 0));
            b.Add(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            // Side vertices were added in bottom, top pairs from index 0, so column i starts at 2i
            // and the next column at 2i + 2.
            int lo = i * 2, hi = lo + 1, lo2 = lo + 2, hi2 = lo + 3;
            // The average of the two edge normals points straight out of the flat side. It stays
            // clear of zero because segments is at least 3, where its length is still 0.5.
            var mid = (b.Normal(lo) + b.Normal(lo2)) * 0.5f;
            b.Quad(lo, hi, hi2, lo2, mid);
        }
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, sign, 0);
            // Caps get their own vertices, since the rim needs a vertical normal here and a
            // horizontal one on the side.
            var centre = b.Add(n * hy, n, new Vector2(0.5f, 0.5f));
            var first = b.Count;
            for (var i = 0; i <= segments; i++)
            {
                var phi = 2f * MathF.PI * i / segments;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Add(dir * radius + n * hy, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            }
            // The same corner order serves both caps; Triangle swaps it for the top one, where it
            // would face down.
            for (var i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1, n);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A flat rectangle in the x-z plane facing +y, centred on the origin, split into a grid of
    /// <paramref name="xSegments"/> × <paramref name="zSegments"/> cells. Texture coordinates span 0..1.
    /// </summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int xSegments = 1, int zSegments = 1)
    {
        xSegments = Math.Max(1, xSegments);
        zSegments = Math.Max(1, zSegments);
        var b = new ShapeBuilder();
        for (var j = 0; j <= zSegments; j++)
        {
            for (var i = 0; i <= xSegments; i++)
            {
                var u = (float)i / xSegments;
                var v = (float)j / zSegments;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var columns = xSegments + 1;
        for (var j = 0; j < zSegments; j++)
        {
            for (var i = 0; i < xSegments; i++)
            {
                // Rows run along z, so a + columns is the same x one row further on.
                int a = j * columns + i;
                b.Quad(a, a + columns, a + columns + 1, a + 1, Vector3.UnitY);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>Collects vertices and triangles and turns every triangle to face the side it is meant to face.</summary>
    private sealed class ShapeBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public Vector3 Normal(int index) => _normals[index];

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its front faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // A zero outward vector skips the test, and a triangle without area gives a dot
            // product of 0 and keeps its order. Swapping two corners reverses the facing.
            if (outward != Vector3.Zero && Vector3.Dot(FaceNormal(_positions[a], _positions[b], _positions[c]), outward) < 0)
                (b, c) = (c, b);
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline in either direction, because the split runs along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name, bool orientFromCentre = false)
        {
            if (orientFromCentre)
            {
                for (var t = 0; t < _triangles.Count; t += 3)
                {
                    var pa = _positions[_triangles[t]];
                    var pb = _positions[_triangles[t + 1]];
                    var pc = _positions[_triangles[t + 2]];
                    // The corner sum is three times the triangle's centre, which points outward
                    // only for a convex shape around the origin.
                    if (Vector3.Dot(FaceNormal(pa, pb, pc), pa + pb + pc) < 0)
                        (_triangles[t + 1], _triangles[t + 2]) = (_triangles[t + 2], _triangles[t + 1]);
                }
            }
            // Vertices go in before the triangles, whose setter checks each index against them;
            // this also sets the bounds.
            var mesh = new Mesh(name) { Vertices = [.. _positions] };
            mesh.Normals = [.. _normals];
            mesh.Uvs = [.. _uvs];
            mesh.Triangles = [.. _triangles];
            return mesh;
        }
    }
}

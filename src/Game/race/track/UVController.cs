using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// Finds where on a mesh's surface a texture coordinate lies: the first triangle (in index order) whose UVs hold it
/// gives the blended position and normal. <see cref="Init"/> reads the mesh once; lookups allocate nothing. Main
/// thread only.
/// </summary>
public sealed class UVController : Component
{
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[] _uvs = [];
    private Vector3[] _normals = [];
    private Triangle2D[] _uvTris = [];

    /// <summary>One triangle in UV space: its first corner, its two edges from it and the inverse of their determinant.</summary>
    public readonly struct Triangle2D
    {
        public readonly Vector2 a;
        public readonly Vector2 ab;
        public readonly Vector2 ac;
        public readonly float inv_det_abac;
        public readonly bool valid;

        public Triangle2D(Vector2 a, Vector2 b, Vector2 c)
        {
            this.a = a;
            ab = b - a;
            ac = c - a;
            float det = ab.X * ac.Y - ab.Y * ac.X;
            valid = MathF.Abs(det) > float.Epsilon;
            inv_det_abac = valid ? 1f / det : 0f;
        }
    }

    public Mesh? Mesh => _mesh;

    /// <summary>Reads the triangles, vertices, normals and first UV set of <paramref name="mesh"/> (the object's own when null).</summary>
    public void Init(Mesh? mesh = null)
    {
        _mesh = mesh ?? GetComponent<MeshRenderer>()?.Mesh;
        if (_mesh is null)
        {
            _uvTris = [];
            return;
        }

        _triangles = _mesh.Triangles;
        _vertices = _mesh.Vertices;
        _normals = _mesh.Normals;
        _uvs = _mesh.Uvs;
        int count = _triangles.Length / 3;
        _uvTris = new Triangle2D[count];
        for (int i = 0; i < count; i++)
        {
            int i0 = _triangles[i * 3], i1 = _triangles[i * 3 + 1], i2 = _triangles[i * 3 + 2];
            _uvTris[i] = new Triangle2D(Uv(i0), Uv(i1), Uv(i2));
        }
    }

    /// <summary>The point and (unnormalised) normal at <paramref name="uv"/> in the mesh's space; false and zeros when no triangle holds it.</summary>
    public bool Local(Vector2 uv, out Vector3 position, out Vector3 normal)
    {
        for (int i = 0; i < _uvTris.Length; i++)
        {
            ref readonly var tri = ref _uvTris[i];
            if (!tri.valid) continue;
            var d = uv - tri.a;
            float s = tri.inv_det_abac * Cross(d, tri.ac);
            float t = tri.inv_det_abac * Cross(tri.ab, d);
            if (s < 0f || t < 0f || 1f - s - t < 0f) continue;
            float r = 1f - s - t;
            int i0 = _triangles[i * 3], i1 = _triangles[i * 3 + 1], i2 = _triangles[i * 3 + 2];
            position = At(_vertices, i0) * r + At(_vertices, i1) * s + At(_vertices, i2) * t;
            normal = At(_normals, i0) * r + At(_normals, i1) * s + At(_normals, i2) * t;
            return true;
        }

        position = Vector3.Zero;
        normal = Vector3.Zero;
        return false;
    }

    /// <summary>As <see cref="Local"/>, in world space (the position as a point, the normal as a direction).</summary>
    public bool World(Vector2 uv, out Vector3 position, out Vector3 normal)
    {
        if (!Local(uv, out position, out normal)) return false;
        var m = Transform.LocalToWorld;
        position = Vector3.Transform(position, m);
        normal = Vector3.TransformNormal(normal, m);
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private Vector2 Uv(int i) => (uint)i < (uint)_uvs.Length ? _uvs[i] : Vector2.Zero;

    private static Vector3 At(Vector3[] a, int i) => (uint)i < (uint)a.Length ? a[i] : Vector3.Zero;
}

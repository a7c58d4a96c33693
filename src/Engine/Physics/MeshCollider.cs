using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A static triangle-mesh collider (roads, walls, fences). The mesh can be replaced at run time. Rays see only the
/// front faces (clockwise seen from the front, the side <see cref="Mesh.FaceNormal"/> points to); solid contacts
/// with bodies work on both sides, except that a body pressing flat onto the back of a face passes it (so a body
/// that has crossed a face is not pulled back through). A mesh collider is always static, even below a
/// <see cref="RigidBody"/>; its triangles sit in a tree of their own, so tens of thousands cost the step little.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private TriangleMesh? _mesh;
    private MeshTree? _tree;
    private Vector3 _builtScale = new(float.NaN);
    private Mesh? _source;
    private int _sourceVersion;

    /// <summary>The render mesh this collider copies its triangles from (copied now and whenever its version changes).</summary>
    public Mesh? Mesh
    {
        get => _source;
        set
        {
            _source = value;
            if (value is null) SetTriangles([], []);
            else
            {
                SetTriangles(value.Vertices, value.Triangles);
                _sourceVersion = value.Version;
            }
        }
    }

    /// <summary>Number of triangles in use (degenerate ones are dropped).</summary>
    public int TriangleCount { get; private set; }

    /// <summary>
    /// Replaces the geometry with <paramref name="vertices"/> (local space) and <paramref name="triangles"/> (three
    /// indices per triangle). Bad input (an index out of range, a count not divisible by three, a non-finite vertex)
    /// is refused with an error and leaves the previous geometry in place.
    /// </summary>
    public bool SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"Mesh collider '{Name}': {triangles.Length} indices is not a whole number of triangles; geometry kept.", this);
            return false;
        }
        foreach (var v in vertices)
        {
            if (!Conv.Finite(v))
            {
                Log.Error($"Mesh collider '{Name}': vertex {v} is not finite; geometry kept.", this);
                return false;
            }
        }
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Error($"Mesh collider '{Name}': index {i} is outside the {vertices.Length} vertices; geometry kept.", this);
                return false;
            }
        }
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        _builtScale = new Vector3(float.NaN);
        GeometryVersion++;
        return true;
    }

    internal bool SourceChanged => _source is not null && _source.Version != _sourceVersion;

    internal void RefreshFromSource()
    {
        if (_source is null) return;
        _sourceVersion = _source.Version;
        SetTriangles(_source.Vertices, _source.Triangles);
    }

    internal bool NeedsRebuild(Vector3 scale) => SafeScale(scale) != _builtScale;

    internal override void CreateParts()
    {
        var scale = SafeScale(Transform.LossyScale);
        _builtScale = scale;
        _mesh = null;
        _tree = null;
        TriangleCount = 0;
        if (_triangles.Length == 0) return;
        var scaled = new JVector[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = Conv.J(_vertices[i] * scale);
        try
        {
            _mesh = new TriangleMesh(scaled, _triangles, ignoreDegenerated: true);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Mesh collider '{Name}': the triangles could not be used ({ex.Message}).", this);
            return;
        }
        int count = _mesh.Indices.Length;
        if (count == 0) return;
        var a = new Vector3[count];
        var b = new Vector3[count];
        var c = new Vector3[count];
        var n = new Vector3[count];
        var verts = _mesh.Vertices;
        for (int i = 0; i < count; i++)
        {
            ref readonly var t = ref _mesh.Indices[i];
            a[i] = Conv.V(verts[t.IndexA]);
            b[i] = Conv.V(verts[t.IndexB]);
            c[i] = Conv.V(verts[t.IndexC]);
            n[i] = Conv.V(t.Normal);
        }
        _tree = new MeshTree(a, b, c, n);
        Parts.Add(new MeshPart(this, _mesh, _tree));
        TriangleCount = count;
    }

    internal override void FitParts(Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        // The mesh lives in its own static body placed at the object's pose; the scale is baked into the vertices.
    }

    internal override void AccumulateMass(ref MassAccumulator mass) { }

    internal override bool TryGetSupport(Vector3 objectPosition, Quaternion objectRotation, out ConvexSupport support,
        out Vector3 shapePosition, out Quaternion shapeRotation)
    {
        support = default;
        shapePosition = default;
        shapeRotation = Quaternion.Identity;
        return false;
    }

    /// <summary>World-space corners of triangle <paramref name="index"/>.</summary>
    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        if (_mesh is null || (uint)index >= (uint)_mesh.Indices.Length) throw new ArgumentOutOfRangeException(nameof(index));
        ref readonly var t = ref _mesh.Indices[index];
        var m = WorldMatrix();
        a = Vector3.Transform(Conv.V(_mesh.Vertices[t.IndexA]), m);
        b = Vector3.Transform(Conv.V(_mesh.Vertices[t.IndexB]), m);
        c = Vector3.Transform(Conv.V(_mesh.Vertices[t.IndexC]), m);
    }

    private Matrix4x4 WorldMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(Conv.SafeRotation(Transform.Rotation));
        m.Translation = Transform.Position;
        return m;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        if (_tree is null || _tree.TriangleCount == 0) return Transform.Position;
        var m = WorldMatrix();
        Matrix4x4.Invert(m, out var inv);
        _tree.ClosestPoint(Vector3.Transform(point, inv), out var local);
        return Vector3.Transform(local, m);
    }

    /// <summary>Appends every triangle edge, up to <paramref name="maxTriangles"/> triangles.</summary>
    public void AppendWireframe(List<Vector3> lines, int maxTriangles)
    {
        if (_mesh is null) return;
        var m = WorldMatrix();
        var verts = _mesh.Vertices;
        int n = Math.Min(maxTriangles, _mesh.Indices.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly var t = ref _mesh.Indices[i];
            var a = Vector3.Transform(Conv.V(verts[t.IndexA]), m);
            var b = Vector3.Transform(Conv.V(verts[t.IndexB]), m);
            var c = Vector3.Transform(Conv.V(verts[t.IndexC]), m);
            lines.Add(a); lines.Add(b);
            lines.Add(b); lines.Add(c);
            lines.Add(c); lines.Add(a);
        }
    }

    public override void AppendWireframe(List<Vector3> lines) => AppendWireframe(lines, int.MaxValue);

    internal override Bounds ComputeBounds()
    {
        if (_vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var m = WorldMatrix();
        var s = SafeScale(Transform.LossyScale);
        var first = Vector3.Transform(_vertices[0] * s, m);
        Vector3 min = first, max = first;
        foreach (var v in _vertices)
        {
            var w = Vector3.Transform(v * s, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }
}

using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// Tyre-mark strips of one skid-mark look: the last 2048 strip sections in a ring, each consecutive pair of a strip
/// drawn as one quad of a single dynamic mesh in world space (the object stays at the origin). Sections are added
/// during the frame; the mesh is rewritten once, after all frame steps, only when something was added. The buffers
/// are allocated once by <see cref="Initialize"/>; adding and uploading allocate nothing. Main thread.
/// </summary>
public sealed class VehicleSkidMark : Component
{
    public const int MAX_MARKS = 2048;
    private const float Epsilon = 1e-10f;

    /// <summary>One strip section.</summary>
    public sealed class MarkSection
    {
        public Vector3 Pos;
        public Vector3 Dir;
        public Vector3 Normal;
        public Vector4 Tangent;
        public Vector3 PosLeft;
        public Vector3 PosRight;
        public float Alpha;
        public float Dis;
        public int PrevIndex = -1;
        public int SegmentIndex;
        public int NextIndex = -1;
    }

    public MeshRenderer? _meshFilter;
    private bool _skidUpdated;
    private int _numMarks;
    private float _skidMarkWidth;
    public float _groundOffset = 0.07f;
    private MarkSection[] _skidMarks = [];
    private int _lastUpdateMarks;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _triangles = [];
    private bool _trianglesChanged;
    private Mesh? _mesh;

    public int NumMarks => _numMarks;

    public float Width => _skidMarkWidth;

    public Mesh? Mesh => _mesh;

    /// <summary>Mesh uploads so far (a probe: frames without new sections add none).</summary>
    public int UploadCount { get; private set; }

    public MarkSection Section(int index) => _skidMarks[index % MAX_MARKS];

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<Vector4> Tangents => _tangents;

    public void Initialize(float markWidth)
    {
        _skidMarkWidth = markWidth;
        _skidMarks = new MarkSection[MAX_MARKS];
        for (int i = 0; i < MAX_MARKS; i++) _skidMarks[i] = new MarkSection();
        _vertices = new Vector3[MAX_MARKS * 4];
        _normals = new Vector3[MAX_MARKS * 4];
        _tangents = new Vector4[MAX_MARKS * 4];
        _colors = new Color[MAX_MARKS * 4];
        _uvs = new Vector2[MAX_MARKS * 4];
        _triangles = new int[MAX_MARKS * 6];
        _meshFilter ??= SceneObject.GetComponent<MeshRenderer>();
        if (_meshFilter is not null)
        {
            _mesh = _meshFilter.Mesh ??= new Mesh("SkidMarks");
            _mesh.MarkDynamic();
        }
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Adds one section (after <paramref name="prevIndex"/>, −1 to begin a strip) and returns its index; −1 for a negative alpha.</summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float alpha, int prevIndex)
    {
        alpha = MathF.Min(alpha, 1f);
        if (alpha < 0f || _skidMarks.Length == 0) return -1;
        var s = _skidMarks[_numMarks % MAX_MARKS];
        s.Pos = position + normal * _groundOffset;
        s.Normal = normal;
        s.Alpha = alpha;
        s.Dis = 0f;
        s.PrevIndex = prevIndex;
        s.SegmentIndex = _numMarks;
        s.NextIndex = -1;
        if (prevIndex != -1)
        {
            var p = _skidMarks[prevIndex % MAX_MARKS];
            p.NextIndex = _numMarks;
            if (Vector3.DistanceSquared(s.Pos, p.Pos) < Epsilon)
            {
                s.Dir = p.Dir;
                s.Dis = p.Dis;
            }
            else
            {
                var d = s.Pos - p.Pos;
                s.Dis = p.Dis + d.Length();
                s.Dir = Normalize(d);
            }

            var t = Normalize(Vector3.Cross(s.Dir, normal));
            float half = _skidMarkWidth / 2f;
            s.PosLeft = s.Pos + t * half;
            s.PosRight = s.Pos - t * half;
            s.Tangent = new Vector4(t, 1f);
            if (p.PrevIndex == -1)
            {
                p.Tangent = s.Tangent;
                p.PosLeft = p.Pos + t * half;
                p.PosRight = p.Pos - t * half;
            }
        }

        ModifySoftMesh(_numMarks);
        _skidUpdated = true;
        return _numMarks++;
    }

    /// <summary>Smooths the joint at the previous section once a strip has three sections, patching quads already written.</summary>
    private void ModifySoftMesh(int index)
    {
        var s = _skidMarks[index % MAX_MARKS];
        if (s.PrevIndex == -1) return;
        var p = _skidMarks[s.PrevIndex % MAX_MARKS];
        if (p.PrevIndex == -1) return;
        var a = Normalize((s.Dir + p.Dir) / 2f);
        var t = Normalize(Vector3.Cross(a, p.Normal));
        float half = _skidMarkWidth / 2f;
        p.Dir = a;
        p.PosLeft = p.Pos + t * half;
        p.PosRight = p.Pos - t * half;
        p.Tangent = new Vector4(t, 1f);
        int pv = (s.PrevIndex % MAX_MARKS) * 4, sv = (index % MAX_MARKS) * 4;
        _vertices[pv + 2] = p.PosLeft;
        _vertices[pv + 3] = p.PosRight;
        _vertices[sv] = p.PosLeft;
        _vertices[sv + 1] = p.PosRight;
        _tangents[pv + 2] = _tangents[pv + 3] = _tangents[sv] = _tangents[sv + 1] = p.Tangent;
    }

    /// <summary>Writes the quad of one section into the buffers.</summary>
    private void ApplyMeshData(int index)
    {
        int q = index % MAX_MARKS;
        var s = _skidMarks[q];
        int v = q * 4, tri = q * 6;
        if (s.PrevIndex != -1)
        {
            var p = _skidMarks[s.PrevIndex % MAX_MARKS];
            float w = _skidMarkWidth > 0f ? _skidMarkWidth : 1f;
            _vertices[v] = p.PosLeft;
            _vertices[v + 1] = p.PosRight;
            _vertices[v + 2] = s.PosLeft;
            _vertices[v + 3] = s.PosRight;
            _normals[v] = _normals[v + 1] = p.Normal;
            _normals[v + 2] = _normals[v + 3] = s.Normal;
            _tangents[v] = _tangents[v + 1] = p.Tangent;
            _tangents[v + 2] = _tangents[v + 3] = s.Tangent;
            _colors[v] = _colors[v + 1] = new Color(0f, 0f, 0f, p.Alpha);
            _colors[v + 2] = _colors[v + 3] = new Color(0f, 0f, 0f, 0f);
            _uvs[v] = new Vector2(0f, p.Dis / w);
            _uvs[v + 1] = new Vector2(1f, p.Dis / w);
            _uvs[v + 2] = new Vector2(0f, s.Dis / w);
            _uvs[v + 3] = new Vector2(1f, s.Dis / w);
            if (p.PrevIndex != -1)
            {
                int pv = (s.PrevIndex % MAX_MARKS) * 4;
                _colors[pv + 2] = _colors[pv + 3] = new Color(0f, 0f, 0f, p.Alpha);
            }
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                _vertices[v + i] = Vector3.Zero;
                _normals[v + i] = Vector3.Zero;
                _tangents[v + i] = Vector4.Zero;
                _colors[v + i] = new Color(0f, 0f, 0f, 0f);
            }

            _uvs[v] = new Vector2(0f, 0f);
            _uvs[v + 1] = new Vector2(1f, 0f);
            _uvs[v + 2] = new Vector2(0f, 1f);
            _uvs[v + 3] = new Vector2(1f, 1f);
        }

        // A section's indices depend only on its slot: once the ring has gone round they are all in place.
        if (_triangles[tri] == v && _triangles[tri + 1] == v + 2 && _triangles[tri + 2] == v + 1 && _triangles[tri + 3] == v + 2 &&
            _triangles[tri + 4] == v + 3 && _triangles[tri + 5] == v + 1) return;
        _triangles[tri] = v;
        _triangles[tri + 1] = v + 2;
        _triangles[tri + 2] = v + 1;
        _triangles[tri + 3] = v + 2;
        _triangles[tri + 4] = v + 3;
        _triangles[tri + 5] = v + 1;
        _trianglesChanged = true;
    }

    public override void OnLateFrame() => LateUpdateSkidMark();

    /// <summary>After all frame steps: writes the new sections and uploads the whole mesh once; nothing without new sections.</summary>
    public void LateUpdateSkidMark()
    {
        if (!_skidUpdated) return;
        _skidUpdated = false;
        for (int i = _lastUpdateMarks; i < _numMarks; i++) ApplyMeshData(i);
        if (_mesh is not null)
        {
            _mesh.Vertices = _vertices;
            _mesh.Normals = _normals;
            _mesh.Tangents = _tangents;
            // Unchanged indices are not handed over again (the mesh holds this array; the other sets mark it changed).
            if (_trianglesChanged || !ReferenceEquals(_mesh.Triangles, _triangles)) _mesh.Triangles = _triangles;
            _trianglesChanged = false;
            _mesh.Colors = _colors;
            _mesh.Uvs = _uvs;
        }

        UploadCount++;
        _lastUpdateMarks = _numMarks;
    }
}

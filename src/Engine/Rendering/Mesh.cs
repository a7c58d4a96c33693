using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data in engine space (left-handed, y up). Front faces wind clockwise as seen from
/// the side they face; <see cref="RecalculateNormals"/> follows that rule. The drawing backend uploads a
/// mesh once and again whenever <see cref="Version"/> changes: assigning an array bumps it, and code
/// that edits an array in place calls <see cref="MarkChanged"/>.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private Vector4[] _tangents = [];
    private int[] _triangles = [];
    private Vector2[]?[]? _extraUvs;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Vertex positions. Assigning them recalculates <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>One normal per vertex, or empty (the backend then derives them).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkChanged(); }
    }

    /// <summary>One texture coordinate per vertex ((0,0) is the bottom left of a texture), or empty.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? []; MarkChanged(); }
    }

    /// <summary>One colour per vertex (multiplied with the material colour), or empty for white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; MarkChanged(); }
    }

    /// <summary>One tangent per vertex (xyz direction, w the bitangent sign ±1), or empty.</summary>
    public Vector4[] Tangents
    {
        get => _tangents;
        set { _tangents = value ?? []; MarkChanged(); }
    }

    /// <summary>
    /// The index width asked for (recorded). The backend uses 16-bit indices up to 65,535 vertices and draws larger
    /// meshes as plain triangle lists whatever this says.
    /// </summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    /// <summary>Number of texture coordinate sets, <see cref="Uvs"/> being set 0.</summary>
    public const int MaxUvSets = 8;

    /// <summary>Texture coordinates of set <paramref name="channel"/> (0 = <see cref="Uvs"/>), or empty.</summary>
    public Vector2[] GetUVs(int channel)
    {
        if ((uint)channel >= MaxUvSets) throw new ArgumentOutOfRangeException(nameof(channel));
        return channel == 0 ? _uvs : _extraUvs?[channel - 1] ?? [];
    }

    /// <summary>Sets texture coordinate set <paramref name="channel"/> (0..7); null or empty clears it.</summary>
    public void SetUVs(int channel, Vector2[]? uvs)
    {
        if ((uint)channel >= MaxUvSets) throw new ArgumentOutOfRangeException(nameof(channel));
        if (channel == 0)
        {
            Uvs = uvs ?? [];
            return;
        }
        _extraUvs ??= new Vector2[]?[MaxUvSets - 1];
        _extraUvs[channel - 1] = uvs is { Length: > 0 } ? uvs : null;
        MarkChanged();
    }

    /// <summary>A deep copy: every array copied, so editing the copy leaves this mesh alone.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = [.. _vertices],
            _normals = [.. _normals],
            _uvs = [.. _uvs],
            _colors = [.. _colors],
            _tangents = [.. _tangents],
            _triangles = [.. _triangles],
            Bounds = Bounds,
            IndexFormat = IndexFormat,
            IsDynamic = IsDynamic,
        };
        if (_extraUvs is not null)
        {
            copy._extraUvs = new Vector2[]?[MaxUvSets - 1];
            for (var i = 0; i < _extraUvs.Length; i++) copy._extraUvs[i] = _extraUvs[i] is { } set ? [.. set] : null;
        }
        copy.MarkChanged();
        return copy;
    }

    /// <summary>
    /// Vertex indices, three per triangle. Set <see cref="Vertices"/> first: an index outside them,
    /// or a length that is not a multiple of three, is refused.
    /// </summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': triangle index count {value.Length} is not a multiple of 3.", nameof(value));
            for (var i = 0; i < value.Length; i++)
            {
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {value[i]} at {i} is outside the {_vertices.Length} vertices.", nameof(value));
            }
            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>Axis-aligned box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Times the backend has uploaded this mesh (first upload and each changed version it drew).</summary>
    public int UploadCount { get; internal set; }

    /// <summary>Hint that the mesh is rewritten often (the backend keeps it in a dynamic buffer).</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Tells the backend the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
        _tangents = [];
        _triangles = [];
        _extraUvs = null;
        Bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (var i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted sum of the faces that use it.
    /// Vertices no triangle uses point up.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        _normals = normals;
        MarkChanged();
    }

    /// <summary>
    /// The unnormalised normal of a front face wound clockwise in engine space; its length is twice the area.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>
    /// Why the mesh cannot be drawn (attribute arrays of the wrong length, indices out of range),
    /// or null when it is sound.
    /// </summary>
    public string? Validate()
    {
        var n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) return $"mesh '{Name}' has {_normals.Length} normals for {n} vertices";
        if (_uvs.Length != 0 && _uvs.Length != n) return $"mesh '{Name}' has {_uvs.Length} texture coordinates for {n} vertices";
        if (_colors.Length != 0 && _colors.Length != n) return $"mesh '{Name}' has {_colors.Length} colours for {n} vertices";
        if (_tangents.Length != 0 && _tangents.Length != n) return $"mesh '{Name}' has {_tangents.Length} tangents for {n} vertices";
        if (_extraUvs is not null)
        {
            for (var i = 0; i < _extraUvs.Length; i++)
            {
                if (_extraUvs[i] is { } set && set.Length != n) return $"mesh '{Name}' has {set.Length} coordinates in set {i + 1} for {n} vertices";
            }
        }
        if (_triangles.Length % 3 != 0) return $"mesh '{Name}' has {_triangles.Length} indices, not a multiple of 3";
        foreach (var index in _triangles)
        {
            if ((uint)index >= (uint)n) return $"mesh '{Name}' refers to vertex {index} of {n}";
        }
        return null;
    }

    /// <summary>
    /// Builds a mesh from vertex and index lists. Normals are derived from the triangles when not given.
    /// </summary>
    public static Mesh FromVertices(
        IReadOnlyList<Vector3> vertices,
        IReadOnlyList<int> triangles,
        IReadOnlyList<Vector2>? uvs = null,
        IReadOnlyList<Color>? colors = null,
        IReadOnlyList<Vector3>? normals = null,
        string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        var mesh = new Mesh(name) { Vertices = [.. vertices] };
        if (uvs is not null) mesh.Uvs = [.. uvs];
        if (colors is not null) mesh.Colors = [.. colors];
        mesh.Triangles = [.. triangles];
        if (normals is not null) mesh.Normals = [.. normals];
        else mesh.RecalculateNormals();
        var problem = mesh.Validate();
        if (problem is not null) throw new ArgumentException(problem);
        return mesh;
    }
}

/// <summary>Bits per vertex index.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}

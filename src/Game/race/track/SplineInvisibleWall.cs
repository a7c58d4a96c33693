using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A wall that keeps vehicles on the track where no fence stands: a vertical ribbon of fixed height along the
/// splines of the container on the same object, given to the mesh collider and never drawn. The renderer on the
/// object holds the mesh (one is added, switched off, when there is none). The wall is built when the track is
/// made and again whenever one of its splines is edited; at run time the built mesh serves unchanged.
/// Seen along a spline, the wall's front faces (the side rays hit) look to its left.
/// </summary>
public sealed class SplineInvisibleWall : Component
{
    private SplineContainer? _container;
    private MeshRenderer? _meshRenderer;
    private MeshCollider? _meshCollider;
    private float _segmentDivide = 2f;
    private float _height = 10f;
    private readonly List<Vector3> _vertsP1 = [];
    private readonly List<Vector3> _vertsP2 = [];

    /// <summary>Target segment length in metres (held to 1 m..the spline's length when used).</summary>
    public float SegmentDivide { get => _segmentDivide; set => _segmentDivide = value; }

    /// <summary>Wall height in metres, along each point's up vector.</summary>
    public float Height { get => _height; set => _height = value; }

    /// <summary>Foot points of the wall in world space, in order (r + 1 per spline).</summary>
    public IReadOnlyList<Vector3> FootPoints => _vertsP1;

    /// <summary>Top points, one per foot point.</summary>
    public IReadOnlyList<Vector3> TopPoints => _vertsP2;
    public int NumSplines => _container?.Count ?? 0;

    private SplineContainer Container =>
        _container ?? throw new InvalidOperationException($"Invisible wall '{Name}' has no spline container on its object.");

    public override void OnCreate() => FindParts();

    private void FindParts()
    {
        if (_container is null)
        {
            _container = SceneObject.GetComponent<SplineContainer>();
            if (_container is not null) _container.SplineChanged += OnSplineChanged;
        }

        _meshRenderer ??= SceneObject.GetComponent<MeshRenderer>();
        _meshCollider ??= SceneObject.GetComponent<MeshCollider>();
    }

    public override void OnDestroyed()
    {
        if (_container is not null) _container.SplineChanged -= OnSplineChanged;
    }

    /// <summary>Rebuilds the wall from the splines (authoring and generation time).</summary>
    public void Rebuild()
    {
        FindParts();
        GetWallVerts();
        BuildMesh();
    }

    public void OnSplineChanged(Spline spline, int index, SplineModification modification) => Rebuild();

    /// <summary>Segments of spline <paramref name="splineIndex"/>: its world length over the segment length, truncated, at least 1.</summary>
    public int GetResolution(int splineIndex) => SplineRoad.SegmentResolution(Container.GetLength(splineIndex), _segmentDivide);

    /// <summary>The foot (the spline's world position at t) and the top (foot + up × height) of the wall at t.</summary>
    public void SplineHeightVerts(int splineIndex, float t, out Vector3 p1, out Vector3 p2)
    {
        var s = Container.Evaluate(splineIndex, t);
        p1 = s.Position;
        p2 = s.Position + s.Up * _height;
    }

    /// <summary>Foot and top points: r + 1 pairs per spline, the last at the start again when the spline is closed.</summary>
    public void GetWallVerts()
    {
        _vertsP1.Clear();
        _vertsP2.Clear();
        if (_container is null) return;
        for (int i = 0; i < _container.Count; i++)
        {
            int r = GetResolution(i);
            for (int j = 0; j < r; j++)
            {
                SplineHeightVerts(i, (float)j / r, out var p1, out var p2);
                _vertsP1.Add(p1);
                _vertsP2.Add(p2);
            }

            SplineHeightVerts(i, _container[i].Closed ? 0f : 1f, out var e1, out var e2);
            _vertsP1.Add(e1);
            _vertsP2.Add(e2);
        }
    }

    /// <summary>Gives the wall mesh to the collider and a hidden renderer; nothing without a mesh collider.</summary>
    public void BuildMesh()
    {
        if (_meshCollider is null) return;
        var mesh = CreateWallMesh();
        _meshCollider.Mesh = mesh;
        _meshRenderer ??= SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _meshRenderer.Mesh = mesh;
        _meshRenderer.Enabled = false;
    }

    /// <summary>
    /// Four vertices and two triangles per segment; segments share no vertices. The mesh holds the wall's points as
    /// they are (world positions; track walls sit at the scene's origin).
    /// </summary>
    public Mesh CreateWallMesh()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        int o = 0, a = 0;
        if (_container is not null)
        {
            for (int i = 0; i < _container.Count; i++)
            {
                int r = GetResolution(i);
                for (int j = 0; j < r; j++)
                {
                    vertices.Add(_vertsP1[o + j]);
                    vertices.Add(_vertsP2[o + j]);
                    vertices.Add(_vertsP1[o + j + 1]);
                    vertices.Add(_vertsP2[o + j + 1]);
                    triangles.Add(a);
                    triangles.Add(a + 2);
                    triangles.Add(a + 3);
                    triangles.Add(a + 3);
                    triangles.Add(a + 1);
                    triangles.Add(a);
                    a += 4;
                }

                o += r + 1;
            }
        }

        var mesh = new Mesh(SceneObject.Name + "_Wall")
        {
            Vertices = vertices.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}

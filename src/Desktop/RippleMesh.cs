/*
 * Builds a flat grid mesh once and then animates it on the CPU as rings running outward from near
 * its middle. Build creates the scene object and adds the component; OnCreate fills the arrays,
 * hands them to the mesh and attaches a renderer. OnFrame then edits the heights in the vertex
 * array that OnCreate gave the mesh, so array length and vertex order must stay as the triangle
 * indices expect.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// An 8,192-vertex ripple on the ground beside the road, rewritten on every second frame only: the backend uploads it
/// once per rewrite and not at all in between. At quit the rewrites and uploads are logged.
/// </summary>
public sealed class RippleMesh : Component
{
    private const int Columns = 128;
    private const int Rows = 64;

    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int _frames;
    private int _rewrites;

    public static RippleMesh Build(Vector3 position)
    {
        var o = new SceneObject("Ripple");
        o.Transform.Position = position;
        return o.AddComponent<RippleMesh>();
    }

    public override void OnCreate()
    {
        _vertices = new Vector3[Columns * Rows];
        _normals = new Vector3[_vertices.Length];
        var uvs = new Vector2[_vertices.Length];
        var colors = new Color[_vertices.Length];
        var tangents = new Vector4[_vertices.Length];
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                // Row-major index: row 1, column 2 is 130. The triangle loop relies on the same
                // formula.
                var i = r * Columns + c;
                _vertices[i] = new Vector3(c * 0.05f, 0f, r * 0.05f);
                _normals[i] = Vector3.UnitY;
                // Dividing by the count less one makes the last column and row land exactly on 1.
                uvs[i] = new Vector2(c / (Columns - 1f), r / (Rows - 1f));
                colors[i] = new Color(0.3f, 0.55f + 0.4f * r / Rows, 0.9f);
                tangents[i] = new Vector4(1, 0, 0, 1);
            }
        }
        // Two triangles per cell: 127 * 63 * 6 = 48,006 indices.
        var triangles = new int[(Columns - 1) * (Rows - 1) * 6];
        var t = 0;
        for (var r = 0; r < Rows - 1; r++)
        {
            for (var c = 0; c < Columns - 1; c++)
            {
                var i = r * Columns + c;
                // Clockwise seen from above.
                triangles[t++] = i; triangles[t++] = i + Columns; triangles[t++] = i + 1;
                triangles[t++] = i + 1; triangles[t++] = i + Columns; triangles[t++] = i + Columns + 1;
            }
        }
        _mesh = new Mesh("Ripple") { Vertices = _vertices, Normals = _normals, Uvs = uvs, Colors = colors, Tangents = tangents };
        _mesh.Triangles = triangles;
        _mesh.MarkDynamic();
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        renderer.SharedMaterial = new Material(Color.White, "Ripple");
    }

    public override void OnFrame()
    {
        _frames++;
        // Odd counts return, so the first rewrite comes on frame 2.
        if (_mesh is null || (_frames & 1) == 1) return;
        var time = Time.TimeSinceStart;
        for (var i = 0; i < _vertices.Length; i++)
        {
            var p = _vertices[i];
            // X and Z are never altered, so this distance stays constant per vertex and heights
            // don't accumulate error.
            var d = MathF.Sqrt((p.X - 3.2f) * (p.X - 3.2f) + (p.Z - 1.6f) * (p.Z - 1.6f));
            // Height stays within 0.08 of zero; crests lie about 1.05 units apart (2π / 6) and
            // move outward at 4 / 6 units per second.
            _vertices[i] = new Vector3(p.X, 0.08f * MathF.Sin(d * 6f - time * 4f), p.Z);
        }
        _mesh.RecalculateBounds();
        _mesh.MarkChanged();
        _rewrites++;
    }

    public override void OnApplicationQuit() =>
        Log.Info($"Ripple mesh: {_rewrites} rewrites, {_mesh?.UploadCount ?? 0} uploads over {_frames} frames.");
}

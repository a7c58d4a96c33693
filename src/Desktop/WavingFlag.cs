/*
 * Keeps two vertex arrays: _rest, the flat shape made once in OnCreate, and _moved, which OnFrame
 * recomputes from it, so errors never add up.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>A cloth-like banner whose mesh is rewritten every frame.</summary>
public sealed class WavingFlag : Component
{
    private Mesh? _mesh;
    private Vector3[] _rest = [];
    private Vector3[] _moved = [];

    public override void OnCreate()
    {
        // Vertical banner in the x-y plane, hanging to +x from its pole.
        var plane = Mesh.Plane(3f, 1.8f, 12, 6);
        // Shifts the 3-wide plane by half its width so x runs from 0 at the pole to 3.
        _rest = plane.Vertices.Select(v => new Vector3(v.X + 1.5f, v.Z, 0f)).ToArray();
        _moved = (Vector3[])_rest.Clone();
        _mesh = new Mesh("Flag") { Vertices = _moved };
        _mesh.Uvs = plane.Uvs;
        _mesh.Triangles = plane.Triangles;
        _mesh.MarkDynamic();
        _mesh.RecalculateNormals();
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        renderer.SharedMaterial = new Material(new Color(0.85f, 0.12f, 0.2f), "Flag") { DoubleSided = true };
    }

    public override void OnFrame()
    {
        if (_mesh is null) return;
        var t = Time.TimeSinceStart;
        // Droop and wave both scale with x: nothing moves at the pole, while the free edge hangs
        // 0.18 lower and swings up to 0.54 either way.
        for (var i = 0; i < _rest.Length; i++)
        {
            var p = _rest[i];
            _moved[i] = new Vector3(p.X, p.Y - p.X * 0.06f, MathF.Sin(p.X * 2.2f - t * 5f) * 0.18f * p.X);
        }
        _mesh.RecalculateBounds();
        _mesh.RecalculateNormals();
    }
}

using System.Numerics;

namespace Engine;

/// <summary>Triangles a graphic builds in its rectangle's local space (three vertices per triangle).</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = new(6);

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public int Count => _vertices.Count;

    public UiVertex this[int index] => _vertices[index];

    public void Clear() => _vertices.Clear();

    /// <summary>Makes room for <paramref name="vertices"/> vertices without building them.</summary>
    public void EnsureCapacity(int vertices) => _vertices.EnsureCapacity(vertices);

    /// <summary>The vertices there is room for now.</summary>
    internal int Capacity => _vertices.Capacity;

    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with its texture rectangle.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var a = new UiVertex(min, uvMin, color);
        var b = new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var c = new UiVertex(max, uvMax, color);
        var d = new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(c, d, a);
    }

    /// <summary>Area covered by the triangles (tests).</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < _vertices.Count; i += 3)
        {
            var a = _vertices[i].Position;
            var b = _vertices[i + 1].Position;
            var c = _vertices[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}

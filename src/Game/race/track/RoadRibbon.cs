using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// Builds a strip mesh between two edge polylines (left and right, one point each per station), facing up, with u
/// across (0 at the left edge) and v along the strip (<paramref name="tiling"/> repeats per 10 m). Editor-time work.
/// </summary>
public static class RoadRibbon
{
    public const float TILE_LENGTH = 10f;

    public static Mesh Build(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, float tiling, string name)
    {
        int count = Math.Min(left.Count, right.Count);
        var vertices = new List<Vector3>(count * 2);
        var uvs = new List<Vector2>(count * 2);
        var triangles = new List<int>(Math.Max(0, count - 1) * 6);
        float v = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) v += Vector3.Distance((left[i - 1] + right[i - 1]) * 0.5f, (left[i] + right[i]) * 0.5f) * tiling / TILE_LENGTH;
            vertices.Add(left[i]);
            vertices.Add(right[i]);
            uvs.Add(new Vector2(0f, v));
            uvs.Add(new Vector2(1f, v));
            if (i == 0) continue;
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3; // previous left/right, this left/right
            AddUp(vertices, triangles, a, c, d);
            AddUp(vertices, triangles, a, d, b);
        }

        return Mesh.FromVertices(vertices, triangles, uvs, name: name);
    }

    private static void AddUp(List<Vector3> v, List<int> triangles, int a, int b, int c)
    {
        if (Vector3.Dot(Mesh.FaceNormal(v[a], v[b], v[c]), Vector3.UnitY) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}

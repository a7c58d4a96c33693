using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// A square grid of up-facing triangles centred on the origin, two per cell; the physics tests and the physics
/// benchmark (which links this file) build their ground from it.
/// </summary>
internal static class GridMesh
{
    /// <summary><paramref name="cells"/>² cells of <paramref name="cell"/> metres; a vertex's height comes from its column and row.</summary>
    public static (Vector3[] Vertices, int[] Triangles) Build(int cells, float cell, Func<int, int, float> height)
    {
        int n = cells + 1;
        float half = cells * cell * 0.5f;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
            v[z * n + x] = new Vector3(x * cell - half, height(x, z), z * cell - half);
        var t = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int p00 = z * n + x, p10 = p00 + 1, p01 = p00 + n, p11 = p01 + 1;
            t[k++] = p00; t[k++] = p01; t[k++] = p10;
            t[k++] = p10; t[k++] = p01; t[k++] = p11;
        }
        return (v, t);
    }
}

using System.Numerics;

namespace Engine.Tests;

/// <summary>The mesh tree against a plain scan of every triangle, on random soups and on the awkward shapes tracks have.</summary>
public sealed class MeshTreeTests
{
    private sealed record Soup(Vector3[] A, Vector3[] B, Vector3[] C, Vector3[] N)
    {
        public MeshTree Build() => new(A, B, C, N);
    }

    private static Soup Random(int seed, int count, float size, float triangleSize)
    {
        var rng = new Random(seed);
        Vector3 R(float s) => new((rng.NextSingle() - 0.5f) * s, (rng.NextSingle() - 0.5f) * s, (rng.NextSingle() - 0.5f) * s);
        var a = new Vector3[count];
        var b = new Vector3[count];
        var c = new Vector3[count];
        var n = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var centre = R(size);
            a[i] = centre + R(triangleSize);
            b[i] = centre + R(triangleSize);
            c[i] = centre + R(triangleSize);
            var cross = Vector3.Cross(b[i] - a[i], c[i] - a[i]);
            if (cross.LengthSquared() < 1e-10f) { c[i] += new Vector3(0.1f, 0.2f, 0.3f); cross = Vector3.Cross(b[i] - a[i], c[i] - a[i]); }
            n[i] = Vector3.Normalize(cross);
        }
        return new Soup(a, b, c, n);
    }

    /// <summary>A long thin strip of identical triangles on a line (every centroid on one axis).</summary>
    private static Soup Strip(int count)
    {
        var a = new Vector3[count];
        var b = new Vector3[count];
        var c = new Vector3[count];
        var n = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            a[i] = new Vector3(i, 0, 0);
            b[i] = new Vector3(i, 0, 1);
            c[i] = new Vector3(i + 1, 0, 0);
            n[i] = Vector3.Normalize(Vector3.Cross(b[i] - a[i], c[i] - a[i]));
        }
        return new Soup(a, b, c, n);
    }

    /// <summary>Many copies of one triangle in one place: no split can separate them.</summary>
    private static Soup Stack(int count)
    {
        var soup = Strip(1);
        return new Soup(Enumerable.Repeat(soup.A[0], count).ToArray(), Enumerable.Repeat(soup.B[0], count).ToArray(),
            Enumerable.Repeat(soup.C[0], count).ToArray(), Enumerable.Repeat(soup.N[0], count).ToArray());
    }

    public static TheoryData<string> Soups => new() { "random-small", "random-dense", "strip", "stack" };

    private static Soup Make(string name) => name switch
    {
        "random-small" => Random(1, 40, 10f, 2f),
        "random-dense" => Random(2, 3000, 60f, 3f),
        "strip" => Strip(2000),
        _ => Stack(300),
    };

    private static bool BruteRay(Soup s, Vector3 o, Vector3 d, float max, out int tri, out float dist)
    {
        tri = -1;
        dist = max;
        for (int i = 0; i < s.A.Length; i++)
        {
            if (Vector3.Dot(d, s.N[i]) >= 0f) continue;
            var e1 = s.B[i] - s.A[i];
            var e2 = s.C[i] - s.A[i];
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-20f) continue;
            var q0 = o - s.A[i];
            float u = Vector3.Dot(q0, p) / det;
            var q = Vector3.Cross(q0, e1);
            float v = Vector3.Dot(d, q) / det;
            float t = Vector3.Dot(e2, q) / det;
            // Well inside only: hits near an edge are allowed either way.
            if (u < 1e-3f || v < 1e-3f || u + v > 1f - 1e-3f || t < 0f) continue;
            if (t < dist) { dist = t; tri = i; }
        }
        return tri >= 0;
    }

    [Theory]
    [MemberData(nameof(Soups))]
    public void BoxQueriesFindExactlyTheTrianglesWhoseBoxesOverlap(string name)
    {
        var soup = Make(name);
        var tree = soup.Build();
        var rng = new Random(5);
        var found = new List<int>();
        for (int k = 0; k < 200; k++)
        {
            var centre = new Vector3((rng.NextSingle() - 0.5f) * 70f, (rng.NextSingle() - 0.5f) * 70f, (rng.NextSingle() - 0.5f) * 70f);
            if (k % 4 == 0) centre = soup.A[rng.Next(soup.A.Length)];
            var half = new Vector3(rng.NextSingle() * 6f, rng.NextSingle() * 6f, rng.NextSingle() * 6f);
            var min = centre - half;
            var max = centre + half;
            found.Clear();
            tree.Overlap(min, max, found);
            var expected = new List<int>();
            for (int i = 0; i < soup.A.Length; i++)
            {
                var tMin = Vector3.Min(soup.A[i], Vector3.Min(soup.B[i], soup.C[i]));
                var tMax = Vector3.Max(soup.A[i], Vector3.Max(soup.B[i], soup.C[i]));
                if (tMax.X < min.X || tMin.X > max.X || tMax.Y < min.Y || tMin.Y > max.Y || tMax.Z < min.Z || tMin.Z > max.Z) continue;
                expected.Add(i);
            }
            found.Sort();
            Assert.Equal(expected, found);
        }
    }

    [Theory]
    [MemberData(nameof(Soups))]
    public void RaysFindTheNearestFrontFaceAndClosestPointsTheNearestSurface(string name)
    {
        var soup = Make(name);
        var tree = soup.Build();
        var rng = new Random(9);
        int hits = 0;
        for (int k = 0; k < 300; k++)
        {
            // Aim at a random triangle's inside from a random place, so most rays meet something.
            int target = rng.Next(soup.A.Length);
            var aim = (soup.A[target] + soup.B[target] + soup.C[target]) / 3f;
            var origin = aim + new Vector3((rng.NextSingle() - 0.5f) * 40f, (rng.NextSingle() - 0.5f) * 40f, (rng.NextSingle() - 0.5f) * 40f);
            if (k % 3 == 0) origin = aim + soup.N[target] * (1f + rng.NextSingle() * 10f);
            var dir = Vector3.Normalize(aim - origin);
            bool brute = BruteRay(soup, origin, dir, 1000f, out _, out float bruteDistance);
            bool tree_ = tree.Raycast(origin, dir, 1000f, out int triangle, out float distance);
            if (brute)
            {
                hits++;
                Assert.True(tree_, $"ray {k} missed");
                Assert.True(distance <= bruteDistance + 1e-3f, $"ray {k}: {distance} beyond {bruteDistance}");
                Assert.True(Vector3.Dot(dir, soup.N[triangle]) < 0f, "a back face was reported");
            }
            // The limit is honoured: nothing nearer than the nearest hit.
            if (tree_ && distance > 1e-3f) Assert.False(tree.Raycast(origin, dir, distance * 0.5f, out _, out _));

            var p = origin;
            Assert.True(tree.ClosestPoint(p, out var closest));
            float best = float.MaxValue;
            for (int i = 0; i < soup.A.Length; i++)
                best = MathF.Min(best, Vector3.Distance(p, MeshTree.ClosestOnTriangle(p, soup.A[i], soup.B[i], soup.C[i])));
            Assert.Equal(best, Vector3.Distance(p, closest), 3);
        }
        Assert.True(hits > 50, $"only {hits} rays met a triangle");
    }

    [Fact]
    public void LimitedRaysStopShortAndZeroDirectionComponentsAreHandled()
    {
        var soup = Strip(100);
        var tree = soup.Build();
        // Straight down (two zero components) onto the strip, starting on a slab plane of the tree.
        Assert.True(tree.Raycast(new Vector3(10.25f, 5f, 0.25f), -Vector3.UnitY, 10f, out int tri, out float d));
        Assert.Equal(10, tri);
        Assert.Equal(5f, d, 4);
        Assert.False(tree.Raycast(new Vector3(10.25f, 5f, 0.25f), -Vector3.UnitY, 4.9f, out _, out _));
        // From below the front faces point away: nothing.
        Assert.False(tree.Raycast(new Vector3(10.25f, -5f, 0.25f), Vector3.UnitY, 10f, out _, out _));
        // An empty tree answers nothing.
        var empty = new MeshTree([], [], [], []);
        Assert.False(empty.Raycast(Vector3.Zero, Vector3.UnitY, 10f, out _, out _));
        Assert.False(empty.ClosestPoint(Vector3.Zero, out _));
        var none = new List<int>();
        empty.Overlap(new Vector3(-1), new Vector3(1), none);
        Assert.Empty(none);
    }
}

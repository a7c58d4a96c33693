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

    /// <summary>Splits a soup into consecutive parts of the given sizes.</summary>
    private static Soup[] Split(Soup s, params int[] sizes)
    {
        var parts = new Soup[sizes.Length];
        int at = 0;
        for (int k = 0; k < sizes.Length; k++)
        {
            var r = new Range(at, at + sizes[k]);
            parts[k] = new Soup(s.A[r], s.B[r], s.C[r], s.N[r]);
            at += sizes[k];
        }
        return parts;
    }

    public static TheoryData<string> MergedSoups => new() { "random-dense", "strip", "stack", "overlapping-grids" };

    /// <summary>Parts as a road's meshes lie: side by side, overlapping in their boxes, and sharing faces (ties).</summary>
    private static Soup[] MakeParts(string name) => name switch
    {
        "random-dense" => Split(Random(2, 3000, 60f, 3f), 1200, 900, 600, 300),
        "strip" => Split(Strip(2000), 700, 800, 500),
        "stack" => Split(Stack(300), 100, 100, 100),
        _ => [Grid(0f, 0f), Grid(0.5f, 0f), Grid(0f, 0.5f), Grid(0f, 0f)],
    };

    private static Soup Grid(float dx, float dz)
    {
        var (v, t) = GridMesh.Build(24, 1.5f, (x, z) => MathF.Sin(x * 0.7f) * 0.4f + z * 0.05f);
        int n = t.Length / 3;
        var a = new Vector3[n];
        var b = new Vector3[n];
        var c = new Vector3[n];
        var normal = new Vector3[n];
        var shift = new Vector3(dx, 0f, dz);
        for (int i = 0; i < n; i++)
        {
            a[i] = v[t[3 * i]] + shift;
            b[i] = v[t[3 * i + 1]] + shift;
            c[i] = v[t[3 * i + 2]] + shift;
            normal[i] = Vector3.Normalize(Vector3.Cross(b[i] - a[i], c[i] - a[i]));
        }
        return new Soup(a, b, c, normal);
    }

    /// <summary>
    /// One tree over several parts finds what asking each part's own tree in turn finds (the nearest face ahead of
    /// the origin; of equal distances the earlier part): the same distance to the bit, the same part, and within a
    /// part a face at that very distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(MergedSoups))]
    public void AMergedTreeMeetsTheSameNearestFaceAsItsPartsTrees(string name)
    {
        var parts = MakeParts(name);
        var trees = parts.Select(p => p.Build()).ToArray();
        var merged = new MeshTree(trees);
        Assert.Equal(parts.Sum(p => p.A.Length), merged.TriangleCount);
        var all = new Soup(parts.SelectMany(p => p.A).ToArray(), parts.SelectMany(p => p.B).ToArray(),
            parts.SelectMany(p => p.C).ToArray(), parts.SelectMany(p => p.N).ToArray());
        var rng = new Random(13);
        int hits = 0, ties = 0;
        for (int k = 0; k < 600; k++)
        {
            int target = rng.Next(all.A.Length);
            var aim = (all.A[target] + all.B[target] + all.C[target]) / 3f;
            if (k % 5 == 1) aim = all.A[target]; // through a corner several faces share
            var origin = aim + new Vector3((rng.NextSingle() - 0.5f) * 40f, (rng.NextSingle() - 0.5f) * 40f, (rng.NextSingle() - 0.5f) * 40f);
            if (k % 3 == 0) origin = aim + all.N[target] * (0.3f + rng.NextSingle() * 3f);
            var dir = Vector3.Normalize(aim - origin);
            float reach = k % 7 == 0 ? Vector3.Distance(origin, aim) : 1000f;

            // Each part's tree in turn, as the world asks them one by one.
            int expectedPart = -1, expectedTriangle = -1;
            float expected = reach;
            for (int p = 0; p < trees.Length; p++)
            {
                if (!trees[p].Raycast(origin, dir, expected, out int t, out float d) || !(d > 0f)) continue;
                expected = d;
                expectedPart = p;
                expectedTriangle = t;
            }

            for (int p = expectedPart + 1; expectedPart >= 0 && p < trees.Length; p++)
                if (trees[p].Raycast(origin, dir, MathF.BitIncrement(expected), out _, out float later) && later == expected) ties++;

            bool hit = merged.RaycastAhead(origin, dir, reach, out int triangle, out float distance);
            Assert.Equal(expectedPart >= 0, hit);
            if (!hit) continue;
            hits++;
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(distance));
            int offset = 0, part = 0;
            while (triangle >= offset + trees[part].TriangleCount) offset += trees[part++].TriangleCount;
            Assert.Equal(expectedPart, part);
            // The part's own face, or another of that part's faces at the same distance.
            Assert.True(trees[part].Raycast(origin, dir, MathF.BitIncrement(distance), out _, out float own) && own == distance);
            Assert.Equal(all.N[triangle], merged.Normal(triangle));
            if (triangle - offset == expectedTriangle) continue;
            Assert.True(Vector3.Dot(dir, all.N[triangle]) < 0f);
        }
        Assert.True(hits > 100, $"only {hits} rays met a face");
        if (name == "stack") Assert.True(ties > 0, "no ray met faces of two parts at one distance");
    }

    /// <summary>
    /// The ground-plane grid answers short and steep rays exactly as the tree does (the same face and distance to the
    /// bit, ties to the lowest index), and long or flat rays go to the tree.
    /// </summary>
    [Theory]
    [MemberData(nameof(MergedSoups))]
    public void TheRayGridMeetsTheSameFaceAsTheTree(string name)
    {
        var parts = MakeParts(name);
        var merged = new MeshTree(parts.Select(p => p.Build()).ToArray());
        merged.BuildRayGrid();
        var all = new Soup(parts.SelectMany(p => p.A).ToArray(), parts.SelectMany(p => p.B).ToArray(),
            parts.SelectMany(p => p.C).ToArray(), parts.SelectMany(p => p.N).ToArray());
        var rng = new Random(17);
        int hits = 0;
        for (int k = 0; k < 800; k++)
        {
            int target = rng.Next(all.A.Length);
            var aim = k % 4 == 1 ? all.A[target] : (all.A[target] + all.B[target] + all.C[target]) / 3f;
            // Wheel-like: from a little above, nearly straight down, a metre or two long; now and then a long or flat one.
            var dir = Vector3.Normalize(new Vector3((rng.NextSingle() - 0.5f) * 0.3f, -1f, (rng.NextSingle() - 0.5f) * 0.3f));
            if (k % 9 == 0) dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -0.1f, rng.NextSingle() - 0.5f));
            float lift = 0.2f + rng.NextSingle() * 1.5f;
            var origin = aim - dir * lift;
            float reach = (k % 5) switch { 0 => lift, 1 => lift * 0.5f, 2 => 100f, _ => lift + rng.NextSingle() * 2f };
            bool tree = merged.RaycastAhead(origin, dir, reach, out int treeTriangle, out float treeDistance);
            bool grid = merged.RaycastNearest(origin, dir, reach, out int gridTriangle, out float gridDistance);
            Assert.Equal(tree, grid);
            if (!tree) continue;
            hits++;
            Assert.Equal(treeTriangle, gridTriangle);
            Assert.Equal(BitConverter.SingleToInt32Bits(treeDistance), BitConverter.SingleToInt32Bits(gridDistance));
        }
        Assert.True(hits > 200, $"only {hits} rays met a face");
        if (name is "overlapping-grids" or "strip") Assert.True(merged.HasRayGrid);
    }
}

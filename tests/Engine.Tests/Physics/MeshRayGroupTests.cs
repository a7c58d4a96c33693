using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// Road meshes that share a frame and a layer answer rays from one shared tree; each ray must still meet what the
/// meshes answer one at a time: the same point, normal and face, and of two meshes at one distance the first made.
/// </summary>
public sealed class MeshRayGroupTests : PhysicsTest
{
    private const int RoadLayer = 17;
    private const int RoadMask = 1 << RoadLayer;
    private const int Aside = 18;

    private static MeshCollider Ground(string name, Transform parent, int cells, float cell, Vector3 shift, float wave, int layer = RoadLayer)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.SetParent(parent, keepWorld: false);
        var (v, t) = GridMesh.Build(cells, cell, (x, z) => MathF.Sin(x * 0.9f + z * 0.4f) * wave);
        for (int i = 0; i < v.Length; i++) v[i] += shift;
        var mc = so.AddComponent<MeshCollider>();
        Assert.True(mc.SetTriangles(v, t));
        return mc;
    }

    /// <summary>A turned level holding a road, two verges overlapping it, an exact copy of the road and a ramp; a mesh of the same layer elsewhere; a fence layer.</summary>
    private (MeshCollider[] Grouped, MeshCollider Apart) Scene()
    {
        var level = new SceneObject("level");
        level.Transform.Position = new Vector3(3f, 1f, -2f);
        level.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.35f, 0.08f, -0.05f);
        var grouped = new[]
        {
            Ground("road", level.Transform, 20, 2f, Vector3.Zero, 0.3f),
            Ground("verge-left", level.Transform, 10, 1.5f, new Vector3(-12f, 0.02f, 0f), 0.5f),
            Ground("verge-right", level.Transform, 10, 1.5f, new Vector3(12f, -0.01f, 3f), 0.2f),
            Ground("road-copy", level.Transform, 20, 2f, Vector3.Zero, 0.3f),
            Ground("ramp", level.Transform, 3, 2f, new Vector3(4f, 2.5f, 4f), 0f),
        };
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(5f, 1.3f, 0f);
        var apart = Ground("apart", elsewhere.Transform, 6, 2f, Vector3.Zero, 0.1f);
        Ground("fence", level.Transform, 8, 2f, new Vector3(0f, 2f, 0f), 0f, layer: 19);
        Steps(1);
        return (grouped, apart);
    }

    private static IEnumerable<(Vector3 Origin, Vector3 Direction, float Reach)> Rays(int count)
    {
        var rng = new Random(21);
        for (int k = 0; k < count; k++)
        {
            var origin = new Vector3((rng.NextSingle() - 0.5f) * 44f, 1f + rng.NextSingle() * 6f, (rng.NextSingle() - 0.5f) * 44f) + new Vector3(3f, 1f, -2f);
            var direction = Vector3.Normalize(new Vector3((rng.NextSingle() - 0.5f) * 0.6f, -1f, (rng.NextSingle() - 0.5f) * 0.6f));
            // Short rays like a wheel's, long ones like a tracker's; some reaching exactly a whole number of metres.
            float reach = (k % 3) switch { 0 => 1.5f + rng.NextSingle() * 2f, 1 => 30f, _ => float.PositiveInfinity };
            yield return (origin, direction, reach);
        }
    }

    [Fact]
    public void RaysMeetTheSameFaceAsWhenEachMeshIsAskedAlone()
    {
        var (grouped, apart) = Scene();
        var all = grouped.Append(apart).ToArray();
        int hits = 0, copies = 0;
        foreach (var (origin, direction, reach) in Rays(400))
        {
            // One mesh on the road layer at a time: the others step aside, so each answers from its own tree.
            RaycastHit expected = default;
            bool any = false;
            foreach (var mesh in all)
            {
                foreach (var other in all) other.SceneObject.Layer = ReferenceEquals(other, mesh) ? RoadLayer : Aside;
                if (!Physics.Raycast(origin, direction, out var alone, reach, RoadMask)) continue;
                // Made earlier wins a tie, as the world asks its meshes in the order they came.
                if (any && !(alone.Distance < expected.Distance)) continue;
                expected = alone;
                any = true;
            }
            foreach (var mesh in all) mesh.SceneObject.Layer = RoadLayer;

            bool hit = Physics.Raycast(origin, direction, out var together, reach, RoadMask);
            Assert.Equal(any, hit);
            if (!hit) continue;
            hits++;
            Assert.Same(expected.Collider, together.Collider);
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.Distance), BitConverter.SingleToInt32Bits(together.Distance));
            Assert.Equal(expected.Point, together.Point);
            Assert.Equal(expected.Normal, together.Normal);
            if (ReferenceEquals(together.Collider, grouped[0])) copies++;
            // The road's copy lies exactly on the road: the road, made first, takes every one of those rays.
            Assert.NotSame(grouped[3], together.Collider);
        }
        Assert.True(hits > 200, $"only {hits} rays met a mesh");
        Assert.True(copies > 50, $"only {copies} rays met the road");
    }

    [Fact]
    public void RaysForEveryMeshListEachMeshsNearestFaceAsWhenEachIsAskedAlone()
    {
        var (grouped, apart) = Scene();
        var all = grouped.Append(apart).ToArray();
        var hits = new RaycastHit[8];
        var alone = new RaycastHit[8];
        int listed = 0;
        foreach (var (origin, direction, reach) in Rays(200))
        {
            var expected = new List<RaycastHit>();
            foreach (var mesh in all)
            {
                foreach (var other in all) other.SceneObject.Layer = ReferenceEquals(other, mesh) ? RoadLayer : Aside;
                if (Physics.RaycastAll(origin, direction, alone, reach, RoadMask) == 1) expected.Add(alone[0]);
            }
            foreach (var mesh in all) mesh.SceneObject.Layer = RoadLayer;
            // Nearest first; of one distance, the mesh made first.
            expected = expected.OrderBy(h => h.Distance).ToList();

            int n = Physics.RaycastAll(origin, direction, hits, reach, RoadMask);
            Assert.Equal(expected.Count, n);
            for (int i = 0; i < n; i++)
            {
                Assert.Same(expected[i].Collider, hits[i].Collider);
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].Distance), BitConverter.SingleToInt32Bits(hits[i].Distance));
                Assert.Equal(expected[i].Normal, hits[i].Normal);
                Assert.Equal(expected[i].TriangleIndex >= 0, hits[i].TriangleIndex >= 0);
            }
            listed += n;
            // One slot asks for the nearest only: the list's first.
            Assert.Equal(Math.Min(n, 1), Physics.RaycastAll(origin, direction, alone.AsSpan(0, 1), reach, RoadMask));
            if (n > 0)
            {
                Assert.Same(hits[0].Collider, alone[0].Collider);
                Assert.Equal(BitConverter.SingleToInt32Bits(hits[0].Distance), BitConverter.SingleToInt32Bits(alone[0].Distance));
                Assert.Equal((hits[0].Point, hits[0].Normal, hits[0].TriangleIndex), (alone[0].Point, alone[0].Normal, alone[0].TriangleIndex));
            }
        }
        Assert.True(listed > 150, $"only {listed} hits listed");
    }

    [Fact]
    public void AMovedOrLayerChangedMemberIsStillAnsweredWhereItIs()
    {
        var (grouped, _) = Scene();
        var above = new Vector3(15f, 8f, 1.5f);
        // The left verge leaves the road layer: a ray above it falls through to whatever lies under it.
        grouped[1].SceneObject.Layer = Aside;
        Assert.False(Physics.Raycast(new Vector3(-9f, 8f, -2f), -Vector3.UnitY, out var through, 20f, RoadMask) &&
                     ReferenceEquals(through.Collider, grouped[1]));
        Assert.True(Physics.Raycast(new Vector3(-9f, 8f, -2f), -Vector3.UnitY, out var aside, 20f, 1 << Aside));
        Assert.Same(grouped[1], aside.Collider);
        grouped[1].SceneObject.Layer = RoadLayer;

        // The ramp is lifted out of the shared frame: rays find it at its new height.
        var rampTop = grouped[4].Transform.Position;
        var origin = grouped[4].Transform.TransformPoint(new Vector3(5f, 8f, 5f));
        var down = -grouped[4].Transform.Up;
        Assert.True(Physics.Raycast(origin, down, out var before, 20f, RoadMask));
        Assert.Same(grouped[4], before.Collider);
        grouped[4].Transform.Position = rampTop + new Vector3(0f, 3f, 0f);
        Steps(1);
        Assert.True(Physics.Raycast(origin, down, out var after, 20f, RoadMask));
        Assert.Same(grouped[4], after.Collider);
        Assert.Equal(before.Distance - 3f * Vector3.Dot(grouped[4].Transform.Up, Vector3.UnitY), after.Distance, 2);

        // Nothing on the road layer along a ray that misses every mesh.
        Assert.False(Physics.Raycast(above + new Vector3(200f, 0f, 0f), -Vector3.UnitY, out _, 50f, RoadMask));
    }

    [Fact]
    public void AMeshJoiningOrLeavingTheFrameIsSeenByTheNextRay()
    {
        var (grouped, _) = Scene();
        var level = grouped[0].Transform.Parent!;
        var origin = level.TransformPoint(new Vector3(-3f, 9f, -9f));
        var down = -level.Up;
        Assert.True(Physics.Raycast(origin, down, out var road, 30f, RoadMask));
        Assert.Same(grouped[0], road.Collider);

        // A deck over the road in the same frame and layer: the next ray meets it first.
        var deck = Ground("deck", level, 4, 2f, new Vector3(-4f, 4f, -11f), 0f);
        Steps(1);
        Assert.True(Physics.Raycast(origin, down, out var onDeck, 30f, RoadMask));
        Assert.Same(deck, onDeck.Collider);
        Assert.Equal(5f, onDeck.Distance, 3);
        var hits = new RaycastHit[8];
        Assert.Equal(3, Physics.RaycastAll(origin, down, hits, 30f, RoadMask));
        Assert.Equal(["deck", "road", "road-copy"], hits.Take(3).Select(h => h.Collider!.Name));

        // Gone again: the road answers as before, to the bit.
        EngineObject.Destroy(deck.SceneObject);
        Steps(1);
        Assert.True(Physics.Raycast(origin, down, out var again, 30f, RoadMask));
        Assert.Same(grouped[0], again.Collider);
        Assert.Equal(BitConverter.SingleToInt32Bits(road.Distance), BitConverter.SingleToInt32Bits(again.Distance));
    }
}

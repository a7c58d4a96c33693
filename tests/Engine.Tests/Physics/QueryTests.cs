/*
 * Checks the answers of physics queries: single, multiple and batched rays, penetration, closest
 * points, bounds and mesh replacement. The ray tests build a scene with the inherited builders,
 * run a step, cast along the vertical from a known height, and compare the hit with a distance
 * worked out from the scene. Where a test changes a layer or the global trigger rule after that
 * step, it casts again without stepping, so the query has to see the change at once.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class QueryTests : PhysicsTest
{
    private const int RoadLayer = 17;
    private const int RoadMask = 1 << RoadLayer;

    [Fact]
    public void RayDownHitsTheRoadTopAndARayFromBelowPassesThrough()
    {
        FlatMesh("road", 10, 2f, y: 1f, layer: RoadLayer);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 0.7f), -Vector3.UnitY, out var hit, 100f, RoadMask));
        Assert.Equal("road", hit.Collider!.Name);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector3(0.3f, 1f, 0.7f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
        Assert.True(hit.TriangleIndex >= 0);

        // The road is 6 m above the start and the ray reaches 100 m, so the miss comes from
        // meeting the triangles' back faces, not from range.
        Assert.False(Physics.Raycast(new Vector3(0.3f, -5, 0.7f), Vector3.UnitY, out _, 100f, RoadMask));
    }

    [Fact]
    public void ARayForMeshLayersTakesTheNearestMeshAndSeesABoxThatMovesIntoItsLayers()
    {
        // Rays that only meshes can answer take a shorter road; a box joining one of their layers must still count.
        FlatMesh("low", 4, 5f, y: 0f, layer: RoadLayer);
        FlatMesh("high", 4, 5f, y: 2f, layer: RoadLayer + 1);
        var box = Box("box", new Vector3(0, 4, 0), Vector3.One, layer: 3);
        Steps(1);
        int mask = RoadMask | (1 << (RoadLayer + 1));
        Assert.True(Physics.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, out var hit, 100f, mask));
        // From height 10 the upper mesh at 2 is 8 m away and the lower one at 0 is 10 m, so the
        // 7.9 m ray further down stops short of both.
        Assert.Equal(("high", 8f), (hit.Collider!.Name, MathF.Round(hit.Distance, 3)));
        Assert.True(hit.TriangleIndex >= 0);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, out hit, 100f, RoadMask));
        Assert.Equal("low", hit.Collider!.Name);
        Assert.False(Physics.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, out _, 7.9f, mask));

        // No step follows the layer change. The box top is at 4.5, which is 5.5 m from the start
        // and nearer than the upper mesh; a box has no triangles, hence the index of -1.
        box.Layer = RoadLayer;
        Assert.True(Physics.Raycast(new Vector3(0.2f, 10, 0.2f), -Vector3.UnitY, out hit, 100f, mask));
        Assert.Equal("box", hit.Collider!.Name);
        Assert.Equal(-1, hit.TriangleIndex);
    }

    [Theory]
    [InlineData(0f, 0f)]   // a corner shared by six triangles
    [InlineData(5f, 0f)]   // an edge between two cells
    [InlineData(5f, 5f)]
    [InlineData(2.5f, 2.5f)] // the diagonal inside a cell
    public void RaysThroughSharedEdgesAndCornersStillHit(float x, float z)
    {
        // Four 5 m cells centred on the origin put grid lines at -10, -5, 0, 5 and 10. The first
        // three cases therefore land on grid corners and the last on the middle of a cell.
        FlatMesh("road", 4, 5f, layer: RoadLayer);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 100f, RoadMask));
        Assert.Equal(10f, hit.Distance, 4);
        // Four slots leave room for duplicates, so a count of 1 shows that triangles sharing the
        // point yield one hit for their collider.
        var all = new RaycastHit[4];
        Assert.Equal(1, Physics.RaycastAll(new Vector3(x, 10, z), -Vector3.UnitY, all, 100f, RoadMask));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 100f, RoadMask, false)]                  // zero direction hits nothing
    [InlineData(0f, -1f, 0f, float.PositiveInfinity, RoadMask, true)] // unlimited distance
    [InlineData(0f, -1f, 0f, 3.9f, RoadMask, false)]                 // too short (road 4 m below)
    [InlineData(0f, -1f, 0f, 100f, 1 << 19, false)]                  // another layer's mask
    [InlineData(0f, -1f, 0f, 100f, 0, false)]                        // empty mask
    [InlineData(0f, -7f, 0f, 100f, -1, true)]                        // direction need not be unit length
    public void RayParameters(float dx, float dy, float dz, float maxDistance, int mask, bool hits)
    {
        FlatMesh("road", 4, 5f, y: 1f, layer: RoadLayer);
        Steps(1);
        bool got = Physics.Raycast(new Vector3(0.5f, 5f, 0.5f), new Vector3(dx, dy, dz), out var hit, maxDistance, mask);
        Assert.Equal(hits, got);
        // The road is 4 m below the start. A direction of length 7 must still report 4, so
        // distance is in metres and not in multiples of the direction; a miss must leave the
        // collider null.
        if (hits) Assert.Equal(4f, hit.Distance, 4);
        else Assert.Null(hit.Collider);
    }

    [Fact]
    public void TriggerRuleDecidesWhetherRaysSeeTriggers()
    {
        FlatMesh("road", 4, 5f, layer: RoadLayer);
        var reset = Box("reset", new Vector3(0, 2, 0), new Vector3(2, 1, 2), layer: 21, trigger: true);
        Steps(1);
        var origin = new Vector3(0, 10, 0);
        int mask = RoadMask | (1 << 21);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit, 100f, mask, QueryTriggerInteraction.Collide));
        Assert.Same(reset.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 3);

        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit, 100f, mask, QueryTriggerInteraction.Ignore));
        Assert.Equal("road", hit.Collider!.Name);

        // Without the last argument the query follows Physics.QueriesHitTriggers as it stands at
        // the time of the call, so flipping the flag below changes the answer.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit, 100f, mask));
        Assert.Equal("reset", hit.Collider!.Name); // global rule on by default
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit, 100f, mask));
        Assert.Equal("road", hit.Collider!.Name);
    }

    [Theory]
    [InlineData(10, 5)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void RaycastAllFillsAtMostItsSlotsNearestFirst(int slots, int expected)
    {
        // Five stacked floors 1 m apart, inserted out of order.
        foreach (int y in new[] { 3, 0, 4, 1, 2 }) FlatMesh($"floor{y}", 2, 4f, y: y, layer: RoadLayer);
        Steps(1);
        // Insertion order matters when slots run short: with 3 slots, keeping the first floors
        // inserted would give 3, 0 and 4, while the nearest are 4, 3 and 2.
        var hits = new RaycastHit[slots];
        int n = Physics.RaycastAll(new Vector3(0.2f, 10, 0.3f), -Vector3.UnitY, hits, 100f, RoadMask);
        Assert.Equal(expected, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal($"floor{4 - i}", hits[i].Collider!.Name);
            Assert.Equal(6f + i, hits[i].Distance, 4);
        }
        for (int i = n; i < slots; i++) Assert.False(hits[i].HasHit);
    }

    [Fact]
    public void BatchedRaysMatchSingleRays()
    {
        FlatMesh("road", 8, 2f, layer: RoadLayer);
        Box("post", new Vector3(3, 1, 3), new Vector3(1, 2, 1), layer: RoadLayer);
        Steps(1);
        // The four commands are a road hit, a box hit, a ray from below and a zero direction, so
        // hits and misses are both compared with single casts, and distances without a tolerance.
        var commands = new RaycastCommand[]
        {
            new(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, RoadMask),
            new(new Vector3(3, 5, 3), -Vector3.UnitY, 10f, RoadMask),
            new(new Vector3(0, -5, 0), -Vector3.UnitY, 10f, RoadMask),
            new(new Vector3(0, 5, 0), Vector3.Zero, 10f, RoadMask),
        };
        var results = new RaycastHit[commands.Length];
        Physics.RaycastBatch(commands, results);
        for (int i = 0; i < commands.Length; i++)
        {
            bool single = Physics.Raycast(commands[i].Origin, commands[i].Direction, out var hit, commands[i].MaxDistance, commands[i].LayerMask);
            Assert.Equal(single, results[i].HasHit);
            Assert.Equal(hit.Collider, results[i].Collider);
            Assert.Equal(hit.Distance, results[i].Distance);
        }
        Assert.Equal("post", results[1].Collider!.Name);
        Assert.Equal(3f, results[1].Distance, 4);
    }

    [Theory]
    [InlineData(0.8f, 0f, 0f, -1f, 0f, 0f, 0.2f)]
    [InlineData(0f, 0.9f, 0f, 0f, -1f, 0f, 0.1f)]
    [InlineData(-0.7f, 0f, 0f, 1f, 0f, 0f, 0.3f)]
    public void PenetrationOfTwoBoxesGivesSeparatingDirectionAndDepth(float bx, float by, float bz, float dx, float dy, float dz, float depth)
    {
        var a = Box("a", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        var b = Box("b", new Vector3(bx, by, bz), Vector3.One).GetComponent<BoxCollider>()!;
        // The direction is the way to move the first box out of the second. The two half sizes add
        // up to 1, so the depth is 1 minus the offset: b at 0.8 along X gives 0.2 towards −X.
        Assert.True(Physics.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(bx, by, bz), Quaternion.Identity, out var dir, out float dist));
        Assert.True(Vector3.Dot(dir, new Vector3(dx, dy, dz)) > 0.99f, $"direction {dir}");
        Assert.Equal(depth, dist, 3);
        // The pose arguments decide, not the objects' transforms: b still stands where it overlaps
        // a, yet the passed position of 3 leaves a 2 m gap.
        Assert.False(Physics.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(3, 0, 0), Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void ClosestPointAndBoundsFollowTheShape()
    {
        var so = Box("b", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var box = so.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(10, 0, 0), box.ClosestPoint(new Vector3(10, 0, 0)));
        var p = box.ClosestPoint(new Vector3(10, 5, 0));
        Assert.Equal(1f, p.Y, 4);
        var onCorner = box.ClosestPoint(new Vector3(20, 0, 0));
        // Turned by 45° about Y, the box points a vertical edge along X. Half sizes of 1 put that
        // edge √2 from the centre, at about 11.414.
        Assert.Equal(10f + MathF.Sqrt(2f), onCorner.X, 3);
        Steps(1);
        Assert.Equal(MathF.Sqrt(2f), box.Bounds.Extents.X, 2);
        var sphere = new SceneObject("s").AddComponent<SphereCollider>();
        sphere.Radius = 2f;
        Assert.Equal(new Vector3(0, 2, 0), sphere.ClosestPoint(new Vector3(0, 10, 0)));
    }

    [Fact]
    public void BadMeshInputIsRefusedAndKeepsTheOldGeometry()
    {
        var mc = FlatMesh("road", 2, 2f, layer: RoadLayer);
        Steps(1);
        Assert.False(mc.SetTriangles([Vector3.Zero, Vector3.UnitX], [0, 1, 2]));
        Assert.False(mc.SetTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1]));
        Assert.False(mc.SetTriangles([Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitZ], [0, 2, 1]));
        // One error per refusal: an index past the two vertices, an index count that is not a
        // multiple of three, and a NaN vertex.
        Assert.Equal(3, ErrorCount);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 3, 0.5f), -Vector3.UnitY, out _, 10f, RoadMask));
        Assert.Equal(8, mc.TriangleCount);
    }

    [Fact]
    public void MeshCanBeReplacedAtRunTime()
    {
        var mc = FlatMesh("road", 2, 2f, layer: RoadLayer);
        Steps(1);
        var (v, t) = Grid(2, 2f, 3f);
        mc.SetTriangles(v, t);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, out var hit, 20f, RoadMask));
        Assert.Equal(7f, hit.Distance, 4);
        var lines = new List<Vector3>();
        Physics.AppendColliderWireframes(lines);
        // Each of the 8 triangles adds three edges of two end points, 48 in all; an edge shared by
        // two triangles is listed for both.
        Assert.Equal(8 * 6, lines.Count);
    }
}

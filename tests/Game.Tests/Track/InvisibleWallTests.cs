/*
 * Builds walls along splines in a headless engine and checks their points, mesh, collision and
 * rebuilding. WallScene owns the runtime and one object; a test adds splines to its container,
 * then calls Wall, which attaches the components and builds. Tests that cast rays step the scene
 * first, and each disposes its scene at the end. The Walls table feeds the test that compares
 * segment, point and triangle counts.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class InvisibleWallTests
{
    private sealed class WallScene : IDisposable
    {
        private readonly EngineRuntime _runtime;
        public readonly SceneObject Object;
        public readonly SplineContainer Container;

        /// <summary>
        /// The runtime is made before the scene object. Layer 19 must match the 1 &lt;&lt; 19 mask
        /// in the raycasts, or they would miss the wall.
        /// </summary>
        public WallScene(Vector3 position = default)
        {
            Log.SetSinks();
            _runtime = EngineRuntime.CreateHeadless();
            Object = new SceneObject("Wall") { Layer = 19 };
            Object.Transform.Position = position;
            Container = Object.AddComponent<SplineContainer>();
        }

        /// <summary>
        /// The renderer and collider are attached before the wall, and SegmentDivide is set before
        /// Rebuild, so the build sees the state the test asked for. Splines must already be in the
        /// container, unless the test is about later edits.
        /// </summary>
        public SplineInvisibleWall Wall(bool collider = true, bool renderer = false, float divide = 2f)
        {
            if (renderer) Object.AddComponent<MeshRenderer>();
            if (collider) Object.AddComponent<MeshCollider>();
            var wall = Object.AddComponent<SplineInvisibleWall>();
            wall.SegmentDivide = divide;
            wall.Rebuild();
            return wall;
        }

        public void Step() => _runtime.Step(1f / 60f);

        public void Dispose()
        {
            _runtime.Dispose();
        }
    }

    /// <summary>
    /// A spline of r segments has r + 1 point pairs and 2r triangles. For 20 m and 10 m at 2 m that
    /// is 10 and 5 segments, so 11 + 6 = 17 pairs and 2 × 15 = 30 triangles; a segment across the
    /// seam would add two more. The count is cut to a whole number, 7 / 2 giving 3, but is at least
    /// 1, as for the 1.5 m spline.
    /// </summary>
    public static TheoryData<string, float[], float, int[], int, int> Walls => new()
    {
        // name, open straight lengths, segment length, segments per spline, point pairs, triangles
        { "20 m, 2 m segments", [20f], 2f, [10], 11, 20 },
        { "segment below 1 m counts as 1 m", [20f], 0.5f, [20], 21, 40 },
        { "spline shorter than a segment", [1.5f], 2f, [1], 2, 2 },
        { "uneven division truncates", [7f], 2f, [3], 4, 6 },
        { "two splines, no segment across the seam", [20f, 10f], 2f, [10, 5], 17, 30 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Wall_points_and_mesh_follow_the_segment_count(string name, float[] lengths, float divide, int[] segments, int pairs, int triangles)
    {
        // The name just labels the case in the test results.
        _ = name;
        using var scene = new WallScene();
        float z = 0f;
        foreach (float length in lengths)
        {
            scene.Container.Add(Straight(length, z));
            // The 5 m gap keeps one spline's end apart from the next one's start, so a wall joined
            // across the seam would show up in the points.
            z += length + 5f;
        }

        var wall = scene.Wall(divide: divide);
        Assert.Equal(lengths.Length, wall.NumSplines);
        Assert.Equal(segments, Enumerable.Range(0, lengths.Length).Select(wall.GetResolution));
        Assert.Equal(pairs, wall.FootPoints.Count);
        Assert.Equal(pairs, wall.TopPoints.Count);
        for (int i = 0; i < pairs; i++) Assert.Equal(0f, Vector3.Distance(wall.FootPoints[i] + Vector3.UnitY * 10f, wall.TopPoints[i]), 1e-4f);

        var mesh = scene.Object.GetComponent<MeshCollider>()!.Mesh!;
        // Segments share no vertices: each has four of its own for two triangles, so vertices are
        // twice the triangles. Ten segments give 20 triangles, 40 vertices and 60 indices.
        Assert.Equal(triangles * 2, mesh.Vertices.Length);
        Assert.Equal(triangles * 3, mesh.Triangles.Length);

        // Each spline's pairs run from its start to its end, evenly spaced; the next spline starts afresh.
        int first = 0, vertex = 0;
        z = 0f;
        for (int i = 0; i < lengths.Length; i++)
        {
            int r = segments[i];
            Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, z), wall.FootPoints[first]), 1e-3f);
            Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, z + lengths[i]), wall.FootPoints[first + r]), 1e-3f);
            // Segments stretch to fill the spline, so the spacing is length over count: 7 m in 3
            // segments gives 2.33 m, not the 2 m asked for.
            Assert.Equal(lengths[i] / r, Vector3.Distance(wall.FootPoints[first], wall.FootPoints[first + 1]), 1e-2f);
            Assert.Equal(wall.FootPoints[first], mesh.Vertices[vertex]);
            // A segment's vertices start with foot, top, next foot, so the spline's last foot is
            // the third vertex of its last segment: 4(r - 1) + 2 = 4r - 2, or 38 for r = 10.
            Assert.Equal(wall.FootPoints[first + r], mesh.Vertices[vertex + 4 * r - 2]);
            // Points advance by r + 1 and vertices by 4r, because neighbouring segments share
            // point pairs but not vertices.
            first += r + 1;
            vertex += 4 * r;
            z += lengths[i] + 5f;
        }
    }

    [Fact]
    public void A_closed_spline_ends_where_it_starts()
    {
        using var scene = new WallScene();
        scene.Container.Add(Circle(30f));
        var wall = scene.Wall();
        // A 30 m loop at 2 m makes 15 segments and so 16 pairs; the first pair is repeated at the
        // end to close the wall.
        Assert.Equal(16, wall.FootPoints.Count);
        Assert.Equal(wall.FootPoints[0], wall.FootPoints[^1]);
        Assert.Equal(wall.TopPoints[0], wall.TopPoints[^1]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Nothing_is_built_without_a_mesh_collider(bool collider, bool renderer)
    {
        using var scene = new WallScene();
        scene.Container.Add(Straight(20f));
        scene.Wall(collider, renderer);
        Assert.Null(scene.Object.GetComponent<MeshRenderer>()?.Mesh);
        // Without a collider the build must not add a renderer either, and one that was already
        // there stays, with no mesh.
        Assert.Equal(renderer, scene.Object.GetComponent<MeshRenderer>() is not null);
    }

    [Fact]
    public void The_built_wall_collides_from_its_front_and_is_not_drawn()
    {
        const float x = 0f, y = 0f, z = 0f;
        using var scene = new WallScene(new Vector3(x, y, z));
        scene.Container.Add(Straight(20f));
        scene.Wall();
        // The helper was not asked for a renderer, yet one must exist after the build, disabled
        // and sharing the collider's mesh.
        var renderer = scene.Object.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Enabled);
        Assert.Same(renderer.Mesh, scene.Object.GetComponent<MeshCollider>()!.Mesh);
        // A frame runs between building the collider and the raycasts that query it.
        scene.Step();

        // The spline runs along +z from the object's origin; its front faces look to its left (−x).
        var foot = new Vector3(x, y, z + 10f);
        // The ray starts 5 m to the wall's left at 3 m height, so it hits at 5 m; the same ray
        // from the right must pass through, as the wall is one-sided.
        Assert.True(Physics.Raycast(foot + new Vector3(-5f, 3f, 0f), Vector3.UnitX, out var hit, 20f, 1 << 19));
        Assert.Equal(5f, hit.Distance, 1e-3f);
        Assert.False(Physics.Raycast(foot + new Vector3(5f, 3f, 0f), -Vector3.UnitX, 20f, 1 << 19));
        // 10 m high.
        Assert.False(Physics.Raycast(foot + new Vector3(-5f, 10.5f, 0f), Vector3.UnitX, 20f, 1 << 19));
    }

    [Fact]
    public void The_mesh_holds_the_walls_points_as_they_are()
    {
        // The points are world positions and the mesh keeps them unchanged (a track wall sits at the origin).
        using var scene = new WallScene(new Vector3(30f, 0f, -12f));
        scene.Container.Add(Straight(20f));
        var wall = scene.Wall();
        var vertices = scene.Object.GetComponent<MeshCollider>()!.Mesh!.Vertices;
        Assert.Equal(wall.FootPoints[0], vertices[0]);
        Assert.Equal(wall.TopPoints[0], vertices[1]);
        Assert.Equal(wall.FootPoints[1], vertices[2]);
        // The spline starts at the object's own origin, so its first foot point equals the
        // object's position.
        Assert.Equal(new Vector3(30f, 0f, -12f), wall.FootPoints[0]);
    }

    [Fact]
    public void Editing_a_spline_rebuilds_the_wall()
    {
        using var scene = new WallScene();
        var spline = scene.Container.Add(Straight(20f));
        var wall = scene.Wall();
        // The changed copy is written back through the indexer, and that alone must trigger the
        // rebuild, since the test does not call Rebuild again. At 40 m there are 20 segments,
        // hence 21 pairs and 80 vertices.
        spline[1] = spline[1] with { Position = new Vector3(0, 0, 40f) };
        Assert.Equal(21, wall.FootPoints.Count);
        Assert.Equal(80, scene.Object.GetComponent<MeshCollider>()!.Mesh!.Vertices.Length);
        scene.Step();
        // The ray crosses at z = 35, beyond the former 20 m end, so a hit shows that the collider
        // uses the new mesh too.
        Assert.True(Physics.Raycast(new Vector3(-5f, 1f, 35f), Vector3.UnitX, 20f, 1 << 19));
    }
}

/*
 * Loads the generated tracks and questions the physics scene about them with rays, a ground
 * tracker and a falling car. Loaded owns the runtime and the track for one test. Its Beside method
 * turns a waypoint and a sideways offset into a world point, and Tracker places a car with a
 * NavmeshMovingTarget there. The tests then cast rays against a single layer's mask or call
 * UpdateData by hand and compare the result with the track's own waypoints and splines.
 * FakeZoneRacer stands on the falling car and records what the reset zone asks of it.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Track;
using Sample;

namespace Game.Tests.Track;

/// <summary>A racer stand-in on a vehicle root: records the respawn requests a reset zone makes.</summary>
public sealed class FakeZoneRacer : Component, IResetZoneRacer
{
    public bool IsSimulatedHere { get; set; } = true;
    public bool Refuse { get; set; }
    public readonly List<(bool PlayAnimation, bool IsShortcut, int Waypoint)> Requests = [];

    /// <summary>
    /// The request is recorded before the answer is given, so a refused one appears in the list as
    /// well.
    /// </summary>
    public bool RequestRespawnInfo(bool playAnimation, bool isShortcut, int waypoint)
    {
        Requests.Add((playAnimation, isShortcut, waypoint));
        return !Refuse;
    }
}

/// <summary>The generated tracks against the physics scene: colliders, the ground ray, the reset zone and the wall.</summary>
[Collection(EngineCollection.Name)]
public class TrackPhysicsTests
{
    /// <summary>
    /// A mask is one bit per layer: the road meshes are on layer 17, the fences on 19 and the
    /// trigger zones on 21.
    /// </summary>
    private const int RoadMask = 1 << 17;
    private const int FenceMask = 1 << 19;
    private const int TriggerMask = 1 << 21;

    private sealed class Loaded : IDisposable
    {
        public readonly EngineRuntime Runtime;
        public readonly TrackManager Track;

        public Loaded(string scene)
        {
            Log.SetSinks();
            // The runtime has to be there before the track is loaded, since the track's objects
            // are created in it.
            Runtime = EngineRuntime.CreateHeadless();
            Track = TrackGenerator.Load(scene);
        }

        public SplineMainRoad Road => Track.MainRoad!;

        /// <summary>The waypoint's position moved sideways (positive to the right) and up.</summary>
        public Vector3 Beside(int waypoint, float lateral, float up = 0f)
        {
            var p = Track.GetPositionAtWaypoint_v2(waypoint, false);
            // The normal of the waypoint's plane serves as the driving direction.
            var forward = Track.GetCurrentPlane_v2(waypoint, false).Normal;
            // Up crossed with forward gives right: for a road along +z the result is +x. Swapping
            // the operands would mirror the lateral offsets in these tests.
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, forward));
            return p + right * lateral + Vector3.UnitY * up;
        }

        /// <summary>
        /// Returns a tracker that has not looked at the ground yet; the test must call UpdateData
        /// itself.
        /// </summary>
        public NavmeshMovingTarget Tracker(Vector3 position, int waypoint)
        {
            var car = new SceneObject("Car");
            var forward = Track.GetCurrentPlane_v2(waypoint, false).Normal;
            car.Transform.SetPositionAndRotation(position, MathEx.LookRotation(forward, Vector3.UnitY));
            var tracker = car.AddComponent<NavmeshMovingTarget>();
            // Switched off so that stepping the runtime does not update the tracker behind the
            // test's back.
            tracker.UpdateEveryFrame = false;
            tracker.Initialize();
            // Tells the tracker which waypoint it is at, so its search starts there.
            tracker.ClearToWaypoint(waypoint);
            return tracker;
        }

        public void Dispose()
        {
            Runtime.Dispose();
        }
    }

    /// <summary>
    /// The columns are scene, object name, layer and tag. An empty tag means the tag is not checked
    /// for that object.
    /// </summary>
    public static TheoryData<string, string, int, string> Surfaces => new()
    {
        { TrackGenerator.SampleTrackScene, TrackGenerator.MainRoadMeshName, 17, "" },
        { TrackGenerator.SampleTrackScene, TrackGenerator.SideStripMeshName, 17, "" },
        { TrackGenerator.SampleTrackScene, TrackGenerator.ShortcutMeshName, 17, NavmeshMovingTarget.ROAD_SHORTCUT_TAG },
        { TrackGenerator.SampleTrackScene, TrackGenerator.JumpRampName, 17, TrackGenerator.JumpTag },
        { TrackGenerator.SampleTrackScene, TrackManager.V2_TRACK_FENCE, 19, "" },
        { TrackGenerator.OvalTrackScene, TrackGenerator.MainRoadMeshName, 17, "" },
        { TrackGenerator.OvalTrackScene, TrackGenerator.SideStripMeshName, 17, "" },
        { TrackGenerator.OvalTrackScene, TrackManager.V2_TRACK_FENCE, 19, "" },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Road_strip_and_fence_meshes_carry_colliders_of_their_own_triangles(string scene, string name, int layer, string tag)
    {
        using var t = new Loaded(scene);
        var go = SceneObject.Find(name)!;
        Assert.Equal(layer, go.Layer);
        if (tag.Length > 0) Assert.Equal(tag, go.Tag);
        var collider = go.GetComponent<MeshCollider>()!;
        var mesh = go.GetComponent<MeshRenderer>()!.Mesh!;
        // The drawn mesh and the collider share one instance, so what is seen and what is driven
        // on cannot drift apart.
        Assert.Same(mesh, collider.Mesh);
        Assert.False(collider.IsTrigger);
        // Triangles is an index list with three entries per triangle. The collider may have
        // dropped up to one percent of them: of 1000 triangles at least 990 must remain.
        Assert.InRange(collider.TriangleCount, mesh.Triangles.Length / 3 * 99 / 100, mesh.Triangles.Length / 3);
    }

    [Fact]
    public void The_fence_rail_is_drawn_only_and_the_oval_has_no_wall_ramp_or_reset_zone()
    {
        // The using blocks dispose the first runtime before the second track is loaded, so the
        // name lookups for the oval are not answered by the sample track's objects.
        using (new Loaded(TrackGenerator.SampleTrackScene))
        {
            var rail = SceneObject.Find(TrackGenerator.FenceTopName)!;
            Assert.NotNull(rail.GetComponent<MeshRenderer>()!.Mesh);
            Assert.Null(rail.GetComponent<Collider>());
        }

        using (new Loaded(TrackGenerator.OvalTrackScene))
        {
            Assert.Null(SceneObject.Find(TrackGenerator.InvisibleWallName));
            Assert.Null(SceneObject.Find(TrackGenerator.JumpRampName));
            Assert.Null(SceneObject.Find(TrackGenerator.ResetTriggerName));
        }
    }

    public static TheoryData<string, float, bool> GroundCases => new()
    {
        // where, lateral offset, road found below
        { "start straight, centre", 0f, true },
        { "start straight, left edge of the main road", -7.5f, true },
        { "start straight, right side strip", 9.5f, true },
        { "beyond the fence", 14f, false },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void A_tracker_sees_the_generated_road_below_it(string where, float lateral, bool found)
    {
        // The text only labels the case in the test output.
        _ = where;
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        const int waypoint = 8;
        // The car starts 1 m above the waypoint, which is where the expected distance of 1 and the
        // ground height of car.Y - 1 come from.
        var tracker = t.Tracker(t.Beside(waypoint, lateral, up: 1f), waypoint);
        // No physics step yet: the generated meshes are in the physics scene as soon as the track is built.
        tracker.UpdateData();
        var car = tracker.Transform.Position;
        if (found)
        {
            Assert.Equal(1f, tracker.UserBelowDistance, 1e-2f);
            Assert.Equal(car.Y - 1f, tracker.UserBelowPosition.Y, 1e-2f);
            Assert.Equal(1f, tracker.UserBelowNormal.Y, 1e-3f);
        }
        else
        {
            // When nothing is found the distance is the largest float and the position a point 100
            // m straight below the car, so callers have to test the distance before trusting the
            // position.
            Assert.Equal(float.MaxValue, tracker.UserBelowDistance);
            Assert.Equal(car - Vector3.UnitY * 100f, tracker.UserBelowPosition);
        }
    }

    [Fact]
    public void Over_the_jump_gap_there_is_no_road_and_on_the_shortcut_its_surface_wins()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        var gap = t.Road.DisabledWaypoints;
        // The middle of the disabled run is the point furthest from the road's edges on both sides
        // of the gap.
        int middle = gap[gap.Count / 2];
        var flying = t.Tracker(t.Beside(middle, 0f, up: 1f), middle);
        flying.UpdateData();
        Assert.Equal(float.MaxValue, flying.UserBelowDistance);
        Assert.True(flying.IsOnRoad); // the road type follows the road's width, the ground ray only what is below

        var shortcut = t.Track.Shortcuts[0];
        var mid = shortcut.Container!.EvaluatePosition(0, 0.5f);
        int near = t.Track.GetNearestWaypoint_v2(mid);
        // The car is 1 m above the shortcut's spline, so a distance slightly below 1 means the
        // surface hit lies at the spline's height or up to 10 cm above it.
        var driver = t.Tracker(mid + Vector3.UnitY, near);
        driver.UpdateData();
        Assert.Equal(RoadType.Shortcut, driver.CurrentRoadType);
        Assert.InRange(driver.UserBelowDistance, 0.9f, 1f);
    }

    [Fact]
    public void A_trap_jump_from_a_shortcut_past_its_end_lands_on_the_main_road()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        var shortcut = t.Track.Shortcuts[0];
        var mid = shortcut.Container!.EvaluatePosition(0, 0.5f);
        var driver = t.Tracker(mid + Vector3.UnitY, t.Track.GetNearestWaypoint_v2(mid));
        driver.UpdateData();
        Assert.True(driver.IsOnShortcut);
        // Twice the shortcut's whole length, so a jump from its middle is bound to pass its end.
        float ahead = shortcut.WaypointDistance * shortcut.WaypointTotal * 2f;
        Game.Race.Items.TrackItemManager.GetJumpPosition(driver, driver.Transform, ahead, Vector3.Zero, out bool onShortcut, out int waypoint,
            out var position, out var direction);
        Assert.False(onShortcut);
        Assert.False(shortcut.ContainsWaypoint(waypoint));
        // The landing's direction must be the main road's at that waypoint, no longer the
        // shortcut's.
        Assert.Equal(t.Track.GetCurrentPlane_v2(waypoint, false).Normal, direction);
        Assert.True(Vector3.Distance(position, t.Track.GetPositionAtWaypoint_v2(waypoint, false)) < 15f);
    }

    // The point keeps the car's distance behind its next waypoint, moved on by the jump: behind the jump's waypoint,
    // whichever side of its own waypoint the car's projection falls.
    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    [InlineData(0f)]
    public void A_trap_jump_keeps_the_cars_distance_behind_its_waypoint(float behind)
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        const int next = 20;
        var forward = t.Track.GetCurrentPlane_v2(next, false).Normal;
        // Stands the car the given distance short of waypoint 20. Even at 0 the tracker must still
        // name 20 as its next waypoint, or the comparison at the end would use the wrong
        // reference.
        var driver = t.Tracker(t.Beside(next, 0f, up: 0.5f) - forward * behind, next);
        driver.UpdateData();
        Assert.Equal(next, driver.TargetWayPoint);
        float ahead = 15f * t.Road.WaypointDistance;
        Game.Race.Items.TrackItemManager.GetJumpPosition(driver, driver.Transform, ahead, Vector3.Zero, out bool onShortcut, out int waypoint,
            out var position, out var direction);
        Assert.False(onShortcut);
        Assert.True(waypoint > next);
        float along = Vector3.Dot(position - t.Track.GetPositionAtWaypoint_v2(waypoint, false), direction);
        // The projection is negative behind the landing waypoint: a car 1.5 m short of its own
        // waypoint must land about 1.5 m short of the new one, within 0.2 m.
        Assert.Equal(-behind, along, 0.2f);
    }

    [Fact]
    public void A_car_falling_into_the_jump_gap_is_sent_back_before_the_ramp()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        var gap = t.Road.DisabledWaypoints;
        int middle = gap[gap.Count / 2];
        var above = t.Beside(middle, 2f, up: 2f);

        // What the explosion's end looks for: a reset zone straight below on the trigger layer.
        var hits = new RaycastHit[TrackGround.MaxHits];
        // Triggers have to be included explicitly because the reset zone is one. The call fills
        // the buffer and returns the number of hits, so entries from n on must not be read.
        int n = Physics.RaycastAll(above, -Vector3.UnitY, hits, 100f, TriggerMask, QueryTriggerInteraction.Collide);
        Assert.Contains(hits.Take(n), h => h.Collider!.SceneObject.GetComponent<ResetTrigger>() is not null);
        // Eight waypoints before the gap there is no zone below, so ordinary driving does not meet
        // it.
        Assert.Equal(0, Physics.RaycastAll(t.Beside(gap[0] - 8, 0f, up: 2f), -Vector3.UnitY, hits, 100f, TriggerMask, QueryTriggerInteraction.Collide));

        var car = new SceneObject("Car");
        car.Transform.Position = above;
        // The racer sits on the root while the collider is on a child, so the zone has to get from
        // the collider it touches to the racer above it.
        var racer = car.AddComponent<FakeZoneRacer>();
        var body = car.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var box = new SceneObject("VehicleBody") { Layer = 15 };
        box.Transform.SetParent(car.Transform, keepWorld: false);
        box.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        // 30 steps of 0.25 m lower the car by 7.5 m, from 2 m above the road's height to 5.5 m
        // below it, right through the zone.
        for (int i = 1; i <= 30; i++)
        {
            body.MovePosition(above - Vector3.UnitY * (0.25f * i));
            t.Runtime.Step(1f / 60f);
        }

        // The car spends several steps falling, yet exactly one request may come out of it.
        var request = Assert.Single(racer.Requests);
        Assert.Equal((false, false, gap[0] - TrackGenerator.ResetWaypointsBeforeGap), request);
        // The respawn waypoint must not itself be one of the disabled ones, or the car would be
        // put back over a gap.
        Assert.True(t.Road.IsEnableWaypoint(request.Waypoint));
        Assert.True(request.Waypoint < gap[0] - 4); // behind the 12 m ramp
    }

    [Fact]
    public void The_hairpin_has_the_invisible_wall_on_its_outer_side_and_the_fence_on_its_inner()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        var wallObject = SceneObject.Find(TrackGenerator.InvisibleWallName)!;
        Assert.Equal(19, wallObject.Layer);
        // The renderer is off while the collider stays, which is what makes the wall invisible but
        // solid.
        Assert.False(wallObject.GetComponent<MeshRenderer>()!.Enabled);
        var wall = wallObject.GetComponent<SplineInvisibleWall>()!;
        Assert.Equal(10f, wall.Height);
        Assert.True(wall.FootPoints.Count >= 20);
        Assert.True(wallObject.GetComponent<MeshCollider>()!.TriangleCount > 0);

        int checkedPoints = 0;
        // Leaves out two foot points at either end and takes each third one between. With the
        // minimum of 20 points that gives 2, 5, 8, 11, 14 and 17, six checks, enough for the count
        // asserted after the loop.
        for (int i = 2; i < wall.FootPoints.Count - 2; i += 3)
        {
            var foot = wall.FootPoints[i];
            int w = t.Track.GetNearestWaypoint_v2(foot);
            var centre = t.Track.GetPositionAtWaypoint_v2(w, false) + Vector3.UnitY * 0.5f;
            // Flattened to the horizontal, so the ray runs level from half a metre above the road
            // and its length is the sideways distance to the wall.
            var outward = MathEx.Normalized(new Vector3(foot.X - centre.X, 0f, foot.Z - centre.Z));
            Assert.True(Physics.Raycast(centre, outward, out var hit, 15f, FenceMask));
            Assert.Same(wallObject, hit.Collider!.SceneObject);
            Assert.InRange(hit.Distance, 9.5f, 12.5f);
            Assert.True(Physics.Raycast(centre, -outward, out var inner, 20f, FenceMask)); // the road is widened on the inside
            Assert.Equal(TrackManager.V2_TRACK_FENCE, inner.Collider!.SceneObject.Name);
            checkedPoints++;
        }

        // Guards against a loop that passes because it hardly ran.
        Assert.True(checkedPoints >= 5);
    }

    [Fact]
    public void The_invisible_wall_stands_behind_stone_blocks_a_driver_sees_and_nothing_but_the_wall_collides_there()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        var wall = SceneObject.Find(TrackGenerator.InvisibleWallName)!.GetComponent<SplineInvisibleWall>()!;
        var edge = SceneObject.Find(TrackGenerator.CliffEdgeName)!;
        var renderers = edge.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Enabled && r.SceneObject.Layer == Var.LAYER_TRACK_OBJECT));
        Assert.Empty(edge.GetComponentsInChildren<Collider>(includeInactive: true));
        var blocks = renderers.Single(r => r.Mesh!.Name.EndsWith("_Blocks", StringComparison.Ordinal)).Mesh!;
        // Keeps the vertices above half a block's height, so the feet of the blocks do not count.
        // The vertices are used as world positions without a transform.
        var tops = blocks.Vertices.Where(v => v.Y > TrackGenerator.CliffBlockHeight * 0.5f).ToArray();

        // Along the whole wall, a block top stands within a block's length of every foot point, just outside the wall.
        for (int i = 1; i < wall.FootPoints.Count - 1; i++)
        {
            var foot = wall.FootPoints[i];
            // Measured in x and z only, so the height of a block does not add to its distance from
            // the foot point.
            float nearest = tops.Min(v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(foot.X, foot.Z)));
            Assert.True(nearest < 1.6f, $"no block near the wall at {foot}: nearest {nearest:F1} m");
        }

        int w = t.Track.GetNearestWaypoint_v2(wall.FootPoints[wall.FootPoints.Count / 2]);
        var centre = t.Track.GetPositionAtWaypoint_v2(w, false);
        // Both reaches are the shortest horizontal distance from the same point on the road. Their
        // difference says how far behind the wall the blocks begin: from level with it, give or
        // take 5 cm, to half a metre.
        float wallReach = wall.FootPoints.Min(f => Vector2.Distance(new Vector2(f.X, f.Z), new Vector2(centre.X, centre.Z)));
        float blockReach = tops.Min(v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(centre.X, centre.Z)));
        Assert.InRange(blockReach - wallReach, -0.05f, 0.5f);
    }

    [Fact]
    public void The_fences_open_where_the_shortcut_meets_the_main_road_and_line_it_in_between()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        var shortcut = t.Track.Shortcuts[0].Container!;
        foreach (float end in new[] { 0f, 1f })
        {
            // From a little way down the shortcut back to where it leaves the main road: no fence between.
            float t0 = end == 0f ? 0.2f : 0.8f;
            var from = shortcut.EvaluatePosition(0, t0) + Vector3.UnitY * 0.6f;
            var to = shortcut.EvaluatePosition(0, end) + Vector3.UnitY * 0.6f;
            // The ray is as long as the distance between the two points, so a fence beyond the
            // junction does not count.
            Assert.False(Physics.Raycast(from, to - from, Vector3.Distance(from, to), FenceMask));
        }

        var middle = shortcut.Evaluate(0, 0.5f);
        var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, middle.Tangent));
        var at = middle.Position + Vector3.UnitY * 0.6f;
        // Halfway along, both sides must meet the shortcut's own fence within 10 m. The names are
        // compared because the main road's fence is on the same layer.
        Assert.True(Physics.Raycast(at, right, out var r, 10f, FenceMask));
        Assert.True(Physics.Raycast(at, -right, out var l, 10f, FenceMask));
        Assert.Equal(TrackGenerator.ShortcutFenceName, r.Collider!.SceneObject.Name);
        Assert.Equal(TrackGenerator.ShortcutFenceName, l.Collider!.SceneObject.Name);
    }

    [Fact]
    public void The_terrain_below_catches_what_leaves_the_road_but_is_not_road()
    {
        using var t = new Loaded(TrackGenerator.SampleTrackScene);
        // 25 m to the right of waypoint 8 is well outside the fence, where the road mask finds
        // nothing and layer 25 holds the terrain.
        var outside = t.Beside(8, 25f, up: 1f);
        Assert.False(Physics.Raycast(outside, -Vector3.UnitY, 100f, RoadMask));
        Assert.True(Physics.Raycast(outside, -Vector3.UnitY, out var hit, 100f, 1 << 25));
        Assert.Equal(TrackGenerator.GroundName, hit.Collider!.SceneObject.Name);
        Assert.Equal(hit.Collider.Transform.Position.Y, hit.Point.Y, 1e-3f);
        // The start is 1 m above the road's height, so the terrain lies 1.5 to 2.5 m below the
        // road.
        Assert.InRange(outside.Y - hit.Point.Y, 2.5f, 3.5f);

        // Under the gap the reset zone comes before the terrain.
        var gap = t.Road.DisabledWaypoints;
        // The mask ~0 takes in all layers, and triggers are included, so the nearest hit decides
        // which comes first, the zone or the terrain.
        Assert.True(Physics.Raycast(t.Beside(gap[gap.Count / 2], 0f, up: 1f), -Vector3.UnitY, out var first, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.NotNull(first.Collider!.SceneObject.GetComponent<ResetTrigger>());
    }

    [Fact]
    public void Fences_face_the_road()
    {
        using var t = new Loaded(TrackGenerator.OvalTrackScene);
        // Samples each 25th waypoint, which covers straights and bends without casting rays at all
        // of them.
        for (int w = 0; w < t.Track.WaypointCount; w += 25)
        {
            var centre = t.Beside(w, 0f, up: 0.6f);
            // The difference between the points 1 m and 0 m to the right is a unit vector, so the
            // hit distances are metres from the road's centre line.
            var right = t.Beside(w, 1f, up: 0.6f) - centre;
            Assert.True(Physics.Raycast(centre, right, out var r, 20f, FenceMask));
            Assert.True(Physics.Raycast(centre, -right, out var l, 20f, FenceMask));
            Assert.InRange(r.Distance, 13.5f, 14.5f);
            Assert.InRange(l.Distance, 13.5f, 14.5f);
            // From outside, the fence lets rays through.
            Assert.False(Physics.Raycast(centre + right * 16f, -right, 1.5f, FenceMask));
        }
    }
}

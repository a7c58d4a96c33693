/*
 * Checks the road-building components on small code-built splines and then on the generated sample
 * track. The first class builds a straight 100 m road and a bowed shortcut whose ends refer to
 * road waypoints 4 and 10, then compares waypoints, widths, edge points and meshes with values
 * worked out by hand. The shortcut reads its road, so the road is built and initialised first. The
 * second class loads the whole sample scene in its own runtime and inspects the paddock lane
 * there.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

/// <summary>
/// Log sinks and scene lookups are static, so tests share them. xUnit runs the classes of one
/// collection one after another, which keeps two runtimes from overlapping.
/// </summary>
[Collection(EngineCollection.Name)]
public class RoadCreatorTests
{
    // A 100 m road along +z, waypoints every 5 m, main lanes 5 m and strips 2 m each side.
    private static RoadCreator Road()
    {
        // The spline container is filled before RoadCreator is added, and Initialize is called by
        // hand because the tests don't step the runtime.
        var road = SplineObject("Road", null, Straight(100f)).AddComponent<RoadCreator>();
        road.Initialize();
        return road;
    }

    // A shortcut from road waypoint 4 (z 20) to 10 (z 50), bowing 20 m out to the left.
    private static ShortcutCreator Shortcut(RoadCreator road, bool left = true)
    {
        var s = SplineObject("Shortcut_1", null, Spline.FromPoints([new(-7, 0, 20), new(-20, 0, 35), new(-7, 0, 50)])).AddComponent<ShortcutCreator>();
        // The road, the waypoint range and the side are all in place before Initialize. The
        // control points always lie at negative x, even when left is false, so a right-hand
        // shortcut starts out with its ends on the wrong edge.
        s.roadCreator = road;
        s.StartWayPoint = 4;
        s.EndWayPoint = 10;
        s._isLeftStartWay = left;
        s.Initialize();
        return s;
    }

    [Fact]
    public void The_road_places_waypoints_and_answers_widths_by_exact_waypoint_position()
    {
        using var f = new TrackFixture();
        var road = Road();
        // 100 m at 5 m spacing gives 20 waypoints, at z 0 to 95. The road's end at z 100 gets
        // none, so index 7 is z 35.
        Assert.Equal(20, road.WayPointList.Count);
        Assert.Equal(new Vector3(0, 0, 35), road.WayPointList[7]);
        Assert.Equal(new TrackManager.WaypointWidthData(5, 5, 2, 2), road.GetRoadWidth(new Vector3(0, 0, 35)));
        Assert.Equal(default, road.GetRoadWidth(new Vector3(0, 0, 36))); // not a waypoint
        // 36 / 5 = 7.2 drops to waypoint 7. Past the end the index stays at 19, and a distance
        // that is not a number falls back to 0.
        Assert.Equal(7, road.GetIndexAtDistance(36f));
        Assert.Equal(19, road.GetIndexAtDistance(500f)); // an open road clamps
        Assert.Equal(0, road.GetIndexAtDistance(float.NaN));
    }

    [Theory]
    [InlineData(true, -7f)]
    [InlineData(false, 7f)]
    public void Side_points_lie_on_the_outer_edge_of_the_strips(bool left, float x)
    {
        using var f = new TrackFixture();
        // The edge is the main lane plus the strip, 5 + 2 = 7 m from the centre line, with left at
        // negative x.
        var p = Road().GetSidePoint(30f, left);
        Assert.Equal(x, p.X, 1e-3f);
        Assert.Equal(30f, p.Z, 1e-3f);
    }

    /// <summary>
    /// Left and right are seen when driving along the shortcut. Leaving by the road's left edge it
    /// heads towards -x, so its left side is at the smaller z: 20 - 5 = 15. It comes back heading
    /// towards +x, which swaps the sides at the end: 50 + 5 = 55. The right-hand case mirrors both.
    /// </summary>
    [Theory]
    [InlineData(true, 20f, 15f, 25f, 50f, 55f, 45f)]
    [InlineData(false, 20f, 25f, 15f, 50f, 45f, 55f)]
    public void A_shortcut_leaves_and_rejoins_the_roads_edge_a_lane_either_side_of_its_waypoints(
        bool left, float startZ, float startLeftZ, float startRightZ, float endZ, float endLeftZ, float endRightZ)
    {
        using var f = new TrackFixture();
        var s = Shortcut(Road(), left);
        s.SetStartEndPoint();
        float edgeX = left ? -7f : 7f;
        Assert.Equal((startZ, startLeftZ, startRightZ), PointAttrZ(s.StartPointAttr));
        Assert.Equal((endZ, endLeftZ, endRightZ), PointAttrZ(s.EndPointAttr));
        Assert.Equal(edgeX, s.StartPointAttr.center.X, 1e-3f);
        Assert.Equal(edgeX, s.EndPointAttr.center.X, 1e-3f); // the end goes on the start side too
        // The path's ends must agree with the computed points. In the right-hand case the control
        // points began at x -7, so this holds only if the path itself was moved to x 7.
        Assert.Equal(s.StartPointAttr.center.X, s.Path!.GetPoint(0).X, 1e-3f);
        Assert.Equal(s.EndPointAttr.center.Z, s.Path.GetPoint(s.Path.NumPoints - 1).Z, 1e-3f);
    }

    private static (float, float, float) PointAttrZ(ShortcutCreator.PointAttr a) =>
        (MathF.Round(a.center.Z, 2), MathF.Round(a.left.Z, 2), MathF.Round(a.right.Z, 2));

    [Fact]
    public void The_closest_shortcut_waypoint_needs_the_position_across_its_width()
    {
        using var f = new TrackFixture();
        var s = Shortcut(Road());
        // GetWaypointPosition takes road waypoint numbers, while GetClosestWaypoint answers with
        // the shortcut's own index: road waypoint 7 minus the start 4 is 3.
        var mid = s.GetWaypointPosition(7);
        var before = s.GetWaypointPosition(6);
        var along = Vector3.Normalize(mid - before);
        // The path is flat, so this cross product has unit length and the factors 4.5 and 5.5
        // below are metres from the centre line.
        var across = Vector3.Cross(Vector3.UnitY, along);
        // Halfway between two waypoints the answer is the one ahead, not the one just passed.
        var probe = (before + mid) * 0.5f;
        Assert.Equal(3, s.GetClosestWaypoint(probe)); // the shortcut's own waypoint, road waypoint 7
        Assert.Equal(3, s.GetClosestWaypoint(probe + across * 4.5f));
        Assert.Equal(-1, s.GetClosestWaypoint(probe + across * 5.5f)); // off the 5 m lane
        Assert.Equal(-1, s.GetClosestWaypoint(probe - across * 5.5f));
        Assert.Equal(-1, s.GetClosestWaypoint(new Vector3(-7, 0, 0))); // before its start
    }

    [Fact]
    public void Road_and_shortcut_meshes_span_their_widths_on_the_road_layer()
    {
        using var f = new TrackFixture();
        var road = Road();
        var root = road.BuildMeshes();
        Assert.Equal(RoadCreator.ROAD_ROOT, root.Name);
        // The count is taken straight after building and again after the rebuild with no frame in
        // between, so the old meshes have to be gone at once.
        Assert.Equal(3, root.Transform.ChildCount);
        var main = root.Transform.Find(RoadCreator.MAIN_ROAD_MESH_HOLDER_PREFIX + 0)!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Game.Core.Var.LAYER_TRACK_ROAD, main.SceneObject.Layer);
        var b = main.Mesh!.Bounds;
        Assert.Equal(-5f, b.Min.X, 1e-3f);
        Assert.Equal(5f, b.Max.X, 1e-3f);
        // The mesh reaches the spline's end at 100 m, although the last waypoint is at 95 m.
        Assert.Equal(100f, b.Max.Z, 1e-3f);
        Assert.Null(main.Mesh.Validate());
        foreach (var n in main.Mesh.Normals) Assert.True(n.Y > 0.99f); // faces up
        road.BuildMeshes();
        Assert.Equal(3, root.Transform.ChildCount); // a rebuild replaces, never stacks

        var s = Shortcut(road);
        var holder = s.BuildMesh()!;
        Assert.Equal(ShortcutCreator.SHORTCUT_MESH_HOLDER_PREFIX + s.Index, holder.Name);
        Assert.True(holder.GetComponent<MeshRenderer>()!.Mesh!.Triangles.Length > 0);
    }
}

[Collection(EngineCollection.Name)]
public class PaddockLaneTests
{
    [Fact]
    public void The_sample_tracks_paddock_lane_is_drawn_from_the_road_tools_and_nothing_collides_with_it()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        Sample.TrackGenerator.Load(Sample.TrackGenerator.SampleTrackScene);
        // One frame is stepped after loading, before the lane and its meshes are looked up.
        runtime.Step(1f / 60f);
        var lane = SceneObject.Find(Sample.TrackServiceRoad.LaneName)!;
        var roads = lane.Transform.Find(RoadCreator.ROAD_ROOT)!;
        Assert.Equal(3, roads.ChildCount);
        var bay = lane.Transform.Find(Sample.TrackServiceRoad.BayName)!.SceneObject.GetComponent<ShortcutCreator>()!;
        Assert.NotNull(bay.Transform.Find(ShortcutCreator.SHORTCUT_MESH_HOLDER_PREFIX + bay.Index));
        // The bay leaves the lane's right edge where its start waypoint is.
        var road = lane.GetComponent<RoadCreator>()!;
        // Waypoint number times spacing gives the distance along the lane, and false asks for the
        // right edge. The comparison allows 1 cm.
        Assert.True(Vector3.Distance(road.GetSidePoint(bay.StartWayPoint * road.DistanceSpace, false), bay.Path!.GetPoint(0)) < 0.01f);
        // Inactive children are searched too, so a collider on a switched-off object would also
        // fail the test.
        Assert.Empty(lane.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}

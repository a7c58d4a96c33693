/*
 * Checks the answers TrackManager gives on small roads whose numbers can be worked out by hand:
 * shortcut numbering, disabled waypoints, start points, gimmick groups, record lines and flight
 * paths. TrackFixture supplies the manager. A test adds its roads, shortcuts and lines to it and
 * then calls Initialize, which turns them into waypoints, before it asks anything about them. Most
 * expected values follow from one straight road with a waypoint each 3 m along +z. Styled and
 * FlightTrack call Initialize themselves, so whatever they need has to be added inside them.
 */
using Game.Protocol.Enums;
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class TrackManagerTests
{
    // A 299.5 m straight main road along +z: 100 waypoints, waypoint k at z = 3k.
    private static TrackFixture StraightTrack(out SplineMainRoad road)
    {
        var f = new TrackFixture();
        road = f.AddRoad(Straight(299.5f));
        return f;
    }

    [Fact]
    public void A_shortcut_takes_the_main_road_numbering_of_the_stretch_it_bypasses()
    {
        using var f = StraightTrack(out var road);
        // Parallel to the road 20 m to the side, from beside waypoint 42 to beside waypoint 60.
        var shortcut = f.AddShortcut(Line(new Vector3(20, 0, 126), new Vector3(20, 0, 180)));
        f.Manager.Initialize();

        // The shortcut begins at z = 126, beside waypoint 42, but takes over from the one before
        // it, 41. It ends at 180 / 3 = 60. That leaves 60 - 41 = 19 spacings over its 54 m, about
        // 2.84 m each instead of the road's 3 m.
        Assert.Equal(41, shortcut.StartWaypoint);
        Assert.Equal(60, shortcut.EndWaypoint);
        Assert.Equal(54f / 19f, shortcut.WaypointDistance, 1e-3f);
        Assert.Equal(19, shortcut.WaypointTotal);
        // The covered range includes its start and excludes its end: 41 to 59 are on the shortcut,
        // while 60 is already main road.
        Assert.True(shortcut.ContainsWaypoint(41) && shortcut.ContainsWaypoint(59));
        Assert.False(shortcut.ContainsWaypoint(40) || shortcut.ContainsWaypoint(60));
        Assert.Equal(RoadType.Shortcut, shortcut.RoadType);

        // The flag asks for the shortcut, but it is honoured only where a shortcut covers the
        // waypoint. At 60 the same request falls back to the main road.
        Assert.Same(shortcut, f.Manager.GetSplineRoad_v2(50, true));
        Assert.Same(road, f.Manager.GetSplineRoad_v2(50, false));
        Assert.Same(road, f.Manager.GetSplineRoad_v2(60, true));
        // The answer pairs the shortcut's index with the shortcut itself, or -1 with null when
        // none covers the waypoint.
        Assert.Equal((0, shortcut), f.Manager.FindShortcut_v2(41));
        Assert.Equal((-1, (SplineShortcut?)null), f.Manager.FindShortcut_v2(60));

        // On the shortcut, waypoint 41 is its first point at z = 126, not the z = 123 the main
        // road has under that number. Asked directly for a waypoint outside its range, the
        // shortcut answers the zero vector.
        Assert.Equal(new Vector3(20, 0, 126), f.Manager.GetPositionAtWaypoint_v2(41, true));
        Assert.Equal(Vector3.Zero, shortcut.GetPosition(60));
        // Past the shortcut's end the main road continues from where it joins.
        int w = shortcut.GetWaypointAtDistance(55, shortcut.WaypointDistance * 10.5f);
        // From 55, five spacings reach the shortcut's end at 60. The distance left over is walked
        // on the main road, so the expected value is the road's own answer when asked from 60.
        Assert.Equal(road.GetWaypointAtDistance(60, shortcut.WaypointDistance * 6), w);
        // 2.2 spacings count as two whole steps: 55 + 2 = 57.
        Assert.Equal(57, shortcut.GetWaypointAtDistance(55, shortcut.WaypointDistance * 2.2f));

        // On the shortcut, nearest-waypoint answers stay in main-road numbering.
        // 9 of its 19 spacings along: 41 + 9/19 × 18 = 49.5, truncated to 49.
        Assert.Equal(49, f.Manager.GetNearestWaypoint_v2(new Vector3(21, 0, 126 + 9 * shortcut.WaypointDistance)));
        // The shortcut counts in its own spacings, 41 + 9 = 50, one more than the manager's answer
        // for the same point.
        Assert.Equal(50, shortcut.GetNearestWaypoint(new Vector3(21, 0, 126 + 9 * shortcut.WaypointDistance)));
        // z = 153 is 27 m into the 54 m between 126 and 180, hence the fraction 0.5 beside the
        // start and end waypoints.
        var (start, end, t) = f.Manager.GetStartWaypointShortcut_v2(new Vector3(20, 0, 153));
        Assert.Equal((41, 60), (start, end));
        Assert.Equal(0.5f, t, 1e-3f);
    }

    [Fact]
    public void A_point_as_near_to_the_shortcut_as_to_the_road_belongs_to_the_road()
    {
        // Mirror images of each other, so the two distances are equal to the last bit.
        using var f = new TrackFixture();
        var road = f.AddRoad(Line(new Vector3(-10, 0, 0), new Vector3(-10, 0, 299.5f)));
        var shortcut = f.AddShortcut(Line(new Vector3(10, 0, 0), new Vector3(10, 0, 299.5f)));
        f.Manager.Initialize();
        Assert.True(shortcut.IsValid);
        // At x = 0 both lines are 10 m away and the road wins the tie. One centimetre towards the
        // shortcut is enough to tip the choice. With the flag set the shortcut is taken even at x
        // = -50, where it is 60 m away and the road 40 m.
        Assert.Same(road, f.Manager.GetNearestInfo_v2(new Vector3(0, 0, 150), false).road);
        Assert.Same(shortcut, f.Manager.GetNearestInfo_v2(new Vector3(0.01f, 0, 150), false).road);
        Assert.Same(shortcut, f.Manager.GetNearestInfo_v2(new Vector3(-50, 0, 150), true).road);
    }

    [Fact]
    public void Without_shortcuts_there_is_no_shortcut_entry()
    {
        using var f = StraightTrack(out _);
        f.Manager.Initialize();
        Assert.Equal((0, 0, 0f), f.Manager.GetStartWaypointShortcut_v2(Vector3.Zero));
        Assert.Empty(f.Manager.Shortcuts);
    }

    [Fact]
    public void A_shortcut_that_runs_against_the_road_is_refused_with_an_error()
    {
        using var f = StraightTrack(out _);
        var sink = new MemoryLogSink();
        // The sink has to be in place before Initialize, because the error is logged while the
        // waypoints are being created.
        Log.SetSinks(sink);
        var shortcut = f.AddShortcut(Line(new Vector3(20, 0, 180), new Vector3(20, 0, 126)));
        f.Manager.Initialize();
        // The refused shortcut stays an object but has no waypoints, so a lookup in the middle of
        // its stretch finds nothing.
        Assert.False(shortcut.IsValid);
        Assert.Equal(0, shortcut.WaypointTotal);
        Assert.Contains(sink.Entries, e => e.Type == LogType.Error && e.Text.StartsWith("SplineShortcut::CreateWaypoint()", StringComparison.Ordinal));
        Assert.Equal((-1, (SplineShortcut?)null), f.Manager.FindShortcut_v2(50));
    }

    [Theory]
    [InlineData(5, 0, 0f, 5, 5)]
    [InlineData(10, 5, 6f, 13, 13)] // first of a run of three: twice the spacing, then the waypoint after the run
    [InlineData(11, 6, 3f, 13, 13)]
    [InlineData(12, 7, 0f, 13, 13)]
    public void Disabled_waypoints_give_margins_and_stretches(int index, int resetMargin, float stretch, int after, int enabled)
    {
        using var f = StraightTrack(out var road);
        // With 10 to 12 disabled, the stretch runs from the asked waypoint to the last disabled
        // one: (12 - 10) × 3 = 6 m, then 3 m, then 0. The next usable waypoint is 13 in all three
        // cases, and an enabled waypoint such as 5 returns itself.
        road.DisabledWaypointList.AddRange([10, 11, 12]);
        f.Manager.Initialize();
        Assert.Equal(resetMargin, f.Manager.GetDisableResetPointIdx(index));
        var (length, next) = f.Manager.GetDisableWaypointLength_v2(index);
        Assert.Equal(stretch, length, 1e-4f);
        Assert.Equal(after, next);
        Assert.Equal(enabled, f.Manager.GetEnableWaypoint(index));
        // Searched backwards, the whole run leads to 9, the last enabled waypoint before it.
        Assert.Equal(index >= 10 ? 9 : index, f.Manager.GetEnableWaypoint(index, isReverse: true));
        Assert.Equal(index < 10, f.Manager.IsEnableWayPoint(index));
    }

    /// <summary>
    /// The default group goes with any type. A type that has a group of its own adds that group,
    /// and one without a matching group, such as "Rain", leaves the default alone.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "DefaultType" })]
    [InlineData("Night", new[] { "DefaultType", "Night" })]
    [InlineData("Rain", new[] { "DefaultType" })]
    public void Start_points_are_collected_and_gimmick_groups_switched(string gimmickType, string[] on)
    {
        using var f = StraightTrack(out _);
        var root = Child(f.ManagerObject, TrackManager.START_POINT_ROOT);
        var solo = Child(root, TrackManager.START_POINT);
        for (int i = 0; i < 3; i++) Child(solo, "P" + i);
        var team1 = Child(Child(root, TrackManager.START_POINT_TEAM), TrackManager.START_POINT_TEAM_1);
        Child(team1, "T0");

        var gimmicks = new SceneObject(TrackManager.ROAD_OBJECT_ROOT);
        var groups = new[] { "DefaultType", "Night", "Day" }.Select(n => Child(gimmicks, n)).ToArray();
        // Switched off beforehand, so that finding it active afterwards proves Initialize turned
        // it on.
        groups[0].SetActive(false);

        f.Manager.Initialize(gimmickType);

        Assert.Equal("P2", f.Manager.GetPlayerStartPoint(2)!.SceneObject.Name);
        // An index beyond the list or below zero answers null instead of throwing. The same goes
        // for team 2, whose root is not in this scene at all.
        Assert.Null(f.Manager.GetPlayerStartPoint(3));
        Assert.Null(f.Manager.GetPlayerStartPoint(-1));
        Assert.Equal("T0", f.Manager.GetTeam1StartPoint(0)!.SceneObject.Name);
        Assert.Null(f.Manager.GetTeam2StartPoint(0));
        Assert.Equal(on, groups.Where(g => g.ActiveSelf).Select(g => g.Name));
    }

    [Fact]
    public void A_scene_without_level_root_fails_to_load_with_its_message()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        // A bare manager without the fixture, so the scene has no level root and Initialize must
        // stop with its message.
        var manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
        var e = Assert.Throws<InvalidOperationException>(() => manager.Initialize());
        Assert.Equal("Not found V2_LEVEL object.", e.Message);
        // The failed load leaves the manager usable: a position request answers the no-road value
        // rather than throwing.
        Assert.Equal(TrackManager.NoRoadVector, manager.GetPositionAtWaypoint_v2(0, false));
    }

    [Fact]
    public void The_instance_is_found_in_the_scene_and_created_when_missing()
    {
        using var f = StraightTrack(out _);
        Assert.Same(f.Manager, TrackManager.Instance);
        EngineObject.DestroyImmediate(f.ManagerObject);
        // Once its object is destroyed the old manager counts as absent, so the next read of
        // Instance creates a new object, named after the type.
        Assert.True(TrackManager.IsNull);
        var made = TrackManager.Instance;
        Assert.NotSame(f.Manager, made);
        Assert.Equal(nameof(TrackManager), made.SceneObject.Name);
    }

    [Fact]
    public void Positions_of_a_destroyed_road_answer_infinity()
    {
        using var f = StraightTrack(out var road);
        f.Manager.Initialize();
        // The road goes away after Initialize has registered it, so the manager has to notice the
        // destroyed object when asked. With the shortcut flag set the answer is the same, since no
        // shortcut covers waypoint 3.
        EngineObject.DestroyImmediate(road.SceneObject);
        Assert.Equal(TrackManager.NoRoadVector, f.Manager.GetPositionAtWaypoint_v2(3, false));
        Assert.Equal(TrackManager.NoRoadVector, f.Manager.GetUpVectorAtWaypoint_v2(3, true));
    }
}

[Collection(EngineCollection.Name)]
public class RecordLineAndFlightTests
{
    /// <summary>
    /// The road has 100 waypoints 3 m apart, the last of them, 99, at z = 297. The record line and
    /// flight numbers in this class build on that.
    /// </summary>
    private static TrackFixture StraightTrack(out SplineMainRoad road)
    {
        var f = new TrackFixture();
        road = f.AddRoad(Straight(299.5f));
        return f;
    }

    /// <summary>
    /// Both lines keep a spacing of 3 m and the waypoint range 0 to 99, but the closed circle holds
    /// one sample fewer than the open line.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 99)]
    public void The_main_record_line_gets_one_sample_per_waypoint(bool closed, int samples)
    {
        using var f = StraightTrack(out _);
        var spline = closed ? Circle(300f) : Line(new Vector3(2, 0, 0), new Vector3(2, 0, 300));
        var lines = f.AddRecordLine(spline);
        f.Manager.Initialize();
        var main = lines.MainRecordLine!;
        Assert.Equal(3f, main.WaypointDistance, 1e-3f);
        Assert.Equal(samples, main.WaypointCount);
        Assert.Equal((0, 99), (main.StartWaypoint, main.EndWaypoint));
        // An index below zero wraps round to the last sample: 99 on the open line, 98 on the
        // closed one.
        Assert.Equal(samples - 1, lines.CheckWaypoint(-1));
        Assert.Same(lines, f.Manager.RecordLine);
    }

    private static SplineRecordLine Styled(TrackFixture f)
    {
        var lines = f.AddRecordLine(
            Line(new Vector3(2, 0, 0), new Vector3(2, 0, 300)),
            Line(new Vector3(4, 0, 90), new Vector3(4, 0, 210)),
            Line(new Vector3(5, 0, 0), new Vector3(5, 0, 30)),
            Line(new Vector3(6, 0, 120), new Vector3(6, 0, 180)));
        lines.Groups.Add(new RecordLineGroup { recordLineType = RecordLineType.Type2, splineIndex = [3, 1] });
        f.Manager.Initialize();
        return lines;
    }

    [Theory]
    [InlineData(50, RecordLineType.Type2, 3)]
    [InlineData(35, RecordLineType.Type2, 1)]
    [InlineData(80, RecordLineType.Type2, 0)]
    [InlineData(50, RecordLineType.None, 0)]
    [InlineData(50, RecordLineType.Type1, 0)]
    public void Styles_choose_the_first_line_covering_the_waypoint(int waypoint, RecordLineType style, int line)
    {
        using var f = StraightTrack(out _);
        var lines = Styled(f);
        Assert.Equal((30, 70), (lines.Records[1].StartWaypoint, lines.Records[1].EndWaypoint));
        Assert.Same(lines.Records[line], lines.GetRecordLine(waypoint, style));
    }

    [Fact]
    public void Points_outside_a_line_come_from_the_main_record_line()
    {
        using var f = StraightTrack(out var road);
        var lines = Styled(f);
        var short3 = lines.Records[3];
        Assert.Equal(6f, f.Manager.GetRecordLinePosition(short3, 50).X, 1e-3f);
        Assert.Equal(new Vector3(2, 0, 210), f.Manager.GetRecordLinePosition(short3, 70));
        Assert.Equal(Vector3.Zero, short3.GetWaypoint(70));
        Assert.Equal(Vector3.UnitY, short3.GetUpVector(70));
        // 9 m at 3 m per waypoint is three steps on from 50.
        Assert.Equal(53, f.Manager.GetRecordLineWaypoint(50, 9f, RecordLineType.Type2));
    }

    [Fact]
    public void Without_record_lines_the_road_answers()
    {
        using var f = StraightTrack(out var road);
        // The component is added with no splines, and the manager then reports no record line.
        // Positions come from the road instead, and 9 m from waypoint 7 gives 7 + 9 / 3 = 10.
        f.AddRecordLine();
        f.Manager.Initialize();
        Assert.Null(f.Manager.RecordLine);
        Assert.Equal(road.GetPosition(7), f.Manager.GetRecordLinePosition(null, 7));
        Assert.Equal(10, f.Manager.GetRecordLineWaypoint(7, 9f, RecordLineType.Type1));
    }

    /// <summary>
    /// The main path runs 8 m above the road from z = 0 to 300. The shortcut's path is about 53.85
    /// m long and comes down on it at z = 120. The manager is already initialized when this
    /// returns.
    /// </summary>
    private static TrackFixture FlightTrack(out SplineFlight main, out SplineFlight shortcutPath, out SplineShortcut shortcut)
    {
        var f = StraightTrack(out _);
        shortcut = f.AddShortcut(Line(new Vector3(20, 0, 126), new Vector3(20, 0, 180)));
        main = f.AddFlight(TrackManager.V2_TRACK_MAIN, Line(new Vector3(0, 8, 0), new Vector3(0, 8, 300)));
        shortcutPath = f.AddFlight("Shortcut_1", Line(new Vector3(20, 8, 70), new Vector3(0, 8, 120)));
        f.Manager.Initialize();
        return f;
    }

    /// <summary>
    /// In the second case waypoint 10 is z = 30 and 15 m further gives 45. The offset changes x
    /// only, never the distance along the path.
    /// </summary>
    [Theory]
    [InlineData(90, 60f, 0f, 0f, 30f)] // t = (270 + 60) / 300 = 1.1 wraps to 0.1
    [InlineData(10, 15f, 2f, 2f, 45f)] // a positive offset moves to the right (+x)
    [InlineData(10, 15f, -1f, -1f, 45f)]
    public void Flight_pose_on_the_main_path(int start, float moved, float offset, float x, float z)
    {
        using var f = FlightTrack(out _, out _, out _);
        Assert.True(f.Manager.TryGetFlightPosition_v2(start, false, moved, offset, out var pos, out var rotation));
        Assert.Equal(x, pos.X, 1e-3f);
        Assert.Equal(8f, pos.Y, 1e-3f);
        Assert.Equal(z, pos.Z, 1e-2f);
        // The rotation is checked through what it does to the forward vector, which must still
        // point along +z, whatever the offset.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-4f);
    }

    [Fact]
    public void A_shortcut_flight_joins_the_main_path_where_it_ends()
    {
        using var f = FlightTrack(out var main, out var path, out var shortcut);
        // The path ends at z = 120 of the main path's 300 m: 120 / 300 = 0.4.
        Assert.Equal(0.4f, path.JointT, 1e-3f);
        // Inside the shortcut's own path.
        Assert.True(f.Manager.TryGetFlightPosition_v2(45, true, 0f, 0f, out var inside, out _));
        // Waypoint 45 is four shortcut spacings after the start at 41, about 11.4 m into the path.
        float d0 = shortcut.WaypointDistance * 4;
        Assert.True(Vector3.Distance(path.Container!.EvaluatePosition(0, d0 / path.Length), inside) < 1e-3f);
        // Past its end: on the main path from the joint.
        float d = shortcut.WaypointDistance * 10 + 40f;
        // Ten spacings plus 40 m make about 68.4 m, 14.6 m more than the shortcut's path holds.
        // The surplus is carried on from the joint, so the expected z is about 120 + 14.6 = 134.6.
        Assert.True(f.Manager.TryGetFlightPosition_v2(51, true, 40f, 0f, out var joined, out _));
        float t = 0.4f + (d - path.Length) / main.Length;
        Assert.Equal(300f * t, joined.Z, 2e-2f);
        Assert.Equal(0f, joined.X, 1e-3f);

        // Waypoint 70 is not on the shortcut, so with the flag set there is no pose, and the out
        // values are the neutral ones.
        Assert.False(f.Manager.TryGetFlightPosition_v2(70, true, 0f, 0f, out var none, out var identity));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (none, identity));
    }

    [Fact]
    public void A_second_self_driven_flight_while_one_is_on_changes_nothing()
    {
        using var f = FlightTrack(out var main, out _, out _);
        var flyer = new SceneObject("Flyer");
        // Waypoint 10 is z = 30 on the 300 m path, hence the normalized start position 0.1.
        f.Manager.Flight_v2(flyer, 10, false, 30f, 1f);
        var movement = flyer.GetComponent<SplineMovement>()!;
        Assert.True(movement.Enabled);
        Assert.Equal(0.1f, movement.NormalPosition, 1e-5f);
        // Were this call obeyed, the position would jump to 0.5. It stays at 0.1 because a flight
        // is already running.
        f.Manager.Flight_v2(flyer, 50, false, 30f, 1f);
        Assert.Equal(0.1f, movement.NormalPosition, 1e-5f);

        f.Runtime.RunFrames(10, 0.05f);
        // Ten frames of 0.05 s at 30 m/s cover 15 m, 0.05 of the path, so the flyer is at 0.15 or
        // z = 45.
        Assert.Equal(0.1f + 10 * 0.05f * 30f / main.Length, movement.NormalPosition, 1e-4f);
        Assert.Equal(300f * movement.NormalPosition, flyer.Transform.Position.Z, 1e-2f);
        // Twelve more frames bring the total to 1.1 s, by which time the flight has ended and
        // switched its component off.
        f.Runtime.RunFrames(12, 0.05f);
        Assert.False(movement.Enabled);

        // The ended movement stays on the object; the next flight is a movement of its own.
        f.Manager.Flight_v2(flyer, 50, false, 30f, 1f);
        var movements = new List<SplineMovement>();
        flyer.GetComponents(movements);
        Assert.Equal(2, movements.Count);
        Assert.False(movements[0].Enabled);
        Assert.True(movements[1].Enabled);
        Assert.Equal(50f / f.Manager.WaypointCount, movements[1].NormalPosition, 1e-5f);
    }
}

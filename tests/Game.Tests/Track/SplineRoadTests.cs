/*
 * Pins down how a main road made of one or more splines is cut into numbered waypoints, and how
 * the track manager answers questions about them. Each test adds a road through the fixture, calls
 * Manager.Initialize to build the waypoints, then compares positions, planes, widths and
 * conversions with hand-worked numbers. Waypoint numbers run on from one spline to the next.
 * Several conversions round differently, so their expected values differ on purpose.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class SplineRoadTests
{
    /// <summary>
    /// The count per spline is its length divided by 3, rounded up: 10 m gives 4 (0, 3, 6, 9) and 9
    /// m gives 3, with none at its very end. Even a 0.5 m spline gets one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, new[] { 4 })]
    [InlineData(new[] { 10f, 4f }, new[] { 4, 2 })]
    [InlineData(new[] { 9f }, new[] { 3 })]
    [InlineData(new[] { 9.5f, 3f, 0.5f }, new[] { 4, 1, 1 })]
    public void Each_spline_gets_a_waypoint_every_3_m_from_its_own_start(float[] lengths, int[] perSpline)
    {
        using var f = new TrackFixture();
        // Each spline starts where the last one ended, so the pieces form one line along +z.
        float z = 0f;
        var splines = lengths.Select(l =>
        {
            var s = Straight(l, z);
            z += l;
            return s;
        }).ToArray();
        var road = f.AddRoad(splines);
        f.Manager.Initialize();

        Assert.Equal(perSpline.Sum(), road.WaypointTotal);
        Assert.Equal(lengths.Sum(), road.TotalLength, 1e-3f);
        // w runs on through all splines, while k restarts with each, because spacing is measured
        // from the spline's own start and a short remainder is not carried over.
        int w = 0;
        float start = 0f;
        for (int i = 0; i < perSpline.Length; i++)
        {
            for (int k = 0; k < perSpline[i]; k++, w++)
            {
                Assert.Equal(start + 3f * k, road.GetPosition(w).Z, 1e-3f);
                Assert.Equal(i, road.GetSplineIndexAtWaypoint(w));
            }

            start += lengths[i];
        }
    }

    [Fact]
    public void Waypoints_and_spline_times_convert_both_ways()
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Straight(10f), Straight(4f, 10f));
        f.Manager.Initialize();

        // Waypoint to time divides by the spline's waypoint count: 2 / 4 = 0.5, and waypoint 5 is
        // the second of two, 1 / 2. Numbers outside the road clamp to its very start or end.
        Assert.Equal((0, 0.5f), road.GetWaypointToTime(2));
        Assert.Equal((1, 0f), road.GetWaypointToTime(4));
        Assert.Equal((1, 0.5f), road.GetWaypointToTime(5));
        Assert.Equal((0, 0f), road.GetWaypointToTime(-1));
        Assert.Equal((1, 1f), road.GetWaypointToTime(6));

        // Time to waypoint multiplies by the count less one and truncates: 0.5 × 3 = 1.5 gives 1.
        // The round trip is therefore not exact, as waypoint 2 became 0.5 above. Time 7 is clamped
        // to 1, and an unknown spline index gives 0.
        Assert.Equal(1, road.GetWaypointAtTime(0, 0.5f));
        Assert.Equal(3, road.GetWaypointAtTime(0, 1f));
        Assert.Equal(5, road.GetWaypointAtTime(1, 7f));
        Assert.Equal(0, road.GetWaypointAtTime(2, 0.5f));
        Assert.Equal(0, road.GetWaypointAtTime(-1, 0.5f));
    }

    [Theory]
    [InlineData(0, 0.375f, 2)] // 1.5 rounds to the even 2
    [InlineData(0, 0.625f, 2)] // 2.5 rounds to 2
    [InlineData(0, 0.125f, 0)] // 0.5 rounds to 0
    [InlineData(0, 0.9f, 4)]
    [InlineData(1, 0.25f, 4)] // 0.5 of spline 1's two waypoints, plus the four before
    [InlineData(1, 1f, 6)] // the end of the last spline is the count itself
    public void Nearest_time_rounds_halves_to_even(int spline, float t, int expected)
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Straight(10f), Straight(4f, 10f));
        f.Manager.Initialize();
        Assert.Equal(expected, road.WaypointFromNearestTime(spline, t));
    }

    // The road's own search rounds t × count (halves to even); the manager's answer converts the same spline
    // time like GetWaypointAtTime, t × (count − 1) truncated, so it never runs ahead of the vehicle.
    [Theory]
    [InlineData(1.2f, 0, 0)] // t 0.12: 0.48 rounds to 0; 0.36 truncates to 0
    [InlineData(4.1f, 2, 1)] // t 0.41: 1.64 rounds to 2; 1.23 truncates to 1
    [InlineData(8.1f, 3, 2)] // t 0.81: 3.24 rounds to 3; 2.43 truncates to 2
    [InlineData(9.9f, 4, 2)] // t 0.99: 3.96 rounds to the count; 2.97 truncates to 2
    [InlineData(11.5f, 5, 4)] // spline 1 at t 0.375: 0.75 of its two waypoints rounds up; 0.375 × 1 truncates
    [InlineData(-20f, 0, 0)]
    public void Nearest_waypoint_to_a_position(float z, int roadNearest, int managerNearest)
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Straight(10f), Straight(4f, 10f));
        f.Manager.Initialize();
        // The point is 2 m to the side and 1 m up, so only its projection onto the road decides
        // the answer. At z -20 that is the road's start.
        var p = new Vector3(2f, 1f, z);
        Assert.Equal(roadNearest, road.GetNearestWaypoint(p));
        Assert.Equal(managerNearest, f.Manager.GetNearestWaypoint_v2(p));
    }

    /// <summary>
    /// Metres become whole waypoints by dividing by 3 and truncating towards zero: 4.5 m is 1 step
    /// forward and -4.5 m is 1 step back. The result then wraps at 100: 90 + 20 = 110 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(99, 3f, 0)]
    [InlineData(0, -3f, 99)]
    [InlineData(10, 4.5f, 11)]
    [InlineData(10, -4.5f, 9)]
    [InlineData(90, 60f, 10)]
    public void Jumps_along_the_main_road_wrap_once(int from, float metres, int expected)
    {
        using var f = new TrackFixture();
        // 299.9 m rounds up to exactly 100 waypoints. A circle of a full 300 m could tip over to
        // 101 through float error.
        var road = f.AddRoad(Circle(299.9f));
        f.Manager.Initialize();
        Assert.Equal(100, road.WaypointTotal);
        Assert.Equal(expected, road.GetWaypointAtDistance(from, metres));
        Assert.Equal(expected, f.Manager.GetWaypointWithJump_v2(from, metres, false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Planes_face_the_next_waypoint_and_the_last_copies_the_one_before(bool loop)
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(loop ? Circle(60f) : Straight(30f));
        f.Manager.Initialize();
        int n = road.WaypointTotal;
        for (int i = 0; i < n - 1; i++)
        {
            // Each plane passes through its waypoint, has a unit normal and keeps the next
            // waypoint on its positive side.
            var p = road.GetPlane(i);
            Assert.Equal(1f, p.Normal.Length(), 1e-4f);
            Assert.Equal(0f, Vector3.Dot(p.Normal, road.GetPosition(i)) + p.D, 1e-3f);
            Assert.True(Vector3.Dot(p.Normal, road.GetPosition(i + 1)) + p.D > 0f, "the next waypoint lies past the plane");
        }

        // The last waypoint has no later one to face, so it takes over the previous plane. That
        // holds on a loop too, where it does not turn towards waypoint 0.
        Assert.Equal(road.GetPlane(n - 2), road.GetPlane(n - 1));
    }

    [Fact]
    public void Position_at_a_distance_interpolates_and_wraps()
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Circle(299.9f));
        f.Manager.Initialize();
        // A negative distance counts back from the end of the lap, so -1 m must equal the total
        // length less 1 m, in position and direction.
        var (back, backDir) = f.Manager.GetPositionAtDistance_v2(-1f);
        var (end, endDir) = f.Manager.GetPositionAtDistance_v2(road.TotalLength - 1f);
        Assert.True(Vector3.Distance(back, end) < 1e-3f);
        Assert.True(Vector3.Distance(backDir, endDir) < 1e-3f);

        var (mid, dir) = f.Manager.GetPositionAtDistance_v2(4.5f);
        // 4.5 m is halfway between waypoint 1 at 3 m and waypoint 2 at 6 m, and the position is
        // blended on the straight line between them.
        Assert.True(Vector3.Distance(mid, (road.GetPosition(1) + road.GetPosition(2)) / 2f) < 1e-3f);
        Assert.Equal(1f, dir.Length(), 1e-4f);

        // EvaluateMainRoad_v2 is compared with the spline itself at the same share of its length,
        // with a wider tolerance of 1 cm.
        Assert.True(Vector3.Distance(f.Manager.EvaluateMainRoad_v2(150f), road.Container!.EvaluatePosition(0, 150f / road.TotalLength)) < 1e-2f);
    }

    /// <summary>
    /// Neither spline is closed, so the loop is recognised from the ends alone: the second must
    /// finish where the first begins. A gap of 1 mm already leaves the track open.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.001f, false)]
    public void Two_splines_meeting_end_to_end_make_a_loop(float gap, bool closed)
    {
        using var f = new TrackFixture();
        var a = Spline.FromPoints([new(0, 0, 0), new(50, 0, 50), new(100, 0, 0)]);
        var b = Spline.FromPoints([new(100, 0, 0), new(50, 0, -50), new(gap, 0, 0)]);
        f.AddRoad(a, b);
        f.Manager.Initialize();
        Assert.Equal(closed, f.Manager.IsTrackClosed());
        Assert.Equal(closed, f.Manager.IsLoopRoad);
    }

    [Fact]
    public void A_single_spline_loop_follows_its_closed_flag()
    {
        using var f = new TrackFixture();
        var circle = Circle(200f);
        f.AddRoad(circle);
        f.Manager.Initialize();
        Assert.True(f.Manager.IsTrackClosed());
        // The flag is changed after Initialize and the answer changes with it, so IsTrackClosed
        // reads the spline at each call instead of a stored result.
        circle.Closed = false;
        Assert.False(f.Manager.IsTrackClosed());
    }

    [Fact]
    public void A_moved_roads_waypoints_keep_its_own_space_points_while_its_nearest_point_search_runs_in_the_world()
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Straight(29f));
        // Turning by 90 degrees about y sends the spline's +z to world +x, which makes the two
        // spaces easy to tell apart.
        road.Transform.SetPositionAndRotation(new Vector3(100, 5, 0), MathEx.Euler(0, 90, 0));
        f.Manager.Initialize();
        // The spline's own points along +z are taken as world positions; its length is the world one (the same here).
        Assert.Equal(10, road.WaypointTotal);
        for (int i = 0; i < 10; i++) Assert.True(Vector3.Distance(new Vector3(0, 0, 3 * i), road.GetPosition(i)) < 1e-3f, $"waypoint {i}");
        // In the world the road runs along +x from (100, 5, 0): 12 m along 29 m, t × 9 = 3.72, truncated.
        Assert.Equal(3, f.Manager.GetNearestWaypoint_v2(new Vector3(112, 5, 1)));
    }

    [Fact]
    public void Width_ranges_narrow_the_road_by_their_curves()
    {
        using var f = new TrackFixture();
        // 59.5 m: 20 waypoints, 2.975 m of road per waypoint of spline time.
        var road = f.AddRoad(Straight(59.5f));
        road.Width = 8f;
        road.SideWidth = 3f;
        // The range covers waypoints 5 to 10, 15 m to 30 m at 3 m each. The main left lane is held
        // at 0.6 of its width and the right strip shrinks in a line to nothing, while sections
        // without a curve keep their full width.
        road.RoadWidthInfos.Add(new SplineRoad.RoadWidthInfo
        {
            startWaypoint = 5,
            endWaypoint = 10,
            widthCurves =
            [
                new SplineRoad.WidthCurve { sectionType = SplineRoad.RoadSectionType.MainLeft, curve = KeyframeCurve.Constant(0.6f) },
                new SplineRoad.WidthCurve { sectionType = SplineRoad.RoadSectionType.SideRight, curve = KeyframeCurve.Linear(0f, 1f, 1f, 0f) },
            ],
        });
        f.Manager.Initialize();

        // Waypoint k reads the range at floor(0.95 k) (spline time to waypoint), so 6..11 fall inside 5..10.
        Assert.Equal(new TrackManager.WaypointWidthData(8, 8, 3, 3), f.Manager.GetRoadWidth_v2(5, false));
        Assert.Equal(new TrackManager.WaypointWidthData(8, 8, 3, 3), f.Manager.GetRoadWidth_v2(12, false));
        var start = f.Manager.GetRoadWidth_v2(6, false);
        Assert.Equal(4.8f, start.MainL, 1e-4f);
        Assert.Equal(8f, start.MainR);
        // The curve is read at the share of the range's 15 m already covered. For waypoint 6 that
        // is (17.85 - 15) / 15 = 0.19, so the strip is 3 × 0.81 = 2.43 m.
        Assert.Equal(3f * (1f - (2.975f * 6 - 15f) / 15f), start.SideR, 1e-3f);
        var middle = f.Manager.GetRoadWidth_v2(8, false);
        Assert.Equal(3f * (1f - (2.975f * 8 - 15f) / 15f), middle.SideR, 1e-3f);

        // The lookup by position needs no exact waypoint. The left curve is constant, so any
        // waypoint picked inside the range gives 8 × 0.6 = 4.8.
        var nearMiddle = f.Manager.GetRoadWidth(null, new Vector3(2, 0, 24.1f));
        Assert.Equal(4.8f, nearMiddle.MainL, 1e-4f);
    }

    [Theory]
    [InlineData(-13f, false)]
    [InlineData(-11f, true)]
    [InlineData(0f, true)]
    [InlineData(13f, true)]
    [InlineData(13.01f, false)]
    public void Width_record_knows_what_is_on_the_road(float offset, bool inside)
    {
        // The road reaches 8 + 3 = 11 m to the left (negative) and 10 + 3 = 13 m to the right, and
        // both edges count as on the road.
        var w = new TrackManager.WaypointWidthData(8, 10, 3, 3);
        Assert.Equal(inside, w.IsIn(offset));
        Assert.Equal(24f, w.GetTotalWidth());
        Assert.Equal(18f, w.GetMainWidth());
        Assert.True(w == new TrackManager.WaypointWidthData(8, 10, 3, 3));
        Assert.True(w != new TrackManager.WaypointWidthData(8, 10, 3, 2));
        Assert.Equal(w.GetHashCode(), new TrackManager.WaypointWidthData(8, 10, 3, 3).GetHashCode());
    }
}

/*
 * Checks a shortcut's waypoint numbers, distances, widths and range limits without any road
 * object. The helper sets only the road's waypoint count, which is enough for Initialize to fit
 * the range and spread waypoints over a straight 30 m path. Callers speak in road waypoint
 * numbers, and the shortcut turns them into its own by taking off its start.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class ShortcutCreatorTests
{
    private static ShortcutCreator Shortcut(int start, int end)
    {
        var go = SplineObject("Shortcut_1", null, Straight(30f));
        var s = go.AddComponent<ShortcutCreator>();
        // With 20 road waypoints the last valid number is 19, which is where an end of 25 is
        // clamped.
        s.RoadWaypointCount = 20;
        s.StartWayPoint = start;
        s.EndWayPoint = end;
        s.Initialize();
        return s;
    }

    [Fact]
    public void Waypoints_span_the_roads_range_with_their_distances_and_planes()
    {
        using var f = new TrackFixture();
        var s = Shortcut(4, 10);
        // 30 m over 10 - 4 = 6 steps gives 5 m. The six waypoints stand for road waypoints 4 to 9,
        // and there is one plane fewer.
        Assert.Equal(5f, s.WayPointSpacing, 1e-3f);
        Assert.Equal(6, s.WayPoints.Count);
        Assert.Equal(5, s.Planes.Count);
        Assert.Equal(new Vector3(0, 0, 10), s.GetWaypointPosition(6));
        Assert.Equal(Vector3.Zero, s.GetWaypointPosition(10)); // the end is the road's again
        Assert.Equal(10f, s.GetWaypointDist(6), 1e-3f);
        Assert.Equal(0f, s.GetWaypointDist(4));
        // 6 m lies between own waypoints 1 (5 m) and 2 (10 m), and the answer is the one ahead. A
        // distance past the 30 m path gives 0, not the last index.
        Assert.Equal(2, s.GetIndexAtDistance(6f));
        Assert.Equal(0, s.GetIndexAtDistance(40f));
    }

    /// <summary>
    /// The ratio scales the 5 m lane and its sign picks the side. Ratio 2 would reach into a strip,
    /// but stops at the lane's 5 m.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(-1f, -5f)]
    [InlineData(2f, 5f)] // no side strips on a shortcut
    public void Widths_are_signed_by_side(float ratio, float expected)
    {
        using var f = new TrackFixture();
        Assert.Equal(expected, Shortcut(0, 6).GetWidthAtDistance(0f, ratio), 1e-4f);
    }

    [Theory]
    [InlineData(-3, 25, 0, 19)]
    [InlineData(2, 8, 2, 8)]
    public void Start_and_end_are_clamped_to_the_roads_waypoints(int start, int end, int s, int e)
    {
        using var f = new TrackFixture();
        var c = Shortcut(start, end);
        Assert.Equal(s, c.StartWayPoint);
        Assert.Equal(e, c.EndWayPoint);
    }
}

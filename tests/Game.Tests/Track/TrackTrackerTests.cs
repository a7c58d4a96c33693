/*
 * Checks how a NavmeshMovingTarget follows a SplineMainRoad: waypoints, laps, accumulated
 * distance, lateral position and wrong-way state. Each test builds a TrackFixture, adds a road,
 * initializes the manager and only then adds a vehicle. Most tests place the vehicle and call
 * UpdateData directly, while the wrong-way test runs engine frames. SetStateForTest and
 * ClearToWaypoint seed a position mid-lap so that a case need not drive there.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Tests.Track.TrackFixture;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class TrackTrackerTests
{
    // 2,999 m around: 1,000 waypoints.
    private static TrackFixture Loop(out SplineMainRoad road)
    {
        var f = new TrackFixture();
        road = f.AddRoad(Circle(2999f, 128));
        f.Manager.Initialize();
        // The tests below hard-code waypoint numbers such as 999 and 899, so a change in spacing
        // should fail here first. At 3 m per waypoint, 2,999 m gives indices 0 to 999.
        Assert.Equal(1000, road.WaypointTotal);
        return f;
    }

    /// <summary>
    /// Puts the vehicle just past a waypoint, facing the next one, and updates the tracker once.
    /// The index wraps, so 1003 on the 1,000-waypoint loop lands at waypoint 3.
    /// </summary>
    private static void DriveTo(NavmeshMovingTarget tracker, SplineMainRoad road, int waypoint, float ahead = 0.5f)
    {
        int n = road.WaypointTotal;
        var p = road.GetPosition(waypoint % n);
        var dir = Vector3.Normalize(road.GetPosition((waypoint + 1) % n) - p);
        tracker.Transform.SetPositionAndRotation(p + dir * ahead, MathEx.LookRotation(dir, Vector3.UnitY));
        tracker.UpdateData();
    }

    /// <summary>
    /// Starts on the closing segment, from 999 to 0, with a chosen share of the lap already
    /// accumulated. Reaching waypoint 0 snaps the distance to whole laps: 0.95 of a lap becomes one
    /// full length, and 0.5 drops back to zero.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1)]
    [InlineData(0.5f, 0)] // a vehicle that cut back over the line
    public void Passing_waypoint_0_counts_a_lap_only_after_90_percent(float share, int laps)
    {
        using var f = Loop(out var road);
        var tracker = f.AddVehicle(road.GetPosition(999));
        float length = road.TotalLength;
        tracker.SetStateForTest(lastWaypoint: 999, nextWaypoint: 0, target: 0, accDistance: share * length, laps: 0, crossed: true);
        DriveTo(tracker, road, 0);
        Assert.Equal(laps, tracker.LapCount);
        Assert.Equal(0, tracker.LastWaypoint);
        Assert.Equal(laps * length, tracker.AccDistance, 1e-2f);
    }

    [Fact]
    public void A_driven_lap_crosses_the_line_then_counts_one_lap()
    {
        using var f = Loop(out var road);
        var tracker = f.AddVehicle(road.GetPosition(0));
        tracker.Clear();
        DriveTo(tracker, road, 0);
        Assert.False(tracker.HasCrossedStartLine);
        // After Clear, standing just past waypoint 0 does not yet count as crossing the line, and
        // the distance reads -1. Reaching waypoint 1 sets the flag and starts the count at 3 m.
        Assert.Equal(-1f, tracker.AccDistance);

        DriveTo(tracker, road, 1);
        Assert.True(tracker.HasCrossedStartLine);
        Assert.Equal(3f, tracker.AccDistance);

        // Visits each waypoint in turn, as a real drive would. 1003 wraps to waypoint 3, so the
        // total is one length plus 3 × 3 = 9 m.
        for (int w = 2; w <= 1003; w++) DriveTo(tracker, road, w);
        Assert.Equal(1, tracker.LapCount);
        Assert.Equal(3, tracker.LastWaypoint);
        Assert.Equal(road.TotalLength + 9f, tracker.AccDistance, 1e-2f);
        Assert.Equal(1, tracker.LapCount);
        // TotalLaps is static, so it is set right before the remaining distance is read: three
        // lengths minus the distance driven.
        TrackRaceInfo.TotalLaps = 3;
        Assert.Equal(3 * road.TotalLength - tracker.AccDistance, tracker.GetRemainDistance(), 1e-2f);
    }

    [Fact]
    public void Driving_backwards_falls_back_waypoint_by_waypoint()
    {
        using var f = Loop(out var road);
        var tracker = f.AddVehicle(road.GetPosition(0));
        tracker.ClearToWaypoint(100);
        // DriveTo faces the vehicle up the road at every step, so the backward result comes from
        // the falling waypoints, not from the heading. It ends half a metre past 90, which makes
        // 91 the target.
        for (int w = 100; w >= 90; w--) DriveTo(tracker, road, w);
        Assert.False(tracker.IsMovingForward);
        Assert.Equal(91, tracker.TargetWayPoint);
    }

    /// <summary>
    /// The argument of SetDistance is a waypoint index here, since target and next both end up
    /// equal to it. On 1,000 waypoints, 899 lies in the last fifth (800 to 999) and 50 in the first
    /// (0 to 199). The backward jump leaves LastWaypoint at the seeded 899.
    /// </summary>
    [Theory]
    [InlineData(50, true, 49, 1)] // forward over the line from the last fifth into the first
    [InlineData(0, true, 999, 0)] // onto waypoint 0 itself: no lap
    [InlineData(850, false, 899, 0)] // backwards
    public void Teleports_move_the_tracker_and_may_count_a_lap(int to, bool forward, int last, int laps)
    {
        using var f = Loop(out var road);
        var tracker = f.AddVehicle(road.GetPosition(0));
        tracker.SetStateForTest(lastWaypoint: 899, nextWaypoint: 900, target: 900, accDistance: 899 * 3f, laps: 0, crossed: true);
        tracker.SetDistance(to);
        Assert.Equal(forward, tracker.IsMovingForward);
        Assert.Equal(last, tracker.LastWaypoint);
        Assert.Equal(laps, tracker.LapCount);
        Assert.Equal(to, tracker.TargetWayPoint);
        Assert.Equal(to, tracker.NextWaypoint);
    }

    [Fact]
    public void Reseating_from_a_server_distance()
    {
        using var f = Loop(out var road);
        var tracker = f.AddVehicle((road.GetPosition(0) + road.GetPosition(1)) / 2f);
        // A negative distance means the line has not been crossed, so the waypoints match the
        // vehicle's place halfway between 0 and 1.
        tracker.RecalculateWayPoint(-5f);
        Assert.Equal((0, 0, 1, 1, false), (tracker.LapCount, tracker.LastWaypoint, tracker.NextWaypoint, tracker.TargetWayPoint, tracker.HasCrossedStartLine));

        float length = road.TotalLength;
        tracker.RecalculateWayPoint(2.5f * length);
        // 2.5 lengths split into two whole laps and half a lap; the half, about 1,499.5 m at 3 m
        // per waypoint, truncates to waypoint 499.
        Assert.Equal(2, tracker.LapCount);
        Assert.Equal((int)(0.5f * length / 3f), tracker.LastWaypoint);
        Assert.True(tracker.HasCrossedStartLine);

        int target = tracker.TargetWayPoint;
        // NaN must leave the earlier target in place.
        tracker.RecalculateWayPoint(float.NaN);
        Assert.Equal(target, tracker.TargetWayPoint);
    }

    /// <summary>
    /// Width is measured from the centre line to the edge, so inside it the ratio is offset / 10.
    /// Beyond it each SideWidth adds 1: 11.5 gives 1 + 1.5 / 3 = 1.5, and -14.5 gives -(1 + 4.5 /
    /// 3) = -2.5. The sign tells the side, while PosWidthLength is unsigned.
    /// </summary>
    [Theory]
    [InlineData(11.5f, 1.5f, RoadType.RightSide)]
    [InlineData(-5f, -0.5f, RoadType.Main)]
    [InlineData(0f, 0f, RoadType.Main)]
    [InlineData(-14.5f, -2.5f, RoadType.LeftSide)]
    public void Lateral_ratio_and_road_type(float offset, float ratio, RoadType type)
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Straight(95f));
        road.Width = 10f;
        road.SideWidth = 3f;
        f.Manager.Initialize();
        var tracker = f.AddVehicle(new Vector3(offset, 0, 4f));
        tracker.Clear();
        tracker.UpdateData();
        Assert.Equal(ratio, tracker.PosWidthRatio, 1e-3f);
        Assert.Equal(type, tracker.CurrentRoadType);
        Assert.Equal(MathF.Abs(offset), tracker.PosWidthLength, 1e-3f);
    }

    [Fact]
    public void Facing_backwards_while_going_backwards_for_two_seconds_shows_wrong_way()
    {
        using var f = Loop(out var road);
        var owner = new FakeOwner();
        var tracker = f.AddVehicle(road.GetPosition(200), owner);
        tracker.ClearToWaypoint(200);
        tracker.UpdateEveryFrame = true;
        var back = Vector3.Normalize(road.GetPosition(199) - road.GetPosition(200));
        tracker.Transform.SetPositionAndRotation(road.GetPosition(200) + back * 0.5f, MathEx.LookRotation(back, Vector3.UnitY));

        // 50 frames are about 1.67 s, under the two-second limit; 15 more make about 2.17 s, over
        // it.
        f.Runtime.RunFrames(50, 1f / 30f);
        Assert.False(owner.IsInReverseMove);
        f.Runtime.RunFrames(15, 1f / 30f);
        Assert.True(owner.IsInReverseMove);
        Assert.True(owner.HudReverse);

        var forward = -back;
        // Only the heading changes, and a single frame is enough to clear both the owner's flag
        // and the HUD's.
        tracker.Transform.Rotation = MathEx.LookRotation(forward, Vector3.UnitY);
        f.Runtime.Step(1f / 30f);
        Assert.False(owner.IsInReverseMove);
        Assert.False(owner.HudReverse);
    }

    [Fact]
    public void A_stopped_vehicle_is_not_followed()
    {
        using var f = Loop(out var road);
        var owner = new FakeOwner { IsStopped = true };
        var tracker = f.AddVehicle(road.GetPosition(0), owner);
        tracker.ClearToWaypoint(10);
        // The position jumps 30 waypoints ahead, yet an update with a stopped owner keeps the old
        // waypoint.
        DriveTo(tracker, road, 40);
        Assert.Equal(10, tracker.LastWaypoint);
    }

    [Fact]
    public void On_an_open_road_the_target_stays_inside()
    {
        using var f = new TrackFixture();
        var road = f.AddRoad(Straight(29f));
        f.Manager.Initialize();
        Assert.False(f.Manager.IsLoopRoad);
        // The road has waypoints 0 to 9 and the vehicle stands beyond its 29 m end, so the target
        // must stop at 9 instead of wrapping to 0.
        var tracker = f.AddVehicle(new Vector3(0, 0, 40f));
        tracker.ClearToWaypoint(8);
        tracker.UpdateData();
        Assert.Equal(9, tracker.TargetWayPoint);
        // Seeds target 12, past the last waypoint, to exercise the clamp on its own.
        tracker.SetStateForTest(8, 9, 12, 24f, 0, true);
        tracker.ClampTargetWaypoint();
        Assert.Equal(9, tracker.TargetWayPoint);
        var (from, to, direction) = tracker.GetMainRoadInfo();
        Assert.Equal(road.GetPosition(8), from);
        Assert.Equal(road.GetPosition(9), to);
        Assert.Equal(1f, direction.Z, 1e-4f);
    }

    [Fact]
    public void Registering_a_vehicle_twice_keeps_the_first_tracker()
    {
        using var f = Loop(out var road);
        var first = f.AddVehicle(road.GetPosition(0));
        var second = first.SceneObject.AddComponent<NavmeshMovingTarget>();
        f.Manager.AddMovingTarget(second);
        Assert.Same(first, f.Manager.GetMovingTarget(first.SceneObject));
        Assert.Null(f.Manager.GetMovingTarget(new SceneObject("Stranger")));

        // Collider lookups: the tracker of the nearest parent, or none; the first entry stays.
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(first.Transform);
        var loose = new SceneObject("Loose");
        f.Manager.AddCollisionMovingTarget(wheel);
        f.Manager.AddCollisionMovingTarget(loose);
        Assert.Same(first, f.Manager.GetCollisionMovingTarget(wheel));
        Assert.Null(f.Manager.GetCollisionMovingTarget(loose));
        loose.Transform.SetParent(first.Transform);
        f.Manager.AddCollisionMovingTarget(loose);
        Assert.Null(f.Manager.GetCollisionMovingTarget(loose));
        // The entry exists although its lookup gives null: "no tracker" is itself a stored answer,
        // which is why parenting the object later did not change it.
        Assert.True(f.Manager.HasCollisionEntry(loose));
    }
}

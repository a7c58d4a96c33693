using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Tests.Actors;
using Game.Tests.Driving;
using Sample;

namespace Game.Tests.Track;

/// <summary>A real car that ends up below the sample track's jump gap is put back on the road and clears the jump from there.</summary>
[Collection(EngineCollection.Name)]
public sealed class FallRespawnTests
{
    // Where the car is dropped, relative to the gap's middle waypoint: into the gap, rolled on under the landing,
    // driven out sideways where the gap has no fences, and short of the ramp's end under the take-off.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 15f)]
    [InlineData(18f, 0f)]
    [InlineData(-4f, -10f)]
    public void A_car_below_the_jump_gap_is_respawned_on_the_road_and_then_clears_the_gap(float lateral, float along)
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load();
        var u = f.BuildPlayer();
        RoadFollower.Start(u, track, 0);
        var gap = track.MainRoad!.DisabledWaypoints;
        int middle = gap[gap.Count / 2], resetTo = gap[0] - TrackGenerator.ResetWaypointsBeforeGap;
        var forward = track.GetCurrentPlane_v2(middle, false).Normal;
        var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, forward));
        var below = track.GetPositionAtWaypoint_v2(middle, false) + right * lateral + forward * along - Vector3.UnitY * 1.2f;
        u.Transform.Position = below;
        u.RigidBody.Position = below;

        const float dt = 1f / 60f;
        var waypoints = track.GetWaypoints_v2();
        int frames = 0;
        for (; frames < 3 * 60 && u.Transform.Position.Y < -0.3f; frames++) f.Runtime.Step(dt);
        Assert.True(u.Transform.Position.Y >= -0.3f, $"still below the road after 3 s at {u.Transform.Position}");
        // Under the road's deck it is lifted onto the road above; in the open it goes back to the zone's waypoint.
        int at = track.GetNearestWaypoint_v2(u.Transform.Position);
        if (MathF.Abs(along) < 5f) Assert.InRange(at, resetTo - 1, resetTo + 1);
        Assert.True(track.MainRoad!.IsEnableWaypoint(at), $"back at waypoint {at}, in the gap");

        // From the reset point on full throttle over the jump onto the landing, without falling again (lifted onto
        // the ramp, a car has no run-up and may fall once more, to be sent back by the zone).
        bool fell = false;
        for (frames = 0; frames < 15 * 60 && u.TrackData.TargetWayPoint <= gap[^1] + 3; frames++)
        {
            RoadFollower.Steer(u, waypoints, 4 + (int)(u.Driving.CurSpeedMPS / 8f));
            f.Runtime.Step(dt);
            fell |= u.Transform.Position.Y < -0.5f;
        }

        if (MathF.Abs(along) < 5f) Assert.False(fell, "fell into the gap again from the reset point");
        Assert.True(u.TrackData.TargetWayPoint > gap[^1] + 3, $"not over the gap in 15 s: waypoint {u.TrackData.TargetWayPoint}, {u.Driving.CurSpeedKPH:F0} km/h");
    }
}

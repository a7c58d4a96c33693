using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Driving;

/// <summary>A racer with full throttle and a simple steering helper that aims at the road a little ahead.</summary>
internal static class RoadFollower
{
    /// <summary>
    /// Holds left or right towards the road point <paramref name="lookahead"/> waypoints ahead of the tracker, moved
    /// <paramref name="lane"/> metres to the right of the road's middle.
    /// </summary>
    public static void Steer(ActorUser u, Vector3[] waypoints, int lookahead, float lane = 0f)
    {
        int n = waypoints.Length;
        int w = u.TrackData.TargetWayPoint;
        int at = ((w + lookahead) % n + n) % n;
        var target = waypoints[at];
        if (lane != 0f) target += MathEx.Normalized(Vector3.Cross(Vector3.UnitY, waypoints[(at + 1) % n] - target)) * lane;
        var t = u.Transform;
        var to = target - t.Position;
        to.Y = 0f;
        var forward = t.Forward;
        forward.Y = 0f;
        float angle = MathEx.SignedAngle(forward, to, Vector3.UnitY);
        const float deadband = 1.5f;
        Press(u, InputType.Left, angle < -deadband);
        Press(u, InputType.Right, angle > deadband);
    }

    /// <summary>
    /// Holds or releases left or right as the racer's driver does: the local player through its direction pad (its
    /// auto handling hands the inputs back to what the player presses in every step), any other racer on its inputs.
    /// </summary>
    public static void Press(ActorUser u, InputType direction, bool pressed)
    {
        if (u is not ActorPlayer player)
        {
            u.SetInputState(direction, pressed);
            return;
        }

        if (direction == InputType.Left) player.OnPressedLeft(pressed, ButtonSourcesType.DirectionPad);
        else player.OnPressedRight(pressed, ButtonSourcesType.DirectionPad);
    }

    /// <summary>Puts the racer on its start point, free of the grid object, and starts it.</summary>
    public static void Start(ActorUser u, TrackManager track, int grid)
    {
        u.SetActorPosition(track.SingleStartPoints[grid].Transform);
        u.Transform.SetParent(null);
        u.TrackData.Clear();
        RaceStorage.TestInfo.IsTest = true;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        u.EnterActionState(ActionState.Start);
    }
}

[Collection(EngineCollection.Name)]
public class DrivingLapTests
{
    [Theory]
    [InlineData(ActorFixture.CarItem)]
    [InlineData(ActorFixture.BikeItem)]
    public void A_racer_at_full_throttle_laps_the_sample_track_on_the_road_and_reaches_top_speed(int vehicle)
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load();
        var u = f.BuildPlayer(vehicle);
        RoadFollower.Start(u, track, 0);
        Assert.Equal(Vector3.One, u.Transform.LossyScale); // the grid point it was placed by lends it no scale
        var waypoints = track.GetWaypoints_v2();
        const float dt = 1f / 60f;
        float topKph = 0f;
        float offRoad = 0f, worstOffRoad = 0f;
        float slow = 0f, worstSlow = 0f;
        int frames = 0;
        bool airborneSeen = false;
        for (; frames < 60 * 120 && u.TrackData.LapCount < 1; frames++)
        {
            RoadFollower.Steer(u, waypoints, 4 + (int)(u.Driving.CurSpeedMPS / 8f));
            f.Runtime.Step(dt);
            var d = u.Driving;
            if (u.TrackData.AccDistance < 350f) topKph = MathF.Max(topKph, d.CurSpeedKPH);
            airborneSeen |= u.GetActorState(ActorState.FLY_ON);
            offRoad = u.TrackData.IsOnRoad || u.GetActorState(ActorState.FLY_ON) ? 0f : offRoad + dt;
            worstOffRoad = MathF.Max(worstOffRoad, offRoad);
            slow = frames > 120 && d.CurSpeedKPH < 20f ? slow + dt : 0f;
            worstSlow = MathF.Max(worstSlow, slow);
            Assert.True(float.IsFinite(u.Transform.Position.X + u.Transform.Position.Y + u.Transform.Position.Z), "the vehicle left the world");
            Assert.True(u.Transform.Position.Y > -3f, $"fell off the track at {u.Transform.Position} after {frames} frames");
        }

        Assert.True(u.TrackData.LapCount >= 1, $"no lap after {frames / 60f:F1} s; reached {u.TrackData.AccDistance:F0} m");
        Assert.InRange(worstOffRoad, 0f, 0.5f);
        Assert.InRange(worstSlow, 0f, 0.5f);
        Assert.True(airborneSeen, "the jump over the gap was never flown");
        Assert.InRange(topKph, u.Stat.MaxSpeedKPH * 0.95f, u.Stat.MaxSpeedKPH * 1.02f);
    }

    [Fact]
    public void The_start_grid_faces_down_the_straight_and_an_unsteered_car_stays_on_the_asphalt_to_the_ramp()
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load();
        var waypoints = track.GetWaypoints_v2();
        var straight = MathEx.Normalized(waypoints[20] - waypoints[0]);
        foreach (var point in track.SingleStartPoints)
        {
            var forward = point.Transform.Forward;
            Assert.InRange(MathF.Abs(MathEx.SignedAngle(straight, forward, Vector3.UnitY)), 0f, 0.25f);
        }

        // Both columns of the front row, with nothing but the throttle held.
        const float dt = 1f / 60f;
        for (int grid = 0; grid < 2; grid++)
        {
            var u = f.BuildPlayer();
            RoadFollower.Start(u, track, grid);
            float startX = u.Transform.Position.X;
            int frames = 0;
            for (; frames < 60 * 20 && u.TrackData.AccDistance < 75f; frames++)
            {
                f.Runtime.Step(dt);
                if (frames > 30) Assert.True(u.TrackData.CurrentRoadType == RoadType.Main,
                    $"grid {grid}: on {u.TrackData.CurrentRoadType} at {u.Transform.Position} after {u.TrackData.AccDistance:F0} m");
            }

            Assert.True(u.TrackData.AccDistance >= 75f, $"grid {grid}: only {u.TrackData.AccDistance:F0} m in {frames / 60f:F1} s");
            Assert.InRange(u.Transform.Position.X - startX, -0.5f, 0.5f);
            EngineObject.Destroy(u.SceneObject);
            f.Runtime.Step(dt);
        }
    }
}

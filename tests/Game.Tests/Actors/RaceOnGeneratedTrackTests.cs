/*
 * Checks that racers and a generated track fit together: placement at start points, lap counting
 * and wrong-way detection. Each test builds an ActorFixture, loads a track through Track and
 * builds its racers. The driving tests then detach the racer, clear its TrackData, call Release
 * and move it from waypoint to waypoint with DriveTo, which updates the tracker after each jump.
 * No physics carries the cars, so the tracker's results depend only on the poses set here.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Actors;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// write static state such as GameManager.SceneHud.
/// </summary>
[Collection(EngineCollection.Name)]
public class RaceOnGeneratedTrackTests
{
    private sealed class Hud : IRaceHud
    {
        public bool Shown;

        public void SetActiveReverse(bool value) => Shown = value;
    }

    private static TrackManager Track(bool oval = false) => TrackGenerator.Load(oval ? TrackGenerator.OvalTrackScene : TrackGenerator.SampleTrackScene);

    [Fact]
    public void Racers_are_placed_on_the_road_below_their_start_points()
    {
        using var f = new ActorFixture();
        var track = Track();
        var racers = f.BuildAll(ActorFixture.FourRacers());
        var points = track.SingleStartPoints;
        for (int i = 0; i < racers.Count; i++)
        {
            var point = points[i].Transform;
            racers[i].SetActorPosition(point);
            var p = racers[i].Transform.Position;
            Assert.Same(point, racers[i].Transform.Parent);
            Assert.Equal(point.Position.X, p.X, 1e-3f);
            Assert.Equal(point.Position.Z, p.Z, 1e-3f);
            Assert.InRange(point.Position.Y - p.Y, 0.0f, 0.2f); // the grid marks sit 5 cm over the asphalt
            Assert.Equal(Quaternion.Identity, racers[i].Transform.LocalRotation);
        }

        // Far from the track there is no road to settle on, and the racer ends 10 above the point:
        // 3 + 10 = 13.
        var nowhere = new SceneObject("Nowhere");
        nowhere.Transform.Position = new Vector3(5000f, 3f, 5000f);
        racers[0].SetActorPosition(nowhere.Transform);
        Assert.Equal(13f, racers[0].Transform.Position.Y, 1e-4f);
    }

    private static void Release(ActorUser u)
    {
        // Moved by hand below: no physics integration, but a moving body so the tracker follows it.
        EngineRuntime.Current.SetPhysics(null);
        u.SetActorStateOff(ActorState.KINEMATIC_ON);
        u.RigidBody.Velocity = new Vector3(0f, 0f, 1f);
    }

    /// <summary>
    /// Puts the racer half a metre past the waypoint and 0.3 up, facing the next one. With
    /// backwards only the heading flips; the position stays the same.
    /// </summary>
    private static void DriveTo(ActorUser u, TrackManager track, int waypoint, bool backwards = false)
    {
        var points = track.GetWaypoints_v2();
        int n = points.Length;
        // Wraps any index into 0..n-1, negative ones too: with n = 50, -1 gives 49 and 52 gives 2.
        int w = ((waypoint % n) + n) % n;
        var p = points[w];
        var dir = Vector3.Normalize(points[(w + 1) % n] - p);
        u.Transform.SetPositionAndRotation(p + dir * 0.5f + Vector3.UnitY * 0.3f, MathEx.LookRotation(backwards ? -dir : dir, Vector3.UnitY));
        u.TrackData.UpdateData();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tracker_counts_laps_of_a_racer_on_the_generated_track(bool oval)
    {
        using var f = new ActorFixture();
        var track = Track(oval);
        var u = f.BuildPlayer();
        u.Transform.SetParent(null);
        u.TrackData.Clear();
        Release(u);
        int n = track.WaypointCount;
        DriveTo(u, track, 0);
        // Standing at waypoint 0 after Clear does not start the distance count, which still reads
        // -1.
        Assert.Equal(-1f, u.TrackData.AccDistance);
        for (int w = 1; w <= n + 2; w++) DriveTo(u, track, w);
        Assert.True(u.TrackData.HasCrossedStartLine);
        Assert.Equal(1, u.TrackData.LapCount);
        // The drive ends two waypoints into the second lap, so the total is one road length plus
        // two gaps of 3 m.
        Assert.Equal(track.RoadTotalLength + 2 * 3f, u.TrackData.AccDistance, 0.5f);
    }

    [Fact]
    public void Driving_the_wrong_way_for_two_seconds_enters_reverse_move_and_shows_the_sign()
    {
        using var f = new ActorFixture();
        var track = Track(oval: true);
        var hud = new Hud();
        GameManager.SceneHud = hud;
        var u = f.BuildPlayer();
        var rival = f.BuildRival();
        foreach (var racer in new ActorUser[] { u, rival })
        {
            racer.Transform.SetParent(null);
            Release(racer);
            racer.TrackData.ClearToWaypoint(40);
            racer.TrackData.UpdateEveryFrame = false;
        }

        // The waypoint drops by one every 10 frames, from 39 to 25, and 150 frames at 1/60 s make
        // 2.5 s, enough to pass the two-second limit.
        for (int frame = 0, w = 40; frame < 150; frame++)
        {
            if (frame % 10 == 0) w--;
            DriveTo(u, track, w, backwards: true);
            DriveTo(rival, track, w, backwards: true);
            f.Runtime.Step(1f / 60f);
        }

        Assert.True(u.IsActionState(ActionState.ReverseMove));
        Assert.True(rival.IsActionState(ActionState.ReverseMove));
        Assert.True(hud.Shown); // the sign is the local player's only

        for (int frame = 0, w = 30; frame < 5; frame++, w++)
        {
            DriveTo(u, track, w);
            f.Runtime.Step(1f / 60f);
        }

        Assert.False(u.IsActionState(ActionState.ReverseMove));
        Assert.False(hud.Shown);
    }
}

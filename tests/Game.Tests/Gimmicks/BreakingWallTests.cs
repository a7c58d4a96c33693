/*
 * Checks how a breakable track wall bursts, hides its pieces, becomes whole again on a track
 * reset, and lets a fast car through. The smaller tests build a wall with Wall, break it by
 * calling PlayBreaking directly and push the pieces' time forward through Age, so no frames have
 * to run. The last test instead loads the sample track and steps the whole simulation while a
 * steered car hits the wall. Wall is shared with the gimmick effect tests, so a change to its
 * layout or defaults reaches them too.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;
using Game.Tests.Actors;
using Game.Tests.Driving;
using Game.Tests.Track;
using Sample;

namespace Game.Tests.Gimmicks;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because the tests
/// work on static state such as the scene searched by SceneObject.Find.
/// </summary>
[Collection(EngineCollection.Name)]
public class BreakingWallTests
{
    /// <summary>
    /// Returns an active, unbroken wall whose root carries the trigger collider. Piece i rests at
    /// local x = i, so piece 0 rests at the origin, the position the reset test expects to find
    /// again.
    /// </summary>
    internal static BreakingWall Wall(int pieces, float duration = 10f)
    {
        var root = new SceneObject("Wall");
        root.AddComponent<BoxCollider>().IsTrigger = true;
        var whole = new SceneObject("Whole");
        whole.Transform.SetParent(root.Transform);
        var container = new SceneObject("Pieces");
        container.Transform.SetParent(root.Transform);
        for (int i = 0; i < pieces; i++)
        {
            var p = new SceneObject("Piece" + i);
            p.Transform.SetParent(container.Transform);
            p.Transform.LocalPosition = new Vector3(i, 0, 0);
            p.AddComponent<BoxCollider>();
            p.AddComponent<RigidBody>().IsKinematic = true;
            p.AddComponent<BrokenWall>();
        }

        // The wall reads its parts when it is created: add it once they exist.
        var host = new SceneObject("Host");
        // The inactive parent holds back the wall's start-up while the four fields below are
        // filled in. Activating the host earlier would let the wall read its parts before they are
        // assigned.
        host.SetActive(false);
        root.Transform.SetParent(host.Transform);
        var wall = root.AddComponent<BreakingWall>();
        wall.ColliderWall = whole;
        wall.BrokenWall = container;
        wall.BrokenWallDuration = duration;
        wall.UsingBreakingSound = false;
        host.SetActive(true);
        return wall;
    }

    /// <summary>
    /// The result is factor × speed², held between 10 and 500. In the last row 0.5 × 10² = 50 lies
    /// inside the range and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 500f)] // 900 is capped
    [InlineData(1f, 2f, 10f)] // 4 is raised
    [InlineData(0.5f, 10f, 50f)]
    public void The_explosion_force_grows_with_the_square_of_speed_within_its_limits(float factor, float speed, float expected) =>
        Assert.Equal(expected, BrokenWall.ForceFor(factor, speed));

    [Theory]
    [InlineData(10f, 9.9f, true)]
    [InlineData(10f, 10.2f, false)]
    [InlineData(0f, 1000f, true)] // 0: never hidden
    public void Pieces_hide_after_their_duration_or_never_with_zero(float duration, float after, bool shown)
    {
        using var f = new TrackFixture();
        var wall = Wall(6, duration);
        wall.PlayBreaking(null);
        Assert.True(wall.IsBroken);
        // The full time arrives in a single call, so one large step must hide a piece just as many
        // small ones would: 10.2 against a duration of 10 does, 9.9 does not.
        foreach (var p in wall.Pieces) p.Age(after);
        Assert.All(wall.Pieces, p => Assert.Equal(shown, p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_track_reset_makes_the_wall_whole_and_a_broken_wall_offers_only_its_pieces()
    {
        using var f = new TrackFixture();
        var wall = Wall(8);
        var trigger = wall.GetComponent<BoxCollider>()!;
        Assert.Equal(8, wall.Pieces.Count);
        Assert.False(wall.BrokenWall!.ActiveSelf);
        wall.PlayBreaking(null);
        Assert.False(trigger.Enabled); // a second vehicle meets only the pieces
        Assert.True(wall.BrokenWall.ActiveSelf);
        // 11 is past the default duration of 10, so the pieces are hidden before the reset. With
        // piece 0 moved as well, the reset has both visibility and position to restore.
        foreach (var p in wall.Pieces) p.Age(11f);
        wall.Pieces[0].Transform.LocalPosition = new Vector3(9, 9, 9);

        f.Manager.ResetAllTrackObject();
        Assert.False(wall.IsBroken);
        Assert.True(trigger.Enabled);
        Assert.False(wall.BrokenWall.ActiveSelf);
        Assert.All(wall.Pieces, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.Equal(Vector3.Zero, wall.Pieces[0].Transform.LocalPosition);

        wall.Enabled = false; // the rebuild stays registered: a disabled wall is rebuilt with the track
        wall.PlayBreaking(null);
        f.Manager.ResetAllTrackObject();
        Assert.False(wall.IsBroken);
    }

    /// <summary>
    /// BrokenWall stays unset here. Pieces must then be an empty list and not null, since
    /// Assert.Empty fails on null, and the wall must still count as broken.
    /// </summary>
    [Fact]
    public void A_wall_without_its_piece_container_breaks_without_pieces()
    {
        using var f = new TrackFixture();
        var root = new SceneObject("Bare");
        root.SetActive(false);
        var wall = root.AddComponent<BreakingWall>();
        wall.ColliderWall = new SceneObject("Whole");
        wall.UsingBreakingSound = false;
        root.SetActive(true);
        wall.PlayBreaking(null);
        Assert.Empty(wall.Pieces);
        Assert.True(wall.IsBroken);
    }

    // The sample track's wall across the right lane, met at race speed by a car holding that lane: it bursts, and
    // the car drives on through the flying pieces. Pieces that stay standing until a car touches them stopped it
    // dead, from 150 km/h to under 30, which is what a car on the lane the driving assistance keeps met every lap.
    [Fact]
    public void A_car_at_race_speed_bursts_the_sample_tracks_wall_and_drives_on_through_its_pieces()
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load(TrackGenerator.SampleTrackScene);
        var wall = SceneObject.Find(TrackGimmicks.WallName)!.GetComponent<BreakingWall>()!;
        var u = f.BuildPlayer();
        RoadFollower.Start(u, track, 0);
        var waypoints = track.GetWaypoints_v2();
        const float dt = 1f / 60f;
        // The start values suit the max and min taken below. A car that never comes near the wall
        // leaves approach at 0 and fails the approach check.
        float approach = 0f, through = float.MaxValue;
        // Gives up after 1800 frames, 30 simulated seconds, and normally ends once the car is 20
        // past the wall.
        for (int frame = 0; frame < 30 * 60 && u.TrackData.AccDistance < TrackGimmicks.WallDistance + 20f; frame++)
        {
            // The third argument rises by one for each full 8 m/s, so at 40 m/s it is 4 + 5 = 9.
            // WallLateral keeps the car in line with the wall, without which it could miss it.
            RoadFollower.Steer(u, waypoints, 4 + (int)(u.Driving.CurSpeedMPS / 8f), TrackGimmicks.WallLateral);
            f.Runtime.Step(dt);
            float d = u.TrackData.AccDistance - TrackGimmicks.WallDistance;
            // The approach window closes 10 before the wall, so the impact cannot touch that
            // figure. The second window opens 6 before the wall and takes the lowest speed, which
            // catches even a short drop at contact.
            if (d is > -30f and < -10f) approach = MathF.Max(approach, u.Driving.CurSpeedKPH);
            if (d is > -6f and < 20f) through = MathF.Min(through, u.Driving.CurSpeedKPH);
        }

        Assert.True(wall.IsBroken, $"the wall stands; the car reached {u.TrackData.AccDistance:F0} m at {u.Transform.Position}");
        Assert.True(approach > 0.9f * u.Stat.MaxSpeedKPH, $"approached at {approach:F0} km/h");
        // With a top speed of 100 km/h, the approach has to exceed 90, and after an approach at 90
        // the lowest speed among the pieces has to stay above 81.
        Assert.True(through > 0.9f * approach, $"{approach:F0} km/h before the wall, {through:F0} km/h through it");
    }
}

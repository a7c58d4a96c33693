using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Tests.Actors;
using Game.Tests.Driving;
using Sample;

namespace Game.Tests.Rivals;

/// <summary>The player's driving assistance: its aim in curves, and whole laps of the generated tracks from the grid.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerAutoDrivingTests
{
    [Theory]
    [InlineData(10f, true)]   // a curve: the player aims at the line itself
    [InlineData(-10f, true)]
    [InlineData(0f, false)]   // a straight: 15 × 1/60 of the way to its kept lane
    [InlineData(3f, false)]   // under the corner angle
    public void The_players_aim_closes_onto_the_line_in_a_curve_and_relaxes_on_a_straight(float turnDeg, bool curve)
    {
        var c = new ComponentAutoHendlePlayer();
        c.Init();
        float r = turnDeg * MathF.PI / 180f;
        var tt = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        c.ApplyRoad(new Vector3(2f, 0f, 1.5f), Vector3.UnitY, false, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 25), Vector3.UnitZ,
            Vector3.UnitZ, tt, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, 1f / 60f);
        Assert.Equal(2f, c.AutoData.CurOffset, 1e-5f);
        Assert.Equal(curve ? 0f : 2f + (c.DefaultOffset - 2f) * 0.25f, c.AutoData.NewOffset, 1e-5f);
    }

    // Alone on the track, switched on once the race has started, as a player presses AUTO. The sample track's jump
    // link on the left of the straight flies a car in the left lane for about two seconds at reduced speed.
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, 0)]
    [InlineData(TrackGenerator.SampleTrackScene, 1)]
    [InlineData(TrackGenerator.SampleTrackScene, 2)]
    [InlineData(TrackGenerator.SampleTrackScene, 3)]
    [InlineData(TrackGenerator.OvalTrackScene, 0)]
    public void A_player_on_auto_handling_laps_the_track_at_race_speed_without_touching_a_fence(string scene, int grid)
    {
        using var f = new ActorFixture();
        OrvanUtility.SeedRandom(2); // the lane kept on straights is drawn at start-up
        var track = TrackGenerator.Load(scene);
        var u = f.BuildPlayer();
        RoadFollower.Start(u, track, grid);
        u.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0); // the start itself reads the driving-assistance option (off)
        const float dt = 1f / 60f;
        var lastContact = u.Driving.FenceContectPoint;
        int contacts = 0, frames = 0;
        float slow = 0f;
        for (; frames < 40 * 60 && u.TrackData.LapCount < 1; frames++)
        {
            f.Runtime.Step(dt);
            if (u.Driving.FenceContectPoint != lastContact) contacts++; // the fence response records each touch's point
            lastContact = u.Driving.FenceContectPoint;
            if (frames > 4 * 60 && u.Driving.CurSpeedKPH < 0.5f * u.Stat.MaxSpeedKPH) slow += dt;
        }

        string where = $"{scene} grid {grid}: {frames * dt:F1} s, {u.TrackData.AccDistance:F0} m, {contacts} fence contacts, {slow:F1} s under half speed";
        Assert.True(u.TrackData.LapCount >= 1, $"no lap in 40 s; {where}");
        Assert.True(contacts == 0, where);
        Assert.True(slow <= 2.5f, where);
    }
}

using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Driving;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class RivalRaceSoakTests
{
    [Fact]
    [Trait("Category", "Soak")]
    public void The_player_and_four_rivals_finish_three_laps_of_the_generated_track()
    {
        using var f = new ActorFixture();
        // The rivals' behaviour trees draw from the shared generator, which otherwise takes its seed from the clock
        // (and from whatever earlier tests drew): one seed makes every run the same race.
        OrvanUtility.SeedRandom(1);
        var track = TrackGenerator.Load();
        RaceStorage.RoomInfo.TotalLaps = 3;
        var who = new[] { ActorFixture.Participant(ActorFixture.PlayerNo, 0) }
            .Concat(Enumerable.Range(1, 4).Select(i => ActorFixture.Participant(-i, (byte)i))).ToList();
        foreach (var p in who.Skip(1)) p.AIStatSN = ActorFixture.AIStatHard; // the easy row's 120 km/h cannot clear the jump gap
        var racers = f.BuildAll(who);
        RivalLapSweep.StartFromGrid(racers, track);
        var waypoints = track.GetWaypoints_v2();
        const float dt = 1f / 60f;
        // Bounded by game time only (ten minutes of it), so a slow machine runs the same race to the same end.
        int frames = 0;
        for (; frames < 60 * 600 && racers.Any(u => u.Driving.CurLaps < 3); frames++)
        {
            var me = racers[0];
            if (me.Driving.CurLaps < 3) RoadFollower.Steer(me, waypoints, 4 + (int)(me.Driving.CurSpeedMPS / 8f));
            f.Runtime.Step(dt);
        }

        var laps = string.Join(", ", racers.Select(u => $"{u.UserIndex}: {u.Driving.CurLaps} laps, {u.TrackData.AccDistance:F0} m, {u.Driving.CurSpeedKPH:F0} km/h at {u.Transform.Position} fwd {u.Transform.Forward} in {u.Driving.InputState} thr {u.GetActorState(ActorState.THROTTLE_ON)} kin {u.GetActorState(ActorState.KINEMATIC_ON)} fly {u.GetActorState(ActorState.FLY_ON)} wp {u.TrackData.TargetWayPoint} road {u.TrackData.CurrentRoadType}"));
        var respawns = racers.SelectMany(u => u.FindComponent<ComponentReset>()!.RestartReasons.Select(r => $"{u.UserIndex}:{r}")).ToList();
        Assert.True(racers.All(u => u.Driving.CurLaps >= 3), $"after {frames / 60f:F0} s: {laps}; respawns {string.Join(" ", respawns)}");
    }
}

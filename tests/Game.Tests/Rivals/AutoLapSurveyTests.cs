using Game.Protocol.Enums;
using LocalServer.Battle;
using Sample;
using Xunit.Abstractions;
using ServerTables = LocalServer.Lobby.Account.SampleTables;

namespace Game.Tests.Rivals;

/// <summary>
/// Laps of every generated track on auto handling, which presses only left and right: the starter car on AUTO alone
/// from each grid place, the starter car in a matched item race against one rival of a league, and four rivals of a
/// league together. Each racer's laps, wall hits, time off the road and respawns are printed.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AutoLapSurveyTests(ITestOutputHelper output)
{
    private static (int Level, int Stat) RivalOf(int leagueRow, int seed) =>
        RivalRoster.MakeUp(ServerTables.FromSourceTree(), leagueRow, 1, new Random(seed)).Select(r => (r.AILevelSN, r.AIStatSN)).Single();

    public static TheoryData<string> Tracks => [.. TrackGenerator.SceneNames];

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_starter_car_on_auto_laps_clean_from_every_grid_place_without_the_brake(string scene)
    {
        foreach (int grid in new[] { 0, 1, 2, 3 })
        {
            var me = Print($"{scene} alone grid {grid}", AutoLapSurvey.Race(scene, 2, true, [], [grid], laps: 2))[0];
            Assert.True(me.Finished(2), me.ToString());
            Assert.True(me is { WallHits: 0, Respawns: 0, BrakeSteps: 0 }, me.ToString());
            Assert.True(me.OffRoadSeconds <= 1f, me.ToString());
        }
    }

    // Behind a faster rival the catch-up bonus lifts the car's speed limit beyond its own top speed (up to 18 km/h behind
    // the Master rival): it still takes the bends without a wall hit, shedding speed at full steering, and wins against
    // the Bronze rival.
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, 1)]
    [InlineData(TrackGenerator.SampleTrackScene, 10)]
    [InlineData(TrackGenerator.SampleTrackScene, 15)]
    [InlineData(TrackGenerator.SampleTrackScene, 20)]
    [InlineData(TrackGenerator.OvalTrackScene, 1)]
    [InlineData(TrackGenerator.OvalTrackScene, 20)]
    public void The_starter_car_on_auto_races_a_league_rival_without_a_wall_hit(string scene, int league)
    {
        var r = Print($"{scene} matched league {league}", AutoLapSurvey.Race(scene, 3, true, [RivalOf(league, 1)], type: RaceType.Item));
        var (me, rival) = (r[0], r[1]);
        Assert.True(me.Finished(2) && rival.Finished(2), $"{me} | {rival}");
        Assert.True(me is { WallHits: 0, Respawns: 0, BrakeSteps: 0 }, me.ToString());
        Assert.True(rival.BrakeSteps == 0, rival.ToString());
        if (league == 1) Assert.True(me.Seconds < rival.Seconds, $"{me} | {rival}");
    }

    // Four rivals racing each other bump into one another and off their line; each finishes without braking.
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, 1)]
    [InlineData(TrackGenerator.SampleTrackScene, 20)]
    [InlineData(TrackGenerator.OvalTrackScene, 1)]
    [InlineData(TrackGenerator.OvalTrackScene, 20)]
    public void Four_league_rivals_finish_without_braking(string scene, int league)
    {
        var rivals = Enumerable.Range(0, 4).Select(i => RivalOf(league, i)).ToList();
        foreach (var r in Print($"{scene} league {league}", AutoLapSurvey.Race(scene, 3, false, rivals, laps: 2)))
        {
            Assert.True(r.Finished(2), r.ToString());
            Assert.True(r.BrakeSteps == 0 && r.Respawns <= 1, r.ToString());
        }
    }

    private SurveyedRacer[] Print(string what, SurveyedRacer[] racers)
    {
        foreach (var r in racers)
        {
            output.WriteLine($"{what}: {r}");
            foreach (var h in r.Hits) output.WriteLine($"    hit {h}");
        }

        return racers;
    }
}

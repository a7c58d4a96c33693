using System.Globalization;
using Sample;
using Xunit.Abstractions;

namespace Game.Tests.Rivals;

/// <summary>
/// Seeded laps of four computer rivals alone on the generated tracks, with the window's test-race rows (long key
/// holds, a short look-ahead, drifts that keep their speed) and with the code-built hard row (drifts that cost speed).
/// Each rival must lap in time, stay on the road and keep its speed. RIVAL_SWEEP=FIRST-LAST runs that range of seeds
/// instead of the few below and prints every rival's figures.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RivalDrivingSweepTests(ITestOutputHelper output)
{
    /// <summary>Seconds a respawn may add to a lap, its time off the road and its time at low speed.</summary>
    private const float RespawnAllowance = 6f;

    /// <summary>The code-built rows' rival, or 0 for the test race's.</summary>
    private const int TestRaceRows = 0;

    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, TestRaceRows, new[] { 20, 21, 22, 23 }, 48f, 44f)]
    [InlineData(TrackGenerator.OvalTrackScene, TestRaceRows, new[] { 22 }, 34f, 31f)]
    [InlineData(TrackGenerator.SampleTrackScene, Actors.ActorFixture.AIStatHard, new[] { 21, 22 }, 48f, 43f)]
    [InlineData(TrackGenerator.OvalTrackScene, Actors.ActorFixture.AIStatHard, new[] { 22 }, 40f, 34f)]
    public void Rivals_lap_on_the_road_at_speed(string scene, int aiStat, int[] seeds, float maxLap, float maxMeanLap)
    {
        var laps = new List<(int Seed, RivalLap Lap)>();
        foreach (int seed in Seeds(seeds))
        {
            var race = aiStat == TestRaceRows ? RivalLapSweep.RunTestRace(scene, seed) : RivalLapSweep.Run(scene, seed, aiStat);
            foreach (var lap in race)
            {
                laps.Add((seed, lap));
                output.WriteLine($"{scene} rows {aiStat} seed {seed} {lap}");
            }
        }

        float meanLap = laps.Average(l => l.Lap.Seconds), meanOff = laps.Average(l => l.Lap.OffRoadSeconds);
        string summary = $"{scene} rows {aiStat}: mean lap {meanLap:F1} s, mean off road {meanOff:F1} s, mean slow {laps.Average(l => l.Lap.SlowSeconds):F1} s";
        output.WriteLine(summary);
        // A respawn's wait and its run-up are allowed for on top of a lap's limits: when a rival is taken as lost
        // is judged partly on the real clock, so a loaded machine may respawn a rival a quiet one would not.
        var bad = laps.Where(l => !l.Lap.Finished || l.Lap.Seconds > maxLap + RespawnAllowance * l.Lap.Respawns
                || l.Lap.OffRoadSeconds > 6f + RespawnAllowance * l.Lap.Respawns || l.Lap.SlowSeconds > 8f + RespawnAllowance * l.Lap.Respawns)
            .Select(l => $"seed {l.Seed} {l.Lap}").ToList();
        Assert.True(bad.Count == 0, $"{summary}; {string.Join("; ", bad)}");
        Assert.True(meanLap <= maxMeanLap, summary);
        Assert.True(meanOff <= 3f, summary);
    }

    private static IEnumerable<int> Seeds(int[] fallback)
    {
        var range = Environment.GetEnvironmentVariable("RIVAL_SWEEP")?.Split('-');
        if (range is not [{ } a, { } b] || !int.TryParse(a, CultureInfo.InvariantCulture, out int from) ||
            !int.TryParse(b, CultureInfo.InvariantCulture, out int to)) return fallback;
        return Enumerable.Range(from, Math.Max(0, to - from + 1));
    }
}

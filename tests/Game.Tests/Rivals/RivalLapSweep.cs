using System.Diagnostics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;
using ActionState = Game.Race.Actors.ActorUser.ActionState;

namespace Game.Tests.Rivals;

/// <summary>What one rival did over its first lap of a seeded race.</summary>
internal readonly record struct RivalLap(int Index, bool Finished, float Seconds, float Metres, float MeanKph, float TopKph,
    float OffRoadSeconds, float SlowSeconds, int Drifts, float DriftSeconds, int Respawns)
{
    public override string ToString() =>
        $"#{Index}: {(Finished ? "lap" : "NO LAP")} {Seconds:F1} s {Metres:F0} m, mean {MeanKph:F0} top {TopKph:F0} km/h, off road {OffRoadSeconds:F1} s, " +
        $"slow {SlowSeconds:F1} s, {Drifts} drifts ({DriftSeconds:F1} s), {Respawns} respawns";
}

/// <summary>
/// Races computer rivals alone for one lap of a generated track from the grid, with the shared generator seeded, and
/// measures each rival: lap time, mean and top speed, time beyond the main road's edge, time under 60 km/h after the
/// first five seconds, drifts and respawns.
/// </summary>
internal static class RivalLapSweep
{
    public const float SlowKph = 60f;

    /// <summary>The rivals of the code-built rows with the given stat row (the soak race's set-up).</summary>
    public static RivalLap[] Run(string scene, int seed, int aiStat, int rivals = 4, float limitSeconds = 75f) =>
        Run(scene, seed, aiStat, false, rivals, limitSeconds);

    /// <summary>The rivals of the window's test race: the sample table set's car, driver, first stat and level rows and constants.</summary>
    public static RivalLap[] RunTestRace(string scene, int seed, int rivals = 4, float limitSeconds = 75f) =>
        Run(scene, seed, 1, true, rivals, limitSeconds);

    /// <summary>Puts each racer on its grid point (racer i on place i; an empty place stays free), free of the grid object, and starts an offline test race.</summary>
    public static void StartFromGrid(IReadOnlyList<ActorUser?> places, Game.Race.Track.TrackManager track)
    {
        for (int i = 0; i < places.Count; i++)
        {
            if (places[i] is not { } u) continue;
            u.SetActorPosition(track.SingleStartPoints[i].Transform);
            u.Transform.SetParent(null);
            u.TrackData.Clear();
        }

        RaceStorage.TestInfo.IsTest = true;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        foreach (var u in places) u?.EnterActionState(ActionState.Start);
    }

    private static RivalLap[] Run(string scene, int seed, int aiStat, bool tableSet, int rivals, float limitSeconds)
    {
        using var f = new ActorFixture();
        if (tableSet)
        {
            Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
            ConstantManager.Instance.Initialize();
        }

        // The race's set-up loads the drift settings before it builds the racers (their input reads the drift's steering range).
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        OrvanUtility.SeedRandom(seed);
        var track = TrackGenerator.Load(scene);
        RaceStorage.RoomInfo.TotalLaps = 3;
        var who = Enumerable.Range(1, rivals).Select(i => ActorFixture.Participant(-i, (byte)i,
            tableSet ? SampleTables.SetCarItem : ActorFixture.CarItem)).ToList();
        foreach (var p in who)
        {
            p.AIStatSN = aiStat;
            if (tableSet) p.DriverInfo.SerialNo = SampleTables.SetDriverItem;
        }

        var racers = f.BuildAll(who);
        StartFromGrid(racers, track);
        const float dt = 1f / 60f;
        int n = racers.Count;
        var done = new float[n];
        var sumKph = new float[n];
        var top = new float[n];
        var off = new float[n];
        var slow = new float[n];
        var drifts = new int[n];
        var driftTime = new float[n];
        var lastDrift = new DriftState[n];
        var steps = new int[n];
        for (int frame = 0; frame < limitSeconds * 60 && done.Any(d => d == 0f); frame++)
        {
            f.Runtime.Step(dt);
            float t = (frame + 1) * dt;
            for (int i = 0; i < n; i++)
            {
                var u = racers[i];
                if (done[i] != 0f) continue;
                if (u.TrackData.LapCount >= 1)
                {
                    done[i] = t;
                    continue;
                }

                float kph = u.Driving.CurSpeedKPH;
                steps[i]++;
                sumKph[i] += kph;
                top[i] = Math.Max(top[i], kph);
                if (Math.Abs(u.TrackData.PosWidthRatio) > 1f) off[i] += dt;
                if (t > 5f && kph < SlowKph) slow[i] += dt;
                var ds = u.Driving.DriftState;
                if (ds == DriftState.DRIFT_IN)
                {
                    driftTime[i] += dt;
                    if (lastDrift[i] != DriftState.DRIFT_IN) drifts[i]++;
                }

                lastDrift[i] = ds;
            }
        }

        var result = new RivalLap[n];
        for (int i = 0; i < n; i++)
        {
            var u = racers[i];
            result[i] = new RivalLap(u.UserIndex, done[i] != 0f, done[i] != 0f ? done[i] : limitSeconds, u.TrackData.AccDistance,
                steps[i] > 0 ? sumKph[i] / steps[i] : 0f, top[i], off[i], slow[i], drifts[i], driftTime[i],
                u.FindComponent<ComponentReset>()!.RestartReasons.Count);
        }

        return result;
    }
}


using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Rivals;

/// <summary>What one racer of a surveyed race did: its laps, its wall hits, its time beside the road, its respawns.</summary>
internal sealed record SurveyedRacer(string Who, IReadOnlyList<float> LapSeconds, int WallHits, float WallSeconds, float OffRoadSeconds,
    float TopKph, int Respawns, int BrakeSteps, IReadOnlyList<string> Hits)
{
    public bool Finished(int laps) => LapSeconds.Count >= laps;

    /// <summary>The race time: the last lap's end, or the survey's limit for a racer that did not finish.</summary>
    public float Seconds => LapSeconds.Count > 0 ? LapSeconds[^1] : float.MaxValue;

    public override string ToString() =>
        $"{Who}: laps [{string.Join(", ", LapSeconds.Select((t, i) => $"{t - (i > 0 ? LapSeconds[i - 1] : 0f):F1}"))}] s, " +
        $"{WallHits} wall hits ({WallSeconds:F1} s), off road {OffRoadSeconds:F1} s, top {TopKph:F0} km/h, {Respawns} respawns, brake {BrakeSteps} steps";
}

/// <summary>
/// Races the sample table set's cars on a generated track headless, as a race scene runs them: the track row's laps
/// and catch-up bonus, the race order rebuilt every 0.1 s, every racer on auto handling (the player's AUTO switched on
/// as the player presses it). Measures each racer's lap times, wall hits (the runs of steps with a fence contact),
/// time beyond the main road's edge and respawns.
/// </summary>
internal static class AutoLapSurvey
{
    public const int SampleTrackRow = 101, OvalTrackRow = 102;

    /// <summary>A contact this long after the last one is a new hit, seconds.</summary>
    private const float HitGap = 0.3f;

    /// <summary>The track row of a generated track.</summary>
    public static int RowOf(string scene) => scene == TrackGenerator.OvalTrackScene ? OvalTrackRow : SampleTrackRow;

    /// <summary>
    /// Loads the sample table set and the generated track <paramref name="scene"/> with the shared generator seeded, and
    /// sets up a race of <paramref name="type"/> over the track row's laps (or <paramref name="laps"/>) as the race manager
    /// does; the track row is <paramref name="trackRow"/>, or the track's own when 0.
    /// </summary>
    public static (TrackManager Track, RaceTrackDataTable Row) OpenRace(string scene, int seed, RaceType type, int laps = 0, int trackRow = 0)
    {
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        ConstantManager.Instance.Initialize();
        // The race's set-up loads the drift settings before it builds the racers (their input reads the drift's steering range).
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        OrvanUtility.SeedRandom(seed);
        var track = TrackGenerator.Load(scene);
        var row = DataTableManager.Instance.GetDataTableOrNull<RaceTrackDataTable>(trackRow > 0 ? trackRow : RowOf(scene))!;
        RaceStorage.TrackTableData = row;
        RaceStorage.RoomInfo.TotalLaps = laps > 0 ? laps : row.LapCount;
        RaceStorage.RoomInfo.RoomRaceType = type;
        return (track, row);
    }

    /// <summary>
    /// The race: the player (when <paramref name="withPlayer"/>, account 1001, index 0, the starter car) and rivals of
    /// the given behaviour and stat rows, racer i (the player first) on grid place <paramref name="grid"/>[i] (else i), until every racer has raced <paramref name="laps"/> laps (the row's when 0) or the time is up.
    /// </summary>
    public static SurveyedRacer[] Race(string scene, int seed, bool withPlayer, IReadOnlyList<(int Level, int Stat)> rivals, int[]? grid = null,
        RaceType type = RaceType.Speed, int laps = 0, float limitSeconds = 150f)
    {
        using var f = new ActorFixture();
        var (track, _) = OpenRace(scene, seed, type, laps);
        laps = RaceStorage.RoomInfo.TotalLaps;

        var who = new List<BattleUserInfo>();
        if (withPlayer) who.Add(ActorFixture.Participant(ActorFixture.PlayerNo, 0, SampleTables.SetCarItem));
        for (int i = 0; i < rivals.Count; i++)
        {
            var p = ActorFixture.Participant(-(i + 1), (byte)(who.Count), SampleTables.SetCarItem);
            (p.AILevelSN, p.AIStatSN) = rivals[i];
            who.Add(p);
        }

        foreach (var p in who) p.DriverInfo.SerialNo = SampleTables.SetDriverItem;
        var racers = f.BuildAll(who);
        var places = new ActorUser?[Math.Max(racers.Count, grid is null ? 0 : grid.Max() + 1)];
        for (int i = 0; i < racers.Count; i++) places[grid?[i] ?? i] = racers[i];
        RivalLapSweep.StartFromGrid(places, track);
        foreach (var u in racers) u.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);

        const float dt = 1f / 60f;
        int n = racers.Count;
        var lapTimes = racers.Select(_ => new List<float>()).ToArray();
        var hits = new int[n];
        var wall = new float[n];
        var off = new float[n];
        var top = new float[n];
        var brake = new int[n];
        var lastTouchAt = Enumerable.Repeat(float.MinValue, n).ToArray();
        var lastTouch = racers.Select(u => u.Driving.FenceContectPoint).ToArray();
        var hitLog = racers.Select(_ => new List<string>()).ToArray();
        for (int frame = 0; frame < limitSeconds * 60 && lapTimes.Any(l => l.Count < laps); frame++)
        {
            f.Runtime.Step(dt);
            float t = (frame + 1) * dt;
            for (int i = 0; i < n; i++)
            {
                var u = racers[i];
                if (lapTimes[i].Count >= laps) continue;
                if (u.TrackData.LapCount > lapTimes[i].Count) lapTimes[i].Add(t);
                // The fence response records each contact's point.
                if (u.Driving.FenceContectPoint != lastTouch[i])
                {
                    if (t - lastTouchAt[i] > HitGap)
                    {
                        hits[i]++;
                        hitLog[i].Add(Describe(u, racers, t));
                    }
                    else wall[i] += t - lastTouchAt[i];
                    lastTouchAt[i] = t;
                }

                lastTouch[i] = u.Driving.FenceContectPoint;
                if (Math.Abs(u.TrackData.PosWidthRatio) > 1f) off[i] += dt;
                top[i] = Math.Max(top[i], u.Driving.CurSpeedKPH);
                if (u.Driving.IsPressedDown) brake[i]++;
            }

            if (frame % 6 == 5) RaceManager.RebuildRank();
        }

        return [.. racers.Select((u, i) => new SurveyedRacer(
            withPlayer && i == 0 ? "player" : $"rival {u.UserIndex} ({u.AITable?.SerialNo}/{who[i].AIStatSN})",
            lapTimes[i], hits[i], wall[i], off[i], top[i], u.FindComponent<ComponentReset>()!.RestartReasons.Count, brake[i], hitLog[i]))];
    }

    /// <summary>Where and how a racer met the wall: waypoint, speed and limit, steering, drift, the aim and the nearest rival.</summary>
    private static string Describe(ActorUser u, IReadOnlyList<ActorUser> racers, float t)
    {
        var d = u.Driving;
        var auto = (ComponentAutoHandleBase?)u.FindComponent<ComponentAutoHendlePlayer>() ?? u.FindComponent<ComponentAutoHandleAI>();
        float near = racers.Where(o => !ReferenceEquals(o, u)).Select(o => System.Numerics.Vector3.Distance(o.Transform.Position, u.Transform.Position))
            .DefaultIfEmpty(float.MaxValue).Min();
        return $"t {t:F1} w {u.TrackData.TargetWayPoint} {d.CurSpeedKPH:F0}/{d.CurMaxSpeedKPH:F0} km/h steer {d.CurSteer:F2} ratio {u.TrackData.PosWidthRatio:F2} " +
            $"drift {d.DriftState} aim {auto?.AutoData.AimAngle:F0} curve {auto?.Road.CurveAngle:F0} avoid {auto?.AutoData.HasAvoidTarget} near {near:F1} m";
    }
}

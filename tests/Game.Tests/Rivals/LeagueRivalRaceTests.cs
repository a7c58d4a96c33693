using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using LocalServer.Battle;
using Sample;
using ServerTables = LocalServer.Lobby.Account.SampleTables;

namespace Game.Tests.Rivals;

/// <summary>
/// Matched races of the generated tracks as a newcomer meets them: the sample table set's starter car on the driving
/// assistance (AUTO) from the grid against one computer rival made up as the local battle server makes up a league's
/// rivals, over the track row's laps, with the track row's catch-up bonus and the race order rebuilt every 0.1 s as the
/// race manager rebuilds it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LeagueRivalRaceTests
{
    private const int BronzeIII = 1, Master = 20;
    private const int SampleTrackRow = 101, OvalTrackRow = 102;

    /// <summary>What one racer did over the race.</summary>
    /// <summary>
    /// What one racer did over the race; for the player also its car's own top speed (km/h), and its speed limit (km/h)
    /// and the bonus the track row gives (km/h) at the moment it was furthest behind the leader on a straight without a
    /// boost (no steering, road or brake loss, no other addition to the limit), and how far behind that was (m).
    /// </summary>
    private sealed record Racer(float FinishSeconds, int FenceTouches, IReadOnlyList<ComponentReset.eCheckType> Respawns, float TopKph,
        float SpeedLimitBehindKph, float BonusKph, float Behind)
    {
        public bool Finished => FinishSeconds < float.MaxValue;
    }

    private static RivalMakeUp RivalOf(int leagueRow) =>
        RivalRoster.MakeUp(ServerTables.FromSourceTree(), leagueRow, 1, new Random(1)).Single();

    // Bronze III's rival is slower than the starter car and slow to use its items; the assistance laps clean. The seed
    // draws the lanes both cars keep on the straights (and so where they meet).
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Item, 0, 3)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Item, 1, 3)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Speed, 0, 3)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Speed, 1, 3)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Item, 0, 3)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Speed, 1, 3)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Item, 1, 7)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Speed, 0, 7)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Item, 0, 11)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Speed, 1, 11)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Item, 1, 7)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Speed, 0, 7)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Item, 0, 11)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Speed, 1, 11)]
    public void The_player_on_auto_laps_without_a_wall_touch_or_a_respawn_and_beats_a_bronze_rival(string scene, int trackRow, RaceType type, int grid,
        int seed)
    {
        var (me, rival) = Race(scene, trackRow, type, grid, RivalOf(BronzeIII), seed);
        string where = $"{scene} {type} grid {grid} seed {seed}: player {me}, rival {rival}";
        Assert.True(me.Finished, where);
        Assert.True(me.FenceTouches == 0, where);
        Assert.True(me.Respawns.Count == 0, where);
        Assert.True(me.FinishSeconds < rival.FinishSeconds, where);
        // Near the rival's pace: ahead, but not lapping a race of its own.
        Assert.True(me.FinishSeconds > 0.8f * rival.FinishSeconds, where);
    }

    // Master's rival is out of reach for the starter car: the catch-up bonus lifts the trailing player's speed limit to
    // its cap, and the assistance takes the curves at the speed the car can steer (no wall touch there either).
    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Item)]
    [InlineData(TrackGenerator.SampleTrackScene, SampleTrackRow, RaceType.Speed)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Item)]
    [InlineData(TrackGenerator.OvalTrackScene, OvalTrackRow, RaceType.Speed)]
    public void A_master_rival_beats_the_player_on_auto_whose_speed_limit_gets_the_catch_up_bonus(string scene, int trackRow, RaceType type)
    {
        var (me, rival) = Race(scene, trackRow, type, 0, RivalOf(Master));
        string where = $"{scene} {type}: player {me}, rival {rival}";
        Assert.True(rival.Finished && rival.FinishSeconds < me.FinishSeconds, where);
        Assert.True(me.Finished, where);
        Assert.True(me.Behind >= 100f, where);
        Assert.Equal(me.TopKph + me.BonusKph, me.SpeedLimitBehindKph, 0.5f);
        Assert.Empty(me.Respawns);
        if (scene == TrackGenerator.SampleTrackScene) Assert.True(me.FenceTouches <= 1, where);
        else Assert.Equal(0, me.FenceTouches);
    }

    /// <summary>
    /// The race: the player (account 1001, index 0) and the rival (−1, index 1) on their grid places, AUTO switched on as
    /// the player presses it, until both have raced the track row's laps or 150 s have passed.
    /// </summary>
    private static (Racer Player, Racer Rival) Race(string scene, int trackRow, RaceType type, int playerGrid, RivalMakeUp rival, int seed = 3)
    {
        using var f = new ActorFixture();
        var (track, row) = AutoLapSurvey.OpenRace(scene, seed, type, trackRow: trackRow);

        var player = ActorFixture.Participant(ActorFixture.PlayerNo, 0, SampleTables.SetCarItem);
        var ai = ActorFixture.Participant(-1, 1, SampleTables.SetCarItem);
        (ai.AILevelSN, ai.AIStatSN) = (rival.AILevelSN, rival.AIStatSN);
        player.DriverInfo.SerialNo = ai.DriverInfo.SerialNo = SampleTables.SetDriverItem;
        var racers = f.BuildAll([player, ai]);
        RivalLapSweep.StartFromGrid(playerGrid == 0 ? racers : [racers[1], racers[0]], track);
        foreach (var u in racers) u.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);

        const float dt = 1f / 60f;
        var finish = new[] { float.MaxValue, float.MaxValue };
        var touches = new int[2];
        var lastTouch = racers.Select(u => u.Driving.FenceContectPoint).ToArray();
        float behind = 0f, limitBehind = 0f;
        for (int frame = 0; frame < 150 * 60 && finish.Any(t => t == float.MaxValue); frame++)
        {
            float usedBehind = racers[0].Driving.DistanceFromFirst;
            f.Runtime.Step(dt);
            for (int i = 0; i < racers.Count; i++)
            {
                var u = racers[i];
                if (finish[i] != float.MaxValue) continue;
                if (u.TrackData.LapCount >= row.LapCount) finish[i] = (frame + 1) * dt;
                // The fence response records each touch's point.
                if (u.Driving.FenceContectPoint != lastTouch[i]) touches[i]++;
                lastTouch[i] = u.Driving.FenceContectPoint;
            }

            var p = racers[0];
            var d = p.Driving;
            bool plain = MathF.Abs(d.CurSteer) <= ThrottleRules.STEER_LOSS_DEAD_ZONE && !p.TrackData.IsSideRoad && !d.IsPressedDown && p.BoostSystem.AdditionalMaxSpeed == 0f
                && p.ItemEffectSystem.MaxSpeed == 0f && p.ItemEffectSystem.MaxSpeedPercent == 1f && !p.GetActorState(ActorState.SLOW_ON);
            // The distance behind as the step's speed limit used it: the frame after the step moves it on (the
            // distances along the road grow by whole waypoints, and a rival's grows by many at once over a jump).
            if (plain && usedBehind > behind) (behind, limitBehind) = (usedBehind, d.CurMaxSpeedKPH);
            if (frame % 6 == 5) RaceManager.RebuildRank();
        }

        float bonus = RacingMath.ToKPH(MathF.Min(behind / row.BonusLength * row.BonusVelocity, row.MaxBonusVelocity));
        Racer Of(int i) => new(finish[i], touches[i], [.. racers[i].FindComponent<ComponentReset>()!.RestartReasons], racers[i].Stat.MaxSpeedKPH,
            i == 0 ? limitBehind : 0f, i == 0 ? bonus : 0f, i == 0 ? behind : 0f);
        return (Of(0), Of(1));
    }
}

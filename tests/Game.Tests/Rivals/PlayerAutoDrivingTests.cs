using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Game.Tests.Driving;
using Sample;

namespace Game.Tests.Rivals;

/// <summary>
/// The player's driving assistance: whole laps of the generated tracks from the grid, and the first tutorial's two laps
/// among its rivals.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerAutoDrivingTests
{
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

    /// <summary>Seconds off the main road that count as leaving it: the tracker's side flips for a frame or two where the jump link leaves the straight.</summary>
    private const float OffRoadStretch = 0.25f;

    // The first tutorial's race with AUTO pressed at the start: the sample table set's car against the tutorial's three
    // rivals, their top speeds capped along the race, so the player catches them and has to pass them in the bends.
    // Passing a rival close ahead the auto handling aims well to its side, beyond the main road's edge when the rival
    // is near: the car then runs on the verge beside the road, at most brushing its fence for a moment (grid 3 seed 2
    // twice, 1.1 s in all), and it takes every lap without a respawn.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 5)]
    [InlineData(2, 9)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 10)]
    public void A_player_on_auto_handling_races_the_first_tutorial_among_its_rivals_on_the_road(int grid, int seed)
    {
        using var f = new ActorFixture();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        ConstantManager.Instance.Initialize();
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        OrvanUtility.SeedRandom(seed);
        var track = TrackGenerator.Load(TrackGenerator.SampleTrackScene);
        var tutorial = SampleTutorials.StandingStart();
        var who = new List<BattleUserInfo> { ActorFixture.Participant(ActorFixture.PlayerNo, 0, SampleTables.SetCarItem) };
        for (int i = 1; i <= tutorial.EnemyVehicleList.Count; i++)
        {
            var rival = ActorFixture.Participant(-i, (byte)i, tutorial.EnemyVehicleList[i - 1].VehicleSN);
            rival.AIStatSN = tutorial.EnemyVehicleList[i - 1].AIStatSN;
            who.Add(rival);
        }

        foreach (var p in who) p.DriverInfo.SerialNo = SampleTables.SetDriverItem;
        var racers = f.BuildAll(who);
        var me = racers[0];
        var order = racers.Skip(1).ToList();
        order.Insert(grid, me);
        RivalLapSweep.StartFromGrid(order, track);
        for (int i = 1; i < racers.Count; i++)
        {
            var e = tutorial.EnemyVehicleList[i - 1];
            racers[i].Stat.ApplyTutorialAIVehicleStat(e.MaxSpeedKPH, e.AccelerationKPH);
        }

        me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        const float dt = 1f / 60f;
        float beyond = 0f, stretch = 0f;
        int frames = 0;
        for (; frames < 90 * 60 && me.TrackData.LapCount < 2; frames++)
        {
            f.Runtime.Step(dt);
            var width = track.GetRoadWidth_v2(me.TrackData.TargetWayPoint, false);
            float verge = (width.MainR + width.SideR) / Math.Max(width.MainR, 1e-3f);
            if (Math.Abs(me.TrackData.PosWidthRatio) > verge) stretch += dt;
            else
            {
                if (stretch > OffRoadStretch) beyond += stretch;
                stretch = 0f;
            }
        }

        int respawns = me.FindComponent<ComponentReset>()!.RestartReasons.Count;
        string where = $"grid {grid} seed {seed}: {frames * dt:F1} s, {me.TrackData.AccDistance:F0} m, {beyond:F1} s beyond the verge, {respawns} respawns";
        Assert.True(me.TrackData.LapCount >= 2, $"not two laps in 90 s; {where}");
        Assert.True(beyond <= 1.5f && respawns == 0, where);
    }
}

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
/// The player's driving assistance: its aim in curves and beside rivals, whole laps of the generated tracks from the
/// grid, and the first tutorial's two laps among its rivals.
/// </summary>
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

    // The line is aimed at least 0.8 s of travel ahead, and no nearer than the row's distance (25 m without a row).
    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(20f, 25f)]      // 16 m of travel: the row's distance
    [InlineData(41.7f, 33.36f)] // the starter car's top speed
    [InlineData(-50f, 40f)]     // reversing looks as far
    public void The_auto_handling_looks_further_ahead_the_faster_it_goes(float speedMps, float metres)
    {
        var c = new ComponentAutoHendlePlayer();
        c.Init();
        Assert.Equal(metres, c.LookAhead(speedMps), 1e-3f);
    }

    // The car points straight at the aim, 25 m ahead on its line, while it slides sideways at the given speed (m/s,
    // positive to the right) with the given side grip (1/s). Keyed from where the slide leaves it, it steers against a
    // slide that would carry it wide (the grip is 0 just after a rival's bounce and counts as 1.5).
    [Theory]
    [InlineData(12f, 0f, 8f, true, false)]     // bounced to the right: 8 m wide, the aim 18 degrees left
    [InlineData(-12f, 0f, -8f, false, true)]
    [InlineData(12f, 5f, 2.4f, true, false)]   // full grip takes most of it back: 2.4 m, still beyond the 3-degree dead zone
    [InlineData(1f, 5f, 0.2f, false, false)]   // a bend's own slight slide: inside the dead zone
    [InlineData(0f, 0f, 0f, false, false)]
    public void The_players_assistance_keys_from_where_its_slide_carries_the_car(float across, float grip, float reach, bool left, bool right)
    {
        var v = new Vector3(across, -2f, 40f); // the fall off a kerb is not a slide
        var from = ComponentAutoHandleBase.SlideAhead(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, v, grip);
        Assert.Equal(new Vector3(reach, 0f, 0f), from, new Vector3ToleranceComparer(1e-4f));

        var c = new ComponentAutoHendlePlayer();
        c.Init();
        c.Road.TargetPointPosition = new Vector3(0f, 0f, 25f);
        c.Road.TargetPointRight = Vector3.UnitX;
        c.ApplyKeyData(from, Vector3.UnitZ, Vector3.UnitY);
        Assert.Equal((left, right), (c.AutoData.IsLeft, c.AutoData.IsRight));
    }

    private sealed class Vector3ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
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

    // The sample track's main road is 8 m to either side of its middle; the line runs 1.5 m right of the middle.
    [Theory]
    [InlineData(-258.9f, -6.3f)]  // evading a rival close ahead on the right: the aim stays on the road's left
    [InlineData(12.5f, 3.3f)]
    [InlineData(2f, 2f)]          // on the road: left alone
    public void The_players_aim_beside_a_rival_stays_on_the_road(float avoid, float kept)
    {
        var c = new ComponentAutoHendlePlayer();
        c.Init();
        c.ApplyAimBounds(new TrackManager.WaypointWidthData(8f, 8f, 3f, 3f), 1.5f);
        c.AutoData.AvoidOffset = avoid;
        c.KeepAimOnRoad();
        Assert.Equal(kept, c.AutoData.AvoidOffset, 1e-4f);

        c.ApplyAimBounds(default, 1.5f); // no widths: the aim is the avoidance's
        c.AutoData.AvoidOffset = avoid;
        c.KeepAimOnRoad();
        Assert.Equal(avoid, c.AutoData.AvoidOffset);
    }

    /// <summary>Seconds off the main road that count as leaving it: the tracker's side flips for a frame or two where the jump link leaves the straight.</summary>
    private const float OffRoadStretch = 0.25f;

    // The first tutorial's race with AUTO pressed at the start: the sample table set's car against the tutorial's three
    // rivals, their top speeds capped along the race, so the player catches them and has to pass them in the bends.
    // Chasing a rival's evasion used to take the player off the road and along the kerb (seed 5 here). A rival closing
    // from behind bounces the player sideways in the bends (grid 2 seeds 2 and 9, grid 3 seeds 2 and 10): keyed from its
    // nose, which still pointed at the aim, the player slid off the road.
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
            racers[i].FindComponent<ComponentMaxSpeed>()!.SetTutorialSpeedLimits(tutorial.EnemyMaxSpeedLimitData, racers[i].TrackData.StartToFinishTrackLength);
        }

        me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        const float dt = 1f / 60f;
        float off = 0f, stretch = 0f;
        int frames = 0;
        for (; frames < 90 * 60 && me.TrackData.LapCount < 2; frames++)
        {
            f.Runtime.Step(dt);
            if (Math.Abs(me.TrackData.PosWidthRatio) > 1f) stretch += dt;
            else
            {
                if (stretch > OffRoadStretch) off += stretch;
                stretch = 0f;
            }
        }

        string where = $"grid {grid} seed {seed}: {frames * dt:F1} s, {me.TrackData.AccDistance:F0} m, {off:F1} s off the road";
        Assert.True(me.TrackData.LapCount >= 2, $"not two laps in 90 s; {where}");
        Assert.True(off <= 1f, where);
    }
}

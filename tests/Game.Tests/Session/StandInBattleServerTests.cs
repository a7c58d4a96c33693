using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// The stand-in battle server beside the offline test race: it confirms the laps, shows the checkered flag at the first
/// finish and sends the result once every racer is home or the flag has run out, through the game's own dispatcher.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StandInBattleServerTests
{
    private static RaceTestScene Scene(RaceType type, int rivals) => RaceTestSceneTests.Scene(type, rivals);

    private static void UntilBuilt(RaceFixture f, RaceTestScene scene) => RaceTestSceneTests.UntilBuilt(f, scene);

    private static void Finish(ActorUser racer) => RaceTestSceneTests.Finish(racer);

    private static ActorUser DriveToGoal(RaceFixture f) => RaceTestSceneTests.DriveToGoal(f);

    /// <summary>The checkered flag's countdown of the sample track row.</summary>
    private static float FlagSeconds => RaceStorage.TrackTableData!.EndCountDownTime;

    [Fact]
    public void Rivals_still_racing_when_the_player_finishes_race_on_under_the_flag_and_only_those_left_at_its_end_retire()
    {
        using var f = new RaceFixture();
        UntilBuilt(f, Scene(RaceType.Speed, 3));
        f.Listen();
        f.Frames(5);
        f.Seconds(5.5f);
        Assert.Equal(RaceState.START, StateType);
        var rivals = RaceStorage.UserRankList.Where(u => !u.IsMe).OrderBy(u => u.UserIndex).ToList();
        var me = DriveToGoal(f);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        // The player's finish shows the checkered flag; no result yet, nobody is marked as retired.
        Assert.Contains("REMAIN_COUNT", f.RaceEvents);
        Assert.All(RaceStorage.UserRankList, u => Assert.Null(u.GameEndData));
        f.Seconds(2f);
        Finish(rivals[1]);
        f.Frames(1);
        f.Seconds(1f);
        Finish(rivals[0]);
        f.Frames(1);
        Assert.Null(me.GameEndData);
        Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        f.Seconds(FlagSeconds - 3f + 0.3f);
        // Places by the line: the player, then the two rivals in the order they crossed, then the one still driving.
        Assert.Equal([me.UserIndex, rivals[1].UserIndex, rivals[0].UserIndex, rivals[2].UserIndex],
            RaceStorage.UserRankList.Select(u => u.GameEndData!.UserIndex));
        Assert.Equal([1, 2, 3, 4], RaceStorage.UserRankList.Select(u => (int)u.GameEndData!.Rank));
        Assert.Equal([true, true, true, false], RaceStorage.UserRankList.Select(u => u.GameEndData!.IsFinished));
        // The first three finishers win (the podium's name tags), the one left on the road does not.
        Assert.Equal([true, true, true, false], RaceStorage.UserRankList.Select(u => u.GameEndData!.Win));
        Assert.True(rivals[1].GameEndData!.LapTime > me.GameEndData!.LapTime);
        Assert.True(rivals[0].GameEndData!.LapTime > rivals[1].GameEndData!.LapTime);
        Assert.Equal(0, rivals[2].GameEndData!.LapTime);
    }

    [Fact]
    public void When_every_racer_has_finished_the_result_comes_without_waiting_for_the_flag()
    {
        using var f = new RaceFixture();
        UntilBuilt(f, Scene(RaceType.Speed, 2));
        f.Frames(5);
        f.Seconds(5.5f);
        var rivals = RaceStorage.UserRankList.Where(u => !u.IsMe).ToList();
        foreach (var r in rivals) Finish(r);
        f.Frames(1);
        Assert.All(RaceStorage.UserRankList, u => Assert.Null(u.GameEndData));
        var me = RaceStorage.Me!;
        Finish(me);
        f.Frames(2);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        Assert.Equal(3, me.GameEndData!.Rank);
        Assert.All(RaceStorage.UserRankList, u => Assert.True(u.GameEndData!.IsFinished));
    }

    [Fact]
    public void A_rival_home_first_starts_the_flag_and_its_end_finishes_the_race_for_the_player_still_driving()
    {
        using var f = new RaceFixture();
        UntilBuilt(f, Scene(RaceType.Speed, 2));
        f.Listen();
        f.Frames(5);
        f.Seconds(5.5f);
        var rival = RaceStorage.UserRankList.First(u => !u.IsMe);
        Finish(rival);
        f.Frames(1);
        Assert.Contains("REMAIN_COUNT", f.RaceEvents);
        f.Seconds(FlagSeconds - 0.5f);
        Assert.Equal(RaceState.START, StateType);
        f.Seconds(1f);
        Assert.Equal(RaceState.FINISH, StateType);
        var me = RaceStorage.Me!;
        Assert.Equal(1, rival.GameEndData!.Rank);
        Assert.False(me.GameEndData!.IsFinished);
        // The retire banner holds its time, then the record board shows the player's retire mark.
        f.Seconds(RaceFinishState.STAY_IN_STATE_TIME + 0.2f);
        Assert.Contains("RESULT_BOARD", f.RaceEvents);
    }

    [Theory]
    [InlineData(1, 8, 10)]
    [InlineData(8, 8, 1)]
    [InlineData(2, 3, 6)]
    [InlineData(1, 1, 10)]
    [InlineData(0, 4, 0)]
    [InlineData(5, 4, 0)]
    public void Team_points_fall_from_the_first_to_the_last_place(int place, int racers, int points) =>
        Assert.Equal(points, OfflineRaceResult.TeamPoints(place, racers, new RacePointDataTable { PointS = 10, PointE = 1 }));

    [Fact]
    public void An_offline_test_race_runs_from_preview_to_ending()
    {
        using var f = new RaceFixture();
        var scene = Scene(RaceType.Speed, 2);
        f.Listen();
        UntilBuilt(f, scene);
        f.Frames(5);
        Assert.Equal(RaceState.PREVIEW, StateType);
        f.Seconds(5.5f); // 0.5 s of preview, then the countdown of 4 intervals
        Assert.Equal(RaceState.START, StateType);
        Assert.True(f.RaceEvents.Contains("START_COUNT 0"), string.Join(",", f.RaceEvents));

        var me = DriveToGoal(f);
        Assert.Equal(RaceState.GOAL_IN, StateType);
        // The track's rig films the finish; the rivals still on the road have the flag's time to finish.
        f.Seconds(FlagSeconds - 0.5f);
        Assert.Null(me.GameEndData);
        Assert.DoesNotContain("RESULT_BOARD", f.RaceEvents);
        f.Seconds(1f);
        Assert.Equal(1, me.GameEndData!.Rank);
        Assert.Contains("RESULT_BOARD", f.RaceEvents);
        // The record board leaves after its wait and moves the race to its ending.
        f.Seconds(UIPopupBattleResult.RecordBaseState.AutoDisappearMilliseconds / 1000f + 1f);
        Assert.Equal(RaceState.ENDING, StateType);
        Assert.Equal(["PREVIEW", "START_COUNT -1", "START", "GOAL_IN", "RESULT_BOARD", "ENDING"],
            f.RaceEvents.Where(e => e is "PREVIEW" or "START_COUNT -1" or "START" or "GOAL_IN" or "RESULT_BOARD" or "ENDING"));
    }
}

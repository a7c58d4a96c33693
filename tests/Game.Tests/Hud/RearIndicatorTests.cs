using System.Numerics;
using Engine;
using Game.Protocol.Data;
using Game.Race.Hud;
using Game.Race.Session;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class RearIndicatorTests
{
    [Theory]
    [InlineData(5.0f, 0, 1, false)]
    [InlineData(5.1f, 0, 1, true)]
    [InlineData(40.0f, 0, 1, true)]
    [InlineData(40.1f, 0, 1, false)]
    [InlineData(10f, 2, 1, false)] // the rival is ahead in the race order
    [InlineData(10f, 0, 0, false)] // a chaser in first place is never shown
    public void Chasers_show_inside_the_range_only(float behind, int myRank, int rivalRank, bool shown)
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register(); // the place sprites
        var me = f.Player();
        var rival = f.Actors.BuildRival(-1, 1);
        RaceStorage.MainCamera = new SceneObject("cam").AddComponent<Camera>();
        var hud = f.BuildHud();
        var rear = hud.RearIndicatorUI!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.START);
        me.Driving.CurRank = myRank;
        rival.Driving.CurRank = rivalRank;
        me.Driving.TotalRaceDistance = 100f + behind;
        rival.Driving.TotalRaceDistance = 100f;
        me.Transform.Position = new Vector3(0f, 0f, 10f + behind);
        rival.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Frames();
        var item = Assert.Single(rear.Items);
        Assert.Equal(shown, item.IsShown);
        if (!shown) return;
        Assert.Equal(rivalRank + 1, item.ShownPlace); // the second place shows "2"
        Assert.Equal(90f, item.AngleDegrees, 1); // right behind on the same heading: a quarter turn
    }

    [Fact]
    public void After_a_leave_the_other_indicators_keep_working()
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register(); // the place sprites
        var me = f.Player();
        var a = f.Actors.BuildRival(-1, 1);
        var b = f.Actors.BuildRival(-2, 2);
        var hud = f.BuildHud();
        var rear = hud.RearIndicatorUI!;
        Assert.Equal(["D_Hud_Imgf_2", "D_Hud_Imgf_3"], rear.SpriteResources.OrderBy(p => p.Key).Select(p => p.Value));
        RaceManager.ChangeState(RaceManager.RaceState.START);
        VehicleNotify.SendNotify(VehicleEvent.eType.LEAVE_USER, a);
        (me.Driving.CurRank, b.Driving.CurRank) = (0, 2);
        me.Driving.TotalRaceDistance = 120f;
        b.Driving.TotalRaceDistance = 100f;
        f.Frames();
        var item = Assert.Single(rear.Items);
        Assert.Same(b, item.TargetActor);
        Assert.True(item.IsShown);
        RaceStorage.MainCamera = null;
        f.Frames();
        Assert.True(item.View!.RectTransform.Position.Length() < 0.01f); // no race camera: the zero position
    }
    // A result carries the 1-based result rank in CurRank, which is no place in the race order: the last chaser's
    // place would run past the place sprites. Racers whose result is in (the chaser or the focused user) show nothing
    // and log nothing, while a chaser still racing behind a focused user still racing keeps its indicator.
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, false, false)] // every result: the boards show
    [InlineData(new[] { 0 }, false, false)] // the focused user's own result
    [InlineData(new[] { 2 }, true, false)] // only the last chaser's result
    [InlineData(new[] { 1 }, false, true)]
    public void Racers_whose_result_is_in_show_no_indicator_and_log_no_place_error(int[] resulted, bool firstShown, bool secondShown)
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register(); // the place sprites
        using var log = new Game.Tests.DataTables.Managers.LogCapture("RearIndicator Index error");
        var me = f.Player();
        var a = f.Actors.BuildRival(-1, 1);
        var b = f.Actors.BuildRival(-2, 2);
        var rear = StartedRace(f);
        ActorUserPlace(me, 0, 130f);
        ActorUserPlace(a, 1, 120f);
        ActorUserPlace(b, 2, 110f);
        f.Frames();
        Assert.All(rear.Items, i => Assert.True(i.IsShown));
        Game.Race.Actors.ActorUser[] users = [me, a, b];
        foreach (int i in resulted) users[i].SetResultInfo(new GameEndData { UserIndex = users[i].UserIndex, Rank = (byte)(i + 1), IsFinished = true });
        RaceManager.ChangeState(RaceManager.RaceState.GOAL_IN);
        f.Frames(130);
        Assert.Empty(log.Lines);
        Assert.Equal([firstShown, secondShown], rear.Items.Select(i => i.IsShown));
    }

    // A chaser whose place sprite has not arrived (here: no place sprites at all) logs the error and stays hidden.
    [Fact]
    public void A_chaser_without_its_place_sprite_logs_the_error_and_is_hidden()
    {
        using var f = new HudFixture();
        using var log = new Game.Tests.DataTables.Managers.LogCapture("RearIndicator Index error");
        var me = f.Player();
        var rival = f.Actors.BuildRival(-1, 1);
        var rear = StartedRace(f);
        ActorUserPlace(me, 0, 120f);
        ActorUserPlace(rival, 1, 110f);
        f.Frames();
        Assert.False(Assert.Single(rear.Items).IsShown);
        Assert.Contains(log.Lines, l => l.Contains("[Call Rank(1~) : 2]"));
    }

    /// <summary>A race camera, the HUD, the race started: the rear indicators of the racers built so far.</summary>
    private static HudRearIndicator StartedRace(HudFixture f)
    {
        RaceStorage.MainCamera = new SceneObject("cam").AddComponent<Camera>();
        var rear = f.BuildHud().RearIndicatorUI!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.START);
        return rear;
    }

    private static void ActorUserPlace(Game.Race.Actors.ActorUser user, int rank, float distance)
    {
        user.Driving.CurRank = rank;
        user.Driving.TotalRaceDistance = distance;
        user.Transform.Position = new Vector3(0f, 0f, distance - 100f);
    }
}

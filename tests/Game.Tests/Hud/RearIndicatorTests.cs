using System.Numerics;
using Engine;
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
}

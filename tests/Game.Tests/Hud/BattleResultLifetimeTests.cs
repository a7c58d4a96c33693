using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.UI;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

/// <summary>
/// The result popup belongs to one race: tearing the race down closes it (the next tutorial ends a race without a
/// scene change), and the next race's finish opens a new popup that hears that race's boards.
/// </summary>
[Collection(EngineCollection.Name)]
public class BattleResultLifetimeTests
{
    private static UIPopupBattleResult? Finish(HudFixture f)
    {
        // What the race HUD does: an empty show at its start, the finish event while the popup is not open.
        RacePopupHooks.Show(RacePopupHooks.BattleResult);
        var notify = new RaceNotify { Event = RaceEvent.Create(EventType.GOAL_IN) };
        if (!RacePopupHooks.IsOpen(RacePopupHooks.BattleResult)) RacePopupHooks.Show(RacePopupHooks.BattleResult, notify);
        f.Frames(2);
        return UIPopupManager.GetOpenPopup<UIPopupBattleResult>();
    }

    [Fact]
    public void A_torn_down_race_closes_its_popup_and_the_next_race_opens_a_new_one_that_shows_its_boards()
    {
        using var f = new HudFixture();
        _ = UIPopupManager.Instance;
        BattleResultPopupTemplate.RegisterTemplates();
        f.Actors.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
        var first = Finish(f);
        Assert.NotNull(first);
        Assert.Equal(UIPopupBattleResult.State.RaceFinish, first!.CurrentStateType);

        RaceManager.Instance.EndRace(false);
        f.Frames(2);

        Assert.False(RacePopupHooks.IsOpen(RacePopupHooks.BattleResult));
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupBattleResult>());
        Assert.False(EngineObject.Exists(first)); // not kept for a race with other racers

        NotificationCenterReset(); // the next race comes through a scene change, which empties the race bus
        f.Actors.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
        var second = Finish(f);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(UIPopupBattleResult.State.RaceFinish, second!.CurrentStateType);
        HudFixture.Race(EventType.RESULT_BOARD);
        Assert.Equal(UIPopupBattleResult.State.RankRecordBoard, second.CurrentStateType);
    }

    private static void NotificationCenterReset() => Game.Core.NotificationCenter.Instance.ClearAll();
}

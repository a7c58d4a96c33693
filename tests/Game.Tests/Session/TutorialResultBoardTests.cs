using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Session;

/// <summary>
/// What a running tutorial tells the result boards: its data's lobby-button and finish-countdown flags set the rank and
/// finish boards' time limits (never the league board's), its container says whether a next tutorial exists, and the boards' next-tutorial button after the last
/// tutorial ends the tutorial and leaves for the login scene instead of staying on a torn-down race.
/// </summary>
[Collection(EngineCollection.Name)]
public class TutorialResultBoardTests
{
    private static TutorialDataContainer Data(bool removeLobby, bool countdown) => new() { RaceTrackSN = 101, RaceModeSN = 1, RemoveLobbyButton = removeLobby, UseCountdownAtFinish = countdown };

    [Theory]
    [InlineData(false, true, 10f, 20f)]
    [InlineData(true, true, float.MaxValue, 20f)]
    [InlineData(false, false, 10f, float.MaxValue)]
    public void The_tutorial_data_sets_the_rank_and_finish_board_limits_until_the_tutorial_ends(bool removeLobby, bool countdown, float rank, float finish)
    {
        using var f = new ActorFixture();
        TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [Data(removeLobby, countdown)] }, 0, true);
        Assert.Equal(rank, new UIPopupBattleResult.RankBoard().GetTimeLimitToStay());
        Assert.Equal(finish, new UIPopupBattleResult.RaceFinish().GetTimeLimitToStay());
        // The league board keeps its 30 s whatever the tutorial withholds: its end is the way back.
        Assert.Equal(30f, new UIPopupBattleResult.LeaguePointBoard().GetTimeLimitToStay());

        TutorialManager.EndTutorial();
        Assert.Equal(10f, new UIPopupBattleResult.RankBoard().GetTimeLimitToStay());
        Assert.Equal(20f, new UIPopupBattleResult.RaceFinish().GetTimeLimitToStay());
        Assert.True(TutorialManager.UseCountdownAtFinish);
        Assert.False(TutorialManager.RemoveLobbyButton);
    }

    [Fact]
    public void After_the_last_tutorial_the_next_tutorial_button_ends_it_and_goes_to_the_login_scene()
    {
        using var f = new ActorFixture();
        var container = new TutorialContainer { Tutorials = [Data(true, true), Data(false, false)] };
        var source = TutorialContainer.Source;
        TutorialContainer.Source = () => container;
        try
        {
            SessionScenes.Register();
            bool login = false;
            SceneSystem.Register(LoadingSceneController.SCENE_LOGIN, _ => login = true);
            TutorialManager.SelectTutorial(container, 0, true);
            Assert.True(TutorialManager.HasNextTutorial);
            TutorialManager.SelectTutorial(container, 1, false);
            Assert.False(TutorialManager.HasNextTutorial);

            // The button: the switch off, the race torn down without a scene change, then the tutorial's next step.
            TutorialManager.IsTutorialActive = false;
            TutorialManager.OnNextTutorialButton();
            f.Runtime.RunUntil(() => LoadingSceneController.LastChange.IsCompleted, 1f / 60f, 60);

            Assert.True(login);
            Assert.False(TutorialManager.IsTutorialActive);
            Assert.Equal(-1, TutorialManager.TutorialIndex);
        }
        finally
        {
            TutorialContainer.Source = source;
        }
    }
}

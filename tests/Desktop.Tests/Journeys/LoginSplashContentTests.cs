using Engine;
using Game.App;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The login flow's start: the splash's blank second begins with the login scene, and the content the game builds from is
/// registered inside that second, before the game's start-up reads any of it.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class LoginSplashContentTests
{
    [Fact]
    public void The_content_is_registered_in_the_blank_second_and_the_start_up_waits_for_it()
    {
        var template = ResourceManager.POPUP_FOLDER + "/" + UITutorialTargetCircle.ObjectName;
        using var game = new HeadlessGame("--login", "--fresh-servers");
        var hud = GameManager.LoginHud;
        Assert.NotNull(hud);
        Assert.Equal(LF_SplashState.UISplashStateType.WAIT, hud.SplashState.Step);
        Assert.False(Assets.HasTemplate(template));

        // Content done before the logo, the start-up only after it.
        bool startedBeforeContent = false;
        Assert.True(game.StepUntil(() =>
        {
            if (GameManager.GetInstance?.InitializedGame == true && !Assets.HasTemplate(template)) startedBeforeContent = true;
            return hud.SplashState.Step != LF_SplashState.UISplashStateType.WAIT;
        }), game.LogText);
        Assert.True(Assets.HasTemplate(template));
        Assert.False(startedBeforeContent);

        Assert.True(game.StepUntil(() => hud.CurrentFlow == LoginFlowType.Login), game.LogText);
        Assert.DoesNotContain(game.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }
}

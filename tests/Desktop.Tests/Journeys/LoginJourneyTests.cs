using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A newcomer's login flow, headless, through the game as the desktop puts it together: the game's own local servers
/// (their own process, free ports, a throwaway account store), the title, the terms of a new account, then the lobby
/// world. The test sets nothing of the game itself; it only reads what the player would see and presses what they would.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class LoginJourneyTests
{
    [Theory]
    [InlineData(false)] // --login
    [InlineData(true)]  // the plain run on a fresh install: the start menu, whose L goes on to the login flow
    public void A_newcomer_logs_in_accepts_the_terms_and_lands_in_the_lobby_world(bool fromStartMenu)
    {
        using var game = fromStartMenu ? new HeadlessGame("--fresh-servers") : new HeadlessGame("--login", "--fresh-servers");
        if (fromStartMenu)
        {
            Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is { Choices.LogIn: not null }), game.LogText);
            game.Tap(Key.L);
        }

        // Put together once: no scene has two builders.
        Assert.NotEmpty(SceneSystem.RegisteredNames);
        AssertEachSceneRegisteredOnce();

        // The title, once the tables are in: Enter presses Start.
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), game.LogText);
        game.Tap(Key.Enter);

        // A new account is asked for the terms: the player agrees to all and starts.
        Button? agree = null;
        Assert.True(game.StepUntil(() => (agree = AgreeToAll()) is { Interactable: true }), game.LogText);
        game.Click(agree!.TargetGraphic!);

        // Through the loading scene into the lobby, on its world page with the player's car in the world.
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld), game.LogText);
        Assert.True(game.StepUntil(() => LobbyWorldManager.GetInstance?.World?.Me is { } car && EngineObject.Exists(car)
            && car.SceneObject.GetComponentsInChildren<MeshRenderer>().Count > 0), game.LogText);
        Assert.NotNull(Camera.Main);
        Assert.NotEqual(0, UserData.Instance.AccountSN);
        Assert.Equal(SceneType.Lobby, SceneManager.CurrentSceneType);
        Assert.DoesNotContain(game.Log.Entries, e => e.Type is LogType.Exception);
        AssertEachSceneRegisteredOnce();
    }

    private static void AssertEachSceneRegisteredOnce() =>
        Assert.All(SceneSystem.RegisteredNames, name => Assert.True(SceneSystem.RegistrationCount(name) == 1, $"the scene '{name}' was registered {SceneSystem.RegistrationCount(name)} times"));

    /// <summary>The terms screen's "agree to all and start" button while the screen shows.</summary>
    private static Button? AgreeToAll() =>
        HeadlessGame.Shown<ZunLegalUI>()?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "AgreeAll" && b.SceneObject.ActiveInHierarchy);
}

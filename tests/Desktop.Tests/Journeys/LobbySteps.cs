using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>What a newcomer does on the way into the lobby and about it, pressing only what the screen shows.</summary>
internal static class LobbySteps
{
    /// <summary>From the title: Enter presses Start, the terms are agreed to, then the lobby world is waited for.</summary>
    public static void LogInNewAccount(HeadlessGame game)
    {
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), game.LogText);
        game.Tap(Key.Enter);
        Button? agree = null;
        Assert.True(game.StepUntil(() => (agree = HeadlessGame.Shown<ZunLegalUI>()?.SceneObject.GetComponentsInChildren<Button>()
            .FirstOrDefault(b => b.SceneObject.Name == "AgreeAll" && b.SceneObject.ActiveInHierarchy)) is { Interactable: true }), game.LogText);
        game.Click(agree!.TargetGraphic!);
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby
            && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done }), game.LogText);
    }

    /// <summary>
    /// Presses the shown button named <paramref name="button"/> (a pill's button is named by its parent) until
    /// <paramref name="done"/> holds, closing the notices of a first visit (their close and OK buttons) as a player does.
    /// </summary>
    public static bool PressUntil(HeadlessGame game, string button, Func<bool> done, double seconds = 120) =>
        game.StepUntil(() =>
        {
            if (done()) return true;
            if (ShownButton("CloseButton", "OK") is { } close) game.Click(close);
            else if (ShownButton(button) is { } target) game.Click(target);
            return done();
        }, seconds);

    /// <summary>The lobby scene's content unlocks.</summary>
    public static OpenContentsController Contents => ((LobbyScene)SceneManager.GetInstance!.CurScene!).ContentsController;

    /// <summary>A shown, pressable button whose object is named one of <paramref name="names"/>, or whose parent is (a pill's button).</summary>
    private static Graphic? ShownButton(params string[] names) =>
        SceneObject.FindObjectsOfType<Button>()
            .Where(b => EngineObject.Exists(b) && b.SceneObject.ActiveInHierarchy && b.Interactable
                && (names.Contains(b.SceneObject.Name) || names.Contains(b.Transform.Parent?.SceneObject.Name)))
            .Select(b => b.TargetGraphic).FirstOrDefault(g => g is not null);
}

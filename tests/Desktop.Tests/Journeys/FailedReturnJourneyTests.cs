using System.Diagnostics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Race.Hud;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A return from a race that really fails, headless, through the game as the desktop puts it together: after a matched
/// race on AUTO the league board's LOBBY asks the lobby to take the player back, and the lobby refuses the session. The
/// player is told at once (not after a board that only re-lays itself), the notice's OK leads to the title with nothing
/// of the race left over it, and a click on the title's Start (the mouse, not the key) logs in again.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class FailedReturnJourneyTests(ITestOutputHelper output)
{
    private const string ConnectionFailed = "Could not connect to the server.";
    private const string StartPressed = "[Startup] Start pressed";
    private const string WorldShown = "[Startup] the lobby world is shown";

    /// <summary>How soon after LOBBY the player may be told: the way out's two answers and a few frames, far below the peer-creation wait.</summary>
    private static readonly TimeSpan Told = TimeSpan.FromSeconds(15);

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_refused_return_tells_the_player_at_once_and_its_OK_leads_to_a_title_that_takes_a_click()
    {
        // 5002 is the lobby's resumption request; 105 answers it with an invalid session.
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 2 --refuse 5002=105");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button", 120);
        RaceSteps.Drive(game, "race", Note);
        RaceSteps.Boards(game, "Lobby", Note);

        var since = Stopwatch.StartNew();
        Assert.True(game.StepUntil(() => HeadlessGame.ScreenText.Contains(ConnectionFailed, StringComparison.Ordinal), 60), game.LogText);
        Note($"told after {since.Elapsed}");
        Assert.True(since.Elapsed <= Told, $"the player was told {since.Elapsed} after LOBBY");

        // Its OK as a player presses it, once the notice is drawn on top.
        game.Press("UIPopupMessage/Body/OK");
        // The title comes up with nothing of the race drawn over it: its Start is what a click at its middle reaches.
        Graphic? start = null;
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login } && (start = game.Pressable("TitleRoot/StartButton")) is not null, 60),
            $"no title to click\n{HeadlessGame.Controls}\n{game.LogText}");
        Assert.Null(HeadlessGame.Shown<UIPopupBattleResult>());
        Assert.False(HeadlessGame.IsShown("UIPopupMessage/Body/OK"), "the notice stayed up");
        Note($"the title is up (scene {SceneManager.CurrentSceneType})");

        // The click is the title's: its Start logs in again, and the lobby world is shown anew.
        int Logged(string line) => game.Log.Entries.Count(e => e.Text == line);
        var (presses, worlds) = (Logged(StartPressed), Logged(WorldShown));
        game.Click(start!);
        Assert.True(game.StepUntil(() => Logged(StartPressed) > presses, 10), $"the click on the title's Start did nothing\n{game.LogText}");
        Assert.True(game.StepUntil(() => Logged(WorldShown) > worlds && SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld
            && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done }, 120), $"the title's Start led nowhere\n{game.LogText}");
        Note("logged in again from the title's Start");
    }
}

using Engine;
using Game.Lobby.Shell;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;
using Xunit.Abstractions;
using static Game.Race.Hud.UIPopupBattleResult;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The result boards as a player meets them, in the game as the desktop starts it (headless): after the first tutorial
/// (offline, as the plain run of a fresh install starts it) and after a matched team race from the lobby. One press
/// moves one board, and each board stays until its press or its own time: the first tutorial's league board, which
/// keeps no lobby button, waits for the next tutorial however long the player looks at it.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class ResultBoardsJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void The_first_tutorials_boards_move_one_per_Enter_and_its_league_board_waits_for_the_next_tutorial()
    {
        using var game = new HeadlessGame("--tutorial");
        var popup = DriveToTheWinnersBoard(game);
        Assert.True(game.StepUntil(() => popup.Winners.Direction == WinBoard.DirectionType.ShowDone, 10), $"{popup.CurrentStateType} {popup.Winners.Direction}");

        var boards = OnePress(game, popup);
        Assert.Equal([State.WinBoard, State.LeaguePointBoard], boards);

        // Past the board's 30 s and the flow's own limit, on the game's clock: still the league board, its count
        // done, the next tutorial offered and no lobby.
        game.FastFrames = true;
        int frames = 0;
        Assert.True(game.StepUntil(() => ++frames >= 65 * 60, 180));
        game.FastFrames = false;
        Assert.Equal(State.LeaguePointBoard, popup.CurrentStateType);
        Assert.Equal(LeaguePointBoard.DirectionType.Done, popup.LeagueBoard.Direction);
        Assert.True(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/NextTutorial"), HeadlessGame.Controls);
        Assert.False(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), HeadlessGame.Controls);

        // Enter takes the way the board offers: the next tutorial.
        game.Tap(Key.Enter);
        Assert.True(game.StepUntil(() => TutorialManager.IsTutorialActive && TutorialManager.TutorialIndex == 1, 60), game.LogText);
        Note("the next tutorial");
    }

    [Fact]
    public void One_Enter_on_a_team_races_winners_board_shows_the_league_board_and_leaves_nothing_out()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 3");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button");
        var popup = DriveToTheWinnersBoard(game);
        Assert.Equal(Game.Protocol.Enums.RaceMatchType.Team, RaceStorage.MatchType);
        Assert.True(game.StepUntil(() => popup.Winners.Direction == WinBoard.DirectionType.ShowDone, 10), $"{popup.CurrentStateType} {popup.Winners.Direction}");

        var boards = OnePress(game, popup);
        Assert.Equal([State.WinBoard, State.LeaguePointBoard], boards);
        Assert.Equal(SceneType.Game, SceneManager.CurrentSceneType);

        // Its own way out: the lobby button, once the count is done (the count waits on no server: fast frames).
        RaceSteps.Fast(game, () => Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), 60), game.LogText));
        game.Press("UIPopupBattleResult/LeaguePointBoard/Lobby", 60);
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == Game.ClientState.LobbyPageType.LobbyWorld, 120), game.LogText);
    }

    /// <summary>One Enter, then the boards shown over the game's next 4 s.</summary>
    private List<State> OnePress(HeadlessGame game, UIPopupBattleResult popup)
    {
        var boards = new List<State> { popup.CurrentStateType };
        game.Tap(Key.Enter);
        Assert.True(game.StepForGameSeconds(4, () =>
        {
            var now = popup.CurrentStateType;
            if (boards[^1] != now) boards.Add(now);
        }));
        Note($"boards after one Enter: {string.Join(", ", boards)}");
        return boards;
    }

    /// <summary>The race on AUTO with fast frames, up to its winners' board; the result popup.</summary>
    private UIPopupBattleResult DriveToTheWinnersBoard(HeadlessGame game)
    {
        RaceSteps.OnAutoToTheWinnersBoard(game);
        Note("the winners' board");
        return UIPopupManager.GetOpenPopup<UIPopupBattleResult>()!;
    }
}

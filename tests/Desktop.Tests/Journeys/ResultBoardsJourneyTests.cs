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
/// keeps no lobby button, offers the next tutorial and, left alone, goes back after its 30 s.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class ResultBoardsJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void The_first_tutorials_boards_move_one_per_Enter_and_its_league_board_offers_the_next_tutorial()
    {
        using var game = new HeadlessGame("--tutorial");
        var popup = DriveToTheWinnersBoard(game);
        Assert.True(game.StepUntil(() => popup.Winners.Direction == WinBoard.DirectionType.ShowDone, 10), $"{popup.CurrentStateType} {popup.Winners.Direction}");

        var boards = OnePress(game, popup);
        Assert.Equal([State.WinBoard, State.LeaguePointBoard], boards);

        // The count done: the next tutorial offered and no lobby.
        Assert.True(game.StepUntil(() => popup.LeagueBoard.Direction == LeaguePointBoard.DirectionType.Done, 30), $"{popup.LeagueBoard.Direction}");
        Assert.True(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/NextTutorial"), HeadlessGame.Controls);
        Assert.False(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), HeadlessGame.Controls);

        // Enter takes the way the board offers: the next tutorial.
        game.Tap(Key.Enter);
        Assert.True(game.StepUntil(() => TutorialManager.IsTutorialActive && TutorialManager.TutorialIndex == 1, 60), game.LogText);
        Note("the next tutorial");
    }

    [Fact]
    public void The_first_tutorials_league_board_without_a_lobby_button_still_leaves_the_race_after_its_30_s()
    {
        using var game = new HeadlessGame("--tutorial");
        var popup = DriveToTheWinnersBoard(game);
        game.Press("UIPopupBattleResult/WinBoard/Next", 60);
        Assert.True(game.StepUntil(() => popup.CurrentStateType == State.LeaguePointBoard && popup.LeagueBoard.Direction == LeaguePointBoard.DirectionType.Done, 60),
            $"{popup.CurrentStateType} {popup.LeagueBoard.Direction}");
        Assert.False(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), HeadlessGame.Controls);

        // A player who takes neither button: on the game's clock, the board is still up 20 s on and the race is
        // left once its 30 s are out, back where the run started (the start menu).
        Assert.True(game.StepForGameSeconds(20, () => { }));
        Assert.Equal(State.LeaguePointBoard, popup.CurrentStateType);
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null, 60), game.LogText);
        Assert.False(TutorialManager.IsTutorialActive);
        Note("back in the start menu");
    }

    [Fact]
    public void A_new_players_first_race_from_the_lobby_ends_on_a_board_whose_back_key_goes_back_to_the_lobby()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button");
        var popup = DriveToTheWinnersBoard(game);
        Assert.True(TutorialManager.IsTutorialActive && TutorialManager.IsFirstTutorial, game.LogText);
        game.Press("UIPopupBattleResult/WinBoard/Next", 60);
        Assert.True(game.StepUntil(() => popup.CurrentStateType == State.LeaguePointBoard && popup.LeagueBoard.Direction == LeaguePointBoard.DirectionType.Done, 60),
            $"{popup.CurrentStateType} {popup.LeagueBoard.Direction}");

        // The first tutorial keeps no lobby button: the next tutorial and the next race are offered, and Escape is the
        // way back to the lobby world.
        Assert.True(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/NextTutorial"), HeadlessGame.Controls);
        Assert.False(HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), HeadlessGame.Controls);
        game.Tap(Key.Escape);
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == Game.ClientState.LobbyPageType.LobbyWorld, 120), game.LogText);
        Assert.False(TutorialManager.IsTutorialActive);
        Note("back in the lobby world");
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

    [Fact]
    public void A_solo_matched_races_league_board_goes_back_to_the_lobby_at_its_LOBBY_press_well_before_its_30_s()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 6");
        LobbySteps.LogInNewAccount(game);
        // Menu → Item race (solo) → the track choice's START.
        Assert.True(LobbySteps.PressUntil(game, "MenuBtn", () => HUDLobby.CurrentLobbyPage == Game.ClientState.LobbyPageType.LobbyMenu), game.LogText);
        game.Press("ItemSoloButton");
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<Game.Lobby.RaceEntry.UIPopupChangeTrack>() is { IsGameStartShown: true }, 30), game.LogText);
        game.Press("GameStart");
        var popup = DriveToTheWinnersBoard(game);
        Assert.Equal(Game.Protocol.Enums.RaceMatchType.Solo, RaceStorage.MatchType);
        game.Press("UIPopupBattleResult/WinBoard/Next", 60);
        RaceSteps.Fast(game, () => Assert.True(game.StepUntil(() => HeadlessGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), 60), game.LogText));
        float stayed = popup.LeagueBoard.ElapsedTime;
        game.Press("UIPopupBattleResult/LeaguePointBoard/Lobby", 60);

        // On the game's clock: the lobby world comes while the board is still well inside its 30 s.
        double waited = 0;
        Assert.True(game.StepUntil(() =>
        {
            waited += Time.DeltaTime;
            return SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == Game.ClientState.LobbyPageType.LobbyWorld;
        }, 120), game.LogText);
        Note($"pressed after {stayed:F1} s on the board, the lobby world {waited:F1} s later");
        Assert.True(stayed + waited < 20, $"pressed after {stayed:F1} s, the lobby {waited:F1} s later");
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

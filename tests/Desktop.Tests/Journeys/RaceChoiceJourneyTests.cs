using Engine;
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The race a player picks is the race run, in the game as the desktop starts it (headless, its own local servers, an
/// account with the two races behind it that open solo and speed races): the menu's solo item race on the track the
/// player taps in its track choice, and afterwards the world's PLAY, which asks for an item race of the match type
/// last raced; the mode page's speed race, solo, from its start (its track information only lists the tracks). The
/// player presses only what the screen shows.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class RaceChoiceJourneyTests(ITestOutputHelper output)
{
    private const int NightOval = 102;

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void The_menus_solo_race_runs_on_the_track_tapped_and_PLAY_then_asks_for_a_solo_race_again()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 2");
        LobbySteps.LogInNewAccount(game);

        // Menu → Item race (solo) → the track choice: tap Night Oval, START.
        Assert.True(LobbySteps.PressUntil(game, "MenuBtn", () => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyMenu), game.LogText);
        game.Press("ItemSoloButton");
        StartOnNightOval(game);

        var race = Race(game, "the menu's solo race");
        Assert.Equal((RaceType.Item, RaceMatchType.Solo, NightOval), (race.Type, race.Match, race.Track));
        Assert.Contains("Item race (solo)", race.Shown);
        Assert.Contains("Night Oval", race.Shown);
        DriveToTheLobby(game);

        // PLAY: an item race of the match type last raced.
        game.Press("ContentsHud/PlayGameBtn/Button");
        Assert.True(game.StepUntil(() => UIPopupMatchRequest.IsOpen || RaceStorage.IsRacing, 60), game.LogText);
        Assert.Equal(RaceMatchType.Solo, UIPopupMatchRequest.RaceMatchType);
        var next = Race(game, "PLAY's race");
        Assert.Equal((RaceType.Item, RaceMatchType.Solo), (next.Type, next.Match));
    }

    [Fact]
    public void The_mode_pages_speed_race_solo_is_raced_from_its_start()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 2");
        LobbySteps.LogInNewAccount(game);

        Assert.True(LobbySteps.PressUntil(game, "MenuBtn", () => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyMenu), game.LogText);
        game.Press("ModesButton");
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.Mode, 30), game.LogText);
        game.Press("ModePageView/Tabs/SpeedTab");
        game.Press("SpeedRacePanel/SoloToggle");
        UIModePageView? page = null;
        Assert.True(game.StepUntil(() => (page = HeadlessGame.Shown<UIModePageView>()) is { SelectedContentsType: BattleContentsType.Speed, SelectedRaceMatchType: RaceMatchType.Solo }, 30), game.LogText);
        // The panel's track information lists the tracks without a start; START starts the race.
        game.Press("SpeedRacePanel/TrackButton");
        UIPopupChangeTrack? tracks = null;
        Assert.True(game.StepUntil(() => (tracks = HeadlessGame.Shown<UIPopupChangeTrack>()) is not null, 30), game.LogText);
        Assert.False(tracks!.IsGameStartShown || tracks.IsConfirmShown);
        game.Press("UIPopupChangeTrack/Body/Close");
        Assert.True(game.StepUntil(() => HeadlessGame.Shown<UIPopupChangeTrack>() is null, 30), game.LogText);
        game.Press("ModePageView/StartButton");

        var race = Race(game, "the mode page's race");
        Assert.Equal((RaceType.Speed, RaceMatchType.Solo), (race.Type, race.Match));
        Assert.Contains("Speed race (solo)", race.Shown);
    }

    /// <summary>In the open track choice: taps Night Oval (the first row: all random, Sample Loop, Night Oval), then START.</summary>
    private static void StartOnNightOval(HeadlessGame game)
    {
        UIPopupChangeTrack? popup = null;
        Assert.True(game.StepUntil(() => (popup = HeadlessGame.Shown<UIPopupChangeTrack>()) is { IsGameStartShown: true }, 30), game.LogText);
        Assert.Equal("Night Oval", TrackName(popup!, "Row4/Cell2"));
        game.Press("Row4/Cell2");
        Assert.True(game.StepUntil(() => popup!.FocusedTrackSN == NightOval, 10), game.LogText);
        game.Press("GameStart");
    }

    /// <summary>The track name a cell of the track choice shows.</summary>
    private static string? TrackName(UIPopupChangeTrack popup, string cell) =>
        popup.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name == cell[(cell.IndexOf('/') + 1)..] && b.Transform.Parent?.SceneObject.Name == cell[..cell.IndexOf('/')])
            .SelectMany(b => b.SceneObject.GetComponentsInChildren<Label>()).FirstOrDefault(l => l.SceneObject.Name == "Name")?.Text;

    /// <summary>
    /// The race the match gave, once its race scene set it up: its kind, match type and track, and what the match and
    /// loading pages showed on the way.
    /// </summary>
    private (RaceType Type, RaceMatchType Match, int Track, string Shown) Race(HeadlessGame game, string what)
    {
        var shown = new System.Text.StringBuilder();
        Assert.True(game.StepUntil(() =>
        {
            var text = HeadlessGame.ScreenText;
            if (text.Contains(" race (", StringComparison.Ordinal)) shown.AppendLine(text);
            return RaceStorage.IsRacing && RaceStorage.TrackTableData is not null && SceneManager.CurrentSceneType == SceneType.Game
                && RaceManager.CurrentState is not null;
        }, 120, every: 5), game.LogText);
        var race = (RaceStorage.RaceType, RaceStorage.MatchType, RaceStorage.TrackTableData!.SerialNo, shown.ToString());
        Note($"{what}: {race.RaceType} {race.MatchType} on {race.SerialNo}");
        return race;
    }

    /// <summary>The race on AUTO to its winners' board, the boards' NEXT and LOBBY, back in the lobby world.</summary>
    private void DriveToTheLobby(HeadlessGame game)
    {
        RaceSteps.OnAutoToTheWinnersBoard(game);
        RaceSteps.Boards(game, "Lobby", Note);
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld, 120), game.LogText);
        Note("back in the lobby");
    }
}

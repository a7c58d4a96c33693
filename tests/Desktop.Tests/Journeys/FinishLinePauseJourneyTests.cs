using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Race.Actors;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The local servers stop answering at the checkered flag of a matched race (their process paused, as a machine that
/// hangs does), in the game as the desktop starts it (headless), and run again after 15 s of the pause: once with the
/// player first over the line (the race waits at the line), once with the player held back (the countdown closes the
/// race under the pause). The race waits for its server: once it answers again the player sees the race's result on
/// the winners' board, and the league board's LOBBY takes the player back to the lobby.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class FinishLinePauseJourneyTests(ITestOutputHelper output)
{
    /// <summary>How long the servers stay paused, on the game's clock (on a loaded machine a little more of the real one).</summary>
    private const double PauseSeconds = 15;

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void A_server_paused_at_the_checkered_flag_gives_the_result_and_the_lobby_once_it_answers_again(double holdBackSeconds)
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 2");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button", 120);
        RaceSteps.ReadyUntil(game, () => HeadlessGame.IsShown("HUDRace/InGame/AutoButton"), 180);
        if (holdBackSeconds > 0)
        {
            if (HeadlessGame.IsShown("HUDRace/InGame/AutoButton/AutoOn")) game.Press("HUDRace/InGame/AutoButton");
            Assert.True(game.StepUntil(() => RaceManager.StateType == RaceManager.RaceState.START, 120), game.LogText);
            game.Input.Press(Key.Down);
            try { RaceSteps.Fast(game, () => Assert.True(game.StepForGameSeconds(holdBackSeconds), game.LogText)); }
            finally { game.Input.Release(Key.Down); }
        }
        if (!HeadlessGame.IsShown("HUDRace/InGame/AutoButton/AutoOn")) game.Press("HUDRace/InGame/AutoButton");
        Assert.True(RaceStorage.Me?.GetActorState(ActorState.AUTO_HANDLE_ON), "AUTO is not on");

        // On AUTO to the checkered flag: the server's notice that the first racer is in starts the end countdown.
        RaceSteps.Fast(game, () => Assert.True(game.StepUntil(() => RaceManager.GetInstance?.IsEndCountdownStarted == true, 300, every: 10), game.LogText));
        var me = RaceStorage.Me!;
        using (var paused = PausedServers.Pause(Note))
        {
            Note($"paused at the checkered flag in {RaceManager.CurrentState}");
            var states = new HashSet<RaceManager.RaceState?>();
            Assert.True(game.StepForGameSeconds(PauseSeconds, () => states.Add(RaceManager.CurrentState)), game.LogText);
            Note($"states over the pause: {string.Join(", ", states)}; on screen: {HeadlessGame.ScreenText}");
            // The race waits for its server: it is neither ended by the client nor left for the title.
            Assert.DoesNotContain(RaceManager.RaceState.EXCEPTION, states);
            Assert.Equal(SceneType.Game, SceneManager.CurrentSceneType);
            Assert.False(RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING), "a result came from a paused server");
        }

        // The server answers again: its result reaches the race, and the winners' board shows it.
        Assert.True(game.StepUntil(() => RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING) && HeadlessGame.IsShown("UIPopupBattleResult/WinBoard/Next"), 120), game.LogText);
        Assert.NotNull(me.GameEndData);
        // The winners' board's cards are the winners of the server's result, each with its place.
        var winners = RaceStorage.UserRankList.Where(a => a.GameEndData is { Win: true })
            .Select(a => $"{a.GameEndData!.Rank} {a.UserInfo.NickName}").Order().ToList();
        Assert.NotEmpty(winners);
        var cards = RaceSteps.ReadBoards(game, "Lobby", Note).WinnerCards;
        Assert.Equal(winners, cards.Order());
        Note($"the result was seen: the player {(me.GameEndData!.IsFinished ? $"in place {me.GameEndData.Rank}" : "did not finish")}, cards [{string.Join(", ", cards)}]");

        // LOBBY asked for the way back: the server names the lobby and the player is back in it.
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld
            && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done }, 120), game.LogText);
        Assert.DoesNotContain("Could not connect to the server.", HeadlessGame.ScreenText, StringComparison.Ordinal);
        Note("back in the lobby");
    }
}

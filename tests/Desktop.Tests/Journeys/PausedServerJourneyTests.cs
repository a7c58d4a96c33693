using System.Diagnostics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Net;
using Game.Race.Session;
using Game.UI;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The local servers stop answering while the player is in the lobby (their process paused, as a machine that hangs
/// does), in the game as the desktop starts it (headless). The connection waits for its server however long it is
/// quiet: a search asked for meanwhile offers Cancel and, once the servers run again, finds a race, with no error and
/// no reconnection. Paused past the lobby's own silence limit, the lobby closes the player's connection when it runs
/// again: the reconnection takes the player's session back up, and PLAY finds a race.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class PausedServerJourneyTests(ITestOutputHelper output)
{
    private const string ConnectionFailed = "Could not connect to the server.";

    private const string AttemptFailed = "ReconnectCoroutine Reconnection Failed";

    /// <summary>How long the servers stay paused, on the game's clock: three times the ping period of the link.</summary>
    private const double PauseSeconds = 30;

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_search_asked_for_while_the_lobby_server_is_paused_finds_a_race_once_it_runs_again()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 3");
        LobbySteps.LogInNewAccount(game);
        var network = NetworkManager.GetInstance!;
        using (var paused = PausedServers.Pause(Note))
        {
            // PLAY while the server is quiet: the search waits for its answer, and the player may leave it.
            game.Press("ContentsHud/PlayGameBtn/Button");
            Assert.True(game.StepUntil(() => UIPopupMatchRequest.IsOpen && game.Pressable("UIPopupMatchRequest/Body/Cancel") is not null, 30), game.LogText);
            Assert.True(game.StepForGameSeconds(PauseSeconds), game.LogText);
            Assert.True(network.IsConnected, "the lobby link was closed under a quiet server");
            Assert.True(UIPopupMatchRequest.IsOpen, "the search closed under a quiet server");
            Note($"the search waited {PauseSeconds} s with Cancel offered; on screen: {HeadlessGame.ScreenText}");
        }

        // The server answers the search it was asked for: the race loads, on the connection the player had.
        Assert.True(game.StepUntil(() => RaceManager.CurrentState is not null, 120), game.LogText);
        Note("the race loads");
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains(AttemptFailed, StringComparison.Ordinal));
        Assert.DoesNotContain(ConnectionFailed, HeadlessGame.ScreenText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lobby_server_paused_past_its_silence_limit_closes_the_link_and_the_reconnection_takes_the_session_back_up()
    {
        // The lobby closes a connection it heard nothing from for 20 s; the pause is longer.
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 3 --idle-timeout 20");
        LobbySteps.LogInNewAccount(game);
        var account = UserData.Instance.AccountSN;
        var lobby = NetworkManager.GetInstance!.CurrentPeer!;
        int closes = lobby.Closes;
        using (var paused = PausedServers.Pause(Note))
        {
            Assert.True(game.StepForGameSeconds(PauseSeconds), game.LogText);
            Assert.Equal(closes, lobby.Closes);
        }

        // Running again, the lobby finds the connection silent past its limit and closes it; the game reconnects.
        Assert.True(game.StepUntil(() => lobby.Closes > closes, 60), "the lobby kept a connection silent past its limit\n" + game.LogText);
        Note($"the lobby closed the link ({lobby.LastClose?.CloseCode})");
        Assert.True(game.StepUntil(() => lobby.IsConnected && lobby.NetBase?.EngineState == Game.Net.Quelnet.QNState.PeerCreated, 60), game.LogText);
        Note("the link is back");

        // The session goes on: PLAY finds a race for the same player.
        game.Press("ContentsHud/PlayGameBtn/Button");
        Assert.True(game.StepUntil(() => RaceManager.CurrentState is not null, 120), game.LogText);
        Assert.Equal(account, UserData.Instance.AccountSN);
        Assert.DoesNotContain(ConnectionFailed, HeadlessGame.ScreenText, StringComparison.Ordinal);
        Note("the race loads for the same player");
    }
}

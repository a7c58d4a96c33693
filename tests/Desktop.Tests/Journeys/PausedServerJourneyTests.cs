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
/// does), in the game as the desktop starts it (headless). Paused past the lobby link's time-out and running again
/// soon after: the link is taken as lost, PLAY meanwhile offers Cancel (and Escape takes it), the link comes back
/// by itself with the player's session, and the search asked for while it was down finds a race. Paused for longer
/// than the reconnection tries: the player is told the connection failed, and its OK leads to the login, from which
/// the same player logs in again once the servers answer.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class PausedServerJourneyTests(ITestOutputHelper output)
{
    private const string ConnectionFailed = "Could not connect to the server.";

    /// <summary>A pause well past the link's time-out that ends before the reconnection gives up.</summary>
    private static readonly TimeSpan ShortPause = ServerPeer.DefaultLinkTimeout * 2;

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_lobby_link_lost_to_a_paused_server_comes_back_and_a_search_asked_for_meanwhile_finds_a_race()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 3");
        LobbySteps.LogInNewAccount(game);
        var network = NetworkManager.GetInstance!;
        using var paused = PausedServers.Pause(Note);
        double pausedAt = Time.UnscaledTimePrecise;

        Assert.True(game.StepUntil(() => network.IsLinkLost(ServerType.Lobby), 60), game.LogText);
        Note($"the lobby link was taken as lost {Time.UnscaledTimePrecise - pausedAt:0.0} s after the pause");
        Assert.Contains(game.Log.Entries, e => e.Text.Contains("The link to the server is taken as lost: nothing was heard from the server for 10 s.", StringComparison.Ordinal));

        // PLAY while the link is down: the search waits for it, and the player may leave it (Escape is its Cancel).
        game.Press("ContentsHud/PlayGameBtn/Button");
        Assert.True(game.StepUntil(() => game.Pressable("UIPopupMatchRequest/Body/Cancel") is not null, 30), game.LogText);
        game.Tap(Key.Escape);
        Assert.True(game.StepUntil(() => !UIPopupMatchRequest.IsOpen, 30), "Escape left the search open\n" + game.LogText);
        Note("the search offered Cancel while the link was down, and Escape left it");

        game.Press("ContentsHud/PlayGameBtn/Button");
        Assert.True(game.StepUntil(() => UIPopupMatchRequest.IsOpen, 30), game.LogText);
        Assert.True(game.StepUntil(() => Time.UnscaledTimePrecise - pausedAt >= ShortPause.TotalSeconds, 120), game.LogText);
        paused.Resume();

        // The link comes back by itself, the session with it: the search asked for while it was down finds a race.
        Assert.True(game.StepUntil(() => RaceManager.CurrentState is not null, 120), game.LogText);
        Note($"the race loads; reconnection attempts that failed: {game.Log.Entries.Count(e => e.Text.Contains("Reconnection Failed", StringComparison.Ordinal))}");
        Assert.DoesNotContain("InvalidSession", HeadlessGame.ScreenText, StringComparison.Ordinal);
        Assert.DoesNotContain(ConnectionFailed, HeadlessGame.ScreenText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lobby_server_paused_past_the_reconnection_tries_is_told_and_the_player_logs_in_again()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers");
        LobbySteps.LogInNewAccount(game);
        var account = UserData.Instance.AccountSN;
        using var paused = PausedServers.Pause(Note);
        var since = Stopwatch.StartNew();

        // Told once the reconnection has tried its five times, with no other popup over it.
        Assert.True(game.StepUntil(() => HeadlessGame.ScreenText.Contains(ConnectionFailed, StringComparison.Ordinal), 240), game.LogText);
        Note($"told after {since.Elapsed}");
        Assert.Equal(NetworkManager.GetInstance!.ReconnectionMaxCount,
            game.Log.Entries.Count(e => e.Text.Contains("ReconnectCoroutine Reconnection Failed : Lobby", StringComparison.Ordinal)));
        Assert.Single(SceneObject.FindObjectsOfType<UIPopupMessage>(), p => EngineObject.Exists(p) && p.SceneObject.ActiveInHierarchy);

        // The servers answer again; the way back is the popup's OK, to the login, and the player logs in again.
        paused.Resume();
        game.Press("UIPopupMessage/Body/OK");
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }, 120), game.LogText);
        game.Tap(Key.Enter);
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby
            && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done }, 120), game.LogText);
        Assert.Equal(account, UserData.Instance.AccountSN);
        Note("back in the lobby as the same player");
    }

    /// <summary>The game's own local servers, stopped (SIGSTOP) until resumed or disposed (SIGCONT).</summary>
    private sealed class PausedServers : IDisposable
    {
        private const int SIGSTOP = 19;
        private const int SIGCONT = 18;

        private readonly int _pid;
        private readonly Action<string> _note;
        private bool _paused;

        private PausedServers(int pid, Action<string> note)
        {
            _pid = pid;
            _note = note;
        }

        public static PausedServers Pause(Action<string> note)
        {
            var servers = OnlineRaceFlow.StartServers().Result;
            var paused = new PausedServers(servers.ProcessId, note);
            Assert.Equal(0, Signal(servers.ProcessId, SIGSTOP));
            paused._paused = true;
            note($"the local servers ({servers.ProcessId}) are paused");
            return paused;
        }

        public void Resume()
        {
            if (!_paused) return;
            _paused = false;
            Signal(_pid, SIGCONT);
            _note("the local servers run again");
        }

        public void Dispose() => Resume();

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int Signal(int pid, int signal);
    }
}

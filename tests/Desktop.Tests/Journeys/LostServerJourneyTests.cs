using System.Diagnostics;
using Engine;
using Game.App;
using Game.Net;
using Game.Race.Session;
using Game.UI;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The local servers stop (killed, as a crash or a lost machine does) while a matched race runs, in the game as the
/// desktop starts it (headless): once in the middle of the race, once while its loading page is up. The race does not
/// give the link up itself: the connection manager tries its reconnections behind the running race, and when every
/// attempt has failed its connection error (one popup) leads to the login.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class LostServerJourneyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each of the connection manager's attempts (its wait and the time a dead peer takes to fail), and what the player
    /// may wait beyond them. The killed server's port answers the race's next frame as unreachable, which closes the link.
    /// </summary>
    private static readonly TimeSpan Told = TimeSpan.FromSeconds(5 * 15 + 10);

    private const string ConnectionLost = "Could not connect to the server.";

    private const string AttemptFailed = "ReconnectCoroutine Reconnection Failed";

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_server_lost_in_the_race_is_retried_behind_the_race_and_its_error_leads_to_the_login()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 2");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button");
        RaceSteps.ReadyUntil(game, () => RaceManager.CurrentState == RaceManager.RaceState.START, 180);
        // A moment of racing first.
        game.StepForGameSeconds(2);

        var since = KillTheServers();
        var states = new HashSet<RaceManager.RaceState?>();
        Assert.True(game.StepUntil(() => { states.Add(RaceManager.CurrentState); return ErrorShown(); }, Told.TotalSeconds), game.LogText);
        Note($"told after {since.Elapsed}; states {string.Join(", ", states)}");
        // The race went on under the retries: it did not end itself.
        Assert.DoesNotContain(RaceManager.RaceState.EXCEPTION, states);
        ConfirmLeadsToTheLogin(game);
    }

    [Fact]
    public void A_server_lost_while_the_races_loading_page_shows_is_retried_and_its_error_leads_to_the_login()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers", "--server-args", "--races-run 2");
        LobbySteps.LogInNewAccount(game);
        game.Press("ContentsHud/PlayGameBtn/Button");
        RaceSteps.ReadyUntil(game, () => HeadlessGame.IsShown("RaceLoadingPage") || RaceManager.CurrentState is not null, 180);
        Assert.True(RaceManager.CurrentState is null or RaceManager.RaceState.LOADING or RaceManager.RaceState.PREVIEW, $"the race was at {RaceManager.CurrentState}");

        var since = KillTheServers();
        var states = new HashSet<RaceManager.RaceState?>();
        Assert.True(game.StepUntil(() => { states.Add(RaceManager.CurrentState); return ErrorShown(); }, Told.TotalSeconds), game.LogText);
        Note($"told after {since.Elapsed}; states {string.Join(", ", states)}");
        Assert.DoesNotContain(RaceManager.RaceState.EXCEPTION, states);
        ConfirmLeadsToTheLogin(game);
    }

    /// <summary>Kills the local servers' process the game started; the clock of the player's wait.</summary>
    private Stopwatch KillTheServers()
    {
        var servers = OnlineRaceFlow.StartServers().Result;
        using var process = Process.GetProcessById(servers.ProcessId);
        process.Kill(entireProcessTree: true);
        process.WaitForExit(5_000);
        Note($"the local servers ({servers.ProcessId}) were killed in {RaceManager.CurrentState?.ToString() ?? "the loading page"}");
        return Stopwatch.StartNew();
    }

    /// <summary>The connection error's popup is up.</summary>
    private static bool ErrorShown() => HeadlessGame.ScreenText.Contains(ConnectionLost, StringComparison.Ordinal);

    /// <summary>
    /// Every reconnection attempt was made and failed; one popup says it, nothing is retried behind it while it is up,
    /// and its OK turns to the login scene.
    /// </summary>
    private void ConfirmLeadsToTheLogin(HeadlessGame game)
    {
        var network = NetworkManager.GetInstance!;
        Assert.Equal(network.ReconnectionMaxCount, game.Log.Entries.Count(e => e.Text.Contains(AttemptFailed, StringComparison.Ordinal)));
        game.StepForGameSeconds(3);
        var messages = SceneObject.FindObjectsOfType<UIPopupMessage>().Where(p => EngineObject.Exists(p) && p.SceneObject.ActiveInHierarchy).ToList();
        Assert.Single(messages);
        Assert.Empty(network.QueuedReconnections);
        Assert.Equal(0, network.ReconnectionCount);
        Assert.Equal(network.ReconnectionMaxCount, game.Log.Entries.Count(e => e.Text.Contains(AttemptFailed, StringComparison.Ordinal)));

        game.Click(messages[0].OkBtn!.TargetGraphic!);
        Assert.True(game.StepUntil(() => SceneManager.CurrentSceneType == SceneType.Login || GameManager.LoginHud is not null, 60), game.LogText);
        Note("back at the login");
    }
}

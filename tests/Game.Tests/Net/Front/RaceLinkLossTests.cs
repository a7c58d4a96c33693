using Engine;
using Game.App;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Hud;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Front;

/// <summary>
/// The battle server goes away in the middle of a race (the local servers stopped): the race HUD's latency widget
/// goes on showing a number (the last round trip, or -1 once the peer is not connected) and the connection-failed
/// popup comes on the test's clock, with the connection manager's own time-outs and its count of failed reconnections.
/// </summary>
public sealed class RaceLinkLossTests : FrontTest
{
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void A_stopped_battle_server_ends_in_the_popup_after_five_failed_reconnections_while_the_latency_widget_shows_numbers()
    {
        var servers = Servers();
        // The clients' timers (pings, probes, resends, the link watch) and the manager's waits run on the test's clock;
        // the sockets are real.
        var time = new FakeTimeProvider(new DateTimeOffset(2031, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var network = StartRace(servers, "lost-in-race", n => (n.Clock, n.ClientClock) = (time, time));
        var peer = network.Peers[(int)ServerType.Battle];
        Assert.True(GameManager.isServerConnected);
        var widget = RaceHudWidget();
        widget.UpdateView();
        Assert.True(int.TryParse(widget.Latency.ValueText!.Text, out _));
        Assert.Equal((int)DeviceStateInfo.StateType.High, widget.Latency.ShownImage);

        // A live server that has nothing to say is probed and answers: ten quiet seconds, and it never shows as lost.
        // Each probe's answer is awaited on the sockets before the clock moves on.
        for (var i = 0; i < 10; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1.1));
            Assert.True(PumpUntil(() => Heard(peer) < TimeSpan.FromSeconds(0.5)), $"the live server did not answer probe {i + 1}");
            widget.UpdateView();
            Assert.True(int.TryParse(widget.Latency.ValueText.Text, out _));
        }

        var stopping = servers.Battle.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));
        var stoppedAt = time.GetUtcNow();

        // The race goes on frame by frame on the test's clock; the widget reads every frame as in the race.
        TimeSpan? popupShown = null;
        while (popupShown is null && time.GetUtcNow() - stoppedAt < TimeSpan.FromSeconds(90))
        {
            time.Advance(Step);
            Runtime.Step((float)Step.TotalSeconds);
            Thread.Sleep(1);
            var since = time.GetUtcNow() - stoppedAt;
            widget.UpdateView();
            Assert.True(int.TryParse(widget.Latency.ValueText.Text, out _), $"the widget showed '{widget.Latency.ValueText.Text}'");
            if (Popups.Shown.Count > 0) popupShown = since;
        }

        // Taken as lost after the link's 10 s of silence, then five attempts, each its look at the queue (1 s), its wait
        // (3 s) and its handshake request given up unanswered (about 6 s), and the sixth step shows the popup.
        Assert.True(popupShown is { } popup && popup >= TimeSpan.FromSeconds(50) && popup <= TimeSpan.FromSeconds(80),
            $"the popup came {popupShown} after the server stopped");
        Assert.Equal(ClientErrorCode.SERVER_CONNECTION_FAILED, Assert.Single(Popups.Shown).ErrorCode);
        Assert.Equal(5, LogSink.Entries.Count(e => e.Text.Contains("ReconnectCoroutine Reconnection Failed : Battle,", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_a_race_whose_server_was_lost_the_next_login_logs_in_to_the_lobby_afresh()
    {
        var servers = Servers();
        var network = StartRace(servers, "lost-then-back", n =>
        {
            n.LinkTimeout = TimeSpan.FromMilliseconds(600);
            n.MonitorPollInterval = TimeSpan.FromMilliseconds(10);
            n.ReconnectionWaitSeconds = 0.05f;
        });
        var stopping = servers.Battle.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 20_000));
        Popups.Shown.Single().OnConfirm();

        // The login flow again (the lobby server is still up): its lobby connection is a login, not the resumption
        // of the session that moved to the lost race.
        var answers = new List<int>();
        network.ResponseWrapper.AddCallback<ResponseLobbyConnection>(6001, a => answers.Add(6001));
        network.ResponseWrapper.AddCallback<ResponseLobbyReconnection>(6002, a => answers.Add(6002));
        LogIn(servers, "lost-then-back", () => answers.Count > 0);
        Assert.Equal([6001], answers);
        Assert.True(GameManager.isServerConnected);
    }

    /// <summary>How long ago the peer last heard its server, on the client's clock.</summary>
    private static TimeSpan Heard(ServerPeer peer) => TimeSpan.FromTicks(peer.NetBase!.Time.GetUtcNow().UtcTicks - peer.NetBase.LastActiveTicks);

    /// <summary>The race HUD's latency and battery widget, as the race HUD builds it.</summary>
    private static DeviceStateInfo RaceHudWidget()
    {
        var hud = HudRaceTemplate.Build();
        var widget = hud.SceneObject.GetComponentInChildren<DeviceStateInfo>()!;
        widget.Setup();
        return widget;
    }
}

using Engine;
using Game.App;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Hud;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Front;

/// <summary>
/// The battle server goes away in the middle of a race (the local servers stopped): the race's next frame meets its
/// port closed, which closes the link; what the race HUD's latency widget shows and when the connection-failed popup
/// comes, both on the test's clock, with the connection manager's own waits and its count of failed reconnections.
/// </summary>
public sealed class RaceLinkLossTests : FrontTest
{
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void A_stopped_battle_server_closes_the_link_at_the_races_next_frame_and_ends_in_the_popup_after_five_failed_reconnections()
    {
        var servers = Servers();
        // The clients' timers (pings, resends) and the manager's waits run on the test's clock; the sockets are real.
        var time = new FakeTimeProvider(new DateTimeOffset(2031, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var network = StartRace(servers, "lost-in-race", n => (n.Clock, n.ClientClock) = (time, time));
        var peer = network.Peers[(int)ServerType.Battle];
        Assert.True(GameManager.isServerConnected);
        var widget = RaceHudWidget();
        widget.UpdateView();
        Assert.NotEqual(DeviceStateInfo.UnknownText, widget.Latency.ValueText!.Text);
        Assert.Equal((int)DeviceStateInfo.StateType.High, widget.Latency.ShownImage);

        // A live server that has nothing to say over ten quiet seconds (its pings answered) never shows as lost.
        for (var i = 0; i < 10; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1.1));
            PumpFor(20);
            widget.UpdateView();
            Assert.NotEqual(DeviceStateInfo.UnknownText, widget.Latency.ValueText.Text);
        }
        Assert.True(peer.IsConnected);

        var stopping = servers.Battle.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));
        var stoppedAt = time.GetUtcNow();
        var closes = peer.Closes;

        // The race goes on frame by frame on the test's clock, sending its positions; the widget reads once a second.
        TimeSpan? closedAfter = null, lostShown = null, popupShown = null;
        while (popupShown is null && time.GetUtcNow() - stoppedAt < TimeSpan.FromSeconds(90))
        {
            time.Advance(Step);
            if (peer.IsConnected) network.Request(new NotificationPositionList(), true);
            Runtime.Step((float)Step.TotalSeconds);
            Thread.Sleep(1);
            var since = time.GetUtcNow() - stoppedAt;
            if (closedAfter is null && peer.Closes > closes) closedAfter = since;
            if (lostShown is null && widget.Latency.ValueText.Text == DeviceStateInfo.UnknownText) lostShown = since;
            if (Popups.Shown.Count > 0) popupShown = since;
        }

        Assert.True(closedAfter is { } closed && closed <= TimeSpan.FromSeconds(1), $"the link closed {closedAfter} after the server stopped");
        Assert.True(lostShown is { } lost && lost <= TimeSpan.FromSeconds(2), $"the widget showed the lost link after {lostShown}");
        Assert.Equal((int)DeviceStateInfo.StateType.Low, widget.Latency.ShownImage);
        // Five attempts, each its look at the queue (1 s) and its wait (3 s), each handshake request met by the closed
        // port at once; the sixth step shows the popup.
        Assert.True(popupShown is { } popup && popup >= TimeSpan.FromSeconds(15) && popup <= TimeSpan.FromSeconds(40),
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
            n.MonitorPollInterval = TimeSpan.FromMilliseconds(10);
            n.ReconnectionWaitSeconds = 0.05f;
        });
        var stopping = servers.Battle.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));
        // The race's frames meet the closed port.
        Assert.True(PumpUntil(() =>
        {
            network.Request(new NotificationPositionList(), true);
            return Popups.Shown.Count > 0;
        }, 20_000));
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

    /// <summary>The race HUD's latency and battery widget, as the race HUD builds it.</summary>
    private static DeviceStateInfo RaceHudWidget()
    {
        var hud = HudRaceTemplate.Build();
        var widget = hud.SceneObject.GetComponentInChildren<DeviceStateInfo>()!;
        widget.Setup();
        return widget;
    }
}

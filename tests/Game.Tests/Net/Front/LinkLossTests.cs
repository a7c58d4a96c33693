using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Game.App;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Wire;

namespace Game.Tests.Net.Front;

/// <summary>What the connection front does when the link goes bad: a server gone, a flood of bad frames, a stuck stream, a clear.</summary>
public sealed class LinkLossTests : FrontTest
{
    private NetworkManager ConnectedToBattle(LocalServer.LocalServers servers, Action<NetworkManager>? configure = null)
    {
        var network = StartNetwork(configure);
        network.SetPrivateKey(servers.Battle.Options.PrivateKey);
        var handshakes = 0;
        network.Peers[1].HandshakeCompleted += (_, _) => handshakes++;
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, false);
        Assert.True(PumpUntil(() => handshakes == 1 && network.IsConnected));
        return network;
    }

    [Fact]
    public void A_battle_server_that_goes_away_is_noticed_by_the_next_frame_sent_to_it_retried_and_ends_in_the_connection_failed_popup()
    {
        var servers = Servers();
        var network = ConnectedToBattle(servers, n =>
        {
            n.MonitorPollInterval = TimeSpan.FromMilliseconds(10);
            n.ReconnectionWaitSeconds = 0.05f;
            n.PeerCreationTimeout = TimeSpan.FromSeconds(2);
        });
        var closes = new List<int>();
        network.Peers[1].Closed += (_, e) => closes.Add(e.CloseCode);
        PumpFor(1500);
        Assert.True(network.IsConnected);
        Assert.Empty(closes);

        var stopping = servers.Battle.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));

        // The race goes on sending; the port that no longer listens answers as unreachable, which closes the link.
        Assert.True(PumpUntil(() =>
        {
            network.Request(new Game.Protocol.Packet.NotificationBattlePause { IsPause = false }, false);
            return Popups.Shown.Count > 0;
        }, 20_000), string.Join(", ", closes));
        var popup = Assert.Single(Popups.Shown);
        Assert.Equal(ClientErrorCode.SERVER_CONNECTION_FAILED, popup.ErrorCode);
        Assert.Equal(0, closes[0]);
        Assert.Equal(5, LogSink.Entries.Count(e => e.Text.Contains("ReconnectCoroutine Reconnection Failed : Battle,", StringComparison.Ordinal)));
        popup.OnConfirm();
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void A_lost_lobby_link_that_comes_back_goes_on_with_the_session_online_and_answered()
    {
        var servers = Servers();
        var network = StartNetwork(n =>
        {
            n.MonitorPollInterval = TimeSpan.FromMilliseconds(10);
            n.ReconnectionWaitSeconds = 0.05f;
        });
        // The login's own follow-up requests are answered before the link drops (a request the lobby takes after the
        // drop would find no login on its closed connection).
        var answered = 0;
        network.ResponseWrapper.AddCallback<Game.Protocol.Packet.ResponseMissions>(6031, _ => answered++);
        network.ResponseWrapper.AddCallback<Game.Protocol.Packet.ResponseAchievements>(6051, _ => answered++);
        LogIn(servers, "player-back", () => GameManager.isServerConnected && answered == 2);
        var account = Game.ClientState.UserData.Instance.AccountSN;
        var first = servers.Lobby.Connections.Single();
        var session = servers.LobbyScript.LoginOf(first)!;
        Assert.True(servers.Social.IsOnline(account));

        // The link drops under the client (no close of its own): the game reconnects by itself, and stays online
        // meanwhile (the close changes nothing of the game's state).
        var lobby = network.Peers[0];
        var closes = lobby.Closes;
        first.Abort();
        Assert.True(PumpUntil(() => lobby.Closes > closes));
        Assert.True(GameManager.isServerConnected);
        Assert.True(PumpUntil(() => servers.Lobby.Connections.Count(c => !c.IsClosed && c.PeerResumed && servers.LobbyScript.LoginOf(c) is not null) == 1
            && network.IsConnected && lobby.NetBase!.EngineState == QNState.PeerCreated), AllLogText());
        Assert.True(GameManager.isServerConnected);

        // The lobby goes on with the login on the resumed peer: no login again, and requests are answered as the player's.
        var back = servers.Lobby.Connections.Single(c => !c.IsClosed);
        Assert.Equal(first.Peer!.PeerId, back.Peer!.PeerId);
        Assert.Same(session, servers.LobbyScript.LoginOf(back));
        Assert.DoesNotContain(back.Messages, m => m.Id is 5001 or 5002);
        Assert.True(servers.Social.IsOnline(account));
        Runtime.SetPaused(true);
        Assert.True(PumpUntil(() => servers.LobbyScript.PauseNotices.Count == 1), string.Join("; ", servers.Accounts.Incidents.Select(i => i.ToString())));
        Assert.DoesNotContain(servers.Accounts.Incidents, i => i.Kind == "before log-in");
    }

    [Fact]
    public void Reconnections_whose_transport_comes_up_but_never_hears_a_handshake_count_as_failed_and_five_end_in_the_popup()
    {
        var servers = Servers();
        var network = ConnectedToBattle(servers, n =>
        {
            // A reconnected UDP transport is up at once and then hears nothing; each attempt ends when its handshake
            // has not come within the peer-creation time.
            n.PeerCreationTimeout = TimeSpan.FromMilliseconds(300);
            n.MonitorPollInterval = TimeSpan.FromMilliseconds(10);
            n.ReconnectionWaitSeconds = 0.05f;
        });
        var stopping = servers.Battle.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));
        // The loss is noticed (here at once: the transport is dropped as a dead link drops it).
        network.Peers[1].Refresh();

        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 20_000), "no popup while the reconnection went on");

        var popup = Assert.Single(Popups.Shown);
        Assert.Equal(ClientErrorCode.SERVER_CONNECTION_FAILED, popup.ErrorCode);
        Assert.Equal(5, LogSink.Entries.Count(e => e.Text.Contains("ReconnectCoroutine Reconnection Failed : Battle,", StringComparison.Ordinal)));
        Assert.True(LogSink.Contains("ReconnectCoroutine Reconnection Failed : Battle, 5"));
        Assert.Empty(network.QueuedReconnections);
        popup.OnConfirm();
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void Clear_stops_every_timer_of_the_clients_and_drops_their_queued_jobs()
    {
        var servers = Servers();
        var network = ConnectedToBattle(servers);
        var client = network.Peers[1].NetBase!;
        Assert.True(PumpUntil(() => client.IsSyncTimerRunning));
        Assert.True(client.IsPingTimerRunning && client.IsUdpResentTimerRunning);
        client.OnError(new InvalidOperationException("queued, never drained"));

        network.Clear();

        Assert.False(client.IsPingTimerRunning || client.IsSyncTimerRunning || client.IsUdpResentTimerRunning);
        Assert.Equal(0, client.PendingJobCount);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void Every_bad_frame_from_the_battle_server_is_reported_and_logged()
    {
        // A battle "server" that answers the client's first datagram with frames too short to read, each sent once the
        // client has counted the one before (so the system drops none, however busy it is).
        using var rogue = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        rogue.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var network = StartNetwork();
        network.SetPrivateKey("key of the login");
        var peer = network.Peers[1];
        network.Connect("127.0.0.1", ((IPEndPoint)rogue.LocalEndPoint!).Port, ServerType.Battle, false);
        var first = new byte[2048];
        EndPoint client = new IPEndPoint(IPAddress.Any, 0);
        rogue.ReceiveTimeout = 5000;
        var pending = Task.Run(() => rogue.ReceiveFrom(first, ref client));
        Assert.True(PumpUntil(() => pending.IsCompleted));
        const int flood = 30;
        var errors = 0;
        peer.NetBase!.Error += (_, e) =>
        {
            if (e is QuelnetException { Code: ErrorCode.ERROR_INVALID_PACKET }) errors++;
        };
        var bad = new byte[] { 1, 2, 3 };
        for (var i = 1; i <= flood; i++)
        {
            rogue.SendTo(bad, client);
            Assert.True(PumpUntil(() => errors >= i), $"frame {i} was not counted ({errors} errors)");
        }
        PumpFor(50);

        Assert.Equal(flood, errors);
        Assert.Equal(flood, LogSink.Entries.Count(e => e.Text.Contains("shorter than the 16-byte frame header", StringComparison.Ordinal)));
        Assert.True(peer.IsConnected);
    }

    [Fact]
    public async Task A_lobby_that_stops_reading_never_blocks_the_sender_past_the_send_time_out()
    {
        // A lobby that accepts and then takes nothing, with a tiny receive window.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 1024 };
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        var peer = new ServerPeer(ServerType.Lobby, QNSocketMode.Tcp, new QNClientProxy());
        var accepting = listener.AcceptAsync();
        var connecting = peer.ConnectAsync(listener.LocalEndPoint!);
        Assert.True(PumpUntil(() => connecting.IsCompleted && accepting.IsCompleted));
        Assert.True(await connecting);
        using var accepted = await accepting;
        var client = peer.NetBase!;
        client.Socket!.SendBufferSize = 1024;
        var errors = new List<Exception>();
        client.Error += (_, e) => errors.Add(e);

        var longest = TimeSpan.Zero;
        var sending = Task.Run(() =>
        {
            for (var i = 0; i < 5000 && client.IsConnected; i++)
            {
                var watch = Stopwatch.StartNew();
                client.Send(new byte[1400]);
                if (watch.Elapsed > longest) longest = watch.Elapsed;
            }
        });

        Assert.True(PumpUntil(() => sending.IsCompleted, 15_000), "a send blocked the sender");
        Assert.False(client.IsConnected);
        Assert.True(longest < TimeSpan.FromSeconds(8), $"one send took {longest}");
        client.UpdateJob();
        Assert.Contains(errors, e => e is SocketException { SocketErrorCode: SocketError.TimedOut });
        peer.Clear();
    }
}

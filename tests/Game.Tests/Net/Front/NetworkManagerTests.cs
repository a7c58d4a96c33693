/*
 * Drives the client's network manager through connects, failures, server moves and clean-up,
 * checking what is left in its state, the log, the popups and the reconnection queue. Each test
 * gets a manager from StartNetwork, mostly with shortened time limits, calls Connect and then
 * pumps until an effect shows, since connecting goes on after the call returns. The far end is
 * either a session factory that fails with a chosen socket error, a closed port, or local lobby
 * and battle servers whose options hold back or reject an answer. Options, keys and callbacks have
 * to be set before Connect. Peers[0] is the lobby's peer and Peers[1] the battle server's.
 */
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Packet;

namespace Game.Tests.Net.Front;

public sealed class NetworkManagerTests : FrontTest
{
    [Fact]
    public void Queries_fall_back_while_disconnected_and_clear_forgets_the_current_peer()
    {
        var network = StartNetwork();

        Assert.Equal(ServerType.Lobby, network.CurrentServerType);
        Assert.False(network.IsConnected);
        Assert.Equal(-1, network.GetPing());
        Assert.Equal(-1, network.GetLatencyAverage());
        // Two separate clock reads compare equal here, so this relies on DeviceClock standing
        // still between them; pumping frames in between could break it.
        Assert.Equal(DeviceClock.UtcNow, network.GetServerUtcNow());
        Assert.Equal(DeviceClock.UtcNow, ServerTime.UtcNow);
        Assert.False(network.Request(new NotificationLobbyPause { IsPause = true }, false));

        network.Clear();

        // Max stands for "no current server": the manager starts on Lobby, so this value shows
        // that Clear ran.
        Assert.Equal(ServerType.Max, network.CurrentServerType);
        // The time source and the client list below are reached through static members, so
        // whatever Clear left there would outlive this manager.
        Assert.Null(ServerTime.Source);
        Assert.Empty(Game.Net.QNClientProxy.Shared.Clients);
    }

    [Theory]
    [InlineData("key of the login")]
    [InlineData("")] // a login answer without a key: the empty text is handed on like any key
    public void The_private_key_goes_to_both_peers_and_into_the_cipher_cache(string key)
    {
        var network = StartNetwork();
        // Gives both peers a different key first, so the test fails if a later login's key did not
        // replace the earlier one.
        network.SetPrivateKey("key of an earlier login");

        network.SetPrivateKey(key);

        Assert.All(network.Peers, p => Assert.Equal(key, p.NetBase!.PrivateCryptoKey));
        Assert.True(Game.Net.Quelnet.AES.IsKeyCached(key));
    }

    [Fact]
    public void An_empty_address_logs_switches_the_current_peer_and_sends_nothing()
    {
        var network = StartNetwork();

        network.Connect("", 7000, ServerType.Battle, false);
        // Nothing is expected to arrive, so there is no condition to wait for; the short pump
        // gives an unwanted connection the time to show up.
        PumpFor(30);

        Assert.True(LogSink.Contains("[NetworkManager] IP is null or empty for server type: Battle at Port: 7000 - Cannot connect to server."));
        Assert.Equal(ServerType.Battle, network.CurrentServerType);
        // The current type has moved to Battle although no session was made: the switch does not
        // depend on a usable address.
        Assert.Null(network.Peers[1].NetBase!.Session);
        Assert.False(network.Peers[1].IsPeerWaiting);
    }

    /// <summary>
    /// The second value has three states: true or false is the wait flag of the one queued lobby
    /// reconnection, null means that nothing may be queued. For example 10061 (refused) queues
    /// (Lobby, true), 10060 (timed out) queues (Lobby, false), and 10054 (reset) leaves the queue
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(10050, true)]
    [InlineData(10051, true)]
    [InlineData(10061, true)]
    [InlineData(10060, false)]
    [InlineData(10054, null)]
    [InlineData(10053, null)]
    public void Socket_errors_of_a_lobby_connect_take_their_roads(int socketError, bool? queuedWithWait)
    {
        var network = StartNetwork(n => n.MonitorPollInterval = TimeSpan.FromHours(1));
        network.Peers[0].NetBase!.SessionFactory = new FailingSessionFactory(socketError);
        // The monitor looks at its queue first, then waits its hour: a request queued after that look stays queued.
        Assert.True(PumpUntil(() => network.MonitorLooks == 1));

        network.Connect("127.0.0.1", 9, ServerType.Lobby, false);
        Assert.True(PumpUntil(() => LogSink.Contains("Connection failed.")));
        // The failure line can come before the error is fully handled, so a few more frames run
        // before the queue is read.
        PumpFor(30);

        var queued = network.QueuedReconnections;
        if (queuedWithWait is { } wait) Assert.Equal([(ServerType.Lobby, wait)], queued);
        else Assert.Empty(queued);
        Assert.Empty(Popups.Shown);
        // Compares both ways: the aborted line must be there for 10053 and must be missing for the
        // other five codes.
        Assert.Equal(socketError == 10053, LogSink.Contains("[NetworkManager] Error Lobby ConnectionAborted"));
    }

    [Fact]
    public void A_battle_connect_that_times_out_goes_back_to_the_login_scene()
    {
        var network = StartNetwork(n => n.MonitorPollInterval = TimeSpan.FromHours(1));
        // The same time-out code on a lobby connect queues a reconnection and shows no popup; for
        // the battle server it ends in a popup and an empty queue.
        network.Peers[1].NetBase!.SessionFactory = new FailingSessionFactory(10060);

        network.Connect("127.0.0.1", 9, ServerType.Battle, true);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0));

        var popup = Assert.Single(Popups.Shown);
        Assert.Equal((ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success), (popup.ErrorCode, popup.ResponseCode));
        Assert.Empty(network.QueuedReconnections);
        // The failed battle session must not be resumed, while the lobby's stays marked, so the
        // next session to pick up is the lobby's.
        Assert.False(network.IsMarkedForResumption(ServerType.Battle));
        Assert.True(network.IsMarkedForResumption(ServerType.Lobby));
        popup.OnConfirm();
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void Five_failed_reconnection_steps_end_in_one_connection_failed_popup()
    {
        var network = StartNetwork(n =>
        {
            // Short polls and waits let all five steps run within the test's limit of 15 seconds.
            n.MonitorPollInterval = TimeSpan.FromMilliseconds(5);
            n.ReconnectionWaitSeconds = 0.02f;
        });

        network.Connect("127.0.0.1", ClosedPort(), ServerType.Lobby, false);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 15_000));
        // Ten times the 20 ms reconnection wait: a sixth step or a second popup would show up
        // here, before the counts below are taken.
        PumpFor(200);

        var popup = Assert.Single(Popups.Shown);
        Assert.Equal((ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success), (popup.ErrorCode, popup.ResponseCode));
        // The text stops at the comma before the step number, so this counts the lines of all
        // steps; the check after next then looks for the one numbered 5.
        var failures = LogSink.Entries.Count(e => e.Text.Contains("ReconnectCoroutine Reconnection Failed : Lobby,", StringComparison.Ordinal));
        Assert.Equal(5, failures);
        Assert.True(LogSink.Contains("ReconnectCoroutine Reconnection Failed : Lobby, 5"));
        Assert.Empty(network.QueuedReconnections);
        Assert.Equal(0, network.ReconnectionCount);
        popup.OnConfirm();
        Assert.Equal(1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void A_handshake_that_never_comes_ends_the_connect_with_the_peer_creation_line()
    {
        var servers = Servers();
        servers.Lobby.Options.AnswerHandshake = false;
        var network = StartNetwork(n => n.PeerCreationTimeout = TimeSpan.FromMilliseconds(200));
        network.SetPrivateKey(servers.Lobby.Options.PrivateKey);

        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, false);

        Assert.True(PumpUntil(() => LogSink.Contains("[NetworkManager] Peer creation failed for server type: Lobby at IP: 127.0.0.1")));
        Assert.False(network.Peers[0].IsPeerWaiting);
        // IsConnected speaks of the link, not of the handshake: it stays true although the lobby
        // never gave the client a peer.
        Assert.True(network.IsConnected);
    }

    [Fact]
    public void A_server_move_without_acknowledgement_still_reaches_the_battle_server()
    {
        var servers = Servers();
        servers.Lobby.Options.AnswerServerMove = false;
        var network = StartNetwork(n => n.PeerTimeoutMilliseconds = 300);
        network.SetPrivateKey(servers.Lobby.Options.PrivateKey);
        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, false);
        // Waits for the lobby's side to hold a peer as well, so that the move below leaves an
        // established session and not a half-finished handshake.
        Assert.True(PumpUntil(() => servers.Lobby.Connections.FirstOrDefault()?.Peer is not null && network.IsConnected));

        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);

        Assert.True(PumpUntil(() => servers.Battle.Clients.Any(c => c.Messages.Any(m => m.Message.Id == 1001))));
        // Checked without pumping: by the time the battle server has a message, the manager must
        // already have given up on the lobby's answer. The lobby notices the closed link in its
        // own time, so the next check does pump.
        Assert.True(LogSink.Contains("[NetworkManager] Server type: Lobby did not acknowledge the close; closing the connection."));
        Assert.True(PumpUntil(() => servers.Lobby.Connections.Single().IsClosed));
        Assert.Equal(ServerType.Battle, network.CurrentServerType);
    }

    /// <summary>
    /// Three codes have a client error of their own, and two share the general connection failure.
    /// In the null row no popup is waited for; the test waits for the lobby's connection to close
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(ErrorCode.ERROR_REJECT_DUPLICATE_CONNECTION, ClientErrorCode.SERVER_DUPLICATE_CONNECTION)]
    [InlineData(ErrorCode.ERROR_REJECT_INVLID_AUTHKEY, ClientErrorCode.SERVER_INVLID_AUTHKEY)]
    [InlineData(ErrorCode.ERROR_REJECT_SHOUT_DOWN, ClientErrorCode.SERVER_SHOUT_DOWN)]
    [InlineData(ErrorCode.ERROR_REJECT_FORCE, ClientErrorCode.SERVER_CONNECTION_FAILED)]
    [InlineData(ErrorCode.ERROR_REJECT_UNKNOWN_COMMAND, ClientErrorCode.SERVER_CONNECTION_FAILED)]
    [InlineData(ErrorCode.ERROR_INVALID_TIME, null)]
    public void A_rejected_handshake_shows_its_popup_and_never_reconnects(int rejectCode, ClientErrorCode? popup)
    {
        var servers = Servers();
        servers.Lobby.Options.RejectHandshakeWith = rejectCode;
        // With a look every 5 ms, the 100 ms pumped below give the monitor many chances to act on
        // a reconnection queued by mistake.
        var network = StartNetwork(n => n.MonitorPollInterval = TimeSpan.FromMilliseconds(5));
        network.SetPrivateKey(servers.Lobby.Options.PrivateKey);

        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, true);

        if (popup is { } code)
        {
            Assert.True(PumpUntil(() => Popups.Shown.Count > 0));
            Assert.Equal(code, Assert.Single(Popups.Shown).ErrorCode);
        }
        else
        {
            Assert.True(PumpUntil(() => servers.Lobby.Connections.FirstOrDefault()?.IsClosed == true));
        }
        PumpFor(100);
        Assert.True(Popups.Shown.Count <= 1);
        // Goes with the next check: a reconnection already tried would be a second connection
        // here, one not yet picked up would still be in the queue.
        Assert.Single(servers.Lobby.Connections);
        Assert.Empty(network.QueuedReconnections);
        Assert.False(network.IsMarkedForResumption(ServerType.Lobby));
    }

    [Theory]
    [InlineData("valid", true)]
    [InlineData("unknown token", false)]
    [InlineData("token of another login", false)]
    public void The_lobby_accepts_only_a_token_it_issued_with_its_own_private_key(string kind, bool accepted)
    {
        var servers = Servers();
        var mine = servers.Book.Issue("player-a");
        var other = servers.Book.Issue("player-b");
        var network = StartNetwork();
        var answers = new List<ResponseLobbyConnection>();
        network.ResponseWrapper.AddCallback<ResponseLobbyConnection>(6001, answers.Add);
        // The private key is player-a's in every row, so the last case pairs a token that was
        // really issued with the wrong login's key. The lobby must answer InvalidToken to it just
        // as to the unknown one, and the account number stays 0.
        UserData.Instance.AuthToken = kind switch { "valid" => mine.Token, "unknown token" => "jwt-forged", _ => other.Token };
        network.SetPrivateKey(mine.PrivateKey);

        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, false);

        Assert.True(PumpUntil(() => answers.Count == 1));
        Assert.Equal(accepted ? ResponseCode.Success : ResponseCode.InvalidToken, answers[0].ResponseCode);
        Assert.Equal(accepted ? mine.AccountSN : 0, UserData.Instance.AccountSN);
        Assert.Equal(accepted, servers.LobbyScript.Refusals.IsEmpty);
    }

    [Fact]
    public void A_move_back_to_the_lobby_that_resumes_the_old_peer_still_sends_the_resumption_request()
    {
        var servers = Servers();
        var network = StartNetwork(n => n.PeerCreationTimeout = TimeSpan.FromSeconds(3));
        int battleAnswers = 0;
        var resumed = new List<ResponseLobbyReconnection>();
        network.ResponseWrapper.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);
        network.ResponseWrapper.AddCallback<ResponseLobbyReconnection>(6002, resumed.Add);
        LogIn(servers, "player-a", () => UserData.Instance.AccountSN != 0 && network.IsConnected);
        var lobby = network.Peers[0].NetBase!;
        // Read before the move to the battle server, because the peer's identity has to be put
        // back afterwards for the way back to present it.
        var (peerId, instantKey) = (lobby.PeerID, lobby.PeerInstantKey);
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        // A server-move close that found the link already down keeps the old peer's identity, so the way back
        // presents it and the lobby resumes that peer instead of making a new one.
        (lobby.PeerID, lobby.PeerInstantKey) = (peerId, instantKey);

        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, true);

        Assert.True(PumpUntil(() => resumed.Count == 1), AllLogText());
        Assert.Equal(ResponseCode.Success, resumed[0].ResponseCode);
        // The last connection is the one made on the way back. Without this check a newly made
        // peer could pass for a resumed one.
        Assert.True(servers.Lobby.Connections.Last().PeerResumed);
        Assert.False(network.Peers[0].IsPeerWaiting);
        PumpFor(200);
        Assert.False(LogSink.Contains("Peer creation failed"));
        Assert.Empty(Popups.Shown);
        Assert.Equal(ServerType.Lobby, network.CurrentServerType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_move_that_never_gets_its_peer_ends_with_its_log_line_only(bool emptyAddress)
    {
        var servers = Servers();
        // Matters only for the row with an address; with an empty one no handshake is ever
        // started.
        servers.Lobby.Options.AnswerHandshake = false;
        var network = StartNetwork(n => (n.PeerCreationTimeout, n.MonitorPollInterval) = (TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(5)));
        network.SetPrivateKey(servers.Lobby.Options.PrivateKey);

        network.Connect(emptyAddress ? "" : "127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, true);

        Assert.True(PumpUntil(() => LogSink.Contains(emptyAddress ? "IP is null or empty for server type: Lobby" : "Peer creation failed for server type: Lobby")));
        PumpFor(300);
        // No popup and no reconnection: the peer stays current, still marked to resume its session, and waits for the
        // next connect (a link that is up but never answers is taken as lost by its own time-out).
        Assert.Empty(Popups.Shown);
        Assert.Empty(network.QueuedReconnections);
        Assert.Equal(0, GameManager.LoginSceneRequestCount);
        Assert.Equal(ServerType.Lobby, network.CurrentServerType);
        // With an address the link is up and only the peer is missing; with an empty address there
        // is no link at all.
        Assert.Equal(!emptyAddress, network.IsConnected);
        Assert.True(network.IsMarkedForResumption(ServerType.Lobby));
        Assert.False(network.Peers[0].IsPeerWaiting);
    }
}

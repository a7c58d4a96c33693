/*
 * Drives the real client and the local servers through one long session, in which each phase needs
 * the state the one before it left. Callbacks put the client's packets into a queue, and PumpUntil
 * runs frames until the expected count is there; the servers' own records then confirm what
 * arrived. The second player has no NetworkManager, so its peer, proxy and wrapper are built by
 * hand and its jobs are drained through AlsoPump. The secrecy check comes last, so that the log
 * covers all phases.
 */
using System.Collections.Concurrent;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>The whole road over loopback: web login, lobby, move to the battle server, a race room with two players, and back.</summary>
public sealed class EndToEndTests : FrontTest
{
    /// <summary>
    /// Both players must join the same id, since the room is set up for two humans.
    /// </summary>
    private const long RoomID = 77;

    [Fact]
    public async Task Login_lobby_race_room_and_back_to_the_lobby()
    {
        // Two humans and one rival give three racers, which the track info below must list as user
        // indices 0, 1 and 2.
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 2, Rivals = 1 } });
        var network = StartNetwork();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new ConcurrentQueue<(IPacket Packet, int Thread)>();
        // Stores the thread beside the packet so that the test can later prove the callbacks ran
        // on the thread that pumps frames. The watches are added before the login so that no
        // answer is missed.
        void Watch<T>(int code) where T : class, IPacket => network.ResponseWrapper.AddCallback<T>(code, p => seen.Enqueue((p, Environment.CurrentManagedThreadId)));
        Watch<ResponseLobbyConnection>(6001);
        Watch<ResponseLobbyReconnection>(6002);
        Watch<ResponseBattleConnection>(2001);
        Watch<NotifyTrackInfo>(2032);
        Watch<ResponseReady>(2004);
        Watch<NotifyReady>(2005);
        Watch<NotifyStartLoad>(2010);
        Watch<NotifySceneLoadEnd>(2014);
        Watch<NotifyRaceStartInfo>(2033);
        Watch<NotifyBoostOn>(15);
        // Counts run over the whole test and are not reset, so a later count of 1 also proves that
        // no second answer came in an earlier phase.
        int Count(int code) => seen.Count(s => s.Packet.GetPacketID() == code);
        T Last<T>() where T : class, IPacket => seen.Select(s => s.Packet).OfType<T>().Last();

        var lobbyCloses = new ConcurrentQueue<int>();
        // Subscribed before the server move, because the move closes this connection; the codes
        // are checked at the end.
        network.Peers[0].Closed += (_, e) => lobbyCloses.Enqueue(e.CloseCode);

        // 1. Web login, private key, lobby connect, handshake, login request compressed and encrypted, answer on the main thread.
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin("player-one", "proof-of-player-one");
        Assert.True(PumpUntil(() => login.IsCompleted));
        // The task is already complete here, so the await returns at once and the test stays on
        // the pumping thread. Awaiting it without pumping first would leave no one to run the
        // frames.
        Assert.True(await login);
        var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
        Assert.NotNull(session);
        Assert.True(PumpUntil(() => Count(6001) == 1));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        Assert.Equal(ResponseCode.Success, Last<ResponseLobbyConnection>().ResponseCode);
        Assert.Equal(session.AccountSN, UserData.Instance.AccountSN);
        Assert.Equal(session.SessionKey, UserData.Instance.SessionKey);
        var firstLobby = servers.Lobby.Connections.Single();
        // The lobby handshake must use the key issued to this session, not the built-in one.
        Assert.Equal(session.PrivateKey, firstLobby.HandshakeKey);
        // 0x03 is both low flag bits together; a request with only one of them set would read 1 or
        // 2 and fail.
        Assert.Equal(0x03, firstLobby.Messages.Single(m => m.Id == 5001).Flags);
        Assert.Equal(ServerType.Lobby, network.CurrentServerType);
        Assert.True(network.GetPing() >= 0);

        // Pause notices go to the current server.
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Assert.True(PumpUntil(() => servers.LobbyScript.PauseNotices.Count == 2));
        Assert.Equal([true, false], servers.LobbyScript.PauseNotices);

        // 2. Server move to the battle server: move request and acknowledgement, UDP handshake, 1001 answered by 2001.
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => Count(2001) == 1));
        Assert.Equal(ResponseCode.Success, Last<ResponseBattleConnection>().ResponseCode);
        // The frame with id -2 shows that the client left through the move exchange and did not
        // merely drop the link.
        Assert.Contains(firstLobby.Frames, f => f.Id == -2);
        Assert.True(PumpUntil(() => firstLobby.IsClosed));
        Assert.Equal(ServerType.Battle, network.CurrentServerType);
        // Step 4 relies on this mark: the return to the lobby must resume the session, not log in
        // again.
        Assert.True(network.IsMarkedForResumption(ServerType.Lobby));
        // Must be read before player two connects, as Single would then find two clients with a
        // peer.
        var battlePeerA = servers.Battle.Clients.Single(c => c.Peer is not null);
        Assert.Equal(session.PrivateKey, battlePeerA.HandshakeKey);

        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Assert.True(PumpUntil(() => servers.RaceRoom.PauseNotices.Count == 2));
        Assert.Equal([(session.AccountSN, true), (session.AccountSN, false)], servers.RaceRoom.PauseNotices);

        // A second player of the same room, on its own client.
        var playerTwo = servers.Book.Issue("player-two");
        var playerTwoSessionKey = servers.Book.OpenLobbySession(playerTwo);
        var proxyTwo = new QNClientProxy();
        var peerTwo = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, proxyTwo) { PrivateCryptoKey = playerTwo.PrivateKey };
        var wrapperTwo = new ResponseWrapper();
        // The receive function and callbacks are set before the connect, so that the first answer
        // finds them.
        Assert.True(wrapperTwo.RegisterReceiveFunction(peerTwo.NetBase!));
        var seenTwo = new ConcurrentQueue<IPacket>();
        foreach (var code in new[] { 2001, 2032, 2004, 2005, 2010, 2014, 2033 }) AddAny(wrapperTwo, code, seenTwo);
        wrapperTwo.AddCallback<NotifyBoostOn>(15, p => seenTwo.Enqueue(p));
        // The login request goes out once the peer is created, not right after the connect call.
        peerTwo.DelCreatedPeer = _ => proxyTwo.Send(new RequestBattleConnection { AccountSN = playerTwo.AccountSN, SessionKey = playerTwoSessionKey }, false);
        AlsoPump(() => peerTwo.UpdateJob(null));
        try
        {
            int CountTwo(int code) => seenTwo.Count(p => p.GetPacketID() == code);
            var connectTwo = peerTwo.ConnectAsync(NetKit.Loopback(servers.Battle.EndPoint.Port));
            Assert.True(PumpUntil(() => connectTwo.IsCompleted) && await connectTwo);
            Assert.True(PumpUntil(() => CountTwo(2001) == 1));

            // 3. The scripted room: join, track info, ready, load, start.
            Assert.True(network.Request(new RequestRoomJoin { RoomID = RoomID }, false));
            // Waiting for the first member fixes the join order, so player one becomes the master
            // with index 0 and player two gets index 1.
            Assert.True(PumpUntil(() => servers.RaceRoom.Room(RoomID)?.Members.Count == 1));
            Assert.True(proxyTwo.Send(new RequestRoomJoin { RoomID = RoomID }, false));
            Assert.True(PumpUntil(() => Count(2032) == 1 && CountTwo(2032) == 1));
            var track = Last<NotifyTrackInfo>();
            Assert.Equal(session.AccountSN, track.MasterAccountSN);
            Assert.Equal(RoomID, track.RoomID);
            Assert.Equal([(byte)0, (byte)1, (byte)2], track.BattleUserInfo.Select(u => u.UserIndex));
            Assert.Equal(PlayerType.AI, track.BattleUserInfo[2].PlayerType);
            Assert.Equal(3, track.Cubes.Count);

            network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false);
            proxyTwo.Send(new RequestReady { SelectedDriverItemSN = 2002, SelectedVehicleItemSN = 1002 }, false);
            Assert.True(PumpUntil(() => Count(2010) == 1 && CountTwo(2010) == 1));
            // Both players sent a ready request, yet player one sees a single 2004, the answer to
            // its own, and a 2005 for each of the two.
            Assert.Equal(1, Count(2004));
            Assert.Equal(2, Count(2005));

            network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false);
            proxyTwo.Send(new NotificationSceneLoadEnd { UserIndex = 1 }, false);
            Assert.True(PumpUntil(() => Count(2033) == 1 && CountTwo(2033) == 1));
            Assert.Equal(2, Count(2014));
            // The start must still lie ahead when the message is handled, or the clients could not
            // begin together.
            Assert.True(Last<NotifyRaceStartInfo>().StartTicks > DateTime.UtcNow.Ticks);

            // A relayed message reaches the other player and never comes back to its sender.
            Assert.True(network.Request(new NotifyBoostOn { UserIndex = 0, BoostLevel = 2 }, false));
            Assert.True(proxyTwo.Send(new NotifyBoostOn { UserIndex = 1, BoostLevel = 3 }, false));
            Assert.True(PumpUntil(() => CountTwo(15) == 1 && Count(15) == 1));
            // A count of 1 cannot rule out a late echo, so 150 more frames give one time to
            // arrive; Single then fails if it did.
            PumpFrames(150);
            Assert.Equal((byte)0, seenTwo.OfType<NotifyBoostOn>().Single().UserIndex);
            Assert.Equal((byte)1, seen.Select(s => s.Packet).OfType<NotifyBoostOn>().Single().UserIndex);
        }
        finally
        {
            // The base class disposes only its own network and servers, so this hand-made peer is
            // cleared here, even when an assertion fails.
            peerTwo.Clear();
        }

        // 4. Back to the lobby: the resumption request, never the login request, answered by 6002.
        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, true);
        Assert.True(PumpUntil(() => Count(6002) == 1));
        Assert.Equal(ResponseCode.Success, Last<ResponseLobbyReconnection>().ResponseCode);
        var secondLobby = servers.Lobby.Connections.Last();
        Assert.NotSame(firstLobby, secondLobby);
        Assert.Contains(secondLobby.Messages, m => m.Id == 5002);
        Assert.DoesNotContain(secondLobby.Messages, m => m.Id == 5001);
        // Still the single login answer from step 1, so the return did not log in a second time.
        Assert.Equal(1, Count(6001));
        // The close of the first lobby connection was its own, with the server move's close code.
        Assert.True(PumpUntil(() => lobbyCloses.Contains(ErrorCode.ERROR_CLIENT_SHOUT_DOWN)));
        Assert.Empty(servers.LobbyScript.Refusals);
        Assert.Empty(servers.RaceRoom.Refusals);

        // Neither the access token nor the private key nor a session key text was ever written to the log.
        var text = AllLogText();
        Assert.DoesNotContain(session.Token, text);
        Assert.DoesNotContain(session.PrivateKey, text);
        Assert.DoesNotContain(playerTwo.PrivateKey, text);
        // Covers the handshake session keys of both lobby connections; OfType drops the null of a
        // connection without a peer.
        foreach (var key in servers.Lobby.Connections.Select(c => c.Peer?.SessionKey).OfType<string>()) Assert.DoesNotContain(key, text);
    }

    /// <summary>
    /// AddCallback needs the packet type at compile time, so each code is paired with its type
    /// here. A code without a case registers nothing, and a wait for it would simply time out; 15
    /// is registered separately by the caller.
    /// </summary>
    private static void AddAny(ResponseWrapper wrapper, int code, ConcurrentQueue<IPacket> into)
    {
        switch (code)
        {
            case 2001: wrapper.AddCallback<ResponseBattleConnection>(code, into.Enqueue); break;
            case 2032: wrapper.AddCallback<NotifyTrackInfo>(code, into.Enqueue); break;
            case 2004: wrapper.AddCallback<ResponseReady>(code, into.Enqueue); break;
            case 2005: wrapper.AddCallback<NotifyReady>(code, into.Enqueue); break;
            case 2010: wrapper.AddCallback<NotifyStartLoad>(code, into.Enqueue); break;
            case 2014: wrapper.AddCallback<NotifySceneLoadEnd>(code, into.Enqueue); break;
            case 2033: wrapper.AddCallback<NotifyRaceStartInfo>(code, into.Enqueue); break;
        }
    }
}

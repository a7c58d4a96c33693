/*
 * Checks what disposing an engine runtime does to the SDK's static state: its sockets, its
 * main-thread queue and its shared request sender. The socket tests connect to a LobbySocketHost
 * and read the server's side of each session, which shows whether the client closed with a
 * handshake or just went away. Each test disposes the base class's Runtime midway, and
 * SdkTest.Dispose then does so again, so a second disposal has to be tolerated.
 */
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

using Lobby = Game.PublisherSdk.Core.Lobby;
using WebSocket = Game.PublisherSdk.Core.WebSocket;

/// <summary>
/// A runtime that ends takes its SDK's sockets with it: the lobby channel and the auth socket are dropped, so what the
/// server would still send never lands in the next runtime's main-thread queue.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SdkRuntimeEndTests : SdkTest
{
    [Fact]
    public void The_end_of_a_runtime_drops_the_lobby_channel_and_the_auth_socket_without_a_handshake()
    {
        var host = new LobbySocketHost();
        try
        {
            var sessions = new System.Collections.Concurrent.BlockingCollection<LobbySocketSession>();
            host.Endpoint.SessionOpened += sessions.Add;
            var lobbySocket = new WebSocket();
            var authSocket = new WebSocket();
            ZunSDK.SetLobby(new Lobby(lobbySocket, 4000, 1000, 30000, 60000));
            ZunSDK.SetAuthWebSocket(new AuthWebSocket(authSocket));
            lobbySocket.Connect(host.Url);
            // The first session is taken before the second socket connects; the host reports
            // sessions in order of opening, and this is what ties each one to its client socket.
            var lobbySession = Next(sessions);
            authSocket.Connect(host.Url);
            var authSession = Next(sessions);

            Runtime.Dispose();

            Assert.Equal(WsState.Closed, lobbySocket.ReadyState);
            Assert.Equal(WsState.Closed, authSocket.ReadyState);
            Task.WhenAll(lobbySession.Ended, authSession.Ended).WaitWithin("the server's end of both connections");
            // Null means the server received no close code from the client: the connection was
            // dropped, not closed politely.
            Assert.Null(lobbySession.ClientClose);
            Assert.Null(authSession.ClientClose);
            // A fresh runtime is needed to show that neither queued messages nor the lobby carried
            // over from the old one.
            using var next = EngineRuntime.CreateHeadless();
            Assert.Equal(0, ZunSyncContext.PendingCount);
            Assert.Null(ZunSDK.GetLobby());
        }
        finally
        {
            host.DisposeAsync().AsTask().WaitWithin("the host's stop");
        }
    }

    [Fact]
    public void A_disconnect_under_way_when_the_runtime_ends_still_closes_with_its_handshake()
    {
        var host = new LobbySocketHost();
        try
        {
            var sessions = new System.Collections.Concurrent.BlockingCollection<LobbySocketSession>();
            host.Endpoint.SessionOpened += sessions.Add;
            using var open = new ManualResetEventSlim();
            var lobbySocket = new WebSocket();
            lobbySocket.OnOpen += open.Set;
            ZunSDK.SetLobby(new Lobby(lobbySocket, 4000, 1000, 30000, 60000));
            lobbySocket.Connect(host.Url);
            var session = Next(sessions);
            // The socket must be open before the disconnect below, or there would be no connection
            // on which to run a closing handshake.
            Assert.True(open.Wait(TaskWaits.Limit), "the socket never opened");

            // The order matters: the disconnect starts the handshake and the disposal follows at
            // once, yet the server must still receive the Normal close code.
            ZunSDK.DisconnectLobby();
            Runtime.Dispose();

            session.Ended.WaitWithin("the server's end of the connection");
            Assert.Equal((int)WsCloseCode.Normal, session.ClientClose?.Code);
        }
        finally
        {
            host.DisposeAsync().AsTask().WaitWithin("the host's stop");
        }
    }

    [Fact]
    public void A_new_runtime_sends_with_a_cookie_store_of_its_own()
    {
        var first = HttpWebRequestSender.Shared;
        Assert.Same(first, HttpWebRequestSender.Shared);
        Assert.Same(first, new ZunHttpClient().Sender);

        Runtime.Dispose();
        using var next = EngineRuntime.CreateHeadless();

        // Within one runtime Shared hands back the same sender, and so the same cookies; a new
        // runtime must get another one.
        Assert.NotSame(first, HttpWebRequestSender.Shared);
        Assert.Same(HttpWebRequestSender.Shared, new ZunHttpClient().Sender);
    }

    /// <summary>
    /// Waits a limited time, so a connection that never arrives fails the test with a clear message
    /// instead of hanging it.
    /// </summary>
    private static LobbySocketSession Next(System.Collections.Concurrent.BlockingCollection<LobbySocketSession> sessions) =>
        sessions.TryTake(out var session, TaskWaits.Limit) ? session : throw new TimeoutException("no session opened");
}

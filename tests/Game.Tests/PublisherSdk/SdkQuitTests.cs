/*
 * Checks what the SDK's shutdown does to its connections and state. The tests place fake sockets
 * in the static ZunSDK, or none, then quit the runtime or call DisconnectSdk and look at the
 * recorded closes and the initialised flag.
 */
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.Tests.PublisherSdk.Screens;

namespace Game.Tests.PublisherSdk;

using Lobby = Game.PublisherSdk.Core.Lobby;

/// <summary>The application's quit disconnects the SDK: its lobby channel and the auth socket close before the objects go.</summary>
[Collection(EngineCollection.Name)]
public sealed class SdkQuitTests : ScreenTest
{
    /// <summary>An open socket that records its closes.</summary>
    private sealed class OpenSocket : IWebSocket
    {
        /// <summary>
        /// Kept as a list so that a second close of the same socket would also fail the comparison.
        /// </summary>
        public readonly List<WsCloseCode> Closes = new();

        public WsState ReadyState { get; private set; } = WsState.Open;

        public void Connect(string url) { }

        public void Connect(string url, string? protocols, string? sessionId, IReadOnlyDictionary<string, string>? customHeaders) { }

        public void Close(WsCloseCode code, string? reason)
        {
            Closes.Add(code);
            ReadyState = WsState.Closed;
        }

        public void Send(string message) { }

        public void Ping() { }

        /// <summary>
        /// Subscribers are dropped and no event is raised, so a close shows only through
        /// ReadyState.
        /// </summary>
        public event OnOpenHandler? OnOpen { add { } remove { } }
        public event OnMessageHandler? OnMessage { add { } remove { } }
        public event OnErrorHandler? OnError { add { } remove { } }
        public event OnCloseHandler? OnClose { add { } remove { } }
    }

    [Fact]
    public void Quitting_closes_the_auth_socket_and_the_lobby_channel_and_leaves_the_sdk_not_initialised()
    {
        var auth = new OpenSocket();
        var lobby = new OpenSocket();
        // Both connections are put in place before the login and the quit, so the shutdown finds
        // them open.
        ZunSDK.SetLobby(new Lobby(lobby, 4000, 1000, 30000, 60000));
        ZunSDK.SetAuthWebSocket(new AuthWebSocket(auth));
        LogIn();
        Step();

        Runtime.Quit();

        Assert.Equal([WsCloseCode.Normal], auth.Closes);
        Assert.True(ZunSDK.GetAuthWebSocket()!.IsClosed);
        Assert.Equal([WsCloseCode.Normal], lobby.Closes);
        Assert.False(ZunSDK.IsInitialized);
        Assert.NotNull(ZunSDK.GetSession());
    }

    [Fact]
    public void Disconnecting_without_a_lobby_or_an_auth_socket_only_clears_the_started_flag()
    {
        // Sets the flag directly, without a start, so there is no connection to close.
        ZunSDK.SetInitialized(true);
        ZunSDK.DisconnectSdk();
        Assert.False(ZunSDK.IsInitialized);
        Assert.Null(ZunSDK.GetAuthWebSocket());
    }
}

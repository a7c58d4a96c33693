using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The login session's token renewal against the local identity service, with its lobby socket.</summary>
[Collection(EngineCollection.Name)]
public sealed class SessionLoopbackTests : IdentityLoopbackTest
{
    private int OpenLobbies => Identity.Lobby.Sessions.Count(s => !s.Ended.IsCompleted);

    [Fact]
    public void A_renewal_sends_its_event_and_brings_back_a_lobby_socket_that_gave_up_reconnecting()
    {
        Identity.AccessTokenLifetime = 100; // the renewal is due 79.2 s after the login
        LogInAsGuest();
        RunUntil(() => OpenLobbies == 1);
        var session = ZunSDK.GetSession()!;
        var firstToken = session.AccessToken;
        var lobby = ZunSDK.GetLobby();
        var gaveUp = false;
        lobby.OnRetryAttemptFailed += (_, _) => gaveUp = true;

        // The lobby service goes down: the socket closes as a restart and every reconnect is refused for a minute.
        Identity.Lobby.RefuseHandshakes = true;
        _ = Identity.Lobby.Sessions[0].CloseAsync(1012, "service restart");
        RunUntil(() => gaveUp, seconds: 60, dt: 0.25f);
        Assert.False(lobby.IsConnected);
        Assert.False(lobby.IsMaintaining);
        Assert.Equal(firstToken, session.AccessToken); // not renewed yet
        Identity.Lobby.RefuseHandshakes = false;

        RunUntil(() => session.AccessToken != firstToken, seconds: 60, dt: 0.25f);
        RunUntil(() => OpenLobbies == 1, dt: 0.25f);
        var reopened = Identity.Lobby.Sessions[^1];
        Assert.Equal(2, Identity.Lobby.Sessions.Count);
        Assert.Contains("keepExisting=true", reopened.Handshake.Target, StringComparison.Ordinal);
        Assert.Equal(session.AccessToken, reopened.Handshake.Protocol);
        RunUntil(() => lobby.IsConnected);

        ZunSDK.FlushTelemetry();
        RunUntil(() => Identity.Telemetry.Posts.Any(p => p.Body.Contains("\"" + ZunClientLogModels.LogType.TokenRefresh + "\"", StringComparison.Ordinal)));
    }
}

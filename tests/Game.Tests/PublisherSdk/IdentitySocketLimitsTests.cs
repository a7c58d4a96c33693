using System.Net;
using System.Net.WebSockets;
using System.Text;
using LocalServer.Identity;
using LocalServer.Web;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// The identity service's websockets: the lobby socket opens only for an access token of the service (checked before
/// the upgrade), open sockets are counted apart from the requests served (so they never answer others 503), and a
/// socket the client keeps silent past the idle time is closed while one that pings stays.
/// </summary>
public sealed class IdentitySocketLimitsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private static Uri LobbyUrl(IdentityService identity) => new($"ws://127.0.0.1:{identity.Port}{LobbySocketEndpoint.Path}");

    private static async Task<ClientWebSocket> OpenAsync(Uri url, string? token)
    {
        var socket = new ClientWebSocket();
        if (token is not null) socket.Options.AddSubProtocol(token);
        await socket.ConnectAsync(url, CancellationToken.None).WaitAsync(Limit);
        return socket;
    }

    [Theory]
    [InlineData("none")]
    [InlineData("forged")]
    [InlineData("revoked")]
    [InlineData("expired")]
    public async Task The_lobby_socket_refuses_an_upgrade_without_a_valid_token_of_the_service_before_it_opens(string token)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var identity = IdentityService.Start();
        identity.Clock = clock;
        var good = identity.IssueTokens("u1").AccessToken;
        var offered = token switch
        {
            "none" => null,
            "forged" => good[..^4] + "AAAA",
            _ => identity.IssueTokens("u2").AccessToken,
        };
        if (token == "revoked") identity.Revoke(offered!);
        if (token == "expired") clock.Advance(TimeSpan.FromSeconds(identity.AccessTokenLifetime + 1));

        var refused = await Assert.ThrowsAsync<WebSocketException>(() => OpenAsync(LobbyUrl(identity), offered));
        Assert.Contains("401", refused.Message);
        Assert.Empty(identity.Lobby.Sessions);

        if (token == "expired") good = identity.IssueTokens("u1").AccessToken;
        using var player = await OpenAsync(LobbyUrl(identity), good);
        var buffer = new byte[256];
        var notice = await player.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Limit);
        Assert.StartsWith("type: connectNotif", Encoding.UTF8.GetString(buffer, 0, notice.Count));
    }

    [Fact]
    public async Task Open_sockets_hold_no_request_slot_and_past_their_own_cap_are_answered_503()
    {
        var limits = IdentityService.DefaultLimits();
        (limits.MaxRequestsInFlight, limits.MaxSockets) = (2, 3);
        await using var identity = IdentityService.Start(0, limits);
        var token = identity.IssueTokens("u1").AccessToken;
        var sockets = new List<ClientWebSocket>();
        try
        {
            for (var i = 0; i < limits.MaxSockets; i++) sockets.Add(await OpenAsync(LobbyUrl(identity), token));
            Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => identity.OpenSockets == limits.MaxSockets));

            // More sockets than requests served at once are open: requests are answered all the same.
            using var http = new HttpClient { BaseAddress = new Uri(identity.BaseUrl) };
            for (var i = 0; i < 4; i++)
            {
                using var page = await http.GetAsync("/help").WaitAsync(Limit);
                Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            }

            // One socket more than the sockets' own cap is refused before it opens, with a time to come back.
            var refused = await Assert.ThrowsAsync<WebSocketException>(() => OpenAsync(LobbyUrl(identity), token));
            Assert.Contains("503", refused.Message);
            Assert.Equal(limits.MaxSockets, identity.Lobby.Sessions.Count);

            // A place given back is taken again.
            await sockets[0].CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).WaitAsync(Limit);
            Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => identity.OpenSockets == limits.MaxSockets - 1));
            sockets.Add(await OpenAsync(LobbyUrl(identity), token));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }

    [Theory]
    [InlineData("lobby")]
    [InlineData("auth")]
    public async Task A_socket_silent_past_the_idle_time_is_closed_and_one_that_pings_stays(string endpoint)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var identity = IdentityService.Start();
        identity.Lobby.Clock = identity.DeviceLogin.Socket.Clock = clock;
        var idle = IdentityService.DefaultLimits().SocketIdleTimeout;
        var token = identity.IssueTokens("u1").AccessToken;
        var url = endpoint == "lobby" ? LobbyUrl(identity) : new Uri($"ws://127.0.0.1:{identity.Port}{AuthSocketEndpoint.Path}?sid=");
        // Two account checks the service handed out.
        identity.DeviceLogin.Socket.Expect("silent");
        identity.DeviceLogin.Socket.Expect("pinging");
        IReadOnlyList<LobbySocketSession> Sessions() =>
            endpoint == "lobby" ? identity.Lobby.Sessions : [.. identity.DeviceLogin.Socket.Sessions.Select(s => s.Session)];
        using var silent = await OpenAsync(endpoint == "lobby" ? url : new Uri(url + "silent"), endpoint == "lobby" ? token : null);
        using var pinging = await OpenAsync(endpoint == "lobby" ? url : new Uri(url + "pinging"), endpoint == "lobby" ? token : null);
        Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => Sessions().Count == 2));
        var (silentSession, pingingSession) = (Sessions()[0], Sessions()[1]);

        clock.Advance(idle - TimeSpan.FromSeconds(20));
        var ping = endpoint == "lobby" ? ""u8.ToArray() : "MSG_PING"u8.ToArray();
        await pinging.SendAsync(ping, WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(Limit);
        Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => pingingSession.Received.Count == 1));
        clock.Advance(TimeSpan.FromSeconds(21));

        await silentSession.Ended.WaitAsync(Limit);
        Assert.True(silentSession.ClosedAsIdle);
        Assert.False(pingingSession.Ended.IsCompleted);

        clock.Advance(idle);
        await pingingSession.Ended.WaitAsync(Limit);
        Assert.True(pingingSession.ClosedAsIdle);
        Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => identity.OpenSockets == 0));
    }
}

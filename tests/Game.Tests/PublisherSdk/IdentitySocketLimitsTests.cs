/*
 * Opens real websockets to an in-process identity service over loopback and checks which upgrades
 * pass, which are answered 401 or 503, and which open sockets later lose their place. Each test
 * starts its own service, and a test that needs small caps sets them on the limits before the
 * start. OpenAsync is the way in for all of them: a refused upgrade comes out as a
 * WebSocketException whose message carries the HTTP status. Opened sockets are held until the end
 * of a test, because the counts on the service side are compared with what the client still holds.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Net;
using LocalServer.Identity;
using LocalServer.Web;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// The identity service's websockets: the lobby socket opens only for an access token of the service and the auth
/// socket only for a sid the service waits on (both checked before the upgrade), open sockets are counted apart from
/// the requests served (so they never answer others 503) and shared out by address, and a socket the client keeps
/// silent past the idle time is closed while one that pings stays.
/// </summary>
[Collection(ConnectionFloodCollection.Name)]
public sealed class IdentitySocketLimitsTests
{
    /// <summary>
    /// Bounds each network wait, so a service that never answers fails the test with a
    /// TimeoutException instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private static Uri LobbyUrl(IdentityService identity) => new($"ws://127.0.0.1:{identity.Port}{LobbySocketEndpoint.Path}");

    /// <summary>
    /// Returns an open socket that the caller must dispose. The access token travels as the
    /// websocket subprotocol, and null offers none, as the auth socket is chosen by the sid in its
    /// address. Passing an invoker for `from` makes the upgrade request go out through it, which is
    /// how a test connects from another loopback address.
    /// </summary>
    private static async Task<ClientWebSocket> OpenAsync(Uri url, string? token, HttpMessageInvoker? from = null)
    {
        var socket = new ClientWebSocket();
        try
        {
            if (token is not null) socket.Options.AddSubProtocol(token);
            await socket.ConnectAsync(url, from, CancellationToken.None).WaitAsync(Limit);
            return socket;
        }
        catch
        {
            // A caller gets no socket when the connect fails, so it is disposed here; the rethrow
            // keeps the exception whose message the tests search for the status.
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// HTTP Basic credentials of a client without a secret: the client id, the colon that must
    /// still follow it, and no password.
    /// </summary>
    private static string Basic(IdentityService identity) => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(identity.ClientId + ":"));

    /// <summary>A desktop login's start: a device login, with its codes and the auth socket's address.</summary>
    private static async Task<JsonObject> StartDeviceLoginAsync(HttpClient http, IdentityService identity, string credential)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/iam/oauth2/ns/{identity.Namespace}/p/steam/authorize")
        {
            Content = new FormUrlEncodedContent([new("platform_token", credential), new("code_challenge_method", "S256"), new("code_challenge", "c")]),
        };
        request.Headers.TryAddWithoutValidation("Authorization", Basic(identity));
        using var answer = await http.SendAsync(request).WaitAsync(Limit);
        // In the flood test the strangers' login starts pass through here too, so each of those
        // requests must be answered 200 and only their sockets may be refused.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (JsonObject)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// A player's whole device sign-in from 127.0.0.1: the start, the auth socket, the grant on the device page, the
    /// grant heard on the socket and the device code's exchange for tokens.
    /// </summary>
    private static async Task DeviceSignInAsync(IdentityService identity)
    {
        using var http = new HttpClient { BaseAddress = new Uri(identity.BaseUrl) };
        var started = await StartDeviceLoginAsync(http, identity, "ticket-of-the-player");
        // The socket is opened before the grant is posted, so that it is already listening when
        // the grant is announced.
        using var socket = await OpenAsync(new Uri(started["ws_uri"]!.GetValue<string>()), null);
        using (var form = new FormUrlEncodedContent([new("user_code", started["user_code"]!.GetValue<string>())]))
        using (var page = await http.PostAsync(DeviceLoginRoutes.PagePath, form).WaitAsync(Limit))
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // One receive is taken as one whole message, so a message must fit in 256 bytes. Other
        // texts that arrive before the grant are collected and passed over.
        var buffer = new byte[256];
        var heard = new List<string>();
        while (!heard.Contains("MSG_DEVICE_AUTH_GRANT_COMPLETE"))
        {
            var frame = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Limit);
            // A close frame fails here, so a socket the service gives up ends the test rather than
            // leaving the loop waiting.
            Assert.Equal(WebSocketMessageType.Text, frame.MessageType);
            heard.Add(Encoding.UTF8.GetString(buffer, 0, frame.Count));
        }
        // The device code is sent as an ordinary authorization code, and only after the socket has
        // heard that the grant is complete.
        using var exchange = new HttpRequestMessage(HttpMethod.Post, $"/iam/oauth2/ns/{identity.Namespace}/token")
        {
            Content = new FormUrlEncodedContent([new("grant_type", "authorization_code"), new("code", started["device_code"]!.GetValue<string>())]),
        };
        exchange.Headers.TryAddWithoutValidation("Authorization", Basic(identity));
        using var tokens = await http.SendAsync(exchange).WaitAsync(Limit);
        Assert.Equal(HttpStatusCode.OK, tokens.StatusCode);
        Assert.NotNull(JsonNode.Parse(await tokens.Content.ReadAsStringAsync())!["access_token"]);
    }

    [Theory]
    [InlineData(false)] // sids the service never handed out
    [InlineData(true)] // each socket on a device login the stranger started itself, from its own address
    public async Task Eleven_hundred_auth_sockets_from_four_addresses_leave_a_players_device_sign_in_to_complete(bool ownDeviceLogins)
    {
        const int Strangers = 4;
        // Two connections are reckoned per attempt, plus 200 spare: 2 * 4 * 275 + 200 = 2400. If
        // Allow grants all of it, 2400 / 8 = 300 and the minimum keeps 275 per address, 1100 in
        // all; if it grants 1600, each address makes 200.
        var perSource = Math.Min(275, LoopbackFlood.Allow(2 * Strangers * 275 + 200) / (2 * Strangers));
        var limits = IdentityService.DefaultLimits();
        await using var identity = IdentityService.Start(0, limits);
        var (opened, refused) = (0, new Dictionary<string, int>());
        var sockets = new List<ClientWebSocket>();
        try
        {
            foreach (var source in RenewingFlood.StrangerAddresses(Strangers))
            {
                // One client per address carries both the login starts and the upgrades, so the
                // service sees both coming from the same source.
                using var from = LoopbackFlood.HttpFrom(source, identity.BaseUrl);
                for (var i = 0; i < perSource; i++)
                {
                    // The first kind of address has a sid the service is waiting on and competes
                    // for a place; the second has an invented sid and must fail before places
                    // matter.
                    var url = ownDeviceLogins
                        ? new Uri((await StartDeviceLoginAsync(from, identity, $"stranger-{source}-{i}"))["ws_uri"]!.GetValue<string>())
                        : new Uri($"ws://127.0.0.1:{identity.Port}{AuthSocketEndpoint.Path}?sid=stranger-{source}-{i}");
                    try
                    {
                        sockets.Add(await OpenAsync(url, null, from));
                        opened++;
                    }
                    catch (WebSocketException e)
                    {
                        // The status is found only in the message text. Any other failure is
                        // counted under its full message, so it is missing from the 401 or 503
                        // total and the assertions below fail.
                        var status = e.Message.Contains("401", StringComparison.Ordinal) ? "401" : e.Message.Contains("503", StringComparison.Ordinal) ? "503" : e.Message;
                        refused[status] = refused.GetValueOrDefault(status) + 1;
                    }
                }
            }
            if (ownDeviceLogins)
            {
                // Each address holds its share of the socket places; the rest were answered 503 before the upgrade.
                Assert.Equal(Strangers * Math.Min(perSource, limits.MaxSocketsPerSource), opened);
                Assert.Equal(Strangers * perSource - opened, refused.GetValueOrDefault("503"));
            }
            else
            {
                // None opened, none took a place: each was answered 401 before the upgrade.
                Assert.Equal(0, opened);
                Assert.Equal(Strangers * perSource, refused.GetValueOrDefault("401"));
            }
            // The service must count exactly the sockets the client holds: a refused upgrade may
            // not leave a place taken.
            Assert.Equal(opened, identity.OpenSockets);

            // The strangers' sockets are disposed only in the finally block, so the player signs
            // in while they are all still held.
            await DeviceSignInAsync(identity);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }

    [Fact]
    public async Task When_every_socket_place_is_taken_a_socket_from_an_address_holding_fewer_takes_the_newest_place_of_the_address_holding_the_most()
    {
        var limits = IdentityService.DefaultLimits();
        (limits.MaxSockets, limits.MaxSocketsPerSource) = (6, 4);
        // Four sockets from one address and two from another reach the total of six, and the first
        // address is then also at its own cap of four.
        await using var identity = IdentityService.Start(0, limits);
        // All sockets use this one token, so what is shared out here depends on the address and
        // not on the user.
        var token = identity.IssueTokens("u1").AccessToken;
        var (first, second) = (LoopbackFlood.OtherLoopbackAddress(), LoopbackFlood.OtherLoopbackAddress());
        using var fromFirst = LoopbackFlood.HttpFrom(first, identity.BaseUrl);
        using var fromSecond = LoopbackFlood.HttpFrom(second, identity.BaseUrl);
        var sockets = new List<ClientWebSocket>();
        try
        {
            // The order of opening matters: indexes 0 to 3 are the first address's sockets from
            // oldest to newest, and 4 and 5 belong to the second.
            for (var i = 0; i < 4; i++) sockets.Add(await OpenAsync(LobbyUrl(identity), token, fromFirst));
            for (var i = 0; i < 2; i++) sockets.Add(await OpenAsync(LobbyUrl(identity), token, fromSecond));
            // The first address holds its share.
            Assert.Contains("503", (await Assert.ThrowsAsync<WebSocketException>(() => OpenAsync(LobbyUrl(identity), token, fromFirst))).Message);

            // All six places are taken: the player's socket takes the place of the first address's newest, which is closed.
            using var player = await OpenAsync(LobbyUrl(identity), token);
            var buffer = new byte[256];
            // Holdings were 4 and 2, and the player's address held none. Index 3 is the newest of
            // the largest holder, so it must go, leaving 3, 2 and 1.
            var pushed = sockets[3];
            // The client learns of the close only by reading. Messages already queued are read
            // past, and the loop ends on a close frame, which changes the state, or on a dropped
            // connection, which throws.
            while (pushed.State == WebSocketState.Open)
            {
                try
                {
                    await pushed.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Limit);
                }
                catch (WebSocketException)
                {
                    break;
                }
            }
            Assert.Equal(1, identity.SocketShares.PushedOut);
            // Six less the one pushed out plus the player is six again; the wait allows for the
            // service releasing the old place a little later.
            Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => identity.OpenSockets == 6));

            // The second address holds only one fewer than the first now: it takes nobody's place.
            Assert.Contains("503", (await Assert.ThrowsAsync<WebSocketException>(() => OpenAsync(LobbyUrl(identity), token, fromSecond))).Message);
            // The unchanged count shows that the refusal cost nobody a place. Index 2 is now the
            // first address's newest socket, the one that would have gone next.
            Assert.Equal(1, identity.SocketShares.PushedOut);
            Assert.Equal(WebSocketState.Open, sockets[2].State);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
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
        // The clock is replaced before any token is issued, so that issue and expiry are measured
        // on the same time.
        identity.Clock = clock;
        var good = identity.IssueTokens("u1").AccessToken;
        // The forged token is a genuine one with its last four characters replaced. Revoked and
        // expired start from a separate token for u2, so revoking it leaves u1's token usable
        // below.
        var offered = token switch
        {
            "none" => null,
            "forged" => good[..^4] + "AAAA",
            _ => identity.IssueTokens("u2").AccessToken,
        };
        if (token == "revoked") identity.Revoke(offered!);
        // One second past the lifetime, so the result does not depend on how the exact moment of
        // expiry is treated.
        if (token == "expired") clock.Advance(TimeSpan.FromSeconds(identity.AccessTokenLifetime + 1));

        var refused = await Assert.ThrowsAsync<WebSocketException>(() => OpenAsync(LobbyUrl(identity), offered));
        Assert.Contains("401", refused.Message);
        Assert.Empty(identity.Lobby.Sessions);

        // Advancing the clock expired the first good token as well, so this case needs a fresh
        // one.
        if (token == "expired") good = identity.IssueTokens("u1").AccessToken;
        using var player = await OpenAsync(LobbyUrl(identity), good);
        var buffer = new byte[256];
        // A valid token must still open the socket after the refusal, and the first message on it
        // is the connect notice.
        var notice = await player.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Limit);
        Assert.StartsWith("type: connectNotif", Encoding.UTF8.GetString(buffer, 0, notice.Count));
    }

    [Fact]
    public async Task Open_sockets_hold_no_request_slot_and_past_their_own_cap_are_answered_503()
    {
        var limits = IdentityService.DefaultLimits();
        (limits.MaxRequestsInFlight, limits.MaxSockets) = (2, 3);
        // Three sockets against two request slots: if sockets held slots, none would be left for
        // the requests below.
        await using var identity = IdentityService.Start(0, limits);
        var token = identity.IssueTokens("u1").AccessToken;
        var sockets = new List<ClientWebSocket>();
        try
        {
            for (var i = 0; i < limits.MaxSockets; i++) sockets.Add(await OpenAsync(LobbyUrl(identity), token));
            Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => identity.OpenSockets == limits.MaxSockets));

            // More sockets than requests served at once are open: requests are answered all the same.
            using var http = new HttpClient { BaseAddress = new Uri(identity.BaseUrl) };
            // The requests run one after another, so they cannot fill the two slots by themselves.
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
            // The service has to count the place as free, 3 - 1 = 2, before the next socket is
            // tried; otherwise that one could still be answered 503.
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
        // Both endpoints get the fake clock before a socket opens, so idle time is counted on it
        // from the start.
        identity.Lobby.Clock = identity.DeviceLogin.Socket.Clock = clock;
        var idle = IdentityService.DefaultLimits().SocketIdleTimeout;
        var token = identity.IssueTokens("u1").AccessToken;
        var url = endpoint == "lobby" ? LobbyUrl(identity) : new Uri($"ws://127.0.0.1:{identity.Port}{AuthSocketEndpoint.Path}?sid=");
        // Two account checks the service handed out.
        identity.DeviceLogin.Socket.Expect("silent");
        identity.DeviceLogin.Socket.Expect("pinging");
        // Reads the list afresh on each call and unwraps the auth endpoint's entries, so the rest
        // of the test can treat both endpoints alike.
        IReadOnlyList<LobbySocketSession> Sessions() =>
            endpoint == "lobby" ? identity.Lobby.Sessions : [.. identity.DeviceLogin.Socket.Sessions.Select(s => s.Session)];
        using var silent = await OpenAsync(endpoint == "lobby" ? url : new Uri(url + "silent"), endpoint == "lobby" ? token : null);
        using var pinging = await OpenAsync(endpoint == "lobby" ? url : new Uri(url + "pinging"), endpoint == "lobby" ? token : null);
        Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => Sessions().Count == 2));
        // Relies on the sessions being listed in the order they opened, which is why the silent
        // socket is opened and awaited first.
        var (silentSession, pingingSession) = (Sessions()[0], Sessions()[1]);

        clock.Advance(idle - TimeSpan.FromSeconds(20));
        // The two endpoints have different pings: an empty text message on the lobby socket, and
        // MSG_PING on the auth socket.
        var ping = endpoint == "lobby" ? ""u8.ToArray() : "MSG_PING"u8.ToArray();
        await pinging.SendAsync(ping, WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(Limit);
        // The ping must have arrived before time moves on, or the pinging session could be judged
        // as silent as the other.
        Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => pingingSession.Received.Count == 1));
        // The silent socket has now been quiet for idle - 20 + 21, one second too long, and the
        // pinging one for only 21 seconds. The idle time must therefore be longer than 21 seconds.
        clock.Advance(TimeSpan.FromSeconds(21));

        await silentSession.Ended.WaitAsync(Limit);
        Assert.True(silentSession.ClosedAsIdle);
        Assert.False(pingingSession.Ended.IsCompleted);

        // A ping only restarts the count: another full idle time without one closes this socket
        // too.
        clock.Advance(idle);
        await pingingSession.Ended.WaitAsync(Limit);
        Assert.True(pingingSession.ClosedAsIdle);
        Assert.True(Game.Tests.Net.NetKit.WaitUntil(() => identity.OpenSockets == 0));
    }
}

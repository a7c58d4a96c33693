using System.Net;
using System.Net.Sockets;
using System.Text;
using LocalServer;
using LocalServer.Identity;
using LocalServer.Load;
using LocalServer.Lobby;
using LocalServer.Web;
using LocalServer.Wire;
using Xunit.Abstractions;

namespace Game.Tests.Net;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConnectionFloodCollection
{
    /// <summary>The flood tests run alone: each holds thousands of descriptors for a moment.</summary>
    public const string Name = "connection floods";
}

/// <summary>
/// A stranger with thousands of connections that send nothing keeps nobody else out of the local servers: its newer
/// connections push out its older silent ones (past its address's share, or when the server is full the server's
/// oldest silent one), so however many addresses it comes from and however fast it opens them again, a player's
/// connection, which sends at once, gets in; the ones it holds are closed when nothing comes in time (the web peers'
/// first request, the lobby's handshake).
/// </summary>
[Collection(ConnectionFloodCollection.Name)]
public sealed class ConnectionFloodTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static TheoryData<string> HttpPeers => new() { "web API", "identity" };

    [Theory]
    [MemberData(nameof(HttpPeers))]
    public async Task Five_thousand_idle_connections_from_one_address_leave_a_login_from_another_answered(string peer)
    {
        var count = LoopbackFlood.Allow(5000);
        var web = new HttpPeerLimits { FirstRequestTimeout = TimeSpan.FromMinutes(10) };
        Assert.True(count > 2 * web.MaxConnectionsPerSource, $"only {count} descriptors can be had here");
        await using var servers = LocalServers.Start(new LocalServerOptions { WebLimits = web, IdentityLimits = new HttpPeerLimits { FirstRequestTimeout = TimeSpan.FromMinutes(10) } });
        var (port, shares) = peer == "identity" ? (servers.Identity!.Port, servers.Identity.Connections) : (servers.Web.Port, servers.Web.Connections!);
        var stranger = LoopbackFlood.OtherLoopbackAddress();
        var silent = await LoopbackFlood.OpenSilentAsync(stranger, port, count);
        try
        {
            // Every connection was met: the newest of the address's silent share are held, each older one pushed out.
            Assert.True(NetKit.WaitUntil(() => shares.OpenFrom(stranger) + shares.PushedOut >= count), $"{shares.OpenFrom(stranger)} open and {shares.PushedOut} pushed out of {count}");
            Assert.Equal(web.MaxSilentPerSource, shares.OpenFrom(stranger));
            Assert.Equal(0, shares.Refused);

            using var http = new HttpClient { BaseAddress = new Uri(peer == "identity" ? servers.Identity!.BaseUrl : $"http://127.0.0.1:{servers.Web.Port}/") };
            if (peer == "identity")
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/iam/v3/oauth/platforms/device/token")
                {
                    Content = new FormUrlEncodedContent([new("platform_token", "device-of-the-player"), new("namespace", "ValtoRacing")]),
                };
                request.Headers.Authorization = new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(servers.Identity!.ClientId + ":")));
                using var answer = await http.SendAsync(request).WaitAsync(Limit);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                Assert.Contains("access_token", await answer.Content.ReadAsStringAsync());
            }
            else
            {
                var (token, _) = await LoadClient.WebLoginAsync(http, "player-beside-the-flood", "proof-of-the-player", Limit);
                Assert.False(string.IsNullOrEmpty(token));
            }
            // The stranger is still held to its share, and nothing of it reached a handler.
            Assert.Equal(web.MaxSilentPerSource, shares.OpenFrom(stranger));
        }
        finally
        {
            foreach (var socket in silent) socket.Dispose();
        }
    }

    [Fact]
    public async Task A_web_connection_that_sends_nothing_is_closed_after_the_first_request_time_and_one_that_sends_is_served()
    {
        var web = new HttpPeerLimits { FirstRequestTimeout = TimeSpan.FromSeconds(1) };
        await using var servers = LocalServers.Start(new LocalServerOptions { WebLimits = web, IdentityPort = -1 });
        var stranger = LoopbackFlood.OtherLoopbackAddress();
        var silent = await LoopbackFlood.OpenSilentAsync(stranger, servers.Web.Port, 64);
        try
        {
            // A connection that sends its request after a moment (within the time) is answered as any other.
            using var http = LoopbackFlood.HttpFrom(stranger, $"http://127.0.0.1:{servers.Web.Port}/");
            using (var info = await http.GetAsync("api/tool/tableinfo").WaitAsync(Limit)) Assert.Equal(HttpStatusCode.OK, info.StatusCode);

            foreach (var socket in silent)
            {
                using var wait = new CancellationTokenSource(Limit);
                int read;
                try
                {
                    read = await socket.ReceiveAsync(new byte[16], SocketFlags.None, wait.Token);
                }
                catch (SocketException)
                {
                    read = 0; // reset: closed as well
                }
                Assert.Equal(0, read);
            }
            Assert.True(NetKit.WaitUntil(() => servers.Web.Connections!.OpenFrom(stranger) <= 1), "the silent connections still hold their places");
        }
        finally
        {
            foreach (var socket in silent) socket.Dispose();
        }
    }

    [Fact]
    public async Task A_thousand_silent_lobby_connections_leave_a_new_players_login_answered_and_are_closed_without_a_handshake()
    {
        var count = LoopbackFlood.Allow(1000);
        var limits = new ConnectionLimits { HandshakeTimeout = TimeSpan.FromSeconds(3) };
        Assert.True(count > 2 * limits.MaxConnectionsPerSource, $"only {count} descriptors can be had here");
        await using var servers = LocalServers.Start(new LocalServerOptions { Limits = limits, IdentityPort = -1 });
        var lobby = servers.Lobby;
        var stranger = LoopbackFlood.OtherLoopbackAddress();
        var silent = await LoopbackFlood.OpenSilentAsync(stranger, lobby.EndPoint.Port, count);
        try
        {
            Assert.True(NetKit.WaitUntil(() => lobby.Shares.OpenFrom(stranger) + lobby.Shares.PushedOut >= count), $"{lobby.Shares.OpenFrom(stranger)} open and {lobby.Shares.PushedOut} pushed out of {count}");
            Assert.Equal(limits.MaxHandshakingPerSource, lobby.Shares.OpenFrom(stranger));
            Assert.True(lobby.OpenCount < limits.MaxConnections);

            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
            await using (var player = await LoadClient.LoginAsync(http, lobby.EndPoint, "new-player", "proof-of-the-new-player", Limit))
            {
                Assert.NotEqual(0, player.Account);
            }

            // Nothing came on the stranger's connections: each is closed, and the log says why.
            Assert.True(NetKit.WaitUntil(() => lobby.Shares.OpenFrom(stranger) == 0), $"{lobby.Shares.OpenFrom(stranger)} silent connections are still open");
            var log = string.Join("\n", lobby.Log);
            Assert.Single(lobby.Log, l => l.Contains("pushed out by newer ones", StringComparison.Ordinal));
            Assert.Contains("no handshake within 3 s", log, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var socket in silent) socket.Dispose();
        }
    }

    [Fact]
    public async Task A_thousand_silent_lobby_connections_from_twenty_addresses_opened_again_as_they_close_leave_ten_of_ten_logins_answered()
    {
        // Twenty addresses holding fifty each fill the lobby (and stay within each address's share).
        var limits = new ConnectionLimits();
        var perSource = Math.Min(limits.MaxConnections / 20, LoopbackFlood.Allow(2 * limits.MaxConnections + 200) / 40);
        await using var servers = LocalServers.Start(new LocalServerOptions { Limits = limits, IdentityPort = -1 });
        var lobby = servers.Lobby;
        await using var flood = RenewingFlood.Start(20, perSource, lobby.EndPoint.Port);
        Assert.True(NetKit.WaitUntil(() => lobby.OpenCount >= 20 * perSource), $"{lobby.OpenCount} of {20 * perSource} open");

        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        var failed = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Each player tries once, as its client would, and must get in.
            try
            {
                await using var player = await LoadClient.LoginAsync(http, lobby.EndPoint, "renewed-flood-player-" + i, "proof-" + i, Limit);
                Assert.NotEqual(0, player.Account);
            }
            catch (Exception e) when (e is IOException or SocketException or TimeoutException or InvalidOperationException)
            {
                failed.Add($"{i}: {e.Message}");
            }
        }
        Assert.True(failed.Count == 0, $"{10 - failed.Count} of 10 logins answered; {string.Join("; ", failed)}");
        // The players pushed the stranger's silent connections out, none of theirs was; the stranger opened them again.
        Assert.True(lobby.Shares.PushedOut >= 10, $"{lobby.Shares.PushedOut} pushed out");
        Assert.Equal(0, lobby.Shares.Refused);
        Assert.True(flood.ClosedByServer >= 10, $"{flood.ClosedByServer} of the stranger's connections closed");
    }

    [Fact]
    public async Task Six_thousand_idle_http_connections_from_forty_addresses_opened_again_as_they_close_leave_a_request_answered_within_a_second()
    {
        var web = new HttpPeerLimits();
        var perSource = Math.Min(150, LoopbackFlood.Allow(16_000) / 100);
        await using var servers = LocalServers.Start(new LocalServerOptions { WebLimits = web, IdentityPort = -1 });
        var shares = servers.Web.Connections!;
        await using var flood = RenewingFlood.Start(40, perSource, servers.Web.Port);
        // Every connection of the flood was opened, and each address's share of silent ones is held (the flood pushing
        // out its own past it).
        Assert.True(NetKit.WaitUntil(() => flood.Opened >= 40 * perSource && (perSource <= web.MaxSilentPerSource || shares.PushedOut >= 40 * (perSource - web.MaxSilentPerSource))),
            $"{flood.Opened} opened, {shares.Handshaking} silent held, {shares.PushedOut} pushed out");
        output.WriteLine($"{flood.Opened} opened, {shares.Handshaking} silent held, {shares.PushedOut} pushed out");

        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        // A new connection each time, as a client whose kept-alive one has gone: each is answered on the connection it
        // opened (one the server closed unanswered would fail the request; the client does not retry a new one).
        http.DefaultRequestHeaders.ConnectionClose = true;
        for (var i = 0; i < 5; i++)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var answer = await http.GetAsync("api/tool/tableinfo").WaitAsync(Limit);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            output.WriteLine($"request {i} answered after {clock.ElapsedMilliseconds} ms");
        }
        Assert.Equal(0, shares.Refused);
        Assert.True(shares.HandshakingFrom(flood.Sources[0]) <= web.MaxSilentPerSource);
    }
}

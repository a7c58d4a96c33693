using System.Net;
using System.Net.Sockets;
using System.Text;
using LocalServer;
using LocalServer.Identity;
using LocalServer.Load;
using LocalServer.Lobby;
using LocalServer.Web;
using LocalServer.Wire;

namespace Game.Tests.Net;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConnectionFloodCollection
{
    /// <summary>The flood tests run alone: each holds thousands of descriptors for a moment.</summary>
    public const string Name = "connection floods";
}

/// <summary>
/// One stranger with thousands of connections that send nothing keeps nobody else out of the local servers: past its
/// address's share the web peers and the lobby close its connections as they are accepted, and the ones they took
/// are closed when nothing comes in time (the web peers' first request, the lobby's handshake); a player from another
/// address logs in meanwhile.
/// </summary>
[Collection(ConnectionFloodCollection.Name)]
public sealed class ConnectionFloodTests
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
        await using var servers = LocalServers.Start(new LocalServerOptions { WebLimits = web });
        var (port, sources) = peer == "identity" ? (servers.Identity!.Port, servers.Identity.Sources) : (servers.Web.Port, servers.Web.Sources!);
        var stranger = LoopbackFlood.OtherLoopbackAddress();
        var silent = await LoopbackFlood.OpenSilentAsync(stranger, port, count);
        try
        {
            // Every connection was met: the address's share is held, the rest closed as accepted.
            Assert.True(NetKit.WaitUntil(() => sources.OpenFrom(stranger) + sources.Refused >= count), $"{sources.OpenFrom(stranger)} open and {sources.Refused} refused of {count}");
            Assert.Equal(web.MaxConnectionsPerSource, sources.OpenFrom(stranger));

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
            Assert.Equal(web.MaxConnectionsPerSource, sources.OpenFrom(stranger));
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
            Assert.True(NetKit.WaitUntil(() => servers.Web.Sources!.OpenFrom(stranger) <= 1), "the silent connections still hold their places");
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
            Assert.True(NetKit.WaitUntil(() => lobby.Sources.OpenFrom(stranger) + lobby.Sources.Refused >= count), $"{lobby.Sources.OpenFrom(stranger)} open and {lobby.Sources.Refused} refused of {count}");
            Assert.True(lobby.Sources.OpenFrom(stranger) <= limits.MaxConnectionsPerSource);
            Assert.True(lobby.OpenCount < limits.MaxConnections);

            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
            await using (var player = await LoadClient.LoginAsync(http, lobby.EndPoint, "new-player", "proof-of-the-new-player", Limit))
            {
                Assert.NotEqual(0, player.Account);
            }

            // Nothing came on the stranger's connections: each is closed, and the log says why.
            Assert.True(NetKit.WaitUntil(() => lobby.Sources.OpenFrom(stranger) == 0), $"{lobby.Sources.OpenFrom(stranger)} silent connections are still open");
            var log = string.Join("\n", lobby.Log);
            Assert.Contains($"connections are open from {stranger}", log, StringComparison.Ordinal);
            Assert.Contains("no handshake within 3 s", log, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var socket in silent) socket.Dispose();
        }
    }
}

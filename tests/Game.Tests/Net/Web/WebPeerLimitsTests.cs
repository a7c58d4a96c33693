using System.Net;
using System.Net.Sockets;
using System.Text;
using LocalServer;
using LocalServer.Load;
using LocalServer.Web;
using Microsoft.AspNetCore.Http;

namespace Game.Tests.Net.Web;

/// <summary>
/// The local HTTP peers meet their clients as a web server does: a request that is never finished holds only its own
/// connection, a body over the size limit is refused with 413, and a request past the cap on those served at once is
/// refused at once with 503 and a Retry-After, not queued.
/// </summary>
public sealed class WebPeerLimitsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Thirty_two_half_sent_requests_held_open_do_not_hold_a_login()
    {
        // The head time-out is far longer than the test: whatever the machine's load, the half-sent requests are still
        // waiting for the rest of their heads when the login is answered.
        var limits = new HttpPeerLimits { RequestHeadersTimeout = TimeSpan.FromMinutes(10) };
        await using var servers = LocalServers.Start(new LocalServerOptions { WebLimits = limits, IdentityPort = -1 });
        var halfOpen = new List<Socket>();
        try
        {
            for (var i = 0; i < 32; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await socket.ConnectAsync(IPAddress.Loopback, servers.Web.Port);
                // A request line and one header, never the blank line that ends the head.
                await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /api/auth/login?platformKey=slow-{i} HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
                halfOpen.Add(socket);
            }

            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
            var (token, privateKey) = await LoadClient.WebLoginAsync(http, "player-behind-the-slow-ones", "proof-of-the-player", Limit);
            Assert.False(string.IsNullOrEmpty(token));
            Assert.False(string.IsNullOrEmpty(privateKey));

            // Answered while every half-sent request still waits: none was closed or answered to make room.
            Assert.All(halfOpen, s => Assert.False(s.Poll(0, SelectMode.SelectRead), "a half-sent request was closed or answered before the login"));
            Assert.DoesNotContain(servers.Web.Requests, r => r.PlatformKey?.StartsWith("slow-", StringComparison.Ordinal) == true);
        }
        finally
        {
            foreach (var socket in halfOpen) socket.Dispose();
        }
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_with_413_and_the_server_answers_on()
    {
        await using var servers = LocalServers.Start(new LocalServerOptions { WebLimits = new HttpPeerLimits { MaxRequestBodyBytes = 1024 }, IdentityPort = -1 });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        using var large = await http.PostAsync("api/vivox/token", new StringContent(new string('x', 4096)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);
        using var info = await http.GetAsync("api/tool/tableinfo");
        Assert.Equal(HttpStatusCode.OK, info.StatusCode);
    }

    [Fact]
    public async Task A_request_past_the_cap_on_requests_at_once_is_refused_at_once_with_503_and_a_retry_time()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var host = LoopbackHttpHost.Start(0, new HttpPeerLimits { MaxRequestsInFlight = 1 }, async context =>
        {
            if (context.Request.Path == "/held")
            {
                entered.TrySetResult();
                await release.Task;
            }
            await context.Response.WriteAsync("served");
        });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{host.Port}/") };
        var held = http.GetAsync("held");
        await entered.Task.WaitAsync(Limit);

        // Refused while the held one is served, without waiting for it.
        using var refused = await http.GetAsync("next").WaitAsync(Limit);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        Assert.False(held.IsCompleted);
        Assert.Equal(1, host.Refused);

        release.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await held.WaitAsync(Limit)).StatusCode);
        using var served = await http.GetAsync("next").WaitAsync(Limit);
        Assert.Equal("served", await served.Content.ReadAsStringAsync());
    }
}

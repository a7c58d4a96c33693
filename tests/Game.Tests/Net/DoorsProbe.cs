using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;
using LocalServer.Identity;
using LocalServer.Load;
using LocalServer.Lobby.Account;
using LocalServer.Wire;
using Xunit.Abstractions;

namespace Game.Tests.Net;

[Collection(ConnectionFloodCollection.Name)]
public sealed class DoorsProbe(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private static bool Wanted(string door) => Environment.GetEnvironmentVariable("DOORS_PROBE")?.Split(',').Contains(door) == true;

    [Fact]
    public async Task Lobby()
    {
        if (!Wanted("lobby")) return;
        LoopbackFlood.Allow(4000);
        await using var servers = LocalServers.Start(new LocalServerOptions { IdentityPort = -1 });
        await using var flood = RenewingFlood.Start(20, 50, servers.Lobby.EndPoint.Port);
        output.WriteLine($"flood open {flood.WaitUntilOpen(1000, 30_000)} {flood.Open}, lobby open {servers.Lobby.OpenCount}");
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        var ok = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
        {
            var one = Stopwatch.StartNew();
            var tries = 0;
            string? last = null;
            while (one.Elapsed < TimeSpan.FromSeconds(3))
            {
                tries++;
                try
                {
                    await using var player = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "player-" + i, "proof-" + i, TimeSpan.FromSeconds(3));
                    ok++;
                    last = null;
                    break;
                }
                catch (Exception e)
                {
                    last = e.GetType().Name + " " + e.Message;
                }
            }
            output.WriteLine($"login {i}: {(last is null ? "ok" : "failed: " + last)} after {tries} tries, {one.ElapsedMilliseconds} ms");
        }
        output.WriteLine($"{ok} of 10 logins in {clock.ElapsedMilliseconds} ms; flood opened {flood.Opened}, closed {flood.ClosedByServer}, open {flood.Open}");
    }

    [Fact]
    public async Task Http()
    {
        if (!Wanted("http")) return;
        LoopbackFlood.Allow(14000);
        await using var servers = LocalServers.Start(new LocalServerOptions { IdentityPort = -1 });
        await using var flood = RenewingFlood.Start(40, 150, servers.Web.Port);
        output.WriteLine($"flood open {flood.WaitUntilOpen(6000, 30_000)} {flood.Open}");
        await Task.Delay(1000);
        for (var round = 0; round < 20; round++)
        {
            var clock = Stopwatch.StartNew();
            var failures = 0;
            while (clock.Elapsed < TimeSpan.FromSeconds(15))
            {
                using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/"), Timeout = TimeSpan.FromSeconds(10) };
                try
                {
                    using var answer = await http.GetAsync("api/tool/tableinfo");
                    if (answer.StatusCode == HttpStatusCode.OK) break;
                    failures++;
                }
                catch (Exception)
                {
                    failures++;
                }
            }
            output.WriteLine($"round {round}: answered after {clock.ElapsedMilliseconds} ms, {failures} failed tries; flood open {flood.Open}, opened {flood.Opened}, silent held {servers.Web.Connections!.Handshaking}, refused {servers.Web.Connections!.Refused}");
            await Task.Delay(700);
        }
    }

    [Fact]
    public async Task DeviceSocket()
    {
        if (!Wanted("device")) return;
        LoopbackFlood.Allow(4000);
        await using var identity = IdentityService.Start();
        var sources = RenewingFlood.StrangerAddresses(4).ToArray();
        var sockets = new List<ClientWebSocket>();
        var opened = 0;
        var refused = new Dictionary<string, int>();
        foreach (var source in sources)
        {
            using var invoker = new HttpMessageInvoker(Handler(source));
            for (var i = 0; i < 275; i++)
            {
                var socket = new ClientWebSocket();
                try
                {
                    await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{identity.Port}{AuthSocketEndpoint.Path}?sid=stranger-{source}-{i}"), invoker, CancellationToken.None).WaitAsync(Limit);
                    sockets.Add(socket);
                    opened++;
                }
                catch (Exception e)
                {
                    refused[e.Message] = refused.GetValueOrDefault(e.Message) + 1;
                    socket.Dispose();
                }
            }
        }
        output.WriteLine($"opened {opened}, refused {string.Join("; ", refused.Select(r => r.Key + " x" + r.Value))}, open sockets {identity.OpenSockets}");
        using var http = new HttpClient { BaseAddress = new Uri(identity.BaseUrl) };
        var clock = Stopwatch.StartNew();
        try
        {
            var started = await DeviceLoginAsync(http, identity);
            using var own = new ClientWebSocket();
            await own.ConnectAsync(new Uri(started["ws_uri"]!.GetValue<string>()), CancellationToken.None).WaitAsync(Limit);
            using (var form = new FormUrlEncodedContent([new("user_code", started["user_code"]!.GetValue<string>())]))
            using (var page = await http.PostAsync(DeviceLoginRoutes.PagePath, form).WaitAsync(Limit)) output.WriteLine($"grant page {page.StatusCode}");
            var buffer = new byte[256];
            var heard = new List<string>();
            while (!heard.Contains("MSG_DEVICE_AUTH_GRANT_COMPLETE"))
            {
                var frame = await own.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Limit);
                heard.Add(Encoding.UTF8.GetString(buffer, 0, frame.Count));
            }
            var token = await ExchangeAsync(http, identity, started["device_code"]!.GetValue<string>());
            output.WriteLine($"device sign-in completed in {clock.ElapsedMilliseconds} ms: {token[..Math.Min(40, token.Length)]}");
        }
        catch (Exception e)
        {
            output.WriteLine($"device sign-in failed in {clock.ElapsedMilliseconds} ms: {e.GetType().Name} {e.Message}");
        }
        foreach (var socket in sockets) socket.Dispose();
    }

    [Theory]
    [InlineData(64 * 1024, 8 * 1024, 10)]
    [InlineData(1 << 20, 16 * 1024, 40)]
    public async Task FriendFlood(int queueBytes, int readRate, int seconds)
    {
        if (!Wanted("friend")) return;
        var limits = new ConnectionLimits { SendQueueBytes = queueBytes, SocketSendBuffer = 4096 };
        await using var servers = LocalServers.Start(new LocalServerOptions { Limits = limits, IdentityPort = -1 });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        var heard = new System.Collections.Concurrent.ConcurrentQueue<int>();
        await using var target = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "target", "p-target", Limit, receiveBuffer: 2048, pushed: (code, _) => heard.Enqueue(code));
        await using var sender = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "sender", "p-sender", Limit);
        target.ReadBytesPerSecond = readRate;
        var ask = WireRecord.Of(5161).With(("Nickname", ""), ("AccountSN", target.Account));
        var cancel = WireRecord.Of(5162).With(("AccountSN", target.Account));
        var clock = Stopwatch.StartNew();
        var pairs = 0;
        var connection = servers.Lobby.Connections.First(c => c.RemoteEndPoint != null && servers.Social.IsOnline(target.Account));
        long maxQueued = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds) && target.Failure is null)
        {
            await sender.SendAsync(ask);
            await sender.SendAsync(cancel);
            pairs++;
            if (pairs % 200 == 0)
            {
                maxQueued = Math.Max(maxQueued, servers.Lobby.Connections.Max(c => c.QueuedBytes));
                await Task.Delay(100);
            }
        }
        output.WriteLine($"{pairs} pairs in {clock.ElapsedMilliseconds} ms; target failure: {target.Failure}; max queued {maxQueued}; heard {heard.Count}; drops: {string.Join(" | ", servers.Lobby.Log.Where(l => l.Contains("dropped")))}");
    }

    private static SocketsHttpHandler Handler(IPAddress source) => new()
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };

    private static string Basic(IdentityService identity) => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(identity.ClientId + ":"));

    private static async Task<JsonObject> DeviceLoginAsync(HttpClient http, IdentityService identity)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/iam/oauth2/ns/ValtoRacing/p/steam/authorize")
        {
            Content = new FormUrlEncodedContent([new("platform_token", "ticket-of-the-player"), new("code_challenge_method", "S256"), new("code_challenge", "c")]),
        };
        request.Headers.TryAddWithoutValidation("Authorization", Basic(identity));
        using var answer = await http.SendAsync(request).WaitAsync(Limit);
        return (JsonObject)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    }

    private static async Task<string> ExchangeAsync(HttpClient http, IdentityService identity, string deviceCode)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/iam/oauth2/ns/ValtoRacing/token")
        {
            Content = new FormUrlEncodedContent([new("grant_type", "authorization_code"), new("code", deviceCode)]),
        };
        request.Headers.TryAddWithoutValidation("Authorization", Basic(identity));
        using var answer = await http.SendAsync(request).WaitAsync(Limit);
        return await answer.Content.ReadAsStringAsync();
    }
}

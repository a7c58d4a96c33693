using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.Net;
using LocalServer.Identity;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// What the identity service keeps of sign-ins that wait for a player: a connection that asks again and again pushes
/// out only its own oldest, a full table takes from the address that holds the most, device logins expire by their
/// "expires_in" and are found by their codes, and request lines are written only when asked for.
/// </summary>
public sealed class SignInSharesTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private IdentityService _identity = null!;
    private readonly List<HttpClient> _clients = [];

    public Task InitializeAsync()
    {
        _identity = IdentityService.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        foreach (var s in _sockets) s.Dispose();
        await _identity.DisposeAsync();
    }

    private string Basic => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(_identity.ClientId + ":"));

    /// <summary>An HTTP client on one connection of its own (from <paramref name="source"/>, 127.0.0.1 unless given).</summary>
    private HttpClient Client(IPAddress? source = null)
    {
        var client = source is null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = 1 }) { BaseAddress = new Uri(_identity.BaseUrl) }
            : LoopbackFlood.HttpFrom(source, _identity.BaseUrl);
        _clients.Add(client);
        return client;
    }

    /// <summary>An authorize request's sign-in page id; <paramref name="close"/> ends the connection after it.</summary>
    private async Task<string> SignInRequestAsync(HttpClient client, bool close = false)
    {
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(new string('v', 64)))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var request = new HttpRequestMessage(HttpMethod.Get, "/iam/oauth2/authorize?platform_id=halvane&redirect_uri=" + Uri.EscapeDataString(_identity.OAuth.RedirectUri)
            + $"&client_id={_identity.ClientId}&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state=s");
        request.Headers.TryAddWithoutValidation("Authorization", Basic);
        if (close) request.Headers.ConnectionClose = true;
        using var answer = await client.SendAsync(request).WaitAsync(Limit);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var page = new Uri(JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["redirect_to"]!.GetValue<string>());
        return System.Web.HttpUtility.ParseQueryString(page.Query)["request"]!;
    }

    private async Task<HttpStatusCode> PageAsync(string request)
    {
        using var page = await Client().GetAsync(IdentityOAuth.SignInPath + "?request=" + request).WaitAsync(Limit);
        return page.StatusCode;
    }

    [Fact]
    public async Task A_flood_of_authorize_requests_from_one_connection_pushes_out_only_its_own_and_a_players_page_still_opens()
    {
        _identity.OAuth.WaitingPerConnection = 8;
        var players = await SignInRequestAsync(Client());
        var flooder = Client();
        var flood = new List<string>();
        for (var i = 0; i < 100; i++) flood.Add(await SignInRequestAsync(flooder));

        Assert.Equal(1 + 8, _identity.OAuth.PendingSignIns);
        Assert.Equal(HttpStatusCode.OK, await PageAsync(players));
        Assert.Equal(HttpStatusCode.OK, await PageAsync(flood[^1]));
        Assert.Equal(HttpStatusCode.NotFound, await PageAsync(flood[^9]));
    }

    [Fact]
    public async Task A_full_table_takes_from_the_address_that_holds_the_most_so_a_flood_on_new_connections_keeps_its_own_address_only()
    {
        _identity.OAuth.WaitingKept = 20;
        var players = await SignInRequestAsync(Client());
        var stranger = LoopbackFlood.OtherLoopbackAddress();
        var flooder = Client(stranger);
        for (var i = 0; i < 60; i++) await SignInRequestAsync(flooder, close: true);

        Assert.Equal(20, _identity.OAuth.PendingSignIns);
        Assert.Equal(19, _identity.OAuth.PendingSignInsFrom(stranger.ToString()));
        Assert.Equal(HttpStatusCode.OK, await PageAsync(players));
    }

    private async Task<JsonObject> DeviceLoginAsync(HttpClient client, string credential)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/iam/oauth2/ns/ValtoRacing/p/steam/authorize")
        {
            Content = new FormUrlEncodedContent([new("platform_token", credential), new("code_challenge_method", "S256"), new("code_challenge", "c")]),
        };
        request.Headers.TryAddWithoutValidation("Authorization", Basic);
        using var answer = await client.SendAsync(request).WaitAsync(Limit);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (JsonObject)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    }

    private async Task<(HttpStatusCode Status, string Error)> ExchangeAsync(string deviceCode)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/iam/oauth2/ns/ValtoRacing/token")
        {
            Content = new FormUrlEncodedContent([new("grant_type", "authorization_code"), new("code", deviceCode)]),
        };
        request.Headers.TryAddWithoutValidation("Authorization", Basic);
        using var answer = await Client().SendAsync(request).WaitAsync(Limit);
        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return (answer.StatusCode, body["error"]?.GetValue<string>() ?? "");
    }

    private readonly List<System.Net.WebSockets.ClientWebSocket> _sockets = [];

    /// <summary>The device's auth socket, on which it hears the grant (the page grants only a device that listens).</summary>
    private async Task ListenAsync(JsonObject started)
    {
        var socket = new System.Net.WebSockets.ClientWebSocket();
        _sockets.Add(socket);
        await socket.ConnectAsync(new Uri(started["ws_uri"]!.GetValue<string>()), CancellationToken.None).WaitAsync(Limit);
        var sid = System.Web.HttpUtility.ParseQueryString(new Uri(started["ws_uri"]!.GetValue<string>()).Query)["sid"];
        Assert.True(NetKit.WaitUntil(() => _identity.DeviceLogin.Socket.Sessions.Any(s => s.Sid == sid)));
    }

    private async Task<HttpStatusCode> GrantOnPageAsync(string userCode)
    {
        using var form = new FormUrlEncodedContent([new("user_code", userCode)]);
        using var page = await Client().PostAsync(DeviceLoginRoutes.PagePath, form).WaitAsync(Limit);
        return page.StatusCode;
    }

    [Fact]
    public async Task A_device_login_waits_until_its_expires_in_then_answers_expired_token_and_its_code_grants_nothing()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        _identity.Clock = clock;
        var started = await DeviceLoginAsync(Client(), "ticket-of-a-player");
        var deviceCode = started["device_code"]!.GetValue<string>();
        Assert.Equal(600, started["expires_in"]!.GetValue<int>());
        await ListenAsync(started);

        clock.Advance(TimeSpan.FromSeconds(599));
        Assert.Equal((HttpStatusCode.BadRequest, "authorization_pending"), await ExchangeAsync(deviceCode));
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(HttpStatusCode.NotFound, await GrantOnPageAsync(started["user_code"]!.GetValue<string>()));
        Assert.Equal((HttpStatusCode.BadRequest, "expired_token"), await ExchangeAsync(deviceCode));
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_grant"), await ExchangeAsync(deviceCode));

        // Forgotten for good a lifetime later, however many were started meanwhile.
        for (var i = 0; i < 5; i++) await DeviceLoginAsync(Client(), "ticket-" + i);
        clock.Advance(TimeSpan.FromSeconds(2 * 600));
        await DeviceLoginAsync(Client(), "ticket-last");
        Assert.Equal(1, _identity.DeviceLogin.Waiting);
    }

    [Fact]
    public async Task A_flood_of_device_logins_from_one_connection_keeps_its_own_share_and_a_players_code_is_found_and_granted()
    {
        _identity.DeviceLogin.WaitingPerConnection = 5;
        var player = await DeviceLoginAsync(Client(), "ticket-of-the-player");
        await ListenAsync(player);
        var flooder = Client();
        for (var i = 0; i < 200; i++) await DeviceLoginAsync(flooder, "stranger-" + i);
        Assert.Equal(1 + 5, _identity.DeviceLogin.Waiting);

        Assert.Equal(HttpStatusCode.OK, await GrantOnPageAsync(player["user_code"]!.GetValue<string>()));
        Assert.Equal((HttpStatusCode.OK, ""), await ExchangeAsync(player["device_code"]!.GetValue<string>()));
        Assert.Equal(5, _identity.DeviceLogin.Waiting);
    }

    [Fact]
    public async Task Requests_write_a_line_each_only_when_asked_for()
    {
        var log = new StringWriter();
        _identity.Log = TextWriter.Synchronized(log);
        for (var i = 0; i < 3; i++) (await Client().GetAsync("/help").WaitAsync(Limit)).Dispose();
        Assert.Equal(3, _identity.Requests.Count);
        Assert.Equal("", log.ToString());

        _identity.LogRequests = true;
        for (var i = 0; i < 3; i++) (await Client().GetAsync("/help").WaitAsync(Limit)).Dispose();
        Assert.Equal(3, log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l == "identity GET /help 200"));
    }
}

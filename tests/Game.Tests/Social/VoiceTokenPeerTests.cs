/*
 * Sends token requests over real HTTP to a WebApiServer and checks which accounts and channels it
 * signs for. For each test InitializeAsync starts a server on its own port, opens a lobby session
 * for one account and points VivoxManager at the server. The LoginBook is shared by test and
 * server, so a session issued in the test is known to the server at once. The first test goes
 * through VivoxTokenProvider, the second posts the claims itself to control the bearer.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using LocalServer.Web;

namespace Game.Tests.Social;

/// <summary>The voice token over loopback: the local web peer signs only for an account logged in at the lobby, as its own sender and target, and joinable channels.</summary>
[Collection(EngineCollection.Name)]
public sealed class VoiceTokenPeerTests : IAsyncLifetime
{
    private readonly LoginBook _book = new();
    private readonly MemoryLogSink _log = new();
    private WebApiServer? _server;
    private LoginSession? _session;

    public Task InitializeAsync()
    {
        Log.SetSinks(_log);
        _server = new WebApiServer(_book).Start();
        _session = _book.Issue("platform-key-1");
        // Issue alone is just a web login. Opening the lobby session is what lets this account get
        // a token without a bearer, and the second test leaves the step out for its other account.
        _book.OpenLobbySession(_session);
        UserData.Instance.AuthToken = _session.Token;
        VivoxManager.SetAuthServer("127.0.0.1", _server.Port);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        Log.SetSinks(new ConsoleLogSink());
        if (_server is not null) await _server.DisposeAsync();
    }

    [Theory]
    [InlineData("self", "self", "", true)]
    [InlineData("self", "", "sip:confctl-g-World_3@voice", true)]
    [InlineData("self", "", "sip:confctl-g-Party_7@voice", true)]
    [InlineData("bare", "", "", true)] // "sip:{account}"
    [InlineData("other", "", "", false)] // an account that never logged in at the lobby as the sender
    [InlineData("self", "other", "", false)] // another account as the target
    [InlineData("", "", "", false)] // no sender
    [InlineData("self", "", "sip:confctl-g-Club_1@voice", false)] // a channel this game never joins
    [InlineData("self", "", "sip:confctl-g-World_@voice", false)]
    public async Task The_web_peer_signs_only_for_an_account_logged_in_at_the_lobby_and_its_channels(string from, string sub, string channel, bool signed)
    {
        var me = _session!.AccountSN;
        // Turns the words of the cases into addresses at run time, as the account number is not
        // known before the session is issued. An unlisted word, such as the empty one, gives an
        // empty address.
        string Address(string who) => who switch { "self" => $"sip:.iss.{me}.@voice", "bare" => $"sip:{me}", "other" => $"sip:.iss.{me + 1}.@voice", _ => "" };
        var token = await new VivoxTokenProvider().GetTokenAsync("iss", TimeSpan.FromSeconds(90), Address(sub), "join", channel, Address(from), null);
        Assert.Equal(signed, token is not null);
        Assert.Equal(signed, _server!.VoiceTokens.Check(token));
        // A changed token must not verify. For a refused request token is null and this checks the
        // plain text "x", so the line holds in both outcomes.
        Assert.False(_server.VoiceTokens.Check(token + "x"));
        if (token is not null) Assert.DoesNotContain(_log.Entries, e => e.Text.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains(_session.Token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_account_with_only_a_web_login_gets_no_token_and_a_bearer_acts_only_for_its_own_account()
    {
        var webOnly = _book.Issue("platform-key-2");
        // The doubled braces are literal ones in an interpolated string. Only the account in the
        // sender address varies between the posts.
        string Claims(long account) => $"{{\"iss\":\"iss\",\"exp\":90,\"vxa\":\"login\",\"f\":\"sip:.iss.{account}.@voice\",\"t\":\"\",\"sub\":\"\"}}";
        using var http = new HttpClient();
        async Task<int> Post(long account, string? bearer)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{_server!.Port}/api/vivox/token")
            {
                Content = new StringContent(Claims(account), System.Text.Encoding.UTF8, "application/json"),
            };
            if (bearer is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
            using var response = await http.SendAsync(request);
            return (int)response.StatusCode;
        }

        Assert.Equal(403, await Post(webOnly.AccountSN, null)); // not logged in at the lobby
        // The same claims were refused one line earlier, so the bearer makes the difference: it
        // stands in for the lobby login, but only for the account it was issued to.
        Assert.Equal(200, await Post(webOnly.AccountSN, webOnly.Token)); // its own login's bearer
        Assert.Equal(403, await Post(_session!.AccountSN, webOnly.Token)); // another account's bearer
        Assert.Equal(403, await Post(webOnly.AccountSN, "jwt-unknown"));
    }
}

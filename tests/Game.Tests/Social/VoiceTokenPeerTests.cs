using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using LocalServer.Web;

namespace Game.Tests.Social;

/// <summary>The voice token over loopback: the local web peer signs only for the bearer's own account and joinable channels.</summary>
[Collection(EngineCollection.Name)]
public sealed class VoiceTokenPeerTests : IAsyncLifetime
{
    private readonly LoginBook _book = new();
    private readonly MemoryLogSink _log = new();
    private WebApiServer? _server;
    private LoginSession? _session;

    public Task InitializeAsync()
    {
        StaticServices.ResetAll();
        Log.SetSinks(_log);
        _server = new WebApiServer(_book).Start();
        _session = _book.Issue("platform-key-1");
        UserData.Instance.AuthToken = _session.Token;
        VivoxManager.SetAuthServer("127.0.0.1", _server.Port);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        Log.SetSinks(new ConsoleLogSink());
        if (_server is not null) await _server.DisposeAsync();
        StaticServices.ResetAll();
    }

    [Theory]
    [InlineData("self", "self", "", true)]
    [InlineData("self", "", "sip:confctl-g-World_3@voice", true)]
    [InlineData("self", "", "sip:confctl-g-Party_7@voice", true)]
    [InlineData("other", "", "", false)] // another account as the sender
    [InlineData("self", "other", "", false)] // another account as the target
    [InlineData("self", "", "sip:confctl-g-Club_1@voice", false)] // a channel this game never joins
    [InlineData("self", "", "sip:confctl-g-World_@voice", false)]
    [InlineData("nobearer", "", "", false)]
    public async Task The_web_peer_signs_only_for_the_bearers_account_and_its_channels(string from, string sub, string channel, bool signed)
    {
        var me = _session!.AccountSN;
        string Address(string who) => who switch { "self" => $"sip:.iss.{me}.@voice", "other" => $"sip:.iss.{me + 1}.@voice", _ => "" };
        if (from == "nobearer") UserData.Instance.AuthToken = string.Empty;
        var token = await new VivoxTokenProvider().GetTokenAsync("iss", TimeSpan.FromSeconds(90), Address(sub), "join", channel,
            from == "nobearer" ? $"sip:{me}" : Address(from), null);
        Assert.Equal(signed, token is not null);
        Assert.Equal(signed, _server!.VoiceTokens.Check(token));
        Assert.False(_server.VoiceTokens.Check(token + "x"));
        if (token is not null) Assert.DoesNotContain(_log.Entries, e => e.Text.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains(_session.Token, StringComparison.Ordinal));
    }
}

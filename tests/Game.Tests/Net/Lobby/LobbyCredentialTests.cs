using LocalServer;
using LocalServer.Load;
using LocalServer.Lobby.Account;
using LocalServer.Web;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// Who may log in to the local servers, tried with scripted clients over the real protocol: a session key alone
/// resumes nothing, a platform key's bound proof outlives a restart, a token is used once and a later login of an
/// account closes the earlier connection, and logins wait for their use however many come after.
/// </summary>
public sealed class LobbyCredentialTests : IAsyncLifetime
{
    /// <summary>
    /// The bound of one scripted client step (a login, a request): it only ends a step that failed. The steps run on
    /// the process's thread pool, which a busy test run (other tests' blocking waits) keeps short of threads, so the
    /// bound scales with the machine's load as the tests' other waits do.
    /// </summary>
    private static TimeSpan Limit => TimeSpan.FromMilliseconds(TestTime.Scaled(20_000));

    private readonly string _data = Path.Combine(Path.GetTempPath(), "lobby-credentials-" + Guid.NewGuid().ToString("N"));
    private LocalServers _servers = null!;
    private HttpClient _http = null!;

    public Task InitializeAsync()
    {
        Start();
        return Task.CompletedTask;
    }

    private void Start()
    {
        _servers = LocalServers.Start(new LocalServerOptions { DataFolder = _data });
        _http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{_servers.Web.Port}/") };
    }

    private async Task RestartAsync()
    {
        _http.Dispose();
        await _servers.DisposeAsync();
        Start();
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _servers.DisposeAsync();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private Task<LoadClient> LogIn(string platformKey) => LoadClient.LoginAsync(_http, _servers.Lobby.EndPoint, platformKey, "proof-of-" + platformKey, Limit);

    private static async Task<int> CodeOf(LoadClient client, WireRecord request, bool encrypt = false)
    {
        var (record, _) = await client.RequestAsync(request.Shape.Code, request.ToBytes(), compress: false, encrypt, Limit);
        return new RecordReader(record).Int32();
    }

    public static TheoryData<string> ForeignKeys => new() { "the built-in handshake key", "another login's key" };

    [Theory]
    [MemberData(nameof(ForeignKeys))]
    public async Task A_session_key_resumes_nothing_on_a_handshake_the_login_did_not_open(string foreign)
    {
        await using var victim = await LogIn("resume-victim");
        var sessionKey = _servers.Book.FindByToken(victim.Token)!.SessionKey;
        var before = _servers.Store.Load(victim.Account)!.Nickname;
        var key = foreign == "another login's key" ? (await LoadClient.WebLoginAsync(_http, "resume-thief", "proof-of-thief", Limit)).PrivateKey : "local-private-key";

        await using var thief = await LoadClient.ConnectAsync(_servers.Lobby.EndPoint, key, Limit);
        var resume = WireRecord.Of(5002).With(("AccountSN", victim.Account), ("SessionKey", sessionKey));
        Assert.Equal(RuleOutcome.InvalidSession, await CodeOf(thief, resume, encrypt: true));
        Assert.Equal(RuleOutcome.InvalidSession, await CodeOf(thief, WireRecord.Of(5003).With(("Nickname", "Stolen1"))));
        Assert.Equal(before, _servers.Store.Load(victim.Account)!.Nickname);

        // The victim's own client, on a handshake with its login's key, still resumes.
        await using var own = await LoadClient.ConnectAsync(_servers.Lobby.EndPoint, victim.PrivateKey, Limit);
        Assert.Equal(RuleOutcome.Success, await CodeOf(own, resume, encrypt: true));
    }

    [Fact]
    public async Task After_a_restart_a_bound_platform_key_still_needs_its_proof()
    {
        await LoadClient.WebLoginAsync(_http, "bound-key", "the-proof", Limit);
        await RestartAsync();

        foreach (var proof in new[] { null, "another-proof" })
            await Assert.ThrowsAsync<InvalidOperationException>(() => LoadClient.WebLoginAsync(_http, "bound-key", proof, Limit));
        await LoadClient.WebLoginAsync(_http, "bound-key", "the-proof", Limit);
        // The store keeps the proof's hash, never the proof.
        foreach (var file in Directory.GetFiles(_data, AccountStore.FileName + "*"))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Assert.DoesNotContain("the-proof", new StreamReader(stream, System.Text.Encoding.Latin1).ReadToEnd(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_token_logs_in_once_and_a_later_login_of_the_account_closes_the_earlier_connection()
    {
        await using var first = await LogIn("twice");

        // The same token on a second connection (a fresh handshake with the same key) is refused; the first stays.
        await using var copy = await LoadClient.ConnectAsync(_servers.Lobby.EndPoint, first.PrivateKey, Limit, first.Token);
        Assert.Equal(RuleOutcome.InvalidToken, await copy.LobbyLoginAsync(Limit));
        Assert.Equal(RuleOutcome.Success, await CodeOf(first, WireRecord.Of(5153)));

        // The client's own reconnection (its previous peer resumed) may present its token again.
        await using var reconnected = await LoadClient.ConnectAsync(_servers.Lobby.EndPoint, first.PrivateKey, Limit, first.Token, reconnectionOf: first);
        Assert.True(reconnected.Resumed);
        Assert.Equal(RuleOutcome.Success, await reconnected.LobbyLoginAsync(Limit));
        Assert.True(NetKit.WaitUntil(() => first.IsClosed, 20_000), "the replaced connection stayed open");

        // A new login of the account closes the earlier connection and ends its token and session key.
        var oldKey = _servers.Book.FindByToken(reconnected.Token)!.SessionKey;
        await using var second = await LogIn("twice");
        Assert.True(NetKit.WaitUntil(() => reconnected.IsClosed, 20_000), "the earlier connection stayed open");
        Assert.Null(_servers.Book.FindByToken(reconnected.Token));
        Assert.Null(_servers.Book.FindBySessionKey(second.Account, oldKey));
        Assert.Equal(RuleOutcome.Success, await CodeOf(second, WireRecord.Of(5153)));
        Assert.True(NetKit.WaitUntil(() => _servers.Social.IsOnline(second.Account), 20_000));
    }

    [Fact]
    public void Logins_wait_for_their_use_however_many_come_after_until_their_time_out()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var book = new LoginBook(clock) { LoginLifetime = TimeSpan.FromMinutes(10) };
        var early = book.Issue("early");
        var many = Enumerable.Range(0, 300).Select(i => book.Issue("player-" + i)).ToList();
        Assert.Same(early, book.FindByToken(early.Token));
        Assert.Contains(early.PrivateKey, book.PrivateKeys());

        var used = many[0];
        Assert.Same(used, book.UseToken(used.Token, peerId: 7, resumedPeer: false).Session);
        book.OpenLobbySession(used);
        Assert.Equal("the access token was used already", book.UseToken(used.Token, peerId: 8, resumedPeer: false).Refusal);
        Assert.Null(book.UseToken(used.Token, peerId: 8, resumedPeer: true).Session);

        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Null(book.FindByToken(early.Token));
        Assert.Same(used, book.FindByToken(used.Token));
        Assert.Equal(1, book.Count);
    }

    /// <summary>The web login's answer: its status and, on success, the response code; no exception for a refusal.</summary>
    private async Task<int> WebLoginStatus(string platformKey, string? proof)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/auth/login?platformKey={Uri.EscapeDataString(platformKey)}");
        if (proof is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", proof);
        using var response = await _http.SendAsync(request).WaitAsync(Limit);
        return (int)response.StatusCode;
    }

    public static TheoryData<string, (string? Proof, int Status)[]> ProofRounds => new()
    {
        // what happens to a new key, then each login in turn: its proof and the status it gets
        { "a first login without a proof opens nothing", [(null, 401), (null, 401), ("late-claim", 200), (null, 401), ("other-claim", 401)] },
        { "the first proof holds the key at once", [("first-proof", 200), ("third-party", 401), (null, 401), ("first-proof", 200)] },
        { "an empty proof is no proof", [("", 401), ("first-proof", 200), ("", 401)] },
    };

    [Theory]
    [MemberData(nameof(ProofRounds))]
    public async Task A_new_platform_key_is_bound_to_its_first_logins_proof_and_never_logs_in_without_one(string what, (string? Proof, int Status)[] rounds)
    {
        var key = "key-" + Guid.NewGuid().ToString("N")[..8];
        var got = new List<(string?, int)>();
        foreach (var (proof, _) in rounds) got.Add((proof, await WebLoginStatus(key, proof)));
        Assert.True(rounds.SequenceEqual(got), what + ": " + string.Join(", ", got));
    }

    [Fact]
    public async Task The_sdk_users_token_takes_back_a_key_another_proof_claimed_first_and_no_proof_then_logs_it_in()
    {
        var identity = _servers.Identity!;
        var user = "u-" + Guid.NewGuid().ToString("N")[..8];
        // A third party that knows the user's id gets there first with a proof of its own.
        Assert.Equal(200, await WebLoginStatus(user, "claimed-first"));

        var (token, _) = identity.IssueTokens(user);
        Assert.Equal(200, await WebLoginStatus(user, token));

        // From now on only the user's tokens log the key in: the early claim, no proof, and the text the binding is made of are refused.
        foreach (var proof in new[] { "claimed-first", null, "sdk-user:" + user, "sdk-user" })
            Assert.Equal(401, await WebLoginStatus(user, proof));
        Assert.Equal(200, await WebLoginStatus(user, identity.IssueTokens(user).AccessToken));
        Assert.Equal(401, await WebLoginStatus(user, identity.IssueTokens("someone-else").AccessToken));
    }

    [Fact]
    public async Task A_cheat_before_a_log_in_is_told_it_has_no_session_like_every_other_request()
    {
        var (_, privateKey) = await LoadClient.WebLoginAsync(_http, "early-cheat", "proof-of-early-cheat", Limit);
        await using var early = await LoadClient.ConnectAsync(_servers.Lobby.EndPoint, privateKey, Limit);
        Assert.Equal(RuleOutcome.InvalidSession, await CodeOf(early, WireRecord.Of(6000)));
        Assert.Equal(RuleOutcome.InvalidSession, await CodeOf(early, WireRecord.Of(5007)));
        Assert.Contains(_servers.Accounts.Incidents, i => i.Code == 6000 && i.Kind == "before log-in");

        await using var player = await LogIn("cheater");
        Assert.Equal(RuleOutcome.NotEnoughPermission, await CodeOf(player, WireRecord.Of(6000)));
    }

    [Fact]
    public async Task The_store_and_its_folder_are_the_owners_alone_from_their_creation()
    {
        if (OperatingSystem.IsWindows()) return; // the user's own folders keep others out there
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        await using var player = await LogIn("owner-only");
        Assert.Equal(RuleOutcome.Success, await CodeOf(player, WireRecord.Of(5503).With(("VehicleItemSN", _servers.Store.Load(player.Account)!.SelectedVehicle))));

        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(_data) & others);
        var files = Directory.GetFiles(_data, AccountStore.FileName + "*");
        Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.All(files, f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
    }

    [Fact]
    public async Task A_store_left_readable_by_others_is_narrowed_to_its_owner_when_opened()
    {
        if (OperatingSystem.IsWindows()) return;
        await RestartWith(() =>
        {
            foreach (var file in Directory.GetFiles(_data, AccountStore.FileName + "*"))
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        });
        foreach (var file in Directory.GetFiles(_data, AccountStore.FileName + "*"))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    private async Task RestartWith(Action whileStopped)
    {
        _http.Dispose();
        await _servers.DisposeAsync();
        whileStopped();
        Start();
    }
}

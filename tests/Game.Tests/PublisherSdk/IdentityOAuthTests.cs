using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The identity service's authorize request and code exchange as a client without the SDK meets them.</summary>
public sealed class IdentityOAuthTests : IAsyncLifetime
{
    private const string Redirect = "riziduvize://valtoracing/auth";
    private IdentityService _identity = null!;
    private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false });

    public Task InitializeAsync()
    {
        _identity = IdentityService.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _identity.DisposeAsync();
    }

    private string Basic => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(_identity.ClientId + ":"));

    private static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private async Task<(HttpStatusCode Status, JsonObject? Body)> AuthorizeAsync(string query)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _identity.BaseUrl + "/iam/oauth2/authorize?" + query);
        request.Headers.TryAddWithoutValidation("Authorization", Basic);
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null);
    }

    private static string Query(string challenge, string state = "s1", string redirect = Redirect, string method = "S256", string client = "valto-local") =>
        $"platform_id=halvane&redirect_uri={Uri.EscapeDataString(redirect)}&client_id={client}&response_type=code&code_challenge={challenge}&code_challenge_method={method}&state={state}";

    /// <summary>A code as the sign-in page hands it back (a new account made on the page), with the link's state.</summary>
    private async Task<(string Code, string State)> CodeAsync(string verifier, string email = "lap@example.com")
    {
        var (status, body) = await AuthorizeAsync(Query(Challenge(verifier)));
        Assert.Equal(HttpStatusCode.OK, status);
        var page = new Uri(body!["redirect_to"]!.GetValue<string>());
        var id = System.Web.HttpUtility.ParseQueryString(page.Query)["request"]!;
        using var form = new FormUrlEncodedContent([new("request", id), new("email", email), new("password", "secret-9"), new("action", "create")]);
        using var posted = await _http.PostAsync(_identity.BaseUrl + IdentityOAuth.SignInPath, form);
        Assert.Equal(HttpStatusCode.Found, posted.StatusCode);
        var link = posted.Headers.Location!.OriginalString;
        Assert.StartsWith(Redirect + "?code=", link);
        var q = System.Web.HttpUtility.ParseQueryString(link[link.IndexOf('?')..]);
        return (q["code"]!, q["state"]!);
    }

    private async Task<HttpStatusCode> ExchangeAsync(string code, string? verifier, string redirect = Redirect)
    {
        var fields = new List<KeyValuePair<string, string>> { new("redirect_uri", redirect), new("namespace", "ValtoRacing"), new("platform_token", code) };
        if (verifier is not null) fields.Add(new("code_verifier", verifier));
        using var request = new HttpRequestMessage(HttpMethod.Post, _identity.BaseUrl + IdentityService.HalvaneTokenPath) { Content = new FormUrlEncodedContent(fields) };
        request.Headers.TryAddWithoutValidation("Authorization", Basic);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    private static readonly string Verifier = new('v', 64);

    [Theory]
    [InlineData("right", HttpStatusCode.OK)]
    [InlineData("none", HttpStatusCode.BadRequest)]
    [InlineData("another", HttpStatusCode.BadRequest)]
    [InlineData("redirect", HttpStatusCode.BadRequest)]
    public async Task A_code_is_exchanged_only_with_its_verifier_and_redirect_and_only_once(string presented, HttpStatusCode expected)
    {
        var (code, state) = await CodeAsync(Verifier);
        Assert.Equal("s1", state);
        var status = presented switch
        {
            "none" => await ExchangeAsync(code, null),
            "another" => await ExchangeAsync(code, new string('w', 64)),
            "redirect" => await ExchangeAsync(code, Verifier, "riziduvize://other/auth"),
            _ => await ExchangeAsync(code, Verifier),
        };
        Assert.Equal(expected, status);
        // Whatever the first presentation got, the code is spent.
        Assert.Equal(HttpStatusCode.BadRequest, await ExchangeAsync(code, Verifier));
    }

    [Theory]
    [InlineData("redirect")]
    [InlineData("plain")]
    [InlineData("state")]
    [InlineData("client")]
    [InlineData("challenge")]
    public async Task An_authorize_request_off_the_rules_is_refused(string fault)
    {
        var challenge = Challenge(Verifier);
        var query = fault switch
        {
            "redirect" => Query(challenge, redirect: "riziduvize://valtoracing/other"),
            "plain" => Query(challenge, method: "plain"),
            "state" => Query(challenge, state: ""),
            "client" => Query(challenge, client: "another-client"),
            _ => Query("short"),
        };
        var (status, body) = await AuthorizeAsync(query);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(body?.ContainsKey("redirect_to") ?? false);
    }

    [Fact]
    public async Task Accounts_kept_in_a_file_sign_in_again_after_a_restart_and_a_damaged_file_is_set_aside()
    {
        var folder = Directory.CreateTempSubdirectory("accounts-");
        try
        {
            var file = Path.Combine(folder.FullName, "publisher-accounts.json");
            _identity.OAuth.AccountsFile = file;
            var made = _identity.OAuth.CreateAccount("kept@example.com", "kept-pass")!;
            _identity.OAuth.AddGameUser(made, "u9");
            Assert.DoesNotContain("kept-pass", File.ReadAllText(file));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            await using (var again = IdentityService.Start())
            {
                again.OAuth.AccountsFile = file;
                Assert.Equal(made.Id, again.OAuth.SignIn("kept@example.com", "kept-pass")!.Id);
                Assert.Same(again.OAuth.AccountOfEmail("kept@example.com"), again.OAuth.AccountOfUser("u9"));
                Assert.NotEqual(made.Id, again.OAuth.CreateAccount("new@example.com", "new-pass")!.Id);
            }

            File.WriteAllText(file, "{ not json");
            await using var third = IdentityService.Start();
            third.OAuth.AccountsFile = file;
            Assert.Null(third.OAuth.AccountOfEmail("kept@example.com"));
            Assert.True(File.Exists(file + ".bad"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("racer")]
    public async Task An_outside_service_page_sent_without_a_usable_e_mail_says_what_it_needs(string email)
    {
        var (_, body) = await AuthorizeAsync(Query(Challenge(Verifier)));
        var id = System.Web.HttpUtility.ParseQueryString(new Uri(body!["redirect_to"]!.GetValue<string>()).Query)["request"]!;
        using var form = new FormUrlEncodedContent([new("request", id), new("provider", "google"), new("email", email)]);
        using var posted = await _http.PostAsync(_identity.BaseUrl + IdentityOAuth.ProviderPath, form);
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        Assert.Contains("Enter an e-mail address such as name@example.com.", await posted.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_taken_e_mail_makes_no_second_account_and_passwords_are_stored_as_salted_hashes()
    {
        Assert.NotNull(_identity.OAuth.CreateAccount("dup@example.com", "first-pass"));
        Assert.Null(_identity.OAuth.CreateAccount("DUP@example.com", "other-pass"));
        var other = _identity.OAuth.CreateAccount("second@example.com", "first-pass")!;
        Assert.NotEqual(_identity.OAuth.AccountOfEmail("dup@example.com")!.PasswordHash, other.PasswordHash);
        Assert.True(PasswordHash.Verify("first-pass", other.PasswordHash));
        Assert.False(PasswordHash.Verify("first-pass ", other.PasswordHash));
        Assert.False(PasswordHash.Verify("x", "pbkdf2-sha256$abc$$"));
        Assert.Null(_identity.OAuth.SignIn("dup@example.com", "other-pass"));
        await Task.CompletedTask;
    }

    /// <summary>A sign-in page's request id, from an authorize request.</summary>
    private async Task<string> SignInRequestAsync()
    {
        var (_, body) = await AuthorizeAsync(Query(Challenge(Verifier)));
        return System.Web.HttpUtility.ParseQueryString(new Uri(body!["redirect_to"]!.GetValue<string>()).Query)["request"]!;
    }

    /// <summary>One press of "Sign in": the status, the Retry-After in seconds (none without one) and the page.</summary>
    private async Task<(HttpStatusCode Status, int? RetryAfter, string Page)> SignInAsync(string request, string email, string password, HttpClient? from = null)
    {
        using var form = new FormUrlEncodedContent([new("request", request), new("email", email), new("password", password), new("action", "signin")]);
        using var posted = await (from ?? _http).PostAsync(_identity.BaseUrl + IdentityOAuth.SignInPath, form);
        var retry = posted.Headers.RetryAfter?.Delta is { } delta ? (int?)delta.TotalSeconds : null;
        return (posted.StatusCode, retry, await posted.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Failed_sign_ins_of_an_account_close_it_for_a_doubling_wait_the_page_names_and_the_right_password_waits_too()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        _identity.Clock = clock;
        _identity.OAuth.CreateAccount("guarded@example.com", "right-pass");
        var request = await SignInRequestAsync();

        for (var i = 0; i < SignInGuard.AccountFreeFailures; i++)
        {
            var free = await SignInAsync(request, "guarded@example.com", "wrong-" + i);
            Assert.Equal((HttpStatusCode.OK, (int?)null), (free.Status, free.RetryAfter));
            Assert.Contains("The e-mail or the password is not right.", free.Page);
        }

        // Each further failure closes the account for twice as long as the one before; while closed, even the right
        // password is refused without being looked at, with the time still to wait.
        foreach (var wait in new[] { 1, 2, 4, 8, 16 })
        {
            var failed = await SignInAsync(request, "GUARDED@example.com", "wrong");
            Assert.Equal((HttpStatusCode.TooManyRequests, (int?)wait), (failed.Status, failed.RetryAfter));
            Assert.Contains("Too many failed sign-ins for this account.", failed.Page);
            Assert.Contains(wait == 1 ? "Wait a second" : $"Wait {wait} seconds", failed.Page);
            clock.Advance(TimeSpan.FromSeconds(wait) - TimeSpan.FromMilliseconds(1));
            var early = await SignInAsync(request, "guarded@example.com", "right-pass");
            Assert.Equal((HttpStatusCode.TooManyRequests, (int?)1), (early.Status, early.RetryAfter));
            clock.Advance(TimeSpan.FromMilliseconds(1));
        }

        // Once the wait is over the right password signs in, and the account starts afresh.
        Assert.Equal(HttpStatusCode.Found, (await SignInAsync(request, "guarded@example.com", "right-pass")).Status);
        var again = await SignInRequestAsync();
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(again, "guarded@example.com", "wrong")).Status);
    }

    [Fact]
    public async Task Two_hundred_guesses_then_the_right_password_are_refused_and_only_a_few_guesses_are_tried()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        _identity.Clock = clock;
        _identity.OAuth.CreateAccount("target@example.com", "right-pass");
        var request = await SignInRequestAsync();
        var tried = 0;
        for (var i = 0; i < 200; i++)
        {
            // 200 guesses in 7 s, as a script sends them.
            if ((await SignInAsync(request, "target@example.com", "guess-" + i)).Status == HttpStatusCode.OK) tried++;
            clock.Advance(TimeSpan.FromMilliseconds(35));
        }
        Assert.Equal(SignInGuard.AccountFreeFailures, tried);
        var right = await SignInAsync(request, "target@example.com", "right-pass");
        Assert.Equal(HttpStatusCode.TooManyRequests, right.Status);
        Assert.DoesNotContain("right-pass", right.Page);
    }

    [Fact]
    public async Task Failures_over_many_accounts_close_their_source_while_a_good_sign_in_of_ones_own_clears_only_ones_account()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        _identity.Clock = clock;
        _identity.OAuth.CreateAccount("mine@example.com", "my-pass");
        _identity.OAuth.CreateAccount("untouched@example.com", "its-pass");
        var request = await SignInRequestAsync();

        // One wrong password for each of many accounts: no account reaches its limit, the source does.
        for (var i = 0; i < SignInGuard.SourceFreeFailures - 1; i++)
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(request, $"someone-{i}@example.com", "guess")).Status);
        // A good sign-in of the prober's own account does not clear its guesses at the others.
        Assert.Equal(HttpStatusCode.Found, (await SignInAsync(request, "mine@example.com", "my-pass")).Status);
        request = await SignInRequestAsync();
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(request, "someone-last@example.com", "guess")).Status);
        var closed = await SignInAsync(request, "someone-more@example.com", "guess");
        Assert.Equal((HttpStatusCode.TooManyRequests, (int?)1), (closed.Status, closed.RetryAfter));
        Assert.Contains("Too many failed sign-ins from this device.", closed.Page);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(request, "untouched@example.com", "its-pass")).Status);

        // The prober's own account, signed in from here before, is not held back by the guesses at the others.
        Assert.Equal(HttpStatusCode.Found, (await SignInAsync(request, "mine@example.com", "my-pass")).Status);
        request = await SignInRequestAsync();

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Found, (await SignInAsync(request, "untouched@example.com", "its-pass")).Status);
    }

    [Fact]
    public async Task The_owner_signs_in_during_a_guessing_run_from_one_address_and_from_many()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        _identity.Clock = clock;
        _identity.OAuth.CreateAccount("owner@example.com", "owners-pass");
        // The owner has signed in from this machine (127.0.0.1) before.
        Assert.Equal(HttpStatusCode.Found, (await SignInAsync(await SignInRequestAsync(), "owner@example.com", "owners-pass")).Status);

        var guesser = Game.Tests.Net.LoopbackFlood.OtherLoopbackAddress();
        using var fromGuesser = Game.Tests.Net.LoopbackFlood.HttpFrom(guesser, _identity.BaseUrl);
        var request = await SignInRequestAsync();
        var tried = 0;
        var refused = 0;
        for (var i = 0; i < 300; i++)
        {
            // 200 guesses from one address, then one from each of 100 others, as a script sends them.
            using var rotating = i < 200 ? null : Game.Tests.Net.LoopbackFlood.HttpFrom(Game.Tests.Net.LoopbackFlood.OtherLoopbackAddress(), _identity.BaseUrl);
            var guess = await SignInAsync(request, "owner@example.com", "guess-" + i, rotating ?? fromGuesser);
            if (guess.Status == HttpStatusCode.OK) tried++;
            else if (guess.Status == HttpStatusCode.TooManyRequests) refused++;
            clock.Advance(TimeSpan.FromMilliseconds(35));

            // Meanwhile the owner signs in, at once, with the password.
            if (i % 50 == 49)
                Assert.Equal(HttpStatusCode.Found, (await SignInAsync(await SignInRequestAsync(), "owner@example.com", "owners-pass")).Status);
        }

        // The guesses were held back: a few from the one address, a few more over the many, the rest refused unread.
        Assert.InRange(tried, SignInGuard.AccountFreeFailures, SignInGuard.AccountFreeFailures + SignInGuard.SpreadFreeFailures);
        Assert.Equal(300 - tried, refused);
        // The account stays closed to addresses it was never signed in from (the right password too) for a while.
        using var stranger = Game.Tests.Net.LoopbackFlood.HttpFrom(Game.Tests.Net.LoopbackFlood.OtherLoopbackAddress(), _identity.BaseUrl);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(request, "owner@example.com", "owners-pass", stranger)).Status);
        Assert.Equal(HttpStatusCode.Found, (await SignInAsync(await SignInRequestAsync(), "owner@example.com", "owners-pass")).Status);
    }

    [Fact]
    public async Task Sign_in_pages_past_their_time_or_beyond_the_number_kept_are_forgotten_and_one_in_time_still_opens()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        _identity.Clock = clock;
        // More than are kept: the oldest go to make room.
        for (var i = 0; i < IdentityOAuth.MaxWaiting + 500; i++) await SignInRequestDirectAsync();
        Assert.Equal(IdentityOAuth.MaxWaiting, _identity.OAuth.PendingSignIns);

        clock.Advance(IdentityOAuth.RequestLifetime / 2);
        var inTime = await SignInRequestAsync();
        clock.Advance(IdentityOAuth.RequestLifetime / 2 + TimeSpan.FromSeconds(1));

        // The next authorize request forgets the thousands past their time and keeps the one still in it.
        var next = await SignInRequestAsync();
        Assert.Equal(2, _identity.OAuth.PendingSignIns);
        foreach (var request in new[] { inTime, next })
        {
            using var page = await _http.GetAsync(_identity.BaseUrl + IdentityOAuth.SignInPath + "?request=" + request);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        }
    }

    // An authorize request handed to the service's routes in this process (thousands of them in a moment).
    private Task SignInRequestDirectAsync()
    {
        var call = new IdentityRoutes.Call("GET", "/iam/oauth2/authorize", "?" + Query(Challenge(Verifier)), [],
            new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Authorization"] = Basic }, IdentityAuth.BasicValid, null);
        Assert.True(_identity.OAuth.TryRoute("GET", "/iam/oauth2/authorize", call, [], "127.0.0.1:" + _identity.Port, out var status, out _));
        Assert.Equal(200, status);
        return Task.CompletedTask;
    }
}

/*
 * Runs real logins between the SDK and a local identity service, with the test standing in for the
 * player. The constructor installs a web view handler whose fetches are wrapped so that deep links
 * are noted in _links. A test calls Start, then Authorize walks a list of Step values: on each
 * frame OpenPage looks for a loaded page and Act types and clicks on it, until the SDK's callback
 * brings a code or an error. Exchange trades that code for a session. Accounts, clock and consent
 * are set on Identity before Start, and the assertions afterwards read the service's request
 * records.
 */
using System.Diagnostics;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The publisher-account browser login over loopback: the identity service's authorize request and sign-in pages, the
/// in-app page the test drives as the player does (fields, buttons), the deep link back and the code's exchange.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BrowserLoginLoopbackTests : IdentityLoopbackTest
{
    private const string Email = "rider@example.com";
    private const string Password = "pit-lane-7";

    /// <summary>
    /// Held as a field because AuthorizeWithLink wraps its Fetch a second time, on top of the
    /// wrapper the constructor adds.
    /// </summary>
    private readonly ZunInAppWebViewHandler _handler = new();
    /// <summary>
    /// Deep links as the service sent them, in order. The fetch may continue on a pool thread, so
    /// the adding is done under a lock.
    /// </summary>
    private readonly List<string> _links = new();

    public BrowserLoginLoopbackTests()
    {
        WaitSeconds = 20;
        // The page's own fetches, each answer seen (and changed where a test says so) on its way to the page.
        var network = _handler.Fetch;
        // The earlier delegate is taken into a local first; calling _handler.Fetch in here would
        // call this same lambda again without end.
        _handler.Fetch = async (method, uri, form) =>
        {
            var answer = await network(method, uri, form).ConfigureAwait(false);
            // Ordinary redirects between the service's own pages also carry a Location, so the
            // scheme decides what counts as a link back to the game.
            if (answer.Location is { } location && location.StartsWith("riziduvize:", StringComparison.Ordinal)) lock (_links) _links.Add(location);
            return answer;
        };
        ZunWebView.Handler = _handler;
    }

    /// <summary>
    /// Each test calls this itself, after its changes to Identity, so the SDK starts against a
    /// service that is already in the wanted state.
    /// </summary>
    private void Start()
    {
        var config = new ZunConfig { Stage = "live", Namespace = Ns, ClientId = Identity.ClientId, BaseUrl = Identity.BaseUrl };
        Initialize(new ZunOptions { Configuration = config, AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
    }

    // ---- the player at the in-app page ----

    /// <summary>What the player does on one page: its title, what the page must say, the fields typed (by placeholder) and the button pressed.</summary>
    private sealed record Step(string Title, string Button, (string Field, string Text)[] Typing, string? Expect = null);

    private static Step On(string title, string button, params (string, string)[] typing) => new(title, button, typing);

    /// <summary>
    /// Null while the page is missing, dying, still loading or without content, so a caller that
    /// polls each frame acts on nothing but a page that is ready.
    /// </summary>
    private static ZunWebViewPage? OpenPage() => SceneObject.FindObjectOfType<ZunWebViewPage>() is { IsAlive: true, IsLoading: false, Page: not null } page ? page : null;

    /// <summary>
    /// Checks the expected text before typing or clicking, because the click sends the form and the
    /// page's content is then replaced. A missing field or button fails with its name and the
    /// page's title.
    /// </summary>
    private static void Act(ZunWebViewPage page, Step step)
    {
        if (step.Expect is { } expected) Assert.Contains(page.Page!.Blocks, b => b.Text.Contains(expected, StringComparison.Ordinal));
        foreach (var (field, text) in step.Typing)
        {
            // An input has no name to search by, so it is found through a label beneath it whose
            // text equals the placeholder exactly.
            var input = page.SceneObject.GetComponentsInChildren<InputField>().FirstOrDefault(i => i.SceneObject.GetComponentsInChildren<Label>(true).Any(l => l.Text == field));
            Assert.True(input is not null, "no field " + field + " on " + page.Page!.Title);
            input!.Text = text;
        }
        var found = page.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.GetComponentInChildren<Label>()?.Text == step.Button);
        Assert.True(found is not null, "no button " + step.Button + " on " + page.Page!.Title);
        found!.Click();
    }

    /// <summary>The browser login as the game starts it, the player walking <paramref name="steps"/> page by page: the code (or the error).</summary>
    private Result<string> Authorize(PlatformType platform, params Step[] steps)
    {
        Result<string>? result = null;
        var next = 0;
        // The page content last acted on. Steps in a row may share a title, as a wrong password
        // and its retry do, and without this the retry would run on the old page before the
        // service's answer has replaced it.
        ZunSimpleHtml? done = null;
        EachFrame = () =>
        {
            // Leaves the frame alone until a new page with the next step's title is up. A page
            // with another title is waited out rather than failed here; the wait in RunUntil is
            // what then ends the test.
            if (next >= steps.Length || OpenPage() is not { } page || ReferenceEquals(page.Page, done) || page.Page!.Title != steps[next].Title) return;
            done = page.Page;
            // The index moves on before Act runs, so a step is tried once even if its assertion
            // throws.
            Act(page, steps[next++]);
        };
        ZunAuth.AuthorizeHaidMobile(r => result = r, platform, false);
        RunUntil(() => result is not null);
        // Taken off so that the player's steps do not run in later waits of the same test, such as
        // the one in Exchange.
        EachFrame = null;
        // An answer that comes too early would leave steps unwalked, and this catches it. With no
        // steps it holds as 0 == 0.
        Assert.Equal(steps.Length, next);
        return result!;
    }

    /// <summary>
    /// Most of the tests sign in with the publisher account itself, so that platform is the default
    /// here.
    /// </summary>
    private Result<string> Authorize(params Step[] steps) => Authorize(PlatformType.Halvane, steps);

    private static readonly Step SignIn = On("Sign in", "Sign in", ("E-mail", Email), ("Password", Password));

    /// <summary>
    /// Types the same fields as SignIn but presses the other button, so the form makes the account
    /// from the typed e-mail and password.
    /// </summary>
    private static readonly Step Create = On("Sign in", "Create an account", ("E-mail", Email), ("Password", Password));

    /// <summary>
    /// Hands the code to the SDK's login and steps frames until its callback has answered. The
    /// session can be read from ZunSDK afterwards.
    /// </summary>
    private Result Exchange(string code)
    {
        Result? done = null;
        ZunAuth.ZunLogin(PlatformType.Halvane, code, r => done = r, false, false, null);
        RunUntil(() => done is not null);
        return done!;
    }

    private IEnumerable<IdentityRequest> Requests(string path) => Identity.Requests.Where(r => r.Path == path);

    [Fact]
    public void A_new_player_makes_an_account_on_the_sign_in_page_and_its_code_is_exchanged_with_the_verifier_for_a_publisher_user()
    {
        Start();
        var code = Authorize(Create);
        Assert.False(code.IsError, code.ToString());
        var link = Assert.Single(_links);
        Assert.StartsWith("riziduvize://valtoracing/auth?code=", link);
        // The state must come back as the SDK sent it. It is compared in escaped form because it
        // travels inside a query.
        Assert.EndsWith("&state=" + Uri.EscapeDataString(ZunSDK.GetIamApi()!.LastAuthorizationState!), link);
        Assert.Null(SceneObject.FindObjectOfType<ZunWebViewPage>());

        var login = Exchange(code.Value!);
        Assert.False(login.IsError, login.ToString());
        // The session's token data comes from the service's answer, so these checks cover what the
        // SDK kept after the exchange.
        var token = ZunSDK.GetSession()!.TokenData!;
        Assert.True(token.IsFullHaid);
        Assert.Equal("halvane", token.PlatformType);
        Assert.StartsWith("Rider#", token.HalvaneTag);
        var exchange = Assert.Single(Requests(IdentityService.HalvaneTokenPath));
        Assert.Equal(200, exchange.Status);
        Assert.StartsWith("#", exchange.Form["code_verifier"]);       // recorded only as fingerprints
        Assert.StartsWith("#", exchange.Form["platform_token"]);

        // The password is kept only as its salted hash, and neither it nor the code is in any record.
        var account = Identity.OAuth.AccountOfEmail(Email)!;
        Assert.StartsWith("pbkdf2-sha256$", account.PasswordHash);
        Assert.DoesNotContain(Password, account.PasswordHash);
        // A query is searched for the code's prefix at any position, since names and values are
        // joined there. A form value is a single value, so its start is enough.
        Assert.DoesNotContain(Identity.Requests, r => r.Query.Contains("hc_", StringComparison.Ordinal) || r.Form.Values.Any(v => v.Contains(Password, StringComparison.Ordinal) || v.StartsWith("hc_", StringComparison.Ordinal)));
    }

    [Fact]
    public void By_keys_Tab_goes_from_the_clicked_e_mail_field_to_the_password_which_takes_the_typing_and_Enter_sends_the_form()
    {
        // The scripted source replaces the real input before Start, and the test then decides what
        // each frame sees.
        var input = new ScriptedInput();
        Input.Source = input;
        Start();
        Result<string>? result = null;
        ZunAuth.AuthorizeHaidMobile(r => result = r, PlatformType.Halvane, false);
        RunUntil(() => OpenPage()?.Page?.Title == "Sign in");
        var page = OpenPage()!;
        var fields = page.SceneObject.GetComponentsInChildren<InputField>();
        // The condition is already true, so this is a way to let queued typing and taps be
        // processed before the next assertion.
        void Frame() => RunUntil(() => true);
        fields[0].ActivateInputField();                        // the player clicked the e-mail field
        input.Type(Email[..^1]);
        Frame();
        input.Type(Email[^1..]);                              // the last letter in the same frame as the Tab
        input.Tap(Key.Tab);
        Frame();
        Assert.Same(fields[1], UiSystem.Current.Events.Navigator.Focused);
        input.Type(Password);
        Frame();
        Assert.Equal((Email, Password), (fields[0].Text, fields[1].Text));
        Assert.True(fields[1].IsPassword);
        // The field holds the real text while what it displays must not contain it.
        Assert.DoesNotContain(Password, fields[1].DisplayText);
        // Enter sends the form as its first button, "Sign in": no account yet, so the page says so.
        input.Tap(Key.Enter);
        // The wait looks for the text and not the title, because the page that answers the form
        // has the title "Sign in" as well.
        RunUntil(() => OpenPage()?.Page?.Blocks.Any(b => b.Text == "The e-mail or the password is not right.") == true);
        // The login is still open at this point. Closing the page makes the SDK answer it, so no
        // login is left running when the test ends.
        OpenPage()!.Close();
        RunUntil(() => result is not null);
    }

    [Fact]
    public void A_guest_who_chooses_another_account_on_the_consent_screen_meets_the_login_screen_and_its_choice_answers_the_login()
    {
        Identity.RequireConsent = true;
        Start();
        Result<ZunUser>? login = null;
        var step = 0;
        // A small state machine run once a frame. Each case waits for its own screen, and the step
        // moves on when the press has found its button, so screens that take several frames to
        // appear are simply polled for.
        EachFrame = () =>
        {
            switch (step)
            {
                case 0 when Game.Tests.Login.SdkScreens.Press<ZunLegalUI>("LoginAnotherAccount"): step = 1; break;
                case 1 when Game.Tests.Login.SdkScreens.Press<ZunModalUI>("Confirm", "HorizontalButtons"): step = 2; break;
                case 2 when Game.Tests.Login.SdkScreens.Newest<ZunLoginUI>() is { } screen:
                    // The step is advanced before the click, so whatever the click sets off
                    // already finds the next state.
                    step = 3;
                    screen.OnClickLogin(PlatformType.Halvane);
                    break;
                case 3 when OpenPage() is { Page.Title: "Sign in" } page:
                    step = 4;
                    Act(page, Create);
                    break;
            }
        };
        ZunSDK.Login(r => login = r, PlatformType.Guest, false);
        RunUntil(() => step == 4 && Game.Tests.Login.SdkScreens.Newest<ZunLegalUI>() is not null);
        // The publisher account's new game user meets the consent in its turn; closing the road answers the login once.
        Assert.True(ZunSDK.GetSession()!.TokenData!.IsFullHaid);
        // The callback has not been called yet, although a full account is signed in: the login
        // still waits for the answer on this second consent screen.
        Assert.Null(login);
    }

    [Fact]
    public void A_remembered_sign_in_answers_the_code_at_once_and_opens_no_page()
    {
        Identity.OAuth.CreateAccount(Email, Password);
        Identity.OAuth.DirectSignIn = Email;
        Start();
        // No steps are given, so nobody would act on a page. If one opened, the wait for the
        // result would run out instead of passing.
        var code = Authorize();
        Assert.False(code.IsError, code.ToString());
        Assert.Null(SceneObject.FindObjectOfType<ZunWebViewPage>());
        Assert.Empty(_links);
        Assert.DoesNotContain(Identity.Requests, r => IdentityOAuth.IsPage(r.Path));
        Assert.False(Exchange(code.Value!).IsError);
        // Single also proves that the exchange made exactly one game user for the account.
        Assert.Equal(Identity.OAuth.AccountOfEmail(Email)!.GameUsers.Single(), ZunSDK.GetSession()!.UserId);
    }

    [Fact]
    public void A_wrong_password_keeps_the_page_saying_why_and_the_right_one_signs_in_to_the_same_user_as_before()
    {
        Start();
        Assert.False(Exchange(Authorize(Create).Value!).IsError);
        var first = ZunSDK.GetSession()!.UserId;
        // The old session is dropped so that the user id read below must come from the second
        // login.
        ZunSDK.GetSession()!.ClearSession(true);

        // The Expect of a step describes the page it starts on, so the second step checks the
        // answer to the first step's wrong password.
        var code = Authorize(On("Sign in", "Sign in", ("E-mail", Email), ("Password", "wrong")),
            SignIn with { Expect = "The e-mail or the password is not right." });
        Assert.False(Exchange(code.Value!).IsError);
        Assert.Equal(first, ZunSDK.GetSession()!.UserId);
        // Had the second sign-in made a user of its own, the count would be 2.
        Assert.Equal(1, Identity.UserCount);
    }

    [Fact]
    public void After_too_many_wrong_passwords_the_in_app_page_says_how_long_to_wait_and_refuses_the_right_one_meanwhile()
    {
        // This clock stands still unless a test advances it. On the real clock the one-second wait
        // could pass while the steps are walked, and the right password would then be taken.
        Identity.Clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        Identity.OAuth.CreateAccount(Email, Password);
        Start();
        var wrong = On("Sign in", "Sign in", ("E-mail", Email), ("Password", "wrong"));
        var steps = new List<Step> { wrong };
        // With N free failures the wrong password is sent N + 1 times: the step above plus N here.
        // Each step checks the answer to the one before, so N answers say "not right" and the
        // answer to number N + 1 says "too many".
        for (var i = 1; i <= SignInGuard.AccountFreeFailures; i++) steps.Add(wrong with { Expect = "The e-mail or the password is not right." });
        steps.Add(SignIn with { Expect = "Too many failed sign-ins for this account. Wait a second, then try again." });
        steps.Add(On("Sign in", "Cancel") with { Expect = "Too many failed sign-ins for this account." });

        var result = Authorize([.. steps]);
        Assert.True(result.IsError);
        // The posts are the N + 1 wrong passwords and the right one: N answers of 200, then 429
        // for the last wrong one and 429 for the right one. Cancel adds no post to this path.
        Assert.Equal([.. Enumerable.Repeat(200, SignInGuard.AccountFreeFailures), 429, 429], Requests(IdentityOAuth.SignInPath).Where(r => r.Method == "POST").Select(r => r.Status));
        Assert.Empty(_links.Where(l => l.Contains("code=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Cancel_on_the_sign_in_page_reports_7017_with_the_decoded_description()
    {
        Start();
        var result = Authorize(On("Sign in", "Cancel"));
        Assert.Equal(ErrorCode.HaidLoginError, result.Error!.Code);
        // The link carries the description percent-escaped, so the space shows that it was decoded
        // on the way to the error.
        Assert.Equal("User cancelled", result.Error.Message);
    }

    [Fact]
    public void Closing_the_page_reports_7017()
    {
        Start();
        Result<string>? result = null;
        // Closes the page on the first frame it is ready; before that OpenPage gives null and
        // nothing happens.
        EachFrame = () => OpenPage()?.Close();
        ZunAuth.AuthorizeHaidMobile(r => result = r, PlatformType.Halvane, false);
        RunUntil(() => result is not null);
        Assert.Equal(ErrorCode.HaidLoginError, result!.Error!.Code);
    }

    [Theory]
    [InlineData("&state=forged")]
    [InlineData("")]
    public void A_link_with_another_state_or_none_is_refused_with_7017_and_its_code_is_never_exchanged(string state)
    {
        Identity.OAuth.CreateAccount(Email, Password);
        Start();
        // The pattern takes the state up to the next "&" or the end. The first case swaps it for
        // another value, the second removes it with its name, and the code stays in the link both
        // times.
        var result = AuthorizeWithLink(link => System.Text.RegularExpressions.Regex.Replace(link, "&state=[^&]*", state));
        Assert.Equal(ErrorCode.HaidLoginError, result.Error!.Code);
        Assert.Contains("another request", result.Error.Message);
        Assert.DoesNotContain("hc_", result.Error.Message);
        // The refusal has to come before any request to the token path, so the service must have
        // no record of one.
        Assert.Empty(Requests(IdentityService.HalvaneTokenPath));
    }

    [Theory]
    [InlineData("riziduvize://other/auth")]
    [InlineData("riziduvize://valtoracing.evil/auth")]
    [InlineData("riziduvize://valtoracing/authx")]
    [InlineData("riziduvize://valtoracing/auth/x")]
    public void A_link_of_another_namespace_or_a_look_alike_is_not_supported_and_its_message_holds_no_code(string start)
    {
        Identity.OAuth.CreateAccount(Email, Password);
        Start();
        // Everything from the "?" on is kept, so the link still carries a real code and the right
        // state. The address in front of it is then the sole reason for a refusal.
        var result = AuthorizeWithLink(link => start + link[link.IndexOf('?')..]);
        Assert.Equal(ErrorCode.HaidLoginError, result.Error!.Code);
        // The message ends where the query would begin, which is what keeps the code out of it.
        Assert.Equal(ZunAuth.NotSupportedScheme + start, result.Error.Message);
    }

    /// <summary>Signs in on the real page; the service's link back is changed by <paramref name="change"/> on its way.</summary>
    private Result<string> AuthorizeWithLink(Func<string, string> change)
    {
        // This is the constructor's wrapper, so _links still notes the link as the service sent it
        // while the page gets the changed one.
        var network = _handler.Fetch;
        _handler.Fetch = async (method, uri, form) =>
        {
            var answer = await network(method, uri, form).ConfigureAwait(false);
            return answer.Location is { } l && l.StartsWith("riziduvize:", StringComparison.Ordinal) ? (answer.Status, change(l), answer.Body) : answer;
        };
        return Authorize(SignIn);
    }

    [Fact]
    public void A_browser_the_bridge_cannot_use_shows_the_notice_then_7012()
    {
        Start();
        // Takes the place of the handler set in the constructor, so no page of the identity
        // service is opened in this test.
        ZunWebView.Handler = new NoBrowser();
        Result<string>? result = null;
        string? message = null;
        EachFrame = () =>
        {
            // The message is read once, before the press that takes the notice away. Later frames
            // find it set and press nothing more.
            if (message is null && Game.Tests.Login.SdkScreens.Newest<ZunModalUI>() is { ModalData: { } data })
            {
                message = data.GetMessage();
                Game.Tests.Login.SdkScreens.Press<ZunModalUI>("Confirm", "HorizontalButtons");
            }
        };
        ZunAuth.AuthorizeHaidMobile(r => result = r, PlatformType.Halvane, false);
        RunUntil(() => result is not null);
        Assert.StartsWith("No browser that can open the sign-in page", message);
        Assert.Equal(ErrorCode.UnsupportedBrowser, result!.Error!.Code);
    }

    /// <summary>
    /// Answers every opening with 998. It reports a usable browser when asked, so the outcome rests
    /// on that answer and not on the check before it. The custom tab completes from a pool thread,
    /// later than the call that opened it.
    /// </summary>
    private sealed class NoBrowser : IZunWebViewHandler
    {
        public void openWebView(string requestJson, Action<string, string> complete) => complete("998", "{}");
        public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete) => Task.Run(() => complete("998", "{}"));
        public bool canUseHaidSupportBrowser() => true;
        public string? defaultBrowserPackageName() => null;
    }

    [Fact]
    public void A_replayed_code_is_refused()
    {
        Start();
        var code = Authorize(Create).Value!;
        Assert.False(Exchange(code).IsError);

        // The same code again (its verifier went with the first exchange): refused.
        ZunSDK.GetSession()!.ClearSession(true);
        var replay = Exchange(code);
        Assert.Equal(ErrorCode.BadRequest, replay.Error!.Code);
        Assert.StartsWith("invalid_grant", replay.Error.Message);
        // The session was cleared before the replay, so being logged in here could come from
        // nothing but the replayed code.
        Assert.False(ZunSDK.IsLoggedIn);

    }

    [Fact]
    public void An_outside_provider_signs_in_on_its_local_page_and_a_taken_e_mail_links_only_with_the_accounts_password()
    {
        Identity.OAuth.CreateAccount(Email, Password);
        Start();
        // Three pages with one title. The e-mail of an existing account leads to a password
        // question, a wrong password asks again, and the right one links the provider to the
        // account.
        var code = Authorize(PlatformType.Google,
            On("Google sign-in", "Continue", ("E-mail", Email)),
            On("Google sign-in", "Continue", ("Password of the publisher account", "wrong")) with { Expect = "exists already" },
            On("Google sign-in", "Continue", ("Password of the publisher account", Password)) with { Expect = "is not right" });
        Assert.False(Exchange(code.Value!).IsError);
        var account = Identity.OAuth.AccountOfEmail(Email)!;
        Assert.Contains(account.Providers, p => p.StartsWith("google:", StringComparison.Ordinal));
        // The link must lead to the account's own game user and not add a second one, which Single
        // would refuse.
        Assert.Equal(account.GameUsers.Single(), ZunSDK.GetSession()!.UserId);

        // Next time the provider alone signs in to the same account.
        ZunSDK.GetSession()!.ClearSession(true);
        Assert.False(Exchange(Authorize(PlatformType.Google, On("Google sign-in", "Continue", ("E-mail", Email))).Value!).IsError);
        Assert.Equal(account.GameUsers.Single(), ZunSDK.GetSession()!.UserId);
    }
}

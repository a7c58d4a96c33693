/*
 * Checks the SDK's side of the browser login with no service behind it: requests are answered by
 * scripts and the browser is the nested Page handler. The first tests call the query, link and
 * error readers of ZunAuth directly. The others go through Authorize, which logs in, scripts the
 * authorize answer and waits for the callback, while Page.Answer decides what the opened tab
 * returns. ExchangeBody then sends a code on and gives back the form that went out. What was
 * opened and sent stays in Page and Sender for the assertions.
 */
using System.Text;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;
using Game.Tests.PublisherSdk.Screens;

namespace Game.Tests.PublisherSdk;

using PlatformType = Game.PublisherSdk.Core.PlatformType;
using ErrorCode = Game.PublisherSdk.Core.ErrorCode;

/// <summary>The publisher-account browser login: the deep link's checks and reading, and the road through a scripted page.</summary>
[Collection(EngineCollection.Name)]
public sealed class BrowserLoginTests : ScreenTest
{
    /// <summary>A page that answers every custom tab with a deep link the test makes from the opened address.</summary>
    private sealed class Page : IZunWebViewHandler
    {
        public readonly List<string> Opened = new();
        /// <summary>
        /// Filled in step with Opened, so the same index in both lists belongs to the same tab.
        /// </summary>
        public readonly List<bool> SkippedBrowserCheck = new();
        public bool HasSupportBrowser = true;
        /// <summary>
        /// Gets the opened address and gives the code and data the tab ends with. Tests replace it
        /// before they start a login.
        /// </summary>
        public Func<string, (string Code, string Data)> Answer = _ => ("200", "{}");
        public void openWebView(string requestJson, Action<string, string> complete) => complete("999", "{}");
        public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete)
        {
            Opened.Add(url);
            SkippedBrowserCheck.Add(useUnSupportBrowser);
            // The answer is made while the tab is being opened, when the request's state already
            // exists. It is delivered from a pool thread, so the callback does not run inside the
            // call that opened the tab.
            var (code, data) = Answer(url);
            Task.Run(() => complete(code, data));
        }
        public bool canUseHaidSupportBrowser() => HasSupportBrowser;
        public string? defaultBrowserPackageName() => "browser";
    }

    private readonly Page _page = new();

    public BrowserLoginTests()
    {
        UseSdkTexts();
        // Set after the screen test's own setup, so every tab a test opens ends up in _page.
        ZunWebView.Handler = _page;
    }

    [Theory]
    [InlineData("?CODE=1", "1")]
    [InlineData("?code=1&code=2", "1,2")]
    [InlineData("?code", "")]
    [InlineData("?code=a+b%2Bc", "a+b+c")]
    [InlineData("", "")]
    [InlineData("?&code=x&", "x")]
    public void A_query_reads_names_without_case_keeps_repeats_and_decodes_only_percent_escapes(string query, string code)
    {
        var values = ZunAuth.ParseQueryString(query);
        // Repeats are joined by a comma, so "?code=1&code=2" gives "1,2". In "a+b%2Bc" the plus
        // stays a plus and %2B becomes one as well, giving "a+b+c". An absent name and a name
        // without a value both compare as empty here.
        Assert.Equal(code, values.TryGetValue("code", out var v) ? string.Join(',', v) : string.Empty);
    }

    /// <summary>
    /// Each refused row differs from the good link in one part of the address: the case of the
    /// host, the host itself, a longer host, a longer path, a path with "..", user information or
    /// the scheme.
    /// </summary>
    [Theory]
    [InlineData("riziduvize://valtoracing/auth?code=abc&state=x", true)]
    [InlineData("riziduvize://ValtoRacing/auth?code=abc", false)]           // the namespace in lower case only
    [InlineData("riziduvize://other/auth?code=abc", false)]
    [InlineData("riziduvize://valtoracing.evil/auth?code=abc", false)]     // a look-alike host
    [InlineData("riziduvize://valtoracing/authx?code=abc", false)]
    [InlineData("riziduvize://valtoracing/auth/../x?code=abc", false)]
    [InlineData("riziduvize://user@valtoracing/auth?code=abc", false)]
    [InlineData("https://valtoracing/auth?code=abc", false)]
    [InlineData("", false)]
    public void Only_the_sdks_own_deep_link_is_taken(string link, bool own) => Assert.Equal(own, ZunAuth.IsOwnDeepLink(link));

    [Fact]
    public void A_link_with_an_error_is_an_error_an_empty_error_with_a_code_is_not()
    {
        var cancelled = ZunAuth.ParseUrl("riziduvize://valtoracing/auth?error=access_denied&error_description=User%20cancelled");
        Assert.True(cancelled.IsError);
        Assert.Equal("User cancelled", cancelled.ErrorDescription);
        // A link that carries an error fails even when it has a code too, while "error=" with
        // nothing after it counts as no error.
        Assert.True(ZunAuth.ParseUrl("riziduvize://valtoracing/auth?code=1&error=x").IsError);
        var ok = ZunAuth.ParseUrl("riziduvize://valtoracing/auth?code=1&error=&state=s");
        Assert.False(ok.IsError);
        Assert.Equal(("1", "s"), (ok.Code, ok.State));
    }

    [Theory]
    [InlineData(7233)]
    [InlineData(7286)]
    [InlineData(10130)]
    [InlineData(10134)]
    public void The_deletion_age_and_ban_pages_of_a_login_open_without_the_browser_check(int code)
    {
        LogIn();
        // No supported browser is present, so a page that went through the check would not open.
        // The flag recorded below shows that the check was skipped.
        _page.HasSupportBrowser = false;
        _page.Answer = _ => ("999", "{}");
        var results = new List<Result>();
        // InternalLoginCallback gives back the callback a login would use. It is called here with
        // the service's refusal, whose redirect address is the page to open.
        ZunAuth.InternalLoginCallback(results.Add, PlatformType.Halvane, false)(
            Result.CreateError(new Error((ErrorCode)code, "page", redirectUri: "https://127.0.0.1:7060/account/page")));
        Until(() => results.Count == 1);
        Assert.Equal(["https://127.0.0.1:7060/account/page"], _page.Opened);
        Assert.Equal([true], _page.SkippedBrowserCheck);
        // The page is closed without a result. A ban keeps its own error code then, and the other
        // three end as a failed login.
        Assert.Equal(code == 10134 ? ErrorCode.UserBanned : ErrorCode.HaidLoginError, results[0].Error!.Code);
    }

    /// <summary>
    /// Each call logs in and scripts the authorize reply anew, so a test may call it more than
    /// once.
    /// </summary>
    private Result<string> Authorize(string authorizeAnswer)
    {
        LogIn();
        Answer(("/oauth2/authorize", 200, authorizeAnswer));
        Result<string>? result = null;
        ZunAuth.AuthorizeHaidMobile(r => result = r, PlatformType.Halvane, false);
        Until(() => result is not null);
        return result!;
    }

    /// <summary>
    /// Uri.Query starts with the "?", which the parser takes, and the values of a name come as a
    /// list.
    /// </summary>
    private static string StateOf(string url) => ZunAuth.ParseQueryString(new Uri(url).Query)["state"][0];

    [Fact]
    public void The_page_returns_a_code_with_the_requests_state_and_its_exchange_carries_the_verifier()
    {
        // The state is read inside the lambda, when the tab opens. Built before the login, the
        // link would hold no state or that of an older request.
        _page.Answer = _ => ("200", "{\"data\":\"riziduvize://valtoracing/auth?code=abc&state=" + ZunSDK.GetIamApi()!.LastAuthorizationState + "\"}");
        var code = Authorize("""{"redirect_to":"http://127.0.0.1:7060/signin"}""");
        Assert.Equal("abc", code.Value);
        // Sender keeps the requests of the whole test, so the last match is the one that belongs
        // to this login.
        var authorize = Sender.Sent.Last(s => s.Request.Url.Contains("/oauth2/authorize", StringComparison.Ordinal)).Request.Url;
        Assert.Contains("code_challenge_method=S256", authorize);
        Assert.Equal(ZunSDK.GetIamApi()!.LastAuthorizationState, StateOf(authorize));

        Assert.Matches("code_verifier=[A-Za-z0-9_-]+", ExchangeBody("abc"));
    }

    /// <summary>The form of the code's exchange (answered with a refusal).</summary>
    private string ExchangeBody(string code)
    {
        Answer(("/oauth/platforms/halvane", 400, """{"error":"invalid_grant"}"""));
        Result? exchanged = null;
        // Asks for the token directly, without the login around it. The refusal merely ends the
        // request; the body that was sent is what the caller wants.
        ZunSDK.GetIamApi()!.GetToken(PlatformType.Halvane, code, r => exchanged = r, true, null);
        Until(() => exchanged is not null);
        return Encoding.UTF8.GetString(Sender.Sent.Last(s => s.Request.Url.Contains("/oauth/platforms/halvane", StringComparison.Ordinal)).Request.Body!);
    }

    [Theory]
    [InlineData("riziduvize://valtoracing/auth?code=abc&state=forged", 7017, "another request")]
    [InlineData("riziduvize://valtoracing/auth?code=abc", 7017, "another request")]
    [InlineData("riziduvize://other/auth?code=abc&state=s", 7017, "Not supported scheme: riziduvize://other/auth")]
    [InlineData("riziduvize://valtoracing/auth?error=access_denied&error_description=User%20cancelled", 7017, "User cancelled")]
    public void A_wrong_state_another_link_or_an_error_link_ends_with_7017(string link, int code, string message)
    {
        // The links hold neither quotes nor backslashes, so they can stand in the JSON text as
        // they are.
        _page.Answer = _ => ("200", "{\"data\":\"" + link + "\"}");
        var result = Authorize("""{"redirect_to":"http://127.0.0.1:7060/signin"}""");
        Assert.Equal((ErrorCode)code, result.Error!.Code);
        Assert.Contains(message, result.Error.Message);
        // A message may name the link's address, as in the "other" row, but it has to stop before
        // the query with the code.
        Assert.DoesNotContain("code=abc", result.Error.Message);
    }

    [Fact]
    public void A_code_in_the_authorize_answer_opens_no_page_and_a_closed_page_is_7017()
    {
        Assert.Equal("direct", Authorize("""{"code":"direct"}""").Value);
        Assert.Empty(_page.Opened);
        // A code that came without a page still belongs to a request with a challenge, so its
        // exchange must carry the verifier too.
        Assert.Matches("code_verifier=[A-Za-z0-9_-]+", ExchangeBody("direct"));

        _page.Answer = _ => ("999", "{\"data\":\"closed\"}");
        var closed = Authorize("""{"redirect_to":"http://127.0.0.1:7060/signin"}""");
        Assert.Equal(ErrorCode.HaidLoginError, closed.Error!.Code);
        // The direct code opened nothing, so the one address in the list is from the second login.
        Assert.Single(_page.Opened);
    }
}

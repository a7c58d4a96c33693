/*
 * Covers the ways a web address is opened: through the page handler, in the game's own page view,
 * in a browser, and by the legal and help desk calls of ZunSDK. ZunWebView passes each request to
 * its static Handler and gets a code and a data text back, which reach the caller's callback on
 * the main thread at a later Step. The constructor installs a RecordingHandler, whose calls a test
 * can read and answer by hand. Tests that need a real page replace it with a
 * ZunInAppWebViewHandler and a scripted Fetch, then wait until ZunWebViewPage has its Page.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;

[Collection(EngineCollection.Name)]
public sealed class WebViewTests : ScreenTest
{
    /// <summary>A page side that records the calls and keeps their completions for the test to fire.</summary>
    private sealed class RecordingHandler : IZunWebViewHandler
    {
        /// <summary>
        /// Calls and Completions grow together, so the completion at an index answers the call at
        /// the same index.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<Action<string, string>> Completions = new();
        /// <summary>
        /// Null until a test sets it, which ZunWebView reports as UnknownBrowser.
        /// </summary>
        public string? Browser;

        public void openWebView(string requestJson, Action<string, string> complete)
        {
            // The legal document test cuts off exactly this prefix and parses the rest as JSON, so
            // the two must change together.
            Calls.Add("openWebView " + requestJson);
            Completions.Add(complete);
        }

        public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete)
        {
            // The flag is written as "True" or "False", the .NET text of a bool, which the tab
            // test compares literally.
            Calls.Add($"openCustomTab {url} {callbackScheme} {useUnSupportBrowser}");
            Completions.Add(complete);
        }

        public bool canUseHaidSupportBrowser() => true;

        public string? defaultBrowserPackageName() => Browser;
    }

    private readonly RecordingHandler _handler = new();
    private readonly List<ZunWebViewResponse> _answers = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so a case starts with an empty recorder and
    /// empty answer lists although Handler itself is static.
    /// </summary>
    public WebViewTests() => ZunWebView.Handler = _handler;

    [Fact]
    public void The_recommended_request_travels_as_json_and_a_tab_always_allows_any_browser()
    {
        ZunWebView.OpenWebView("http://127.0.0.1/page", "riziduvize", _ => { });
        // The whole text is compared, which pins the field names, their order and the default
        // values that the short call fills in.
        Assert.Equal("""openWebView {"url":"http://127.0.0.1/page","title":"HALVANE","userAgent":"/Orvan","schemes":["riziduvize"],"marginTop":0,"marginBottom":0,"marginLeft":0,"marginRight":0,"zoom":true,"canGoBack":true,"openLinkOutBrowser":false,"rotation":0,"backgroundColor":1}""", _handler.Calls[0]);
        // The caller passes false for the browser flag, yet the handler receives True.
        ZunWebView.OpenZunWebView(true, "http://127.0.0.1/auth", "riziduvize", false, _ => { });
        Assert.Equal("openCustomTab http://127.0.0.1/auth riziduvize True", _handler.Calls[1]);
        Assert.Equal(ZunWebView.UnknownBrowser, ZunWebView.GetDefaultBrowserPackageName());
        _handler.Browser = "system";
        Assert.Equal("system", ZunWebView.GetDefaultBrowserPackageName());
    }

    [Theory]
    [InlineData("999", ZunWebViewResultCode.RESULT_USER_DISMISS)]
    [InlineData("RESULT_USER_DISMISS", ZunWebViewResultCode.RESULT_USER_DISMISS)]
    [InlineData("200", ZunWebViewResultCode.RESULT_URL_OK)]
    [InlineData("what", null)]
    [InlineData("", null)]
    public void Result_codes_read_by_name_or_number_and_any_other_text_calls_back_nothing(string code, ZunWebViewResultCode? expected)
    {
        ZunWebView.OpenWebView("http://127.0.0.1/page", "riziduvize", r => _answers.Add(r));
        // Answers as the page would. The call must only queue the answer: the list is still empty
        // right after it and fills at the next Step, so game callbacks do not run inside the
        // page's own call.
        _handler.Completions[0](code, "data");
        Assert.Empty(_answers); // on the main thread, not the page's
        Step();
        if (expected is null)
        {
            Assert.Empty(_answers);
            // Called directly, the parser throws for such a text; through an open call the same
            // text neither reaches the callback nor makes Step fail.
            Assert.Throws<FormatException>(() => ZunWebView.ParseResultCode(code));
            return;
        }
        Assert.Equal(expected, Assert.Single(_answers).ResultCode);
        Assert.Equal("data", _answers[0].Response);
    }

    [Fact]
    public void Every_answer_goes_to_the_latest_open_and_its_step_stays_attached()
    {
        var first = new List<ZunWebViewResponse>();
        ZunWebView.OpenWebView("http://127.0.0.1/one", "riziduvize", r => first.Add(r));
        ZunWebView.OpenWebView("http://127.0.0.1/two", "riziduvize", r => _answers.Add(r));
        // There is one current callback, and the second open replaced the first. The late answer
        // of page one therefore lands in the second list, and as the callback is not dropped after
        // use, the repeated answer of page two arrives as well.
        _handler.Completions[0]("200", "riziduvize://late");
        _handler.Completions[1]("200", "riziduvize://two");
        _handler.Completions[1]("999", "again");
        Step();
        Assert.Empty(first);
        Assert.Equal(["riziduvize://late", "riziduvize://two", "again"], _answers.Select(a => a.Response));
    }

    private const string Origin = "http://127.0.0.1:7060";

    /// <summary>
    /// Fetch results are a status, a redirect target and a body; this is the plain success without
    /// a redirect.
    /// </summary>
    private static (int, string?, string) Html(string body) => (200, null, body);

    [Fact]
    public void The_in_app_page_reads_the_service_page_posts_its_form_and_stops_at_the_callback_scheme()
    {
        // Collects each request as method, path and form. A request without a form leaves a
        // trailing space, as in "get /start ".
        var fetched = new List<string>();
        var page = new ZunInAppWebViewHandler
        {
            Fetch = (method, url, form) =>
            {
                fetched.Add($"{method} {url.PathAndQuery} {form}");
                // Scripts a sign-in: /start is a page with a form, /submit redirects to /done, and
                // /done redirects to the callback scheme. Any other path gives 404.
                return Task.FromResult(url.AbsolutePath switch
                {
                    "/start" => Html("<html><head><title>Sign in</title><script>alert(1)</script></head><body><h1>Welcome</h1><p>Choose a name &amp; go.</p>"
                        + "<form action=\"/submit\" method=\"post\"><input type=\"hidden\" name=\"state\" value=\"s1\"><input type=\"text\" name=\"nick\" value=\"Ace\"><button name=\"go\" value=\"1\">Continue</button></form>"
                        + "<a href=\"https://elsewhere.example/\">Elsewhere</a></body></html>"),
                    "/submit" => (302, Origin + "/done", string.Empty),
                    "/done" => (302, "riziduvize://valtoracing/auth?code=C1&state=s1", string.Empty),
                    _ => (404, null, string.Empty),
                });
            },
        };
        ZunWebView.Handler = page;
        ZunWebView.OpenWebView(Origin + "/start", "riziduvize", r => _answers.Add(r));
        Until(() => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Page is not null);
        var view = Screen<ZunWebViewPage>();
        Assert.Equal("Sign in", view.Page!.Title);
        Assert.True(view.Page.HadScripts);
        // Reads the page as the player sees it: "&amp;" has become "&", and the script's source is
        // not among the labels, though HadScripts tells that there was one.
        var texts = view.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Choose a name & go.", texts);
        Assert.DoesNotContain(texts, t => t.Contains("alert", StringComparison.Ordinal));
        // Page buttons are found by their caption, since the page and the frame around it both add
        // buttons to this object.
        view.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<Label>()!.Text == "Continue").Click();
        Until(() => _answers.Count == 1);
        Assert.Equal(ZunWebViewResultCode.RESULT_URL_OK, _answers[0].ResultCode);
        Assert.Equal("riziduvize://valtoracing/auth?code=C1&state=s1", _answers[0].Response);
        // The form goes out in document order with the pressed button's own name and value last.
        // The redirect after the post is followed with a get, and the callback address is not
        // fetched but handed over as the answer.
        Assert.Equal(["get /start ", "post /submit state=s1&nick=Ace&go=1", "get /done "], fetched);
        Step();
        Assert.Null(SceneObject.FindObjectOfType<ZunWebViewPage>());
    }

    [Fact]
    public void Closing_the_page_answers_999_and_another_origin_is_offered_to_the_browser()
    {
        ZunWebView.Handler = new ZunInAppWebViewHandler { Fetch = (_, _, _) => Task.FromResult(Html("<html><body><a href=\"https://elsewhere.example/x\">Out</a></body></html>")) };
        ZunWebView.OpenWebView(Origin + "/page", "riziduvize", r => _answers.Add(r));
        Until(() => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Page is not null);
        var view = Screen<ZunWebViewPage>();
        // The link leads to another origin, so following it opens nothing yet; it adds an offer
        // with a button for the browser.
        view.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<Label>()!.Text == "Out").Click();
        Step();
        // Picks the offer by the object name "Button" and by being last, so another button of that
        // name placed behind it would be taken instead.
        var browser = view.SceneObject.GetComponentsInChildren<Button>().Last(b => b.SceneObject.Name == "Button");
        browser.Click();
        Assert.Equal(["https://elsewhere.example/x"], Devices.UrlOpener.Opened);
        // Closing without a callback address still has to answer, or the caller would wait for
        // ever; code 999 reads as RESULT_USER_DISMISS.
        view.Close();
        Step();
        Assert.Equal(ZunWebViewResultCode.RESULT_USER_DISMISS, Assert.Single(_answers).ResultCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_no_browser_takes_opens_in_the_games_own_page_view_over_scene_changes(bool browser)
    {
        UseSdkTexts();
        ZunWebView.Handler = new ZunInAppWebViewHandler { Fetch = (_, _, _) => Task.FromResult(Html("<html><head><title>Survey</title></head><body><p>Two minutes.</p></body></html>")) };
        Devices.UrlOpener.Result = browser;
        // True for both cases: when the browser declines, the in-game page counts as opened too.
        // The opener records the attempt either way, so the list below is the same for both.
        Assert.True(ZunBrowser.Open("https://elsewhere.example/x"));
        Assert.False(ZunBrowser.Open("file:///etc/passwd")); // refused before any browser
        Step(2);
        Assert.Equal(["https://elsewhere.example/x"], Devices.UrlOpener.Opened);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunToastUI>());
        if (browser)
        {
            Assert.Null(SceneObject.FindObjectOfType<ZunWebViewPage>());
            return;
        }
        Until(() => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Page is not null);
        var page = Screen<ZunWebViewPage>();
        Assert.Equal("https://elsewhere.example/x", page.Address);
        Assert.Equal("Survey", page.Page!.Title);
        // A browser window outlives the game's scenes.
        SceneSystem.Register("Next", _ => { });
        SceneSystem.Load("Next");
        // Two frames complete the load, after which an ordinary object of the old scene would be
        // gone.
        Step(2);
        Assert.True(page.IsAlive);
    }

    [Fact]
    public void The_page_views_own_open_in_the_browser_tells_the_player_when_no_browser_takes_it()
    {
        UseSdkTexts();
        // Here the fallback of ZunBrowser.Open would only open the same address in a second page,
        // so the player gets a toast with the address to copy down instead.
        Devices.UrlOpener.Result = false;
        ZunWebView.Handler = new ZunInAppWebViewHandler { Fetch = (_, _, _) => Task.FromResult(Html("<html><body><p>x</p></body></html>")) };
        ZunWebView.OpenWebView(Origin + "/page", "riziduvize", r => _answers.Add(r));
        Until(() => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Page is not null);
        ZunUtil.FindChildWithName<Button>(Screen<ZunWebViewPage>().SceneObject, "OpenInBrowser")!.Click();
        Step(2);
        Assert.Single(SceneObject.FindObjectsOfType<ZunWebViewPage>()); // no second page
        var toast = Assert.Single(SceneObject.FindObjectsOfType<ZunToastUI>());
        Assert.Equal(("No browser could open the page. Its address:", Origin + "/page"), (toast.ToastMessage!.Message, toast.ToastMessage.SubMessage));
    }

    // ---- the legal pages, help desk and web view operations --------------------------------------------------------

    private readonly List<Result> _results = new();

    /// <summary>
    /// Holds one case for each selection rule. For a "ko" player p1 offers its Korean text, and p2
    /// has only an English one, which is used instead; its status "ACTIVE" shows that case does not
    /// matter. The inactive p3-off must not open. The space and slash in p2's id test the escaping.
    /// </summary>
    private const string Tagged = """
        [{"id":"p1","policyVersions":[{"id":"v1","localizedPolicyVersions":[
            {"id":"p1-en","localeCode":"en","status":"active"},{"id":"p1-ko","localeCode":"ko","status":"active"}]}]},
         {"id":"p2","policyVersions":[{"id":"v2","localizedPolicyVersions":[{"id":"p2 all/ACTIVE","localeCode":"en","status":"ACTIVE"}]},
                                    {"id":"v3","localizedPolicyVersions":[{"id":"p3-off","localeCode":"en","status":"inactive"}]}]}]
        """;

    [Fact]
    public void Legal_documents_of_a_tag_open_one_page_each_in_the_player_language_with_escaped_ids()
    {
        UseSdkTexts("ko");
        Session.CountryCode = "KR";
        LogIn();
        Answer(("/policies/", 200, Tagged));
        ZunSDK.OpenLegalWithTag(LegalPolicyType.LEGAL_DOCUMENT_TYPE, "tos", r => _results.Add(r));
        // One result arrives for each document opened. The recorder never completes a page here,
        // so the results report the opening and do not wait for the player to close it.
        Until(() => _results.Count == 2);
        Assert.All(_results, r => Assert.False(r.IsError));
        Assert.Contains("tags=tos", Sender.Sent[^1].Request.Url);
        var opened = _handler.Calls.Select(c => ZunWebViewData.FromJson(c["openWebView ".Length..])!).ToList();
        // The slash within the id becomes %2F, which keeps the id a single path segment; left as
        // it is, it would address a different path.
        Assert.Equal(["http://127.0.0.1:7060/legal/p1-ko", "http://127.0.0.1:7060/legal/p2%20all%2FACTIVE"], opened.Select(d => d.url));
        Assert.All(opened, d => Assert.Equal(ZunWebViewBackgroundColor.WHITE, d.backgroundColor));
    }

    /// <summary>
    /// Three sources of failure: an empty tag is refused before anything is sent, an empty list
    /// from the service is an error of its own, and a refusal by the service passes its errorCode
    /// on, here 2241.
    /// </summary>
    [Theory]
    [InlineData("", 200, "[]", ErrorCode.EmptyTermsTag)]
    [InlineData("tos", 200, "[]", ErrorCode.MissingRequestedTerms)]
    [InlineData("tos", 400, """{"errorCode":2241,"errorMessage":"bad"}""", (ErrorCode)2241)]
    public void A_tag_without_documents_reports_its_error(string tag, int status, string body, ErrorCode expected)
    {
        LogIn();
        ZunSDK.GetHttpClient().SetRetryParameters(0, 0, 0);
        Answer(("/policies/", status, body));
        ZunSDK.OpenLegalWithTag(LegalPolicyType.LEGAL_DOCUMENT_TYPE, tag, r => _results.Add(r));
        Until(() => _results.Count == 1);
        Assert.Equal(expected, _results[0].Error!.Code);
        if (tag.Length == 0) Assert.Empty(Sender.Sent);
    }

    /// <summary>
    /// Unlike the tag request, a failure here hides the service's code: both the 500 without a code
    /// and the 404 with 20008 come out as LoadExternalUrlFailed.
    /// </summary>
    [Theory]
    [InlineData(200, """{"redirectTo":"http://127.0.0.1:7060/help"}""", true, null)]
    [InlineData(200, """{"redirectTo":"http://127.0.0.1:7060/help"}""", false, null)]
    [InlineData(500, "{}", false, ErrorCode.LoadExternalUrlFailed)]
    [InlineData(404, """{"errorCode":20008,"errorMessage":"none"}""", true, ErrorCode.LoadExternalUrlFailed)]
    public void The_help_desk_opens_in_the_browser_or_the_page_and_every_failure_is_7021(int status, string body, bool external, ErrorCode? expected)
    {
        LogIn();
        ZunSDK.GetHttpClient().SetRetryParameters(0, 0, 0);
        Answer(("/redirect", status, body));
        ZunSDK.OpenHelpDesk(r => _results.Add(r), external);
        Until(() => _results.Count == 1);
        // A success has no Error, so the null on the left matches the null expected by the first
        // two cases.
        Assert.Equal(expected, _results[0].Error?.Code);
        Assert.Contains("keyword=helpdesk", Sender.Sent[0].Request.Url);
        // The external flag chooses the route: true opens the address once in the browser, false
        // leaves the browser alone and makes one call to the page handler.
        if (expected is null) Assert.Equal(external ? 1 : 0, Devices.UrlOpener.Opened.Count);
        if (expected is null && !external) Assert.Single(_handler.Calls);
    }
}

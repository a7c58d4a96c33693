/*
 * Exercises the consent step of the login, from the policy list a scripted web answer returns to
 * the agreement body that is posted back. Most tests script the answers, call Start and then step
 * frames until a consent screen or a callback appears; the first and last call the policy filter
 * directly. The result comes back on two channels, _outcomes for reported results and _continued
 * for the login going on, so a test checks one and also that the other stayed still. Answers,
 * texts and platform profile have to be in place before Start, because the fetch and the choice of
 * screen follow from it.
 */
using System.Text.Json;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The tests change static state such as Session, ZunWebView.Handler and the platform profile, so
/// they share one xUnit collection, whose tests do not run in parallel with each other. xUnit
/// builds a new instance for each test case, which is why the counters below need no reset.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LegalConsentTests : ScreenTest
{
    /// <summary>The fixture: every kind of policy the filter and the localisation tell apart.</summary>
    public const string Policies = """
        [
          {"id":"tos","policyType":"Legal Document","isMandatory":true,"isAccepted":false,
           "policyVersions":[{"id":"tos-v1","localizedPolicyVersions":[{"id":"tos-en","localeCode":"en","status":"Active","description":"Terms of service","attachmentLocation":"http://127.0.0.1/legal/tos-en"}]}]},
          {"id":"privacy","policyType":"Legal Document","isMandatory":true,"isAccepted":false,
           "policyVersions":[{"id":"privacy-v1","localizedPolicyVersions":[
             {"id":"privacy-en","localeCode":"en","status":"active","isDefaultSelection":true,"description":"Privacy policy","attachmentLocation":"http://127.0.0.1/legal/privacy-en"},
             {"id":"privacy-ko","localeCode":"ko","status":"active","description":"개인정보 처리방침","attachmentLocation":"http://127.0.0.1/legal/privacy-ko"},
             {"id":"privacy-ko-KR","localeCode":"ko-KR","status":"active","description":"개인정보 처리방침 (한국)","attachmentLocation":"http://127.0.0.1/legal/privacy-ko-KR"}]}]},
          {"id":"marketing","policyType":"Marketing Preference","isMandatory":false,"isAccepted":false,"pushNotificationIntegration":"IN_APP_MARKETING_CONSENT",
           "policyVersions":[{"id":"m-v1","localizedPolicyVersions":[{"id":"m-en","localeCode":"en","status":"active","description":"Event notices"}]}]},
          {"id":"night","policyType":"Marketing Preference","isMandatory":false,"isAccepted":false,"pushNotificationIntegration":"NIGHT_TIME_IN_APP_MARKETING_CONSENT",
           "policyVersions":[{"id":"n-v1","localizedPolicyVersions":[{"id":"n-en","localeCode":"en","status":"active","description":"Night notices"}]}]},
          {"id":"shop","policyType":"Ecommerce","isMandatory":true,"isAccepted":false,"policyVersions":[{"id":"s-v1","localizedPolicyVersions":[{"id":"s-en","localeCode":"en","status":"active","description":"Shop"}]}]},
          {"id":"old","policyType":"Legal Document","isMandatory":true,"isAccepted":true,"policyVersions":[{"id":"o-v1","localizedPolicyVersions":[{"id":"o-en","localeCode":"en","status":"active","description":"Old"}]}]},
          {"id":"other","policyType":"Legal Document","isMandatory":false,"isAccepted":false,"policyVersions":[{"id":"x-v1","localizedPolicyVersions":[{"id":"x-en","localeCode":"en","status":"active","description":"Other"}]}]},
          {"id":"draft","policyType":"Legal Document","isMandatory":true,"isAccepted":false,"policyVersions":[{"id":"d-v1","localizedPolicyVersions":[{"id":"d-en","localeCode":"en","status":"inactive","description":"Draft"}]}]}
        ]
        """;

    /// <summary>
    /// Gives each caller its own array, so answers written into the policies cannot leak between
    /// tests. IncludeFields is needed for members that are public fields, which System.Text.Json
    /// skips by default, and the enum converter reads names such as IN_APP_MARKETING_CONSENT.
    /// </summary>
    private static PublicPolicy[] Fixture() => JsonSerializer.Deserialize<PublicPolicy[]>(Policies, new JsonSerializerOptions { IncludeFields = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } })!;

    /// <summary>
    /// The document is looked for from narrow to wide: ko with KR finds ko-KR, ko with US falls
    /// back to plain ko, and fr or ar, which have no document, get privacy-en, the one marked as
    /// default selection. The tag follows the texts of the player's language and not the document,
    /// so Arabic puts its own tag behind an English title.
    /// </summary>
    [Theory]
    [InlineData("ko", "KR", "privacy-ko-KR", "[필수] 개인정보 처리방침 (한국)")]
    [InlineData("ko", "US", "privacy-ko", "[필수] 개인정보 처리방침")]
    [InlineData("en", "KR", "privacy-en", "[Required] Privacy policy")]
    [InlineData("fr", "FR", "privacy-en", "[Required] Privacy policy")]
    [InlineData("ar", "EG", "privacy-en", "Privacy policy [إلزامي]")]
    public void The_filter_keeps_what_needs_an_answer_and_each_takes_the_document_of_the_player(string language, string country, string privacyId, string privacyTitle)
    {
        // Language and country are set before the map is built, because the titles are composed,
        // tag included, while it is generated.
        UseSdkTexts(language);
        Session.CountryCode = country;
        var map = ZunLegalProcess.GenerateLocalizedLegalPolicies(Fixture());
        // Three policies drop out: shop for its type, old because it is already accepted, and
        // other because it is a legal document that is not mandatory. The two marketing
        // preferences stay although they are optional, and the keys keep the order of the list.
        Assert.Equal(["tos", "privacy", "marketing", "night", "draft"], map.Keys);
        Assert.Equal(privacyId, map["privacy"].LocalizedPolicyVersionId);
        Assert.Equal(privacyTitle, map["privacy"].PolicyTitle);
        // This version's status is written "Active" while the others say "active", so the
        // comparison has to ignore case.
        Assert.Equal("tos-en", map["tos"].LocalizedPolicyVersionId);
        // The draft has only an inactive version, so no document is chosen and title and id stay
        // null. The policy itself is kept and still needs its tick.
        Assert.Null(map["draft"].PolicyTitle);
        Assert.Null(map["draft"].LocalizedPolicyVersionId);
        Assert.Equal(PushNotificationIntegration.NIGHT_TIME_IN_APP_MARKETING_CONSENT, map["night"].PushNotificationIntegration);
        Assert.False(map["marketing"].IsMandatory);
    }

    /// <summary>
    /// Results handed to the login callback. A completed consent adds nothing here and raises
    /// _continued instead.
    /// </summary>
    private readonly List<Result> _outcomes = new();
    private int _continued;

    /// <summary>
    /// Starts the fetch and returns before the answer is handled; callers wait with Until. With
    /// anotherAccount the screen also offers the button for leaving this sign-in.
    /// </summary>
    private void Start(bool anotherAccount = false)
    {
        ZunLegalProcess.StartTermsProcess(anotherAccount, r => _outcomes.Add(r), continueLogin: _ => _continued++);
    }

    /// <summary>
    /// Looks the screen up on each use, so it also finds the new one after a test has made the
    /// process fetch and show again.
    /// </summary>
    private static ZunLegalUI Legal => Screen<ZunLegalUI>();

    /// <summary>
    /// Searches the current layout only, since the portrait and landscape layouts hold controls of
    /// the same names.
    /// </summary>
    private static Button Btn(string name) => ZunUtil.FindChildWithName<Button>(Legal.CurrentLayout, name)!;

    /// <summary>
    /// Bodies of the agreement posts in the order they were sent. The policy fetch is left out by
    /// its address, and a repeated post would show up as a further entry.
    /// </summary>
    private string[] Posted() => Sender.Sent.Where(s => s.Request.Method == "POST" && s.Request.Url.Contains("/agreements/", StringComparison.Ordinal))
        .Select(s => System.Text.Encoding.UTF8.GetString(s.Request.Body!)).ToArray();

    /// <summary>
    /// Rows follow the order of the filtered map: 0 tos, 1 privacy, 2 marketing, 3 night, 4 draft.
    /// The mandatory ones are 0, 1 and 4, so the start button opens only after the third of those
    /// ticks.
    /// </summary>
    [Fact]
    public void Start_waits_for_every_mandatory_tick_sends_unticked_optionals_as_false_and_shows_the_consent_notices_in_order()
    {
        UseSdkTexts();
        LogIn();
        Answer(("/policies/", 200, Policies), ("/agreements/", 200, """{"proceed":true}"""));
        Start();
        Until(() => SceneObject.FindObjectOfType<ZunLegalUI>() is not null);
        Step(2);
        Assert.Equal(5, Legal.Rows.Count);
        Assert.False(Btn("StartButton").Interactable);
        // Clicks the disabled button on purpose: besides looking disabled it must not post
        // anything.
        Btn("StartButton").Click();
        Assert.Empty(Posted());
        Legal.Rows[0].Check(true);
        Legal.Rows[1].Check(true);
        Assert.False(Btn("StartButton").Interactable); // the draft is mandatory too
        Legal.Rows[4].Check(true);
        Legal.Rows[2].Check(true); // day-time marketing yes, night no
        Assert.True(Btn("StartButton").Interactable);
        Btn("StartButton").Click();
        Until(() => _continued == 1);
        var sent = Assert.Single(Posted());
        // Five rows give four entries, because the draft has no document whose id could be sent.
        // Night was left unticked and goes out as false instead of being omitted, so the service
        // gets an explicit refusal.
        Assert.Equal("""[{"localizedPolicyVersionId":"tos-en","policyVersionId":"tos-v1","policyId":"tos","isAccepted":true},{"localizedPolicyVersionId":"privacy-en","policyVersionId":"privacy-v1","policyId":"privacy","isAccepted":true},{"localizedPolicyVersionId":"m-en","policyVersionId":"m-v1","policyId":"marketing","isAccepted":true},{"localizedPolicyVersionId":"n-en","policyVersionId":"n-v1","policyId":"night","isAccepted":false}]""", sent);
        // Gives the closing screen and the first notice their frames before the scene is searched.
        Step(2);
        Assert.Null(SceneObject.FindObjectOfType<ZunLegalUI>());
        Assert.Empty(_outcomes);
        var toast = Screen<ZunToastUI>();
        // Each of the two marketing answers gets a notice. The event one is on screen first and
        // the night one is the single entry still queued.
        Assert.StartsWith("You agreed to receive event and promotion notifications. ", toast.ToastMessage!.Message);
        Assert.Equal(1, ZunToastManager.Find()!.QueuedCount);
    }

    [Fact]
    public void Agree_all_submits_every_policy_true_and_a_failed_sending_reports_the_error_and_keeps_the_screen_for_another_try()
    {
        UseSdkTexts();
        LogIn();
        Answer(("/policies/", 200, Policies), ("/agreements/", 500, """{"errorCode":20000,"errorMessage":"down"}"""));
        // Called for its side effect on the HTTP client; the answer function comes back unchanged.
        Sender.Answer = WithRetryBudget(Sender.Answer);
        Start();
        Until(() => SceneObject.FindObjectOfType<ZunLegalUI>() is not null);
        Step(2);
        // Ticks the optional rows as well as the mandatory ones and submits at once, without the
        // start button.
        Btn("AgreeAll").Click();
        Until(() => _outcomes.Count > 0);
        Assert.All(Posted(), p => Assert.DoesNotContain("\"isAccepted\":false", p));
        // The login hears the service's own error, once, and does not go on; the screen stays for another try.
        var failure = Assert.Single(_outcomes);
        Assert.True(failure.IsError);
        Assert.Equal("down", failure.Error!.Message);
        Assert.Equal(0, _continued);
        Assert.NotNull(SceneObject.FindObjectOfType<ZunLegalUI>());
        Step(2);
        Assert.Null(SceneObject.FindObjectOfType<ZunToastUI>()); // no notice of its own
        // 30 steps of 0.05 s make 1.5 s, past the one-second block. Without them the second click
        // would be swallowed and the wait below would not end.
        Step(30, 0.05f); // the clicked button's own one-second block

        // Replaces the failing answers, so the same screen can now succeed without a new Start.
        Answer(("/policies/", 200, Policies), ("/agreements/", 200, """{"proceed":true}"""));
        Btn("AgreeAll").Click();
        Until(() => _continued == 1);
        // Still the one failure from the first try; the successful second try reports through
        // _continued only.
        Assert.Single(_outcomes);
        Step(1);
        Assert.Null(SceneObject.FindObjectOfType<ZunLegalUI>());
    }

    /// <summary>The page side of the documents: records what it is asked to open.</summary>
    private sealed class Documents : IZunWebViewHandler
    {
        public readonly List<string> Opened = new();

        /// <summary>
        /// Notes the address from the request and leaves complete uncalled, so to the SDK the page
        /// simply stays open. The consent flow must be able to go on regardless.
        /// </summary>
        public void openWebView(string requestJson, Action<string, string> complete) => Opened.Add(ZunWebViewData.FromJson(requestJson)!.url!);

        public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete) => Opened.Add(url);

        public bool canUseHaidSupportBrowser() => true;

        public string? defaultBrowserPackageName() => null;
    }

    /// <summary>
    /// The profile decides the markup of the tag: the desktop title carries it as rich text in
    /// bold, the console title in plain square brackets.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Desktop, "<b>Required</b> Terms of service")]
    [InlineData(PlatformProfile.Console, "[Required] Terms of service")]
    public void A_desktop_or_console_build_asks_on_the_desktop_consent_screen_whose_details_open_the_document(PlatformProfile profile, string firstTitle)
    {
        // Has to precede Start, which goes on to pick the screen by profile. The handler is
        // likewise in place before the details button is clicked.
        PlatformUtil.SetProfile(profile);
        var documents = new Documents();
        ZunWebView.Handler = documents;
        UseSdkTexts();
        LogIn();
        Answer(("/policies/", 200, Policies), ("/agreements/", 200, """{"proceed":true}"""));
        Start();
        Until(() => SceneObject.FindObjectOfType<ZunPcLegalUI>() is not null);
        Step(2);
        Assert.Null(SceneObject.FindObjectOfType<ZunLegalUI>());
        var screen = Screen<ZunPcLegalUI>();
        Assert.Equal(5, screen.PolicyViews.Count);
        Assert.Equal(firstTitle, screen.PolicyViews[0].title!.Text);
        // Opening a document is not an answer: the screen stays, and the button below still does
        // the agreeing.
        screen.PolicyViews[0].detailButton!.Click();
        Step(1);
        Assert.EndsWith("/legal/tos-en", Assert.Single(documents.Opened));
        screen.allAgreeStartButton!.Click();
        Until(() => _continued == 1);
        Assert.All(Posted(), p => Assert.DoesNotContain("\"isAccepted\":false", p));
        Assert.Empty(_outcomes);
    }

    /// <summary>
    /// Sets the client's retry parameters to zero so that a scripted 500 is reported without a run
    /// of repeated requests, then returns the given function as it is. Its call can therefore stand
    /// inside an assignment.
    /// </summary>
    private static Func<WebRequestData, Task<WebRequestResult>> WithRetryBudget(Func<WebRequestData, Task<WebRequestResult>> inner)
    {
        ZunSDK.GetHttpClient().SetRetryParameters(0, 0, 0);
        return inner;
    }

    /// <summary>
    /// An empty list means there is nothing to ask, so the login continues with no outcome. A 500
    /// does the reverse: one outcome with LoadTermsFailed and no continuing.
    /// </summary>
    [Theory]
    [InlineData(200, "[]", null, 1)]
    [InlineData(500, "{}", ErrorCode.LoadTermsFailed, 0)]
    public void An_empty_list_goes_on_without_a_screen_and_a_failed_fetch_is_7020(int status, string body, ErrorCode? error, int continued)
    {
        LogIn();
        ZunSDK.GetHttpClient().SetRetryParameters(0, 0, 0);
        Answer(("/policies/", status, body));
        Start();
        // Either channel ends the wait, so a wrong outcome fails at the asserts below and not by
        // running into the time limit.
        Until(() => _outcomes.Count + _continued > 0);
        Assert.Equal(continued, _continued);
        // SingleOrDefault gives null for no outcome and throws for more than one, so this also
        // checks that nothing is reported twice.
        Assert.Equal(error, _outcomes.SingleOrDefault()?.Error?.Code);
        Assert.Null(SceneObject.FindObjectOfType<ZunLegalUI>());
    }

    /// <summary>
    /// Both cases sign out on confirm and differ in what follows. An attempted Guest login gets the
    /// login screen back and no outcome; an attempted CustomProviderId login gets no screen and
    /// ends with UserCancelled.
    /// </summary>
    [Theory]
    [InlineData(PlatformType.Guest, false)]
    [InlineData(PlatformType.CustomProviderId, true)]
    public void Another_account_asks_first_cancel_fetches_again_and_confirm_leaves_the_sign_in_keeping_the_token_file(PlatformType attempted, bool cancelled)
    {
        UseSdkTexts();
        LogIn();
        Session.AttemptingLoginPlatform = attempted;
        Answer(("/policies/", 200, Policies));
        Start(anotherAccount: true);
        Until(() => SceneObject.FindObjectOfType<ZunLegalUI>() is not null);
        Step(2);
        Assert.True(Btn("LoginAnotherAccount").SceneObject.ActiveSelf);
        Assert.Equal(220f, ZunUtil.FindChildWithName<VerticalLayoutGroup>(Legal.CurrentLayout, "Content")!.Padding.Bottom);
        Btn("LoginAnotherAccount").Click();
        Step(2);
        var modal = Screen<ZunModalUI>();
        Assert.Equal("Play with another account", modal.ModalData!.GetTitle());
        Assert.Equal("Progress of this guest account will not be kept.\nDo you want to sign out?", modal.ModalData.GetMessage());
        // Counted before the cancel, so the repeated fetch shows as exactly one more.
        int fetches = Sender.Sent.Count(s => s.Request.Url.Contains("/policies/", StringComparison.Ordinal));
        // Runs the modal's cancel action directly with the modal's own scene object, as the action
        // expects to be given.
        modal.ModalData.GetNegativeAction()!(modal.SceneObject);
        // Both conditions are needed: the request is counted when it is sent, which is before its
        // answer can bring the new screen up.
        Until(() => Sender.Sent.Count(s => s.Request.Url.Contains("/policies/", StringComparison.Ordinal)) == fetches + 1 && SceneObject.FindObjectOfType<ZunLegalUI>() is not null);
        Step(2);
        Btn("LoginAnotherAccount").Click();
        Step(2);
        modal = Screen<ZunModalUI>();
        modal.ModalData!.GetPositiveAction()!(modal.SceneObject);
        // Signing out ends the session in memory, yet the stored refresh token can still be read
        // afterwards.
        Assert.False(Session.IsLoggedIn());
        Assert.True(Game.PublisherSdk.Auth.ZunTokenProvider.TryGetRefreshTokenData(out _));
        Step(2);
        // The pattern only tests the reference, and an engine object can be destroyed while a
        // reference to it remains, so Exists is asked too.
        Assert.Equal(!cancelled, SceneObject.FindObjectOfType<ZunLoginUI>() is { } login && EngineObject.Exists(login));
        Assert.Equal(cancelled ? ErrorCode.UserCancelled : null, _outcomes.SingleOrDefault()?.Error?.Code);
    }

    /// <summary>
    /// Skips the fetch and shows the screen straight from a map, which leaves the test holding the
    /// same objects the screen writes its answers to.
    /// </summary>
    [Fact]
    public void Rows_keep_the_answers_after_a_rotation_and_each_button_submits_once()
    {
        UseSdkTexts();
        LogIn();
        Answer(("/policies/", 200, Policies), ("/agreements/", 200, """{"proceed":true}"""));
        int submits = 0;
        var map = ZunLegalProcess.GenerateLocalizedLegalPolicies(Fixture());
        // The last argument is the action for another account. Passing null hides that button, as
        // the final assert checks.
        ZunUI.ShowLegal(map, (_, _, _) => submits++, null);
        Step(2);
        Legal.Rows[0].Check(true);
        // Turns to portrait and back, so the tick has to survive two layout changes. Handlers
        // attached again on each turn would make the single click below count more than once.
        Portrait();
        Step(2);
        Landscape();
        Step(2);
        Assert.True(Legal.Rows[0].IsChecked);
        Assert.False(Legal.Rows[1].IsChecked);
        Btn("AgreeAll").Click();
        Assert.Equal(1, submits);
        // The answers are written into the map's own entries, which is how the submit callback and
        // this test get to see them.
        Assert.All(map.Values, m => Assert.True(m.IsAccepted));
        Assert.False(Btn("LoginAnotherAccount").SceneObject.ActiveSelf);
    }
}

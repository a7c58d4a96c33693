/*
 * Tests the settings popup's account actions and push toggles against an SDK that answers when the
 * test tells it to. The constructor installs the ScriptedSdk, a text lookup and a signed-in guest,
 * which must happen before a test opens the popup. A test presses a button, checks what the SDK
 * was asked, then calls the script's Answer, which runs the waiting callback at once, so labels,
 * toasts, messages and the user's state can be checked on the next line. Leaving the account is
 * seen through UserData and the count of login scene requests.
 */
using Engine;
using Game.App;
using Game.PublisherSdk;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.UI;

namespace Game.Tests.Ui;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The account rows of the settings' support page over a scripted SDK: each action sends one request, shows its
/// outcome (success, cancel, the service's error) and, for logout and deletion, leaves the account only once the SDK
/// confirmed it. No text table is loaded, so the shown texts are their keys.
/// </summary>
public sealed class SettingsAccountTests : SettingsTest
{
    /// <summary>
    /// The same object is handed to ZunManager, so a test can both answer the page's requests and
    /// read what was sent.
    /// </summary>
    private readonly ScriptedSdk _sdk = new();

    public SettingsAccountTests()
    {
        ZunManager.Sdk = _sdk;
        // Only the formats have texts, so what is shown names its parts.
        var formats = new Dictionary<string, string> { ["Setting_Account_Error"] = "{0}|{1}|{2}", ["Setting_Account_Code_Current"] = "{0}:{1}" };
        // A failed lookup leaves the key itself as the shown text. The two formats that do exist
        // join their parts, so a failure reads as title key, reason key and error number, such as
        // "Setting_Account_Link_Failed|Setting_Account_Error_Network|7000".
        Localization.TryLookup = (string key, out string text) => formats.TryGetValue(key, out text!);
        ZunManager.Instance!.LoginSuccessed(new ZunUser(null) { UserId = "u7", IsGuest = true });
    }

    /// <summary>
    /// With a signed-in user, opening this page also asks for the creator code, and that request
    /// waits in the script. A test that presses a button next replaces it, so its first answer goes
    /// to the button's request.
    /// </summary>
    private SettingAccountSection OpenSupport()
    {
        var popup = Open<UIPopupSetting>(new UIPopupSettingParam { OpenPageType = SettingPageType.Support });
        Assert.NotNull(popup);
        return popup!.supportPage.account!;
    }

    /// <summary>
    /// Null when no message popup is open, which lets a test check that none was shown.
    /// </summary>
    private static string? Message() => UIPopupManager.GetOpenPopup<UIPopupMessage>()?.MessageLabel?.Text;

    /// <summary>
    /// Presses OK as the player would. After a deletion this press is what makes the page leave the
    /// account, so it is more than tidying up.
    /// </summary>
    private static void ConfirmMessage()
    {
        var message = UIPopupManager.GetOpenPopup<UIPopupMessage>();
        Assert.NotNull(message);
        message!.OkBtn!.OnClick.Invoke();
    }

    private static string? Toast() => UIPopupManager.GetOpenPopup<UIPopupToastMessage>()?.MessageText?.Text;

    [Fact]
    public void A_guest_links_the_account_and_the_page_shows_it_linked_with_no_second_link_offered()
    {
        var account = OpenSupport();
        Assert.Contains("Setting_Account_Guest", account.accountStatus!.Text);
        // The creator code read is still unanswered here, so a waiting read does not count as busy
        // and does not lock the buttons.
        Assert.True(account.linkButton!.Interactable);

        account.OnClickLink();
        Assert.Equal([PlatformType.None], _sdk.Links);
        Assert.True(account.IsBusy);
        // One waiting request locks the other account actions too, so a logout or deletion cannot
        // start in the middle of a link.
        Assert.All(new[] { account.logoutButton!, account.deleteButton!, account.linkButton! }, b => Assert.False(b.Interactable));
        account.OnClickLink();                                   // a second press while the first waits sends nothing
        Assert.Single(_sdk.Links);

        // Set before the answer, because the callback runs inside Answer and the page redraws
        // during it; it has to find the SDK already linked by then.
        _sdk.Linked = true;
        _sdk.Answer(Result<ZunUser>.CreateOk(new ZunUser(null) { UserId = "u7", IsGuest = false }));
        Assert.False(account.IsBusy);
        Assert.Equal("Setting_Account_Link_Done", Toast());
        // The user in the answer replaces the stored guest, although the id u7 stays the same.
        Assert.False(ZunManager.Instance!.UserData!.IsGuest);
        Assert.Contains("Setting_Account_Linked", account.accountStatus.Text);
        Assert.False(account.linkButton.Interactable);
        Assert.Equal("Setting_Account_Link_Linked", account.linkButton.SceneObject.GetComponentInChildren<Label>(true)!.Text);
        // Calls the handler directly, past the disabled button, so the handler itself must refuse
        // to link twice.
        account.OnClickLink();
        Assert.Single(_sdk.Links);
    }

    /// <summary>
    /// A cancel is the player's own choice and gets a short toast; real errors get a message with
    /// reason and number. In each case exactly one of the reason and toast arguments is set, and
    /// the test uses that to tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(ErrorCode.UserCancelled, null, "Setting_Account_Link_Cancelled")]
    [InlineData(ErrorCode.NetworkError, "Setting_Account_Error_Network", null)]
    [InlineData(ErrorCode.AlreadyLinked, "Setting_Account_Error_AlreadyLinked", null)]
    [InlineData(ErrorCode.HaidLoginError, "Setting_Account_Error_SignIn", null)]
    [InlineData(ErrorCode.InternalServerError, "Setting_Account_Error_TryLater", null)]
    public void A_link_that_does_not_happen_says_why_and_keeps_the_guest(ErrorCode code, string? reason, string? toast)
    {
        var account = OpenSupport();
        account.OnClickLink();
        _sdk.Answer(Result<ZunUser>.CreateError(new Error(code)));

        Assert.False(account.IsBusy);
        Assert.True(ZunManager.Instance!.UserData!.IsGuest);
        Assert.True(account.linkButton!.Interactable);
        if (toast is not null)
        {
            Assert.Equal(toast, Toast());
            Assert.Null(Message());
        }
        else
        {
            Assert.Equal($"Setting_Account_Link_Failed|{reason}|{(int)code}", Message());
            Assert.Null(Toast());
        }
    }

    [Fact]
    public void Deletion_asks_first_and_leaves_the_account_only_after_the_service_confirms_it()
    {
        var account = OpenSupport();
        // The counter is static and may already be above zero from earlier tests, so it is
        // compared with its value at the start.
        var requests = GameManager.LoginSceneRequestCount;

        account.OnClickDelete();
        // This answers the yes/no question on the screen; _sdk.Answer further down answers the
        // service. Saying no must not send a request.
        Answer(yes: false);
        Assert.Equal(0, _sdk.Deletions);

        account.OnClickDelete();
        Answer(yes: true);
        Assert.Equal(1, _sdk.Deletions);
        _sdk.Answer(Result.CreateError(new Error(ErrorCode.NetworkError)));
        Assert.Equal("Setting_Account_Delete_Failed|Setting_Account_Error_Network|7000", Message());
        Assert.NotNull(ZunManager.Instance!.UserData);                  // a failed deletion keeps everything
        Assert.Equal(requests, GameManager.LoginSceneRequestCount);
        // Closes the error message before the next try, so that the message read later is the one
        // about the finished deletion.
        ConfirmMessage();

        account.OnClickDelete();
        Answer(yes: true);
        _sdk.Answer(Result.CreateOk());
        Assert.Equal("Setting_Account_Delete_Done", Message());
        Assert.Equal(requests, GameManager.LoginSceneRequestCount);     // the player reads the notice first
        ConfirmMessage();
        // The user is forgotten on the OK press, not on the service's answer, so account and scene
        // change together.
        Assert.Null(ZunManager.Instance!.UserData);
        // Makes the next login ask which account to use instead of signing straight back in.
        Assert.True(ZunManager.Instance.ChooseAccountOnNextLogin);
        Assert.Equal(requests + 1, GameManager.LoginSceneRequestCount);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupSetting>());
    }

    [Fact]
    public void Logout_returns_to_the_title_on_success_and_stays_on_a_failure()
    {
        var account = OpenSupport();
        var requests = GameManager.LoginSceneRequestCount;

        account.OnClickLogout();
        Answer(yes: true);
        _sdk.Answer(Result.CreateError(new Error(ErrorCode.NetworkError)));
        // The failure went through the whole path: the request was sent, the error was mapped to
        // the network reason, and the user stayed signed in.
        Assert.Equal("Setting_Account_Logout_Failed|Setting_Account_Error_Network|7000", Message());
        Assert.NotNull(ZunManager.Instance!.UserData);
        ConfirmMessage();

        account.OnClickLogout();
        Answer(yes: true);
        _sdk.Answer(Result.CreateOk());
        Assert.Equal(2, _sdk.Logouts);
        // Unlike a deletion, a successful logout shows no notice to confirm: the user is gone and
        // the login scene requested within the answer itself.
        Assert.Null(ZunManager.Instance.UserData);
        Assert.True(ZunManager.Instance.ChooseAccountOnNextLogin);
        Assert.Equal(requests + 1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void A_creator_code_is_sent_trimmed_and_a_code_in_force_or_unknown_is_explained()
    {
        var account = OpenSupport();
        Assert.Equal(1, _sdk.CodeReads);                                  // entering the page reads the code in force
        // A result without a code means that none is in force, which the page shows as a text of
        // its own and not as an error.
        _sdk.Answer(Result<CreatorCodeResult>.CreateOk(new CreatorCodeResult()));
        Assert.Equal("Setting_Account_Code_None", account.creatorCodeStatus!.Text);
        Assert.False(account.creatorCodeButton!.Interactable);            // nothing typed: nothing to apply

        // Blanks on both sides check the trimming: the SDK must receive "VALTOFAN" alone.
        account.creatorCodeInput!.Text = "  VALTOFAN ";
        Assert.True(account.creatorCodeButton.Interactable);
        account.OnClickApplyCreatorCode();
        Assert.Equal(["VALTOFAN"], _sdk.Codes);
        // ExpireAfter is in seconds: 3 * 86400 is three days, and the format "{0}:{1}" turns code
        // and days into "VALTOFAN:3".
        _sdk.Answer(Result<CreatorCodeResult>.CreateOk(new CreatorCodeResult { Code = "VALTOFAN", ExpireAfter = 3 * 86400 }));
        Assert.Equal("VALTOFAN:3", account.creatorCodeStatus.Text);     // days left, rounded up
        Assert.Equal(string.Empty, account.creatorCodeInput.Text);

        // Both errors have messages of their own in place of the general one with reason and
        // number. Each is confirmed before the next round, so the second check cannot read the
        // first message.
        foreach (var (code, key) in new[] { (ErrorCode.HcnCodeAlreadySubmitted, "Setting_Account_Code_InForce"), (SettingAccountSection.CreatorCodeNotFound, "Setting_Account_Code_NotFound") })
        {
            account.creatorCodeInput.Text = "PITCREW";
            account.OnClickApplyCreatorCode();
            _sdk.Answer(Result<CreatorCodeResult>.CreateError(new Error(code)));
            Assert.Equal(key, Message());
            ConfirmMessage();
        }
    }

    [Fact]
    public void Help_and_documents_open_through_the_sdk_and_a_document_that_cannot_open_says_so()
    {
        var account = OpenSupport();
        account.OnClickSupport();
        _sdk.Answer(Result.CreateOk());
        account.OpenPolicy(SettingAccountSection.TermsTag);
        // The SDK answers once per document opened: only the first ends the request.
        _sdk.Answer(Result.CreateOk());
        // The script runs the policy callback twice for one answer. The second run must find the
        // request already closed and change nothing.
        Assert.False(account.IsBusy);
        account.OpenPolicy(SettingAccountSection.PrivacyTag);
        _sdk.Answer(Result.CreateError(new Error(ErrorCode.MissingRequestedTerms)));
        // This error has no reason text of its own, so it falls back to the general "try later"
        // one; the number still tells it apart.
        Assert.Equal("Setting_Account_Policy_Failed|Setting_Account_Error_TryLater|7015", Message());
        // Checks the order and the target of every page opened: help desk first, without a tag,
        // then the two documents by theirs.
        Assert.Equal([(true, null), (false, "terms"), (false, "privacy")], _sdk.Pages);
    }

    /// <summary>
    /// The service call itself succeeds in all four cases; the outcome lies in the result's fields.
    /// "UNDER" and the expiry message each pick their own text even though isError is set, and an
    /// error with neither counts as not verified.
    /// </summary>
    [Theory]
    [InlineData(false, null, true, null, "Setting_Account_Age_Verified")]
    [InlineData(true, null, false, "UNDER", "Setting_Account_Age_Under")]
    [InlineData(true, "Auth Session Expired.", false, null, "Setting_Account_Age_Expired")]
    [InlineData(true, null, false, null, "Setting_Account_Age_NotVerified")]
    public void The_age_check_shows_its_outcome(bool isError, string? message, bool verified, string? ageStatus, string key)
    {
        var account = OpenSupport();
        account.OnClickAgeCheck();
        _sdk.Answer(Result<ZunCheckEligibilityResult>.CreateOk(new ZunCheckEligibilityResult(isError, message, verified, ageStatus)));
        Assert.Equal(key, account.ageStatus!.Text);
        Assert.Equal(key, Toast());
        // Kept for the account, so the row says it again after a new login or a restart; another account's is its own.
        Assert.Equal(key, Engine.Settings.GetString(SettingAccountSection.AgeKey("u7")));
        // The key holds the user id, so the outcome stored for u7 must not show up for u8.
        Assert.Equal(string.Empty, Engine.Settings.GetString(SettingAccountSection.AgeKey("u8")));
    }

    [Fact]
    public void Turning_push_off_sets_push_only_and_the_night_toggle_reads_again_on_the_next_entry()
    {
        // The device permission is granted up front, so the toggles depend on the SDK's flags
        // alone.
        PlatformPermissions.GrantedSource.Set(_ => true);
        // Both flags are set before the popup opens, since the page reads them on entry.
        _sdk.Push = _sdk.NightPush = true;
        var popup = Open<UIPopupSetting>(new UIPopupSettingParam { OpenPageType = SettingPageType.General })!;
        var cells = popup.generalPage.list;
        var push = cells.Single(c => c.optionType == GameOptionController.OptionType.PushNotifications).onOffToggle!;
        var night = cells.Single(c => c.optionType == GameOptionController.OptionType.NightPushNotifications).onOffToggle!;
        Assert.True(night.isOn);

        push.onOffBtn!.OnClick.Invoke();
        // The script records the request but leaves its flag and calls nothing back, so the toggle
        // turns off at once without waiting for the service.
        Assert.Equal([false], _sdk.PushRequests);
        Assert.False(push.isOn);
        Assert.True(night.isOn); // the night cell is not the push cell's to set

        // Shown again once the SDK holds push off, the page reads every option anew: night push reads off with it.
        _sdk.Push = false;
        popup.ShowPage(SettingPageType.General, true);
        // NightPush is still true in the script; the night state reads false because
        // GetNightPushStatus also needs Push.
        Assert.False(night.isOn);
    }

    [Fact]
    public void Without_a_signed_in_player_the_account_actions_are_off_but_help_stays()
    {
        // The constructor signed a guest in, so the user is removed before the page opens and
        // decides which actions to offer.
        ZunManager.Instance!.ForgetUser(chooseAccount: false);
        var account = OpenSupport();
        Assert.Equal("Setting_Account_NotLoggedIn", account.accountStatus!.Text);
        Assert.All(new[] { account.linkButton!, account.ageButton!, account.logoutButton!, account.deleteButton! }, b => Assert.False(b.Interactable));
        Assert.True(account.supportButton!.Interactable);
        // The handler is called although its button is off; it must stop before asking, so no
        // yes/no popup appears.
        account.OnClickDelete();
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessageYesNo>());
        // The creator code belongs to an account, so entering the page without one sends no read.
        Assert.Equal(0, _sdk.CodeReads);
    }

    /// <summary>An SDK whose answers the test gives: each call keeps its callback until <see cref="Answer"/>.</summary>
    private sealed class ScriptedSdk : IZunSdk
    {
        /// <summary>
        /// Holds one callback at a time: a new request replaces an unanswered one, whose callback
        /// then does not run. The base type Delegate lets callbacks with and without a value share
        /// the field.
        /// </summary>
        private Delegate? _pending;

        public bool Linked { get; set; }
        public List<PlatformType> Links { get; } = [];
        public List<string> Codes { get; } = [];
        public List<(bool HelpDesk, string? Tag)> Pages { get; } = [];
        public int Deletions { get; private set; }
        public int Logouts { get; private set; }
        public int CodeReads { get; private set; }

        /// <summary>
        /// Runs the waiting callback with the given result, synchronously. The type of the result
        /// must fit that callback (Result for a logout, Result&lt;ZunUser&gt; for a link), because
        /// the call is bound at run time and a mismatch throws there, not at compile time.
        /// </summary>
        public void Answer<T>(T result)
        {
            var pending = _pending ?? throw new InvalidOperationException("nothing waits for an answer");
            // Cleared before the callback runs: if the callback sends a new request, that one is
            // stored and not wiped afterwards, and a second Answer without a request throws.
            _pending = null;
            pending.DynamicInvoke(result);
        }

        public bool IsInitialized => true;
        public bool IsLinkedToPublisherAccount => Linked;
        /// <summary>
        /// The empty methods from here on do not call back, so a test that depended on one of them
        /// would wait without an answer.
        /// </summary>
        public void LoadConfig(Action<ZunConfigSO?> callback) { }
        public void Initialize(ResultCallback callback) { }
        public void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult> callback, bool withUI) { }
        public void GetPublicDCSInfo(string key, DcsDataAccess access, ResultCallback<PublicDCSInfo> callback) { }
        public void AutoLogin(ResultCallback<ZunUser> callback, Action<Error> onTokenError) { }
        public void Login(ResultCallback<ZunUser> callback, PlatformType platform, bool isHeadless) { }
        /// <summary>
        /// A null callback is stored as it is, which leaves nothing to answer; the call is counted
        /// all the same.
        /// </summary>
        public void Logout(ResultCallback? callback) { Logouts++; _pending = callback; }
        public bool Push { get; set; }
        public bool NightPush { get; set; }
        public List<bool> PushRequests { get; } = [];
        public bool GetPushStatus() => Push;
        /// <summary>
        /// Night push depends on push: with Push false this is false whatever NightPush holds.
        /// </summary>
        public bool GetNightPushStatus() => Push && NightPush;
        // The service has not answered yet: the flags stay as they were.
        public void SetPushStatus(bool on, Action<bool>? callback) => PushRequests.Add(on);
        public void SetNightPushStatus(bool on, Action<bool>? callback) { }
        public void RequestPushPermission(ResultCallback<Game.PublisherSdk.UI.Extensions.PermissionState> callback) { }
        public void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters) { }
        public void SetGameServerId(string playerId, ResultCallback<ZunUser>? callback) { }
        public void LinkHalvaneId(PlatformType platform, ResultCallback<ZunUser>? callback) { Links.Add(platform); _pending = callback; }
        public void DeleteAccount(ResultCallback? callback) { Deletions++; _pending = callback; }
        public void CheckEligibility(ResultCallback<ZunCheckEligibilityResult>? callback) => _pending = callback;
        public void OpenHelpDesk(ResultCallback? callback, bool isExternalBrowser) { Pages.Add((true, null)); _pending = callback; }

        /// <summary>
        /// Wraps the callback so that a single Answer reaches the page twice. A null callback stays
        /// null, because wrapping it would fail only later, when the answer is given.
        /// </summary>
        public void OpenLegalWithTag(LegalPolicyType type, string tag, ResultCallback? callback)
        {
            Pages.Add((false, tag));
            // Two documents: the SDK calls back twice.
            _pending = callback is null ? null : (ResultCallback)(r => { callback(r); callback(r); });
        }

        public void GetLastCreatorCode(ResultCallback<CreatorCodeResult>? callback) { CodeReads++; _pending = callback; }
        public void SetCreatorCode(string code, ResultCallback<CreatorCodeResult>? callback) { Codes.Add(code); _pending = callback; }
    }
}

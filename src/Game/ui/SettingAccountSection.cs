using System.Globalization;
using Engine;
using Game.App;
using Game.PublisherSdk;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.UI;

/// <summary>
/// The account rows of the settings' support page, over the publisher SDK behind <see cref="ZunManager.Sdk"/>: the
/// account's state with the link to a publisher account, the age check, the creator code, customer support, the
/// policy documents, logging out (or switching account) and deleting the account, each after a confirmation where it
/// cannot be undone. One request runs at a time: while it runs every action button is disabled, and its outcome is
/// always shown (a toast for success or a cancel, a message for a failure, with the service's code). Logging out and
/// deletion, once the SDK confirms them, forget the held SDK user and return to the title, where the next login lets
/// the player choose the account. Tokens are never shown: the page shows only the account's id. Main thread only.
/// </summary>
public sealed class SettingAccountSection : Component
{
    public const string TermsTag = "terms", PrivacyTag = "privacy";

    /// <summary>The creator-code service's code for a code that does not exist.</summary>
    public const ErrorCode CreatorCodeNotFound = (ErrorCode)220005;

    public Label? accountStatus { get; set; }
    public Label? ageStatus { get; set; }
    public Label? creatorCodeStatus { get; set; }
    public InputField? creatorCodeInput { get; set; }
    public Button? linkButton { get; set; }
    public Button? ageButton { get; set; }
    public Button? creatorCodeButton { get; set; }
    public Button? supportButton { get; set; }
    public Button? termsButton { get; set; }
    public Button? privacyButton { get; set; }
    public Button? logoutButton { get; set; }
    public Button? deleteButton { get; set; }

    private bool _busy;
    private bool _bound;
    private string? _ageText;

    /// <summary>True while a request of this section waits for its answer.</summary>
    public bool IsBusy => _busy;

    private static IZunSdk Sdk => ZunManager.Sdk;

    private static ZunUser? User => ZunManager.GetInstance?.UserData;

    private IEnumerable<Button> Actions =>
        new[] { linkButton, ageButton, creatorCodeButton, supportButton, termsButton, privacyButton, logoutButton, deleteButton }.OfType<Button>();

    /// <summary>Binds the buttons once; the template calls it after building the rows.</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        linkButton?.OnClick.AddListener(OnClickLink);
        ageButton?.OnClick.AddListener(OnClickAgeCheck);
        creatorCodeButton?.OnClick.AddListener(OnClickApplyCreatorCode);
        creatorCodeInput?.OnSubmit.AddListener(_ => OnClickApplyCreatorCode());
        creatorCodeInput?.OnValueChanged.AddListener(_ => RefreshButtons());
        supportButton?.OnClick.AddListener(OnClickSupport);
        termsButton?.OnClick.AddListener(() => OpenPolicy(TermsTag));
        privacyButton?.OnClick.AddListener(() => OpenPolicy(PrivacyTag));
        logoutButton?.OnClick.AddListener(OnClickLogout);
        deleteButton?.OnClick.AddListener(OnClickDelete);
    }

    /// <summary>Shows the account as it stands and reads the creator code in force (the page calls it on entering).</summary>
    public void Refresh()
    {
        RefreshView();
        if (User is null) return;
        Sdk.GetLastCreatorCode(result =>
        {
            if (!IsAlive) return;
            ShowCreatorCode(result.IsError ? null : result.Value);
        });
    }

    private void RefreshView()
    {
        Bind();
        RefreshAccount();
        if (ageStatus is not null) ageStatus.Text = _ageText ?? (User is { UserId.Length: > 0 } user && Engine.Settings.GetString(AgeKey(user.UserId), string.Empty) is { Length: > 0 } kept
            ? Localization.Text(kept) : Localization.Text("Setting_Account_Age_NotChecked"));
        RefreshButtons();
    }

    private void RefreshAccount()
    {
        if (accountStatus is null) return;
        var user = User;
        if (user is null)
        {
            accountStatus.Text = Localization.Text("Setting_Account_NotLoggedIn");
            return;
        }
        var kind = Sdk.IsLinkedToPublisherAccount ? "Setting_Account_Linked" : user.IsGuest ? "Setting_Account_Guest" : "Setting_Account_Platform";
        accountStatus.Text = string.Format(CultureInfo.InvariantCulture, Localization.Text(kind), user.UserId);
    }

    private void RefreshButtons()
    {
        bool loggedIn = User is not null;
        foreach (var button in Actions) button.Interactable = !_busy && loggedIn;
        if (linkButton is not null)
        {
            bool linked = Sdk.IsLinkedToPublisherAccount;
            linkButton.Interactable = !_busy && loggedIn && !linked;
            if (linkButton.SceneObject.GetComponentInChildren<Label>(true) is { } caption)
                caption.Text = Localization.Text(linked ? "Setting_Account_Link_Linked" : "Setting_Account_Link");
        }
        if (creatorCodeButton is not null) creatorCodeButton.Interactable = !_busy && loggedIn && EnteredCode().Length > 0;
        // Help and the documents need no login.
        foreach (var button in new[] { supportButton, termsButton, privacyButton }.OfType<Button>()) button.Interactable = !_busy;
    }

    private string EnteredCode() => creatorCodeInput?.Text.Trim() ?? string.Empty;

    private bool Begin()
    {
        if (_busy) return false;
        _busy = true;
        RefreshButtons();
        return true;
    }

    private void End()
    {
        _busy = false;
        if (IsAlive && SceneObject.IsAlive) RefreshView();
    }

    // ---- link ---------------------------------------------------------------------------------------------------

    public void OnClickLink()
    {
        if (User is null || Sdk.IsLinkedToPublisherAccount || !Begin()) return;
        Sdk.LinkHalvaneId(PlatformType.None, result =>
        {
            if (!result.IsError && result.Value is { } user)
            {
                ZunManager.GetInstance?.LoginSuccessed(user);
                Toast("Setting_Account_Link_Done");
            }
            else if (result.Error?.Code == ErrorCode.UserCancelled) Toast("Setting_Account_Link_Cancelled");
            else Failure("Setting_Account_Link_Failed", result.Error);
            End();
        });
    }

    // ---- age check ------------------------------------------------------------------------------------------------

    public void OnClickAgeCheck()
    {
        if (User is null || !Begin()) return;
        Sdk.CheckEligibility(result =>
        {
            if (result.IsError || result.Value is not { } check)
            {
                Failure("Setting_Account_Age_Failed", result.Error);
                End();
                return;
            }
            if (check.User is { UserId.Length: > 0 } user) ZunManager.GetInstance?.LoginSuccessed(user);
            var key = AgeResultKey(check);
            _ageText = Localization.Text(key);
            // The answer is kept for the account: the row says it again after a new login or a restart.
            if (User is { UserId.Length: > 0 } checkedUser) Engine.Settings.SetString(AgeKey(checkedUser.UserId), key);
            Toast(key);
            End();
        });
    }

    /// <summary>The settings key under which an account's last age check outcome is kept.</summary>
    public static string AgeKey(string userId) => "account.age." + userId;

    /// <summary>The text of a check's outcome: verified, under age, expired or not verified (closed).</summary>
    public static string AgeResultKey(ZunCheckEligibilityResult check)
    {
        if (!check.IsError && check.Verified) return "Setting_Account_Age_Verified";
        if (string.Equals(check.AgeStatus, "UNDER", StringComparison.OrdinalIgnoreCase)) return "Setting_Account_Age_Under";
        if (!string.IsNullOrEmpty(check.ErrorMessage)) return "Setting_Account_Age_Expired";
        return "Setting_Account_Age_NotVerified";
    }

    // ---- creator code ---------------------------------------------------------------------------------------------

    public void OnClickApplyCreatorCode()
    {
        var code = EnteredCode();
        if (User is null || code.Length == 0 || !Begin()) return;
        Sdk.SetCreatorCode(code, result =>
        {
            if (!result.IsError)
            {
                creatorCodeInput?.SetTextWithoutNotify(string.Empty);
                ShowCreatorCode(result.Value);
                UIPopupWrapper.ShowToastPopup(string.Format(CultureInfo.InvariantCulture, Localization.Text("Setting_Account_Code_Done"), result.Value?.Code ?? code), ToastMessagePopupType.Default);
            }
            else if (result.Error?.Code == ErrorCode.HcnCodeAlreadySubmitted) Message("Setting_Account_Code_InForce");
            else if (result.Error?.Code is ErrorCode.NotFound or CreatorCodeNotFound) Message("Setting_Account_Code_NotFound");
            else Failure("Setting_Account_Code_Failed", result.Error);
            End();
        });
    }

    private void ShowCreatorCode(CreatorCodeResult? code)
    {
        if (creatorCodeStatus is null) return;
        if (code is { Code.Length: > 0, ExpireAfter: > 0 })
        {
            int days = Math.Max(1, (int)Math.Ceiling(code.ExpireAfter / 86400.0));
            creatorCodeStatus.Text = string.Format(CultureInfo.InvariantCulture, Localization.Text("Setting_Account_Code_Current"), code.Code, days);
        }
        else creatorCodeStatus.Text = Localization.Text("Setting_Account_Code_None");
    }

    // ---- help and documents ---------------------------------------------------------------------------------------

    public void OnClickSupport()
    {
        if (!Begin()) return;
        Sdk.OpenHelpDesk(result =>
        {
            if (result.IsError) Failure("Setting_Account_Support_Failed", result.Error);
            End();
        }, isExternalBrowser: false);
    }

    public void OpenPolicy(string tag)
    {
        if (!Begin()) return;
        bool answered = false;
        Sdk.OpenLegalWithTag(LegalPolicyType.LEGAL_DOCUMENT_TYPE, tag, result =>
        {
            // The SDK answers once for each document it opened; only the first answer ends the request.
            if (answered) return;
            answered = true;
            if (result.IsError) Failure("Setting_Account_Policy_Failed", result.Error);
            End();
        });
    }

    // ---- log out and deletion --------------------------------------------------------------------------------------

    public void OnClickLogout()
    {
        if (User is null || _busy) return;
        var warning = Sdk.IsLinkedToPublisherAccount || User is { IsGuest: false } ? "Setting_Account_Logout_Ask" : "Setting_Account_Logout_Ask_Guest";
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text(warning), Logout, null, Localization.Text("Setting_Account_Logout"));
    }

    private void Logout()
    {
        if (!Begin()) return;
        Sdk.Logout(result =>
        {
            if (result.IsError)
            {
                Failure("Setting_Account_Logout_Failed", result.Error);
                End();
                return;
            }
            _busy = false;
            LeaveAccount();
        });
    }

    public void OnClickDelete()
    {
        if (User is null || _busy) return;
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text("Setting_Account_Delete_Ask"), Delete, null, Localization.Text("Setting_Account_Delete"));
    }

    private void Delete()
    {
        if (!Begin()) return;
        Sdk.DeleteAccount(result =>
        {
            if (result.IsError)
            {
                Failure("Setting_Account_Delete_Failed", result.Error);
                End();
                return;
            }
            _busy = false;
            // Said in the game before the title: the SDK's own notice would fall into the scene change.
            UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text("Setting_Account_Delete_Done"), LeaveAccount);
        });
    }

    /// <summary>The session has ended: forget its user, close the settings and go back to the title.</summary>
    private void LeaveAccount()
    {
        _ageText = null;
        ZunManager.GetInstance?.ForgetUser(chooseAccount: true);
        if (UIPopupManager.GetOpenPopup<UIPopupSetting>() is { } settings) UIPopupManager.Hide(settings);
        GameManager.GotoLoginScene();
    }

    // ---- feedback ---------------------------------------------------------------------------------------------------

    private static void Toast(string key) => UIPopupWrapper.ShowToastPopup(Localization.Text(key), ToastMessagePopupType.Default);

    private static void Message(string key) => UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(key));

    /// <summary>A failure as the player reads it: what could not be done, why when the code says it, and the code.</summary>
    private static void Failure(string key, Error? error)
    {
        var code = error?.Code ?? ErrorCode.None;
        var reason = code switch
        {
            ErrorCode.NetworkError or ErrorCode.RequestTimeout => Localization.Text("Setting_Account_Error_Network"),
            ErrorCode.NotLoggedIn or ErrorCode.NotInitialized => Localization.Text("Setting_Account_Error_NotLoggedIn"),
            ErrorCode.AlreadyLinked => Localization.Text("Setting_Account_Error_AlreadyLinked"),
            ErrorCode.HaidLoginError => Localization.Text("Setting_Account_Error_SignIn"),
            ErrorCode.NotSupportPlatform => Localization.Text("Setting_Account_Error_NotSupported"),
            _ => Localization.Text("Setting_Account_Error_TryLater"),
        };
        var text = string.Format(CultureInfo.InvariantCulture, Localization.Text("Setting_Account_Error"), Localization.Text(key), reason, (int)code);
        UIPopupWrapper.ShowMessageOneButtonPopup(text);
    }
}

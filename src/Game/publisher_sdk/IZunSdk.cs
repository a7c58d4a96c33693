using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;

namespace Game.PublisherSdk;

/// <summary>
/// The publisher SDK as the game's bridge calls it (the SDK facade implements it; tests may put their own behind the
/// bridge). Callbacks come on the main thread; a call may never call back (the bridge bounds its waits).
/// </summary>
public interface IZunSdk
{
    /// <summary>True once <see cref="Initialize"/> has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>Loads the SDK configuration asset; the callback receives it, or none when it is missing.</summary>
    void LoadConfig(Action<ZunConfigSO?> callback);

    void Initialize(ResultCallback callback);

    /// <summary>Compares the installed version with the store's; with <paramref name="withUI"/> the SDK shows its own prompt.</summary>
    void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult> callback, bool withUI);

    void GetPublicDCSInfo(string key, DcsDataAccess access, ResultCallback<PublicDCSInfo> callback);

    /// <summary>Logs in with the stored token; <paramref name="onTokenError"/> instead when no usable one is stored.</summary>
    void AutoLogin(ResultCallback<ZunUser> callback, Action<Error> onTokenError);

    void Login(ResultCallback<ZunUser> callback, PlatformType platform, bool isHeadless);

    void Logout(ResultCallback? callback);

    bool GetPushStatus();

    bool GetNightPushStatus();

    void SetPushStatus(bool on, Action<bool>? callback);

    void SetNightPushStatus(bool on, Action<bool>? callback);

    void RequestPushPermission(ResultCallback<PermissionState> callback);

    void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    void SetGameServerId(string playerId, ResultCallback<ZunUser>? callback);

    /// <summary>
    /// True while one of the SDK's own screens or pages waits for the player (consent, the login screen, a dialog, a
    /// sign-in page): the bridge's wait limits do not run meanwhile.
    /// </summary>
    bool IsWaitingForPlayer => false;

    // ---- the account, as the settings' support page reaches it ----------------------------------------------------
    // An SDK behind the bridge that does not offer one of these answers NotSupportPlatform, so the page says so.

    /// <summary>True when the logged-in account is linked to a full publisher account.</summary>
    bool IsLinkedToPublisherAccount => false;

    /// <summary>Links the logged-in account to a publisher account (<see cref="PlatformType.None"/>: the player chooses on the link screen).</summary>
    void LinkHalvaneId(PlatformType platform, ResultCallback<ZunUser>? callback) => callback.TryError(ErrorCode.NotSupportPlatform, null);

    /// <summary>Asks for the account's deletion; success ends the session and deletes its stored tokens.</summary>
    void DeleteAccount(ResultCallback? callback) => callback.TryError(ErrorCode.NotSupportPlatform, null);

    /// <summary>The age-eligibility check of the logged-in player.</summary>
    void CheckEligibility(ResultCallback<ZunCheckEligibilityResult>? callback) => callback.TryError(ErrorCode.NotSupportPlatform, null);

    /// <summary>Opens the publisher's help desk (in the SDK's page unless <paramref name="isExternalBrowser"/>).</summary>
    void OpenHelpDesk(ResultCallback? callback, bool isExternalBrowser) => callback.TryError(ErrorCode.NotSupportPlatform, null);

    /// <summary>Opens the documents of the policies of <paramref name="type"/> that carry <paramref name="tag"/>, in the player's language.</summary>
    void OpenLegalWithTag(LegalPolicyType type, string tag, ResultCallback? callback) => callback.TryError(ErrorCode.NotSupportPlatform, null);

    /// <summary>The creator code in force on the account, if any.</summary>
    void GetLastCreatorCode(ResultCallback<CreatorCodeResult>? callback) => callback.TryError(ErrorCode.NotSupportPlatform, null);

    /// <summary>Submits a creator code (refused while one is in force).</summary>
    void SetCreatorCode(string code, ResultCallback<CreatorCodeResult>? callback) => callback.TryError(ErrorCode.NotSupportPlatform, null);
}

/*
 * Lets the game reach the SDK's static operations through an interface, with the shared Instance
 * as the object behind it. The members are implemented explicitly, so they can carry the same
 * names as the static ones and are reachable only through IZunSdk. Guards, telemetry and error
 * answers stay in the static methods, and nothing is added on the way. The exceptions are
 * LoadConfig, which goes to the configuration asset, and two properties worked out here:
 * IsWaitingForPlayer searches the scene on each read, so a new screen family must be added to its
 * list, and IsLinkedToPublisherAccount reads the session.
 */
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;

namespace Game.PublisherSdk.Core;

/// <summary>The facade as the game's bridge calls it: each member forwards to the static operation of the same name.</summary>
public sealed partial class ZunSDK : IZunSdk
{
    /// <summary>The facade behind the game's bridge.</summary>
    public static IZunSdk Bridge => Instance;

    /// <summary>
    /// The unqualified name binds to the static property, since an explicit interface member cannot
    /// be reached by its simple name; the same holds for the forwards below, so none of them calls
    /// itself.
    /// </summary>
    bool IZunSdk.IsInitialized => IsInitialized;

    // Every screen family counts: the phone's, the desktop's and the console's screens, the account choice and pages.
    bool IZunSdk.IsWaitingForPlayer =>
        Engine.SceneObject.FindObjectOfType<UI.Screens.ZunCommonUI>() is not null
        || Engine.SceneObject.FindObjectOfType<UI.Screens.ZunCommonPcUI>() is not null
        || Engine.SceneObject.FindObjectOfType<UI.Screens.ZunConsoleUI>() is not null
        || Engine.SceneObject.FindObjectOfType<UI.Screens.ZunSelectMainGameUserIdUI>() is not null
        || Engine.SceneObject.FindObjectOfType<UI.Screens.ZunWebViewPage>() is not null;

    /// <summary>
    /// The callback must be ready for null, which stands for no configuration.
    /// </summary>
    void IZunSdk.LoadConfig(Action<ZunConfigSO?> callback) => ZunConfigSO.LoadFromFileAsync(callback);

    void IZunSdk.Initialize(ResultCallback callback) => Initialize(callback);

    void IZunSdk.CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult> callback, bool withUI) => CheckAppUpdate(callback, withUI);

    void IZunSdk.GetPublicDCSInfo(string key, DcsDataAccess access, ResultCallback<PublicDCSInfo> callback) => GetPublicDCSInfo(key, access, callback);

    void IZunSdk.AutoLogin(ResultCallback<ZunUser> callback, Action<Error> onTokenError) => AutoLogin(callback, onTokenError);

    void IZunSdk.Login(ResultCallback<ZunUser> callback, PlatformType platform, bool isHeadless) => Login(callback, platform, isHeadless);

    void IZunSdk.Logout(ResultCallback? callback) => Logout(callback);

    bool IZunSdk.GetPushStatus() => GetPushStatus();

    bool IZunSdk.GetNightPushStatus() => GetNightPushStatus();

    void IZunSdk.SetPushStatus(bool on, Action<bool>? callback) => SetPushStatus(on, callback);

    void IZunSdk.SetNightPushStatus(bool on, Action<bool>? callback) => SetNightPushStatus(on, callback);

    void IZunSdk.RequestPushPermission(ResultCallback<PermissionState> callback) => RequestPushPermission(callback);

    void IZunSdk.SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => SendGoogleAnalyticsEvent(eventName, parameters);

    /// <summary>
    /// The value called playerId here is the static method's gameServerId: unless the player is
    /// whitelisted, it must equal a listed server name exactly.
    /// </summary>
    void IZunSdk.SetGameServerId(string playerId, ResultCallback<ZunUser>? callback) => SetGameServerId(playerId, callback);

    /// <summary>
    /// A missing session or token reads as not linked, because the comparison with true turns null
    /// into false. LinkHalvaneId tests the same IsFullHaid flag before it answers AlreadyLinked.
    /// </summary>
    bool IZunSdk.IsLinkedToPublisherAccount => IsLoggedIn && GetSession()?.TokenData?.IsFullHaid == true;

    void IZunSdk.LinkHalvaneId(PlatformType platform, ResultCallback<ZunUser>? callback) => LinkHalvaneId(platform, callback);

    void IZunSdk.DeleteAccount(ResultCallback? callback) => DeleteAccount(callback);

    void IZunSdk.CheckEligibility(ResultCallback<ZunCheckEligibilityResult>? callback) => CheckEligibility(callback);

    void IZunSdk.OpenHelpDesk(ResultCallback? callback, bool isExternalBrowser) => OpenHelpDesk(callback, isExternalBrowser);

    void IZunSdk.OpenLegalWithTag(LegalPolicyType type, string tag, ResultCallback? callback) => OpenLegalWithTag(type, tag, callback);

    void IZunSdk.GetLastCreatorCode(ResultCallback<CreatorCodeResult>? callback) => GetLastCreatorCode(callback);

    void IZunSdk.SetCreatorCode(string code, ResultCallback<CreatorCodeResult>? callback) => SetCreatorCode(code, callback);
}

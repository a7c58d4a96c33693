using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The SDK's login core: a platform credential for the chosen platform, its exchange at the identity service, and one
/// outcome handler over every exchange's answer (<see cref="InternalLoginCallback"/>): server codes become dialogs,
/// screens or follow-up steps; success walks the legal consent, the maintenance window and (when the game enables it)
/// the game-server gate, then completes. The game reaches it only through the facade; main thread only.
/// </summary>
/// <remarks>
/// A stored-token login that meets maintenance (7019) reports to the game's login callback; every other failure goes
/// to <c>onFail</c>, after which the game logs in as guest.
/// </remarks>
public static partial class ZunAuth
{
    private static LoginSession Session => ZunSDK.GetSession() ?? throw new InvalidOperationException("The SDK has no session: it is not initialised.");

    private static IamApi Iam => ZunSDK.GetIamApi() ?? throw new InvalidOperationException("The SDK has no identity client: it is not initialised.");

    private static Dictionary<string, object?> LoginTypeMeta() => new() { ["login_type"] = Session.GetLoginType().ToString() };

    // ---- stored-token login --------------------------------------------------------------------------------------------

    public static void AutoLogin(Action<Error> onFail)
    {
        Session.SetLoginType(LoginSession.LoginType.auto);
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryAutoLogin, LoginTypeMeta());
        if (!ZunTokenProvider.TryGetRefreshTokenData(out var stored) || stored is null || string.IsNullOrEmpty(stored.refresh_token))
        {
            onFail(new Error(ErrorCode.SdkRefreshTokenNotFound));
            return;
        }
        var lastLoginType = ZunTokenProvider.GetLastLoginType();
        Session.AttemptingLoginPlatform = lastLoginType;
        ZunLog.Log("A valid refresh-token exist. Attempt to auto-login.");
        var wrapper = InternalLoginCallback(AutoLoginResultCallback(onFail), lastLoginType, false);
        ResultCallback done = result =>
        {
            if (!result.IsError) ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.AutoLoginSuccess, LoginTypeMeta());
            wrapper(result);
        };
        if (PlatformUtil.IsPc || PlatformUtil.IsConsole)
        {
            var method = ZunTokenProvider.GetLastLoginMethodType();
            if (method == LoginMethodType.None)
            {
                onFail(new Error(ErrorCode.HaidLoginError));
                return;
            }
            Iam.PcAutoLogin(lastLoginType, method == LoginMethodType.Headless, stored.refresh_token, ContinueAfterStoreError(lastLoginType, done, onFail));
            return;
        }
        Iam.AutoLogin(lastLoginType, stored.refresh_token, done);
    }

    public static ResultCallback AutoLoginResultCallback(Action<Error> onFail) => result =>
    {
        if (!result.IsError)
        {
            ZunLog.Log("Auto login succeeded, pass the result.");
            ZunSDK.TransformAndCallbackLoginResult(result, true);
            return;
        }
        var error = result.Error!;
        var meta = LoginTypeMeta();
        meta["error_code"] = ErrorCodeConverter.Name(error.Code);
        meta["error_message"] = error.Message;
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.AutoLoginFailed, meta);
        if (error.Code == ErrorCode.UnderMaintenance)
        {
            ZunSDK.TransformAndCallbackLoginResult(result, true);
            return;
        }
        // The error's JSON form masks credentials of its message variables.
        ZunLog.Log("Unable to auto-login. Show the login select view: " + error);
        onFail(error);
    };

    /// <summary>An error's message for logs and telemetry: without a query string or anything after a link.</summary>
    public static string SafeMessage(Error error)
    {
        var message = error.Message ?? string.Empty;
        var link = message.IndexOf("://", StringComparison.Ordinal);
        if (link >= 0)
        {
            var end = message.IndexOfAny([' ', '?', '#'], link);
            message = end < 0 ? message : message[..end];
        }
        var query = message.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? message : message[..query];
    }

    // ---- platform logins ---------------------------------------------------------------------------------------------------

    public static void Login(PlatformType platformType, ResultCallback? callback, bool isHeadless)
    {
        Session.AttemptingLoginPlatform = platformType;
        GetPlatformToken(platformType, credential =>
        {
            if (credential.IsError) callback.TryError(credential.Error!);
            else ZunLogin(platformType, credential.Value, callback, false, isHeadless, null);
        }, isHeadless);
    }

    public static void LoginWithGuest(ResultCallback? callback)
    {
        Session.AttemptingLoginPlatform = PlatformType.Guest;
        GetGuestToken(credential =>
        {
            if (credential.IsError) callback.TryError(credential.Error!);
            else ZunLogin(PlatformType.Guest, credential.Value, callback, false, false, null);
        }, skipInfoUi: true);
    }

    public static void LoginWithCustomProviderId(string credential, ResultCallback? callback) =>
        ZunLogin(PlatformType.CustomProviderId, credential, callback, false, false, null);

    /// <summary>
    /// The credential of a platform: the stored or a new guest id for Device and Guest; the browser login for the
    /// others on a phone; on a desktop or console build the platform module's credential, authorized at the identity
    /// service (<see cref="GetPcConsolePlatformToken"/>; a platform without a module answers
    /// <see cref="ErrorCode.NotSupportPlatform"/>, never silence).
    /// </summary>
    public static void GetPlatformToken(PlatformType platformType, ResultCallback<string> callback, bool isHeadless)
    {
        if (platformType == PlatformType.Device)
        {
            GetDeviceToken(callback);
            return;
        }
        if (!PlatformUtil.IsPc && !PlatformUtil.IsConsole && platformType == PlatformType.Guest)
        {
            GetGuestToken(callback, false);
            return;
        }
        if (!PlatformUtil.IsPc && !PlatformUtil.IsConsole)
        {
            AuthorizeHaidMobile(callback, platformType, false);
            return;
        }
        GetPcConsolePlatformToken(platformType, callback, isHeadless);
    }

    public static void GetDeviceToken(ResultCallback<string> callback) =>
        callback.TryOk(ZunTokenProvider.TryGetGuestUserId(out var id) ? id : ZunTokenProvider.CreateGuestCredential());

    public static void GetGuestToken(ResultCallback<string> callback, bool skipInfoUi)
    {
        if (ZunTokenProvider.TryGetGuestUserId(out var stored))
        {
            callback.TryOk(stored);
            return;
        }
        if (skipInfoUi)
        {
            callback.TryOk(ZunTokenProvider.CreateGuestCredential());
            return;
        }
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeGuestInfo);
        void Cancel(Engine.SceneObject? screen)
        {
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.CloseGuestInfo);
            callback.TryError(new Error(ErrorCode.SdkGuestPopupCancel));
            Destroy(screen);
        }
        ZunUI.ShowModal(new ZunModalData.Builder()
            .SetUIPriority(ZunModalData.DefaultUIPriority + 1)
            .SetTitle(ZunExtension.Localise(LocalizationKey.GuestSignInTitle))
            .SetMessage(ZunExtension.Localise(LocalizationKey.GuestSignInContent))
            .SetPositiveButtonText(ZunExtension.Localise(LocalizationKey.GuestSignInButtonText))
            .SetPositiveAction(screen =>
            {
                callback.TryOk(ZunTokenProvider.CreateGuestCredential());
                Destroy(screen);
            })
            .SetNegativeButtonText(ZunExtension.Localise(LocalizationKey.GeneralCancel))
            .SetNegativeAction(Cancel)
            .Build());
    }

    // ---- token exchange ------------------------------------------------------------------------------------------------------

    public static void ZunLogin(PlatformType platformType, string? authorizedCode, ResultCallback? callback, bool fromWeb, bool isHeadless, string? platformId)
    {
        Session.AttemptingLoginPlatform = platformType;
        var wrapper = InternalLoginCallback(callback, platformType, false);
        if (isHeadless) Iam.GetTokenHeadless(platformType, authorizedCode, wrapper, fromWeb, platformId);
        else Iam.GetToken(platformType, authorizedCode, wrapper, fromWeb, platformId);
    }

    public static void ZunLogin(PlatformType platformType, CustomProviderIdParam? param, ResultCallback? callback, bool fromWeb, bool isHeadless) =>
        ZunLogin(platformType, param?.credential, callback, fromWeb, isHeadless, param?.platformId);

    public static void ZunLoginAfterWeb(string authorizedCode, ResultCallback? callback, bool isHeadless)
    {
        var wrapper = InternalLoginCallback(callback, PlatformType.Halvane, false);
        if (isHeadless) Iam.GetTokenHeadless(PlatformType.Halvane, authorizedCode, wrapper, true, null);
        else Iam.GetToken(PlatformType.Halvane, authorizedCode, wrapper, true, null);
    }

    /// <summary>After the legal consent: a fresh exchange of the session's refresh token, whose answer now reports the consent.</summary>
    public static void ContinueLogin(ResultCallback? callback)
    {
        var platform = Session.AttemptingLoginPlatform;
        Iam.AutoLogin(platform, Session.RefreshToken, InternalLoginCallback(callback, platform, false));
    }

    /// <summary>A new token carrying the game server id.</summary>
    public static void SetGameServerId(string gameServerId, ResultCallback? callback) =>
        Iam.GetTokenWithGameServerId(gameServerId, result => callback.Try(result));

    /// <summary>Resolves the main game user; the outcome goes to <paramref name="then"/> (a link's) or else completes the facade's login.</summary>
    public static void SelectMainGameUserId(SelectMainGameUserIdParam param, PlatformType platformType, ResultCallback? then = null)
    {
        ResultCallback finish = then ?? (result => ZunSDK.TransformAndCallbackLoginResult(result, true));
        Iam.SelectMainGameUserId(param.accessToken, param.userId, param.isMain, InternalLoginCallback(finish, platformType, then is not null));
    }

    internal static void Destroy(Engine.SceneObject? screen)
    {
        if (Engine.EngineObject.Exists(screen)) Engine.EngineObject.Destroy(screen);
    }
}

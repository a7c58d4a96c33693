using System.Globalization;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The operations on a logged-in account: the link to the publisher's account, logout, deletion (plain, with the
/// platform's sign-in first, forced), the age-eligibility check and the publisher-account id token. The SDK lobby
/// is closed for a link or a deletion request and opened again as each road says; main thread only.
/// </summary>
/// <remarks>
/// The eligibility check asks again when the service answers 10146, or when the web check reports success, 10130 or
/// 7013, but at most <see cref="MaxEligibilityRepeats"/> times; after that it reports the last error it met.
/// </remarks>
public static partial class ZunAuth
{
    /// <summary>How many times an eligibility check is asked again before it gives up with the last error.</summary>
    public const int MaxEligibilityRepeats = 3;

    /// <summary>
    /// A scripted eligibility screen and account-check connection for an answer that needs the web check: the screen's
    /// three actions (open the page, close, expiry) and the connection's result. None: the eligibility screen shows
    /// while the account check listens on the answer's socket.
    /// </summary>
    public delegate void EligibilityWebCheck(CheckEligibilityResult answer, Action onCheck, Action onCancel, Action onExpire, ResultCallback connectionResult);

    /// <summary>Stands in for the eligibility screens with a scripted road (a test; the game never sets it).</summary>
    internal static readonly Engine.RuntimeSeam<EligibilityWebCheck> EligibilityScreen = new("the eligibility screens");

    // ---- link ------------------------------------------------------------------------------------------------------------

    /// <summary>Links the logged-in account to the publisher's account of <paramref name="platformType"/>: the code, its exchange, then <see cref="AfterLinkSuccess"/>.</summary>
    public static void LinkHalvaneId(PlatformType platformType, ResultCallback<ZunUser>? callback)
    {
        if (Session.TokenData?.IsFullHaid == true)
        {
            callback.TryError(new Error(ErrorCode.AlreadyLinked));
            return;
        }
        AuthorizeHaidMobile(code =>
        {
            if (code.IsError)
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LinkFailed);
                callback.TryError(code.Error!);
                return;
            }
            ZunLinkLogin(platformType, code.Value, linked =>
            {
                if (linked.IsError)
                {
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LinkFailed);
                    callback.TryError(linked.Error!);
                    return;
                }
                AfterLinkSuccess(callback);
            }, false);
        }, platformType, true);
    }

    /// <summary>The link's token exchange (the consent step then runs without "log in with another account").</summary>
    public static void ZunLinkLogin(PlatformType platformType, string? authorizedCode, ResultCallback? callback, bool fromWeb)
    {
        Session.AttemptingLoginPlatform = platformType;
        if (platformType == PlatformType.Google && GoogleSignInExt.CanUse())
        {
            ZunLinkNativeLogin(PlatformType.Google, authorizedCode ?? string.Empty, callback);
            return;
        }
        Iam.GetToken(platformType, authorizedCode, InternalLoginCallback(callback, platformType, true), fromWeb, null);
    }

    /// <summary>The link by a platform's own token; a duplicated e-mail asks the player to check the account, a page the service names is opened.</summary>
    public static void ZunLinkNativeLogin(PlatformType platformType, string authorizedCode, ResultCallback? callback) =>
        Iam.LinkAccount(platformType, authorizedCode, result =>
        {
            if (!result.IsError)
            {
                callback.TryOk();
                return;
            }
            var error = result.Error!;
            if (error.Code == ErrorCode.DuplicatedEmailFound)
            {
                ZunUI.ShowModal(new ZunModalData.Builder()
                    .SetTitle(ZunExtension.Localise(LocalizationKey.LoginFailedTitle))
                    .SetMessage(ZunExtension.Localise(LocalizationKey.LoginFailedCheckAccountStatus))
                    .SetPositiveButtonText(ZunExtension.Localise(LocalizationKey.GeneralConfirm))
                    .SetPositiveAction(dialog =>
                    {
                        Destroy(dialog);
                        callback.TryError(new Error(ErrorCode.DuplicatedEmailFound));
                    })
                    .Build());
                return;
            }
            if (string.IsNullOrEmpty(error.RedirectUri))
            {
                callback.TryError(error);
                return;
            }
            ZunWebView.OpenZunWebView(false, error.RedirectUri, CallbackScheme, false, page =>
            {
                var code = page.ResultCode == ZunWebViewResultCode.RESULT_URL_OK ? CodeOfLinkPage(page.Response) : null;
                if (string.IsNullOrEmpty(code)) callback.TryError(error);
                else ZunLogin(PlatformType.Halvane, code, callback, false, false, null);
            });
        });

    /// <summary>The code a link page stopped at: the first query piece that holds "code", after its "=" (none when a part is missing).</summary>
    public static string? CodeOfLinkPage(string? response)
    {
        if (string.IsNullOrEmpty(response)) return null;
        var parts = response.Split('?');
        if (parts.Length < 2) return null;
        var piece = parts[1].Split('&').FirstOrDefault(p => p.Contains("code", StringComparison.Ordinal));
        var pair = piece?.Split('=');
        return pair is { Length: >= 2 } && pair[1].Length > 0 ? pair[1] : null;
    }

    /// <summary>After a link: the guest id goes (only now), the lobby comes back, both push flags are read again, then the new user.</summary>
    public static void AfterLinkSuccess(ResultCallback<ZunUser>? callback)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LinkComplete);
        ZunTokenProvider.DeleteGuestUserId();
        ZunSDK.ReconnectLobby();
        RefreshPushFlags(() => callback.TryOk(new ZunUser(Session.TokenData)));
    }

    // The push flag and then the night-push flag into the session's token record; errors keep the record's flags.
    private static void RefreshPushFlags(Action then)
    {
        if (ZunSDK.GetBasicApi() is not { } basic)
        {
            then();
            return;
        }
        basic.GetPushStatus(push =>
        {
            if (!push.IsError && push.Value is not null && Session.TokenData is { } token) token.PushEnabled = push.Value.pushEnable;
            basic.GetNightPushStatus(night =>
            {
                if (!night.IsError && night.Value is not null && Session.TokenData is { } t) t.NightPushEnabled = night.Value.pushNightEnable;
                then();
            });
        });
    }

    // ---- logout and deletion ---------------------------------------------------------------------------------------------

    /// <summary>The identity service's logout.</summary>
    public static void Logout(ResultCallback? callback) => Iam.Logout(callback);

    /// <summary>
    /// Deletes the session's user: the lobby closes for the request; success ends the session with its stored tokens
    /// and shows the deletion toast, a failure opens the lobby again.
    /// </summary>
    public static void DeleteAccount(ResultCallback? callback)
    {
        ZunSDK.DisconnectLobby();
        if (ZunSDK.GetGdprApi() is not { } gdpr)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        var guest = IsGuestSession();
        gdpr.DeleteAccount(Session.UserId ?? string.Empty, result => AfterDeletionRequest(result, guest, callback));
    }

    /// <summary>The deletion after the platform's own sign-in: only the Mac's, with its extension; anything else is 7022.</summary>
    public static void DeleteAccount(PlatformType platformType, ResultCallback? callback)
    {
        if (platformType != PlatformType.AppleMac || !MacExt.CanUse())
        {
            callback.TryError(new Error(ErrorCode.NotSupportPlatform));
            return;
        }
        MacExt.Impl()!.Login(signIn =>
        {
            if (signIn.IsError)
            {
                ZunTelemetry.SendDeleteAccount(ZunClientLogModels.EntryStep.PlatformTokenAcquireFailed);
                ZunTelemetry.SendDeleteAccount(ZunClientLogModels.EntryStep.AccountDeletionRequestFailed, DeletionFailure(signIn.Error!));
                callback.TryError(signIn.Error!);
                return;
            }
            ZunTelemetry.SendDeleteAccount(ZunClientLogModels.EntryStep.PlatformTokenAcquireSuccess);
            ZunSDK.DisconnectLobby();
            if (ZunSDK.GetGdprApi() is not { } gdpr)
            {
                callback.TryError(new Error(ErrorCode.NotInitialized));
                return;
            }
            var guest = IsGuestSession();
            gdpr.DeleteAccount(platformType, signIn.Value?.AuthorizationCode ?? string.Empty, result => AfterDeletionRequest(result, guest, callback));
        });
    }

    /// <summary>
    /// Whether the session is a guest's: read when a deletion is sent, as the session may end before its answer comes
    /// (another request's failed renewal, a duplicate-login notice), and the answer is about the account it was sent for.
    /// </summary>
    private static bool IsGuestSession() =>
        Session.AttemptingLoginPlatform == PlatformType.Guest || string.Equals(Session.PlatformId, "guest", StringComparison.OrdinalIgnoreCase);

    private static void AfterDeletionRequest(Result result, bool guest, ResultCallback? callback)
    {
        if (result.IsError)
        {
            ZunTelemetry.SendDeleteAccount(ZunClientLogModels.EntryStep.AccountDeletionRequestFailed, DeletionFailure(result.Error!));
            ZunSDK.ConnectLobby(false);
            callback.Try(result);
            return;
        }
        ZunTelemetry.SendDeleteAccount(ZunClientLogModels.EntryStep.AccountDeletionRequestSuccess);
        // A guest's credential names the deleted account for good: kept, the next start would log in to a closed
        // account and be refused every time. Without it the next guest login is a new account.
        if (guest) ZunTokenProvider.DeleteGuestUserId();
        Session.ClearSession(true);
        ZunUI.ShowToast(ZunExtension.Localise(LocalizationKey.AccountDeletionNotificationTitle),
            ZunExtension.Localise(LocalizationKey.AccountDeletionNotificationContent), ZunToastPosition.TOP, 2f);
        callback.Try(result);
    }

    private static Dictionary<string, object?> DeletionFailure(Error error) => new()
    {
        ["error_code"] = ((int)error.Code).ToString(CultureInfo.InvariantCulture),
        ["error_message"] = error.Message,
    };

    /// <summary>The archive request; whatever it answers, the guest id (for a guest), the push token and the session with its stored tokens go.</summary>
    public static void ForceDeleteAccount(ResultCallback? callback)
    {
        // Read before the request, as a deletion's guest check is.
        var guest = Session.AttemptingLoginPlatform == PlatformType.Guest;
        Iam.ForceDeleteAccount(result =>
        {
            if (guest) ZunTokenProvider.DeleteGuestUserId();
            if (FirebasePushExt.CanUse()) FirebasePushExt.Impl()!.DeletePushToken(null);
            Session.ClearSession(true);
            callback.Try(result);
        });
    }

    public static void GetHaidIdToken(ResultCallback<HaidIdTokenResult>? callback) => Iam.GetHaidIdToken(callback);

    // ---- age eligibility ---------------------------------------------------------------------------------------------------

    /// <summary>The age-eligibility check: verified, under age, or the web check, asked again a bounded number of times.</summary>
    public static void CheckEligibility(ResultCallback<ZunCheckEligibilityResult>? callback) => CheckEligibility(callback, 0, null);

    private static Dictionary<string, object?> Headless() => new() { ["is_headless"] = Session.GetLoginFlowType() == LoginSession.LoginFlowType.headless };

    private static void CheckEligibility(ResultCallback<ZunCheckEligibilityResult>? callback, int repeats, Error? lastError)
    {
        // Asked again too often: the last error ends it.
        void Again(Error error)
        {
            if (repeats >= MaxEligibilityRepeats)
            {
                ZunLog.LogWarning("The age check was asked " + (repeats + 1) + " times; it ends with the last error (" + (int)error.Code + ").");
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckFailed);
                callback.TryError(error);
                return;
            }
            CheckEligibility(callback, repeats + 1, error);
        }

        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryCheckEligibility, Headless());
        Iam.CheckEligibility(result =>
        {
            if (result.IsError)
            {
                if (result.Error!.Code == ErrorCode.HalvaneAccountAlreadyMerged)
                {
                    Again(result.Error);
                    return;
                }
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckFailed);
                callback.TryError(result.Error);
                return;
            }
            var answer = result.Value ?? new CheckEligibilityResult();
            if (answer.Verified)
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckComplete, Headless());
                ZunSDK.ConnectLobby(false);
                AfterCheckEligibility(false, null, answer.Verified, answer.AgeStatus, callback);
                return;
            }
            if (answer.AgeStatus == "UNDER")
            {
                ZunSDK.ConnectLobby(false);
                AfterCheckEligibility(true, null, answer.Verified, answer.AgeStatus, callback);
                return;
            }
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeEligibilityCheck, Headless());
            var ended = false;
            void End(bool isError, string? message)
            {
                if (ended) return;
                ended = true;
                ZunSDK.ConnectLobby(false);
                AfterCheckEligibility(isError, message, answer.Verified, answer.AgeStatus, callback);
            }
            void OnCheck() => ZunSyncContext.RunOnOrvanThread(() =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckManualOpen, Headless());
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeBrowser);
                ZunBrowser.Open(answer.RedirectUri);
            });
            void OnCancel() => ZunSyncContext.RunOnOrvanThread(() =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckClose, Headless());
                End(true, null);
            });
            void OnExpire() => ZunSyncContext.RunOnOrvanThread(() =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginFailed);
                End(true, "Auth Session Expired.");
            });
            void OnConnection(Result connection) => ZunSyncContext.RunOnOrvanThread(() =>
            {
                if (ended) return;
                if (connection.IsError && connection.Error!.Code is not (ErrorCode.UserUnderage or ErrorCode.UserCancelled))
                {
                    ended = true;
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckFailed);
                    callback.TryError(connection.Error);
                    return;
                }
                ended = true;
                Again(connection.Error ?? lastError ?? new Error(ErrorCode.HaidLoginError, "The age check did not complete."));
            });
            if (EligibilityScreen.Current is { } screen)
            {
                screen(answer, OnCheck, OnCancel, OnExpire, OnConnection);
                return;
            }
            ShowEligibilityScreen(answer, OnCheck, OnCancel, OnExpire, OnConnection);
        });
    }

    /// <summary>Both push flags read again, then the check's result with the user as it stands.</summary>
    public static void AfterCheckEligibility(bool isError, string? errorMessage, bool verified, string? ageStatus, ResultCallback<ZunCheckEligibilityResult>? callback) =>
        RefreshPushFlags(() => callback.TryOk(new ZunCheckEligibilityResult(isError, errorMessage, verified, ageStatus)));
}

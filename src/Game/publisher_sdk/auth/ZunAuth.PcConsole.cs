using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The desktop and console logins: a platform credential from the platform's module, its authorization at the
/// identity service (a code at once, or a device login the player confirms in a browser while the auth socket listens),
/// the account check that follows a blocked account on the same socket, and the stored-token login that continues a
/// desktop login. Main thread; the socket's events are posted to it before anything is read.
/// </summary>
/// <remarks>
/// Neither the platform credential nor the device code goes to a log or telemetry: the credential travels only in the
/// authorize form, the device code only to the token exchange.
/// </remarks>
public static partial class ZunAuth
{
    /// <summary>The device-login issue code that starts the login again.</summary>
    public const string IssueRestart = "100001";

    /// <summary>The device-login issue code of a failed login; its state says why.</summary>
    public const string IssueFailed = "100002";

    /// <summary>The state of an issue 100002 that means an age restriction.</summary>
    public const string AgeRestrictedState = "age-restricted-access";

    private static bool IsGamePad => ZunSDK.GetInputController().IsGamePad();

    private static UIType LoginScreen => IsGamePad ? UIType.ConsoleLogin : UIType.PcLogin;
    private static UIType WaitingScreen => IsGamePad ? UIType.ConsoleAuthWaiting : UIType.PcAuthWaiting;
    private static UIType AccountCheckScreen => IsGamePad ? UIType.ConsoleAccountCheck : UIType.PcAccountCheck;
    private static UIType EligibilityScreenType => IsGamePad ? UIType.ConsoleCheckEligibility : UIType.PcCheckEligibility;

    private static void CloseAuthSocket() => ZunSDK.GetAuthWebSocket()?.Close();

    /// <summary>
    /// The credential of a desktop or console platform from its module (a store ticket on the desktop, the console's
    /// token), authorized at the identity service: <paramref name="callback"/> hears the authorization code. A platform
    /// this build has no module for reports <see cref="ErrorCode.NotSupportPlatform"/> (7022) with its name.
    /// </summary>
    public static void GetPcConsolePlatformToken(PlatformType platformType, ResultCallback<string> callback, bool isHeadless)
    {
        var platformId = platformType.ToString().ToLowerInvariant();
        ResultCallback<string> authorize = token =>
        {
            if (token.IsError)
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.PlatformTokenAcquireFailed, new()
                {
                    ["platform_id"] = platformId, ["error_code"] = ((int)token.Error!.Code).ToString(System.Globalization.CultureInfo.InvariantCulture),
                });
                callback.TryError(token.Error!);
                return;
            }
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.PlatformTokenAcquireSuccess, new() { ["platform_id"] = platformId });
            AuthorizeHaidPcConsole(callback, token.Value ?? string.Empty, platformType, isHeadless);
        };
        switch (platformType)
        {
            case PlatformType.Steam when SteamExt.CanUse():
                SteamExt.Impl()!.GetAuthSessionTicket(authorize);
                return;
            case PlatformType.EpicGames when EpicGamesExt.CanUse():
                EpicGamesExt.Impl()!.GetAuthSessionTicket(authorize);
                return;
            case PlatformType.live when PlatformUtil.IsConsole && XboxExt.CanUse():
                XboxExt.Impl()!.GetToken(authorize);
                return;
            case PlatformType.live when PlatformUtil.IsPc && XboxPcExt.CanUse():
                XboxPcExt.Impl()!.GetToken(authorize);
                return;
            case PlatformType.PS5 when Ps5Ext.CanUse():
                Ps5Ext.Impl()!.GetToken(authorize);
                return;
        }
        var where = PlatformUtil.IsConsole ? "console" : "desktop";
        callback.TryError(ErrorCode.NotSupportPlatform, "The " + where + " build cannot log in with " + platformId + ".");
    }

    /// <summary>The platform credential at the identity service: an authorization code at once, or a device login first.</summary>
    public static void AuthorizeHaidPcConsole(ResultCallback<string>? callback, string platformToken, PlatformType platformType, bool isHeadless)
    {
        ResultCallback<PcConsoleAuthResult> answer = result =>
        {
            if (result.IsError)
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.PlatformServerOauthFailed);
                callback.TryError(result.Error!);
                return;
            }
            var data = result.Value ?? new PcConsoleAuthResult();
            if (string.IsNullOrEmpty(data.Code))
            {
                ConnectAuthWebSocket(platformType, data.WebSocketUri, data, platformToken, callback, isHeadless);
                return;
            }
            Session.Email = string.IsNullOrEmpty(data.Email) ? data.HTag : data.Email;
            callback.TryOk(data.Code);
        };
        if (isHeadless) Iam.AuthorizePcConsoleHeadless(platformType, platformToken, answer);
        else Iam.AuthorizePcConsole(platformType, platformToken, answer);
    }

    /// <summary>
    /// The device login: the login screen with the code while the auth socket listens; <paramref name="callback"/>
    /// hears the device code of a granted login, or why there is none.
    /// </summary>
    public static void ConnectAuthWebSocket(PlatformType platformType, string? webSocketUrl, PcConsoleAuthResult data, string platformToken,
        ResultCallback<string>? callback, bool isHeadless)
    {
        if (string.IsNullOrEmpty(webSocketUrl))
        {
            callback.TryError(ErrorCode.AuthWebsocketConnectFailed, "The device login has no socket address.");
            return;
        }
        var done = false;
        void Report(Result<string> result)
        {
            if (done) return;
            done = true;
            callback.Try(result);
        }
        void Restart() => AuthorizeHaidPcConsole(callback, platformToken, platformType, isHeadless);
        var socket = new AuthWebSocket();
        socket.onConnected = () => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (done) return;
            Session.SetLoginType(LoginSession.LoginType.manual);
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeLoginQr, new() { ["haid_status"] = data.ErrorCode == 10163 ? "hidden" : "clear" });
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebSockerConnect, new() { ["status"] = "True" });
            ZunUI.ShowPcLogin(data, screen =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LoginQrClose);
                CloseAuthSocket();
                Report(Result<string>.CreateError(new Error(ErrorCode.UserCancelled)));
                Destroy(screen);
            }, screen => ZunSyncContext.RunOnOrvanThread(() =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginFailed);
                Destroy(screen);
                CloseAuthSocket();
                Report(Result<string>.CreateError(new Error(ErrorCode.AuthSessionExpired)));
            }));
        });
        socket.onConnectError = reason => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (done) return;
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebSockerConnect, new() { ["status"] = "False" });
            Report(Result<string>.CreateError(new Error(ErrorCode.AuthWebsocketConnectFailed, reason)));
            CloseAuthSocket();
        });
        socket.onReceive = message => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (done) return;
            switch (message.Message)
            {
                case AuthMsgType.MSG_DEVICE_AUTH_GRANT_COMPLETE:
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginComplete);
                    ZunUI.DismissUI(WaitingScreen);
                    // A grant that comes without the code-consumed message (a close frame's reason) finds the login
                    // screen still up, counting down to an expiry: it goes too. The socket stays until the service
                    // closes it or the next flow takes its place.
                    ZunUI.DismissUI(LoginScreen);
                    Report(Result<string>.CreateOk(data.DeviceCode));
                    break;
                case AuthMsgType.MSG_DEVICE_AUTH_GRANT_USER_CODE_CONSUMED:
                    ZunUI.DismissUI(LoginScreen);
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeWaitForLogin);
                    ZunUI.ShowPcAuthWaiting(!string.IsNullOrEmpty(data.Code), screen => ZunSyncContext.RunOnOrvanThread(() =>
                    {
                        if (done) return;
                        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WaitForLoginCancel);
                        Destroy(screen);
                        CloseAuthSocket();
                        done = true;
                        Restart();
                    }));
                    break;
                case AuthMsgType.MSG_DEVICE_AUTH_HAS_ISSUE:
                    ZunUI.DismissUI(WaitingScreen);
                    // An issue before the code was consumed finds the login screen up: it goes with the login.
                    ZunUI.DismissUI(LoginScreen);
                    CloseAuthSocket();
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginFailed);
                    if (message.Code == IssueRestart)
                    {
                        done = true;
                        Restart();
                    }
                    else if (message.Code == IssueFailed)
                    {
                        Report(Result<string>.CreateError(new Error(ErrorCode.HaidLoginError, message.State)));
                    }
                    else
                    {
                        // An issue the SDK does not know ends the login all the same; the caller hears it with its code.
                        Report(Result<string>.CreateError(new Error(ErrorCode.HaidLoginError, "Device login issue " + message.Code)));
                    }
                    break;
                case AuthMsgType.MSG_USER_STATUS_HAS_ISSUE:
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginFailed);
                    break;
            }
        });
        ZunSDK.SetAuthWebSocket(socket);
        socket.Connect(webSocketUrl);
    }

    /// <summary>
    /// The account check of a blocked account (deletion under way, a ban, an age restriction, the eligibility check):
    /// the player resolves it in a browser while the socket listens; a resolved check may log in again with the
    /// address's "oidcDeviceCode" or the message's code.
    /// </summary>
    public static void ConnectWebSocketForAccountCheck(PlatformType platformType, string? webSocketUrl, ResultCallback? callback, Action? waitEvent,
        Action? cancelEvent, bool continueLogin, bool isCheckEligibility)
    {
        if (string.IsNullOrEmpty(webSocketUrl))
        {
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebSockerConnect, new() { ["status"] = "False" });
            callback.TryError(ErrorCode.AuthWebsocketConnectFailed, "The account check has no socket address.");
            return;
        }
        var urlCode = FollowUpCode(webSocketUrl);
        var done = false;
        void Report(Result result)
        {
            if (done) return;
            done = true;
            callback.Try(result);
        }
        Dictionary<string, object?> Headless() => new() { ["is_headless"] = Session.GetLoginFlowType() == LoginSession.LoginFlowType.headless };
        void FollowUp(string code)
        {
            done = true;
            var reportTo = callback;
            if (isCheckEligibility)
            {
                reportTo = result =>
                {
                    callback.Try(result);
                    ZunTelemetry.SendUserEntry(result.IsError ? ZunClientLogModels.EntryStep.EligibilityUpdateUserInfoFail : ZunClientLogModels.EntryStep.EligibilityUpdateUserInfoSuccess, Headless());
                };
            }
            ZunLogin(platformType, code, reportTo, false, Session.AttemptingHeadlessLogin, null);
        }
        var socket = new AuthWebSocket();
        socket.onConnected = () => ZunSyncContext.RunOnOrvanThread(() => ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebSockerConnect, new() { ["status"] = "True" }));
        socket.onConnectError = reason => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (done) return;
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebSockerConnect, new() { ["status"] = "False" });
            Report(Result.CreateError(new Error(ErrorCode.AuthWebsocketConnectFailed, reason)));
            CloseAuthSocket();
        });
        socket.onReceive = message => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (done) return;
            switch (message.Message)
            {
                case AuthMsgType.MSG_DEVICE_AUTH_GRANT_COMPLETE:
                    if (isCheckEligibility) ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityUpdateUserInfoTry, Headless());
                    else ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginComplete);
                    ZunUI.DismissUI(AccountCheckScreen);
                    ZunUI.DismissUI(WaitingScreen);
                    CloseAuthSocket();
                    if (string.IsNullOrEmpty(urlCode) || !continueLogin) Report(Result.CreateOk());
                    else FollowUp(urlCode);
                    break;
                case AuthMsgType.MSG_DEVICE_AUTH_HAS_ISSUE or AuthMsgType.MSG_USER_STATUS_HAS_ISSUE:
                    ZunUI.DismissUI(WaitingScreen);
                    CloseAuthSocket();
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebStatusCheckFailed);
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginFailed);
                    if (message.Code == IssueRestart)
                    {
                        done = true;
                        Login(platformType, callback, Session.AttemptingHeadlessLogin);
                    }
                    else if (message.Code == IssueFailed)
                    {
                        Report(Result.CreateError(message.State == AgeRestrictedState
                            ? new Error(ErrorCode.UserUnderage)
                            : new Error(ErrorCode.HaidLoginError, message.State)));
                    }
                    else
                    {
                        Report(Result.CreateError(new Error(ErrorCode.UserCancelled)));
                    }
                    break;
                case AuthMsgType.MSG_USER_STATUS_RESOLVED:
                    ZunUI.DismissUI(WaitingScreen);
                    CloseAuthSocket();
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebStatusCheckComplete);
                    if (string.IsNullOrEmpty(urlCode))
                    {
                        if (string.IsNullOrEmpty(message.Code)) Report(Result.CreateOk());
                        else FollowUp(message.Code);
                    }
                    else if (!continueLogin) Report(Result.CreateOk());
                    else FollowUp(urlCode);
                    break;
                case AuthMsgType.MSG_DEVICE_AUTH_GRANT_USER_CODE_CONSUMED or AuthMsgType.MSG_USER_STATUS_CHECK_STARTED:
                    ZunUI.DismissUI(AccountCheckScreen);
                    ZunUI.DismissUI(WaitingScreen);
                    ZunUI.DismissUI(EligibilityScreenType);
                    ZunSDK.DisconnectLobby();
                    waitEvent?.Invoke();
                    ZunUI.ShowPcAuthWaiting(true, screen => ZunSyncContext.RunOnOrvanThread(() =>
                    {
                        cancelEvent?.Invoke();
                        Destroy(screen);
                        CloseAuthSocket();
                        Report(Result.CreateError(new Error(ErrorCode.UserCancelled)));
                    }));
                    break;
            }
        });
        ZunSDK.SetAuthWebSocket(socket);
        socket.Connect(webSocketUrl);
    }

    /// <summary>
    /// The eligibility check's web road: the eligibility screen with the QR code of the age page while the account
    /// check listens on the answer's socket. Whichever ends first (close, expiry, the socket's result)
    /// ends it: the screen goes, the socket closes, and only that one of <paramref name="onCancel"/>,
    /// <paramref name="onExpire"/> and <paramref name="connectionResult"/> is called.
    /// </summary>
    internal static void ShowEligibilityScreen(CheckEligibilityResult answer, Action onCheck, Action onCancel, Action onExpire, ResultCallback connectionResult)
    {
        var ended = false;
        bool End(SceneObject? screen)
        {
            if (ended) return false;
            ended = true;
            Destroy(screen);
            // The gamepad may have switched the screen to its twin since it opened.
            ZunUI.DismissUI(UIType.PcCheckEligibility);
            ZunUI.DismissUI(UIType.ConsoleCheckEligibility);
            return true;
        }
        ZunUI.ShowCheckEligibility(answer, _ =>
        {
            if (!ended) onCheck();
        }, screen =>
        {
            if (!End(screen)) return;
            CloseAuthSocket();
            onCancel();
        }, screen =>
        {
            if (!End(screen)) return;
            CloseAuthSocket();
            onExpire();
        });
        ConnectWebSocketForAccountCheck(Session.AttemptingLoginPlatform, answer.WebSocketUri, result =>
        {
            if (!End(null)) return;
            connectionResult(result);
        }, () => ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeWaitForEligibilityCheck, Headless()),
            () => ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.EligibilityCheckCancel, Headless()), true, true);
    }

    /// <summary>
    /// On desktop and console a blocked account (deletion under way, an age restriction, a ban) is resolved in a browser
    /// elsewhere: the account-status screen with the address's QR code while the account check listens. False when this
    /// is not such an answer or not such a build (the phone's pages take it).
    /// </summary>
    internal static bool TryShowPcAccountStatus(Error error, ResultCallback? callback, PlatformType platformType)
    {
        if (!PlatformUtil.IsPc && !PlatformUtil.IsConsole) return false;
        if (error.Code is not (ErrorCode.ZunAccountDeletion or ErrorCode.HalvaneAccountDeletion or ErrorCode.UserUnderage or ErrorCode.AccountBan)) return false;
        bool banned = error.Code == ErrorCode.AccountBan;
        var done = false;
        void Report(ErrorCode code)
        {
            if (done) return;
            done = true;
            if (banned) Session.ClearSession(true);
            callback.TryError(new Error(code));
        }
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeAccountStatus);
        ZunUI.ShowAccountCheck(error.RedirectUri, error.ExpiresIn, _ =>
        {
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.AccountStatusManualOpen);
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeBrowser);
            if (!string.IsNullOrEmpty(error.RedirectUri)) ZunBrowser.Open(error.RedirectUri);
        }, screen =>
        {
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.AccountStatusClose);
            ZunSyncContext.RunOnOrvanThread(() =>
            {
                Destroy(screen);
                CloseAuthSocket();
                Report(ErrorCode.UserCancelled);
            });
        }, screen =>
        {
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WebQrLoginFailed);
            ZunSyncContext.RunOnOrvanThread(() =>
            {
                Destroy(screen);
                CloseAuthSocket();
                Report(ErrorCode.AuthSessionExpired);
            });
        });
        ResultCallback checkDone = result =>
        {
            if (done) return;
            done = true;
            // However the check ends, its screen goes with it (a resolved check or an issue leaves it open otherwise).
            ZunUI.DismissUI(AccountCheckScreen);
            callback.Try(result);
        };
        ConnectWebSocketForAccountCheck(platformType, error.WsUri, checkDone, () => ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeWaitForAccountCheck),
            () => ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.WaitForAccountCheckCancel), true, false);
        return true;
    }

    /// <summary>
    /// The desktop stored-token login's answer: a store server error (1074005) while a refresh token is stored goes on
    /// with <see cref="ContinuePcLogin"/>; anything else to <paramref name="done"/>.
    /// </summary>
    internal static ResultCallback ContinueAfterStoreError(PlatformType platformType, ResultCallback done, Action<Error> onFail) => result =>
    {
        if (result.IsError && result.Error!.Code == ErrorCode.SteamServerError
            && ZunTokenProvider.TryGetRefreshTokenData(out var stored) && !string.IsNullOrEmpty(stored?.refresh_token))
        {
            ZunLog.Log("The store's server failed the stored-token login; it goes on with the stored token.");
            ContinuePcLogin(platformType, stored.refresh_token, AutoLoginResultCallback(onFail));
            return;
        }
        done(result);
    };

    /// <summary>A desktop login that goes on with a stored refresh token: the stored copy is deleted first, the login writes a new one.</summary>
    public static void ContinuePcLogin(PlatformType platformType, string refreshToken, ResultCallback? callback)
    {
        ZunTokenProvider.DeleteTokenData();
        Iam.AutoLogin(platformType, refreshToken, InternalLoginCallback(callback, platformType, false));
    }

    /// <summary>The value of "oidcDeviceCode" in the address's query, empty text when it has none.</summary>
    public static string FollowUpCode(string webSocketUrl)
    {
        var query = webSocketUrl.IndexOf('?', StringComparison.Ordinal);
        if (query < 0) return string.Empty;
        return ParseQueryString(webSocketUrl[(query + 1)..]).TryGetValue("oidcDeviceCode", out var codes) && codes.Count > 0 ? codes[0] : string.Empty;
    }
}

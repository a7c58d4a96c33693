using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The login entry flows: the checks, the remote SDK configuration fetched before every login with the country step,
/// the flow by platform, the funnel events, and the completion every login ends in (push flags, then the game's
/// login callback with a new <see cref="ZunUser"/>).
/// </summary>
/// <remarks>
/// One login runs at a time: a login or stored-token login asked while another is still under way is answered
/// <see cref="ErrorCode.AlreadyLoggedIn"/> at once and the first one still reaches its caller. A login that has not
/// answered after <see cref="LoginPendingLimit"/> no longer blocks the next.
/// </remarks>
public sealed partial class ZunSDK
{
    /// <summary>How long an unanswered login keeps the next one out.</summary>
    public static readonly TimeSpan LoginPendingLimit = TimeSpan.FromSeconds(120);

    private ResultCallback<ZunUser>? _loginCallback;
    private DateTimeOffset? _loginPendingSince;

    /// <summary>A login is under way (asked and not yet answered, within the limit).</summary>
    public static bool IsLoginPending => Instance._loginPendingSince is { } since && Time.UtcNow - since < LoginPendingLimit;

    /// <summary>Where the login result goes; a login under way is counted from now.</summary>
    public static void SetLoginCallback(ResultCallback<ZunUser>? callback)
    {
        Instance._loginCallback = callback;
        Instance._loginPendingSince = Time.UtcNow;
    }

    /// <summary>Where the login result goes (none between logins).</summary>
    public static ResultCallback<ZunUser>? GetLoginCallback() => Instance._loginCallback;

    /// <summary>Hands a login's outcome to the stored login callback, once.</summary>
    internal static void CallbackLogin(Result<ZunUser> result)
    {
        var callback = Instance._loginCallback;
        Instance._loginCallback = null;
        Instance._loginPendingSince = null;
        callback.Try(result);
    }

    public static void Login(ResultCallback<ZunUser>? callback, PlatformType platformType, bool isHeadless) =>
        Login(new LoginRequestParam { callback = callback, platformType = platformType, isHeadless = isHeadless });

    public static void Login(LoginRequestParam requestParam) => InternalLoginLogic(requestParam);

    public static void LoginWithCustomProviderId(ResultCallback<ZunUser>? callback, string credential, string platformId) =>
        LoginWithCustomProviderId(callback, new CustomProviderIdParam { credential = credential, platformId = platformId });

    public static void LoginWithCustomProviderId(ResultCallback<ZunUser>? callback, CustomProviderIdParam customProviderIdParam) =>
        Login(new LoginRequestParam { callback = callback, platformType = PlatformType.CustomProviderId, customProviderIdParam = customProviderIdParam });

    private static void InternalLoginLogic(LoginRequestParam request)
    {
        if (!IsInitialized)
        {
            ZunLog.Log("ZunSDK is not initialized.");
            request.callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        if (IsLoggedIn && !request.tryLink)
        {
            ZunLog.Log("Already Logged in.");
            request.callback.TryError(new Error(ErrorCode.AlreadyLoggedIn));
            return;
        }
        var session = GetSession()!;
        session.AttemptingHeadlessLogin = request.isHeadless;
        SetLoginCallback(request.callback);
        FetchSdkConfig(() =>
        {
            switch (request.platformType)
            {
                case PlatformType.CustomProviderId: HandleCustomProviderIdLogin(request); break;
                case PlatformType.Device: HandleDeviceAutoLogin(); break;
                case PlatformType.Guest: HandleGuestLogin(); break;
                case var platform when (PlatformUtil.IsPc || PlatformUtil.IsConsole) && platform != PlatformType.None: HandlePcConsoleLogin(request); break;
                default: HandleMobileAutoLogin(PlatformType.None, null); break;
            }
        });
    }

    /// <summary>Fetches the remote SDK configuration, runs the country step on its answer, then <paramref name="then"/> whatever it answered.</summary>
    private static void FetchSdkConfig(Action then)
    {
        if (GetDcsApi() is not { } dcs)
        {
            then();
            return;
        }
        dcs.GetSdkConfig(result =>
        {
            ApplyCountryStep(result);
            then();
        });
    }

    /// <summary>The session's country and remote settings from the remote SDK configuration's answer (the options' country first).</summary>
    internal static void ApplyCountryStep(Result<Models.DcsModels.SdkConfigInfo> result)
    {
        var session = GetSession();
        if (session is null) return;
        var optionCountry = GetOptions()?.CountryCode;
        if (!result.IsError && result.Value?.Value is { } values)
        {
            session.CountryCode = !string.IsNullOrEmpty(optionCountry) ? optionCountry : values.CountryCode ?? string.Empty;
            session.RemoteSdkConfig = values;
            return;
        }
        if (!result.IsError && !string.IsNullOrEmpty(optionCountry))
        {
            session.CountryCode = optionCountry;
            session.RemoteSdkConfig = null;
            return;
        }
        session.CountryCode = string.Empty;
    }

    private static Dictionary<string, object?> LoginMethod(string method) => new() { ["login_method"] = method };

    /// <summary>The ZunClientLogModels.EntryStep.LoginFailed step with the error's code and message.</summary>
    private static void SendLoginFailed(Error error, bool codeByName, string? method = null)
    {
        var meta = new Dictionary<string, object?>
        {
            ["login_type"] = GetSession()?.GetLoginType().ToString(),
            ["error_code"] = codeByName ? ErrorCodeConverter.Name(error.Code) : ((int)error.Code).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["error_message"] = error.Message,
        };
        if (method is not null) meta["login_method"] = method;
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LoginFailed, meta);
    }

    private static ResultCallback Finish(bool codeByName, string? method = null) => result =>
    {
        if (result.IsError) SendLoginFailed(result.Error!, codeByName, method);
        TransformAndCallbackLoginResult(result, true);
    };

    public static void HandleCustomProviderIdLogin(LoginRequestParam request)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryLogin, LoginMethod("custom_provider"));
        ZunAuth.ZunLogin(PlatformType.CustomProviderId, request.customProviderIdParam, Finish(false, "custom_provider"), false, false);
    }

    public static void HandleDeviceAutoLogin()
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryLogin, LoginMethod("device"));
        ZunAuth.Login(PlatformType.Device, Finish(true), false);
    }

    /// <summary>A desktop or console platform's login: its credential, authorized (a device login when asked), then exchanged.</summary>
    public static void HandlePcConsoleLogin(LoginRequestParam request)
    {
        var method = request.platformType.ToString().ToLowerInvariant();
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryLogin, LoginMethod(method));
        ZunTokenProvider.SaveLastLoginMethodType(request.isHeadless ? LoginMethodType.Headless : LoginMethodType.FullHaid);
        ZunAuth.Login(request.platformType, Finish(true, method), request.isHeadless);
    }

    public static void HandleGuestLogin()
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryLogin, LoginMethod("guest"));
        ZunAuth.LoginWithGuest(Finish(true));
    }

    public static void HandleMobileAutoLogin(PlatformType platformType, string? credential)
    {
        if (platformType == PlatformType.CustomProviderId)
        {
            ZunAuth.ZunLogin(PlatformType.CustomProviderId, credential, Finish(false), false, false, null);
            return;
        }
        StartMobileLoginFlow();
    }

    public static void StartMobileLoginFlow()
    {
        if (GooglePlayGamesExt.CanUse() && GetSession()?.IsFirstSession == true && GooglePlayGamesExt.Impl()!.GetGpgInfo() is { } gpg)
        {
            GpgLogin(gpg.AccessToken ?? string.Empty);
            return;
        }
        ShowLogin();
    }

    /// <summary>
    /// The login screen in login mode with the facade's handlers (the launcher marks the login manual and sends
    /// ZunClientLogModels.EntryStep.ExposeLogin); also "play with another account" of the consent screen, on every road, the guest's too.
    /// </summary>
    internal static void ShowLogin() => ZunUI.ShowLogin(OnClickLoginButton, OnClickCloseButton);

    public static void GpgLogin(string gpgToken)
    {
        if (GetIamApi() is not { } iam)
        {
            ShowLogin();
            return;
        }
        iam.GetHaidInfo(PlatformType.Gpgs, gpgToken, result =>
        {
            if (result.IsError)
            {
                ShowLogin();
                return;
            }
            ZunUI.ShowGpgPopup(result.Value, (popup, isConfirm) =>
            {
                ZunAuth.Destroy(popup);
                if (isConfirm)
                {
                    ZunAuth.Login(PlatformType.Halvane, r => TransformAndCallbackLoginResult(r, true), false);
                    return;
                }
                GooglePlayGamesExt.Impl()?.SetGpgInfo(null);
                ShowLogin();
            });
        });
    }

    public static void OnClickLoginButton(SceneObject? ui, PlatformType type)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryLogin, LoginMethod(type.ToString().ToLowerInvariant()));
        ZunAuth.Destroy(ui);
        ZunAuth.Login(type, result =>
        {
            if (result.IsError && result.Error!.Code == ErrorCode.SdkGuestPopupCancel)
            {
                ShowLogin();
                return;
            }
            if (result.IsError) SendLoginFailed(result.Error!, codeByName: false);
            TransformAndCallbackLoginResult(result, true);
        }, false);
    }

    public static void OnClickCloseButton(SceneObject? ui)
    {
        ZunAuth.Destroy(ui);
        TransformAndCallbackLoginResult(Result.CreateError(new Error(ErrorCode.SelectLoginCancelled)), true);
    }

    /// <summary>
    /// The stored-token login: the remote configuration and its country step, the game-server status step, then the
    /// identity service with the stored refresh token. <paramref name="onTokenError"/> only when no usable token is stored.
    /// </summary>
    public static void AutoLogin(ResultCallback<ZunUser>? callback, Action<Error>? onTokenError)
    {
        // The game goes on to the stored-token login whatever the SDK's start-up gave; without a session there is
        // nothing to log in with.
        if (!IsInitialized || GetSession() is null)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        SetLoginCallback(callback);
        FetchSdkConfig(() =>
        {
            ZunTelemetry.SendUserEntry(GetOptions()?.EnableGameServer == true ? ZunClientLogModels.EntryStep.GameServerStatusOn : ZunClientLogModels.EntryStep.GameServerStatusOff);
            ZunAuth.AutoLogin(error =>
            {
                // The stored-token login is over: the game's next login is not a second one.
                Instance._loginCallback = null;
                Instance._loginPendingSince = null;
                onTokenError?.Invoke(error);
            });
        });
    }

    /// <summary>No Steam session tickets in this build: the callback is told <see cref="ErrorCode.SteamNotAvailable"/> at once.</summary>
    public static void GetSteamAuthSessionTicket(ResultCallback<string>? callback)
    {
        ZunLog.Log("SteamSDK is not available.");
        callback.TryError(new Error(ErrorCode.SteamNotAvailable));
    }

    /// <summary>No Steam session tickets in this build: the empty text.</summary>
    public static string GetSteamLatestAuthSessionTicket()
    {
        ZunLog.Log("SteamSDK is not available.");
        return string.Empty;
    }

    /// <summary>
    /// Completes a login: an error to the stored login callback; success refreshes the profile and both push flags
    /// (a failed query keeps the token's flags), then hands a new <see cref="ZunUser"/> to it.
    /// </summary>
    public static void TransformAndCallbackLoginResult(Result? loginResult, bool isShowLoginToast)
    {
        if (loginResult is null)
        {
            Game.Core.Debug.LogError("loginResult must not be null.");
            return;
        }
        if (loginResult.IsError)
        {
            CallbackLogin(Result<ZunUser>.CreateError(loginResult.Error!));
            return;
        }
        var basic = GetBasicApi();
        if (basic is null)
        {
            CallbackLogin(Result<ZunUser>.CreateOk(new ZunUser(GetSession()?.TokenData)));
            return;
        }
        basic.UpdateUserProfile(null);
        basic.GetPushStatus(push =>
        {
            if (!push.IsError && push.Value is not null && GetSession()?.TokenData is { } token) token.PushEnabled = push.Value.pushEnable;
            basic.GetNightPushStatus(night =>
            {
                if (!night.IsError && night.Value is not null && GetSession()?.TokenData is { } t) t.NightPushEnabled = night.Value.pushNightEnable;
                CallbackLogin(Result<ZunUser>.CreateOk(new ZunUser(GetSession()?.TokenData)));
            });
        });
    }
}

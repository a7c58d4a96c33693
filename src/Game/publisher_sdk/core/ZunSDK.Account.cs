using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Core;

/// <summary>Operations on the logged-in account: logout, the game server, deletion, the id token and the deletion settings.</summary>
public sealed partial class ZunSDK
{
    /// <summary>The identity service's logout; on success the push token goes, the session and its stored token end and a toast says so.</summary>
    public static void Logout(ResultCallback? callback)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.Logout);
        if (GetIamApi() is null)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        ZunAuth.Logout(result =>
        {
            if (result.IsError)
            {
                callback.Try(result);
                return;
            }
            if (FirebasePushExt.CanUse()) FirebasePushExt.Impl()!.DeletePushToken(null);
            GetSession()?.ClearSession(true);
            ZunUI.ShowToast(ZunExtension.Localise(LocalizationKey.NotificationLoggedOutTitle),
                ZunExtension.Localise(LocalizationKey.NotificationLoggedOutContent), ZunToastPosition.TOP, 2f);
            callback.TryOk();
        });
    }

    /// <summary>
    /// Chooses the game server: it must be listed (unless the player is whitelisted) and not under maintenance; then a
    /// new token carrying it, and the login's completion with a new user.
    /// </summary>
    public static void SetGameServerId(string gameServerId, ResultCallback<ZunUser>? callback)
    {
        // Without the service clients (the SDK not started) there is nothing to ask.
        if (GetBasicApi() is not { } basic)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.GameServerIdExistence);
        basic.GetGameServersMaintenance(result =>
        {
            if (result.IsError)
            {
                callback.TryError(result.Error!);
                return;
            }
            var answer = result.Value;
            if (answer?.WhiteList != true)
            {
                var entry = answer?.Maintenances?.FirstOrDefault(m => string.Equals(m.Name, gameServerId, StringComparison.Ordinal));
                if (entry is null)
                {
                    callback.TryError(new Error(ErrorCode.GameServerNotFound));
                    return;
                }
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.GameServerIdValidate);
                if (entry.UnderMaintenance)
                {
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeGameServerMaintenance);
                    ZunUI.ShowMaintenance(entry.Maintenance ?? new Maintenance(), ui =>
                    {
                        ZunTelemetry.SendUserEntry(ZunAuth.GameServerMaintenanceConfirmStep);
                        ZunAuth.Destroy(ui);
                        callback.TryError(new Error(ErrorCode.GameServerMaintenance));
                    });
                    return;
                }
            }
            SetLoginCallback(callback);
            ZunAuth.SetGameServerId(gameServerId, token =>
            {
                if (token.IsError)
                {
                    CallbackLogin(Result<ZunUser>.CreateError(token.Error!));
                    return;
                }
                if (GetSession() is { } session) session.GameServerId = gameServerId;
                TransformAndCallbackLoginResult(token, false);
            });
        });
    }

    /// <summary>Sets the game server the in-login gate checks (when the options enable it).</summary>
    public static void SetGameServerIdBeforeLogin(string gameServerId)
    {
        if (GetSession() is { } session) session.GameServerId = gameServerId;
    }

    public static void CheckGameServersMaintenance(ResultCallback<GameServerMaintenanceResult>? callback)
    {
        if (GetBasicApi() is not { } basic) callback.TryError(new Error(ErrorCode.NotInitialized));
        else basic.GetGameServersMaintenance(callback);
    }

    /// <summary>The in-login gate's query: every game server's maintenance.</summary>
    internal static void CheckGameServersMaintenanceInternal(ResultCallback<GameServerMaintenanceResult>? callback)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.GameServerIdExistence);
        CheckGameServersMaintenance(callback);
    }

    /// <summary>
    /// Links the logged-in account to the publisher's account: 7004 without a login, 7018 when it is linked already;
    /// platform None first lets the player choose on the link screen (closing it is 7013).
    /// </summary>
    public static void LinkHalvaneId(PlatformType platformType, ResultCallback<ZunUser>? callback)
    {
        if (GetSession() is not { } session || session.TokenData is null)
        {
            callback.TryError(new Error(ErrorCode.NotLoggedIn));
            return;
        }
        if (session.TokenData.IsFullHaid)
        {
            callback.TryError(new Error(ErrorCode.AlreadyLinked));
            return;
        }
        session.SetLoginType(LoginSession.LoginType.link);
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.HaidLinkTry, new Dictionary<string, object?>
        {
            ["login_type"] = session.GetLoginType().ToString(), ["login_method"] = platformType.ToString().ToLowerInvariant(),
        });
        if (platformType != PlatformType.None)
        {
            ZunAuth.LinkHalvaneId(platformType, callback);
            return;
        }
        ZunUI.ShowLink((screen, chosen) =>
        {
            ZunAuth.Destroy(screen);
            ZunAuth.LinkHalvaneId(chosen, callback);
        }, screen =>
        {
            ZunAuth.Destroy(screen);
            callback.TryError(new Error(ErrorCode.UserCancelled));
        });
    }

    /// <summary>The age-eligibility check of the logged-in player.</summary>
    public static void CheckEligibility(ResultCallback<ZunCheckEligibilityResult>? callback)
    {
        if (!IsInitialized) callback.TryError(new Error(ErrorCode.NotInitialized));
        else if (!IsLoggedIn) callback.TryError(new Error(ErrorCode.NotLoggedIn));
        else ZunAuth.CheckEligibility(callback);
    }

    public static void DeleteAccount(ResultCallback? callback)
    {
        ZunTelemetry.SendDeleteAccount(ZunClientLogModels.EntryStep.TryAccountDeletionRequest);
        ZunAuth.DeleteAccount(callback);
    }

    public static void ForceDeleteAccount(ResultCallback? callback) => ZunAuth.ForceDeleteAccount(callback);

    public static void GetHaidIdToken(ResultCallback<HaidIdTokenResult>? callback)
    {
        if (!IsInitialized) callback.TryError(new Error(ErrorCode.NotInitialized));
        else if (!IsLoggedIn) callback.TryError(new Error(ErrorCode.NotLoggedIn));
        else ZunAuth.GetHaidIdToken(callback);
    }

    public static void GetAccountDeletionConfig(ResultCallback<AccountDeletionConfig>? callback)
    {
        if (GetBasicApi() is not { } basic) callback.TryError(new Error(ErrorCode.NotInitialized));
        else basic.GetAccountDeletionConfig(callback);
    }
}

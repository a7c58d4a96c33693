using System.Text.Json;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

public static partial class ZunAuth
{
    /// <summary>The step name of a confirmed game-server maintenance, with the "fi" ligature (U+FB01) as the service expects it.</summary>
    public const string GameServerMaintenanceConfirmStep = "game_server_maintenance_con\uFB01rm";

    /// <summary>
    /// The handler over one token exchange's answer: failures by their code (dialogs, screens, the stored login
    /// callback), success through consent, maintenance and the game-server gate to completion. Exactly one result
    /// reaches <paramref name="callback"/>, except where a code reports to the facade's stored login callback.
    /// </summary>
    public static ResultCallback InternalLoginCallback(ResultCallback? callback, PlatformType platformType, bool isLinking) => result =>
    {
        if (result is null) return;
        if (result.IsError) OnFailure(result.Error!, callback, platformType, isLinking);
        else OnSuccess(result, callback, isLinking);
    };

    private static void OnFailure(Error error, ResultCallback? callback, PlatformType platformType, bool isLinking = false)
    {
        if (ZunSDK.GetSession() is { } session) session.Email = null;
        if (TryShowPcAccountStatus(error, callback, platformType)) return;
        switch (error.Code)
        {
            case ErrorCode.HalvaneAccountAlreadyMerged:
                Session.ClearSession(true);
                ZunSDK.CallbackLogin(Result<ZunUser>.CreateError(error));
                return;
            case ErrorCode.DuplicatedEmailFound:
                ZunUI.ShowModal(new ZunModalData.Builder()
                    .SetTitle(ZunExtension.Localise(LocalizationKey.LoginFailedTitle))
                    .SetMessage(ZunExtension.Localise(LocalizationKey.LoginFailedCheckAccountStatus))
                    .SetPositiveButtonText(ZunExtension.Localise(LocalizationKey.GeneralConfirm))
                    .SetPositiveAction(screen =>
                    {
                        Destroy(screen);
                        callback.TryError(new Error(ErrorCode.DuplicatedEmailFound));
                    })
                    .Build());
                return;
            case ErrorCode.HalvaneAccountMerge:
                var users = ReadMultipleGameUsers(error);
                error.value = users;
                if (users is null)
                {
                    // Without a readable list there is nothing to choose from.
                    callback.TryError(error);
                    return;
                }
                ZunUI.ShowSelectMainGameUserId(users, (param, screen) =>
                {
                    Destroy(screen);
                    // A link's choice ends the link (its caller hears it), a login's the facade's login.
                    SelectMainGameUserId(param, platformType, isLinking ? callback : null);
                }, screen =>
                {
                    Destroy(screen);
                    callback.TryError(new Error(ErrorCode.UserCancelled));
                });
                return;
            case ErrorCode.ZunAccountDeletion or ErrorCode.HalvaneAccountDeletion or ErrorCode.UserUnderage:
                OpenWebViewForLogin(error.RedirectUri, true, code =>
                {
                    if (code.IsError) callback.TryError(code.Error!);
                    else ZunLoginAfterWeb(code.Value.Code, callback, false);
                }, platformType, false);
                return;
            case ErrorCode.AccountBan:
                // Google on a phone uses the SDK's own page, every other platform a browser tab.
                OpenWebViewForAuth(!(platformType == PlatformType.Google && PlatformUtil.IsAndroid), error.RedirectUri, true, _ =>
                {
                    Session.ClearSession(true);
                    callback.TryError(new Error(ErrorCode.UserBanned));
                }, platformType);
                return;
            default:
                callback.TryError(error);
                return;
        }
    }

    /// <summary>The several game users of a 2045001 answer: the response kept in the error, read as its record; none when unreadable.</summary>
    private static MultipleGameUserResult? ReadMultipleGameUsers(Error error)
    {
        try
        {
            return error.MessageVariables switch
            {
                IHttpResponse response => JsonExtension.ToObject<MultipleGameUserResult>(response.BodyBytes),
                string text => JsonExtension.ToObject<MultipleGameUserResult>(text),
                _ => null,
            };
        }
        catch (JsonException e)
        {
            ZunLog.LogWarning("The several game users could not be read: " + e.Message);
            return null;
        }
    }

    private static void OnSuccess(Result result, ResultCallback? callback, bool isLinking)
    {
        if (!Session.IsComply)
        {
            if (isLinking) ZunLegalProcess.StartTermsProcess(false, callback, true, ContinueLogin);
            else ZunLegalProcess.StartTermsProcess(ZunSDK.GetConfig().EnableLoginAnotherAccount, callback, false, ContinueLogin);
            return;
        }
        ZunSDK.GetBasicApi()?.UpdateUserProfile(null);
        ZunSDK.CheckMaintenance((ResultCallback<MaintenanceResult>)(maintenance =>
        {
            if (!maintenance.IsError && maintenance.Value is { IsMaintenance: true } window)
            {
                ZunUI.DismissUI(UIType.MobileLogin);
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeMaintenance, LoginTypeMeta());
                ZunUI.ShowMaintenance(window.Maintenance ?? new Maintenance(), screen =>
                {
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.MaintenanceConfirm, LoginTypeMeta());
                    Destroy(screen);
                    Session.ClearSession(false);
                    callback.TryError(new Error(ErrorCode.UnderMaintenance));
                });
                return;
            }
            if (PlatformUtil.IsPc || PlatformUtil.IsConsole) NoteMergedAccount();
            if (ZunSDK.GetOptions()?.EnableGameServer == true)
            {
                GameServerGate(result, callback);
                return;
            }
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LoginComplete, LoginTypeMeta());
            Complete(result, callback);
        }));
    }

    /// <summary>Desktop and console: a new user id for the same platform user tells the game its account was merged.</summary>
    private static void NoteMergedAccount()
    {
        var session = Session;
        if (ZunTokenProvider.TryGetUserId(out var oldUserId) && ZunTokenProvider.TryGetLastLoginPlatformUserId(out var oldPlatformUser)
            && oldUserId != session.UserId && oldPlatformUser == session.PlatformUserId)
        {
            try
            {
                ZunSDK.GetEventListener()?.NotifyMergedAccount(oldUserId, session.UserId ?? string.Empty);
            }
            catch (Exception e)
            {
                ZunLog.LogException(e);
            }
        }
        ZunTokenProvider.SaveUserId(session.UserId);
        ZunTokenProvider.SaveLastLoginPlatformUserId(session.PlatformUserId);
    }

    private static void GameServerGate(Result result, ResultCallback? callback)
    {
        var gameServerId = Session.GameServerId ?? string.Empty;
        SetGameServerId(gameServerId, token =>
        {
            if (token.IsError)
            {
                Session.ClearSession(false);
                callback.TryError(token.Error!.Code == ErrorCode.HcnCodeNotExist ? new Error(ErrorCode.GameServerNotFound) : token.Error);
                return;
            }
            ZunSDK.CheckGameServersMaintenanceInternal(servers =>
            {
                if (servers.IsError)
                {
                    Session.ClearSession(false);
                    callback.TryError(servers.Error!);
                    return;
                }
                var answer = servers.Value;
                if (answer?.WhiteList == true)
                {
                    Complete(result, callback);
                    return;
                }
                var entry = answer?.Maintenances?.FirstOrDefault(m => string.Equals(m.Name, Session.GameServerId, StringComparison.Ordinal));
                if (entry is null)
                {
                    Session.ClearSession(false);
                    callback.TryError(new Error(ErrorCode.GameServerNotFound));
                    return;
                }
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.GameServerIdValidate);
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.LoginComplete, LoginTypeMeta());
                if (!entry.UnderMaintenance)
                {
                    Complete(result, callback);
                    return;
                }
                ZunUI.DismissUI(UIType.MobileLogin);
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeGameServerMaintenance);
                ZunUI.ShowMaintenance(entry.Maintenance ?? new Maintenance(), screen =>
                {
                    ZunTelemetry.SendUserEntry(GameServerMaintenanceConfirmStep);
                    Destroy(screen);
                    Session.ClearSession(false);
                    callback.TryError(new Error(ErrorCode.GameServerMaintenance));
                });
            });
        });
    }

    /// <summary>The login's result to its caller, then the SDK lobby connects and the surveys are asked for.</summary>
    private static void Complete(Result result, ResultCallback? callback)
    {
        callback.Try(result);
        ZunSDK.ConnectLobby(false);
        RequestSurveys();
    }
}

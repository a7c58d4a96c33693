/*
 * Each query first checks that its service client exists and answers NotInitialized through the
 * callback when it does not. The update check carries most of the logic: CheckAppUpdate copies the
 * service's answer into a result, then either returns it at once or hands it to OfferUpdate, which
 * builds the dialog with BuildUIModalData and completes the callback from the negative button. A
 * postponed version is kept through ZunPrefsUtil, where ShouldOfferOptionalUpdate finds it on the
 * next check.
 */
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Core;

/// <summary>The app-update check with its dialog and remembered "later", the maintenance windows and the public remote settings.</summary>
public sealed partial class ZunSDK
{
    /// <summary>
    /// While a dialog is up the callback waits for its negative button; the positive one opens a
    /// page and does not complete the check. Without a dialog the result comes directly, with
    /// UserActionType None.
    /// </summary>
    public static void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult>? callback, bool withUI)
    {
        if (!IsInitialized || GetDcsApi() is not { } dcs)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        dcs.CheckAppUpdate(answer =>
        {
            if (answer.IsError)
            {
                callback.TryError(answer.Error!);
                return;
            }
            var info = answer.Value ?? new DcsModels.AppUpdateInfo();
            var result = new DcsModels.AppUpdateInfoResult
            {
                Mandatory = info.Mandatory,
                UpdateAvailable = info.UpdateAvailable,
                ShowOptionalUpdate = info.ShowOptionalUpdate,
                LatestVersion = info.LatestVersion,
                Message = info.Message,
                Url = info.Url,
                UserActionType = DcsModels.AppUpdateUserAction.None,
            };
            if (!withUI || !info.UpdateAvailable)
            {
                callback.TryOk(result);
                return;
            }
            // Mandatory is tested before the stored choice is consulted, so a version the player
            // once postponed still gets its dialog when it becomes mandatory.
            if (info.Mandatory)
            {
                OfferUpdate(info, result, callback, LocalizationKey.GeneralExit, DcsModels.AppUpdateUserAction.MandatoryCancel, ZunClientLogModels.EntryStep.UpdateClose, ZunClientLogModels.EntryStep.ExposeUpdateMandatory);
                return;
            }
            // With "1.2.0" stored, a latest version of "1.2.0" ends here with None, while "1.3.0"
            // goes on to the dialog; a false ShowOptionalUpdate ends here whatever is stored.
            if (!ShouldOfferOptionalUpdate(info))
            {
                callback.TryOk(result);
                return;
            }
            OfferUpdate(info, result, callback, LocalizationKey.GeneralLater, DcsModels.AppUpdateUserAction.OptionalLater, ZunClientLogModels.EntryStep.UpdateLater, ZunClientLogModels.EntryStep.ExposeUpdateOptional);
        });
    }

    /// <summary>Shows the update dialog; its negative button (text of <paramref name="negativeKey"/>) ends the check with <paramref name="choice"/>.</summary>
    private static void OfferUpdate(DcsModels.AppUpdateInfo info, DcsModels.AppUpdateInfoResult result, ResultCallback<DcsModels.AppUpdateInfoResult>? callback,
        string negativeKey, DcsModels.AppUpdateUserAction choice, string choiceStep, string exposeStep)
    {
        var dialog = BuildUIModalData(info)
            .SetNegativeButtonText(ZunExtension.Localise(negativeKey))
            .SetNegativeAction(ui =>
            {
                Auth.ZunAuth.Destroy(ui);
                // Set before TryOk, because the caller reads the choice from this same object; for
                // a mandatory update nothing here closes the game, so the caller has to react to
                // MandatoryCancel.
                result.UserActionType = choice;
                ZunTelemetry.SendUserEntry(choiceStep);
                // "Later" is remembered for this version: it is not offered again.
                if (choice == DcsModels.AppUpdateUserAction.OptionalLater) ZunPrefsUtil.SaveOptionalUpdateVersion(info.LatestVersion ?? string.Empty);
                callback.TryOk(result);
            });
        ZunTelemetry.SendUserEntry(exposeStep);
        ZunUI.ShowModal(dialog.Build());
    }

    /// <summary>
    /// A missing version counts as the empty text both when saved and when compared. An empty
    /// stored text reads as nothing stored, so postponing such an update does not hold it back next
    /// time.
    /// </summary>
    public static bool ShouldOfferOptionalUpdate(DcsModels.AppUpdateInfo info) =>
        info.ShowOptionalUpdate && ZunPrefsUtil.AvailableOptionalUpdate(info.LatestVersion ?? string.Empty);

    /// <summary>
    /// The update dialog: its positive button opens the update's address, or the app's store page when it has none,
    /// and leaves the dialog up. An address from the service opens only when it is an http or https one (anything
    /// else opens the store page instead).
    /// </summary>
    public static ZunModalData.Builder BuildUIModalData(DcsModels.AppUpdateInfo info) =>
        new ZunModalData.Builder()
            .SetUIPriority(500)
            .SetTitle(ZunExtension.Localise(LocalizationKey.AppUpdateTitle))
            .SetMessage(info.Message ?? string.Empty)
            .SetPositiveButtonText(ZunExtension.Localise(LocalizationKey.AppUpdateTitle))
            .SetPositiveAction(_ =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.UpdateConfirm);
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeBrowser);
                if (IsWebAddress(info.Url))
                {
                    ZunBrowser.Open(info.Url);
                    return;
                }
                if (!string.IsNullOrEmpty(info.Url)) ZunLog.LogWarning("The update address is not a web address; the store page opens instead.");
                Engine.Device.UrlOpener.Open(ZunUtil.GetMarketUrl(GetOptions()?.Store ?? StoreType.GooglePlayStore));
            });

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The client's maintenance window; 404 (no window set) is no maintenance.</summary>
    public static void CheckMaintenance(ResultCallback<MaintenanceResult>? callback)
    {
        if (!IsInitialized || GetBasicApi() is not { } basic)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        basic.GetMaintenance(result =>
        {
            // A window gives true; a success without a window and a NotFound error both give
            // false. Other errors are passed on, so a failed query is not mistaken for no
            // maintenance.
            if (!result.IsError && result.Value is { } window) callback.TryOk(new MaintenanceResult { IsMaintenance = true, Maintenance = window });
            else if (!result.IsError || result.Error!.Code == ErrorCode.NotFound) callback.TryOk(new MaintenanceResult { IsMaintenance = false });
            else callback.TryError(result.Error);
        });
    }

    /// <summary>The client's maintenance window as the service answers it.</summary>
    public static void CheckMaintenance(ResultCallback<Maintenance>? callback)
    {
        // Unlike the other overload, this one hands the result on unmapped, so a NotFound from the
        // service arrives as an error.
        if (!IsInitialized || GetBasicApi() is not { } basic) callback.TryError(new Error(ErrorCode.NotInitialized));
        else basic.GetMaintenance(callback);
    }

    public static void CheckGameServerMaintenance(string gameServerId, ResultCallback<Maintenance>? callback)
    {
        if (!IsInitialized || GetBasicApi() is not { } basic) callback.TryError(new Error(ErrorCode.NotInitialized));
        else basic.GetGameServerMaintenance(gameServerId, callback);
    }

    /// <summary>
    /// Only the client's presence is tested, not IsInitialized, so the request can go out as soon
    /// as GetDcsApi returns one.
    /// </summary>
    public static void GetPublicDCSInfo(string key, DcsDataAccess dataAccess, ResultCallback<PublicDCSInfo>? callback)
    {
        if (GetDcsApi() is not { } dcs) callback.TryError(new Error(ErrorCode.NotInitialized));
        else dcs.GetPublicDCSInfo(key, dataAccess, callback);
    }

    public static void GetEventCenterUrl(string eventId, ResultCallback<EventCenterUrl>? callback, Dictionary<string, object?>? additionalData = null)
    {
        if (GetBasicApi() is not { } basic) callback.TryError(new Error(ErrorCode.NotInitialized));
        else basic.GetEventCenterUrl(eventId, callback, additionalData);
    }
}

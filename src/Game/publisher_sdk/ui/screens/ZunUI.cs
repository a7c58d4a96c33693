using System.Globalization;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The launcher of the SDK's own screens. Every call may come from any thread: it posts one action to the SDK's
/// main-thread queue, which finds the screen's template (the game's override from "ZunSDK/ZunUIConfig", else the
/// built-in one), refuses a second copy of a single-instance screen (an active object of the template's name exists),
/// makes the instance as a scene root named after the template and hands it the caller's data and callbacks before its
/// first frame. The names of the active objects are the only record of open screens.
/// </summary>
public static partial class ZunUI
{
    public const string MissingPrefabMessage = "Can't find prefab : {0}.";

    /// <summary>The toasts' date and time, with "-" turned into "/".</summary>
    public const string PushToastTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The built-in template and the single-instance rule of each screen type.</summary>
    public static readonly IReadOnlyDictionary<UIType, ZunUIProperty> ZunPrefabs = new Dictionary<UIType, ZunUIProperty>
    {
        [UIType.Maintenance] = new("ZunCommonUI/Common/ZunMaintenanceUI", false),
        [UIType.MobileLogin] = new("ZunCommonUI/Mobile/ZunLoginUI", false),
        [UIType.MobileLegal] = new("ZunCommonUI/Mobile/ZunLegalUI", false),
        [UIType.Modal] = new("ZunCommonUI/Common/ZunModalUI", true),
        [UIType.Toast] = new("ZunCommonUI/Common/ZunToastUI", true),
        [UIType.Survey] = new("ZunCommonUI/Mobile/ZunSurveyUI", true),
        [UIType.PcSurvey] = new("ZunCommonUI/Pc/ZunPcSurveyUI", true),
        [UIType.MobileGPGSPopup] = new("ZunCommonUI/Mobile/ZunGPGSPopupUI", false),
        [UIType.PcLogin] = new("ZunCommonUI/Pc/ZunPcLoginUI", false),
        [UIType.PcAuthWaiting] = new("ZunCommonUI/Pc/ZunPcAuthWaitingUI", false),
        [UIType.PcAccountCheck] = new("ZunCommonUI/Pc/ZunPcAccountCheckUI", false),
        [UIType.PcLegal] = new("ZunCommonUI/Pc/ZunPcLegalUI", false),
        [UIType.SelectMainGameUserId] = new("ZunCommonUI/Common/ZunSelectMainGameUserIdUI", false),
        [UIType.ConsoleLogin] = new("ZunCommonUI/Console/ZunConsoleLoginUI", false),
        [UIType.ConsoleAuthWaiting] = new("ZunCommonUI/Console/ZunConsoleAuthWaitingUI", false),
        [UIType.ConsoleAccountCheck] = new("ZunCommonUI/Console/ZunConsoleAccountCheckUI", false),
        [UIType.ConsoleLegal] = new("ZunCommonUI/Console/ZunConsoleLegalUI", false),
        [UIType.ConsoleMaintenance] = new("ZunCommonUI/Console/ZunConsoleMaintenanceUI", false),
        [UIType.PcCheckEligibility] = new("ZunCommonUI/Pc/ZunPcCheckEligibilityUI", false),
        [UIType.PcMaintenance] = new("ZunCommonUI/Pc/ZunPcMaintenanceUI", false),
        [UIType.ConsoleCheckEligibility] = new("ZunCommonUI/Console/ZunConsoleCheckEligibilityUI", false),
    };

    // ---- screens -----------------------------------------------------------------------------------------------

    /// <summary>The login screen in login mode; the session's login becomes manual.</summary>
    public static void ShowLogin(Action<SceneObject, PlatformType>? onLogin, Action<SceneObject>? onClose)
    {
        ZunSDK.GetSession()?.SetLoginType(LoginSession.LoginType.manual);
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeLogin);
        ShowUI(UIType.MobileLogin, o =>
        {
            var ui = Interface<IZunLoginUI>(o);
            ui.SetOnClickLoginListener(onLogin);
            ui.SetOnClickCloseListener(onClose);
        });
    }

    /// <summary>The login screen in link mode: without the Discord and Guest choices.</summary>
    public static void ShowLink(Action<SceneObject, PlatformType>? onLink, Action<SceneObject>? onClose)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.TryLink);
        ShowUI(UIType.MobileLogin, o =>
        {
            var ui = Interface<IZunLoginUI>(o);
            ui.SetOnClickLoginListener(onLink);
            ui.SetOnClickCloseListener(onClose);
            ui.SetUnusedPlatformType([PlatformType.Discord, PlatformType.Guest]);
        });
    }

    public static void ShowLegal(OrderedDictionary<string, ZunLegalModel> policies, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit, Action? onViewDetail) =>
        ShowUI(UIType.MobileLegal, o =>
        {
            var ui = Interface<IZunLegalUI>(o);
            ui.SetPolicies(policies, onViewDetail);
            ui.SetSubmitDelegate(onSubmit);
        });

    public static void ShowLegalLoginAnotherAccount(OrderedDictionary<string, ZunLegalModel> policies, Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit,
        Action<SceneObject>? onLoginAnotherAccount, Action? onViewDetail) =>
        ShowUI(UIType.MobileLegal, o =>
        {
            var ui = Interface<IZunLegalUI>(o);
            ui.SetPolicies(policies, onViewDetail);
            ui.SetSubmitDelegate(onSubmit);
            ui.SetLoginAnotherAccountDelegate(onLoginAnotherAccount);
        });

    /// <summary>The maintenance notice: the console variant while a gamepad is in use, the desktop one on desktop builds.</summary>
    public static void ShowMaintenance(Maintenance maintenance, Action<SceneObject>? onConfirm)
    {
        var type = ZunSDK.GetInputController().IsGamePad() ? UIType.ConsoleMaintenance : PlatformUtil.IsPc ? UIType.PcMaintenance : UIType.Maintenance;
        ShowUI(type, o =>
        {
            if (type == UIType.PcMaintenance)
            {
                var pc = Interface<IZunPcMaintenanceUI>(o);
                pc.SetMaintenanceData(maintenance);
                pc.SetOnClickConfirmListener(onConfirm);
                return;
            }
            var ui = Interface<IZunMaintenanceUI>(o);
            ui.SetMaintenanceData(maintenance);
            ui.SetOnClickConfirmListener(onConfirm);
        });
    }

    /// <summary>The publisher account found for the games platform identity; the callback hears confirm (true) or decline.</summary>
    public static void ShowGpgPopup(HaidInfoResult? info, Action<SceneObject, bool>? onClick) =>
        ShowUI(UIType.MobileGPGSPopup, o =>
        {
            var ui = Interface<IZunGPGSPopupUI>(o);
            ui.SetHaidInfo(info);
            ui.SetOnClickListener(onClick);
        });

    /// <summary>The choice of the main game user among the several game users of a login's answer.</summary>
    public static void ShowSelectMainGameUserId(MultipleGameUserResult result, Action<SelectMainGameUserIdParam, SceneObject>? onSelect, Action<SceneObject>? onCancel) =>
        ShowUI(UIType.SelectMainGameUserId, o => Interface<IZunSelectMainGameUserIdUI>(o).Init(result, onSelect, onCancel));

    public static void ShowModal(ZunModalData modalData) => ShowUI(UIType.Modal, o => Interface<IZunModalUI>(o).SetModalData(modalData));

    // ---- toasts ------------------------------------------------------------------------------------------------

    /// <summary>A toast with the standard template (resolved now, so on the main thread).</summary>
    public static void ShowToast(string? message, string? subMessage, ZunToastPosition position, float displaySec) =>
        ShowToast(new ZunToastMessage(message, subMessage, position, GetUIPrefab(UIType.Toast), displaySec));

    /// <summary>Queues <paramref name="message"/> with the toast manager of the scene ("ZunToastManager", made when none is active).</summary>
    public static void ShowToast(ZunToastMessage message) =>
        ZunSyncContext.RunOnOrvanThread(() => ZunToastManager.FindOrCreate().ShowToast(message));

    /// <summary>A survey notice: the desktop survey toast on desktop builds, else the phone's.</summary>
    public static void ShowSurvey(string? title, string? message, ZunToastPosition position, float displaySec) =>
        ShowToast(new ZunToastMessage(title, message, position, GetUIPrefab(PlatformUtil.IsPc ? UIType.PcSurvey : UIType.Survey), displaySec));

    /// <summary>The marketing-consent notice: its text, a blank and the local date and time, at the bottom for 2 s.</summary>
    public static void ShowPushToast(bool isNight, bool isAccepted) => ShowToast(PushToastText(isNight, isAccepted), null, ZunToastPosition.BOTTOM, 2f);

    public static string PushToastText(bool isNight, bool isAccepted)
    {
        var key = LocalizationManager.GetInAppMarketingText(isNight, isAccepted);
        var text = LocalizationManager.Localise(key, ZunSDK.GetSession()?.LanguageCode);
        return text + " " + Time.LocalNow.ToString(PushToastTimeFormat, CultureInfo.InvariantCulture).Replace('-', '/');
    }

    // ---- opening and closing -----------------------------------------------------------------------------------

    /// <summary>Closes one open screen of <paramref name="uiType"/> (the first active object of its template's name).</summary>
    public static void DismissUI(UIType uiType) =>
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            var open = SceneObject.Find(Assets.TemplateName(GetUIPrefab(uiType)));
            if (open is not null) EngineObject.Destroy(open);
        });

    /// <summary>Posts the opening of a <paramref name="type"/> screen; <paramref name="setupUI"/> hands it its data.</summary>
    internal static void ShowUI(UIType type, Action<SceneObject> setupUI) =>
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            SceneObject? instance;
            var custom = ZunUIConfigSo.GetCustomUIPrefab(type);
            instance = custom is not null ? Assets.Instantiate(custom) : InstantiateUIPrefab(type);
            if (instance is null) return;
            setupUI(instance);
        });

    /// <summary>
    /// The template address of <paramref name="type"/>: the game's override, else the built-in one; an error
    /// "Can't find prefab : {type}." when neither is there.
    /// </summary>
    public static string GetUIPrefab(UIType type)
    {
        var custom = ZunUIConfigSo.GetCustomUIPrefab(type);
        if (custom is not null) return custom;
        var path = ZunPrefabs[type].PrefabPath;
        if (!Assets.HasTemplate(path)) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, MissingPrefabMessage, type));
        return path;
    }

    /// <summary>A new instance of the built-in template; none when a single-instance screen of its name is open.</summary>
    internal static SceneObject? InstantiateUIPrefab(UIType type)
    {
        var template = GetUIPrefab(type);
        if (!ZunPrefabs[type].AllowMultipleInstance && SceneObject.Find(Assets.TemplateName(template)) is not null) return null;
        return Assets.Instantiate(template);
    }

    private static T Interface<T>(SceneObject screen) where T : class =>
        screen.GetComponent<T>() ?? throw new InvalidOperationException($"The screen '{screen.Name}' has no {typeof(T).Name}.");
}

using Engine;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The optional asset of screen overrides ("ZunSDK/ZunUIConfig"): a font for the SDK's screens and, per overridable
/// screen, the address of the game's own template (empty: the built-in one). Read anew on every use.
/// </summary>
public sealed class ZunUIConfigSo
{
    public const string FILE_PATH = "ZunSDK/ZunUIConfig";

    public UiFont? font;
    public string maintenanceUI = string.Empty;
    public string mobileLoginUI = string.Empty;
    public string mobileLegalUI = string.Empty;
    public string modalUI = string.Empty;
    public string toastUI = string.Empty;
    public string mobileGpgPopupUI = string.Empty;
    public string pcLoginUI = string.Empty;
    public string pcAuthWaitingUI = string.Empty;
    public string pcAccountCheckUI = string.Empty;
    public string pcLegalUI = string.Empty;

    /// <summary>The asset, read again on each call; null (quietly: it is optional) when there is none.</summary>
    public static ZunUIConfigSo? LoadFromFile()
    {
        Assets.Unload(FILE_PATH);
        return Assets.Exists<ZunUIConfigSo>(FILE_PATH) ? Assets.Load<ZunUIConfigSo>(FILE_PATH) : null;
    }

    /// <summary>The game's template address for <paramref name="type"/>; null when the asset is missing, the field empty or the type not overridable.</summary>
    public static string? GetCustomUIPrefab(UIType type)
    {
        var asset = LoadFromFile();
        if (asset is null) return null;
        string? field = type switch
        {
            UIType.Maintenance => asset.maintenanceUI,
            UIType.MobileLogin => asset.mobileLoginUI,
            UIType.MobileLegal => asset.mobileLegalUI,
            UIType.Modal => asset.modalUI,
            UIType.Toast => asset.toastUI,
            UIType.MobileGPGSPopup => asset.mobileGpgPopupUI,
            UIType.PcLogin => asset.pcLoginUI,
            UIType.PcAuthWaiting => asset.pcAuthWaitingUI,
            UIType.PcAccountCheck => asset.pcAccountCheckUI,
            UIType.PcLegal => asset.pcLegalUI,
            _ => null,
        };
        return string.IsNullOrEmpty(field) ? null : field;
    }
}

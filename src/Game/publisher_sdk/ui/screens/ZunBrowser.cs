using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Opens an address from the services in the system browser: absolute http and https only; anything else is refused
/// with a warning. When no browser takes the address, a toast tells the player and shows it, to open elsewhere.
/// </summary>
public static class ZunBrowser
{
    /// <summary>How long the failure toast stays: long enough to read an address.</summary>
    public const float FailureToastSec = 5f;

    public static bool Open(string? url)
    {
        if (!DesktopUrlOpener.IsOpenable(url))
        {
            ZunLog.LogWarning($"Not opened (only http and https addresses open in the browser): '{url}'");
            return false;
        }
        if (Device.UrlOpener.Open(url!)) return true;
        ZunUI.ShowToast(LocalizationManager.Localise(LocalizationKey.BrowserOpenFailed, ZunSDK.GetLanguageCode()), url, ZunToastPosition.BOTTOM, FailureToastSec);
        return false;
    }
}

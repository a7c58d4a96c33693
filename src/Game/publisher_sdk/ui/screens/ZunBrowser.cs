using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Opens an address from the services in the system browser: absolute http and https only; anything else is refused
/// with a warning. Where no browser takes the address, the game's own page view stands in for the system browser.
/// </summary>
public static class ZunBrowser
{
    /// <summary>How long the page view's failure toast stays: long enough to read an address.</summary>
    public const float FailureToastSec = 5f;

    /// <summary>Opens <paramref name="url"/> in the system browser, or in the game's own page view when no browser takes it.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url)) return false;
        if (Device.UrlOpener.Open(url!)) return true;
        ZunInAppWebViewHandler.ShowAsBrowser(url!);
        return true;
    }

    /// <summary>
    /// The page view's own "open in the browser": the system browser only; when no browser takes the address, a toast
    /// says so and shows it, to open elsewhere.
    /// </summary>
    internal static bool OpenInSystemBrowser(string? url)
    {
        if (!IsOpenable(url)) return false;
        if (Device.UrlOpener.Open(url!)) return true;
        ZunUI.ShowToast(LocalizationManager.Localise(LocalizationKey.BrowserOpenFailed, ZunSDK.GetLanguageCode()), url, ZunToastPosition.BOTTOM, FailureToastSec);
        return false;
    }

    private static bool IsOpenable(string? url)
    {
        if (DesktopUrlOpener.IsOpenable(url)) return true;
        ZunLog.LogWarning($"Not opened (only http and https addresses open in the browser): '{url}'");
        return false;
    }
}

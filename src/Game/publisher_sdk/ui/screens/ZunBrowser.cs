using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>Opens an address from the services in the system browser: absolute http and https only; anything else is refused with a warning.</summary>
public static class ZunBrowser
{
    public static bool Open(string? url)
    {
        if (!DesktopUrlOpener.IsOpenable(url))
        {
            ZunLog.LogWarning($"Not opened (only http and https addresses open in the browser): '{url}'");
            return false;
        }
        return Device.UrlOpener.Open(url!);
    }
}

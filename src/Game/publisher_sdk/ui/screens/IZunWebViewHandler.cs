namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The page side of the web view bridge (on phones the publisher's web view library): the four calls with their
/// arguments in order. A call returns at once; the outcome comes later, from any thread, through
/// <paramref name="complete"/> as (result code text, data text).
/// </summary>
public interface IZunWebViewHandler
{
    void openWebView(string requestJson, Action<string, string> complete);

    void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete);

    bool canUseHaidSupportBrowser();

    /// <summary>The default browser's name; null when there is none.</summary>
    string? defaultBrowserPackageName();
}

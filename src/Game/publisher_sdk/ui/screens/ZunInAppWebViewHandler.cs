using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The page side of the web view bridge on this desktop: an in-app page (<see cref="ZunWebViewPage"/>) that fetches
/// http and https addresses, shows the small pages of the publisher's own service and stops at an address of the
/// callback scheme, answering 200 with it; closing answers 999. A browser tab for a sign-in is the same page. The
/// system browser counts as the supported browser.
/// </summary>
public sealed class ZunInAppWebViewHandler : IZunWebViewHandler
{
    /// <summary>What the page answers when it fetches (status, redirect target, body); the network by default.</summary>
    public Func<string, Uri, string?, Task<(int Status, string? Location, string Body)>> Fetch { get; set; } = NetworkFetch;

    // The pages' client of the runtime: its cookies go with the runtime.
    private sealed class State
    {
        public readonly HttpClient Http = new(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true }) { Timeout = TimeSpan.FromSeconds(20) };
    }

    private static HttpClient Http => RuntimeServices.Of<State>().Http;

    public void openWebView(string requestJson, Action<string, string> complete)
    {
        var data = ZunWebViewData.FromJson(requestJson);
        if (data is null || string.IsNullOrEmpty(data.url))
        {
            complete(((int)ZunWebViewResultCode.RESULT_LOAD_FAILED).ToString(System.Globalization.CultureInfo.InvariantCulture), "The request could not be read.");
            return;
        }
        Show(data, complete);
    }

    public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete)
    {
        var data = ZunWebView.RecommendedWebViewData();
        data.url = url;
        data.schemes = [callbackScheme];
        // The tab answers a JSON object: the address it came back through, and the browser.
        Show(data, (code, address) => complete(code, Tab(code, address)));
    }

    public bool canUseHaidSupportBrowser() => true;

    public string? defaultBrowserPackageName() => "system";

    /// <summary>
    /// The page view standing in for the system browser where none is found: the page in a view of its own, outside
    /// the web view's one pending answer, and kept over scene changes as a browser window would be.
    /// </summary>
    internal static void ShowAsBrowser(string url) =>
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            var data = ZunWebView.RecommendedWebViewData();
            data.url = url;
            var fetch = ZunWebView.Handler is ZunInAppWebViewHandler handler ? handler.Fetch : NetworkFetch;
            ZunWebViewPage.Open(data, static (_, _) => { }, fetch).SceneObject.KeepAcrossScenes();
        });

    private void Show(ZunWebViewData data, Action<string, string> complete) =>
        ZunSyncContext.RunOnOrvanThread(() => ZunWebViewPage.Open(data, complete, Fetch));

    private static string Tab(string code, string data)
    {
        var o = new System.Text.Json.Nodes.JsonObject { ["data"] = data, ["browserPackageName"] = "system", ["browserVersion"] = "1" };
        return o.ToJsonString();
    }

    private static async Task<(int, string?, string)> NetworkFetch(string method, Uri url, string? form)
    {
        using var request = new HttpRequestMessage(method == "post" ? HttpMethod.Post : HttpMethod.Get, url);
        if (form is not null) request.Content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        request.Headers.UserAgent.ParseAdd("Valtorine/1.0");
        using var response = await Http.SendAsync(request).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        var location = response.Headers.Location is { } l ? (l.IsAbsoluteUri ? l : new Uri(url, l)).ToString() : null;
        return ((int)response.StatusCode, location, body);
    }
}

using System.Globalization;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The bridge to the page handler (the in-app page on this desktop, <see cref="ZunInAppWebViewHandler"/>): opens a
/// web view from a request or a browser tab for a sign-in, and hands the outcome to the caller on the main thread.
/// </summary>
/// <remarks>
/// One completion step is attached at a time, the one of the latest open: whatever the page side answers, for that
/// open or an earlier one still showing, goes to the latest caller, and it stays attached until the next open. A result
/// code is read by member name or decimal value; any other text is an error of the main-thread action and calls back nothing.
/// </remarks>
public static class ZunWebView
{
    public const string DefaultTitle = "HALVANE";
    public const string DefaultUserAgent = "/Orvan";
    public const string UnknownBrowser = "unknown";

    public delegate void ZunWebViewDelegate(ZunWebViewResponse response);

    private sealed class State
    {
        public readonly Lock Gate = new();
        public Action<string, string>? WebViewComplete;
        public IZunWebViewHandler? Handler;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The page side; the in-app page unless a test or platform sets another.</summary>
    public static IZunWebViewHandler Handler
    {
        get
        {
            var s = S;
            lock (s.Gate) return s.Handler ??= new ZunInAppWebViewHandler();
        }
        set
        {
            var s = S;
            lock (s.Gate) s.Handler = value;
        }
    }

    public static ZunWebViewData RecommendedWebViewData() => new()
    {
        title = DefaultTitle, userAgent = DefaultUserAgent, marginTop = 0, marginBottom = 0, marginLeft = 0, marginRight = 0,
        zoom = true, canGoBack = true, openLinkOutBrowser = false, rotation = ZunWebViewRotation.ZUN_ROTATION_BEHIND, backgroundColor = ZunWebViewBackgroundColor.BLACK,
    };

    public static void OpenWebView(ZunWebViewData webviewData, ZunWebViewDelegate? callback)
    {
        var complete = Attach(callback);
        Handler.openWebView(webviewData.ToJson(), complete);
    }

    public static void OpenWebView(string url, string callbackScheme, ZunWebViewDelegate? callback)
    {
        var data = RecommendedWebViewData();
        data.url = url;
        data.schemes = [callbackScheme];
        OpenWebView(data, callback);
    }

    public static void OpenWebViewForAuth(string url, string callbackScheme, bool useUnSupportBrowser, ZunWebViewDelegate? callback)
    {
        var complete = Attach(callback);
        Handler.openCustomTab(url, callbackScheme, useUnSupportBrowser, complete);
    }

    public static void OpenZunWebView(bool useCustomTab, string url, string callbackScheme, bool useUnSupportBrowser, ZunWebViewDelegate? callback)
    {
        if (useCustomTab) OpenWebViewForAuth(url, callbackScheme, true, callback);
        else OpenWebView(url, callbackScheme, callback);
    }

    public static bool CanUseHaidSupportBrowser() => Handler.canUseHaidSupportBrowser();

    public static string GetDefaultBrowserPackageName() => Handler.defaultBrowserPackageName() is { Length: > 0 } name ? name : UnknownBrowser;

    /// <summary>Reads a result code by member name or decimal value; any other text is a <see cref="FormatException"/>.</summary>
    public static ZunWebViewResultCode ParseResultCode(string? text)
    {
        var t = text?.Trim() ?? string.Empty;
        if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return (ZunWebViewResultCode)n;
        if (t.Length > 0 && !char.IsDigit(t[0]) && t[0] != '-' && Enum.TryParse<ZunWebViewResultCode>(t, false, out var named) && Enum.IsDefined(named)) return named;
        throw new FormatException("'" + text + "' is not a web view result code.");
    }

    /// <summary>
    /// Attaches a fresh completion step for <paramref name="callback"/> in place of the earlier one; the page side
    /// completes through the one shared entry, which hands each answer to the step attached at that moment.
    /// </summary>
    private static Action<string, string> Attach(ZunWebViewDelegate? callback)
    {
        Action<string, string> step = (code, data) => ZunSyncContext.RunOnOrvanThread(() =>
        {
            if (callback is null) return;
            callback(new ZunWebViewResponse(ParseResultCode(code), data));
        });
        var s = S;
        lock (s.Gate) s.WebViewComplete = step;
        return WebViewCompleteReceived;
    }

    /// <summary>The page side's answer: to the completion step attached now, when there is one.</summary>
    public static void WebViewCompleteReceived(string resultCode, string data)
    {
        Action<string, string>? step;
        var s = S;
        lock (s.Gate) step = s.WebViewComplete;
        step?.Invoke(resultCode, data);
    }
}

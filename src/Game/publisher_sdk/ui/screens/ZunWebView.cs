using System.Globalization;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The bridge to the page handler (the in-app page on this desktop, <see cref="ZunInAppWebViewHandler"/>): opens a
/// web view from a request or a browser tab for a sign-in, and hands the outcome to the caller on the main thread.
/// </summary>
/// <remarks>
/// Each open has its own one-shot completion, tagged with the open's number: a completion reaches only the caller of
/// its own open, once. An open that is still pending when another starts is answered
/// <see cref="ZunWebViewResultCode.RESULT_USER_DISMISS"/> at once, and whatever it reports later is dropped. A result
/// code that is neither a member name nor a number answers <see cref="ZunWebViewResultCode.RESULT_UNKNOWN_ERROR"/>.
/// </remarks>
public static class ZunWebView
{
    public const string DefaultTitle = "HALVANE";
    public const string DefaultUserAgent = "/Orvan";
    public const string UnknownBrowser = "unknown";

    public delegate void ZunWebViewDelegate(ZunWebViewResponse response);

    private static readonly Lock Gate = new();
    private static long _openId;
    private static ZunWebViewDelegate? _pending;
    private static IZunWebViewHandler? _handler;

    static ZunWebView() => StaticServices.Register(() =>
    {
        lock (Gate)
        {
            _openId = 0;
            _pending = null;
            _handler = null;
        }
    });

    /// <summary>The page side; the in-app page unless a test or platform sets another.</summary>
    public static IZunWebViewHandler Handler
    {
        get
        {
            lock (Gate) return _handler ??= new ZunInAppWebViewHandler();
        }
        set
        {
            lock (Gate) _handler = value;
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

    /// <summary>Reads a result code by member name or decimal value; anything else is an unknown error.</summary>
    public static ZunWebViewResultCode ParseResultCode(string? text)
    {
        var t = text?.Trim() ?? string.Empty;
        if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return (ZunWebViewResultCode)n;
        if (t.Length > 0 && !char.IsDigit(t[0]) && t[0] != '-' && Enum.TryParse<ZunWebViewResultCode>(t, false, out var named) && Enum.IsDefined(named)) return named;
        return ZunWebViewResultCode.RESULT_UNKNOWN_ERROR;
    }

    /// <summary>Starts a new open: a pending one is answered as dismissed; the returned completion works once, for this open only.</summary>
    private static Action<string, string> Attach(ZunWebViewDelegate? callback)
    {
        ZunWebViewDelegate? superseded;
        long id;
        lock (Gate)
        {
            superseded = _pending;
            id = ++_openId;
            _pending = callback;
        }
        if (superseded is not null) Post(superseded, ZunWebViewResultCode.RESULT_USER_DISMISS, "Superseded by a newer page.");
        return (code, data) =>
        {
            ZunWebViewDelegate? mine;
            lock (Gate)
            {
                if (_openId != id || _pending is null) return; // superseded or already answered
                mine = _pending;
                _pending = null;
            }
            Post(mine, ParseResultCode(code), data);
        };
    }

    private static void Post(ZunWebViewDelegate callback, ZunWebViewResultCode code, string? data) =>
        ZunSyncContext.RunOnOrvanThread(() => callback(new ZunWebViewResponse(code, data)));
}

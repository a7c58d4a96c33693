using System.Globalization;
using System.Text.Json;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The publisher-account browser login: an authorization code from the identity service, at once or through its
/// page in a browser step that returns to the app by a deep link of the callback scheme. A deep link is taken only when
/// it is exactly the SDK's own ("riziduvize", the lower-case namespace, "/auth") and, on the road the SDK started,
/// carries the state of its own authorize request; its code is then exchanged with the request's PKCE verifier.
/// A successful page's answer (it carries the code) is never logged; a refused link's message names it without its query.
/// </summary>
public static partial class ZunAuth
{
    public const string CallbackScheme = "riziduvize";
    public const string NotSupportedScheme = "Not supported scheme: ";
    private const string Unknown = "unknown";

    /// <summary>The authorization code of <paramref name="platformType"/> (or the native Google sign-in's id token).</summary>
    public static void AuthorizeHaidMobile(ResultCallback<string> callback, PlatformType platformType, bool isLinking)
    {
        if (isLinking) ZunSDK.DisconnectLobby();
        if (platformType == PlatformType.Google && GoogleSignInExt.CanUse())
        {
            GoogleSignInExt.Impl()!.Login(response =>
            {
                if (response.ResponseObject is { } signedIn)
                {
                    callback.TryOk(signedIn.IdToken ?? string.Empty);
                    return;
                }
                if (isLinking) ZunSDK.ReconnectLobby();
                callback.TryError(new Error(ErrorCode.IDPLoginCancelled));
            });
            return;
        }
        Iam.AuthorizeMobile(answer =>
        {
            if (answer.IsError)
            {
                callback.TryError(new Error(answer.Error!.Code, answer.Error.Message));
                return;
            }
            if (answer.Value?.Code is { Length: > 0 } code)
            {
                // A code issued at once belongs to this request too: its exchange carries the request's verifier.
                Iam.TakeVerifierFor(Iam.LastAuthorizationState ?? string.Empty);
                callback.TryOk(code);
                return;
            }
            OpenWebViewForLogin(answer.Value?.RedirectTo, true, link =>
            {
                if (link.IsError)
                {
                    callback.TryError(link.Error!);
                    return;
                }
                var (code2, state) = link.Value;
                if (!Iam.TakeVerifierFor(state))
                {
                    if (isLinking) ZunSDK.ReconnectLobby();
                    callback.TryError(new Error(ErrorCode.HaidLoginError, "The sign-in page answered for another request."));
                    return;
                }
                callback.TryOk(code2);
            }, platformType, isLinking);
        }, platformType, isLinking);
    }

    /// <summary>The page in a custom tab; reports the deep link's code and state (a failure reconnects the lobby when linking).</summary>
    public static void OpenWebViewForLogin(string? url, bool useUnSupportBrowser, ResultCallback<(string Code, string State)> callback, PlatformType platformType, bool isLinking) =>
        OpenWebViewForAuth(true, url, useUnSupportBrowser, result =>
        {
            if (result.IsError)
            {
                if (isLinking) ZunSDK.ReconnectLobby();
                callback.TryError(result.Error!);
                return;
            }
            callback.TryOk((result.Value!.Code, result.Value.State));
        }, platformType);

    /// <summary>The browser step: opens <paramref name="url"/> and reads the deep link it returns to.</summary>
    public static void OpenWebViewForAuth(bool useCustomTab, string? url, bool useUnSupportBrowser, ResultCallback<WebViewAuthResult> callback, PlatformType platformType)
    {
        if (string.IsNullOrEmpty(url))
        {
            callback.TryError(new Error(ErrorCode.InvalidWebUrl));
            return;
        }
        if (!useUnSupportBrowser && !ZunWebView.CanUseHaidSupportBrowser())
        {
            ShowUnsupportedBrowser(callback);
            return;
        }
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeBrowser, new Dictionary<string, object?> { ["login_method"] = platformType.ToString().ToLowerInvariant() });
        ZunWebView.OpenZunWebView(useCustomTab, url, CallbackScheme, useUnSupportBrowser, response =>
        {
            if (response.ResultCode == ZunWebViewResultCode.RESULT_NOT_SUPPORT_BROWSER)
            {
                ShowUnsupportedBrowser(callback);
                return;
            }
            var (data, browserName, browserVersion) = ReadBrowserResponse(response.Response);
            Dictionary<string, object?> Browser() => new() { ["browser_version"] = browserVersion ?? Unknown, ["browser_url"] = url, ["browser_name"] = browserName ?? Unknown };
            switch (response.ResultCode)
            {
                case ZunWebViewResultCode.RESULT_USER_DISMISS:
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.OpenBrowserCancel);
                    callback.TryError(new Error(ErrorCode.HaidLoginError, data));
                    return;
                case ZunWebViewResultCode.RESULT_URL_OK:
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.OpenBrowserComplete, Browser());
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ReceiveDeeplink);
                    if (!IsOwnDeepLink(data))
                    {
                        // The message names the link's scheme and place only, never its query (it may hold a code).
                        callback.TryError(new Error(ErrorCode.HaidLoginError, NotSupportedScheme + WithoutQuery(data)));
                        return;
                    }
                    var parsed = ParseUrl(data!);
                    if (parsed.IsError) callback.TryError(new Error(ErrorCode.HaidLoginError, parsed.ErrorDescription));
                    else callback.TryOk(parsed);
                    return;
                default:
                    var failed = Browser();
                    failed["error_code"] = ((int)response.ResultCode).ToString(CultureInfo.InvariantCulture);
                    failed["error_message"] = response.Response;
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.OpenBrowserFailed, failed);
                    callback.TryError(new Error(ErrorCode.HaidLoginError, data));
                    return;
            }
        });
    }

    private static void ShowUnsupportedBrowser(ResultCallback<WebViewAuthResult> callback)
    {
        ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ExposeRequestChromePopup, new Dictionary<string, object?> { ["browser_name"] = ZunWebView.GetDefaultBrowserPackageName() });
        ZunUI.DismissUI(UIType.MobileLogin);
        ZunUI.ShowModal(new ZunModalData.Builder()
            .SetTitle(ZunExtension.Localise(LocalizationKey.GeneralAlert))
            .SetMessage(ZunExtension.Localise(LocalizationKey.NotSupportBrowser))
            .SetPositiveButtonText(ZunExtension.Localise(LocalizationKey.GeneralConfirm))
            .SetPositiveAction(dialog =>
            {
                ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.CloseRequestChromePopup);
                Destroy(dialog);
                callback.TryError(new Error(ErrorCode.UnsupportedBrowser));
            })
            .Build());
    }

    /// <summary>"data", "browserPackageName" and "browserVersion" of the bridge's answer (each may be absent; a text that is not JSON is the data).</summary>
    private static (string? Data, string? BrowserName, string? BrowserVersion) ReadBrowserResponse(string? response)
    {
        if (string.IsNullOrEmpty(response)) return (null, null, null);
        try
        {
            using var doc = JsonDocument.Parse(response);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (response, null, null);
            string? Get(string name) => doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return (Get("data"), Get("browserPackageName"), Get("browserVersion"));
        }
        catch (JsonException)
        {
            return (response, null, null);
        }
    }

    /// <summary>A deep link of this SDK: scheme "riziduvize", host the lower-case namespace, path "/auth" exactly.</summary>
    public static bool IsOwnDeepLink(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)) return false;
        var ns = ZunSDK.GetConfig().Namespace.ToLowerInvariant();
        return uri.Scheme == CallbackScheme && uri.Host == ns && uri.IsDefaultPort && string.IsNullOrEmpty(uri.UserInfo)
            && uri.AbsolutePath == "/auth" && link.Contains(CallbackScheme + "://" + ns + "/auth?", StringComparison.Ordinal);
    }

    private static string WithoutQuery(string? link)
    {
        if (string.IsNullOrEmpty(link)) return string.Empty;
        var q = link.IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? link : link[..q];
    }

    /// <summary>The deep link's "code", "error", "error_description" and "state" (a missing name gives "").</summary>
    public static WebViewAuthResult ParseUrl(string url)
    {
        var query = string.Empty;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) query = uri.Query;
        var values = ParseQueryString(query);
        string Get(string name) => values.TryGetValue(name, out var v) ? string.Join(',', v) : string.Empty;
        return new WebViewAuthResult { Code = Get("code"), Error = Get("error"), ErrorDescription = Get("error_description"), State = Get("state") };
    }

    /// <summary>
    /// A query's names and values: one leading "?" dropped, pairs at "&" (an empty piece is an empty pair), name and
    /// value at the first "=", both percent-decoded ("+" stays), names without regard to case, repeated names kept in order.
    /// </summary>
    public static Dictionary<string, List<string>> ParseQueryString(string? query)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        var q = query ?? string.Empty;
        if (q.StartsWith('?')) q = q[1..];
        foreach (var piece in q.Split('&'))
        {
            var eq = piece.IndexOf('=', StringComparison.Ordinal);
            var name = Decode(eq < 0 ? piece : piece[..eq]);
            var value = eq < 0 ? string.Empty : Decode(piece[(eq + 1)..]);
            if (!result.TryGetValue(name, out var list)) result[name] = list = new List<string>(1);
            list.Add(value);
        }
        return result;
    }

    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}

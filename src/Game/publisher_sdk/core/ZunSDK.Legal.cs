using Engine;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using Game.PublisherSdk.UI.Surveys;

namespace Game.PublisherSdk.Core;

/// <summary>The publisher's web content inside the game: legal documents, single legal pages, the help desk, any page, and surveys.</summary>
public sealed partial class ZunSDK
{
    /// <summary>The help desk's page, by the identity service's external-link request.</summary>
    private static void RequestExternalLink(string keyword, ResultCallback<ExternalLink>? callback) => new ExternalLinkApi().ExternalLink(keyword, callback);

    /// <summary>Opens, for each policy of <paramref name="legalPolicyType"/> with <paramref name="tag"/>, the document in the player's language.</summary>
    public static void OpenLegalWithTag(LegalPolicyType legalPolicyType, string? tag, ResultCallback? callback)
    {
        if (string.IsNullOrEmpty(tag))
        {
            callback.TryError(ErrorCode.EmptyTermsTag, "The terms tag is empty.");
            return;
        }
        if (GetLegalApi() is not { } api)
        {
            callback.TryError(ErrorCode.NotInitialized, "The SDK is not started.");
            return;
        }
        api.GetLegalPoliciesByNamespaceAndCountryWithTags(legalPolicyType, [tag], result =>
        {
            if (result.IsError)
            {
                callback.TryError(result.Error!.Code, result.Error.Message);
                return;
            }
            var ids = new List<string>();
            foreach (var policy in result.Value ?? [])
                foreach (var version in policy.policyVersions ?? [])
                    if (LegalVersionSelector.Choose(version.localizedPolicyVersions, GetSession(), byConverter: false)?.id is { Length: > 0 } id) ids.Add(id);
            if (ids.Count == 0) callback.TryError(ErrorCode.MissingRequestedTerms, "No document of the requested terms.");
            else OpenLegalWebView(ids, callback);
        });
    }

    public static void OpenLegalWebView(string policyId, ResultCallback? callback) => OpenLegalWebView([policyId], callback);

    /// <summary>Opens base address + "/legal/" + each id (escaped) in the web view; the callback hears OK for each page asked for.</summary>
    public static void OpenLegalWebView(IEnumerable<string> policyIds, ResultCallback? callback)
    {
        var baseUrl = GetConfig().BaseUrl.TrimEnd('/');
        foreach (var id in policyIds)
        {
            OpenWebView(baseUrl + "/legal/" + Uri.EscapeDataString(id ?? string.Empty), null);
            callback.TryOk();
        }
    }

    /// <summary>Opens <paramref name="url"/> in the web view on a white page; the callback hears OK at once.</summary>
    public static void OpenWebView(string url, ResultCallback? callback)
    {
        var data = ZunWebView.RecommendedWebViewData();
        data.url = url;
        data.backgroundColor = ZunWebViewBackgroundColor.WHITE;
        ZunLog.Log("OpenWebView Url : " + url);
        ZunWebView.OpenWebView(data, response => ZunLog.Log("Webview Closed : " + response.Response));
        callback.TryOk();
    }

    /// <summary>The help desk in the browser or the web view; any failure of the link request is 7021.</summary>
    public static void OpenHelpDesk(ResultCallback? callback, bool isExternalBrowser)
    {
        RequestExternalLink("helpdesk", result =>
        {
            if (result.IsError || string.IsNullOrEmpty(result.Value?.RedirectTo))
            {
                callback.TryError(ErrorCode.LoadExternalUrlFailed, result.Error?.Message ?? "The help desk has no address.");
                return;
            }
            if (isExternalBrowser)
            {
                ZunBrowser.Open(result.Value!.RedirectTo);
                callback.TryOk();
            }
            else OpenWebView(result.Value!.RedirectTo!, callback);
        });
    }

    public static void GetSurveys(ResultCallback<List<Survey>>? callback)
    {
        if (!IsInitialized) callback.TryError(ErrorCode.NotInitialized, "The SDK is not started.");
        else if (!IsLoggedIn || GetSocialApi() is not { } api) callback.TryError(ErrorCode.NotLoggedIn, "Not logged in.");
        else api.GetSurveysByUser(callback);
    }

    public static void GetSurveyByEventKey(string? eventKey, ResultCallback<SurveyEventResult>? callback)
    {
        if (!IsInitialized) callback.TryError(ErrorCode.NotInitialized, "The SDK is not started.");
        else if (!IsLoggedIn || GetSocialApi() is not { } api) callback.TryError(ErrorCode.NotLoggedIn, "Not logged in.");
        else api.GetSurveysByEventName(eventKey, callback);
    }

    /// <summary>At exit: the game-exit survey's address in the browser, when the store holds one.</summary>
    public static void CheckExitSurvey()
    {
        if (ZunSurveyDataManager.GetGameExitSurvey() is not null) ZunBrowser.Open(ZunSurveyDataManager.GetSurveyLink());
    }
}

using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>The identity service's external-link request (help desk and other pages by keyword), with the session's token.</summary>
public sealed class ExternalLinkApi : ZunApi
{
    public const string ExternalLinkUrl = "/namespaces/{namespace}/redirect";

    protected override string GetServiceName() => "ext";

    public void ExternalLink(string keyword, ResultCallback<ExternalLink>? callback) =>
        SendJson(() => HttpRequestBuilder.CreateGet(ServiceUrl + ExternalLinkUrl)
            .WithPathParam("namespace", Namespace)
            .WithQueryParam("keyword", keyword)
            .WithQueryParam("ui_locales", Session?.LanguageCode ?? string.Empty)
            .WithBearerAuth(SessionToken)
            .Accepts(MediaType.ApplicationJson), true, callback);
}

using System.Runtime.Serialization;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>The creator-code service: the player's current code, setting one (with the purchases it applies to) and removing it.</summary>
public sealed class HcnApi : ZunApi
{
    public const string IamHcnCodeUrl = "/v1/ns/{namespace}/users/me/code";

    protected override string GetServiceName() => "hcn";

    public void GetLastCreatorCode(ResultCallback<HcnResult>? callback) =>
        SendJson(() => Builder(HttpRequestBuilder.CreateGet(ServiceUrl + IamHcnCodeUrl)), false, callback);

    public void SetCreatorCode(string code, ResultCallback<HcnResult>? callback) => SetCreatorCode(code, null, callback);

    public void SetCreatorCode(string code, string[]? associatedPurchases, ResultCallback<HcnResult>? callback) =>
        SendJson(() => Builder(HttpRequestBuilder.CreatePost(ServiceUrl + IamHcnCodeUrl))
            .WithContentType(MediaType.ApplicationJson)
            .WithJsonBody(new CodeRequest { AssociatedPurchases = associatedPurchases, Code = code }), false, callback);

    public void DeleteCreatorCode(ResultCallback? callback) =>
        SendPlain(() => Builder(HttpRequestBuilder.CreateDelete(ServiceUrl + IamHcnCodeUrl)), false, callback);

    private HttpRequestBuilder Builder(HttpRequestBuilder builder) => builder.WithPathParam("namespace", Namespace).WithBearerAuth();

    /// <summary>The body of a new code: the purchases first (null for none), then the code.</summary>
    [DataContract]
    private sealed class CodeRequest
    {
        [DataMember(Name = "associated_purchases")] public string[]? AssociatedPurchases;
        [DataMember(Name = "code")] public string? Code;
    }
}

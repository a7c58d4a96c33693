using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The agreement service: the legal policies of the namespace, the player's country and the client (all, or of one
/// kind, or of one kind with tags), and the player's acceptance of policy versions in bulk.
/// </summary>
public sealed class LegalApi : ZunApi
{
    public const string LegalPoliciesUrl = "/public/policies/namespaces/{namespace}/countries/{country}/clients/{clientId}";
    public const string LegalAgreementsPoliciesUrl = "/public/agreements/policies";

    protected override string GetServiceName() => "agreement";

    /// <summary>Every policy (no kind filter, no tags).</summary>
    public void GetLegalPoliciesByNamespaceAndCountry(ResultCallback<PublicPolicy[]>? callback) =>
        GetLegalPoliciesByNamespaceAndCountryWithTags(LegalPolicyType.EMPTY, null, callback);

    public void GetLegalPoliciesByNamespaceAndCountry(LegalPolicyType legalPolicyType, ResultCallback<PublicPolicy[]>? callback) =>
        GetLegalPoliciesByNamespaceAndCountryWithTags(legalPolicyType, null, callback);

    /// <summary>
    /// Policies of one kind carrying the given tags. The query holds the tags joined with "," and then the kind's name,
    /// each left out when empty; the session's token goes along when there is one. An empty 200 answer gives success
    /// with no list.
    /// </summary>
    public void GetLegalPoliciesByNamespaceAndCountryWithTags(LegalPolicyType legalPolicyType, string[]? tags, ResultCallback<PublicPolicy[]>? callback) =>
        SendJson(() =>
        {
            var builder = HttpRequestBuilder.CreateGet(ServiceUrl + LegalPoliciesUrl)
                .WithPathParam("namespace", Namespace)
                .WithPathParam("country", Session?.TokenData?.Country ?? string.Empty)
                .WithPathParam("clientId", ZunSDK.GetConfig().ClientId)
                .WithQueryParam("tags", tags is null ? string.Empty : string.Join(",", tags))
                .WithQueryParam("policyType", legalPolicyType == LegalPolicyType.EMPTY ? string.Empty : legalPolicyType.ToString())
                .Accepts(MediaType.ApplicationJson);
            if (!string.IsNullOrEmpty(SessionToken)) builder.WithBearerAuth(SessionToken);
            return builder;
        }, true, callback);

    /// <summary>Records the player's decisions, in the given order.</summary>
    public void BulkAcceptPolicyVersions(AcceptLegalRequest[] acceptAgreementRequests, ResultCallback<AcceptLegalResponse>? callback) =>
        SendJson(() => HttpRequestBuilder.CreatePost(ServiceUrl + LegalAgreementsPoliciesUrl)
            .WithBearerAuth(SessionToken)
            .WithContentType(MediaType.ApplicationJson)
            .Accepts(MediaType.ApplicationJson)
            .WithJsonBody(acceptAgreementRequests ?? []), true, callback);
}

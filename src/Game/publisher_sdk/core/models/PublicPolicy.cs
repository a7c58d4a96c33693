using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One legal policy that applies to the namespace, the player's country and the client.</summary>
public sealed class PublicPolicy
{
    public string? id;
    public string? createdAt;
    public string? updatedAt;
    public string? readableId;
    public string? policyName;

    /// <summary>The kind as the service names it ("Marketing Preference", "Ecommerce" …).</summary>
    public string? policyType;

    [JsonPropertyName("namespace")] public string? Namespace;
    public string? countryCode;
    public string? countryGroupCode;
    public string[]? baseUrls;
    public bool shouldNotifyOnUpdate;
    public PolicyVersionWithLocalizedVersionObject[]? policyVersions;
    public string? description;
    public bool isMandatory;
    public bool isDefaultOpted;
    public bool isDefaultSelection;
    public string? basePolicyId;
    public bool isAccepted;

    /// <summary>None unless the policy names one (a policy without the member stands for no push consent).</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<PushNotificationIntegration>))]
    public PushNotificationIntegration pushNotificationIntegration = PushNotificationIntegration.NONE;
}

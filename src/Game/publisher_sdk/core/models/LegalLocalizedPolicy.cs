using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A policy's flags paired with one chosen localized version.</summary>
public sealed class LegalLocalizedPolicy
{
    public bool isMandatory;
    public LocalizedPolicyVersionObject? localizedPolicyVersionObject;

    /// <summary>None unless the policy names one (a policy without the member stands for no push consent).</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<PushNotificationIntegration>))]
    public PushNotificationIntegration pushNotificationIntegration = PushNotificationIntegration.NONE;
}

namespace Game.PublisherSdk.Core.Models;

/// <summary>The policy kind filter of a policy request.</summary>
public enum LegalPolicyType
{
    /// <summary>No filter.</summary>
    EMPTY = -1,
    LEGAL_DOCUMENT_TYPE = 0,
    MARKETING_PREFERENCE_TYPE = 1,
    ECOMMERCE_TYPE = 2,
}

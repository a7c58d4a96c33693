namespace Game.PublisherSdk.Core.Models;

/// <summary>One version of a policy with its documents per locale.</summary>
public sealed class PolicyVersionWithLocalizedVersionObject
{
    public string? id;
    public string? createdAt;
    public string? updatedAt;
    public string? displayVersion;
    public string? description;
    public string? status;
    public string? publishedDate;
    public LocalizedPolicyVersionObject[]? localizedPolicyVersions;
    public bool isCommitted;
    public bool isCrucial;
    public bool isInEffect;
}

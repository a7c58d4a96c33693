namespace Game.PublisherSdk.Core.Models;

/// <summary>A required policy version's document in one locale (its <see cref="updatedAt"/> is text, unlike the version's).</summary>
public sealed class LocalizedPolicyVersion
{
    public string? attachmentChecksum;
    public string? attachmentLocation;
    public string? attachmentVersionIdentifier;
    public string? contentType;
    public DateTime? createdAt;
    public string? description;
    public string? id;
    public bool isDefaultSelection;
    public string? localeCode;
    public DateTime? publishedDate;
    public string? status;
    public string? updatedAt;
    public PolicyVersionWithLocalizedVersionObject? policyVersion;
    public PublicPolicy? policy;
}

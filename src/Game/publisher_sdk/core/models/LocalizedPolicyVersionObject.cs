namespace Game.PublisherSdk.Core.Models;

/// <summary>A policy version's document in one locale; callers choose by status ("active"), locale and default flag.</summary>
public sealed class LocalizedPolicyVersionObject
{
    public string? id;
    public string? createdAt;
    public string? updatedAt;
    public string? localeCode;
    public string? contentType;
    public string? attachmentLocation;
    public string? attachmentChecksum;
    public string? attachmentVersionIdentifier;
    public string? description;
    public string? status;
    public string? publishedDate;
    public bool isDefaultSelection;
}

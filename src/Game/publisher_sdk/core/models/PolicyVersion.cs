/*
 * Holds one version of a policy listed by RequiredPolicy, with its dates as DateTime and its
 * documents per locale in localizedPolicyVersions, which may be null.
 */
namespace Game.PublisherSdk.Core.Models;

/// <summary>A version of a required policy.</summary>
public sealed class PolicyVersion
{
    public DateTime? createdAt;
    public string? description;
    public string? displayVersion;
    public string? id;
    public bool isCommitted;
    public bool isInEffect;
    public List<LocalizedPolicyVersion>? localizedPolicyVersions;
    public DateTime? publishedDate;
    public string? status;
    public DateTime? updatedAt;
}

/*
 * Holds one policy still to be accepted, with its versions, as plain data whose field names double
 * as JSON names.
 */
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A policy a service error body names as still to be accepted.</summary>
public sealed class RequiredPolicy
{
    public string? basePolicyId;
    public List<string>? baseUrls;
    public string? countryCode;
    public DateTime? createdAt;
    public string? description;
    public string? id;
    public bool isDefaultOpted;
    public bool isDefaultSelection;
    public bool isMandatory;
    /// <summary>
    /// The attribute keeps the lower-case wire name, because "namespace" is a C# keyword.
    /// </summary>
    [JsonPropertyName("namespace")] public string? Namespace;
    public string? policyName;
    public string? policyType;
    /// <summary>
    /// These versions have DateTime dates, unlike the text dates of the version type PublicPolicy
    /// uses.
    /// </summary>
    public List<PolicyVersion>? policyVersions;
    public bool shouldNotifyOnUpdate;
    public List<object?>? tags;
    public DateTime? updatedAt;
}

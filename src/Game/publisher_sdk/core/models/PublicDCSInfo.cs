/*
 * Carries one configuration entry: its state flags, its version and an open map of values, each
 * bound to its wire name through DataMember.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One public configuration entry; the game reads its <see cref="Value"/> map.</summary>
[DataContract]
public sealed class PublicDCSInfo
{
    [DataMember(Name = "activation")] public string? Activation;
    [DataMember(Name = "activeCondition")] public ActiveCondition? ActiveCondition;
    [DataMember(Name = "createdAt")] public DateTime? CreatedAt;
    [DataMember(Name = "dataAccess")] public string? DataAccess;
    [DataMember(Name = "isActive")] public bool IsActive;
    [DataMember(Name = "isArchived")] public bool IsArchived;
    [DataMember(Name = "key")] public string? Key;
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "updatedAt")] public DateTime? UpdatedAt;
    /// <summary>
    /// The values are untyped and may be null; their runtime types depend on the serializer, so
    /// test a value's type before casting it. The map itself is null when the entry has none.
    /// </summary>
    [DataMember(Name = "value")] public Dictionary<string, object?>? Value;
    [DataMember(Name = "version")] public string? Version;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A platform account linked to an identity-service account.</summary>
[DataContract]
public sealed class AccountLinkedPlatform
{
    [DataMember(Name = "namespace")] public string? namespace_;
    [DataMember] public string? platformUserId;
}

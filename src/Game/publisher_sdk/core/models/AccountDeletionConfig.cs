using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The namespace's account-deletion settings: whether deletion is offered and its grace period.</summary>
[DataContract]
public sealed class AccountDeletionConfig
{
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "enabled")] public bool Enabled;
    [DataMember(Name = "gracePeriodInMins")] public int PeriodInMins;
}

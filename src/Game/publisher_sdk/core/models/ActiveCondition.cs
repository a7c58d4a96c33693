using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>When a configuration entry is active.</summary>
[DataContract]
public sealed class ActiveCondition
{
    [DataMember(Name = "changedAt")] public string? ChangedAt;
    [DataMember(Name = "schedules")] public List<Schedule>? Schedules;
}

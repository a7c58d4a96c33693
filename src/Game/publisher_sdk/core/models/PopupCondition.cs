using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>Where and how long a popup survey shows, and on which occasions.</summary>
[DataContract]
public sealed class PopupCondition
{
    [DataMember(Name = "position")] public string? Position;
    [DataMember(Name = "duration")] public int Duration;
    [DataMember(Name = "conditions")] public List<Condition>? Conditions;
}

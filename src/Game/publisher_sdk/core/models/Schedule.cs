using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One active period of a configuration entry.</summary>
[DataContract]
public sealed class Schedule
{
    [DataMember(Name = "start")] public string? Start;
    [DataMember(Name = "end")] public string? End;
}

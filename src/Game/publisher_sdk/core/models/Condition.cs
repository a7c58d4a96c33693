using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One occasion of a popup survey ("LOGIN", "GAME_EXIT") with its values.</summary>
[DataContract]
public sealed class Condition
{
    [DataMember(Name = "type")] public string? Type;
    [DataMember(Name = "values")] public List<string>? Values;
}

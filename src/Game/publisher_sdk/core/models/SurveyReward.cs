using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The reward for taking part in a survey.</summary>
[DataContract]
public sealed class SurveyReward
{
    [DataMember(Name = "id")] public string? Id;
    [DataMember(Name = "quantity")] public int Quantity;
}

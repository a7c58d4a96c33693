/*
 * Carries the address, title, reward and active flag of one event's survey; a missing flag reads
 * as inactive.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The survey tied to one game event.</summary>
[DataContract]
public sealed class SurveyEventResult
{
    [DataMember(Name = "title")] public string? Title;
    [DataMember(Name = "reward")] public SurveyReward? reward;
    [DataMember(Name = "url")] public string? Url;
    [DataMember(Name = "active")] public bool Active;
}

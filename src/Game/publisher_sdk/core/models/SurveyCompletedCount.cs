/*
 * Carries one player's count of completed surveys, where a missing "completedSurveyCount" reads as
 * 0.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>How many surveys the player has completed.</summary>
[DataContract]
public sealed class SurveyCompletedCount
{
    [DataMember(Name = "userId")] public string? UserId;
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "completedSurveyCount")] public int Count;
}

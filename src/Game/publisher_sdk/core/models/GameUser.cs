/*
 * Describes the linked user that HaidInfoResult carries as game_user; an omitted deletion_status
 * reads as false, omitted texts as null.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A game user linked to a publisher account.</summary>
[DataContract]
public sealed class GameUser
{
    [DataMember(Name = "deletion_status")] public bool DeletionStatus;
    [DataMember(Name = "linked_at")] public string? LinkedAt;
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "user_id")] public string? UserId;
}

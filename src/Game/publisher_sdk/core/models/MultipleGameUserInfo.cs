/*
 * Holds the details of one game user; its id is not in here but is the key of its entry in
 * MultipleGameUserResult.ErrorBody.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One of several game users of an account.</summary>
[DataContract]
public sealed class MultipleGameUserInfo
{
    [DataMember(Name = "created_at")] public long CreatedAt;
    [DataMember(Name = "last_login_at")] public long LastLoginAt;
    [DataMember(Name = "display_name")] public string? DisplayName;
    [DataMember(Name = "username")] public string? Username;
    [DataMember(Name = "is_full_haid")] public bool IsFullHaid;
    [DataMember(Name = "platform_id")] public string? PlatformId;
    /// <summary>
    /// A yes/no flag despite its name, so it can't be used as an id.
    /// </summary>
    [DataMember(Name = "main_game_user_id")] public bool MainGameUserId;
    [DataMember(Name = "banned")] public bool Banned;
    [DataMember(Name = "deletion_status")] public bool DeletionStatus;
}

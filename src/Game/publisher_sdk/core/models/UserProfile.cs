/*
 * Holds the player's profile as plain data; apart from Namespace, the field names are themselves
 * the wire names, so renaming one changes the JSON.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The player's profile record of the basic service.</summary>
[DataContract]
public sealed class UserProfile
{
    [DataMember] public string? userId;
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember] public string? firstName;
    [DataMember] public string? lastName;
    [DataMember] public string? avatarSmallUrl;
    [DataMember] public string? avatarUrl;
    [DataMember] public string? avatarLargeUrl;
    [DataMember] public string? email;
    [DataMember] public string? status;
    [DataMember] public string? language;
    [DataMember] public string? timeZone;
    [DataMember] public string? dateOfBirth;
    [DataMember] public Dictionary<string, object?>? customAttributes;
    /// <summary>
    /// The same wire name as in UserPushStatus, as "pushNightEnable" is in UserNightPushStatus;
    /// keep them equal.
    /// </summary>
    [DataMember] public bool pushEnable;
    [DataMember] public bool pushNightEnable;
}

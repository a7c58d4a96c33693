/*
 * Holds one permission entry; its DataMember attributes give no names, so the field names are the
 * wire names and renaming one changes the JSON.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>An access permission of an identity-service account.</summary>
[DataContract]
public sealed class Permission
{
    [DataMember] public int action;
    [DataMember] public string? resource;
    [DataMember] public int schedAction;
    [DataMember] public string? schedCron;
    [DataMember] public string[]? schedRange;
}

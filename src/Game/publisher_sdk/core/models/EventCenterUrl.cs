/*
 * Ties a page address to its namespace and event id, filled by wire name; omitted members stay
 * null.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The address of one event-centre page.</summary>
[DataContract]
public sealed class EventCenterUrl
{
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "eventId")] public string? EventId;
    [DataMember(Name = "url")] public string? Url;
}

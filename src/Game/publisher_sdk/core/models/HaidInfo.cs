using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>A publisher account: its e-mail, id and tag.</summary>
[DataContract]
public sealed class HaidInfo
{
    [DataMember(Name = "email")] public string? Email;
    [DataMember(Name = "halvane_id")] public string? HalvaneId;
    [DataMember(Name = "halvane_tag")] public string? HalvaneTag;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One game server and its maintenance window, if any.</summary>
[DataContract]
public sealed class GameServerMaintenance
{
    [DataMember(Name = "name")] public string? Name;
    [DataMember(Name = "underMaintenance")] public bool UnderMaintenance;
    [DataMember(Name = "maintenance")] public Maintenance? Maintenance;
}

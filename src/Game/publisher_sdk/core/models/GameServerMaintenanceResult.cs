using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The maintenance state of the namespace's game servers.</summary>
[DataContract]
public sealed class GameServerMaintenanceResult
{
    [DataMember(Name = "scope")] public string? Scope;
    [DataMember(Name = "maintenances")] public List<GameServerMaintenance>? Maintenances;
    [DataMember(Name = "whiteList")] public bool WhiteList;
}

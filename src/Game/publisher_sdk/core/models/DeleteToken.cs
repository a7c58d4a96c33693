using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The body of a push logout of this device.</summary>
[DataContract]
public sealed class DeleteToken
{
    [DataMember(Name = "device_id")] public string? DeviceId;
}

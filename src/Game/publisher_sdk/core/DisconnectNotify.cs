using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>Payload of the disconnect, account deletion and duplicate login notices.</summary>
[DataContract]
public sealed class DisconnectNotify
{
    [DataMember] public string message = string.Empty;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>Payload of the client's refresh request: the new access token.</summary>
[DataContract]
public sealed class RefreshAccessTokenRequest
{
    [DataMember] public string token = string.Empty;
}

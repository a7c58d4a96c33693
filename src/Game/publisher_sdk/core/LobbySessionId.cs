using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>Payload of a connect notice: the lobby session's id.</summary>
[DataContract]
public sealed class LobbySessionId
{
    [DataMember] public string lobbySessionID = string.Empty;
}

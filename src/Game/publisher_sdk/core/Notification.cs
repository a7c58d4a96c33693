using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Payload of a message notice. The form of <see cref="payload"/> depends on <see cref="topic"/>: for
/// "in-game-notification" it is the JSON of an <see cref="InGameNotificationPayload"/>.
/// </summary>
[DataContract]
public sealed class Notification
{
    [DataMember] public string id = string.Empty;
    [DataMember] public string from = string.Empty;
    [DataMember] public string to = string.Empty;
    [DataMember] public string topic = string.Empty;
    [DataMember] public string payload = string.Empty;
    [DataMember] public string sentAt = string.Empty;
}

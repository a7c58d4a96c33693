using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>Payload of a survey refresh notice: <see cref="payload"/> is the text of a JSON object.</summary>
[DataContract]
public sealed class RefreshSurvey
{
    [DataMember] public string payload = string.Empty;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The profile's night-time push flag (read and set through the basic service).</summary>
[DataContract]
public sealed class UserNightPushStatus
{
    [DataMember(Name = "pushNightEnable")] public bool pushNightEnable;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The profile's push flag (read and set through the basic service).</summary>
[DataContract]
public sealed class UserPushStatus
{
    [DataMember(Name = "pushEnable")] public bool pushEnable;
}

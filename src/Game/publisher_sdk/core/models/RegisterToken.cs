/*
 * Carries the device's push token with its country, language and platform, sent under the
 * snake-case or lower-case names given in DataMember.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The body of a push token registration.</summary>
[DataContract]
public sealed class RegisterToken
{
    [DataMember(Name = "country")] public string? Country;
    [DataMember(Name = "device_id")] public string? DeviceId;
    [DataMember(Name = "language")] public string? Language;
    [DataMember(Name = "platform")] public string? Platform;
    [DataMember(Name = "token")] public string? Token;
}

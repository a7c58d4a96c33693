using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The creator-code service's answer: the player's code and its expiry.</summary>
[DataContract]
public sealed class HcnResult
{
    [DataMember(Name = "associated_purchases")] public string[]? AssociatedPurchases;
    [DataMember(Name = "code")] public string? Code;
    [DataMember(Name = "expire_at")] public string? ExpireAt;

    /// <summary>Seconds.</summary>
    [DataMember(Name = "expired_after")] public int ExpiredAfter;
}

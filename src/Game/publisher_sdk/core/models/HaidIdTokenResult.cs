using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>An identity token of the player's publisher account.</summary>
[DataContract]
public sealed class HaidIdTokenResult
{
    [DataMember(Name = "expires_in")] public int ExpiresIn;
    [DataMember(Name = "id_token")] public string? IdToken;
    [DataMember(Name = "halvane_id")] public string? HalvaneId;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The publisher account of a platform credential and the game user linked to it.</summary>
[DataContract]
public sealed class HaidInfoResult
{
    [DataMember(Name = "game_user")] public GameUser? GameUser;
    [DataMember(Name = "haid_info")] public HaidInfo? HaidInfo;
}

using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The error body that asks the player to choose the main one of several game users of one account.</summary>
[DataContract]
public sealed class MultipleGameUserResult
{
    [DataMember(Name = "error_code")] public int ErrorCode;
    [DataMember(Name = "error_description")] public string? ErrorDescription;

    /// <summary>Game user id to its details, in the order received.</summary>
    [DataMember(Name = "error_body")] public Dictionary<string, MultipleGameUserInfo>? ErrorBody;

    [DataMember(Name = "access_token")] public string? AccessToken;
}

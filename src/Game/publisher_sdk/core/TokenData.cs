using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The identity service's token answer, which the login session also holds as its current tokens. Every text member
/// starts as the empty text. The push flags travel under their own capitalised names.
/// </summary>
[DataContract]
public sealed class TokenData
{
    [DataMember(Name = "access_token")] public string AccessToken = string.Empty;
    [DataMember(Name = "refresh_token")] public string RefreshToken = string.Empty;
    [DataMember(Name = "refresh_expires_in")] public int RefreshTokenExpiresIn;
    [DataMember(Name = "expires_in")] public int AccessTokenExpiresIn;
    [DataMember(Name = "user_id")] public string UserId = string.Empty;
    [DataMember(Name = "display_name")] public string Nickname = string.Empty;
    [DataMember(Name = "namespace")] public string Namespace = string.Empty;
    [DataMember(Name = "is_comply")] public bool IsComply;
    [DataMember(Name = "is_full_haid")] public bool IsFullHaid;
    [DataMember(Name = "platform_id")] public string PlatformType = string.Empty;
    [DataMember(Name = "platform_user_id")] public string PlatformUserId = string.Empty;
    [DataMember(Name = "halvane_id")] public string HalvaneId = string.Empty;
    [DataMember(Name = "halvane_tag")] public string HalvaneTag = string.Empty;
    [DataMember(Name = "PushEnabled")] public bool PushEnabled;
    [DataMember(Name = "NightPushEnabled")] public bool NightPushEnabled;
    [DataMember(Name = "country")] public string Country = string.Empty;
    [DataMember(Name = "game_server_id")] public string GameServerId = string.Empty;
    [DataMember(Name = "server_time")] public string ServerTime = string.Empty;
}

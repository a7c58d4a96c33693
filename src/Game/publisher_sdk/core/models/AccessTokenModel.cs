/*
 * Carries a token's claims as plain fields for a data-contract serializer, which matches them by
 * the names in the attributes; a C# field can be renamed without touching the wire form, a Name
 * cannot.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The claims of an access token (a JSON Web Token's payload; what the token claims, never verified here).</summary>
[DataContract]
public sealed class AccessTokenModel
{
    [DataMember(Name = "account_id")] public string? AccountId;
    [DataMember(Name = "app_version")] public string? AppVersion;
    [DataMember(Name = "client_id")] public string? ClientId;
    [DataMember(Name = "country")] public string? Country;
    [DataMember(Name = "device")] public string? Device;
    [DataMember(Name = "display_name")] public string? DisplayName;
    /// <summary>
    /// Seconds since 1970-01-01 UTC by the JWT standard, as iat is, so 3600 means one hour after
    /// that instant. Without the claim it stays 0, which reads as long expired.
    /// </summary>
    [DataMember(Name = "exp")] public long Exp;
    [DataMember(Name = "iat")] public long Iat;
    [DataMember(Name = "is_comply")] public bool IsComply;
    [DataMember(Name = "is_full_haid")] public bool IsFullHaid;
    [DataMember(Name = "iss")] public string? Iss;
    [DataMember(Name = "halvane_id")] public string? HalvaneId;
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "os")] public string? Os;
    [DataMember(Name = "os_detail")] public string? OsDetail;
    [DataMember(Name = "platform_id")] public string? PlatformId;
    [DataMember(Name = "publisher")] public string? Publisher;
    [DataMember(Name = "store")] public string? Store;
    [DataMember(Name = "sub")] public string? Sub;
    /// <summary>
    /// Initialised to non-null text, whereas the other text claims start as null.
    /// </summary>
    [DataMember(Name = "game_server_id")] public string GameServerId = string.Empty;
}

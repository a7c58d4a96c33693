/*
 * Holds one eligibility answer, filled by wire name: the age status together with the codes and
 * addresses of a device verification; text members the answer omits stay null.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The age-eligibility check. <see cref="ErrorCode"/> starts at -999, so a missing member is told apart from 0.</summary>
[DataContract]
public sealed class CheckEligibilityResult
{
    public const int NoErrorCode = -999;

    [DataMember(Name = "age_status")] public string? AgeStatus;
    [DataMember(Name = "country")] public string? Country;
    [DataMember(Name = "device_code")] public string? DeviceCode;
    [DataMember(Name = "error_code")] public int ErrorCode = NoErrorCode;
    /// <summary>
    /// Has no marker like that of error_code: an omitted member and a sent 0 both read as 0.
    /// </summary>
    [DataMember(Name = "expires_in")] public int ExpiresIn;
    [DataMember(Name = "htag")] public string? Htag;
    [DataMember(Name = "redirect_uri")] public string? RedirectUri;
    [DataMember(Name = "user_code")] public string? UserCode;
    [DataMember(Name = "verification_uri")] public string? VerificationUri;
    [DataMember(Name = "verified")] public bool Verified;
    [DataMember(Name = "ws_uri")] public string? WebSocketUri;
}

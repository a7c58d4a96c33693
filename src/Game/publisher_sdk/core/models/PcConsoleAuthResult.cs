/*
 * Receives the answer that opens a device-code sign-in, as plain data with snake-case wire names
 * bound through DataMember.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The device-code answer of the desktop and console sign-in. <see cref="ErrorCode"/> starts at -999.</summary>
[DataContract]
public sealed class PcConsoleAuthResult
{
    [DataMember(Name = "code")] public string? Code;
    [DataMember(Name = "email")] public string? Email;
    [DataMember(Name = "htag")] public string? HTag;
    [DataMember(Name = "state")] public string? State;
    [DataMember(Name = "device_code")] public string? DeviceCode;
    /// <summary>
    /// A serializer that runs the constructor leaves -999 here when the answer has no "error_code",
    /// which keeps a missing code apart from a sent 0.
    /// </summary>
    [DataMember(Name = "error_code")] public int ErrorCode = CheckEligibilityResult.NoErrorCode;
    [DataMember(Name = "expires_in")] public int ExpiresIn;
    [DataMember(Name = "redirect_uri")] public string? RedirectUri;
    [DataMember(Name = "user_code")] public string? UserCode;
    [DataMember(Name = "verification_uri")] public string? VerificationUri;
    [DataMember(Name = "ws_uri")] public string? WebSocketUri;
}

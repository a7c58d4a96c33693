/*
 * Defines what the sign-in and push modules hand back: a permission state, and envelopes of code,
 * message and response object. GpgEventHandler.Read fills the Gpg pair by hand from JSON, so a new
 * field there must be added in Read too.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.UI.Extensions;

// The answers of the sign-in modules, under the modules' envelope names.

/// <summary>The notification permission as the push module reports it.</summary>
public enum PermissionState
{
    /// <summary>
    /// Being 0, this is also the value of an unset PermissionState.
    /// </summary>
    Pending = 0,
    Granted = 1,
    Denied = 2,
    RationalDenied = 3,
    PermanentDenied = 4,
}

[DataContract]
public sealed class GoogleSignInResponse
{
    [DataMember(Name = "responseCode")] public int Code;
    [DataMember(Name = "responseMessage")] public string? Message;
    [DataMember(Name = "responseObject")] public GoogleSignInResponseObject? ResponseObject;
}

[DataContract]
public sealed class GoogleSignInResponseObject
{
    [DataMember(Name = "idToken")] public string? IdToken;
}

[DataContract]
public sealed class AppleSignInResult
{
    [DataMember(Name = "responseCode")] public int Code;
    [DataMember(Name = "responseMessage")] public string? Message;
    /// <summary>
    /// Text here, where the other envelopes hold a typed object; IZunMac.Login delivers an
    /// AppleSignInResultObject instead.
    /// </summary>
    [DataMember(Name = "responseObject")] public string? ResponseObject;
}

[DataContract]
public sealed class AppleSignInResultObject
{
    [DataMember(Name = "authorizationCode")] public string? AuthorizationCode;
    [DataMember(Name = "user")] public string? User;
}

[DataContract]
public sealed class GpgResponse
{
    /// <summary>
    /// GpgEventHandler.Read sets 0 when "responseCode" is missing or not an integer, so 0 alone
    /// doesn't prove the answer carried a code.
    /// </summary>
    [DataMember(Name = "responseCode")] public int Code;
    [DataMember(Name = "responseMessage")] public string? Message;
    /// <summary>
    /// Null when the answer holds no JSON object here, either direct or quoted.
    /// </summary>
    [DataMember(Name = "responseObject")] public GpgResponseObject? ResponseObject;
}

[DataContract]
public sealed class GpgResponseObject
{
    /// <summary>
    /// Either field may be null on its own, because Read takes each one only when it is a string.
    /// </summary>
    [DataMember(Name = "accessToken")] public string? AccessToken;
    [DataMember(Name = "playerId")] public string? PlayerId;
}

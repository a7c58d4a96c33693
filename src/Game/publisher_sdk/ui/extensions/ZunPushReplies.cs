using System.Runtime.Serialization;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The push library's token reply: the common envelope with the token.</summary>
[DataContract]
public sealed class PushTokenReply
{
    [DataMember(Name = "responseCode")] public int Code;
    [DataMember(Name = "responseMessage")] public string? Message;
    [DataMember(Name = "responseObject")] public PushTokenResult? ResponseObject;
}

[DataContract]
public sealed class PushTokenResult
{
    [DataMember(Name = "pushToken")] public string PushToken = string.Empty;
}

/// <summary>The push library's permission reply: the common envelope with the permission's name.</summary>
[DataContract]
public sealed class PushGrantedReply
{
    [DataMember(Name = "responseCode")] public int Code;
    [DataMember(Name = "responseMessage")] public string? Message;
    [DataMember(Name = "responseObject")] public PushGrantedResult? ResponseObject;
}

[DataContract]
public sealed class PushGrantedResult
{
    [DataMember(Name = "granted")] public string IsGranted = string.Empty;
}

public static class PushPermissionNames
{
    /// <summary>The library's permission names (its "RationalDenided" spelled so); any other text is Pending.</summary>
    public static PermissionState ToState(string? granted) => granted switch
    {
        "Granted" => PermissionState.Granted,
        "Denied" => PermissionState.Denied,
        "RationalDenided" => PermissionState.RationalDenied,
        "PermanentDenied" => PermissionState.PermanentDenied,
        _ => PermissionState.Pending,
    };

    /// <summary>The library's name of a state (the inverse of <see cref="ToState"/>; Pending is the empty text).</summary>
    public static string ToName(PermissionState state) => state switch
    {
        PermissionState.Granted => "Granted",
        PermissionState.Denied => "Denied",
        PermissionState.RationalDenied => "RationalDenided",
        PermissionState.PermanentDenied => "PermanentDenied",
        _ => string.Empty,
    };
}

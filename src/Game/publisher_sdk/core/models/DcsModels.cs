using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>The records of the remote-configuration service.</summary>
public static class DcsModels
{
    /// <summary>The player's answer to the update prompt.</summary>
    public enum AppUpdateUserAction
    {
        None = 0,
        MandatoryCancel = 1,
        OptionalLater = 2,
    }

    /// <summary>Whether a newer app version exists and whether it must be installed.</summary>
    [DataContract]
    public class AppUpdateInfo
    {
        [DataMember(Name = "mandatory")] public bool Mandatory;
        [DataMember(Name = "updateAvailable")] public bool UpdateAvailable;
        [DataMember(Name = "latestVersion")] public string? LatestVersion;
        [DataMember(Name = "message")] public string? Message;
        [DataMember(Name = "url")] public string? Url;
        [DataMember(Name = "showOptionalUpdate")] public bool ShowOptionalUpdate;
    }

    /// <summary>The update answer with what the player chose.</summary>
    [DataContract]
    public sealed class AppUpdateInfoResult : AppUpdateInfo
    {
        [DataMember(Name = "userActionType")] public AppUpdateUserAction UserActionType;
    }

    /// <summary>The SDK's remote settings entry.</summary>
    [DataContract]
    public sealed class SdkConfigInfo
    {
        [DataMember(Name = "value")] public SdkConfigInfoValues? Value;
    }

    /// <summary>The SDK's remote settings.</summary>
    [DataContract]
    public sealed class SdkConfigInfoValues
    {
        [DataMember(Name = "countryCode")] public string? CountryCode;
        [DataMember(Name = "bAllowCopyDeviceId")] public bool AllowCopyDeviceId;
    }
}

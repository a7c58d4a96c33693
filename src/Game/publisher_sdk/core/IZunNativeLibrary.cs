namespace Game.PublisherSdk.Core;

/// <summary>
/// The phone's side of device information: the publisher's phone library ("getDeviceHardwareInfo", "getCarrierInfo",
/// "getAndroidOSInfo") and the platform's package manager queries for the store that installed the game. Every call
/// may throw; callers decide what a failure means.
/// </summary>
public interface IZunNativeLibrary
{
    /// <summary>JSON text of one object: "model", "manufacture", "brand", "board", "hardware", "AvailMem", "TotalMem".</summary>
    string? GetDeviceHardwareInfo();

    /// <summary>The mobile carrier's name.</summary>
    string? GetCarrierInfo();

    /// <summary>A text describing the operating system version.</summary>
    string? GetAndroidOSInfo();

    /// <summary>The platform's API level (the installer query changes at 30).</summary>
    int SdkInt { get; }

    /// <summary>The application's package name.</summary>
    string GetPackageName();

    /// <summary>The installer of a package as the older query (API level 29 and below) reports it.</summary>
    string? GetInstallerPackageName(string packageName);

    /// <summary>The installer of a package as the install-source query (API level 30 and up) reports it.</summary>
    string? GetInstallingPackageName(string packageName);
}

using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Static front over the device services; each can be replaced (tests install the recording fakes).</summary>
public static class Device
{
    private const string DefaultApplicationName = "Valtorine";

    static Device() => StaticServices.Register(static () => { UseDesktopDefaults(); ApplicationName = DefaultApplicationName; });

    /// <summary>Folder name under the user's data folder used by the desktop defaults.</summary>
    public static string ApplicationName { get; set; } = DefaultApplicationName;

    public static IVibration Vibration { get; set; } = new DesktopVibration();
    public static IBattery Battery { get; set; } = new DesktopBattery();
    public static INetworkReachability Network { get; set; } = new DesktopNetworkReachability();
    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();
    public static IApplicationControl Application { get; set; } = new DesktopApplicationControl();
    public static ISystemInfo SystemInfo { get; set; } = new DesktopSystemInfo();
    public static IPermissionService Permissions { get; set; } = new DesktopPermissionService();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Puts back the desktop defaults.</summary>
    public static void UseDesktopDefaults()
    {
        Vibration = new DesktopVibration();
        Battery = new DesktopBattery();
        (Network as IDisposable)?.Dispose();
        Network = new DesktopNetworkReachability();
        UrlOpener = new DesktopUrlOpener();
        Application = new DesktopApplicationControl();
        SystemInfo = new DesktopSystemInfo();
        Permissions = new DesktopPermissionService();
        Clipboard = new MemoryClipboard();
    }
}

// ---- desktop defaults ------------------------------------------------------------------------------------------

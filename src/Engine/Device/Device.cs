using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Static front over the device services; each can be replaced (tests install the recording fakes).</summary>
public static class Device
{
    private const string DefaultApplicationName = "Valtorine";

    // The runtime's device services: a new runtime starts with the desktop defaults. The network watch it made goes with it.
    private sealed class State : IDisposable
    {
        public string ApplicationName = DefaultApplicationName;
        public IVibration Vibration = new DesktopVibration();
        public IBattery Battery = new DesktopBattery();
        public INetworkReachability Network = new DesktopNetworkReachability();
        public IUrlOpener UrlOpener = new DesktopUrlOpener();
        public IApplicationControl Application = new DesktopApplicationControl();
        public ISystemInfo SystemInfo = new DesktopSystemInfo();
        public IPermissionService Permissions = new DesktopPermissionService();
        public IClipboard Clipboard = new MemoryClipboard();

        public void Dispose() => (Network as IDisposable)?.Dispose();
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Folder name under the user's data folder used by the desktop defaults.</summary>
    public static string ApplicationName { get => S.ApplicationName; set => S.ApplicationName = value; }

    public static IVibration Vibration { get => S.Vibration; set => S.Vibration = value; }
    public static IBattery Battery { get => S.Battery; set => S.Battery = value; }
    public static INetworkReachability Network { get => S.Network; set => S.Network = value; }
    public static IUrlOpener UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }
    public static IApplicationControl Application { get => S.Application; set => S.Application = value; }
    public static ISystemInfo SystemInfo { get => S.SystemInfo; set => S.SystemInfo = value; }
    public static IPermissionService Permissions { get => S.Permissions; set => S.Permissions = value; }
    public static IClipboard Clipboard { get => S.Clipboard; set => S.Clipboard = value; }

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

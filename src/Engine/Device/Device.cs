using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Device vibration (a no-op on the desktop).</summary>
public interface IVibration
{
    /// <summary>True when the device can vibrate.</summary>
    bool HasVibrator { get; }

    /// <summary>Prepares the service (safe to call more than once).</summary>
    void Initialize();

    /// <summary>One pulse of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1..255).</summary>
    void Vibrate(long milliseconds, int amplitude = 255);

    /// <summary>A pattern: alternating durations in milliseconds with their amplitudes; <paramref name="repeat"/> is the index to loop from, -1 for none.</summary>
    void VibrateWaveform(long[] durations, int[] amplitudes, int repeat = -1);

    /// <summary>Stops any vibration.</summary>
    void Cancel();
}

/// <summary>State of the battery.</summary>
public enum BatteryStatus
{
    Unknown,
    Charging,
    Discharging,
    NotCharging,
    Full,
}

/// <summary>Battery level and charging state.</summary>
public interface IBattery
{
    /// <summary>Charge 0..1, negative when unknown (no battery).</summary>
    float Level { get; }

    /// <summary>Charging state.</summary>
    BatteryStatus Status { get; }
}

/// <summary>How the internet is reached.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>Whether (and how) the network is reachable.</summary>
public interface INetworkReachability
{
    /// <summary>The current reachability.</summary>
    NetworkReachability Reachability { get; }
}

/// <summary>Opens links in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or failed (logged).</summary>
    bool Open(string url);
}

/// <summary>Application-level requests.</summary>
public interface IApplicationControl
{
    /// <summary>True once a quit was requested.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the host to quit after the current frame.</summary>
    void Quit();

    /// <summary>Raised on the first quit request.</summary>
    event Action? QuitRequestedEvent;
}

/// <summary>Facts about the machine and the app's folders.</summary>
public interface ISystemInfo
{
    /// <summary>System memory in megabytes.</summary>
    int SystemMemoryMB { get; }

    /// <summary>Screen (window) width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen (window) height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Writable per-user folder for saves and settings.</summary>
    string PersistentDataPath { get; }

    /// <summary>Read-only folder of the installed app.</summary>
    string DataPath { get; }

    /// <summary>Device model text.</summary>
    string DeviceModel { get; }

    /// <summary>Operating system text.</summary>
    string OperatingSystem { get; }

    /// <summary>Logical processor count.</summary>
    int ProcessorCount { get; }
}

/// <summary>Static front over the device services; each can be replaced (tests install the recording fakes).</summary>
public static class Device
{
    /// <summary>Folder name under the user's data folder used by the desktop defaults.</summary>
    public static string ApplicationName { get; set; } = "Valtorine";

    public static IVibration Vibration { get; set; } = new DesktopVibration();
    public static IBattery Battery { get; set; } = new DesktopBattery();
    public static INetworkReachability Network { get; set; } = new DesktopNetworkReachability();
    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();
    public static IApplicationControl Application { get; set; } = new DesktopApplicationControl();
    public static ISystemInfo SystemInfo { get; set; } = new DesktopSystemInfo();

    /// <summary>Puts back the desktop defaults.</summary>
    public static void UseDesktopDefaults()
    {
        Vibration = new DesktopVibration();
        Battery = new DesktopBattery();
        Network = new DesktopNetworkReachability();
        UrlOpener = new DesktopUrlOpener();
        Application = new DesktopApplicationControl();
        SystemInfo = new DesktopSystemInfo();
    }
}

// ---- desktop defaults ------------------------------------------------------------------------------------------

/// <summary>Desktops do not vibrate: every call is accepted and does nothing.</summary>
public sealed class DesktopVibration : IVibration
{
    public bool HasVibrator => false;
    public void Initialize() { }
    public void Vibrate(long milliseconds, int amplitude = 255) { }
    public void VibrateWaveform(long[] durations, int[] amplitudes, int repeat = -1) { }
    public void Cancel() { }
}

/// <summary>Reads the first battery the system reports (Linux power-supply folder); unknown elsewhere or without one.</summary>
public sealed class DesktopBattery : IBattery
{
    private readonly string _root;

    /// <summary>Reads batteries under <paramref name="powerSupplyRoot"/> (default /sys/class/power_supply).</summary>
    public DesktopBattery(string powerSupplyRoot = "/sys/class/power_supply") => _root = powerSupplyRoot;

    public float Level
    {
        get
        {
            var dir = FindBattery();
            if (dir is null) return -1f;
            var text = TryRead(Path.Combine(dir, "capacity"));
            return int.TryParse(text, out int pct) && pct >= 0 ? Math.Clamp(pct / 100f, 0f, 1f) : -1f;
        }
    }

    public BatteryStatus Status
    {
        get
        {
            var dir = FindBattery();
            if (dir is null) return BatteryStatus.Unknown;
            return TryRead(Path.Combine(dir, "status")) switch
            {
                "Charging" => BatteryStatus.Charging,
                "Discharging" => BatteryStatus.Discharging,
                "Not charging" => BatteryStatus.NotCharging,
                "Full" => BatteryStatus.Full,
                _ => BatteryStatus.Unknown,
            };
        }
    }

    private string? FindBattery()
    {
        try
        {
            if (!Directory.Exists(_root)) return null;
            foreach (var d in Directory.EnumerateDirectories(_root))
                if (TryRead(Path.Combine(d, "type")) == "Battery") return d;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string? TryRead(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}

/// <summary>Reachable over the local network when any network interface is up.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}

/// <summary>
/// Opens web links with the desktop's default handler. Only absolute http and https links are accepted, so a link
/// from outside can never name a local program or file.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"Link refused (only http and https links open): '{url}'");
            return false;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(new Uri(url).AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Link could not be opened: {ex.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https link.</summary>
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Passes the quit request to the current runtime, which quits at the end of the frame; the host loop then ends.</summary>
public sealed class DesktopApplicationControl : IApplicationControl
{
    private int _requested;

    public bool QuitRequested => Volatile.Read(ref _requested) != 0;

    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        if (Interlocked.Exchange(ref _requested, 1) != 0) return;
        try { QuitRequestedEvent?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
        if (EngineRuntime.HasCurrent) MainThread.Post(EngineRuntime.Current.RequestQuit);
    }
}

/// <summary>Machine facts from the runtime; the screen size is what the backend last reported.</summary>
public sealed class DesktopSystemInfo : ISystemInfo
{
    public int SystemMemoryMB
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
        }
    }

    /// <summary>Width reported by the window backend (1280 until it reports).</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Height reported by the window backend (720 until it reports).</summary>
    public int ScreenHeight { get; set; } = 720;

    public string PersistentDataPath
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "user-data");
            return Path.Combine(baseDir, Device.ApplicationName);
        }
    }

    public string DataPath => AppContext.BaseDirectory;

    public string DeviceModel => Environment.MachineName;

    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public int ProcessorCount => Environment.ProcessorCount;
}

/*
 * Stands in for the machine behind the static Device front, so that a test can set what the game
 * reads and look at what the game asked for. The recording types keep requests without acting on
 * them, while the settable ones answer with plain properties that start at usable defaults.
 * FakeDevice.Install builds one set, puts it into Device and returns it, so the test and the game
 * share the same instances. Device keeps its services per runtime, so a new runtime needs another
 * Install.
 */
namespace Engine;

/// <summary>Remembers every vibration request.</summary>
public sealed class RecordingVibration : IVibration
{
    /// <summary>One request: a pulse (one duration) or a waveform.</summary>
    public readonly record struct Call(string Kind, long[] Durations, int[] Amplitudes, int Repeat);

    /// <summary>
    /// Pulses, waveforms and cancels share this list in call order; Initialize is only counted.
    /// </summary>
    public List<Call> Calls { get; } = new();
    public int InitializeCount { get; private set; }
    public bool HasVibrator { get; set; } = true;
    public void Initialize() => InitializeCount++;
    public void Vibrate(long milliseconds, int amplitude = 255) => Calls.Add(new Call("pulse", [milliseconds], [amplitude], -1));
    /// <summary>
    /// The spreads copy both arrays, so a caller that reuses its buffers cannot alter a recorded
    /// call.
    /// </summary>
    public void VibrateWaveform(long[] durations, int[] amplitudes, int repeat = -1) => Calls.Add(new Call("waveform", [.. durations], [.. amplitudes], repeat));
    public void Cancel() => Calls.Add(new Call("cancel", [], [], -1));
}

/// <summary>A battery whose state the test sets.</summary>
public sealed class FakeBattery : IBattery
{
    /// <summary>
    /// Not clamped, so a test can set -1 to play a machine without a battery.
    /// </summary>
    public float Level { get; set; } = 1f;
    public BatteryStatus Status { get; set; } = BatteryStatus.Discharging;
}

/// <summary>Reachability the test sets.</summary>
public sealed class FakeNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
}

/// <summary>Remembers the links it was asked to open (opens nothing).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>What <see cref="Open"/> answers.</summary>
    public bool Result { get; set; } = true;

    public bool Open(string url)
    {
        // Recorded whatever the answer and without a scheme check, so a link answered with false
        // is listed too.
        Opened.Add(url);
        return Result;
    }
}

/// <summary>Counts quit requests.</summary>
public sealed class RecordingApplicationControl : IApplicationControl
{
    public int QuitCount { get; private set; }
    public bool QuitRequested => QuitCount > 0;
    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        // Counted before the event is raised, so handlers already see QuitRequested as true; a
        // second call raises the count to 2 but no event.
        QuitCount++;
        if (QuitCount == 1) QuitRequestedEvent?.Invoke();
    }
}

/// <summary>Machine facts the test sets (folders default to a fresh temporary folder).</summary>
public sealed class FakeSystemInfo : ISystemInfo
{
    public int SystemMemoryMB { get; set; } = 8192;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>
    /// Only the path is made here, once per instance; the folder itself is not created.
    /// </summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "engine-fake-" + Guid.NewGuid().ToString("N"));
    public string DataPath { get; set; } = AppContext.BaseDirectory;
    public string DeviceModel { get; set; } = "test-device";
    public string OperatingSystem { get; set; } = "test-os";
    public int ProcessorCount { get; set; } = 4;
    public string DeviceUniqueIdentifier { get; set; } = "0f8e2c4a-1b3d-4e5f-9a7b-6c5d4e3f2a1b";
}

/// <summary>All device fakes at once.</summary>
public sealed class FakeDevice
{
    public RecordingVibration Vibration { get; } = new();
    public FakeBattery Battery { get; } = new();
    public FakeNetworkReachability Network { get; } = new();
    public RecordingUrlOpener UrlOpener { get; } = new();
    public RecordingApplicationControl Application { get; } = new();
    public FakeSystemInfo SystemInfo { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();

    /// <summary>Installs these fakes behind <see cref="Device"/> and returns them.</summary>
    public static FakeDevice Install()
    {
        var f = new FakeDevice();
        // Device.Permissions is not among the services replaced, so it keeps the one it had.
        Device.Vibration = f.Vibration;
        Device.Battery = f.Battery;
        Device.Network = f.Network;
        Device.UrlOpener = f.UrlOpener;
        Device.Application = f.Application;
        Device.SystemInfo = f.SystemInfo;
        Device.Clipboard = f.Clipboard;
        return f;
    }
}

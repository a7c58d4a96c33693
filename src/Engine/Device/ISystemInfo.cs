namespace Engine;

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

    /// <summary>The device's unique identifier: stable for the device across runs (the desktop keeps one per user).</summary>
    string DeviceUniqueIdentifier { get; }
}

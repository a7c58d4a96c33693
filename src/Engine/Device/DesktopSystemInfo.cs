namespace Engine;

/// <summary>Machine facts from the runtime; the screen size is what the backend last reported.</summary>
public sealed class DesktopSystemInfo : ISystemInfo
{
    private readonly string? _dataFolder;

    /// <summary>Facts of this machine; <paramref name="dataFolder"/> in place of the user's data folder when given.</summary>
    public DesktopSystemInfo(string? dataFolder = null) => _dataFolder = dataFolder;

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

    /// <summary>The given data folder, else the application's folder under the user's data folder.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_dataFolder is not null) return _dataFolder;
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "user-data");
            return Path.Combine(baseDir, Device.ApplicationName);
        }
    }

    public string DataPath => AppContext.BaseDirectory;

    public string DeviceModel => Environment.MachineName;

    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public int ProcessorCount => Environment.ProcessorCount;

    /// <summary>
    /// A random identifier made on first use and kept in the persistent data folder ("device-id"), so it stays the
    /// same across runs; when the folder cannot be written, one per process.
    /// </summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            lock (_idGate) return _deviceId ??= ReadOrMakeDeviceId(Path.Combine(PersistentDataPath, DeviceIdFile));
        }
    }

    /// <summary>The file, in the persistent data folder, that holds the device identifier.</summary>
    public const string DeviceIdFile = "device-id";

    private readonly Lock _idGate = new();
    private string? _deviceId;

    /// <summary>The identifier stored at <paramref name="path"/>, or a new one written there (a damaged file is replaced).</summary>
    public static string ReadOrMakeDeviceId(string path)
    {
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored)) return stored.ToString("D");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier could not be read: {e.Message}");
        }
        var made = Guid.NewGuid().ToString("D");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier could not be stored: {e.Message}");
        }
        return made;
    }
}

namespace Engine;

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

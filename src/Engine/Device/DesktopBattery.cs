namespace Engine;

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

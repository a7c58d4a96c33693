using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads the first battery the system reports (Linux power-supply folder); unknown elsewhere or without one. The
/// folder is searched once (a machine's battery does not come and go while it runs); its charge and state files are
/// kept open and read again from their start into a small buffer, so a reading allocates nothing. A file that stops
/// reading is opened again at the next reading.
/// </summary>
public sealed class DesktopBattery : IBattery
{
    private const int ReadBytes = 32;

    private readonly string _root;
    private bool _searched;
    private string? _capacityPath, _statusPath;
    private SafeFileHandle? _capacity, _status;

    /// <summary>Reads batteries under <paramref name="powerSupplyRoot"/> (default /sys/class/power_supply).</summary>
    public DesktopBattery(string powerSupplyRoot = "/sys/class/power_supply") => _root = powerSupplyRoot;

    public float Level
    {
        get
        {
            if (!Found()) return -1f;
            Span<byte> buffer = stackalloc byte[ReadBytes];
            var text = Read(ref _capacity, _capacityPath!, buffer);
            return int.TryParse(text, out int pct) && pct >= 0 ? Math.Clamp(pct / 100f, 0f, 1f) : -1f;
        }
    }

    public BatteryStatus Status
    {
        get
        {
            if (!Found()) return BatteryStatus.Unknown;
            Span<byte> buffer = stackalloc byte[ReadBytes];
            var text = Read(ref _status, _statusPath!, buffer);
            if (text.SequenceEqual("Charging"u8)) return BatteryStatus.Charging;
            if (text.SequenceEqual("Discharging"u8)) return BatteryStatus.Discharging;
            if (text.SequenceEqual("Not charging"u8)) return BatteryStatus.NotCharging;
            if (text.SequenceEqual("Full"u8)) return BatteryStatus.Full;
            return BatteryStatus.Unknown;
        }
    }

    private bool Found()
    {
        if (!_searched)
        {
            _searched = true;
            if (FindBattery() is { } dir)
            {
                _capacityPath = Path.Combine(dir, "capacity");
                _statusPath = Path.Combine(dir, "status");
            }
        }
        return _capacityPath is not null;
    }

    private string? FindBattery()
    {
        try
        {
            if (!Directory.Exists(_root)) return null;
            foreach (var d in Directory.EnumerateDirectories(_root))
            {
                var type = Path.Combine(d, "type");
                if (File.Exists(type) && File.ReadAllText(type).Trim() == "Battery") return d;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The file's text from its start, without surrounding white space; empty when it cannot be read.</summary>
    private static ReadOnlySpan<byte> Read(ref SafeFileHandle? handle, string path, Span<byte> buffer)
    {
        try
        {
            handle ??= File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            int n = RandomAccess.Read(handle, buffer, 0);
            return buffer[..n].Trim(" \t\r\n"u8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            handle = null;
            return default;
        }
    }
}

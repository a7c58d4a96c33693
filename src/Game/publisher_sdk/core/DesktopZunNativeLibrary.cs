/*
 * Answers the SDK's questions about the device from what the desktop system offers.
 * GetDeviceHardwareInfo does the main work: it gathers board names through ReadDmi, the processor
 * through ReadCpuName and memory through ReadMemory, then serialises them to one JSON object. The
 * readers use Linux's /sys and /proc files; where these are absent or unreadable, they fall back
 * to an empty string or to runtime figures. Nothing is cached, so each call reads again.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Stands in for the publisher's phone library and the phone's package manager on the desktop: the hardware record
/// comes from this machine (its product, vendor and board names, processor and memory), the operating system text
/// from the runtime, and the carrier and installer are empty (a desktop has neither).
/// </summary>
public sealed class DesktopZunNativeLibrary : IZunNativeLibrary
{
    private const string DmiFolder = "/sys/class/dmi/id/";

    public int SdkInt => 30;

    public string GetPackageName() => ZunUtil.ApplicationIdentifier;

    public string? GetInstallerPackageName(string packageName) => string.Empty;

    public string? GetInstallingPackageName(string packageName) => string.Empty;

    public string? GetCarrierInfo() => string.Empty;

    public string? GetAndroidOSInfo() => RuntimeInformation.OSDescription;

    public string? GetDeviceHardwareInfo()
    {
        var (available, total) = ReadMemory();
        // One vendor name fills both "manufacture" and "brand"; the model falls back to the
        // machine name when the product name is empty.
        var vendor = ReadDmi("sys_vendor");
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["model"] = ReadDmi("product_name") is { Length: > 0 } product ? product : Environment.MachineName,
            ["manufacture"] = vendor,
            ["brand"] = vendor,
            ["board"] = ReadDmi("board_name"),
            ["hardware"] = ReadCpuName(),
            ["AvailMem"] = available,
            ["TotalMem"] = total,
        });
    }

    /// <summary>
    /// Trims the line break that ends such files; a missing file, an I/O error or denied access
    /// gives an empty string.
    /// </summary>
    private static string ReadDmi(string name)
    {
        try
        {
            var path = DmiFolder + name;
            return File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    private static string ReadCpuName()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                // ReadLines is lazy, so the return at the first match leaves the rest unread;
                // "model name : Foo 3" gives "Foo 3".
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                        return line[(colon + 1)..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // Reached when the file is missing, unreadable or has no such line; gives the
        // architecture, such as "X64".
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>Available and total memory in bytes: the kernel's figures where it gives them, else the runtime's.</summary>
    private static (long Available, long Total) ReadMemory()
    {
        // -1 marks a figure as not found, keeping it apart from a real 0; each is replaced
        // separately below.
        long available = -1, total = -1;
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal)) total = KiloBytes(line);
                    else if (line.StartsWith("MemAvailable:", StringComparison.Ordinal)) available = KiloBytes(line);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // If reading stops halfway, figures already found are kept. Available memory is the total
        // less the load, held at 0 or above.
        var info = GC.GetGCMemoryInfo();
        if (total < 0) total = info.TotalAvailableMemoryBytes;
        if (available < 0) available = Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes);
        return (available, total);
    }

    /// <summary>
    /// "MemTotal: 16384 kB" splits into three parts, and 16384 * 1024 gives 16777216 bytes. A
    /// missing or non-digit number gives -1, which triggers the fallback.
    /// </summary>
    private static long KiloBytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)
            ? kb * 1024 : -1;
    }
}

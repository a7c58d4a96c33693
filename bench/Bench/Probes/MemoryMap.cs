using System.Globalization;

namespace Bench.Probes;

/// <summary>
/// A process's resident memory by what holds it, from its mappings (<c>/proc/PID/smaps</c>), in KB: the GL driver's
/// libraries (the software rasteriser, its compiler library and theirs), the runtime's compiled code (its executable
/// memory, double-mapped), the managed assemblies, other libraries and files, the C library's main heap, the rest of
/// the anonymous memory (the managed heap, the driver's render buffers, the threads' heaps and stacks) and shared
/// memory (the X server's images).
/// </summary>
public sealed class MemoryMap
{
    public const string DriverLibraries = "GL driver libraries";
    public const string CompiledCode = "compiled code (runtime)";
    public const string Assemblies = "managed assemblies";
    public const string OtherFiles = "other libraries and files";
    public const string MainHeap = "C library's main heap";
    public const string Anonymous = "other anonymous memory";
    public const string Shared = "shared memory";

    // The driver's own libraries and the libraries only they bring in (the compiler library's dependencies).
    private static readonly string[] DriverNames =
        ["/dri/", "libLLVM", "libGL", "libglapi", "libEGL", "libgbm", "libdrm", "libz3", "libxml2", "libedit", "libffi",
         "libtinfo", "libsensors", "libelf", "libxshmfence", "libX11-xcb", "libxcb-", "libicu", "libbsd", "libmd.so", "libexpat"];

    /// <summary>Resident KB by part, in a fixed order.</summary>
    public SortedDictionary<string, long> Parts { get; } = new(Comparer<string>.Create((a, b) => Order(a).CompareTo(Order(b))));

    /// <summary>The <c>anonymous</c> mappings of at least 8 MB resident, largest first (render buffers show here), in KB.</summary>
    public List<long> LargeAnonymous { get; } = [];

    public long Total => Parts.Values.Sum();

    public static MemoryMap Read(int? pid = null) => Parse(File.ReadAllText(pid is { } p ? $"/proc/{p}/smaps" : "/proc/self/smaps"));

    public static MemoryMap Parse(string smaps)
    {
        var map = new MemoryMap();
        foreach (var name in new[] { DriverLibraries, CompiledCode, Assemblies, OtherFiles, MainHeap, Anonymous, Shared }) map.Parts[name] = 0;
        string part = Anonymous;
        foreach (var line in smaps.Split('\n'))
        {
            if (line.Length == 0) continue;
            if (IsMappingLine(line))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                part = Classify(fields.Length == 6 ? fields[5].Trim() : string.Empty);
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                map.Parts[part] += kb;
                if (part == Anonymous && kb >= 8 * 1024) map.LargeAnonymous.Add(kb);
            }
        }
        map.LargeAnonymous.Sort((a, b) => b.CompareTo(a));
        return map;
    }

    // "7f12a000-7f12b000 r-xp ..." opens a mapping; the field lines ("Rss:  12 kB") have no dash in their first word.
    private static bool IsMappingLine(string line)
    {
        var space = line.IndexOf(' ');
        var dash = line.IndexOf('-');
        if (space <= 0 || dash <= 0 || dash > space) return false;
        foreach (var c in line.AsSpan(0, space))
            if (c != '-' && !char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static string Classify(string path)
    {
        if (path.Length == 0 || path.StartsWith("[stack", StringComparison.Ordinal) || path.StartsWith("[anon", StringComparison.Ordinal)) return Anonymous;
        if (path == "[heap]") return MainHeap;
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return CompiledCode;
        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/shm", StringComparison.Ordinal) || path.StartsWith("/memfd:", StringComparison.Ordinal)) return Shared;
        if (path.StartsWith('[')) return OtherFiles; // the vdso and its kin
        if (path.EndsWith(".dll", StringComparison.Ordinal)) return Assemblies;
        foreach (var name in DriverNames)
            if (path.Contains(name, StringComparison.Ordinal)) return DriverLibraries;
        return OtherFiles;
    }

    private static int Order(string part) => part switch
    {
        DriverLibraries => 0, CompiledCode => 1, Assemblies => 2, OtherFiles => 3, MainHeap => 4, Anonymous => 5, Shared => 6, _ => 7,
    };
}

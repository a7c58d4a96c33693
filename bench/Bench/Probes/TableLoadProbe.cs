using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Game.DataTables;

namespace Bench.Probes;

/// <summary>
/// The cold table load a player's client runs: the game's own 72 table schemas with 5,000 rows each (see
/// <see cref="CatalogTableSet"/>), written once as a revision folder, then loaded by fresh processes, each timing its
/// first full load (digests checked against the version list, as the client does; start-up JIT included) and the
/// bytes it allocated, against the bytes of the table bodies. Each child also reports the methods the JIT compiled
/// during the load and the time it spent on them.
/// </summary>
/// <remarks>
/// <c>probe tables [RUNS] [--no-digests] [--folder PATH]</c>; <c>probe tables write PATH</c> only writes the set;
/// <c>probe tables load PATH [--no-digests]</c> is one child's load; <c>--objects</c> traces one child's allocations.
/// </remarks>
public static class TableLoadProbe
{
    private const string NoDigests = "--no-digests";

    public static int Run(string[] args)
    {
        var digests = !args.Contains(NoDigests);
        args = args.Where(a => a != NoDigests).ToArray();
        if (args.Length >= 2 && args[0] == "load") return LoadOnce(args[1], digests);
        if (args.Contains("--objects")) return TracedLoad(args.Where(a => a != "--objects").ToArray(), digests);
        if (args.Length >= 2 && args[0] == "write")
        {
            CatalogTableSet.Write(args[1], out var written);
            Console.WriteLine($"table bodies: {written / 1e6:F1} MB in {args[1]}");
            return 0;
        }

        var given = Array.IndexOf(args, "--folder");
        var folder = given >= 0 && given + 1 < args.Length ? args[given + 1] : Path.Combine(Path.GetTempPath(), "table-probe-" + Environment.ProcessId);
        var keep = given >= 0;
        try
        {
            long bodyBytes;
            if (keep && File.Exists(Path.Combine(folder, "bodies.txt")))
                bodyBytes = long.Parse(File.ReadAllText(Path.Combine(folder, "bodies.txt")), CultureInfo.InvariantCulture);
            else
            {
                CatalogTableSet.Write(folder, out bodyBytes);
                if (keep) File.WriteAllText(Path.Combine(folder, "bodies.txt"), bodyBytes.ToString(CultureInfo.InvariantCulture));
            }

            Console.WriteLine($"table bodies: {bodyBytes / 1e6:F1} MB in {CatalogTableSet.Tables} tables of {CatalogTableSet.Rows} rows"
                              + (digests ? ", digests checked" : ", digests not checked"));
            var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
            var cold = new List<ChildLoad>();
            for (var i = 0; i < runs; i++) cold.Add(Child(folder, digests));
            foreach (var note in Notes) Console.WriteLine(note);
            foreach (var c in cold)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"cold load: {c.Ms:F0} ms (CPU {c.CpuMs:F0} ms), {c.Bytes / 1e6:F1} MB allocated ({(double)c.Bytes / bodyBytes:F2} x the bodies), JIT {c.Methods} methods in {c.JitMs:F0} ms"));
            var cpu = cold.Select(c => c.CpuMs).Order().ToList();
            cold.Sort((a, b) => a.Ms.CompareTo(b.Ms));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cold load median: {cold[cold.Count / 2].Ms:F0} ms, CPU {cpu[cpu.Count / 2]:F0} ms (load average {LoadAverage()})"));
            return 0;
        }
        finally
        {
            if (!keep && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One child's load: wall time, bytes allocated, methods the JIT compiled and its time, and the CPU time of all the process's threads.</summary>
    private static readonly List<string> Notes = [];

    private readonly record struct ChildLoad(double Ms, long Bytes, int Methods, double JitMs, double CpuMs);

    /// <summary>The one-minute load average, or "?" where the system does not tell.</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>One cold load in a traced child: what it allocates, grouped by type and allocating path.</summary>
    private static int TracedLoad(string[] args, bool digests)
    {
        var folder = Path.Combine(Path.GetTempPath(), "table-probe-" + Environment.ProcessId);
        try
        {
            CatalogTableSet.Write(folder, out var bodyBytes);
            Console.WriteLine($"table bodies: {bodyBytes / 1e6:F1} MB in {CatalogTableSet.Tables} tables of {CatalogTableSet.Rows} rows");
            string[] child = digests ? ["probe", "tables", "load", folder] : ["probe", "tables", "load", folder, NoDigests];
            return AllocationObjects.RunTraced(child, args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static ChildLoad Child(string folder, bool digests)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var entry = typeof(TableLoadProbe).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(self).Equals("Bench", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        foreach (var a in new[] { "probe", "tables", "load", folder }) start.ArgumentList.Add(a);
        if (!digests) start.ArgumentList.Add(NoDigests);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the load process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        var parts = line.Split(' ');
        if (child.ExitCode != 0 || parts.Length != 5) throw new InvalidOperationException("the load process failed: " + line + "\n" + errors.Result);
        // The child's own notes (collections, and what the TABLE_PROBE_ variables ask for), indented under its line.
        foreach (var note in errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Notes.Add("  " + note);
        var c = CultureInfo.InvariantCulture;
        return new ChildLoad(double.Parse(parts[0], c), long.Parse(parts[1], c), int.Parse(parts[2], c), double.Parse(parts[3], c), double.Parse(parts[4], c));
    }

    /// <summary>The same load table by table, printing when the first, second, tenth and last tables were done (where the cold costs fall).</summary>
    private static void LoadInSteps(DataTableSettings settings, string folder, bool digests)
    {
        var set = CatalogTableSet.Entries;
        var clock = Stopwatch.StartNew();
        var loader = new DataTableLoader(settings);
        // An empty full load only to hand the loader the version list its digests are checked against.
        if (digests) loader.Init(CatalogTableSet.Version(settings, folder), folder, []);
        Console.Error.Write($"loader {clock.Elapsed.TotalMilliseconds:F0} ms");
        for (var i = 0; i < set.Count; i++)
        {
            if (!loader.Load(folder, set[i].FileName, set[i].Name, set[i].Create!(), ifErrorDelete: false)) throw new InvalidOperationException(set[i].Name);
            if (i is 0 or 1 or 9) Console.Error.Write($", {i + 1} tables {clock.Elapsed.TotalMilliseconds:F0} ms");
        }

        Console.Error.WriteLine($", all {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>A load by phase (read, digest, decrypt and unpack, parse), printing the time of each and the JIT's share.</summary>
    private static void Phases(DataTableSettings settings, string folder)
    {
        var set = CatalogTableSet.Entries;
        var cipher = TableCipher.For(settings);
        var version = CatalogTableSet.Version(settings, folder);
        double read = 0, digest = 0, open = 0, parse = 0, parseJit = 0;
        for (var i = 0; i < set.Count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var stored = File.ReadAllBytes(Path.Combine(folder, set[i].FileName));
            var t1 = Stopwatch.GetTimestamp();
            if (!version.IsValid(set[i].FileName, stored)) throw new InvalidOperationException(set[i].Name);
            var t2 = Stopwatch.GetTimestamp();
            using var body = cipher.DecryptionRented(stored);
            var t3 = Stopwatch.GetTimestamp();
            var jit = JitInfo.GetCompilationTime();
            set[i].Create!().Load(new TableReader(body.Buffer, body.Offset, body.Length));
            var t4 = Stopwatch.GetTimestamp();
            parseJit += (JitInfo.GetCompilationTime() - jit).TotalMilliseconds;
            read += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            digest += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            open += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            parse += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
        }

        Console.Error.WriteLine($"load by phase: read {read:F0} ms, digests {digest:F0} ms, decrypt and unpack {open:F0} ms, parse {parse:F0} ms (of it JIT {parseJit:F0} ms)");
    }

    private static int LoadOnce(string folder, bool digests)
    {
        Engine.Log.SetSinks();
        var settings = CatalogTableSet.SettingsFor(folder);
        var kept = Environment.GetEnvironmentVariable("TABLE_PROBE_KEPT") == "1";
        var heapBefore = kept ? GC.GetTotalMemory(forceFullCollection: true) : 0;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var methodsBefore = JitInfo.GetCompiledMethodCount();
        var jitBefore = JitInfo.GetCompilationTime();
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowStart();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        object? tables = null;
        if (Environment.GetEnvironmentVariable("TABLE_PROBE_PHASES") == "1") Phases(settings, folder);
        else if (Environment.GetEnvironmentVariable("TABLE_PROBE_STEPS") == "1") LoadInSteps(settings, folder, digests);
        else tables = CatalogTableSet.Load(settings, folder, digests).Loader;
        clock.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;
        var methods = JitInfo.GetCompiledMethodCount() - methodsBefore;
        var jit = JitInfo.GetCompilationTime() - jitBefore;
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowEnd();
        Console.Error.WriteLine($"GC pause {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        long used = GC.GetTotalAllocatedBytes(precise: true) - before;
        // What the loaded tables keep: the heap after a full collection, against the heap before the load.
        if (kept) Console.Error.WriteLine($"kept after the load: {(GC.GetTotalMemory(forceFullCollection: true) - heapBefore) / 1e6:F1} MB of {used / 1e6:F1} MB allocated");
        if (kept && tables is DataTableLoader loaded) KeptRows.Print(loaded, CatalogTableSet.Entries);
        GC.KeepAlive(tables);
        if (Environment.GetEnvironmentVariable("TABLE_PROBE_WARM") == "1")
        {
            for (var i = 0; i < 3; i++)
            {
                var again = Stopwatch.StartNew();
                CatalogTableSet.Load(settings, folder, digests);
                Console.Error.WriteLine($"warm load: {again.Elapsed.TotalMilliseconds:F0} ms, GC pause so far {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalMilliseconds:F1} {used} {methods} {jit.TotalMilliseconds:F1} {cpu.TotalMilliseconds:F1}"));
        return 0;
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Bench.Probes;

/// <summary>
/// The cold table load: the synthetic set (72 tables of 5,000 rows) written once, then loaded by fresh processes, each
/// timing its first full load (start-up JIT included) and the bytes it allocated, against the bytes of the table bodies.
/// </summary>
public static class TableLoadProbe
{
    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "load") return LoadOnce(args[1]);
        if (args.Contains("--objects")) return TracedLoad(args.Where(a => a != "--objects").ToArray());
        if (args.Length >= 2 && args[0] == "write")
        {
            SyntheticTableSet.Write(args[1], out var written);
            Console.WriteLine($"table bodies: {written / 1e6:F1} MB in {args[1]}");
            return 0;
        }

        var folder = Path.Combine(Path.GetTempPath(), "table-probe-" + Environment.ProcessId);
        try
        {
            SyntheticTableSet.Write(folder, out var bodyBytes);
            Console.WriteLine($"table bodies: {bodyBytes / 1e6:F1} MB in {SyntheticTableSet.Tables} tables of {SyntheticTableSet.Rows} rows");
            var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
            var cold = new List<(double Ms, long Bytes)>();
            for (var i = 0; i < runs; i++) cold.Add(Child(folder));
            foreach (var (ms, bytes) in cold)
                Console.WriteLine($"cold load: {ms:F0} ms, {bytes / 1e6:F1} MB allocated ({(double)bytes / bodyBytes:F2} x the bodies)");
            cold.Sort();
            Console.WriteLine($"cold load median: {cold[cold.Count / 2].Ms:F0} ms");
            return 0;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One cold load in a traced child: what it allocates, grouped by type and allocating path.</summary>
    private static int TracedLoad(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "table-probe-" + Environment.ProcessId);
        try
        {
            SyntheticTableSet.Write(folder, out var bodyBytes);
            Console.WriteLine($"table bodies: {bodyBytes / 1e6:F1} MB in {SyntheticTableSet.Tables} tables of {SyntheticTableSet.Rows} rows");
            return AllocationObjects.RunTraced(["probe", "tables", "load", folder], args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Ms, long Bytes) Child(string folder)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        var entry = typeof(TableLoadProbe).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(self).Equals("Bench", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        foreach (var a in new[] { "probe", "tables", "load", folder }) start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the load process did not start");
        var line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        var parts = line.Split(' ');
        if (child.ExitCode != 0 || parts.Length != 2) throw new InvalidOperationException("the load process failed: " + line);
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The same load table by table, printing when the first, second and last tables were done (where the cold costs fall).</summary>
    private static void LoadInSteps(Game.DataTables.DataTableSettings settings, string folder, Game.DataTables.DataTableSetEntry[] set)
    {
        if (Environment.GetEnvironmentVariable("TABLE_PROBE_PHASES") == "1") Phases(settings, folder, set);
        var clock = Stopwatch.StartNew();
        var loader = new Game.DataTables.DataTableLoader(settings);
        Console.Error.Write($"loader {clock.Elapsed.TotalMilliseconds:F0} ms");
        for (var i = 0; i < set.Length; i++)
        {
            if (!loader.Load(folder, set[i].FileName, set[i].Name, set[i].Create!(), ifErrorDelete: false)) throw new InvalidOperationException(set[i].Name);
            if (i is 0 or 1 or 9) Console.Error.Write($", {i + 1} tables {clock.Elapsed.TotalMilliseconds:F0} ms");
        }

        Console.Error.WriteLine($", all {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>A load by phase (read, decrypt and unpack, parse), printing the time of each.</summary>
    private static void Phases(Game.DataTables.DataTableSettings settings, string folder, Game.DataTables.DataTableSetEntry[] set)
    {
        var cipher = Game.DataTables.TableCipher.For(settings);
        double read = 0, open = 0, parse = 0;
        for (var i = 0; i < set.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var stored = File.ReadAllBytes(Path.Combine(folder, set[i].FileName));
            var t1 = Stopwatch.GetTimestamp();
            using var body = cipher.DecryptionRented(stored);
            var t2 = Stopwatch.GetTimestamp();
            set[i].Create!().Load(new Game.DataTables.TableReader(body.Buffer, body.Offset, body.Length));
            var t3 = Stopwatch.GetTimestamp();
            read += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            open += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            parse += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }

        Console.Error.WriteLine($"load by phase: read {read:F0} ms, decrypt and unpack {open:F0} ms, parse {parse:F0} ms");
    }

    private static int LoadOnce(string folder)
    {
        Engine.Log.SetSinks();
        var settings = SyntheticTableSet.SettingsFor(folder);
        var set = SyntheticTableSet.Entries();
        var kept = Environment.GetEnvironmentVariable("TABLE_PROBE_KEPT") == "1";
        var heapBefore = kept ? GC.GetTotalMemory(forceFullCollection: true) : 0;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowStart();
        var clock = Stopwatch.StartNew();
        object? tables = null;
        if (Environment.GetEnvironmentVariable("TABLE_PROBE_STEPS") == "1") LoadInSteps(settings, folder, set);
        else tables = SyntheticTableSet.LoadInto(settings, folder, set).Loader;
        clock.Stop();
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowEnd();
        Console.Error.WriteLine($"GC pause {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        long used = GC.GetTotalAllocatedBytes(precise: true) - before;
        // What the loaded tables keep: the heap after a full collection, against the heap before the load.
        if (kept) Console.Error.WriteLine($"kept after the load: {(GC.GetTotalMemory(forceFullCollection: true) - heapBefore) / 1e6:F1} MB of {used / 1e6:F1} MB allocated");
        if (kept && tables is Game.DataTables.DataTableLoader loaded) KeptRows.Print(loaded, set);
        GC.KeepAlive(tables);
        if (Environment.GetEnvironmentVariable("TABLE_PROBE_WARM") == "1")
        {
            for (var i = 0; i < 3; i++)
            {
                var again = Stopwatch.StartNew();
                SyntheticTableSet.Load(settings, folder, set);
                Console.Error.WriteLine($"warm load: {again.Elapsed.TotalMilliseconds:F0} ms, GC pause so far {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalMilliseconds:F1} {used}"));
        return 0;
    }
}

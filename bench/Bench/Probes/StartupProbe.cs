using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench.Probes;

/// <summary>
/// The built desktop program as a player starts it, timed from outside: each run starts it with fresh settings and data
/// folders (the login flow, <c>--login</c>, which is the plain run once a tutorial was played; the local servers start
/// as their own process), reads its log as it comes, presses Enter at the title, agrees to the terms when they are asked
/// (a click on "Agree to all and start"), and takes the times of the start-up milestones the game logs ("[Startup] ...")
/// by its own clock: launch to the title, Start to the lobby world shown (the time the terms screen waited for the
/// click left out), of it the lobby's build and first page change (the loading bar's end to the lobby world shown),
/// and the process's memory ("[Memory] ..." lines of <c>--memory-every</c>) a few seconds into the lobby. With <c>--race</c> it also starts the offline item test race on auto and reads the memory after that many
/// seconds. <c>--cache DIR</c> keeps the start-up's compile record in DIR rather than the user's cache folder (a record
/// is replayed only by the build that wrote it). Needs a display (DISPLAY, e.g. an Xvfb of 1280x720) and xdotool; the program is ended with its servers.
/// </summary>
public static class StartupProbe
{
    private const string Usage = "probe startup [RUNS] [--desktop PATH] [--cache DIR] [--race SECONDS] [--timeline] [--args \"MORE\"]";

    private static readonly Regex MemoryLine = new(@"\[Memory\] resident (?<rss>[\d.]+) MB \(anonymous (?<anon>[\d.]+) MB, file (?<file>[\d.]+) MB\), managed heap (?<heap>[\d.]+) MB \(committed (?<committed>[\d.]+) MB", RegexOptions.CultureInvariant);

    /// <summary>What one start measured (seconds; NaN where the milestone never came).</summary>
    private sealed record Start(double Title, double StartToLobby, double TermsWait, double LobbyBuild, Memory? Lobby, MemoryMap? LobbyMap, string[] Timeline);

    /// <summary>One "[Memory]" line.</summary>
    private sealed record Memory(double Resident, double Anonymous, double File, double Heap, double Committed);

    public static int Run(string[] args)
    {
        int runs = 5;
        int raceSeconds = 0;
        bool timeline = false;
        string? desktop = null;
        string? cache = null;
        var more = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--desktop" when i + 1 < args.Length: desktop = args[++i]; break;
                case "--cache" when i + 1 < args.Length: cache = Path.GetFullPath(args[++i]); break;
                case "--race" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out raceSeconds) && raceSeconds > 0: i++; break;
                case "--timeline": timeline = true; break;
                case "--args" when i + 1 < args.Length: more.AddRange(args[++i].Split(' ', StringSplitOptions.RemoveEmptyEntries)); break;
                default:
                    if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
                    else return Fail($"unknown option '{args[i]}'");
                    break;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Fail("no DISPLAY: start an Xvfb (Xvfb :N -screen 0 1280x720x24) and set DISPLAY=:N");
        desktop ??= FindDesktop();
        if (desktop is null || !File.Exists(desktop)) return Fail("the built desktop program was not found (dotnet build -c Release src/Desktop, or --desktop PATH)");
        if (!Tool("xdotool", "version")) return Fail("xdotool is needed to press Start and agree to the terms");

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"start-up: {desktop} --login, {runs} runs, fresh settings and data folders each; load average {LoadAverage()} on {Environment.ProcessorCount} cores");
        // What the window and its GL driver cost a process that holds nothing else: the lobby's resident memory less
        // this is the game's own share.
        var window = WindowCost();
        Console.WriteLine(window is { } w
            ? string.Create(c, $"the window alone (probe window: the desktop's window, its driver and buffers, a cube drawn): {w:F1} MB resident over the process it opens in")
            : "the window alone: not measured (probe window did not run)");
        var starts = new List<Start>();
        for (int i = 0; i < runs; i++)
        {
            var s = StartOnce(desktop, cache, more, i);
            starts.Add(s);
            Console.WriteLine(string.Create(c,
                $"  run {i + 1}: launch to title {s.Title:F2} s, Start to lobby world {s.StartToLobby:F2} s (terms screen waited {s.TermsWait:F2} s, left out), of it the lobby's build and page change {s.LobbyBuild:F2} s; lobby memory {Describe(s.Lobby)}; load {LoadAverage()}"));
            if (timeline && i == 0) foreach (var line in s.Timeline) Console.WriteLine("    " + line);
        }
        Console.WriteLine(string.Create(c, $"median: launch to title {Median(starts.Select(s => s.Title)):F2} s, Start to lobby world {Median(starts.Select(s => s.StartToLobby)):F2} s, the lobby's build and page change {Median(starts.Select(s => s.LobbyBuild)):F2} s"));
        var lobby = starts.Select(s => s.Lobby).OfType<Memory>().ToList();
        if (lobby.Count > 0)
            Console.WriteLine(string.Create(c, $"median lobby memory: resident {Median(lobby.Select(m => m.Resident)):F0} MB (anonymous {Median(lobby.Select(m => m.Anonymous)):F0}, file {Median(lobby.Select(m => m.File)):F0}), managed heap {Median(lobby.Select(m => m.Heap)):F0} MB (committed {Median(lobby.Select(m => m.Committed)):F0})"));
        var maps = starts.Select(s => s.LobbyMap).OfType<MemoryMap>().ToList();
        if (maps.Count > 0)
        {
            Console.WriteLine("median lobby memory by what holds it (from its mappings, MB):");
            foreach (var part in maps[0].Parts.Keys)
                Console.WriteLine(string.Create(c, $"  {part,-28} {Median(maps.Select(m => m.Parts[part] / 1024.0)),7:F1}"));
            var large = maps.Select(m => string.Join(", ", m.LargeAnonymous.Select(kb => (kb / 1024.0).ToString("F1", c))));
            Console.WriteLine("  anonymous blocks of 8 MB or more, by run: " + string.Join(" | ", large));
        }
        if (lobby.Count > 0 && window is { } cost)
            Console.WriteLine(string.Create(c, $"the game's own share: {Median(lobby.Select(m => m.Resident)) - cost:F0} MB (the lobby's resident less the window alone)"));

        if (raceSeconds > 0)
        {
            var races = new List<Memory>();
            for (int i = 0; i < runs; i++)
            {
                var m = RaceOnce(desktop, cache, more, raceSeconds, i);
                Console.WriteLine($"  race {i + 1}: memory after {raceSeconds} s {Describe(m)}; load {LoadAverage()}");
                if (m is not null) races.Add(m);
            }
            if (races.Count > 0)
                Console.WriteLine(string.Create(c, $"median race memory: resident {Median(races.Select(m => m.Resident)):F0} MB (anonymous {Median(races.Select(m => m.Anonymous)):F0}, file {Median(races.Select(m => m.File)):F0}), managed heap {Median(races.Select(m => m.Heap)):F0} MB (committed {Median(races.Select(m => m.Committed)):F0})"));
        }
        bool whole = starts.All(s => double.IsFinite(s.Title) && double.IsFinite(s.StartToLobby));
        if (!whole) Console.WriteLine("not every run reached the lobby world");
        return whole ? 0 : 1;
    }

    private static Start StartOnce(string desktop, string? cache, List<string> more, int run)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"startup-probe-{Environment.ProcessId}-{run}");
        using var game = Launch(desktop, folder, cache, ["--login", "--memory-every", "1", .. more], out var lines, out var clock);
        var timeline = new List<string>();
        double title = double.NaN, start = double.NaN, asked = double.NaN, answered = double.NaN, build = double.NaN, lobby = double.NaN;
        Memory? memory = null;
        MemoryMap? map = null;
        double nextPress = double.NaN, nextClick = double.NaN;
        var deadline = TimeSpan.FromSeconds(120);
        while (clock.Elapsed < deadline && !game.HasExited)
        {
            if (lines.TryTake(out var item, 50))
            {
                var (at, line) = item;
                timeline.Add(string.Create(CultureInfo.InvariantCulture, $"{at,7:F3} s  {line}"));
                if (line.Contains("[Startup] the title is up", StringComparison.Ordinal)) { title = at; nextPress = at; }
                else if (line.Contains("[Startup] Start pressed", StringComparison.Ordinal)) { start = at; nextPress = double.NaN; }
                else if (line.Contains("[Startup] the terms are asked", StringComparison.Ordinal)) { asked = at; nextClick = at + 0.3; }
                else if (line.Contains("[Startup] the terms are answered", StringComparison.Ordinal)) { answered = at; nextClick = double.NaN; }
                else if (line.Contains("[Startup] the lobby build starts", StringComparison.Ordinal) && double.IsNaN(build)) build = at;
                else if (line.Contains("[Startup] the lobby world is shown", StringComparison.Ordinal)) lobby = at;
                else if (double.IsFinite(lobby) && at >= lobby + 5 && ParseMemory(line) is { } m)
                {
                    memory = m;
                    // The process's mappings at that moment: what the resident memory is made of (STARTUP_PROBE_SMAPS=FILE keeps them).
                    try
                    {
                        var text = File.ReadAllText($"/proc/{game.Id}/smaps");
                        map = MemoryMap.Parse(text);
                        if (Environment.GetEnvironmentVariable("STARTUP_PROBE_SMAPS") is { Length: > 0 } smaps) File.WriteAllText(smaps + "." + run, text);
                    }
                    catch (IOException) { }
                    break;
                }
            }
            double now = clock.Elapsed.TotalSeconds;
            // Enter again if the first press came while the title was still appearing; the terms button until it takes.
            if (double.IsFinite(nextPress) && now >= nextPress)
            {
                Tool("xdotool", "key", "Return");
                nextPress = now + 1.0;
            }
            if (double.IsFinite(nextClick) && now >= nextClick)
            {
                Tool("xdotool", "mousemove", "640", "465", "click", "1");
                nextClick = now + 0.5;
            }
        }
        Stop(game);
        TryDelete(folder);
        double termsWait = double.IsFinite(asked) && double.IsFinite(answered) ? answered - asked : 0;
        return new Start(title, lobby - start - termsWait, termsWait, lobby - build, memory, map, [.. timeline]);
    }

    /// <summary>The resident growth <c>probe window</c> reports, run as a process of its own; null if it did not run.</summary>
    private static double? WindowCost()
    {
        var self = Environment.ProcessPath;
        if (self is null) return null;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupProbe).Assembly.Location);
        foreach (var a in new[] { "probe", "window", "--seconds", "3" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
        if (p is null) return null;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(60_000);
        var m = Regex.Match(output, @"^resident\s+[\d.]+\s+[\d.]+\s+(?<grown>[\d.]+)\s*$", RegexOptions.Multiline | RegexOptions.CultureInvariant);
        return m.Success ? double.Parse(m.Groups["grown"].Value, CultureInfo.InvariantCulture) : null;
    }

    private static Memory? RaceOnce(string desktop, string? cache, List<string> more, int seconds, int run)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"startup-probe-race-{Environment.ProcessId}-{run}");
        using var game = Launch(desktop, folder, cache, ["--test-race", "--item-race", "--auto", "--memory-every", "1", .. more], out var lines, out var clock);
        Memory? memory = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds + 60) && !game.HasExited)
        {
            if (!lines.TryTake(out var item, 100)) continue;
            if (item.At >= seconds && ParseMemory(item.Line) is { } m)
            {
                memory = m;
                break;
            }
        }
        Stop(game);
        TryDelete(folder);
        return memory;
    }

    private static Process Launch(string desktop, string folder, string? cache, string[] arguments, out BlockingCollection<(double At, string Line)> lines, out Stopwatch clock)
    {
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        bool dll = desktop.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : desktop)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(desktop)!,
        };
        if (dll) info.ArgumentList.Add(desktop);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        // The compile record is one file per cache folder: two builds measured side by side each keep their own.
        if (cache is not null) info.Environment["XDG_CACHE_HOME"] = cache;
        var queue = new BlockingCollection<(double At, string Line)>();
        var watch = new Stopwatch();
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is { } d) queue.Add((watch.Elapsed.TotalSeconds, d)); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } d) queue.Add((watch.Elapsed.TotalSeconds, d)); };
        watch.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        lines = queue;
        clock = watch;
        return process;
    }

    /// <summary>Ends the program this probe started, with the local servers it started in turn.</summary>
    private static void Stop(Process game)
    {
        try
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
    }

    private static Memory? ParseMemory(string line)
    {
        var m = MemoryLine.Match(line);
        if (!m.Success) return null;
        double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return new Memory(D("rss"), D("anon"), D("file"), D("heap"), D("committed"));
    }

    private static string Describe(Memory? m) => m is null
        ? "not read"
        : string.Create(CultureInfo.InvariantCulture, $"resident {m.Resident:F0} MB (anonymous {m.Anonymous:F0}, file {m.File:F0}), managed heap {m.Heap:F0} MB (committed {m.Committed:F0})");

    /// <summary>The desktop program built in Release beside this repository's bench.</summary>
    private static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) continue;
            var bin = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0");
            var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "Desktop.exe" : "Desktop");
            return File.Exists(exe) ? exe : Path.Combine(bin, "Desktop.dll");
        }
        return null;
    }

    private static bool Tool(string name, params string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(5000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a file still held; the temp folder keeps it */ }
        catch (UnauthorizedAccessException) { }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(double.IsFinite).OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    private static int Fail(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

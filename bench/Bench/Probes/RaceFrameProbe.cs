using System.Diagnostics;
using System.Globalization;
using Game.Protocol.Enums;

namespace Bench.Probes;

/// <summary>
/// The full race frame of the headless offline item race (<see cref="HeadlessItemRace"/>): after a warm-up of racing
/// frames, frame times (p50, p99, maximum) and the bytes each frame allocated on the main thread over a bounded
/// window of racing frames, with the frames that allocated most and the types behind the runtime's allocation ticks.
/// Only <c>EngineRuntime.Step</c> is inside the clock and the byte count; the probe's own work (the AUTO press,
/// reading the clock, storing figures) stays outside. Stops when the window is full or the race stops racing.
/// </summary>
public static class RaceFrameProbe
{
    private const string Usage = "probe race [--racers N] [--frames N] [--warm N] [--speed] [--paced | --spin-paced] [--fast-countdown] [--stacks] [--objects] [--where] [--finish] [--phases [--hooks]]";

    public static int Run(string[] args)
    {
        int racers = 8, frames = 3000, warm = 0;
        bool stacks = false, speed = false, paced = false, spin = false, fastCountdown = false, where = false, finish = false, phases = false, hooks = false;
        if (args.Contains("--objects") && !AllocationObjects.IsChild)
            return AllocationObjects.RunTraced(["probe", "race", .. args.Where(a => a != "--objects")]);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--objects") continue;
            if (args[i] == "--speed")
            {
                speed = true;
                continue;
            }
            if (args[i] is "--paced" or "--spin-paced")
            {
                paced = true;
                spin |= args[i] == "--spin-paced";
                continue;
            }
            if (args[i] == "--fast-countdown")
            {
                fastCountdown = true;
                continue;
            }
            if (args[i] == "--stacks")
            {
                stacks = true;
                continue;
            }
            if (args[i] == "--where")
            {
                where = true;
                continue;
            }
            if (args[i] is "--phases" or "--hooks")
            {
                phases = true;
                hooks |= args[i] == "--hooks";
                continue;
            }
            if (args[i] == "--finish")
            {
                finish = true;
                continue;
            }
            int value = 0;
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out value) || (value == 0 && args[i] != "--warm"))
                return Fail(args[i] == "--warm" ? "'--warm' needs a whole number of 0 or more" : $"'{args[i]}' needs a whole number above 0");
            switch (args[i])
            {
                case "--racers": racers = value; break;
                case "--frames": frames = value; break;
                case "--warm": warm = value; break;
                default: return Fail($"unknown option '{args[i]}'");
            }
            i++;
        }

        var watched = where ? new Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)>() : null;
        if (finish) return Finish(racers, warm, frames, speed ? RaceType.Speed : RaceType.Item, watched);
        var recorder = phases ? new FramePhaseRecorder(frames, hooks) : null;
        var result = Measure(racers, warm, frames, stacks, speed ? RaceType.Speed : RaceType.Item, watched, recorder, paced, !fastCountdown, spin);
        Print(result);
        recorder?.Print(result.Ms, result.FrameNumbers);
        if (watched is not null) PrintWhere(watched);
        // The figures are a race's only when every racer raced the whole window without an error.
        bool raced = result.Measured == frames && result.Errors == 0 && result.StillRacing == racers && result.LeastDistance >= MinimumDistance(warm + frames);
        if (!raced) Console.WriteLine("not a whole race: a racer left, stood still, or the race stopped racing or logged errors");
        return raced ? 0 : 1;
    }

    /// <summary>The least a racer should cover in that many racing frames: a third of the slowest rival's pace of about 30 m/s, after a start of 4 s.</summary>
    public static float MinimumDistance(int frames) => Math.Max(0f, (frames / 60f - 4f) * 10f);

    private static int Fail(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>What one run measured.</summary>
    public sealed record Result(RaceType Type, int Racers, int Warm, int Measured, double[] Ms, long[] Bytes, int[] FrameNumbers, int Sends, int FrameBytes,
        int StillRacing, float LeastDistance, int Gen0, int Gen1, int Gen2, double GcPauseMs, int Errors, string ErrorText,
        List<(string Type, int Ticks, long Bytes)> TickTypes, List<(string Site, string Path, string Type, int Ticks, long Bytes)>? Sites)
    {
        /// <summary>Item objects the pools did not hold when asked in the window (each then built mid-race), by name.</summary>
        public Dictionary<string, int> PoolMisses { get; init; } = [];

        /// <summary>Effects asked for in the window that had no idle one, by name.</summary>
        public Dictionary<string, int> EffectMisses { get; init; } = [];

        /// <summary>Effects the effect manager created in the window (pool misses).</summary>
        public int EffectsCreated { get; init; }

        /// <summary>Of the item objects the pools did not hold, those the resource facade answered with a copy made ahead (nothing built).</summary>
        public int CopiesTaken { get; init; }
        public int EffectsReadyTaken { get; init; }

        /// <summary>Cube items granted by the stand-in for the battle server before the window and in it.</summary>
        public (int BeforeWindow, int InWindow) ItemsGranted { get; init; }

        /// <summary>The window ran at the game's pace of 60 frames a second.</summary>
        public bool Paced { get; init; }

        /// <summary>The paced frames spun out their waits instead of sleeping.</summary>
        public bool SpinPaced { get; init; }

        /// <summary>The countdown ran at the game's pace (its four seconds of real time) rather than back to back.</summary>
        public bool PacedCountdown { get; init; }

        /// <summary>The race's load to its first racing frame, wall clock.</summary>
        public double LoadSeconds { get; init; }

        /// <summary>Of the load, the frames to the first racing frame (the countdown) and their wall time.</summary>
        public (int Frames, double Seconds) Countdown { get; init; }

        /// <summary>Methods the JIT compiled on the main thread inside the first racing frame, and its time in ms.</summary>
        public (long Methods, double Ms) FirstFrameJit { get; init; }

        /// <summary>Methods the JIT compiled (all threads) and its time in ms in each ten seconds of the window, the load's first.</summary>
        public List<(long Methods, double Ms, double TierMs)> JitByWindow { get; init; } = [];
    }

    /// <summary>
    /// Builds the race, runs <paramref name="warm"/> racing frames, then measures up to <paramref name="frames"/> more;
    /// with <paramref name="stacks"/> a trace session records where the window's allocation ticks came from.
    /// </summary>
    public static Result Measure(int racers, int warm, int frames, bool stacks = false, RaceType type = RaceType.Item,
        Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)>? watched = null, FramePhaseRecorder? phases = null,
        bool paced = false, bool paceCountdown = true, bool spin = false)
    {
        // Enough laps that nobody finishes inside the window (a lap takes the fastest about 35 s).
        long loadStart = Stopwatch.GetTimestamp();
        using var race = HeadlessItemRace.Start(racers, laps: 2 + (warm + frames) / 1800, type: type, paced: paced, paceCountdown: paceCountdown);
        race.SpinPaced = spin;
        double loadSeconds = Stopwatch.GetElapsedTime(loadStart).TotalSeconds;
        // The traced child leaves the in-process listener off: it would allocate on the per-object events it hears.
        using var ticks = AllocationObjects.IsChild ? null : new AllocationTicks();
        for (int i = 0; i < warm && race.IsRacing; i++) race.Frame();

        var ms = new double[frames];
        var bytes = new long[frames];
        var numbers = new int[frames];
        int sendsBefore = race.Sends;
        int grantedBefore = race.CubeServer.Granted;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        double tickMs = 1000.0 / Stopwatch.Frequency;
        int n = 0;
        using var trace = stacks ? new AllocationStacks() : null;
        ticks?.Switch(true);
        int frameNumber = warm;
        if (watched is not null)
        {
            watched.EnsureCapacity(256);
            Engine.EngineRuntime.AllocationWatch = WatchInto(watched, () => frameNumber);
        }
        var misses = new Dictionary<string, int>(64);
        Game.Race.Items.TrackItemObjectPool.MissWatch.Set(name => misses[name] = misses.GetValueOrDefault(name) + 1);
        var effectMisses = new Dictionary<string, int>(16);
        Game.Race.Presentation.EffectManager.MissWatch.Set(name => effectMisses[name] = effectMisses.GetValueOrDefault(name) + 1);
        int effectsBefore = Game.Race.Presentation.EffectManager.GetInstance?.CreatedCount ?? 0;
        int copiesBefore = Game.App.ReadyObjectCopies.Taken;
        int readyBefore = Game.Race.Presentation.EffectManager.GetInstance?.ReadyTakenCount ?? 0;
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowStart();
        var jitByWindow = new List<(long Methods, double Ms, double TierMs)>(frames / 600 + 2) { (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, TieringThreadMs()) };
        long jitMethods = jitByWindow[0].Methods;
        double jitMs = jitByWindow[0].Ms, tierMs = jitByWindow[0].TierMs;
        (long Methods, double Ms) firstJit = default;
        while (n < frames && race.IsRacing)
        {
            if (n > 0 && n % 600 == 0) JitWindow();
            race.BeforeFrame();
            if (n == 0) firstJit = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
            phases?.Begin(n);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            race.Runtime.Step(HeadlessItemRace.Step);
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            phases?.End();
            if (n == 0) firstJit = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - firstJit.Methods, System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - firstJit.Ms);
            ms[n] = (end - start) * tickMs;
            bytes[n] = after - before;
            numbers[n] = warm + n;
            n++;
            frameNumber = warm + n;
        }
        JitWindow();
        Engine.EngineRuntime.AllocationWatch = null;
        phases?.Stop();
        Game.Race.Items.TrackItemObjectPool.MissWatch.Set(null);
        Game.Race.Presentation.EffectManager.MissWatch.Set(null);
        int effectsCreated = (Game.Race.Presentation.EffectManager.GetInstance?.CreatedCount ?? 0) - effectsBefore;
        int copiesTaken = Game.App.ReadyObjectCopies.Taken - copiesBefore;
        int readyTaken = (Game.Race.Presentation.EffectManager.GetInstance?.ReadyTakenCount ?? 0) - readyBefore;
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowEnd();
        ticks?.Switch(false);
        var sites = trace?.Stop(15);

        var (still, least) = race.Progress();
        return new Result(type, racers, warm, n, ms[..n], bytes[..n], numbers[..n], race.Sends - sendsBefore, race.LastFrameBytes, still, least,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, race.Errors.Count, race.Errors.ToString(), ticks?.Top(12) ?? [], sites)
        {
            PoolMisses = misses,
            EffectMisses = effectMisses,
            EffectsCreated = effectsCreated,
            CopiesTaken = copiesTaken,
            EffectsReadyTaken = readyTaken,
            LoadSeconds = loadSeconds,
            Countdown = (race.CountdownFrames, race.CountdownSeconds),
            Paced = paced,
            SpinPaced = spin,
            PacedCountdown = paceCountdown,
            JitByWindow = jitByWindow,
            FirstFrameJit = firstJit,
            ItemsGranted = (grantedBefore, race.CubeServer.Granted - grantedBefore),
        };

        void JitWindow()
        {
            long methodsNow = System.Runtime.JitInfo.GetCompiledMethodCount();
            double msNow = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, tierNow = TieringThreadMs();
            jitByWindow.Add((methodsNow - jitMethods, msNow - jitMs, tierNow - tierMs));
            (jitMethods, jitMs, tierMs) = (methodsNow, msNow, tierNow);
        }
    }

    private static void Print(Result r)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"race frame: {r.Racers} racers (the player and {r.Racers - 1} rivals), offline {(r.Type == RaceType.Speed ? "speed" : "item")} race, 1/60 s, position send on, {(r.Paced ? "at the game's pace of 60 frames a second" + (r.SpinPaced ? " (each wait spun out)" : "") : "frames back to back")} after a countdown {(r.PacedCountdown ? "at the game's pace" : "run back to back")}"));
        if (r.Type == RaceType.Item) Console.WriteLine($"cube items granted (the battle server stood in for): {r.ItemsGranted.BeforeWindow} before the window, {r.ItemsGranted.InWindow} in it");
        Console.WriteLine(string.Create(c, $"load average {LoadAverage()} on {Environment.ProcessorCount} cores; warm-up {r.Warm} racing frames, {r.Measured} measured; race load {r.LoadSeconds:F2} s, of it the countdown's {r.Countdown.Frames} frames {r.Countdown.Seconds:F2} s"));
        if (r.Measured == 0)
        {
            Console.WriteLine("no racing frame measured (the race stopped racing in the warm-up)");
            return;
        }

        var sorted = (double[])r.Ms.Clone();
        Array.Sort(sorted);
        double p50 = Percentile(sorted, 0.50);
        Console.WriteLine(string.Create(c,
            $"frame time: p50 {p50:F3} ms, p90 {Percentile(sorted, 0.90):F3} ms, p99 {Percentile(sorted, 0.99):F3} ms, max {sorted[^1]:F3} ms, mean {sorted.Average():F3} ms; p50 per racer {p50 * 1000 / r.Racers:F1} µs"));
        // The p50 of each ten seconds shows how the frame settles: the runtime's tiering, then the field spreading out.
        var windows = new List<string>();
        for (int from = 0; from < r.Measured; from += 600)
        {
            var window = r.Ms.AsSpan(from, Math.Min(600, r.Measured - from)).ToArray();
            Array.Sort(window);
            windows.Add(string.Create(c, $"{Percentile(window, 0.50):F3}"));
        }
        Console.WriteLine("p50 by ten seconds (ms): " + string.Join(", ", windows));
        if (r.JitByWindow.Count > 0)
            Console.WriteLine(string.Create(c, $"JIT (all threads): load and start {r.JitByWindow[0].Methods} methods, {r.JitByWindow[0].Ms:F0} ms, tiering thread's CPU {r.JitByWindow[0].TierMs:F0} ms; the first racing frame {r.FirstFrameJit.Methods} methods on the main thread, {r.FirstFrameJit.Ms:F1} ms; by ten seconds (methods, JIT ms, tiering thread ms) ")
                + string.Join(", ", r.JitByWindow.Skip(1).Select(w => string.Create(c, $"{w.Methods} {w.Ms:F0} {w.TierMs:F0}"))));
        int allocating = r.Bytes.Count(b => b > 0);
        long total = r.Bytes.Sum();
        var byteSorted = (long[])r.Bytes.Clone();
        Array.Sort(byteSorted);
        Console.WriteLine(string.Create(c,
            $"bytes per frame: p50 {byteSorted[byteSorted.Length / 2]} B, max {byteSorted[^1]} B, mean {(double)total / r.Measured:F0} B; {allocating} of {r.Measured} frames allocate, {total} B in all"));
        var recurring = r.Bytes.Where(b => b > 0).GroupBy(b => b).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key} B x {g.Count()}");
        if (allocating > 0) Console.WriteLine("commonest allocating frames: " + string.Join(", ", recurring));
        if (allocating > 0)
        {
            long commonest = r.Bytes.Where(b => b > 0).GroupBy(b => b).OrderByDescending(g => g.Count()).First().Key;
            var where = Enumerable.Range(0, r.Measured).Where(i => r.Bytes[i] == commonest).Take(24).Select(i => r.FrameNumbers[i].ToString(c));
            Console.WriteLine(string.Create(c, $"frames of {commonest} B (racing frame number): ") + string.Join(", ", where));
        }
        var largest = Enumerable.Range(0, r.Measured).Where(i => r.Bytes[i] > 0).OrderByDescending(i => r.Bytes[i]).Take(8)
            .Select(i => string.Create(c, $"#{r.FrameNumbers[i]} {r.Bytes[i]} B ({r.Ms[i]:F2} ms)"));
        if (allocating > 0) Console.WriteLine("largest allocating frames (racing frame number): " + string.Join(", ", largest));
        var slowest = Enumerable.Range(0, r.Measured).OrderByDescending(i => r.Ms[i]).Take(5)
            .Select(i => string.Create(c, $"#{r.FrameNumbers[i]} {r.Ms[i]:F2} ms ({r.Bytes[i]} B)"));
        Console.WriteLine("slowest frames: " + string.Join(", ", slowest));
        Console.WriteLine(string.Create(c, $"GC in the window: gen0 {r.Gen0}, gen1 {r.Gen1}, gen2 {r.Gen2}, pause {r.GcPauseMs:F1} ms"));
        Console.WriteLine(string.Create(c, $"position send: {r.Sends} messages in {r.Measured} frames, the last framed to {r.FrameBytes} B"));
        Console.WriteLine(string.Create(c, $"pool misses in the window: effects created {r.EffectsCreated}, taken from those made ahead {r.EffectsReadyTaken}")
            + (r.EffectMisses.Count > 0 ? " (" + string.Join(", ", r.EffectMisses.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} x{kv.Value}")) + ")" : "")
            + string.Create(c, $"; item objects {r.PoolMisses.Values.Sum()}")
            + (r.PoolMisses.Count > 0 ? " (" + string.Join(", ", r.PoolMisses.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} x{kv.Value}")) + ")" : "")
            + string.Create(c, $", of them loaded for use from copies made ahead {r.CopiesTaken}"));
        Console.WriteLine(string.Create(c, $"racers still in the race {r.StillRacing}, the least distance covered {r.LeastDistance:F0} m; {r.ErrorText}"));
        if (r.TickTypes.Count > 0)
        {
            Console.WriteLine("allocation ticks (about one per 100 KB) by type:");
            foreach (var (type, count, tickBytes) in r.TickTypes) Console.WriteLine(string.Create(c, $"  {count,4} ticks {tickBytes / 1024.0,9:F0} KB  {type}"));
        }
        if (r.Sites is { } sites)
        {
            Console.WriteLine("allocation ticks by site (a trace session ran: the frame times above are slowed by it):");
            foreach (var (site, path, type, count, siteBytes) in sites)
                Console.WriteLine(string.Create(c, $"  {count,4} ticks {siteBytes / 1024.0,9:F0} KB  {type} in {site}{(path.Length > 0 ? " < " + path : "")}"));
        }
    }

    /// <summary>
    /// A race of one lap measured through the player's finish: after the warm-up every frame to the end of the
    /// window, whatever the race's state; the frames that allocate are listed with the state they ran in.
    /// </summary>
    private static int Finish(int racers, int warm, int frames, RaceType type,
        Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)>? watched)
    {
        using var race = HeadlessItemRace.Start(racers, laps: 1, type: type);
        for (int i = 0; i < warm && race.IsRacing; i++) race.Frame();
        var bytes = new long[frames];
        var ms = new double[frames];
        var states = new Game.Race.Session.RaceManager.RaceState[frames];
        int finishedAt = -1, n = 0;
        double tickMs = 1000.0 / Stopwatch.Frequency;
        if (watched is not null)
            Engine.EngineRuntime.AllocationWatch = WatchInto(watched, () => warm + n);
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowStart();
        for (; n < frames; n++)
        {
            race.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            race.Runtime.Step(HeadlessItemRace.Step);
            ms[n] = (Stopwatch.GetTimestamp() - start) * tickMs;
            bytes[n] = GC.GetAllocatedBytesForCurrentThread() - before;
            states[n] = Game.Race.Session.RaceManager.StateType;
            if (finishedAt < 0 && !race.IsRacing) finishedAt = n;
        }
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowEnd();
        Engine.EngineRuntime.AllocationWatch = null;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"race through the finish: {racers} racers, warm-up {warm}, {frames} frames; load average {LoadAverage()}"));
        Console.WriteLine(finishedAt < 0 ? "the player did not finish in the window" : string.Create(c, $"the player finished in frame {warm + finishedAt}"));
        for (int from = 0; from < frames; from += 600)
        {
            int to = Math.Min(frames, from + 600);
            var span = bytes.AsSpan(from, to - from);
            long sum = 0;
            int count = 0;
            foreach (long b in span) { sum += b; if (b > 0) count++; }
            Console.WriteLine(string.Create(c, $"  frames {warm + from}-{warm + to - 1} ({states[from]}..{states[to - 1]}): {count} allocate, {sum} B, max {ms.AsSpan(from, to - from).ToArray().Max():F2} ms"));
        }
        var largest = Enumerable.Range(0, frames).Where(i => bytes[i] > 0).OrderByDescending(i => bytes[i]).Take(12)
            .Select(i => string.Create(c, $"#{warm + i} {states[i]} {bytes[i]} B ({ms[i]:F2} ms)"));
        Console.WriteLine("largest allocating frames: " + string.Join(", ", largest));
        if (watched is not null) PrintWhere(watched);
        Console.WriteLine(race.Errors.ToString());
        return finishedAt >= 0 ? 0 : 1;
    }

    /// <summary>
    /// The allocation watch that adds each hook's or stage's bytes and calls into <paramref name="watched"/>, with the
    /// first dozen frames (by <paramref name="frame"/>) it allocated in.
    /// </summary>
    internal static Action<string, Engine.Component?, long> WatchInto(
        Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)> watched, Func<int> frame) =>
        (stage, component, used) =>
        {
            var key = (stage, component?.GetType().FullName ?? "-");
            watched.TryGetValue(key, out var seen);
            seen.Frames ??= [];
            if (seen.Frames.Count < 12) seen.Frames.Add(frame());
            watched[key] = (seen.Bytes + used, seen.Calls + 1, seen.Frames);
        };

    internal static void PrintWhere(Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)> watched)
    {
        Console.WriteLine(watched.Count == 0 ? "no hook or stage allocated in the window" : "where the window allocated (hook or stage, component, bytes, calls, first frames):");
        foreach (var (key, v) in watched.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {v.Bytes,8} B {v.Calls,4} x {key.Stage} {key.Type}  frames {string.Join(",", v.Frames)}"));
    }

    /// <summary>The CPU time the runtime's background tiering thread used so far (Linux; 0 elsewhere), in ms at the kernel's tick.</summary>
    private static double TieringThreadMs()
    {
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(".NET Tiered", StringComparison.Ordinal)) continue;
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // utime and stime are the 12th and 13th fields after the name.
                return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}

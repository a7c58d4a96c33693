/*
 * Records where each measured frame's time went and later prints what sets the slow frames apart.
 * The constructor switches the engine's clock on, then the caller brackets each frame step with
 * Begin and End, calls Stop after the last frame and Print with the wall times it took itself.
 * Begin stores starting figures and End writes the differences into flat arrays indexed by frame,
 * while hook and part callbacks arriving during the step add to the row of the current frame.
 * Print runs Report twice, over all frames and over the undisturbed ones. On systems other than
 * Linux the CPU, switch and fault figures stay zero.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Bench.Probes;

/// <summary>
/// Per-frame phase times for the race probe (<c>probe race --phases [--hooks]</c>): each measured frame keeps the
/// engine's <see cref="FramePhaseClock"/> stages, the physics solver's own stages, its ray queries and contacts, the
/// thread's CPU time, context switches, page faults and collections, and with "--hooks" the time of every component
/// type's hooks. The report sets the slowest frames (the top 2%) against the middle ones (p40 to p60): which phases
/// make up the slow frames' excess, whether those frames ran on the CPU for their whole time (a frame that was
/// descheduled, faulted pages or collected is the machine's or the runtime's, not the game's) and how far apart they fall.
/// </summary>
public sealed class FramePhaseRecorder
{
    private const int Phases = (int)FramePhase.Count;
    /// <summary>
    /// Row width of the solver array, taken from the number of stage names, so names and times must
    /// keep the same order and count.
    /// </summary>
    private static readonly int Solver = FramePhaseClock.SolverStages.Length;

    private readonly int _capacity;
    /// <summary>
    /// One row of Phases values per frame: phase p of frame f is at f * Phases + p. The solver and
    /// hook arrays are laid out the same way with their own widths.
    /// </summary>
    private readonly double[] _phaseMs;
    private readonly double[] _solverMs;
    private readonly int[] _rays;
    private readonly int[] _contacts;
    private readonly double[] _cpuMs;
    private readonly long[] _switches;
    private readonly long[] _faults;
    private readonly int[] _collections;
    private readonly bool _hooks;
    /// <summary>
    /// Part belongs to the key, so a type reported both as a component and as a part gets two
    /// columns. The index is the position in _types and the column in _hookMs.
    /// </summary>
    private readonly Dictionary<(Type Type, bool Part), int> _typeIndex = new(512);
    private readonly List<(Type Type, bool Part)> _types = new(512);
    private double[] _hookMs;
    private int _frame;
    /// <summary>
    /// Readings taken by Begin and subtracted by End; they are running totals of the thread or the
    /// process, so only the difference belongs to a frame.
    /// </summary>
    private long _cpuStart, _switchStart, _faultStart;
    private int _gcStart;

    /// <summary>
    /// Allocates the frame arrays up front, so storing a frame's figures needs no new ones, and
    /// starts the clock at once. Frame indexes given to Begin must stay below the capacity.
    /// </summary>
    public FramePhaseRecorder(int capacity, bool hooks)
    {
        _capacity = capacity;
        _phaseMs = new double[capacity * Phases];
        _solverMs = new double[capacity * Solver];
        _rays = new int[capacity];
        _contacts = new int[capacity];
        _cpuMs = new double[capacity];
        _switches = new long[capacity];
        _faults = new long[capacity];
        _collections = new int[capacity];
        _hooks = hooks;
        // A full row of MaxTypes columns is reserved per frame because the types are not known
        // yet: 3000 frames take 3000 * 768 * 8 bytes, about 18 MB. Without hooks it stays empty.
        _hookMs = hooks ? new double[capacity * MaxTypes] : [];
        FramePhaseClock.Enabled = true;
        if (!hooks) return;
        // Both callbacks are kept in fields so that one instance serves the whole run; WatchParts
        // compares by reference to tell whether it is already set.
        _hookTimes = (c, ticks) => Add(c.GetType(), false, ticks);
        _partTimes = (part, ticks) => Add(part.GetType(), true, ticks);
        FramePhaseClock.HookTimes = _hookTimes;
        // The part clock lives on the race's runtime: set here when it runs already, else at the first frame.
        if (Engine.EngineRuntime.HasCurrent) WatchParts();
    }

    /// <summary>Sets the part clock on the current runtime unless it is set there already (a frame then allocates nothing for it).</summary>
    private void WatchParts()
    {
        var seam = Game.Race.Actors.ActorBase.PartTimes;
        if (!ReferenceEquals(seam.Current, _partTimes)) seam.Set(_partTimes);
    }

    private readonly Action<Engine.Component, long>? _hookTimes;
    private readonly Action<object, long>? _partTimes;
    private readonly long[] _hookCalls = new long[MaxTypes];
    /// <summary>
    /// True only between Begin and End, so that calls reported outside a measured step do not raise
    /// the calls-a-frame figure.
    /// </summary>
    private bool _inFrame;
    private int _framesRecorded;

    /// <summary>The most hook and part types told apart (the race has a few hundred component types).</summary>
    private const int MaxTypes = 768;

    private static readonly double TickMs = 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Adds one reported duration to the current frame's row, giving a type its column when it is
    /// first seen. Components of the same type share a column, so a cell is their sum.
    /// </summary>
    private void Add(Type type, bool part, long ticks)
    {
        if (!_typeIndex.TryGetValue((type, part), out int index))
        {
            index = _types.Count;
            // With the table full a new type is left out, since its column would run into the next
            // frame's row; types already known go on being timed.
            if (index == MaxTypes) return;
            _typeIndex[(type, part)] = index;
            _types.Add((type, part));
        }
        _hookMs[_frame * MaxTypes + index] += ticks * TickMs;
        if (_inFrame) _hookCalls[index]++;
    }

    /// <summary>Just before the frame's step.</summary>
    public void Begin(int frame)
    {
        // Set before the row is cleared and the step runs, because Add finds its row through this
        // field.
        _frame = frame;
        if (_hooks)
        {
            // Hooks that ran before the first Begin have added their time to row 0, as _frame
            // starts at zero; clearing drops it.
            Array.Clear(_hookMs, frame * MaxTypes, MaxTypes);
            // A race made after this recorder runs on a runtime of its own.
            WatchParts();
        }
        // The clock's counters are emptied here and read in End, so they hold one frame. The
        // thread's CPU time is read last here and first in End, which keeps the recorder's other
        // readings out of it.
        FramePhaseClock.Clear();
        Usage(out _switchStart, out _faultStart);
        _gcStart = GC.CollectionCount(0);
        _cpuStart = ThreadCpuNs();
        _inFrame = true;
    }

    /// <summary>Just after the frame's step.</summary>
    public void End()
    {
        long cpu = ThreadCpuNs();
        _inFrame = false;
        _framesRecorded++;
        Usage(out long switches, out long faults);
        int f = _frame;
        // Nanoseconds to milliseconds: 2,500,000 ns becomes 2.5.
        _cpuMs[f] = (cpu - _cpuStart) / 1e6;
        _switches[f] = switches - _switchStart;
        _faults[f] = faults - _faultStart;
        // The generation 0 count also rises with collections of higher generations, so this covers
        // them all.
        _collections[f] = GC.CollectionCount(0) - _gcStart;
        for (int p = 0; p < Phases; p++) _phaseMs[f * Phases + p] = FramePhaseClock.Ticks[p] * TickMs;
        for (int s = 0; s < Solver; s++) _solverMs[f * Solver + s] = FramePhaseClock.SolverMs[s];
        _rays[f] = FramePhaseClock.RayCount;
        _contacts[f] = FramePhaseClock.ContactPairs;
    }

    /// <summary>Stops timing (the clock and the hook report off).</summary>
    public void Stop()
    {
        // Ends the timing but keeps the recorded arrays, which Print reads afterwards. The part
        // clock is cleared only if a runtime is still current, as it is reached through that
        // runtime.
        FramePhaseClock.Enabled = false;
        FramePhaseClock.HookTimes = null;
        if (_hooks && Engine.EngineRuntime.HasCurrent) Game.Race.Actors.ActorBase.PartTimes.Set(null);
    }

    /// <summary>The report over <paramref name="ms"/> (the frames' wall times) and their racing frame numbers.</summary>
    public void Print(double[] ms, int[] numbers)
    {
        // The race can end before the window is full, so only frames that have a wall time are
        // compared.
        int n = Math.Min(ms.Length, _capacity);
        var all = Enumerable.Range(0, n).ToArray();
        // Frames the machine left alone: no context switch or page fault, and within 20 µs of their CPU time.
        var quiet = all.Where(i => _switches[i] == 0 && _faults[i] == 0 && ms[i] - _cpuMs[i] < 0.02).ToArray();
        // The hook table is left to the second report, where outside disturbance does not blur it.
        Report(ms, numbers, all, "all frames", hooks: false);
        // If fewer than 50 frames were quiet, Report prints one line and no hook table. Where the
        // CPU time reads zero, a frame of 20 µs or more does not count as quiet.
        Report(ms, numbers, quiet, string.Create(CultureInfo.InvariantCulture, $"the {quiet.Length} frames the machine left alone (no context switch or page fault, wall within 20 µs of the thread's CPU time)"), hooks: _hooks);
    }

    /// <summary>
    /// Works on frame indexes, not values: frames selects which rows of the arrays take part, and
    /// ms and numbers are looked up by the same index.
    /// </summary>
    private void Report(double[] ms, int[] numbers, int[] frames, string title, bool hooks)
    {
        var c = CultureInfo.InvariantCulture;
        int n = frames.Length;
        // From 50 frames up, the top 2% holds at least one frame and the middle band at least ten,
        // so the averages below have something to work on.
        if (n < 50)
        {
            Console.WriteLine($"phases over {title}: too few frames to compare");
            return;
        }
        var order = frames.OrderBy(i => ms[i]).ToArray();
        // With 3000 frames the slow group is the last 60 of the order and the middle is positions
        // 1200 to 1799. The order is ascending, so slow[0] is the group's fastest frame and serves
        // as its threshold.
        int slowCount = Math.Max(1, n / 50);
        var slow = order[^slowCount..];
        var middle = order[(n * 2 / 5)..(n * 3 / 5)];
        Console.WriteLine(string.Create(c, $"phases over {title}: the slowest {slowCount} (top 2%, from {ms[slow[0]]:F3} ms) against the middle {middle.Length} (p40-p60, mean {middle.Average(i => ms[i]):F3} ms); ms a frame"));

        var rows = new List<(string Name, Func<int, double> Value)>();
        for (int p = 0; p < Phases; p++)
        {
            // The lambda runs after the loop has ended and would then see the final p, so it
            // captures a copy made in this pass; stage below is copied for the same reason.
            int phase = p;
            if ((FramePhase)p == FramePhase.PhysicsSolver)
            {
                rows.Add(("physics solver", i => _phaseMs[i * Phases + phase]));
                for (int s = 0; s < Solver; s++)
                {
                    int stage = s;
                    // The leading spaces mark a detail of the row above. Later steps test for them
                    // to leave the row out of the shares, the largest phases and the top three.
                    rows.Add(("  solver: " + FramePhaseClock.SolverStages[s], i => _solverMs[i * Solver + stage]));
                }
                continue;
            }
            rows.Add((PhaseName((FramePhase)p), i => _phaseMs[i * Phases + phase]));
        }
        // What remains of the wall time after the phases. Ray queries are left out of the sum
        // because they run within other phases and would be subtracted twice.
        rows.Add(("(not in a phase)", i => ms[i] - Enumerable.Range(0, Phases).Where(p => (FramePhase)p != FramePhase.RayQueries).Sum(p => _phaseMs[i * Phases + p])));
        double excessAll = slow.Average(i => ms[i]) - middle.Average(i => ms[i]);
        Console.WriteLine(string.Create(c, $"  {"phase",-32} {"all",8} {"middle",8} {"slow",8} {"excess",8} {"share",6}"));
        foreach (var (name, value) in rows)
        {
            double all = frames.Average(value), mid = middle.Average(value), hi = slow.Average(value);
            // Rows under half a microsecond both overall and in the slow frames would print as
            // noise.
            if (all < 0.0005 && hi < 0.0005) continue;
            // The share is the row's excess over the whole frame's: 0.3 ms of 0.6 ms prints as
            // 50%. Detail and ray rows get none, as their time is already counted elsewhere.
            Console.WriteLine(string.Create(c, $"  {name,-32} {all,8:F4} {mid,8:F4} {hi,8:F4} {hi - mid,8:F4} {(name.StartsWith(' ') || name.Contains("ray") ? "" : ((hi - mid) / excessAll).ToString("P0", c)),6}"));
        }
        Console.WriteLine(string.Create(c, $"  {"frame",-32} {frames.Average(i => ms[i]),8:F4} {middle.Average(i => ms[i]),8:F4} {slow.Average(i => ms[i]),8:F4} {excessAll,8:F4}"));
        Console.WriteLine(string.Create(c, $"  ray queries a frame: middle {middle.Average(i => _rays[i]):F0}, slow {slow.Average(i => _rays[i]):F0}; contacts a frame: middle {middle.Average(i => _contacts[i]):F1}, slow {slow.Average(i => _contacts[i]):F1}"));

        // The machine's share: time off the CPU, page faults and collections inside the frame.
        double Off(int i) => ms[i] - _cpuMs[i];
        Console.WriteLine(string.Create(c,
            $"  on the CPU: middle {middle.Average(i => _cpuMs[i]):F4} ms (off it {middle.Average(Off):F4}), slow {slow.Average(i => _cpuMs[i]):F4} ms (off it {slow.Average(Off):F4}); " +
            $"slow frames with a context switch {slow.Count(i => _switches[i] > 0)} of {slowCount} (middle {middle.Count(i => _switches[i] > 0) * 100.0 / middle.Length:F0}%), " +
            $"a page fault {slow.Count(i => _faults[i] > 0)} (middle {middle.Count(i => _faults[i] > 0) * 100.0 / middle.Length:F0}%), a collection {slow.Count(i => _collections[i] > 0)}"));
        // Sorted by CPU time separately, so its percentiles may come from other frames than the
        // wall time's. With 3000 frames p50 is position 1500 and p99 position 2970.
        var cpuOrder = frames.OrderBy(i => _cpuMs[i]).ToArray();
        Console.WriteLine(string.Create(c,
            $"  thread CPU time a frame: p50 {_cpuMs[cpuOrder[n / 2]]:F3} ms, p99 {_cpuMs[cpuOrder[Math.Min(n - 1, n * 99 / 100)]]:F3} ms, max {_cpuMs[cpuOrder[^1]]:F3} ms (wall p50 {ms[order[n / 2]]:F3}, p99 {ms[order[Math.Min(n - 1, n * 99 / 100)]]:F3})"));

        Console.WriteLine("  the slowest frames: number, wall ms, CPU ms, switches/faults, contacts, rays, how much slower than the middle its six largest phases ran (their median ratio: about the frame's own ratio when the whole frame ran slower), the phases most above their median");
        // Indexes into rows of the six phases with the highest mean in the middle frames; names
        // opening with a bracket are skipped, which drops the remainder row.
        var big = Enumerable.Range(0, rows.Count).Where(r => !rows[r].Name.StartsWith(' ') && !rows[r].Name.Contains("ray") && !rows[r].Name.StartsWith('('))
            .OrderByDescending(r => middle.Average(rows[r].Value)).Take(6).ToArray();
        var bigMiddle = big.Select(r => middle.Average(rows[r].Value)).ToArray();
        double frameMiddle = middle.Average(i => ms[i]);
        // Medians are taken over all the frames of this report, slow ones included; a few extreme
        // frames hardly move them.
        var medians = new double[rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var values = frames.Select(rows[r].Value).OrderBy(v => v).ToArray();
            medians[r] = values[n / 2];
        }
        var hookMedians = new double[_types.Count];
        if (hooks)
            for (int t = 0; t < _types.Count; t++)
            {
                var values = frames.Select(i => _hookMs[i * MaxTypes + t]).OrderBy(v => v).ToArray();
                hookMedians[t] = values[n / 2];
            }
        // Reversed so that the slowest frame comes first.
        foreach (int i in slow.Reverse().Take(12))
        {
            // Unlike the six largest phases, this choice admits the remainder row, so time spent
            // outside the phases can be named as a cause.
            var top = Enumerable.Range(0, rows.Count).Where(r => !rows[r].Name.StartsWith(' ') && !rows[r].Name.Contains("ray"))
                .Select(r => (rows[r].Name, Over: rows[r].Value(i) - medians[r])).OrderByDescending(t => t.Over).Take(3)
                .Select(t => string.Create(c, $"{t.Name} +{t.Over:F3}"));
            // The floor of 1e-6 keeps a phase that took no time in the middle frames from dividing
            // by zero.
            var ratios = big.Select((r, k) => rows[r].Value(i) / Math.Max(1e-6, bigMiddle[k])).OrderBy(x => x).ToArray();
            // Median of the sorted ratios, averaging the two central ones: 1.0, 1.1, 1.2, 1.4,
            // 1.5, 3.0 give 1.3. One phase that spikes does not lift it, so a high value means
            // that the phases slowed together.
            double spread = (ratios[(ratios.Length - 1) / 2] + ratios[ratios.Length / 2]) / 2;
            Console.WriteLine(string.Create(c, $"    #{numbers[i]} {ms[i]:F3} {_cpuMs[i]:F3} {_switches[i]}/{_faults[i]} {_contacts[i]} {_rays[i]} x{ms[i] / frameMiddle:F2} (phases x{spread:F2}): ") + string.Join(", ", top)
                + (hooks ? "; hooks " + string.Join(", ", Enumerable.Range(0, _types.Count).Select(t => (t, Over: _hookMs[i * MaxTypes + t] - hookMedians[t])).OrderByDescending(x => x.Over).Take(3)
                    .Select(x => string.Create(c, $"{(_types[x.t].Part ? "- " : "")}{_types[x.t].Type.Name} +{x.Over:F3}"))) : ""));
        }
        // Put back in race order, as slow is sorted by time. Frames 100, 160, 220 and 225 give "60
        // x2, 5 x1"; one dominant gap hints at periodic work.
        var slowNumbers = slow.Select(i => numbers[i]).OrderBy(x => x).ToArray();
        var gaps = slowNumbers.Zip(slowNumbers.Skip(1), (a, b) => b - a).GroupBy(g => g).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key} x{g.Count()}");
        Console.WriteLine("  gaps between slow frames (frames): " + string.Join(", ", gaps));

        if (!hooks || _types.Count == 0) return;
        Console.WriteLine("  component hooks by type, and (as \"- part\") the racers' own parts inside their hooks (ms a frame: all, middle, slow, excess), the 45 largest:");
        var hookRows = Enumerable.Range(0, _types.Count).Select(t =>
        {
            double all = frames.Average(i => _hookMs[i * MaxTypes + t]);
            double mid = middle.Average(i => _hookMs[i * MaxTypes + t]), hi = slow.Average(i => _hookMs[i * MaxTypes + t]);
            // Calls are averaged over every recorded frame, not just this report's. Sorting by the
            // larger of mean and excess also brings up a type that is cheap on average but costly
            // in slow frames.
            return ((_types[t].Part ? "- " : "") + _types[t].Type.Name, all, mid, hi, calls: _hookCalls[t] / (double)Math.Max(1, _framesRecorded));
        }).OrderByDescending(r => Math.Max(r.all, r.hi - r.mid)).Take(45);
        foreach (var (name, all, mid, hi, calls) in hookRows)
            Console.WriteLine(string.Create(c, $"    {name,-40} {all,8:F4} {mid,8:F4} {hi,8:F4} {hi - mid,8:F4} {calls,7:F1} calls a frame"));
    }

    /// <summary>
    /// Report selects rows by their text, so a new name containing "ray", or opening with a space
    /// or a bracket, changes how the row is treated.
    /// </summary>
    private static string PhaseName(FramePhase p) => p switch
    {
        FramePhase.UiInput => "interface input",
        FramePhase.FixedHooks => "fixed-step hooks",
        FramePhase.PhysicsSyncIn => "physics sync in",
        FramePhase.PhysicsSyncOut => "physics sync out",
        FramePhase.PhysicsCollect => "physics contacts collected",
        FramePhase.PhysicsDispatch => "physics contact hooks",
        FramePhase.FixedRoutines => "fixed routines",
        FramePhase.FrameHooks => "frame hooks",
        FramePhase.LateHooks => "late frame hooks",
        FramePhase.Ui => "interface",
        FramePhase.EndOfFrame => "end of frame",
        FramePhase.RayQueries => "(of which ray queries)",
        _ => p.ToString().ToLowerInvariant(),
    };

    // ---- the thread's own figures (Linux; zeros elsewhere) ----------------------------------------------------

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        /// <summary>
        /// Both fields are 64 bits wide, as in the C library's structure on 64-bit Linux.
        /// </summary>
        public long Seconds;
        public long Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        /// <summary>
        /// The native call fills this by position, so unused fields must stay and the order must
        /// hold: 18 fields of 8 bytes, 144 bytes in all.
        /// </summary>
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, out Rusage usage);

    /// <summary>
    /// Starts true outside Linux and turns true when the library cannot be loaded, so the failed
    /// load is not tried for every frame.
    /// </summary>
    private static bool _noLibc = !OperatingSystem.IsLinux();

    /// <summary>
    /// CPU time used so far by the calling thread, in nanoseconds, or 0 if it cannot be read. Begin
    /// and End must therefore run on the thread that steps the race.
    /// </summary>
    internal static long ThreadCpuNs()
    {
        if (_noLibc) return 0;
        try
        {
            // CLOCK_THREAD_CPUTIME_ID
            return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
        }
        catch (DllNotFoundException)
        {
            _noLibc = true;
            return 0;
        }
    }

    /// <summary>
    /// Running totals for the calling thread; both stay zero when the call is unavailable or fails,
    /// which makes the frame's differences zero too.
    /// </summary>
    private static void Usage(out long switches, out long faults)
    {
        switches = faults = 0;
        if (_noLibc) return;
        // RUSAGE_THREAD
        if (GetRusage(1, out var u) != 0) return;
        switches = u.VoluntarySwitches + u.InvoluntarySwitches;
        faults = u.MinorFaults + u.MajorFaults;
    }
}

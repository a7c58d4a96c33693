using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Bench.Probes;

/// <summary>
/// Every object a probe's measured window allocates, with its call stack: the probe runs again in a child process
/// whose runtime starts with an event pipe session on the GC's per-object allocation events (which only a session
/// present at start-up sees on every allocation), written to a file; the child marks the window's start and end, and
/// the objects between the marks are grouped by type and allocating path. Both allocation keywords are on, so the
/// runtime logs every allocation on its own (with only the high-rate one it folds a type's allocations into the next
/// event at its adapted rate, and that event then counted into the window objects made before it, with the path of
/// the one that happened to carry them). Slows the child a lot: its frame times are not figures.
/// </summary>
internal static class AllocationObjects
{
    /// <summary>The game methods of a path: deep enough to tell the sites apart, shallow enough that the inlining of callers further up does not split them.</summary>
    private const int Depth = 4;

    public const string ChildVariable = "BENCH_OBJECTS_CHILD";

    /// <summary>The child's window marks.</summary>
    [EventSource(Name = "Bench-Window")]
    public sealed class Marks : EventSource
    {
        public static readonly Marks Log = new();

        [Event(1)] public void WindowStart() => WriteEvent(1);
        [Event(2)] public void WindowEnd() => WriteEvent(2);
        /// <summary>The window's frame <paramref name="frame"/> comes next (its objects are listed with their frames).</summary>
        [Event(3)] public void Frame(int frame) => WriteEvent(3, frame);
    }

    /// <summary>This process is the traced child.</summary>
    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    /// <summary>The runtime settings that start the child's trace session (read by a runtime at its start).</summary>
    private static readonly string[] TraceVariables =
        ["DOTNET_EnableEventPipe", "DOTNET_EventPipeOutputPath", "DOTNET_EventPipeCircularMB", "DOTNET_ETW_ObjectAllocationEventsPerTypePerSec", "DOTNET_EventPipeConfig"];

    /// <summary>
    /// In the traced child: takes the trace settings out of the environment the child's own processes inherit. The
    /// composed game starts the local servers as a process of their own; with the settings inherited, their runtime
    /// wrote its session to the same file and replaced the child's trace (its objects came out as none). This runtime
    /// has read them already, so its own session goes on.
    /// </summary>
    public static void KeepTraceToSelf()
    {
        if (!IsChild) return;
        foreach (var name in TraceVariables) Environment.SetEnvironmentVariable(name, null);
    }

    /// <summary>Runs the probe with <paramref name="args"/> (without the objects switch) in a traced child and prints the window's objects.</summary>
    public static int RunTraced(string[] args, int count = 200)
    {
        string trace = Path.Combine(Path.GetTempPath(), $"objects-{Environment.ProcessId}.nettrace");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        string entry = typeof(AllocationObjects).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Bench", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[ChildVariable] = "1";
        start.Environment[TraceVariables[0]] = "1";
        start.Environment[TraceVariables[1]] = trace;
        start.Environment[TraceVariables[2]] = "2048";
        // The runtime logs a type's allocations at a rate it adapts to how often the type was allocated lately
        // (100 events a second a type by default): after a busy warm-up a rare allocation of a common type (a list's
        // array) was folded into a later event that never came. A thousand a second keeps every allocation of a type
        // allocated less than twice a millisecond.
        start.Environment[TraceVariables[3]] = Environment.GetEnvironmentVariable("BENCH_OBJECTS_RATE") ?? "1000";
        // GC, loader, JIT, type and per-object allocation (high and low rate: every object) keywords; the window
        // marks. BENCH_OBJECTS_SAMPLED=1 leaves the low rate out (a smaller trace, folded counts).
        string keywords = Environment.GetEnvironmentVariable("BENCH_OBJECTS_SAMPLED") == "1" ? "0x280019" : "0x2280019";
        start.Environment[TraceVariables[4]] = $"Microsoft-Windows-DotNETRuntime:{keywords}:5,Bench-Window:0xFFFFFFFF:5";
        using (var child = Process.Start(start)!) child.WaitForExit();
        try
        {
            Print(Read(trace), count);
        }
        finally
        {
            File.Delete(trace);
        }
        return 0;
    }

    /// <summary>
    /// "probe objects TRACE": the objects of a trace another process wrote (a test run with the environment of
    /// <see cref="RunTraced"/> and the <see cref="Marks"/> around the frames it looks at); the trace is kept.
    /// </summary>
    public static int PrintTrace(string[] args)
    {
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("probe objects TRACE (a .nettrace file written with the window marks)");
            return 2;
        }
        Print(Read(args[0]), args.Length > 1 && int.TryParse(args[1], out int n) ? n : 80);
        return 0;
    }

    private static List<(string Type, string Path, long Objects, long Bytes, string Frames)> Read(string trace)
    {
        var types = new TypeBook();
        var sites = new Dictionary<(ulong, string), (long Objects, long Bytes)>();
        var frames = new Dictionary<(ulong, string), List<string>>();
        bool inside = false;
        int window = 0, frame = -1;
        int mainThread = -1;
        int depth = int.TryParse(Environment.GetEnvironmentVariable("BENCH_OBJECTS_DEPTH"), out int d) && d > 0 ? d : Depth;
        string etlx = TraceLog.CreateFromEventPipeDataFile(trace);
        try
        {
            using var log = new TraceLog(etlx);
            foreach (var e in log.Events)
            {
                if (e.ProviderName == "Bench-Window")
                {
                    if (e.ID == (TraceEventID)3)
                    {
                        frame = (int)e.PayloadValue(0);
                        continue;
                    }
                    inside = e.ID == (TraceEventID)1;
                    if (inside)
                    {
                        window++;
                        frame = -1;
                    }
                    mainThread = e.ThreadID;
                    continue;
                }
                if (e is GCBulkTypeTraceData bulk)
                {
                    for (int i = 0; i < bulk.Count; i++) types.Add(bulk.Values(i));
                    continue;
                }
                if (e is ModuleLoadUnloadTraceData module)
                {
                    types.AddModule((ulong)module.ModuleID, module.ModuleILPath);
                    continue;
                }
                // The window's bytes are the main thread's (the probe counts that thread's allocations only).
                if (!inside || e is not GCSampledObjectAllocationTraceData sample || e.ThreadID != mainThread) continue;
                string path = Describe(e.CallStack(), depth);
                sites.TryGetValue((sample.TypeID, path), out var seen);
                sites[(sample.TypeID, path)] = (seen.Objects + sample.ObjectCountForTypeSample, seen.Bytes + sample.TotalSizeForTypeSample);
                if (frame < 0) continue;
                if (!frames.TryGetValue((sample.TypeID, path), out var at)) frames[(sample.TypeID, path)] = at = [];
                string mark = window > 1 ? string.Create(CultureInfo.InvariantCulture, $"w{window}#{frame}") : string.Create(CultureInfo.InvariantCulture, $"#{frame}");
                if (at.Count < 8 && !at.Contains(mark)) at.Add(mark);
            }
        }
        finally
        {
            File.Delete(etlx);
        }
        using (types)
            return sites.Select(kv => (types.Name(kv.Key.Item1), kv.Key.Item2, kv.Value.Objects, kv.Value.Bytes,
                frames.TryGetValue(kv.Key, out var at) ? string.Join(", ", at) : "")).OrderByDescending(s => s.Bytes).ToList();
    }

    /// <summary>
    /// Type names from the trace: the runtime's type events give a type's module, its metadata token and its type
    /// parameters (an array's element), not its name; the name is read from the module's metadata.
    /// </summary>
    private sealed class TypeBook : IDisposable
    {
        private readonly Dictionary<ulong, (ulong Module, int Token, bool Array, ulong[] Parameters)> _types = [];
        private readonly Dictionary<ulong, string> _modulePaths = [];
        private readonly Dictionary<ulong, System.Reflection.Metadata.MetadataReader?> _readers = [];
        private readonly List<IDisposable> _open = [];

        public void Add(GCBulkTypeValues v)
        {
            var parameters = new ulong[v.TypeParameterCount];
            for (int i = 0; i < parameters.Length; i++) parameters[i] = v.TypeParameterID(i);
            _types[v.TypeID] = (v.ModuleID, v.TypeNameID, (v.Flags & TypeFlags.Array) != 0, parameters);
        }

        public void AddModule(ulong id, string path)
        {
            if (!string.IsNullOrEmpty(path)) _modulePaths[id] = path;
        }

        public string Name(ulong id, int depth = 0)
        {
            if (!_types.TryGetValue(id, out var t) || depth > 6) return $"type 0x{id:x}";
            if (t.Array && t.Parameters.Length == 1) return Name(t.Parameters[0], depth + 1) + "[]";
            string name = Definition(t.Module, t.Token) ?? $"type 0x{id:x}";
            if (t.Parameters.Length == 0) return name;
            int tick = name.IndexOf('`');
            if (tick > 0) name = name[..tick];
            return name + "<" + string.Join(",", t.Parameters.Select(p => Name(p, depth + 1))) + ">";
        }

        private string? Definition(ulong module, int token)
        {
            if (!_readers.TryGetValue(module, out var reader))
            {
                reader = null;
                try
                {
                    if (_modulePaths.TryGetValue(module, out var path) && File.Exists(path))
                    {
                        var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
                        _open.Add(pe);
                        reader = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
                    }
                }
                catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException)
                {
                    reader = null;
                }
                _readers[module] = reader;
            }
            if (reader is null || (token >> 24) != 0x02) return null;
            var handle = System.Reflection.Metadata.Ecma335.MetadataTokens.TypeDefinitionHandle(token & 0xFFFFFF);
            var def = reader.GetTypeDefinition(handle);
            string own = reader.GetString(def.Name);
            var outer = def.GetDeclaringType();
            if (!outer.IsNil) return Definition(module, System.Reflection.Metadata.Ecma335.MetadataTokens.GetToken(outer)) + "+" + own;
            string ns = reader.GetString(def.Namespace);
            return ns.Length > 0 ? ns + "." + own : own;
        }

        public void Dispose()
        {
            foreach (var o in _open) o.Dispose();
        }
    }

    /// <summary>BENCH_OBJECTS_RAW=1: a path is every frame of the stack, not only the game's (with BENCH_OBJECTS_DEPTH frames).</summary>
    private static readonly bool Raw = Environment.GetEnvironmentVariable("BENCH_OBJECTS_RAW") == "1";

    /// <summary>The game and engine methods of the stack, innermost first (the runtime's frames and the probe's own left off).</summary>
    private const string ProbesOwn = "(the probe's own, between frames)";

    private static string Describe(TraceCallStack? stack, int depth)
    {
        var game = new List<string>();
        string? first = null;
        if (Raw)
        {
            // Every frame, the runtime's and unresolved ones (as their addresses) too.
            for (var s = stack; s is not null && game.Count < depth; s = s.Caller)
                game.Add(string.IsNullOrEmpty(s.CodeAddress.FullMethodName) ? $"0x{s.CodeAddress.Address:x}" : s.CodeAddress.FullMethodName);
            return string.Join(" < ", game);
        }
        for (var s = stack; s is not null && game.Count < depth; s = s.Caller)
        {
            string name = s.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(name)) continue;
            int paren = name.IndexOf('(', StringComparison.Ordinal);
            if (paren > 0) name = name[..paren];
            if (name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal) || name.StartsWith("Interop+", StringComparison.Ordinal))
            {
                first ??= name;
                continue;
            }
            // Reached the probe with no game method on the way: the probe's own work between frames (its clock and
            // tiering reads), which the frames' byte counts leave out.
            if (name.StartsWith("Bench.Probes.", StringComparison.Ordinal))
            {
                if (game.Count == 0) return ProbesOwn;
                break;
            }
            if (name.StartsWith("Engine.EngineRuntime.", StringComparison.Ordinal) || name.StartsWith("Engine.MainThreadContext.", StringComparison.Ordinal)) continue;
            game.Add(name);
        }
        string path = string.Join(" < ", game);
        return first is null ? path : $"[{first}] {path}";
    }

    /// <summary>
    /// A string whose innermost frame is the game's own: made by no method of the runtime's library, so the compiler
    /// made it, for a literal of a method it compiled at that call.
    /// </summary>
    private static bool IsLiteral(string type, string path) =>
        type == "System.String" && !path.StartsWith('[') && !path.StartsWith("System.", StringComparison.Ordinal);

    private static void Print(List<(string Type, string Path, long Objects, long Bytes, string Frames)> sites, int count)
    {
        var c = CultureInfo.InvariantCulture;
        long own = sites.Where(s => s.Path == ProbesOwn).Sum(s => s.Bytes);
        sites = sites.Where(s => s.Path != ProbesOwn).ToList();
        Console.WriteLine(string.Create(c, $"objects allocated in the window: {sites.Sum(s => s.Objects)}, {sites.Sum(s => s.Bytes)} B, at {sites.Count} sites (and {own} B of the probe's own between frames, left out)"));
        long literals = sites.Where(s => IsLiteral(s.Type, s.Path)).Sum(s => s.Bytes);
        if (literals > 0)
            Console.WriteLine(string.Create(c, $"  of them {literals} B in strings with no allocating method of the runtime's below the game's (marked 'literal'): the string literals of methods compiled then, which the thread's byte count leaves out"));
        foreach (var (type, path, objects, bytes, frames) in sites.Take(count))
            Console.WriteLine(string.Create(c, $"{bytes,9} B {objects,6} x {type}{(IsLiteral(type, path) ? " (literal)" : "")}\n            {path}{(frames.Length > 0 ? "\n            at frames " + frames : "")}"));
    }
}

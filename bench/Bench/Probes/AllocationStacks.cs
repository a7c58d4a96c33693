using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Bench.Probes;

/// <summary>
/// The call stacks of the runtime's allocation ticks (one about every 100 KB allocated) while a trace session of this
/// process runs: an event pipe session on the runtime's GC, JIT and loader events written to a file, then read back
/// with the methods' names. Each tick counts for the allocating method outside the runtime's own libraries and the
/// path of game methods that led to it. The diagnostics libraries come with BenchmarkDotNet. The session slows the
/// frames it covers, so the frame times of a run with stacks are not figures.
/// </summary>
internal sealed class AllocationStacks : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"race-probe-{Environment.ProcessId}.nettrace");
    private readonly EventPipeSession _session;
    private readonly FileStream _file;
    private readonly Task _copy;

    public AllocationStacks()
    {
        var keywords = ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader;
        var providers = new[] { new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose, (long)keywords) };
        _session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 256);
        _file = File.Create(_path);
        _copy = Task.Run(() => _session.EventStream.CopyTo(_file));
    }

    /// <summary>
    /// Ends the session and answers the allocating sites (method and type) by the bytes their ticks stand for, most
    /// first, each with the path of its heaviest tick.
    /// </summary>
    public List<(string Site, string Path, string Type, int Ticks, long Bytes)> Stop(int count)
    {
        _session.Stop();
        _copy.Wait();
        _file.Dispose();
        var sites = new Dictionary<(string Site, string Type), (int Ticks, long Bytes, string Path, long Heaviest)>();
        string etlx = TraceLog.CreateFromEventPipeDataFile(_path);
        try
        {
            using var log = new TraceLog(etlx);
            foreach (var e in log.Events)
            {
                if (e is not GCAllocationTickTraceData tick) continue;
                var (site, path) = Describe(e.CallStack());
                var key = (site, tick.TypeName ?? "?");
                sites.TryGetValue(key, out var seen);
                long bytes = tick.AllocationAmount64;
                sites[key] = (seen.Ticks + 1, seen.Bytes + bytes, bytes > seen.Heaviest ? path : seen.Path, Math.Max(bytes, seen.Heaviest));
            }
        }
        finally
        {
            File.Delete(etlx);
        }
        return sites.OrderByDescending(kv => kv.Value.Bytes).Take(count)
            .Select(kv => (kv.Key.Site, kv.Value.Path, kv.Key.Type, kv.Value.Ticks, kv.Value.Bytes)).ToList();
    }

    /// <summary>The first method outside the runtime's libraries, and the game and engine methods up the stack from it (the probe's own left off).</summary>
    private static (string Site, string Path) Describe(TraceCallStack? stack)
    {
        var game = new List<string>();
        for (var s = stack; s is not null && game.Count < 12; s = s.Caller)
        {
            string name = s.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(name) || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
                || name.StartsWith("Interop", StringComparison.Ordinal))
                continue;
            if (name.StartsWith("Bench.Probes.", StringComparison.Ordinal) || name.StartsWith("Bench.Program", StringComparison.Ordinal)) break;
            game.Add(Short(name));
        }
        return game.Count == 0 ? ("(runtime only)", "") : (game[0], string.Join(" < ", game.Skip(1)));
    }

    /// <summary>A method's name without its parameter list.</summary>
    private static string Short(string name)
    {
        int paren = name.IndexOf('(', StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    public void Dispose()
    {
        _session.Dispose();
        _file.Dispose();
        if (File.Exists(_path)) File.Delete(_path);
    }
}

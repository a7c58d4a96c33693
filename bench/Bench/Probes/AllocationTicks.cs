using System.Diagnostics.Tracing;

namespace Bench.Probes;

/// <summary>
/// The runtime's allocation ticks (one about every 100 KB a heap allocates) while switched on: the type of the object
/// that crossed each tick, with the bytes the ticks stand for. The events arrive on the listener's own thread a little
/// after the allocation, so a tick is counted by type, not by frame.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (int Ticks, long Bytes)> _byType = [];
    private readonly object _gate = new();
    private volatile bool _on;

    public void Switch(bool on) => _on = on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        string type = Payload(e, "TypeName") as string ?? "?";
        long bytes = Payload(e, "AllocationAmount64") is { } amount ? Convert.ToInt64(amount, System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (_gate)
        {
            _byType.TryGetValue(type, out var seen);
            _byType[type] = (seen.Ticks + 1, seen.Bytes + bytes);
        }
    }

    private static object? Payload(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames!.IndexOf(name);
        return i >= 0 && e.Payload is { } p && i < p.Count ? p[i] : null;
    }

    /// <summary>The types with the most ticks, most first.</summary>
    public List<(string Type, int Ticks, long Bytes)> Top(int count)
    {
        lock (_gate)
            return _byType.Select(kv => (kv.Key, kv.Value.Ticks, kv.Value.Bytes)).OrderByDescending(t => t.Bytes).Take(count).ToList();
    }
}

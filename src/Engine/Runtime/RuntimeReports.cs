namespace Engine;

/// <summary>
/// The listeners of one runtime's reports (<see cref="RuntimeReport{T}"/>, <see cref="RuntimeReport"/>): what the
/// game tells beside what it does, for a tool or a test that watches this runtime. They go with the runtime, so no
/// listener outlives the run or the test that added it. Main thread.
/// </summary>
public sealed class RuntimeReports
{
    private readonly Dictionary<object, Delegate> _listeners = new();

    internal void Add(object report, Delegate listener) =>
        _listeners[report] = Delegate.Combine(_listeners.GetValueOrDefault(report), listener)!;

    internal void Remove(object report, Delegate listener)
    {
        if (!_listeners.TryGetValue(report, out var current)) return;
        if (Delegate.Remove(current, listener) is { } left) _listeners[report] = left;
        else _listeners.Remove(report);
    }

    internal Delegate? Of(object report) => _listeners.GetValueOrDefault(report);

    /// <summary>True when <paramref name="report"/> has a listener in this runtime.</summary>
    public bool IsHeard(object report) => _listeners.ContainsKey(report);
}

namespace Engine;

/// <summary>
/// A report with a value that the game makes beside what it does (a sound asked for, a toast queued, a vibration
/// played), heard by whoever listens on the current runtime: a tool or a test, never the game's own wiring, which
/// calls its owners directly. Its listeners are the runtime's (<see cref="EngineRuntime.Reports"/>): a new runtime
/// starts with none. Main thread.
/// </summary>
public sealed class RuntimeReport<T>
{
    public RuntimeReport(string name) => Name = name;

    /// <summary>What the report tells, for a reader of the code and a failure's message.</summary>
    public string Name { get; }

    /// <summary>Hears the report on the current runtime until <see cref="Unlisten"/> or the runtime's end.</summary>
    public void Listen(Action<T> listener) => EngineRuntime.Current.Reports.Add(this, listener);

    public void Unlisten(Action<T> listener) => EngineRuntime.CurrentOrNull?.Reports.Remove(this, listener);

    /// <summary>Tells the current runtime's listeners (none: nothing happens).</summary>
    public void Raise(T value) => (EngineRuntime.CurrentOrNull?.Reports.Of(this) as Action<T>)?.Invoke(value);

    public override string ToString() => Name;
}

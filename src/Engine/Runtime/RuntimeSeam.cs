namespace Engine;

/// <summary>
/// A stand-in that a tool or a test puts in place of one of the game's own ways out or sources (a clock, a random
/// draw, a sender, a data source, an observer) for the current runtime. The game reads <see cref="Current"/> where it
/// would otherwise use its own; none set, it uses its own. Stand-ins are the runtime's (<see cref="EngineRuntime.Seams"/>):
/// a new runtime starts with none, so no stand-in outlives the run or the test that set it, and the game's own wiring
/// never sets one. Set on the main thread; read from any thread.
/// </summary>
public sealed class RuntimeSeam<T> where T : class
{
    public RuntimeSeam(string name) => Name = name;

    /// <summary>What the seam stands in for, for a reader of the code and a failure's message.</summary>
    public string Name { get; }

    /// <summary>The stand-in set on the current runtime; null when none is set or no runtime is current.</summary>
    public T? Current => EngineRuntime.CurrentOrNull?.Seams.Of(this) as T;

    /// <summary>True when a stand-in is set on the current runtime.</summary>
    public bool IsSet => Current is not null;

    /// <summary>Sets the stand-in on the current runtime (null takes it away).</summary>
    public void Set(T? standIn) => EngineRuntime.Current.Seams.Set(this, standIn);

    /// <summary>Sets the stand-in until the returned scope is disposed, which puts back what was set before.</summary>
    public IDisposable Use(T standIn)
    {
        var runtime = EngineRuntime.Current;
        var before = runtime.Seams.Of(this);
        runtime.Seams.Set(this, standIn);
        return new Restore(runtime, this, before);
    }

    public override string ToString() => Name;

    private sealed class Restore(EngineRuntime runtime, object seam, object? before) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            runtime.Seams.Set(seam, before);
        }
    }
}

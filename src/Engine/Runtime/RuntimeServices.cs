namespace Engine;

/// <summary>
/// The services of one runtime: one object per type, made on first use and gone with the runtime. A class that keeps
/// state for the whole run (a manager, a registry, the race's storage) keeps it in an object of this table, not in
/// static fields, and reads it through <see cref="Of{T}"/>: a new runtime starts every service afresh, so nothing one
/// run (or one test) left behind reaches the next.
/// </summary>
/// <remarks>
/// The table of the current runtime answers; while no runtime is current a table of its own does. The process's first
/// runtime takes that table over (what the program set up before its window opened belongs to its runtime); a later
/// runtime starts empty, and what was left in that table between two runtimes (a test's, a worker's late write) is let
/// go, so no run inherits another's. Reads from other threads (network, audio) need no lock; a miss makes the object
/// under a lock, so two threads never make two.
/// </remarks>
public sealed class RuntimeServices : IDisposable
{
    private static int _slotCount;
    private static readonly Lock UnownedGate = new();
    // The table that answers while no runtime is current: taken over by the process's first runtime.
    private static RuntimeServices _unowned = new();
    private static bool _firstTaken;

    private readonly Lock _gate = new();
    private object?[] _slots = new object?[64];
    private bool _disposed;

    /// <summary>The table of the current runtime (or, while none is, the table the next runtime takes over).</summary>
    public static RuntimeServices Current => EngineRuntime.CurrentOrNull?.Services ?? Volatile.Read(ref _unowned);

    /// <summary>The current runtime's <typeparamref name="T"/>, made on first use.</summary>
    public static T Of<T>() where T : class, new() => Current.Get<T>();

    /// <summary>
    /// The table of a runtime being made: the one that answered while no runtime was current for the process's first
    /// runtime, an empty one for any later runtime (the table left between runtimes is then let go). An empty table
    /// answers while no runtime is current from now on.
    /// </summary>
    internal static RuntimeServices ForNewRuntime()
    {
        RuntimeServices taken;
        bool first;
        lock (UnownedGate)
        {
            taken = _unowned;
            first = !_firstTaken;
            _firstTaken = true;
            Volatile.Write(ref _unowned, new RuntimeServices());
        }
        if (first) return taken;
        taken.Dispose();
        return new RuntimeServices();
    }

    /// <summary>This table's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int index = Slot<T>.Index;
        var slots = Volatile.Read(ref _slots);
        if ((uint)index < (uint)slots.Length && slots[index] is T found) return found;
        return Make<T>(index);
    }

    /// <summary>This table's <typeparamref name="T"/>, or null when none was made or set.</summary>
    public T? Find<T>() where T : class
    {
        int index = Slot<T>.Index;
        var slots = Volatile.Read(ref _slots);
        return (uint)index < (uint)slots.Length ? slots[index] as T : null;
    }

    /// <summary>Puts <paramref name="value"/> in as this table's <typeparamref name="T"/> (null takes it out).</summary>
    public void Set<T>(T? value) where T : class
    {
        int index = Slot<T>.Index;
        lock (_gate)
        {
            Grow(index);
            Volatile.Write(ref _slots[index], value);
        }
    }

    /// <summary>How many services this table holds.</summary>
    public int Count
    {
        get
        {
            var slots = Volatile.Read(ref _slots);
            int n = 0;
            foreach (var s in slots)
                if (s is not null) n++;
            return n;
        }
    }

    private T Make<T>(int index) where T : class, new()
    {
        lock (_gate)
        {
            Grow(index);
            if (_slots[index] is T raced) return raced;
            var made = new T();
            Volatile.Write(ref _slots[index], made);
            return made;
        }
    }

    private void Grow(int index)
    {
        if (index < _slots.Length) return;
        var bigger = new object?[Math.Max(index + 1, _slots.Length * 2)];
        Array.Copy(_slots, bigger, _slots.Length);
        Volatile.Write(ref _slots, bigger);
    }

    /// <summary>
    /// Ends the table: every service that holds something to let go of (<see cref="IDisposable"/>) is disposed, in the
    /// reverse of the order the slots were first used; one that throws does not stop the others (each failure is
    /// logged).
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        Clear();
    }

    private void Clear()
    {
        object?[] slots;
        lock (_gate)
        {
            slots = _slots;
            Volatile.Write(ref _slots, new object?[slots.Length]);
        }
        for (int i = slots.Length - 1; i >= 0; i--)
        {
            if (slots[i] is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // One index per service type, handed out on the type's first use: the same in every table of the process.
    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}

namespace Engine;

/// <summary>
/// An interface event (a click, a submit) with two kinds of listeners: design-time ones, wired when a screen or
/// template is built (<see cref="AddPersistentListener"/>), and run-time ones that code adds and removes while the
/// game runs (<see cref="AddListener"/>). <see cref="RemoveAllListeners"/> drops only the run-time ones, so a
/// screen's own wiring survives code that re-binds a button.
/// </summary>
/// <remarks>
/// <see cref="Invoke"/> calls the design-time listeners, then the run-time ones, each in the order added. Listeners
/// added or removed during a call take effect from the next call. A listener that throws is logged; the rest still
/// run. Invoking allocates nothing.
/// </remarks>
public sealed class UiEvent
{
    private Action[] _persistent = [];
    private Action[] _runtime = [];

    /// <summary>Number of design-time listeners.</summary>
    public int PersistentListenerCount => _persistent.Length;

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _runtime.Length;

    /// <summary>Adds a design-time listener (kept by <see cref="RemoveAllListeners"/>).</summary>
    public void AddPersistentListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent = [.. _persistent, listener];
    }

    /// <summary>Removes the most recently added design-time listener equal to <paramref name="listener"/>.</summary>
    public bool RemovePersistentListener(Action listener) => RemoveLast(ref _persistent, listener);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = [.. _runtime, listener];
    }

    /// <summary>Removes the most recently added run-time listener equal to <paramref name="listener"/>.</summary>
    public bool RemoveListener(Action listener) => RemoveLast(ref _runtime, listener);

    /// <summary>Removes every run-time listener; design-time listeners stay.</summary>
    public void RemoveAllListeners() => _runtime = [];

    /// <summary>Calls every listener: design-time first, then run-time, each in the order added.</summary>
    public void Invoke()
    {
        Call(_persistent);
        Call(_runtime);
    }

    private static void Call(Action[] listeners)
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static bool RemoveLast(ref Action[] listeners, Action? listener) => ListenerArray.RemoveLast(ref listeners, listener);
}

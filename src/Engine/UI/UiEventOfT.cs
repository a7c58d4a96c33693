namespace Engine;

/// <summary>
/// An interface event with a value (a toggle's state, a slider's value, a field's text): design-time and run-time
/// listeners as on <see cref="UiEvent"/>, with the same calling order and the same survival of design-time
/// listeners through <see cref="RemoveAllListeners"/>.
/// </summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _persistent = [];
    private Action<T>[] _runtime = [];

    public int PersistentListenerCount => _persistent.Length;

    public int ListenerCount => _runtime.Length;

    public void AddPersistentListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent = [.. _persistent, listener];
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime = [.. _runtime, listener];
    }

    public bool RemoveListener(Action<T> listener) => ListenerArray.RemoveLast(ref _runtime, listener);

    /// <summary>Removes every run-time listener; design-time listeners stay.</summary>
    public void RemoveAllListeners() => _runtime = [];

    /// <summary>Calls every listener with <paramref name="value"/>: design-time first, then run-time.</summary>
    public void Invoke(T value)
    {
        Call(_persistent, value);
        Call(_runtime, value);
    }

    private static void Call(Action<T>[] listeners, T value)
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

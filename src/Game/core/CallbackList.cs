namespace Game.Core;

/// <summary>
/// An ordered list of callbacks, called in the order added. Two callbacks are equal when they name the
/// same operation on the same object; removing one takes out the most recently added equal entry.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> _items = new();

    public int Count => _items.Count;

    public bool IsEmpty => _items.Count == 0;

    public void Add(Action callback) => _items.Add(callback);

    public bool Remove(Action callback)
    {
        int index = _items.LastIndexOf(callback);
        if (index < 0) return false;
        _items.RemoveAt(index);
        return true;
    }

    public bool Contains(Action callback) => _items.Contains(callback);

    public void Clear() => _items.Clear();

    /// <summary>
    /// Calls every callback of a snapshot in order. A failing callback is logged and does not keep the
    /// others from running. Callbacks added during the call are not called by it.
    /// </summary>
    public void Invoke()
    {
        if (_items.Count == 0) return;
        var snapshot = _items.ToArray();
        InvokeAll(snapshot);
    }

    /// <summary>Calls what the list holds, then empties it: callbacks added during the call are dropped with it.</summary>
    public void InvokeAndClear()
    {
        if (_items.Count == 0) return;
        var snapshot = _items.ToArray();
        InvokeAll(snapshot);
        _items.Clear();
    }

    private static void InvokeAll(Action[] callbacks)
    {
        foreach (var callback in callbacks)
        {
            try { callback(); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }
    }
}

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
    /// Calls the callbacks in order, as a multicast call does: those added during the call are not called by it, and
    /// a callback that throws ends the call there, the exception going to the caller.
    /// </summary>
    public void Invoke()
    {
        if (_items.Count == 0) return;
        foreach (var callback in _items.ToArray()) callback();
    }

    /// <summary>Calls what the list holds, then empties it: callbacks added during the call are dropped with it.</summary>
    public void InvokeAndClear()
    {
        if (_items.Count == 0) return;
        Invoke();
        _items.Clear();
    }
}

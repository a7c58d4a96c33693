namespace Engine;

/// <summary>A component advanced once per frame by a runtime list, by scaled or unscaled time.</summary>
internal interface IFrameStepped
{
    bool UseUnscaledTime { get; }

    void Advance(float dt);
}

/// <summary>
/// The enabled components of one kind that a runtime advances in one slot of the frame, in enable order. A step may
/// enable or disable components of the list (event handlers, stop callbacks): ones added during a step wait for the
/// next, ones removed are not stepped again, and none is skipped. One that throws is logged without stopping the others.
/// </summary>
internal sealed class SteppedComponents<T> where T : Component, IFrameStepped
{
    private readonly List<T> _items;

    public SteppedComponents(int capacity = 0) => _items = new List<T>(capacity);
    private bool _stepping;
    private int _cursor;
    private int _end;

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index < 0) return;
        _items.RemoveAt(index);
        if (!_stepping) return;
        if (index <= _cursor) _cursor--;
        if (index < _end) _end--;
    }

    public void Step(float scaled, float unscaled)
    {
        _stepping = true;
        try
        {
            _end = _items.Count;
            for (_cursor = 0; _cursor < _end; _cursor++)
            {
                var item = _items[_cursor];
                try { item.Advance(item.UseUnscaledTime ? unscaled : scaled); }
                catch (Exception ex) { Log.Exception(ex, item); }
            }
        }
        finally
        {
            _stepping = false;
        }
    }
}

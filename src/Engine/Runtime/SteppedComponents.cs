namespace Engine;

/// <summary>A component advanced once per frame by a runtime list, by scaled or unscaled time.</summary>
internal interface IFrameStepped
{
    bool UseUnscaledTime { get; }

    void Advance(float dt);
}

/// <summary>
/// The enabled components of one kind that a runtime advances in one slot of the frame, in enable order. A step may
/// enable or disable components of the list (event handlers, stop callbacks): it walks a count taken up front and
/// re-checks the bound, and one that throws is logged without stopping the others.
/// </summary>
internal sealed class SteppedComponents<T> where T : Component, IFrameStepped
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);

    public void Step(float scaled, float unscaled)
    {
        int n = _items.Count;
        for (int i = 0; i < n && i < _items.Count; i++)
        {
            var item = _items[i];
            try { item.Advance(item.UseUnscaledTime ? unscaled : scaled); }
            catch (Exception ex) { Log.Exception(ex, item); }
        }
    }
}

namespace Game.Race.Items;

/// <summary>
/// The listeners of an item's count change, called in the order added. Room for a few is made with the item, so
/// the HUD's item buttons and rank rows that listen to a picked-up item add themselves without allocating; the
/// list is emptied when the item instance serves a new item. Main thread only.
/// </summary>
public sealed class TrackItemCountCallback
{
    private readonly List<Action> _listeners = new(4);

    public int Count => _listeners.Count;

    public void Add(Action listener) => _listeners.Add(listener);

    public void Clear() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}

namespace Game.Race.Actors;

/// <summary>
/// The per-frame or per-step work of a racer's active action states, run in the order it was added. Adding and
/// removing (the <c>+=</c> and <c>-=</c> of an event) allocate nothing once the list has grown to the most states
/// active at once, where a delegate field would make a new delegate at each change. Work added while the hooks run
/// first runs in the next pass; work removed while they run does not run again. Main thread.
/// </summary>
public sealed class StateHooks
{
    private Action?[] _items = new Action?[4];
    private int _count;
    private int _running;
    private bool _holes;

    /// <summary>The work currently added.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_items[i] is not null) n++;
            return n;
        }
    }

    public static StateHooks operator +(StateHooks hooks, Action? work)
    {
        hooks.Add(work);
        return hooks;
    }

    public static StateHooks operator -(StateHooks hooks, Action? work)
    {
        hooks.Remove(work);
        return hooks;
    }

    public void Add(Action? work)
    {
        if (work is null) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = work;
    }

    /// <summary>Removes the last added copy of <paramref name="work"/>, as removing a handler from an event does.</summary>
    public void Remove(Action? work)
    {
        if (work is null) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!Equals(_items[i], work)) continue;
            if (_running > 0)
            {
                _items[i] = null;
                _holes = true;
                return;
            }

            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
            return;
        }
    }

    /// <summary>Runs the added work once, in order.</summary>
    public void Invoke()
    {
        int n = _count;
        _running++;
        try
        {
            for (int i = 0; i < n; i++) _items[i]?.Invoke();
        }
        finally
        {
            if (--_running == 0 && _holes) Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } work) _items[kept++] = work;
        for (int i = kept; i < _count; i++) _items[i] = null;
        _count = kept;
        _holes = false;
    }
}

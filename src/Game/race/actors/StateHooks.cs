namespace Game.Race.Actors;

/// <summary>
/// The per-frame or per-step work of a racer's active action states, run in the order it was added. Adding and
/// removing (the <c>+=</c> and <c>-=</c> of an event) allocate nothing once the list has grown to the most states
/// active at once, where a delegate field would make a new delegate at each change. As with an event, a pass runs the
/// work that was there when it began: work added while the hooks run first runs in the next pass, and work removed
/// while they run by an earlier item still runs in that pass. Main thread.
/// </summary>
public sealed class StateHooks
{
    private Action?[] _items = new Action?[4];
    private bool[] _removed = new bool[4];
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
                if (!_removed[i]) n++;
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
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _removed, _count * 2);
        }

        _removed[_count] = false;
        _items[_count++] = work;
    }

    /// <summary>Removes the last added copy of <paramref name="work"/>, as removing a handler from an event does.</summary>
    public void Remove(Action? work)
    {
        if (work is null) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_removed[i] || !Equals(_items[i], work)) continue;
            if (_running > 0)
            {
                // Kept until the pass ends, so the pass that is running still calls it.
                _removed[i] = true;
                _holes = true;
                return;
            }

            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            Array.Copy(_removed, i + 1, _removed, i, _count - i - 1);
            _items[--_count] = null;
            _removed[_count] = false;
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
        {
            if (_removed[i]) continue;
            _items[kept] = _items[i];
            _removed[kept++] = false;
        }

        for (int i = kept; i < _count; i++)
        {
            _items[i] = null;
            _removed[i] = false;
        }

        _count = kept;
        _holes = false;
    }
}

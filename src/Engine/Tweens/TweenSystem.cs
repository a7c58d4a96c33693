namespace Engine;

/// <summary>
/// The tweens of a runtime: advanced once per frame in the tween slot (each by scaled or unscaled time), killed ones
/// taken back into per-kind pools. Steady-state steps allocate nothing.
/// </summary>
internal sealed class TweenSystem
{
    private readonly List<Tween> _active = new();
    private readonly Dictionary<Type, Stack<Tween>> _pools = new(8);

    /// <summary>Finished tweens of one kind a pool has room for when it is made (a burst of them ends together).</summary>
    private const int PoolRoom = 64;

    /// <summary>Live top-level tweens (sequences count once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].IsActive && _active[i].Parent is null) n++;
            return n;
        }
    }

    /// <summary>A clean tween of kind <typeparamref name="T"/>, playing, in the active list.</summary>
    public T Rent<T>() where T : Tween, new()
    {
        T tween;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) tween = (T)pool.Pop();
        else
        {
            tween = new T();
            // The kind's pool is made with its first tween, so the frame that takes the tween back makes nothing.
            if (pool is null) _pools[typeof(T)] = new Stack<Tween>(PoolRoom);
        }
        tween.ResetAll();
        tween.System = this;
        _active.Add(tween);
        return tween;
    }

    /// <summary>Puts clean tweens of kind <typeparamref name="T"/> in its pool until it holds <paramref name="count"/> (at a load).</summary>
    public void Reserve<T>(int count) where T : Tween, new()
    {
        if (!_pools.TryGetValue(typeof(T), out var pool)) _pools[typeof(T)] = pool = new Stack<Tween>(Math.Max(PoolRoom, count));
        while (pool.Count < count) pool.Push(new T());
        _active.EnsureCapacity(_active.Count + count);
    }

    public void Step(float scaled, float unscaled)
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!t.IsActive || t.Parent is not null) continue;
            try { t.Advance(t.IsUnscaledTime ? unscaled : scaled); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                t.Kill();
            }
        }
        Compact();
    }

    /// <summary>Drops killed and sequence-owned tweens from the list; killed top-level ones go back to their pools.</summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Parent is not null) continue;
            if (!t.IsActive)
            {
                Recycle(t);
                continue;
            }
            _active[w++] = t;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    internal void Recycle(Tween t)
    {
        if (t.System != this) return;
        if (t is Sequence s) s.ReleaseChildren(this);
        t.DropReferences();
        t.System = null;
        var type = t.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Tween>(PoolRoom);
        pool.Push(t);
    }

    /// <summary>Calls <paramref name="action"/> for every live top-level tween matching <paramref name="match"/>; answers how many.</summary>
    public int ForEach(object? match, Action<Tween> action)
    {
        int count = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!t.IsActive || t.Parent is not null) continue;
            if (match is not null && !ReferenceEquals(t.Target, match) && !Equals(t.Id, match)) continue;
            action(t);
            count++;
        }
        return count;
    }
}

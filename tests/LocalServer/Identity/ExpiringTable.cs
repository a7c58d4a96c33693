namespace LocalServer.Identity;

/// <summary>
/// Entries that are forgotten at a time of their own, without a look at the others: the times wait in a queue ordered
/// by when they come, so forgetting the ones due costs only those ones. At most <see cref="Capacity"/> are kept (the
/// ones due soonest go first to make room). Not thread-safe: its owner holds its own lock.
/// </summary>
internal sealed class ExpiringTable<TValue>(int capacity)
{
    private readonly Dictionary<string, (TValue Value, long Stamp)> _entries = new(StringComparer.Ordinal);
    private readonly PriorityQueue<(string Key, long Stamp), DateTimeOffset> _due = new();
    private long _stamps;

    public int Capacity { get; } = capacity >= 1 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public int Count => _entries.Count;

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/> until <paramref name="forgetAt"/> (a key kept before takes the new one).</summary>
    public void Set(string key, TValue value, DateTimeOffset forgetAt)
    {
        var stamp = ++_stamps;
        _entries[key] = (value, stamp);
        _due.Enqueue((key, stamp), forgetAt);
        while (_due.Count > Capacity) Drop(_due.Dequeue());
    }

    public bool TryGetValue(string key, out TValue value)
    {
        var found = _entries.TryGetValue(key, out var entry);
        value = entry.Value;
        return found;
    }

    public bool Remove(string key, out TValue value)
    {
        var found = _entries.Remove(key, out var entry);
        value = entry.Value;
        return found;
    }

    public bool Remove(string key) => _entries.Remove(key);

    /// <summary>Forgets every entry whose time has come by <paramref name="now"/>.</summary>
    public void Forget(DateTimeOffset now)
    {
        while (_due.TryPeek(out _, out var at) && at <= now) Drop(_due.Dequeue());
    }

    // An entry taken out (or set again) before its time leaves a stale place in the queue: it only goes.
    private void Drop((string Key, long Stamp) due)
    {
        if (_entries.TryGetValue(due.Key, out var entry) && entry.Stamp == due.Stamp) _entries.Remove(due.Key);
    }
}

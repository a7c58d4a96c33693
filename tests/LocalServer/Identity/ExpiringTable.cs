namespace LocalServer.Identity;

/// <summary>Who asked for an entry: the client's address and its connection (none: the address alone).</summary>
internal readonly record struct RequestSource(string Address, string? Connection);

/// <summary>
/// Entries that are forgotten at a time of their own, without a look at the others: the times wait in a queue ordered
/// by when they come, so forgetting the ones due costs only those ones. At most <see cref="Capacity"/> are kept, and
/// at most <see cref="PerConnection"/> of one connection's: one more from a connection that holds its share takes the
/// place of that connection's oldest, and one more when the table is full takes the place of the oldest entry of the
/// address that holds the most, so a client that asks again and again only ever pushes out its own. Entries set
/// without a source count as one address of their own. Not thread-safe: its owner holds its own lock.
/// </summary>
internal sealed class ExpiringTable<TValue>(int capacity, int perConnection = int.MaxValue)
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly PriorityQueue<(string Key, long Stamp), DateTimeOffset> _due = new();
    private readonly Dictionary<string, LinkedList<string>> _byAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedList<string>> _byConnection = new(StringComparer.Ordinal);
    private readonly SortedSet<(int Count, string Address)> _addressSizes = new(Larger.Instance);
    private long _stamps;

    public int Capacity { get; set; } = capacity >= 1 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    /// <summary>Entries one connection may hold; a newer one of it takes the place of its oldest.</summary>
    public int PerConnection { get; set; } = perConnection >= 1 ? perConnection : throw new ArgumentOutOfRangeException(nameof(perConnection));

    public int Count => _entries.Count;

    /// <summary>The keys kept, in no order of their time.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Called with each entry that goes, however it goes (taken out, forgotten, or pushed out by a newer one).</summary>
    public Action<string, TValue>? Removed { get; set; }

    /// <summary>The entries <paramref name="address"/> holds.</summary>
    public int CountFrom(string address) => _byAddress.TryGetValue(address, out var list) ? list.Count : 0;

    /// <summary>
    /// Keeps <paramref name="value"/> under <paramref name="key"/> until <paramref name="forgetAt"/> (a key kept before
    /// takes the new one), as asked by <paramref name="source"/>.
    /// </summary>
    public void Set(string key, TValue value, DateTimeOffset forgetAt, RequestSource? source = null)
    {
        Remove(key);
        var address = source?.Address ?? string.Empty;
        var connection = source?.Connection;
        if (connection is not null && _byConnection.TryGetValue(connection, out var own) && own.Count >= PerConnection) Remove(own.First!.Value);
        while (_entries.Count >= Capacity && _addressSizes.Count > 0) Remove(_byAddress[_addressSizes.Min.Address].First!.Value);
        var entry = new Entry(value, ++_stamps, address, connection);
        entry.AddressNode = Link(_byAddress, address, key);
        if (connection is not null) entry.ConnectionNode = Link(_byConnection, connection, key);
        Resize(address, +1);
        _entries[key] = entry;
        _due.Enqueue((key, entry.Stamp), forgetAt);
        // The places of entries taken out before their time only go when due: the queue is rebuilt when they pile up.
        if (_due.Count > 2 * _entries.Count + 64) Rebuild();
    }

    public bool TryGetValue(string key, out TValue value)
    {
        var found = _entries.TryGetValue(key, out var entry);
        value = found ? entry!.Value : default!;
        return found;
    }

    public bool Remove(string key, out TValue value)
    {
        if (!_entries.Remove(key, out var entry))
        {
            value = default!;
            return false;
        }
        Unlink(entry);
        value = entry.Value;
        Removed?.Invoke(key, value);
        return true;
    }

    public bool Remove(string key) => Remove(key, out _);

    /// <summary>Forgets every entry whose time has come by <paramref name="now"/>.</summary>
    public void Forget(DateTimeOffset now)
    {
        while (_due.TryPeek(out var due, out var at) && at <= now)
        {
            _due.Dequeue();
            if (_entries.TryGetValue(due.Key, out var entry) && entry.Stamp == due.Stamp) Remove(due.Key);
        }
    }

    private void Unlink(Entry entry)
    {
        Unlink(_byAddress, entry.Address, entry.AddressNode!);
        if (entry.Connection is not null) Unlink(_byConnection, entry.Connection, entry.ConnectionNode!);
        Resize(entry.Address, -1);
    }

    private static LinkedListNode<string> Link(Dictionary<string, LinkedList<string>> lists, string name, string key)
    {
        if (!lists.TryGetValue(name, out var list)) lists[name] = list = new LinkedList<string>();
        return list.AddLast(key);
    }

    private static void Unlink(Dictionary<string, LinkedList<string>> lists, string name, LinkedListNode<string> node)
    {
        var list = lists[name];
        list.Remove(node);
        if (list.Count == 0) lists.Remove(name);
    }

    // The address's place in the order of sizes, after its count changed by delta.
    private void Resize(string address, int delta)
    {
        var now = CountFrom(address);
        _addressSizes.Remove((now - delta, address));
        if (now > 0) _addressSizes.Add((now, address));
    }

    private void Rebuild()
    {
        var live = new List<((string, long), DateTimeOffset)>(_entries.Count);
        while (_due.TryDequeue(out var due, out var at))
            if (_entries.TryGetValue(due.Key, out var entry) && entry.Stamp == due.Stamp) live.Add((due, at));
        _due.EnqueueRange(live);
    }

    private sealed class Entry(TValue value, long stamp, string address, string? connection)
    {
        public TValue Value { get; } = value;
        public long Stamp { get; } = stamp;
        public string Address { get; } = address;
        public string? Connection { get; } = connection;
        public LinkedListNode<string>? AddressNode { get; set; }
        public LinkedListNode<string>? ConnectionNode { get; set; }
    }

    // Larger counts first; one address once.
    private sealed class Larger : IComparer<(int Count, string Address)>
    {
        public static readonly Larger Instance = new();

        public int Compare((int Count, string Address) x, (int Count, string Address) y)
        {
            var byCount = y.Count.CompareTo(x.Count);
            return byCount != 0 ? byCount : string.CompareOrdinal(x.Address, y.Address);
        }
    }
}

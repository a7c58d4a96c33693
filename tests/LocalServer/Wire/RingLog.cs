using System.Collections;

namespace LocalServer.Wire;

/// <summary>
/// A log that keeps only its newest entries, so that a server running for a long session, or a client that sends a
/// great deal, does not make it grow without end: at most <see cref="Capacity"/> entries and, for a log that weighs
/// them, at most <see cref="MaxBytes"/> of them (the newest entry is kept whatever it weighs). Any thread may add;
/// readers get a snapshot, oldest first.
/// </summary>
public sealed class RingLog<T> : IReadOnlyCollection<T>
{
    /// <summary>Entries a log keeps unless told otherwise.</summary>
    public const int DefaultCapacity = 4096;

    private readonly T[] _items;
    private readonly long[]? _sizes;
    private readonly Func<T, long>? _sizeOf;
    private readonly object _gate = new();
    private int _start;
    private int _count;
    private long _bytes;

    public RingLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new T[capacity];
        MaxBytes = long.MaxValue;
    }

    /// <summary>A log of at most <paramref name="capacity"/> entries that together weigh at most <paramref name="maxBytes"/> by <paramref name="sizeOf"/>.</summary>
    public RingLog(int capacity, long maxBytes, Func<T, long> sizeOf)
        : this(capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        MaxBytes = maxBytes;
        _sizeOf = sizeOf ?? throw new ArgumentNullException(nameof(sizeOf));
        _sizes = new long[capacity];
    }

    public int Capacity => _items.Length;

    /// <summary>What the entries kept may weigh together (no bound for a log that does not weigh them).</summary>
    public long MaxBytes { get; }

    /// <summary>What the entries kept weigh together (0 for a log that does not weigh them).</summary>
    public long Bytes
    {
        get
        {
            lock (_gate) return _bytes;
        }
    }

    /// <summary>Entries added since the log was made, those already dropped included.</summary>
    public long TotalAdded
    {
        get
        {
            lock (_gate) return _totalAdded;
        }
    }

    private long _totalAdded;

    public int Count
    {
        get
        {
            lock (_gate) return _count;
        }
    }

    public bool IsEmpty => Count == 0;

    /// <summary>Adds an entry, dropping the oldest while the log is full or would weigh too much.</summary>
    public void Enqueue(T item)
    {
        var size = _sizeOf is null ? 0 : Math.Max(0, _sizeOf(item));
        lock (_gate)
        {
            _totalAdded++;
            while (_count > 0 && (_count == _items.Length || _bytes + size > MaxBytes)) DropOldest();
            var at = (_start + _count) % _items.Length;
            _items[at] = item;
            if (_sizes is not null) _sizes[at] = size;
            _bytes += size;
            _count++;
        }
    }

    /// <summary>Forgets every entry (the count of those added stays).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            while (_count > 0) DropOldest();
            _start = 0;
        }
    }

    private void DropOldest()
    {
        _items[_start] = default!;
        if (_sizes is not null)
        {
            _bytes -= _sizes[_start];
            _sizes[_start] = 0;
        }
        _start = (_start + 1) % _items.Length;
        _count--;
    }

    /// <summary>The oldest entry kept.</summary>
    public bool TryPeek(out T? item)
    {
        lock (_gate)
        {
            item = _count > 0 ? _items[_start] : default;
            return _count > 0;
        }
    }

    public T[] ToArray()
    {
        lock (_gate)
        {
            var copy = new T[_count];
            for (var i = 0; i < _count; i++) copy[i] = _items[(_start + i) % _items.Length];
            return copy;
        }
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

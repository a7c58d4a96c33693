using System.Collections;

namespace LocalServer.Wire;

/// <summary>
/// A log that keeps only its newest entries, so that a server running for a long session does not grow without
/// end. Any thread may add; readers get a snapshot, oldest first.
/// </summary>
public sealed class RingLog<T> : IReadOnlyCollection<T>
{
    /// <summary>Entries a log keeps unless told otherwise.</summary>
    public const int DefaultCapacity = 4096;

    private readonly T[] _items;
    private readonly object _gate = new();
    private int _start;
    private int _count;

    public RingLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new T[capacity];
    }

    public int Capacity => _items.Length;

    /// <summary>Entries added since the log was made, those already dropped included.</summary>
    public long TotalAdded { get; private set; }

    public int Count
    {
        get
        {
            lock (_gate) return _count;
        }
    }

    public bool IsEmpty => Count == 0;

    /// <summary>Adds an entry, dropping the oldest when the log is full.</summary>
    public void Enqueue(T item)
    {
        lock (_gate)
        {
            TotalAdded++;
            if (_count < _items.Length)
            {
                _items[(_start + _count) % _items.Length] = item;
                _count++;
                return;
            }
            _items[_start] = item;
            _start = (_start + 1) % _items.Length;
        }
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

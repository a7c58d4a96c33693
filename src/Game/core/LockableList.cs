/*
 * Wraps a plain List in the reader-writer lock it inherits. Mutators run as delegates through
 * Write and searches through Upgradeable, whose finally blocks release the lock even when a
 * caller's predicate throws. One thread at a time can hold the upgradeable mode, so searches
 * exclude each other but still run beside Count. Callers that need several steps as one unit take
 * Lock and then work on UnsafeList.
 */
using System.Collections;

namespace Game.Core;

/// <summary>
/// A list shared between threads; every operation takes the lock mode it needs. Enumerating holds the
/// write lock for the whole walk: do not await inside such a loop, and finish or dispose it on the same thread.
/// </summary>
public class LockableList<T> : ReaderWriterLockSlim, IEnumerable<T>
{
    private List<T> _list;

    /// <summary>
    /// With no_recursive set, a thread that enters a mode it already holds gets a
    /// LockRecursionException, so callbacks must not search the same list again.
    /// </summary>
    public LockableList(bool no_recursive = false)
        : base(no_recursive ? LockRecursionPolicy.NoRecursion : LockRecursionPolicy.SupportsRecursion) => _list = new List<T>();

    public LockableList(IEnumerable<T> source, bool no_recursive = false)
        : base(no_recursive ? LockRecursionPolicy.NoRecursion : LockRecursionPolicy.SupportsRecursion) => _list = new List<T>(source);

    /// <summary>The wrapped list itself, for use inside a scope taken with <see cref="Lock"/>.</summary>
    public List<T> UnsafeList => _list;

    public T this[int index]
    {
        get
        {
            EnterUpgradeableReadLock();
            try { return _list[index]; }
            finally { ExitUpgradeableReadLock(); }
        }
        set => Write(() => _list[index] = value);
    }

    public int Count
    {
        get
        {
            EnterReadLock();
            try { return _list.Count; }
            finally { ExitReadLock(); }
        }
    }

    public void Add(T v) => Write(() => _list.Add(v));

    public void AddRange(IEnumerable<T> col) => Write(() => _list.AddRange(col));

    public void Remove(T v) => Write(() => _list.Remove(v));

    /// <summary>
    /// Removes the first match only: with [4, 7, 7] and a test for 7, index 1 goes and [4, 7]
    /// remains.
    /// </summary>
    public bool Remove(Predicate<T> predict) => Write(() =>
    {
        int index = _list.FindIndex(predict);
        if (index < 0) return false;
        _list.RemoveAt(index);
        return true;
    });

    public int RemoveAll(Predicate<T> predict) => Write(() => _list.RemoveAll(predict));

    public void RemoveAt(int idx) => Write(() => _list.RemoveAt(idx));

    public void Clear() => Write(() => _list.Clear());

    /// <summary>
    /// A miss yields default, which for int looks like a stored 0; FindIndex returns -1 instead and
    /// tells them apart.
    /// </summary>
    public T? FirstOrDefault(Predicate<T> predict) => Upgradeable(() =>
    {
        int index = _list.FindIndex(predict);
        return index < 0 ? default : _list[index];
    });

    public int FindIndex(Predicate<T> predict) => Upgradeable(() => _list.FindIndex(predict));

    public bool Exist(Predicate<T> predict) => Upgradeable(() => _list.Exists(predict));

    public bool Contains(T item, IEqualityComparer<T>? comparer = null) => Upgradeable(() =>
    {
        var equality = comparer ?? EqualityComparer<T>.Default;
        foreach (var element in _list)
            if (equality.Equals(element, item)) return true;
        return false;
    });

    /// <summary>Replaces the wrapped list by <paramref name="other"/> itself (not a copy).</summary>
    public void TryAssign(List<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // The caller's reference now reaches the live list, so later changes made through it
        // bypass the lock.
        Write(() => _list = other);
    }

    public void ForEach(bool write, Action<T> cb)
    {
        // Upgradeable mode lets cb enter the write lock, but adding an item there makes the
        // foreach throw on its next step.
        if (write) Write(() => { foreach (var item in _list) cb(item); });
        else Upgradeable(() => { foreach (var item in _list) cb(item); return 0; });
    }

    public ReadWriteLockHelper Lock(bool write) => new(this, write);

    public IEnumerator<T> GetEnumerator()
    {
        // In an iterator this runs at the first MoveNext, not at the GetEnumerator call; disposing
        // the enumerator early still runs the finally.
        EnterWriteLock();
        try
        {
            foreach (var item in _list) yield return item;
        }
        finally
        {
            ExitWriteLock();
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Write(Action work)
    {
        EnterWriteLock();
        try { work(); }
        finally { ExitWriteLock(); }
    }

    private TResult Write<TResult>(Func<TResult> work)
    {
        EnterWriteLock();
        try { return work(); }
        finally { ExitWriteLock(); }
    }

    private TResult Upgradeable<TResult>(Func<TResult> work)
    {
        EnterUpgradeableReadLock();
        try { return work(); }
        finally { ExitUpgradeableReadLock(); }
    }
}

using System.Collections;

namespace Game.Core;

/// <summary>
/// Holds a reader-writer lock in read or write mode until disposed; disposing exits whichever mode the
/// lock is found holding and forgets the lock, so a second dispose does nothing.
/// </summary>
public sealed class DisposableLocker : IDisposable
{
    private ReaderWriterLockSlim? _lock;

    public DisposableLocker(ReaderWriterLockSlim inLocker, bool inIsWrite)
    {
        ArgumentNullException.ThrowIfNull(inLocker);
        if (inIsWrite) inLocker.EnterWriteLock();
        else inLocker.EnterReadLock();
        _lock = inLocker;
    }

    public void Dispose()
    {
        var held = _lock;
        if (held == null) return;
        _lock = null;
        if (held.IsReadLockHeld) held.ExitReadLock();
        else if (held.IsWriteLockHeld) held.ExitWriteLock();
        else if (held.IsUpgradeableReadLockHeld) held.ExitUpgradeableReadLock();
    }
}

/// <summary>Holds a reader-writer lock in write or upgradeable-read mode until disposed (once).</summary>
public sealed class ReadWriteLockHelper : IDisposable
{
    private ReaderWriterLockSlim? _lock;
    private readonly bool _isWrite;

    public ReadWriteLockHelper(ReaderWriterLockSlim @lock, bool is_write)
    {
        ArgumentNullException.ThrowIfNull(@lock);
        _isWrite = is_write;
        if (is_write) @lock.EnterWriteLock();
        else @lock.EnterUpgradeableReadLock();
        _lock = @lock;
    }

    public void Dispose()
    {
        var held = _lock;
        if (held == null) return;
        _lock = null;
        if (_isWrite) held.ExitWriteLock();
        else held.ExitUpgradeableReadLock();
    }
}

/// <summary>One value shared between threads; every access takes the lock mode it needs (recursion allowed).</summary>
public class LockableData<T> : ReaderWriterLockSlim
{
    private T _data;

    public LockableData() : this(default!)
    {
    }

    public LockableData(T inInitValue) : base(LockRecursionPolicy.SupportsRecursion) => _data = inInitValue;

    public T Value
    {
        get
        {
            EnterReadLock();
            try { return _data; }
            finally { ExitReadLock(); }
        }
        set
        {
            EnterWriteLock();
            try { _data = value; }
            finally { ExitWriteLock(); }
        }
    }

    /// <summary>Direct access, for use inside a scope taken with <see cref="Lock"/>.</summary>
    public T UnsafeValue
    {
        get => _data;
        set => _data = value;
    }

    /// <summary>Replaces the value with <paramref name="v"/> when <paramref name="predicate"/> holds for the current one.</summary>
    public void TryUpdate(T v, Func<T, bool> predicate)
    {
        EnterWriteLock();
        try
        {
            if (predicate(_data)) _data = v;
        }
        finally { ExitWriteLock(); }
    }

    public DisposableLocker Lock(bool isWriteLock) => new(this, isWriteLock);

    public void Unlock(DisposableLocker? inLocker) => inLocker?.Dispose();

    public override string ToString()
    {
        EnterReadLock();
        try { return _data?.ToString() ?? string.Empty; }
        finally { ExitReadLock(); }
    }

    public static implicit operator string(LockableData<T> data) => data.ToString();

    public static implicit operator bool(LockableData<T> data) => Convert.ToBoolean(data.Value);

    public static implicit operator LockableData<T>(T value) => new(value);
}

/// <summary>
/// A list shared between threads; every operation takes the lock mode it needs. Enumerating holds the
/// write lock for the whole walk: do not await inside such a loop, and finish or dispose it on the same thread.
/// </summary>
public class LockableList<T> : ReaderWriterLockSlim, IEnumerable<T>
{
    private List<T> _list;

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
        Write(() => _list = other);
    }

    public void ForEach(bool write, Action<T> cb)
    {
        if (write) Write(() => { foreach (var item in _list) cb(item); });
        else Upgradeable(() => { foreach (var item in _list) cb(item); return 0; });
    }

    public ReadWriteLockHelper Lock(bool write) => new(this, write);

    public IEnumerator<T> GetEnumerator()
    {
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

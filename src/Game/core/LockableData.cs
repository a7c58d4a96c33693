namespace Game.Core;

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

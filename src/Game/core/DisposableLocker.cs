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

/*
 * Ties a lock mode to an object's lifetime: the constructor blocks until the mode is entered, and
 * Dispose, called on the same thread, leaves it.
 */
namespace Game.Core;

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
        // Cleared before the exit call, so a second Dispose returns early.
        _lock = null;
        if (_isWrite) held.ExitWriteLock();
        else held.ExitUpgradeableReadLock();
    }
}

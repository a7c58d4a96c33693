/*
 * Covers LockableList and LockableData, which wrap a list and a single value in a lock. Ordinary
 * calls take and release the lock themselves; Lock hands out a scope for longer work, during which
 * the Unsafe members give direct access. The tests check results as well as the held-lock flags,
 * since a lock left behind would block other threads later.
 */
using Game.Core;

namespace Game.Tests.Core;

public class LockableContainerTests
{
    [Fact]
    public void RemoveAll_counts_and_keeps_the_rest_in_order()
    {
        var list = new LockableList<int>([1, 2, 2, 3]);
        Assert.Equal(2, list.RemoveAll(x => x == 2));
        Assert.Equal([1, 3], list.ToList());
    }

    [Fact]
    public void Searches_answer_defaults_when_nothing_matches()
    {
        var list = new LockableList<string>(["a", "b"]);
        Assert.Equal(-1, list.FindIndex(s => s == "z"));
        Assert.Null(list.FirstOrDefault(s => s == "z"));
        Assert.Equal("b", list.FirstOrDefault(s => s == "b"));
        Assert.False(list.Exist(s => s.Length > 1));
        // Only the overload with a comparer ignores case; the plain Contains two lines down uses
        // ordinary equality.
        Assert.True(list.Contains("A", StringComparer.OrdinalIgnoreCase));
        Assert.False(list.Contains("A"));
        Assert.True(list.Remove(s => s == "a"));
        Assert.False(list.Remove(s => s == "a"));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void TryAssign_shares_the_assigned_list()
    {
        var shared = new List<int> { 1 };
        var list = new LockableList<int>();
        // The list is taken over by reference, not copied, so later changes through the wrapper
        // reach the caller's list without that caller holding the lock.
        list.TryAssign(shared);
        list.Add(2);
        Assert.Equal([1, 2], shared);
        Assert.Same(shared, list.UnsafeList);
    }

    [Fact]
    public void A_failing_predicate_releases_the_lock()
    {
        var list = new LockableList<int>([1]);
        // The predicate throws while the lock is held, and the indexer fails on a one-element
        // list; both must release their lock on the way out.
        Assert.Throws<InvalidOperationException>(() => list.RemoveAll(_ => throw new InvalidOperationException()));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[5]);
        Assert.False(list.IsWriteLockHeld);
        Assert.False(list.IsUpgradeableReadLockHeld);
        list.Add(2); // would dead-lock if a mode were left held by another thread; here it proves nothing leaked
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Enumeration_holds_the_write_lock_until_the_walk_ends()
    {
        var list = new LockableList<int>([1, 2, 3]);
        // The foreach disposes its enumerator at the end, and that releases the lock.
        foreach (var _ in list) Assert.True(list.IsWriteLockHeld);
        Assert.False(list.IsWriteLockHeld);
        using (var e = list.GetEnumerator())
        {
            // Stops after the first of three elements, so it is Dispose, not reaching the end,
            // that frees the lock. An enumerator that is never disposed would keep it.
            e.MoveNext();
            Assert.True(list.IsWriteLockHeld);
        }
        Assert.False(list.IsWriteLockHeld);
    }

    [Fact]
    public void Data_TryUpdate_replaces_only_when_the_predicate_holds()
    {
        var data = new LockableData<int>(5);
        data.TryUpdate(9, v => v > 10);
        Assert.Equal(5, data.Value);
        // The predicate sees the stored value 5, not the candidate 9; otherwise this update would
        // be refused.
        data.TryUpdate(9, v => v == 5);
        Assert.Equal(9, data.Value);
    }

    [Fact]
    public void Data_conversions()
    {
        LockableData<string?> text = (string?)null;
        // A stored null converts to an empty string, so the text conversion does not hand out
        // null.
        Assert.Equal(string.Empty, (string)text);
        LockableData<int> one = 1;
        Assert.True((bool)one);
        Assert.Equal("1", (string)one);
    }

    [Fact]
    public void Scope_locks_exit_once()
    {
        var data = new LockableData<int>(0);
        var scope = data.Lock(isWriteLock: true);
        Assert.True(data.IsWriteLockHeld);
        data.UnsafeValue = 4;
        data.Unlock(scope);
        // Unlocking the same scope again does nothing and does not throw.
        data.Unlock(scope);
        Assert.False(data.IsWriteLockHeld);
        using (data.Lock(isWriteLock: false)) Assert.True(data.IsReadLockHeld);
        Assert.Equal(4, data.Value);

        var list = new LockableList<int>();
        // The list's non-write mode is an upgradeable read, whereas LockableData's above is a
        // plain read.
        using (list.Lock(write: false)) Assert.True(list.IsUpgradeableReadLockHeld);
        Assert.False(list.IsUpgradeableReadLockHeld);
    }

    [Fact]
    public void Threads_adding_under_the_lock_lose_nothing()
    {
        var list = new LockableList<int>();
        var counter = new LockableData<int>(0);
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                // The factor 1000 keeps the threads' numbers apart (0 to 499, 1000 to 1499 and so
                // on), so 2000 distinct values prove that none was lost or overwritten.
                list.Add(t * 1000 + i);
                // The increment is a read followed by a write, so one write lock has to span both.
                using (counter.Lock(isWriteLock: true)) counter.UnsafeValue++;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // The time limit turns a dead-lock into a failed assert instead of an endless wait.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        Assert.Equal(2000, list.Count);
        Assert.Equal(2000, counter.Value);
        Assert.Equal(2000, list.ToList().Distinct().Count());
    }
}

using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace LocalServer.Lobby;

/// <summary>
/// The one thread that writes the lobby's store. A caller hands it a piece of work and waits until that work is
/// committed; the thread takes every piece waiting, runs each in a savepoint of one transaction and commits them
/// together. A piece that throws is rolled back alone and its caller gets the exception; the others still commit.
/// So a busy lobby makes one commit for many writes, and no lock passes from thread to thread between writes (on a
/// loaded machine such a hand-over waits for the next thread to be scheduled, every time).
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    /// <summary>Pieces of work one transaction takes at most.</summary>
    private const int MaxBatch = 128;

    private readonly StoreConnection _db;
    private readonly BlockingCollection<Work> _queue = new();
    private readonly Thread _thread;

    private sealed class Work(Func<StoreConnection, object?> run)
    {
        public Func<StoreConnection, object?> Run { get; } = run;

        public object? Result { get; set; }

        public Exception? Error { get; set; }

        // No spinning before the wait blocks: a write takes far longer than a spin, and on a busy machine the spin
        // only takes the processor from the writer itself.
        public ManualResetEventSlim Done { get; } = new(false, spinCount: 0);
    }

    public StoreWriter(StoreConnection db, string name)
    {
        _db = db;
        _thread = new Thread(Loop) { IsBackground = true, Name = name + " writer" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the writer's connection and answers its result once it is committed.</summary>
    public T Run<T>(Func<StoreConnection, T> work)
    {
        // Work that itself writes runs within the piece under way.
        if (Thread.CurrentThread == _thread) return work(_db);
        var item = new Work(db => work(db));
        try
        {
            _queue.Add(item);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(StoreWriter));
        }
        item.Done.Wait();
        item.Done.Dispose();
        if (item.Error is not null) ExceptionDispatchInfo.Throw(item.Error);
        return (T)item.Result!;
    }

    public void Run(Action<StoreConnection> work) => Run<object?>(db =>
    {
        work(db);
        return null;
    });

    private void Loop()
    {
        var batch = new List<Work>(MaxBatch);
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var more)) batch.Add(more);
            RunBatch(batch);
            foreach (var item in batch) item.Done.Set();
            batch.Clear();
        }
    }

    private void RunBatch(List<Work> batch)
    {
        try
        {
            using var transaction = _db.Begin();
            try
            {
                foreach (var item in batch)
                {
                    _db.Execute("SAVEPOINT piece");
                    try
                    {
                        item.Result = item.Run(_db);
                        _db.Execute("RELEASE piece");
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        item.Error = e;
                        _db.Execute("ROLLBACK TO piece");
                        _db.Execute("RELEASE piece");
                    }
                }
                transaction.Commit();
            }
            finally
            {
                _db.Transaction = null;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The transaction itself failed (the disk, the file): nothing of the batch was committed.
            foreach (var item in batch) item.Error ??= e;
        }
    }

    /// <summary>Writes what was handed over already, then stops; the connection stays its owner's to close.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _thread) _thread.Join();
        _queue.Dispose();
    }
}

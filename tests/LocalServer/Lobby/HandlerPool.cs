using System.Collections.Concurrent;

namespace LocalServer.Lobby;

/// <summary>
/// Threads of the lobby's own that run the game message handlers, so that a handler waiting on the store or on the
/// social rules never holds a thread of the shared pool, where the socket reads and writes of every client run.
/// One lane runs its work in order; a connection always uses the same lane, so its messages are handled in the
/// order they came.
/// </summary>
internal sealed class HandlerPool : IDisposable
{
    private readonly BlockingCollection<(Action Work, TaskCompletionSource Done)>[] _lanes;
    private readonly Thread[] _threads;

    public HandlerPool(int threads, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        _lanes = new BlockingCollection<(Action, TaskCompletionSource)>[threads];
        _threads = new Thread[threads];
        for (var i = 0; i < threads; i++)
        {
            var lane = _lanes[i] = new BlockingCollection<(Action, TaskCompletionSource)>();
            _threads[i] = new Thread(() => Drain(lane)) { IsBackground = true, Name = $"{name} handler {i + 1}" };
            _threads[i].Start();
        }
    }

    public int Lanes => _lanes.Length;

    /// <summary>Runs <paramref name="work"/> on lane <paramref name="lane"/> (taken modulo the lanes); the task ends when it has run.</summary>
    public Task Run(int lane, Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _lanes[(int)((uint)lane % (uint)_lanes.Length)].Add((work, done));
        }
        catch (InvalidOperationException)
        {
            // The pool was stopped: nothing more runs.
            done.TrySetCanceled();
        }
        return done.Task;
    }

    private static void Drain(BlockingCollection<(Action Work, TaskCompletionSource Done)> lane)
    {
        foreach (var (work, done) in lane.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
    }

    /// <summary>Stops taking work; what was queued still runs, and the threads end after it.</summary>
    public void Dispose()
    {
        foreach (var lane in _lanes) lane.CompleteAdding();
    }
}

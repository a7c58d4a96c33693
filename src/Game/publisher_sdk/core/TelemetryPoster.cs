namespace Game.PublisherSdk.Core;

/// <summary>
/// The telemetry worker: one background thread that runs the posts handed to it, one at a time, in the order they
/// came. Handing a post over takes a lock and a signal and allocates nothing once the queue has its room.
/// </summary>
public sealed class TelemetryPoster : IDisposable
{
    private readonly Queue<TelemetryPost> _queue = new(8);
    private readonly SemaphoreSlim _signal = new(0);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _thread;
    private int _pending;
    private bool _stopped;

    public TelemetryPoster()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Telemetry posts" };
        _thread.Start();
    }

    /// <summary>Main thread: queues <paramref name="post"/> for the worker.</summary>
    public void Post(TelemetryPost post)
    {
        lock (_queue)
        {
            if (_stopped) throw new ObjectDisposedException(nameof(TelemetryPoster));
            _queue.Enqueue(post);
            _pending++;
            _idle.Reset();
        }
        _signal.Release();
    }

    /// <summary>Waits until every post handed over has been run (false when <paramref name="timeout"/> passed first).</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    /// <summary>The worker ends after the posts already queued.</summary>
    public void Dispose()
    {
        lock (_queue)
        {
            if (_stopped) return;
            _stopped = true;
        }
        _signal.Release();
    }

    private void Loop()
    {
        while (true)
        {
            _signal.Wait();
            TelemetryPost post;
            lock (_queue)
            {
                if (_queue.Count == 0)
                {
                    if (_stopped) return;
                    continue;
                }
                post = _queue.Dequeue();
            }
            post.Run();
            lock (_queue)
            {
                if (--_pending == 0) _idle.Set();
            }
        }
    }
}

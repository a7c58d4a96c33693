namespace Engine;

/// <summary>
/// The synchronisation context of the main (frame loop) thread. Work posted to it from any thread runs on the main
/// thread in the task phase of the next frame, so every <c>await</c> in game code resumes between frames.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<(SendOrPostCallback Callback, object? State)> _queue = new();
    private List<(SendOrPostCallback Callback, object? State)> _running = new();
    private bool _closed;

    internal MainThreadContext(int threadId) => ThreadId = threadId;

    /// <summary>Managed id of the main thread.</summary>
    public int ThreadId { get; internal set; }

    /// <summary>Items waiting for the next pump.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>True once the runtime that pumped this context has ended; work posted then is dropped.</summary>
    public bool IsClosed
    {
        get { lock (_gate) return _closed; }
    }

    /// <summary>
    /// Queues work for the next pump. Once the runtime has ended the work is dropped: a continuation that outlives its
    /// runtime (a file read finishing on the thread pool after a scene or a test ended) never runs inside a later one.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            if (!_closed) _queue.Add((d, state));
        }
    }

    /// <summary>Runs inline on the main thread; from another thread, waits until the main thread has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId == ThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        // Wait in slices so that a runtime ending meanwhile (its queue dropped) cannot leave the sender blocked for ever.
        while (!done.Wait(50))
        {
            if (IsClosed) throw new InvalidOperationException("The main thread's runtime ended before the sent work ran.");
        }
        if (error is not null) throw new InvalidOperationException("Work sent to the main thread failed.", error);
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Awaiting this continues on this context's thread (at once when already there).</summary>
    public MainThreadAwaitable Switch() => new(this);

    /// <summary>Awaiting this continues on this context's thread at its next pump, even when already there.</summary>
    public MainThreadAwaitable Queue() => new(this, queued: true);

    /// <summary>Runs everything posted before this call; work posted while it runs waits for the next pump.</summary>
    internal void Pump()
    {
        List<(SendOrPostCallback Callback, object? State)> batch;
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            batch = _queue;
            _queue = _running;
            _running = batch;
        }
        for (int i = 0; i < batch.Count; i++)
        {
            var (callback, state) = batch[i];
            try { callback(state); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        batch.Clear();
    }

    /// <summary>Drops the queue and refuses later work (the runtime has ended).</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _queue.Clear();
        }
    }
}

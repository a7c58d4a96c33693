namespace Engine;

/// <summary>Pending frame-timed awaitables of a runtime.</summary>
internal sealed class TaskTimers
{
    private sealed class Entry
    {
        // A task wait has a source; a callback wait has a callback instead, and its record is reused.
        public TaskCompletionSource? Source;
        public Action<object?>? Callback;
        public object? State;
        public TaskWaitKind Kind;
        public double Deadline;
        public int Frame;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;
    }

    // Room from the start for the waits of a busy frame (a race's item waits and timers): the lists do not grow mid-race.
    private readonly List<Entry> _entries = new(256);
    private readonly Stack<Entry> _freeCallbacks = new(256);

    public int Count => _entries.Count;

    public Task Add(TaskWaitKind kind, double deadline, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var e = new Entry
        {
            Source = source,
            Kind = kind,
            Deadline = deadline,
            Frame = Time.FrameCount,
            Condition = condition,
        };
        if (ct.CanBeCanceled)
            e.Registration = ct.Register(static s => { var (src, tok) = ((TaskCompletionSource, CancellationToken))s!; src.TrySetCanceled(tok); }, (source, ct));
        _entries.Add(e);
        return source.Task;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> in the task phase once scaled game time reaches
    /// <paramref name="deadline"/> (at the earliest on the next frame), from a reused record: no task, no allocation
    /// once the records are warm. An exception from the callback is logged.
    /// </summary>
    public void AddCallback(double deadline, Action<object?> callback, object? state)
    {
        var e = _freeCallbacks.Count > 0 ? _freeCallbacks.Pop() : new Entry();
        e.Kind = TaskWaitKind.ScaledSeconds;
        e.Deadline = deadline;
        e.Frame = Time.FrameCount;
        e.Callback = callback;
        e.State = state;
        _entries.Add(e);
    }

    private void RunCallback(Entry e)
    {
        var (callback, state) = (e.Callback!, e.State);
        e.Callback = null;
        e.State = null;
        _freeCallbacks.Push(e);
        try { callback(state); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Completes due entries (their continuations are posted to the main thread's queue).</summary>
    public void Run()
    {
        var list = _entries;
        int frame = Time.FrameCount;
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Callback is not null)
            {
                if (frame > e.Frame && Time.TimeSinceStartPrecise >= e.Deadline) RunCallback(e);
                else list[w++] = e;
                continue;
            }
            var source = e.Source!;
            bool done = source.Task.IsCompleted;
            if (!done && frame > e.Frame)
            {
                try
                {
                    done = e.Kind switch
                    {
                        TaskWaitKind.NextFrame => true,
                        TaskWaitKind.ScaledSeconds => Time.TimeSinceStartPrecise >= e.Deadline,
                        TaskWaitKind.RealSeconds => Time.RealtimeSinceStartupPrecise >= e.Deadline,
                        TaskWaitKind.Until => e.Condition!(),
                        TaskWaitKind.While => !e.Condition!(),
                        _ => true,
                    };
                    if (done) source.TrySetResult();
                }
                catch (Exception ex)
                {
                    source.TrySetException(ex);
                    done = true;
                }
            }
            if (done) e.Registration.Dispose();
            else list[w++] = e;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    public void CancelAll()
    {
        foreach (var e in _entries)
        {
            e.Registration.Dispose();
            e.Source?.TrySetCanceled();
        }
        _entries.Clear();
    }
}

namespace Engine;

/// <summary>Pending frame-timed awaitables of a runtime.</summary>
internal sealed class TaskTimers
{
    private sealed class Entry
    {
        public required TaskCompletionSource Source;
        public TaskWaitKind Kind;
        public double Deadline;
        public int Frame;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;
    }

    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    public Task Add(TaskWaitKind kind, double deadline, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var e = new Entry
        {
            Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            Kind = kind,
            Deadline = deadline,
            Frame = Time.FrameCount,
            Condition = condition,
        };
        if (ct.CanBeCanceled)
            e.Registration = ct.Register(static s => { var (src, tok) = ((TaskCompletionSource, CancellationToken))s!; src.TrySetCanceled(tok); }, (e.Source, ct));
        _entries.Add(e);
        return e.Source.Task;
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
            bool done = e.Source.Task.IsCompleted;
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
                    if (done) e.Source.TrySetResult();
                }
                catch (Exception ex)
                {
                    e.Source.TrySetException(ex);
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
            e.Source.TrySetCanceled();
        }
        _entries.Clear();
    }
}

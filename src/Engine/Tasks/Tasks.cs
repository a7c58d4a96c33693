using System.Collections;

namespace Engine;

/// <summary>
/// Awaitables timed by the frame loop. They complete in the task phase of a frame, on the main thread; continuations
/// of code running on the main thread resume there, in the same phase.
/// </summary>
public static class Tasks
{
    /// <summary>Completes in the task phase of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) =>
        EngineRuntime.Current.Timers.Add(TaskWaitKind.NextFrame, 0, null, cancellationToken);

    /// <summary>
    /// Completes once <paramref name="seconds"/> have passed, in scaled game time (stops at time scale 0) or, with
    /// <paramref name="realtime"/>, in real time. At the earliest on the next frame.
    /// </summary>
    public static Task Delay(float seconds, bool realtime = false, CancellationToken cancellationToken = default)
    {
        double s = float.IsNaN(seconds) ? 0 : Math.Max(0f, seconds);
        return realtime
            ? EngineRuntime.Current.Timers.Add(TaskWaitKind.RealSeconds, Time.RealtimeSinceStartupPrecise + s, null, cancellationToken)
            : EngineRuntime.Current.Timers.Add(TaskWaitKind.ScaledSeconds, Time.TimeSinceStartPrecise + s, null, cancellationToken);
    }

    /// <summary><see cref="Delay"/> in milliseconds.</summary>
    public static Task DelayMs(int milliseconds, bool realtime = false, CancellationToken cancellationToken = default) =>
        Delay(milliseconds / 1000f, realtime, cancellationToken);

    /// <summary>Completes in the first task phase in which <paramref name="condition"/> holds (checked once per frame, first on the next frame).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return EngineRuntime.Current.Timers.Add(TaskWaitKind.Until, 0, condition, cancellationToken);
    }

    /// <summary>Completes in the first task phase in which <paramref name="condition"/> no longer holds.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return EngineRuntime.Current.Timers.Add(TaskWaitKind.While, 0, condition, cancellationToken);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> as a runtime-owned routine (first step now, then as it yields) and completes when
    /// it ends. An exception of a step faults the task; cancellation stops the routine.
    /// </summary>
    public static Task FromRoutine(IEnumerator routine, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(null, routine)
        {
            Completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        var task = r.Completion.Task;
        if (cancellationToken.CanBeCanceled)
        {
            if (cancellationToken.IsCancellationRequested) { r.Stop(); return task; }
            // Cancellation may come from any thread: stop the routine on the main thread of the runtime that runs it.
            var home = EngineRuntime.Current.Context;
            var reg = cancellationToken.Register(static s =>
            {
                var (context, routine) = ((MainThreadContext, Routine))s!;
                context.Post(static o => ((Routine)o!).Stop(), routine);
            }, (home, r));
            task.ContinueWith(static (_, s) => ((CancellationTokenRegistration)s!).Dispose(), reg, TaskScheduler.Default);
        }
        EngineRuntime.Current.Routines.Start(r);
        return task;
    }

    /// <summary>
    /// Lets <paramref name="task"/> run without awaiting it. A failure is logged (never lost); cancellation is not a
    /// failure.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFault(task);
            return;
        }
        task.ContinueWith(static t => LogFault(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogFault(Task t)
    {
        if (!t.IsFaulted || t.Exception is null) return;
        var inner = t.Exception.InnerExceptions;
        for (int i = 0; i < inner.Count; i++) Log.Exception(inner[i]);
    }
}

internal enum TaskWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
}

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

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

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> once <paramref name="seconds"/> of scaled game
    /// time have passed, in the task phase of the frame in which a <see cref="Delay"/> of the same length would
    /// complete (at the earliest on the next frame), without a task: a wait that recurs all game long allocates
    /// nothing once warm. A throwing callback is logged.
    /// </summary>
    public static void After(float seconds, Action<object?> callback, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double s = float.IsNaN(seconds) ? 0 : Math.Max(0f, seconds);
        EngineRuntime.Current.Timers.AddCallback(Time.TimeSinceStartPrecise + s, callback, state);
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

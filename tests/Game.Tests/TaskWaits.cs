using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>
/// Bounded waits, on the test's own thread, for work a test started. That thread is the engine's main thread (the
/// runtime takes it when it is made), so a test waits for its tasks rather than awaiting them and going on elsewhere;
/// a task that never ends fails its test with a message naming it, instead of holding the whole run.
/// </summary>
internal static class TaskWaits
{
    /// <summary>How long a test's task may take: the local peers answer in milliseconds, in seconds when loaded.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Waits for <paramref name="task"/> and rethrows what it threw; a <see cref="TimeoutException"/> past <see cref="Limit"/>.</summary>
    public static void WaitWithin(this Task task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(Limit)) throw new TimeoutException($"{what} did not finish within {Limit.TotalSeconds:0} s");
        task.GetAwaiter().GetResult();
    }

    /// <summary>The result of <paramref name="task"/> once it ends, as <see cref="WaitWithin"/> waits for it.</summary>
    public static T ResultWithin<T>(this Task<T> task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        WaitWithin(task, what);
        return task.Result;
    }
}

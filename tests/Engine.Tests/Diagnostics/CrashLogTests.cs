/*
 * Checks the text and type of the log entries written for faults that nothing handled: a dropped
 * task, an exception on a worker thread and a native fatal error. Gearbox.Shift throws a known
 * exception from a known method, so the tests can look for that place in the text. The dropped
 * task needs a garbage collection before its fault is reported, while the other cases call
 * CrashLog directly.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Diagnostics;

public sealed class CrashLogTests : EngineTest
{
    private sealed class Gearbox
    {
        /// <summary>
        /// Inlining would remove this method's own stack frame, and the logged place would name the
        /// caller.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Shift() => throw new InvalidOperationException("no third gear");
    }

    // The faulted task is made and dropped in a method of its own, so nothing keeps it alive for the collector.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartAndDropFaultedTask()
    {
        // The test waits on the handle because Wait or Result would rethrow the fault and so mark
        // it as observed, and nothing would be reported.
        var task = Task.Run(Gearbox.Shift);
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
        // A weak reference lets the test see when the task is gone without keeping it alive.
        return new WeakReference(task);
    }

    [Fact]
    public void A_task_fault_nobody_looked_at_is_logged_with_its_place_and_the_game_goes_on()
    {
        CrashLog.Install();
        var dropped = StartAndDropFaultedTask();
        // A dead reference alone is not enough, since the report comes from a finalizer that may
        // run later. The loop goes on until the task is gone and the message is there, for five
        // rounds at most.
        for (int i = 0; i < 5 && (dropped.IsAlive || !Logs.Contains("no third gear")); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        var entry = Assert.Single(Logs.Entries, e => e.Text.Contains("no third gear", StringComparison.Ordinal));
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.StartsWith(CrashLog.Heading + " A task failed and nobody looked at its fault: System.InvalidOperationException: no third gear", entry.Text);
        Assert.Contains("(in Engine.Tests.Diagnostics.CrashLogTests+Gearbox.Shift (CrashLogTests.cs:", entry.Text);
    }

    [Fact]
    public void An_exception_nothing_caught_on_a_worker_thread_is_logged_with_the_thread_and_the_throwing_method()
    {
        // The handler is called by hand, because a truly uncaught exception would end the test
        // process. It is called on the worker itself so that the entry names that thread.
        var worker = new Thread(() =>
        {
            try { Gearbox.Shift(); }
            catch (InvalidOperationException ex) { CrashLog.OnUnhandledException(null, new UnhandledExceptionEventArgs(ex, isTerminating: true)); }
        }) { Name = "Telemetry" };
        worker.Start();
        // Join returns false on a timeout, so a hung worker fails the test instead of blocking it.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        var entry = Assert.Single(Logs.Entries, e => e.Text.StartsWith(CrashLog.Heading, StringComparison.Ordinal));
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.StartsWith(CrashLog.Heading + " The game ends: an exception nothing caught: System.InvalidOperationException: no third gear (in Engine.Tests.Diagnostics.CrashLogTests+Gearbox.Shift (CrashLogTests.cs:", entry.Text);
        Assert.Contains(", on thread 'Telemetry' #", entry.Text);
        // The whole stack is in the text, so a console that shows only the text shows it too.
        Assert.Contains("at Engine.Tests.Diagnostics.CrashLogTests.Gearbox.Shift()", entry.Text);
    }

    [Fact]
    public void The_place_is_the_innermost_exceptions_first_frame()
    {
        Exception caught = null!;
        try
        {
            // The wrapper is thrown from this test method and the inner exception from Shift, so
            // the two have different places.
            try { Gearbox.Shift(); }
            catch (InvalidOperationException inner) { throw new AggregateException("wrapped", inner); }
        }
        catch (AggregateException ex) { caught = ex; }

        Assert.StartsWith("Engine.Tests.Diagnostics.CrashLogTests+Gearbox.Shift (CrashLogTests.cs:", CrashLog.PlaceOf(caught));
        // An exception that was never thrown has no stack trace, so there is no frame to name.
        Assert.Equal("an unknown place", CrashLog.PlaceOf(new InvalidOperationException("never thrown")));
    }

    [Fact]
    public void A_native_fatal_error_is_logged_as_the_end_of_the_game()
    {
        CrashLog.Fatal("the graphics library", "GL: out of memory");
        // There is no filter here, so this must be the only entry in the log. Its type is Error
        // because only text is passed, not an exception.
        var entry = Assert.Single(Logs.Entries);
        Assert.Equal(LogType.Error, entry.Type);
        Assert.StartsWith(CrashLog.Heading + " The game ends: a fatal error of the graphics library: GL: out of memory (on ", entry.Text);
    }
}

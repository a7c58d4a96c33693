/*
 * Checks that the awaits in Engine.Tasks and MainThread resume on the main thread, inside a frame,
 * and in the frame they should. A test starts a task, steps the Runtime by hand and then inspects
 * the task, since these waits make progress only when frames run. The After helper records where
 * and when a wait resumed. Other tests cover failing conditions and callbacks, cancellation, time
 * scale and waits that allocate nothing.
 */
using System.Collections;

namespace Engine.Tests.Awaitables;

public sealed class TaskTests : EngineTest
{
    /// <summary>
    /// Read while the test class is constructed, on the thread that will also step the runtime.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    private sealed record Resume(int Thread, int Frame, bool InFrame, double Time);

    /// <summary>
    /// Takes a function so that the wait starts in here, and reads thread, frame and clock straight
    /// after the await, before anything else can move them.
    /// </summary>
    private async Task<Resume> After(Func<Task> wait)
    {
        await wait();
        return new Resume(Environment.CurrentManagedThreadId, Time.FrameCount, Runtime.IsStepping, Time.TimeSinceStartPrecise);
    }

    /// <summary>
    /// The frames expected at 60 per second: 0.5 s gives 30 and 250 ms gives 15. A delay of 0 still
    /// waits for the next frame and does not complete at once.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "next-frame", 1 },
        { "delay-0.5s", 30 },
        { "delay-250ms", 15 },
        { "delay-0", 1 },
        { "realtime-0.5s", 30 },
    };

    private static Func<Task> Make(string name) => name switch
    {
        "next-frame" => () => Engine.Tasks.NextFrame(),
        "delay-0.5s" => () => Engine.Tasks.Delay(0.5f),
        "delay-250ms" => () => Engine.Tasks.DelayMs(250),
        "delay-0" => () => Engine.Tasks.Delay(0f),
        "realtime-0.5s" => () => Engine.Tasks.Delay(0.5f, realtime: true),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Awaits_resume_on_the_main_thread_inside_the_frame_loop(string wait, int expectedFrame)
    {
        var task = After(Make(wait));
        Assert.True(Runtime.RunUntilComplete(task, Dt, 200));
        var r = Completed(task);
        Assert.Equal(_mainThread, r.Thread);
        Assert.True(r.InFrame);
        // One frame more is allowed for rounding in the summed time; resuming early is not.
        Assert.InRange(r.Frame, expectedFrame, expectedFrame + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_wait_condition_faults_the_task_with_its_error_once(bool until)
    {
        int polls = 0;
        // The first two polls return the answer that keeps the wait going, false for WaitUntil and
        // true for WaitWhile, and the third throws.
        bool Condition() => ++polls > 2 ? throw new InvalidOperationException("condition broke") : !until;
        var task = until ? Engine.Tasks.WaitUntil(Condition) : Engine.Tasks.WaitWhile(Condition);

        Runtime.RunFrames(10, Dt);

        // Ten frames ran but the condition was polled three times, so a faulted wait is dropped
        // and not asked again.
        Assert.Equal(3, polls);
        Assert.True(task.IsFaulted);
        Assert.Equal("condition broke", Assert.IsType<InvalidOperationException>(task.Exception!.InnerException).Message);
    }

    [Fact]
    public void Scaled_delay_waits_out_time_scale_0_real_time_delay_does_not()
    {
        var scaled = Engine.Tasks.Delay(0.5f);
        var real = Engine.Tasks.Delay(0.5f, realtime: true);
        // At time scale 0 the 60 frames are still 1 s of real time, which is enough for the
        // real-time delay, while the scaled one does not move at all.
        Time.TimeScale = 0f;
        Runtime.RunFrames(60, Dt);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);
        Time.TimeScale = 1f;
        // The scaled delay still has its full 0.5 s to go: 30 frames, and one for rounding.
        Runtime.RunFrames(31, Dt);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_holds_and_cancellation_ends_it()
    {
        int target = 0;
        var until = After(() => Engine.Tasks.WaitUntil(() => target == 1));
        using var cts = new CancellationTokenSource();
        // The condition is never true, so the token is the one thing that can end this wait.
        var cancelled = Engine.Tasks.WaitUntil(() => false, cts.Token);
        Runtime.RunFrames(5, Dt);
        Assert.False(until.IsCompleted);
        target = 1;
        Runtime.Step(Dt);
        Assert.True(until.IsCompletedSuccessfully);
        // Five frames ran before the target changed, so the wait resumes in the sixth, the first
        // one to see the new value.
        Assert.Equal(6, Completed(until).Frame);
        Assert.Equal(_mainThread, Completed(until).Thread);
        cts.Cancel();
        Runtime.Step(Dt);
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void Work_from_another_thread_continues_on_the_main_thread()
    {
        async Task<int> Body()
        {
            // ConfigureAwait(false) lets the method go on off the main thread, so that the switch
            // after it has something to do.
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(false);
            await MainThread.Switch();
            return Environment.CurrentManagedThreadId;
        }
        var task = Body();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The switch needs frames to finish, so the loop keeps stepping, with a short sleep to
        // give the other thread time. The 10 s limit makes a lost continuation fail the test and
        // not hang it.
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Runtime.Step(Dt);
            Thread.Sleep(1);
        }
        Assert.Equal(_mainThread, Completed(task));
    }

    [Fact]
    public void FromRoutine_completes_when_the_routine_ends_and_faults_when_it_throws()
    {
        IEnumerator Two() { yield return null; yield return null; }
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var ok = Engine.Tasks.FromRoutine(Two());
        var bad = Engine.Tasks.FromRoutine(Bad());
        // Two yields need a third frame to run to the end of the routine.
        Runtime.RunFrames(3, Dt);
        Assert.True(ok.IsCompletedSuccessfully);
        Assert.True(bad.IsFaulted);
        Assert.Equal("bad step", bad.Exception!.InnerException!.Message);
        Assert.DoesNotContain(Logs.Entries, e => e.Type == LogType.Exception); // it travels to the awaiting code instead
    }

    [Fact]
    public void Forget_logs_failures_and_ignores_cancellation()
    {
        async Task Fails()
        {
            await Engine.Tasks.NextFrame();
            throw new InvalidOperationException("lost?");
        }
        Fails().Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        Runtime.RunFrames(2, Dt);
        // Exactly one entry: the failure is logged and the cancelled task adds none.
        var entry = Assert.Single(Logs.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("lost?", entry.Text);
    }

    /// <summary>
    /// A callback wait fires in the frame in which a delay of the same length resumes, in the frame loop, with its
    /// state; once its records are warm, waits that recur allocate nothing; a throwing callback is logged and the
    /// other waits still fire.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void A_callback_wait_fires_with_the_delay_of_the_same_length_and_allocates_nothing_once_warm(float seconds)
    {
        var delayed = After(() => Engine.Tasks.Delay(seconds));
        int firedFrame = -1;
        object? seen = null;
        bool inFrame = false;
        var state = new object();
        // Registered right after the delay and before any frame runs, so both count from the same
        // moment and must end in the same frame.
        Engine.Tasks.After(seconds, s => { firedFrame = Time.FrameCount; seen = s; inFrame = Runtime.IsStepping; }, state);
        Assert.True(Runtime.RunUntilComplete(delayed, Dt, 200));
        Assert.Equal(Completed(delayed).Frame, firedFrame);
        Assert.Same(state, seen);
        Assert.True(inFrame);

        int fired = 0;
        Action<object?> count = _ => fired++;
        Action<object?> broken = _ => throw new InvalidOperationException("callback broke");
        // Registered ahead of the counting callback, so a throw that broke off the handling of
        // waits would leave the count at 0.
        Engine.Tasks.After(seconds, broken);
        Engine.Tasks.After(seconds, count);
        // 40 frames cover the longest case, 0.5 s or 30 frames, with room to spare.
        Runtime.RunFrames(40, Dt);
        Assert.Equal(1, fired);

        int windows = 0;
        Action window = () =>
        {
            // The measuring helper may run the window more than once, so the runs are counted and
            // the total is checked as 1 from before plus 20 for each run.
            windows++;
            for (int i = 0; i < 20; i++)
            {
                Engine.Tasks.After(seconds, count);
                Runtime.RunFrames(40, Dt);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal(1 + 20 * windows, fired);
    }
}

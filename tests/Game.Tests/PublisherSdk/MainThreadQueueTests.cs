/*
 * Checks how work posted to ZunSyncContext from any thread reaches the engine's main thread, and
 * in which order. Posts only queue an action; a later Step drains the queue in posting order and
 * then runs the always-run actions. Interval actions and the coroutine runner's callbacks are
 * driven by the same steps. Tests register callbacks that record into a local list or counter,
 * step frames, and compare what was recorded.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// ZunSyncContext is static, so its state is shared; xUnit does not run tests of one collection in
/// parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MainThreadQueueTests : SdkTest
{
    /// <summary>
    /// Taken while the test object is constructed, on the thread that later calls Step, so
    /// callbacks can be compared with it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public MainThreadQueueTests() => ZunSDK.CreateZunSdkObject();

    [Fact]
    public void Ten_worker_posts_run_in_the_next_step_in_posting_order_on_the_main_thread()
    {
        var ran = new List<(int Index, int Thread)>();
        Task.Run(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // A copy per pass is needed: the lambda runs after the loop has ended and would
                // otherwise see the final value of i.
                int n = i;
                ZunSyncContext.RunOnOrvanThread(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        }).WaitWithin();
        // The worker has finished by now, so an empty list proves that posting does not run the
        // action itself.
        Assert.Empty(ran);
        Step();
        Assert.Equal(Enumerable.Range(0, 10), ran.Select(r => r.Index));
        Assert.All(ran, r => Assert.Equal(_mainThread, r.Thread));
    }

    [Fact]
    public void An_action_posted_by_an_action_runs_in_the_same_step_after_the_ones_already_queued()
    {
        var ran = new List<string>();
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            ran.Add("a");
            ZunSyncContext.RunOnOrvanThread(() => ran.Add("c"));
        });
        ZunSyncContext.RunOnOrvanThread(() => ran.Add("b"));
        // A null action must be ignored: it neither throws during the drain nor stays in
        // PendingCount.
        ZunSyncContext.RunOnOrvanThread(null);
        Step();
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(0, ZunSyncContext.PendingCount);
    }

    [Fact]
    public void Posts_with_their_state_run_in_posting_order_among_the_others_and_a_kept_action_posts_without_allocating()
    {
        var ran = new List<string>();
        Action<object?> record = state => ran.Add((string)state!);
        ZunSyncContext.RunOnOrvanThread(record, "a");
        ZunSyncContext.RunOnOrvanThread(() => ran.Add("b"));
        ZunSyncContext.RunOnOrvanThread(null, "skipped");
        ZunSyncContext.RunOnOrvanThread(record, "c");
        Step();
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(0, ZunSyncContext.PendingCount);

        var counts = new int[1];
        // The lambda captures nothing and gets its array as state, so one kept delegate serves
        // every post without a closure.
        Action<object?> count = static state => ((int[])state!)[0]++;
        Action frame = () =>
        {
            for (int i = 0; i < 4; i++) ZunSyncContext.RunOnOrvanThread(count, counts);
            Step();
        };
        // One run beforehand keeps first-use allocations out of the measurement.
        frame();
        Assert.Equal(0, TestSupport.SteadyState.AllocatedBytes(frame));
        // A frame adds exactly 4, so a remainder would mean a lost or leftover post. Reaching 8
        // shows that the measurement ran the frame at least once more.
        Assert.Equal(0, counts[0] % 4);
        Assert.True(counts[0] >= 8);
    }

    /// <summary>
    /// The exception is logged and does not leave Step. It ends that step's drain, so "b" stays
    /// queued ahead of "later", and the always-run action, though registered first, is skipped
    /// until a drain completes.
    /// </summary>
    [Fact]
    public void A_throwing_action_ends_the_step_the_rest_run_first_next_step_and_the_frame_lists_wait()
    {
        var ran = new List<string>();
        ZunSyncContext.AddAlwaysRunInUpdateMethod(() => ran.Add("always"));
        ZunSyncContext.RunOnOrvanThread(() => ran.Add("a"));
        ZunSyncContext.RunOnOrvanThread(() => throw new InvalidOperationException("boom"));
        ZunSyncContext.RunOnOrvanThread(() => ran.Add("b"));
        Step();
        Assert.Equal(["a"], ran);
        Assert.True(Logs.Contains("boom"));

        ZunSyncContext.RunOnOrvanThread(() => ran.Add("later"));
        Step();
        Assert.Equal(["a", "b", "later", "always"], ran);
    }

    [Fact]
    public void A_worker_posting_while_an_action_runs_is_not_held_up_by_it()
    {
        // The action waits for a worker's post: had the drain kept the queue's lock, the post could not finish.
        bool posted = false;
        ZunSyncContext.RunOnOrvanThread(() =>
        {
            var worker = Task.Run(() => ZunSyncContext.RunOnOrvanThread(() => { }));
            // The bounded wait returns false on a deadlock, so the test fails instead of hanging.
            posted = worker.Wait(TimeSpan.FromSeconds(10));
        });
        Step();
        Assert.True(posted);
    }

    /// <summary>
    /// The comparison is strict and counts from the actual last run, not from when it was due:
    /// after running at 102.75 the next run needs more than 104.75, and 105.25 qualifies. The steps
    /// are multiples of 0.25, which floats hold exactly, so the equal cases are true boundary
    /// checks.
    /// </summary>
    [Fact]
    public void An_interval_action_added_after_100_s_runs_at_once_then_only_once_its_interval_has_passed()
    {
        var schedule = new (float Step, bool Runs)[]
        {
            (0.5f, true),   // 100.5 is past -2 + 2: the first run comes at once
            (1f, false),    // 101.5 is not past 100.5 + 2
            (1f, false),    // 102.5 is not past 102.5 either
            (0.25f, true),  // 102.75 is
            (2f, false),    // 104.75 is not past 102.75 + 2
            (0.5f, true),
        };
        Step(1, 100f);
        int count = 0;
        ZunSyncContext.AddTimerAction(2f, () => count++);
        foreach (var (dt, expected) in schedule)
        {
            int before = count;
            Step(1, dt);
            Assert.Equal(expected ? before + 1 : before, count);
        }
    }

    [Fact]
    public void Runner_callbacks_run_one_per_step_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        var runner = ZunSDK.GetCoroutineRunner();
        Step();
        var ran = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            int n = i;
            runner.Run(n == 3 ? () => throw new InvalidOperationException("callback 3") : () => ran.Add(n));
        }
        var perStep = new List<int>();
        // The throwing callback uses up a step of its own, so ten callbacks take ten steps but add
        // nine entries, with a 0 in the fourth place.
        for (int s = 0; s < 10; s++)
        {
            int before = ran.Count;
            Step();
            perStep.Add(ran.Count - before);
        }
        Assert.Equal([0, 1, 2, 4, 5, 6, 7, 8, 9], ran);
        Assert.Equal([1, 1, 1, 0, 1, 1, 1, 1, 1, 1], perStep);
        Assert.True(Logs.Contains("callback 3"));
    }
}

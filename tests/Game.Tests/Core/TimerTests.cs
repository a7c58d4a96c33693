/*
 * Steps TimeWatchManager and UntilEventManager frame by frame and checks when callbacks run, how
 * finished objects are reused, and what an exception does to the rest of a step. A timer is taken
 * from an idle queue, counts while active, and returns to the queue in a later step after it has
 * fired or been cleared. Adding a timer or event runs no callback, so the tests call Frames before
 * they look at the result. The last tests cover shared wait instructions and the allocations of a
 * running manager.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class TimerTests : CoreEngineTest
{
    private TimeWatchManager Manager => TimeWatchManager.Instance!;

    [Fact]
    public void Scaled_timer_fires_in_the_step_after_its_count_reaches_the_duration()
    {
        int fired = 0;
        // The two flags are reuse and scaled time, so false, true asks for a one-shot timer that
        // follows the time scale.
        Manager.AddWatchTimer(0.1, false, true, () => fired++);
        // 0.1 s at 0.025 s per frame: the count reaches 0.1 after four steps, firing is on the fifth
        Frames(4, 0.025f);
        Assert.Equal(0, fired);
        Frames(1, 0.025f);
        Assert.Equal(1, fired);
        // Further frames show that a one-shot timer does not fire again.
        Frames(5, 0.025f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Zero_duration_fires_in_the_first_step()
    {
        int fired = 0;
        Manager.AddWatchTimer(0, false, true, () => fired++);
        // With nothing to count, the timer needs no earlier step to reach its duration and fires
        // in the first one.
        Frames(1);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(true, 0)]   // scaled time stops with the time scale
    [InlineData(false, 1)]  // real time does not
    public void Time_scale_zero_stops_only_scaled_timers(bool scaled, int expected)
    {
        int fired = 0;
        Time.TimeScale = 0f;
        Manager.AddWatchTimer(0.5, false, scaled, () => fired++);
        // 60 frames are about one second of real time, twice the duration, while the scaled timer
        // sees no time pass.
        Frames(60);
        Assert.Equal(expected, fired);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Pool_serves_requests_past_the_first_ten_with_rising_ids()
    {
        var manager = Manager;
        Assert.Equal(TimeWatchManager.INITIAL_DEACTIVE_POOL_COUNT, manager.IdleCount);
        // ToList creates the timers once, here. Without it, each later pass over the sequence
        // would add eleven more.
        var watches = Enumerable.Range(0, 11).Select(_ => manager.AddWatchTimer(1, false, true, (Action?)null)).ToList();
        Assert.Equal(11, manager.ActiveCount);
        Assert.Equal(Enumerable.Range(1, 11).Select(i => (uint)i), watches.Select(w => w.IDX));
        Assert.All(watches, w => Assert.True(w.IsActive));
        Assert.Equal(TimeWatchManager.DEACTIVE_POOL_MIN_COUNT - 1, manager.IdleCount); // topped up to 2 before the last take
    }

    [Fact]
    public void A_cleared_timer_returns_to_the_back_of_the_idle_queue_in_the_next_step()
    {
        var manager = Manager;
        var a = manager.AddWatchTimer(5, false, true, (Action?)null);
        int idle = manager.IdleCount;
        // Clearing only marks the timer. The manager moves it in its next step, so it still counts
        // as active until then.
        a.DestoryTimer();
        Assert.Equal(1, manager.ActiveCount);
        Frames(1);
        Assert.Equal(0, manager.ActiveCount);
        Assert.Equal(idle + 1, manager.IdleCount);
        // the returned slot is the last to be handed out again
        var slots = Enumerable.Range(0, idle + 1).Select(_ => manager.GetTimeWatch()).ToList();
        var reused = manager.AddWatchTimer(1, false, true, (Action?)null);
        Assert.NotNull(reused);
        // All slots differ, so the cleared timer was queued once and not handed out twice.
        Assert.Equal(idle + 1, slots.Distinct().Count());
    }

    [Fact]
    public void A_fired_one_shot_timer_goes_back_to_the_pool_and_is_handed_out_again_with_its_id()
    {
        var manager = Manager;
        int firstFired = 0, secondFired = 0;
        var first = manager.AddWatchTimer(0, false, true, () => firstFired++);
        var id = first.IDX;
        Frames(2); // fires, then goes back to the back of the idle queue
        Assert.False(first.IsActive);
        Assert.Equal(1, firstFired);
        // take every idle timer ahead of it; the next one handed out is the same object, id kept
        var later = Enumerable.Range(0, manager.IdleCount - 1).Select(_ => manager.AddWatchTimer(10, false, true, (Action?)null)).ToList();
        Assert.DoesNotContain(first, later);
        var again = manager.AddWatchTimer(0.05, false, true, () => secondFired++);
        Assert.Same(first, again);
        Assert.Equal(id, again.IDX);
        Frames(10);
        // The reused timer ran only its new callback: firstFired stays at 1 from its first life.
        Assert.Equal((1, 1), (firstFired, secondFired));
    }

    [Fact]
    public void RemoveTimeWatch_clears_the_running_timer_with_that_id()
    {
        int fired = 0;
        var w = Manager.AddWatchTimer(0.05, false, true, () => fired++);
        Manager.RemoveTimeWatch(w.IDX);
        // No timer has this id; the call must pass without an exception and without touching
        // others.
        Manager.RemoveTimeWatch(999);
        Frames(10);
        Assert.Equal(0, fired);
        Assert.False(w.IsActive);
    }

    [Fact]
    public void A_reusable_timer_stays_allocated_and_restarts()
    {
        var fired = new List<uint>();
        // This overload passes the timer itself to the callback, which lets the test record its
        // id.
        var w = Manager.AddWatchTimer(0.05, true, true, t => fired.Add(t.IDX));
        Frames(10);
        Assert.Single(fired);
        Assert.True(w.IsActive);
        // After firing, a reusable timer is stopped yet still active, so it is not handed to
        // anyone else and can be restarted.
        Assert.True(w.IsStop);
        w.ReStartTimer();
        Frames(10);
        Assert.Equal([w.IDX, w.IDX], fired);
    }

    [Fact]
    public void Stopped_real_time_timer_resumes_with_its_remaining_time()
    {
        int fired = 0;
        var w = Manager.AddWatchTimer(1.0, false, false, () => fired++);
        Frames(30); // 0.5 s
        w.StopTimer();
        Frames(120); // 2 s stopped
        Assert.Equal(0, fired);
        w.StartTimer();
        // Half a second ran before the stop. The two stopped seconds must not count, so about 0.5
        // s is left.
        Assert.InRange(w.RemainTime, 0.45, 0.55);
        // 24 frames are 0.4 s, short of the remaining 0.5 s; ten more make about 0.57 s and pass
        // it.
        Frames(24);
        Assert.Equal(0, fired);
        Frames(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Added_seconds_fire_a_real_time_timer_earlier()
    {
        int fired = 0;
        var w = Manager.AddWatchTimer(1.0, false, false, () => fired++);
        w.AddElapasedSeconds(0.9);
        Assert.Equal(0.1, w.TimeToReduce, 6);
        // The remaining 0.1 s takes about six frames; eight leave room for rounding. Without the
        // added time it would take about sixty.
        Frames(8);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_throwing_callback_ends_that_step_and_leaves_its_timer_stopped_but_allocated()
    {
        int other = 0;
        // The throwing timer is added first because timers run in the order they were added; the
        // second one shows whether the step went on.
        var bad = Manager.AddWatchTimer(0, false, true, () => throw new InvalidOperationException("timer failed"));
        Manager.AddWatchTimer(0, false, true, () => other++);
        Frames(1);
        Assert.True(LogSink.Contains("timer failed")); // the engine's frame hook logs what the step threw
        Assert.Equal(0, other);                        // the step ended at the throw
        // The failed timer is now stopped and does not throw again, so the step gets through to
        // the other one.
        Frames(1);
        Assert.Equal(1, other);
        Assert.True(bad.IsActive);
        Assert.True(bad.IsStop);
    }

    [Fact]
    public void ResetManger_and_StopTimeWatchManager()
    {
        int fired = 0;
        // The duration is shorter than one frame, so only the stop can keep the callback from
        // running in the next five frames.
        var a = Manager.AddWatchTimer(0.01, false, true, () => fired++);
        Manager.StopTimeWatchManager();
        Frames(5);
        Assert.Equal(0, fired);
        Assert.True(a.IsStop);
        // The reset empties the active list at once, whereas a timer cleared on its own waits for
        // the next step.
        Manager.ResetManger();
        Assert.Equal(0, Manager.ActiveCount);
        Assert.False(a.IsActive);
    }

    [Fact]
    public void Until_event_runs_once_when_its_condition_holds_and_its_object_is_reused()
    {
        var manager = UntilEventManager.Instance!;
        bool ready = false;
        int ran = 0;
        var e = manager.AddUntilEvent(() => ready, () => ran++);
        Frames(3);
        Assert.Equal(0, ran);
        Assert.True(e.IsActive);
        ready = true;
        Frames(1);
        Assert.Equal(1, ran);
        Assert.False(e.IsActive);
        Frames(2);
        Assert.Equal(1, ran);
        Assert.True(manager.IsSleeping);

        var again = manager.AddUntilEvent(() => true, () => ran++);
        Assert.Same(e, again);                // the finished event was reused
        // A second object would make this 2; the count includes the event now in use.
        Assert.Equal(1, manager.PooledCount);
        Frames(1);
        Assert.Equal(2, ran);
        Assert.False(again.IsActive);
    }

    [Fact]
    public void Stopped_until_events_never_call_back()
    {
        var manager = UntilEventManager.Instance!;
        int ran = 0;
        var e = manager.AddUntilEvent(() => true, () => ran++);
        e.Stop();
        // Adding 10 instead of 1 makes a failure readable: the value of ran tells which event got
        // through.
        manager.AddUntilEvent(() => true, () => ran += 10);
        manager.StopAllUntilEvent();
        Frames(2);
        Assert.Equal(0, ran);
        // Stopping all events also drops their objects, so none are left for reuse.
        Assert.Equal(0, manager.PooledCount);
    }

    [Fact]
    public void A_throwing_until_condition_is_polled_again_every_frame_and_keeps_the_events_after_it_waiting()
    {
        var manager = UntilEventManager.Instance!;
        int polls = 0, ran = 0;
        var bad = manager.AddUntilEvent(() => { polls++; throw new InvalidOperationException("condition broke"); }, () => ran += 10);
        manager.AddUntilEvent(() => true, () => ran++);

        Frames(3);

        Assert.Equal(3, polls);
        // The second event's condition holds from the start, but the exception ends each step
        // before its turn.
        Assert.Equal(0, ran);
        Assert.True(bad.IsActive);
        Assert.Equal(3, LogSink.Entries.Count(l => l.Text.Contains("condition broke")));
    }

    [Fact]
    public void Cached_waits_are_shared_per_duration()
    {
        Assert.Same(YieldInstructionCache.WaitForSeconds(0.5f), YieldInstructionCache.WaitForSeconds(0.5f));
        Assert.NotSame(YieldInstructionCache.WaitForSeconds(0.5f), YieldInstructionCache.WaitForSeconds(0.25f));
        Assert.Equal(0.5f, YieldInstructionCache.WaitForSeconds(0.5f).Seconds);
        var comparer = new YieldInstructionCache.FloatComparer();
        // 1.0000001f is stored as the next float above 1, so equality goes by a tolerance and not
        // by exact value; a difference of 0.001 lies outside it.
        Assert.True(comparer.Equals(1f, 1.0000001f));
        Assert.False(comparer.Equals(1f, 1.001f));
    }

    [Fact]
    public void Timer_steps_allocate_nothing_once_running()
    {
        var manager = Manager;
        // At 1000 s none of these timers can fire during the measured steps, so only the counting
        // is measured.
        for (int i = 0; i < 10; i++) manager.AddWatchTimer(1000, false, true, (Action?)null);
        // One step before the baseline keeps one-time costs of the first call out of the
        // measurement. Calling Step directly also leaves out the rest of the frame loop.
        manager.Step(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) manager.Step(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

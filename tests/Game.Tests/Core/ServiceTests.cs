/*
 * Checks services that depend on the engine: work waiters, the periodic scheduler, pause,
 * vibration, the event checker, the time manager and server time. Effects are recorded in
 * counters, lists or a fake device and compared afterwards. Where work continues over time, the
 * inherited Frames steps the engine, with a chosen time step if the test counts seconds. Static
 * sources for the clock, constants and options are set inside the test, ahead of the calls that
 * read them.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.Net;
using Game.Race.Session;
using static Game.Core.ResetSchedule;

namespace Game.Tests.Core;

/// <summary>
/// Takes the place of the device's vibrator and writes each call as text, such as "one 40/200", so
/// tests can compare both the values and the order of calls.
/// </summary>
public sealed class RecordingVibration : IVibrationDevice
{
    public readonly List<string> Calls = new();

    public void Initialize() => Calls.Add("init");

    public void Vibrate(long milliseconds, int amplitude) => Calls.Add($"one {milliseconds}/{amplitude}");

    public void PlayWaveform(long[] durations, int[] amplitudes) => Calls.Add($"wave {string.Join(",", durations)}/{string.Join(",", amplitudes)}");
}

[Collection(EngineCollection.Name)]
public sealed class ServiceTests : CoreEngineTest
{
    // ---- work waiters ----

    [Fact]
    public void Waiter_with_an_initial_wait_and_three_acquires_needs_four_completions()
    {
        // The initial wait adds one to the goal, so three acquires make it 4. The three
        // completions bring the counter to 3, and only the separate Fire reaches the goal. This
        // keeps the callbacks back until the caller has finished handing out work.
        var waiter = WorkWaiter.Create(inHasWaitOnInit: true, autoCallback: false);
        int fired = 0;
        waiter.AddCounterCallback(() => fired++);
        var done = Enumerable.Range(0, 3).Select(_ => waiter.Acquire()).ToList();
        done.ForEach(d => d());
        Assert.Equal(0, fired);
        // MoveNext answers true while work is open and false once the goal is reached, as a
        // coroutine expects of something it waits for.
        Assert.True(waiter.MoveNext());
        waiter.Fire();
        Assert.Equal(1, fired);
        Assert.False(waiter.MoveNext());
        Assert.Equal(0, waiter.CounterGap);
    }

    [Fact]
    public void Overshoot_logs_each_time_and_reruns_the_callbacks()
    {
        var waiter = WorkWaiter.Create(false);
        int fired = 0;
        Action cb = () => fired++;
        waiter.AddCounterCallback(cb).AddCounterCallback(cb); // registered once
        var a = waiter.Acquire();
        // One acquire makes the goal 1. The first call reaches it and the next two go past it, so
        // the callback runs three times and the overshoot is logged twice.
        a(); a(); a();
        Assert.Equal(3, fired);
        Assert.Equal(2, LogSink.Entries.Count(e => e.Text == WorkWaiter.OvershootMessage));
    }

    [Fact]
    public void Goal_zero_continues_at_once_and_typed_acquire_passes_values()
    {
        var waiter = WorkWaiter.Create(false);
        bool next = false;
        // Nothing has been acquired, so the goal of 0 is already met and the continuation runs
        // inside this call, with no frame needed.
        waiter.WaitAsync(() => next = true);
        Assert.True(next);
        string? got = null;
        // The returned delegate does two things: it passes its argument to the handler and counts
        // as one completion.
        var cb = waiter.Acquire<string>(v => got = v);
        cb("value");
        Assert.Equal("value", got);
        Assert.Equal(1, waiter.Counter);
    }

    [Fact]
    public void An_error_ends_the_wait_without_counting()
    {
        var waiter = WorkWaiter.Create(false);
        var withError = waiter.AcqWithException();
        // This piece is never completed, so the wait below can end only through the error.
        waiter.Acquire();
        bool next = false;
        waiter.WaitAsync(() => next = true);
        Frames(2);
        Assert.False(next);
        // The error leaves the counter at 0 and sets HasError, which is enough to let the
        // continuation run in the frames that follow.
        withError(new InvalidOperationException("load failed"));
        Assert.Equal(0, waiter.Counter);
        Assert.True(waiter.HasError);
        Frames(2);
        Assert.True(next);
        // Fetching hands out the exception and also clears the error and the goal.
        Assert.IsType<InvalidOperationException>(waiter.FetchErrorAndReset());
        Assert.False(waiter.HasError);
        Assert.Equal(0, waiter.GoalCounter);
    }

    [Fact]
    public void WaitAsync_continues_in_the_frame_the_goal_is_reached()
    {
        var waiter = WorkWaiter.Create(false);
        var done = waiter.Acquire();
        // -1 means that the continuation has not run yet.
        int frameSeen = -1;
        waiter.WaitAsync(() => frameSeen = Time.FrameCount);
        Frames(3);
        Assert.Equal(-1, frameSeen);
        done();
        Frames(2);
        // Three frames pass with the work open, so the continuation is due in one of the two after
        // them.
        Assert.InRange(frameSeen, 4, 5);
    }

    [Fact]
    public void FireAll_runs_the_callbacks_once()
    {
        var waiter = WorkWaiter.Create(false).SetGoalCounter(3);
        int fired = 0;
        waiter.AddCounterCallback(() => fired++);
        waiter.Fire();
        // One of three is done, and FireAll makes up the other two. The callback runs once for
        // reaching the goal, not once for each step.
        waiter.FireAll();
        Assert.Equal(1, fired);
        Assert.Equal(3, waiter.Counter);
        // Passing null takes out the callback registered above. The goal then rises to 4 and Fire
        // reaches it, yet fired stays at 1.
        waiter.RemoveCounterCallback(null);
        waiter.IncreaseGoal(1);
        waiter.Fire();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Batch_launches_on_the_first_query()
    {
        // A batch without actions has nothing to wait for and is done at once.
        var empty = new BatchWorkWaiter();
        Assert.True(empty.WasDone);

        var batch = new BatchWorkWaiter();
        Action? later = null;
        // Adding an action does not start it. The second one acquires from the waiter it is handed
        // and keeps the completion, so the test decides when that piece ends.
        batch.AddAction(_ => { }).AddAction(w => later = w.Acquire());
        Assert.False(batch.WasDone); // the launching query
        Assert.False(batch.WasDone); // one piece still running
        later!();
        Assert.True(batch.WasDone);
        batch.Dispose();
        Assert.Empty(batch.TaskList);
    }

    [Fact]
    public void Periodic_scheduler_calls_every_period_survives_failures_and_stops_on_dispose()
    {
        int calls = 0;
        var scheduler = PeriodicScheduler.Timer(TimeSpan.FromSeconds(0.1), () =>
        {
            // Counts before throwing, so the failed second tick is included and the later ticks
            // show that the timer goes on after it.
            calls++;
            if (calls == 2) throw new InvalidOperationException("tick failed");
        });
        // Three frames of 0.025 s make 0.075 s, which is short of the 0.1 s period.
        Frames(3, 0.025f);
        Assert.Equal(0, calls); // the first call comes one period after creation
        Frames(40, 0.025f);
        // 43 frames of 0.025 s make 1.075 s, room for ten periods; 9 is accepted because small
        // rounding errors in the summed frame times can delay a call.
        Assert.InRange(calls, 9, 10);
        Assert.False(LogSink.Contains("tick failed")); // swallowed
        scheduler.Dispose();
        int atDispose = calls;
        Frames(40, 0.025f);
        Assert.Equal(atDispose, calls);
    }

    // ---- pause, vibration, event checker ----

    [Fact]
    public void Pause_handler_forwards_pause_and_resume()
    {
        var handler = new SceneObject("GameManager").AddComponent<PauseHandler>();
        var seen = new List<bool>();
        handler.OnPause += seen.Add;
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// TouchEffect appears twice to show which record is used, two records have empty arrays to
    /// show how each type treats them, and ShortEffect has no record at all.
    /// </summary>
    private static GameVibrationDataContainer Patterns() => new()
    {
        DataList =
        [
            new GameVibrationData { PatternType = VibrationPatternType.Confirm, Type = VibrationType.OneShot, Patterns = [40, 10], Amplitudes = [200, 50] },
            new GameVibrationData { PatternType = VibrationPatternType.TouchEffect, Type = VibrationType.Waveform, Patterns = [10, 20], Amplitudes = [100, 0] },
            new GameVibrationData { PatternType = VibrationPatternType.TouchEffect, Type = VibrationType.OneShot, Patterns = [99], Amplitudes = [99] },
            new GameVibrationData { PatternType = VibrationPatternType.LongEffect, Type = VibrationType.OneShot, Patterns = [], Amplitudes = [] },
            new GameVibrationData { PatternType = VibrationPatternType.NoticeEffect, Type = VibrationType.Waveform, Patterns = [], Amplitudes = [] },
        ],
    };

    [Theory]
    [InlineData(VibrationPatternType.Confirm, "one 40/200")]
    [InlineData(VibrationPatternType.TouchEffect, "wave 10,20/100,0")] // the first record of a pattern wins
    [InlineData(VibrationPatternType.None, null)]
    [InlineData(VibrationPatternType.ShortEffect, null)]
    [InlineData(VibrationPatternType.NoticeEffect, "wave /")]  // an empty waveform is the device's to refuse
    public void Vibration_plays_the_loaded_pattern(VibrationPatternType pattern, string? expected)
    {
        var device = new RecordingVibration();
        var controller = new GameVibrationController(device);
        controller.Load(Patterns());
        controller.Play(pattern);
        // A null expectation means that the device was not called.
        Assert.Equal(expected == null ? [] : [expected], device.Calls);
    }

    [Fact]
    public void A_one_shot_pattern_needs_a_duration_and_an_amplitude()
    {
        var controller = new GameVibrationController(new RecordingVibration());
        controller.Load(Patterns());
        // A one-shot reads the first duration and the first amplitude, so empty arrays fail with
        // an index error before the device is reached. A waveform passes its arrays on whole.
        Assert.Throws<IndexOutOfRangeException>(() => controller.Play(VibrationPatternType.LongEffect));
    }

    [Fact]
    public void Vibration_option_off_plays_nothing()
    {
        var device = new RecordingVibration();
        var controller = new GameVibrationController(device);
        controller.Load(Patterns());
        // Answers 0 for the vibration option and 1 for the others, so the silence comes from this
        // option alone.
        GameOptionController.IntValueSource.Set(type => type == GameOptionController.OptionType.Vibration ? 0 : 1);
        controller.Play(VibrationPatternType.Confirm);
        Assert.Empty(device.Calls);
    }

    [Fact]
    public void Vibration_data_is_loaded_from_its_asset()
    {
        var json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(Patterns(), JsonUtility.Options);
        // The built-in resource at the vibration data's address (its extension belongs to the content address).
        Assets.Register("ScriptableObjectDatas/Vibration/VibrationData", json);
        var device = new RecordingVibration();
        var controller = new GameVibrationController(device);
        // Loading may take several frames, so the runtime is stepped until Initialize has
        // finished.
        Assert.True(Runtime.RunUntilComplete(controller.Initialize()));
        // Five records give four patterns, because the second TouchEffect record is not taken in.
        Assert.Equal(4, controller.PatternCount);
        controller.Play(VibrationPatternType.Confirm);
        Assert.Equal(["init", "one 40/200"], device.Calls);

        // Unreadable data must not block the start: Initialize still completes and leaves the
        // controller without patterns.
        Assets.Register("ScriptableObjectDatas/Vibration/VibrationData", "not json"u8.ToArray());
        var broken = new GameVibrationController(device);
        Assert.True(Runtime.RunUntilComplete(broken.Initialize()));
        Assert.Equal(0, broken.PatternCount);
    }

    [Fact]
    public void Event_checker_waits_for_initialisation_interval_and_condition()
    {
        var checker = new SceneObject("checker").AddComponent<EventCheckerComponent>();
        var runs = new List<string>();
        bool gate = false;
        var interval = checker.AddEvent(_ => runs.Add("interval"), () => gate, reusedEvent: true, intervalTime: 2f)!;
        // AddEvent returns the event, so parameters can be attached after registration; the
        // callback receives both, hence "once:2".
        checker.AddEvent(p => runs.Add("once:" + p.Length), null, false, 0f)!.AddParam([1, 2]);
        checker.AddEvent(_ => runs.Add("every"), null, true, 0f);
        checker.AddEvent(_ => runs.Add("once-b"), null, false, 0f);
        Assert.Null(checker.AddEvent(null, null, true, 0f));
        Assert.Equal(4, checker.Count);

        // Time that passes before Initialized does not count towards the interval either, as the
        // steps below show.
        checker.Pass(1f);
        Assert.Empty(runs); // not initialised
        checker.Initialized();
        checker.Pass(1f);
        // The interval event has just 1 s of its 2 s. Taking out a one-shot during the pass must
        // not skip its neighbour, so "every" and "once-b" still run.
        Assert.Equal(["once:2", "every", "once-b"], runs);
        Assert.Equal(2, checker.Count); // both one-shots gone, the right ones
        runs.Clear();
        checker.Pass(1f); // 2 s mark with the condition false: the interval is spent
        gate = true;
        // The interval began again from zero at the 2 s mark, so this pass brings it to 1 s and
        // the open gate does not help yet. The next pass reaches 2 s and runs it.
        checker.Pass(1f);
        Assert.Equal(["every", "every"], runs);
        checker.Pass(1f);
        Assert.Equal(["every", "every", "interval", "every"], runs);
        Assert.Equal(0f, interval.elapasedTime);
    }

    [Fact]
    public void A_throwing_event_checker_condition_ends_that_pass_and_its_exception_reaches_the_frame()
    {
        var checker = new SceneObject("checker").AddComponent<EventCheckerComponent>();
        var runs = new List<string>();
        checker.AddEvent(_ => runs.Add("before"), null, true, 0f);
        checker.AddEvent(_ => runs.Add("broken"), () => throw new InvalidOperationException("check broke"), false, 0f);
        checker.AddEvent(_ => runs.Add("after"), null, true, 0f);
        checker.Initialized();

        // Events run in the order they were added, so "before" has run and "after" is not reached.
        // The event whose condition failed stays registered although it is a one-shot, which keeps
        // the count at 3.
        Assert.Throws<InvalidOperationException>(() => checker.Pass(0f));
        Assert.Equal(["before"], runs);
        Assert.Equal(3, checker.Count);
        Frames(2);
        Assert.Equal(2, LogSink.Entries.Count(l => l.Text.Contains("check broke"))); // the frame hook logs each pass's throw
    }

    // ---- reset manager wiring ----

    [Fact]
    public void Time_manager_reads_its_constants_and_runs_resets_by_scene()
    {
        // The lambda below captures this variable, so assigning it later moves the server time.
        var now = new DateTime(2026, 3, 10, 4, 59, 0, DateTimeKind.Utc);
        ServerTime.Source = () => now;
        GameConstants.Source = name => name == GameConstants.ResetTime ? 5 : 0;
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        // First use of the manager in this test, after clock, constants and scene are in place, so
        // it starts with reset hour 5 and one minute to go.
        var manager = TimeManager.Instance!;
        Assert.Equal(5, manager.ResetTime);
        Assert.Equal(TimeSpan.FromMinutes(1), manager.DailyResetRemainTime);
        var calls = new List<string>();
        manager.RegisterRegularScheduleResetEvent(ResetEventType.Daily, CallbackInvokeType.Ingame, () => calls.Add("race"), false);
        manager.RegisterRegularScheduleResetEvent(ResetEventType.Daily, CallbackInvokeType.Lobby, () => calls.Add("lobby"), false);
        Frames(1);
        Assert.Empty(calls);
        now = now.AddMinutes(1);
        // It is now 05:00 in the game scene, so the in-game callback runs and the lobby one stays
        // pending until the scene changes.
        Frames(1);
        Assert.Equal(["race"], calls);
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        Frames(1);
        Assert.Equal(["race", "lobby"], calls);
    }

    [Fact]
    public void Server_time_falls_back_to_the_device_clock_when_its_source_fails()
    {
        ServerTime.Source = () => throw new InvalidOperationException("not connected");
        var device = DeviceClock.UtcNow;
        // The source's exception is caught and logged, and the device clock answers instead. One
        // second either way covers the time between the two reads.
        Assert.InRange(ServerTime.UtcNow, device.AddSeconds(-1), device.AddSeconds(1));
        Assert.True(LogSink.Contains("not connected"));
    }
}

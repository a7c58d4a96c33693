/*
 * Covers routines started on a component: when their waits end, how they nest, what stops them and
 * what happens when they throw. Each test starts an enumerator on the shared _host, advances time
 * with Runtime.RunFrames, and checks a list or counter that the routine body writes to.
 * StartRoutine runs the body up to its first unfinished wait before it returns, so some results
 * exist before any frame has run. The returned handle tells afterwards whether the routine still
 * runs or has faulted.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Component { }

    private readonly Host _host;

    /// <summary>
    /// The test framework constructs the class anew for each test, so each one gets its own host
    /// with no routines left on it.
    /// </summary>
    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Records the number of the frame in which the wait ended, so a test can check both that it
    /// ended and exactly when.
    /// </summary>
    private static IEnumerator Timer(object wait, List<int> endFrames)
    {
        yield return wait;
        endFrames.Add(Time.FrameCount);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_0_while_real_time_waits_run()
    {
        var scaled = new List<int>();
        var real = new List<int>();
        _host.StartRoutine(Timer(new WaitSeconds(0.5f), scaled));
        _host.StartRoutine(Timer(new WaitSecondsRealtime(0.5f), real));
        Time.TimeScale = 0f;
        Runtime.RunFrames(120, Dt);
        Assert.Empty(scaled);
        // Half a second is 30 frames of Dt, and the real-time wait counts them although the time
        // scale is 0.
        Assert.Equal([30], real);
        Time.TimeScale = 1f;
        Runtime.RunFrames(31, Dt);
        // The 120 frames at scale 0 add nothing to the scaled wait, so it ends 30 frames after the
        // scale returns: 120 + 30 = 150. The 31st frame is spare.
        Assert.Equal([150], scaled);
    }

    [Theory]
    [InlineData(0.1f, 6, 7)]   // a tenth of a second at 60 frames per second ends on frame 6 or 7
    [InlineData(0f, 1, 1)]     // zero waits one frame
    [InlineData(-3f, 1, 1)]
    [InlineData(1f, 60, 61)]
    public void WaitSeconds_ends_on_the_first_frame_at_or_after_its_deadline(float seconds, int earliest, int latest)
    {
        var ends = new List<int>();
        _host.StartRoutine(Timer(new WaitSeconds(seconds), ends));
        // Running two frames past the latest allowed one lets a slightly late end show up as a
        // number out of range, and a second end as a second entry.
        Runtime.RunFrames(latest + 2, Dt);
        Assert.InRange(Assert.Single(ends), earliest, latest);
    }

    [Fact]
    public void One_wait_object_can_be_shared_by_many_routines()
    {
        var shared = new WaitSeconds(0.25f);
        var ends = new List<int>();
        _host.StartRoutine(Timer(shared, ends));
        // The wait lasts 15 frames, so the first routine is still waiting when the second starts
        // on the same object 6 frames later.
        Runtime.RunFrames(6, Dt);
        _host.StartRoutine(Timer(shared, ends));
        Runtime.RunFrames(30, Dt);
        Assert.Equal(2, ends.Count);
        // Each routine needs its own deadline. If the start were kept in the shared object, the
        // second routine would push back the first one's end and the gap of 6 frames would be
        // lost.
        Assert.Equal(6, ends[1] - ends[0]);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_routine_stops_when_its_owner_is_disabled_deactivated_or_destroyed(string how)
    {
        int ticks = 0;
        // The loop has no end of its own, so only the action under test can finish it.
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = _host.StartRoutine(Tick());
        Runtime.RunFrames(3, Dt);
        Assert.Equal(4, ticks); // first step inside StartRoutine, then one per frame
        switch (how)
        {
            case "disable": _host.Enabled = false; break;
            case "deactivate": _host.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(_host); break;
            default: _host.StopRoutine(r); break;
        }
        Runtime.RunFrames(3, Dt);
        Assert.Equal(4, ticks);
        // The handle must report the end as well; a count that stands still could also mean a
        // routine that is merely paused.
        Assert.False(r.IsRunning);
        if (how == "disable")
        {
            _host.Enabled = true; // re-enabling does not bring it back
            Runtime.RunFrames(2, Dt);
            Assert.Equal(4, ticks);
        }
    }

    [Fact]
    public void Nested_enumerators_and_routines_run_to_their_end_before_the_outer_resumes()
    {
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add(name + "-start");
            yield return null;
            log.Add(name + "-end");
        }
        // Tries both ways to nest: yielding a bare enumerator, and yielding the handle of a
        // routine started separately on the host. Both must hold the outer routine back until the
        // inner one is done.
        IEnumerator Outer()
        {
            yield return Inner("a");
            log.Add("after-a");
            yield return _host.StartRoutine(Inner("b"));
            log.Add("after-b");
        }
        var r = _host.StartRoutine(Outer());
        Runtime.RunFrames(5, Dt);
        Assert.Equal(["a-start", "a-end", "after-a", "b-start", "b-end", "after-b"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void WaitUntil_already_true_does_not_cost_a_frame_and_WaitWhile_waits_while_true()
    {
        bool flag = true;
        var log = new List<int>();
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            log.Add(Time.FrameCount);
            yield return new WaitWhile(() => flag);
            log.Add(Time.FrameCount);
        }
        _host.StartRoutine(Body());
        // The condition already holds, so the body passes WaitUntil inside StartRoutine and logs
        // frame 0 before any frame has run.
        Assert.Equal([0], log);
        Runtime.RunFrames(3, Dt);
        flag = false;
        Runtime.RunFrames(1, Dt);
        // WaitWhile holds through frames 1 to 3; the flag drops before frame 4, which is where the
        // body resumes.
        Assert.Equal([0, 4], log);
    }

    [Fact]
    public void A_throwing_step_ends_the_routine_and_is_logged_with_its_owner()
    {
        int after = 0;
        IEnumerator Bad()
        {
            // Yielding first moves the throw into a later frame, so it is the frame loop and not
            // StartRoutine that has to catch it.
            yield return null;
            throw new InvalidOperationException("step failed");
#pragma warning disable CS0162
            after++;
#pragma warning restore CS0162
        }
        var r = _host.StartRoutine(Bad());
        Runtime.RunFrames(3, Dt);
        Assert.False(r.IsRunning);
        Assert.True(r.Faulted);
        Assert.Equal(0, after);
        var entry = Assert.Single(Logs.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("step failed", entry.Text);
        // The log entry carries the component that owns the routine, which lets a reader trace the
        // failure to its object.
        Assert.Same(_host, entry.Context);
    }

    [Theory]
    [InlineData("until", 0)]
    [InlineData("until", 3)]
    [InlineData("while", 0)]
    [InlineData("while", 3)]
    public void A_throwing_wait_condition_ends_the_routine_and_is_logged_once(string kind, int pollsBeforeThrow)
    {
        int polls = 0;
        // Until it throws, the condition returns the value that keeps its wait going: false for
        // WaitUntil, true for WaitWhile. With pollsBeforeThrow at 3, polls 1 to 3 return that
        // value and poll 4 throws.
        bool Condition() => ++polls > pollsBeforeThrow ? throw new InvalidOperationException("condition broke") : kind == "while";
        RoutineWait wait = kind == "until" ? new WaitUntil(Condition) : new WaitWhile(Condition);
        var ended = new List<int>();
        var r = _host.StartRoutine(Timer(wait, ended));

        Runtime.RunFrames(pollsBeforeThrow + 10, Dt);

        // Ten more frames ran than were needed, so an exact count proves that a faulted wait is
        // not polled again.
        Assert.Equal(pollsBeforeThrow + 1, polls);
        Assert.False(r.IsRunning);
        Assert.True(r.Faulted);
        Assert.Empty(ended);
        Assert.Single(Logs.Entries, e => e.Text.Contains("condition broke"));
    }

    [Fact]
    public void Starting_on_an_inactive_component_warns_and_returns_a_finished_routine()
    {
        _host.Enabled = false;
        bool ran = false;
        // The flag is set ahead of any yield, so even a single step of the body would be noticed.
        IEnumerator Body() { ran = true; yield break; }
        var r = _host.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.Contains(Logs.Entries, e => e.Type == LogType.Warning);
    }
}

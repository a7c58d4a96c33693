/*
 * Drives tweens and sequences through the runtime's frames and compares values, callback order and
 * active counts at chosen times. Most tests animate the _value field through ValueTo, and Dt is a
 * sixtieth of a second, so 15 frames are a quarter second. Linear easing is used where the
 * expected number should be simple arithmetic. The allocation and pooling tests depend on what ran
 * before their measured part, so the order of their steps matters.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// Starts at 0 in each test, because xUnit creates a new instance of the class for every one.
    /// </summary>
    private float _value;

    /// <summary>
    /// The start value comes from the getter and is not passed in, so a test that needs another
    /// start sets _value first.
    /// </summary>
    private FloatTween ValueTo(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Out_cubic_over_half_a_second_runs_its_callbacks_in_order()
    {
        var journal = new List<string>();
        var t = ValueTo(10f, 0.5f);
        t.SetEase(Ease.OutCubic);
        // Runs of updates are folded into one entry. The second "update" in the expected list is
        // therefore the final frame's, which comes after the step callback and before complete and
        // kill.
        t.OnPlay(() => journal.Add("play")).OnStart(() => journal.Add("start"))
            .OnUpdate(() => { if (journal.LastOrDefault() != "update") journal.Add("update"); })
            .OnStepComplete(() => journal.Add("step")).OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));

        Runtime.RunFrames(15, Dt); // 0.25 s: half way in time
        // OutCubic gives 0.875 at half time, so the value is 8.75.
        Assert.Equal(10f * Easing.Evaluate(Ease.OutCubic, 0.5f), _value, 3);
        Runtime.RunFrames(15, Dt);
        Assert.Equal(10f, _value);
        Assert.Equal(["play", "start", "update", "step", "update", "complete", "kill"], journal);
        Assert.False(t.IsActive);
        Runtime.RunFrames(5, Dt);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    // complete on kill, expected value, completion callbacks
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expected, int completions)
    {
        int done = 0;
        var t = ValueTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Runtime.RunFrames(15, Dt);
        t.Kill(complete);
        // Running on for a second shows that a killed tween neither moves again nor completes
        // later.
        Runtime.RunFrames(60, Dt);
        Assert.Equal(expected, _value, 3);
        Assert.Equal(completions, done);
    }

    [Theory]
    // loops, loop type, seconds run, expected value, loops completed
    [InlineData(3, LoopType.Yoyo, 3.5f, 10f, 3)]       // forward, back, forward: ends at the end
    [InlineData(2, LoopType.Yoyo, 1.5f, 5f, 1)]        // half way back
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f, 2)]        // an even count ends at the start
    [InlineData(3, LoopType.Restart, 2.5f, 5f, 2)]
    [InlineData(3, LoopType.Incremental, 2.5f, 25f, 2)]
    [InlineData(3, LoopType.Incremental, 9f, 30f, 3)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float seconds, float expected, int completed)
    {
        int steps = 0;
        var t = ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        // Rounded, since a quotient such as 149.99 would otherwise be cut to one frame too few.
        Runtime.RunFrames((int)Math.Round(seconds / Dt), Dt);
        // Incremental starts each loop where the last one ended: 2.5 loops of 10 give 25, and
        // after 9 seconds it rests at 30 because the third loop was the last.
        Assert.Equal(expected, _value, 3);
        Assert.Equal(completed, steps);
    }

    [Fact]
    public void Start_delay_waits_once_and_loop_delay_before_every_loop()
    {
        var t = ValueTo(1f, 1f).SetEase(Ease.Linear).SetDelay(1f).SetLoopDelay(0.5f).SetLoops(3);
        // One start delay plus three loops of 0.5 s wait and 1 s motion make 5.5 s. The loops move
        // during 1.5 to 2.5, 3 to 4 and 4.5 to 5.5 s.
        Assert.Equal(1f + 3 * 1.5f, t.FullDuration, 4);
        Runtime.RunFrames(90, Dt); // 1.5 s: delay and the first loop delay are over
        Assert.Equal(0f, _value, 3);
        Runtime.RunFrames(30, Dt); // 2 s: half of the first loop
        Assert.Equal(0.5f, _value, 3);
        Runtime.RunFrames(60, Dt); // 3 s: in the second loop's delay, held at the start
        Assert.Equal(0f, _value, 3);
        Runtime.RunFrames(180, Dt);
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        float scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear);
        ValueTo(1f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();
        // Set after both tweens exist, so they must follow the current scale and not one noted at
        // creation.
        Time.TimeScale = 0f;
        Runtime.RunFrames(15, Dt);
        Assert.Equal(0.5f, _value, 3);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var box = new SceneObject("Box");
        int callbacks = 0;
        // Complete and kill count whenever they run, but update counts only once the box is gone,
        // as updates before that are expected.
        box.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => { if (!EngineObject.Exists(box)) callbacks++; });
        Runtime.RunFrames(15, Dt);
        EngineObject.Destroy(box);
        Runtime.RunFrames(60, Dt);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, ErrorCount);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way()
    {
        var o = new SceneObject("Spinner");
        o.Transform.Rotation = MathEx.Euler(0f, 350f, 0f);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so the halfway rotation is
        // the identity; the long way would be at 180.
        o.Transform.TweenRotation(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Runtime.RunFrames(30, Dt);
        Assert.Equal(0f, MathEx.Angle(o.Transform.Rotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void Pause_holds_and_restart_replays_from_the_captured_start()
    {
        _value = 2f;
        var t = ValueTo(4f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Runtime.RunFrames(30, Dt);
        t.Pause();
        Runtime.RunFrames(30, Dt);
        Assert.Equal(3f, _value, 3);
        t.Play();
        // Half a second of motion is left after the pause, and 40 frames cover it.
        Runtime.RunFrames(40, Dt);
        Assert.Equal(4f, _value);
        Assert.True(t.IsActive);   // no auto-kill: kept at its end
        t.Restart();
        Runtime.RunFrames(30, Dt);
        // Restart uses the start of 2 captured on the first run. Reading the field again would
        // start at 4 and leave nothing to move.
        Assert.Equal(3f, _value, 3);
        // With auto-kill off the tween stays active until it is killed by hand.
        t.Kill();
    }

    [Fact]
    public void Sequences_append_join_insert_and_call_back_once_per_pass()
    {
        float a = 0f, b = 0f;
        var journal = new List<string>();
        var seq = Tweens.Sequence();
        // Join starts together with the tween appended before it, so b runs from 0 to 0.5 s beside
        // a. The callback sits at 1 s, the way back fills 1 to 2 s, and the inserted callback
        // fires at 0.25 s without adding length.
        seq.Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => journal.Add($"mid {a:0.##}"))
            .Append(Tweens.To(() => a, v => a = v, 0f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => journal.Add("quarter"));
        seq.SetLoops(2).OnStepComplete(() => journal.Add("loop")).OnComplete(() => journal.Add("done"));
        Assert.Equal(2f, seq.Duration);
        // The children belong to the sequence and are not counted on their own.
        Assert.Equal(1, Tweens.ActiveCount);

        Runtime.RunFrames(30, Dt);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(2f, b, 3);
        Runtime.RunFrames(60, Dt); // 1.5 s
        Assert.Equal(0.5f, a, 3);
        // The total is 245 frames, just past the two passes of 2 s.
        Runtime.RunFrames(155, Dt);
        Assert.Equal(0f, a, 3);
        // "mid 1" shows that the first tween reaches its end before the callback reads it, on the
        // second pass as well.
        Assert.Equal(["quarter", "mid 1", "loop", "quarter", "mid 1", "loop", "done"], journal);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Steady_state_stepping_allocates_nothing()
    {
        for (int i = 0; i < 50; i++)
            ValueTo(1f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var seq = Tweens.Sequence();
        seq.Append(ValueTo(2f, 0.2f)).AppendCallback(() => { }).SetLoops(-1);
        // Half a second is longer than a 0.3 s loop and two 0.2 s sequence passes, so turning
        // round and calling back have happened before the measurement.
        Runtime.RunFrames(30, Dt);
        Action window = () =>
        {
            Runtime.RunFrames(120, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }

    [Fact]
    public void The_frame_that_takes_back_the_first_tween_of_a_kind_allocates_nothing()
    {
        // The system's step, compaction and pools run once with another kind; the float kind is then new to it, as a
        // race's first screen shake.
        var box = new SceneObject("Box");
        // Lasts three frames, so the ten that follow also cover its end and its return to the
        // pool.
        box.Transform.TweenScale(new Vector3(2f), 0.05f);
        Runtime.RunFrames(10, Dt);
        // Created and stepped once outside the window. Two of its three frames remain, so its
        // completion and return fall inside the measured part.
        var t = ValueTo(1f, 0.05f);
        Runtime.RunFrames(1, Dt);
        Action window = () =>
        {
            Runtime.RunFrames(10, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killed_tweens_are_reused_from_the_pool()
    {
        var first = ValueTo(1f, 0.1f);
        Runtime.RunFrames(10, Dt);
        var second = ValueTo(2f, 0.1f);
        // A reference kept after a tween ends may thus belong to a newer one, so callers should
        // drop it. The end value of 2 shows that the reused object was set up afresh.
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.Equal(2f, second.EndValue);
    }
}

/// <summary>
/// Covers a destroyed target inside a sequence: only the child bound to it falls silent, while its
/// sibling and the sequence play on.
/// </summary>
public sealed class TweenTargetTests : EngineTest
{
    [Fact]
    public void A_sequence_child_on_a_destroyed_object_stops_silently_while_the_rest_goes_on()
    {
        var box = new SceneObject("Box");
        float other = 0f;
        int afterDeath = 0;
        var seq = Tweens.Sequence();
        seq.Append(box.Transform.TweenScale(new System.Numerics.Vector3(3f), 1f).OnUpdate(() => { if (!EngineObject.Exists(box)) afterDeath++; }))
            .Join(Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear));
        // The box is destroyed a sixth of a second into the one second tweens, and the 80 frames
        // in total take the joined tween to its end.
        Runtime.RunFrames(10, Dt);
        EngineObject.Destroy(box);
        Runtime.RunFrames(70, Dt);
        Assert.Equal(1f, other);
        Assert.Equal(0, afterDeath);
        Assert.Equal(0, ErrorCount);
    }
}

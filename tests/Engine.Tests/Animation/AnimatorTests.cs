/*
 * Checks the state-machine animator by running it in the engine's frame loop and reading back the
 * current state, the pose, the logs and the events. Most tests take the two-state controller from
 * Build, hang it on a new object through Figure, run frames so that the default state is entered,
 * then set triggers and step on. Moments is the probe for callback order: it turns enter, update
 * and exit calls into journal lines that tests compare as whole lists. Frame counts are worked out
 * at 60 frames per second, so changing a duration or clip length means redoing the numbers in the
 * asserts.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Splits the three state callbacks into five moments the way the driver figure's behaviours do: entry start,
    /// entry end (when the incoming transition finishes), update, exit start (when the outgoing transition begins),
    /// exit end.
    /// </summary>
    private sealed class Moments(List<string> journal) : StateMachineBehaviour
    {
        /// <summary>
        /// One visit to a state moves through these in order; None means that no visit is being
        /// tracked in that slot.
        /// </summary>
        private enum Phase { None, Entering, Running, Exiting }

        /// <summary>
        /// Two visits can overlap when a state transitions into itself: _current follows the newer
        /// one, while _previous keeps the older one until its exit callback arrives.
        /// </summary>
        private Phase _current, _previous;
        /// <summary>
        /// Remembers which transition brought the state in, so that a different transition starting
        /// before an update sees the first one finished still counts as the end of the entry.
        /// </summary>
        private int _transitionHash;
        /// <summary>
        /// Counts enter calls as well as update calls, since OnStateEnter raises it too.
        /// </summary>
        public int Updates;

        private void Note(string moment) => journal.Add(moment);

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
        {
            bool t = animator.IsInTransition(layer);
            // During a transition the same state may still have an older visit open. It is moved
            // to _previous and its missing moments are written first, so Running gives exit-start
            // and Entering gives enter-end then exit-start. On a first entry _current is None and
            // nothing is written. A visit already Exiting moves over silently, as its exit-start
            // has been noted.
            if (t)
            {
                _previous = _current;
                _current = Phase.None;
                if (_previous == Phase.Entering) { _previous = Phase.Running; Note("enter-end"); }
                if (_previous == Phase.Running) { _previous = Phase.Exiting; Note("exit-start"); }
            }
            _current = Phase.Entering;
            Note("enter-start");
            // Without a transition there is nothing to wait for, so the entry ends in the same
            // call and the journal gets enter-start and enter-end together.
            if (t) _transitionHash = animator.GetTransitionInfo(layer).FullPathHash;
            else { _current = Phase.Running; Note("enter-end"); }
            Updates++;
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
        {
            bool t = animator.IsInTransition(layer);
            // The entry is over when no transition runs, or when the running one is not the one
            // that brought the state in. In the second case the check at the end of this method
            // also sees t, so enter-end and exit-start come from a single update.
            if (_current == Phase.Entering && (!t || animator.GetTransitionInfo(layer).FullPathHash != _transitionHash))
            {
                Note("enter-end");
                _current = Phase.Running;
            }
            Updates++;
            if (_current == Phase.Running && t) { _current = Phase.Exiting; Note("exit-start"); }
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
        {
            // An Exiting _previous means this exit belongs to the older of two overlapping visits.
            // Clearing that slot alone leaves _current, the newer visit, to carry on to its own
            // enter-end.
            if (_previous == Phase.Exiting) _previous = Phase.None;
            else
            {
                // Fills in moments that no update got to report, so exit-end still follows
                // enter-end and exit-start when a visit is cut short.
                if (_current == Phase.Entering) { _current = Phase.Running; Note("enter-end"); }
                if (_current == Phase.Running) { _current = Phase.Exiting; Note("exit-start"); }
                _current = Phase.None;
            }
            Note("exit-end");
        }
    }

    /// <summary>
    /// The constant curve makes the pose tell which state is playing: x is the state's own value,
    /// and a value in between shows a blend. The clip is one second long, so normalised time equals
    /// seconds.
    /// </summary>
    private static AnimationClip Hold(string name, float x, AnimationWrapMode mode = AnimationWrapMode.Loop)
    {
        var clip = new AnimationClip(name, 1f, mode);
        clip.SetCurve("", AnimatedProperty.LocalPositionX, KeyframeCurve.Constant(x));
        return clip;
    }

    /// <summary>
    /// Go leads both from Idle to Run and back, so a trigger that stayed set would show up as a
    /// bounce. Again leads from any state to Run, and CanTransitionToSelf lets it restart Run while
    /// Run plays. The parameters take indices 0 to 2 in the order added, which the index test
    /// relies on.
    /// </summary>
    private static (AnimatorController Controller, AnimatorLayer Layer) Build(out AnimatorStateDefinition idle, out AnimatorStateDefinition run)
    {
        var c = new AnimatorController("Driver");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Again", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        idle = layer.AddState("Idle", Hold("Idle", 0f));
        run = layer.AddState("Run", Hold("Run", 10f));
        idle.AddTransition(new AnimatorTransition("Run") { Duration = 0.25f, Conditions = [new("Go", AnimatorConditionMode.If)] });
        run.AddTransition(new AnimatorTransition("Idle") { Duration = 0.25f, Conditions = [new("Go", AnimatorConditionMode.If)] });
        layer.AnyStateTransitions.Add(new AnimatorTransition("Run") { Duration = 0.25f, CanTransitionToSelf = true, Conditions = [new("Again", AnimatorConditionMode.If)] });
        return (c, layer);
    }

    private Animator Figure(AnimatorController c)
    {
        var a = new SceneObject("Figure").AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void A_quarter_second_transition_is_in_transition_for_exactly_its_length_and_blends_the_pose()
    {
        var (c, _) = Build(out _, out _);
        var a = Figure(c);
        // One step enters Idle before the trigger is set, so the transition starts from a state
        // that is already playing.
        Runtime.Step(Dt);
        a.SetTrigger("Go");
        int frames = 0;
        float? halfWay = null;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(Dt);
            if (a.IsInTransition(0)) frames++;
            // The null check keeps the first reading. The accepted range covers both 7/15 and 8/15
            // of the way from 0 to 10, which are 4.67 and 5.33.
            if (frames == 8 && halfWay is null) halfWay = a.Transform.LocalPosition.X;
        }
        Assert.Equal(15, frames); // 0.25 s at 60 frames per second
        Assert.InRange(halfWay!.Value, 4.5f, 5.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Base.Run"));
        Assert.Equal(10f, a.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_trigger_is_consumed_once()
    {
        var (c, _) = Build(out _, out _);
        var a = Figure(c);
        Runtime.Step(Dt);
        a.SetTrigger("Go");
        // The transition takes 15 frames, which leaves about 45 in Run for a trigger still set to
        // fire the way back.
        Runtime.RunFrames(60, Dt);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run")); // Run -> Idle did not fire on the same trigger
        Assert.False(a.IsTriggerSet("Go"));
    }

    [Fact]
    public void Behaviour_moments_arrive_in_order_for_plain_entered_and_re_entered_states()
    {
        var idleLog = new List<string>();
        var runLog = new List<string>();
        var (c, _) = Build(out var idle, out var run);
        // Behaviours are added as factories, and each closes over its own list, so the two states'
        // moments cannot mix.
        idle.Behaviours.Add(() => new Moments(idleLog));
        run.Behaviours.Add(() => new Moments(runLog));
        var a = Figure(c);

        Runtime.RunFrames(3, Dt);
        Assert.Equal(["enter-start", "enter-end"], idleLog); // a plain state: no transition into it
        a.SetTrigger("Go");
        Runtime.RunFrames(30, Dt);
        Assert.Equal(["enter-start", "enter-end", "exit-start", "exit-end"], idleLog);
        Assert.Equal(["enter-start", "enter-end"], runLog); // entered through the transition

        a.SetTrigger("Again"); // Run into Run while the old visit blends out
        Runtime.RunFrames(30, Dt);
        // The second exit-start comes from OnStateEnter closing the old visit. Its exit-end then
        // falls between the new visit's enter-start and enter-end, because the old visit leaves
        // when the blend finishes.
        Assert.Equal(["enter-start", "enter-end", "exit-start", "enter-start", "exit-end", "enter-end"], runLog);
        // Idle was left after the first few frames and one 15-frame blend, so a count above 30
        // fits the Run probe alone.
        Assert.True(a.GetBehaviours<Moments>()[1].Updates > 30);
    }

    [Fact]
    public void Parameters_by_name_hash_and_index_and_unknown_names_log_once()
    {
        var (c, _) = Build(out _, out _);
        c.AddParameter("Lane", AnimatorParameterType.Int);
        var a = Figure(c);
        a.SetFloat("Speed", 2.5f);
        a.SetInteger(Animator.StringToHash("Lane"), 3);
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(3, a.GetInteger("Lane"));
        // Build adds three parameters and Lane is the fourth, hence index 3 below.
        Assert.Equal(4, a.ParameterCount);
        Assert.Equal(("Lane", AnimatorParameterType.Int), (a.GetParameter(3).Name, a.GetParameter(3).Type));
        Assert.Equal(174817312, Animator.StringToHash("Speed")); // stored hashes must never change
        a.SetFloat("Nope", 1f);
        // The second write repeats the unknown name, so a log entry per call would make the Single
        // check fail.
        a.SetFloat("Nope", 2f);
        Assert.Single(Logs.Entries, e => e.Text.Contains("'Nope'"));
    }

    [Fact]
    public void A_copied_controller_runs_apart_and_state_clips_fire_their_events()
    {
        var (c, _) = Build(out var idle, out _);
        idle.Clip!.AddEvent(new AnimationEvent(0.5f, "Step", intParameter: 4));
        idle.Clip.AddEvent(new AnimationEvent(0f, "Loop"));
        var copy = c.Clone();
        // Changing the copy must leave the source alone: figure a still starts in Idle while b
        // starts in Run.
        copy.Layers[0].DefaultState = "Run";
        var a = Figure(c);
        var b = Figure(copy);
        int steps = 0;
        int loops = 0;
        ClipEventRouter.Of(a.SceneObject).Register("Step", e => steps += e.IntParameter);
        ClipEventRouter.Of(a.SceneObject).Register("Loop", () => loops++);
        Runtime.RunFrames(152, Dt); // the entry frame at 0, then 2.52 s of the looping idle clip
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(b.GetCurrentStateInfo(0).IsName("Run"));
        // The event at 0.5 s is passed at 0.5, 1.5 and 2.5 s and adds its parameter 4 each time,
        // giving 12. The run ends at 151/60, about 2.517 s, just after the third.
        Assert.Equal(12, steps);
        Assert.Equal(3, loops); // on entry, then at the start of each later loop
        // Normalised time keeps growing over the loops instead of wrapping to 0..1.
        Assert.Equal(151f / 60f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Exit_time_transitions_wait_for_the_normalised_time_and_disabled_animators_hold()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var intro = layer.AddState("Intro", Hold("Intro", 1f, AnimationWrapMode.Once));
        layer.AddState("Loop", Hold("Loop", 2f));
        intro.AddTransition(new AnimatorTransition("Loop") { HasExitTime = true, ExitTime = 0.5f });
        var a = Figure(c);
        // The first frame enters at time 0, so 29 frames reach 28/60, about 0.467, which is short
        // of the exit time 0.5. Two more frames reach 30/60 and the transition fires without any
        // condition.
        Runtime.RunFrames(29, Dt);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Intro"));
        Runtime.RunFrames(2, Dt);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Loop"));
        a.Enabled = false;
        float t = a.GetCurrentStateInfo(0).NormalizedTime;
        Runtime.RunFrames(10, Dt);
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void The_controller_file_builds_states_transitions_and_behaviours_and_names_faults()
    {
        // The Jump state plays the clip called Run at speed 2, so state names and clip names are
        // looked up separately.
        const string json = """
            {"name":"Driver","parameters":[{"name":"Jump","type":"trigger"},{"name":"Lean","type":"float","default":0.5}],
             "layers":[{"name":"Base","defaultState":"Idle",
               "states":[{"name":"Idle","clip":"Idle","behaviours":["Log"]},{"name":"Jump","clip":"Run","speed":2}],
               "anyState":[{"to":"Jump","duration":0.1,"conditions":[{"parameter":"Jump","mode":"if"}]}]}]}
            """;
        var clips = new Dictionary<string, AnimationClip> { ["Idle"] = Hold("Idle", 0f), ["Run"] = Hold("Run", 5f) };
        var log = new List<string>();
        var makers = new Dictionary<string, Func<StateMachineBehaviour>> { ["Log"] = () => new Moments(log) };
        // The lookup returns null for a name it does not know, which the parser turns into the
        // unknown clip fault tested below.
        var c = AnimatorControllerJson.Parse(json, n => clips.GetValueOrDefault(n), makers);
        var a = Figure(c);
        Assert.Equal(0.5f, a.GetFloat("Lean"));
        Runtime.Step(Dt);
        a.SetTrigger("Jump");
        // The 0.1 s transition takes 6 frames, so ten are enough for Idle's exit-end to be in the
        // log.
        Runtime.RunFrames(10, Dt);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.Equal(2f, a.GetCurrentStateInfo(0).Speed);
        Assert.Equal(["enter-start", "enter-end", "exit-start", "exit-end"], log);

        // Each pair is a faulty file and a piece of text its message must contain. The colour case
        // also has an empty layer list, so the parameter fault has to be reported before the
        // missing layer.
        foreach (var (bad, fragment) in new[]
        {
            ("{\"layers\":[]}", "no layer"),
            ("{\"layers\":[{\"name\":\"L\",\"states\":[{\"name\":\"A\",\"clip\":\"Nope\"}]}]}", "unknown clip"),
            ("{\"layers\":[{\"name\":\"L\",\"states\":[{\"name\":\"A\",\"transitions\":[{\"to\":\"B\"}]}]}]}", "unknown state 'B'"),
            ("{\"layers\":[{\"name\":\"L\",\"states\":[{\"name\":\"A\",\"behaviours\":[\"X\"]}]}]}", "unknown behaviour"),
            ("{\"parameters\":[{\"name\":\"P\",\"type\":\"colour\"}],\"layers\":[]}", "type of parameter"),
            ("{\"parameters\":[{\"name\":\"P\",\"type\":\"float\"}],\"layers\":[{\"name\":\"L\",\"states\":[{\"name\":\"A\",\"transitions\":[{\"to\":\"A\",\"conditions\":[{\"parameter\":\"P\",\"mode\":\"if\"}]}]}]}]}", "does not fit"),
            ("{\"layers\":[{\"name\":\"L\",\"states\":[{\"name\":\"A\"},{\"name\":\"A\"}]}]}", "two states"),
            ("{", "malformed"),
        })
        {
            var ex = Assert.Throws<FormatException>(() => AnimatorControllerJson.Parse(bad, _ => null, makers));
            Assert.Contains(fragment, ex.Message);
        }
    }

    /// <summary>
    /// A state first played long after the others (a hit reaction) drives bones nothing drove before: the mixer made
    /// room for them when the controller was set, so the first play allocates nothing either.
    /// </summary>
    [Fact]
    public void A_state_driving_other_bones_first_played_late_allocates_nothing()
    {
        var c = new AnimatorController("Driver");
        c.AddParameter("Hit", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("Idle", 0f));
        var flail = new AnimationClip("Flail", 1f, AnimationWrapMode.Loop);
        // Each bone gets its own index as its angle, so Bone23 must read 23 degrees once the clip
        // plays.
        for (int i = 0; i < 24; i++) flail.SetCurve("Bone" + i, AnimatedProperty.LocalEulerZ, KeyframeCurve.Constant(i));
        layer.AddState("Flail", flail);
        layer.AnyStateTransitions.Add(new AnimatorTransition("Flail") { Duration = 0f, Conditions = [new("Hit", AnimatorConditionMode.If)] });
        // Hides the class's Figure of the same name. The bones are parented before the controller
        // is set, because that is when room is made for the bones its clips drive.
        Animator Figure()
        {
            var a = new SceneObject("Figure").AddComponent<Animator>();
            for (int i = 0; i < 24; i++) new SceneObject("Bone" + i).Transform.SetParent(a.Transform, false);
            a.Controller = c;
            return a;
        }
        // The first figure plays it once so that only the second's own first play is measured.
        var first = Figure();
        Runtime.RunFrames(5, Dt);
        first.SetTrigger("Hit");
        Runtime.RunFrames(5, Dt);
        var a = Figure();
        Runtime.RunFrames(30, Dt);

        a.SetTrigger("Hit");
        Action window = () =>
        {
            Runtime.RunFrames(10, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Shows that Flail really played during the window; a trigger that did nothing would also
        // allocate nothing.
        Assert.Equal(23f, a.Transform.Find("Bone23")!.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Stepping_animators_allocates_nothing()
    {
        var (c, _) = Build(out _, out _);
        var a = Figure(c);
        Runtime.RunFrames(5, Dt);
        // Both directions of the transition run once before measuring, so first-use costs stay
        // outside the window.
        a.SetTrigger("Go");
        Runtime.RunFrames(40, Dt);
        a.SetTrigger("Go");
        Runtime.RunFrames(40, Dt);
        Action window = () =>
        {
            // Four triggers lead Idle to Run and back twice, so the window ends in the state it
            // began in. Thirty frames let each 15-frame blend finish before the next trigger.
            for (int i = 0; i < 4; i++)
            {
                a.SetTrigger("Go");
                Runtime.RunFrames(30, Dt);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}

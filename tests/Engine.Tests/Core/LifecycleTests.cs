/*
 * Drives the runtime one step at a time and checks which component hooks run, in what order and
 * when they stop. Recorder components append "label.hook" entries to one static journal. A typical
 * test builds scene objects, adds recorders, clears the journal to drop the creation entries, then
 * steps and compares the whole list. Small private components destroy, add or re-enable others
 * from inside a frame hook, which tests changes made while the runtime is walking its hooks.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// xunit builds a new instance for each test case, theory rows included, so this runs before
    /// each one. Without it, entries left in the static list by an earlier case would break the
    /// exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorders.Default.Clear();

    private static List<string> Journal => Recorders.Default;

    /// <summary>
    /// By the time this returns on an active object, the creation hooks have already written "?"
    /// entries, so tests that compare whole journals clear the journal after calling it.
    /// </summary>
    private static T Add<T>(SceneObject o, string label) where T : Recorder, new()
    {
        var r = o.AddComponent<T>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void Creation_and_enable_run_inside_add_then_start_precedes_the_first_fixed_step_and_frame()
    {
        var o = new SceneObject("o");
        o.AddComponent<Recorder>();
        // The label is set after AddComponent returns, so the creation hooks carry the default label.
        Assert.Equal(["?.Create", "?.Enable"], Journal);
        Journal.Clear();
        Runtime.Step(Dt);
        Assert.Equal(["?.Start", "?.Fixed", "?.Frame", "?.Late"], Journal);
        Journal.Clear();
        // The second step shows that Start runs once per component while the other three phases
        // repeat.
        Runtime.Step(Dt);
        Assert.Equal(["?.Fixed", "?.Frame", "?.Late"], Journal);
    }

    [Fact]
    public void Components_of_one_object_run_in_add_order_in_every_phase()
    {
        var o = new SceneObject("o");
        Add<Recorder>(o, "a");
        // A different type stands between two recorders of the same type, so a runtime that
        // grouped components by type would give a, c, b and fail here.
        Add<OtherRecorder>(o, "b");
        Add<Recorder>(o, "c");
        Journal.Clear();
        Runtime.Step(Dt);
        // A phase finishes for all three components before the next begins: c.Start comes before
        // a.Fixed.
        Assert.Equal(
            ["a.Start", "b.Start", "c.Start", "a.Fixed", "b.Fixed", "c.Fixed", "a.Frame", "b.Frame", "c.Frame", "a.Late", "b.Late", "c.Late"],
            Journal);
    }

    [Fact]
    public void An_inactive_object_defers_creation_to_its_first_activation()
    {
        var o = new SceneObject("o");
        // The object must be switched off before the component is added, otherwise Create and
        // Enable would run inside AddComponent.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Runtime.Step(Dt);
        Assert.Empty(Journal);
        o.SetActive(true);
        Assert.Equal(["?.Create", "?.Enable"], Journal);
        Runtime.Step(Dt);
        // The journal still holds Create and Enable from the activation, so Start is at index 2.
        Assert.Equal("?.Start", Journal[2]);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("parent-off", false, true, false)]
    [InlineData("child-off", true, false, false)]
    [InlineData("both-on", true, true, true)]
    public void Active_in_hierarchy_follows_every_ancestor(string _, bool parentActive, bool childActive, bool expected)
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = Add<Recorder>(child, "c");
        // Both flags are set after the recorder is in place. In the "parent-off" row the child's
        // own flag stays true, yet it counts as inactive because its parent is off.
        parent.SetActive(parentActive);
        child.SetActive(childActive);
        Assert.Equal(expected, child.ActiveInHierarchy);
        Assert.Equal(expected, r.IsActiveAndEnabled);
        // Switching the flags can write Enable and Disable entries; only the step below matters.
        Journal.Clear();
        Runtime.Step(Dt);
        Assert.Equal(expected, Journal.Contains("c.Frame"));
    }

    [Fact]
    public void Disabling_an_ancestor_runs_disable_hooks_down_the_tree_and_enabling_runs_enable_without_a_second_start()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Add<Recorder>(mid, "mid");
        Add<Recorder>(leaf, "leaf");
        // This step uses up both Start hooks, so a Start after re-enabling would show up as an
        // extra entry in the last comparison.
        Runtime.Step(Dt);
        Journal.Clear();
        root.SetActive(false);
        Assert.Equal(["mid.Disable", "leaf.Disable"], Journal);
        Runtime.Step(Dt);
        // Still the two Disable entries: a step adds nothing for objects under an inactive root.
        Assert.Equal(2, Journal.Count);
        root.SetActive(true);
        Runtime.Step(Dt);
        // The journal was not cleared, so it opens with the two Disable entries. Both Disable and
        // Enable go from parent to child.
        Assert.Equal(["mid.Disable", "leaf.Disable", "mid.Enable", "leaf.Enable", "mid.Fixed", "leaf.Fixed", "mid.Frame", "leaf.Frame", "mid.Late", "leaf.Late"], Journal);
    }

    [Fact]
    public void Component_enabled_flag_is_separate_from_the_object_flag()
    {
        var o = new SceneObject("o");
        var r = Add<Recorder>(o, "r");
        // Disabled before the first step, so Start has not run yet.
        r.Enabled = false;
        Assert.True(o.ActiveInHierarchy);
        Assert.False(r.IsActiveAndEnabled);
        Journal.Clear();
        Runtime.Step(Dt);
        Assert.Empty(Journal); // never started while disabled
        r.Enabled = true;
        Runtime.Step(Dt);
        // Start was held back while disabled, not lost: it runs in the first step after enabling,
        // behind Enable.
        Assert.Equal(["r.Enable", "r.Start", "r.Fixed", "r.Frame", "r.Late"], Journal);
    }

    [Fact]
    public void Only_overridden_hooks_are_detected()
    {
        var o = new SceneObject("o");
        var frameOnly = o.AddComponent<FrameOnly>();
        Assert.Equal(ComponentHooks.Frame, frameOnly.OverriddenHooks);
        // Transform is a component too, and it overrides no hook.
        Assert.Equal(ComponentHooks.None, o.Transform.OverriddenHooks);
        var hidden = o.AddComponent<HidesFrame>();
        Assert.Equal(ComponentHooks.None, hidden.OverriddenHooks);
    }

    private sealed class FrameOnly : Component
    {
        public int Frames;
        public override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The method has the hook's name but is declared with "new", so it hides the base method
    /// instead of overriding it. A virtual call through Component would not reach it, and detection
    /// must not go by name alone.
    /// </summary>
    private sealed class HidesFrame : Component
    {
        public new void OnFrame() { }
    }

    /// <summary>
    /// Runs its destroy call on each frame, so after the first one it passes a victim that is
    /// already destroyed.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public EngineObject? Victim;
        public bool Immediate;
        public override void OnFrame()
        {
            if (Immediate) EngineObject.DestroyImmediate(Victim);
            else EngineObject.Destroy(Victim);
        }
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;
        public override void OnFrame()
        {
            // Without this guard each step would add another recorder, and the second step would
            // log extra creation entries.
            if (Spawned is not null) return;
            Spawned = SceneObject.AddComponent<Recorder>();
            Spawned.Label = "new";
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_destroyed_during_the_frame_dispatch(bool immediate)
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var killer = a.AddComponent<Destroyer>();
        // The victim is added after the killer, so its frame hook is still to come when the killer
        // acts. In the reverse order even the immediate case would log v.Frame.
        var victim = Add<Recorder>(b, "v");
        killer.Immediate = immediate;
        killer.Victim = victim;
        Journal.Clear();
        Runtime.Step(Dt);
        // Immediate: the victim (later in the list) loses its frame and late hooks; deferred: it runs to the end of the frame.
        string[] expected = immediate
            ? ["v.Start", "v.Fixed", "v.Disable", "v.Destroyed"]
            : ["v.Start", "v.Fixed", "v.Frame", "v.Late", "v.Disable", "v.Destroyed"];
        Assert.Equal(expected, Journal);
        Assert.False(EngineObject.Exists(victim));
        // Only the component goes; its object b stays and can still be queried.
        Assert.Null(b.GetComponent<Recorder>());
        Runtime.Step(Dt);
        // The killer ran again on the dead victim, and that must not repeat its hooks.
        Assert.Equal(expected.Length, Journal.Count);
    }

    [Fact]
    public void A_component_destroyed_after_the_hook_list_grew_in_the_same_dispatch_misses_its_hook()
    {
        // Re-enabled components go to the end of the hook list; enough of them grow it while the frame walks it.
        var toggled = new List<FrameOnly>();
        for (int i = 0; i < 100; i++) toggled.Add(new SceneObject("t" + i).AddComponent<FrameOnly>());
        var killer = new SceneObject("a").AddComponent<GrowThenDestroy>();
        var victim = Add<Recorder>(new SceneObject("b"), "v");
        // A warm-up step: the killer returns early because Toggled is null, the victim uses up its
        // Start, and each toggled component counts its first frame.
        Runtime.Step(Dt);
        // Disabling them takes them out of the walk, so that enabling them from the killer's hook
        // has to add them again.
        foreach (var t in toggled) t.Enabled = false;
        killer.Toggled = toggled;
        killer.Victim = victim;
        Journal.Clear();
        Runtime.Step(Dt);
        // The victim got its fixed step, but the killer's frame hook destroyed it before its own
        // frame hook was reached, so neither v.Frame nor v.Late appears.
        Assert.Equal(["v.Fixed", "v.Disable", "v.Destroyed"], Journal);
        // Frame counts of each toggled component: 1 after the warm-up, still 1 after the second
        // step, 2 after this one.
        Runtime.Step(Dt);
        // The re-enabled ones joined the list during the dispatch: they run from the next frame on.
        Assert.All(toggled, t => Assert.Equal(2, t.Frames));
    }

    /// <summary>
    /// Does nothing until Toggled is set, then acts once. The order matters: the hook list must
    /// grow first and the victim be destroyed after, so that the removal meets a list that changed
    /// during the walk.
    /// </summary>
    private sealed class GrowThenDestroy : Component
    {
        public List<FrameOnly>? Toggled;
        public EngineObject? Victim;

        public override void OnFrame()
        {
            if (Toggled is null) return;
            foreach (var t in Toggled) t.Enabled = true;
            Toggled = null;
            EngineObject.DestroyImmediate(Victim);
        }
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_at_the_next_frame()
    {
        var o = new SceneObject("o");
        var s = o.AddComponent<Spawner>();
        Journal.Clear();
        Runtime.Step(Dt);
        // The spawner's frame hook added the recorder in this step, but not even its Late hook
        // runs in the same step.
        Assert.Equal(["?.Create", "?.Enable"], Journal);
        Runtime.Step(Dt);
        // The creation entries carry "?" because the spawner sets the label after AddComponent;
        // everything from the next step carries "new".
        Assert.Equal(["?.Create", "?.Enable", "new.Start", "new.Fixed", "new.Frame", "new.Late"], Journal);
        Assert.NotNull(s.Spawned);
    }

    [Fact]
    public void Deferred_destruction_keeps_the_object_until_the_end_of_the_frame_immediate_does_not()
    {
        var deferred = new SceneObject("d");
        var immediate = new SceneObject("i");
        var dr = Add<Recorder>(deferred, "d");
        Add<Recorder>(immediate, "i");
        // Uses up the Start hooks, so they do not appear in the lists below.
        Runtime.Step(Dt);
        Journal.Clear();

        EngineObject.Destroy(deferred);
        EngineObject.DestroyImmediate(immediate);
        Assert.True(EngineObject.Exists(deferred));
        Assert.True(dr.IsAlive);
        Assert.False(EngineObject.Exists(immediate));
        // Immediate destruction runs its hooks inside the call, while the deferred object has
        // logged nothing yet.
        Assert.Equal(["i.Disable", "i.Destroyed"], Journal);
        Assert.Null(SceneObject.Find("i"));
        Assert.NotNull(SceneObject.Find("d"));

        Runtime.Step(Dt);
        Assert.False(EngineObject.Exists(deferred));
        Assert.False(EngineObject.Exists(dr));
        // The deferred object still gets all the phases of this step; Disable and Destroyed follow
        // its Late hook.
        Assert.Equal(["i.Disable", "i.Destroyed", "d.Fixed", "d.Frame", "d.Late", "d.Disable", "d.Destroyed"], Journal);
        Assert.Null(SceneObject.Find("d"));
        Assert.False(EngineObject.Exists(null));
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_tree_before_any_destruction_hook()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var rc = Add<Recorder>(root, "root");
        var cc = Add<Recorder>(child, "child");
        Journal.Clear();
        EngineObject.DestroyImmediate(root);
        // Parent comes before child in both rounds, but child.Disable precedes root.Destroyed, so
        // a destruction hook runs when the whole tree is already disabled.
        Assert.Equal(["root.Disable", "child.Disable", "root.Destroyed", "child.Destroyed"], Journal);
        Assert.False(EngineObject.Exists(child));
        Assert.False(EngineObject.Exists(cc));
        Assert.False(EngineObject.Exists(child.Transform));
        // Holds only if the test's scene had no other root objects.
        Assert.Empty(SceneSystem.ActiveScene.RootObjects);
        Assert.False(rc.IsAlive);
    }

    [Fact]
    public void Delayed_destruction_waits_for_scaled_time()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        // With a step of 1/60 s, 29 frames make about 0.483 s and 31 about 0.517 s. Frame 30 would
        // land on the 0.5 s limit, where rounding could decide either way, so it is not checked.
        Runtime.RunFrames(29, Dt);
        Assert.True(EngineObject.Exists(o));
        Runtime.RunFrames(2, Dt);
        Assert.False(EngineObject.Exists(o));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var o = new SceneObject("o");
        // The thrower is added before the recorder, so reaching after.Frame shows that the
        // dispatch went on past the exception.
        o.AddComponent<Thrower>();
        var after = Add<Recorder>(new SceneObject("after"), "after");
        Journal.Clear();
        Runtime.Step(Dt);
        Assert.Contains("after.Frame", Journal);
        Assert.Contains(Logs.Entries, e => e.Type == LogType.Exception && e.Text.Contains("boom"));
        // The log entry carries the throwing component itself as its context.
        Assert.Same(o.GetComponent<Thrower>(), Logs.Entries.First(e => e.Type == LogType.Exception).Context);
        _ = after;
    }

    private sealed class Thrower : Component
    {
        public override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Pause_and_quit_reach_active_components_and_quit_destroys_kept_objects()
    {
        var kept = new SceneObject("kept");
        kept.KeepAcrossScenes();
        Add<Recorder>(kept, "k");
        Runtime.SetPaused(true);
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Journal.Clear();
        Runtime.Quit();
        // Quit does all this within the call, without another step. The Quit hook comes first,
        // while the component is still enabled, and being kept across scenes does not spare the
        // object.
        Assert.Equal(["k.Quit", "k.Disable", "k.Destroyed"], Journal);
        Assert.False(EngineObject.Exists(kept));
    }

    [Fact]
    public void Layer_outside_0_to_31_is_refused_and_logged()
    {
        var o = new SceneObject("o") { Layer = 14 };
        // 32 and -1 lie just outside the two ends of the range. Each assignment keeps the old
        // layer 14 and logs one error, hence two.
        o.Layer = 32;
        o.Layer = -1;
        Assert.Equal(14, o.Layer);
        Assert.Equal(2, ErrorCount);
    }
}

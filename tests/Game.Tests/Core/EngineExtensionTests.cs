/*
 * Exercises the extension helpers for scene objects, transforms, click events and enumerators
 * against live engine objects. Trees come from the inherited Tree helper and are read back with
 * PathOf, which writes a path from the root A, or "-" when nothing was found. The coroutine tests
 * start routines, step the engine with Frames and compare the journal the routines wrote with the
 * expected order. LogSink then tells a failure that was logged from one that went to a handler.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class EngineExtensionTests : CoreEngineTest
{
    /// <summary>
    /// In the last two rows nothing is found: with ignoreRecur set only the direct children are
    /// looked at, so B/X is out of reach, and the default comparison respects case, so "x" does not
    /// match "X".
    /// </summary>
    [Theory]
    // All children of a level are tested before any grandchild: the direct X wins over the X under B.
    [InlineData(new[] { "B", "B/X", "X" }, "X", false, "A/X")]
    // The first child's whole subtree is searched before the second child's.
    [InlineData(new[] { "B", "B/C", "B/C/X", "D", "D/X" }, "X", false, "A/B/C/X")]
    [InlineData(new[] { "B", "B/X" }, "X", true, "-")]
    [InlineData(new[] { "B", "B/X" }, "x", false, "-")]
    public void FindInChildren_tests_a_whole_level_before_going_down(string[] tree, string name, bool ignoreRecur, string expected)
    {
        var root = Tree(tree);
        Assert.Equal(expected, PathOf(root.FindInChildren(name, ignoreRecur)));
        // The predicate form answers with a transform instead of a scene object, but must walk the
        // tree in the same order, so it shares the expected path.
        Assert.Equal(expected, PathOf(root.FindPredictWith(t => t.Name == name, ignoreRecur)?.SceneObject));
    }

    [Fact]
    public void FindInChildren_takes_a_comparison_and_a_missing_object_finds_nothing()
    {
        var root = Tree("B", "B/Wheel");
        Assert.Equal("A/B/Wheel", PathOf(root.FindInChildren("WHEEL", compMethod: StringComparison.OrdinalIgnoreCase)));
        // The variable still holds a reference after this, so the two asserts below cover
        // different cases: a destroyed object and a plain null.
        EngineObject.DestroyImmediate(root);
        Assert.Null(root.FindInChildren("B"));
        Assert.Null(((SceneObject?)null).FindInChildren("B"));
    }

    /// <summary>
    /// Both values lead to the same pose, because the local pose is reset after the reparenting and
    /// overwrites whatever keepWorld preserved.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetParentAndReset_reparents_then_resets_the_local_pose(bool keepWorld)
    {
        var parent = new SceneObject("Seat").Transform;
        // The seat stands away from the origin so that a zero local position shows up as world
        // position (5, 0, 0) and cannot be mistaken for an unparented object.
        parent.Position = new Vector3(5, 0, 0);
        var driver = new SceneObject("Driver");
        driver.Transform.LocalPosition = new Vector3(1, 2, 3);
        driver.Transform.LocalScale = new Vector3(2, 2, 2);
        driver.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        Assert.Same(driver, driver.SetParentAndReset(parent, keepWorld));

        Assert.Same(parent, driver.Transform.Parent);
        Assert.Equal(Vector3.Zero, driver.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, driver.Transform.LocalRotation);
        Assert.Equal(Vector3.One, driver.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 0, 0), driver.Transform.Position);

        // A null parent is valid and detaches the transform; a null object, two lines down, is
        // passed through as null.
        driver.Transform.SetParentAndReset(null);
        Assert.Null(driver.Transform.Parent);
        Assert.Null(((SceneObject?)null).SetParentAndReset(parent));
    }

    [Fact]
    public void Child_lists_keep_sibling_order_and_leave_out_inactive_or_destroyed_children()
    {
        var root = Tree("B", "C", "D");
        var c = root.Transform.GetChild(1);
        c.SceneObject.SetActive(false);

        Assert.Equal(["B", "C", "D"], root.Transform.ToList().Select(t => t.Name));
        Assert.Equal(["B", "D"], root.Transform.ToActiveList().Select(t => t.Name));
        // The transform of a destroyed root can still be asked for its active children and answers
        // with an empty list.
        EngineObject.DestroyImmediate(root);
        Assert.Empty(root.Transform.ToActiveList());
    }

    [Fact]
    public void AddComponentIfNeed_adds_only_once()
    {
        var o = new SceneObject("Holder");
        var first = o.AddComponentIfNeed<ClipAnimation>();
        Assert.Same(first, o.AddComponentIfNeed<ClipAnimation>());
    }

    [Fact]
    public void AddListenerEx_with_removing_replaces_run_time_listeners_and_keeps_design_time_ones()
    {
        var calls = new List<string>();
        var button = new SceneObject("OK").AddComponent<Button>();
        button.OnClick.AddPersistentListener(() => calls.Add("design"));
        button.OnClick.AddListener(() => calls.Add("old"));

        // With false the earlier listeners stay, so three are registered here. The next call, with
        // true, drops "old" and "added" but leaves the persistent one, hence "design" before
        // "new".
        button.OnClick.AddListenerEx(false, () => calls.Add("added"));
        button.OnClick.AddListenerEx(true, () => calls.Add("new"));
        button.OnClick.Invoke();

        Assert.Equal(["design", "new"], calls);
    }

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Writes step0, step1 and step2, one per resume, and ends without a last yield. The throw
    /// comes before the journal entry, so throwAt: 1 leaves only step0 behind; the default -1 never
    /// matches because i starts at 0.
    /// </summary>
    private static IEnumerator Steps(List<string> journal, int throwAt = -1)
    {
        for (int i = 0; ; i++)
        {
            if (i == throwAt) throw new InvalidOperationException("step " + i);
            journal.Add("step" + i);
            if (i == 2) yield break;
            yield return null;
        }
    }

    [Fact]
    public void A_guarded_routine_that_throws_is_logged_as_an_error_and_stops_while_the_host_goes_on()
    {
        var journal = new List<string>();
        var host = new SceneObject("Host").AddComponent<Host>();

        // The second argument selects the guarded overload; with no handler given, the exception
        // goes to the log.
        var routine = host.StartCoroutine(Steps(journal, throwAt: 1), null)!;
        var other = host.StartRoutine(Steps(journal));
        Frames(3);

        Assert.False(routine.IsRunning);
        Assert.False(routine.Faulted); // the guard ended it, the engine saw no failure
        // Both routines write to one journal: each adds a step0, then only the second is left to
        // add step1 and step2.
        Assert.Equal(["step0", "step0", "step1", "step2"], journal);
        var error = Assert.Single(LogSink.Entries, e => e.Type == LogType.Error);
        Assert.StartsWith("InvalidOperationException: 'step 1'", error.Text);
        Assert.True(host.IsActiveAndEnabled);
        Assert.False(other.IsRunning);
    }

    [Fact]
    public void A_guarded_routine_hands_its_exception_to_the_handler_and_yields_what_the_inner_routine_yields()
    {
        Exception? caught = null;
        var host = new SceneObject("Host").AddComponent<Host>();
        IEnumerator Waits()
        {
            // The guard has to pass this wait on to the engine. If it yielded null instead, the
            // exception would arrive within the first 20 frames and the null check would fail.
            yield return new WaitSeconds(0.5f);
            throw new FormatException("late");
        }

        host.StartCoroutine(Waits(), e => caught = e);
        Frames(20);
        Assert.Null(caught); // still waiting the half second
        Frames(15);

        Assert.IsType<FormatException>(caught);
        // A handler takes the place of the log entry, so the same failure is not reported twice.
        Assert.Empty(LogSink.Entries);
        Assert.Null(((Component?)null).StartCoroutine(Waits(), null));
    }

    [Fact]
    public void InvokeAsync_and_StartAsync_call_back_after_the_routine_has_ended()
    {
        var journal = new List<string>();
        var host = new SceneObject("Host").AddComponent<Host>();

        Steps(journal).InvokeAsync(() => journal.Add("task done"));
        journal.Add("returned");
        var handle = Steps(journal).StartAsync(host, () => journal.Add("host done"))!;
        Frames(3);

        // InvokeAsync runs up to the first yield before it returns, so its step0 precedes
        // "returned". Each callback follows its own step2, and the host's callback comes before
        // the task's although it was started later.
        Assert.Equal(["step0", "returned", "step0", "step1", "step1", "step2", "step2", "host done", "task done"], journal);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void InvokeAsync_of_a_failing_routine_logs_and_skips_the_callback()
    {
        bool called = false;
        // The routine fails on its second step, after InvokeAsync has already returned, so the
        // caller cannot catch it. It is logged with type Exception, where the guarded routine
        // above logs an Error.
        Steps(new List<string>(), throwAt: 1).InvokeAsync(() => called = true);
        Frames(3);

        Assert.False(called);
        Assert.Single(LogSink.Entries, e => e.Type == LogType.Exception);
    }
}

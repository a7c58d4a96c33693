/*
 * Tests the behaviour tree nodes and their builder without running a race. Scripted leaves return
 * a set state and count their ticks, so a test can tell which children a composite visited on each
 * pass. Time, random rolls and the clock come in as delegates, which makes every wait, chance and
 * interval repeatable. Trees are wired either directly through Add or through the builder, then
 * driven by calling Action once per simulated tick.
 */
using Game.Race.Actors.BehaviorTree;

namespace Game.Tests.Rivals;

public class BehaviorTreeTests
{
    /// <summary>
    /// A power of two is exact in a float, so 32 steps sum to exactly 1 s and 31 steps to 0.96875
    /// s. A step such as 1/60 would round, and the tick on which a wait ends could shift.
    /// </summary>
    private const float Step = 1f / 32f;

    private sealed class Counter(BTState result) : BaseNode
    {
        /// <summary>
        /// Counts the visits; an unchanged count after a pass shows that the parent skipped this
        /// node.
        /// </summary>
        public int Ticks;
        /// <summary>
        /// Writable so that a test can end a Running child between two ticks.
        /// </summary>
        public BTState Result = result;

        public override BTState Action()
        {
            Ticks++;
            return Result;
        }
    }

    /// <summary>
    /// Each key must match an arm of the switch in the test below, or that case throws. The state
    /// is the one expected from the first tick of a fresh node.
    /// </summary>
    public static TheoryData<string, BTState> Single => new()
    {
        { "empty selector", BTState.Failure },
        { "empty sequence", BTState.Success },
        { "root", BTState.Success },
        { "base", BTState.Failure },
        { "if without predicate", BTState.Failure },
        { "wait-if without predicate", BTState.Running },
        { "if true", BTState.Success },
        { "wait-if true", BTState.Success },
        { "wait 0", BTState.Success },
        { "log", BTState.Success },
        { "selector fail, run", BTState.Running },
        { "sequence ok, fail", BTState.Failure },
    };

    [Theory]
    [MemberData(nameof(Single))]
    public void Each_node_kind_gives_its_result(string kind, BTState expected)
    {
        BaseNode node = kind switch
        {
            "empty selector" => new SelectorNode(),
            "empty sequence" => new SequenceNode(),
            "root" => new RootNode(),
            "base" => new BaseNode(),
            "if without predicate" => new IfNode(null),
            "wait-if without predicate" => new WaitIfNode(null),
            "if true" => new IfNode(() => true),
            "wait-if true" => new WaitIfNode(() => true),
            "wait 0" => new WaitTimeNode(0f, delta: () => Step),
            "log" => new LogNode("hello"),
            "selector fail, run" => With(new SelectorNode(), new Counter(BTState.Failure), new Counter(BTState.Running)),
            "sequence ok, fail" => With(new SequenceNode(), new Counter(BTState.Success), new Counter(BTState.Failure)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(expected, node.Action());
    }

    /// <summary>
    /// Also checks that Add sets each child's Parent.
    /// </summary>
    private static BaseNode With(BaseNode parent, params BaseNode[] children)
    {
        foreach (var c in children) parent.Add(c);
        Assert.All(children, c => Assert.Same(parent, c.Parent));
        return parent;
    }

    [Fact]
    public void A_waiting_sequence_resumes_at_its_wait_and_the_root_restarts_it_after_success()
    {
        var first = new Counter(BTState.Success);
        var second = new Counter(BTState.Success);
        var after = new Counter(BTState.Success);
        var sequence = new SequenceNode();
        var root = new BehaviorTreeBuilder()
            .AddComposite(sequence)
            .AddDecorator(first).AddDecorator(second).AddDecorator(new WaitTimeNode(1f, delta: () => Step)).AddDecorator(after)
            .End().Root;

        // The root reports Success even while the sequence below it is still waiting, so progress
        // is read from the counters: the nodes before the wait are not ticked again, and the one
        // after it is not reached.
        for (int i = 0; i < 31; i++)
        {
            Assert.Equal(BTState.Success, root.Action());
            Assert.Equal(1, first.Ticks);
            Assert.Equal(0, after.Ticks);
        }

        root.Action(); // 32nd tick: 1 s reached
        Assert.Equal((1, 1, 1), (first.Ticks, second.Ticks, after.Ticks));
        root.Action();
        Assert.Equal((2, 2), (first.Ticks, second.Ticks));
    }

    [Fact]
    public void A_finished_pass_resets_the_subtree_and_a_failed_child_does_not_stop_later_root_children()
    {
        var failing = new Counter(BTState.Failure);
        var next = new Counter(BTState.Running);
        var selector = new SelectorNode();
        var builder = new BehaviorTreeBuilder();
        builder.AddComposite(selector).AddDecorator(failing).AddDecorator(next).End();
        var other = new Counter(BTState.Success);
        // End has moved the builder back to the root, so this node becomes the selector's sibling
        // and is ticked on each root pass, even while the selector is Running.
        builder.AddDecorator(other);
        var root = builder.Root;

        root.Action();
        root.Action();
        Assert.Equal(1, failing.Ticks); // the selector runs on its second child without re-testing the first
        Assert.Equal(2, next.Ticks);
        Assert.Equal(2, other.Ticks);
        // The third pass ends the selector with Success; the fourth starts it again from its first
        // child, taking that count from 1 to 2.
        next.Result = BTState.Success;
        root.Action();
        root.Action();
        Assert.Equal(2, failing.Ticks);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(70f, 70)]
    [InlineData(100f, 100)]
    public void IfRandom100_succeeds_on_rate_of_the_hundred_draws(float rate, int successes)
    {
        // Rolls 0 to 99 once each, so the successes equal the rate exactly. Rate 0 must reject
        // even a roll of 0, which an inclusive comparison would accept.
        int draw = 0;
        var node = new IfRandom100Node(rate, roll: (min, max) =>
        {
            Assert.Equal((0, 100), (min, max));
            return draw++;
        });
        int count = 0;
        for (int i = 0; i < 100; i++) if (node.Action() == BTState.Success) count++;
        Assert.Equal(successes, count);
    }

    [Fact]
    public void IfInterval_succeeds_at_once_then_waits_its_interval_of_real_time_through_resets()
    {
        double now = 10.0;
        var node = new IfIntervalNode(2f, clock: () => now);
        Assert.Equal(BTState.Success, node.Action());
        // 1.9 s after the success at 10.0 is short of the 2 s interval, and Reset must not clear
        // that start time. At 12.01 the interval has passed, and that success starts a new one, so
        // the next call fails.
        now = 11.9;
        node.Reset();
        Assert.Equal(BTState.Failure, node.Action());
        now = 12.01;
        Assert.Equal(BTState.Success, node.Action());
        Assert.Equal(BTState.Failure, node.Action());
    }

    [Fact]
    public void The_builder_nests_composites_and_end_at_the_root_stays_there()
    {
        var outer = new SelectorNode();
        var inner = new SequenceNode();
        var leaf = new LogNode("x");
        // The first End closes the inner sequence, the second the outer selector, and the third is
        // already at the root and must leave the builder there for the next node.
        var b = new BehaviorTreeBuilder().AddComposite(outer).AddComposite(inner).AddDecorator(leaf).End().End().End();
        var tail = new LogNode("y");
        b.AddDecorator(tail);
        Assert.Same(inner, leaf.Parent);
        Assert.Same(outer, inner.Parent);
        Assert.Same(b.Root, outer.Parent);
        Assert.Same(b.Root, tail.Parent);
    }
}

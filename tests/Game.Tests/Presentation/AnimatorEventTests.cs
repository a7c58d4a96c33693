/*
 * Exercises the chain that turns animator states into game events. A state machine behaviour
 * watches its state's edges and loop time; its actions change an animator parameter or queue an
 * event id on a relay, which runs queued events on the next engine step. The fixture builds that
 * chain from a small JSON controller, and the tests step the engine, then read a log of callback
 * times or an integer parameter. Two table-driven tests check integer arithmetic and operation
 * names alone.
 */
using Engine;
using Game.Race.Presentation;
using Game.Tests.Actors;
using Ops = Game.Race.Presentation.AnimatorEventSMB.ParamOps;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public class AnimatorEventTests
{
    /// <summary>
    /// Division by 0 gives 0 while modulo by 0 leaves the value as it was, and int.MinValue with an
    /// operand of -1 must give int.MinValue or 0, where the plain C# operators would overflow.
    /// Results truncate toward zero: -7 / 2 is -3.
    /// </summary>
    [Theory]
    [InlineData(Ops.Equal, 7, 3, 3)]
    [InlineData(Ops.Plus, 7, 3, 10)]
    [InlineData(Ops.Minus, 7, 3, 4)]
    [InlineData(Ops.Multi, 7, 3, 21)]
    [InlineData(Ops.Div, 7, 2, 3)]
    [InlineData(Ops.Div, -7, 2, -3)]
    [InlineData(Ops.Div, 7, 0, 0)]
    [InlineData(Ops.Div, 7, -1, -7)]
    [InlineData(Ops.Div, int.MinValue, -1, int.MinValue)]
    [InlineData(Ops.Modulo, -7, 3, -1)]
    [InlineData(Ops.Modulo, 7, 0, 7)]
    [InlineData(Ops.Modulo, int.MinValue, -1, 0)]
    public void Int_parameter_operations(Ops op, int value, int operand, int expected) =>
        Assert.Equal(expected, AnimatorEventSMB.ApplyInt(value, new AnimatorEventSMB.ActionDetail(AnimatorEventSMB.ActionType.Parameter, ops: op, intValue1: operand)));

    private sealed class Fixture : IDisposable
    {
        public readonly ActorFixture Fx = new();
        public readonly Animator Animator;
        public readonly AnimatorEvent Relay;
        public readonly List<string> Log = [];

        public Fixture(AnimatorEventSMB.SMBElement[] elements)
        {
            const string json = """
                {"name":"T","parameters":[{"name":"Go","type":"trigger"},{"name":"Count","type":"int","default":0}],
                 "layers":[{"name":"Base","defaultState":"Idle",
                   "states":[{"name":"Idle","transitions":[{"to":"Loop","duration":0.25,"conditions":[{"parameter":"Go","mode":"if"}]}]},
                             {"name":"Loop","clip":"Loop","behaviours":["Relay"]}]}]}
                """;
            var clip = new AnimationClip("Loop", 1f, AnimationWrapMode.Loop);
            // The JSON state names its behaviour "Relay"; this map turns the name into an instance
            // carrying the elements under test.
            var makers = new Dictionary<string, Func<StateMachineBehaviour>> { ["Relay"] = () => new AnimatorEventSMB { events = elements } };
            var controller = AnimatorControllerJson.Parse(json, n => n == "Loop" ? clip : null, makers);
            var o = new SceneObject("Figure");
            Relay = o.AddComponent<AnimatorEvent>();
            Animator = o.AddComponent<Animator>();
            Animator.Controller = controller;
            Relay.SetEvents([new AnimatorEvent.EventElement { id = 1, action = [new(AnimatorEvent.Operation.InvokeCallback, Int: 0)] }]);
            // Event 1 reaches this handler, which logs completed loops plus the fraction of the
            // current one: "1.5" is halfway through the second pass.
            Relay.SetCallback(AnimatorEvent.EventType.UseItem_Enter, () => Log.Add($"{Animator.GetCurrentStateInfo(0).NormalizedTime:0.0}"));
        }

        /// <summary>
        /// Steps in sixteenths of a second, which add up exactly in binary, until at least the
        /// asked time has passed: 0.1 takes 2 steps (0.125 s), 2.9 takes 47 (2.9375 s).
        /// </summary>
        public void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.0625f) Fx.Runtime.Step(0.0625f);
        }

        public void Dispose() => Fx.Dispose();
    }

    private static AnimatorEventSMB.SMBElement Element(AnimatorEventSMB.ElementType type, float at = 0f, bool repeat = false, int eventId = 1) => new()
    {
        type = type,
        timedEvent = new AnimatorEventSMB.TimedEvent { normalizedTime = at, repeat = repeat },
        actions = [new(AnimatorEventSMB.ActionType.Event, callbackId: eventId)],
    };

    [Theory]
    [InlineData(true, new[] { "0.5", "1.5", "2.5" })]
    [InlineData(false, new[] { "0.5" })]
    public void A_timed_element_fires_once_per_loop_when_repeating(bool repeat, string[] expected)
    {
        using var f = new Fixture([Element(AnimatorEventSMB.ElementType.OnNormalizedTimeReached, 0.5f, repeat)]);
        f.Animator.Play("Loop");
        f.Run(2.9f);
        Assert.Equal(expected, f.Log);
    }

    [Fact]
    public void Events_run_after_the_frame_and_a_missing_id_is_logged()
    {
        using var f = new Fixture([]);
        f.Relay.CallEvent(1);
        // A repeated id is queued again, not merged, so the callback runs twice on the next step.
        f.Relay.CallEvent(1);
        Assert.Empty(f.Log);
        Assert.Equal(2, f.Relay.QueuedCount);
        f.Fx.Runtime.Step(0.05f);
        Assert.Equal(2, f.Log.Count);
        Assert.Equal(0, f.Relay.QueuedCount);
        var logs = new MemoryLogSink();
        Engine.Log.SetSinks(logs);
        // No step follows, so the unknown id has to be reported by the call itself.
        f.Relay.CallEvent(9);
        Assert.Contains(logs.Entries, e => e.Text.Contains("Event id [9] not found"));
    }

    /// <summary>
    /// Each edge adds 1 to its own hexadecimal digit of Count (parameter index 1, after Go). An
    /// edge that fired twice would leave a 2 in its digit, and the checks between the runs prove
    /// the order.
    /// </summary>
    [Fact]
    public void The_four_edges_arrive_once_each_in_order_through_a_cross_fade()
    {
        var elements = new[]
        {
            AnimatorEventSMB.ElementType.OnStateEnterTransitionStart, AnimatorEventSMB.ElementType.OnStateEnterTransitionEnd,
            AnimatorEventSMB.ElementType.OnStateExitTransitionStart, AnimatorEventSMB.ElementType.OnStateExitTransitionEnd,
        }.Select((t, i) => new AnimatorEventSMB.SMBElement
        {
            type = t,
            actions = [new(AnimatorEventSMB.ActionType.Parameter, parameterIndex: 1, ops: Ops.Plus, intValue1: 1 << (i * 4))],
        }).ToArray();
        using var f = new Fixture(elements);
        f.Animator.SetTrigger("Go");
        f.Run(0.1f);
        Assert.Equal(0x1, f.Animator.GetInteger("Count")); // in the entry cross-fade: entry start only
        f.Run(0.5f);
        Assert.Equal(0x11, f.Animator.GetInteger("Count"));
        f.Animator.CrossFade("Idle", 0.2f);
        f.Run(0.1f);
        Assert.Equal(0x111, f.Animator.GetInteger("Count"));
        f.Run(0.5f);
        Assert.Equal(0x1111, f.Animator.GetInteger("Count"));
    }

    /// <summary>
    /// "3" must fail although Enum.TryParse accepts numbers, and "GetType" shows that a method
    /// found on every .NET object can't be reached by name.
    /// </summary>
    [Theory]
    [InlineData("CallEvent", true)]
    [InlineData("SetLeftFootRigWeight", true)]
    [InlineData("PlaySound", true)]
    [InlineData("Destroy", false)]
    [InlineData("GetType", false)]
    [InlineData("3", false)]
    [InlineData("", false)]
    public void Only_the_fixed_operations_can_be_named(string name, bool known) =>
        Assert.Equal(known, AnimatorEvent.TryParseOperation(name, out _));
}

using BenchmarkDotNet.Attributes;
using Game.Race.Actors.BehaviorTree;

namespace Bench;

/// <summary>One tick of a rival-sized steering tree: a selector over three guarded sequences, one of them waiting.</summary>
[MemoryDiagnoser]
public class BehaviorTreeBenchmarks
{
    private RootNode _waiting = null!;
    private RootNode _passing = null!;
    private bool _left, _right;

    [GlobalSetup]
    public void Setup()
    {
        _waiting = Build(() => 1f / 60f, 1e9f);
        _passing = Build(() => 1f / 60f, 0f);
        _left = true;
        _right = false;
    }

    private RootNode Build(Func<float> delta, float wait) =>
        new BehaviorTreeBuilder()
            .AddComposite(new SelectorNode())
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => _left)).AddDecorator(new LogNode("left")).AddDecorator(new WaitTimeNode(wait, delta: delta))
                .End()
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => _right)).AddDecorator(new LogNode("right")).AddDecorator(new WaitTimeNode(wait, delta: delta))
                .End()
                .AddComposite(new SequenceNode()).AddDecorator(new LogNode("none")).End()
            .End()
            .Root;

    /// <summary>A tick that resumes at a running wait.</summary>
    [Benchmark]
    public BTState TickWhileWaiting() => _waiting.Action();

    /// <summary>A full pass: the guard, the key, a finished wait and the root's reset of the subtree.</summary>
    [Benchmark]
    public BTState TickFullPass() => _passing.Action();
}

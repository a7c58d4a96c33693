using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame of the engine loop with many active components that use the fixed-step and frame hooks.
/// At 60 frames per second with a 1/60 s fixed step, every frame makes one fixed-step call and one frame call per
/// component, so the figure per component call is the mean divided by 2 × <see cref="Components"/>. The baseline runs
/// the same two hooks of the same components in a plain loop over an array of components (virtual calls, as the
/// engine makes them), with nothing else of the frame.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private EngineRuntime _runtime = null!;
    private Component[] _plain = [];

    [Params(10_000)]
    public int Components { get; set; }

    /// <summary>A component with light work in both hooks.</summary>
    public sealed class Mover : Component
    {
        public float X;
        public float V = 1f;
        public override void OnFixedStep() => V -= 0.001f * V;
        public override void OnFrame() => X += V * Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        _plain = new Component[Components];
        for (int i = 0; i < Components; i++) _plain[i] = new SceneObject("m" + i).AddComponent<Mover>();
        _runtime.RunFrames(3, 1f / 60f); // starts run, lists settle
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: fixed step + frame hooks")]
    public void Frame() => _runtime.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "Plain loop: the same hooks")]
    public void PlainLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++) items[i].OnFixedStep();
        for (int i = 0; i < items.Length; i++) items[i].OnFrame();
    }
}

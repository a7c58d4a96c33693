using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Tests.Progression;

namespace Bench;

/// <summary>
/// A frame of the reward screens: the gain currency popup flying overlapping volleys of 100 icons and 20 shop cells
/// rewriting their refresh timers, with the engine's frame (<c>GainFrameAllocationTests</c> holds the popup's and
/// the cells' own work at 0 B over 600 frames).
/// </summary>
[MemoryDiagnoser]
public class GainBenchmarks
{
    private EngineRuntime _runtime = null!;
    private GainFrameRig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScreen.Start();
        _rig = GainFrameRig.Build();
        for (int i = 0; i < 600; i++) VolleyAndShopCellsFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: 100-icon currency volleys + 20 timed shop cells")]
    public void VolleyAndShopCellsFrame()
    {
        _rig.BeforeFrame();
        _runtime.RunFrames(1, 1f / 60f);
    }
}

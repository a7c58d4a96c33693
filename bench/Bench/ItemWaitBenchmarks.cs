using BenchmarkDotNet.Attributes;
using Engine;
using Game.Race.Items;

namespace Bench;

/// <summary>
/// A frame of the headless runtime while the race's item waits (<see cref="TrackItemManager.After"/>: the engine's
/// scaled-time task timers on the race token, each linked with its own use) are pending: with none, and with 200 that
/// come due only long after the run. The tick over the pending waits must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ItemWaitBenchmarks
{
    private EngineRuntime _runtime = null!;
    private readonly List<CancellationTokenSource> _uses = [];
    private int _ran;

    [Params(0, 200)]
    public int PendingWaits;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        _ = TrackItemManager.Instance;
        _runtime.Step(1f / 60f);
        for (int i = 0; i < PendingWaits; i++)
        {
            // Half the waits carry an owner's cancellation (a transform's use), half run on the race token alone.
            var own = i % 2 == 0 ? new CancellationTokenSource() : null;
            if (own is not null) _uses.Add(own);
            TrackItemManager.After(1e9f + i, own?.Token ?? CancellationToken.None, () => _ran++);
        }

        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public int FrameWithPendingWaits()
    {
        _runtime.Step(1f / 60f);
        return _ran;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var use in _uses) use.Dispose();
        _runtime.Dispose();
    }
}

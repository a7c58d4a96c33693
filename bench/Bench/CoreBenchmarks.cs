/*
 * Registers observers and timers in proportion to one parameter, then measures a single post to
 * those observers and a single timer step as separate benchmarks. Both act on the shared manager
 * instances that Setup fills, so Setup has to run first.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;

namespace Bench;

/// <summary>Posting to N observers, and one frame step of the pooled timers.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    public sealed class Observer : Component
    {
    }

    private const string Name = "VEHICLE_NOTIFICATION";
    private readonly object _payload = new();
    private NotificationCenter _center = null!;
    private TimeWatchManager _timers = null!;
    private int _hits;

    [Params(1, 10, 100)]
    public int Observers;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.CreateHeadless();
        Log.SetSinks();
        _center = NotificationCenter.Instance;
        _center.ClearAll();
        for (int i = 0; i < Observers; i++)
            _center.AddObserver(new SceneObject("o" + i).AddComponent<Observer>(), _ => _hits++, Name);
        _timers = TimeWatchManager.Instance!;
        // Ten timers per observer: the parameter values 1, 10 and 100 give 10, 100 and 1000
        // timers.
        for (int i = 0; i < Observers * 10; i++) _timers.AddWatchTimer(1e9, false, true, (Action?)null);
    }

    [Benchmark]
    public void PostNotification() => _center.PostNotification(Name, _payload);

    [Benchmark]
    public void TimerFrameStep() => _timers.Step(1f / 60f);
}

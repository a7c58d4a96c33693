using BenchmarkDotNet.Attributes;
using Engine;
using Game.PublisherSdk.Core;

namespace Bench;

/// <summary>
/// The SDK's main-thread queue under load: four worker threads post 2,500 actions each (10,000 in all) while the main
/// thread drains the queue frame step after frame step until every action has run. The action is one cached delegate,
/// so in steady state a round allocates nothing: the queue's storage is reused from round to round.
/// </summary>
[MemoryDiagnoser]
public class SdkQueueBenchmarks
{
    private const int Workers = 4;
    private const int PostsPerWorker = 2_500;
    private EngineRuntime _runtime = null!;
    private ZunSyncContext _queue = null!;
    private readonly Thread[] _threads = new Thread[Workers];
    private readonly SemaphoreSlim _go = new(0);
    private volatile bool _stop;
    private int _ran;
    private Action _action = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = EngineRuntime.CreateHeadless();
        ZunSDK.CreateZunSdkObject();
        _queue = SceneObject.Find(ZunSDK.HostObjectName)!.GetComponent<ZunSyncContext>()!;
        _action = () => _ran++;
        for (int i = 0; i < Workers; i++)
        {
            _threads[i] = new Thread(Post) { IsBackground = true, Name = "poster " + i };
            _threads[i].Start();
        }
    }

    private void Post()
    {
        while (true)
        {
            _go.Wait();
            if (_stop) return;
            for (int i = 0; i < PostsPerWorker; i++) ZunSyncContext.RunOnOrvanThread(_action);
        }
    }

    [Benchmark(Description = "10,000 posts from 4 threads, drained by frame steps")]
    public int PostAndDrain()
    {
        _ran = 0;
        _go.Release(Workers);
        int steps = 0;
        while (_ran < Workers * PostsPerWorker)
        {
            _queue.Step(1f / 60f);
            steps++;
        }
        return steps;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _go.Release(Workers);
        foreach (var t in _threads) t.Join();
        _runtime.Dispose();
    }
}

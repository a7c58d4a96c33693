using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Protocol.Data;

namespace Bench;

/// <summary>
/// A headless frame of the time attack page holding a full ranking (100 rows of 130 rankers) on a canvas, its
/// countdown running: the steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TimeAttackPageBenchmarks
{
    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScreen.Start();
        var canvas = UiFactory.CreateCanvas("Screen", 0);
        var view = UITimeAttackPageViewTemplate.Build().GetComponent<UITimeAttackPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.TimeAttack);
        view.Enter(null);
        var rankers = Enumerable.Range(1, 130).Select(i => new TimeAttackRanker { AccountSN = i, Nickname = "Racer" + i, Rank = i, Time = TimeSpan.FromSeconds(40 + i).Ticks }).ToArray();
        ContentsInstanceDataManager.CurrTimeAttackRanker.SetRankerData(1, "S", 130, DateTime.MaxValue, rankers);
        view._currTimeAttackPanel._scrollView?.ReloadData();
        _runtime.RunFrames(120, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: time attack page, 100 rank rows")]
    public void PageFrame() => _runtime.RunFrames(1, 1f / 60f);
}

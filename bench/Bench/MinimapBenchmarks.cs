using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Race.Track;

namespace Bench;

/// <summary>
/// The race minimap over the generated sample track with the player and 7 rivals on the grid: the icons follow the
/// racers, the map turns with the road under the player, the icons are stacked by rank (one frame's work).
/// </summary>
[MemoryDiagnoser]
public class MinimapBenchmarks
{
    private EngineRuntime _runtime = null!;
    private Minimap _minimap = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_runtime, var track) = SampleRace.Start();
        var cars = SampleRace.EightRacers();
        for (int i = 0; i < cars.Count; i++)
        {
            cars[i].SetActorPosition(track.SingleStartPoints[i].Transform);
            cars[i].Driving.CurRank = i;
        }

        RaceStorage.MainCamera = new SceneObject("RaceCamera").AddComponent<Camera>();
        var hud = HudRaceTemplate.Build();
        hud.Initialize();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        _minimap = hud.MinimapUI!;
        foreach (var car in cars) _minimap.JoinUser(car);
        for (int i = 0; i < 4; i++) _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>The minimap's frame, then the interface update that follows it in the engine's frame.</summary>
    [Benchmark]
    public int MinimapFrameOf8Racers()
    {
        _minimap.OnFrame();
        Canvas.ForceUpdateCanvases();
        return _minimap.UserIconListByRank.Count;
    }

    /// <summary>The interface update alone, for the share the minimap's changes add to it.</summary>
    [Benchmark(Baseline = true)]
    public void InterfaceUpdateAlone() => Canvas.ForceUpdateCanvases();
}

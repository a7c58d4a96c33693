using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Sample;

namespace Bench;

/// <summary>
/// One frame of the race HUD's per-user displays with 8 racers spread over 40 m in front of the race camera: the
/// minimap (icons, turn, rank stacking), the overhead HP bars, the rear indicators and the player's HP gauge.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private EngineRuntime _runtime = null!;
    private HUDRace _hud = null!;
    private readonly List<ActorUser> _racers = [];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchRacers.StartRuntime();
        var infos = BenchRacers.Eight();
        RaceStorage.Initialize(infos);
        for (int i = 0; i < 8; i++)
        {
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(infos[i]).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(infos[i]).ContinueWith(t => (ActorUser)t.Result!);
            var racer = task.GetAwaiter().GetResult();
            racer.Transform.Position = new Vector3(i % 2 * 3f, 0f, 40f - i * 5f);
            racer.Driving.CurRank = i;
            racer.Driving.TotalRaceDistance = 200f - i * 6f;
            _racers.Add(racer);
        }

        RaceStorage.MainCamera = new SceneObject("RaceCamera").AddComponent<Camera>();
        _runtime.SetPhysics(null);
        _hud = HudRaceTemplate.Build();
        _hud.Initialize();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        _hud.MinimapUI!.SetSizes(new Vector2(200f, 200f), new Vector2(400f, 400f));
        foreach (var r in _racers) _hud.MinimapUI.JoinUser(r);
        for (int i = 0; i < 4; i++) HudFrameOf8Users();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    private int _frame;

    /// <summary>
    /// The per-frame work of the minimap, the overhead bars, the rear indicators, the HP gauge, the rank board's rows
    /// (two racers swap places every 20 frames, so rows glide) and the race clock (new hundredths every frame).
    /// </summary>
    [Benchmark]
    public int HudFrameOf8Users()
    {
        _hud.MinimapUI!.UpdateMinimapIcon();
        _hud.MinimapUI.SortByRank();
        _hud.UserTopUI!.OnFrame();
        _hud.RearIndicatorUI!.OnFrame();
        _hud.UserHPUI!.OnFrame();
        if (_frame % 20 == 0)
        {
            bool swapped = _frame / 20 % 2 == 1;
            _racers[6].UpdateRankCallback?.Invoke(swapped ? 7 : 6);
            _racers[7].UpdateRankCallback?.Invoke(swapped ? 6 : 7);
        }
        var rows = ((HUDRaceRank)_hud.RankController!).Rows;
        for (int r = 0; r < rows.Count; r++)
        {
            rows[r].Glide(0.02f);
            rows[r].OnFrame();
        }
        _hud.InGameUI!.UpdateClock(75f + _frame * 0.013f);
        _frame++;
        return _racers.Count;
    }
}

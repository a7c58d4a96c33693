using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Sample;

namespace Bench;

/// <summary>
/// The actor framework's own share of a race step: one physics step and one frame of 8 racers (the player and 7
/// rivals) with their full component sets and racer systems, without the physics simulation.
/// </summary>
[MemoryDiagnoser]
public class ActorBenchmarks
{
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _racers = [];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchRacers.StartRuntime();
        for (int i = 0; i < 8; i++)
        {
            var info = new BattleUserInfo
            {
                No = i == 0 ? 1 : -i,
                UserIndex = (byte)i,
                PlayerType = i == 0 ? PlayerType.Player : PlayerType.AI,
                VehicleInfo = new Vehicle { SerialNo = SampleTables.CarItem },
                DriverInfo = new Driver { SerialNo = SampleTables.DriverItem },
                AIStatSN = SampleTables.AIStatEasy,
                MaxHP = 100,
            };
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(info).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(info).ContinueWith(t => (ActorUser)t.Result!);
            _racers.Add(task.GetAwaiter().GetResult());
        }

        _runtime.SetPhysics(null);
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        for (int i = 0; i < 8; i++) FixedStepOf8Racers();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>One physics step: every racer's sorted physics-step components, its step bookkeeping and state hooks.</summary>
    [Benchmark]
    public int FixedStepOf8Racers()
    {
        foreach (var r in _racers) r.OnFixedStep();
        return _racers.Count;
    }

    /// <summary>One frame: every racer's sorted frame components, its racer systems and state hooks, then the after-frame work.</summary>
    [Benchmark]
    public int FrameOf8Racers()
    {
        foreach (var r in _racers) r.OnFrame();
        foreach (var r in _racers) r.OnLateFrame();
        return _racers.Count;
    }
}

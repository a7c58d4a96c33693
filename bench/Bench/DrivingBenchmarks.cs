using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Bench;

/// <summary>
/// A race on the generated sample track: the player and 7 computer rivals at full throttle, each with its physics-step
/// components (the rivals' steering, drift, item and boost trees included) and its ray-cast wheel chain, and the
/// physics simulation of the whole scene.
/// </summary>
[MemoryDiagnoser]
public class DrivingBenchmarks
{
    private const float Step = 1f / 60f;

    /// <summary>Steps per measured invocation: two seconds of driving from the grid.</summary>
    private const int Steps = 120;
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _cars = [];
    private TrackManager _track = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_runtime, _track) = SampleRace.Start();
        _cars.AddRange(SampleRace.EightRacers());

        RaceManager.ChangeState(RaceManager.RaceState.START);
        PlaceOnGrid();
        _runtime.Step(Step);
    }

    /// <summary>
    /// Back on the grid before each measured batch, so every batch drives the same stretch of road; the steps that
    /// settle the cars after the move are not measured.
    /// </summary>
    [IterationSetup]
    public void PlaceOnGrid()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            car.SetActorPosition(_track.SingleStartPoints[i].Transform);
            car.Transform.SetParent(null);
            car.TrackData.Clear();
            car.EnterActionState(ActionState.Start);
        }

        for (int i = 0; i < 30; i++) _runtime.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        StaticServices.ResetAll();
    }

    /// <summary>
    /// One frame of the race as the engine runs it (per frame): one physics step with every car's components, its wheel
    /// chain and the physics simulation, then the cars' frame components and trackers.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public int FrameOf8CarsWithWheelsAndPhysics()
    {
        for (int s = 0; s < Steps; s++) _runtime.Step(Step);
        return _cars.Count;
    }

    /// <summary>The same without the physics simulation: the driving model's own share (per step).</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public int FixedStepOf8CarsWithWheels()
    {
        for (int s = 0; s < Steps; s++)
        {
            for (int i = 0; i < _cars.Count; i++)
            {
                _cars[i].OnFixedStep();
                _cars[i].WheelController.OnFixedStep();
            }
        }

        return _cars.Count;
    }
}

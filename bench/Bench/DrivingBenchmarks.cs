using System.Numerics;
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
/// A race on the generated sample track: the player and 7 (or 31) computer rivals at full throttle, each with its
/// physics-step components (the rivals' steering, drift, item and boost trees included) and its ray-cast wheel chain,
/// and the physics simulation of the whole scene. The cost per racer is the mean divided by <see cref="Racers"/>.
/// </summary>
[MemoryDiagnoser]
public class DrivingBenchmarks
{
    private const float Step = 1f / 60f;

    /// <summary>Steps per measured invocation: two seconds of driving from the grid.</summary>
    private const int Steps = 120;
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _cars = [];
    private readonly List<Transform> _grid = [];
    private TrackManager _track = null!;

    /// <summary>Racers on the grid: the track's eight start points, and two-abreast rows behind them for more.</summary>
    [Params(8, 32)]
    public int Racers { get; set; } = 8;

    [GlobalSetup]
    public void Setup()
    {
        (_runtime, _track) = SampleRace.Start();
        _cars.AddRange(SampleRace.Racers(Racers));
        BuildGrid();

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
            car.SetActorPosition(_grid[i]);
            car.Transform.SetParent(null);
            car.TrackData.Clear();
            car.EnterActionState(ActionState.Start);
        }

        for (int i = 0; i < 30; i++) _runtime.Step(Step);
    }

    private void BuildGrid()
    {
        var points = _track.SingleStartPoints;
        for (int i = 0; i < _cars.Count; i++)
        {
            if (i < points.Count)
            {
                _grid.Add(points[i].Transform);
                continue;
            }

            // The track's own grid spacing: two columns 6 m apart, rows 8 m apart, the first row 4 m behind the line.
            float back = 4f + 8f * (i / 2);
            var (p, dir) = _track.GetPositionAtDistance_v2(-back);
            var right = MathEx.Normalized(Vector3.Cross(Vector3.UnitY, dir));
            var point = new SceneObject("BenchStartPoint_" + i).Transform;
            point.SetPositionAndRotation(p + right * (i % 2 == 0 ? -3f : 3f) + Vector3.UnitY * 0.05f, MathEx.LookRotation(dir, Vector3.UnitY));
            _grid.Add(point);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>
    /// One frame of the race as the engine runs it (per frame): one physics step with every car's components, its wheel
    /// chain and the physics simulation, then the cars' frame components and trackers.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public int FrameWithWheelsAndPhysics()
    {
        for (int s = 0; s < Steps; s++) _runtime.Step(Step);
        return _cars.Count;
    }

    /// <summary>The cars, in grid order.</summary>
    public IReadOnlyList<ActorUser> Cars => _cars;

    /// <summary>One frame, for the probe that times frames one by one.</summary>
    public void StepOnce() => _runtime.Step(Step);

    /// <summary>The same without the physics simulation: the driving model's own share (per step).</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public int FixedStepWithWheels()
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

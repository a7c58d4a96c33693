using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using static Game.Race.Actors.ActorUser;

namespace Bench;

/// <summary>
/// One physics step of a race on the generated sample track: 8 cars at full throttle, each with its physics-step
/// components and its ray-cast wheel chain, then the physics simulation of the whole scene.
/// </summary>
[MemoryDiagnoser]
public class DrivingBenchmarks
{
    private const float Step = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _cars = [];
    private TrackManager _track = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        Physics.ResetSettings();
        RaceStorage.Clear();
        UserData.Instance.AccountSN = 1;
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceStorage.TestInfo.IsTest = true;
        RaceModelTemplates.RegisterAll();
        ActorBenchmarks.InstallRows(DataTableManager.Instance);
        _track = TrackGenerator.BuildSampleTrack();
        _track.Initialize();
        var infos = new List<BattleUserInfo>();
        for (int i = 0; i < 8; i++)
        {
            infos.Add(new BattleUserInfo
            {
                No = i == 0 ? 1 : -i,
                UserIndex = (byte)i,
                PlayerType = i == 0 ? PlayerType.Player : PlayerType.AI,
                VehicleInfo = new Vehicle { SerialNo = 10001 },
                DriverInfo = new Driver { SerialNo = 30001 },
                AIStatSN = 1,
                MaxHP = 100,
            });
        }

        RaceStorage.Initialize(infos);
        for (int i = 0; i < 8; i++)
        {
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(infos[i]).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(infos[i]).ContinueWith(t => (ActorUser)t.Result!);
            _cars.Add(task.GetAwaiter().GetResult());
        }

        RaceManager.ChangeState(RaceManager.RaceState.START);
        for (int i = 0; i < 8; i++) _cars[i].EnterActionState(ActionState.Start);
        PlaceOnGrid();
        _runtime.Step(Step);
    }

    /// <summary>Back on the grid before each measured batch, so every batch drives the same stretch of road.</summary>
    [IterationSetup]
    public void PlaceOnGrid()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            car.SetActorPosition(_track.SingleStartPoints[i].Transform);
            car.Transform.SetParent(null);
            car.RigidBody.Velocity = System.Numerics.Vector3.Zero;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RaceStorage.Clear();
        _runtime.Dispose();
    }

    /// <summary>Every car's physics-step components and wheel chain, then the physics simulation step.</summary>
    [Benchmark]
    public int FixedStepOf8CarsWithWheelsAndPhysics()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            _cars[i].OnFixedStep();
            _cars[i].WheelController.OnFixedStep();
        }

        _runtime.Physics?.Step(Step);
        return _cars.Count;
    }

    /// <summary>The same without the physics simulation: the driving model's own share.</summary>
    [Benchmark]
    public int FixedStepOf8CarsWithWheels()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            _cars[i].OnFixedStep();
            _cars[i].WheelController.OnFixedStep();
        }

        return _cars.Count;
    }
}

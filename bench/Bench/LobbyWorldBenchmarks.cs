using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;
using LobbyWorldArea = Game.Lobby.World.LobbyWorld;

namespace Bench;

/// <summary>
/// The lobby world on a flat road: my car driving in a circle (throttle and left held, so it sends its position every
/// 0.2 s) and 19 other players' cars played back from samples that arrive every 0.2 s, each with its physics-step and
/// frame components, its wheel chain and the physics simulation. The only allocations allowed are the messages: my
/// sent position, and the received samples, which the benchmark hands in as the dispatcher would (one record per
/// message; here one reused record per car, so the figure shows what the world itself allocates).
/// </summary>
[MemoryDiagnoser]
public class LobbyWorldBenchmarks
{
    private const float Step = 1f / 60f;

    /// <summary>Frames per measured invocation: one second of the world.</summary>
    private const int Frames = 60;

    /// <summary>Frames between two samples of a remote car (0.2 s).</summary>
    private const int SampleEvery = 12;

    private EngineRuntime _runtime = null!;
    private ActorWorld _me = null!;
    private readonly List<ActorWorld> _others = [];
    private readonly List<ComponentWorldSync> _syncs = [];
    private readonly List<PositionSync> _samples = [];
    private float _senderTime;
    private int _frame;

    [Params(19)]
    public int Others { get; set; } = 19;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchRacers.StartRuntime();
        ClientRequest.Sender.Set(static (_, _) => true);
        var world = new SceneObject("LobbyWorld").AddComponent<LobbyWorldArea>();
        LobbyWorldManager.Instance!.World = world;
        WorldSyncPosition.Preload();
        var ground = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        ground.AddComponent<MeshCollider>().Mesh = Mesh.Plane(4000f, 4000f);

        _me = Build(1, Vector3.Zero);
        world.AddActor(_me);
        for (int i = 0; i < Others; i++)
        {
            var car = Build(100 + i, new Vector3(8f * (i % 5) - 16f, 0f, 12f + 8f * (i / 5)));
            world.AddActor(car);
            _others.Add(car);
            _syncs.Add(car.FindComponent<ComponentWorldSync>()!);
            _samples.Add(new PositionSync { Rotation = Quaternion.Identity });
        }

        for (int i = 0; i < 60; i++) _runtime.Step(Step);
        _me.SetActorState(ActorState.THROTTLE_ON, true, 0);
        _me.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        // Warm-up: the buffers, pools and physics islands reach their steady sizes.
        for (int i = 0; i < 600; i++) OneFrame();
    }

    private ActorWorld Build(long no, Vector3 at)
    {
        var info = new BattleUserInfo
        {
            No = no, VehicleInfo = new Vehicle { SerialNo = Sample.SampleTables.CarItem }, DriverInfo = new Driver { SerialNo = Sample.SampleTables.DriverItem },
        };
        var task = Factory.CreateWorldUser<ActorWorld>(info);
        if (!_runtime.RunUntilComplete(task) || task.Result is not { } car) throw new InvalidOperationException("no lobby car built");
        car.EnterActionState(ActorWorld.ExState.Normal);
        car.Transform.Position = at;
        car.RigidBody.Position = at;
        return car;
    }

    /// <summary>One frame: every 0.2 s each remote car receives the sample of a sender driving along z at 5 m/s.</summary>
    private void OneFrame()
    {
        if (_frame++ % SampleEvery == 0)
        {
            _senderTime += SampleEvery * Step;
            for (int i = 0; i < _syncs.Count; i++)
            {
                var sample = _samples[i];
                var start = _others[i].Transform.Position;
                sample.Position = new Vector3(start.X, start.Y, start.Z + 5f * SampleEvery * Step);
                sample.Velocity = new Vector3(0f, 0f, 5f);
                _syncs[i].OnReceivedWorldPosition(_senderTime, sample, false);
            }
        }

        _runtime.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>One frame of the lobby world as the engine runs it: a physics step with every car, then the frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int FrameWithTwentyCars()
    {
        for (int f = 0; f < Frames; f++) OneFrame();
        return _others.Count;
    }
}

/*
 * Measures the race camera's fixed step against a car that is moved by a recording instead of by
 * physics. Setup starts the sample race, drives the car with the runtime while storing its state,
 * then builds the camera and aims it at that car. Replay writes the stored states back one by one
 * and calls the camera directly, so the runtime is not stepped while timing. The car and camera
 * are shared by all invocations and keep their state between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Bench;

/// <summary>
/// The race camera's chase point over a recorded driving trace on the generated sample track: four seconds of
/// full throttle from the grid, replayed pose by pose (with speed, steering and drift values) into the car while
/// only the camera steps. Includes the fence ray test.
/// </summary>
[MemoryDiagnoser]
public class RaceCameraBenchmarks
{
    private const float Step = 1f / 60f;
    private const int TraceSteps = 240;

    /// <summary>
    /// Inside this class the name Sample means this struct, not the imported namespace. A value is
    /// 14 floats, 56 bytes.
    /// </summary>
    private readonly record struct Sample(Vector3 Position, Quaternion Rotation, Vector3 Velocity, float CurRot, float CurSteer,
        float SteerElapsed, float DriftProgress);

    private EngineRuntime _runtime = null!;
    private ActorUser _car = null!;
    private RaceCamera _camera = null!;
    private readonly Sample[] _trace = new Sample[TraceSteps];

    [GlobalSetup]
    public void Setup()
    {
        (_runtime, var track) = SampleRace.Start();
        var info = new BattleUserInfo
        {
            No = 1, UserIndex = 0, PlayerType = PlayerType.Player, MaxHP = 100,
            VehicleInfo = new Vehicle { SerialNo = SampleTables.CarItem },
            DriverInfo = new Driver { SerialNo = SampleTables.DriverItem },
        };
        // The race storage is filled before the car is created from the same info object.
        RaceStorage.Initialize([info]);
        RaceStorage.TestInfo.IsTest = true;
        // Setup is synchronous, so it blocks here until the car exists.
        _car = Factory.CreateRaceUser<ActorPlayer>(info).GetAwaiter().GetResult()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        _car.SetActorPosition(track.SingleStartPoints[0].Transform);
        _car.Transform.SetParent(null);
        _car.TrackData.Clear();
        _car.EnterActionState(ActionState.Start);

        for (int i = 0; i < TraceSteps; i++)
        {
            // Stepping comes before recording, so entry 0 is the state after the first 1/60 s, not
            // the grid pose; 240 entries span four seconds.
            _runtime.Step(Step);
            var d = _car.Driving;
            _trace[i] = new Sample(_car.Transform.Position, _car.Transform.Rotation, _car.WorldVelocity, d.CurRot, d.CurSteer,
                d.SteerElapsedTime, d.DriftProgress);
        }

        // The camera is built only after the recording, so it takes no part in those steps. The
        // rig carries RaceCamera and its child carries the lens.
        var rig = new SceneObject(Game.Core.Var.RACE_CAMERA_NAME);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        lens.AddComponent<Camera>();
        _camera = rig.AddComponent<RaceCamera>();
        _camera.Initialize();
        var env = new RaceCameraEnvironment { RaceCameraEnvironments = [new RaceCameraEnvironmentData()] };
        env.Initialize();
        _camera.SetCameraEnvironment(env);
        _camera.SetTargetVehicle(_car);
        _car.RigidBody.IsKinematic = false;
        // Leaves the car at the last recorded pose before the camera point is chosen.
        Replay();
        _camera.SetCameraPoint(RaceCamera.PointType.Default, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    /// <summary>One physics step of the chase camera (per step).</summary>
    [Benchmark(OperationsPerInvoke = TraceSteps)]
    public Vector3 ChasePointFixedStep() => Replay();

    /// <summary>
    /// Runs one camera step per trace entry, which must stay equal to the benchmark's
    /// OperationsPerInvoke or the per-step time is wrong. Each pass begins with the car jumping
    /// from the last pose back to the first.
    /// </summary>
    private Vector3 Replay()
    {
        var d = _car.Driving;
        var t = _car.Transform;
        for (int i = 0; i < _trace.Length; i++)
        {
            // Read by reference to avoid copying the struct at each step.
            ref readonly var s = ref _trace[i];
            t.SetPositionAndRotation(s.Position, s.Rotation);
            _car.RigidBody.Velocity = s.Velocity;
            d.CurRot = s.CurRot;
            d.CurSteer = s.CurSteer;
            d.SteerElapsedTime = s.SteerElapsed;
            d.DriftProgress = s.DriftProgress;
            _camera.OnFixedStep();
        }
        return _camera.Transform.Position;
    }
}

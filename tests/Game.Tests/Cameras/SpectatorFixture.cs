using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Cameras;

/// <summary>
/// A spectator watching three computer racers (user indices 1, 2, 3) on the generated sample track: the race camera
/// rig, the directing rig with a half-second "ObserverCamera" fade, and the spectator camera manager initialised
/// with the shipped mode asset. The race is in START; frames and fixed steps are run by hand.
/// </summary>
internal sealed class SpectatorFixture : IDisposable
{
    public readonly ActorFixture Actors = new();
    public readonly RaceCamera Camera;
    public readonly RaceDirectingCamera Directing;
    public readonly ObserverCameraManager Manager;
    public readonly List<ActorUser> Racers;
    public readonly Game.Race.Track.TrackManager Track;

    public SpectatorFixture(ObserverCameraScriptableDataTable? table = null)
    {
        Track = TrackGenerator.Load();
        Racers = Actors.BuildAll([ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2), ActorFixture.Participant(-3, 3)]);
        Assert.True(RaceStorage.IsSpectator);
        Camera = NewRaceCamera();
        Camera.SetCameraEnvironment(CameraFixture.Environment(new RaceCameraEnvironmentData()));
        Camera.Initialize();
        var d = new SceneObject("RaceDirectingCamera");
        d.AddComponent<ClipAnimation>().PlayAutomatically = false;
        Directing = d.AddComponent<RaceDirectingCamera>();
        Directing.AddFade(RaceDirectingCamera.OBSERVER_CAMERA_FADE_KEY, 0.5f, KeyframeCurve.Linear(0f, 1f, 1f, 0f), Color.Black);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceStorage.SetFollowCameraTargetActor(Racers[0]);
        Camera.SetTargetVehicle(Racers[0]);
        Manager = ObserverCameraManager.Instance;
        Manager.Initialize(table ?? ShippedTable(), Camera);
    }

    /// <summary>A race camera rig with its lens on a child "Camera".</summary>
    public static RaceCamera NewRaceCamera()
    {
        var rig = new SceneObject(Var.RACE_CAMERA_NAME);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        lens.AddComponent<Engine.Camera>();
        return rig.AddComponent<RaceCamera>();
    }

    public static ObserverCameraScriptableDataTable ShippedTable()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "InGameDirecting", "Observer", "ObserverCameraScriptableDatas.asset");
        return ObserverCameraScriptableDataTable.Parse(File.ReadAllBytes(path))!;
    }

    public ObserverCameraTableData Mode(byte serial)
    {
        Assert.True(Manager.TryGetCameraDataBySerialNo(serial, out var row));
        return row!;
    }

    /// <summary>Lets the running fade end (frame time).</summary>
    public void EndFade() => Actors.Runtime.RunFrames(40, 1f / 60f);

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Camera.OnFixedStep();
    }

    public static void Place(ActorUser car, Vector3 position, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(position, rotation);
        if (car.RigidBody is { } body) body.Velocity = Vector3.Zero;
    }

    public void Dispose() => Actors.Dispose();
}

using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Cameras;

/// <summary>
/// A race camera rig (lens on a child) with the default environment, filming the player's sample car standing at
/// the origin facing +z. The car's "ItemCamera" rig gets two half-second hit clips, a looping one and a 1 s explosion.
/// Fixed steps are run by hand through <see cref="Step"/>, so the car's own physics never moves it.
/// </summary>
internal sealed class CameraFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly ActorFixture Actors;
    public readonly RaceCamera Camera;
    public readonly ActorPlayer Car;
    public readonly RaceCameraEnvironmentData Env = new();
    public readonly ClipAnimation ItemAnimation;

    public CameraFixture(Action<RaceCameraEnvironmentData>? tune = null)
    {
        Actors = new ActorFixture();
        tune?.Invoke(Env);
        Camera = Rig(Env);
        Car = Actors.BuildPlayer();
        Car.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Car.RigidBody.IsKinematic = false;
        Car.Driving.CurMaxSpeedMPS = 50f;

        var itemCamera = OrvanUtility.FindGameObjectByNameRecursive(Car.SceneObject, RaceCamera.ITEM_CAMERA)!;
        ItemAnimation = itemCamera.GetComponent<ClipAnimation>()!;
        ItemAnimation.RemoveClip(RaceCamera.ANIM_ITEMCAMERA_VEHICLE_EXPLOSION);
        ItemAnimation.AddClip(new AnimationClip("HitA", 0.5f));
        ItemAnimation.AddClip(new AnimationClip("HitB", 0.5f));
        ItemAnimation.AddClip(new AnimationClip("HitLoop", 0.5f, AnimationWrapMode.Loop));
        ItemAnimation.AddClip(new AnimationClip(RaceCamera.ANIM_ITEMCAMERA_VEHICLE_EXPLOSION, 1f));

        RaceManager.ChangeState(RaceManager.RaceState.START);
        Camera.Initialize();
        Camera.SetTargetVehicle(Car);
    }

    /// <summary>A race camera rig (rig, lens, camera) over one environment record, not yet initialised.</summary>
    public static RaceCamera Rig(RaceCameraEnvironmentData env)
    {
        var rig = new SceneObject(Var.RACE_CAMERA_NAME);
        var lens = new SceneObject("Camera");
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        lens.AddComponent<Engine.Camera>();
        var camera = rig.AddComponent<RaceCamera>();
        camera.SetCameraEnvironment(Environment(env));
        return camera;
    }

    public static RaceCameraEnvironment Environment(params RaceCameraEnvironmentData[] records)
    {
        var env = new RaceCameraEnvironment { RaceCameraEnvironments = [.. records] };
        env.Initialize();
        return env;
    }

    public DefaultCameraPoint Chase => (DefaultCameraPoint)Camera.GetCameraPoint(RaceCamera.PointType.Default)!;

    public BaseCameraPoint Point(RaceCamera.PointType type) => Camera.GetCameraPoint(type)!;

    /// <summary>Runs the race camera's fixed step n times.</summary>
    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Camera.OnFixedStep();
    }

    /// <summary>Runs engine frames (the shake and roll advance per frame).</summary>
    public void Frames(int n) => Actors.Runtime.RunFrames(n, Dt);

    public void SetSpeed(float metresPerSecond) => Car.RigidBody.Velocity = Car.Transform.Forward * metresPerSecond;

    public void Dispose() => Actors.Dispose();
}

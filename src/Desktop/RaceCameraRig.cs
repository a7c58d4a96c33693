using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Desktop;

/// <summary>The race camera object of the desktop scenes: the rig with its lens on a child, so a picture roll turns only the lens.</summary>
public static class RaceCameraRig
{
    public static RaceCamera Create(Color clearColor)
    {
        var rig = new SceneObject(Var.RACE_CAMERA_NAME);
        rig.Transform.SetPositionAndRotation(new Vector3(0, 30, -40), MathEx.LookRotation(new Vector3(0, -0.5f, 1f)));
        var lens = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        var lens3D = lens.AddComponent<Camera>();
        lens3D.ClearColor = clearColor;
        // The track's sky shows behind the race (a flat fill of the clear colour when the track has none).
        lens3D.ClearFlags = CameraClearFlags.Skybox;
        LumetraCameraController.Install(lens, SceneType.Game);
        var raceCamera = rig.AddComponent<RaceCamera>();
        raceCamera.Initialize();
        return raceCamera;
    }

    /// <summary>Loads the camera environment, then films <paramref name="car"/> with the chase point (a cut).</summary>
    public static async Task FollowAsync(RaceCamera camera, ActorUser car)
    {
        try
        {
            if (!camera.IsLoadedCameraEnvironmentData) await camera.LoadCameraEnvironment();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (!EngineObject.Exists(camera) || !EngineObject.Exists(car)) return;
        if (!camera.IsLoadedCameraEnvironmentData) Log.Error("the camera environment did not load; the chase camera stays where it is");
        camera.SetTargetVehicle(car);
        camera.SetCameraPoint(RaceCamera.PointType.Default, false);
    }
}

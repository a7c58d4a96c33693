using System.Numerics;
using Engine;
using Game.Race.Track;
using Sample;

namespace Desktop;

/// <summary>
/// Opens a generated track in the window: road, strips, fences and waypoint markers, seen from above,
/// following a marker car along the road, or flown freely. Tab switches the view; in the free view the
/// arrows move, Q/E lower and raise, W/S tilt. C shows the colliders as wireframes (road cyan, fences and
/// walls magenta, trigger zones yellow) and the marker car's ground ray.
/// </summary>
public static class TrackView
{
    public const string Switch = "--track";

    /// <summary>Takes "--track [name]" out of the arguments; answers the scene to open, or null.</summary>
    public static string? TakeTrackArgument(List<string> args)
    {
        int i = args.IndexOf(Switch);
        if (i < 0) return null;
        args.RemoveAt(i);
        string scene = TrackGenerator.SampleTrackScene;
        if (i < args.Count && !args[i].StartsWith("--", StringComparison.Ordinal))
        {
            scene = args[i];
            args.RemoveAt(i);
        }

        return scene;
    }

    public static bool IsKnown(string scene) => TrackGenerator.SceneNames.Contains(scene);

    public static void Build(string scene)
    {
        TrackGenerator.Load(scene);

        var car = new SceneObject("ViewCar");
        var body = car.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.Box();
        body.SharedMaterial = new Material(new Color(1f, 0.42f, 0.04f), "ViewCar");
        car.Transform.LocalScale = new Vector3(1.8f, 1.2f, 4f);
        var tracker = car.AddComponent<NavmeshMovingTarget>();
        tracker.Initialize();
        tracker.Clear();

        var cameraObject = new SceneObject("TrackCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Far = 3000f;
        var view = cameraObject.AddComponent<TrackViewCamera>();
        view.Car = car;
    }
}

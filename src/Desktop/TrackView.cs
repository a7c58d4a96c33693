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

    /// <param name="weather">The weather the track dresses for; null: the track row's.</param>
    public static void Build(string scene, int? weather = null)
    {
        TrackGenerator.Load(scene, weather);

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

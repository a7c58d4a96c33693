using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Desktop;

/// <summary>
/// Opens a generated track in the window: road, strips, fences and waypoint markers, seen from above,
/// following a marker car along the road, or flown freely. Tab switches the view; in the free view the
/// arrows move, Q/E lower and raise, W/S tilt.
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
        TrackGenerator.RegisterScenes();
        SceneSystem.Load(scene);
        var track = TrackManager.Instance;
        track.Initialize();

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

/// <summary>Drives the marker car along the road and places the camera for the chosen view.</summary>
public sealed class TrackViewCamera : Component
{
    private enum Mode
    {
        Overview,
        Follow,
        Free,
    }

    private const float CarSpeed = 30f;
    private Mode _mode = Mode.Overview;
    private float _distance;
    private Vector3 _freePosition;
    private float _freeYaw;
    private float _freePitch = 35f;

    public SceneObject? Car { get; set; }

    public override void OnStart()
    {
        PlaceOverview();
        _freePosition = Transform.Position;
    }

    public override void OnFrame()
    {
        var track = TrackManager.Instance;
        if (Input.GetKeyDown(Key.Tab)) _mode = (Mode)(((int)_mode + 1) % 3);

        _distance += CarSpeed * Time.DeltaTime;
        var (position, direction) = track.GetPositionAtDistance_v2(_distance);
        if (Car is not null && direction != Vector3.Zero)
            Car.Transform.SetPositionAndRotation(position + Vector3.UnitY * 0.6f, MathEx.LookRotation(direction, Vector3.UnitY));

        switch (_mode)
        {
            case Mode.Overview:
                PlaceOverview();
                break;
            case Mode.Follow when direction != Vector3.Zero:
                var eye = position - direction * 14f + Vector3.UnitY * 6f;
                Transform.SetPositionAndRotation(eye, MathEx.LookRotation(position + Vector3.UnitY - eye, Vector3.UnitY));
                break;
            case Mode.Free:
                FreeFly();
                break;
        }
    }

    private void PlaceOverview()
    {
        var points = TrackManager.Instance.GetWaypoints_v2();
        if (points.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var center = (min + max) / 2f;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        // High enough to see the whole loop, looking straight down with +z towards the top of the picture.
        Transform.SetPositionAndRotation(center + Vector3.UnitY * (extent * 0.95f), MathEx.Euler(90f, 0f, 0f));
    }

    private void FreeFly()
    {
        float dt = Time.DeltaTime;
        if (Input.GetKey(Key.Left)) _freeYaw -= 60f * dt;
        if (Input.GetKey(Key.Right)) _freeYaw += 60f * dt;
        if (Input.GetKey(Key.W)) _freePitch = Math.Clamp(_freePitch - 40f * dt, -80f, 89f);
        if (Input.GetKey(Key.S)) _freePitch = Math.Clamp(_freePitch + 40f * dt, -80f, 89f);
        var rotation = MathEx.Euler(_freePitch, _freeYaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (Input.GetKey(Key.Up)) _freePosition += forward * 60f * dt;
        if (Input.GetKey(Key.Down)) _freePosition -= forward * 60f * dt;
        if (Input.GetKey(Key.E)) _freePosition += Vector3.UnitY * 30f * dt;
        if (Input.GetKey(Key.Q)) _freePosition -= Vector3.UnitY * 30f * dt;
        Transform.SetPositionAndRotation(_freePosition, rotation);
    }
}

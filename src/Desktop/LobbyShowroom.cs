using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Race.Actors;
using Sample;

namespace Desktop;

/// <summary>
/// The lobby's 3D stage: the player's selected vehicle, dressed with its decorations, on a turntable, and the selected
/// driver standing beside it. Each model is built by the factory's lobby side when the scene starts; the stage owns
/// and destroys them. Main thread.
/// </summary>
public sealed class LobbyShowroom : Component
{
    private const float TurnDegreesPerSecond = 12f;
    private const float ShowEverySeconds = 9f;
    private float _nextShow = 1f;
    private int _idle = 1;

    public LobbyVehicleInfo? Vehicle { get; private set; }
    public LobbyDriverInfo? Driver { get; private set; }

    private UserData.VehicleData? _vehicleData;
    private int _driverItemSN;

    /// <summary>
    /// Light, floor and camera framing, then the models, loaded in the background: the given vehicle and driver, or
    /// else the player's selected ones.
    /// </summary>
    public static LobbyShowroom Build(Camera camera, UserData.VehicleData? vehicle = null, int driverItemSN = 0)
    {
        var sun = new SceneObject("LobbySun");
        sun.Transform.Rotation = MathEx.Euler(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;
        var floor = new SceneObject("LobbyFloor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Cylinder(4f, 0.1f, 48);
        floorRenderer.SharedMaterial = new Material(new Color(0.3f, 0.32f, 0.36f), "LobbyFloor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);

        camera.Transform.Position = new Vector3(4.2f, 2.2f, 5.2f);
        camera.Transform.LookAt(new Vector3(0.6f, 0.6f, 0f));
        var stage = new SceneObject("LobbyShowroom").AddComponent<LobbyShowroom>();
        stage._vehicleData = vehicle;
        stage._driverItemSN = driverItemSN;
        stage.LoadModels().Forget();
        return stage;
    }

    private async Task LoadModels()
    {
        var user = UserData.Instance;
        try
        {
            if ((_vehicleData ?? user.GetCurrentVehicleData()) is { } vehicleData)
            {
                Vehicle = await Factory.CreateLobbyVehicle(vehicleData, true);
                if (!EngineObject.Exists(this)) { EngineObject.Destroy(Vehicle.Root); return; }
            }

            int driverItem = _driverItemSN != 0 ? _driverItemSN : user.GetCurrentDriverData()?.DriverItemSN ?? 0;
            if (driverItem != 0)
            {
                Driver = await Factory.CreateLobbyDriver(driverItem, null, true);
                if (Driver?.Root is { } root)
                {
                    if (!EngineObject.Exists(this)) { EngineObject.Destroy(root); return; }
                    root.Transform.Position = new Vector3(2.6f, 0f, -0.6f);
                    root.Transform.Rotation = MathEx.Euler(0f, 230f, 0f);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"[Lobby] the showroom models could not be built: {e.Message}");
        }
    }

    public override void OnFrame()
    {
        if (Vehicle?.Root is not { } root || !EngineObject.Exists(root)) return;
        root.Transform.Rotation = MathEx.Euler(0f, TurnDegreesPerSecond * Time.RealtimeSinceStartup, 0f);
        // Now and then the car hops on its springs, then sways idly (the lobby clips and their timed effects).
        _nextShow -= Time.DeltaTime;
        if (_nextShow > 0f) return;
        _nextShow = ShowEverySeconds;
        Vehicle.VehicleAnimation?.PlayAnimations(SampleLobbyClips.ShowClip, SampleLobbyClips.IdleClip);
        // The driver moves on to its next lobby idle: breathing, waving, looking around.
        _idle = _idle % 3 + 1;
        Driver?.DriverAnimation?.SetInt(Game.Race.Presentation.DriverAnimatorData.AnimatorIntParameter.SelectedLobbyIdleNo, _idle);
    }

    public override void OnDestroyed()
    {
        if (Vehicle?.Root is { } v) EngineObject.Destroy(v);
        if (Driver?.Root is { } d) EngineObject.Destroy(d);
    }
}

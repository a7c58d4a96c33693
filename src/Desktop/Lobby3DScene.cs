using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Race.Actors;
using Sample;

namespace Desktop;

/// <summary>
/// The 3D lobby on its own, offline: the sample 3D lobby controller with its studio and main lobbies, entered into the
/// garage with the player's car and driver. Keys: N the next car (a cross-fade), D the driver studio, G the garage,
/// M the main lobby hall, W the world hall, R a render-texture view of the current area in the corner.
/// The composition reads the sample table set and the bundled content first.
/// </summary>
public sealed class Lobby3DScene : Component
{
    public const string Switch = "--lobby-3d";

    private static readonly int[] Cars = [1001, 1002, 1003];

    private Lobby3DController? _controller;
    private LobbyPageType _page = LobbyPageType.Max;
    private int _car;
    private RenderTexture? _corner;

    public static void Build()
    {
        var user = UserData.Instance;
        foreach (var car in Cars) user.AddVehicle(car, null);
        for (int i = 0; i < SampleTables.SetDrivers; i++) user.AddDriver(SampleTables.SetDriverItem + i, null);
        var sun = new SceneObject("LobbySun") { Tag = Game.Core.Var.TAG_MAIN_LIGHT };
        sun.Transform.Rotation = MathEx.Euler(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;

        var scene = new SceneObject("Lobby3DScene").AddComponent<Lobby3DScene>();
        scene._controller = SampleLobby3D.BuildController(scene.Transform);
        scene._controller.Initialize(new SceneObject("HUDLobby").AddComponent<HUDLobby>(), () => { });
        scene.Go(LobbyPageType.Garage);
    }

    /// <summary>A page of the scene: only its type and its camera settings count here.</summary>
    private sealed class StudioPage : BasePage
    {
        public LobbyPageType Type;

        public override LobbyPageType PageType => Type;
    }

    private static BasePage Page(LobbyPageType type)
    {
        var page = new SceneObject("Page" + type).AddComponent<StudioPage>();
        page.Type = type;
        page.CamInfo = new BasePage.CameraInfo
        {
            useCamera = true, useMainCamera = true, BaseAngles = new Vector3(12f, type == LobbyPageType.Driver ? 60f : 28f, 0f),
            BaseDist = type is LobbyPageType.LobbyMenu or LobbyPageType.LobbyWorld ? 9f : 7.5f, FOV = 40f, Height = 1.2f, Offset = 0.4f,
        };
        return page;
    }

    private void Go(LobbyPageType to)
    {
        var c = _controller!;
        var from = _page;
        var next = c.TransitA_Hide(to, from, out var pre, out _);
        if (pre != Lobby3DController.AreaType.None) c.TransitA_Hide_ModelExit(from, pre, to, next);
        Enter(to, pre).Forget();
    }

    private async Task Enter(LobbyPageType to, Lobby3DController.AreaType pre)
    {
        var c = _controller!;
        var model = await c.TransitB_AcquireInstance(to);
        c.TransitC_ReadyEnter(model, pre, to, Page(to));
        _page = to;
        await c.LoadVehicle(to, Cars[_car], null);
        await c.LoadDriver(to, SampleTables.SetDriverItem, false, null);
    }

    public override void OnFrame()
    {
        if (_controller is null) return;
        if (Input.GetKeyDown(Key.N))
        {
            _car = (_car + 1) % Cars.Length;
            _controller.LoadVehicle(_page, Cars[_car], null).Forget();
        }
        if (Input.GetKeyDown(Key.D)) Go(LobbyPageType.Driver);
        if (Input.GetKeyDown(Key.G)) Go(LobbyPageType.Garage);
        if (Input.GetKeyDown(Key.M)) Go(LobbyPageType.LobbyMenu);
        if (Input.GetKeyDown(Key.W)) Go(LobbyPageType.LobbyWorld);
        if (Input.GetKeyDown(Key.R))
        {
            _corner = _corner is null ? new RenderTexture(320, 180) : null;
            _controller.OnCameraRenderTexture(_page, _corner);
        }
    }
}

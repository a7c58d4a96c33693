using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Lobby;

/// <summary>
/// A headless lobby 3D scene: the sample rows and models, a user owning the car, the bike and the driver, the sample
/// 3D lobby controller initialised, and a journal of the Block events the models post.
/// </summary>
internal sealed class Lobby3DFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly ActorFixture Actors = new();
    public readonly MemoryLogSink Logs = new();
    public readonly List<(LobbyBlockType Block, bool On)> Blocks = [];
    public readonly Lobby3DController Controller;
    public readonly HUDLobby Hud = new SceneObject("HUDLobby").AddComponent<HUDLobby>();

    public Lobby3DFixture()
    {
        Log.SetSinks(Logs);
        RenderSettings.Reset();
        SampleDecorations.RegisterAll();
        var user = UserData.Instance;
        user.AddDriver(SampleTables.DriverItem, null);
        user.AddVehicle(SampleTables.CarItem, null);
        user.AddVehicle(SampleTables.BikeItem, null);
        Controller = SampleLobby3D.BuildController();
        // Two more pages for the tests: one whose area is entered anew on every change, one without an area.
        var studio = (Lobby3DMain)Controller._areaModelMaps.First(p => p.Model is not null).Model!;
        studio._areaInfos.Add(SampleLobby3D.BuildArea(studio.Transform, Lobby3DController.AreaType.EachIndividualy, new System.Numerics.Vector3(0f, 0f, 400f), Color.White));
        Controller._areaModelMaps.Add(new Lobby3DController.AreaModelPair { Area = Lobby3DController.AreaType.EachIndividualy, Model = studio });
        Controller._pageOptions.Add(new Lobby3DController.PageOption { Page = LobbyPageType.Profile, Area = Lobby3DController.AreaType.EachIndividualy });
        Controller._pageOptions.Add(new Lobby3DController.PageOption { Page = LobbyPageType.Shop, Area = Lobby3DController.AreaType.None });
        var listener = new SceneObject("BlockListener").AddComponent<Listener>();
        LobbyNotify.AddObserver(listener, o =>
        {
            if (o is LobbyNotify { Event: { Type: LobbyEvent.EventType.Block } e } && e.GetObjectValue(0) is LobbyBlockType b) Blocks.Add((b, e.GetBoolValue(0)));
        });
        Controller.Initialize(Hud, () => { });
    }

    public Lobby3DMain Studio => (Lobby3DMain)Controller.AssureModel(Lobby3DController.AreaType.Garage)!;

    public static BasePage Page(LobbyPageType type, float dist = 6f, float fov = 38f, bool useCamera = true)
    {
        var page = new SceneObject("Page" + type).AddComponent<FixturePage>().With(type);
        page.CamInfo = new BasePage.CameraInfo { useCamera = useCamera, useMainCamera = true, BaseAngles = new(10f, 30f, 0f), BaseDist = dist, FOV = fov, Height = 1.2f, Offset = 0.5f };
        return page;
    }

    /// <summary>The four 3D steps of a page change from <paramref name="from"/> to <paramref name="to"/>, as the HUD runs them; the two fade times.</summary>
    public (float Out, float In, Lobby3DBase? Model) Change(LobbyPageType from, LobbyPageType to, BasePage? page = null)
    {
        var next = Controller.TransitA_Hide(to, from, out var pre, out var fadeOut);
        if (pre != Lobby3DController.AreaType.None) Controller.TransitA_Hide_ModelExit(from, pre, to, next);
        var acquire = Controller.TransitB_AcquireInstance(to);
        Assert.True(acquire.IsCompleted);
        var model = acquire.GetAwaiter().GetResult();
        Controller.TransitC_ReadyEnter(model, pre, to, page ?? Page(to));
        Controller.TransitD_Show(model, pre, to, out var fadeIn);
        return (fadeOut, fadeIn, model);
    }

    public void Frames(int n, float dt = Dt) => Actors.Runtime.RunFrames(n, dt);

    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        RenderSettings.Reset();
        Actors.Dispose();
    }

    private sealed class Listener : Component;
}

using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Lobby;

/// <summary>An area model with a camera distance and angles the test sets, for the camera operations of the pages.</summary>
public sealed class FakeAreaModel : Lobby3DBase
{
    public float Dist { get; set; } = 5f;
    public Vector3 Angles { get; set; }

    public override float CamDist => Dist;

    public override Vector3 CamAngles => Angles;

    public override EModelType ModelType => EModelType.Main;

    /// <summary>Serves every area with an empty description, so the forwarded camera requests reach it and change nothing.</summary>
    public override void Initialize(Lobby3DController parent)
    {
        foreach (var area in Enum.GetValues<Lobby3DController.AreaType>()) _dicAreaInfo.TryAdd(area, new AreaInfo { AreaType = area });
    }
}

/// <summary>
/// The code-built lobby HUD on a headless runtime: pages of the test (recording pages) take the place of the template's
/// pages of their types, the lobby events posted are recorded, and helpers run frames until a change is done.
/// </summary>
public abstract class LobbyHudTest : PopupTest
{
    private sealed class Watcher : Component { }

    protected readonly List<LobbyEvent> Posted = [];
    protected HUDLobby Hud = null!;

    protected LobbyHudTest()
    {
        LobbyNotify.AddObserver(new SceneObject("Watcher").AddComponent<Watcher>(), o => Posted.Add(((LobbyNotify)o!).Event));
    }

    /// <summary>The template HUD, initialised, with <paramref name="pages"/> in place of the template's pages of the same types.</summary>
    protected HUDLobby Build(params FixturePage[] pages)
    {
        Hud = HUDLobbyTemplate.Create();
        var root = Hud.UIController!.PageRoot!;
        foreach (var page in pages)
        {
            var view = BasePage.PAGE_VIEW_GROUP + "/" + page.Type + "PageView";
            if (!Assets.HasTemplate(view))
                Assets.RegisterTemplate(view, () => UiFactory.CreateRect(page.Type + "PageView", null).SceneObject.AddComponent<UIBasePageView>().SceneObject);
            foreach (var existing in root.SceneObject.GetComponentsInChildren<BasePage>(includeInactive: false))
                if (existing.PageType == page.Type && existing != page) existing.SceneObject.SetActive(false);
            page.Transform.SetParent(root, keepWorld: false);
        }
        Hud.Initialize();
        return Hud;
    }

    protected static FixturePage Recording(LobbyPageType type) => new SceneObject("Recording" + type).AddComponent<FixturePage>().With(type);

    /// <summary>
    /// Runs frames until no change runs: two seconds of game time, then, for a change that waits on work off the main
    /// thread (a file read), frames with a short real pause until it is done or a bound that scales with the machine's
    /// load is reached.
    /// </summary>
    protected void Settle()
    {
        Frames(1);
        for (int i = 0; i < 120 && Hud.IsPageChanging; i++) Frames(1);
        var deadline = Environment.TickCount64 + TestTime.Scaled(10_000);
        while (Hud.IsPageChanging && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(1);
            Frames(1);
        }
        Assert.False(Hud.IsPageChanging);
    }

    protected void Show(LobbyPageType type, bool isSwitch = false)
    {
        Hud.ChangePage(type, null, isSwitch);
        Settle();
    }

    protected void Back()
    {
        Hud.ChangePageToPrev();
        Settle();
    }

    protected IEnumerable<LobbyEvent> PostedOf(LobbyEvent.EventType type) => Posted.Where(e => e.Type == type);

    /// <summary>Makes <paramref name="model"/> the model of every area (each area given its pair first, as the scene does).</summary>
    protected void UseModelEverywhere(Lobby3DBase model)
    {
        var lobby3D = Hud.Lobby3DController!;
        foreach (var area in Enum.GetValues<Lobby3DController.AreaType>())
        {
            if (!lobby3D._areaModelMaps.Exists(p => p.Area == area)) lobby3D._areaModelMaps.Add(new Lobby3DController.AreaModelPair { Area = area });
            lobby3D.SetLobbyModel(area, model);
        }
    }

    /// <summary>Puts a model with <paramref name="dist"/> and <paramref name="angles"/> into every area, so the camera operations run.</summary>
    protected FakeAreaModel Model(float dist = 5f, Vector3 angles = default)
    {
        var model = new SceneObject("Model").AddComponent<FakeAreaModel>();
        model.Dist = dist;
        model.Angles = angles;
        UseModelEverywhere(model);
        return model;
    }
}

using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Garage;
using Game.Lobby.RaceEntry;
using Game.Lobby.World;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby HUD built by code: a canvas with the HUD and its 2D and 3D controllers, the touch pad (tagged
/// "TOUCH_PAD", under everything), the page root with the lobby's pages (each with its camera settings), the input
/// blocker and the fade curtain on top, and the event viewer's stage on layer 6 with a clip per viewer event. The page
/// options give each page its 3D area. The pages' view panels are templates "UI_HUD_Lobby/{Type}PageView"
/// (<see cref="RegisterTemplates"/>). Main thread.
/// </summary>
public static class HUDLobbyTemplate
{
    public const string ObjectName = "HUDLobby";
    public const string StageName = "Lobby3DEventViewerStage";
    public const int StageLayer = 6;
    public const float StageClipSeconds = 1f;

    public static readonly Color BarColor = new(0.08f, 0.1f, 0.15f, 0.88f);
    public static readonly Color PageButtonColor = new(0.22f, 0.42f, 0.78f);
    public static readonly Color ActionButtonColor = new(0.85f, 0.45f, 0.1f);

    /// <summary>The page options: each page's 3D area.</summary>
    public static readonly (LobbyPageType Page, AreaType Area)[] PageAreas =
    [
        (LobbyPageType.LobbyWorld, AreaType.World),
        (LobbyPageType.LobbyMenu, AreaType.Lobby),
        (LobbyPageType.Driver, AreaType.Driver),
        (LobbyPageType.Garage, AreaType.Garage),
        (LobbyPageType.VehicleInventory, AreaType.Garage),
        (LobbyPageType.Tuning, AreaType.Garage),
        (LobbyPageType.WaitingRoom, AreaType.WaitingRoom),
        (LobbyPageType.CustomRace, AreaType.CustomRace),
        (LobbyPageType.FriendParty, AreaType.Lobby),
        (LobbyPageType.Profile, AreaType.Driver),
        (LobbyPageType.Mode, AreaType.Lobby),
        (LobbyPageType.TimeAttack, AreaType.Lobby),
        (LobbyPageType.League, AreaType.Lobby),
        (LobbyPageType.Decal, AreaType.Garage),
        (LobbyPageType.Inventory, AreaType.Lobby),
        (LobbyPageType.Paint, AreaType.Garage),
        (LobbyPageType.Wrapping, AreaType.Garage),
        (LobbyPageType.NumberPlate, AreaType.Garage),
        (LobbyPageType.FlagBalloon, AreaType.Garage),
        (LobbyPageType.Accessory, AreaType.Garage),
        (LobbyPageType.DriverCostume, AreaType.Driver),
        (LobbyPageType.DriverFace, AreaType.Driver),
        (LobbyPageType.Shop, AreaType.Lobby),
        (LobbyPageType.MissionAchievement, AreaType.Lobby),
        (LobbyPageType.Mail, AreaType.Lobby),
        (LobbyPageType.RacePass, AreaType.Lobby),
    ];

    /// <summary>A new lobby HUD (not yet initialised: the lobby scene initialises it when it takes it).</summary>
    public static HUDLobby Create()
    {
        var canvas = UiFactory.CreateCanvas(ObjectName, 0);
        var root = canvas.RectTransform.Transform;
        var hud = canvas.SceneObject.AddComponent<HUDLobby>();

        var pad = Stretched(UiFactory.CreateImage("TouchPad", root, new Color(0f, 0f, 0f, 0f)));
        pad.SceneObject.Tag = LobbyTouchController.TouchPadTag;
        hud.TouchController = pad.SceneObject.AddComponent<LobbyTouchController>();

        var pageRoot = UiFactory.CreateStretched("PageRoot", root);
        var ui = canvas.SceneObject.AddComponent<LobbyUIController>();
        ui.PageRoot = pageRoot.Transform;
        Page<UILobbyWorldPage>(pageRoot.Transform, Camera(baseDist: 8f, angles: new Vector3(15f, 0f, 0f)));
        Page<UILobbyMenuPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        // The driver stands whole above the driver list: a lower aim and a longer view than the car's.
        Page<UIDriverPage>(pageRoot.Transform, Camera(baseDist: 4.5f, angles: new Vector3(6f, 0f, 0f), minDist: 3f, maxDist: 6f, autoRotation: 0.2f, renderTexture: true, height: 0.6f));
        Page<UIGaragePage>(pageRoot.Transform, Camera(baseDist: 9.5f, angles: new Vector3(14f, 30f, 0f), minDist: 6.5f, maxDist: 13f, autoRotation: 0.2f, renderTexture: true, height: 0.3f));
        Page<UIVehicleInventoryPage>(pageRoot.Transform, Camera(baseDist: 9.5f, angles: new Vector3(14f, 30f, 0f), height: 0.3f));
        Page<UITuningPage>(pageRoot.Transform, Camera(baseDist: 9.5f, angles: new Vector3(14f, -35f, 0f), minDist: 6.5f, maxDist: 13f, renderTexture: true, height: 0.3f));
        Page<UIWaitingRoomPage>(pageRoot.Transform, Camera(baseDist: 6f, angles: new Vector3(10f, 0f, 0f)));
        // The room's slot list takes the screen's upper middle: the car stands whole below it, seen from farther and higher.
        Page<UICustomRacePage>(pageRoot.Transform, Camera(baseDist: 9.5f, angles: new Vector3(8f, 0f, 0f), height: 2.1f));
        Page<Social.UIFriendPartyPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        // Decals are placed with the camera where the player left it: no idle reset to the default view.
        Page<UIDecalPage>(pageRoot.Transform, Camera(baseDist: 8f, angles: new Vector3(10f, 90f, 0f), minDist: 4.5f, maxDist: 11f, renderTexture: true, height: 0.3f)).CamInfo.ResetCameraControlSettingTime = 0f;
        Page<UIInventoryPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        Page<UIProfilePage>(pageRoot.Transform, Camera(baseDist: 3f, angles: new Vector3(5f, 0f, 0f), minDist: 2f, maxDist: 5f, renderTexture: true));
        Page<UIModePage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        Page<UITimeAttackPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        Page<UILeaguePage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        // The dressing pages: the car seen from its side (the list along the bottom), the driver beside the grids.
        Page<UIPaintPage>(pageRoot.Transform, Camera(baseDist: 9.5f, angles: new Vector3(14f, 50f, 0f), minDist: 6.5f, maxDist: 13f, renderTexture: true, height: 0.3f));
        Page<UIWrappingPage>(pageRoot.Transform, Camera(baseDist: 9.5f, angles: new Vector3(14f, 30f, 0f), minDist: 6.5f, maxDist: 13f, renderTexture: true, height: 0.3f));
        Page<UINumberPlatePage>(pageRoot.Transform, Camera(baseDist: 7.5f, angles: new Vector3(12f, 160f, 0f), minDist: 5f, maxDist: 13f, renderTexture: true, height: 0.3f));
        Page<UIFlagBalloonPage>(pageRoot.Transform, Camera(baseDist: 10f, angles: new Vector3(16f, 30f, 0f), minDist: 6.5f, maxDist: 13f, renderTexture: true, height: 0.5f));
        Page<UIAccessoryPage>(pageRoot.Transform, Camera(baseDist: 9f, angles: new Vector3(26f, 40f, 0f), minDist: 6.5f, maxDist: 13f, renderTexture: true, height: 0.3f));
        Page<UIDriverCostumePage>(pageRoot.Transform, Camera(baseDist: 4.5f, angles: new Vector3(6f, 0f, 0f), minDist: 3f, maxDist: 6f, renderTexture: true, height: 0.6f));
        Page<UIDriverFacePage>(pageRoot.Transform, Camera(baseDist: 2.2f, angles: new Vector3(4f, 0f, 0f), minDist: 1.5f, maxDist: 6f, renderTexture: true, height: 1.2f));
        Page<Progression.UIShopPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        Page<Progression.UIMissionAchievementPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        Page<Progression.UIMailPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));
        Page<Progression.UIRacePassPage>(pageRoot.Transform, Camera(baseDist: 7f, angles: new Vector3(10f, 20f, 0f)));

        var blocker = Stretched(UiFactory.CreateImage("Blocker", root, new Color(0f, 0f, 0f, 0f)));
        blocker.SceneObject.SetActive(false);
        ui.BlockObject = blocker.SceneObject;
        var curtain = Stretched(UiFactory.CreateImage("FadeCurtain", root, new Color(0f, 0f, 0f, 1f)));
        curtain.SceneObject.SetActive(false);
        ui.FadeOutImage = curtain;
        hud.UIController = ui;

        var lobby3D = canvas.SceneObject.AddComponent<Lobby3DController>();
        foreach (var (page, area) in PageAreas) lobby3D._pageOptions.Add(new Lobby3DController.PageOption { Page = page, Area = area, ChangeType = Lobby3DController.ChangeType.FadeOutIn });
        lobby3D.AddSceneModels();
        hud.Lobby3DController = lobby3D;

        var stage = new SceneObject(StageName) { Layer = StageLayer };
        stage.Transform.SetParent(root, keepWorld: false);
        var clips = stage.AddComponent<ClipAnimation>();
        clips.PlayAutomatically = false;
        foreach (var name in Enum.GetNames<Lobby3DEventViewer.LobbyEventType>())
            if (name != nameof(Lobby3DEventViewer.LobbyEventType.None)) clips.AddClip(new AnimationClip(name, StageClipSeconds));
        // The content's stage when there is one, else a bare viewer on this stage.
        hud.EventViewer = Lobby3DEventViewer.Create(stage.Transform);
        Game.UI.ButtonClickSound.AddToButtons(canvas.SceneObject);
        // The panels a device's safe area would move: the pages; the desktop keeps their authored layout.
        var safeArea = canvas.SceneObject.AddComponent<Game.UI.UISafeArea>();
        safeArea.Canvas = canvas.SceneObject.GetComponent<CanvasScaler>();
        safeArea.SetContents(pageRoot);
        return hud;
    }

    private static T Stretched<T>(T graphic) where T : Graphic
    {
        graphic.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return graphic;
    }

    private static BasePage.CameraInfo Camera(float baseDist, Vector3 angles, float minDist = 0f, float maxDist = 0f, float autoRotation = 0f,
        bool renderTexture = false, float height = 1f) => new()
    {
        useCamera = true,
        useMainCamera = !renderTexture, // the area's own camera draws the page's 3D, or the view's render texture shows it
        BaseAngles = angles,
        MinAngle = new Vector3(-10f, -180f, 0f),
        MaxAngle = new Vector3(45f, 180f, 0f),
        BaseDist = baseDist,
        BikeBaseDist = baseDist * 0.8f,
        MinDist = minDist,
        MaxDist = maxDist,
        ResetCameraControlSettingTime = minDist > 0f ? 5f : 0f,
        Height = height,
        AutoRotationSpeed = autoRotation,
    };

    private static T Page<T>(Transform pageRoot, BasePage.CameraInfo camera) where T : BasePage, new()
    {
        var rect = UiFactory.CreateStretched(typeof(T).Name, pageRoot);
        var page = rect.SceneObject.AddComponent<T>();
        page.CamInfo = camera;
        return page;
    }

    // ---- page views --------------------------------------------------------------------------------------------

    /// <summary>Registers the view panels not yet registered.</summary>
    public static void RegisterTemplates()
    {
        RegisterView(LobbyPageType.Mode, UIModePageViewTemplate.Build);
        RegisterView(LobbyPageType.TimeAttack, UITimeAttackPageViewTemplate.Build);
        RegisterView(LobbyPageType.League, UILeaguePageViewTemplate.Build);
        RegisterView(LobbyPageType.LobbyWorld, UILobbyWorldPageViewTemplate.Build);
        RegisterView(LobbyPageType.LobbyMenu, UILobbyMenuPageViewTemplate.Build);
        RegisterView(LobbyPageType.CustomRace, UICustomRacePageViewTemplate.Build);
        RegisterView(LobbyPageType.WaitingRoom, UIWaitingRoomPageViewTemplate.Build);
    }

    private static void RegisterView(LobbyPageType type, Func<SceneObject> build)
    {
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, type);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, build);
    }
}

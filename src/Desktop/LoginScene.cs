using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The login road of the desktop: the login scene (the game manager, the login HUD and the start-up it triggers) and
/// the lobby scene its end leads to through the loading scene. Every scene change of the game manager goes
/// through the loading scene controller. The login waits for the local servers' process when it is still starting,
/// and talks to its web port. Main thread.
/// </summary>
public static class LoginScene
{
    private static Task<LocalServerProcess>? _servers;

    /// <summary>The web API the login uses: the local servers' once they run, else the settings'.</summary>
    public static WebApiSettings Web { get; private set; } = new();

    /// <summary>
    /// Registers the session's scenes (empty, loading), the login and lobby scenes and the track scenes, plugs the
    /// game manager into the loading scene controller and loads the login scene. <paramref name="servers"/>: the
    /// local servers' start, none when the settings name the web API; <paramref name="web"/>: the web API to use in
    /// place of the settings' (servers named on the command line).
    /// </summary>
    public static void Start(Task<LocalServerProcess>? servers, WebApiSettings? web = null)
    {
        _servers = servers;
        Web = web ?? WebApiSettings.Load();
        // A failed step's popup offers the offline road beside the retry; the start menu's log-in entry comes back here.
        LoginFlowState.OfflineRoad = () => PlayOffline(servers, web);
        DesktopScenes.UnhookLoginScene(); // the login scene's own road returns to login from here on
        Game.UI.UIPopupManager.Initialize();
        SessionScenes.Register();
        LoadingHudTemplate.Install();
        Sample.SampleContent.RegisterAll();
        DesktopScenes.RegisterTracks();
        SceneSystem.Register(Program.LoginScene, _ => Build());
        SceneSystem.Register(LoadingSceneController.SCENE_LOBBY + LoadingSceneController.SCENE_EXTENSION, _ => DesktopLobby.Build());
        LoadingSceneRoad.Install();
        SceneSystem.Load(Program.LoginScene);
    }

    /// <summary>
    /// Leaves the login for the start menu with the tutorial first (nothing there needs a server); its log-in entry
    /// starts this login road again.
    /// </summary>
    public static void PlayOffline(Task<LocalServerProcess>? servers, WebApiSettings? web)
    {
        Log.Info("[LoginScene] the player chose to play offline");
        LoginFlowState.OfflineRoad = null;
        StartMenu.ServersUnreachable = true;
        StartMenu.LoginRoad = () => Start(servers, web);
        DesktopScenes.Register();
        SceneSystem.Load(Program.LoginScene);
    }

    /// <summary>The login scene by code: camera, the manager (made once), then the login HUD once the servers run.</summary>
    public static void Build()
    {
        var cameraObject = new SceneObject("LoginCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.06f, 0.07f, 0.1f);
        LumetraCameraController.Install(cameraObject, SceneType.Login);
        _ = GameManager.Instance!;
        if (_servers is { IsCompleted: false }) new SceneObject("WaitingForServers").AddComponent<ServerWait>();
        else BuildHud();
    }

    private static void BuildHud()
    {
        if (_servers is { IsCompletedSuccessfully: true } started)
        {
            Web = Web with { Host = "127.0.0.1", Port = started.Result.WebPort };
            // The voice and text chat of this run talks to the local voice peer.
            Game.Lobby.Social.VoiceSettings.LoopbackPort = started.Result.VoicePort;
            // The publisher SDK signs the player in at this run's identity service.
            if (started.Result.IdentityPort > 0) Game.PublisherSdk.Core.ZunConfigSO.BaseUrlOverride = $"http://127.0.0.1:{started.Result.IdentityPort}";
        }
        else if (_servers is { IsFaulted: true } failed)
        {
            // No server to log in to: the start menu offers the tutorial race on the device first.
            Log.Error($"the local servers did not start: {failed.Exception?.InnerException?.Message}");
            StartMenu.ServersUnreachable = true;
            StartMenu.Build();
            return;
        }
        _ = GameManager.Instance!;
        var hud = new SceneObject("HUDLogin").AddComponent<HUDLogin>();
        // The back button: closes the top popup (an error's back is the offline road), else asks to quit.
        hud.SceneObject.AddComponent<Game.UI.BackButtonFrameHook>();
        var identity = _servers is { IsCompletedSuccessfully: true } run ? run.Result.IdentityPort : 0;
        hud.Configure(settings: WithLocalDocuments(LoginSettings.Load() with { Web = Web }, identity));
        // The login scene's object: it becomes current, initialises the HUD and starts the game's start-up.
        var host = new SceneObject("LoginScene");
        host.SetActive(false);
        host.AddComponent<Game.Race.Session.LoginScene>().Hud = hud;
        host.SetActive(true);
    }

    /// <summary>
    /// The title screen's terms and policy links, where the settings name no page, lead to the documents of the
    /// local identity service (port <paramref name="identityPort"/>; none when 0) rather than doing nothing.
    /// </summary>
    public static LoginSettings WithLocalDocuments(LoginSettings settings, int identityPort)
    {
        if (identityPort <= 0) return settings;
        var documents = $"http://127.0.0.1:{identityPort.ToString(CultureInfo.InvariantCulture)}/legal/";
        return settings with
        {
            TermsURL = settings.TermsURL.Length > 0 ? settings.TermsURL : documents + "loc-tos-en",
            PolicyURL = settings.PolicyURL.Length > 0 ? settings.PolicyURL : documents + "loc-privacy-en",
        };
    }

    /// <summary>Holds the login HUD back until the local servers report their ports; says so meanwhile.</summary>
    private sealed class ServerWait : Component
    {
        public override void OnFrame()
        {
            if (_servers is { IsCompleted: false }) return;
            BuildHud();
            Destroy(SceneObject);
        }

        public override void OnLateFrame() =>
            Overlay.Text("starting the local servers...", new Vector2(40, 680), 20f, new Color(0.8f, 0.8f, 0.8f));
    }
}

/// <summary>
/// The lobby scene on the desktop: the game's lobby scene and HUD over the 3D lobby (the sample content's studio and
/// main lobbies); the menu's online race opens the matchmaking popup. Main thread.
/// </summary>
public static class DesktopLobby
{
    public static void Build()
    {
        var cameraObject = new SceneObject("LobbyCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.12f, 0.16f, 0.22f);
        LumetraCameraController.Install(cameraObject, SceneType.Lobby);
        var sun = new SceneObject("LobbySun") { Tag = Game.Core.Var.TAG_MAIN_LIGHT };
        sun.Transform.Rotation = MathEx.Euler(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;
        // The HUD pictures: emoticons, profile pictures and item icons, and the world HUD's buttons and minimap icons.
        Sample.SampleHudAtlases.Register();
        Sample.SampleLobbyHudAtlases.Register();
        SessionScenes.BuildLobby();
    }
}

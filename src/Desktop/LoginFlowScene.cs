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
/// Where the login talks: the web API, and the voice peer and identity service on this machine (0: none); <paramref name="Own"/>
/// is set when they are the program's own local servers, which a retry may start again.
/// </summary>
public sealed record LoginServers(WebApiSettings Web, int VoicePort = 0, int IdentityPort = 0, IServerHost? Own = null);

/// <summary>
/// The login flow's scene on the desktop: the login scene's camera, the game manager and the login HUD (whose start-up
/// the game's login scene object triggers). The HUD's splash plays at once; the game's start-up waits for the game's own
/// local servers while they are still starting (and says so when that outlasts the logo), then their addresses go to
/// the program, which points the voice chat and the publisher SDK at them; when they could not start, the start menu
/// comes instead. Main thread.
/// </summary>
public sealed class LoginFlowScene
{
    /// <summary>
    /// The logo's time on the splash, from the start of its appear clip to its end (a value the scene sets): with
    /// its fades of <see cref="SplashFadeSeconds"/> it stands fully shown for 0.5 s. Kept short because the blank
    /// second before it and the table step's bar after it already come between the launch and the title.
    /// </summary>
    public const double SplashLogoSeconds = 1.0;

    /// <summary>The logo's fade in and its fade out on the splash, each.</summary>
    public const float SplashFadeSeconds = 0.25f;

    /// <summary>The title's fade in (and out) after the table step: the title is wholly shown, and answers, this soon.</summary>
    public const float TitleFadeSeconds = 0.25f;

    private readonly Task<LoginServers> _servers;
    private readonly Action<LoginServers> _useServers;
    private readonly Action<bool> _serversFailed;

    /// <param name="servers">Where the login talks, once known (the game's own local servers report it when they run).</param>
    /// <param name="useServers">Called once the servers are known, before the login HUD is made.</param>
    /// <param name="serversFailed">Called when the servers could not start: true while the scene is being built (in place of the HUD:
    /// it builds the start menu), false once the HUD plays (the start menu replaces the scene).</param>
    public LoginFlowScene(Task<LoginServers> servers, Action<LoginServers> useServers, Action<bool> serversFailed)
    {
        _servers = servers;
        _useServers = useServers;
        _serversFailed = serversFailed;
    }

    /// <summary>
    /// The login scene by code: camera, the manager (made once) and the login HUD, whose splash plays while the
    /// servers are still starting; the game's start-up waits for them (the splash waits for the start-up).
    /// </summary>
    public void Build()
    {
        var cameraObject = new SceneObject("LoginCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.06f, 0.07f, 0.1f);
        LumetraCameraController.Install(cameraObject, SceneType.Login);
        _ = GameManager.Instance!;
        if (_servers.IsCompleted && !_servers.IsCompletedSuccessfully)
        {
            ServersFailed(building: true);
            return;
        }
        var hud = new SceneObject("HUDLogin").AddComponent<HUDLogin>();
        hud.CIShowTime = SplashLogoSeconds;
        hud.Configure(view: LoginHudView.Build(logoClipSeconds: SplashFadeSeconds, titleClipSeconds: TitleFadeSeconds));
        var known = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_servers.IsCompletedSuccessfully) UseServers(hud, known);
        else hud.SceneObject.AddComponent<ServerWait>().Start(this, hud, known);
        // The login scene's object: it becomes current, initialises the HUD and starts the game's start-up once the servers are known.
        var host = new SceneObject("LoginScene");
        host.SetActive(false);
        var scene = host.AddComponent<Game.Race.Session.LoginScene>();
        scene.Hud = hud;
        scene.StartAfter = known.Task;
        host.SetActive(true);
    }

    /// <summary>The servers run: the program points its peers at them and the HUD talks to them; the start-up may go on.</summary>
    private void UseServers(HUDLogin hud, TaskCompletionSource known)
    {
        var servers = _servers.Result;
        _useServers(servers);
        // The local servers this program started are the game's own: a retry after they stopped starts them again.
        hud.Configure(settings: WithLocalDocuments(LoginSettings.Load() with { Web = servers.Web }, servers.IdentityPort), servers: servers.Own);
        known.TrySetResult();
    }

    private void ServersFailed(bool building)
    {
        // No server to log in to: the start menu offers the tutorial race on the device first.
        Log.Error($"the local servers did not start: {_servers.Exception?.InnerException?.Message}");
        StartMenu.ServersUnreachable = true;
        _serversFailed(building);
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

    /// <summary>Holds the game's start-up back until the local servers report their ports; says so once the logo has been shown.</summary>
    private sealed class ServerWait : Component
    {
        /// <summary>The splash's blank second and its logo: waiting longer is said on screen.</summary>
        private const float QuietSeconds = LF_SplashState.START_FROM_WAIT_TIME + (float)SplashLogoSeconds;

        private LoginFlowScene? _scene;
        private HUDLogin? _hud;
        private TaskCompletionSource? _known;
        private float _waited;

        public void Start(LoginFlowScene scene, HUDLogin hud, TaskCompletionSource known)
        {
            _scene = scene;
            _hud = hud;
            _known = known;
        }

        public override void OnFrame()
        {
            _waited += Time.UnscaledDeltaTime;
            if (_scene is not { } scene || _hud is not { } hud || _known is not { } known || !scene._servers.IsCompleted) return;
            Destroy(this);
            if (scene._servers.IsCompletedSuccessfully)
            {
                scene.UseServers(hud, known);
                return;
            }
            known.TrySetCanceled();
            scene.ServersFailed(building: false);
        }

        public override void OnLateFrame()
        {
            if (_waited >= QuietSeconds) Overlay.Text("starting the local servers...", new Vector2(40, 680), 20f, new Color(0.8f, 0.8f, 0.8f));
        }
    }
}

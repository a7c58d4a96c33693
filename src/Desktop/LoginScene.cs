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
/// The login road's scene on the desktop: the login scene's camera, the game manager and the login HUD (whose start-up
/// the game's login scene object triggers), built once the servers are known. The login waits for the game's own local
/// servers while they are still starting (and says so), then hands their addresses to the program, which points the
/// voice chat and the publisher SDK at them; when they could not start, the start menu comes instead. Main thread.
/// </summary>
public sealed class LoginScene
{
    private readonly Task<LoginServers> _servers;
    private readonly Action<LoginServers> _useServers;
    private readonly Action _serversFailed;
    private readonly Action? _playOffline;

    /// <param name="servers">Where the login talks, once known (the game's own local servers report it when they run).</param>
    /// <param name="useServers">Called once the servers are known, before the login HUD is made.</param>
    /// <param name="serversFailed">Called in place of the HUD when the servers could not start (it builds the start menu).</param>
    /// <param name="playOffline">The road a failed step's popup offers beside the retry; none: only the retry.</param>
    public LoginScene(Task<LoginServers> servers, Action<LoginServers> useServers, Action serversFailed, Action? playOffline = null)
    {
        _servers = servers;
        _useServers = useServers;
        _serversFailed = serversFailed;
        _playOffline = playOffline;
    }

    /// <summary>The login scene by code: camera, the manager (made once), then the login HUD once the servers are known.</summary>
    public void Build()
    {
        var cameraObject = new SceneObject("LoginCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.06f, 0.07f, 0.1f);
        LumetraCameraController.Install(cameraObject, SceneType.Login);
        _ = GameManager.Instance!;
        if (!_servers.IsCompleted) new SceneObject("WaitingForServers").AddComponent<ServerWait>().Scene = this;
        else BuildHud();
    }

    private void BuildHud()
    {
        if (!_servers.IsCompletedSuccessfully)
        {
            // No server to log in to: the start menu offers the tutorial race on the device first.
            Log.Error($"the local servers did not start: {_servers.Exception?.InnerException?.Message}");
            StartMenu.ServersUnreachable = true;
            _serversFailed();
            return;
        }
        var servers = _servers.Result;
        _useServers(servers);
        _ = GameManager.Instance!;
        var hud = new SceneObject("HUDLogin").AddComponent<HUDLogin>();
        // The back button: closes the top popup (an error's back is the offline road), else asks to quit.
        hud.SceneObject.AddComponent<Game.UI.BackButtonFrameHook>();
        // The local servers this program started are the game's own: a retry after they stopped starts them again.
        hud.Configure(settings: WithLocalDocuments(LoginSettings.Load() with { Web = servers.Web }, servers.IdentityPort), servers: servers.Own, offlineRoad: _playOffline);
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
        public LoginScene? Scene { get; set; }

        public override void OnFrame()
        {
            if (Scene is not { } scene || !scene._servers.IsCompleted) return;
            scene.BuildHud();
            Destroy(SceneObject);
        }

        public override void OnLateFrame() =>
            Overlay.Text("starting the local servers...", new Vector2(40, 680), 20f, new Color(0.8f, 0.8f, 0.8f));
    }
}

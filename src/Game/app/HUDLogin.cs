using Engine;
using Game.App.Analytice;
using Game.Net;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Core;
using Game.UI;

namespace Game.App;

/// <summary>
/// The login scene's HUD: walks the player from the logo to the lobby through the login flow states Splash, Blocked,
/// AssetPatch, TablePatch and Login, then End, which loads the lobby. The HUD owns the states, forwards the frame
/// update to the current one and switches on request; setting the current state again leaves and re-enters it (how
/// every failure popup retries). <see cref="Rewind"/> goes back to the splash without leaving the scene. Main thread.
/// </summary>
public sealed class HUDLogin : HUDBase
{
    /// <summary>The kind of game web server the flow talks to.</summary>
    public enum ServerType
    {
        LOCAL = 0,
        Dev = 1,
        QA = 2,
        IndiaQA = 3,
        IndiaLive = 4,
    }

    private ServerType _serverType;
    private LoginHudView? _view;
    private LF_SplashState? _splashState;
    private LF_BlockedState? _blockedState;
    private LF_AssetState? _assetState;
    private LF_TableState? _tableState;
    private LF_LoginState? _loginState;
    private readonly LoginFlowState?[] _loginFlowStates = new LoginFlowState?[5];
    private LoginFlowState? _currFlowState;
    private LoginFlowType _currFlow;
    private string _authServerDomainAddress = string.Empty;
    private int _authServerPort = WebApiSettings.DefaultPort;
    private LoginSettings _settings = new();
    private GameWebApi? _api;
    private IServerHost? _servers;
    private bool _restarting;

    public ServerType Server => _serverType;

    public LoginHudView View => _view ?? throw new InvalidOperationException("The login HUD has no screen yet.");

    public SceneObject CIRoot => View.CIRoot;

    public SceneObject TitleRoot => View.TitleRoot;

    public SceneObject ProgressRoot => View.ProgressRoot;

    public LoginFlowType CurrentFlow => _currFlow;

    public LoginFlowState? CurrentState => _currFlowState;

    public LF_SplashState SplashState => _splashState!;

    public LF_AssetState AssetState => _assetState!;

    public LF_TableState TableState => _tableState!;

    public LF_LoginState LoginState => _loginState!;

    public string AuthServerDomain => _authServerDomainAddress;

    public int AuthServerPort => _authServerPort;

    public LoginSettings Settings => _settings;

    /// <summary>The game's own servers, when the program started them; none when they are not its own.</summary>
    public IServerHost? Servers => _servers;

    /// <summary>The game's own servers are being started again before a retried step.</summary>
    public bool IsRestartingServers => _restarting;

    /// <summary>The web API client of the flow (made from the settings on first use).</summary>
    public GameWebApi Api => _api ??= new GameWebApi(_settings.Web);

    /// <summary>The logo's total show time from the start of its appear clip.</summary>
    public double CIShowTime { get; set; } = 3.0;

    /// <summary>
    /// Sets the screen, settings, web client and the game's own servers (see <see cref="RetryStep"/>) before
    /// <see cref="Initialize"/>; each defaults when not given (no servers of its own). Settings, client and servers may
    /// also be set later, while the splash plays (the screen only before): a web client made from the earlier settings
    /// is then made anew from the new ones.
    /// </summary>
    public void Configure(LoginHudView? view = null, LoginSettings? settings = null, GameWebApi? api = null, IServerHost? servers = null)
    {
        if (view is not null || !_initialized) _view = view;
        if (settings is not null)
        {
            _settings = settings;
            if (!_apiGiven) _api = null;
        }
        if (api is not null)
        {
            _api = api;
            _apiGiven = true;
        }
        if (servers is not null) _servers = servers;
    }

    // The web client came with Configure (else it is made from the settings when first asked for).
    private bool _apiGiven;

    public override void Initialize()
    {
        if (GameManager.GetInstance is { } manager) manager.UseTutorial = true;
        _view ??= LoginHudView.Build();
        SetPanels(false, false, false);
        _splashState = new LF_SplashState { CIShowTime = CIShowTime };
        _blockedState = new LF_BlockedState();
        _assetState = new LF_AssetState();
        _tableState = new LF_TableState();
        _loginState = new LF_LoginState(() => Api);
        _loginFlowStates[(int)LoginFlowType.Splash] = _splashState;
        _loginFlowStates[(int)LoginFlowType.Blocked] = _blockedState;
        _loginFlowStates[(int)LoginFlowType.AssetPatch] = _assetState;
        _loginFlowStates[(int)LoginFlowType.TablePatch] = _tableState;
        _loginFlowStates[(int)LoginFlowType.Login] = _loginState;
        foreach (var state in _loginFlowStates) state!.Initialize(this);
        _initialized = true;
        _currFlow = LoginFlowType.Splash;
        _currFlowState = _splashState;
        _currFlowState.Enter();
        if (UIPopupSimpleFade.IsShowing()) UIPopupSimpleFade.FadeIn(0.3f, true).Forget();
        RunPendingCallback();
    }

    public override void OnFrame() => _currFlowState?.Update();

    /// <summary>Shows or hides the logo, title and progress panels.</summary>
    public void SetPanels(bool ci, bool title, bool progress)
    {
        View.CIRoot.SetActive(ci);
        View.TitleRoot.SetActive(title);
        View.ProgressRoot.SetActive(progress);
    }

    public void SetNextFlowState()
    {
        if (_currFlow == LoginFlowType.End) return;
        SetFlowState(_currFlow + 1);
    }

    /// <summary>Leaves the current state and enters <paramref name="flowType"/>; End hides the panels and loads the lobby.</summary>
    public void SetFlowState(LoginFlowType flowType)
    {
        _currFlowState?.Exit();
        _currFlow = flowType;
        if (flowType < LoginFlowType.End)
        {
            _currFlowState = _loginFlowStates[(int)flowType];
            _currFlowState!.Enter();
            return;
        }
        _currFlowState = null;
        SetPanels(false, false, false);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.FirstLobbySceneLoading_Start);
        GameManager.LoadScene(GameManager.LobbySceneName, false);
    }

    /// <summary>
    /// A failed step's retry: re-enters <paramref name="flowType"/>. When the game's own servers have stopped they are
    /// started again first, the progress panel up meanwhile (the step would only fail again); a start that does not
    /// come is logged and the step is entered all the same, so its own popup tells the player.
    /// </summary>
    public void RetryStep(LoginFlowType flowType)
    {
        if (_restarting) return;
        if (_servers is not { HasStopped: true }) SetFlowState(flowType);
        else RestartServersThen(() => SetFlowState(flowType), showProgress: true);
    }

    /// <summary>
    /// Starts the game's own servers again when they have stopped, then runs <paramref name="then"/> (at once when
    /// they run or are not the game's own); true when a start was begun. The panels are left as they are unless
    /// <paramref name="showProgress"/>.
    /// </summary>
    public bool RestartServersThen(Action then, bool showProgress = false)
    {
        if (_restarting) return true;
        if (_servers is not { HasStopped: true } servers)
        {
            then();
            return false;
        }
        RestartServersThenRun(servers, then, showProgress).Forget();
        return true;
    }

    private async Task RestartServersThenRun(IServerHost servers, Action then, bool showProgress)
    {
        _restarting = true;
        if (showProgress)
        {
            SetPanels(false, false, true);
            View.ProgressSlider.Value = 0f;
        }
        Debug.Log("[HUDLogin] The game's own servers have stopped; starting them again.");
        bool started;
        try
        {
            started = await servers.RestartAsync();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            started = false;
        }
        finally
        {
            _restarting = false;
        }
        if (!Exists(this)) return;
        if (!started) Debug.LogError("[HUDLogin] The game's own servers did not start again.");
        then();
    }

    /// <summary>Back to the splash without leaving the scene; the state that was current is not left first.</summary>
    public void Rewind()
    {
        SetPanels(false, false, false);
        _currFlow = LoginFlowType.Splash;
        _currFlowState = _splashState;
        _currFlowState?.Enter();
    }

    /// <summary>The game web server: server type IndiaLive, the configured host and port.</summary>
    public void SetAuthServerInfo()
    {
        _serverType = ServerType.IndiaLive;
        _authServerPort = _settings.Web.Port;
        _authServerDomainAddress = _settings.Web.Host;
    }

    public override void Close()
    {
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(GameManager.LoginHud, this)) GameManager.LoginHud = null;
        _currFlowState = null;
    }
}

using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Social;
using Game.Net;
using Game.Race.Session;
using Game.Race.Sound;
using Game.UI;

namespace Game.App;

/// <summary>
/// The application root: one engine object that lives from the first scene to the end of the process. Its creation
/// runs the process-wide initialisation once (timers, graphics, options, connectivity watcher, pause forwarder,
/// vibration); <see cref="InitializeGame"/> runs the asynchronous start-up the login scene triggers (base tables, SDK,
/// analytics, app-update check, asset paths, managers); it fans the frame and pause callbacks out and implements the
/// ways back: <see cref="GotoLoginScene"/>, <see cref="ReloadLobby"/> and <see cref="DuplicateConnection"/>. A second
/// manager destroys its own object. The static switches (connection flag, device quality, scene HUD) are read by the
/// race and the connection code. Main thread only; the asynchronous operations resume on the main thread.
/// </summary>
public sealed class GameManager : MonoDontDestroySingleton<GameManager>
{
    public const string LoginSceneName = "Login";
    public const string LobbySceneName = "Lobby";
    public const string DuplicateConnectionKey = "Duplicate_Connection_Message";

    public enum QualityLevel
    {
        Low = 0,
        Default = 1,
        High = 2,
    }

    // The switches, counters and subscribers of one runtime.
    private sealed class State
    {
        public PauseHandler? PauseHandler;
        public bool IsServerConnected;
        public bool IsQuitting;
        public ISceneLoader? SceneLoader;
        public HUDLogin? LoginHud;
        public QualityLevel QualityLevel = QualityLevel.Default;
        public object? SceneHud;
        public Action? LoginSceneRequested;
        public int LoginSceneRequestCount;
        public int InitializeCount;
    }

    private static State S => RuntimeServices.Of<State>();

    private bool _isInitialized;
    private bool _isInitializedGame;
    private GameGraphicController? _graphicController;
    private BackButtonHandler? _backButtonHandler;
    private InternetHandler? _internetHandler;
    private GameVibrationController? _vibration;

    /// <summary>Whether the tutorial and the content-unlock rules apply; the login HUD sets it.</summary>
    public bool UseTutorial { get; set; }

    /// <summary>True once the application has begun to quit.</summary>
    public static bool IsQuitting { get => S.IsQuitting; private set => S.IsQuitting = value; }

    /// <summary>Invoked once per frame.</summary>
    public event Action? UpdateCallback;

    /// <summary>Invoked when the application pauses (true) or resumes (false).</summary>
    public event Action<bool>? ApplicationPauseCallback;

    /// <summary>
    /// How scenes change (a load by name, the lobby's reload): the loading scene's road, which the application installs
    /// on its login flow; without one the engine's scene system loads a scene when it is registered, and the lobby is
    /// loaded again by name.
    /// </summary>
    public static ISceneLoader? SceneLoader { get => S.SceneLoader; set => S.SceneLoader = value; }

    /// <summary>The login scene's HUD while it is current (the login scene sets it).</summary>
    public static HUDLogin? LoginHud { get => S.LoginHud; set => S.LoginHud = value; }

    public bool InitializedGame => _isInitializedGame;

    public GameGraphicController? GraphicController => _graphicController;

    public InternetHandler? InternetHandler => _internetHandler;

    /// <summary>The application-wide back button, run from <see cref="UpdateCallback"/>.</summary>
    public BackButtonHandler? BackButtonHandler => _backButtonHandler;

    public GameVibrationController? Vibration => _vibration;

    /// <summary>The scene manager the game manager owns (the process's one).</summary>
    public SceneManager SceneManager => SceneManager.Instance;

    public SceneType CurrentSceneType => SceneManager.CurSceneType;

    /// <summary>
    /// True while the game is connected to its servers: set by the lobby and battle connection answers, cleared when a
    /// lobby connection is refused and when the game returns to login.
    /// </summary>
    public static bool isServerConnected
    {
        get => S.IsServerConnected;
        set => S.IsServerConnected = value;
    }

    public static bool IsOnline => isServerConnected;

    public static QualityLevel qualityLevel { get => S.QualityLevel; set => S.QualityLevel = value; }

    public static bool IsLowDevice => qualityLevel == QualityLevel.Low;

    public static bool IsHighDevice => qualityLevel == QualityLevel.High;

    /// <summary>The current scene's HUD object (the race HUD during a race); none without one.</summary>
    public static object? SceneHud { get => S.SceneHud; set => S.SceneHud = value; }

    /// <summary>The game manager's pause handler, on an object that survives scene changes (made on first use).</summary>
    public static PauseHandler PauseHandler
    {
        get
        {
            var s = S;
            if (EngineObject.Exists(s.PauseHandler)) return s.PauseHandler!;
            if (GetInstance is { } manager)
            {
                s.PauseHandler = manager.SceneObject.GetComponent<PauseHandler>() ?? manager.SceneObject.AddComponent<PauseHandler>();
                return s.PauseHandler;
            }
            var host = new SceneObject("GameManagerPause");
            host.KeepAcrossScenes();
            s.PauseHandler = host.AddComponent<PauseHandler>();
            return s.PauseHandler;
        }
    }

    /// <summary>Raised by <see cref="GotoLoginScene"/> after the client state was cleared.</summary>
    public static event Action? LoginSceneRequested { add => S.LoginSceneRequested += value; remove => S.LoginSceneRequested -= value; }

    /// <summary>How many times the game was sent back to the login scene.</summary>
    public static int LoginSceneRequestCount { get => S.LoginSceneRequestCount; private set => S.LoginSceneRequestCount = value; }

    /// <summary>How many times <see cref="Initialize"/> built the services (tests check it runs once).</summary>
    public static int InitializeCount { get => S.InitializeCount; private set => S.InitializeCount = value; }

    protected override void OnSingletonCreate()
    {
        // A second manager destroys its own object (the base has condemned it) and stops.
        if (IsCondemned) return;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        Initialize();
    }

    /// <summary>Builds the device and input services once, in order.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        InitializeCount++;
        TimeWatchManager.CreateInstance();
        _ = SceneManager.Instance;
        _graphicController = new GameGraphicController();
        _graphicController.Initialize();
        GameOptionController.Initialize();
        _backButtonHandler = new BackButtonHandler();
        _backButtonHandler.Initialize(this);
        _internetHandler = new InternetHandler();
        _internetHandler.Initialize(this);
        S.PauseHandler = SceneObject.GetComponent<PauseHandler>() ?? SceneObject.AddComponent<PauseHandler>();
        _vibration = new GameVibrationController();
        GameVibrationController.PrepareReader().Forget();
        // A language change builds every screen again with the new texts: the lobby reloads behind its fade.
        LocalizationManager.Instance.ReloadLobby = static () => ReloadLobby().Forget();
    }

    /// <summary>Makes <paramref name="scene"/> the current scene (every scene object calls it when it is created).</summary>
    public void SetCurrentScene(BaseScene scene) => SceneManager.SetCurrentScene(scene);

    /// <summary>Shadows on the main lights unless the device is low-end.</summary>
    public void SetAutoShadowState() => _graphicController?.SetEnableShadow(qualityLevel != QualityLevel.Low);

    public static void SetActiveServer(bool active) => isServerConnected = active;

    public override void OnFrame() => UpdateCallback?.Invoke();

    public override void OnApplicationPause(bool paused)
    {
        VivoxManager.OnApplicationPause(paused);
        ApplicationPauseCallback?.Invoke(paused);
    }

    public override void OnApplicationQuit() => IsQuitting = true;

    /// <summary>Loads the base tables and the English texts; a failure is logged and start-up goes on.</summary>
    public static void InitBaseTable()
    {
        try
        {
            DataTableManager.Instance.InitializeBaseTables();
            LocalizationManager.Instance.CurLanguage = Game.Protocol.Enums.LanguageType.EN;
            LocalizationManager.Instance.CacheLocalizeDatas();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// The game's start-up, once per process: base tables, SDK initialisation (its result is not examined),
    /// analytics, the app-update check (false ends start-up here: the splash never ends), remote settings, asset
    /// paths, then the connection, error report, popup, sound and voice managers, and the landscape lock.
    /// </summary>
    public async Task InitializeGame()
    {
        if (_isInitializedGame) return;
        await Tasks.Delay(0.5f);
        InitBaseTable();
        var zun = ZunManager.Instance!;
        await zun.Initialize();
        ThirdPartyManager.Instance.Initialize();
        if (!await zun.CheckAppUpdate()) return;
        await zun.CheckInitializeInformation();
        await AssetStartup.Run(zun.Info.AssetBundlePath);
        _ = NetworkManager.Instance;
        ClientErrorReport.Instance.Initialize();
        _ = UIPopupManager.Instance;
        UIPopupManager.Initialize();
        _ = SoundManager.Instance;
        if (VivoxManager.IsNull) VivoxManager.Initialize(VoiceSettings.CreateClient(), VoiceSettings.Load()).Forget();
        _graphicController?.SetAutorotateLandscape();
        _isInitializedGame = true;
    }

    /// <summary>Clears the race, the popups and their owners, the music, the online flag and the account state, then disconnects.</summary>
    public static async Task Clear()
    {
        RaceStorage.Clear();
        // What the scene being left had open (a race's result boards, a lobby page's popups) goes with it: it would
        // stay drawn over the title and take its clicks.
        UIPopupManager.HideAll();
        LoadingSceneController.DestroySceneUI();
        SoundManager.GetInstance?.StopBGM();
        // Offline from here: the start menu's offline races after an online race would otherwise count as online.
        isServerConnected = false;
        UserData.Instance.Clear();
        await VivoxManager.LogoutVivox();
        var network = NetworkManager.GetInstance;
        if (network is not null && network.IsConnected) network.DisconnectSafeAsync(false).Forget();
    }

    /// <summary>
    /// Returns to the login scene: clears the client state and, when the login scene is current, rewinds its HUD to
    /// the splash; otherwise fades out over 0.3 s and loads the login scene immediately.
    /// </summary>
    public static void GotoLoginScene()
    {
        Clear().Forget();
        LoginSceneRequestCount++;
        S.LoginSceneRequested?.Invoke();
        var manager = GetInstance;
        if (manager is null) return;
        if (manager.CurrentSceneType == SceneType.Login && LoginHud is { } hud)
        {
            hud.Rewind();
            return;
        }
        FadeAndLoadLogin().Forget();
    }

    private static async Task FadeAndLoadLogin()
    {
        await UIPopupSimpleFade.FadeOut(0.3f);
        LoadScene(LoginSceneName, true);
    }

    /// <summary>Loads a scene through the installed loader, or the engine's scene system.</summary>
    public static void LoadScene(string name, bool immediately)
    {
        if (SceneLoader is { } loader) loader.LoadScene(name, immediately);
        else if (SceneSystem.IsRegistered(name)) SceneSystem.Load(name);
        else Debug.LogError($"[GameManager] No scene named {name} can be loaded.");
    }

    /// <summary>Reloads the lobby behind a fade: 350 ms, a 1.5 s fade-out, the reload, and the fade removed 1 s later.</summary>
    public static async Task ReloadLobby()
    {
        RaceStorage.Clear();
        await Tasks.DelayMs(350);
        await UIPopupSimpleFade.FadeOut(1.5f);
        if (SceneLoader is { } loader) await loader.ReloadLobby();
        else LoadScene(LobbySceneName, false);
        try
        {
            if (UIPopupSimpleFade.IsShowing())
            {
                await Tasks.FromRoutine(TimeUtil.CoTimer(1f));
                UIPopupManager.Hide<UIPopupSimpleFade>();
            }
        }
        catch (Exception)
        {
            // The fade may already be gone with its scene.
        }
    }

    /// <summary>The duplicate-connection notice; its OK returns to the login scene.</summary>
    public static void DuplicateConnection() =>
        UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(DuplicateConnectionKey), GotoLoginScene);

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        UpdateCallback = null;
        ApplicationPauseCallback = null;
    }
}

using System.Globalization;
using Engine;
using Game.App;
using Game.Core;
using Game.Lobby.Social;
using Game.Net;
using Game.Protocol.Enums;
using Game.PublisherSdk.Core;
using Game.Race.Session;
using Game.Race.Sound;
using Sample;

namespace Desktop;

/// <summary>
/// The desktop game put together once, top to bottom, on a runtime: the window's, or a headless one with a test clock
/// (a journey test composes the game exactly as the window does). First the settings file and the sound templates;
/// then either the one show piece the options name, or the game: its scenes (each registered once), the sample
/// content they build from, the way back to the login scene, and the flow the options choose (the tutorial race, the
/// offline test race, the login flow, the start menu, the online race). The login flow talks to the servers the
/// command line or the settings name, else to the game's own local servers, started as their own process on free
/// ports; the voice chat and the publisher SDK are pointed at them once they are known. Disposing the composition
/// stops the local servers it started. Main thread.
/// </summary>
public sealed class DesktopComposition : IDisposable
{
    private readonly DesktopOptions _options;
    private bool _composed;

    // The machine facts over the run's own data folder, while the composition has them in place.
    private DesktopSystemInfo? _systemInfo;

    // The login flow's scene once the flow took over the login scene; none: the login scene is the start menu.
    private LoginFlowScene? _login;

    // The start menu offers the login flow (a newcomer's plain run).
    private bool _menuOffersLogin;

    // The servers the command line (or, for the online flows, the settings) name; none: the game's own local servers.
    private OnlineServers? _namedServers;

    // The sample tables were read (once a run).
    private bool _sampleTablesRead;

    // The start menu's online race, while it runs.
    private OnlineRaceFlow? _onlineRace;

    public DesktopComposition(DesktopOptions options) => _options = options;


    /// <summary>Puts the game together on <paramref name="runtime"/> (the current one; once) and starts the flow the options choose.</summary>
    public void Compose(EngineRuntime runtime)
    {
        if (_composed || !ReferenceEquals(runtime, EngineRuntime.Current))
            throw new InvalidOperationException("the game is put together once, on the current runtime");
        _composed = true;
        // The run's own data folder (the device id, the sign-in and the settings file are kept there): a second client
        // on one machine is another player.
        if (_options.DataFolder is { } folder) Device.SystemInfo = _systemInfo = new DesktopSystemInfo(Path.GetFullPath(folder));
        OpenLogFile();
        Log.Info("starting");
        OpenSettings();
        // The sample content every piece and flow builds from, registered once here; when the login flow is what opens,
        // it is registered in the splash's blank second instead (the window is up and blank meanwhile).
        if (OpensLoginFlowFirst) _content = RegisterContentDuringSplash();
        else RegisterContentNow();
        if (!BuildShowPiece())
        {
            RegisterScenes();
            GameManager.LoginSceneRequested += LoginRequested;
            StartFlow();
        }
        // The start's notices (settings reset, data folder not writable) come as toasts in the first scene.
        StartNotices.ShowWhenReady();
    }

    /// <summary>The file the run's log goes to besides the console: "logs/game.log" in the data folder (the run before's beside it).</summary>
    public string? LogFile => _logFile?.Path;

    private FileLogSink? _logFile;

    /// <summary>The folder of the log files under the data folder.</summary>
    public const string LogFolderName = "logs";

    private void OpenLogFile()
    {
        _logFile = FileLogSink.Open(Path.Combine(Device.SystemInfo.PersistentDataPath, LogFolderName, "game.log"), out var problem);
        if (_logFile is null)
        {
            Log.Warning($"the log is written to the console only: {problem}");
            return;
        }
        Log.AddSink(_logFile);
    }

    /// <summary>The settings file of the run (the command line's, else the user's), and the start's notices about it.</summary>
    private void OpenSettings()
    {
        var store = Settings.UseFile(_options.Settings);
        StartNotices.Check(store, Device.SystemInfo.PersistentDataPath);
        if (_options.SdkPlatform is { } platform) PlatformUtil.ChooseForRun(platform);
    }

    /// <summary>The generated tracks' weather in place of the race's track row; null: the row's.</summary>
    private int? Weather => (int?)_options.Weather;

    /// <summary>
    /// A show piece on its own (a track, a gallery, a stage, a check), without the game; false when the options name
    /// none. The pieces that show table rows (the gallery, the drive, the world items, the showroom, the 3D lobby)
    /// have the sample tables read first, by the one step the offline flows read them with.
    /// </summary>
    private bool BuildShowPiece()
    {
        if (ShowPiece() is not { } build) return false;
        var o = _options;
        if (o.Gallery is not null || o.Drive || o.WorldItems || o.Showroom || o.Lobby3D) ReadSampleTables();
        build();
        return true;
    }

    /// <summary>What builds the show piece the options name; none: they name none.</summary>
    private Action? ShowPiece()
    {
        var o = _options;
        if (o.Track is { } track) return () => TrackView.Build(track, Weather);
        if (o.Gallery is { } stage) return () => UiGalleryScene.Build(stage);
        if (o.SdkScreen is { } screen) return () => SdkScreensScene.Build(screen, o.SdkLanguage);
        if (o.UiSample)
            return () =>
            {
                DemoScene.Build();
                UiSampleScreen.Build();
                ContentShowcase.Build();
                UiSampleScreen.ShowPopupSample();
            };
        if (o.Demo)
            return () =>
            {
                DemoScene.Build();
                if (o.CameraShot is { } folder) CameraShot.Build(folder);
            };
        if (o.Effects) return () => EffectsScene.Build();
        if (o.Drive) return () => DriveScene.Build(Weather);
        if (o.WorldItems) return () => WorldItemScene.Build();
        if (o.Preview) return () => TrackPreviewScene.Build(Weather);
        if (o.PreviewPath) return () => PreviewPathScene.Build(Weather);
        if (o.Showroom) return () => ShowroomScene.Build();
        if (o.Lobby3D) return () => Lobby3DScene.Build();
        if (o.DecalCheck is { } pictures) return () => DecalCheck.Build(pictures);
        return null;
    }

    // ---- the game's scenes and content ----

    /// <summary>
    /// The game's scenes, each registered once: the session's empty and loading scenes and the lobby (over the sample
    /// 3D lobby), the built-in login scene (the start menu, or the login flow once it took over), one race scene per
    /// generated track for the races the loading scene opens, and the generated tracks the offline test race opens.
    /// </summary>
    private void RegisterScenes()
    {
        SessionScenes.Register(DesktopLobby.Build);
        SceneSystem.Register(GameManager.LoginSceneName, _ => BuildLoginScene());
        foreach (var track in TrackGenerator.SceneNames)
            SessionScenes.RegisterTrack(track, () => TrackGenerator.BuildScene(track, Weather), () => DesktopScenes.AddRace(_options.LapEvery));
        TrackGenerator.RegisterScenes(Weather);
    }

    /// <summary>
    /// What the scenes build from, once a run: the loading page's template, every piece of sample content (the sound
    /// option template, the racer and 3D lobby models and stages, item templates, the interface and HUD atlases and
    /// pictures, effects), then every template of the game's interface (<see cref="GameTemplates.RegisterAll"/>: the
    /// popups, the lobby's pages, the race's result popup, the publisher SDK's screens). No scene, view or popup built
    /// later registers any of it again.
    /// </summary>
    private static void RegisterContentNow()
    {
        LoadingHudTemplate.Install();
        SampleContent.RegisterAll();
        GameTemplates.RegisterAll();
        PrepareAhead();
    }

    /// <summary>The item data's reader is made on a worker once the content is in: the first lobby and the first race parse with it.</summary>
    private static void PrepareAhead() => Game.Race.Items.TrackItemDataContainer.PrepareReaderAhead().Forget();

    /// <summary>
    /// The content registered over the login scene's first frames, one part a frame, on the main thread: the splash's
    /// blank second counts frame time, so the work is part of that second rather than before it (the first frame is
    /// the login scene's own). The game's start-up waits for it (<see cref="ContentThen"/>). Content that cannot be
    /// registered ends the game, as it does when registered before the first frame.
    /// </summary>
    private static async Task RegisterContentDuringSplash()
    {
        // The wait made before the first frame ends in it: the second one ends in the frame after the login scene's first.
        await Tasks.NextFrame();
        await Tasks.NextFrame();
        try
        {
            LoadingHudTemplate.Install();
            foreach (var part in SampleContent.Parts())
            {
                part();
                await Tasks.NextFrame();
            }
            GameTemplates.RegisterAll();
            PrepareAhead();
            ReadAssetStepDataAhead().Forget();
        }
        catch (Exception e)
        {
            CrashLog.Exception("The game ends: its content could not be registered", e);
            EngineRuntime.Current.Quit();
            throw;
        }
    }

    /// <summary>
    /// What the asset step reads once the logo is over (the narrator's lines, the sound data) is read in the frame after
    /// the content, still in the blank second: the step then finds it loaded.
    /// </summary>
    private static async Task ReadAssetStepDataAhead()
    {
        await Tasks.NextFrame();
        Assets.LoadAsync<NarratorDataContainer>(Var.SOUND_PATH + NarratorDataContainer.DATA_NAME).Forget();
        Assets.LoadAsync<SoundDataContainer>(Var.SOUND_PATH + SoundDataContainer.DATA_NAME).Forget();
    }

    // The content's registration while the login flow's splash plays; none: registered before the first scene.
    private Task? _content;

    /// <summary>The login's servers once the content is registered too: the game's start-up needs both.</summary>
    private async Task<LoginServers> ContentThen(Task<LoginServers> servers)
    {
        if (_content is { } content) await content;
        return await servers;
    }

    private void BuildLoginScene()
    {
        if (_login is { } login) login.Build();
        else BuildStartMenu();
    }

    /// <summary>The start menu and what its entries start.</summary>
    private void BuildStartMenu() => StartMenu.Build(new StartMenu.Entries(
        LogIn: _menuOffersLogin ? StartLoginFlow : null,
        Tutorial: () =>
        {
            ReadSampleTables();
            return TutorialFlow.Start(MenuTutorial);
        },
        TestRace: StartTestRace,
        OnlineRace: StartOnlineRace,
        ShotFolder: MenuTutorial.ShotFolder));

    /// <summary>
    /// The one handler of the game's way back to the login scene: the start menu's online race hears of it, and while
    /// the start menu has the login scene it is loaded again (the login flow has its own way back, through the loading scene).
    /// </summary>
    private void LoginRequested()
    {
        if (_onlineRace is { } flow && EngineObject.Exists(flow)) flow.LoginRequested();
        if (_login is null) LoadingSceneController.LoadScene(LoadingSceneController.SCENE_LOGIN, true);
    }

    /// <summary>
    /// The sample tables, texts, constants and sounds the offline race flows and the show pieces read
    /// (<see cref="DesktopScenes.LoadRaceTables"/>), once a run before the first of them.
    /// </summary>
    private void ReadSampleTables()
    {
        if (_sampleTablesRead) return;
        _sampleTablesRead = true;
        DesktopScenes.LoadRaceTables();
    }

    // ---- the flows ----

    /// <summary>The flow the options choose, the first of: the tutorial race, the test race, the login flow, the start menu.</summary>
    private void StartFlow()
    {
        var o = _options;
        _namedServers = o.Servers;
        if (o.Tutorial is not null)
        {
            // A scripted newcomer sees the start menu for a moment, then its tutorial entry is chosen.
            SceneSystem.Load(GameManager.LoginSceneName);
            ReadSampleTables();
            TutorialFlow.StartFromMenu(MenuTutorial);
            return;
        }
        if (o.TestRace || o.Spectate)
        {
            StartTestRace();
            return;
        }

        // The online flows: driving assistance on for this run when asked, the servers the settings name unless the command line named some.
        if (o.AutoDrive) GameOptionController.HoldForSession(GameOptionController.OptionType.DrivingAssistance, 1);
        _namedServers ??= OnlineServers.FromSettings();
        if (LoginFlowChosen)
        {
            StartLoginFlow();
            return;
        }
        // A fresh install opens the start menu with the tutorial first; its log-in entry goes on to the login flow.
        _menuOffersLogin = !o.StartMenu && !o.OnlineRace;
        // The online race's local servers start with the menu (a newcomer's menu starts them only when asked to log in).
        if (_namedServers is null && !_menuOffersLogin) OnlineRaceFlow.StartServers(o.ServerArgs, o.KeepAccounts, o.DataFolder, o.Accounts);
        SceneSystem.Load(GameManager.LoginSceneName);
        if (o.StageShots is { } folder) StageShots.Start(folder);
        if (o.OnlineRace) StartOnlineRace();
    }

    /// <summary>The online flows open with the login flow (not the start menu): asked for, or the tutorial was played.</summary>
    private bool LoginFlowChosen => _options.Login || (!_options.StartMenu && !_options.OnlineRace && !TutorialFlow.IsFreshInstall);

    /// <summary>The run opens the login flow before anything else: no show piece, tutorial, test race or spectating named.</summary>
    private bool OpensLoginFlowFirst
    {
        get
        {
            var o = _options;
            return ShowPiece() is null && o.Tutorial is null && !o.TestRace && !o.Spectate && LoginFlowChosen;
        }
    }

    /// <summary>The tutorial race as the start menu's entry (and <c>--tutorial</c>) runs it; a scripted newcomer with a frame bound ends the program back in the menu.</summary>
    private TutorialFlow.Options MenuTutorial => new(_options.Tutorial ?? 0, _options.Auto, _options.CameraShot, _options.FinishAfter,
        QuitWhenBack: _options.Auto && _options.Host.Frames is not null, _options.NextTutorial);

    /// <summary>The offline test race as the command line asks for it (the start menu's entry too).</summary>
    private void StartTestRace()
    {
        ReadSampleTables();
        TestRaceLauncher.Start(TestRace);
    }

    /// <summary>The offline test race's setup from the command line.</summary>
    private TestRaceLauncher.Setup TestRace => new()
    {
        RaceType = _options.ItemRace ? RaceType.Item : RaceType.Speed,
        BoostShow = _options.BoostShow,
        ShotFolder = _options.CameraShot,
        AutoPlayer = _options.Auto,
        Watch = _options.Watch,
        RespawnAfter = _options.RespawnAfter,
        Spectate = _options.Spectate,
        CameraMode = _options.SpectateMode,
        ItemPanel = _options.ItemPanel,
        TrackViewer = _options.TrackViewer,
        TeamRace = _options.Team,
        Seed = _options.Seed,
        LapEvery = _options.LapEvery,
    };

    /// <summary>
    /// The login flow: the login scene becomes the flow's (logo, title, table download, login; its end leads through
    /// the loading scene to the lobby), against the servers <see cref="LoginServers"/> finds.
    /// </summary>
    private void StartLoginFlow()
    {
        _menuOffersLogin = false;
        _login = new LoginFlowScene(ContentThen(LoginServers()), UseServers, LoginServersFailed);
        // The game manager's scene changes (the login's end, the way back to login) go through the loading scene.
        LoadingSceneFlow.Install();
        Game.UI.UIPopupManager.Initialize();
        SceneSystem.Load(GameManager.LoginSceneName);
    }

    /// <summary>
    /// Where the login talks: the named servers, else the web API the settings name, else the game's own local servers
    /// (started once, shared with the online race) with the sample tables as their content, once they run.
    /// </summary>
    private Task<LoginServers> LoginServers()
    {
        if (_namedServers is { } named)
            return Task.FromResult(new LoginServers(WebApiSettings.Load() with { Host = named.WebHost, Port = named.WebPort }, named.VoicePort, named.IdentityPort));
        if (Settings.HasKey(WebApiSettings.HostKey)) return Task.FromResult(new LoginServers(WebApiSettings.Load()));
        // A newcomer's lobby has sample friends, friend requests and a blocked player to look at.
        var start = OnlineRaceFlow.StartServers([
            "--content", SampleTables.Folder, "--sample-social",
            "--content-pace", _options.ContentPace.ToString(CultureInfo.InvariantCulture),
            .. _options.ServerArgs], _options.KeepAccounts, _options.DataFolder, _options.Accounts);
        return Started(start);

        static async Task<LoginServers> Started(Task<LocalServerProcess> start)
        {
            var servers = await start;
            return new LoginServers(WebApiSettings.Load() with { Host = "127.0.0.1", Port = servers.WebPort }, servers.VoicePort, servers.IdentityPort, OnlineRaceFlow.OwnServers);
        }
    }

    /// <summary>The local servers did not start: the start menu, built in place of the login HUD or replacing the login scene.</summary>
    private void LoginServersFailed(bool building)
    {
        if (building)
        {
            BuildStartMenu();
            return;
        }
        _login = null;
        SceneSystem.Load(GameManager.LoginSceneName);
    }

    /// <summary>
    /// Points the voice and text chat and the publisher SDK at the peers of the servers the login talks to; the lobby
    /// menu's survey button at the local identity service's survey page.
    /// </summary>
    private static void UseServers(LoginServers servers)
    {
        if (servers.VoicePort > 0) VoiceSettings.LoopbackPort = servers.VoicePort;
        if (servers.IdentityPort <= 0) return;
        ZunConfigSO.BaseUrlOverride = $"http://127.0.0.1:{servers.IdentityPort.ToString(CultureInfo.InvariantCulture)}";
        Game.Lobby.Shell.UILobbyMenuPageViewTemplate.SurveyAddress = Game.Lobby.Shell.UILobbyMenuPageViewTemplate.LocalSurveyAddress(servers.IdentityPort);
    }

    /// <summary>The online race: the named servers, else the game's own local servers (started once, shared with the login flow).</summary>
    private void StartOnlineRace()
    {
        ReadSampleTables();
        _onlineRace = OnlineRaceFlow.Start(_namedServers, keepAccounts: _options.KeepAccounts, dataFolder: _options.DataFolder, accountsFolder: _options.Accounts);
    }

    /// <summary>Stops the game's own local servers (the window closed, or the journey ended).</summary>
    public void Dispose()
    {
        GameManager.LoginSceneRequested -= LoginRequested;
        OnlineRaceFlow.StopServers();
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            _logFile.Dispose();
            _logFile = null;
        }
        if (_systemInfo is not null && ReferenceEquals(Device.SystemInfo, _systemInfo)) Device.SystemInfo = new DesktopSystemInfo();
    }
}

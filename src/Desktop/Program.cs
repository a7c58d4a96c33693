using Engine;
using Engine.Raylib;
using Sample;

namespace Desktop;

public static class Program
{
    /// <summary>Opens the engine demo scene instead of the drivable car on the generated track.</summary>
    public const string DemoSwitch = "--demo";

    /// <summary>Opens the animation and effects stage (clip, particles, trail, tweens).</summary>
    public const string EffectsSwitch = "--effects";

    /// <summary>Drives a car on the sample track without a race (the drive sandbox).</summary>
    public const string DriveSwitch = "--drive";

    /// <summary>The lobby world's item game on a flat square with two parked member cars.</summary>
    public const string WorldItemsSwitch = "--world-items";

    /// <summary>Starts the offline test race at once, without the start menu.</summary>
    public const string TestRaceSwitch = "--test-race";
    public const string TutorialSwitch = "--tutorial";
    public const string ItemPanelSwitch = "--item-panel";
    public const string TrackViewerSwitch = "--track-viewer";

    /// <summary>Starts the online race at once (web login, lobby, the battle server's scripted room).</summary>
    public const string OnlineRaceSwitch = "--online-race";

    /// <summary>Names the servers of the online race ("web=HOST:PORT,battle=HOST:PORT") instead of the local ones.</summary>
    public const string ServersSwitch = "--servers";

    /// <summary>The player's car drives itself (the driving assistance option on).</summary>
    public const string AutoDriveSwitch = "--auto-drive";

    /// <summary>Extra arguments for the local servers' process ("--humans 2 --rivals 3"), one string.</summary>
    public const string ServerArgsSwitch = "--server-args";

    /// <summary>Writes screenshots of the race's loading page, countdown and the lobby after it into a folder.</summary>
    public const string StageShotsSwitch = "--stage-shots";

    /// <summary>Reports a lap of the player's car every N seconds of the race (a scripted run in which nobody drives).</summary>
    public const string LapEverySwitch = "--lap-every";

    /// <summary>Scripted members of the lobby world that the local servers log in (they drive, chat and play the item game).</summary>
    public const string BotsSwitch = "--bots";

    /// <summary>The local servers keep no account: a throwaway store removed when the window closes (default: kept in the user's data folder).</summary>
    public const string FreshServersSwitch = "--fresh-servers";

    /// <summary>Milliseconds the local content peer waits per table file (the login's bar moves visibly); 0 none.</summary>
    public const string ContentPaceSwitch = "--content-pace";

    /// <summary>The content pace of the login flow's local servers unless <see cref="ContentPaceSwitch"/> names one.</summary>
    public const int DefaultContentPace = 120;

    /// <summary>The servers the command line or the settings name; none: the local servers as their own process.</summary>
    public static OnlineServers? OnlineServers { get; private set; }

    /// <summary>Watches the offline test race as a spectator; an optional number picks the camera mode at the start.</summary>
    public const string SpectateSwitch = "--spectate";

    /// <summary>With <see cref="TestRaceSwitch"/>: an item race (cubes on the road) instead of a speed race.</summary>
    public const string ItemRaceSwitch = "--item-race";
    public const string TeamRaceSwitch = "--team";

    /// <summary>With <see cref="TestRaceSwitch"/>: a scripted player that shows the start, drift, nitro, twin and pad boosts.</summary>
    public const string BoostShowSwitch = "--boost-show";
    public const string WeatherSwitch = "--weather";

    /// <summary>The login scene's name: the login flow (or, with <see cref="StartMenuSwitch"/>, the start menu).</summary>
    public const string LoginScene = "Login";

    /// <summary>Opens the start menu (offline test race) instead of the login flow.</summary>
    public const string StartMenuSwitch = "--start-menu";

    /// <summary>The login flow even on a fresh install (where the plain run opens the start menu with the tutorial first).</summary>
    public const string LoginSwitch = "--login";

    /// <summary>Keeps the settings in the named file instead of the user's settings file (scripted runs, tests).</summary>
    public const string SettingsSwitch = "--settings";

    /// <summary>With <see cref="TutorialSwitch"/> and <see cref="AutoSwitch"/>: seconds of racing before the scripted player is taken over the line.</summary>
    public const string FinishAfterSwitch = "--finish-after";

    /// <summary>With <see cref="TutorialSwitch"/> and <see cref="AutoSwitch"/>: the scripted player takes the next tutorial after the first one's boards.</summary>
    public const string NextTutorialSwitch = "--next-tutorial";

    /// <summary>Opens the demo scene with the interface sample screen over it.</summary>
    public const string UiSampleSwitch = "--ui-sample";

    /// <summary>Opens the popup gallery (a stage name may follow: message, toast, money, fade ...).</summary>
    public const string UiGallerySwitch = UiGalleryScene.Switch;

    /// <summary>Also renders the main camera into a PNG file in the given folder (a camera screenshot).</summary>
    public const string CameraShotSwitch = "--camera-shot";
    /// <summary>Flies the directing rig's track preview over the sample track.</summary>
    public const string PreviewSwitch = "--preview";

    /// <summary>Rides the code-built preview path over the sample track with the preview video stand-in.</summary>
    public const string PreviewPathSwitch = "--preview-path";

    /// <summary>The lobby showroom offline with a fully dressed sample car.</summary>
    public const string ShowroomSwitch = "--showroom";

    /// <summary>Paints a test decal on the GPU and on the CPU and compares the two pictures.</summary>
    public const string DecalCheckSwitch = "--decal-check";

    /// <summary>With <see cref="TestRaceSwitch"/>: the player's car drives itself (auto handling on from the start).</summary>
    public const string AutoSwitch = "--auto";

    /// <summary>With <see cref="TestRaceSwitch"/>: the race camera follows racer N (0 the player, 1 to 4 the rivals) from the start.</summary>
    public const string WatchSwitch = "--watch";

    /// <summary>With <see cref="TestRaceSwitch"/>: the player's car asks for an animated respawn after S seconds of racing.</summary>
    public const string RespawnSwitch = "--respawn-after";

    /// <summary>With <see cref="TestRaceSwitch"/>: the race's random seed, so a run repeats (else a fresh one, named in the log).</summary>
    public const string SeedSwitch = "--seed";

    /// <summary>The whole command line: what this program chooses, then the window host's options.</summary>
    public static string Usage => $"""
        Usage: Desktop [--login | --start-menu | --tutorial [N] | --test-race | --drive | --track [NAME] | --demo | --effects | --ui-sample | --ui-gallery [STAGE]] [host options]
          (no choice)             on a fresh install (no tutorial run to its end yet): the start menu, "[1] {StartMenu.TutorialRaceText}"
                                  first (offline, no server), [L] log in (the login flow below); afterwards the login flow
          {LoginSwitch}                 the login flow: logo, title, table download, login, then the lobby through the loading
                                  scene ([O] there: the online race); the local servers start as their own process with
                                  the sample tables unless {ServersSwitch} or the settings net.web.* name the web API
          {ContentPaceSwitch} MS      the local content peer waits MS per table file (default {DefaultContentPace})
          {FreshServersSwitch}         the local servers keep nothing: a throwaway account store, removed when the window
                                  closes (default: the accounts are kept in the user's data folder,
                                  {LocalServerProcess.DefaultDataFolder(Device.ApplicationName) ?? "(none known: a throwaway store)"}, for the next start)
          {SettingsSwitch} FILE         keep the settings in FILE (default: settings.json in the user's data folder)
          {StartMenuSwitch}            the start menu: tutorial race, [T] offline test race, [O] online race
          {DriveSwitch}                  drive a car of the sample table set on the sample track
          {WorldItemsSwitch}            the lobby world's item game: cubes, the item button, aim and missiles
          {TrackView.Switch} [NAME]          open a generated track in the track view; NAME is one of {string.Join(", ", TrackGenerator.SceneNames)}
                                  (default {TrackGenerator.SampleTrackScene})
          {DemoSwitch}                  open the engine demo scene
          {EffectsSwitch}               open the animation and effects stage
          {UiSampleSwitch}             open the demo scene with the interface sample screen over it
          {UiGallerySwitch} [STAGE]     open the popup gallery; STAGE is tour (default) or one of {string.Join(", ", UiGalleryScene.Stages)}
          {SdkScreensScene.Switch} [STAGE] [--sdk-language ko]  the publisher SDK's screens; STAGE is one of {string.Join(", ", SdkScreensScene.Stages)} (default login)
          {CameraShotSwitch} FOLDER     also write a camera screenshot of the main camera into FOLDER
          {PreviewSwitch}               fly the track preview of the directing rig over the sample track
          {PreviewPathSwitch}          ride the preview path over the sample track with the preview video stand-in
          {ShowroomSwitch}              the lobby showroom offline, with a painted and dressed sample car
          {Lobby3DScene.Switch}              the 3D lobby offline: the garage studio (N next car, D driver, G garage, M hall, W world hall, R corner view)
          {DecalCheckSwitch} FOLDER      paint a test decal on the GPU and the CPU, compare, write both pictures
          {OnlineRaceSwitch}           start the online race at once
          {ServersSwitch} web=H:P,battle=H:P[,voice=P,identity=P]   use these servers (else the settings' net.web.* and net.battle.*, else the
                                  local servers, started as their own process)
          {ServerArgsSwitch} "ARGS"     more options for the local servers (e.g. "--humans 2 --rivals 3")
          {BotsSwitch} N                 with the local servers: N scripted members in the lobby world (they drive, send
                                  emoticons and play the world item game)
          {AutoDriveSwitch}            the player's car drives itself
          {LapEverySwitch} SECONDS     report a lap of the player's car every SECONDS of the race (scripted runs)
          {StageShotsSwitch} FOLDER    screenshots of the race's loading page, countdown and the lobby after it
          {TestRaceSwitch} [{ItemRaceSwitch}] [{ItemPanelSwitch}] [{BoostShowSwitch}] [{AutoSwitch}] [{WatchSwitch} N] [{RespawnSwitch} S] [{SeedSwitch} N] [{TrackViewerSwitch}]
                                  the offline test race against four rivals (an item race; the developer's item test panel;
                                  a scripted player showing the boosts,
                                  its shots into the {CameraShotSwitch} folder)
                                  {AutoSwitch}: the player's car drives itself; {WatchSwitch} N: the camera follows racer N
                                  {TeamRaceSwitch}: a team race (the player Blue with every second rival)
                                  (1 to 4 the rivals); {RespawnSwitch} S: the player's car respawns after S seconds of racing;
                                  {SeedSwitch} N: the race's random seed (the same seed repeats the rivals' and items' draws)
                                  {TrackViewerSwitch}: no race, the race camera flies along the road (up and down arrows)
          {TutorialSwitch} [N]        the start menu's tutorial race at once, without servers (N: which tutorial, 0 the
                                  first; {AutoSwitch}: a scripted newcomer drives on AUTO, uses its items, moves through the
                                  result boards; {FinishAfterSwitch} S: it is taken over the line after S seconds of
                                  racing (default 120); with --frames the program ends back in the start menu; stage
                                  shots into the {CameraShotSwitch} folder; N on the boards: the next tutorial;
                                  with {NextTutorialSwitch} the scripted player takes it after the first race's boards)
          {WeatherSwitch} day|sunset|night|rain  the generated tracks' sky, light and rain for that weather in place of the
                                  race's track row (test race, drive, track view and the online race alike)
          {SpectateSwitch} [MODE]        watch the test race as a spectator (camera mode MODE from the start;
                                  C/X modes, P racer, R/U random modes/racers, H hide the HUD)
        {HostOptions.Usage}
        """;

    /// <summary>
    /// The login flow: the local servers start as their own process with the sample table set as their content
    /// (paced so the bar is seen moving), unless the command line or the settings name the web API; the login talks
    /// to the web port they report.
    /// </summary>
    private static int RunLoginFlow(HostOptions options, string[] serverArgs, int contentPace)
    {
        try
        {
            return RunWindow(options, _ => StartLoginRoad(serverArgs, contentPace));
        }
        finally
        {
            OnlineRaceRoad.StopServers();
        }
    }

    /// <summary>
    /// Starts the login road in the running window: the servers the command line names, else the settings' web API,
    /// else the local servers as their own process. The caller stops the local servers when the window closes.
    /// </summary>
    public static void StartLoginRoad(string[] serverArgs, int contentPace)
    {
        Task<LocalServerProcess>? servers = null;
        Game.Net.WebApiSettings? web = null;
        if (OnlineServers is { } named)
        {
            web = Game.Net.WebApiSettings.Load() with { Host = named.WebHost, Port = named.WebPort };
            // A second client of local servers another game started: their voice peer and identity service.
            if (named.VoicePort > 0) Game.Lobby.Social.VoiceSettings.LoopbackPort = named.VoicePort;
            if (named.IdentityPort > 0) Game.PublisherSdk.Core.ZunConfigSO.BaseUrlOverride = $"http://127.0.0.1:{named.IdentityPort}";
        }
        else if (!Settings.HasKey(Game.Net.WebApiSettings.HostKey))
        {
            // A newcomer's lobby has sample friends, friend requests and a blocked player to look at.
            servers = OnlineRaceRoad.StartServers([
                "--content", SampleTables.Folder, "--sample-social",
                "--content-pace", contentPace.ToString(System.Globalization.CultureInfo.InvariantCulture),
                .. serverArgs]);
        }

        Desktop.LoginScene.Start(servers, web);
    }

    /// <summary>The settings file of a run: the one the command line names, else the user's settings file.</summary>
    private static void OpenSettings(string? path)
    {
        var store = Settings.UseFile(path);
        StartNotices.Check(store, Device.SystemInfo.PersistentDataPath);
    }

    /// <summary>
    /// Takes "SWITCH SECONDS" (0 or more) off the command line; <paramref name="absent"/> without the switch. False, with
    /// the message written, when the number is missing or bad.
    /// </summary>
    private static bool TakeSeconds(List<string> rest, string name, float absent, TextWriter error, out float seconds)
    {
        seconds = absent;
        int at = rest.IndexOf(name);
        if (at < 0) return true;
        if (at + 1 >= rest.Count || !float.TryParse(rest[at + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds)
            || !float.IsFinite(seconds) || seconds < 0f)
        {
            error.WriteLine($"{name} needs a number of seconds of 0 or more");
            return false;
        }
        rest.RemoveRange(at, 2);
        return true;
    }

    /// <summary>
    /// Takes "SWITCH VALUE" off the command line; <paramref name="value"/> is null without the switch. False, with
    /// "SWITCH needs WHAT" written, when the value is missing (or blank, unless <paramref name="allowBlank"/>).
    /// </summary>
    private static bool TakeValue(List<string> rest, string name, string what, TextWriter error, out string? value, bool allowBlank = true)
    {
        value = null;
        int at = rest.IndexOf(name);
        if (at < 0) return true;
        if (at + 1 >= rest.Count || (!allowBlank && string.IsNullOrWhiteSpace(rest[at + 1])))
        {
            error.WriteLine($"{name} needs {what}");
            return false;
        }
        value = rest[at + 1];
        rest.RemoveRange(at, 2);
        return true;
    }

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Opens the window and builds the first scene. The sample sound set's option template is registered first, once
    /// for every road (start menu, login, races, drive): without it nothing of a race or the login can be heard. The
    /// start's notices (settings reset, data folder not writable) come as toasts in the first scene.
    /// </summary>
    private static int RunWindow(HostOptions options, Action<EngineRuntime> build) => DesktopHost.Run(options, runtime =>
    {
        SampleSounds.RegisterTemplate();
        build(runtime);
        StartNotices.ShowWhenReady();
    });

    /// <summary>Reads the command line and runs the chosen scene; help and errors go to the given writers.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>(args);
        bool demo = rest.Remove(DemoSwitch);
        bool effects = rest.Remove(EffectsSwitch);
        bool drive = rest.Remove(DriveSwitch);
        bool worldItems = rest.Remove(WorldItemsSwitch);
        bool testRace = rest.Remove(TestRaceSwitch);
        int tutorial = -1;
        int tutorialAt = rest.IndexOf(TutorialSwitch);
        if (tutorialAt >= 0)
        {
            tutorial = 0;
            if (tutorialAt + 1 < rest.Count && int.TryParse(rest[tutorialAt + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                tutorial = n;
                rest.RemoveAt(tutorialAt + 1);
            }
            rest.RemoveAt(tutorialAt);
        }
        bool auto = rest.Remove(AutoSwitch);
        int watch = -1;
        int watchAt = rest.IndexOf(WatchSwitch);
        if (watchAt >= 0)
        {
            if (watchAt + 1 >= rest.Count || !int.TryParse(rest[watchAt + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out watch)
                || watch > TestRaceScene.Rivals)
            {
                error.WriteLine($"{WatchSwitch} needs a racer number from 0 to {TestRaceScene.Rivals}");
                return 2;
            }
            rest.RemoveRange(watchAt, 2);
        }
        if (!TakeSeconds(rest, RespawnSwitch, -1f, error, out float respawnAfter)) return 2;
        int seedAt = rest.IndexOf(SeedSwitch);
        if (seedAt >= 0)
        {
            if (seedAt + 1 >= rest.Count || !int.TryParse(rest[seedAt + 1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var seed))
            {
                error.WriteLine($"{SeedSwitch} needs a whole number (the race's random seed)");
                return 2;
            }
            TestRaceScene.Seed = seed;
            rest.RemoveRange(seedAt, 2);
        }
        bool itemRace = rest.Remove(ItemRaceSwitch);
        TestRaceScene.TeamRace = rest.Remove(TeamRaceSwitch);
        bool itemPanel = rest.Remove(ItemPanelSwitch);
        bool trackViewer = rest.Remove(TrackViewerSwitch);
        bool boostShow = rest.Remove(BoostShowSwitch);
        int weatherAt = rest.IndexOf(WeatherSwitch);
        if (weatherAt >= 0)
        {
            if (weatherAt + 1 >= rest.Count || !Enum.TryParse<Game.Protocol.Enums.WeatherType>(rest[weatherAt + 1], ignoreCase: true, out var weather)
                || weather is Game.Protocol.Enums.WeatherType.None or Game.Protocol.Enums.WeatherType.End || !Enum.IsDefined(weather))
            {
                error.WriteLine($"{WeatherSwitch} needs one of day, sunset, night, rain");
                return 2;
            }
            Sample.TrackGenerator.WeatherOverride = (int)weather;
            rest.RemoveRange(weatherAt, 2);
        }
        bool uiSample = rest.Remove(UiSampleSwitch);
        int sdkAt = rest.IndexOf(SdkScreensScene.Switch);
        string? sdkStage = null;
        string sdkLanguage = "en";
        if (sdkAt >= 0)
        {
            bool named = sdkAt + 1 < rest.Count && !rest[sdkAt + 1].StartsWith("--", StringComparison.Ordinal);
            sdkStage = named ? rest[sdkAt + 1] : "login";
            if (named) rest.RemoveAt(sdkAt + 1);
            rest.RemoveAt(sdkAt);
            int languageAt = rest.IndexOf("--sdk-language");
            if (languageAt >= 0 && languageAt + 1 < rest.Count)
            {
                sdkLanguage = rest[languageAt + 1];
                rest.RemoveRange(languageAt, 2);
            }
            if (!SdkScreensScene.IsKnown(sdkStage))
            {
                error.WriteLine($"unknown SDK screen '{sdkStage}'; known: {string.Join(", ", SdkScreensScene.Stages)}");
                return 2;
            }
        }
        int galleryAt = rest.IndexOf(UiGallerySwitch);
        string? gallery = galleryAt >= 0 ? UiGalleryScene.TakeStage(rest, galleryAt) : null;
        if (gallery is not null && !UiGalleryScene.IsKnown(gallery))
        {
            error.WriteLine($"unknown gallery stage '{gallery}'; known: tour, {string.Join(", ", UiGalleryScene.Stages)}");
            return 2;
        }
        bool startMenu = rest.Remove(StartMenuSwitch);
        bool login = rest.Remove(LoginSwitch);
        bool nextTutorial = rest.Remove(NextTutorialSwitch);
        if (!TakeValue(rest, SettingsSwitch, "a file", error, out string? settingsFile, allowBlank: false)) return 2;
        if (!TakeSeconds(rest, FinishAfterSwitch, TutorialRoad.DefaultFinishAfter, error, out float finishAfter)) return 2;
        if (!TakeValue(rest, CameraShotSwitch, "a folder", error, out string? cameraShot)) return 2;
        bool previewPath = rest.Remove(PreviewPathSwitch);
        bool preview = rest.Remove(PreviewSwitch);
        bool showroom = rest.Remove(ShowroomSwitch);
        bool lobby3D = rest.Remove(Lobby3DScene.Switch);
        if (!TakeValue(rest, DecalCheckSwitch, "a folder", error, out string? decalCheck)) return 2;
        bool onlineRace = rest.Remove(OnlineRaceSwitch);
        bool autoDrive = rest.Remove(AutoDriveSwitch);
        LocalServerProcess.KeepAccounts = !rest.Remove(FreshServersSwitch);
        OnlineServers = null;
        int serversAt = rest.IndexOf(ServersSwitch);
        if (serversAt >= 0)
        {
            OnlineServers = serversAt + 1 < rest.Count ? Desktop.OnlineServers.Parse(rest[serversAt + 1]) : null;
            if (OnlineServers is null)
            {
                error.WriteLine($"{ServersSwitch} needs web=HOST:PORT,battle=HOST:PORT");
                return 2;
            }
            rest.RemoveRange(serversAt, 2);
        }
        if (!TakeValue(rest, StageShotsSwitch, "a folder", error, out string? stageShots)) return 2;
        OnlineRaceProbe.LapEvery = 0f;
        int lapAt = rest.IndexOf(LapEverySwitch);
        if (lapAt >= 0)
        {
            if (lapAt + 1 >= rest.Count || !float.TryParse(rest[lapAt + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var every) || !(every > 0f))
            {
                error.WriteLine($"{LapEverySwitch} needs seconds above 0");
                return 2;
            }
            OnlineRaceProbe.LapEvery = every;
            rest.RemoveRange(lapAt, 2);
        }
        if (!TakeValue(rest, ServerArgsSwitch, "the servers' options", error, out string? serverOptions)) return 2;
        string[] serverArgs = serverOptions?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
        // The track info carries no lap count for a matched race: the game races its track's laps whatever the servers count.
        if (serverArgs.Contains("--laps"))
            error.WriteLine("note: the servers' --laps changes only what the battle server counts; the game races the track's laps "
                + "and is retired if the server ends the race first (a custom room's laps reach the game)");
        int botsAt = rest.IndexOf(BotsSwitch);
        if (botsAt >= 0)
        {
            if (botsAt + 1 >= rest.Count || !int.TryParse(rest[botsAt + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var bots)
                || bots > 64)
            {
                error.WriteLine($"{BotsSwitch} needs a number of bots from 0 to 64");
                return 2;
            }
            serverArgs = [.. serverArgs, "--bots", rest[botsAt + 1]];
            rest.RemoveRange(botsAt, 2);
        }
        int contentPace = DefaultContentPace;
        int paceAt = rest.IndexOf(ContentPaceSwitch);
        if (paceAt >= 0)
        {
            if (paceAt + 1 >= rest.Count || !int.TryParse(rest[paceAt + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out contentPace)
                || contentPace > 60_000)
            {
                error.WriteLine($"{ContentPaceSwitch} needs milliseconds from 0 to 60000");
                return 2;
            }
            rest.RemoveRange(paceAt, 2);
        }
        byte spectateMode = 0;
        int spectateAt = rest.IndexOf(SpectateSwitch);
        bool spectate = spectateAt >= 0;
        if (spectate)
        {
            rest.RemoveAt(spectateAt);
            if (spectateAt < rest.Count && byte.TryParse(rest[spectateAt], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out var mode))
            {
                spectateMode = mode;
                rest.RemoveAt(spectateAt);
            }
        }
        var track = TrackView.TakeTrackArgument(rest);
        if (track is not null && !TrackView.IsKnown(track))
        {
            error.WriteLine($"unknown track '{track}'; known: {string.Join(", ", TrackGenerator.SceneNames)}");
            return 2;
        }
        if (!HostOptions.TryParse(rest, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(Usage);
            return 0;
        }
        Log.Info("starting");
        OpenSettings(settingsFile);
        if (track is not null) return RunWindow(options, _ => TrackView.Build(track));
        if (gallery is not null) return RunWindow(options, _ => UiGalleryScene.Build(gallery));
        if (sdkStage is not null) return RunWindow(options, _ => SdkScreensScene.Build(sdkStage, sdkLanguage));
        if (uiSample)
        {
            return RunWindow(options, _ =>
            {
                DemoScene.Build();
                UiSampleScreen.Build();
                ContentShowcase.Build();
                UiSampleScreen.ShowPopupSample();
            });
        }
        if (demo)
        {
            return RunWindow(options, _ =>
            {
                DemoScene.Build();
                if (cameraShot is not null) CameraShot.Build(cameraShot);
            });
        }
        if (effects) return RunWindow(options, _ => EffectsScene.Build());
        if (drive) return RunWindow(options, _ => DriveScene.Build());
        if (worldItems) return RunWindow(options, _ => WorldItemScene.Build());
        if (preview) return RunWindow(options, _ => TrackPreviewScene.Build());
        if (previewPath) return RunWindow(options, _ => PreviewPathScene.Build());
        if (showroom) return RunWindow(options, _ => ShowroomScene.Build());
        if (lobby3D) return RunWindow(options, _ => Lobby3DScene.Build());
        if (decalCheck is not null) return RunWindow(options, _ => DecalCheck.Build(decalCheck));
        if (tutorial >= 0)
        {
            return RunWindow(options, _ =>
            {
                DesktopScenes.Register();
                SceneSystem.Load(LoginScene);
                // A scripted newcomer with a frame bound ends the program once back in the start menu.
                TutorialRoad.StartFromMenu(new(tutorial, auto, cameraShot, finishAfter, QuitWhenBack: auto && options.Frames is not null, nextTutorial));
            });
        }
        if (testRace || spectate)
        {
            return RunWindow(options, _ =>
            {
                DesktopScenes.Register(); // the way back after the race (lobby, login scene)
                TestRaceScene.Start(itemRace ? Game.Protocol.Enums.RaceType.Item : Game.Protocol.Enums.RaceType.Speed,
                    boostShow, cameraShot, auto, watch, respawnAfter, spectate, spectateMode, itemPanel, trackViewer);
            });
        }
        if (autoDrive) Game.App.GameOptionController.IntValueSource = t => t == Game.App.GameOptionController.OptionType.DrivingAssistance ? 1 : t == Game.App.GameOptionController.OptionType.Vibration ? 1 : 0;
        OnlineServers ??= Desktop.OnlineServers.FromSettings();
        if (login || (!startMenu && !onlineRace && !TutorialRoad.IsFreshInstall)) return RunLoginFlow(options, serverArgs, contentPace);
        // A fresh install opens the start menu with the tutorial first; its log-in entry goes on to the login road.
        bool newcomer = !startMenu && !onlineRace;
        StartMenu.LoginRoad = newcomer ? () => StartLoginRoad(serverArgs, contentPace) : null;
        // The menu's tutorial entry: a scripted newcomer with --auto (its stage shots into the camera-shot folder).
        TutorialRoad.MenuRoad = new(0, auto, cameraShot, finishAfter, auto && options.Frames is not null);
        // The local servers start as their own process with the window, unless other servers are named (the
        // newcomer's menu starts them only when asked to log in).
        if (OnlineServers is null && !newcomer) OnlineRaceRoad.StartServers(serverArgs);
        try
        {
            return RunWindow(options, _ =>
            {
                DesktopScenes.Register();
                SceneSystem.Load(LoginScene);
                if (stageShots is not null) StageShots.Start(stageShots);
                if (onlineRace) OnlineRaceRoad.Start(OnlineServers);
            });
        }
        finally
        {
            OnlineRaceRoad.StopServers();
        }
    }
}

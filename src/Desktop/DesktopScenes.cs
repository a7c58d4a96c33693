using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Race.Session;
using Game.Race.Sound;
using Sample;

namespace Desktop;

/// <summary>
/// The scenes of the desktop game under their addresses: the session's empty, loading and lobby scenes, the built-in
/// login scene (the start menu) and one race scene per generated track (the track, the race camera, the race scene's
/// start-up and the debug overlay). A return to the login scene goes there at once. Main thread.
/// </summary>
public static class DesktopScenes
{
    private static bool _loginHooked;

    public static void Register()
    {
        SessionScenes.Register();
        LoadingHudTemplate.Install();
        SampleLobby3D.RegisterAll();
        SceneSystem.Register(Program.LoginScene, _ => StartMenu.Build());
        RegisterTracks();
        if (_loginHooked) return;
        _loginHooked = true;
        GameManager.LoginSceneRequested += LoadLoginScene;
    }

    /// <summary>The login flow takes over the login scene (its game manager loads it): the start menu's return is unhooked.</summary>
    public static void UnhookLoginScene()
    {
        GameManager.LoginSceneRequested -= LoadLoginScene;
        _loginHooked = false;
    }

    private static void LoadLoginScene() => LoadingSceneController.LoadScene(LoadingSceneController.SCENE_LOGIN, true);

    /// <summary>One race scene per generated track under its address.</summary>
    public static void RegisterTracks()
    {
        SessionScenes.RegisterTrack(TrackGenerator.SampleTrackScene, () => { GameLayerMatrix.Apply(); TrackGenerator.BuildSampleTrack(); }, AddRace);
        SessionScenes.RegisterTrack(TrackGenerator.OvalTrackScene, () => { GameLayerMatrix.Apply(); TrackGenerator.BuildOvalTrack(); }, AddRace);
    }

    /// <summary>
    /// What every race road reads first (once): the racer models, the HUD pictures and profile pictures, the sample table set, the constants, the texts and
    /// the sound rows. The login flow reads its downloaded tables itself; a road that comes after it keeps them.
    /// </summary>
    public static void LoadRaceTables()
    {
        RaceModelTemplates.RegisterAll();
        SampleHudAtlases.RegisterInGame();
        SampleProfilePictures.Register();
        if (!DataTableManager.Instance.IsContains(nameof(VehicleDataTable)))
        {
            var load = SampleTables.LoadTableSet(DataTableManager.Instance);
            if (!load.Success) Log.Error($"the sample table set did not load (stopped at {load.FailedTable}); the race cannot be built");
        }

        if (!ConstantManager.Instance.IsInitialized) ConstantManager.Instance.Initialize();
        // The loading page and the HUD show the set's texts, not their keys.
        if (!LocalizationManager.Instance.IsReadied) LocalizationManager.Instance.Initialize();
        // A road that skipped the start-up still registers the bundled content, so a template the race asks for and
        // nobody made answers "none" (with its error line) at once instead of waiting for a registration.
        if (!AddressableAssetLoader.Instance.IsReadied) AddressableAssetLoader.Instance.InitializeLocal().Forget();
        PrepareSound();
    }

    /// <summary>
    /// The sound manager with the sound rows of the loaded tables and the narrator's data, each read once: every road
    /// (start menu, tutorial, test race, online race, drive) plays its engines, boosts and voices through them. The
    /// option template is registered at program start (<see cref="Program"/>).
    /// </summary>
    public static void PrepareSound()
    {
        if (SoundManager.Instance is { SoundOptionCount: 0 } sound) _ = sound.InitTable();
        if (NarratorManager.Instance is { Data: null } narrator) _ = narrator.InitData();
    }

    private static void AddRace()
    {
        LoadRaceTables();
        var camera = RaceCameraRig.Create(new Color(0.53f, 0.71f, 0.9f));
        var host = new SceneObject(nameof(RaceScene));
        host.AddComponent<RaceScene>();
        // The tutorial and the online race are a player's: no developer state in the corner.
        var overlay = host.AddComponent<RaceDebugOverlay>();
        overlay.Camera = camera;
        overlay.ShowState = false;
        host.AddComponent<OnlineRaceProbe>();
    }
}

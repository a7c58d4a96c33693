using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Race.Session;
using Game.Race.Sound;
using Sample;

namespace Desktop;

/// <summary>
/// The desktop's pieces of its race scenes: what an offline race flow reads before its first race (tables, texts,
/// sounds) and the race part of a track scene the loading scene opens (the race camera, the race scene's
/// start-up, the debug overlay and the online probe). The program registers the scenes. Main thread.
/// </summary>
public static class DesktopScenes
{
    /// <summary>
    /// What an offline race flow (tutorial, test race, the start menu's online race) reads before its first race, and a
    /// show piece that shows table rows before it is built, once a run (<see cref="DesktopComposition"/> calls it, the
    /// one step that reads the sample tables): the sample table set, the constants, the texts, the asset
    /// loader's bundled set and the sound rows. The login flow reads its downloaded tables itself; a flow that comes
    /// after it keeps them. The models and pictures races show are the sample content the composition registers at start.
    /// </summary>
    public static void LoadRaceTables()
    {
        if (!DataTableManager.Instance.IsContains(nameof(VehicleDataTable)))
        {
            var load = SampleTables.LoadTableSet(DataTableManager.Instance);
            if (!load.Success) Log.Error($"the sample table set did not load (stopped at {load.FailedTable}); the race cannot be built");
        }

        if (!ConstantManager.Instance.IsInitialized) ConstantManager.Instance.Initialize();
        // The loading page and the HUD show the set's texts, not their keys.
        if (!LocalizationManager.Instance.IsReadied) LocalizationManager.Instance.Initialize();
        // A flow that skipped the start-up still knows the app's content folders and registers the bundled content,
        // so a template the race asks for and nobody made answers "none" (with its error line) at once instead of
        // waiting for a registration.
        AssetStartup.ConfigureContent();
        if (!AddressableAssetLoader.Instance.IsReadied) AddressableAssetLoader.Instance.InitializeLocal().Forget();
        PrepareSound();
    }

    /// <summary>
    /// The sound manager with the sound rows of the loaded tables and the narrator's data, each read once: every flow
    /// (start menu, tutorial, test race, online race, drive) plays its engines, boosts and voices through them. The
    /// option template is registered at program start (<see cref="DesktopComposition"/>).
    /// </summary>
    public static void PrepareSound()
    {
        if (SoundManager.Instance is { SoundOptionCount: 0 } sound) _ = sound.InitTable();
        if (NarratorManager.Instance is { Data: null } narrator) _ = narrator.InitData();
    }

    /// <summary>
    /// The race part of a track scene: camera, the race scene object, the overlay (no developer state) and the online
    /// probe, which reports a lap of the player's car every <paramref name="lapEvery"/> seconds (0: never).
    /// </summary>
    public static void AddRace(float lapEvery = 0f)
    {
        var camera = RaceCameraRig.Create(new Color(0.53f, 0.71f, 0.9f));
        var host = new SceneObject(nameof(RaceScene));
        host.AddComponent<RaceScene>();
        // The tutorial and the online race are a player's: no developer state in the corner.
        var overlay = host.AddComponent<RaceDebugOverlay>();
        overlay.Camera = camera;
        overlay.ShowState = false;
        host.AddComponent<OnlineRaceProbe>().LapEvery = lapEvery;
    }
}

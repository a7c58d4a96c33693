using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Session;
using Sample;

namespace Desktop;

/// <summary>
/// An offline test race on the generated sample track: the player's car of the sample table set against four rivals,
/// the race camera's chase point, the keyboard controls and the race debug overlay (state and countdown until the race HUD exists).
/// Back to the start menu when the race is left or a few seconds after its ending.
/// </summary>
public static class TestRaceScene
{
    /// <summary>The sample set's row of the generated sample track.</summary>
    public const int SampleTrackRow = 101;

    /// <summary>Computer rivals of the test race.</summary>
    public const int Rivals = 4;

    /// <param name="autoPlayer">The player's car drives itself (auto handling on once it exists).</param>
    /// <param name="watch">The racer the camera follows from the start; none when negative.</param>
    /// <param name="respawnAfter">Seconds of racing after which the player's car respawns; never when negative.</param>
    /// <param name="spectate">The race is watched as a spectator: the avatar drives as one more computer racer.</param>
    /// <param name="cameraMode">The spectator camera mode from the start; 0 keeps the chase camera.</param>
    /// <param name="trackViewer">No race: the race camera flies along the road under the up and down arrows.</param>
    public static void Start(RaceType raceType = RaceType.Speed, bool boostShow = false, string? shotFolder = null,
        bool autoPlayer = false, int watch = -1, float respawnAfter = -1f, bool spectate = false, byte cameraMode = 0, bool itemPanel = false,
        bool trackViewer = false)
    {
        TrackGenerator.Load();
        Build(raceType, boostShow, shotFolder, spectate, cameraMode, itemPanel, trackViewer);
        if (trackViewer) return;
        if (!autoPlayer && watch < 0 && respawnAfter < 0f) return;
        var view = new SceneObject(nameof(ScriptedRaceView)).AddComponent<ScriptedRaceView>();
        view.AutoPlayer = autoPlayer;
        view.WatchIndex = watch;
        view.RespawnAfter = respawnAfter;
    }

    /// <summary>The test race is a team race (<c>--team</c>): the player and every second rival Blue, the others Red.</summary>
    public static bool TeamRace { get; set; }

    /// <summary>The test race's random seed (<c>--seed N</c>): the same seed repeats the race; none draws one (the log names it).</summary>
    public static int? Seed { get; set; }

    /// <summary>Adds the race to the loaded track scene.</summary>
    public static void Build(RaceType raceType = RaceType.Speed, bool boostShow = false, string? shotFolder = null, bool spectate = false,
        byte cameraMode = 0, bool itemPanel = false, bool trackViewer = false)
    {
        DesktopScenes.LoadRaceTables();
        SampleHudAtlases.Register();
        var chase = RaceCameraRig.Create(new Color(0.53f, 0.71f, 0.9f));
        // The start-count and goal-in shots come with the track (the preview flight is not flown in a test race).

        var host = new SceneObject("RaceTestScene");
        host.SetActive(false);
        var scene = host.AddComponent<RaceTestScene>();
        scene.TrackSerial = SampleTrackRow;
        scene._raceType = raceType;
        scene.ShowItemTestPanel = itemPanel;
        scene._trackViewer = trackViewer;
        scene.Seed = Seed;
        if (boostShow) host.AddComponent<BoostShowcase>().ShotFolder = shotFolder;
        if (boostShow && raceType == RaceType.Item) host.AddComponent<ItemHudShowcase>().ShotFolder = shotFolder;
        if (boostShow && raceType == RaceType.Item)
        {
            host.AddComponent<AimHudShowcase>().ShotFolder = shotFolder;
            host.AddComponent<ScreenFxShowcase>().ShotFolder = shotFolder;
        }
        scene._avatarPlayerInfo = Racer(0);
        for (int i = 0; i < Rivals; i++) scene._enemyInfoList.Add(Racer(i + 1));
        if (TeamRace)
        {
            scene._modeType = RaceMatchType.Team;
            scene._avatarPlayerInfo.Team = TeamType.Blue;
            for (int i = 0; i < scene._enemyInfoList.Count; i++) scene._enemyInfoList[i].Team = i % 2 == 0 ? TeamType.Red : TeamType.Blue;
        }
        scene.Spectate = spectate;
        if (spectate)
        {
            scene._enemyInfoList.Add(Racer(Rivals + 1));
            var controls = host.AddComponent<SpectatorControls>();
            controls.Camera = chase;
            controls.StartMode = cameraMode;
        }
        host.AddComponent<RaceDebugOverlay>().Camera = chase;
        host.AddComponent<PodiumView>().ShotFolder = shotFolder;
        host.SetActive(true);
    }

    /// <summary>The sample set's five drivers, one per racer in turn; each racer is named after its driver.</summary>
    private static RaceTestScene.PlayerInfo Racer(int n) =>
        new() { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem + n % SampleTables.SetDrivers };
}

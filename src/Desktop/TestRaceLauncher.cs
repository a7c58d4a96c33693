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
public static class TestRaceLauncher
{
    /// <summary>The account a spectator watches the test race under: none of the racers'.</summary>
    public const long SpectatorAccount = 100;

    /// <summary>Computer rivals of the test race.</summary>
    public const int Rivals = 4;

    /// <summary>How a test race runs; the defaults are a plain speed race driven by the player.</summary>
    public sealed record Setup
    {
        public RaceType RaceType { get; init; } = RaceType.Speed;

        /// <summary>A scripted player shows the boosts (and, in an item race, the item HUD, the aim and the screen effects).</summary>
        public bool BoostShow { get; init; }

        /// <summary>Where the shows and the boards write their pictures; none when null.</summary>
        public string? ShotFolder { get; init; }

        /// <summary>The player's car drives itself (auto handling on once it exists).</summary>
        public bool AutoPlayer { get; init; }

        /// <summary>The racer the camera follows from the start; none when negative.</summary>
        public int Watch { get; init; } = -1;

        /// <summary>Seconds of racing after which the player's car respawns; never when negative.</summary>
        public float RespawnAfter { get; init; } = -1f;

        /// <summary>The race is watched as a spectator: the avatar, a player without a client here, is handed to the computer at the start.</summary>
        public bool Spectate { get; init; }

        /// <summary>The spectator camera mode from the start; 0 keeps the chase camera.</summary>
        public byte CameraMode { get; init; }

        /// <summary>The developer's item test panel, and beside the start grid the developer corner of test behaviours (<see cref="TestBehaviourStage"/>).</summary>
        public bool ItemPanel { get; init; }

        /// <summary>No race: the race camera flies along the road under the up and down arrows.</summary>
        public bool TrackViewer { get; init; }

        /// <summary>A team race: the player and every second rival Blue, the others Red.</summary>
        public bool TeamRace { get; init; }

        /// <summary>The race's random seed: the same seed repeats the race; none draws one (the log names it).</summary>
        public int? Seed { get; init; }

        /// <summary>Seconds between confirmed laps of the player's car (a scripted run to the boards); 0 none.</summary>
        public float LapEvery { get; init; }
    }

    /// <summary>Opens the generated sample track (its scene registered by the program) and adds the race as <paramref name="setup"/> says.</summary>
    public static void Start(Setup setup)
    {
        TrackGenerator.Open();
        Build(setup);
        if (setup.TrackViewer) return;
        if (!setup.AutoPlayer && setup.Watch < 0 && setup.RespawnAfter < 0f) return;
        var view = new SceneObject(nameof(ScriptedRaceView)).AddComponent<ScriptedRaceView>();
        view.AutoPlayer = setup.AutoPlayer;
        view.WatchIndex = setup.Watch;
        view.RespawnAfter = setup.RespawnAfter;
    }

    /// <summary>Adds the race to the loaded track scene.</summary>
    public static void Build(Setup setup)
    {
        var (raceType, boostShow, shotFolder, spectate, cameraMode, itemPanel, trackViewer) =
            (setup.RaceType, setup.BoostShow, setup.ShotFolder, setup.Spectate, setup.CameraMode, setup.ItemPanel, setup.TrackViewer);
        var chase = RaceCameraRig.Create(new Color(0.53f, 0.71f, 0.9f));
        // The start-count and goal-in shots come with the track (the preview flight is not flown in a test race).

        // The race's draws repeat from the seed; the player is account 0 of the test race, a spectator an account
        // that does not race.
        RaceSeed.Begin(setup.Seed);
        Game.ClientState.UserData.Instance.AccountSN = spectate ? SpectatorAccount : 0;
        var host = new SceneObject("RaceTestScene");
        host.SetActive(false);
        var scene = host.AddComponent<RaceTestScene>();
        scene._raceType = raceType;
        scene._trackViewer = trackViewer;
        // The battle server's part (laps, flag, result, cubes), as the race would hear it online.
        host.AddComponent<StandInBattleServer>().LapEvery = setup.LapEvery;
        if (boostShow) host.AddComponent<BoostShowcase>().ShotFolder = shotFolder;
        if (boostShow && raceType == RaceType.Item) host.AddComponent<ItemHudShowcase>().ShotFolder = shotFolder;
        if (boostShow && raceType == RaceType.Item)
        {
            host.AddComponent<AimHudShowcase>().ShotFolder = shotFolder;
            host.AddComponent<ScreenFxShowcase>().ShotFolder = shotFolder;
        }
        scene._avatarPlayerInfo = Racer(0);
        for (int i = 0; i < Rivals; i++) scene._enemyInfoList.Add(Racer(i + 1));
        if (setup.TeamRace)
        {
            scene._modeType = RaceMatchType.Team;
            scene._avatarPlayerInfo.Team = TeamType.Blue;
            for (int i = 0; i < scene._enemyInfoList.Count; i++) scene._enemyInfoList[i].Team = i % 2 == 0 ? TeamType.Red : TeamType.Blue;
        }
        if (spectate)
        {
            scene._enemyInfoList.Add(Racer(Rivals + 1));
            var controls = host.AddComponent<SpectatorControls>();
            controls.Camera = chase;
            controls.StartMode = cameraMode;
        }
        if (itemPanel)
        {
            Game.Race.Items.TrackItemTestPanel.Build();
            TestBehaviourStage.Build();
        }
        host.AddComponent<RaceDebugOverlay>().Camera = chase;
        var podium = host.AddComponent<PodiumView>();
        podium.ShotFolder = shotFolder;
        host.SetActive(true);
    }

    /// <summary>The sample set's five drivers, one per racer in turn.</summary>
    private static RaceTestScene.PlayerInfo Racer(int n) =>
        new() { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem + n % SampleTables.SetDrivers };
}

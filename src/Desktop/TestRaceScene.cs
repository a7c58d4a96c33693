using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Session;
using Sample;

namespace Desktop;

/// <summary>
/// An offline test race on the generated sample track: the player's car of the sample table set against two rivals,
/// the race camera's chase point, the keyboard controls and the race debug overlay (state and countdown until the race HUD exists).
/// Back to the start menu when the race is left or a few seconds after its ending.
/// </summary>
public static class TestRaceScene
{
    /// <summary>The sample set's row of the generated sample track.</summary>
    public const int SampleTrackRow = 101;

    public static void Start(RaceType raceType = RaceType.Speed, bool boostShow = false, string? shotFolder = null)
    {
        TrackGenerator.Load();
        Build(raceType, boostShow, shotFolder);
    }

    /// <summary>Adds the race to the loaded track scene.</summary>
    public static void Build(RaceType raceType = RaceType.Speed, bool boostShow = false, string? shotFolder = null)
    {
        RaceModelTemplates.RegisterAll();
        if (!DataTableManager.Instance.IsContains(nameof(VehicleDataTable)))
        {
            var load = SampleTables.LoadTableSet(DataTableManager.Instance);
            if (!load.Success) Log.Error($"the sample table set did not load (stopped at {load.FailedTable}); the race cannot be built");
        }

        ConstantManager.Instance.Initialize();
        var chase = RaceCameraRig.Create(new Color(0.53f, 0.71f, 0.9f));

        var host = new SceneObject("RaceTestScene");
        host.SetActive(false);
        var scene = host.AddComponent<RaceTestScene>();
        scene.TrackSerial = SampleTrackRow;
        scene._raceType = raceType;
        if (boostShow) host.AddComponent<BoostShowcase>().ShotFolder = shotFolder;
        scene._avatarPlayerInfo = Racer();
        scene._enemyInfoList.Add(Racer());
        scene._enemyInfoList.Add(Racer());
        host.AddComponent<RaceDebugOverlay>().Camera = chase;
        host.SetActive(true);
    }

    private static RaceTestScene.PlayerInfo Racer() => new() { VehicleNo = SampleTables.SetCarItem, DriverNo = SampleTables.SetDriverItem };
}

using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Session.TutorialDataContainer;

namespace Sample;

/// <summary>
/// The bundled "Tutorials" container on the sample track: a standing-start tutorial (the first a new player meets)
/// and a rolling-start one, each with three rivals that cap their speed along the race, the player's first pick-ups,
/// weighted rival pick-ups, two scripted events (a trap and a hit) and an answer to a shield. Rows are those of the
/// sample table set.
/// </summary>
public static class SampleTutorials
{
    public const int TrackRow = 101, ItemSoloMode = 1, ProfilePool = 1;
    public const int SharkMissile = 104, RubberDuck = 105, IceCube = 106, Shield = 107, CricketBat = 110, Thunderbolt = 118, Banana = 123;

    /// <summary>Installs the container as the tutorial's source and the sample's items answering a shield.</summary>
    public static void Register()
    {
        TutorialContainer.Source = Build;
        TutorialManager.AllowAttackOnDefenseItems = [SharkMissile, CricketBat];
    }

    public static TutorialContainer Build() => new() { Tutorials = [StandingStart(), RollingStart()] };

    public static TutorialDataContainer StandingStart() => new()
    {
        Name = "Standing start",
        RaceTrackSN = TrackRow, RaceModeSN = ItemSoloMode, IsRunningStart = false,
        UseCountdownAtFinish = true, RemoveLobbyButton = true,
        EnemyProfilePoolSN = ProfilePool, EnemyDriverPool = [3002, 3003, 3004],
        EnemyVehicleList = Rivals(),
        EnemyMaxSpeedLimitData = [new EnemyMaxSpeedLimit(5f, 80f), new EnemyMaxSpeedLimit(50f, 90f), new EnemyMaxSpeedLimit(85f, 100f)],
        UserTrackItems = [SharkMissile, Shield, RubberDuck],
        EnemyTrackItems = [new() { TrackItemSN = Banana, Rate = 3 }, new() { TrackItemSN = SharkMissile, Rate = 1 }],
        EventTrackItems =
        [
            new() { TrackItemSN = Banana, TriggerLap = 0, TriggerIndex = 40, RespawnIndex = 60 },
            new() { TrackItemSN = IceCube, TriggerLap = 1, TriggerIndex = 20 },
        ],
        UseUserLockOn = false,
        AllowAttackOnDefense = true, AllowAttackOnDefenseMinDelay = 1f, AllowAttackOnDefenseMaxDelay = 3f,
    };

    public static TutorialDataContainer RollingStart() => new()
    {
        Name = "Rolling start",
        RaceTrackSN = TrackRow, RaceModeSN = ItemSoloMode, IsRunningStart = true,
        RuningStartIndex = 2, RuningStartCubeDelay = 2f, RuningStartAIDelay = 1.5f, RuningStartCamDistance = 8f, RuningStartCamSpeed = 1f,
        UseCountdownAtFinish = false, RemoveLobbyButton = false,
        EnemyProfilePoolSN = ProfilePool, EnemyDriverPool = [3002, 3005],
        EnemyVehicleList = Rivals(),
        EnemyMaxSpeedLimitData = [new EnemyMaxSpeedLimit(0f, 85f), new EnemyMaxSpeedLimit(60f, 95f)],
        UserTrackItems = [Thunderbolt, Shield, SharkMissile],
        EnemyTrackItems = [new() { TrackItemSN = SharkMissile, Rate = 2 }, new() { TrackItemSN = Banana, Rate = 1 }, new() { TrackItemSN = IceCube, Rate = 1 }],
        EventTrackItems =
        [
            new() { TrackItemSN = CricketBat, TriggerLap = 0, TriggerIndex = 70 }, // after the jump, before the crest
            new() { TrackItemSN = Banana, TriggerLap = 1, TriggerIndex = 10, RespawnIndex = 35 },
        ],
        UseUserLockOn = true,
        AllowAttackOnDefense = true, AllowAttackOnDefenseMinDelay = 0.5f, AllowAttackOnDefenseMaxDelay = 2f,
    };

    private static List<EnemyVehicleInfo> Rivals() =>
    [
        new() { VehicleSN = 1001, AILevelSN = 1, AIStatSN = 1, MaxSpeedKPH = 140, AccelerationKPH = 28 },
        new() { VehicleSN = 1002, AILevelSN = 1, AIStatSN = 1, MaxSpeedKPH = 148, AccelerationKPH = 30 },
        new() { VehicleSN = 1003, AILevelSN = 2, AIStatSN = 2, MaxSpeedKPH = 155, AccelerationKPH = 31 },
    ];
}

using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// The design data of one tutorial race: its track and mode rows, the start, the rivals with their vehicles and
/// speed limits, the player's and the rivals' pick-ups, the scripted item events and the shield answer. A design
/// asset; the tutorial manager reads it while the race runs and never changes it.
/// </summary>
public sealed class TutorialDataContainer
{
    /// <summary>A rival's weighted pick-up choice.</summary>
    public sealed class EnemyTrackItemData
    {
        public int TrackItemSN;
        public int Rate;
    }

    /// <summary>A scripted item event: due by the player's lap and target waypoint; a trap is laid at <see cref="RespawnIndex"/>.</summary>
    public sealed class EventTrackItemData
    {
        public int TrackItemSN;
        public int TriggerLap;
        public int TriggerIndex;
        public int RespawnIndex;
    }

    /// <summary>One rival's vehicle and computer driver (entry i is user index i + 1).</summary>
    public sealed class EnemyVehicleInfo
    {
        public int VehicleSN;
        public int AILevelSN;
        public int AIStatSN;
        public int MaxSpeedKPH;
        public int AccelerationKPH;
    }

    /// <summary>A name for the menus and logs (not part of the race).</summary>
    public string Name = string.Empty;

    public int RaceTrackSN;
    public int RaceModeSN;
    public bool IsRunningStart;
    public int RuningStartIndex;
    public float RuningStartCubeDelay;
    public float RuningStartAIDelay;
    public float RuningStartCamDistance;
    public float RuningStartCamSpeed;
    public bool UseCountdownAtFinish;
    public bool RemoveLobbyButton;
    public int EnemyProfilePoolSN;
    public int[] EnemyDriverPool = [101];
    public List<EnemyVehicleInfo> EnemyVehicleList = [];
    public List<EnemyMaxSpeedLimit> EnemyMaxSpeedLimitData = [];
    public List<int> UserTrackItems = [];
    public List<EnemyTrackItemData> EnemyTrackItems = [];
    public List<EventTrackItemData> EventTrackItems = [];
    public bool UseUserLockOn;
    public bool AllowAttackOnDefense;
    public float AllowAttackOnDefenseMinDelay;
    public float AllowAttackOnDefenseMaxDelay;
}

/// <summary>The list of tutorial races, in the order a new player meets them (the asset named "Tutorials").</summary>
public sealed class TutorialContainer
{
    private sealed class State
    {
        public Func<TutorialContainer?>? Source;
    }

    public List<TutorialDataContainer> Tutorials = [];

    /// <summary>Where the container comes from (the bundled content installs it); null when there is none.</summary>
    public static Func<TutorialContainer?>? Source
    {
        get => Engine.RuntimeServices.Of<State>().Source;
        set => Engine.RuntimeServices.Of<State>().Source = value;
    }

    public static TutorialContainer? Load() => Source?.Invoke();
}

using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// The tutorial: the switch that the race code consults (<see cref="IsTutorialActive"/> and the flags of the running
/// tutorial's data), the hooks that race code calls while a tutorial race runs, and the tutorial race itself (its
/// racers, pick-ups, scripted item events, laps and result; the partial files). The manager's state lives from the
/// start of the tutorial's matchmaking until <see cref="EndTutorial"/>, which forgets all of it at once, so the next
/// access finds a fresh manager with every flag off; its per-frame step runs on an object that survives scene changes
/// for that time. Main thread only.
/// </summary>
public static partial class TutorialManager
{
    /// <summary>The name of the tutorial container asset.</summary>
    public const string TUTORIAL_CONTAINER_NAME = "Tutorials";

    private sealed class State
    {
        // Kept across tutorials (cached answers of the career and the constant).
        public bool IsDone;
        public int TutorialRaceCount;

        public bool IsTutorialActive;

        // A tutorial began and was not cleared since: the race code's tutorial calls (cube touches, received items, the
        // result boards' next-tutorial button) reach it meanwhile, even after the race switched the active flag off.
        public bool Begun;
        public bool IsTutorialMatching;
        public bool IsFirstTutorial;
        public bool IsEndedTutorialRace;
        public TutorialDataContainer? TutorialData;

        // Set directly (tests and tools), without a running tutorial.
        public bool FirstTutorialSet;

        // The rolling start of a tutorial without data (tests and tools set it).
        public bool RunningStart;

        // A season-score notice that came while a tutorial ran, held until the tutorial ends.
        public Protocol.Packet.NotifyRankingSeasonScore? CachedRankingSeasonScore;

        public CancellationTokenSource? Life;
        public TutorialRunner? Runner;
        public int TutorialIndex = -1;

        public bool IsFlowedCountdown;
        public readonly Queue<int> AcquisitionItemQ = new();
        public readonly Queue<TutorialDataContainer.EventTrackItemData> EventTrackItemQ = new();
        public readonly List<byte> FinishedUserList = [];

        // The real time before which a racer's next pick-up is refused, by user index (any number of racers).
        public readonly Dictionary<byte, float> TrackItemAcquisitionCoolTimes = [];

        // Local ids before the race scene's item manager exists (the starting cubes).
        public int PreRaceId;

        public float AcquisitionCoolTime;
        public IReadOnlyList<int> AllowAttackOnDefenseItems = DefaultAllowAttackOnDefenseItems;
    }

    private static State S => RuntimeServices.Of<State>();

    public static bool IsTutorialActive
    {
        get => S.IsTutorialActive;
        set => S.IsTutorialActive = value;
    }

    public static bool IsTutorialMatching => S is var s && s.IsTutorialActive && s.IsTutorialMatching;

    /// <summary>The first tutorial race is the one being run (its loading shows the common page).</summary>
    public static bool IsFirstTutorial
    {
        get => S is var s && ((s.IsTutorialActive && s.IsFirstTutorial) || s.FirstTutorialSet);
        set => S.FirstTutorialSet = value;
    }

    /// <summary>A tutorial race runs and its data asks for a rolling start (set only where no data is running).</summary>
    public static bool IsRunningStart
    {
        get => S is var s && s.IsTutorialActive && (s.TutorialData is { } data ? data.IsRunningStart : s.RunningStart);
        set => S.RunningStart = value;
    }

    /// <summary>A tutorial race runs with the standing countdown start.</summary>
    public static bool IsDefaultStart => S.IsTutorialActive && !IsRunningStart;

    public static bool IsEndedTutorialRace => S is var s && s.IsTutorialActive && s.IsEndedTutorialRace;

    /// <summary>The running tutorial's design data (none outside a tutorial).</summary>
    public static TutorialDataContainer? TutorialData => S.TutorialData;

    /// <summary>The player's career count of races, 0 without one.</summary>
    public static int GetTotalRaceCount() => UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total);

    /// <summary>True once the player has run the constant's number of races, or when the game uses no tutorial.</summary>
    public static bool IsTutorialDone()
    {
        var s = S;
        if (s.IsDone || GameManager.GetInstance is not { UseTutorial: true }) return true;
        if (s.TutorialRaceCount == 0 && ConstantManager.Instance.IsInitialized)
            s.TutorialRaceCount = (int)ConstantManager.Instance.GetConstant(ConstantType.TutorialBattleCount);
        s.IsDone = GetTotalRaceCount() >= s.TutorialRaceCount;
        return s.IsDone;
    }

    public static bool HasNotCompletedFirstTutorial() => GetTotalRaceCount() == 0 && GameManager.GetInstance is { UseTutorial: true };

    /// <summary>A locally simulated racer completed a lap in a tutorial race (reported before the tutorial counts it).</summary>
    public static readonly Engine.RuntimeReport<byte> UserLapNoticed = new("a simulated racer's lap noticed");

    /// <summary>The preview state's placement of the racers.</summary>
    public static void InitializeUserPosition()
    {
        if (S.TutorialData is { } data) PlaceRacers(data);
        else RaceManager.InitializeUserPosition();
    }

    /// <summary>The lap notice of a locally simulated racer, in place of the lap message.</summary>
    public static void UpdateUserLaps(byte userIndex)
    {
        UserLapNoticed.Raise(userIndex);
        if (S.TutorialData is not null) CountLaps(userIndex);
    }

    /// <summary>The season-score notice held back during the tutorial, none when nothing is held.</summary>
    public static Protocol.Packet.NotifyRankingSeasonScore? CachedRankingSeasonScore => S.CachedRankingSeasonScore;

    /// <summary>A season-score notice during the tutorial is kept until the tutorial ends.</summary>
    public static void SetRankingSeasonScore(Protocol.Packet.NotifyRankingSeasonScore notice) => S.CachedRankingSeasonScore = notice;

    /// <summary>Hands the held season score to the league, once.</summary>
    private static void ApplyCachedSeasonScore()
    {
        var s = S;
        if (s.CachedRankingSeasonScore is not { } held) return;
        s.CachedRankingSeasonScore = null;
        UserData.Instance.League.SetData(held);
    }

    /// <summary>
    /// Ends the tutorial: the kept season score goes to the league, the switch goes off, every pending wait ends and the
    /// manager's state is forgotten (the next access is a fresh manager).
    /// </summary>
    public static void EndTutorial()
    {
        ApplyCachedSeasonScore();
        Forget();
    }

    private static void Forget()
    {
        var s = S;
        s.Life?.Cancel();
        s.Life?.Dispose();
        s.Life = null;
        if (s.Runner is { } runner && EngineObject.Exists(runner)) EngineObject.Destroy(runner.SceneObject);
        ClearManager();
    }

    private static void ClearManager()
    {
        var s = S;
        s.Runner = null;
        EndBegun();
        s.IsTutorialActive = s.IsTutorialMatching = s.IsFirstTutorial = s.IsEndedTutorialRace = false;
        s.TutorialData = null;
        s.TutorialIndex = -1;
        s.RunningStart = false;
        s.FirstTutorialSet = false;
        ClearRaceState();
    }

    /// <summary>
    /// Back to a fresh manager, including the cached career answers: for a test that changed the career or the
    /// constants after the manager read them (a new runtime starts with a fresh manager anyway).
    /// </summary>
    public static void Reset()
    {
        var s = S;
        s.Life = null;
        ClearManager();
        s.CachedRankingSeasonScore = null;
        s.IsDone = false;
        s.TutorialRaceCount = 0;
        s.AcquisitionCoolTime = 0f;
        s.AllowAttackOnDefenseItems = DefaultAllowAttackOnDefenseItems;
    }
}

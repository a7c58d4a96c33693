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

    static TutorialManager() => StaticServices.Register(Reset);

    // Kept across tutorials (cached answers of the career and the constant).
    private static bool _isDone;
    private static int _tutorialRaceCount;

    private static bool _isTutorialActive;

    // A tutorial began and was not cleared since: the race code's tutorial calls (cube touches, received items, the
    // result boards' next-tutorial button) reach it meanwhile, even after the race switched the active flag off.
    private static bool _begun;
    private static bool _isTutorialMatching;
    private static bool _isFirstTutorial;
    private static bool _isEndedTutorialRace;
    private static TutorialDataContainer? _tutorialData;

    public static bool IsTutorialActive
    {
        get => _isTutorialActive;
        set => _isTutorialActive = value;
    }

    public static bool IsTutorialMatching => _isTutorialActive && _isTutorialMatching;

    /// <summary>The first tutorial race is the one being run (its loading shows the common page).</summary>
    public static bool IsFirstTutorial
    {
        get => (_isTutorialActive && _isFirstTutorial) || _firstTutorialSet;
        set => _firstTutorialSet = value;
    }

    // Set directly (tests and tools), without a running tutorial.
    private static bool _firstTutorialSet;

    // The rolling start of a tutorial without data (tests and tools set it).
    private static bool _runningStart;

    /// <summary>A tutorial race runs and its data asks for a rolling start (set only where no data is running).</summary>
    public static bool IsRunningStart
    {
        get => _isTutorialActive && (_tutorialData is { } data ? data.IsRunningStart : _runningStart);
        set => _runningStart = value;
    }

    /// <summary>A tutorial race runs with the standing countdown start.</summary>
    public static bool IsDefaultStart => _isTutorialActive && !IsRunningStart;

    public static bool IsEndedTutorialRace => _isTutorialActive && _isEndedTutorialRace;

    /// <summary>The running tutorial's design data (none outside a tutorial).</summary>
    public static TutorialDataContainer? TutorialData => _tutorialData;

    /// <summary>The player's career count of races, 0 without one.</summary>
    public static int GetTotalRaceCount() => UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total);

    /// <summary>True once the player has run the constant's number of races, or when the game uses no tutorial.</summary>
    public static bool IsTutorialDone()
    {
        if (_isDone || GameManager.GetInstance is not { UseTutorial: true }) return true;
        if (_tutorialRaceCount == 0 && ConstantManager.Instance.IsInitialized)
            _tutorialRaceCount = (int)ConstantManager.Instance.GetConstant(ConstantType.TutorialBattleCount);
        _isDone = GetTotalRaceCount() >= _tutorialRaceCount;
        return _isDone;
    }

    public static bool HasNotCompletedFirstTutorial() => GetTotalRaceCount() == 0 && GameManager.GetInstance is { UseTutorial: true };

    /// <summary>A locally simulated racer completed a lap in a tutorial race (reported before the tutorial counts it).</summary>
    public static readonly Engine.RuntimeReport<byte> UserLapNoticed = new("a simulated racer's lap noticed");

    /// <summary>The preview state's placement of the racers.</summary>
    public static void InitializeUserPosition()
    {
        if (_tutorialData is { } data) PlaceRacers(data);
        else RaceManager.InitializeUserPosition();
    }

    /// <summary>The lap notice of a locally simulated racer, in place of the lap message.</summary>
    public static void UpdateUserLaps(byte userIndex)
    {
        UserLapNoticed.Raise(userIndex);
        if (_tutorialData is not null) CountLaps(userIndex);
    }

    // A season-score notice that came while a tutorial ran, held until the tutorial ends.
    private static Protocol.Packet.NotifyRankingSeasonScore? _cachedRackingSeasonScore;

    /// <summary>The season-score notice held back during the tutorial, none when nothing is held.</summary>
    public static Protocol.Packet.NotifyRankingSeasonScore? CachedRankingSeasonScore => _cachedRackingSeasonScore;

    /// <summary>A season-score notice during the tutorial is kept until the tutorial ends.</summary>
    public static void SetRankingSeasonScore(Protocol.Packet.NotifyRankingSeasonScore notice) => _cachedRackingSeasonScore = notice;

    /// <summary>Hands the held season score to the league, once.</summary>
    private static void ApplyCachedSeasonScore()
    {
        if (_cachedRackingSeasonScore is not { } held) return;
        _cachedRackingSeasonScore = null;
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
        _life?.Cancel();
        _life?.Dispose();
        _life = null;
        if (_runner is { } runner && EngineObject.Exists(runner)) EngineObject.Destroy(runner.SceneObject);
        ClearManager();
    }

    private static void ClearManager()
    {
        _runner = null;
        EndBegun();
        _isTutorialActive = _isTutorialMatching = _isFirstTutorial = _isEndedTutorialRace = false;
        _tutorialData = null;
        _tutorialIndex = -1;
        _runningStart = false;
        _firstTutorialSet = false;
        ClearRaceState();
    }

    /// <summary>Back to a fresh manager, including the cached career answers (tests, the static reset).</summary>
    public static void Reset()
    {
        _life = null;
        ClearManager();
        _cachedRackingSeasonScore = null;
        _isDone = false;
        _tutorialRaceCount = 0;
        AcquisitionCoolTime = 0f;
        AllowAttackOnDefenseItems = _allowAttackOnDefenseItems;
    }
}

using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// The race flow: the current race state and the requests the actors make of it. Stand-in for the race session's state
/// machine: it holds the state and the few rules the actors rely on; tests drive it directly.
/// </summary>
public static class RaceManager
{
    static RaceManager() => Engine.StaticServices.Register(Reset);

    /// <summary>The race states; also the index of an actor's race-state action.</summary>
    public enum RaceState
    {
        LOADING = 0,
        PREVIEW = 1,
        START_COUNT = 2,
        START = 3,
        GOAL_IN = 4,
        FINISH = 5,
        ENDING = 6,
        EXCEPTION = 7,
    }

    private static RaceState? _current;

    /// <summary>The current race state; null before the race has one.</summary>
    public static RaceState? CurrentState => _current;

    /// <summary>The current race state (LOADING when there is none).</summary>
    public static RaceState StateType => _current ?? RaceState.LOADING;

    /// <summary>The race is in START or GOAL_IN.</summary>
    public static bool IsIngame => _current is RaceState.START or RaceState.GOAL_IN;

    public static bool IsDriving => _current is not null && IsIngame;

    /// <summary>A race state is current and it is past START_COUNT.</summary>
    public static bool IsGameStarting => _current is { } s && s > RaceState.START_COUNT;

    /// <summary>Seconds since the race started (the tutorial lap time reads it).</summary>
    public static float ElapsedTime { get; set; }

    /// <summary>The drift tuning asset loaded with the race.</summary>
    public static DriftSettngDatas? DriftSettingData { get; set; }

    /// <summary>Handles <see cref="SetRaceState"/> requests once the race session exists; without one the state changes at once.</summary>
    public static Func<RaceState, object[]?, Task>? SetRaceStateHandler { get; set; }

    /// <summary>Asks for a race state change.</summary>
    public static Task SetRaceState(RaceState state, object[]? args = null)
    {
        var handler = SetRaceStateHandler;
        if (handler is not null) return handler(state, args);
        ChangeState(state);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Enters a race state: on START_COUNT, START, FINISH and ENDING every racer of the race storage receives it,
    /// in user-index order.
    /// </summary>
    public static void ChangeState(RaceState state)
    {
        _current = state;
        if (state is not (RaceState.START_COUNT or RaceState.START or RaceState.FINISH or RaceState.ENDING)) return;
        foreach (var user in RaceStorage.UserDic.Values.ToArray()) user.ReceiveRaceState(state);
    }

    /// <summary>No race: no state, clock at 0, no drift data, no handler.</summary>
    public static void Reset()
    {
        _current = null;
        ElapsedTime = 0f;
        DriftSettingData = null;
        SetRaceStateHandler = null;
    }
}

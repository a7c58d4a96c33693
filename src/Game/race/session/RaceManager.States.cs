using Engine;
using Game.Race.Actors;

namespace Game.Race.Session;

public sealed partial class RaceManager
{
    /// <summary>
    /// Asks for a race state; callers start it and need not wait. States only move forward: a request for a state
    /// that is not later than the current one does nothing. Requests are served one after the other; each waits until
    /// the current state has finished entering and tests the order again after that wait, so two requests made during
    /// one state's entry never move the race backwards. Without a race manager the state changes at once
    /// (<see cref="ChangeState"/>). A state whose entry throws is logged and the race ends in EXCEPTION 301.
    /// </summary>
    public static Task SetRaceState(RaceState state, params object[]? param)
    {
        var m = GetInstance;
        if (m is null)
        {
            if (S.StateWithoutManager is { } s && s >= state) return Task.CompletedTask;
            ChangeState(state);
            return Task.CompletedTask;
        }

        var previous = m._switchTail;
        var served = new TaskCompletionSource();
        m._switchTail = served.Task;
        return m.Serve(previous, state, param, served);
    }

    private async Task Serve(Task previous, RaceState state, object[]? param, TaskCompletionSource served)
    {
        try
        {
            await SwitchAfter(previous, state, param);
        }
        finally
        {
            served.TrySetResult();
        }
    }

    private async Task SwitchAfter(Task previous, RaceState state, object[]? param)
    {
        if (IsNotLater(state)) return;
        if (!previous.IsCompleted)
        {
            try { await previous; }
            catch (Exception) { /* logged by its own switch */ }
        }

        if (IsNotLater(state)) return;
        if (_curState is { IsInitCompleted: false })
        {
            try
            {
                await Tasks.WaitUntil(() => _curState is null || _curState.IsInitCompleted, RaceToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        if (!Exists(this) || IsNotLater(state)) return;
        LeaveRaceState();
        var next = CreateState(state);
        _curState = next;
        if (next is null) return;
        try
        {
            next.Into(param ?? []);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            next.MarkEntered(); // a state that failed to enter may still be replaced
            if (state != RaceState.EXCEPTION) FailRace($"entering {state} failed");
        }
    }

    private bool IsNotLater(RaceState state) => _curState is { } cur && cur.State >= state;

    /// <summary>Ends the race in EXCEPTION 301 after a failure, with a log of what failed.</summary>
    public void FailRace(string what)
    {
        Log.Error($"[RaceManager] {what}; the race ends with error {(int)Protocol.ClientErrorCode.RACE_EXCEPTION}", this);
        SetRaceState(RaceState.EXCEPTION, (int)Protocol.ClientErrorCode.RACE_EXCEPTION).Forget();
    }

    private RaceStateBase? CreateState(RaceState state) => state switch
    {
        RaceState.LOADING => new RaceLoadingState(this),
        RaceState.PREVIEW => new RacePreviewState(this),
        RaceState.START_COUNT => new RaceCountState(this),
        RaceState.START => new RaceStartState(this),
        RaceState.GOAL_IN => new RaceGoalInState(this),
        RaceState.FINISH => new RaceFinishState(this),
        RaceState.ENDING => new RaceEndingState(this),
        RaceState.EXCEPTION => new RaceExceptionState(this),
        _ => null,
    };

    /// <summary>Leaves and drops the current state.</summary>
    public void LeaveRaceState()
    {
        var cur = _curState;
        _curState = null;
        if (cur is null) return;
        try { cur.Leave(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    /// <summary>Allows the move to a later state (FINISH, ENDING); true.</summary>
    public static bool SetNextToStateCondition(RaceState state)
    {
        if (GetInstance is { } m) m._isNextToStateCondition[state] = true;
        return true;
    }

    /// <summary>Whether the state may be entered; states without a condition may.</summary>
    public static bool IsNextToStateCondition(RaceState state) =>
        GetInstance is not { } m || !m._isNextToStateCondition.TryGetValue(state, out var allowed) || allowed;

    /// <summary>
    /// Enters a race state without a race manager (a drive without a race, tests): on START_COUNT, START, FINISH and
    /// ENDING every racer of the race storage receives it, in user-index order.
    /// </summary>
    public static void ChangeState(RaceState state)
    {
        S.StateWithoutManager = state;
        SendRaceStateNotify(state);
    }

    /// <summary>Every racer of the race storage receives the state through its race-state receiver.</summary>
    public static void SendRaceStateNotify(RaceState state)
    {
        if (RaceStorage.UserDic.Count == 0) return;
        foreach (var user in RaceStorage.UserDic.Values.ToArray())
            if (EngineObject.Exists(user)) user.ReceiveRaceState(state);
    }

    /// <summary>The current state as the countdown (for the start button); none outside START_COUNT.</summary>
    public RaceCountState? CountState => _curState as RaceCountState;
}

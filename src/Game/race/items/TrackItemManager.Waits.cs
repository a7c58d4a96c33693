using Engine;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    private CancellationTokenSource _raceScope = new();

    /// <summary>
    /// Cancelled when the race's item manager is cleared or destroyed: every wait of a trap, projectile or transform
    /// runs on it, so none outlives the race. Without a manager the waits run unbound (tools and tests).
    /// </summary>
    public static CancellationToken RaceToken => GetInstance is { } m ? m._raceScope.Token : CancellationToken.None;

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled game time on the main thread, unless the
    /// race ends first or <paramref name="own"/> (the caller's cancellation, may be none) is cancelled. The wait is a
    /// frame timer with a kept record (no task): item waits recur all race long.
    /// </summary>
    public static void After(float seconds, CancellationToken own, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var wait = FreeWaits.TryPop(out var kept) ? kept : new Wait();
        wait.Action = action;
        wait.Own = own;
        wait.Race = RaceToken;
        Tasks.After(seconds, RunWait, wait);
    }

    /// <summary>One pending <see cref="After"/>: what runs and what may cancel it.</summary>
    private sealed class Wait
    {
        public Action? Action;
        public CancellationToken Own;
        public CancellationToken Race;
    }

    // Main thread only, as the waits are.
    private static readonly Stack<Wait> FreeWaits = new();

    /// <summary>Waits pending at once a racer (a transform's start, colliders and release): made at the race's load.</summary>
    private const int WaitsPerRacer = 3;

    /// <summary>Fills the kept waits up to <paramref name="count"/> (the first uses made them mid-race).</summary>
    private static void ReserveWaits(int count)
    {
        FreeWaits.EnsureCapacity(count);
        while (FreeWaits.Count < count) FreeWaits.Push(new Wait());
    }
    private static readonly Action<object?> RunWait = static state =>
    {
        var wait = (Wait)state!;
        var action = wait.Action;
        bool cancelled = wait.Own.IsCancellationRequested || wait.Race.IsCancellationRequested;
        wait.Action = null;
        wait.Own = wait.Race = default;
        FreeWaits.Push(wait);
        if (!cancelled) action?.Invoke();
    };

    private void EndRaceScope()
    {
        if (!_raceScope.IsCancellationRequested) _raceScope.Cancel();
    }

    public override void OnDestroyed()
    {
        EndRaceScope();
        // The race's logs name its racers: they go with the race, so nothing of it outlives it.
        ClearLogs();
        base.OnDestroyed();
    }
}

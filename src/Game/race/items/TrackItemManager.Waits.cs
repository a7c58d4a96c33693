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
    /// race ends first or <paramref name="own"/> (the caller's cancellation, may be none) is cancelled.
    /// </summary>
    public static void After(float seconds, CancellationToken own, Action action) => RunAfter(seconds, own, action).Forget();

    private static async Task RunAfter(float seconds, CancellationToken own, Action action)
    {
        var race = RaceToken;
        using var linked = own.CanBeCanceled && race.CanBeCanceled ? CancellationTokenSource.CreateLinkedTokenSource(own, race) : null;
        var token = linked?.Token ?? (own.CanBeCanceled ? own : race);
        try { await Tasks.Delay(seconds, false, token); }
        catch (OperationCanceledException) { return; }
        if (token.IsCancellationRequested) return;
        action();
    }

    private void EndRaceScope()
    {
        if (!_raceScope.IsCancellationRequested) _raceScope.Cancel();
    }

    public override void OnDestroyed()
    {
        EndRaceScope();
        base.OnDestroyed();
    }
}

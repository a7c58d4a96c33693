namespace Game.Tests;

/// <summary>
/// Bounded waits on the stop of a local peer: a peer that never stops fails its test with a message naming it, instead
/// of holding the whole run until the hang limit.
/// </summary>
internal static class PeerStopping
{
    /// <summary>
    /// How long a stop may take: the local peers stop in well under a second on a quiet machine and in seconds on a
    /// loaded one; only a peer that never stops waits it out.
    /// </summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Stops <paramref name="peer"/> off the test thread (whose frame loop no longer runs the continuations the stop
    /// may post to it); a <see cref="TimeoutException"/> naming <paramref name="what"/> when it has not stopped
    /// within <see cref="Limit"/>.
    /// </summary>
    public static void StopWithin(this IAsyncDisposable peer, string what)
    {
        if (!Task.Run(() => peer.DisposeAsync().AsTask()).Wait(Limit)) throw new TimeoutException($"{what} did not stop within {Limit.TotalSeconds:0} s");
    }
}

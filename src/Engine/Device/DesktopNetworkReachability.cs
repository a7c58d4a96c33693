using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Reachable over the local network when any network interface is up. Asking the system walks every interface (on
/// Linux a netlink dump: about a millisecond and 69 KB a call), and the game asks every frame, so the answer is kept:
/// it is asked again when the system says an address or the network's availability changed (its change
/// notification, heard on the system's own thread), and, where the system gives no notification, at most once a
/// second. A read between changes costs a field and allocates nothing. Thread-safe.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability, IDisposable
{
    /// <summary>How old an answer may grow when the system gives no change notification.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    private readonly Func<bool> _query;
    private readonly Func<long> _clock;
    private readonly long _pollTicks;
    private readonly INetworkChanges? _changes;

    // The changes the system told of, and how many of them the kept answer had seen when it was asked.
    private int _changesTold;
    private int _answeredAfter = -1;
    private volatile bool _reachable;
    private long _askedAt;

    public DesktopNetworkReachability() : this(AskSystem, SystemNetworkChanges.TryCreate(), Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    /// <summary>
    /// Over <paramref name="query"/> (the system's answer), told of changes by <paramref name="changes"/> (none: the
    /// answer is asked again once <see cref="PollInterval"/> passed on <paramref name="clock"/>, of
    /// <paramref name="ticksPerSecond"/>).
    /// </summary>
    public DesktopNetworkReachability(Func<bool> query, INetworkChanges? changes, Func<long> clock, long ticksPerSecond)
    {
        _query = query;
        _clock = clock;
        _pollTicks = (long)(PollInterval.TotalSeconds * ticksPerSecond);
        _changes = changes;
        if (changes is not null) changes.Changed += Forget;
    }

    /// <summary>Whether the system's change notification tells this answer when to be asked again.</summary>
    public bool Notified => _changes is not null;

    public NetworkReachability Reachability
    {
        get
        {
            bool stale = Volatile.Read(ref _answeredAfter) != Volatile.Read(ref _changesTold)
                || (_changes is null && _clock() - Volatile.Read(ref _askedAt) >= _pollTicks);
            if (stale) Ask();
            return _reachable ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    private void Ask()
    {
        // A change told while the system is asked leaves the answer stale, so the next read asks again.
        int told = Volatile.Read(ref _changesTold);
        Volatile.Write(ref _askedAt, _clock());
        _reachable = _query();
        Volatile.Write(ref _answeredAfter, told);
    }

    // The system's thread: the next read asks.
    private void Forget() => Interlocked.Increment(ref _changesTold);

    private static bool AskSystem()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_changes is null) return;
        _changes.Changed -= Forget;
        (_changes as IDisposable)?.Dispose();
    }
}

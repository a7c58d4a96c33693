namespace LocalServer.Identity;

/// <summary>
/// Limits password guessing on the sign-in pages without letting a guesser lock the owner out. Failed sign-ins are
/// counted for each account from each source (the client's address), for each source over the accounts it has never
/// signed in to, and for each account from the sources it has never been signed in from. A few fail freely; each
/// failure past them closes that count's key for a time that doubles with every further failure (one second, two,
/// four … up to a quarter of an hour). While closed, a sign-in it covers is refused at once, the right password too,
/// with the time still to wait. A good sign-in forgets the failures of that account from that source and makes the
/// source known to the account: from then on only that account's own count from there can hold it back, so neither
/// guesses at the account from other addresses nor guesses at other accounts from the same address keep its owner
/// out. Failures are forgotten after an hour without one, known sources after thirty days. Runs on the service's
/// clock; thread-safe.
/// </summary>
public sealed class SignInGuard(Func<DateTimeOffset> now)
{
    /// <summary>Failed sign-ins of one account from one source before each further one closes them.</summary>
    public const int AccountFreeFailures = 5;

    /// <summary>Failed sign-ins from one source, over accounts it has never signed in to, before each further one closes it to them.</summary>
    public const int SourceFreeFailures = 20;

    /// <summary>Failed sign-ins of one account, from sources it was never signed in from, before each further one closes it to them.</summary>
    public const int SpreadFreeFailures = 20;

    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);

    /// <summary>Failures of a key with none for this long are forgotten (longer than the longest wait, so a closed key stays counted).</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromHours(1);

    /// <summary>How long a source an account signed in from stays known to it after its last good sign-in.</summary>
    public static readonly TimeSpan KnownFor = TimeSpan.FromDays(30);

    /// <summary>Keys kept before the forgotten ones are swept out.</summary>
    private const int SweepAbove = 10_000;

    // The count of keys at which the next sweep runs (twice what a sweep left, so sweeps stay rare).
    private int _sweepAt = SweepAbove;

    private sealed class Tally
    {
        public int Failures;
        public DateTimeOffset LastFailure;
        public DateTimeOffset ClosedUntil;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Tally> _tallies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> _known = new(StringComparer.Ordinal); // account and source -> last good sign-in

    /// <summary>Why a sign-in is refused before its password is looked at: who is closed and for how long more.</summary>
    public readonly record struct Refusal(bool Account, TimeSpan Wait)
    {
        /// <summary>Whole seconds to wait, at least one (the Retry-After).</summary>
        public int Seconds => Math.Max(1, (int)Math.Ceiling(Wait.TotalSeconds));

        /// <summary>What the sign-in page says.</summary>
        public string Message => (Account
            ? "Too many failed sign-ins for this account. "
            : "Too many failed sign-ins from this device. ") + "Wait " + WaitText + ", then try again.";

        private string WaitText => Seconds switch
        {
            1 => "a second",
            < 120 => Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds",
            _ => ((Seconds + 59) / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes",
        };
    }

    /// <summary>The refusal of a sign-in of <paramref name="email"/> from <paramref name="source"/> while a count covering it is closed; none when it may go on.</summary>
    public Refusal? Check(string email, string source)
    {
        lock (_gate)
        {
            var at = now();
            var pair = Wait(PairKey(email, source), at);
            if (IsKnown(email, source, at)) return pair > TimeSpan.Zero ? new Refusal(true, pair) : null;
            return Refuse(Max(pair, Wait(SpreadKey(email), at)), Wait(SourceKey(source), at));
        }
    }

    /// <summary>Counts a failed sign-in; answers the refusal the failure brings about (the next sign-in's wait), if any.</summary>
    public Refusal? Failed(string email, string source)
    {
        lock (_gate)
        {
            var at = now();
            if (_tallies.Count > _sweepAt) Sweep(at);
            var account = Count(PairKey(email, source), AccountFreeFailures, at);
            if (IsKnown(email, source, at)) return account > TimeSpan.Zero ? new Refusal(true, account) : null;
            account = Max(account, Count(SpreadKey(email), SpreadFreeFailures, at));
            return Refuse(account, Count(SourceKey(source), SourceFreeFailures, at));
        }
    }

    /// <summary>A good sign-in: the account's failures from that source are forgotten, and the source becomes known to it.</summary>
    public void Succeeded(string email, string source)
    {
        lock (_gate)
        {
            var at = now();
            _tallies.Remove(PairKey(email, source));
            if (_known.Count > SweepAbove) SweepKnown(at);
            _known[PairKey(email, source)] = at;
        }
    }

    /// <summary>Whether <paramref name="email"/> has signed in from <paramref name="source"/> within <see cref="KnownFor"/>.</summary>
    public bool IsKnown(string email, string source)
    {
        lock (_gate) return IsKnown(email, source, now());
    }

    private bool IsKnown(string email, string source, DateTimeOffset at) =>
        _known.TryGetValue(PairKey(email, source), out var last) && at - last < KnownFor;

    private static Refusal? Refuse(TimeSpan account, TimeSpan source)
    {
        if (account <= TimeSpan.Zero && source <= TimeSpan.Zero) return null;
        return account >= source ? new Refusal(true, account) : new Refusal(false, source);
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a >= b ? a : b;

    private static string Account(string email) => email.Trim().ToLowerInvariant();

    private static string PairKey(string email, string source) => "p:" + source + " " + Account(email);

    private static string SpreadKey(string email) => "a:" + Account(email);

    private static string SourceKey(string source) => "s:" + source;

    private TimeSpan Wait(string key, DateTimeOffset at) =>
        _tallies.TryGetValue(key, out var tally) && at - tally.LastFailure < Memory ? tally.ClosedUntil - at : TimeSpan.Zero;

    private TimeSpan Count(string key, int free, DateTimeOffset at)
    {
        if (!_tallies.TryGetValue(key, out var tally) || at - tally.LastFailure >= Memory) _tallies[key] = tally = new Tally();
        tally.Failures++;
        tally.LastFailure = at;
        if (tally.Failures <= free) return TimeSpan.Zero;
        var doublings = Math.Min(tally.Failures - free - 1, 20);
        var wait = TimeSpan.FromTicks(Math.Min(FirstWait.Ticks << doublings, LongestWait.Ticks));
        tally.ClosedUntil = at + wait;
        return wait;
    }

    private void Sweep(DateTimeOffset at)
    {
        foreach (var key in _tallies.Where(t => at - t.Value.LastFailure >= Memory).Select(t => t.Key).ToList()) _tallies.Remove(key);
        _sweepAt = Math.Max(SweepAbove, 2 * _tallies.Count);
    }

    private void SweepKnown(DateTimeOffset at)
    {
        foreach (var key in _known.Where(k => at - k.Value >= KnownFor).Select(k => k.Key).ToList()) _known.Remove(key);
        // Still too many: the ones signed in from longest ago go.
        if (_known.Count > SweepAbove)
            foreach (var key in _known.OrderBy(k => k.Value).Take(_known.Count - SweepAbove / 2).Select(k => k.Key).ToList()) _known.Remove(key);
    }
}

namespace LocalServer.Identity;

/// <summary>
/// Limits password guessing on the sign-in pages: failed sign-ins are counted per account (its e-mail) and per
/// source (the client's address). A few fail freely; each failure past them closes the account, or the source, for
/// a time that doubles with every further failure (one second, two, four … up to a quarter of an hour). While closed,
/// a sign-in is refused at once, the right password too, with the time still to wait. A good sign-in forgets the
/// account's failures (not the source's: one's own account must not clear the guesses at others); failures are also
/// forgotten after an hour without one. Runs on the service's clock; thread-safe.
/// </summary>
public sealed class SignInGuard(Func<DateTimeOffset> now)
{
    /// <summary>Failed sign-ins of one account before each further one closes it.</summary>
    public const int AccountFreeFailures = 5;

    /// <summary>Failed sign-ins from one source (over any accounts) before each further one closes it.</summary>
    public const int SourceFreeFailures = 20;

    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);

    /// <summary>Failures of a key with none for this long are forgotten (longer than the longest wait, so a closed key stays counted).</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromHours(1);

    /// <summary>Keys kept before the forgotten ones are swept out.</summary>
    private const int SweepAbove = 10_000;

    private sealed class Tally
    {
        public int Failures;
        public DateTimeOffset LastFailure;
        public DateTimeOffset ClosedUntil;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Tally> _tallies = new(StringComparer.Ordinal);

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

    /// <summary>The refusal of a sign-in of <paramref name="email"/> from <paramref name="source"/> while either is closed; none when it may go on.</summary>
    public Refusal? Check(string email, string source)
    {
        lock (_gate)
        {
            var at = now();
            var account = Wait(AccountKey(email), at);
            var from = Wait(SourceKey(source), at);
            if (account <= TimeSpan.Zero && from <= TimeSpan.Zero) return null;
            return account >= from ? new Refusal(true, account) : new Refusal(false, from);
        }
    }

    /// <summary>Counts a failed sign-in; answers the refusal the failure brings about (the next sign-in's wait), if any.</summary>
    public Refusal? Failed(string email, string source)
    {
        lock (_gate)
        {
            var at = now();
            if (_tallies.Count > SweepAbove) Sweep(at);
            var account = Count(AccountKey(email), AccountFreeFailures, at);
            var from = Count(SourceKey(source), SourceFreeFailures, at);
            if (account <= TimeSpan.Zero && from <= TimeSpan.Zero) return null;
            return account >= from ? new Refusal(true, account) : new Refusal(false, from);
        }
    }

    /// <summary>A good sign-in: the account's failures are forgotten.</summary>
    public void Succeeded(string email)
    {
        lock (_gate) _tallies.Remove(AccountKey(email));
    }

    private static string AccountKey(string email) => "a:" + email.Trim().ToLowerInvariant();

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
    }
}

namespace LocalServer.Battle;

/// <summary>What a sender does with one unacknowledged reliable frame on a resend tick.</summary>
public enum ResendVerdict
{
    Wait,
    Resend,
    GiveUp,
}

/// <summary>
/// When a battle server resends an unacknowledged reliable frame and when it gives it up. On each tick (every
/// <see cref="TickPeriod"/>) a frame sent <c>resends</c> times again is resent when the wait <c>Waits[resends]</c> has
/// passed since its last send; otherwise it is given up once <see cref="GiveUpAfterLastSend"/> has passed since then.
/// <see cref="Standard"/> is the battle server's own rule, the same as the client's.
/// </summary>
/// <param name="Waits">The wait before each resend, since the send before it; its length is the most resends.</param>
/// <param name="GiveUpAfterLastSend">A frame not resent is given up this long after its last send.</param>
/// <param name="TickPeriod">How often the sender looks at its unacknowledged frames.</param>
public sealed record ResendRule(IReadOnlyList<TimeSpan> Waits, TimeSpan GiveUpAfterLastSend, TimeSpan TickPeriod)
{
    /// <summary>
    /// Resent after 1 s and 2 s more, given up 3 s after the second resend, on a 250 ms tick: about 6 s after the first
    /// send. A tick held back long enough for the third wait of 4 s resends once more before the give-up.
    /// </summary>
    public static ResendRule Standard { get; } = new(
        [TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4)], TimeSpan.FromSeconds(3), TimeSpan.FromMilliseconds(250));

    /// <summary>Resent every <paramref name="wait"/>, <paramref name="resends"/> times, and given up one wait after the last, on a 50 ms tick.</summary>
    public static ResendRule Every(TimeSpan wait, int resends) => new(Enumerable.Repeat(wait, resends).ToArray(), wait, TimeSpan.FromMilliseconds(50));

    /// <summary>The verdict for a frame last sent <paramref name="sinceLastSend"/> ago and resent <paramref name="resends"/> times so far.</summary>
    public ResendVerdict Judge(TimeSpan sinceLastSend, int resends)
    {
        if (resends < Waits.Count && sinceLastSend >= Waits[resends]) return ResendVerdict.Resend;
        return sinceLastSend >= GiveUpAfterLastSend ? ResendVerdict.GiveUp : ResendVerdict.Wait;
    }
}

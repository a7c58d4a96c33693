using System.Collections.Concurrent;
using LocalServer.Wire;

namespace LocalServer.Lobby.Account;

// Script commands for tests and window runs: progress pushes, late answers and a moved clock.
public sealed partial class LobbyAccountService
{
    private readonly ConcurrentDictionary<int, TimeSpan> _answerDelays = new();
    private readonly ScriptClock _clock;

    /// <summary>Moves the server's clock (its rules, resets and stamps) on by <paramref name="by"/>.</summary>
    public void MoveClock(TimeSpan by) => _clock.Offset += by;

    /// <summary>Moves the server's clock one second past the next daily reset.</summary>
    public void MovePastDailyReset()
    {
        var now = Clock.GetUtcNow().UtcDateTime;
        MoveClock(Rules.NextReset(now) - now + TimeSpan.FromSeconds(1));
    }

    /// <summary>Answers of this code go out only after the delay (a client that waits frames for its answer).</summary>
    public void DelayAnswer(int answerCode, TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero) _answerDelays.TryRemove(answerCode, out _);
        else _answerDelays[answerCode] = delay;
    }

    private TimeSpan? AnswerDelay(int answerCode) => _answerDelays.TryGetValue(answerCode, out var d) ? d : null;

    /// <summary>Login script: each log-in is followed, after <see cref="ProgressPushDelay"/>, by these progress pushes (3101 to 3103).</summary>
    public IReadOnlyList<int> ProgressPushesAfterLogin { get; set; } = [];

    public TimeSpan ProgressPushDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Moves the account's daily missions (3101), achievements (3102) or race pass challenges (3103) one count on and
    /// pushes the change on its lobby connections; false when nothing moved or the code is not a progress push.
    /// </summary>
    public bool PushProgress(long accountSN, int code)
    {
        WireRecord? push = null;
        Store.Update(accountSN, (state, _) =>
        {
            push = Rules.ScriptedProgress(state, code);
            return push is not null;
        });
        if (push is null) return false;
        foreach (var lobby in _script.ConnectionsOf(accountSN)) Send(lobby, push);
        Write($"{code}: scripted progress push to account {accountSN}");
        return true;
    }

    private void ScriptAfterLogin(long accountSN)
    {
        if (ProgressPushesAfterLogin.Count == 0) return;
        _ = PushLater(accountSN, [.. ProgressPushesAfterLogin], ProgressPushDelay);
    }

    private async Task PushLater(long accountSN, int[] codes, TimeSpan delay)
    {
        await Task.Delay(delay).ConfigureAwait(false);
        foreach (var code in codes) PushProgress(accountSN, code);
    }
}

/// <summary>A clock that runs as its source does, moved by a scripted offset.</summary>
public sealed class ScriptClock(TimeProvider source) : TimeProvider
{
    private long _offsetTicks;

    public TimeSpan Offset
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
        set => Interlocked.Exchange(ref _offsetTicks, value.Ticks);
    }

    public override DateTimeOffset GetUtcNow() => source.GetUtcNow() + Offset;

    public override TimeZoneInfo LocalTimeZone => source.LocalTimeZone;

    public override long GetTimestamp() => source.GetTimestamp();

    public override long TimestampFrequency => source.TimestampFrequency;
}

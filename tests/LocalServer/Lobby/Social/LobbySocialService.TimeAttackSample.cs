using System.Collections.Concurrent;

namespace LocalServer.Lobby.Social;

/// <summary>
/// The time attack extras: scripted refusals of the next match requests (each answered with its code, nothing
/// counted) and the sample boards (<c>--sample-time-attack</c>): a newcomer's first log-in finds more than a hundred
/// rankers in the running and the last time attack window, and its league at the time attack limit, so the page's
/// ranking, previous tab and play button all have something to show.
/// </summary>
public sealed partial class LobbySocialService
{
    /// <summary>How many sample rankers each window's board gets.</summary>
    public const int SampleTimeAttackRankers = 120;

    private readonly HashSet<string> _timeAttackSeeded = [];

    /// <summary>Codes the next time attack match requests are refused with, in order.</summary>
    public ConcurrentQueue<int> TimeAttackMatchRefusals { get; } = new();

    /// <summary>Whether a first log-in gets the sample time attack boards and league.</summary>
    public bool SampleTimeAttack { get; set; }

    /// <summary>The next scripted refusal of a time attack match, if any.</summary>
    private void ScriptedTimeAttackRefusal()
    {
        if (TimeAttackMatchRefusals.TryDequeue(out var code)) throw Refuse(code, "a scripted time attack refusal");
    }

    /// <summary>Fills the running and the last window's boards with sample rankers and lifts the newcomer to the limit league.</summary>
    private void SeedTimeAttackSample(long account)
    {
        if (!SampleTimeAttack) return;
        var windows = TimeAttackWindows(Now);
        foreach (var window in windows.Take(2))
        {
            if (window.Key is null || !_timeAttackSeeded.Add(window.Key)) continue;
            for (int i = 0; i < SampleTimeAttackRankers; i++)
            {
                var ranker = SampleRanker(i);
                if (ranker <= 0) continue;
                // Times from 48 s up, in ticks, a little apart.
                Store.RecordTime(ranker, window.Key, TimeSpan.FromMilliseconds(48_000 + i * 737 + (window.SerialNo * 131 % 500)).Ticks);
            }
        }
        var limit = (int)_tables.Constant(168, 3);
        var league = Store.League(account, Season);
        if (league.Tier < limit) Store.SaveLeague(account, league with { Score = Math.Max(league.Score, 400), Tier = limit, BestTier = Math.Max(league.BestTier, limit) });
    }

    private long SampleRanker(int index)
    {
        var nickname = "Racer_" + (index + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        long account = _accounts.Store.AccountFor("sample-time-attack-" + nickname);
        _accounts.Store.Update(account, (state, _) =>
        {
            if (state.Nickname == nickname) return false;
            state.Nickname = nickname;
            return true;
        });
        return account;
    }
}

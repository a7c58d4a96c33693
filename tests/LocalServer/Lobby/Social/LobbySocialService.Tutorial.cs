using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>
/// The tutorial race's result (5301 → 6301): the player's end record (the player races as user 0 on the blue side;
/// rank 1 of a finished race wins), the scripted experience and league score, and team points for every racer of the
/// request's rank list (the first gets as many as there are racers, the last 1). The league score goes to the account's
/// league, whose season score is pushed (6251) before the answer, while the client still runs the tutorial; the race
/// itself is booked as a race (race counts, distance, missions and achievements, with their pushes). A failure
/// code scripted with <see cref="Script"/> on 6301 grants nothing.
/// </summary>
public sealed partial class LobbySocialService
{
    /// <summary>Experience the tutorial result grants.</summary>
    public int TutorialRewardExp { get; set; } = 20;

    /// <summary>League score the tutorial result grants.</summary>
    public int TutorialLeagueScore { get; set; } = 10;

    private void TutorialResult(long me, WireRecord request, WireRecord answer)
    {
        var rank = request.Int("Rank");
        var finished = request.Bool("IsFinished");
        var order = request.List("UserIndexList") ?? [];
        var points = new Dictionary<object, object?>();
        for (var i = 0; i < order.Count && i < byte.MaxValue; i++) points[order[i]!] = (long)(order.Count - i);
        if (_script.TryGetValue(6301, out var scripted) && scripted.Kind == ScriptedAnswer.Fail) return; // a refused result grants nothing
        answer.With(("EndData", WireRecord.Of("GameEndData").With(("LapTime", request.Int("LapTime")), ("UserIndex", 0L), ("Team", 1L), ("Rank", rank),
                ("Win", finished && rank == 1), ("IsFinished", finished))),
            ("RewardExp", (long)TutorialRewardExp), ("LeagueScore", (long)TutorialLeagueScore), ("TeamBattlePoints", points));
        var league = Store.League(me, Season);
        var score = Math.Max(0, league.Score + TutorialLeagueScore);
        Store.SaveLeague(me, league with { Score = score, Tier = TierOf(score) });
        Store.AddDaily(me, DayKey(Now), score - league.Score);
        // The tutorial race counts as a race: its distance, the race counts (the tutorial is done after so many) and
        // the missions and achievements go to the account as a battle's result does, and the experience the answer
        // tells to the selected vehicle. The pushes go on the lobby link (a tutorial has no battle link).
        var place = (int)Math.Clamp(rank, 0, byte.MaxValue);
        var race = new LocalServer.Lobby.Account.FinishedRace(place, Exp: Math.Max(0, TutorialRewardExp), Distance: TutorialDistance(request), ItemsUsed: 0,
            Laps: 0, Won: finished && place == 1, SoloPodium: finished && place is >= 1 and <= 3, TeamRace: false) { Finished = finished, LeaguePoints = score - league.Score };
        List<WireRecord>? progress = null;
        _accounts.Store.Update(me, (state, _) =>
        {
            progress = _accounts.Rules.RaceFinished(state, race);
            return true;
        });
        _leagueVersion++;
        Push(me, SeasonScore(me));
        foreach (var push in progress ?? []) Push(me, push);
    }

    /// <summary>The longest distance a tutorial result books, in metres (a client's figure above it is cut to it).</summary>
    public const int TutorialDistanceCap = 1_000_000;

    /// <summary>The metres a tutorial result tells, whole; a negative, non-number or huge figure books 0 or the cap.</summary>
    private static int TutorialDistance(WireRecord request) =>
        request["TotalRaceDistance"] is double metres && !double.IsNaN(metres) ? (int)Math.Clamp(metres, 0, TutorialDistanceCap) : 0;

    /// <summary>A test script's season-score push to a logged-in account (6251), as after a league change.</summary>
    public void PushSeasonScore(long account)
    {
        lock (_gate) Push(account, SeasonScore(account));
    }
}

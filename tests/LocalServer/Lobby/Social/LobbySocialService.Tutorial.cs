using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>
/// The tutorial race's result (5301 → 6301): the player's end record (the player races as user 0 on the blue side;
/// rank 1 of a finished race wins), the scripted experience and league score, and team points for every racer of the
/// request's rank list (the first gets as many as there are racers, the last 1). The league score goes to the account's
/// league, whose season score is pushed (6251) before the answer, while the client still runs the tutorial. A failure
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
        // The experience the answer tells goes to the selected vehicle, as a race's does.
        _accounts.Store.Update(me, (state, _) =>
        {
            if (!state.Vehicles.TryGetValue(state.SelectedVehicle, out var vehicle)) return false;
            vehicle.Exp = (int)Math.Min(int.MaxValue, (long)vehicle.Exp + Math.Max(0, TutorialRewardExp));
            return true;
        });
        _leagueVersion++;
        Push(me, SeasonScore(me));
    }

    /// <summary>A test script's season-score push to a logged-in account (6251), as after a league change.</summary>
    public void PushSeasonScore(long account)
    {
        lock (_gate) Push(account, SeasonScore(account));
    }
}

using System.Globalization;
using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>One player's end of a race, as the battle side reports it.</summary>
public sealed record RaceFinish(long AccountSN, int Rank, bool Finished, double TimeTicks)
{
    /// <summary>The league score the race's result told the player (<see cref="LobbySocialService.LeagueScoreOf"/>); none: worked out here.</summary>
    public int? LeagueScore { get; init; }

    /// <summary>In a team race, whether the player's team won; none in a race without teams.</summary>
    public bool? TeamWon { get; init; }
}

/// <summary>League season, point rewards, daily ranking, time attack boards and the results of finished races.</summary>
public sealed partial class LobbySocialService
{
    private int _leagueVersion;
    private int _timeVersion;

    /// <summary>A time attack window: one occurrence of a schedule row, its key in the store, the track it names.</summary>
    private readonly record struct Window(string? Key, int SerialNo, int Track, DateTime Start, DateTime End);

    private int Season
    {
        get
        {
            var now = Now;
            foreach (var row in _tables.Rows("LeagueSeasonScheduleDataTable"))
            {
                if (Date(SampleTables.Text(row, "StartDate")) <= now && now < Date(SampleTables.Text(row, "EndDate"))) return (int)SampleTables.Int(row, "SerialNo");
            }
            return 1;
        }
    }

    private static DateTime Date(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private static int DayKey(DateTime time) => time.Year * 10_000 + time.Month * 100 + time.Day;

    private static DateTime WeekStart(DateTime time) => time.Date.AddDays(-(((int)time.DayOfWeek + 6) % 7));

    /// <summary>The tier (league) of a season score: the last league row whose lower bound the score reaches.</summary>
    private int TierOf(int score)
    {
        var rows = _tables.Rows("LeagueDataTable");
        var tier = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            if (score >= SampleTables.Int(rows[i], "MinPoint")) tier = i;
        }
        return tier;
    }

    /// <summary>The serial number of the league row an account races in this season; none when the league table has no such row.</summary>
    public int? LeagueRowOf(long account) =>
        LeagueRow(Store.League(account, Season).Tier) is { } row ? (int)SampleTables.Int(row, "SerialNo") : null;

    private System.Text.Json.JsonElement? LeagueRow(int tier)
    {
        var rows = _tables.Rows("LeagueDataTable");
        return tier >= 0 && tier < rows.Count ? rows[tier] : null;
    }

    // ---- requests ----

    private void LeagueRequest(long me, int code, WireRecord request, WireRecord answer)
    {
        var season = Season;
        var league = Store.League(me, season);
        switch (code)
        {
            case 5251:
                var today = DayKey(Now);
                // Only players who scored today are on the board: one who has not raced yet is not ranked (the
                // client ranks every row it is given, so a listed zero would read as a place with its reward).
                var rows = Ranked(Store.DailyBoard(today));
                answer.With(("Rankers", rows.Select(r => (object?)RankerRecord(r.Row, r.Rank)).ToList()), ("NextUpdateTime", Now.AddMinutes(1)),
                    ("ExpiryTime", Now.Date.AddDays(1)), ("LeagueType", league.Tier));
                break;
            case 5252: DailyReward(me, league, answer); break;
            case 5253: BoardPage(request, answer, $"S{season}-{_leagueVersion}", Store.SeasonBoard(season)); break;
            case 5254: BoardPage(request, answer, $"P{season - 1}", Store.PreviousBoard(season - 1)); break;
            case 5255:
                var previous = Store.Previous(me, season - 1);
                answer.With(("CurrentSeasonRank", SeasonRank(me, season)), ("CurrentSeasonScore", league.Score), ("CurrentSeasonLeagueType", league.Tier),
                    ("PrevSeasonRank", previous?.Rank ?? 0), ("PrevSeasonScore", previous?.Score ?? 0), ("PrevSeasonLeagueType", previous?.Tier ?? 0));
                break;
            case 5256:
                ClaimPointReward(me, season, league, (int)request.Int("LeaguePointRewardSN"), strict: true);
                Push(me, RewardFlags(me, season));
                break;
            case 5260:
                foreach (var row in _tables.Rows("LeaguePointRewardDataTable")) ClaimPointReward(me, season, league, (int)SampleTables.Int(row, "SerialNo"), strict: false);
                Push(me, RewardFlags(me, season));
                break;
            case 5257: WeeklyReward(me, league); break;
            case 5258: RankerInfo(Target(request.Int("AccountSN"), null), season, answer); break;
            case 5259:
                var prev = Store.Previous(me, season - 1);
                var speed = Store.SpeedScore(me, season, league.Score);
                answer.With(("CurrentSeasonRank", SeasonRank(me, season)), ("CurrentSeasonTotalScore", league.Score), ("CurrentItemScore", league.Score - speed),
                    ("CurrentSpeedScore", speed), ("CurrentSeasonLeagueType", league.Tier), ("PrevSeasonRank", prev?.Rank ?? 0), ("PrevSeasonTotalScore", prev?.Score ?? 0),
                    ("PrevItemScore", prev?.Score ?? 0), ("PrevSeasonLeagueType", prev?.Tier ?? 0), ("BestSeason", league.BestSeason), ("BestRank", league.BestRank),
                    ("BestScore", league.BestScore), ("BestLeagueType", league.BestTier));
                break;
            default: throw Refuse(RuleOutcome.InvalidRequest, $"no rule for {code}");
        }
    }

    private void RankerInfo(long target, int season, WireRecord answer)
    {
        var league = Store.League(target, season);
        var previous = Store.Previous(target, season - 1);
        var state = State(target);
        answer.With(("Nickname", state.Nickname), ("PfpCode", state.ProfileImg), ("CurrentSeasonRank", SeasonRank(target, season)), ("CurrentSeasonScore", league.Score),
            ("CurrentSeasonLeagueType", league.Tier), ("PrevSeasonRank", previous?.Rank ?? 0), ("PrevSeasonScore", previous?.Score ?? 0),
            ("PrevSeasonLeagueType", previous?.Tier ?? 0), ("BestSeason", league.BestSeason), ("BestSeasonRank", league.BestRank),
            ("BestSeasonScore", league.BestScore), ("BestSeasonLeagueType", league.BestTier));
    }

    private int SeasonRank(long account, int season)
    {
        var board = Store.SeasonBoard(season);
        for (var i = 0; i < board.Count; i++)
        {
            if (board[i].AccountSN == account) return i + 1;
        }
        return 0;
    }

    /// <summary>One page of a board: from <c>Count</c> when the request pages the current snapshot, else from the top of it.</summary>
    private void BoardPage(WireRecord request, WireRecord answer, string serial, IReadOnlyList<BoardRow> board)
    {
        var asked = request.Str("SnapshotSerial") ?? "";
        var start = string.Equals(asked, serial, StringComparison.Ordinal) ? (int)Math.Clamp(request.Int("Count"), 0, board.Count) : 0;
        var page = board.Skip(start).Take(PageSize).Select((row, i) => (object?)RankerRecord(row, start + i + 1)).ToList();
        answer.With(("SnapshotSerial", serial), ("TotalCount", board.Count), ("NextUpdateTime", Now.AddMinutes(1)), ("Ranker", page));
    }

    private WireRecord RankerRecord(BoardRow row, int rank) =>
        WireRecord.Of("Ranker").With(("Rank", rank), ("Score", (int)row.Score), ("UserProfile", Profile(row.AccountSN)));

    /// <summary>Rows numbered so that equal scores share a rank and the next lower score takes the next number.</summary>
    private static List<(BoardRow Row, int Rank)> Ranked(IReadOnlyList<BoardRow> board)
    {
        var ranked = new List<(BoardRow, int)>();
        var rank = 0;
        double? last = null;
        foreach (var row in board)
        {
            if (last != row.Score) rank++;
            last = row.Score;
            ranked.Add((row, rank));
        }
        return ranked;
    }

    private void DailyReward(long me, LeagueState league, WireRecord answer)
    {
        var yesterday = DayKey(Now.Date.AddDays(-1));
        if (Store.Daily(me, yesterday).RewardTaken) throw Refuse(RuleOutcome.AlreadyTakenReward, "the daily reward was taken");
        var row = Ranked(Store.DailyBoard(yesterday)).FirstOrDefault(r => r.Row.AccountSN == me);
        Store.TakeDailyReward(me, yesterday);
        answer.With(("PrevRank", row.Row is null ? WireRecord.Of("Ranker") : RankerRecord(row.Row, row.Rank)));
        if (row.Row is null) return;
        var leagueName = LeagueRow(league.Tier) is { } l ? SampleTables.Text(l, "LeagueType") : "";
        var reward = _tables.Where("DailyRankingRewardDataTable", r => SampleTables.Text(r, "LeagueType") == leagueName && SampleTables.Int(r, "Rank") == row.Rank)
            .Select(r => (System.Text.Json.JsonElement?)r).FirstOrDefault();
        if (reward is { } found) Grant(me, (int)SampleTables.Int(found, "ItemSN"), (int)SampleTables.Int(found, "ItemCount"));
    }

    private void ClaimPointReward(long me, int season, LeagueState league, int rewardSN, bool strict)
    {
        var row = _tables.Row("LeaguePointRewardDataTable", "SerialNo", rewardSN);
        if (row is null || rewardSN is < 0 or > 8191) throw Refuse(RuleOutcome.InvalidRequest, "no such point reward");
        var claimed = Store.ClaimedRewards(me, season).Contains(rewardSN);
        var reached = league.Score >= SampleTables.Int(row.Value, "LeaguePopint");
        if (!strict && (claimed || !reached)) return;
        if (claimed) throw Refuse(RuleOutcome.AlreadyTakenReward, "the reward was taken");
        if (!reached) throw Refuse(RuleOutcome.NotEnoughCount, "the score is below the reward's threshold");
        Store.ClaimReward(me, season, rewardSN);
        Grant(me, (int)SampleTables.Int(row.Value, "Reward"), (int)SampleTables.Int(row.Value, "RewardCount"));
    }

    private WireRecord RewardFlags(long me, int season)
    {
        var blocks = new SortedDictionary<int, int>();
        foreach (var reward in Store.ClaimedRewards(me, season)) blocks[reward / 32] = blocks.GetValueOrDefault(reward / 32) | (1 << (reward % 32));
        return WireRecord.Of(6255).With(("LeaguePointReward", blocks.Select(b => (object?)WireRecord.Of("BitFlagEntity").With(("Quotient", b.Key), ("Flags", b.Value))).ToList()));
    }

    private bool WeeklyRewardWaits(LeagueState league) => league.Score > 0 && league.WeeklyClaimedWeek < WeekStart(Now).Ticks;

    private void WeeklyReward(long me, LeagueState league)
    {
        if (!WeeklyRewardWaits(league)) throw Refuse(RuleOutcome.AlreadyTakenReward, "no weekly reward waits");
        Store.SaveLeague(me, league with { WeeklyClaimedWeek = WeekStart(Now).Ticks });
        if (LeagueRow(league.Tier) is { } row) Grant(me, (int)SampleTables.Int(row, "WeeklyRewardItemSN"), (int)SampleTables.Int(row, "WeeklyRewardItemCount"));
        Push(me, SeasonScore(me));
    }

    private WireRecord SeasonScore(long me)
    {
        var league = Store.League(me, Season);
        var week = WeekStart(Now);
        return WireRecord.Of(6251).With(("SeasonSN", league.Season), ("SeasonScore", league.Score), ("League", league.Tier), ("LastWeeklyResetTime", week),
            ("NextWeeklyResetTime", week.AddDays(7)), ("IsLeagueWeeklyRewardAvailable", WeeklyRewardWaits(league)));
    }

    /// <summary>The season the lobby's clock is in (the schedule row around now, else 1).</summary>
    public int CurrentSeason
    {
        get
        {
            lock (_gate) return Season;
        }
    }

    /// <summary>Starts a new snapshot of the season boards: a page asked for with the old serial starts again from the top.</summary>
    public void SwitchLeagueSnapshot()
    {
        lock (_gate) _leagueVersion++;
    }

    private void LeagueLoggedIn(LobbyConnection connection, long me)
    {
        Send(connection, SeasonScore(me));
        Send(connection, RewardFlags(me, Season));
        var now = Now;
        var running = TimeAttackWindows(now).FirstOrDefault(w => w.Start <= now && now <= w.End);
        if (running.Key is not null) Send(connection, TimeAttackStatus(me, running));
    }

    // ---- time attack ----

    /// <summary>The time attack windows of the last two weeks and today, latest first.</summary>
    private List<Window> TimeAttackWindows(DateTime now)
    {
        var windows = new List<Window>();
        foreach (var row in _tables.Where("HotTimeScheduleDataTable", r => SampleTables.Text(r, "HotTimeEventType") == "TimeAttack"))
        {
            var first = Date(SampleTables.Text(row, "StartDate")).Date;
            var last = Date(SampleTables.Text(row, "EndDate")).Date;
            var from = TimeSpan.Parse(SampleTables.Text(row, "StartTime"), CultureInfo.InvariantCulture);
            var to = TimeSpan.Parse(SampleTables.Text(row, "EndTime"), CultureInfo.InvariantCulture);
            var weekly = SampleTables.Text(row, "RepeatType") == "Weekly";
            for (var day = now.Date.AddDays(-14); day <= now.Date; day = day.AddDays(1))
            {
                if (day < first || day > last || (weekly && day.DayOfWeek != first.DayOfWeek)) continue;
                var serial = (int)SampleTables.Int(row, "SerialNo");
                windows.Add(new Window($"{serial}:{DayKey(day)}", serial, (int)SampleTables.Int(row, "Value"), day + from, day + to));
            }
        }
        return windows.Where(w => w.Start <= now).OrderByDescending(w => w.Start).ToList();
    }

    private WireRecord TimeAttackStatus(long me, Window window)
    {
        var held = Store.TimeAttack(me, window.Key!);
        return WireRecord.Of(6021).With(("ScheduleSN", window.SerialNo), ("PlayCount", held.Plays), ("UpdateTime", held.Updated));
    }

    private void TimeAttackRequest(int code, WireRecord request, WireRecord answer)
    {
        var windows = TimeAttackWindows(Now);
        var window = code == 5312 ? windows.Skip(1).FirstOrDefault() : windows.FirstOrDefault();
        var board = window.Key is null ? [] : Store.TimeBoard(window.Key);
        if (code == 5313)
        {
            answer.With(("Rankers", TopRankers is { } scripted
                ? scripted.Select(r => (object?)WireRecord.Of("TimeAttackRanker").With(("AccountSN", 0L), ("Time", 0d), ("Nickname", r.Nickname), ("Rank", r.Rank))).ToList()
                : board.Take(3).Select((r, i) => (object?)TimeRanker(r, i + 1)).ToList()));
            return;
        }
        if (window.Key is null || board.Count == 0)
        {
            answer.With(("SnapshotSerial", ""), ("NextUpdateTime", Now.AddMinutes(1)), ("Chunk", new List<object?>()));
            return;
        }
        var serial = $"T{window.Key}-{_timeVersion}";
        var start = string.Equals(request.Str("SnapshotSerial"), serial, StringComparison.Ordinal) ? (int)Math.Clamp(request.Int("Count"), 0, board.Count) : 0;
        answer.With(("EventSN", window.SerialNo), ("SnapshotSerial", serial), ("TotalCount", board.Count), ("NextUpdateTime", Now.AddMinutes(1)),
            ("Chunk", board.Skip(start).Take(PageSize).Select((r, i) => (object?)TimeRanker(r, start + i + 1)).ToList()));
    }

    private WireRecord TimeRanker(BoardRow row, int rank) =>
        WireRecord.Of("TimeAttackRanker").With(("AccountSN", row.AccountSN), ("Time", row.Score), ("Nickname", Summary(row.AccountSN).Nickname), ("Rank", rank));

    // ---- finished races ----

    /// <summary>
    /// The league score a player's place in a finished room earns, as <see cref="ReportRaceFinished"/> books it: the
    /// league row's points for the rank, for the team's win or loss in a team race (<paramref name="teamWon"/>), or
    /// for retiring, no further down than a score of 0. Nothing for a room this lobby did not match, a custom room, a
    /// time attack or an account that was not matched into the room.
    /// </summary>
    public int LeagueScoreOf(long roomID, long accountSN, int rank, bool finished, bool? teamWon = null)
    {
        lock (_gate)
        {
            if (_rooms.ContainsKey(roomID) || !_matchedRooms.TryGetValue(roomID, out var matched)) return 0;
            if (matched.Schedule is not null || !matched.Players.Contains(accountSN)) return 0;
            var league = Store.League(accountSN, Season);
            return Math.Max(0, league.Score + LeagueChange(league, rank, finished, teamWon)) - league.Score;
        }
    }

    /// <summary>
    /// A time attack player's standing once the run is booked as <see cref="ReportRaceFinished"/> books it: the shorter
    /// of the held best and a finished run's time, and the place it takes on the window's board (ties go to the lower
    /// account). (0, 0) for a room this lobby did not hand out for a time attack, another account, or no time at all.
    /// </summary>
    public (double Best, int Rank) TimeAttackStandingOf(long roomID, long accountSN, long ticks, bool finished)
    {
        lock (_gate)
        {
            if (!_matchedRooms.TryGetValue(roomID, out var matched) || matched.Schedule is not { } schedule || !matched.Players.Contains(accountSN)) return (0, 0);
            var best = Store.TimeAttack(accountSN, schedule).Best;
            if (finished && ticks >= 1) best = Math.Min(best, ticks);
            if (!(best < 1e300)) return (0, 0);
            var ahead = Store.TimeBoard(schedule).Count(r => r.AccountSN != accountSN && (r.Score < best || (r.Score == best && r.AccountSN < accountSN)));
            return (best, ahead + 1);
        }
    }

    private bool IsSpeedMode(int raceSN) =>
        _tables.Row("RaceModeDataTable", "SerialNo", raceSN) is { } mode && SampleTables.Text(mode, "RaceType") == "Speed";

    /// <summary>The league row's column for a race's end: Retire for a racer that did not finish, TeamWin or TeamLose in a team race, else the place's.</summary>
    private int LeagueChange(LeagueState league, int rank, bool finished, bool? teamWon)
    {
        if (LeagueRow(league.Tier) is not { } row) return 0;
        var column = !finished || rank is < 1 or > 8 ? "Retire" : teamWon is { } won ? (won ? "TeamWin" : "TeamLose") : $"Rank{rank}";
        return (int)SampleTables.Int(row, column);
    }

    /// <summary>
    /// The results of a finished race in a room this lobby handed out, as the battle side reports them: league score
    /// and tier, daily score and time attack best times move, each player hears its new standing, and the players of a
    /// custom room are back in their room. False when the lobby handed out no such room.
    /// </summary>
    public bool ReportRaceFinished(long roomID, IReadOnlyList<RaceFinish> results)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(roomID, out var room))
            {
                room.InRace = false;
                room.ReadyFlag = 0;
                return true;
            }
            if (!_matchedRooms.Remove(roomID, out var matched)) return false;
            _timeAttackTracks.Remove(roomID);
            _matchedTracks.Remove(roomID);
            var season = Season;
            var today = DayKey(Now);
            var timeAttackWindow = matched.Schedule is { } played ? TimeAttackWindows(Now).FirstOrDefault(w => w.Key == played) : default;
            foreach (var result in results.Where(r => matched.Players.Contains(r.AccountSN)))
            {
                if (matched.Schedule is { } schedule)
                {
                    // The play count, which the client also counted at its room join, once the race is over.
                    if (timeAttackWindow.Key is not null) Push(result.AccountSN, TimeAttackStatus(result.AccountSN, timeAttackWindow));
                    if (!result.Finished || !double.IsFinite(result.TimeTicks) || result.TimeTicks < 1) continue;
                    Store.RecordTime(result.AccountSN, schedule, result.TimeTicks);
                    _timeVersion++;
                    var board = Store.TimeBoard(schedule);
                    var place = board.Select((r, i) => (r, i)).First(x => x.r.AccountSN == result.AccountSN);
                    Push(result.AccountSN, WireRecord.Of(6313).With(("Rank", place.i + 1), ("Time", place.r.Score), ("IsCurrent", true)));
                    continue;
                }
                var league = Store.League(result.AccountSN, season);
                var delta = result.LeagueScore ?? LeagueChange(league, result.Rank, result.Finished, result.TeamWon);
                var score = Math.Max(0, league.Score + delta);
                delta = score - league.Score;
                var tier = TierOf(score);
                var best = score > league.BestScore ? (season, SeasonRank(result.AccountSN, season), score, tier) : (league.BestSeason, league.BestRank, league.BestScore, league.BestTier);
                Store.SaveLeague(result.AccountSN, league with { Score = score, Tier = tier, BestSeason = best.Item1, BestRank = best.Item2, BestScore = best.Item3, BestTier = best.Item4 });
                Store.AddDaily(result.AccountSN, today, delta);
                if (IsSpeedMode(matched.RaceSN)) Store.AddSpeedScore(result.AccountSN, season, delta);
                _leagueVersion++;
                Push(result.AccountSN, SeasonScore(result.AccountSN));
                if (tier != league.Tier && PartyOf(result.AccountSN) is { } party)
                {
                    var change = WireRecord.Of(3212).With(("TargetAccountSN", result.AccountSN), ("LeagueType", tier));
                    foreach (var member in party.Members.Where(m => m != result.AccountSN)) Push(member, change);
                }
            }
            return true;
        }
    }
}

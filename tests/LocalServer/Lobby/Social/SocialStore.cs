/*
 * Holds the lobby's social and ranking data behind small public methods, nearly all of which are
 * one SQL statement with its parameters. The constructor opens a connection of its own and creates
 * missing tables; the `accounts` table is only read here, so it has to exist before an account is
 * looked up. Reads go through Scalar or Query (Board, Longs and Pairs collect Query's rows) and
 * writes through Execute. These three take the same lock and build their command in Command, which
 * attaches the transaction under way. That is how several calls made inside InTransaction commit
 * or roll back together.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace LocalServer.Lobby.Social;

/// <summary>One row of a board: account, score (or time) and the nickname shown.</summary>
public sealed record BoardRow(long AccountSN, double Score);

/// <summary>An account's league season state.</summary>
public sealed record LeagueState(int Season, int Score, int Tier, long WeeklyClaimedWeek, int BestSeason, int BestRank, int BestScore, int BestTier);

/// <summary>
/// The lasting social state of the lobby in the account store's SQLite file, in tables of its own: friendships,
/// pending friend requests with their time, blocks, league season state, claimed point rewards, previous-season
/// ranks, daily scores by period and time attack plays and best times by schedule. Every command is parameterised;
/// calls are serialised and any thread may call. A change of several rows runs in one transaction.
/// </summary>
public sealed class SocialStore : IDisposable
{
    /// <summary>
    /// Run at every open, so each statement has to be harmless on a file that has the table
    /// already. IF NOT EXISTS also means that a column changed here does not reach an existing
    /// table. The primary keys do more than speed up lookups: the INSERT OR IGNORE, OR REPLACE and
    /// ON CONFLICT statements below depend on them to recognise a row that is already there.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS social_friends (account_sn INTEGER NOT NULL, friend_sn INTEGER NOT NULL, PRIMARY KEY (account_sn, friend_sn));
        CREATE TABLE IF NOT EXISTS social_requests (from_sn INTEGER NOT NULL, to_sn INTEGER NOT NULL, sent INTEGER NOT NULL, PRIMARY KEY (from_sn, to_sn));
        CREATE TABLE IF NOT EXISTS social_blocks (owner_sn INTEGER NOT NULL, target_sn INTEGER NOT NULL, PRIMARY KEY (owner_sn, target_sn));
        CREATE TABLE IF NOT EXISTS league_state (account_sn INTEGER PRIMARY KEY, season INTEGER NOT NULL, score INTEGER NOT NULL, tier INTEGER NOT NULL,
            weekly_claimed INTEGER NOT NULL, best_season INTEGER NOT NULL, best_rank INTEGER NOT NULL, best_score INTEGER NOT NULL, best_tier INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS league_rewards (account_sn INTEGER NOT NULL, season INTEGER NOT NULL, reward_sn INTEGER NOT NULL, PRIMARY KEY (account_sn, season, reward_sn));
        CREATE TABLE IF NOT EXISTS league_previous (account_sn INTEGER NOT NULL, season INTEGER NOT NULL, rank INTEGER NOT NULL, score INTEGER NOT NULL, tier INTEGER NOT NULL,
            PRIMARY KEY (account_sn, season));
        CREATE TABLE IF NOT EXISTS daily_scores (account_sn INTEGER NOT NULL, day INTEGER NOT NULL, score INTEGER NOT NULL, reward_taken INTEGER NOT NULL, PRIMARY KEY (account_sn, day));
        CREATE TABLE IF NOT EXISTS time_attack (account_sn INTEGER NOT NULL, schedule TEXT NOT NULL, plays INTEGER NOT NULL, updated INTEGER NOT NULL, best REAL NOT NULL,
            PRIMARY KEY (account_sn, schedule));
        CREATE TABLE IF NOT EXISTS league_speed (account_sn INTEGER NOT NULL, season INTEGER NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (account_sn, season));
        """;

    /// <summary>
    /// Dump reads just the tables named here, so a table added to the schema needs its name here
    /// too or its changes go unnoticed.
    /// </summary>
    private static readonly string[] Tables =
        ["social_friends", "social_requests", "social_blocks", "league_state", "league_rewards", "league_previous", "daily_scores", "time_attack", "league_speed"];

    /// <summary>
    /// Held for each command and for the whole of a transaction. The lock is re-entrant, so a
    /// change running in InTransaction can call the other methods on its own thread while other
    /// threads wait until it ends.
    /// </summary>
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    /// <summary>
    /// Set only while the outermost InTransaction runs, and read and written under the gate; null
    /// means each command commits by itself.
    /// </summary>
    private SqliteTransaction? _transaction;
    private bool _disposed;

    public SocialStore(string databasePath)
    {
        // Without pooling, disposing the connection really closes the file instead of keeping it
        // open for reuse. The timeout is in seconds: a command retries that long while another
        // connection holds the lock, then fails.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false, DefaultTimeout = 30 }.ToString());
        _connection.Open();
        // The file is in write-ahead-log mode (the account store sets it): a commit survives a killed process, and
        // this connection's reads never wait for the account store's writes.
        Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
        // One command text may hold several statements; ExecuteNonQuery runs them all in order.
        Execute(Schema);
    }

    /// <summary>Runs <paramref name="change"/> in one transaction: all of it is stored or, when it throws, none.</summary>
    public void InTransaction(Action change)
    {
        // Kept until commit or rollback, so no other thread's command can slip into this
        // transaction.
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // A nested call joins the transaction under way, since the connection can have only
            // one. Only the outermost call commits. If an outer change catches a nested one's
            // exception and goes on, the rows the nested change wrote before it threw are
            // committed with the rest.
            if (_transaction is not null)
            {
                change();
                return;
            }
            // When the change throws, Commit is skipped and leaving the method disposes the
            // transaction, which rolls it back.
            using var transaction = _transaction = _connection.BeginTransaction();
            try
            {
                change();
                transaction.Commit();
            }
            finally
            {
                // Cleared on success and failure alike; otherwise later commands would carry a
                // finished transaction.
                _transaction = null;
            }
        }
    }

    // ---- accounts (read from the account tables) ----

    /// <summary>The account of a nickname, compared ordinally; 0 when none.</summary>
    public long AccountByNickname(string nickname) =>
        Scalar("SELECT account_sn FROM accounts WHERE nickname = $n COLLATE BINARY", ("$n", nickname)) as long? ?? 0;

    public bool AccountExists(long accountSN) => Scalar("SELECT 1 FROM accounts WHERE account_sn = $a", ("$a", accountSN)) is not null;

    // ---- friends, requests, blocks ----

    public IReadOnlyList<long> Friends(long account) => Longs("SELECT friend_sn FROM social_friends WHERE account_sn = $a ORDER BY friend_sn", account);

    /// <summary>
    /// Looks at one direction only, which is enough because AddFriends writes both rows and
    /// RemoveFriends deletes both.
    /// </summary>
    public bool AreFriends(long a, long b) => Scalar("SELECT 1 FROM social_friends WHERE account_sn = $a AND friend_sn = $b", ("$a", a), ("$b", b)) is not null;

    /// <summary>
    /// A friendship is two mirrored rows: for accounts 1 and 2, (1, 2) and (2, 1). Friends can then
    /// filter on one column. The transaction keeps a half friendship from being stored, and OR
    /// IGNORE makes a repeated call change nothing. Pending requests are left as they are.
    /// </summary>
    public void AddFriends(long a, long b) => InTransaction(() =>
    {
        Execute("INSERT OR IGNORE INTO social_friends (account_sn, friend_sn) VALUES ($a, $b)", ("$a", a), ("$b", b));
        Execute("INSERT OR IGNORE INTO social_friends (account_sn, friend_sn) VALUES ($b, $a)", ("$a", a), ("$b", b));
    });

    /// <summary>
    /// Both rows go in a single statement, which SQLite applies whole, so no transaction is needed.
    /// </summary>
    public void RemoveFriends(long a, long b) =>
        Execute("DELETE FROM social_friends WHERE (account_sn = $a AND friend_sn = $b) OR (account_sn = $b AND friend_sn = $a)", ("$a", a), ("$b", b));

    /// <summary>The time of the pending request from <paramref name="from"/> to <paramref name="to"/>; null when none.</summary>
    public DateTime? RequestTime(long from, long to) =>
        Scalar("SELECT sent FROM social_requests WHERE from_sn = $f AND to_sn = $t", ("$f", from), ("$t", to)) is long ticks ? new DateTime(ticks, DateTimeKind.Utc) : null;

    public IReadOnlyList<(long Other, DateTime Sent)> SentRequests(long account) => Pairs("SELECT to_sn, sent FROM social_requests WHERE from_sn = $a ORDER BY sent", account);

    public IReadOnlyList<(long Other, DateTime Sent)> ReceivedRequests(long account) => Pairs("SELECT from_sn, sent FROM social_requests WHERE to_sn = $a ORDER BY sent", account);

    /// <summary>
    /// A plain INSERT: a second request in the same direction breaks the primary key and throws.
    /// The ticks are stored without conversion and read back as UTC, so the time passed in has to
    /// be UTC.
    /// </summary>
    public void AddRequest(long from, long to, DateTime sent) =>
        Execute("INSERT INTO social_requests (from_sn, to_sn, sent) VALUES ($f, $t, $s)", ("$f", from), ("$t", to), ("$s", sent.Ticks));

    /// <summary>Drops the requests between the two accounts, both ways.</summary>
    public void RemoveRequests(long a, long b) =>
        Execute("DELETE FROM social_requests WHERE (from_sn = $a AND to_sn = $b) OR (from_sn = $b AND to_sn = $a)", ("$a", a), ("$b", b));

    /// <summary>
    /// One direction only; a request the other way stays pending.
    /// </summary>
    public void RemoveRequest(long from, long to) => Execute("DELETE FROM social_requests WHERE from_sn = $f AND to_sn = $t", ("$f", from), ("$t", to));

    /// <summary>
    /// The rowid grows with each insert, so the list runs from the oldest block to the newest.
    /// Blocking an account again keeps its place; unblocking and blocking it moves it to the end.
    /// </summary>
    public IReadOnlyList<long> Blocks(long owner) => Longs("SELECT target_sn FROM social_blocks WHERE owner_sn = $a ORDER BY rowid", owner);

    public bool Blocked(long owner, long target) => Scalar("SELECT 1 FROM social_blocks WHERE owner_sn = $a AND target_sn = $b", ("$a", owner), ("$b", target)) is not null;

    /// <summary>Whether either of the two blocks the other.</summary>
    public bool BlockedEitherWay(long a, long b) => Blocked(a, b) || Blocked(b, a);

    public void AddBlock(long owner, long target) => Execute("INSERT OR IGNORE INTO social_blocks (owner_sn, target_sn) VALUES ($a, $b)", ("$a", owner), ("$b", target));

    /// <summary>
    /// True when a block was there to delete, taken from the count of deleted rows.
    /// </summary>
    public bool RemoveBlock(long owner, long target) => Execute("DELETE FROM social_blocks WHERE owner_sn = $a AND target_sn = $b", ("$a", owner), ("$b", target)) > 0;

    // ---- league ----

    public LeagueState League(long account, int season)
    {
        // Stays null when the account has no row, which gives a state of zeros for the asked
        // season below.
        LeagueState? state = null;
        Query("SELECT season, score, tier, weekly_claimed, best_season, best_rank, best_score, best_tier FROM league_state WHERE account_sn = $a",
            r => state = new LeagueState(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7)), ("$a", account));
        // The rollover happens only in the returned record. With a stored row of season 3, score
        // 500, asking for season 4 gives score 0 and tier 0 with the weekly claim and best values
        // kept, while the table still says season 3 until SaveLeague runs.
        if (state is null || state.Season == season) return state ?? new LeagueState(season, 0, 0, 0, 0, 0, 0, 0);
        // A new season: the last one's standing becomes the previous season's.
        return state with { Season = season, Score = 0, Tier = 0 };
    }

    /// <summary>
    /// One row per account, whatever the season: saving a new season overwrites the old score and
    /// takes the account off the old season's board. A standing that is to be kept has to go
    /// through SavePrevious, from values read before this call.
    /// </summary>
    public void SaveLeague(long account, LeagueState state) => Execute("""
        INSERT INTO league_state (account_sn, season, score, tier, weekly_claimed, best_season, best_rank, best_score, best_tier)
        VALUES ($a, $s, $sc, $t, $w, $bs, $br, $bsc, $bt)
        ON CONFLICT (account_sn) DO UPDATE SET season = $s, score = $sc, tier = $t, weekly_claimed = $w, best_season = $bs, best_rank = $br, best_score = $bsc, best_tier = $bt
        """, ("$a", account), ("$s", state.Season), ("$sc", state.Score), ("$t", state.Tier), ("$w", state.WeeklyClaimedWeek), ("$bs", state.BestSeason),
        ("$br", state.BestRank), ("$bsc", state.BestScore), ("$bt", state.BestTier));

    /// <summary>
    /// The part of an account's season score that speed races brought (the rest came from item races), kept between
    /// 0 and the season score; 0 for a season without speed races.
    /// </summary>
    public int SpeedScore(long account, int season, int seasonScore)
    {
        var score = 0;
        Query("SELECT score FROM league_speed WHERE account_sn = $a AND season = $s", r => score = r.GetInt32(0), ("$a", account), ("$s", season));
        // The inner Max is needed because Clamp throws when its upper bound is below its lower
        // one, as a negative season score would make it. A stored 120 with a season score of 80
        // gives 80.
        return Math.Clamp(score, 0, Math.Max(0, seasonScore));
    }

    /// <summary>Adds a speed race's change of the season score to the speed part (which stays at 0 or more).</summary>
    public void AddSpeedScore(long account, int season, int delta) => Execute("""
        INSERT INTO league_speed (account_sn, season, score) VALUES ($a, $s, max($d, 0))
        ON CONFLICT (account_sn, season) DO UPDATE SET score = max(score + $d, 0)
        """, ("$a", account), ("$s", season), ("$d", delta));

    /// <summary>The season board: every account with a score in the season, highest first, ties by account.</summary>
    public IReadOnlyList<BoardRow> SeasonBoard(int season) => Board("SELECT account_sn, score FROM league_state WHERE season = $a AND score > 0 ORDER BY score DESC, account_sn", season);

    /// <summary>
    /// Ordered by the rank that was saved, not worked out again from the scores.
    /// </summary>
    public IReadOnlyList<BoardRow> PreviousBoard(int season) => Board("SELECT account_sn, score FROM league_previous WHERE season = $a ORDER BY rank, account_sn", season);

    public (int Rank, int Score, int Tier)? Previous(long account, int season)
    {
        (int, int, int)? row = null;
        Query("SELECT rank, score, tier FROM league_previous WHERE account_sn = $a AND season = $s", r => row = (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$a", account), ("$s", season));
        return row;
    }

    /// <summary>
    /// Saving the same account and season again replaces the whole row.
    /// </summary>
    public void SavePrevious(long account, int season, int rank, int score, int tier) => Execute(
        "INSERT OR REPLACE INTO league_previous (account_sn, season, rank, score, tier) VALUES ($a, $s, $r, $sc, $t)",
        ("$a", account), ("$s", season), ("$r", rank), ("$sc", score), ("$t", tier));

    public IReadOnlySet<int> ClaimedRewards(long account, int season)
    {
        var claimed = new HashSet<int>();
        Query("SELECT reward_sn FROM league_rewards WHERE account_sn = $a AND season = $s", r => claimed.Add(r.GetInt32(0)), ("$a", account), ("$s", season));
        return claimed;
    }

    /// <summary>
    /// A plain INSERT, so claiming a reward twice in a season throws; inside InTransaction an
    /// uncaught throw also undoes the other changes made with it.
    /// </summary>
    public void ClaimReward(long account, int season, int reward) =>
        Execute("INSERT INTO league_rewards (account_sn, season, reward_sn) VALUES ($a, $s, $r)", ("$a", account), ("$s", season), ("$r", reward));

    // ---- daily ranking ----

    public IReadOnlyList<BoardRow> DailyBoard(int day) => Board("SELECT account_sn, score FROM daily_scores WHERE day = $a AND score > 0 ORDER BY score DESC, account_sn", day);

    /// <summary>
    /// An account without a row reads the same as one with score 0 and no reward taken.
    /// </summary>
    public (int Score, bool RewardTaken) Daily(long account, int day)
    {
        (int, bool) row = (0, false);
        Query("SELECT score, reward_taken FROM daily_scores WHERE account_sn = $a AND day = $d", r => row = (r.GetInt32(0), r.GetInt64(1) != 0), ("$a", account), ("$d", day));
        return row;
    }

    /// <summary>
    /// The score is an amount to add, not a new total, and the sum is floored at 0: 30 held and -50
    /// added gives 0. The reward flag of an existing row is untouched.
    /// </summary>
    public void AddDaily(long account, int day, int score) => Execute("""
        INSERT INTO daily_scores (account_sn, day, score, reward_taken) VALUES ($a, $d, max($s, 0), 0)
        ON CONFLICT (account_sn, day) DO UPDATE SET score = max(score + $s, 0)
        """, ("$a", account), ("$d", day), ("$s", score));

    /// <summary>
    /// Makes a row with score 0 when there is none, so the flag is kept even without a score;
    /// DailyBoard leaves such rows out. Nothing here tells whether the reward was taken before;
    /// Daily does.
    /// </summary>
    public void TakeDailyReward(long account, int day) => Execute("""
        INSERT INTO daily_scores (account_sn, day, score, reward_taken) VALUES ($a, $d, 0, 1)
        ON CONFLICT (account_sn, day) DO UPDATE SET reward_taken = 1
        """, ("$a", account), ("$d", day));

    // ---- time attack ----

    public (int Plays, DateTime Updated, double Best) TimeAttack(long account, string schedule)
    {
        (int, DateTime, double) row = (0, default, double.PositiveInfinity);
        // "No time yet" has two forms: without a row the best is positive infinity, and with a row
        // made by CountPlay it is 1e308 until RecordTime lowers it.
        Query("SELECT plays, updated, best FROM time_attack WHERE account_sn = $a AND schedule = $s",
            r => row = (r.GetInt32(0), new DateTime(r.GetInt64(1), DateTimeKind.Utc), r.GetDouble(2)), ("$a", account), ("$s", schedule));
        return row;
    }

    /// <summary>
    /// The column cannot be null, so a first play stores 1e308 as its best, which any real time
    /// beats in RecordTime's min. Later plays leave the best alone.
    /// </summary>
    public void CountPlay(long account, string schedule, DateTime now) => Execute("""
        INSERT INTO time_attack (account_sn, schedule, plays, updated, best) VALUES ($a, $s, 1, $u, 1e308)
        ON CONFLICT (account_sn, schedule) DO UPDATE SET plays = plays + 1, updated = $u
        """, ("$a", account), ("$s", schedule), ("$u", now.Ticks));

    /// <summary>Keeps the shorter of the held and the new time.</summary>
    public void RecordTime(long account, string schedule, double ticks) => Execute("""
        INSERT INTO time_attack (account_sn, schedule, plays, updated, best) VALUES ($a, $s, 0, 0, $b)
        ON CONFLICT (account_sn, schedule) DO UPDATE SET best = min(best, $b)
        """, ("$a", account), ("$s", schedule), ("$b", ticks));

    /// <summary>
    /// The bound drops accounts that have played but hold no time, whose best is 1e308. Shortest
    /// time first.
    /// </summary>
    public IReadOnlyList<BoardRow> TimeBoard(string schedule) => Board("SELECT account_sn, best FROM time_attack WHERE schedule = $a AND best < 1e300 ORDER BY best, account_sn", schedule);

    /// <summary>Every row of the social tables as text, for tests that check that nothing changed.</summary>
    public string Dump()
    {
        // Each table is read under its own lock, so another thread may write between two of them;
        // calling this inside InTransaction keeps such writes out.
        var text = new StringBuilder();
        foreach (var table in Tables)
        {
            // A table name cannot be a bound parameter, so it is put into the text; it comes from
            // the constant list only. The numbers order by the first two columns.
            Query($"SELECT * FROM {table} ORDER BY 1, 2", r =>
            {
                text.Append(table).Append(':');
                for (var i = 0; i < r.FieldCount; i++) text.Append(' ').Append(r.GetValue(i));
                text.Append('\n');
            });
        }
        return text.ToString();
    }

    // ---- commands ----

    private IReadOnlyList<BoardRow> Board(string sql, object key)
    {
        var rows = new List<BoardRow>();
        // The key is bound as $a, so each board's SQL has to use that name, and has to select the
        // account first and the value second. GetDouble also reads the integer score columns.
        Query(sql, r => rows.Add(new BoardRow(r.GetInt64(0), r.GetDouble(1))), ("$a", key));
        return rows;
    }

    private IReadOnlyList<long> Longs(string sql, long account)
    {
        var list = new List<long>();
        Query(sql, r => list.Add(r.GetInt64(0)), ("$a", account));
        return list;
    }

    private IReadOnlyList<(long, DateTime)> Pairs(string sql, long account)
    {
        var list = new List<(long, DateTime)>();
        Query(sql, r => list.Add((r.GetInt64(0), new DateTime(r.GetInt64(1), DateTimeKind.Utc))), ("$a", account));
        return list;
    }

    /// <summary>
    /// Answers the number of rows changed, which RemoveBlock uses. The lock spans building and
    /// running the command, so the transaction it picks up cannot end in between.
    /// </summary>
    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        lock (_gate)
        {
            using var command = Command(sql, parameters);
            return command.ExecuteNonQuery();
        }
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        lock (_gate)
        {
            using var command = Command(sql, parameters);
            var value = command.ExecuteScalar();
            // No row gives null and an SQL NULL gives DBNull; both become null for the callers.
            // SQLite integers arrive as long, which is why callers test for long and not int.
            return value is DBNull ? null : value;
        }
    }

    /// <summary>
    /// The callback runs with the lock held and the reader open on the current row, so it has to
    /// copy out what it needs and not keep the reader.
    /// </summary>
    private void Query(string sql, Action<SqliteDataReader> row, params (string Name, object Value)[] parameters)
    {
        lock (_gate)
        {
            using var command = Command(sql, parameters);
            using var reader = command.ExecuteReader();
            while (reader.Read()) row(reader);
        }
    }

    /// <summary>
    /// The caller holds the gate and disposes the command.
    /// </summary>
    private SqliteCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        // The provider refuses a command that does not carry the connection's open transaction, so
        // it is set on each one; null is right outside a transaction.
        command.Transaction = _transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>Closes the file once no command runs; a command after it fails with <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            // Set under the gate, so a thread that was waiting for it sees the flag in Command and
            // gets the exception before it touches the closed connection.
            _disposed = true;
            _connection.Dispose();
        }
    }
}

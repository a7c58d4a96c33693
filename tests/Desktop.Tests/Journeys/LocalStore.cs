using Microsoft.Data.Sqlite;

namespace Desktop.Tests.Journeys;

/// <summary>
/// What a player's progress comes to: the wallet (coins, free and paid gems), the selected vehicle and its experience,
/// the league score, the races run, and the daily missions' counts ("row:count" in row order).
/// </summary>
internal sealed record Progress(long SC, long FreeHC, long PaidHC, int Vehicle, int VehicleExp, int LeagueScore, int Races, string Missions)
{
    public static string MissionText(IEnumerable<KeyValuePair<int, int>> counts) =>
        string.Join(" ", counts.OrderBy(c => c.Key).Select(c => $"{c.Key}:{c.Value}"));

    /// <summary>The count of the daily mission row <paramref name="row"/>; −1 when the player has no such mission.</summary>
    public int Mission(int row) =>
        Missions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(m => m.Split(':')).Where(m => int.Parse(m[0], System.Globalization.CultureInfo.InvariantCulture) == row)
            .Select(m => int.Parse(m[1], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).First();
}

/// <summary>
/// What the local servers' account store holds for one account, read from its file without writing (the servers keep
/// writing it meanwhile): the wallet, the selected vehicle's experience, the league score, the race count and the
/// daily missions' counts.
/// </summary>
internal static class LocalStore
{
    /// <summary>The account's record in the store file of <paramref name="folder"/> (the servers' <c>--data</c> folder).</summary>
    public static Progress Read(string folder, long account)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "lobby.sqlite"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        long One(string sql)
        {
            using var command = db.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$a", account);
            return command.ExecuteScalar() is { } v and not DBNull ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }

        var missions = new Dictionary<int, int>();
        using (var command = db.CreateCommand())
        {
            // Daily missions (group 1).
            command.CommandText = "SELECT mission_sn, count FROM missions WHERE account_sn = $a AND group_type = 1";
            command.Parameters.AddWithValue("$a", account);
            using var rows = command.ExecuteReader();
            while (rows.Read()) missions[rows.GetInt32(0)] = rows.GetInt32(1);
        }

        int vehicle = (int)One("SELECT selected_vehicle FROM accounts WHERE account_sn = $a");
        return new Progress(
            One("SELECT sc FROM accounts WHERE account_sn = $a"),
            One("SELECT free_hc FROM accounts WHERE account_sn = $a"),
            One("SELECT paid_hc FROM accounts WHERE account_sn = $a"),
            vehicle,
            (int)One($"SELECT exp FROM vehicles WHERE account_sn = $a AND item_sn = {vehicle}"),
            (int)One("SELECT score FROM league_state WHERE account_sn = $a"),
            (int)One("SELECT value FROM careers WHERE account_sn = $a AND career_type = 0 AND period_type = 0 AND sub_index = 0"),
            Progress.MissionText(missions));
    }

    /// <summary>The store's mark of a claimed mission reward: whether the account's mission <paramref name="serial"/> is taken.</summary>
    public static bool MissionTaken(string folder, long account, int serial) =>
        Scalar(folder, "SELECT COUNT(*) FROM missions WHERE account_sn = $a AND mission_sn = $s AND taken <> 0", account, ("$s", serial)) > 0;

    /// <summary>The store's mark of claimed achievement tiers: the taken serial of the account's line of that category, play type and condition (0 when none).</summary>
    public static long AchievementTakenSerial(string folder, long account, int category, int type, int condition) =>
        Scalar(folder, "SELECT COALESCE(MAX(taken_sn), 0) FROM achievements WHERE account_sn = $a AND category = $c AND type = $t AND condition = $k",
            account, ("$c", category), ("$t", type), ("$k", condition));

    private static long Scalar(string folder, string sql, long account, params (string Name, int Value)[] values)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "lobby.sqlite"), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$a", account);
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}

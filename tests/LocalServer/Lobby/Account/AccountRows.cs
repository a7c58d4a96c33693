using System.Text.Json;

namespace LocalServer.Lobby.Account;

/// <summary>
/// The rows an account is stored in, table by table and keyed by each row's primary key: the image of an account as
/// loaded and the image after a change give the few statements that turn one into the other (a selected car is one
/// updated row, not the whole account deleted and written again), so a write holds the store's write lock only for
/// what changed.
/// </summary>
internal sealed class AccountRows
{
    /// <summary>One table of an account: its columns (the account first), how many of them form the key, and its statements.</summary>
    private sealed class Table
    {
        public Table(string name, int keyColumns, params string[] columns)
        {
            Name = name;
            KeyColumns = keyColumns;
            Columns = columns;
            var parameters = string.Join(", ", columns.Select((_, i) => "$c" + i));
            var keys = columns[..keyColumns];
            var updates = columns[keyColumns..].Where(c => c != "platform_key").Select(c => c + " = excluded." + c);
            Upsert = $"INSERT INTO {name} ({string.Join(", ", columns)}) VALUES ({parameters}) ON CONFLICT ({string.Join(", ", keys)}) DO UPDATE SET {string.Join(", ", updates)}";
            Delete = $"DELETE FROM {name} WHERE " + string.Join(" AND ", keys.Select((c, i) => c + " = $c" + i));
            Names = columns.Select((_, i) => "$c" + i).ToArray();
        }

        public string Name { get; }

        public int KeyColumns { get; }

        public string[] Columns { get; }

        public string Upsert { get; }

        public string Delete { get; }

        /// <summary>The parameter names of the columns, in order.</summary>
        public string[] Names { get; }
    }

    /// <summary>A row's key after the account (up to three numbers; unused ones 0).</summary>
    private readonly record struct RowKey(long A, long B, long C);

    private static readonly Table Accounts = new("accounts", 1,
        "account_sn", "platform_key", "nickname", "nickname_changed", "profile_img", "friend_reject", "attendance_time", "attendance_count",
        "connect_next", "connect_ad_reset", "connect_pool", "connect_ad_count", "daily_coin_count", "daily_coin_reset", "selected_driver",
        "selected_vehicle", "sc", "free_hc", "paid_hc", "tickets", "next_mail_id", "blueprint_end", "season", "goldpass", "ticket_purchases",
        "normal_rewards", "gold_rewards");

    private static readonly Table Inventory = new("inventory", 2, "account_sn", "item_sn", "amount");
    private static readonly Table Drivers = new("drivers", 2, "account_sn", "item_sn", "hair_preset", "costumes");
    private static readonly Table Vehicles = new("vehicles", 2, "account_sn", "item_sn", "paint", "number_plate", "wrapping", "flag", "accessories",
        "decals", "exp", "level", "tuning_point", "stat_tunings", "abilities", "expire");
    private static readonly Table Shops = new("shops", 2, "account_sn", "shop_id", "pool_id", "renewal_count", "purchases");
    private static readonly Table Mails = new("mails", 2, "account_sn", "mail_id", "mail_sn", "sent", "expire", "is_read", "received", "items");
    private static readonly Table Careers = new("careers", 4, "account_sn", "career_type", "period_type", "sub_index", "value");
    private static readonly Table Missions = new("missions", 2, "account_sn", "position", "group_type", "mission_sn", "count", "taken");
    private static readonly Table Achievements = new("achievements", 2, "account_sn", "position", "category", "type", "condition", "count", "taken_sn");
    private static readonly Table BluePrints = new("blueprints", 2, "account_sn", "position", "count", "taken");
    private static readonly Table Challenges = new("challenges", 2, "account_sn", "position", "group_type", "gold", "challenge_sn", "count", "taken");

    private static readonly Table[] Tables = [Accounts, Inventory, Drivers, Vehicles, Shops, Mails, Careers, Missions, Achievements, BluePrints, Challenges];

    private readonly Dictionary<RowKey, object?[]>[] _rows = Tables.Select(_ => new Dictionary<RowKey, object?[]>()).ToArray();

    private AccountRows()
    {
    }

    /// <summary>The rows of <paramref name="s"/> as the store keeps them.</summary>
    public static AccountRows Of(AccountState s)
    {
        var rows = new AccountRows();
        long a = s.AccountSN;
        rows.Add(Accounts, a, s.PlatformKey, s.Nickname, s.NicknameChanged, s.ProfileImg, s.FriendReject, s.AttendanceTime.Ticks, s.AttendanceCount,
            s.ConnectNext.Ticks, s.ConnectAdReset.Ticks, s.ConnectPool, s.ConnectAdCount, s.DailyCoinCount, s.DailyCoinReset.Ticks, s.SelectedDriver,
            s.SelectedVehicle, s.SC, s.FreeHC, s.PaidHC, s.Tickets, s.NextMailId, s.BluePrintEnd.Ticks, s.Season, s.Goldpass, s.TicketPurchases,
            Json(s.NormalRewards), Json(s.GoldRewards));
        foreach (var (item, amount) in s.Inventory) rows.Add(Inventory, a, item, amount);
        foreach (var (item, d) in s.Drivers) rows.Add(Drivers, a, item, d.HairPreset, Json(d.Costumes));
        foreach (var (item, v) in s.Vehicles)
        {
            rows.Add(Vehicles, a, item, v.Paint, v.NumberPlate, v.Wrapping, v.Flag, Json(v.Accessories), Json(v.Decals), v.Exp, v.Level, v.TuningPoint,
                Json(v.StatTunings), Json(v.Abilities), v.Expire.Ticks);
        }
        foreach (var (id, shop) in s.Shops) rows.Add(Shops, a, id, shop.PoolId, shop.RenewalCount, Json(shop.Purchases));
        foreach (var m in s.Mails) rows.Add(Mails, a, m.Id, m.MailSN, m.Sent.Ticks, m.Expire.Ticks, m.Read, m.Received, Json(m.Items));
        foreach (var ((type, period, sub), value) in s.Careers) rows.Add(Careers, a, type, period, sub, value);
        for (var i = 0; i < s.Missions.Count; i++)
        {
            var m = s.Missions[i];
            rows.Add(Missions, a, i, m.Group, m.SerialNo, m.Count, m.Taken);
        }
        for (var i = 0; i < s.Achievements.Count; i++)
        {
            var m = s.Achievements[i];
            rows.Add(Achievements, a, i, m.Category, m.Type, m.Condition, m.Count, m.TakenSN);
        }
        for (var i = 0; i < s.BluePrints.Count; i++) rows.Add(BluePrints, a, i, s.BluePrints[i].Count, s.BluePrints[i].Taken);
        for (var i = 0; i < s.Challenges.Count; i++)
        {
            var c = s.Challenges[i];
            rows.Add(Challenges, a, i, c.Group, c.Gold, c.SerialNo, c.Count, c.Taken);
        }
        return rows;
    }

    /// <summary>Whether writing this image over <paramref name="stored"/> would change nothing.</summary>
    public bool SameAs(AccountRows stored)
    {
        for (var t = 0; t < Tables.Length; t++)
        {
            if (_rows[t].Count != stored._rows[t].Count) return false;
            foreach (var (key, values) in _rows[t])
                if (!stored._rows[t].TryGetValue(key, out var old) || !SameValues(values, old)) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes this image on <paramref name="db"/> (inside its transaction): over <paramref name="stored"/>, the image
    /// the file holds now, only the rows that differ and the deletion of those gone; without one, every row.
    /// </summary>
    public void Write(StoreConnection db, AccountRows? stored)
    {
        for (var t = 0; t < Tables.Length; t++)
        {
            var table = Tables[t];
            var before = stored?._rows[t];
            foreach (var (key, values) in _rows[t])
            {
                if (before is not null && before.TryGetValue(key, out var old) && SameValues(values, old)) continue;
                db.Execute(table.Upsert, table.Names, values);
            }
            if (before is null) continue;
            foreach (var (key, values) in before)
                if (!_rows[t].ContainsKey(key)) db.Execute(table.Delete, table.Names[..table.KeyColumns], values[..table.KeyColumns]);
        }
    }

    private void Add(Table table, params object?[] values)
    {
        var index = Array.IndexOf(Tables, table);
        long Key(int column) => column < table.KeyColumns ? Convert.ToInt64(values[column], System.Globalization.CultureInfo.InvariantCulture) : 0;
        _rows[index][new RowKey(Key(1), Key(2), Key(3))] = values;
    }

    private static bool SameValues(object?[] a, object?[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!Equals(a[i], b[i])) return false;
        return true;
    }

    private static string Json<T>(T value) => JsonSerializer.Serialize(value);
}

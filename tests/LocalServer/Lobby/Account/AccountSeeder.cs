using System.Text.Json;

namespace LocalServer.Lobby.Account;

/// <summary>
/// A new account: the items of the account reward table, a starting wallet, two welcome mails, the missions of the
/// running mission schedules, one line per achievement, the blueprint chain and the running race pass season.
/// </summary>
public sealed class AccountSeeder
{
    public const long StartingSC = 20_000;
    public const long StartingFreeHC = 2_000;
    public const long StartingPaidHC = 500;

    /// <summary>Achievement categories and play kinds by the names the design tables use.</summary>
    public static readonly IReadOnlyDictionary<string, int> Categories = new Dictionary<string, int> { ["RaceDetail"] = 1, ["RaceRecord"] = 2, ["Vehicle"] = 3 };

    public static readonly IReadOnlyDictionary<string, int> PlayTypes = new Dictionary<string, int>
    {
        ["GetTrackItemAll"] = 0, ["GetTrackItem"] = 1, ["UseTrackItemAll"] = 2, ["UseTrackItem"] = 3, ["AttackSuccessAll"] = 4, ["AttackSuccess"] = 5,
        ["BeHit"] = 6, ["Destroy"] = 8, ["Explosion"] = 9, ["LapCount"] = 11, ["DriveDistance"] = 12, ["TakePlace"] = 13, ["TeamWin"] = 14,
        ["TeamLose"] = 15, ["LeaguePoint"] = 16, ["RaceCountAll"] = 19, ["RaceCountItem"] = 20, ["RaceCountSpeed"] = 21, ["RaceCountSolo"] = 22,
        ["RaceCountTeam"] = 23, ["ChangePaint"] = 24, ["ApplyDecal"] = 25, ["ApplyWrapping"] = 26, ["ApplyFlag"] = 27, ["GetVehicle"] = 28,
        ["DailyMission"] = 32, ["WeeklyMission"] = 33, ["SoloRacePodiumCount"] = 34,
    };

    public static readonly IReadOnlyDictionary<string, int> MissionGroups = new Dictionary<string, int> { ["Daily"] = 1, ["Weekly"] = 2, ["Season"] = 3 };

    private readonly SampleTables _tables;
    private readonly TimeProvider _clock;

    public AccountSeeder(SampleTables tables, TimeProvider clock, int starterExp = StarterExp)
    {
        _tables = tables;
        _clock = clock;
        _starterExp = starterExp;
    }

    private readonly int _starterExp;

    /// <summary>Days a time-stock vehicle of the new account's gifts lasts.</summary>
    public const int StarterLoanDays = 3;

    /// <summary>Experience the new account's starter car comes with unless the servers are told otherwise.</summary>
    public const int StarterExp = 120;

    /// <summary>The nickname a new account starts with.</summary>
    public static string NicknameOf(long accountSN) => "Racer" + accountSN.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public AccountState NewAccount(long accountSN, string platformKey)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        var state = new AccountState
        {
            AccountSN = accountSN,
            PlatformKey = platformKey,
            Nickname = NicknameOf(accountSN),
            SC = StartingSC,
            FreeHC = StartingFreeHC,
            PaidHC = StartingPaidHC,
            ConnectNext = now.AddSeconds(ConnectWait(1)),
            ConnectAdReset = now.Date.AddDays(1),
            ConnectPool = 1,
        };
        foreach (var row in _tables.Rows("AccountRewardDataTable"))
            Grant(state, (int)SampleTables.Int(row, "ItemSN"), SampleTables.Int(row, "Count"));
        // A vehicle of the time stock given with the account is lent for a few days.
        foreach (var (itemSN, vehicle) in state.Vehicles)
            if (_tables.Row("ItemDataTable", "SerialNo", itemSN) is { } item && SampleTables.Text(item, "StockType") == "Time")
                vehicle.Expire = now.AddDays(StarterLoanDays);
        state.SelectedDriver = state.Drivers.Keys.DefaultIfEmpty().Min();
        state.SelectedVehicle = state.Vehicles.Keys.DefaultIfEmpty().Min();
        // The starter car comes run in: enough experience for its first (free) level-up on the tuning page.
        if (state.Vehicles.TryGetValue(state.SelectedVehicle, out var starter)) starter.Exp = _starterExp;
        if (RacesRun > 0) state.Careers[(0, 0, 0)] = RacesRun;
        state.ProfileImg = state.Inventory.Keys.Where(k => ItemType(k) == "PFP").DefaultIfEmpty().Min();
        var mailRows = _tables.Rows("MailDataTable");
        (int Item, int Amount)[] gifts = [(1, 1000), (4, 100)];
        for (var i = 0; i < 2 && mailRows.Count > 0; i++)
        {
            state.Mails.Add(new MailState
            {
                Id = state.NextMailId++,
                MailSN = (int)SampleTables.Int(mailRows[i % mailRows.Count], "SerialNo"),
                Sent = now,
                Expire = now.AddDays(30),
                Items = { [gifts[i].Item] = gifts[i].Amount },
            });
        }
        AddSampleMails(state, now);
        foreach (var (group, pool) in RunningMissionPools(now))
        {
            foreach (var row in _tables.Where("MissionPoolDataTable", r => SampleTables.Int(r, "PoolID") == pool))
                state.Missions.Add(new MissionState { Group = group, SerialNo = (int)SampleTables.Int(row, "SerialNo") });
        }
        foreach (var line in _tables.Rows("AchievementDataTable")
                     .Select(r => (Category: Categories.GetValueOrDefault(SampleTables.Text(r, "Category")), Type: PlayTypes.GetValueOrDefault(SampleTables.Text(r, "AchievementType")), Condition: (int)SampleTables.Int(r, "ConditionValue")))
                     .Distinct())
        {
            state.Achievements.Add(new AchievementState { Category = line.Category, Type = line.Type, Condition = line.Condition });
        }
        foreach (var _ in _tables.Rows("BluePrintRewardDataTable")) state.BluePrints.Add(new BluePrintState());
        StartSeason(state, now);
        return state;
    }

    /// <summary>Opens the race pass season that runs now, with its challenges; season 0 when none runs.</summary>
    public void StartSeason(AccountState state, DateTime now)
    {
        var season = _tables.Where("RacepassScheduleDataTable", r => SampleTables.Date(r, "SeasonStart", now) <= now && now < SampleTables.Date(r, "SeasonEnd", now))
            .Select(r => (JsonElement?)r).FirstOrDefault();
        state.Season = season is { } s ? (int)SampleTables.Int(s, "SerialNo") : 0;
        state.Goldpass = false;
        state.TicketPurchases = 0;
        state.NormalRewards = [];
        state.GoldRewards = [];
        state.Challenges.Clear();
        if (season is not { } running || _tables.Row("RacepassDataTable", "SerialNo", SampleTables.Int(running, "RacepassID")) is not { } pass) return;
        foreach (var (group, field, gold) in new[] { (1, "DailyChallengeGroup", false), (1, "GoldDailyChallengeGroup", true), (3, "SeasonChallengeGroup", false), (3, "GoldSeasonChallengeGroup", true) })
        {
            foreach (var pool in PoolsOfGroup(SampleTables.Int(pass, field)))
            {
                foreach (var row in _tables.Where("MissionPoolDataTable", r => SampleTables.Int(r, "PoolID") == pool))
                    state.Challenges.Add(new ChallengeState { Group = group, Gold = gold, SerialNo = (int)SampleTables.Int(row, "SerialNo") });
            }
        }
    }

    /// <summary>Seconds a connect reward of the pool row waits.</summary>
    public int ConnectWait(int poolSN) => (int)(_tables.Row("ConnectRewardPoolDataTable", "SerialNo", poolSN) is { } row ? SampleTables.Int(row, "Time") : 60);

    public string ItemType(int itemSN) => _tables.Row("ItemDataTable", "SerialNo", itemSN) is { } row ? SampleTables.Text(row, "ItemType") : "";

    /// <summary>
    /// Item kinds no account holds a count of: every costume part a driver lists is that driver's already, and so is
    /// every emoticon. The client keeps none of them in its inventory, so a grant of one stores nothing and the shop
    /// does not sell one.
    /// </summary>
    public static readonly IReadOnlySet<string> AlwaysHeldKinds = new HashSet<string>(StringComparer.Ordinal)
        { "Face", "Hair", "Top", "Bottom", "Shoes", "Glasses", "Mask", "Skin", "Emoji" };

    /// <summary>True for an item of a kind every account has already (<see cref="AlwaysHeldKinds"/>).</summary>
    public bool IsAlwaysHeld(int itemSN) => AlwaysHeldKinds.Contains(ItemType(itemSN));

    /// <summary>Adds an item: a vehicle or driver to the garage, currencies to the wallet, anything else to the inventory.</summary>
    public void Grant(AccountState state, int itemSN, long count)
    {
        switch (ItemType(itemSN))
        {
            case "SoftCurrency":
                state.SC = checked(state.SC + count);
                return;
            case "HardCurrency":
                state.PaidHC = checked(state.PaidHC + count);
                return;
            case "FreeHardCurrency":
                state.FreeHC = checked(state.FreeHC + count);
                return;
            case "RacepassTicket":
                state.Tickets = checked(state.Tickets + count);
                return;
            case "Vehicle":
                if (!state.Vehicles.ContainsKey(itemSN)) state.Vehicles[itemSN] = NewVehicle(itemSN);
                break;
            case "Driver":
                state.Drivers.TryAdd(itemSN, new DriverState());
                break;
            case var kind when AlwaysHeldKinds.Contains(kind):
                return;
        }
        state.Inventory[itemSN] = checked(state.Inventory.GetValueOrDefault(itemSN) + count);
    }

    /// <summary>A vehicle row's own colour (its R, G and B) as 0xRRGGBB, the paint a new vehicle starts with.</summary>
    public static int TablePaint(System.Text.Json.JsonElement vehicleRow) =>
        (int)(SampleTables.Int(vehicleRow, "R") << 16 | SampleTables.Int(vehicleRow, "G") << 8 | SampleTables.Int(vehicleRow, "B"));

    public VehicleState NewVehicle(int itemSN)
    {
        var row = _tables.Row("VehicleDataTable", "SerialNo", itemSN);
        var vehicle = new VehicleState { NumberPlate = 22001 };
        if (row is not { } r) return vehicle;
        vehicle.Paint = TablePaint(r);
        vehicle.Accessories = new int[Math.Clamp(SampleTables.Int(r, "AccSlotCount"), 0, 16)];
        foreach (var group in _tables.Where("VehicleAbilityGroupDataTable", g => SampleTables.Int(g, "GroupID") == SampleTables.Int(r, "AbilityGroupID")))
            vehicle.Abilities[(int)SampleTables.Int(group, "SerialNo")] = 0;
        return vehicle;
    }

    private IEnumerable<(int Group, long Pool)> RunningMissionPools(DateTime now)
    {
        foreach (var schedule in _tables.Where("MissionScheduleDataTable", r => SampleTables.Date(r, "StartDate") <= now && now < SampleTables.Date(r, "EndDate")))
        {
            var group = MissionGroups.GetValueOrDefault(SampleTables.Text(schedule, "MissionGroupType"));
            if (group is not (1 or 2)) continue;
            foreach (var pool in PoolsOfGroup(SampleTables.Int(schedule, "MissionGroupID"))) yield return (group, pool);
        }
    }

    private IEnumerable<long> PoolsOfGroup(long groupID) =>
        _tables.Where("MissionGroupDataTable", r => SampleTables.Int(r, "MissionGroupID") == groupID).Select(r => SampleTables.Int(r, "MissionPoolID"));

    /// <summary>Sample mails a new account finds in its mailbox besides the welcome mails (the --sample-mailbox switch).</summary>
    public int SampleMailbox { get; set; }

    /// <summary>
    /// Races a new account has already run (its total race count): the tutorial races are behind it and the contents
    /// that open by race count are open (0: a newcomer).
    /// </summary>
    public int RacesRun { get; set; }

    /// <summary>The sample mail rows in turn, with no item, one item and three items.</summary>
    public static readonly (int MailSN, (int Item, int Count)[] Items)[] SampleMails =
    [
        (9100, []),
        (9101, [(1, 500)]),
        (9102, [(1, 1000), (4, 50), (2901, 5)]),
    ];

    /// <summary>
    /// <see cref="SampleMailbox"/> mails, the newest first in the mailbox (sent an hour apart, the last one sent now);
    /// each expires between 3 hours and 4 weeks ahead so the rows show different times left.
    /// </summary>
    private void AddSampleMails(AccountState state, DateTime now)
    {
        for (var i = SampleMailbox - 1; i >= 0; i--)
        {
            var (mailSN, items) = SampleMails[i % SampleMails.Length];
            var mail = new MailState
            {
                Id = state.NextMailId++,
                MailSN = mailSN,
                Sent = now.AddHours(-i),
                Expire = i % 7 == 3 ? now.AddHours(3) : now.AddDays(2 + i % 26),
            };
            foreach (var (item, count) in items) mail.Items[item] = count;
            state.Mails.Add(mail);
        }
    }
}

using LocalServer.Lobby.Account;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Protocol.Lobby;

/// <summary>The local lobby's request rules over a real store file, without the network: one account, one case per row.</summary>
public sealed class LobbyRulesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lobby-rules-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly AccountStore _store;
    private readonly AccountRules _rules;
    private readonly long _account;

    public LobbyRulesTests()
    {
        var tables = SampleTables.FromSourceTree();
        _store = new AccountStore(_folder, tables, _clock);
        _rules = new AccountRules(tables, new AccountSeeder(tables, _clock), _clock);
        _account = _store.AccountFor("rules");
    }

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private RuleOutcome Run(int code, params (string, object?)[] members) =>
        _rules.Run(_store, _account, code, LobbyAccountService.AnswerOf(code), WireRecord.Of(code).With(members));

    private AccountState State => _store.Load(_account)!;

    [Fact]
    public void A_new_account_is_seeded_from_the_tables()
    {
        var s = State;
        Assert.Equal([1001, 1002, 1004, 1007], s.Vehicles.Keys.Order());
        Assert.Equal([3001, 3002], s.Drivers.Keys.Order());
        // The time-stock gift is lent for a few days; the others are kept.
        Assert.NotEqual(DateTime.MaxValue, s.Vehicles[1002].Expire);
        Assert.Equal(DateTime.MaxValue, s.Vehicles[1004].Expire);
        Assert.Equal(DateTime.MaxValue, s.Vehicles[1007].Expire); // the first garage visit's bonus bike
        Assert.Equal((1001, 3001), (s.SelectedVehicle, s.SelectedDriver));
        Assert.Equal((AccountSeeder.StartingSC, 2, 1), (s.SC, s.Mails.Count, s.Season));
        Assert.Equal(0x00DC2828, s.Vehicles[1001].Paint);
        Assert.Equal(2, s.Vehicles[1001].Accessories.Length);
        Assert.NotEmpty(s.Missions);
        Assert.NotEmpty(s.Challenges);
        Assert.Equal(3, s.BluePrints.Count);
        Assert.Equal(_account, _store.AccountFor("rules"));
    }

    [Fact]
    public void The_history_counts_the_owned_vehicles_by_stat_type()
    {
        // The seeded garage: 1001 a speeder, 1002 an attacker, 1004 and 1007 supporters; 1003 (a supporter) is bought later.
        static Dictionary<long, long> Owned(WireRecord history) => history.List("Careers")!.Cast<WireRecord>()
            .Where(c => c.Int("CareerType") == 4 && c.Int("PeriodType") == 0).ToDictionary(c => c.Int("SubIndex"), c => c.Int("Value"));
        Assert.Equal(new Dictionary<long, long> { [0] = 1, [1] = 2, [2] = 1 }, Owned(Run(5155).Answer!));
        var seeder = new AccountSeeder(SampleTables.FromSourceTree(), _clock);
        Assert.True(_store.Update(_account, (s, _) => { s.Vehicles[1003] = seeder.NewVehicle(1003); return true; }));
        Assert.Equal(new Dictionary<long, long> { [0] = 1, [1] = 3, [2] = 1 }, Owned(Run(5155).Answer!));
        Assert.Equal(3, Owned(_rules.LoginPushes(State).First(p => p.Shape.Code == 3104))[1]);
    }

    [Fact]
    public void A_car_on_loan_can_be_bought_for_good_once()
    {
        // Product 1 sells the Brute (1002), which a new account has on loan, without a time limit for 5000 coins.
        Assert.NotEqual(DateTime.MaxValue, State.Vehicles[1002].Expire);
        var sc = State.SC;
        var bought = Run(5005, ("ShopID", 1), ("ProductSN", 1), ("ProductCount", 1));
        Assert.Equal(RuleOutcome.Success, bought.Code);
        Assert.Equal((sc - 5000, DateTime.MaxValue), (State.SC, State.Vehicles[1002].Expire));
        Assert.Contains(bought.Pushes, p => p.Shape.Code == 6105);
        // The reward shows the car as kept for good, not as one hour of it.
        var shown = bought.Pushes.Single(p => p.Shape.Code == 3011).Rec("CollectionData")!.List("Items")!.Cast<WireRecord>().Single();
        Assert.Equal((1002L, -1L), (shown.Int("ItemID"), shown.Int("Amount")));
        Assert.Equal(RuleOutcome.InvalidProduct, Run(5005, ("ShopID", 1), ("ProductSN", 1), ("ProductCount", 1)).Code);
        Assert.Equal(sc - 5000, State.SC);
    }

    [Fact]
    public void An_item_held_once_is_sold_once_and_then_refused_without_charge()
    {
        // Product 6, the daily deal, sells the Neon plate (22002, held once) at no cost, once a week.
        Assert.False(State.Inventory.ContainsKey(22002));
        Assert.Equal(RuleOutcome.Success, Run(5005, ("ShopID", 1), ("ProductSN", 6), ("ProductCount", 1)).Code);
        Assert.Equal(1, State.Inventory[22002]);
        // A plate held already is not sold again, even with the weekly limit renewed.
        Assert.True(_store.Update(_account, (s, _) => { s.Shops[1].Purchases.Clear(); return true; }));
        var hc = (State.FreeHC, State.PaidHC);
        Assert.Equal(RuleOutcome.InvalidProduct, Run(5005, ("ShopID", 1), ("ProductSN", 6), ("ProductCount", 1)).Code);
        Assert.Equal((hc, 1L), ((State.FreeHC, State.PaidHC), State.Inventory[22002]));
    }

    /// <summary>A copy of the sample tables named <paramref name="name"/> whose product rows read <paramref name="to"/> for <paramref name="from"/>.</summary>
    private SampleTables TablesWithProduct(string name, string from, string to)
    {
        var folder = Path.Combine(_folder, name);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(SampleTables.FromSourceTree().Folder, "*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var products = Path.Combine(folder, "ProductDataTable.json");
        Assert.Contains(from, File.ReadAllText(products), StringComparison.Ordinal);
        File.WriteAllText(products, File.ReadAllText(products).Replace(from, to, StringComparison.Ordinal));
        return new SampleTables(folder);
    }

    [Fact]
    public void A_product_bought_with_real_money_is_refused_and_stores_nothing()
    {
        // The sample shops sell nothing through a platform store; tables whose daily deal does (a gem pack for cash).
        var tables = TablesWithProduct("cash-deal", "{\"SerialNo\": 2, \"ItemSN\": 1, \"ItemCount\": 5000, \"MoneyType\": \"HC\", \"Price\": 50}",
            "{\"SerialNo\": 2, \"ItemSN\": 2, \"ItemCount\": 100, \"MoneyType\": \"IAP\", \"Price\": 199}");
        using var store = new AccountStore(Path.Combine(_folder, "cash-store"), tables, _clock);
        var rules = new AccountRules(tables, new AccountSeeder(tables, _clock), _clock);
        var account = store.AccountFor("buyer");
        store.Load(account);
        var bytes = File.ReadAllBytes(store.DatabasePath);
        var refused = rules.Run(store, account, 5005, LobbyAccountService.AnswerOf(5005),
            WireRecord.Of(5005).With(("ShopID", 1), ("ProductSN", 2), ("ProductCount", 1)));
        Assert.Equal(RuleOutcome.InvalidProduct, refused.Code);
        Assert.Empty(refused.Pushes);
        Assert.Equal(bytes, File.ReadAllBytes(store.DatabasePath));
    }

    [Fact]
    public void A_shop_that_offers_a_costume_part_refuses_to_sell_it_and_charges_nothing()
    {
        // The tables of a shop whose daily deal sells Ava's top (3103), a costume her driver lists already.
        var tables = TablesWithProduct("costume-deal", "\"ItemSN\": 22002", "\"ItemSN\": 3103");
        using var store = new AccountStore(Path.Combine(_folder, "costume-store"), tables, _clock);
        var rules = new AccountRules(tables, new AccountSeeder(tables, _clock), _clock);
        var account = store.AccountFor("dresser");
        var before = store.Load(account)!;
        var refused = rules.Run(store, account, 5005, LobbyAccountService.AnswerOf(5005),
            WireRecord.Of(5005).With(("ShopID", 1), ("ProductSN", 6), ("ProductCount", 1)));
        Assert.Equal(RuleOutcome.InvalidProduct, refused.Code);
        Assert.Empty(refused.Pushes);
        var after = store.Load(account)!;
        Assert.Equal((before.FreeHC, before.PaidHC, false), (after.FreeHC, after.PaidHC, after.Inventory.ContainsKey(3103)));
        Assert.Equal(0, after.Shops.GetValueOrDefault(1)?.Purchases.GetValueOrDefault(6) ?? 0);
    }

    /// <summary>Each product of each shop's pool bought once, on a rich account whose shop is fresh each time.</summary>
    private IEnumerable<(long ShopID, long ProductSN, RuleOutcome Outcome)> BuyEveryOffer(SampleTables tables)
    {
        foreach (var pool in tables.Rows("ProductPoolDataTable"))
        {
            var poolID = (int)SampleTables.Int(pool, "PoolID");
            var shop = tables.Rows("ShopDataTable").FirstOrDefault(r => tables.Rows("ProductPoolGroupDataTable")
                .Any(g => SampleTables.Int(g, "PoolGroupID") == SampleTables.Int(r, "ProductPoolGroupID") && SampleTables.Int(g, "PoolID") == poolID));
            if (shop.ValueKind == System.Text.Json.JsonValueKind.Undefined) continue;
            var shopID = SampleTables.Int(shop, "ShopID");
            Assert.True(_store.Update(_account, (s, _) =>
            {
                (s.SC, s.FreeHC, s.PaidHC, s.Tickets) = (1_000_000, 1_000_000, 1_000_000, 1000);
                s.Shops[(int)shopID] = new ShopState { PoolId = poolID };
                return true;
            }));
            var productSN = SampleTables.Int(pool, "ProductSN");
            yield return (shopID, productSN, Run(5005, ("ShopID", shopID), ("ProductSN", productSN), ("ProductCount", 1)));
        }
    }

    [Fact]
    public void No_sample_product_grants_an_item_the_client_would_refuse_to_hold()
    {
        // Every product of every pool, bought on a rich account: the inventory notices name only items the client
        // keeps (its grant refuses the money items, costume parts, emoticons and wheels of fortune).
        var tables = SampleTables.FromSourceTree();
        var seeder = new AccountSeeder(tables, _clock);
        string[] refusedKinds = ["SoftCurrency", "HardCurrency", "RacepassTicket", "FreeHardCurrency", "Face", "Hair", "Top", "Bottom",
            "Shoes", "Glasses", "Mask", "Skin", "Emoji", "Spin"];
        var bought = 0;
        foreach (var (_, _, outcome) in BuyEveryOffer(tables))
        {
            if (outcome.Code != RuleOutcome.Success) continue;
            bought++;
            foreach (var push in outcome.Pushes.Where(p => p.Shape.Code == 6102))
                foreach (var item in push.Map("Inventory")!.Keys)
                    Assert.DoesNotContain(seeder.ItemType((int)(long)item), refusedKinds);
        }
        Assert.True(bought > 3, $"only {bought} products bought");
    }

    [Fact]
    public void Every_sample_product_on_offer_can_be_bought_in_the_game()
    {
        // The desktop build has no platform store: a product paid through one (or by an advertisement) would show a
        // price and always answer "cannot be bought". Each offer, on a rich account with its shop fresh, sells, or is
        // refused only as an item held already (a shop out of its period is not shown at all).
        var tables = SampleTables.FromSourceTree();
        var refused = new List<string>();
        foreach (var (shopID, productSN, outcome) in BuyEveryOffer(tables))
        {
            if (outcome.Code is RuleOutcome.Success or RuleOutcome.InvalidShop) continue;
            var item = (int)SampleTables.Int(tables.Row("ProductDataTable", "SerialNo", productSN)!.Value, "ItemSN");
            var held = State.Vehicles.ContainsKey(item) || State.Drivers.ContainsKey(item) || State.Inventory.ContainsKey(item);
            if (!held) refused.Add($"shop {shopID} product {productSN}: {outcome.Code}");
        }
        Assert.Empty(refused);
    }

    [Theory]
    [InlineData(3101)]
    [InlineData(3103)]
    [InlineData(3105)]
    [InlineData(3107)]
    [InlineData(5301)]
    public void A_costume_part_or_emoticon_is_never_stored_sold_or_sent_as_inventory(int item)
    {
        // Every costume a driver lists is the driver's already; the client keeps no count of them, so a grant stores
        // nothing, a shop refuses to sell one, and an old store's entry is kept out of the log-in inventory.
        var seeder = new AccountSeeder(SampleTables.FromSourceTree(), _clock);
        var state = State;
        seeder.Grant(state, item, 1);
        Assert.False(state.Inventory.ContainsKey(item));
        Assert.True(_store.Update(_account, (s, _) => { s.Inventory[item] = 1; return true; }));
        var login = _rules.LoginPushes(State).Single(p => p.Shape.Code == 6102);
        Assert.DoesNotContain((object)(long)item, login.Map("Inventory")!.Keys);
        Assert.Contains((object)22001L, login.Map("Inventory")!.Keys);
    }

    [Fact]
    public void The_first_nickname_change_is_free_and_later_ones_cost_hard_currency()
    {
        var other = _store.AccountFor("someone else");
        Assert.Equal(RuleOutcome.DuplicatedNickname, Run(5003, ("Nickname", "racer" + other)).Code);
        var free = State.FreeHC;
        Assert.Equal(RuleOutcome.Success, Run(5003, ("Nickname", "Speedy1")).Code);
        Assert.Equal(free, State.FreeHC);
        var paid = Run(5003, ("Nickname", "Speedy2"));
        Assert.Equal((RuleOutcome.Success, 6101), (paid.Code, paid.Pushes[0].Shape.Code));
        Assert.Equal(free - 300, State.FreeHC);
    }

    [Fact]
    public void Ticket_purchases_are_free_through_the_advertisements_then_rise_to_their_cap()
    {
        var hc = State.FreeHC + State.PaidHC;
        var costs = new List<long>();
        for (var i = 0; i < 9; i++)
        {
            var before = State.FreeHC + State.PaidHC;
            Assert.Equal(RuleOutcome.Success, Run(5607, ("SeasonID", 1)).Code);
            costs.Add(before - (State.FreeHC + State.PaidHC));
        }
        Assert.Equal([0, 0, 50, 75, 100, 125, 150, 175, 200], costs);
        Assert.Equal(45, State.Tickets);
        Assert.Equal(RuleOutcome.NotFoundSeason, Run(5607, ("SeasonID", 1 + 65536)).Code);
        Assert.True(hc > 0);
    }

    public static TheoryData<string, int, (string, object?)[], int> Refusals => new()
    {
        { "unknown shop", 5005, [("ShopID", 99), ("ProductSN", 1), ("ProductCount", 1)], RuleOutcome.InvalidShop },
        { "product of another pool", 5005, [("ShopID", 1), ("ProductSN", 5), ("ProductCount", 1)], RuleOutcome.InvalidProduct },
        { "renewing a shop that never renews", 5006, [("ShopID", 2)], RuleOutcome.InvalidShop },
        { "an unknown mail", 5102, [("MailID", 999L)], RuleOutcome.NotFoundMail },
        { "a driver not held", 5402, [("DriverItemSN", 3003)], RuleOutcome.InvalidDriver },
        { "a costume of another slot", 5401, [("DriverSN", 3001), ("ChangedAvatarItemSNs", new Dictionary<object, object?> { [0L] = 3102L })], RuleOutcome.InvalidDriverCostume },
        { "a plate not held", 5501, [("VehicleItemSN", 1001), ("DecoItemSN", 22002), ("ItemType", 22)], RuleOutcome.InvalidVehicleDeco },
        { "not a decoration kind", 5501, [("VehicleItemSN", 1001), ("DecoItemSN", 0), ("ItemType", 10)], RuleOutcome.InvalidVehicleDeco },
        { "paint with alpha", 5504, [("VehicleItemSN", 1001), ("Paint", unchecked((int)0xFF00FF00))], RuleOutcome.InvalidRequest },
        { "accessory slots of the wrong count", 5506, [("VehicleItemSN", 1001), ("AccessorySNs", new List<object?> { 0L })], RuleOutcome.InvalidRequest },
        { "an accessory not held", 5506, [("VehicleItemSN", 1001), ("AccessorySNs", new List<object?> { 2004L, 0L })], RuleOutcome.InvalidVehicleDeco },
        { "a decal not held", 5510, [("VehicleSN", 1001), ("Index", 0), ("Decal", WireRecord.Of("VehicleDecal").With(("SerialNo", 2001)))], RuleOutcome.InvalidVehicleDeco },
        { "deleting a decal that is not there", 5511, [("VehicleSN", 1001), ("Index", 0)], RuleOutcome.InvalidDecalIndex },
        { "an ability group still locked", 5523, [("VehicleItemSN", 1001), ("AbilityGroupSN", 2)], RuleOutcome.InvalidRequest },
        { "a mission not complete", 5032, [("MissionGroupType", 1), ("MissionSN", 1)], RuleOutcome.NotEnoughCount },
        { "a mission of another group", 5032, [("MissionGroupType", 2), ("MissionSN", 1)], RuleOutcome.InvalidRequest },
        { "an achievement step not reached", 5052, [("Category", 2), ("AchievementType", 19), ("ConditionValue", 0)], RuleOutcome.NotEnoughCount },
        { "a blueprint not full", 5071, [("BluePrintIndex", 0)], RuleOutcome.NotEnoughCount },
        { "a blueprint outside the chain", 5071, [("BluePrintIndex", 200)], RuleOutcome.InvalidRequest },
        { "another season", 5605, [("SeasonID", 2)], RuleOutcome.NotFoundSeason },
        { "a gold reward without the gold pass", 5604, [("SeasonID", 1), ("IsGoldpassReward", true), ("Level", 1)], RuleOutcome.NotEnoughPermission },
        { "a level not reached", 5604, [("SeasonID", 1), ("IsGoldpassReward", false), ("Level", 3)], RuleOutcome.NotEnoughCount },
        { "a level that does not exist", 5604, [("SeasonID", 1), ("IsGoldpassReward", false), ("Level", 0)], RuleOutcome.InvalidRequest },
        { "someone unknown", 5151, [("TargetAccountSN", 5L)], RuleOutcome.NotFoundUser },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_answers_its_code_and_stores_nothing(string name, int code, (string, object?)[] members, int expected)
    {
        var bytes = File.ReadAllBytes(_store.DatabasePath);
        var outcome = Run(code, members);
        Assert.True(expected == outcome.Code, $"{name}: {outcome.Code}");
        Assert.Equal(LobbyAccountService.AnswerOf(code), outcome.Answer!.Shape.Code);
        Assert.Empty(outcome.Pushes);
        Assert.Equal(bytes, File.ReadAllBytes(_store.DatabasePath));
    }

    [Fact]
    public void Attendance_opens_again_after_the_daily_reset()
    {
        Assert.Equal(RuleOutcome.Success, Run(5042).Code);
        _clock.Advance(TimeSpan.FromHours(12));
        Assert.Equal(RuleOutcome.AlreadyTakenReward, Run(5042).Code);
        _clock.Advance(TimeSpan.FromHours(6));
        Assert.Equal(RuleOutcome.Success, Run(5042).Code);
        Assert.Equal(2, State.AttendanceCount);
    }

    [Fact]
    public void Finished_races_count_the_distance_and_team_victories_for_all_time_and_for_today_until_the_daily_reset()
    {
        static Dictionary<(long, long), long> History(WireRecord history) => history.List("Careers")!.Cast<WireRecord>()
            .Where(c => c.Int("CareerType") != 4).ToDictionary(c => (c.Int("CareerType"), c.Int("PeriodType")), c => c.Int("Value"));
        void Race(FinishedRace race) => _store.Update(_account, (s, _) => { _rules.RaceFinished(s, race); return true; });
        Race(new FinishedRace(1, 10, 1800, 0, Won: true, TeamRace: true));
        Race(new FinishedRace(3, 10, 1700, 0, Won: false, TeamRace: true));
        Race(new FinishedRace(1, 10, 1600, 0, Won: true, SoloPodium: true));
        var h = History(Run(5155).Answer!);
        // Races, solo podiums, team victories (the solo win is none), first places, distance: all time and today alike.
        foreach (var period in new long[] { 0, 1 })
        {
            Assert.Equal((3, 1, 1, 2, 5100), (h[(0, period)], h[(1, period)], h[(2, period)], h[(3, period)], h[(8, period)]));
        }
        Assert.DoesNotContain(h.Keys, k => k.Item1 < 0);
        // After the daily reset today's counters are gone from the history until the next race, which starts them afresh.
        _clock.Advance(TimeSpan.FromDays(1));
        h = History(Run(5155).Answer!);
        Assert.DoesNotContain(h.Keys, k => k.Item2 == 1);
        Assert.Equal(5100, h[(8, 0)]);
        Race(new FinishedRace(2, 10, 900, 0, Won: true, TeamRace: true));
        h = History(Run(5155).Answer!);
        Assert.Equal((1, 1, 900), (h[(0, 1)], h[(2, 1)], h[(8, 1)]));
        Assert.Equal((4, 2, 6000), (h[(0, 0)], h[(2, 0)], h[(8, 0)]));
        Assert.False(h.ContainsKey((1, 1)));
    }

    [Fact]
    public void Finished_races_fill_the_blueprint_then_wait_for_the_daily_reset()
    {
        for (var i = 0; i < 4; i++) _store.Update(_account, (s, _) => { _rules.RaceFinished(s, new FinishedRace(2, 10, 100, 0)); return true; });
        Assert.Equal([3, 0, 0], State.BluePrints.Select(b => b.Count));
        Assert.Equal(RuleOutcome.Success, Run(5071, ("BluePrintIndex", 0)).Code);
        Assert.Equal(RuleOutcome.AlreadyTakenReward, Run(5071, ("BluePrintIndex", 0)).Code);
        _clock.Advance(TimeSpan.FromDays(1));
        _store.Update(_account, (s, _) => { _rules.RaceFinished(s, new FinishedRace(2, 10, 100, 0)); return true; });
        Assert.Equal([3, 1, 0], State.BluePrints.Select(b => b.Count));
        Assert.Equal(AccountSeeder.StarterExp + 50, State.Vehicles[1001].Exp);
    }

    [Fact]
    public void A_completed_mission_is_pushed_once_and_not_again_by_later_races()
    {
        // Mission 1 counts races to 3: the third race completes it, a fourth has nothing new to say of it.
        static bool NamesMission(List<WireRecord> pushes, int serial) =>
            pushes.Where(p => p.Shape.Code == 3101).Select(p => p.Map("Missions")).OfType<Dictionary<object, object?>>()
                .SelectMany(map => map.Values.OfType<List<object?>>()).SelectMany(rows => rows).OfType<WireRecord>()
                .Any(row => row.Int("MissionSN") == serial);
        var named = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            List<WireRecord> pushes = [];
            _store.Update(_account, (s, _) => { pushes = _rules.RaceFinished(s, new FinishedRace(2, 10, 100, 0)); return true; });
            named.Add(NamesMission(pushes, 1));
        }
        Assert.Equal([true, true, true, false], named);
        Assert.Equal(3, State.Missions.Single(m => m.SerialNo == 1).Count);
    }

    /// <summary>
    /// Play types and their conditions against a few races: a finisher in 2nd of a solo item race with items, the same
    /// racer retired at 2nd of 2 (the place of the last of a field of two), a speed race won, a team race lost and won.
    /// </summary>
    public static TheoryData<string, FinishedRace, string> Gains => new()
    {
        // types: 0 got, 1 got row 104, 2 used, 3 used row 107, 4 landed, 5 landed row 104, 6 hit, 11 laps, 12 metres,
        // 13 top 1, 13 top 3, 14 team win, 15 team loss, 16 league points, 19 races, 20 item races, 21 speed races,
        // 22 solo races, 23 team races, 34 solo podiums
        { "2nd, item race", new FinishedRace(2, 50, 3600, 2, Laps: 2, SoloPodium: true) { RaceType = 0, ItemsGot = 3, Attacks = 2, HitsTaken = 1, LeaguePoints = 8,
            GotRows = [104, 107, 107], UsedRows = [104, 107], AttackRows = [104, 104] }, "3 1 2 1 2 2 1 2 3600 0 1 0 0 8 1 1 0 1 0 1" },
        { "retired 2nd of 2, item race", new FinishedRace(2, 0, 1800, 1, Laps: 1) { Finished = false, ItemsGot = 1, LeaguePoints = -10, GotRows = [107], UsedRows = [107] },
            "1 0 1 1 0 0 0 1 1800 0 0 0 0 0 0 0 0 0 0 0" },
        { "1st, speed race", new FinishedRace(1, 55, 3600, 0, Laps: 2, Won: true, SoloPodium: true) { RaceType = 1, LeaguePoints = 10 },
            "0 0 0 0 0 0 0 2 3600 1 1 0 0 10 1 0 1 1 0 1" },
        { "3rd, team race lost", new FinishedRace(3, 45, 3600, 0, Laps: 2, TeamRace: true) { LeaguePoints = -4 }, "0 0 0 0 0 0 0 2 3600 0 1 0 1 0 1 1 0 0 1 0" },
        { "retired, team race won", new FinishedRace(4, 0, 900, 0, Laps: 0, Won: true, TeamRace: true) { Finished = false }, "0 0 0 0 0 0 0 0 900 0 0 1 0 0 0 0 0 0 0 0" },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_race_adds_to_each_play_type_by_its_rule(string race, FinishedRace finished, string gains)
    {
        (int Type, int Condition)[] lines = [(0, 0), (1, 104), (2, 0), (3, 107), (4, 0), (5, 104), (6, 0), (11, 0), (12, 0), (13, 1), (13, 3), (14, 0), (15, 0),
            (16, 0), (19, 0), (20, 0), (21, 0), (22, 0), (23, 0), (34, 0)];
        Assert.Equal($"{race}: {gains}", $"{race}: {string.Join(" ", lines.Select(l => AccountRules.RaceGain(finished, l.Type, l.Condition)))}");
    }

    /// <summary>The garage's plays count on their achievement lines (paint: "Painter", a vehicle acquired: "Collector") and are pushed.</summary>
    [Fact]
    public void A_new_paint_and_a_bought_vehicle_count_on_their_achievement_lines()
    {
        static int Line(AccountState s, int type) => s.Achievements.Single(a => a.Type == type).Count;
        static bool Pushes(RuleOutcome o, int type) => o.Pushes.Where(p => p.Shape.Code == 3102).Select(p => p.Map("Achievements")).OfType<Dictionary<object, object?>>()
            .SelectMany(m => m.Values.OfType<List<object?>>()).SelectMany(l => l).OfType<WireRecord>().Any(r => r.Int("AchievementType") == type);
        var painted = Run(5504, ("VehicleItemSN", 1001), ("Paint", 0x00336699));
        Assert.Equal(RuleOutcome.Success, painted.Code);
        Assert.True(Pushes(painted, 24));
        Assert.Equal(RuleOutcome.Success, Run(5505, ("VehicleItemSN", 1001)).Code); // back to the table's colour: no new paint
        Assert.Equal((1, 0), (Line(State, 24), Line(State, 28)));

        var bought = Run(5005, ("ShopID", 3), ("ProductSN", 9), ("ProductCount", 1));
        Assert.True(RuleOutcome.Success == bought.Code, $"the purchase answered {bought.Code}");
        Assert.True(State.Vehicles.ContainsKey(1003));
        Assert.True(Pushes(bought, 28));
        Assert.Equal((1, 1), (Line(State, 24), Line(State, 28)));
    }
}

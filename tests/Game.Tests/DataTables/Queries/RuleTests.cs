/*
 * Checks the static rules of TableRules against small table rows built in memory, so no table file
 * is read. Each theory gives a rule rows that hold just the fields it needs and compares the
 * answer with a worked value. Rules that draw by weight are tested in two forms: one takes the
 * draw as a number, the other takes a delegate that receives the upper bound and returns the draw,
 * so a test can see the bound or fail when a draw is asked for at all. Times are passed in as
 * arguments, which keeps the results independent of the clock.
 */
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.DataTables.Queries;

public class RuleTests
{
    /// <summary>
    /// The weights are laid end to end and the draw falls into one of them: with 2, 3 and 5, draws
    /// 0 and 1 give level 0, 2 to 4 give level 1 and 5 to 9 give level 2. The reachable level then
    /// caps the answer, so draw 9 with reach 1 gives 1. When the weights are all zero the answer is
    /// the reach itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, 0, 2)]
    [InlineData(0, 0, 0, 1, 0, 1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(1, 0, 0, 2, 0, 0)]
    [InlineData(2, 3, 5, 2, 1, 0)]
    [InlineData(2, 3, 5, 2, 2, 1)]
    [InlineData(2, 3, 5, 2, 4, 1)]
    [InlineData(2, 3, 5, 2, 5, 2)]
    [InlineData(2, 3, 5, 2, 9, 2)]
    [InlineData(2, 3, 5, 1, 9, 1)]
    [InlineData(2, 3, 5, 0, 9, 0)]
    public void Rivals_choose_their_nitro_level_from_the_weights_and_the_reachable_levels(int w1, int w2, int w3, int reach, int draw, int level)
    {
        var ai = new AILevelDataTable { Nitro1ChargeRate = w1, Nitro2ChargeRate = w2, Nitro3ChargeRate = w3 };
        Assert.Equal(level, TableRules.ChooseNitroLevel(ai, reach, draw));
        // The -1 survives only if the delegate is never called, which is expected when the weights
        // sum to 0. The bound is the full sum even when the reach rules levels out: weights 2, 3
        // and 5 with reach 0 still ask for 10.
        var asked = -1;
        TableRules.DrawNitroLevel(ai, reach, bound => { asked = bound; return 0; });
        Assert.Equal(w1 + w2 + w3 == 0 ? -1 : w1 + w2 + w3, asked);
    }

    /// <summary>
    /// Group 1 has two pieces parted by a row of another group, with weights 1 and 3, so its sum is
    /// 4. Group 3 has a row without weight, and group 9, used below, has no row.
    /// </summary>
    private static readonly RaceTrackBGMDataTable[] Music =
    [
        new() { SerialNo = 1, GroupID = 1, SoundName = "calm", Rate = 1 },
        new() { SerialNo = 2, GroupID = 2, SoundName = "other", Rate = 50 },
        new() { SerialNo = 3, GroupID = 1, SoundName = "loud", Rate = 3 },
        new() { SerialNo = 4, GroupID = 3, SoundName = "silent", Rate = 0 },
    ];

    /// <summary>
    /// In group 1, draw 0 falls on the first piece and draws 1 to 3 on the second. Draw 4 equals
    /// the sum, lies past the last piece and gives null.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "calm")]
    [InlineData(1, 1, "loud")]
    [InlineData(1, 3, "loud")]
    [InlineData(1, 4, null)]
    [InlineData(3, 0, null)]
    [InlineData(9, 0, null)]
    public void Track_music_is_drawn_by_weight_in_file_order(int group, int draw, string? piece)
    {
        Assert.Equal(piece, TableRules.PickTrackMusic(Music, group, draw));
        Assert.Equal(group == 1 ? 4 : 0, TableRules.TrackMusicWeight(Music, group));
        // Groups 3 and 9 weigh 0, so the drawing form has to return null before it asks for a
        // number; the delegate throws if it is called. For group 1 the delegate hands out the
        // case's draw only when the bound is 4, which ties the bound to the sum of the weights.
        if (group != 1) Assert.Null(TableRules.DrawTrackMusic(Music, group, _ => throw new InvalidOperationException("no draw without weight")));
        else Assert.Equal(piece, TableRules.DrawTrackMusic(Music, group, bound => bound == 4 ? draw : -1));
    }

    [Fact]
    public void Music_weights_are_summed_as_int32_and_a_sum_that_wraps_below_one_draws_nothing()
    {
        // Twice 2147483647 is 4294967294, which wraps to -2 in 32 bits. The expected value rests
        // on unchecked Int32 addition: a wider or a checked sum would change the result.
        RaceTrackBGMDataTable[] heavy = [new() { GroupID = 1, SoundName = "a", Rate = int.MaxValue }, new() { GroupID = 1, SoundName = "b", Rate = int.MaxValue }];
        Assert.Equal(-2, TableRules.TrackMusicWeight(heavy, 1));
        Assert.Null(TableRules.DrawTrackMusic(heavy, 1, _ => throw new InvalidOperationException("no draw without weight")));
    }

    /// <summary>
    /// Each bonus is the distance behind divided by BonusLength, times its factor, up to its cap:
    /// 50 over 100 is 0.5, which gives 0.5 × 2 = 1 for speed and 0.5 × 1 = 0.5 for acceleration,
    /// while 1000 would give 20 and 10 and is held to 5 and 2. Rank 0 gets no speed bonus but keeps
    /// the acceleration. A negative distance makes the speed bonus negative, whereas acceleration
    /// stops at 0. A zero length must still give finite numbers: 0 with nothing behind, the speed
    /// cap with 10 behind.
    /// </summary>
    [Theory]
    [InlineData(100, 2, 1, 10, 10, 0f, 1, 0f, 0f)]
    [InlineData(100, 2, 1, 10, 10, 50f, 1, 1f, 0.5f)]
    [InlineData(100, 2, 1, 10, 10, 300f, 2, 6f, 3f)]
    [InlineData(100, 2, 1, 5, 2, 1000f, 2, 5f, 2f)]
    [InlineData(100, 2, 1, 10, 10, 300f, 0, 0f, 3f)]
    [InlineData(0, 2, 1, 5, 4, 0f, 1, 0f, 0f)]
    [InlineData(0, 2, 0, 5, 4, 10f, 1, 5f, 0f)]
    [InlineData(100, 2, 1, 10, 10, -50f, 3, -1f, 0f)]
    public void The_catch_up_bonus_grows_with_the_distance_behind_the_leader_up_to_its_caps(ushort length, byte velocity, byte accel,
        byte maxVelocity, byte maxAccel, float behind, int rank, float speed, float acceleration)
    {
        var track = new RaceTrackDataTable { BonusLength = length, BonusVelocity = velocity, BonusAcceleration = accel, MaxBonusVelocity = maxVelocity, MaxBonusAcceleration = maxAccel };
        Assert.Equal((speed, acceleration), TableRules.CatchUpBonus(track, behind, rank));
    }

    /// <summary>
    /// The level is appended only when the two limits differ: 0 to 1 gives Drift0 and Drift1, but 2
    /// to 2 gives plain Drift. A level above the range takes the last name, so level 7 in 1 to 3
    /// gives Drift3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Drift1|Drift2|Drift3", 2, "Drift2")]
    [InlineData(1, 3, "Drift1|Drift2|Drift3", 7, "Drift3")]
    [InlineData(2, 2, "Drift", 1, "Drift")]
    [InlineData(0, 0, "Drift", 3, "Drift")]
    [InlineData(0, 1, "Drift0|Drift1", 0, "Drift0")]
    public void Levelled_effects_have_one_name_per_level(byte min, byte max, string names, int level, string name)
    {
        var fx = new RaceFXDataTable { FXMinLevel = min, FXMaxLevel = max, FXName = "Drift" };
        Assert.Equal(names.Split('|'), TableRules.RaceFxNames(fx));
        Assert.Equal(name, TableRules.RaceFxName(fx, level));
    }

    /// <summary>
    /// The cost is the base plus one increment per refresh already bought, held to the limit: 10 +
    /// 1 × 5 = 15, and from two on it is 20. A billion refreshes come to 5,000,000,010, more than
    /// an Int32 holds, and must still give the limit and not a wrapped value. A negative count
    /// costs the same as none.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 20, 0, 10)]
    [InlineData(10, 5, 20, 1, 15)]
    [InlineData(10, 5, 20, 2, 20)]
    [InlineData(10, 5, 20, 3, 20)]
    [InlineData(10, 5, 20, 1000000000, 20)]
    [InlineData(10, 0, 20, 4, 10)]
    [InlineData(10, 5, 20, -2, 10)]
    public void Shop_refreshes_cost_more_each_time_up_to_the_limit(int cost, int increment, int limit, int bought, int expected) =>
        Assert.Equal(expected, TableRules.ShopRefreshCost(new ShopDataTable { RenewalCost = cost, RenewalCostIncrement = increment, RenewalCostLimit = limit }, bought));

    /// <summary>
    /// The discount is the percentage taken off, with its fraction dropped: 333 of 1000 leaves 66.7
    /// and gives 66. The pairs with 430 and 570 must give exactly 57 and 43, where a floating-point
    /// result just under the whole number would come out one too low. A sale price above the price
    /// gives a negative discount, -20 for 1200 on 1000. A sale price of 0 is a real price and makes
    /// the product free, unlike -1, which falls back to the product's price.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000, MoneyType.HC, 1000, 0, false)]
    [InlineData(250, 1000, MoneyType.HC, 250, 75, false)]
    [InlineData(0, 500, MoneyType.SC, 0, 100, true)]
    [InlineData(-1, 0, MoneyType.Free, 0, 0, true)]
    [InlineData(333, 1000, MoneyType.SC, 333, 66, false)]
    [InlineData(430, 1000, MoneyType.SC, 430, 57, false)]
    [InlineData(570, 1000, MoneyType.HC, 570, 43, false)]
    [InlineData(1, 3, MoneyType.SC, 1, 66, false)]
    [InlineData(1200, 1000, MoneyType.SC, 1200, -20, false)]
    public void Prices_use_the_sale_price_unless_it_is_minus_one(int sale, int price, MoneyType money, int charged, int discount, bool free)
    {
        var pool = new ProductPoolDataTable { SalePrice = sale };
        var product = new ProductDataTable { Price = price, MoneyType = money };
        Assert.Equal((charged, discount, free), (TableRules.EffectivePrice(pool, product), TableRules.DiscountPercent(pool, product), TableRules.IsFree(pool, product)));
    }

    [Fact]
    public void A_shop_is_shown_from_its_start_included_to_its_end_excluded()
    {
        var start = new DateTime(2025, 5, 1, 5, 0, 0, DateTimeKind.Utc);
        var shop = new ShopDataTable { StartDate = start, EndDate = start.AddDays(7) };
        // The four moments lie one tick before and exactly on each end of the period. With the end
        // excluded, two shops whose periods meet are not both shown at the moment of the change.
        Assert.Equal([false, true, true, false], new[] { start.AddTicks(-1), start, start.AddDays(7).AddTicks(-1), start.AddDays(7) }.Select(t => TableRules.IsShopShown(shop, t)));
    }

    private static readonly RacepassRewardDataTable[] Track =
    [
        new() { SerialNo = 1, GroupId = 1, Level = 1, TicketCount = 10 },
        new() { SerialNo = 2, GroupId = 1, Level = 2, TicketCount = 20 },
        new() { SerialNo = 3, GroupId = 1, Level = 3, TicketCount = 30 },
    ];

    /// <summary>
    /// A ticket count is the running total at which its level is finished, not the tickets needed
    /// for that level alone. With 9 tickets the first higher count is 10, so level 1; with 10 it is
    /// 20, so level 2; with 29 it is 30, so level 3. From 30 on no count is higher and the last row
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(29, 3)]
    [InlineData(30, 3)]
    [InlineData(500, 3)]
    public void The_race_pass_level_is_the_first_whose_ticket_count_is_above_the_players_else_the_last(int tickets, int level)
    {
        Assert.Equal(level, TableRules.RacepassCurrentLevel(Track, tickets)!.Level);
        // Without rows there is no last level to fall back on, so the answer is null.
        Assert.Null(TableRules.RacepassCurrentLevel([], tickets));
    }

    /// <summary>
    /// The number bought counts purchases already made, so with two advertisements the counts 0 and
    /// 1 are still advertisements and 2 is the first paid one, at the first price. Price steps
    /// start after the advertisements: 9 gives 100 + 7 × 50 = 450, held to 300. The limit holds for
    /// the first price as well, which makes 100 under a limit of 80 cost 80.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 50, 300, 0, true, 100)]
    [InlineData(2, 100, 50, 300, 2, false, 100)]
    [InlineData(2, 100, 50, 300, 3, false, 150)]
    [InlineData(2, 100, 50, 300, 9, false, 300)]
    [InlineData(0, 100, 0, 80, 5, false, 80)]
    [InlineData(0, 100, 0, 300, 5, false, 100)]
    public void Ticket_purchases_start_with_advertisements_then_rise_in_price_to_the_limit(byte ads, int first, int increase, int limit, int bought, bool ad, int price)
    {
        var pass = new RacepassDataTable { TicketPurchaseAdCount = ads, TicketPurchaseCostValue = first, TicketPurchaseCostIncrease = increase, TicketPurchaseCostLimit = limit };
        Assert.Equal((ad, price), (TableRules.IsAdTicketPurchase(pass, bought), TableRules.TicketPurchasePrice(pass, bought)));
    }

    /// <summary>
    /// Both ends lie outside the period: the first event is not in force at its very start, but is
    /// one second later. The second event starts while the first still runs, and takes over at the
    /// moment the first ends.
    /// </summary>
    [Theory]
    [InlineData("2025-01-01T00:00:00Z", null)]
    [InlineData("2025-01-01T00:00:01Z", 1)]
    [InlineData("2025-01-10T00:00:00Z", 1)]
    [InlineData("2025-01-15T00:00:00Z", 2)]
    [InlineData("2025-02-01T00:00:00Z", null)]
    public void The_attendance_event_in_force_is_the_first_strictly_within_its_dates(string now, int? serial)
    {
        var list = TableSet.List<AttendanceScheduleDataTable_List, AttendanceScheduleDataTable>(
            (1, new() { SerialNo = 1, StartDate = Utc("2025-01-01"), EndDate = Utc("2025-01-15") }),
            (2, new() { SerialNo = 2, StartDate = Utc("2025-01-10"), EndDate = Utc("2025-02-01") }));
        // AdjustToUniversal keeps the parsed time in UTC. Without it, Parse would turn the Z time
        // into the machine's local time, and since DateTime comparisons ignore the kind, the cases
        // would shift with the zone of the machine.
        Assert.Equal(serial, TableRules.AttendanceEventInForce(list, DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal))?.SerialNo);
    }

    /// <summary>
    /// Parse leaves a text without a zone as it reads, with an unspecified kind; SpecifyKind then
    /// marks it as UTC without moving the clock.
    /// </summary>
    private static DateTime Utc(string day) => DateTime.SpecifyKind(DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>
    /// The count is inclusive: 3 races open a feature that asks for 3. A count of -1 stays shut
    /// even at 1000 races, and a feature without a row is open.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(-1, 1000, false)]
    [InlineData(null, 0, true)]
    public void Lobby_features_open_after_their_race_count(int? raceCount, int races, bool open) =>
        Assert.Equal(open, TableRules.IsContentOpen(raceCount is { } c ? new OpenContentsDataTable { RaceCount = c } : null, races));

    /// <summary>
    /// The row holds its dates and times as text, so a case can also pass values that do not parse,
    /// such as "junk" or "25:00".
    /// </summary>
    private static HotTimeScheduleDataTable Rule(int sn, string start, string end, string from, string to, RepeatType repeat, HotTimeEventType type = HotTimeEventType.LeagueBonus) =>
        new() { SerialNo = sn, StartDate = start, EndDate = end, StartTime = from, EndTime = to, RepeatType = repeat, HotTimeEventType = type };

    /// <param name="windows">each window as "start>end" in "MM-dd HH:mm", sorted; empty for none.</param>
    [Theory]
    [InlineData("2025-06-11 12:00", "2025-06-01", "2025-06-30", "18:00", "20:00", RepeatType.Daily, "06-10 18:00>06-10 20:00|06-11 18:00>06-11 20:00|06-12 18:00>06-12 20:00")]
    [InlineData("2025-06-01 12:00", "2025-06-01", "2025-06-01", "18:00", "20:00", RepeatType.Daily, "06-01 18:00>06-01 20:00")]
    [InlineData("2025-06-11 12:00", "2025-06-01", "2025-06-30", "21:00", "02:00", RepeatType.Daily, "06-10 21:00>06-10 02:00|06-11 21:00>06-11 02:00|06-12 21:00>06-12 02:00")]
    [InlineData("2025-06-10 12:00", "2025-06-02", "2025-06-30", "9:00", "10:30:30", RepeatType.Weekly, "06-09 09:00>06-09 10:30")]
    [InlineData("2025-06-30 12:00", "2025-06-02", "2025-06-30", "9:00", "10:00", RepeatType.Weekly, "06-30 09:00>06-30 10:00")]
    [InlineData("2025-07-01 12:00", "2025-06-02", "2025-06-30", "9:00", "10:00", RepeatType.Weekly, "06-30 09:00>06-30 10:00")]
    [InlineData("2025-06-11 12:00", "2025-06-10", "2025-06-12", "08:00", "23:00", RepeatType.None, "06-10 08:00>06-12 23:00|06-10 08:00>06-12 23:00|06-10 08:00>06-12 23:00")]
    [InlineData("2025-06-20 12:00", "2025-06-10", "2025-06-12", "08:00", "23:00", RepeatType.None, "")]
    [InlineData("2025-06-11 12:00", "junk", "2025-06-12", "08:00", "23:00", RepeatType.Daily, "")]
    [InlineData("2025-06-11 12:00", "2025-06-10", "2025-06-12", "25:00", "23:00", RepeatType.Daily, "")]
    [InlineData("2025-06-10 12:00", "2025-06-10T00:00:00+09:00", "2025-06-10T00:00:00-05:00", "08:00", "09:00", RepeatType.Daily, "06-10 08:00>06-10 09:00")]
    [InlineData("2025-06-11 12:00", "06/10/2025", "06/12/2025", "08:00", "23:00", RepeatType.None, "06-10 08:00>06-12 23:00|06-10 08:00>06-12 23:00|06-10 08:00>06-12 23:00")]
    [InlineData("2025-06-16 12:00", "2025-06-02", "2025-06-30", "21:00", "22:00", RepeatType.Weekly, "06-16 21:00>06-16 22:00")]
    [InlineData("2025-06-18 12:00", "2025-06-02", "2025-06-30", "21:00", "22:00", RepeatType.Weekly, "")]
    public void Hot_time_windows_are_built_for_yesterday_today_and_tomorrow(string now, string start, string end, string from, string to, RepeatType repeat, string windows)
    {
        // The second rule covers the days of all the cases but has another event type, so a window
        // from it would reveal a missing type filter.
        var rules = new[] { Rule(1, start, end, from, to, repeat), Rule(2, "2025-01-01", "2030-01-01", "00:00", "23:59", RepeatType.Daily, HotTimeEventType.TimeAttack) };
        // The day before, the day itself and the day after are each tried against the rule's
        // dates, both included. Daily takes each day that fits; weekly takes those on the weekday
        // of the start date, so a start on Monday 2 June fits 9, 16 and 30 June and none of the
        // days around the 18th. Without repeat, each fitting day yields the whole span from start
        // date and time to end date and time, hence three equal windows. A date or time that does
        // not parse yields none.
        var built = TableRules.BuildHotTimeWindows(rules, HotTimeEventType.LeagueBonus, Utc(now));
        // The format has no seconds, so an end of 10:30:30 reads 10:30. Dates written with an
        // offset keep the day as written: midnight on 10 June at +09:00 stays 10 June, although it
        // is still 9 June in UTC.
        Assert.Equal(windows, string.Join("|", built.Select(w => $"{w.Start:MM-dd HH:mm}>{w.End:MM-dd HH:mm}")));
        Assert.All(built, w => Assert.Same(rules[0], w.Rule));
    }

    [Fact]
    public void A_hot_time_window_is_in_force_from_its_start_to_its_end_both_included()
    {
        var w = new HotTimeWindow(Utc("2025-06-11").AddHours(18), Utc("2025-06-11").AddHours(20), new HotTimeScheduleDataTable());
        // Unlike a shop's period, the window includes its end, so the first moment outside is one
        // tick later.
        Assert.Equal([false, true, true, false], new[] { w.Start.AddTicks(-1), w.Start, w.End, w.End.AddTicks(1) }.Select(w.IsInForce));
    }

    /// <summary>
    /// Each step adds 1.5, and reaching the limit adds the final 10 once: 5 of 5 gives 7.5 + 10 =
    /// 17.5. A limit of 0 is already reached at count 0 and gives the final bonus alone.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0f)]
    [InlineData(2, 5, 3f)]
    [InlineData(5, 5, 17.5f)]
    [InlineData(0, 0, 10f)]
    public void Stat_abilities_add_per_step_and_their_final_bonus_at_the_step_limit(int count, int max, float bonus) =>
        Assert.Equal(bonus, TableRules.StatAbilityBonus(new AbilityStatDataTable { Value = 1.5f, FinalValue = 10f }, count, max));

    /// <summary>
    /// The fraction is cut off, not rounded: 2.9 gives 2, and 0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(1f, 1)]
    [InlineData(0.5f, 0)]
    public void Item_strength_counts_use_the_whole_part(float value, int whole) =>
        Assert.Equal(whole, TableRules.WholeAbilityValue(new TrackItemDataTable { AbilityValue = value }));
}

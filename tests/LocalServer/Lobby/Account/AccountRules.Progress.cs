/*
 * Turns play into progress and progress into rewards on an AccountState. RaceFinished raises the
 * stored counters from one race, with RaceGain deciding how much a line of a given play type
 * gains, and returns the records to push. The claiming methods check a request against that state
 * and the rows in _tables, throw through Refuse when it does not hold, then mark the claim in the
 * state, pass the rewards to Give and report through the RuleOutcome. State holds only serials,
 * counts and taken flags; goals, rewards and prices are read from the tables at each use, so both
 * sides must agree on serial numbers.
 */
using System.Text.Json;
using static LocalServer.Lobby.Account.RuleOutcome;

namespace LocalServer.Lobby.Account;

/// <summary>Careers, missions, achievements, blueprints, the race pass and finished races.</summary>
public sealed partial class AccountRules
{
    /// <summary>
    /// Play types of the missions that count other missions, for group 1 and group 2 in turn.
    /// RaceGain has no case for them, so a race never moves them; CountCompleted alone does that
    /// here.
    /// </summary>
    private const int DailyMissionType = 32;
    private const int WeeklyMissionType = 33;

    /// <summary>
    /// Careers computes this type from the garage at each call, and its filter drops a stored
    /// counter of the same type so that the client does not receive two values for one key.
    /// </summary>
    private const int VehicleTypeCountCareer = 4;
    /// <summary>
    /// The position in this array goes out as the career's SubIndex, so reordering it changes what
    /// the client reads: index 1 is the Supporter count.
    /// </summary>
    private static readonly string[] StatTypes = ["Speeder", "Supporter", "Attacker"];

    /// <summary>
    /// The account's counters, and the vehicles it owns counted by stat type (the sub index), which follow the garage
    /// rather than being stored.
    /// </summary>
    private List<object?> Careers(AccountState s)
    {
        // Today's counters only while their day lasts; the day's own mark is not a counter.
        bool today = s.Careers.GetValueOrDefault(TodayMark) == DayOf(Now);
        // Three kinds of key stay out: the computed vehicle type, the day mark with its type of
        // -1, and today's counters once their day has passed. Outdated counters are only hidden
        // here; RaceFinished removes them at the next race.
        var list = s.Careers.Where(c => c.Key.Type != VehicleTypeCountCareer && c.Key.Type >= 0 && (c.Key.Period != TodayPeriod || today))
            .Select(c => Career(c.Key.Type, c.Key.Period, c.Key.Sub, c.Value)).ToList();
        for (var sub = 0; sub < StatTypes.Length; sub++)
        {
            // A vehicle without a table row counts under no stat type, and a stat type without
            // vehicles is still sent, with the value 0.
            var owned = s.Vehicles.Keys.Count(serial => _tables.Row("VehicleDataTable", "SerialNo", serial) is { } row && SampleTables.Text(row, "StatType") == StatTypes[sub]);
            list.Add(Career(VehicleTypeCountCareer, 0, sub, owned));
        }
        return list;
    }

    /// <summary>The period of today's counters (the profile's Today column).</summary>
    private const int TodayPeriod = 1;

    /// <summary>Where the store keeps which day today's counters belong to (a key no counter uses).</summary>
    private static readonly (int Type, int Period, int Sub) TodayMark = (-1, TodayPeriod, 0);

    /// <summary>A number for the day <paramref name="time"/> falls in, from one daily reset to the next.</summary>
    private int DayOf(DateTime time) => (int)(NextReset(time) - DateTime.UnixEpoch).TotalDays;

    private static object? Career(int type, int period, int sub, int value) =>
        WireRecord.Of("Career").With(("CareerType", type), ("PeriodType", period), ("SubIndex", sub), ("Value", value));

    /// <summary>
    /// Race pass challenges use this lookup too, as their serials point into the same mission pool
    /// table. An unknown serial is a refusal, so callers need no null check.
    /// </summary>
    private JsonElement MissionRow(int serial) => _tables.Row("MissionPoolDataTable", "SerialNo", serial) ?? throw Refuse(InvalidRequest, $"no mission row {serial}");

    /// <summary>
    /// A type name missing from PlayTypes becomes -1, which matches neither a counter type nor a
    /// case in RaceGain, so such a mission gains nothing from races.
    /// </summary>
    private int MissionType(int serial) => AccountSeeder.PlayTypes.GetValueOrDefault(SampleTables.Text(MissionRow(serial), "MissionType"), -1);

    private bool Complete(int serial, int count) => count >= SampleTables.Int(MissionRow(serial), "MissionCount");

    /// <summary>
    /// Keys are boxed as long. In a dictionary keyed by object, a lookup with a boxed int of the
    /// same value would miss.
    /// </summary>
    private static Dictionary<object, object?> MissionMap(IEnumerable<MissionState> missions) =>
        missions.GroupBy(m => m.Group).ToDictionary(g => (object)(long)g.Key, g => (object?)g.Select(m => (object?)WireRecord.Of("Mission").With(
            ("MissionSN", m.SerialNo), ("Count", m.Count), ("RewardTaken", m.Taken))).ToList());

    private (int Item, long Count) MissionReward(int serial)
    {
        var row = MissionRow(serial);
        return ((int)SampleTables.Int(row, "RewardItemID"), SampleTables.Int(row, "RewardCount"));
    }

    private void TakeMission(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var group = (int)request.Int("MissionGroupType");
        var serial = (int)request.Int("MissionSN");
        var mission = s.Missions.FirstOrDefault(m => m.Group == group && m.SerialNo == serial) ?? throw Refuse(InvalidRequest, $"no mission {serial} in group {group}");
        if (mission.Taken) throw Refuse(AlreadyTakenReward, $"mission {serial} was taken");
        if (!Complete(serial, mission.Count)) throw Refuse(NotEnoughCount, $"mission {serial} is not complete");
        // The flag must be set before CountCompleted runs for the answer, or the count would leave
        // out the mission just claimed. That call also brings the group's counter missions up to
        // date.
        mission.Taken = true;
        Give(s, outcome, [MissionReward(serial)]);
        outcome.Changed = true;
        outcome.Answer!.With(("MissionGroupType", group), ("TakenMissionSN", serial), ("CompleteCount", CountCompleted(s, group)));
    }

    private void TakeAllMissions(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var group = (int)request.Int("MissionGroupType");
        // CountCompleted treats any group other than 1 as weekly, so other group numbers have to
        // be stopped here.
        if (group is not (1 or 2)) throw Refuse(InvalidRequest, $"mission group {group}");
        var taken = new List<int>();
        // Counter missions complete as others are taken, so claim until nothing more is claimable.
        for (var more = true; more;)
        {
            more = false;
            // Example: three finished ordinary missions and a counter with a goal of 3. The first
            // pass takes the three, which lifts the counter to 3; the second takes the counter;
            // the third finds nothing and ends the loop. The list is fixed at the start of each
            // pass, so a counter that fills up during a pass waits for the next one.
            foreach (var mission in s.Missions.Where(m => m.Group == group && !m.Taken && Complete(m.SerialNo, m.Count)).ToList())
            {
                mission.Taken = true;
                taken.Add(mission.SerialNo);
                // Called for its effect on the counter missions; the number it answers is not
                // needed until the final answer.
                CountCompleted(s, group);
                more = true;
            }
        }
        Give(s, outcome, taken.Select(MissionReward).ToList());
        outcome.Changed = taken.Count > 0;
        outcome.Answer!.With(("MissionGroupType", group), ("CompleteCount", CountCompleted(s, group)), ("TakenMissionSNs", taken));
    }

    /// <summary>Sets the group's counter missions to the number of its other missions taken; answers that number.</summary>
    private int CountCompleted(AccountState s, int group)
    {
        var counter = group == 1 ? DailyMissionType : WeeklyMissionType;
        // Counters are left out of the total, so claiming one does not advance itself or another
        // counter of the group.
        var done = s.Missions.Count(m => m.Group == group && m.Taken && MissionType(m.SerialNo) != counter);
        // The count is set, not added to, so calling this twice in a row gives the same result.
        foreach (var m in s.Missions.Where(m => m.Group == group && MissionType(m.SerialNo) == counter)) m.Count = done;
        return done;
    }

    private static Dictionary<object, object?> AchievementMap(IEnumerable<AchievementState> lines) =>
        lines.GroupBy(a => a.Category).ToDictionary(g => (object)(long)g.Key, g => (object?)g.Select(a => (object?)WireRecord.Of("Achievement").With(
            ("Category", a.Category), ("AchievementType", a.Type), ("ConditionValue", a.Condition), ("Count", a.Count), ("TakenAchievementSN", a.TakenSN))).ToList());

    /// <summary>The next step of a line after its taken one, or none.</summary>
    private JsonElement? NextStep(AchievementState line) =>
        _tables.Where("AchievementDataTable", r => AccountSeeder.Categories.GetValueOrDefault(SampleTables.Text(r, "Category")) == line.Category
                && AccountSeeder.PlayTypes.GetValueOrDefault(SampleTables.Text(r, "AchievementType")) == line.Type
                && SampleTables.Int(r, "ConditionValue") == line.Condition && SampleTables.Int(r, "SerialNo") > line.TakenSN)
            .OrderBy(r => SampleTables.Int(r, "SerialNo")).Select(r => (JsonElement?)r).FirstOrDefault();

    /// <summary>
    /// Claims one step if it is reached, and answers null both when no step is left and when the
    /// next one is not reached. The count is not used up: with goals of 10 and 50, a count of 60
    /// pays for both steps, one call each.
    /// </summary>
    private (int Item, long Count)? TakeStep(AchievementState line)
    {
        if (NextStep(line) is not { } step || line.Count < SampleTables.Int(step, "AchievementCount")) return null;
        // NextStep looks for the lowest serial above TakenSN, so this assignment is what moves the
        // line on to its following step.
        line.TakenSN = (int)SampleTables.Int(step, "SerialNo");
        return ((int)SampleTables.Int(step, "RewardItemID"), SampleTables.Int(step, "RewardCount"));
    }

    private void TakeAchievement(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var line = s.Achievements.FirstOrDefault(a => a.Category == request.Int("Category") && a.Type == request.Int("AchievementType") && a.Condition == request.Int("ConditionValue"))
            ?? throw Refuse(InvalidRequest, "no such achievement line");
        // Checked first so that a null from TakeStep below can only mean that the step is not
        // reached, which has its own refusal code.
        if (NextStep(line) is null) throw Refuse(AlreadyTakenReward, "every step of the line is taken");
        var reward = TakeStep(line) ?? throw Refuse(NotEnoughCount, "the next step is not reached");
        Give(s, outcome, [reward]);
        outcome.Changed = true;
        outcome.Answer!.With(("TakenAchievementSN", line.TakenSN));
    }

    private void TakeAllAchievements(AccountState s, RuleOutcome outcome)
    {
        var taken = new List<object?>();
        var rewards = new List<(int, long)>();
        foreach (var line in s.Achievements)
        {
            // Each success raises TakenSN, so the loop ends at the first unreached step or at the
            // end of the line. The serial is read after the call, when it already names the step
            // just taken.
            while (TakeStep(line) is { } reward)
            {
                taken.Add((long)line.TakenSN);
                rewards.Add(reward);
            }
        }
        Give(s, outcome, rewards);
        outcome.Changed = taken.Count > 0;
        outcome.Answer!.With(("TakenAchievementSNs", taken));
    }

    /// <summary>
    /// Play types that happen outside races. RaceGain answers 0 for them, so lines of these types
    /// grow through Achieve and not through RaceFinished.
    /// </summary>
    private const int ChangePaintPlay = 24, ApplyDecalPlay = 25, ApplyWrappingPlay = 26, ApplyFlagPlay = 27, GetVehiclePlay = 28;

    /// <summary>
    /// A garage play (a new paint, a decal placed, a wrapping or flag put on, vehicles acquired) counted on every
    /// achievement line of its type and pushed (3102); nothing without such a line.
    /// </summary>
    private static void Achieve(AccountState s, RuleOutcome outcome, int type, int count = 1)
    {
        // Lines are matched on type alone; their condition is not looked at, so lines with
        // different conditions all receive the same count.
        var lines = s.Achievements.Where(a => a.Type == type).ToList();
        if (lines.Count == 0 || count <= 0) return;
        // The sum is made in long and capped, so a full counter stays at int.MaxValue instead of
        // wrapping to a negative number.
        foreach (var a in lines) a.Count = (int)Math.Min(int.MaxValue, (long)a.Count + count);
        outcome.Changed = true;
        outcome.Pushes.Add(WireRecord.Of(3102).With(("Achievements", AchievementMap(lines))));
    }

    // ---- blueprints ----

    private static List<object?> BluePrintList(AccountState s) =>
        s.BluePrints.Select(b => (object?)WireRecord.Of("BluePrint").With(("RewardTaken", b.Taken), ("Count", b.Count))).ToList();

    /// <summary>
    /// Sends the whole chain rather than the changed entry, since a blueprint is known only by its
    /// place in the list.
    /// </summary>
    private static WireRecord BluePrintPush(AccountState s) => WireRecord.Of(3105).With(("BluePrintEndTime", s.BluePrintEnd), ("BluePrint", BluePrintList(s)));

    /// <summary>
    /// Indexes start at 0 and table serials at 1, so index 0 reads row 1. A missing row gives a
    /// goal of int.MaxValue, which keeps an entry without a definition from counting as full.
    /// </summary>
    private int BluePrintGoal(int index) => (int)(_tables.Row("BluePrintRewardDataTable", "SerialNo", index + 1) is { } row ? SampleTables.Int(row, "MissionCount") : int.MaxValue);

    private void TakeBluePrint(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var index = (int)request.Int("BluePrintIndex");
        if (index >= s.BluePrints.Count) throw Refuse(InvalidRequest, $"no blueprint {index}");
        var entry = s.BluePrints[index];
        if (entry.Taken) throw Refuse(AlreadyTakenReward, $"blueprint {index} was taken");
        if (entry.Count < BluePrintGoal(index)) throw Refuse(NotEnoughCount, $"blueprint {index} is not full");
        // The row can be taken as present: without it the goal would be int.MaxValue, and the
        // check above would have refused any count below that.
        var row = _tables.Row("BluePrintRewardDataTable", "SerialNo", index + 1)!.Value;
        entry.Taken = true;
        Give(s, outcome, [((int)SampleTables.Int(row, "RewardItemID"), SampleTables.Int(row, "RewardCount"))]);
        outcome.Changed = true;
        outcome.Answer!.With(("BluePrintIndex", index));
    }

    // ---- race pass ----

    private WireRecord RacepassPush(AccountState s) => WireRecord.Of(6601).With(("SeasonID", s.Season), ("GoldpassActivation", s.Goldpass),
        ("TicketPurchaseCount", s.TicketPurchases), ("TicketAmount", s.Tickets), ("NormalRewards", s.NormalRewards), ("GoldRewards", s.GoldRewards));

    private static WireRecord ChallengeRecord(ChallengeState c) =>
        WireRecord.Of("RacepassChallenge").With(("ChallengeSN", c.SerialNo), ("Count", c.Count), ("RewardTaken", c.Taken));

    /// <summary>
    /// Both lists are present for every group, so a group with only normal challenges still carries
    /// an empty GoldChallenges.
    /// </summary>
    private static Dictionary<object, object?> ChallengeGroups(AccountState s) =>
        s.Challenges.GroupBy(c => c.Group).ToDictionary(g => (object)(long)g.Key, g => (object?)WireRecord.Of("RacepassChallengeGroup").With(
            ("NormalChallenges", g.Where(c => !c.Gold).Select(c => (object?)ChallengeRecord(c)).ToList()),
            ("GoldChallenges", g.Where(c => c.Gold).Select(c => (object?)ChallengeRecord(c)).ToList())));

    /// <summary>
    /// Guards the race pass requests: the request must name the season the account is in, and 0
    /// means that none runs. Some callers want only this check and drop the rows it answers.
    /// </summary>
    private (JsonElement Schedule, JsonElement Pass) Season(AccountState s, long seasonID)
    {
        if (s.Season == 0 || seasonID != s.Season) throw Refuse(NotFoundSeason, $"season {seasonID} does not run");
        var schedule = _tables.Row("RacepassScheduleDataTable", "SerialNo", s.Season) ?? throw Refuse(NotFoundSeason, "no schedule row");
        var pass = _tables.Row("RacepassDataTable", "SerialNo", SampleTables.Int(schedule, "RacepassID")) ?? throw Refuse(NotFoundSeason, "no race pass row");
        return (schedule, pass);
    }

    /// <summary>
    /// Answers false and changes nothing when the challenge is taken, incomplete, or gold without
    /// the gold pass. The reward is only collected here; the caller passes the list to Give.
    /// </summary>
    private bool TakeChallengeState(AccountState s, ChallengeState c, List<(int, long)> rewards)
    {
        if (c.Taken || !Complete(c.SerialNo, c.Count) || c.Gold && !s.Goldpass) return false;
        c.Taken = true;
        rewards.Add(MissionReward(c.SerialNo));
        return true;
    }

    private void TakeChallenge(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        Season(s, request.Int("SeasonID"));
        var gold = request.Bool("IsGoldpass");
        var c = s.Challenges.FirstOrDefault(x => x.Group == request.Int("RacepassGroupType") && x.Gold == gold && x.SerialNo == request.Int("ChallengeSN"))
            ?? throw Refuse(InvalidRequest, "no such challenge");
        // This check and the next rule out two of the three reasons TakeChallengeState can fail,
        // so a false from it below means the challenge is incomplete.
        if (gold && !s.Goldpass) throw Refuse(NotEnoughPermission, "gold challenges need the gold pass");
        if (c.Taken) throw Refuse(AlreadyTakenReward, "the challenge was taken");
        var rewards = new List<(int, long)>();
        if (!TakeChallengeState(s, c, rewards)) throw Refuse(NotEnoughCount, "the challenge is not complete");
        Give(s, outcome, rewards);
        outcome.Changed = true;
        outcome.Answer!.With(("IsGoldpass", gold), ("ChallengeSN", c.SerialNo));
    }

    private void TakeAllChallenges(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        Season(s, request.Int("SeasonID"));
        var group = (int)request.Int("ChallengeGroupType");
        var rewards = new List<(int, long)>();
        var taken = new Dictionary<object, object?>();
        foreach (var c in s.Challenges.Where(c => c.Group == group).ToList())
        {
            if (!TakeChallengeState(s, c, rewards)) continue;
            // Taken serials are grouped under a bool key, true for gold. A list is made at its
            // first entry, so a track with nothing taken has no key in the answer.
            if (!taken.TryGetValue(c.Gold, out var list)) taken[c.Gold] = list = new List<object?>();
            ((List<object?>)list!).Add((long)c.SerialNo);
        }
        Give(s, outcome, rewards);
        outcome.Changed = rewards.Count > 0;
        outcome.Answer!.With(("ChallengeGroupType", group), ("TakenSNs", taken));
    }

    /// <summary>
    /// The order by level matters: StandingLevel takes the first row above the ticket count and
    /// treats the last row as the top level.
    /// </summary>
    private List<JsonElement> PassLevels(JsonElement pass) =>
        _tables.Where("RacepassRewardDataTable", r => SampleTables.Int(r, "GroupId") == SampleTables.Int(pass, "RewordGroup")).OrderBy(r => SampleTables.Int(r, "Level")).ToList();

    /// <summary>The level the tickets stand at: the first whose threshold is above them, the last when none is.</summary>
    private static int StandingLevel(List<JsonElement> levels, long tickets) =>
        (int)levels.Where(l => SampleTables.Int(l, "TicketCount") > tickets).Select(l => SampleTables.Int(l, "Level"))
            .DefaultIfEmpty(levels.Count == 0 ? 0 : SampleTables.Int(levels[^1], "Level")).First();

    private bool TakeLevel(AccountState s, JsonElement level, bool gold, List<(int, long)> rewards)
    {
        // This is the account's own list, not a copy, so the changes below are the stored record
        // of the claim.
        var flags = gold ? s.GoldRewards : s.NormalRewards;
        var index = (int)SampleTables.Int(level, "Level") - 1;
        // Level 1 sits at index 0. The list may be shorter than the pass, and an index beyond its
        // end counts as not taken.
        if (index < 0 || gold && !s.Goldpass || index < flags.Count && flags[index]) return false;
        while (flags.Count <= index) flags.Add(false);
        // The list has just been padded with false up to this index: taking level 5 on an empty
        // list adds five entries and sets the fifth.
        flags[index] = true;
        rewards.Add(((int)SampleTables.Int(level, gold ? "GoldRewardID" : "NormalRewardID"), SampleTables.Int(level, gold ? "GoldRewardCount" : "NormalRewardCount")));
        return true;
    }

    private void TakePassReward(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var (_, pass) = Season(s, request.Int("SeasonID"));
        var levels = PassLevels(pass);
        var wanted = request.Int("Level");
        var gold = request.Bool("IsGoldpassReward");
        var level = levels.Where(l => SampleTables.Int(l, "Level") == wanted).Select(l => (JsonElement?)l).FirstOrDefault() ?? throw Refuse(InvalidRequest, $"no level {wanted}");
        // The standing level itself can be claimed. With thresholds of 10, 30 and 60 for levels 1
        // to 3, 5 tickets stand at level 1, 30 tickets at level 3 because 30 is not above 30, and
        // 60 or more stay at level 3.
        if (wanted > StandingLevel(levels, s.Tickets)) throw Refuse(NotEnoughCount, $"level {wanted} is not reached");
        if (gold && !s.Goldpass) throw Refuse(NotEnoughPermission, "gold rewards need the gold pass");
        var rewards = new List<(int, long)>();
        // Level and gold pass have been checked, so for levels from 1 up a false here means the
        // flag was already set.
        if (!TakeLevel(s, level, gold, rewards)) throw Refuse(AlreadyTakenReward, $"level {wanted} was taken");
        Give(s, outcome, rewards);
        outcome.Changed = true;
        outcome.Answer!.With(("IsGoldpassReward", gold), ("Level", wanted));
    }

    private void TakeAllPassRewards(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var (_, pass) = Season(s, request.Int("SeasonID"));
        var levels = PassLevels(pass);
        var standing = StandingLevel(levels, s.Tickets);
        var rewards = new List<(int, long)>();
        foreach (var level in levels.Where(l => SampleTables.Int(l, "Level") <= standing))
        {
            // The results are ignored on purpose: false only means that this level has nothing to
            // give, such as a gold reward without the gold pass.
            TakeLevel(s, level, false, rewards);
            TakeLevel(s, level, true, rewards);
        }
        Give(s, outcome, rewards);
        outcome.Changed = rewards.Count > 0;
        // Answers the complete flag lists, not just the levels taken by this call.
        outcome.Answer!.With(("NormalRewards", s.NormalRewards), ("GoldRewards", s.GoldRewards));
    }

    private void ActivateGoldpass(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        var (schedule, pass) = Season(s, request.Int("SeasonID"));
        if (s.Goldpass) throw Refuse(AlreadyTakenReward, "the gold pass is active");
        if (Now >= SampleTables.Date(schedule, "PurchaseEnd", Now)) throw Refuse(ExpiredRequest, "the gold pass is no longer offered");
        Pay(s, SampleTables.Money(pass, "GoldpassCostType"), SampleTables.Int(pass, "GoldpassCostValue"));
        s.Goldpass = true;
        // Built after Pay so that the push is made from the state after the payment.
        outcome.Pushes.Add(Currency(s));
        // Item 3 is also what BuyTickets hands out; here the pass row's GoldpassTicketReward sets
        // the amount.
        Give(s, outcome, [(3, SampleTables.Int(pass, "GoldpassTicketReward"))]);
        outcome.Changed = true;
    }

    private void BuyTickets(WireRecord request, AccountState s, RuleOutcome outcome)
    {
        // The season travels in 16 bits here: it must name the running season exactly.
        if (s.Season is <= 0 or > ushort.MaxValue) throw Refuse(NotFoundSeason, "no season a ticket purchase can name");
        var (_, pass) = Season(s, request.Int("SeasonID"));
        // Purchases stop at 255, the most one byte can hold, and free ones count towards that
        // limit too.
        if (s.TicketPurchases >= byte.MaxValue) throw Refuse(PurchaseCountLimit, "the season's purchases are used");
        var free = SampleTables.Int(pass, "TicketPurchaseAdCount");
        if (s.TicketPurchases >= free)
        {
            // Example with 2 free purchases, a base of 100, an increase of 50 and a limit of 220:
            // the third purchase costs 100, the fourth 150, the fifth 200, and the sixth 220
            // instead of 250. An overflow in the sum throws instead of wrapping to a wrong price.
            var cost = Math.Min(checked(SampleTables.Int(pass, "TicketPurchaseCostValue") + (s.TicketPurchases - free) * SampleTables.Int(pass, "TicketPurchaseCostIncrease")),
                SampleTables.Int(pass, "TicketPurchaseCostLimit"));
            Pay(s, SampleTables.Money(pass, "TicketPurchaseCostType"), cost);
            outcome.Pushes.Add(Currency(s));
        }
        // Raised only after the price is worked out, because the price depends on the purchases
        // made before this one.
        s.TicketPurchases++;
        Give(s, outcome, [(3, SampleTables.Int(pass, "TicketPurchaseCount"))]);
        outcome.Changed = true;
        outcome.Answer!.With(("TicketPurchaseCount", s.TicketPurchases));
    }

    // ---- finished races ----

    /// <summary>Racers a full room holds: the last of them earns no place bonus.</summary>
    public const int RoomPlaces = 8;

    /// <summary>
    /// Experience a race earns the racer's selected vehicle: the constant DefaultExp for finishing, plus ExpRankBonus
    /// for each place ahead of the last of a full room; a racer that did not finish earns none.
    /// </summary>
    public int RaceExp(int rank, bool finished)
    {
        if (!finished || rank < 1) return 0;
        // If the constants come out as 20 and 5, first place earns 20 + 5 * 7 = 55 and eighth
        // place 20. Ranks past the eighth also earn 20, as the bonus cannot go below zero.
        var exp = _tables.Constant(120, 20) + _tables.Constant(121, 5) * Math.Max(0, RoomPlaces - rank);
        return (int)Math.Clamp(Math.Round(exp), 0, int.MaxValue);
    }

    /// <summary>
    /// What one race adds to a mission, challenge or achievement line of <paramref name="type"/> (a play type) under
    /// <paramref name="condition"/>. The race counts ("Finish N races", of a kind or a match type) and the places
    /// ("Finish in the top 3") count only a racer that reached the goal; the items picked up, used and landed, the
    /// hits taken, the laps completed and the metres driven count whether the racer finished or retired. For the lines
    /// of one item the condition names the item row (0: any item); for places it is the last place that counts.
    /// </summary>
    public static int RaceGain(FinishedRace race, int type, int condition)
    {
        // A rank below 1 counts as not finished, which keeps a rank of 0 from passing the place
        // test.
        bool finished = race.Finished && race.Rank >= 1;
        int Rows(IReadOnlyList<int> rows, int all) => condition == 0 ? all : rows.Count(r => r == condition);
        // For places, a condition of 3 counts ranks 1 to 3, and a condition of 0 is read as 1, so
        // only a win counts. A team race not won counts as lost, whether or not the racer
        // finished. Types not listed, including -1 and the counter missions, gain 0.
        return type switch
        {
            0 => Math.Max(0, race.ItemsGot),
            1 => Rows(race.GotRows, Math.Max(0, race.ItemsGot)),
            2 => Math.Max(0, race.ItemsUsed),
            3 => Rows(race.UsedRows, Math.Max(0, race.ItemsUsed)),
            4 => Math.Max(0, race.Attacks),
            5 => Rows(race.AttackRows, Math.Max(0, race.Attacks)),
            6 => Math.Max(0, race.HitsTaken),
            11 => Math.Max(0, race.Laps),
            12 => Math.Max(0, race.Distance),
            13 => finished && race.Rank <= Math.Max(condition, 1) ? 1 : 0,
            14 => race.TeamRace && race.Won ? 1 : 0,
            15 => race.TeamRace && !race.Won ? 1 : 0,
            16 => Math.Max(0, race.LeaguePoints),
            19 => finished ? 1 : 0,
            20 => finished && race.RaceType == FinishedRace.ItemRace ? 1 : 0,
            21 => finished && race.RaceType == FinishedRace.SpeedRace ? 1 : 0,
            22 => finished && !race.TeamRace ? 1 : 0,
            23 => finished && race.TeamRace ? 1 : 0,
            34 => race.SoloPodium ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>
    /// Applies a finished race: careers, missions, achievements, the blueprint chain, race pass challenges and the
    /// selected vehicle's experience; answers the progress pushes (3101, 3102, 3103, 3105) and the careers (3104). The
    /// experience reaches the client in the race's result, which it adds to its copy of the vehicle.
    /// </summary>
    public List<WireRecord> RaceFinished(AccountState s, FinishedRace race)
    {
        // Today's counters start afresh at the first race after the daily reset.
        int day = DayOf(Now);
        if (s.Careers.GetValueOrDefault(TodayMark) != day)
        {
            // The day mark has the same period as today's counters, so this sweep removes it as
            // well; the new mark must be written afterwards. The keys are copied first because the
            // loop removes entries.
            foreach (var key in s.Careers.Keys.Where(k => k.Period == TodayPeriod).ToList()) s.Careers.Remove(key);
            s.Careers[TodayMark] = day;
        }
        // Adds to the overall counter (period 0) and today's counter together, so the two stay in
        // step. Inside this method the name hides the class's Career, which builds the wire
        // record. Unlike the capped counts below, an overflow here throws.
        void Career(int type, int value)
        {
            s.Careers[(type, 0, 0)] = checked(s.Careers.GetValueOrDefault((type, 0, 0)) + value);
            s.Careers[(type, TodayPeriod, 0)] = checked(s.Careers.GetValueOrDefault((type, TodayPeriod, 0)) + value);
        }
        // Type 0 counts each race passed in, including those the racer did not finish.
        Career(0, 1);
        if (race.Finished && race.Rank == 1) Career(3, 1);
        if (race.SoloPodium) Career(1, 1);
        if (race.TeamRace && race.Won) Career(2, 1);
        Career(8, Math.Max(0, race.Distance));
        int Gain(int type, int condition) => RaceGain(race, type, condition);
        var missions = new List<MissionState>();
        foreach (var m in s.Missions.Where(m => !m.Taken))
        {
            var row = MissionRow(m.SerialNo);
            var gain = Gain(MissionType(m.SerialNo), (int)SampleTables.Int(row, "ConditionValue"));
            // Capped at the goal: with a goal of 5, a count of 4 and a gain of 3, the mission
            // stops at 5 and is pushed once; the next race leaves it at 5 and skips it.
            var count = (int)Math.Min(SampleTables.Int(row, "MissionCount"), (long)m.Count + gain);
            if (count == m.Count) continue; // no gain, or already complete: nothing new to push
            m.Count = count;
            missions.Add(m);
        }
        var lines = new List<AchievementState>();
        foreach (var a in s.Achievements)
        {
            var gain = Gain(a.Type, a.Condition);
            if (gain == 0) continue;
            // No goal caps this count, since a line has several steps and must keep growing past
            // the one reached.
            a.Count = (int)Math.Min(int.MaxValue, (long)a.Count + gain);
            lines.Add(a);
        }
        var challenges = new List<ChallengeState>();
        // Gold challenges gain progress without the gold pass too; the pass is checked only when
        // they are claimed.
        foreach (var c in s.Challenges.Where(c => !c.Taken))
        {
            var row = MissionRow(c.SerialNo);
            var gain = Gain(MissionType(c.SerialNo), (int)SampleTables.Int(row, "ConditionValue"));
            var count = (int)Math.Min(SampleTables.Int(row, "MissionCount"), (long)c.Count + gain);
            if (count == c.Count) continue;
            c.Count = count;
            challenges.Add(c);
        }
        var pushes = new List<WireRecord>();
        var now = Now;
        // Finds the first entry that is neither taken nor full, so a full but unclaimed blueprint
        // does not hold up the next one. With none left the index is -1 and the race adds nothing.
        var current = s.BluePrints.FindIndex(b => !b.Taken && b.Count < BluePrintGoal(s.BluePrints.IndexOf(b)));
        // BluePrintEnd is zero while an entry is being filled, and otherwise holds the moment the
        // last one became full. The next entry starts only at the first daily reset after that
        // moment, so the chain fills at most one blueprint between resets.
        if (current >= 0 && (s.BluePrintEnd.Ticks == 0 || now >= NextReset(s.BluePrintEnd)))
        {
            s.BluePrints[current].Count++;
            s.BluePrintEnd = s.BluePrints[current].Count >= BluePrintGoal(current) ? now : default;
        }
        // The race's result tells the client the experience it adds to its selected vehicle (the battle result's and the
        // tutorial answer's RewardExp); a vehicle push as well would have it counted twice.
        if (s.Vehicles.TryGetValue(s.SelectedVehicle, out var vehicle)) vehicle.Exp = (int)Math.Min(int.MaxValue, (long)vehicle.Exp + Math.Max(0, race.Exp));
        // Built after the counts are updated and holding only the missions that changed, so the
        // client gets new totals, not gains.
        if (missions.Count > 0) pushes.Add(WireRecord.Of(3101).With(("Missions", MissionMap(missions))));
        if (lines.Count > 0) pushes.Add(WireRecord.Of(3102).With(("Achievements", AchievementMap(lines))));
        if (challenges.Count > 0)
        {
            // Nested as group, then a bool for gold, then the changed challenges. This is not the
            // record shape ChallengeGroups builds, so the two cannot stand in for each other.
            pushes.Add(WireRecord.Of(3103).With(("Challenges", challenges.GroupBy(c => c.Group).ToDictionary(g => (object)(long)g.Key, g => (object?)g.GroupBy(c => c.Gold)
                .ToDictionary(b => (object)b.Key, b => (object?)b.Select(c => (object?)ChallengeRecord(c)).ToList())))));
        }
        // Blueprints and careers are pushed after every race, changed or not, and last, so that
        // they show the state the steps above have left.
        pushes.Add(BluePrintPush(s));
        pushes.Add(WireRecord.Of(3104).With(("Careers", Careers(s))));
        return pushes;
    }
}

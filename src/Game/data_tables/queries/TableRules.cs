using System.Globalization;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>A time window of a hot-time rule, in force from <see cref="Start"/> to <see cref="End"/>, both included.</summary>
public readonly record struct HotTimeWindow(DateTime Start, DateTime End, HotTimeScheduleDataTable Rule)
{
    public bool IsInForce(DateTime utcNow) => utcNow >= Start && utcNow <= End;
}

/// <summary>
/// The rules the design tables define, as plain functions over their rows, for every subsystem to share. Random draws
/// take the drawn number as an argument (or a function giving a number from 0 below a bound), so callers choose the
/// random source and tests choose the draw.
/// </summary>
public static class TableRules
{
    // ---- computer rivals --------------------------------------------------------------------------------------

    /// <summary>The sum of a behaviour row's three nitro level weights: the bound of the draw.</summary>
    public static int NitroChargeRateSum(AILevelDataTable level) => level.Nitro1ChargeRate + level.Nitro2ChargeRate + level.Nitro3ChargeRate;

    /// <summary>
    /// The nitro level index (0 to 2) a rival uses its nitro item at, for a draw <paramref name="draw"/> from 0 below
    /// <see cref="NitroChargeRateSum"/> (0 when the sum is 0) and the highest level index its nitro can reach.
    /// </summary>
    public static int ChooseNitroLevel(AILevelDataTable level, int maxReachableIndex, int draw)
    {
        if (draw < level.Nitro1ChargeRate) return 0;
        return maxReachableIndex switch
        {
            <= 0 => 0,
            1 => 1,
            _ => draw < level.Nitro1ChargeRate + level.Nitro2ChargeRate ? 1 : 2,
        };
    }

    /// <summary><see cref="ChooseNitroLevel"/> with a draw from <paramref name="nextBelow"/> (a number from 0 below its argument).</summary>
    public static int DrawNitroLevel(AILevelDataTable level, int maxReachableIndex, Func<int, int> nextBelow)
    {
        var sum = NitroChargeRateSum(level);
        return ChooseNitroLevel(level, maxReachableIndex, sum > 0 ? nextBelow(sum) : 0);
    }

    // ---- race music, catch-up bonus, vehicle effects ----------------------------------------------------------

    /// <summary>The total weight of a music group: the bound of the draw.</summary>
    public static int TrackMusicWeight(IReadOnlyList<RaceTrackBGMDataTable> rows, int groupId)
    {
        int total = 0;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is { } r && r.GroupID == groupId) total = unchecked(total + r.Rate);
        return total;
    }

    /// <summary>
    /// The music piece of a group for a draw from 0 below <see cref="TrackMusicWeight"/>: walking the group in file
    /// order, the first row whose weight is above what is left of the draw. Null when the group has no piece for it.
    /// </summary>
    public static string? PickTrackMusic(IReadOnlyList<RaceTrackBGMDataTable> rows, int groupId, int draw)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is null || row.GroupID != groupId) continue;
            if (draw < row.Rate) return row.SoundName;
            draw -= row.Rate;
        }

        return null;
    }

    /// <summary>The music of a track's group drawn with <paramref name="nextBelow"/>; null without rows or weights.</summary>
    public static string? DrawTrackMusic(IReadOnlyList<RaceTrackBGMDataTable> rows, int groupId, Func<int, int> nextBelow)
    {
        var total = TrackMusicWeight(rows, groupId);
        return total > 0 ? PickTrackMusic(rows, groupId, nextBelow(total)) : null;
    }

    /// <summary>
    /// The catch-up bonus of a vehicle <paramref name="distanceBehind"/> metres behind the leader: added maximum speed
    /// (m/s, 0 while the vehicle's rank is 0) and added acceleration (m/s², never negative), each D ÷ BonusLength times the
    /// per-step value and capped; a result that is not a number counts as 0.
    /// </summary>
    public static (float MaxSpeed, float Acceleration) CatchUpBonus(RaceTrackDataTable track, float distanceBehind, int currentRank)
    {
        var steps = distanceBehind / track.BonusLength;
        var speed = Math.Min(steps * track.BonusVelocity, track.MaxBonusVelocity);
        var accel = Math.Min(steps * track.BonusAcceleration, track.MaxBonusAcceleration);
        if (float.IsNaN(speed) || currentRank == 0) speed = 0;
        if (float.IsNaN(accel) || accel < 0) accel = 0;
        return (speed, accel);
    }

    /// <summary>The pool names of an effect: one per level from <c>FXMinLevel</c> to <c>FXMaxLevel</c> ("name1", "name2"…), or the name alone when both are equal.</summary>
    public static List<string> RaceFxNames(RaceFXDataTable fx)
    {
        if (fx.FXMinLevel == fx.FXMaxLevel) return [fx.FXName];
        var names = new List<string>();
        for (int level = Math.Min(fx.FXMinLevel, fx.FXMaxLevel); level <= Math.Max(fx.FXMinLevel, fx.FXMaxLevel); level++)
            names.Add(fx.FXName + level.ToString(CultureInfo.InvariantCulture));
        return names;
    }

    /// <summary>The pool name of an effect at a level (clamped to the effect's levels); the name alone for a single-level effect.</summary>
    public static string RaceFxName(RaceFXDataTable fx, int level)
    {
        if (fx.FXMinLevel == fx.FXMaxLevel) return fx.FXName;
        var clamped = Math.Clamp(level, Math.Min(fx.FXMinLevel, fx.FXMaxLevel), Math.Max(fx.FXMinLevel, fx.FXMaxLevel));
        return fx.FXName + clamped.ToString(CultureInfo.InvariantCulture);
    }

    // ---- vehicles and items -----------------------------------------------------------------------------------

    /// <summary>A stat ability's bonus: Value × steps, plus FinalValue once the steps reach the slot's MaxCount.</summary>
    public static float StatAbilityBonus(AbilityStatDataTable ability, int count, int maxCount) =>
        ability.Value * count + (count >= maxCount ? ability.FinalValue : 0f);

    /// <summary>A track item's strength as a count or an amount of hit points: the whole part of <c>AbilityValue</c>.</summary>
    public static int WholeAbilityValue(TrackItemDataTable item) => (int)item.AbilityValue;

    // ---- shop ---------------------------------------------------------------------------------------------------

    /// <summary>A shop is shown from its start (included) to its end (excluded).</summary>
    public static bool IsShopShown(ShopDataTable shop, DateTime utcNow) => utcNow >= shop.StartDate && utcNow < shop.EndDate;

    /// <summary>The cost of the next bought refresh after <paramref name="renewalCount"/> bought ones.</summary>
    public static int ShopRefreshCost(ShopDataTable shop, int renewalCount) =>
        (int)Math.Min(shop.RenewalCostLimit, shop.RenewalCost + (long)Math.Max(renewalCount, 0) * shop.RenewalCostIncrement);

    /// <summary>The price charged for one unit: the pool row's sale price unless it is -1, else the product's price.</summary>
    public static int EffectivePrice(ProductPoolDataTable poolRow, ProductDataTable product) =>
        poolRow.SalePrice != -1 ? poolRow.SalePrice : product.Price;

    /// <summary>
    /// The discount shown for a sale price, (1 − sale / price) × 100 cut to a whole number; 0 without a sale or a price.
    /// Worked in whole numbers, so a sale of 430 for 1000 shows 57 and not the 56 that binary fractions would give.
    /// </summary>
    public static int DiscountPercent(ProductPoolDataTable poolRow, ProductDataTable product) =>
        poolRow.SalePrice == -1 || product.Price <= 0 ? 0 : (int)(((long)product.Price - poolRow.SalePrice) * 100 / product.Price);

    /// <summary>Whether the product is free: paid with <c>Free</c>, or on sale for 0.</summary>
    public static bool IsFree(ProductPoolDataTable poolRow, ProductDataTable product) =>
        product.MoneyType == MoneyType.Free || poolRow.SalePrice == 0;

    // ---- race pass ----------------------------------------------------------------------------------------------

    /// <summary>The reward track of a race pass definition: the reward rows of its group, in file order.</summary>
    public static List<RacepassRewardDataTable> RacepassTrack(RacepassRewardDataTable_List rewards, RacepassDataTable pass) =>
        rewards.FindAll<RacepassRewardDataTable>(r => r.GroupId == pass.RewordGroup);

    /// <summary>The current level of a track: the first row whose ticket count is above the player's, else the last row.</summary>
    public static RacepassRewardDataTable? RacepassCurrentLevel(IReadOnlyList<RacepassRewardDataTable> track, int ticketCount)
    {
        foreach (var level in track)
            if (level.TicketCount > ticketCount) return level;
        return track.Count > 0 ? track[^1] : null;
    }

    /// <summary>Whether the next ticket purchase is one made by watching an advertisement.</summary>
    public static bool IsAdTicketPurchase(RacepassDataTable pass, int purchaseCount) => purchaseCount < pass.TicketPurchaseAdCount;

    /// <summary>The price of the next paid ticket purchase: min(limit, first price + n × increase), n the paid purchases so far.</summary>
    public static int TicketPurchasePrice(RacepassDataTable pass, int purchaseCount)
    {
        var n = Math.Max(purchaseCount - pass.TicketPurchaseAdCount, 0);
        return (int)Math.Min(pass.TicketPurchaseCostLimit, pass.TicketPurchaseCostValue + (long)n * pass.TicketPurchaseCostIncrease);
    }

    // ---- attendance and contents ---------------------------------------------------------------------------------

    /// <summary>The attendance event in force: the first row strictly between its start and end; null when none.</summary>
    public static AttendanceScheduleDataTable? AttendanceEventInForce(AttendanceScheduleDataTable_List schedules, DateTime utcNow) =>
        schedules.Find<AttendanceScheduleDataTable>(s => s.StartDate < utcNow && utcNow < s.EndDate);

    /// <summary>Whether a lobby feature is open after <paramref name="totalRaceCount"/> races: no row or 0 open, negative never.</summary>
    public static bool IsContentOpen(OpenContentsDataTable? row, int totalRaceCount) =>
        row == null || (row.RaceCount >= 0 && totalRaceCount >= row.RaceCount);

    // ---- hot time -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The windows of the rules of one event kind on the day before, the day of and the day after <paramref name="utcNow"/>'s
    /// date, sorted by start. A rule applies to a day from its start date up to and including its end date (a weekly one
    /// only on its start date's weekday); daily and weekly windows run from the day plus the start time to the day plus
    /// the end time, a rule without repeat from its start date and time to its end date and time. A rule whose texts do
    /// not read as dates and times is reported and left out.
    /// </summary>
    public static List<HotTimeWindow> BuildHotTimeWindows(IEnumerable<HotTimeScheduleDataTable> rules, HotTimeEventType eventType, DateTime utcNow)
    {
        var windows = new List<HotTimeWindow>();
        var today = utcNow.Date;
        foreach (var rule in rules)
        {
            if (rule.HotTimeEventType != eventType) continue;
            if (!TryParseDay(rule.StartDate, out var startDate) || !TryParseDay(rule.EndDate, out var endDate)
                || !TryParseTimeOfDay(rule.StartTime, out var startTime) || !TryParseTimeOfDay(rule.EndTime, out var endTime))
            {
                Debug.LogError($"[HotTime] rule {rule.SerialNo} has a date or time that cannot be read; left out");
                continue;
            }

            for (var offset = -1; offset <= 1; offset++)
            {
                var day = today.AddDays(offset);
                if (day < startDate || day >= endDate.AddDays(1)) continue;
                if (rule.RepeatType == RepeatType.Weekly && day.DayOfWeek != startDate.DayOfWeek) continue;
                windows.Add(rule.RepeatType is RepeatType.Daily or RepeatType.Weekly
                    ? new HotTimeWindow(day + startTime, day + endTime, rule)
                    : new HotTimeWindow(startDate + startTime, endDate + endTime, rule));
            }
        }

        windows.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        return windows;
    }

    /// <summary>
    /// A date text as a calendar day. The text is a UTC wall-clock date and is not converted: a zone designator, if the
    /// text carries one, does not move the day.
    /// </summary>
    public static bool TryParseDay(string text, out DateTime day)
    {
        var ok = DateTimeOffset.TryParse(text?.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var d);
        day = ok ? DateTime.SpecifyKind(d.DateTime.Date, DateTimeKind.Utc) : default;
        return ok;
    }

    /// <summary>A time of day as hours and minutes with optional seconds ("9:00", "21:30:15"), below 24 hours.</summary>
    public static bool TryParseTimeOfDay(string text, out TimeSpan time)
    {
        time = default;
        var parts = (text ?? string.Empty).Trim().Split(':');
        if (parts.Length is < 2 or > 3) return false;
        var numbers = new int[3];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        if (numbers[0] > 23 || numbers[1] > 59 || numbers[2] > 59) return false;
        time = new TimeSpan(numbers[0], numbers[1], numbers[2]);
        return true;
    }
}

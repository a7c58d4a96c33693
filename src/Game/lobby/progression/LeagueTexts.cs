using System.Globalization;
using Game.Core;

namespace Game.Lobby.Progression;

/// <summary>
/// The league screens' number and time texts: points and ranks grouped by thousands ("0" for zero), the English
/// ordinal suffix, the season's time left with the moment of its next change, and the daily race's time left. Pure
/// functions, so the texts are the same on every screen and in the tests.
/// </summary>
public static class LeagueTexts
{
    /// <summary>A point, score or rank as "{0:#,###}", "0" when zero.</summary>
    public static string Point(long value) => value == 0 ? "0" : value.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>A rank as a grouped number, "-" when unranked (0).</summary>
    public static string Rank(int rank) => rank == 0 ? "-" : rank.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>The English ordinal suffix of a number's size: empty for 0; "th" for 10–19 in the last two digits or a last digit 0, 4–9; else "st", "nd", "rd".</summary>
    public static string OrdinalSuffix(int number) => OrvanUtility.GetOrdinalNumberUnit(Magnitude(number));

    /// <summary>|<paramref name="number"/>| with the same last two digits (int.MinValue's size does not fit: its neighbour ends alike in "th").</summary>
    private static int Magnitude(int number) => number == int.MinValue ? int.MaxValue : Math.Abs(number);

    /// <summary>
    /// The season's time left: "{0}D" with whole days, else "{0}h", "{0}m", else "{0}s" (0 when past), and the
    /// seconds until the shown text next changes. The wait is the time to the next change of the shown number, so
    /// a label refreshed on it is rewritten only when its text changes (at least one second).
    /// </summary>
    public static (string Text, double NextChangeSeconds) SeasonRemain(TimeSpan remain)
    {
        if (remain.TotalDays >= 1)
        {
            var days = (int)remain.TotalDays;
            return (days.ToString(CultureInfo.InvariantCulture) + "D", Wait(remain - TimeSpan.FromDays(days)));
        }
        if (remain.TotalHours >= 1)
        {
            var hours = (int)remain.TotalHours;
            return (hours.ToString(CultureInfo.InvariantCulture) + "h", Wait(remain - TimeSpan.FromHours(hours)));
        }
        if (remain.TotalMinutes >= 1)
        {
            var minutes = (int)remain.TotalMinutes;
            return (minutes.ToString(CultureInfo.InvariantCulture) + "m", Wait(remain - TimeSpan.FromMinutes(minutes)));
        }
        var seconds = remain.Ticks > 0 ? (int)remain.TotalSeconds : 0;
        return (seconds.ToString(CultureInfo.InvariantCulture) + "s", 1d);
    }

    // The part below the shown unit runs out at the next change; a sliver more keeps the refresh on the far side.
    private static double Wait(TimeSpan rest) => Math.Max(1d, rest.TotalSeconds + 0.001);

    /// <summary>
    /// The daily race's time left as a number and its unit: hours below a day while at least an hour is left,
    /// minutes while at least a minute is, else seconds (0 when past).
    /// </summary>
    public static (int Number, DailyUnit Unit) DailyRemain(TimeSpan remain)
    {
        if (remain.TotalHours >= 1) return (remain.Hours, DailyUnit.Hour);
        if (remain.TotalMinutes >= 1) return (remain.Minutes, DailyUnit.Minute);
        return (remain.Ticks > 0 ? remain.Seconds : 0, DailyUnit.Second);
    }

    /// <summary>A span as "hh:mm:ss" of its hours below a day, minutes and seconds, without sign.</summary>
    public static string Colon(TimeSpan span) =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Abs(span.Hours):00}:{Math.Abs(span.Minutes):00}:{Math.Abs(span.Seconds):00}");

    /// <summary>The weekly countdown: "{d}D hh:mm:ss" while a day or more is left, else "hh:mm:ss".</summary>
    public static string Weekly(TimeSpan remain)
    {
        if (remain < TimeSpan.Zero) remain = TimeSpan.Zero;
        var clock = Colon(remain);
        return remain.Days >= 1 ? string.Create(CultureInfo.InvariantCulture, $"{remain.Days}D {clock}") : clock;
    }

    public enum DailyUnit { Hour, Minute, Second }
}

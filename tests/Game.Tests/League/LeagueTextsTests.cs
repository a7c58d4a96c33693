/*
 * Checks the pure text functions of LeagueTexts with fixed inputs and needs no engine or tables.
 * Time spans are written as strings and parsed with the invariant culture, so the machine's
 * settings do not alter the input. The time functions treat days and negative spans differently
 * from one another, and the cases pin down those differences.
 */
using Game.Lobby.Progression;

namespace Game.Tests.League;

/// <summary>The league screens' number and time texts.</summary>
public sealed class LeagueTextsTests
{
    /// <summary>
    /// The largest unit that is not zero is shown, and the wait is the rest below that unit plus a
    /// millisecond: 2 days and 5 minutes reads "2D" for 300.001 seconds. The extra millisecond
    /// carries the clock past the border, since exactly 2 days would still read "2D". Below a
    /// minute the wait is a flat second.
    /// </summary>
    [Theory]
    // remaining time → text, seconds to the next change of the text
    [InlineData("2.00:05:00", "2D", 300.001)]
    [InlineData("1.23:59:59", "1D", 86399.001)]
    [InlineData("05:30:00", "5h", 1800.001)]
    [InlineData("00:42:10", "42m", 10.001)]
    [InlineData("00:00:59.5", "59s", 1)]
    [InlineData("00:00:00.4", "0s", 1)]
    [InlineData("-00:10:00", "0s", 1)]
    public void The_season_label_counts_days_hours_minutes_then_seconds_and_waits_for_its_next_change(string remain, string text, double next)
    {
        var (shown, wait) = LeagueTexts.SeasonRemain(TimeSpan.Parse(remain, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(text, shown);
        // Compared to three decimals, so the added millisecond counts.
        Assert.Equal(next, wait, 3);
    }

    /// <summary>
    /// Only the chosen unit's whole part is kept: 59:59 gives 59 minutes and drops the seconds. A
    /// negative span gives 0 seconds.
    /// </summary>
    [Theory]
    [InlineData("01:00:00", 1, LeagueTexts.DailyUnit.Hour)]     // exactly an hour reads one hour
    [InlineData("01:01:00", 1, LeagueTexts.DailyUnit.Hour)]     // 61 minutes
    [InlineData("00:59:59", 59, LeagueTexts.DailyUnit.Minute)]
    [InlineData("00:01:00", 1, LeagueTexts.DailyUnit.Minute)]
    [InlineData("00:00:30", 30, LeagueTexts.DailyUnit.Second)]
    [InlineData("-00:00:30", 0, LeagueTexts.DailyUnit.Second)]  // passed
    [InlineData("1.02:00:00", 2, LeagueTexts.DailyUnit.Hour)]   // over a day: the hours below a day
    public void The_daily_race_left_time_picks_its_unit(string remain, int number, LeagueTexts.DailyUnit unit) =>
        Assert.Equal((number, unit), LeagueTexts.DailyRemain(TimeSpan.Parse(remain, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Only the sign is lost here: minus 65 seconds reads 00:01:05, whereas the weekly countdown
    /// stops at zero.
    /// </summary>
    [Theory]
    [InlineData("1.02:03:04", "02:03:04")]
    [InlineData("-00:01:05", "00:01:05")]
    public void The_start_popup_clock_shows_the_hours_below_a_day_without_sign(string span, string text) =>
        Assert.Equal(text, LeagueTexts.Colon(TimeSpan.Parse(span, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The day prefix appears only when there is at least one whole day.
    /// </summary>
    [Theory]
    [InlineData("2.03:00:05", "2D 03:00:05")]
    [InlineData("03:00:05", "03:00:05")]
    [InlineData("-00:00:05", "00:00:00")]
    public void The_weekly_countdown_keeps_its_days(string span, string text) =>
        Assert.Equal(text, LeagueTexts.Weekly(TimeSpan.Parse(span, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Ordinal_suffixes_follow_the_last_two_digits()
    {
        // The two arrays are paired by index. 11, 12, 13 and 111 take "th" despite their last
        // digit, while 101 takes "st", and 0 has no suffix.
        int[] numbers = [1, 2, 3, 4, 11, 12, 13, 21, 22, 23, 101, 111, 0];
        string[] suffixes = ["st", "nd", "rd", "th", "th", "th", "th", "st", "nd", "rd", "st", "th", ""];
        Assert.Equal(suffixes, numbers.Select(LeagueTexts.OrdinalSuffix));
    }

    [Theory]
    [InlineData(0, "0", "-")]
    [InlineData(7, "7", "7")]
    [InlineData(12345, "12,345", "12,345")]
    public void Points_group_thousands_and_zero_reads_0_while_an_unranked_rank_reads_a_dash(int value, string point, string rank) =>
        Assert.Equal((point, rank), (LeagueTexts.Point(value), LeagueTexts.Rank(value)));
}

using System.Globalization;
using Game.App;

namespace Game.Lobby.Progression;

/// <summary>
/// The daily and weekly mission resets and the countdown texts of the mission pages. The reset hour is the constant
/// <c>ResetTime</c> truncated to a whole hour; a missing or unusable value (negative, 24 or more, not a number) counts
/// as hour 0 and is logged. Pure functions of the given server time.
/// </summary>
public static class MissionResetTime
{
    /// <summary>The reset hour of the day (0 to 23).</summary>
    public static int ResetHour()
    {
        var value = GameConstants.Get(GameConstants.ResetTime);
        if (double.IsFinite(value) && value >= 0 && value < 24) return (int)value;
        Engine.Log.Warning($"The constant ResetTime is missing or out of range ({value.ToString(CultureInfo.InvariantCulture)}); missions reset at hour 0.");
        return 0;
    }

    /// <summary>Today at the reset hour; one day later once the hour of <paramref name="now"/> has reached it.</summary>
    public static DateTime NextDailyReset(DateTime now, int resetHour)
    {
        var reset = now.Date.AddHours(resetHour);
        return now.Hour >= resetHour ? reset.AddDays(1) : reset;
    }

    /// <summary>The next Monday at the reset hour; on a Monday the same day before the hour, the next Monday from it.</summary>
    public static DateTime NextWeeklyReset(DateTime now, int resetHour)
    {
        int days = (8 - (int)now.DayOfWeek) % 7;
        if (days == 0) days = now.Hour < resetHour ? 0 : 7;
        return now.Date.AddHours(resetHour).AddDays(days);
    }

    /// <summary>The daily countdown: the span's hour part (0 to 23), minutes and seconds, two digits each ("05:07:09").</summary>
    public static string DailyText(TimeSpan left) =>
        string.Create(CultureInfo.InvariantCulture, $"{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}");

    /// <summary>The weekly countdown: whole hours with at least two digits, then minutes and seconds ("123:02:01").</summary>
    public static string WeeklyText(TimeSpan left) =>
        string.Create(CultureInfo.InvariantCulture, $"{(long)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");

    /// <summary>The text shown once a reset has passed.</summary>
    public const string Expired = "00:00:00";

    /// <summary>A table text with its "{0}" filled by <paramref name="value"/> (texts without one stand as they are).</summary>
    public static string WithCount(string text, int value) =>
        text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", value.ToString("N0", CultureInfo.InvariantCulture), StringComparison.Ordinal) : text;
}

using System.Globalization;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The two-digit seconds of the room countdowns ("00" to "99"), made once: the countdowns write their text every
/// frame and must not make a string for it.
/// </summary>
public static class CountdownText
{
    private static readonly string[] TwoDigits = [.. Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>The seconds as at least two digits; a value past 99 (never a room's) is formatted.</summary>
    public static string Of(int seconds) =>
        seconds is >= 0 and < 100 ? TwoDigits[seconds] : Math.Max(0, seconds).ToString("00", CultureInfo.InvariantCulture);
}

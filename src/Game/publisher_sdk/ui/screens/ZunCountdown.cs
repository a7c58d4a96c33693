using System.Collections;
using System.Globalization;
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The code countdown of the desktop and console sign-in screens: the label is written at once, then once a second of
/// game time the whole seconds left until the expiry time (counted up, so a frame's lateness skips no number); at zero or less the expire action runs once and the label
/// keeps its last value.
/// </summary>
public sealed class ZunCountdown
{
    /// <summary>The local date and time the code expires.</summary>
    public DateTimeOffset ExpiryTime { get; private set; }

    /// <summary>"MM : SS" of the minutes within the hour and the seconds (600 reads 10 : 00, 3725 reads 02 : 05).</summary>
    public static string RemainText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (string.Format(CultureInfo.InvariantCulture, "{0:D2} : ", seconds % 3600 / 60)
            + string.Format(CultureInfo.InvariantCulture, "{0:D2}", seconds % 60)).Trim();
    }

    /// <summary>The routine of a countdown from <paramref name="seconds"/>; the screen runs it and stops it when it goes.</summary>
    public IEnumerator Run(Label? label, int seconds, Action? onExpired)
    {
        ExpiryTime = Time.LocalNow.AddSeconds(seconds);
        if (label is not null) label.Text = RemainText(seconds);
        while (true)
        {
            // Whole seconds still to go, counted up: a wake-up a frame after the second does not skip a number.
            int remaining = (int)Math.Ceiling((ExpiryTime - Time.LocalNow).TotalSeconds - 0.001);
            if (remaining <= 0)
            {
                onExpired?.Invoke();
                yield break;
            }
            if (label is not null) label.Text = RemainText(remaining);
            yield return new WaitSeconds(1f);
        }
    }
}

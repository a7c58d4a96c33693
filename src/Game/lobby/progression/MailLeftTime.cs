using Game.App;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The time left to a mail's expiry as the rows and the attachment popup show it: two units and the "left" word
/// ("3d 4h left"), or the expired text once the time has run out. It keeps its last text and formats again only
/// when one of the two shown units changes, so a redraw every second allocates only when the text changes.
/// </summary>
public sealed class MailLeftTime
{
    public const string ExpiredKey = "Mail_Expired";

    private long _key = long.MinValue;

    public string Text { get; private set; } = string.Empty;

    public void Reset() => _key = long.MinValue;

    /// <summary>Takes the time left; true when the text changed.</summary>
    public bool Update(TimeSpan left)
    {
        long key = Key(left);
        if (key == _key) return false;
        _key = key;
        Text = Format(left);
        return true;
    }

    /// <summary>The shown text of a time left: an expired one (negative) reads as expired.</summary>
    public static string Format(TimeSpan left) => left < TimeSpan.Zero ? Localization.Text(ExpiredKey) : UIUtility.ToStringLeftTimePair(left, 2);

    /// <summary>The two units the text shows, with their kind (as the two-unit format picks them).</summary>
    public static long Key(TimeSpan left)
    {
        if (left < TimeSpan.Zero) return -1;
        long kind, a, b;
        if (left.TotalDays >= 1) (kind, a, b) = (0, (long)left.TotalDays, left.Hours);
        else if (left.Hours >= 1) (kind, a, b) = (1, left.Hours, left.Minutes);
        else if (left.Minutes >= 1) (kind, a, b) = (2, left.Minutes, left.Seconds);
        else (kind, a, b) = (3, left.Seconds, 0);
        return (kind << 56) | (a << 8) | b;
    }
}

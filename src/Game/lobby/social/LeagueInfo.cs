using System.Globalization;
using Engine;
using Game.Lobby.Progression;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// One league season card of the profile page and the user information popup: the league icon, the score, the rank
/// and its ordinal suffix. Main thread.
/// </summary>
public sealed class LeagueInfo
{
    public Image? imageIcon;
    public Label? textPoint;
    public Label? textRank;
    public Label? textSuffix;

    /// <summary>The ordinal suffix of a rank: "st", "nd", "rd" by the last digit, "th" otherwise and for 11, 12 and 13 of every hundred.</summary>
    public static string GetSuffix(int rank) => rank == 0 ? "th" : LeagueTexts.OrdinalSuffix(rank);

    /// <summary>"-" below 0, "0" for 0, else grouped by thousands ("1,234,567").</summary>
    public static string ScoreText(long score) => score < 0 ? "-" : score == 0 ? "0" : score.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>The rank as decimal text, "-" for 0.</summary>
    public static string RankText(int rank) => rank == 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows a season: the icon only for a league (not <see cref="LeagueType.Max"/>), score, rank and suffix.</summary>
    public void Set(LeagueType league, long score, int rank)
    {
        bool hasLeague = league != LeagueType.Max;
        if (imageIcon is not null)
        {
            imageIcon.SceneObject.SetActive(hasLeague);
            if (hasLeague)
            {
                var icon = imageIcon;
                UIUtility.LoadLeagueIcon(league, sprite =>
                {
                    if (sprite is not null && EngineObject.Exists(icon)) icon.Sprite = sprite;
                });
            }
        }
        if (textPoint is not null) textPoint.Text = ScoreText(score);
        if (textRank is not null) textRank.Text = RankText(rank);
        if (textSuffix is not null)
        {
            textSuffix.SceneObject.SetActive(rank != 0);
            textSuffix.Text = GetSuffix(rank);
            // The suffix follows the centred rank's last digit.
            if (textRank is not null)
            {
                var at = textSuffix.RectTransform.AnchoredPosition;
                textSuffix.RectTransform.AnchoredPosition = at with { X = textRank.RectTransform.AnchoredPosition.X + textRank.PreferredWidth * 0.5f + 22f };
            }
        }
    }
}

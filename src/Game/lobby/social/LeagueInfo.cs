using System.Globalization;
using Engine;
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

    /// <summary>
    /// The cards' ordinal suffix of a rank: up to 20 "st", "nd", "rd" for 1, 2, 3 and "th" otherwise (11, 12, 13 too);
    /// above 20 the last digit alone decides (21 "st", 111 "st", 112 "nd").
    /// </summary>
    public static string GetSuffix(int rank) => (rank > 20 ? rank % 10 : rank) switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };

    /// <summary>"-" below 0, "0" for 0, else grouped by thousands ("1,234,567").</summary>
    public static string ScoreText(long score) => score < 0 ? "-" : score == 0 ? "0" : score.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>"0" for 0, else grouped by thousands, a negative score with its sign ("-1,234").</summary>
    public static string RankedScoreText(long score) => score == 0 ? "0" : score.ToString("#,###", CultureInfo.InvariantCulture);

    /// <summary>The rank as plain decimal text ("1234"), "-" for 0.</summary>
    public static string RankText(int rank) => rank == 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The profile page's season: the icon only for a league (not <see cref="LeagueType.Max"/>), "-" for a negative
    /// score (no season), the rank and its suffix (hidden for rank 0).
    /// </summary>
    public void Set(LeagueType league, long score, int rank) => Show(league != LeagueType.Max, league, ScoreText(score), rank);

    /// <summary>The user information popup's ranked season: the league's icon always, the score as a number, the rank and its suffix.</summary>
    public void SetRanked(LeagueType league, long score, int rank) => Show(true, league, RankedScoreText(score), rank);

    private void Show(bool hasLeague, LeagueType league, string point, int rank)
    {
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
        if (textPoint is not null) textPoint.Text = point;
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

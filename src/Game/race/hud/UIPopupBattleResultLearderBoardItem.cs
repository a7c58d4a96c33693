/*
 * Fills one racer's row from an ActorUser and its GameEndData. Initialize stores the racer and
 * SetUp writes badges, texts and sizes in one pass, so a result that changes later shows only
 * after another Initialize. ShowFocusMe has to follow Initialize, because SetUp switches the
 * highlight line off and the stored racer decides whether it comes on. EnableItem swaps the row
 * with its empty background and does not look at the racer.
 */
using System.Globalization;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// A standalone leaderboard row for one racer: rank badge by team or by win, rank, nickname and (in team races) the
/// team points, larger for the local player. No result board creates it; a screen that lists racers may. Main thread.
/// </summary>
public sealed class UIPopupBattleResultLearderBoardItem : Component
{
    public enum UIType { LearderBoard = 0, TeamMatch = 1 }

    public const float MyRankFontSize = 50f;
    public const float OtherRankFontSize = 40f;
    public const int MyNameFontSize = 52;
    public const int OtherNameFontSize = 30;
    public const float MyPointFontSize = 50f;
    public const float OtherPointFontSize = 40f;

    private ActorUser? _actor;
    private bool _isCalculating;

    public UIType ItemUIType { get; set; }
    public SceneObject? Root { get; set; }
    public SceneObject? EmptyBg { get; set; }
    public SceneObject? RedRank { get; set; }
    public SceneObject? BlueRank { get; set; }
    public SceneObject? WinRank { get; set; }
    public SceneObject? DefeatRank { get; set; }
    public SceneObject? MyLine { get; set; }
    public Label? RankText { get; set; }
    public Label? DriverName { get; set; }
    public SceneObject? LapTime { get; set; }
    public SceneObject? Point { get; set; }
    public SceneObject? TotalPoint { get; set; }
    public Label? LapTimeText { get; set; }
    public Label? PointText { get; set; }
    public Label? TotalPointText { get; set; }

    public bool IsInitialized => _actor is not null;
    public bool IsCalculating => _isCalculating;
    public ActorUser? User => _actor;

    /// <summary>
    /// Null is accepted and blanks the row: badges off, rank "-", empty name and the smaller sizes.
    /// </summary>
    public void Initialize(ActorUser? actor)
    {
        _actor = actor;
        _isCalculating = false;
        SetUp();
        StopAllRoutines();
    }

    private void SetUp()
    {
        var actor = _actor;
        var data = actor?.GameEndData;
        // True only with end data present, which is what makes the data! reads below valid.
        // Without end data all four badges and Point stay off; in a solo race with Rank 3 and Win
        // true, only WinRank lights and the rank reads "3".
        bool team = RaceStorage.IsTeamBattle && data is not null;
        BlueRank?.SetActive(team && data!.Team == TeamType.Blue);
        RedRank?.SetActive(team && data!.Team == TeamType.Red);
        WinRank?.SetActive(!team && data is { Win: true });
        DefeatRank?.SetActive(!team && data is { Win: false });
        MyLine?.SetActive(false);
        LapTime?.SetActive(false);
        TotalPoint?.SetActive(false);
        Point?.SetActive(team);
        bool me = actor?.IsMe == true;
        if (RankText is not null)
        {
            // Rank 0 counts as no rank and reads "-", as missing end data does.
            RankText.Text = data is null || data.Rank == 0 ? "-" : data.Rank.ToString(CultureInfo.InvariantCulture);
            RankText.FontSize = me ? MyRankFontSize : OtherRankFontSize;
        }
        if (DriverName is not null)
        {
            DriverName.Text = actor?.UserInfo.NickName ?? string.Empty;
            DriverName.MaxSize = me ? MyNameFontSize : OtherNameFontSize;
        }
        // Outside team races the old point text stays in the label; Point was switched off above.
        if (team && PointText is not null)
        {
            PointText.Text = data!.TeamPoint.ToString(CultureInfo.InvariantCulture);
            PointText.FontSize = me ? MyPointFontSize : OtherPointFontSize;
        }
    }

    public void EnableItem(bool isEnabled)
    {
        Root?.SetActive(isEnabled);
        EmptyBg?.SetActive(!isEnabled);
    }

    public void ShowFocusMe()
    {
        if (_actor is not null) MyLine?.SetActive(_actor.IsMe);
    }

    /// <summary>
    /// Drops only the racer: IsInitialized turns false and ShowFocusMe does nothing, while the
    /// texts and badges stay as drawn until the next Initialize.
    /// </summary>
    public void Clear() => _actor = null;
}

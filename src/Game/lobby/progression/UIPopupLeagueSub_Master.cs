/*
 * Shows the player's standing in the master tier, refreshed in full by ResetUI on each Show.
 * ResetUI restarts the routine token that the weekly countdown and the rank answer both depend on,
 * then calls SetRank and fills the weekly reward. SetRank draws the rank already known, asks the
 * server for the current one and redraws it with the change. Hide and OnDestroyed stop the token,
 * after which a late answer no longer touches the labels but still saves the rank.
 */
using System.Globalization;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The master tier popup: the player's points and season rank with its change since last shown (up, down or
/// unchanged), the time to the weekly reset and the master weekly reward; previous returns to Diamond I. Main thread.
/// </summary>
public sealed class UIPopupLeagueSub_Master : UIPopupBase
{
    public sealed class UIPopupParam : UIPopupParameterBase
    {
        public object? leaguePageView;
    }

    public Label? _title;
    public Label? _leaguePoint;
    public Label? _currentRanking;
    /// <summary>
    /// By index: 0 for a better rank, 1 for a worse one, 2 for no change. The label array below has
    /// only the first two, since no change carries no number.
    /// </summary>
    public SceneObject?[] _objRankDiff = new SceneObject?[3];
    public Label?[] _textRankDiff = new Label?[2];
    public Button? _btnPrev;
    public Label? _textWeeklyRemainTime;
    public SceneObject? _objWeeklyEnd;
    public Transform? _weeklyRewardRoot;
    public Func<Transform, UILeagueRewardItem>? _rewardTemplete;

    private object? _pageView;
    private readonly PopupRoutineCancellation _routines = new();
    private readonly List<UILeagueRewardItem> _weeklyItems = [];

    public IReadOnlyList<UILeagueRewardItem> WeeklyItems => _weeklyItems;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _btnPrev?.OnClick.AddListener(OnClickPrev);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (parameter is UIPopupParam param) _pageView = param.leaguePageView;
        ResetUI();
    }

    public override void Hide(bool fromEscapeKey)
    {
        _routines.Stop();
        base.Hide(fromEscapeKey);
    }

    public override void OnDestroyed()
    {
        _routines.Stop();
        base.OnDestroyed();
    }

    public void ResetUI()
    {
        var league = UserData.Instance.League;
        if (_leaguePoint is not null) _leaguePoint.Text = league.Score.ToString(CultureInfo.InvariantCulture);
        // Has to come before SetRank, which reads the token of this showing from _routines.
        var token = _routines.Restart();
        LeagueTierPopupHelpers.UpdateRemainTime(_textWeeklyRemainTime, _objWeeklyEnd, token).Forget();
        SetRank();
        // The first row of the master tier; a missing table or row gives null, which is handed on
        // to SetWeeklyReward.
        var master = DataTableManager.Instance.GetDataTableList<LeagueDataTable_List>(nameof(LeagueDataTable))?.Rows.FirstOrDefault(r => r.LeagueType == LeagueType.Master);
        LeagueTierPopupHelpers.SetWeeklyReward(master, _weeklyRewardRoot, _rewardTemplete, _weeklyItems);
    }

    public void SetRank()
    {
        var league = UserData.Instance.League;
        // Read before the request, because the save in the answer replaces the last-seen rank.
        var lastRank = league.LastSavedRanking;
        // A first draw with the rank at hand; the difference of 0 shows the "no change" mark until
        // the answer comes.
        SetRankText(league.Rank, 0);
        var token = _routines.Token;
        league.UpdateCurrentSeasonMyRank(rank =>
        {
            // Unranked last time or now (0): no change to show (0 - 100 is no fall of a hundred places).
            if (!token.IsCancellationRequested && EngineObject.Exists(this))
                SetRankText(league.Rank, lastRank == 0 || league.Rank == 0 ? 0 : lastRank - league.Rank);
            // The answer is the new last-seen rank whether or not the popup is still up.
            league.SavePrefsData();
        });
    }

    /// <summary>
    /// A positive diff is a climb, because a smaller rank is better: from 120 to 100 gives 20 and
    /// the up mark, from 100 to 120 gives -20 and the down mark.
    /// </summary>
    public void SetRankText(int rank, int diff)
    {
        if (_currentRanking is not null) _currentRanking.Text = LeagueTexts.Rank(rank);
        // All marks are switched off first, so just one is on after a redraw.
        foreach (var obj in _objRankDiff) obj?.SetActive(false);
        if (diff >= 1)
        {
            _objRankDiff[0]?.SetActive(true);
            if (_textRankDiff[0] is { } up) up.Text = diff.ToString(CultureInfo.InvariantCulture);
        }
        else if (diff <= -1)
        {
            _objRankDiff[1]?.SetActive(true);
            // The minus sign stays in the text, so a fall of 20 places reads "-20".
            if (_textRankDiff[1] is { } down) down.Text = diff.ToString(CultureInfo.InvariantCulture);
        }
        else _objRankDiff[2]?.SetActive(true);
    }

    public void OnClickPrev()
    {
        // The tier is passed through the static Param and not as an argument of Show, so it has to
        // be set first.
        UIPopupLeagueSub_Rookie.Param.leagueType = LeagueType.DiamondⅠ;
        UIPopupManager.Show<UIPopupLeagueSub_Primium>();
        UIPopupManager.Hide(this);
    }
}

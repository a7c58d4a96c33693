/*
 * Pages through a season's top rankers for one of two tabs. _listRanker, _snapshotSerial and
 * _totalCount together describe the list held, and ClearRankList resets all three and raises
 * _generation before a tab asks for its first chunk. Fetch sends the serial and the number of rows
 * held, and Apply appends the answer or starts the list over. Scrolling to the end sets
 * _updateFlag, which OnFrame turns into the next UpdateRanking through OnChangeDragState.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.Progression;

/// <summary>
/// The league season ranking in two tabs (this season, the previous one): the season's number and dates, the
/// player's own row and the top rankers fetched in chunks as the list is pulled past its end. A new server snapshot
/// replaces the list; an answer for a tab no longer shown (or an older request of the same tab) is dropped. A tap on
/// a row opens a small panel with the player's profile button. Main thread.
/// </summary>
public sealed class UIPopupLeagueRanking : UIPopupBase, IRecyclingListSource, ILeagueSlotClick
{
    public const float PullDistance = 80f;

    public enum TabType { CurrentSeason = 0, PreviousSeason = 1 }

    public Label? _textSeasonNo, _textSeasonStart, _textSeasonEnd;
    public UIObjectActivation? _tabRanking, _tabPrevRanking;
    public UILeagueDailyRankSlotItem? _cell;
    public RecyclingScrollList? _scroller;
    public UILeagueDailyRankSlotItem? _myRank;
    public RectTransform? _selectPopRoot;
    public float _selectPopTargetPivot = 0.5f;
    public Button? _btnSelectPopBack;
    public Button? _btnUserInfo;

    private float _height;
    private readonly List<Ranker> _listRanker = [];
    /// <summary>
    /// Names the server snapshot the held rows came from and goes out with each request. Empty
    /// means no answer has been accepted since the last clear.
    /// </summary>
    private string _snapshotSerial = string.Empty;
    /// <summary>
    /// The number of rows the server reports, or -1 while unknown, which lets the first Fetch
    /// through.
    /// </summary>
    private int _totalCount = -1;
    private int _selectedDataIndex = -1;
    /// <summary>
    /// Set when the list reaches its end, and used up by the next drag end or idle frame.
    /// </summary>
    private bool _updateFlag;
    private TabType _currentTabType;
    /// <summary>
    /// Raised on each clear. A request remembers the value it was sent under, and its answer counts
    /// only while the two still match.
    /// </summary>
    private int _generation;
    private bool _wasDragging;
    private readonly CancellationTokenSource _destroyed = new();

    public IReadOnlyList<Ranker> Rankers => _listRanker;
    public string SnapshotSerial => _snapshotSerial;
    public int TotalCount => _totalCount;
    public TabType CurrentTab => _currentTabType;
    public bool UpdateFlag => _updateFlag;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _tabRanking?.GetComponent<Button>()?.OnClick.AddListener(OnClickRanking);
        _tabPrevRanking?.GetComponent<Button>()?.OnClick.AddListener(OnClickPrevRanking);
        _btnUserInfo?.OnClick.AddListener(OnClickUserInfo);
        _btnSelectPopBack?.OnClick.AddListener(OnClickSelectPopupBack);
        if (_scroller is not null)
        {
            _scroller.Source = this;
            _scroller.ScrollRect?.OnValueChanged.AddListener(_ => OnScrollValueChanged(_scroller.ScrollPosition));
        }
        _height = _cell?.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        _listRanker.Clear();
        _snapshotSerial = string.Empty;
        _totalCount = -1;
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.LeagueRanking_Ranking_Enter);
        HidePanel();
        _currentTabType = TabType.CurrentSeason;
        ResetUI();
        // Cleared last, so that a mark left by an earlier showing, or set while ResetUI reloads
        // the list, does not ask for an extra chunk.
        _updateFlag = false;
    }

    public override void OnDestroyed()
    {
        _destroyed.Cancel();
        base.OnDestroyed();
    }

    public override bool EscapeClose()
    {
        var closing = base.EscapeClose();
        _selectPopRoot?.SceneObject.SetActive(false);
        return closing;
    }

    public void ResetUI()
    {
        // The previous season stays closed until the rank answer in SetMyRank shows that the
        // player was ranked in it.
        _tabPrevRanking?.OnEnabledObject(false);
        OnClickRanking();
    }

    public void OnClickRanking()
    {
        // A tap on the tab already selected is ignored, which keeps the loaded rows instead of
        // fetching them again.
        if (_tabRanking is { IsSelected: true }) return;
        _tabRanking?.OnSelectedObject(true);
        _tabPrevRanking?.OnSelectedObject(false);
        _currentTabType = TabType.CurrentSeason;
        ClearRankList();
        SetSeasonInfo(UserData.Instance.League.SeasonSN);
        SetMyRank(true);
        UpdateRanking().Forget();
    }

    public void OnClickPrevRanking()
    {
        // Ignored while the tab is disabled or already selected. When the tab object is missing
        // both tests are false and the switch goes ahead.
        if (_tabPrevRanking is { IsEnabled: false } || _tabPrevRanking is { IsSelected: true }) return;
        _tabPrevRanking?.OnSelectedObject(true);
        _tabRanking?.OnSelectedObject(false);
        _currentTabType = TabType.PreviousSeason;
        ClearRankList();
        // Seasons are numbered in sequence here: with season 12 running, this shows 11.
        SetSeasonInfo(UserData.Instance.League.SeasonSN - 1);
        SetMyRank(false);
        UpdateRanking().Forget();
    }

    public void ClearRankList()
    {
        _snapshotSerial = string.Empty;
        _listRanker.Clear();
        _totalCount = -1;
        // Answers still on their way belong to the old list; after this step they fail the
        // generation test in Fetch.
        _generation++;
        ReloadData();
    }

    public void SetSeasonInfo(int seasonSN)
    {
        if (_textSeasonNo is not null) _textSeasonNo.Text = seasonSN.ToString(CultureInfo.InvariantCulture);
        // A season without a schedule row still shows its number, with "-" for both dates.
        var row = DataTableManager.Instance.GetDataTableOrNull<LeagueSeasonScheduleDataTable>(seasonSN);
        if (_textSeasonStart is not null) _textSeasonStart.Text = row is null ? "-" : row.StartDate.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
        if (_textSeasonEnd is not null) _textSeasonEnd.Text = row is null ? "-" : row.EndDate.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
    }

    public void SetMyRank(bool isCurrentSeason)
    {
        var league = UserData.Instance.League;
        if (!isCurrentSeason)
        {
            // The previous season's result is already in UserData, so no request is made.
            _myRank?.SetMyRank(league.PrevRank, league.PrevScore, league.PrevLeague, false);
            return;
        }
        league.UpdateCurrentSeasonMyRank(_ =>
        {
            // The answer can come after the popup is destroyed, when its row and tab must not be
            // touched.
            if (!EngineObject.Exists(this)) return;
            _myRank?.SetMyRank(league.Rank, league.Score, league.CurrentLeague, false);
            // A previous rank of 0 means the player has no place there, so the tab stays disabled.
            _tabPrevRanking?.OnEnabledObject(league.PrevRank > 0);
        });
    }

    /// <summary>
    /// Waits for the popup's animation to finish before asking. The tab is read after the wait, so
    /// a switch made meanwhile asks for the tab then shown. Destroying the popup ends the wait
    /// without a request.
    /// </summary>
    public async Task UpdateRanking()
    {
        try
        {
            while (IsPlayingAnimation()) await Tasks.NextFrame(_destroyed.Token);
        }
        catch (OperationCanceledException) { return; }
        if (_currentTabType == TabType.CurrentSeason) UpdateCurrentSeason();
        else UpdatePrevSeason();
    }

    public void UpdateCurrentSeason() => Fetch(TabType.CurrentSeason);

    public void UpdatePrevSeason() => Fetch(TabType.PreviousSeason);

    private void Fetch(TabType tab)
    {
        // Stops once all rows are held: 100 of 250 goes on, 250 of 250 returns. A total of 0 also
        // stops at once, while -1 does not.
        if (_totalCount >= 0 && _listRanker.Count >= _totalCount) return;
        // Copied to a local so that the callback compares the value at sending with the value at
        // arrival.
        var generation = _generation;
        var code = tab == TabType.CurrentSeason ? LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_CURRENT_SEASON_TOP_RANKER : LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_PREVIOUS_SEASON_TOP_RANKER;
        // Registered before the request is sent, so the handler is in place when the answer comes.
        ClientRequest.Wrapper?.RegisterResponseCallBack(code, answer =>
        {
            // An answer of a tab or list no longer shown changes nothing.
            if (!EngineObject.Exists(this) || generation != _generation || tab != _currentTabType) return;
            switch (answer)
            {
                case ResponseLeagueCurrentSeasonTopRanker current: Apply(current.ResponseCode, current.SnapshotSerial, current.TotalCount, current.Ranker); break;
                case ResponseLeaguePreviousSeasonTopRanker previous: Apply(previous.ResponseCode, previous.SnapshotSerial, previous.TotalCount, previous.Ranker); break;
            }
        }, null);
        // Count is the number of rows already held: 0 after a clear, 100 once a first chunk of 100
        // has been added.
        IPacket request = tab == TabType.CurrentSeason
            ? new RequestLeagueCurrentSeasonTopRanker { SnapshotSerial = _snapshotSerial, Count = _listRanker.Count }
            : new RequestLeaguePreviousSeasonTopRanker { SnapshotSerial = _snapshotSerial, Count = _listRanker.Count };
        ClientRequest.Send(request, false);
    }

    private void Apply(ResponseCode code, string? serial, int total, List<Ranker> rankers)
    {
        // A failed answer leaves the rows, serial and total alone, so a later pull can ask again
        // from the same place.
        if (code != ResponseCode.Success) return;
        serial ??= string.Empty;
        // The first answer after a clear sets the serial, so the comparison below does not take it
        // for a change of snapshot.
        if (_snapshotSerial.Length == 0) _snapshotSerial = serial;
        // Rows of two snapshots must not be mixed. With 100 rows of "A" held, an answer of 50 rows
        // from "B" leaves just those 50, and the next request sends "B" and 50.
        if (_snapshotSerial != serial) _listRanker.Clear();
        // Null entries are left out, so GetCellView and OnClickUserInfo can read a row without
        // checking it.
        foreach (var ranker in rankers) if (ranker is not null) _listRanker.Add(ranker);
        _totalCount = total;
        _snapshotSerial = serial;
        ReloadData();
    }

    public void ReloadData()
    {
        if (_scroller is null) return;
        // Reloading at the present position keeps the player's place when a chunk is added below.
        var at = _scroller.ScrollPosition;
        _scroller.ReloadData(at);
    }

    public int GetNumberOfCells(RecyclingScrollList list) => _listRanker.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var row = (UILeagueDailyRankSlotItem)list.GetCellView(_cell!);
        row.SetData(_listRanker[dataIndex], this, false);
        return row;
    }

    public void OnClickSlot(int index, RectTransform cell)
    {
        _selectedDataIndex = index;
        LeagueSelectPanel.Place(_selectPopRoot, cell, _selectPopTargetPivot);
        _btnSelectPopBack?.SceneObject.SetActive(true);
    }

    public void OnClickSelectPopupBack() => HidePanel();

    public void OnClickUserInfo()
    {
        // The list may have been cleared or replaced since the tap, so the index is checked again;
        // the panel closes either way.
        if (_selectedDataIndex >= 0 && _selectedDataIndex < _listRanker.Count)
            UIPopupWrapper.ShowUserInfoPopup(_listRanker[_selectedDataIndex].UserProfile.AccountSN);
        HidePanel();
    }

    private void HidePanel()
    {
        _selectPopRoot?.SceneObject.SetActive(false);
        _btnSelectPopBack?.SceneObject.SetActive(false);
    }

    /// <summary>Drag begin hides the panel; drag end after a pull past the end loads the next chunk.</summary>
    public void OnChangeDragState(int state)
    {
        if (state == 0) _selectPopRoot?.SceneObject.SetActive(false);
        else if (state == 1 && _updateFlag)
        {
            // Cleared before the request, so one pull asks for one chunk.
            _updateFlag = false;
            UpdateRanking().Forget();
        }
    }

    /// <summary>
    /// A pull past the end by more than 80 units marks the next chunk to load. The list cannot be pulled past its
    /// end here, so reaching the end while dragging counts as the pull.
    /// </summary>
    public void OnScrollValueChanged(float position)
    {
        if (_scroller is null) return;
        // The length left below the viewport. Content 1000, position 300 and viewport 600 leave
        // 100, so nothing is marked; at position 400 it is 0, which marks. Content of 300 in the
        // same viewport gives -300, which passes the first test, and Fetch's total check then ends
        // the loading once all rows are held.
        var beyond = _scroller.ContentSize - position - _scroller.ViewportSize;
        if (beyond < -PullDistance || (beyond < 1f && _scroller.ContentSize > _scroller.ViewportSize)) _updateFlag = true;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        var dragging = _scroller?.ScrollRect?.IsDragging ?? false;
        // A change of the drag flag is reported once, as 0 for begin and 1 for end; the branch
        // below runs only in frames without such a change.
        if (dragging != _wasDragging)
        {
            _wasDragging = dragging;
            OnChangeDragState(dragging ? 0 : 1);
        }
        else if (!dragging && _updateFlag)
        {
            // A wheel turn past the end has no drag end.
            OnChangeDragState(1);
        }
    }
}

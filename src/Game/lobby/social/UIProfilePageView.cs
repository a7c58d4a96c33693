/*
 * Drives the player's own profile page. Initialize wires the buttons and panels once; each Enter
 * refreshes name and picture, starts the career update and switches the first tab on, and that
 * toggle change leads through TabPanel.OnClickToggle to ShowTab. Showing the Info tab requests the
 * league data, while the History values come from UserData and are redrawn when its update calls
 * back. The nested classes share state through their parent, above all _curTab, which decides
 * whether a toggle change loads a tab. Initialize must run before Enter, since it sets those
 * parents and the tab list.
 */
using System.Globalization;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The profile page's panel: the player's own profile in two tabs. Info shows the nickname and picture (each opens
/// its change popup), the current, previous and best league seasons and the current score's parts; History shows the
/// career records (total or today) and the vehicle collection by class. Leaving the page clears and stores the
/// new-picture marks. Main thread.
/// </summary>
public sealed class UIProfilePageView : Game.Lobby.Garage.UIRenderTextureBasePageView
{
    public enum TabType
    {
        Info = 0,
        History = 1,
        /// <summary>
        /// Serves both as the number of tabs, for array sizes, and as the value for no tab chosen
        /// yet.
        /// </summary>
        Max = 2,
    }

    private TabType _curTab = TabType.Max;
    private BaseTab[] _tabViews = [];

    public Button? _backButton { get; set; }

    public UserInfoPanel _userInfoPanel { get; } = new();

    public HistoryPanel _historyPanel { get; } = new();

    public TabPanel _tabPanel { get; } = new();

    public InfoTab _infoTab { get; } = new();

    public HistoryTab _historyTab { get; } = new();

    public TabType CurTab => _curTab;

    /// <summary>
    /// Adds listeners without a guard, so it is meant to run once per view; a second call would
    /// make each button act twice.
    /// </summary>
    public override void Initialize(Game.Lobby.Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _backButton?.OnClick.AddListener(OnClickBack);
        // The order must follow TabType, because ShowTab compares the index here with the enum's
        // value.
        _tabViews = [_infoTab, _historyTab];
        _userInfoPanel.Initialize(this);
        _historyPanel.Initialize(this);
        _tabPanel.Initialize(this);
        foreach (var tab in _tabViews) tab.Initialize(this);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        // Has to come before the tab panel's Enter. With Info still stored from the last visit,
        // OnClickToggle would see no change of tab and would not call ShowTab, so the league data
        // would not be requested again.
        _curTab = TabType.Max;
        _userInfoPanel.RefreshNickname();
        _userInfoPanel.RefreshPFP();
        _historyPanel.Enter();
        _tabPanel.Enter();
    }

    /// <summary>
    /// The marks are released before the save, so what is stored is the cleared state.
    /// </summary>
    public override void Exit()
    {
        base.Exit();
        FirstDataManager.ReleaseAllNewData(ItemType.PFP);
        FirstDataManager.TrySaveAllNewItemData();
    }

    /// <summary>
    /// Shows the tab whose index matches and hides the others. With Info, index 0 is shown and
    /// index 1 hidden; Max matches no index and would hide both.
    /// </summary>
    public void ShowTab(TabType tabType)
    {
        _curTab = tabType;
        for (int i = 0; i < _tabViews.Length; i++)
        {
            if (i == (int)tabType) _tabViews[i].Show();
            else _tabViews[i].Hide();
        }
    }

    public class BaseTab
    {
        protected UIProfilePageView? _parent;

        public SceneObject? _root { get; set; }

        public virtual void Initialize(UIProfilePageView parent) => _parent = parent;

        public virtual void Show() => _root?.SetActive(true);

        public virtual void Hide() => _root?.SetActive(false);
    }

    public sealed class InfoTab : BaseTab
    {
        public override void Show()
        {
            base.Show();
            _parent!._userInfoPanel.ResetLeagueInfo();
        }
    }

    public sealed class HistoryTab : BaseTab
    {
        public override void Show()
        {
            base.Show();
            // Scrolls the list back to its start, so the tab does not open where it was last left.
            if (_parent!._historyPanel._scrollContents is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    public sealed class TabPanel
    {
        private UIProfilePageView? _parent;

        public Toggle?[] _tabs { get; } = new Toggle?[(int)TabType.Max];

        /// <summary>
        /// The three arrays run in parallel, one slot per tab. Slots may be empty, so each use
        /// checks for null.
        /// </summary>
        public UIObjectActivation?[] _tabActivations { get; } = new UIObjectActivation?[(int)TabType.Max];

        public UICachedObject?[] _tabCachedObjects { get; } = new UICachedObject?[(int)TabType.Max];

        public void Initialize(UIProfilePageView parent)
        {
            _parent = parent;
            // The wiring reports a tab by its index, which the cast turns back into the TabType
            // that ShowTab needs.
            TabToggles.Wire(_tabs, _tabActivations, _tabCachedObjects, (isOn, j) => OnClickToggle(isOn, (TabType)j));
        }

        /// <summary>
        /// Puts the tabs in their starting state in two passes. The first turns all toggles off
        /// silently, so that a tab left on from the last visit does not count as already on. The
        /// second turns on tab 0 with notification, and that change is what brings up the Info tab.
        /// </summary>
        public void Enter()
        {
            for (int j = 0; j < _tabs.Length; j++)
            {
                _tabs[j]?.SetIsOnWithoutNotify(false);
                _tabActivations[j]?.OnEnabledObject(true);
                _tabCachedObjects[j]?.SetActive(UIFriendPartyPageView.TabPanel.NewGroup, false);
            }
            for (int j = 0; j < _tabs.Length; j++)
            {
                // A tab whose object is switched off is passed over and stays off, so it cannot
                // become the current one.
                if (_tabs[j] is { } toggle && toggle.SceneObject.ActiveSelf) toggle.IsOn = j == 0;
            }
        }

        public void OnClickToggle(bool isOn, TabType type)
        {
            if (!TabToggles.Select(_tabs, _tabActivations, isOn, (int)type, (int)_parent!._curTab)) return;
            // Right after Enter the current tab is Max, so Info differs and is shown. Tapping Info
            // again later finds the same value and does not send a second league request.
            if (type != _parent._curTab) _parent.ShowTab(type);
        }
    }

    /// <summary>The score parts: a bar and a number, drawn on the minus side for a negative score.</summary>
    public sealed class ScoreInfo
    {
        public Image? plusSlider;
        public Image? minusSlider;
        public Label? textPlus;
        public Label? textMinus;

        /// <summary>
        /// Zero counts as plus. For -12 the minus label is shown with the text "-12", sign
        /// included, and the plus side is switched off; for 12 it is the other way round. The
        /// hidden label keeps its old text, which is not visible.
        /// </summary>
        public void Set(int score)
        {
            bool minus = score < 0;
            textMinus?.SceneObject.SetActive(minus);
            minusSlider?.SceneObject.SetActive(minus);
            textPlus?.SceneObject.SetActive(!minus);
            plusSlider?.SceneObject.SetActive(!minus);
            var text = score.ToString(CultureInfo.InvariantCulture);
            if (minus && textMinus is not null) textMinus.Text = text;
            if (!minus && textPlus is not null) textPlus.Text = text;
        }
    }

    public sealed class UserInfoPanel
    {
        public const string ScoreToSeasonClip = "D2_Profile_Info_ScoreToSeason";
        public const string SeasonToScoreClip = "D2_Profile_Info_SeasonToScore";

        private UIProfilePageView? _parent;
        /// <summary>
        /// Kept in a field so that the same delegate is handed to the nickname popup each time. It
        /// is set in the constructor because a field initializer cannot refer to an instance
        /// method.
        /// </summary>
        private readonly UIPopupBase.OnHide _refreshNickname;

        public UserInfoPanel() => _refreshNickname = RefreshNickname;

        public Button? _changePfpBtn { get; set; }

        public SceneObject? _pfpRedDot { get; set; }

        public Button? _changeNameBtn { get; set; }

        public Image? _pfpIcon { get; set; }

        public Label? _nicknameText { get; set; }

        public UIObjectActivation? _btnPrevSeason { get; set; }

        public UIObjectActivation? _btnSeasonScore { get; set; }

        public ClipAnimation? _animContent { get; set; }

        /// <summary>Current (twice: the score view and the season view), previous and best season.</summary>
        public LeagueInfo[] _leagueInfos { get; } = [new(), new(), new(), new()];

        public ScoreInfo[] _scoreInfos { get; } = [new(), new(), new()];

        public void Initialize(UIProfilePageView parent)
        {
            _parent = parent;
            _changePfpBtn?.OnClick.AddListener(OnClickChangePFP);
            _changeNameBtn?.OnClick.AddListener(OnClickChangeName);
            _btnPrevSeason?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnClickPrevSeason);
            _btnSeasonScore?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnClickSeasonScore);
            // Matches the starting layout, in which the score view is in place and the season view
            // is out of sight. Enter does not reset this, so the card view chosen on one visit is
            // still chosen on the next.
            _btnSeasonScore?.OnSelectedObject(true);
            _btnPrevSeason?.OnSelectedObject(false);
        }

        public void RefreshNickname()
        {
            if (_nicknameText is not null) _nicknameText.Text = UserData.Instance.NickName ?? string.Empty;
        }

        public void RefreshPFP()
        {
            // Set before the icon is checked, so the mark is updated even when there is no icon to
            // fill.
            _pfpRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.PFP));
            if (_pfpIcon is not { } icon) return;
            // Hidden until the new sprite is there; the callback checks that the icon still exists
            // because the page may be gone by then.
            icon.SceneObject.SetActive(false);
            UIUtility.LoadProfileIcon(UserData.Instance.UserInfo.ProfileImgSN, sprite =>
            {
                if (!EngineObject.Exists(icon)) return;
                icon.Sprite = sprite;
                icon.SceneObject.SetActive(true);
            });
        }

        /// <summary>
        /// The popup gets RefreshPFP as its callback, so the page can reload picture and red dot
        /// without being entered again.
        /// </summary>
        public void OnClickChangePFP() =>
            UIPopupManager.Show<UIPopupChangePFP>(new UIPopupChangePFP.UIPopupChangePFPParam { RefreshCallback = RefreshPFP });

        public void OnClickChangeName() =>
            UIPopupManager.Show<UIPopupInputNickname>(null, popup =>
            {
                // The handler is attached through the callback because the popup instance is first
                // known there, and it may be null. The label then rereads the name from UserData
                // when the popup hides.
                if (popup is not null) popup.HideCallBack += _refreshNickname;
            });

        public void OnClickPrevSeason()
        {
            // A tap on the view already shown must do nothing; playing the clip again would throw
            // the cards back to its first key and repeat the slide.
            if (_btnPrevSeason is not { } prev || prev.IsSelected || !prev.IsEnabled) return;
            prev.OnSelectedObject(true);
            _btnSeasonScore?.OnSelectedObject(false);
            _animContent?.Play(ScoreToSeasonClip);
        }

        public void OnClickSeasonScore()
        {
            if (_btnSeasonScore is not { } score || score.IsSelected || !score.IsEnabled) return;
            score.OnSelectedObject(true);
            _btnPrevSeason?.OnSelectedObject(false);
            _animContent?.Play(SeasonToScoreClip);
        }

        /// <summary>Asks for the player's league profile; this runs each time the Info tab shows.</summary>
        public void ResetLeagueInfo()
        {
            // Registered ahead of the request so that the answer finds its handler. With no
            // failure handler, a failed request leaves the cards and scores unchanged.
            ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_MY_PROFILE, CallbackMyLeague, null);
            ClientRequest.Send(new RequestLeagueMyProfile(), false);
        }

        public void CallbackMyLeague(object? reply)
        {
            // A reply of another type or without the success code is ignored as a whole.
            if (reply is not ResponseLeagueMyProfile p || p.ResponseCode != Protocol.ResponseCode.Success) return;
            if (p.CurrentSeasonRank > 0)
            {
                _leagueInfos[0].Set(p.CurrentSeasonLeagueType, p.CurrentSeasonTotalScore, p.CurrentSeasonRank);
                // The season view repeats the current season in slot 1, so both slots must be set
                // together to agree.
                _leagueInfos[1].Set(p.CurrentSeasonLeagueType, p.CurrentSeasonTotalScore, p.CurrentSeasonRank);
            }
            if (p.PrevSeasonRank >= 1) _leagueInfos[2].Set(p.PrevSeasonLeagueType, p.PrevSeasonTotalScore, p.PrevSeasonRank);
            else _leagueInfos[2].Set(LeagueType.Max, -1, 0);
            if (p.BestRank >= 1) _leagueInfos[3].Set(p.BestLeagueType, p.BestScore, p.BestRank);
            else _leagueInfos[3].Set(LeagueType.Max, -1, 0);
            // The scores are written whatever the ranks are, in the order in which the template
            // built the rows: total, item, speed.
            _scoreInfos[0].Set(p.CurrentSeasonTotalScore);
            _scoreInfos[1].Set(p.CurrentItemScore);
            _scoreInfos[2].Set(p.CurrentSpeedScore);
        }
    }

    /// <summary>One career row: its total and today values, one of them shown.</summary>
    public sealed class RecordTextList
    {
        public SceneObject? totalRecordRoot;
        public SceneObject? todayRecordRoot;
        public Label? totalRecord;
        public Label? todayRecord;
    }

    public sealed class HistoryPanel
    {
        private UIProfilePageView? _parent;
        /// <summary>
        /// True until the first career update has called back, and passed to UserData with each
        /// update. If an update does not call back, the next Enter asks with true again.
        /// </summary>
        private bool _firstRequestHistory = true;
        private PeriodType _periodType = PeriodType.Total;
        private int _totalVehicleCount;
        /// <summary>
        /// Number of vehicles in the tables for each class, the denominator that Fill uses.
        /// </summary>
        private Dictionary<StatType, int> _totalVehicleCountByStatType = [];

        public RectTransform? _scrollContents { get; set; }

        /// <summary>Indexed by the career type's value (entries 5 and 6 stay unused).</summary>
        public RecordTextList?[] _recordTextList { get; } = new RecordTextList?[9];

        public List<Label?> _vehicleStatTypeRecordTextList { get; } = [];

        public List<Image?> _vehicleStatTypeRecordImageList { get; } = [];

        public Button? _totalButton { get; set; }

        public Button? _todayButton { get; set; }

        public UIObjectActivation? _totalActivation { get; set; }

        public UIObjectActivation? _todayActivation { get; set; }

        public PeriodType PeriodType => _periodType;

        public int TotalVehicleCount => _totalVehicleCount;

        public bool FirstRequestHistory => _firstRequestHistory;

        public void Initialize(UIProfilePageView parent)
        {
            _parent = parent;
            // The totals are read once here and reused by Fill, so this must run before UpdateView
            // for the bars to show anything but 0.
            TableQueries.Shared.GetVehicleTotalCount(out _totalVehicleCount, out _totalVehicleCountByStatType);
            _totalActivation ??= _totalButton?.SceneObject.GetComponent<UIObjectActivation>();
            _todayActivation ??= _todayButton?.SceneObject.GetComponent<UIObjectActivation>();
            _totalButton?.OnClick.AddListener(() => OnClickPeriodTypeButton(PeriodType.Total));
            _todayButton?.OnClick.AddListener(() => OnClickPeriodTypeButton(PeriodType.Today));
            _firstRequestHistory = true;
        }

        /// <summary>
        /// Each visit starts on the total period. The rows keep the text they had until the update
        /// calls back and UpdateView writes the new values.
        /// </summary>
        public void Enter()
        {
            ShowPeriod(PeriodType.Total);
            UserData.Instance.UpdateCareerData(_firstRequestHistory, () =>
            {
                _firstRequestHistory = false;
                UpdateView();
            });
        }

        public void OnClickPeriodTypeButton(PeriodType period)
        {
            // Tapping the period already shown changes nothing.
            if (period == _periodType) return;
            ShowPeriod(period);
        }

        /// <summary>
        /// Switches visibility alone and requests nothing: UpdateView writes the total and the
        /// today text of each row together, so both are ready when the period changes.
        /// </summary>
        private void ShowPeriod(PeriodType period)
        {
            _periodType = period;
            _totalActivation?.OnSelectedObject(period == PeriodType.Total);
            _todayActivation?.OnSelectedObject(period == PeriodType.Today);
            foreach (var row in _recordTextList)
            {
                row?.totalRecordRoot?.SetActive(period == PeriodType.Total);
                row?.todayRecordRoot?.SetActive(period == PeriodType.Today);
            }
        }

        public void UpdateView()
        {
            var user = UserData.Instance;
            foreach (var v in Enum.GetValues<CareerType>())
            {
                // The vehicle count is split by class and handled further down. The length check
                // comes before the lookup so that a career type with a value beyond the array is
                // skipped and does not throw, and a type without a row is passed over.
                if (v == CareerType.VehicleTypeCount || (int)v >= _recordTextList.Length || _recordTextList[(int)v] is not { } row) continue;
                if (row.totalRecord is not null) row.totalRecord.Text = user.GetCareerValue(v, PeriodType.Total).ToString(CultureInfo.InvariantCulture);
                if (row.todayRecord is not null) row.todayRecord.Text = user.GetCareerValue(v, PeriodType.Today).ToString(CultureInfo.InvariantCulture);
                row.totalRecordRoot?.SetActive(_periodType == PeriodType.Total);
                row.todayRecordRoot?.SetActive(_periodType == PeriodType.Today);
            }
            int statCount = Enum.GetValues<StatType>().Length;
            // Both lists must hold one entry per class, because the index is used as the StatType
            // value below. If a count differs, the class rows are left as they are and the career
            // rows above stay updated.
            if (_vehicleStatTypeRecordTextList.Count != statCount || _vehicleStatTypeRecordImageList.Count != statCount) return;
            for (int i = 0; i < statCount; i++)
            {
                // The extra argument picks the class. The total period is used whichever period is
                // on show, since these rows have no today value.
                int owned = user.GetCareerValue(CareerType.VehicleTypeCount, PeriodType.Total, i);
                if (_vehicleStatTypeRecordTextList[i] is { } text) text.Text = owned.ToString(CultureInfo.InvariantCulture);
                if (_vehicleStatTypeRecordImageList[i] is { } image) image.FillAmount = Fill(owned, (StatType)i);
            }
        }

        /// <summary>The share of the class's vehicles owned; 0 when none is owned or the class has no vehicle rows.</summary>
        public float Fill(int owned, StatType type)
        {
            if (owned <= 0 || !_totalVehicleCountByStatType.TryGetValue(type, out var total) || total <= 0) return 0f;
            // The cast comes first because integer division would give 0 for any share below one:
            // 3 of 12 gives 0.25. The clamp holds the bar at full when more are owned than the
            // tables count, so 15 of 12 gives 1.
            return Math.Clamp((float)owned / total, 0f, 1f);
        }
    }
}

using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The mission and achievement page's panel: five tabs (daily and weekly missions, achievements, attendance, the
/// connect reward) over one shared receive-all button. Exactly one tab view is current between enter and exit; a
/// switch exits the old tab (stopping its countdown) before entering the new one. The tab red dots and the
/// receive-all button follow what the player can claim. Main thread only.
/// </summary>
public sealed partial class UIMissionAchievementPageView : UIBasePageView
{
    public enum TabType { Daily = 0, Weekly = 1, Achievement = 2, Attendance = 3, Connect = 4 }

    public const int TabCount = 5;

    /// <summary>One tab: its button (Selected while current) and red dot.</summary>
    public sealed class TabInfo
    {
        public TabType type;
        public UIObjectActivation? buttonObject;
        public Button? button;
        public SceneObject? reddot;
    }

    // Set up with the view.
    public Button? _btnBack;
    public Button? _btnOutside;
    public TabInfo[] _tabs = new TabInfo[TabCount];
    public DailyTabView _tabDaily = new();
    public WeeklyTabView _tabWeekly = new();
    public AchievementTabView _tabAchievement = new();
    public AttendanceTabView _tabAttendance = new();
    public ConnectTabView _connect = new();
    public UIMissionItemCellView? _cell;
    public UIObjectActivation? _btnReceiveAll;
    public Button? _btnReceiveAllButton;

    private BaseTabView? _currentView;
    private readonly Dictionary<AchievementCategory, List<AchievementAttr>> _dictAchievement = new();
    private TabType _currTabType;

    public TabType CurrTabType => _currTabType;
    public BaseTabView? CurrentView => _currentView;
    public IReadOnlyDictionary<AchievementCategory, List<AchievementAttr>> DictAchievement => _dictAchievement;
    public bool IsReceiveAllEnabled => _btnReceiveAll?.IsEnabled ?? false;

    /// <summary>The row height of every list on the page: the row template's height.</summary>
    public float CellHeight => _cell?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _tabDaily.Initialize(this);
        _tabWeekly.Initialize(this);
        _tabAchievement.Initialize(this);
        _tabAttendance.Initialize(this);
        _connect.Initialize(this);
        _btnBack?.OnClick.AddListener(OnClickBack);
        _btnOutside?.OnClick.AddListener(OnClickBack);
        _btnReceiveAllButton?.OnClick.AddListener(OnClickReceiveAll);
        foreach (var tab in _tabs)
        {
            if (tab?.button is null) continue;
            var type = tab.type;
            tab.button.OnClick.AddListener(() => OnClickTab(type));
        }
    }

    public BaseTabView View(TabType type) => type switch
    {
        TabType.Daily => _tabDaily,
        TabType.Weekly => _tabWeekly,
        TabType.Achievement => _tabAchievement,
        TabType.Attendance => _tabAttendance,
        _ => _connect,
    };

    /// <summary>
    /// The Weekly tab when the first parameter is the mission group Weekly, anything else opens Daily. The Attendance
    /// tab shows only once the current blueprint is completed.
    /// </summary>
    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Achievement_Mission_Enter);
        CreateAchievementData();
        var chosen = ChooseTab(parameters is { Length: > 0 } ? parameters[0] : null);
        bool attendance = IsAttendanceOpen();
        _tabs[(int)TabType.Attendance]?.buttonObject?.SceneObject.SetActive(attendance);
        LayoutTabs();
        OnClickTab(chosen);
        CheckRedDot();
    }

    /// <summary>Places the shown tab buttons side by side, centred, <see cref="TabGap"/> apart.</summary>
    private void LayoutTabs()
    {
        int shown = 0;
        float width = 0f;
        foreach (var tab in _tabs)
        {
            if (tab?.buttonObject is not { } b || !b.SceneObject.ActiveSelf) continue;
            shown++;
            width = b.GetComponent<RectTransform>()?.SizeDelta.X ?? width;
        }
        float x = -(shown * width + (shown - 1) * TabGap) * 0.5f + width * 0.5f;
        foreach (var tab in _tabs)
        {
            if (tab?.buttonObject is not { } b || !b.SceneObject.ActiveSelf || b.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = new System.Numerics.Vector2(x, rect.AnchoredPosition.Y);
            x += width + TabGap;
        }
    }

    public const float TabGap = 12f;

    public static TabType ChooseTab(object? parameter) => parameter is MissionGroupType.Weekly ? TabType.Weekly : TabType.Daily;

    /// <summary>Whether the attendance tab is open to the player: once the current blueprint is completed.</summary>
    public static bool IsAttendanceOpen() =>
        UserData.Instance.BluePrint.CurrentBluePrintData?.State == UserBluePrint.ProgressState.Complicated;

    public override void Exit()
    {
        base.Exit();
        _currentView?.Exit();
    }

    public void OnClickTab(TabType tabType)
    {
        _currTabType = tabType;
        foreach (var tab in _tabs) tab?.buttonObject?.OnSelectedObject(false);
        _tabs[(int)tabType]?.buttonObject?.OnSelectedObject(true);
        ChangeTab(View(tabType));
        CheckEnableReceiveAll();
    }

    public void ChangeTab(BaseTabView view)
    {
        _currentView?.Exit();
        _currentView = view;
        view.Enter();
    }

    private bool TabCondition(TabType type)
    {
        var mission = UserData.Instance.Mission;
        return type switch
        {
            TabType.Daily => mission.HasCompletedMission(MissionGroupType.Daily),
            TabType.Weekly => mission.HasCompletedMission(MissionGroupType.Weekly),
            TabType.Achievement => mission.HasAchievementReward(),
            TabType.Attendance => _tabAttendance.IsReceiveAll,
            TabType.Connect => _connect.IsReceiveAll,
            _ => false,
        };
    }

    public void CheckRedDot()
    {
        foreach (var tab in _tabs)
        {
            if (tab?.reddot is { } dot) dot.SetActive(TabCondition(tab.type));
        }
    }

    public bool IsRedDotShown(TabType type) => _tabs[(int)type]?.reddot?.ActiveSelf ?? false;

    public void CheckEnableReceiveAll()
    {
        if (_currTabType is < TabType.Daily or > TabType.Connect) return;
        _btnReceiveAll?.OnEnabledObject(TabCondition(_currTabType));
    }

    public void OnClickReceiveAll()
    {
        if (_btnReceiveAll is { IsEnabled: false }) return;
        var mission = UserData.Instance.Mission;
        switch (_currTabType)
        {
            case TabType.Daily:
                mission.ReceiveAll(MissionGroupType.Daily, AfterReceiveAll);
                break;
            case TabType.Weekly:
                mission.ReceiveAll(MissionGroupType.Weekly, AfterReceiveAll);
                break;
            case TabType.Achievement:
                mission.TakeAllAchievement(() =>
                {
                    CreateAchievementData();
                    AfterReceiveAll();
                });
                break;
            case TabType.Attendance:
                _tabAttendance.OnClickReveiceAll();
                break;
            case TabType.Connect:
                _connect.OnClickClaim();
                break;
        }
    }

    private void AfterReceiveAll()
    {
        if (!EngineObject.Exists(this)) return;
        _currentView?.Refresh();
        CheckRedDot();
        CheckEnableReceiveAll();
    }
}

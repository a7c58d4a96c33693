using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The time-attack page: a tab of the running event (track, time left, plays left, the player's record and the
/// ranking of up to 100) and, once a finished event's ranking has come, a tab of that final ranking. The play button
/// asks the lobby for a time-attack room, connects to the battle server it names and joins the room; free plays come
/// first, then paid ones. A schedule change while the page is shown turns the play button into the news of it.
/// Main thread.
/// </summary>
public sealed partial class UITimeAttackPageView : UIBasePageView
{
    public enum TabType
    {
        Current = 0,
        Previous = 1,
        Max = 2,
    }

    public TogglePanel _togglePanel = new();
    public CurrTimeAttackPanel _currTimeAttackPanel = new();
    public PrevTimeAttackPanel _prevTimeAttackPanel = new();
    public Buttons _buttons = new();
    public string _endedMsg = "The event has ended.";
    public string _newEventMsg = "A new event has started.\nPlease start again.";
    public string _notEnoughMsg = "Not enough Coin.";
    public string _matchFailureMsg = "A new event has started.\nPlease start again.";
    private bool _needRefresh;
    private HotTimeSchedule _curTimeAttack = HotTimeSchedule.Empty;
    private HotTimeSchedule _nextTimeAttack = HotTimeSchedule.Empty;
    private readonly List<BaseTimeAttackPanel> _timeAttackPanels = [];
    private Action<HotTimeSchedule>? _scheduleChanged;

    public bool NeedRefresh => _needRefresh;

    public HotTimeSchedule CurTimeAttack => _curTimeAttack;

    public HotTimeSchedule NextTimeAttack => _nextTimeAttack;

    public IReadOnlyList<BaseTimeAttackPanel> TimeAttackPanels => _timeAttackPanels;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _buttons.Initialize(this);
        _togglePanel.Initialize(this);
        _currTimeAttackPanel.Initialize(this);
        _prevTimeAttackPanel.Initialize(this);
        _timeAttackPanels.Clear();
        _timeAttackPanels.Add(_currTimeAttackPanel);
        _timeAttackPanels.Add(_prevTimeAttackPanel);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        RegisterHotTimeCallback(true);
        _curTimeAttack = ContentsInstanceDataManager.TimeAttack.GetCurrentSchedule();
        _needRefresh = false;
        _nextTimeAttack = HotTimeSchedule.Empty;
        _buttons.Enter();
        _togglePanel.Enter();
        _currTimeAttackPanel.Enter();
        _prevTimeAttackPanel.Enter();
        _togglePanel.OnClickTab(TabType.Current);
    }

    public override void Exit()
    {
        base.Exit();
        RegisterHotTimeCallback(false);
        _buttons.Exit();
        _togglePanel.Exit();
        _currTimeAttackPanel.Exit();
        _prevTimeAttackPanel.Exit();
    }

    public override void OnDisable()
    {
        foreach (var panel in _timeAttackPanels) panel.ReleaseCancellation();
        base.OnDisable();
    }

    /// <summary>Back is held while a play request runs.</summary>
    public override void OnClickBack()
    {
        if (_buttons.IsPlaying) return;
        base.OnClickBack();
    }

    public void RegisterHotTimeCallback(bool isRegister)
    {
        var schedules = ContentsInstanceDataManager.HotTime.GetTodayHotTime(HotTimeEventType.TimeAttack);
        _scheduleChanged ??= UpdateTimeAttackState;
        schedules.UpdateStateCallback -= _scheduleChanged;
        if (isRegister) schedules.UpdateStateCallback += _scheduleChanged;
    }

    /// <summary>The active schedule changed while the page was shown: from now on the play button reports it.</summary>
    public void UpdateTimeAttackState(HotTimeSchedule schedule)
    {
        _needRefresh = true;
        _nextTimeAttack = ContentsInstanceDataManager.TimeAttack.GetCurrentSchedule();
        _buttons.Refresh();
    }

    public void OnSelectTab(TabType type)
    {
        foreach (var panel in _timeAttackPanels) panel.SelectTab(type);
        _buttons.SelectTab(type);
    }
}

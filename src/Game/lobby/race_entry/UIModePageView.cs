using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The mode selection page: a tab per contents kind (shown only while that kind is open), a sliding panel for item
/// races, speed races (each with solo and team toggles, a track choice and help) and custom rooms (create, join), a
/// start button for the race kinds and back. It opens on the kind and match type of the run's last match request. The
/// start and the track choice open the matchmaking popup with the first race mode row of the selection. Nothing is kept
/// on the device. Main thread.
/// </summary>
public sealed partial class UIModePageView : UIBasePageView
{
    public const float OpenContentsFxDelay = 0.3f;

    public Button? _backButton;
    public Button? _startButton;
    public UIObjectActivation? _startButtonActivation;
    /// <summary>The tab buttons; the index is the tab's <see cref="BattleContentsType"/> value.</summary>
    public List<Button?> _raceContentButtons = [];
    public List<UIObjectActivation?> _raceContentButtonActivations = [];
    public ItemRaceContentsPanel _itemRacePanel = new();
    public SpeedRaceContentsPanel _speedRacePanel = new();
    public CustomRaceContentsPanel _customRacePanel = new();
    private BattleContentsType _selectedContentsType = BattleContentsType.Max;
    private RaceMatchType _selectedRaceMatchType = RaceMatchType.Team;
    private readonly List<BaseContentsPanel> _contentsPanelList = [];
    private CancellationTokenSource? _fxCancel;

    public BattleContentsType SelectedContentsType => _selectedContentsType;

    public RaceMatchType SelectedRaceMatchType => _selectedRaceMatchType;

    public IReadOnlyList<BaseContentsPanel> ContentsPanels => _contentsPanelList;

    public bool IsStartShown => _startButton is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf;

    /// <summary>Raised with each new-contents effect played, by tab index (tests listen).</summary>
    public event Action<int>? OpenContentsFxPlayed;

    /// <summary>Stands in for the lobby scene's as where the open contents come from (a page shown outside the lobby scene, a test).</summary>
    internal static readonly RuntimeSeam<Func<OpenContentsController?>> LobbyContentsSource = new("the content unlocks the mode page reads");

    private static OpenContentsController? Contents => LobbyContentsSource.Current is { } source ? source()
        : SceneManager.GetInstance?.CurScene is LobbyScene scene ? scene.ContentsController : null;

    private static PartyData Party => ContentsInstanceDataManager.Party;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _selectedContentsType = BattleContentsType.Max;
        _selectedRaceMatchType = RaceMatchType.Team;
        // The run's last match request decides the first tab and match type.
        var lastType = UIPopupMatchRequest.LastRaceType;
        if (UIPopupMatchRequest.LastMatchMode > 0 && lastType is RaceType.Item or RaceType.Speed or RaceType.TimeAttack or RaceType.Practice
            && IsValidContents((BattleContentsType)(int)lastType))
        {
            _selectedContentsType = (BattleContentsType)(int)lastType;
            _selectedRaceMatchType = UIPopupMatchRequest.RaceMatchType;
        }
        _contentsPanelList.Clear();
        _contentsPanelList.Add(_itemRacePanel);
        _contentsPanelList.Add(_speedRacePanel);
        _contentsPanelList.Add(_customRacePanel);
        foreach (var panel in _contentsPanelList) panel.Initialize(this);

        _backButton?.OnClick.AddListener(OnClickBack);
        _startButton?.OnClick.AddListener(() => OnClickStart(0));
        if (_startButton is not null) _startButtonActivation ??= _startButton.SceneObject.GetComponent<UIObjectActivation>();
        _raceContentButtonActivations.Clear();
        for (int i = 0; i < _raceContentButtons.Count; i++)
        {
            var index = i;
            var button = _raceContentButtons[i];
            button?.OnClick.AddListener(() => OnValueChangeRaceContentItemToggle((BattleContentsType)index));
            _raceContentButtonActivations.Add(button?.SceneObject.GetComponent<UIObjectActivation>());
        }
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.SoloRace_Enter);
        RrefreshTabButton();
        _fxCancel?.Cancel();
        _fxCancel = new CancellationTokenSource();
        PlayOpenContentsFX(_fxCancel.Token).Forget();
    }

    public override void Exit()
    {
        base.Exit();
        _fxCancel?.Cancel();
        _fxCancel = null;
    }

    public override void OnDestroyed()
    {
        _fxCancel?.Cancel();
        _fxCancel = null;
        base.OnDestroyed();
    }

    /// <summary>Whether a tab's contents are open (kinds without a contents entry never are).</summary>
    public static bool IsValidContents(BattleContentsType contentsType)
    {
        var entry = ContentsEntry(contentsType);
        return entry is { } type && (Contents?.IsOpened(type) ?? true);
    }

    public static bool IsValidContent(BattleContentsType contentsType) => IsValidContents(contentsType);

    public static ContentsType? ContentsEntry(BattleContentsType contentsType) => contentsType switch
    {
        BattleContentsType.Item => ContentsType.ItemRace,
        BattleContentsType.Speed => ContentsType.SpeedRace,
        BattleContentsType.TimeAttack => ContentsType.TimeAttack,
        BattleContentsType.Practice => ContentsType.Practice,
        BattleContentsType.Custom => ContentsType.CustomRace,
        BattleContentsType.Esport => ContentsType.Esports,
        _ => null,
    };

    /// <summary>Shows the tabs of open contents, hides the others and applies the selected tab again.</summary>
    public void RrefreshTabButton()
    {
        for (int i = 0; i < _raceContentButtons.Count; i++)
            if (_raceContentButtons[i] is { } button && EngineObject.Exists(button)) button.SceneObject.SetActive(IsValidContents((BattleContentsType)i));
        OnValueChangeRaceContentItemToggle(_selectedContentsType);
    }

    /// <summary>Selects a tab: the panel of the earlier tab slides out, the new one slides in (or replays its entry on a reselect).</summary>
    public void OnValueChangeRaceContentItemToggle(BattleContentsType contentsType)
    {
        var previous = _selectedContentsType;
        var next = contentsType == BattleContentsType.Max ? BattleContentsType.Item : contentsType;
        _selectedContentsType = next;
        for (int i = 0; i < _raceContentButtonActivations.Count; i++) _raceContentButtonActivations[i]?.OnSelectedObject(i == (int)next);
        foreach (var panel in _contentsPanelList)
        {
            bool outgoing = previous != BattleContentsType.Max && previous != next && panel.ContentsType == previous;
            bool current = panel.ContentsType == next;
            if (!outgoing && !current)
            {
                panel.StopSlide();
                panel.SetActive(false);
                continue;
            }
            panel.SetActive(true);
            if (outgoing) panel.MoveRootPanel(false, previous < next);
            if (current)
            {
                panel.Enter();
                if (previous != BattleContentsType.Max) panel.MoveRootPanel(true, previous < next);
            }
        }
        UpdateView();
    }

    /// <summary>A match type toggle changed: ignored while it is disabled; an on toggle becomes the selected match type.</summary>
    public void OnValueChangeMatchSelectCallback(ContentsToggle itemToggle)
    {
        if (itemToggle.Activation is { } activation && !activation.IsEnabled) return;
        var on = itemToggle.Toggle?.IsOn ?? false;
        itemToggle.Activation?.OnSelectedObject(on);
        if (on) _selectedRaceMatchType = itemToggle.RaceMatchType;
        UpdateView();
    }

    /// <summary>The first race mode row of the selection; none for custom, e-sports or no selection.</summary>
    public RaceModeDataTable? GetRaceTableFromSelectedToggles()
    {
        if (_selectedContentsType == BattleContentsType.Max) return null;
        if (DataTableManager.Instance.GetDataTableList(nameof(RaceModeDataTable)) is not { } list || list.DataList.Count == 0) return null;
        foreach (var row in list.DataList.Values.OfType<RaceModeDataTable>())
        {
            var match = _selectedContentsType switch
            {
                BattleContentsType.Item => row.RaceType == RaceType.Item && row.RaceMatchType == _selectedRaceMatchType,
                BattleContentsType.Speed => row.RaceType == RaceType.Speed && row.RaceMatchType == _selectedRaceMatchType,
                BattleContentsType.TimeAttack => row.RaceType == RaceType.TimeAttack,
                BattleContentsType.Practice => row.RaceType == RaceType.Practice,
                _ => false,
            };
            if (match) return row;
        }
        return null;
    }

    /// <summary>Opens the matchmaking popup with the selection's race mode; the start button asks for no track (0).</summary>
    public void OnClickStart(int trackSN)
    {
        if (_startButtonActivation is { } activation && EngineObject.Exists(activation) && !activation.IsEnabled) return;
        if (!Party.IsPossibleGotoRace()) return;
        if (GetRaceTableFromSelectedToggles() is not { } row) return;
        UIPopupMatchRequest.Open(row.SerialNo, row.RaceType, row.RaceMatchType, trackSN);
    }

    /// <summary>The start button shows only for item and speed races.</summary>
    public void UpdateView()
    {
        bool race = _selectedContentsType is BattleContentsType.Item or BattleContentsType.Speed;
        if (_startButton is { } start && EngineObject.Exists(start)) start.SceneObject.SetActive(race);
    }

    /// <summary>After the page has appeared and no fade is up: the new-contents effects of custom and speed races, when due.</summary>
    public async Task PlayOpenContentsFX(CancellationToken token)
    {
        try
        {
            await Tasks.WaitUntil(() => Page is not { } page || !page.IsAniPlaying(0), token);
            await Tasks.WaitUntil(() => !UIPopupManager.IsPopupOpen<UIPopupSimpleFade>(), token);
            await Tasks.Delay(OpenContentsFxDelay, false, token);
            PlayOpenContentsFx(ContentsType.CustomRace, (int)BattleContentsType.Custom);
            PlayOpenContentsFx(ContentsType.SpeedRace, (int)BattleContentsType.Speed);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void PlayOpenContentsFx(ContentsType type, int tab)
    {
        if (Contents is not { } contents || !contents.NeedDirecting(type, 1)) return;
        if (tab < _raceContentButtons.Count && _raceContentButtons[tab] is { } button && EngineObject.Exists(button)) OpenContentsController.ShowEffect(button.RectTransform);
        contents.SetDirectingFinished(type, 1);
        OpenContentsFxPlayed?.Invoke(tab);
    }
}

using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Race.Session;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The custom race room's panel: the room name, a back button and seven nested views, each owning one area and one
/// concern (mode and observer, track and laps, the player's vehicle and driver menu, voice buttons, the last chat
/// line, the eight member slots, ready and start with the start countdown). It fans its lifecycle out to the views,
/// answers the page's refresh calls and holds the room-wide lock that freezes every editing control while the player
/// is ready or the race is starting. The refreshes do nothing while the panel is not entered. Main thread.
/// </summary>
public sealed partial class UICustomRacePageView : Garage.UIRenderTextureBasePageView
{
    internal Button? _backButton;
    internal Label? _roomNameText;
    internal readonly ModeView _modeView = new();
    internal readonly TrackView _trackView = new();
    internal readonly InstanceMaintenanceView _instanceMaintenanceView = new();
    internal readonly VoiceChatControllView _voiceChatControl = new();
    internal readonly ChatView _chatView = new();
    internal readonly MemberView _memberView = new();
    internal readonly ReadyView _readyView = new();

    private readonly List<BaseView> _viewList = [];
    private RaceTrackDataTable? _raceTrackDataTable;
    private bool _isLock;
    private bool _isStartState;

    public new UICustomRacePage? Page => base.Page as UICustomRacePage;

    public ModeView Mode => _modeView;

    public TrackView Track => _trackView;

    public InstanceMaintenanceView InstanceMaintenance => _instanceMaintenanceView;

    public VoiceChatControllView VoiceChatControl => _voiceChatControl;

    public ChatView Chat => _chatView;

    public MemberView Member => _memberView;

    public ReadyView Ready => _readyView;

    public IReadOnlyList<BaseView> ViewList => _viewList;

    public bool IsLock => _isLock;

    public bool IsStartState => _isStartState;

    public string RoomNameText => _roomNameText?.Text ?? string.Empty;

    /// <summary>The room track's row, cached while the room keeps its track.</summary>
    public RaceTrackDataTable? RaceTrackDataTable
    {
        get
        {
            var serial = ContentsInstanceDataManager.CustomRaceRoom.TrackSN;
            if (_raceTrackDataTable is { } cached && cached.SerialNo == serial) return cached;
            _raceTrackDataTable = DataTableManager.Instance.GetDataTable("RaceTrackDataTable", serial) as RaceTrackDataTable;
            return _raceTrackDataTable;
        }
    }

    public void SetLock(bool isLock) => _isLock = isLock;

    public void StartState() => _isStartState = true;

    public BaseView? GetViewType(BaseView.ViewType viewType) => _viewList.Find(v => v.Type == viewType);

    public void SetActive(bool isActive) => _modeView.SetActive(isActive);

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _viewList.Clear();
        _viewList.AddRange([_modeView, _trackView, _instanceMaintenanceView, _voiceChatControl, _chatView, _memberView, _readyView]);
        foreach (var view in _viewList) view.Initialize(this);
        _backButton?.OnClick.AddListener(() => Page?.OnClickLeave());
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.CustomRace_Enter);
        SoundManager.GetInstance?.PlayBGM(BGMType.WaitingRoom);
        UpdateRoomName();
        ConnectVivoxChannel();
        _isStartState = false;
        _isLock = false;
        foreach (var view in _viewList) view.Enter();
    }

    public override void Exit()
    {
        UIPopupManager.HideAll();
        base.Exit();
        foreach (var view in _viewList) view.Exit();
    }

    public override void OnDestroyed()
    {
        if (IsEnter) Exit();
        base.OnDestroyed();
    }

    public override void OnFrame()
    {
        if (IsEnter && _readyView.IsEnter) _readyView.Update();
    }

    /// <summary>The back key leaves the room, as the back button does.</summary>
    public override void OnClickDeviceEscape()
    {
        if (EnableDeviceEscape) Page?.OnClickLeave();
    }

    public void UpdateView()
    {
        if (!IsEnter) return;
        UpdateRoomName();
        foreach (var view in _viewList) view.UpdateView();
    }

    public void UpdateMode()
    {
        if (!IsEnter) return;
        _modeView.UpdateView();
        _chatView.UpdateView();
        UpdateMember();
        _voiceChatControl.CheckSpeakerMicEnable().Forget();
    }

    public void UpdateMember()
    {
        if (!IsEnter) return;
        _memberView.UpdateView();
        _readyView.UpdateView();
    }

    public void UpdateRoomName()
    {
        if (_roomNameText is { } label && EngineObject.Exists(label)) label.Text = ContentsInstanceDataManager.CustomRaceRoom.RoomName ?? string.Empty;
    }

    /// <summary>With the microphone permission, joins the all-members channel named by the room id.</summary>
    public void ConnectVivoxChannel() => _voiceChatControl.CheckVivoxPermission(false, () =>
    {
        var room = ContentsInstanceDataManager.CustomRaceRoom;
        if (room.RoomID == 0) return;
        VivoxManager.JoinChannel(ChatChannelType.RaceAll, UICustomRacePage.RaceAllChannelName(room.RoomID), ok =>
        {
            if (!ok || !IsEnter) return;
            _voiceChatControl.UpdateMicSpeakerBtn();
            Page?.UpdateVivoxChannel();
        }, _chatView.ReceivChatCallback);
    }, false);

    /// <summary>The countdown and the battle server's go have both come: the race scene loads.</summary>
    // Not the engine's start hook: the ready view calls it when the race scene may load.
    public new void OnStart()
    {
        if (RaceStorage.TrackTableData is { } track) LoadingSceneController.LoadScene(track.PrefabName, false);
        else Log.Error("[UICustomRacePageView] the race has no track to load");
    }
}

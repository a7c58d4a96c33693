using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Net;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The matchmaking waiting room's panel: the race mode, the track, the player's car and driver in 3D (the render
/// texture of the base), one cell per racer with ready and speaking marks, the ready button with the countdown to the
/// room's deadline, the race chat line, the voice buttons and the car and driver menu. Its views are plain objects run
/// in list order. The page (<see cref="UIWaitingRoomPage"/>) sends the ready request and forwards the battle server's
/// room notices here; the race scene loads when the countdown has ended and the server has said loading may start.
/// Main thread.
/// </summary>
public sealed partial class UIWaitingRoomPageView : UIRenderTextureBasePageView
{
    internal readonly ModeView _modeView = new();
    internal readonly TrackView _trackView = new();
    internal readonly ModelView _modelView = new();
    internal readonly InstanceMaintenanceView _instanceMaintenanceView = new();
    internal readonly ChatView _chatView = new();
    internal readonly VoiceChatControllView _voiceChatControllView = new();
    internal readonly PlayerView _playerView = new();
    internal readonly ReadyView _readyView = new();
    private readonly List<BaseView> _viewList = [];
    internal readonly Dictionary<long, BattleUserInfo> _userList = [];
    private RaceType _raceType;
    private RaceMatchType _raceMatchType;
    private RaceTrackDataTable? _raceTrackDataTable;
    private int _raceModeSN;
    private int _playerCount;
    private bool _sceneLoaded;

    public new UIWaitingRoomPage? Page => base.Page as UIWaitingRoomPage;

    /// <summary>The same page, under the name the page's callers have used.</summary>
    public UIWaitingRoomPage? WaitingRoomPage => Page;

    public ModeView Mode => _modeView;

    public TrackView Track => _trackView;

    public PlayerView Player => _playerView;

    public ReadyView Ready => _readyView;

    public ChatView Chat => _chatView;

    public VoiceChatControllView VoiceChat => _voiceChatControllView;

    public InstanceMaintenanceView Menu => _instanceMaintenanceView;

    public IReadOnlyList<BaseView> Views => _viewList;

    public RaceType RaceType => _raceType;

    public RaceMatchType RaceMatchType => _raceMatchType;

    public RaceTrackDataTable? RaceTrackDataTable => _raceTrackDataTable;

    public int RaceModeSN => _raceModeSN;

    /// <summary>The race mode's head count.</summary>
    public int PlayerCount => _playerCount;

    public IReadOnlyDictionary<long, BattleUserInfo> UserList => _userList;

    /// <summary>The cells by user index: the vehicle serial shown and whether the ready mark shows.</summary>
    public IReadOnlyDictionary<byte, (int VehicleSN, bool IsReady)> Seats => _playerView.Seats;

    /// <summary>The player's controls are locked (ready pressed or the deadline passed).</summary>
    public bool IsLock => _readyView.IsReady;

    /// <summary>The countdown's end (server UTC); none before a deadline or a start-load notice.</summary>
    public DateTime? EndTime => _readyView.EndTime == default ? null : _readyView.EndTime;

    public string TimerText => _readyView.TimerText;

    public bool IsSceneLoadStarted => _sceneLoaded;

    internal Button? _readyBtn => _readyView._readybtn;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _viewList.Clear();
        _viewList.AddRange([_modeView, _trackView, _modelView, _instanceMaintenanceView, _chatView, _playerView, _readyView, _voiceChatControllView]);
        foreach (var view in _viewList) view.Initialize(this);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        UIPopupManager.HideAll();
        _sceneLoaded = false;
        var room = RaceStorage.RoomInfo;
        _raceType = room.RoomRaceType;
        _raceMatchType = room.RoomMatchType;
        _raceTrackDataTable = RaceStorage.TrackTableData;
        _raceModeSN = RaceStorage.ModeTableData?.SerialNo ?? 0;
        _playerCount = RaceStorage.ModeTableData?.HeadCount ?? 0;
        _userList.Clear();
        foreach (var user in RaceStorage.BattleUserList) _userList[user.No] = user;
        foreach (var view in _viewList) view.Enter();
        _chatView.SetActive(false);
    }

    public override void OnFrame()
    {
        if (!IsEnter) return;
        foreach (var view in _viewList)
            if (view.IsEnter) view.Update();
    }

    public override void Exit()
    {
        UIPopupManager.HideAll();
        base.Exit();
        foreach (var view in _viewList) view.Exit();
    }

    public override void OnDestroyed()
    {
        if (IsEnter)
            foreach (var view in _viewList) view.Exit();
        base.OnDestroyed();
    }

    /// <summary>After the page sent the ready request: every view locks.</summary>
    public void OnClickReady()
    {
        foreach (var view in _viewList) view.SetLock(true);
    }

    public void SetUserReady(byte userIndex, bool isReady) => _playerView.SetUserReady(userIndex, isReady);

    public void UpdateUserVehicle(byte userIndex, int vehicleSN) =>
        _playerView.UpdateUserVehicle(userIndex, vehicleSN, _userList.Values.FirstOrDefault(u => u.UserIndex == userIndex));

    public void SetTimmer(DateTime endTime) => _readyView.SetTimmer(endTime);

    public void OnStartLoad() => _readyView.OnStartLoad();

    /// <summary>Loads the race scene of the room's track through the loading scene.</summary>
    // Not the engine's start hook: the ready view calls it when the race scene may load.
    public new void OnStart()
    {
        _sceneLoaded = true;
        // A room whose track the tables do not hold has no scene to load.
        if (_raceTrackDataTable is not { } track)
        {
            Log.Error("[UIWaitingRoomPageView] the race has no track to load");
            return;
        }
        LoadingSceneController.LoadScene(track.PrefabName, false);
    }

    public void SetActive(bool isActive) => _modeView.SetActive(isActive);

    public void SetTrackIcon(RaceTrackDataTable? table) => _trackView.SetTrackIcon(table);

    public void SetTrackName(RaceTrackDataTable? table) => _trackView.SetTrackName(table);

    internal static DateTime ServerNow() => NetworkManager.GetInstance?.GetServerUtcNow() ?? Game.Core.DeviceClock.UtcNow;

    /// <summary>A view of the page view: entered, updated, locked and left with it in list order.</summary>
    public abstract class BaseView
    {
        internal SceneObject? _root;
        protected UIWaitingRoomPageView? _parent;
        protected bool _isEnter;

        public bool IsEnter => _isEnter;

        public virtual void Initialize(UIWaitingRoomPageView parent) => _parent = parent;

        public virtual void Enter() => _isEnter = true;

        public virtual void Exit() { }

        public virtual void UpdateView() { }

        public virtual void Update() { }

        public virtual void SetLock(bool isLock) { }

        public void SetActive(bool isActive)
        {
            if (_root is { } root && EngineObject.Exists(root)) root.SetActive(isActive);
        }

        protected static void Show(Component? component, bool shown)
        {
            if (component is not null && EngineObject.Exists(component)) component.SceneObject.SetActive(shown);
        }
    }
}

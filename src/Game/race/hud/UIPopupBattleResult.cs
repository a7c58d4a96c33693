using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Net;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The race result popup: from the moment the race ends for the player until the race scene is left it carries the
/// finish or retire banner with the closing countdown, the record board, the winners' board over the podium picture,
/// the league point board and, in time-attack races, the time-attack board. The boards are nested objects shown one
/// at a time from a queue; an empty queue leaves the race (<see cref="RaceManager.OnLeave"/>).
/// </summary>
/// <remarks>
/// One popup per race scene: the HUD shows it empty while it initialises, so it listens to the race bus for the whole
/// race, and with the event when GOAL_IN, FINISH or ENDING arrives while it is closed. While it is alive it is the
/// podium timeline's render-texture provider. The per-frame step updates the current board, then places the podium
/// name tags; it allocates nothing. Main thread only.
/// </remarks>
public sealed partial class UIPopupBattleResult : UIPopupBase
{
    public enum State
    {
        None = 0,
        RaceFinish = 1,
        TeamRecordBoard = 2,
        RankRecordBoard = 3,
        WinBoard = 4,
        LeaguePointBoard = 5,
        TimeAttackBoard = 6,
    }

    public const string DefaultAddFriendMessage = "UI_Friend_Send_Success";

    private RaceFinish _raceFinish = new();
    private TeamScoreBoard _teamScoreBoard = new();
    private RankBoard _rankBoard = new();
    private WinBoard _winBoard = new();
    private LeaguePointBoard _leaguePointBoard = new();
    private TimeAttackBoard _timeAttackBoard = new();
    private float _teamNameHudHeight;
    private float _soloNameHudHeight;
    private RectTransform? _rankerNameRoot;
    private Image? _resultBG;
    private ClipAnimation? _resultBGAnim;
    private readonly NameHud[] _nameHuds = [new(), new(), new(), new()];
    private string _msgAddFriend;
    private readonly Transform?[] _rankerModelList;
    private BaseState? _currentState;
    private readonly Queue<BaseState> _sequenceQueue;
    private DateTime _expiredCountDownTime;
    private RenderTexture? _renderTexture;
    private Func<RenderTexture?>? _textureProvider;
    private bool _created;
    private int _leaves;
    private int _retries;

    public UIPopupBattleResult()
    {
        _teamNameHudHeight = 3f;
        _soloNameHudHeight = 3f;
        _msgAddFriend = DefaultAddFriendMessage;
        _rankerModelList = new Transform?[4];
        _sequenceQueue = new Queue<BaseState>();
        OrderNo = -1;
    }

    // ---- layout (set by the template) ----------------------------------------------------------------------------

    public RaceFinish RaceFinishBoard { get => _raceFinish; set => _raceFinish = value; }
    public TeamScoreBoard TeamBoard { get => _teamScoreBoard; set => _teamScoreBoard = value; }
    public RankBoard RankRecordBoard { get => _rankBoard; set => _rankBoard = value; }
    public WinBoard Winners { get => _winBoard; set => _winBoard = value; }
    public LeaguePointBoard LeagueBoard { get => _leaguePointBoard; set => _leaguePointBoard = value; }
    public TimeAttackBoard TimeAttack { get => _timeAttackBoard; set => _timeAttackBoard = value; }
    public float TeamNameHudHeight { get => _teamNameHudHeight; set => _teamNameHudHeight = value; }
    public float SoloNameHudHeight { get => _soloNameHudHeight; set => _soloNameHudHeight = value; }
    public RectTransform? RankerNameRoot { get => _rankerNameRoot; set => _rankerNameRoot = value; }
    public Image? ResultBG { get => _resultBG; set => _resultBG = value; }
    public string MsgAddFriend { get => _msgAddFriend; set => _msgAddFriend = value ?? DefaultAddFriendMessage; }

    /// <summary>The podium name tags for places 0 to 3.</summary>
    public IReadOnlyList<NameHud> NameHuds => _nameHuds;

    // ---- state seen by the boards and tests ----------------------------------------------------------------------

    public BaseState? CurrentState => _currentState;

    public State CurrentStateType => _currentState?.State ?? State.None;

    public int QueueCount => _sequenceQueue.Count;

    public DateTime ExpiredCountDownTime => _expiredCountDownTime;

    public IReadOnlyList<Transform?> RankerModels => _rankerModelList;

    internal float NameHudHeight => RaceStorage.MatchType == RaceMatchType.Team ? _teamNameHudHeight : _soloNameHudHeight;

    // ---- life -------------------------------------------------------------------------------------------------

    public override void OnCreate()
    {
        base.OnCreate();
        RaceNotify.AddObserver(this, ReceiveRaceEvent);
        VehicleNotify.AddObserver(this, ReceiveVehicleEvent);
        if (_resultBG is not null) _resultBGAnim = _resultBG.SceneObject.GetComponent<ClipAnimation>();
        Initialize();
        PrepareForFinish();
        // The world coins count anew after every race.
        Game.Lobby.World.LobbyWorldManager.Instance?.SetGainWorldCoin(0);
        // The podium films into this popup's picture while the popup lives.
        _textureProvider = () => RenderTexture;
        DirectingTimeLineManager.Instance.ResultRenderTextureProvider = _textureProvider;
        _created = true;
    }

    public override void OnDestroyed()
    {
        RacePopupHooks.Close(RacePopupHooks.BattleResult);
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
        if (DirectingTimeLineManager.GetInstance is { } m)
        {
            if (ReferenceEquals(m.ResultRenderTextureProvider, _textureProvider)) m.ResultRenderTextureProvider = null;
            // The podium's camera outlives the popup: left aimed at the picture, it would make it again after the release.
            if (_renderTexture is not null) m.LetGoOf(_renderTexture);
        }
        _renderTexture?.Release();
        _renderTexture = null;
        base.OnDestroyed();
    }

    private void Initialize()
    {
        _raceFinish.InitializeView(this);
        _winBoard.InitializeView(this);
        if (RaceStorage.MatchType != RaceMatchType.Solo) _teamScoreBoard.InitializeView(this);
        else _rankBoard.InitializeView(this);
        _leaguePointBoard.InitializeView(this);
        _timeAttackBoard.InitializeView(this);
        _rankerNameRoot?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The popup is made with the race (the HUD's empty show at its start) and shown at the finish: the texts the
    /// finish writes get their room and every board's drawing is prepared now, so the finish frames only fill them.
    /// </summary>
    private void PrepareForFinish()
    {
        foreach (var hud in _nameHuds)
        {
            foreach (var label in hud.NameText) label.ReserveText(32);
            foreach (var label in hud.RankText) label.ReserveText(4);
        }
        _leaguePointBoard.PrepareTexts();
        _timeAttackBoard.PrepareTexts();
        SceneObject.GetComponent<Canvas>()?.PrepareHidden();
    }

    private IEnumerable<BaseState> Boards()
    {
        yield return _raceFinish;
        yield return _teamScoreBoard;
        yield return _rankBoard;
        yield return _winBoard;
        yield return _leaguePointBoard;
        yield return _timeAttackBoard;
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _sequenceQueue.Clear();
        _currentState = null;
        foreach (var board in Boards()) board.SetEnableUI(false);
        _resultBG?.SceneObject.SetActive(false);
        if (ParamAs<UIPopupBattleResultParam>(parameter) is { raceEvent: { } e }) HandleRaceEvent(e);
    }

    /// <summary>Closes the popup; the race HUD opens a new one with the next race's finish.</summary>
    public override void Hide(bool fromEscapeKey)
    {
        RacePopupHooks.Close(RacePopupHooks.BattleResult);
        base.Hide(false);
    }

    public override void OnClickDeviceEscape() => _currentState?.OnClickDeviceEscape();

    /// <summary>The popup's per-frame step: the clips whose end a board waits for, the current board, then the podium name tags.</summary>
    public override void OnFrame()
    {
        if (!_created) return;
        StepClipWaits();
        _currentState?.Update();
        UpdateNamePosition();
    }

    /// <summary>A clip a board waits for, with what runs once it stops (or its object leaves or hides).</summary>
    private readonly record struct ClipWait(ClipAnimation Anim, string Clip, Action Ended);

    private readonly List<ClipWait> _clipWaits = new(16);

    /// <summary>Clip ends waited for (tests).</summary>
    public int ClipWaitCount => _clipWaits.Count;

    /// <summary>Runs <paramref name="ended"/> in a later frame step, once the clip stopped playing.</summary>
    internal void WaitForClip(ClipAnimation anim, string clip, Action ended) => _clipWaits.Add(new ClipWait(anim, clip, ended));

    private void StepClipWaits()
    {
        // Waits added while the callbacks run are looked at from the next frame on.
        int count = _clipWaits.Count;
        for (int i = 0; i < count && i < _clipWaits.Count;)
        {
            var wait = _clipWaits[i];
            if (EngineObject.Exists(wait.Anim) && wait.Anim.IsPlayingClip(wait.Clip) && wait.Anim.SceneObject.ActiveInHierarchy)
            {
                i++;
                continue;
            }
            _clipWaits.RemoveAt(i);
            count--;
            try { wait.Ended(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    // ---- race events ------------------------------------------------------------------------------------------

    public void ReceiveRaceEvent(object? notification)
    {
        if (notification is RaceNotify { Event: { } e }) HandleRaceEvent(e);
    }

    public void ReceiveVehicleEvent(object? notification) { }

    private void HandleRaceEvent(RaceEvent e)
    {
        switch (e.Type)
        {
            case RaceEvent.EventType.REMAIN_COUNT:
                if (e.ValueDateTime is { Count: > 0 } dates) _expiredCountDownTime = dates[0];
                break;
            case RaceEvent.EventType.GOAL_IN: ShowFinishBoard(RaceFinish.FinishType.GoalIn); break;
            case RaceEvent.EventType.FINISH: ShowFinishBoard(RaceFinish.FinishType.Retire); break;
            case RaceEvent.EventType.RESULT_BOARD: ShowRecordBoard(); break;
            case RaceEvent.EventType.ENDING: StartEnding(); break;
        }
    }

    private void StartEnding()
    {
        Sound.SoundManager.GetInstance?.BgmOnly(false);
        if (_resultBG is null)
        {
            OnResultBackgroundShown();
            return;
        }
        _resultBG.SceneObject.SetActive(true);
        if (!BaseState.PlayClip(_resultBGAnim, _resultBGAnim?.Clip, _onResultBackgroundShown ??= OnResultBackgroundShown, this)) OnResultBackgroundShown();
    }

    private Action? _onResultBackgroundShown;

    private void OnResultBackgroundShown()
    {
        if (!EngineObject.Exists(this)) return;
        if (_resultBG is not null) _resultBG.Color = new Color(0f, 0f, 0f, 1f);
        ShowResultBoard();
        DirectingTimeLineManager.Instance.PlayTimeLine(new TimeLinePlayData(DirectingTimeLineType.Podium));
    }

    public void ShowFinishBoard(RaceFinish.FinishType finishType)
    {
        ClearState();
        _raceFinish.SetFinishType(RaceStorage.IsSpectator ? RaceFinish.FinishType.GoalIn : finishType);
        EnqueueState(State.RaceFinish);
        EnterNextState();
    }

    public void ShowRecordBoard()
    {
        if (RaceStorage.RaceType == RaceType.TimeAttack) return;
        ClearState();
        EnqueueState(RaceStorage.MatchType == RaceMatchType.Team ? State.TeamRecordBoard : State.RankRecordBoard);
        EnterNextState();
    }

    public void ShowResultBoard()
    {
        ClearState();
        if (RaceStorage.RaceType == RaceType.TimeAttack)
        {
            EnqueueState(State.TimeAttackBoard);
        }
        else
        {
            EnqueueState(State.WinBoard);
            if (!RaceStorage.IsSpectator && RaceStorage.Me is not null && !RaceStorage.RoomInfo.IsCustomRace) EnqueueState(State.LeaguePointBoard);
        }
        EnterNextState();
    }

    // ---- queue ------------------------------------------------------------------------------------------------

    public BaseState? GetState(State state) => state switch
    {
        State.RaceFinish => _raceFinish,
        State.TeamRecordBoard => _teamScoreBoard,
        State.RankRecordBoard => _rankBoard,
        State.WinBoard => _winBoard,
        State.LeaguePointBoard => _leaguePointBoard,
        State.TimeAttackBoard => _timeAttackBoard,
        _ => null,
    };

    public void EnqueueState(State state)
    {
        if (GetState(state) is { } board) _sequenceQueue.Enqueue(board);
    }

    public void EnterNextState()
    {
        _currentState?.Exit();
        if (!_sequenceQueue.TryDequeue(out var next))
        {
            _currentState = null;
            OnLeave();
            return;
        }
        _currentState = next;
        next.Enter();
    }

    public void ClearState()
    {
        _currentState?.Exit();
        _currentState = null;
        _sequenceQueue.Clear();
    }

    public void OnClickNextStateBtn() => EnterNextState();

    /// <summary>How many times the popup left the race (<see cref="OnLeave"/>) or asked for the next race (<see cref="OnRetry"/>).</summary>
    public (int Leaves, int Retries) LeaveRequests => (_leaves, _retries);

    public void OnLeave()
    {
        _leaves++;
        RaceManager.GetInstance?.OnLeave();
    }

    public void OnRetry()
    {
        _retries++;
        RaceManager.GetInstance?.OnRetry();
    }

    // ---- services for the boards ------------------------------------------------------------------------------

    /// <summary>
    /// The podium picture of the board on screen, sized from that board's podium view (created once, resized when the
    /// view's size changed); none when the board shows no podium.
    /// </summary>
    public RenderTexture? RenderTexture
    {
        get
        {
            var view = _currentState switch
            {
                TimeAttackBoard t => t.PodiumView,
                LeaguePointBoard l => l.PodiumView,
                WinBoard w => RaceStorage.MatchType == RaceMatchType.Team ? w.TeamView : w.SoloView,
                _ => null,
            };
            if (view is null || !EngineObject.Exists(view)) return null;
            var rect = view.RectTransform;
            int width = (int)rect.Width, height = (int)rect.Height;
            if (_renderTexture is null) _renderTexture = new RenderTexture(width, height, 24, name: "BattleResult Podium");
            else if (_renderTexture.Width != width || _renderTexture.Height != height) _renderTexture.Resize(width, height);
            return _renderTexture;
        }
    }

    /// <summary>
    /// A podium name tag's add-friend button: the notice toast at once; then a human racer gets a friend request on
    /// the server the client is on (5161 on the lobby, 1006 on the battle server, nothing on none). A computer rival
    /// gets the toast and nothing is sent. No answer is awaited here.
    /// </summary>
    public void OnClickAddFriend(long accountSN, bool isUser)
    {
        UIPopupWrapper.ShowToastPopup(Localization.Text(_msgAddFriend), ToastMessagePopupType.Notice);
        if (!isUser) return;
        var network = NetworkManager.GetInstance;
        switch (network?.CurrentServerType)
        {
            case ServerType.Lobby: network.Request(new RequestFriend { AccountSN = accountSN, Nickname = string.Empty }, false); break;
            case ServerType.Battle: network.Request(new RequestFriendInvitation { ReceiverAccountSN = accountSN }, false); break;
        }
    }

    public const int MaxFunnelRaceCount = 9;

    /// <summary>The race count of the funnel: the player's total race count (1 without the entry), plus this race unless the first tutorial runs.</summary>
    public static int FunnelRaceCount()
    {
        int count = UserData.Instance.TryGetCareer(CareerType.TotalRaceCount, PeriodType.Total, out var career) && career is not null ? career.Value : 1;
        return TutorialManager.IsFirstTutorial ? count : count + 1;
    }

    /// <summary>The analytics funnel step of this race, sent only for the player's first nine races.</summary>
    public void RequestEventFunnel(RaceEventFunnelSubStateType raceEventFunnelSubStateType)
    {
        int count = FunnelRaceCount();
        if (count > MaxFunnelRaceCount) return;
        if (AnalyticeExtention.TryGetEventRaceFunnelType(raceEventFunnelSubStateType, count, out var type))
            ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(type, null, 0);
    }
}

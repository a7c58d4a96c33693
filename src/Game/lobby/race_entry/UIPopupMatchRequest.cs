using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Race.Sound;
using Game.UI;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The matchmaking popup: sends the match request, waits for the answer the dispatcher stores in
/// <see cref="ResponseMatch"/>, moves the connection to the battle server it names, joins the room, opens the race's
/// voice channels and closes; a failure tells the player and goes back to a lobby server or to the login scene. While
/// it waits it shows a searching animation, the elapsed time and a cancel button. It also keeps the last mode asked
/// for, which the mode page, the race retry and the party read back.
/// </summary>
/// <remarks>
/// Main thread. Answers reach the callbacks and <see cref="ResponseMatch"/> in the fixed step; the wait polls once a
/// frame, so a stored answer is acted on in the next frame once the lobby scene, its HUD and a finished page change
/// are there. One wait runs per popup: <see cref="Show"/> starts a new one, <see cref="Hide"/> cancels it.
/// </remarks>
public sealed class UIPopupMatchRequest : UIPopupBase
{
    public const string RACE_MODE_LOCAL_KEY_FORMAT = "RaceMode_{0}";
    public const string RACE_MATCH_LOCAL_KEY_FORMAT = "RaceMatch_{0}";
    public const string MODE_ICON_FORMAT = "Icon_RaceMode_{0}_{1}";
    public const string MODE_TITLE_FORMAT = "Loading_Title_{0}_{1}";

    /// <summary>Seconds of game time after a refused cancel before the popup closes, unless a match started meanwhile.</summary>
    public const float CancelFailureHideSeconds = 5f;

    private sealed class State
    {
        public readonly UIPopupMatchRequestParam LastParam = NewLastParam();
        public ResponseMatch? ResponseMatch;
    }

    private static State S => RuntimeServices.Of<State>();

    // The last mode asked for.
    private static UIPopupMatchRequestParam LastParam => S.LastParam;

    private int _raceModeSN;
    private int _trackSN;
    private Action? _hideMsg;
    private long _roomID;
    private DateTime _searchingBeginTime;
    private bool _isMatchSuccessed;
    private CancellationTokenSource? _waitResponseMatchCancel;
    private readonly RecommendedLobbyFlow _lobbyFlow;
    private (AnimationClip? Appear, AnimationClip? DisAppear) _searchingAnimClips;
    private (AnimationClip? Appear, AnimationClip? DisAppear) _successAnimClips;
    private int _showSerial;
    private long _shownSeconds = -1;
    private bool _matchRequested;

    public UIPopupMatchRequest() =>
        _lobbyFlow = new(nameof(UIPopupMatchRequest), SuccessConnectLobbyServer);

    private static UIPopupMatchRequestParam NewLastParam() =>
        new() { RaceModeSN = 2, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Team };

    // ---- static storage -------------------------------------------------------------------------------------------

    /// <summary>The last match answer (6304), stored by the dispatcher whatever its code; empty until one comes.</summary>
    public static ResponseMatch? ResponseMatch { get => S.ResponseMatch; set => S.ResponseMatch = value; }

    /// <summary>The race mode last asked for; a stored 0 reads 1.</summary>
    public static int LastMatchMode => Math.Max(1, LastParam.RaceModeSN);

    public static RaceType LastRaceType => LastParam.RaceType;

    public static RaceMatchType RaceMatchType => LastParam.RaceMatchType;

    /// <summary>Overwrites the stored match type (a party sets Team).</summary>
    public static void SetLastRaceMatchType(RaceMatchType type) => LastParam.RaceMatchType = type;

    /// <summary>Whether a matchmaking popup is open.</summary>
    public static bool IsOpen => UIPopupManager.IsPopupOpen<UIPopupMatchRequest>();

    /// <summary>Opens the popup for a race mode (no second one while one is open or loading).</summary>
    public static void Open(int raceModeSN, RaceType raceType, RaceMatchType matchType, int trackSN = 0, Action? hideAction = null) =>
        new UIPopupMatchRequestParam { RaceModeSN = raceModeSN, RaceType = raceType, RaceMatchType = matchType, TrackSN = trackSN, HideAction = hideAction }
            .Show<UIPopupMatchRequest>();

    /// <summary>Opens the popup with the last mode asked for (the party member's matching, the race retry).</summary>
    public static void OpenLast() => Open(LastMatchMode, LastRaceType, RaceMatchType);

    /// <summary>Closes the open popup, when there is one.</summary>
    public static void HideOpen()
    {
        if (UIPopupManager.GetOpenPopup<UIPopupMatchRequest>() is { } popup) UIPopupManager.Hide(popup);
    }

    // ---- widgets (set with the asset) ------------------------------------------------------------------------------

    public SceneObject? _searchingRoot { get; set; }
    public ClipAnimation? _searchingRootAnim { get; set; }
    public Label? _searchingText { get; set; }
    public Label? _timeMinuteText { get; set; }
    public Label? _timeSecondsText { get; set; }
    public Image? _modeIcon { get; set; }
    public Label? _raceTypeText { get; set; }
    public SceneObject? _partyMatchingObj { get; set; }
    public SceneObject? _successRoot { get; set; }
    public ClipAnimation? _successRootAnim { get; set; }
    public Label? _successText { get; set; }
    public Button? _cancelBtn { get; set; }

    /// <summary>Localisation key of the failure text.</summary>
    public string _matchFailureMessage { get; set; } = "Matching Failed";

    /// <summary>Localisation key of the toast of a cancelled match; empty: no toast.</summary>
    public string _partyMatchCancelMessage { get; set; } = string.Empty;

    private UIObjectActivation? _cancelBtnActivation;

    /// <summary>The room of the successful match answer; 0 until then.</summary>
    public long RoomID => _roomID;

    public int TrackSN => _trackSN;

    public int RaceModeSN => _raceModeSN;

    public bool IsMatchSuccessed => _isMatchSuccessed;

    /// <summary>Whether cancel can still be pressed (the activation is enabled).</summary>
    public bool IsCancelEnabled => _cancelBtnActivation?.IsEnabled ?? false;

    public bool IsWaitingMatch => _waitResponseMatchCancel is not null;

    // ---- life cycle ------------------------------------------------------------------------------------------------

    public override void OnCreate()
    {
        base.OnCreate();
        OrvanUtility.TryGetAnimClips(_searchingRootAnim, ref _searchingAnimClips.Appear, ref _searchingAnimClips.DisAppear);
        OrvanUtility.TryGetAnimClips(_successRootAnim, ref _successAnimClips.Appear, ref _successAnimClips.DisAppear);
        _searchingRoot?.SetActive(false);
        _successRoot?.SetActive(false);
        if (EngineObject.Exists(_cancelBtn))
        {
            _cancelBtn!.SceneObject.SetActive(false);
            _cancelBtn.OnClick.AddListener(OnClickCancel);
            _cancelBtnActivation = _cancelBtn.SceneObject.GetComponent<UIObjectActivation>();
        }
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var param = ParamAs<UIPopupMatchRequestParam>(parameter) ?? new UIPopupMatchRequestParam();
        // A newcomer's race is the tutorial's (see the matching below): the popup shows and keeps the mode raced.
        if (!ContentsInstanceDataManager.Party.IsJoinedParty && TutorialManager.NextLobbyTutorialMode() is { } tutorial)
            param = new UIPopupMatchRequestParam { RaceModeSN = tutorial.SerialNo, RaceType = tutorial.RaceType, RaceMatchType = tutorial.RaceMatchType, HideAction = param.HideAction };
        LastParam.RaceModeSN = param.RaceModeSN;
        LastParam.RaceType = param.RaceType;
        LastParam.RaceMatchType = param.RaceMatchType;
        _raceModeSN = param.RaceModeSN;
        _trackSN = param.TrackSN;
        _hideMsg = param.HideAction;
        _showSerial++;
        Initialize();
        InitializeMatching();
        UISound.Play(UIType.SearchingStart);
    }

    /// <summary>The look of a fresh search.</summary>
    private void Initialize()
    {
        Prepare(_searchingRootAnim, _searchingAnimClips.Appear);
        Prepare(_successRootAnim, _successAnimClips.Appear);
        _searchingRoot?.SetActive(true);
        _successRoot?.SetActive(false);
        _cancelBtn?.SceneObject.SetActive(false);
        if (_searchingAnimClips.Appear is { } appear) _searchingRootAnim?.Play(appear.Name);
        _cancelBtnActivation?.OnEnabledObject(true);
        _roomID = 0;
        _partyMatchingObj?.SetActive(ContentsInstanceDataManager.Party.IsJoinedParty);
        var type = LastParam.RaceType.ToString();
        var match = LastParam.RaceMatchType.ToString();
        var icon = string.Format(CultureInfo.InvariantCulture, MODE_ICON_FORMAT, type, match);
        int serial = _showSerial;
        ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, icon, sprite =>
        {
            if (serial != _showSerial || sprite is null || !EngineObject.Exists(_modeIcon)) return;
            _modeIcon!.Sprite = sprite;
        });
        if (_raceTypeText is { } title) title.Text = Localization.Text(string.Format(CultureInfo.InvariantCulture, MODE_TITLE_FORMAT, type, match));
    }

    private static void Prepare(ClipAnimation? anim, AnimationClip? clip)
    {
        if (!EngineObject.Exists(anim) || clip is null) return;
        anim!.Stop();
        anim.Clip = clip;
    }

    private void InitializeMatching()
    {
        _isMatchSuccessed = false;
        _searchingBeginTime = DeviceClock.UtcNow;
        _shownSeconds = -1;
        UpdateDefaultTime();
        var party = ContentsInstanceDataManager.Party;
        _matchRequested = false;
        // A newcomer's first races are the tutorial's, run on the device: its local matchmaking stands in for the
        // request, and the cancel button is offered as for a request (cancelling ends the tutorial's matching).
        if (!party.IsJoinedParty && TutorialManager.TryStartLobbyTutorial(OnSuccessMatch))
        {
            _cancelBtn?.SceneObject.SetActive(true);
            return;
        }
        if (!GameManager.isServerConnected) return;
        StartMatching();
    }

    /// <summary>A solo player or the party's master asks for the match; a party member waits for the master's.</summary>
    private void StartMatching()
    {
        var party = ContentsInstanceDataManager.Party;
        if (!party.IsJoinedParty || party.MasterAccountSN == UserData.Instance.AccountSN)
        {
            SendRequestQuickJoin();
            return;
        }
        // The master's request speaks for the party: a member has no cancel of its own.
        _cancelBtn?.SceneObject.SetActive(false);
        WaitResponseMatch().Forget();
    }

    private void SendRequestQuickJoin()
    {
        WaitResponseMatch().Forget();
        SendRequestMatch();
        _cancelBtn?.SceneObject.SetActive(true);
    }

    private void SendRequestMatch()
    {
        _matchRequested = true;
        ClientRequest.Send(new RequestMatch { RaceSN = _raceModeSN, TrackSN = _trackSN }, false);
    }

    /// <summary>Waits for the lobby, its HUD, the end of a page change and the stored match answer, then acts on it.</summary>
    private async Task WaitResponseMatch()
    {
        _waitResponseMatchCancel?.Cancel();
        var source = new CancellationTokenSource();
        _waitResponseMatchCancel = source;
        var token = source.Token;
        try
        {
            await Tasks.WaitUntil(static () => SceneManager.CurrentSceneType == SceneType.Lobby, token);
            await Tasks.WaitUntil(static () => GameManager.SceneHud is not null, token);
            await Tasks.WaitUntil(static () => GameManager.SceneHud is not HUDLobby hud || !hud.IsPageChanging, token);
            while (true)
            {
                await Tasks.WaitUntil(static () => ResponseMatch is not null, token);
                var answer = ResponseMatch!;
                ResponseMatch = null;
                if (answer.ResponseCode == ResponseCode.Success) RequestBattleConnection(answer);
                else if (!IsCancelEnabled) FailureMatch(answer.ResponseCode);
                // A failed answer while cancel is still offered is dropped, and the wait goes on: a later answer
                // (the match, or the cancelled match once cancel was pressed) is still acted on.
                else continue;
                break;
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            source.Dispose();
            if (ReferenceEquals(_waitResponseMatchCancel, source)) _waitResponseMatchCancel = null;
        }
    }

    private void RequestBattleConnection(ResponseMatch answer)
    {
        _cancelBtnActivation?.OnEnabledObject(false);
        _roomID = answer.RoomID;
        // An answer without a host and port reaches no battle server: the flow ends as a failed battle login.
        BattleRoomFlow.Connect(nameof(UIPopupMatchRequest), answer.BattleIP, answer.BattlePort, SuccessBattleConnection, FailureBattleConnection);
    }

    private void SuccessBattleConnection(object? _) => SendRequestRoomJoin();

    private void SendRequestRoomJoin() => BattleRoomFlow.JoinRoom(_roomID, SuccessRoomJoin, FailureRoomJoin);

    /// <summary>Called when the room's track information has arrived.</summary>
    private void SuccessRoomJoin(object? _) => OnSuccessMatch();

    private void OnSuccessMatch()
    {
        GameManager.GetInstance?.Vibration?.Play(VibrationPatternType.Confirm);
        UISound.Play(UIType.MatchSuccess);
        if (!TutorialManager.IsTutorialMatching) JoinRaceChannels();
        _isMatchSuccessed = true;
        int serial = _showSerial;
        PlayThen(_searchingRootAnim, _searchingAnimClips.DisAppear, serial, DisabledSearchingAndShowSuccess);
    }

    /// <summary>The race's voice channels: the room's all-members channel, and in a team race the side's channel.</summary>
    public static void JoinRaceChannels()
    {
        var room = RaceStorage.RoomInfo;
        var id = room.RoomID.ToString(CultureInfo.InvariantCulture);
        switch (room.RoomMatchType)
        {
            case RaceMatchType.Solo:
                VivoxManager.JoinChannel(ChatChannelType.RaceAll, id);
                break;
            case RaceMatchType.Team:
                VivoxManager.JoinChannel(ChatChannelType.RaceAll, id);
                VivoxManager.JoinChannel(ChatChannelType.RaceTeam, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", RaceStorage.MyInfo.Team, id));
                break;
        }
    }

    private void DisabledSearchingAndShowSuccess()
    {
        _searchingRoot?.SetActive(false);
        _successRoot?.SetActive(true);
        PlayThen(_successRootAnim, _successAnimClips.Appear, _showSerial, DisableSuccess);
    }

    private void DisableSuccess() => PlayThen(_successRootAnim, _successAnimClips.DisAppear, _showSerial, () =>
    {
        _searchingRoot?.SetActive(false);
        _successRoot?.SetActive(false);
        UIPopupManager.Hide(this);
    });

    /// <summary>Plays the clip and runs the step at its end (at once without a clip), unless the popup was shown again meanwhile.</summary>
    private void PlayThen(ClipAnimation? anim, AnimationClip? clip, int serial, Action next)
    {
        void Guarded()
        {
            if (serial == _showSerial && IsShowingPopup) next();
        }

        if (!EngineObject.Exists(anim) || clip is null || !anim!.SceneObject.ActiveInHierarchy)
        {
            Guarded();
            return;
        }
        OrvanUtility.Play(anim, clip.Name, Guarded);
    }

    // ---- failures --------------------------------------------------------------------------------------------------

    private static ResponseCode CodeOf(object? param) => param switch
    {
        ResponseCode code => code,
        ResponseBattleConnection answer => answer.ResponseCode,
        ResponseRoomJoin answer => answer.ResponseCode,
        _ => ResponseCode.InvalidRequest,
    };

    private string FailureText(ResponseCode code) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\n({1})", Localization.Text(_matchFailureMessage), ResponseWrapper.CodeName(code));

    private void CancelToast()
    {
        if (!string.IsNullOrEmpty(_partyMatchCancelMessage))
            UIPopupWrapper.ShowToastPopup(Localization.Text(_partyMatchCancelMessage), ToastMessagePopupType.Notice, 0f, true);
    }

    private void FailureMatch(ResponseCode code)
    {
        if (code == ResponseCode.MatchCancel) CancelToast();
        else UIPopupWrapper.ShowMessagePopup(FailureText(code), null);
        UIPopupManager.Hide(this);
    }

    private void FailureBattleConnection(object? param)
    {
        var code = CodeOf(param);
        if (code == ResponseCode.MatchCancel)
        {
            CancelToast();
            GameManager.GotoLoginScene();
            return;
        }
        UIPopupWrapper.ShowMessageOneButtonPopup(FailureText(code), GameManager.GotoLoginScene);
    }

    private void FailureRoomJoin(object? param)
    {
        var code = CodeOf(param);
        if (code == ResponseCode.MatchCancel) CancelToast();
        else UIPopupWrapper.ShowMessagePopup(FailureText(code), null);
        RequestLobbyServerAddress();
    }

    /// <summary>After a refused join the client is on the battle server only: it asks that server for a lobby.</summary>
    private void RequestLobbyServerAddress() => _lobbyFlow.Request();

    /// <summary>
    /// The recommended lobby: a good address moves the connection there (its resume answer closes the popup); an answer
    /// that names no usable lobby asks again at once.
    /// </summary>
    internal void SuccessLobbyServerAddress(object? param) => _lobbyFlow.OnAnswer(param);

    private void SuccessConnectLobbyServer(object? _) => UIPopupManager.Hide(this);

    // ---- cancel ----------------------------------------------------------------------------------------------------

    public void OnClickCancel()
    {
        if (!IsCancelEnabled) return;
        _cancelBtnActivation?.OnEnabledObject(false);
        // The tutorial's local matchmaking asked nothing of the lobby: there is nothing to cancel there.
        if (!_matchRequested)
        {
            UIPopupManager.Hide(this);
            return;
        }
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MATCH_CANCEL, OnCancelSuccess, OnCancelFailure);
        ClientRequest.Send(new RequestMatchCancel(), false);
    }

    private void OnCancelSuccess(object? _) => UIPopupManager.Hide(this);

    private void OnCancelFailure(object? _) => WaitHide(_showSerial).Forget();

    private async Task WaitHide(int serial)
    {
        await Tasks.Delay(CancelFailureHideSeconds);
        if (!EngineObject.Exists(this) || serial != _showSerial || !IsShowingPopup) return;
        if (_roomID == 0) UIPopupManager.Hide(this);
    }

    // ---- closing and the counter ---------------------------------------------------------------------------------

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        ResponseMatch = null;
        _waitResponseMatchCancel?.Cancel();
        // Closed while the tutorial's local matchmaking still searches: no tutorial race loads behind it.
        if (TutorialManager.IsTutorialMatching && !_isMatchSuccessed) TutorialManager.EndTutorial();
        var hide = _hideMsg;
        _hideMsg = null;
        hide?.Invoke();
    }

    public override void OnFrame() => UpdateDefaultTime();

    /// <summary>The elapsed minutes component and seconds, two digits each, while the search runs.</summary>
    private void UpdateDefaultTime()
    {
        if (_isMatchSuccessed) return;
        var elapsed = DeviceClock.UtcNow - _searchingBeginTime;
        long wholeSeconds = Math.Max(0L, (long)elapsed.TotalSeconds);
        if (wholeSeconds == _shownSeconds) return;
        _shownSeconds = wholeSeconds;
        var (minutes, seconds) = ElapsedText(elapsed);
        if (_timeMinuteText is { } m) m.Text = minutes;
        if (_timeSecondsText is { } s) s.Text = seconds;
    }

    /// <summary>The minutes component (00 again after 59) and the seconds component of an elapsed time.</summary>
    public static (string Minutes, string Seconds) ElapsedText(TimeSpan elapsed)
    {
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        return (elapsed.Minutes.ToString("D2", CultureInfo.InvariantCulture), elapsed.Seconds.ToString("D2", CultureInfo.InvariantCulture));
    }
}

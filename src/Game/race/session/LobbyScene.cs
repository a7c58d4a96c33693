using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.Lobby;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Hud;
using Game.Race.Sound;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Race.Session;

/// <summary>
/// The lobby scene's object. Created: the lobby HUD, closed popups, the sound layer, the open-feature check and the
/// notice sequence. Started: a player sitting in a custom race room goes straight to the room page; otherwise the
/// lobby is blocked, the lobby world page opens and, once shown, the entry check runs: party ready state, a pending
/// match popup or page jump (both stop it at Begin), the push permission question, the shop list (which may stop it
/// at Progressing until its answer), then the notice sequence. Leaving and entering the lobby world page stops and
/// replays the sequence. Main thread; the shop answer and popup closings arrive as main-thread callbacks.
/// </summary>
public sealed class LobbyScene : BaseScene
{
    private EnterLobbyState _enterLobbyState;
    private bool _isCheckedShopData;
    private bool _waitingResponse;
    private OpenContentsController _contentsController = null!;
    private LobbySceneSequence _lobbySequence = null!;
    private HUDLobby _hud = null!;
    private bool _exited;

    public EnterLobbyState CheckedEnterLobbyState => _enterLobbyState;

    public OpenContentsController ContentsController => _contentsController;

    public LobbySceneSequence LobbySequence => _lobbySequence;

    /// <summary>The scene's HUD when it is the lobby HUD, else none.</summary>
    public HUDLobby? LobbyView => GameManager.SceneHud as HUDLobby;

    public override SceneType SceneType => SceneType.Lobby;

    /// <summary>The lobby HUD this scene made (also set as the scene's HUD).</summary>
    public new HUDLobby Hud => _hud;

    public override void Initialize()
    {
        // The scene's own HUD when the scene data holds one, else the code-built template's.
        _hud = SceneObject.FindObjectOfType<HUDLobby>() ?? HUDLobbyTemplate.Create();
        _hud.OnPageChange += OnPageChange;
        SetHud(_hud);
        UIPopupManager.Initialize();
        SoundManager.GetInstance?.RefreshSoundLayer();
        _contentsController = new OpenContentsController();
        _contentsController.Initialize();
        _lobbySequence = new LobbySceneSequence();
        _lobbySequence.Initialize(this);
    }

    public override void OnStart()
    {
        _enterLobbyState = EnterLobbyState.None;
        _isCheckedShopData = false;
        _waitingResponse = false;
        if (CheckEnterCustomRaceRoom())
        {
            // Back to the room after its race: this scene runs no entry check; its notice queue plays only once the
            // lobby world page has been left.
            VivoxManager.LeaveChannelAsync(ChatChannelType.RaceAll).Forget();
            return;
        }
        _ = SoundManager.Instance;
        LobbyNotify.SendNotify(LobbyEvent.EventType.Block, LobbyBlockType.InitializeLobby, true);
        _hud.ChangePage(LobbyPageType.LobbyWorld, OnChangeLobbyCompleteCallback, false, [false]);
        var party = ContentsInstanceDataManager.Party;
        party.ReconnectVivoxVoice();
        party.RefreshStatus();
        ContentsInstanceDataManager.HotTime.StartHotTimeScheduleChecker();
    }


    /// <summary>A player in a custom race room goes to the room page; answers whether it did.</summary>
    public bool CheckEnterCustomRaceRoom()
    {
        if (ContentsInstanceDataManager.CustomRaceRoom.RoomID == 0) return false;
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.CustomRace);
        return true;
    }

    private void OnChangeLobbyCompleteCallback()
    {
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.FirstLobbySceneLoading_Complete);
        LobbyNotify.SendNotify(LobbyEvent.EventType.Block, LobbyBlockType.InitializeLobby, false);
        _enterLobbyState = EnterLobbyState.Begin;
        UIPopupManager.OnPopupHide = null;
        OnCheckEnterLobby();
    }

    /// <summary>The entry check; also run by the lobby menu page when it is entered while the state is Begin.</summary>
    public void OnCheckEnterLobby()
    {
        ContentsInstanceDataManager.Party.SendReadyState();
        var notices = ContentsInstanceDataManager.ProgressNoticeDatas;
        if (UIPopupManager.IsPopupOpen<UIPopupMatchRequest>())
        {
            notices.ClearProgressNoticeData();
            return;
        }
        var jump = ContentsInstanceDataManager.JumpToPageWhenEnterLobby;
        if (jump.IsReservation)
        {
            notices.ClearProgressNoticeData();
            jump.Invoke();
            return;
        }
        _enterLobbyState = EnterLobbyState.Progressing;
        LobbyNotify.SendNotify(LobbyEvent.EventType.Block, LobbyBlockType.InitializeLobby, true);
        CheckCloudMessagingPermission();
        if (!OnCheckShopData()) return;
        _lobbySequence.Play();
        _enterLobbyState = EnterLobbyState.Done;
        LobbyNotify.SendNotify(LobbyEvent.EventType.Block, LobbyBlockType.InitializeLobby, false);
    }

    public void OnCallbackCheckEnterLobby(UIPopupBase? _ = null)
    {
        UIPopupManager.OnPopupHide = null;
        OnCheckEnterLobby();
    }

    /// <summary>Asks for the notification permission once, after enough races; always answers true.</summary>
    public bool CheckCloudMessagingPermission()
    {
        if (Settings.HasKey(GameOptionController.GetKey(GameOptionController.OptionType.PushPermission))) return true;
        var needed = ConstantManager.Instance.GetConstant(ConstantType.PushPermissionConditionValue);
        if (needed > UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total)) return true;
        ThirdPartyManager.Instance.CheckPermission(answer =>
            GameOptionController.SetIntValue(GameOptionController.OptionType.PushPermission, answer, true));
        return true;
    }

    /// <summary>
    /// True when the shop list is known or not needed. Otherwise asks for it once (any answer runs the entry check
    /// again), registers the daily re-request and answers false while the answer is out.
    /// </summary>
    public bool OnCheckShopData()
    {
        if (!_contentsController.IsOpened(ContentsType.Store) || UserData.Instance.GetShopCount() > 0 || _isCheckedShopData) return true;
        if (_waitingResponse) return false;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_SHOPS, OnShopAnswer, OnShopAnswer);
        _waitingResponse = true;
        ClientRequest.Send(new RequestShops(), false);
        TimeManager.GetInstance?.RegisterRegularScheduleResetEvent(ResetSchedule.ResetEventType.Daily, ResetSchedule.CallbackInvokeType.Lobby,
            static () => ClientRequest.Send(new RequestShops(), false), false);
        return _isCheckedShopData;
    }

    private void OnShopAnswer(object? _)
    {
        _isCheckedShopData = true;
        _waitingResponse = false;
        if (EngineObject.Exists(this)) OnCallbackCheckEnterLobby();
    }

    /// <summary>The first-visit control guide; answers whether it opened.</summary>
    public bool CheckHowToPlay() => ShowFirstVisit<UIPopupHowToPlay>(FirstDataType.Client_HowToPlay);

    /// <summary>The settings on the first visit (to choose the controls); answers whether they opened.</summary>
    public bool CheckSelectController() => ShowFirstVisit<UIPopupSetting>(FirstDataType.Client_SelectController);

    private bool ShowFirstVisit<T>(FirstDataType mark) where T : UIPopupBase
    {
        if (FirstDataManager.TryGetPrefsData(mark, out var value) && !string.Equals(value, bool.FalseString, StringComparison.OrdinalIgnoreCase)) return false;
        UIPopupManager.Show<T>();
        UIPopupManager.OnPopupHide = OnCallbackCheckEnterLobby;
        return true;
    }

    public override void Exit()
    {
        if (_exited) return;
        _exited = true;
        SoundManager.GetInstance?.StopBGM();
        ContentsInstanceDataManager.HotTime.StopHotTimeScheduleChecker();
        _lobbySequence?.Stop();
        if (ReferenceEquals(GameManager.SceneHud, _hud)) GameManager.SceneHud = null;
        if (_hud is not null)
            foreach (var notice in SceneObject.FindObjectsOfType<Game.Lobby.Progression.UIPopupMissionCompleteNotice>(includeInactive: true))
                notice.ForgetLobbyHud(_hud);
    }

    // The end of every page change (the world page's view runs its own entry callback and the notice sequence):
    // the menu runs an entry check that waited at Begin.
    private void OnPageChange(LobbyPageType type)
    {
        if (type == LobbyPageType.LobbyMenu && _enterLobbyState == EnterLobbyState.Begin) OnCheckEnterLobby();
    }
}

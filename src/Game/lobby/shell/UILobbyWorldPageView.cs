using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Social;
using Game.Lobby.World;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;
using static Game.Lobby.World.LobbyWorldUtility;

namespace Game.Lobby.Shell;

/// <summary>
/// The world page's HUD over the shared lobby world: my car's driving buttons, the contents HUD (profiles, page
/// buttons, play and time-attack buttons, minimap, voice toggles, emoticon palette), the chat button, the item HUD,
/// the name-tag template handed to the world, the first races' guide bubbles and start highlight, the daily mission
/// and blueprint panels and the black cover of channel changes. It joins the voice channel of the world channel or
/// the party and keeps the party profiles in step. On the desktop the arrow keys work the driving buttons and Space
/// the item button. Main thread.
/// </summary>
public sealed partial class UILobbyWorldPageView : UIBasePageView
{
    public const string EnterGarageKey = "{0}_EnterGarage";
    public const string EnterDriverKey = "{0}_EnterDriver";

    public Image? _blackBg;
    public UICurrency? _currency;
    public WorldPlayerName? _templateName;
    public WorldHudAim? _hudAim;
    public WorldHudItemButton? _itemButton;
    public VehicleControl _vehicleControl = new();
    public LobbyWorldContentsHud _contentsHud = new();
    public LobbyWorldChatButton _chatButton = new();
    public DailyMissionPanel _dailyMission = new();
    public BluePrintPanel _bluePrintPanel = new();
    public NewVehiclePanel _newVehiclePanel = new();
    public SceneObject? _startHighlight;
    private LobbyWorld? _world;
    private bool _initialized;
    private readonly Action _refreshParty;
    private readonly Action _partyEnded;
    private readonly Action _refreshFriendMark;
    private readonly Action<bool> _onScreenShotMode;
    private Tween? _bgTween;
    private TaskCompletionSource? _bgDone;
    private int _voiceJoins;

    private sealed class State
    {
        public Action? EnterLobbyWorldCallback;
    }

    /// <summary>Run once at the next entry of this view, then cleared (a retried race reopens its match request here).</summary>
    public static Action? EnterLobbyWorldCallback { get => RuntimeServices.Of<State>().EnterLobbyWorldCallback; set => RuntimeServices.Of<State>().EnterLobbyWorldCallback = value; }

    // The lobby scene's notice sequence, while the lobby scene runs.
    private static LobbySceneSequence? NoticeSequence => SceneManager.GetInstance?.CurScene is LobbyScene scene ? scene.LobbySequence : null;

    public UILobbyWorldPageView()
    {
        _refreshParty = RefreshPartyUI;
        // The party's end left its channel and no public channel follows: the world channel's chat and voice are
        // taken up again on this page (else they stay gone until the page is entered again).
        _partyEnded = () =>
        {
            RefreshPartyUI();
            JoinVivoxChannel();
        };
        _refreshFriendMark = () => _contentsHud.RefreshFriendNewMark();
        _onScreenShotMode = OnScreenShotMode;
    }

    public DailyMissionPanel DailyMission => _dailyMission;

    /// <summary>The page's lobby world (set by the page at initialisation; a host without a page sets it).</summary>
    public LobbyWorld? World
    {
        get => _world ??= (Page as UILobbyWorldPage)?.GetLobbyWorld();
        set => _world = value;
    }

    /// <summary>Voice channel joins this view started (a test and log aid).</summary>
    public int VoiceJoinCount => _voiceJoins;

    public UICurrency? GetUICurrency() => _currency;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        if ((page as UILobbyWorldPage)?.GetLobbyWorld() is { } pageWorld) _world = pageWorld;
        if (_world is not null && _templateName is not null) _world.SetPlayerNameObject(_templateName);
        _vehicleControl.Init(this);
        _contentsHud.Init(this);
        _contentsHud.InitializeUI();
        _chatButton.InitializeUI(this);
        _dailyMission.Initialize(this);
        _bluePrintPanel.Initialize(this);
        _newVehiclePanel.Init(this);
        _initialized = true;
        _aimPending = true;
        InitializeAim();
    }

    private bool _aimPending;

    /// <summary>Once my car exists: the aim HUD follows it and the item button rolls for it.</summary>
    private void InitializeAim()
    {
        if (!_aimPending || World?.Me is not { } me || !Exists(me)) return;
        _aimPending = false;
        _hudAim?.Initialize(me);
        _itemButton?.RegistCallback();
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (!_initialized) Initialize(Page, PageType);
        World?.ActiveActor();
        _contentsHud.Enter();
        _chatButton.Enter();
        _dailyMission.Enter();
        _newVehiclePanel.Enter();
        _bluePrintPanel.UpdateView();
        var party = ContentsInstanceDataManager.Party;
        party.CreateCallback += _refreshParty;
        party.DestroyCallback += _partyEnded;
        party.AddMemberCallback += _refreshParty;
        party.RemoveMemberCallback += _refreshParty;
        party.ChangeStateCallback += _refreshParty;
        UserData.Instance.Friend.ChangeRecvFriendRequestingCallback += _refreshFriendMark;
        RefreshPartyUI();
        UpdateSpeakerAndMic();
        JoinVivoxChannel();
        UserData.Instance.LastBattleResult = BattleResultType.None;
        RegisterHotTimeCallback(true);
        NoticeSequence?.PlayFromLobbyWorld();
        CheckStartHighlight();
        if (World is { } world && !world.CallbackScreenShotMode.Contains(_onScreenShotMode)) world.CallbackScreenShotMode.Add(_onScreenShotMode);
        if (EnterLobbyWorldCallback is { } entry)
        {
            EnterLobbyWorldCallback = null;
            entry();
        }
    }

    public override void Exit()
    {
        base.Exit();
        _voiceWait = null;
        var party = ContentsInstanceDataManager.Party;
        party.CreateCallback -= _refreshParty;
        party.DestroyCallback -= _partyEnded;
        party.AddMemberCallback -= _refreshParty;
        party.RemoveMemberCallback -= _refreshParty;
        party.ChangeStateCallback -= _refreshParty;
        UserData.Instance.Friend.ChangeRecvFriendRequestingCallback -= _refreshFriendMark;
        _chatButton.ReleaseCallback();
        _dailyMission.Exit();
        if (!VivoxManager.IsNull) VivoxManager.SetSpeakingCallback(null);
        NoticeSequence?.Stop();
        _hudAim?.Clear();
        RegisterHotTimeCallback(false);
        World?.CallbackScreenShotMode.Remove(_onScreenShotMode);
        _vehicleControl.ReleaseAll();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        InitializeAim();
        if (IsEnter) Update();
    }

    /// <summary>The per-frame step while entered: driving buttons, contents HUD, guide bubbles, the voice join's wait, the chat button and the mission panel.</summary>
    public void Update()
    {
        _vehicleControl.Update();
        _contentsHud.Update();
        _newVehiclePanel.Update();
        StepVoiceJoin();
        _chatButton.Step();
        _dailyMission.Step(Time.DeltaTime);
    }

    // ---- party ------------------------------------------------------------------------------------------------

    /// <summary>My master mark, then the other members in party order into the member slots; the rest cleared.</summary>
    public void RefreshPartyUI()
    {
        var party = ContentsInstanceDataManager.Party;
        long me = UserData.Instance.AccountSN;
        _contentsHud.MyProfile.SetPartyMaster(party.IsJoinedParty && party.MasterAccountSN == me);
        int slot = 0;
        var slots = _contentsHud.PartyMember;
        if (party.IsJoinedParty)
        {
            foreach (var member in party.Members)
            {
                if (member?.Profile is not { } profile || profile.AccountSN == me) continue;
                if (slot >= slots.Length) break;
                slots[slot++].SetProfile(profile);
            }
        }
        for (; slot < slots.Length; slot++) slots[slot].Clear();
        _contentsHud.UpdateGameButtonActivation();
    }

    // ---- users of the minimap -----------------------------------------------------------------------------------

    /// <summary>The members again on the open world map popup (its list and full map) and the minimap (zones and my car stay).</summary>
    public void ResetAllUsers()
    {
        UIPopupMinimapUserindex.Opened?.ResetAllUsers();
        _contentsHud.LobbyWorldMinimap?.ResetAllUsers(false);
    }

    public void JoinUser(ActorWorld actor)
    {
        UIPopupMinimapUserindex.Opened?.JoinUser(actor);
        _contentsHud.LobbyWorldMinimap?.JoinUser(actor);
    }

    /// <summary>The full map of the open world map popup, when one is open.</summary>
    public static LobbyWorldMinimap? FullMap => UIPopupMinimapUserindex.Opened?._lobbyWorldMinimap;

    // ---- chat, voice, screenshot mode -------------------------------------------------------------------------

    public void ReregistChatCallback()
    {
        _chatButton.ReleaseCallback();
        _chatButton.RegistCallback();
    }

    public void UpdateSpeakerAndMic() => _contentsHud.UpdateSpeakerAndMicIcon();

    public void HideDailyMission() => _dailyMission.HideDailyMission();

    /// <summary>The name tags and the aim marks hide in screenshot mode.</summary>
    public void OnScreenShotMode(bool on)
    {
        if (_templateName?.Transform.Parent is { } tags) tags.SceneObject.SetActive(!on);
        if (_hudAim is not null) _hudAim.SceneObject.SetActive(!on);
    }

    private static ChatChannelType ChannelType => ContentsInstanceDataManager.Party.IsJoinedParty ? ChatChannelType.Party : ChatChannelType.World;

    private (ChatChannelType Type, string Name)? _voiceWait;

    /// <summary>
    /// Joins the voice and text channel of the party or the world channel once the voice service is connected and no
    /// loading screen is up (checked once a frame); leaving the page while waiting joins nothing.
    /// </summary>
    public void JoinVivoxChannel()
    {
        ChatChannelType type;
        string name;
        if (ContentsInstanceDataManager.Party.IsJoinedParty)
        {
            type = ChatChannelType.Party;
            name = ContentsInstanceDataManager.Party.PartyID.ToString(CultureInfo.InvariantCulture);
            LobbyWorldManager.GetInstance?.InitPartyWorld();
        }
        else
        {
            type = ChatChannelType.World;
            name = (LobbyWorldManager.GetInstance?.ChannelID ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        _voiceWait = null;
        if (VivoxManager.IsJoinedChannel(type, false)) return;
        _voiceWait = (type, name);
        StepVoiceJoin();
    }

    /// <summary>Whether a voice join waits for the connection or a loading screen.</summary>
    public bool IsVoiceJoinWaiting => _voiceWait is not null;

    private void StepVoiceJoin()
    {
        if (_voiceWait is not { } wait) return;
        if (VivoxManager.State != VivoxManager.VivoxState.Connected || IsLoadingScreenUp) return;
        _voiceWait = null;
        JoinVoice(wait);
    }

    // Apart from the frame's check: the join's closure is made only when a join is due (in the check it was made every frame).
    private void JoinVoice((ChatChannelType Type, string Name) wait)
    {
        void Join()
        {
            _voiceJoins++;
            VivoxManager.JoinChannel(wait.Type, wait.Name, VvJoinCallback);
        }
        if (VivoxManager.WasRequested()) Join();
        else VivoxManager.CheckPermission(_ => Join(), false);
    }

    private static bool IsLoadingScreenUp => LoadingSceneController.Instance is not null;

    public void VvJoinCallback(bool joined)
    {
        if (!joined || !Exists(this)) return;
        UpdateSpeakerAndMic();
        VivoxManager.SetSpeakingCallback(VvSpeakingCallback);
    }

    public void VvSpeakingCallback(ChatChannelType channelType, string userName, bool speaking, bool muted) { }

    /// <summary>Asks for the microphone permission when the channel is joined and it is missing; the icons follow.</summary>
    public void CheckVivoxPermission(bool showNotice)
    {
        if (!VivoxManager.IsJoinedChannel(ChannelType, false)) return;
        if (VivoxManager.IsPermissionGranted)
        {
            UpdateSpeakerAndMic();
            return;
        }
        VivoxManager.CheckPermission(_ => { if (Exists(this)) UpdateSpeakerAndMic(); }, showNotice);
    }

    // ---- hot time -----------------------------------------------------------------------------------------------

    private HotTimeSchedules? _timeAttackSchedules, _leagueBonusSchedules;
    private Action<HotTimeSchedule>? _onTimeAttack, _onLeagueBonus;

    public void RegisterHotTimeCallback(bool register)
    {
        if (_timeAttackSchedules is not null) _timeAttackSchedules.UpdateStateCallback -= _onTimeAttack;
        if (_leagueBonusSchedules is not null) _leagueBonusSchedules.UpdateStateCallback -= _onLeagueBonus;
        _timeAttackSchedules = _leagueBonusSchedules = null;
        if (!register) return;
        _onTimeAttack ??= s => _contentsHud.UpdateTimeAttackState(s);
        _onLeagueBonus ??= s => _contentsHud.UpdateLeagueBonusState(s);
        _timeAttackSchedules = ContentsInstanceDataManager.HotTime.GetTodayHotTime(Protocol.Enums.HotTimeEventType.TimeAttack);
        _leagueBonusSchedules = ContentsInstanceDataManager.HotTime.GetTodayHotTime(Protocol.Enums.HotTimeEventType.LeagueBonus);
        _timeAttackSchedules.UpdateStateCallback += _onTimeAttack;
        _leagueBonusSchedules.UpdateStateCallback += _onLeagueBonus;
    }

    // ---- guide marks ---------------------------------------------------------------------------------------------

    /// <summary>Whether the garage ("{0}_EnterGarage") or driver ("{0}_EnterDriver") page was visited.</summary>
    public static bool HasMark(string format) =>
        Settings.GetInt(string.Format(CultureInfo.InvariantCulture, format, UserData.Instance.AccountSN), 0) != 0;

    /// <summary>PLAY while its start highlight shows: the player is pointed to it, so Enter presses it.</summary>
    public override Selectable? KeyboardDefault =>
        _startHighlight is { ActiveInHierarchy: true } ? _contentsHud.PlayGameBtn.Button : null;

    /// <summary>Until the tutorial is done: the start highlight shows after the first race once the garage was seen, after the second once the driver page was.</summary>
    public void CheckStartHighlight()
    {
        if (TutorialManager.IsTutorialDone()) return;
        OrvanUtility.SetActive(false, _startHighlight);
        switch (TutorialManager.GetTotalRaceCount())
        {
            case 1: OrvanUtility.SetActive(HasMark(EnterGarageKey), _startHighlight); break;
            case 2: OrvanUtility.SetActive(HasMark(EnterDriverKey), _startHighlight); break;
        }
    }


    // ---- emoticon -----------------------------------------------------------------------------------------------

    /// <summary>The palette's choice: the palette closes, my emoticon plays on the HUD, and the channel is told (4002): the others see it over my car.</summary>
    public void OnclickImoticon(int index)
    {
        _contentsHud.ImoticonButton.ShowExtention(false);
        UIUtility.LoadEmoticonIcon(index, sprite =>
        {
            if (sprite is null || !Exists(this)) return;
            if (_contentsHud.EmoticonIcon is { } icon) icon.Sprite = sprite;
            _contentsHud.ShowEmoticon();
        });
        ClientRequest.Send(new NotifyWorldEmoticonChat { AccountSN = UserData.Instance.AccountSN, EmoticonSN = (byte)Math.Clamp(index, 0, 255) }, false);
    }

    // ---- black cover --------------------------------------------------------------------------------------------

    /// <summary>Shows or hides the black cover, at once for 0 s, else fading; completes when the fade is done.</summary>
    public Task ShowBlackBg(bool show, float duration)
    {
        _bgTween?.Kill();
        _bgTween = null;
        _bgDone?.TrySetResult();
        _bgDone = null;
        if (_blackBg is null || !Exists(_blackBg)) return Task.CompletedTask;
        var bg = _blackBg;
        if (duration <= 0f)
        {
            bg.Color = bg.Color.WithAlpha(show ? 1f : 0f);
            bg.SceneObject.SetActive(show);
            return Task.CompletedTask;
        }
        bg.SceneObject.SetActive(true);
        bg.Color = bg.Color.WithAlpha(show ? 0f : 1f);
        var done = new TaskCompletionSource();
        _bgDone = done;
        _bgTween = bg.TweenAlpha(show ? 1f : 0f, duration).OnComplete(() =>
        {
            if (!show && Exists(bg)) bg.SceneObject.SetActive(false);
            done.TrySetResult();
        });
        return done.Task;
    }

    public bool IsBlackBgShown => _blackBg is { } bg && Exists(bg) && bg.SceneObject.ActiveSelf && bg.Color.A > 0f;
}

/*
 * Drives the buttons, badges, profiles, minimap and emoticon of the lobby world page's HUD. The
 * view calls Init and then InitializeUI to wire the clicks, Enter at each page entry to pull fresh
 * state from the user data and content managers, and Update once a frame while entered. Between
 * entries the view pushes changes in through the same public refresh methods, from its party,
 * friend, hot-time and voice callbacks. Page changes leave as lobby notifications, while emoticon
 * choices and permission requests go back to the view through the parent reference.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Lobby.Social;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;
using static Game.Lobby.World.LobbyWorldUtility;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyWorldPageView
{
    /// <summary>
    /// The world HUD's contents: my profile and the party members', the page buttons with their red dots, the play and
    /// time-attack buttons, the minimap with its full-map button, the voice toggles and the emoticon palette.
    /// </summary>
    public sealed class LobbyWorldContentsHud : BasePanel
    {
        /// <summary>
        /// These keys name the cached objects inside the buttons: the bubble and both HotTime keys
        /// are looked up on PlayGameBtn, TimeAttackFXKey on TimeAttackBtn. A changed value must be
        /// changed in the button's cached objects too.
        /// </summary>
        public const string StartBubbleKey = "FTUE_StartBubble";
        public const string HotTimeIconKey = "HotTimeIcon";
        public const string HotTimeFXKey = "HotTimeFX";
        public const string TimeAttackFXKey = "TimeAttackFX";

        public LobbyWorldButton FriendsBtn = new();
        public LobbyWorldButton MailsBtn = new();
        public LobbyWorldButton MenuBtn = new();
        public RectTransform? UnLockedIcon;
        public LobbyWorldButton GarageBtn = new();
        public LobbyWorldButton MissionBtn = new();
        public LobbyWorldCachedButton PlayGameBtn = new();
        public LobbyWorldMinimap? LobbyWorldMinimap;
        public LobbyWorldButton WorldMapButton = new();
        public LobbyWorldButton SpeekerButton = new();
        public LobbyWorldButton MicButton = new();
        public LobbyWorldExtentionToggle ImoticonButton = new();
        public LobbyWorldCachedButton TimeAttackBtn = new();
        public List<SceneObject?> SpeakerIconList = [];
        public List<SceneObject?> MicIconList = [];
        public SceneObject? EmoticonRoot;
        public Image? EmoticonIcon;
        public LobbyWorldProfile MyProfile = new();
        /// <summary>
        /// The view's RefreshPartyUI fills the slots from index 0 and clears the rest, so the
        /// length caps how many other members show: with three slots and two others, slot 2 is
        /// cleared.
        /// </summary>
        public LobbyWorldProfile[] PartyMember = [];

        /// <summary>Whether the time-attack red dot is shown (a test aid).</summary>
        public bool IsTimeAttackRedDotShown => TimeAttackBtn.IsRedDotShown;

        public override void Init(UILobbyWorldPageView parent) => base.Init(parent);

        /// <summary>
        /// Needs Init first, because the minimap and emoticon wiring read the parent.
        /// </summary>
        public void InitializeUI()
        {
            MenuBtn.InitializeUI(() => ChangePage(LobbyPageType.LobbyMenu));
            FriendsBtn.InitializeUI(() => ChangePage(LobbyPageType.FriendParty));
            MailsBtn.InitializeUI(() => ChangePage(LobbyPageType.Mail));
            GarageBtn.InitializeUI(() => ChangePage(LobbyPageType.Garage));
            MissionBtn.InitializeUI(() => ChangePage(LobbyPageType.MissionAchievement));
            TimeAttackBtn.InitializeUI(OnClickTimeAttack);
            PlayGameBtn.InitializeUI(OnClickPlayGame);
            WorldMapButton.InitializeUI(OnClickWorldMap);
            SpeekerButton.InitializeUI(() => OnClickVoice(speaker: true));
            MicButton.InitializeUI(() => OnClickVoice(speaker: false));
            // The world may not be known yet at this point; Enter then makes up for the skipped
            // initialisation.
            if (_parent?.World is { } world) LobbyWorldMinimap?.Initialize(world);
            ImoticonButton.InitializeUI(index => _parent?.OnclickImoticon(index));
            OrvanUtility.SetActive(false, EmoticonRoot);
            var info = UserData.Instance;
            // The click action is handed over only here; RefreshProfile passes just the image and
            // the name.
            MyProfile.SetProfile(info.UserInfo.ProfileImgSN, info.NickName, () => ChangePage(LobbyPageType.Profile));
            foreach (var slot in PartyMember) slot.Clear();
        }

        private static void ChangePage(LobbyPageType type) => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, type);

        public override void Enter()
        {
            RefreshProfile();
            RefreshNewMarks();
            RefreshHotTime();
            UpdateGameButtonActivation();
            if (LobbyWorldMinimap is { } map)
            {
                // Covers a world that appeared after InitializeUI. The IsInitialized test keeps
                // later entries from initialising the map again.
                if (!map.IsInitialized && _parent?.World is { } world) map.Initialize(world);
                map.Enter();
            }
            // Null when the running scene is not the lobby scene; the unlock icon is then hidden.
            var contents = SceneManager.GetInstance?.CurScene is LobbyScene scene ? scene.ContentsController : null;
            // One pending unlock presentation, for either the solo or the custom race, is enough
            // to show the icon.
            bool unlock = contents is not null && (contents.NeedDirecting(ContentsType.SoloRace, 0) || contents.NeedDirecting(ContentsType.CustomRace, 0));
            OrvanUtility.SetActive(unlock, UnLockedIcon);
        }

        /// <summary>
        /// Found by ShowEmoticon at each play and polled by StepEmoticon; null until the first
        /// emoticon, or when the root holds no clip animation.
        /// </summary>
        private ClipAnimation? _emoticonAnim;

        public override void Update()
        {
            ImoticonButton.Update();
            StepEmoticon();
        }

        public void RefreshProfile()
        {
            var info = UserData.Instance;
            MyProfile.SetProfile(info.UserInfo.ProfileImgSN, info.NickName);
        }

        /// <summary>
        /// Any one of three sources lights the dot: a waiting friend request, new friend data or
        /// new received-request data. The view also calls this whenever the received requests
        /// change.
        /// </summary>
        public void RefreshFriendNewMark() =>
            FriendsBtn.ShowRedDot(UserData.Instance.Friend.RecvRequests.Count > 0
                || FirstDataManager.HasNewData(NewUserDataType.Player_Friends) || FirstDataManager.HasNewData(NewUserDataType.Player_ReceiveFriends));

        public void RefreshMailNewMark() => MailsBtn.ShowRedDot(UserData.Instance.MailCount.Unreceived > 0);

        public void RefreshNewMarks()
        {
            RefreshFriendNewMark();
            RefreshMailNewMark();
        }

        /// <summary>
        /// Pulls both schedules once at entry. The view registers its schedule callbacks after
        /// this, and they call the two update methods directly with the changed schedule.
        /// </summary>
        public void RefreshHotTime()
        {
            UpdateTimeAttackState(ContentsInstanceDataManager.TimeAttack.GetCurrentSchedule());
            UpdateLeagueBonusState(ContentsInstanceDataManager.HotTime.GetActiveSchedule(HotTimeEventType.LeagueBonus));
        }

        public void UpdateTimeAttackState(HotTimeSchedule schedule)
        {
            // Runs before PlayCount is read below. Whether the event counts as open depends on the
            // schedule passed in, not on this call's outcome.
            ContentsInstanceDataManager.TimeAttack.UpdateCurrentSchedule();
            bool open = !schedule.IsEmpty;
            // The dot means free plays are left in an open schedule. With a free count of 3, a
            // PlayCount of 2 shows it and 3 hides it; an empty schedule hides it whatever the
            // count.
            TimeAttackBtn.ShowRedDot(open && ContentsInstanceDataManager.TimeAttack.PlayCount < ConstantManager.Instance.GetConstant<int>(ConstantType.TimeAttackFreeCount));
            TimeAttackBtn.SetActive(open);
            // The effect is kept to high-end devices; on others the open event shows by the button
            // state alone.
            TimeAttackBtn.SetActiveCachedObject(TimeAttackFXKey, open && GameManager.IsHighDevice);
        }

        /// <summary>
        /// Only the decorations of the Play button follow the league bonus; whether it can be
        /// pressed is decided in UpdateGameButtonActivation.
        /// </summary>
        public void UpdateLeagueBonusState(HotTimeSchedule schedule)
        {
            bool open = !schedule.IsEmpty;
            PlayGameBtn.SetActiveCachedObject(HotTimeIconKey, open);
            PlayGameBtn.SetActiveCachedObject(HotTimeFXKey, open && GameManager.IsHighDevice);
        }

        /// <summary>The first-race bubble before any race; Play live outside a party or for its master.</summary>
        public void UpdateGameButtonActivation()
        {
            // Also run from RefreshPartyUI, so the button follows party changes as well as page
            // entries.
            PlayGameBtn.SetActiveCachedObject(StartBubbleKey, TutorialManager.GetTotalRaceCount() == 0);
            PlayGameBtn.SetActive(ContentsInstanceDataManager.Party.IsMyParty);
        }

        public void OnClickPlayGame()
        {
            // The handler tests the state itself, so a call that reaches it while Play is disabled
            // requests no match.
            if (!PlayGameBtn.IsEnabled) return;
            RequestPlayGame(BattleContentsType.Item, UserData.Instance.LastBattleMatchType, 0);
        }

        /// <summary>The time-attack page (the greyed look outside a schedule is a look only).</summary>
        public void OnClickTimeAttack() => ChangePage(LobbyPageType.TimeAttack);

        /// <summary>The full world map (the minimap user popup, which sets up its north-up map) with the world.</summary>
        public void OnClickWorldMap() => UIPopupMinimapUserindex.Open(_parent?.World);

        /// <summary>
        /// Must follow the same party-or-world rule as the view's ChannelType, which
        /// CheckVivoxPermission uses to test the joined channel.
        /// </summary>
        public ChatChannelType GetChatChannelType() => ContentsInstanceDataManager.Party.IsJoinedParty ? ChatChannelType.Party : ChatChannelType.World;

        private void OnClickVoice(bool speaker)
        {
            var type = GetChatChannelType();
            // Outside a joined channel nothing is toggled; the press only redraws the icons from
            // the current state.
            if (VivoxManager.IsJoinedChannel(type, true))
            {
                // Without the permission neither setting flips, not even the speaker. The view
                // asks for it and redraws the icons when the answer comes, so the player has to
                // press again to toggle.
                if (!VivoxManager.IsPermissionGranted)
                {
                    _parent?.CheckVivoxPermission(true);
                    return;
                }
                if (speaker) VivoxManager.SetSpeakerOn(!VivoxManager.SpeakerOn);
                else VivoxManager.SetMicOn(!VivoxManager.MicOn);
            }
            UpdateSpeakerAndMicIcon();
        }

        /// <summary>
        /// Reads the voice manager's state instead of keeping a copy, so the view can call it after
        /// a join or a permission answer too.
        /// </summary>
        public void UpdateSpeakerAndMicIcon()
        {
            SelectIcon(SpeakerIconList, VivoxManager.SpeakerOn);
            SelectIcon(MicIconList, VivoxManager.MicOn);
        }

        /// <summary>Item 0 shows while on, item 1 while off (nothing without both).</summary>
        public static void SelectIcon(List<SceneObject?> list, bool on)
        {
            if (list.Count < 2 || list[0] is not { } onIcon || list[1] is not { } offIcon) return;
            onIcon.SetActive(on);
            offIcon.SetActive(!on);
        }

        /// <summary>Plays my emoticon over the HUD: the root shows, its animation plays and the root hides at the end.</summary>
        public void ShowEmoticon()
        {
            if (EmoticonRoot is not { } root || !EngineObject.Exists(root)) return;
            // Switched off first so that a root still showing from an earlier choice is enabled
            // anew. The view sets the icon's sprite before calling this.
            root.SetActive(false);
            root.SetActive(true);
            _emoticonAnim = root.GetComponentInChildren<ClipAnimation>();
            _emoticonAnim?.Play();
        }

        // The root hides when its animation has ended.
        private void StepEmoticon()
        {
            if (EmoticonRoot is not { } root || !EngineObject.Exists(root) || !root.ActiveSelf) return;
            // Without a living, playing animation the root is hidden at this step, so an emoticon
            // lacking one does not stay on screen.
            if (_emoticonAnim is not null && EngineObject.Exists(_emoticonAnim) && _emoticonAnim.IsPlaying) return;
            root.SetActive(false);
        }
    }
}

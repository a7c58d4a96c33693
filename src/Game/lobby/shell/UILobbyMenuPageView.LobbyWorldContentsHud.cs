/*
 * Wires the lobby menu's buttons to page changes, popups and race requests, and keeps their marks
 * in step with the client state. InitializeUI binds the clicks; UpdateView then runs on each entry
 * of the page, waits for the lobby entry checks, redraws dots, sliders and activation, and plays
 * the unlock shows that are due. The page view supplies two cancellation tokens, one for the
 * view's life and one for the visit, and the hot-time schedules call two of the update methods
 * directly. A race click stores its mode and opens the track choice, whose confirmed track
 * completes the request.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;
using static Game.Lobby.World.LobbyWorldUtility;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyMenuPageView
{
    /// <summary>
    /// The menu's buttons and what keeps them current: red dots, the league and race pass sliders, lock and unlock
    /// marks of contents not yet open, hot-time marks and the race buttons' party rules.
    /// </summary>
    public sealed class LobbyWorldContentsHud
    {
        /// <summary>
        /// These names are the keys of the marks in a button's cached object.
        /// UILobbyMenuPageViewTemplate adds the marks under the same words written as literals, so
        /// a rename must be made in both places or the lookups find nothing.
        /// </summary>
        public const string LOCKED = "Locked";
        public const string LOCKED_TEXT = "LockedText";
        public const string UNLOCK_FX = "UnlockFx";
        public const string HOW_TO_PLAY = "HowToPlay";
        public const string HOT_TIME_ICON = "HotTimeIcon";
        public const string TIME_ATTACK_FX = "TimeAttackFX";
        public const string NORMAL_ICON = "NormalIcon";
        public const string GOLD_ICON = "GoldIcon";
        /// <summary>
        /// Used twice: as the pause before the first unlock show and as the length of each show.
        /// With both shows due, UpdateView spends 1.5 + 1.5 + 1.5 = 4.5 seconds on them.
        /// </summary>
        public const float UnlockShowSeconds = 1.5f;

        public LobbyWorldButton FriendsBtn = new(), MailsBtn = new(), SettingBtn = new(), ProfileBtn = new(), MissionBtn = new(),
            TimeRewardBtn = new(), AttendanceBtn = new(), ShopBtn = new(), GarageBtn = new(), DriverBtn = new(), InventoryBtn = new();
        public LobbyWorldCachedButton TimeAttackBtn = new();
        public LobbyWorldSliderButton LeagueBtn = new();
        public List<Image> LeagueIconImage = [];
        public LobbyWorldSliderButton RacePassBtn = new();
        public LobbyWorldCachedButton GamePlay_ItemSolo_Btn = new(), GamePlay_ItemTeam_Btn = new(), CustomRace_Create_Btn = new();
        public LobbyWorldButton CustomRace_Join_Btn = new();
        public UILobbyWorldPageView.BluePrintPanel BluePrintBtn = new();
        /// <summary>Opens the mode selection page.</summary>
        public LobbyWorldButton ModesBtn = new();
        private UILobbyMenuPageView? _pageView;
        private RaceModeDataTable_List? _raceModeDataTableList;
        /// <summary>
        /// Max in both fields means that no race choice is pending. OnclickPlayGame sets the pair
        /// before the track choice opens, and RequestPlayGame puts Max back once a track is
        /// confirmed.
        /// </summary>
        private BattleContentsType _battleContentsType = BattleContentsType.Max;
        private RaceMatchType _raceMatchType = RaceMatchType.Max;

        public (BattleContentsType Type, RaceMatchType Match) PendingChoice => (_battleContentsType, _raceMatchType);

        /// <summary>How many unlock shows have run (each marks its content's show done).</summary>
        public int UnlockShows { get; private set; }

        /// <summary>
        /// Looked up afresh at each use and null outside the lobby scene. The callers settle what
        /// null means: click checks and lock marks treat the content as open, while red dots and
        /// unlock shows treat nothing as due.
        /// </summary>
        private static OpenContentsController? Contents => SceneManager.GetInstance?.CurScene is LobbyScene scene ? scene.ContentsController : null;

        /// <summary>
        /// Needs the buttons and their cached objects already built, because the help binding and
        /// the lock marks look inside them. Call it once per panel: BindHowToPlay adds a listener
        /// each time it runs.
        /// </summary>
        public void InitializeUI(UILobbyMenuPageView pageView)
        {
            _pageView = pageView;
            _raceModeDataTableList = DataTableManager.Instance.GetDataTableList(nameof(RaceModeDataTable)) as RaceModeDataTable_List;
            FriendsBtn.InitializeUI(() => ChangePage(LobbyPageType.FriendParty));
            MailsBtn.InitializeUI(() => ChangePage(LobbyPageType.Mail));
            SettingBtn.InitializeUI(() => UIPopupManager.Show<UIPopupSetting>());
            ProfileBtn.InitializeUI(() => ChangePage(LobbyPageType.Profile));
            MissionBtn.InitializeUI(() => ChangePage(LobbyPageType.MissionAchievement));
            // No page answers the connection rewards: they are the mission page's connection tab.
            TimeRewardBtn.InitializeUI(OpenConnectReward);
            AttendanceBtn.InitializeUI(OpenAttendance);
            ShopBtn.InitializeUI(() => ChangePage(LobbyPageType.Shop));
            GarageBtn.InitializeUI(() => ChangePage(LobbyPageType.Garage));
            DriverBtn.InitializeUI(() => ChangePage(LobbyPageType.Driver));
            InventoryBtn.InitializeUI(() => ChangePage(LobbyPageType.Inventory));
            TimeAttackBtn.InitializeUI(() => ChangePage(LobbyPageType.TimeAttack));
            LeagueBtn.InitializeUI(OnClickLeague);
            RacePassBtn.InitializeUI(OnClickRacePass);
            BluePrintBtn.Initialize(pageView);
            ModesBtn.InitializeUI(() => ChangePage(UIModePage.ModesPageType));

            GamePlay_ItemSolo_Btn.InitializeUI(() =>
            {
                // Comparing with false lets a missing controller through: null != false is true,
                // so only a definite "not opened" stops the click. The lock mark follows the same
                // reading.
                if (Contents?.IsOpened(ContentsType.SoloRace) != false && GamePlay_ItemSolo_Btn.IsEnabled) OnclickPlayGame(BattleContentsType.Item, RaceMatchType.Solo);
            });
            BindHowToPlay(GamePlay_ItemSolo_Btn);
            SetLockMarks(GamePlay_ItemSolo_Btn, ContentsType.SoloRace);
            GamePlay_ItemTeam_Btn.InitializeUI(() =>
            {
                // The team race has no content lock, so only the button's own enabled state
                // decides.
                if (GamePlay_ItemTeam_Btn.IsEnabled) OnclickPlayGame(BattleContentsType.Item, RaceMatchType.Team);
            });
            BindHowToPlay(GamePlay_ItemTeam_Btn);
            CustomRace_Create_Btn.InitializeUI(() =>
            {
                if (Contents?.IsOpened(ContentsType.CustomRace) != false && CustomRace_Create_Btn.IsEnabled) UIPopupCustomRaceCreateRoom.Open();
            });
            SetLockMarks(CustomRace_Create_Btn, ContentsType.CustomRace);
            CustomRace_Join_Btn.InitializeUI(() =>
            {
                if (CustomRace_Join_Btn.IsEnabled) UIPopupCustomRaceJoinRoom.Open();
            });
        }

        /// <summary>
        /// Navigation goes out as a lobby event, so this class needs no reference to the page that
        /// answers it.
        /// </summary>
        private static void ChangePage(LobbyPageType type) => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, type);

        /// <summary>The mission page on its connect-reward tab (the tab goes as the tab value the page reads, not a number).</summary>
        public static void OpenConnectReward() =>
            LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.MissionAchievement, MissionAchievementTab.Connect);

        /// <summary>The mission page, which also holds the attendance (there is no attendance reward page).</summary>
        public static void OpenAttendance() => ChangePage(LobbyPageType.MissionAchievement);

        /// <summary>The attendance reward waits (the first reset hour after the last reward has passed).</summary>
        public static bool AttendanceDue(UserMission mission) => mission.HasAttendanceReward();

        private void BindHowToPlay(LobbyWorldCachedButton button)
        {
            // A button without a cached object, or without a help button under that key, is left
            // as it is.
            if (button.CachedObj is { } cached && cached.TryGetObject(HOW_TO_PLAY, 0, out var c) && c is Button help) help.OnClick.AddListener(ShowHowToPlay);
        }

        /// <summary>A content not open yet shows its lock and the race count that opens it; an open one whose show is due keeps the lock until the show.</summary>
        private static void SetLockMarks(LobbyWorldCachedButton button, ContentsType type)
        {
            var contents = Contents;
            var opened = contents?.IsOpened(type) ?? true;
            // opened is false only when a controller exists, since a null one yields true; the
            // contents! in the format call rests on that.
            if (!opened && button.CachedObj is { } cached && cached.TryGetObject(LOCKED_TEXT, 0, out var c) && c is Label text)
                text.Text = string.Format(CultureInfo.InvariantCulture, Localization.Text("OpenContents_Condition"), contents!.GetCondition(type));
            // The lock is hidden only when the content is open and no show is due. Not open gives
            // lock on; open with a show due also gives lock on, for UnlockShow to remove; open
            // with nothing due, or no controller, gives lock off.
            button.SetActiveCachedObject(LOCKED, !(opened && contents?.NeedDirecting(type, 0) != true));
            button.SetActiveCachedObject(UNLOCK_FX, false);
        }

        public void ShowHowToPlay()
        {
            // The parameter object is shared by all openings of this popup, so it is emptied
            // before it is handed over.
            UIPopupHowToPlay.Param.Clear();
            UIPopupManager.Show<UIPopupHowToPlay>(UIPopupHowToPlay.Param);
        }

        /// <summary>Waits for the lobby entry checks to be done, then refreshes every mark and runs the unlock shows that are due.</summary>
        public async Task UpdateView()
        {
            var view = _pageView;
            if (view is null) return;
            var token = view.RefreshToken;
            // Read before the first await, while it still belongs to the visit that made this
            // call. Exit clears the page view's source and Enter makes a new one, so a later read
            // could return another visit's token or none.
            var missionToken = view.MissionToken;
            try
            {
                // The page view's Enter calls this method before it starts the entry checks, so
                // the state may still be short of Done here. Outside the lobby scene the state
                // reads None and the wait goes on until the view is destroyed; leaving the page
                // does not end it.
                await Engine.Tasks.WaitUntil(() => view.CheckedEnterLobby == EnterLobbyState.Done, token);
                UpdateRedDotsFriendAndMail();
                UpdateRedDotsContents();
                UpdateLeagueView();
                UpdateRacePassView();
                // Not awaited, so the race buttons and the unlock shows go ahead while the mission
                // answers are outstanding.
                UpdateRedDotsMissionAndAchievement(missionToken).Forget();
                UpdateGameButtonActivation();
                // Leaves the locks in sight for a moment before the first one opens. The two shows
                // below are awaited in turn, so they do not overlap within one refresh.
                await Engine.Tasks.Delay(UnlockShowSeconds, false, token);
                await UnlockShow(GamePlay_ItemSolo_Btn, ContentsType.SoloRace, token);
                await UnlockShow(CustomRace_Create_Btn, ContentsType.CustomRace, token);
            }
            catch (OperationCanceledException)
            {
            }
        }

        private async Task UnlockShow(LobbyWorldCachedButton button, ContentsType type, CancellationToken token)
        {
            // Makes the call harmless on every visit: without a controller, or once the show is
            // marked finished, nothing is played.
            if (Contents is not { } contents || !contents.NeedDirecting(type, 0)) return;
            button.SetActiveCachedObject(LOCKED, false);
            button.SetActiveCachedObject(UNLOCK_FX, true);
            await Engine.Tasks.Delay(UnlockShowSeconds, false, token);
            button.SetActiveCachedObject(UNLOCK_FX, false);
            // Marked finished only after the effect has run its time. A cancellation during the
            // delay above leaves by exception, so the show is neither recorded nor counted and
            // stays due.
            contents.SetDirectingFinished(type, 0);
            UnlockShows++;
        }

        public void UpdateRedDotsFriendAndMail()
        {
            var user = UserData.Instance;
            FriendsBtn.ShowRedDot(user.Friend.RecvRequests.Count > 0 || FirstDataManager.HasNewData(NewUserDataType.Player_Friends) || FirstDataManager.HasNewData(NewUserDataType.Player_ReceiveFriends));
            MailsBtn.ShowRedDot(user.MailCount.Unreceived > 0);
        }

        public void UpdateRedDotsContents()
        {
            var user = UserData.Instance;
            ProfileBtn.ShowRedDot(FirstDataManager.HasNewData(ItemType.PFP));
            InventoryBtn.ShowRedDot(user.Inventory.HasNewStockItem());
            ShopBtn.ShowRedDot(user.HasPurchasebleFreeProduct());
            var contents = Contents;
            // Five item types feed this dot, and so does any decorating feature whose unlock show
            // is still waiting. Without a controller only the item types count.
            bool garage = FirstDataManager.HasNewData(ItemType.Vehicle) || FirstDataManager.HasNewData(ItemType.Decal) || FirstDataManager.HasNewData(ItemType.NumberPlate)
                || FirstDataManager.HasNewData(ItemType.Wrapping) || FirstDataManager.HasNewData(ItemType.FlagBalloon)
                || (contents is not null && GarageDecoratingDepths.Any(depth => contents.NeedDirecting(ContentsType.VehicleDecorating, depth)));
            GarageBtn.ShowRedDot(garage);
            DriverBtn.ShowRedDot(FirstDataManager.HasNewData(ItemType.Driver) || FirstDataManager.HasNewData(ItemType.Skin));
            // The same two methods also serve as callbacks of the hot-time schedules. Calling them
            // here with the present schedules sets the marks without waiting for a schedule to
            // change.
            UpdateTimeAttackState(ContentsInstanceDataManager.TimeAttack.GetCurrentSchedule());
            UpdateLeagueBonusState(ContentsInstanceDataManager.HotTime.GetActiveSchedule(HotTimeEventType.LeagueBonus));
        }

        /// <summary>The garage page's paint, decal, wrapping, number plate and flag balloon buttons' unlock depths.</summary>
        public static readonly byte[] GarageDecoratingDepths = [6, 8, 7, 9, 17];

        /// <summary>
        /// The schedule passed in decides whether an event runs; the dot also needs free plays
        /// left. If the free count were 3, a play count of 2 would show the dot and 3 would hide
        /// it.
        /// </summary>
        public void UpdateTimeAttackState(HotTimeSchedule schedule)
        {
            ContentsInstanceDataManager.TimeAttack.UpdateCurrentSchedule();
            var free = (int)ConstantManager.Instance.GetConstant(ConstantType.TimeAttackFreeCount);
            TimeAttackBtn.ShowRedDot(!schedule.IsEmpty && ContentsInstanceDataManager.TimeAttack.PlayCount < free);
            TimeAttackBtn.SetActiveCachedObject(TIME_ATTACK_FX, !schedule.IsEmpty);
        }

        /// <summary>
        /// The page view adds and removes this method as the league bonus callback, so its
        /// signature has to fit that event. It marks only the two item races, the ones built with a
        /// hot-time icon.
        /// </summary>
        public void UpdateLeagueBonusState(HotTimeSchedule schedule)
        {
            GamePlay_ItemSolo_Btn.SetActiveCachedObject(HOT_TIME_ICON, !schedule.IsEmpty);
            GamePlay_ItemTeam_Btn.SetActiveCachedObject(HOT_TIME_ICON, !schedule.IsEmpty);
        }

        /// <summary>
        /// Sends both requests at once and waits until each callback has set its flag, so the dots
        /// are drawn from complete answers. The token ends the wait when the visit ends; the dots
        /// then stay as they were, and a late answer only sets a local flag.
        /// </summary>
        public async Task UpdateRedDotsMissionAndAchievement(CancellationToken token)
        {
            var mission = UserData.Instance.Mission;
            bool missions = false, achievements = false;
            mission.RequestMissionInfo(() => missions = true);
            mission.RequestAchievementInfo(() => achievements = true);
            try { await Engine.Tasks.WaitUntil(() => missions && achievements, token); }
            catch (OperationCanceledException) { return; }
            MissionBtn.ShowRedDot(mission.HasCompletedMission() || HasAchievementReward(mission));
            TimeRewardBtn.ShowRedDot(mission.HasConnectReward());
            AttendanceBtn.ShowRedDot(AttendanceDue(mission));
        }

        /// <summary>
        /// A missing table gives false, rows of another type are skipped, and the search stops at
        /// the first completed achievement.
        /// </summary>
        private static bool HasAchievementReward(UserMission mission) =>
            DataTableManager.Instance.GetDataTableList(nameof(AchievementDataTable)) is { } list
            && list.DataList.Values.OfType<AchievementDataTable>().Any(mission.IsAchievementComplete);

        public void UpdateLeagueView()
        {
            var league = UserData.Instance.League;
            if (!league.IsInitialized)
            {
                // Without league data the slider is emptied and the dot cleared, so nothing from
                // an earlier state stays on show.
                LeagueBtn.SetSliderValue(0f);
                LeagueBtn.ShowRedDot(false);
                return;
            }
            var current = league.CurrentLeague;
            // The dot is due when the saved league is below the current one (saved 2, current 3),
            // or when this season directly follows the stored previous one (previous 7, current
            // 8). A previous season of 0 rules the second case out.
            var due = league.GetSavedLastLeagueType() < (int)current
                || (league.PrevSeasonSN != 0 && league.SeasonSN == league.PrevSeasonSN + 1);
            // Looks for an unclaimed point reward from the current league down to 0, so lower
            // leagues count too. It stops at the first hit and is skipped when the dot is already
            // due.
            for (var l = (int)current; !due && l >= 0; l--) due = league.HasPointReward((LeagueType)l);
            LeagueBtn.SetSliderValue(LeagueSlider(current, league.Score, league.Table));
            var images = LeagueIconImage;
            // The callback may run after the panel is gone, hence the existence check on each
            // image. The template builds the icon disabled, so it has to be enabled along with its
            // sprite.
            UIUtility.LoadLeagueIcon(current, sprite =>
            {
                if (sprite is null) return;
                foreach (var image in images)
                {
                    if (!EngineObject.Exists(image)) continue;
                    image.Sprite = sprite;
                    image.Enabled = true;
                }
            });
            LeagueBtn.ShowRedDot(due || Contents?.NeedDirecting(ContentsType.LeagueRanking, 1) == true);
        }

        /// <summary>The league slider: full in the top league, else the score's place between the league's bounds.</summary>
        public static float LeagueSlider(LeagueType league, int score, LeagueDataTable? row)
        {
            if (league == LeagueType.Master) return 1f;
            if (row is null || row.MaxPoint == row.MinPoint) return 0f;
            // Bounds of 1000 and 1500 with a score of 1200 give 200 / 500 = 0.4. The cast precedes
            // the division, which would otherwise drop the fraction, and equal bounds were turned
            // away above because they would divide by zero. The result is not clamped.
            return (float)(score - row.MinPoint) / (row.MaxPoint - row.MinPoint);
        }

        public void UpdateRacePassView()
        {
            var pass = UserData.Instance.RacePass;
            if (!pass.IsInitialized)
            {
                RacePassBtn.SetSliderValue(0f);
                RacePassBtn.ShowRedDot(false);
                return;
            }
            RacePassBtn.ButtonActivation?.OnEnabledObject(pass.SeasonID != 0);
            // Without a current reward row there is no level or ticket span to draw, so the button
            // is hidden and the challenges are not requested.
            if (pass.GetCurrnetReward() is not { } row)
            {
                RacePassBtn.SetActive(false);
                return;
            }
            RacePassBtn.SetActiveCachedObject(NORMAL_ICON, !pass.GoldPassActivation);
            RacePassBtn.SetActiveCachedObject(GOLD_ICON, pass.GoldPassActivation);
            if (RacePassBtn.SliderText is { } text) text.Text = row.Level.ToString(CultureInfo.InvariantCulture);
            // Ticket counts run on from level to level, so a level's span starts at the previous
            // level's count. Level 1, or a missing previous row, starts at 0.
            var previous = row.Level > 1 ? pass.GetReward(row.Level - 1)?.TicketCount ?? 0 : 0;
            // With 250 tickets, a previous count of 200 and a level count of 300, the slider
            // stands at 50 / 100 = 0.5. Equal counts give 1 instead of a division by zero.
            RacePassBtn.SetSliderValue(RacePassSlider(UserData.Instance.Currency.RacepassTicket, previous, row.TicketCount));
            // A waiting pass reward settles the dot at once, and the challenges are requested
            // without a callback. Otherwise the dot keeps its earlier state until the challenge
            // answer decides it.
            if (pass.HasRewrad())
            {
                RacePassBtn.ShowRedDot(true);
                pass.RequestChallenges(null);
            }
            else pass.RequestChallenges(() => RacePassBtn.ShowRedDot(pass.HasChallengeReward(MissionGroupType.Daily) || pass.HasChallengeReward(MissionGroupType.Season)));
        }

        /// <summary>The race pass slider: the tickets past the previous level's count over the level's span (past 1 at the last level).</summary>
        public static float RacePassSlider(int tickets, int previous, int levelCount) =>
            levelCount == previous ? 1f : (float)(tickets - previous) / (levelCount - previous);

        /// <summary>Solo, create and join are for players outside a party; team for a party's master or a party of one.</summary>
        public void UpdateGameButtonActivation()
        {
            var party = ContentsInstanceDataManager.Party;
            var free = !party.IsJoinedParty;
            // Outside a party all four buttons are on. In a party with IsMyParty true only the
            // team race is on; with it false all four are off.
            GamePlay_ItemSolo_Btn.ButtonActivation?.OnEnabledObject(free);
            CustomRace_Create_Btn.ButtonActivation?.OnEnabledObject(free);
            CustomRace_Join_Btn.ButtonActivation?.OnEnabledObject(free);
            GamePlay_ItemTeam_Btn.ButtonActivation?.OnEnabledObject(!party.IsJoinedParty || party.IsMyParty);
        }

        private void OnClickLeague()
        {
            if (UserData.Instance.League.IsInitialized) ChangePage(LobbyPageType.League);
            else UIPopupWrapper.ShowMessageOneButtonPopup("Not found league data.", null, string.Empty);
        }

        private void OnClickRacePass()
        {
            if (UserData.Instance.RacePass.IsInitialized) ChangePage(LobbyPageType.RacePass);
            else UIPopupWrapper.ShowMessageOneButtonPopup("Not found racepass data.", null, string.Empty);
        }

        /// <summary>A race choice: the track choice of the player's league's track pool, then the match.</summary>
        public void OnclickPlayGame(BattleContentsType type, RaceMatchType matchType)
        {
            // Kept in fields because the confirm callback brings back only the track number.
            _battleContentsType = type;
            _raceMatchType = matchType;
            var param = UIPopupChangeTrack.Param;
            param.Clear();
            param.FromPageType = LobbyPageType.LobbyMenu;
            // The table's keys run one ahead of the enum: league value 0 reads row 1. A missing
            // row ends the call before the track choice opens.
            var league = DataTableManager.Instance.GetDataTableOrNull<LeagueDataTable>((int)UserData.Instance.League.CurrentLeague + 1);
            if (league is null) return;
            param.TrackGroupID = type switch
            {
                BattleContentsType.Item => league.ItemTrackPoolGroupID,
                BattleContentsType.Speed => league.SpeedTrackPoolGroupID,
                _ => 0,
            };
            param.SelectedTrackSN = 0;
            // The callback and the track group must be in the shared parameter before Open, and
            // after the Clear above, which would wipe them.
            param.ConfirmedCallback = RequestPlayGame;
            UIPopupChangeTrack.Open();
        }

        public void RequestPlayGame(int trackSN)
        {
            // The plain name resolves to the class in this namespace, which records and logs the
            // request, and not to its namesake in Game.Lobby.World. The choice is reset only after
            // it has been passed on.
            LobbyWorldUtility.RequestPlayGame(_battleContentsType, _raceMatchType, trackSN);
            _battleContentsType = BattleContentsType.Max;
            _raceMatchType = RaceMatchType.Max;
        }
    }

    /// <summary>The mission page's tabs (the connection rewards are its Connect tab).</summary>
    public enum MissionAchievementTab { Daily = 0, Weekly = 1, Achievement = 2, Attendance = 3, Connect = 4 }
}

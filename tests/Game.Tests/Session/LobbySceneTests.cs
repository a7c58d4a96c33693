/*
 * Drives a LobbyScene through entering the lobby, changing pages and the queue of notices it shows
 * on the world page. The constructor replaces the packet sender, the clock and the settings store,
 * so requests only collect in _sent and get no answer until a test calls Deliver. A test first
 * sets up tables and user data, then calls Enter, since the scene reads them in its first frames.
 * Show then moves between pages, and returning to the world page runs the notice queue again.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Progression;
using Game.Lobby.RaceEntry;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Session;

public sealed class LobbySceneTests : PopupTest
{
    private const long Me = 1001;
    /// <summary>
    /// Receives the answers: Deliver binds the handler of a packet to this object, and the client
    /// requests use it as their fallback.
    /// </summary>
    private readonly ResponseWrapper _wrapper = new();
    /// <summary>
    /// Packets in the order the scene sent them, collected over the whole test.
    /// </summary>
    private readonly List<IPacket> _sent = [];
    /// <summary>
    /// The time the game sees. It starts at 11:00, inside the first league bonus window, and a test
    /// moves it by assigning the field.
    /// </summary>
    private DateTime _now = new(2026, 12, 28, 11, 0, 0, DateTimeKind.Utc);
    private LobbyScene _scene = null!;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before the test's own one replaces it.
    /// </summary>
    private readonly ISettingsStore _previousStore = Settings.Store;

    public LobbySceneTests()
    {
        Settings.Store = new MemorySettingsStore(); // the push permission question reads the store's keys
        ClientRequest.FallbackWrapper = _wrapper;
        // Returning true reports the packet as sent, yet no answer follows. A request therefore
        // stays open until the test delivers its response.
        ClientRequest.Sender.Set((packet, _) =>
        {
            _sent.Add(packet);
            return true;
        });
        // The lambda reads the field on each call, so a later change of _now takes effect at once.
        ClientClock.Source.Set(() => _now);
        UserData.Instance.AccountSN = Me;
    }

    /// <summary>
    /// Settings.Store is static, so the earlier store is put back for the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        Settings.Store = _previousStore;
        base.Dispose();
    }

    /// <summary>
    /// Looks up the response row by packet code and message type, binds it to the wrapper and runs
    /// it straight away, so its effects are visible when the call returns. A packet without a
    /// matching row throws in First.
    /// </summary>
    private void Deliver(IPacket packet) =>
        ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType()).Bind(_wrapper)!.Execute(packet);

    /// <summary>
    /// Builds a table from the rows, each under its serial, and registers it by name. Tables that a
    /// manager reads in Initialize have to be added before that call.
    /// </summary>
    private static void Table<TList>(string name, params (int Serial, DataTableBase Row)[] rows) where TList : DataTableListBase, new()
    {
        var list = new TList();
        foreach (var (serial, row) in rows) list.AddRow(serial, row);
        DataTableManager.Instance.AddDataTable(name, list);
    }

    /// <summary>Closes these features for the player (they need more races than anyone has).</summary>
    private static void Closed(params ContentsType[] types)
    {
        Game.App.GameManager.Instance!.UseTutorial = true;
        // Serials count up from 1 in argument order: Closed(Store, LeagueRanking) makes row 1 for
        // the store and row 2 for the ranking.
        Table<OpenContentsDataTable_List>(OpenContentsDataTable_List.NAME,
            [.. types.Select((t, i) => (i + 1, (DataTableBase)new OpenContentsDataTable { SerialNo = i + 1, ContentsType = t, RaceCount = -1 }))]);
    }

    /// <summary>
    /// One shop is enough for the list to count as known, so the entry check sends no RequestShops.
    /// </summary>
    private static void ShopsKnown() => UserData.Instance.SetShopDatas([new Shop()]);

    /// <summary>
    /// Creates the scene and returns once its first page change is done. It also sets _scene, which
    /// Settle and Show use, so those two work only after this call.
    /// </summary>
    private LobbyScene Enter()
    {
        _scene = new SceneObject("Lobby").AddComponent<LobbyScene>();
        Frames(2);
        Settle();
        return _scene;
    }

    /// <summary>Runs frames until the lobby's page change in progress (if any) is done.</summary>
    private void Settle()
    {
        // The limit of 60 frames makes a page change that never ends fail the assertion below
        // instead of hanging the test.
        for (int i = 0; i < 60 && _scene.Hud.IsPageChanging; i++) Frames(1);
        Assert.False(_scene.Hud.IsPageChanging);
    }

    /// <summary>
    /// Returns only after the change is complete, so a packet delivered next arrives on the new
    /// page.
    /// </summary>
    private void Show(LobbyPageType page)
    {
        _scene.Hud.ChangePage(page);
        Settle();
    }

    /// <summary>
    /// Counts from the start of the test and not from the last step, so a repeated request raises
    /// the number from 1 to 2.
    /// </summary>
    private int SentOf<T>() => _sent.Count(p => p is T);

    private static bool Open<T>() where T : UIPopupBase => UIPopupManager.IsPopupOpen<T>();

    /// <summary>
    /// The ranking is closed in each case, so that step asks the server nothing and the queue can
    /// run to its end.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]  // the store is closed
    [InlineData(false, true, 0)]  // the shop list is known
    [InlineData(false, false, 1)] // asked once; the answer (a failure here) completes the check
    public void The_entry_check_waits_for_the_shop_list_only_when_it_needs_it(bool storeClosed, bool shopsKnown, int asked)
    {
        if (storeClosed) Closed(ContentsType.Store, ContentsType.LeagueRanking);
        else Closed(ContentsType.LeagueRanking);
        if (shopsKnown) ShopsKnown();

        var scene = Enter();

        Assert.Equal(asked, SentOf<RequestShops>());
        Assert.Equal(LobbyPageType.LobbyWorld, scene.Hud.CurPageType);
        if (asked > 0)
        {
            // While the answer is out the check is in progress and the HUD is blocked, which keeps
            // the player from acting on a shop list that is not there yet.
            Assert.Equal(EnterLobbyState.Progressing, scene.CheckedEnterLobbyState);
            Assert.True(scene.Hud.IsBlocked);
            scene.OnCheckEnterLobby(); // a second check while the answer is out asks nothing more
            Assert.Equal(1, SentOf<RequestShops>());
            // A refused request completes the check as well. Otherwise the HUD would stay blocked
            // after a failure.
            Deliver(new ResponseShops { ResponseCode = ResponseCode.InvalidRequest });
        }
        Assert.Equal(EnterLobbyState.Done, scene.CheckedEnterLobbyState);
        Assert.False(scene.Hud.IsBlocked);
        Assert.Equal(LobbySceneSequence.SequenceType.Max, scene.LobbySequence.CurrentSequence);
        Assert.False(scene.LobbySequence.IsRunning); // nothing to show: the queue ran through
    }

    /// <summary>
    /// The queue stops at the Mission step when the page is left: IsRunning is false but the step
    /// has not gone on to Max. Coming back opens no second notice for the same mission.
    /// </summary>
    [Fact]
    public void Leaving_the_world_page_closes_the_mission_notice_without_moving_on_and_it_never_shows_twice_per_scene()
    {
        Closed(ContentsType.LeagueRanking);
        ShopsKnown();
        // Row 7 gives the mission its text and goal. The notice refers to it through MissionSN 7
        // and is complete with 3 of 3.
        Table<MissionPoolDataTable_List>(MissionPoolDataTable_List.NAME, (7, new MissionPoolDataTable { SerialNo = 7, MissionCount = 3, MissionText = "Win 3 races" }));
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new MissionProgressNoticeData
        {
            NoticeType = NoticeType.Mission, SubType = (int)MissionGroupType.Daily, ContentsText = "Win 3 races", ProgressFinalValue = 3, MaxValue = 3,
            MissionData = new Mission { MissionSN = 7, Count = 3 },
        });

        var scene = Enter();
        Frames(2);
        Assert.True(Open<UIPopupMissionCompleteNotice>());
        Assert.Equal(LobbySceneSequence.SequenceType.Mission, scene.LobbySequence.CurrentSequence);

        Show(LobbyPageType.LobbyMenu);
        Frames(30);
        Assert.False(Open<UIPopupMissionCompleteNotice>());
        Assert.Equal(LobbySceneSequence.SequenceType.Mission, scene.LobbySequence.CurrentSequence);
        Assert.False(scene.LobbySequence.IsRunning);

        Show(LobbyPageType.LobbyWorld);
        Frames(2);
        Assert.False(Open<UIPopupMissionCompleteNotice>());
        Assert.False(scene.LobbySequence.IsRunning);
    }

    /// <summary>
    /// The showing time is counted from the last ResetTime, or from opening if there was none.
    /// </summary>
    [Fact]
    public void On_the_world_page_the_mission_notice_stays_the_seconds_its_view_sets()
    {
        Closed(ContentsType.LeagueRanking);
        ShopsKnown();
        Table<MissionPoolDataTable_List>(MissionPoolDataTable_List.NAME, (7, new MissionPoolDataTable { SerialNo = 7, MissionCount = 3, MissionText = "Win 3 races" }));
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new MissionProgressNoticeData
        {
            NoticeType = NoticeType.Mission, SubType = (int)MissionGroupType.Daily, ProgressFinalValue = 3, MaxValue = 3, MissionData = new Mission { MissionSN = 7, Count = 3 },
        });
        Enter();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMissionCompleteNotice>()!;
        Assert.True(popup.IsLettingPressesThrough); // it came by itself: a press already on its way reaches the lobby
        Assert.Equal(MissionTemplates.CompleteNoticeSeconds, popup._showingDurationTime);
        Seconds(MissionTemplates.CompleteNoticeSeconds - 0.5f);
        Assert.False(popup.IsLettingPressesThrough);
        Assert.True(Open<UIPopupMissionCompleteNotice>());
        popup.ResetTime(); // a claim restarts the time
        // More than the full time can have passed since opening by now, so the notice is still
        // open because of the restart. The 0.7 s below then ends 0.2 s past the restarted time,
        // and the frames after it let the popup close.
        Seconds(MissionTemplates.CompleteNoticeSeconds - 0.5f);
        Assert.True(Open<UIPopupMissionCompleteNotice>());
        Seconds(0.7f);
        Frames(30);
        Assert.False(Open<UIPopupMissionCompleteNotice>());
    }

    /// <summary>
    /// The callback is static and is cleared once it has run, so the second visit of the world page
    /// finds null and opens nothing.
    /// </summary>
    [Fact]
    public void A_retried_race_reopens_the_match_request_on_the_first_visit_of_the_world_page_only()
    {
        Closed(ContentsType.LeagueRanking);
        ShopsKnown();
        int opened = 0;
        // Set before Enter, because the first visit of the world page already calls it.
        Game.Lobby.Shell.UILobbyWorldPageView.EnterLobbyWorldCallback = () =>
        {
            opened++;
            UIPopupMatchRequest.Open(5, RaceType.Speed, RaceMatchType.Solo);
        };
        var scene = Enter();
        Assert.Equal(1, opened);
        Assert.True(Open<UIPopupMatchRequest>());
        Assert.Equal(EnterLobbyState.Begin, scene.CheckedEnterLobbyState); // the entry check waits for the next visit
        Show(LobbyPageType.LobbyMenu);
        Show(LobbyPageType.LobbyWorld);
        Assert.Equal(1, opened);
        Assert.Null(Game.Lobby.Shell.UILobbyWorldPageView.EnterLobbyWorldCallback);
    }

    /// <summary>
    /// Closing by the button lets the queue run on to Max, unlike leaving the page, which stops it
    /// at its current step.
    /// </summary>
    [Fact]
    public void Closing_a_notice_moves_the_queue_on()
    {
        Closed(ContentsType.LeagueRanking);
        ShopsKnown();
        var tier = new AchievementDataTable { SerialNo = 3, Category = AchievementCategory.RaceRecord, AchievementText = "First podium", AchievementCount = 1 };
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new AchievementProgressNoticeData
        {
            NoticeType = NoticeType.Achievement, ContentsText = "First podium", ProgressFinalValue = 1, MaxValue = 1,
            AchievementData = new Achievement { Category = AchievementCategory.RaceRecord, Count = 1 }, AchievementDataTable = tier,
        });
        var scene = Enter();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMissionCompleteNotice>()!;
        Assert.Single(popup.ComplateNoticeDatas);
        // The title of the first row shows that the achievement reached the list and its text was
        // taken over.
        Assert.Equal("First podium", ((UIMissionItemCellView)popup._listView._scroller!.ActiveCellViews[0])._title!.Text);

        popup.BtnBaseClose!.OnClick.Invoke();
        // The popup needs some frames to close, and the queue moves on after that.
        Frames(30);

        Assert.False(scene.LobbySequence.IsRunning);
        Assert.Equal(LobbySceneSequence.SequenceType.Max, scene.LobbySequence.CurrentSequence);
    }

    /// <summary>
    /// Makes one ranking entry. The account number decides whether it counts as the player, and the
    /// score decides the place.
    /// </summary>
    private static Ranker Ranked(long account, int score) => new() { Score = score, UserProfile = new UserProfile { AccountSN = account, Nickname = $"P{account}" } };

    /// <summary>
    /// The ranking is left open here, unlike in most tests of this class, so the queue sends
    /// RequestDailyRanking on each pass.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // the answer arrives after the world page was left
    public void A_rank_rise_shows_its_popup_unless_the_answer_comes_after_leaving_the_world_page(bool leaveFirst, bool shown)
    {
        ShopsKnown();
        var scene = Enter();
        Assert.Equal(1, SentOf<RequestDailyRanking>());
        // The player's 10 points are behind 50 and 30, which is third place and the base for the
        // later comparison.
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(Me, 10), Ranked(2002, 50), Ranked(3003, 30)], NextUpdateTime = _now, ExpiryTime = _now.AddHours(12) });
        Assert.False(Open<UIPopupDailyRankingChange>()); // first answer: nothing to compare with
        UserData.Instance.DailyRank.AddLeagueScore(50); // a race: 60 points, first place

        Show(LobbyPageType.LobbyMenu);
        Show(LobbyPageType.LobbyWorld); // the queue replays and asks again
        Assert.Equal(2, SentOf<RequestDailyRanking>());
        // Leaves while the second request is still open, so its answer finds the player on the
        // menu page.
        if (leaveFirst) Show(LobbyPageType.LobbyMenu);
        // 60 points against 50 and 30 is first place, up from third, which is the rise the popup
        // reports.
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(Me, 60), Ranked(2002, 50), Ranked(3003, 30)], NextUpdateTime = _now.AddMinutes(5), ExpiryTime = _now.AddHours(12) });
        Frames(2);

        Assert.Equal(shown, Open<UIPopupDailyRankingChange>());
    }

    /// <summary>
    /// A daily window between two times of day, within a date range that holds _now.
    /// </summary>
    private static HotTimeScheduleDataTable Bonus(int serial, string from, string to) =>
        new() { SerialNo = serial, StartDate = "2026-12-01", EndDate = "2027-01-31", StartTime = from, EndTime = to, RepeatType = RepeatType.Daily, HotTimeEventType = HotTimeEventType.LeagueBonus };

    /// <summary>
    /// 11:00 lies in the first window and 15:00 in the second. A popup shown in one window does not
    /// come again in it, but the next window brings its own.
    /// </summary>
    [Fact]
    public void Each_league_bonus_window_shows_its_popup_once()
    {
        Closed(ContentsType.LeagueRanking);
        ShopsKnown();
        Table<HotTimeScheduleDataTable_List>(HotTimeScheduleDataTable_List.NAME, (1, Bonus(1, "10:00:00", "12:00:00")), (2, Bonus(2, "14:00:00", "16:00:00")));
        var scene = Enter();
        Frames(2);
        // Returns 1 if the popup was open and 0 if not. It also closes the popup, so the next call
        // does not count the same one again.
        int Shown()
        {
            var popup = UIPopupManager.GetOpenPopup<UIPopupEventHotTime>();
            if (popup is null) return 0;
            popup.OkBtn!.OnClick.Invoke();
            Frames(30);
            return 1;
        }
        // Leaving the world page and returning makes the queue run again, which is when a popup
        // could come up once more.
        void Revisit()
        {
            Show(LobbyPageType.LobbyMenu);
            Show(LobbyPageType.LobbyWorld);
            Frames(2);
        }

        Assert.Equal(1, Shown());
        Revisit();
        Assert.Equal(0, Shown()); // same window
        _now = _now.AddHours(4); // 15:00, the second window
        Revisit();
        Assert.Equal(1, Shown());
        Revisit();
        Assert.Equal(0, Shown());
    }

    [Fact]
    public void The_time_attack_event_is_offered_whatever_the_players_league()
    {
        Closed(ContentsType.LeagueRanking);
        ShopsKnown();
        Table<HotTimeScheduleDataTable_List>(HotTimeScheduleDataTable_List.NAME, (1, new HotTimeScheduleDataTable
        {
            SerialNo = 1, StartDate = "2026-12-01", EndDate = "2027-01-31", StartTime = "10:00:00", EndTime = "12:00:00",
            RepeatType = RepeatType.Daily, HotTimeEventType = HotTimeEventType.TimeAttack,
        }));
        // A league limit the player is far below: the event's popup itself keeps its play button hidden.
        Table<ConstantDataTable_List>(ConstantDataTable_List.NAME, (168, new ConstantDataTable { SerialNo = 168, Key = "TimeAttackLeagueLimit", Value = 9 }));
        // Reads the constants from the table, so it has to follow the Table call.
        ConstantManager.Instance.Initialize();
        try
        {
            UserData.Instance.League.CurrentLeague = LeagueType.BronzeⅢ;
            Enter();
            Frames(2);
            Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupEventTimeAttack>());
        }
        finally
        {
            // The constants source is static. Clearing it even after a failed assertion keeps the
            // league limit of 9 out of other tests.
            GameConstants.Source = null;
        }
    }

    /// <summary>
    /// The room number alone leads to the room page. The shop list is unknown and the ranking is
    /// open, so an entry check would have sent requests: the count of 0 shows that it was skipped.
    /// </summary>
    [Fact]
    public void A_player_in_a_custom_race_room_goes_straight_to_the_room_page()
    {
        ContentsInstanceDataManager.CustomRaceRoom.RoomID = 77;
        var scene = Enter();

        Assert.Equal(LobbyPageType.CustomRace, scene.Hud.CurPageType);
        Assert.Equal(EnterLobbyState.None, scene.CheckedEnterLobbyState);
        Assert.Equal(0, SentOf<RequestShops>() + SentOf<RequestDailyRanking>());
    }

    /// <summary>
    /// With the constant at 5, a total of 4 races asks nothing and stores no key, which leaves the
    /// question for later. At 5 it is asked and the key is stored, and the second check finds that
    /// key and stays silent.
    /// </summary>
    [Fact]
    public void The_push_permission_is_asked_once_the_race_count_reaches_the_constant_and_never_again_once_answered()
    {
        Table<ConstantDataTable_List>(ConstantDataTable_List.NAME, (1, new ConstantDataTable { SerialNo = 1, Key = nameof(ConstantType.PushPermissionConditionValue), Value = 5 }));
        ConstantManager.Instance.Initialize();
        ThirdPartyManager.Instance.Initialize();
        var asked = 0;
        // From Android API level 33 on, posting notifications needs a permission granted at run
        // time.
        PlatformPermissions.SdkInt = 33;
        PlatformPermissions.GrantedSource.Set(_ => false);
        // Counts only requests for the notification permission and answers at once with a grant,
        // so the key is already stored when the check returns.
        PlatformPermissions.RequestHandler.Set((name, answer) => { if (name == PushNotificationsManager.POST_NOTIFICATIONS_PERMISSION) asked++; answer(true); });
        var key = GameOptionController.GetKey(GameOptionController.OptionType.PushPermission);
        var scene = Enter();
        UserData.Instance.AddCareerData(new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = 4 });
        scene.CheckCloudMessagingPermission();
        Assert.Equal((0, false), (asked, Settings.HasKey(key)));

        UserData.Instance.AddCareerData(new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = 5 });
        scene.CheckCloudMessagingPermission();
        scene.CheckCloudMessagingPermission();
        Assert.Equal((1, true), (asked, Settings.HasKey(key)));
    }
}

/*
 * Delivers lobby messages to the dispatcher and checks what they leave in UserData.Instance, which
 * events and callbacks they raise and, for the login, in which order. Each test sets up the
 * tables, stored lists or listeners it needs, calls Deliver and then reads the shared state.
 * Several tests deliver messages in sequence, where a later one must add to, keep or ignore what
 * an earlier one stored. Callbacks have to be registered before the answer they wait for.
 */
using Game.App;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;

namespace Game.Tests.ClientState;

public sealed class LobbyHandlerTests : ClientStateTest
{
    /// <summary>
    /// The payload is the same for every code, so the refusal test can show that its values are
    /// ignored and not just absent.
    /// </summary>
    private static ResponseLobbyConnection Login(ResponseCode code = ResponseCode.Success) => new()
    {
        ResponseCode = code,
        AccountSN = 77,
        SessionKey = 991,
        Nickname = "driver",
        IsNicknameChanged = true,
        FriendReject = true,
        AttendanceInfo = new AttendanceInfo { Count = 3 },
        UserInfo = new UserInfo { SelectedDriverItemSN = 5 },
    };

    [Fact]
    public void The_lobby_login_is_applied_in_its_order()
    {
        var steps = new List<string>();
        var user = UserData.Instance;
        // The text is built when the event fires, so it captures the state at that moment. It
        // expects the nickname flag to be False although the answer carries true: account, name
        // and session are set before the user info, the flag only after it.
        user.OnChangeUserInfo += () => steps.Add($"user info applied after account {user.AccountSN} and name {user.NickName}, session {user.SessionKey}, nickname flag {user.IsNicknameChanged}");
        // Replaces the sender so that each request is logged among the other steps, along with the
        // friend refusal setting. That setting must already be applied when the first request goes
        // out.
        ClientRequest.Sender.Set((packet, _) =>
        {
            steps.Add($"request {packet.GetPacketID()} with refusal {user.Friend.rejectRequsting}");
            return true;
        });
        // Runs as the last step, so a caller waiting for the login finds attendance, party and
        // connection state ready to use.
        Wrapper.RegisterResponseCallBack(6001, p => steps.Add(
            $"success {((ResponseLobbyConnection)p!).AccountSN}: attendance {user.Mission.Attendance?.Count}, party {ContentsInstanceDataManager.Party.IsInitialized}, connected {GameManager.isServerConnected}"), null);

        Deliver(Login());

        Assert.Equal(
        [
            "user info applied after account 77 and name driver, session 991, nickname flag False",
            "request 5031 with refusal True",
            "request 5051 with refusal True",
            "success 77: attendance 3, party True, connected True",
        ], steps);
        Assert.Equal(5, user.UserInfo.SelectedDriverItemSN);
        Assert.True(user.IsNicknameChanged);
        Assert.Equal("77", UserLeague.AccountSN);
    }

    [Fact]
    public void A_refused_lobby_login_applies_nothing_and_reaches_the_failure_side_with_its_code()
    {
        object? failure = null;
        var succeeded = false;
        // Starts as true so that the False asserted at the end can only come from the refused
        // login.
        GameManager.isServerConnected = true;
        Wrapper.RegisterResponseCallBack(6001, _ => succeeded = true, p => failure = p);

        Deliver(Login(ResponseCode.DuplicatedNickname));

        Assert.Equal(ResponseCode.DuplicatedNickname, failure);
        Assert.False(succeeded);
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.Equal(0, UserData.Instance.SessionKey);
        Assert.Empty(Sent);
        Assert.False(GameManager.isServerConnected);
    }

    [Fact]
    public void Wallet_and_item_pushes_raise_their_events_once()
    {
        Items(Item(100, ItemType.Decal), Item(101, ItemType.Tire, ItemStockType.Single), Item(5, ItemType.SpinToken));
        var user = UserData.Instance;
        user.UserInfo = new UserInfo();
        int currency = 0, inventory = 0;
        user.Currency.OnChangeCurrency += () => currency++;
        user.Inventory.OnChangeInventory += () => inventory++;

        Deliver(new NotifyCurrency { SC = 100, FreeHC = 5, PaidHC = 7 });
        // Item 101 has stock type Single, so its count of 9 is held as 1, while item 100 keeps its
        // 4. Two changed items raise one event.
        Deliver(new NotifyInventory { Inventory = new Dictionary<int, int> { [100] = 4, [101] = 9 } });
        // A push without items raises no event, which is why the inventory count stays at 1.
        Deliver(new NotifyInventory());

        Assert.Equal(1, currency);
        Assert.Equal(1, inventory);
        Assert.Equal((4, 1), (user.Inventory.GetItemCount(100), user.Inventory.GetItemCount(101)));
        // HC is the free and paid amounts together, 5 + 7 = 12; the 100 SC is separate.
        Assert.Equal(12, user.Currency.HC);
    }

    [Fact]
    public void Shop_answers_update_held_shops_add_renewed_ones_and_leave_unknown_purchases()
    {
        var user = UserData.Instance;
        var calls = 0;
        // Registered once for two purchase answers. The asserted count of 1 shows that the
        // callback does not run for both.
        Wrapper.RegisterResponseCallBack(6005, _ => calls++, null);
        Deliver(new ResponseShopItemPurchase { ShopID = 9, ProductSN = 1, PurchaseCount = 2 });
        // The renewal is what creates shop 9, so the purchase answer after it has a shop to record
        // its count of 2 in.
        Deliver(new ResponseShopRenewal { ShopID = 9, PoolID = 4, RenewalCount = 1 });
        Deliver(new ResponseShopItemPurchase { ShopID = 9, ProductSN = 1, PurchaseCount = 2 });

        Assert.Equal(1, calls);
        Assert.True(user.TryGetShopData(9, out var shop));
        Assert.Equal((4, 1, 2), (shop!.PoolId, shop.RenewalCount, shop.ProductPurchaseCount[1]));
    }

    [Fact]
    public void Mail_counts_follow_their_answers_and_receiving_all_clears_the_unreceived()
    {
        var user = UserData.Instance;
        Deliver(new NotifyMailCount { TotalCount = 5, UnreceiveMailCount = 3 });
        Assert.Equal((5, 3), user.MailCount);
        // The answer carries only a total, and the unreceived count drops from 3 to 0 without
        // being sent.
        Deliver(new ResponseMailRecvAll { TotalCount = 5 });
        Assert.Equal((5, 0), user.MailCount);
    }

    [Fact]
    public void The_career_notice_loads_the_careers_and_the_history_answer_adds_to_them()
    {
        var user = UserData.Instance;
        Deliver(new NotifyHistory { Careers = [new Career { CareerType = CareerType.TotalRaceCount, Value = 4 }] });
        // Carries a different career type from the notice. The 4 races must still be readable
        // afterwards, so the answer merges into the held careers and does not replace them.
        Deliver(new ResponseHistory { Careers = [new Career { CareerType = CareerType.FirstPlaceCount, Value = 1 }] });

        Assert.True(user.InitializedCareerData);
        Assert.Equal(4, user.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total));
        Assert.Equal(1, user.GetCareerValue(CareerType.FirstPlaceCount, PeriodType.Total));
    }

    /// <summary>
    /// The same push takes one of two routes depending on the current scene, and each case also
    /// checks that the other route stayed empty.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Game, 1, 0)]
    [InlineData(SceneType.Lobby, 0, 1)]
    public void A_mission_push_is_kept_for_the_results_in_a_race_and_goes_to_the_notice_popup_in_the_lobby(SceneType scene, int kept, int shown)
    {
        Table<Game.DataTables.MissionPoolDataTable_List>(Game.DataTables.MissionPoolDataTable_List.NAME,
            (40, new Game.DataTables.MissionPoolDataTable { SerialNo = 40, MissionCount = 5, MissionText = "Mission_40" }));
        UserData.Instance.Mission.UpdateMissionData(new ResponseMissions { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 40, Count = 1 }] } });
        // Must come before the push, because the current scene decides where the push goes.
        HudScene.Enter(scene, keepAcrossScenes: true);
        Deliver(new NotifyMissionUpdate { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 40, Count = 3 }] } });

        Assert.Equal(kept, ContentsInstanceDataManager.ProgressNoticeDatas.Values.Count);
        Assert.Equal(shown, Game.Lobby.Progression.UIPopupProgressNotice.Param.DataList.Count);
        Assert.Equal(1, UserData.Instance.Mission.GetMissionList(MissionGroupType.Daily)![0].Count); // stored lists wait for the next list answer
    }

    [Fact]
    public void Progress_pushes_store_nothing_so_a_claimed_mission_or_step_stays_claimed()
    {
        Table<Game.DataTables.MissionPoolDataTable_List>(Game.DataTables.MissionPoolDataTable_List.NAME,
            (40, new Game.DataTables.MissionPoolDataTable { SerialNo = 40, MissionCount = 5, MissionText = "Mission_40" }));
        var mission = UserData.Instance.Mission;
        mission.UpdateMissionData(new ResponseMissions { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 40, Count = 5, RewardTaken = true }] } });
        mission.SetAchievements(new() { [AchievementCategory.RaceDetail] = [new Achievement { Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, Count = 9, TakenAchievementSN = 11 }] });

        // The pushed mission does not carry RewardTaken. If it replaced the stored one, the
        // claimed mission would look complete and unclaimed, and HasCompletedMission would return
        // true.
        Deliver(new NotifyMissionUpdate { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 40, Count = 6 }] } });
        // Likewise carries no TakenAchievementSN, so storing it would lose the 11 that marks the
        // last claimed step.
        Deliver(new NotifyAchievementUpdate { Achievements = { [AchievementCategory.RaceDetail] = [new Achievement { Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, Count = 30 }] } });

        var stored = mission.GetMissionList(MissionGroupType.Daily)![0];
        Assert.Equal((5, true), (stored.Count, stored.RewardTaken));
        Assert.False(mission.HasCompletedMission());
        var row = new Game.DataTables.AchievementDataTable { SerialNo = 11, Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount };
        Assert.True(mission.TryGetAchievementByTable(row, out var line));
        Assert.Equal((9, 11), (line!.Count, line.TakenAchievementSN));
    }

    [Theory]
    [InlineData(new ushort[] { 11, 12 }, 12)]
    [InlineData(new ushort[] { 12, 11 }, 11)] // the answer's order stands, not the highest serial
    [InlineData(new ushort[] { 99, 12 }, 12)] // a serial without a row changes nothing
    public void Taking_all_achievements_marks_each_line_in_the_answers_order(ushort[] serials, int taken)
    {
        Table<Game.DataTables.AchievementDataTable_List>(Game.DataTables.AchievementDataTable_List.NAME,
            (11, new Game.DataTables.AchievementDataTable { SerialNo = 11, Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, AchievementCount = 5 }),
            (12, new Game.DataTables.AchievementDataTable { SerialNo = 12, Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, AchievementCount = 20 }));
        var mission = UserData.Instance.Mission;
        mission.SetAchievements(new() { [AchievementCategory.RaceDetail] = [new Achievement { Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, Count = 30, TakenAchievementSN = 10 }] });
        var answered = false;
        // Registers the callback, so it must run before the answer is delivered.
        mission.TakeAllAchievement(() => answered = true);

        // Each serial with a table row overwrites the taken step in turn, starting from 10: 11
        // then 12 ends at 12, and 12 then 11 ends at 11. An unknown serial such as 99 is skipped
        // and does not stop the ones after it.
        Deliver(new ResponseAchievementTakeAll { TakenAchievementSNs = [.. serials] });

        Assert.True(answered);
        // Rows 11 and 12 are steps of one line with the same category and type, so row 11 finds
        // that line even when the step taken is 12.
        var row = new Game.DataTables.AchievementDataTable { SerialNo = 11, Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount };
        Assert.True(mission.TryGetAchievementByTable(row, out var line));
        Assert.Equal(taken, line!.TakenAchievementSN);
    }
}

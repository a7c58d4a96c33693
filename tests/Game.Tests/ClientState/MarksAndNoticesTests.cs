/*
 * Checks what the client remembers and announces for a player: "new" marks, inventory counts, the
 * attendance reset, and notices about achievements, missions and league points. The code under
 * test keeps its state in static places (UserData.Instance, FirstDataManager, Engine.Settings,
 * GameConstants), so a test first puts in its table rows and account data, then calls the code,
 * then reads the result back. The order matters for marks, because the account number is part of
 * their settings keys and has to be set before FirstDataManager.Initialize(). Progress notices
 * likewise compare an incoming packet with the values already stored for the player.
 */
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

public sealed class MarksAndNoticesTests : ClientStateTest
{
    /// <summary>
    /// An entry goes from added to released, and a released one stays Done when it is added again.
    /// Only Remove forgets it, so that the next Add counts as a fresh gain.
    /// </summary>
    [Fact]
    public void Marks_become_new_once_survive_a_reload_as_announced_and_start_again_for_the_next_account()
    {
        var set = new NewData();
        set.Add(7);
        set.Release(7);
        set.Add(7);
        Assert.Equal(NewState.Done, set.IsNew(7));
        set.Remove(7);
        set.Add(7);
        Assert.Equal(NewState.GainItem, set.IsNew(7));
        set.Add(8);
        set.Release(8);

        // The saved form tells released marks from open ones but not fresh from announced: 7 goes
        // in as GainItem and comes back as CheckItem, while 8 stays Done.
        var reloaded = new NewData();
        reloaded.Deserialize(set.Serialize());
        Assert.Equal((NewState.CheckItem, NewState.Done), (reloaded.IsNew(7), reloaded.IsNew(8)));
        // A rebuild whose filter keeps every entry changes nothing, so it must not leave the set
        // dirty.
        reloaded.Rebuild(_ => true);
        Assert.False(reloaded.IsDirty);
        reloaded.Remove(7);
        reloaded.Remove(8);
        Assert.Equal(string.Empty, reloaded.Serialize());

        // Unreadable saved text gives a set without marks instead of an exception.
        var broken = new NewData();
        broken.Deserialize("{not json");
        Assert.False(broken.HasNew);
    }

    [Fact]
    public void Mark_keys_and_first_time_flags()
    {
        // The account number enters the keys of NewUserDataType and ItemType marks only.
        // FirstDataType keys lack it, so accounts on one device share those flags.
        UserData.Instance.AccountSN = 12345;
        Assert.Equal("FIRST_DATA_Client_HowToPlay", FirstDataManager.GetKey(FirstDataType.Client_HowToPlay));
        Assert.Equal("FIRST_DATA_12345_Player_Friends", FirstDataManager.GetKey(NewUserDataType.Player_Friends));
        Assert.Equal("FIRST_DATA_12345_Vehicle", FirstDataManager.GetKey(ItemType.Vehicle));
        // The stored text decides, not the presence of the key: "false" still reads as a first
        // time, and "True" ends it.
        FirstDataManager.SetPrefsData(FirstDataType.Client_HowToPlay, "false");
        Assert.True(FirstDataManager.IsFirstTime(FirstDataType.Client_HowToPlay));
        FirstDataManager.SetPrefsData(FirstDataType.Client_HowToPlay, "True");
        Assert.False(FirstDataManager.IsFirstTime(FirstDataType.Client_HowToPlay));
    }

    [Fact]
    public void Another_account_logging_in_next_sees_none_of_the_first_accounts_marks()
    {
        var user = UserData.Instance;
        user.AccountSN = 1;
        FirstDataManager.Initialize();
        FirstDataManager.AddNewData(ItemType.Vehicle, 1001);
        user.Clear();

        user.AccountSN = 2;
        FirstDataManager.Initialize();

        // The second account sees no mark, yet the first one's is still stored under its own key.
        // Clearing the user must neither delete that entry nor copy it to a key of account 2.
        Assert.False(FirstDataManager.HasNewData(ItemType.Vehicle));
        Assert.Equal("{\"1001\":true}", Engine.Settings.GetString("FIRST_DATA_1_Vehicle"));
        Assert.False(Engine.Settings.HasKey("FIRST_DATA_2_Vehicle"));
    }

    [Fact]
    public void Inventory_counts_and_their_marks()
    {
        Items(Item(20, ItemType.Decal), Item(23, ItemType.Tire), Item(29, ItemType.TuningMaterial));
        UserData.Instance.AccountSN = 3;
        FirstDataManager.Initialize();
        var inventory = UserData.Instance.Inventory;

        // The item's own IsNew flag is separate from the mark in FirstDataManager: releasing the
        // mark and then lowering the count from 3 to 2 leaves the flag set.
        inventory.SetInventory(29, 3, false);
        Assert.True(inventory.TryGetItem(29, out var item) && item!.IsNew);
        FirstDataManager.ReleaseNewData(ItemType.TuningMaterial, 29);
        inventory.SetInventory(29, 2, false);
        Assert.True(item!.IsNew);
        inventory.SetInventory(29, 5, false);
        // Counts stop at zero: 5 - 9 gives 0, not -4. Item 77 has no table row, so its change
        // creates no entry.
        inventory.ApplyItemCountToBeChanged(29, -9);
        inventory.ApplyItemCountToBeChanged(77, 1);
        inventory.SetInventory(20, 0, false);
        inventory.SetInventory(23, 1, false);

        Assert.Equal(0, inventory.GetItemCount(29));
        Assert.False(inventory.HasItem(29));
        Assert.False(inventory.TryGetItem(77, out _));
        // Serial 0 is enough for whatever amount is asked, while an unknown item is not enough
        // even for an amount of 0.
        Assert.True(inventory.IsEnoughItem(0, 5));
        Assert.False(inventory.IsEnoughItem(78, 0));
        // The decal is listed although its count is 0; the tire is left out although one is held.
        Assert.Equal([20], inventory.GetDecoList());
        inventory.ReleaseNew();
        Assert.False(inventory.HasNewStockItem());
        Assert.False(item.IsNew);
    }

    [Theory]
    [InlineData(3, 2, 5, true)]    // taken before the reset hour: that day's reset has passed
    [InlineData(3, 2, 4, false)]   // exactly at the reset moment: not yet
    [InlineData(5, 2, 5, false)]   // taken after the reset hour: the next day's reset
    [InlineData(5, 3, 5, true)]
    public void Attendance_opens_at_the_reset_after_the_last_reward(int takenHour, int nowDay, int nowHour, bool open)
    {
        // Puts the reset hour at 04:00. A reward taken at 03:00 on the 2nd waits for 04:00 that
        // day, one taken at 05:00 for 04:00 on the 3rd. The comparison is strict, so 04:00 itself
        // is still closed.
        GameConstants.Source = name => name == GameConstants.ResetTime ? 4 : 0;
        var mission = UserData.Instance.Mission;
        mission.Attendance = new AttendanceInfo { RewardTime = new DateTime(2030, 1, 2, takenHour, 0, 0, DateTimeKind.Utc) };
        var now = new DateTime(2030, 1, nowDay, 0, 0, 0, DateTimeKind.Utc).AddHours(nowHour);
        Assert.Equal(open, mission.HasAttendanceReward(now));
        // The source is static and would otherwise carry over into later tests.
        GameConstants.Source = null;
    }

    [Theory]
    [InlineData(7, 10)]
    [InlineData(0, 5)]
    [InlineData(25, 20)] // beyond the last tier: the last tier
    public void An_achievement_notice_takes_the_first_tier_reaching_the_count(int count, int tier)
    {
        // The tiers stand in the table as 20, 5, 10, so taking the first tier that reaches the
        // count depends on ordering by AchievementCount, not by serial. A stored count of 7
        // becomes 8 and gives tier 10; 25 becomes 26, which no tier reaches, and gives 20.
        Table<AchievementDataTable_List>(AchievementDataTable_List.NAME,
            (1, new AchievementDataTable { SerialNo = 1, Category = AchievementCategory.RaceRecord, AchievementCount = 20, AchievementText = "Ach_20" }),
            (2, new AchievementDataTable { SerialNo = 2, Category = AchievementCategory.RaceRecord, AchievementCount = 5, AchievementText = "Ach_5" }),
            (3, new AchievementDataTable { SerialNo = 3, Category = AchievementCategory.RaceRecord, AchievementCount = 10, AchievementText = "Ach_10" }));
        // The stored count has to be there before the notice is built, since it becomes
        // ProgressOriginValue.
        UserData.Instance.Mission.SetAchievements(new() { [AchievementCategory.RaceRecord] = [new Achievement { Category = AchievementCategory.RaceRecord, Count = count }] });

        Assert.True(ProgressNotice.TryGetProgressNoticeDatas(new NotifyAchievementUpdate
        {
            Achievements = { [AchievementCategory.RaceRecord] = [new Achievement { Category = AchievementCategory.RaceRecord, Count = count + 1 }] },
        }, out var list));

        var notice = Assert.IsType<AchievementProgressNoticeData>(Assert.Single(list!));
        // The text comes from the lowest tier, "Ach_5", whichever tier supplies the maximum.
        Assert.Equal((tier, count, "Ach_5"), (notice.MaxValue, notice.ProgressOriginValue, notice.ContentsText));
    }

    [Fact]
    public void A_mission_seen_first_has_origin_zero_and_a_race_pass_group_unknown_to_the_player_gives_nothing()
    {
        Table<MissionPoolDataTable_List>(MissionPoolDataTable_List.NAME, (40, new MissionPoolDataTable { SerialNo = 40, MissionCount = 5 }));
        // The player knows mission 41 only, so the update for 40 finds no earlier count and starts
        // from 0.
        UserData.Instance.Mission.UpdateMissionData(new ResponseMissions { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 41 }] } });

        Assert.True(ProgressNotice.TryGetProgressNoticeDatas(new NotifyMissionUpdate { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 40, Count = 2 }] } }, out var missions));
        Assert.Equal(0, missions![0].ProgressOriginValue);
        // Row 40 exists in the mission table, but the player holds no Season group, so there is
        // nothing to compare with and no notice.
        Assert.False(ProgressNotice.TryGetProgressNoticeDatas(new NotifyRacepassUpdate { Challenges = { [MissionGroupType.Season] = new() { [false] = [new RacepassChallenge { ChallengeSN = 40 }] } } }, out _));
        Assert.False(ProgressNotice.TryGetProgressNoticeDatas(new NotifyMissionUpdate(), out var none));
        Assert.Null(none);
        // Building the lists leaves the shared notice container untouched.
        Assert.Null(ContentsInstanceDataManager.ProgressNoticeDatas.ComplateValues);
    }

    /// <summary>
    /// Both ends of the range count: from 90 with a gain of 30, rewards at 90 and at 120 are
    /// noticed and 121 is not. With 100 and 110 both passed, only 100 is announced. A loss from 90
    /// to 80 passes 85 without a notice.
    /// </summary>
    [Theory]
    [InlineData(90, 30, new[] { 100, 110 }, 100)]
    [InlineData(90, 30, new[] { 90 }, 90)]
    [InlineData(90, 30, new[] { 120 }, 120)]
    [InlineData(90, 30, new[] { 121 }, null)]
    [InlineData(90, -10, new[] { 85 }, null)]
    public void The_league_notice_takes_the_first_reward_in_the_points_passed(int score, int gain, int[] rewardPoints, int? noticed)
    {
        // RewardCount repeats the points, so the number asserted below tells which row was chosen.
        Table<LeaguePointRewardDataTable_List>(LeaguePointRewardDataTable_List.NAME,
            rewardPoints.Select((p, i) => (i + 1, (DataTableBase)new LeaguePointRewardDataTable { SerialNo = i + 1, LeaguePopint = p, RewardCount = p })).ToArray());
        UserData.Instance.League.LeagueScore = score;
        var container = new ProgressNoticeDataContainer();

        container.AddLeagueProgressDatas(gain);

        Assert.Equal(noticed, container.Values.SingleOrDefault()?.RewardCount);
        // The score change is recorded even when no reward is noticed, as with 90, -10 and 80.
        Assert.Equal((score, gain, score + gain), (container.LeagueRewardData.SourceScore, container.LeagueRewardData.GainScore, container.LeagueRewardData.DestScore));
    }
}

/*
 * Covers the race pass, the blueprint chain, the connected-seconds counter, the online flag and
 * the unlocking of profile images. Each test fills the data tables it needs, delivers server
 * packets, and then reads the models held by UserData.Instance. Tables come first because the
 * handlers look up their rows while a packet is processed. The blueprint tests also depend on the
 * test clock Now and on the reset hour, since a blueprint's state is worked out from the time at
 * which it is updated.
 */
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

public sealed class RacePassBluePrintTests : SocialTest
{
    private static UserRacePass Pass => UserData.Instance.RacePass;

    private static UserBluePrint Chain => UserData.Instance.BluePrint;

    /// <summary>
    /// Links the tables the way the pass follows them: season to schedule row, to pass 3, to reward
    /// group 8. Season(1, 10, 20, 30) gives levels 1 to 3 at 10, 20 and 30 tickets. Row 99 belongs
    /// to group 9 and must never show up among the rewards.
    /// </summary>
    private void Season(int season, params int[] ticketCounts)
    {
        Table<RacepassScheduleDataTable_List>(RacepassScheduleDataTable_List.NAME, (season, new RacepassScheduleDataTable { SerialNo = season, RacepassID = 3 }));
        Table<RacepassDataTable_List>(RacepassDataTable_List.NAME, (3, new RacepassDataTable { SerialNo = 3, RewordGroup = 8, TicketPurchaseAdCount = 2 }));
        Table<RacepassRewardDataTable_List>(RacepassRewardDataTable_List.NAME,
            [.. ticketCounts.Select((count, i) => (i + 1, (DataTableBase)new RacepassRewardDataTable { SerialNo = i + 1, GroupId = 8, Level = (byte)(i + 1), TicketCount = count })),
             (99, new RacepassRewardDataTable { SerialNo = 99, GroupId = 9, Level = 1, TicketCount = 1 })]);
    }

    /// <summary>
    /// With 15 tickets the next goal is the row at 20. At 45 no row lies above, so the last one,
    /// 30, stays current.
    /// </summary>
    [Theory]
    [InlineData(15, 20)]
    [InlineData(30, 30)]
    [InlineData(45, 30)]
    public void The_current_reward_row_is_the_first_above_the_tickets(int tickets, int rowTickets)
    {
        Season(1, 10, 20, 30);
        Deliver(new NotifyRacepass { SeasonID = 1, TicketAmount = tickets });
        // Three rows and not four: the row of group 9 was filtered out.
        Assert.Equal(3, Pass.Rewards.Count);
        Assert.Equal(rowTickets, Pass.GetCurrnetReward()!.TicketCount);
        Assert.True(Pass.IsInitialized && Pass.HasAdTicket());
    }

    [Fact]
    public void Reward_flags_pad_and_the_gold_track_needs_the_gold_pass()
    {
        Season(1, 10, 20, 30, 40);
        Deliver(new NotifyRacepass { SeasonID = 1, TicketAmount = 35, NormalRewards = [true, true, true], GoldRewards = [true] });
        Assert.True(Pass.HasRewrad());
        // The packet marks the first gold reward as taken, but the gold pass is not active, so it
        // does not read as received.
        Assert.False(Pass.IsReceivedReward(1, true));
        // Levels count from 1 and flags from 0. Level 5 sets index 4, and the list of three is
        // first extended with false for level 4.
        Pass.ReceiveReward(5, false);
        Assert.Equal([true, true, true, false, true], Pass.NormalRewards);
    }

    [Fact]
    public void Each_request_answers_its_own_caller_and_a_season_beyond_16_bits_is_not_sent()
    {
        Season(1, 10);
        Deliver(new NotifyRacepass { SeasonID = 1 });
        var answers = new List<string>();
        // Two requests are open together and are answered in the reverse order. Each answer must
        // find its own callback, not the one registered last.
        Pass.RequestGoldpassActivate(ok => answers.Add("gold " + ok));
        Pass.RequestChallenges(() => answers.Add("challenges"));
        Deliver(new ResponseRacepassChallenges { ResponseCode = ResponseCode.DBError });
        Deliver(new ResponseRacepassGoldpassActivate());
        // The failed challenges answer shows its code in a popup and does not call back, since
        // that callback has no way to report a failure.
        Assert.Equal(["gold True"], answers);
        Assert.True(Pass.GoldpassActivation);
        Assert.Contains("DBError", PopupTexts);

        Pass.RequestRewardTake(2, true, ok => answers.Add("take " + ok));
        Deliver(new ResponseRacepassRewardTake { ResponseCode = ResponseCode.InvalidRequest });
        Assert.Equal("take False", answers[^1]);
        Pass.RequestRewardTake(2, true, ok => answers.Add("take " + ok));
        Deliver(new ResponseRacepassRewardTake { IsGoldpassReward = true, Level = 2 });
        // Reads as received because the answer marked level 2 and the gold pass was activated
        // earlier in this test.
        Assert.True(Pass.IsReceivedReward(2, true));

        // 70000 is more than 16 bits can hold (at most 65535). The purchase is therefore not sent,
        // and its caller hears false at once instead of waiting for an answer that cannot come.
        Deliver(new NotifyRacepass { SeasonID = 70000 });
        var sent = Sent.Count;
        Pass.RequestTicketPurchase(ok => answers.Add("ticket " + ok));
        Assert.Equal(("ticket False", sent), (answers[^1], Sent.Count));
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("season 70000 does not fit", StringComparison.Ordinal));
    }

    [Fact]
    public void Challenge_takes_mark_the_named_challenges()
    {
        // Challenge 7 is complete at 3. Challenge 8 has no row here but can still be marked as
        // taken further down.
        Table<MissionPoolDataTable_List>(MissionPoolDataTable_List.NAME, (7, new MissionPoolDataTable { SerialNo = 7, MissionCount = 3 }));
        Pass.RequestChallenges(null);
        var group = new RacepassChallengeGroup { NormalChallenges = [new() { ChallengeSN = 7, Count = 3 }, new() { ChallengeSN = 8 }], GoldChallenges = [new() { ChallengeSN = 7, Count = 5 }] };
        Deliver(new ResponseRacepassChallenges { RacepassChallengeGroups = new() { [MissionGroupType.Daily] = group } });
        Assert.True(Pass.HasChallengeReward(MissionGroupType.Daily));
        Pass.RequestChallengeTake(MissionGroupType.Daily, 7, false, null);
        Deliver(new ResponseRacepassChallengeTake { ChallengeSN = 7 });
        // The gold challenge 7 stands at 5 of 3 and is untaken, yet it does not count as a reward
        // while no gold pass is active.
        Assert.False(Pass.HasChallengeReward(MissionGroupType.Daily));
        Pass.RequestChallengeTakeAll(MissionGroupType.Daily, null);
        // The keys of TakenSNs choose the track: true for gold, false for normal. Serial 7 exists
        // on both, so the serial alone would be ambiguous.
        Deliver(new ResponseRacepassChallengeTakeAll { ChallengeGroupType = MissionGroupType.Daily, TakenSNs = new() { [true] = [7], [false] = [8] } });
        Assert.True(group.GoldChallenges[0].RewardTaken && group.NormalChallenges[1].RewardTaken);
    }

    // ---- blueprints ------------------------------------------------------------------------------------------

    private static void Rows(params byte[] counts) =>
        Table<BluePrintRewardDataTable_List>(BluePrintRewardDataTable_List.NAME,
            [.. counts.Select((count, i) => (i + 1, (DataTableBase)new BluePrintRewardDataTable { SerialNo = i + 1, MissionCount = count }))]);

    /// <summary>
    /// An end at 04:59 opens the next blueprint at 05:00 the same day. An end at exactly 05:00 has
    /// missed that reset and waits until 05:00 the next day.
    /// </summary>
    [Theory]
    [InlineData(4, 59, 0)]
    [InlineData(5, 0, 1)]
    public void The_next_blueprint_starts_at_the_reset_hour_after_the_latest_end(int hour, int minute, int days)
    {
        UserBluePrint.ResetHourSource.Set(() => 5);
        var end = new DateTime(2026, 12, 28, hour, minute, 0, DateTimeKind.Utc);
        Rows(3, 3, 3);
        // The clock has to be set before the packet, because the states are derived from it on
        // arrival.
        Now = end;
        Deliver(new NotifyBluePrint { BluePrintEndTime = end, BluePrint = [new() { RewardTaken = true, Count = 3 }, new() { Count = 0 }, new()] });

        // A taken reward closes the first entry, the first one still open becomes current and
        // waits for its start, and those behind it stay locked.
        Assert.Equal([UserBluePrint.ProgressState.Complicated, UserBluePrint.ProgressState.WaitUntilStart, UserBluePrint.ProgressState.Locked], Chain.BluePrintDatas.Select(d => d.State));
        Assert.Same(Chain.BluePrintDatas[1], Chain.CurrentBluePrintData);
        Assert.False(Chain.IsEnableNextBluePrintAndOutRemainTime(out var begin, out _));
        Assert.Equal(end.Date.AddDays(days).AddHours(5), begin);
        // The start itself is included: one second earlier the blueprint still waits, at begin it
        // is in progress. The state changes only when UpdateCurrentBluePrintData() runs, not by
        // the clock alone.
        Now = begin.AddSeconds(-1);
        Chain.UpdateCurrentBluePrintData();
        Assert.Equal(UserBluePrint.ProgressState.WaitUntilStart, Chain.CurrentBluePrintData!.State);
        Now = begin;
        Chain.UpdateCurrentBluePrintData();
        Assert.Equal(UserBluePrint.ProgressState.Progressing, Chain.CurrentBluePrintData!.State);
    }

    [Fact]
    public void Counting_races_completes_a_blueprint_once_and_its_reward_moves_the_chain_on()
    {
        Rows(3, 2);
        // One race short of the first row's 3, so the next count completes it, returns true and
        // stamps the end time with Now. A further count returns false and changes nothing.
        Deliver(new ResponseBluePrint { BluePrint = [new() { Count = 2 }, new()] });
        Assert.True(Chain.SetCountingBluePrint());
        Assert.Equal(Now, Chain.BluePrintLatastEndTime);
        Assert.False(Chain.SetCountingBluePrint());
        Assert.True(Chain.IsReceivableReward && Chain.HasRewardBluePrint(0));

        Deliver(new ResponseBluePrintReward { BluePrintIndex = 0 });
        Assert.Same(Chain.BluePrintDatas[1], Chain.CurrentBluePrintData);
        // The first blueprint ended at the current moment, so the second becomes current but still
        // waits for its reset.
        Assert.Equal(UserBluePrint.ProgressState.WaitUntilStart, Chain.CurrentBluePrintData!.State);
        // With two blueprints, index 9 is out of range; it is logged and skipped instead of
        // throwing.
        Deliver(new ResponseBluePrintReward { BluePrintIndex = 9 });
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("unknown blueprint 9", StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_reminder_is_pending_while_the_blueprint_is_open_and_cancelled_once_it_completes()
    {
        Rows(3);
        Table<LocalNotificationsDataTable_List>(LocalNotificationsDataTable_List.NAME,
            (1, new LocalNotificationsDataTable { SerialNo = 1, ChannelId = LocalPushChannelId.BluePrint_Progress, TitleKey = "t", ContentsText = "c", LocalPushFireType = LocalPushFireType.RemainTime, TimeAddMinutes = 60 }));
        // Comes after the table row and before the packet, so the reminder's row and the device
        // are both ready when the blueprint opens.
        ThirdPartyManager.Instance.Initialize();
        var device = PushNotificationsManager.Device;
        // At 2 of 3 the blueprint is open, which schedules the reminder. The next race completes
        // it, and the pending reminder has to go.
        Deliver(new ResponseBluePrint { BluePrint = [new() { Count = 2 }] });
        Assert.Equal(["BluePrint_Progress"], device.Scheduled.Select(n => n.ChannelId));
        Assert.True(Chain.SetCountingBluePrint());
        Assert.Empty(device.Scheduled);
    }

    // ---- connection ------------------------------------------------------------------------------------------

    [Fact]
    public void Connected_seconds_count_from_the_lobby_connection_until_the_return_to_login()
    {
        var runtime = Runtime;
        var mission = UserData.Instance.Mission;
        Deliver(new ResponseLobbyConnection { AccountSN = 4, UserInfo = new() });
        Assert.True(mission.IsCountingConnectTime);
        // 35 frames of 0.1 s make 3.5 seconds. The range leaves room for where the whole seconds
        // fall.
        runtime.RunFrames(35, 0.1f);
        Assert.InRange(mission.GetConnectRewardSec().Elapsed, 3, 4);
        // Connecting again while the counter runs must not start a second one, or the single
        // Clear() would leave it counting.
        Deliver(new ResponseLobbyConnection { AccountSN = 4, UserInfo = new() });
        UserData.Instance.Clear();
        Assert.False(mission.IsCountingConnectTime);
        runtime.RunFrames(20, 0.1f);
        // Two more seconds of frames add nothing, and the earlier seconds are gone as well.
        Assert.Equal(0, mission.GetConnectRewardSec().Elapsed);
    }

    [Fact]
    public void A_resumed_lobby_connection_is_online_again_and_a_refused_one_is_not()
    {
        // Starts offline, so the refusal has to leave the flag alone and only the successful
        // answer can set it.
        GameManager.isServerConnected = false;
        Deliver(new ResponseLobbyReconnection { ResponseCode = ResponseCode.NotFoundUser });
        Assert.False(GameManager.isServerConnected);
        Deliver(new ResponseLobbyReconnection());
        Assert.True(GameManager.isServerConnected);
    }

    [Fact]
    public void Profile_images_unlock_by_basic_row_missing_row_or_holding_and_hidden_ones_show_once_unlocked()
    {
        // The typeId points to a row of the profile table by its serial. 99 has no row, and a
        // picture without a row counts as open.
        Items(Item(52001, ItemType.PFP, typeId: 1), Item(52002, ItemType.PFP, typeId: 2), Item(52003, ItemType.PFP, typeId: 3), Item(52004, ItemType.PFP, typeId: 99));
        Table<ProfileImgDataTable_List>(ProfileImgDataTable_List.NAME,
            (1, new ProfileImgDataTable { SerialNo = 1, UnlockType = UnlockType.Basic }),
            (2, new ProfileImgDataTable { SerialNo = 2, UnlockType = UnlockType.Unlock }),
            (3, new ProfileImgDataTable { SerialNo = 3, UnlockType = UnlockType.Unvisible }));
        var pictures = UserData.Instance.ProfileImage;
        string State() => string.Join(" ", pictures.GetProfileImageList().Select(e => $"{e.SerialNo}:{(e.IsUnlocked ? "open" : "locked")}{(e.IsInvisible ? "-hidden" : "")}"));

        Assert.Equal("52001:open 52002:locked 52003:locked-hidden 52004:open", State());
        // Holding the picture unlocks it and also lifts its hidden flag. 52002 is not held and
        // stays locked.
        pictures.AddProfileImage(52003);
        Assert.Equal("52001:open 52002:locked 52003:open 52004:open", State());
    }
}

/*
 * Drives the mission and achievement page with a fixed clock and small data tables. Tests first
 * seed missions or achievement progress into the shared user data, then open the page, because a
 * tab builds and sorts its list when it is entered. Taps go through the buttons' click events,
 * server replies come in through Deliver, and the checks compare Sent, the tab's List and the
 * active row cells. The reset-time functions are tested directly, without a page. Claims get the
 * closest look: a tapped row stays hidden and ignores further taps until the list is redrawn.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Social;
using Game.UI;
using TabType = Game.Lobby.Progression.UIMissionAchievementPageView.TabType;
using BGType = Game.Lobby.Progression.UIMissionItemCellView.BGType;

namespace Game.Tests.Progression;

/// <summary>The mission and achievement page: mission order and resets, achievements, attendance and the connect reward.</summary>
public sealed class MissionPageTests : SocialScreenTest
{
    public MissionPageTests()
    {
        // The reset hour is 5 and any other constant reads as 0. Expected reset times in the page
        // tests build on this hour.
        GameConstants.Source = name => name == GameConstants.ResetTime ? 5 : 0;
        // Noon is past the reset hour, so today's daily reset and this Monday's weekly one are
        // both behind unless a test moves the clock.
        Now = new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc); // a Monday
        Items(new ItemDataTable { SerialNo = 1, ItemType = ItemType.SoftCurrency, Name = "Coins" }, new ItemDataTable { SerialNo = 4, ItemType = ItemType.FreeHardCurrency, Name = "Gems" });
        // Pairs of serial and target count. Whether a seeded mission is claimable follows from
        // these: mission 2 with count 5 is done, mission 3 with count 5 is halfway.
        MissionRows((1, 3), (2, 5), (3, 10), (4, 10), (5, 2));
    }

    /// <summary>
    /// Registers a whole new table under the item table's name.
    /// </summary>
    private static void Items(params ItemDataTable[] rows)
    {
        var list = new ItemDataTable_List();
        foreach (var row in rows) list.AddRow(row.SerialNo, row);
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, list);
    }

    private static void MissionRows(params (int Serial, int Target)[] rows)
    {
        var list = new MissionPoolDataTable_List();
        foreach (var (serial, target) in rows) list.AddRow(serial, new MissionPoolDataTable { SerialNo = serial, MissionCount = target, MissionText = "Mission " + serial, RewardItemID = 1, RewardCount = 100 });
        DataTableManager.Instance.AddDataTable(MissionPoolDataTable_List.NAME, list);
    }

    /// <summary>
    /// Puts missions in through the same update a server answer uses, without sending a request.
    /// Only the given group is filled, so the others stay missing. Call it before OpenPage for the
    /// list to contain them.
    /// </summary>
    private static void Missions(MissionGroupType group, params (int Serial, int Count, bool Taken)[] missions) =>
        UserData.Instance.Mission.UpdateMissionData(new ResponseMissions
        {
            Missions = { [group] = [.. missions.Select(m => new Mission { MissionSN = m.Serial, Count = m.Count, RewardTaken = m.Taken })] },
        });

    /// <summary>
    /// The parameters become the page's entry parameters and can choose the tab. The two frames
    /// afterwards let the rows be created before a test reads them.
    /// </summary>
    private UIMissionAchievementPageView OpenPage(params object?[] parameters)
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = MissionTemplates.BuildPage().GetComponent<UIMissionAchievementPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.MissionAchievement);
        view.Enter(parameters);
        Frames(2);
        return view;
    }

    /// <summary>The page entered as the lobby enters it, then the tab pressed.</summary>
    private UIMissionAchievementPageView OpenTab(TabType tab)
    {
        // Enters without parameters, which lands on the daily tab, so the wanted tab is reached by
        // a switch just as a player would reach it.
        var view = OpenPage();
        view.OnClickTab(tab);
        Frames(2);
        return view;
    }

    /// <summary>
    /// Returns active cells only, in list order. A redraw may give a mission another cell, so tests
    /// fetch the rows again after an answer or a refresh.
    /// </summary>
    private static UIMissionItemCellView[] Rows(UIMissionAchievementPageView.BaseTabView tab) => [.. tab._scroller!.ActiveCellViews.Cast<UIMissionItemCellView>()];

    // ---- resets and countdown texts --------------------------------------------------------------------------------

    [Theory]
    [InlineData("2026-12-28T04:59:59", "2026-12-28T05:00:00")]
    [InlineData("2026-12-28T05:00:00", "2026-12-29T05:00:00")]
    [InlineData("2026-12-31T23:59:59", "2027-01-01T05:00:00")]
    public void The_daily_reset_is_today_at_the_hour_until_the_hour_is_reached(string now, string reset) =>
        Assert.Equal(DateTime.Parse(reset), MissionResetTime.NextDailyReset(DateTime.Parse(now), 5));

    /// <summary>
    /// The hour itself counts as passed, here and in the daily case, so a reset never lies at the
    /// current moment. From Wednesday 30 December it is five days to Monday 4 January, across the
    /// end of the year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-28T04:00:00", "2026-12-28T05:00:00")] // Monday before the hour: the same day
    [InlineData("2026-12-28T05:00:00", "2027-01-04T05:00:00")] // Monday at the hour: the next Monday
    [InlineData("2027-01-03T22:00:00", "2027-01-04T05:00:00")] // Sunday: the following day
    [InlineData("2026-12-30T05:30:00", "2027-01-04T05:00:00")] // Wednesday
    public void The_weekly_reset_is_the_next_monday_at_the_hour(string now, string reset) =>
        Assert.Equal(DateTime.Parse(reset), MissionResetTime.NextWeeklyReset(DateTime.Parse(now), 5));

    [Fact]
    public void Countdowns_read_hours_minutes_and_seconds_and_the_weekly_hours_grow_past_a_day()
    {
        // Five days and three hours read as 5 * 24 + 3 = 123 hours, because the weekly text has no
        // field for days.
        Assert.Equal("123:02:01", MissionResetTime.WeeklyText(new TimeSpan(5, 3, 2, 1)));
        Assert.Equal("05:07:09", MissionResetTime.DailyText(new TimeSpan(5, 7, 9)));
        Assert.Equal("03:02:01", MissionResetTime.WeeklyText(new TimeSpan(3, 2, 1)));
    }

    /// <summary>
    /// Usable hours run from 0 to 23, so 24 is already out. NaN needs its own case, as it compares
    /// false with any bound and slips through a plain range test.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1d)]
    [InlineData(24d)]
    public void An_unusable_reset_hour_counts_as_hour_0_with_a_log(double value)
    {
        GameConstants.Source = _ => value;
        Assert.Equal(0, MissionResetTime.ResetHour());
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("ResetTime", StringComparison.Ordinal));
        // A fraction is cut off and not rounded: 5.9 is hour 5, and it is accepted as usable.
        GameConstants.Source = _ => 5.9;
        Assert.Equal(5, MissionResetTime.ResetHour());
    }

    // ---- mission tabs ---------------------------------------------------------------------------------------------

    [Fact]
    public void Missions_show_claimable_then_in_progress_then_taken_with_ties_by_serial()
    {
        // Seeded out of order so that the sort has work to do. Mission 2 is at 5 of 5 and comes
        // first, 3 and 4 are in progress at 2 and 1 of 10, and 1 is taken and goes last.
        Missions(MissionGroupType.Daily, (1, 3, true), (4, 1, false), (2, 5, false), (3, 2, false));
        var view = OpenPage();

        Assert.Equal(TabType.Daily, view.CurrTabType);
        // 3 stands before 4 because of its serial; how far a mission has come plays no part within
        // a state.
        Assert.Equal([2, 3, 4, 1], view._tabDaily.List.Select(m => m.mission.MissionSN));
        Assert.Equal([BGType.Mission_Receive, BGType.Mission_InProgress, BGType.Mission_InProgress, BGType.Received], Rows(view._tabDaily).Select(r => r.ShownBG));
        Assert.True(view.IsReceiveAllEnabled);
        Assert.True(view.IsRedDotShown(TabType.Daily));
    }

    [Theory]
    [InlineData(null, TabType.Daily)]
    [InlineData(MissionGroupType.Daily, TabType.Daily)]
    [InlineData(MissionGroupType.Weekly, TabType.Weekly)]
    [InlineData(MissionGroupType.Season, TabType.Daily)]
    [InlineData(TabType.Connect, TabType.Daily)]
    public void The_entry_parameter_chooses_the_tab(object? parameter, TabType opened)
    {
        // The argument is typed as object, so null arrives as one null entry and not as a missing
        // parameter array. The page has to cope with that entry.
        var view = OpenPage(parameter);
        Assert.Equal(opened, view.CurrTabType);
        Assert.True(view.View(opened).IsShown);
        // Exactly one tab view may be visible, so opening a tab also has to hide the others.
        Assert.Single(Enum.GetValues<TabType>(), t => view.View(t).IsShown);
    }

    /// <summary>
    /// Exists only because an observer is registered on behalf of a component; it needs no
    /// behaviour.
    /// </summary>
    private sealed class Watcher : Component { }

    [Fact]
    public void The_menus_play_rewards_button_opens_the_page_on_its_daily_tab()
    {
        var posted = new List<Game.Core.LobbyEvent>();
        // Collects the posted events in place of the lobby, so the test can see what the button
        // asks for.
        Game.Core.LobbyNotify.AddObserver(new SceneObject("Watcher").AddComponent<Watcher>(), o => posted.Add(((Game.Core.LobbyNotify)o!).Event));
        Game.Lobby.Shell.UILobbyMenuPageView.LobbyWorldContentsHud.OpenConnectReward();
        var change = Assert.Single(posted);
        Assert.Equal(LobbyPageType.MissionAchievement, change.Values![0]);
        // The lobby hands the page what follows the page type; only the weekly mission group chooses a tab.
        Assert.Equal(TabType.Daily, OpenPage(change.Values[1..]).CurrTabType);
    }

    [Fact]
    public void A_missing_mission_group_gives_an_empty_list_and_a_disabled_receive_all_that_does_nothing()
    {
        // No missions were seeded, so the daily group is absent from the user data altogether and
        // not merely empty.
        var view = OpenPage();
        Assert.Empty(view._tabDaily.List);
        Assert.False(view.IsReceiveAllEnabled);
        view._btnReceiveAllButton!.OnClick.Invoke();
        // Sent being empty covers the opening as well: entering the daily tab asks the server for
        // nothing.
        Assert.Empty(Sent);
    }

    [Fact]
    public void The_attendance_tab_shows_only_once_the_current_blueprint_is_completed()
    {
        var view = OpenPage();
        // No blueprint progress is set up here, so the tab's button must stay hidden.
        Assert.False(view._tabs[(int)TabType.Attendance].buttonObject!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_daily_countdown_runs_and_an_expiry_shows_zeros_fetches_the_missions_and_rebuilds_the_tab()
    {
        Missions(MissionGroupType.Daily, (1, 0, false));
        // Set before the page opens, because entering the tab fixes the reset it counts down to.
        // Three seconds remain until 05:00:00.
        Now = new DateTime(2026, 12, 28, 4, 59, 57, DateTimeKind.Utc);
        var view = OpenPage();
        Assert.Equal("00:00:03", view._tabDaily._remainTime!.Text);
        Assert.Equal(new DateTime(2026, 12, 28, 5, 0, 0), view._tabDaily.ResetDate);

        // Moves the clock one second past the reset, to 05:00:01. The frames run next are long
        // enough for the countdown's next tick to see it.
        Now = Now.AddSeconds(4);
        Seconds(1.1f);
        Assert.Equal(MissionResetTime.Expired, view._tabDaily._remainTime.Text);
        // Exactly one request, and the countdown stands still afterwards. If it kept running, each
        // tick past the reset would fetch the missions again.
        Assert.Single(Sent.OfType<RequestMissions>());
        Assert.False(view._tabDaily.IsCounting);

        // The answer is what restarts the tab: it brings the new list and sets the next reset a
        // day on. From 05:00:01 that leaves 23:59:59.
        Deliver(new ResponseMissions { Missions = { [MissionGroupType.Daily] = [new Mission { MissionSN = 5, Count = 2 }] } });
        Assert.Equal([5], view._tabDaily.List.Select(m => m.mission.MissionSN));
        Assert.Equal(new DateTime(2026, 12, 29, 5, 0, 0), view._tabDaily.ResetDate);
        Assert.True(view._tabDaily.IsCounting);
        Assert.Equal("23:59:59", view._tabDaily._remainTime.Text);
    }

    [Fact]
    public void Leaving_a_mission_tab_stops_its_countdown()
    {
        var view = OpenPage();
        Assert.True(view._tabDaily.IsCounting);
        // Only the tab on show may count. A hidden one left running would reach its reset and
        // fetch missions unseen.
        view.OnClickTab(TabType.Weekly);
        Frames(2);
        Assert.False(view._tabDaily.IsCounting);
        Assert.True(view._tabWeekly.IsCounting);
        // Leaving the page has to stop the countdown as well, not only a change of tab.
        view.Exit();
        Frames(2);
        Assert.False(view._tabWeekly.IsCounting);
    }

    [Fact]
    public void A_claimed_top_row_stays_at_the_top_as_taken_until_the_tab_is_entered_again()
    {
        // Mission 1 is claimable at 3 of 3, 2 is in progress at 1 of 5 and 3 is already taken, so
        // the list opens as 1, 2, 3.
        Missions(MissionGroupType.Daily, (1, 3, false), (2, 1, false), (3, 10, true));
        var view = OpenPage();
        var top = Rows(view._tabDaily)[0];
        Assert.Equal(1, top.MissionData!.MissionSN);

        top._button!.OnClick.Invoke();
        // The tap hides the row at once, before any answer, and the hidden row takes no second
        // tap.
        Assert.Equal(0f, top.Alpha);
        top._button.OnClick.Invoke(); // a second tap while the claim is out
        Assert.Single(Sent.OfType<RequestMissionTake>());
        Deliver(new ResponseMissionTake { MissionGroupType = MissionGroupType.Daily, TakenMissionSN = 1, CompleteCount = 1 });

        // A fresh sort would give 2, 1, 3. The order is kept on purpose, so the row just claimed
        // does not jump away under the player's finger.
        Assert.Equal([1, 2, 3], view._tabDaily.List.Select(m => m.mission.MissionSN));
        // Fetched again because the answer redraws the list; the redraw also brings the alpha back
        // to 1.
        var row = Rows(view._tabDaily)[0];
        Assert.Equal(1, row.MissionData!.MissionSN);
        Assert.Equal(BGType.Received, row.ShownBG);
        Assert.Equal(1f, row.Alpha);
        Assert.False(view.IsReceiveAllEnabled);

        // Leaving and entering the tab sorts anew. Now 1 and 3 are both taken, so they follow 2 in
        // order of serial.
        view.OnClickTab(TabType.Weekly);
        view.OnClickTab(TabType.Daily);
        Frames(3);
        Assert.Equal([2, 1, 3], view._tabDaily.List.Select(m => m.mission.MissionSN));
    }

    [Fact]
    public void Receive_all_takes_the_group_and_redraws_the_rows_and_dots()
    {
        Missions(MissionGroupType.Daily, (1, 3, false), (2, 5, false), (3, 1, false));
        var view = OpenPage();
        view._btnReceiveAllButton!.OnClick.Invoke();
        Assert.Equal(MissionGroupType.Daily, Assert.Single(Sent.OfType<RequestMissionTakeAll>()).MissionGroupType);
        // The request names only the group, and the answer lists which missions were taken. 1 and
        // 2 become received, while 3, at 1 of 10, is left in progress.
        Deliver(new ResponseMissionTakeAll { MissionGroupType = MissionGroupType.Daily, TakenMissionSNs = [1, 2], CompleteCount = 2 });

        // The taken rows stay above the one in progress: as with a single claim, the answer
        // redraws the rows without sorting them.
        Assert.Equal([BGType.Received, BGType.Received, BGType.Mission_InProgress], Rows(view._tabDaily).Select(r => r.ShownBG));
        Assert.False(view.IsReceiveAllEnabled);
        Assert.False(view.IsRedDotShown(TabType.Daily));
    }

    // ---- the row cell ---------------------------------------------------------------------------------------------

    [Fact]
    public void A_mission_past_its_target_reads_its_count_uncapped_with_a_full_bar_and_an_in_progress_tap_only_fades_the_row()
    {
        // Mission 2 stands at 7 of 5: the text keeps the 7, while the bar, which would be 1.4,
        // stops at 1. Mission 3 at 3 of 10 fills 0.3.
        Missions(MissionGroupType.Daily, (2, 7, false), (3, 3, false));
        var view = OpenPage();
        var (done, going) = (Rows(view._tabDaily)[0], Rows(view._tabDaily)[1]);
        Assert.Equal("( 7 / 5 )", done._count!.Text);
        Assert.Equal(1f, done._progress!.Value);
        Assert.Equal(BGType.Mission_Receive, done.ShownBG);
        Assert.Equal(0.3f, going._progress!.Value, 3);

        // The tap is taken by the row before it matters whether there is a reward, so the row
        // fades and waits although no request goes out.
        going._button!.OnClick.Invoke();
        Assert.Empty(Sent);
        Assert.Equal(0f, going.Alpha);
        Assert.True(going.IsWaitingClick);
        // A redraw binds the row again, which restores its alpha. With no answer due, nothing else
        // would bring it back.
        view._tabDaily.Refresh();
        Assert.Equal(1f, Rows(view._tabDaily)[1].Alpha);
    }

    [Fact]
    public void A_refused_claim_leaves_the_row_transparent_and_deaf_until_the_list_redraws()
    {
        Missions(MissionGroupType.Daily, (2, 7, false));
        var view = OpenPage();
        var row = Rows(view._tabDaily)[0];
        row._button!.OnClick.Invoke();
        Assert.Equal(0f, row.Alpha);
        // The refusal does not redraw the list, so the row stays at alpha 0 and keeps ignoring
        // taps.
        Deliver(new ResponseMissionTake { ResponseCode = ResponseCode.InvalidRequest });
        Assert.Equal(0f, row.Alpha);
        Assert.True(row.IsWaitingClick);
        row._button.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestMissionTake>());
        view._tabDaily.Refresh();
        row = Rows(view._tabDaily)[0];
        Assert.Equal(1f, row.Alpha);
        // The mission was never marked as taken, so after the redraw the same claim can be sent a
        // second time.
        row._button!.OnClick.Invoke();
        Assert.Equal(2, Sent.OfType<RequestMissionTake>().Count());
    }

    // ---- achievements ---------------------------------------------------------------------------------------------

    private static void Chain(params AchievementDataTable[] rows)
    {
        // Replaces the achievement table with just these rows, so a test knows each chain in full.
        var list = new AchievementDataTable_List();
        foreach (var row in rows) list.AddRow(row.SerialNo, row);
        DataTableManager.Instance.AddDataTable(AchievementDataTable_List.NAME, list);
    }

    /// <summary>
    /// Tiers with the same category, play type and condition form one chain, worked through in
    /// order. The target is the total count needed for the tier, not the amount added since the one
    /// before.
    /// </summary>
    private static AchievementDataTable Tier(ushort serial, int target, AchievementCategory category = AchievementCategory.RaceDetail, int condition = 0) =>
        new() { SerialNo = serial, Category = category, AchievementType = PlayType.LapCount, ConditionValue = condition, AchievementCount = target, AchievementText = "Tier " + serial, RewardItemID = 1, RewardCount = 10 };

    /// <summary>
    /// taken is the serial of the last tier claimed, with 0 for none; it is not a number of tiers.
    /// The count runs on across the whole chain.
    /// </summary>
    private static void Progress(int count, int taken, int condition = 0) =>
        UserData.Instance.Mission.SetAchievements(new()
        {
            [AchievementCategory.RaceDetail] = [new Achievement { Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, ConditionValue = condition, Count = count, TakenAchievementSN = taken }],
        });

    [Theory]
    // count, taken serial: the row shown, claimable, received
    [InlineData(20, 10, 11, true, false)]
    [InlineData(6, 10, 11, false, false)]
    [InlineData(3, 0, 10, false, false)]
    [InlineData(100, 12, 12, false, true)]
    public void A_chain_shows_the_tier_being_worked_on_or_its_last_tier_once_all_are_taken(int count, int taken, int shown, bool canReceive, bool received)
    {
        // The targets are 5, 20 and 60. With tier 10 taken, a count of 20 makes tier 11 claimable
        // and a count of 6 does not. With nothing taken, 3 is short of the 5 for tier 10. With
        // tier 12 taken there is no next one, so it stays on show as received.
        Chain(Tier(10, 5), Tier(11, 20), Tier(12, 60));
        Progress(count, taken);
        var view = OpenTab(TabType.Achievement);
        var row = Assert.Single(view.DictAchievement[AchievementCategory.RaceDetail]);
        Assert.Equal((shown, canReceive, received), (row.dataTable.SerialNo, row.canReceive, row.received));
    }

    [Fact]
    public void Chains_of_one_play_type_with_other_conditions_get_their_own_rows_sorted_claimable_first_and_finished_last()
    {
        // Two chains share the category and play type and differ only in the condition, 0 and 3.
        // Grouping without the condition would merge them into one row.
        Chain(Tier(10, 5), Tier(11, 20), Tier(12, 60), Tier(20, 1, condition: 3), Tier(21, 2, condition: 3), Tier(30, 1, AchievementCategory.Vehicle));
        UserData.Instance.Mission.SetAchievements(new()
        {
            [AchievementCategory.RaceDetail] =
            [
                new Achievement { Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, Count = 99, TakenAchievementSN = 12 },
                new Achievement { Category = AchievementCategory.RaceDetail, AchievementType = PlayType.LapCount, ConditionValue = 3, Count = 1 },
            ],
        });
        var view = OpenTab(TabType.Achievement);
        // The chain with condition 3 has reached tier 20's target of 1 and can be claimed, so it
        // leads. The other has its last tier taken and goes to the end.
        Assert.Equal([20, 12], view.DictAchievement[AchievementCategory.RaceDetail].Select(a => (int)a.dataTable.SerialNo));
        Assert.Equal(0, view._tabAchievement.CurrTabIndex);
        Assert.Equal(2, view._tabAchievement.List.Count);
        Assert.True(view._tabAchievement._tabs[0].reddot!.ActiveSelf);
        Assert.False(view._tabAchievement._tabs[2].reddot!.ActiveSelf);

        view._tabAchievement.OnClickTab(2);
        // Tier 30 has no progress recorded and still gets its row, so a chain is listed from the
        // table alone. At 0 of 1 it lights no dot.
        Assert.Single(view._tabAchievement.List);
        view.OnClickTab(TabType.Daily);
        view.OnClickTab(TabType.Achievement);
        Frames(3);
        Assert.Equal(0, view._tabAchievement.CurrTabIndex); // the first sub-tab on every entry
        view._tabAchievement.OnClickTab(1);
        Assert.Empty(view._tabAchievement.List); // a category without rows
    }

    [Theory]
    [InlineData(0.004f, 0.01f, "1 %")]
    [InlineData(0.678f, 0.678f, "67 %")]
    [InlineData(0f, 0f, "0 %")]
    [InlineData(1f, 1f, "100 %")]
    public void The_completion_share_shows_at_least_one_percent_once_started(float ratio, float slider, string text)
    {
        // A ratio of 0.004 is lifted to 0.01 on both slider and text, while exactly 0 stays 0.
        // Above that the text drops the fraction, so 0.678 reads 67 and not 68, while the slider
        // keeps the exact ratio.
        var view = OpenTab(TabType.Achievement);
        var tab = view._tabAchievement._tabs[0];
        tab.SetProgress(ratio);
        Assert.Equal(slider, tab.progress!.Value, 4);
        Assert.Equal(text, tab.percent!.Text);
    }

    [Fact]
    public void Claiming_a_tier_moves_the_chain_on_to_its_next_tier()
    {
        Chain(Tier(10, 5), Tier(11, 20), Tier(12, 60));
        // Count 20 with tier 10 taken puts tier 11 on show, with its target of 20 just reached.
        Progress(20, 10);
        var view = OpenTab(TabType.Achievement);
        var row = Rows(view._tabAchievement)[0];
        row._button!.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestAchievementTake>());
        // The answer holds only the serial of the claimed tier. The chain moves on to tier 12,
        // whose target of 60 is not met by the unchanged count of 20, so the row is no longer
        // claimable.
        Deliver(new ResponseAchievementTake { TakenAchievementSN = 11 });
        Assert.Equal(12, view._tabAchievement.List[0].dataTable.SerialNo);
        Assert.False(view._tabAchievement.List[0].canReceive);
    }
}

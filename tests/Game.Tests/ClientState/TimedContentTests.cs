/*
 * Covers content that depends on the clock or on progress: hot-time windows, reserved page jumps,
 * time-attack rankings and ranks, and feature unlocks. A test fills the data tables first, then
 * sets Now, which the client clock reads, and only then asks the managers, since they compute from
 * both and keep the result. Time moves when a test assigns Now; running frames advances the engine
 * but not this clock. Schedule changes are observed through UpdateStateCallback, server traffic
 * through Sent and Deliver, and saved values through Engine.Settings.
 */
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

public sealed class TimedContentTests : SocialTest
{
    // 2026-12-28 is a Monday.
    private static readonly DateTime Monday = new(2026, 12, 28, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Dates and times are given as text, so a test can also pass values that do not parse. The
    /// defaults make a time-attack window from 10:00 to 12:00.
    /// </summary>
    private static HotTimeScheduleDataTable Row(int serial, string start, string end, RepeatType repeat, HotTimeEventType type = HotTimeEventType.TimeAttack, string from = "10:00:00", string to = "12:00:00") =>
        new() { SerialNo = serial, StartDate = start, EndDate = end, StartTime = from, EndTime = to, RepeatType = repeat, HotTimeEventType = type };

    /// <summary>
    /// Rows are filed under their own serial number, and the cast gives the tuples the base row
    /// type that Table takes. The time-attack tests send the same number back as EventSN or
    /// ScheduleSN.
    /// </summary>
    private void Schedule(params HotTimeScheduleDataTable[] rows) =>
        Table<HotTimeScheduleDataTable_List>(HotTimeScheduleDataTable_List.NAME, rows.Select(r => (r.SerialNo, (DataTableBase)r)).ToArray());

    private static HotTimeSchedules Windows(DateTime now) => ContentsInstanceDataManager.HotTime.GetTodayHotTime(HotTimeEventType.TimeAttack, now);

    /// <summary>
    /// Days are offsets from Monday and every window opens at 10:00. At 11:00 today's window is
    /// active, next is tomorrow and previous is yesterday. At 13:00 nothing is active, so activeDay
    /// is null and today's window has become the previous one.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 1, -1)]
    [InlineData(13, null, 1, 0)]
    public void A_daily_window_at_eleven_and_at_one(int hour, int? activeDay, int nextDay, int prevDay)
    {
        Schedule(Row(1, "2026-12-01", "2027-01-31", RepeatType.Daily));
        var now = Now = Monday.AddHours(hour);
        var windows = Windows(now);
        var active = windows.GetActiveSchedule(now);
        Assert.Equal(activeDay is null, active.IsEmpty);
        if (activeDay is { } d) Assert.Equal(Monday.AddDays(d).AddHours(10), active.StartDate);
        Assert.Equal(Monday.AddDays(nextDay).AddHours(10), windows.GetNextSchedule(now).StartDate);
        Assert.Equal(Monday.AddDays(prevDay).AddHours(10), windows.GetPrevSchedule(now).StartDate);
    }

    [Fact]
    public void A_new_day_rebuilds_the_windows_in_the_same_object_and_keeps_a_window_that_still_holds()
    {
        // In TimeSpan text "1.02:00:00" is one day and two hours, 26 hours after midnight, so the
        // window runs from 22:00 to 02:00 the next day.
        Schedule(Row(1, "2026-12-01", "2027-01-31", RepeatType.Daily, from: "22:00:00", to: "1.02:00:00"));
        var windows = Windows(Monday.AddHours(23));
        Assert.Equal(Monday.AddDays(-1).AddHours(22), windows.GetPrevSchedule(Monday.AddHours(23)).StartDate);

        // Tuesday 00:30 is a new day but still inside the window that opened on Monday at 22:00.
        var afterMidnight = Monday.AddDays(1).AddMinutes(30);
        var told = new List<HotTimeSchedule>();
        windows.UpdateStateCallback += told.Add;
        // The object is rebuilt in place, so a subscriber from the day before keeps receiving
        // updates.
        Assert.Same(windows, Windows(afterMidnight));

        Assert.Equal(Monday.AddDays(1), windows.BasedDate);
        Assert.Equal(Monday.AddHours(22), Assert.Single(told).StartDate); // the subscriber hears the rebuild
        Assert.Equal(Monday.AddHours(22), windows.GetActiveSchedule(afterMidnight).StartDate);
        Assert.Equal(Monday.AddDays(1).AddHours(22), windows.GetNextSchedule(afterMidnight).StartDate);
        // Active and next still hold, so nothing is searched again and the previous window is the one held before.
        Assert.Equal(Monday.AddDays(-1).AddHours(22), windows.GetPrevSchedule(afterMidnight).StartDate);
    }

    [Fact]
    public void The_end_of_the_active_window_recomputes_and_tells_the_views()
    {
        Schedule(Row(1, "2026-12-01", "2027-01-31", RepeatType.Daily));
        var at11 = Monday.AddHours(11);
        var windows = Windows(at11);
        var told = new List<HotTimeSchedule>();
        windows.UpdateStateCallback += told.Add;
        // At 11:30 the window still holds, so the update must stay silent.
        windows.UpdateActiveSchedule(at11.AddMinutes(30));
        Assert.Empty(told);
        // One second past the end is enough to close the window. Subscribers are then told once,
        // with an empty schedule, and next moves to tomorrow at 10:00.
        var after = Monday.AddHours(12).AddSeconds(1);
        windows.UpdateActiveSchedule(after);
        Assert.True(Assert.Single(told).IsEmpty);
        Assert.Equal(Monday.AddDays(1).AddHours(10), windows.GetNextSchedule(after).StartDate);
        // After this update the previous window reads as empty, unlike a first read at 13:00,
        // which gives today's window.
        Assert.True(windows.GetPrevSchedule(after).IsEmpty);
        // With no window active there is no end to report, so told keeps its single entry.
        windows.UpdateActiveSchedule(Monday.AddHours(20));
        Assert.Single(told);
    }

    [Fact]
    public void Weekly_windows_fall_on_the_start_day_only_and_an_end_date_keeps_its_whole_day()
    {
        // 2026-12-14 is a Monday, so the weekly row is active on day 0 of the loop and on none of
        // the other six. The daily row ends on the 29th: day 1 at 11:00 is still inside it, day 2
        // is not.
        Schedule(Row(1, "2026-12-14", "2027-01-31", RepeatType.Weekly), Row(2, "2026-12-01", "2026-12-29", RepeatType.Daily, HotTimeEventType.LeagueBonus));
        var hot = ContentsInstanceDataManager.HotTime;
        for (var day = 0; day < 7; day++)
        {
            var now = Monday.AddDays(day).AddHours(11);
            Assert.Equal(day == 0, !hot.GetActiveSchedule(HotTimeEventType.TimeAttack, now).IsEmpty);
        }
        Assert.False(hot.GetActiveSchedule(HotTimeEventType.LeagueBonus, Monday.AddDays(1).AddHours(11)).IsEmpty);
        Assert.True(hot.GetActiveSchedule(HotTimeEventType.LeagueBonus, Monday.AddDays(2).AddHours(11)).IsEmpty);
    }

    [Fact]
    public void Unparsable_rows_are_skipped_with_a_log_and_a_restarted_checker_replaces_the_running_one()
    {
        var runtime = Runtime;
        // The first row has a bad date and the second a bad time, so each is logged and only the
        // third is kept.
        Schedule(Row(1, "someday", "2027-01-31", RepeatType.Daily), Row(2, "2026-12-01", "2027-01-31", RepeatType.Daily, from: "25:99"), Row(3, "2026-12-01", "2027-01-31", RepeatType.Daily));
        // The windows are read a second before the 10:00 window opens, as the checker then sees them.
        Now = Monday.AddHours(9).AddMinutes(59).AddSeconds(59);
        var hot = ContentsInstanceDataManager.HotTime;
        Assert.Single(hot.GetHotTimeTableList(HotTimeEventType.TimeAttack));
        Assert.Equal(2, LogSink.Entries.Count(e => e.Text.Contains("do not parse", StringComparison.Ordinal)));

        var told = new List<HotTimeSchedule>();
        // The subscription goes on the same windows object the checker updates, so it must be made
        // before the checker starts.
        Windows(Now).UpdateStateCallback += told.Add;
        hot.StartHotTimeScheduleChecker();
        // Starting again must leave one checker, not two; a second one would go on updating the
        // windows after the restart.
        hot.StartHotTimeScheduleChecker();
        runtime.RunFrames(3, 0.1f);
        Assert.Equal(1, hot.RunningCheckerCount);
        Assert.Empty(told);
        // The clock moves on two seconds, past the opening at 10:00, and 25 frames of 0.1 then
        // give the waiting checker 2.5 seconds of engine time to look again.
        Now = Monday.AddHours(10).AddSeconds(1);
        runtime.RunFrames(25, 0.1f);
        Assert.Equal(Monday.AddHours(10), Assert.Single(told).StartDate);
        // The running count is read only after a few frames, once the stopped checker has had time
        // to end.
        hot.StopHotTimeScheduleChecker();
        runtime.RunFrames(3, 0.1f);
        Assert.False(hot.IsCheckerRunning);
        Assert.Equal(0, hot.RunningCheckerCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_checker_left_waiting_by_an_ended_runtime_is_gone_from_a_fresh_state(bool runtimeEndsFirst)
    {
        var ended = Engine.EngineRuntime.CreateHeadless();
        ContentsInstanceDataManager.HotTime.StartHotTimeScheduleChecker();
        ended.RunFrames(3, 0.1f);
        // A test that leaves the lobby running ends: its fixture ends its runtime, or the next test's new runtime ends
        // the old one. The checker's wait is dropped with its runtime.
        if (runtimeEndsFirst) ended.Dispose();
        using var next = Engine.EngineRuntime.CreateHeadless();
        // When the runtime was ended first, this disposes it a second time, which must do no harm
        // to the runtime created since.
        ended.Dispose();

        var hot = ContentsInstanceDataManager.HotTime;
        Assert.False(hot.IsCheckerRunning);
        Assert.Equal(0, hot.RunningCheckerCount);
        // A checker must also start normally afterwards, which shows that no count or flag of the
        // old one was carried over.
        using var runtime = Engine.EngineRuntime.CreateHeadless();
        hot.StartHotTimeScheduleChecker();
        runtime.RunFrames(3, 0.1f);
        Assert.Equal(1, hot.RunningCheckerCount);
        hot.StopHotTimeScheduleChecker();
        runtime.RunFrames(3, 0.1f);
        Assert.Equal(0, hot.RunningCheckerCount);
    }

    [Fact]
    public void A_page_jump_posts_one_reservation_per_call()
    {
        var jump = ContentsInstanceDataManager.JumpToPageWhenEnterLobby;
        // Reservations queue up in order. One Invoke posts the first of them, League, and RacePass
        // stays, so IsReservation is still true.
        jump.Reservation(LobbyPageType.League, null);
        jump.Reservation(LobbyPageType.RacePass, 4);
        jump.Invoke();
        Assert.Equal(LobbyPageType.League, Assert.Single(Events).GetObjectValue(0));
        Assert.True(jump.IsReservation);
    }

    // ---- time attack -----------------------------------------------------------------------------------------

    private static TimeAttackRanker[] Chunk(int from, int count) =>
        [.. Enumerable.Range(from, count).Select(i => new TimeAttackRanker { AccountSN = 1000 + i, Time = 1e6 * (i + 1), Rank = i + 1 })];

    [Fact]
    public void A_ranking_arrives_in_chunks_and_a_new_snapshot_drops_the_rows()
    {
        // Serial 2 is the event number the answers below carry.
        Schedule(Row(2, "2026-12-01", "2027-01-31", RepeatType.Daily));
        var list = ContentsInstanceDataManager.CurrTimeAttackRanker;
        // Sends the first request, with Count 0. Each answer triggers the next request, whose
        // Count is the number of rows already held: 0, 30 and 60. The last chunk has Math.Min(30,
        // 75 - 60) = 15 rows, which reaches the total of 75 and ends the fetching after three
        // requests.
        list.RequestFirstData();
        foreach (var count in new[] { 0, 30, 60 })
        {
            var request = Assert.IsType<RequestTimeAttackCurrentRanker>(Sent.Last());
            Assert.Equal(count, request.Count);
            Assert.False(list.IsDone);
            Deliver(new ResponseTimeAttackCurrentRanker { EventSN = 2, SnapshotSerial = "s1", TotalCount = 75, NextUpdateTime = Now.AddMinutes(5), Chunk = Chunk(count, Math.Min(30, 75 - count)) });
        }
        Assert.True(list.IsDone);
        Assert.Equal((3, 75), (Sent.Count, list.Rankers.Count));
        // The snapshot is valid until NextUpdateTime, five minutes ahead, so a repeated call sends
        // nothing.
        list.RequestFirstData();
        Assert.Equal(3, Sent.Count);

        // Six minutes later the snapshot has expired. The answer carries serial s2 instead of s1,
        // so the 75 old rows are dropped, not added to.
        Now = Now.AddMinutes(6);
        list.RequestData();
        Deliver(new ResponseTimeAttackCurrentRanker { EventSN = 2, SnapshotSerial = "s2", TotalCount = 1, NextUpdateTime = Now.AddMinutes(5), Chunk = Chunk(0, 1) });
        Assert.Single(list.Rankers);
    }

    [Fact]
    public void An_empty_chunk_stops_the_fetching_and_an_unanswered_request_keeps_the_list_busy()
    {
        var list = ContentsInstanceDataManager.PrevTimeAttackRanker;
        list.RequestFirstData();
        Deliver(new ResponseTimeAttackPrevRanker { EventSN = 2, SnapshotSerial = "s", TotalCount = 90, NextUpdateTime = Now.AddHours(1), Chunk = Chunk(0, 30) });
        // No rows came although only 30 of 90 are held. The list counts as done, since asking
        // again for the same position could repeat without end.
        Deliver(new ResponseTimeAttackPrevRanker { EventSN = 2, SnapshotSerial = "s", TotalCount = 90, NextUpdateTime = Now.AddHours(1), Chunk = [] });
        Assert.True(list.IsDone);
        Assert.Equal(2, Sent.Count);

        // Past NextUpdateTime, so one new request goes out. It is left unanswered on purpose: the
        // list stays busy and further calls send nothing, however much time passes.
        Now = Now.AddHours(2);
        list.RequestData();
        Assert.Equal(3, Sent.Count);
        Now = Now.AddMinutes(10);
        Assert.False(list.IsDone);
        list.RequestData();
        Assert.Equal(3, Sent.Count); // nothing retries
    }

    [Fact]
    public void The_player_merged_past_a_hundred_ranks_zero_and_an_unchanged_entry_reloads_nothing()
    {
        Me(1, "me");
        var list = ContentsInstanceDataManager.CurrTimeAttackRanker;
        // Row i has the time 1e6 * (i + 1), so the hundred rows run from 1e6 to 1e8.
        list.SetRankerData(2, "s", 100, Now.AddHours(1), Chunk(0, 100));
        // 9e9 is slower than the whole list. The merge reports a change, yet the list keeps its
        // 100 rows and the player's entry has rank 0, meaning unplaced.
        Deliver(new NotifyTimeAttackRank { IsCurrent = true, Rank = 0, Time = 9e9 });
        Assert.True(list.UpdateMyRankDataOnRankList());
        Assert.Equal(100, list.Rankers.Count);
        Assert.Equal(0, list.GetMyRankData().Rank);

        // 2.5e6 falls between the second row at 2e6 and the third at 3e6, so the player lands at
        // rank 3, which is index 2.
        Deliver(new NotifyTimeAttackRank { IsCurrent = true, Rank = 3, Time = 2.5e6 });
        Assert.True(list.UpdateMyRankDataOnRankList());
        Assert.Equal(3, list.GetMyRankData().Rank);
        Assert.Equal(1L, list.GetRankerData(2)!.AccountSN);
        // Nothing changed since the last merge, so false tells the caller that no reload is
        // needed.
        Assert.False(list.UpdateMyRankDataOnRankList());

        // Another event with no rows must not carry the player's old rank over.
        list.SetRankerData(5, "t", 0, Now.AddHours(1), []);
        Assert.Equal(0, list.GetMyRankData().Rank);
    }

    [Fact]
    public void Ranks_of_another_window_are_not_restored_and_a_new_period_has_none()
    {
        Schedule(Row(2, "2026-12-01", "2027-01-31", RepeatType.Daily));
        Me(1);
        Now = Monday.AddHours(11);
        var controller = ContentsInstanceDataManager.TimeAttack;
        Assert.Equal(TimeAttackController.NoRank, controller.GetTimeAttackRank());
        controller.SetTimeAttackRank(5);
        // The rank is saved together with the clock ticks, which later tell whether it belongs to
        // the current window.
        Assert.Equal($"5/{Now.Ticks}", Engine.Settings.GetString("TIME_ATTACK_RANK1"));

        // Reset drops the rank held in memory, so each read after it has to go to the saved text.
        // In the same window that restores 5.
        controller.Reset();
        Assert.Equal(5, controller.GetTimeAttackRank());

        controller.Reset();
        // The saved ticks lie in Monday's window and the clock is now in Tuesday's, so the rank
        // does not count.
        Now = Monday.AddDays(1).AddHours(11);
        Assert.Equal(TimeAttackController.NoRank, controller.GetTimeAttackRank());

        controller.Reset();
        // Text without the rank and ticks form has to give NoRank rather than throw.
        Engine.Settings.SetString("TIME_ATTACK_RANK1", "broken");
        Assert.Equal(TimeAttackController.NoRank, controller.GetTimeAttackRank());

        Deliver(new NotifyTimeAttackStatus { ScheduleSN = 2, PlayCount = 3, UpdateTime = Now });
        Assert.Equal(3, controller.PlayCount);
        // This status was updated a day earlier, outside the current window, so it must not
        // overwrite the count of 3.
        Deliver(new NotifyTimeAttackStatus { ScheduleSN = 2, PlayCount = 9, UpdateTime = Now.AddDays(-1) });
        Assert.Equal(3, controller.PlayCount);
        // Moving to the next day's window starts a new period, and the play count returns to 0.
        Now = Now.AddDays(1);
        controller.UpdateCurrentSchedule();
        Assert.Equal(0, controller.PlayCount);
    }

    // ---- unlocks ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(ContentsType.Store, true, true)] // 5 races of 5
    [InlineData(ContentsType.Mail, false, false)] // 5 races of 6
    [InlineData(ContentsType.Friend, true, false)] // open from the start
    [InlineData(ContentsType.TimeAttack, false, false)] // closed
    [InlineData(ContentsType.Esports, true, false)] // no row
    [InlineData(ContentsType.Profile, true, true)] // the first of two rows
    public void Features_open_by_race_count(ContentsType type, bool open, bool directs)
    {
        // Unlock rules apply only while the tutorial is in use; without it every feature counts as
        // open.
        Game.App.GameManager.Instance!.UseTutorial = true;
        Me(1);
        UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = 5 }]);
        // A count of 0 is open from the start and -1 is never reached. Profile has two rows to
        // show that the first, with 3 races, wins over the second with 99.
        Table<OpenContentsDataTable_List>(OpenContentsDataTable_List.NAME,
            (1, new OpenContentsDataTable { SerialNo = 1, ContentsType = ContentsType.Store, RaceCount = 5 }),
            (2, new OpenContentsDataTable { SerialNo = 2, ContentsType = ContentsType.Mail, RaceCount = 6 }),
            (3, new OpenContentsDataTable { SerialNo = 3, ContentsType = ContentsType.Friend, RaceCount = 0 }),
            (4, new OpenContentsDataTable { SerialNo = 4, ContentsType = ContentsType.TimeAttack, RaceCount = -1 }),
            (5, new OpenContentsDataTable { SerialNo = 5, ContentsType = ContentsType.Profile, RaceCount = 3 }),
            (6, new OpenContentsDataTable { SerialNo = 6, ContentsType = ContentsType.Profile, RaceCount = 99 }));
        var controller = new OpenContentsController();
        // Initialize reads the table and the career data, so both must be in place before it.
        controller.Initialize();
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("second unlock row (6)", StringComparison.Ordinal));
        Assert.Equal(open, controller.IsOpened(type));
        // Directing is due only for a feature that races have unlocked. Friend and Esports are
        // open without a count to reach, so they need none.
        Assert.Equal(directs, controller.NeedDirecting(type, 0));
    }

    [Fact]
    public void Directing_marks_are_kept_per_account_and_step_and_without_the_tutorial_everything_is_open()
    {
        Table<OpenContentsDataTable_List>(OpenContentsDataTable_List.NAME, (1, new OpenContentsDataTable { SerialNo = 1, ContentsType = ContentsType.Store, RaceCount = 50 }), (2, new OpenContentsDataTable { SerialNo = 2, ContentsType = ContentsType.Mail, RaceCount = 1 }));
        var controller = new OpenContentsController();
        controller.Initialize();
        Assert.True(controller.IsOpened(ContentsType.Store));
        Assert.False(controller.NeedDirecting(ContentsType.Mail, 0));
        // Without the tutorial, finishing a direction writes no mark. The key has account 0
        // because Me has not been called yet.
        controller.SetDirectingFinished(ContentsType.Mail, 0);
        Assert.False(Engine.Settings.HasKey("OpenContentsController0_Mail_0"));

        Game.App.GameManager.Instance!.UseTutorial = true;
        Me(1);
        UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = 1 }]);
        // The account, tutorial switch and career value have changed, so the same controller is
        // initialized again. One race opens Mail but not Store, which needs 50.
        controller.Initialize();
        Assert.False(controller.IsOpened(ContentsType.Store));
        // The key is made of account, feature and step. Marking step 0 therefore leaves step 1
        // due, and account 2 below still has its own step 0 to show.
        controller.SetDirectingFinished(ContentsType.Mail, 0);
        Assert.Equal(1, Engine.Settings.GetInt("OpenContentsController1_Mail_0"));
        Assert.False(controller.NeedDirecting(ContentsType.Mail, 0));
        Assert.True(controller.NeedDirecting(ContentsType.Mail, 1));
        Me(2);
        controller.Initialize();
        Assert.True(controller.NeedDirecting(ContentsType.Mail, 0));
    }
}

/*
 * Checks which rewards the mission page lets a player claim on its attendance and connect tabs,
 * and which requests it then sends. A test first puts rows into the shared DataTableManager and
 * progress into UserData, then calls Page, which builds the view, opens the wanted tab and runs
 * two frames. Schedules and deadlines are set relative to the inherited Now, so the outcome does
 * not depend on the real date. Server answers are played in with Deliver, and outgoing requests
 * are read back from Sent. The two text theories call static helpers of the tabs and need no page.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Tests.Social;
using Game.Tests.Ui;
using Game.UI;
using TabType = Game.Lobby.Progression.UIMissionAchievementPageView.TabType;

namespace Game.Tests.Progression;

/// <summary>The attendance and connect-reward tabs of the mission page.</summary>
public sealed class AttendanceConnectTabTests : SocialScreenTest
{
    public AttendanceConnectTabTests()
    {
        // The daily reset is at 5 and Now is at noon, so today's reset has already passed. The
        // claim times in the tests (06:00 and 08:00) fall after the reset of their own day, and
        // moving either value changes which day is claimable.
        GameConstants.Source = name => name == GameConstants.ResetTime ? 5 : 0;
        Now = new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);
        var items = new ItemDataTable_List();
        // Both reward pools below and the connect reward pay out item 1, so this row has to exist
        // for them to refer to.
        items.AddRow(1, new ItemDataTable { SerialNo = 1, ItemType = Game.Protocol.Enums.ItemType.SoftCurrency, Name = "Coins" });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
    }

    /// <summary>
    /// Registers the given schedules together with a fixed reward pool: group 1 has seven days
    /// paying 100 to 700, and group 2 has three days paying 5. A schedule picks its days through
    /// GroupID, so a test that sees seven cells knows that group 1 was chosen.
    /// </summary>
    private void Schedules(params (int Serial, DateTime Start, DateTime End, int Group)[] rows)
    {
        var schedules = new AttendanceScheduleDataTable_List();
        foreach (var (serial, start, end, group) in rows) schedules.AddRow(serial, new AttendanceScheduleDataTable { SerialNo = serial, StartDate = start, EndDate = end, GroupID = group });
        DataTableManager.Instance.AddDataTable(AttendanceScheduleDataTable_List.NAME, schedules);
        var pool = new AttendanceRewardPoolDataTable_List();
        for (int i = 1; i <= 7; i++) pool.AddRow(i, new AttendanceRewardPoolDataTable { SerialNo = i, GroupID = 1, RewardItemID = 1, RewardCount = 100 * i });
        for (int i = 8; i <= 10; i++) pool.AddRow(i, new AttendanceRewardPoolDataTable { SerialNo = i, GroupID = 2, RewardItemID = 1, RewardCount = 5 });
        DataTableManager.Instance.AddDataTable(AttendanceRewardPoolDataTable_List.NAME, pool);
    }

    /// <summary>
    /// Schedule 1 covers Now and has 2.5 days left, while schedule 2 ended ten days ago. The
    /// expired row is there so that a lookup ignoring the dates could pick the wrong group.
    /// </summary>
    private void Running() => Schedules((1, Now.AddDays(-3), Now.AddDays(2.5), 1), (2, Now.AddDays(-30), Now.AddDays(-10), 2));

    private UIMissionAchievementPageView Page(TabType tab)
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = MissionTemplates.BuildPage().GetComponent<UIMissionAchievementPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.MissionAchievement);
        view.Enter([]);
        view.OnClickTab(tab);
        Frames(2);
        return view;
    }

    /// <summary>
    /// Gathers the day cells by scrolling, because ActiveCellViews holds just those the scroller
    /// has live at its current position. A day seen at several positions is added once, and the
    /// result is sorted so that index 3 is the fourth day. The array holds the views themselves, so
    /// a caller reads their state as it is after the last scroll step.
    /// </summary>
    private static UIAttendanceCellView[] Days(UIMissionAchievementPageView view)
    {
        var list = view._tabAttendance._scroller!;
        list.ScrollPosition = 0f;
        var days = new List<UIAttendanceCellView>();
        // The step of 100 must stay small enough that no cell is passed over between two
        // positions.
        for (float at = 0f; at <= list.ContentSize; at += 100f)
        {
            list.ScrollPosition = at;
            foreach (var v in list.ActiveCellViews.Cast<UIAttendanceCellView>()) if (!days.Exists(d => d.Day == v.Day)) days.Add(v);
        }
        return [.. days.OrderBy(d => d.Day)];
    }

    /// <summary>
    /// The last claim was yesterday at 08:00, after that day's reset. Today's 05:00 reset has
    /// passed since, so with a count of 3 the cell at index 3 becomes claimable.
    /// </summary>
    [Fact]
    public void Three_of_seven_days_after_the_reset_show_three_received_the_fourth_to_claim_at_full_size_and_the_rest_smaller()
    {
        Running();
        UserData.Instance.Mission.SetAttendanceInfo(new AttendanceInfo { Count = 3, RewardTime = Now.AddDays(-1).Date.AddHours(8) });
        var view = Page(TabType.Attendance);
        var tab = view._tabAttendance;
        var list = tab._scroller!;

        Assert.Equal(7, tab.List.Count);
        Assert.Equal(
            [AttendanceCellState.Received, AttendanceCellState.Received, AttendanceCellState.Received, AttendanceCellState.Receivable,
             AttendanceCellState.Unreached, AttendanceCellState.Unreached, AttendanceCellState.Unreached],
            Enumerable.Range(0, 7).Select(tab.State));
        // Expected sizes come from the cell templates, not from fixed numbers, so a change of
        // layout does not break the test. Template 0 serves the ordinary days and template 1 the
        // last day. The claimable cell keeps its full width and the unreached ones get 0.8 of
        // theirs.
        float width = tab._cellView[0]!.GetComponent<Engine.RectTransform>()!.SizeDelta.X;
        Assert.Equal(width, list.GetLaidOutCellSize(3));
        Assert.Equal(width * 0.8f, list.GetLaidOutCellSize(4), 3);
        Assert.Equal(tab._cellView[1]!.GetComponent<Engine.RectTransform>()!.SizeDelta.X * 0.8f, list.GetLaidOutCellSize(6), 3);
        var days = Days(view);
        Assert.Equal("AttendanceLastDay", days[^1].CellIdentifier);
        Assert.All(days[..^1], d => Assert.Equal("AttendanceDay", d.CellIdentifier));
        Assert.Equal(AttendanceCellState.Receivable, days[3].CellType);
        Assert.True(view.IsReceiveAllEnabled);
        Assert.Equal("2D LEFT", tab._textLeft!.Text);

        view._btnReceiveAllButton!.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestAttendanceReward>());
        // The answer moves the count to 4 with a claim time of Now. Index 4 is next in line, but
        // no reset lies between that claim and Now, so it stays unreached and the button goes off.
        Deliver(new ResponseAttendanceReward { AttendanceInfo = new AttendanceInfo { Count = 4, RewardTime = Now } });
        Assert.False(view.IsReceiveAllEnabled);
        Assert.Equal(AttendanceCellState.Unreached, tab.State(4)); // tomorrow's
    }

    /// <summary>
    /// An empty component that gives AddObserver an owner to register the callback under.
    /// </summary>
    private sealed class Watcher : Component { }

    [Fact]
    public void The_menus_attendance_opens_the_mission_page_and_its_dot_goes_with_the_claim()
    {
        Running();
        UserData.Instance.Mission.SetAttendanceInfo(new AttendanceInfo { Count = 3, RewardTime = Now.AddDays(-1).Date.AddHours(8) });
        var canvas = UiFactory.CreateCanvas("Menu", 0);
        var menu = Game.Lobby.Shell.UILobbyMenuPageViewTemplate.Build().GetComponent<Game.Lobby.Shell.UILobbyMenuPageView>()!;
        menu.Transform.SetParent(canvas.Transform, keepWorld: false);
        menu.Initialize(null, LobbyPageType.LobbyMenu);
        var attendance = menu.ContentsHud.AttendanceBtn;
        var posted = new List<Game.Core.LobbyEvent>();
        // The observer has to be registered before the tap, since the posted event is the evidence
        // that the menu asked for a page change.
        Game.Core.LobbyNotify.AddObserver(new SceneObject("Watcher").AddComponent<Watcher>(), o => posted.Add(((Game.Core.LobbyNotify)o!).Event));
        var mission = UserData.Instance.Mission;

        // The reward waits: the dot is due, also while the page's attendance tab is still hidden (no blueprint done).
        Assert.True(Game.Lobby.Shell.UILobbyMenuPageView.LobbyWorldContentsHud.AttendanceDue(mission));
        PlayerPointer.Tap(attendance.Button!, n => Frames(n));
        var change = Assert.Single(posted);
        Assert.Equal([LobbyPageType.MissionAchievement], change.Values!); // the page type alone, not AttendanceReward
        Assert.Empty(Toasts);

        // A blueprint whose reward is taken makes the attendance tab available on the page, so
        // this must arrive before Page opens that tab.
        Deliver(new NotifyBluePrint { BluePrint = [new BluePrint { RewardTaken = true, Count = 1 }] });
        // An inactive menu cannot receive the pointer tap that is meant for the page's claim
        // button.
        menu.SceneObject.SetActive(false);
        var view = Page(TabType.Attendance);
        PlayerPointer.Tap(view._btnReceiveAllButton!, n => Frames(n));
        Assert.Single(Sent.OfType<RequestAttendanceReward>());
        Deliver(new ResponseAttendanceReward { AttendanceInfo = new AttendanceInfo { Count = 4, RewardTime = Now } });
        Assert.False(Game.Lobby.Shell.UILobbyMenuPageView.LobbyWorldContentsHud.AttendanceDue(mission)); // the menu's dot goes at its next refresh
    }

    /// <summary>
    /// The two rows block the claim for different reasons. With 7 claimed yesterday at 06:00 a
    /// reset has passed, but no eighth day exists. With 3 claimed today at 06:00 days remain, but
    /// the 05:00 reset came before the claim.
    /// </summary>
    [Theory]
    [InlineData(7, -1)] // every day claimed
    [InlineData(3, 0)] // claimed today after the reset: the next day waits for tomorrow's reset
    public void No_day_can_be_claimed_when_all_are_claimed_or_before_the_next_reset(int count, int daysAgo)
    {
        Running();
        UserData.Instance.Mission.SetAttendanceInfo(new AttendanceInfo { Count = (byte)count, RewardTime = Now.Date.AddDays(daysAgo).AddHours(6) });
        var view = Page(TabType.Attendance);
        Assert.False(view._tabAttendance.IsReceiveAll);
        Assert.DoesNotContain(Enumerable.Range(0, 7), i => view._tabAttendance.State(i) == AttendanceCellState.Receivable);
        Assert.False(view.IsReceiveAllEnabled);
        // Calls the handler directly, past the disabled button, to show that the tab itself
        // refuses to send a request.
        view._tabAttendance.OnClickReveiceAll();
        Assert.Empty(Sent.OfType<RequestAttendanceReward>());
    }

    [Fact]
    public void Without_a_running_schedule_the_time_text_is_hidden_and_nothing_can_be_claimed()
    {
        Schedules((2, Now.AddDays(-30), Now.AddDays(-10), 2));
        UserData.Instance.Mission.SetAttendanceInfo(new AttendanceInfo { Count = 0 });
        var view = Page(TabType.Attendance);
        Assert.False(view._tabAttendance._textLeft!.SceneObject.ActiveSelf);
        Assert.False(view._tabAttendance.IsReceiveAll);
        Assert.False(view.IsReceiveAllEnabled);
        Assert.Null(view._tabAttendance.Schedule);
    }

    /// <summary>
    /// Days are cut down, not rounded: 2.5 gives 2, and half a day gives 0 and not a count of
    /// hours. A negative span switches to a clock format without a sign, so -0.25 days reads as six
    /// hours.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2D LEFT")]
    [InlineData(0.5, "0D LEFT")]
    [InlineData(-0.25, "06:00:00")]
    public void The_time_left_reads_whole_days(double days, string text) =>
        Assert.Equal(text, UIMissionAchievementPageView.AttendanceTabView.LeftText(TimeSpan.FromDays(days)));

    /// <summary>
    /// 3725 is 1 × 3600 + 2 × 60 + 5. Hours are not wrapped into days, so 360,000 seconds give a
    /// three-digit 100, and a negative rest is held at zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01", "02", "05")]
    [InlineData(2700, "00", "45", "00")]
    [InlineData(360_000, "100", "00", "00")]
    [InlineData(-5, "00", "00", "00")]
    public void The_connect_countdown_reads_hours_minutes_and_seconds(int seconds, string h, string m, string s) =>
        Assert.Equal((h, m, s), UIMissionAchievementPageView.ConnectTabView.RemainParts(seconds));

    /// <summary>
    /// Sets the next connect reward the given number of seconds from Now; zero or a negative number
    /// means it is already due. The table holds row 1 alone, so any other pool number, such as 99,
    /// points to a missing row.
    /// </summary>
    private void ConnectIn(int seconds, int pool = 1)
    {
        var rows = new ConnectRewardPoolDataTable_List();
        rows.AddRow(1, new ConnectRewardPoolDataTable { SerialNo = 1, GroupID = 1, RewardItemID = 1, RewardCount = 100, Time = 10 });
        DataTableManager.Instance.AddDataTable(ConnectRewardPoolDataTable_List.NAME, rows);
        UserData.Instance.Mission.SetTimeRewardInfo(new NotifyConnectRewardInfo { NextRewardTime = Now.AddSeconds(seconds), NextAdResetTime = Now.AddDays(1), ConnectRewardPoolSN = pool });
    }

    [Fact]
    public void The_count_reaching_the_target_enables_the_claim_and_a_press_while_counting_does_nothing()
    {
        ConnectIn(3);
        var view = Page(TabType.Connect);
        var tab = view._connect;
        Assert.Equal("00", tab._remainTime_H!.Text);
        Assert.Equal("03", tab._remainTime_S!.Text);
        Assert.False(view.IsReceiveAllEnabled);
        Assert.False(tab._receivableGroup!.ActiveSelf);
        // The group holding this button is still hidden, so the click is invoked directly to prove
        // that the handler checks the countdown too.
        tab._receivableBtn!.OnClick.Invoke();
        Assert.Empty(Sent.OfType<RequestConnectReward>());

        // Runs 0.2 seconds past the 3-second target so that the check does not hang on the exact
        // frame where the count ends.
        Seconds(3.2f);
        Assert.Equal(1f, tab._slider!.Value);
        Assert.True(view.IsReceiveAllEnabled);
        Assert.True(tab._receivableGroup.ActiveSelf);
        Assert.False(tab._unreachedGroup!.ActiveSelf);
        Assert.True(tab._itemIconAnim!.IsPlaying);
        view._btnReceiveAllButton!.OnClick.Invoke();
        Assert.False(Assert.Single(Sent.OfType<RequestConnectReward>()).IsAD);
    }

    /// <summary>
    /// With no time left to count, the fill cannot be taken as elapsed time over the total, so the
    /// tab has to show 1 in this case. Zero and -30 cover a reward due now and one overdue when the
    /// page opens.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_total_of_zero_or_less_is_a_full_slider_and_a_claimable_reward(int seconds)
    {
        ConnectIn(seconds);
        var view = Page(TabType.Connect);
        Assert.Equal(1f, view._connect._slider!.Value);
        Assert.True(view._connect.IsReceiveAll);
        Assert.True(view.IsReceiveAllEnabled);
        Assert.True(view.IsRedDotShown(TabType.Connect));
    }

    [Fact]
    public void A_missing_connect_reward_row_says_so_and_the_next_reward_notice_resets_the_tab()
    {
        ConnectIn(60, pool: 99);
        var view = Page(TabType.Connect);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupMessage>());
        // This notice arrives while the page is open and names an existing row. The tab must pick
        // it up without being entered again, dropping the earlier 60 seconds for 10.
        UserData.Instance.Mission.SetTimeRewardInfo(new NotifyConnectRewardInfo { NextRewardTime = Now.AddSeconds(10), NextAdResetTime = Now.AddDays(1), ConnectRewardPoolSN = 1 });
        Frames(2);
        Assert.Equal(10, view._connect.RewardSeconds);
        Assert.Equal("10", view._connect._remainTime_S!.Text);
    }
}

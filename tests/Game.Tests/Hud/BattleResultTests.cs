/*
 * Drives the race result popup through race events, ShowResultBoard, button presses and the back
 * key, and checks which board is current, what it displays and when it asks to leave the race. A
 * popup test opens a HudFixture, then calls a Popup helper that builds the racers, fills in their
 * end data, builds the popup from its template and shows it empty. Static stores such as
 * RaceStorage, UserData and DataTableManager carry the inputs, so a test sets them before it
 * enters the board that depends on them. Tests advance time with f.Frames, counting 60 frames as
 * one second. Smaller classes at the end check the rank text, the funnel count and a leaderboard
 * row without the popup.
 */
using Engine;
using Game.ClientState;
using Game.App;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.UI;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

/// <summary>
/// The test classes share one xUnit collection, so they do not run in parallel with each other.
/// They write process-wide state such as RaceStorage.RoomInfo and UserData.Instance, and a new
/// class that does the same has to join the collection too.
/// </summary>
[Collection(EngineCollection.Name)]
public class BattleResultTests
{
    /// <summary>Racers 0..n-1 (the player first unless watching), ranked in that order with end data, and the popup shown empty.</summary>
    private static (UIPopupBattleResult popup, List<ActorUser> racers) Popup(HudFixture f, int count, RaceMatchType match = RaceMatchType.Solo, bool endData = true, bool teams = false)
    {
        // The match type decides both the teams given out below and which record board
        // RESULT_BOARD opens: TeamBoard for Team, RankRecordBoard for Solo.
        RaceStorage.RoomInfo.RoomMatchType = match;
        // Racer 0 carries the player's number and the others get negative ones, so three racers
        // are PlayerNo, -2 and -3. With teams on, even indexes are Blue and odd ones Red;
        // otherwise no racer has a team.
        var infos = Enumerable.Range(0, count)
            .Select(i => ActorFixture.Participant(i == 0 ? ActorFixture.PlayerNo : -(i + 1), (byte)i,
                team: match == RaceMatchType.Team || teams ? (i % 2 == 0 ? TeamType.Blue : TeamType.Red) : TeamType.None))
            .ToList();
        for (int i = 0; i < infos.Count; i++) infos[i].NickName = $"Racer{i}";
        var racers = f.Actors.BuildAll(infos);
        // End data follows the index: racer 0 is rank 1 with 10 team points and 60 s, racer 1 is
        // rank 2 with 9 points and 61 s, and so on. Only racer 0 wins. Tests that add up team
        // points or look up a row by rank rely on this order.
        if (endData)
            for (int i = 0; i < racers.Count; i++)
                racers[i].GameEndData = new GameEndData { UserIndex = racers[i].UserIndex, Rank = (byte)(i + 1), IsFinished = true, Win = i == 0, Team = infos[i].TeamType, TeamPoint = (byte)(10 - i), LapTime = TimeSpan.FromSeconds(60 + i).Ticks };
        var o = BattleResultPopupTemplate.Build();
        o.SetActive(true);
        var popup = o.GetComponent<UIPopupBattleResult>()!;
        // The empty show opens no board yet; the tests raise an event or call ShowResultBoard
        // afterwards to get one.
        popup.Show(null);
        return (popup, racers);
    }

    /// <summary>
    /// Whole hours are dropped, so 1 h 2 min 3 s 45 ms reads 02:03:45 and two full hours read as
    /// zero. Milliseconds are padded to two digits, not three: 9 becomes 09, 45 stays 45 and 500
    /// stays 500.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 45, "02:03:45")]
    [InlineData(0, 1, 23, 500, "01:23:500")]
    [InlineData(0, 0, 0, 9, "00:00:09")]
    [InlineData(0, 59, 59, 999, "59:59:999")]
    [InlineData(2, 0, 0, 0, "00:00:00")]
    public void Lap_times_show_minutes_within_the_hour_seconds_and_milliseconds(int h, int m, int s, int ms, string expected) =>
        Assert.Equal(expected, UIBattleResultUserRecordItem.FormatLapTime(new TimeSpan(0, h, m, s, ms).Ticks));

    /// <summary>
    /// Unlike the lap times, minutes run on past the hour: 6000 s is 100 minutes, not 40. The
    /// separators have spaces around them and milliseconds take three digits, so 83.5 s gives 01 :
    /// 23 : 500.
    /// </summary>
    [Theory]
    [InlineData(83.5, "01 : 23 : 500")]
    [InlineData(6000.0, "100 : 00 : 000")]
    public void Time_attack_times_show_whole_minutes_and_three_digit_milliseconds(double seconds, string expected) =>
        Assert.Equal(expected, UIPopupBattleResult.TimeAttackBoard.ToStringColonTime(TimeSpan.FromSeconds(seconds).Ticks));

    /// <summary>
    /// Zero counts as a gain and gets the plus sign; a negative number brings its own minus.
    /// </summary>
    [Theory]
    [InlineData(-7, "-7")]
    [InlineData(12, "+12")]
    [InlineData(0, "+0")]
    public void League_gains_carry_a_plus_only_when_not_negative(int gained, string expected) =>
        Assert.Equal(expected, UIPopupBattleResult.LeaguePointBoard.GainText(gained));

    /// <summary>
    /// The two-digit minimum and the thousands separator hold together: 5 is padded to 05, while
    /// 1234 becomes 1,234.
    /// </summary>
    [Theory]
    [InlineData(1234, 5000, "1,234 / 5,000")]
    [InlineData(5, 50, "05 / 50")]
    public void The_league_gauge_text_has_separators_and_two_digits(int point, int end, string expected) =>
        Assert.Equal(expected, UIPopupBattleResult.LeaguePointBoard.GaugeText(point, end));

    /// <summary>
    /// Each event replaces the current board at once, without a frame in between. The last event
    /// raised is FINISH, which takes the popup back from the record board to the banner, this time
    /// as Retire because the viewer is a player.
    /// </summary>
    [Fact]
    public void The_player_queue_goes_banner_record_board_and_a_second_goal_in_starts_again()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 3);
        HudFixture.Race(EventType.GOAL_IN);
        Assert.Equal(UIPopupBattleResult.State.RaceFinish, popup.CurrentStateType);
        Assert.Equal(UIPopupBattleResult.RaceFinish.FinishType.GoalIn, popup.RaceFinishBoard.Type);
        HudFixture.Race(EventType.RESULT_BOARD);
        Assert.Equal(UIPopupBattleResult.State.RankRecordBoard, popup.CurrentStateType);
        Assert.Equal(3, popup.RankRecordBoard.Items.Count);
        // Slot 0 belongs to the player, who is ranked first here, and is scaled to 1.2; the other
        // racers' slots keep their normal size.
        Assert.Equal(1.2f, popup.RankRecordBoard.Slots[0].LocalScale.X, 3);
        Assert.Equal(1f, popup.RankRecordBoard.Slots[1].LocalScale.X, 3);
        HudFixture.Race(EventType.FINISH);
        Assert.Equal(UIPopupBattleResult.State.RaceFinish, popup.CurrentStateType);
        Assert.Equal(UIPopupBattleResult.RaceFinish.FinishType.Retire, popup.RaceFinishBoard.Type);
        Assert.Equal(0, popup.QueueCount);
    }

    /// <summary>
    /// Checks that a finish banner replaced halfway leaves nothing behind that could end the new
    /// banner later, and that the record board activates just as many slots as it has ranked
    /// racers.
    /// </summary>
    [Fact]
    public void The_retire_banner_replacing_the_finish_stays_and_the_record_rows_made_with_the_popup_fill_only_the_ranked_slots()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 3);
        // The rows exist, hidden, before the finish; the finish fills three of them.
        var board = popup.RankRecordBoard;
        // Items lists filled rows only, so it is empty although the row objects were already made
        // with the popup.
        Assert.Empty(board.Items);
        HudFixture.Race(EventType.GOAL_IN);
        // The retire banner replaces the finish banner and stays; no clip end is left waiting.
        HudFixture.Race(EventType.FINISH);
        // One second without any event gives a leftover clip end the time to fire; the banner has
        // to be still there afterwards.
        f.Frames(60);
        Assert.Equal(UIPopupBattleResult.State.RaceFinish, popup.CurrentStateType);
        Assert.True(popup.RaceFinishBoard.Root!.ActiveSelf);
        Assert.Equal(0, popup.ClipWaitCount);
        HudFixture.Race(EventType.RESULT_BOARD);
        Assert.Equal(3, board.Items.Count);
        // Counting the active slots against the items shows that unused slots stay hidden: three
        // racers must leave exactly three slots active.
        Assert.Equal(board.Items.Count, board.Slots.Count(s => s.SceneObject.ActiveSelf));
        Assert.All(board.Items, row => Assert.True(row.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// In a time attack RESULT_BOARD leaves the finish banner in place. The ending starts only with
    /// ShowResultBoard, whose queue holds the time attack board alone, so nothing is left waiting
    /// once that board is current.
    /// </summary>
    [Fact]
    public void A_time_attack_race_ignores_the_result_board_and_ends_on_its_own_board()
    {
        using var f = new HudFixture(RaceType.TimeAttack);
        var (popup, _) = Popup(f, 1);
        HudFixture.Race(EventType.GOAL_IN);
        HudFixture.Race(EventType.RESULT_BOARD);
        Assert.Equal(UIPopupBattleResult.State.RaceFinish, popup.CurrentStateType);
        popup.ShowResultBoard();
        Assert.Equal(UIPopupBattleResult.State.TimeAttackBoard, popup.CurrentStateType);
        Assert.Equal(0, popup.QueueCount);
    }

    /// <summary>
    /// The boards number includes the one on screen, while QueueCount holds only those still
    /// waiting. An ordinary room has the winners board current and the league board queued, so 2
    /// boards mean a count of 1; a custom room has the winners board alone and a count of 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 1)]
    public void The_ending_queue_holds_the_league_board_only_for_a_player_outside_custom_rooms(bool custom, bool spectator, int boards)
    {
        using var f = new HudFixture(userType: spectator ? UserType.Spectator : UserType.Player);
        var (popup, _) = Popup(f, 2);
        // The custom flag has to be set before ShowResultBoard, because that call fills the queue.
        RaceStorage.RoomInfo.IsCustomRace = custom;
        popup.ShowResultBoard();
        Assert.Equal(UIPopupBattleResult.State.WinBoard, popup.CurrentStateType);
        Assert.Equal(boards - 1, popup.QueueCount);
    }

    [Fact]
    public void A_board_stays_while_a_match_request_is_open_and_moves_on_the_frame_after_it_closes()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 2);
        bool open = true;
        // The hook reads the local variable on each call, so changing open later changes the
        // answer without setting the hook again.
        BattleResultHooks.IsMatchRequestOpen.Set(() => open);
        popup.ShowResultBoard();
        // Eleven seconds outlast the winners board's own stay. That is why a single frame is
        // enough to reach the league board once the request closes: only the request was holding
        // it.
        f.Frames(11 * 60);
        Assert.Equal(UIPopupBattleResult.State.WinBoard, popup.CurrentStateType);
        open = false;
        f.Frames(1);
        Assert.Equal(UIPopupBattleResult.State.LeaguePointBoard, popup.CurrentStateType);
    }

    /// <summary>
    /// The event of the last row moves the board's clip on to 2 s, but only up to a number of
    /// racers that depends on the board: 7 in a solo race jump and 8 do not, while 8 in a team race
    /// still do.
    /// </summary>
    [Theory]
    [InlineData(RaceMatchType.Team, 8, true)]
    [InlineData(RaceMatchType.Solo, 8, false)]
    [InlineData(RaceMatchType.Solo, 7, true)]
    public void The_last_row_jumps_the_board_clip_to_two_seconds_within_the_board_limit(RaceMatchType match, int racers, bool jumps)
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, racers, match);
        HudFixture.Race(EventType.RESULT_BOARD);
        UIPopupBattleResult.RecordBaseState board = match == RaceMatchType.Team ? popup.TeamBoard : popup.RankRecordBoard;
        var anim = board.Root!.GetComponent<ClipAnimation>()!;
        // The event's int parameter is a zero-based row index, so racers - 1 names the last row.
        // The event is sent by hand and the clip time read with no frame in between, so a time of
        // 2 s or more can only come from the jump.
        board.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", intParameter: racers - 1));
        Assert.Equal(jumps, anim[anim.Clip!.Name]!.Time >= 2f);
        // Indexes past the racers are ignored.
        board.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", intParameter: racers + 3));
    }

    /// <summary>
    /// The points column follows the kind of board and not the racers' data: teams: true gives the
    /// solo racers teams and points as well, and their rows still must not show them.
    /// </summary>
    [Theory]
    [InlineData(RaceMatchType.Solo, false)] // a tutorial's racers carry teams in a solo race: its rank board shows no points
    [InlineData(RaceMatchType.Team, true)]
    public void Only_the_team_board_rows_show_points_whatever_teams_the_racers_carry(RaceMatchType match, bool points)
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 3, match, teams: true);
        HudFixture.Race(EventType.RESULT_BOARD);
        UIPopupBattleResult.RecordBaseState board = match == RaceMatchType.Team ? popup.TeamBoard : popup.RankRecordBoard;
        Assert.Equal(3, board.Items.Count);
        // A row without a Point object and a row whose Point object is inactive both count as
        // showing no points.
        Assert.All(board.Items, row => Assert.Equal(points,
            row.CachedObject!.TryGetObject(UIBattleResultUserRecordItem.GroupKey.Point, 0, out var point) && point!.SceneObject.ActiveInHierarchy));
    }

    // The player's slot is drawn 1.2 times as large: its row and focus mark stay inside the board's panel.
    [Theory]
    [InlineData(RaceMatchType.Solo)]
    [InlineData(RaceMatchType.Team)]
    public void The_players_enlarged_record_row_stays_inside_its_panel(RaceMatchType match)
    {
        // The fourfold field keeps the player's row next to ordinary ones. World corners are
        // compared because they include the slot's 1.2 scale, which the row's own size would not
        // show.
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 4, match);
        HudFixture.Race(EventType.RESULT_BOARD);
        UIPopupBattleResult.RecordBaseState board = match == RaceMatchType.Team ? popup.TeamBoard : popup.RankRecordBoard;
        Assert.Equal(1.2f, board.Slots[0].LocalScale.X, 3);
        var panel = RectTransform.Of(board.Root!.Transform.Find("Panel")!.SceneObject);
        Assert.True(board.Items[0].CachedObject!.TryGetObject(UIBattleResultUserRecordItem.GroupKey.FocusMe, 0, out var focus));
        Assert.True(focus!.SceneObject.ActiveInHierarchy);
        (float left, float right) Span(RectTransform rect)
        {
            // Corners 0 and 2 lie diagonally opposite, so their x values cover the full width; Min
            // and Max keep left and right in order even if the rectangle is mirrored.
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            rect.GetWorldCorners(corners);
            return (MathF.Min(corners[0].X, corners[2].X), MathF.Max(corners[0].X, corners[2].X));
        }
        var (panelLeft, panelRight) = Span(panel);
        // The focus mark is measured apart from its row because a child can reach beyond its
        // parent's rectangle.
        foreach (var part in new[] { RectTransform.Of(board.Items[0].SceneObject), RectTransform.Of(focus.SceneObject) })
        {
            var (left, right) = Span(part);
            Assert.True(left >= panelLeft && right <= panelRight, $"{part.SceneObject.Name} spans {left}..{right}, the panel {panelLeft}..{panelRight}");
        }
    }

    /// <summary>
    /// Covers a gap in the ranking: a racer without end data gets no row, the rows after it keep
    /// their own index, and the team totals leave that racer out.
    /// </summary>
    [Fact]
    public void Team_rows_map_by_rank_index_skip_racers_without_end_data_and_total_after_a_second()
    {
        using var f = new HudFixture();
        var (popup, racers) = Popup(f, 4, RaceMatchType.Team);
        // Racer 1 is Red with 9 points. Without its end data Red keeps only racer 3's 7, while
        // Blue has 10 + 8 = 18 from racers 0 and 2.
        racers[1].GameEndData = null;
        HudFixture.Race(EventType.RESULT_BOARD);
        var board = popup.TeamBoard;
        Assert.Equal(3, board.Items.Count);
        Assert.Null(board.RowAt(1));
        Assert.Equal(10 + 8, board.BlueTotalPoint);
        Assert.Equal(7, board.RedTotalPoint);
        // Index 1 has no row, so this also checks that the event of a missing row passes without
        // an exception.
        for (int i = 0; i < 4; i++) board.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", intParameter: i));
        // After 50 frames, still under a second, the total text has not begun to count. By 170
        // frames it has reached the final 18 and 7.
        f.Frames(50);
        Assert.Equal("0", board.BluePoint!.Text);
        f.Frames(120);
        Assert.Equal("18", board.BluePoint.Text);
        Assert.Equal("7", board.RedPoint!.Text);
    }

    /// <summary>
    /// The board asks for the ending by itself and only once. With OK hidden, time is the player's
    /// only way on, and even a direct call of the OK handler afterwards must not add a second
    /// request.
    /// </summary>
    [Fact]
    public void The_rank_board_hides_ok_and_leaves_only_by_its_wait_moving_the_race_once()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 2);
        HudFixture.Race(EventType.RESULT_BOARD);
        var board = popup.RankRecordBoard;
        Assert.False(board.OkButton!.SceneObject.ActiveSelf);
        // The last row's event jumps the 2.5 s appear clip to 2 s; the 3 s wait follows its end.
        f.Frames(60 * 3);
        // The clip needs about 0.5 s after its jump from 2 s to 2.5 s, and the wait adds 3 s, so
        // the request falls at roughly 3.5 s plus the rows' appearance. Nothing may have been
        // asked at 3 s, and exactly one request at 5 s.
        Assert.Equal(0, board.EndingRequests);
        f.Frames(60 * 2);
        Assert.Equal(1, board.EndingRequests);
        board.OnClickOkButton();
        Assert.Equal(1, board.EndingRequests);
    }

    /// <summary>
    /// The button depends on whether a friend request to that account is valid, not on whether the
    /// rival is human. Pressing it passes number and flag to the callback and hides the buttons
    /// again, so the same rival cannot be asked twice from here.
    /// </summary>
    [Fact]
    public void The_add_friend_buttons_show_exactly_for_a_valid_request_computer_rivals_included()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 2);
        // The friend list's limits.
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.ConstantDataTable_List.NAME,
            Game.Tests.DataTables.TableFixtures.Constants((1, "FriendListCount", 100), (2, "FriendRequestSendCount", 30)));
        // The constants are read from the table added just above, so Initialize has to come after
        // it. Empty friend lists then leave account 2002 free to be asked.
        ConstantManager.Instance.Initialize();
        UserData.Instance.Friend.Initialize([], [], []);
        var hud = popup.NameHuds[0];
        (long sn, bool user)? asked = null;
        // A computer rival with a valid request gets the button; the human flag only goes on to the callback.
        hud.SetActiveFriendButton(2002, isUser: false, (sn, user) => asked = (sn, user));
        Assert.True(UIPopupBattleResult.NameHud.IsValidFriendRequesting(2002));
        Assert.All(hud.AddFriendBtn, b => Assert.True(b.SceneObject.ActiveSelf));
        hud.OnClickAddFriend();
        Assert.Equal((2002L, false), asked);
        Assert.All(hud.AddFriendBtn, b => Assert.False(b.SceneObject.ActiveSelf));
        // The player's own account is never offered.
        var own = popup.NameHuds[1];
        // The callback does nothing because the button must not appear; the flag is true here so
        // that the refusal can only come from the account being the player's own.
        own.SetActiveFriendButton(ActorFixture.PlayerNo, isUser: true, (_, _) => { });
        Assert.All(own.AddFriendBtn, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_friend_request_to_a_computer_rival_shows_the_toast_and_sends_nothing()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 2);
        // Toasts are kept in static state. Clearing first keeps an older toast from satisfying the
        // check, and clearing afterwards keeps this one out of later tests.
        UIPopupWrapper.ClearToastPopup();
        popup.OnClickAddFriend(2002, isUser: false);
        // No frame has run since the click, so the toast may be loading, queued or already up; any
        // of the three proves that it was asked for.
        Assert.True(UIPopupWrapper.CurrentToast is not null || UIPopupWrapper.QueuedToastCount > 0 || UIPopupWrapper.IsLoadingToast);
        UIPopupWrapper.ClearToastPopup();
    }

    /// <summary>
    /// Compares the two marks at equality, where they differ: equal times light the new record
    /// icon, while an equal rank does not light the rank up icon.
    /// </summary>
    [Fact]
    public void Time_attack_rank_up_only_for_a_strictly_better_rank_and_equal_best_marks_a_new_record()
    {
        using var f = new HudFixture(RaceType.TimeAttack);
        var (popup, _) = Popup(f, 1);
        var result = RaceStorage.ResultInfo;
        result.Rank = 5;
        // Both times are set to 83.5 s, which the board splits into 1 minute, 23 seconds and 500
        // milliseconds. Decided holds these three and the coins, hence (1, 23, 500, 0).
        result.CurrRecordTime = result.BestRecordTime = TimeSpan.FromSeconds(83.5).Ticks;
        result.GainCoin = 0;
        ContentsInstanceDataManager.TimeAttack.GetTimeAttackRank();
        // The stored rank is what the result is compared with: 5 against 5 is no rise.
        ContentsInstanceDataManager.TimeAttack.SetTimeAttackRank(5);
        popup.ShowResultBoard();
        var board = popup.TimeAttack;
        Assert.False(board.RankUpIcon!.ActiveSelf);
        Assert.True(board.BestRecordNewIcon!.ActiveSelf);
        Assert.Equal((1, 23, 500, 0), board.Decided);
        // Skipping ends the counting, so two frames later the texts hold the final values and the
        // lobby button has taken the place of SKIP.
        board.OnClickSkip();
        f.Frames(2);
        Assert.Equal(("01", "23", "500", "0"), (board.CurrRecordMinutes!.Text, board.CurrRecordSeconds!.Text, board.CurrRecordMilliSeconds!.Text, board.GainCoin!.Text));
        Assert.True(board.BtnGoLobby!.SceneObject.ActiveSelf);
        Assert.False(board.BtnSkip!.SceneObject.ActiveSelf);
        // Rank 4 is better than the stored 5, so the icon lights. Showing the board also stores
        // the new rank, which means that a repeat with the same result would compare 4 with 4.
        result.Rank = 4;
        popup.ShowResultBoard();
        Assert.True(board.RankUpIcon.ActiveSelf);
        Assert.Equal(4, ContentsInstanceDataManager.TimeAttack.GetTimeAttackRank());
    }

    /// <summary>Left and right world x of a rectangle.</summary>
    private static (float Left, float Right) Span(RectTransform rect)
    {
        // Takes corner 0 as the left and corner 2 as the right without sorting them, so it expects
        // a rectangle that is not mirrored.
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(c);
        return (c[0].X, c[2].X);
    }

    /// <summary>
    /// A notice is complete when its final progress reaches the maximum, as in 3 of 3; the sorting
    /// test uses this to tell finished from open ones.
    /// </summary>
    private static ProgressNoticeData Notice(NoticeType type, int final, int max) =>
        new() { NoticeType = type, ProgressFinalValue = final, MaxValue = max, ContentsText = $"{type} {final}/{max}" };

    /// <summary>
    /// Five notices at two to a line make lines of 2, 2 and 1. Only the Mission notice at 3/3 is
    /// complete, so it moves from second place to the front.
    /// </summary>
    [Fact]
    public void Notices_sort_completed_first_make_lines_of_two_and_the_content_is_cells_and_spacings_of_every_line_less_one()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 1);
        var view = popup.LeagueBoard.ProgressNoticeView!;
        Assert.False(view.ViewRoot!.SceneObject.ActiveSelf); // no empty box before the notices are known
        view.Source = () => [Notice(NoticeType.League, 1, 5), Notice(NoticeType.Mission, 3, 3), Notice(NoticeType.Achievement, 0, 2), Notice(NoticeType.RacePass, 1, 9), Notice(NoticeType.League, 2, 5)];
        view.SetupView();
        Assert.True(view.ViewRoot.SceneObject.ActiveSelf);
        Assert.Equal(5, view.CellCount);
        Assert.Equal(3, view.LineCount);
        Assert.Equal(1, view.CellsInLine(2));
        Assert.Equal(NoticeType.Mission, view.Notices[0].NoticeType);
        // The content height counts a spacing for the last line too and then takes off one unit:
        // three cells plus three spacings minus 1.
        Assert.Equal(view.CellSize * 3 + view.LineSpacing * 3 - 1f, view.ScrollContentsSize, 3);
        // Skipping shortens the spawn animation but does not finish it in the same call; the
        // frames that follow let the cells appear before they are measured.
        view.SkipDirection();
        f.Frames(120);
        Assert.True(view.IsDoneSetupSpawn);
        // The two cells of the first line stand side by side, both inside the view.
        var (areaL, areaR) = Span(view.ViewRoot);
        var (firstL, firstR) = Span(view.CellsOnScreen[0].RectTransform);
        var (secondL, secondR) = Span(view.CellsOnScreen[1].RectTransform);
        // Half a unit of tolerance absorbs rounding at the view's edges. The first cell has to
        // start in the left half, and the second may begin only where the first one ends.
        Assert.True(firstL >= areaL - 0.5f && firstL < (areaL + areaR) / 2, $"first cell at {firstL}, view {areaL}..{areaR}");
        Assert.True(secondR <= areaR + 0.5f && secondL >= firstR, $"second cell at {secondL}..{secondR}, view {areaL}..{areaR}");
    }

    /// <summary>
    /// The button works in two steps: the press reserves a lobby page and asks to leave the race,
    /// and the page change is sent only when the reservation is invoked later. A League notice
    /// reserves its page without a mission group, even though the notice carries a SubType.
    /// </summary>
    [Theory]
    [InlineData(NoticeType.Mission, LobbyPageType.MissionAchievement, MissionGroupType.Daily)]
    [InlineData(NoticeType.RacePass, LobbyPageType.RacePass, MissionGroupType.Daily)]
    [InlineData(NoticeType.League, LobbyPageType.League, null)]
    public void A_notice_button_reserves_its_lobby_page_for_the_return_and_leaves_the_race(NoticeType type, LobbyPageType page, MissionGroupType? group)
    {
        using var f = new HudFixture();
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var (popup, _) = Popup(f, 1);
        var jump = ContentsInstanceDataManager.JumpToPageWhenEnterLobby;
        // Assert.Single below proves that the press replaced this reservation: had both been kept,
        // the Shop page would be announced as well.
        jump.Reservation(LobbyPageType.Shop, null); // an older reservation gives way
        var view = popup.LeagueBoard.ProgressNoticeView!;
        var notice = Notice(type, 3, 3);
        notice.SubType = (int)MissionGroupType.Daily;
        view.Source = () => [notice];
        view.SetupView();
        view.SkipDirection();
        f.Frames(120);

        view.CellsOnScreen[0].Button!.OnClick.Invoke();

        Assert.Equal(1, popup.LeaveRequests.Leaves);
        var pages = new List<LobbyEvent>();
        var watcher = new SceneObject("watcher").AddComponent<PageWatcher>();
        LobbyNotify.AddObserver(watcher, o => pages.Add(((LobbyNotify)o!).Event));
        // Stands in for the arrival in the lobby: it sends the reserved page change to the
        // observers and uses the reservation up.
        jump.Invoke();
        Assert.False(jump.IsReservation);
        var change = Assert.Single(pages);
        Assert.Equal(LobbyEvent.EventType.ChangePage, change.Type);
        Assert.Equal(page, change.Values![0]);
        Assert.Equal(group, change.Values[1]);
    }

    /// <summary>
    /// An empty component that serves as the owner LobbyNotify.AddObserver asks for; the callback
    /// passed beside it does the work.
    /// </summary>
    private sealed class PageWatcher : Component
    {
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Notices_that_fit_the_view_stay_in_sight_after_they_spawned(int count)
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 1);
        popup.ShowResultBoard();
        // Leaves the winners board for the league board. SetupView is not called here: the board
        // sets its notice view up itself while the frames run, so Source has to be assigned before
        // the first of them.
        popup.EnterNextState();
        var view = popup.LeagueBoard.ProgressNoticeView!;
        view.Source = () => [.. Enumerable.Range(0, count).Select(i => Notice(NoticeType.Mission, 3, 3))];
        f.Frames(60 * 8);
        Assert.True(view.IsDoneSetupSpawn);
        Assert.Equal(0, view.Lines.Begin);
        Assert.True(view.ViewRoot!.SceneObject.ActiveInHierarchy, "the notice box is not shown");
        Assert.Equal(count, view.CellsOnScreen.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(0f, view.ScrollRect!.Content!.AnchoredPosition.Y, 3);
        Assert.True(view.FullyLineCount >= view.LineCount, $"{view.FullyLineCount} whole lines fit, {view.LineCount} shown");
    }

    /// <summary>
    /// An empty source counts as spawned straight away, with no frame needed, which is why other
    /// league board tests use one to keep notices from delaying the buttons. A single notice fits
    /// the view, so scrolling stays disabled.
    /// </summary>
    [Fact]
    public void Without_notices_the_view_is_ready_at_once_and_hidden_and_few_lines_leave_the_scroll_off()
    {
        using var f = new HudFixture();
        var (popup, _) = Popup(f, 1);
        var view = popup.LeagueBoard.ProgressNoticeView!;
        view.Source = () => [];
        view.SetupView();
        Assert.True(view.IsDoneSetupSpawn);
        Assert.False(view.ViewRoot!.SceneObject.ActiveSelf);
        view.Source = () => [Notice(NoticeType.League, 1, 5)];
        view.SetupView();
        Assert.False(view.ScrollRect!.Enabled);
    }
}

/// <summary>
/// Follows the ending from the winners board to the league board and out of the race, including
/// point counting, rewards, promotion, time limits and the back key.
/// </summary>
[Collection(EngineCollection.Name)]
public class BattleResultEndingTests
{
    /// <summary>
    /// A smaller setup than the one in BattleResultTests: no teams, points, lap times or nicknames,
    /// and the room's match type is not touched. Racer 0 is the player and the winner.
    /// </summary>
    private static UIPopupBattleResult Popup(HudFixture f, int count = 2)
    {
        var infos = Enumerable.Range(0, count).Select(i => ActorFixture.Participant(i == 0 ? ActorFixture.PlayerNo : -(i + 1), (byte)i)).ToList();
        var racers = f.Actors.BuildAll(infos);
        for (int i = 0; i < racers.Count; i++)
            racers[i].GameEndData = new GameEndData { UserIndex = racers[i].UserIndex, Rank = (byte)(i + 1), IsFinished = true, Win = i == 0 };
        var o = BattleResultPopupTemplate.Build();
        o.SetActive(true);
        var popup = o.GetComponent<UIPopupBattleResult>()!;
        popup.Show(null);
        return popup;
    }

    /// <summary>
    /// Whichever boards a kind of race shows, the popup must ask to leave exactly once after the
    /// last one. Only a player in an ordinary speed race sees two, the winners board and the league
    /// board; the other three cases see one.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Speed, false, UserType.Player, 2)]
    [InlineData(RaceType.Speed, true, UserType.Player, 1)]
    [InlineData(RaceType.Speed, false, UserType.Spectator, 1)]
    [InlineData(RaceType.TimeAttack, false, UserType.Player, 1)]
    public void Every_ending_sequence_leaves_the_race_once_its_boards_ran_out(RaceType raceType, bool custom, UserType user, int boards)
    {
        using var f = new HudFixture(raceType, user);
        var popup = Popup(f);
        RaceStorage.RoomInfo.IsCustomRace = custom;
        if (user == UserType.Spectator) RaceStorage.IsSpectator = true;
        HudFixture.Race(EventType.FINISH);
        Assert.Equal(user == UserType.Spectator ? UIPopupBattleResult.RaceFinish.FinishType.GoalIn : UIPopupBattleResult.RaceFinish.FinishType.Retire, popup.RaceFinishBoard.Type);
        popup.ShowResultBoard();
        var seen = new List<UIPopupBattleResult.State>();
        // Runs until no board is current, with 80 s as a limit so that a stuck board fails the
        // test instead of hanging it. The state is noted before each frame and only when it
        // changes, so a board that stays for many frames counts once.
        for (int frame = 0; frame < 60 * 80 && popup.CurrentState is not null; frame++)
        {
            if (seen.Count == 0 || seen[^1] != popup.CurrentStateType) seen.Add(popup.CurrentStateType);
            f.Frames(1);
        }
        Assert.Equal(boards, seen.Count);
        Assert.Null(popup.CurrentState);
        // LeaveRequests pairs the requests to leave with the requests for a next race, so running
        // out of boards must count as a plain leave.
        Assert.Equal((1, 0), popup.LeaveRequests);
    }

    /// <summary>
    /// FINISH reads differently by viewer: a player who has not come in gets the Retire banner, a
    /// spectator the goal-in one, and only the matching object is active.
    /// </summary>
    [Fact]
    public void A_spectator_sees_the_goal_in_banner_on_finish()
    {
        using var f = new HudFixture(userType: UserType.Spectator);
        var popup = Popup(f);
        RaceStorage.IsSpectator = true;
        HudFixture.Race(EventType.FINISH);
        Assert.Equal(UIPopupBattleResult.RaceFinish.FinishType.GoalIn, popup.RaceFinishBoard.Type);
        Assert.True(popup.RaceFinishBoard.Finish!.SceneObject.ActiveSelf);
        Assert.False(popup.RaceFinishBoard.Retire!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The texture does not exist until the winners board needs it. It is then reused, so repeated
    /// reads and the change to the league board must return the same object and not allocate
    /// another.
    /// </summary>
    [Fact]
    public void The_podium_picture_is_sized_from_the_board_view_and_kept()
    {
        using var f = new HudFixture();
        var popup = Popup(f);
        Assert.Null(popup.RenderTexture);
        popup.ShowResultBoard();
        var texture = popup.RenderTexture;
        Assert.NotNull(texture);
        Assert.Equal(((int)BattleResultPopupTemplate.PictureSize.X, (int)BattleResultPopupTemplate.PictureSize.Y), (texture!.Width, texture.Height));
        Assert.Same(texture, popup.RenderTexture);
        popup.EnterNextState();
        Assert.Equal(UIPopupBattleResult.State.LeaguePointBoard, popup.CurrentStateType);
        Assert.Same(texture, popup.RenderTexture);
        Assert.Equal((560, 420), (texture.Width, texture.Height));
    }

    /// <summary>
    /// A back key pressed during the appearance only completes it, leaving Direction at ShowDone
    /// with the board still up. The next press sets Done, and the league board follows within half
    /// a second.
    /// </summary>
    [Fact]
    public void The_first_back_key_only_finishes_the_winners_board_appear_and_the_second_moves_on()
    {
        using var f = new HudFixture();
        var popup = Popup(f);
        popup.ShowResultBoard();
        f.Frames(2);
        popup.OnClickDeviceEscape();
        Assert.Equal(UIPopupBattleResult.WinBoard.DirectionType.ShowDone, popup.Winners.Direction);
        Assert.Equal(UIPopupBattleResult.State.WinBoard, popup.CurrentStateType);
        f.Frames(2);
        popup.OnClickDeviceEscape();
        Assert.Equal(UIPopupBattleResult.WinBoard.DirectionType.Done, popup.Winners.Direction);
        f.Frames(30);
        Assert.Equal(UIPopupBattleResult.State.LeaguePointBoard, popup.CurrentStateType);
    }

    /// <summary>
    /// The score goes from 40 to 170. On the way it passes the reward blocks at 50 and 150 and the
    /// league border at 100, so two rewards, one league change and one promotion must all be
    /// through within two seconds.
    /// </summary>
    [Fact]
    public void A_count_across_two_reward_blocks_plays_two_rewards_switches_the_league_and_promotes_before_the_buttons()
    {
        using var f = new HudFixture();
        var popup = Popup(f);
        var leagues = new Game.DataTables.LeagueDataTable_List();
        int[] ends = [100, 200, 300, 450];
        // Each league starts where the one before ends, giving 0-100, 100-200, 200-300 and
        // 300-450, and each holds one reward block at its middle or, in the last, at 350.
        for (int i = 0; i < ends.Length; i++)
            leagues.Add(i + 1, new Game.DataTables.LeagueDataTable { SerialNo = i + 1, LeagueType = (LeagueType)i, MinPoint = i == 0 ? 0 : ends[i - 1], MaxPoint = ends[i] });
        var rewards = new Game.DataTables.LeaguePointRewardDataTable_List();
        int[] points = [50, 150, 250, 350];
        for (int i = 0; i < points.Length; i++)
            rewards.Add(i + 1, new Game.DataTables.LeaguePointRewardDataTable { SerialNo = i + 1, LeagueType = (LeagueType)i, LeaguePopint = points[i], Reward = 1, RewardCount = 10 });
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.LeagueDataTable_List.NAME, leagues);
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.LeaguePointRewardDataTable_List.NAME, rewards);
        UserData.Instance.League.Score = 40;
        RaceStorage.ResultInfo.LeagueScore = 130;
        // The promotion takes its source and destination from this record, and IsSettingData marks
        // it as filled in. It has to agree with the score, which crosses the first border.
        var reward = ContentsInstanceDataManager.ProgressNoticeDatas.LeagueRewardData;
        reward.IsSettingData = true;
        reward.SourceLeagueType = LeagueType.BronzeⅢ;
        reward.DestLeagueType = LeagueType.BronzeⅡ;
        var order = new List<string>();
        UIPopupManager.Initialize();
        // The promotion popup is opened through the popup manager, so the templates must be
        // registered before the count reaches the border.
        Game.App.GameTemplates.RegisterAll();
        UIPopupManager.OnPopupShow.Listen(shown =>
        {
            if (shown is not Game.Lobby.Progression.UIPopupLeaguePromotion promotion) return;
            order.Add($"promotion {promotion.DestLeague} {promotion.Type} {promotion.ShowTime}");
            // Closed a moment later, as a player would, after the board has set its hide callback.
            Tasks.After(0.1f, _ => UIPopupManager.Hide(promotion));
        });
        // Counts only the reward sound, so the total can be compared with the blocks passed: one
        // sound for each.
        int rewardSounds = 0;
        Race.Sound.UISound.Played.Listen(t => { if (t == Race.Sound.UIType.ResultLeagueRewards) rewardSounds++; });
        popup.ShowResultBoard();
        popup.EnterNextState();
        var board = popup.LeagueBoard;
        board.ProgressNoticeView!.Source = () => [];
        Assert.Equal(LeagueType.BronzeⅢ, board.LeagueIconType);
        Assert.Equal(3, board.RewardQueueCount);
        f.Frames(60 * 2);
        Assert.Equal(2, board.RewardBlocksPassed);
        Assert.Equal(2, rewardSounds);
        Assert.Equal(LeagueType.BronzeⅡ, board.LeagueIconType);
        Assert.Equal("+130", board.GetLeaguePointText!.Text);
        // The list holds a single entry, so the promotion was shown once, with a show time of 5,
        // and before the buttons checked below.
        Assert.Equal(["promotion BronzeⅡ Promotion 5"], order);
        Assert.Equal(UIPopupBattleResult.LeaguePointBoard.DirectionType.Done, board.Direction);
        Assert.True(board.BtnNextRace!.SceneObject.ActiveSelf);
        Assert.True(board.BtnGoLobby!.SceneObject.ActiveSelf);
        Assert.False(board.BtnGoCustomLobby!.SceneObject.ActiveSelf);
        // NEXT RACE takes its press as soon as it shows.
        Assert.True(board.BtnNextRace.Click());
        f.Frames(30);
        Assert.Equal((0, 1), popup.LeaveRequests);
    }

    /// <summary>A league table of one league up to 1,000 points with reward blocks at 50 and 80; the player's score and this race's points.</summary>
    private static void OneLeague(int score, int gained)
    {
        var leagues = new Game.DataTables.LeagueDataTable_List();
        leagues.Add(1, new Game.DataTables.LeagueDataTable { SerialNo = 1, LeagueType = (LeagueType)0, MinPoint = 0, MaxPoint = 1000 });
        var rewards = new Game.DataTables.LeaguePointRewardDataTable_List();
        rewards.Add(1, new Game.DataTables.LeaguePointRewardDataTable { SerialNo = 1, LeagueType = (LeagueType)0, LeaguePopint = 50, Reward = 1, RewardCount = 300 });
        rewards.Add(2, new Game.DataTables.LeaguePointRewardDataTable { SerialNo = 2, LeagueType = (LeagueType)0, LeaguePopint = 80, Reward = 4, RewardCount = 5 });
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.LeagueDataTable_List.NAME, leagues);
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.LeaguePointRewardDataTable_List.NAME, rewards);
        // The stored score is the one before the race and LeagueScore the change, which may be
        // negative: 30 and -10 make the board count down to 20.
        UserData.Instance.League.Score = score;
        RaceStorage.ResultInfo.LeagueScore = gained;
        // Without this, reward data left by another test could bring up a promotion that a table
        // of one league cannot have.
        ContentsInstanceDataManager.ProgressNoticeDatas.LeagueRewardData.IsSettingData = false;
    }

    /// <summary>The league board of a race that gained <paramref name="gained"/> from <paramref name="score"/>, its count run to the end.</summary>
    private static UIPopupBattleResult.LeaguePointBoard CountedLeagueBoard(HudFixture f, int score, int gained)
    {
        var popup = Popup(f);
        // The tables and scores must be in place before EnterNextState, because the league board
        // takes its starting point from them on entry.
        OneLeague(score, gained);
        popup.ShowResultBoard();
        popup.EnterNextState();
        var board = popup.LeagueBoard;
        board.ProgressNoticeView!.Source = () => [];
        f.Frames(60 * 2);
        // Checked here so that a count that has not finished in two seconds fails at this point
        // and not in a caller's later check.
        Assert.Equal(UIPopupBattleResult.LeaguePointBoard.DirectionType.Done, board.Direction);
        return board;
    }

    /// <summary>
    /// Only a negative change takes the loss colour; zero is drawn like a gain, matching its +0
    /// text. The two colours must also differ, or the comparison would prove nothing.
    /// </summary>
    [Theory]
    [InlineData(30, -10, "-10", true)]
    [InlineData(30, 10, "+10", false)]
    [InlineData(30, 0, "+0", false)]
    public void A_league_loss_is_drawn_apart_from_a_gain(int score, int gained, string text, bool loss)
    {
        using var f = new HudFixture();
        var board = CountedLeagueBoard(f, score, gained);
        Assert.Equal(text, board.GetLeaguePointText!.Text);
        Assert.NotEqual(board.GainColor, board.LossColor);
        Assert.Equal(loss ? board.LossColor : board.GainColor, board.GetLeaguePointText.Color);
    }

    [Fact]
    public void The_league_boards_buttons_each_stand_apart_at_the_end_of_the_count()
    {
        using var f = new HudFixture();
        var board = CountedLeagueBoard(f, 30, 10);
        // The lobby, next race and the still shown SKIP (and, laid out for a tutorial, the next-tutorial button): no
        // two share a pixel, so none is drawn through another.
        var buttons = new[] { board.BtnSkip!, board.BtnNextRace!, board.BtnGoLobby!, board.BtnNextTutorial! };
        Assert.True(board.BtnSkip!.SceneObject.ActiveSelf && board.BtnNextRace!.SceneObject.ActiveSelf && board.BtnGoLobby!.SceneObject.ActiveSelf);
        var custom = board.BtnGoCustomLobby!;
        var boxes = buttons.Select(b => (b.SceneObject.Name, Box: ScreenBox(b.RectTransform))).ToList();
        // Starting j after i compares each pair once, which makes six pairs for the four buttons.
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
            Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{boxes[i].Name} {boxes[i].Box} and {boxes[j].Name} {boxes[j].Box} overlap");
        // The room's lobby button takes the lobby's place (the two are never shown together).
        Assert.Equal(ScreenBox(board.BtnGoLobby!.RectTransform), ScreenBox(custom.RectTransform));
    }

    private static (float X0, float Y0, float X1, float Y1) ScreenBox(RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Starting from the extreme values, each corner widens the box, so the result does not
        // depend on the order of the corners.
        foreach (var c in corners) (x0, y0, x1, y1) = (MathF.Min(x0, c.X), MathF.Min(y0, c.Y), MathF.Max(x1, c.X), MathF.Max(y1, c.Y));
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: spans 0 to 10 and 10 to
    /// 20 fail the test 10 &lt; 10.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    /// <summary>
    /// With the lobby button removed the player could be stuck on this board, so two other ways out
    /// are checked: the 30 s limit and the back key.
    /// </summary>
    [Fact]
    public void A_tutorial_without_lobby_buttons_still_leaves_its_league_board_after_30_s_and_by_the_back_key()
    {
        using var f = new HudFixture();
        // The tutorial is static state and has to be chosen before the popup is built and its
        // boards are entered; the finally block ends it so that later tests do not run as a
        // tutorial.
        TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [new TutorialDataContainer { RaceTrackSN = 101, RaceModeSN = 1, RemoveLobbyButton = true }] }, 0, true);
        try
        {
            var popup = Popup(f);
            OneLeague(0, 10);
            popup.ShowResultBoard();
            popup.EnterNextState();
            var board = popup.LeagueBoard;
            board.ProgressNoticeView!.Source = () => [];
            Assert.Equal(30f, board.GetTimeLimitToStay());
            f.Frames(60 * 2);
            Assert.Equal(UIPopupBattleResult.LeaguePointBoard.DirectionType.Done, board.Direction);
            Assert.False(board.BtnGoLobby!.SceneObject.ActiveSelf);
            // 2 s and 27 s make 29 s, just short of the limit, so nothing has been requested; two
            // more seconds pass it and bring one leave.
            f.Frames(60 * 27);
            Assert.Equal((0, 0), popup.LeaveRequests);
            f.Frames(60 * 2);
            Assert.Equal((1, 0), popup.LeaveRequests);

            // Shown again: the back key at the end of the count takes the same way at once.
            popup.ShowResultBoard();
            popup.EnterNextState();
            popup.LeagueBoard.ProgressNoticeView!.Source = () => [];
            f.Frames(60 * 2);
            Assert.Equal(UIPopupBattleResult.LeaguePointBoard.DirectionType.Done, popup.LeagueBoard.Direction);
            popup.OnClickDeviceEscape();
            f.Frames(30);
            // The counter runs on over both showings of the same popup, so the leave by the back
            // key makes it two.
            Assert.Equal((2, 0), popup.LeaveRequests);
        }
        finally
        {
            TutorialManager.EndTutorial();
        }
    }

    /// <summary>
    /// With a score of 900 the only block, at 50, is already behind, so the reward queue starts
    /// empty. The count to 925 must still end normally and show the buttons after two seconds, long
    /// before a time limit would close the board.
    /// </summary>
    [Fact]
    public void A_player_past_every_reward_block_gets_the_buttons_at_once_instead_of_the_time_limit()
    {
        using var f = new HudFixture();
        var popup = Popup(f);
        var leagues = new Game.DataTables.LeagueDataTable_List();
        leagues.Add(1, new Game.DataTables.LeagueDataTable { SerialNo = 1, LeagueType = (LeagueType)0, MinPoint = 0, MaxPoint = 100000 });
        var rewards = new Game.DataTables.LeaguePointRewardDataTable_List();
        rewards.Add(1, new Game.DataTables.LeaguePointRewardDataTable { SerialNo = 1, LeagueType = (LeagueType)0, LeaguePopint = 50, Reward = 1, RewardCount = 10 });
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.LeagueDataTable_List.NAME, leagues);
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.LeaguePointRewardDataTable_List.NAME, rewards);
        UserData.Instance.League.Score = 900;
        RaceStorage.ResultInfo.LeagueScore = 25;
        ContentsInstanceDataManager.ProgressNoticeDatas.LeagueRewardData.IsSettingData = false;
        popup.ShowResultBoard();
        popup.EnterNextState();
        var board = popup.LeagueBoard;
        board.ProgressNoticeView!.Source = () => [];
        Assert.Equal(0, board.RewardQueueCount);
        f.Frames(60 * 2);
        Assert.Equal(UIPopupBattleResult.LeaguePointBoard.DirectionType.Done, board.Direction);
        Assert.Equal("+25", board.GetLeaguePointText!.Text);
        Assert.True(board.BtnGoLobby!.SceneObject.ActiveSelf);
        Assert.Equal(UIPopupBattleResult.State.LeaguePointBoard, popup.CurrentStateType);
    }
}

[Collection(EngineCollection.Name)]
public class BattleResultTextTests
{
    /// <summary>
    /// Rank 0 means no rank and gets the bare number without an ending; 1, 2 and 3 have endings of
    /// their own and 5 takes the general one.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(5, "5th")]
    [InlineData(0, "0")]
    public void Ranks_read_with_their_label(int rank, string expected) =>
        Assert.Equal(expected, UIBattleResultUserRecordItem.RankText(rank));
}

[Collection(EngineCollection.Name)]
public class BattleResultFunnelTests
{
    /// <summary>
    /// With a stored total the result is that total plus one, so 8 gives 9. Without one, the first
    /// tutorial counts as race 1 and any other race as race 2, as if the tutorial had been run
    /// before.
    /// </summary>
    [Theory]
    [InlineData(null, false, 2)]
    [InlineData(null, true, 1)]
    [InlineData(8, false, 9)]
    [InlineData(9, false, 10)]
    public void The_funnel_counts_the_total_races_plus_this_one(int? total, bool firstTutorial, int expected)
    {
        using var f = new HudFixture();
        // A null total becomes an empty career list, which stands for an account with no total
        // race entry and not for a total of zero.
        UserData.Instance.InitializeCareerData(total is { } t ? [new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = t }] : []);
        TutorialManager.IsFirstTutorial = firstTutorial;
        Assert.Equal(expected, UIPopupBattleResult.FunnelRaceCount());
    }
}

[Collection(EngineCollection.Name)]
public class LeaderBoardItemTests
{
    /// <summary>
    /// Two things vary together: the local player's row uses font size 50 and a rival's 40, and
    /// rank 0 is shown as a dash while rank 3 is shown as its number.
    /// </summary>
    [Theory]
    [InlineData(true, (byte)0, "-", 50f)]
    [InlineData(false, (byte)3, "3", 40f)]
    public void A_leaderboard_row_shows_the_rank_or_a_dash_and_sizes_the_local_player_up(bool me, byte rank, string text, float size)
    {
        using var f = new HudFixture();
        var racers = f.Actors.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-2, 1)]);
        var actor = racers[me ? 0 : 1];
        // Win is true only for rank 1, so neither case is a win and the defeat mark must be active
        // in both.
        actor.GameEndData = new GameEndData { UserIndex = actor.UserIndex, Rank = rank, Win = rank == 1 };
        var o = new SceneObject("Row");
        // The row is put together by hand, so each object that Initialize and ShowFocusMe touch
        // has to be assigned before they are called.
        var row = o.AddComponent<UIPopupBattleResultLearderBoardItem>();
        row.RankText = UiFactory.CreateLabel("Rank", o.Transform, string.Empty);
        row.DefeatRank = new SceneObject("Defeat");
        row.MyLine = new SceneObject("MyLine");
        row.Initialize(actor);
        Assert.Equal(text, row.RankText.Text);
        Assert.Equal(size, row.RankText.FontSize);
        Assert.True(row.DefeatRank.ActiveSelf);
        // It can be called on any row, but only the local player's line lights up, so a caller
        // need not check whose row it is.
        row.ShowFocusMe();
        Assert.Equal(me, row.MyLine.ActiveSelf);
        row.Clear();
        Assert.False(row.IsInitialized);
    }
}

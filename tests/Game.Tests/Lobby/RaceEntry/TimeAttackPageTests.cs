/*
 * Drives the time attack page from entry to the way back to a lobby, checking what it shows and
 * which requests it sends. The constructor sets up a daily event, the play limits and the player's
 * league and currency; a test changes what it needs, then calls View to build and enter the page.
 * From there it moves the clock, presses buttons or delivers answers, and runs a few frames before
 * looking at popups and page changes. Clock changes reach the page because the client clock reads
 * the test's clock.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using TabType = Game.Lobby.RaceEntry.UITimeAttackPageView.TabType;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The time attack page: plays left, the league block, the party rule, the event's end and a schedule change, the 100 rows and the play road.</summary>
public sealed class TimeAttackPageTests : RaceEntryTest
{
    /// <summary>
    /// Three free and two paid plays make five in total, which is where the expected texts of the
    /// counts test come from.
    /// </summary>
    private const int Free = 3, Paid = 2, Price = 50;

    public TimeAttackPageTests()
    {
        UIPopupManager.Initialize();
        ClientClock.Source.Set(() => Clock.GetUtcNow().UtcDateTime);
        Me(10, "Me");
        Tracks(2);
        // The tables must be in place before the Initialize calls below, since the constants and
        // the schedule are set up from them.
        Table<ConstantDataTable_List>(ConstantDataTable_List.NAME,
            (164, Constant(164, "TimeAttackFreeCount", Free)), (165, Constant(165, "TimeAttackPaidCount", Paid)), (166, Constant(166, "TimeAttackPrice", Price)),
            (167, Constant(167, "TimeAttackMoneyType", 1)), (168, Constant(168, "TimeAttackLeagueLimit", 3)));
        Game.App.ConstantManager.Instance.Initialize();
        // Today 10:00 to 14:00; the clock stands at 12:00.
        Table<HotTimeScheduleDataTable_List>(HotTimeScheduleDataTable_List.NAME, (7, new HotTimeScheduleDataTable
        {
            SerialNo = 7, StartDate = "2026-01-01", EndDate = "2027-12-31", StartTime = "10:00", EndTime = "14:00",
            HotTimeEventType = HotTimeEventType.TimeAttack, RepeatType = RepeatType.Daily, Value = 102,
        }));
        ContentsInstanceDataManager.HotTime.Initialize();
        UserData.Instance.League.CurrentLeague = LeagueType.SilverⅢ;
        UserData.Instance.Currency.SetCurrency(500, 0, 0);
    }

    private static ConstantDataTable Constant(int serial, string key, double value) => new() { SerialNo = serial, Key = key, Value = value };

    /// <summary>
    /// Plays are recorded after the schedule is looked up and before the page is entered, so its
    /// first display already includes them. Anything else the page should see on entry, such as
    /// league, party or clock, must be set before this call.
    /// </summary>
    private UITimeAttackPageView View(int plays = 0)
    {
        var timeAttack = ContentsInstanceDataManager.TimeAttack;
        timeAttack.GetCurrentSchedule();
        for (int i = 0; i < plays; i++) timeAttack.SetTimeAttackPlayCount();
        var view = UITimeAttackPageViewTemplate.Build().GetComponent<UITimeAttackPageView>()!;
        view.Initialize(null, Game.ClientState.LobbyPageType.TimeAttack);
        view.Enter(null);
        Frames(1);
        return view;
    }

    /// <summary>
    /// Null when no message popup is open, so comparing it with a text also proves that a popup
    /// exists.
    /// </summary>
    private string? LastMessage() => UIPopupManager.GetOpenPopup<UIPopupMessage>()?.MessageLabel?.Text;

    /// <summary>
    /// Remaining plays count down from 3 while free ones last, then from 2: after 2 plays 3 - 2
    /// gives "1 / 3", after 4 plays 5 - 4 gives "1 / 2". The count text is filled in even where the
    /// count itself stays hidden, and the play button goes only at 5, when both kinds are used up.
    /// </summary>
    [Theory]
    [InlineData(0, false, "3 / 3", true, true)]
    [InlineData(2, false, "1 / 3", true, true)]
    [InlineData(3, true, "2 / 2", false, true)]
    [InlineData(4, true, "1 / 2", false, true)]
    [InlineData(5, true, "0 / 2", false, false)]
    public void The_counts_follow_free_then_paid_plays(int plays, bool countsShown, string counts, bool free, bool playShown)
    {
        var view = View(plays);
        var panel = view._currTimeAttackPanel;
        Assert.Equal((countsShown, counts), (panel.IsGameCountShown, panel.RemainGameCountText));
        Assert.Equal(playShown, view._buttons.IsPlayShown);
        Assert.Equal((free, !free), (view._buttons.IsGroupShown("Free"), view._buttons.IsGroupShown("Pay")));
        Assert.Equal(free, view._togglePanel.Toggle(TabType.Current)!.IsNewShown);
        Assert.True(view._buttons.IsGroupShown("PayIconGold") && !view._buttons.IsGroupShown("PayIconGem"));
    }

    [Fact]
    public void Without_a_running_event_only_the_coming_soon_note_shows()
    {
        // 20:00 on the same day lies outside the 10:00 to 14:00 window. The clock moves before
        // View, so the page never sees a running event.
        Clock.SetUtcNow(new DateTimeOffset(Clock.GetUtcNow().UtcDateTime.Date.AddHours(20)));
        var view = View();
        var panel = view._currTimeAttackPanel;
        Assert.True(panel.IsComingSoonShown);
        Assert.False(panel.IsLeftShown || panel.IsGameCountShown || panel.IsMyCellShown || panel.IsTimerRunning);
        Assert.False(view._buttons.IsPlayShown);
    }

    [Fact]
    public void Below_the_league_limit_the_block_note_shows_and_there_is_no_play()
    {
        UserData.Instance.League.CurrentLeague = LeagueType.BronzeⅠ;
        var view = View();
        Assert.True(view._currTimeAttackPanel.IsBlockShown);
        Assert.False(view._buttons.IsPlayShown);
    }

    [Fact]
    public void In_a_party_the_play_button_is_disabled_and_ignores_presses()
    {
        ContentsInstanceDataManager.Party.InitializeData(5, PartyState.None, 10);
        var view = View();
        Assert.True(view._buttons.IsPlayShown);
        Assert.False(view._buttons.IsPlayEnabled);
        // Invoking OnClick directly raises the press although the button is disabled, so the
        // request count shows that the press itself is ignored, not just that the button looks
        // inactive.
        view._buttons._playBtn!.OnClick.Invoke();
        Assert.Equal(0, SentCount<RequestTimeAttackMatch>());
    }

    [Fact]
    public void When_the_event_ends_the_counts_hide_the_ended_note_shows_and_a_press_reports_it()
    {
        // Three plays put the page in the paid phase, where the counts are visible; with fewer,
        // the later check that they are hidden would pass without the event ending. Two paid plays
        // also remain, so running out of plays can't be what removes the button at the end.
        var view = View(plays: 3);
        var panel = view._currTimeAttackPanel;
        Assert.True(panel.IsTimerRunning);
        // From 12:00 to the event's end at 14:00.
        Assert.Equal("02:00:00", panel.LeftTimerText);
        Clock.SetUtcNow(new DateTimeOffset(Clock.GetUtcNow().UtcDateTime.Date.AddHours(14).AddSeconds(1)));
        Seconds(2.2f); // the wait under way, then one more tick that finds the end
        Assert.False(panel.IsGameCountShown);
        Assert.True(panel.IsEndedShown);
        Assert.False(panel.IsTimerRunning);

        ContentsInstanceDataManager.HotTime.CheckSchedules(ClientClock.ServerUtcNow); // the schedule callback: no event now
        Assert.True(view.NeedRefresh);
        view._buttons.OnClickPlayButton();
        Frames(2);
        Assert.Equal("TimeAttack_Msg_Ended", LastMessage());
        Assert.Equal(0, SentCount<RequestTimeAttackMatch>());
        // The play button disappears only after the message is confirmed and the page has had
        // frames to refresh.
        UIPopupManager.GetOpenPopup<UIPopupMessage>()!.OkBtn!.OnClick.Invoke();
        Frames(2);
        Assert.False(view._buttons.IsPlayShown);
    }

    [Fact]
    public void A_new_event_after_a_schedule_change_sends_the_player_back_instead_of_playing()
    {
        var view = View();
        // Passing the empty schedule while the clock is still inside the window makes the page
        // find an event again and keep it as NextTimeAttack, which turns the next press into the
        // new event message.
        view.UpdateTimeAttackState(HotTimeSchedule.Empty); // the schedule changed; an event still runs
        Assert.False(view.NextTimeAttack.IsEmpty);
        view._buttons.OnClickPlayButton();
        Frames(2);
        Assert.Equal("TimeAttack_Msg_NewEvent", LastMessage());
        // Cleared so that the page change found below can only come from confirming the message.
        Posted.Clear();
        UIPopupManager.GetOpenPopup<UIPopupMessage>()!.OkBtn!.OnClick.Invoke();
        Frames(2);
        Assert.Contains(Posted, e => e.Type == LobbyEvent.EventType.ChangePageToPrev);
        Assert.Equal(0, SentCount<RequestTimeAttackMatch>());
    }

    [Fact]
    public void A_ranking_of_more_than_a_hundred_shows_a_hundred_rows_with_the_own_record_merged()
    {
        var view = View();
        Assert.True(view._currTimeAttackPanel.IsRequesting);
        // Accounts 1001 to 1130 leave out the player's own account 10, and times rise with rank
        // from 41 to 170 seconds. The single chunk carries all 130 entries of TotalCount, so one
        // answer ends the request.
        var rankers = Enumerable.Range(1, 130).Select(i => new TimeAttackRanker { AccountSN = 1000 + i, Nickname = "R" + i, Rank = i, Time = TimeSpan.FromSeconds(40 + i).Ticks }).ToArray();
        Deliver(new ResponseTimeAttackCurrentRanker { EventSN = 7, SnapshotSerial = "S1", TotalCount = 130, NextUpdateTime = ClientClock.ServerUtcNow.AddMinutes(1), Chunk = rankers });
        Frames(2);
        var list = view._currTimeAttackPanel._scrollView!;
        Assert.Equal(100, list.NumberOfCells);
        Assert.False(view._currTimeAttackPanel.IsRequesting);
        // The name belongs to track 102, the Value of the schedule row.
        Assert.Equal("Track_Name_102", view._currTimeAttackPanel.TrackNameText);
        // Sorted by DataIndex so the check doesn't depend on the order in which the cell views are
        // listed.
        var first = view._currTimeAttackPanel.CellViews.OrderBy(c => c.DataIndex).First();
        Assert.Equal(("1", "R1"), (first.RankText, first.NameText));
    }

    [Fact]
    public void Play_sends_the_time_attack_match_and_a_refusal_clears_the_playing_flag_with_the_ended_note()
    {
        var view = View();
        view._buttons._playBtn!.OnClick.Invoke();
        var request = Assert.Single(Sent.OfType<RequestTimeAttackMatch>());
        Assert.Equal((6, 102), (request.RaceSN, request.TrackSN));
        Assert.True(view._buttons.IsPlaying);
        Posted.Clear();
        view.OnClickBack();
        Assert.DoesNotContain(Posted, e => e.Type == LobbyEvent.EventType.ChangePageToPrev); // back waits while a play runs
        // A second press during a running play must send nothing, so the list still holds exactly
        // one request.
        view._buttons._playBtn.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestTimeAttackMatch>());

        Deliver(new ResponseTimeAttackMatch { ResponseCode = ResponseCode.NotFoundSchedule });
        Frames(2);
        Assert.False(view._buttons.IsPlaying);
        Assert.Equal("TimeAttack_Msg_Ended", LastMessage());
    }

    /// <summary>
    /// Each case breaks one part of the address: an empty host, port 0, and port 70000, above the
    /// TCP maximum of 65535. The room number is stored all the same, and only the start of the
    /// message is compared, leaving the bracketed reason open.
    /// </summary>
    [Theory]
    [InlineData("", 5000)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void A_battle_address_without_a_host_or_a_port_is_the_failed_connection_flow(string host, int port)
    {
        var view = View();
        view._buttons._playBtn!.OnClick.Invoke();
        Deliver(new ResponseTimeAttackMatch { RoomID = 9, BattleIP = host, BattlePort = port });
        Frames(2);
        Assert.Equal(9, view._buttons.RoomID);
        Assert.StartsWith("TimeAttack_MatchFailure\n(", LastMessage());
    }

    [Fact]
    public void After_a_refused_join_a_lobby_is_asked_for_until_one_is_named_and_its_resume_frees_the_page()
    {
        var toasts = new List<string?>();
        void Heard(UIPopupToastMessage.UIPopupToastMessageParam toast) => toasts.Add(toast.Message);
        // The listener is removed in the finally block, because it would otherwise stay registered
        // after a failed assertion and keep hearing toasts from later tests.
        UIPopupWrapper.ToastQueued.Listen(Heard);
        try
        {
            var view = View();
            var buttons = view._buttons;
            buttons._playBtn!.OnClick.Invoke();
            Deliver(new ResponseTimeAttackMatch { RoomID = 9, BattleIP = "127.0.0.1", BattlePort = 5000 });
            // The room join goes out only after the battle connection is answered, and it carries
            // room 9 from the match answer.
            Deliver(new ResponseBattleConnection());
            Assert.Equal(9, Assert.Single(Sent.OfType<RequestRoomJoin>()).RoomID);
            Deliver(new ResponseRoomJoin { ResponseCode = ResponseCode.InvalidRequest });
            Frames(2);
            Assert.Equal("TimeAttack_MatchFailure\n(InvalidRequest)", LastMessage());
            UIPopupManager.GetOpenPopup<UIPopupMessage>()!.OkBtn!.OnClick.Invoke();
            Frames(2);
            Assert.Equal(1, SentCount<RequestRecommandLobby>());

            // A failed answer is asked again by the dispatcher, an address that is no host and port by the page on the
            // next frame: no wait, no limit and no way to the login.
            Deliver(new ResponseRecommandLobby { ResponseCode = ResponseCode.InvalidRequest });
            // Checked without running a frame, since the repeat after a failed answer happens
            // during delivery; the bad address below needs one frame before the third request.
            Assert.Equal(2, SentCount<RequestRecommandLobby>());
            Deliver(new ResponseRecommandLobby { ResponseCode = ResponseCode.Success, HostDomain = "http://x/y", HostUserPort = 0 });
            Frames(1);
            Assert.Equal(3, SentCount<RequestRecommandLobby>());
            // Thirty seconds without an answer add no request: only an answer triggers the next
            // one, and the page stays in its playing state meanwhile.
            Seconds(30f);
            Assert.Equal(3, SentCount<RequestRecommandLobby>());
            Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMessage>());
            Assert.True(buttons.IsPlaying);

            // A usable host and port end the asking, but the page is freed only by the
            // reconnection answer that follows.
            Deliver(new ResponseRecommandLobby { ResponseCode = ResponseCode.Success, HostDomain = "127.0.0.1", HostUserPort = 7000 });
            Assert.Equal(3, SentCount<RequestRecommandLobby>());
            Deliver(new ResponseLobbyReconnection { ResponseCode = ResponseCode.Success });
            Frames(2);
            Assert.False(buttons.IsPlaying);
            Assert.Empty(toasts);
        }
        finally
        {
            UIPopupWrapper.ToastQueued.Unlisten(Heard);
        }
    }
}

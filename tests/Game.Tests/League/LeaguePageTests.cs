/*
 * Drives the league page through real entry sequences, with the server's answers delivered by hand
 * and the clock set by the test. Most tests set up a season, call Enter, let frames run, deliver a
 * response, and then read labels, open popups and the requests sent. The entry checks form a chain
 * of season start, weekly result and daily race, where a popup or a missing answer holds back what
 * follows. Cell building, slider position and the daily decision are also tested directly as
 * static functions. Saved settings and the League object carry state between visits, so their
 * order of setup matters.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Lobby.RaceEntry;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using CheckState = Game.Lobby.RaceEntry.UILeaguePageView.CheckState;
using DailyCheck = Game.Lobby.RaceEntry.UILeaguePageView.DailyCheck;

namespace Game.Tests.League;

/// <summary>The league page built from its template: cells, slider, season label, the entry checks and the daily re-request.</summary>
public sealed class LeaguePageTests : LeagueTest
{
    /// <summary>
    /// Stops short of Enter, so no entry check runs and no request goes out until the caller wants
    /// it.
    /// </summary>
    private UILeaguePageView Build()
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UILeaguePageViewTemplate.Build().GetComponent<UILeaguePageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.League);
        return view;
    }

    /// <summary>
    /// Takes an existing view, or builds one when given none. The two frames let the entry routine
    /// reach its first wait, such as the daily request.
    /// </summary>
    private UILeaguePageView Enter(UILeaguePageView? view = null)
    {
        view ??= Build();
        view.Enter([]);
        Frames(2);
        return view;
    }

    /// <summary>
    /// With no rankers given, the player alone is ranked first. The next update is 10 minutes off,
    /// which keeps the page's own re-request out of the shorter tests.
    /// </summary>
    private void Daily(DateTime expiry, params Ranker[] rankers) =>
        Deliver(new ResponseDailyRanking { Rankers = rankers.Length > 0 ? rankers : [Ranked(MyAccount, 1, 10)], NextUpdateTime = Now.AddMinutes(10), ExpiryTime = expiry });

    private static LeaguePointRewardDataTable Reward(int serial, int point) => new() { SerialNo = serial, LeaguePopint = point };

    /// <summary>
    /// The league type is the serial less one, so serial 1 gets the enum value 0.
    /// </summary>
    private static LeagueDataTable Tier(int serial, int min) => new() { SerialNo = serial, LeagueType = (LeagueType)(serial - 1), MinPoint = min };

    [Fact]
    public void A_tier_starting_at_a_reward_point_shares_its_cell_and_cells_sort_by_point()
    {
        // Six rows give five cells, because the reward and the tier at 200 merge. A cell with just
        // one of the two keeps null for the other: 0 is a tier alone, 30 a reward alone.
        var cells = UILeaguePageView.BuildCells([Reward(1, 30), Reward(2, 70), Reward(3, 200)], [Tier(1, 0), Tier(2, 100), Tier(3, 200)]);

        Assert.Equal([0, 30, 70, 100, 200], cells.Select(c => c.point));
        var shared = cells[^1];
        Assert.Equal((3, 3), (shared.pointRewardTable!.SerialNo, shared.leagueTable!.SerialNo));
        Assert.Null(cells[1].leagueTable);
        Assert.Null(cells[0].pointRewardTable);
    }

    /// <summary>
    /// For 150 among 0, 100, 200 the position is index 1 plus 50/100, over 2 steps: 0.75. With
    /// equal neighbours the last cell reached counts, so 100 in 0, 100, 100, 200 is index 2 of 3.
    /// Fewer than two cells give 0.
    /// </summary>
    [Theory]
    // points of the cells, a score: where the slider sits
    [InlineData(new[] { 0, 100, 200 }, 0, 0f)]
    [InlineData(new[] { 0, 100, 200 }, 100, 0.5f)]
    [InlineData(new[] { 0, 100, 200 }, 150, 0.75f)]
    [InlineData(new[] { 0, 100, 200 }, 200, 1f)]
    [InlineData(new[] { 0, 100, 200 }, 999, 1f)]
    [InlineData(new[] { 50, 100 }, 25, 0.5f)]        // below the first cell: a share of the first step
    [InlineData(new[] { 0, 100, 100, 200 }, 100, 2f / 3f)] // equal neighbours: no division by zero
    [InlineData(new[] { 0, 0, 100 }, 0, 0.5f)]
    [InlineData(new[] { 100 }, 50, 0f)]               // one cell
    [InlineData(new int[0], 50, 0f)]
    public void The_slider_puts_cell_i_at_i_over_n_minus_1_and_moves_linearly_between(int[] points, int score, float amount)
    {
        var cells = points.Select(p => new UILeaguePageView.LeagueCellData { point = p }).ToList();
        Assert.Equal(amount, UILeaguePageView.SliderAmount(cells, score), 4);
    }

    /// <summary>
    /// The decision compares days of the year. 28 December 2026 is day 362, so a stored 361 is the
    /// day before and asks for the result. A stored 0 means no check yet. Over New Year, 365 is
    /// followed by 1, which is not the next number.
    /// </summary>
    [Theory]
    // stored day of the year, expiry: what the daily check opens
    [InlineData(0, "2026-12-28", DailyCheck.Start)]
    [InlineData(361, "2026-12-28", DailyCheck.Result)]
    [InlineData(362, "2026-12-28", DailyCheck.None)]  // the same day
    [InlineData(360, "2026-12-28", DailyCheck.None)]  // two days on
    [InlineData(365, "2027-01-01", DailyCheck.None)]   // a change of year opens nothing
    [InlineData(366, "2025-01-01", DailyCheck.None)]
    public void The_daily_check_opens_the_start_the_result_or_nothing(int stored, string expiry, DailyCheck check) =>
        Assert.Equal(check, UILeaguePageView.DailyStep(stored, DateTime.Parse(expiry, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void The_season_label_and_its_refresh_follow_the_time_left()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        // Season 2 ends on 30 December at 05:00 (the reset hour): 1 day 17 hours from noon on the 28th.
        var view = Enter();
        Assert.Equal(("2", "1D"), (view._seasonTime.TextSeasonNum!.Text, view._seasonTime.TextRemainTime!.Text));
        // A label in days changes when the day count drops, so the wait is the part beyond whole
        // days: 17 hours of the 41 left, or 61,200 s.
        Assert.Equal(17 * 3600, view.NextUpdateTime, 0);

        // The clock jumps without frames running, so the label is refreshed by a direct call. Half
        // a minute before the end it counts seconds; an hour after the end it holds at 0 and does
        // not go negative.
        Now = new DateTime(2026, 12, 30, 4, 59, 30, DateTimeKind.Utc);
        view.SetSeasonData();
        Assert.Equal("30s", view._seasonTime.TextRemainTime.Text);
        Now = new DateTime(2026, 12, 30, 6, 0, 0, DateTimeKind.Utc);
        view.SetSeasonData();
        Assert.Equal("0s", view._seasonTime.TextRemainTime.Text);
    }

    [Fact]
    public void A_season_without_its_row_shows_the_message_and_stops_the_label()
    {
        // Season 9 has no row in the tables, so the page has no end time to count to.
        Season(9, 50, LeagueType.BronzeⅢ);
        var view = Enter();
        Assert.False(view.IsInitSeasonInfo);
        Assert.Equal(UILeaguePageView.NotFoundSeasonData, OpenPopup<UIPopupMessage>()!.MessageLabel!.Text);
    }

    [Fact]
    public void The_points_count_up_over_a_second_from_the_saved_score_and_are_saved()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        // Saves 50 as the last score seen before the score becomes 150. In the other order the
        // page would have nothing to count up.
        League.SavePrefsData();
        League.Score = 150;
        var view = Enter();
        Frames(20);
        var midway = int.Parse(view._currPoint!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are left out of the range, so neither a count that has not begun nor one that
        // jumped to 150 can pass.
        Assert.InRange(midway, 51, 149);
        Seconds(1.2f);
        Assert.Equal("150", view._currPoint.Text);
        // 150 sits half way between the cells at 100 and 200 (indices 3 and 4) of 23 (0, 30, 70, 100, 200, 300, 350, 400 … 1900).
        Assert.Equal(3.5f / 22f, view._pointSlider!.Value, 3);
        Assert.Equal(150, League.LastSavedScore);
    }

    [Fact]
    public void Rank_texts_read_a_dash_without_a_rank_and_an_ordinal_with_one()
    {
        var view = Build();
        // Rank 0 stands for unranked: the suffix object is switched off, as a dash has no ordinal.
        // The second call must switch it on again, because the same labels are reused.
        UILeaguePageView.FillRank(view._dailyRankText, view._dailySuffixText, 0);
        Assert.Equal(("-", false), (view._dailyRankText!.Text, view._dailySuffixText!.SceneObject.ActiveSelf));
        UILeaguePageView.FillRank(view._dailyRankText, view._dailySuffixText, 22);
        Assert.Equal(("22", true, "nd"), (view._dailyRankText.Text, view._dailySuffixText.SceneObject.ActiveSelf, view._dailySuffixText.Text));
    }

    [Fact]
    public void The_first_season_opens_nothing_and_remembers_the_season()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var view = Enter();
        Assert.False(IsOpen<UIPopupLeagueSeasonStart>());
        // Without an earlier season to compare with, the page just records this one and moves on
        // to the daily check, where it waits for an answer.
        Assert.Equal(2, League.PrevSeasonSN);
        Assert.Equal(CheckState.CheckDailyRace, view.State);
    }

    [Theory]
    // The weekly result shows the tier now as both tiers, whatever the tier of the last visit was.
    [InlineData(LeagueType.BronzeⅢ, LeagueType.BronzeⅠ)]
    [InlineData(LeagueType.BronzeⅠ, LeagueType.BronzeⅠ)]
    public void The_weekly_result_shows_the_tier_now(LeagueType before, LeagueType now)
    {
        Season(2, 50, before);
        // Season and tier are saved as a previous visit would leave them. The unchanged season
        // number keeps the season popup away, so the weekly result comes first.
        League.SavePrefsSeasonSN();
        League.SaveLastLeagueType();
        Season(2, 300, now, weekly: true);
        Enter();
        Frames(10);
        Deliver(new ResponseLeagueWeeklyReward());
        Frames(10);
        var weekly = OpenPopup<UIPopupLeaguePromotion>()!;
        Assert.Equal(UIPopupLeaguePromotion.PopupType.WeeklyEnd, weekly.Type);
        // In the first row the saved tier differs from the tier now, which shows that the saved
        // one is not used as the source tier.
        Assert.Equal((now, now), (weekly.DestLeague, weekly.SourceLeague));
        Assert.Equal((int)now, League.GetSavedLastLeagueType()); // the visit saves the tier now for the next week
    }

    [Fact]
    public void A_new_season_opens_the_start_popup_first_then_the_weekly_result_then_the_daily_popups_in_order()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        Season(3, 20, LeagueType.BronzeⅢ, weekly: true);
        League.SavePrefsData();
        var view = Enter();
        var start = OpenPopup<UIPopupLeagueSeasonStart>();
        Assert.NotNull(start);
        // The saved score is 20 here, yet the count starts at 0, since a new season's points do
        // not continue the old ones.
        Assert.Equal("0", view._currPoint!.Text); // the slider runs from 0
        // The weekly request must wait until the season popup is closed; it is counted again after
        // the second tap.
        Assert.Empty(Sent.OfType<RequestLeagueWeeklyReward>());

        start!._btnNext!.OnClick.Invoke();
        Assert.True(IsOpen<UIPopupLeagueSeasonStart>()); // the first tap turns to the new season
        start._btnNext.OnClick.Invoke();
        Frames(30);
        Assert.Equal(3, League.PrevSeasonSN);
        Assert.Single(Sent.OfType<RequestLeagueWeeklyReward>());

        Deliver(new ResponseLeagueWeeklyReward());
        Frames(10);
        var weekly = OpenPopup<UIPopupLeaguePromotion>()!;
        Assert.Equal(UIPopupLeaguePromotion.PopupType.WeeklyEnd, weekly.Type);
        // The check stays in this state while the weekly popup is open. Closing it brings the
        // toast and sends the daily request.
        Assert.Equal(CheckState.CheckPromotion, view.State);
        weekly.EscapeClose();
        Frames(30);
        Assert.Contains("League_WeeklyEnd_Toast", Toasts);

        // The daily check: a first one ever opens the start popup, whose close opens the daily race.
        Assert.Single(Sent.OfType<RequestDailyRanking>());
        // The settings hold no daily day yet, so this answer leads to the start popup and not to
        // yesterday's result.
        Daily(Now.Date.AddDays(1));
        Frames(10);
        Assert.Equal(CheckState.End, view.State);
        var dailyStart = OpenPopup<UIPopupLeagueDailyRaceStart>()!;
        dailyStart._btnOK!.OnClick.Invoke();
        Frames(30);
        Assert.True(IsOpen<UIPopupLeagueDailyRace>());
    }

    [Theory]
    [InlineData(3, true)]  // ranked yesterday: the result, then the start popup
    [InlineData(0, false)] // not ranked: the start popup alone
    public void The_next_day_asks_for_yesterdays_result(int rank, bool resultShown)
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        // Today is stored as the last daily day, and the answer below expires tomorrow. The step
        // from 362 to 363 is one day, which makes the page ask for yesterday's result.
        Engine.Settings.SetInt(UserLeague.KeyStr(UserLeague.eKey.DailyRaceExpireDay), Now.DayOfYear);
        Enter();
        Daily(Now.Date.AddDays(1));
        Assert.Single(Sent.OfType<RequestDailyRankingReward>());
        // An empty Ranker means the player was not ranked, so the result popup is passed over.
        Deliver(new ResponseDailyRankingReward { PrevRank = rank == 0 ? new Ranker() : Ranked(MyAccount, rank, 40) });
        Frames(10);
        Assert.Equal(resultShown, IsOpen<UIPopupLeagueDailyRaceEnd>());
        if (resultShown)
        {
            Assert.False(IsOpen<UIPopupLeagueDailyRaceStart>());
            OpenPopup<UIPopupLeagueDailyRaceEnd>()!._btnOK!.OnClick.Invoke();
            Frames(30);
            Assert.Contains("League_DailyRace_RewardToast", Toasts);
        }
        Assert.True(IsOpen<UIPopupLeagueDailyRaceStart>());
        // The new expiry day is stored in both cases; otherwise the next visit would ask for the
        // same result again.
        Assert.Equal(Now.DayOfYear + 1, Engine.Settings.GetInt(UserLeague.KeyStr(UserLeague.eKey.DailyRaceExpireDay)));
    }

    [Fact]
    public void The_daily_re_request_waits_a_second_past_the_update_time_runs_once_and_stops_on_exit()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        // The stored day already equals the expiry day of the answers, so no daily popup opens and
        // the timing is tested alone.
        Engine.Settings.SetInt(UserLeague.KeyStr(UserLeague.eKey.DailyRaceExpireDay), Now.AddDays(1).DayOfYear);
        var view = Enter();
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(MyAccount, 1, 10)], NextUpdateTime = Now.AddSeconds(30), ExpiryTime = Now.Date.AddDays(1) });
        // The wait is the 30 s to the update plus one second, so the request does not arrive
        // before the new ranking is due.
        Assert.Equal(31d, view.DailyWaitSeconds, 0);
        Assert.True(view.IsDailyRequestPending);
        // After 30 s the wait of 31 s is not over and one request is still the count. The further
        // 1.5 s below pass it, with the clock moved on as well.
        Seconds(30f);
        Assert.Single(Sent.OfType<RequestDailyRanking>());
        Now = Now.AddSeconds(32); // the server's clock past the update time
        Seconds(1.5f);
        Assert.Equal(2, Sent.OfType<RequestDailyRanking>().Count());
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(MyAccount, 1, 10)], NextUpdateTime = Now.AddMinutes(2), ExpiryTime = Now.Date.AddDays(1) });
        Assert.Equal(121d, view.DailyWaitSeconds, 0);

        view.Exit();
        Assert.False(view.IsDailyRequestPending);
        Now = Now.AddSeconds(130);
        // 130 s is longer than the 121 s wait that was pending, so a re-request surviving Exit
        // would show up as a third one.
        Seconds(130f);
        Assert.Equal(2, Sent.OfType<RequestDailyRanking>().Count());

        // Entering again starts one sequence and one re-request.
        view.Enter([]);
        Frames(2);
        Assert.Equal(3, Sent.OfType<RequestDailyRanking>().Count());
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(MyAccount, 1, 10)], NextUpdateTime = Now.AddMinutes(5), ExpiryTime = Now.Date.AddDays(1) });
        Assert.Equal(301d, view.DailyWaitSeconds, 0);
    }

    [Fact]
    public void A_destroyed_page_ends_its_routines_quietly()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var view = Enter();
        EngineObject.Destroy(view.SceneObject);
        Frames(2);
        // The answer comes after the page is destroyed. It must open no popup and start no new
        // request, so the one request counted is that of the entry.
        Daily(Now.Date.AddDays(1));
        Seconds(70f);
        Assert.Single(Sent.OfType<RequestDailyRanking>());
        Assert.False(IsOpen<UIPopupLeagueDailyRaceStart>());
    }

    [Fact]
    public void Receive_all_is_on_only_with_a_due_reward_and_goes_off_while_it_waits()
    {
        Season(2, 80, LeagueType.BronzeⅢ);
        var view = Enter();
        Assert.True(view._btnReceiveAll!.IsEnabled);
        view._btnReceiveAllButton!.OnClick.Invoke();
        Assert.False(view._btnReceiveAll.IsEnabled);
        Assert.Single(Sent.OfType<RequestLeaguePointRewardAll>());
        // The click is raised directly on the button, so a second request has to be refused by the
        // page's own state while the first is unanswered.
        view._btnReceiveAllButton.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestLeaguePointRewardAll>());
        // The flags are set before the answer arrives, because the page works out from them
        // whether a reward is still due. With none left, the button stays off.
        League.SetRewardFlags([new BitFlagEntity { Quotient = 0, Flags = (1 << 1) | (1 << 2) }]);
        Deliver(new ResponseLeaguePointRewardAll());
        Assert.False(view._btnReceiveAll.IsEnabled);
    }

    [Fact]
    public void The_section_name_opens_the_tier_popup_at_the_players_tier()
    {
        Season(2, 1250, LeagueType.PlatinumⅣ);
        var view = Enter();
        Assert.Equal("League_Section_Premium", view._sectionName!.Text);
        view._btnSectionName!.OnClick.Invoke();
        Frames(10);
        var popup = OpenPopup<UIPopupLeagueSub_Primium>();
        Assert.NotNull(popup);
        // The tier is read from the static Param of UIPopupLeagueSub_Rookie, even though the popup
        // that opened is UIPopupLeagueSub_Primium.
        Assert.Equal(LeagueType.PlatinumⅣ, UIPopupLeagueSub_Rookie.Param.leagueType);
    }

    [Fact]
    public void Two_days_and_minutes_left_rewrite_nothing_frame_after_frame()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        // 2 days and 3 minutes before the end (30 December, 05:00): the hours part is 0, yet the label waits for its next change.
        Now = new DateTime(2026, 12, 28, 4, 57, 0, DateTimeKind.Utc);
        var view = Enter();
        Seconds(1.5f);
        Assert.Equal("2D", view._seasonTime.TextRemainTime!.Text);
        // The next change is 3 minutes off, 180 s less the time already run. A wait taken from the
        // zero hours part would be 0 and rewrite the label each frame.
        Assert.True(view.NextUpdateTime > 170f);
        // One call ahead of the measurement lets first-use work happen outside the window.
        view.OnFrame();
        Action window = () =>
        {
            for (var i = 0; i < 600; i++) view.OnFrame();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }

    [Fact]
    public void The_dividers_copied_from_the_line_template_look_like_it_one_cell_apart()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var view = Enter();
        Frames(5);

        var template = view._sliderLine!;
        var parent = template.Transform.Parent!;
        // The copies are siblings of the template and share its name prefix, so the template
        // itself is left out by comparison.
        var lines = Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i)).Where(t => t.SceneObject.Name.StartsWith("Line", StringComparison.Ordinal) && t != template.Transform).ToList();
        // Without this check an empty list would let the loop below pass without testing a
        // divider.
        Assert.NotEmpty(lines);
        var look = template.SceneObject.GetComponent<Image>()!;
        for (int i = 0; i < lines.Count; i++)
        {
            var rect = lines[i].SceneObject.GetComponent<RectTransform>()!;
            var image = lines[i].SceneObject.GetComponent<Image>()!;
            Assert.Equal(("Line" + (i + 1), true), (rect.Name, rect.SceneObject.ActiveSelf));
            Assert.Equal((template.AnchorMin, template.AnchorMax, template.Pivot, template.SizeDelta), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta));
            Assert.Equal((look.Color, look.RaycastTarget), (image.Color, image.RaycastTarget));
            // Divider i stands at i + 1 cell widths, so the first is one cell in and the third at
            // three; just x changes, and the height comes from the template.
            Assert.Equal(new System.Numerics.Vector2(view.CellWidth * (i + 1), template.AnchoredPosition.Y), rect.AnchoredPosition);
            Assert.Equal(template.Rect, rect.Rect); // a 2-pixel divider, not a square
        }
    }
}

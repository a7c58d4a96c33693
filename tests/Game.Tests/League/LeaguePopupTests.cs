/*
 * Drives the league popups headlessly and checks what they show, what they request and when they
 * close. A test normally sets a season, score or ranking first, opens a popup, then runs frames so
 * that opening, closing and animation can complete before it asserts. Server traffic is played by
 * hand: the popup's requests are read from Sent and the answers are fed in with Deliver, so a test
 * decides when an answer arrives, even after a tab change or a close. Popups also read shared
 * state (League, UserData, the static Param of the rookie popup, the clock Now), so the order of
 * setup, opening and delivery matters.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Progression;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;
using LeagueCellData = Game.Lobby.RaceEntry.UILeaguePageView.LeagueCellData;

namespace Game.Tests.League;

/// <summary>The league popups from their templates: tiers, ranking, season, daily race and the daily rank change.</summary>
public sealed class LeaguePopupTests : LeagueTest
{
    /// <summary>
    /// Opens the popup and lets 30 frames pass so that it has settled before the caller looks at
    /// it. If Open hands back null, the popup is looked up again after those frames, and only a
    /// popup missing from both places throws, naming its type. Tests that must see the first frames
    /// call Open or OpenAt themselves, because these 30 frames would already have played them.
    /// </summary>
    private T Show<T>(UIPopupParameterBase? parameter = null) where T : UIPopupBase
    {
        var popup = Open<T>(parameter);
        Frames(30);
        return popup ?? OpenPopup<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open");
    }

    // ---- tiers ----

    [Fact]
    public void Paging_walks_the_tiers_across_the_three_popups_and_back()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        UIPopupLeagueSub_Rookie.OpenAt(LeagueType.GoldⅡ);
        Frames(30);
        var normal = OpenPopup<UIPopupLeagueSub_Rookie>()!;
        // A step from GoldⅡ to GoldⅠ stays inside the same popup, so the shared Param is checked
        // at once. The next step crosses into PlatinumⅤ, which belongs to another popup, and needs
        // frames for one to close and the other to open.
        normal._btnNext!.OnClick.Invoke();
        Assert.Equal(LeagueType.GoldⅠ, UIPopupLeagueSub_Rookie.Param.leagueType);
        normal._btnNext.OnClick.Invoke();
        Frames(30);
        Assert.Equal(LeagueType.PlatinumⅤ, UIPopupLeagueSub_Rookie.Param.leagueType);
        Assert.False(IsOpen<UIPopupLeagueSub_Rookie>());
        var premium = OpenPopup<UIPopupLeagueSub_Primium>()!;
        Assert.Equal(LeagueType.PlatinumⅤ, premium.LeagueData!.LeagueType);

        premium._btnPrev!.OnClick.Invoke();
        Frames(30);
        Assert.Equal(LeagueType.GoldⅠ, UIPopupLeagueSub_Rookie.Param.leagueType);
        Assert.True(IsOpen<UIPopupLeagueSub_Rookie>());

        // Everything is closed before the second half, so the IsOpen checks that follow can't be
        // satisfied or spoiled by popups left from the first half. Starting at DiamondⅠ puts the
        // next click right on the border to the master popup.
        UIPopupManager.HideAll();
        Frames(30);
        UIPopupLeagueSub_Rookie.OpenAt(LeagueType.DiamondⅠ);
        Frames(30);
        OpenPopup<UIPopupLeagueSub_Primium>()!._btnNext!.OnClick.Invoke();
        Frames(30);
        var master = OpenPopup<UIPopupLeagueSub_Master>()!;
        Assert.False(IsOpen<UIPopupLeagueSub_Primium>());
        master._btnPrev!.OnClick.Invoke();
        Frames(30);
        Assert.Equal(LeagueType.DiamondⅠ, OpenPopup<UIPopupLeagueSub_Primium>()!.LeagueData!.LeagueType);
        Assert.False(IsOpen<UIPopupLeagueSub_Master>());
    }

    /// <summary>
    /// Opened without a parameter, the popup shows the tier of the season set just before, here the
    /// first one, so there is nothing to page back to. The lookup stub reports a hit only where the
    /// text differs from its key: it would turn this tier's name into "Bronze III", and the title
    /// must still read as declared.
    /// </summary>
    [Fact]
    public void The_first_tier_hides_previous()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        // A text table that knows the tier's name does not change the title: it is the name as declared.
        Game.App.Localization.TryLookup = (string key, out string text) => (text = key == "BronzeⅢ" ? "Bronze III" : key) != key;
        var popup = Show<UIPopupLeagueSub_Rookie>();
        Assert.False(popup._btnPrev!.SceneObject.ActiveSelf);
        Assert.Equal("BronzeⅢ", popup._title!.Text);
    }

    [Theory]
    [InlineData(20, 80, "R")] // rising: red leads, green follows
    [InlineData(80, 20, "G")] // falling: green leads
    public void The_bar_animates_from_the_last_shown_score_with_its_leading_layer(int last, int now, string leading)
    {
        // The season starts with the old score and SavePrefsData records it as the one last shown.
        // Only then is the score changed, without saving, which leaves the popup a gap to animate.
        // Saving after the change would make both scores equal, with no rise or fall to pick a
        // leading layer from.
        Season(2, last, LeagueType.BronzeⅢ);
        League.SavePrefsData();
        League.Score = now;
        UIPopupLeagueSub_Rookie.OpenAt(LeagueType.BronzeⅢ);
        Frames(5);
        var popup = OpenPopup<UIPopupLeagueSub_Rookie>()!;
        // The new score is recorded after only five frames, long before the animation ends, so
        // closing the popup early does not replay the same change next time.
        Assert.Equal(now, League.LastSavedScore); // saved at once
        // Two seconds let both layers finish. The leading layer only differs on the way: at the
        // end red and green have the same fill, for example 0.8 for a score of 80 in this tier's
        // range of 100 points.
        Seconds(2f);
        Assert.Equal(leading == "R" ? popup._sliderR : popup._sliderG, popup.LastLeadingLayer);
        Assert.Equal(now / 100f, popup._sliderR!.FillAmount, 3);
        Assert.Equal(now / 100f, popup._sliderG!.FillAmount, 3);
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), popup._currentPoint!.Text);
        Assert.Equal(now, popup.SliderPoint);
    }

    /// <summary>
    /// A marker's place is its point's share of the tier's range times the width of the reward
    /// area. The first reward, at 30 points, therefore sits at 0.3 of the width. Whether a marker
    /// counts as reached depends on the score of 50, not on its place.
    /// </summary>
    [Fact]
    public void Markers_are_placed_on_the_bar_only_for_unclaimed_rewards()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var popup = Show<UIPopupLeagueSub_Rookie>(null);
        // The tier is set directly on the shared Param and ResetUI rebuilds the popup from it, so
        // no paging or reopening is needed. The same call is used below to pick up changed reward
        // flags.
        UIPopupLeagueSub_Rookie.Param.leagueType = LeagueType.BronzeⅢ;
        popup.ResetUI();
        Assert.Equal([1, 2], popup.RewardList.Select(m => m.Data!.SerialNo));
        var width = popup._rewardArea!.Rect.Width;
        Assert.Equal(width * 0.3f, popup.RewardList[0].GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
        Assert.True(popup.RewardList[0].IsReached);   // 50 ≥ 30
        Assert.False(popup.RewardList[1].IsReached);  // 50 < 70

        // The bit position is the reward's serial number: bits 1 and 2 mark rewards 1 and 2 as
        // claimed. With both claimed the rebuilt list is empty, and the child count proves that
        // the old marker objects left the bar too.
        League.SetRewardFlags([new BitFlagEntity { Flags = (1 << 1) | (1 << 2) }]);
        popup.ResetUI();
        Assert.Empty(popup.RewardList);
        Assert.Equal(0, popup._rewardArea.Transform.ChildCount);
    }

    [Fact]
    public void The_master_tiers_zero_range_gives_an_empty_bar_not_a_division_by_zero()
    {
        // Equal minimum and maximum would make the usual division run by zero. Ratio then falls
        // back to a plain comparison, 0 below 1900 and 1 above it, while Offset gives 0 whatever
        // the point.
        var master = new Game.DataTables.LeagueDataTable { MinPoint = 1900, MaxPoint = 1900 };
        Assert.Equal((0f, 1f), (UIPopupLeagueSub_Rookie.Ratio(master, 1850), UIPopupLeagueSub_Rookie.Ratio(master, 1950)));
        Assert.Equal(0f, UIPopupLeagueSub_Rookie.Offset(master, 1950));
        // A marker's place follows its point even outside the tier's range (the bar itself is clamped).
        var gold = new Game.DataTables.LeagueDataTable { MinPoint = 1100, MaxPoint = 1300 };
        // The range is 200 points wide, so 1000 gives (1000 − 1100) / 200 = −0.5, 1200 gives 0.5
        // and 1400 gives 1.5. Clamping in Offset would pile outside markers up at the ends.
        Assert.Equal((-0.5f, 0.5f, 1.5f), (UIPopupLeagueSub_Rookie.Offset(gold, 1000), UIPopupLeagueSub_Rookie.Offset(gold, 1200), UIPopupLeagueSub_Rookie.Offset(gold, 1400)));
    }

    [Theory]
    [InlineData(120, 100, 0, "20")]
    [InlineData(100, 120, 1, "-20")]
    [InlineData(100, 100, 2, null)]
    public void The_master_rank_shows_its_change_since_last_shown(int last, int now, int mark, string? text)
    {
        Season(2, 2000, LeagueType.Master);
        var popup = Show<UIPopupLeagueSub_Master>();
        // The difference is passed as old rank minus new rank, so a positive number means a climb:
        // 120 to 100 gives 20 and mark 0, 100 to 120 gives −20 and mark 1, and no difference gives
        // mark 2.
        popup.SetRankText(now, last - now);
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), popup._currentRanking!.Text);
        for (var i = 0; i < 3; i++) Assert.Equal(i == mark, popup._objRankDiff[i]!.ActiveSelf);
        if (text is not null) Assert.Equal(text, popup._textRankDiff[mark]!.Text);
        // Rank 0 stands for no rank and is written as a dash instead of a number.
        popup.SetRankText(0, 0);
        Assert.Equal("-", popup._currentRanking.Text);
    }

    [Theory]
    [InlineData(120, 100, 0)] // risen: up with 20
    [InlineData(0, 100, 2)]   // never shown before: no change, not a fall
    public void The_master_rank_answer_is_compared_with_the_rank_shown_last_time(int shownBefore, int answered, int mark)
    {
        Season(2, 2000, LeagueType.Master);
        // Builds the remembered rank step by step: request it, answer with the earlier value, then
        // save it as last shown. The clock moves on afterwards, because within the cache time the
        // popup would not ask again and the second answer would have no request to belong to.
        League.UpdateCurrentSeasonMyRank(null);
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = shownBefore, CurrentSeasonScore = 2000, CurrentSeasonLeagueType = LeagueType.Master });
        League.SavePrefsData();
        Now = Now.AddMinutes(6); // past the rank's five-minute cache
        var popup = Show<UIPopupLeagueSub_Master>();
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = answered, CurrentSeasonScore = 2000, CurrentSeasonLeagueType = LeagueType.Master });
        // A remembered rank of 0 must be told apart from a real one. Plain subtraction would give
        // 0 − 100 = −100 and show a fall, whereas the expected mark is the one for no change.
        for (var i = 0; i < 3; i++) Assert.Equal(i == mark, popup._objRankDiff[i]!.ActiveSelf);
        if (mark == 0) Assert.Equal("20", popup._textRankDiff[0]!.Text);
        Assert.Equal(answered, League.LastSavedRanking);
    }

    /// <summary>
    /// The last seen rank must be stored by whatever handles the answer, without relying on the
    /// popup still being open. The popup sends its request on opening and is hidden before the
    /// reply comes; the stored rank must still go from 120 to 100.
    /// </summary>
    [Fact]
    public void A_rank_answer_after_the_master_popup_closed_is_still_the_last_seen_rank()
    {
        Season(2, 2000, LeagueType.Master);
        League.UpdateCurrentSeasonMyRank(null);
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = 120, CurrentSeasonScore = 2000, CurrentSeasonLeagueType = LeagueType.Master });
        League.SavePrefsData();
        Now = Now.AddMinutes(6);
        var popup = Show<UIPopupLeagueSub_Master>();
        UIPopupManager.Hide(popup);
        Frames(30);
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = 100, CurrentSeasonScore = 2000, CurrentSeasonLeagueType = LeagueType.Master });
        Assert.Equal(100, League.LastSavedRanking);
    }

    [Fact]
    public void The_weekly_countdown_keeps_days_and_turns_to_the_reset_text_when_passed()
    {
        // The extra five seconds make each part of the countdown visible: two days, three hours,
        // no minutes and five seconds. Days stand apart and are not folded into the hours.
        Season(2, 1500, LeagueType.PlatinumⅤ, nextWeekly: Now.AddDays(2).AddHours(3).AddSeconds(5));
        UIPopupLeagueSub_Rookie.OpenAt(LeagueType.PlatinumⅤ);
        Frames(30);
        var popup = OpenPopup<UIPopupLeagueSub_Primium>()!;
        Assert.Equal("2D 03:00:05", popup._remainTime!.Text);
        Assert.Equal(5, popup.WeeklyItems.Count);
        Now = Now.AddDays(3);
        // Moving the clock does not redraw the label by itself; the popup has to run for a little
        // over a second to notice that the reset time has passed. It then swaps the countdown for
        // the update text.
        Seconds(1.1f);
        Assert.False(popup._remainTime.SceneObject.ActiveSelf);
        Assert.True(popup._textLeagueUpdateing!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_season_start_writes_the_season_number_and_the_tier_name_as_declared_into_its_formats()
    {
        Season(3, 20, LeagueType.SilverⅠ);
        // The stub knows the tier's name as well as both formats, and returns unknown keys
        // unchanged with false. The formats must be looked up, but the tier name put into them
        // must not be, hence "SilverⅠ" and not "Silver I".
        Game.App.Localization.TryLookup = (string key, out string text) =>
            (text = key switch { "SilverⅠ" => "Silver I", "League_SeasonStart_No" => "Season {0}", "League_SeasonStart_League" => "Start: {0}", _ => key }) != key;
        var popup = Show<UIPopupLeagueSeasonStart>();
        Assert.Equal(("Season 3", "Start: SilverⅠ"), (popup._textSeasonNo!.Text, popup._textStartLeague!.Text));
    }

    /// <summary>
    /// The stock type decides how the same number is read. A plain stock prints its count; a timed
    /// one treats 0 as endless and turns 48 into 48 / 24 = 2 days. "Time_D" appears as the bare key
    /// because no translation is set here.
    /// </summary>
    [Theory]
    [InlineData(ItemStockType.Stock, 30, "30")]
    [InlineData(ItemStockType.Time, 0, "\u221E")] // a timed reward that never runs out
    [InlineData(ItemStockType.Time, 48, "2Time_D")]
    public void A_reward_item_shows_its_count_plainly_a_duration_or_the_infinity_mark(ItemStockType stock, int count, string shown)
    {
        var item = LeaguePopupTemplates.RewardItem(new SceneObject("Root").Transform, false);
        item.SetData(new Game.DataTables.ItemDataTable { SerialNo = 9, StockType = stock, Name = "Item_Name_9" }, count);
        Assert.Equal(shown, item.CountText);
    }

    // ---- ranking ----

    private static ResponseLeagueCurrentSeasonTopRanker Chunk(string serial, int total, int from, int count) =>
        new() { SnapshotSerial = serial, TotalCount = total, Ranker = [.. Enumerable.Range(from, count).Select(i => Ranked(1000 + i, i, 5000 - i))] };

    [Fact]
    public void Ranking_chunks_load_on_pulls_until_the_total_and_a_new_snapshot_replaces_the_list()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var popup = Show<UIPopupLeagueRanking>();
        var first = Assert.Single(Sent.OfType<RequestLeagueCurrentSeasonTopRanker>());
        Assert.Equal((string.Empty, 0), (first.SnapshotSerial, first.Count));
        // Chunk builds consecutive ranks from a starting rank, with scores falling as ranks rise.
        // This one holds ranks 1 to 30 of 50, so the list is incomplete and a further pull has
        // something to load.
        Deliver(Chunk("S1", 50, 1, 30));
        Assert.Equal(30, popup.Rankers.Count);

        // Scrolls 81 units past the end of the content, which only raises UpdateFlag. The change
        // of drag state that follows turns the flag into a request, so both calls are needed, in
        // this order.
        popup.OnScrollValueChanged(popup._scroller!.ContentSize - popup._scroller.ViewportSize + 81f);
        Assert.True(popup.UpdateFlag);
        popup.OnChangeDragState(1);
        Frames(2);
        var second = Sent.OfType<RequestLeagueCurrentSeasonTopRanker>().Last();
        // The follow-up request names the snapshot already held and the number of rows loaded, so
        // the answer can continue at rank 31 of the same ranking.
        Assert.Equal(("S1", 30), (second.SnapshotSerial, second.Count));
        Deliver(Chunk("S1", 50, 31, 20));
        Assert.Equal(50, popup.Rankers.Count);

        popup.UpdateCurrentSeason();
        Assert.Equal(2, Sent.OfType<RequestLeagueCurrentSeasonTopRanker>().Count()); // all held: nothing sent

        // The server moved on: the next chunk comes from a new snapshot and replaces the list.
        popup.ClearRankList();
        // The total goes back to −1 and not 0. With 0 rows held, a total of 0 would look like a
        // fully loaded list, and the next update would send nothing.
        Assert.Equal(-1, popup.TotalCount);
        popup.UpdateCurrentSeason();
        Deliver(Chunk("S1", 50, 1, 30));
        popup.UpdateCurrentSeason();
        Deliver(Chunk("S2", 40, 1, 30));
        // Thirty rows and not sixty: a chunk with another serial discards the rows of the old
        // snapshot. Appending it would mix two rankings and repeat ranks 1 to 30.
        Assert.Equal(("S2", 30), (popup.SnapshotSerial, popup.Rankers.Count));
        Assert.Equal(1, popup.Rankers[0].Rank);
    }

    [Fact]
    public void An_answer_for_a_tab_no_longer_shown_is_dropped()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var popup = Show<UIPopupLeagueRanking>();
        // The answer carries a previous rank of 9, and that is what enables the second tab.
        // Without it the click below would leave the current season showing.
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = 4, PrevSeasonRank = 9, PrevSeasonScore = 70, CurrentSeasonLeagueType = LeagueType.BronzeⅢ, CurrentSeasonScore = 50 });
        Assert.True(popup._tabPrevRanking!.IsEnabled);
        popup.OnClickPrevRanking();
        Frames(2);
        Assert.Equal(UIPopupLeagueRanking.TabType.PreviousSeason, popup.CurrentTab);
        // This answers the request sent on opening, but arrives after the tab changed. Accepting
        // it would list current players under the previous season, so the list has to stay empty
        // until the matching answer comes.
        Deliver(Chunk("S1", 50, 1, 30)); // the current season's late answer
        Assert.Empty(popup.Rankers);
        Deliver(new ResponseLeaguePreviousSeasonTopRanker { SnapshotSerial = "P1", TotalCount = 2, Ranker = [Ranked(7, 1, 90), Ranked(MyAccount, 2, 70)] });
        Assert.Equal(2, popup.Rankers.Count);
    }

    [Fact]
    public void The_previous_tab_stays_off_without_a_previous_rank()
    {
        Season(2, 50, LeagueType.BronzeⅢ);
        var popup = Show<UIPopupLeagueRanking>();
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = 4 });
        // The disabled look alone is not enough: the handler is also called directly and must
        // refuse to switch tabs by itself.
        Assert.False(popup._tabPrevRanking!.IsEnabled);
        popup.OnClickPrevRanking();
        Assert.Equal(UIPopupLeagueRanking.TabType.CurrentSeason, popup.CurrentTab);
    }

    [Fact]
    public void Rank_rows_show_top_backgrounds_the_own_border_and_picture_and_names_as_plain_text()
    {
        UserData.Instance.UserInfo.ProfileImgSN = 5202;
        // The daily race popup only serves as a source for a real row built from its template. The
        // row is then filled by hand three times, which also shows that SetData undoes what the
        // previous filling switched on, as happens when the scroller reuses rows.
        var popup = Show<UIPopupLeagueDailyRace>();
        var row = (UILeagueDailyRankSlotItem)popup._scroller!.GetCellView(popup._cellView!);
        row.SetData(new Ranker { Rank = 2, Score = 0, UserProfile = new UserProfile { AccountSN = 77, Nickname = "<b>x</b>", League = LeagueType.SilverⅠ } }, null, true);
        // Ranks with their own background use the entry of the same index, and entry 0 is the
        // plain one, which must go off for rank 2. Rich text is off on the name, so tags in a
        // nickname are printed and not interpreted.
        Assert.Equal((true, false, "2", "0", "<b>x</b>", false), (row._rankBg[2]!.ActiveSelf, row._rankBg[0]!.ActiveSelf, row._rank!.Text, row._point!.Text, row._username!.Text, row._username.RichText));
        Assert.False(row._rewardRoot!.ActiveSelf); // no reward row for Silver I rank 2
        Assert.False(row._myBorder!.ActiveSelf);
        row.SetData(Ranked(MyAccount, 1, 10), null, true);
        Assert.True(row._myBorder.ActiveSelf);
        Assert.True(row._rewardRoot.ActiveSelf); // Bronze III rank 1 has one
        // Its icon opens the item information, as every item icon does.
        Assert.True(row._reward!.GetComponent<Engine.Button>()!.Enabled);
        // Rank 0 with no profile at all must still fill the row: a dash for the rank and the plain
        // background.
        row.SetData(new Ranker { Rank = 0 }, null, false);
        Assert.Equal(("-", true), (row._rank.Text, row._rankBg[0]!.ActiveSelf));
    }

    // ---- season ----

    [Fact]
    public void A_promotion_closes_itself_just_after_its_show_time_without_a_toast()
    {
        var popup = Show<UIPopupLeaguePromotion>(new UIPopupLeaguePromotion.PromotionParam { popupType = UIPopupLeaguePromotion.PopupType.Promotion, destLeagueType = LeagueType.BronzeⅡ, showTime = 5f });
        // Four seconds stay below the show time of five, so the popup must still be open; the next
        // 1.2 seconds pass it. The 30 frames afterwards leave room for the closing itself.
        Seconds(4f);
        Assert.True(IsOpen<UIPopupLeaguePromotion>());
        Seconds(1.2f);
        Frames(30);
        Assert.False(IsOpen<UIPopupLeaguePromotion>());
        Assert.Empty(Toasts);
        Assert.Equal("League_Promotion_Title", popup._textTitle!.Text);
    }

    /// <summary>
    /// Source and target tier are the same here, and both icons must still show. Unlike a
    /// promotion, which closes without a toast, the weekly result leaves exactly one when it is
    /// closed.
    /// </summary>
    [Fact]
    public void The_weekly_result_shows_both_tier_icons_the_title_and_its_toast_on_closing()
    {
        var popup = Show<UIPopupLeaguePromotion>(new UIPopupLeaguePromotion.PromotionParam
        {
            popupType = UIPopupLeaguePromotion.PopupType.WeeklyEnd, sourceLeagueType = LeagueType.BronzeⅢ, destLeagueType = LeagueType.BronzeⅢ,
        });
        Assert.Equal("League_WeeklyEnd_Title", popup._textTitle!.Text);
        Assert.True(popup._prevIcon!.SceneObject.ActiveInHierarchy && popup._currIcon!.SceneObject.ActiveInHierarchy);
        Assert.False(popup._rewardIcon!.SceneObject.ActiveSelf);
        popup.EscapeClose();
        Assert.Single(Toasts);
    }

    [Fact]
    public void The_weekly_reward_popup_shows_as_many_items_as_it_has_slots()
    {
        var table = Game.DataTables.DataTableManager.Instance.GetDataTableOrNull<Game.DataTables.LeagueDataTable>(1);
        var popup = Show<UIPopupLeagueWeeklyReward>(new UIPopupLeagueWeeklyReward.UIPopupLeagueWeeklyRewardParam { table = table });
        Assert.Equal(4, popup._rewards.Length);
        Assert.All(popup._rewards, slot => Assert.True(slot.SceneObject.ActiveSelf));
        Assert.Equal([1, 2, 3, 4], popup._rewards.Select(r => r.ItemTable!.SerialNo));
    }

    /// <summary>
    /// Builds a reward cell on a canvas of its own, outside any popup. One frame passes between
    /// creating the cell and filling it, so its components have started before SetData uses them.
    /// The serial picks the reward row, while the point alone is compared with the score.
    /// </summary>
    private UILeagueGradeRewardCellView Cell(int serial, int point)
    {
        var holder = UiFactory.CreateCanvas("Cells", 0);
        var cell = LeaguePopupTemplates.GradeCell(holder.Transform, 150f, 250f);
        Frames(1);
        cell.SetData(new LeagueCellData { point = point, pointRewardTable = Game.DataTables.DataTableManager.Instance.GetDataTableOrNull<Game.DataTables.LeaguePointRewardDataTable>(serial) });
        return cell;
    }

    [Fact]
    public void Grade_cells_claim_one_at_a_time_and_show_failures_by_code()
    {
        // A score of 100 reaches the cells at 30 and 70 but not the one at 200, which gives two
        // claimable cells to compete and one that must never send a claim.
        Season(2, 100, LeagueType.BronzeⅡ);
        var a = Cell(1, 30);
        var b = Cell(2, 70);
        var locked = Cell(3, 200);
        Assert.Equal((UILeagueGradeRewardCellView.Claimable, UILeagueGradeRewardCellView.Claimable, UILeagueGradeRewardCellView.NotReached), (a.ShownState, b.ShownState, locked.ShownState));

        a._rewardType[0]!.GetComponent<Button>()!.OnClick.Invoke(); // the claimable face
        Assert.False(b._rewardType[0]!.GetComponent<Button>()!.Interactable); // every claim button waits
        // Calls the handler directly, past the disabled button, to prove that a pending claim also
        // blocks the request itself and not just the click.
        b.OnClickReward();
        Assert.Single(Sent.OfType<RequestLeaguePointReward>());
        Deliver(new ResponseLeaguePointReward());
        Assert.Equal(UILeagueGradeRewardCellView.Received, a.ShownState);
        Assert.True(b._rewardType[0]!.GetComponent<Button>()!.Interactable);

        b.OnClickReward();
        Assert.Equal(2, Sent.OfType<RequestLeaguePointReward>().Count());
        // A refused claim ends the wait as well, but the cell keeps its claimable state instead of
        // turning to received, and the popup message shows the name of the response code.
        Deliver(new ResponseLeaguePointReward { ResponseCode = ResponseCode.AlreadyTakenReward });
        Frames(30);
        Assert.Equal(UILeagueGradeRewardCellView.Claimable, b.ShownState);
        Assert.Equal(nameof(ResponseCode.AlreadyTakenReward), OpenPopup<UIPopupMessage>()!.MessageLabel!.Text);

        locked.OnClickReward(); // not reached: the item, no claim
        Assert.Equal(2, Sent.OfType<RequestLeaguePointReward>().Count());
    }

    [Fact]
    public void Claimable_cells_pulse_in_the_same_phase_whenever_they_were_filled()
    {
        Season(2, 100, LeagueType.BronzeⅡ);
        var a = Cell(1, 30);
        // The second cell is filled 0.37 seconds after the first. If each pulse began at its own
        // filling, the times would differ by that much. Taking the remainder by 1.2 compares the
        // place within a cycle and ignores how many cycles have run.
        Seconds(0.37f);
        var b = Cell(2, 70);
        Frames(1);
        var clip = "Claimable_Pulse";
        var ta = a._rewardType[0]!.GetComponent<ClipAnimation>()![clip]!.Time % 1.2f;
        var tb = b._rewardType[0]!.GetComponent<ClipAnimation>()![clip]!.Time % 1.2f;
        Assert.Equal(ta, tb, 2);
    }

    // ---- daily race ----

    [Theory]
    [InlineData(0, 64f, 4f, 400f, 0f)]
    [InlineData(10, 64f, 4f, 400f, 544f)]   // 64 × 11 + 4 × 10 − 200
    public void The_daily_list_brings_the_players_row_to_the_middle(int index, float height, float spacing, float list, float position) =>
        Assert.Equal(position, UIPopupLeagueDailyRace.CentredPosition(index, height, spacing, list));

    [Fact]
    public void The_daily_race_lists_the_day_opens_a_row_menu_beside_the_row_that_a_drag_or_back_closes_and_counts_down()
    {
        // The ranking is requested and answered before the popup opens, so its rows exist from the
        // start. The expiry lies 61 minutes ahead and shows as one whole hour; the unit and the
        // suffix appear as bare keys.
        UserData.Instance.DailyRank.SmartRequest(null);
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(5, 1, 90), Ranked(6, 2, 80), Ranked(MyAccount, 3, 70)], NextUpdateTime = Now.AddMinutes(1), ExpiryTime = Now.AddMinutes(61) });
        var popup = Show<UIPopupLeagueDailyRace>();
        Assert.Equal(2, UIPopupLeagueDailyRace.OwnIndex());
        Assert.Equal("1Time_H Time_Left", popup._remainTime!.Text);
        // The menu sits at the height of the row tapped, whichever it is (its middle on the row's middle).
        foreach (var index in new[] { 2, 0, 1 })
        {
            var tapped = popup._scroller!.ActiveCellViews.Cast<UILeagueDailyRankSlotItem>().Single(c => c.DataIndex == index);
            // The rows are tapped one after another without closing the menu in between, so it
            // must move to the new row each time. The frame before measuring lets the new position
            // take effect.
            tapped._button!.OnClick.Invoke();
            Assert.Equal(index, popup.SelectedDataIndex);
            Assert.True(popup._selectPopRoot!.SceneObject.ActiveSelf);
            Frames(1);
            Assert.Equal(MiddleY(tapped.CellViewRectTransform!), MiddleY(popup._selectPopRoot), 1);
        }
        popup.OnChangeDragState(0);
        Assert.False(popup._selectPopRoot!.SceneObject.ActiveSelf);
        Assert.True(popup._btnSelectPopBack!.SceneObject.ActiveSelf); // the catcher waits for its tap

        // Back closes the popup, the open row menu with it.
        ((UILeagueDailyRankSlotItem)popup._scroller!.ActiveCellViews[1])._button!.OnClick.Invoke();
        // The menu must be gone at once, before any frame has run, whereas the popup itself needs
        // frames to close.
        popup.OnClickDeviceEscape();
        Assert.False(popup._selectPopRoot.SceneObject.ActiveSelf);
        Frames(30);
        Assert.False(IsOpen<UIPopupLeagueDailyRace>());
    }

    /// <summary>
    /// Averages the vertical positions of the first two world corners, which are the two ends of
    /// one side, so the result is the rectangle's middle. World space makes the row and the menu
    /// comparable although they have different parents.
    /// </summary>
    private static float MiddleY(RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y + corners[1].Y) * 0.5f;
    }

    // ---- daily rank change ----

    private UIPopupDailyRankingChange RankUp()
    {
        // Clearing first drops the ranking of an earlier call, so the helper can run twice in one
        // test and still produce a fresh change. The player is put first with account 6 right
        // behind. Open is used with a single frame, since the cinematic is already running and
        // longer waits would eat into it.
        UserData.Instance.DailyRank.Clear();
        UserData.Instance.DailyRank.SmartRequest(null);
        Deliver(new ResponseDailyRanking { Rankers = [Ranked(MyAccount, 1, 90), Ranked(6, 2, 80)], NextUpdateTime = Now.AddMinutes(1), ExpiryTime = Now.AddHours(5) });
        var popup = Open<UIPopupDailyRankingChange>()!;
        Frames(1);
        return popup;
    }

    [Fact]
    public void Back_skips_the_cinematic_to_its_end_then_the_picture_holds_before_closing()
    {
        var popup = RankUp();
        Frames(20);
        Assert.True(popup.IsCinematicRunning);
        Assert.Equal("p6", popup._otherSlot!._username!.Text);
        // The first back only ends the cinematic; the picture then holds for its full time. The
        // popup is still open after 2.5 seconds and closed after one more, so the hold ends in
        // between.
        popup.OnClickDeviceEscape();
        Frames(2);
        Assert.False(popup.IsCinematicRunning);
        Assert.True(popup.IsHolding);
        Seconds(2.5f);
        Assert.True(IsOpen<UIPopupDailyRankingChange>());
        Seconds(1f);
        Frames(30);
        Assert.False(IsOpen<UIPopupDailyRankingChange>());
    }

    [Fact]
    public void Back_while_the_picture_holds_closes_at_once_and_an_outside_close_cancels_both_waits()
    {
        var popup = RankUp();
        Seconds(1.5f); // the clip ran out: holding
        Assert.True(popup.IsHolding);
        popup.OnClickDeviceEscape();
        Frames(30);
        Assert.False(IsOpen<UIPopupDailyRankingChange>());

        var again = RankUp();
        Frames(10);
        // Hides the popup from outside while the cinematic still runs. Neither wait may survive,
        // or its continuation would later act on a popup that is already closed.
        UIPopupManager.Hide(again);
        Frames(2);
        Assert.False(again.IsCinematicRunning || again.IsHolding);
    }
}

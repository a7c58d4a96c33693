/*
 * Exercises the race pass from data tables and server packets through to what the page and its
 * popups show and send. The constructor sets the clock and fills the tables; a test may replace a
 * table, then calls Notify to set the player's pass and OpenPage or Open to build the screen on
 * it. Presses are made through handlers or button events, requests are read from Sent, and Deliver
 * plays the server's answer. UserData.Instance.RacePass and the data tables are shared by the page
 * and the popups, so they have to be filled before a screen opens. Frames moves the count-up,
 * scrolling and closing along.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Social;
using Game.UI;
using ConditionType = Game.Lobby.Progression.UIRacePassRewardCell.ConditionType;
using FormType = Game.Lobby.Progression.UIRacePassChallengeCell.FormType;
using TierType = Game.Lobby.Progression.UIRacePassRewardCell.TierType;

namespace Game.Tests.Progression;

/// <summary>The race pass: its page, ticket slider, level rows, the gold pass and ticket popups and the challenge popup.</summary>
public sealed class RacePassTests : SocialScreenTest
{
    /// <summary>
    /// Season is the schedule row's serial, which requests carry as SeasonID; the other four are
    /// item serials.
    /// </summary>
    private const int Season = 7, Coin = 1, Gem = 2, Ticket = 3, Timed = 4;
    /// <summary>
    /// Popups in the order they were shown, including ones closed since; a test that counts a
    /// second opening clears it first.
    /// </summary>
    private readonly List<UIPopupBase> _shown = [];
    /// <summary>
    /// The item and count of each item information popup, with 0 when it was opened without
    /// parameters.
    /// </summary>
    private readonly List<(ItemDataTable? Item, int Count)> _infos = [];

    public RacePassTests()
    {
        // Set before Schedule, which computes the season's dates from Now.
        Now = new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            _shown.Add(p);
            if (p is UIPopupItemInfoBasic info) _infos.Add((info.ShownItem, info.ItemInfoParam?.Count ?? 0));
        });
        Items((Coin, ItemType.SoftCurrency, ItemStockType.Stock), (Gem, ItemType.HardCurrency, ItemStockType.Stock), (Ticket, ItemType.RacepassTicket, ItemStockType.Stock),
            (Timed, ItemType.Vehicle, ItemStockType.Time));
        // Pairs of serial and target. Challenge 13 is done at a count of 1, while 21 needs 20, so
        // tests pick these serials to get a finished or an unfinished challenge.
        Missions((11, 3), (12, 5), (13, 1), (14, 10), (15, 2), (21, 20));
        Schedule(purchaseEnd: Now.AddDays(10));
        Pass();
        // Cumulative tickets that finish each level: 0 to 9 tickets is level 1, 10 to 24 is level
        // 2, and from 25 on the player is at level 3, the top.
        Levels(10, 25, 45);
    }

    // ---- fixtures ----------------------------------------------------------------------------------------------

    private static void Items(params (int Serial, ItemType Type, ItemStockType Stock)[] rows)
    {
        var list = new ItemDataTable_List();
        foreach (var (serial, type, stock) in rows)
            list.AddRow(serial, new ItemDataTable { SerialNo = serial, ItemType = type, StockType = stock, Name = "Item " + serial, TableName = type == ItemType.Vehicle ? TableType.Vehicle : TableType.Money });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, list);
    }

    /// <summary>
    /// Each challenge pays 5 tickets, and its text takes the target in place of {0}.
    /// </summary>
    private static void Missions(params (int Serial, int Target)[] rows)
    {
        var list = new MissionPoolDataTable_List();
        foreach (var (serial, target) in rows)
            list.AddRow(serial, new MissionPoolDataTable { SerialNo = serial, MissionCount = target, MissionText = "Challenge {0}", RewardItemID = Ticket, RewardCount = 5 });
        DataTableManager.Instance.AddDataTable(MissionPoolDataTable_List.NAME, list);
    }

    /// <summary>
    /// RacepassID 3 leads to the row that Pass adds. Calling this again with another purchase end
    /// replaces the schedule, which has to happen before the page opens.
    /// </summary>
    private void Schedule(DateTime purchaseEnd)
    {
        var list = new RacepassScheduleDataTable_List();
        list.AddRow(Season, new RacepassScheduleDataTable { SerialNo = Season, RacepassID = 3, SeasonStart = Now.AddDays(-5), SeasonEnd = Now.AddDays(20), PurchaseEnd = purchaseEnd });
        DataTableManager.Instance.AddDataTable(RacepassScheduleDataTable_List.NAME, list);
    }

    /// <summary>
    /// RewordGroup 8 must equal the GroupId of the rows in Levels, or the pass would have no track.
    /// The ticket price starts at 100, rises by 50 and stops at 200, after 3 advertisements.
    /// </summary>
    private static void Pass()
    {
        var list = new RacepassDataTable_List();
        list.AddRow(3, new RacepassDataTable
        {
            SerialNo = 3, RewordGroup = 8, GoldpassTicketReward = 20, GoldpassCostType = MoneyType.HC, GoldpassCostValue = 500, TicketPurchaseCount = 5,
            TicketPurchaseAdCount = 3, TicketPurchaseCostType = MoneyType.HC, TicketPurchaseCostValue = 100, TicketPurchaseCostIncrease = 50, TicketPurchaseCostLimit = 200,
            TitleText = "Season title", RacepassActiveImg = "Gold_Test",
        });
        DataTableManager.Instance.AddDataTable(RacepassDataTable_List.NAME, list);
    }

    /// <summary>The track: one row a cumulative ticket count, free coins and gold gems (level 3's gold a timed car of -1 hours).</summary>
    private static void Levels(params int[] tickets)
    {
        // A second call replaces the track, and a call without arguments leaves it empty. Level is
        // a byte, so a track can hold at most 255 levels. Free counts are 100 times the level, so
        // level 2 gives 200 coins.
        var list = new RacepassRewardDataTable_List();
        for (int i = 0; i < tickets.Length; i++)
            list.AddRow(i + 1, new RacepassRewardDataTable
            {
                SerialNo = i + 1, GroupId = 8, Level = (byte)(i + 1), TicketCount = tickets[i], NormalRewardID = Coin, NormalRewardCount = 100 * (i + 1),
                GoldRewardID = i == 2 ? Timed : Gem, GoldRewardCount = i == 2 ? -1 : 10,
            });
        DataTableManager.Instance.AddDataTable(RacepassRewardDataTable_List.NAME, list);
    }

    /// <summary>
    /// Flags left out become empty lists, and a reached level without a flag counts as not yet
    /// claimed. Notify(30) therefore leaves the free rewards of levels 1 to 3 pending.
    /// </summary>
    private void Notify(int tickets, bool gold = false, byte bought = 0, List<bool>? normal = null, List<bool>? goldFlags = null) =>
        Deliver(new NotifyRacepass { SeasonID = Season, TicketAmount = tickets, GoldpassActivation = gold, TicketPurchaseCount = bought, NormalRewards = normal ?? [], GoldRewards = goldFlags ?? [] });

    private static UserRacePass RacePass => UserData.Instance.RacePass;

    /// <summary>
    /// Follows the order the page needs: build, attach to a canvas, lay out, Initialize, Enter. The
    /// layout is forced first because the focus position is computed from the heights of the view
    /// and its content, which must be known on entry.
    /// </summary>
    private UIRacePassPageView OpenPage()
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UIRacePassTemplates.BuildPage().GetComponent<UIRacePassPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(view.SceneObject.GetComponent<RectTransform>()!);
        view.Initialize(null, LobbyPageType.RacePass);
        view.Enter(null);
        Frames(3);
        return view;
    }

    /// <summary>
    /// Covers the rows the scroller currently has on screen, not the whole track; NumberOfCells
    /// gives the full count.
    /// </summary>
    private static UIRacePassRewardCell[] Rows(UIRacePassPageView view) => [.. view._scroller!.ActiveCellViews.Cast<UIRacePassRewardCell>()];

    /// <summary>
    /// Single throws when the level is scrolled out of view, so a test has to bring the row into
    /// view first.
    /// </summary>
    private static UIRacePassRewardCell Row(UIRacePassPageView view, int level) => Rows(view).Single(r => r.Level == level && !r.IsHeader);

    /// <summary>
    /// Returns null if the popup was never shown. Player data must be set beforehand, since the
    /// popup reads it while opening.
    /// </summary>
    private T? Open<T>() where T : UIPopupBase
    {
        T? popup = null;
        UIPopupManager.Show<T>(null, p => popup = p);
        Frames(3);
        return popup;
    }

    // ---- the page ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, true)]      // a new season at level 1: offered
    [InlineData(5, Season, false)] // the season was opened before
    [InlineData(15, 0, false)]    // a new season at level 2: not offered, still stored
    [InlineData(0, 99, true)]     // an earlier season stored: a new one
    public void The_gold_pass_is_offered_on_the_first_opening_of_a_season_at_level_1(int tickets, int stored, bool offered)
    {
        // With the 10, 25, 45 track, 15 tickets mean level 2, while 0 and 5 mean level 1.
        Notify(tickets);
        // A stored value of 0 means that nothing is written, which is the case of a player who has
        // never opened a season.
        if (stored != 0) Engine.Settings.SetInt(UIRacePassPageView.SeasonKey, stored);
        OpenPage();
        Assert.Equal(offered ? 1 : 0, _shown.Count(p => p is UIPopupGoldPassActivate));
        // The key is spelled out here and not taken from SeasonKey, so a change to the saved name,
        // which would make players see the offer again, fails the test.
        Assert.Equal(Season, Engine.Settings.GetInt("100_user_racepass_season_id", 0));

        // Closes the offer and forgets it, so that the check below sees just the popups of the
        // second entry.
        UIPopupManager.HideAll();
        Frames(2);
        _shown.Clear();
        OpenPage(); // the next entry of the season
        Assert.DoesNotContain(_shown, p => p is UIPopupGoldPassActivate);
    }

    [Fact]
    public void After_the_purchase_end_the_gold_pass_button_is_disabled_and_its_time_text_stops()
    {
        Schedule(purchaseEnd: Now.AddHours(2));
        Notify(15);
        var view = OpenPage();
        Assert.True(view.IsGoldPassEnabled);
        var before = view._textGoldLeftTime[0]!.Text;
        Assert.StartsWith("2", before, StringComparison.Ordinal); // two hours left

        // One hour past the purchase end. The 70 frames make about 1.2 seconds, within which the
        // open page has to notice it without being entered again.
        Now = Now.AddHours(3);
        Frames(70);
        Assert.False(view.IsGoldPassEnabled);
        Assert.False(view._btnGoldPassButton!.Interactable);
        Assert.Equal(before, view._textGoldLeftTime[0]!.Text);
        // The handler is called directly, past the disabled button, so it must refuse by itself.
        view.OnClickGoldPass();
        Frames(2);
        Assert.DoesNotContain(_shown, p => p is UIPopupGoldPassActivate);
    }

    [Fact]
    public void With_the_gold_pass_active_its_button_is_selected_and_cannot_be_pressed()
    {
        Notify(15, gold: true);
        var view = OpenPage();
        Assert.True(view.IsGoldPassSelected);
        Assert.False(view._btnGoldPassButton!.Interactable);
        Assert.True(view.GoldActivate);
        view.OnClickGoldPass();
        Frames(2);
        Assert.DoesNotContain(_shown, p => p is UIPopupGoldPassActivate);
    }

    /// <summary>
    /// The content of 4100 is a header and 40 rows of 100. Row 20 has its centre at 2050, so a view
    /// of 500 starts at 1800 of the 3600 it can scroll, which is 0.5; 1 is the top and 0 the
    /// bottom. Row 1 would start at -100 and row 40 at 3800, so both are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(100f, 1, 500f, 4100f, 1f)]    // level 1 of 40: the top
    [InlineData(100f, 40, 500f, 4100f, 0f)]   // the last of 40: the bottom
    [InlineData(100f, 20, 500f, 4100f, 0.5f)] // the middle
    [InlineData(100f, 3, 500f, 400f, 1f)]     // a list that fits its view stays at the top
    [InlineData(100f, 5, 500f, 500f, 1f)]     // exactly fitting: no division by zero
    public void Focus_centres_the_row_and_keeps_to_the_ends(float row, int index, float view, float content, float target) =>
        Assert.Equal(target, UIRacePassPageView.FocusTarget(row, index, view, content), 3);

    /// <summary>
    /// Forty levels of 10 tickets each end at 400, so 10,000 tickets finish them all and the focus
    /// goes to the last row.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]     // level 1 of 40 on entry
    [InlineData(10_000, 0f)] // every level finished: the last row
    public void Entry_focuses_the_current_level(int tickets, float target)
    {
        Levels([.. Enumerable.Range(1, 40).Select(i => i * 10)]);
        Notify(tickets);
        var view = OpenPage();
        Assert.Equal(target, view.LastFocusTarget, 3);
        // Forty levels and the header row.
        Assert.Equal(41, view._scroller!.NumberOfCells);
        Assert.True(Rows(view)[0].IsHeader || target == 0f);
    }

    [Fact]
    public void The_columns_stay_named_when_the_list_is_turned_to_a_later_level()
    {
        Levels([.. Enumerable.Range(1, 40).Select(i => i * 10)]);
        // Each level takes 10 tickets, so 200 finish twenty levels and put the player on level 21,
        // far enough down for the header to leave the view.
        Notify(200);
        var view = OpenPage();
        Frames(60);
        // The header row scrolled out with the focus on level 21: the captions stand over the list's top.
        Assert.False(Rows(view).Any(r => r.IsHeader));
        Assert.True(view.IsStickyHeaderShown);
        Assert.Contains(view._stickyHeader!.GetComponentsInChildren<Label>(), l => l.Text == Game.App.Localization.Text("RacePass_Gold"));

        // Back at the top the header row names them itself, once.
        view._scroller!.ScrollPosition = 0f;
        // The scroller needs a frame to bring the header row back and the page to drop its
        // substitute.
        Frames(1);
        Assert.True(Rows(view)[0].IsHeader);
        Assert.False(view.IsStickyHeaderShown);
    }

    [Fact]
    public void Claim_all_with_nothing_pending_is_disabled_and_a_press_sends_nothing()
    {
        // Five tickets are level 1, its free reward is claimed and there is no gold pass, so
        // nothing is left to collect.
        Notify(5, normal: [true]);
        var view = OpenPage();
        Assert.False(view.IsReceiveAllEnabled);
        Assert.False(view.IsReceiveAllReddotShown);
        // Fires the button's own event, so this covers the wiring of the button as well as the
        // refusal in the handler.
        view._btnReceiveAllButton!.OnClick.Invoke();
        Assert.DoesNotContain(Sent, p => p is RequestRacepassRewardTakeAll);
    }

    [Fact]
    public void Claim_all_sends_once_replaces_the_lists_and_redraws_and_a_refusal_enables_it_again()
    {
        Notify(30); // level 3: levels 1 to 3 pending
        var view = OpenPage();
        Assert.True(view.IsReceiveAllEnabled);
        view.OnClickReceiveAll();
        view.OnClickReceiveAll(); // disabled while the answer is out
        Assert.Single(Sent, p => p is RequestRacepassRewardTakeAll { SeasonID: Season });
        Deliver(new ResponseRacepassRewardTakeAll { ResponseCode = ResponseCode.DBError });
        Assert.True(view.IsReceiveAllEnabled);
        view.OnClickReceiveAll();
        // An answer without a ResponseCode counts as success. Its list replaces the stored free
        // flags, so all three levels are claimed and the button stays disabled.
        Deliver(new ResponseRacepassRewardTakeAll { NormalRewards = [true, true, true] });
        Assert.False(view.IsReceiveAllEnabled);
        Assert.Equal(ConditionType.Received, Row(view, 3)._rewardNormal.Shown);
    }

    // ---- the ticket slider -------------------------------------------------------------------------------------

    private UIRacePassPageView SliderAt(int shown, int target)
    {
        // Opens the page at one ticket count and then raises the player's tickets behind its back,
        // so that the slider has a gap to close. The page must come first, or it would open at the
        // target already.
        Notify(shown);
        var view = OpenPage();
        // Switched off so that finding it on later proves that this count-up raised a level.
        view._ticketSlider._fxLevelUp!.SetActive(false);
        UserData.Instance.Currency.SetRacepassTicket(target);
        // The count-up is started without waiting for it; the test's Frames calls carry it
        // forward.
        view._ticketSlider.UpdateTickets().Forget();
        return view;
    }

    [Fact]
    public void A_small_gap_waits_half_a_second_then_jumps_one_level_with_the_slider_past_full()
    {
        // The gap is 22 tickets. After 25 frames, about 0.42 seconds, nothing has moved; after 35,
        // about 0.58, the wait is over and the display jumps.
        var view = SliderAt(8, 30);
        var slider = view._ticketSlider;
        Frames(25);
        Assert.Equal(8, slider.TicketCount); // 2 × 1/60 × 22 truncates to 0 every frame
        Assert.Equal(1, slider.Level);
        Frames(10);
        Assert.Equal(30, slider.TicketCount);
        // Level 2, although 30 tickets are enough for level 3: the jump climbs a single level. The
        // share is then taken within level 2, (30 - 10) / (25 - 10) = 1.333.
        Assert.Equal(2, slider.Level);
        Assert.Equal(20f / 15f, slider.Value, 3);
        Assert.True(slider._fxLevelUp!.ActiveSelf);
        Assert.Equal(0, slider.Running);
    }

    [Fact]
    public void A_larger_gap_steps_a_ticket_a_frame_and_climbs_each_level_as_it_is_reached()
    {
        // A gap of 36 gives 2 × 1/60 × 36 = 1.2, truncated to one ticket a frame, where the
        // smaller gap truncated to none.
        var view = SliderAt(8, 44);
        var slider = view._ticketSlider;
        var levels = new List<(int Count, int Level)>();
        // Stops as soon as no count-up is running. The limit of 40 leaves room for the 36 steps
        // and keeps a count-up that never ends from hanging the test.
        for (int i = 0; i < 40 && slider.Running > 0; i++)
        {
            Frames(1);
            levels.Add((slider.TicketCount, slider.Level));
        }
        // A level has to change in the same frame in which its ticket count is reached, neither
        // later nor, as the next check demands, earlier.
        Assert.Contains((10, 2), levels);
        Assert.Contains((25, 3), levels);
        Assert.DoesNotContain(levels, l => l.Count < 10 && l.Level > 1 || l.Count < 25 && l.Level > 2);
        Assert.Equal(44, slider.TicketCount);
        Assert.Equal(3, slider.Level);
        // 44 tickets lie 19 into the 20 of level 3, from 25 to 45.
        Assert.Equal(0.95f, slider.Value, 3);
    }

    [Fact]
    public void An_equal_target_does_nothing_not_even_the_claim_all_check()
    {
        // Twelve tickets are level 2 and both free rewards are claimed, so a real check would find
        // nothing to collect.
        Notify(12, normal: [true, true]);
        var view = OpenPage();
        view._btnReceiveAll!.OnEnabledObject(true); // stale on purpose: a claim-all check would clear it
        view._ticketSlider.UpdateTickets().Forget();
        Frames(40);
        Assert.True(view.IsReceiveAllEnabled);
        Assert.Equal(12, view._ticketSlider.TicketCount);
    }

    [Fact]
    public void At_the_top_level_the_display_stays_and_the_slider_goes_past_full()
    {
        // A gap of 20 is small enough for the half second wait and jump. No level follows 3, so
        // the share becomes (60 - 25) / 20 = 1.75, while the visible slider stops at 1.
        var view = SliderAt(40, 60);
        Frames(40);
        Assert.Equal(3, view._ticketSlider.Level);
        Assert.Equal((60f - 25f) / 20f, view._ticketSlider.Value, 3);
        Assert.Equal(1f, view._ticketSlider._sliderTicket!.Value, 3);
    }

    /// <summary>
    /// The share is (tickets - previous) / (level - previous). For 30 tickets between 10 and 25
    /// that is 20 / 15 = 1.3333, deliberately not capped here; the visible slider does that.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 25, 0f)]
    [InlineData(30, 10, 25, 1.3333f)] // past the level: above 1
    [InlineData(8, 0, 10, 0.8f)]
    public void The_slider_shows_the_share_of_the_level_from_the_level_before(int tickets, int previous, int level, float value) =>
        Assert.Equal(value, UIRacePassPageView.TicketSlider.Progress(tickets, previous, level), 3);

    [Fact]
    public void A_season_without_reward_rows_hides_the_slider_and_lists_only_the_header()
    {
        // Leaves the track empty, so there is no level to compute a share for and no reward to
        // claim.
        Levels();
        Notify(0);
        var view = OpenPage();
        Assert.False(view._ticketSlider.IsShown);
        Assert.Equal(1, view._scroller!.NumberOfCells);
        Assert.False(view.IsReceiveAllEnabled);
    }

    // ---- level rows --------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, (byte)0, 2, true)]  // level 1: the ticket button on level 2, ads left
    [InlineData(12, (byte)3, 3, false)] // level 2, the ads used: no red dot
    [InlineData(100, (byte)0, 0, true)] // every level finished: no row after the last
    public void The_ticket_button_shows_only_on_the_level_after_the_players_with_its_red_dot_while_ads_remain(int tickets, byte bought, int buttonLevel, bool dot)
    {
        // Bought counts purchases already made, and 3 equals the pass's advertisement limit, so
        // the red dot goes out. A button level of 0 in the data means that no row may show the
        // button.
        Notify(tickets, bought: bought);
        var view = OpenPage();
        var levelRows = Rows(view).Where(r => !r.IsHeader).ToList();
        // Compares the whole list of rows with a button, so a second button on another row would
        // fail as well.
        Assert.Equal(buttonLevel == 0 ? [] : [buttonLevel], levelRows.Where(r => r.IsBuyTicketShown).Select(r => r.Level));
        if (buttonLevel != 0) Assert.Equal(dot, Row(view, buttonLevel).IsBuyTicketRedDotShown);
    }

    [Fact]
    public void Rows_mark_their_tier_and_show_free_receivable_and_gold_locked_without_the_pass()
    {
        // Twelve tickets make level 2 current. Level 1 is claimed, level 2 is reached but has no
        // flag, and level 3 is out of reach, which gives each row a different state.
        Notify(12, normal: [true]); // level 2
        var view = OpenPage();
        Assert.Equal([TierType.Below, TierType.Current, TierType.Above], new[] { 1, 2, 3 }.Select(l => Row(view, l).ShownTier!.Value));
        Assert.Equal([ConditionType.Received, ConditionType.Receivable, ConditionType.Locked], new[] { 1, 2, 3 }.Select(l => Row(view, l)._rewardNormal.Shown));
        var gold = Row(view, 2)._rewardGold;
        Assert.Equal(ConditionType.Locked, gold.Shown);
        Assert.True(gold.IsGoldLockShown);
        gold.OnClickItem(); // a locked gold reward opens the item information
        // Level 2's gold reward is 10 gems; the information popup must get both the item and its
        // count.
        Assert.Equal([(Gem, 10)], _infos.Select(i => (i.Item!.SerialNo, i.Count)));
        Assert.DoesNotContain(Sent, p => p is RequestRacepassRewardTake);
        Assert.Equal("200", Row(view, 2)._rewardNormal.CountText);
    }

    [Fact]
    public void A_time_limited_reward_shows_its_hours_and_a_negative_count_the_infinity_mark()
    {
        // The icon is put together by hand with just the two parts under test, and ShowCount is
        // static, so neither a page nor a row is needed.
        var icon = new UIRacePassRewardCell.RewardCellIcon { textCount = UiFactory.CreateLabel("Count", null, ""), infinity = new SceneObject("Infinity") };
        var timed = new ItemDataTable { SerialNo = Timed, StockType = ItemStockType.Time };
        UIRacePassRewardCell.RewardItem.ShowCount(icon, timed, 0);
        Assert.True(icon.textCount.SceneObject.ActiveSelf);
        Assert.False(icon.infinity.ActiveSelf);
        // The same icon is used for all three calls, because rows are reused and each call has to
        // undo what the one before switched on.
        UIRacePassRewardCell.RewardItem.ShowCount(icon, timed, -1);
        Assert.False(icon.textCount.SceneObject.ActiveSelf);
        Assert.True(icon.infinity.ActiveSelf);
        UIRacePassRewardCell.RewardItem.ShowCount(icon, new ItemDataTable { StockType = ItemStockType.Stock }, 250);
        Assert.Equal("250", icon.textCount.Text);
        Assert.False(icon.infinity.ActiveSelf);
    }

    [Fact]
    public void A_claim_waits_for_its_answer_and_a_second_claim_of_the_same_answer_code_is_not_sent()
    {
        // Level 3 with the pass: free and gold rewards of levels 1 to 3 are all pending, so claims
        // can be made on two different rows.
        Notify(30, gold: true);
        var view = OpenPage();
        var free = Row(view, 1)._rewardNormal;
        var gold = Row(view, 2)._rewardGold;
        free.OnClickItem();
        Assert.False(free._btn!.Interactable);
        gold.OnClickItem(); // the same answer code is out: refused at once, nothing sent
        // The refusal reaches the gold item at once through its callback, so its button is usable
        // again while the free one still waits.
        Assert.True(gold._btn!.Interactable);
        Assert.Single(Sent, p => p is RequestRacepassRewardTake);
        Assert.Equal((1, false), Sent.OfType<RequestRacepassRewardTake>().Select(r => ((int)r.Level, r.IsGoldpassReward)).Single());

        // A refusal must release the button and leave the reward receivable, so that the same
        // claim can be sent again.
        Deliver(new ResponseRacepassRewardTake { ResponseCode = ResponseCode.InvalidRequest });
        Assert.True(free._btn.Interactable);
        Assert.Equal(ConditionType.Receivable, free.Shown);
        free.OnClickItem();
        Deliver(new ResponseRacepassRewardTake { Level = 1 });
        Assert.True(free._btn.Interactable);
        Assert.Equal(ConditionType.Received, free.Shown);
        Assert.True(view.IsReceiveAllEnabled); // levels 2 and 3 and the gold ones wait
    }

    [Fact]
    public void A_request_whose_answer_never_came_lets_another_go_out_after_the_wait()
    {
        Notify(30);
        var answers = new List<bool>();
        // Each request reports success or failure through its callback, and the list records the
        // order in which they are heard.
        RacePass.RequestRewardTake(1, false, answers.Add);
        RacePass.RequestRewardTake(2, false, answers.Add);
        Assert.Equal([false], answers); // the second heard at once
        // Moves the clock one second past the wait, after which the unanswered request no longer
        // blocks others of its kind.
        Clock.Advance(TimeSpan.FromSeconds(UserRacePass.AnswerWaitSeconds + 1));
        Assert.False(RacePass.IsWaiting(6605));
        RacePass.RequestRewardTake(2, false, answers.Add);
        // The refused attempt for level 2 is missing here, since it was never sent; the entry for
        // 2 is the later one.
        Assert.Equal([1, 2], Sent.OfType<RequestRacepassRewardTake>().Select(r => (int)r.Level));
        Deliver(new ResponseRacepassRewardTake { Level = 2 });
        // Both results belong to level 2. The abandoned claim for level 1 is not called back by an
        // answer to another request.
        Assert.Equal([false, true], answers);
    }

    [Fact]
    public void A_pending_gold_reward_counts_only_with_the_pass_even_without_gold_flags()
    {
        // At level 1 with the free reward claimed, the gold reward alone decides. An empty gold
        // list means unclaimed, so it counts with the pass, not without it, and not once its flag
        // is set.
        Notify(5, gold: true, normal: [true]);
        Assert.True(RacePass.HasRewrad());
        Notify(5, gold: false, normal: [true]);
        Assert.False(RacePass.HasRewrad());
        Notify(5, gold: true, normal: [true], goldFlags: [true]);
        Assert.False(RacePass.HasRewrad());
    }

    // ---- the gold pass and ticket popups -----------------------------------------------------------------------

    [Theory]
    [InlineData(0, true, "")]
    [InlineData(1, true, "")]
    [InlineData(2, true, "")]
    [InlineData(3, false, "100")]
    [InlineData(4, false, "150")]
    [InlineData(5, false, "200")]
    [InlineData(6, false, "200")]
    public void Tickets_go_through_three_advertisements_then_cost_100_150_200_200(byte bought, bool ad, string price)
    {
        // The price is 100 + 50 × (bought - 3), capped at 200: a count of 4 gives 150, 5 gives
        // 200, and 6 would give 250 but stays at 200.
        Notify(0, bought: bought);
        // The second amount is the hard currency. With 160, prices of 100 and 150 can be paid and
        // 200 cannot, so both states of the money button occur.
        UserData.Instance.Currency.SetCurrency(0, 160, 0);
        var popup = Open<UIPopupBuyTicket>()!;
        Assert.Equal("+ 5", popup._ticketCount!.Text);
        Assert.Equal(ad, popup.IsAdShown);
        Assert.Equal(!ad, popup.IsMoneyShown);
        if (!ad)
        {
            Assert.Equal(price, popup.PriceText);
            Assert.Equal(int.Parse(price, System.Globalization.CultureInfo.InvariantCulture) <= 160, popup.IsMoneyEnabled);
        }
    }

    [Fact]
    public void A_ticket_purchase_is_sent_once_and_success_toasts_and_closes_while_a_refusal_re_enables()
    {
        // Three purchases use up the advertisements, so the popup offers the paid button that this
        // test presses.
        Notify(0, bought: 3);
        UserData.Instance.Currency.SetCurrency(0, 1000, 0);
        var popup = Open<UIPopupBuyTicket>()!;
        popup.OnClickBuyTicket();
        // The second press comes before any answer and must not send another purchase, which would
        // charge the player twice.
        popup.OnClickBuyTicket();
        Assert.Single(Sent, p => p is RequestRacepassTicketPurchase { SeasonID: Season });
        Deliver(new ResponseRacepassTicketPurchase { ResponseCode = ResponseCode.DBError });
        Assert.True(popup._btnMoney!.Interactable);
        popup.OnClickBuyTicket();
        Deliver(new ResponseRacepassTicketPurchase { TicketPurchaseCount = 4 });
        Frames(30);
        Assert.Contains("RacePass_Ticket_Purchased", Toasts);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupBuyTicket>());
        // The count is taken from the answer, so the next price follows the server's number.
        Assert.Equal(4, RacePass.TicketPurchaseCount);
    }

    /// <summary>
    /// One below the price and exactly the price, so the limit itself has to be enough.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_gold_pass_can_be_activated_only_with_its_price(int hc, bool enabled)
    {
        Notify(0);
        UserData.Instance.Currency.SetCurrency(0, hc, 0);
        var popup = Open<UIPopupGoldPassActivate>()!;
        Assert.Equal("+ 20", popup._bonusTicketCount!.Text);
        Assert.Equal("500", popup._activeCost[0]!.Text);
        Assert.Equal(enabled, popup.IsActivateEnabled);
        // Called past the disabled button, so the handler has to check the price itself.
        popup.OnClickActivate();
        Assert.Equal(enabled ? 1 : 0, Sent.Count(p => p is RequestRacepassGoldpassActivate));
    }

    [Fact]
    public void Activating_in_the_popup_unlocks_the_gold_rows_after_the_ticket_count_up()
    {
        Notify(12);
        UserData.Instance.Currency.SetCurrency(0, 1000, 0);
        var view = OpenPage();
        view.OnClickGoldPass();
        Frames(3);
        var popup = UIPopupManager.GetOpenPopup<UIPopupGoldPassActivate>()!;
        popup.OnClickActivate();
        // 12 tickets and the 20 of the bonus. They are set before the answer is delivered, because
        // the answer starts the count-up, which needs the new total to have a gap to close.
        UserData.Instance.Currency.SetRacepassTicket(32); // the bonus tickets come with the answer
        Deliver(new ResponseRacepassGoldpassActivate());
        // Still inside the half second that a gap of 20 waits, so the pass is already active while
        // the rows are not yet unlocked.
        Frames(5);
        Assert.Contains("RacePass_GoldPass_Activated", Toasts);
        Assert.True(view.IsGoldPassSelected);
        Assert.False(view.GoldActivate); // the gold rewards wait for the count-up
        Assert.Equal(ConditionType.Locked, Row(view, 2)._rewardGold.Shown);
        // More than a second, enough for the wait, the jump from level 2 to 3 and the unlocking
        // that follows it.
        Frames(80);
        Assert.True(view.GoldActivate);
        Assert.Equal(3, view._ticketSlider.Level);
        Assert.Equal(ConditionType.Receivable, Row(view, 2)._rewardGold.Shown);
        Assert.False(Row(view, 2)._rewardGold.IsGoldLockShown);
    }

    // ---- challenges --------------------------------------------------------------------------------------------

    private static RacepassChallenge C(int serial, int count, bool taken = false) => new() { ChallengeSN = serial, Count = count, RewardTaken = taken };

    /// <summary>
    /// Writes the groups straight into the player's pass. A group left out gets no entry, which
    /// differs from an entry with an empty list.
    /// </summary>
    private void Challenges(RacepassChallengeGroup? daily, RacepassChallengeGroup? season = null)
    {
        var groups = new Dictionary<MissionGroupType, RacepassChallengeGroup>();
        if (daily is not null) groups[MissionGroupType.Daily] = daily;
        if (season is not null) groups[MissionGroupType.Season] = season;
        RacePass.SetChallengeGroups(groups);
    }

    [Fact]
    public void The_popup_lists_the_free_challenges_then_the_gold_ones_in_server_order()
    {
        Notify(0);
        // The serials are out of order in both lists, so a popup that sorted them, or that put
        // gold before free, would fail.
        Challenges(new RacepassChallengeGroup { NormalChallenges = [C(13, 0), C(11, 1), C(12, 2)], GoldChallenges = [C(15, 0), C(14, 3)] });
        var popup = Open<UIPopupRacePassMission>()!;
        Assert.Equal(MissionGroupType.Daily, popup.MissionGroup);
        Assert.Equal([(13, false), (11, false), (12, false), (15, true), (14, true)], popup.List.Select(c => (c.Challenge.ChallengeSN, c.IsGold)));
        Assert.Equal(5, popup._scroller!.NumberOfCells);
        var shown = popup._scroller.ActiveCellViews.Cast<UIRacePassChallengeCell>().Select(c => c.Shown).ToList();
        FormType?[] expected = [FormType.InProgress, FormType.InProgress, FormType.InProgress, FormType.GoldLocked, FormType.GoldLocked];
        // The scroller creates cells for the rows in view, so the expected list is cut to as many
        // as there are.
        Assert.Equal(expected.Take(shown.Count), shown); // the rows the view shows, gold ones locked without the pass
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_completed_gold_challenge_counts_only_with_the_pass(bool pass, bool counted)
    {
        Notify(0, gold: pass);
        // The free challenge has no progress and the gold one is done at 1 of 1, so the pass alone
        // decides whether anything can be claimed.
        Challenges(new RacepassChallengeGroup { NormalChallenges = [C(11, 0)], GoldChallenges = [C(13, 1)] });
        var popup = Open<UIPopupRacePassMission>()!;
        Assert.Equal(counted, popup.IsDailyReddotShown);
        Assert.Equal(counted, popup.IsReceiveAllEnabled);
        popup.OnClickReceiveAll();
        Assert.Equal(counted ? 1 : 0, Sent.Count(p => p is RequestRacepassChallengeTakeAll));
    }

    [Fact]
    public void Claim_all_on_the_season_tab_follows_the_season_group_and_a_daily_reset_returns_to_the_daily_tab()
    {
        Notify(0);
        // The daily challenge is complete, the season one stands at 3 of 20. The two tabs must
        // therefore give opposite answers for claim all.
        Challenges(new RacepassChallengeGroup { NormalChallenges = [C(13, 1)] }, new RacepassChallengeGroup { NormalChallenges = [C(21, 3)] });
        var popup = Open<UIPopupRacePassMission>()!;
        Assert.True(popup.IsReceiveAllEnabled);
        popup._btnSeasonButton!.OnClick.Invoke();
        Assert.Equal(MissionGroupType.Season, popup.MissionGroup);
        Assert.False(popup.IsReceiveAllEnabled); // the season's challenge is not done
        Assert.True(popup.IsDailyReddotShown);
        Assert.False(popup.IsSeasonReddotShown);

        // Runs the daily reset by hand while the season tab is open; the popup has to go back to
        // the daily tab and move the selection with it.
        TimeManager.Instance!.CallbackDailyReset(ResetSchedule.CallbackInvokeType.Lobby);
        Frames(2);
        Assert.Equal(MissionGroupType.Daily, popup.MissionGroup);
        Assert.True(popup._btnDaily!.IsSelected);
        Assert.False(popup._btnSeason!.IsSelected);
    }

    [Fact]
    public void Claim_all_marks_the_answers_serials_taken()
    {
        Notify(0, gold: true);
        // Serial 13 is in both the free and the gold list, so the two must be marked separately;
        // 11 is unfinished and must stay as it is.
        Challenges(new RacepassChallengeGroup { NormalChallenges = [C(13, 1), C(11, 0)], GoldChallenges = [C(13, 1)] });
        var popup = Open<UIPopupRacePassMission>()!;
        popup.OnClickReceiveAll();
        Assert.Single(Sent, p => p is RequestRacepassChallengeTakeAll { ChallengeGroupType: MissionGroupType.Daily, SeasonID: Season });
        // The key tells the lists apart: false holds the free serials taken, true the gold ones.
        Deliver(new ResponseRacepassChallengeTakeAll { ChallengeGroupType = MissionGroupType.Daily, TakenSNs = new() { [false] = [13], [true] = [13] } });
        Assert.Equal([FormType.Taken, FormType.InProgress, FormType.Taken], popup._scroller!.ActiveCellViews.Cast<UIRacePassChallengeCell>().Select(c => c.Shown!.Value));
        Assert.False(popup.IsReceiveAllEnabled);
        Assert.False(popup.IsDailyReddotShown);
    }

    [Theory]
    [InlineData(7, 5, "5 / 5", 1f, FormType.Complete)] // a count past its target shows the target
    [InlineData(3, 10, "3 / 10", 0.3f, FormType.InProgress)]
    [InlineData(0, 0, "0 / 0", 1f, FormType.Complete)]  // a target of 0: full, never NaN
    public void A_challenge_row_caps_its_count_at_the_target(int count, int target, string text, float bar, FormType form)
    {
        // Serial 50 gets its target from the data row, so one test covers a count above, below and
        // equal to the target. For 7 of 5 both the text and the bar use the capped 5.
        Missions((50, target));
        Notify(0);
        // The row is built 800 wide under a bare holder; SetData is all it needs, without the
        // popup or a challenge group.
        var cell = UIRacePassTemplates.ChallengeRow(UiFactory.CreateRect("Holder", null).Transform, 800f);
        cell.SetData(C(50, count), false, false, MissionGroupType.Daily, null);
        Assert.Equal(form, cell.Shown);
        Assert.Equal(text, cell.ShownCell!.count!.Text);
        Assert.Equal(bar, cell.ShownCell.progress!.Value, 3);
        Assert.Equal("Challenge " + target, cell.ShownCell.desc!.Text);
    }

    [Fact]
    public void A_challenge_claim_waits_for_its_answer_and_redraws_the_row_taken()
    {
        Notify(0);
        Challenges(new RacepassChallengeGroup { NormalChallenges = [C(13, 1)] });
        var popup = Open<UIPopupRacePassMission>()!;
        var cell = popup._scroller!.ActiveCellViews.Cast<UIRacePassChallengeCell>().Single();
        cell.OnClickReveice();
        // The first press has disabled the claim until its answer comes, so this one must add
        // nothing to Sent.
        cell.OnClickReveice();
        Assert.Single(Sent, p => p is RequestRacepassChallengeTake { ChallengeSN: 13, IsGoldpass: false, RacepassGroupType: MissionGroupType.Daily });
        Assert.False(cell._btnReceive!.Interactable);
        Deliver(new ResponseRacepassChallengeTake { ChallengeSN = 13 });
        Assert.True(cell._btnReceive.Interactable);
        Assert.Equal(FormType.Taken, cell.Shown);
        // It was the sole challenge, so the popup's red dot must go out together with the row's
        // change.
        Assert.False(popup.IsDailyReddotShown);
    }
}

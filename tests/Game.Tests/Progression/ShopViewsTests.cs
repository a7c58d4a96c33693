/*
 * Drives the shop page and its popups as a player would, checking what is drawn and which purchase
 * requests leave. A typical test adds rows, stores the player's record with Hold, enters the page,
 * clicks, runs a few frames so that popups open, and then reads the view, Sent and Messages. The
 * gacha, step and plain product layouts are each reached through the page, according to the shop's
 * display type. Some tests skip the page and call the chance and button-look rules directly.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Tests.Progression;

public sealed class ShopViewsTests : ShopScreenTest
{
    /// <summary>A gacha shop of one random-box product over five rewards, entered on the shop page.</summary>
    private UIShopPageView Gacha(int sale, int price, PurchaseLimitType limit = PurchaseLimitType.None, int limitCount = 0, int bought = 0)
    {
        // The 10 is the number of draws in the bundle, which the bundle price and the bundle
        // request both follow.
        Shop(1, 1, ShopDisplayType.Gacha, numberOfGacha: 10, picture: "Gacha_Test");
        Pool(1, 1, 1, limit: limit, limitCount: limitCount, sale: sale);
        Product(1, Box, MoneyType.HC, price);
        // Coins and gems alternate, with counts 10 to 50 and weights 1 to 5. The weights add up to
        // 15, the total the odds popup test relies on.
        for (int i = 0; i < 5; i++) Reward(1 + i, 71, i % 2 == 0 ? Coin : Gem, 10 * (i + 1), i + 1);
        Hold(Held(1, 1, 0, (1, bought)));
        return EnterShopPage();
    }

    /// <summary>
    /// A missing object reads as an empty text, so a comparison with a real price fails cleanly
    /// instead of throwing.
    /// </summary>
    private static string Text(UICachedObject cached, ShopPageGachaView.CachedObjectGroupID group) =>
        cached.TryGetObject(group, 0, out var c) ? ((Label)c!).Text : "";

    /// <summary>
    /// A missing object counts as not shown, so a false result alone does not prove that the object
    /// exists.
    /// </summary>
    private static bool Shown(UICachedObject cached, ShopPageGachaView.CachedObjectGroupID group) =>
        cached.TryGetObject(group, 0, out var c) && c!.SceneObject.ActiveSelf;

    /// <summary>
    /// The bundle is the unit price times ten draws: 300 gives 3000, and a sale price of 250 gives
    /// 2500 beside the original 3000. With -1 there is no sale, so both pairs are equal and the
    /// original price is hidden.
    /// </summary>
    [Theory]
    [InlineData(-1, 300, "300", "300", "3000", "3000", false)]
    [InlineData(250, 300, "250", "300", "2500", "3000", true)]
    public void Gacha_buttons_show_the_unit_and_bundle_prices(int sale, int price, string single, string singleOrigin, string bundle, string bundleOrigin, bool onSale)
    {
        var view = Gacha(sale, price);
        var gacha = view.GachaView!;
        Assert.True(gacha.SceneObject.ActiveSelf);
        var one = gacha.PurchaseButton.UICachedObject!;
        var ten = gacha.PurchaseBundleButton.UICachedObject!;
        Assert.Equal((single, bundle), (Text(one, ShopPageGachaView.CachedObjectGroupID.FinalCostValue), Text(ten, ShopPageGachaView.CachedObjectGroupID.FinalCostValue)));
        Assert.Equal((singleOrigin, bundleOrigin), (Text(one, ShopPageGachaView.CachedObjectGroupID.OriginCostValue), Text(ten, ShopPageGachaView.CachedObjectGroupID.OriginCostValue)));
        // The sale and non-sale groups exclude each other, so exactly one of them may be active.
        Assert.Equal((onSale, !onSale), (Shown(one, ShopPageGachaView.CachedObjectGroupID.IsSale), Shown(one, ShopPageGachaView.CachedObjectGroupID.NotSale)));
        Assert.Equal(onSale, Shown(one, ShopPageGachaView.CachedObjectGroupID.OriginCostValue));

        // Five rewards in rows of two: three rows, the last with one icon.
        Assert.Equal(3, gacha.RewardList!.NumberOfCells);
        var rows = gacha.RewardList.ActiveCellViews.Cast<UIShopGachaCell>().ToList();
        Assert.Equal([2, 2, 1], rows.Select(r => r.CellCount));
        Assert.Equal(1, rows[2].Items.Count(i => i.SceneObject.ActiveSelf));

        // The confirmation shows the same pair.
        gacha.OnClickPurchaseBundleButton();
        Frames(2);
        var confirm = UIPopupManager.GetOpenPopup<UIPopupPurchaseGacha>()!;
        Assert.Equal((10, int.Parse(bundleOrigin), int.Parse(bundle)), (confirm.Param!.PurchaseGachaCount, confirm.Param.OriginPrice, confirm.Param.FinalPrice));
        confirm.OnClickOK();
        var sent = Assert.IsType<RequestShopItemPurchase>(Assert.Single(Sent));
        // Ten draws travel as one request with a count of 10, not as ten requests.
        Assert.Equal((1, 1, 10), ((int)sent.ShopID, sent.ProductSN, sent.ProductCount));
    }

    /// <summary>
    /// The local check compares only what is already bought with the limit and leaves the requested
    /// draws out. With a limit of 10, 10 bought is refused, while 3 bought plus 10 draws is sent
    /// even though it would make 13.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false)]  // permanent 1 bought: refused before the money check
    [InlineData(10, 10, 1, false)] // the limit reached
    [InlineData(10, 3, 10, true)]  // 3 bought + 10 draws would pass 10: not reached yet, the server judges
    [InlineData(10, 0, 10, true)]
    [InlineData(10, 9, 1, true)]
    public void A_gacha_buy_is_refused_locally_once_its_limit_is_reached(int limit, int bought, int draws, bool sends)
    {
        var view = Gacha(-1, 300, PurchaseLimitType.Permanent, limit, bought);
        view.GachaView!.PurchaseProduct(draws);
        Frames(2);
        Assert.Equal(sends, Sent.Count == 1);
        // Either the raw text key or its worded message is accepted, so the test does not depend
        // on whether the text was looked up.
        Assert.Equal(!sends, Messages.Contains("Purchase_Fail_PurchaseLimitCount") || Messages.Any(m => m.Contains("bought this", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_gacha_the_player_cannot_pay_shows_the_shortage_and_sends_nothing()
    {
        var view = Gacha(-1, 300);
        // The balance drops after the page was entered, so the check has to read the currency at
        // the moment of purchase. 10 is below the price of 300.
        UserData.Instance.Currency.SetCurrency(0, 10, 0);
        view.GachaView!.PurchaseProduct(1);
        Frames(2);
        Assert.Empty(Sent);
        Assert.NotEmpty(Messages);
    }

    [Fact]
    public void A_gacha_without_its_product_row_hides_its_buttons_with_a_log()
    {
        Shop(1, 1, ShopDisplayType.Gacha, numberOfGacha: 10);
        // Product 77 is never added, so the pool row points at nothing. The page must still open,
        // with the buttons hidden and no reward rows.
        Pool(1, 1, 77);
        Hold(Held(1, 1));
        var gacha = EnterShopPage().GachaView!;
        Assert.False(gacha.PurchaseButton.Root!.ActiveSelf);
        Assert.False(gacha.PurchaseBundleButton.Root!.ActiveSelf);
        Assert.Equal(0, gacha.RewardList!.NumberOfCells);
        Assert.Contains("has no product or item row", Log_(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_odds_popup_lists_every_reward_with_its_chance_in_rows()
    {
        var gacha = Gacha(-1, 300).GachaView!;
        gacha.OnClickDetailButton();
        Frames(2);
        var detail = UIPopupManager.GetOpenPopup<UIPopupGachaDetail>()!;
        // 1 + 2 + 3 + 4 + 5 = 15. The first reward has weight 1, so its chance is 1 / 15, shown as
        // 6.67%. Five rewards at two to a row make three rows.
        Assert.Equal(15, detail.TotalWeight);
        Assert.Equal(3, detail.Scroll!.NumberOfCells);
        var first = detail.Scroll.ActiveCellViews.Cast<UIShopGachaDetailCell>().First();
        Assert.Equal("6.67%", first.Items[0].ItemIconCachedObject!.TryGetObject(RewardItemIconBasic.BasicItemIconGroupKey.ProbabilityText, 0, out var t) ? ((Label)t!).Text : "");
    }

    /// <summary>
    /// The format drops zeros on both sides of the point, so 0.5 reads ".5%" and 0.004, which
    /// rounds to zero, leaves only "%". The ".0%" in the first case is a marker that the assertion
    /// swaps for "%", not a text the code produces.
    /// </summary>
    [Theory]
    [InlineData(0.004f, ".0%")]
    [InlineData(25f, "25%")]
    [InlineData(6.6666f, "6.67%")]
    [InlineData(0.5f, ".5%")]
    public void Chances_read_hash_dot_hash_hash_with_a_percent_sign(float chance, string text) =>
        Assert.Equal(text == ".0%" ? "%" : text, ShopRows.ChanceText(chance));

    [Fact]
    public void A_box_weighted_1_1_2_gives_chances_25_25_50_and_a_zero_total_gives_0()
    {
        // The weights total 4, so the chances are 1/4, 1/4 and 2/4. The entries are expected in
        // the order in which the rewards were added.
        Reward(1, 71, Coin, 1, 1);
        Reward(2, 71, Gem, 1, 1);
        Reward(3, 71, Decal, 1, 2);
        var entries = new List<SetEntry>();
        // The rewards are found from the item alone: the box item's type ID 701 leads to its box
        // row, and that row's pool group to 71.
        ShopRows.FillSetEntries(Items.Find<ItemDataTable>(i => i.SerialNo == Box), entries);
        Assert.Equal([25f, 25f, 50f], entries.Select(e => e.Chance));
        // A zero total has to give 0, as a plain division would yield infinity or NaN and end up
        // in the displayed chance.
        Assert.Equal(0f, ShopRows.Chance(3, 0));
    }

    /// <summary>
    /// The page opens on the first step not yet bought, so {1, 1, 0} opens index 2. When all three
    /// are bought no step qualifies and the index falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 0 }, 2)]
    [InlineData(new[] { 1, 1, 1 }, 0)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    public void A_sequence_opens_on_the_first_step_that_can_still_be_bought(int[] bought, int opens)
    {
        Shop(1, 1, ShopDisplayType.Sequence);
        for (int i = 0; i < 3; i++)
        {
            // Each step may be bought once, and the display order sets the sequence. The prices
            // are 0, 100 and 200, so the first step costs nothing.
            Pool(1 + i, 1, 1 + i, order: (byte)(i + 1), limit: PurchaseLimitType.Permanent, limitCount: 1);
            Product(1 + i, Coin, MoneyType.SC, 100 * i);
        }
        Hold(Held(1, 1, 0, [.. bought.Select((n, i) => (1 + i, n))]));
        var view = EnterShopPage();
        var sequence = view.SequenceView!;
        Assert.Equal(opens, sequence.SequenceIndex);
        var cells = sequence.StepList!.ActiveCellViews.Cast<UIShopSequenceCell>().ToList();
        // A bought step is Purchased, a step after an unbought one is Locked, and otherwise it is
        // Able. {1, 1, 0} gives Purchased, Purchased, Able, and {0, 0, 0} gives Able, Locked,
        // Locked. The first step has no predecessor, so it can never be Locked.
        var expected = bought.Select((n, i) => n >= 1 ? UIShopSequenceCell.CellState.Purchased
            : i > 0 && bought[i - 1] == 0 ? UIShopSequenceCell.CellState.Locked : UIShopSequenceCell.CellState.Able).ToList();
        Assert.Equal(expected, cells.Select(c => c.State));

        // The opening effect plays once per step and Initialize.
        var pool = cells[0].ProductPoolDataTable!.SerialNo;
        // Entering the page has already drawn the cell and used up its effect, so the answer is
        // false before the second Initialize as well.
        Assert.False(sequence.IsPlayableEffect(pool));
        sequence.Initialize(view, view.CurrentShop!);
        Assert.False(sequence.IsPlayableEffect(pool)); // redrawn after the reload
    }

    [Fact]
    public void A_step_shops_daily_limited_cell_counts_its_refresh_time_down_by_itself()
    {
        Shop(1, 1, ShopDisplayType.Sequence);
        Pool(1, 1, 1, order: 1, limit: PurchaseLimitType.Daily, limitCount: 1);
        Product(1, Coin, MoneyType.SC, 100);
        Hold(Held(1, 1, 0));
        var step = EnterShopPage().SequenceView!.StepList!.ActiveCellViews.Cast<UIShopSequenceCell>().First();
        var label = step.ShopCellList[0].ProductIcon!.LimitHud.LimitRefreshTimeText!;
        // The text is kept to compare with later, as its exact wording depends on the time left
        // until the reset.
        var before = label.Text;
        Assert.NotEqual(string.Empty, before);
        // Two hours later (the reset moments follow the device's clock here) the cell has written its time again,
        // with no page redraw.
        Now = Now.AddHours(2);
        // Now and Clock move by the same two hours, so code reading either of them sees the same
        // time pass.
        Clock.Advance(TimeSpan.FromHours(2));
        Frames(2);
        Assert.NotEqual(before, label.Text);
    }

    /// <summary>
    /// The saving is a percentage of the full price: 70 of 100 shows 30, and a sale price of 0
    /// shows 100. No sale (-1) hides the badge, and so does a full price of 0, from which no
    /// percentage can be formed.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "100", true)]
    [InlineData(70, 100, "30", true)]
    [InlineData(-1, 100, "", false)]
    [InlineData(50, 0, "", false)]
    public void The_discount_badge_shows_the_truncated_saving(int sale, int price, string text, bool shown)
    {
        Shop(1, 1);
        Pool(1, 1, 1, sale: sale);
        Product(1, Decal, MoneyType.HC, price);
        Hold(Held(1, 1));
        var cell = (UIShopCell)EnterShopPage().ProductList!.ActiveCellViews[0];
        Assert.Equal(shown, cell.ProductIcon!.DiscountHud.Root!.ActiveSelf);
        if (shown) Assert.Equal(text, cell.ProductIcon.DiscountHud.DiscountText!.Text);
        // The button look depends only on whether a sale price is set. The row with price 0
        // therefore hides its badge and still gets the discount button.
        Assert.Equal(sale == -1 ? UIShopCell.AOOBtnType.Currency : UIShopCell.AOOBtnType.DiscountCurrency, cell.ShownButtonType);
    }

    /// <summary>
    /// The sale flag only matters for cash and currency. Ads stay Ads even with a sale, SpinToken
    /// is treated as a currency, and None maps to Max.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.IAP, false, UIShopCell.AOOBtnType.Cash)]
    [InlineData(MoneyType.IAP, true, UIShopCell.AOOBtnType.DiscountCash)]
    [InlineData(MoneyType.AD, true, UIShopCell.AOOBtnType.Ads)]
    [InlineData(MoneyType.Free, false, UIShopCell.AOOBtnType.Free)]
    [InlineData(MoneyType.SpinToken, true, UIShopCell.AOOBtnType.DiscountCurrency)]
    [InlineData(MoneyType.None, false, UIShopCell.AOOBtnType.Max)]
    public void The_buy_look_follows_the_money_type(MoneyType money, bool sale, UIShopCell.AOOBtnType look) =>
        Assert.Equal(look, UIShopCell.ButtonType(money, sale));

    [Fact]
    public void A_daily_limit_bought_up_is_drawn_disabled_with_zero_left_and_its_goods_popup_refuses()
    {
        Shop(1, 1);
        Pool(1, 1, 1, limit: PurchaseLimitType.Daily, limitCount: 2);
        Product(1, Decal, MoneyType.HC, 100);
        // Two bought against a daily limit of two leaves zero.
        Hold(Held(1, 1, 0, (1, 2)));
        var cell = (UIShopCell)EnterShopPage().ProductList!.ActiveCellViews[0];
        Assert.False(cell.IsPurchaseable);
        Assert.Equal(0, cell.PurchaseableCount);
        Assert.True(cell.ProductIcon!.LimitHud.LimitTextCurrentZero!.SceneObject.ActiveSelf);
        Assert.True(cell.CellBtnObjects!.GetStateActivationObject(UIShopCell.ButtonGroupKey.AOOBtnType, UIObjectActivation.State.Disabled));
        // The disabled look does not block the click. The goods popup still opens, and the refusal
        // happens there when its buy button is pressed.
        cell.OnClickBuyProduct();
        Frames(2);
        var goods = UIPopupManager.GetOpenPopup<UIPopupGoodsInfoBasic>()!;
        Assert.Equal(UIPopupGoodsInfoBasic.PurchaseState.Purchased, goods.IsPurchaseable);
        goods.OnClickBuyBtn();
        Frames(2);
        // The refusal is local, so no request may leave.
        Assert.Empty(Sent);
        Assert.Contains(Messages, m => m == "Purchase_Fail_PurchaseLimitCount" || m.Contains("bought", StringComparison.Ordinal));
    }

    [Fact]
    public void A_goods_popup_buys_one_unit_and_closes_after_the_answer()
    {
        Shop(1, 1);
        // A sale price of 70 on 100 gives the badge text 30 and the discount button checked below.
        // There is no purchase limit, so the second purchase further down is allowed too.
        Pool(1, 1, 1, sale: 70);
        Product(1, Decal, MoneyType.HC, 100);
        Hold(Held(1, 1));
        var cell = (UIShopCell)EnterShopPage().ProductList!.ActiveCellViews[0];
        cell.OnClickBuyProduct();
        Frames(2);
        var goods = UIPopupManager.GetOpenPopup<UIPopupGoodsInfoBasic>()!;
        Assert.Equal(UIPopupGoodsInfoBasic.AOOBtnType.DiscountCurrency, goods.ShownButtonType);
        Assert.Equal("30", goods.GoodsInfo!.ProductIcon!.DiscountHud.DiscountText!.Text);
        goods.OnClickBuyBtn();
        goods.OnClickBuyBtn(); // a second press while the first is on its way sends nothing more
        var sent = Assert.IsType<RequestShopItemPurchase>(Assert.Single(Sent));
        Assert.Equal((1, 1, 1), ((int)sent.ShopID, sent.ProductSN, sent.ProductCount));
        // The popup waits for this answer and closes on success, not on the press itself.
        Deliver(new ResponseShopItemPurchase { ResponseCode = ResponseCode.Success, ShopID = 1, ProductSN = 1, PurchaseCount = 1 });
        Frames(2);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupGoodsInfoBasic>());

        // The pooled popup opens again with a live buy button, and buys again.
        cell.OnClickBuyProduct();
        Frames(2);
        goods = UIPopupManager.GetOpenPopup<UIPopupGoodsInfoBasic>()!;
        // The first purchase disabled this button, so reopening has to enable it again. Otherwise
        // the reused popup could never buy a second time.
        Assert.True(goods.CellBtns!.TryGetObject(UIPopupGoodsInfoBasic.ButtonGroupKey.AOOBtnType, 3, out var live) && ((Button)live!).Enabled);
        goods.OnClickBuyBtn();
        Assert.Equal(2, Sent.Count);
        // After the press the same button is disabled while the request is unanswered, which is
        // what keeps a double press from sending twice.
        Assert.True(goods.CellBtns!.TryGetObject(UIPopupGoodsInfoBasic.ButtonGroupKey.AOOBtnType, 3, out var face) && !((Button)face!).Enabled);
    }

    [Fact]
    public void A_step_whose_previous_step_is_not_bought_is_refused_in_its_goods_popup()
    {
        var row = Shop(1, 1, ShopDisplayType.Sequence);
        Pool(1, 1, 1, order: 1, limit: PurchaseLimitType.Permanent, limitCount: 1);
        var second = Pool(2, 1, 2, order: 2, limit: PurchaseLimitType.Permanent, limitCount: 1);
        Product(1, Coin);
        Product(2, Gem);
        Hold(Held(1, 1));
        // The popup is opened from a hand-built parameter, without the page. The level data
        // carries the whole pool, which the popup needs to find the step before the second one.
        var param = new UIPopupGoodsInfoBasic.UIPopupGoodsInfoParam();
        param.SetData(Level(row, 1), second);
        UIPopupManager.Show<UIPopupGoodsInfoBasic>(param);
        Frames(2);
        // Both steps have nothing bought, so the second is held back by the first and not by its
        // own limit.
        Assert.Equal(UIPopupGoodsInfoBasic.PurchaseState.PrevSequenceNotPurchased, UIPopupManager.GetOpenPopup<UIPopupGoodsInfoBasic>()!.IsPurchaseable);
    }
}

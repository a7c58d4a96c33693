/*
 * Exercises the shop page view against table rows, the player's held shops and a clock the test
 * can move. A typical test adds rows with Shop, Pool and Product, stores the player's records with
 * Hold, and only then opens the page with EnterShopPage, because the view builds its shop list
 * from them. Tests of limits, countdowns and red dots skip the page and ask a ShopLevelData
 * directly. Outcomes are read from the view, the open popups, the captured log and the requests in
 * Sent. After Now or the held shops change under an open view, RefashView must run before the view
 * is read again.
 */
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Tests.Progression;

public sealed class ShopPageTests : ShopScreenTest
{
    /// <summary>
    /// The period is half-open: a start equal to now counts as inside, an end equal to now as
    /// outside. Offsets are in hours from the test clock.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]   // starts now: visible
    [InlineData(-1, 0, false)] // ends now: gone, with the period log
    [InlineData(1, 2, false)]  // not yet
    public void A_shop_is_visible_from_its_start_until_before_its_end(int startHours, int endHours, bool visible)
    {
        Shop(1, 1, start: Now.AddHours(startHours), end: Now.AddHours(endHours));
        Pool(1, 1, 1);
        Product(1, Coin);
        Hold(Held(1, 1));
        var view = EnterShopPage();
        Assert.Equal(visible ? 1 : 0, view.ShopLevelDataList.Count);
        // The period log is expected for a shop that has not started as well as for one that has
        // ended, and must be absent when the shop is shown.
        Assert.Equal(!visible, Log_().Contains("Invaild Period .... ShopId: 1 [utcNow : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Shops_sort_by_display_order_then_serial_and_every_visible_shop_gets_a_tab()
    {
        Shop(5, 50, ShopDisplayType.Gacha, order: 2);
        Shop(3, 30, ShopDisplayType.Small, order: 2);
        Shop(9, 90, ShopDisplayType.Sequence, order: 1);
        Shop(7, 70, end: Now.AddDays(-1));
        // Records are held in the order 50, 30, 90 so that the expected order can't come from the
        // held list. Order 1 puts 90 first, then serial 3 (shop 30) precedes serial 5 (shop 50)
        // within order 2. Shop 70 ended a day ago and drops out, leaving three tabs.
        Hold(Held(50, 1), Held(30, 1), Held(90, 1), Held(70, 1), Held(99, 1) /* no row: skipped */);
        var view = EnterShopPage();
        Assert.Equal([90, 30, 50], view.ShopLevelDataList.Select(s => (int)s.ShopDataTable!.ShopID));
        Assert.Equal(3, view.TabButtonObjectList.Count(t => t.SceneObject.ActiveSelf));
        Assert.True(view.SequenceView!.SceneObject.ActiveSelf);
        // Tab indexes follow the sorted list, so index 2 is shop 50, the Gacha one, and its view
        // replaces the Sequence view of the first shop.
        view.OnClickTabButton(2);
        Assert.True(view.GachaView!.SceneObject.ActiveSelf);
        Assert.False(view.SequenceView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tabs_follow_the_visible_shops_and_a_selection_past_the_list_shows_no_shop_until_a_tab_is_tapped()
    {
        Shop(1, 1, order: 1);
        Shop(2, 2, order: 2, end: Now.AddHours(1));
        Hold(Held(1, 1), Held(2, 1));
        var view = EnterShopPage();
        view.OnClickTabButton(1);
        Assert.Equal(2, (int)view.CurrentShop!.ShopDataTable!.ShopID);
        Now = Now.AddHours(2); // shop 2 leaves its period while selected
        view.RefashView();
        Assert.Equal(1, view.CurrentShopCategory); // only a tab tap changes the selection
        // The selection is an index, not a shop ID: index 1 in a list that now holds one shop
        // resolves to null, and the product, gacha and sequence views must then all be hidden.
        Assert.Null(view.CurrentShop);
        Assert.False(view.ProductView!.ActiveSelf || view.GachaView!.SceneObject.ActiveSelf || view.SequenceView!.SceneObject.ActiveSelf);
        Assert.Single(view.TabButtonObjectList, t => t.SceneObject.ActiveSelf);
        view.OnClickTabButton(0);
        Assert.Equal(1, (int)view.CurrentShop!.ShopDataTable!.ShopID);
        Shop(3, 3, order: 3);
        Hold(Held(1, 1), Held(3, 1));
        view.RefashView();
        Assert.Equal(2, view.TabButtonObjectList.Count(t => t.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The rows fit a base of 100, a step of 50 and a cap of 300: three renewals give 100 + 3 × 50
    /// = 250, while five would give 350 and are held at 300.
    /// </summary>
    [Theory]
    [InlineData(3, true, 250)]
    [InlineData(5, true, 300)]
    [InlineData(0, false, 100)]
    public void Renewal_costs_the_base_plus_the_increment_per_renewal_capped(int renewals, bool hasRecord, int cost)
    {
        var row = Shop(1, 1, renewal: ShopRenewalType.Daily);
        // Without a held record the cost falls back to the base, as for zero renewals.
        Hold(hasRecord ? [Held(1, 1, renewals)] : []);
        Assert.Equal(cost, UIShopPageView.RenewalCost(row));
    }

    [Fact]
    public void Renewal_asks_in_the_shops_own_currency_and_sends_only_when_the_player_can_pay()
    {
        Shop(1, 1, renewal: ShopRenewalType.Daily);
        Pool(1, 1, 1);
        Product(1, Coin);
        Hold(Held(1, 1, renewals: 1));
        var view = EnterShopPage();
        Assert.True(view.RefreshBtnRoot!.ActiveSelf);
        view.OnClickRefreshBtn();
        Frames(2);
        var ask = UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>()!;
        var cost = Assert.IsType<MoneyCost>(Assert.Single(ask.Param!.Costs));
        // One earlier renewal makes the price 100 + 50 = 150.
        Assert.Equal((MoneyType.HC, 150), (cost.MoneyType, cost.Count));
        ask.OnClickOK();
        Frames(2);
        Assert.Equal(1, (int)Assert.IsType<RequestShopRenewal>(Assert.Single(Sent)).ShopID);

        // Leaves less HC than the renewal costs while another balance stays ample, so only a check
        // of the shop's own currency stops the request.
        UserData.Instance.Currency.SetCurrency(100_000, 100, 0);
        view.OnClickRefreshBtn();
        Frames(2);
        UIPopupManager.GetOpenPopup<UIPopupMoneyMessage>()!.OnClickOK();
        Frames(2);
        // Sent still holds just the first request, so the second confirmation added nothing.
        Assert.Single(Sent);
    }

    [Theory]
    [InlineData(ShopRenewalType.Daily, 12)]    // reset at 00:00 UTC, now 12:00
    [InlineData(ShopRenewalType.Weekly, null)]
    public void The_tab_countdown_runs_to_the_reset_of_the_shops_own_renewal(ShopRenewalType renewal, int? hours)
    {
        var row = Shop(1, 1, renewal: renewal);
        var level = Level(row, 1);
        var time = Game.Core.TimeManager.Instance!;
        var expected = renewal == ShopRenewalType.Daily ? time.DailyResetRemainTime : time.WeeklyResetTime - time.Schedule.UtcNow;
        // The two values are read one after the other, so a difference of up to a second is
        // accepted.
        Assert.InRange((level.RenewalRemainTime - expected).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));
        if (hours is { } h) Assert.True(level.RenewalRemainTime <= TimeSpan.FromHours(24));
        Assert.NotEqual(time.DailyResetRemainTime, UIShopPageView.ShopLevelData.RemainTime(ShopRenewalType.Monthly));
    }

    /// <summary>
    /// A sale of -1 means no sale price, so the normal price decides; a sale of 0 overrides even a
    /// price of 500. A free product loses its dot once the bought count reaches its limit.
    /// </summary>
    [Theory]
    [InlineData(0, MoneyType.HC, 500, PurchaseLimitType.None, 0, 0, true)]     // sale price 0: free whatever the price
    [InlineData(-1, MoneyType.Free, 0, PurchaseLimitType.Daily, 1, 1, false)] // free, daily 1 used up
    [InlineData(-1, MoneyType.Free, 0, PurchaseLimitType.Daily, 1, 0, true)]
    [InlineData(-1, MoneyType.SC, 0, PurchaseLimitType.None, 0, 0, true)]     // price 0
    [InlineData(-1, MoneyType.SC, 100, PurchaseLimitType.None, 0, 0, false)]
    public void The_red_dot_shows_a_free_product_that_can_still_be_taken(int sale, MoneyType money, int price, PurchaseLimitType limit, int limitCount, int bought, bool dot)
    {
        var row = Shop(1, 1);
        Pool(1, 1, 1, limit: limit, limitCount: limitCount, sale: sale);
        Product(1, Coin, money, price);
        Hold(Held(1, 1, 0, (1, bought)));
        Assert.Equal(dot, Level(row, 1).IsCheckRedDot);
    }

    [Theory]
    [InlineData(MoneyType.Free, 0, -1, ShopTemplates.FreeKey)]
    [InlineData(MoneyType.HC, 500, 0, "0")] // on sale at 0: the sale price, and the list price above it
    public void A_product_taken_up_to_its_limit_keeps_its_caption_on_the_greyed_button(MoneyType money, int price, int sale, string caption)
    {
        Shop(1, 1);
        Pool(1, 1, 1, limit: PurchaseLimitType.Daily, limitCount: 1, sale: sale);
        Product(1, Coin, money, price);
        Hold(Held(1, 1, 0, (1, 1)));
        var view = EnterShopPage();
        var cell = Assert.IsType<UIShopCell>(Assert.Single(view.ProductList!.ActiveCellViews));
        // Single also requires that exactly one button face is active on the cell.
        var face = cell.CellBtnObjects!.SceneObject.GetComponentsInChildren<Engine.Button>().Single(b => b.SceneObject.ActiveSelf);

        Assert.False(face.SceneObject.GetComponent<UIObjectActivation>()!.IsEnabled);
        // Labels under inactive objects are left out, so a caption counts only if it is displayed.
        var shown = face.SceneObject.GetComponentsInChildren<Engine.Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).ToArray();
        Assert.Contains(caption, shown);
        if (sale == 0) Assert.Contains("500", shown);
    }

    [Fact]
    public void Limit_lookups_log_why_they_fail()
    {
        var row = Shop(1, 1);
        Pool(1, 1, 1, limit: PurchaseLimitType.Daily, limitCount: 2);
        Product(1, Coin);
        Hold();
        // Each lookup fails at a different stage: pool 9 has no rows, product 7 is not in pool 1,
        // and the last finds its row but no held shop.
        Assert.False(new UIShopPageView.ShopLevelData(row, 9, null).TryGetPurchaseLimitData(1, out _, out _, out _));
        Assert.False(Level(row, 1).TryGetPurchaseLimitData(7, out _, out _, out _));
        Assert.False(Level(row, 1).TryGetPurchaseLimitData(1, out var type, out _, out var max));
        // The limit type and maximum come from the pool row, so they are filled in even though the
        // lookup returns false for want of a held record.
        Assert.Equal((PurchaseLimitType.Daily, 2), (type, max));
        var log = Log_();
        Assert.Contains("Empty ProductPool List.", log, StringComparison.Ordinal);
        Assert.Contains("Can not Find ProductSN in ProductPool List. -> [7]", log, StringComparison.Ordinal);
        Assert.Contains("Can not Find ShopData. -> [1]", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Car, typeof(UIPopupGoodsInfoVehicle))]
    [InlineData(Driver, typeof(UIPopupGoodsInfoDriver))]
    [InlineData(Box, typeof(UIPopupGoodsInfoSet))]
    [InlineData(Package, typeof(UIPopupGoodsInfoSet))]
    [InlineData(SpinItem, typeof(UIPopupGoodsInfoSet))]
    [InlineData(Decal, typeof(UIPopupGoodsInfoBasic))]
    public void A_product_tap_opens_the_goods_popup_of_its_item_type(int item, Type popup)
    {
        Shop(1, 1);
        Pool(1, 1, 1);
        Product(1, item);
        Hold(Held(1, 1));
        var keep = new UIPopupGoodsInfoBasic.UIPopupGoodsInfoParam();
        // UIPopupSpin.Param is static, so a known object is planted first to show whether the tap
        // replaced it.
        UIPopupSpin.Param.GoodsInfoParam = keep;
        var view = EnterShopPage();
        var cell = Assert.IsType<UIShopCell>(Assert.Single(view.ProductList!.ActiveCellViews));
        cell.OnClickBuyProduct();
        Frames(2);
        var open = UIPopupManager.OpenedPopupList[UIPopupManager.OpenedPopupList.Count - 1];
        Assert.Equal(popup, open.GetType());
        if (item == SpinItem)
        {
            // Only the spin item hands its goods to the spin popup, carrying the tapped cell's
            // pool row; other item types must leave the planted object alone.
            Assert.NotSame(keep, UIPopupSpin.Param.GoodsInfoParam);
            Assert.Same(cell.ProductPoolDataTable, UIPopupSpin.Param.GoodsInfoParam!.ProductPoolDataTable);
        }
        else Assert.Same(keep, UIPopupSpin.Param.GoodsInfoParam);
    }

    [Fact]
    public void Table_picture_names_stay_inside_their_folder()
    {
        // A plain name with an underscore passes, while separators, a colon, a percent sign,
        // parent dots, a leading space and an empty name are refused.
        Assert.True(ShopPageGachaView.IsContentName("Gacha_Premium"));
        foreach (var name in new[] { "../secret", "a/b", "a\\b", "C:x", "", " x", "..", "x%2f" })
            Assert.False(ShopPageGachaView.IsContentName(name), name);
    }
}

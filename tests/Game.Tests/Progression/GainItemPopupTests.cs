/*
 * Checks the popup that reveals a reward item by item and then sums it up in pages. A reward
 * collection goes into the parameter, the popup flattens it into a list of entries, and OK or skip
 * moves through that list to the summary and the close. New vehicles and drivers open a second
 * popup on top, and a spin entry waits for the wheel, so tests must close or outwait those before
 * going on. The constructor fills the item table and starts the new-item marks on an in-memory
 * store, which the tests read back.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Tests.Ui;
using Game.UI;
using static Game.Lobby.Progression.UIPopupGainItem;

namespace Game.Tests.Progression;

public sealed class GainItemPopupTests : PopupTest
{
    /// <summary>
    /// Each constant is an item's serial number as well as its type id. Ids without a row here,
    /// such as 997 to 999, stand for unknown items.
    /// </summary>
    private const int Coin = 1, Gem = 2, Car = 10001, OtherCar = 10002, Driver = 30001, Decal = 2001, Package = 60001, Box = 61001, Spin = 64001;
    /// <summary>
    /// These three are ordinary decals until a BoxItem is flagged as a refund; then the money in
    /// their row is what the player gets, namely 300 SC, 20 PaidHC or 5 tickets.
    /// </summary>
    private const int RefundSc = 2002, RefundHc = 2003, RefundTicket = 2004;

    public GainItemPopupTests()
    {
        var items = new ItemDataTable_List();
        void Add(int serial, ItemType type, MoneyType refundType = MoneyType.None, int refund = 0) =>
            items.Add(serial, new ItemDataTable { SerialNo = serial, ItemType = type, ItemTypeId = serial, StockType = ItemStockType.Stock, Name = "Item_" + serial, RefundMoneyType = refundType, RefundMoneyCount = refund });
        Add(Coin, ItemType.SoftCurrency);
        Add(Gem, ItemType.HardCurrency);
        Add(Car, ItemType.Vehicle);
        Add(OtherCar, ItemType.Vehicle);
        Add(Driver, ItemType.Driver);
        Add(Decal, ItemType.Decal);
        Add(Package, ItemType.Package);
        Add(Box, ItemType.RandomBox);
        Add(Spin, ItemType.Spin);
        Add(RefundSc, ItemType.Decal, MoneyType.SC, 300);
        Add(RefundHc, ItemType.Decal, MoneyType.PaidHC, 20);
        Add(RefundTicket, ItemType.Decal, MoneyType.RacepassTicket, 5);
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        // The store is set before FirstDataManager starts, so the marks are loaded from and saved
        // to memory and one test's marks do not depend on settings kept on disk.
        Engine.Settings.Store = new Engine.MemorySettingsStore();
        FirstDataManager.Initialize();
        UIPopupManager.Initialize();
    }

    /// <summary>
    /// Nested items are the contents of a package, box or spin; for a plain item the list stays
    /// empty.
    /// </summary>
    private static BoxItem Item(int id, int amount = 1, bool refund = false, params BoxItem[] nested) =>
        new() { ItemID = id, Amount = amount, IsRefund = refund, Items = [.. nested] };

    /// <summary>
    /// Asserts that the collection was accepted, then steps two frames so the first entry and any
    /// new-item presentation are up before the caller looks.
    /// </summary>
    private UIPopupGainItem? Show(params BoxItem[] items)
    {
        var param = new UIPopupGainItemParam();
        Assert.True(param.SetRewardCollection(new RewardCollection { Items = [.. items] }));
        var popup = Open<UIPopupGainItem>(param);
        Frames(2);
        return popup;
    }

    /// <summary>Closes every new-item presentation that is open, as the player's OK would.</summary>
    private void CloseNewItemPresentations()
    {
        // Closing one presentation may bring up the next, hence the loop; the limit of ten ends it
        // if one refuses to close.
        for (int i = 0; i < 10 && UIPopupManager.GetOpenPopup<UIPopupNewGainItem>() is { } shown; i++)
        {
            shown.EscapeClose();
            Frames(2);
        }
    }

    /// <summary>
    /// Null and empty collections are both refused, and a refusal must leave the stored collection
    /// as it was.
    /// </summary>
    [Fact]
    public void An_empty_or_missing_collection_is_refused_and_the_earlier_one_kept()
    {
        var param = new UIPopupGainItemParam();
        var first = new RewardCollection { Items = [Item(Coin)] };
        Assert.True(param.SetRewardCollection(first));
        Assert.False(param.SetRewardCollection(new RewardCollection()));
        Assert.False(param.SetRewardCollection(null));
        Assert.Same(first, param.RewardCollection);
        Assert.Equal(SortType.Show_First_NewGainItem, param.SortType);
    }

    /// <summary>
    /// With a single entry there is nothing to skip and nothing to sum up, so OK closes the popup
    /// straight from the reveal.
    /// </summary>
    [Fact]
    public void One_plain_item_has_no_skip_all_and_ok_closes_without_a_summary()
    {
        var popup = Show(Item(Decal, 3))!;
        Assert.Single(popup.GainItemDatas);
        Assert.False(popup.SkipBtn!.SceneObject.ActiveSelf);
        Assert.Equal(3, popup.GainItem!.Count);
        popup.OnClickGainItem();
        Frames(2);
        Assert.False(popup.IsConfirmShown);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupGainItem>());
    }

    /// <summary>
    /// The package itself makes no entry, only its five contents do, and the two decals stay apart
    /// instead of being merged. Skip is judged by top-level items, of which there is one, and not
    /// by the five entries.
    /// </summary>
    [Fact]
    public void A_package_of_five_gives_five_entries_walked_by_ok_then_a_one_page_summary()
    {
        var popup = Show(Item(Package, 1, false, Item(Decal, 1), Item(Coin, 100), Item(Gem, 5), Item(RefundSc, 1), Item(Decal, 2)))!;
        Assert.Equal(5, popup.GainItemDatas.Count);
        Assert.False(popup.SkipBtn!.SceneObject.ActiveSelf); // one top-level item
        // Enter with nothing focused goes on as OK would, on the reveal and then on the summary.
        Assert.Same(popup.GainItemOkBtn, popup.DefaultButton);
        // Four clicks move the index from 0 to 4, the last entry; the fifth click opens the
        // summary.
        for (int i = 0; i < 4; i++) popup.OnClickGainItem();
        Assert.Equal(4, popup.GainItemIndex);
        popup.OnClickGainItem();
        Assert.True(popup.IsConfirmShown);
        Assert.Same(popup.GainItemConfirmOKBtn, popup.DefaultButton);
        Assert.Equal(("01", "01"), (popup.GainItemPageCount!.Text, popup.GainItemPageMaxCount!.Text));
        Assert.Equal(5, popup.FinalItemList.Count(i => i.SceneObject.ActiveSelf));
        popup.OnClickGainItemConfirm();
        Frames(2);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupGainItem>());
    }

    /// <summary>
    /// The box in the package is flattened into two plain entries, and the top-level box makes one,
    /// three in all. That one keeps RandomBox as its type while its reward is the gem inside, so
    /// the reveal can tell a won item from a plain one.
    /// </summary>
    [Fact]
    public void A_random_box_inside_a_package_gives_plain_entries_and_a_top_level_box_reports_its_own_type()
    {
        var popup = Show(Item(Package, 1, false, Item(Box, 1, false, Item(Decal, 1), Item(Coin, 50))), Item(Box, 1, false, Item(Gem, 7)))!;
        Assert.Equal(3, popup.GainItemDatas.Count);
        Assert.IsNotType<RewardItemExtentionData>(popup.GainItemDatas[0]);
        Assert.IsNotType<RewardItemExtentionData>(popup.GainItemDatas[1]);
        var won = Assert.IsType<RewardItemExtentionData>(popup.GainItemDatas[2]);
        Assert.Equal(ItemType.RandomBox, won.ItemType);
        Assert.Equal((Gem, 7), (won.RewardItem.ItemID, won.RewardItemCount));
    }

    [Fact]
    public void Items_without_rows_are_left_out_and_a_reward_of_none_closes_at_once()
    {
        var popup = Show(Item(Package, 1, false, Item(999, 1), Item(Decal, 1)))!;
        Assert.Single(popup.GainItemDatas);

        // The first popup is closed here so that the last check speaks of the second reward alone.
        UIPopupManager.HideAll();
        Frames(2);
        var param = new UIPopupGainItemParam();
        // 998 has no row and the package holds only 997, which has none either, so no entry is
        // left to show.
        param.SetRewardCollection(new RewardCollection { Items = [Item(998), Item(Package, 1, false, Item(997))] });
        UIPopupManager.Show<UIPopupGainItem>(param);
        Frames(2);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupGainItem>());
    }

    /// <summary>
    /// Vehicles and drivers move to the front and both groups keep their given order: decal, car,
    /// coin, driver, car becomes car, driver, car, decal, coin. The repeated car keeps its entry
    /// but is not presented again, so NewItemList holds two rows for three entries.
    /// </summary>
    [Fact]
    public void New_vehicles_and_drivers_come_first_in_collection_order_and_a_car_twice_is_presented_once()
    {
        var popup = Show(Item(Decal), Item(Car), Item(Coin, 10), Item(Driver), Item(Car))!;
        Assert.Equal([Car, Driver, Car, Decal, Coin], popup.GainItemDatas.Select(d => d.RewardItem.ItemID));
        Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupNewGainItem>());
        Assert.True(popup.GainItem!.ItemIconCachedObject!.TryGetCachedObjectGroup(RewardItemIconBasic.BasicItemIconGroupKey.NewIcon, out _));
        CloseNewItemPresentations();
        Assert.Equal(1, popup.ShowNewItemIndex);

        popup.OnClickGainItem(); // the driver: a second presentation
        Frames(2);
        CloseNewItemPresentations();
        Assert.Equal(2, popup.ShowNewItemIndex);
        popup.OnClickGainItem(); // the car again: no presentation
        Frames(2);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupNewGainItem>());
        Assert.Equal([Car, Driver], popup.NewItemList.Select(r => r.SerialNo));
        // Having been presented, the car is marked as seen instead of newly gained.
        Assert.Equal(NewState.CheckItem, FirstDataManager.IsNewData(ItemType.Vehicle, Car));
    }

    [Fact]
    public void Twenty_five_entries_page_the_summary_ten_ten_five()
    {
        // The amounts run from 1 to 25, so an icon's count tells which entry it shows.
        var items = Enumerable.Range(0, 25).Select(i => Item(Decal, i + 1)).ToArray();
        var popup = Show(Item(Package, 1, false, items))!;
        popup.OnClickSkip();
        var pages = new List<(string, string, int)>();
        // Each page is noted before the confirm that leaves it. The confirm on page three closes
        // the popup, which makes Step return false and ends the loop.
        do pages.Add((popup.GainItemPageCount!.Text, popup.GainItemPageMaxCount!.Text, popup.FinalItemList.Count(i => i.SceneObject.ActiveSelf)));
        while (Step());
        Assert.Equal([("01", "03", 10), ("02", "03", 10), ("03", "03", 5)], pages);
        Assert.Equal(25, popup.FinalItemList[4].Count); // the last page's fifth icon is entry 25

        bool Step()
        {
            popup.OnClickGainItemConfirm();
            Frames(2);
            return UIPopupManager.IsPopupOpen<UIPopupGainItem>();
        }
    }

    /// <summary>
    /// Two SC refunds of 300 add up to 600 and PaidHC counts into the HC total as 20. The ticket
    /// refund is in neither total, and a refunded item is not marked as new.
    /// </summary>
    [Fact]
    public void Refunds_show_their_badge_and_count_in_the_sc_or_hc_total_only()
    {
        var popup = Show(Item(RefundSc, 1, true), Item(RefundHc, 1, true), Item(RefundTicket, 1, true), Item(RefundSc, 1, true), Item(Decal))!;
        Assert.True(popup.RefundAnim!.SceneObject.ActiveSelf);
        Assert.Equal("X300", popup.RefundValueText!.Text);
        Assert.True(popup.RefundTypeSCIcon!.ActiveSelf);
        Assert.False(popup.RefundTypeHCIcon!.ActiveSelf);
        Assert.All(popup.GainItemDatas, d => Assert.False(d.isNew && d.RewardItem.IsRefund));
        Assert.Equal((600L, 20L), RefundTotals(popup.GainItemDatas));

        popup.OnClickSkip();
        Assert.True(popup.TotalRefundView!.ActiveSelf);
        // The totals are read 1.2 s into the summary, not in the frame where it opens.
        Seconds(1.2f);
        Assert.Equal(("X600", "X20"), (popup.TotalRefundSCValueText!.Text, popup.TotalRefundHCValueText!.Text));
    }

    /// <summary>
    /// The first car has been presented already, so after the skip the second car and the driver
    /// remain, each once, although the second car has two entries. The presentations come up over
    /// the summary.
    /// </summary>
    [Fact]
    public void Skip_all_after_one_presentation_presents_each_later_new_vehicle_once_from_the_first()
    {
        var popup = Show(Item(Car), Item(OtherCar), Item(Driver), Item(OtherCar), Item(Decal))!;
        CloseNewItemPresentations(); // the first car
        popup.OnClickSkip();
        Frames(2);
        Assert.True(popup.IsConfirmShown);
        var presented = new List<int>();
        // The limit of five is above the two expected, so a repeated presentation would land in
        // the list and fail the comparison instead of looping on.
        for (int i = 0; i < 5 && UIPopupManager.GetOpenPopup<UIPopupNewGainItem>() is { } shown; i++)
        {
            presented.Add(shown.Item!.SerialNo);
            shown.EscapeClose();
            Frames(2);
        }
        Assert.Equal([OtherCar, Driver], presented);
    }

    /// <summary>
    /// The spin's result is handed over through the shared parameter: OriginItem is the spin
    /// itself, while RewardItem is the 500 coins it gave. The reward popup moves on to that entry
    /// when the wheel has stopped.
    /// </summary>
    [Fact]
    public void A_spin_entry_waits_for_the_spin_popup_and_rises_above_it()
    {
        var popup = Show(Item(Decal), Item(Spin, 1, false, Item(Coin, 500)))!;
        var spin = UIPopupSpin.SharedParam;
        popup.OnClickGainItem();
        Frames(2);
        var won = Assert.IsType<RewardItemExtentionData>(spin.RewardItemData);
        Assert.Equal((Spin, Coin, 500), (won.OriginItem!.ItemID, won.RewardItem.ItemID, won.RewardItemCount));
        Seconds(ProgressionPopupTemplates.SpinSeconds + 0.5f); // the wheel turns (empty: this spin has no pool) and stops
        Assert.Equal(1, popup.GainItemIndex);
        Assert.Equal(Coin, popup.GainItem!.ItemTable!.SerialNo);
    }

    [Fact]
    public void Risen_above_the_wheel_the_reward_stays_over_it_when_other_popups_come_and_go()
    {
        var popup = Show(Item(Decal), Item(Spin, 1, false, Item(Coin, 500)))!;
        popup.OnClickGainItem();
        Frames(2);
        var wheel = UIPopupManager.GetOpenPopup<UIPopupSpin>()!;
        wheel.OnCklickSkip(); // the wheel has stopped: the reward comes over it
        Frames(2);
        // The reward was opened before the wheel, so it has to be raised to be seen and clicked.
        Assert.True(popup.SortingOrder > wheel.SortingOrder);

        // A notice comes and goes over both: the popups are sorted again, and the reward must stay on top.
        UIPopupWrapper.ShowMessagePopup("notice");
        Frames(2);
        UIPopupManager.Hide(UIPopupManager.GetOpenPopup<UIPopupMessage>());
        Seconds(0.5f);

        Assert.True(popup.SortingOrder > wheel.SortingOrder, $"{popup.SortingOrder} <= {wheel.SortingOrder}");
        Assert.Same(popup, UIPopupManager.LastPopUp);
        var ok = popup.DefaultButton!; // the reward's own OK (or its next), as Enter would press it
        // Comparing sorting numbers is not enough: a pointer at the middle of the button must also
        // hit that button, and not something of the wheel lying over it.
        Assert.Same(ok.SceneObject, Game.Tests.Ui.PlayerPointer.HitAt(Game.Tests.Ui.PlayerPointer.ScreenCentre(ok))?.GetComponentInParent<Engine.Button>()?.SceneObject);
    }

    /// <summary>
    /// Gaining the item sets its mark in memory at once, but the stored text is written when the
    /// popup hides.
    /// </summary>
    [Fact]
    public void Hiding_saves_the_new_item_marks()
    {
        var popup = Show(Item(Decal, 1))!;
        Assert.Equal(NewState.GainItem, FirstDataManager.IsNewData(ItemType.Decal, Decal));
        Assert.Equal(string.Empty, FirstDataManager.LoadNewData(ItemType.Decal));
        popup.OnClickGainItem();
        Frames(2);
        Assert.NotEqual(string.Empty, FirstDataManager.LoadNewData(ItemType.Decal));
    }

    [Fact]
    public void A_random_box_entry_comes_in_with_the_appear_clip_and_a_plain_one_goes_out_with_the_disappear_clip()
    {
        // A view whose own animation has every state: the disappear clip must give way to the appear clip for an
        // entry won from a random box, and a plain entry waits for the disappear clip's end.
        const string address = UIPopupTemplates.Folder + nameof(UIPopupGainItem);
        Engine.Assets.RegisterTemplate(address, () =>
        {
            var built = ProgressionPopupTemplates.BuildGainItem();
            var own = built.AddComponent<Engine.ClipAnimation>();
            own.PlayAutomatically = false;
            // Each clip is named after its state, which is the name the checks below ask for, and
            // lasts 1 s, so a step of 1.2 s takes any of them past its end.
            foreach (var state in Enum.GetValues<AnimationStateType>()) own.AddClip(new Engine.AnimationClip(state.ToString(), 1f));
            return built;
        });
        // Template registration outlives this test, so the normal builder is put back even when an
        // assertion throws.
        try { RevealWithOwnAnimation(); }
        finally { Engine.Assets.RegisterTemplate(address, ProgressionPopupTemplates.BuildGainItem); }
    }

    /// <summary>
    /// Walks three entries, plain, won from a box, plain, so that both kinds of change are seen
    /// with the animated view. The view's template has to be registered before this runs.
    /// </summary>
    private void RevealWithOwnAnimation()
    {
        var popup = Show(Item(Decal), Item(Box, 1, false, Item(Gem, 7)), Item(RefundSc, 1))!;
        var own = popup.GetComponent<Engine.ClipAnimation>()!;
        Seconds(1.2f);

        popup.OnClickGainItem(); // to the box's entry: revealed at once
        Assert.True(own.IsPlayingClip(nameof(AnimationStateType.GainItem_Appear)));
        Assert.False(own.IsPlayingClip(nameof(AnimationStateType.GainItem_DisAppear)));
        // The gem is in place within the same call, with no frame stepped since the click.
        Assert.Equal(Gem, popup.GainItem!.ItemTable!.SerialNo);
        Seconds(1.2f);

        popup.OnClickGainItem(); // to a plain entry: the old one goes out first
        Assert.True(own.IsPlayingClip(nameof(AnimationStateType.GainItem_DisAppear)));
        // The gem stays on view while the disappear clip runs; the next entry replaces it only
        // after that clip has ended.
        Assert.Equal(Gem, popup.GainItem!.ItemTable!.SerialNo);
        Seconds(1.2f);
        Assert.Equal(RefundSc, popup.GainItem!.ItemTable!.SerialNo);
    }
}

/*
 * Tests the popups that follow a gain: the spin wheel, the new item showcase and the item
 * information popups. Each test opens a popup through its parameter object, moves time on with
 * Frames or Seconds, and reads the popup's state. The wheel tests also count callbacks and played
 * sounds, as the wheel must report its end exactly once whether it runs out, is skipped or is
 * closed. The item information tests check which popup an item type leads to and how a reused
 * popup handles a shorter list.
 */
using Game.Race.Sound;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Lobby.Shell;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;
using static Game.Lobby.Progression.UIPopupGainItem;

namespace Game.Tests.Progression;

public sealed class SpinAndNewItemTests : ShopScreenTest
{
    /// <summary>
    /// Every value the wheel's callback receives is kept. The tests use only the count, to catch a
    /// missing or a second call.
    /// </summary>
    private readonly List<int> _callbacks = [];
    private readonly List<string> _uiSounds = [];

    /// <summary>
    /// The base constructor runs first, so the tables exist by now. Listening starts before a test
    /// opens anything, so sounds played on opening are caught as well.
    /// </summary>
    public SpinAndNewItemTests() => UISound.Played.Listen(t => _uiSounds.Add(t.ToString()));

    /// <summary>An eight-entry wheel (the entries given as item and count) and a won entry, opened as the reward popup does.</summary>
    private UIPopupSpin? OpenSpin((int Item, int Count)[] wheel, int wonItem, int wonCount, int serialBase = 100)
    {
        // The serials rise with the index, so the wheel's cells follow the order of the given
        // array. All weights are 1, and the won entry is given explicitly rather than drawn.
        for (int i = 0; i < wheel.Length; i++) Reward(serialBase + i, 81, wheel[i].Item, wheel[i].Count, 1);
        var entry = new RewardItemExtentionData();
        Assert.True(entry.Initialize(new BoxItem { ItemID = SpinItem, Amount = 1 }, Items.Find<ItemDataTable>(r => r.SerialNo == SpinItem)!, new BoxItem { ItemID = wonItem, Amount = wonCount }));
        var param = UIPopupSpin.Param;
        // The parameter object is shared by all shows of the wheel, so values from an earlier show
        // have to be cleared first. Passing false leaves GoodsInfoParam in place, which the test
        // that sets it before calling here relies on.
        param.ClearData(false);
        param.RewardItemData = entry;
        param.Callback = _callbacks.Add;
        var popup = Open<UIPopupSpin>(param);
        Frames(1);
        return popup;
    }

    /// <summary>
    /// Each pair of item and count occurs once, so a won entry matches a single cell. Eight cells
    /// make 360 / 8 = 45 degrees each.
    /// </summary>
    private static readonly (int, int)[] Wheel = [(Coin, 100), (Gem, 5), (Coin, 300), (Gem, 20), (Coin, 500), (Decal, 1), (Gem, 50), (Coin, 1000)];

    [Fact]
    public void The_wheel_rests_on_the_won_entry_at_45_degrees_a_cell_and_ends_with_one_callback_and_the_completion_sound()
    {
        var spin = OpenSpin(Wheel, Gem, 20)!;
        // Gem 20 is the entry at index 3, and 3 x 45 = 135 degrees.
        Assert.Equal(3, spin.RewardIndex);
        Assert.Equal(135f, spin.RestAngle);
        Assert.Equal(UIPopupSpin.State.Spin, spin.CurrentState);
        Assert.True(spin.SkipButton!.SceneObject.ActiveSelf);
        Assert.False(spin.OkButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(8, spin.SpinCellList.Count(c => c.SceneObject.ActiveSelf));
        Assert.NotEqual(135f, spin.WheelAngle); // still turning
        // The extra 0.2 seconds carries the wheel past the end of its animation, so the end state,
        // the sound and the callback have all happened.
        Seconds(ProgressionPopupTemplates.SpinSeconds + 0.2f);
        Assert.Equal(UIPopupSpin.State.End, spin.CurrentState);
        Assert.Equal(135f, spin.WheelAngle, 3);
        Assert.Single(_callbacks);
        Assert.Contains(_uiSounds, s => s.Contains("SpinComplete", StringComparison.Ordinal));
        Assert.True(spin.OkButton.SceneObject.ActiveInHierarchy);
        Assert.False(spin.SkipButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_wheel_shows_the_spins_left_as_the_shop_does_once_the_purchase_is_answered()
    {
        var row = Shop(1, 1);
        var pool = Pool(1, 1, 1, limit: PurchaseLimitType.Daily, limitCount: 3);
        Product(1, SpinItem, MoneyType.SC, 2000);
        Hold(Held(1, 1));
        var page = EnterShopPage();
        // Set before OpenSpin, so the wheel knows which shop and pool row its remaining count
        // comes from.
        UIPopupSpin.Param.GoodsInfoParam = new UIPopupGoodsInfoBasic.UIPopupGoodsInfoParam { ShopLevelData = page.ShopLevelDataList[0], ProductPoolDataTable = pool };
        var spin = OpenSpin(Wheel, Gem, 20)!; // the reward came before the purchase's own answer
        var limit = spin.GoodsInfo!.ProductIcon!.LimitHud;
        // Nothing is booked yet, so the full daily limit of 3 is shown.
        Assert.Equal("3", limit.LimitTextCurrent!.Text);

        UserData.Instance.TryGetShopData(1, out var held);
        // The record has to change before the view is refreshed, as the refresh reads the count
        // from it: 3 - 1 = 2.
        held!.ProductPurchaseCount[1] = 1; // the answer, as the dispatcher books it
        page.RefashView();                 // the purchase's callback

        Assert.Equal("2", limit.LimitTextCurrent.Text);
        Assert.Equal(UIPopupSpin.State.Spin, spin.CurrentState); // the wheel turns on
        // The refresh may update the count only. An angle away from the rest angle shows that it
        // did not end the turn early.
        Assert.NotEqual(spin.RestAngle, spin.WheelAngle);
    }

    [Fact]
    public void The_last_matching_entry_wins_and_a_show_where_nothing_matches_keeps_the_last_index()
    {
        // Coin 100 stands at index 0 and again at index 2. The search keeps the later match, so
        // the result is 2.
        var spin = OpenSpin([(Coin, 100), (Gem, 5), (Coin, 100), (Gem, 20)], Coin, 100)!;
        Assert.Equal(2, spin.RewardIndex);
        spin.OnCklickSkip();
        // The same popup shown again for a won entry that is on no cell.
        var other = new RewardItemExtentionData();
        Assert.True(other.Initialize(new BoxItem { ItemID = SpinItem, Amount = 1 }, Items.Find<ItemDataTable>(r => r.SerialNo == SpinItem)!, new BoxItem { ItemID = Decal, Amount = 9 }));
        UIPopupSpin.Param.RewardItemData = other;
        // Calls Show on the same instance, which still holds index 2 from the first spin. Decal 9
        // is on no cell, so that index stays.
        spin.Show(UIPopupSpin.Param);
        Assert.Equal(2, spin.RewardIndex);
    }

    [Fact]
    public void Skip_then_the_animation_end_calls_back_once_without_the_completion_sound()
    {
        var spin = OpenSpin(Wheel, Coin, 500)!;
        spin.OnCklickSkip();
        // Coin 500 is at index 4, so the skip puts the wheel at 4 x 45 = 180 degrees at once.
        Assert.Equal(180f, spin.WheelAngle, 3);
        // Waits beyond the full animation length, so a second callback from its natural end would
        // show up in the count.
        Seconds(ProgressionPopupTemplates.SpinSeconds + 0.5f);
        Assert.Single(_callbacks);
        Assert.DoesNotContain(_uiSounds, s => s.Contains("SpinComplete", StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_during_the_spin_calls_back_once_and_the_popup_goes_at_once()
    {
        var spin = OpenSpin(Wheel, Coin, 500)!;
        Assert.True(spin.EscapeClose());
        Frames(2);
        Assert.Single(_callbacks);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupSpin>());
        // The popup is already gone. Waiting out the animation time shows that nothing left over
        // from it calls back again.
        Seconds(ProgressionPopupTemplates.SpinSeconds);
        Assert.Single(_callbacks);
    }

    [Fact]
    public void A_spin_without_its_pool_turns_an_empty_wheel_and_ends_with_its_animation_with_a_log()
    {
        // No rewards are added to group 81, so the wheel has no cells to fill. It must still turn
        // and call back, or whoever waits for the callback would never go on.
        var spin = OpenSpin([], Coin, 1)!;
        Assert.Equal(UIPopupSpin.State.Spin, spin.CurrentState);
        Assert.True(spin.WheelRoot!.ActiveInHierarchy);
        Assert.All(spin.SpinCellList, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Contains("[Spin]", Log_(), StringComparison.Ordinal);
        Seconds(ProgressionPopupTemplates.SpinSeconds + 0.5f);
        Assert.Equal(UIPopupSpin.State.End, spin.CurrentState);
        Assert.Single(_callbacks);
    }

    [Theory]
    [InlineData(Car, true, false, Lobby3DEventViewer.BGType.NewVehicle)]
    [InlineData(Driver, false, true, Lobby3DEventViewer.BGType.NewDriver)]
    public void The_new_item_showcase_captions_a_vehicle_or_a_driver(int item, bool vehicle, bool driver, Lobby3DEventViewer.BGType background)
    {
        var popup = Open<UIPopupNewGainItem>(new UIPopupNewGainItemParam { itemSerialNo = item })!;
        Frames(1);
        Assert.Equal(item, popup.Item!.SerialNo);
        Assert.Equal((vehicle, driver), (popup.NewVehicleText!.SceneObject.ActiveSelf, popup.NewDriverText!.SceneObject.ActiveSelf));
        // The type and grade icons belong to vehicles only, so for a driver both are hidden.
        Assert.Equal((vehicle, vehicle), (popup.ItemTypeIcon!.SceneObject.ActiveSelf, popup.ItemGradeIcon!.SceneObject.ActiveSelf));
        Assert.Equal(background, popup.BgType);
        Assert.Equal(background, popup.ModelView.InitializeData.BGType);
        // The vehicle row stays null for a driver, which the fallback turns into 0 for the
        // comparison.
        Assert.Equal(vehicle ? Car : 0, popup.VehicleRow?.SerialNo ?? 0);
        Assert.Contains(_uiSounds, s => s.Contains("ItemGetFirst", StringComparison.Ordinal));
        // The close button waits for the showcase; skip works from the start.
        Assert.False(popup.BtnBaseClose!.SceneObject.ActiveSelf);
        // The end time is read from the popup itself, so the wait follows the length of its
        // showcase.
        Seconds(popup.DirectionEndTime + 0.1f);
        Assert.True(popup.BtnBaseClose.SceneObject.ActiveSelf);
        popup.SkipButton!.OnClick.Invoke();
        Frames(2);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupNewGainItem>());
    }

    [Fact]
    public void A_new_item_without_its_row_closes_at_once_before_any_sound()
    {
        // No item has this serial. The popup has to leave before its opening sound, so a missing
        // row is neither seen nor heard.
        Open<UIPopupNewGainItem>(new UIPopupNewGainItemParam { itemSerialNo = 99999 });
        Frames(2);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupNewGainItem>());
        Assert.DoesNotContain(_uiSounds, s => s.Contains("ItemGetFirst", StringComparison.Ordinal));
    }

    /// <summary>
    /// Boxes and spins share the basic popup, while packages and vehicles have their own.
    /// </summary>
    [Theory]
    [InlineData(Box, typeof(UIPopupItemInfoBasic))]
    [InlineData(SpinItem, typeof(UIPopupItemInfoBasic))]
    [InlineData(Package, typeof(UIPopupItemInfoSet))]
    [InlineData(Car, typeof(UIPopupItemInfoVehicle))]
    public void Item_information_picks_its_popup_by_item_type_and_empties_the_parameter(int item, Type popup)
    {
        var param = new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = Items.Find<ItemDataTable>(r => r.SerialNo == item), Count = 3 };
        param.ShowPopup();
        Frames(2);
        // The last entry of the list is the popup opened most recently.
        var open = UIPopupManager.OpenedPopupList[UIPopupManager.OpenedPopupList.Count - 1];
        Assert.Equal(popup, open.GetType());
        // The parameter is emptied once the popup is shown, so the popup has to keep the item
        // itself, which the last assertion reads from it.
        Assert.Null(param.ItemDataTable_);
        Assert.Equal(item, ((UIPopupItemInfoBasic)open).ShownItem!.SerialNo);
    }

    [Fact]
    public void A_set_of_three_after_one_of_eight_shows_three_icons_and_hides_five()
    {
        var packages = new PackageItemDataTable_List();
        packages.Add(601, new PackageItemDataTable { SerialNo = 601, PoolGroupID = 61 });
        packages.Add(602, new PackageItemDataTable { SerialNo = 602, PoolGroupID = 62 });
        var contents = new PackageItemPoolDataTable_List();
        // Group 61 belongs to the base class's package through type ID 601, and group 62 to the
        // second package added below.
        for (int i = 0; i < 8; i++) contents.Add(1 + i, new PackageItemPoolDataTable { SerialNo = 1 + i, GroupID = 61, ItemSN = i % 2 == 0 ? Coin : Gem, Count = i + 1 });
        for (int i = 0; i < 3; i++) contents.Add(20 + i, new PackageItemPoolDataTable { SerialNo = 20 + i, GroupID = 62, ItemSN = Coin, Count = 5 });
        contents.Add(30, new PackageItemPoolDataTable { SerialNo = 30, GroupID = 62, ItemSN = 424242, Count = 1 }); // no item row: left out
        // The base class does not register the package tables, so it is done here, before the
        // first popup looks up its contents.
        DataTableManager.Instance.AddDataTable(PackageItemDataTable_List.NAME, packages);
        DataTableManager.Instance.AddDataTable(PackageItemPoolDataTable_List.NAME, contents);
        Item(6002, ItemType.Package, typeId: 602);
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = Items.Find<ItemDataTable>(r => r.SerialNo == Package), Count = 1 }.ShowPopup();
        Frames(2);
        var set = UIPopupManager.GetOpenPopup<UIPopupItemInfoSet>()!;
        Assert.Equal(8, set.List.Icons.Count(i => i.SceneObject.ActiveSelf));
        // The first popup is closed and given frames to finish, so the next show reuses it
        // together with its eight icons.
        set.EscapeClose();
        Frames(3);
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = Items.Find<ItemDataTable>(r => r.SerialNo == 6002), Count = 1 }.ShowPopup();
        Frames(2);
        set = UIPopupManager.GetOpenPopup<UIPopupItemInfoSet>()!;
        // The eight icons remain in the list and only three are active. The fourth row of group 62
        // has no item, so it takes no icon.
        Assert.Equal((8, 3), (set.List.Icons.Count, set.List.Icons.Count(i => i.SceneObject.ActiveSelf)));
    }
}

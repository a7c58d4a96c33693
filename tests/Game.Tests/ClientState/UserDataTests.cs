/*
 * Checks the client's store of player state, reached through the UserData.Instance singleton:
 * money, item grants, careers, shops, vehicles and the reset on the way back to login. A test
 * first puts in place the table rows and account records its case depends on, then calls the store
 * and reads the result back. Results are also read outside the store: refused grants and clamped
 * values from the log sink, requests from the list of sent packets, and new-item marks from
 * FirstDataManager and the engine settings. Because the store is one shared object, each test sets
 * the state it relies on before acting.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

public sealed class UserDataTests : ClientStateTest
{
    /// <summary>
    /// Each balance is tried at its exact amount and one above, so a price equal to the balance
    /// must pass. HC is measured against the last two SetCurrency amounts together: 5 + 7 = 12
    /// passes and 13 fails. SpinToken is refused even at 0, while Free, PaidHC and IAP pass at
    /// prices no balance here covers.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.SC, 100, true)]
    [InlineData(MoneyType.SC, 101, false)]
    [InlineData(MoneyType.HC, 12, true)]
    [InlineData(MoneyType.HC, 13, false)]
    [InlineData(MoneyType.RacepassTicket, 2, true)]
    [InlineData(MoneyType.RacepassTicket, 3, false)]
    [InlineData(MoneyType.SpinToken, 0, false)]
    [InlineData(MoneyType.Free, 1_000_000, true)]
    [InlineData(MoneyType.PaidHC, 1_000_000, true)]
    [InlineData(MoneyType.IAP, 1, true)]
    public void Enough_money_by_type(MoneyType type, int value, bool enough)
    {
        var currency = UserData.Instance.Currency;
        currency.SetCurrency(100, 5, 7);
        currency.SetRacepassTicket(2);
        Assert.Equal(enough, currency.IsEnoughMoney(type, value));
    }

    [Fact]
    public void A_currency_subscriber_reads_the_new_values()
    {
        var currency = UserData.Instance.Currency;
        var seen = -1;
        // The handler reads the balance from inside the callback, so this passes only if
        // SetCurrency stores the new values before it raises the event. Raised earlier, the
        // handler would see the old amount instead of 42.
        currency.OnChangeCurrency += () => seen = currency.SC;
        currency.SetCurrency(42, 0, 0);
        Assert.Equal(42, seen);
    }

    /// <summary>
    /// The same grant of 5 counts differently by kind. A Stock decal keeps all 5, while Time and
    /// Single items count as 1 whatever the amount. A PFP counts as 1 even as Stock, and Hair is
    /// refused and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Decal, ItemStockType.Stock, 5, 5)]
    [InlineData(ItemType.TuningMaterial, ItemStockType.Time, 5, 1)]
    [InlineData(ItemType.Package, ItemStockType.Single, 5, 1)]
    [InlineData(ItemType.PFP, ItemStockType.Stock, 5, 1)]
    [InlineData(ItemType.Hair, ItemStockType.Stock, 5, 0)]
    public void Set_item_counts_by_item_and_stock_type(ItemType type, ItemStockType stock, int amount, int count)
    {
        Items(Item(300, type, stock));
        var user = UserData.Instance;
        user.SetItem(300, amount);
        Assert.Equal(count, user.Inventory.GetItemCount(300));
        // A profile picture is recorded in two places, the inventory and ProfileImage, and no
        // other kind may reach the second.
        Assert.Equal(type == ItemType.PFP, user.ProfileImage.Has(300));
        Assert.Equal(type == ItemType.Hair, LogSink.Contains("Item Set Failed... ( Untreated Type )"));
    }

    /// <summary>Every item kind with what a grant of it does: held in the inventory, or refused (logged, nothing kept).</summary>
    public static TheoryData<ItemType, bool> EveryItemKind()
    {
        var data = new TheoryData<ItemType, bool>();
        foreach (var type in Enum.GetValues<ItemType>())
        {
            // Vehicles and drivers are left out because a grant puts them in maps of their own,
            // which the car and driver tests below cover.
            if (type is ItemType.None or ItemType.Vehicle or ItemType.Driver) continue;
            // The kinds come from the enum but the held ones are listed by hand, so a newly added
            // kind is expected to be refused until it is named here.
            bool held = type is ItemType.SpinToken or ItemType.Decal or ItemType.Wrapping or ItemType.NumberPlate or ItemType.Tire
                or ItemType.Accessory or ItemType.FlagBalloon or ItemType.TuningMaterial or ItemType.Package or ItemType.RandomBox
                or ItemType.SlotChange or ItemType.PFP;
            data.Add(type, held);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryItemKind))]
    public void Every_item_kind_is_either_held_after_a_grant_or_refused_with_nothing_kept(ItemType type, bool held)
    {
        Items(Item(300, type, ItemStockType.Single));
        var user = UserData.Instance;
        user.SetItem(300, 1);
        Assert.Equal(held, user.Inventory.HasItem(300));
        Assert.Equal(!held, LogSink.Contains("Item Set Failed... ( Untreated Type )"));
        Assert.Empty(user.DriverClientDataList.Keys.Where(k => k == 300));
    }

    [Fact]
    public void A_bought_car_enters_the_vehicle_map_with_its_new_mark()
    {
        Items(Item(1001, ItemType.Vehicle));
        // The account number is part of the settings key read at the end of the test, so it is set
        // before the new-item marks are initialised and saved.
        UserData.Instance.AccountSN = 12345;
        FirstDataManager.Initialize();
        var user = UserData.Instance;

        // The amount is 0 here: the Vehicle record passed along is what makes the car owned.
        user.SetItem(1001, 0, new Vehicle { SerialNo = 1001, Paint = 0xFF0000 });
        FirstDataManager.TrySaveAllNewItemData();

        Assert.True(user.VehicleClientDataList[1001].Has());
        // The map entry wraps the very record held in UserInfo, not a copy, so a change made
        // through one is seen through the other.
        Assert.Same(user.UserInfo.Vehicles[1001], user.VehicleClientDataList[1001].VehicleInfo);
        Assert.Equal(NewState.GainItem, FirstDataManager.IsNewData(ItemType.Vehicle, 1001));
        Assert.Equal("{\"1001\":true}", Engine.Settings.GetString("FIRST_DATA_12345_Vehicle"));
    }

    /// <summary>
    /// The limit is inclusive: at exactly 300 seconds the history still counts as fresh and nothing
    /// is sent, at 301 a request goes out. Zero means no earlier update, so the first call must
    /// send. Force sends even after 10 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 300, false)]
    [InlineData(false, 301, true)]
    [InlineData(true, 10, true)]
    public void The_career_history_stays_fresh_for_300_seconds(bool force, int secondsLater, bool sends)
    {
        var user = UserData.Instance;
        var start = new DateTime(2030, 1, 1, 12, 0, 0);
        var calls = 0;
        // This earlier call starts the fresh period; its own request is then cleared from the
        // list, so only the second call is counted.
        if (secondsLater > 0) user.UpdateCareerData(false, null, start);
        Sent.Clear();

        user.UpdateCareerData(force, () => calls++, start.AddSeconds(secondsLater));

        Assert.Equal(sends ? 1 : 0, Sent.Count(p => p is RequestHistory));
        // With fresh data no answer will come, so the callback has to run at once or the caller
        // would wait forever.
        if (!sends) Assert.Equal(1, calls);
    }

    /// <summary>
    /// Null means no career has been added at all, while an empty result means careers exist but
    /// none of that type. Callers must handle both.
    /// </summary>
    [Fact]
    public void Careers_of_a_type_are_none_before_any_and_empty_for_another_type()
    {
        var user = UserData.Instance;
        Assert.Null(user.GetCareers(CareerType.FirstPlaceCount));
        user.AddCareerData(new Career { CareerType = CareerType.TotalRaceCount, Value = 3 });
        Assert.Empty(user.GetCareers(CareerType.FirstPlaceCount)!);
        Assert.Equal(3, user.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total));
    }

    /// <summary>
    /// Both products are free with a limit of 1. With counts 1 and 0, product 11 is used up and 12,
    /// next by DisplayOrder, is on offer. With 1 and 1 nothing is left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]   // the first free product is open
    [InlineData(1, 0, true)]   // the second opens once the first was bought
    [InlineData(1, 1, false)]  // both taken
    public void A_sequence_shop_offers_its_free_products_in_order(int firstBought, int secondBought, bool available)
    {
        // The rows form a chain: shop 7 is a Sequence shop, the Shop record ties it to pool 3, the
        // pool lists products 11 and 12, and the product rows make them free.
        Table<ShopDataTable_List>(ShopDataTable_List.NAME, (1, new ShopDataTable { SerialNo = 1, ShopID = 7, DisplayType = ShopDisplayType.Sequence }));
        Table<ProductPoolDataTable_List>("ProductPoolDataTable",
            (1, new ProductPoolDataTable { SerialNo = 1, PoolID = 3, ProductSN = 11, DisplayOrder = 1, PurchaseLimitCount = 1 }),
            (2, new ProductPoolDataTable { SerialNo = 2, PoolID = 3, ProductSN = 12, DisplayOrder = 2, PurchaseLimitCount = 1 }));
        Table<ProductDataTable_List>("ProductDataTable",
            (11, new ProductDataTable { SerialNo = 11, MoneyType = MoneyType.Free }),
            (12, new ProductDataTable { SerialNo = 12, MoneyType = MoneyType.Free }));
        var shop = new Shop { ShopId = 7, PoolId = 3 };
        // A count of 0 is left out of the dictionary, so the lookup must treat a missing product
        // as never bought.
        if (firstBought > 0) shop.ProductPurchaseCount[11] = firstBought;
        if (secondBought > 0) shop.ProductPurchaseCount[12] = secondBought;
        UserData.Instance.SetShopDatas([shop]);

        Assert.Equal(available, UserData.Instance.HasPurchasebleFreeProduct());
    }

    [Fact]
    public void Setting_a_shop_keeps_its_renewal_count()
    {
        var user = UserData.Instance;
        user.SetShopData(new Shop { ShopId = 4, RenewalCount = 9, ProductPurchaseCount = { [1] = 2 } });
        Assert.True(user.TryGetShopData(4, out var shop));
        // The incoming RenewalCount of 9 is not taken over: a shop not held before reads 0, while
        // its purchase counts are stored as given.
        Assert.Equal((0, 2), (shop!.RenewalCount, shop.ProductPurchaseCount[1]));
    }

    /// <summary>
    /// One second past expiry gives None and one second before it gives TimeLimit. Null becomes
    /// DateTime.MaxValue, which stands for a car without an expiry.
    /// </summary>
    [Theory]
    [InlineData(-1, UserData.VehicleData.State.None)]
    [InlineData(1, UserData.VehicleData.State.TimeLimit)]
    [InlineData(null, UserData.VehicleData.State.Unlimited)]
    public void A_vehicle_state_follows_the_server_clock(int? secondsLeft, UserData.VehicleData.State state)
    {
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var user = UserData.Instance;
        var vehicle = new Vehicle { SerialNo = 5, ExpireDate = secondsLeft is { } s ? now.AddSeconds(s) : DateTime.MaxValue };
        user.UserInfo = new UserInfo { Vehicles = { [5] = vehicle } };

        Assert.Equal(state, user.VehicleClientDataList[5].GetState(now));
        Assert.Equal(UserData.VehicleData.State.None, new UserData.VehicleData(6, new Vehicle(), null).GetState(now));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_inventory_grant_of_a_car_or_driver_keeps_the_owned_record_or_gives_one_with_its_serial(bool owned)
    {
        Items(Item(1001, ItemType.Vehicle), Item(3001, ItemType.Driver));
        var user = UserData.Instance;
        user.UserInfo = owned
            ? new UserInfo { Drivers = { [3001] = new Driver { SerialNo = 3001, SkinSN = 7 } }, Vehicles = { [1001] = new Vehicle { SerialNo = 1001, Paint = 0x123456, Level = 3 } } }
            : new UserInfo();

        // These grants carry no record. An owned driver or car must keep its own, here SkinSN 7
        // and Level 3; otherwise a new record is made with the item's serial and zeros in those
        // fields.
        user.SetItem(3001, 1);
        user.SetItem(1001, 1);

        var driver = user.DriverClientDataList[3001].DriverInfo!;
        var vehicle = user.VehicleClientDataList[1001].VehicleInfo!;
        Assert.Equal((3001, owned ? 7 : 0), (driver.SerialNo, driver.SkinSN));
        Assert.Equal((1001, owned ? 3 : 0), (vehicle.SerialNo, (int)vehicle.Level));
        Assert.Same(driver, user.UserInfo.Drivers[3001]);
        Assert.Same(vehicle, user.UserInfo.Vehicles[1001]);
    }

    [Fact]
    public void An_unknown_selection_falls_back_to_the_default_vehicle()
    {
        Table<AccountRewardDataTable_List>("AccountRewardDataTable", (2, new AccountRewardDataTable { SerialNo = 2, ItemSN = 8 }));
        var user = UserData.Instance;
        // Selection 99 matches no owned car, so the lookup has to settle on 8, which is both the
        // reward row's item and the one car owned.
        user.UserInfo = new UserInfo { SelectedVehicleItemSN = 99, Vehicles = { [8] = new Vehicle { SerialNo = 8 } } };

        Assert.Equal(8, user.GetCurrentVehicleData()!.VehicleItemSN);
        // The getter also writes the fallback into UserInfo, so reading the current vehicle can
        // change the stored selection.
        Assert.Equal(8, user.UserInfo.SelectedVehicleItemSN);
    }

    [Fact]
    public void A_deep_copy_shares_nothing_with_its_source()
    {
        var source = new Vehicle
        {
            SerialNo = 1, Accessories = [3], StatTunings = [1, 2],
            AbilityTunings = [new AbilityTuningData { AbilityGroupSN = 4, Count = 2 }],
            Decals = [new VehicleDecal { SerialNo = 6, Transform = new OrvanTransform { Scale = 2 } }],
        };
        var view = new UserData.VehicleData(1, new Vehicle(), null);
        // Despite its name, CopyTo fills the view from its argument: source is read and
        // view.VehicleInfo receives the values.
        view.CopyTo(source);
        var copy = view.VehicleInfo;
        // One value is changed at each depth: array elements, an object inside a list and a
        // decal's transform. Any level copied by reference would show the 9 in source.
        copy.Accessories![0] = 9;
        copy.StatTunings![0] = 9;
        copy.AbilityTunings![0]!.Count = 9;
        copy.Decals[0].Transform.Scale = 9;

        Assert.Equal((3, 1, 2, 2f), (source.Accessories[0], source.StatTunings[0], source.AbilityTunings[0]!.Count, source.Decals[0].Transform.Scale));
        Assert.Equal(4, copy.AbilityTunings[0]!.AbilityGroupSN);
    }

    /// <summary>
    /// TuningPoint is a short, so a plain cast would wrap 40,000 to -25,536. The value must stop at
    /// the limit instead, with a log line only when it was changed.
    /// </summary>
    [Theory]
    [InlineData(40_000, short.MaxValue, true)]
    [InlineData(-40_000, short.MinValue, true)]
    [InlineData(12, 12, false)]
    public void Tuning_points_beyond_the_record_are_clamped_and_logged(int points, short stored, bool logged)
    {
        var view = new UserData.VehicleData(1, new Vehicle(), null);
        view.SetLevelUp(2, points);
        Assert.Equal(stored, view.VehicleInfo.TuningPoint);
        Assert.Equal(logged, LogSink.Contains("were clamped"));
    }

    [Fact]
    public void Returning_to_the_login_scene_forgets_the_account_and_its_session()
    {
        var user = UserData.Instance;
        user.AccountSN = 5;
        user.Currency.SetCurrency(1, 2, 3);
        user.InitializeCareerData([new Career { Value = 1 }]);
        user.SetShopDatas([new Shop { ShopId = 1 }]);
        user.MailCount = (3, 1);
        FirstDataManager.Initialize();
        ContentsInstanceDataManager.ProgressNoticeDatas.AddData(new ProgressNoticeData());
        ContentsInstanceDataManager.Party.Initialize();

        // Clear reaches beyond UserData: it also resets the new-item marks, the progress notices
        // and the party, all filled above so that there is something to undo.
        user.Clear();

        Assert.Equal((0L, 0, false, 0, (0, 0)), (user.AccountSN, user.Currency.HC, user.InitializedCareerData, user.GetShopCount(), user.MailCount));
        // Null, not empty: the careers are back to the state before any was added.
        Assert.Null(user.GetCareers(CareerType.TotalRaceCount));
        Assert.False(FirstDataManager.IsInitialized);
        Assert.Empty(ContentsInstanceDataManager.ProgressNoticeDatas.Values);
        Assert.False(ContentsInstanceDataManager.Party.IsInitialized);
    }

}

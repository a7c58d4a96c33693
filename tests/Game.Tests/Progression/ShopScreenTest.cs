/*
 * Builds the in-memory world the shop tests run in. The constructor fills the fixed items and
 * registers the table lists by name. A test then adds its own shops, pools, products and rewards
 * to those same lists, gives the player a shop record, and only then opens a view. The links run
 * from shop record to pool ID, from pool row to product, from product to item, and through the
 * item's type ID to a box or spin whose pool group selects the rewards. Message texts are
 * collected as their popups show, so a test can check a refusal without finding the popup.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Progression;

/// <summary>
/// Base of the shop screen tests: small shop, product, item and reward tables built in code, the player's shop
/// records, a fixed server clock, the requests sent recorded and the message texts shown.
/// </summary>
public abstract class ShopScreenTest : LobbyScreenTest
{
    protected readonly List<string> Messages = [];

    protected readonly ShopDataTable_List Shops = new();
    protected readonly ProductPoolDataTable_List Pools = new();
    protected readonly ProductDataTable_List Products = new();
    protected readonly ItemDataTable_List Items = new();
    protected readonly RandomBoxDataTable_List Boxes = new();
    protected readonly RandomItemPoolDataTable_List Rewards = new();
    protected readonly SpinDataTable_List Spins = new();
    protected readonly VehicleDataTable_List Vehicles = new();
    protected readonly DriverDataTable_List Drivers = new();

    /// <summary>
    /// These are item serials, the keys of the item table. The box, spin, package and driver items
    /// also carry a separate type ID (701, 801, 601, 301), which is the key into their own table.
    /// </summary>
    protected const int Coin = 1, Gem = 2, Car = 1001, Driver = 3001, Decal = 2001, Box = 6101, SpinItem = 6401, Package = 6001;

    protected ShopScreenTest()
    {
        // Only message popups are recorded, with the text they hold at the moment they are shown.
        // Other popups pass through unrecorded.
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            if (p is UIPopupMessage m) Messages.Add(m.MessageLabel!.Text);
        });
        Item(Coin, ItemType.SoftCurrency);
        Item(Gem, ItemType.HardCurrency);
        Item(Car, ItemType.Vehicle, stock: ItemStockType.Single);
        Item(Driver, ItemType.Driver, typeId: 301, stock: ItemStockType.Single);
        Item(Decal, ItemType.Decal, stock: ItemStockType.Single);
        Item(Box, ItemType.RandomBox, typeId: 701, table: TableType.RandomBox);
        Item(SpinItem, ItemType.Spin, typeId: 801, table: TableType.Spin);
        Item(Package, ItemType.Package, typeId: 601);
        Vehicles.Add(Car, new VehicleDataTable { SerialNo = Car, StatType = StatType.Speeder });
        Drivers.Add(301, new DriverDataTable { SerialNo = 301 });
        // Group 71 is where the box's rewards must go and group 81 the wheel's. A Reward call with
        // another group is not found through these two items.
        Boxes.Add(701, new RandomBoxDataTable { SerialNo = 701, PoolGroupID = 71 });
        Spins.Add(801, new SpinDataTable { SerialNo = 801, PoolGroupID = 81 });
        var dt = DataTableManager.Instance;
        // The list objects themselves are registered, so rows a test adds after this constructor
        // are still seen by the code under test.
        dt.AddDataTable(ShopDataTable_List.NAME, Shops);
        dt.AddDataTable(ProductPoolDataTable_List.NAME, Pools);
        dt.AddDataTable(ProductDataTable_List.NAME, Products);
        dt.AddDataTable(ItemDataTable_List.NAME, Items);
        dt.AddDataTable(RandomBoxDataTable_List.NAME, Boxes);
        dt.AddDataTable(RandomItemPoolDataTable_List.NAME, Rewards);
        dt.AddDataTable(SpinDataTable_List.NAME, Spins);
        dt.AddDataTable(VehicleDataTable_List.NAME, Vehicles);
        dt.AddDataTable(DriverDataTable_List.NAME, Drivers);
        // Enough for the prices the tests use, so a purchase fails on money only where a test
        // lowers the balance itself.
        UserData.Instance.Currency.SetCurrency(100_000, 100_000, 0);
        FirstDataManager.Initialize();
        UIPopupManager.Initialize();
    }

    /// <summary>
    /// Without a type ID the item's own serial is used, which suits vehicles, as their table is
    /// keyed by the item serial.
    /// </summary>
    protected void Item(int serial, ItemType type, int? typeId = null, ItemStockType stock = ItemStockType.Stock, TableType table = TableType.None) =>
        Items.Add(serial, new ItemDataTable { SerialNo = serial, ItemType = type, ItemTypeId = typeId ?? serial, StockType = stock, TableName = table, Name = "Item_" + serial, ItemGrade = ItemGrade.A });

    /// <summary>
    /// The serial is the table key, while shopId is what the player's record refers to. The default
    /// dates run from one day before Now to 30 days after it, so the shop is open unless a test
    /// passes other dates.
    /// </summary>
    protected ShopDataTable Shop(int serial, ushort shopId, ShopDisplayType display = ShopDisplayType.Small, byte order = 1, ShopRenewalType renewal = ShopRenewalType.None,
        DateTime? start = null, DateTime? end = null, int numberOfGacha = 0, string picture = "")
    {
        var row = new ShopDataTable
        {
            SerialNo = serial, ShopID = shopId, ShopName = "Shop_" + shopId, DisplayOrder = order, DisplayType = display, RenewalType = renewal,
            RenewalCostType = MoneyType.HC, RenewalCost = 100, RenewalCostIncrement = 50, RenewalCostLimit = 300,
            StartDate = start ?? Now.AddDays(-1), EndDate = end ?? Now.AddDays(30), NumberOfGacha = numberOfGacha, GachaShopImg = picture,
        };
        Shops.Add(serial, row);
        return row;
    }

    /// <summary>
    /// A sale of -1 means no sale price. Zero is a real sale price, so it cannot serve as the
    /// "none" value.
    /// </summary>
    protected ProductPoolDataTable Pool(int serial, ushort poolId, int productSN, byte order = 1, PurchaseLimitType limit = PurchaseLimitType.None, int limitCount = 0, int sale = -1)
    {
        var row = new ProductPoolDataTable { SerialNo = serial, PoolID = poolId, ProductSN = productSN, DisplayOrder = order, PurchaseLimitType = limit, PurchaseLimitCount = limitCount, SalePrice = sale };
        Pools.Add(serial, row);
        return row;
    }

    protected ProductDataTable Product(int serial, int itemSN, MoneyType money = MoneyType.SC, int price = 100, int count = 1)
    {
        var row = new ProductDataTable { SerialNo = serial, ItemSN = itemSN, MoneyType = money, Price = price, ItemCount = count };
        Products.Add(serial, row);
        return row;
    }

    /// <summary>
    /// An entry's chance is its weight over the sum of weights in its group, so adding a row
    /// changes the chances of the others in that group.
    /// </summary>
    protected void Reward(int serial, int group, int itemSN, int count, int weight) =>
        Rewards.Add(serial, new RandomItemPoolDataTable { SerialNo = serial, GroupID = group, ItemSN = itemSN, Count = count, Weight = weight });

    /// <summary>The player's record of a shop: its pool, renewals and purchases.</summary>
    protected static Shop Held(ushort shopId, ushort poolId, int renewals = 0, params (int Product, int Count)[] bought)
    {
        var shop = new Shop { ShopId = shopId, PoolId = poolId, RenewalCount = renewals };
        // The key is the product serial. A product listed twice keeps the later count, as the
        // indexer overwrites.
        foreach (var (product, count) in bought) shop.ProductPurchaseCount[product] = count;
        return shop;
    }

    protected static void Hold(params Shop[] shops) => UserData.Instance.SetShopDatas([.. shops]);

    /// <summary>
    /// Looks the pool's rows up by pool ID, so the Pool calls must come before this one.
    /// </summary>
    protected static UIShopPageView.ShopLevelData Level(ShopDataTable row, ushort poolId) =>
        new(row, poolId, ShopRows.ProductPool(poolId));

    /// <summary>The shop page's panel from its template, initialised and entered.</summary>
    protected UIShopPageView EnterShopPage()
    {
        // Initialize must precede Enter, and the frame afterwards lets the view lay out its cells
        // before a test reads them. Tables and player records have to be in place before this
        // call.
        var canvas = UiFactory.CreateCanvas("Page");
        var view = Assets.Instantiate("UI_HUD_Lobby/ShopPageView", canvas.Transform, true)!.GetComponent<UIShopPageView>()!;
        view.Initialize(null, LobbyPageType.Shop);
        view.Enter(null);
        Frames(1);
        return view;
    }

    protected string Log_() => string.Join("\n", LogSink.Entries.Select(e => e.Text));
}

/*
 * Opens the inventory page over a small item table and checks its row count, item order and what a
 * tap on an icon opens. The constructor installs the rows and records each item popup that shows,
 * and Inventory then sets the player's currencies and stock before it builds the HUD and opens the
 * page. That order matters because the view fills its grid on entry.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol.Enums;
using Game.Tests.Lobby;
using Game.UI;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.GaragePages;

/// <summary>The inventory page: currencies as items 1 and 2, stock items in serial order, at least three rows, taps.</summary>
public sealed class InventoryPageTests : LobbyHudTest
{
    /// <summary>
    /// Row is null when the popup shows no item, which lets a test tell an empty popup from one
    /// opened for a real item.
    /// </summary>
    private readonly List<(ItemDataTable? Row, int Count)> _opened = [];

    public InventoryPageTests()
    {
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            if (p is UIPopupItemInfoBasic info) _opened.Add((info.ShownItem, info.ItemInfoParam?.Count ?? 0));
        });
        var items = new ItemDataTable_List();
        items.Add(1, new ItemDataTable { SerialNo = 1, ItemType = ItemType.SoftCurrency, StockType = ItemStockType.Stock, Name = "SC", Icon = "Icon_SoftCurrency" });
        items.Add(2, new ItemDataTable { SerialNo = 2, ItemType = ItemType.HardCurrency, StockType = ItemStockType.Stock, Name = "HC", Icon = "Icon_HardCurrency" });
        // Twelve kits, serials 2901 to 2912, enough for the largest stock a test asks for.
        for (int i = 0; i < 12; i++)
            items.Add(2901 + i, new ItemDataTable { SerialNo = 2901 + i, ItemType = ItemType.TuningMaterial, StockType = ItemStockType.Stock, Name = "Kit " + i, Icon = "Icon_TuningKit" });
        items.Add(1001, new ItemDataTable { SerialNo = 1001, ItemType = ItemType.Vehicle, StockType = ItemStockType.Single, Name = "Car" });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
    }

    /// <summary>
    /// Gives kit 2901 + i a count of i + 1, so neighbouring kits differ in count as well as serial.
    /// </summary>
    private UIInventoryPageView Inventory(int sc, int hc, int stockItems, int columns = GarageViewTemplates.InventoryColumns)
    {
        var user = UserData.Instance;
        user.Currency.SetCurrency(sc, hc, 0);
        // Given in reverse, so the page's own sort shows.
        for (int i = stockItems - 1; i >= 0; i--) user.Inventory.SetInventory(2901 + i, i + 1, false);
        user.Inventory.SetInventory(1001, 1, false); // a single-stock item: never listed
        Build();
        Show(LobbyWorld);
        Show(LobbyPageType.Inventory);
        Assert.IsType<UIInventoryPage>(Hud.CurPage);
        var view = Assert.IsType<UIInventoryPageView>(Hud.CurPage!.PageView);
        // The grid was laid out on the first entry with the default columns, so a new column count
        // only takes effect when the view is entered again.
        if (columns != view.GridColumnCount)
        {
            view.CellView!.CellCount = columns;
            view.Enter(null);
        }
        return view;
    }

    /// <summary>
    /// Rows are the listed items divided by the columns, rounded up, with a floor of three. Twelve
    /// kits and two currencies make 14 items: 14 / 4 gives 4 rows, 14 / 6 gives 3.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 7, 4, 3)] // 9 at 4 a row: 3 rows, the last with one item
    [InlineData(0, 0, 2, 4, 3)]    // 2 items: still 3 rows
    [InlineData(100, 50, 12, 4, 4)]
    [InlineData(100, 50, 12, 6, 3)]
    public void The_grid_has_a_row_per_columns_items_and_never_fewer_than_three(int sc, int hc, int stock, int columns, int rows)
    {
        var view = Inventory(sc, hc, stock, columns);
        Assert.Equal(rows, view.CellCount);
    }

    [Fact]
    public void Currencies_lead_as_items_1_and_2_and_one_at_zero_is_left_out()
    {
        var view = Inventory(0, 30, 3);
        // Soft currency is at zero, so item 1 is missing and the list starts with item 2.
        Assert.Equal([2, 2901, 2902, 2903], view.Items.Select(i => i.ItemNo));
        Assert.Equal(30, view.Items[0].Count);
        Assert.Equal([2, 2901, 2902, 2903], Enumerable.Range(0, 4).Select(i => view.GetItemData(i)!.ItemNo));
        // An index past the last item gives null, which is how the grid can have more icons than
        // items.
        Assert.Null(view.GetItemData(4));
    }

    [Fact]
    public void A_row_fills_its_icons_in_order_and_an_empty_icon_opens_nothing()
    {
        var view = Inventory(100, 0, 2);
        // The row views need not come in grid order, so one that holds items is moved ahead of the
        // empty ones; three items fit in a single row.
        var row = view.CellViews.OrderBy(r => r.Items.Count == 0 ? 1 : 0).First();
        Assert.Equal([1, 2901, 2902], row.Items.Select(i => i.ItemNo));
        Assert.Equal(GarageViewTemplates.InventoryColumns, row.Icons.Count);
        Assert.Equal(100, row.Icons[0].Count);
        // The row holds three items at indexes 0 to 2, so index 5 is an icon without one.
        row.Icons[5].OnClickIcon(); // the button is off on an empty icon; its handler opens nothing either way
        row.OnClickButton(5);
        Assert.DoesNotContain(_opened, o => o.Row is not null);
        // Closes an item popup if one is open, and the frames let it go before the next tap.
        UIPopupManager.GetOpenPopup<UIPopupItemInfoBasic>()?.OnClickOkBtn();
        Frames(60);
        row.Icons[1].OnClickIcon();
        Frames(2);
        // Takes the last entry because earlier ones without a row may also have been recorded.
        Assert.Equal(2901, _opened.Last().Row!.SerialNo);
    }
}

using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Lobby.Progression;
using Game.Protocol.Packet;
using Game.Tests.Lobby.RaceEntry;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Tests.Progression;

/// <summary>The shop page object over the template HUD: its shop list listener lives from its entry to its exit.</summary>
public sealed class ShopPageShellTests : RaceEntryTest
{
    [Fact]
    public void The_shop_page_hears_the_shop_list_while_entered_and_redraws_its_view()
    {
        var shops = new ShopDataTable_List();
        shops.Add(1, new ShopDataTable { SerialNo = 1, ShopID = 1, ShopName = "Shop_1", DisplayOrder = 1, StartDate = DateTime.MinValue, EndDate = DateTime.MaxValue });
        DataTableManager.Instance.AddDataTable(ShopDataTable_List.NAME, shops);
        Build();
        Show(LobbyPageType.LobbyWorld);
        Assert.False(Wrapper.IsRegistered(LobbyS2C.ProtocolCode.RESPONSE_SHOPS));
        Show(LobbyPageType.Shop);
        var page = Assert.IsType<UIShopPage>(Hud.CurPage);
        Assert.Same(page.ShopPageView, page.CustomRacePageView);
        Assert.NotNull(page.ShopPageView);
        Assert.True(Wrapper.IsRegistered(LobbyS2C.ProtocolCode.RESPONSE_SHOPS));
        Show(LobbyPageType.LobbyWorld);
        Assert.False(Wrapper.IsRegistered(LobbyS2C.ProtocolCode.RESPONSE_SHOPS));
        Show(LobbyPageType.Shop);
        Assert.Empty(page.ShopPageView!.ShopLevelDataList);
        // The list answer stores the shop; the listener redraws the view with it.
        Deliver(new ResponseShops { ShopInfos = [new Shop { ShopId = 1, PoolId = 1 }] });
        Assert.Single(page.ShopPageView.ShopLevelDataList);
    }
}

using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Net;
using Game.Protocol.Packet;
using Game.UI;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// A package bought over loopback: the lobby answers with its item reward, the client's own reward handler opens the
/// gain item popup, which reveals the contents one by one and then shows the summary; the wallet and inventory the
/// client shows are what the lobby stored, also for a new client session after the lobby restarts.
/// </summary>
public sealed class RewardLoopbackTests() : StoredLobbyTest("reward-walk")
{
    private const string Player = "unboxer";

    private LocalServers LogIn()
    {
        Assert.True(Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        ConstantManager.Instance.Initialize();
        Game.App.GameTemplates.RegisterAll();
        var (servers, _) = LogInAs(Player, () => User.UserInfo.Vehicles.Count > 0);
        // The lobby scene asks for the shops when it opens.
        ClientRequest.Send(new RequestShops(), false);
        Assert.True(PumpUntil(() => User.ShopDataList.Any(s => s.ShopId == 3)), AllLogText());
        return servers;
    }

    /// <summary>The wallet and the stock items as the client holds them.</summary>
    private static string Shown() =>
        $"SC{User.Currency.SC} HC{User.Currency.HC} " + string.Join(",", Enum.GetValues<Game.Protocol.Enums.ItemStockType>().SelectMany(t => User.Inventory.GetListByStockType(t))
        .Where(i => i.Count > 0).OrderBy(i => i.ItemNo).Select(i => $"{i.ItemNo}x{i.Count}"));

    [Fact]
    public void A_bought_package_is_revealed_then_summed_up_and_a_new_session_after_a_restart_holds_its_contents()
    {
        var servers = LogIn();
        long account = User.AccountSN;
        string before = Shown();

        // The step shop's free first step: package 6001 (as the goods popup's buy sends it).
        bool answered = false;
        ClientRequest.Wrapper!.RegisterResponseCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_SHOP_ITEM_PURCHASE, _ => answered = true, _ => answered = true);
        Assert.True(ClientRequest.Send(new RequestShopItemPurchase { ShopID = 3, ProductSN = 7, ProductCount = 1 }, false));
        Assert.True(PumpUntil(() => answered && UIPopupManager.GetOpenPopup<UIPopupGainItem>() is not null, 10_000), AllLogText());
        var reveal = UIPopupManager.GetOpenPopup<UIPopupGainItem>()!;
        int entries = reveal.GainItemDatas.Count;
        Assert.True(entries >= 1, "the package revealed nothing");
        Assert.DoesNotContain(reveal.GainItemDatas, e => e.RewardItem.ItemID == 6001); // its contents, not the package
        Assert.False(reveal.IsConfirmShown);

        // One tap reveals the next entry; skip goes to the summary; its OK closes.
        if (entries > 1)
        {
            reveal.OnClickGainItem();
            PumpFrames(300);
            Assert.True(reveal.GainItemIndex >= 1 || reveal.IsConfirmShown);
        }
        reveal.OnClickSkip();
        PumpFrames(2000);
        Assert.True(reveal.IsConfirmShown);
        reveal.OnClickGainItemConfirm();
        Assert.True(PumpUntil(() => UIPopupManager.GetOpenPopup<UIPopupGainItem>() is null, 5_000), AllLogText());

        Assert.True(PumpUntil(() => Shown() != before, 5_000));
        var shown = Shown();
        Assert.Equal(1, User.GetShopProductPurchaseCount(3, 7));

        // The lobby restarts on its folder; a new client session logs in again and holds the same.
        servers.StopWithin("the local servers");
        NetworkManager.Instance!.Clear();
        StartAfresh(); // the client forgets everything it held
        NetworkManager.CreateInstance();
        LogIn();
        Assert.Equal(account, User.AccountSN);
        PumpUntil(() => Shown() == shown, 5_000);
        Assert.Equal(shown, Shown());
        Assert.Equal(1, User.GetShopProductPurchaseCount(3, 7));
    }
}

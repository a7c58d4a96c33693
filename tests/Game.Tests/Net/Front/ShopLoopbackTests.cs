using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Lobby.Account;

namespace Game.Tests.Net.Front;

/// <summary>
/// The shop over loopback: the real client logs in to the local lobby with the sample shops, renews a shop, buys a
/// premium gacha bundle and a spin; the lobby draws the boxes by pool weight with a seeded dice, and the client's
/// shop records and wallet agree with what the lobby answered.
/// </summary>
public sealed class ShopLoopbackTests() : StoredLobbyTest("shop-walk")
{
    private int _seen;

    private (LocalServers Servers, NetworkManager Network) LogIn()
    {
        var servers = StoredServers();
        servers.Accounts.Rules.Dice = new Random(7);
        var network = StartNetwork();
        WatchLobbyMessages(network);
        LogIn(servers, "shopper");
        Assert.True(PumpUntil(() => _received.OfType<ResponseLobbyConnection>().Any(), 15_000), "no lobby connection");
        // The lobby scene asks for the shops when it opens; here the test does.
        var (shops, _) = Ask<ResponseShops>(network, new RequestShops());
        Assert.Equal(ResponseCode.Success, shops.ResponseCode);
        return (servers, network);
    }

    private (TAnswer Answer, List<IPacket> Pushes) Ask<TAnswer>(NetworkManager network, IPacket request)
        where TAnswer : class, IPacket
    {
        _seen = _received.Count;
        Assert.True(network.Request(request, false));
        var pushes = new List<IPacket>();
        while (true)
        {
            Assert.True(PumpUntil(() => _received.Count > _seen, 15_000), $"no answer to {request.GetType().Name}");
            var packet = _received.ElementAt(_seen++);
            if (packet is TAnswer answer) return (answer, pushes);
            pushes.Add(packet);
        }
    }

    [Fact]
    public void Renewing_buying_a_gacha_bundle_and_a_spin_leave_client_and_lobby_agreeing()
    {
        var (servers, network) = LogIn();
        var user = UserData.Instance;
        Assert.Contains(user.ShopDataList, s => s.ShopId == 5);

        // Renew the daily shop: the lobby counts it, the client's record follows.
        int hcAtStart = user.Currency.HC;
        var (renewed, _) = Ask<ResponseShopRenewal>(network, new RequestShopRenewal { ShopID = 1 });
        Assert.True(PumpUntil(() => user.Currency.HC == hcAtStart - 10), "the renewal's cost of 10 HC never reached the wallet");
        Assert.Equal((ResponseCode.Success, 1), (renewed.ResponseCode, renewed.RenewalCount));
        Assert.True(user.TryGetShopData(1, out var daily));
        Assert.Equal(1, daily!.RenewalCount);

        // A bundle of ten premium draws: ten boxes, each turned into one outcome of the box's pool.
        int hcBefore = user.Currency.HC;
        Assert.Equal(2490, hcBefore);
        // 2,490 HC pays for nine draws of 250, not ten: the lobby refuses, then nine go through.
        var (refused, _) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 5, ProductSN = 11, ProductCount = 10 });
        Assert.Equal(ResponseCode.NotEnoughMoney, refused.ResponseCode);
        var (bundle, pushes) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 5, ProductSN = 11, ProductCount = 9 });
        Assert.Equal((ResponseCode.Success, 9), (bundle.ResponseCode, bundle.PurchaseCount));
        var reward = pushes.OfType<NotifyItemReward>().Single().CollectionData.Items;
        Assert.Equal(9, reward.Count);
        Assert.All(reward, box => Assert.Equal((6102, 1), (box.ItemID, box.Amount)));
        int[] pool = [1, 2, 2901, 2005, 1003];
        Assert.All(reward, box => Assert.Contains(Assert.Single(box.Items).ItemID, pool));
        Assert.Equal(hcBefore - 2250 + reward.Where(b => b.Items[0].ItemID == 2).Sum(b => b.Items[0].Amount), user.Currency.HC);
        Assert.True(user.TryGetShopData(5, out var premium));
        Assert.Equal(9, premium!.ProductPurchaseCount[11]);
        Assert.True(reward.Select(b => b.Items[0].ItemID).Distinct().Count() > 1, "the seeded draws all gave the same outcome");

        // A spin: one wheel outcome of the eight, granted; a second spin still goes on.
        int scBefore = user.Currency.SC;
        var (spun, spinPushes) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 4, ProductSN = 10, ProductCount = 1 });
        Assert.Equal((ResponseCode.Success, 1), (spun.ResponseCode, spun.PurchaseCount));
        var wheel = Assert.Single(spinPushes.OfType<NotifyItemReward>().Single().CollectionData.Items);
        Assert.Equal(6402, wheel.ItemID);
        var won = Assert.Single(wheel.Items);
        Assert.Contains(won.ItemID, new[] { 1, 2, 5, 2901, 3, 2001 });
        Assert.Equal(scBefore - 2000 + (won.ItemID == 1 ? won.Amount : 0), user.Currency.SC);
        var (again, _) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 4, ProductSN = 10, ProductCount = 1 });
        Assert.Equal((ResponseCode.Success, 2), (again.ResponseCode, again.PurchaseCount));
        Assert.Equal(2, user.GetShopProductPurchaseCount(4, 10));

        // The free first step of the step shop: a package, opened into its contents.
        var (step, stepPushes) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 3, ProductSN = 7, ProductCount = 1 });
        Assert.Equal(ResponseCode.Success, step.ResponseCode);
        var package = Assert.Single(stepPushes.OfType<NotifyItemReward>().Single().CollectionData.Items);
        Assert.Equal(6001, package.ItemID);
        Assert.NotEmpty(package.Items);
        Assert.DoesNotContain(package.Items, i => i.ItemID == 6001);
        var (step2, step2Pushes) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 3, ProductSN = 8, ProductCount = 1 });
        Assert.Equal(ResponseCode.Success, step2.ResponseCode);
        Assert.Equal(2, step2Pushes.OfType<NotifyItemReward>().Single().CollectionData.Items.Count); // two packages of the product
        _ = servers;
    }

    [Fact]
    public void A_shop_past_its_period_is_neither_reported_nor_sold()
    {
        // Sample shop 6 closed on 2025-06-01; the test clock stands in 2030.
        var (_, network) = LogIn();
        Assert.Equal([1, 2, 3, 4, 5], UserData.Instance.ShopDataList.Select(s => (int)s.ShopId).Order());
        var (refused, _) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 6, ProductSN = 12, ProductCount = 1 });
        Assert.Equal(ResponseCode.InvalidShop, refused.ResponseCode);
    }
}

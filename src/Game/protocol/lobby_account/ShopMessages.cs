using Game.Net.Quelnet;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>A reward collection for the player to see; changes no balance by itself.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_ITEM_REWARD, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyItemReward : PacketBase<NotifyItemReward>
{
    private RewardCollection? _collectionData;

    [Member(0)] public RewardCollection CollectionData { get => _collectionData ??= new(); set => _collectionData = value; }
}

/// <summary>Buys a product of a shop.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_SHOP_ITEM_PURCHASE)]
public sealed class RequestShopItemPurchase : PacketBase<RequestShopItemPurchase>
{
    [Member(0)] public ushort ShopID { get; set; }
    [Member(1)] public int ProductSN { get; set; }
    [Member(2)] public int ProductCount { get; set; }
}

/// <summary>Renews a shop's product offer.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_SHOP_RENEWAL)]
public sealed class RequestShopRenewal : PacketBase<RequestShopRenewal>
{
    [Member(0)] public ushort ShopID { get; set; }
}

/// <summary>Asks for the state of every shop.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_SHOPS)]
public sealed class RequestShops : PacketBase<RequestShops>
{
}

/// <summary>Asks for the state of one shop.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_SHOP)]
public sealed class RequestShop : PacketBase<RequestShop>
{
    [Member(0)] public ushort ShopID { get; set; }
}

/// <summary>How many times the product has now been bought in that shop.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_SHOP_ITEM_PURCHASE)]
public sealed class ResponseShopItemPurchase : PacketBase<ResponseShopItemPurchase>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public ushort ShopID { get; set; }
    [Member(2)] public int ProductSN { get; set; }
    [Member(3)] public int PurchaseCount { get; set; }
}

/// <summary>The shop's new product pool and renewal count.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_SHOP_RENEWAL)]
public sealed class ResponseShopRenewal : PacketBase<ResponseShopRenewal>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public ushort ShopID { get; set; }
    [Member(2)] public ushort PoolID { get; set; }
    [Member(3)] public int RenewalCount { get; set; }
}

/// <summary>The state of every shop.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_SHOPS)]
public sealed class ResponseShops : PacketBase<ResponseShops>
{
    private List<Shop>? _shopInfos;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public List<Shop> ShopInfos { get => _shopInfos ??= new(); set => _shopInfos = value; }
}

/// <summary>The state of one shop.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_SHOP)]
public sealed class ResponseShop : PacketBase<ResponseShop>
{
    private Shop? _shopInfo;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public Shop ShopInfo { get => _shopInfo ??= new(); set => _shopInfo = value; }
}

/// <summary>The three currency balances.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CURRENCY)]
public sealed class NotifyCurrency : PacketBase<NotifyCurrency>
{
    [Member(0)] public int SC { get; set; }
    [Member(1)] public int FreeHC { get; set; }
    [Member(2)] public int PaidHC { get; set; }
}

/// <summary>Item serial to the amount now held; clearable.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_INVENTORY)]
public sealed class NotifyInventory : PacketBase<NotifyInventory>, IClearable
{
    private Dictionary<int, int>? _inventory;

    [Member(0)] public Dictionary<int, int> Inventory { get => _inventory ??= new(); set => _inventory = value; }

    /// <summary>Drops the held map; the next read of <see cref="Inventory"/> gives a new empty one.</summary>
    public void Clear() => _inventory = null;
}

using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>The player's result of the last race.</summary>
public enum BattleResultType
{
    None = 0,
    Win = 1,
    Lose = 2,
}

/// <summary>
/// The client's copy of the signed-in player's account: identity and tokens, the user information of the lobby
/// connection (owned drivers and vehicles, selections, profile image), currencies, career counters, shop purchase
/// counts, mail counters, the last race and the sub-models of the rest of the account. The dispatcher's handlers
/// write it; pages and the race read it and subscribe to its change events. One instance for the runtime, never
/// replaced; <see cref="Clear"/> (return to the login scene) forgets the account so the next one starts clean.
/// Main thread only.
/// </summary>
public sealed partial class UserData
{
    // The runtime's one user data: a new runtime starts with a new account copy.
    private sealed class Live
    {
        public readonly UserData Instance = new();
    }

    private UserInfo _userInfo = new();
    private readonly Dictionary<(CareerType Type, PeriodType Period, int SubIndex), Career> _careers = new();
    private DateTime _lastRequestHistory = DateTime.MinValue;
    private readonly int _careerDataUpdateTime = 300;
    private readonly List<Shop> _shops = [];

    private UserData()
    {
        Inventory = new UserInventory();
        Currency = new UserCurrency(Inventory);
        Friend = new UserFriend();
        Invite = new UserInvite();
        ProfileImage = new UserProfileImage();
        League = new UserLeague();
        Mission = new UserMission();
        RacePass = new UserRacePass();
        DailyRank = new UserDailyRank();
        BluePrint = new UserBluePrint();
    }

    /// <summary>The current runtime's user data, made on first use.</summary>
    public static UserData Instance => Engine.RuntimeServices.Of<Live>().Instance;

    /// <summary>The player's own account number (from the lobby connection answer).</summary>
    public long AccountSN { get; set; }

    /// <summary>The platform key of the player.</summary>
    public string ID { get; set; } = string.Empty;

    /// <summary>The session key of the lobby connection answer. Never logged.</summary>
    public long SessionKey { get; set; }

    /// <summary>The access token of the web login. Never logged.</summary>
    public string AuthToken { get; set; } = string.Empty;

    public string NickName { get; set; } = string.Empty;

    public bool IsNicknameChanged { get; set; }

    public UserCurrency Currency { get; }

    public UserInventory Inventory { get; }

    public UserFriend Friend { get; }

    public UserInvite Invite { get; }

    public UserProfileImage ProfileImage { get; }

    public Dictionary<int, DriverData> DriverClientDataList { get; } = new();

    public Dictionary<int, VehicleData> VehicleClientDataList { get; } = new();

    public UserLeague League { get; }

    public UserMission Mission { get; }

    public UserRacePass RacePass { get; }

    public UserDailyRank DailyRank { get; }

    public UserBluePrint BluePrint { get; }

    /// <summary>Total mails and mails whose attachments are not yet received; a red dot shows while the second is above 0.</summary>
    public (int Total, int Unreceived) MailCount { get; set; }

    /// <summary>True once a career notice has been applied for the account.</summary>
    public bool InitializedCareerData { get; private set; }

    public IReadOnlyList<Shop> ShopDataList => _shops;

    public int DefalutDriverSN { get; private set; }

    public int DefalutVehicleSN { get; private set; }

    /// <summary>Raised after new user information has been applied.</summary>
    public event Action? OnChangeUserInfo;

    public BattleResultType LastBattleResult { get; set; }

    public RaceMatchType LastBattleMatchType { get; set; } = RaceMatchType.Team;

    /// <summary>
    /// The user information record. Setting it applies it: the default driver and vehicle, the money item cache, the
    /// driver and vehicle maps, the profile images, the report's user, <see cref="OnChangeUserInfo"/>, then the
    /// league's account. Set <see cref="AccountSN"/> and <see cref="NickName"/> first.
    /// </summary>
    public UserInfo UserInfo
    {
        get => _userInfo;
        set
        {
            _userInfo = value ?? new UserInfo();
            InitializeDefaultValue();
            Inventory.InitializeMoneyData();
            ConvertDriverData();
            ConvertVehicleData();
            ProfileImage.ConvertData(_userInfo);
            App.ClientErrorReport.Instance.SetUserData();
            OnChangeUserInfo?.Invoke();
            UserLeague.SetAccountSN(AccountSN.ToString(System.Globalization.CultureInfo.InvariantCulture));
            League.LoadPrefsData();
        }
    }

    private void InitializeDefaultValue()
    {
        if (ClientTables.Row<AccountRewardDataTable>(1) is { } driver) DefalutDriverSN = driver.ItemSN;
        if (ClientTables.Row<AccountRewardDataTable>(2) is { } vehicle) DefalutVehicleSN = vehicle.ItemSN;
    }

    // ---- item grants ---------------------------------------------------------------------------------------------

    /// <summary>Applies one granted or changed item by its item type; an unknown serial or untreated type is logged.</summary>
    public void SetItem(int itemSN, int amount, Vehicle? vehicle = null, Driver? driver = null)
    {
        if (ClientTables.Row<ItemDataTable>(itemSN) is not { } row)
        {
            Core.Debug.LogError($"Do not found ItemDataTable : {itemSN}");
            return;
        }
        switch (row.ItemType)
        {
            case ItemType.SpinToken:
                SetInventoryCount(row, itemSN, amount);
                Currency.UpdateCurrency();
                break;
            case ItemType.Vehicle:
                AddVehicle(itemSN, vehicle);
                FirstDataManager.AddNewData(row.ItemType, itemSN);
                break;
            case ItemType.Decal or ItemType.Wrapping or ItemType.NumberPlate or ItemType.Tire or ItemType.Accessory or ItemType.FlagBalloon
                or ItemType.TuningMaterial or ItemType.Package or ItemType.RandomBox or ItemType.SlotChange:
                SetInventoryCount(row, itemSN, amount);
                break;
            case ItemType.Driver:
                AddDriver(itemSN, driver);
                FirstDataManager.AddNewData(row.ItemType, itemSN);
                break;
            case ItemType.PFP:
                Inventory.SetInventory(itemSN, 1, false);
                ProfileImage.AddProfileImage(itemSN);
                break;
            default:
                Core.Debug.LogError($"Item Set Failed... ( Untreated Type )\n[itemType: {row.ItemType}][itemTableSN: {itemSN}][amount: {amount}]");
                break;
        }
    }

    private void SetInventoryCount(ItemDataTable row, int itemSN, int amount) =>
        Inventory.SetInventory(itemSN, row.StockType == ItemStockType.Stock ? amount : 1, false);

    // ---- careers -------------------------------------------------------------------------------------------------

    public void InitializeCareerData(List<Career>? careers)
    {
        InitializedCareerData = true;
        foreach (var career in careers ?? []) AddCareerData(career);
    }

    public void AddCareerData(Career career)
    {
        if (career is null) return;
        _careers[(career.CareerType, career.PeriodType, career.SubIndex)] = career;
    }

    public bool TryGetCareer(CareerType type, PeriodType period, out Career? career, int subIndex = 0) =>
        _careers.TryGetValue((type, period, subIndex), out career);

    public int GetCareerValue(CareerType type, PeriodType period, int subIndex = 0) =>
        _careers.TryGetValue((type, period, subIndex), out var career) ? career.Value : 0;

    /// <summary>Every counter of a type in first-stored order; none when no counter is stored at all.</summary>
    public List<Career>? GetCareers(CareerType type)
    {
        if (_careers.Count == 0) return null;
        var found = new List<Career>();
        foreach (var career in _careers.Values)
        {
            if (career.CareerType == type) found.Add(career);
        }
        return found;
    }

    /// <summary>
    /// Refreshes the counters from the server, unless a request of the last 300 s of local time is still fresh and
    /// <paramref name="force"/> is false; <paramref name="callback"/> runs in every case, once.
    /// </summary>
    public void UpdateCareerData(bool force, Action? callback) => UpdateCareerData(force, callback, DateTime.Now);

    public void UpdateCareerData(bool force, Action? callback, DateTime localNow)
    {
        if (!force && _lastRequestHistory != DateTime.MinValue && (localNow - _lastRequestHistory).TotalSeconds <= _careerDataUpdateTime)
        {
            callback?.Invoke();
            return;
        }
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_HISTORY, _ => callback?.Invoke(), _ => callback?.Invoke());
        _lastRequestHistory = localNow;
        ClientRequest.Send(new RequestHistory(), false);
    }

    // ---- shops ---------------------------------------------------------------------------------------------------

    public void SetShopDatas(List<Shop>? shops)
    {
        _shops.Clear();
        foreach (var shop in shops ?? [])
        {
            if (shop is not null) _shops.Add(shop);
        }
    }

    /// <summary>Copies id, pool and purchase counts into the stored shop of that id (a new one when none); the renewal count stays.</summary>
    public void SetShopData(Shop shop)
    {
        if (shop is null) return;
        if (!TryGetShopData(shop.ShopId, out var stored))
        {
            stored = new Shop();
            _shops.Add(stored);
        }
        stored!.ShopId = shop.ShopId;
        stored.PoolId = shop.PoolId;
        stored.ProductPurchaseCount.Clear();
        foreach (var (product, count) in shop.ProductPurchaseCount) stored.ProductPurchaseCount[product] = count;
    }

    public void AddShopData(Shop shop)
    {
        if (shop is not null) _shops.Add(shop);
    }

    public bool TryGetShopData(int shopId, out Shop? shop)
    {
        shop = _shops.Find(s => s.ShopId == shopId);
        return shop is not null;
    }

    public int GetShopCount() => _shops.Count;

    public int GetShopProductPurchaseCount(Shop? shop, int productSN) =>
        shop is not null && shop.ProductPurchaseCount.TryGetValue(productSN, out var count) ? count : 0;

    public int GetShopProductPurchaseCount(int shopId, int productSN) =>
        TryGetShopData(shopId, out var shop) ? GetShopProductPurchaseCount(shop, productSN) : 0;

    /// <summary>Whether some shop offers a free product that can still be taken (the shop button's red dot).</summary>
    public bool HasPurchasebleFreeProduct()
    {
        if (_shops.Count == 0) return false;
        var pools = ClientTables.List<ProductPoolDataTable_List, ProductPoolDataTable>();
        var shopRows = ClientTables.List<ShopDataTable_List, ShopDataTable>();
        if (pools is null) return false;
        foreach (var shop in _shops)
        {
            var rows = ExtensionFunctions.GetProductPoolDatas(pools, shop.PoolId);
            if (rows.Count == 0) continue;
            var shopRow = shopRows is null ? null : ExtensionFunctions.GetShopDataTableByShopId(shopRows, shop.ShopId);
            for (var i = 0; i < rows.Count; i++)
            {
                var pool = rows[i];
                if (ClientTables.Row<ProductDataTable>(pool.ProductSN) is not { MoneyType: MoneyType.Free }) continue;
                if (shopRow is { DisplayType: ShopDisplayType.Sequence } && i > 0)
                {
                    if (!shop.ProductPurchaseCount.TryGetValue(rows[i - 1].ProductSN, out var previous) || previous < pool.PurchaseLimitCount) continue;
                }
                if (shop.ProductPurchaseCount.TryGetValue(pool.ProductSN, out var bought) && bought >= pool.PurchaseLimitCount) continue;
                return true;
            }
        }
        return false;
    }

    // ---- logout --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Forgets the account and its session (return to the login scene): identity and secrets, user information,
    /// currencies, inventory, careers and their loaded flag, shops, mail counts, the last race, the sub-models, the
    /// session content state and the new-item marks, so the next account sees nothing of this one. Subscribers stay.
    /// </summary>
    public void Clear()
    {
        DailyRank.Clear();
        FirstDataManager.Reset();
        AccountSN = 0;
        SessionKey = 0;
        AuthToken = string.Empty;
        ID = string.Empty;
        NickName = string.Empty;
        IsNicknameChanged = false;
        _userInfo = new UserInfo();
        DriverClientDataList.Clear();
        VehicleClientDataList.Clear();
        Currency.Reset();
        Inventory.Reset();
        Friend.Reset();
        Invite.Reset();
        League.Reset();
        Mission.Reset();
        RacePass.Reset();
        BluePrint.Reset();
        _careers.Clear();
        InitializedCareerData = false;
        _lastRequestHistory = DateTime.MinValue;
        _shops.Clear();
        MailCount = (0, 0);
        LastBattleResult = BattleResultType.None;
        LastBattleMatchType = RaceMatchType.Team;
        ContentsInstanceDataManager.Clear();
    }

    /// <summary>Keeps the token and the session key out of logs.</summary>
    public override string ToString() => $"UserData(account {AccountSN})";
}

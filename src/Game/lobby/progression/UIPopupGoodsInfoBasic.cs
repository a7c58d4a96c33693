/*
 * Turns a shop product row into a purchase state, a price button and a purchase request. Show
 * keeps the parameter and calls initialize, which runs UpdateData and then UpdateView; derived
 * popups extend those two steps with their own rows and widgets. The state worked out in
 * UpdateGoodsData is read both by UpdateGoodsView, to draw the button, and by OnClickBuyBtn, to
 * decide between a message and a request. RefreshGoods repeats only the private base steps, so a
 * refresh leaves what the derived popups drew as it is.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The goods popup of a shop product: the item, its list and sale price, its purchase limit, and a buy button whose
/// look follows the product's currency and whose state follows what the player may buy (buyable, bought up to the
/// limit, previous step not bought, already owned). Buying sends one unit's purchase; after its success the shop
/// page redraws and the popup closes. The package, vehicle, driver and spin popups derive from it. Main thread only.
/// </summary>
public class UIPopupGoodsInfoBasic : UIPopupBase
{
    /// <summary>A purchase is never made by a stray Enter: only a press of its button (or a Tab to it) buys.</summary>
    public override Button? DefaultButton => null;

    public const string LIMIT_COUNT_KEY = "Purchase_Fail_PurchaseLimitCount";
    public const string PREV_SEQUENCE_KEY = "Purchase_Fail_PrevSequenceNotPurchased";
    public const string ALREADY_KEY = "Purchase_Fail_AlreadyPurchased";

    public enum ButtonGroupKey { AOOBtnType = 0, FinalPriceText = 1, ListPriceText = 2, CurrencyGoldIcon = 3, CurrencySilverIcon = 4, CurrencyTicketIcon = 5, CurrencySpinTokenIcon = 6 }

    /// <summary>
    /// The numbers matter twice: UpdateGoodsView casts the result of UIShopCell.ButtonType to this
    /// enum by value, and passes the value as the index of the one button to activate. Max doubles
    /// as "nothing drawn yet" in ShownButtonType.
    /// </summary>
    public enum AOOBtnType { Cash = 0, DiscountCash = 1, Currency = 2, DiscountCurrency = 3, Ads = 4, Free = 5, Max = 6 }

    public enum PurchaseState { Purchaseable = 0, Purchased = 1, PrevSequenceNotPurchased = 2, AlreadyPurchased = 3 }

    /// <summary>The shop and product pool row of the product to show.</summary>
    public class UIPopupGoodsInfoParam : UIPopupParameterBase
    {
        public UIShopPageView.ShopLevelData? ShopLevelData { get; set; }
        public ProductPoolDataTable? ProductPoolDataTable { get; set; }

        public virtual void Clear()
        {
            ShopLevelData = null;
            ProductPoolDataTable = null;
        }

        public void SetData(UIShopPageView.ShopLevelData? shopLevelData, ProductPoolDataTable? productPoolDataTable)
        {
            // Clear is virtual and runs first, so a parameter object used again also drops
            // whatever an override of Clear resets before the new product goes in.
            Clear();
            ShopLevelData = shopLevelData;
            ProductPoolDataTable = productPoolDataTable;
        }
    }

    protected UIShopPageView.ShopLevelData? _shopLevelData;
    protected ItemDataTable? _itemDataTable;
    protected ProductPoolDataTable? _productPoolDataTable;
    protected ProductDataTable? _productDataTable;
    /// <summary>
    /// Held by reference and read again at each UpdateGoodsData, so changing or clearing the
    /// parameter while the popup is open shows at the next refresh.
    /// </summary>
    protected UIPopupGoodsInfoParam? _param;
    protected PurchaseLimitType _purchaseLimitType;
    protected int _purchaseCount;
    protected int _purchaseLimitCount;
    protected PurchaseState _isPurchaseable;
    /// <summary>
    /// True from just before a purchase is sent until its answer or a failed send; OnClickBuyBtn
    /// ignores presses meanwhile.
    /// </summary>
    private bool _sending;

    public Label? CategoryNameText { get; set; }
    public Label? ItemNameText { get; set; }
    public Label? ItemDescText { get; set; }
    public UIGoodsInfo? GoodsInfo { get; set; }
    public UICachedObject? CellBtns { get; set; }

    public PurchaseState IsPurchaseable => _isPurchaseable;
    public ItemDataTable? Item => _itemDataTable;
    public ProductDataTable? Product => _productDataTable;
    public ProductPoolDataTable? PoolRow => _productPoolDataTable;
    /// <summary>
    /// Changes only when a product and its pool row are both present; otherwise it keeps the value
    /// of the last drawing.
    /// </summary>
    public AOOBtnType ShownButtonType { get; private set; } = AOOBtnType.Max;

    public override void OnCreate()
    {
        base.OnCreate();
        GoodsInfo?.ProductIcon?.ItemIcon?.SetNewItem(false);
        // Added here and not in Show, which runs at each opening and would stack listeners, making
        // one press run the handler several times.
        CellBtns?.AddOnClickListener(ButtonGroupKey.AOOBtnType, OnClickBuyBtn);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _param = parameter as UIPopupGoodsInfoParam;
        _sending = false;
        CellBtns?.SetEnableButton(ButtonGroupKey.AOOBtnType, true); // a pooled popup keeps the last purchase's disabled press
        initialize();
    }

    protected virtual void initialize()
    {
        // The goods widget is initialized before UpdateData and UpdateView, which hand it the rows
        // and then draw it.
        GoodsInfo?.Initialize(null);
        UpdateData();
        UpdateView();
    }

    /// <summary>
    /// Draws the product's limit, purchase state and buy button again from the player's shop record (the shop page
    /// runs it on its open goods popups after every refresh: a purchase answered after the popup opened).
    /// </summary>
    public virtual void RefreshGoods()
    {
        if (!IsShowingPopup) return;
        UpdateGoodsData();
        UpdateGoodsView();
    }

    protected virtual void UpdateData() => UpdateGoodsData();

    private void UpdateGoodsData()
    {
        _shopLevelData = _param?.ShopLevelData;
        _productPoolDataTable = _param?.ProductPoolDataTable;
        // The rows form a chain: the pool row gives the product, the product gives the item. A
        // missing link leaves the later rows null.
        _productDataTable = _productPoolDataTable is { } pool ? ShopRows.Row<ProductDataTable>(pool.ProductSN) : null;
        _itemDataTable = _productDataTable is { } product ? ShopRows.Row<ItemDataTable>(product.ItemSN) : null;
        GoodsInfo?.UpdateData(_shopLevelData, _productPoolDataTable, _productDataTable, _itemDataTable);
        // Reset before the early returns below, so a state or count from the previous product
        // can't survive when a row is missing.
        _isPurchaseable = PurchaseState.Purchaseable;
        _purchaseLimitType = PurchaseLimitType.None;
        _purchaseCount = _purchaseLimitCount = 0;
        if (_itemDataTable is not { } item || _productDataTable is null || _productPoolDataTable is null) return;
        var user = UserData.Instance;
        if (item.StockType == ItemStockType.Single)
        {
            // A driver counts as owned only if it has an entry in the client list and that entry's
            // Has() is true; the entry alone isn't enough. Other single-stock items are looked up
            // in the inventory.
            bool owned = item.ItemType == ItemType.Driver
                ? user.DriverClientDataList.TryGetValue(item.SerialNo, out var driver) && driver.Has()
                : user.Inventory.HasItem(item.SerialNo);
            if (owned) _isPurchaseable = PurchaseState.AlreadyPurchased;
        }
        // A timed vehicle is blocked only when this product's ItemCount is -1 and the player's
        // vehicle is already Unlimited; with another ItemCount it stays buyable.
        if (item.StockType == ItemStockType.Time && item.ItemType == ItemType.Vehicle && _productDataTable.ItemCount == -1
            && user.VehicleClientDataList.TryGetValue(item.SerialNo, out var vehicle) && vehicle.GetState() == UserData.VehicleData.State.Unlimited)
            _isPurchaseable = PurchaseState.AlreadyPurchased;
        if (_shopLevelData is not { } shop) return;
        // The lookup stands first in the condition so that the limit fields are filled even for an
        // owned item, whose AlreadyPurchased state is then kept. With a limit of 3, a count of 2
        // stays buyable and a count of 3 becomes Purchased.
        if (shop.TryGetPurchaseLimitData(_productDataTable.SerialNo, out _purchaseLimitType, out _purchaseCount, out _purchaseLimitCount)
            && _isPurchaseable == PurchaseState.Purchaseable && _purchaseLimitType != PurchaseLimitType.None && _purchaseCount >= _purchaseLimitCount)
            _isPurchaseable = PurchaseState.Purchased;
        // Sequence shops sell in display order. Order 1 has no step before it, and a product
        // already owned or at its limit keeps that more specific state.
        if (shop.ShopDataTable is { DisplayType: ShopDisplayType.Sequence } && _isPurchaseable == PurchaseState.Purchaseable && _productPoolDataTable.DisplayOrder >= 2)
        {
            var previous = shop.ProductPoolList.Find(r => r.DisplayOrder == _productPoolDataTable.DisplayOrder - 1);
            // Order 3 checks the row of order 2: bought 0 of 1 blocks this product, 1 of 1 frees
            // it. A previous row without a limit type blocks too, while a missing row or missing
            // limit data does not.
            if (previous is not null && shop.TryGetPurchaseLimitData(previous.ProductSN, out var type, out var count, out var limit)
                && (type == PurchaseLimitType.None || count < limit))
                _isPurchaseable = PurchaseState.PrevSequenceNotPurchased;
        }
    }

    protected virtual void UpdateView() => UpdateGoodsView();

    private void UpdateGoodsView()
    {
        var item = _itemDataTable;
        if (CategoryNameText is not null) CategoryNameText.Text = item is null ? string.Empty : ExtensionFunctions.GetCategoryName(item.ItemType);
        if (ItemNameText is not null) ItemNameText.Text = item is null ? string.Empty : Localization.Text(item.Name);
        if (ItemDescText is not null) ItemDescText.Text = item is null ? string.Empty : Localization.Text(item.Description);
        GoodsInfo?.UpdateView();
        if (CellBtns is not { } buttons) return;
        var product = _productDataTable;
        var pool = _productPoolDataTable;
        OrvanUtility.SetActive(product is not null && pool is not null, buttons.SceneObject);
        if (product is null || pool is null) return;
        // A SalePrice of -1 means no sale; any other value, 0 included, replaces the list price.
        // OnClickBuyBtn applies the same test, so change both together or the price shown and the
        // price checked will differ.
        bool onSale = pool.SalePrice != -1;
        ShownButtonType = (AOOBtnType)(int)UIShopCell.ButtonType(product.MoneyType, onSale);
        buttons.ActivateOnlyOne(ButtonGroupKey.AOOBtnType, (int)ShownButtonType);
        buttons.SetText(ButtonGroupKey.FinalPriceText, UIUtility.GetString(onSale ? pool.SalePrice : product.Price));
        buttons.SetText(ButtonGroupKey.ListPriceText, UIUtility.GetString(product.Price));
        buttons.SetActive(ButtonGroupKey.CurrencyGoldIcon, product.MoneyType is MoneyType.HC or MoneyType.PaidHC);
        buttons.SetActive(ButtonGroupKey.CurrencySilverIcon, product.MoneyType == MoneyType.SC);
        buttons.SetActive(ButtonGroupKey.CurrencyTicketIcon, product.MoneyType == MoneyType.RacepassTicket);
        buttons.SetActive(ButtonGroupKey.CurrencySpinTokenIcon, product.MoneyType == MoneyType.SpinToken);
        // Only the look is set to disabled here; a press that still arrives is answered in
        // OnClickBuyBtn with the reason.
        buttons.SetStateActivationComponent(ButtonGroupKey.AOOBtnType, UIObjectActivation.State.Disabled, _isPurchaseable != PurchaseState.Purchaseable);
    }

    /// <summary>The buy press: the purchase of one unit when it may be bought, else the message of why not.</summary>
    public virtual void OnClickBuyBtn()
    {
        switch (_isPurchaseable)
        {
            case PurchaseState.Purchased: UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(LIMIT_COUNT_KEY)); return;
            case PurchaseState.PrevSequenceNotPurchased: UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(PREV_SEQUENCE_KEY)); return;
            case PurchaseState.AlreadyPurchased: UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(ALREADY_KEY)); return;
        }
        if (_productDataTable is not { } product || _productPoolDataTable is not { } pool || _shopLevelData?.ShopDataTable is not { } shop) return;
        if (_sending) return;
        // Checks the player's money against the price of one unit, matching the ProductCount of 1
        // sent below; the request itself carries no price.
        int price = pool.SalePrice != -1 ? pool.SalePrice : product.Price;
        if (!UserData.Instance.Currency.IsEnoughMoney(product.MoneyType, price))
        {
            UIPopupWrapper.ShowNotEnoughMoney(product.MoneyType);
            return;
        }
        _sending = true;
        CellBtns?.SetEnableButton(ButtonGroupKey.AOOBtnType, false);
        // Registered before sending, so that the callbacks are in place whenever the answer comes.
        // They may run after the popup is gone, hence the Exists checks before its widgets are
        // touched.
        ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_SHOP_ITEM_PURCHASE, _ =>
        {
            _sending = false;
            // The page redraws whether or not this popup is still open. The buy button isn't
            // enabled again here, since Show does that at the next opening.
            UIShopPageView.Current?.RefashView();
            if (EngineObject.Exists(this) && IsShowingPopup) EscapeClose();
        }, _ =>
        {
            _sending = false;
            if (EngineObject.Exists(this)) CellBtns?.SetEnableButton(ButtonGroupKey.AOOBtnType, true);
        });
        if (ClientRequest.Send(new RequestShopItemPurchase { ShopID = shop.ShopID, ProductSN = product.SerialNo, ProductCount = 1 }, false)) return;
        // Reached only when Send returned false: no answer will come, so the callbacks are removed
        // and the button is freed for another try.
        ClientRequest.Wrapper?.UnRegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_SHOP_ITEM_PURCHASE);
        _sending = false;
        CellBtns?.SetEnableButton(ButtonGroupKey.AOOBtnType, true);
    }
}

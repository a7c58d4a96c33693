/*
 * Draws one product of a shop and keeps its limit countdown running. UpdateData stores the table
 * rows and works out from the player's data whether the product can be bought and how many
 * purchases are left. UpdateView then only writes that stored state to the icon, the badges and
 * the buy button, so UpdateData has to run first, as the page's GetCellView does. OnFrame rewrites
 * the refresh time between view updates, and a tap hands the whole cell to the page, which reads
 * the stored rows back through the properties.
 */
using System.Globalization;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One product of a shop in a recycling list: the item icon and amount, the price in its currency (or free, ad,
/// cash), the discount badge, the purchase limit with the time to its refresh, and a disabled buy look when the
/// product cannot be bought. A tap asks the shop page to open the product's goods popup. Main thread only.
/// </summary>
public sealed class UIShopCell : RecyclingCellView
{
    /// <summary>
    /// Keys of the widget groups in CellBtnObjects. The AOOBtnType group holds the buy looks, and
    /// UpdateView picks one of them by the number of the enum below.
    /// </summary>
    public enum ButtonGroupKey { AOOBtnType = 0, FinalPriceText = 1, ListPriceText = 2, CurrencyGoldIcon = 3, CurrencySilverIcon = 4, CurrencyTicketIcon = 5, CurrencySpinTokenIcon = 6 }

    /// <summary>
    /// The number itself is passed to ActivateOnlyOne, so the order here has to match the order of
    /// the looks in the widget's group.
    /// </summary>
    public enum AOOBtnType { Cash = 0, DiscountCash = 1, Currency = 2, DiscountCurrency = 3, Ads = 4, Free = 5, Max = 6 }

    private UIShopPageView? _parent;
    private UIShopPageView.ShopLevelData? _shopLevelData;
    private ItemDataTable? _itemDataTable;
    private ProductPoolDataTable? _productPoolDataTable;
    private ProductDataTable? _productDataTable;
    private bool _isPurchaseable;
    /// <summary>
    /// Purchases left under the limit; -1 means that no limit data was found, and UpdateView then
    /// shows the full limit.
    /// </summary>
    private int _purchaseableCount = -1;
    /// <summary>
    /// Set once the click listeners are added, so that a repeated Initialize does not add them
    /// twice and make one tap open two popups.
    /// </summary>
    private bool _bound;

    public ProductIconBasic? ProductIcon { get; set; }
    public Button? CellBtn { get; set; }
    public UICachedObject? CellBtnObjects { get; set; }
    public ShopDisplayType ShopDisplayType { get; set; }
    public Label? NameText { get; set; }

    public UIShopPageView.ShopLevelData? ShopLevelData => _shopLevelData;
    public ProductPoolDataTable? ProductPoolDataTable => _productPoolDataTable;
    public ProductDataTable? ProductDataTable => _productDataTable;
    public ItemDataTable? ItemDataTable => _itemDataTable;
    public bool IsPurchaseable => _isPurchaseable;
    public int PurchaseableCount => _purchaseableCount;

    /// <summary>The buy look shown, or Max for none (read by tests and the gallery).</summary>
    public AOOBtnType ShownButtonType { get; private set; } = AOOBtnType.Max;

    /// <summary>The sequence view of a step cell (its taps go to the page as well).</summary>
    internal UIShopPageView? Parent { get => _parent; set => _parent = value; }

    /// <summary>
    /// Replaces the parent on each call but binds the clicks only once. The listeners read _parent
    /// when tapped, so a later parent takes effect without binding again.
    /// </summary>
    public void Initialize(UIShopPageView? parent)
    {
        _parent = parent;
        if (_bound) return;
        _bound = true;
        CellBtn?.OnClick.AddListener(OnClickBuyProduct);
        CellBtnObjects?.AddOnClickListener(ButtonGroupKey.AOOBtnType, OnClickBuyProduct);
    }

    /// <summary>
    /// Does not look at _isPurchaseable: a product that cannot be bought still reaches the page.
    /// Without a parent the tap does nothing.
    /// </summary>
    public void OnClickBuyProduct() => _parent?.OnClickItem(this);

    /// <summary>
    /// Redraws from the state of the last UpdateData; ownership and purchase counts are not read
    /// again here.
    /// </summary>
    public override void RefreshCellView()
    {
        base.RefreshCellView();
        UpdateView();
    }

    /// <summary>
    /// Starts from buyable and lets each check below only take that away, except the step check,
    /// which runs only while the product is still buyable and then decides by the step before.
    /// </summary>
    public void UpdateData(UIShopPageView.ShopLevelData shopLevelData, ProductPoolDataTable productPooDataTable)
    {
        _shopLevelData = shopLevelData;
        _productPoolDataTable = productPooDataTable;
        _productDataTable = ShopRows.Row<ProductDataTable>(productPooDataTable.ProductSN);
        _itemDataTable = _productDataTable is { } p ? ShopRows.Row<ItemDataTable>(p.ItemSN) : null;
        _isPurchaseable = true;
        _purchaseableCount = -1;
        // The missing row leaves the product not buyable with an unknown count, and UpdateView
        // then draws an empty icon for it.
        if (_productDataTable is null || _itemDataTable is null)
        {
            Log.Error($"[Shop] product {productPooDataTable.ProductSN} of pool row {productPooDataTable.SerialNo} has no product or item row");
            _isPurchaseable = false;
            return;
        }
        var item = _itemDataTable;
        var user = UserData.Instance;
        // A Single item can be held once, so owning it blocks the purchase. Drivers are looked up
        // in the driver data, other items in the inventory.
        if (item.StockType == ItemStockType.Single)
            _isPurchaseable = item.ItemType == ItemType.Driver
                ? !(user.DriverClientDataList.TryGetValue(item.SerialNo, out var driver) && driver.Has())
                : !user.Inventory.HasItem(item.SerialNo);
        // Blocks a vehicle product with item count -1 once the player's vehicle is already
        // Unlimited; a product with another count passes this check.
        if (item.StockType == ItemStockType.Time && item.ItemType == ItemType.Vehicle && _productDataTable.ItemCount == -1
            && user.VehicleClientDataList.TryGetValue(item.SerialNo, out var vehicle) && vehicle.GetState() == UserData.VehicleData.State.Unlimited)
            _isPurchaseable = false;
        // With a limit of 5 and 2 bought, 3 are left and the product stays buyable; at 5 bought, 0
        // are left and it is blocked. A failed lookup changes neither value.
        if (shopLevelData.TryGetPurchaseLimitData(_productDataTable.SerialNo, out var type, out var count, out _))
        {
            _purchaseableCount = productPooDataTable.PurchaseLimitCount - count;
            if (_isPurchaseable) _isPurchaseable = type == PurchaseLimitType.None || count < productPooDataTable.PurchaseLimitCount;
        }
        // Steps from display order 2 on stay locked until the step before is bought up to its
        // limit: step 3 with step 2 at 0 of 1 is locked, at 1 of 1 it opens. A previous step
        // without a limit never counts as finished. If no previous row or no limit data is found,
        // the earlier result stands.
        if (shopLevelData.ShopDataTable is { DisplayType: ShopDisplayType.Sequence } && _isPurchaseable && productPooDataTable.DisplayOrder >= 2)
        {
            var previous = shopLevelData.ProductPoolList.Find(r => r.DisplayOrder == productPooDataTable.DisplayOrder - 1);
            if (previous is not null && shopLevelData.TryGetPurchaseLimitData(previous.ProductSN, out var prevType, out var prevCount, out _))
                _isPurchaseable = prevType != PurchaseLimitType.None && prevCount >= previous.PurchaseLimitCount;
        }
    }

    public void UpdateView()
    {
        if (_productPoolDataTable is not { } pool) return;
        var product = _productDataTable;
        var item = _itemDataTable;
        var icon = ProductIcon;
        if (item is not null && product is not null) icon?.ItemIcon?.SetItem(item, product.ItemCount);
        else icon?.ItemIcon?.SetEmpty();
        // Read after SetItem or SetEmpty above, since the name comes from the icon.
        if (NameText is not null) NameText.Text = icon?.ItemIcon?.ItemName ?? string.Empty;
        icon?.ItemIcon?.SetEnableButton(false);
        // The cell writes the name itself, below the limit strip.
        icon?.ItemIcon?.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
        icon?.ItemIcon?.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.Desciption, false);
        bool limited = pool.PurchaseLimitType != PurchaseLimitType.None;
        icon?.LimitHud.SetActive(limited);
        if (limited && icon is not null)
        {
            icon.LimitHud.SetMaxLimitText(pool.PurchaseLimitCount);
            icon.LimitHud.SetCurrentLimitText(Math.Max(0, _purchaseableCount < 0 ? pool.PurchaseLimitCount : _purchaseableCount));
            // Forgets the last second written, so the call below writes the time even when a
            // reused cell's previous product showed the same second.
            _shownRefreshSecond = long.MinValue;
            UpdatePurchaseLimitCount();
        }
        icon?.ItemIcon?.SetNewItem(product is { MoneyType: MoneyType.Free } && _isPurchaseable);
        // A sale price of -1 means no sale, while 0 is a real sale price.
        bool onSale = pool.SalePrice != -1;
        // A list price of 0 gets no badge, as there is nothing to take a percentage of. The buy
        // look below follows onSale alone.
        bool discount = product is not null && onSale && product.Price != 0;
        icon?.DiscountHud.SetActive(discount);
        if (discount) icon!.DiscountHud.SetText(DiscountText(pool.SalePrice, product!.Price));
        if (CellBtnObjects is not { } buttons || product is null) return;
        ShownButtonType = ButtonType(product.MoneyType, onSale);
        buttons.ActivateOnlyOne(ButtonGroupKey.AOOBtnType, (int)ShownButtonType);
        buttons.SetText(ButtonGroupKey.FinalPriceText, UIUtility.GetString(onSale ? pool.SalePrice : product.Price));
        buttons.SetText(ButtonGroupKey.ListPriceText, UIUtility.GetString(product.Price));
        // HC and PaidHC share the gold icon.
        buttons.SetActive(ButtonGroupKey.CurrencyGoldIcon, product.MoneyType is MoneyType.HC or MoneyType.PaidHC);
        buttons.SetActive(ButtonGroupKey.CurrencySilverIcon, product.MoneyType == MoneyType.SC);
        buttons.SetActive(ButtonGroupKey.CurrencyTicketIcon, product.MoneyType == MoneyType.RacepassTicket);
        buttons.SetActive(ButtonGroupKey.CurrencySpinTokenIcon, product.MoneyType == MoneyType.SpinToken);
        // Sets only the look; the click listeners stay bound.
        buttons.SetStateActivationComponent(ButtonGroupKey.AOOBtnType, UIObjectActivation.State.Disabled, !_isPurchaseable);
    }

    /// <summary>The discount in percent as digits: the truncated (1 − sale / price) × 100, or 100 at a sale price of 0.</summary>
    public static string DiscountText(int salePrice, int price)
    {
        // Tested before the price, so 0 of 0 gives 100 and not 0.
        if (salePrice == 0) return "100";
        if (price == 0) return "0";
        // The float cast keeps the fraction that integer division would drop. A sale price of 250
        // on 1000 gives 75, and 1 on 3 gives 66 because the cast to int cuts off the rest.
        return ((int)((1f - (float)salePrice / price) * 100f)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy look of a money type, on sale or not.</summary>
    public static AOOBtnType ButtonType(MoneyType moneyType, bool onSale) => moneyType switch
    {
        MoneyType.IAP => onSale ? AOOBtnType.DiscountCash : AOOBtnType.Cash,
        MoneyType.AD => AOOBtnType.Ads,
        MoneyType.Free => AOOBtnType.Free,
        MoneyType.SC or MoneyType.HC or MoneyType.PaidHC or MoneyType.RacepassTicket or MoneyType.SpinToken => onSale ? AOOBtnType.DiscountCurrency : AOOBtnType.Currency,
        _ => AOOBtnType.Max,
    };

    /// <summary>
    /// Writes the time to the limit's next refresh (daily, weekly, monthly limits only). Run at every view update and
    /// every frame (a step shop's cells too); the text is written again only when the shown second changes.
    /// </summary>
    public void UpdatePurchaseLimitCount()
    {
        if (_productPoolDataTable is not { } pool || ProductIcon is not { } icon) return;
        // Null means the limit kind has no refresh period. The time is hidden and the remembered
        // second dropped, so a later countdown is written at once.
        if (UIShopPageView.ShopLevelData.LimitRemainTime(pool.PurchaseLimitType) is not { } left)
        {
            icon.LimitHud.SetActiveRefreshTime(false);
            _shownRefreshSecond = long.MinValue;
            return;
        }
        // Whole seconds, cut off: 59.9 seconds left counts as 59, so several frames within one
        // second cause a single write.
        long second = (long)left.TotalSeconds;
        if (second == _shownRefreshSecond) return;
        _shownRefreshSecond = second;
        icon.LimitHud.SetActiveRefreshTime(true);
        icon.LimitHud.SetRefreshTimeText(left.Ticks);
    }

    /// <summary>
    /// Second last written to the limit strip. The minimum value stands for nothing written; it
    /// cannot equal a real countdown, which is never below zero.
    /// </summary>
    private long _shownRefreshSecond = long.MinValue;

    /// <summary>
    /// Skips products without a limit before any time is computed.
    /// </summary>
    public override void OnFrame()
    {
        if (_productPoolDataTable is { PurchaseLimitType: not PurchaseLimitType.None }) UpdatePurchaseLimitCount();
    }
}

/*
 * Shows one shop product as an item icon with purchase limit and discount badges. Initialize hooks
 * the tap, then UpdateData stores the table rows and repaints through UpdateView. After that
 * OnFrame only keeps the refresh time current, using _shownSecond to skip frames in which the
 * whole second has not changed.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The product widget of the goods popups: the product's item icon with its discount and limit badges and the time
/// to the limit's refresh (redrawn once a second); a tap on the icon opens the item's information popup. Main thread.
/// </summary>
public sealed class UIGoodsInfo : Component
{
    private UIShopPageView.ShopLevelData? _shopLevelData;
    private ItemDataTable? _itemDataTable;
    private ProductPoolDataTable? _productPoolDataTable;
    private ProductDataTable? _productDataTable;
    private Action<UIGoodsInfo>? _callback;
    private bool _bound;
    /// <summary>
    /// The whole second last written to the refresh text; -1 forces the next write.
    /// </summary>
    private long _shownSecond = -1;

    public ProductIconBasic? ProductIcon { get; set; }
    public Button? IconBtn { get; set; }

    /// <summary>
    /// May be called again to swap the callback, because the listener is added once and reads
    /// _callback at tap time. IconBtn has to be assigned before the first call, which is the one
    /// that binds it.
    /// </summary>
    public void Initialize(Action<UIGoodsInfo>? callback)
    {
        _callback = callback;
        if (_bound) return;
        _bound = true;
        IconBtn?.OnClick.AddListener(OnClickProductIcon);
    }

    public void UpdateData(UIShopPageView.ShopLevelData? shopLevelData, ProductPoolDataTable? productPooDataTable, ProductDataTable? productDataTable, ItemDataTable? itemDataTable)
    {
        _shopLevelData = shopLevelData;
        _productPoolDataTable = productPooDataTable;
        _productDataTable = productDataTable;
        _itemDataTable = itemDataTable;
        UpdateView();
    }

    /// <summary>
    /// Without a ProductIcon nothing is drawn, but the stored rows remain, so a later call can
    /// paint them.
    /// </summary>
    public void UpdateView()
    {
        var icon = ProductIcon;
        if (icon is null) return;
        if (_itemDataTable is { } item && _productDataTable is { } product) icon.ItemIcon?.SetItem(item, product.ItemCount);
        else icon.ItemIcon?.SetEmpty();
        icon.ItemIcon?.SetNewItem(false);
        // The popup writes the name and description beside the widget.
        icon.ItemIcon?.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
        icon.ItemIcon?.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.Desciption, false);
        var pool = _productPoolDataTable;
        bool limited = pool is { PurchaseLimitType: not PurchaseLimitType.None };
        icon.LimitHud.SetActive(limited);
        if (limited)
        {
            int shopId = _shopLevelData?.ShopDataTable?.ShopID ?? -1;
            int purchased = UserData.Instance.GetShopProductPurchaseCount(shopId, pool!.ProductSN);
            icon.LimitHud.SetMaxLimitText(pool.PurchaseLimitCount);
            // Floors at zero: a limit of 5 with 7 purchases shows 0 left.
            icon.LimitHud.SetCurrentLimitText(Math.Max(0, pool.PurchaseLimitCount - purchased));
            // A new product may have the same second left as the previous one, so the reset makes
            // sure its time is written.
            _shownSecond = -1;
            UpdatePurchaseLimitCount();
        }
        // A SalePrice of -1 means no sale, and a product with price 0 gets no discount badge
        // either.
        bool sale = pool is { SalePrice: not -1 } && _productDataTable is { Price: not 0 };
        icon.DiscountHud.SetActive(sale);
        if (sale) icon.DiscountHud.SetText(UIShopCell.DiscountText(pool!.SalePrice, _productDataTable!.Price));
    }

    public void OnClickProductIcon()
    {
        _callback?.Invoke(this);
        // Opens after the callback has run, with a count of 0 when no product is set.
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = _itemDataTable, Count = _productDataTable?.ItemCount ?? 0 }.ShowPopup();
    }

    public override void OnFrame() => UpdatePurchaseLimitCount();

    public void UpdatePurchaseLimitCount()
    {
        if (_productPoolDataTable is not { } pool || ProductIcon is not { } icon) return;
        // With no remaining time the text stays as it was.
        if (UIShopPageView.ShopLevelData.LimitRemainTime(pool.PurchaseLimitType) is not { } left) return;
        // Drops the fraction, so 59.9 and 59.2 seconds both count as 59 and cause one write.
        long second = (long)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        icon.LimitHud.SetRefreshTimeText(left.Ticks);
    }
}

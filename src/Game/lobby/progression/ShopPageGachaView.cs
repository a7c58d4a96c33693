/*
 * Shows one gacha shop by turning its first product pool row into a product, an item and the
 * rewards of a random box. Initialize wires the widgets once, then runs UpdateData, which fills
 * the fields, and UpdateView, which draws from them, so that order matters. The reward list calls
 * back into the cell methods, which read the same reward rows. A purchase click opens a
 * confirmation popup whose callback, PurchaseProduct, checks limit and money before it sends the
 * request.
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
/// The shop page's display of a Gacha shop: one random-box product with its picture, the rewards it can give (two a
/// row), a detail button with the odds and two purchase buttons (one draw and a bundle of the shop's
/// <c>NumberOfGacha</c>). A shop whose pool, product, item or box row is missing shows no purchase buttons (logged).
/// Main thread only.
/// </summary>
public sealed class ShopPageGachaView : Component, IRecyclingListSource
{
    public const string TEXTURE_FOLDER = "UI_Texture/Shop/";
    public const string GACHA_TIMES_DEC_FORMAT = "PURCHASE_GACHA_CONTENTS_Times";
    /// <summary>
    /// Shared by the cell count, the index of a row's first reward and the row views' setup, so the
    /// three stay in step.
    /// </summary>
    public const int ITEM_COUNT_BY_LINE = 2;

    /// <summary>The groups of a purchase button's cached object.</summary>
    public enum CachedObjectGroupID { Icon = 0, FinalCostValue = 1, OriginCostValue = 2, NotSale = 3, IsSale = 4 }

    /// <summary>One purchase button and the text above it.</summary>
    public sealed class PurchaseBtn
    {
        public SceneObject? Root { get; set; }
        public Label? TopDescText { get; set; }
        public Button? Button { get; set; }
        public UICachedObject? UICachedObject { get; set; }
    }

    /// <summary>
    /// The box's reward rows in pool order; UpdateData empties and refills this same list, so
    /// holders of Rewards see the change.
    /// </summary>
    private readonly List<RandomItemPoolDataTable> _gachaRewardItemDatas = [];
    private readonly List<UIShopGachaCell> _gachaRewardItems = [];
    private UIShopPageView? _pageView;
    private UIShopPageView.ShopLevelData? _shopLevelData;
    private ProductPoolDataTable? _productPoolDataTable;
    private ProductDataTable? _productDataTable;
    private ItemDataTable? _itemDataTable;
    private int _totalWeight;
    private int _bundleContentsCount;
    private string _bundleContentsCountStrFormat = "{0}";
    private bool _bound;
    /// <summary>
    /// Number of the latest picture request; a load that finishes under an older number is dropped.
    /// </summary>
    private int _textureRequest;

    public PurchaseBtn PurchaseButton { get; set; } = new();
    public PurchaseBtn PurchaseBundleButton { get; set; } = new();
    public RawImage? GachaMainTexture { get; set; }
    public Button? InfoButton { get; set; }
    public RecyclingScrollList? RewardList { get; set; }
    public UIShopGachaCell? RowTemplate { get; set; }

    public IReadOnlyList<RandomItemPoolDataTable> Rewards => _gachaRewardItemDatas;
    public int TotalWeight => _totalWeight;
    public int BundleContentsCount => _bundleContentsCount;
    public ProductDataTable? Product => _productDataTable;
    public ProductPoolDataTable? PoolRow => _productPoolDataTable;
    public UIShopPageView.ShopLevelData? Shop => _shopLevelData;

    /// <summary>Whether the shop has a sellable product (its purchase buttons are shown).</summary>
    public bool HasProduct => _productPoolDataTable is not null && _productDataTable is not null && _itemDataTable is not null;


    /// <summary>
    /// Does its work once, however often the view is initialised: a second pass would add the click
    /// listeners again, and one click would run its handler twice. Widgets have to be assigned
    /// before the first Initialize, because ones set later are not wired.
    /// </summary>
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (RewardList is { } list)
        {
            list.Source = this;
            list.NewCellCallback = cell =>
            {
                if (cell is not UIShopGachaCell row || _gachaRewardItems.Contains(row)) return;
                _gachaRewardItems.Add(row);
                row.Initialize(this, ITEM_COUNT_BY_LINE);
            };
        }
        if (RowTemplate is not null) RowTemplate.SceneObject.SetActive(false);
        InfoButton?.OnClick.AddListener(OnClickDetailButton);
        PurchaseButton.Button?.OnClick.AddListener(OnClickPurchaseButton);
        PurchaseBundleButton.Button?.OnClick.AddListener(OnClickPurchaseBundleButton);
        _bundleContentsCountStrFormat = Localization.Text(GACHA_TIMES_DEC_FORMAT);
    }

    public void Initialize(UIShopPageView? pageView, UIShopPageView.ShopLevelData shopLevelData)
    {
        Bind();
        _pageView = pageView;
        _shopLevelData = shopLevelData;
        UpdateData();
        UpdateView();
    }

    /// <summary>
    /// Resets the results first, so an early return leaves no rows of the previous shop behind. The
    /// lookup goes from pool row to product, item, random box and reward pool, and stops at the
    /// first missing link.
    /// </summary>
    public void UpdateData()
    {
        _gachaRewardItemDatas.Clear();
        _totalWeight = 0;
        _bundleContentsCount = _shopLevelData?.ShopDataTable?.NumberOfGacha ?? 0;
        _productPoolDataTable = null;
        _productDataTable = null;
        _itemDataTable = null;
        var shop = _shopLevelData;
        if (shop is null || shop.ProductPoolList.Count == 0)
        {
            Log.Error($"[Shop] the gacha shop {shop?.ShopDataTable?.ShopID} has no product pool rows");
            return;
        }
        // One product is sold here; further pool rows of the shop are not read.
        _productPoolDataTable = shop.ProductPoolList[0];
        _productDataTable = ShopRows.Row<ProductDataTable>(_productPoolDataTable.ProductSN);
        _itemDataTable = _productDataTable is { } product ? ShopRows.Row<ItemDataTable>(product.ItemSN) : null;
        // Also covers a missing product, since the item is then null too. HasProduct is false and
        // the purchase buttons are hidden.
        if (_itemDataTable is null)
        {
            Log.Error($"[Shop] the gacha product {_productPoolDataTable.ProductSN} has no product or item row");
            return;
        }
        // An item of another type leaves the reward list empty and the total weight 0, without a
        // log entry.
        if (_itemDataTable.TableName != TableType.RandomBox) return;
        if (ShopRows.Row<RandomBoxDataTable>(_itemDataTable.ItemTypeId) is not { } box)
        {
            Log.Error($"[Shop] the gacha item {_itemDataTable.SerialNo} has no random box row {_itemDataTable.ItemTypeId}");
            return;
        }
        foreach (var row in ShopRows.RandomPool(box.PoolGroupID))
        {
            _gachaRewardItemDatas.Add(row);
            _totalWeight += row.Weight;
        }
    }

    /// <summary>The price of one draw: the sale price, or the product's price without one.</summary>
    public int UnitPrice => _productPoolDataTable is { SalePrice: not -1 } pool ? pool.SalePrice : _productDataTable?.Price ?? 0;

    /// <summary>
    /// A SalePrice of -1, or no pool row, means no sale; a SalePrice of 0 still counts as a sale.
    /// </summary>
    public bool IsNoSale => _productPoolDataTable is not { SalePrice: not -1 };

    public void UpdateView()
    {
        bool sellable = HasProduct;
        OrvanUtility.SetActive(sellable, PurchaseButton.Root);
        OrvanUtility.SetActive(sellable, PurchaseBundleButton.Root);
        if (sellable)
        {
            DrawButton(PurchaseButton, 1);
            DrawButton(PurchaseBundleButton, _bundleContentsCount);
        }
        LoadPicture(_shopLevelData?.ShopDataTable?.GachaShopImg);
        RewardList?.ReloadData();
    }

    /// <summary>
    /// Needs HasProduct to be true, which UpdateView checks. With Price 100, SalePrice 80 and count
    /// 10 the original price reads 1000 and the final price 800; without a sale the original price
    /// is hidden and the final one is 1000.
    /// </summary>
    private void DrawButton(PurchaseBtn button, int count)
    {
        var product = _productDataTable!;
        bool noSale = IsNoSale;
        var cached = button.UICachedObject;
        if (cached is not null)
        {
            // The icon may arrive after the button is gone, so the callback checks that the cached
            // object still exists.
            UIUtility.LoadCurrencyMiniIcon(product.MoneyType, sprite =>
            {
                if (sprite is not null && EngineObject.Exists(cached)) cached.SetSprite(CachedObjectGroupID.Icon, sprite);
            });
            cached.SetActive(CachedObjectGroupID.IsSale, !noSale);
            cached.SetActive(CachedObjectGroupID.NotSale, noSale);
            cached.SetText(CachedObjectGroupID.OriginCostValue, UIUtility.GetString(product.Price * count));
            cached.SetActive(CachedObjectGroupID.OriginCostValue, !noSale);
            cached.SetText(CachedObjectGroupID.FinalCostValue, UIUtility.GetString(UnitPrice * count));
        }
        if (button.TopDescText is not null) button.TopDescText.Text = UIPopupPurchaseGacha.Format(GACHA_TIMES_DEC_FORMAT, count);
    }

    /// <summary>Shows the table's picture from "UI_Texture/Shop/"; a name that would leave that folder is refused (logged).</summary>
    private void LoadPicture(string? name)
    {
        var image = GachaMainTexture;
        if (image is null) return;
        // Counted up before the name is checked, so a shop without a picture also cancels a load
        // still running for the previous shop.
        int request = ++_textureRequest;
        if (string.IsNullOrEmpty(name)) return;
        if (!IsContentName(name))
        {
            Log.Error($"[Shop] the gacha picture name \"{name}\" is not a plain content name");
            return;
        }
        ResourceManager.LoadTexture(TEXTURE_FOLDER, name, texture =>
        {
            // Drops a failed load, a picture whose image no longer exists and one overtaken by a
            // newer request; without the number check a slow load could replace the current shop's
            // picture.
            if (texture is null || !EngineObject.Exists(image) || request != _textureRequest) return;
            image.Texture = texture;
            image.Color = Color.White;
        });
    }

    /// <summary>A table-given asset name that stays inside its folder: no separators, no "..", no drive or scheme marks.</summary>
    public static bool IsContentName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && name.IndexOfAny(['/', '\\', ':', '?', '*', '%', '\0']) < 0 && name.Trim() == name;

    // ---- reward list -------------------------------------------------------------------------------------------

    public int GetNumberOfCells(RecyclingScrollList list) => (_gachaRewardItemDatas.Count + ITEM_COUNT_BY_LINE - 1) / ITEM_COUNT_BY_LINE;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) =>
        RowTemplate?.GetComponent<RectTransform>() is { } rect ? rect.SizeDelta.Y : 150f;

    /// <summary>
    /// With 5 rewards there are (5 + 2 - 1) / 2 = 3 rows. Row 2 starts at index 4, and index 5 is
    /// past the end, so that row gets one reward. The row is cleared first because a recycled one
    /// may still hold earlier rewards.
    /// </summary>
    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIShopGachaCell)list.GetCellView(RowTemplate!);
        cell.ClearCell();
        for (int k = 0; k < ITEM_COUNT_BY_LINE && dataIndex * ITEM_COUNT_BY_LINE + k < _gachaRewardItemDatas.Count; k++)
        {
            var row = _gachaRewardItemDatas[dataIndex * ITEM_COUNT_BY_LINE + k];
            cell.TryAddData(row.ItemSN, row.Count);
        }
        cell.UpdateCell();
        return cell;
    }

    // ---- buttons -----------------------------------------------------------------------------------------------

    public void OnClickDetailButton()
    {
        // The popup gets its own copy of the rows, so a later UpdateData cannot empty the list it
        // was given.
        var param = new UIPopupGachaDetail.UIPopupGachaDetailParam { DataList = [.. _gachaRewardItemDatas], TotalWeight = _totalWeight };
        UIPopupManager.Show<UIPopupGachaDetail>(param);
    }

    public void OnClickPurchaseButton() => OpenConfirmation(1);

    public void OnClickPurchaseBundleButton() => OpenConfirmation(_bundleContentsCount);

    /// <summary>
    /// Sends nothing itself: it works out the prices for the whole count and passes PurchaseProduct
    /// on for the popup to call. Without a sellable product the click does nothing.
    /// </summary>
    private void OpenConfirmation(int count)
    {
        if (!HasProduct) return;
        UIPopupManager.Show<UIPopupPurchaseGacha>(new UIPopupPurchaseGacha.UIPopupPurchaseGachaParam
        {
            PurchaseGachaCount = count,
            MoneyType = _productDataTable!.MoneyType,
            OriginPrice = _productDataTable.Price * count,
            FinalPrice = UnitPrice * count,
            PurchaseCallback = PurchaseProduct,
        });
    }

    /// <summary>
    /// Buys <paramref name="count"/> draws: refused locally once the product's limit is reached or when the player
    /// cannot pay; otherwise the purchase request (the server judges a bundle that would pass the limit), the shop
    /// page redrawn after its success.
    /// </summary>
    public void PurchaseProduct(int count)
    {
        // Works from the view's current fields, not from the values the popup was opened with, so
        // the price is worked out again here.
        if (!HasProduct || _shopLevelData is not { } shop || shop.ShopDataTable is not { } row) return;
        var product = _productDataTable!;
        // With a limit of 10 and 9 bought, even a bundle passes this check. A product without
        // limit data, or with type None, is not held back.
        if (shop.TryGetPurchaseLimitData(product.SerialNo, out var type, out var bought, out var limit) && type != PurchaseLimitType.None
            && bought >= limit)
        {
            UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(UIPopupGoodsInfoBasic.LIMIT_COUNT_KEY));
            return;
        }
        int price = UnitPrice * count;
        if (!UserData.Instance.Currency.IsEnoughMoney(product.MoneyType, price))
        {
            UIPopupWrapper.ShowNotEnoughMoney(product.MoneyType);
            return;
        }
        // Registered before sending, so the callback is in place when the answer comes. The page
        // is looked up at that moment, and without a current page nothing is redrawn.
        ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_SHOP_ITEM_PURCHASE, _ => UIShopPageView.Current?.RefashView(), null);
        ClientRequest.Send(new RequestShopItemPurchase { ShopID = row.ShopID, ProductSN = product.SerialNo, ProductCount = count }, false);
    }
}

using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The 2D panel of the lobby's Shop page: which shops the player sees now (each inside its period, in display order),
/// one tab per visible shop with its name, renewal countdown and free-product red dot, the selected shop shown as a
/// product strip, the gacha view or the sequence view, the routing of a product tap to its goods popup, and the
/// renewal of a shop's products for a currency cost. Every visible shop has a tab (a gacha or step shop too, so it stays
/// reachable after another tab), the tabs are rebuilt when the visible shops change, and a countdown is the time to
/// the shop's own kind of renewal. Main thread only.
/// </summary>
public sealed partial class UIShopPageView : UIBasePageView, IRecyclingListSource
{
    public const string RENEWAL_TITLE_KEY = "Renewal_Popup_Titile";
    public const string RENEWAL_MESSAGE_KEY = "Renewal_Popup_Message";

    /// <summary>The groups of a tab widget.</summary>
    public enum TabButtonObjectGroup { Btn = 0, TabName = 1, TabNameAndTime = 2, Label = 3, Period = 4, RedDot = 5 }

    private readonly List<ShopLevelData> _shopLevelDataList = [];
    private readonly List<UICachedObject> _tabButtonObjectList = [];
    private readonly List<ushort> _tabShopIds = [];
    private int _currentShopCategory;
    private bool _isInitializedView;
    private ProductPoolDataTable_List? _productPoolDataTableList;
    private long _shownSecond = -1;

    public UICachedObject? TabTemplate { get; set; }

    /// <summary>Makes a tab like the template under a parent (the template's own copy when unset).</summary>
    public Func<Transform, UICachedObject>? TabFactory { get; set; }
    public Transform? TabRoot { get; set; }
    public SceneObject? ProductView { get; set; }
    public RecyclingScrollList? ProductList { get; set; }
    public UIShopCell? CellTemplate { get; set; }
    public ShopPageGachaView? GachaView { get; set; }
    public ShopPageSequenceView? SequenceView { get; set; }
    public SceneObject? RefreshBtnRoot { get; set; }
    public Button? RefreshBtn { get; set; }
    public Label? RefreshRemainTimeText { get; set; }
    public Button? BackButton { get; set; }

    public IReadOnlyList<ShopLevelData> ShopLevelDataList => _shopLevelDataList;
    public IReadOnlyList<UICachedObject> TabButtonObjectList => _tabButtonObjectList;
    public int CurrentShopCategory => _currentShopCategory;
    public ShopLevelData? CurrentShop => (uint)_currentShopCategory < (uint)_shopLevelDataList.Count ? _shopLevelDataList[_currentShopCategory] : null;

    /// <summary>The shop page's view while the lobby shows the shop page; none otherwise.</summary>
    public static UIShopPageView? Current =>
        GameManager.SceneHud is HUDLobby { CurPageType: LobbyPageType.Shop } hud ? hud.CurPage?.PageView as UIShopPageView : null;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _currentShopCategory = 0;
        _productPoolDataTableList = DataTableManager.Instance.GetDataTableList<ProductPoolDataTable_List>(ProductPoolDataTable_List.NAME);
        if (ProductList is { } list)
        {
            list.Source = this;
            list.NewCellCallback = cell => (cell as UIShopCell)?.Initialize(this);
        }
        if (CellTemplate is not null) CellTemplate.SceneObject.SetActive(false);
        RefreshBtn?.OnClick.AddListener(OnClickRefreshBtn);
        BackButton?.OnClick.AddListener(OnClickBack);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Store_Enter);
        UpdateShopData();
        InitializeView();
        UpdateView();
    }

    public override void RefashView()
    {
        base.RefashView();
        UpdateShopData();
        InitializeView();
        UpdateView();
        // A spin's reward comes before its purchase's answer, so the spin popup the reward opened shows the limit
        // before that purchase until this refresh redraws the open goods popups.
        var open = UIPopupManager.OpenedPopupList;
        for (int i = 0; i < open.Count; i++)
            if (open[i] is UIPopupGoodsInfoBasic goods) goods.RefreshGoods();
    }

    /// <summary>Rebuilds the visible-shop list from the player's shops: inside their period, by display order, ties by serial.</summary>
    public void UpdateShopData()
    {
        var now = ClientClock.ServerUtcNow;
        _shopLevelDataList.Clear();
        var rows = ShopRows.List<ShopDataTable_List, ShopDataTable>();
        foreach (var shop in UserData.Instance.ShopDataList)
        {
            var row = rows is null ? null : ExtensionFunctions.GetShopDataTableByShopId(rows, shop.ShopId);
            if (row is null) continue;
            if (row.StartDate <= now && now < row.EndDate)
                _shopLevelDataList.Add(new ShopLevelData(row, shop.PoolId,
                    _productPoolDataTableList is null ? [] : ExtensionFunctions.GetProductPoolDatas(_productPoolDataTableList, shop.PoolId)));
            else
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Invaild Period .... ShopId: {0} [utcNow : {1} / Period : [{2}~{3}]]", shop.ShopId, now, row.StartDate, row.EndDate));
        }
        _shopLevelDataList.Sort(static (a, b) =>
        {
            int order = a.ShopOrder.CompareTo(b.ShopOrder);
            return order != 0 ? order : (a.ShopDataTable?.SerialNo ?? 0).CompareTo(b.ShopDataTable?.SerialNo ?? 0);
        });
    }

    /// <summary>
    /// Makes one tab per visible shop, reusing the widgets made before; runs again whenever the visible shops changed
    /// (a shop entering or leaving its period), so every visible shop stays reachable.
    /// </summary>
    public void InitializeView()
    {
        if (_isInitializedView && SameShops()) return;
        _isInitializedView = true;
        _tabShopIds.Clear();
        for (int i = 0; i < _shopLevelDataList.Count; i++)
        {
            _tabShopIds.Add(_shopLevelDataList[i].ShopDataTable?.ShopID ?? 0);
            UICachedObject tab;
            if (i < _tabButtonObjectList.Count) tab = _tabButtonObjectList[i];
            else
            {
                if (TabTemplate is null || TabRoot is null) break;
                tab = TabFactory?.Invoke(TabRoot) ?? ObjectCopy.Instantiate(TabTemplate.SceneObject, TabRoot, false).GetComponent<UICachedObject>()!;
                tab.SceneObject.SetActive(true);
                tab.Transform.LocalScale = System.Numerics.Vector3.One;
                tab.SceneObject.Name = "Tab" + i.ToString(CultureInfo.InvariantCulture);
                _tabButtonObjectList.Add(tab);
            }
            int index = i;
            tab.AddOnClickListener(TabButtonObjectGroup.Btn, () => OnClickTabButton(index), true);
        }
        if (TabTemplate is not null) TabTemplate.SceneObject.SetActive(false);
    }

    private bool SameShops()
    {
        if (_tabShopIds.Count != _shopLevelDataList.Count) return false;
        for (int i = 0; i < _tabShopIds.Count; i++)
            if (_tabShopIds[i] != (_shopLevelDataList[i].ShopDataTable?.ShopID ?? 0)) return false;
        return true;
    }

    public void UpdateView()
    {
        for (int i = 0; i < _tabButtonObjectList.Count; i++)
        {
            var tab = _tabButtonObjectList[i];
            bool shown = i < _shopLevelDataList.Count;
            tab.SceneObject.SetActive(shown);
            if (!shown) continue;
            var shop = _shopLevelDataList[i];
            tab.SetText(TabButtonObjectGroup.Label, Localization.Text(shop.ShopDataTable?.ShopName ?? string.Empty));
            bool renews = shop.ShopDataTable is { RenewalType: not ShopRenewalType.None };
            tab.SetActive(TabButtonObjectGroup.TabName, true);
            tab.SetActive(TabButtonObjectGroup.TabNameAndTime, false);
            // A tab widget made for another shop before the shops changed carries no countdown over.
            tab.SetText(TabButtonObjectGroup.Period, renews ? UIUtility.ToStringColonTime(shop.RenewalRemainTime) : string.Empty);
            tab.SetStateActivationComponent(TabButtonObjectGroup.Btn, UIObjectActivation.State.Selected, i == _currentShopCategory);
            tab.SetActive(TabButtonObjectGroup.RedDot, shop.IsCheckRedDot);
        }
        _shownSecond = -1;
        UpdateProductView(_currentShopCategory);
    }

    public void UpdateProductView(int index)
    {
        var shop = (uint)index < (uint)_shopLevelDataList.Count ? _shopLevelDataList[index] : null;
        var type = shop?.ShopDataTable?.DisplayType;
        OrvanUtility.SetActive(type == ShopDisplayType.Gacha, GachaView?.SceneObject);
        OrvanUtility.SetActive(type == ShopDisplayType.Sequence, SequenceView?.SceneObject);
        OrvanUtility.SetActive(type is ShopDisplayType.Small or ShopDisplayType.Large, ProductView);
        switch (type)
        {
            case ShopDisplayType.Small or ShopDisplayType.Large:
                if (ProductList is { } list)
                {
                    var scroll = list.ScrollRect;
                    if (scroll is not null) scroll.Horizontal = false;
                    list.ReloadData();
                    if (scroll is not null) scroll.Horizontal = true;
                }
                break;
            case ShopDisplayType.Gacha:
                GachaView?.Initialize(this, shop!);
                break;
            case ShopDisplayType.Sequence:
                SequenceView?.Initialize(this, shop!);
                break;
        }
        OrvanUtility.SetActive(shop?.ShopDataTable is { RenewalType: not ShopRenewalType.None }, RefreshBtnRoot);
    }

    public void OnClickTabButton(int index)
    {
        _currentShopCategory = index;
        for (int i = 0; i < _tabButtonObjectList.Count; i++)
            _tabButtonObjectList[i].SetStateActivationComponent(TabButtonObjectGroup.Btn, UIObjectActivation.State.Selected, i == index);
        _shownSecond = -1;
        UpdateProductView(index);
    }

    // ---- product strip -----------------------------------------------------------------------------------------

    public int GetNumberOfCells(RecyclingScrollList list) => CurrentShop?.ProductPoolList.Count ?? 0;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) =>
        CellTemplate?.GetComponent<RectTransform>()?.Rect.Width ?? 0f;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIShopCell)list.GetCellView(CellTemplate!);
        var shop = CurrentShop!;
        cell.UpdateData(shop, shop.ProductPoolList[dataIndex]);
        cell.UpdateView();
        return cell;
    }

    /// <summary>Opens the goods popup of a tapped product, chosen by its item type.</summary>
    public void OnClickItem(UIShopCell cell)
    {
        if (cell.ShopLevelData is not { } shop || cell.ProductPoolDataTable is not { } pool) return;
        var param = new UIPopupGoodsInfoBasic.UIPopupGoodsInfoParam();
        param.SetData(shop, pool);
        OpenGoodsPopup(cell.ItemDataTable?.ItemType, param);
    }

    /// <summary>The goods popup of an item type; a spin product first leaves its parameter in the spin popup's shared one.</summary>
    public static void OpenGoodsPopup(ItemType? itemType, UIPopupGoodsInfoBasic.UIPopupGoodsInfoParam param)
    {
        switch (itemType)
        {
            case ItemType.Vehicle or ItemType.Wrapping: UIPopupManager.Show<UIPopupGoodsInfoVehicle>(param); break;
            case ItemType.Driver: UIPopupManager.Show<UIPopupGoodsInfoDriver>(param); break;
            case ItemType.Package or ItemType.RandomBox: UIPopupManager.Show<UIPopupGoodsInfoSet>(param); break;
            case ItemType.Spin:
                UIPopupSpin.Param.Clear();
                UIPopupSpin.Param.GoodsInfoParam = param;
                UIPopupManager.Show<UIPopupGoodsInfoSet>(param);
                break;
            default: UIPopupManager.Show<UIPopupGoodsInfoBasic>(param); break;
        }
    }

    // ---- renewal -----------------------------------------------------------------------------------------------

    /// <summary>The renewal cost: the base cost plus the increment per renewal made, capped; the base cost without a shop record.</summary>
    public static int RenewalCost(ShopDataTable row)
    {
        if (!UserData.Instance.TryGetShopData(row.ShopID, out var shop) || shop is null) return row.RenewalCost;
        long cost = row.RenewalCost + (long)shop.RenewalCount * row.RenewalCostIncrement;
        return (int)Math.Min(row.RenewalCostLimit, cost);
    }

    /// <summary>Asks to renew the selected shop for its cost, shown and charged in the shop's renewal currency.</summary>
    public void OnClickRefreshBtn()
    {
        if (CurrentShop?.ShopDataTable is not { } row) return;
        int cost = RenewalCost(row);
        UIPopupWrapper.ShowMoneyMessagePopup(Localization.Text(RENEWAL_TITLE_KEY), Localization.Text(RENEWAL_MESSAGE_KEY),
            () => Renew(row, cost), null, [new MoneyCost(row.RenewalCostType, cost)]);
    }

    private void Renew(ShopDataTable row, int cost)
    {
        if (!UserData.Instance.Currency.IsEnoughMoney(row.RenewalCostType, cost))
        {
            UIPopupWrapper.ShowNotEnoughMoney(row.RenewalCostType);
            return;
        }
        ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_SHOP_RENEWAL, _ =>
        {
            if (EngineObject.Exists(this)) RefashView();
        }, null);
        ClientRequest.Send(new RequestShopRenewal { ShopID = row.ShopID }, false);
    }

    // ---- every frame -------------------------------------------------------------------------------------------

    public override void OnFrame()
    {
        if (!IsEnter) return;
        var shop = CurrentShop;
        var left = shop?.RenewalRemainTime ?? TimeSpan.Zero;
        long second = (long)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (RefreshRemainTimeText is not null)
            RefreshRemainTimeText.Text = UIUtility.ToStringLeftTimePair(left, 2);
        for (int i = 0; i < _tabButtonObjectList.Count && i < _shopLevelDataList.Count; i++)
            if (_shopLevelDataList[i].ShopDataTable is { RenewalType: not ShopRenewalType.None })
                _tabButtonObjectList[i].SetText(TabButtonObjectGroup.Period, UIUtility.ToStringColonTime(_shopLevelDataList[i].RenewalRemainTime));
    }
}

/*
 * Shows one product of a shop level's pool as a numbered step in a chain. Initialize has to come
 * first, since it supplies the sequence view that decides whether the opening effects play.
 * UpdateData then binds a step and works out its state without switching the state cells, and
 * UpdateView turns that stored state into the visible cell and effects. RefreshCellView repeats
 * only the drawing, so changed purchase counts show up only after another UpdateData.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One step of a step-by-step shop: its number, a shop cell for each state (open, bought, locked while the previous
/// step was never bought), an arrow to the next step, and opening effects played once per step after each
/// <see cref="ShopPageSequenceView.Initialize"/>. Main thread only.
/// </summary>
public sealed class UIShopSequenceCell : RecyclingCellView
{
    public enum CachedGroupKey { StepNumText = 0, OpenEffect = 1, AbleEffect = 2, LockEffect = 3 }

    /// <summary>
    /// The values double as indexes into ShopCellList, so renumbering them or reordering that list
    /// shows the wrong cell.
    /// </summary>
    public enum CellState { Able = 0, Purchased = 1, Locked = 2 }

    private ShopPageSequenceView? _shopPageSequenceView;
    private UIShopPageView.ShopLevelData? _shopLevelData;
    private ProductPoolDataTable? _productPooDataTable;
    private ProductPoolDataTable? _prevProductPooDataTable;
    private PurchaseLimitType _purchaseLimitType;
    private int _purchaseCount;
    private int _purchaseLimitCount;
    private CellState _cellState;

    public UICachedObject? CachedObject { get; set; }
    public SceneObject? NextToArrow { get; set; }

    /// <summary>The shop cells for Able, Purchased and Locked, in that order.</summary>
    public List<UIShopCell> ShopCellList { get; } = [];

    public CellState State => _cellState;
    public ProductPoolDataTable? ProductPoolDataTable => _productPooDataTable;

    public void Initialize(UIShopPageView? shopPage, ShopPageSequenceView sequenceView)
    {
        _shopPageSequenceView = sequenceView;
        foreach (var cell in ShopCellList) cell.Initialize(shopPage);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        UpdateView();
    }

    public void UpdateData(UIShopPageView.ShopLevelData shopLevelData, int stepIndex)
    {
        _shopLevelData = shopLevelData;
        _cellState = CellState.Locked;
        _productPooDataTable = shopLevelData.ProductPoolList[stepIndex];
        _prevProductPooDataTable = null;
        _purchaseCount = 0;
        CachedObject?.SetText(CachedGroupKey.StepNumText, (stepIndex + 1).ToString(CultureInfo.InvariantCulture));
        shopLevelData.TryGetPurchaseLimitData(_productPooDataTable.ProductSN, out _purchaseLimitType, out _purchaseCount, out _purchaseLimitCount);
        // Without a purchase limit a step never counts as bought out. With a limit of 3, two
        // purchases leave it Able and the third makes it Purchased.
        _cellState = _purchaseLimitType != PurchaseLimitType.None && _purchaseCount >= _purchaseLimitCount ? CellState.Purchased : CellState.Able;
        foreach (var cell in ShopCellList) cell.UpdateData(shopLevelData, _productPooDataTable);
        if (stepIndex > 0)
        {
            _prevProductPooDataTable = shopLevelData.ProductPoolList[stepIndex - 1];
            // Only an Able step can become Locked, so a bought-out one stays Purchased. One
            // purchase of the previous step is enough to unlock this one, even if its limit is
            // higher; if the lookup fails, the step stays Able.
            if (_cellState == CellState.Able && shopLevelData.TryGetPurchaseLimitData(_prevProductPooDataTable.ProductSN, out _, out var previousCount, out _) && previousCount == 0)
                _cellState = CellState.Locked;
        }
        // The last step has no arrow: with three products, index 2 gives 3 < 3, which is false.
        OrvanUtility.SetActive(stepIndex + 1 < shopLevelData.ProductPoolList.Count, NextToArrow);
    }

    public void UpdateView()
    {
        for (int i = 0; i < ShopCellList.Count; i++) ShopCellList[i].SceneObject.SetActive(i == (int)_cellState);
        // The answer is taken before CheckPlayableEffect is called and kept in a local, so both
        // effects below get the same value.
        bool play = _productPooDataTable is { } pool && _shopPageSequenceView is { } view && view.IsPlayableEffect(pool.SerialNo);
        if (play) _shopPageSequenceView!.CheckPlayableEffect(_productPooDataTable!.SerialNo);
        CachedObject?.SetActive(CachedGroupKey.OpenEffect, play);
        CachedObject?.SetActive(CachedGroupKey.LockEffect, play);
        foreach (var cell in ShopCellList) cell.UpdateView();
    }
}

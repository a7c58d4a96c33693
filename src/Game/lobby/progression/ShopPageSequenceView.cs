/*
 * Shows a sequence shop as a list with one step for each product pool row. Initialize picks the
 * opening step from the purchase limits and reloads the list, which then asks for its cells
 * through GetCellView. IsPlayableEffect and CheckPlayableEffect share a record of the effects
 * already shown, which Initialize empties.
 */
using Engine;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The shop page's display of a Sequence shop: its products as steps bought in order, the list opening on the first
/// step that can still be bought (step 0 when every step is sold out). Each step's opening effect plays once per
/// <see cref="Initialize"/>. Main thread only.
/// </summary>
public sealed class ShopPageSequenceView : Component, IRecyclingListSource
{
    private readonly List<UIShopSequenceCell> _sequenceItems = [];
    /// <summary>
    /// Holds pool serial numbers, not list positions.
    /// </summary>
    private readonly List<int> _showEffectCellIndexList = [];
    private UIShopPageView? _pageView;
    private UIShopPageView.ShopLevelData? _shopLevelData;
    private int _sequenceIndex;
    private bool _bound;

    public RecyclingScrollList? StepList { get; set; }
    public UIShopSequenceCell? CellTemplate { get; set; }

    public int SequenceIndex => _sequenceIndex;
    public UIShopPageView.ShopLevelData? Shop => _shopLevelData;


    /// <summary>
    /// The list and the template must be set before the first Initialize, as later ones are not
    /// wired.
    /// </summary>
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (CellTemplate is not null) CellTemplate.SceneObject.SetActive(false);
        if (StepList is not { } list) return;
        list.Source = this;
        list.NewCellCallback = cell =>
        {
            if (cell is not UIShopSequenceCell step || _sequenceItems.Contains(step)) return;
            _sequenceItems.Add(step);
            step.Initialize(_pageView, this);
        };
    }

    public void Initialize(UIShopPageView? pageView, UIShopPageView.ShopLevelData shopLevelData)
    {
        Bind();
        _showEffectCellIndexList.Clear();
        _pageView = pageView;
        _shopLevelData = shopLevelData;
        _sequenceIndex = 0;
        var pool = shopLevelData.ProductPoolList;
        for (int i = 0; i < pool.Count; i++)
        {
            // With a limit of 1 on each step and counts of 1, 1 and 0, the search stops at index
            // 2. A step without limit data is passed over.
            if (shopLevelData.TryGetPurchaseLimitData(pool[i].ProductSN, out var type, out var count, out var limit)
                && (type == PurchaseLimitType.None || count < limit))
            {
                _sequenceIndex = i;
                break;
            }
        }
        // Comes last, because new and refilled cells read the page and shop set above.
        StepList?.ReloadDataCentered(_sequenceIndex);
    }

    public bool IsPlayableEffect(int poolSerialNo) => !_showEffectCellIndexList.Contains(poolSerialNo);

    public void CheckPlayableEffect(int poolSerialNo)
    {
        if (IsPlayableEffect(poolSerialNo)) _showEffectCellIndexList.Add(poolSerialNo);
    }

    /// <summary>
    /// No shop gives 0 cells, so GetCellView can count on a shop being set.
    /// </summary>
    public int GetNumberOfCells(RecyclingScrollList list) => _shopLevelData?.ProductPoolList.Count ?? 0;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) =>
        CellTemplate?.GetComponent<RectTransform>() is { } rect ? rect.SizeDelta.Y : 160f;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIShopSequenceCell)list.GetCellView(CellTemplate!);
        cell.UpdateData(_shopLevelData!, dataIndex);
        cell.UpdateView();
        return cell;
    }
}

using Engine;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The inventory page's panel: a vertical grid of the player's two currencies (as items 1 and 2) and every stock item
/// held, in item order, at least three rows tall; a tap on an item opens its information popup. The list is built on
/// every entry. Main thread.
/// </summary>
public sealed class UIInventoryPageView : UIBasePageView, IRecyclingListSource
{
    public const int MIN_LINE_COUNT = 3;

    private int _minLineCount = MIN_LINE_COUNT;
    private int _cellCount;
    private float _height;
    private readonly List<UIInventoryCellView> _cellViewList = [];
    private readonly List<UserInventory.ItemData> _itemList = [];

    public Button? BackBtn { get; set; }

    /// <summary>The vertical list of rows (set up with the view).</summary>
    public RecyclingScrollList? ScrolView { get; set; }

    /// <summary>The row template; its cell count is the number of icons per row (set up with the view).</summary>
    public UIInventoryCellView? CellView { get; set; }

    public int MinLineCount { get => _minLineCount; set => _minLineCount = Math.Max(0, value); }

    public int CellCount => _cellCount;

    public IReadOnlyList<UserInventory.ItemData> Items => _itemList;

    public IReadOnlyList<UIInventoryCellView> CellViews => _cellViewList;

    /// <summary>Icons per row: the row template's cell count (at least 1).</summary>
    public int GridColumnCount => Math.Max(1, CellView?.CellCount ?? 1);

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackBtn?.OnClick.AddListener(OnClickBack);
        _height = CellView?.SceneObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        if (ScrolView is { } list) list.Source = this;
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        var user = UserData.Instance;
        _itemList.Clear();
        _itemList.Add(new UserInventory.ItemData(1) { Count = user.Currency.SC });
        _itemList.Add(new UserInventory.ItemData(2) { Count = user.Currency.HC });
        _itemList.AddRange(user.Inventory.GetListByStockType(ItemStockType.Stock));
        _itemList.RemoveAll(static item => item.Count == 0);
        _itemList.Sort(static (a, b) => a.ItemNo.CompareTo(b.ItemNo));
        int rows = (_itemList.Count + GridColumnCount - 1) / GridColumnCount;
        _cellCount = Math.Max(_minLineCount, rows);
        RefreshList();
    }

    public void RefreshList() => ScrolView?.ReloadData();

    public UserInventory.ItemData? GetItemData(int index) => index >= 0 && index < _itemList.Count ? _itemList[index] : null;

    public int GetNumberOfCells(RecyclingScrollList list) => _cellCount;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var row = (UIInventoryCellView)list.GetCellView(CellView!);
        InstantiateCellViewCallBack(row);
        row.UpdateData(dataIndex * GridColumnCount);
        return row;
    }

    public void InstantiateCellViewCallBack(RecyclingCellView cell)
    {
        if (cell is not UIInventoryCellView row || _cellViewList.Contains(row)) return;
        _cellViewList.Add(row);
        row.Initialize(this);
    }
}

using Engine;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// A horizontal list of common item cells over the entries of a page view: the entry the page shows is enlarged
/// (the template's width times the selected scale, the others times the unselected one), each cell is initialised once
/// with the owner's answers and the click handler, and a refresh lays the list out again where it stands. Main thread.
/// </summary>
public abstract class CommonItemListPanel<TData> : IRecyclingListSource
{
    private float _width;
    private readonly List<UICommonItemCellView> _cellViewList = [];
    private Action<UICommonItemCellView>? _onClickItem;

    public RecyclingScrollList? Scroller { get; set; }

    /// <summary>The cell template (set up with the view).</summary>
    public UICommonItemCellView? CellView { get; set; }

    public float SelectedSacle { get; set; } = 1f;

    public float DeSelectedSacle { get; set; } = 0.8f;

    public IReadOnlyList<UICommonItemCellView> CellViews => _cellViewList;

    /// <summary>The entries listed, in display order.</summary>
    protected abstract IReadOnlyList<TData> Entries { get; }

    /// <summary>The owner the cells ask which entry is in use and which is shown.</summary>
    protected abstract IScrollSelection? Owner { get; }

    protected abstract int SerialOf(TData entry);

    /// <summary>Binds the cell to the entry (its kind's data).</summary>
    protected abstract void Bind(UICommonItemCellView cell, TData entry);

    public abstract void OnClickItem(UICommonItemCellView cell);

    protected void InitializeList()
    {
        _width = CellView?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        if (Scroller is { } scroller) scroller.Source = this;
    }

    public int GetNumberOfCells(RecyclingScrollList list) => Entries.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) =>
        dataIndex < Entries.Count && Owner?.IsSelected(SerialOf(Entries[dataIndex])) == true ? _width * SelectedSacle : _width * DeSelectedSacle;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UICommonItemCellView)list.GetCellView(CellView!);
        InstantiateCellViewCallBack(cell);
        Bind(cell, Entries[dataIndex]);
        cell.UpdateView();
        return cell;
    }

    public void InstantiateCellViewCallBack(RecyclingCellView cell)
    {
        if (cell is not UICommonItemCellView common || _cellViewList.Contains(common)) return;
        _cellViewList.Add(common);
        common.Initialize(Owner, SelectedSacle, DeSelectedSacle, _onClickItem ??= OnClickItem);
    }

    /// <summary>Redraws the shown cells and lays the list out again at once (the sizes follow the selection).</summary>
    public void RefreshList()
    {
        if (Scroller is { } scroller) scroller.ReloadData(scroller.ScrollPosition);
    }
}

using Engine;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// A horizontal list of common item cells over the entries of a page view: the entry the page shows is enlarged
/// (the template's width times the selected scale, the others times the unselected one; the enlarged card keeps inside the list), each cell is initialised once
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

    /// <summary>How far the selected card's focus frame reaches out of the card on each side.</summary>
    public const float FocusFrameReach = 5f;

    protected void InitializeList()
    {
        var size = CellView?.SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? default;
        _width = size.X;
        if (Scroller is { } scroller)
        {
            FitSelectedScale(scroller, size);
            scroller.Source = this;
        }
    }

    /// <summary>
    /// Keeps the enlarged card and its focus frame inside the list's padding across the scroll axis: a selected scale
    /// that would draw past the list's edges shrinks to the largest that fits (the others never larger than it).
    /// </summary>
    public void FitSelectedScale(RecyclingScrollList scroller, System.Numerics.Vector2 cardSize)
    {
        if (scroller.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        bool horizontal = scroller.Direction == ScrollDirection.Horizontal;
        float card = horizontal ? cardSize.Y : cardSize.X;
        float across = horizontal ? rect.Rect.Height : rect.Rect.Width;
        float room = across - 2f * (scroller.Padding + FocusFrameReach);
        if (card <= 0f || room <= 0f || card * SelectedSacle <= room) return;
        SelectedSacle = room / card;
        DeSelectedSacle = MathF.Min(DeSelectedSacle, SelectedSacle);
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

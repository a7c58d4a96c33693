using Engine;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// A vertical grid over a page view's entries: each row of the recycling list shows a fixed number of entries, the list
/// has at least <see cref="MinCellCount"/> rows (empty ones fill the page), every row is as tall as the template and
/// is initialised once with its owner. Main thread.
/// </summary>
public abstract class RowGridPanel<TRow> : IRecyclingListSource where TRow : RecyclingCellView
{
    private int _cellCount;
    private float _height;
    private readonly List<TRow> _cellViewList = [];

    public RecyclingScrollList? Scroller { get; set; }

    /// <summary>The row template (set up with the view).</summary>
    public TRow? CellView { get; set; }

    public int MinCellCount { get; set; } = 3;

    /// <summary>The rows listed now.</summary>
    public int CellCount => _cellCount;

    public IReadOnlyList<TRow> CellViews => _cellViewList;

    /// <summary>Whether the owner is set (rows are initialised only then).</summary>
    protected abstract bool HasOwner { get; }

    /// <summary>Initialises a row the list made, once, with the owner.</summary>
    protected abstract void InitializeRow(TRow row);

    /// <summary>Shows the entries of row <paramref name="dataIndex"/>.</summary>
    protected abstract void Bind(TRow row, int dataIndex);

    /// <summary>Takes the row height from the template and becomes the list's source; <paramref name="watchNewRows"/> also initialises each row as the list makes it.</summary>
    protected void InitializeList(bool watchNewRows)
    {
        _height = CellView?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        if (Scroller is not { } scroller) return;
        scroller.Source = this;
        if (watchNewRows) scroller.NewCellCallback = InstantiateCellViewCallBack;
    }

    /// <summary>Lists enough rows of <paramref name="perRow"/> for <paramref name="entries"/> entries (at least the least row count) and reloads.</summary>
    protected void Reload(int entries, int perRow)
    {
        _cellCount = Math.Max(MinCellCount, (entries + perRow - 1) / perRow);
        Scroller?.ReloadData();
    }

    public void Refresh() => Scroller?.RefreshActiveCellViews();

    public int GetNumberOfCells(RecyclingScrollList list) => _cellCount;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (TRow)list.GetCellView(CellView!);
        InstantiateCellViewCallBack(cell);
        Bind(cell, dataIndex);
        return cell;
    }

    public void InstantiateCellViewCallBack(RecyclingCellView cell)
    {
        if (cell is not TRow row || _cellViewList.Contains(row) || !HasOwner) return;
        _cellViewList.Add(row);
        InitializeRow(row);
    }
}

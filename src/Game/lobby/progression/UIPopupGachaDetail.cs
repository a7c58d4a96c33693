/*
 * Lists a gacha's rewards through a recycling list for which the popup itself is the data source.
 * OnCreate connects the list, Show stores the parameter and reloads, and the list then asks back
 * for the number of rows, their height and each filled row. GetNumberOfCells and GetCellView must
 * split the rewards by the same CellRowCount, or rewards would be dropped or repeated.
 */
using Engine;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>Every reward a gacha can give, in rows of icons with their chances. Shown without its parameter it closes itself. Main thread only.</summary>
public sealed class UIPopupGachaDetail : UIPopupBase, IRecyclingListSource
{
    public sealed class UIPopupGachaDetailParam : UIPopupParameterBase
    {
        public int TotalWeight { get; set; }
        public List<RandomItemPoolDataTable> DataList { get; set; } = [];

        public void Clear()
        {
            // Empties the list object itself, so any other holder of the list set in DataList sees
            // it emptied too.
            TotalWeight = 0;
            DataList.Clear();
        }
    }

    private readonly List<UIShopGachaDetailCell> _cellList = [];
    private UIPopupGachaDetailParam? _param;

    public RecyclingScrollList? Scroll { get; set; }
    public UIShopGachaDetailCell? CellTemplate { get; set; }
    public Button? OkButton { get; set; }

    /// <summary>Icons per row (set with the view).</summary>
    public int CellRowCount { get; set; } = 2;

    public int TotalWeight => _param?.TotalWeight ?? 0;
    public IReadOnlyList<UIShopGachaDetailCell> CellList => _cellList;

    public override void OnCreate()
    {
        base.OnCreate();
        OkButton?.OnClick.AddListener(() => EscapeClose());
        if (CellTemplate is not null) CellTemplate.SceneObject.SetActive(false);
        if (Scroll is { } scroll)
        {
            scroll.Source = this;
            scroll.NewCellCallback = cell =>
            {
                // A cell is registered and initialised once, however often the list reports it.
                if (cell is not UIShopGachaDetailCell detail || _cellList.Contains(detail)) return;
                _cellList.Add(detail);
                detail.Initialize(this, Math.Max(1, CellRowCount));
            };
        }
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _param = ParamAs<UIPopupGachaDetailParam>(parameter);
        if (_param is null)
        {
            closeImpl(true);
            return;
        }
        Scroll?.ReloadData();
    }

    public int GetNumberOfCells(RecyclingScrollList list)
    {
        if (_param is null) return 0;
        // At least 1, which keeps the division below valid when CellRowCount is 0.
        int perRow = Math.Max(1, CellRowCount);
        // Rounds up so a part-filled last row counts: 5 rewards at 2 per row give (5 + 1) / 2 = 3
        // rows, and 0 rewards give 0.
        return (_param.DataList.Count + perRow - 1) / perRow;
    }

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex) =>
        CellTemplate?.GetComponent<Engine.RectTransform>() is { } rect ? rect.SizeDelta.Y : 150f;

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIShopGachaDetailCell)list.GetCellView(CellTemplate!);
        // A recycled cell may still hold another row's rewards, so it is emptied before filling.
        cell.ClearCell();
        int perRow = Math.Max(1, CellRowCount);
        var rows = _param?.DataList ?? [];
        // At 2 per row, row 2 starts at reward 4. The row ends when the cell refuses a reward or
        // the list runs out.
        for (int i = 0; dataIndex * perRow + i < rows.Count; i++)
            if (!cell.TryAddData(rows[dataIndex * perRow + i])) break;
        cell.UpdateCell();
        return cell;
    }
}

using Engine;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UIVehicleInventoryPageView
{
    /// <summary>The tabs (one toggle per tab type) and the current tab, order and filter.</summary>
    public sealed class FilterPanel
    {
        private UIVehicleInventoryPageView? _parent;
        private readonly List<UIObjectActivation?> _tabActivations = [];

        /// <summary>One toggle per tab type, in value order (set up with the view).</summary>
        public Toggle[] Tabs { get; set; } = [];

        public TabType DefaultTabType { get; set; } = TabType.All;

        public SortOrderType DefaultOrderType { get; set; } = SortOrderType.GradeAscending;

        public FilterFlag DefaultFilterFlag { get; set; } = FilterFlag.All;

        public TabType CurTabType { get; private set; }

        public SortOrderType CurOrderType { get; private set; } = SortOrderType.GradeAscending;

        public FilterFlag CurFilterFlag { get; private set; } = FilterFlag.All;

        public void Initialize(UIVehicleInventoryPageView parent)
        {
            _parent = parent;
            _tabActivations.Clear();
            for (int i = 0; i < Tabs.Length; i++)
            {
                var tab = (TabType)i;
                _tabActivations.Add(Tabs[i].SceneObject.GetComponent<UIObjectActivation>());
                Tabs[i].OnValueChanged.AddListener(isOn => OnClickToggle(isOn, tab));
            }
        }

        public void Enter()
        {
            CurTabType = DefaultTabType;
            CurOrderType = DefaultOrderType;
            CurFilterFlag = DefaultFilterFlag;
            for (int i = 0; i < Tabs.Length; i++) Tabs[i].SetIsOnWithoutNotify(i == (int)CurTabType);
            MarkTabs(CurTabType);
            _parent?.RebuildList();
        }

        /// <summary>A tab switched on: the tabs show which one is current; another tab than the current rebuilds the list.</summary>
        public void OnClickToggle(bool isOn, TabType tabType)
        {
            if (!isOn) return;
            MarkTabs(tabType);
            if (tabType == CurTabType) return;
            CurTabType = tabType;
            _parent?.RebuildList();
        }

        private void MarkTabs(TabType current)
        {
            for (int i = 0; i < _tabActivations.Count; i++) _tabActivations[i]?.OnSelectedObject(i == (int)current);
        }
    }

    /// <summary>The rows of the grid: at least three, five vehicles each.</summary>
    public sealed class ListPanel : IRecyclingListSource
    {
        public const int LINE_COUNT = 5;

        private UIVehicleInventoryPageView? _parent;
        private int _cellCount;
        private float _height;
        private readonly List<UIVehicleInventoryCellView> _cellViewList = [];

        public RecyclingScrollList? Scroller { get; set; }

        /// <summary>The row template (set up with the view).</summary>
        public UIVehicleInventoryCellView? CellView { get; set; }

        public int MinCellCount { get; set; } = 3;

        /// <summary>The rows listed now.</summary>
        public int CellCount => _cellCount;

        public IReadOnlyList<UIVehicleInventoryCellView> CellViews => _cellViewList;

        public void Initialize(UIVehicleInventoryPageView parent)
        {
            _parent = parent;
            _height = CellView?.SceneObject.GetComponent<Engine.RectTransform>()?.SizeDelta.Y ?? 0f;
            if (Scroller is { } scroller) scroller.Source = this;
        }

        public void Rebuild()
        {
            int count = _parent?.DataList.Count ?? 0;
            _cellCount = Math.Max(MinCellCount, (count + LINE_COUNT - 1) / LINE_COUNT);
            Scroller?.ReloadData();
        }

        public void Refresh() => Scroller?.RefreshActiveCellViews();

        public int GetNumberOfCells(RecyclingScrollList list) => _cellCount;

        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = (UIVehicleInventoryCellView)list.GetCellView(CellView!);
            InstantiateCellViewCallBack(cell);
            cell.UpdateData(dataIndex);
            return cell;
        }

        public void InstantiateCellViewCallBack(RecyclingCellView cell)
        {
            if (cell is not UIVehicleInventoryCellView row || _cellViewList.Contains(row) || _parent is null) return;
            _cellViewList.Add(row);
            row.Initialize(_parent);
        }
    }
}

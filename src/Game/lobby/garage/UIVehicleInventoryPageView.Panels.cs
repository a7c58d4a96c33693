/*
 * Holds the page view's two panels: one keeps the tab, order and filter, the other shows the rows.
 * Both need Initialize with the page first. Entering or switching a tab stores the choice and
 * calls the page's RebuildList, which filters and sorts by these values and then calls
 * ListPanel.Rebuild. Rows get their page in InitializeRow and their data in Bind.
 */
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
                // Tabs has to be filled before this runs; the local gives each listener its own
                // tab, where capturing i would give all of them the final value.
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
            // Set without notifying, so OnClickToggle stays out and the list is built once, below,
            // from the three values just stored.
            for (int i = 0; i < Tabs.Length; i++) Tabs[i].SetIsOnWithoutNotify(i == (int)CurTabType);
            MarkTabs(CurTabType);
            _parent?.RebuildList();
        }

        /// <summary>A tab switched on: the tabs show which one is current; another tab than the current rebuilds the list.</summary>
        public void OnClickToggle(bool isOn, TabType tabType)
        {
            // Switching a tab off raises the event too; only the one switched on counts.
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
    public sealed class ListPanel : RowGridPanel<UIVehicleInventoryCellView>
    {
        public const int LINE_COUNT = 5;

        private UIVehicleInventoryPageView? _parent;

        protected override bool HasOwner => _parent is not null;

        public void Initialize(UIVehicleInventoryPageView parent)
        {
            // Set before InitializeList, since HasOwner and InitializeRow read it.
            _parent = parent;
            InitializeList(watchNewRows: false);
        }

        public void Rebuild() => Reload(_parent?.DataList.Count ?? 0, LINE_COUNT);

        protected override void InitializeRow(UIVehicleInventoryCellView row) => row.Initialize(_parent!);

        /// <summary>
        /// dataIndex counts rows here: UpdateData multiplies it by the row's element count to reach
        /// the vehicles.
        /// </summary>
        protected override void Bind(UIVehicleInventoryCellView row, int dataIndex) => row.UpdateData(dataIndex);
    }
}

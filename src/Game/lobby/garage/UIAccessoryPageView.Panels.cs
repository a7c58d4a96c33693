using Engine;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UIAccessoryPageView
{
    /// <summary>An edited slot: the accessory in it (none for an empty slot) and whether the player may use it.</summary>
    public sealed class AppliedItem
    {
        public bool HasItem { get; set; }
        public VehicleDecoDataTable? DecoTable { get; set; }
        public ItemDataTable? ItemTable { get; set; }

        /// <summary>The accessory's item serial; 0 for an empty slot.</summary>
        public int SerialNo => ItemTable?.SerialNo ?? 0;
    }

    /// <summary>The accessory grid: rows of three entries, at least the least row count, each row initialised once.</summary>
    public sealed class InventoryPanel : RowGridPanel<UIDecorationCellView>
    {
        public const int LINE_COUNT = 3;

        private UIAccessoryPageView? _parent;

        protected override bool HasOwner => _parent is not null;

        public void Initialize(UIAccessoryPageView parent)
        {
            _parent = parent;
            InitializeList(watchNewRows: true);
        }

        public void Reload() => Reload(_parent?.Items.Count ?? 0, LINE_COUNT);

        protected override void InitializeRow(UIDecorationCellView row) => row.Initialize(_parent!);

        protected override void Bind(UIDecorationCellView row, int dataIndex)
        {
            int first = dataIndex * LINE_COUNT;
            row.UpdateData(_parent?.GetData(first), _parent?.GetData(first + 1), _parent?.GetData(first + 2));
        }
    }

    /// <summary>The slot row: one cell per slot, made again on every entry.</summary>
    public sealed class AppliedPanel
    {
        private UIAccessoryPageView? _parent;
        private readonly List<UIAccessoryAppliedCellView> _cellViewList = [];

        /// <summary>The parent of the slot cells (set up with the view).</summary>
        public Transform? Root { get; set; }

        /// <summary>Makes one slot cell under the root (set up with the view).</summary>
        public Func<Transform, UIAccessoryAppliedCellView>? CellFactory { get; set; }

        /// <summary>Shown while the vehicle has no slot (optional).</summary>
        public SceneObject? NoSlots { get; set; }

        public IReadOnlyList<UIAccessoryAppliedCellView> CellViews => _cellViewList;

        public void Initialize(UIAccessoryPageView parent) => _parent = parent;

        public void Rebuild()
        {
            foreach (var cell in _cellViewList)
                if (EngineObject.Exists(cell)) EngineObject.DestroyImmediate(cell.SceneObject);
            _cellViewList.Clear();
            NoSlots?.SetActive(_parent is null || _parent.DisplayAccessories.Count == 0);
            if (_parent is null || Root is null || CellFactory is null) return;
            for (int i = 0; i < _parent.DisplayAccessories.Count; i++)
            {
                var cell = CellFactory(Root);
                cell.Initialize(_parent, i);
                cell.UpdateData(i);
                _cellViewList.Add(cell);
            }
        }

        public void Refresh()
        {
            for (int i = 0; i < _cellViewList.Count; i++) _cellViewList[i].UpdateData(i);
        }
    }
}

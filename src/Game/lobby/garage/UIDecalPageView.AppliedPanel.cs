namespace Game.Lobby.Garage;

public sealed partial class UIDecalPageView
{
    /// <summary>The page's panels: set up with the view, entered and left with it.</summary>
    public class BasePanel
    {
        protected UIDecalPageView? _parent;

        public virtual void Initialize(UIDecalPageView parent) => _parent = parent;

        public virtual void Enter() { }

        public virtual void Exit() { }

        public virtual void Refresh() { }

        public virtual void Update() { }
    }

    /// <summary>The row of slots of the decals stuck on the car; a slot's pick lifts its decal into the preview.</summary>
    public sealed class AppliedPanel : BasePanel
    {
        public const int TOTAL_CELL_COUNT = 10;

        private readonly List<UIDecalAppliedCellVeiw> _cellViewList = [];

        /// <summary>The slot cells (set up with the view).</summary>
        public List<UIDecalAppliedCellVeiw> CellViews => _cellViewList;

        public override void Initialize(UIDecalPageView parent)
        {
            base.Initialize(parent);
            for (int i = 0; i < _cellViewList.Count; i++) _cellViewList[i].Initialize(parent, i);
        }

        public override void Enter() => ReLoadList();

        /// <summary>Rebuilds the entries from the vehicle's decals, then redraws every slot.</summary>
        public void ReLoadList()
        {
            _parent?.RebuildAppliedItems();
            Refresh();
        }

        /// <summary>Redraws every slot from its entry.</summary>
        public override void Refresh()
        {
            foreach (var cell in _cellViewList) cell.Refresh();
        }
    }
}

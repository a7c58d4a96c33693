using Engine;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIMissionAchievementPageView
{
    /// <summary>
    /// One tab of the page (a plain object the page owns): its root, shown only while it is current, and its list when
    /// it has one, whose data source it is. Order: <see cref="Initialize"/> once, then <see cref="Enter"/>/<see cref="Exit"/> pairs.
    /// </summary>
    public abstract class BaseTabView : IRecyclingListSource
    {
        protected UIMissionAchievementPageView? _parent;
        protected TabType _tabType;
        public SceneObject? _root;
        public RecyclingScrollList? _scroller;
        protected float _height;

        public TabType GetTabType() => _tabType;

        public UIMissionAchievementPageView? Parent => _parent;

        public bool IsShown => _root?.ActiveSelf ?? false;

        public virtual void Initialize(UIMissionAchievementPageView parent)
        {
            _parent = parent;
            _height = parent.CellHeight;
            _root?.SetActive(false);
        }

        public virtual void Enter()
        {
            _root?.SetActive(true);
            if (_scroller?.ScrollRect?.Content is { } content) content.AnchoredPosition = System.Numerics.Vector2.Zero;
        }

        public virtual void Exit()
        {
            OnTaskCancel();
            _root?.SetActive(false);
        }

        public virtual void OnTaskCancel() { }

        /// <summary>Reloads the list and redraws its visible rows, then the page's receive-all state.</summary>
        public virtual void Refresh()
        {
            if (_scroller is not null)
            {
                _scroller.ReloadData();
                _scroller.RefreshActiveCellViews();
            }
            _parent?.CheckEnableReceiveAll();
        }

        public virtual void OnReceived(BaseAttr attr) { }

        public virtual void SetReddot() => _parent?.CheckRedDot();

        public virtual int GetNumberOfCells(RecyclingScrollList list) => 0;

        public virtual float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

        public virtual RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex) =>
            throw new InvalidOperationException("This tab has no rows.");

        /// <summary>A row view from the list's pool, made like the page's row template.</summary>
        protected UIMissionItemCellView Row(RecyclingScrollList list) => (UIMissionItemCellView)list.GetCellView(_parent!._cell!);
    }
}

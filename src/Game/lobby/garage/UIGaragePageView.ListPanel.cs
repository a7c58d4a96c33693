/*
 * Feeds the garage's scroll list from the view's own _vehicleDatas, which ReloadListItem refills
 * in sorted order. The scroller calls back for the count, each size and each cell. A click goes to
 * the page's ChangeVehicle and then to the view's UpdateView, which comes back here through
 * RefreshList. Initialize has to run first, because without a parent ReloadListItem does nothing.
 */
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UIGaragePageView
{
    /// <summary>The garage's vehicle list: every listed vehicle, the shown one enlarged.</summary>
    public sealed class ListPanel : IRecyclingListSource
    {
        private UIGaragePageView? _parent;
        private float _width;
        private readonly List<UICommonItemCellView> _cellViewList = [];
        private Action<UICommonItemCellView>? _onClickItem;

        public RecyclingScrollList? Scroller { get; set; }

        /// <summary>The cell template (set up with the view).</summary>
        public UICommonItemCellView? CellView { get; set; }

        public float SelectedSacle { get; set; } = 1f;

        public float DeSelectedSacle { get; set; } = 0.8f;

        public IReadOnlyList<UICommonItemCellView> CellViews => _cellViewList;

        public void Initialize(UIGaragePageView view)
        {
            _parent = view;
            // The width is read once from the template, so every cell size is 0 when the template
            // or its RectTransform is missing.
            _width = CellView?.SceneObject.GetComponent<Engine.RectTransform>()?.SizeDelta.X ?? 0f;
            if (Scroller is { } scroller) scroller.Source = this;
        }

        /// <summary>Every vehicle, held ones first, then by grade upwards and vehicle serial.</summary>
        public void ReloadListItem()
        {
            if (_parent is null) return;
            UIVehicleInventoryPageView.RefreshDataList(_parent._vehicleDatas, UIVehicleInventoryPageView.TabType.All,
                UIVehicleInventoryPageView.SortOrderType.GradeAscending, UIVehicleInventoryPageView.FilterFlag.All);
            Scroller?.ReloadData();
        }

        public int GetNumberOfCells(RecyclingScrollList list) => _parent?._vehicleDatas.Count ?? 0;

        /// <summary>
        /// With a template 200 wide and the default scales, the shown vehicle takes 200 and the
        /// others 160.
        /// </summary>
        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) =>
            _parent is { } view && dataIndex < view._vehicleDatas.Count && view.IsSelected(view._vehicleDatas[dataIndex].VehicleItemSN)
                ? _width * SelectedSacle : _width * DeSelectedSacle;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var cell = (UICommonItemCellView)list.GetCellView(CellView!);
            InstantiateCellViewCallBack(cell);
            cell.UpdateData(_parent!._vehicleDatas[dataIndex]);
            cell.UpdateView();
            return cell;
        }

        public void InstantiateCellViewCallBack(RecyclingCellView cell)
        {
            // The scroller reuses its cells, so the list of known ones makes sure each cell is
            // initialized a single time.
            if (cell is not UICommonItemCellView common || _cellViewList.Contains(common)) return;
            _cellViewList.Add(common);
            common.Initialize(_parent, SelectedSacle, DeSelectedSacle, _onClickItem ??= OnClickItem);
        }

        public void OnClickItem(UICommonItemCellView cell)
        {
            // The result is ignored: UpdateView also runs after a refused change and then redraws
            // the vehicle still shown.
            _parent?.GaragePage?.ChangeVehicle(cell.SerialNo, false);
            _parent?.UpdateView();
        }

        /// <summary>Redraws the shown cells and lays the list out again at once (the sizes follow the selection).</summary>
        public void RefreshList()
        {
            if (Scroller is not { } scroller) return;
            // The present position is handed back to the reload, so a click does not lose the
            // player's place in the list.
            float at = scroller.ScrollPosition;
            scroller.ReloadData(at);
        }
    }
}

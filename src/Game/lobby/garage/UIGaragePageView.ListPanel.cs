using Game.ClientState;

namespace Game.Lobby.Garage;

public sealed partial class UIGaragePageView
{
    /// <summary>The garage's vehicle list: every listed vehicle, the shown one enlarged.</summary>
    public sealed class ListPanel : CommonItemListPanel<UserData.VehicleData>
    {
        private UIGaragePageView? _parent;

        protected override IReadOnlyList<UserData.VehicleData> Entries => _parent?._vehicleDatas ?? [];

        protected override IScrollSelection? Owner => _parent;

        protected override int SerialOf(UserData.VehicleData entry) => entry.VehicleItemSN;

        protected override void Bind(UICommonItemCellView cell, UserData.VehicleData entry) => cell.UpdateData(entry);

        public void Initialize(UIGaragePageView view)
        {
            _parent = view;
            InitializeList();
        }

        /// <summary>Every vehicle, held ones first, then by grade upwards and vehicle serial.</summary>
        public void ReloadListItem()
        {
            if (_parent is null) return;
            UIVehicleInventoryPageView.RefreshDataList(_parent._vehicleDatas, UIVehicleInventoryPageView.TabType.All,
                UIVehicleInventoryPageView.SortOrderType.GradeAscending, UIVehicleInventoryPageView.FilterFlag.All);
            Scroller?.ReloadData();
        }

        public override void OnClickItem(UICommonItemCellView cell)
        {
            _parent?.GaragePage?.ChangeVehicle(cell.SerialNo, false);
            _parent?.UpdateView();
        }
    }
}

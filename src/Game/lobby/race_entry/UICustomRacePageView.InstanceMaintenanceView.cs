/*
 * Lets the player swap vehicle or driver from inside the room. Initialize ties each button to a
 * menu type by its list position, UpdateView decides whether the buttons respond, and OnClickMenu
 * fills the matching popup's shared parameter object before opening it. The choice returns through
 * a callback to the page.
 */
using Engine;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>The player's own vehicle and driver menu: each opens its choice of the player's owned, valid items, the current one first.</summary>
    public sealed class InstanceMaintenanceView : BaseView
    {
        public enum MenuType { VehicleChange = 0, DriverChange = 1, Max = 2 }

        internal readonly List<Button?> _btnList = [];

        public override ViewType Type => ViewType.InstanceMaintenance;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            // A button's position is its menu type, so 0 opens vehicles and 1 drivers; positions
            // from Max on get no listener.
            for (int i = 0; i < _btnList.Count && i < (int)MenuType.Max; i++)
            {
                // The copy is made per pass because a lambda capturing i would see the loop's
                // final value on each click.
                var type = (MenuType)i;
                _btnList[i]?.OnClick.AddListener(() => OnClickMenu(type));
            }
        }

        public override void Enter()
        {
            base.Enter();
            UpdateView();
        }

        public override void UpdateView()
        {
            var room = CustomRaceRoomData;
            // A master with the observer seat switched on cannot change vehicle or driver.
            var watching = room.AmIMaster && room.EnableObserver;
            foreach (var button in _btnList)
                if (button is not null && EngineObject.Exists(button)) button.Interactable = !IsLock && !watching;
        }

        public void OnClickMenu(MenuType menuType)
        {
            // The panel lock is checked again here, so a call that does not come from a button is
            // stopped too.
            if (_parent is null || _parent._isLock) return;
            var mine = _parent.Page?.MyMemberData;
            var user = UserData.Instance;
            switch (menuType)
            {
                case MenuType.VehicleChange:
                {
                    var param = UIPopupChangeVehicle.Param;
                    param.Clear();
                    // The room's member data wins; the account's own selection is used only when
                    // there is none.
                    var current = mine?.VehicleItemSN ?? user.UserInfo.SelectedVehicleItemSN;
                    // True sorts before false in descending order, so the current vehicle leads
                    // whatever its grade: a current one of grade 1 beside grades 2 and 3 gives 1,
                    // 3, 2. A vehicle without a table row sorts with the default grade.
                    var list = user.VehicleClientDataList.Values.Where(v => v.Has() && v.IsValid())
                        .OrderByDescending(v => v.VehicleItemSN == current).ThenByDescending(v => (int)(v.ItemDataTable?.ItemGrade ?? default)).ToList();
                    param.SelectedVehicleSN = current;
                    param.PushDataList(list);
                    param.ConfirmedCallback = sn => _parent.Page?.OnChangeVehicle(sn);
                    UIPopupChangeVehicle.Open();
                    break;
                }
                case MenuType.DriverChange:
                {
                    var param = UIPopupChangeDriver.Param;
                    param.Clear();
                    var current = mine?.DriverSN ?? user.UserInfo.SelectedDriverItemSN;
                    // Same order as for vehicles: the current driver, then the rest from the
                    // highest grade down.
                    var list = user.DriverClientDataList.Values.Where(d => d.Has() && d.IsValid())
                        .OrderByDescending(d => d.DriverItemSN == current).ThenByDescending(d => (int)(d.ItemDataTable?.ItemGrade ?? default)).ToList();
                    param.SelectedDriverSN = current;
                    param.PushDataList(list);
                    param.ConfirmedCallback = sn => _parent.Page?.OnChangeDriver(sn);
                    UIPopupChangeDriver.Open();
                    break;
                }
            }
        }
    }
}
